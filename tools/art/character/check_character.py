#!/usr/bin/env python3
"""Checks the character files that make_character.py wrote, and the rules the drawing has to keep:

- every room has Boy1, Boy2, Girl1, Girl2 on the shared canvas, and the X-ray bodies use that canvas too;
- each face item and body part named in character.json has its picture, and the picture's canvas centre is where
  character.json places it (so a moved shape cannot leave a stale position behind);
- body parts overlap each other only a little (each must be tapped alone) and lie inside both X-ray bodies,
  with the holder "Parts" where the game puts it for each gender;
- the head's centre is near world y 1.1 and the soles near world y -1.6.

Run from anywhere after make_character.py; prints each problem and exits with status 1 if there is any:
    python3 tools/art/character/check_character.py
"""
import json
import re
import sys
from itertools import combinations
from pathlib import Path

import xray
from body import Figure
from outfits import GENDERS, ROOMS
from svg_kit import CANVAS_H, CANVAS_W, inside, to_world

ASSETS = Path(__file__).resolve().parents[3] / "assets"
MOST_OVERLAP = 0.15  # of the smaller part's area
LEAST_INSIDE = 0.9  # of a part's area inside the body


def view_box(path):
    text = path.read_text(encoding="utf-8")
    return [float(v) for v in re.search(r'viewBox="([^"]+)"', text).group(1).split()]


def check_files(problems):
    shared = [0, 0, CANVAS_W, CANVAS_H]
    pictures = [ASSETS / "Rooms" / room / gender / f"{gender}{n}.svg"
                for room in ROOMS for gender in GENDERS for n in (1, 2)]
    pictures += [ASSETS / "Character" / "Inside" / gender / f"{gender}.svg" for gender in GENDERS]
    for picture in pictures:
        if not picture.exists():
            problems.append(f"missing {picture.relative_to(ASSETS)}")
        elif view_box(picture) != shared:
            problems.append(f"{picture.relative_to(ASSETS)} is not on the shared canvas {shared}")
    if not (ASSETS / "Character" / "Inside" / "Mask.svg").exists():
        problems.append("missing Character/Inside/Mask.svg")


def check_placements(problems, layout):
    entries = [(ASSETS / "Character" / "Outside" / gender / f"{item['name']}.svg", item, 0.0)
               for gender in GENDERS for item in layout["faceItems"][gender]]
    entries += [(ASSETS / "Character" / "Inside" / "Color" / f"{part['name']}.svg", part,
                 xray.PARTS_HOLDER_Y["Boy"]) for part in layout["bodyParts"]]
    for path, entry, holder_y in entries:
        if not path.exists():
            problems.append(f"missing {path.relative_to(ASSETS)}")
            continue
        x, y, w, h = view_box(path)
        cx, cy = to_world(x + w / 2, y + h / 2)
        if abs(cx - entry["x"]) > 0.002 or abs(cy - holder_y - entry["y"]) > 0.002:
            problems.append(f"{path.relative_to(ASSETS)}: canvas centre ({cx}, {cy - holder_y}) but character.json "
                            f"says ({entry['x']}, {entry['y']})")


def cells(shapes, dx=0.0, dy=0.0):
    """The unit grid cells whose centres lie inside any of the shapes (moved by dx, dy)."""
    outlines = [[(x + dx, y + dy) for x, y in shape.sample()] for shape in shapes]
    found = set()
    for outline in outlines:
        xs, ys = [p[0] for p in outline], [p[1] for p in outline]
        for gx in range(int(min(xs)), int(max(xs)) + 1):
            for gy in range(int(min(ys)), int(max(ys)) + 1):
                if inside((gx + 0.5, gy + 0.5), outline):
                    found.add((gx, gy))
    return found


def check_organs(problems):
    organs = xray.organs()
    areas = {organ.name: cells(organ.shapes) for organ in organs}
    for a, b in combinations(organs, 2):
        shared = len(areas[a.name] & areas[b.name])
        smaller = min(len(areas[a.name]), len(areas[b.name]))
        if shared > MOST_OVERLAP * smaller:
            problems.append(f"{a.name} and {b.name} overlap by {shared / smaller:.0%} of the smaller one")
    for gender in GENDERS:
        fig = Figure(gender)
        body = cells([fig.torso(), fig.neck(), fig.face])
        drop = xray.ORGAN_SHIFT[gender]
        for organ in organs:
            placed = cells(organ.shapes, dy=drop)
            share = len(placed & body) / len(placed)
            if share < LEAST_INSIDE:
                problems.append(f"{gender}: only {share:.0%} of {organ.name} lies inside the body")


def check_figure(problems):
    for gender in GENDERS:
        fig = Figure(gender)
        head = fig.hair_cap().bounds().union(fig.face.bounds())
        _, head_y = to_world(*head.centre)
        _, sole_y = to_world(0, fig.sole_y)
        if not 1.0 <= head_y <= 1.2:
            problems.append(f"{gender}: head centre at world y {head_y}, not near 1.1")
        if abs(sole_y + 1.6) > 0.05:
            problems.append(f"{gender}: soles at world y {sole_y}, not near -1.6")


def main():
    problems = []
    check_files(problems)
    layout_path = ASSETS / "Character" / "character.json"
    if layout_path.exists():
        check_placements(problems, json.loads(layout_path.read_text(encoding="utf-8")))
    else:
        problems.append("missing Character/character.json")
    check_organs(problems)
    check_figure(problems)
    for problem in problems:
        print(problem)
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
