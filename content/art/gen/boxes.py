"""Two small skeletons: the gift box of the PK reward panel ("giftbox") and the solo-live progress box
("dressbox"), both with animations idle, shake, open, open_end. Canvas 600 x 640, origin at the box's foot."""
import json
import os
from common import (Svg, INK, WHITE, P, base, light, shade, deep, rect, circle, ellipse, path, g, poly, fmt,
                    round_star, heart_d, diamond_gem, ASSETS, outline)

SPINE = "Assets/Brivo/DynamicAssets/spine"
EASE = [0.42, 0, 0.58, 1]


def box_svg(box, ribbon, name):
    s = Svg(600, 640)
    o = outline(7)
    glow = g([circle(300, 330, 280, fill=s.rad([(0, WHITE, 0.95), (0.4, light(ribbon), 0.7), (1, light(ribbon), 0)])),
              g([path(poly([(300, 330), (300 + 300 * __import__('math').cos(a - 0.12), 330 + 300 * __import__('math').sin(a - 0.12)),
                             (300 + 300 * __import__('math').cos(a + 0.12), 330 + 300 * __import__('math').sin(a + 0.12))]))
                 for a in [i * 0.5236 for i in range(12)]], fill=WHITE, opacity=0.5)])
    shadow = ellipse(300, 598, 190, 26, fill=INK, opacity=0.18)
    body_grad = s.lin([(0, light(box)), (0.35, base(box)), (1, shade(box))])
    body = g([rect(140, 352, 320, 240, 34, fill=body_grad),
              rect(140, 520, 320, 72, 30, fill=shade(box), opacity=0.6),
              rect(264, 352, 72, 240, 0, fill=base(ribbon)),
              rect(264, 352, 22, 240, 0, fill=light(ribbon), opacity=0.8),
              path("M264 352 L264 592 M336 352 L336 592", stroke=INK, stroke_width=5),
              rect(160, 372, 80, 20, 10, fill=WHITE, opacity=0.6),
              g([path(heart_d(200, 470, 18), fill=light(box)), path(round_star(400, 450, 20, 9), fill=light(box)),
                 path(round_star(380, 540, 12, 5), fill=light(box))], opacity=0.9),
              rect(140, 352, 320, 240, 34, fill="none", **o)])
    pop = g([g(diamond_gem(300, 300, 60, sw=6)), g(diamond_gem(220, 340, 36, sw=5)), g(diamond_gem(385, 335, 40, sw=5)),
             path(round_star(300, 200, 30, 12), fill=base("butter"), **outline(5))], id=f"{name}_pop")
    lid_grad = s.lin([(0, light(box)), (1, base(box))])
    lid = g([rect(114, 290, 372, 82, 28, fill=lid_grad),
             rect(114, 344, 372, 28, 14, fill=shade(box), opacity=0.6),
             rect(264, 290, 72, 82, 0, fill=base(ribbon)), rect(264, 290, 22, 82, 0, fill=light(ribbon), opacity=0.8),
             path("M264 290 L264 372 M336 290 L336 372", stroke=INK, stroke_width=5),
             rect(134, 300, 110, 16, 8, fill=WHITE, opacity=0.7),
             rect(114, 290, 372, 82, 28, fill="none", **o)])
    bow = g([path("M300 292 Q230 200 196 236 Q176 272 226 296 Q262 306 300 292 Z", fill=base(ribbon), **o),
             path("M300 292 Q370 200 404 236 Q424 272 374 296 Q338 306 300 292 Z", fill=base(ribbon), **o),
             path("M286 292 L262 360 L288 344 L300 366 L312 344 L338 360 L314 292 Z", fill=shade(ribbon), **outline(6)),
             path("M222 246 Q236 236 252 246", fill="none", stroke=WHITE, stroke_width=6, stroke_linecap="round", opacity=0.85),
             ellipse(300, 292, 28, 24, fill=light(ribbon), **o)])
    sparkle = g([path(round_star(x, y, r, r * 0.22, 4), fill=WHITE, **outline(3)) for x, y, r in
                 [(120, 200, 26), (480, 170, 30), (90, 360, 18), (520, 330, 20), (200, 110, 16), (420, 80, 18)]])
    s.add(g([g(glow, id="glow"), g(shadow, id="shadow"), g(pop, id="pop"), g(body, id="body"), g(lid, id="lid"),
             g(bow, id="bow"), g(sparkle, id="sparkle")], id="box"))
    return s


def box_json(name):
    def keys(kind, seq, ease=True):
        out = []
        for i, (t, v) in enumerate(seq):
            k = {"time": t}
            if kind == "rotate":
                k["angle"] = v
            else:
                k["x"], k["y"] = v
            if ease and i < len(seq) - 1:
                k["curve"] = EASE
            out.append(k)
        return out
    doc = {
        "art": "box.svg", "origin": [300, 600], "scale": 1, "atlasScale": 1, "pageSize": 1024,
        "bones": [{"name": "root", "x": 300, "y": 600}, {"name": "body", "parent": "root", "x": 300, "y": 596},
                  {"name": "lid", "parent": "body", "x": 300, "y": 340}, {"name": "bow", "parent": "lid", "x": 300, "y": 300},
                  {"name": "glow", "parent": "root", "x": 300, "y": 330}, {"name": "pop", "parent": "root", "x": 300, "y": 330}],
        "slots": [{"name": "glow", "bone": "glow"}, {"name": "shadow", "bone": "root", "attachment": "shadow"},
                  {"name": "pop", "bone": "pop"}, {"name": "body", "bone": "body", "attachment": "body"},
                  {"name": "lid", "bone": "lid", "attachment": "lid"}, {"name": "bow", "bone": "bow", "attachment": "bow"},
                  {"name": "sparkle", "bone": "glow"}],
        "animations": {
            "idle": {"duration": 1.6, "bones": {
                "body": {"scale": keys("scale", [(0, (1, 1)), (0.8, (1.03, 0.97)), (1.6, (1, 1))])},
                "lid": {"translate": keys("translate", [(0, (0, 0)), (0.8, (0, 4)), (1.2, (0, -6)), (1.6, (0, 0))])},
                "bow": {"rotate": keys("rotate", [(0, 0), (0.8, 4), (1.6, 0)])}}},
            "shake": {"duration": 0.6, "bones": {
                "body": {"rotate": keys("rotate", [(0, 0), (0.1, -6), (0.2, 6), (0.3, -5), (0.4, 4), (0.6, 0)])},
                "lid": {"translate": keys("translate", [(0, (0, 0)), (0.1, (0, -18)), (0.2, (0, 0)), (0.3, (0, -12)), (0.4, (0, 0)), (0.6, (0, 0))])},
                "bow": {"rotate": keys("rotate", [(0, 0), (0.15, 8), (0.3, -8), (0.45, 5), (0.6, 0)])}}},
            "open": {"duration": 1.2, "bones": {
                "body": {"scale": keys("scale", [(0, (1, 1)), (0.2, (1.1, 0.88)), (0.35, (0.96, 1.06)), (0.55, (1, 1)), (1.2, (1, 1))])},
                "lid": {"translate": keys("translate", [(0, (0, 0)), (0.2, (0, 10)), (0.5, (60, -330)), (0.9, (110, -520))]),
                        "rotate": keys("rotate", [(0, 0), (0.2, 0), (0.5, 18), (0.9, 40)])},
                "glow": {"scale": keys("scale", [(0, (0.2, 0.2)), (0.25, (0.2, 0.2)), (0.6, (1.15, 1.15)), (0.9, (1, 1)), (1.2, (1.05, 1.05))]),
                         "rotate": keys("rotate", [(0, 0), (1.2, 25)], ease=False)},
                "pop": {"translate": keys("translate", [(0, (0, 60)), (0.3, (0, 60)), (0.65, (0, -170)), (0.85, (0, -140)), (1.2, (0, -150))]),
                        "scale": keys("scale", [(0, (0.3, 0.3)), (0.3, (0.3, 0.3)), (0.65, (1.1, 1.1)), (0.85, (1, 1))])}},
                "slots": {"glow": {"attachment": [{"time": 0, "name": None}, {"time": 0.25, "name": "glow"}]},
                          "pop": {"attachment": [{"time": 0, "name": None}, {"time": 0.3, "name": f"{name}_pop"}]},
                          "sparkle": {"attachment": [{"time": 0, "name": None}, {"time": 0.35, "name": "sparkle"}],
                                      "color": [{"time": 0.35, "color": "#FFFFFF00"}, {"time": 0.6, "color": "#FFFFFFFF"}, {"time": 1.2, "color": "#FFFFFFFF"}]},
                          "lid": {"color": [{"time": 0, "color": "#FFFFFFFF"}, {"time": 0.6, "color": "#FFFFFFFF"}, {"time": 0.9, "color": "#FFFFFF00"}]},
                          "bow": {"color": [{"time": 0, "color": "#FFFFFFFF"}, {"time": 0.6, "color": "#FFFFFFFF"}, {"time": 0.9, "color": "#FFFFFF00"}]}}},
            "open_end": {"duration": 0.6, "bones": {
                "glow": {"scale": keys("scale", [(0, (1.05, 1.05)), (0.6, (0.6, 0.6))])},
                "pop": {"translate": keys("translate", [(0, (0, -150)), (0.6, (0, -190))]),
                        "scale": keys("scale", [(0, (1, 1)), (0.6, (0.7, 0.7))])}},
                "slots": {"lid": {"attachment": [{"time": 0, "name": None}]}, "bow": {"attachment": [{"time": 0, "name": None}]},
                          "glow": {"attachment": [{"time": 0, "name": "glow"}], "color": [{"time": 0, "color": "#FFFFFFFF"}, {"time": 0.6, "color": "#FFFFFF00"}]},
                          "pop": {"attachment": [{"time": 0, "name": f"{name}_pop"}], "color": [{"time": 0, "color": "#FFFFFFFF"}, {"time": 0.6, "color": "#FFFFFF00"}]},
                          "sparkle": {"attachment": [{"time": 0, "name": "sparkle"}], "color": [{"time": 0, "color": "#FFFFFFFF"}, {"time": 0.6, "color": "#FFFFFF00"}]}}},
        },
    }
    return doc


def make_all():
    for name, box, ribbon in [("giftbox", "pink", "butter"), ("dressbox", "lavender", "pink")]:
        s = box_svg(box, ribbon, name)
        s.save(f"{SPINE}/{name}/box")
        with open(os.path.join(ASSETS, SPINE, name, "skeleton.json"), "w", encoding="utf-8") as f:
            f.write(json.dumps(box_json(name), indent=1) + "\n")
