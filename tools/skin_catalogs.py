#!/usr/bin/env python3
"""Writes the branch and theme skin catalogs (assets/catalogs/branch_skin_database.json and
theme_skin_database.json): the rows already there are kept as they are, and every later theme id gets its
branch row and theme row from the table below, with the pictures tools/Roost.ArtTool paints for it.
Names are checked against the GiftType and TypePackIAP enumerations.

A reward kind shares its number with a second name for the values 97 to 141; rows and packs name their kind,
and grants resolve by that name, so rows on one number each keep their own kind. The check at the end refuses
a catalog where two rows are granted by one kind name.

Every row has a pack of its own (a shop cell finds its row again by it): a row the table gives no pack, a skin
got by several videos or from an event, takes the pack named after its kind ("BranchFlash" -> "BranchFlashPack",
"BirdSkinIAP_7_1" -> "BirdSkinIAP_7_1_Pack"); tools/pack_catalogs.py then lists those packs. The check at the
end refuses a catalog where two rows of one catalog share a pack.

    python3 tools/skin_catalogs.py
"""
import json
import os
import re

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
def names(p):
    out = {}
    for m in re.finditer(r'^\s*([A-Za-z_0-9]+)\s*=\s*(\d+)\s*,', open(os.path.join(ROOT, p)).read(), re.M):
        out.setdefault(m.group(1), int(m.group(2)))
    return out
gift = names('src/Roost.Game/data/GiftType.cs')
packs = names('src/Roost.Game/shop/TypePackIAP.cs')
themes = names('src/Roost.Game/shop/ThemeType.cs')
doors = {int(m.group(1)): m.group(2) for m in re.finditer(r'\[(\d+)\] = [TL]\(Material\.\w+, DoorKind\.(\w+)', open(os.path.join(ROOT, 'src/Roost.Game/app/Art/HousePainter.cs')).read())}
looks = {int(m.group(1)): m.group(2) for m in re.finditer(r'\[(\d+)\] = L\("(\w+)"', open(os.path.join(ROOT, 'src/Roost.Game/app/Art/ThemeLooks.cs')).read())}
def own_pack(kind):
    """The pack named after a kind, for a row the table gives none."""
    name = kind + ("_Pack" if kind[-1].isdigit() else "Pack")
    assert name in packs, "no pack %s for %s in TypePackIAP" % (name, kind)
    return name
OPEN = {"Planks": "PullOutSide", "SlideUp": "PullUp", "Double": "OpenOut", "Slab": "PullInSide", "Shutter": "PullDown"}

# id: (branch kind, branch pack, theme kind, theme pack, how it is obtained, videos); None = no row of that kind
VIDEO, INAPP, SPECIAL, EVENT = "Video", "Inapp", "SpecialVideo", "Event"
def hero(n, branch=True, theme=True):
    return ("Branch%s" % n if branch else None, "Branch%sPack" % n if branch else None,
            "Theme%s" % n if theme else None, "Theme%sPack" % n if theme else None, INAPP, 0)
TABLE = {
    2: (None, None, "CandyTheme", "CandyThemePack", VIDEO, 1),
    3: (None, None, "ChinaTheme", "ChinaThemePack", VIDEO, 1),
    5: ("HawaiiBranch", "BranchSkin_5_Pack", "HawaiiTheme", "HawaiiThemePack", VIDEO, 1),
    6: ("HylapBranch", "BranchSkin_6_Pack", "HylapTheme", "HylapThemePack", VIDEO, 1),
    7: ("JapanBranch", "BranchSkin_7_Pack", "JapanTheme", "JapanThemePack", VIDEO, 1),
    8: ("SpringBranch", "BranchSkin_8_Pack", "SpringTheme", "SpringThemePack", VIDEO, 1),
    9: ("SummerBranch", "BranchSkin_9_Pack", None, None, VIDEO, 1),
    10: ("WinterBranch", "BranchSkin_10_Pack", None, None, VIDEO, 1),
    11: hero("Wanda"), 13: hero("Aquaman"), 14: hero("Rocket"), 15: hero("BlackPanther"), 16: hero("Loki"),
    17: hero("WonderWoman"), 18: hero("Jasmine"),
    19: ("BranchFlash", None, "ThemeFlash", None, SPECIAL, 5),
    20: ("BranchJoker", None, "ThemeJoker", None, SPECIAL, 6),
    21: ("BranchGwenpool", None, "ThemeGwenpool", None, SPECIAL, 5),
    23: hero("Rainbow"), 24: hero("Magician"),
    25: hero("Mario"), 26: hero("Viking"), 27: hero("Cowboy"), 28: hero("Dungeon"), 29: hero("Dragon"),
    30: hero("Chef"), 31: hero("Ghost"), 32: hero("Maroc"), 33: hero("China_2"), 34: hero("Egypt"),
    35: ("BranchhRome", "BracnhRomePack", "ThemeRome", "ThemeRomePack", INAPP, 0),
    36: hero("Witch"), 37: hero("Dracula"), 38: hero("ShoppingGirl"), 39: hero("FireFighter"), 40: hero("Police"),
    41: hero("Matador"), 42: hero("Mechanic"), 43: hero("Death"),
    44: (None, None, "ThemeChristmasSanta", "ThemeChristmasSantaPack", INAPP, 0),
    45: (None, None, "ThemeChristmasElf", "ThemeChristmasElfPack", INAPP, 0),
    46: ("BranchChristmasReindeer", "BranchChristmasReindeerPack", "ThemeChristmasReindeer", "ThemeChristmasReindeerPack", INAPP, 0),
    47: hero("Astronaut"), 48: hero("Pirate"),
    49: ("EventTripleBirdBranch", None, "EventTripleBirdTheme", None, EVENT, 0),
    50: ("ParkBranch", None, "ParkTheme", None, SPECIAL, 3),
    51: ("MoonlightBranch", None, "MoonlightTheme", None, SPECIAL, 4),
    52: ("GreeceBranch", None, "GreeceTheme", None, SPECIAL, 3),
    53: ("NederlandBranch", None, "NederlandTheme", None, SPECIAL, 3),
    54: ("DesertBranch", None, "DesertTheme", None, SPECIAL, 4),
    # The branches of 55 to 60 were written before this table; their themes come with it.
    56: (None, None, "AquaTheme", None, SPECIAL, 3),
    57: (None, None, "DrStrangeTheme", None, SPECIAL, 4),
    58: (None, None, "AsgardTheme", None, SPECIAL, 4),
    59: (None, None, "BatmanTheme", None, SPECIAL, 5),
    60: (None, None, "StarkTowerTheme", None, SPECIAL, 5),
    61: ("EventConnectBirdBranch", None, "EventConnectBirdTheme", None, EVENT, 0),
}

def house(skin):
    part = lambda piece, y: {"icon": "Art/Houses/Skin%d/%s" % (skin, piece), "scale": {"X": 1, "Y": 1}, "offset": {"X": 0, "Y": y}}
    return [part("House", -30), part("Roof", 114)]

def branch_row(i, kind, pack, buy, watch):
    assert kind in gift, kind
    assert i in doors, "no painted trunk house for branch skin %d" % i
    art = lambda piece: "Art/Branches/Skin%d/%s" % (i, piece)
    row = {"id": i, "branchType": kind, "typeBuy": buy, "timeWatch": watch}
    pack = pack or own_pack(kind)
    assert pack in packs, pack
    row["typePack"] = pack
    row.update({"standing": art("Standing"), "frame": art("Frame"), "inner": art("Inner"), "outer": art("Outer"),
                "maskDoor": art("Mask"), "specialMask": False, "openType": OPEN[doors[i]]})
    if doors[i] == "Double":
        row.update({"leftDoor": art("LeftDoor"), "rightDoor": art("RightDoor")})
    row["prefabHouse"] = "Skins/Houses/%d" % i
    row["listLeft"] = house(i)
    row["listRight"] = house(i)
    for n, size in ((4, "Branch_4"), (5, "Branch_5"), (6, "Branch_6")):
        row["branch%d" % n] = {"typeBranch": size, "icon": art("Standing")}
    return row

def theme_row(i, kind, pack, buy, watch):
    assert kind in gift, kind
    assert i in looks, "no painted look for theme %d" % i
    row = {"id": i, "themeType": kind, "typeBuy": buy, "timeWatch": watch}
    pack = pack or own_pack(kind)
    assert pack in packs, pack
    row["typePack"] = pack
    row.update({"prefab": "Skins/Theme/%d/Back" % i, "prefabFront": "Skins/Theme/%d/Front" % i,
                "icon": "Art/Themes/%s/Icon" % looks[i]})
    return row

def with_pack(row, kind_key):
    """The row with its own pack, put where the table's rows carry it (after the way of buying)."""
    if row.get("typePack"):
        return row
    out = {}
    for k, v in row.items():
        out[k] = v
        if k == "timeWatch" and kind_key == "themeType" or k == "typeBuy" and kind_key in ("branchType", "birdType"):
            out["typePack"] = own_pack(row[kind_key])
    if "typePack" not in out:
        out["typePack"] = own_pack(row[kind_key])
    return out

def write(name, key, make, col):
    path = os.path.join(ROOT, 'assets/catalogs', name)
    rows = json.load(open(path))[key]
    kept = [r for r in rows if r["id"] not in TABLE or TABLE[r["id"]][col] is None]
    kind_key = "branchType" if key == "listBranchSkinData" else "themeType"
    kept = [with_pack(r, kind_key) for r in kept]
    for r in kept:
        # Shop cells show the first backdrops by their small pictures
        if (r.get("icon") or "").startswith("Art/Backgrounds/") and "/Icons/" not in r["icon"]:
            r["icon"] = r["icon"].replace("Art/Backgrounds/", "Art/Backgrounds/Icons/")
    new = [make(i, *TABLE[i][col:col + 2], TABLE[i][4], TABLE[i][5]) for i in sorted(TABLE) if TABLE[i][col] is not None]
    # Later ids replace their earlier rows; the first rows keep their order
    out = [r for r in kept if r["id"] not in {n["id"] for n in new}] + new
    out.sort(key=lambda r: (r["id"] not in {x["id"] for x in kept}, r["id"] if r["id"] not in {x["id"] for x in kept} else 0))
    open(path, 'w').write(json.dumps({key: out}, indent=2) + "\n")
    return out

branches = write('branch_skin_database.json', 'listBranchSkinData', branch_row, 0)
themes_out = write('theme_skin_database.json', 'listThemeSkinData', theme_row, 2)

# Bird skins. A dressed-up look (tools/Roost.ArtTool paints it from BirdOutfits.cs) is worn as its idSkin by one
# bird colour (idBird = colour id + 1); the others reuse the little hats of skin 1 to 7.
outfits = {m.group(2): int(m.group(1)) for m in re.finditer(r'\[(\d+)\] = O\("(\w+)"', open(os.path.join(ROOT, 'src/Roost.Game/app/Art/BirdOutfits.cs')).read())}
ACCESSORY = ["PartyHat", "Crown", "Flower", "Bow", "Cap", "Headphones", "Leaf"]  # idSkin 1 to 7
GEM = "Gem"
def themed(n, bird, buy=INAPP, watch=0, kind=None, pack=True):
    kind = kind or "BirdSkin%s" % n
    return (n, bird, kind, (kind + "Pack") if pack is True else pack, buy, watch)
BIRDS = [
    # name (look), idBird, kind, pack, how it is obtained, videos
    themed("Rainbow", 9), themed("Magician", 6), themed("Mario", 1), themed("Viking", 4), themed("Cowboy", 11),
    themed("Dungeon", 12), themed("Dragon", 3), themed("Chef", 8), themed("Ghost", 8), themed("Maroc", 2),
    themed("China_2", 1), themed("Egypt", 6), themed("Rome", 4),
    themed("IronMan", 1, SPECIAL, 4, pack=None), themed("Captain", 6, SPECIAL, 4, pack=None), themed("DrStrange", 10, SPECIAL, 5, pack=None),
    themed("Loki", 3, SPECIAL, 5, pack=None), themed("Batman", 12, SPECIAL, 6, pack=None), themed("Aqua", 7, SPECIAL, 4, pack=None),
    themed("Rocket", 5, SPECIAL, 4, pack=None), themed("Flash", 1, SPECIAL, 5, pack=None), themed("Gwenpool", 2, SPECIAL, 5, pack=None),
    themed("Witch", 10), themed("Dracula", 12), themed("ShoppingGirl", 2),
    themed("Santa", 1, kind="BirdSkinChristmasSanta"), themed("Elf", 3, kind="BirdSkinChristmasElf"),
    themed("Reindeer", 5, GEM, kind="BirdSkinChristmasReindeer"),
    themed("FireFighter", 1), themed("Police", 6), themed("Matador", 12), themed("Mechanic", 7), themed("Death", 11),
    themed("Astronaut", 9), themed("Pirate", 11),
]
# Skins that wear one of the little hats: (idBird, idSkin, kind, pack, how, videos)
HATS = [(n, 1, "BirdSkin_%d_1" % n, "BirdSkin_%d_1_Pack" % n, VIDEO, 1) for n in range(7, 11)] + [
    (7, 4, "BirdSkinIAP_7_1", None, EVENT, 0), (8, 5, "BirdSkinIAP_8_1", None, EVENT, 0),
    (9, 7, "BirdSkinIAP_9_1", None, EVENT, 0), (10, 4, "BirdSkinIAP_10_1", None, EVENT, 0),
    (8, 2, "CatSkinIAP_8_1", "CatSkinIAP_8_1_Pack", INAPP, 0), (11, 2, "CatSkinIAP_9_1", "CatSkinIAP_9_1_Pack", INAPP, 0),
    (12, 2, "CatSkinIAP_10_1", "CatSkinIAP_10_1_Pack", INAPP, 0),
]

def bird_row(id_bird, id_skin, kind, pack, buy, watch, icon):
    assert kind in gift, kind
    row = {"birdSkin": {"idBird": id_bird, "idSkin": id_skin}, "birdType": kind, "typeBuy": buy}
    pack = pack or own_pack(kind)
    assert pack in packs, pack
    row["typePack"] = pack
    row.update({"icon": icon, "timeWatch": watch})
    return row

bird_path = os.path.join(ROOT, 'assets/catalogs/bird_skin_database.json')
bird_rows = json.load(open(bird_path))["listBirdSkinData"]
new_birds = []
for name, id_bird, kind, pack, buy, watch in BIRDS:
    assert name in outfits, "no painted look %s" % name
    new_birds.append(bird_row(id_bird, outfits[name], kind, pack, buy, watch, "Art/Birds/Skins/%s" % name))
for id_bird, id_skin, kind, pack, buy, watch in HATS:
    new_birds.append(bird_row(id_bird, id_skin, kind, pack, buy, watch, "Art/Birds/Accessories/%s" % ACCESSORY[id_skin - 1]))
ident = lambda r: (r["birdSkin"]["idBird"], r["birdSkin"]["idSkin"])
fresh = {ident(r) for r in new_birds}
bird_rows = [with_pack(r, "birdType") for r in bird_rows if ident(r) not in fresh] + new_birds
assert len({ident(r) for r in bird_rows}) == len(bird_rows), "two bird rows share an identity"
# Each bird row's preview: the bird wearing the skin (SkinTemplates registers "Skins/Bird/<idBird>/<idSkin>").
def with_animation(row):
    out = {}
    for k, v in row.items():
        if k == "animation":
            continue
        out[k] = v
        if k == "typePack":
            out["animation"] = "Skins/Bird/%d/%d" % ident(row)
    return out
bird_rows = [with_animation(r) for r in bird_rows]
open(bird_path, 'w').write(json.dumps({"listBirdSkinData": bird_rows}, indent=2) + "\n")

# Every kind name granted by at most one row of the three catalogs
seen = {}
for r in bird_rows:
    seen.setdefault(r["birdType"], []).append("bird %s" % r["birdSkin"])
for r in branches:
    seen.setdefault(r["branchType"], []).append("branch %d" % r["id"])
for r in themes_out:
    seen.setdefault(r["themeType"], []).append("theme %d" % r["id"])
clash = {k: n for k, n in seen.items() if len(n) > 1}
# Every row of a catalog has a pack no other row of that catalog has
for label, rows in (("bird", bird_rows), ("branch", branches), ("theme", themes_out)):
    own = [r["typePack"] for r in rows]
    assert len(own) == len(set(own)), (label, sorted({p for p in own if own.count(p) > 1}))
assert not clash, clash
assert all(k in gift for k in seen), [k for k in seen if k not in gift]
ids = set(themes.values())
assert all(r["id"] in ids for r in branches + themes_out)
print("%d bird rows, %d branch rows, %d theme rows" % (len(bird_rows), len(branches), len(themes_out)))
