#!/usr/bin/env python3
"""Builds the main story's conversation file and its English terms from tools/content/story_main.txt.

Usage: tools/content/story.py

Writes assets/conversations/main.json (the actors and the conversations "main.1", "main.2", ... in the
conversation runner's format) and puts every line's text under "Narrative/..." into
assets/localization/cafe.en.json, keeping the cafe's other terms. Each conversation starts at entry 0,
plays its lines in order (the narrator "Context" in panel 1) and ends on the continue line (panel 2,
titled "UnlockNextConversation").
"""
import json
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
SOURCE = os.path.join(HERE, "story_main.txt")
OUT = os.path.join(ROOT, "assets", "conversations", "main.json")
TERMS = os.path.join(ROOT, "assets", "localization", "cafe.en.json")

NARRATOR_PANEL = 1
CONTINUE_PANEL = 2
CONTINUE_TITLE = "UnlockNextConversation"
CONTINUE_TERM = "Narrative/Continue"
CONTINUE_TEXT = "To be continued..."

# The cast: the player, the narrator and the regulars, whose faces are the orders line's avatars.
ACTORS = [
    dict(id=1, name="Player", isPlayer=True, displayName="You", portrait="sprites/cafe_props/owner.png", main="#4FA98A", accent="#8FD6BD"),
    dict(id=2, name="Context", displayName="", main="#A47551", accent="#F3E2C9"),
    dict(id=3, name="Rosa", displayName="Grandma Rosa", portrait="sprites/avatars/customer_3.png", main="#9B6BD0", accent="#D9CCF5"),
    dict(id=4, name="Otto", displayName="Otto", portrait="sprites/avatars/customer_6.png", main="#C9663E", accent="#F5D2BD"),
    dict(id=5, name="Mira", displayName="Mira", portrait="sprites/avatars/customer_1.png", main="#E07A8F", accent="#FFD0DF"),
    dict(id=6, name="Theo", displayName="Theo", portrait="sprites/avatars/customer_2.png", main="#3B8F6B", accent="#BFE8D6"),
    dict(id=7, name="Sami", displayName="Sami", portrait="sprites/avatars/customer_4.png", main="#D08A1E", accent="#FFE3A8"),
    dict(id=8, name="Lena", displayName="Lena", portrait="sprites/avatars/customer_5.png", main="#3B7DD8", accent="#C8E6FF"),
]
SPEAKERS = {"You": 1, "Context": 2, "Rosa": 3, "Otto": 4, "Mira": 5, "Theo": 6, "Sami": 7, "Lena": 8}


def parse(text):
    conversations = []
    current = None
    for number, raw in enumerate(text.splitlines(), 1):
        line = raw.strip()
        if not line or line.startswith("#"):
            continue
        head = re.match(r"^==\s*(\S+)\s*\|\s*(.+)$", line)
        if head:
            current = {"title": head.group(1), "name": head.group(2).strip(), "lines": []}
            conversations.append(current)
            continue
        said = re.match(r"^(\w+):\s*(.+)$", line)
        if not said or current is None or said.group(1) not in SPEAKERS:
            sys.exit(f"story: line {number} is not 'Speaker: text' inside a conversation: {raw}")
        current["lines"].append((SPEAKERS[said.group(1)], said.group(2).strip()))
    return conversations


def build(conversations):
    terms = {"Narrative/Continue": CONTINUE_TEXT}
    actors = []
    for a in ACTORS:
        actor = {"id": a["id"], "name": a["name"], "displayName": a["displayName"],
                 "fields": {"MainColorHexString": a["main"], "AccentColorHexString": a["accent"]}}
        if a.get("isPlayer"):
            actor["isPlayer"] = True
        if a.get("portrait"):
            actor["portrait"] = a["portrait"]
        if a["displayName"]:
            actor["displayNameTerm"] = f"Narrative/Actors/{a['name']}"
            terms[actor["displayNameTerm"]] = a["displayName"]
        actors.append(actor)
    out = []
    for index, c in enumerate(conversations, 1):
        expected = f"main.{index}"
        if c["title"] != expected:
            sys.exit(f"story: conversation {index} is titled {c['title']}, expected {expected}")
        if not 5 <= len(c["lines"]) <= 11:
            sys.exit(f"story: {c['title']} has {len(c['lines'])} lines; 5 to 11 (plus the continue line) read well")
        npcs = [s for s, _ in c["lines"] if s not in (1, 2)]
        lead = npcs[0] if npcs else 2
        entries = [{"id": 0, "links": [{"entry": 1}]}]
        for n, (speaker, text) in enumerate(c["lines"], 1):
            term = f"Narrative/{c['title']}/{n}"
            terms[term] = text
            entry = {"id": n, "actor": speaker, "conversant": lead if speaker == 1 else 1, "text": text, "term": term,
                     "links": [{"entry": n + 1}]}
            if speaker == 2:
                entry["panel"] = NARRATOR_PANEL
            entries.append(entry)
        entries.append({"id": len(c["lines"]) + 1, "title": CONTINUE_TITLE, "actor": 2, "conversant": 1,
                        "text": CONTINUE_TEXT, "term": CONTINUE_TERM, "panel": CONTINUE_PANEL})
        title_term = f"Narrative/{c['title']}/Title"
        terms[title_term] = c["name"]
        out.append({"id": index, "title": c["title"], "actor": lead, "conversant": 1,
                    "fields": {"Title": c["name"]}, "terms": {"Title": title_term}, "entries": entries})
    return {"actors": actors, "conversations": out}, terms


def main():
    with open(SOURCE, encoding="utf-8") as f:
        conversations = parse(f.read())
    database, terms = build(conversations)
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8") as f:
        f.write("// Made by tools/content/story.py from tools/content/story_main.txt; edit the source, not this file.\n")
        json.dump(database, f, indent=1, ensure_ascii=False)
        f.write("\n")
    with open(TERMS, encoding="utf-8") as f:
        table = json.load(f)
    table = {k: v for k, v in table.items() if not k.startswith("Narrative/")}
    table.update(terms)
    with open(TERMS, "w", encoding="utf-8") as f:
        json.dump(table, f, indent=2, ensure_ascii=False)
        f.write("\n")
    print(f"story: {len(conversations)} conversations, {len(terms)} terms", file=sys.stderr)


if __name__ == "__main__":
    main()
