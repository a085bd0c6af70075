#!/usr/bin/env python3
"""Makes contact sheets of the character pictures for looking at (they are not game files).

Run after make_character.py:
    python3 tools/art/character/preview_character.py OUT_FOLDER
    rsvg-convert OUT_FOLDER/rooms.svg -o rooms.png   (likewise xray.svg, face.svg)

rooms.svg  every room's boy and girl, smiling and calm, over the middle of the room's background when there is one
xray.svg   both X-ray bodies with the organs placed as the game places them (grey and coloured)
face.svg   both faces, smiling, with the face items laid over them at half opacity, in the base head position and
           in every room that moves the face
"""
import json
import re
import sys
from pathlib import Path

from outfits import GENDERS, ROOMS, face_shift
from svg_kit import CENTRE_X, CENTRE_Y, UNITS_PER_WORLD

ASSETS = Path(__file__).resolve().parents[3] / "assets"
PARTS_HOLDER_Y = {"Boy": 0.27, "Girl": 0.13}


def greyed(svg_text):
    """Every colour turned to its luminance and lifted towards white: roughly how the game derives grey."""
    def grey(match):
        r, g, b = (int(match.group(1)[i:i + 2], 16) for i in (0, 2, 4))
        level = round((0.2126 * r + 0.7152 * g + 0.0722 * b) * 0.55 + 255 * 0.45)
        return f"#{level:02X}{level:02X}{level:02X}"
    return re.sub(r"#([0-9A-Fa-f]{6})\b", grey, svg_text)


class Sheet:
    def __init__(self, width, height, background="#E8E4EC"):
        self.width, self.height = width, height
        self.parts = [f'<rect width="{width}" height="{height}" fill="{background}"/>']
        self.count = 0

    def place(self, svg_text, x, y, width=None, height=None, opacity=None):
        """Embeds one picture with its top left at (x, y); ids are made unique within the sheet."""
        self.count += 1
        prefix = f"p{self.count}_"
        text = re.sub(r'id="([^"]+)"', lambda m: f'id="{prefix}{m.group(1)}"', svg_text)
        text = re.sub(r'url\(#([^)]+)\)', lambda m: f'url(#{prefix}{m.group(1)})', text)
        text = re.sub(r"<\?xml[^>]*\?>", "", text)
        if width is not None:
            text = re.sub(r'<svg ([^>]*?)width="[^"]*" height="[^"]*"', rf'<svg \1width="{width}" height="{height}"',
                          text, count=1)
        text = text.replace("<svg ", f'<svg x="{x}" y="{y}" ', 1)
        if opacity is not None:
            text = f'<g opacity="{opacity}">{text}</g>'
        self.parts.append(text)

    def rect(self, x, y, w, h, fill, stroke="none"):
        self.parts.append(f'<rect x="{x}" y="{y}" width="{w}" height="{h}" fill="{fill}" stroke="{stroke}"/>')

    def text(self):
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{self.width}" height="{self.height}">'
                + "".join(self.parts) + "</svg>\n")


def read(path):
    return path.read_text(encoding="utf-8")


def rooms_sheet():
    cell_w, cell_h = 300, 440
    sheet = Sheet(cell_w * 4, cell_h * len(ROOMS))
    for row, room in enumerate(ROOMS):
        background = ASSETS / "Rooms" / room / "Background.svg"
        for column, (gender, smile) in enumerate([(g, s) for g in GENDERS for s in (1, 2)]):
            x, y = column * cell_w, row * cell_h
            if background.exists():
                # The middle of the room: world x -1.5..1.5, y -2.2..2.2 around the character's pivot.
                crop = f"{512 - cell_w / 2} {288 - cell_h / 2} {cell_w} {cell_h}"
                sheet.parts.append(f'<svg x="{x}" y="{y}" width="{cell_w}" height="{cell_h}" viewBox="{crop}">')
                sheet.place(read(background), 0, 0)
                sheet.parts.append("</svg>")
            else:
                sheet.rect(x, y, cell_w, cell_h, "#F4EFE6" if column % 2 == 0 else "#EFE9F2")
            picture = ASSETS / "Rooms" / room / gender / f"{gender}{smile}.svg"
            sheet.place(read(picture), x + cell_w / 2 - CENTRE_X, y + cell_h / 2 - CENTRE_Y)
    return sheet.text()


def xray_sheet(layout):
    cell_w, cell_h = 320, 460
    sheet = Sheet(cell_w * 4, cell_h, background="#4A4453")
    for column, (gender, grey) in enumerate([(g, grey) for g in GENDERS for grey in (True, False)]):
        ox, oy = column * cell_w + cell_w / 2 - CENTRE_X, cell_h / 2 - CENTRE_Y
        sheet.place(read(ASSETS / "Character" / "Inside" / gender / f"{gender}.svg"), ox, oy)
        holder_y = CENTRE_Y - PARTS_HOLDER_Y[gender] * UNITS_PER_WORLD
        for part in sorted(layout["bodyParts"], key=lambda p: p["order"]):
            text = read(ASSETS / "Character" / "Inside" / "Color" / f"{part['name']}.svg")
            w, h = view_size(text)
            cx = ox + CENTRE_X + part["x"] * UNITS_PER_WORLD
            cy = oy + holder_y - part["y"] * UNITS_PER_WORLD
            sheet.place(greyed(text) if grey else text, cx - w / 2, cy - h / 2, w, h)
    return sheet.text()


def face_sheet(layout):
    """Each face zoomed in, first where the head is not moved (the beach), then in each room that moves it."""
    cell = 300
    cells = [(gender, room, shift) for gender in GENDERS
             for room, shift in [("Beach", (0.0, 0.0))] + [(r, face_shift(r, gender)) for r in ROOMS
                                                            if face_shift(r, gender) != (0.0, 0.0)]]
    sheet = Sheet(cell * len(cells), cell)
    for column, (gender, room, shift) in enumerate(cells):
        picture = read(ASSETS / "Rooms" / room / gender / f"{gender}1.svg")
        sheet.parts.append(f'<svg x="{column * cell}" y="0" width="{cell}" height="{cell}" '
                           f'viewBox="{CENTRE_X - 80} 20 160 160">')
        sheet.place(picture, 0, 0)
        for item in layout["faceItems"][gender]:
            text = read(ASSETS / "Character" / "Outside" / gender / f"{item['name']}.svg")
            w, h = view_size(text)
            cx = CENTRE_X + (item["x"] + shift[0]) * UNITS_PER_WORLD
            cy = CENTRE_Y - (item["y"] + shift[1]) * UNITS_PER_WORLD
            sheet.place(text, cx - w / 2, cy - h / 2, w, h, opacity=0.5)
        sheet.parts.append("</svg>")
    return sheet.text()


def view_size(svg_text):
    view_box = re.search(r'viewBox="([^"]+)"', svg_text).group(1).split()
    return float(view_box[2]), float(view_box[3])


def main():
    if len(sys.argv) != 2:
        sys.exit(__doc__)
    out = Path(sys.argv[1])
    out.mkdir(parents=True, exist_ok=True)
    layout = json.loads(read(ASSETS / "Character" / "character.json"))
    (out / "rooms.svg").write_text(rooms_sheet(), encoding="utf-8")
    (out / "xray.svg").write_text(xray_sheet(layout), encoding="utf-8")
    (out / "face.svg").write_text(face_sheet(layout), encoding="utf-8")


if __name__ == "__main__":
    main()
