"""Review tool: poses body.svg by a skeleton.json animation and writes SVG frames (linear keys, no curves).

python3 pose_preview.py <skeleton folder> <animation> <t1> [t2 ...] [--extra item.svg ...]  -> /tmp/pose_<anim>_<t>.svg
Face slots without a setup attachment show the default face (eyes_open, brows, mouth_smile).
"""
import json
import math
import sys
import xml.etree.ElementTree as ET

NS = "http://www.w3.org/2000/svg"
ET.register_namespace("", NS)
DEFAULT_FACE = {"eyes": "eyes_open", "brows": "brows", "mouth": "mouth_smile"}


def mat_mul(a, b):
    return [a[0] * b[0] + a[2] * b[1], a[1] * b[0] + a[3] * b[1],
            a[0] * b[2] + a[2] * b[3], a[1] * b[2] + a[3] * b[3],
            a[0] * b[4] + a[2] * b[5] + a[4], a[1] * b[4] + a[3] * b[5] + a[5]]


def T(x, y):
    return [1, 0, 0, 1, x, y]


def R(deg):
    r = math.radians(deg)
    return [math.cos(r), math.sin(r), -math.sin(r), math.cos(r), 0, 0]


def S(x, y):
    return [x, 0, 0, y, 0, 0]


def sample(keys, t, fields):
    if not keys:
        return None
    if t <= keys[0]["time"]:
        return [keys[0].get(f, 0) for f in fields]
    for a, b in zip(keys, keys[1:]):
        if a["time"] <= t <= b["time"]:
            if a.get("curve") == "stepped":
                return [a.get(f, 0) for f in fields]
            u = (t - a["time"]) / (b["time"] - a["time"])
            return [a.get(f, 0) + (b.get(f, 0) - a.get(f, 0)) * u for f in fields]
    return [keys[-1].get(f, 0) for f in fields]


def pose(doc, anim, t):
    bones = {b["name"]: b for b in doc["bones"]}
    tl = doc.get("animations", {}).get(anim, {}).get("bones", {}) if anim else {}
    world = {}
    for b in doc["bones"]:
        p = b.get("parent")
        px, py = (bones[p]["x"], bones[p]["y"]) if p else (0, 0)
        k = tl.get(b["name"], {})
        ang = (sample(k.get("rotate"), t, ["angle"]) or [0])[0]
        tx, ty = sample(k.get("translate"), t, ["x", "y"]) or [0, 0]
        sx, sy = sample(k.get("scale"), t, ["x", "y"]) or [1, 1]
        local = mat_mul(T(b["x"] - px + tx, b["y"] - py + ty), mat_mul(R(ang), S(sx, sy)))
        world[b["name"]] = mat_mul(world[p], local) if p else local
    deform = {n: mat_mul(m, T(-bones[n]["x"], -bones[n]["y"])) for n, m in world.items()}
    return deform


def frame(folder, anim, t, extras=()):
    doc = json.loads(open(f"{folder}/skeleton.json").read())
    tree = ET.parse(f"{folder}/{doc['art']}")
    root = tree.getroot()
    deform = pose(doc, anim, t)
    slot_tl = doc.get("animations", {}).get(anim, {}).get("slots", {}) if anim else {}
    groups = {}
    for el in root.iter(f"{{{NS}}}g"):
        if el.get("id"):
            groups.setdefault(el.get("id"), el)
    slot_names = [sl["name"] for sl in doc["slots"]]
    container = next((el for el in root.iter(f"{{{NS}}}g") if any(c.get("id") in slot_names for c in el)), root)
    worn = {}
    for extra in extras:
        et = ET.parse(extra).getroot()
        for el in et.iter(f"{{{NS}}}g"):
            if el.get("id") in slot_names:
                el.set("data-worn", "1")
                worn[el.get("id")] = el
        d = et.find(f"{{{NS}}}defs")
        if d is not None:
            root.insert(0, d)
    # rebuild the draw order: body groups, replaced or joined by the worn item groups
    for c in [c for c in container if c.get("id") in slot_names]:
        container.remove(c)
    for name in slot_names:
        el = worn.get(name, groups.get(name))
        if el is not None:
            container.append(el)
            groups[name] = el
    for slot in doc["slots"]:
        el = groups.get(slot["name"])
        if el is None:
            continue
        want = slot.get("attachment") or DEFAULT_FACE.get(slot["name"])
        if el.get("data-worn"):
            want = "*"
        k = slot_tl.get(slot["name"], {}).get("attachment")
        if k:
            cur = k[0]["name"]
            for key in k:
                if key["time"] <= t:
                    cur = key["name"]
            want = cur
        named = [c for c in el if c.tag == f"{{{NS}}}g" and c.get("id")]
        if want is None:
            el.set("display", "none")
        elif named and want != "*":
            for c in named:
                c.set("display", "inline" if c.get("id") == want else "none")
        m = deform[slot["bone"]]
        el.set("transform", "matrix(" + " ".join(f"{v:.4f}" for v in m) + ")")
    out = f"/tmp/pose_{anim}_{t}.svg"
    tree.write(out)
    return out


if __name__ == "__main__":
    args = sys.argv[1:]
    extras = []
    if "--extra" in args:
        i = args.index("--extra")
        extras = args[i + 1:]
        args = args[:i]
    folder, anim, times = args[0], args[1], [float(x) for x in args[2:]]
    for t in times:
        print(frame(folder, anim, t, extras))
