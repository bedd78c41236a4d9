"""Writes content/tables/ItemColour.csv: for every item of a clothing or accessory slot (hair included; skin, face
and mouth have none) the colourways it offers besides its own, as recolour values "hue:sat:val:add" joined by "|"
(with add > 0 the second value is the target hue itself, see the recolour material), and the swatch colour of each
colourway, its own first.

Each colourway maps the item's own fabric ramp (base, light, shade, deep of its art key's colour) onto a designed
target colour: the hue turns by the difference of the bases, saturation and value scale by their ratio; white, cream
and silver fabric has no hue to turn, so saturation is added instead. Hair takes hair colours.
Run: python3 content/tables/gen/colourways.py  (prints the worst ramp error per item; under 0.12 reads as designed)."""
import colorsys
import csv
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "content", "art", "clothes"))
from colors import C, HAIR  # noqa: E402

NO_VARIANTS = {1, 3, 4}  # skin colour, face, mouth
PER_ITEM = 6
HAIR_TARGETS = ["black", "choco", "brown", "blonde", "red", "pink", "silver", "lilac", "sky", "mint"]
# Fabric targets in a designed order; each item starts at its own place in it so neighbours differ.
FABRIC_TARGETS = ["rose", "sky", "mint", "butter", "lavender", "ink", "berry", "sage", "denim", "coral", "white",
                  "black", "peach", "violet", "gold", "green", "blue", "red", "cream", "lilac"]
ACHROMATIC = 0.12
MAX_ERROR = 0.3


def hsv(hexc):
    h = hexc.lstrip("#")
    return colorsys.rgb_to_hsv(*(int(h[i:i + 2], 16) / 255 for i in (0, 2, 4)))


def transform(src, dst):
    """Recolour values taking ramp src onto ramp dst (both name -> 4 hex colours)."""
    sh, ss, sv = hsv(src[0])
    th, ts, tv = hsv(dst[0])
    if ss < ACHROMATIC:
        # No hue to turn: every pixel takes the target's hue (second value) and gains saturation.
        return (0.0, round(th, 4), round(tv / max(sv, 1e-3), 4), round(max(ts - ss, 0.001), 4))
    return (round((th - sh) % 1.0, 4), round(ts / ss, 4), round(tv / max(sv, 1e-3), 4), 0.0)


def apply(t, hexc):
    h, s, v = hsv(hexc)
    if t[3] > 0:
        return (t[1], min(1.0, s + t[3]), min(1.0, v * t[2]))
    return ((h + t[0]) % 1.0, min(1.0, max(0.0, s * t[1])), min(1.0, v * t[2]))


def error(t, src, dst):
    """Worst distance, in rgb, between the recoloured ramp and the target ramp."""
    worst = 0.0
    for a, b in zip(src, dst):
        r1 = colorsys.hsv_to_rgb(*apply(t, a))
        r2 = colorsys.hsv_to_rgb(*hsv(b))
        worst = max(worst, sum((x - y) ** 2 for x, y in zip(r1, r2)) ** 0.5)
    return worst


def hue_far(a, b, ramps):
    ha, sa, _ = hsv(ramps[a][0])
    hb, sb, _ = hsv(ramps[b][0])
    if sa < ACHROMATIC or sb < ACHROMATIC:
        return a != b
    d = abs(ha - hb)
    return min(d, 1 - d) > 0.045 or abs(sa - sb) > 0.25


def targets(slot, colour, index):
    if slot == 2:
        ramps, order = HAIR, HAIR_TARGETS
    else:
        ramps, order = C, FABRIC_TARGETS[index % len(FABRIC_TARGETS):] + FABRIC_TARGETS[:index % len(FABRIC_TARGETS)]
    chosen = []
    for name in order:
        if name == colour or not hue_far(name, colour, ramps) or any(not hue_far(name, c, ramps) for c in chosen):
            continue
        src = ramps.get(colour) or C[colour]
        if error(transform(src, ramps[name]), src, ramps[name]) > MAX_ERROR:
            continue  # e.g. black fabric lifted to white loses its shading
        chosen.append(name)
        if len(chosen) == PER_ITEM:
            break
    return ramps, chosen


def main():
    rows, report = [], []
    with open(os.path.join(ROOT, "content", "tables", "DressUp.csv"), newline="", encoding="utf-8") as f:
        items = list(csv.DictReader(f))
    for i, it in enumerate(items):
        slot = int(it["SlotID"])
        if slot in NO_VARIANTS:
            continue
        colour = it["DressupIcon"].split(":")[2]
        ramps, chosen = targets(slot, colour, i)
        src = ramps.get(colour) or C[colour]
        ts = [transform(src, ramps[n]) for n in chosen]
        report.append((max(error(t, src, ramps[n]) for t, n in zip(ts, chosen)), it["id"], colour, chosen))
        swatches = [src[0]] + [ramps[n][0] for n in chosen]
        rows.append((it["id"], "|".join(":".join(f"{x:g}" for x in t) for t in ts), "|".join(h.lstrip("#") for h in swatches)))
    with open(os.path.join(ROOT, "content", "tables", "ItemColour.csv"), "w", newline="", encoding="utf-8") as f:
        w = csv.writer(f, lineterminator="\n")
        w.writerow(["id", "Variants", "Swatches"])
        w.writerows(rows)
    report.sort(reverse=True)
    for e, iid, col, chosen in report[:8]:
        print(f"{iid} {col:>8} worst ramp error {e:.3f} -> {' '.join(chosen)}")
    assert all(len(r[1].split("|")) >= 5 for r in rows), "an item with fewer than five colourways"
    print(f"{len(rows)} items, {min(len(r[1].split('|')) for r in rows)}+ colourways each")


if __name__ == "__main__":
    main()
