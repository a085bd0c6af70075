"""Small SVG toolkit shared by the character scripts: palette, shapes that know their own bounds, and a document
that collects clip paths so every shaded shape gets its one shadow tone on the lower right.

Not run by itself; make_character.py and preview_character.py import it.
"""
import math

INK = "#3A2E39"
OUTLINE = 6  # items and characters
DETAIL = 4  # lines inside a shape

PALETTE = {
    "cherry": "#E84A5F", "tangerine": "#F79A3E", "sunflower": "#FFD23F",
    "leaf": "#5DBB63", "meadow": "#9BD770", "teal": "#2EC4B6",
    "sky": "#4EA8DE", "ocean": "#3A6EA5", "grape": "#8E6CCF",
    "bubblegum": "#F49AC2", "cocoa": "#8B5E3C", "sand": "#F2D7A0",
    "cream": "#FFF6E5", "cloud": "#FFFFFF", "slate": "#6C757D",
    "night": "#2B2D42", "skin-1": "#F5C7A9", "skin-2": "#C68B59",
}

# The canvas every character picture shares; its centre is the character's pivot at world (0, 0).
CANVAS_W, CANVAS_H = 240, 420
CENTRE_X, CENTRE_Y = CANVAS_W / 2, CANVAS_H / 2
UNITS_PER_WORLD = 100


def colour(name_or_hex):
    return PALETTE.get(name_or_hex, name_or_hex)


def shade(hex_colour, factor=0.82):
    """The shadow tone: the base about 18% darker."""
    value = colour(hex_colour).lstrip("#")
    channels = [int(value[i:i + 2], 16) for i in (0, 2, 4)]
    return "#" + "".join(f"{round(c * factor):02X}" for c in channels)


def mix(hex_a, hex_b, amount):
    """hex_a moved towards hex_b by amount (0..1); used for tints such as paler skin for the nose."""
    a = colour(hex_a).lstrip("#")
    b = colour(hex_b).lstrip("#")
    out = []
    for i in (0, 2, 4):
        ca, cb = int(a[i:i + 2], 16), int(b[i:i + 2], 16)
        out.append(round(ca + (cb - ca) * amount))
    return "#" + "".join(f"{c:02X}" for c in out)


def to_world(x, y):
    """Canvas units to world units relative to the character's pivot (y up)."""
    return round((x - CENTRE_X) / UNITS_PER_WORLD, 3), round((CENTRE_Y - y) / UNITS_PER_WORLD, 3)


def fmt(value):
    return f"{value:.2f}".rstrip("0").rstrip(".")


class Bounds:
    def __init__(self, x0, y0, x1, y1):
        self.x0, self.y0, self.x1, self.y1 = x0, y0, x1, y1

    def union(self, other):
        return Bounds(min(self.x0, other.x0), min(self.y0, other.y0), max(self.x1, other.x1), max(self.y1, other.y1))

    def grown(self, margin):
        return Bounds(self.x0 - margin, self.y0 - margin, self.x1 + margin, self.y1 + margin)

    @property
    def centre(self):
        return (self.x0 + self.x1) / 2, (self.y0 + self.y1) / 2

    @property
    def width(self):
        return self.x1 - self.x0

    @property
    def height(self):
        return self.y1 - self.y0


class Path:
    """A path of lines and cubic curves, so it can be both written out and measured."""

    def __init__(self, start):
        self.segments = [("M", [start])]

    def line(self, *points):
        for p in points:
            self.segments.append(("L", [p]))
        return self

    def curve(self, c1, c2, end):
        self.segments.append(("C", [c1, c2, end]))
        return self

    def close(self):
        self.segments.append(("Z", []))
        return self

    def d(self):
        parts = []
        for kind, points in self.segments:
            coords = " ".join(f"{fmt(x)},{fmt(y)}" for x, y in points)
            parts.append(kind + coords)
        return " ".join(parts)

    def element(self, **attrs):
        return f'<path d="{self.d()}"{attributes(attrs)}/>'

    def sample(self, steps=24):
        points, current = [], None
        for kind, pts in self.segments:
            if kind in ("M", "L"):
                current = pts[0]
                points.append(current)
            elif kind == "C":
                p0, (c1, c2, p3) = current, pts
                for i in range(1, steps + 1):
                    t = i / steps
                    u = 1 - t
                    points.append((
                        u ** 3 * p0[0] + 3 * u * u * t * c1[0] + 3 * u * t * t * c2[0] + t ** 3 * p3[0],
                        u ** 3 * p0[1] + 3 * u * u * t * c1[1] + 3 * u * t * t * c2[1] + t ** 3 * p3[1],
                    ))
                current = p3
        return points

    def bounds(self):
        pts = self.sample()
        return Bounds(min(p[0] for p in pts), min(p[1] for p in pts), max(p[0] for p in pts), max(p[1] for p in pts))

    def moved(self, dx, dy):
        copy = Path((0, 0))
        copy.segments = [(kind, [(x + dx, y + dy) for x, y in pts]) for kind, pts in self.segments]
        return copy


class Ellipse:
    def __init__(self, cx, cy, rx, ry):
        self.cx, self.cy, self.rx, self.ry = cx, cy, rx, ry

    def element(self, **attrs):
        return (f'<ellipse cx="{fmt(self.cx)}" cy="{fmt(self.cy)}" rx="{fmt(self.rx)}" ry="{fmt(self.ry)}"'
                f'{attributes(attrs)}/>')

    def bounds(self):
        return Bounds(self.cx - self.rx, self.cy - self.ry, self.cx + self.rx, self.cy + self.ry)

    def moved(self, dx, dy):
        return Ellipse(self.cx + dx, self.cy + dy, self.rx, self.ry)

    def grown(self, margin):
        return Ellipse(self.cx, self.cy, self.rx + margin, self.ry + margin)

    def sample(self, steps=96):
        angles = [2 * math.pi * i / steps for i in range(steps)]
        return [(self.cx + self.rx * math.cos(a), self.cy + self.ry * math.sin(a)) for a in angles]


def inside(point, outline):
    """Whether point lies inside the closed polygon outline (even-odd rule)."""
    x, y = point
    result = False
    for (x0, y0), (x1, y1) in zip(outline, outline[1:] + outline[:1]):
        if (y0 > y) != (y1 > y) and x < x0 + (y - y0) * (x1 - x0) / (y1 - y0):
            result = not result
    return result


def attributes(attrs):
    return "".join(f' {key.replace("_", "-")}="{value}"' for key, value in attrs.items() if value is not None)


def capsule(a, b, ra, rb=None):
    """A limb: a rounded bar from point a (radius ra) to point b (radius rb), as a closed path."""
    rb = ra if rb is None else rb
    angle = math.atan2(b[1] - a[1], b[0] - a[0])
    nx, ny = -math.sin(angle), math.cos(angle)
    dx, dy = math.cos(angle), math.sin(angle)
    k = 0.5523  # cubic approximation of a quarter circle
    path = Path((a[0] + nx * ra, a[1] + ny * ra))
    path.line((b[0] + nx * rb, b[1] + ny * rb))
    tip = (b[0] + dx * rb, b[1] + dy * rb)
    path.curve((b[0] + nx * rb + dx * rb * k, b[1] + ny * rb + dy * rb * k),
               (tip[0] + nx * rb * k, tip[1] + ny * rb * k), tip)
    path.curve((tip[0] - nx * rb * k, tip[1] - ny * rb * k),
               (b[0] - nx * rb + dx * rb * k, b[1] - ny * rb + dy * rb * k), (b[0] - nx * rb, b[1] - ny * rb))
    path.line((a[0] - nx * ra, a[1] - ny * ra))
    tail = (a[0] - dx * ra, a[1] - dy * ra)
    path.curve((a[0] - nx * ra - dx * ra * k, a[1] - ny * ra - dy * ra * k),
               (tail[0] - nx * ra * k, tail[1] - ny * ra * k), tail)
    path.curve((tail[0] + nx * ra * k, tail[1] + ny * ra * k),
               (a[0] + nx * ra - dx * ra * k, a[1] + ny * ra - dy * ra * k), (a[0] + nx * ra, a[1] + ny * ra))
    return path.close()


def closed_smooth(points, tension=1.0):
    """A closed soft curve through the points (a Catmull-Rom loop written as cubic curves)."""
    n = len(points)
    path = Path(points[0])
    for i in range(n):
        p0, p1, p2, p3 = points[i - 1], points[i], points[(i + 1) % n], points[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) * tension / 6, p1[1] + (p2[1] - p0[1]) * tension / 6)
        c2 = (p2[0] - (p3[0] - p1[0]) * tension / 6, p2[1] - (p3[1] - p1[1]) * tension / 6)
        path.curve(c1, c2, p2)
    return path.close()


def rounded_polygon(points, radius=8):
    """A closed polygon whose corners are rounded off by about radius (less where an edge is short)."""
    n = len(points)
    corners = []
    for i in range(n):
        prev, here, nxt = points[i - 1], points[i], points[(i + 1) % n]
        into, out = _towards(here, prev, radius), _towards(here, nxt, radius)
        corners.append((into, here, out))
    path = Path(corners[0][2])
    for i in range(1, n + 1):
        into, here, out = corners[i % n]
        path.line(into)
        path.curve(_between(into, here, 0.55), _between(out, here, 0.55), out)
    return path.close()


def _towards(a, b, distance):
    length = math.hypot(b[0] - a[0], b[1] - a[1])
    t = min(distance, length * 0.45) / length if length else 0
    return a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t


def _between(a, b, t):
    return a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t


def mirror_points(right_half, axis_x=CENTRE_X):
    """A symmetric outline: the right half given top to bottom, followed by its mirror image bottom to top.
    Points on the axis are given once, at the ends of right_half."""
    left = [(2 * axis_x - x, y) for x, y in reversed(right_half) if x != axis_x]
    return list(right_half) + left


def ellipse_hole(cx, cy, rx, ry):
    """An ellipse as a path drawn against the clock, so that it cuts a hole in a shape it is combined with under
    either fill rule."""
    k = 0.5523
    path = Path((cx + rx, cy))
    path.curve((cx + rx, cy - ry * k), (cx + rx * k, cy - ry), (cx, cy - ry))
    path.curve((cx - rx * k, cy - ry), (cx - rx, cy - ry * k), (cx - rx, cy))
    path.curve((cx - rx, cy + ry * k), (cx - rx * k, cy + ry), (cx, cy + ry))
    path.curve((cx + rx * k, cy + ry), (cx + rx, cy + ry * k), (cx + rx, cy))
    return path.close()


def rounded_rect(x0, y0, x1, y1, r):
    k = 0.5523 * r
    path = Path((x0 + r, y0)).line((x1 - r, y0))
    path.curve((x1 - r + k, y0), (x1, y0 + r - k), (x1, y0 + r)).line((x1, y1 - r))
    path.curve((x1, y1 - r + k), (x1 - r + k, y1), (x1 - r, y1)).line((x0 + r, y1))
    path.curve((x0 + r - k, y1), (x0, y1 - r + k), (x0, y1 - r)).line((x0, y0 + r))
    return path.curve((x0, y0 + r - k), (x0 + r - k, y0), (x0 + r, y0)).close()


class Doc:
    """One SVG picture: a body of elements plus the clip paths they use, with ids unique in the file."""

    def __init__(self, view_box):
        self.view_box = view_box
        self.defs = []
        self.body = []
        self.next_id = 0

    def add(self, *elements):
        self.body.extend(elements)

    def clip(self, *shapes):
        self.next_id += 1
        clip_id = f"clip{self.next_id}"
        inner = "".join(s.element() for s in shapes)
        self.defs.append(f'<clipPath id="{clip_id}">{inner}</clipPath>')
        return clip_id

    def shaded(self, shape, fill, shift=(-5, -5), stroke=OUTLINE):
        """Base colour with its shadow tone showing on the lower right, then the ink outline over both."""
        fill = colour(fill)
        clip_id = self.clip(shape)
        self.add(shape.element(fill=shade(fill)),
                 f'<g clip-path="url(#{clip_id})">{shape.moved(*shift).element(fill=fill)}</g>')
        if stroke:
            self.add(shape.element(fill="none", stroke=INK, stroke_width=stroke))

    def flat(self, shape, fill, stroke=OUTLINE):
        self.add(shape.element(fill=colour(fill), stroke=INK if stroke else None, stroke_width=stroke or None))

    def line(self, path, width=DETAIL, stroke=INK):
        self.add(path.element(fill="none", stroke=colour(stroke), stroke_width=width))

    def highlight(self, shape):
        self.add(shape.element(fill="#FFFFFF", opacity="0.35"))

    def group(self, elements_adder, transform=None):
        """Runs elements_adder(self) with its output wrapped in a <g> (for example a translated head)."""
        start = len(self.body)
        elements_adder(self)
        inner = self.body[start:]
        del self.body[start:]
        self.add(f'<g transform="{transform}">' + "".join(inner) + "</g>" if transform else "".join(inner))

    def text(self):
        x, y, w, h = self.view_box
        head = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{fmt(w)}" height="{fmt(h)}" '
                f'viewBox="{fmt(x)} {fmt(y)} {fmt(w)} {fmt(h)}">')
        defs = "<defs>" + "".join(self.defs) + "</defs>" if self.defs else ""
        style = '<g stroke-linejoin="round" stroke-linecap="round">'
        return "\n".join(part for part in [head, defs, style] + self.body + ["</g>", "</svg>"] if part) + "\n"
