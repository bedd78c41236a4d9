#!/usr/bin/env python3
"""Contact sheets of the wardrobe, painted through the builder's skeleton preview (the real packed skeletons):
every item worn on the character over the first-start outfit (setup pose), and every People suit in three poses.

Usage: contact_sheet.py [--out DIR] [--items] [--suits] [--only ID ...]
Writes DIR/items/<id>.png, DIR/suits/<row>_<pose>.png and the sheets DIR/sheet_*.png (ImageMagick montage)."""
import argparse
import csv
import os
import subprocess
import sys
from concurrent.futures import ThreadPoolExecutor

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", ".."))
SPINE = os.path.join(ROOT, "content", "Assets", "Brivo", "DynamicAssets", "spine")
BUILDER = os.path.join(ROOT, "tools", "Mirelle.ContentBuilder")
POSES = [("setup", None, 0), ("wave", "wave", 0.9), ("dance", "dance", 0.3)]


def table(name):
    with open(os.path.join(ROOT, "content", "tables", name + ".csv"), encoding="utf-8") as fh:
        return list(csv.DictReader(fh))


def outfit(s):
    """slot -> item of an InitialDressUp string, without the body colour and empty slots."""
    out = {}
    for pair in s.split("&")[1:]:
        k, v = pair.split("_")
        if v != "-1":
            out[int(k)] = v
    return out


def dll():
    subprocess.run(["dotnet", "build", BUILDER, "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    for root, _, files in os.walk(os.path.join(BUILDER, "bin")):
        if "Mirelle.ContentBuilder.dll" in files:
            return os.path.join(root, "Mirelle.ContentBuilder.dll")
    raise SystemExit("builder not found")


def render(exe, out, items, anim=None, t=0.0, scale=0.3):
    cmd = ["dotnet", exe, "--preview-skeleton", os.path.join(SPINE, "149000101"), "--out", out, "--scale", str(scale)]
    for i in items:
        cmd += ["--wear", os.path.join(SPINE, i)]
    if anim:
        cmd += ["--animation", anim, "--time", str(t)]
    r = subprocess.run(cmd, capture_output=True, text=True)
    if r.returncode != 0 or r.stderr.strip():
        print(f"{out}: {r.stderr.strip()}", file=sys.stderr)
    return out


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", default="/tmp/mirelle-clothes")
    ap.add_argument("--items", action="store_true")
    ap.add_argument("--suits", action="store_true")
    ap.add_argument("--only", nargs="*", default=[])
    a = ap.parse_args()
    if not a.items and not a.suits:
        a.items = a.suits = True
    exe = dll()
    dress = table("DressUp")
    slots = {int(r["id"]): r for r in table("Slot")}
    people = table("People")
    base = outfit(next(p for p in people if p["id"] == "10000")["InitialDressUp"])
    jobs = []
    os.makedirs(os.path.join(a.out, "items"), exist_ok=True)
    os.makedirs(os.path.join(a.out, "suits"), exist_ok=True)
    if a.items:
        for r in dress:
            if a.only and r["id"] not in a.only:
                continue
            s = int(r["SlotID"])
            clears = {int(x) for x in slots[s]["UndressType"].split("_")}
            worn = {k: v for k, v in base.items() if k not in clears}
            worn[s] = r["id"]
            if s in (8, 9) and 6 not in worn:
                worn[6] = "149060001"
            order = [worn[k] for k in sorted(worn)]
            jobs.append((os.path.join(a.out, "items", r["id"] + ".png"), order, None, 0))
    if a.suits:
        for p in people:
            if a.only and p["id"] not in a.only:
                continue
            worn = outfit(p["InitialDressUp"])
            order = [worn[k] for k in sorted(worn)]
            for name, anim, t in POSES:
                jobs.append((os.path.join(a.out, "suits", f"{p['id']}_{name}.png"), order, anim, t))
    # Pack every skeleton once in one process first: parallel previews then only read the cache (two processes
    # packing the same skeleton at once can trip over each other's temp files).
    needed = sorted({i for j in jobs for i in j[1]})
    for k in range(0, len(needed), 60):
        render(exe, os.path.join(a.out, "warm.png"), needed[k:k + 60], scale=0.05)
    with ThreadPoolExecutor(max_workers=max(2, (os.cpu_count() or 4) // 2)) as ex:
        list(ex.map(lambda j: render(exe, *j), jobs))
    if a.items and not a.only:
        by_slot = {}
        for r in dress:
            by_slot.setdefault(int(r["SlotID"]), []).append(os.path.join(a.out, "items", r["id"] + ".png"))
        for s, files in sorted(by_slot.items()):
            subprocess.run(["montage", *[f"-label", "%t"], *files, "-tile", "8x", "-geometry", "+4+4",
                            os.path.join(a.out, f"sheet_items_{s:02d}_{slots[s]['SlotName']}.png")], check=False)
    if a.suits and not a.only:
        files = sorted(os.listdir(os.path.join(a.out, "suits")))
        groups = {}
        for fn in files:
            groups.setdefault(fn.split("_")[0][0], []).append(os.path.join(a.out, "suits", fn))
        for k, fs in groups.items():
            subprocess.run(["montage", "-label", "%t", *fs, "-tile", "9x", "-geometry", "+4+4",
                            os.path.join(a.out, f"sheet_suits_{k}.png")], check=False)
    print(f"rendered {len(jobs)} pictures into {a.out}")


if __name__ == "__main__":
    main()
