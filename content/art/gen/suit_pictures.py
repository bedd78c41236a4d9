#!/usr/bin/env python3
"""Suit pictures for the growth road banners and the shop cards: every suit named by Trophy.PeopleID and
DressShop.PeopleID, painted through the builder's skeleton preview (the real packed skeletons) on a clear
background, cut to one frame so all suits stand at the same size.

Usage: suit_pictures.py [--only PEOPLE_ID ...]
Writes content/Assets/Brivo/DynamicAssets/Ui/suit/<PeopleID>.png (rerun after a suit's items or art change;
needs ImageMagick's convert)."""
import argparse
import csv
import os
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", "..", ".."))
SPINE = os.path.join(ROOT, "content", "Assets", "Brivo", "DynamicAssets", "spine")
OUT = os.path.join(ROOT, "content", "Assets", "Brivo", "DynamicAssets", "Ui", "suit")
BUILDER = os.path.join(ROOT, "tools", "Mirelle.ContentBuilder")
SCALE = 0.4                       # px per skeleton unit: the 1000 x 2000 canvas becomes 400 x 800
CROP = "360x780+20+10"            # the same frame for every suit (wings and hats included)
POSE = ("pose_cute", 1.0)         # a friendly pose, the same for all


def table(name):
    with open(os.path.join(ROOT, "content", "tables", name + ".csv"), encoding="utf-8") as fh:
        return list(csv.DictReader(fh))


def outfit(s):
    """Items of an InitialDressUp string in slot order, without the body colour and empty slots."""
    items = []
    for pair in s.split("&")[1:]:
        _, v = pair.split("_")
        if v != "-1":
            items.append(v)
    return items


def dll():
    subprocess.run(["dotnet", "build", BUILDER, "-c", "Release", "-v", "q", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    for root, _, files in os.walk(os.path.join(BUILDER, "bin", "Release")):
        if "Mirelle.ContentBuilder.dll" in files:
            return os.path.join(root, "Mirelle.ContentBuilder.dll")
    raise SystemExit("builder not found")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--only", nargs="*", default=[])
    a = ap.parse_args()
    wanted = [r["PeopleID"] for r in table("Trophy")] + [r["PeopleID"] for r in table("DressShop")]
    people = {p["id"]: p for p in table("People")}
    exe = dll()
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        for pid in dict.fromkeys(wanted):
            if a.only and pid not in a.only:
                continue
            if pid not in people:
                sys.exit(f"People has no row {pid}")
            raw = os.path.join(tmp, pid + ".png")
            cmd = ["dotnet", exe, "--preview-skeleton", os.path.join(SPINE, "149000101"), "--out", raw,
                   "--scale", str(SCALE), "--transparent", "--animation", POSE[0], "--time", str(POSE[1])]
            for item in outfit(people[pid]["InitialDressUp"]):
                cmd += ["--wear", os.path.join(SPINE, item)]
            r = subprocess.run(cmd, capture_output=True, text=True)
            if r.returncode != 0:
                sys.exit(f"{pid}: {r.stderr.strip()}")
            out = os.path.join(OUT, pid + ".png")
            subprocess.run(["convert", raw, "-crop", CROP, "+repage", "-strip", out], check=True)
            print(out)


if __name__ == "__main__":
    main()
