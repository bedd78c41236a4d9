"""Hair, faces and mouths: the head's pieces. Eyes stay centred on y 398 (blinking squashes the bone "eyes"),
brows around y 330, mouths around (500, 478); the fringe stays above y 320 so the brows show."""
import math

from colors import C, HAIR, INK
from shapes import Doc, smooth, poly, mirror_d, heart, star, f, pt

BROW = "#8F6A5A"


# ---- hair ---------------------------------------------------------------------------------------------------

def crown(doc, h, bottom, slot="hair_front"):
    """Skull cap from the temples over the top; bottom = fringe edge points from the viewer's left temple to
    the right temple (x rising), alternating strand tips and notches."""
    d = "M654 352 C672 196 612 124 500 122 C388 124 328 196 346 352"
    for i, (x, y) in enumerate(bottom):
        if i == 0:
            d += f" L{f(x)} {f(y)}"
            continue
        px, py = bottom[i - 1]
        # strands: each arc leaves a notch sideways and falls steeply into the next tip, so tips point down
        if y > py:
            d += f" Q{f(px + (x - px) * 0.75)} {f(py + 2)} {f(x)} {f(y)}"
        else:
            d += f" Q{f(px + (x - px) * 0.25)} {f(y + 2)} {f(x)} {f(y)}"
    d += " Z"
    doc.piece(slot, d, h, shade=(-14, -6))
    # the shine ring
    doc.line(slot, "M404 196 Q500 158 596 196", h[1], 12, 0.85)
    doc.line(slot, "M416 208 L424 190 M472 186 L476 168 M528 184 L532 166 M582 202 L592 186", "#FFFFFF", 4, 0.7)


def fringe_edge(kind):
    if kind == "blunt":
        return [(346, 352), (350, 300), (372, 318), (392, 296), (420, 314), (446, 296), (474, 314), (500, 298), (526, 314),
                (554, 296), (580, 314), (608, 296), (628, 318), (650, 300), (654, 352)]
    if kind == "swept":
        return [(346, 352), (350, 296), (368, 320), (388, 290), (414, 312), (440, 282), (470, 300), (496, 262), (530, 272),
                (560, 236), (590, 262), (614, 250), (636, 296), (650, 320), (654, 352)]
    if kind == "parted":
        return [(346, 352), (350, 300), (372, 318), (396, 286), (426, 296), (456, 250), (490, 214), (500, 232), (510, 214),
                (544, 250), (574, 296), (604, 286), (628, 318), (650, 300), (654, 352)]
    if kind == "wispy":
        return [(346, 352), (352, 296), (376, 316), (398, 286), (424, 314), (450, 288), (478, 316), (504, 288), (530, 316),
                (556, 288), (584, 314), (610, 286), (630, 314), (650, 298), (654, 352)]
    raise KeyError(kind)


def strands(doc, slot, h, lines):
    doc.line(slot, " ".join(lines), h[3], 3, 0.55)


def side_lock(doc, h, length, slot_r="hair_sideR", slot_l="hair_sideL", curl=False, width=40):
    """Locks framing the face, over the cheeks, leaving the ears clear; pointed tips."""
    y1 = length
    w = width
    mid = (300 + y1) / 2
    if curl:
        d = (f"M344 258 Q{350 + w} 246 {352 + w} 300 Q{358 + w} {mid} {384 + w * 0.3} {y1 - 30} Q{400 + w * 0.2} {y1} 376 {y1 + 8}"
             f" Q390 {y1 - 12} 372 {y1 - 28} Q350 {mid + 10} 344 330 Q338 290 344 258 Z")
    else:
        d = (f"M344 258 Q{350 + w} 246 {352 + w} 300 Q{356 + w} {mid} {370 + w * 0.5} {y1 - 20} L{366 + w * 0.3} {y1}"
             f" Q362 {y1 - 30} 356 {y1 - 60} Q344 {mid} 342 330 Q338 290 344 258 Z")
    doc.piece(slot_r, d, h, shade=(-8, -4))
    doc.piece(slot_l, mirror_d(d), h, shade=(-8, -4))
    sd = f"M362 282 Q{364 + w * 0.4} {mid} {368 + w * 0.3} {y1 - 40}"
    doc.line(slot_r, sd, h[3], 3, 0.5)
    doc.line(slot_l, mirror_d(sd), h[3], 3, 0.5)


def back_long(doc, h, bottom=1000, wave=False, width=200):
    """Long hair behind the body."""
    x0, x1 = 500 - width, 500 + width
    if wave:
        edge_r = f" Q{x1 + 30} 560 {x1 - 6} 680 Q{x1 + 36} 800 {x1} {bottom - 60}"
        edge_l = f" Q{x0 - 30} 800 {x0 + 6} 680 Q{x0 - 30} 560 {x0 + 10} 460"
        tips = (f" Q{x1 + 10} {bottom} {x1 - 50} {bottom} Q{x1 - 80} {bottom - 40} 600 {bottom + 10} Q560 {bottom + 40} 500 {bottom}"
                f" Q440 {bottom + 40} 400 {bottom + 10} Q{x0 + 80} {bottom - 40} {x0 + 50} {bottom} Q{x0 - 10} {bottom} {x0} {bottom - 60}")
    else:
        edge_r = f" L{x1 - 6} {bottom - 40}"
        edge_l = f" L{x0 + 10} 460"
        tips = (f" Q{x1 - 10} {bottom + 4} {x1 - 40} {bottom - 14} L{x1 - 70} {bottom + 8} L600 {bottom - 10} L560 {bottom + 10}"
                f" L500 {bottom - 6} L440 {bottom + 10} L400 {bottom - 10} L{x0 + 70} {bottom + 8} L{x0 + 40} {bottom - 14}"
                f" Q{x0 + 10} {bottom + 4} {x0 + 6} {bottom - 40}")
    d = f"M500 118 C{x1 - 40} 118 {x1 + 6} 240 {x1 - 10} 460" + edge_r + tips + edge_l + f" C{x0 - 6} 240 {x0 + 40} 118 500 118 Z"
    doc.piece("hair_back", d, (h[2], h[0], h[3], h[3]), shade=(-16, -6))
    doc.line("hair_back", f"M{x0 + 50} 520 Q{x0 + 40} 760 {x0 + 60} {bottom - 40} M{x1 - 50} 520 Q{x1 - 40} 760 {x1 - 60} {bottom - 40}",
             h[3], 3, 0.5)


def back_short(doc, h, bottom=540, width=170, flip=False):
    x0, x1 = 500 - width, 500 + width
    if flip:
        end = (f" Q{x1 + 10} {bottom} {x1 + 30} {bottom - 20} Q{x1 + 20} {bottom + 20} {x1 - 40} {bottom + 10}"
               f" Q500 {bottom + 30} {x0 + 40} {bottom + 10} Q{x0 - 20} {bottom + 20} {x0 - 30} {bottom - 20} Q{x0 - 10} {bottom} {x0} {bottom - 40}")
    else:
        end = f" Q{x1} {bottom + 10} {x1 - 60} {bottom + 6} Q500 {bottom + 24} {x0 + 60} {bottom + 6} Q{x0} {bottom + 10} {x0} {bottom - 40}"
    d = f"M500 118 C{x1 - 30} 118 {x1 + 10} 240 {x1} {bottom - 40}" + end + f" C{x0 - 10} 240 {x0 + 30} 118 500 118 Z"
    doc.piece("hair_back", d, (h[2], h[0], h[3], h[3]), shade=(-16, -6))


def tail(doc, slot, h, top, ctrl, end, w=46, tie=None, waves=3):
    """A tail hanging from top through ctrl to end: narrow at the tie, full in the middle, a soft wave along
    both edges and a pointed, slightly curled tip."""
    def bez(t):
        a = (1 - t) ** 2
        b = 2 * (1 - t) * t
        c = t * t
        return (a * top[0] + b * ctrl[0] + c * end[0], a * top[1] + b * ctrl[1] + c * end[1])

    def normal(t):
        p0, p1 = bez(max(0, t - 0.01)), bez(min(1, t + 0.01))
        dx, dy = p1[0] - p0[0], p1[1] - p0[1]
        ln = math.hypot(dx, dy) or 1
        return (-dy / ln, dx / ln)

    n_pts = 14
    left, right = [], []
    for i in range(n_pts + 1):
        t = i / n_pts
        p = bez(t)
        nx, ny = normal(t)
        width = w * (0.35 + 0.65 * math.sin(math.pi * min(1, 0.12 + t * 0.95)) ** 0.8) * (1 - 0.85 * t ** 3)
        wave = 7 * math.sin(t * math.pi * waves * 2)
        left.append((p[0] + nx * (width + wave), p[1] + ny * (width + wave)))
        right.append((p[0] - nx * (width - wave), p[1] - ny * (width - wave)))
    tip = bez(1.0)
    pts = left + [(tip[0] + 6, tip[1] + 14)] + list(reversed(right))
    d = smooth(pts)
    doc.piece(slot, d, h, shade=(-12, -4))
    mid = [bez(t) for t in (0.1, 0.45, 0.85)]
    doc.line(slot, f"M{pt(mid[0])} Q{pt(mid[1])} {pt(mid[2])}", h[3], 3, 0.5)
    off = [(x - 16, y) for x, y in mid]
    doc.line(slot, f"M{pt(off[0])} Q{pt(off[1])} {pt(off[2])}", h[1], 6, 0.6)


def scrunchie(doc, slot, x, y, c):
    doc.add(slot, f'<ellipse cx="{x}" cy="{y}" rx="22" ry="16" fill="{c[0]}" stroke="{INK}" stroke-width="4"/>'
                  f'<path d="M{x - 14} {y - 4} Q{x} {y + 6} {x + 14} {y - 4}" fill="none" stroke="{c[2]}" stroke-width="3"/>')


def draw_hair(doc, style, cname, look):
    h = HAIR[cname]
    tie = C[look.get("tie", "rose" if cname not in ("pink", "rose", "red") else "sky")]
    if style == "longstraight":
        back_long(doc, h, bottom=1010, width=196)
        crown(doc, h, fringe_edge("blunt"))
        side_lock(doc, h, 600)
        strands(doc, "hair_front", h, ["M420 170 Q400 230 410 300", "M500 150 L500 300", "M580 170 Q600 230 590 300"])
    elif style == "longwavy":
        back_long(doc, h, bottom=1060, wave=True, width=214)
        crown(doc, h, fringe_edge("swept"))
        side_lock(doc, h, 610, curl=True, width=46)
        strands(doc, "hair_front", h, ["M430 170 Q420 240 430 296", "M560 160 Q540 200 520 250"])
    elif style == "bob":
        back_short(doc, h, bottom=548, width=176)
        crown(doc, h, fringe_edge("blunt"))
        side_lock(doc, h, 520, width=46)
        strands(doc, "hair_front", h, ["M430 170 Q416 240 424 300", "M570 170 Q584 240 576 300"])
    elif style == "pixie":
        back_short(doc, h, bottom=470, width=164)
        crown(doc, h, fringe_edge("wispy"))
        side_lock(doc, h, 410, width=34)
        strands(doc, "hair_front", h, ["M440 160 Q430 220 440 290", "M520 150 Q530 220 516 290"])
    elif style == "ponytail":
        back_short(doc, h, bottom=500, width=168)
        tail(doc, "hair_back", h, (630, 220), (760, 470), (680, 900), w=56)
        crown(doc, h, fringe_edge("swept"))
        side_lock(doc, h, 500, width=34)
        scrunchie(doc, "hair_front", 640, 214, tie)
    elif style == "twintails":
        back_short(doc, h, bottom=520, width=170)
        tail(doc, "hair_back", h, (374, 226), (230, 500), (290, 960), w=58)
        tail(doc, "hair_back", h, (626, 226), (770, 500), (710, 960), w=58)
        crown(doc, h, fringe_edge("blunt"))
        side_lock(doc, h, 520, width=34)
        for x in (360, 640):
            doc.add("hair_front", f'<path d="{heart(x, 226, 20)}" fill="{tie[0]}" stroke="{INK}" stroke-width="4"/>')
    elif style == "bun":
        doc.piece("hair_back", "M500 40 C580 40 590 150 500 160 C410 150 420 40 500 40 Z", (h[2], h[0], h[3], h[3]), shade=(-12, -4))
        doc.line("hair_back", "M460 80 Q500 60 540 90 M456 120 Q500 96 544 126", h[3], 3, 0.6)
        back_short(doc, h, bottom=470, width=166)
        crown(doc, h, fringe_edge("parted"))
        side_lock(doc, h, 540, curl=True, width=30)
        doc.add("hair_front", f'<path d="M470 130 Q500 116 530 130" fill="none" stroke="{tie[0]}" stroke-width="10" stroke-linecap="round"/>')
    elif style == "braid":
        back_short(doc, h, bottom=540, width=172)
        crown(doc, h, fringe_edge("swept"))
        side_lock(doc, h, 470, width=34, slot_l="hair_sideR_unused")
        # braid over the L shoulder, a chain of plaits
        for i in range(7):
            y = 330 + i * 66
            x = 640 + 14 * math.sin(i * 0.6)
            w = 38 - i * 2
            doc.piece("hair_sideL", f"M{f(x - w)} {y} Q{f(x)} {y - 26} {f(x + w)} {y} Q{f(x + w - 4)} {y + 50} {f(x)} {y + 62} Q{f(x - w + 4)} {y + 50} {f(x - w)} {y} Z", h, shade=(-8, -4), sw=4)
        doc.piece("hair_sideL", "M610 270 Q660 250 676 330 L606 330 Z", h, sw=4)
        scrunchie(doc, "hair_sideL", 646, 786, tie)
        doc.piece("hair_sideL", "M630 800 Q646 790 662 800 L676 860 L646 850 L618 862 Z", h, sw=4)
    else:
        raise KeyError(style)
    if "hair_sideR_unused" in doc.groups:
        del doc.groups["hair_sideR_unused"]


# ---- faces --------------------------------------------------------------------------------------------------

def iris(doc, slot, x, y, rx, ry, e, sparkle=False):
    g = doc.grad([(0, e[3]), (0.55, e[0]), (1, e[1])])
    doc.add(slot, f'<ellipse cx="{x}" cy="{y + 5}" rx="{rx}" ry="{ry}" fill="{g}"/>'
                  f'<ellipse cx="{x}" cy="{y + 10}" rx="{f(rx * 0.5)}" ry="{f(ry * 0.52)}" fill="{INK}" opacity="0.85"/>'
                  f'<ellipse cx="{x}" cy="{y - ry * 0.45}" rx="{f(rx * 0.75)}" ry="8" fill="{INK}" opacity="0.25"/>')
    if sparkle:
        doc.add(slot, f'<path d="{star(x - 9, y - 8, 13, 3.5, 4)}" fill="#FFFFFF"/><circle cx="{x + 11}" cy="{y + 20}" r="5" fill="#FFFFFF"/>'
                      f'<path d="{heart(x + 8, y + 2, 5)}" fill="#FFFFFF" opacity="0.8"/>')
    else:
        doc.add(slot, f'<circle cx="{x - 9}" cy="{y - 8}" r="9" fill="#FFFFFF"/><circle cx="{x + 10}" cy="{y + 20}" r="4.5" fill="#FFFFFF"/>')
    doc.line(slot, f"M{x - rx + 6} {y + ry - 4} Q{x} {y + ry + 4} {x + rx - 6} {y + ry - 4}", "#FFFFFF", 3, 0.6)


def eye(doc, x, m, style, e):
    """x = eye centre; m = +1 for the viewer's left eye (outer corner at smaller x), -1 for the right one."""
    s = "eyes"
    y = 398
    if style == "wink" and m == -1:
        doc.line(s, f"M{x - 32} 404 Q{x} 376 {x + 32} 404", INK, 8)
        doc.line(s, f"M{x + 30 * m * -1} 402 L{x + 42 * -m} 392 M{x - 30 * -1 * -m} 398", INK, 5)
        return
    rx, ry = {"round": (35, 39), "almond": (34, 32), "sleepy": (34, 34), "sparkle": (37, 41), "wink": (35, 38)}[style]
    doc.add(s, f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" fill="#FFFFFF" stroke="{INK}" stroke-width="5"/>')
    iris(doc, s, x, y, rx - 7, ry - 5, e, sparkle=style == "sparkle")
    out = x - (rx + 4) * m  # outer corner
    inn = x + (rx + 4) * m
    if style == "sleepy":
        lid = f"M{inn} {y - 4} Q{x} {y - 30} {out} {y - 6}"
        # lid covers the top of the eye
        doc.add(s, f'<path d="M{inn + 4 * m} {y - 2} Q{x} {y - 26} {out - 4 * m} {y - 4} L{out - 4 * m} {y - ry - 8} L{inn + 4 * m} {y - ry - 8} Z" fill="#FFF3EC"/>')
        doc.line(s, lid, INK, 9)
        doc.line(s, f"M{out} {y - 6} L{out - 12 * m} {y - 12}", INK, 5)
    else:
        top = y - ry - (2 if style != "almond" else -4)
        lash = f"M{inn} {y - 6} Q{inn - 8 * m} {top - 2} {x} {top} Q{out + 8 * m} {top + 2} {out} {y - 12} L{out - 12 * m} {y - 24}"
        doc.line(s, lash, INK, 10)
        flick = 16 if style in ("almond", "sparkle") else 12
        doc.line(s, f"M{out + 4 * m} {y - 22} L{out - flick * m} {y - 34} M{out + 2 * m} {y - 12} L{out - (flick + 2) * m} {y - 16}", INK, 5)
    doc.line(s, f"M{x + 22 * m} {y + ry - 2} Q{x} {y + ry + 6} {x - 24 * m} {y + ry - 6}", INK, 4, 0.7)


def brows(doc, style, e):
    s = "brows"
    col = BROW
    if style == "sleepy":
        d = "M408 338 Q436 330 468 336"
    elif style == "almond":
        d = "M406 338 Q432 314 470 324"
    elif style == "sparkle":
        d = "M410 330 Q438 310 468 322"
    elif style == "wink":
        d = "M408 332 Q436 316 468 328"
    else:
        d = "M408 334 Q436 318 468 330"
    doc.line(s, d, col, 8)
    doc.line(s, mirror_d(d) if style != "wink" else "M532 322 Q562 304 592 324", col, 8)


def draw_face(doc, style, cname, look):
    e = C[cname] if cname in C else HAIR[cname]
    for x, m in ((440, 1), (560, -1)):
        eye(doc, x, m, style, e)
    brows(doc, style, e)


def draw_mouth(doc, style, cname, look):
    lips = C[cname]
    s = "mouth"
    if style == "smile":
        doc.line(s, "M476 472 Q500 496 524 472", INK, 6)
        doc.line(s, "M472 470 L478 474 M528 470 L522 474", INK, 4)
        doc.add(s, f'<path d="M488 482 Q500 490 512 482" fill="none" stroke="{lips[0]}" stroke-width="4" stroke-linecap="round"/>')
    elif style == "grin":
        doc.add(s, f'<path d="M472 466 Q500 472 528 466 Q524 504 500 506 Q476 504 472 466 Z" fill="#D9607F" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/>'
                   f'<path d="M476 468 Q500 474 524 468 L522 478 Q500 484 478 478 Z" fill="#FFFFFF"/>'
                   f'<path d="M486 496 Q500 486 514 496 Q508 504 500 504 Q492 504 486 496 Z" fill="{lips[1]}"/>')
    elif style == "pout":
        doc.add(s, f'<path d="M490 470 Q500 462 510 470 Q518 478 510 486 Q500 494 490 486 Q482 478 490 470 Z" fill="{lips[0]}" stroke="{INK}" stroke-width="4.5" stroke-linejoin="round"/>'
                   f'<path d="M490 478 L510 478" stroke="{INK}" stroke-width="3" stroke-linecap="round"/>'
                   f'<ellipse cx="494" cy="472" rx="4" ry="2" fill="#FFFFFF" opacity="0.8"/>')
    elif style == "cat":
        doc.line(s, "M474 470 Q486 490 500 474 Q514 490 526 470", INK, 6)
        doc.add(s, f'<path d="M488 482 Q500 500 512 482 Q500 488 488 482 Z" fill="{lips[0]}" stroke="{INK}" stroke-width="3"/>')
    elif style == "open":
        doc.add(s, f'<path d="M474 468 Q500 470 526 468 Q524 502 500 506 Q476 502 474 468 Z" fill="#D9607F" stroke="{INK}" stroke-width="5" stroke-linejoin="round"/>'
                   f'<path d="M484 492 Q500 480 516 492 Q510 504 500 504 Q490 504 484 492 Z" fill="{lips[0]}"/>')
    elif style == "lipstick":
        doc.add(s, f'<path d="M474 476 Q486 464 500 470 Q514 464 526 476 Q514 494 500 494 Q486 494 474 476 Z" fill="{lips[0]}" stroke="{INK}" stroke-width="4.5" stroke-linejoin="round"/>'
                   f'<path d="M476 476 Q500 484 524 476" fill="none" stroke="{lips[3]}" stroke-width="3" stroke-linecap="round"/>'
                   f'<ellipse cx="490" cy="485" rx="6" ry="2.5" fill="#FFFFFF" opacity="0.8"/>')
    else:
        raise KeyError(style)
