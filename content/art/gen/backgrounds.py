"""Portrait backgrounds (1080 x 1920): hub room, photo/PK scenes, solo-live rooms, their thumbnails and case cards.

The centre column (x 300..780, y 500..1800) is where the character stands: kept calm, props sit at the sides.
Outlines here are thinner and softer than on the UI so the backgrounds stay behind the character.
Light from the top left: windows and sun on the left, light beams fall to the lower right.
"""
import math
import random
from common import (Svg, INK, WHITE, BLUSH, P, base, light, shade, deep, rect, circle, ellipse, path, g, poly, fmt,
                    round_star, heart_d)
import icons

W, H = 1080, 1920
DYN = "Assets/Brivo/DynamicAssets/Ui"
THUMB = "Assets/Dress/DynamicAssets/thumb"
SOFT = dict(stroke=INK, stroke_width=4, stroke_opacity=0.55, stroke_linejoin="round", stroke_linecap="round")


def soft(sw=4, op=0.55):
    return dict(stroke=INK, stroke_width=sw, stroke_opacity=op, stroke_linejoin="round", stroke_linecap="round")


def blob(circles, fill, hl=None, sw=4, op=0.55, hl_op=0.55):
    """Union of circles with one outline: outline layer first, then fill, then highlights at the upper left."""
    out = [g([circle(x, y, r + sw / 2) for x, y, r in circles], fill=INK, opacity=op)]
    out.append(g([circle(x, y, r - sw / 2) for x, y, r in circles], fill=fill))
    if hl:
        out.append(g([circle(x - r * 0.22, y - r * 0.26, r * 0.55) for x, y, r in circles], fill=hl, opacity=hl_op))
    return "\n".join(out)


def cloud(x, y, s, fill=WHITE, hl=None):
    cs = [(x - 70 * s, y + 10 * s, 42 * s), (x - 20 * s, y - 22 * s, 56 * s), (x + 40 * s, y - 10 * s, 48 * s),
          (x + 84 * s, y + 14 * s, 34 * s), (x + 10 * s, y + 20 * s, 44 * s)]
    return blob(cs, fill, hl or light("sky"), sw=4, op=0.35, hl_op=0.0) + "\n" + \
        g([ellipse(x - 10 * s, y + 34 * s, 110 * s, 14 * s, fill=light("sky"), opacity=0.7)])


def vignette(s):
    return rect(0, 0, W, H, 0, fill=s.rad([(0.55, INK, 0), (1, INK, 0.22)], 0.5, 0.45, 0.75))


def light_beam(s, x0, x1, x2, x3, y1=H, op=0.18):
    return path(poly([(x0, 0), (x1, 0), (x3, y1), (x2, y1)]), fill=s.lin([(0, WHITE, op), (1, WHITE, 0)], 0, 0, 0.3, 1))


def sparkles(seed, n, area, col=WHITE, op=0.8):
    rnd = random.Random(seed)
    x0, y0, x1, y1 = area
    out = []
    for _ in range(n):
        x, y = rnd.uniform(x0, x1), rnd.uniform(y0, y1)
        r = rnd.uniform(6, 16)
        out.append(path(round_star(x, y, r, r * 0.3, 4), fill=col, opacity=op))
    return g(out)


def floor_boards(s, y0, col, vp=(540, 700)):
    out = [rect(0, y0, W, H - y0, 0, fill=s.lin([(0, shade(col)), (0.25, base(col)), (1, light(col))]))]
    lines = []
    for i in range(-8, 17):
        xb = i * 90
        # line from the vanishing direction to the bottom edge
        t = (y0 - vp[1]) / (H - vp[1])
        xt = vp[0] + (xb - vp[0]) * t
        lines.append(f"M{fmt(xt)} {y0} L{fmt(xb)} {H}")
    out.append(path(" ".join(lines), stroke=deep(col), stroke_width=3, opacity=0.35, fill="none"))
    for yy in [y0 + 60, y0 + 150, y0 + 270, y0 + 430]:
        out.append(path(f"M0 {yy} L{W} {yy}", stroke=deep(col), stroke_width=2.5, opacity=0.22))
    out.append(rect(0, y0 - 10, W, 24, 0, fill=WHITE, **soft(4)))
    return "\n".join(out)


def wall(s, col, pattern="dots", y1=1420):
    out = [rect(0, 0, W, y1, 0, fill=s.lin([(0, base(col)), (1, light(col))]))]
    if pattern == "dots":
        dots = [circle(x + (45 if (y // 90) % 2 else 0), y, 7) for y in range(40, y1, 90) for x in range(20, W + 60, 90)]
        out.append(g(dots, fill=WHITE, opacity=0.35))
    elif pattern == "stripes":
        out.append(g([rect(x, 0, 40, y1, 0) for x in range(0, W, 100)], fill=WHITE, opacity=0.22))
    elif pattern == "hearts":
        hs = [path(heart_d(x + (50 if (y // 110) % 2 else 0), y, 12)) for y in range(60, y1, 110) for x in range(30, W + 60, 100)]
        out.append(g(hs, fill=WHITE, opacity=0.33))
    elif pattern == "stars":
        ss = [path(round_star(x + (50 if (y // 120) % 2 else 0), y, 12, 5)) for y in range(60, y1, 120) for x in range(30, W + 60, 100)]
        out.append(g(ss, fill=WHITE, opacity=0.33))
    # wainscot
    out.append(rect(0, y1 - 300, W, 300, 0, fill=light(col), opacity=0.85))
    out.append(path(f"M0 {y1 - 300} L{W} {y1 - 300}", **soft(5)))
    out.append(g([rect(x, y1 - 250, 150, 200, 18, fill="none", stroke=shade(col), stroke_width=5) for x in range(40, W, 200)]))
    return "\n".join(out)


def arched_window(s, x, y, w, h, sky_top="#BFE4FB", sky_bot="#FDE7F1", curtain="pink", night=False):
    r = w / 2
    frame = f"M{x} {y + h} L{x} {y + r} A{r} {r} 0 0 1 {x + w} {y + r} L{x + w} {y + h} Z"
    clipid = s.clip(path(frame))
    sky = s.lin([(0, sky_top), (1, sky_bot)])
    inner = [rect(x, y, w, h, 0, fill=sky)]
    if night:
        inner += [circle(x + w * 0.3, y + h * 0.25, 40, fill="#FFF6D8"), sparkles(3, 12, (x, y, x + w, y + h * 0.7), WHITE, 0.9)]
    else:
        inner += [circle(x + w * 0.2, y + h * 0.22, 50, fill="#FFF6D8", opacity=0.9), cloud(x + w * 0.6, y + h * 0.35, 0.7),
                  cloud(x + w * 0.15, y + h * 0.6, 0.5)]
    inner.append(path(f"M{x} {y + h * 0.8} Q{x + w * 0.3} {y + h * 0.7} {x + w * 0.6} {y + h * 0.78} Q{x + w * 0.85} {y + h * 0.72} {x + w} {y + h * 0.76} L{x + w} {y + h} L{x} {y + h} Z",
                      fill=light("mint") if not night else "#9E8FCB"))
    out = [path(frame, fill=WHITE, stroke=INK, stroke_width=26, stroke_opacity=0.55, stroke_linejoin="round"),
           path(frame, fill="none", stroke=WHITE, stroke_width=18, stroke_linejoin="round"),
           g(inner, clip_path=clipid),
           path(f"M{x + w / 2} {y} L{x + w / 2} {y + h} M{x} {y + h * 0.55} L{x + w} {y + h * 0.55}", stroke=WHITE, stroke_width=14),
           path(f"M{x + w / 2} {y} L{x + w / 2} {y + h} M{x} {y + h * 0.55} L{x + w} {y + h * 0.55}", stroke=INK, stroke_width=3, stroke_opacity=0.3),
           rect(x - 30, y + h - 6, w + 60, 30, 10, fill=WHITE, **soft(4))]
    # curtains
    for side in (-1, 1):
        cx = x - 40 if side < 0 else x + w + 40
        d = (f"M{cx - 70 * side} {y - 60} Q{cx + 30 * side} {y + h * 0.35} {cx - 20 * side} {y + h * 0.55} "
             f"Q{cx + 60 * side} {y + h * 0.8} {cx - 10 * side} {y + h + 60} L{cx - 110 * side} {y + h + 60} "
             f"Q{cx - 140 * side} {y + h * 0.5} {cx - 130 * side} {y - 60} Z")
        out.append(path(d, fill=base(curtain), **soft(4)))
        out.append(path(f"M{cx - 95 * side} {y - 40} Q{cx - 110 * side} {y + h * 0.4} {cx - 70 * side} {y + h + 40}",
                        fill="none", stroke=light(curtain), stroke_width=10, stroke_linecap="round", opacity=0.8))
        out.append(ellipse(cx - 45 * side, y + h * 0.55, 46, 14, fill=base("butter"), **soft(3)))
    out.append(rect(x - 190, y - 80, w + 380, 30, 15, fill=deep("peach"), **soft(4)))
    return "\n".join(out)


def garland(y, x0=0, x1=W, sag=70, seed=1, bulbs=True):
    rnd = random.Random(seed)
    out = [path(f"M{x0} {y} Q{(x0 + x1) / 2} {y + sag * 2} {x1} {y}", fill="none", stroke=INK, stroke_width=3, stroke_opacity=0.5)]
    cols = ["pink", "butter", "sky", "mint", "lavender"]
    n = 11
    for i in range(1, n):
        t = i / n
        xx = (1 - t) ** 2 * x0 + 2 * (1 - t) * t * (x0 + x1) / 2 + t * t * x1
        yy = (1 - t) ** 2 * y + 2 * (1 - t) * t * (y + sag * 2) + t * t * y
        c = cols[i % len(cols)]
        if bulbs:
            out.append(circle(xx, yy + 20, 26, fill=light(c), opacity=0.45))
            out.append(ellipse(xx, yy + 18, 10, 14, fill=light(c), **soft(3)))
        else:
            out.append(path(poly([(xx - 24, yy), (xx + 24, yy), (xx, yy + 48)]), fill=base(c), **soft(3)))
    return "\n".join(out)


def rug(cx, cy, rx, ry, col):
    return "\n".join([ellipse(cx, cy + 8, rx, ry, fill=INK, opacity=0.12),
                      ellipse(cx, cy, rx, ry, fill=base(col), **soft(4)),
                      ellipse(cx, cy, rx * 0.82, ry * 0.78, fill="none", stroke=WHITE, stroke_width=6, stroke_dasharray="4 18", stroke_linecap="round"),
                      ellipse(cx, cy - ry * 0.08, rx * 0.6, ry * 0.5, fill=light(col), opacity=0.7)])


def plant(x, y, s, pot="peach"):
    leaves = []
    for a, l in [(-60, 1.0), (-30, 1.2), (0, 1.3), (30, 1.15), (60, 0.95), (-80, 0.8), (80, 0.8)]:
        ang = math.radians(a - 90)
        ex, ey = x + math.cos(ang) * 120 * s * l, y - 40 * s + math.sin(ang) * 120 * s * l
        leaves.append(path(f"M{x} {y - 30 * s} Q{(x + ex) / 2 - 30 * s} {(y + ey) / 2} {ex} {ey} Q{(x + ex) / 2 + 30 * s} {(y + ey) / 2} {x} {y - 30 * s} Z",
                           fill=base("mint"), **soft(3.5)))
    return "\n".join(leaves + [path(f"M{x - 60 * s} {y - 40 * s} L{x + 60 * s} {y - 40 * s} L{x + 44 * s} {y + 60 * s} L{x - 44 * s} {y + 60 * s} Z",
                                    fill=base(pot), **soft(4)),
                               rect(x - 70 * s, y - 52 * s, 140 * s, 24 * s, 10 * s, fill=light(pot), **soft(4))])


def shelf(x, y, w, items_seed=0):
    rnd = random.Random(items_seed)
    out = [rect(x, y, w, 24, 8, fill=WHITE, **soft(4)), path(f"M{x + 30} {y + 24} L{x + 40} {y + 60} M{x + w - 30} {y + 24} L{x + w - 40} {y + 60}", **soft(5))]
    cx = x + 20
    while cx < x + w - 60:
        kind = rnd.choice(["book", "book", "jar", "heart", "frame"])
        c = rnd.choice(["pink", "sky", "mint", "lavender", "butter", "peach"])
        if kind == "book":
            bw, bh = rnd.randint(26, 38), rnd.randint(80, 120)
            out.append(rect(cx, y - bh, bw, bh, 5, fill=base(c), **soft(3.5)))
            out.append(rect(cx + 6, y - bh + 14, bw - 12, 8, 4, fill=WHITE, opacity=0.7))
            cx += bw + 4
        elif kind == "jar":
            out.append(rect(cx, y - 80, 60, 80, 18, fill=light("sky"), **soft(3.5)))
            out.append(g([circle(cx + 18, y - 30, 9, fill=base("pink")), circle(cx + 40, y - 24, 9, fill=base("butter")),
                          circle(cx + 28, y - 48, 9, fill=base("mint"))]))
            out.append(rect(cx - 4, y - 92, 68, 18, 8, fill=base(c), **soft(3.5)))
            cx += 74
        elif kind == "heart":
            out.append(path(heart_d(cx + 34, y - 40, 32), fill=base("pink"), **soft(3.5)))
            cx += 76
        else:
            out.append(rect(cx, y - 110, 80, 110, 10, fill=base(c), **soft(3.5)))
            out.append(rect(cx + 12, y - 98, 56, 70, 6, fill=light("sky")))
            out.append(path(heart_d(cx + 40, y - 64, 14), fill=WHITE, opacity=0.9))
            cx += 92
    return "\n".join(out)


def wardrobe_rack(x, y, seed=2):
    """Clothes rail with little dresses, at the right side of a room."""
    rnd = random.Random(seed)
    out = [path(f"M{x} {y} L{x + 360} {y} M{x + 20} {y} L{x + 20} {y + 700} M{x + 340} {y} L{x + 340} {y + 700}", stroke=INK, stroke_width=16, stroke_opacity=0.5, stroke_linecap="round"),
           path(f"M{x} {y} L{x + 360} {y} M{x + 20} {y} L{x + 20} {y + 700} M{x + 340} {y} L{x + 340} {y + 700}", stroke=base("butter"), stroke_width=8, stroke_linecap="round")]
    for i in range(4):
        c = ["pink", "sky", "lavender", "mint", "peach"][(i + seed) % 5]
        dx = x + 60 + i * 78
        h = rnd.randint(260, 360)
        out.append(path(f"M{dx} {y} L{dx} {y + 20}", **soft(4)))
        out.append(path(f"M{dx - 26} {y + 20} L{dx + 26} {y + 20} L{dx + 20} {y + 80} L{dx + 48} {y + h} Q{dx} {y + h + 20} {dx - 48} {y + h} L{dx - 20} {y + 80} Z",
                        fill=base(c), **soft(4)))
        out.append(path(f"M{dx - 20} {y + 80} L{dx + 20} {y + 80}", stroke=INK, stroke_width=3, stroke_opacity=0.45))
        out.append(path(f"M{dx - 12} {y + 30} L{dx - 14} {y + 70}", stroke=WHITE, stroke_width=6, stroke_linecap="round", opacity=0.7))
    return "\n".join(out)


def mirror(x, y, w, h):
    return "\n".join([ellipse(x + w / 2, y + h / 2, w / 2 + 18, h / 2 + 18, fill=base("butter"), **soft(4)),
                      ellipse(x + w / 2, y + h / 2, w / 2, h / 2, fill=light("sky"), **soft(3)),
                      path(f"M{x + w * 0.25} {y + h * 0.3} L{x + w * 0.45} {y + h * 0.15} M{x + w * 0.25} {y + h * 0.48} L{x + w * 0.6} {y + h * 0.2}",
                           stroke=WHITE, stroke_width=10, stroke_linecap="round", opacity=0.8),
                      g([circle(x + w / 2 + (w / 2 + 18) * math.cos(a), y + h / 2 + (h / 2 + 18) * math.sin(a), 8, fill=light("butter"), **soft(2.5))
                         for a in [i * math.pi / 6 for i in range(12)]])])


def ground_spot(s, cx=540, cy=1760, rx=330, ry=70):
    return ellipse(cx, cy, rx, ry, fill=s.rad([(0, WHITE, 0.55), (1, WHITE, 0)]))


# ---------------------------------------------------------------- rooms
def room(s, col, pattern, floor_col, curtain, seed, rug_col, night=False, props="hub"):
    parts = [wall(s, col, pattern), floor_boards(s, 1420, floor_col)]
    parts.append(arched_window(s, 60, 300, 330, 620, curtain=curtain, night=night,
                               sky_top="#8F83C9" if night else "#BFE4FB", sky_bot="#D7C8F2" if night else "#FDE7F1"))
    parts.append(light_beam(s, 60, 400, 420, 1080, op=0.0 if night else 0.16))
    if props == "hub":
        parts.append(wardrobe_rack(720, 520, seed))
        parts.append(shelf(690, 380, 340, seed))
        parts.append(shoe_boxes(60, 1500))
        parts.append(plant(900, 1480, 1.1, "pink"))
    elif props == "studio":
        parts.append(shelf(680, 420, 360, seed))
        parts.append(shelf(680, 720, 360, seed + 7))
        parts.append(neon_sign(860, 1010, seed))
        parts.append(ring_light(170, 1130))
        parts.append(plant(930, 1500, 1.0, "lavender"))
    elif props == "cafe":
        pass
    parts.append(garland(70, 0, W, 60, seed, bulbs=True))
    parts.append(rug(540, 1760, 420, 110, rug_col))
    parts.append(ground_spot(s))
    parts.append(vignette(s))
    return "\n".join(parts)


def shoe_boxes(x, y):
    """A stack of boxes with a bow and a little pouf, for the hub's lower left."""
    out = [ellipse(x + 120, y + 150, 150, 22, fill=INK, opacity=0.12),
           rect(x, y + 40, 220, 110, 14, fill=base("lavender"), **soft(4)), rect(x - 10, y + 28, 240, 30, 10, fill=light("lavender"), **soft(4)),
           rect(x + 20, y - 50, 180, 80, 12, fill=base("sky"), **soft(4)), rect(x + 12, y - 60, 196, 26, 9, fill=light("sky"), **soft(4)),
           rect(x + 98, y - 60, 24, 90, 0, fill=base("pink"), **soft(3)),
           path(f"M{x + 110} {y - 60} Q{x + 80} {y - 100} {x + 70} {y - 74} Q{x + 76} {y - 58} {x + 110} {y - 60} Q{x + 140} {y - 100} {x + 150} {y - 74} Q{x + 144} {y - 58} {x + 110} {y - 60} Z",
                fill=base("pink"), **soft(3.5)),
           path(heart_d(x + 60, y + 95, 14), fill=WHITE, opacity=0.8), path(round_star(x + 160, y + 95, 14, 6), fill=WHITE, opacity=0.8)]
    return "\n".join(out)


def neon_sign(cx, cy, seed):
    sh = heart_d(cx, cy, 70)
    return "\n".join([rect(cx - 120, cy - 100, 240, 200, 30, fill=INK, opacity=0.5),
                      path(sh, fill="none", stroke=light("pink"), stroke_width=30, opacity=0.35),
                      path(sh, fill="none", stroke=base("pink"), stroke_width=12),
                      path(sh, fill="none", stroke=WHITE, stroke_width=4),
                      path(round_star(cx + 80, cy - 70, 20, 8, 4), fill=light("butter"))])


def ring_light(x, y):
    return "\n".join([path(f"M{x} {y + 40} L{x} {y + 400} M{x - 70} {y + 420} L{x} {y + 380} L{x + 70} {y + 420}", stroke=INK, stroke_width=12, stroke_opacity=0.5, stroke_linecap="round"),
                      circle(x, y - 40, 96, fill="none", stroke=WHITE, stroke_width=40, opacity=0.35),
                      circle(x, y - 40, 90, fill="none", stroke=INK, stroke_width=26, stroke_opacity=0.5),
                      circle(x, y - 40, 90, fill="none", stroke="#FFFDF2", stroke_width=18),
                      rect(x - 30, y - 80, 60, 90, 10, fill=base("pink"), **soft(3))])


# ---------------------------------------------------------------- outdoors
def sky(s, top, bottom, h=1300):
    return rect(0, 0, W, h, 0, fill=s.lin([(0, top), (1, bottom)]))


def hills(y, col, amp, seed, op=1.0):
    rnd = random.Random(seed)
    pts = []
    n = 6
    d = f"M0 {y}"
    for i in range(n):
        x1 = (i + 0.5) * W / n
        x2 = (i + 1) * W / n
        d += f" Q{fmt(x1)} {fmt(y - amp * rnd.uniform(0.5, 1.2))} {fmt(x2)} {fmt(y - rnd.uniform(-0.2, 0.3) * amp)}"
    d += f" L{W} {H} L0 {H} Z"
    return path(d, fill=col, opacity=op, **soft(4, 0.35))


def tree(x, y, s, canopy="mint", trunk="#C99A7A", blossom=False):
    cs = [(x, y - 260 * s, 110 * s), (x - 90 * s, y - 190 * s, 90 * s), (x + 90 * s, y - 190 * s, 90 * s),
          (x - 40 * s, y - 140 * s, 80 * s), (x + 50 * s, y - 130 * s, 80 * s)]
    out = [path(f"M{x - 22 * s} {y} L{x - 14 * s} {y - 160 * s} L{x + 14 * s} {y - 160 * s} L{x + 22 * s} {y} Z", fill=trunk, **soft(4)),
           blob(cs, base(canopy), light(canopy), sw=4, op=0.5, hl_op=0.7)]
    if blossom:
        rnd = random.Random(int(x))
        out.append(g([circle(x + rnd.uniform(-150, 150) * s, y - rnd.uniform(120, 340) * s, rnd.uniform(8, 14) * s, fill=WHITE, opacity=0.85)
                      for _ in range(14)]))
    return "\n".join(out)


def bush(x, y, s, col="mint", flowers=True, seed=0):
    cs = [(x - 60 * s, y, 60 * s), (x, y - 30 * s, 74 * s), (x + 64 * s, y, 58 * s)]
    out = [blob(cs, base(col), light(col), sw=4, op=0.5, hl_op=0.7)]
    if flowers:
        rnd = random.Random(seed)
        for _ in range(7):
            fx, fy = x + rnd.uniform(-100, 100) * s, y + rnd.uniform(-80, 20) * s
            fc = rnd.choice(["pink", "butter", "lavender", "cream"])
            out.append(g([circle(fx + 10 * s * math.cos(a), fy + 10 * s * math.sin(a), 8 * s, fill=base(fc) if fc != "cream" else WHITE)
                          for a in [i * 1.2566 for i in range(5)]] + [circle(fx, fy, 6 * s, fill=base("butter") if fc != "butter" else WHITE)],
                         **soft(2, 0.45)))
    return "\n".join(out)


def sun(x, y, r):
    return "\n".join([circle(x, y, r * 2.2, fill="#FFF6D8", opacity=0.35), circle(x, y, r * 1.5, fill="#FFF6D8", opacity=0.5),
                      circle(x, y, r, fill="#FFF3C4", **soft(4, 0.35))])


def path_ground(s, col):
    return path(f"M380 1350 Q540 1330 700 1350 L1000 {H} L80 {H} Z", fill=s.lin([(0, light(col)), (1, base(col))]), **soft(4, 0.35))


def scene_garden(s):
    return "\n".join([sky(s, "#A9D8F7", "#FDE9F2"), sun(170, 220, 80), cloud(720, 260, 1.1), cloud(300, 480, 0.8), cloud(900, 620, 0.6),
                      hills(1080, light("mint"), 140, 1, 0.9), hills(1230, base("mint"), 110, 2),
                      tree(140, 1250, 1.1), tree(960, 1230, 0.95, "mint"),
                      path(f"M0 1300 L{W} 1300 L{W} {H} L0 {H} Z", fill=s.lin([(0, base("mint")), (1, light("mint"))])),
                      path_ground(s, "butter"),
                      rose_arch(540, 1360),
                      bush(110, 1560, 1.3, seed=1), bush(980, 1600, 1.4, seed=2), bush(70, 1850, 1.2, seed=3), bush(1020, 1880, 1.3, seed=4),
                      ground_spot(s), sparkles(7, 10, (0, 0, W, 900)), vignette(s)])


def rose_arch(cx, base_y):
    out = [path(f"M{cx - 260} {base_y + 40} L{cx - 260} {base_y - 620} A260 260 0 0 1 {cx + 260} {base_y - 620} L{cx + 260} {base_y + 40}",
                fill="none", stroke=INK, stroke_width=34, stroke_opacity=0.5, stroke_linecap="round"),
           path(f"M{cx - 260} {base_y + 40} L{cx - 260} {base_y - 620} A260 260 0 0 1 {cx + 260} {base_y - 620} L{cx + 260} {base_y + 40}",
                fill="none", stroke=WHITE, stroke_width=24, stroke_linecap="round")]
    rnd = random.Random(5)
    for i in range(26):
        t = i / 25
        if t < 0.3:
            x, y = cx - 260, base_y - t / 0.3 * 620
        elif t > 0.7:
            x, y = cx + 260, base_y - (1 - t) / 0.3 * 620
        else:
            a = math.pi * (1 - (t - 0.3) / 0.4)
            x, y = cx + 260 * math.cos(a), base_y - 620 - 260 * math.sin(a)
        x += rnd.uniform(-18, 18)
        out.append(circle(x, y, rnd.uniform(20, 30), fill=base("mint"), **soft(3, 0.4)))
        if i % 2 == 0:
            c = rnd.choice(["pink", "pink", "butter", "cream"])
            out.append(circle(x + rnd.uniform(-10, 10), y + rnd.uniform(-10, 10), 15, fill=base(c) if c != "cream" else WHITE, **soft(3, 0.5)))
            out.append(path(f"M{x - 5} {y} Q{x} {y - 7} {x + 5} {y}", fill="none", stroke=INK, stroke_width=2.5, stroke_opacity=0.5))
    return "\n".join(out)


def scene_beach(s):
    waves = g([path(f"M0 {y} Q135 {y - 16} 270 {y} T540 {y} T810 {y} T1080 {y}", fill="none", stroke=WHITE, stroke_width=6, opacity=0.7)
               for y in range(1130, 1330, 50)])
    return "\n".join([sky(s, "#9FD3F5", "#FFE8E0", 1100), sun(200, 260, 90), cloud(760, 300, 1.0), cloud(420, 560, 0.6),
                      rect(0, 1060, W, 320, 0, fill=s.lin([(0, light("sky")), (1, base("sky"))])), waves,
                      path(f"M0 1330 Q300 1290 540 1320 Q800 1350 1080 1300 L1080 {H} L0 {H} Z", fill=s.lin([(0, light("butter")), (1, "#FFE9C7")]), **soft(4, 0.35)),
                      palm(120, 1560, 1.2), palm(990, 1500, 0.95, flip=True),
                      shell(840, 1800), shell(230, 1840, "peach"), starfish(930, 1700),
                      ground_spot(s), sparkles(8, 10, (0, 1080, W, 1300)), vignette(s)])


def palm(x, y, s, flip=False):
    k = -1 if flip else 1
    trunk = f"M{x - 20 * s} {y} Q{x + 10 * s * k} {y - 300 * s} {x + 90 * s * k} {y - 620 * s} L{x + 120 * s * k} {y - 610 * s} Q{x + 50 * s * k} {y - 300 * s} {x + 26 * s} {y} Z"
    out = [path(trunk, fill="#E2B48C", **soft(4))]
    tx, ty = x + 105 * s * k, y - 620 * s
    for a in [-160, -120, -70, -30, 10, 40]:
        ang = math.radians(a)
        ex, ey = tx + math.cos(ang) * 260 * s, ty + math.sin(ang) * 160 * s + 80 * s
        out.append(path(f"M{tx} {ty} Q{(tx + ex) / 2} {ty - 80 * s} {ex} {ey} Q{(tx + ex) / 2} {ty - 10 * s} {tx} {ty} Z", fill=base("mint"), **soft(4)))
    out.append(g([circle(tx - 14 * s, ty + 20 * s, 18 * s), circle(tx + 16 * s, ty + 24 * s, 18 * s)], fill="#C98F66", **soft(3)))
    return "\n".join(out)


def shell(x, y, col="pink"):
    return "\n".join([path(f"M{x - 40} {y} Q{x} {y - 70} {x + 40} {y} Q{x} {y + 16} {x - 40} {y} Z", fill=base(col), **soft(3.5)),
                      path(f"M{x} {y + 8} L{x} {y - 40} M{x - 16} {y + 6} L{x - 22} {y - 30} M{x + 16} {y + 6} L{x + 22} {y - 30}", stroke=INK, stroke_width=2.5, stroke_opacity=0.45)])


def starfish(x, y):
    return path(round_star(x, y, 44, 18), fill=base("peach"), **soft(3.5))


def scene_city(s):
    out = [sky(s, "#BFE3FA", "#FDEBF3", 1400), cloud(300, 200, 0.9), cloud(860, 360, 0.7)]
    rnd = random.Random(11)
    # far buildings
    x = -20
    while x < W:
        bw = rnd.randint(140, 220)
        bh = rnd.randint(380, 640)
        out.append(rect(x, 1220 - bh, bw, bh + 200, 14, fill=light(rnd.choice(["lavender", "sky", "pink"])), **soft(3, 0.3)))
        x += bw - 10
    # near facades at the sides
    for side, col in [(0, "pink"), (1, "butter")]:
        bx = -40 if side == 0 else 760
        out.append(rect(bx, 420, 360, 1100, 20, fill=base(col), **soft(4)))
        for r in range(4):
            for c in range(2):
                wx, wy = bx + 70 + c * 140, 500 + r * 220
                out.append(rect(wx, wy, 90, 130, 45, fill=light("sky"), **soft(3.5)))
                out.append(rect(wx - 10, wy + 126, 110, 16, 6, fill=WHITE, **soft(3)))
                out.append(path(f"M{wx + 20} {wy + 30} L{wx + 40} {wy + 14}", stroke=WHITE, stroke_width=8, stroke_linecap="round", opacity=0.8))
        # awning
        aw = "".join(f'<path d="M{bx + i * 60} 1280 L{bx + i * 60 + 60} 1280 L{bx + i * 60 + 60} 1340 Q{bx + i * 60 + 30} 1370 {bx + i * 60} 1340 Z" fill="{WHITE if i % 2 else base("pink" if col != "pink" else "lavender")}"/>'
                     for i in range(6))
        out.append(g(aw, **soft(3)))
    out.append(path(f"M0 1450 L{W} 1450 L{W} {H} L0 {H} Z", fill=s.lin([(0, "#E9DDF0"), (1, "#F7F0FA")]), **soft(4, 0.35)))
    out.append(g([path(f"M0 {y} L{W} {y}") for y in (1540, 1660, 1820)], stroke=INK, stroke_width=3, stroke_opacity=0.18))
    out.append(lamp_post(150, 1520))
    out.append(plant(960, 1560, 1.0, "sky"))
    out.append(garland(600, 300, 780, 50, 4, bulbs=False))
    out += [ground_spot(s), vignette(s)]
    return "\n".join(out)


def lamp_post(x, y):
    return "\n".join([path(f"M{x} {y} L{x} {y - 700}", stroke=INK, stroke_width=22, stroke_opacity=0.5, stroke_linecap="round"),
                      path(f"M{x} {y} L{x} {y - 700}", stroke=deep("lavender"), stroke_width=12, stroke_linecap="round"),
                      circle(x, y - 740, 70, fill="#FFF6D8", opacity=0.5),
                      path(f"M{x - 40} {y - 700} L{x + 40} {y - 700} L{x + 30} {y - 780} L{x - 30} {y - 780} Z", fill="#FFF3C4", **soft(4)),
                      path(f"M{x - 46} {y - 780} L{x + 46} {y - 780} L{x} {y - 820} Z", fill=deep("lavender"), **soft(4))])


def scene_cafe(s):
    out = [wall(s, "peach", "stripes", 1380), floor_boards(s, 1380, "cream")]
    # menu board and arched window
    out.append(arched_window(s, 70, 320, 300, 560, curtain="mint"))
    out.append(rect(700, 300, 320, 420, 24, fill="#6E5A74", **soft(6, 0.6)))
    out.append(rect(716, 316, 288, 388, 16, fill="none", stroke=base("butter"), stroke_width=6))
    out.append(g([path(f"M750 {y} L{950 - (y % 3) * 20} {y}", stroke=WHITE, stroke_width=8, stroke_linecap="round", opacity=0.8) for y in range(420, 680, 60)]))
    out.append(g(icons.heart(), transform="translate(812 330) scale(0.9)"))
    # hanging lamps
    for x in (300, 540, 780):
        out.append(path(f"M{x} 0 L{x} 160", stroke=INK, stroke_width=4, stroke_opacity=0.5))
        out.append(circle(x, 220, 70, fill="#FFF6D8", opacity=0.45))
        out.append(path(f"M{x - 60} 220 Q{x} 130 {x + 60} 220 Z", fill=base("mint") if x != 540 else base("pink"), **soft(4)))
    # counter at the right with cakes
    out.append(rect(760, 1060, 360, 360, 20, fill=base("mint"), **soft(4)))
    out.append(rect(740, 1040, 380, 40, 16, fill=WHITE, **soft(4)))
    out.append(cake(850, 1040))
    out.append(cup(980, 1040))
    # table at the left
    out.append(ellipse(170, 1500, 150, 34, fill=WHITE, **soft(4)))
    out.append(path("M170 1534 L170 1720 M110 1730 L230 1730", stroke=INK, stroke_width=14, stroke_opacity=0.5, stroke_linecap="round"))
    out.append(cup(170, 1500))
    out += [rug(540, 1760, 400, 100, "mint"), ground_spot(s), vignette(s)]
    return "\n".join(out)


def cake(x, y):
    return "\n".join([rect(x - 60, y - 90, 120, 90, 14, fill=light("pink"), **soft(4)),
                      path(f"M{x - 60} {y - 70} Q{x - 40} {y - 50} {x - 20} {y - 70} Q{x} {y - 50} {x + 20} {y - 70} Q{x + 40} {y - 50} {x + 60} {y - 70} L{x + 60} {y - 90} L{x - 60} {y - 90} Z",
                           fill=WHITE, **soft(3)),
                      circle(x, y - 106, 16, fill=base("pink"), **soft(3))])


def cup(x, y):
    return "\n".join([path(f"M{x - 40} {y - 70} L{x + 40} {y - 70} L{x + 32} {y} L{x - 32} {y} Z", fill=WHITE, **soft(4)),
                      path(f"M{x + 38} {y - 56} Q{x + 66} {y - 50} {x + 36} {y - 22}", fill="none", **soft(5)),
                      path(heart_d(x, y - 38, 11), fill=base("pink")),
                      path(f"M{x - 10} {y - 90} Q{x - 20} {y - 110} {x - 6} {y - 128} M{x + 10} {y - 90} Q{x} {y - 110} {x + 14} {y - 128}",
                           fill="none", stroke=WHITE, stroke_width=6, stroke_linecap="round", opacity=0.9)])


def scene_stage(s):
    out = [rect(0, 0, W, H, 0, fill=s.lin([(0, "#8C7BC4"), (1, "#D7B8E8")]))]
    # spotlights from the top left and right, meeting at the centre
    for x0, col in [(120, "pink"), (960, "sky"), (540, "butter")]:
        out.append(path(poly([(x0 - 40, 0), (x0 + 40, 0), (540 + 300, 1800), (540 - 300, 1800)]),
                        fill=s.lin([(0, light(col), 0.5), (1, light(col), 0.05)])))
    # curtains
    for side in (-1, 1):
        cx = 0 if side < 0 else W
        d = f"M{cx} 0 L{cx - side * 300} 0 Q{cx - side * 200} 700 {cx - side * 150} 1200 Q{cx - side * 110} 1500 {cx - side * 60} 1600 L{cx} 1600 Z"
        out.append(path(d, fill=base("pink"), **soft(5)))
        for k in (0.3, 0.55, 0.8):
            out.append(path(f"M{cx - side * 300 * k} 0 Q{cx - side * 220 * k} 800 {cx - side * 120 * k} 1590", fill="none", stroke=shade("pink"), stroke_width=10, stroke_linecap="round"))
        out.append(ellipse(cx - side * 160, 1150, 60, 20, fill=base("butter"), **soft(3)))
    out.append(path(f"M0 0 L{W} 0 L{W} 120 Q{W * 0.75} 200 540 130 Q{W * 0.25} 200 0 120 Z", fill=shade("pink"), **soft(5)))
    out.append(g([path(f"M{x} 130 Q{x + 45} 190 {x + 90} 130", fill="none", stroke=base("butter"), stroke_width=8) for x in range(0, W, 90)]))
    # stage floor
    out.append(path(f"M0 1500 L{W} 1500 L{W} {H} L0 {H} Z", fill=s.lin([(0, deep("lavender")), (1, base("lavender"))]), **soft(5)))
    out.append(rect(0, 1490, W, 30, 0, fill=base("butter"), **soft(4)))
    out.append(g([circle(x, 1505, 6, fill=WHITE) for x in range(30, W, 60)]))
    out.append(ellipse(540, 1760, 360, 80, fill=s.rad([(0, WHITE, 0.6), (1, WHITE, 0)])))
    out.append(sparkles(21, 26, (0, 150, W, 1400), WHITE, 0.85))
    out.append(vignette(s))
    return "\n".join(out)


def scene_night(s):
    out = [rect(0, 0, W, H, 0, fill=s.lin([(0, "#6F63A8"), (0.6, "#B7A3DF"), (1, "#F2C9DE")]))]
    out.append(circle(250, 300, 180, fill="#FFF6D8", opacity=0.2))
    out.append(circle(250, 300, 100, fill="#FFF3C4", **soft(4, 0.35)))
    out.append(circle(290, 280, 86, fill="#7F73B6"))  # crescent cut
    out.append(sparkles(31, 40, (0, 0, W, 1000), WHITE, 0.9))
    out.append(g([path(round_star(x, y, 18, 7), fill=light("butter")) for x, y in [(700, 200), (900, 460), (560, 640), (120, 760)]]))
    rnd = random.Random(4)
    x = -10
    while x < W:
        bw, bh = rnd.randint(100, 180), rnd.randint(260, 520)
        out.append(rect(x, 1380 - bh, bw, bh + 100, 10, fill="#8D7CC0", **soft(3, 0.3)))
        for wy in range(1380 - bh + 40, 1360, 70):
            for wx in range(x + 20, x + bw - 30, 50):
                if rnd.random() < 0.45:
                    out.append(rect(wx, wy, 24, 34, 6, fill="#FFF0B8", opacity=0.9))
        x += bw - 6
    out.append(path(f"M0 1420 L{W} 1420 L{W} {H} L0 {H} Z", fill=s.lin([(0, "#C9B8E8"), (1, "#EBDDF5")]), **soft(4, 0.35)))
    out.append(path("M0 1420 L1080 1420 L1080 1470 L0 1470 Z", fill="#E6D6F2", **soft(3, 0.35)))
    out.append(g([path(f"M{x} 1420 L{x} 1360 M{x - 10} 1380 L{x + 110} 1380", stroke=INK, stroke_width=8, stroke_opacity=0.4) for x in range(0, W, 120)]))
    out.append(garland(1180, 0, W, 40, 6, bulbs=True))
    out.append(lamp_post(950, 1560))
    out += [ground_spot(s), vignette(s)]
    return "\n".join(out)


def scene_blossom(s):
    rnd = random.Random(9)
    petals = g([path(heart_d(rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(8, 14)), fill=WHITE if i % 3 == 0 else light("pink"),
                     opacity=0.9, transform=f"rotate({rnd.randint(0, 360)} {0} {0})") for i in range(0)])
    pet = []
    for i in range(60):
        x, y, r = rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(8, 14)
        pet.append(g(path(heart_d(0, 0, r), fill=WHITE if i % 3 == 0 else light("pink"), **soft(2, 0.3)),
                     transform=f"translate({fmt(x)} {fmt(y)}) rotate({rnd.randint(0, 360)})"))
    return "\n".join([sky(s, "#B9E0F8", "#FFE6EF"), sun(860, 220, 70), cloud(300, 300, 0.9),
                      hills(1100, "#F6D3E2", 120, 3, 0.9), hills(1240, light("mint"), 100, 4),
                      tree(160, 1320, 1.5, "pink", blossom=True), tree(940, 1300, 1.3, "pink", blossom=True),
                      tree(620, 1120, 0.55, "pink"),
                      path(f"M0 1330 L{W} 1330 L{W} {H} L0 {H} Z", fill=s.lin([(0, base("mint")), (1, light("mint"))])),
                      path_ground(s, "pink"), bench(860, 1600),
                      bush(90, 1820, 1.2, "pink", seed=7),
                      ground_spot(s), petals, g(pet), vignette(s)])


def bench(x, y):
    return "\n".join([rect(x - 120, y - 120, 240, 26, 10, fill=WHITE, **soft(4)),
                      rect(x - 130, y - 40, 260, 26, 10, fill=WHITE, **soft(4)),
                      path(f"M{x - 100} {y - 14} L{x - 100} {y + 40} M{x + 100} {y - 14} L{x + 100} {y + 40} M{x - 100} {y - 94} L{x - 100} {y - 40} M{x + 100} {y - 94} L{x + 100} {y - 40}",
                           stroke=INK, stroke_width=12, stroke_opacity=0.5, stroke_linecap="round")])


def scene_snow(s):
    rnd = random.Random(12)
    flakes = g([circle(rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(4, 10), fill=WHITE, opacity=0.9) for _ in range(90)])
    out = [sky(s, "#A9CFF0", "#EAF4FD", 1400), cloud(700, 260, 1.0), cloud(200, 420, 0.8),
           hills(1040, "#E3EEFA", 150, 5), hills(1200, WHITE, 120, 6)]
    for x, y, sc in [(120, 1340, 1.3), (960, 1300, 1.1), (300, 1130, 0.6), (800, 1110, 0.5)]:
        out.append(pine(x, y, sc))
    out.append(path(f"M0 1320 Q540 1270 1080 1320 L1080 {H} L0 {H} Z", fill=s.lin([(0, WHITE), (1, "#EAF2FB")]), **soft(4, 0.35)))
    out.append(snowman(930, 1660))
    out += [flakes, ground_spot(s, ry=60), vignette(s)]
    return "\n".join(out)


def pine(x, y, s):
    out = [rect(x - 18 * s, y - 60 * s, 36 * s, 80 * s, 6 * s, fill="#C99A7A", **soft(3))]
    for i, (w, yy) in enumerate([(170, 0), (140, -120), (100, -230)]):
        out.append(path(poly([(x - w * s, y - 40 * s + yy * s), (x + w * s, y - 40 * s + yy * s), (x, y - 220 * s + yy * s)]), fill=base("mint"), **soft(4)))
        out.append(path(f"M{x - w * s * 0.9} {y - 44 * s + yy * s} Q{x} {y - 80 * s + yy * s} {x + w * s * 0.9} {y - 44 * s + yy * s} L{x + w * s * 0.5} {y - 110 * s + yy * s} L{x - w * s * 0.5} {y - 110 * s + yy * s} Z",
                        fill=WHITE, opacity=0.9))
    return "\n".join(out)


def snowman(x, y):
    return "\n".join([circle(x, y, 90, fill=WHITE, **soft(4)), circle(x, y - 130, 60, fill=WHITE, **soft(4)),
                      circle(x - 20, y - 140, 7, fill=INK), circle(x + 20, y - 140, 7, fill=INK),
                      path(f"M{x} {y - 124} L{x + 40} {y - 116} L{x} {y - 110} Z", fill=base("peach"), **soft(2.5)),
                      path(f"M{x - 60} {y - 80} Q{x} {y - 60} {x + 60} {y - 80} L{x + 64} {y - 64} Q{x} {y - 44} {x - 64} {y - 64} Z", fill=base("pink"), **soft(3.5)),
                      circle(x - 28, y - 124, 9, fill=BLUSH), circle(x + 28, y - 124, 9, fill=BLUSH)])


def scene_castle(s):
    rainbow = g([path(f"M-100 1200 A640 640 0 0 1 1180 1200", fill="none", stroke=c, stroke_width=40, opacity=0.55)
                 for c in [base("pink"), base("peach"), base("butter"), base("mint"), base("sky"), base("lavender")]],
                transform="translate(0 0)")
    rb = []
    for i, c in enumerate([base("pink"), base("peach"), base("butter"), base("mint"), base("sky"), base("lavender")]):
        r = 700 - i * 40
        rb.append(path(f"M{540 - r} 1250 A{r} {r} 0 0 1 {540 + r} 1250", fill="none", stroke=c, stroke_width=40, opacity=0.5))
    return "\n".join([sky(s, "#B7DDF8", "#FFEAF2"), g(rb), cloud(130, 1160, 1.0), cloud(960, 1150, 0.9),
                      hills(1180, light("mint"), 140, 7),
                      castle(540, 1180, 0.75),
                      path(f"M0 1340 L{W} 1340 L{W} {H} L0 {H} Z", fill=s.lin([(0, base("mint")), (1, light("mint"))])),
                      path_ground(s, "lavender"),
                      bush(100, 1600, 1.3, "mint", seed=9), bush(990, 1620, 1.3, "mint", seed=10),
                      ground_spot(s), sparkles(41, 16, (0, 0, W, 1100)), vignette(s)])


def castle(cx, y, s):
    out = []
    def tower(x, w, h, roof):
        return [rect(x - w / 2, y - h, w, h, 6, fill=light("lavender"), **soft(4)),
                path(poly([(x - w / 2 - 14, y - h), (x + w / 2 + 14, y - h), (x, y - h - w * 1.3)]), fill=base(roof), **soft(4)),
                path(f"M{x} {y - h - w * 1.3} L{x} {y - h - w * 1.3 - 40}", **soft(4)),
                path(f"M{x} {y - h - w * 1.3 - 40} L{x + 30} {y - h - w * 1.3 - 30} L{x} {y - h - w * 1.3 - 20} Z", fill=base("pink"), **soft(3)),
                rect(x - 12, y - h + 40, 24, 40, 12, fill=light("sky"), **soft(3))]
    parts = tower(cx - 170 * s, 90 * s, 420 * s, "pink") + tower(cx + 170 * s, 90 * s, 420 * s, "pink") + tower(cx, 130 * s, 600 * s, "lavender")
    parts.insert(0, rect(cx - 200 * s, y - 300 * s, 400 * s, 300 * s, 6, fill=WHITE, **soft(4)))
    parts.append(path(f"M{cx - 40 * s} {y} L{cx - 40 * s} {y - 80 * s} A{40 * s} {40 * s} 0 0 1 {cx + 40 * s} {y - 80 * s} L{cx + 40 * s} {y} Z", fill=base("peach"), **soft(4)))
    return g(parts, opacity=0.95)


SCENES = {1: scene_garden, 2: scene_beach, 3: scene_city, 4: scene_cafe, 5: scene_stage, 6: scene_night,
          7: scene_blossom, 8: scene_snow, 9: scene_castle}
# The place each numbered scene shows; PK cases declare theirs in content/art/case-scenes.csv (checked by the build).
SCENE_NAMES = {1: "garden", 2: "beach", 3: "city", 4: "cafe", 5: "stage", 6: "night city", 7: "blossom park",
               8: "snow", 9: "castle"}


def hub(s):
    return room(s, "pink", "dots", "peach", "lavender", 1, "lavender", props="hub")


LIVE_ROOMS = [  # wall colour, pattern, floor, curtain, rug, night
    ("lavender", "stars", "peach", "pink", "pink", False),
    ("pink", "hearts", "cream", "mint", "lavender", False),
    ("mint", "dots", "peach", "lavender", "pink", False),
    ("sky", "stripes", "cream", "pink", "butter", False),
    ("butter", "hearts", "peach", "sky", "mint", False),
    ("lavender", "dots", "lilac", "pink", "sky", True),
]


def live_room(s, i):
    col, pat, floor, curt, rugc, night = LIVE_ROOMS[i - 1]
    return room(s, col, pat, floor, curt, 10 + i, rugc, night=night, props="studio")


def all_backgrounds():
    """(index or name, draw function, theme colour) for every big background."""
    items = [("bgitem/0", hub)]
    for n, fn in SCENES.items():
        items.append((f"bgitem/{n}", fn))
    return items


def fit_slice(x, y, w, h, vx, vy, vw, vh):
    """Transform that scales the box (vx, vy, vw, vh) to cover (x, y, w, h), centred (no nested svg needed)."""
    k = max(w / vw, h / vh)
    ox = x + (w - vw * k) / 2 - vx * k
    oy = y + (h - vh * k) / 2 - vy * k
    return f"translate({fmt(ox)} {fmt(oy)}) scale({fmt(k)})"


def make_all():
    drawn = {}
    for name, fn in all_backgrounds():
        n = int(name.split("/")[1])
        s = Svg(W, H, scene=SCENE_NAMES.get(n))
        s.add(fn(s))
        s.save(f"{DYN}/{name}")
        drawn[name] = fn
    for i in range(1, len(LIVE_ROOMS) + 1):
        s = Svg(W, H)
        s.add(live_room(s, i))
        s.save(f"{THUMB}/DressUI/live{i}")
    # photo-mode thumbnails: the same scenes in a 200 x 356 rounded card
    for name, fn in all_backgrounds():
        idx = name.split("/")[1]
        s = Svg(200, 356)
        cp = s.clip(rect(6, 6, 188, 344, 26))
        s.add(rect(6, 10, 188, 344, 26, fill=INK, opacity=0.18),
              g(g(fn(s), transform=fit_slice(6, 6, 188, 344, 0, 0, W, H)), clip_path=cp),
              rect(6, 6, 188, 344, 26, fill="none", stroke=WHITE, stroke_width=6),
              rect(6, 6, 188, 344, 26, fill="none", stroke=INK, stroke_width=3, stroke_opacity=0.6))
        s.save(f"{THUMB}/CutUI/{idx}")
    # PK case cards and live theme icons
    themes = {1: icons.cat_headacc, 2: icons.star, 3: icons.shop, 4: icons.heart, 5: icons.mic, 6: icons.sparkle,
              7: icons.cat_dress, 8: icons.cat_coat, 9: icons.crown}
    card_cols = {1: "mint", 2: "sky", 3: "pink", 4: "peach", 5: "lavender", 6: "lavender", 7: "pink", 8: "sky", 9: "butter"}
    for n, fn in SCENES.items():
        s = Svg(420, 600, scene=SCENE_NAMES[n])
        col = card_cols[n]
        cp = s.clip(rect(30, 30, 360, 540, 34))
        s.add(rect(10, 18, 400, 576, 50, fill=INK, opacity=0.2),
              rect(10, 10, 400, 576, 50, fill=base(col), stroke=INK, stroke_width=6),
              rect(26, 20, 300, 14, 7, fill=WHITE, opacity=0.6),
              g(g(fn(s), transform=fit_slice(30, 30, 360, 540, 0, 260, W, H - 260)), clip_path=cp),
              rect(30, 30, 360, 540, 34, fill="none", stroke=WHITE, stroke_width=8),
              rect(30, 30, 360, 540, 34, fill="none", stroke=INK, stroke_width=3, stroke_opacity=0.5),
              circle(210, 78, 52, fill=WHITE, stroke=INK, stroke_width=6),
              g(themes[n](), transform="translate(175 43) scale(0.7)"))
        s.save(f"{DYN}/choosecase/{n}")
        t = Svg(120, 120)
        t.add(circle(60, 64, 52, fill=INK, opacity=0.18), circle(60, 60, 52, fill=light(col), stroke=INK, stroke_width=5),
              g(themes[n](), transform="translate(18 16) scale(0.84)"))
        t.save(f"{DYN}/item/theme{n}")
