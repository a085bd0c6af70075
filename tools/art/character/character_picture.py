"""Composes one character picture: the base child of a gender, dressed for a room, smiling or calm.

Not run by itself; make_character.py calls picture_text().
"""
import body
from garments import sock
from outfits import OUTFITS, head_shift
from svg_kit import CANVAS_H, CANVAS_W, Doc


def picture_text(room, gender, smiling):
    fig = body.Figure(gender)
    outfit = OUTFITS[(room, gender)]
    dx, dy = head_shift(room, gender)
    head_transform = f"translate({dx} {dy})" if (dx, dy) != (0, 0) else None
    doc = Doc((0, 0, CANVAS_W, CANVAS_H))

    # Back to front: what hangs behind the head, arms (the trunk hides their roots), legs and feet, clothes,
    # hands with anything they hold, and last the head with its hat.
    doc.group(lambda d: body.draw_hair_back(d, fig), head_transform)
    for side in body.SIDES:
        outfit.arm(doc, fig, side)
    for side in body.SIDES:
        body.draw_skin_leg(doc, fig, side)
        if outfit.socks:
            sock(doc, fig, side)
        if not outfit.tucked:
            outfit.foot(doc, fig, side)
    body.draw_neck(doc, fig, (dx, dy))
    for layer in (outfit.under, outfit.bottom):
        if layer:
            layer(doc, fig)
    if outfit.tucked:
        for side in body.SIDES:
            outfit.foot(doc, fig, side)
    for layer in (outfit.top, outfit.over):
        if layer:
            layer(doc, fig)
    draw_hands(doc, fig, outfit)
    doc.group(lambda d: draw_head_and_hat(d, fig, outfit, smiling), head_transform)
    return doc.text()


def draw_hands(doc, fig, outfit):
    held_side, held_draw = outfit.held if outfit.held else (None, None)
    for side in body.SIDES:
        if side == held_side:
            held_draw(doc, fig, side)
        body.draw_hand(doc, fig, side)


def draw_head_and_hat(doc, fig, outfit, smiling):
    body.draw_head(doc, fig, smiling)
    if outfit.hat:
        # A tilted hat turns about the middle of its band.
        tilt = f"rotate({outfit.hat_tilt} 120 60)" if outfit.hat_tilt else None
        doc.group(lambda d: outfit.hat(d, fig), tilt)
