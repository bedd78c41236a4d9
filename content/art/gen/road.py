"""Growth road art: the ten stage banners (earned and locked, numbered) and the road's track.

Each banner leaves a round plate for the stage's suit picture (painted by suit_pictures.py and placed by the
UiRoad template) and the right third free for the fan threshold and the dress button.
Run through build.py."""
import math
from common import Svg, INK, WHITE, P, base, light, shade, deep, rect, circle, ellipse, path, g, outline, round_star, stroke_text
import icons
from icons import place
from ui import sliced

DYN = "Assets/Brivo/DynamicAssets/Ui"
UI = "Assets/Brivo/UI"
W, H = 740, 250
COLOURS = ["pink", "lavender", "mint", "sky", "butter", "peach", "pink", "lavender", "mint", "sky"]
PLATE = (290, 125, 100)   # centre x, centre y, radius of the suit plate


def banner(n, locked):
    col = "lilac" if locked else COLOURS[n - 1]
    s = Svg(W, H)
    grad = s.lin([(0, light(col)), (1, base(col))], 0, 0, 1, 1)
    cp = s.clip(rect(8, 8, W - 16, H - 24, 44))
    sparkles = [] if locked else [path(round_star(470 + 60 * i, 40 + 22 * (i % 2), 9 - 2 * (i % 2), 3.5, 4), fill=WHITE, opacity=0.8)
                                  for i in range(4)]
    s.add(rect(8, 18, W - 16, H - 24, 44, fill=INK, opacity=0.18),
          rect(8, 8, W - 16, H - 24, 44, fill=grad),
          g([circle(690 + 44 * math.cos(i * 1.3), 200 + 30 * math.sin(i * 1.9), 30 - 3 * i, fill=WHITE, opacity=0.22) for i in range(5)]
            + [rect(0, 150, W, 120, 0, fill=shade(col), opacity=0.25)], clip_path=cp),
          rect(34, 20, 380, 14, 7, fill=WHITE, opacity=0.55),
          *sparkles)
    # stage medal with its number
    s.add(circle(110, 121, 74, fill=INK, opacity=0.15),
          circle(108, 115, 74, fill=base("cream"), **outline(6)),
          circle(108, 115, 60, fill="none", stroke=shade(col), stroke_width=6, stroke_dasharray="3 12", stroke_linecap="round"),
          stroke_text(str(n), 108, 115, 66 if n < 10 else 56, fill=(base("pink") if not locked else P["lilac"][2])))
    # the plate the suit stands on
    cx, cy, r = PLATE
    s.add(circle(cx, cy + 4, r, fill=INK, opacity=0.12),
          circle(cx, cy, r, fill=s.rad([(0, WHITE, 0.95), (1, light(col), 0.9)])),
          circle(cx, cy, r, fill="none", stroke=WHITE, stroke_width=8),
          circle(cx, cy, r + 4, fill="none", **outline(5)))
    # a ribbon tab for the threshold on the right
    s.add(rect(420, 48, 290, 70, 35, fill=WHITE, opacity=0.75),
          rect(420, 48, 290, 70, 35, fill="none", stroke=shade(col), stroke_width=4))
    if locked:
        s.add(rect(8, 8, W - 16, H - 24, 44, fill=P["lilac"][2], opacity=0.18),
              circle(160, 172, 34, fill=base("lilac"), **outline(5)),
              place(icons.lock(), 130, 140, 60))
    else:
        s.add(path(round_star(168, 60, 22, 9), fill=base("butter"), **outline(4)))
    s.add(rect(8, 8, W - 16, H - 24, 44, fill="none", **outline(6)))
    s.save(f"{DYN}/uiroad/banner_{'lock' if locked else 'rec'}_{n}")


def track():
    s = Svg(60, 200)
    s.add(rect(18, 0, 24, 200, 12, fill=WHITE, **outline(5)), g([circle(30, y, 5, fill=base("pink")) for y in range(20, 200, 40)]))
    s.save(f"{UI}/road/road_line")
    sliced(f"{UI}/road/road_line", 60, 200, 0, 30, 0, 30, "vertical road segment; tile/stretch vertically")


def make_all():
    for n in range(1, 11):
        for locked in (False, True):
            banner(n, locked)
    track()
