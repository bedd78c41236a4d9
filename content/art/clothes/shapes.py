"""Drawing kit for clothing pieces on the body canvas (1000 x 2000, y down).

A piece is filled in its shade tone, then a copy nudged up-left in the base tone is clipped to it, so light
falls from the top left like on the body; patterns sit clipped inside; the ink outline goes on top."""
import math
import re

from colors import INK

SW = 5  # outline width on the body canvas


def f(v):
    s = f"{v:.1f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def pt(p):
    return f"{f(p[0])} {f(p[1])}"


def bbox_of(d):
    """Rough bounds of an absolute path (M L Q C A Z): end and control points."""
    xs, ys = [], []
    for cmd, args in re.findall(r"([MLQCAZ])([^MLQCAZ]*)", d):
        nums = [float(n) for n in re.findall(r"-?\d+(?:\.\d+)?", args)]
        if cmd == "A":
            for i in range(0, len(nums), 7):
                r = nums[i]
                xs += [nums[i + 5] - r, nums[i + 5] + r]
                ys += [nums[i + 6] - r, nums[i + 6] + r]
        else:
            xs += nums[0::2]
            ys += nums[1::2]
    return min(xs), min(ys), max(xs), max(ys)


def smooth(points, close=True):
    """A closed soft shape through the midpoints of a polygon, the corners as controls."""
    n = len(points)
    mids = [((points[i][0] + points[(i + 1) % n][0]) / 2, (points[i][1] + points[(i + 1) % n][1]) / 2) for i in range(n)]
    d = f"M{pt(mids[-1])}"
    for i in range(n):
        d += f" Q{pt(points[i])} {pt(mids[i])}"
    return d + " Z"


def poly(points, close=True):
    return "M" + " L".join(pt(p) for p in points) + (" Z" if close else "")


def mirror_d(d, cx=500):
    """Mirror an absolute path about x = cx (arc sweep flags flip)."""
    out = []
    for cmd, args in re.findall(r"([MLQCAZ])([^MLQCAZ]*)", d):
        nums = [float(n) for n in re.findall(r"-?\d+(?:\.\d+)?", args)]
        if cmd == "A":
            res = []
            for i in range(0, len(nums), 7):
                rx, ry, rot, large, sweep, x, y = nums[i:i + 7]
                res += [rx, ry, -rot, large, 1 - sweep, 2 * cx - x, y]
            nums = res
        elif cmd != "Z":
            nums = [2 * cx - v if k % 2 == 0 else v for k, v in enumerate(nums)]
        out.append(cmd + " ".join(f(v) for v in nums))
    return " ".join(out)


def mx(p, cx=500):
    return (2 * cx - p[0], p[1])


class Doc:
    """One item's canvas: defs plus the pieces of each slot group."""

    def __init__(self, key):
        self.key = key
        self.defs = []
        self.groups = {}
        self.n = 0

    def uid(self, p):
        self.n += 1
        return f"{self.key}_{p}{self.n}"

    def clip(self, d):
        i = self.uid("cp")
        self.defs.append(f'<clipPath id="{i}"><path d="{d}"/></clipPath>')
        return i

    def grad(self, stops, vertical=True):
        i = self.uid("lg")
        s = "".join(f'<stop offset="{o}" stop-color="{c}"/>' for o, c in stops)
        x2, y2 = (0, 1) if vertical else (1, 0)
        self.defs.append(f'<linearGradient id="{i}" x1="0" y1="0" x2="{x2}" y2="{y2}">{s}</linearGradient>')
        return f"url(#{i})"

    def add(self, slot, *parts):
        self.groups.setdefault(slot, []).extend(parts)

    def piece(self, slot, d, col, stroke_d=None, shade=(-10, -4), pattern=None, detail=(), sw=SW, opacity=None):
        """col = (base, light, shade, deep). stroke_d: the outline when it must skip a joint cap (None = d)."""
        base, light, shd, deep = col
        cp = self.clip(d)
        op = f' opacity="{opacity}"' if opacity is not None else ""
        out = [f'<g{op}>', f'<path d="{d}" fill="{shd}"/>', f'<g clip-path="url(#{cp})">',
               f'<path d="{d}" fill="{base}" transform="translate({shade[0]} {shade[1]})"/>']
        if pattern:
            out.append(pattern_svg(pattern, bbox_of(d), col))
        out += list(detail)
        out.append("</g>")
        if sw:
            out.append(f'<path d="{stroke_d or d}" fill="none" stroke="{INK}" stroke-width="{sw}" stroke-linejoin="round" stroke-linecap="round"/>')
        out.append("</g>")
        self.add(slot, "".join(out))

    def line(self, slot, d, color=INK, w=4, opacity=None, cap="round"):
        op = f' opacity="{opacity}"' if opacity is not None else ""
        self.add(slot, f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{w}" stroke-linecap="{cap}" stroke-linejoin="round"{op}/>')

    def fill(self, slot, d, color, opacity=None, stroke=False, sw=SW):
        op = f' opacity="{opacity}"' if opacity is not None else ""
        st = f' stroke="{INK}" stroke-width="{sw}" stroke-linejoin="round" stroke-linecap="round"' if stroke else ""
        self.add(slot, f'<path d="{d}" fill="{color}"{op}{st}/>')

    def svg(self, order, extra_under="", view=None):
        vb = view or (0, 0, 1000, 2000)
        out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{f(vb[2])}" height="{f(vb[3])}" viewBox="{" ".join(f(v) for v in vb)}">',
               "<defs>" + "".join(self.defs) + "</defs>", extra_under]
        for s in order:
            if s in self.groups:
                out.append(f'<g id="{s}">' + "\n".join(self.groups[s]) + "</g>")
        out.append("</svg>\n")
        return "\n".join(out)


# ---- limbs -------------------------------------------------------------------------------------------------

K = 0.5523


def band(p0, p1, w0, w1, top="round", bottom="round", top_r=None, bottom_r=None):
    """A piece along p0 -> p1 with half widths w0, w1. Ends: 'round' (outlined half circle), 'cap' (a fill-only
    half circle of radius w-3 centred on the joint, for the side that meets another piece), 'flat'.
    Returns (fill path, outline path)."""
    L = math.hypot(p1[0] - p0[0], p1[1] - p0[1])
    u = ((p1[0] - p0[0]) / L, (p1[1] - p0[1]) / L)
    n = (-u[1], u[0])

    def P(c, du, dn):
        return (c[0] + u[0] * du + n[0] * dn, c[1] + u[1] * du + n[1] * dn)

    def half(c, w, sign, r):
        # from c + n*w*sign ... around c + u*sign_dir ... to c - n*w*sign; sign=+1 bulges along +u
        r = r if r is not None else w
        a, b = P(c, 0, w * sign), P(c, 0, -w * sign)
        if r != w:
            a2, b2 = P(c, 0, r * sign), P(c, 0, -r * sign)
        else:
            a2, b2 = a, b
        s = sign
        m = P(c, r * s, 0)
        seg = ""
        if r != w:
            seg += f" L{pt(a2)}"
        seg += (f" C{pt(P(c, r * K * s, r * s))} {pt(P(c, r * s, r * K * s))} {pt(m)}"
                f" C{pt(P(c, r * s, -r * K * s))} {pt(P(c, r * K * s, -r * s))} {pt(b2)}")
        if r != w:
            seg += f" L{pt(b)}"
        return seg

    a_l, a_r = P(p0, 0, w0), P(p0, 0, -w0)
    b_l, b_r = P(p1, 0, w1), P(p1, 0, -w1)
    # walk: a_l -> b_l -> bottom -> b_r -> a_r -> top -> a_l
    d = f"M{pt(a_l)} L{pt(b_l)}"
    s = f"M{pt(a_l)} L{pt(b_l)}"
    if bottom == "round":
        seg = half(p1, w1, 1, bottom_r)
        d += seg; s += seg
    elif bottom == "cap":
        seg = half(p1, w1, 1, max(4, w1 - 3))
        d += seg
        s = s + f" M{pt(b_r)}"
    else:
        d += f" L{pt(b_r)}"; s += f" L{pt(b_r)}"
    d += f" L{pt(a_r)}"; s += f" L{pt(a_r)}"
    if top == "round":
        seg = half(p0, w0, -1, top_r)
        d += seg; s += seg
    elif top == "cap":
        d += half(p0, w0, -1, max(4, w0 - 3))
    else:
        d += f" L{pt(a_l)}"; s += f" L{pt(a_l)}"
    return d + " Z", s


def along(p0, p1, t):
    return (p0[0] + (p1[0] - p0[0]) * t, p0[1] + (p1[1] - p0[1]) * t)


# Joints of the base body (canvas).
SH_R, EL_R, WR_R = (396, 678), (366, 915), (352, 1138)
SH_L, EL_L, WR_L = mx(SH_R), mx(EL_R), mx(WR_R)
HIP_R, KN_R, AN_R = (450, 1070), (441, 1470), (435, 1856)
HIP_L, KN_L, AN_L = mx(HIP_R), mx(KN_R), mx(AN_R)


# ---- patterns ----------------------------------------------------------------------------------------------

def heart(cx, cy, s):
    return (f"M{f(cx)} {f(cy + s * 0.9)} C{f(cx - s * 1.25)} {f(cy + s * 0.05)} {f(cx - s * 0.95)} {f(cy - s * 0.95)} "
            f"{f(cx - s * 0.45)} {f(cy - s * 0.9)} C{f(cx - s * 0.15)} {f(cy - s * 0.88)} {f(cx)} {f(cy - s * 0.6)} {f(cx)} {f(cy - s * 0.45)} "
            f"C{f(cx)} {f(cy - s * 0.6)} {f(cx + s * 0.15)} {f(cy - s * 0.88)} {f(cx + s * 0.45)} {f(cy - s * 0.9)} "
            f"C{f(cx + s * 0.95)} {f(cy - s * 0.95)} {f(cx + s * 1.25)} {f(cy + s * 0.05)} {f(cx)} {f(cy + s * 0.9)} Z")


def star(cx, cy, r1, r2, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        r = r1 if i % 2 == 0 else r2
        a = math.radians(rot + i * 180 / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return poly(pts)


def flower(cx, cy, r, petals=5):
    out = []
    for i in range(petals):
        a = math.radians(i * 360 / petals - 90)
        out.append(f'<circle cx="{f(cx + math.cos(a) * r)}" cy="{f(cy + math.sin(a) * r)}" r="{f(r * 0.75)}"/>')
    return out


def pattern_svg(kind, bb, col):
    base, light, shd, deep = col
    x0, y0, x1, y1 = bb
    x0 -= 20; y0 -= 20; x1 += 20; y1 += 20
    out = []
    if kind == "dots":
        step = 34
        for j, y in enumerate(range(int(y0), int(y1), step)):
            for x in range(int(x0) + (step // 2 if j % 2 else 0), int(x1), step):
                out.append(f'<circle cx="{x}" cy="{y}" r="5.5"/>')
        return f'<g fill="{light}" opacity="0.9">' + "".join(out) + "</g>"
    if kind == "stripes":
        step = 30
        for x in range(int(x0) - int(y1 - y0), int(x1), step):
            out.append(f'M{x} {f(y1)} L{f(x + (y1 - y0))} {f(y0)}')
        return f'<path d="{" ".join(out)}" stroke="{light}" stroke-width="9" opacity="0.7" fill="none"/>'
    if kind == "hstripes":
        for y in range(int(y0), int(y1), 36):
            out.append(f'M{f(x0)} {y} L{f(x1)} {y}')
        return f'<path d="{" ".join(out)}" stroke="{light}" stroke-width="12" opacity="0.75" fill="none"/>'
    if kind == "check":
        step = 40
        v = " ".join(f"M{x} {f(y0)} L{x} {f(y1)}" for x in range(int(x0), int(x1), step))
        h = " ".join(f"M{f(x0)} {y} L{f(x1)} {y}" for y in range(int(y0), int(y1), step))
        return (f'<path d="{v}" stroke="{light}" stroke-width="16" opacity="0.55" fill="none"/>'
                f'<path d="{h}" stroke="{light}" stroke-width="16" opacity="0.55" fill="none"/>'
                f'<path d="{v}" stroke="{deep}" stroke-width="2" opacity="0.35" fill="none"/>')
    if kind == "hearts":
        step = 52
        for j, y in enumerate(range(int(y0), int(y1), step)):
            for x in range(int(x0) + (step // 2 if j % 2 else 0), int(x1), step):
                out.append(f'<path d="{heart(x, y, 9)}"/>')
        return f'<g fill="{light}" opacity="0.95">' + "".join(out) + "</g>"
    if kind == "stars":
        step = 58
        for j, y in enumerate(range(int(y0), int(y1), step)):
            for x in range(int(x0) + (step // 2 if j % 2 else 0), int(x1), step):
                out.append(f'<path d="{star(x, y, 10, 4.5)}"/>')
        return f'<g fill="#FFF3C4" opacity="0.95">' + "".join(out) + "</g>"
    if kind == "flowers":
        step = 64
        for j, y in enumerate(range(int(y0), int(y1), step)):
            for x in range(int(x0) + (step // 2 if j % 2 else 0), int(x1), step):
                out.append(f'<g fill="{light}">' + "".join(flower(x, y, 7)) + f'</g><circle cx="{x}" cy="{y}" r="4" fill="#FFE08C"/>')
        return "".join(out)
    if kind == "denim":
        for x in range(int(x0), int(x1), 9):
            out.append(f"M{x} {f(y0)} L{x + 40} {f(y1)}")
        return f'<path d="{" ".join(out)}" stroke="{light}" stroke-width="1.6" opacity="0.35" fill="none"/>'
    if kind == "knit":
        for x in range(int(x0), int(x1), 16):
            out.append(f"M{x} {f(y0)} L{x} {f(y1)}")
        return f'<path d="{" ".join(out)}" stroke="{deep}" stroke-width="2.5" opacity="0.22" fill="none"/>'
    if kind == "quilt":
        for y in range(int(y0), int(y1), 56):
            out.append(f"M{f(x0)} {y} L{f(x1)} {y}")
        return f'<path d="{" ".join(out)}" stroke="{deep}" stroke-width="4" opacity="0.45" fill="none"/>'
    if kind == "sparkle":
        step = 70
        for j, y in enumerate(range(int(y0), int(y1), step)):
            for x in range(int(x0) + (step // 2 if j % 2 else 0), int(x1), step):
                out.append(f'<path d="{star(x, y, 9, 2.5, 4, -90)}"/>')
        return f'<g fill="#FFFFFF" opacity="0.9">' + "".join(out) + "</g>"
    return ""
