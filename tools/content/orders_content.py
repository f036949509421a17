#!/usr/bin/env python3
"""Writes the main board's orders, item values and orders-line settings.

    tools/content/orders_content.py [REPO_ROOT]

Outputs (overwritten):
  assets/config/Brewnix/Orders.json       every order row (scripted first orders, smart orders, line and excess orders)
  assets/config/Brewnix/ItemValues.json   each product item's worth in gems (doubling per level)
  assets/config/orders/main.json          the orders line's settings (sequence, slots, categories, scalars, streaks)

The design below is the source; edit it here and run the script again. The game's content test walks the
written tables against the item catalogue and the board layout.
"""
import json
import os
import sys

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..")
BOARD = "main"

# Product lines: code, id name part, highest level.
LINES = {
    "hc": ("coffee", 10), "ic": ("iced", 8), "te": ("tea", 9), "co": ("cookie", 8), "d1": ("pastry", 8),
    "d2": ("cake", 9), "d3": ("icecream", 8), "cc": ("choco", 8), "rd": ("drink", 9), "he": ("herb", 8),
}
# The line a two-item smart order pairs each line with (lines that open together or earlier).
PARTNER = {"hc": "ic", "ic": "hc", "co": "d1", "d1": "co", "te": "hc", "d2": "d3", "d3": "d2", "cc": "rd", "rd": "cc", "he": "te"}
# Item rewards of every fifth smart order, in turn: small pickups and a starter box.
ITEM_REWARDS = ["en_en_1", "cs_cs_2", "en_en_2", "ge_ge_1", "sb_box_1", "ex_ex_1", "en_en_1"]


def item(line, level):
    return f"{line}_{LINES[line][0]}_{level}"


def value(level):
    return 2 ** (level - 1)


def pay(gems):
    zestcoin = max(5, min(80, round(5 + gems * 0.55)))
    experience = max(2, min(30, round(2 + gems * 0.22)))
    return zestcoin, experience


def row(config_id, items, quantities, zestcoin, experience, extra=None, smart=False):
    reward_ids = ["zestcoin", "xp"]
    reward_quantities = [zestcoin, experience]
    if extra:
        reward_ids.append(extra)
        reward_quantities.append(1)
    return {
        "EngineId": config_id, "ConfigId": config_id, "Gameboard": BOARD,
        "OrderItemsIds": items, "OrderItemsQuantity": quantities,
        "RewardIds": reward_ids, "RewardQuantities": reward_quantities, "SmartOrder": smart,
    }


# The first orders teach the lines open from the start, one merge at a time.
INITIAL = [
    ("init_01", item("hc", 2), 5, 2, None), ("init_02", item("co", 2), 5, 2, None),
    ("init_03", item("ic", 2), 6, 3, None), ("init_04", item("d1", 2), 6, 3, None),
    ("init_05", item("hc", 3), 8, 3, None), ("init_06", item("co", 3), 8, 3, None),
    ("init_07", item("d1", 3), 10, 4, "en_en_1"), ("init_08", item("ic", 3), 10, 4, None),
]

# Each line category: the generator's line and four orders handed out in turn once it is unblocked.
CATEGORIES = {
    "line.tp": [([item("te", 2)], [1], 8, 3, None), ([item("te", 3)], [1], 10, 4, None),
                ([item("te", 4)], [1], 14, 5, None), ([item("te", 3), item("hc", 3)], [1, 1], 18, 6, "en_en_2")],
    "line.mi": [([item("d2", 2)], [1], 10, 4, None), ([item("d3", 2)], [1], 10, 4, None),
                ([item("d2", 3)], [1], 14, 5, None), ([item("d3", 3), item("d1", 3)], [1, 1], 22, 7, "sb_box_1")],
    "line.hs": [([item("he", 2)], [1], 12, 4, None), ([item("he", 3)], [1], 14, 5, None),
                ([item("he", 2)], [2], 16, 6, None), ([item("he", 4)], [1], 24, 8, "ge_ge_1")],
    "line.lj": [([item("rd", 2)], [1], 12, 4, None), ([item("rd", 3)], [1], 16, 5, None),
                ([item("rd", 4)], [1], 20, 7, None), ([item("rd", 3), item("cc", 2)], [1, 1], 28, 9, "sb_box_2")],
}

# Orders that appear as soon as the player holds their items (board and storage together).
EXCESS = [("excess_01", item("hc", 5), 30), ("excess_02", item("co", 5), 30), ("excess_03", item("te", 5), 32)]


def smart_orders():
    rows = []
    n = 0
    for line, (_, top) in LINES.items():
        partner = PARTNER[line]
        for level in range(2, 9):
            if level > top:
                continue
            if level == 2:
                items, quantities = [item(line, 2)], [2]
            elif level in (3, 6):
                items, quantities = [item(line, level), item(partner, level - 3 if level == 6 else 2)], [1, 1]
            else:
                items, quantities = [item(line, level)], [1]
            gems = sum(value(int(i.rsplit("_", 1)[1])) * q for i, q in zip(items, quantities))
            zestcoin, experience = pay(gems)
            extra = ITEM_REWARDS[(n // 5) % len(ITEM_REWARDS)] if n % 5 == 4 else None
            rows.append(row(f"smart_{line}_{level}", items, quantities, zestcoin, experience, extra, smart=True))
            n += 1
    return rows


def main():
    orders = [row(i, [it], [1], z, x, e) for i, it, z, x, e in INITIAL]
    for category, entries in CATEGORIES.items():
        for k, (items, quantities, z, x, e) in enumerate(entries, 1):
            orders.append(row(f"{category.replace('.', '_')}_{k}", items, quantities, z, x, e))
    for config_id, it, z in EXCESS:
        orders.append(row(config_id, [it], [1], z, 6))
    orders += smart_orders()

    values = [{"EngineId": item(line, level), "PieceId": item(line, level), "PieceValueGems": float(value(level))}
              for line, (_, top) in LINES.items() for level in range(1, top + 1)]

    settings = {
        "_initialOrdersSequence": [i for i, *_ in INITIAL],
        "_orderExpRewardScalingPerLevel": [1.0] + [round(1 + 0.04 * (level - 1), 2) for level in range(1, 61)],
        "_orderZestcoinScalingPerLevel": [1.0] + [round(1 + 0.05 * (level - 1), 2) for level in range(1, 61)],
        "_completedOrdersRequiredForDefaultOrderSlots": [0, 2, 6],
        "_orderCategories": [{"_categoryId": c, "_orders": [f"{c.replace('.', '_')}_{k}" for k in range(1, len(e) + 1)]}
                             for c, e in CATEGORIES.items()],
        "_excessItemOrders": [i for i, *_ in EXCESS],
        "_orderDifficultyLevels": [
            {"_maxGemCostOfOrderItemsThreshold": 8, "_minPlayerLevelToUnlock": 1, "_weight": 5.0},
            {"_maxGemCostOfOrderItemsThreshold": 36, "_minPlayerLevelToUnlock": 4, "_weight": 4.0},
            {"_maxGemCostOfOrderItemsThreshold": 100000, "_minPlayerLevelToUnlock": 8, "_weight": 3.0},
        ],
        "_supportsOrderStreaks": True,
        "_orderStreakConfigs": [
            {"_streakLevel": 1, "_chanceForCompletedOrder": 0.0, "_rewards": [], "_isStreakLevelPlayerFacing": False},
            {"_streakLevel": 2, "_chanceForCompletedOrder": 0.1, "_isStreakLevelPlayerFacing": True, "_rewards": [
                {"i": "energy", "q": 5, "Weight": 3.0}, {"i": "coins", "q": 15, "Weight": 2.0}, {"i": "gems", "q": 1, "Weight": 1.0}]},
            {"_streakLevel": 3, "_chanceForCompletedOrder": 0.15, "_isStreakLevelPlayerFacing": True, "_rewards": [
                {"i": "energy", "q": 10, "Weight": 3.0}, {"i": "coins", "q": 30, "Weight": 2.0}, {"i": "gems", "q": 2, "Weight": 1.0}]},
            {"_streakLevel": 4, "_chanceForCompletedOrder": 0.2, "_rewards": [], "_isStreakLevelPlayerFacing": False},
            {"_streakLevel": 5, "_chanceForCompletedOrder": 0.25, "_isStreakLevelPlayerFacing": True, "_rewards": [
                {"i": "energy", "q": 20, "Weight": 3.0}, {"i": "gems", "q": 5, "Weight": 2.0}, {"i": "coins", "q": 60, "Weight": 2.0}]},
        ],
    }

    def write(path, data):
        with open(os.path.join(ROOT, path), "w", encoding="utf-8") as f:
            json.dump(data, f, indent=2)
            f.write("\n")

    write("assets/config/Brewnix/Orders.json", orders)
    write("assets/config/Brewnix/ItemValues.json", values)
    write("assets/config/orders/main.json", settings)
    print(f"{len(orders)} orders ({sum(1 for o in orders if o['SmartOrder'])} smart), {len(values)} item values")


if __name__ == "__main__":
    main()
