"""The lookbook's art: round buttons with a lookbook and a heart (keep this look), the look card and its stand-in
picture, the "keep this look" card, and a small menu glyph.
Run: python3 content/art/gen/lookbook_ui.py  (writes SVGs under content/Assets/Brivo/UI/dress/)."""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from common import ASSETS, INK, WHITE, Svg, base, circle, deep, ellipse, g, heart_d, light, path, rect, shade  # noqa: E402
from icons import place  # noqa: E402
from ui import round_shape  # noqa: E402

OUT = "Assets/Brivo/UI/dress/"


def book_glyph():
    # a little album with a heart on its cover and a ribbon marker, 100 box
    return g([
        rect(22, 14, 60, 74, 10, fill=shade("lavender"), stroke=INK, stroke_width=6),
        rect(16, 12, 60, 74, 10, fill=WHITE, stroke=INK, stroke_width=6),
        rect(16, 12, 14, 74, 7, fill=light("lavender"), stroke=INK, stroke_width=5),
        path(heart_d(53, 50, 17), fill=base("pink"), stroke=INK, stroke_width=5),
        ellipse(47, 43, 4, 2.5, fill=WHITE, opacity="0.9", transform="rotate(-35 47 43)"),
        path("M62 12 L62 32 L68 27 L74 32 L74 12", fill=base("butter"), stroke=INK, stroke_width=4, stroke_linejoin="round"),
    ])


def heart_glyph(filled=True):
    fill = WHITE if filled else light("pink")
    return g([path(heart_d(50, 52, 38), fill=fill, stroke=INK, stroke_width=6),
              ellipse(33, 36, 8, 5, fill=WHITE, opacity="0.85", transform="rotate(-35 33 36)"),
              path("M72 16 L75 24 L83 27 L75 30 L72 38 L69 30 L61 27 L69 24 Z", fill=base("butter"), stroke=INK, stroke_width=3)])


def more_glyph():
    return g([circle(26, 50, 9, fill=WHITE, stroke=INK, stroke_width=5),
              circle(50, 50, 9, fill=WHITE, stroke=INK, stroke_width=5),
              circle(74, 50, 9, fill=WHITE, stroke=INK, stroke_width=5)])


def round_button(name, col, glyph):
    s = Svg(150, 150)
    s.add(round_shape(s, 75, 72, 66, col))
    s.add(place(glyph, 31, 25, 88))
    s.save(OUT + name)


def sliced(rel, border):
    with open(os.path.join(ASSETS, rel + ".svg.json"), "w", encoding="utf-8") as f:
        f.write(json.dumps({"border": border}) + "\n")


def card():
    # cream paper card with a pink rim and a soft drop shadow; 9-sliced
    s = Svg(160, 160)
    s.add(rect(8, 12, 146, 144, 30, fill=INK, opacity="0.14"),
          rect(4, 4, 146, 146, 30, fill=base("cream"), stroke=shade("pink"), stroke_width=6),
          rect(14, 12, 126, 20, 10, fill=WHITE, opacity="0.75"))
    s.save(OUT + "look_card")
    sliced(OUT + "look_card", [48, 48, 48, 48])


def add_card():
    # the "keep this look" card: dashed rim and a big plus over a heart
    s = Svg(160, 160)
    s.add(rect(4, 4, 150, 150, 30, fill=light("pink"), opacity="0.55"),
          rect(8, 8, 142, 142, 28, fill="none", stroke=shade("pink"), stroke_width=6, stroke_dasharray="14 12", stroke_linecap="round"))
    s.save(OUT + "look_add_card")
    sliced(OUT + "look_add_card", [48, 48, 48, 48])
    p = Svg(120, 120)
    p.add(path(heart_d(60, 64, 44), fill=base("pink"), stroke=INK, stroke_width=6),
          rect(52, 38, 16, 48, 7, fill=WHITE, stroke=INK, stroke_width=4),
          rect(36, 54, 48, 16, 7, fill=WHITE, stroke=INK, stroke_width=4),
          rect(54, 40, 12, 44, 5, fill=WHITE))
    p.save(OUT + "look_add")


def stand_in():
    # a soft silhouette of the doll on the card colour: shown while a picture is drawn, or where none can be
    s = Svg(230, 320)
    body = deep("lilac")
    s.add(rect(0, 0, 230, 320, 0, fill="#FFEAF2"),
          ellipse(115, 300, 60, 10, fill=INK, opacity="0.08"),
          g([
              ellipse(115, 62, 34, 38, fill=body),                          # head
              path("M80 60 Q78 20 115 18 Q152 20 150 60 Q156 120 140 150 L90 150 Q74 120 80 60 Z", fill=body, opacity="0.75"),
              rect(104, 96, 22, 18, 6, fill=body),                         # neck
              path("M84 116 Q115 104 146 116 L150 196 Q115 206 80 196 Z", fill=body),   # top
              path("M82 190 L148 190 L160 236 Q115 246 70 236 Z", fill=body),           # skirt
              rect(94, 236, 14, 56, 6, fill=body), rect(122, 236, 14, 56, 6, fill=body),
              path("M84 120 Q66 160 70 196", fill="none", stroke=body, stroke_width=13, stroke_linecap="round"),
              path("M146 120 Q164 160 160 196", fill="none", stroke=body, stroke_width=13, stroke_linecap="round"),
          ], opacity="0.55"),
          path("M186 40 L190 52 L202 56 L190 60 L186 72 L182 60 L170 56 L182 52 Z", fill=base("butter"), stroke=INK, stroke_width=3, opacity="0.9"))
    s.save(OUT + "look_standin")


if __name__ == "__main__":
    round_button("btn_lookbook", "lavender", book_glyph())
    round_button("btn_keep_look", "pink", heart_glyph())
    round_button("btn_look_more", "lavender", more_glyph())
    s = Svg(100, 100)
    s.add(book_glyph())
    s.save(OUT + "ico_lookbook")
    card()
    add_card()
    stand_in()
    print("lookbook art written under", os.path.join(ASSETS, OUT))
