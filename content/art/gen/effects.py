"""Effect sprites: touch stars, cloud puffs, outfit-change sparkle parts, coin flight, VS ring, win/lose
reactions, gift icons and gift effect art."""
import math
import random
from common import (Svg, INK, WHITE, BLUSH, P, base, light, shade, deep, rect, circle, ellipse, path, g, poly, fmt,
                    round_star, heart_d, diamond_gem, outline)
import icons
from icons import place

FX = "Assets/Brivo/UI/fx"
GIFT = "Assets/Brivo/UI/gift"


def glow(cx, cy, r, col, op=0.6, s=None):
    return circle(cx, cy, r, fill=s.rad([(0, col, op), (1, col, 0)]))


def rays(s, cx, cy, r0, r1, n, col, op=0.5, width=0.5):
    out = []
    for i in range(n):
        a = 2 * math.pi * i / n
        da = math.pi / n * width
        pts = [(cx + r0 * math.cos(a - da * 0.3), cy + r0 * math.sin(a - da * 0.3)),
               (cx + r1 * math.cos(a - da), cy + r1 * math.sin(a - da)),
               (cx + r1 * math.cos(a + da), cy + r1 * math.sin(a + da)),
               (cx + r0 * math.cos(a + da * 0.3), cy + r0 * math.sin(a + da * 0.3))]
        out.append(path(poly(pts)))
    return g(out, fill=s.rad([(0, col, op), (1, col, 0)], 0.5, 0.5, 0.5), )


def make_touch():
    for name, col in [("star_yellow", "butter"), ("star_pink", "pink"), ("star_sky", "sky"), ("star_white", "cream")]:
        s = Svg(96, 96)
        s.add(glow(48, 48, 46, light(col) if col != "cream" else WHITE, 0.8, s),
              path(round_star(48, 50, 34, 15), fill=base(col) if col != "cream" else WHITE, **outline(4)),
              path(round_star(40, 40, 7, 2.5, 4), fill=WHITE))
        s.save(f"{FX}/{name}")
    s = Svg(64, 64)
    s.add(glow(32, 32, 30, WHITE, 0.9, s), path(round_star(32, 32, 28, 5, 4), fill=WHITE))
    s.save(f"{FX}/glint")
    s = Svg(48, 48)
    s.add(glow(24, 24, 22, WHITE, 1.0, s), circle(24, 24, 7, fill=WHITE))
    s.save(f"{FX}/dot")
    s = Svg(80, 80)
    s.add(path(heart_d(40, 42, 30), fill=base("pink"), **outline(4)), ellipse(28, 30, 6, 4, fill=WHITE, transform="rotate(-35 28 30)"))
    s.save(f"{FX}/heart")


def puff(cx, cy, sc, fill=WHITE, sw=5):
    cs = [(cx - 60 * sc, cy + 10 * sc, 38 * sc), (cx - 18 * sc, cy - 20 * sc, 50 * sc), (cx + 36 * sc, cy - 8 * sc, 44 * sc),
          (cx + 72 * sc, cy + 16 * sc, 30 * sc), (cx + 6 * sc, cy + 20 * sc, 40 * sc)]
    return "\n".join([g([circle(x, y, r + sw / 2) for x, y, r in cs], fill=INK, opacity=0.5),
                      g([circle(x, y, r - sw / 2) for x, y, r in cs], fill=fill),
                      g([circle(x - r * 0.2, y - r * 0.25, r * 0.5) for x, y, r in cs[:3]], fill=WHITE, opacity=0.9),
                      ellipse(cx + 10 * sc, cy + 36 * sc, 70 * sc, 12 * sc, fill=light("lavender"), opacity=0.7)])


def make_cloud():
    s = Svg(220, 150)
    s.add(puff(104, 78, 1.15, fill="#FFFDFB"))
    s.save(f"{FX}/cloud")
    s = Svg(140, 100)
    s.add(puff(66, 52, 0.72, fill="#FFFDFB", sw=4))
    s.save(f"{FX}/cloud_small")


def make_sparkle():
    """Parts of the outfit-change sparkle: glow ring, rays, glints, glitter ring."""
    s = Svg(512, 512)
    s.add(circle(256, 256, 250, fill=s.rad([(0, WHITE, 0), (0.55, light("pink"), 0), (0.75, light("pink"), 0.7), (0.86, WHITE, 0.95), (1, WHITE, 0)])))
    s.save(f"{FX}/huanzhuang_ring")
    s = Svg(512, 512)
    s.add(rays(s, 256, 256, 40, 256, 14, light("butter"), 0.75, 0.45))
    s.save(f"{FX}/huanzhuang_rays")
    s = Svg(512, 512)
    s.add(circle(256, 256, 256, fill=s.rad([(0, WHITE, 0.95), (0.35, light("pink"), 0.6), (1, light("lavender"), 0)])))
    s.save(f"{FX}/huanzhuang_glow")
    rnd = random.Random(3)
    s = Svg(512, 512)
    for i in range(18):
        a = 2 * math.pi * i / 18 + rnd.uniform(-0.1, 0.1)
        r = rnd.uniform(170, 230)
        x, y = 256 + r * math.cos(a), 256 + r * math.sin(a)
        c = ["pink", "butter", "sky", "lavender", "mint"][i % 5]
        if i % 3 == 0:
            s.add(path(round_star(x, y, 22, 9), fill=base(c), **outline(3.5)))
        elif i % 3 == 1:
            s.add(path(round_star(x, y, 18, 3, 4), fill=WHITE))
        else:
            s.add(path(heart_d(x, y, 13), fill=base(c), **outline(3)))
    s.save(f"{FX}/huanzhuang_glitter")
    for i, (r1, r2) in enumerate([(60, 8), (44, 10), (30, 6)], 1):
        s = Svg(140, 140)
        s.add(glow(70, 70, 68, light("butter"), 0.7, s), path(round_star(70, 70, r1, r2, 4), fill=WHITE),
              path(round_star(70, 70, r1 * 0.5, r2 * 0.5, 4, -45), fill=WHITE, opacity=0.7))
        s.save(f"{FX}/huanzhuang_star{i}")


def make_coin():
    s = Svg(96, 96)
    s.add(ellipse(48, 86, 28, 6, fill=INK, opacity=0.15), place(icons.diamond(), 4, 2, 88))
    s.save(f"{FX}/coin_diamond")
    s = Svg(96, 96)
    s.add(circle(50, 52, 40, fill=INK, opacity=0.18), circle(48, 48, 40, fill=base("butter"), **outline(5)),
          circle(48, 48, 30, fill=light("butter"), stroke=shade("butter"), stroke_width=4),
          path(round_star(48, 50, 18, 8), fill=shade("butter")), ellipse(34, 30, 9, 5, fill=WHITE, transform="rotate(-40 34 30)"))
    s.save(f"{FX}/coin_gold")
    s = Svg(120, 120)
    s.add(glow(60, 60, 58, light("sky"), 0.9, s), path(round_star(60, 60, 52, 6, 4), fill=WHITE, opacity=0.95))
    s.save(f"{FX}/coin_trail")


def make_vs():
    s = Svg(640, 640)
    n = 32
    pts = []
    for i in range(n * 2):
        r = 300 if i % 2 == 0 else 250
        a = math.radians(i * 180 / n)
        pts.append((320 + r * math.cos(a), 320 + r * math.sin(a)))
    s.add(circle(320, 320, 316, fill=s.rad([(0.6, light("butter"), 0), (0.8, light("butter"), 0.7), (1, light("butter"), 0)])),
          path(poly(pts), fill="none", stroke=INK, stroke_width=14, stroke_linejoin="round", opacity=0.5),
          path(poly(pts), fill="none", stroke=base("butter"), stroke_width=8, stroke_linejoin="round"),
          circle(320, 320, 224, fill="none", stroke=WHITE, stroke_width=10, stroke_dasharray="4 26", stroke_linecap="round"))
    s.save(f"{FX}/vs_ring")
    s = Svg(512, 512)
    s.add(rays(s, 256, 256, 20, 256, 18, WHITE, 0.9, 0.5))
    s.save(f"{FX}/vs_flash")
    # split halves for the intro: pink (own) and sky (other)
    for name, col, flip in [("vs_side_own", "pink", False), ("vs_side_other", "sky", True)]:
        s = Svg(560, 320)
        d = "M0 0 L560 0 L480 320 L0 320 Z"
        el = [path(d, fill=base(col)), path("M0 30 L540 30 L532 60 L0 60 Z", fill=WHITE, opacity=0.35),
              g([path(f"M{x} 320 L{x + 80} 0", stroke=light(col), stroke_width=18, opacity=0.7) for x in range(-40, 520, 90)]),
              path(d, fill="none", **outline(6))]
        s.add(g(el, transform="translate(560 0) scale(-1 1)") if flip else g(el))
        s.save(f"{FX}/{name}")


def make_reactions():
    # win: sun burst, confetti pieces, happy face
    s = Svg(720, 720)
    s.add(rays(s, 360, 360, 60, 360, 20, light("butter"), 0.85, 0.5),
          circle(360, 360, 200, fill=s.rad([(0, WHITE, 0.9), (1, WHITE, 0)])))
    s.save(f"{FX}/win_burst")
    cols = ["pink", "butter", "sky", "mint", "lavender", "peach"]
    for i, c in enumerate(cols, 1):
        s = Svg(48, 48)
        if i % 3 == 1:
            s.add(rect(10, 4, 28, 40, 6, fill=base(c), **outline(3.5)))
        elif i % 3 == 2:
            s.add(path(round_star(24, 25, 20, 9), fill=base(c), **outline(3.5)))
        else:
            s.add(circle(24, 24, 16, fill=base(c), **outline(3.5)))
        s.save(f"{FX}/confetti{i}")
    s = Svg(200, 200)
    s.add(face(100, 100, 84, "happy"))
    s.save(f"{FX}/face_happy")
    s = Svg(200, 200)
    s.add(face(100, 100, 84, "love"))
    s.save(f"{FX}/face_love")
    s = Svg(200, 200)
    s.add(face(100, 100, 84, "sad"))
    s.save(f"{FX}/face_sad")
    # lose: rain cloud and tear
    s = Svg(260, 240)
    s.add(puff(124, 90, 1.3, fill=P["lilac"][1]),
          g([path(f"M{x} {y} Q{x + 12} {y + 22} {x} {y + 34} Q{x - 12} {y + 22} {x} {y} Z", fill=base("sky"), **outline(3.5))
             for x, y in [(70, 160), (130, 176), (190, 158)]]))
    s.save(f"{FX}/lose_cloud")
    s = Svg(60, 80)
    s.add(path("M30 6 Q52 40 48 56 Q44 74 30 74 Q16 74 12 56 Q8 40 30 6 Z", fill=base("sky"), **outline(4)),
          ellipse(22, 50, 5, 9, fill=WHITE, opacity=0.9))
    s.save(f"{FX}/tear")


def face(cx, cy, r, mood):
    col = "butter" if mood != "sad" else "sky"
    out = [circle(cx + 3, cy + 7, r, fill=INK, opacity=0.18), circle(cx, cy, r, fill=base(col), **outline(6)),
           ellipse(cx - r * 0.45, cy - r * 0.5, r * 0.22, r * 0.12, fill=WHITE, transform=f"rotate(-35 {cx - r * 0.45} {cy - r * 0.5})")]
    if mood == "happy":
        out += [path(f"M{cx - 40} {cy - 10} Q{cx - 28} {cy - 28} {cx - 16} {cy - 10} M{cx + 16} {cy - 10} Q{cx + 28} {cy - 28} {cx + 40} {cy - 10}",
                     fill="none", stroke=INK, stroke_width=7, stroke_linecap="round"),
                path(f"M{cx - 30} {cy + 16} Q{cx} {cy + 56} {cx + 30} {cy + 16} Z", fill=base("pink"), **outline(5))]
    elif mood == "love":
        out += [path(heart_d(cx - 30, cy - 12, 16), fill=base("pink"), **outline(4)), path(heart_d(cx + 30, cy - 12, 16), fill=base("pink"), **outline(4)),
                path(f"M{cx - 20} {cy + 24} Q{cx} {cy + 44} {cx + 20} {cy + 24}", fill="none", stroke=INK, stroke_width=7, stroke_linecap="round")]
    else:
        out += [circle(cx - 28, cy - 8, 8, fill=INK), circle(cx + 28, cy - 8, 8, fill=INK),
                path(f"M{cx - 24} {cy + 38} Q{cx} {cy + 18} {cx + 24} {cy + 38}", fill="none", stroke=INK, stroke_width=7, stroke_linecap="round"),
                path(f"M{cx + 30} {cy + 4} Q{cx + 40} {cy + 22} {cx + 30} {cy + 30} Q{cx + 20} {cy + 22} {cx + 30} {cy + 4} Z", fill=light("sky"), **outline(3.5))]
    out += [ellipse(cx - 48, cy + 14, 12, 7, fill=BLUSH), ellipse(cx + 48, cy + 14, 12, 7, fill=BLUSH)]
    return "\n".join(out)


# ---------------------------------------------------------------- gifts (100-box drawings)
def gift_rose():
    return g([path("M50 54 Q46 74 52 94", fill="none", stroke=INK, stroke_width=9, stroke_linecap="round"),
              path("M50 54 Q46 74 52 94", fill="none", stroke=base("mint"), stroke_width=4, stroke_linecap="round"),
              path("M50 74 Q30 62 22 74 Q36 86 50 74 Z", fill=base("mint"), **outline(4)),
              path("M50 80 Q66 66 76 76 Q64 88 50 80 Z", fill=base("mint"), **outline(4)),
              path("M26 34 Q22 54 38 60 Q50 64 62 60 Q78 54 74 34 Q70 20 50 20 Q30 20 26 34 Z", fill=base("pink"), **outline(4.5)),
              path("M50 44 Q44 44 44 38 Q44 30 52 30 Q62 30 62 40 Q62 52 48 52 Q34 52 34 38",
                   fill="none", stroke=deep("pink"), stroke_width=4.5, stroke_linecap="round"),
              path("M30 40 Q36 56 50 56", fill="none", stroke=shade("pink"), stroke_width=4, stroke_linecap="round"),
              ellipse(36, 30, 5, 3, fill=WHITE, opacity=0.9, transform="rotate(-30 36 30)")])


def gift_lollipop():
    return g([path("M50 56 L50 94", stroke=INK, stroke_width=10, stroke_linecap="round"),
              path("M50 56 L50 94", stroke=WHITE, stroke_width=5, stroke_linecap="round"),
              circle(50, 38, 30, fill=base("pink"), **outline(5)),
              path("M50 38 Q50 30 57 32 Q64 36 60 45 Q54 54 44 50 Q32 44 36 32 Q42 18 58 20 Q74 26 72 44",
                   fill="none", stroke=WHITE, stroke_width=5, stroke_linecap="round"),
              path("M34 86 L50 78 L66 86", fill=base("sky"), **outline(3.5))])


def gift_balloon():
    return g([path("M50 76 Q40 86 54 96", fill="none", stroke=INK, stroke_width=3),
              path(heart_d(50, 42, 36), fill=base("pink"), **outline(5)),
              path("M46 78 L54 78 L50 72 Z", fill=base("pink"), **outline(3)),
              ellipse(34, 26, 8, 5, fill=WHITE, transform="rotate(-35 34 26)")])


def gift_bear():
    br = "#E2B48C"
    return g([circle(26, 24, 13, fill=br, **outline(4.5)), circle(74, 24, 13, fill=br, **outline(4.5)),
              ellipse(50, 78, 30, 20, fill=br, **outline(4.5)),
              circle(50, 46, 30, fill=br, **outline(5)), ellipse(50, 56, 14, 10, fill="#F6DCC4", **outline(3)),
              circle(40, 42, 4, fill=INK), circle(60, 42, 4, fill=INK), ellipse(50, 52, 5, 3.5, fill=INK),
              circle(32, 52, 5, fill=BLUSH), circle(68, 52, 5, fill=BLUSH),
              path(heart_d(50, 82, 9), fill=base("pink"), **outline(3))])


def gift_icecream():
    return g([path("M30 46 L50 94 L70 46 Z", fill="#E8B86B", **outline(4.5)),
              path("M36 56 L62 52 M40 68 L58 64", stroke=INK, stroke_width=3, opacity=0.45),
              circle(40, 38, 16, fill=base("mint"), **outline(4.5)), circle(60, 38, 16, fill=base("pink"), **outline(4.5)),
              circle(50, 24, 15, fill=light("butter"), **outline(4.5)), circle(52, 8, 6, fill="#F06B8F", **outline(3))])


def gift_perfume():
    return g([rect(40, 10, 20, 14, 4, fill=base("butter"), **outline(4)),
              rect(22, 26, 56, 64, 18, fill=light("lavender"), **outline(5)),
              rect(30, 40, 40, 36, 12, fill=base("lavender"), opacity=0.8),
              path(heart_d(50, 58, 10), fill=WHITE), ellipse(32, 40, 4, 9, fill=WHITE, opacity=0.9)])


def gift_lipstick():
    return g([path("M38 36 L38 22 Q38 12 50 8 Q62 12 62 22 L62 36 Z", fill="#F06B8F", **outline(4.5)),
              rect(34, 36, 32, 16, 4, fill=base("butter"), **outline(4.5)),
              rect(30, 52, 40, 40, 8, fill=base("pink"), **outline(4.5)), ellipse(40, 64, 4, 10, fill=WHITE, opacity=0.85)])


def gift_ring():
    return g([circle(50, 62, 26, fill="none", stroke=INK, stroke_width=14),
              circle(50, 62, 26, fill="none", stroke=base("butter"), stroke_width=7),
              g(diamond_gem(50, 28, 22, sw=4.5))])


def gift_car():
    return g([path("M10 64 Q10 50 24 48 L34 32 Q38 26 46 26 L64 26 Q72 26 76 32 L84 48 Q92 50 92 62 L92 70 L10 70 Z", fill=base("pink"), **outline(5)),
              path("M38 34 L36 46 L50 46 L50 32 L44 32 Q40 32 38 34 Z M56 32 L56 46 L74 46 L68 34 Q66 32 62 32 Z", fill=light("sky"), **outline(3.5)),
              circle(30, 72, 11, fill=INK), circle(30, 72, 5, fill=WHITE), circle(72, 72, 11, fill=INK), circle(72, 72, 5, fill=WHITE),
              rect(80, 54, 10, 6, 3, fill=light("butter"))])


def gift_rocket():
    return g([path("M50 6 Q72 24 68 62 L32 62 Q28 24 50 6 Z", fill=WHITE, **outline(5)),
              circle(50, 36, 9, fill=base("sky"), **outline(4)),
              path("M32 48 L18 70 L34 66 Z M68 48 L82 70 L66 66 Z", fill=base("pink"), **outline(4)),
              path("M38 64 Q50 100 62 64 Z", fill=base("butter"), **outline(4)), path("M44 64 Q50 84 56 64 Z", fill=base("peach"))])


def gift_castle():
    return icons.crown("butter")


GIFTS = [("rose", gift_rose, "pink"), ("lollipop", gift_lollipop, "mint"), ("balloon", gift_balloon, "sky"),
         ("bear", gift_bear, "peach"), ("icecream", gift_icecream, "butter"), ("perfume", gift_perfume, "lavender"),
         ("lipstick", gift_lipstick, "pink"), ("ring", gift_ring, "sky"), ("car", gift_car, "mint"),
         ("rocket", gift_rocket, "lavender"), ("crown", gift_castle, "butter"), ("giftbox", lambda: icons.gift("pink"), "pink")]


def make_gifts():
    for i, (name, fn, col) in enumerate(GIFTS, 1):
        s = Svg(160, 160)
        s.add(circle(80, 86, 70, fill=INK, opacity=0.15), circle(80, 80, 70, fill=light(col), stroke=WHITE, stroke_width=6),
              circle(80, 80, 73, fill="none", stroke=INK, stroke_width=5), place(fn(), 22, 20, 116))
        s.save(f"{GIFT}/gift_{i}")
        s = Svg(520, 520)
        s.add(rays(s, 260, 260, 60, 260, 16, light(col), 0.9, 0.5),
              circle(260, 260, 150, fill=s.rad([(0, WHITE, 0.95), (1, WHITE, 0)])),
              place(fn(), 110, 100, 300))
        rnd = random.Random(i)
        for _ in range(7):
            a = rnd.uniform(0, 2 * math.pi)
            r = rnd.uniform(170, 230)
            s.add(path(round_star(260 + r * math.cos(a), 260 + r * math.sin(a), rnd.uniform(12, 22), 5, 4), fill=WHITE))
        s.save(f"{GIFT}/gift_effect_{i}")
    # gift banner (a row showing "name sent gift")
    s = Svg(600, 120)
    s.add(rect(6, 12, 588, 100, 50, fill=INK, opacity=0.18),
          rect(6, 6, 588, 100, 50, fill=s.lin([(0, base("pink")), (1, light("pink"))], 0, 0, 1, 0)),
          rect(40, 14, 400, 16, 8, fill=WHITE, opacity=0.5),
          rect(6, 6, 588, 100, 50, fill="none", **outline(5)))
    s.save(f"{GIFT}/gift_banner")


def make_all():
    make_touch()
    make_cloud()
    make_sparkle()
    make_coin()
    make_vs()
    make_reactions()
    make_gifts()
