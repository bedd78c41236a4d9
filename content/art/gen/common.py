"""Shared palette, SVG writer and drawing helpers for the Mirelle art generator."""
import math
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
ASSETS = os.path.join(ROOT, "content")

INK = "#4B3352"
TEXT_BROWN = "#5C4017"

# name -> (base, light, shade, deep); keep in step with content/art/palette.md
P = {
    "pink": ("#F7A8C4", "#FFD6E5", "#E685A9", "#C9638B"),
    "lavender": ("#C7B5F2", "#E7DEFF", "#A38FDB", "#7F6BBF"),
    "mint": ("#9FE3C8", "#D3F6E8", "#6FC6A4", "#4A9E80"),
    "sky": ("#A6D6F7", "#D9EFFD", "#77B5E3", "#4F8FC4"),
    "butter": ("#FFE08C", "#FFF3C4", "#F5C152", "#D39A2A"),
    "peach": ("#FFC4A3", "#FFE4D3", "#F29E7A", "#CF7654"),
    "cream": ("#FFF8EF", "#FFFFFF", "#F3E3D6", "#DDC5B3"),
    "lilac": ("#D6CCE0", "#ECE6F2", "#B6A9C6", "#8F819F"),
    "skin": ("#FFF3EC", "#FFFFFF", "#F4D9CF", "#E3B9AC"),
}
BLUSH = "#FFB3C6"
WHITE = "#FFFFFF"

WRITTEN = []


def base(c):
    return P[c][0]


def light(c):
    return P[c][1]


def shade(c):
    return P[c][2]


def deep(c):
    return P[c][3]


class Svg:
    def __init__(self, w, h, vb=None, scene=None):
        self.w, self.h = w, h
        self.scene = scene  # the place a background or case card shows (data-scene), checked against the PK cases
        self.vb = vb or (0, 0, w, h)
        self.defs = []
        self.body = []
        self._ids = 0

    def uid(self, p="g"):
        self._ids += 1
        return f"{p}{self._ids}"

    def add(self, *parts):
        self.body.extend(parts)
        return self

    def lin(self, stops, x1=0, y1=0, x2=0, y2=1, units="objectBoundingBox"):
        i = self.uid("lg")
        s = "".join(f'<stop offset="{o}" stop-color="{c}"' + (f' stop-opacity="{a}"' if a is not None else "") + "/>"
                    for o, c, a in [(t + (None,))[:3] for t in stops])
        self.defs.append(f'<linearGradient id="{i}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}" gradientUnits="{units}">{s}</linearGradient>')
        return f"url(#{i})"

    def rad(self, stops, cx=0.5, cy=0.5, r=0.5, units="objectBoundingBox"):
        i = self.uid("rg")
        s = "".join(f'<stop offset="{o}" stop-color="{c}"' + (f' stop-opacity="{a}"' if a is not None else "") + "/>"
                    for o, c, a in [(t + (None,))[:3] for t in stops])
        self.defs.append(f'<radialGradient id="{i}" cx="{cx}" cy="{cy}" r="{r}" gradientUnits="{units}">{s}</radialGradient>')
        return f"url(#{i})"

    def clip(self, inner):
        i = self.uid("cp")
        self.defs.append(f'<clipPath id="{i}">{inner}</clipPath>')
        return f"url(#{i})"

    def text(self):
        vb = " ".join(fmt(v) for v in self.vb)
        d = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        sc = f' data-scene="{self.scene}"' if self.scene else ""
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{fmt(self.w)}" height="{fmt(self.h)}" viewBox="{vb}"{sc}>\n'
                + d + "\n" + "\n".join(self.body) + "\n</svg>\n")

    def save(self, rel):
        """rel: asset path without extension, e.g. 'Assets/Brivo/UI/common/btn_primary'."""
        path = os.path.join(ASSETS, rel + ".svg")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", encoding="utf-8") as f:
            f.write(self.text())
        WRITTEN.append((rel, self.w, self.h))
        return path


def fmt(v):
    if isinstance(v, float):
        s = f"{v:.2f}".rstrip("0").rstrip(".")
        return s if s not in ("-0", "") else "0"
    return str(v)


def attrs(**kw):
    out = []
    for k, v in kw.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        out.append(f'{k}="{fmt(v) if isinstance(v, (int, float)) else v}"')
    return " ".join(out)


def rect(x, y, w, h, r=0, **kw):
    return f'<rect x="{fmt(x)}" y="{fmt(y)}" width="{fmt(w)}" height="{fmt(h)}" rx="{fmt(r)}" {attrs(**kw)}/>'


def circle(cx, cy, r, **kw):
    return f'<circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(r)}" {attrs(**kw)}/>'


def ellipse(cx, cy, rx, ry, **kw):
    return f'<ellipse cx="{fmt(cx)}" cy="{fmt(cy)}" rx="{fmt(rx)}" ry="{fmt(ry)}" {attrs(**kw)}/>'


def path(d, **kw):
    return f'<path d="{d}" {attrs(**kw)}/>'


def g(inner, **kw):
    if isinstance(inner, (list, tuple)):
        inner = "\n".join(inner)
    return f"<g {attrs(**kw)}>{inner}</g>"


def outline(sw=6):
    return dict(stroke=INK, stroke_width=sw, stroke_linejoin="round", stroke_linecap="round")


def poly(points, close=True):
    d = "M" + " L".join(f"{fmt(x)} {fmt(y)}" for x, y in points)
    return d + (" Z" if close else "")


def star_points(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + i * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def round_star(cx, cy, r1, r2, n=5, rot=-90):
    """A star with softly rounded points (quadratic curves through the inner points)."""
    pts = star_points(cx, cy, r1, r2, n, rot)
    d = ""
    m = len(pts)
    for i in range(m):
        p0, p1 = pts[i], pts[(i + 1) % m]
        mid = ((p0[0] + p1[0]) / 2, (p0[1] + p1[1]) / 2)
        if i == 0:
            d += f"M{fmt(mid[0])} {fmt(mid[1])}"
        nxt = pts[(i + 2) % m]
        mid2 = ((p1[0] + nxt[0]) / 2, (p1[1] + nxt[1]) / 2)
        d += f" Q{fmt(p1[0])} {fmt(p1[1])} {fmt(mid2[0])} {fmt(mid2[1])}"
    return d + " Z"


def heart_d(cx, cy, s):
    """Heart centred at cx,cy fitting roughly a 2s x 2s box."""
    return (f"M{fmt(cx)} {fmt(cy + s * 0.9)} "
            f"C{fmt(cx - s * 1.25)} {fmt(cy + s * 0.05)} {fmt(cx - s * 0.95)} {fmt(cy - s * 0.95)} {fmt(cx - s * 0.45)} {fmt(cy - s * 0.9)} "
            f"C{fmt(cx - s * 0.15)} {fmt(cy - s * 0.88)} {fmt(cx)} {fmt(cy - s * 0.6)} {fmt(cx)} {fmt(cy - s * 0.45)} "
            f"C{fmt(cx)} {fmt(cy - s * 0.6)} {fmt(cx + s * 0.15)} {fmt(cy - s * 0.88)} {fmt(cx + s * 0.45)} {fmt(cy - s * 0.9)} "
            f"C{fmt(cx + s * 0.95)} {fmt(cy - s * 0.95)} {fmt(cx + s * 1.25)} {fmt(cy + s * 0.05)} {fmt(cx)} {fmt(cy + s * 0.9)} Z")


def diamond_gem(cx, cy, s, sw=6):
    """Faceted gem, s = half width."""
    top = cy - s * 0.62
    mid = cy - s * 0.12
    bot = cy + s * 0.9
    outer = poly([(cx - s * 0.55, top), (cx + s * 0.55, top), (cx + s, mid), (cx, bot), (cx - s, mid)])
    parts = [
        path(outer, fill=base("sky")),
        path(poly([(cx - s * 0.55, top), (cx - s * 0.2, mid), (cx - s, mid)]), fill=light("sky")),
        path(poly([(cx - s * 0.55, top), (cx + s * 0.55, top), (cx + s * 0.2, mid), (cx - s * 0.2, mid)]), fill=WHITE, opacity=0.85),
        path(poly([(cx + s * 0.55, top), (cx + s, mid), (cx + s * 0.2, mid)]), fill=base("sky")),
        path(poly([(cx - s, mid), (cx - s * 0.2, mid), (cx, bot)]), fill=light("sky")),
        path(poly([(cx + s * 0.2, mid), (cx + s, mid), (cx, bot)]), fill=shade("sky")),
        path(poly([(cx - s * 0.2, mid), (cx + s * 0.2, mid), (cx, bot)]), fill=base("sky")),
        path(f"M{fmt(cx - s)} {fmt(mid)} L{fmt(cx + s)} {fmt(mid)} M{fmt(cx - s * 0.2)} {fmt(mid)} L{fmt(cx)} {fmt(bot)} L{fmt(cx + s * 0.2)} {fmt(mid)}",
             fill="none", stroke=INK, stroke_width=sw * 0.5, stroke_linejoin="round", stroke_opacity=0.55),
        path(outer, fill="none", **outline(sw)),
        path(round_star(cx - s * 0.45, top + s * 0.12, s * 0.2, s * 0.06, 4, -90), fill=WHITE),
    ]
    return "\n".join(parts)


def drop_shadow(d_or_el, dx, dy, alpha=0.18):
    return g(d_or_el, transform=f"translate({fmt(dx)} {fmt(dy)})", opacity=alpha)


# ---------------------------------------------------------------- stroke font
# Letters drawn as round-capped strokes in a box 0..width x 0..100 (y down).
FONT = {
    "A": (60, "M0 100 L30 0 L60 100 M13 64 L47 64"),
    "B": (58, "M0 50 L0 0 L30 0 C52 0 52 50 30 50 L0 50 L0 100 L34 100 C58 100 58 50 34 50"),
    "C": (58, "M57 20 C50 4 40 0 31 0 C8 0 0 26 0 50 C0 74 8 100 31 100 C40 100 50 96 57 80"),
    "D": (58, "M0 0 L0 100 L22 100 C50 100 58 76 58 50 C58 24 50 0 22 0 Z"),
    "E": (52, "M52 0 L0 0 L0 100 L52 100 M0 50 L40 50"),
    "F": (50, "M50 0 L0 0 L0 100 M0 50 L38 50"),
    "G": (60, "M57 18 C50 4 40 0 31 0 C8 0 0 26 0 50 C0 74 8 100 31 100 C52 100 60 84 60 60 L34 60"),
    "H": (58, "M0 0 L0 100 M58 0 L58 100 M0 50 L58 50"),
    "I": (30, "M0 0 L30 0 M15 0 L15 100 M0 100 L30 100"),
    "K": (56, "M0 0 L0 100 M54 0 L0 60 M17 42 L56 100"),
    "L": (50, "M0 0 L0 100 L50 100"),
    "M": (72, "M0 100 L0 0 L36 62 L72 0 L72 100"),
    "N": (60, "M0 100 L0 0 L60 100 L60 0"),
    "O": (64, "M32 0 C56 0 64 25 64 50 C64 75 56 100 32 100 C8 100 0 75 0 50 C0 25 8 0 32 0 Z"),
    "P": (56, "M0 100 L0 0 L30 0 C56 0 56 54 30 54 L0 54"),
    "R": (58, "M0 100 L0 0 L30 0 C56 0 56 54 30 54 L0 54 M28 54 L58 100"),
    "S": (56, "M54 14 C46 3 38 0 28 0 C8 0 2 12 2 25 C2 42 18 46 28 49 C44 53 56 58 56 75 C56 90 46 100 28 100 C16 100 6 96 0 86"),
    "T": (60, "M0 0 L60 0 M30 0 L30 100"),
    "U": (58, "M0 0 L0 68 C0 92 12 100 29 100 C46 100 58 92 58 68 L58 0"),
    "V": (62, "M0 0 L31 100 L62 0"),
    "W": (86, "M0 0 L20 100 L43 32 L66 100 L86 0"),
    "Y": (60, "M0 0 L30 50 L60 0 M30 50 L30 100"),
    "Z": (56, "M2 0 L56 0 L0 100 L56 100"),
    "!": (8, "M4 0 L4 62 M4 96 L4 97"),
    "?": (48, "M2 20 C6 4 16 0 26 0 C42 0 48 12 48 24 C48 40 26 44 26 64 M26 96 L26 97"),
    " ": (24, ""),
    "0": (54, "M27 0 C48 0 54 25 54 50 C54 75 48 100 27 100 C6 100 0 75 0 50 C0 25 6 0 27 0 Z"),
    "1": (44, "M4 20 L26 0 L26 100 M4 100 L44 100"),
    "2": (56, "M4 22 C8 6 18 0 28 0 C44 0 54 10 54 26 C54 46 30 62 2 100 L56 100"),
    "3": (56, "M4 14 C12 4 20 0 28 0 C46 0 52 12 52 25 C52 40 42 48 26 48 C44 48 56 58 56 74 C56 90 44 100 28 100 C16 100 6 94 2 84"),
    "4": (58, "M42 100 L42 0 L0 70 L58 70"),
    "5": (56, "M52 0 L10 0 L4 44 C12 40 20 38 28 38 C46 38 56 50 56 68 C56 88 44 100 28 100 C16 100 6 94 2 86"),
    "6": (56, "M50 8 C44 2 38 0 30 0 C10 0 2 24 2 56 C2 84 12 100 30 100 C46 100 56 88 56 70 C56 52 46 42 30 42 C16 42 6 50 2 60"),
    "7": (56, "M0 0 L56 0 L20 100"),
    "8": (56, "M28 48 C12 48 4 40 4 24 C4 10 14 0 28 0 C42 0 52 10 52 24 C52 40 44 48 28 48 C12 48 2 58 2 74 C2 90 14 100 28 100 C42 100 54 90 54 74 C54 58 44 48 28 48 Z"),
    "9": (56, "M6 92 C12 98 18 100 26 100 C46 100 54 76 54 44 C54 16 44 0 26 0 C10 0 0 12 0 30 C0 48 10 58 26 58 C40 58 50 50 54 40"),
}


def text_width(s, size, track=0.34):
    k = size / 100.0
    w = 0
    for i, ch in enumerate(s):
        cw, _ = FONT[ch]
        w += cw * k
        if i < len(s) - 1:
            w += track * 100 * k
    return w + 0.34 * 100 * k  # room for the outline stroke


def stroke_text(s, x, y, size, fill=WHITE, outline_col=INK, track=0.34, weight=1.0, shadow=True, center=True, highlight=True):
    """Chunky bubbly text from round strokes; x,y = centre (center=True) or top-left; size = cap height."""
    k = size / 100.0
    w_in = 20 * weight
    w_out = w_in + 16
    total = text_width(s, size, track)
    x0 = x - total / 2 + 0.17 * 100 * k if center else x + 0.17 * 100 * k
    y0 = y - size / 2 if center else y
    ds = []
    cx = x0
    for ch in s:
        cw, d = FONT[ch]
        if d:
            ds.append(f'<path d="{d}" transform="translate({fmt(cx)} {fmt(y0)}) scale({fmt(k)})"/>')
        cx += (cw + track * 100) * k
    letters = "".join(ds)
    out = []
    if shadow:
        out.append(g(letters, fill="none", stroke=outline_col, stroke_width=fmt(w_out), stroke_linecap="round",
                     stroke_linejoin="round", opacity=0.25, transform=f"translate({fmt(size * 0.05)} {fmt(size * 0.07)})"))
    out.append(g(letters, fill="none", stroke=outline_col, stroke_width=fmt(w_out), stroke_linecap="round", stroke_linejoin="round"))
    out.append(g(letters, fill="none", stroke=fill, stroke_width=fmt(w_in), stroke_linecap="round", stroke_linejoin="round"))
    if highlight:
        out.append(g(letters, fill="none", stroke=WHITE, stroke_width=fmt(w_in * 0.28), stroke_linecap="round",
                     stroke_linejoin="round", opacity=0.55, transform=f"translate({fmt(-w_in * 0.18 * k)} {fmt(-w_in * 0.22 * k)})"))
    return "\n".join(out)
