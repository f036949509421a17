#!/usr/bin/env python3
"""Writes the card albums' cloud seeds: two themed albums that alternate by two-month slot.

    tools/content/collections_content.py [REPO_ROOT]

Outputs (overwritten):
  assets/serverdata/collections/collections.json     the feature document "serverData/collections"
  assets/serverdata/collections/album_current.json   "serverData/collections/albums/current": the album of the slot holding now
  assets/serverdata/collections/album_next.json      "serverData/collections/albums/next": the album of the following slot

All three are templates written again at every cloud open ("restamp"), so their "_uA" moves each time: the app
queries albums only when the feature document moved, and drops future albums from its cache until their
document moves again. Slot s of a year (months 2s-1 and 2s) takes theme teatime for odd s, bakery for even s.
Ids come from theme, year and slot ("album.teatime.2026_1", card "teatime_2026_1_s3_c7"), so they are unique
across albums; the atlas of an album is named by its id's second part ("teatime"), its pictures "s3" (set logo)
and "s3_c7" (card).
"""
import json
import os
import sys

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..")
OUT = os.path.join(ROOT, "assets", "serverdata", "collections")

# Per set: three 1-star, two 2-star, two 3-star, one 4-star, one 5-star card.
RARITIES = [1, 1, 1, 2, 2, 3, 3, 4, 5]
# The golden card of set i has this rarity (every golden-weighted rarity 1-5 has a card).
GOLDEN_RARITY = [1, 2, 3, 4, 5, 3]
NORMAL_RATES = [0.45, 0.25, 0.15, 0.07, 0.03]
GOLDEN_RATES = [0.02, 0.015, 0.01, 0.004, 0.001]

THEMES = {
    "teatime": {
        "title": "Teatime Treasures",
        "sets": [
            ("Teapots", "#C0504D", ["Brown Betty", "Blue Willow", "Cast Iron", "Glass Globe", "Tall Pot", "Rose Chintz", "Silver Service", "Dragon Pot", "Golden Kettle"]),
            ("Leaves", "#4F8A3C", ["Breakfast Blend", "Green Sencha", "White Peony", "Oolong Curl", "Jasmine Pearl", "Smoky Leaf", "Mint Sprig", "First Flush", "Emperor's Leaf"]),
            ("Cups", "#3F6FB0", ["Plain Mug", "Tea Bowl", "Bone China", "Saucer Set", "Striped Cup", "Gilded Rim", "Glass Cup", "Lotus Cup", "Royal Cup"]),
            ("Scones", "#C8963E", ["Plain Scone", "Fruit Scone", "Cheese Scone", "Clotted Cream", "Jam Pot", "Honey Drizzle", "Lemon Curd", "Tiered Stand", "Cream Tea Crown"]),
            ("Garden Party", "#8E5BA8", ["Bunting", "Picnic Rug", "Parasol", "Lemonade Jug", "Rose Arch", "Croquet Set", "String Lights", "Bandstand", "Grand Marquee"]),
            ("Infusions", "#D9704A", ["Chamomile", "Hibiscus", "Rooibos", "Ginger Root", "Lemongrass", "Butterfly Pea", "Spiced Chai", "Saffron Steep", "Midnight Blend"]),
        ],
    },
    "bakery": {
        "title": "Bakery Classics",
        "sets": [
            ("Breads", "#B5793C", ["Sandwich Loaf", "Bread Roll", "Baguette", "Rye Loaf", "Sourdough", "Braided Loaf", "Seeded Boule", "Focaccia", "Golden Crown Loaf"]),
            ("Pastries", "#D8A44A", ["Croissant", "Pain au Chocolat", "Danish", "Cinnamon Swirl", "Turnover", "Palmier", "Eclair", "Mille-feuille", "Kouign-amann"]),
            ("Cakes", "#D3677F", ["Cupcake", "Sponge Slice", "Lemon Drizzle", "Carrot Cake", "Red Velvet", "Black Forest", "Cheesecake", "Opera Cake", "Wedding Tier"]),
            ("Cookies", "#8A5A3B", ["Shortbread", "Oat Cookie", "Choc Chip", "Gingerbread", "Macaron", "Biscotti", "Florentine", "Sable Star", "Jewelled Cookie"]),
            ("Ovens", "#6B6F78", ["Loaf Tin", "Rolling Pin", "Whisk", "Stand Mixer", "Proving Basket", "Deck Oven", "Stone Oven", "Copper Pans", "Baker's Peel"]),
            ("Morning Rush", "#4C8C9E", ["Paper Bag", "Coffee To Go", "Cake Box", "Display Case", "Bell Door", "Chalk Menu", "Queue", "Delivery Bike", "Sold Out Sign"]),
        ],
    },
}

SERVER_TIMESTAMP = {"$serverTimestamp": True}


def theme_of(slot):
    return "teatime" if slot % 2 == 1 else "bakery"


def reward(rid, items):
    return {"_uI": rid, "iI": [i for i, _ in items], "iQ": [q for _, q in items]}


def packs(prefix):
    result = []
    for k in range(1, 6):
        for golden in (False, True):
            pid = "card_pack_%d%s" % (k, "g" if golden else "")
            result.append({"_uI": prefix + "_" + pid, "cPI": pid, "nC": k + 1, "gR": [k], "gG": [golden], "gN": [False],
                           "nDR": NORMAL_RATES, "gDR": GOLDEN_RATES})
    result.append({"_uI": prefix + "_card_pack_new", "cPI": "card_pack_new", "nC": 3, "gR": [1], "gG": [False], "gN": [True],
                   "nDR": NORMAL_RATES, "gDR": GOLDEN_RATES})
    return result


def album(slot):
    theme = theme_of(slot)
    spec = THEMES[theme]
    prefix = "%s_{year}_%d" % (theme, slot)
    sets = []
    for i, (title, colour, cards) in enumerate(spec["sets"], start=1):
        set_id = "%s_s%d" % (prefix, i)
        golden_index = RARITIES.index(GOLDEN_RARITY[i - 1])
        card_maps = [{"_uI": "%s_c%d" % (set_id, c), "t": name, "iG": c - 1 == golden_index, "r": RARITIES[c - 1], "u": "s%d_c%d" % (i, c)}
                     for c, name in enumerate(cards, start=1)]
        pack = "card_pack_%d" % min(5, 1 + i // 2)
        sets.append({"_uI": set_id, "t": title, "co": colour, "u": "s%d" % i, "ca": card_maps,
                     "r": reward(set_id + "_reward", [("coins", 100 + 50 * i), ("energy", 10 + 5 * i), (pack, 1)])})
    return {
        "_uI": "album.%s.{year}_%d" % (theme, slot),
        "v": 1,
        "t": spec["title"],
        "iOA": False,
        "sY": "{year}",
        "yS": slot,
        "cP": packs(prefix),
        "cS": sets,
        "r": reward(prefix + "_album_reward", [("gems", 100), ("coins", 2000), ("card_pack_5g", 1)]),
    }


def album_document(path, window):
    return {
        "path": path,
        "template": {
            "epoch": "2026-01-01T00:00:00Z",
            "restamp": True,
            "fields": {"_uA": SERVER_TIMESTAMP},
            "expand": {".": {"every": "P2M", "pick": "rotate", "window": window, "items": [album(s) for s in range(1, 7)]}},
        },
    }


def write(name, document):
    with open(os.path.join(OUT, name), "w", encoding="utf-8") as f:
        json.dump(document, f, indent=1, ensure_ascii=False)
        f.write("\n")


def main():
    os.makedirs(OUT, exist_ok=True)
    write("collections.json", {"path": "serverData/collections", "template": {
        "epoch": "2026-01-01T00:00:00Z", "restamp": True,
        "fields": {"_uI": "collections", "_uA": SERVER_TIMESTAMP, "aI": []}}})
    write("album_current.json", album_document("serverData/collections/albums/current", "current"))
    write("album_next.json", album_document("serverData/collections/albums/next", "next"))


if __name__ == "__main__":
    main()
