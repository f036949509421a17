#!/usr/bin/env python3
"""Draws the cafe picture of Brewnix as flat SVG layers and rasterises them into PNG sprites.

Usage: tools/art/cafe.py [--out DIR] [--only REGEX]

Writes the SVG sources to tools/art/svg/cafe/ and the sprites to assets/sprites/cafe/ (100 pixels per
world unit): the room backgrounds, the building's roof and beams, the furniture drawn for the interior
items, the fog clouds, the parallax layers (sky, town, front bushes) and the effect dots. The small props
(plants, chairs, instruments, pastries) come from tools/art/cafe_props.tsv through rasterise.sh.
Needs rsvg-convert (Debian librsvg2-bin).
"""
import argparse
import math
import os
import random
import re
import subprocess
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))

# The warm palette of the game (cream, coffee, mint, pink, gold) with a few room colours.
CREAM = "#fff6e9"
CREAM_DARK = "#f3e2c9"
COFFEE = "#6b4226"
COFFEE_LIGHT = "#a47551"
WOOD = "#b07a4f"
WOOD_LIGHT = "#c8925f"
WOOD_DARK = "#7d4f30"
MINT = "#8fd6bd"
MINT_DARK = "#4fa98a"
PINK = "#f6b8c2"
PINK_DARK = "#e07a8f"
GOLD = "#f4c04e"
SKY = "#bfe6f5"
WHITE = "#ffffff"


def svg(w, h, body, defs=""):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            f"<defs>{defs}</defs>{body}</svg>\n")


def rect(x, y, w, h, fill, rx=0, extra=""):
    return f'<rect x="{x:.1f}" y="{y:.1f}" width="{w:.1f}" height="{h:.1f}" rx="{rx}" fill="{fill}" {extra}/>'


def circle(cx, cy, r, fill, extra=""):
    return f'<circle cx="{cx:.1f}" cy="{cy:.1f}" r="{r:.1f}" fill="{fill}" {extra}/>'


def shadow_filter(name="s", blur=6, dy=6, alpha=0.25):
    # A drop shadow built from basic primitives, which every rasteriser draws.
    return (f'<filter id="{name}" x="-20%" y="-20%" width="140%" height="150%">'
            f'<feGaussianBlur in="SourceAlpha" stdDeviation="{blur}"/><feOffset dy="{dy}" result="o"/>'
            f'<feFlood flood-color="{COFFEE}" flood-opacity="{alpha}"/><feComposite in2="o" operator="in"/>'
            f'<feMerge><feMergeNode/><feMergeNode in="SourceGraphic"/></feMerge></filter>')


def floor_planks(x, y, w, h, base, line, step=90):
    parts = [rect(x, y, w, h, base)]
    rows = int(h // 45) + 1
    for r in range(rows):
        yy = y + r * 45
        parts.append(f'<line x1="{x}" y1="{yy}" x2="{x + w}" y2="{yy}" stroke="{line}" stroke-width="3"/>')
        off = (r % 2) * step / 2
        xx = x + off
        while xx < x + w:
            parts.append(f'<line x1="{xx:.1f}" y1="{yy}" x2="{xx:.1f}" y2="{min(yy + 45, y + h)}" stroke="{line}" stroke-width="3"/>')
            xx += step * 2.2
    return "".join(parts)


def window(x, y, w, h, frame=WHITE, sky=SKY, arch=True, curtains=None):
    parts = []
    r = w / 2 if arch else 18
    path = (f'M{x},{y + h} L{x},{y + r} A{r},{r} 0 0 1 {x + w},{y + r} L{x + w},{y + h} Z' if arch
            else None)
    if arch:
        parts.append(f'<path d="{path}" fill="{frame}"/>')
        inner = 14
        ip = (f'M{x + inner},{y + h - inner} L{x + inner},{y + r} A{r - inner},{r - inner} 0 0 1 {x + w - inner},{y + r} '
              f'L{x + w - inner},{y + h - inner} Z')
        parts.append(f'<path d="{ip}" fill="{sky}"/>')
    else:
        parts.append(rect(x, y, w, h, frame, 18))
        parts.append(rect(x + 14, y + 14, w - 28, h - 28, sky, 10))
    # a soft cloud and a hill in the glass
    parts.append(circle(x + w * 0.35, y + h * 0.45, w * 0.09, WHITE, 'opacity="0.9"'))
    parts.append(circle(x + w * 0.45, y + h * 0.42, w * 0.11, WHITE, 'opacity="0.9"'))
    parts.append(f'<path d="M{x + 14},{y + h - 14} Q{x + w * 0.4},{y + h * 0.62} {x + w - 14},{y + h * 0.8} L{x + w - 14},{y + h - 14} Z" fill="#a8d98a"/>')
    parts.append(f'<line x1="{x + w / 2}" y1="{y + 14}" x2="{x + w / 2}" y2="{y + h - 14}" stroke="{frame}" stroke-width="10"/>')
    parts.append(f'<line x1="{x + 14}" y1="{y + h * 0.58}" x2="{x + w - 14}" y2="{y + h * 0.58}" stroke="{frame}" stroke-width="10"/>')
    parts.append(rect(x - 16, y + h - 6, w + 32, 22, frame, 8))
    if curtains:
        for side in (0, 1):
            cx = x - 30 if side == 0 else x + w - 40
            parts.append(f'<path d="M{cx},{y - 20} q35,{h * 0.5} 0,{h + 20} l70,0 q-40,-{h * 0.5} 0,-{h + 20} z" fill="{curtains}"/>')
        parts.append(rect(x - 50, y - 34, w + 100, 22, WOOD_DARK, 11))
    return "".join(parts)


def wallpaper_stripes(w, h, base, stripe, every=60, width=22):
    parts = [rect(0, 0, w, h, base)]
    for i in range(0, w, every):
        parts.append(rect(i, 0, width, h, stripe))
    return "".join(parts)


def wallpaper_dots(w, h, base, dot, every=70):
    parts = [rect(0, 0, w, h, base)]
    for j, y in enumerate(range(30, h, every)):
        for x in range(30 + (j % 2) * every // 2, w, every):
            parts.append(circle(x, y, 6, dot))
    return "".join(parts)


def tiles(x, y, w, h, base, line, size=60):
    parts = [rect(x, y, w, h, base)]
    for xx in range(int(x), int(x + w) + 1, size):
        parts.append(f'<line x1="{xx}" y1="{y}" x2="{xx}" y2="{y + h}" stroke="{line}" stroke-width="3"/>')
    for yy in range(int(y), int(y + h) + 1, size):
        parts.append(f'<line x1="{x}" y1="{yy}" x2="{x + w}" y2="{yy}" stroke="{line}" stroke-width="3"/>')
    return "".join(parts)


def checker(x, y, w, h, a, b, size=90):
    parts = []
    for j, yy in enumerate(range(int(y), int(y + h), size)):
        for i, xx in enumerate(range(int(x), int(x + w), size)):
            parts.append(rect(xx, yy, size, min(size, y + h - yy), a if (i + j) % 2 == 0 else b))
    return "".join(parts)


# ---------------------------------------------------------------- rooms (1080 x 900)

ROOM_W, ROOM_H = 1080, 900
FLOOR_Y = 640


def room_main():
    body = wallpaper_stripes(ROOM_W, FLOOR_Y, "#f8e9d2", "#f2dcbc")
    body += rect(0, FLOOR_Y - 170, ROOM_W, 170, WOOD_LIGHT)
    for x in range(20, ROOM_W, 130):
        body += rect(x, FLOOR_Y - 150, 110, 130, "#d6a474", 10)
    body += rect(0, FLOOR_Y - 178, ROOM_W, 14, WOOD_DARK)
    body += floor_planks(0, FLOOR_Y, ROOM_W, ROOM_H - FLOOR_Y, WOOD, "#9b6a43")
    body += window(640, 120, 300, 330, curtains=PINK)
    body += rect(90, 110, 200, 70, WOOD_DARK, 14) + f'<text x="190" y="157" font-family="sans-serif" font-weight="bold" font-size="36" fill="{CREAM}" text-anchor="middle">BREWNIX</text>'
    return svg(ROOM_W, ROOM_H, body)


def room_bakery():
    body = tiles(0, 0, ROOM_W, FLOOR_Y, "#e4f3ea", "#cfe6d8")
    body += rect(0, FLOOR_Y - 16, ROOM_W, 16, MINT_DARK)
    body += checker(0, FLOOR_Y, ROOM_W, ROOM_H - FLOOR_Y, "#f6e3c6", "#e0a77a")
    body += window(110, 110, 260, 280, frame=CREAM, arch=False)
    # a striped awning over the window
    for i in range(7):
        body += rect(80 + i * 46, 80, 46, 60, PINK if i % 2 == 0 else WHITE)
    body += f'<path d="M80,140 ' + "".join(f"q23,30 46,0 " for _ in range(7)) + f'L402,140 Z" fill="{PINK_DARK}"/>'
    return svg(ROOM_W, ROOM_H, body)


def room_reading():
    body = wallpaper_dots(ROOM_W, FLOOR_Y, "#5f8a7a", "#79a392")
    body += rect(0, FLOOR_Y - 150, ROOM_W, 150, "#4a6e61")
    body += rect(0, FLOOR_Y - 158, ROOM_W, 12, WOOD_DARK)
    body += floor_planks(0, FLOOR_Y, ROOM_W, ROOM_H - FLOOR_Y, "#8a5a3a", "#6e4429")
    body += circle(540, 200, 120, CREAM) + circle(540, 200, 104, "#2d4f73")
    for i in range(9):
        a = i * 2 * math.pi / 9
        body += circle(540 + 60 * math.cos(a), 200 + 60 * math.sin(a), 6, "#fff7c2")
    body += circle(560, 180, 26, "#fff3b0")
    body += f'<line x1="436" y1="200" x2="644" y2="200" stroke="{CREAM}" stroke-width="10"/>'
    body += f'<line x1="540" y1="96" x2="540" y2="304" stroke="{CREAM}" stroke-width="10"/>'
    return svg(ROOM_W, ROOM_H, body)


def room_stage():
    body = wallpaper_stripes(ROOM_W, FLOOR_Y, "#8a5a78", "#7c4e6c", every=80, width=30)
    body += floor_planks(0, FLOOR_Y, ROOM_W, ROOM_H - FLOOR_Y, WOOD, "#9b6a43")
    # velvet drapes at both sides and a valance
    for side in (0, 1):
        x = 0 if side == 0 else ROOM_W - 200
        for k in range(4):
            body += rect(x + k * 50, 40, 54, FLOOR_Y - 30, "#c0392b" if k % 2 == 0 else "#a93226", 20)
    body += f'<path d="M0,0 L{ROOM_W},0 L{ROOM_W},70 ' + "".join(
        f"q-{ROOM_W / 12:.0f},60 -{ROOM_W / 6:.0f},0 " for _ in range(6)) + 'Z" fill="#a93226"/>'
    body += rect(0, 0, ROOM_W, 20, GOLD)
    for x in range(60, ROOM_W, 120):
        body += circle(x, 30, 9, "#fff3b0")
    return svg(ROOM_W, ROOM_H, body)


TERRACE_W, TERRACE_H = 2160, 1100


def room_terrace():
    # the cafe's brick outer wall, the paving of the terrace and a strip of lawn and street
    body = rect(0, 0, TERRACE_W, 560, "#d98c6a")
    for j, y in enumerate(range(0, 560, 40)):
        off = (j % 2) * 45
        for x in range(-45 + off, TERRACE_W, 90):
            body += rect(x + 3, y + 3, 84, 34, "#e39b78" if (x // 90 + j) % 3 else "#cf7f5e", 4)
    body += window(260, 150, 280, 300, frame=CREAM, arch=True)
    body += window(1620, 150, 280, 300, frame=CREAM, arch=True)
    # the door to the cafe
    body += rect(980, 140, 200, 420, WOOD_DARK, 24) + rect(1000, 160, 160, 400, WOOD, 18)
    body += rect(1020, 190, 120, 150, SKY, 12) + circle(1140, 380, 10, GOLD)
    body += rect(0, 556, TERRACE_W, 18, "#b86a4b")
    # paving stones
    body += rect(0, 574, TERRACE_W, 380, "#e9d8c0")
    for j, y in enumerate(range(574, 954, 64)):
        off = (j % 2) * 60
        for x in range(-60 + off, TERRACE_W, 120):
            body += rect(x + 4, y + 4, 112, 56, "#dcc8ab" if (x // 120 + j) % 2 else "#e2d0b5", 10)
    body += rect(0, 954, TERRACE_W, 40, "#7cc36b") + rect(0, 994, TERRACE_W, 106, "#9a9a9a")
    for x in range(40, TERRACE_W, 240):
        body += rect(x, 1040, 120, 14, WHITE, 6)
    return svg(TERRACE_W, TERRACE_H, body)


def roof():
    w, h = 2400, 520
    body = f'<path d="M0,{h} L{w / 2},40 L{w},{h} Z" fill="#c0563f"/>'
    for k in range(1, 8):
        y = 40 + k * (h - 40) / 8
        half = (y - 40) / (h - 40) * w / 2
        body += f'<line x1="{w / 2 - half:.0f}" y1="{y:.0f}" x2="{w / 2 + half:.0f}" y2="{y:.0f}" stroke="#a8432f" stroke-width="8"/>'
    body += circle(w / 2, 300, 110, CREAM) + circle(w / 2, 300, 90, "#f7d9a8")
    body += f'<text x="{w / 2}" y="322" font-family="sans-serif" font-weight="bold" font-size="64" fill="{COFFEE}" text-anchor="middle">☕</text>'
    body += rect(w / 2 + 560, 120, 90, 220, "#8a3b2a") + rect(w / 2 + 545, 100, 120, 40, "#6e2e20", 8)
    return svg(w, h, body)


def beam(w, h, color=WOOD_DARK):
    body = rect(0, 0, w, h, color, 8) + rect(4, 4, w - 8, h * 0.35, "#966240", 6)
    return svg(w, h, body)


# ---------------------------------------------------------------- furniture

PAD = 24


def furniture(name, w, h, body, shadow=True):
    """A piece drawn in a w x h box, on a canvas with a margin so that its shadow is not cut off."""
    defs = shadow_filter() if shadow else ""
    if shadow:
        body = f'<g filter="url(#s)">{body}</g>'
    return svg(w + 2 * PAD, h + 2 * PAD, f'<g transform="translate({PAD},{PAD})">{body}</g>', defs)


def counter():
    b = rect(20, 80, 560, 200, WOOD, 16) + rect(0, 60, 600, 40, WOOD_DARK, 14)
    for x in (60, 240, 420):
        b += rect(x, 120, 120, 130, WOOD_LIGHT, 12)
    b += rect(40, 30, 80, 40, PINK, 10) + rect(470, 20, 70, 50, MINT, 10)
    return furniture("counter", 600, 300, b)


def round_table(color=WOOD_LIGHT):
    b = f'<ellipse cx="150" cy="60" rx="140" ry="38" fill="{color}"/>'
    b += f'<ellipse cx="150" cy="52" rx="140" ry="34" fill="#e9bb86"/>'
    b += rect(138, 80, 24, 160, WOOD_DARK, 8) + f'<ellipse cx="150" cy="246" rx="70" ry="16" fill="{WOOD_DARK}"/>'
    b += rect(110, 24, 36, 30, WHITE, 6) + circle(190, 40, 14, PINK)
    return furniture("table", 300, 270, b)


def pendant_lamp(shade=MINT):
    b = f'<line x1="70" y1="0" x2="70" y2="90" stroke="{COFFEE}" stroke-width="5"/>'
    b += f'<path d="M10,150 Q70,60 130,150 Z" fill="{shade}"/>' + rect(8, 146, 124, 12, "#ffffff", 6)
    b += circle(70, 164, 16, "#fff3b0") + circle(70, 164, 34, "#fff3b0", 'opacity="0.35"')
    return furniture("lamp", 140, 210, b, shadow=False)


def chalkboard():
    b = rect(0, 0, 300, 220, WOOD_DARK, 16) + rect(16, 16, 268, 188, "#3d4a45", 10)
    for i, (y, wdt) in enumerate(((60, 180), (100, 140), (140, 200), (180, 120))):
        b += rect(44, y, wdt, 10, CREAM if i else GOLD, 5)
    b += f'<line x1="60" y1="220" x2="40" y2="330" stroke="{WOOD_DARK}" stroke-width="14"/>'
    b += f'<line x1="240" y1="220" x2="260" y2="330" stroke="{WOOD_DARK}" stroke-width="14"/>'
    return furniture("chalkboard", 300, 340, b)


def deck():
    b = ""
    for i in range(9):
        b += rect(0, i * 34, 1600, 30, WOOD_LIGHT if i % 2 else "#d6a474", 8)
    return furniture("deck", 1600, 310, b, shadow=False)


def bistro_table():
    b = circle(90, 40, 80, WHITE) + circle(90, 40, 66, MINT)
    b += rect(82, 60, 16, 130, COFFEE, 6) + f'<ellipse cx="90" cy="196" rx="50" ry="12" fill="{COFFEE}"/>'
    return furniture("bistro", 180, 210, b)


def string_lights():
    w, h = 1800, 160
    b = f'<path d="M0,20 Q{w / 4},140 {w / 2},30 Q{3 * w / 4},140 {w},20" fill="none" stroke="{COFFEE}" stroke-width="5"/>'
    colors = [GOLD, PINK, MINT, "#fff3b0"]
    for i in range(1, 24):
        t = i / 24
        x = t * w
        seg = (t * 2) % 1
        y = 20 + 4 * 100 * seg * (1 - seg) + (10 if t > 0.5 else 0) * 0
        b += f'<line x1="{x:.0f}" y1="{y:.0f}" x2="{x:.0f}" y2="{y + 18:.0f}" stroke="{COFFEE}" stroke-width="3"/>'
        b += circle(x, y + 30, 13, colors[i % 4]) + circle(x, y + 30, 26, colors[i % 4], 'opacity="0.3"')
    return furniture("lights", w, h, b, shadow=False)


def flower_box():
    b = rect(0, 80, 260, 80, WOOD, 12) + rect(0, 80, 260, 20, WOOD_DARK, 8)
    for i, c in enumerate((PINK_DARK, GOLD, "#ff8fab", PINK_DARK, GOLD)):
        x = 30 + i * 50
        b += f'<line x1="{x}" y1="84" x2="{x}" y2="40" stroke="#4f9e4a" stroke-width="6"/>'
        b += circle(x, 36, 18, c) + circle(x, 36, 7, "#fff3b0")
    return furniture("flowers", 260, 170, b)


def shelves():
    b = rect(0, 0, 340, 420, WOOD_DARK, 14) + rect(16, 16, 308, 388, "#e9c79f", 8)
    for y in (140, 270):
        b += rect(16, y, 308, 16, WOOD_DARK)
    return furniture("shelves", 340, 420, b)


def display_case():
    b = rect(0, 120, 420, 180, WOOD, 14) + rect(10, 20, 400, 110, "#dff4ff", 14, 'opacity="0.85"')
    b += rect(10, 20, 400, 12, WHITE, 6) + rect(30, 140, 360, 130, WOOD_LIGHT, 10)
    b += f'<line x1="40" y1="40" x2="120" y2="110" stroke="{WHITE}" stroke-width="8" opacity="0.7"/>'
    return furniture("display", 420, 300, b)


def bakery_sign():
    b = f'<line x1="40" y1="0" x2="60" y2="60" stroke="{COFFEE}" stroke-width="5"/><line x1="300" y1="0" x2="280" y2="60" stroke="{COFFEE}" stroke-width="5"/>'
    b += rect(0, 56, 340, 120, PINK, 24) + rect(12, 68, 316, 96, CREAM, 18)
    b += f'<text x="170" y="135" font-family="sans-serif" font-weight="bold" font-size="46" fill="{PINK_DARK}" text-anchor="middle">BAKERY</text>'
    return furniture("sign", 340, 190, b)


def rug():
    b = f'<ellipse cx="300" cy="80" rx="300" ry="80" fill="{PINK_DARK}"/>'
    b += f'<ellipse cx="300" cy="80" rx="250" ry="62" fill="{PINK}"/>'
    b += f'<ellipse cx="300" cy="80" rx="170" ry="40" fill="{CREAM}"/>'
    b += f'<ellipse cx="300" cy="80" rx="90" ry="20" fill="{GOLD}"/>'
    return furniture("rug", 600, 170, b, shadow=False)


def bookcase():
    b = rect(0, 0, 320, 480, WOOD_DARK, 14) + rect(14, 14, 292, 452, "#5a3822", 8)
    rnd = random.Random(7)
    colors = [PINK_DARK, MINT_DARK, GOLD, "#7aa6d8", "#c0563f", CREAM]
    for shelf in range(4):
        y = 24 + shelf * 112
        x = 22
        while x < 290:
            bw = rnd.randint(18, 30)
            bh = rnd.randint(70, 96)
            b += rect(x, y + 96 - bh, bw, bh, rnd.choice(colors), 4)
            x += bw + 3
        b += rect(14, y + 96, 292, 12, WOOD_DARK)
    return furniture("bookcase", 320, 480, b)


def fireplace():
    b = rect(0, 40, 420, 330, "#e6d3bd", 10) + rect(-0, 20, 420, 36, "#cdb597", 8)
    b += rect(90, 140, 240, 230, "#4a3428", 110)
    b += f'<path d="M150,360 Q170,250 210,300 Q230,220 270,360 Z" fill="#ff8c42"/>'
    b += f'<path d="M180,360 Q200,300 215,330 Q235,290 245,360 Z" fill="{GOLD}"/>'
    b += rect(120, 350, 180, 20, WOOD_DARK, 8)
    return furniture("fireplace", 420, 380, b)


def platform():
    b = rect(0, 40, 900, 150, WOOD_DARK, 18) + rect(0, 20, 900, 50, WOOD_LIGHT, 18)
    for x in range(40, 900, 110):
        b += rect(x, 90, 80, 70, WOOD, 8)
    return furniture("platform", 900, 200, b)


def piano():
    b = rect(0, 40, 360, 300, "#2c2230", 24) + rect(20, 60, 320, 40, "#463a4c", 10)
    b += rect(20, 150, 320, 60, WHITE, 6)
    for x in range(40, 330, 32):
        b += rect(x, 150, 16, 36, "#2c2230", 3)
    b += rect(30, 300, 24, 80, "#2c2230") + rect(306, 300, 24, 80, "#2c2230")
    b += rect(150, 70, 60, 20, GOLD, 6)
    return furniture("piano", 360, 390, b)


def spotlight():
    b = f'<path d="M60,0 L140,0 L220,420 L-20,420 Z" fill="#fff3b0" opacity="0.35"/>'
    b += rect(60, 0, 80, 50, "#3a3a3a", 12) + circle(100, 50, 26, "#fff3b0")
    return svg(200, 430, b)


def record_wall():
    b = ""
    for i in range(3):
        x = 20 + i * 150
        b += circle(x + 60, 80, 62, "#222222") + circle(x + 60, 80, 22, [PINK, MINT, GOLD][i]) + circle(x + 60, 80, 5, "#222222")
        b += f'<circle cx="{x + 60}" cy="80" r="44" fill="none" stroke="#3a3a3a" stroke-width="3"/>'
    b += rect(10, 170, 440, 30, WOOD_DARK, 10)
    return furniture("records", 470, 220, b)


def clutter_boxes():
    b = rect(0, 90, 180, 140, "#c69c6d", 8) + rect(0, 90, 180, 24, "#a47551", 6)
    b += rect(140, 30, 150, 200, "#d4ab7c", 8) + rect(200, 30, 24, 200, "#e8c79c")
    b += f'<path d="M60,80 L100,40 L130,80" fill="none" stroke="{COFFEE_LIGHT}" stroke-width="6"/>'
    return furniture("boxes", 300, 240, b)


def cobweb():
    w = 220
    b = ""
    for a in range(0, 91, 18):
        r = math.radians(a)
        b += f'<line x1="0" y1="0" x2="{w * math.cos(r):.0f}" y2="{w * math.sin(r):.0f}" stroke="#ffffff" stroke-width="3" opacity="0.8"/>'
    for k in range(1, 5):
        rr = k * w / 5
        b += f'<path d="M{rr},0 A{rr},{rr} 0 0 1 0,{rr}" fill="none" stroke="#ffffff" stroke-width="3" opacity="0.8"/>'
    return svg(w, w, b)


def fog_cloud(seed, w=700, h=420):
    rnd = random.Random(seed)
    defs = '<filter id="blur" x="-30%" y="-30%" width="160%" height="160%"><feGaussianBlur stdDeviation="26"/></filter>'
    b = '<g filter="url(#blur)">'
    for _ in range(9):
        cx = rnd.uniform(0.25, 0.75) * w
        cy = rnd.uniform(0.4, 0.65) * h
        r = rnd.uniform(0.14, 0.22) * w
        b += circle(cx, cy, r, "#fbf7f2")
    b += "</g>"
    for _ in range(5):
        cx = rnd.uniform(0.3, 0.7) * w
        cy = rnd.uniform(0.42, 0.6) * h
        b += circle(cx, cy, rnd.uniform(0.09, 0.13) * w, WHITE, 'opacity="0.55"')
    return svg(w, h, b, defs)


def fog_veil(w=1200, h=1000):
    # an opaque, soft-edged sheet of mist that hides a locked room; the clouds puff over it
    defs = '<filter id="blur" x="-10%" y="-10%" width="120%" height="120%"><feGaussianBlur stdDeviation="22"/></filter>'
    b = f'<g filter="url(#blur)">{rect(50, 50, w - 100, h - 100, "#f7f1ea", 80)}</g>'
    b += rect(90, 90, w - 180, h - 180, "#fbf7f2", 70, 'opacity="0.9"')
    return svg(w, h, b, defs)


def sky():
    defs = '<linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#8fd0ee"/><stop offset="0.7" stop-color="#d8f0f7"/><stop offset="1" stop-color="#fff1dc"/></linearGradient>'
    return svg(64, 512, rect(0, 0, 64, 512, "url(#g)"), defs)


def sky_cloud(seed):
    rnd = random.Random(seed)
    w, h = 420, 200
    b = ""
    for _ in range(5):
        b += circle(rnd.uniform(0.25, 0.75) * w, rnd.uniform(0.45, 0.65) * h, rnd.uniform(0.13, 0.2) * w, WHITE)
    b += rect(0.15 * w, 0.6 * h, 0.7 * w, 0.22 * h, WHITE, 40)
    return svg(w, h, b)


def sun():
    b = circle(150, 150, 140, "#fff3b0", 'opacity="0.5"') + circle(150, 150, 90, "#ffd86b")
    return svg(300, 300, b)


def town():
    # rolling hills with little houses and round trees: the middle parallax layer
    w, h = 3200, 700
    rnd = random.Random(11)
    b = f'<path d="M0,{h} L0,300 Q400,150 800,280 Q1200,420 1600,260 Q2000,120 2400,300 Q2800,430 3200,260 L3200,{h} Z" fill="#b8e0a0"/>'
    b += f'<path d="M0,{h} L0,420 Q500,330 1000,430 Q1500,520 2000,400 Q2600,300 3200,440 L3200,{h} Z" fill="#9fd08a"/>'
    for i in range(16):
        x = 80 + i * 200 + rnd.randint(-40, 40)
        y = 430 + rnd.randint(-30, 40)
        color = rnd.choice([PINK, CREAM, "#ffe3a8", "#c8e6ff"])
        b += rect(x, y, 90, 80, color, 6) + f'<path d="M{x - 10},{y} L{x + 45},{y - 50} L{x + 100},{y} Z" fill="#c0563f"/>'
        b += rect(x + 34, y + 40, 22, 40, WOOD_DARK, 4)
        tx = x + 140
        b += rect(tx - 6, y + 20, 12, 60, WOOD_DARK) + circle(tx, y + 10, 36, "#6fbf73")
    return svg(w, h, b)


def bushes():
    w, h = 3000, 320
    rnd = random.Random(5)
    b = ""
    for i in range(26):
        x = i * 120 + rnd.randint(-20, 20)
        r = rnd.randint(70, 110)
        b += circle(x, h - r * 0.6, r, rnd.choice(["#5fae62", "#6fbf73", "#4f9e54"]))
    for i in range(18):
        x = rnd.randint(0, w)
        y = rnd.randint(int(h * 0.55), int(h * 0.85))
        b += circle(x, y, 12, rnd.choice([PINK_DARK, GOLD, WHITE])) + circle(x, y, 5, "#fff3b0")
    return svg(w, h, b)


def dot(color):
    defs = f'<radialGradient id="d"><stop offset="0" stop-color="{color}"/><stop offset="1" stop-color="{color}" stop-opacity="0"/></radialGradient>'
    return svg(64, 64, circle(32, 32, 32, "url(#d)"), defs)


def sparkle(color):
    b = f'<path d="M32,0 Q36,28 64,32 Q36,36 32,64 Q28,36 0,32 Q28,28 32,0 Z" fill="{color}"/>'
    return svg(64, 64, b)


def note():
    b = f'<ellipse cx="22" cy="52" rx="16" ry="12" fill="{COFFEE}"/><rect x="34" y="6" width="7" height="46" fill="{COFFEE}"/><path d="M40,6 Q60,14 56,30 Q52,20 40,18 Z" fill="{COFFEE}"/>'
    return svg(64, 64, b)


LAYERS = {
    "rooms/main": room_main, "rooms/bakery": room_bakery, "rooms/reading": room_reading,
    "rooms/stage": room_stage, "rooms/terrace": room_terrace, "building/roof": roof,
    "building/beam_h": lambda: beam(2200, 40), "building/beam_v": lambda: beam(40, 1800),
    "furniture/counter": counter, "furniture/table": round_table, "furniture/lamp_mint": pendant_lamp,
    "furniture/lamp_pink": lambda: pendant_lamp(PINK), "furniture/chalkboard": chalkboard,
    "furniture/deck": deck, "furniture/bistro": bistro_table, "furniture/string_lights": string_lights,
    "furniture/flower_box": flower_box, "furniture/shelves": shelves, "furniture/display": display_case,
    "furniture/bakery_sign": bakery_sign, "furniture/rug": rug, "furniture/bookcase": bookcase,
    "furniture/fireplace": fireplace, "furniture/platform": platform, "furniture/piano": piano,
    "furniture/spotlight": spotlight, "furniture/records": record_wall, "furniture/boxes": clutter_boxes,
    "furniture/cobweb": cobweb,
    "fog/veil": fog_veil, "fog/cloud_1": lambda: fog_cloud(1), "fog/cloud_2": lambda: fog_cloud(2), "fog/cloud_3": lambda: fog_cloud(3),
    "parallax/sky": sky, "parallax/cloud_1": lambda: sky_cloud(21), "parallax/cloud_2": lambda: sky_cloud(22),
    "parallax/sun": sun, "parallax/town": town, "parallax/bushes": bushes,
    "effects/dot_gold": lambda: dot("#ffd86b"), "effects/dot_white": lambda: dot("#ffffff"),
    "effects/dot_steam": lambda: dot("#f3eadf"), "effects/sparkle": lambda: sparkle("#ffd86b"),
    "effects/note": note,
}


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--out", default=os.path.join(ROOT, "assets", "sprites", "cafe"))
    parser.add_argument("--only", default="")
    args = parser.parse_args()
    src_root = os.path.join(HERE, "svg", "cafe")
    count = 0
    for name, make in LAYERS.items():
        if args.only and not re.search(args.only, name):
            continue
        src = os.path.join(src_root, name + ".svg")
        dst = os.path.join(args.out, name + ".png")
        os.makedirs(os.path.dirname(src), exist_ok=True)
        os.makedirs(os.path.dirname(dst), exist_ok=True)
        with open(src, "w", encoding="utf-8") as f:
            f.write(make())
        subprocess.run(["rsvg-convert", "-o", dst, src], check=True)
        count += 1
    print(f"cafe: wrote {count} sprites under {args.out}", file=sys.stderr)


if __name__ == "__main__":
    main()
