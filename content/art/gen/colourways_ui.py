"""The colourway strip of the dress-up screen: a tintable fabric dot (white, so the swatch colour multiplies in),
the ring round the chosen one, and the strip's sliced pill.
Run: python3 content/art/gen/colourways_ui.py  (writes SVGs under content/Assets/Brivo/UI/dress/)."""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from common import ASSETS, INK, Svg, circle, ellipse, path, rect  # noqa: E402

OUT = "Assets/Brivo/UI/dress/"


def dot():
    # Drawn white with soft grey shading: the swatch colour multiplies into it, the ink line stays dark.
    s = Svg(96, 96)
    shade = s.rad([(0, "#FFFFFF"), (0.7, "#F4F1F6"), (1, "#D9D2DF")], cx=0.38, cy=0.32, r=0.75)
    s.add(circle(48, 51, 40, fill=INK, opacity="0.16"),
          circle(48, 48, 40, fill=shade),
          path("M22 60 Q34 74 54 74 Q70 72 78 58", fill="none", stroke="#CFC6D6", stroke_width=5, stroke_linecap="round", opacity="0.8"),
          ellipse(36, 33, 11, 6, fill="#FFFFFF", opacity="0.95", transform="rotate(-35 36 33)"),
          circle(48, 48, 40, fill="none", stroke=INK, stroke_width=4))
    s.save(OUT + "colourway_dot")


def ring():
    s = Svg(120, 120)
    s.add(circle(60, 60, 54, fill="none", stroke="#FFFFFF", stroke_width=9),
          circle(60, 60, 54, fill="none", stroke="#E685A9", stroke_width=5),
          circle(60, 60, 49, fill="none", stroke=INK, stroke_width=2, opacity="0.35"),
          # a small tick badge at the lower right
          circle(98, 98, 15, fill="#E685A9", stroke="#FFFFFF", stroke_width=4),
          path("M91 98 L96 103 L105 93", fill="none", stroke="#FFFFFF", stroke_width=4, stroke_linecap="round", stroke_linejoin="round"))
    s.save(OUT + "colourway_ring")


def pill():
    s = Svg(120, 104)
    s.add(rect(4, 8, 112, 92, 46, fill=INK, opacity="0.12"),
          rect(4, 4, 112, 92, 46, fill="#FFF7FB", stroke="#E9B8CF", stroke_width=4),
          rect(14, 12, 92, 18, 9, fill="#FFFFFF", opacity="0.7"))
    p = s.save(OUT + "colourway_pill")
    with open(p + ".json", "w", encoding="utf-8") as f:
        f.write(json.dumps({"border": [50, 50, 50, 50]}) + "\n")


if __name__ == "__main__":
    dot()
    ring()
    pill()
    print("colourway strip art written under", os.path.join(ASSETS, OUT))
