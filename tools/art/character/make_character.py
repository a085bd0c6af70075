#!/usr/bin/env python3
"""Makes every character picture and the character's layout file from the shared parts in this folder:

    assets/Rooms/{Room}/Boy/Boy1.svg, Boy2.svg, assets/Rooms/{Room}/Girl/Girl1.svg, Girl2.svg  (1 smiling, 2 calm)
    assets/Character/Outside/{Boy,Girl}/{Eyes,Nose,Mouth,Ears,Hair,Cheeks}.svg                  (face highlights)
    assets/Character/Inside/{Boy/Boy,Girl/Girl}.svg, Inside/Mask.svg, Inside/Color/{Part}.svg    (X-ray view)
    assets/Character/character.json                                                             (placement)

Run from anywhere (Python 3, standard library only):
    python3 tools/art/character/make_character.py
"""
import json
from pathlib import Path

import face_items
import xray
from character_picture import picture_text
from outfits import GENDERS, ROOMS

ASSETS = Path(__file__).resolve().parents[3] / "assets"


def write(relative, text):
    path = ASSETS / relative
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(text, encoding="utf-8")


def main():
    for room in ROOMS:
        for gender in GENDERS:
            for number, smiling in (("1", True), ("2", False)):
                write(f"Rooms/{room}/{gender}/{gender}{number}.svg", picture_text(room, gender, smiling))

    layout = {"faceItems": {}, "bodyParts": []}
    for gender in GENDERS:
        layout["faceItems"][gender] = []
        for item in face_items.items(gender):
            write(f"Character/Outside/{gender}/{item.name}.svg", item.text)
            layout["faceItems"][gender].append(item.placement())
        write(f"Character/Inside/{gender}/{gender}.svg", xray.body_text(gender))
    write("Character/Inside/Mask.svg", xray.mask_text())
    for part in xray.organs():
        write(f"Character/Inside/Color/{part.name}.svg", part.text)
        layout["bodyParts"].append(part.placement())
    write("Character/character.json", json.dumps(layout, indent=2) + "\n")


if __name__ == "__main__":
    main()
