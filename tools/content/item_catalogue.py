#!/usr/bin/env python3
"""Writes the main board's item catalogue and its English item texts.

    tools/content/item_catalogue.py [REPO_ROOT]

Outputs (overwritten):
  assets/config/items/main.json       the catalogue (DataAssetItemFactoryConfig) in the game's record shapes
  assets/localization/items.en.json   flat {"Category/Term": "English text"} map of item names and descriptions

The lines, names, prices, drop tables and charges below are the design source; edit them here and run
the script again. Item ids and pictures follow tools/art/items.tsv (one sprite per id under
assets/sprites/items/). The game's tests walk the written catalogue.
"""
import json
import os
import sys

# GameboardItemType
MERGE, SPAWN, EXPERIENCE, COINS, ENERGY, GEMS, BUBBLES, PIGGY, GIFT, VIP, ZESTCOIN, ZESTGOLD = 2, 1, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13

# MergeSequenceType values by code
SEQ = {"co": 0, "sb": 2, "ex": 3, "cs": 4, "hs": 6, "he": 7, "mb": 11, "lj": 13, "rd": 14, "tp": 15, "te": 16,
       "ic": 17, "hc": 18, "cm": 19, "cc": 20, "ct": 22, "mi": 23, "d1": 24, "d2": 25, "d3": 26, "en": 29,
       "sg": 30, "fg": 31, "ec": 32, "pb": 33, "ge": 34, "tm": 35, "ts": 36, "bb": 37, "zc": 38, "zg": 39, "vp": 40}

# Product lines: code, name part, flavour text, names by level.
PRODUCTS = [
    ("hc", "coffee", "Fresh from the coffee maker.", ["Coffee Beans", "Espresso", "Americano", "Cappuccino", "Latte", "Mocha",
                                                     "Coffee and Croissant", "Coffee and Cake", "Coffee for Two", "Breakfast Set"]),
    ("ic", "iced", "A cool treat from the coffee maker.", ["Ice Cube", "Iced Coffee", "Frappe", "Iced Mocha", "Coffee Float",
                                                          "Cold Brew Jar", "Frappes for Two", "Iced Coffee Party"]),
    ("te", "tea", "Steeped in the teapot.", ["Tea Leaves", "Green Tea", "Black Tea", "Herbal Mate", "Milk Tea", "Honey Tea",
                                             "Tea for Two", "Tea and Cake", "Afternoon Tea"]),
    ("co", "cookie", "Baked golden in the oven.", ["Little Cookie", "Fortune Cookie", "Cookie Pair", "Cookie Stack",
                                                   "Milk and Cookies", "Cookie Jar", "Cookie Basket", "Cookie Gift Box"]),
    ("d1", "pastry", "Warm from the bakery oven.", ["Wheat", "Bread Roll", "Loaf", "Baguette", "Pretzel", "Croissant",
                                                    "Fruit Pie", "Bread Basket"]),
    ("d2", "cake", "Whipped up in the mixer.", ["Egg", "Custard", "Cupcake", "Pancakes", "Waffle", "Strawberry Cake Slice",
                                                "Birthday Cake", "Cupcake Tower", "Party Cake"]),
    ("d3", "icecream", "Churned in the mixer.", ["Milk", "Soft Serve", "Shaved Ice", "Sundae", "Strawberry Sundae",
                                                 "Banana Split", "Cone Trio", "Ice Cream Party"]),
    ("cc", "choco", "Grown on the cocoa tree.", ["Cocoa Bean", "Chocolate Square", "Chocolate Bar", "Bonbon",
                                                 "Chocolate Doughnut", "Chocolate Cake", "Chocolate Fondue", "Chocolate Gift Box"]),
    ("rd", "drink", "Squeezed from the lemonade jar.", ["Lime Slice", "Lemon", "Lemonade", "Juice Box", "Berry Soda",
                                                        "Tropical Cooler", "Lemonade for Two", "Strawberry Smoothie",
                                                        "Summer Drinks Tray"]),
    ("he", "herb", "Picked from the herb planter.", ["Sprout", "Mint Sprig", "Basil", "Lucky Clover", "Herb Bunch",
                                                     "Herb Basket", "Hibiscus", "Herbal Bouquet"]),
]

# Generators: code, name part, name, what it does, the lines it makes (first line most often). The coffee maker,
# teapot and oven level by generator experience: their name part is two letters, so "cm_mk" is the line's short
# name ("cm_mk_3" a generator, "cm_mk_xp" its experience), and each level needs XP_REQUIREMENTS to rise.
GENERATORS = [
    ("cm", "mk", "Coffee Maker", "brews coffee and iced drinks", ["hc", "ic"]),
    ("tp", "pt", "Teapot", "pours tea", ["te"]),
    ("mb", "ov", "Bakery Oven", "bakes cookies and pastries", ["co", "d1"]),
    ("mi", "mixer", "Mixer", "whips up cakes and ice cream", ["d2", "d3"]),
    ("ct", "tree", "Cocoa Tree", "grows cocoa for chocolate treats", ["cc"]),
    ("lj", "jar", "Lemonade Jar", "fills glasses with cool drinks", ["rd"]),
    ("hs", "planter", "Herb Planter", "sprouts fresh herbs", ["he"]),
]

# Drop tables by generator level: (line index, item level, weight); rising with the level.
TWO_LINE_DROPS = [
    [(0, 1, 60), (1, 1, 40)],
    [(0, 1, 50), (1, 1, 35), (0, 2, 15)],
    [(0, 1, 40), (1, 1, 30), (0, 2, 18), (1, 2, 12)],
    [(0, 1, 32), (1, 1, 25), (0, 2, 20), (1, 2, 15), (0, 3, 8)],
    [(0, 1, 25), (1, 1, 20), (0, 2, 20), (1, 2, 17), (0, 3, 10), (1, 3, 8)],
]
ONE_LINE_DROPS = [
    [(0, 1, 100)],
    [(0, 1, 80), (0, 2, 20)],
    [(0, 1, 65), (0, 2, 28), (0, 3, 7)],
    [(0, 1, 55), (0, 2, 32), (0, 3, 13)],
    [(0, 1, 45), (0, 2, 35), (0, 3, 20)],
]
GENERATOR_CHARGES = [10, 14, 18, 22, 26]       # first cycle
GENERATOR_COOLDOWNS = [1800, 1500, 1200, 1020, 900]  # seconds
XP_LINES = {"cm", "tp", "mb"}                   # generator lines that level by experience
XP_REQUIREMENTS = [10, 20, 40, 80, 0]           # experience to leave each level (none at the last)

# Currency pickups: code, type, currency word (one, many), names, amounts.
PICKUPS = [
    ("ex", EXPERIENCE, ("experience", "experience"), ["Little Star", "Star", "Shining Star", "Two Stars", "Star Cluster"], [1, 2, 5, 10, 20]),
    ("cs", COINS, ("coin", "coins"), ["Coin", "Big Coin", "Coin Pair", "Coin Pile", "Coin Bag"], [5, 10, 20, 40, 80]),
    ("en", ENERGY, ("energy", "energy"), ["Spark", "Bolt", "Double Bolt", "Battery", "Charged Battery"], [3, 6, 12, 25, 50]),
    ("ge", GEMS, ("gem", "gems"), ["Small Gem", "Gem", "Gem Pair", "Gem Pile", "Gem Pouch"], [1, 2, 4, 8, 16]),
    ("zc", ZESTCOIN, ("tip token", "tip tokens"), ["Tip Token", "Big Tip Token", "Token Pair", "Token Pile", "Tip Jar"], [1, 2, 4, 8, 16]),
    ("zg", ZESTGOLD, ("renovation cash", "renovation cash"), ["Banknote", "Big Banknote", "Banknote Pair", "Cash Stack", "Cash Bag"], [1, 2, 4, 8, 16]),
    ("vp", VIP, ("VIP point", "VIP points"), ["Little Crown", "Crown", "Sparkling Crown", "Jewelled Crown", "Royal Crown"], [1, 2, 4, 8, 16]),
]

# Timer skippers: code, name part, names, minutes.
SKIPPERS = [
    ("tm", "hourglass", ["Small Hourglass", "Hourglass", "Twin Hourglasses"], [5, 15, 30]),
    ("ts", "clock", ["Stopwatch", "Alarm Clock", "Timer Clock", "Grandfather Clock"], [60, 120, 240, 480]),
]

# Used-up producers: code, name part, type, names, description, per level (charges, outputs with weights).
BOXES = [
    ("sg", "gift", GIFT, ["Small Gift", "Gift", "Gift Pile"], "Tap to unwrap a little surprise.", [
        (3, [("cs_cs_1", 40), ("en_en_1", 30), ("ex_ex_1", 30)]),
        (5, [("cs_cs_2", 30), ("en_en_2", 25), ("ex_ex_2", 25), ("ge_ge_1", 20)]),
        (8, [("cs_cs_3", 25), ("en_en_3", 25), ("ex_ex_3", 20), ("ge_ge_2", 15), ("tm_hourglass_1", 15)]),
    ]),
    ("fg", "gift", GIFT, ["Fancy Gift", "Sparkling Gift", "Grand Gift"], "Tap to unwrap something special.", [
        (4, [("ge_ge_1", 30), ("zc_zc_1", 30), ("en_en_2", 20), ("sb_box_1", 20)]),
        (6, [("ge_ge_2", 25), ("zc_zc_2", 25), ("zg_zg_1", 20), ("en_en_3", 15), ("ts_clock_1", 15)]),
        (9, [("ge_ge_3", 25), ("zc_zc_3", 20), ("zg_zg_2", 20), ("vp_vp_1", 15), ("en_en_4", 10), ("ts_clock_2", 10)]),
    ]),
    ("ec", "chest", ENERGY, ["Energy Case", "Energy Chest", "Grand Energy Chest"], "Tap to let out its energy.", [
        (3, [("en_en_1", 70), ("en_en_2", 30)]),
        (5, [("en_en_1", 50), ("en_en_2", 35), ("en_en_3", 15)]),
        (8, [("en_en_1", 35), ("en_en_2", 35), ("en_en_3", 20), ("en_en_4", 10)]),
    ]),
    ("pb", "piggy", PIGGY, ["Piggy Bank", "Coin Piggy", "Golden Piggy"], "Tap to shake out its coins.", [
        (4, [("cs_cs_1", 70), ("cs_cs_2", 30)]),
        (6, [("cs_cs_1", 45), ("cs_cs_2", 35), ("cs_cs_3", 20)]),
        (8, [("cs_cs_2", 40), ("cs_cs_3", 35), ("cs_cs_4", 25)]),
    ]),
]

# Timed delivery boxes: opened on a timer, then tapped until empty. Per level: (opening seconds, charges, outputs).
DELIVERY = (["Takeaway Box", "Delivery Box", "Big Delivery"], [
    (300, 6, [("hc_coffee_1", 25), ("te_tea_1", 25), ("co_cookie_1", 25), ("d1_pastry_1", 25)]),
    (900, 10, [("hc_coffee_1", 15), ("te_tea_1", 15), ("co_cookie_1", 15), ("d1_pastry_1", 15),
               ("hc_coffee_2", 10), ("te_tea_2", 10), ("co_cookie_2", 10), ("d1_pastry_2", 10)]),
    (1800, 14, [("hc_coffee_2", 14), ("ic_iced_2", 14), ("te_tea_2", 14), ("co_cookie_2", 14), ("d1_pastry_2", 14),
                ("d2_cake_2", 14), ("cs_cs_2", 16)]),
])

BUBBLE_SECONDS = 60

entries = {}  # localisation terms


def term(item_id, kind, text):
    key = f"Items/{item_id}/{kind}"
    entries[key] = text
    return key


def template(code, item_id, level, item_type, name, description, max_level, sold=0, unlock=0, bubble=0, can_delete=False):
    return {
        "mergeItemConfig": {"itemId": item_id, "sequencePlaceIndex": level, "sequenceName": SEQ[code]},
        "gameboardItemConfig": {
            "itemName": term(item_id, "Name", name),
            "itemDescription": term(item_id, "Description", description),
            "itemDto": {"itemConfigId": item_id, "blocked": False, "locked": False},
            "soldPrice": sold,
            "unlockPrice": unlock,
            "bubblePrice": bubble,
            "canDelete": can_delete,
            "isMaxLevel": max_level,
            "type": item_type,
        },
        "sprite": f"sprites/items/{item_id}.png",
    }


def spawn(item_id, outputs, charges, cooldown, charges2=0, cooldown2=0, need_energy=False, open_timer=False, skip=100):
    return {
        "itemId": item_id,
        "skipPrice": skip,
        "spawnDto": {"availableCount": 0, "currentSpawnIndex": 0, "startSpawn": "0001-01-01T00:00:00",
                     "pauseTime": 0, "activated": False, "xp": 0},
        "randomConfigItemConfigId": [o for o, _ in outputs],
        "randomConfigChance": [float(w) for _, w in outputs],
        "afterDestroyItems": [],
        "isItemsSpawnLocked": False,
        "needEnergy": need_energy,
        "energyCount": 1 if need_energy else 0,
        "isOpenTimer": open_timer,
        "spawnCountTimer1": charges,
        "cooldownTimer1": cooldown,
        "spawnCountTimer2": charges2,
        "cooldownTimer2": cooldown2,
    }


def line(code, items):
    return {"sequenceType": SEQ[code], "mergeSequencesItems": items, "nextSequenceType": -1}


def product_lines():
    lines, names = [], {}
    for code, part, flavour, level_names in PRODUCTS:
        items = []
        for i, name in enumerate(level_names):
            level = i + 1
            item_id = f"{code}_{part}_{level}"
            names[item_id] = name
            last = level == len(level_names)
            description = f"{flavour} The finest of its kind; the regulars adore it." if last else \
                f"{flavour} Merge two to make {level_names[i + 1]}."
            items.append(template(code, item_id, level, MERGE, name, description, last,
                                  sold=max(1, 2 ** (level - 2)) if level > 1 else 1,
                                  unlock=level, bubble=0 if level <= 2 else 2 * (level - 1), can_delete=True))
        lines.append(line(code, items))
    return lines, names


def product_ids(code):
    for c, part, _, level_names in PRODUCTS:
        if c == code:
            return [f"{c}_{part}_{n}" for n in range(1, len(level_names) + 1)]
    raise KeyError(code)


def generator_lines():
    lines = []
    for code, part, name, does, made in GENERATORS:
        drops = TWO_LINE_DROPS if len(made) == 2 else ONE_LINE_DROPS
        items = []
        for i in range(5):
            level = i + 1
            item_id = f"{code}_{part}_{level}"
            outputs = [(product_ids(made[li])[lv - 1], w) for li, lv, w in drops[i]]
            last = level == 5
            grows = "Generator experience upgrades it." if code in XP_LINES else "Merge two to upgrade it."
            description = f"Tap to use energy: it {does}." + ("" if last else " " + grows)
            t = template(code, item_id, level, SPAWN, name, description, last)
            t["spawnItemConfig"] = spawn(item_id, outputs, GENERATOR_CHARGES[i], GENERATOR_COOLDOWNS[i],
                                         charges2=2 * GENERATOR_CHARGES[i], cooldown2=4 * GENERATOR_COOLDOWNS[i],
                                         need_energy=True, skip=8 + 2 * level)
            if code in XP_LINES:
                t["spawnItemConfig"]["xpRequirements"] = XP_REQUIREMENTS[i]
            items.append(t)
        lines.append(line(code, items))
    return lines


def pickup_lines():
    lines = []
    for code, item_type, word, names, amounts in PICKUPS:
        items = []
        for i, (name, amount) in enumerate(zip(names, amounts)):
            level = i + 1
            item_id = f"{code}_{code}_{level}"
            last = level == len(names)
            description = f"Tap to collect {amount} {word[0] if amount == 1 else word[1]}." + ("" if last else " Merge two for more.")
            t = template(code, item_id, level, item_type, name, description, last, can_delete=True)
            t["currencyConfig"] = {"itemId": item_id, "count": amount}
            items.append(t)
        lines.append(line(code, items))
    return lines


def skipper_lines():
    lines = []
    for code, part, names, minutes in SKIPPERS:
        items = []
        for i, (name, m) in enumerate(zip(names, minutes)):
            level = i + 1
            item_id = f"{code}_{part}_{level}"
            span = f"{m} minutes" if m < 60 else (f"{m // 60} hour" + ("s" if m >= 120 else ""))
            last = level == len(names)
            description = f"Tap to speed up every generator timer by {span}." + ("" if last else " Merge two for more.")
            t = template(code, item_id, level, MERGE, name, description, last, can_delete=True)
            t["timeSkiperItemConfig"] = {"itemId": item_id, "minutesCount": m}
            items.append(t)
        lines.append(line(code, items))
    return lines


def box_lines():
    lines = []
    names, levels = DELIVERY
    items = []
    for i, (seconds, charges, outputs) in enumerate(levels):
        level = i + 1
        item_id = f"sb_box_{level}"
        last = level == len(levels)
        description = f"Start opening it, wait {seconds // 60} minutes, then tap for fresh ingredients." + \
            ("" if last else " Merge two for a bigger delivery.")
        t = template("sb", item_id, level, SPAWN, names[i], description, last)
        t["spawnItemConfig"] = spawn(item_id, outputs, charges, seconds, open_timer=True, skip=4 + 4 * level)
        items.append(t)
    lines.append(line("sb", items))
    for code, part, item_type, box_names, description, box_levels in BOXES:
        items = []
        for i, (charges, outputs) in enumerate(box_levels):
            level = i + 1
            item_id = f"{code}_{part}_{level}"
            last = level == len(box_levels)
            text = description + ("" if last else " Merge two for a bigger one.")
            t = template(code, item_id, level, item_type, box_names[i], text, last)
            t["spawnItemConfig"] = spawn(item_id, outputs, charges, 0)
            items.append(t)
        lines.append(line(code, items))
    return lines


def bubble_line():
    t = template("bb", "bb_bubble_1", 1, BUBBLES, "Bubble",
                 "Pop it with gems before it bursts to keep the item inside.", True)
    t["bubbleItemConfig"] = {"offerItemId": "", "duration": BUBBLE_SECONDS,
                             "missedItemsValidation": ["cs_cs_1"], "missedItemsId": ["cs_cs_1"],
                             "bubbleDto": {"availableCount": 0, "currentSpawnIndex": 0, "startSpawn": "0001-01-01T00:00:00",
                                           "pauseTime": 0, "activated": False, "xp": 0}}
    return [line("bb", [t])]


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..")
    products, _ = product_lines()
    catalogue = {
        "_gameboardId": "main",
        "_mergeSequencesItems": products + generator_lines() + pickup_lines() + skipper_lines() + box_lines() + bubble_line(),
    }
    config = os.path.join(root, "assets", "config", "items", "main.json")
    texts = os.path.join(root, "assets", "localization", "items.en.json")
    os.makedirs(os.path.dirname(config), exist_ok=True)
    os.makedirs(os.path.dirname(texts), exist_ok=True)
    with open(config, "w", encoding="utf-8") as f:
        json.dump(catalogue, f, indent=2, ensure_ascii=False)
        f.write("\n")
    with open(texts, "w", encoding="utf-8") as f:
        json.dump(entries, f, indent=2, ensure_ascii=False)
        f.write("\n")
    count = sum(len(l["mergeSequencesItems"]) for l in catalogue["_mergeSequencesItems"])
    print(f"{count} items in {len(catalogue['_mergeSequencesItems'])} lines -> {config}, {len(entries)} terms -> {texts}")


if __name__ == "__main__":
    main()
