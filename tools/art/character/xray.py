"""The X-ray view: each child as a friendly muscle-pink silhouette with a pale skeleton hint on the X-ray machine's
screen, the organs as separate pictures placed under the holder "Parts", and the opaque mask that sweeps over the
character.

The screen is as large as every outfit of either child: the X-ray picture is drawn over the dressed child, and
without it hats, coats and buckets would show around the silhouette.

Organs are drawn where they belong in the boy's body. The game puts the holder 0.14 world units lower for the girl
(0.13 against 0.27), so her trunk is drawn longer (her shoulders and crotch lower) and her skeleton hint follows
that same shift: the same organ offsets then fit her too.

Not run by itself; make_character.py writes what body_text(), mask_text() and organs() return.
"""
import math

from body import SIDES, Figure, x_at
from svg_kit import (CANVAS_H, CANVAS_W, CENTRE_X, INK, OUTLINE, Bounds, Doc, Ellipse, Path,
                     capsule, closed_smooth, colour, mix, rounded_rect, shade, to_world)

MUSCLE = mix("cherry", "cream", 0.3)
BONE = colour("cream")
BONE_OPACITY = "0.8"
PARTS_HOLDER_Y = {"Boy": 0.27, "Girl": 0.13}  # world y of the holder "Parts"
ORGAN_SHIFT = {gender: round((PARTS_HOLDER_Y["Boy"] - y) * 100) for gender, y in PARTS_HOLDER_Y.items()}
SCREEN = mix("ocean", "night", 0.55)
SCREEN_LINES = colour("sky")
SCREEN_BOX = (8, 2, CANVAS_W - 8, 392)  # canvas units: around the largest outfit of either child, feet included
SCREEN_GRID = 28
MASK_SIZE = 100  # one world unit: the game scales the mask to 1.5 times the X-ray picture's size


# --- the body ---------------------------------------------------------------------------------------------------
def body_text(gender):
    fig = Figure(gender)
    doc = Doc((0, 0, CANVAS_W, CANVAS_H))
    draw_screen(doc)
    hair = mix(MUSCLE, "#FFFFFF", 0.35)
    if gender == "Girl":
        for tail in fig.pigtails():
            doc.shaded(tail, hair)
    for side in SIDES:
        doc.shaded(fig.arm(side), MUSCLE, shift=(-4, -3))
    for side in SIDES:
        doc.shaded(fig.leg(side), MUSCLE, shift=(-4, 0))
        doc.shaded(fig.bare_foot(side), MUSCLE, shift=(-3, -3))
    doc.flat(fig.neck(), shade(MUSCLE))
    doc.shaded(fig.torso(), MUSCLE, shift=(-8, -4))
    for side in SIDES:
        doc.shaded(fig.hand(side), MUSCLE, shift=(-3, -3))
    for side in SIDES:
        doc.shaded(fig.ear(side), MUSCLE, shift=(-3, -3))
    doc.shaded(fig.face, MUSCLE, shift=(-7, -6))
    if gender == "Boy":
        doc.shaded(fig.hair_tuft(), hair, shift=(-3, -3))
    doc.shaded(fig.hair_cap(), hair, shift=(-6, -5))
    draw_skeleton(doc, fig, ORGAN_SHIFT[gender])
    return doc.text()


def draw_screen(doc):
    """A dark rounded screen with a faint grid and a glowing rim, the way a child's picture book shows an X-ray."""
    x0, y0, x1, y1 = (v + OUTLINE / 2 * sign for v, sign in zip(SCREEN_BOX, (1, 1, -1, -1)))
    panel = rounded_rect(x0, y0, x1, y1, 28)
    doc.shaded(panel, SCREEN, shift=(-8, -8))
    grid = Path((x0, y0))
    for x in range(round(x0) + SCREEN_GRID, round(x1), SCREEN_GRID):
        grid.line((x, y0), (x, y1), (x, y0))
    for y in range(round(y0) + SCREEN_GRID, round(y1), SCREEN_GRID):
        grid.line((x0, y), (x1, y), (x0, y))
    clip_id = doc.clip(panel)
    doc.add(f'<g clip-path="url(#{clip_id})">'
            + grid.element(fill="none", stroke=SCREEN_LINES, stroke_width=2, opacity="0.16") + "</g>")
    rim = rounded_rect(x0 + 9, y0 + 9, x1 - 9, y1 - 9, 20)
    doc.add(rim.element(fill="none", stroke=SCREEN_LINES, stroke_width=3, opacity="0.45"))
    doc.add(panel.element(fill="none", stroke=INK, stroke_width=OUTLINE))


def bone_line(doc, path, width):
    doc.add(path.element(fill="none", stroke=BONE, stroke_width=width, opacity=BONE_OPACITY))


def bone(doc, a, b, width=7):
    """A long bone: a bar with a rounded knob at each end."""
    doc.add(f'<g opacity="{BONE_OPACITY}">'
            + capsule(a, b, width / 2).element(fill=BONE)
            + "".join(Ellipse(p[0] + dx, p[1], width * 0.45, width * 0.45).element(fill=BONE)
                      for p in (a, b) for dx in (-width * 0.35, width * 0.35))
            + "</g>")


def draw_skeleton(doc, fig, drop):
    s, c = fig.shoulder_y, fig.crotch_y
    skull = closed_smooth([(CENTRE_X, 54 + drop / 2), (x_at(1, 34), 62 + drop / 2), (x_at(1, 44), 90 + drop / 2),
                           (x_at(1, 38), 116 + drop / 2), (x_at(1, 22), 138), (CENTRE_X, 146),
                           (x_at(-1, 22), 138), (x_at(-1, 38), 116 + drop / 2), (x_at(-1, 44), 90 + drop / 2),
                           (x_at(-1, 34), 62 + drop / 2)])
    doc.add(skull.element(fill=BONE, opacity="0.6"))
    for y in range(round(fig.face.cy + fig.face.ry) + 2, c - 14, 11):
        doc.add(rounded_rect(CENTRE_X - 8, y, CENTRE_X + 8, y + 8, 3.5).element(fill=BONE, opacity=BONE_OPACITY))
    for side in SIDES:
        bone_line(doc, Path((x_at(side, 8), s + 10)).line((x_at(side, 30), s + 8)), 6)
        for i in range(4):
            y = s + 18 + i * 13 + drop * 0.3
            rib = Path((x_at(side, 6), y)).curve((x_at(side, 30), y - 8), (x_at(side, 44), y + 2),
                                                 (x_at(side, 38), y + 12))
            bone_line(doc, rib, 5)
        wing = closed_smooth([(x_at(side, 8), c - 30), (x_at(side, 30), c - 40), (x_at(side, 42), c - 30),
                              (x_at(side, 34), c - 14), (x_at(side, 14), c - 4)])
        doc.add(wing.element(fill=BONE, opacity=BONE_OPACITY))
        (sx, sy), (wx, wy) = fig.shoulder(side), fig.wrist(side)
        elbow = ((sx + wx) / 2, (sy + wy) / 2)
        bone(doc, (sx, sy - 2), elbow)
        bone(doc, elbow, (wx, wy - 2), width=6)
        x = fig.leg_x(side)
        knee = (x, (c + fig.ankle_y) / 2 + 2)
        bone(doc, (x, c - 10), knee, width=8)
        bone(doc, knee, (x + side, fig.ankle_y - 4), width=7)


# --- the organs -------------------------------------------------------------------------------------------------
class Organ:
    """One body part picture, cut tightly around its shapes in the boy's canvas coordinates."""

    def __init__(self, name, order, draw, shapes):
        self.name, self.order, self.shapes = name, order, shapes
        bounds = shapes[0].bounds()
        for shape in shapes[1:]:
            bounds = bounds.union(shape.bounds())
        b = bounds.grown(OUTLINE / 2 + 1)
        self.bounds = Bounds(math.floor(b.x0), math.floor(b.y0), math.ceil(b.x1), math.ceil(b.y1))
        doc = Doc((self.bounds.x0, self.bounds.y0, self.bounds.width, self.bounds.height))
        draw(doc)
        self.text = doc.text()

    def placement(self):
        x, y = to_world(*self.bounds.centre)
        return {"name": self.name, "x": x, "y": round(y - PARTS_HOLDER_Y["Boy"], 3), "order": self.order}


def brain():
    c = CENTRE_X
    outline = closed_smooth([(c, 56), (c + 22, 52), (c + 38, 62), (c + 42, 80), (c + 36, 96), (c + 18, 102),
                             (c, 98), (c - 18, 102), (c - 36, 96), (c - 42, 80), (c - 38, 62), (c - 22, 52)])

    def draw(doc):
        doc.shaded(outline, "bubblegum", shift=(-5, -4))
        doc.line(Path((c, 58)).curve((c - 3, 70), (c + 3, 84), (c, 97)))
        for side in SIDES:
            for y, reach in ((68, 30), (84, 30)):
                fold = Path((x_at(side, 8), y)).curve((x_at(side, 14), y - 8), (x_at(side, 22), y + 8),
                                                      (x_at(side, reach), y - 2))
                doc.line(fold)
        doc.highlight(Ellipse(c - 22, 62, 8, 4))
    return Organ("Brain", 2, draw, [outline])


LUNG_COLOUR = mix("cherry", "bubblegum", 0.6)


def lungs():
    c = CENTRE_X
    right_lung = closed_smooth([(c - 14, 174), (c - 7, 186), (c - 7, 202), (c - 12, 217), (c - 28, 220),
                                (c - 40, 215), (c - 41, 194), (c - 31, 177)])
    # The child's left lung leaves a notch for the heart.
    left_lung = closed_smooth([(c + 14, 174), (c + 30, 177), (c + 41, 194), (c + 40, 215), (c + 30, 220),
                               (c + 27, 211), (c + 18, 199), (c + 9, 186)])
    windpipe = Path((c, 160)).line((c, 178))
    bronchi = Path((c - 12, 188)).curve((c - 8, 182), (c - 3, 180), (c, 176)).curve((c + 3, 180), (c + 8, 182),
                                                                                    (c + 12, 188))

    def draw(doc):
        for tube in (windpipe, bronchi):
            doc.add(tube.element(fill="none", stroke=INK, stroke_width=14))
            doc.add(tube.element(fill="none", stroke=mix(LUNG_COLOUR, "#FFFFFF", 0.4), stroke_width=8))
        for lung in (right_lung, left_lung):
            doc.shaded(lung, LUNG_COLOUR, shift=(-5, -4))
        doc.highlight(Ellipse(c - 29, 191, 4, 8))
        doc.highlight(Ellipse(c + 27, 190, 4, 8))
    return Organ("Lungs", 1, draw, [right_lung, left_lung, rounded_rect(c - 7, 153, c + 7, 182, 3)])


def heart():
    cx, top, bottom = CENTRE_X + 5, 197, 222
    outline = (Path((cx, top + 5))
               .curve((cx + 4, top - 3), (cx + 16, top - 3), (cx + 16, top + 7))
               .curve((cx + 16, top + 16), (cx + 6, bottom - 6), (cx, bottom))
               .curve((cx - 6, bottom - 6), (cx - 16, top + 16), (cx - 16, top + 7))
               .curve((cx - 16, top - 3), (cx - 4, top - 3), (cx, top + 5)).close())

    def draw(doc):
        doc.shaded(outline, "cherry", shift=(-4, -4))
        doc.highlight(Ellipse(cx - 8, top + 6, 3.5, 4.5))
    return Organ("Heart", 3, draw, [outline])


def liver():
    c = CENTRE_X
    outline = closed_smooth([(c - 40, 231), (c - 22, 226), (c, 226), (c + 6, 230), (c - 2, 240), (c - 20, 247),
                             (c - 36, 247), (c - 42, 240)], tension=0.9)

    def draw(doc):
        doc.shaded(outline, "cocoa", shift=(-5, -4))
        doc.line(Path((c - 14, 228)).curve((c - 14, 234), (c - 16, 239), (c - 20, 244)), stroke=shade("cocoa", 0.7))
        doc.highlight(Ellipse(c - 30, 233, 6, 2.5))
    return Organ("Liver", 2, draw, [outline])


def stomach():
    c = CENTRE_X
    # A J lying on its side: the food pipe comes in at the top left, the way out is at the bottom left.
    outline = closed_smooth([(c + 15, 228), (c + 25, 221), (c + 38, 223), (c + 44, 234), (c + 42, 245),
                             (c + 31, 252), (c + 18, 252), (c + 13, 246), (c + 17, 241), (c + 23, 238),
                             (c + 23, 232)], tension=0.9)

    def draw(doc):
        doc.shaded(outline, "sand", shift=(-4, -4))
        doc.line(Path((c + 35, 230)).curve((c + 39, 236), (c + 38, 241), (c + 33, 245)), stroke=shade("sand", 0.75))
    return Organ("Stomach", 2, draw, [outline])


KIDNEY_COLOUR = mix("cherry", "cocoa", 0.35)


def kidneys():
    beans = []
    for side in SIDES:
        # A bean, its dent facing the spine.
        beans.append(closed_smooth([(x_at(side, 34), 252), (x_at(side, 41), 250), (x_at(side, 46), 259),
                                    (x_at(side, 46), 273), (x_at(side, 41), 282), (x_at(side, 33), 281),
                                    (x_at(side, 29), 274), (x_at(side, 33), 266), (x_at(side, 29), 259)]))

    def draw(doc):
        for bean in beans:
            doc.shaded(bean, KIDNEY_COLOUR, shift=(-3, -3))
        doc.highlight(Ellipse(x_at(-1, 41), 261, 2, 4))
        doc.highlight(Ellipse(x_at(1, 37), 261, 2, 4))
    return Organ("Kidneys", 2, draw, beans)


INTESTINE_COLOUR = mix("tangerine", "cream", 0.3)


def intestines():
    c = CENTRE_X
    outline = closed_smooth([(c - 17, 254), (c, 252), (c + 17, 254), (c + 21, 264), (c + 17, 274), (c, 277),
                             (c - 17, 274), (c - 21, 264)])

    def draw(doc):
        doc.shaded(outline, INTESTINE_COLOUR, shift=(-4, -4))
        coil = (Path((c - 11, 258)).curve((c - 3, 255), (c + 5, 255), (c + 11, 258))
                .curve((c + 15, 262), (c + 9, 265), (c, 264)).curve((c - 9, 263), (c - 15, 267), (c - 10, 270))
                .curve((c - 4, 273), (c + 6, 273), (c + 11, 270)))
        doc.line(coil, stroke=shade(INTESTINE_COLOUR, 0.7))
    return Organ("Intestines", 2, draw, [outline])


def bladder():
    c = CENTRE_X
    outline = closed_smooth([(c, 279), (c + 10, 280), (c + 13, 285), (c + 8, 290), (c, 291), (c - 8, 290),
                             (c - 13, 285), (c - 10, 280)])

    def draw(doc):
        doc.shaded(outline, "sunflower", shift=(-3, -3))
        doc.highlight(Ellipse(c - 6, 284, 2.5, 2.5))
    return Organ("Bladder", 2, draw, [outline])


def organs():
    return [brain(), lungs(), heart(), liver(), stomach(), kidneys(), intestines(), bladder()]


def mask_text():
    doc = Doc((0, 0, MASK_SIZE, MASK_SIZE))
    doc.add(rounded_rect(0, 0, MASK_SIZE, MASK_SIZE, 10).element(fill="#FFFFFF"))
    return doc.text()

