"""Photo mode art: the eye pair, the shutter, the side bars and the preview's frame."""
from common import Svg, INK, WHITE, base, light, shade, deep, rect, circle, ellipse, path, outline
from ui import UI, round_shape, sliced, shadow_rect

PHOTO = f"{UI}/photo"


def eye(slashed):
    parts = [
        path("M14 50 Q50 16 86 50 Q50 84 14 50 Z", fill=WHITE, **outline(5.5)),
        circle(50, 50, 15, fill=base("lavender"), **outline(5)),
        circle(50, 50, 6, fill=INK),
        circle(45, 45, 4, fill=WHITE),
    ]
    if slashed:
        parts += [path("M20 82 L80 18", fill="none", stroke=WHITE, stroke_width=14, stroke_linecap="round"),
                  path("M20 82 L80 18", fill="none", stroke=INK, stroke_width=6, stroke_linecap="round")]
    return "\n".join(parts)


def make_eyes():
    for name, slashed, col in [("eye_on", False, "mint"), ("eye_off", True, "lavender")]:
        s = Svg(150, 150)
        s.add(round_shape(s, 75, 72, 66, col))
        s.add(f'<g transform="translate(31 28) scale(0.88)">{eye(slashed)}</g>')
        s.save(f"{PHOTO}/btn_{name}")


def make_shutter():
    s = Svg(200, 200)
    ring = s.lin([(0, light("pink")), (1, shade("pink"))])
    s.add(circle(102, 108, 90, fill=INK, opacity=0.18),
          circle(100, 100, 90, fill=WHITE),
          circle(100, 100, 90, fill="none", **outline(6)),
          circle(100, 100, 72, fill=ring),
          circle(100, 100, 72, fill="none", stroke=deep("pink"), stroke_width=4),
          ellipse(74, 70, 18, 10, fill=WHITE, opacity=0.9, transform="rotate(-40 74 70)"))
    # a small camera glyph in the middle
    s.add(path("M66 88 Q66 82 72 82 L82 82 L88 72 L112 72 L118 82 L128 82 Q134 82 134 88 L134 124 Q134 130 128 130 "
               "L72 130 Q66 130 66 124 Z", fill=WHITE, **outline(5)),
          circle(100, 106, 14, fill=base("sky"), **outline(5)))
    s.save(f"{PHOTO}/btn_shutter")


def make_bars():
    # a soft rounded rail behind the pose column and the eye/shutter column
    s = Svg(200, 400)
    s.add(shadow_rect(8, 8, 184, 384, 60, dy=6),
          rect(8, 8, 184, 384, 60, fill=WHITE, opacity=0.82),
          rect(8, 8, 184, 384, 60, fill="none", stroke=base("lavender"), stroke_width=5))
    s.save(f"{PHOTO}/rail")
    sliced(f"{PHOTO}/rail", 200, 400, 80, 80, 80, 80, "translucent rail behind the photo controls")
    # the selected-pose ring
    s = Svg(180, 180)
    s.add(rect(6, 6, 168, 168, 44, fill="none", stroke=base("pink"), stroke_width=10),
          rect(6, 6, 168, 168, 44, fill="none", stroke=INK, stroke_width=3, opacity=0.6))
    s.save(f"{PHOTO}/pose_sel")
    # the pose cell behind an icon
    s = Svg(180, 180)
    s.add(rect(10, 12, 160, 160, 40, fill=INK, opacity=0.15),
          rect(10, 8, 160, 160, 40, fill=light("lavender")),
          rect(10, 8, 160, 160, 40, fill="none", **outline(5)))
    s.save(f"{PHOTO}/pose_cell")


def make_preview_frame():
    # an instant-photo frame: white card, wider bottom lip
    s = Svg(300, 360)
    s.add(rect(10, 16, 280, 336, 26, fill=INK, opacity=0.2),
          rect(10, 8, 280, 336, 26, fill=WHITE),
          rect(10, 8, 280, 336, 26, fill="none", **outline(6)),
          rect(34, 32, 232, 232, 10, fill=shade("cream")))
    s.save(f"{PHOTO}/preview_frame")
    sliced(f"{PHOTO}/preview_frame", 300, 360, 40, 40, 40, 96, "instant-photo card; the picture sits inside the insets")


def make_all():
    make_eyes()
    make_shutter()
    make_bars()
    make_preview_frame()
