"""content/art/ui-kit.md: every generated sprite with its asset path and size."""
import os
import common

GROUPS = [
    ("Assets/Brivo/UI/common/", "Common kit: buttons, panels, bars, bubbles, toggles"),
    ("Assets/Brivo/UI/icons/", "Bare glyphs (100 x 100) to put on any button"),
    ("Assets/Brivo/UI/dress/", "Dress-up cells and badges (shared copies)"),
    ("Assets/Brivo/UI/pk/", "PK duel: timer, VS, result titles, option frames, name tags"),
    ("Assets/Brivo/UI/road/", "Growth road pieces"),
    ("Assets/Brivo/UI/live/", "Live result pieces"),
    ("Assets/Brivo/UI/shop/", "Shop suit cards (card_1..9 for the nine cards, card_frame sliced)"),
    ("Assets/Brivo/UI/fx/", "Effect sprites (touch star, cloud, outfit-change sparkle, coin flight, VS ring, reactions)"),
    ("Assets/Brivo/UI/gift/", "Gift icons and gift effect parts"),
    ("Assets/Brivo/DynamicAssets/Ui/headicon/", "Head icons 1-13"),
    ("Assets/Brivo/DynamicAssets/Ui/item/", "Counter icons, comment stickers, live theme icons"),
    ("Assets/Brivo/DynamicAssets/Ui/uiroad/", "Growth road banners, PK score badges, get/noget"),
    ("Assets/Brivo/DynamicAssets/Ui/uichooseaction/", "Pose icons"),
    ("Assets/Brivo/DynamicAssets/Ui/choosecase/", "PK case cards"),
    ("Assets/Brivo/DynamicAssets/Ui/bgitem/", "Backgrounds 1080 x 1920 (0 = hub)"),
    ("Assets/Dress/DynamicAssets/thumb/DressType/", "Dress-up category tabs (k_SlotName, k_SlotName_sel)"),
    ("Assets/Dress/DynamicAssets/thumb/DressUI/", "Solo live backgrounds and action icons"),
    ("Assets/Dress/DynamicAssets/thumb/CutUI/", "Photo mode background thumbnails and frames"),
    ("Assets/Dress/DynamicAssets/thumb/", "Per-category cell frames and badges (same art in every k_SlotName folder)"),
    ("Assets/Brivo/DynamicAssets/spine/", "Character art"),
]


INTRO = """## Where things are

- `Assets/Brivo/UI/common/`: the kit every screen shares. Buttons `btn_primary` (pink), `btn_secondary` (lavender),
  `btn_confirm` (mint), `btn_video` (butter, for rewarded videos), `btn_sky`, `btn_disabled` (lilac), small ones
  `btn_small_*`; round icon buttons `btn_<glyph>` (150 x 150, glyph included) and empty `btn_round_<colour>`;
  `panel`, `panel_pink|lavender|mint` (dialogs), `panel_well` (lists), `title_ribbon`, `toast_bg`, `bubble`,
  `bubble_right`, `input_field`, `counter_bg`, `name_plate`, `head_frame`, `toggle_on|off` (music), `tick_badge`,
  `dot_new`, `bar_bg` + `bar_fill_<colour>` (horizontal bars; fill them with the filled image mode),
  `bar_v_bg` + `bar_v_fill` (the solo-live progress column, 520 px of travel), `bar_marker`, `mask_dim`, `white`
  (tint it: flashes, masks), `soft_disc` (guide mask hole), `guide_hand` (pointing hand), `divider`, `logo` (title),
  `star_empty` + `star_full` (rating), `highlight_frame` (moving highlight), `arrow_marker`, `loading_spinner`,
  `vip_banner` (subscription). `Assets/Brivo/UI/live/multiplier_strip` (seven reward multiplier cells).
  The pressed look is built into the art (a darker lip under a glossy face): press feedback = scale 0.95.
- `Assets/Brivo/UI/icons/ico_<name>.png`: bare 100 x 100 glyphs (same names as the round buttons plus `fans`,
  `diamond`, `crown`, `vip`, `fire`, `sparkle`, `star`, `heart`).
- `Assets/Brivo/UI/dress/`: shared copies of the dress-up cell frames and badges, plus `swatch` (tint it with a skin colour).
- `Assets/Brivo/UI/pk/`: `timer_clock`, `timer_bar_bg|fill`, `vs`, `vs_line` (intro divider), `tag_own` (pink),
  `tag_other` (sky), `option_frame`, `option_sel`.
- `Assets/Brivo/UI/fx/`: touch stars `star_yellow|pink|sky|white`, `glint`, `dot`, `heart`; clouds `cloud`,
  `cloud_small`; outfit-change sparkle parts `huanzhuang_ring|rays|glow|glitter|star1..3`; coin flight
  `coin_diamond` (the coin that credits diamonds), `coin_gold`, `coin_trail`; VS `vs_ring`, `vs_flash`,
  `vs_side_own|other`; reactions `win_burst`, `confetti1..6`, `face_happy|love|sad`, `lose_cloud`, `tear`.
- `Assets/Brivo/UI/gift/`: `gift_1..12` (160 px icons: rose, lollipop, balloon, bear, ice cream, perfume, lipstick,
  ring, car, rocket, crown, gift box) and `gift_effect_1..12` (520 px burst art for the effect nodes named by
  `Gift.ShowTypeParam` "gift_effect_<id>"), `gift_banner`.
- Table-numbered sprites (numbers as the tables use them): backgrounds `Ui/bgitem/0..9` (0 = hub room; 1 garden,
  2 beach, 3 city, 4 cafe, 5 stage, 6 night city, 7 blossom park, 8 snow, 9 castle; PK levels use `Img` 1..9,
  photo mode uses 0..9 = `Constant` 19), case cards `Ui/choosecase/1..9`, solo-live rooms
  `thumb/DressUI/live1..6` (`LiveQuest.BackImg`), photo thumbnails `thumb/CutUI/0..9`, pose icons
  `Ui/uichooseaction/action1..8` and solo-live action icons `thumb/DressUI/live_action1..8` (`MoveAnime.ImgID`:
  1 wave, 2 heart, 3 peace, 4 twirl, 5 cute, 6 cool, 7 elegant, 8 blow a kiss), live header icons
  `Ui/item/theme1..9` (`PKLevel.TopicTheme` part 0), head icons `Ui/headicon/head1..13`, comment stickers
  `Ui/item/comment1..9`, growth road `Ui/uiroad/banner_rec_1..10` / `banner_lock_1..10`.
- Dress-up cells: every category folder `thumb/<k>_<SlotName>/` (SlotName as in the `Slot` table: Body, Hair, Face,
  Mouth, Dress, Shirt, Coat, Pants, Skirt, Shoes, Headacc, Glasses, Earrings, Necklace, Bag, Wings) holds
  `dressup_frm_nml`, `dressup_frm_sel`, `dressup_frm_recommend`, `icon_vip`, `icon_ad`, `icon_diamond`,
  `icon_recommend` (200 x 200 cells, 72 x 72 badges); item thumbnails (the item id) are rendered by the builder.
  Tabs: `thumb/DressType/<k>_<SlotName>` and `..._sel` (150 x 150). Skin colour swatches
  `thumb/1_Body/<colour id>` (150 x 150, from `content/tables/Color.csv` when present; rerun the generator after a change).
- Skeletons (not sprites): body `spine/149000101/` (body.svg + skeleton.json; slots in `body-slots.txt`, bones in
  `body-bones.txt`), gift box `spine/giftbox/` and dress progress box `spine/dressbox/` (animations `idle`,
  `shake`, `open`, `open_end`). Body animations: `idle` and `live_idle` (loops with breathing and blinking),
  `sad` (loop), `wave`, `heart`, `peace`, `twirl`, `clap`, `shy`, `sing` (shows the microphone prop), `dance`,
  `talk`, `cheer`, `blowkiss`, `pose_cute`, `pose_cool`, `pose_elegant`, `happy`, `pose_hip`.
"""


def write(rows, slices):
    sl = {r[0]: r for r in slices}
    out = ["# Mirelle sprite kit", "",
           "Generated by `content/art/gen/build.py` (python3) from the palette in `palette.md`; sources are the SVGs under",
           "`content/Assets/`. Each `X.svg` packs as sprite asset `X.png`. Sizes are the rendered pixel sizes.",
           "Sliced sprites carry their insets in `slices.md` and in a sidecar `X.svg.json` (`{\"border\": [left, bottom, right, top]}`).",
           "", INTRO, ""]
    done = set()
    for prefix, title in GROUPS:
        mine = [r for r in rows if r[0].startswith(prefix) and r[0] not in done]
        if not mine:
            continue
        out += [f"## {title}", "", "| Asset | Size | 9-slice L,T,R,B |", "|---|---|---|"]
        for rel, w, h in mine:
            done.add(rel)
            s = sl.get(rel)
            ins = f"{s[3]},{s[4]},{s[5]},{s[6]}" if s else ""
            name = f"{rel}.svg (skeleton art)" if "/spine/" in rel else f"{rel}.png"
            out.append(f"| {name} | {w}x{h} | {ins} |")
        out.append("")
    rest = [r for r in rows if r[0] not in done]
    if rest:
        out += ["## Other", "", "| Asset | Size |", "|---|---|"] + [f"| {r[0]}.png | {r[1]}x{r[2]} |" for r in rest]
    with open(os.path.join(common.ROOT, "content", "art", "ui-kit.md"), "w", encoding="utf-8") as f:
        f.write("\n".join(out) + "\n")
