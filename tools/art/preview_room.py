#!/usr/bin/env python3
"""Composes one room (its background and every item of its room.json) into a single SVG for looking at.

Run from anywhere:
    python3 tools/art/preview_room.py Kitchen [figure|Boy|Girl] [grey] [star] [boxes] > out.svg
    rsvg-convert out.svg -o out.png

Words after the room name, in any order:
    figure  a placeholder 2.4 x 3.2 world units at the origin, where the character stands
    Boy     the room's Boy/Boy1.svg at the origin instead (Girl: Girl/Girl1.svg)
    grey    items drawn in a rough grey (luminance, lightened) to judge the not-yet-coloured state
    star    the star item drawn with its Star/Star.svg picture and a gold star where its star sits
            (the star drawn one world unit across at scale 1)
    boxes   each item's canvas drawn as a thin frame

Layout problems (character area, screen edges, under an interface button, items closer than a finger gap) are
listed on stderr. They are measured on the box of each drawing (its canvas less the margin), so a
listed pair may still be fine when the shapes keep apart inside their boxes, or when one item sits
on the other.
"""
import json
import math
import sys
import xml.etree.ElementTree as ET
from pathlib import Path

SVG_NS = "http://www.w3.org/2000/svg"
ASSETS = Path(__file__).resolve().parents[2] / "assets"

# Geometry of the reference area: 100 SVG units per world unit, world origin at the centre.
UNITS_PER_WORLD = 100
WIDTH, HEIGHT = 1024, 576
HALF_W, HALF_H = 5.12, 2.88

CHARACTER_AREA = (-1.2, 1.2, -HALF_H, 0.9)  # x min, x max, y min, y max kept free for the character
# The interface over the room (src/Game/Setup/HudBuilder.cs, in world units at rest): a tap there presses the button.
INTERFACE = {
    "star bar": (3.1, 5.1, 2.08, 2.78),
    "language button": (-4.85, -3.35, 2.025, 2.775),
    "sound button": (-3.25, -2.35, 1.95, 2.85),
}
EDGE_MARGIN = 0.25
FINGER_GAP = 0.15
FIGURE_SIZE = (2.4, 3.2)
DRAWING_MARGIN = 0.04  # every item canvas keeps about 4 units of space around its outline

# Luminance, then lifted towards white: close to how the game derives the grey picture.
GREY_MATRIX = " ".join([
    "0.128 0.429 0.043 0 0.4",
    "0.128 0.429 0.043 0 0.4",
    "0.128 0.429 0.043 0 0.4",
    "0 0 0 1 0",
])

ET.register_namespace("", SVG_NS)


def load_svg(path):
    """The picture's root element and the width and height of its canvas (viewBox)."""
    root = ET.parse(path).getroot()
    _, _, w, h = (float(v) for v in root.get("viewBox").replace(",", " ").split())
    return root, (w, h)


def drawn_box(item, size):
    """Where the item's drawing lies in world units (its canvas less the margin): x min, x max, y min, y max."""
    w = size[0] / UNITS_PER_WORLD / 2 - DRAWING_MARGIN
    h = size[1] / UNITS_PER_WORLD / 2 - DRAWING_MARGIN
    return (item["x"] - w, item["x"] + w, item["y"] - h, item["y"] + h)


def overlaps(a, b):
    return a[0] < b[1] and b[0] < a[1] and a[2] < b[3] and b[2] < a[3]


def gap(a, b):
    """Distance between two boxes (0 when they touch or overlap)."""
    dx = max(a[0] - b[1], b[0] - a[1], 0)
    dy = max(a[2] - b[3], b[2] - a[3], 0)
    return (dx * dx + dy * dy) ** 0.5


def layout_problems(placed):
    inner = (-HALF_W + EDGE_MARGIN, HALF_W - EDGE_MARGIN, -HALF_H + EDGE_MARGIN, HALF_H - EDGE_MARGIN)
    for name, box in placed:
        if overlaps(box, CHARACTER_AREA):
            yield f"{name}: inside the character area"
        for button, area in INTERFACE.items():
            if overlaps(box, area):
                yield f"{name}: under the {button}"
        if box[0] < inner[0] or box[1] > inner[1] or box[2] < inner[2] or box[3] > inner[3]:
            yield f"{name}: within {EDGE_MARGIN} of the screen edge"
    for i, (name_a, box_a) in enumerate(placed):
        for name_b, box_b in placed[i + 1:]:
            if overlaps(box_a, box_b):
                yield f"{name_a} / {name_b}: drawings overlap (fine only if one sits on the other)"
            elif gap(box_a, box_b) < FINGER_GAP - 1e-9:  # a gap of exactly the finger gap is fine
                yield f"{name_a} / {name_b}: drawings {gap(box_a, box_b):.2f} apart"


def placed_picture(path, centre_x, centre_y):
    """The picture as a nested <svg> whose canvas centre lands on the given world point."""
    root, (w, h) = load_svg(path)
    root.set("x", f"{WIDTH / 2 + centre_x * UNITS_PER_WORLD - w / 2:.2f}")
    root.set("y", f"{HEIGHT / 2 - centre_y * UNITS_PER_WORLD - h / 2:.2f}")
    root.set("width", f"{w:g}")
    root.set("height", f"{h:g}")
    return root, (w, h)


def frame(x, y, w, h, colour):
    return ET.Element(f"{{{SVG_NS}}}rect", x=f"{x:.2f}", y=f"{y:.2f}", width=f"{w:g}", height=f"{h:g}",
                      fill="none", stroke=colour, **{"stroke-width": "1.5", "stroke-dasharray": "6 4"})


def star_mark(centre_x, centre_y, scale):
    """A five-pointed gold star, one world unit across at scale 1, centred on the world point."""
    cx = WIDTH / 2 + centre_x * UNITS_PER_WORLD
    cy = HEIGHT / 2 - centre_y * UNITS_PER_WORLD
    outer = scale * UNITS_PER_WORLD / 2
    corners = []
    for k in range(10):
        radius = outer if k % 2 == 0 else outer * 0.45
        angle = math.pi * k / 5
        corners.append(f"{cx + radius * math.sin(angle):.1f},{cy - radius * math.cos(angle):.1f}")
    return ET.Element(f"{{{SVG_NS}}}polygon", points=" ".join(corners), fill="#FFD23F",
                      stroke="#3A2E39", **{"stroke-width": "3", "stroke-linejoin": "round"})


def character(room_dir, words):
    """The character picture (or a placeholder) centred on the origin, or None."""
    for gender in ("Boy", "Girl"):
        path = room_dir / gender / f"{gender}1.svg"
        if gender in words and path.exists():
            return placed_picture(path, 0, 0)[0]
    if "figure" in words or "Boy" in words or "Girl" in words:
        w, h = (v * UNITS_PER_WORLD for v in FIGURE_SIZE)
        placeholder = frame(WIDTH / 2 - w / 2, HEIGHT / 2 - h / 2, w, h, "#E84A5F")
        placeholder.set("fill", "#E84A5F")
        placeholder.set("fill-opacity", "0.25")
        return placeholder
    return None


def compose(room, words):
    room_dir = ASSETS / "Rooms" / room
    layout = json.loads((room_dir / "room.json").read_text(encoding="utf-8"))
    canvas = ET.Element(f"{{{SVG_NS}}}svg", width=str(WIDTH), height=str(HEIGHT),
                        viewBox=f"0 0 {WIDTH} {HEIGHT}")
    if "grey" in words:
        grey = ET.SubElement(ET.SubElement(canvas, f"{{{SVG_NS}}}defs"), f"{{{SVG_NS}}}filter", id="grey")
        ET.SubElement(grey, f"{{{SVG_NS}}}feColorMatrix", type="matrix", values=GREY_MATRIX)
    canvas.append(placed_picture(room_dir / "Background.svg", 0, 0)[0])

    figure = character(room_dir, words)
    items = sorted(layout["items"], key=lambda item: item["order"])
    placed = []
    frames = []
    stars = []
    for item in items:
        starred = "star" in words and "star" in item
        path = room_dir / ("Star/Star.svg" if starred else f"Color/{item['name']}.svg")
        if not path.exists():
            print(f"{item['name']}: no picture {path.relative_to(ASSETS)}", file=sys.stderr)
            continue
        picture, (w, h) = placed_picture(path, item["x"], item["y"])
        if starred:
            stars.append(star_mark(item["x"] + item["star"]["x"], item["y"] + item["star"]["y"],
                                   item["star"]["scale"]))
        if "grey" in words:
            holder = ET.SubElement(canvas, f"{{{SVG_NS}}}g", filter="url(#grey)")
            holder.append(picture)
        else:
            canvas.append(picture)
        placed.append((item["name"], drawn_box(item, (w, h))))
        frames.append(frame(float(picture.get("x")), float(picture.get("y")), w, h, "#2B2D42"))
    canvas.extend(stars)
    if figure is not None:
        canvas.append(figure)
    if "boxes" in words:
        canvas.extend(frames)
    return canvas, placed


def main(argv):
    if len(argv) < 2:
        sys.exit(__doc__)
    canvas, placed = compose(argv[1], set(argv[2:]))
    for problem in layout_problems(placed):
        print(problem, file=sys.stderr)
    sys.stdout.write(ET.tostring(canvas, encoding="unicode"))
    sys.stdout.write("\n")


if __name__ == "__main__":
    main(sys.argv)
