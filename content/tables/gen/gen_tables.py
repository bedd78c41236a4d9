#!/usr/bin/env python3
"""Writes content/tables/*.csv and content/i18n/*.csv. The CSVs are the source the build reads;
this script is how they were laid out. Run it from anywhere: python3 content/tables/gen/gen_tables.py"""
import csv, os, random, sys
sys.path.insert(0, os.path.dirname(__file__))
from texts import *

HERE = os.path.dirname(os.path.abspath(__file__))
TABLES = os.path.normpath(os.path.join(HERE, ".."))
I18N = os.path.normpath(os.path.join(HERE, "..", "..", "i18n"))
rng = random.Random(20261222)

terms = {}  # term -> (zh, en)
def term(tid, pair):
    tid = str(tid)
    assert tid not in terms or terms[tid] == pair, tid
    terms[tid] = pair
    return tid
for k, v in UI.items(): term(k, v)

def write(name, header, rows):
    with open(os.path.join(TABLES, name + ".csv"), "w", newline="", encoding="utf-8") as f:
        w = csv.writer(f, lineterminator="\n")
        w.writerow(header)
        for r in rows: w.writerow(r)

# ---------------------------------------------------------------- slots
SLOTS = ["", "Body", "Hair", "Face", "Mouth", "Dress", "Shirt", "Coat", "Pants", "Skirt", "Shoes",
         "Headacc", "Glasses", "Earrings", "Necklace", "Bag", "Wings"]
FULLBODY = {1: 1, 5: 1, 6: 1, 7: 1, 8: 1, 9: 1, 10: 1, 15: 1, 16: 1}

def iid(slot, coll, n):
    return 149000000 + slot * 10000 + coll * 100 + n

# ---------------------------------------------------------------- loose items: (style:colour, unlock, score)
# unlock: F free, V one video, P VIP, R prize only (hidden until won), I collab (video, hidden while the online switch is off)
LOOSE = {
 2: [("longstraight:brown","F",12),("bob:black","F",10),("ponytail:blonde","F",14),("longwavy:pink","F",16),
     ("twintails:lilac","V",22),("bun:brown","F",9),("pixie:red","F",8),("braid:blonde","V",24),
     ("longwavy:silver","P",34),("twintails:blue","V",26),("bob:pink","R",20),("ponytail:black","F",13),
     ("longstraight:lilac","I",28),("bun:silver","P",32),("braid:red","R",21)],
 3: [("round:brown","F",8),("almond:blue","F",10),("sleepy:green","F",9),("sparkle:violet","V",18),
     ("wink:brown","F",11),("almond:amber","V",16),("sparkle:pink","P",26),("round:blue","R",15)],
 4: [("smile:rose","F",6),("grin:coral","F",8),("pout:berry","F",9),("cat:rose","V",14),
     ("open:peach","F",7),("lipstick:berry","V",16),("smile:coral","R",12)],
 5: [("sundress:butter","F",16),("sailor:sky","F",18),("wrap:sage","F",14),("party:berry","V",26),
     ("slip:lavender","F",15),("ballgown:rose","P",38),("kimono:coral","V",28),("idol:pink","P",36),
     ("sundress:mint","F",17),("sailor:ink","V",24),("party:gold","R",27),("wrap:cream","F",13),
     ("idol:sky","I",30),("slip:black","V",25)],
 6: [("camisole:cream","F",5),("tee:white","F",10),("blouse:rose","F",14),("croptop:mint","F",13),
     ("hoodie:lavender","V",20),("sweater:butter","F",15),("tank:coral","F",11),("collar:sky","F",12),
     ("blouse:lavender","V",22),("sweater:berry","V",21),("croptop:black","P",30),("hoodie:pink","R",19),
     ("tee:ink","F",9),("collar:white","P",28)],
 7: [("cardigan:cream","F",12),("denimjacket:denim","F",14),("trench:butter","F",15),("blazer:ink","V",22),
     ("bomber:sage","F",13),("puffer:sky","V",20),("blazer:rose","P",30),("cardigan:lavender","R",18),
     ("trench:cream","V",24),("bomber:black","I",26)],
 8: [("briefs:cream","F",2),("jeans:denim","F",12),("shorts:denim","F",10),("wideleg:cream","F",14),
     ("leggings:black","F",9),("cargo:sage","V",18),("wideleg:lavender","V",20),("jeans:white","F",13),
     ("shorts:pink","F",11),("cargo:black","P",28),("wideleg:ink","R",19),("leggings:berry","V",16)],
 9: [("pleated:sky","F",12),("aline:rose","F",13),("tutu:pink","V",22),("pencil:ink","F",11),
     ("mini:denim","F",10),("maxi:sage","F",14),("pleated:berry","V",20),("tutu:lavender","P",30),
     ("aline:butter","F",12),("maxi:cream","V",21),("mini:black","R",18),("pencil:rose","F",12)],
 10: [("sneakers:white","F",10),("maryjane:black","F",11),("sandals:peach","F",9),("boots:choco","F",13),
      ("heels:rose","V",20),("loafers:ink","F",12),("heels:gold","P",30),("boots:white","V",19),
      ("sneakers:pink","F",12),("maryjane:berry","V",18),("sandals:silver","R",17),("loafers:choco","F",11)],
 11: [("bow:pink","F",8),("beret:berry","F",10),("cap:sky","F",9),("hairclip:butter","F",6),
      ("flowercrown:mint","V",16),("catears:black","V",15),("tiara:silver","P",26),("bow:lavender","R",14),
      ("beret:cream","F",10)],
 12: [("round:gold","F",7),("sunglasses:black","F",9),("cateye:rose","V",14),("heart:pink","V",15),
      ("round:silver","F",8),("sunglasses:sky","P",22)],
 13: [("stud:silver","F",5),("hoop:gold","F",7),("pearl:cream","F",8),("drop:sky","V",13),
      ("hoop:silver","V",12),("drop:rose","P",20)],
 14: [("choker:black","F",6),("pendant:gold","F",8),("pearls:cream","F",9),("chain:silver","V",13),
      ("pendant:rose","V",14),("pearls:gold","P",20)],
 15: [("tote:cream","F",8),("crossbody:choco","F",9),("clutch:gold","V",14),("heartbag:pink","V",15),
      ("tote:sky","F",8),("clutch:berry","P",22)],
 16: [("fairy:mint","F",10),("angel:white","V",20),("butterfly:sky","V",22),("bat:black","V",18),
      ("angel:gold","P",32),("fairy:lavender","F",11),("bat:berry","V",17)],
}
UNLOCK = {"F": 0, "V": 1, "P": 2, "R": 0, "I": 1}

items = []   # dicts in table order
by_id = {}
def add_item(id_, suit, slot, unlock, score, show, icon, ip=0, showad=None):
    if showad is None: showad = 1 if unlock in (1, 2) else 0
    cost = 0 if unlock == 0 and show == 1 else score * 10
    it = dict(id=id_, SuitID=suit, SlotID=slot, UnlockType=unlock, Score=score, Cost=cost, Show=show,
              DressupIcon=icon, IPDressup=ip, ShowAD=showad, kind=None)
    assert id_ not in by_id, id_
    items.append(it); by_id[id_] = it
    return id_

loose_ids = {s: [] for s in LOOSE}
for slot, lst in LOOSE.items():
    for n, (icon, code, score) in enumerate(lst, start=1):
        i = add_item(iid(slot, 0, n), 0, slot, UNLOCK[code], score, 0 if code == "R" else 1,
                     SLOTS[slot].lower() + ":" + icon, ip=1 if code == "I" else 0)
        by_id[i]["kind"] = code
        loose_ids[slot].append(i)

# the two dress-progress prizes, ids fixed by the game
add_item(149001725, 0, 16, 0, 28, 0, "wings:butterfly:rose"); by_id[149001725]["kind"] = "R"
add_item(149001726, 0, 11, 0, 30, 0, "headacc:tiara:gold"); by_id[149001726]["kind"] = "R"

BASE = {s: loose_ids[s][0] for s in (2, 3, 4, 6, 8)}  # defaults: hair, face, mouth, camisole, briefs
CAMISOLE, BRIEFS = loose_ids[6][0], loose_ids[8][0]
TEE, JEANS, SNEAKERS = loose_ids[6][1], loose_ids[8][1], loose_ids[10][0]

# ---------------------------------------------------------------- suits
SUITS = [
 # (people id, collection, name zh, name en, colour, pieces [(slot, style:colour)], kind, unlock, base score)
 (30001, 1, "春日花语", "Spring Blossom", 2, [(2,"bun:pink"),(5,"sundress:rose"),(10,"sandals:pink"),(11,"flowercrown:pink")], "G", 0, 18),
 (30002, 2, "校园之星", "Campus Star", 3, [(2,"ponytail:brown"),(6,"collar:butter"),(9,"pleated:ink"),(10,"loafers:black"),(11,"bow:ink")], "G", 0, 20),
 (30003, 3, "海风假日", "Ocean Breeze", 4, [(2,"longwavy:blonde"),(5,"sundress:sky"),(10,"sandals:cream"),(12,"sunglasses:rose"),(15,"tote:mint")], "G", 0, 22),
 (30004, 4, "霓虹街头", "Neon Street", 5, [(2,"bob:blue"),(6,"hoodie:black"),(7,"bomber:pink"),(8,"cargo:ink"),(10,"sneakers:black"),(11,"cap:pink")], "G", 0, 24),
 (30005, 5, "茶会淑女", "Tea Party Lady", 1, [(2,"braid:brown"),(5,"wrap:rose"),(10,"maryjane:cream"),(14,"pearls:white"),(11,"beret:rose")], "G", 0, 26),
 (30006, 6, "偶像出道", "Idol Debut", 2, [(2,"twintails:pink"),(5,"idol:lavender"),(10,"boots:pink"),(13,"drop:gold"),(11,"bow:gold")], "G", 0, 28),
 (30007, 7, "银幕女神", "Silver Screen", 6, [(2,"longwavy:black"),(5,"slip:berry"),(10,"heels:black"),(13,"pearl:white"),(14,"pendant:silver")], "G", 0, 30),
 (30008, 8, "雪国公主", "Snow Princess", 1, [(2,"longstraight:silver"),(5,"ballgown:sky"),(7,"puffer:white"),(10,"boots:sky"),(11,"tiara:sky")], "G", 0, 32),
 (30009, 9, "森林精灵", "Forest Spirit", 3, [(2,"longwavy:mint"),(5,"wrap:mint"),(10,"sandals:sage"),(11,"flowercrown:cream"),(16,"fairy:sage")], "G", 0, 34),
 (30010, 10, "星光女王", "Starlight Queen", 7, [(2,"bun:blonde"),(5,"ballgown:ink"),(10,"heels:silver"),(11,"tiara:lavender"),(13,"drop:silver"),(16,"angel:silver")], "G", 0, 38),
 (40001, 11, "樱花和服", "Sakura Kimono", 2, [(2,"bun:black"),(5,"kimono:pink"),(10,"sandals:rose"),(11,"hairclip:pink"),(15,"clutch:rose")], "S", 3, 24),
 (40002, 12, "甜心洛丽塔", "Sweet Lolita", 1, [(2,"twintails:blonde"),(5,"party:pink"),(10,"maryjane:pink"),(11,"bow:rose"),(15,"heartbag:lavender")], "S", 3, 26),
 (40003, 13, "赛博偶像", "Cyber Idol", 4, [(2,"bob:lilac"),(6,"croptop:silver"),(9,"mini:silver"),(10,"boots:black"),(12,"heart:sky"),(13,"hoop:sky")], "S", 3, 27),
 (40004, 14, "花园婚礼", "Garden Wedding", 2, [(2,"bun:gold"),(5,"ballgown:white"),(10,"heels:white"),(11,"flowercrown:white"),(14,"pearls:silver")], "S", 3, 30),
 (40005, 15, "摇滚巨星", "Rock Star", 5, [(2,"pixie:pink"),(6,"tank:black"),(7,"denimjacket:black"),(8,"leggings:silver"),(10,"boots:ink"),(14,"choker:silver")], "S", 3, 29),
 (40006, 16, "月光人鱼", "Moonlight Mermaid", 3, [(2,"longwavy:sky"),(5,"slip:mint"),(10,"sandals:sky"),(13,"pearl:sky"),(16,"butterfly:lavender")], "S", 3, 32),
 (40007, 17, "皇家芭蕾", "Royal Ballet", 1, [(2,"bun:lilac"),(6,"tank:rose"),(9,"tutu:white"),(10,"maryjane:white"),(11,"tiara:pink")], "S", 3, 34),
 (50001, 18, "五星甜心", "Five-Star Darling", 2, [(2,"longstraight:pink"),(5,"party:lavender"),(10,"heels:lavender"),(11,"bow:white"),(16,"angel:pink")], "A", 0, 30),
]
NAME_TERM = {}
suit_items = {}
for k, (pid, coll, zh, en, colour, pieces, kind, unlock, base) in enumerate(SUITS):
    NAME_TERM[pid] = term(6001 + k, (zh, en))
    ids = []
    for n, (slot, icon) in enumerate(pieces, start=1):
        score = base + (4 if slot in (2, 5) else 0) - (3 if slot in (11, 12, 13, 14, 15) else 0)
        i = add_item(iid(slot, coll, n), pid, slot, unlock, score, 1 if kind == "S" else 0,
                     SLOTS[slot].lower() + ":" + icon, showad=0)
        by_id[i]["kind"] = kind
        ids.append(i)
    suit_items[pid] = ids

icons = [it["DressupIcon"] for it in items]
assert len(icons) == len(set(icons)), [x for x in icons if icons.count(x) > 1]

def outfit(colour, chosen):
    """chosen: {slot: item}; every slot 1..16 is listed, -1 = empty"""
    pairs = ["1_%d" % colour]
    for s in range(2, 17): pairs.append("%d_%d" % (s, chosen.get(s, -1)))
    return "&".join(pairs)

# ---------------------------------------------------------------- animations
# (id, icon, animation name, loop, chat ids, chance)
anims = []
chat_rows = []  # (id, record)
next_chat_term = [4001]
def chat(cid, pair, tail, tenths=35):
    t = term(next_chat_term[0], pair); next_chat_term[0] += 1
    chat_rows.append((cid, "1_%s_%d_%d" % (t, tenths, tail)))
    return cid

hub_chat = {}
c = 1
for pose, lines in HUB_LINES.items():
    hub_chat[pose] = [chat(c + i, l, 0) for i, l in enumerate(lines)]
    c += len(lines)
pk_player = [chat(101 + i, l, 0, 40) for i, l in enumerate(PK_PLAYER_LINES)]
pk_rival = [chat(111 + i, l, 1, 40) for i, l in enumerate(PK_RIVAL_LINES)]
solo_chat = {}
c = 201
for act, lines in SOLO_LINES.items():
    solo_chat[act] = [chat(c + i, l, 0, 30) for i, l in enumerate(lines)]
    c += len(lines)
greet = [chat(301 + i, l, 0, 40) for i, l in enumerate(SOLO_GREETINGS)]
GUIDE_POS = {666: (0, 0, 0), 777: (300, -560, 1), 888: (0, -560, 0), 999: (-300, -560, 0)}
for cid, pair in GUIDE.items():
    t = term(4500 + (cid // 111), pair)
    x, y, tail = GUIDE_POS[cid]
    chat_rows.append((cid, "0_%s_50_%d_%d_%d_0" % (t, x, y, tail)))

J = lambda l: "_".join(str(x) for x in l)
anims.append((1, 0, "idle", 1, "", 0))
for aid, img, name in [(5, 5, "pose_cute"), (6, 6, "pose_cool"), (7, 7, "pose_elegant"), (8, 8, "blowkiss"), (9, 2, "heart"), (10, 3, "peace")]:
    anims.append((aid, img, name, 0, "", 0))
for k, pose in enumerate(["wave", "heart", "peace", "twirl"]):
    anims.append((11 + k, 1 + k, pose, 0, J(hub_chat[pose]), 60))
for aid, name in [(21, "twirl"), (22, "clap"), (23, "shy")]:
    anims.append((aid, 0, name, 0, "", 0))
SOLO_ACTS = ["wave", "heart", "twirl", "blowkiss", "sing", "dance", "peace", "shy"]
for k, act in enumerate(SOLO_ACTS):
    anims.append((31 + k, 1 + k, act, 0, J(solo_chat[act]), 45))
anims.append((102, 0, "talk", 0, J(pk_rival), 100))
anims.append((106, 0, "talk", 0, J(pk_player), 100))
anims.append((120, 0, "cheer", 0, "", 0))
anims.append((201, 0, "talk", 0, J(pk_rival[:3]), 100))
anims.append((202, 0, "talk", 0, J(pk_player[:3]), 100))
anims.append((203, 0, "talk", 0, J(pk_rival[3:]), 100))
anims.append((204, 0, "talk", 0, J(pk_player[3:]), 100))
anims.append((999, 0, "live_idle", 1, "", 0))
anims.append((1000, 0, "sad", 1, "", 0))

# ---------------------------------------------------------------- people
people = []
base_outfit = {2: BASE[2], 3: BASE[3], 4: BASE[4], 6: TEE, 8: JEANS, 10: SNEAKERS}
people.append((10000, 0, 1, outfit(2, base_outfit), 149000101))

def shown(slot, kinds=("F", "V", "P")):
    return [i for i in loose_ids.get(slot, []) if by_id[i]["kind"] in kinds and i not in (CAMISOLE, BRIEFS)]

for k in range(16):
    o = {2: rng.choice(shown(2)), 3: rng.choice(shown(3)), 4: rng.choice(shown(4)), 10: rng.choice(shown(10))}
    style = k % 3
    if style == 0: o[5] = rng.choice(shown(5))
    else:
        o[6] = rng.choice(shown(6)); o[8 if style == 1 else 9] = rng.choice(shown(8 if style == 1 else 9))
        if rng.random() < 0.4: o[7] = rng.choice(shown(7))
    for s in rng.sample([11, 12, 13, 14, 15, 16], 2 + k % 2): o[s] = rng.choice(shown(s))
    people.append((20001 + k, 0, 1, outfit(1 + rng.randrange(8), o), 149000101))

for pid, coll, zh, en, colour, pieces, kind, unlock, base in SUITS:
    o = {by_id[i]["SlotID"]: i for i in suit_items[pid]}
    if 5 not in o:
        o.setdefault(6, CAMISOLE); o.setdefault(8, BRIEFS) if 9 not in o else None
    o.setdefault(3, rng.choice(shown(3, ("F",)))); o.setdefault(4, rng.choice(shown(4, ("F",))))
    people.append((pid, int(NAME_TERM[pid]), 1, outfit(colour, o), 149000101))
people.sort(key=lambda p: p[0])

# ---------------------------------------------------------------- PK levels
PK_STEPS = [[2,5,10],[6,9,10],[2,5,12],[7,8,10,11],[2,5,14],[6,9,11,15],[2,5,13,10],[2,5,12,10],
            [7,6,8,10],[2,5,13,14,10],[2,5,11,16],[6,8,12,10],[7,6,9,10,15],[7,8,10,15],[2,6,9,11],
            [6,8,10,11],[2,5,15,13],[2,5,11,16,10],[7,6,9,15,10],[2,6,9,10,14],[2,5,11,16,10],
            [7,5,11,10,13],[2,5,13,14,10],[2,5,7,10,12]]
for k, pair in enumerate(PK_TITLES): term(2001 + k, pair)
for k, pair in enumerate(PK_HEADERS): term(2101 + k, pair)

# what each PK level (and solo level) looks for: colours and styles that fit its theme
PK_THEMES = [
    ("pink rose berry", "sundress party heels bow"), ("sky ink white", "collar tee pleated loafers sneakers"),
    ("sky mint butter", "sundress sandals sunglasses shorts"), ("denim black ink", "denimjacket bomber cargo jeans sneakers cap"),
    ("cream rose lavender", "wrap blouse pearls maryjane"), ("mint butter sage", "sundress flowercrown tote maxi"),
    ("pink sky lavender", "idol tutu boots drop twintails"), ("berry ink gold", "slip kimono heels pearl longwavy"),
    ("cream sky white", "puffer sweater boots cardigan"), ("gold ink rose", "ballgown heels tiara drop pearls bun"),
    ("sage mint cream", "wrap flowercrown fairy sandals braid"), ("coral butter pink", "croptop shorts sunglasses sneakers"),
    ("ink cream white", "blazer collar pencil loafers bob"), ("sky denim cream", "trench boots wideleg tote"),
    ("pink butter cream", "blouse aline bow ponytail"), ("white mint sky", "tee hoodie leggings sneakers cap ponytail"),
    ("coral berry", "kimono sandals bun hairclip"), ("pink lavender gold", "ballgown tiara angel heels longwavy"),
    ("rose cream", "cardigan blouse mini tote"), ("ink white", "collar pleated loafers pearls"),
    ("black berry", "bat catears slip boots"), ("berry white", "puffer party boots"),
    ("coral gold", "kimono party drop pendant bun"), ("black silver gold", "blazer slip heels sunglasses"),
]
SOLO_THEMES = [("white denim", "tee jeans sneakers")] + PK_THEMES[0:1] + PK_THEMES[1:2] + PK_THEMES[2:3] + PK_THEMES[3:4] \
    + PK_THEMES[4:5] + PK_THEMES[6:7] + PK_THEMES[7:8] + PK_THEMES[8:9] + PK_THEMES[9:10] + PK_THEMES[10:11] \
    + PK_THEMES[11:12] + PK_THEMES[12:13] + PK_THEMES[17:18] + PK_THEMES[23:24] + PK_THEMES[9:10]

def fit(i, theme):
    _, style, colour = by_id[i]["DressupIcon"].split(":")
    colours, styles = theme[0].split(), theme[1].split()
    return (style in styles) * 2 + (colour in colours)

def ranked(cands, theme):
    """best fit first, higher score next, random among equals"""
    cands = list(cands)
    rng.shuffle(cands)
    return sorted(cands, key=lambda i: (-fit(i, theme), -by_id[i]["Score"]))

def pk_options(slot, level):
    theme = PK_THEMES[level - 1]
    free = ranked(shown(slot, ("F",)), theme)
    paid = ranked(shown(slot, ("V", "P")), theme)
    if level <= 8:
        hi = free[0]
        lo = rng.choice(free[1:4])
        opts = [hi, lo, paid[0]]
        rng.shuffle(opts)
        return opts, pk_pool(slot, opts)
    # the strongest option comes before the second paid one, so it is the one behind a video
    b = paid[0]
    c = next((i for i in paid[1:] if by_id[i]["Score"] < by_id[b]["Score"]), paid[1])
    a = free[0] if level <= 16 else rng.choice(free[1:4])
    opts = [b, c]
    opts.insert(rng.randrange(3), a)
    return opts, pk_pool(slot, opts)

def pk_pool(slot, opts):
    pool = [i for i in shown(slot) if i not in opts]
    pool += [i for i in suit_items_by_slot(slot) if i not in pool]
    rng.shuffle(pool)
    return (pool + opts)[:max(6, min(8, len(pool)))]

def suit_items_by_slot(slot):
    return [i for pid in (40001, 40002, 40003, 40004, 40005, 40006, 40007) for i in suit_items[pid] if by_id[i]["SlotID"] == slot]

pk_rows = []
for L, steps in enumerate(PK_STEPS, start=1):
    dress, pools = [], []
    for s in steps:
        o, p = pk_options(s, L)
        assert len(p) >= 6, (L, s)
        dress.append(J(o)); pools.append(J(p))
    bonus = 12 if L <= 3 else 10 if L <= 8 else 3 if L <= 16 else 1
    title = str(2001 + L - 1)
    theme = "theme%d_%s_%s" % ((L - 1) % 9 + 1, title, 2101 + (L - 1) % 3)
    opp = 20001 + (L - 1) % 16
    talk = "201_202" if L % 2 else "203_204"
    pk_rows.append((L, theme, int(title), (L - 1) % 9 + 1, "10000_%d" % opp, bonus, "&".join(dress), "&".join(pools),
                    1 if L % 2 else 2, "102_106", talk))

# ---------------------------------------------------------------- comments
for k, pair in enumerate(COMMENTS): term(5001 + k, pair)
ct = lambda idx: [5001 + i for i in idx]
comment_rows = [
    (1, J(ct(list(range(0, 35)) + list(range(38, 52)))), 25, "1_45&2_30&3_15&12_10"),
    (2, J(ct(list(range(38, 52)) + list(range(0, 22)))), 30, "1_40&2_30&3_18&12_12"),
    (3, J(ct(list(range(0, 38)) + list(range(61, 64)))), 35, "1_45&2_30&3_15&12_10"),
    (888, J(ct(list(range(52, 64)) + list(range(0, 20)))), 20, "1_60&2_30&3_10"),
]

# ---------------------------------------------------------------- solo-live levels
for k, pair in enumerate(SOLO_TASKS): term(3001 + k, pair)
def best_free(slot):
    c = [by_id[i]["Score"] for i in shown(slot, ("F",))]
    return max(c) if c else 0
FREE_MAX = (best_free(2) + best_free(3) + best_free(4) + max(best_free(5), best_free(6) + max(best_free(8), best_free(9)))
            + sum(best_free(s) for s in (7, 10, 11, 12, 13, 14, 15, 16)))
live_rows = []
for L in range(1, 17):
    theme = SOLO_THEMES[L - 1]
    kinds = ("F",) if L <= 5 else ("F", "V")
    def cands(slot):
        return shown(slot, kinds) + (suit_items_by_slot(slot) if L > 10 else [])
    # slots with pieces that fit the theme first; never a dress together with a top or a bottom
    slots = sorted([2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15], key=lambda s: (-max(fit(i, theme) for i in cands(s)), rng.random()))
    chosen = []
    for sl in slots:
        if len(chosen) == 3 + min(3, L // 4): break
        if sl == 5 and set(chosen) & {6, 8, 9}: continue
        if sl in (6, 8, 9) and 5 in chosen: continue
        if sl in (8, 9) and set(chosen) & {8, 9}: continue
        chosen.append(sl)
    rec = [ranked(cands(sl), theme)[0] for sl in chosen]
    request = 70 + 13 * (L - 1)
    free_reach = FREE_MAX + 5 * sum(1 for i in rec if by_id[i]["kind"] == "F")
    if L <= 5: assert request <= 0.8 * free_reach, (L, request, free_reach)
    complete = request + 20 + 2 * L
    reward = 20 + 4 * L
    acts = [31 + a for a in sorted(rng.sample(range(8), 4 + min(2, L // 6)))]
    live_rows.append((L, (L - 1) % 6 + 1, 3001 + L - 1, J(rec), len(rec), request, complete, reward, 3, J(acts), greet[(L - 1) % len(greet)]))

# ---------------------------------------------------------------- everything else
FANS = [150, 600, 1500, 3000, 5500, 9000, 14000, 21000, 30000, 42000]
trophy_rows, prev = [], 0
for k, t in enumerate(FANS, start=1):
    trophy_rows.append((k, k, 30000 + k, "%d_%d_%d" % (t, k, t), "%d_%d_%d" % (t - prev, k, t - prev))); prev = t

shop_rows = [(1, 1, int(NAME_TERM[40001]), 40001, 2, "video"), (2, 2, int(NAME_TERM[40002]), 40002, 300, "diamond"),
             (3, 3, int(NAME_TERM[40003]), 40003, 3, "video"), (4, 4, int(NAME_TERM[40004]), 40004, 600, "diamond"),
             (5, 5, int(NAME_TERM[40005]), 40005, 5, "video"), (6, 6, int(NAME_TERM[40006]), 40006, 1000, "diamond"),
             (7, 7, int(NAME_TERM[40007]), 40007, 1500, "diamond")]

prizes = [i for s in sorted(loose_ids) for i in loose_ids[s] if by_id[i]["kind"] == "R"] + \
         [i for s in (2, 5, 10) for i in loose_ids[s] if by_id[i]["kind"] == "V"][:6]

gift_rows = [(1, 0, 1, -1, "gift_effect_1", 0, "star"), (2, 0, 2, -1, "gift_effect_2", 0, "star"),
             (3, 0, 5, 1, "gift_effect_3", 2, "get_item"), (4, 1, 0, 1, "gift_effect_4", 3, "face_shinning"),
             (5, 1, 0, 1, "gift_effect_5", 3, "face_shinning"), (6, 0, 0, 1, "gift_effect_6", 2, "star"),
             (7, 0, 0, 1, "gift_effect_7", 2, "star"), (8, 1, 0, 1, "gift_effect_8", 3, "face_shinning"),
             (9, 1, 0, 1, "gift_effect_9", 3, "face_shinning"), (10, 0, 0, 1, "gift_effect_10", 2, "star"),
             (11, 0, 0, 1, "gift_effect_11", 2, "star"), (12, 0, 10, 1, "gift_effect_12", 2, "get_item")]

COLORS = [("FFEDE3", 1), ("FCDCC8", 1), ("F5CBB0", 1), ("EDB995", 1), ("DDA27A", 1), ("C98A62", 1), ("A86B4A", 1),
          ("7E4E36", 1), ("F9D7DA", 0), ("E3D6F3", 0)]

NAMES = ["Lily", "Mochi", "Nana", "Coco", "Yuki", "Momo", "Kiki", "Luna", "Mia", "Ruby", "Sunny", "Poppy", "Bella",
         "Hazel", "Ivy", "Aria", "Chloe", "Daisy", "Emma", "Fiona", "Gigi", "Hana", "Iris", "Jade", "Kira", "Lulu",
         "Maya", "Nova", "Olive", "Pearl", "Rosie", "Skye", "Tina", "Vivi", "Willow", "Zoe", "Candy_Pop", "PeachTea",
         "BerryBliss", "StarryNana", "小鹿", "糖糖", "奶茶", "桃子", "小雨", "星星", "兔兔", "布丁", "团子", "芋圆",
         "月亮", "小鱼", "橘子", "暖暖", "甜甜", "果冻", "樱桃", "阿紫", "小满", "七七", "云朵", "豆豆", "柚子", "可可",
         "棉花糖", "小美", "花花", "露露", "甜心", "乐乐", "蜜桃", "小熊", "泡芙", "琪琪", "朵朵", "米粒", "小葵", "圆圆",
         "诺诺", "糯米"]

LANGS = [("Afrikaans","Afrikaans"),("Arabic","العربية"),("Basque","Euskara"),("Belarusian","Беларуская"),
 ("Bulgarian","Български"),("Catalan","Català"),("Chinese","中文"),("Czech","Čeština"),("Danish","Dansk"),
 ("Dutch","Nederlands"),("English","English"),("Estonian","Eesti"),("Faroese","Føroyskt"),("Finnish","Suomi"),
 ("French","Français"),("German","Deutsch"),("Greek","Ελληνικά"),("Hebrew","עברית"),("Hungarian","Magyar"),
 ("Icelandic","Íslenska"),("Indonesian","Bahasa Indonesia"),("Italian","Italiano"),("Japanese","日本語"),
 ("Korean","한국어"),("Latvian","Latviešu"),("Lithuanian","Lietuvių"),("Norwegian","Norsk"),("Polish","Polski"),
 ("Portuguese","Português"),("Romanian","Română"),("Russian","Русский"),("SerboCroatian","Srpskohrvatski"),
 ("Slovak","Slovenčina"),("Slovenian","Slovenščina"),("Spanish","Español"),("Swedish","Svenska"),("Thai","ไทย"),
 ("Turkish","Türkçe"),("Ukrainian","Українська"),("Vietnamese","Tiếng Việt"),("ChineseSimplified","简体中文"),
 ("ChineseTraditional","繁體中文"),("Unknown","English")]
JSON = {"Chinese": "Chinese", "ChineseSimplified": "Chinese", "ChineseTraditional": "Chinese", "English": "English", "Unknown": "English"}

rating_suit = 50001
constants = [
    (1, "StarRewardItems", J(suit_items[rating_suit])),
    (2, "DefaultHeadIcon", "0_1"),
    (4, "PlayerCharacter", "10000"),
    (6, "StartDiamonds", "200"),
    (7, "PkChooseSeconds", "5"),
    (8, "PkRivalThinkTenths", "12_15_18_22_26_30_36_42_55"),
    (9, "HubPoses", "1&11_12_13_14"),
    (10, "PkLevelCount", str(len(pk_rows))),
    (12, "PkResultAnimation", "120"),
    (14, "RandomAlwaysDress", "1_2_3_4_5_10"),
    (15, "RandomAlwaysTopBottoms", "1_2_3_4_6_8_10"),
    (16, "RandomAlwaysTopSkirt", "1_2_3_4_6_9_10"),
    (17, "RandomHalfChance", "7_11_12_13_14_15"),
    (18, "DressingActions", "21_22_23"),
    (19, "PhotoBackgrounds", "0_1_2_3_4_5_6_7_8_9"),
    (20, "StarRewardSuit", str(rating_suit)),
    (22, "SoloLevelCount", str(len(live_rows))),
]

slot_rows = []
DEFAULTS = {2: str(BASE[2]), 3: str(BASE[3]), 4: str(BASE[4]), 5: "%d&%d" % (CAMISOLE, BRIEFS), 6: str(CAMISOLE),
            8: str(BRIEFS), 9: str(BRIEFS)}
UNDRESS = {1: "1", 5: "5_6_8_9", 6: "6_5", 8: "8_5_9", 9: "9_5_8"}
for s in range(1, 17):
    slot_rows.append((s, SLOTS[s], FULLBODY.get(s, 0), DEFAULTS.get(s, "0"), UNDRESS.get(s, str(s)), "0"))

# ---------------------------------------------------------------- write
write("default_language", ["id", "country", "jsonName", "showName"],
      [(k + 1, n, JSON.get(n, n), show) for k, (n, show) in enumerate(LANGS)])
write("Constant", ["id", "StringID", "Param1"], constants)
F = ["id", "SuitID", "SlotID", "UnlockType", "Score", "Cost", "Show", "DressupIcon", "IPDressup", "ShowAD"]
write("DressUp", F, [[it[f] for f in F] for it in items])
write("MoveAnime", ["id", "ImgID", "MoveAnimeID", "IsLoop", "ChatID", "ShowChance"], anims)
write("People", ["id", "Name", "DefaultMoveAnine", "InitialDressUp", "Body"], people)
write("Slot", ["id", "SlotName", "FullBody", "DefaultItem", "UndressType", "DressupScore"], slot_rows)
write("PKLevel", ["id", "TopicTheme", "TitleID", "Img", "CharacterID", "PlayerBonus", "DressupID", "RandomID", "Comment", "Animation", "Bubble"], pk_rows)
write("Chat", ["id", "Language"], sorted(chat_rows))
write("Comment", ["id", "LanguageList", "Chance", "GiftPool"], comment_rows)
# Each name belongs to one language's list: players meet names of the language they play in.
write("RandomName", ["id", "Name", "Language"],
      [(k + 1, n, "Chinese" if any(ord(c) > 0x2E80 for c in n) else "English") for k, n in enumerate(NAMES)])
write("RandomFans", ["id", "Fans", "Values"], [(1, 100, "5_60"), (2, 500, "20_180"), (3, 2000, "60_500"), (4, 10000, "150_1800"),
      (5, 50000, "500_6000"), (6, 2147483647, "1000_20000")])
write("ClashEquip", ["id", "equipped", "unload"], [("coat_body", "lsts_body", "lsts_armR_up#lsts_armR_down#lsts_armL_up#lsts_armL_down")])
write("Color", ["id", "Color", "IsRandomColor"], [(k + 1, c, r) for k, (c, r) in enumerate(COLORS)])
write("LiveQuest", ["id", "BackImg", "LanguageID", "DressupID", "Quantity", "Request", "Complete", "Reward", "Comment", "Animation", "Bubble"], live_rows)
write("Gift", ["id", "Mask", "Value", "ShowType", "ShowTypeParam", "ShowTime", "Sound"], gift_rows)
write("Purchase", ["id", "StringID", "ProductType", "PriceOri", "PriceDis", "IsConsumable"],
      [(1, "com.brivo.mirelle.vip.week", 2, "$2.99", "$1.99", 0), (2, "com.brivo.mirelle.diamonds.600", 0, "$4.99", "", 1),
       (3, "com.brivo.mirelle.vip.year", 2, "$29.99", "$19.99", 0), (4, "com.brivo.mirelle.diamonds.1500", 0, "$9.99", "", 1)])
write("Trophy", ["id", "ImageID", "PeopleID", "FanRec", "Stage"], trophy_rows)
write("DressShop", ["id", "ImageID", "NameID", "PeopleID", "Price", "Unlock"], shop_rows)
write("DressupReward", ["id", "RewardID", "DiamondInput"], [(1, J(prizes), 4)])

os.makedirs(I18N, exist_ok=True)
with open(os.path.join(I18N, "languages.csv"), "w", newline="", encoding="utf-8") as f:
    w = csv.writer(f, lineterminator="\n"); w.writerow(["name", "code", "enabled"])
    w.writerow(["Chinese", "zh", 1]); w.writerow(["English", "en", 1])
with open(os.path.join(I18N, "terms.csv"), "w", newline="", encoding="utf-8") as f:
    w = csv.writer(f, lineterminator="\n"); w.writerow(["term", "zh", "en"])
    for t in sorted(terms, key=lambda x: int(x)): w.writerow([t, terms[t][0], terms[t][1]])

print("items", len(items), "people", len(people), "pk", len(pk_rows), "solo", len(live_rows), "terms", len(terms), "free max", FREE_MAX)
