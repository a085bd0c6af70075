"""What each child wears in each room, and how far the game shifts the face in that room (so the head is drawn
there too). Only the outfits change from room to room; the child underneath is always the same Figure.

Not run by itself; character_picture.py reads it.
"""
import json
from functools import partial
from pathlib import Path

import body
import garments as g

ROOMS = ("Kitchen", "Garden", "Farm", "Savannah", "Exterior", "Beach")
GENDERS = ("Boy", "Girl")
ROOMS_FOLDER = Path(__file__).resolve().parents[3] / "assets" / "Rooms"


def face_shift(room, gender):
    """The world offset by which the game moves the face items in this room: the room's room.json "faceParts" for
    the gender, 0, 0 where it names none, as the game reads it. The head is drawn moved the same way."""
    layout = json.loads((ROOMS_FOLDER / room / "room.json").read_text(encoding="utf-8"))
    parts = {key.lower(): value for key, value in (layout.get("faceParts") or {}).items()}
    offset = {key.lower(): value for key, value in (parts.get(gender.lower()) or {}).items()}
    return float(offset.get("x", 0.0)), float(offset.get("y", 0.0))


def head_shift(room, gender):
    """The face shift in canvas units (SVG y grows downwards, world y upwards)."""
    dx, dy = face_shift(room, gender)
    return round(dx * 100, 2), round(-dy * 100, 2)


class Outfit:
    """Drawing steps for each layer; arm and foot steps take a side, the others draw the whole layer."""

    def __init__(self, arm, foot, under=None, bottom=None, top=None, over=None, hat=None, hat_tilt=0, held=None,
                 socks=False, tucked=False):
        self.arm, self.foot, self.under, self.bottom, self.top, self.over = arm, foot, under, bottom, top, over
        self.hat, self.hat_tilt, self.held = hat, hat_tilt, held
        self.socks = socks
        self.tucked = tucked  # trousers tucked into the boots: the feet are drawn over the bottoms


def short_sleeved(fill):
    def arm(doc, fig, side):
        body.draw_skin_arm(doc, fig, side)
        g.short_sleeve(doc, fig, side, fill)
    return arm


def long_sleeved(fill):
    return lambda doc, fig, side: g.long_sleeve(doc, fig, side, fill)


def bare_arm(doc, fig, side):
    body.draw_skin_arm(doc, fig, side)


def boy_everyday(**changes):
    base = dict(arm=short_sleeved("sky"), foot=partial(g.sneaker, fill="cherry"),
                bottom=partial(g.trousers, fill="ocean"), top=partial(g.tshirt, fill="sky"))
    base.update(changes)
    return Outfit(**base)


def girl_everyday(**changes):
    base = dict(arm=short_sleeved("bubblegum"), foot=partial(g.strap_shoe, fill="cherry"),
                bottom=partial(g.skirt, fill="grape"), top=partial(g.tshirt, fill="bubblegum"), socks=True)
    base.update(changes)
    return Outfit(**base)


OUTFITS = {
    ("Kitchen", "Boy"): boy_everyday(over=partial(g.apron, fill="cherry"), hat=g.chef_hat, hat_tilt=8),
    ("Kitchen", "Girl"): girl_everyday(over=partial(g.apron, fill="teal"), hat=g.chef_hat),
    ("Garden", "Boy"): boy_everyday(hat=partial(g.sun_hat, ribbon="leaf"), hat_tilt=6),
    ("Garden", "Girl"): girl_everyday(hat=partial(g.sun_hat, ribbon="bubblegum", flower="cherry")),
    ("Farm", "Boy"): boy_everyday(arm=short_sleeved("cherry"), top=partial(g.tshirt, fill="cherry"),
                                  over=partial(g.dungaree_bib, fill="ocean"), foot=partial(g.boot, fill="leaf"),
                                  tucked=True),
    ("Farm", "Girl"): girl_everyday(arm=short_sleeved("sunflower"), top=partial(g.tshirt, fill="sunflower"),
                                    bottom=partial(g.trousers, fill="leaf"),
                                    over=partial(g.dungaree_bib, fill="leaf", button="cherry"),
                                    foot=partial(g.boot, fill="cherry"), socks=False, tucked=True),
    ("Savannah", "Boy"): boy_everyday(arm=short_sleeved("meadow"), top=partial(g.tshirt, fill="meadow"),
                                      bottom=partial(g.shorts, fill="sand"), foot=partial(g.sneaker, fill="cocoa"),
                                      hat=g.safari_hat),
    ("Savannah", "Girl"): girl_everyday(arm=short_sleeved("tangerine"), top=partial(g.tshirt, fill="tangerine"),
                                        bottom=partial(g.shorts, fill="sand"), foot=partial(g.sneaker, fill="leaf"),
                                        socks=False, hat=partial(g.safari_hat, ribbon="leaf")),
    ("Exterior", "Boy"): boy_everyday(arm=long_sleeved("sunflower"), top=None,
                                      over=partial(g.raincoat, fill="sunflower"), foot=partial(g.boot, fill="cherry")),
    ("Exterior", "Girl"): girl_everyday(arm=long_sleeved("sky"), top=None, bottom=None, socks=False,
                                        over=partial(g.raincoat, fill="sky", button="sunflower"),
                                        foot=partial(g.boot, fill="sunflower")),
    ("Beach", "Boy"): boy_everyday(arm=bare_arm, under=g.skin_torso, top=None, bottom=partial(g.trunks, fill="teal"),
                                   foot=g.bare_foot, held=(-1, partial(g.bucket, fill="sunflower"))),
    ("Beach", "Girl"): girl_everyday(arm=bare_arm, under=g.skin_torso, top=None, bottom=None, socks=False,
                                     over=partial(g.swimsuit, fill="cherry"), foot=g.bare_foot,
                                     held=(1, partial(g.bucket, fill="sky"))),
}
