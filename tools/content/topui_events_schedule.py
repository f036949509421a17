#!/usr/bin/env python3
"""Writes the schedule of the top-bar events' document: their windows back to back.

    tools/content/topui_events_schedule.py [--from YYYY-MM-DD | --from-now] [--until YYYY-MM-DD]
                                           [--rotation ID,ID,...] [--file PATH]

The document (default assets/serverdata/topUIEvents.json, a seed file {"path": ..., "fields": {...}}) keeps
its actions ("a") and events ("e") as written; only its schedule ("s") is replaced. The schedule starts at
--from (default 2024-01-01, 00:00 UTC; --from-now starts at today's 00:00 UTC) and lists the events of the
rotation (default: every event of "e", in order) again and again, each window as long as its event's "d"
hours, until the windows reach --until (default 2041-01-01). With the defaults every date from 2024 to
2040 lies inside a window, so any clock a test sets finds an event running.
"""
import argparse
import datetime
import json
import os
import sys

TICKS_PER_SECOND = 10_000_000
EPOCH = datetime.datetime(1, 1, 1, tzinfo=datetime.timezone.utc)
SCHEDULE_ID = "topuievents.schedule"


def utc_date(text):
    return datetime.datetime.strptime(text, "%Y-%m-%d").replace(tzinfo=datetime.timezone.utc)


def ticks(moment):
    delta = moment - EPOCH
    return (delta.days * 86_400 + delta.seconds) * TICKS_PER_SECOND + delta.microseconds * 10


def dump(value, indent=0):
    """JSON with objects one member to a line and lists of plain values inline, eight to a line when long."""
    pad = "  " * (indent + 1)
    if isinstance(value, dict):
        if not value:
            return "{}"
        members = [f"{pad}{json.dumps(key)}: {dump(item, indent + 1)}" for key, item in value.items()]
        return "{\n" + ",\n".join(members) + "\n" + "  " * indent + "}"
    if isinstance(value, list):
        if all(not isinstance(item, (dict, list)) for item in value):
            items = [json.dumps(item, ensure_ascii=False) for item in value]
            if len(items) <= 8:
                return "[" + ", ".join(items) + "]"
            rows = [", ".join(items[n:n + 8]) for n in range(0, len(items), 8)]
            return "[\n" + ",\n".join(pad + row for row in rows) + "\n" + "  " * indent + "]"
        return "[\n" + ",\n".join(pad + dump(item, indent + 1) for item in value) + "\n" + "  " * indent + "]"
    return json.dumps(value, ensure_ascii=False)


def main(argv):
    root = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
    parser = argparse.ArgumentParser(description="Writes the top-bar events' schedule.")
    start = parser.add_mutually_exclusive_group()
    start.add_argument("--from", dest="start", type=utc_date, default=utc_date("2024-01-01"))
    start.add_argument("--from-now", action="store_true")
    parser.add_argument("--until", type=utc_date, default=utc_date("2041-01-01"))
    parser.add_argument("--rotation", help="event ids in their running order (default: every event of the document)")
    parser.add_argument("--file", default=os.path.join(root, "assets", "serverdata", "topUIEvents.json"))
    args = parser.parse_args(argv)

    with open(args.file, encoding="utf-8") as f:
        seed = json.load(f)
    fields = seed["fields"]
    hours = {event["_uI"]: event["d"] for event in fields["e"]}
    rotation = args.rotation.split(",") if args.rotation else [event["_uI"] for event in fields["e"]]
    for event_id in rotation:
        if event_id not in hours:
            sys.exit(f"topui_events_schedule: the rotation names {event_id}, which the document does not hold")
        if hours[event_id] <= 0:
            sys.exit(f"topui_events_schedule: the event {event_id} lasts {hours[event_id]} hours")

    first = args.start
    if args.from_now:
        now = datetime.datetime.now(datetime.timezone.utc)
        first = now.replace(hour=0, minute=0, second=0, microsecond=0)
    if args.until <= first:
        sys.exit("topui_events_schedule: --until must lie after the start")

    event_ids = []
    moment = first
    while moment < args.until:
        for event_id in rotation:
            event_ids.append(event_id)
            moment += datetime.timedelta(hours=hours[event_id])
            if moment >= args.until:
                break

    fields["s"] = {"_uI": SCHEDULE_ID, "i": ticks(first), "e": event_ids}
    with open(args.file, "w", encoding="utf-8") as f:
        f.write(dump(seed) + "\n")
    print(f"topui_events_schedule: {len(event_ids)} windows from {first:%Y-%m-%d} to {moment:%Y-%m-%d %H:%M} UTC in {args.file}")


if __name__ == "__main__":
    main(sys.argv[1:])
