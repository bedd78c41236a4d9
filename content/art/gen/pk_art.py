"""PK duel art that the shared kit does not hold: the versus intro's two halves and its slash, the landing glow
of a case card, the option panel backdrop and the streamer tags of the duel.

Run: python3 content/art/gen/pk_art.py (from anywhere). Writes SVGs under content/Assets/Brivo/UI/pk/.
"""
import os
import random
import sys

sys.path.insert(0, os.path.dirname(__file__))
from common import Svg, rect, circle, path, g, poly, star_points, INK, WHITE, P  # noqa: E402

OUT = "Assets/Brivo/UI/pk"
W, H = 1500, 2200
# The slash runs from bottom-left to top-right: the player's half above it, the rival's below.
SLASH = ((0, 1500), (W, 700))


def _half(name, top, colours, seed):
    s = Svg(W, H)
    (x0, y0), (x1, y1) = SLASH
    if top:
        pts = [(0, 0), (W, 0), (x1, y1 - 12), (x0, y0 - 12)]
    else:
        pts = [(x0, y0 + 12), (x1, y1 + 12), (W, H), (0, H)]
    fill = s.lin([(0, colours[0]), (1, colours[1])], x1=0, y1=0, x2=1, y2=1)
    clip = s.clip(f'<path d="{poly(pts)}"/>')
    parts = [path(poly(pts), fill=fill)]
    rnd = random.Random(seed)
    # Speed streaks along the slash and soft dots: a comic-book burst, kept light.
    for _ in range(26):
        t = rnd.random()
        cx, cy = x0 + (x1 - x0) * t, y0 + (y1 - y0) * t
        off = rnd.uniform(60, 900) * (-1 if top else 1)
        ln = rnd.uniform(160, 420)
        parts.append(path(f"M{cx - ln * 0.88:.1f} {cy + off + ln * 0.47:.1f} L{cx + ln * 0.88:.1f} {cy + off - ln * 0.47:.1f}",
                          stroke=WHITE, stroke_width=rnd.choice([6, 10, 14]), stroke_linecap="round", opacity=round(rnd.uniform(0.18, 0.4), 2)))
    for _ in range(40):
        parts.append(circle(rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(8, 26), fill=WHITE, opacity=round(rnd.uniform(0.12, 0.3), 2)))
    for _ in range(8):
        cx, cy = rnd.uniform(100, W - 100), rnd.uniform(100, H - 100)
        parts.append(path(poly(star_points(cx, cy, 34, 14, 4)), fill=WHITE, opacity=0.55))
    s.add(g(parts, clip_path=clip))
    edge = [(x0, y0 - 12), (x1, y1 - 12)] if top else [(x0, y0 + 12), (x1, y1 + 12)]
    s.add(path(f"M{edge[0][0]} {edge[0][1]} L{edge[1][0]} {edge[1][1]}", stroke=INK, stroke_width=10, opacity=0.55))
    s.save(f"{OUT}/{name}")


def _slash():
    s = Svg(W, H)
    (x0, y0), (x1, y1) = SLASH
    glow = s.lin([(0, "#FFF6B8", 0), (0.5, "#FFFFFF", 1), (1, "#FFF6B8", 0)], x1=0, y1=1, x2=1, y2=0)
    s.add(path(f"M{x0} {y0} L{x1} {y1}", stroke="#FFE38A", stroke_width=70, stroke_linecap="round", opacity=0.45))
    s.add(path(f"M{x0} {y0} L{x1} {y1}", stroke=glow, stroke_width=34, stroke_linecap="round"))
    s.add(path(f"M{x0} {y0} L{x1} {y1}", stroke=WHITE, stroke_width=10, stroke_linecap="round"))
    s.save(f"{OUT}/vs_slash")


def _card_glow():
    s = Svg(560, 780)
    s.add(rect(14, 14, 532, 752, 52, fill="none", stroke="#FFE38A", stroke_width=22, opacity=0.6))
    s.add(rect(24, 24, 512, 732, 44, fill="none", stroke=WHITE, stroke_width=10))
    for cx, cy in ((40, 40), (520, 40), (40, 740), (520, 740)):
        s.add(path(poly(star_points(cx, cy, 34, 12, 4)), fill="#FFF3A8", stroke=INK, stroke_width=4))
    s.save(f"{OUT}/case_glow")


def _options_panel():
    s = Svg(1040, 480)
    fill = s.lin([(0, "#FFFFFF", 0.96), (1, "#FCEAF3", 0.96)])
    s.add(rect(8, 16, 1024, 456, 60, fill=INK, opacity=0.18))
    s.add(rect(8, 8, 1024, 456, 60, fill=fill, stroke=INK, stroke_width=6, stroke_opacity=0.55))
    s.add(rect(40, 34, 960, 20, 10, fill=WHITE, opacity=0.8))
    s.save(f"{OUT}/options_panel")


def _score_plate(name, col):
    s = Svg(300, 96)
    s.add(rect(4, 10, 292, 82, 41, fill=INK, opacity=0.2))
    s.add(rect(4, 4, 292, 82, 41, fill=col, stroke=INK, stroke_width=5, stroke_opacity=0.6))
    s.add(rect(26, 14, 248, 16, 8, fill=WHITE, opacity=0.55))
    s.save(f"{OUT}/{name}")


def make_all():
    _half("vs_half_own", True, ("#FFB3CF", "#F57FAE"), 7)
    _half("vs_half_other", False, ("#9FD4F7", "#6BA9EE"), 11)
    _slash()
    _card_glow()
    _options_panel()
    _score_plate("name_own", "#F98DB8")
    _score_plate("name_other", "#7DB8F0")


if __name__ == "__main__":
    make_all()
