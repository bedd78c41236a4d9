"""Templates of the lookbook: the panel (grid of kept looks, a look's menu, renaming, confirmations) and its cell.

Run: python3 content/art/gen/lookbook_prefabs.py (from anywhere). Writes content/Assets/Dress/Prefabs/Dress/
LookBookPanel.tpl.json and Item/LookItem.tpl.json. Layouts are in the 1080 x 1920 reference space, centred, so the
tablet's wider canvas keeps them in the middle.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from pk_prefabs import BUTTON, UI, img, label, node, term  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
OUT = os.path.join(ROOT, "content", "Assets", "Dress", "Prefabs", "Dress")
DRESS = f"{UI}/dress"
BROWN = "#5C4017FF"
INK = "#4B3352FF"
SOFT = "#8F819FFF"
WHITE_OUTLINE = "#4B3352E6"

CELL = (290, 430)
COLUMNS = 3


def button(name, sprite, pos, size, text_term=None, text_size=46, sliced=True, active=None):
    """text_term "" gives a caption the code fills in."""
    kids = []
    if text_term is not None:
        comps = [label(text_size, outline=WHITE_OUTLINE)] + ([term(text_term)] if text_term else [])
        kids.append(node("Text", pos=(0, 6), size=(size[0] - 70, size[1] - 40), comps=comps))
    return node(name, pos=pos, size=size, active=active,
                comps=[img(sprite, sliced=sliced, ray=True), BUTTON], children=kids)


def shade():
    # blocks taps to what is under the dialog; no button, so the arrow keys never land on it
    return node("shade", stretch=True, comps=[img(f"{UI}/common/white", color="#3B2A4870", ray=True)])


def dialog(name, size, pos, kids):
    return node(name, stretch=True, active=False, comps=[{"type": "LookBookDialog"}], children=[
        shade(),
        node("card", pos=pos, size=size, comps=[img(f"{UI}/common/panel", sliced=True, ray=True)], children=kids),
    ])


def panel():
    grid = node("Content", anchor=(0.5, 1), pivot=(0.5, 1), size=(0, 400), comps=[
        {"type": "GridLayoutGroup", "CellSize": list(CELL), "Spacing": [22, 24],
         "Padding": {"Left": 0, "Right": 0, "Top": 12, "Bottom": 24}, "ChildAlignment": "UpperCenter",
         "Constraint": "FixedColumnCount", "ConstraintCount": COLUMNS},
        {"type": "ContentSizeFitter", "VerticalFit": "PreferredSize"},
    ], children=[
        # the first cell keeps the look she wears now (shown on the dress-up screen while there is room)
        node("add", size=CELL, comps=[img(f"{DRESS}/look_add_card", sliced=True, ray=True), BUTTON], children=[
            node("icon", pos=(0, 50), size=(150, 150), comps=[img(f"{DRESS}/look_add")]),
            node("Text", pos=(0, -110), size=(250, 110), comps=[label(38, color=INK), term("7903")]),
        ]),
    ])
    grid["rect"] = {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 400], "pos": [0, 0]}
    scroll = node("ItemScroll", pos=(0, -90), size=(COLUMNS * CELL[0] + (COLUMNS - 1) * 22 + 20, 1250), comps=[
        {"type": "ScrollRect", "Horizontal": False, "Vertical": True,
         "Content": {"node": "panel/ItemScroll/Viewport/Content"}, "Viewport": {"node": "panel/ItemScroll/Viewport"}},
    ], children=[
        node("Viewport", stretch=True, comps=[{"type": "RectMask"}, img(f"{UI}/common/white", color="#FFFFFF01", ray=True)],
             children=[grid]),
    ])
    card = node("panel", pos=(0, 40), size=(1010, 1540), comps=[img(f"{UI}/common/panel_pink", sliced=True, ray=True)], children=[
        node("title", pos=(0, 735), size=(620, 150), comps=[img(f"{UI}/common/title_ribbon", sliced=True)], children=[
            node("Text", pos=(0, 8), size=(460, 90), comps=[label(58, outline=WHITE_OUTLINE), term("7901")]),
        ]),
        node("count", pos=(385, 630), size=(170, 64), comps=[img(f"{UI}/common/counter_bg", sliced=True)], children=[
            node("Text", pos=(0, 2), size=(140, 54), comps=[label(38, color=BROWN, text="0/12")]),
        ]),
        node("hint", pos=(-95, 630), size=(740, 70), comps=[label(36, color=INK, align="MiddleLeft"), term("7902")]),
        button("Bt_Close", f"{UI}/common/btn_close", (455, 715), (130, 130), sliced=False),
        scroll,
    ])
    menu = dialog("menu", (780, 980), (0, 40), [
        node("name", pos=(0, 390), size=(620, 80), comps=[label(50, color=INK, text="")]),
        node("date", pos=(0, 330), size=(620, 50), comps=[label(32, color=SOFT, text="")]),
        button("Bt_Wear", f"{UI}/common/btn_primary", (0, 200), (600, 140), "7904"),
        button("Bt_Rename", f"{UI}/common/btn_secondary", (0, 50), (600, 140), "7905"),
        button("Bt_Replace", f"{UI}/common/btn_sky", (0, -100), (600, 140), "7906", text_size=40),
        button("Bt_Code", f"{UI}/common/btn_confirm", (0, -250), (600, 140), "7907", text_size=40),
        button("Bt_Delete", f"{UI}/common/btn_small_pink", (0, -390), (360, 110), "7908", text_size=38),
        button("Bt_Back", f"{UI}/common/btn_close", (330, 430), (110, 110), sliced=False),
    ])
    rename = dialog("rename", (820, 600), (0, 260), [
        node("title", pos=(0, 200), size=(680, 80), comps=[label(50, color=INK), term("7909")]),
        node("InputName", pos=(0, 50), size=(660, 130), comps=[
            img(f"{UI}/common/input_field", sliced=True, ray=True),
            {"type": "InputField", "CharacterLimit": 16, "TextComponent": {"node": "rename/card/InputName/Text"},
             "Placeholder": {"node": "rename/card/InputName/Placeholder"}},
        ], children=[
            node("Text", stretch=True, comps=[label(52, color="#5A3E66FF", best=False)]),
            node("Placeholder", stretch=True, comps=[label(44, color="#5A3E6680", best=False), term("7910")]),
        ]),
        button("Bt_RenameOk", f"{UI}/common/btn_confirm", (160, -160), (300, 130), "7911"),
        button("Bt_Back", f"{UI}/common/btn_secondary", (-160, -160), (300, 130), "7912"),
    ])
    # the InputField's text nodes fill the field less its rim
    for k in rename["children"][1]["children"][1]["children"]:
        k["rect"] = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [-60, -20], "pos": [0, 0]}
    confirm = dialog("confirm", (820, 560), (0, 40), [
        node("Text", pos=(0, 80), size=(700, 260), comps=[label(44, color=INK, text="", best=True)]),
        button("Bt_Yes", f"{UI}/common/btn_primary", (160, -160), (300, 130), ""),
        button("Bt_Back", f"{UI}/common/btn_secondary", (-160, -160), (300, 130), "7912"),
    ])
    root = node("LookBookPanel", stretch=True, active=False, comps=[{"type": "LookBookPanel"}], children=[
        node("mb", stretch=True, comps=[img(f"{UI}/common/white", color="#3B2A4899", ray=True)]),
        card, menu, rename, confirm,
    ])
    return root


def cell():
    return node("LookItem", size=CELL, comps=[img(f"{DRESS}/look_card", sliced=True, ray=True), BUTTON], children=[
        node("thumb", pos=(0, 45), size=(230, 320), comps=[img(f"{DRESS}/look_standin", PreserveAspect=True)]),
        node("worn", pos=(-108, 178), size=(72, 72), active=False, comps=[img(f"{UI}/common/tick_badge")]),
        node("name", pos=(0, -148), size=(262, 52), comps=[label(36, color=BROWN, text="")]),
        node("date", pos=(0, -190), size=(262, 36), comps=[label(27, color=SOFT, text="")]),
        node("Bt_More", pos=(104, 176), size=(92, 92), comps=[img(f"{DRESS}/btn_look_more", ray=True), BUTTON]),
    ])


def write(rel, tree):
    path = os.path.join(OUT, rel + ".tpl.json")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    write("LookBookPanel", panel())
    write("Item/LookItem", cell())
    print("lookbook templates written under", OUT)
