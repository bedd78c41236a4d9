"""VIP offer and SDK debug panel art: the offer's card, crown header, product cards, benefit icons, badges.

Run: python3 content/art/gen/services.py  (from anywhere). Writes SVGs under content/Assets/Brivo/UI/vip/.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from common import (Svg, INK, WHITE, base, light, shade, deep, rect, circle, ellipse, path, g, poly, fmt,  # noqa: E402
                    round_star, diamond_gem, stroke_text, outline)
import icons  # noqa: E402
from icons import place  # noqa: E402

VIP = "Assets/Brivo/UI/vip"


def sparkle(x, y, r, col=WHITE, op=0.9):
    return path(round_star(x, y, r, r * 0.26, 4), fill=col, opacity=op)


def panel():
    """The offer's card: lavender to pink, a cream well for the benefits, sparkles along the top."""
    w, h = 960, 1560
    s = Svg(w, h)
    grad = s.lin([(0, light("lavender")), (0.55, base("lavender")), (1, base("pink"))])
    glow = s.rad([(0, WHITE, 0.75), (1, WHITE, 0)])
    s.add(rect(10, 22, w - 20, h - 30, 64, fill=INK, opacity=0.18),
          rect(6, 6, w - 12, h - 20, 64, fill=deep("lavender")),
          rect(6, 6, w - 12, h - 34, 64, fill=grad),
          ellipse(w / 2, 250, 430, 230, fill=glow),
          rect(60, 400, w - 120, 320, 44, fill=WHITE, opacity=0.55),
          rect(60, 400, w - 120, 320, 44, fill="none", stroke=WHITE, stroke_width=4, opacity=0.9),
          rect(50, 1275, w - 100, 210, 36, fill=base("cream"), opacity=0.85),
          rect(6, 6, w - 12, h - 20, 64, fill="none", **outline(6)))
    for x, y, r in [(110, 120, 22), (850, 150, 28), (180, 380, 14), (790, 400, 18), (480, 60, 12), (90, 860, 12),
                    (880, 900, 16), (110, 1520, 12), (860, 1515, 16)]:
        s.add(sparkle(x, y, r))
    s.save(f"{VIP}/vip_panel")


def header():
    """A big crown over rays with the VIP word."""
    w, h = 640, 380
    s = Svg(w, h)
    rays = s.rad([(0, light("butter"), 0.95), (1, light("butter"), 0)])
    pts = []
    import math
    for i in range(16):
        a = math.pi * 2 * i / 16
        b = a + math.pi / 16
        pts.append(f"M320 190 L{fmt(320 + 320 * math.cos(a))} {fmt(190 + 190 * math.sin(a))} "
                   f"L{fmt(320 + 320 * math.cos(b))} {fmt(190 + 190 * math.sin(b))} Z")
    s.add(g([path(" ".join(pts))], fill=rays))
    s.add(place(icons.crown("butter"), 200, 10, 240))
    s.add(stroke_text("VIP", 320, 300, 96, fill=base("butter")))
    for x, y, r in [(120, 90, 20), (530, 70, 26), (80, 250, 14), (570, 260, 16)]:
        s.add(sparkle(x, y, r, col=light("butter"), op=1))
    s.save(f"{VIP}/vip_header")


def product_card(name, col, tag_col):
    """A product card: a raised face with a lighter price window."""
    w, h = 400, 440
    s = Svg(w, h)
    grad = s.lin([(0, light(col)), (0.5, base(col)), (1, base(col))])
    s.add(rect(10, 20, w - 20, h - 24, 44, fill=INK, opacity=0.18),
          rect(6, 6, w - 12, h - 16, 44, fill=deep(col)),
          rect(6, 6, w - 12, h - 34, 44, fill=grad),
          rect(34, 120, w - 68, 200, 30, fill=WHITE, opacity=0.8),
          rect(40, 24, w - 80, 30, 15, fill=WHITE, opacity=0.45),
          rect(6, 6, w - 12, h - 16, 44, fill="none", **outline(6)))
    s.add(sparkle(w - 60, 70, 20), sparkle(60, h - 80, 14, op=0.7))
    s.save(f"{VIP}/card_{name}")


def tag(name, glyph, col):
    """A round corner tag for a product card."""
    s = Svg(130, 130)
    s.add(circle(67, 70, 58, fill=INK, opacity=0.18),
          circle(64, 64, 58, fill=base(col)),
          circle(64, 58, 50, fill=light(col), opacity=0.6),
          circle(64, 64, 58, fill="none", **outline(6)))
    s.add(place(glyph, 24, 22, 80))
    s.save(f"{VIP}/tag_{name}")


def benefit(name, col, inner):
    s = Svg(120, 120)
    s.add(circle(62, 66, 54, fill=INK, opacity=0.18),
          circle(60, 60, 54, fill=base(col)),
          ellipse(44, 38, 16, 9, fill=WHITE, opacity=0.8, transform="rotate(-35 44 38)"),
          circle(60, 60, 54, fill="none", **outline(5)))
    s.add(inner)
    s.save(f"{VIP}/benefit_{name}")


def benefits():
    benefit("dress", "pink", place(icons.hanger("white"), 18, 18, 84))
    no_ads = g([place(icons.video("white"), 20, 20, 80),
                path("M30 30 L90 90", fill="none", stroke=INK, stroke_width=16, stroke_linecap="round"),
                path("M30 30 L90 90", fill="none", stroke=base("pink"), stroke_width=8, stroke_linecap="round")])
    benefit("noads", "sky", no_ads)
    gems = g([diamond_gem(42, 70, 20, sw=4), diamond_gem(78, 70, 20, sw=4), diamond_gem(60, 42, 20, sw=4)])
    benefit("x3", "butter", gems)


def badge_on():
    """The pill shown on the offer while VIP is active."""
    w, h = 520, 120
    s = Svg(w, h)
    grad = s.lin([(0, light("mint")), (0.5, base("mint")), (1, base("mint"))])
    s.add(rect(8, 14, w - 16, h - 18, (h - 18) / 2, fill=INK, opacity=0.18),
          rect(6, 6, w - 12, h - 18, (h - 18) / 2, fill=grad),
          rect(6, 6, w - 12, h - 18, (h - 18) / 2, fill="none", **outline(6)))
    s.add(place(icons.crown("butter"), 24, 4, 96))
    s.save(f"{VIP}/badge_on")


def debug_panel():
    """The SDK debug panel's card and status dot."""
    w, h = 900, 1180
    s = Svg(w, h)
    grad = s.lin([(0, light("sky")), (1, base("sky"))])
    s.add(rect(10, 20, w - 20, h - 26, 48, fill=INK, opacity=0.18),
          rect(6, 6, w - 12, h - 16, 48, fill=grad),
          rect(40, 130, w - 80, 720, 30, fill=base("cream")),
          rect(6, 6, w - 12, h - 16, 48, fill="none", **outline(6)))
    s.add(place(icons.gear("white"), 40, 30, 90))
    s.save(f"{VIP}/debug_panel")


def make_all():
    panel()
    header()
    product_card("week", "pink", "butter")
    product_card("year", "butter", "pink")
    tag("week", icons.crown_small(), "pink")
    tag("year", icons.star("butter"), "lavender")
    benefits()
    badge_on()
    debug_panel()


if __name__ == "__main__":
    make_all()
    print("VIP and debug panel art written")
