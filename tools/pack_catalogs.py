#!/usr/bin/env python3
"""Writes the pack catalogs: assets/catalogs/iap_database.json (the packs sold for money and the others),
assets/catalogs/currency_pack_database.json (the currency shop's rows), assets/catalogs/sale_pack_database.json
(the timed sale packs) and assets/store_listing.json (the local store's price list, which also holds each sale
pack's regular-price twin and second id). Names are checked against the TypePackIAP and GiftType enumerations.

    python3 tools/pack_catalogs.py
"""
import json
import os
import re

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
def names(p):
    out={}
    for m in re.finditer(r'^\s*([A-Za-z_0-9]+)\s*=\s*(\d+)\s*,', open(p).read(), re.M):
        out.setdefault(m.group(1), int(m.group(2)))
    return out
tp=names(os.path.join(ROOT, 'src/Roost.Game/shop/TypePackIAP.cs'))
gt=names(os.path.join(ROOT, 'src/Roost.Game/data/GiftType.cs'))
APP = "com.roost.game"
inapp, notinapp, listing = [], [], []
def pack(name, ptype, typeBuy, short, items, price_text="", price=0, icon="", isSale=False, idSale="", percent=0.0, title=None):
    assert name in tp, name
    for k in items: assert k in gt, (name, k)
    row = {"namePack": title or re.sub(r'(?<!^)(?=[A-Z])', ' ', name.replace('_Pack','').replace('Pack','').replace('_',' ')).strip(),
           "type": name, "productType": ptype, "typeBuy": typeBuy, "shortID": short,
           "itemsResult": items, "defaultPrice": price_text, "price": price, "tittle": "", "iconPath": icon,
           "isSale": isSale, "idSale": idSale, "percentSale": percent}
    return row
def real(name, ptype, short, items, usd, icon="", sale_pct=0, title=None, listed=True):
    price_text = "$%.2f" % usd
    isSale = sale_pct > 0
    r = pack(name, ptype, "Inapp", short, items, price_text, 0, icon, isSale, short if isSale else "", float(sale_pct), title)
    inapp.append(r)
    if listed:
        pid = APP + "." + short
        listing.append({"id": pid, "title": r["namePack"], "price": usd})
        if isSale:
            regular = round(usd / (1 - sale_pct / 100.0) + 0.005, 0) - 0.01
            listing.append({"id": pid + ".sale", "title": r["namePack"], "price": regular})
            listing.append({"id": pid + "._sale." + short, "title": r["namePack"], "price": usd})
def other(name, typeBuy, short, items, price=0, icon="", title=None):
    # Not a store product, but its bought flag is keyed by its id: each pack has one of its own.
    short = short or "pack_" + re.sub(r'(?<!^)(?=[A-Z])', '_', name).replace('__', '_').lower()
    notinapp.append(pack(name, "Consumable", typeBuy, short, items, "", price, icon, title=title))

# Ad removal
real("NoAdsPack", "NonConsumable", "no_ads", {"RemoveAds": 1}, 2.99, "Art/Shop/NoAds", title="No Ads")
real("NoAdsCoinPack", "NonConsumable", "no_ads_coin", {"RemoveAds": 1, "Coin": 5000}, 4.99, "Art/Shop/NoAds", title="No Ads + 5,000 Coins")
# Currency shop: gems for money with their one-time offers
gems = [(20, 0.99), (100, 4.99), (250, 9.99), (500, 19.99), (1500, 49.99), (3000, 99.99)]
for i, (n, usd) in enumerate(gems):
    icon = "Art/Shop/Gems%d" % (i + 1)
    real("Gem%d_Pack" % n, "Consumable", "gem_%d" % n, {"Gem": n}, usd, icon, title="%s Gems" % format(n, ","))
for i, (n, usd) in enumerate(gems):
    icon = "Art/Shop/Gems%d" % (i + 1)
    real("Offer_Gem%d_Pack" % n, "Consumable", "gem_%d_offer" % n, {"Gem": n * 2}, usd, icon, title="%s Gems (first purchase)" % format(n * 2, ","))
# Coin packs for money
coins = [(2000, 0.99), (6000, 2.99), (15000, 5.99), (40000, 14.99), (100000, 29.99), (250000, 59.99)]
for i, (n, usd) in enumerate(coins):
    real("Pack_Coin_%d" % (i + 1), "Consumable", "coin_%d" % (i + 1), {"Coin": n}, usd, "Art/Shop/Coins%d" % min(3, i // 2 + 1), title="%s Coins" % format(n, ","))
# Versus tickets and care tickets
for i, (n, usd) in enumerate([(5, 0.99), (15, 2.99), (40, 5.99)]):
    real("Pack_Tickit_%d" % (i + 1), "Consumable", "ticket_%d" % (i + 1), {"Tickit": n}, usd, "Art/Shop/Ticket", title="%d Tickets" % n)
for i, (n, usd) in enumerate([(5, 0.99), (15, 2.99)]):
    real("Tickit_Play_With_Bird_Home_Decor_Pack_%d" % (i + 1), "Consumable", "care_ticket_%d" % (i + 1), {"TickitPlayWithBirdHomeDecor": n}, usd, "Art/Shop/Ticket", title="%d Care Tickets" % n)
# Timed sale packs
real("StarterPack", "NonConsumable", "starter_pack", {"CatSkinSpiderman": 1, "BranchSpiderman": 1, "ThemeSpiderman": 1, "Coin": 3000, "Gem": 50}, 1.99, "Art/Shop/Bundle", sale_pct=70, title="Starter Pack")
real("PremiumPack", "Consumable", "premium_pack", {"RandomSkin": 2, "RandomBranch": 1, "RandomTheme": 1, "Coin": 10000, "Gem": 300}, 9.99, "Art/Shop/Bundle", sale_pct=50, title="Premium Pack")
real("ThreeSkinBirdPack", "Consumable", "three_skin_bird_pack", {"RandomSkin": 3}, 4.99, "Art/Shop/PackThreeBirds", sale_pct=60, title="Three Bird Skins")
real("TwoBranchBackgroundPack", "Consumable", "two_branch_background_pack", {"RandomBranch": 2, "RandomTheme": 2}, 4.99, "Art/Shop/Bundle", sale_pct=50, title="Two Houses and Two Themes")
real("DoubleSaleItemPack", "Consumable", "double_sale_item_pack", {"AddBranch": 5, "Return": 10, "Coin": 5000}, 2.99, "Art/Shop/Bundle", sale_pct=50, title="Booster Bundle")
real("BigRemoveAdsPack", "Consumable", "big_remove_ads_pack", {"RemoveAds": 1, "Gem": 100, "Coin": 5000}, 3.99, "Art/Shop/NoAds", sale_pct=60, title="No Ads Bundle")
real("SaleWeekend_1_Pack", "Consumable", "sale_weekend_1_pack", {"RandomSkin": 3, "Gem": 50}, 5.99, "Art/Shop/PackThreeBirds", sale_pct=60, title="Sunday Bird Skins")
real("SaleWeekend_2_Pack", "Consumable", "sale_weekend_2_pack", {"RandomBranch": 1, "RandomTheme": 1, "Gem": 50}, 3.99, "Art/Shop/Bundle", sale_pct=50, title="Weekend House and Theme")
real("SaleWeekend_3_Pack", "Consumable", "sale_weekend_3_pack", {"RandomSkin": 1, "RandomBranch": 1, "RandomTheme": 1}, 4.99, "Art/Shop/Bundle", sale_pct=50, title="Weekend Set")
# Seasonal sale packs
real("HalloweenSalePack_1", "NonConsumable", "halloween_sale_pack_1", {"BirdSkinWitch": 1, "ThemeWitch": 1, "BranchWitch": 1, "Gem": 100}, 4.99, "Art/Shop/PackPumpkin", sale_pct=50, title="Halloween Witch Set")
real("HalloweenSalePack_2", "Consumable", "halloween_sale_pack_2", {"Gem": 200, "Coin": 20000}, 2.99, "Art/Shop/Gems4", sale_pct=50, title="Halloween Treats")
real("BlackFridaySalePack_1", "NonConsumable", "black_friday_sale_pack_1", {"BirdSkinShoppingGirl": 1, "ThemeShoppingGirl": 1, "BranchShoppingGirl": 1, "Gem": 150}, 4.99, "Art/Shop/PackTag", sale_pct=70, title="Black Friday Set")
real("BlackFridaySalePack_2", "Consumable", "black_friday_sale_pack_2", {"Gem": 300, "Coin": 30000}, 3.99, "Art/Shop/Gems5", sale_pct=70, title="Black Friday Deal")
real("ChristmasSalePack_1", "NonConsumable", "christmas_sale_pack_1", {"BirdSkinChristmasSanta": 1, "ThemeChristmasSanta": 1, "BranchChristmasSanta": 1}, 4.99, "Art/Shop/PackPresent", sale_pct=50, title="Santa Set")
real("ChristmasSalePack_2", "Consumable", "christmas_sale_pack_2", {"Gem": 250, "Coin": 25000}, 2.99, "Art/Shop/Gems4", sale_pct=50, title="Christmas Stocking")
real("ChristmasSalePack_3", "NonConsumable", "christmas_sale_pack_3", {"BirdSkinChristmasElf": 1, "ThemeChristmasElf": 1, "BranchChristmasElf": 1}, 4.99, "Art/Shop/PackPresent", sale_pct=50, title="Elf Set")

# Skin packs sold for money: one skin, house or theme each.
def spaced(n): return re.sub(r'(?<!^)(?=[A-Z])', ' ', n).replace('_', ' ')
KIND = {"bird": "Bird", "branch": "House", "theme": "Theme"}
# A skin pack is offered by the store only when a skin catalog row is granted by its kind (run tools/skin_catalogs.py
# first); the others keep their place in the list, whose order is saved, but cannot be bought for nothing.
shipped = set()
for f, key, field in (("bird_skin_database.json", "listBirdSkinData", "birdType"), ("branch_skin_database.json", "listBranchSkinData", "branchType"),
                      ("theme_skin_database.json", "listThemeSkinData", "themeType")):
    shipped |= {r[field] for r in json.load(open(os.path.join(ROOT, 'assets/catalogs', f)))[key]}
def skin_family(prefix_pack, prefix_gift, names_list, usd, kind):
    for n in names_list:
        p = prefix_pack(n); g = prefix_gift(n)
        if p in tp and g in gt:
            real(p, "NonConsumable", re.sub(r'(?<!^)(?=[A-Z])', '_', p.replace('Pack', '').replace('__', '_')).lower().strip('_'), {g: 1}, usd, "", title=spaced(n) + " " + KIND[kind], listed=g in shipped)
heroes = ["Wanda", "Spiderman", "Aquaman", "Rocket", "BlackPanther", "Loki", "WonderWoman", "Jasmine"]
skin_family(lambda n: "CatSkin%sPack" % n, lambda n: "CatSkin%s" % n, heroes, 1.99, "bird")
skin_family(lambda n: "Branch%sPack" % n, lambda n: "Branch%s" % n, heroes, 0.99, "branch")
skin_family(lambda n: "Theme%sPack" % n, lambda n: "Theme%s" % n, heroes, 0.99, "theme")
themes = ["Rainbow", "Magician", "Mario", "Viking", "Cowboy", "Dungeon", "Dragon", "Chef", "Ghost", "Maroc", "China_2", "Egypt", "Rome",
          "Witch", "Dracula", "ShoppingGirl", "FireFighter", "Police", "Matador", "Mechanic", "Death", "Astronaut", "Pirate"]
skin_family(lambda n: "BirdSkin%sPack" % n, lambda n: "BirdSkin%s" % n, themes, 1.99, "bird")
skin_family(lambda n: "Branch%sPack" % n, lambda n: "Branch%s" % n, themes, 0.99, "branch")
skin_family(lambda n: "Theme%sPack" % n, lambda n: "Theme%s" % n, themes, 0.99, "theme")
# The odd spellings of a few pack names.
for p, g, usd in [("BranchChrismasSantaPack", "BranchChristmasSanta", 0.99),
                  ("BirdSkinChristmasSantaPack", "BirdSkinChristmasSanta", 1.99), ("ThemeChristmasSantaPack", "ThemeChristmasSanta", 0.99),
                  ("BirdSkinChristmasElfPack", "BirdSkinChristmasElf", 1.99), ("ThemeChristmasElfPack", "ThemeChristmasElf", 0.99), ("BranchChristmasElfPack", "BranchChristmasElf", 0.99),
                  ("ThemeChristmasReindeerPack", "ThemeChristmasReindeer", 0.99), ("BranchChristmasReindeerPack", "BranchChristmasReindeer", 0.99)]:
    if p in tp and g in gt and not any(r["type"] == p for r in inapp):
        kind = "bird" if g.startswith("BirdSkin") else "branch" if g.startswith("Branch") else "theme"
        real(p, "NonConsumable", re.sub(r'(?<!^)(?=[A-Z])', '_', p.replace('Pack', '')).lower(), {g: 1}, usd, title=spaced(g.replace("BirdSkin", "").replace("Branch", "").replace("Theme", "")) + " " + KIND[kind], listed=g in shipped)

# The Rome house (its kind is spelt BranchhRome), kept after the rows above: the order of the list is saved.
real("BracnhRomePack", "NonConsumable", "bracnh_rome", {"BranchhRome": 1}, 0.99, title="Rome House", listed="BranchhRome" in shipped)
# The three later hero bird skins, after the rows above for the same reason.
for n in (8, 9, 10):
    g = "CatSkinIAP_%d_1" % n
    real(g + "_Pack", "NonConsumable", "cat_skin_iap_%d_1" % n, {g: 1}, 1.99, title="Hero Bird %d" % n, listed=g in shipped)
# Event turn packs: eggs that buy rounds of either event game (both games share the bought turns).
for p, short, n, usd in [("ConnectCatMiniGame_Pack_1", "event_eggs_5", 5, 0.99), ("ConnectCatMiniGame_Pack_2", "event_eggs_15", 15, 2.99)]:
    real(p, "Consumable", short, {"ConnectCatMiniGameEgg": n}, usd, "Art/Icons/ConnectCatMiniGameEgg", title="%d Event Eggs" % n)

# Packs without money: the default looks free, the video skins, houses and themes.
for i in range(1, 11):
    other("BirdSkin_%d_0_Pack" % i, "Free", "", {"BirdSkin_%d_0" % i: 1}, title="Bird %d" % i)
for i in range(1, 11):
    other("BirdSkin_%d_1_Pack" % i, "Video", "", {"BirdSkin_%d_1" % i: 1}, title="Bird %d Second Look" % i)
branches = ["Default", "Autumn", "Candy", "China", "Dark", "Hawaii", "Hylap", "Japan", "Spring", "Summer", "Winter"]
for i, n in enumerate(branches):
    other("BranchSkin_%d_Pack" % i, "Free" if i == 0 else "Video", "", {"%sBranch" % n: 1}, title="%s House" % n)
for i, n in enumerate(branches):
    other("%sThemePack" % n, "Free" if i == 0 else "Video", "", {"%sTheme" % n: 1}, title="%s Theme" % n)
# The reindeer bird skin is bought with gems (it shares its number with RandomSkin; the pack names it, and the
# grant resolves it by that name). Kept after the rows above: the order of the list is saved.
APPENDED_NOT_INAPP = [("BirdSkinChristmasReindeerPack", "Gem", {"BirdSkinChristmasReindeer": 1}, 300, "Reindeer Bird")]
# Currency shop: coins paid with gems, gems for videos (the offer twins are never sold: only real-money rows have offers).
for n, gemsPrice, icon in [(1000, 20, "Coins1"), (15000, 250, "Coins2"), (60000, 900, "Coins3")]:
    other("Coin%d_Pack" % n, "Gem", "", {"Coin": n}, gemsPrice, "Art/Shop/" + icon, title="%s Coins" % format(n, ","))
    other("Offer_Coin%d_Pack" % n, "Gem", "", {"Coin": n}, gemsPrice, "Art/Shop/" + icon, title="%s Coins" % format(n, ","))
for n, gemsAmount, icon in [(1, 2, "Gems1"), (15, 15, "Gems2"), (60, 60, "Gems3")]:
    other("VideoGem%d_Pack" % n, "Video", "", {"Gem": gemsAmount}, 0, "Art/Shop/" + icon, title="%d Free Gems" % gemsAmount)
    other("Offer_VideoGem%d_Pack" % n, "Video", "", {"Gem": gemsAmount}, 0, "Art/Shop/" + icon, title="%d Free Gems" % gemsAmount)

for name, buy, items, gems_price, title in APPENDED_NOT_INAPP:
    other(name, buy, "", items, gems_price, title=title)

# The skins got by several videos (the last video buys the pack) or from an event (given at once), each granted by
# its own pack: a skin row names a pack no other row of its catalog names. Appended after the rows above, in the
# catalogs' order: the order of the list is saved.
listed_types = {r["type"] for r in inapp + notinapp}
def skin_title(kind, what):
    n = re.sub(r'^BirdSkin_\d+_\d+$', 'EventPrize', re.sub(r'IAP_(\d+)_1', r'Prize \1', kind))
    for part in ("BirdSkin", "Branch", "Theme"):
        n = n.replace(part, "")
    return spaced(n).strip() + " " + KIND[what]
for f, key, field, what in (("bird_skin_database.json", "listBirdSkinData", "birdType", "bird"), ("branch_skin_database.json", "listBranchSkinData", "branchType", "branch"),
                            ("theme_skin_database.json", "listThemeSkinData", "themeType", "theme")):
    for r in json.load(open(os.path.join(ROOT, 'assets/catalogs', f)))[key]:
        p, g = r["typePack"], r[field]
        if p in listed_types:
            continue
        assert r["typeBuy"] in ("SpecialVideo", "Event"), (p, r["typeBuy"])
        other(p, "Video" if r["typeBuy"] == "SpecialVideo" else "Event", "", {g: 1}, title=skin_title(g, what))
        listed_types.add(p)
# The reindeer house and theme of the third Christmas popup are bought there with gems, like the reindeer bird (the
# daily sale row sells them for money under the same pack name, from the list above).
for name, kind, title in (("ThemeChristmasReindeerPack", "ThemeChristmasReindeer", "Reindeer Theme"), ("BranchChristmasReindeerPack", "BranchChristmasReindeer", "Reindeer House")):
    other(name, "Gem", "pack_" + re.sub(r'(?<!^)(?=[A-Z])', '_', name).lower() + "_gems", {kind: 1}, 200, title=title)

# The decor items' entries, after every row above (the list's order is saved). The decor shop charges an item's own
# price (from the decor catalog) and then reports its entry: bought with the same currency at no price, it grants
# the item (owned already) and shows it in the reward popup, so the item is charged once.
decor_rows = json.load(open(os.path.join(ROOT, 'assets/catalogs/decoration_database.json')))["listDecorItem"]
for slot in decor_rows:
    for row in slot["data"]:
        way = "Gem" if row["typeBuy"] == "Gem" else "Coin"
        other(row["typePack"], way, "", {row["giftType"]: 1}, 0, title=row["name"])

# Each pack once in each list; only the two reindeer pieces are in both (for money, and for gems).
for lst in (inapp, notinapp):
    types = [r["type"] for r in lst]
    assert len(types) == len(set(types)), [t for t in types if types.count(t) > 1]
both = {r["type"] for r in inapp} & {r["type"] for r in notinapp}
assert both == {"ThemeChristmasReindeerPack", "BranchChristmasReindeerPack"}, both
ids = [r["shortID"] for r in inapp + notinapp]
assert len(ids) == len(set(ids))
open(os.path.join(ROOT, 'assets/catalogs/iap_database.json'), 'w').write(json.dumps({"lstPacksInapp": inapp, "lstPacksNotInapp": notinapp}, indent=2) + "\n")
open(os.path.join(ROOT, 'assets/store_listing.json'), 'w').write(json.dumps({"currency": "USD", "products": listing}, indent=2) + "\n")

currency = []
for n, _ in gems:
    currency.append({"originaTypePack": "Gem%d_Pack" % n, "offerTypePack": "Offer_Gem%d_Pack" % n, "typeBuy": "Inapp", "watchTimePerDay": 0, "watchTime": 0})
for n, per_day, watch in [(1, 5, 1), (15, 2, 5), (60, 1, 15)]:
    currency.append({"originaTypePack": "VideoGem%d_Pack" % n, "offerTypePack": "Offer_VideoGem%d_Pack" % n, "typeBuy": "Video", "watchTimePerDay": per_day, "watchTime": watch})
for n in (1000, 15000, 60000):
    currency.append({"originaTypePack": "Coin%d_Pack" % n, "offerTypePack": "Offer_Coin%d_Pack" % n, "typeBuy": "Gem", "watchTimePerDay": 0, "watchTime": 0})
open(os.path.join(ROOT, 'assets/catalogs/currency_pack_database.json'), 'w').write(json.dumps({"listPack": currency}, indent=2) + "\n")

def sale(t, typeSale, icon, saleInDay=False, lifeType="Day", life=3, delay=24, level=6, buyMany=False, buyTimes=1, config="Halloween", weekday="Even", banner=""):
    return {"iconPath": icon, "shopBanner": banner, "typePackIAP": t, "typeSale": typeSale, "saleInDay": saleInDay, "buyMany": buyMany, "buyTimes": buyTimes,
            "typeWeekday": weekday, "typeConfigSale": config, "timeLifeType": lifeType, "timeLife": life, "delayShowInDay": delay, "levelUnlockDefault": level}
sales = [
    sale("StarterPack", "Starter", "Art/Shop/Bundle", lifeType="Day", life=3, delay=24, level=6, banner="StarterPackBanner"),
    sale("ThreeSkinBirdPack", "InWeek", "Art/Shop/PackThreeBirds", saleInDay=True, delay=8, level=10, banner="ThreeSkinBirdPackBanner"),
    sale("BigRemoveAdsPack", "FlashSale", "Art/Shop/NoAds", lifeType="Hour", life=6, delay=6, level=8, banner="BigRemoveAdsPackBanner"),
    sale("SaleWeekend_1_Pack", "Weekend", "Art/Shop/PackThreeBirds", saleInDay=True, delay=8, level=10, banner="SaleWeekend1PackBanner"),
    sale("HalloweenSalePack_1", "Config", "Art/Shop/PackPumpkin", lifeType="Week", life=2, delay=24, level=10, config="Halloween"),
    sale("HalloweenSalePack_2", "Config", "Art/Shop/Gems4", lifeType="Week", life=2, delay=24, level=10, buyMany=True, buyTimes=3, config="Halloween"),
    sale("BlackFridaySalePack_1", "Config", "Art/Shop/PackTag", lifeType="Day", life=5, delay=24, level=10, config="BlackFriday"),
    sale("BlackFridaySalePack_2", "Config", "Art/Shop/Gems5", lifeType="Day", life=5, delay=24, level=10, buyMany=True, buyTimes=3, config="BlackFriday"),
    sale("ChristmasSalePack_1", "Config", "Art/Shop/PackPresent", lifeType="Week", life=3, delay=24, level=10, config="Christmas"),
    sale("ChristmasSalePack_2", "Config", "Art/Shop/Gems4", lifeType="Week", life=3, delay=24, level=10, buyMany=True, buyTimes=3, config="Christmas"),
    sale("ChristmasSalePack_3", "Config", "Art/Shop/PackPresent", lifeType="Week", life=3, delay=24, level=10, config="Christmas"),
]
open(os.path.join(ROOT, 'assets/catalogs/sale_pack_database.json'), 'w').write(json.dumps({"packs": sales}, indent=2) + "\n")
print("%d packs for money, %d others, %d store products" % (len(inapp), len(notinapp), len(listing)))
