"""Templates of the VIP offer and the SDK debug panel (the art comes from services.py).

Run: python3 content/art/gen/services_panels.py  (from anywhere).
"""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
CONTENT = os.path.join(ROOT, "content")
UI = "Assets/Brivo/UI/"
INK = "#4B3352FF"
WHITE = "#FFFFFFFF"


def node(name, pos=(0, 0), size=(100, 100), comps=(), children=(), anchor=(0.5, 0.5), active=True, **rect):
    r = {"anchor": list(anchor), "pos": list(pos), "size": list(size)}
    r.update(rect)
    n = {"name": name, "rect": r, "components": list(comps), "children": list(children)}
    if not active:
        n["active"] = False
    return n


def stretch(name, comps=(), children=(), active=True):
    n = {"name": name, "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}, "components": list(comps),
         "children": list(children)}
    if not active:
        n["active"] = False
    return n


def image(sprite, **kw):
    c = {"type": "Image", "Sprite": UI + sprite + ".png"}
    c.update(kw)
    return c


def label(size, color=INK, align="MiddleCenter", **kw):
    c = {"type": "Label", "FontSize": size, "Color": color, "Alignment": align, "RaycastTarget": False}
    c.update(kw)
    return c


def term(t):
    return {"type": "LocalizedText", "Term": t}


def button(**kw):
    c = {"type": "Button"}
    c.update(kw)
    return c


def text_node(name, pos, size, font, t=None, color=INK, align="MiddleCenter", **kw):
    comps = [label(font, color, align, **kw)]
    if t:
        comps.append(term(t))
    return node(name, pos, size, comps)


def product(name, x, title_term, card, tag):
    return node(name, (x, -150), (400, 440), [image("vip/" + card, RaycastTarget=True), button()] +
                ([{"type": "AttentionAnimator", "PulseScale": 1.05, "Period": 1.6}] if name == "weekBtn" else []), [
        text_node("Title", (0, 150), (340, 80), 54, title_term, WHITE, OutlineWidth=4, OutlineColor=INK),
        text_node("Text1", (0, 40), (320, 110), 76, None, "#C9638BFF", BestFit=True, MinFontSize=40),
        text_node("Text2", (0, -40), (320, 60), 40, None, "#8F819FFF"),
        node("Strike", (0, -40), (150, 5), [image("common/white", Color="#8F819FFF", RaycastTarget=False)]),
        node("Image", (-150, 190), (120, 120), [image("vip/" + tag, RaycastTarget=False)]),
    ])


def benefit_row(y, icon, t):
    return node("benefit_" + icon, (0, y), (800, 100), [], [
        node("Icon", (-330, 0), (100, 100), [image("vip/benefit_" + icon, RaycastTarget=False)]),
        text_node("Text", (60, 0), (640, 90), 44, t, INK, "MiddleLeft", BestFit=True, MinFontSize=26),
    ])


def subscription_panel():
    bg = node("bg", (0, 70), (960, 1560), [image("vip/vip_panel")], [
        node("Header", (0, 690), (600, 356), [image("vip/vip_header", RaycastTarget=False)]),
        text_node("Title", (0, 450), (800, 110), 72, "1522", WHITE, OutlineWidth=5, OutlineColor=INK),
        benefit_row(320, "dress", "1523"),
        benefit_row(220, "noads", "1524"),
        benefit_row(120, "x3", "1525"),
        product("weekBtn", -210, "1526", "card_week", "tag_week"),
        product("yearBtn", 210, "1527", "card_year", "tag_year"),
        node("vipOn", (0, 450), (520, 120), [image("vip/badge_on", RaycastTarget=False)], [
            text_node("Text", (40, 8), (400, 90), 46, "7312", WHITE, OutlineWidth=4, OutlineColor=INK),
        ], active=False),
        node("restoreBtn", (0, -425), (560, 120), [image("common/btn_secondary", Type="Sliced"), button()], [
            text_node("Text", (0, 6), (480, 96), 46, "1528", WHITE, OutlineWidth=4, OutlineColor=INK, BestFit=True,
                      MinFontSize=28),
        ]),
        node("HintScrollRect", (0, -600), (820, 180), [
            {"type": "ScrollRect", "Horizontal": False, "Vertical": True,
             "Content": {"node": "bg/HintScrollRect/Viewport/Content"}, "Viewport": {"node": "bg/HintScrollRect/Viewport"}},
            image("common/white", Color="#FFFFFF00", RaycastTarget=True),
        ], [
            {"name": "Viewport", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
             "components": [{"type": "RectMask"}], "children": [
                {"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 330]},
                 "components": [], "children": [
                    {"name": "hintText2", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1],
                                                   "pos": [0, -4], "size": [-20, 56]},
                     "components": [label(38, "#7F6BBFFF", "MiddleCenter"), term("7310")]},
                    {"name": "hintText", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1],
                                                  "pos": [-22, -64], "size": [-90, 260]},
                     "components": [label(30, "#5C4017FF", "UpperLeft", Wrap=True, LineSpacing=1.15), term("7311")]},
                ]},
            ]},
            # Shown while more of the terms lies below the view.
            node("more", (-6, 6), (40, 45), [image("common/arrow_marker", RaycastTarget=False)],
                 anchor=(1, 0), pivot=[1, 0], active=False),
        ]),
        node("poBtn", (-200, -725), (320, 70), [image("common/white", Color="#FFFFFF00", RaycastTarget=True),
                                               button(Transition="ColorTint")], [
            text_node("Text", (0, 0), (320, 70), 36, "1529", "#7F6BBFFF"),
        ]),
        node("termBtn", (200, -725), (320, 70), [image("common/white", Color="#FFFFFF00", RaycastTarget=True),
                                                button(Transition="ColorTint")], [
            text_node("Text", (0, 0), (320, 70), 36, "1530", "#7F6BBFFF"),
        ]),
        node("closeBtn", (430, 730), (130, 130), [image("common/btn_close"), button()]),
    ])
    root = {
        "name": "SubscriptionPanel", "active": False,
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
        "components": [{"type": "SubscriptionPanel"}, {"type": "CanvasGroup"}],
        "children": [
            stretch("mb", [image("common/white", Color="#00000066", RaycastTarget=True)]),
            bg,
        ],
    }
    write("Assets/Dress/Prefabs/Main/SubscriptionPanel.tpl.json", root)


STATES = [("af", "7325"), ("pay", "7326"), ("tp", "7327"), ("reward", "7328"), ("insert", "7329"), ("banner", "7330"),
          ("login", "7331"), ("push", "7332"), ("share", "7333")]
BUTTONS = [("short", "7334", "btn_small_mint"), ("medium", "7335", "btn_small_mint"), ("long", "7336", "btn_small_mint"),
           ("insert", "7329", "btn_small_lavender"), ("reward", "7328", "btn_small_butter"), ("pay", "7337", "btn_small_pink")]


def debug_panel():
    rows = [node(n, (0, 300 - 76 * i), (760, 70), [], [
        text_node("Name", (-150, 0), (440, 70), 40, t, INK, "MiddleLeft"),
        text_node("State", (260, 0), (220, 70), 40, "7322", "#A60D12FF", "MiddleRight"),
    ]) for i, (n, t) in enumerate(STATES)]
    buttons = [node(n, (-270 + 270 * (i % 3), 60 - 122 * (i // 3)), (250, 110), [image("common/" + art, Type="Sliced"), button()], [
        text_node("Text", (0, 6), (230, 90), 34, t, WHITE, OutlineWidth=3, OutlineColor=INK, BestFit=True, MinFontSize=20),
    ]) for i, (n, t, art) in enumerate(BUTTONS)]
    card = node("Card", (0, 0), (900, 1180), [image("vip/debug_panel", RaycastTarget=True)], [
        text_node("Title", (40, 510), (600, 100), 60, "7320", WHITE, OutlineWidth=4, OutlineColor=INK),
        node("States", (0, 100), (820, 700), [], rows),
        node("Progress", (0, -305), (760, 48), [image("common/bar_bg", Type="Sliced", RaycastTarget=False)], [
            {"name": "Fill", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
             "components": [image("common/bar_fill_mint", Type="Filled", FillMethod="Horizontal", FillAmount=0,
                                  RaycastTarget=False)]},
            text_node("Text", (0, 2), (760, 44), 28, "7338", "#4B3352CC"),
        ]),
        node("Buttons", (0, -462), (820, 300), [], buttons),
        node("close", (400, 530), (120, 120), [image("common/btn_close"), button()]),
    ])
    root = {
        "name": "SDKDebugPanel",
        "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
        "components": [{"type": "SDKDebugManager"}],
        "children": [stretch("mb", [image("common/white", Color="#3B2A4899", RaycastTarget=True)]), card],
    }
    write("Assets/Brivo/Prefabs/SDKDebugPanel.tpl.json", root)


def write(rel, obj):
    p = os.path.join(CONTENT, rel)
    os.makedirs(os.path.dirname(p), exist_ok=True)
    with open(p, "w", encoding="utf-8") as f:
        f.write(json.dumps(obj, ensure_ascii=False, indent=1) + "\n")


if __name__ == "__main__":
    subscription_panel()
    debug_panel()
    print("VIP offer and SDK debug panel templates written")
