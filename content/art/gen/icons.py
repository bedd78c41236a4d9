"""Icon glyphs drawn in a 100 x 100 box (y down), light from the top left.

Each function returns an SVG fragment. `col` picks the palette colour of the glyph's body;
white glyphs (for round buttons) use col="white".
"""
import math
from common import (INK, WHITE, BLUSH, P, base, light, shade, deep, path, circle, ellipse, rect, g, poly,
                    round_star, heart_d, diamond_gem, fmt)

SW = 5.5


def _o(sw=SW):
    return dict(stroke=INK, stroke_width=sw, stroke_linejoin="round", stroke_linecap="round")


def _fill(col):
    return WHITE if col == "white" else base(col)


def _hl(col):
    return WHITE if col == "white" else light(col)


# ------------------------------------------------------------ button glyphs (white)
def close(col="white"):
    d = "M28 28 L72 72 M72 28 L28 72"
    return g([path(d, fill="none", stroke=INK, stroke_width=24, stroke_linecap="round"),
              path(d, fill="none", stroke=_fill(col), stroke_width=12, stroke_linecap="round")])


def back(col="white"):
    d = "M56 22 L28 50 L56 78 M30 50 L76 50"
    return g([path(d, fill="none", stroke=INK, stroke_width=24, stroke_linecap="round", stroke_linejoin="round"),
              path(d, fill="none", stroke=_fill(col), stroke_width=12, stroke_linecap="round", stroke_linejoin="round")])


def arrow_left(col="white"):
    d = poly([(62, 18), (30, 50), (62, 82)], close=False)
    return g([path(d, fill="none", stroke=INK, stroke_width=26, stroke_linecap="round", stroke_linejoin="round"),
              path(d, fill="none", stroke=_fill(col), stroke_width=13, stroke_linecap="round", stroke_linejoin="round")])


def arrow_right(col="white"):
    return g(arrow_left(col), transform="translate(100 0) scale(-1 1)")


def tick(col="white"):
    d = "M22 52 L42 72 L78 30"
    return g([path(d, fill="none", stroke=INK, stroke_width=26, stroke_linecap="round", stroke_linejoin="round"),
              path(d, fill="none", stroke=_fill(col), stroke_width=13, stroke_linecap="round", stroke_linejoin="round")])


def plus(col="white"):
    d = "M50 22 L50 78 M22 50 L78 50"
    return g([path(d, fill="none", stroke=INK, stroke_width=26, stroke_linecap="round"),
              path(d, fill="none", stroke=_fill(col), stroke_width=13, stroke_linecap="round")])


def gear(col="white"):
    pts = []
    n = 8
    for i in range(n * 4):
        a = math.radians(i * 360 / (n * 4) - 90 + 360 / (n * 8))
        r = 40 if (i % 4) in (0, 1) else 31
        pts.append((50 + r * math.cos(a), 50 + r * math.sin(a)))
    return g([path(poly(pts), fill=_fill(col), **_o()),
              circle(50, 50, 13, fill=P["lavender"][0] if col == "white" else light(col), **_o())])


def camera(col="white"):
    return g([path("M16 34 Q16 28 22 28 L34 28 L40 18 L60 18 L66 28 L78 28 Q84 28 84 34 L84 74 Q84 80 78 80 L22 80 Q16 80 16 74 Z",
                   fill=_fill(col), **_o()),
              circle(50, 54, 17, fill=base("sky"), **_o()),
              circle(45, 49, 5, fill=WHITE),
              circle(73, 38, 3.5, fill=INK)])


def home(col="white"):
    return g([path("M14 50 L50 18 L86 50", fill="none", stroke=INK, stroke_width=SW * 1.0, stroke_linecap="round"),
              path("M24 46 L50 24 L76 46 L76 80 Q76 84 72 84 L28 84 Q24 84 24 80 Z", fill=_fill(col), **_o()),
              path("M42 84 L42 64 Q42 58 50 58 Q58 58 58 64 L58 84", fill=base("pink"), **_o()),
              path("M10 52 L50 16 L90 52", fill="none", stroke=INK, stroke_width=13, stroke_linecap="round", stroke_linejoin="round"),
              path("M10 52 L50 16 L90 52", fill="none", stroke=base("pink"), stroke_width=5, stroke_linecap="round", stroke_linejoin="round")])


def music(col="white", off=False):
    parts = [path("M38 70 L38 24 L78 16 L78 62", fill="none", stroke=INK, stroke_width=18, stroke_linejoin="round", stroke_linecap="round"),
             path("M38 70 L38 24 L78 16 L78 62", fill="none", stroke=_fill(col), stroke_width=7, stroke_linejoin="round", stroke_linecap="round"),
             ellipse(29, 72, 13, 10, fill=_fill(col), **_o()),
             ellipse(69, 64, 13, 10, fill=_fill(col), **_o())]
    if off:
        parts += [path("M16 16 L84 84", stroke=INK, stroke_width=20, stroke_linecap="round"),
                  path("M16 16 L84 84", stroke=base("pink"), stroke_width=9, stroke_linecap="round")]
    return g(parts)


def shop(col="white"):
    return g([path("M36 36 L36 28 Q36 14 50 14 Q64 14 64 28 L64 36", fill="none", stroke=INK, stroke_width=SW * 1.2, stroke_linecap="round"),
              path("M20 34 L80 34 L84 82 Q84 88 78 88 L22 88 Q16 88 16 82 Z", fill=_fill(col), **_o()),
              path(heart_d(50, 60, 13), fill=base("pink"), **_o(4))])


def gift(col="white", box="pink", ribbon="butter"):
    return g([rect(16, 42, 68, 44, 6, fill=base(box) if col != "white" else WHITE, **_o()),
              rect(12, 30, 76, 16, 5, fill=light(box) if col != "white" else WHITE, **_o()),
              rect(43, 30, 14, 56, 0, fill=base(ribbon), **_o(4)),
              path("M50 30 C40 10 22 14 28 26 C32 32 44 31 50 30 C56 31 68 32 72 26 C78 14 60 10 50 30 Z", fill=base(ribbon), **_o())])


def play(col="white"):
    return path("M34 20 Q34 14 40 17 L80 44 Q86 50 80 56 L40 83 Q34 86 34 80 Z", fill=_fill(col), **_o())


def video(col="white"):
    return g([rect(10, 26, 58, 48, 10, fill=_fill(col), **_o()),
              path("M68 44 L88 32 L88 68 L68 56 Z", fill=_fill(col), **_o()),
              path("M32 38 L50 50 L32 62 Z", fill=base("pink"), stroke=INK, stroke_width=3.5, stroke_linejoin="round")])


def lock(col="white"):
    return g([path("M32 46 L32 32 Q32 14 50 14 Q68 14 68 32 L68 46", fill="none", stroke=INK, stroke_width=17, stroke_linecap="round"),
              path("M32 46 L32 32 Q32 14 50 14 Q68 14 68 32 L68 46", fill="none", stroke=P["lilac"][1] if col == "white" else light(col), stroke_width=6, stroke_linecap="round"),
              rect(20, 42, 60, 44, 10, fill=_fill(col) if col != "white" else base("butter"), **_o()),
              circle(50, 60, 6, fill=INK), rect(47, 62, 6, 12, 3, fill=INK)])


def star(col="butter"):
    return g([path(round_star(50, 53, 44, 21), fill=_fill(col), **_o()),
              path(round_star(38, 40, 9, 4, 4), fill=WHITE, opacity=0.9)])


def heart(col="pink"):
    return g([path(heart_d(50, 52, 38), fill=_fill(col), **_o()),
              ellipse(33, 36, 8, 5, fill=WHITE, opacity=0.85, transform="rotate(-35 33 36)")])


def trophy(col="butter"):
    return g([path("M28 18 L72 18 L70 44 Q66 62 50 62 Q34 62 30 44 Z", fill=_fill(col), **_o()),
              path("M28 24 Q12 24 14 36 Q16 46 30 46 M72 24 Q88 24 86 36 Q84 46 70 46", fill="none", stroke=INK, stroke_width=SW, stroke_linecap="round"),
              rect(44, 60, 12, 14, 0, fill=shade(col) if col != "white" else WHITE, **_o(4)),
              rect(30, 74, 40, 12, 4, fill=base("pink"), **_o()),
              path(round_star(50, 38, 10, 5), fill=WHITE)])


def mic(col="white"):
    return g([path("M50 66 L50 86 M36 86 L64 86", fill="none", stroke=INK, stroke_width=SW * 1.2, stroke_linecap="round"),
              path("M28 46 Q28 68 50 68 Q72 68 72 46", fill="none", stroke=INK, stroke_width=SW * 1.1, stroke_linecap="round"),
              rect(36, 12, 28, 48, 14, fill=_fill(col) if col != "white" else base("pink"), **_o()),
              path("M36 30 L64 30 M36 38 L64 38", stroke=INK, stroke_width=2.5, opacity=0.5),
              ellipse(43, 22, 3, 5, fill=WHITE, opacity=0.9)])


def download(col="white"):
    d = "M50 16 L50 58 M32 42 L50 60 L68 42"
    return g([path("M18 62 L18 80 Q18 84 22 84 L78 84 Q82 84 82 80 L82 62", fill="none", stroke=INK, stroke_width=22, stroke_linecap="round", stroke_linejoin="round"),
              path("M18 62 L18 80 Q18 84 22 84 L78 84 Q82 84 82 80 L82 62", fill="none", stroke=_fill(col), stroke_width=10, stroke_linecap="round", stroke_linejoin="round"),
              path(d, fill="none", stroke=INK, stroke_width=22, stroke_linecap="round", stroke_linejoin="round"),
              path(d, fill="none", stroke=_fill(col), stroke_width=10, stroke_linecap="round", stroke_linejoin="round")])


def shield(col="white"):
    return g([path("M50 12 L82 24 Q82 66 50 88 Q18 66 18 24 Z", fill=_fill(col), **_o()),
              path("M36 50 L46 60 L66 38", fill="none", stroke=base("mint"), stroke_width=8, stroke_linecap="round", stroke_linejoin="round")])


def mail(col="white"):
    return g([rect(12, 24, 76, 54, 8, fill=_fill(col), **_o()),
              path("M14 28 L50 56 L86 28", fill="none", **_o()),
              path(heart_d(72, 68, 9), fill=base("pink"), **_o(3))])


def hanger(col="white"):
    return g([path("M50 30 L50 24 Q50 14 58 14 Q66 14 66 22 Q66 28 58 30", fill="none", stroke=INK, stroke_width=SW, stroke_linecap="round"),
              path("M50 30 L12 62 Q8 68 16 68 L84 68 Q92 68 88 62 Z", fill=_fill(col) if col != "white" else WHITE, **_o()),
              path("M50 30 L12 62 Q8 68 16 68 L84 68 Q92 68 88 62 Z", fill="none", **_o())])


def dice(col="white"):
    return g([rect(16, 16, 68, 68, 16, fill=_fill(col), **_o()),
              circle(34, 34, 6, fill=base("pink")), circle(66, 34, 6, fill=base("pink")), circle(50, 50, 6, fill=base("pink")),
              circle(34, 66, 6, fill=base("pink")), circle(66, 66, 6, fill=base("pink"))])


def refresh(col="white"):
    d = "M76 40 A28 28 0 1 0 76 62"
    return g([path(d, fill="none", stroke=INK, stroke_width=22, stroke_linecap="round"),
              path(d, fill="none", stroke=_fill(col), stroke_width=10, stroke_linecap="round"),
              path("M84 22 L84 46 L60 44 Z", fill=_fill(col), **_o())])


def bulb(col="white"):
    return g([path("M50 12 Q76 12 76 38 Q76 52 64 62 L64 70 L36 70 L36 62 Q24 52 24 38 Q24 12 50 12 Z", fill=base("butter"), **_o()),
              rect(36, 70, 28, 14, 5, fill=_fill(col) if col != "white" else P["lilac"][1], **_o()),
              path("M42 50 L50 40 L58 50", fill="none", stroke=INK, stroke_width=3.5, stroke_linecap="round"),
              ellipse(38, 30, 5, 8, fill=WHITE, opacity=0.9, transform="rotate(30 38 30)")])


def pk(col="white"):
    # two crossed hearts - the duel
    return g([g(heart(col="sky"), transform="translate(24 14) scale(0.62) rotate(-12 50 50)"),
              g(heart(col="pink"), transform="translate(14 30) scale(0.62) rotate(12 50 50)")])


def people(col="pink"):
    # fans: a little heart-faced person
    return g([path("M18 88 Q18 58 50 58 Q82 58 82 88 Z", fill=base(col), **_o()),
              circle(50, 36, 20, fill=P["skin"][0], **_o()),
              path("M30 34 Q30 14 50 14 Q70 14 70 34 Q60 26 50 28 Q40 26 30 34 Z", fill=base("peach"), **_o(4)),
              path(heart_d(50, 74, 8), fill=WHITE, stroke=INK, stroke_width=3),
              circle(43, 38, 2.5, fill=INK), circle(57, 38, 2.5, fill=INK),
              circle(39, 44, 3.5, fill=BLUSH), circle(61, 44, 3.5, fill=BLUSH)])


def diamond(col="sky"):
    return diamond_gem(50, 48, 44, sw=SW)


def crown(col="butter"):
    return g([path("M14 72 L10 30 L32 48 L50 20 L68 48 L90 30 L86 72 Z", fill=base(col), **_o()),
              rect(14, 70, 72, 14, 5, fill=shade(col), **_o()),
              circle(50, 58, 6, fill=base("pink"), **_o(3)), circle(30, 62, 4, fill=base("sky"), **_o(3)), circle(70, 62, 4, fill=base("sky"), **_o(3))])


def vip(col="butter"):
    return g([path("M50 10 L88 30 L88 70 L50 90 L12 70 L12 30 Z", fill=base(col), **_o()), crown_small()])


def crown_small():
    return g([path("M28 64 L24 36 L38 48 L50 30 L62 48 L76 36 L72 64 Z", fill=WHITE, **_o(4))])


def fire(col="peach"):
    return path("M50 10 Q64 30 70 40 Q84 60 70 78 Q60 90 50 90 Q30 90 24 72 Q18 54 34 40 Q34 54 44 56 Q36 34 50 10 Z", fill=base(col), **_o())


def sparkle(col="butter"):
    return g([path(round_star(50, 50, 44, 10, 4), fill=base(col), **_o()),
              path(round_star(80, 22, 12, 3, 4), fill=WHITE, **_o(3))])


GLYPHS = {
    "close": close, "back": back, "arrow_left": arrow_left, "arrow_right": arrow_right, "tick": tick, "plus": plus,
    "settings": gear, "camera": camera, "home": home, "music_on": music, "music_off": lambda col="white": music(col, True),
    "shop": shop, "gift": gift, "play": play, "video": video, "lock": lock, "star": star, "heart": heart, "trophy": trophy,
    "mic": mic, "download": download, "privacy": shield, "feedback": mail, "dress": hanger, "random": dice,
    "reset": refresh, "tip": bulb, "pk": pk, "fans": people, "diamond": diamond, "crown": crown, "vip": vip, "fire": fire,
    "sparkle": sparkle,
}


# ------------------------------------------------------------ dress-up category icons (coloured)
def cat_body():
    # skin tone swatches on a palette
    return g([path("M50 14 Q88 14 88 48 Q88 64 72 62 Q60 60 62 72 Q64 86 48 86 Q12 86 12 50 Q12 14 50 14 Z", fill=light("cream"), **_o()),
              circle(34, 36, 8, fill="#FFE6D8", **_o(3)), circle(54, 30, 8, fill="#F6CBB2", **_o(3)),
              circle(72, 42, 8, fill="#DDA586", **_o(3)), circle(30, 60, 8, fill="#B97F62", **_o(3)),
              circle(48, 68, 6, fill=base("pink"), **_o(3))])


def cat_hair():
    # a head of long wavy hair with a fringe
    return g([path("M50 8 Q86 8 86 46 Q86 66 90 80 Q80 92 68 86 L64 60 L36 60 L32 86 Q20 92 10 80 Q14 66 14 46 Q14 8 50 8 Z",
                   fill=base("peach"), **_o()),
              ellipse(50, 50, 24, 27, fill="#FFE8DC", **_o(4.5)),
              path("M24 46 Q22 18 50 18 Q78 18 76 46 Q66 34 58 30 Q56 40 46 40 Q50 34 48 28 Q38 40 24 46 Z", fill=base("peach"), **_o(4.5)),
              path("M34 20 Q44 14 56 15", fill="none", stroke=WHITE, stroke_width=4.5, stroke_linecap="round", opacity=0.85),
              circle(40, 54, 3, fill=INK), circle(60, 54, 3, fill=INK), circle(34, 62, 4, fill=BLUSH), circle(66, 62, 4, fill=BLUSH),
              path("M46 66 Q50 69 54 66", fill="none", stroke=INK, stroke_width=3, stroke_linecap="round")])


def cat_face():
    return g([path("M12 54 Q50 18 88 54 Q50 86 12 54 Z", fill=WHITE, **_o()),
              circle(50, 54, 19, fill=base("lavender"), **_o(4)), circle(50, 56, 9, fill=INK),
              circle(44, 48, 5, fill=WHITE), circle(57, 60, 2.5, fill=WHITE),
              path("M14 50 Q50 14 86 50 M22 38 L16 28 M36 30 L32 18 M52 27 L52 15 M68 30 L72 18", fill="none", stroke=INK, stroke_width=5.5, stroke_linecap="round")])


def cat_mouth():
    return g([path("M12 50 Q26 30 40 34 Q50 38 50 38 Q50 38 60 34 Q74 30 88 50 Q70 76 50 76 Q30 76 12 50 Z", fill=base("pink"), **_o()),
              path("M14 50 Q50 56 86 50", fill="none", stroke=INK, stroke_width=4, stroke_linecap="round"),
              ellipse(36, 62, 8, 4, fill=WHITE, opacity=0.8)])


def cat_dress():
    return g([path("M38 12 L42 26 L58 26 L62 12 Q70 20 68 34 L62 44 L86 86 Q50 96 14 86 L38 44 L32 34 Q30 20 38 12 Z", fill=base("pink"), **_o()),
              path("M36 44 L64 44", stroke=INK, stroke_width=4, stroke_linecap="round"),
              path("M32 74 Q50 80 68 74", fill="none", stroke=WHITE, stroke_width=4, stroke_linecap="round", opacity=0.8),
              path(heart_d(50, 34, 5), fill=WHITE)])


def cat_shirt():
    return g([path("M34 14 Q50 24 66 14 L90 30 L80 48 L70 42 L70 86 L30 86 L30 42 L20 48 L10 30 Z", fill=base("sky"), **_o()),
              path("M40 16 Q50 28 60 16", fill="none", stroke=INK, stroke_width=4, stroke_linecap="round"),
              path(round_star(50, 56, 10, 5), fill=WHITE)])


def cat_coat():
    return g([path("M34 12 L66 12 L88 30 L82 88 L18 88 L12 30 Z", fill=base("lavender"), **_o()),
              path("M34 12 L50 46 L66 12 M50 46 L50 88", fill="none", **_o(4.5)),
              path("M34 12 L42 40 L28 30 M66 12 L58 40 L72 30", fill=light("lavender"), **_o(4)),
              circle(56, 58, 3.5, fill=INK), circle(56, 72, 3.5, fill=INK),
              path("M24 64 L38 64", stroke=INK, stroke_width=4, stroke_linecap="round")])


def cat_pants():
    return g([path("M24 12 L76 12 L82 88 L58 88 L50 38 L42 88 L18 88 Z", fill=base("sky"), **_o()),
              path("M24 24 L76 24", stroke=INK, stroke_width=4),
              path("M32 30 Q36 36 42 32", fill="none", stroke=INK, stroke_width=3, stroke_linecap="round", opacity=0.6)])


def cat_skirt():
    return g([rect(28, 16, 44, 14, 4, fill=shade("mint"), **_o()),
              path("M28 30 L72 30 L90 84 Q50 94 10 84 Z", fill=base("mint"), **_o()),
              path("M40 32 L32 86 M50 32 L50 90 M60 32 L68 86", fill="none", stroke=INK, stroke_width=3.5, opacity=0.45, stroke_linecap="round")])


def cat_shoes():
    # a pump seen from the side: heel at the left, toe at the right
    return g([path("M18 30 Q14 30 14 36 L16 84 L26 84 L28 56 Q44 58 56 70 Q66 80 80 80 L90 80 Q94 80 94 74 Q94 64 82 62 Q66 60 52 46 Q38 32 18 30 Z",
                   fill=base("pink"), **_o()),
              path("M28 56 Q44 58 56 70 Q66 80 80 80", fill="none", stroke=INK, stroke_width=3.5, stroke_linecap="round", opacity=0.55),
              path("M22 38 Q36 40 46 48", fill="none", stroke=WHITE, stroke_width=4, stroke_linecap="round", opacity=0.85),
              path(heart_d(70, 64, 6), fill=WHITE, stroke=INK, stroke_width=2.5)])


def cat_headacc():
    return g([path("M50 50 Q30 22 14 30 Q6 42 14 62 Q30 72 50 50 Z", fill=base("pink"), **_o()),
              path("M50 50 Q70 22 86 30 Q94 42 86 62 Q70 72 50 50 Z", fill=base("pink"), **_o()),
              path("M44 52 L34 84 L46 78 L50 88 L54 78 L66 84 L56 52", fill=shade("pink"), **_o(4.5)),
              circle(50, 50, 11, fill=light("pink"), **_o()),
              path("M22 42 Q28 36 36 40", fill="none", stroke=WHITE, stroke_width=4, stroke_linecap="round", opacity=0.85)])


def cat_glasses():
    return g([path("M8 44 L20 42 M92 44 L80 42", stroke=INK, stroke_width=SW, stroke_linecap="round"),
              circle(32, 54, 18, fill=light("sky"), **_o()), circle(68, 54, 18, fill=light("sky"), **_o()),
              path("M46 48 Q50 44 54 48", fill="none", stroke=INK, stroke_width=SW, stroke_linecap="round"),
              path("M24 48 L32 42 M60 48 L68 42", stroke=WHITE, stroke_width=4, stroke_linecap="round")])


def cat_earrings():
    return g([circle(30, 18, 5, fill=base("butter"), **_o(3.5)), circle(70, 18, 5, fill=base("butter"), **_o(3.5)),
              path("M30 23 L30 38 M70 23 L70 38", stroke=INK, stroke_width=3.5),
              path(heart_d(30, 58, 18), fill=base("pink"), **_o(4.5)), path(round_star(70, 58, 20, 9), fill=base("butter"), **_o(4.5)),
              ellipse(24, 50, 4, 3, fill=WHITE, opacity=0.9)])


def cat_necklace():
    return g([path("M14 16 Q18 62 50 66 Q82 62 86 16", fill="none", stroke=INK, stroke_width=8, stroke_linecap="round"),
              path("M14 16 Q18 62 50 66 Q82 62 86 16", fill="none", stroke=base("butter"), stroke_width=3.5, stroke_linecap="round"),
              circle(26, 44, 5, fill=WHITE, **_o(3)), circle(74, 44, 5, fill=WHITE, **_o(3)),
              g(diamond_gem(50, 76, 15, sw=4.5))])


def cat_bag():
    return g([path("M32 42 Q32 14 50 14 Q68 14 68 42", fill="none", stroke=INK, stroke_width=SW * 1.1, stroke_linecap="round"),
              path("M16 42 L84 42 L80 84 Q80 88 76 88 L24 88 Q20 88 20 84 Z", fill=base("butter"), **_o()),
              path("M16 42 L84 42 L84 54 Q50 64 16 54 Z", fill=shade("butter"), **_o(4.5)),
              rect(44, 52, 12, 12, 3, fill=base("pink"), **_o(3.5))])


def cat_wings():
    wing = "M50 56 Q30 10 8 24 Q0 44 16 56 Q4 70 18 82 Q36 86 50 56 Z"
    return g([path(wing, fill=light("sky"), **_o()),
              g(path(wing, fill=light("sky"), **_o()), transform="translate(100 0) scale(-1 1)"),
              path("M44 50 Q30 34 16 34 M44 58 Q30 62 20 70", fill="none", stroke=INK, stroke_width=3, opacity=0.5, stroke_linecap="round"),
              path("M56 50 Q70 34 84 34 M56 58 Q70 62 80 70", fill="none", stroke=INK, stroke_width=3, opacity=0.5, stroke_linecap="round"),
              circle(50, 56, 6, fill=base("pink"), **_o(3.5))])


CATEGORIES = [
    (1, "Body", cat_body), (2, "Hair", cat_hair), (3, "Face", cat_face), (4, "Mouth", cat_mouth),
    (5, "Dress", cat_dress), (6, "Shirt", cat_shirt), (7, "Coat", cat_coat), (8, "Pants", cat_pants),
    (9, "Skirt", cat_skirt), (10, "Shoes", cat_shoes), (11, "Headacc", cat_headacc), (12, "Glasses", cat_glasses),
    (13, "Earrings", cat_earrings), (14, "Necklace", cat_necklace), (15, "Bag", cat_bag), (16, "Wings", cat_wings),
]


def place(fragment, x, y, size):
    """Put a 100-box glyph at x,y with the given size."""
    return g(fragment, transform=f"translate({fmt(x)} {fmt(y)}) scale({fmt(size / 100)})")
