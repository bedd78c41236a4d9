"""Silhouette templates per slot and style. Each draws one item into a Doc from (style, colour, look), where
look carries the pattern and trim a line of clothing gets (cute, elegant, sporty, street, fantasy)."""
import math

from colors import C, HAIR, INK
from shapes import (Doc, band, smooth, poly, mirror_d, mx, heart, star, flower, f, pt, along,
                    SH_R, EL_R, WR_R, SH_L, EL_L, WR_L, HIP_R, KN_R, AN_R, HIP_L, KN_L, AN_L)

WHITE = ("#FFFFFF", "#FFFFFF", "#EDE6F2", "#CFC3DA")
GOLD = C["gold"]
LACE = "#FFFFFF"


def col(name):
    return C[name]


def trim_color(c):
    """A contrasting trim for a fabric colour: white on mid/dark tones, the deep tone on pale ones."""
    if c in ("white", "cream", "silver", "butter", "peach", "lilac"):
        return C["rose"] if c != "silver" else C["sky"]
    return WHITE


# ---- sleeves and trouser legs -----------------------------------------------------------------------------

def sleeves(doc, prefix, c, length, w_sh=32, w_el=26, w_cuff=22, puff=False, cuff=None, pattern=None, flare=0):
    """length: 'cap' (shoulder only), 'short', 'elbow', 'long'. prefix 'lsts' or 'coat'."""
    for side, (sh, el, wr) in (("R", (SH_R, EL_R, WR_R)), ("L", (SH_L, EL_L, WR_L))):
        up, down = f"{prefix}_arm{side}_up", f"{prefix}_arm{side}_down"
        if length in ("cap", "short"):
            t = 0.22 if length == "cap" else 0.42
            end = along(sh, el, t)
            we = w_sh - (w_sh - w_el) * t + (8 if puff else 0)
            d, s = band(sh, end, w_sh + (6 if puff else 0), we, top="round", bottom="flat")
            doc.piece(up, d, c, stroke_d=s, pattern=pattern)
            if cuff:
                e2 = along(sh, el, t - 0.06)
                cd, cs = band(e2, end, we - 1, we, top="flat", bottom="flat")
                doc.piece(up, cd, cuff)
            if puff:
                a = along(sh, el, 0.1)
                doc.line(up, f"M{pt((a[0] - 14, a[1] + 4))} Q{pt((a[0], a[1] + 24))} {pt((a[0] + 14, a[1] + 4))}", c[3], 3, 0.6)
            continue
        d, s = band(sh, el, w_sh, w_el, top="round", bottom="cap")
        doc.piece(up, d, c, stroke_d=s, pattern=pattern)
        if length == "elbow":
            end = along(el, wr, 0.18)
            d, s = band(el, end, w_el, w_el + flare, top="cap", bottom="round", bottom_r=(w_el + flare) * 0.4)
            doc.piece(down, d, c, stroke_d=s, pattern=pattern)
            continue
        end = along(el, wr, 0.92)
        d, s = band(el, end, w_el, w_cuff + flare, top="cap", bottom="round", bottom_r=(w_cuff + flare) * 0.35)
        doc.piece(down, d, c, stroke_d=s, pattern=pattern)
        if cuff:
            c0 = along(el, wr, 0.8)
            cd, cs = band(c0, end, w_cuff + flare - 1, w_cuff + flare + 1, top="flat", bottom="round", bottom_r=(w_cuff + flare) * 0.35)
            doc.piece(down, cd, cuff)


def trouser_legs(doc, c, length, w_hip=56, w_knee=36, w_ankle=28, pattern=None, cuff=None, seams=True):
    """length: 'short' (upper leg only), 'knee', 'capri', 'full'."""
    for side, (hp, kn, an) in (("R", (HIP_R, KN_R, AN_R)), ("L", (HIP_L, KN_L, AN_L))):
        up, down = f"pants_leg{side}_up", f"pants_leg{side}_down"
        if length == "short":
            end = along(hp, kn, 0.3)
            we = w_hip - (w_hip - w_knee) * 0.3 + 4
            d, s = band(hp, end, w_hip, we, top="round", bottom="flat")
            doc.piece(up, d, c, stroke_d=s, pattern=pattern)
            if cuff:
                a = along(hp, kn, 0.25)
                cd, _ = band(a, end, we, we + 1, top="flat", bottom="flat")
                doc.piece(up, cd, cuff)
            continue
        d, s = band(hp, kn, w_hip, w_knee, top="round", bottom="cap")
        doc.piece(up, d, c, stroke_d=s, pattern=pattern)
        if seams:
            a, b = along(hp, kn, 0.12), kn
            sx = 1 if side == "R" else -1
            doc.line(up, f"M{pt((a[0] - sx * (w_hip - 16), a[1]))} L{pt((b[0] - sx * (w_knee - 8), b[1] - 10))}", c[3], 2.5, 0.45)
        if length == "knee":
            continue
        t = {"capri": 0.62, "full": 0.97}[length]
        end = along(kn, an, t)
        wa = w_knee + (w_ankle - w_knee) * t
        d, s = band(kn, end, w_knee, wa, top="cap", bottom="flat")
        doc.piece(down, d, c, stroke_d=s, pattern=pattern)
        if cuff:
            a = along(kn, an, t - 0.06)
            cd, _ = band(a, end, wa - 1, wa, top="flat", bottom="flat")
            doc.piece(down, cd, cuff)


# ---- tops ---------------------------------------------------------------------------------------------------

def top_body(hem=985, flare=0, neck="round", crop=False, w_waist=64):
    """The body of a shirt on the torso bone: shoulders 380..620, waist +-w_waist, hem at y hem."""
    hem_w = w_waist + 8 + flare
    nd = {"round": 664, "v": 712, "high": 640, "square": 690, "wide": 676}[neck]
    if neck == "square":
        neckline = f"M448 626 L452 {nd} L548 {nd} L552 626"
    elif neck == "v":
        neckline = f"M452 620 L500 {nd} L548 620"
    else:
        wide = 36 if neck == "wide" else 0
        neckline = f"M{452 - wide} {622 + wide * 0.3} Q500 {nd} {548 + wide} {622 + wide * 0.3}"
    right = (f" Q588 640 612 656 Q628 670 624 700 L606 790 Q594 842 {500 + w_waist} 892"
             f" Q{500 + hem_w} {hem - 60} {500 + hem_w} {hem}")
    bottom = f" Q500 {hem + 12} {500 - hem_w} {hem}"
    left = (f" Q{500 - hem_w} {hem - 60} {500 - w_waist} 892 Q406 842 394 790 L376 700 Q372 670 388 656 Q412 640 "
            f"{452 - (36 if neck == 'wide' else 0)} {622 + (10.8 if neck == 'wide' else 0)}")
    return neckline + right + bottom + left + " Z"


def draw_shirt(doc, style, cname, look):
    c = col(cname)
    pat = look.get("pattern")
    trim = look.get("trim") or trim_color(cname)
    s = "lsts_body"
    if style == "camisole":
        d = ("M430 700 Q500 690 570 700 Q590 760 588 820 Q578 880 572 930 Q576 960 578 990 Q500 1002 422 990"
             " Q424 960 428 930 Q422 880 412 820 Q410 760 430 700 Z")
        doc.piece(s, d, c, pattern=pat)
        doc.line(s, "M440 702 L432 640 M560 702 L568 640", INK, 6)
        doc.line(s, "M440 702 L432 640 M560 702 L568 640", c[0], 2.5)
        doc.line(s, "M432 704 Q466 722 500 704 Q534 722 568 704", trim[0], 5)
        doc.fill(s, heart(500, 724, 9), C["rose"][0], stroke=True, sw=3)
        doc.line(s, "M426 985 Q450 996 474 990 Q500 1000 526 990 Q550 996 574 985", c[3], 3, 0.6)
        return
    if style == "tank":
        d = ("M440 640 Q452 700 500 706 Q548 700 560 640 Q590 660 600 690 L600 790 Q594 842 566 892 Q572 940 574 985"
             " Q500 997 426 985 Q428 940 434 892 Q406 842 400 790 L400 690 Q410 660 440 640 Z")
        doc.piece(s, d, c, pattern=pat)
        doc.line(s, "M446 650 Q456 696 500 700 Q544 696 554 650", c[1], 4, 0.8)
        if look.get("logo"):
            doc.fill(s, star(500, 800, 26, 11), trim[0], stroke=True, sw=4)
        return
    if style == "croptop":
        d = top_body(hem=862, neck="wide", w_waist=70)
        doc.piece(s, d, c, pattern=pat)
        doc.line(s, "M404 850 Q500 872 596 850", trim[0], 6)
        sleeves(doc, "lsts", c, "short", puff=True, pattern=pat)
        if look.get("logo"):
            doc.fill(s, heart(500, 770, 22), trim[0], stroke=True, sw=4)
        return
    if style == "tee":
        d = top_body(hem=990, neck="round")
        doc.piece(s, d, c, pattern=pat)
        doc.line(s, "M452 622 Q500 664 548 622", c[2], 8)
        doc.line(s, "M452 622 Q500 664 548 622", INK, 4)
        if look.get("logo", True):
            doc.fill(s, heart(500, 780, 26) if cname not in ("ink", "black") else star(500, 780, 30, 13), trim[0], stroke=True, sw=4)
        sleeves(doc, "lsts", c, "short", pattern=pat)
        return
    if style == "blouse":
        d = top_body(hem=975, flare=10, neck="high")
        doc.piece(s, d, c, pattern=pat)
        doc.piece(s, "M452 622 Q470 676 500 662 Q478 700 448 690 Q426 660 452 622 Z", WHITE)
        doc.piece(s, "M548 622 Q530 676 500 662 Q522 700 552 690 Q574 660 548 622 Z", WHITE)
        doc.fill(s, "M488 666 L500 690 L512 666 L500 656 Z", trim[0], stroke=True, sw=3)
        for y in (730, 790, 850, 910):
            doc.add(s, f'<circle cx="500" cy="{y}" r="6" fill="{c[1]}" stroke="{INK}" stroke-width="3"/>')
        doc.line(s, "M500 700 L500 960", c[3], 2.5, 0.5)
        sleeves(doc, "lsts", c, "long", puff=True, w_sh=36, w_el=26, w_cuff=24, cuff=WHITE, pattern=pat)
        return
    if style == "collar":
        d = top_body(hem=985, neck="v", w_waist=62)
        doc.piece(s, d, c, pattern=pat)
        doc.piece(s, "M452 618 L500 712 L468 716 L430 646 Z", WHITE)
        doc.piece(s, "M548 618 L500 712 L532 716 L570 646 Z", WHITE)
        doc.fill(s, "M486 712 L500 700 L514 712 L506 790 L500 800 L494 790 Z", trim[0], stroke=True, sw=3)
        for y in (820, 880, 940):
            doc.add(s, f'<circle cx="500" cy="{y}" r="5" fill="{c[1]}" stroke="{INK}" stroke-width="3"/>')
        sleeves(doc, "lsts", c, "long", w_sh=32, w_el=25, w_cuff=22, cuff=WHITE, pattern=pat)
        return
    if style == "sweater":
        d = top_body(hem=1000, flare=6, neck="round", w_waist=70)
        doc.piece(s, d, c, pattern=pat or "knit")
        doc.line(s, "M452 622 Q500 664 548 622", c[3], 10)
        doc.line(s, "M452 622 Q500 664 548 622", INK, 4)
        doc.piece(s, "M426 968 Q500 982 574 968 L578 1000 Q500 1014 422 1000 Z", c, pattern="knit")
        sleeves(doc, "lsts", c, "long", w_sh=34, w_el=29, w_cuff=25, cuff=c, pattern=pat or "knit")
        return
    if style == "hoodie":
        doc.piece(s, "M430 640 Q400 600 420 560 L440 560 Q470 600 500 604 Q530 600 560 560 L580 560 Q600 600 570 640 Z", c)
        d = top_body(hem=1005, flare=8, neck="round", w_waist=72)
        doc.piece(s, d, c, pattern=pat)
        doc.piece(s, "M436 640 Q500 690 564 640 Q548 676 500 686 Q452 676 436 640 Z", (c[2], c[2], c[3], c[3]))
        doc.line(s, "M480 668 L476 740 M520 668 L524 740", trim[0], 4)
        doc.piece(s, "M440 880 L560 880 L580 960 L420 960 Z", c)
        doc.line(s, "M440 880 L420 960 M560 880 L580 960", INK, 3)
        doc.piece(s, "M426 978 Q500 990 574 978 L578 1005 Q500 1018 422 1005 Z", c, pattern="knit")
        if look.get("logo"):
            doc.fill(s, heart(500, 790, 20), trim[0], stroke=True, sw=4)
        sleeves(doc, "lsts", c, "long", w_sh=36, w_el=30, w_cuff=26, cuff=c, pattern=pat)
        return
    raise KeyError(style)


# ---- coats --------------------------------------------------------------------------------------------------

def draw_coat(doc, style, cname, look):
    c = col(cname)
    pat = look.get("pattern")
    hem = {"blazer": 1060, "bomber": 985, "cardigan": 1070, "denimjacket": 990, "puffer": 1030, "trench": 1360}[style]
    flare = {"trench": 56, "cardigan": 14, "blazer": 12}.get(style, 6)
    gap = {"cardigan": 30, "puffer": 10, "bomber": 14}.get(style, 22)
    inner = (c[3], c[2], c[3], c[3])
    # inside of the open coat, behind the body
    back = (f"M400 650 Q500 630 600 650 L{600 + flare * 0.5} 900 L{590 + flare} {hem - 8} Q500 {hem + 4} {410 - flare} {hem - 8}"
            f" L{400 - flare * 0.5} 900 Z")
    doc.piece("coat_back", back, inner, sw=4)
    # right panel (viewer left), mirrored for the other side
    r = (f"M452 618 L{500 - gap} 700 L{500 - gap} {hem + 6} Q{440 - flare * 0.4} {hem + 10} {414 - flare} {hem}"
         f" Q{420 - flare * 0.6} {hem - 120} 428 900 Q398 850 388 790 L370 700 Q366 664 390 650 Z")
    if style == "puffer":
        r = (f"M456 600 L{500 - gap} 640 L{500 - gap} {hem + 6} Q440 {hem + 14} 404 {hem} Q396 960 416 900"
             f" Q390 850 380 790 L362 700 Q358 660 390 642 Z")
    ptn = "quilt" if style == "puffer" else ("denim" if style == "denimjacket" else ("knit" if style == "cardigan" else pat))
    doc.piece("coat_body", r, c, pattern=ptn)
    doc.piece("coat_body", mirror_d(r), c, pattern=ptn)
    tc = trim_color(cname)
    if style in ("blazer", "trench"):
        lap = f"M452 618 L{500 - gap} 700 L{500 - gap} 800 L440 720 L420 660 Z"
        doc.piece("coat_body", lap, (c[2], c[1], c[3], c[3]))
        doc.piece("coat_body", mirror_d(lap), (c[2], c[1], c[3], c[3]))
        for y in ((840, 920) if style == "blazer" else (840, 930, 1020)):
            doc.add("coat_body", f'<circle cx="{500 + gap + 14}" cy="{y}" r="7" fill="{GOLD[0]}" stroke="{INK}" stroke-width="3"/>')
        doc.line("coat_body", f"M404 960 L456 960 M544 960 L596 960", c[3], 4)
    if style == "trench":
        doc.piece("coat_body", "M428 900 Q500 914 572 900 L572 930 Q500 944 428 930 Z", c)
        doc.piece("coat_body", f"M{500 - gap} 905 L{500 - gap + 8} 930 L{500 - gap} 956 Z", GOLD, sw=3)
    if style == "cardigan":
        for y in (760, 830, 900, 970, 1040):
            doc.add("coat_body", f'<circle cx="{500 - gap - 10}" cy="{y}" r="6" fill="{tc[0]}" stroke="{INK}" stroke-width="3"/>')
        doc.line("coat_body", f"M{500 - gap} 700 L{500 - gap} {hem}", c[1], 4, 0.9)
        doc.line("coat_body", f"M{500 + gap} 700 L{500 + gap} {hem}", c[1], 4, 0.9)
    if style in ("bomber", "puffer"):
        doc.piece("coat_body", f"M410 {hem - 26} Q500 {hem - 14} 590 {hem - 26} L592 {hem + 8} Q500 {hem + 20} 408 {hem + 8} Z", c, pattern="knit")
        doc.piece("coat_body", "M446 604 Q500 640 554 604 L560 630 Q500 668 440 630 Z", c, pattern="knit")
        if style == "bomber":
            doc.line("coat_body", f"M{500 - gap} 640 L{500 - gap} {hem}", GOLD[2], 4)
            doc.add("coat_body", f'<path d="{heart(438, 780, 14)}" fill="{tc[0]}" stroke="{INK}" stroke-width="3"/>')
    if style == "denimjacket":
        for d in ("M396 740 L470 740 L470 790 L400 790 Z",):
            doc.piece("coat_body", d, c)
            doc.piece("coat_body", mirror_d(d), c)
        doc.line("coat_body", "M396 740 L470 740 M530 740 L604 740", c[1], 3, 0.8)
        for x in (436, 564):
            doc.add("coat_body", f'<circle cx="{x}" cy="765" r="5" fill="{GOLD[0]}" stroke="{INK}" stroke-width="2.5"/>')
        doc.piece("coat_body", f"M410 {hem - 30} L{500 - gap} {hem - 30} L{500 - gap} {hem + 6} L410 {hem} Z", c)
        doc.piece("coat_body", mirror_d(f"M410 {hem - 30} L{500 - gap} {hem - 30} L{500 - gap} {hem + 6} L410 {hem} Z"), c)
    w = {"puffer": (40, 34, 30), "trench": (34, 28, 25), "cardigan": (35, 30, 27)}.get(style, (34, 28, 24))
    sleeves(doc, "coat", c, "long", w_sh=w[0], w_el=w[1], w_cuff=w[2], cuff=c if style != "trench" else (c[2], c[1], c[3], c[3]),
            pattern=ptn)


# ---- bottoms ------------------------------------------------------------------------------------------------

def hips_piece(top=950, crotch=1112, w_top=74, w_hip=106):
    """Waist to crotch over the hips; the bottom edge is left without outline so the legs run on from it."""
    d = (f"M{500 - w_top} {top} Q500 {top + 10} {500 + w_top} {top} Q{500 + w_hip - 4} 1000 {500 + w_hip} 1060"
         f" L{500 + w_hip} 1118 Q530 {crotch + 6} 500 {crotch} Q470 {crotch + 6} {500 - w_hip} 1118 L{500 - w_hip} 1060"
         f" Q{500 - w_hip + 4} 1000 {500 - w_top} {top} Z")
    s = (f"M{500 - w_hip} 1118 L{500 - w_hip} 1060 Q{500 - w_hip + 4} 1000 {500 - w_top} {top} Q500 {top + 10} {500 + w_top} {top}"
         f" Q{500 + w_hip - 4} 1000 {500 + w_hip} 1060 L{500 + w_hip} 1118 M486 1108 Q500 1100 500 1080")
    return d, s


def draw_pants(doc, style, cname, look):
    c = col(cname)
    pat = look.get("pattern")
    if style == "denim" or cname == "denim" or style == "jeans":
        pat = pat or "denim"
    s = "pants_hips"
    if style == "briefs":
        d = ("M410 962 Q500 980 590 962 Q602 1010 606 1054 Q562 1064 532 1098 Q516 1114 500 1114 Q484 1114 468 1098"
             " Q438 1064 394 1054 Q398 1010 410 962 Z")
        doc.piece(s, d, c)
        doc.line(s, "M412 968 Q500 986 588 968", C["rose"][0], 5)
        doc.line(s, "M398 1050 Q440 1062 470 1096 M602 1050 Q560 1062 530 1096", C["rose"][1], 4)
        doc.fill(s, "M492 982 Q500 974 508 982 Q500 992 492 982 Z", C["rose"][0], stroke=True, sw=2.5)
        return
    wide = {"wideleg": (62, 50, 66), "jeans": (56, 37, 30), "leggings": (53, 33, 22), "cargo": (60, 44, 38),
            "shorts": (60, 0, 0)}[style]
    length = "short" if style == "shorts" else "full"
    trouser_legs(doc, c, length, w_hip=wide[0], w_knee=wide[1] or 40, w_ankle=wide[2] or 30, pattern=pat,
                 cuff=(c[2], c[1], c[3], c[3]) if style in ("jeans", "shorts") else None, seams=style != "leggings")
    hd, hs = hips_piece(top=942 if style != "leggings" else 952, w_hip={"wideleg": 114, "cargo": 110, "shorts": 110}.get(style, 106))
    doc.piece(s, hd, c, stroke_d=hs, pattern=pat, shade=(-10, 4))  # no shade band where the legs run on
    band_d = "M424 940 Q500 952 576 940 L578 972 Q500 986 422 972 Z"
    if style != "leggings":
        doc.piece(s, band_d, c, pattern=pat)
    else:
        doc.line(s, "M428 958 Q500 970 572 958", c[3], 3, 0.6)
    if style in ("jeans", "shorts"):
        doc.line(s, "M500 975 L500 1080", c[3], 3, 0.7)
        doc.line(s, "M420 990 Q450 1000 462 980 M580 990 Q550 1000 538 980", c[1], 3, 0.8)
        doc.add(s, f'<circle cx="500" cy="958" r="6" fill="{GOLD[0]}" stroke="{INK}" stroke-width="3"/>')
    if style == "cargo":
        for side in (1, -1):
            for leg_pt in ((HIP_R, KN_R),) if side == 1 else ((HIP_L, KN_L),):
                p = along(leg_pt[0], leg_pt[1], 0.55)
                slot = "pants_legR_up" if side == 1 else "pants_legL_up"
                x = p[0] - side * 30
                d = f"M{f(x - 22)} {f(p[1] - 40)} L{f(x + 22)} {f(p[1] - 40)} L{f(x + 22)} {f(p[1] + 30)} L{f(x - 22)} {f(p[1] + 30)} Z"
                doc.piece(slot, d, (c[2], c[1], c[3], c[3]), sw=3.5)
                doc.line(slot, f"M{f(x - 22)} {f(p[1] - 26)} L{f(x + 22)} {f(p[1] - 26)}", INK, 3)
        doc.line(s, "M430 976 L430 1010 M570 976 L570 1010", c[3], 4)
    if style == "wideleg":
        doc.line(s, "M500 975 L500 1100", c[3], 3, 0.6)
        doc.add(s, f'<path d="M470 944 Q500 930 530 944 L520 972 L480 972 Z" fill="{trim_color(cname)[0]}" stroke="{INK}" stroke-width="3"/>')


def skirt_shape(top, hem, w_top, w_hem, curve=30):
    """Waist to hem; the sides swing out at once so the hips never show past the fabric."""
    swing = max(36, curve)
    r = (f" C{500 + w_top + swing} {top + 70} {500 + w_hem} {hem - (hem - top) * 0.4} {500 + w_hem} {hem}")
    l = (f" C{500 - w_hem} {hem - (hem - top) * 0.4} {500 - w_top - swing} {top + 70} {500 - w_top} {top}")
    return (f"M{500 - w_top} {top} Q500 {top + 10} {500 + w_top} {top}" + r +
            f" Q500 {hem + 26} {500 - w_hem} {hem}" + l + " Z")


def pleats(doc, slot, top, hem, w_top, w_hem, n, color, w=3, opacity=0.55):
    out = []
    for i in range(1, n):
        t = i / n
        xt = 500 - w_top + 2 * w_top * t
        xb = 500 - w_hem + 2 * w_hem * t
        out.append(f"M{f(xt)} {top + 14} L{f(xb)} {hem + 10 - abs(t - 0.5) * 30}")
    doc.line(slot, " ".join(out), color, w, opacity)


def frill(doc, slot, y, x0, x1, c, r=14, sag=0):
    """A scalloped hem band from x0 to x1 at y: round scallops, sagging by sag in the middle."""
    n = max(3, int((x1 - x0) / (r * 1.8)))
    step = (x1 - x0) / n

    def yy(x):
        return y + sag * math.sin(math.pi * (x - x0) / (x1 - x0))
    d = f"M{f(x0)} {f(yy(x0))}"
    for i in range(n):
        xb = x0 + (i + 1) * step
        d += f" A{f(step / 2)} {f(step / 2 * 0.75)} 0 0 0 {f(xb)} {f(yy(xb))}"
    d += f" L{f(x1)} {f(yy(x1) - r * 1.6)} L{f(x0)} {f(yy(x0) - r * 1.6)} Z"
    doc.piece(slot, d, c, sw=3.5)


def draw_skirt(doc, style, cname, look, slot="skirt", top=944):
    c = col(cname)
    pat = look.get("pattern")
    if style == "mini":
        hem, wt, wh = 1150, 80, 120
        doc.piece(slot, skirt_shape(top, hem, wt, wh, 20), c, pattern=pat or ("denim" if cname == "denim" else None))
        if cname == "denim":
            doc.line(slot, f"M500 {top + 10} L500 {hem}", c[3], 3, 0.7)
        else:
            pleats(doc, slot, top, hem, wt, wh, 6, c[3])
    elif style == "pleated":
        hem, wt, wh = 1210, 80, 140
        doc.piece(slot, skirt_shape(top, hem, wt, wh, 26), c, pattern=pat or "check")
        pleats(doc, slot, top, hem, wt, wh, 9, c[3], 3.5, 0.6)
    elif style == "aline":
        hem, wt, wh = 1290, 80, 150
        doc.piece(slot, skirt_shape(top, hem, wt, wh, 34), c, pattern=pat)
        doc.line(slot, f"M420 {hem - 30} Q500 {hem - 8} 580 {hem - 30}", c[1], 4, 0.8)
    elif style == "pencil":
        hem, wt, wh = 1330, 80, 92
        doc.piece(slot, (f"M{500 - wt} {top} Q500 {top + 10} {500 + wt} {top} Q{500 + 112} 1060 {500 + wh} {hem}"
                         f" Q500 {hem + 14} {500 - wh} {hem} Q{500 - 112} 1060 {500 - wt} {top} Z"), c, pattern=pat)
        doc.line(slot, f"M540 {hem - 70} L540 {hem}", INK, 3.5)
    elif style == "maxi":
        hem, wt, wh = 1760, 80, 190
        doc.piece(slot, skirt_shape(top, hem, wt, wh, 60), c, pattern=pat or "flowers")
        frill(doc, slot, hem - 4, 500 - wh - 6, 500 + wh + 6, c, 16, 18)
    elif style == "tutu":
        hem, wt, wh = 1180, 80, 190
        for k, (h, w) in enumerate(((hem, wh), (hem - 40, wh - 24), (hem - 86, wh - 48))):
            cc = c if k != 1 else (c[1], c[1], c[0], c[2])
            doc.piece(slot, skirt_shape(top + 10, h, wt, w, 60), cc, opacity=0.96)
            frill(doc, slot, h - 2, 500 - w - 6, 500 + w + 6, cc, 14, 16)
        doc.add(slot, '<g fill="#FFFFFF" opacity="0.8">' + "".join(
            f'<path d="{star(x, y, 7, 2, 4)}"/>' for x, y in ((420, 1060), (560, 1040), (480, 1110), (610, 1100), (380, 1120)) ) + "</g>")
    else:
        raise KeyError(style)
    # waistband
    doc.piece(slot, f"M{500 - 80} {top - 8} Q500 {top + 2} 580 {top - 8} L582 {top + 22} Q500 {top + 34} 418 {top + 22} Z", c)
    if look.get("bow"):
        bow(doc, slot, 560, top + 10, 22, trim_color(cname))


def bow(doc, slot, x, y, s, c):
    l = f"M{x} {y} Q{x - s * 1.5} {y - s * 1.2} {x - s * 1.6} {y} Q{x - s * 1.5} {y + s * 1.2} {x} {y} Z"
    doc.piece(slot, l, c, sw=3.5)
    doc.piece(slot, mirror_d(l, x), c, sw=3.5)
    doc.piece(slot, f"M{x - 4} {y + 4} L{x - s * 0.7} {y + s * 1.8} L{x - s * 0.2} {y + s * 1.6} L{x} {y + 6} Z", c, sw=3)
    doc.piece(slot, f"M{x + 4} {y + 4} L{x + s * 0.7} {y + s * 1.8} L{x + s * 0.2} {y + s * 1.6} L{x} {y + 6} Z", c, sw=3)
    doc.add(slot, f'<ellipse cx="{x}" cy="{y}" rx="{f(s * 0.35)}" ry="{f(s * 0.42)}" fill="{c[2]}" stroke="{INK}" stroke-width="3.5"/>')


# ---- dresses ------------------------------------------------------------------------------------------------

def bodice(neck="sweetheart", w_waist=62, waist=950):
    if neck == "sweetheart":
        top = "M404 712 Q430 690 462 708 Q490 724 500 740 Q510 724 538 708 Q570 690 596 712"
    elif neck == "square":
        top = "M418 680 L440 700 L560 700 L582 680"
    elif neck == "round":
        top = "M404 660 Q420 648 452 622 Q500 664 548 622 Q580 648 596 660"
    elif neck == "v":
        top = "M404 660 Q420 648 452 622 L500 730 L548 622 Q580 648 596 660"
    else:
        top = "M410 700 Q500 690 590 700"
    return (top + f" Q604 760 594 820 Q590 860 {500 + w_waist} 900 L{500 + w_waist + 4} {waist} Q500 {waist + 12}"
            f" {500 - w_waist - 4} {waist} L{500 - w_waist} 900 Q410 860 406 820 Q396 760 404 {700 if neck in ('sweetheart', 'square', 'straight') else 660} Z")


def draw_dress(doc, style, cname, look):
    c = col(cname)
    pat = look.get("pattern")
    trim = look.get("trim") or trim_color(cname)
    b, sk = "dress_body", "dress_skirt"
    if style == "sundress":
        doc.piece(b, bodice("square"), c, pattern=pat or "dots")
        doc.line(b, "M436 700 L430 636 M564 700 L570 636", INK, 9)
        doc.line(b, "M436 700 L430 636 M564 700 L570 636", c[0], 5)
        doc.piece(sk, skirt_shape(946, 1330, 80, 170, 40), c, pattern=pat or "dots")
        frill(doc, sk, 1326, 322, 678, (c[1], c[1], c[0], c[2]), 14, 22)
        bow(doc, b, 500, 712, 14, trim)
        doc.piece(b, "M434 932 Q500 946 566 932 L568 958 Q500 972 432 958 Z", trim)
    elif style == "sailor":
        doc.piece(b, bodice("v"), c, pattern=pat)
        doc.piece(b, "M452 620 L500 732 L540 640 L600 690 L580 720 Q540 700 520 760 L500 740 L480 760 Q460 700 420 720 L400 690 L460 640 Z",
                  C["white"] if cname != "white" else C["sky"])
        doc.line(b, "M420 710 Q450 696 470 744 M580 710 Q550 696 530 744", C["sky"][3] if cname != "sky" else C["red"][0], 4)
        bow(doc, b, 500, 742, 18, C["red"] if cname in ("sky", "ink", "white") else C["sky"])
        doc.piece(sk, skirt_shape(946, 1250, 80, 150, 30), c, pattern=pat)
        pleats(doc, sk, 946, 1250, 70, 150, 9, c[3], 3.5, 0.6)
        doc.line(sk, "M360 1228 Q500 1268 640 1228", C["white"][0], 6)
        sleeves(doc, "lsts", c, "short", puff=True)
    elif style == "wrap":
        doc.piece(b, bodice("v"), c, pattern=pat)
        doc.line(b, "M452 622 L566 900 M548 622 L470 760", c[3], 3.5, 0.7)
        doc.piece(sk, (f"M430 946 Q500 956 570 946 Q640 1150 660 1390 Q560 1412 470 1400 Q400 1396 344 1380 Q360 1150 430 946 Z"), c, pattern=pat)
        doc.line(sk, "M560 950 Q590 1150 560 1398", c[3], 4, 0.7)
        doc.piece(b, "M434 928 Q500 940 566 928 L568 958 Q500 970 432 958 Z", (c[2], c[1], c[3], c[3]))
        doc.piece(b, "M566 940 Q600 980 590 1040 L576 1040 Q582 990 556 952 Z", (c[2], c[1], c[3], c[3]), sw=3.5)
        sleeves(doc, "lsts", c, "elbow", w_sh=32, w_el=26, flare=6)
    elif style == "slip":
        doc.piece(b, bodice("straight", w_waist=60), c, pattern=pat)
        doc.line(b, "M430 700 L438 636 M570 700 L562 636", INK, 5)
        doc.line(b, "M412 700 Q500 684 588 700", c[1], 4, 0.9)
        doc.piece(sk, skirt_shape(946, 1470, 78, 120, 40), c, pattern=pat or "sparkle")
        doc.line(sk, "M410 1440 Q500 1470 590 1440", c[1], 4, 0.7)
        doc.line(b, "M420 712 Q440 730 460 712 Q480 730 500 712 Q520 730 540 712 Q560 730 580 712", LACE, 4, 0.9)
    elif style == "party":
        doc.piece(b, bodice("sweetheart"), c, pattern=pat or "sparkle")
        doc.piece(sk, skirt_shape(946, 1300, 80, 210, 90), c, pattern=pat or "sparkle")
        for k, w in enumerate((190, 150)):
            frill(doc, sk, 1296 - k * 70, 500 - w, 500 + w, (c[1], c[1], c[0], c[2]) if k else c, 14, 18)
        doc.piece(b, "M434 930 Q500 944 566 930 L568 958 Q500 972 432 958 Z", trim)
        bow(doc, b, 566, 944, 16, trim)
    elif style == "idol":
        doc.piece(b, bodice("sweetheart"), c, pattern=pat or "stars")
        doc.line(b, "M410 712 Q436 692 462 710 Q490 726 500 742 Q510 726 538 710 Q564 692 590 712", LACE, 5)
        doc.piece(sk, skirt_shape(946, 1220, 80, 200, 80), c, pattern=pat or "stars")
        for k, w in enumerate((196, 160, 124)):
            frill(doc, sk, 1216 - k * 58, 500 - w, 500 + w, WHITE if k % 2 == 0 else c, 12, 14)
        bow(doc, b, 500, 760, 24, trim)
        doc.add(b, f'<path d="{star(500, 830, 22, 9)}" fill="{GOLD[0]}" stroke="{INK}" stroke-width="3.5"/>')
        sleeves(doc, "lsts", c, "short", puff=True, cuff=WHITE)
    elif style == "kimono":
        obi = C["butter"] if cname not in ("butter", "gold") else C["rose"]
        doc.piece(b, bodice("v", w_waist=66), c, pattern=pat or "flowers")
        doc.piece(b, "M452 620 L500 730 L486 742 L440 640 Z", WHITE)
        doc.piece(b, "M548 620 L500 730 L514 742 L560 640 Z", WHITE)
        doc.piece(sk, "M430 946 Q500 956 570 946 Q596 1300 590 1800 Q500 1816 410 1800 Q404 1300 430 946 Z", c, pattern=pat or "flowers")
        doc.line(sk, "M520 950 Q540 1400 540 1806", c[3], 4, 0.8)
        doc.piece(b, "M424 860 Q500 874 576 860 L580 960 Q500 974 420 960 Z", obi, pattern="hstripes")
        doc.line(b, "M422 910 Q500 924 578 910", C["rose"][0] if obi is C["butter"] else C["butter"][0], 6)
        bow(doc, b, 500, 912, 16, C["rose"] if obi is C["butter"] else C["butter"])
        sleeves(doc, "lsts", c, "elbow", w_sh=36, w_el=34, flare=24, pattern=pat or "flowers")
    elif style == "ballgown":
        doc.piece(b, bodice("sweetheart", w_waist=58), c, pattern=pat)
        doc.piece(sk, (f"M434 946 Q500 956 566 946 Q700 1200 760 1790 Q640 1836 500 1830 Q360 1836 240 1790 Q300 1200 434 946 Z"), c, pattern=pat or "sparkle")
        doc.piece(sk, "M470 960 Q500 966 530 960 Q600 1300 620 1810 Q500 1826 380 1810 Q400 1300 470 960 Z", (c[1], c[1], c[0], c[2]), sw=3.5, opacity=0.9)
        frill(doc, sk, 1790, 246, 754, c, 18, 36)
        doc.line(b, "M410 712 Q436 692 462 710 Q490 726 500 742 Q510 726 538 710 Q564 692 590 712", GOLD[0] if look.get("gold") else c[1], 5)
        for x, y in ((300, 1600), (700, 1600), (350, 1400), (650, 1400), (420, 1200), (580, 1200)):
            doc.add(sk, f'<path d="{heart(x, y, 12) if look.get("hearts") else star(x, y, 12, 4, 4)}" fill="{GOLD[1] if look.get("gold") else "#FFFFFF"}" opacity="0.95"/>')
        doc.fill(b, "M480 944 L500 924 L520 944 L500 964 Z", GOLD[0], stroke=True, sw=3)
    else:
        raise KeyError(style)


# ---- shoes --------------------------------------------------------------------------------------------------

FOOT_R = "M452 1844 Q457 1896 457 1922 Q459 1948 441 1954 Q423 1958 411 1952 Q401 1946 405 1928 Q413 1896 418 1844 Z"


def draw_shoes(doc, style, cname, look):
    c = col(cname)
    sole = WHITE if style == "sneakers" else (c[3], c[2], c[3], c[3])
    parts = []
    if style == "sneakers":
        parts.append(("M416 1858 Q436 1850 454 1858 Q462 1900 462 1930 Q464 1958 440 1962 Q420 1964 406 1958 Q396 1950 400 1928 Q408 1890 416 1858 Z", c))
        parts.append(("M400 1938 Q432 1946 464 1938 L464 1952 Q460 1970 436 1970 Q410 1970 400 1958 Z", WHITE))
        lace = "M418 1878 L452 1878 M416 1894 L456 1894 M414 1910 L458 1910"
    elif style == "maryjane":
        parts.append(("M414 1890 Q436 1882 458 1890 Q462 1918 462 1934 Q462 1962 438 1962 Q414 1962 404 1954 Q398 1944 404 1924 Q410 1900 414 1890 Z", c))
        parts.append(("M414 1866 L458 1866 L458 1878 L414 1878 Z", c))
        lace = None
    elif style == "sandals":
        parts.append(("M402 1948 Q432 1958 462 1948 L462 1960 Q432 1972 402 1960 Z", sole))
        parts.append(("M410 1900 Q436 1890 460 1900 L460 1914 Q436 1906 410 1914 Z", c))
        parts.append(("M418 1860 Q436 1868 452 1860 L452 1872 Q436 1880 418 1872 Z", c))
        lace = None
    elif style == "boots":
        parts.append(("M410 1720 Q436 1712 462 1720 L462 1930 Q466 1962 438 1966 Q412 1966 402 1956 Q396 1944 402 1924 L410 1720 Z", c))
        parts.append(("M406 1720 Q436 1708 466 1720 L466 1748 Q436 1738 406 1748 Z", (c[1], c[1], c[0], c[2])))
        parts.append(("M400 1950 Q434 1960 466 1950 L466 1962 Q434 1974 400 1962 Z", sole))
        lace = None
    elif style == "heels":
        parts.append(("M416 1876 Q436 1868 456 1876 Q462 1910 460 1936 Q458 1962 436 1962 Q416 1962 408 1954 Q402 1944 406 1926 Q410 1900 416 1876 Z", c))
        parts.append(("M414 1874 Q436 1884 458 1874 L458 1886 Q436 1896 414 1886 Z", (c[1], c[1], c[0], c[2])))
        lace = None
    elif style == "loafers":
        parts.append(("M414 1872 Q436 1864 458 1872 Q464 1910 462 1934 Q462 1962 438 1962 Q414 1962 404 1954 Q398 1944 404 1924 Q410 1894 414 1872 Z", c))
        parts.append(("M418 1896 Q436 1888 454 1896 L454 1912 Q436 1906 418 1912 Z", (c[2], c[1], c[3], c[3])))
        parts.append(("M400 1950 Q434 1960 466 1950 L466 1962 Q434 1974 400 1962 Z", sole))
        lace = None
    else:
        raise KeyError(style)
    for side, slot in ((1, "shoeR"), (-1, "shoeL")):
        for d, cc in parts:
            doc.piece(slot, d if side == 1 else mirror_d(d), cc, sw=4)
        if lace:
            pale = cname in ("white", "cream", "silver", "butter", "peach")
            doc.line(slot, lace if side == 1 else mirror_d(lace), C["sky"][2] if pale else WHITE[0], 4)
            toe = "M404 1936 Q432 1926 462 1936"
            doc.line(slot, toe if side == 1 else mirror_d(toe), c[3], 3, 0.7)
        if style == "maryjane":
            x = 446 if side == 1 else 554
            doc.add(slot, f'<circle cx="{x}" cy="1872" r="5" fill="{GOLD[0]}" stroke="{INK}" stroke-width="2.5"/>')
        if style == "heels" and look.get("bow", True):
            x = 436 if side == 1 else 564
            doc.add(slot, f'<path d="{heart(x, 1880, 8)}" fill="{GOLD[0] if cname != "gold" else C["rose"][0]}" stroke="{INK}" stroke-width="2.5"/>')
        if style == "boots" and look.get("bow"):
            bow(doc, slot, 436 if side == 1 else 564, 1740, 10, trim_color(cname))


# ---- accessories --------------------------------------------------------------------------------------------

def draw_headacc(doc, style, cname, look):
    c = col(cname)
    s = "headacc"
    if style == "bow":
        bow(doc, s, 610, 176, 42, c)
    elif style == "beret":
        doc.piece(s, "M344 222 Q330 140 440 112 Q560 90 640 140 Q684 176 660 214 Q560 186 460 196 Q380 204 344 222 Z", c, pattern=look.get("pattern"))
        doc.piece(s, "M350 214 Q500 176 656 210 L654 230 Q500 198 352 236 Z", (c[2], c[1], c[3], c[3]))
        doc.line(s, "M520 100 L532 80", INK, 7)
    elif style == "cap":
        doc.piece(s, "M352 238 Q340 120 500 108 Q660 120 648 238 Q500 214 352 238 Z", c)
        doc.piece(s, "M340 246 Q500 210 660 246 Q700 262 690 280 Q500 250 310 282 Q300 262 340 246 Z", (c[2], c[1], c[3], c[3]))
        doc.line(s, "M500 110 L500 226 M420 124 Q440 170 444 226 M580 124 Q560 170 556 226", c[3], 3, 0.6)
        doc.add(s, f'<path d="{heart(500, 172, 16)}" fill="#FFFFFF" stroke="{INK}" stroke-width="3"/>')
    elif style == "catears":
        for x, m in ((390, 1), (610, -1)):
            d = f"M{x - 50 * m} 214 L{x - 30 * m} 100 L{x + 50 * m} 180 Z"
            doc.piece(s, smooth([(x - 56 * m, 220), (x - 34 * m, 96), (x + 54 * m, 184)]), c)
            doc.fill(s, smooth([(x - 38 * m, 200), (x - 28 * m, 126), (x + 26 * m, 182)]), C["pink"][0])
        doc.line(s, "M356 232 Q500 160 644 232", c[3], 8)
    elif style == "flowercrown":
        doc.line(s, "M352 240 Q500 190 648 240", C["sage"][2], 8)
        pts = [(360, 236), (405, 214), (452, 202), (500, 198), (548, 202), (595, 214), (640, 236)]
        for i, (x, y) in enumerate(pts):
            cc = c if i % 2 == 0 else C["white" if cname != "white" else "pink"]
            doc.add(s, f'<g fill="{cc[0]}" stroke="{INK}" stroke-width="3">' + "".join(flower(x, y, 14)) + "</g>")
            doc.add(s, f'<circle cx="{x}" cy="{y}" r="7" fill="{C["butter"][0]}" stroke="{INK}" stroke-width="2.5"/>')
        for x, y in ((382, 228), (476, 200), (572, 210)):
            doc.add(s, f'<ellipse cx="{x}" cy="{y}" rx="12" ry="6" fill="{C["sage"][0]}" stroke="{INK}" stroke-width="2.5" transform="rotate(-20 {x} {y})"/>')
    elif style == "hairclip":
        for k, (x, y) in enumerate(((606, 236), (630, 268))):
            doc.piece(s, f"M{x - 30} {y - 8} L{x + 30} {y - 16} L{x + 32} {y} L{x - 28} {y + 8} Z", c, sw=3.5)
        doc.add(s, f'<path d="{star(640, 220, 20, 9)}" fill="{c[0]}" stroke="{INK}" stroke-width="3.5"/>')
    elif style == "tiara":
        g = c
        d = ("M380 218 Q500 180 620 218 L612 192 L580 198 L560 150 L536 190 L500 118 L464 190 L440 150 L420 198 L388 192 Z")
        doc.piece(s, d, g)
        doc.fill(s, "M486 170 L500 150 L514 170 L500 190 Z", C["rose"][0] if cname not in ("pink", "rose") else C["sky"][0], stroke=True, sw=3)
        for x, y in ((440, 176), (560, 176)):
            doc.add(s, f'<circle cx="{x}" cy="{y}" r="7" fill="{C["sky"][1]}" stroke="{INK}" stroke-width="2.5"/>')
    else:
        raise KeyError(style)


def draw_glasses(doc, style, cname, look):
    c = col(cname)
    s = "glasses"
    lens = {"sunglasses": (c[3], 0.85), "heart": (C["pink"][0], 0.55), "cateye": ("#FFFFFF", 0.25), "round": ("#FFFFFF", 0.25)}[style]
    for x in (440, 560):
        m = 1 if x < 500 else -1
        if style == "round":
            d = f"M{x - 44} 398 A44 44 0 1 0 {x + 44} 398 A44 44 0 1 0 {x - 44} 398 Z"
        elif style == "sunglasses":
            d = smooth([(x - 52, 366), (x + 48, 366), (x + 44, 418), (x, 440), (x - 46, 420)]) if m == 1 else smooth([(x + 52, 366), (x - 48, 366), (x - 44, 418), (x, 440), (x + 46, 420)])
        elif style == "heart":
            d = heart(x, 396, 44)
        else:
            d = smooth([(x - 54 * m, 358), (x + 44 * m, 372), (x + 40 * m, 424), (x - 36 * m, 432), (x - 50 * m, 400)])
        doc.add(s, f'<path d="{d}" fill="{lens[0]}" opacity="{lens[1]}"/>')
        doc.add(s, f'<path d="{d}" fill="none" stroke="{INK}" stroke-width="11" stroke-linejoin="round"/>')
        doc.add(s, f'<path d="{d}" fill="none" stroke="{c[0]}" stroke-width="5" stroke-linejoin="round"/>')
        doc.line(s, f"M{x - 24} 378 L{x - 10} 366", "#FFFFFF", 5, 0.8)
    doc.line(s, "M484 392 Q500 380 516 392", INK, 9)
    doc.line(s, "M484 392 Q500 380 516 392", c[0], 4)
    doc.line(s, "M396 390 L354 380 M604 390 L646 380", INK, 8)


def draw_earrings(doc, style, cname, look):
    c = col(cname)
    for x in (336, 664):
        s = "earrings"
        if style == "stud":
            doc.add(s, f'<path d="{star(x, 432, 15, 6, 4)}" fill="{c[0]}" stroke="{INK}" stroke-width="3.5"/>')
        elif style == "pearl":
            doc.add(s, f'<circle cx="{x}" cy="438" r="13" fill="{c[0]}" stroke="{INK}" stroke-width="4"/><circle cx="{x - 4}" cy="433" r="4" fill="#FFFFFF"/>')
        elif style == "hoop":
            doc.add(s, f'<circle cx="{x}" cy="458" r="26" fill="none" stroke="{INK}" stroke-width="11"/><circle cx="{x}" cy="458" r="26" fill="none" stroke="{c[0]}" stroke-width="5"/>')
        elif style == "drop":
            doc.line(s, f"M{x} 428 L{x} 452", INK, 4)
            doc.add(s, f'<path d="M{x} 450 Q{x + 14} 470 {x + 10} 482 Q{x} 494 {x - 10} 482 Q{x - 14} 470 {x} 450 Z" fill="{c[0]}" stroke="{INK}" stroke-width="3.5"/>'
                       f'<circle cx="{x}" cy="428" r="6" fill="{GOLD[0]}" stroke="{INK}" stroke-width="2.5"/><circle cx="{x - 3}" cy="472" r="3" fill="#FFFFFF"/>')
        else:
            raise KeyError(style)


def draw_necklace(doc, style, cname, look):
    c = col(cname)
    s = "necklace"
    if style == "choker":
        doc.add(s, f'<path d="M460 582 Q500 596 540 582 L540 600 Q500 614 460 600 Z" fill="{c[0]}" stroke="{INK}" stroke-width="4"/>')
        doc.add(s, f'<path d="{heart(500, 614, 10)}" fill="{C["rose"][0] if cname in ("black", "ink", "silver") else GOLD[0]}" stroke="{INK}" stroke-width="3"/>')
        return
    curve = [(462, 620), (470, 668), (500, 690), (530, 668), (538, 620)]
    if style == "pearls":
        for i in range(15):
            t = i / 14
            x = 462 + 76 * t
            y = 620 + 70 * math.sin(math.pi * t)
            doc.add(s, f'<circle cx="{f(x)}" cy="{f(y)}" r="6.5" fill="{c[0]}" stroke="{INK}" stroke-width="2.5"/>')
        return
    doc.line(s, "M462 618 Q470 690 500 694 Q530 690 538 618", INK, 6)
    doc.line(s, "M462 618 Q470 690 500 694 Q530 690 538 618", c[0], 3)
    if style == "pendant":
        doc.add(s, f'<path d="{heart(500, 712, 16)}" fill="{c[0]}" stroke="{INK}" stroke-width="3.5"/><circle cx="495" cy="706" r="3.5" fill="#FFFFFF"/>')
    else:
        doc.line(s, "M470 640 Q476 714 500 720 Q524 714 530 640", INK, 6)
        doc.line(s, "M470 640 Q476 714 500 720 Q524 714 530 640", c[0], 3)
        doc.add(s, f'<path d="{star(500, 724, 12, 5)}" fill="{c[0]}" stroke="{INK}" stroke-width="3"/>')


def draw_bag(doc, style, cname, look):
    c = col(cname)
    s = "bag"
    if style == "tote":
        doc.line(s, "M640 1010 Q660 930 690 1010", INK, 9)
        doc.line(s, "M640 1010 Q660 930 690 1010", c[2], 4)
        doc.piece(s, "M622 1000 L708 1000 L718 1110 Q664 1122 612 1110 Z", c, pattern=look.get("pattern"))
        doc.add(s, f'<path d="{heart(665, 1050, 14)}" fill="{trim_color(cname)[0]}" stroke="{INK}" stroke-width="3"/>')
    elif style == "crossbody":
        doc.line(s, "M560 900 Q640 960 666 1020", INK, 8)
        doc.line(s, "M560 900 Q640 960 666 1020", c[2], 3.5)
        doc.piece(s, smooth([(624, 1016), (712, 1016), (716, 1090), (620, 1090)]), c)
        doc.piece(s, "M624 1016 L712 1016 L706 1052 Q668 1066 630 1052 Z", (c[2], c[1], c[3], c[3]), sw=3.5)
        doc.add(s, f'<circle cx="668" cy="1056" r="6" fill="{GOLD[0]}" stroke="{INK}" stroke-width="3"/>')
    elif style == "clutch":
        doc.piece(s, "M626 1060 L710 1046 L716 1098 L632 1112 Z", c, pattern="sparkle")
        doc.piece(s, "M626 1060 L710 1046 L700 1080 L640 1090 Z", (c[2], c[1], c[3], c[3]), sw=3.5)
        doc.add(s, f'<path d="M664 1076 L672 1068 L680 1076 L672 1084 Z" fill="{GOLD[1]}" stroke="{INK}" stroke-width="2.5"/>')
    elif style == "heartbag":
        doc.line(s, "M634 1010 Q664 960 694 1010", INK, 7)
        doc.line(s, "M634 1010 Q664 960 694 1010", GOLD[0], 3)
        doc.piece(s, heart(664, 1060, 50), c)
        doc.line(s, "M640 1040 Q650 1028 664 1034", "#FFFFFF", 5, 0.8)
    else:
        raise KeyError(style)


def draw_wings(doc, style, cname, look):
    c = col(cname)
    s = "wings"
    if style == "angel":
        d = ("M470 700 Q380 520 190 470 Q100 460 120 540 Q90 590 140 620 Q100 680 170 710 Q140 770 220 790 Q210 850 290 860"
             " Q330 900 400 860 Q450 840 474 780 Z")
        for dd in (d, mirror_d(d)):
            doc.piece(s, dd, c)
        for k in range(4):
            y = 560 + k * 70
            line = f"M{440 - k * 10} {y + 90} Q{320 - k * 10} {y + 20} {170 + k * 14} {y}"
            doc.line(s, line + " " + mirror_d(line), c[3], 3.5, 0.5)
    elif style == "bat":
        d = "M470 720 Q380 520 140 520 Q190 600 160 670 Q230 660 260 730 Q300 690 340 740 Q370 790 430 820 Z"
        for dd in (d, mirror_d(d)):
            doc.piece(s, dd, c)
        doc.line(s, "M460 720 L240 590 M460 730 L320 700 M540 720 L760 590 M540 730 L680 700", c[3], 3, 0.6)
    elif style == "butterfly":
        up = "M480 720 Q400 480 210 450 Q110 450 140 580 Q170 700 470 770 Z"
        lo = "M480 770 Q300 760 240 880 Q230 970 330 960 Q440 920 486 800 Z"
        for dd in (up, lo, mirror_d(up), mirror_d(lo)):
            doc.piece(s, dd, c, pattern="dots", opacity=0.95)
        for x, y in ((240, 560), (760, 560), (310, 890), (690, 890)):
            doc.add(s, f'<circle cx="{x}" cy="{y}" r="22" fill="{c[1]}" stroke="{INK}" stroke-width="3"/>')
    elif style == "fairy":
        up = "M486 730 Q400 540 230 430 Q170 400 180 490 Q200 650 470 780 Z"
        lo = "M486 780 Q340 800 280 920 Q270 980 340 950 Q450 890 490 810 Z"
        for dd in (up, lo, mirror_d(up), mirror_d(lo)):
            doc.piece(s, dd, (c[1], "#FFFFFF", c[0], c[2]), opacity=0.75)
        doc.line(s, "M470 760 Q360 600 220 460 M530 760 Q640 600 780 460", "#FFFFFF", 4, 0.8)
        doc.add(s, '<g fill="#FFFFFF">' + "".join(f'<path d="{star(x, y, 10, 3, 4)}"/>' for x, y in ((240, 520), (760, 520), (320, 900), (680, 900))) + "</g>")
    else:
        raise KeyError(style)
