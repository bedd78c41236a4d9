"""Art of the duel's result and prize screens: wordless win and lose title ribbons (the title text is a label on
top), the turning sunburst behind the win title and the gift effects, the stage glow behind the winner, the VIP
x3 tag, confetti pieces for the celebration, the pause tip's icon and the gift box's stage plate."""
import math
import random
from common import (Svg, INK, WHITE, base, light, shade, deep, rect, circle, ellipse, path, g, poly, fmt,
                    round_star, heart_d, diamond_gem, outline, stroke_text)
from ui import button_shape
import icons

LIVE = "Assets/Brivo/UI/live"


def sunburst(s, cx, cy, r0, r1, n, col, op):
    rays = []
    for i in range(n):
        a = 2 * math.pi * i / n
        da = math.pi / n * 0.55
        rays.append(path(poly([(cx + r0 * math.cos(a - da * 0.25), cy + r0 * math.sin(a - da * 0.25)),
                                (cx + r1 * math.cos(a - da), cy + r1 * math.sin(a - da)),
                                (cx + r1 * math.cos(a + da), cy + r1 * math.sin(a + da)),
                                (cx + r0 * math.cos(a + da * 0.25), cy + r0 * math.sin(a + da * 0.25))])))
    return g(rays, fill=s.rad([(0, col, op), (0.7, col, op * 0.55), (1, col, 0)], 0.5, 0.5, 0.5))


def make_rays():
    s = Svg(600, 600)
    s.add(sunburst(s, 300, 300, 40, 300, 18, light("butter"), 0.95),
          sunburst(s, 300, 300, 30, 240, 18, WHITE, 0.55),
          circle(300, 300, 150, fill=s.rad([(0, WHITE, 0.9), (1, WHITE, 0)])))
    s.save(f"{LIVE}/result_rays")
    s = Svg(600, 600)
    s.add(sunburst(s, 300, 300, 60, 300, 14, WHITE, 0.7),
          circle(300, 300, 190, fill=s.rad([(0, WHITE, 0.85), (1, WHITE, 0)])))
    s.save(f"{LIVE}/prize_rays")


def make_glow():
    s = Svg(800, 1000)
    s.add(ellipse(400, 560, 390, 430, fill=s.rad([(0, WHITE, 0.75), (0.55, light("pink"), 0.45), (1, light("pink"), 0)])),
          ellipse(400, 930, 300, 56, fill=s.rad([(0, light("lavender"), 0.9), (1, light("lavender"), 0)])))
    s.save(f"{LIVE}/result_glow")


def title(col, win):
    w = 760
    s = Svg(w, 300)
    rib = "M70 110 L10 130 L44 176 L10 222 L110 222 L110 110 Z"
    s.add(path(rib, fill=shade(col), **outline(6)),
          g(path(rib, fill=shade(col), **outline(6)), transform=f"translate({w} 0) scale(-1 1)"),
          button_shape(s, 70, 90, w - 140, 130, col, r=40, lip=14))
    if win:
        s.add(g(icons.crown(), transform=f"translate({w / 2 - 70} -8) scale(1.4)"))
        for x, y, r in [(120, 60, 22), (640, 50, 26), (690, 110, 14), (80, 250, 14), (700, 250, 18)]:
            s.add(path(round_star(x, y, r, r * 0.42), fill=base("butter"), **outline(4)))
        s.add(path(heart_d(170, 40, 16), fill=base("pink"), **outline(3.5)),
              path(heart_d(590, 260, 14), fill=base("pink"), **outline(3.5)))
    else:
        for x, y, sc in [(w / 2 + 200, 20, 1.6), (w / 2 - 210, 16, 1.2), (w / 2 + 20, 10, 1.0)]:
            s.add(g([path("M0 0 Q8 14 0 24 Q-8 14 0 0 Z", fill=base("sky"), **outline(3.5))],
                    transform=f"translate({fmt(x)} {fmt(y)}) scale({fmt(sc)})"))
        s.add(g(icons_cloud(), transform=f"translate({w / 2 - 60} -4) scale(1.2)"))
    return s


def icons_cloud():
    return g([path("M18 70 Q4 70 6 56 Q8 42 24 44 Q26 24 48 24 Q66 24 72 40 Q92 38 94 56 Q96 72 78 72 Z",
                   fill=light("lavender"), **outline(5)),
              ellipse(36, 50, 10, 6, fill=WHITE, opacity=0.8)])


def make_titles():
    title("butter", True).save(f"{LIVE}/title_win_band")
    title("lavender", False).save(f"{LIVE}/title_lose_band")


def make_vip():
    s = Svg(200, 84)
    s.add(button_shape(s, 4, 4, 192, 76, "butter", r=34, lip=10),
          stroke_text("VIP", 74, 42, 36, fill=WHITE, weight=1.1),
          path("M124 32 L140 50 M140 32 L124 50", stroke=INK, stroke_width=11, stroke_linecap="round"),
          path("M124 32 L140 50 M140 32 L124 50", stroke=WHITE, stroke_width=5, stroke_linecap="round"),
          stroke_text("3", 162, 42, 36, fill=WHITE, weight=1.1))
    s.save(f"{LIVE}/vip_x3")


def make_confetti():
    # small pieces for the celebration: a ribbon curl, a heart, a round dot in three colours
    for i, col in enumerate(["pink", "sky", "butter", "mint", "lavender"], 1):
        s = Svg(40, 40)
        if i % 3 == 1:
            s.add(path("M6 30 Q14 6 20 20 Q26 34 34 10", fill="none", stroke=base(col), stroke_width=7, stroke_linecap="round"))
        elif i % 3 == 2:
            s.add(path(heart_d(20, 20, 16), fill=base(col), **outline(2.5)))
        else:
            s.add(rect(8, 12, 24, 16, 4, fill=base(col), **outline(2.5)))
        s.save(f"{LIVE}/confetti_{i}")


def make_tip():
    s = Svg(220, 220)
    s.add(circle(110, 118, 96, fill=INK, opacity=0.16), circle(110, 110, 96, fill=light("lavender"), **outline(6)),
          rect(78, 62, 22, 96, 10, fill=base("lavender"), **outline(5)),
          rect(120, 62, 22, 96, 10, fill=base("lavender"), **outline(5)),
          ellipse(74, 64, 14, 8, fill=WHITE, opacity=0.8, transform="rotate(-35 74 64)"))
    s.save(f"{LIVE}/tip_pause")


def make_stage_plate():
    # the soft pedestal the gift box stands on, with a few sparkles
    s = Svg(700, 220)
    s.add(ellipse(350, 120, 330, 80, fill=s.rad([(0, light("pink"), 0.95), (1, light("pink"), 0)])),
          ellipse(350, 120, 230, 46, fill=base("pink"), opacity=0.45),
          ellipse(350, 112, 230, 40, fill=light("pink"), **outline(5)))
    rnd = random.Random(5)
    for _ in range(6):
        s.add(path(round_star(rnd.uniform(60, 640), rnd.uniform(20, 90), rnd.uniform(8, 14), 3, 4), fill=WHITE))
    s.save(f"{LIVE}/gift_plate")


def make_all():
    make_rays()
    make_glow()
    make_titles()
    make_vip()
    make_confetti()
    make_tip()
    make_stage_plate()


if __name__ == "__main__":
    make_all()
