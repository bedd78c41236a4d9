"""Writes every generated SVG under content/Assets and the kit listings in content/art.

Run: python3 content/art/gen/build.py  (from anywhere). Generated SVGs are committed next to hand-made ones.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import common  # noqa: E402
import ui  # noqa: E402

STEPS = [ui.make_all]
for extra in ("backgrounds", "effects", "body", "boxes", "pkresults", "solo_live", "road", "photo"):
    try:
        mod = __import__(extra)
        STEPS.append(mod.make_all)
    except ModuleNotFoundError as e:
        if e.name != extra:
            raise


def write_sidecars():
    """x.svg.json beside every sliced sprite: the builder reads "border" as [left, bottom, right, top]."""
    import json
    for rel, w, h, l, t, r, b, note in ui.SLICES:
        p = os.path.join(common.ASSETS, rel + ".svg.json")
        with open(p, "w", encoding="utf-8") as f:
            f.write(json.dumps({"border": [l, b, r, t]}) + "\n")


def write_listing():
    art = os.path.join(common.ROOT, "content", "art")
    rows = sorted(common.WRITTEN)
    with open(os.path.join(art, "slices.md"), "w", encoding="utf-8") as f:
        f.write("# 9-slice borders\n\nInsets in pixels of the rendered PNG (left, top, right, bottom). "
                "Sprites not listed here are drawn simple (not sliced).\n\n"
                "| Sprite | Size | Left | Top | Right | Bottom | Note |\n|---|---|---|---|---|---|---|\n")
        for rel, w, h, l, t, r, b, note in sorted(ui.SLICES):
            f.write(f"| {rel}.png | {w}x{h} | {l} | {t} | {r} | {b} | {note} |\n")
    return rows


if __name__ == "__main__":
    for step in STEPS:
        step()
    write_sidecars()
    rows = write_listing()
    import listing
    listing.write(rows, ui.SLICES)
    print(f"{len(rows)} SVGs written")
