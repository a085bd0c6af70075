"""Clothes, shoes, hats and the beach bucket, each drawn onto a Figure's geometry so it fits either child.

Not run by itself; outfits.py builds each room's outfit from these.
"""
import math

from body import SIDES, x_at
from svg_kit import (CENTRE_X, DETAIL, INK, OUTLINE, Ellipse, Path, capsule, closed_smooth, colour, mix,
                     rounded_polygon, rounded_rect, shade)


def band(doc, path, fill, width=5):
    """A strap or handle: an inked line with its colour inside."""
    doc.add(path.element(fill="none", stroke=INK, stroke_width=width + 6))
    doc.add(path.element(fill="none", stroke=colour(fill), stroke_width=width))


def clipped(doc, outline, *shapes_and_fills):
    """Paints shapes (stripes, dots) only inside outline, then inks the outline again over them."""
    clip_id = doc.clip(outline)
    inner = "".join(shape.element(fill=colour(fill)) for shape, fill in shapes_and_fills)
    doc.add(f'<g clip-path="url(#{clip_id})">{inner}</g>')
    doc.add(outline.element(fill="none", stroke=INK, stroke_width=OUTLINE))


# --- tops -------------------------------------------------------------------------------------------------------
def tshirt(doc, fig, fill):
    hem = fig.waist_y + 8
    doc.shaded(fig.torso(bottom=hem, grow=2), fill, shift=(-8, -4))
    neckline(doc, fig, shade(fig.skin))


def neckline(doc, fig, fill):
    s = fig.shoulder_y
    opening = (Path((CENTRE_X - 13, s - 2)).curve((CENTRE_X - 10, s + 9), (CENTRE_X + 10, s + 9),
                                                  (CENTRE_X + 13, s - 2)).close())
    doc.add(opening.element(fill=fill, stroke=INK, stroke_width=DETAIL))


def skin_torso(doc, fig):
    doc.shaded(fig.torso(), fig.skin, shift=(-8, -4))
    navel = Ellipse(CENTRE_X, fig.waist_y + 6, 2.5, 3)
    doc.add(navel.element(fill=shade(fig.skin, 0.8)))


def short_sleeve(doc, fig, side, fill):
    doc.shaded(fig.arm(side, grow=3, upto=0.42), fill, shift=(-4, -3))


def long_sleeve(doc, fig, side, fill):
    sleeve = fig.arm(side, grow=3, upto=1.0)
    doc.shaded(sleeve, fill, shift=(-4, -3))
    (sx, sy), (wx, wy) = fig.shoulder(side), fig.wrist(side)
    angle = math.atan2(wy - sy, wx - sx)
    at = (sx + (wx - sx) * 0.84, sy + (wy - sy) * 0.84)
    nx, ny = -math.sin(angle) * 13, math.cos(angle) * 13
    doc.line(Path((at[0] - nx, at[1] - ny)).line((at[0] + nx, at[1] + ny)))


# --- bottoms ----------------------------------------------------------------------------------------------------
def leg_wear(fig, hem, waist=None, hip=48):
    """Trousers or shorts: two legs joined at the crotch, from the waist down to hem."""
    w = fig.waist_y - 2 if waist is None else waist
    c = fig.crotch_y
    leg = fig.leg_x(1) - CENTRE_X
    flare = 1 + (hem - c) / 40
    right = [(x_at(1, hip), w), (x_at(1, hip), c - 8), (x_at(1, leg + 16 + flare), hem), (x_at(1, leg - 13), hem),
             (x_at(1, 4), c + 8)]
    left = [(2 * CENTRE_X - x, y) for x, y in right]
    return rounded_polygon([left[0]] + right + [(CENTRE_X, c + 3)] + list(reversed(left[1:])), radius=8)


def trousers(doc, fig, fill, hem=None):
    hem = fig.ankle_y - 2 if hem is None else hem
    doc.shaded(leg_wear(fig, hem), fill, shift=(-7, -3))


def shorts(doc, fig, fill):
    doc.shaded(leg_wear(fig, fig.crotch_y + 24), fill, shift=(-7, -3))


def trunks(doc, fig, fill, stripe="cloud"):
    outline = leg_wear(fig, fig.crotch_y + 20, waist=fig.waist_y - 2)
    doc.shaded(outline, fill, shift=(-7, -3))
    stripes = [(rounded_rect(x_at(side, 36) - 4, fig.waist_y, x_at(side, 36) + 4, fig.crotch_y + 30, 3), stripe)
               for side in SIDES]
    clipped(doc, outline, *stripes)
    doc.line(Path((x_at(-1, 47), fig.waist_y + 8)).line((x_at(1, 47), fig.waist_y + 8)))


def skirt(doc, fig, fill):
    w, hem = fig.waist_y - 2, fig.crotch_y + 18
    outline = rounded_polygon([(x_at(-1, 45), w), (x_at(1, 45), w), (x_at(1, 60), hem), (x_at(-1, 60), hem)],
                              radius=10)
    doc.shaded(outline, fill, shift=(-7, -4))
    for side in SIDES:
        doc.line(Path((x_at(side, 18), w + 22)).line((x_at(side, 24), hem - 4)), stroke=shade(fill, 0.7))


# --- feet -------------------------------------------------------------------------------------------------------
def sneaker(doc, fig, side, fill):
    shoe = fig.shoe(side)
    doc.shaded(shoe, fill, shift=(-4, -3), stroke=0)
    b = shoe.bounds()
    clipped(doc, shoe, (rounded_rect(b.x0 - 2, b.y1 - 8, b.x1 + 2, b.y1 + 2, 2), "cloud"))
    doc.line(Path((b.x0 + 9, b.y1 - 8)).line((b.x1 - 9, b.y1 - 8)))


def sock(doc, fig, side, fill="cloud"):
    x = fig.leg_x(side) + side
    doc.flat(capsule((x, fig.ankle_y - 4), (x, fig.ankle_y + 6), 15), fill)


def strap_shoe(doc, fig, side, fill):
    shoe = fig.shoe(side, height=18)
    doc.shaded(shoe, fill, shift=(-4, -3))
    b = shoe.bounds()
    band(doc, Path((b.x0 + 8, b.y0 + 4)).line((b.x1 - 8, b.y0 + 4)), fill, width=3)
    doc.add(Ellipse(b.x1 - 9 if side < 0 else b.x0 + 9, b.y0 + 4, 3, 3).element(fill=colour("sunflower")))


def boot(doc, fig, side, fill):
    x, y, top = fig.leg_x(side) + side * 2, fig.sole_y, fig.ankle_y - 36
    outline = rounded_polygon([(x - 18, top), (x + 18, top), (x + 18, y - 20), (x + 23, y - 9), (x + 21, y),
                               (x - 21, y), (x - 23, y - 9), (x - 18, y - 20)], radius=8)
    doc.shaded(outline, fill, shift=(-5, -3))
    doc.line(Path((x - 17, top + 9)).line((x + 17, top + 9)))
    doc.line(Path((x - 21, y - 7)).line((x + 21, y - 7)))


def bare_foot(doc, fig, side):
    foot = fig.bare_foot(side)
    doc.shaded(foot, fig.skin, shift=(-3, -3))
    b = foot.bounds()
    for i in range(3):
        tx = (b.x1 - 8 - i * 6) if side > 0 else (b.x0 + 8 + i * 6)
        doc.line(Path((tx, b.y1 - 1)).line((tx, b.y1 - 5)), width=2.5, stroke=shade(fig.skin, 0.7))


# --- over the clothes -------------------------------------------------------------------------------------------
def apron(doc, fig, fill, pocket="cream"):
    s, w, c = fig.shoulder_y, fig.waist_y, fig.crotch_y
    for side in SIDES:
        band(doc, Path((x_at(side, 20), s + 28)).curve((x_at(side, 18), s + 12), (x_at(side, 14), s + 2),
                                                        (x_at(side, 12), s - 2)), fill, width=4)
    lower = rounded_polygon([(x_at(-1, 44), w - 4), (x_at(1, 44), w - 4), (x_at(1, 50), c + 30),
                             (x_at(-1, 50), c + 30)], radius=10)
    doc.shaded(lower, fill, shift=(-7, -4))
    doc.shaded(rounded_rect(x_at(-1, 26), s + 24, x_at(1, 26), w + 2, 9), fill, shift=(-6, -3))
    doc.shaded(rounded_rect(x_at(-1, 48), w - 8, x_at(1, 48), w + 3, 5), shade(fill))
    doc.flat(rounded_rect(x_at(-1, 17), c - 6, x_at(1, 17), c + 16, 7), pocket, stroke=DETAIL)
    doc.highlight(rounded_rect(x_at(-1, 19), s + 30, x_at(-1, 12), s + 56, 3.5))


def dungaree_bib(doc, fig, fill, button="sunflower"):
    """The bib and straps of dungarees; their legs are plain trousers drawn with the other bottoms."""
    s, w = fig.shoulder_y, fig.waist_y
    for side in SIDES:
        band(doc, Path((x_at(side, 22), s + 32)).line((x_at(side, 31), s + 1)), fill, width=7)
    doc.shaded(rounded_rect(x_at(-1, 29), s + 28, x_at(1, 29), w + 4, 9), fill, shift=(-6, -3))
    doc.flat(rounded_rect(x_at(-1, 13), s + 42, x_at(1, 13), s + 62, 6), shade(fill), stroke=DETAIL)
    for side in SIDES:
        doc.flat(Ellipse(x_at(side, 20), s + 35, 4.5, 4.5), button, stroke=DETAIL)
    doc.line(Path((x_at(-1, 47), w + 6)).line((x_at(1, 47), w + 6)), stroke=shade(fill, 0.7))


def raincoat(doc, fig, fill, button="ocean"):
    s, c = fig.shoulder_y, fig.crotch_y
    hem = c + 28
    doc.shaded(rounded_rect(x_at(-1, 21), s - 22, x_at(1, 21), s + 8, 9), shade(fill), shift=(-4, -3))
    body = fig.torso(bottom=hem, grow=3, flare=14)
    doc.shaded(body, fill, shift=(-8, -4))
    doc.line(Path((CENTRE_X, s + 10)).line((CENTRE_X, hem + 2)))
    for i in range(3):
        doc.flat(rounded_rect(CENTRE_X - 18, s + 26 + i * 28, CENTRE_X - 6, s + 34 + i * 28, 4), button,
                 stroke=DETAIL)
    for side in SIDES:
        doc.line(Path((x_at(side, 20), c - 2)).line((x_at(side, 40), c - 4)))
        flap = rounded_polygon([(x_at(side, 2), s + 14), (x_at(side, 14), s - 6), (x_at(side, 32), s - 2),
                                (x_at(side, 28), s + 12)], radius=6)
        doc.shaded(flap, fill, shift=(-3, -3))


def swimsuit(doc, fig, fill, dots="cloud"):
    s, w, c = fig.shoulder_y, fig.waist_y, fig.crotch_y
    for side in SIDES:
        band(doc, Path((x_at(side, 26), s + 30)).line((x_at(side, 30), s + 1)), fill, width=5)
    outline = rounded_polygon([(x_at(-1, 40), s + 26), (x_at(1, 40), s + 26), (x_at(1, 47), w - 10),
                               (x_at(1, 44), c - 14), (x_at(1, 14), c + 3), (x_at(-1, 14), c + 3),
                               (x_at(-1, 44), c - 14), (x_at(-1, 47), w - 10)], radius=10)
    doc.shaded(outline, fill, shift=(-7, -4))
    spots = [(Ellipse(CENTRE_X + dx, s + dy, 4.5, 4.5), dots)
             for dx, dy in ((-24, 40), (4, 48), (28, 38), (-12, 70), (20, 76), (-30, 96), (2, 102), (32, 106))]
    clipped(doc, outline, *spots)
    frill = Path((x_at(-1, 40), s + 27)).curve((x_at(-1, 20), s + 33), (x_at(1, 20), s + 33), (x_at(1, 40), s + 27))
    doc.line(frill, stroke=shade(fill, 0.7))


# --- hats (drawn with the head, so they follow its shift) -------------------------------------------------------
def chef_hat(doc, fig):
    c = CENTRE_X
    puff = closed_smooth([(c - 44, 52), (c - 58, 36), (c - 46, 18), (c - 24, 16), (c - 10, 10), (c + 14, 11),
                          (c + 26, 18), (c + 48, 18), (c + 58, 36), (c + 44, 52)], tension=1.0)
    doc.shaded(puff, "cloud", shift=(-6, -5))
    for dx in (-20, 16):
        doc.line(Path((c + dx, 48)).curve((c + dx - 2, 40), (c + dx, 33), (c + dx + 4, 26)),
                 stroke=shade("cloud", 0.8))
    doc.shaded(rounded_rect(c - 50, 44, c + 50, 64, 9), "cloud", shift=(-5, -4))


def sun_hat(doc, fig, ribbon, flower=None):
    c = CENTRE_X
    doc.shaded(Ellipse(c, 62, 88, 17), "sand", shift=(-6, -4))
    crown = closed_smooth([(c - 44, 64), (c - 46, 42), (c - 30, 24), (c, 18), (c + 30, 24), (c + 46, 42),
                           (c + 44, 64)], tension=0.9)
    doc.shaded(crown, "sand", shift=(-6, -4))
    clipped(doc, crown, (rounded_rect(c - 60, 48, c + 60, 62, 1), ribbon))
    doc.line(Path((c - 40, 64)).curve((c - 20, 68), (c + 20, 68), (c + 40, 64)), stroke=shade("sand", 0.7))
    if flower:
        draw_flower(doc, c + 30, 54, flower)


def draw_flower(doc, x, y, petal):
    for i in range(5):
        a = math.radians(-90 + i * 72)
        doc.flat(Ellipse(x + math.cos(a) * 8, y + math.sin(a) * 8, 6.5, 6.5), petal, stroke=DETAIL)
    doc.flat(Ellipse(x, y, 5, 5), "sunflower", stroke=DETAIL)


def safari_hat(doc, fig, ribbon="cocoa"):
    c = CENTRE_X
    dome = closed_smooth([(c - 52, 62), (c - 52, 40), (c - 34, 20), (c, 14), (c + 34, 20), (c + 52, 40),
                          (c + 52, 62)], tension=0.9)
    doc.shaded(dome, "sand", shift=(-7, -5))
    clipped(doc, dome, (rounded_rect(c - 60, 44, c + 60, 56, 1), ribbon))
    doc.shaded(rounded_polygon([(c - 72, 58), (c + 72, 58), (c + 66, 70), (c - 66, 70)], radius=6), "sand",
               shift=(-4, -3))
    doc.flat(Ellipse(c, 15, 7, 4), shade("sand"))
    doc.highlight(Path((c - 34, 38)).curve((c - 30, 29), (c - 22, 24), (c - 12, 21))
                  .curve((c - 20, 27), (c - 26, 32), (c - 28, 40)).close())


# --- held things ------------------------------------------------------------------------------------------------
def bucket(doc, fig, side, fill, sand="sand"):
    hand = fig.hand(side)
    hx, top = hand.cx, hand.cy + 22
    handle = Path((hx - 20, top + 4)).curve((hx - 20, top - 26), (hx + 20, top - 26), (hx + 20, top + 4))
    doc.line(handle, width=DETAIL)
    doc.shaded(Ellipse(hx, top, 17, 8), sand, shift=(-3, -2))
    body = rounded_polygon([(hx - 21, top + 2), (hx + 21, top + 2), (hx + 16, top + 40), (hx - 16, top + 40)],
                           radius=7)
    doc.shaded(body, fill, shift=(-5, -3))
    doc.shaded(rounded_rect(hx - 23, top, hx + 23, top + 10, 5), mix(fill, "#FFFFFF", 0.35), shift=(-3, -2))
    doc.highlight(rounded_rect(hx - 13, top + 14, hx - 7, top + 34, 3))
