"""Interface kit: buttons, panels, bars, dress-up cells and badges, tabs, head icons, PK and road art."""
import random
from common import (Svg, INK, WHITE, BLUSH, P, base, light, shade, deep, rect, circle, ellipse, path, g, poly, fmt,
                    round_star, heart_d, diamond_gem, stroke_text, text_width, outline)
import icons
from icons import place, GLYPHS, CATEGORIES

UI = "Assets/Brivo/UI"
DYN = "Assets/Brivo/DynamicAssets/Ui"
THUMB = "Assets/Dress/DynamicAssets/thumb"

SLICES = []  # (asset path, w, h, left, top, right, bottom, note)


def sliced(rel, w, h, l, t, r, b, note=""):
    SLICES.append((rel, w, h, l, t, r, b, note))


def shadow_rect(x, y, w, h, r, dy=8):
    return rect(x, y + dy, w, h, r, fill=INK, opacity=0.18)


# ---------------------------------------------------------------- buttons
def button_shape(s, x, y, w, h, col, r=None, sw=6, lip=None):
    """A raised pill: face on top of a darker lip (the pressed feel), gloss at the top left."""
    r = h / 2 if r is None else r
    lip = lip if lip is not None else max(8, h * 0.1)
    face_h = h - lip
    grad = s.lin([(0, light(col)), (0.45, base(col)), (1, base(col))])
    parts = [
        shadow_rect(x, y, w, h, r, dy=6),
        rect(x, y, w, h, r, fill=deep(col)),
        rect(x, y, w, face_h, min(r, face_h / 2), fill=grad),
        # soft inner shade at the lower right of the face
        rect(x + r * 0.5, y + face_h * 0.7, w - r, face_h * 0.22, face_h * 0.11, fill=shade(col), opacity=0.28),
        # gloss band
        rect(x + r * 0.45, y + face_h * 0.1, w - r * 0.9, face_h * 0.22, face_h * 0.11, fill=WHITE, opacity=0.45),
        ellipse(x + r * 0.62, y + face_h * 0.3, min(18, r * 0.22), min(10, r * 0.12), fill=WHITE, opacity=0.95,
                transform=f"rotate(-25 {fmt(x + r * 0.62)} {fmt(y + face_h * 0.3)})"),
        rect(x, y, w, h, r, fill="none", **outline(sw)),
    ]
    return "\n".join(parts)


def round_shape(s, cx, cy, rad, col, sw=6):
    lip = rad * 0.14
    grad = s.lin([(0, light(col)), (0.5, base(col)), (1, base(col))])
    return "\n".join([
        circle(cx + 2, cy + 7, rad, fill=INK, opacity=0.18),
        circle(cx, cy, rad, fill=deep(col)),
        circle(cx, cy - lip / 2, rad - lip / 2, fill=grad),
        ellipse(cx, cy + rad * 0.32, rad * 0.62, rad * 0.28, fill=shade(col), opacity=0.35),
        ellipse(cx - rad * 0.42, cy - rad * 0.45, rad * 0.2, rad * 0.11, fill=WHITE, opacity=0.95,
                transform=f"rotate(-40 {fmt(cx - rad * 0.42)} {fmt(cy - rad * 0.45)})"),
        circle(cx, cy, rad, fill="none", **outline(sw)),
    ])


BUTTON_COLOURS = {"primary": "pink", "secondary": "lavender", "confirm": "mint", "video": "butter", "sky": "sky",
                  "disabled": "lilac"}

ROUND_GLYPHS = [  # name, button colour
    ("close", "pink"), ("back", "lavender"), ("settings", "lavender"), ("camera", "sky"), ("home", "mint"),
    ("music_on", "mint"), ("music_off", "lilac"), ("shop", "butter"), ("gift", "pink"), ("play", "mint"),
    ("video", "butter"), ("random", "sky"), ("reset", "lavender"), ("tip", "butter"), ("download", "mint"),
    ("arrow_left", "lavender"), ("arrow_right", "lavender"), ("dress", "pink"), ("trophy", "butter"), ("pk", "sky"),
    ("mic", "pink"), ("privacy", "sky"), ("feedback", "peach"), ("plus", "mint"), ("tick", "mint"), ("lock", "lilac"),
]


def make_buttons():
    for name, col in BUTTON_COLOURS.items():
        s = Svg(360, 150)
        s.add(button_shape(s, 6, 6, 348, 132, col))
        rel = f"{UI}/common/btn_{name}"
        s.save(rel)
        sliced(rel, 360, 150, 72, 48, 72, 60, "raised pill, lip at the bottom; text sits 6 px above centre")
    # small wide button (for cards and price buttons)
    for name, col in [("small_pink", "pink"), ("small_mint", "mint"), ("small_butter", "butter"), ("small_lilac", "lilac"),
                      ("small_lavender", "lavender")]:
        s = Svg(240, 104)
        s.add(button_shape(s, 5, 5, 230, 90, col, sw=5))
        rel = f"{UI}/common/btn_{name}"
        s.save(rel)
        sliced(rel, 240, 104, 50, 34, 50, 44, "small raised pill")
    # round buttons, empty and with glyph
    for col in ["pink", "lavender", "mint", "sky", "butter", "peach", "lilac"]:
        s = Svg(150, 150)
        s.add(round_shape(s, 75, 72, 66, col))
        s.save(f"{UI}/common/btn_round_{col}")
    for name, col in ROUND_GLYPHS:
        s = Svg(150, 150)
        s.add(round_shape(s, 75, 72, 66, col))
        s.add(place(GLYPHS[name](), 31, 25, 88))
        s.save(f"{UI}/common/btn_{name}")
    # bare glyphs for templates that compose their own buttons
    for name, fn in GLYPHS.items():
        s = Svg(100, 100)
        s.add(fn())
        s.save(f"{UI}/icons/ico_{name}")


# ---------------------------------------------------------------- panels
def lace(x, y, w, h, r, col):
    return rect(x, y, w, h, r, fill="none", stroke=col, stroke_width=4, stroke_dasharray="2 12", stroke_linecap="round")


def make_panels():
    # main dialog panel
    s = Svg(480, 480)
    s.add(shadow_rect(8, 8, 464, 460, 64, dy=6),
          rect(8, 8, 464, 460, 64, fill=base("cream")),
          rect(8, 440, 464, 28, 14, fill=shade("cream"), opacity=0.7),
          rect(24, 22, 432, 40, 20, fill=WHITE, opacity=0.8),
          lace(30, 30, 420, 416, 44, base("pink")),
          rect(8, 8, 464, 460, 64, fill="none", **outline(6)))
    rel = f"{UI}/common/panel"
    s.save(rel)
    sliced(rel, 480, 480, 96, 96, 96, 96, "cream dialog with pink stitching")
    # pink framed panel (reward / result dialogs)
    for name, col in [("panel_pink", "pink"), ("panel_lavender", "lavender"), ("panel_mint", "mint")]:
        s = Svg(480, 480)
        s.add(shadow_rect(8, 8, 464, 460, 64, dy=6),
              rect(8, 8, 464, 460, 64, fill=s.lin([(0, light(col)), (0.3, base(col)), (1, base(col))])),
              rect(30, 34, 420, 406, 44, fill=base("cream"), **outline(4)),
              rect(44, 44, 392, 30, 15, fill=WHITE, opacity=0.8),
              circle(30, 30, 5, fill=WHITE), circle(450, 30, 5, fill=WHITE),
              rect(8, 8, 464, 460, 64, fill="none", **outline(6)))
        rel = f"{UI}/common/{name}"
        s.save(rel)
        sliced(rel, 480, 480, 100, 100, 100, 100, f"cream face inside a {col} frame")
    # inner well (lists, scroll areas)
    s = Svg(240, 240)
    s.add(rect(4, 4, 232, 232, 36, fill=shade("cream")),
          rect(4, 12, 232, 224, 36, fill=light("cream"), opacity=0.0),
          rect(4, 4, 232, 232, 36, fill="none", stroke=deep("cream"), stroke_width=4),
          rect(10, 14, 220, 218, 30, fill=base("cream")))
    rel = f"{UI}/common/panel_well"
    s.save(rel)
    sliced(rel, 240, 240, 48, 48, 48, 48, "sunken cream well, darker rim on top")
    # title ribbon
    s = Svg(640, 150)
    rib = "M40 40 L0 56 L24 92 L0 128 L70 128 L70 40 Z"
    s.add(g([path(rib, fill=shade("pink"), **outline(6)),
             g(path(rib, fill=shade("pink"), **outline(6)), transform="translate(640 0) scale(-1 1)")]),
          button_shape(s, 40, 14, 560, 104, "pink", r=30, lip=12),
          rect(70, 28, 500, 16, 8, fill=WHITE, opacity=0.5))
    rel = f"{UI}/common/title_ribbon"
    s.save(rel)
    sliced(rel, 640, 150, 120, 50, 120, 60, "title banner; stretch the middle only")
    # toast
    s = Svg(200, 100)
    s.add(rect(4, 4, 192, 92, 46, fill=INK, opacity=0.82), rect(14, 12, 172, 20, 10, fill=WHITE, opacity=0.1))
    rel = f"{UI}/common/toast_bg"
    s.save(rel)
    sliced(rel, 200, 100, 50, 46, 50, 46, "dark plum translucent pill for toasts")
    # speech bubble (tail at the bottom left; slice keeps the tail in the bottom band)
    s = Svg(300, 220)
    body = "M40 8 L260 8 Q292 8 292 40 L292 140 Q292 172 260 172 L110 172 L62 212 L70 172 L40 172 Q8 172 8 140 L8 40 Q8 8 40 8 Z"
    s.add(g(path(body, fill=INK), transform="translate(3 6)", opacity=0.18), path(body, fill=WHITE, **outline(6)),
          rect(24, 22, 200, 16, 8, fill=light("pink")))
    rel = f"{UI}/common/bubble"
    s.save(rel)
    sliced(rel, 300, 220, 120, 48, 48, 60, "speech bubble, tail bottom left inside the left/bottom insets")
    s = Svg(300, 220)
    s.add(g(path(body, fill=INK), transform="translate(303 6) scale(-1 1)", opacity=0.18),
          g(path(body, fill=WHITE, **outline(6)), transform="translate(300 0) scale(-1 1)"),
          rect(76, 22, 200, 16, 8, fill=light("sky")))
    rel = f"{UI}/common/bubble_right"
    s.save(rel)
    sliced(rel, 300, 220, 48, 48, 120, 60, "speech bubble, tail bottom right")
    # input field
    s = Svg(300, 110)
    s.add(rect(5, 5, 290, 100, 30, fill=WHITE, **outline(5)), rect(12, 12, 276, 12, 6, fill=shade("cream"), opacity=0.8))
    rel = f"{UI}/common/input_field"
    s.save(rel)
    sliced(rel, 300, 110, 40, 40, 40, 40, "white text field")
    # counter pill (diamonds / fans), icon overlaps the left end
    s = Svg(300, 90)
    s.add(rect(6, 10, 288, 72, 36, fill=INK, opacity=0.15), rect(6, 6, 288, 72, 36, fill=WHITE, **outline(5)),
          rect(30, 14, 230, 14, 7, fill=light("pink"), opacity=0.8))
    rel = f"{UI}/common/counter_bg"
    s.save(rel)
    sliced(rel, 300, 90, 44, 40, 44, 46, "white pill behind counters")
    # name plate (PK headers / hub header)
    s = Svg(420, 150)
    s.add(rect(8, 14, 404, 124, 62, fill=INK, opacity=0.15),
          rect(8, 8, 404, 124, 62, fill=light("lavender"), **outline(6)),
          rect(40, 20, 320, 20, 10, fill=WHITE, opacity=0.7))
    rel = f"{UI}/common/name_plate"
    s.save(rel)
    sliced(rel, 420, 150, 80, 64, 80, 70, "header plate; head icon sits over the left end")
    # dim mask and white pixel
    s = Svg(16, 16)
    s.add(rect(0, 0, 16, 16, 0, fill=INK, opacity=0.6))
    s.save(f"{UI}/common/mask_dim")
    s = Svg(16, 16)
    s.add(rect(0, 0, 16, 16, 0, fill=WHITE))
    s.save(f"{UI}/common/white")
    sliced(f"{UI}/common/white", 16, 16, 4, 4, 4, 4, "plain white (flash, masks); tint it")
    # red dot / new badge
    s = Svg(48, 48)
    s.add(circle(24, 24, 18, fill="#FF7FA3", **outline(4)), circle(18, 18, 5, fill=WHITE, opacity=0.9))
    s.save(f"{UI}/common/dot_new")
    # toggles (music)
    for name, on in [("toggle_on", True), ("toggle_off", False)]:
        s = Svg(200, 110)
        col = "mint" if on else "lilac"
        s.add(rect(8, 16, 184, 84, 42, fill=INK, opacity=0.15),
              rect(8, 10, 184, 84, 42, fill=base(col), **outline(6)),
              rect(26, 20, 120, 14, 7, fill=WHITE, opacity=0.5),
              round_shape(s, 150 if on else 52, 52, 34, "cream", sw=5))
        s.save(f"{UI}/common/{name}")
    # selection tick and get ticks
    s = Svg(80, 80)
    s.add(circle(40, 42, 32, fill=INK, opacity=0.15), circle(40, 38, 32, fill=base("mint"), **outline(5)),
          place(icons.tick(), 12, 10, 56))
    s.save(f"{UI}/common/tick_badge")
    # divider
    s = Svg(400, 24)
    s.add(path("M20 12 L380 12", stroke=shade("cream"), stroke_width=6, stroke_linecap="round", stroke_dasharray="1 16"),
          path(heart_d(200, 12, 9), fill=base("pink"), **outline(3)))
    s.save(f"{UI}/common/divider")
    # finger for the guide
    s = Svg(160, 180)
    s.add(hand_point())
    s.save(f"{UI}/common/guide_hand")
    # cut-out circle for the guide mask (white disc, soft edge)
    s = Svg(256, 256)
    s.add(circle(128, 128, 120, fill=s.rad([(0, WHITE, 1), (0.85, WHITE, 1), (1, WHITE, 0)])))
    s.save(f"{UI}/common/soft_disc")


def hand_point():
    skin = P["skin"][0]
    return "\n".join([
        g(path("M62 20 Q62 8 74 8 Q86 8 86 20 L86 78 L100 74 Q112 72 116 82 L130 82 Q142 82 144 94 Q154 94 154 108 L152 140 Q148 172 112 172 L84 172 Q54 170 40 140 L22 104 Q18 92 28 88 Q38 84 46 94 L62 114 Z",
               fill=INK), transform="translate(4 6)", opacity=0.18),
        path("M62 20 Q62 8 74 8 Q86 8 86 20 L86 78 L100 74 Q112 72 116 82 L130 82 Q142 82 144 94 Q154 94 154 108 L152 140 Q148 172 112 172 L84 172 Q54 170 40 140 L22 104 Q18 92 28 88 Q38 84 46 94 L62 114 Z",
             fill="#FFE8DC", **outline(6)),
        path("M100 76 L102 104 M130 84 L130 108 M144 96 L144 112", fill="none", stroke=INK, stroke_width=4, stroke_linecap="round", opacity=0.7),
        ellipse(70, 24, 6, 9, fill=WHITE, opacity=0.9),
        rect(60, 150, 80, 10, 5, fill=base("pink"), opacity=0.0),
    ])


# ---------------------------------------------------------------- bars
def make_bars():
    s = Svg(600, 64)
    s.add(rect(6, 10, 588, 48, 24, fill=INK, opacity=0.15),
          rect(6, 6, 588, 48, 24, fill=deep("cream")), rect(6, 12, 588, 42, 21, fill=shade("cream")),
          rect(6, 6, 588, 48, 24, fill="none", **outline(5)))
    rel = f"{UI}/common/bar_bg"
    s.save(rel)
    sliced(rel, 600, 64, 32, 30, 32, 30, "track of every horizontal bar")
    for col in ["pink", "mint", "butter", "sky", "lavender"]:
        s = Svg(600, 64)
        grad = s.lin([(0, light(col)), (0.5, base(col)), (1, shade(col))])
        s.add(rect(6, 6, 588, 48, 24, fill=grad), rect(24, 14, 552, 10, 5, fill=WHITE, opacity=0.7),
              rect(6, 6, 588, 48, 24, fill="none", **outline(5)))
        # candy stripes
        stripes = "".join(f'<path d="M{x} 54 L{x + 22} 6 L{x + 40} 6 L{x + 18} 54 Z"/>' for x in range(10, 580, 56))
        s.add(g(stripes, fill=WHITE, opacity=0.18, clip_path=s.clip(rect(6, 6, 588, 48, 24))))
        rel = f"{UI}/common/bar_fill_{col}"
        s.save(rel)
        sliced(rel, 600, 64, 32, 30, 32, 30, "fill; use as filled-horizontal or sliced")
    # vertical progress box bar (solo-live dress progress, 520 tall)
    s = Svg(72, 560)
    s.add(rect(10, 14, 52, 540, 26, fill=INK, opacity=0.15), rect(10, 10, 52, 540, 26, fill=shade("cream")),
          rect(10, 10, 52, 540, 26, fill="none", **outline(5)))
    rel = f"{UI}/common/bar_v_bg"
    s.save(rel)
    sliced(rel, 72, 560, 30, 34, 30, 34, "vertical track")
    s = Svg(72, 560)
    grad = s.lin([(0, light("pink")), (1, shade("pink"))], 0, 0, 1, 0)
    s.add(rect(10, 10, 52, 540, 26, fill=grad), rect(18, 24, 12, 512, 6, fill=WHITE, opacity=0.6),
          rect(10, 10, 52, 540, 26, fill="none", **outline(5)))
    rel = f"{UI}/common/bar_v_fill"
    s.save(rel)
    sliced(rel, 72, 560, 30, 34, 30, 34, "vertical fill (filled vertical, from the bottom)")
    # the bar's riding marker
    s = Svg(90, 90)
    s.add(circle(45, 48, 34, fill=INK, opacity=0.18), circle(45, 44, 34, fill=WHITE, **outline(5)),
          place(icons.heart(), 19, 18, 52))
    s.save(f"{UI}/common/bar_marker")
    # PK timer
    s = Svg(140, 150)
    s.add(circle(70, 84, 56, fill=INK, opacity=0.18),
          path("M30 36 L16 22 M110 36 L124 22", stroke=INK, stroke_width=14, stroke_linecap="round"),
          path("M30 36 L16 22 M110 36 L124 22", stroke=base("pink"), stroke_width=6, stroke_linecap="round"),
          circle(70, 80, 56, fill=base("pink"), **outline(6)),
          circle(70, 80, 42, fill=WHITE, **outline(4)),
          path("M70 50 L70 80 L90 92", fill="none", stroke=INK, stroke_width=8, stroke_linecap="round", stroke_linejoin="round"),
          circle(70, 80, 6, fill=base("pink"), **outline(3)),
          rect(58, 12, 24, 16, 6, fill=base("butter"), **outline(5)),
          ellipse(46, 50, 10, 6, fill=WHITE, opacity=0.9, transform="rotate(-40 46 50)"))
    s.save(f"{UI}/pk/timer_clock")
    s = Svg(760, 60)
    s.add(rect(6, 10, 748, 42, 21, fill=INK, opacity=0.15), rect(6, 6, 748, 42, 21, fill=shade("cream")),
          rect(6, 6, 748, 42, 21, fill="none", **outline(5)))
    rel = f"{UI}/pk/timer_bar_bg"
    s.save(rel)
    sliced(rel, 760, 60, 28, 26, 28, 26, "PK step timer track")
    s = Svg(760, 60)
    grad = s.lin([(0, base("mint")), (0.6, base("butter")), (1, base("pink"))], 0, 0, 1, 0)
    s.add(rect(6, 6, 748, 42, 21, fill=grad), rect(22, 12, 716, 9, 4.5, fill=WHITE, opacity=0.7),
          rect(6, 6, 748, 42, 21, fill="none", **outline(5)))
    rel = f"{UI}/pk/timer_bar_fill"
    s.save(rel)
    sliced(rel, 760, 60, 28, 26, 28, 26, "PK step timer fill (filled horizontal)")


# ---------------------------------------------------------------- dress-up cells and badges
def frame_nml(s):
    return "\n".join([rect(8, 12, 184, 184, 34, fill=INK, opacity=0.15),
                      rect(8, 8, 184, 184, 34, fill=base("cream")),
                      rect(8, 150, 184, 42, 20, fill=shade("cream"), opacity=0.6),
                      rect(20, 18, 140, 14, 7, fill=WHITE, opacity=0.9),
                      rect(8, 8, 184, 184, 34, fill="none", **outline(5))])


def frame_sel(s):
    return "\n".join([rect(2, 2, 196, 196, 40, fill=base("pink"), opacity=0.35),
                      rect(8, 8, 184, 184, 34, fill=light("pink"), opacity=0.35),
                      rect(8, 8, 184, 184, 34, fill="none", stroke=INK, stroke_width=13),
                      rect(8, 8, 184, 184, 34, fill="none", stroke=base("pink"), stroke_width=7),
                      path(round_star(176, 24, 18, 7, 4), fill=WHITE, **outline(3.5)),
                      g(tick_corner(), transform="translate(140 140)")])


def tick_corner():
    return "\n".join([circle(26, 26, 22, fill=base("pink"), **outline(4.5)), place(icons.tick(), 8, 8, 36)])


def frame_recommend(s):
    return "\n".join([rect(8, 8, 184, 184, 34, fill="none", stroke=INK, stroke_width=13),
                      rect(8, 8, 184, 184, 34, fill="none", stroke=base("butter"), stroke_width=7),
                      path("M8 60 L8 42 Q8 8 42 8 L60 8", fill="none", stroke=WHITE, stroke_width=3, stroke_linecap="round"),
                      g([path("M126 4 L196 4 L196 74 Z", fill=base("butter"), **outline(4)),
                         path(heart_d(176, 24, 11), fill=base("pink"), **outline(3))])])


def badge(kind):
    s = Svg(72, 72)
    if kind == "vip":
        s.add(circle(36, 40, 30, fill=INK, opacity=0.18), place(icons.vip(), 2, 2, 68))
    elif kind == "ad":
        s.add(rect(4, 10, 64, 56, 16, fill=INK, opacity=0.18), rect(4, 6, 64, 56, 16, fill=base("butter"), **outline(4.5)),
              place(icons.video(), 12, 8, 48))
    elif kind == "diamond":
        s.add(ellipse(38, 62, 24, 6, fill=INK, opacity=0.15), place(icons.diamond(), 4, 4, 64))
    elif kind == "recommend":
        s.add(circle(36, 40, 30, fill=INK, opacity=0.18), circle(36, 36, 30, fill=WHITE, **outline(4.5)),
              place(icons.heart(), 10, 10, 52))
    elif kind == "get":
        s.add(circle(36, 40, 30, fill=INK, opacity=0.18), circle(36, 36, 30, fill=base("mint"), **outline(4.5)),
              place(icons.tick(), 10, 9, 52))
    elif kind == "noget":
        s.add(circle(36, 40, 30, fill=INK, opacity=0.18), circle(36, 36, 30, fill=P["lilac"][0], **outline(4.5)),
              place(icons.lock(), 12, 10, 48))
    return s


def make_dress_cells():
    for k, name, _ in CATEGORIES:
        folder = f"{THUMB}/{k}_{name}"
        for sprite, fn in [("dressup_frm_nml", frame_nml), ("dressup_frm_sel", frame_sel), ("dressup_frm_recommend", frame_recommend)]:
            s = Svg(200, 200)
            s.add(fn(s))
            s.save(f"{folder}/{sprite}")
        for kind in ["vip", "ad", "diamond", "recommend"]:
            badge(kind).save(f"{folder}/icon_{kind}")
    # shared copies (templates, shop, road)
    for sprite, fn in [("dressup_frm_nml", frame_nml), ("dressup_frm_sel", frame_sel), ("dressup_frm_recommend", frame_recommend)]:
        s = Svg(200, 200)
        s.add(fn(s))
        s.save(f"{UI}/dress/{sprite}")
    for kind in ["vip", "ad", "diamond", "recommend", "get", "noget"]:
        badge(kind).save(f"{UI}/dress/icon_{kind}")
    for kind in ["get", "noget"]:
        badge(kind).save(f"{DYN}/uiroad/icon_{kind}")
    # skin colour swatch frame (swatches themselves are tinted discs)
    s = Svg(160, 160)
    s.add(circle(80, 84, 64, fill=INK, opacity=0.15), circle(80, 80, 64, fill=P["skin"][0], **outline(5)),
          ellipse(58, 56, 16, 9, fill=WHITE, opacity=0.9, transform="rotate(-35 58 56)"))
    s.save(f"{UI}/dress/swatch")


def make_tabs():
    for k, name, fn in CATEGORIES:
        for sel in (False, True):
            s = Svg(150, 150)
            col = "pink" if sel else "lavender"
            if sel:
                s.add(rect(4, 4, 142, 142, 40, fill=base("pink"), opacity=0.35))
            s.add(rect(10, 14, 130, 130, 34, fill=INK, opacity=0.15),
                  rect(10, 10, 130, 130, 34, fill=base(col) if sel else light(col)),
                  rect(10, 96, 130, 44, 22, fill=shade(col), opacity=0.45 if sel else 0.3),
                  rect(24, 18, 90, 12, 6, fill=WHITE, opacity=0.8),
                  rect(10, 10, 130, 130, 34, fill="none", **outline(6 if sel else 5)))
            s.add(place(fn(), 25, 23 if not sel else 20, 100))
            if sel:
                s.add(path(round_star(128, 22, 14, 5, 4), fill=WHITE, **outline(3)))
            s.save(f"{THUMB}/DressType/{k}_{name}" + ("_sel" if sel else ""))


# ---------------------------------------------------------------- head icons
HAIR = ["#B97A57", "#E8B86B", "#F4A3C0", "#B9A3E8", "#5E4A66", "#8FD6BC", "#8EC3EE", "#F6E7C1", "#E0836B",
        "#7E5A48", "#F2C4D8", "#C89BE0", "#A5714F"]
BGS = ["pink", "sky", "mint", "lavender", "butter", "peach", "pink", "sky", "mint", "lavender", "butter", "peach", "pink"]
STYLES = ["bob", "long", "twin", "bun", "pony", "long", "bob", "twin", "long", "bun", "pony", "bob", "twin"]
ACCS = ["bow", None, "star", "flower", None, "band", "heart", None, "bow", "glasses", "flower", "star", "band"]
EYES = ["#6E4B8F", "#4F8FC4", "#4A9E80", "#C9638B", "#6E4B8F", "#4F8FC4", "#8A5A3C", "#C9638B", "#4A9E80",
        "#6E4B8F", "#4F8FC4", "#8A5A3C", "#C9638B"]


def darker(hexc, f=0.78):
    h = hexc.lstrip("#")
    r, gg, b = (int(h[i:i + 2], 16) for i in (0, 2, 4))
    return "#%02X%02X%02X" % (int(r * f), int(gg * f), int(b * f))


def lighter(hexc, f=0.4):
    h = hexc.lstrip("#")
    r, gg, b = (int(h[i:i + 2], 16) for i in (0, 2, 4))
    return "#%02X%02X%02X" % (int(r + (255 - r) * f), int(gg + (255 - gg) * f), int(b + (255 - b) * f))


def chibi_head(cx, cy, sc, hair, style, eye, acc=None, skin=None, sw=5):
    """A cute head, about 200 x 220 units at sc=1, centre of the face at cx, cy."""
    skin = skin or "#FFE8DC"
    hd = darker(hair)
    o = dict(stroke=INK, stroke_width=sw / sc, stroke_linejoin="round", stroke_linecap="round")
    parts = []
    back = {
        "bob": "M-78 -10 Q-92 60 -70 92 L70 92 Q92 60 78 -10 Z",
        "long": "M-80 -10 Q-100 90 -84 150 Q-40 160 0 150 Q40 160 84 150 Q100 90 80 -10 Z",
        "twin": "M-80 -10 Q-90 40 -76 70 L76 70 Q90 40 80 -10 Z",
        "bun": "M-78 -10 Q-88 40 -70 70 L70 70 Q88 40 78 -10 Z",
        "pony": "M-78 -10 Q-88 40 -70 70 L70 70 Q88 40 78 -10 Z",
    }[style]
    if style == "twin":
        for sx in (-1, 1):
            parts.append(path(f"M{sx*70} -30 Q{sx*140} 0 {sx*118} 110 Q{sx*104} 140 {sx*86} 120 Q{sx*100} 60 {sx*66} 10 Z", fill=hair, **o))
            parts.append(circle(sx * 74, -34, 14, fill=base("pink"), **o))
    if style == "bun":
        parts.append(circle(0, -112, 40, fill=hair, **o))
        parts.append(path("M-20 -128 Q-6 -140 12 -136", fill="none", stroke=WHITE, stroke_width=6, stroke_linecap="round", opacity=0.6))
    if style == "pony":
        parts.append(path("M50 -80 Q150 -70 120 60 Q110 100 90 110 Q112 40 70 -40 Z", fill=hair, **o))
    parts.append(path(back, fill=hd, **o))
    # neck and shoulders
    parts.append(path("M-22 60 L-22 96 L22 96 L22 60 Z", fill=darker(skin, 0.93), **o))
    # face
    parts.append(path("M-70 -20 Q-72 60 -30 82 Q0 96 30 82 Q72 60 70 -20 Q70 -80 0 -80 Q-70 -80 -70 -20 Z", fill=skin, **o))
    # ears
    for sx in (-1, 1):
        parts.append(ellipse(sx * 70, 12, 10, 14, fill=skin, **o))
    # fringe
    fringe = ("M-82 10 Q-92 -60 -40 -88 Q0 -106 40 -88 Q92 -60 82 10 Q72 -20 60 -34 Q56 -8 34 -6 Q44 -24 40 -40 "
              "Q20 -14 -8 -12 Q6 -26 4 -44 Q-20 -16 -52 -14 Q-46 -26 -46 -38 Q-66 -18 -82 10 Z")
    parts.append(path(fringe, fill=hair, **o))
    parts.append(path("M-44 -70 Q-20 -86 10 -86", fill="none", stroke=lighter(hair, 0.55), stroke_width=8, stroke_linecap="round"))
    # eyes
    for sx in (-1, 1):
        ex = sx * 30
        parts.append(ellipse(ex, 24, 15, 19, fill=WHITE, **o))
        parts.append(ellipse(ex, 27, 11.5, 15, fill=eye))
        parts.append(ellipse(ex, 31, 6, 8, fill=INK))
        parts.append(circle(ex - 4, 19, 4.5, fill=WHITE))
        parts.append(circle(ex + 5, 35, 2.2, fill=WHITE))
        parts.append(path(f"M{ex - sx*15} 12 Q{ex} -1 {ex + sx*15} 10 L{ex + sx*21} 4", fill="none", stroke=INK, stroke_width=6, stroke_linecap="round", stroke_linejoin="round"))
        parts.append(path(f"M{ex - sx*10} -14 Q{ex + sx*2} -20 {ex + sx*12} -15", fill="none", stroke=darker(hair, 0.7), stroke_width=4.5, stroke_linecap="round"))
        parts.append(ellipse(sx * 48, 52, 12, 7, fill=BLUSH, opacity=0.8))
    parts.append(path("M-9 60 Q0 68 9 60", fill="none", stroke=INK, stroke_width=4.5, stroke_linecap="round"))
    parts.append(path("M-2 44 L0 46", stroke=darker(skin, 0.8), stroke_width=4, stroke_linecap="round"))
    if acc == "bow":
        parts.append(g([path("M0 0 Q-30 -24 -40 -6 Q-44 14 0 0 Z", fill=base("pink"), **o),
                        path("M0 0 Q30 -24 40 -6 Q44 14 0 0 Z", fill=base("pink"), **o),
                        circle(0, 0, 9, fill=light("pink"), **o)], transform="translate(46 -76) rotate(20)"))
    elif acc == "star":
        parts.append(path(round_star(52, -70, 20, 9), fill=base("butter"), **o))
    elif acc == "flower":
        petals = "".join(circle(52 + 12 * __import__('math').cos(a), -72 + 12 * __import__('math').sin(a), 9, fill=WHITE, **o)
                         for a in [i * 1.2566 for i in range(5)])
        parts.append(g(petals + circle(52, -72, 7, fill=base("butter"), **o)))
    elif acc == "heart":
        parts.append(path(heart_d(-50, -72, 16), fill=base("pink"), **o))
    elif acc == "band":
        parts.append(path("M-72 -40 Q0 -104 72 -40", fill="none", stroke=INK, stroke_width=16, stroke_linecap="round"))
        parts.append(path("M-72 -40 Q0 -104 72 -40", fill="none", stroke=base("lavender"), stroke_width=8, stroke_linecap="round"))
    elif acc == "glasses":
        for sx in (-1, 1):
            parts.append(circle(sx * 30, 26, 22, fill=light("sky"), fill_opacity=0.35, stroke=INK, stroke_width=5))
        parts.append(path("M-8 22 Q0 18 8 22", fill="none", stroke=INK, stroke_width=5))
    return g(parts, transform=f"translate({fmt(cx)} {fmt(cy)}) scale({fmt(sc)})")


def make_head_icons():
    for i in range(1, 14):
        s = Svg(160, 160)
        bg = BGS[i - 1]
        grad = s.rad([(0, light(bg)), (1, base(bg))], 0.35, 0.3, 0.8)
        clipc = s.clip(circle(80, 80, 72))
        s.add(circle(80, 84, 74, fill=INK, opacity=0.18),
              circle(80, 80, 72, fill=grad),
              g([path(round_star(30, 40, 9, 3, 4), fill=WHITE, opacity=0.8), path(round_star(132, 112, 7, 2.5, 4), fill=WHITE, opacity=0.8),
                 path(f"M10 160 Q80 118 150 160 Z", fill=WHITE, opacity=0.0),
                 g(chibi_head(0, 0, 1, HAIR[i - 1], STYLES[i - 1], EYES[i - 1], ACCS[i - 1]),
                   transform="translate(80 80) scale(0.54)"),
                 path("M22 160 Q36 134 80 134 Q124 134 138 160 L140 170 L20 170 Z", fill=base(["pink", "lavender", "mint", "sky", "butter"][i % 5]),
                      stroke=INK, stroke_width=4)], clip_path=clipc),
              circle(80, 80, 72, fill="none", stroke=WHITE, stroke_width=6),
              circle(80, 80, 75, fill="none", stroke=INK, stroke_width=5))
        s.save(f"{DYN}/headicon/head{i}")
    # frame ring for head icons in headers
    s = Svg(180, 180)
    s.add(circle(90, 94, 82, fill=INK, opacity=0.15), circle(90, 90, 80, fill="none", stroke=INK, stroke_width=16),
          circle(90, 90, 80, fill="none", stroke=base("pink"), stroke_width=8),
          path(heart_d(150, 150, 16), fill=base("pink"), **outline(4)))
    s.save(f"{UI}/common/head_frame")


# ---------------------------------------------------------------- counters
def make_counter_icons():
    s = Svg(96, 96)
    s.add(ellipse(50, 88, 30, 6, fill=INK, opacity=0.15), place(icons.people(), 2, 0, 92))
    s.save(f"{DYN}/item/icon_people")
    s = Svg(96, 96)
    s.add(ellipse(50, 88, 30, 6, fill=INK, opacity=0.15), place(icons.diamond(), 2, 0, 92))
    s.save(f"{DYN}/item/icon_diamond")
    s = Svg(96, 96)
    s.add(place(icons.heart(), 4, 4, 88))
    s.save(f"{DYN}/item/icon_heart")


# ---------------------------------------------------------------- PK score badges
def make_pk_badges():
    badges = [("01", "butter", 3), ("02", "lavender", 2), ("03", "peach", 1)]
    for num, col, stars in badges:
        s = Svg(220, 220)
        pts = []
        import math
        for i in range(24):
            r = 100 if i % 2 == 0 else 88
            a = math.radians(i * 15)
            pts.append((110 + r * math.cos(a), 112 + r * math.sin(a)))
        s.add(path(poly([(x + 3, y + 7) for x, y in pts]), fill=INK, opacity=0.18),
              path(poly(pts), fill=base(col), **outline(6)),
              circle(110, 112, 72, fill=s.rad([(0, light(col)), (1, base(col))], 0.35, 0.3, 0.8), **outline(5)),
              circle(110, 112, 60, fill="none", stroke=WHITE, stroke_width=4, stroke_dasharray="2 10", stroke_linecap="round"),
              ellipse(78, 76, 18, 9, fill=WHITE, opacity=0.9, transform="rotate(-40 78 76)"))
        for j in range(stars):
            x = 110 + (j - (stars - 1) / 2) * 40
            y = 28 if stars != 2 else 30
            s.add(path(round_star(x, y + abs(j - (stars - 1) / 2) * 8, 20, 9), fill=base("butter") if col != "butter" else WHITE, **outline(4)))
        s.save(f"{DYN}/uiroad/pk_img_score{num}")


# ---------------------------------------------------------------- comment stickers
COMMENTS = ["WOW!", "CUTE!", "LOVE IT!", "SO PRETTY", "AMAZING!", "YAY!", "PERFECT!", "OMG!", "GORGEOUS"]


def burst_d(cx, cy, rx, ry, n=14, k=0.82, seed=0):
    import math
    rnd = random.Random(seed)
    pts = []
    for i in range(n * 2):
        a = math.radians(i * 180 / n)
        f = 1 if i % 2 == 0 else k
        f *= 1 + rnd.uniform(-0.04, 0.04)
        pts.append((cx + rx * f * math.cos(a), cy + ry * f * math.sin(a)))
    # rounded bumps: quadratic through points
    d = ""
    m = len(pts)
    for i in range(m):
        p0, p1 = pts[i], pts[(i + 1) % m]
        mid = ((p0[0] + p1[0]) / 2, (p0[1] + p1[1]) / 2)
        if i == 0:
            d += f"M{fmt(mid[0])} {fmt(mid[1])}"
        nxt = pts[(i + 2) % m]
        mid2 = ((p1[0] + nxt[0]) / 2, (p1[1] + nxt[1]) / 2)
        d += f" Q{fmt(p1[0])} {fmt(p1[1])} {fmt(mid2[0])} {fmt(mid2[1])}"
    return d + " Z"


def make_comments():
    cols = ["pink", "sky", "lavender", "mint", "butter", "peach", "pink", "lavender", "sky"]
    txt = ["pink", "sky", "lavender", "mint", "peach", "pink", "lavender", "sky", "pink"]
    for i, word in enumerate(COMMENTS, 1):
        col = cols[i - 1]
        size = 84 if len(word) <= 5 else 64
        tw = text_width(word, size)
        w = int(max(420, tw + 150))
        h = 260
        s = Svg(w, h)
        bd = burst_d(w / 2, h / 2, w / 2 - 14, h / 2 - 18, n=16 if w > 500 else 12, k=0.86, seed=i)
        s.add(g(path(bd, fill=INK), transform="translate(5 8)", opacity=0.2),
              path(bd, fill=light(col), **outline(6)),
              path(burst_d(w / 2, h / 2, w / 2 - 44, h / 2 - 48, n=16 if w > 500 else 12, k=0.9, seed=i + 20), fill=base(col), opacity=0.55))
        # The word is a label of the duel's template (terms 7964-7972), so it reads in the player's language;
        # the burst keeps the size the English word gave it.
        # tint the letter outline band with the word colour: a coloured inner stroke under the white
        s.add(path(heart_d(38, 44, 18), fill=base("pink"), **outline(4)),
              path(round_star(w - 40, h - 46, 22, 9), fill=base("butter"), **outline(4)),
              path(round_star(w - 56, 40, 12, 4, 4), fill=WHITE, **outline(3)))
        s.save(f"{DYN}/item/comment{i}")


# ---------------------------------------------------------------- VS and results
def make_vs_and_titles():
    import math
    s = Svg(420, 320)
    pts = []
    for i in range(20):
        r = 150 if i % 2 == 0 else 108
        a = math.radians(i * 18 - 90)
        pts.append((210 + r * 1.25 * math.cos(a), 160 + r * math.sin(a)))
    s.add(path(poly([(x + 5, y + 8) for x, y in pts]), fill=INK, opacity=0.18),
          path(poly(pts), fill=base("butter"), **outline(6)),
          path(poly([(210 + (x - 210) * 0.8, 160 + (y - 160) * 0.8) for x, y in pts]), fill=light("butter")),
          g(stroke_text("V", 150, 160, 150, fill=base("pink"), weight=1.25), transform="rotate(-8 150 160)"),
          g(stroke_text("S", 272, 168, 150, fill=base("sky"), weight=1.25), transform="rotate(8 272 168)"),
          path(round_star(64, 64, 18, 7, 4), fill=WHITE, **outline(3.5)),
          path(round_star(360, 262, 14, 5, 4), fill=WHITE, **outline(3)))
    s.save(f"{UI}/pk/vs")
    # side tags for the two streamers
    for name, col in [("tag_own", "pink"), ("tag_other", "sky")]:
        s = Svg(300, 110)
        s.add(button_shape(s, 6, 6, 288, 94, col, r=30, lip=10))
        s.save(f"{UI}/pk/{name}")
        sliced(f"{UI}/pk/{name}", 300, 110, 50, 36, 50, 44, "name tag behind a streamer")
    # option slot frame for the duel (LiveChooseItem) and its selection
    s = Svg(240, 240)
    s.add(rect(10, 16, 220, 216, 44, fill=INK, opacity=0.18), rect(10, 10, 220, 216, 44, fill=WHITE),
          rect(10, 160, 220, 66, 30, fill=shade("cream"), opacity=0.6), rect(30, 22, 56, 14, 7, fill=light("sky")),
          rect(10, 10, 220, 216, 44, fill="none", **outline(6)))
    s.save(f"{UI}/pk/option_frame")
    s = Svg(240, 240)
    s.add(rect(6, 6, 228, 224, 48, fill="none", stroke=INK, stroke_width=16),
          rect(6, 6, 228, 224, 48, fill="none", stroke=base("pink"), stroke_width=9),
          path(round_star(212, 26, 20, 8, 4), fill=WHITE, **outline(3.5)))
    s.save(f"{UI}/pk/option_sel")


# ---------------------------------------------------------------- photo mode frames, action icons
POSES = {
    # (R arm elbow, hand), (L arm elbow, hand), legs (R foot, L foot), symbol
    1: (((-40, -20), (-50, -66)), ((24, 40), (26, 78)), ((-14, 150), (14, 150)), "wave"),       # wave
    2: (((-40, -36), (-8, -88)), ((40, -36), (8, -88)), ((-14, 150), (14, 150)), "heart"),     # heart over the head
    3: (((-30, 44), (-26, 82)), ((40, 20), (26, -34)), ((-14, 150), (14, 150)), "peace"),      # peace sign by the face
    4: (((-42, 10), (-78, 14)), ((42, 10), (78, 14)), ((-24, 150), (24, 150)), "twirl"),       # twirl, arms out
    5: (((-34, 30), (-20, -22)), ((34, 30), (20, -22)), ((-6, 150), (20, 146)), "cute"),       # hands at the cheeks
    6: (((-30, 44), (-26, 82)), ((42, 40), (18, 70)), ((-22, 150), (14, 150)), "cool"),        # hand on the hip
    7: (((-44, -10), (-30, -70)), ((40, 40), (62, 70)), ((-4, 150), (22, 148)), "elegant"),    # arm arched up
    8: (((-30, 44), (-26, 82)), ((34, 26), (8, -20)), ((-14, 150), (14, 150)), "kiss"),        # blow a kiss
}


def pose_icon(n):
    """A little figure doing the pose of action icon n (the MoveAnime ImgID)."""
    (re_, rh), (le, lh), (rf, lf), sym = POSES[n]
    col = ["pink", "sky", "mint", "lavender", "butter", "peach", "pink", "sky"][n - 1]
    o = dict(stroke=INK, stroke_linecap="round", stroke_linejoin="round", fill="none")
    limbs = (f"M-16 0 L{re_[0]} {re_[1]} L{rh[0]} {rh[1]} M16 0 L{le[0]} {le[1]} L{lh[0]} {lh[1]} "
             f"M-8 80 L{rf[0]} {rf[1]} M8 80 L{lf[0]} {lf[1]}")
    skirt = "M-18 -4 Q0 -10 18 -4 L16 40 L34 92 Q0 100 -34 92 L-16 40 Z" if sym != "twirl" else \
        "M-18 -4 Q0 -10 18 -4 L16 40 L52 86 Q0 104 -52 86 L-16 40 Z"
    out = [path(limbs, stroke_width=24, **o), path(limbs, stroke_width=12, stroke="#FFE8DC", fill="none", stroke_linecap="round", stroke_linejoin="round"),
           path(skirt, fill=base(col), stroke=INK, stroke_width=6, stroke_linejoin="round"),
           path("M-14 36 L14 36", stroke=INK, stroke_width=4, stroke_linecap="round", opacity=0.6),
           circle(0, -36, 28, fill="#FFE8DC", stroke=INK, stroke_width=6),
           path("M-30 -30 Q-34 -72 0 -70 Q34 -72 30 -30 Q18 -54 0 -52 Q-18 -54 -30 -30 Z", fill="#B97A57", stroke=INK, stroke_width=5, stroke_linejoin="round"),
           circle(-10, -32, 3.5, fill=INK), circle(10, -32, 3.5, fill=INK),
           circle(-17, -22, 4.5, fill=BLUSH), circle(17, -22, 4.5, fill=BLUSH)]
    if sym in ("kiss",):
        out.append(ellipse(0, -18, 4, 3.5, fill="#E2708F"))
    else:
        out.append(path("M-6 -20 Q0 -14 6 -20", stroke=INK, stroke_width=3.5, fill="none", stroke_linecap="round"))
    if sym == "wave":
        out.append(path("M-78 -76 Q-84 -64 -78 -52 M-90 -82 Q-98 -64 -90 -46", fill="none", stroke=INK, stroke_width=5, stroke_linecap="round"))
    elif sym == "heart":
        out.append(path(heart_d(0, -104, 18), fill=base("pink"), stroke=INK, stroke_width=5))
    elif sym == "peace":
        out.append(path("M26 -36 L18 -62 M26 -36 L36 -60", stroke=INK, stroke_width=12, stroke_linecap="round"))
        out.append(path("M26 -36 L18 -62 M26 -36 L36 -60", stroke="#FFE8DC", stroke_width=5, stroke_linecap="round"))
        out.append(path(round_star(62, -70, 14, 6), fill=base("butter"), stroke=INK, stroke_width=4))
    elif sym == "twirl":
        out.append(path("M-70 110 Q0 140 70 110 M-60 126 Q0 152 60 126", fill="none", stroke=INK, stroke_width=5, stroke_linecap="round", opacity=0.7))
    elif sym == "cute":
        out.append(path(heart_d(-48, -70, 11), fill=base("pink"), stroke=INK, stroke_width=4))
        out.append(path(heart_d(50, -62, 9), fill=base("pink"), stroke=INK, stroke_width=4))
    elif sym == "cool":
        out.append(path(round_star(-56, -66, 16, 7), fill=base("butter"), stroke=INK, stroke_width=4))
    elif sym == "elegant":
        out.append(path(round_star(-60, -92, 14, 3, 4), fill=WHITE, stroke=INK, stroke_width=3.5))
        out.append(path(round_star(54, -40, 10, 2.5, 4), fill=WHITE, stroke=INK, stroke_width=3))
    elif sym == "kiss":
        out.append(path(heart_d(46, -50, 12), fill=base("pink"), stroke=INK, stroke_width=4))
        out.append(path(heart_d(70, -76, 8), fill=base("pink"), stroke=INK, stroke_width=3.5))
    return g(out)


def make_actions():
    for n in range(1, 9):
        s = Svg(160, 160)
        col = ["pink", "sky", "mint", "lavender", "butter", "peach", "pink", "sky"][n - 1]
        s.add(rect(8, 12, 144, 144, 40, fill=INK, opacity=0.15), rect(8, 8, 144, 144, 40, fill=light(col)),
              rect(22, 16, 100, 12, 6, fill=WHITE, opacity=0.8),
              rect(8, 8, 144, 144, 40, fill="none", **outline(5)),
              g(pose_icon(n), transform="translate(80 78) scale(0.45)"))
        s.save(f"{DYN}/uichooseaction/action{n}")
        # solo live action icons (round)
        s = Svg(150, 150)
        s.add(round_shape(s, 75, 72, 66, col), g(pose_icon(n), transform="translate(75 72) scale(0.4)"))
        s.save(f"Assets/Dress/DynamicAssets/thumb/DressUI/live_action{n}")
    # the action button's own image (round frame that holds the icon)
    s = Svg(170, 170)
    s.add(circle(85, 90, 78, fill=INK, opacity=0.18), circle(85, 85, 78, fill=WHITE, **outline(6)),
          circle(85, 85, 66, fill="none", stroke=base("pink"), stroke_width=5, stroke_dasharray="2 12", stroke_linecap="round"))
    s.save("Assets/Dress/DynamicAssets/thumb/DressUI/live02_action01")
    # photo mode pose frame selection ring
    for name, sel in [("camera_frm_scene", False), ("camera_frm_scene_sel", True)]:
        s = Svg(220, 370)
        if sel:
            s.add(rect(4, 4, 212, 362, 36, fill="none", stroke=INK, stroke_width=14),
                  rect(4, 4, 212, 362, 36, fill="none", stroke=base("pink"), stroke_width=8),
                  g(tick_corner(), transform="translate(160 310)"))
        else:
            s.add(rect(6, 6, 208, 358, 32, fill="none", stroke=INK, stroke_width=10),
                  rect(6, 6, 208, 358, 32, fill="none", stroke=WHITE, stroke_width=5))
        s.save(f"{THUMB}/CutUI/{name}")


def make_all():
    make_buttons()
    make_panels()
    make_bars()
    make_dress_cells()
    make_tabs()
    make_head_icons()
    make_counter_icons()
    make_pk_badges()
    make_comments()
    make_vs_and_titles()
    make_actions()
    make_logo()
    make_extras()
    make_shop()
    make_swatches()


def make_logo():
    """Title logo: MIRELLE in bubbly letters with a bow and sparkles."""
    s = Svg(1000, 420)
    word = "MIRELLE"
    from common import text_width
    size = 720 / (text_width(word, 100) / 100)
    tw = text_width(word, size)
    s.add(g(path(burst_d(500, 214, tw / 2 + 90, 170, n=18, k=0.9, seed=3), fill=INK), transform="translate(6 10)", opacity=0.18),
          path(burst_d(500, 214, tw / 2 + 90, 170, n=18, k=0.9, seed=3), fill=WHITE, **outline(7)),
          path(burst_d(500, 214, tw / 2 + 60, 140, n=18, k=0.92, seed=5), fill=light("pink")))
    cols = ["pink", "lavender", "sky", "mint", "butter", "peach", "pink"]
    k = size / 100.0
    x = 500 - tw / 2 + 0.17 * 100 * k
    from common import FONT
    for i, ch in enumerate(word):
        cw, d = FONT[ch]
        cx = x + cw * k / 2
        s.add(g(stroke_text(ch, cx, 218 + (8 if i % 2 else -8), size, fill=base(cols[i]), weight=1.3), transform=f"rotate({(-4 if i % 2 else 4)} {fmt(cx)} 218)"))
        x += (cw + 34) * k
    bow = g([path("M0 0 Q-44 -36 -58 -8 Q-62 22 0 0 Z", fill=base("pink"), **outline(6)),
             path("M0 0 Q44 -36 58 -8 Q62 22 0 0 Z", fill=base("pink"), **outline(6)),
             circle(0, 0, 13, fill=light("pink"), **outline(6))])
    s.add(g(bow, transform="translate(178 92) rotate(-20)"),
          path(round_star(832, 86, 30, 12), fill=base("butter"), **outline(5)),
          path(round_star(880, 330, 22, 5, 4), fill=WHITE, **outline(4)),
          path(round_star(120, 330, 18, 4, 4), fill=WHITE, **outline(4)),
          path(heart_d(770, 360, 18), fill=base("pink"), **outline(4)))
    s.save(f"{UI}/common/logo")


def make_extras():
    """Pieces a few screens need beyond the common kit: rating stars, highlights, the multiplier strip, markers."""
    import math
    # rating stars: empty socket and fill
    s = Svg(130, 130)
    s.add(path(round_star(65, 70, 58, 28), fill=INK, opacity=0.15, transform="translate(2 5)"),
          path(round_star(65, 68, 58, 28), fill=P["lilac"][1], **outline(6)),
          path(round_star(65, 68, 40, 19), fill=P["lilac"][0], opacity=0.6))
    s.save(f"{UI}/common/star_empty")
    s = Svg(130, 130)
    s.add(path(round_star(65, 68, 58, 28), fill=s.lin([(0, light("butter")), (0.5, base("butter")), (1, shade("butter"))]), **outline(6)),
          path(round_star(48, 48, 12, 4, 4), fill=WHITE),
          path("M40 60 Q52 40 70 36", fill="none", stroke=WHITE, stroke_width=6, stroke_linecap="round", opacity=0.7))
    s.save(f"{UI}/common/star_full")
    # glowing highlight frame (moving highlight of the reward multiplier, selection glows)
    s = Svg(200, 200)
    s.add(rect(10, 10, 180, 180, 40, fill="none", stroke=light("butter"), stroke_width=20, opacity=0.55),
          rect(10, 10, 180, 180, 40, fill="none", stroke=base("butter"), stroke_width=10),
          rect(10, 10, 180, 180, 40, fill="none", stroke=WHITE, stroke_width=3),
          path(round_star(178, 22, 16, 5, 4), fill=WHITE, **outline(3)))
    s.save(f"{UI}/common/highlight_frame")
    sliced(f"{UI}/common/highlight_frame", 200, 200, 60, 60, 60, 60, "glowing butter frame; stretch over any cell")
    # reward multiplier strip: seven cells from mint to pink
    s = Svg(840, 130)
    cols = ["mint", "mint", "sky", "butter", "sky", "mint", "mint"]
    s.add(rect(6, 14, 828, 106, 40, fill=INK, opacity=0.18), rect(6, 8, 828, 106, 40, fill=base("cream"), **outline(6)))
    for i, c in enumerate(cols):
        x = 22 + i * 114
        s.add(rect(x, 22, 104, 78, 22, fill=s.lin([(0, light(c)), (1, base(c))]), **outline(4)),
              rect(x + 12, 28, 60, 10, 5, fill=WHITE, opacity=0.7))
    s.save(f"{UI}/live/multiplier_strip")
    # arrow marker (points down at a value)
    s = Svg(80, 90)
    s.add(path("M14 16 Q14 8 22 8 L58 8 Q66 8 66 16 L66 40 L76 40 L40 84 L4 40 L14 40 Z", fill=INK, opacity=0.18, transform="translate(2 4)"),
          path("M14 16 Q14 8 22 8 L58 8 Q66 8 66 16 L66 40 L76 40 L40 84 L4 40 L14 40 Z", fill=base("pink"), **outline(5)),
          rect(22, 14, 14, 22, 7, fill=WHITE, opacity=0.6))
    s.save(f"{UI}/common/arrow_marker")
    # the versus intro's lightning divider
    s = Svg(160, 1000)
    bolt = "M96 0 L40 430 L92 440 L30 1000 L132 380 L80 372 L126 0 Z"
    s.add(path(bolt, fill=light("butter"), opacity=0.45, transform="translate(-8 0) scale(1.1 1)"),
          path(bolt, fill=base("butter"), **outline(6)), path("M104 20 L58 420", stroke=WHITE, stroke_width=6, stroke_linecap="round", opacity=0.8))
    s.save(f"{UI}/pk/vs_line")
    # loading spinner: a ring of hearts (rotate it)
    s = Svg(160, 160)
    for i in range(8):
        a = i * math.pi / 4
        c = ["pink", "lavender", "sky", "mint", "butter", "peach", "pink", "lavender"][i]
        s.add(path(heart_d(80 + 54 * math.cos(a), 80 + 54 * math.sin(a), 19 - i * 1.2), fill=base(c), **outline(3.5), opacity=1 - i * 0.05))
    s.save(f"{UI}/common/loading_spinner")
    # VIP subscription header
    s = Svg(760, 300)
    s.add(rays_simple(s, 380, 160, 140, light("butter")),
          button_shape(s, 60, 120, 640, 150, "butter", r=50, lip=16),
          stroke_text("VIP", 380, 190, 96, fill=WHITE, weight=1.2),
          g(icons.crown(), transform="translate(310 -6) scale(1.4)"),
          path(round_star(120, 90, 24, 10), fill=base("pink"), **outline(4)),
          path(round_star(650, 80, 20, 8), fill=base("sky"), **outline(4)),
          path(round_star(700, 250, 14, 4, 4), fill=WHITE, **outline(3)))
    s.save(f"{UI}/common/vip_banner")


def rays_simple(s, cx, cy, r, col):
    import math
    out = []
    for i in range(16):
        a = 2 * math.pi * i / 16
        da = math.pi / 32
        out.append(path(poly([(cx, cy), (cx + r * math.cos(a - da), cy + r * math.sin(a - da)), (cx + r * math.cos(a + da), cy + r * math.sin(a + da))])))
    return g(out, fill=s.rad([(0, col, 0.9), (1, col, 0)]))


def make_shop():
    """Shop suit cards: a framed backdrop per card (a suit preview stands on the spot), and the sliced frame."""
    cols = ["pink", "lavender", "mint", "sky", "butter", "peach", "pink", "lavender", "sky"]
    pats = ["hearts", "stars", "dots", "hearts", "stars", "dots", "stars", "hearts", "dots"]
    for n in range(1, 10):
        c = cols[n - 1]
        s = Svg(320, 460)
        cp = s.clip(rect(14, 14, 292, 432, 36))
        pattern = []
        for yy in range(40, 460, 64):
            for xx in range(30, 320, 64):
                x = xx + (32 if (yy // 64) % 2 else 0)
                if pats[n - 1] == "hearts":
                    pattern.append(path(heart_d(x, yy, 9)))
                elif pats[n - 1] == "stars":
                    pattern.append(path(round_star(x, yy, 10, 4.5)))
                else:
                    pattern.append(circle(x, yy, 6))
        s.add(rect(8, 16, 304, 436, 42, fill=INK, opacity=0.18),
              rect(8, 8, 304, 436, 42, fill=base(c)),
              g([rect(14, 14, 292, 432, 0, fill=s.lin([(0, light(c)), (1, base(c))])),
                 g(pattern, fill=WHITE, opacity=0.35),
                 ellipse(160, 400, 120, 26, fill=WHITE, opacity=0.6),
                 circle(160, 220, 150, fill=s.rad([(0, WHITE, 0.55), (1, WHITE, 0)]))], clip_path=cp),
              rect(14, 14, 292, 432, 36, fill="none", stroke=WHITE, stroke_width=6),
              rect(8, 8, 304, 436, 42, fill="none", **outline(6)),
              path(round_star(272, 48, 16, 6), fill=WHITE, **outline(3.5)),
              path(round_star(44, 90, 10, 3, 4), fill=WHITE, **outline(3)))
        s.save(f"{UI}/shop/card_{n}")
    s = Svg(320, 460)
    s.add(rect(8, 16, 304, 436, 42, fill=INK, opacity=0.18), rect(8, 8, 304, 436, 42, fill=base("cream")),
          rect(20, 20, 280, 30, 15, fill=WHITE, opacity=0.8), rect(8, 8, 304, 436, 42, fill="none", **outline(6)))
    s.save(f"{UI}/shop/card_frame")
    sliced(f"{UI}/shop/card_frame", 320, 460, 64, 64, 64, 64, "plain shop card")


COLORS_FALLBACK = [(1, "FFEDE3"), (2, "FCDCC8"), (3, "F5CBB0"), (4, "EDB995"), (5, "DDA27A"), (6, "C98A62"),
                   (7, "A86B4A"), (8, "7E4E36"), (9, "F9D7DA"), (10, "E3D6F3")]


def skin_colours():
    """Colour rows from content/tables/Color.csv when it is there, else the list above (same values)."""
    import csv
    import os
    from common import ROOT
    p = os.path.join(ROOT, "content", "tables", "Color.csv")
    if os.path.exists(p):
        with open(p, encoding="utf-8") as f:
            return [(int(r["id"]), r["Color"].strip()) for r in csv.DictReader(f)]
    return COLORS_FALLBACK


def make_swatches():
    """Skin colour swatches of the dress-up screen's first tab: thumb/1_Body/<colour id>."""
    for cid, hexc in skin_colours():
        col = "#" + hexc
        s = Svg(150, 150)
        s.add(circle(77, 80, 62, fill=INK, opacity=0.16),
              circle(75, 75, 62, fill=s.rad([(0, lighter(col, 0.35)), (0.7, col), (1, darker(col, 0.9))], 0.35, 0.3, 0.8), **outline(5)),
              ellipse(52, 50, 16, 9, fill=WHITE, opacity=0.85, transform="rotate(-35 52 50)"),
              ellipse(50, 92, 10, 6, fill=BLUSH, opacity=0.7), ellipse(100, 92, 10, 6, fill=BLUSH, opacity=0.7),
              path("M66 98 Q75 106 84 98", fill="none", stroke=INK, stroke_width=4, stroke_linecap="round", opacity=0.7))
        s.save(f"{THUMB}/1_Body/{cid}")
