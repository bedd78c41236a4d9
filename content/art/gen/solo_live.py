"""Solo-live pieces: the on-air tag of the live rooms and the result title."""
from common import Svg, INK, WHITE, base, light, shade, rect, circle, path, g, round_star, heart_d, outline
from ui import button_shape

UI = "Assets/Brivo/UI"


def live_tag():
    s = Svg(190, 76)
    s.add(rect(4, 10, 182, 62, 31, fill=INK, opacity=0.2),
          rect(4, 4, 182, 62, 31, fill=s.lin([(0, "#FF7A9C"), (1, "#F0527A")]), **outline(5)),
          rect(22, 12, 90, 12, 6, fill=WHITE, opacity=0.45),
          circle(38, 35, 12, fill=WHITE, **outline(3)),
          circle(38, 35, 6, fill="#F0527A"))
    # The word is a label of the template ("LIVE" / "直播中"), so it reads in the player's language.
    s.save(f"{UI}/live/live_tag")


def result_title():
    w = 760
    s = Svg(w, 300)
    rib = "M70 110 L10 130 L44 176 L10 222 L110 222 L110 110 Z"
    s.add(path(rib, fill=shade("pink"), **outline(6)),
          g(path(rib, fill=shade("pink"), **outline(6)), transform=f"translate({w} 0) scale(-1 1)"),
          button_shape(s, 70, 90, w - 140, 130, "pink", r=40, lip=14))
    # The title is a label of the template, in the player's language.
    for x, y, r in [(120, 60, 22), (640, 50, 26), (690, 110, 14), (80, 250, 14)]:
        s.add(path(round_star(x, y, r, r * 0.42), fill=base("butter"), **outline(4)))
    for x, y, k in [(w / 2 - 40, 40, 26), (w / 2 + 40, 52, 20)]:
        s.add(path(heart_d(x, y, k), fill=light("pink"), **outline(4)))
    s.save(f"{UI}/live/title_live_end")


def make_all():
    live_tag()
    result_title()
