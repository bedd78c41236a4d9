#!/usr/bin/env python3
"""Writes every clothing item of content/tables/DressUp.csv: the item skeleton folder
content/Assets/Brivo/DynamicAssets/spine/<id>/ (art.svg + skeleton.json on the body 149000101) and its thumbnail
content/Assets/Dress/DynamicAssets/thumb/<slot>_<SlotName>/<id>.svg.

The art key `slot:style:colour` of each row picks the silhouette template and the colour; the item's collection
(the suit it belongs to) picks the line's pattern and trims. Usage: gen_clothes.py [id ...]"""
import csv
import json
import os
import re
import sys
import zlib

sys.dont_write_bytecode = True  # keep content/ free of caches
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", ".."))

from shapes import Doc, bbox_of, f  # noqa: E402
import wardrobe  # noqa: E402
import heads  # noqa: E402

SPINE = os.path.join(ROOT, "content", "Assets", "Brivo", "DynamicAssets", "spine")
THUMB = os.path.join(ROOT, "content", "Assets", "Dress", "DynamicAssets", "thumb")
BODY = "149000101"


def body_slots():
    out = []
    with open(os.path.join(ROOT, "content", "art", "body-slots.txt"), encoding="utf-8") as fh:
        for line in fh:
            if line.strip() and not line.startswith("#"):
                out.append(line.split()[0])
    return out


ORDER = body_slots()
BEHIND = {"wings", "hair_back", "coat_back"}

DRAW = {
    "hair": heads.draw_hair, "face": heads.draw_face, "mouth": heads.draw_mouth, "dress": wardrobe.draw_dress,
    "shirt": wardrobe.draw_shirt, "coat": wardrobe.draw_coat, "pants": wardrobe.draw_pants, "skirt": wardrobe.draw_skirt,
    "shoes": wardrobe.draw_shoes, "headacc": wardrobe.draw_headacc, "glasses": wardrobe.draw_glasses,
    "earrings": wardrobe.draw_earrings, "necklace": wardrobe.draw_necklace, "bag": wardrobe.draw_bag,
    "wings": wardrobe.draw_wings,
}

# The suit collections' lines (see content/tables/README.md): pattern and trims of their pieces.
COLLECTION = {
    1: dict(pattern="flowers", bow=True), 2: dict(pattern="check", bow=True), 3: dict(pattern="dots"),
    4: dict(logo=True), 5: dict(pattern="dots", bow=True), 6: dict(pattern="stars", bow=True),
    7: dict(pattern="sparkle"), 8: dict(pattern="sparkle"), 9: dict(pattern="flowers"), 10: dict(pattern="sparkle", gold=True),
    11: dict(pattern="flowers"), 12: dict(pattern="hearts", bow=True, hearts=True), 13: dict(pattern="stars", logo=True),
    14: dict(pattern="sparkle", gold=True), 15: dict(logo=True), 16: dict(pattern="sparkle"), 17: dict(pattern="sparkle", bow=True),
    18: dict(pattern="hearts", bow=True, hearts=True, gold=True),
}
LOOSE_PATTERNS = [None, None, None, "dots", "stripes", "hearts", None, "check"]
PATTERNED = {"shirt", "skirt", "dress", "pants", "bag"}


def look_for(row, slot, style):
    item = int(row["id"])
    cc = (item // 100) % 100
    if cc in COLLECTION:
        look = dict(COLLECTION[cc])
    else:
        look = {}
        if slot in PATTERNED and style not in ("jeans", "leggings", "cargo", "briefs", "camisole", "pencil"):
            look["pattern"] = LOOSE_PATTERNS[zlib.crc32(row["id"].encode()) % len(LOOSE_PATTERNS)]
        if row["UnlockType"] == "2":
            look["pattern"] = {"dress": "sparkle", "shirt": "stars", "skirt": "sparkle"}.get(slot, look.get("pattern"))
            look["bow"] = True
        if row["UnlockType"] == "1":
            look["logo"] = True
    if slot in ("pants",) and style in ("leggings", "cargo"):
        look["pattern"] = None
    return look


def draw(row):
    slot, style, colour = row["DressupIcon"].split(":")
    doc = Doc("i" + row["id"])
    DRAW[slot](doc, style, colour, look_for(row, slot, style))
    if slot == "bag":
        # bags hang beside the hip, clear of the arm, a size up from the template
        doc.groups["bag"] = ['<g transform="translate(712 1070) scale(1.45) translate(-665 -1060)">' + "".join(doc.groups["bag"]) + "</g>"]
    bad = [g for g in doc.groups if g not in ORDER]
    if bad:
        raise SystemExit(f"{row['id']}: groups {bad} are no body slot")
    return slot, doc


# ---- thumbnails ---------------------------------------------------------------------------------------------

MANNEQUIN = [
    "M472 1470 A31 31 0 0 0 410 1470 Q395 1620 418 1786 L418 1856 A17 17 0 0 0 452 1856 L452 1786 Q483 1580 472 1470 Z",
    "M528 1470 A31 31 0 0 1 590 1470 Q605 1620 582 1786 L582 1856 A17 17 0 0 1 548 1856 L548 1786 Q517 1580 528 1470 Z",
    "M452 1844 Q457 1896 457 1922 Q459 1948 441 1954 Q423 1958 411 1952 Q401 1946 405 1928 Q413 1896 418 1844 Z",
    "M548 1844 Q543 1896 543 1922 Q541 1948 559 1954 Q577 1958 589 1952 Q599 1946 595 1928 Q587 1896 582 1844 Z",
    "M400 1071 Q397 1235 410 1471 A31 31 0 0 0 472 1472 Q490 1237 500 1073 A50 50 0 0 0 400 1071 Z",
    "M500 1073 Q510 1237 528 1472 A31 31 0 0 0 590 1471 Q603 1235 600 1071 A50 50 0 0 0 500 1073 Z",
    "M440 880 Q436 940 404 992 Q386 1030 394 1080 Q402 1110 430 1118 Q470 1124 500 1104 Q530 1124 570 1118 Q598 1110 606 1080 Q614 1030 596 992 Q564 940 560 880 Z",
    "M462 480 L460 640 Q500 664 540 640 L538 480 Z",
    "M461 604 Q444 638 406 652 Q378 660 376 690 Q380 740 394 772 Q404 804 406 830 Q410 872 440 906 Q444 940 440 984 L560 984 Q556 940 560 906 Q590 872 594 830 Q596 804 606 772 Q620 740 624 690 Q622 660 594 652 Q556 638 539 604 Z",
    "M371 675 Q359 794 346 913 A20 20 0 0 0 386 918 Q403 800 421 682 A25 25 0 0 0 371 675 Z",
    "M346 914 Q342 1026 337 1137 A15 15 0 0 0 367 1139 Q376 1028 386 917 A20 20 0 0 0 346 914 Z",
    "M629 675 Q641 794 654 913 A20 20 0 0 1 614 918 Q597 800 579 682 A25 25 0 0 1 629 675 Z",
    "M654 914 Q658 1026 663 1137 A15 15 0 0 1 633 1139 Q624 1028 614 917 A20 20 0 0 1 654 914 Z",
    "M352 1132 Q330 1168 334 1208 Q338 1238 352 1242 Q366 1242 368 1218 Q378 1202 376 1178 Q372 1168 367 1132 Z",
    "M648 1132 Q670 1168 666 1208 Q662 1238 648 1242 Q634 1242 632 1218 Q622 1202 624 1178 Q628 1168 633 1132 Z",
    "M358 360 Q324 350 324 392 Q326 430 360 432 Z",
    "M642 360 Q676 350 676 392 Q674 430 640 432 Z",
    "M352 330 Q350 452 430 506 Q468 532 500 532 Q532 532 570 506 Q650 452 648 330 Q648 182 500 182 Q352 182 352 330 Z",
]


def mannequin_svg():
    return ('<g id="mannequin_ref">' + "".join(
        f'<path d="{d}" fill="#F4EEF7" stroke="#B6A9C6" stroke-width="5" stroke-linejoin="round"/>' for d in MANNEQUIN) + "</g>")


FIXED_VIEW = {"face": (500, 392, 300), "mouth": (500, 452, 200), "bag": (706, 1050, 330), "earrings": (640, 440, 170)}


def item_bounds(doc):
    xs0, ys0, xs1, ys1 = [], [], [], []
    for parts in doc.groups.values():
        text = "".join(parts)
        for d in re.findall(r' d="([^"]+)"', text):
            a = bbox_of(d)
            xs0.append(a[0]); ys0.append(a[1]); xs1.append(a[2]); ys1.append(a[3])
        for cx, cy, r in re.findall(r'cx="([-\d.]+)" cy="([-\d.]+)" r="([-\d.]+)"', text):
            cx, cy, r = float(cx), float(cy), float(r)
            xs0.append(cx - r); ys0.append(cy - r); xs1.append(cx + r); ys1.append(cy + r)
    return min(xs0), min(ys0), max(xs1), max(ys1)


def thumb_svg(slot, doc, size=170):
    if slot in FIXED_VIEW:
        cx, cy, side = FIXED_VIEW[slot]
    else:
        x0, y0, x1, y1 = item_bounds(doc)
        cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
        side = max(x1 - x0, y1 - y0) * 1.12 + 24
    view = (cx - side / 2, cy - side / 2, side, side)
    behind = [s for s in ORDER if s in BEHIND]
    front = [s for s in ORDER if s not in BEHIND]
    # Thumbnail ids must not collide with the canvas slot names (the sprite step does not care, but keep them apart).
    text = doc.svg(behind, view=view).replace("</svg>\n", "")
    out = text.replace(f'width="{f(side)}" height="{f(side)}"', f'width="{size}" height="{size}"', 1)
    # round the picture's corners like the cell frame it sits in
    r = side * 0.16
    out = out.replace("<defs>", f'<defs><clipPath id="thumb_round"><rect x="{f(view[0])}" y="{f(view[1])}" width="{f(side)}" height="{f(side)}" rx="{f(r)}"/></clipPath>', 1)
    out = out.replace("</defs>", '</defs><g clip-path="url(#thumb_round)">', 1)
    out += "\n" + mannequin_svg() + "\n"
    for s in front:
        if s in doc.groups:
            out += f'<g id="{s}">' + "\n".join(doc.groups[s]) + "</g>\n"
    out += "</g></svg>\n"
    # the ids of slot groups are meaningless in a thumbnail; rename them so the file reads as one picture
    return re.sub(r'<g id="([a-zA-Z_]+)"', r'<g id="t_\1"', out)


def slot_folder(slot_id, names):
    return f"{slot_id}_{names[slot_id]}"


def main(argv):
    rows = list(csv.DictReader(open(os.path.join(ROOT, "content", "tables", "DressUp.csv"), encoding="utf-8")))
    slots = {int(r["id"]): r["SlotName"] for r in csv.DictReader(open(os.path.join(ROOT, "content", "tables", "Slot.csv"), encoding="utf-8"))}
    only = set(argv)
    n = 0
    for row in rows:
        if only and row["id"] not in only:
            continue
        if row["id"] == BODY:
            continue
        kind, doc = draw(row)
        folder = os.path.join(SPINE, row["id"])
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, "art.svg"), "w", encoding="utf-8") as fh:
            fh.write(doc.svg(ORDER))
        with open(os.path.join(folder, "skeleton.json"), "w", encoding="utf-8") as fh:
            json.dump({"base": BODY, "art": "art.svg"}, fh)
            fh.write("\n")
        tdir = os.path.join(THUMB, slot_folder(int(row["SlotID"]), slots))
        os.makedirs(tdir, exist_ok=True)
        with open(os.path.join(tdir, row["id"] + ".svg"), "w", encoding="utf-8") as fh:
            fh.write(thumb_svg(kind, doc))
        n += 1
    print(f"wrote {n} items")


if __name__ == "__main__":
    main(sys.argv[1:])
