#!/usr/bin/env python3
"""Writes the garden event's content: its item catalogue, board, orders, shop, storage, texts and cloud seed.

    tools/content/garden_content.py [REPO_ROOT]

Outputs (overwritten):
  assets/config/items/garden.json              the garden catalogue (lines 100-119 of MergeSequenceType)
  assets/config/boards/garden.json             the 7 x 9 garden board with its starting items and two unblock layouts
  assets/config/Brewnix/GardenOrders.json      the garden order rows (they pay "event_currency_garden")
  assets/config/Brewnix/GardenItemValues.json  each garden item's worth in gems
  assets/config/orders/garden.json             the garden orders line's settings
  assets/config/shop/garden.json               the shop lists over the garden board
  assets/config/board/storage_garden.json      the garden storage's slot prices
  assets/serverdata/gameboardEvents.json       the seed template of the cloud document "gameboardEvents"
  assets/localization/garden.en.json           every garden text (items, screens, links)

Pictures come from tools/art/garden.tsv (tools/art/rasterise.sh --size 128 tools/art/garden.tsv).
"""
import json
import os
import sys

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..")
BOARD = "garden"
CURRENCY = "event_currency_garden"

MERGE, SPAWN, GIFT = 2, 1, 10
SEQ = {"gp": 100, "tu": 101, "ro": 102, "pe": 103, "ep": 104, "eu": 105, "dp": 106, "ca": 107, "su": 108, "bx": 119}

PRODUCTS = [
    ("tu", "tulip", "Grown in the flower pot.", ["Tulip Bulb", "Tulip Bud", "Tulip", "Tulip Pair", "Tulip Trio", "Tulip Bunch",
                                                 "Tulip Basket", "Tulip Bouquet"]),
    ("ro", "rose", "Grown in the flower pot.", ["Rose Cutting", "Rose Bud", "Rose", "Rose Pair", "Rose Trio", "Rose Bunch",
                                                "Rose Basket", "Rose Bouquet"]),
    ("pe", "peony", "Grown in the flower pot.", ["Peony Seed", "Peony Bud", "Peony", "Pink Peony", "Peony Pair", "Peony Bunch",
                                                 "Peony Trio", "Peony Bouquet"]),
    ("eu", "eucalyptus", "Grown in the eucalyptus planter.", ["Eucalyptus Leaf", "Eucalyptus Sprig", "Eucalyptus Branch",
                                                              "Eucalyptus Pair", "Eucalyptus Bundle", "Eucalyptus Wreath",
                                                              "Eucalyptus Basket", "Eucalyptus Garland"]),
    ("ca", "cactus", "Grown in the desert pot.", ["Desert Pebble", "Cactus Sprout", "Cactus", "Cactus Pair", "Flowering Cactus",
                                                  "Cactus Trio", "Cactus Bloom", "Cactus Garden"]),
    ("su", "succulent", "Grown in the desert pot.", ["Succulent Sprout", "Succulent", "Lucky Succulent", "Rosette", "Rosette Pair",
                                                     "Succulent Bowl", "Rosette Trio", "Succulent Garden"]),
]

GENERATORS = [
    ("gp", "pot", "Flower Pot", "grows tulips, roses and peonies", ["tu", "ro", "pe"]),
    ("ep", "planter", "Eucalyptus Planter", "grows fragrant eucalyptus", ["eu"]),
    ("dp", "desertpot", "Desert Pot", "grows cacti and succulents", ["ca", "su"]),
]

# Drop tables by generator level: (line index, item level, weight).
DROPS = {
    1: [[(0, 1, 100)], [(0, 1, 80), (0, 2, 20)], [(0, 1, 65), (0, 2, 28), (0, 3, 7)], [(0, 1, 55), (0, 2, 32), (0, 3, 13)],
        [(0, 1, 45), (0, 2, 35), (0, 3, 20)]],
    2: [[(0, 1, 60), (1, 1, 40)], [(0, 1, 50), (1, 1, 35), (0, 2, 15)], [(0, 1, 40), (1, 1, 30), (0, 2, 18), (1, 2, 12)],
        [(0, 1, 32), (1, 1, 25), (0, 2, 20), (1, 2, 15), (0, 3, 8)], [(0, 1, 25), (1, 1, 20), (0, 2, 20), (1, 2, 17), (0, 3, 10), (1, 3, 8)]],
    3: [[(0, 1, 45), (1, 1, 35), (2, 1, 20)], [(0, 1, 38), (1, 1, 30), (2, 1, 20), (0, 2, 12)],
        [(0, 1, 30), (1, 1, 25), (2, 1, 20), (0, 2, 15), (1, 2, 10)],
        [(0, 1, 25), (1, 1, 22), (2, 1, 18), (0, 2, 15), (1, 2, 12), (2, 2, 8)],
        [(0, 1, 20), (1, 1, 18), (2, 1, 16), (0, 2, 15), (1, 2, 13), (2, 2, 10), (0, 3, 8)]],
}
CHARGES = [12, 16, 20, 24, 28]
COOLDOWNS = [1500, 1260, 1080, 900, 780]

BOX = ("bx", "crate", ["Garden Crate", "Garden Chest", "Grand Garden Chest"], "Tap to unpack seeds and sprouts.", [
    (4, [("tu_tulip_1", 25), ("ro_rose_1", 25), ("eu_eucalyptus_1", 25), ("ca_cactus_1", 25)]),
    (6, [("tu_tulip_2", 20), ("ro_rose_2", 20), ("pe_peony_2", 20), ("eu_eucalyptus_2", 20), ("su_succulent_2", 20)]),
    (8, [("tu_tulip_3", 18), ("pe_peony_3", 18), ("eu_eucalyptus_3", 18), ("ca_cactus_3", 18), ("su_succulent_3", 18), ("en_en_2", 10)]),
])

entries = {}


def term(key, text):
    entries[key] = text
    return key


def item_id(code, level):
    for c, part, _, _ in PRODUCTS:
        if c == code:
            return f"{c}_{part}_{level}"
    raise KeyError(code)


def template(code, iid, level, item_type, name, description, max_level, sold=0, unlock=0, bubble=0, can_delete=False):
    return {
        "mergeItemConfig": {"itemId": iid, "sequencePlaceIndex": level, "sequenceName": SEQ[code]},
        "gameboardItemConfig": {
            "itemName": term(f"Items/{iid}/Name", name),
            "itemDescription": term(f"Items/{iid}/Description", description),
            "itemDto": {"itemConfigId": iid, "blocked": False, "locked": False},
            "soldPrice": sold, "unlockPrice": unlock, "bubblePrice": bubble, "canDelete": can_delete,
            "isMaxLevel": max_level, "type": item_type,
        },
        "sprite": f"sprites/garden/{iid}.png",
    }


def spawn(iid, outputs, charges, cooldown, charges2=0, cooldown2=0, need_energy=False, skip=100):
    return {
        "itemId": iid, "skipPrice": skip,
        "spawnDto": {"availableCount": 0, "currentSpawnIndex": 0, "startSpawn": "0001-01-01T00:00:00", "pauseTime": 0,
                     "activated": False, "xp": 0},
        "randomConfigItemConfigId": [o for o, _ in outputs],
        "randomConfigChance": [float(w) for _, w in outputs],
        "afterDestroyItems": [], "isItemsSpawnLocked": False, "needEnergy": need_energy, "energyCount": 1 if need_energy else 0,
        "isOpenTimer": False, "spawnCountTimer1": charges, "cooldownTimer1": cooldown,
        "spawnCountTimer2": charges2, "cooldownTimer2": cooldown2,
    }


def line(code, items):
    return {"sequenceType": SEQ[code], "mergeSequencesItems": items, "nextSequenceType": -1}


def catalogue():
    lines = []
    for code, part, flavour, names in PRODUCTS:
        items = []
        for i, name in enumerate(names):
            level = i + 1
            last = level == len(names)
            description = f"{flavour} A garden's pride; every regular wants one." if last else f"{flavour} Merge two to make {names[i + 1]}."
            items.append(template(code, f"{code}_{part}_{level}", level, MERGE, name, description, last,
                                  sold=max(1, 2 ** (level - 2)) if level > 1 else 1, unlock=level,
                                  bubble=0 if level <= 2 else 2 * (level - 1), can_delete=True))
        lines.append(line(code, items))
    for code, part, name, does, made in GENERATORS:
        items = []
        for i in range(5):
            level = i + 1
            iid = f"{code}_{part}_{level}"
            outputs = [(item_id(made[li], lv), w) for li, lv, w in DROPS[len(made)][i] if li < len(made)]
            last = level == 5
            t = template(code, iid, level, SPAWN, name, f"Tap to use energy: it {does}." + ("" if last else " Merge two to upgrade it."), last)
            t["spawnItemConfig"] = spawn(iid, outputs, CHARGES[i], COOLDOWNS[i], charges2=2 * CHARGES[i], cooldown2=4 * COOLDOWNS[i],
                                         need_energy=True, skip=8 + 2 * level)
            items.append(t)
        lines.append(line(code, items))
    code, part, names, description, levels = BOX
    items = []
    for i, (charges, outputs) in enumerate(levels):
        level = i + 1
        last = level == len(levels)
        t = template(code, f"{code}_{part}_{level}", level, GIFT, names[i], description + ("" if last else " Merge two for a bigger one."), last)
        t["spawnItemConfig"] = spawn(f"{code}_{part}_{level}", outputs, charges, 0)
        items.append(t)
    lines.append(line(code, items))
    return {"_gameboardId": BOARD, "_mergeSequencesItems": lines}


def value(level):
    return 2 ** (level - 1)


def order(config_id, items, quantities, points, experience, smart):
    reward_ids = [CURRENCY, "xp"]
    return {"EngineId": config_id, "ConfigId": config_id, "Gameboard": BOARD, "OrderItemsIds": items,
            "OrderItemsQuantity": quantities, "RewardIds": reward_ids, "RewardQuantities": [points, experience], "SmartOrder": smart}


# The first orders: one of each pot's first lines, from the starting board.
INITIAL = [("garden_init_1", [item_id("tu", 2)], [1], 1), ("garden_init_2", [item_id("eu", 2)], [1], 1),
           ("garden_init_3", [item_id("ca", 2)], [1], 2), ("garden_init_4", [item_id("ro", 3)], [1], 2)]
PARTNER = {"tu": "ro", "ro": "pe", "pe": "tu", "eu": "tu", "ca": "su", "su": "ca"}


def orders():
    rows = [order(i, items, q, p, 2, False) for i, items, q, p in INITIAL]
    for code, _, _, names in PRODUCTS:
        for level in range(2, 8):
            if level == 2:
                items, quantities = [item_id(code, 2)], [2]
            elif level in (3, 5):
                items, quantities = [item_id(code, level), item_id(PARTNER[code], level - 1)], [1, 1]
            else:
                items, quantities = [item_id(code, level)], [1]
            gems = sum(value(int(i.rsplit("_", 1)[1])) * q for i, q in zip(items, quantities))
            points = 1 if gems <= 4 else 2 if gems <= 12 else 3 if gems <= 32 else 4
            rows.append(order(f"garden_{code}_{level}", items, quantities, points, max(2, min(20, round(2 + gems * 0.2))), True))
    return rows


def item_values():
    return [{"EngineId": item_id(code, level), "PieceId": item_id(code, level), "PieceValueGems": float(value(level))}
            for code, _, _, names in PRODUCTS for level in range(1, len(names) + 1)]


def line_settings():
    return {
        "_initialOrdersSequence": [i for i, *_ in INITIAL],
        "_orderExpRewardScalingPerLevel": [1.0] * 14,
        "_orderZestcoinScalingPerLevel": [1.0] * 14,
        "_completedOrdersRequiredForDefaultOrderSlots": [0, 1, 3],
        "_orderCategories": [],
        "_excessItemOrders": [],
        "_orderDifficultyLevels": [
            {"_maxGemCostOfOrderItemsThreshold": 8, "_minPlayerLevelToUnlock": 1, "_weight": 5.0},
            {"_maxGemCostOfOrderItemsThreshold": 40, "_minPlayerLevelToUnlock": 3, "_weight": 4.0},
            {"_maxGemCostOfOrderItemsThreshold": 100000, "_minPlayerLevelToUnlock": 6, "_weight": 3.0},
        ],
        "_supportsOrderStreaks": False,
        "_orderStreakConfigs": [],
    }


# The 7 x 9 board, row by row ('.' empty): the three pots, a few sprouts to merge first and a crate.
BOARD_ROWS = [
    ". . . . . . .",
    ". tu_tulip_1 . eu_eucalyptus_1 . ca_cactus_1 .",
    ". tu_tulip_1 . eu_eucalyptus_1 . ca_cactus_1 .",
    ". . . . . . .",
    ". ro_rose_1 gp_pot_1 ep_planter_1 dp_desertpot_1 su_succulent_1 .",
    ". ro_rose_2 . . . pe_peony_1 .",
    ". . . bx_crate_1 . . .",
    ". . . . . . .",
    ". . . . . . .",
]
COLUMNS = 7


def cells_of(rows):
    return [c for r in rows for c in range(r * COLUMNS, r * COLUMNS + COLUMNS)]


def column(c):
    return [r * COLUMNS + c for r in range(9)]


# Two layouts ("gl"), each of three groups that open at track levels 3, 6 and 9 (the board's level is the track level + 1).
LAYOUTS = {
    "garden_rows": [(3, cells_of([0])), (6, cells_of([7])), (9, cells_of([8]))],
    "garden_sides": [(3, column(0)), (6, column(6)), (9, cells_of([8])[1:6])],
}


def board():
    items = []
    for row in BOARD_ROWS:
        ids = row.split()
        assert len(ids) == COLUMNS, row
        items += [{"itemConfigId": "" if i == "." else i, "blocked": False, "locked": False} for i in ids]
    return {
        "_gameboardName": "Garden",
        "rowsCount": 9,
        "levelDescriptionConfig": {
            "gameboardItems": items, "ordersIds": [], "columnsCount": COLUMNS,
            "firstCellColor": "#E4F5E6", "secondCellColor": "#CFEBD3", "lockedCellColor": "#8FB79A",
            "blockedSprite": "sprites/ui/lock.png", "flyCoins": "sprites/ui/coins.png", "flyZestcoin": "sprites/ui/zestcoin.png",
            "flyExp": "sprites/ui/experience.png",
        },
        "unblockCellsGroups": [],
        "unblockCellsLayouts": [{"_layoutId": lid, "unblockCellsGroups": [{"_unblocksAtLevel": lv, "_cellsToUnblock": cells} for lv, cells in groups]}
                                for lid, groups in LAYOUTS.items()],
    }


def daily(iid, stock, price, dto_id, currency=0):
    return {"maxCount": stock, "itemConfigId": iid, "shopDailyItemDto": {"dailyItemId": dto_id, "availableCount": stock},
            "currency": currency, "price": price, "requiredLevel": 0, "isDailyFreeGift": False}


def box(iid, price, dto_id, limit):
    return {"itemConfigId": iid, "shopBoxItemDto": {"boxItemId": dto_id, "price": price, "countDaily": 0}, "currency": 1,
            "openLevel": 0, "progressivePrice": True, "isMaxCountPerDay": limit > 0, "maxCount": limit}


def shop():
    return {
        "dailyFreeGift": True,
        "shopDailyFreeItemConfigs": [daily("en_en_1", 1, 0, 201), daily("tu_tulip_2", 1, 0, 202)],
        "shopForcedInitialDailyItemConfigs": [daily("tu_tulip_3", 2, 40, 211), daily("eu_eucalyptus_3", 2, 40, 212)],
        "shopDailyItemConfigs": [daily("ro_rose_3", 2, 40, 221), daily("pe_peony_3", 2, 50, 222), daily("ca_cactus_3", 2, 40, 223),
                                 daily("su_succulent_3", 2, 50, 224), daily("tu_tulip_4", 1, 90, 225), daily("eu_eucalyptus_4", 1, 90, 226)],
        "shopSecondDailyItemConfigs": [],
        "shopBoxItemConfigs": [box("bx_crate_1", 15, 201, 2), box("bx_crate_2", 40, 202, 1), box("gp_pot_2", 60, 203, 0)],
    }


# 12 levels; "ei" names the event in analytics. Rewards grow with the level; the last is the grand prize.
REQUIREMENTS = [5, 8, 10, 12, 15, 18, 20, 25, 30, 35, 40, 50]
REWARDS = [
    (["energy"], [10]), (["coins"], [40]), (["energy", "coins"], [15, 50]), (["gems"], [3]), (["energy"], [25]),
    (["coins", "gems", "card_pack_2"], [80, 3, 1]), (["energy", "gems"], [30, 5]), (["coins"], [150]), (["gems", "energy"], [8, 40]),
    (["coins", "gems", "card_pack_3g"], [200, 10, 1]), (["energy", "gems"], [60, 12]), (["gems", "coins"], [40, 400]),
]


def event(eid, layout):
    return {"_uI": eid, "ei": eid, "gi": BOARD, "d": 168, "gl": layout, "ecr": REQUIREMENTS,
            "rl": [{"_uI": f"{eid}_{n + 1}", "i": ids, "q": qs} for n, (ids, qs) in enumerate(REWARDS)]}


def seed():
    return {
        "path": "serverData/gameboardEvents",
        "template": {
            "epoch": "2026-01-05T00:00:00Z",
            "fields": {"_uI": "gameboardEvents", "_uA": {"$serverTimestamp": True},
                       "e": [{"t": "garden", "e": [event("garden_spring", "garden_rows"), event("garden_summer", "garden_sides")]}]},
            "expand": {"e/0/sh": {"every": "P7D", "pick": "rotate", "items": [
                {"_uI": "garden_{start:yyyyMMdd}", "sd": "{start}", "ed": "{end}", "ei": "garden_spring"},
                {"_uI": "garden_{start:yyyyMMdd}", "sd": "{start}", "ed": "{end}", "ei": "garden_summer"},
            ]}},
        },
    }


TEXTS = {
    "Garden/Event/Title": "Garden Bloom",
    "Garden/Event/TimeLeft": "Ends in",
    "Garden/Track/Title": "Garden Rewards",
    "Garden/Track/Body": "Serve garden orders to collect blossoms and climb the reward track.",
    "Garden/Track/Claim": "Claim",
    "Garden/Track/Start": "Start",
    "Garden/Track/GrandPrize": "Grand Prize",
    "Garden/Track/Button": "Rewards",
    "Garden/LevelUp/Title": "Track Level Up!",
    "Garden/LevelUp/Body": "Your garden is blooming! Here is your reward:",
    "Garden/LevelUp/Claim": "Collect",
    "Garden/Info/Title": "Garden Bloom",
    "Garden/Info/Body": "A week-long garden event is on! Grow flowers, serve garden orders and win the grand prize:",
    "Garden/Info/Play": "Play now",
    "Garden/Explanation/Title": "Welcome to the Garden",
    "Garden/Explanation/Step1": "Tap the pots to grow tulips, roses, eucalyptus and cacti.",
    "Garden/Explanation/Step2": "Merge flowers and serve the garden orders to earn blossoms.",
    "Garden/Explanation/Step3": "Blossoms raise the reward track and open new garden beds.",
    "Garden/Link/ErrorTitle": "Garden unavailable",
    "Garden/Link/LockedTitle": "Garden locked",
    "Garden/Link/Unauthenticated": "Please sign in and check your connection to visit the garden.",
    "Garden/Link/Unavailable": "There is no garden event running right now. Check back soon!",
    "Garden/Link/Inactive": "The garden event has ended.",
    "Garden/Link/LockedAtLevel": "The garden opens at level {0}.",
    "Garden/Offer/Title": "Garden Deal",
    "Items/event_currency_garden/Name": "Blossom",
    "Items/event_currency_garden/Description": "Raises the garden reward track.",
}


def main():
    cat = catalogue()
    outputs = {
        "assets/config/items/garden.json": cat,
        "assets/config/boards/garden.json": board(),
        "assets/config/Brewnix/GardenOrders.json": orders(),
        "assets/config/Brewnix/GardenItemValues.json": item_values(),
        "assets/config/orders/garden.json": line_settings(),
        "assets/config/shop/garden.json": shop(),
        "assets/config/board/storage_garden.json": {"pricesForNewSlot": [5, 10, 15, 25, 40, 60]},
        "assets/serverdata/gameboardEvents.json": seed(),
    }
    entries.update(TEXTS)
    outputs["assets/localization/garden.en.json"] = dict(sorted(entries.items()))
    for path, data in outputs.items():
        full = os.path.join(ROOT, path)
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w", encoding="utf-8") as f:
            json.dump(data, f, indent=2, ensure_ascii=False)
            f.write("\n")
    count = sum(len(l["mergeSequencesItems"]) for l in cat["_mergeSequencesItems"])
    print(f"garden: {count} items, {len(orders())} orders, {len(entries)} texts")


if __name__ == "__main__":
    main()
