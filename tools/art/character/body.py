"""The base child of each gender: where every body part and face feature lies on the shared canvas, and how the
bare body and the head are drawn. Outfits, X-ray pictures and face highlights are all built on this one geometry,
so the child is the same in every picture.

Not run by itself; make_character.py imports it.
"""
from svg_kit import (CENTRE_X, DETAIL, INK, Ellipse, Path, capsule, closed_smooth, colour, mirror_points, mix, shade)

SIDES = (-1, 1)  # -1 is the viewer's left, 1 the viewer's right


def x_at(side, offset):
    return CENTRE_X + side * offset


class Figure:
    """Geometry of one child in canvas units (the canvas centre is the pivot; SVG y grows downwards)."""

    def __init__(self, gender):
        boy = gender == "Boy"
        self.gender = gender
        self.skin = colour("skin-1" if boy else "skin-2")
        self.hair = colour("cocoa" if boy else "night")
        self.cheek = colour("bubblegum") if boy else mix("cherry", "bubblegum", 0.35)
        self.cheek_opacity = "0.75" if boy else "0.6"
        self.face = Ellipse(CENTRE_X, 104, 60, 56 if boy else 57)
        self.shoulder_y = 168 if boy else 178
        self.waist_y = 248 if boy else 256
        self.crotch_y = 290 if boy else 304
        self.ankle_y = 350
        self.sole_y = 370

    # --- head -------------------------------------------------------------------------------------------------
    def ear(self, side):
        return Ellipse(x_at(side, 59), 112, 11, 14)

    def eye(self, side):
        return Ellipse(x_at(side, 24), 108, 10.5, 13.5)

    def cheek_shape(self, side):
        return Ellipse(x_at(side, 39), 131, 10, 6.5)

    def nose(self):
        return Ellipse(CENTRE_X, 124, 5.5, 4)

    def smile(self):
        """The smiling picture's short open smile: a flat-topped D."""
        return (Path((CENTRE_X - 12, 137))
                .curve((CENTRE_X - 4, 139), (CENTRE_X + 4, 139), (CENTRE_X + 12, 137))
                .curve((CENTRE_X + 11, 146), (CENTRE_X + 5, 150), (CENTRE_X, 150))
                .curve((CENTRE_X - 5, 150), (CENTRE_X - 11, 146), (CENTRE_X - 12, 137)).close())

    def calm_mouth(self):
        return Path((CENTRE_X - 8, 140)).curve((CENTRE_X - 4, 144), (CENTRE_X + 4, 144), (CENTRE_X + 8, 140))

    def hair_cap(self):
        """The hair over the top of the head, its lower edge the fringe; drawn in front of the face."""
        c = CENTRE_X
        if self.gender == "Boy":
            outer = [(c + 62, 106), (c + 66, 80), (c + 56, 56), (c + 34, 40), (c + 6, 36), (c - 24, 38),
                     (c - 48, 50), (c - 63, 72), (c - 64, 100)]
            fringe = [(c - 57, 102), (c - 54, 84), (c - 40, 74), (c - 28, 82), (c - 14, 70), (c + 2, 80),
                      (c + 18, 70), (c + 32, 80), (c + 46, 74), (c + 55, 86), (c + 57, 104)]
        else:
            outer = [(c + 64, 112), (c + 68, 82), (c + 58, 54), (c + 34, 38), (c + 4, 33), (c - 28, 36),
                     (c - 52, 50), (c - 66, 76), (c - 65, 112)]
            fringe = [(c - 57, 114), (c - 55, 88), (c - 44, 76), (c - 20, 72), (c + 2, 64), (c + 14, 78),
                      (c + 34, 80), (c + 50, 82), (c + 56, 96), (c + 58, 116)]
        return closed_smooth(outer + fringe, tension=0.9)

    def hair_tuft(self):
        """The boy's little curl on the crown, part of his hair."""
        c = CENTRE_X
        return closed_smooth([(c - 4, 40), (c - 2, 26), (c + 10, 20), (c + 18, 26), (c + 10, 28), (c + 8, 38)])

    def pigtails(self):
        """The girl's two bunches, springing from ties above the ears and hanging outside them; their roots lie
        under the hair cap."""
        tails = []
        for side in SIDES:
            tails.append(closed_smooth([(x_at(side, 58), 56), (x_at(side, 76), 54), (x_at(side, 94), 66),
                                        (x_at(side, 102), 92), (x_at(side, 100), 120), (x_at(side, 92), 140),
                                        (x_at(side, 84), 134), (x_at(side, 86), 114), (x_at(side, 80), 92),
                                        (x_at(side, 68), 76), (x_at(side, 58), 72)], tension=0.95))
        return tails

    def bobble(self, side):
        return Ellipse(x_at(side, 64), 62, 9, 9)

    # --- body -------------------------------------------------------------------------------------------------
    def neck(self, head_shift=(0, 0)):
        dx, dy = head_shift
        top = 146 + dy
        bottom = self.shoulder_y + 8
        return (Path((CENTRE_X - 11 + dx, top)).line((CENTRE_X + 11 + dx, top), (CENTRE_X + 12, bottom),
                                                    (CENTRE_X - 12, bottom)).close())

    def torso(self, bottom=None, grow=0.0, flare=0.0):
        """The trunk from the shoulders down to `bottom` (the crotch when None); clothes pass grow and flare."""
        s, g = self.shoulder_y, grow
        bottom = self.crotch_y if bottom is None else bottom
        right = [(CENTRE_X, s - 1 - g), (x_at(1, 14), s - 1 - g), (x_at(1, 28 + g), s + 2 - g),
                 (x_at(1, 38 + g), s + 10), (x_at(1, 43 + g), s + 26),
                 (x_at(1, 46 + g + flare * 0.4), (s + 26 + bottom) / 2 + 4),
                 (x_at(1, 44 + g + flare), bottom - 10), (x_at(1, 36 + g + flare), bottom + g),
                 (CENTRE_X, bottom + 1 + g)]
        return closed_smooth(mirror_points(right), tension=0.85)

    def shoulder(self, side):
        return x_at(side, 37), self.shoulder_y + 20

    def wrist(self, side):
        return x_at(side, 64), self.shoulder_y + 88

    def hand(self, side):
        return Ellipse(x_at(side, 67), self.shoulder_y + 97, 12, 12)

    def arm(self, side, grow=0.0, upto=1.0):
        """The arm from the shoulder towards the wrist; upto < 1 stops part way (a short sleeve)."""
        (sx, sy), (wx, wy) = self.shoulder(side), self.wrist(side)
        end = (sx + (wx - sx) * upto, sy + (wy - sy) * upto)
        return capsule((sx, sy), end, 12 + grow, 12 + grow - 2 * upto)

    def leg_x(self, side):
        return x_at(side, 19)

    def leg(self, side):
        x = self.leg_x(side)
        return capsule((x, self.crotch_y - 14), (x + side * 1, self.ankle_y), 14)

    def bare_foot(self, side):
        x, y = self.leg_x(side) + side * 5, self.sole_y
        return closed_smooth([(x - 13, y - 14), (x + 12, y - 15), (x + 19, y - 6), (x + 14, y),
                              (x - 14, y), (x - 17, y - 7)])

    def shoe(self, side, height=22):
        x, y, width = self.leg_x(side) + side * 4, self.sole_y, 21
        return closed_smooth([(x - width + 4, y - height + 5), (x - 7, y - height), (x + 7, y - height),
                              (x + width - 4, y - height + 6), (x + width, y - 6), (x + width - 4, y),
                              (x - width + 4, y), (x - width, y - 6)], tension=0.9)


def draw_skin_arm(doc, figure, side):
    doc.shaded(figure.arm(side), figure.skin, shift=(-4, -3))


def draw_hand(doc, figure, side):
    doc.shaded(figure.hand(side), figure.skin, shift=(-3, -3))


def draw_skin_leg(doc, figure, side):
    doc.shaded(figure.leg(side), figure.skin, shift=(-4, 0))


def draw_neck(doc, figure, head_shift):
    doc.flat(figure.neck(head_shift), shade(figure.skin))


def draw_hair_back(doc, figure):
    if figure.gender == "Girl":
        for side, tail in zip(SIDES, figure.pigtails()):
            doc.shaded(tail, figure.hair, shift=(-5, -5))
            b = tail.bounds()
            x = b.x0 + 12 if side < 0 else b.x1 - 12
            doc.highlight(Ellipse(x, b.y0 + 32, 3.5, 11))


def draw_head(doc, figure, smiling):
    for side in SIDES:
        ear = figure.ear(side)
        doc.shaded(ear, figure.skin, shift=(-3, -3))
        inner = Ellipse(ear.cx + side * 1.5, ear.cy + 1, 4, 6.5)
        doc.add(inner.element(fill=shade(figure.skin, 0.88)))
    doc.shaded(figure.face, figure.skin, shift=(-7, -6))
    for side in SIDES:
        doc.add(figure.cheek_shape(side).element(fill=figure.cheek, opacity=figure.cheek_opacity))
    for side in SIDES:
        draw_eye(doc, figure, side)
    doc.add(figure.nose().element(fill=shade(figure.skin, 0.86)))
    draw_mouth(doc, figure, smiling)
    draw_hair_front(doc, figure)


def draw_eye(doc, figure, side):
    eye = figure.eye(side)
    doc.add(eye.element(fill=colour("night")))
    doc.add(Ellipse(eye.cx - 3.5, eye.cy - 5, 4.2, 4.6).element(fill="#FFFFFF"))
    doc.add(Ellipse(eye.cx + 3.5, eye.cy + 5, 2, 2).element(fill="#FFFFFF"))
    brow_y = eye.cy - eye.ry - 8
    brow = Path((eye.cx - 8, brow_y + 2)).curve((eye.cx - 3, brow_y - 2), (eye.cx + 3, brow_y - 2),
                                                (eye.cx + 8, brow_y + 2))
    doc.line(brow, width=DETAIL, stroke=shade(figure.hair, 0.9))
    if figure.gender == "Girl":
        # Two small lashes at the outer corner, the girl's only face difference besides her hair.
        for start in ((eye.cx + side * eye.rx * 0.72, eye.cy - eye.ry * 0.7),
                      (eye.cx + side * eye.rx * 0.95, eye.cy - eye.ry * 0.35)):
            doc.line(Path(start).line((start[0] + side * 5, start[1] - 4)), width=3.5)


def draw_mouth(doc, figure, smiling):
    if smiling:
        smile = figure.smile()
        clip_id = doc.clip(smile)
        doc.add(smile.element(fill="#8C2F3D"))
        tongue = Ellipse(CENTRE_X, 151, 8, 6)
        doc.add(f'<g clip-path="url(#{clip_id})">{tongue.element(fill=colour("cherry"))}</g>')
        doc.add(smile.element(fill="none", stroke=INK, stroke_width=DETAIL))
    else:
        doc.line(figure.calm_mouth(), width=DETAIL)


def draw_hair_front(doc, figure):
    cap = figure.hair_cap()
    if figure.gender == "Boy":
        doc.shaded(figure.hair_tuft(), figure.hair, shift=(-3, -3))
    doc.shaded(cap, figure.hair, shift=(-6, -5))
    shine = Path((CENTRE_X - 40, 58)).curve((CENTRE_X - 30, 48), (CENTRE_X - 16, 44), (CENTRE_X - 4, 43))
    doc.add(shine.element(fill="none", stroke="#FFFFFF", stroke_width=6, opacity="0.35"))
    if figure.gender == "Girl":
        for side in SIDES:
            doc.shaded(figure.bobble(side), "bubblegum", shift=(-3, -3))
