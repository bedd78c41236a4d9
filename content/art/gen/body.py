"""Base body 149000101: body.svg (one group per slot, alternatives as child groups) and skeleton.json.

Canvas 1000 x 2000, y down, feet at y 1950, head top near 150. R = the character's right = viewer's left.
Skin is drawn near white (P["skin"]) so the game's skin tint multiplies into it; shade sits on the
lower right of every part (light from the top left). Limbs are tapered capsules whose round ends are
centred on the joints, so a rotated limb still meets its neighbour cleanly.
"""
import json
import math
import os
from common import (Svg, INK, WHITE, BLUSH, P, base, light, shade, deep, rect, circle, ellipse, path, g, poly, fmt,
                    round_star, heart_d, ASSETS)

ID = "149000101"
FOLDER = f"Assets/Brivo/DynamicAssets/spine/{ID}"
SKIN = P["skin"][0]
SKIN_SH = P["skin"][2]
SKIN_DEEP = P["skin"][3]
SW = 5
LINE = dict(stroke=INK, stroke_width=SW, stroke_linejoin="round", stroke_linecap="round")

# joints (canvas)
J = {
    "root": (500, 1950), "hips": (500, 960), "torso": (500, 930), "neck": (500, 628), "head": (500, 530),
    "eyes": (500, 398), "brows": (500, 330), "mouth": (500, 478),
    "hair_front": (500, 190), "hair_sideR": (372, 330), "hair_sideL": (628, 330), "hair_back": (500, 230),
    "hair_back_tip": (500, 760), "wings": (500, 740),
    "armR_up": (396, 678), "armR_down": (366, 915), "handR": (352, 1138),
    "armL_up": (604, 678), "armL_down": (634, 915), "handL": (648, 1138),
    "legR_up": (450, 1070), "legR_down": (441, 1470), "footR": (435, 1856),
    "legL_up": (550, 1070), "legL_down": (559, 1470), "footL": (565, 1856),
    "prop": (648, 1138), "skirt": (500, 1000),
}
PARENT = {
    "root": None, "hips": "root", "torso": "hips", "neck": "torso", "head": "neck", "eyes": "head", "brows": "head",
    "mouth": "head", "hair_front": "head", "hair_sideR": "head", "hair_sideL": "head", "hair_back": "head",
    "hair_back_tip": "hair_back", "wings": "torso",
    "armR_up": "torso", "armR_down": "armR_up", "handR": "armR_down",
    "armL_up": "torso", "armL_down": "armL_up", "handL": "armL_down",
    "legR_up": "hips", "legR_down": "legR_up", "footR": "legR_down",
    "legL_up": "hips", "legL_down": "legL_up", "footL": "legL_down",
    "skirt": "hips",
}
BONE_ORDER = ["root", "hips", "torso", "neck", "head", "eyes", "brows", "mouth", "hair_front", "hair_sideR", "hair_sideL",
              "hair_back", "hair_back_tip", "wings", "armR_up", "armR_down", "handR", "armL_up", "armL_down", "handL",
              "legR_up", "legR_down", "footR", "legL_up", "legL_down", "footL", "skirt"]

# slot, bone, setup attachment (None = empty until an item fills it)
SLOTS = [
    ("wings", "wings", None), ("hair_back", "hair_back", None), ("coat_back", "torso", None),
    ("legR_down", "legR_down", "legR_down"), ("legL_down", "legL_down", "legL_down"),
    ("footR", "footR", "footR"), ("footL", "footL", "footL"),
    ("legR_up", "legR_up", "legR_up"), ("legL_up", "legL_up", "legL_up"),
    ("hips", "hips", "hips"), ("neck", "neck", "neck"), ("torso", "torso", "torso"),
    ("under_bottom", "hips", "under_bottom"), ("under_top", "torso", "under_top"),
    ("shoeR", "footR", None), ("shoeL", "footL", None),
    ("pants_legR_down", "legR_down", None), ("pants_legL_down", "legL_down", None),
    ("pants_legR_up", "legR_up", None), ("pants_legL_up", "legL_up", None), ("pants_hips", "hips", None),
    ("skirt", "skirt", None), ("dress_skirt", "skirt", None), ("dress_body", "torso", None),
    ("lsts_body", "torso", None), ("coat_body", "torso", None), ("necklace", "neck", None), ("bag", "hips", None),
    ("armR_up", "armR_up", "armR_up"), ("lsts_armR_up", "armR_up", None), ("coat_armR_up", "armR_up", None),
    ("armR_down", "armR_down", "armR_down"), ("lsts_armR_down", "armR_down", None), ("coat_armR_down", "armR_down", None),
    ("handR3", "handR", None), ("handR4", "handR", None), ("handR2", "handR", None), ("handR1", "handR", "handR1"),
    ("armL_up", "armL_up", "armL_up"), ("lsts_armL_up", "armL_up", None), ("coat_armL_up", "armL_up", None),
    ("armL_down", "armL_down", "armL_down"), ("lsts_armL_down", "armL_down", None), ("coat_armL_down", "armL_down", None),
    ("prop", "handL", None),
    ("handL4", "handL", None), ("handL3", "handL", None), ("handL2", "handL", None), ("handL1", "handL", "handL1"),
    ("handL5", "handL", None),
    ("head", "head", "head"), ("blush", "head", "blush"), ("eyes", "eyes", None), ("brows", "brows", None),
    ("mouth", "mouth", None), ("earrings", "head", None),
    ("hair_sideR", "hair_sideR", None), ("hair_sideL", "hair_sideL", None), ("hair_front", "hair_front", None),
    ("glasses", "head", None), ("headacc", "head", None),
]


# ---------------------------------------------------------------- shapes
def capsule(p0, p1, r0, r1, bulge_out=0.0, bulge_in=0.0, bulge_at=0.5, caps=(True, True)):
    """Tapered capsule from circle (p0, r0) to circle (p1, r1); sides may bulge (outer = +x side of the limb's
    left normal). Ends are full round caps centred on the joints."""
    (x0, y0), (x1, y1) = p0, p1
    dx, dy = x1 - x0, y1 - y0
    L = math.hypot(dx, dy)
    ux, uy = dx / L, dy / L
    nx, ny = -uy, ux  # left normal
    # tangent angle correction for different radii
    s = (r0 - r1) / L
    c = math.sqrt(max(0.0, 1 - s * s))
    # tangent points: normal rotated toward the axis
    def tp(cx, cy, r, side):
        ax = (nx * c * side) + (ux * s)
        ay = (ny * c * side) + (uy * s)
        return cx + ax * r, cy + ay * r
    a0 = tp(x0, y0, r0, 1)
    a1 = tp(x1, y1, r1, 1)
    b1 = tp(x1, y1, r1, -1)
    b0 = tp(x0, y0, r0, -1)
    mx, my = x0 + dx * bulge_at, y0 + dy * bulge_at

    def ctrl(pa, pb, side, bulge):
        cx = (pa[0] + pb[0]) / 2 + nx * side * bulge
        cy = (pa[1] + pb[1]) / 2 + ny * side * bulge
        # shift the control along the axis toward bulge_at
        cx += ux * (bulge_at - 0.5) * L * 0.6
        cy += uy * (bulge_at - 0.5) * L * 0.6
        return cx, cy
    ca = ctrl(a0, a1, 1, bulge_out)
    cb = ctrl(b1, b0, -1, bulge_in)
    side_a = f"M{fmt(a0[0])} {fmt(a0[1])} Q{fmt(ca[0])} {fmt(ca[1])} {fmt(a1[0])} {fmt(a1[1])}"
    cap1 = f"A{fmt(r1)} {fmt(r1)} 0 0 0 {fmt(b1[0])} {fmt(b1[1])}"
    side_b = f"Q{fmt(cb[0])} {fmt(cb[1])} {fmt(b0[0])} {fmt(b0[1])}"
    cap0 = f"A{fmt(r0)} {fmt(r0)} 0 0 0 {fmt(a0[0])} {fmt(a0[1])}"
    fill = f"{side_a} {cap1} {side_b} {cap0} Z"
    if caps == (True, True):
        return fill
    # stroke path: leave out the cap that sits under its neighbour so the joint shows no line
    if not caps[0] and caps[1]:
        stroke = f"{side_a} {cap1} {side_b}"
    elif caps[0] and not caps[1]:
        stroke = f"M{fmt(b1[0])} {fmt(b1[1])} {side_b} {cap0} Q{fmt(ca[0])} {fmt(ca[1])} {fmt(a1[0])} {fmt(a1[1])}"
    else:
        stroke = f"{side_a} M{fmt(b1[0])} {fmt(b1[1])} {side_b}"
    return fill, stroke


def shaded(s, d, shift=(14, 6), sh=SKIN_SH, fill=SKIN, extra=""):
    """Fill d, shade band on the lower right (a shifted copy of the shape in the fill colour covers the rest).
    d may be (fill path, stroke path) when part of the outline must stay undrawn."""
    stroke_d = d
    if isinstance(d, tuple):
        d, stroke_d = d
    cp = s.clip(path(d))
    return "\n".join([path(d, fill=sh),
                      g([path(d, fill=fill, transform=f"translate({-shift[0]} {-shift[1]})"), extra], clip_path=cp),
                      path(stroke_d, fill="none", **LINE)])


def limb(s, a, b, r0, r1, bo=0.0, bi=0.0, at=0.5, shift=(12, 4)):
    return shaded(s, capsule(J[a] if isinstance(a, str) else a, J[b] if isinstance(b, str) else b, r0, r1, bo, bi, at), shift)


def mirror_d(d):
    """Mirror a path about x = 500 (only absolute M/L/Q/C/A/Z commands with plain numbers)."""
    out = []
    toks = d.replace(",", " ").split()
    i = 0
    cmd = None
    while i < len(toks):
        t = toks[i]
        if t[0].isalpha():
            cmd = t[0]
            rest = t[1:]
            out.append(cmd)
            if rest:
                toks[i] = rest
            else:
                i += 1
                continue
        if cmd == "A":
            rx, ry, rot, la, sw_, x, y = toks[i:i + 7]
            out += [rx, ry, rot, la, str(1 - int(float(sw_))), fmt(1000 - float(x)), y]
            i += 7
        elif cmd == "Z":
            i += 1
        else:
            x, y = toks[i:i + 2]
            out += [fmt(1000 - float(x)), y]
            i += 2
    return " ".join(out)


# ---------------------------------------------------------------- parts
def head_part(s):
    face = "M352 330 Q350 452 430 506 Q468 532 500 532 Q532 532 570 506 Q650 452 648 330 Q648 182 500 182 Q352 182 352 330 Z"
    ears = []
    for sx in (-1, 1):
        ex = 500 + sx * 146
        d = f"M{ex - sx * 4} 360 Q{ex + sx * 30} 350 {ex + sx * 30} 392 Q{ex + sx * 28} 430 {ex - sx * 6} 432 Z"
        ears.append(path(d, fill=SKIN, **LINE))
        ears.append(path(f"M{ex + sx * 4} 372 Q{ex + sx * 18} 380 {ex + sx * 10} 410", fill="none", stroke=SKIN_DEEP, stroke_width=4, stroke_linecap="round"))
    cp = s.clip(path(face))
    return "\n".join(ears + [
        path(face, fill=SKIN),
        g([path("M700 340 L700 560 L500 560 Q590 522 624 452 Q640 404 634 340 Z", fill=SKIN_SH, opacity=0.6)], clip_path=cp),
        path(face, fill="none", **LINE),
        path("M497 446 Q503 452 509 446", fill="none", stroke=SKIN_DEEP, stroke_width=4.5, stroke_linecap="round"),
    ])


def blush_part():
    return "\n".join([ellipse(416, 462, 30, 16, fill=BLUSH, opacity=0.75), ellipse(584, 462, 30, 16, fill=BLUSH, opacity=0.75),
                      path("M398 458 L406 452 M414 460 L422 454 M430 462 L438 456", stroke=WHITE, stroke_width=3, stroke_linecap="round", opacity=0.8),
                      path("M566 458 L574 452 M582 460 L590 454 M598 462 L606 456", stroke=WHITE, stroke_width=3, stroke_linecap="round", opacity=0.8)])


def eye(s, ex, side, iris="#7F6BBF", iris_dark="#4B3A7A"):
    grad = s.lin([(0, iris_dark), (0.55, iris), (1, "#C7B5F2")])
    lash = (f"M{ex - side * 38} 392 Q{ex - side * 30} 360 {ex} 358 Q{ex + side * 32} 360 {ex + side * 40} 386 "
            f"L{ex + side * 50} 374")
    return "\n".join([
        ellipse(ex, 398, 34, 38, fill=WHITE, **LINE),
        ellipse(ex, 403, 27, 33, fill=grad),
        ellipse(ex, 408, 14, 18, fill=INK, opacity=0.85),
        ellipse(ex - side * 0, 382, 20, 8, fill=INK, opacity=0.25),
        circle(ex - 9, 390, 9, fill=WHITE),
        circle(ex + 10, 418, 4.5, fill=WHITE),
        path(f"M{ex - 16} 426 Q{ex} 434 {ex + 16} 426", fill="none", stroke=WHITE, stroke_width=3, opacity=0.6, stroke_linecap="round"),
        path(lash, fill="none", stroke=INK, stroke_width=10, stroke_linecap="round", stroke_linejoin="round"),
        path(f"M{ex + side * 34} 372 L{ex + side * 46} 362 M{ex + side * 38} 382 L{ex + side * 52} 378", stroke=INK, stroke_width=5, stroke_linecap="round"),
        path(f"M{ex - side * 22} 434 Q{ex} 442 {ex + side * 24} 432", fill="none", stroke=INK, stroke_width=4, stroke_linecap="round", opacity=0.7),
    ])


def eyes_part(s):
    open_ = g([eye(s, 440, -1), eye(s, 560, 1)], id="eyes_open")
    closed = g([path("M404 404 Q440 428 476 404", fill="none", stroke=INK, stroke_width=9, stroke_linecap="round"),
                path("M524 404 Q560 428 596 404", fill="none", stroke=INK, stroke_width=9, stroke_linecap="round"),
                path("M404 404 L392 396 M596 404 L608 396", stroke=INK, stroke_width=6, stroke_linecap="round")], id="eyes_closed")
    happy = g([path("M406 414 Q440 376 474 414", fill="none", stroke=INK, stroke_width=9, stroke_linecap="round"),
               path("M526 414 Q560 376 594 414", fill="none", stroke=INK, stroke_width=9, stroke_linecap="round")], id="eyes_happy")
    return "\n".join([open_, closed, happy])


def brows_part():
    return "\n".join([path("M408 334 Q436 318 468 330", fill="none", stroke="#8F6A5A", stroke_width=8, stroke_linecap="round"),
                      path("M532 330 Q564 318 592 334", fill="none", stroke="#8F6A5A", stroke_width=8, stroke_linecap="round")])


def mouth_part():
    smile = g([path("M478 474 Q500 494 522 474", fill="none", stroke=INK, stroke_width=6, stroke_linecap="round")], id="mouth_smile")
    open_ = g([path("M476 470 Q500 472 524 470 Q522 500 500 502 Q478 500 476 470 Z", fill="#E2708F", **LINE),
               path("M486 490 Q500 482 514 490 Q508 500 500 500 Q492 500 486 490 Z", fill="#FF9FB5")], id="mouth_open")
    o = g([ellipse(500, 482, 12, 14, fill="#E2708F", **LINE), ellipse(500, 488, 6, 5, fill="#FF9FB5")], id="mouth_o")
    return "\n".join([smile, open_, o])


def neck_part(s):
    d = "M462 480 L460 640 Q500 664 540 640 L538 480 Z"
    return "\n".join([path(d, fill=SKIN, **LINE),
                      path("M462 500 Q500 574 538 500 L538 552 Q500 604 462 552 Z", fill=SKIN_SH)])


TORSO = ("M461 604 Q444 638 406 652 Q378 660 376 690 Q380 740 394 772 Q404 804 406 830 Q410 872 440 906 "
         "Q444 940 440 984 L560 984 Q556 940 560 906 Q590 872 594 830 Q596 804 606 772 Q620 740 624 690 "
         "Q622 660 594 652 Q556 638 539 604 Z")
TORSO_EDGE_R = "M461 604 Q444 638 406 652 Q378 660 376 690 Q380 740 394 772 Q404 804 406 830 Q410 872 440 906 Q444 940 440 984"


def torso_part(s):
    cp = s.clip(path(TORSO))
    return "\n".join([
        path(TORSO, fill=SKIN),
        g([path("M560 640 Q600 700 596 800 Q580 880 556 910 L560 990 L700 990 L700 640 Z", fill=SKIN_SH, opacity=0.8),
           path("M450 930 Q500 950 550 930 L550 990 L450 990 Z", fill=SKIN_SH, opacity=0.5)], clip_path=cp),
        path(TORSO_EDGE_R, fill="none", **LINE), path(mirror_d(TORSO_EDGE_R), fill="none", **LINE),
        path("M440 672 Q458 682 482 678 M518 678 Q542 682 560 672", fill="none", stroke=SKIN_DEEP, stroke_width=4, stroke_linecap="round"),
        path("M452 818 Q476 836 496 824 M504 824 Q524 836 548 818", fill="none", stroke=SKIN_DEEP, stroke_width=4, stroke_linecap="round", opacity=0.8),
        ellipse(500, 930, 4, 7, fill=SKIN_DEEP),
    ])


HIPS = ("M440 880 Q436 940 404 992 Q386 1030 394 1080 Q402 1110 430 1118 Q470 1124 500 1104 "
        "Q530 1124 570 1118 Q598 1110 606 1080 Q614 1030 596 992 Q564 940 560 880 Z")
HIPS_EDGE = "M440 880 Q436 940 404 992 Q386 1030 394 1080"


def hips_part(s):
    cp = s.clip(path(HIPS))
    return "\n".join([path(HIPS, fill=SKIN),
                      g([path("M560 900 Q600 980 606 1060 L606 1130 L700 1130 L700 880 Z", fill=SKIN_SH, opacity=0.8)], clip_path=cp),
                      path(HIPS_EDGE, fill="none", **LINE), path(mirror_d(HIPS_EDGE), fill="none", **LINE),
                      path("M478 1090 Q500 1108 522 1090", fill="none", stroke=SKIN_DEEP, stroke_width=4, stroke_linecap="round")])


def thigh(s, side):
    hip = J["legR_up"] if side < 0 else J["legL_up"]
    knee = J["legR_down"] if side < 0 else J["legL_down"]
    bo, bi = (9, 3) if side < 0 else (3, 9)
    return shaded(s, capsule(hip, knee, 50, 31, bo, bi, 0.35, caps=(True, False)), (12, 4))


def calf_d_r():
    """R calf: round knee cap, the outer line swells below the knee, slim ankle with a round end."""
    kx, ky = J["legR_down"]
    ax, ay = J["footR"]
    sides = (f"M{kx - 31} {ky} Q{kx - 46} {ky + 150} {ax - 17} {ay - 70} L{ax - 17} {ay} A17 17 0 0 0 {ax + 17} {ay} "
             f"L{ax + 17} {ay - 70} Q{kx + 42} {ky + 110} {kx + 31} {ky}")
    return f"M{kx + 31} {ky} A31 31 0 0 0 {kx - 31} {ky} " + sides[len(f"M{kx - 31} {ky} "):] + " Z", sides


def foot_d_r():
    """R foot seen from the front, turned a little outward: narrow ankle, toes at the bottom (no line across the ankle)."""
    ax, ay = J["footR"]
    return (f"M{ax + 17} {ay - 12} Q{ax + 22} {ay + 40} {ax + 22} {ay + 66} Q{ax + 24} {ay + 92} {ax + 6} {ay + 98} "
            f"Q{ax - 12} {ay + 102} {ax - 24} {ay + 96} Q{ax - 34} {ay + 90} {ax - 30} {ay + 72} Q{ax - 22} {ay + 40} {ax - 17} {ay - 12}")


def foot_details_r():
    ax, ay = J["footR"]
    return (f"M{ax + 10} {ay + 96} L{ax + 10} {ay + 86} M{ax - 2} {ay + 99} L{ax - 2} {ay + 89} M{ax - 13} {ay + 98} L{ax - 12} {ay + 89} "
            f"M{ax - 22} {ay + 94} L{ax - 21} {ay + 87} M{ax - 18} {ay + 14} Q{ax - 24} {ay + 22} {ax - 18} {ay + 30} "
            f"M{ax + 18} {ay + 10} Q{ax + 24} {ay + 18} {ax + 19} {ay + 26}")


def calf(s, side):
    d, st = calf_d_r()
    return shaded(s, (d, st) if side < 0 else (mirror_d(d), mirror_d(st)), (10, 4))


def foot(s, side):
    d = foot_d_r()
    toes = foot_details_r()
    if side > 0:
        d, toes = mirror_d(d), mirror_d(toes)
    return shaded(s, (d + " Z", d), (8, 3)) + "\n" + path(toes, stroke=SKIN_DEEP, stroke_width=3.5, stroke_linecap="round")


def arm_up(s, side):
    sh = J["armR_up"] if side < 0 else J["armL_up"]
    el = J["armR_down"] if side < 0 else J["armL_down"]
    return shaded(s, capsule(sh, el, 25, 20), (10, 4))


def arm_down(s, side):
    el = J["armR_down"] if side < 0 else J["armL_down"]
    wr = J["handR"] if side < 0 else J["handL"]
    return shaded(s, capsule(el, wr, 20, 15, caps=(False, True)), (8, 3))


def hand_paths(kind, side):
    """Hand shapes drawn hanging (fingers down), wrist at the hand joint. side -1 = R (viewer's left)."""
    wx, wy = J["handR"] if side < 0 else J["handL"]
    i = 1 if side < 0 else -1  # toward the body (inner) in x

    def X(v):
        return fmt(wx + v * i)

    def Y(v):
        return fmt(wy + v)
    if kind == "relaxed":
        d = (f"M{X(-15)} {Y(-6)} Q{X(-22)} {Y(30)} {X(-18)} {Y(70)} Q{X(-14)} {Y(100)} {X(0)} {Y(104)} "
             f"Q{X(14)} {Y(104)} {X(16)} {Y(80)} Q{X(26)} {Y(64)} {X(24)} {Y(40)} Q{X(20)} {Y(30)} {X(15)} {Y(26)} L{X(15)} {Y(-6)} Z")
        lines = f"M{X(-4)} {Y(62)} L{X(-4)} {Y(96)} M{X(6)} {Y(64)} L{X(7)} {Y(94)}"
        return d, lines
    if kind == "fist":
        d = (f"M{X(-16)} {Y(-6)} Q{X(-24)} {Y(20)} {X(-22)} {Y(44)} Q{X(-20)} {Y(66)} {X(0)} {Y(68)} "
             f"Q{X(22)} {Y(68)} {X(24)} {Y(44)} Q{X(26)} {Y(20)} {X(16)} {Y(-6)} Z")
        lines = f"M{X(-12)} {Y(40)} Q{X(0)} {Y(48)} {X(14)} {Y(40)} M{X(-6)} {Y(50)} L{X(-6)} {Y(62)} M{X(6)} {Y(50)} L{X(6)} {Y(62)}"
        return d, lines
    if kind == "open":
        d = (f"M{X(-15)} {Y(-6)} Q{X(-26)} {Y(20)} {X(-24)} {Y(44)} L{X(-30)} {Y(92)} Q{X(-28)} {Y(102)} {X(-20)} {Y(96)} L{X(-14)} {Y(62)} "
             f"L{X(-12)} {Y(108)} Q{X(-8)} {Y(118)} {X(-2)} {Y(108)} L{X(0)} {Y(64)} "
             f"L{X(6)} {Y(110)} Q{X(12)} {Y(118)} {X(16)} {Y(106)} L{X(12)} {Y(62)} "
             f"L{X(22)} {Y(98)} Q{X(28)} {Y(104)} {X(32)} {Y(94)} L{X(24)} {Y(48)} "
             f"Q{X(40)} {Y(40)} {X(44)} {Y(26)} Q{X(42)} {Y(16)} {X(30)} {Y(22)} Q{X(22)} {Y(26)} {X(16)} {Y(22)} L{X(15)} {Y(-6)} Z")
        lines = ""
        return d, lines
    if kind == "point":
        d = (f"M{X(-16)} {Y(-6)} Q{X(-24)} {Y(20)} {X(-22)} {Y(44)} Q{X(-20)} {Y(64)} {X(-8)} {Y(66)} "
             f"L{X(-8)} {Y(116)} Q{X(-2)} {Y(126)} {X(4)} {Y(116)} L{X(6)} {Y(66)} "
             f"Q{X(22)} {Y(66)} {X(24)} {Y(44)} Q{X(26)} {Y(20)} {X(16)} {Y(-6)} Z")
        lines = f"M{X(8)} {Y(44)} Q{X(16)} {Y(50)} {X(22)} {Y(44)}"
        return d, lines
    if kind == "peace":
        # two fingers up in a V (drawn hanging: the fingers point down the arm's axis)
        d = (f"M{X(-16)} {Y(-6)} Q{X(-24)} {Y(20)} {X(-22)} {Y(44)} Q{X(-22)} {Y(60)} {X(-14)} {Y(64)} "
             f"L{X(-24)} {Y(108)} Q{X(-22)} {Y(118)} {X(-12)} {Y(112)} L{X(-2)} {Y(68)} "
             f"L{X(8)} {Y(112)} Q{X(16)} {Y(120)} {X(20)} {Y(108)} L{X(12)} {Y(64)} "
             f"Q{X(24)} {Y(62)} {X(24)} {Y(44)} Q{X(26)} {Y(20)} {X(16)} {Y(-6)} Z")
        lines = f"M{X(4)} {Y(46)} Q{X(14)} {Y(52)} {X(22)} {Y(46)}"
        return d, lines
    if kind == "hip":
        # hand bent at the wrist, fingers toward the body (rests on the hip when the arm is bent out)
        d = (f"M{X(-15)} {Y(-6)} Q{X(-20)} {Y(20)} {X(-10)} {Y(40)} Q{X(10)} {Y(62)} {X(42)} {Y(60)} "
             f"Q{X(56)} {Y(56)} {X(52)} {Y(44)} Q{X(40)} {Y(30)} {X(24)} {Y(24)} L{X(15)} {Y(-6)} Z")
        lines = f"M{X(20)} {Y(46)} L{X(46)} {Y(50)}"
        return d, lines
    if kind == "grip":
        # fingers wrapped round a handle passing along the hand axis
        d = (f"M{X(-16)} {Y(-6)} Q{X(-26)} {Y(20)} {X(-24)} {Y(44)} Q{X(-22)} {Y(64)} {X(-6)} {Y(66)} "
             f"L{X(20)} {Y(64)} Q{X(30)} {Y(60)} {X(28)} {Y(48)} Q{X(30)} {Y(36)} {X(28)} {Y(24)} Q{X(24)} {Y(10)} {X(16)} {Y(-6)} Z")
        lines = f"M{X(-20)} {Y(30)} L{X(26)} {Y(30)} M{X(-20)} {Y(46)} L{X(26)} {Y(46)}"
        return d, lines
    raise ValueError(kind)


def hand(s, kind, side):
    d, lines = hand_paths(kind, side)
    out = [shaded(s, d, (6, 3))]
    if lines:
        out.append(path(lines, fill="none", stroke=SKIN_DEEP, stroke_width=3.5, stroke_linecap="round"))
    return "\n".join(out)


def mic_prop():
    wx, wy = J["handL"]
    return "\n".join([rect(wx - 9, wy - 10, 18, 130, 9, fill=base("lavender"), **LINE),
                      circle(wx, wy + 148, 30, fill=base("pink"), **LINE),
                      path(f"M{wx - 24} {wy + 140} L{wx + 24} {wy + 140} M{wx - 26} {wy + 154} L{wx + 26} {wy + 154}", stroke=INK, stroke_width=3, opacity=0.5),
                      rect(wx - 14, wy + 108, 28, 16, 5, fill=base("butter"), **LINE),
                      ellipse(wx - 10, wy + 136, 6, 4, fill=WHITE, opacity=0.9)])


# underwear (skin slots, tinted): pastel with white lace so it reads on every tint
def under_top(s):
    d = ("M404 730 Q450 714 500 730 Q550 714 596 730 Q604 780 596 830 Q550 846 500 836 Q450 846 404 830 Q396 780 404 730 Z")
    cp = s.clip(path(d))
    scallop = "".join(f"M{x} 832 q10 14 20 0" for x in range(404, 596, 20))
    return "\n".join([path(d, fill=light("pink")),
                      g([path("M540 720 Q600 760 600 850 L620 850 L620 720 Z", fill=base("pink"), opacity=0.7),
                         path("M420 736 Q460 726 490 736", fill="none", stroke=WHITE, stroke_width=8, stroke_linecap="round", opacity=0.9)], clip_path=cp),
                      path(d, fill="none", **LINE),
                      path(scallop, fill=WHITE, stroke=INK, stroke_width=3),
                      path("M430 700 L440 736 M570 700 L560 736", stroke=INK, stroke_width=9, stroke_linecap="round"),
                      path("M430 700 L440 736 M570 700 L560 736", stroke=light("pink"), stroke_width=4, stroke_linecap="round"),
                      g([path("M500 760 Q480 744 472 756 Q470 770 500 764 Z", fill=base("pink"), **LINE),
                         path("M500 760 Q520 744 528 756 Q530 770 500 764 Z", fill=base("pink"), **LINE),
                         circle(500, 761, 6, fill=WHITE, **LINE)])])


def under_bottom(s):
    d = ("M412 968 Q500 990 588 968 Q600 1010 604 1050 Q560 1062 530 1096 Q514 1112 500 1112 Q486 1112 470 1096 "
         "Q440 1062 396 1050 Q400 1010 412 968 Z")
    cp = s.clip(path(d))
    scallop = "".join(f"M{x} 972 q8 -12 16 0" for x in range(414, 588, 16))
    return "\n".join([path(d, fill=light("pink")),
                      g([path("M540 960 Q610 1020 600 1080 L640 1080 L640 960 Z", fill=base("pink"), opacity=0.7)], clip_path=cp),
                      path(d, fill="none", **LINE),
                      path(scallop, fill=WHITE, stroke=INK, stroke_width=3),
                      path("M404 1052 Q440 1066 470 1096 M596 1052 Q560 1066 530 1096", fill="none", stroke=WHITE, stroke_width=5, stroke_linecap="round"),
                      path(heart_d(500, 1000, 9), fill=base("pink"), stroke=INK, stroke_width=3)])


# ---------------------------------------------------------------- build
def build_svg(preview=False):
    s = Svg(1000, 2000)
    groups = {}
    groups["legR_down"] = calf(s, -1)
    groups["legL_down"] = calf(s, 1)
    groups["footR"] = foot(s, -1)
    groups["footL"] = foot(s, 1)
    groups["legR_up"] = thigh(s, -1)
    groups["legL_up"] = thigh(s, 1)
    groups["hips"] = hips_part(s)
    groups["neck"] = neck_part(s)
    groups["torso"] = torso_part(s)
    groups["under_bottom"] = under_bottom(s)
    groups["under_top"] = under_top(s)
    groups["armR_up"] = arm_up(s, -1)
    groups["armR_down"] = arm_down(s, -1)
    groups["handR1"] = hand(s, "relaxed", -1)
    groups["handR2"] = hand(s, "fist", -1)
    groups["handR3"] = g(hand(s, "open", -1), id="handR3_open") + "\n" + g(hand(s, "peace", -1), id="handR3_peace")
    groups["handR4"] = hand(s, "point", -1)
    groups["armL_up"] = arm_up(s, 1)
    groups["armL_down"] = arm_down(s, 1)
    groups["handL1"] = hand(s, "relaxed", 1)
    groups["handL2"] = hand(s, "fist", 1)
    groups["handL3"] = g(hand(s, "open", 1), id="handL3_open") + "\n" + g(hand(s, "peace", 1), id="handL3_peace")
    groups["handL4"] = hand(s, "hip", 1)
    groups["handL5"] = hand(s, "grip", 1)
    groups["prop"] = g(mic_prop(), id="prop_mic")
    groups["head"] = head_part(s)
    groups["blush"] = blush_part()
    groups["eyes"] = eyes_part(s)
    groups["brows"] = brows_part()
    groups["mouth"] = mouth_part()
    setup = {name: att for name, _, att in SLOTS}
    body = []
    for name, _, att in SLOTS:
        if name not in groups:
            continue
        inner = groups[name]
        if preview:
            # show what a bare character looks like: setup attachments plus the default face
            if att is None and name not in ("eyes", "brows", "mouth"):
                continue
            if name == "eyes":
                inner = eyes_part_only(s, "eyes_open")
            if name == "mouth":
                inner = mouth_part_only("mouth_smile")
        body.append(g(inner, id=name) if not preview else g(inner))
    s.add(g(body, id="character"))
    return s


def eyes_part_only(s, which):
    return {"eyes_open": g([eye(s, 440, -1), eye(s, 560, 1)])}[which]


def mouth_part_only(which):
    return path("M478 474 Q500 494 522 474", fill="none", stroke=INK, stroke_width=6, stroke_linecap="round")


def skeleton_json():
    bones = []
    for b in BONE_ORDER:
        e = {"name": b}
        if PARENT[b]:
            e["parent"] = PARENT[b]
        x, y = J[b]
        e["x"], e["y"] = x, y
        bones.append(e)
    slots = []
    for name, bone, att in SLOTS:
        e = {"name": name, "bone": bone}
        if att:
            e["attachment"] = att
        slots.append(e)
    ease = [0.42, 0, 0.58, 1]

    def loop(keys, kind="rotate"):
        """keys: list of (time, value or (x, y)); eased in and out between keys."""
        out = []
        for i, (t, v) in enumerate(keys):
            k = {"time": t}
            if kind == "rotate":
                k["angle"] = v
            else:
                k["x"], k["y"] = v
            if i < len(keys) - 1:
                k["curve"] = ease
            out.append(k)
        return out

    blink = []
    for t0 in (1.4, 3.3):
        blink += [{"time": t0, "x": 1, "y": 1, "curve": [0.5, 0, 1, 1]}, {"time": t0 + 0.07, "x": 1, "y": 0.08, "curve": [0, 0, 0.5, 1]},
                  {"time": t0 + 0.16, "x": 1, "y": 1}]
    blink = [{"time": 0, "x": 1, "y": 1, "curve": "stepped"}] + blink + [{"time": 4, "x": 1, "y": 1}]
    idle = {
        "duration": 4,
        "bones": {
            "torso": {"scale": loop([(0, (1, 1)), (2, (1.012, 1.016)), (4, (1, 1))], "scale"),
                      "rotate": loop([(0, 0), (2, 0.8), (4, 0)])},
            "hips": {"translate": loop([(0, (0, 0)), (2, (0, 3)), (4, (0, 0))], "translate")},
            "head": {"rotate": loop([(0, 0), (1.2, -2.2), (2.8, 1.6), (4, 0)])},
            "armR_up": {"rotate": loop([(0, 0), (2, 2.5), (4, 0)])},
            "armR_down": {"rotate": loop([(0, 0), (2.3, 2), (4, 0)])},
            "armL_up": {"rotate": loop([(0, 0), (2, -2.5), (4, 0)])},
            "armL_down": {"rotate": loop([(0, 0), (2.3, -2), (4, 0)])},
            "hair_back": {"rotate": loop([(0, 0), (1.4, 1.2), (3.2, -1.0), (4, 0)])},
            "hair_back_tip": {"rotate": loop([(0, 0), (1.8, 2.0), (3.5, -1.5), (4, 0)])},
            "hair_sideR": {"rotate": loop([(0, 0), (1.6, 2.5), (3.4, -1.5), (4, 0)])},
            "hair_sideL": {"rotate": loop([(0, 0), (1.6, -2.5), (3.4, 1.5), (4, 0)])},
            "hair_front": {"rotate": loop([(0, 0), (2, 0.8), (4, 0)])},
            "skirt": {"scale": loop([(0, (1, 1)), (2, (1.01, 1)), (4, (1, 1))], "scale")},
            "wings": {"scale": loop([(0, (1, 1)), (1, (1.05, 0.98)), (2, (1, 1)), (3, (1.05, 0.98)), (4, (1, 1))], "scale")},
            "eyes": {"scale": blink},
        },
    }
    wave = {
        "duration": 2.0,
        "bones": {
            "armR_up": {"rotate": [{"time": 0, "angle": 0, "curve": [0.25, 0, 0.3, 1.15]}, {"time": 0.35, "angle": 150},
                                   {"time": 1.5, "angle": 150, "curve": ease}, {"time": 1.9, "angle": 0}]},
            "armR_down": {"rotate": [{"time": 0, "angle": 0}, {"time": 0.35, "angle": 20, "curve": ease}, {"time": 0.6, "angle": -25, "curve": ease},
                                     {"time": 0.85, "angle": 20, "curve": ease}, {"time": 1.1, "angle": -25, "curve": ease},
                                     {"time": 1.35, "angle": 20, "curve": ease}, {"time": 1.6, "angle": 0}]},
            "head": {"rotate": loop([(0, 0), (0.4, -5), (1.5, -5), (1.9, 0)])},
            "hips": {"translate": loop([(0, (0, 0)), (0.5, (0, 4)), (1.0, (0, 0)), (1.5, (0, 4)), (2.0, (0, 0))], "translate")},
            "eyes": {"scale": [{"time": 0, "x": 1, "y": 1}, {"time": 1.7, "x": 1, "y": 1}, {"time": 1.77, "x": 1, "y": 0.08}, {"time": 1.86, "x": 1, "y": 1}]},
        },
        "slots": {"handR1": {"attachment": [{"time": 0, "name": None}]},
                  "handR3": {"attachment": [{"time": 0, "name": "handR3_open"}]}},
    }
    happy = {
        "duration": 1.6,
        "bones": {
            "hips": {"translate": [{"time": 0, "x": 0, "y": 0, "curve": [0.3, 0, 0.6, 1]}, {"time": 0.25, "x": 0, "y": 14, "curve": [0.2, 0, 0.4, 1]},
                                   {"time": 0.55, "x": 0, "y": -60, "curve": [0.6, 0, 0.8, 1]}, {"time": 0.85, "x": 0, "y": 8, "curve": ease},
                                   {"time": 1.1, "x": 0, "y": 0}]},
            "armR_up": {"rotate": loop([(0, 0), (0.5, 120), (1.1, 120), (1.5, 0)])},
            "armL_up": {"rotate": loop([(0, 0), (0.5, -120), (1.1, -120), (1.5, 0)])},
            "armR_down": {"rotate": loop([(0, 0), (0.5, 30), (1.1, 30), (1.5, 0)])},
            "armL_down": {"rotate": loop([(0, 0), (0.5, -30), (1.1, -30), (1.5, 0)])},
            "legR_up": {"rotate": loop([(0, 0), (0.55, 3), (0.9, 0)])},
            "legL_up": {"rotate": loop([(0, 0), (0.55, -3), (0.9, 0)])},
            "legR_down": {"rotate": loop([(0, 0), (0.55, -6), (0.9, 0)])},
            "legL_down": {"rotate": loop([(0, 0), (0.55, 6), (0.9, 0)])},
            "head": {"rotate": loop([(0, 0), (0.55, 4), (1.2, 0)])},
            "hair_back": {"rotate": loop([(0, 0), (0.55, -3), (0.9, 2), (1.3, 0)])},
            "hair_sideR": {"rotate": loop([(0, 0), (0.55, 6), (0.9, -3), (1.3, 0)])},
            "hair_sideL": {"rotate": loop([(0, 0), (0.55, -6), (0.9, 3), (1.3, 0)])},
            "skirt": {"scale": loop([(0, (1, 1)), (0.55, (1.05, 0.97)), (0.9, (1, 1))], "scale")},
        },
        "slots": {"handR1": {"attachment": [{"time": 0, "name": None}]}, "handR3": {"attachment": [{"time": 0, "name": "handR3_open"}]},
                  "handL1": {"attachment": [{"time": 0, "name": None}]}, "handL3": {"attachment": [{"time": 0, "name": "handL3_open"}]}},
    }
    pose_hip = {
        "duration": 2.4,
        "bones": {
            "armL_up": {"rotate": loop([(0, 0), (0.4, -38), (2.0, -38), (2.4, 0)])},
            "armL_down": {"rotate": loop([(0, 0), (0.4, 72), (2.0, 72), (2.4, 0)])},
            "armR_up": {"rotate": loop([(0, 0), (0.4, 4), (2.0, 4), (2.4, 0)])},
            "hips": {"rotate": loop([(0, 0), (0.4, -2.5), (2.0, -2.5), (2.4, 0)]),
                     "translate": loop([(0, (0, 0)), (0.4, (-6, 0)), (2.0, (-6, 0)), (2.4, (0, 0))], "translate")},
            "torso": {"rotate": loop([(0, 0), (0.4, 4), (2.0, 4), (2.4, 0)])},
            "head": {"rotate": loop([(0, 0), (0.5, -6), (2.0, -6), (2.4, 0)])},
            "legL_up": {"rotate": loop([(0, 0), (0.4, 3), (2.0, 3), (2.4, 0)])},
            "legR_up": {"rotate": loop([(0, 0), (0.4, 2.5), (2.0, 2.5), (2.4, 0)])},
        },
        "slots": {"handL1": {"attachment": [{"time": 0, "name": None}]}, "handL4": {"attachment": [{"time": 0, "name": "handL4"}]}},
    }
    sing = {
        "duration": 3.0,
        "bones": {
            "armL_up": {"rotate": loop([(0, 0), (0.35, 22), (2.6, 22), (3.0, 0)])},
            "armL_down": {"rotate": loop([(0, 0), (0.35, 158), (2.6, 158), (3.0, 0)])},
            "head": {"rotate": loop([(0, 0), (0.5, 3), (1.1, -3), (1.7, 3), (2.3, -3), (3.0, 0)])},
            "hips": {"translate": loop([(0, (0, 0)), (0.75, (0, 5)), (1.5, (0, 0)), (2.25, (0, 5)), (3.0, (0, 0))], "translate")},
            "armR_up": {"rotate": loop([(0, 0), (0.75, 10), (1.5, 0), (2.25, 10), (3.0, 0)])},
            "mouth": {"scale": loop([(0, (1, 1)), (0.4, (1.1, 1.6)), (0.7, (1, 1)), (1.0, (1.1, 1.6)), (1.4, (1, 1)), (1.8, (1.1, 1.6)), (2.2, (1, 1))], "scale")},
        },
        "slots": {"handL1": {"attachment": [{"time": 0, "name": None}]}, "handL5": {"attachment": [{"time": 0, "name": "handL5"}]},
                  "prop": {"attachment": [{"time": 0, "name": "prop_mic"}]}},
    }
    shy = {
        "duration": 2.4,
        "bones": {
            "head": {"rotate": loop([(0, 0), (0.4, 8), (2.0, 8), (2.4, 0)])},
            "armR_up": {"rotate": loop([(0, 0), (0.4, -14), (2.0, -14), (2.4, 0)])},
            "armR_down": {"rotate": loop([(0, 0), (0.4, -40), (2.0, -40), (2.4, 0)])},
            "armL_up": {"rotate": loop([(0, 0), (0.4, 14), (2.0, 14), (2.4, 0)])},
            "armL_down": {"rotate": loop([(0, 0), (0.4, 40), (2.0, 40), (2.4, 0)])},
            "legR_up": {"rotate": loop([(0, 0), (0.4, -3), (2.0, -3), (2.4, 0)])},
            "legL_up": {"rotate": loop([(0, 0), (0.4, 3), (2.0, 3), (2.4, 0)])},
            "eyes": {"scale": loop([(0, (1, 1)), (0.4, (1, 0.7)), (2.0, (1, 0.7)), (2.4, (1, 1))], "scale")},
        },
        "slots": {"blush": {"color": [{"time": 0, "color": "#FFFFFF"}, {"time": 0.4, "color": "#FFD0DC"}, {"time": 2.0, "color": "#FFD0DC"}, {"time": 2.4, "color": "#FFFFFF"}]}},
    }
    doc = {
        "art": "body.svg", "origin": [500, 1950], "scale": 1, "atlasScale": 1, "pageSize": 2048,
        "bones": bones, "slots": slots,
        "animations": dict({"idle": idle, "wave": wave, "happy": happy, "pose_hip": pose_hip, "sing": sing, "shy": shy},
                           **more_animations(idle)),
    }
    return doc


def make_all():
    s = build_svg()
    s.save(f"{FOLDER}/body")
    doc = skeleton_json()
    p = os.path.join(ASSETS, FOLDER, "skeleton.json")
    with open(p, "w", encoding="utf-8") as f:
        f.write(compact_json(doc) + "\n")
    write_item_template()
    # preview of the bare character for review (not an asset)
    pv = build_svg(preview=True)
    with open("/tmp/mirelle-body-preview.svg", "w", encoding="utf-8") as f:
        f.write(pv.text())


def compact_json(doc):
    """Readable JSON: one bone/slot/key per line."""
    txt = json.dumps(doc, indent=1)
    return txt


# ---------------------------------------------------------------- more animations (one per MoveAnime name)
UPPER = {"R": (J["armR_down"][0] - J["armR_up"][0], J["armR_down"][1] - J["armR_up"][1]),
         "L": (J["armL_down"][0] - J["armL_up"][0], J["armL_down"][1] - J["armL_up"][1])}
FORE = {"R": (J["handR"][0] - J["armR_down"][0], J["handR"][1] - J["armR_down"][1]),
        "L": (J["handL"][0] - J["armL_down"][0], J["handL"][1] - J["armL_down"][1])}


def arm_to(side, tx, ty, elbow="low"):
    """Two-bone IK: rotations of arm{side}_up and arm{side}_down that put the wrist at (tx, ty) on the canvas
    (setup pose, body unrotated). Angles clockwise-positive like the canvas."""
    sx, sy = J[f"arm{side}_up"]
    l1 = math.hypot(*UPPER[side])
    l2 = math.hypot(*FORE[side])
    dx, dy = tx - sx, ty - sy
    d = min(math.hypot(dx, dy), l1 + l2 - 1)
    d = max(d, abs(l1 - l2) + 1)
    phi = math.atan2(dy, dx)
    alpha = math.acos((l1 * l1 + d * d - l2 * l2) / (2 * l1 * d))
    best = None
    for sgn in (1, -1):
        ua = phi + sgn * alpha
        ex, ey = sx + l1 * math.cos(ua), sy + l1 * math.sin(ua)
        # the lower elbow looks natural (gravity); elbow_out=False prefers the one nearer the body
        score = {"low": ey, "out": abs(ex - 500), "in": -abs(ex - 500)}[elbow]
        if best is None or score > best[0]:
            best = (score, ua, ex, ey)
    _, ua, ex, ey = best
    fa = math.atan2(ty - ey, tx - ex)
    a = math.degrees(ua - math.atan2(UPPER[side][1], UPPER[side][0]))
    b = math.degrees(fa - math.atan2(FORE[side][1], FORE[side][0])) - a
    norm = lambda v: (v + 180) % 360 - 180
    return {f"arm{side}_up": round(norm(a), 1), f"arm{side}_down": round(norm(b), 1)}


EASE_IO = [0.42, 0, 0.58, 1]


def anim(duration, frames, slots=None, curve=EASE_IO):
    """frames: [(time, {bone: angle | ("t", x, y) | ("s", x, y)})]; a channel missing in a frame is at rest."""
    chans = {}
    for _, pose in frames:
        for bone, v in pose.items():
            kind = "rotate" if not isinstance(v, tuple) else {"t": "translate", "s": "scale"}[v[0]]
            chans.setdefault((bone, kind), None)
    bones = {}
    for bone, kind in chans:
        keys = []
        for i, (t, pose) in enumerate(frames):
            v = pose.get(bone)
            if kind == "rotate":
                val = v if (v is not None and not isinstance(v, tuple)) else 0
                k = {"time": t, "angle": val}
            else:
                want = "t" if kind == "translate" else "s"
                rest = (0, 0) if kind == "translate" else (1, 1)
                x, y = (v[1], v[2]) if (isinstance(v, tuple) and v[0] == want) else rest
                k = {"time": t, "x": x, "y": y}
            if i < len(frames) - 1:
                k["curve"] = curve
            keys.append(k)
        bones.setdefault(bone, {})[kind] = keys
    out = {"duration": duration, "bones": bones}
    if slots:
        out["slots"] = slots
    return out


def swap(*pairs):
    """Slot attachment swaps held for the whole action: swap(("handR1", None), ("handR3", "handR3_open"))."""
    return {slot: {"attachment": [{"time": 0, "name": name}]} for slot, name in pairs}


def merge(*dicts):
    out = {}
    for d in dicts:
        for k, v in d.items():
            out.setdefault(k, {}).update(v)
    return out


def more_animations(idle):
    A = {}
    live_idle = json.loads(json.dumps(idle))
    live_idle["bones"]["hips"] = {"translate": [
        {"time": 0, "x": 0, "y": 0, "curve": EASE_IO}, {"time": 1, "x": -5, "y": 3, "curve": EASE_IO},
        {"time": 2, "x": 0, "y": 0, "curve": EASE_IO}, {"time": 3, "x": 5, "y": 3, "curve": EASE_IO}, {"time": 4, "x": 0, "y": 0}]}
    live_idle["bones"]["head"] = {"rotate": [
        {"time": 0, "angle": 0, "curve": EASE_IO}, {"time": 1, "angle": 3, "curve": EASE_IO}, {"time": 2, "angle": 0, "curve": EASE_IO},
        {"time": 3, "angle": -3, "curve": EASE_IO}, {"time": 4, "angle": 0}]}
    A["live_idle"] = live_idle

    sad_pose = {"head": 7, "neck": 2, "armR_up": -4, "armL_up": 4, "armR_down": -6, "armL_down": 6,
                "hips": ("t", 0, 6), "eyes": ("s", 1, 0.72), "torso": ("s", 1, 0.985), "mouth": ("s", 0.8, 0.8)}
    sad_low = dict(sad_pose, head=9, torso=("s", 1, 0.975))
    A["sad"] = anim(3.0, [(0, sad_pose), (1.5, sad_low), (3.0, sad_pose)])

    talk_hand = {"armR_up": 6, "armR_down": 32}
    A["talk"] = anim(1.6, [(0, {}), (0.3, dict(talk_hand, head=-3, mouth=("s", 1.1, 1.5))),
                           (0.5, dict(talk_hand, head=-2, mouth=("s", 1, 1))), (0.7, dict(talk_hand, head=-4, mouth=("s", 1.1, 1.5))),
                           (0.9, dict(talk_hand, head=-2, mouth=("s", 1, 1))), (1.1, dict(talk_hand, head=-3, mouth=("s", 1.1, 1.4))),
                           (1.6, {})],
                     slots=swap(("handR1", None), ("handR3", "handR3_open")))

    up_r, up_l = arm_to("R", 300, 260), arm_to("L", 700, 260)
    cheer_up = dict(up_r, **up_l, head=-2, hips=("t", 0, -40), skirt=("s", 1.04, 0.97))
    cheer_dn = dict(up_r, **up_l, hips=("t", 0, 10))
    A["cheer"] = anim(1.6, [(0, {}), (0.2, dict(cheer_dn)), (0.45, cheer_up), (0.7, cheer_dn), (0.95, cheer_up), (1.2, cheer_dn), (1.6, {})],
                      slots=swap(("handR1", None), ("handR3", "handR3_open"), ("handL1", None), ("handL3", "handL3_open")))

    clap_in = dict(arm_to("R", 478, 800), **arm_to("L", 522, 800))
    clap_out = dict(arm_to("R", 420, 820), **arm_to("L", 580, 820))
    fr = [(0, {})]
    t = 0.25
    for i in range(4):
        fr.append((t, dict(clap_out, head=2 if i % 2 else -2)))
        fr.append((t + 0.14, dict(clap_in, head=0, hips=("t", 0, 4))))
        t += 0.28
    fr.append((t + 0.35, {}))
    A["clap"] = anim(round(t + 0.35, 2), fr, slots=swap(("handR1", None), ("handR3", "handR3_open"), ("handL1", None), ("handL3", "handL3_open")))

    heart_pose = dict(arm_to("R", 432, 215, "out"), **arm_to("L", 568, 215, "out"), head=0)
    A["heart"] = anim(2.0, [(0, {}), (0.4, heart_pose), (0.7, dict(heart_pose, head=-4, hips=("t", -4, 0))),
                            (1.1, dict(heart_pose, head=4, hips=("t", 4, 0))), (1.5, heart_pose), (2.0, {})],
                      slots=swap(("handR1", None), ("handR3", "handR3_open"), ("handL1", None), ("handL3", "handL3_open")))

    peace_pose = dict(arm_to("R", 322, 470), head=-6, hips=("t", -6, 0), torso=-2)
    A["peace"] = anim(1.8, [(0, {}), (0.3, peace_pose), (0.5, dict(peace_pose, head=-9)), (0.7, peace_pose), (1.4, peace_pose), (1.8, {})],
                      slots=swap(("handR1", None), ("handR3", "handR3_peace")))

    out_r, out_l = arm_to("R", 130, 900), arm_to("L", 870, 900)
    tw = dict(out_r, **out_l, skirt=("s", 1.18, 0.95))
    A["twirl"] = anim(1.6, [(0, {}), (0.25, dict(tw, hips=("t", 0, -20))), (0.55, dict(tw, hips=("s", 0.05, 1))),
                            (0.85, dict(tw, hips=("s", -1, 1))), (1.05, dict(tw, hips=("s", 0.05, 1))),
                            (1.3, dict(tw, hips=("t", 0, -10))), (1.6, {})],
                      slots=swap(("handR1", None), ("handR3", "handR3_open"), ("handL1", None), ("handL3", "handL3_open")))

    d_r_up, d_l_up = arm_to("R", 290, 330), arm_to("L", 710, 330)
    d_r_dn, d_l_dn = arm_to("R", 300, 1000), arm_to("L", 700, 1000)
    beat_a = dict(d_r_up, **d_l_dn, hips=("t", -14, 6), torso=3, head=-5, legR_up=3, legL_up=-2, skirt=("s", 1.05, 1))
    beat_b = dict(d_l_up, **d_r_dn, hips=("t", 14, 6), torso=-3, head=5, legR_up=2, legL_up=-3, skirt=("s", 1.05, 1))
    A["dance"] = anim(2.4, [(0, {}), (0.3, beat_a), (0.7, beat_b), (1.1, beat_a), (1.5, beat_b), (1.9, dict(beat_a, hips=("t", 0, 0))), (2.4, {})],
                      slots=swap(("handR1", None), ("handR2", "handR2"), ("handL1", None), ("handL2", "handL2")))

    cute = dict(arm_to("R", 420, 590, "out"), **arm_to("L", 580, 590, "out"), head=8, legR_up=2, legR_down=-14, hips=("t", 0, 4), eyes=("s", 1, 0.9))
    A["pose_cute"] = anim(2.0, [(0, {}), (0.35, cute), (0.8, dict(cute, head=10)), (1.5, cute), (2.0, {})],
                          slots=swap(("handR1", None), ("handR2", "handR2"), ("handL1", None), ("handL2", "handL2")))

    cool = dict(arm_to("L", 640, 1000), armR_up=4, hips=("t", -10, 0), torso=3, head=-7, legR_up=4, legL_up=-2)
    cool["armL_up"] = -34
    cool["armL_down"] = 70
    A["pose_cool"] = anim(2.0, [(0, {}), (0.35, cool), (1.6, cool), (2.0, {})],
                          slots=swap(("handL1", None), ("handL4", "handL4")))

    eleg = dict(arm_to("R", 440, 150), **arm_to("L", 760, 1080), head=6, torso=-2, hips=("t", 6, 0), legR_up=-3, legL_up=3)
    A["pose_elegant"] = anim(2.2, [(0, {}), (0.45, eleg), (1.0, dict(eleg, head=8)), (1.7, eleg), (2.2, {})],
                             slots=swap(("handR1", None), ("handR3", "handR3_open"), ("handL1", None), ("handL3", "handL3_open")))

    kiss_in = dict(arm_to("L", 575, 565, "out"), head=4, eyes=("s", 1, 0.1), mouth=("s", 0.8, 0.8))
    kiss_out = dict(arm_to("L", 820, 560), head=-3, eyes=("s", 1, 1))
    A["blowkiss"] = anim(1.8, [(0, {}), (0.35, kiss_in), (0.7, kiss_in), (0.95, kiss_out), (1.35, kiss_out), (1.8, {})],
                         slots=swap(("handL1", None), ("handL3", "handL3_open")))
    return A


def write_item_template():
    """content/art/item-template.svg: the mannequin as a reference layer (never packed: its group id is no slot),
    joint markers, and one empty group per clothing slot in draw order, ready to draw an item in."""
    pv = build_svg(preview=True)
    joints = []
    for b in BONE_ORDER:
        if b in ("root",):
            continue
        x, y = J[b]
        joints.append(circle(x, y, 7, fill="none", stroke="#FF5FA2", stroke_width=2))
        joints.append(f'<text x="{x + 10}" y="{y - 8}" font-size="14" fill="#FF5FA2" font-family="sans-serif">{b}</text>')
    body = "\n".join(pv.body)
    item_slots = [n for n, _, att in SLOTS if att is None and n not in ("eyes", "brows", "mouth", "prop")
                  and not n.startswith("hand")]
    stubs = "\n".join(f'  <g id="{n}"><!-- draw here; delete the group if the item has no {n} piece --></g>' for n in item_slots)
    defs = f"<defs>{''.join(pv.defs)}</defs>"
    txt = (f'<svg xmlns="http://www.w3.org/2000/svg" width="1000" height="2000" viewBox="0 0 1000 2000">\n{defs}\n'
           f'<g id="ref_mannequin" opacity="0.45">{body}</g>\n<g id="ref_joints">{"".join(joints)}</g>\n'
           f'<!-- item slot groups, back to front; each becomes one attachment bound to the slot\'s bone -->\n{stubs}\n</svg>\n')
    with open(os.path.join(ASSETS, "..", "content", "art", "item-template.svg") if False else
              os.path.join(os.path.dirname(__file__), "..", "item-template.svg"), "w", encoding="utf-8") as f:
        f.write(txt)
