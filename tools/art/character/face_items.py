"""The face items: bright highlight shapes lying exactly over the eyes, nose, mouth, ears, hair and cheeks of the
base figure. Each picture's canvas is cut tightly around its shapes in the figure's own coordinates, so the canvas
centre, turned into world units, is where character.json places it.

Not run by itself; make_character.py writes what items() returns.
"""
from body import SIDES, Figure
from svg_kit import Bounds, Doc, ellipse_hole, rounded_rect, to_world

FILL = "#FFF4B8"  # pale yellow
EDGE = "#FFFFFF"
EDGE_WIDTH = 6  # as wide as the ink outline it covers
MARGIN = 1


class EvenOdd:
    """Shapes combined so that their overlaps are holes: used to keep the ears' highlight off the face."""

    def __init__(self, *paths):
        self.paths = paths

    def element(self, **attrs):
        return f'<path d="{" ".join(p.d() for p in self.paths)}" clip-rule="evenodd" fill-rule="evenodd"/>'


class FaceItem:
    def __init__(self, name, order, shapes, outside=None):
        self.name, self.order = name, order
        bounds = shapes[0].bounds()
        for shape in shapes[1:]:
            bounds = bounds.union(shape.bounds())
        bounds = bounds.grown(EDGE_WIDTH / 2 + MARGIN)
        self.bounds = Bounds(*(round(v, 1) for v in (bounds.x0, bounds.y0, bounds.x1, bounds.y1)))
        doc = Doc((self.bounds.x0, self.bounds.y0, self.bounds.width, self.bounds.height))
        elements = "".join(s.element(fill=FILL, stroke=EDGE, stroke_width=EDGE_WIDTH) for s in shapes)
        if outside is None:
            doc.add(elements)
        else:
            cover = rounded_rect(self.bounds.x0 - 10, self.bounds.y0 - 10, self.bounds.x1 + 10,
                                 self.bounds.y1 + 10, 1)
            hole = ellipse_hole(outside.cx, outside.cy, outside.rx, outside.ry)
            clip_id = doc.clip(EvenOdd(cover, hole))
            doc.add(f'<g clip-path="url(#{clip_id})">{elements}</g>')
        self.text = doc.text()

    def placement(self):
        x, y = to_world(*self.bounds.centre)
        return {"name": self.name, "x": x, "y": y, "order": self.order}


def items(gender):
    fig = Figure(gender)
    hair = [fig.hair_cap()]
    if gender == "Boy":
        hair.append(fig.hair_tuft())
    else:
        hair = fig.pigtails() + hair + [fig.bobble(side) for side in SIDES]
    return [
        FaceItem("Hair", 1, hair),
        FaceItem("Ears", 2, [fig.ear(side).grown(1) for side in SIDES], outside=fig.face),
        FaceItem("Cheeks", 3, [fig.cheek_shape(side).grown(1) for side in SIDES]),
        FaceItem("Eyes", 4, [fig.eye(side).grown(1) for side in SIDES]),
        FaceItem("Nose", 5, [fig.nose().grown(1)]),
        FaceItem("Mouth", 6, [fig.smile()]),
    ]
