#!/usr/bin/env python3
"""Makes the pictures of assets/Other that carry lettering: the four language badges, the unlock button (its "5")
and the logo. The game draws SVG without fonts, so every word is turned into outline paths by tools/TextOutline.

Run from anywhere:
    python3 tools/TextOutline/draw_lettered_pictures.py

Needs the .NET SDK and the Debian font packages fonts-comfortaa (Latin lettering) and fonts-noto-cjk (中文); the
fonts are found with fc-match, so no machine path is written here.
"""
import re
import subprocess
import sys
import xml.etree.ElementTree as ET
from pathlib import Path

REPO = Path(__file__).resolve().parents[2]
OTHER = REPO / "assets" / "Other"
TOOL_PROJECT = REPO / "tools" / "TextOutline" / "TextOutline.csproj"
TOOL_DLL = REPO / "tools" / "TextOutline" / "bin" / "Release" / "net10.0" / "RainbowRooms.TextOutline.dll"

INK = "#3A2E39"
WHITE = "#FFFFFF"
SVG_NS = "http://www.w3.org/2000/svg"

LATIN_FONT = "Comfortaa:bold"
CHINESE_FONT = "Noto Sans CJK SC:bold"

# Each badge: file name, the language's own name, its font, font size, badge colour and its shadow (18% darker).
BADGES = [
    ("English", "English", LATIN_FONT, 28, "#4EA8DE", "#408AB6"),
    ("Chinese", "中文", CHINESE_FONT, 40, "#E84A5F", "#BE3D4E"),
    ("French", "Français", LATIN_FONT, 28, "#8E6CCF", "#7459AA"),
    ("Spanish", "Español", LATIN_FONT, 28, "#F79A3E", "#CB7E33"),
]

# The logo's letters take the rainbow's colours in turn.
LETTER_COLOURS = ["#E84A5F", "#F79A3E", "#FFD23F", "#5DBB63", "#4EA8DE", "#8E6CCF", "#F49AC2", "#2EC4B6"]


def find_font(pattern):
    """The font file and face index fontconfig picks for the pattern; stops if it falls back to another family."""
    found = subprocess.run(["fc-match", "-f", "%{file}|%{index}|%{family}", pattern],
                           capture_output=True, text=True, check=True).stdout
    file, index, families = found.split("|")
    wanted = pattern.split(":")[0]
    if wanted not in families.split(","):
        sys.exit(f"font '{wanted}' is not installed (fontconfig offers {families}); install its Debian package")
    return file, index


def outline(font_pattern, size, text, glyphs=False):
    """Path data of the text centred on (0, 0): one string, or one per glyph; and its bounds (l, t, r, b)."""
    file, index = find_font(font_pattern)
    args = ["dotnet", str(TOOL_DLL), file, str(size), text, "--face", index, "--center"]
    if glyphs:
        args.append("--glyphs")
    result = subprocess.run(args, capture_output=True, text=True, check=True)
    bounds_line = next(line for line in result.stderr.splitlines() if line.startswith("bounds:"))
    bounds = tuple(float(v) for v in bounds_line.split()[1:])
    paths = result.stdout.split("\n")[:-1]
    return (paths if glyphs else paths[0]), bounds


def svg(width, height, body):
    text = (f'<svg xmlns="{SVG_NS}" width="{width}" height="{height}" viewBox="0 0 {width} {height}">\n'
            f'{body}</svg>\n')
    # Computed coordinates come out as 21.900000000000002 or 42.0: two decimals are plenty for SVG units.
    return re.sub(r"-?\d+\.\d+", lambda m: f"{float(m.group()):.2f}".rstrip("0").rstrip("."), text)


def inked_lettering(path_data, fill, x, y, ink_width):
    """Lettering with an ink edge: the ink stroke goes under the fill, so only its outer half shows."""
    return (f'  <g transform="translate({x} {y})" stroke-linejoin="round">\n'
            f'    <path d="{path_data}" fill="{INK}" stroke="{INK}" stroke-width="{ink_width}"/>\n'
            f'    <path d="{path_data}" fill="{fill}"/>\n'
            f'  </g>\n')


def pill(x, y, w, h, base, shadow, clip_id):
    """A rounded panel in the house style: shadow tone low and right, one highlight, ink outline."""
    r = h / 2
    return (f'  <defs>\n    <clipPath id="{clip_id}"><rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}"/></clipPath>\n'
            f'  </defs>\n'
            f'  <rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}" fill="{shadow}"/>\n'
            f'  <rect x="{x - 3}" y="{y - 4}" width="{w}" height="{h}" rx="{r}" fill="{base}" clip-path="url(#{clip_id})"/>\n'
            f'  <path d="M{x + r * 0.45} {y + r * 0.5}Q{x + r * 0.8} {y + r * 0.2} {x + r * 1.3} {y + r * 0.16}" fill="none" '
            f'stroke="{WHITE}" stroke-opacity="0.35" stroke-width="6" stroke-linecap="round"/>\n')


def pill_outline(x, y, w, h):
    return (f'  <rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{h / 2}" fill="none" stroke="{INK}" '
            f'stroke-width="6"/>\n')


def badge(text, font, size, base, shadow):
    letters, _ = outline(font, size, text)
    return svg(160, 80, pill(3, 3, 154, 74, base, shadow, "badge")
               + inked_lettering(letters, WHITE, 80, 40, 8)
               + pill_outline(3, 3, 154, 74))


def star_icon(x, y, scale):
    """The HUD's star icon (assets/Other/Hud/StarIcon.svg) placed with its centre at (x, y), so both stay one star."""
    ET.register_namespace("", SVG_NS)
    icon = ET.parse(OTHER / "Hud" / "StarIcon.svg").getroot()
    half = float(icon.get("width")) / 2
    inner = "".join(ET.tostring(child, encoding="unicode") for child in icon)
    inner = inner.replace(f' xmlns="{SVG_NS}"', "")
    return f'  <g transform="translate({x - half * scale} {y - half * scale}) scale({scale})">{inner}</g>\n'


def open_padlock(x, y):
    """A gold padlock with its shackle lifted out on one side, its body centred at (x, y): the room opens."""
    shackle = f"M{x + 13} {y - 12}V{y - 30}A13 13 0 0 0 {x - 13} {y - 30}V{y - 25}"
    return (f'  <g fill="none" stroke-linecap="round">\n'
            f'    <path d="{shackle}" stroke="{INK}" stroke-width="16"/>\n'
            f'    <path d="{shackle}" stroke="#ADB5BD" stroke-width="8"/>\n'
            f'  </g>\n'
            f'  <rect x="{x - 24}" y="{y - 14}" width="48" height="36" rx="10" fill="#FFD23F" stroke="{INK}" '
            f'stroke-width="5"/>\n'
            f'  <path d="M{x - 15} {y - 5}Q{x - 11} {y - 8} {x - 5} {y - 8}" fill="none" stroke="{WHITE}" '
            f'stroke-opacity="0.35" stroke-width="4" stroke-linecap="round"/>\n'
            f'  <circle cx="{x}" cy="{y + 2}" r="5" fill="{INK}"/>\n'
            f'  <path d="M{x - 3} {y + 4}H{x + 3}L{x + 4} {y + 13}H{x - 4}Z" fill="{INK}" stroke="{INK}" stroke-width="2" '
            f'stroke-linejoin="round"/>\n')


def unlock_button():
    five, _ = outline(LATIN_FONT, 58, "5")
    return svg(220, 90, pill(3, 3, 214, 84, "#5DBB63", "#4C9A51", "button")
               + inked_lettering(five, WHITE, 52, 45, 9)
               + star_icon(104, 45, 0.95)
               + open_padlock(166, 53)
               + pill_outline(3, 3, 214, 84))


def rainbow(cx, cy, outer, band):
    """Six bands in an arch over (cx, cy), one ink edge round the whole arch."""
    colours = LETTER_COLOURS[:6]
    mid = outer - band * len(colours) / 2
    width = band * len(colours)
    parts = [f'  <path d="M{cx - mid} {cy}A{mid} {mid} 0 0 1 {cx + mid} {cy}" fill="none" stroke="{INK}" '
             f'stroke-width="{width + 6}"/>\n']
    for i, colour in enumerate(colours):
        r = outer - band * (i + 0.5)
        parts.append(f'  <path d="M{cx - r} {cy}A{r} {r} 0 0 1 {cx + r} {cy}" fill="none" stroke="{colour}" '
                     f'stroke-width="{band + 0.5}"/>\n')
    parts.append(f'  <path d="M{cx - outer + band * 2.5} {cy - 40}A{outer - band * 2.5} {outer - band * 2.5} 0 0 1 '
                 f'{cx - 60} {cy - outer + band * 2.7}" fill="none" stroke="{WHITE}" stroke-opacity="0.35" '
                 f'stroke-width="6" stroke-linecap="round"/>\n')
    return "".join(parts)


def cloud_puffs(cx, cy, s):
    """The overlapping circles of one puffy cloud centred near (cx, cy); s is the size of its biggest puff."""
    puffs = [(-1.0, 0.2, 0.5), (-0.4, -0.2, 0.65), (0.35, -0.28, 0.7), (0.95, 0.15, 0.5), (0.0, 0.3, 0.55)]
    return "".join(f'<circle cx="{cx + x * s}" cy="{cy + y * s}" r="{r * s}"/>' for x, y, r in puffs)


def clouds(*placements):
    """Puffy clouds, each (cx, cy, s): the puffs stroked in ink under their fill give one edge round the whole
    cloud, and the white, moved up and left inside the cloud, leaves the shadow tone low and right."""
    puffs = "".join(cloud_puffs(*p) for p in placements)
    return (f'  <defs>\n    <clipPath id="clouds">{puffs}</clipPath>\n  </defs>\n'
            f'  <g fill="{INK}" stroke="{INK}" stroke-width="12">{puffs}</g>\n'
            f'  <g fill="#D5E4EE">{puffs}</g>\n'
            f'  <g clip-path="url(#clouds)"><g fill="{WHITE}" transform="translate(-3 -4)">{puffs}</g></g>\n')


def house(cx, base):
    """A little house standing on `base`, centred on cx."""
    left, right, top = cx - 38, cx + 38, base - 56
    window = f'width="16" height="16" rx="4" fill="#4EA8DE" stroke="{INK}" stroke-width="4"'
    return (f'  <rect x="{left}" y="{top}" width="76" height="56" rx="8" fill="#FFF6E5" stroke="{INK}" stroke-width="6" '
            f'stroke-linejoin="round"/>\n'
            f'  <path d="M{left - 12} {top + 6}L{cx} {top - 40}L{right + 12} {top + 6}Z" fill="#E84A5F" stroke="{INK}" '
            f'stroke-width="6" stroke-linejoin="round"/>\n'
            f'  <rect x="{cx - 11}" y="{base - 32}" width="22" height="32" rx="7" fill="#8E6CCF" stroke="{INK}" '
            f'stroke-width="4"/>\n'
            f'  <rect x="{left + 6}" y="{top + 12}" {window}/>\n'
            f'  <rect x="{right - 22}" y="{top + 12}" {window}/>\n'
            f'  <path d="M{cx - 16} {top - 18}L{cx} {top - 30}" stroke="{WHITE}" stroke-opacity="0.35" stroke-width="5" '
            f'stroke-linecap="round"/>\n')


def logo():
    letters, _ = outline(LATIN_FONT, 66, "Rainbow Rooms", glyphs=True)
    colours = [LETTER_COLOURS[i % len(LETTER_COLOURS)] for i in range(len(letters))]
    # A same-colour stroke with round joins makes the font chunkier and softer; the ink stroke under it is wider still.
    ink = "".join(f'    <path d="{d}"/>\n' for d in letters)
    fills = "".join(f'    <path d="{d}" fill="{c}" stroke="{c}"/>\n' for d, c in zip(letters, colours))
    lettering = (f'  <g transform="translate(300 254)" stroke-linejoin="round">\n'
                 f'  <g fill="{INK}" stroke="{INK}" stroke-width="20">\n{ink}  </g>\n'
                 f'  <g stroke-width="7">\n{fills}  </g>\n'
                 f'  </g>\n')
    island = (f'  <ellipse cx="300" cy="200" rx="82" ry="22" fill="#9BD770" stroke="{INK}" stroke-width="6"/>\n'
              f'  <path d="M238 194Q260 184 290 182" fill="none" stroke="{WHITE}" stroke-opacity="0.35" stroke-width="5" '
              f'stroke-linecap="round"/>\n')
    return svg(600, 300, rainbow(300, 200, 188, 15) + clouds((120, 194, 58), (480, 194, 58)) + island
               + house(300, 190) + lettering)


def main():
    subprocess.run(["dotnet", "build", str(TOOL_PROJECT), "-c", "Release", "-v", "quiet", "-nologo"], check=True,
                   stdout=subprocess.DEVNULL)
    (OTHER / "Languages").mkdir(parents=True, exist_ok=True)
    for name, text, font, size, base, shadow in BADGES:
        (OTHER / "Languages" / f"{name}.svg").write_text(badge(text, font, size, base, shadow), encoding="utf-8")
    (OTHER / "Hud" / "Unlock.svg").write_text(unlock_button(), encoding="utf-8")
    (OTHER / "Hud" / "Logo.svg").write_text(logo(), encoding="utf-8")


if __name__ == "__main__":
    main()
