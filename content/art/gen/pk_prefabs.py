"""Panel templates of the PK flow: case choice, mode chooser, versus intro and the duel.

Run: python3 content/art/gen/pk_prefabs.py (from anywhere). Writes content/Assets/Brivo/Prefabs/<panel>.tpl.json.
Layouts are in the 1080 x 1920 reference space, centred, so the tablet's wider canvas keeps them in the middle;
full-screen pictures cover the canvas at their own aspect.
"""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
PREFABS = os.path.join(ROOT, "content", "Assets", "Brivo", "Prefabs")

UI = "Assets/Brivo/UI"
DYN = "Assets/Brivo/DynamicAssets/Ui"
INK = "#6B4A7AFF"
OUTLINE = "#7A4E86E6"


def node(name, pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), comps=(), children=(), pivot=None, active=None,
         scale=None, stretch=False):
    rect = {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]} if stretch else \
        {"anchor": list(anchor), "pos": list(pos), "size": list(size)}
    if pivot is not None:
        rect["pivot"] = list(pivot)
    if scale is not None:
        rect["scale"] = [scale, scale, 1] if isinstance(scale, (int, float)) else list(scale)
    n = {"name": name}
    if active is not None:
        n["active"] = active
    n["rect"] = rect
    n["components"] = list(comps)
    if children:
        n["children"] = list(children)
    return n


def img(sprite, sliced=False, color=None, ray=False, **kw):
    c = {"type": "Image", "Sprite": sprite + ".png"}
    if sliced:
        c["Type"] = "Sliced"
    if color:
        c["Color"] = color
    if not ray:
        c["RaycastTarget"] = False
    c.update(kw)
    return c


def label(size, color="#FFFFFFFF", align="MiddleCenter", text=None, outline=None, best=True):
    c = {"type": "Label", "FontSize": size, "Color": color, "Alignment": align, "RaycastTarget": False}
    if best:
        c["BestFit"] = True
        c["MinFontSize"] = round(size * 0.6, 1)
    if outline:
        c["OutlineWidth"] = 4
        c["OutlineColor"] = outline
    if text is not None:
        c["Text"] = text
    return c


def term(t):
    return {"type": "LocalizedText", "Term": t}


BUTTON = {"type": "Button"}


def particles(sprite, **kw):
    c = {"type": "ParticleEffect", "Sprite": sprite + ".png"}
    c.update(kw)
    return c


def cover(sprite, name="bg"):
    return node(name, size=(1080, 1920), comps=[img(sprite), {"type": "AspectCover"}])


def dim(color="#3B2A4866"):
    return node("dim", stretch=True, comps=[img(f"{UI}/common/white", color=color)])


def panel(name, cls, children):
    return {"name": name, "active": False,
            "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
            "components": [{"type": cls}], "children": children}


def role_header(name, tag, pos):
    """A streamer header of the case screen: plate, head icon, name and fans (a RoleItem)."""
    return node(name, pos=pos, size=(454, 170), anchor=(0.5, 1), pivot=(0, 1), children=[
        node("bg", pos=(0, 0), size=(454, 170), comps=[img(f"{UI}/common/name_plate", sliced=True)]),
        node("head", pos=(-148, 6), size=(128, 128), comps=[img(f"{DYN}/headicon/head1")], children=[
            node("frame", size=(150, 150), comps=[img(f"{UI}/common/head_frame")]),
        ]),
        node("tag", pos=(-148, -62), size=(130, 52), comps=[img(f"{UI}/pk/{tag}", sliced=True)], children=[
            node("text", pos=(0, 3), size=(110, 40), comps=[label(30, text=""), term("1291" if tag == "tag_own" else "1292")]),
        ]),
        node("textname", pos=(64, 26), size=(260, 60), comps=[label(42, INK, "MiddleLeft")]),
        node("CoinItem", pos=(64, -32), size=(260, 50), children=[
            node("icon", pos=(-104, 0), size=(96, 96), scale=0.55, comps=[img(f"{DYN}/item/icon_people")]),
            node("value", pos=(20, 0), size=(200, 50), comps=[label(36, "#5C4017FF", "MiddleLeft")]),
        ]),
    ])


def choose_case():
    cards = []
    for i in range(4):
        cards.append(node(f"CaseItem{i}", pos=(0, -100), size=(504, 720), comps=[img(f"{DYN}/choosecase/1", PreserveAspect=True)],
                          children=[node("Border", size=(560, 780), active=False, comps=[img(f"{UI}/pk/case_glow")])]))
    other = node("OtherRoot", pos=(0, 330), size=(1080, 1920), active=False, children=cards + [
        node("HeadRoot", pos=(0, 420), size=(800, 170), comps=[img(f"{UI}/common/title_ribbon", sliced=True)], children=[
            node("value", pos=(0, 12), size=(680, 110), comps=[label(60, outline=OUTLINE)]),
        ]),
        node("Bt_Play", pos=(0, -810), size=(520, 176), comps=[img(f"{UI}/common/btn_primary", sliced=True, ray=True), BUTTON],
             children=[
                 node("icon", pos=(-170, 6), size=(96, 96), comps=[img(f"{UI}/icons/ico_pk")]),
                 node("value", pos=(40, 6), size=(320, 110), comps=[label(64, outline=OUTLINE)]),
             ]),
        node("Bt_Restart", pos=(0, -1000), size=(400, 132), comps=[img(f"{UI}/common/btn_secondary", sliced=True, ray=True), BUTTON],
             children=[
                 node("icon", pos=(-130, 4), size=(72, 72), comps=[img(f"{UI}/icons/ico_random")]),
                 node("value", pos=(34, 4), size=(250, 90), comps=[label(48, outline=OUTLINE)]),
             ]),
    ])
    return panel("UiChooseCase", "UiChooseCase", [
        cover(f"{DYN}/bgitem/5"),
        dim("#3B2A4859"),
        other,
        role_header("Role0", "tag_own", (63 - 540, -1098)),
        role_header("Role1", "tag_other", (557 - 540, -1098)),
        node("Icon_vs", pos=(0, -150), size=(200, 152), active=False, comps=[img(f"{UI}/pk/vs")]),
    ])


def choose_step():
    def big(name, sprite, icon, t, y):
        return node(name, pos=(0, y), size=(600, 190), comps=[img(f"{UI}/common/{sprite}", sliced=True, ray=True), BUTTON], children=[
            node("icon", pos=(-200, 6), size=(110, 110), comps=[img(f"{UI}/icons/{icon}")]),
            node("text", pos=(50, 6), size=(380, 110), comps=[label(60, outline=OUTLINE), term(t)]),
        ])
    return panel("UiChooseStep", "UiChooseStep", [
        node("mask", stretch=True, comps=[img(f"{UI}/common/white", color="#3B2A48B3", ray=True)]),
        node("Border", pos=(0, 80), size=(840, 700), comps=[img(f"{UI}/common/panel", sliced=True, ray=True)], children=[
            node("head", pos=(0, 330), size=(640, 160), comps=[img(f"{UI}/common/title_ribbon", sliced=True)], children=[
                node("text", pos=(0, 10), size=(520, 100), comps=[label(56), term("1290")]),
            ]),
            big("Bt_one", "btn_secondary", "ico_mic", "1004", 60),
            big("Bt_two", "btn_primary", "ico_pk", "1005", -180),
            node("Bt_Close", pos=(380, 320), size=(120, 120), comps=[img(f"{UI}/common/btn_close", ray=True), BUTTON]),
        ]),
    ])


def live_bgin():
    def header(name, plate):
        return node(name, size=(240, 90), active=False, children=[
            node("bg", pos=(20, 0), size=(220, 80), comps=[img(f"{UI}/pk/{plate}")]),
            node("head", pos=(-88, 0), size=(88, 88), comps=[img(f"{DYN}/headicon/head1")], children=[
                node("frame", size=(102, 102), comps=[img(f"{UI}/common/head_frame")]),
            ]),
            node("textname", pos=(38, 0), size=(140, 50), comps=[label(28, outline=OUTLINE)]),
        ])
    return panel("UiLiveBgin", "UiLiveBgin", [
        node("block", stretch=True, comps=[img(f"{UI}/common/white", color="#FFFFFF00", ray=True)]),
        node("img0", size=(1500, 2200), comps=[img(f"{UI}/pk/vs_half_own")]),
        node("img1", size=(1500, 2200), comps=[img(f"{UI}/pk/vs_half_other")]),
        node("img2", size=(1500, 2200), active=False, comps=[img(f"{UI}/pk/vs_slash")]),
        header("LiveRoleItem0", "name_own"),
        header("LiveRoleItem1", "name_other"),
        node("img3", size=(420, 320), active=False, comps=[img(f"{UI}/pk/vs")], children=[
            node("effect_sehuan", size=(10, 10), active=False, children=[
                node("ring", size=(640, 640), comps=[img(f"{UI}/fx/vs_ring", color="#FFFFFFB3")]),
                node("sparks", size=(1, 1), comps=[particles(f"{UI}/fx/star_yellow", Burst=18, Rate=14, Loop=True, Duration=1.2,
                                                             Lifetime=[0.5, 0.9], Speed=[260, 520], Spread=360, StartSize=56,
                                                             EndSize=8, SpinSpeed=200)]),
                node("glints", size=(1, 1), comps=[particles(f"{UI}/fx/star_white", Burst=10, Rate=8, Loop=True, Duration=1.0,
                                                             Lifetime=[0.4, 0.7], Speed=[120, 300], Spread=360, StartSize=40,
                                                             EndSize=4)]),
            ]),
        ]),
    ])


def live():
    slots = []
    for j, x in enumerate((-330, 0, 330)):
        slots.append(node(f"Choose{j}", pos=(x, -14), size=(280, 280), active=False,
                          comps=[img(f"{UI}/pk/option_frame", ray=True), BUTTON], children=[
            node("icon", size=(184, 184), comps=[img(f"{UI}/common/white")]),
            node("sel", size=(300, 300), active=False, comps=[img(f"{UI}/pk/option_sel")]),
            node("ad", pos=(100, 100), size=(84, 84), active=False, comps=[img(f"{UI}/dress/icon_ad")]),
            node("Bt_Apple", pos=(0, -160), size=(220, 90), active=False,
                 comps=[img(f"{UI}/common/btn_confirm", sliced=True, ray=True), BUTTON], children=[
                node("CaseText", pos=(0, 4), size=(190, 70), comps=[label(44, outline="#3F7F66E6")]),
            ]),
        ]))
    choose = node("ChooseRoot", pos=(0, 390), size=(1040, 480), anchor=(0.5, 0), active=False,
                  comps=[img(f"{UI}/pk/options_panel", ray=True)], children=[
        node("clock", pos=(-450, 186), size=(84, 90), comps=[img(f"{UI}/pk/timer_clock")]),
        node("slinbg", pos=(-60, 186), size=(640, 46), comps=[img(f"{UI}/pk/timer_bar_bg", sliced=True)]),
        node("slin", pos=(-60, 186), size=(640, 46), comps=[img(f"{UI}/pk/timer_bar_fill", Type="Filled", FillMethod="Horizontal",
                                                                FillOrigin=0, RaycastTarget=False)]),
        node("Bt_NewChoose", pos=(380, 186), size=(250, 100), comps=[img(f"{UI}/common/btn_video", sliced=True, ray=True), BUTTON],
             children=[
                 node("icon", pos=(-92, 4), size=(54, 54), comps=[img(f"{UI}/icons/ico_video")]),
                 node("SourceTextLeft", pos=(28, 4), size=(160, 60), comps=[label(30, "#5C4017FF")]),
             ]),
    ] + slots)
    bans = [node(f"Ban{b}", pos=(x, 0), size=(220, 220), comps=[img(f"{DYN}/uiroad/pk_img_score03")], children=[
        node("Text_Source", pos=(0, -10), size=(160, 110), comps=[label(84, outline=OUTLINE, best=False)]),
    ]) for b, x in enumerate((-300, 0, 300))]

    def emoji(name, face, spark):
        return node(name, pos=(-380, 560), size=(160, 160), active=False, comps=[img(f"{UI}/fx/{face}")], children=[
            node("par", size=(1, 1), comps=[particles(f"{UI}/fx/{spark}", Burst=8, Rate=4, Loop=True, Duration=1.5,
                                                      Lifetime=[0.8, 1.3], Speed=[80, 200], Direction=90, Spread=70,
                                                      StartSize=52, EndSize=16, Gravity=[0, 40])]),
        ])
    return panel("UiLive", "UiLive", [
        cover(f"{DYN}/bgitem/1"),
        node("floor", pos=(0, -760), size=(1440, 520), comps=[img(f"{UI}/common/white", color="#3B2A4826")]),
        node("peopleroot", pos=(0, 30), size=(1080, 1920), scale=0.72),
        node("HeadRoot", pos=(0, -150), size=(700, 170), anchor=(0.5, 1), children=[
            node("HeadBg", size=(700, 170), comps=[img(f"{UI}/common/title_ribbon", sliced=True)], children=[
                node("iconbg", pos=(-250, 14), size=(128, 128), comps=[img(f"{UI}/common/btn_round_butter")]),
                node("icon", pos=(-250, 14), size=(96, 96), comps=[img(f"{DYN}/item/theme1", PreserveAspect=True)]),
                node("HeadText", pos=(50, 36), size=(420, 70), comps=[label(50, outline=OUTLINE)]),
                node("CaseText", pos=(50, -16), size=(420, 50), comps=[label(34, "#FFF3C4FF", outline=OUTLINE)]),
            ]),
        ]),
        node("return", pos=(80, -150), size=(110, 110), anchor=(0, 1), comps=[img(f"{UI}/common/btn_back", ray=True), BUTTON]),
        emoji("likeEmoji", "face_love", "heart"),
        emoji("noEmoji", "face_sad", "tear"),
        node("SourceRoot", pos=(0, -560), size=(1080, 300), children=bans),
        choose,
        node("effectfont", pos=(0, 260), size=(300, 300), active=False, comps=[img(f"{DYN}/item/comment1")]),
    ])


def write(name, tree):
    path = os.path.join(PREFABS, name + ".tpl.json")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    write("UiChooseCase", choose_case())
    write("UiChooseStep", choose_step())
    write("UiLiveBgin", live_bgin())
    write("UiLive", live())
