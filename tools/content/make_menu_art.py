#!/usr/bin/env python3
"""Builds the small textures of the menus and their materials: the start button's production bar, whose
fill is shown by shifting a clamped two-tone strip. Run from the repository root; it rewrites the files it
names."""
import json
import math

from scenekit import emit, png


def material(path, data):
    emit(path, json.dumps(data) + "\n")


# The production bar: the left half is the time still to wait, the right half the time done. The texture
# is clamped, so a shift of half its width shows only one of the two.
W, H = 64, 4
EMPTY, DONE = (43, 58, 92, 255), (242, 193, 78, 255)
png("content/textures/Dialogs/ProductionBar.png", W, H, [sum((EMPTY if x < W // 2 else DONE for x in range(W)), ()) for _ in range(H)])
material("content/materials/Dialogs/ProductionBar.json",
         {"shader": "Unlit/Transparent", "texture": "Dialogs/ProductionBar", "textureWrap": "Clamp"})

# The production bar's sheen: a soft light band in the first half of a repeating strip whose material
# shows half a tile, so the band sweeps across the bar once a pass and is out of sight while the sweep rests.
SW = 64
band = [max(0.0, 1.0 - abs(x + 0.5 - SW * 0.25) / (SW * 0.11)) ** 1.6 for x in range(SW)]
png("content/textures/Dialogs/ProductionBarSheen.png", SW, H, [sum(((255, 250, 230, int(150 * a)) for a in band), ()) for _ in range(H)])
material("content/materials/Dialogs/ProductionBarSheen.json",
         {"shader": "Unlit/Transparent", "texture": "Dialogs/ProductionBarSheen", "textureWrap": "Repeat", "textureScale": [0.5, 1.0]})

# The touch hint over the slow-motion screen: two frames side by side, a fingertip ring lifted and the same
# ring pressed with its centre lit; the hint flips between the two halves.
F = 32
rows = []
for y in range(F):
    row = []
    for x in range(2 * F):
        frame, fx = divmod(x, F)
        d = ((fx - F / 2 + 0.5) ** 2 + (y - F / 2 + 0.5) ** 2) ** 0.5
        ring = max(0.0, 1.0 - abs(d - (11 if frame == 0 else 9)) / 1.6)
        dot = max(0.0, 1.0 - d / 6.0) if frame == 1 else 0.0
        a = min(1.0, ring + dot)
        row += [220, 235, 255, int(255 * a)]
    rows.append(row)
png("content/textures/Hud/TouchHint.png", 2 * F, F, rows)
material("content/materials/Hud/TouchHint.json",
         {"shader": "Unlit/Transparent", "texture": "Hud/TouchHint", "textureScale": [0.5, 1.0]})

# Icon materials: each look of a menu icon is a tint of one cell of the icon atlas (content/textures/Icons, baked
# by tools/IconBaker); the same meaning names the same cell on every screen.
ICON_LOOKS = {
    "Dialogs/Medal": ("medal", "#F2C14EFF"),
    "Dialogs/MedalEmpty": ("medal", "#3A4660FF"),
    # The difficulties, in the order of their numbers: each its own sign and colour on the results.
    "Dialogs/DifficultyDefault": ("star", "#5BD17AFF"),
    "Dialogs/DifficultyHard": ("lightning", "#F2C14EFF"),
    "Dialogs/DifficultyInsane": ("explosion", "#FF8A3AFF"),
    "Dialogs/DifficultyNightmare": ("skull", "#E0483EFF"),
    "Hub/NodeCompleted": ("boss", "#5BD17AFF"),
    "Hub/TournamentCup": ("tournament", "#FFD86BFF"),
    "Hub/BonusStar": ("bonus", "#FFE27AFF"),
    "LoadingIcon": ("jet", "#F2B93BFF"),
    "TitleEmblem": ("jet", "#F2B93BFF"),
    "Hub/HintIcon": ("info", "#F2C14EFF"),
    "Hub/CalendarGift": ("gift", "#FF6B5AFF"),
    "Hub/TimerClock": ("clock", "#E6ECF5FF"),
    "Award/Wreck": ("wreck", "#C9D1E0FF"),
    # Prestige: each mission kind's icon in its colour, the prestige points and the missions' stars.
    "Prestige/BeatFriendsTournament": ("podium", "#F26B3AFF"),
    "Prestige/CollectCards": ("cards", "#A064E8FF"),
    "Prestige/CollectGifts": ("gift", "#E86FB0FF"),
    "Prestige/CollectMedals": ("medal", "#F2C14EFF"),
    "Prestige/CollectShips": ("jet", "#7FD1AEFF"),
    "Prestige/DestroyBoxes": ("explosion", "#B07A3AFF"),
    "Prestige/KillEnemies": ("target", "#E0483EFF"),
    "Prestige/KillEnemiesTournament": ("skull", "#FF9F1CFF"),
    "Prestige/PlayTournament": ("tournament", "#3A86FFFF"),
    "Prestige/SaveHumans": ("human", "#4EC9E0FF"),
    "Prestige/UpgradeShip": ("upgrade", "#43D14BFF"),
    "Prestige/Icon": ("prestige", "#FFD21FFF"),
    "Prestige/StarOn": ("star", "#FFD21FFF"),
    "Prestige/StarOff": ("star", "#3A4660FF"),
    # Help: each hint is a picture of its cause and its effect.
    "Help/Touch": ("touch", "#E6ECF5FF"),
    "Help/SlowTime": ("hourglass", "#7CC8FFFF"),
    "Help/Star": ("star", "#FFD21FFF"),
    "Help/Upgrade": ("upgrade", "#5BD17AFF"),
    "Help/Human": ("human", "#FFB08AFF"),
    "Help/Bonus": ("bonus", "#FFE27AFF"),
    "Help/Fury": ("lightning", "#FF8A3DFF"),
    "Help/Boss": ("boss", "#FF6B6BFF"),
    "Help/Flag": ("flag", "#E6ECF5FF"),
    "Help/Arrow": ("arrow", "#AEB7C8FF"),
    "Hub/CalendarCheck": ("check", "#5BD17AFF"),
    "Shop/StarOn": ("star", "#FFD21FFF"),
    # The upgrade shop's items: the slot tints the icon by its state (active, full, just upgraded).
    "Shop/IconShield": ("shield", "#FFFFFFFF"),
    "Shop/IconSingleShot": ("single_shot", "#FFFFFFFF"),
    "Shop/IconDoubleShot": ("double_shot", "#FFFFFFFF"),
    "Shop/IconMagnet": ("magnet", "#FFFFFFFF"),
    "Shop/IconMissile": ("missile", "#FFFFFFFF"),
    "Shop/IconLaser": ("laser", "#FFFFFFFF"),
    "Shop/IconEnergyShield": ("energy_shield", "#FFFFFFFF"),
    "Shop/IconMegaBomb": ("mega_bomb", "#FFFFFFFF"),
    "Shop/TutorialArrow": ("arrow", "#FFE27AFF"),
    # The loadout's weapons, in their charge bars' colours.
    "Ships/IconLaser": ("laser", "#5CE1FFFF"),
    "Ships/IconShield": ("energy_shield", "#4DA3FFFF"),
    "Ships/IconBomb": ("mega_bomb", "#FF4FD8FF"),
    "Shop/StarOff": ("star", "#7A7F8CFF"),
    "Shop/StarSale": ("star", "#FF8A3DFF"),
    "Hub/Lock": ("lock", "#C9D1E0FF"),
    "Hub/CardIconNormal": ("card", "#5CE1FFFF"),
    "Hub/CardIconChristmas": ("gift", "#E0483EFF"),
    # The page arrows of the showrooms, white on their button faces.
    "Dialogs/PageArrow": ("play", "#FFFFFFFF"),
}
for path, (cell, colour) in ICON_LOOKS.items():
    material(f"content/materials/{path}.json", {"shader": "Unlit/Transparent", "color": colour, "sprite": f"Icons/Icons/{cell}"})

# The look of panels, buttons and bars: one palette, drawn frames from tools/IconBaker (content/textures/Ui), tinted
# per state. Text on them is white or near-white; the faces' middle tones keep a contrast of 4.5:1 or more against it
# (PaletteContrastTests checks them), the pressed face is darker, the disabled one grey, and the focus face adds a light
# ring for keys and pads.
PALETTE = {
    "Dialogs/ButtonFace": ("Ui/Button", "#2F6FD6FF"),
    "Dialogs/ButtonPressed": ("Ui/ButtonPressed", "#1A3F86FF"),
    "Dialogs/ButtonSelected": ("Ui/ButtonFocus", "#2F6FD6FF"),
    "Dialogs/ButtonDisabled": ("Ui/ButtonDisabled", "#4E5564FF"),
    # A dialog's title bar, the separator under it and a sale's badge.
    "Dialogs/TitleBar": ("Ui/TitleBar", "#24407AFF"),
    "Dialogs/Separator": ("Ui/Separator", "#F2C14EFF"),
    "Shop/SaleBadge": ("Ui/SaleBadge", "#C8322AFF"),
    "Dialogs/Panel": ("Ui/Panel", "#1A2A4CF0"),
    "Dialogs/PanelSolid": ("Ui/Panel", "#1A2A4CFF"),
    "Dialogs/Track": ("Ui/Bar", "#2B3A5CFF"),
    "Shop/SlotCanUpgrade": ("Ui/Panel", "#1C2E52FF"),
    "Shop/SlotCanNotUpgrade": ("Ui/Panel", "#161C2CFF"),
    "Shop/SlotFull": ("Ui/Panel", "#3A3218FF"),
    "Shop/TutorialRing": ("Ui/Glow", "#7CFFD4D0"),
    "Hub/Line": ("Ui/Path", "#E6D9B8FF"),
    "Hub/NodeLocked": ("Ui/Badge", "#59627AFF"),
    "Hub/NodeLockedSelected": ("Ui/Badge", "#7D88A6FF"),
    "Hub/NodeOpen": ("Ui/Badge", "#2659B8FF"),
    "Hub/NodeSelected": ("Ui/Badge", "#3573DBFF"),
    "Hub/NodePressed": ("Ui/Badge", "#1A3F86FF"),
    "Hub/NodeFocus": ("Ui/Glow", "#FFE9A0FF"),
    "Hub/TimerRing": ("Ui/RingFill", "#FFFFFFFF"),
    "TitleEmblemGlow": ("Ui/Glow", "#FFE27AB0"),
    "Prestige/Glow": ("Ui/Glow", "#FFE27AFF"),
    "Dialogs/DotOn": ("Ui/Badge", "#F2C14EFF"),
    "Dialogs/DotOff": ("Ui/Badge", "#59627AFF"),
    "Hub/BonusOpen": ("Ui/Badge", "#8A5208FF"),
    "Hub/BonusSelected": ("Ui/Badge", "#A0640EFF"),
    "Hub/TournamentOpen": ("Ui/Badge", "#7A3FC4FF"),
    "Hub/TournamentSelected": ("Ui/Badge", "#8A4FD8FF"),
}
for path, (texture, colour) in PALETTE.items():
    material(f"content/materials/{path}.json", {"shader": "Unlit/Transparent", "color": colour, "texture": texture, "textureWrap": "Clamp"})

# The map's ground, one picture a biome (tools/IconBaker draws them into content/textures/Map).
for biome in ["Green", "Autumn", "Desert", "Snow", "Swamp", "Canyon", "Night", "Volcanic"]:
    material(f"content/materials/Map/{biome}.json", {"shader": "Unlit/Transparent", "color": "#FFFFFFFF", "texture": f"Map/{biome}", "textureWrap": "Clamp"})
    # The same ground with the player's jet and enemies over it: the stage's picture before it loads.
    material(f"content/materials/Stages/{biome}.json", {"shader": "Unlit/Transparent", "color": "#FFFFFFFF", "texture": f"Stages/{biome}", "textureWrap": "Clamp"})

# The prestige track's marker keeps a plain colour: it is a thin bar.
material("content/materials/Prestige/Marker.json", {"shader": "Unlit/Transparent", "color": "#FFD21FFF"})
# The marks of the stage map's special events, drawn at four samples a side per pixel: a crown for a VIP
# promotion, a strapped crate for a cargo promotion and a card with a star for the radar's card.
def icon(path, size, shade):
    """`shade(u, v)` gives the colour (r, g, b, a) at a point of the unit square, v downwards, or None."""
    n = 4
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(n):
                for sx in range(n):
                    c = shade((x + (sx + 0.5) / n) / size, (y + (sy + 0.5) / n) / size)
                    if c is None:
                        continue
                    a = c[3] / 255.0
                    for k in range(3):
                        acc[k] += c[k] * a
                    acc[3] += a
            a = acc[3] / (n * n)
            row += [int(round(acc[k] / acc[3])) if acc[3] > 0 else 0 for k in range(3)] + [int(round(255 * a))]
        rows.append(row)
    png(path, size, size, rows)


def inside_polygon(u, v, pts):
    hit = False
    j = len(pts) - 1
    for i in range(len(pts)):
        (xi, yi), (xj, yj) = pts[i], pts[j]
        if (yi > v) != (yj > v) and u < (xj - xi) * (v - yi) / (yj - yi) + xi:
            hit = not hit
        j = i
    return hit


GOLD, GOLD_DARK, OUTLINE = (255, 206, 84, 255), (200, 140, 40, 255), (40, 28, 20, 255)
CROWN = [(0.12, 0.78), (0.08, 0.3), (0.32, 0.52), (0.5, 0.18), (0.68, 0.52), (0.92, 0.3), (0.88, 0.78)]


def crown(u, v):
    for cx, cy in ((0.08, 0.27), (0.5, 0.15), (0.92, 0.27)):
        if (u - cx) ** 2 + (v - cy) ** 2 < 0.07 ** 2:
            return (255, 120, 150, 255)
    if 0.12 <= u <= 0.88 and 0.74 <= v <= 0.88:
        return GOLD_DARK
    if inside_polygon(u, v, CROWN):
        return GOLD if v < 0.62 or (u * 10) % 2 < 1.6 else GOLD_DARK
    return None


def crate(u, v):
    if not (0.1 <= u <= 0.9 and 0.12 <= v <= 0.9):
        return None
    edge = min(u - 0.1, 0.9 - u, v - 0.12, 0.9 - v)
    if edge < 0.07:
        return (120, 72, 34, 255)
    if abs((u - 0.1) - (v - 0.12)) < 0.07 or abs((0.9 - u) - (v - 0.12)) < 0.07:
        return (150, 92, 44, 255)
    plank = int((v - 0.12) / 0.13) % 2
    return (196, 132, 66, 255) if plank else (178, 116, 56, 255)


STAR = [(0.5 + r * math.sin(k * math.pi / 5), 0.52 - r * math.cos(k * math.pi / 5))
        for k, r in ((k, 0.22 if k % 2 == 0 else 0.09) for k in range(10))]


def card(u, v):
    x0, x1, y0, y1, r = 0.18, 0.82, 0.08, 0.92, 0.08
    dx = max(x0 + r - u, 0, u - (x1 - r))
    dy = max(y0 + r - v, 0, v - (y1 - r))
    if dx * dx + dy * dy > r * r or not (x0 <= u <= x1 and y0 <= v <= y1):
        return None
    edge = min(u - x0, x1 - u, v - y0, y1 - v)
    if edge < 0.05:
        return (240, 246, 255, 255)
    if inside_polygon(u, v, STAR):
        return GOLD
    return (44, 160, 190, 255)


for name, shade in (("MarkVip", crown), ("MarkCargo", crate), ("MarkCard", card)):
    icon(f"content/textures/Hub/{name}.png", 64, shade)
    material(f"content/materials/Hub/{name}.json", {"shader": "Unlit/Transparent", "texture": f"Hub/{name}"})


# The lamps of an offer's board: a bulb with a soft glow (lit) and the same bulb dark (its socket).
def lamp(lit):
    def shade(u, v):
        d = ((u - 0.5) ** 2 + (v - 0.5) ** 2) ** 0.5
        if d < 0.22:
            return (255, 236, 150, 255) if lit else (70, 64, 52, 255)
        if lit and d < 0.5:
            return (255, 214, 90, int(200 * (1 - (d - 0.22) / 0.28) ** 2))
        return None
    return shade


for name, lit in (("LampOn", True), ("LampOff", False)):
    icon(f"content/textures/Hub/{name}.png", 32, lamp(lit))
    material(f"content/materials/Hub/{name}.json", {"shader": "Unlit/Transparent", "texture": f"Hub/{name}"})

# The tournament tile's laurels: a branch of paired leaves curving up the tile's left side, and its mirror for
# the right. White with a dark outline, so each state's colour tints the leaves and keeps the outline.
LW, LH = 64, 128


def laurel_rows():
    cx, cy, radius = 58.0, 66.0, 44.0
    # (centre x, centre y, half length, half width, angle), painted in order over the stem's arc: the leaves
    # from the foot to the tip, each with its own outline over what lies under it.
    shapes = []
    start, end = math.radians(108), math.radians(258)
    for i in range(6):
        t = (i + 0.4) / 6
        a = start + (end - start) * t
        px, py = cx + radius * math.cos(a), cy + radius * math.sin(a)
        tangent = a + math.pi / 2  # along the branch, towards its tip
        size = 9.0 - 2.0 * t
        for side in (1, -1):
            angle = tangent - side * 0.8
            shapes.append((px + math.cos(angle) * size * 0.85, py + math.sin(angle) * size * 0.85, size, size * 0.38, angle))
    tip = end + 0.05
    shapes.append((cx + radius * math.cos(tip) + math.cos(tip + math.pi / 2) * 5, cy + radius * math.sin(tip) + math.sin(tip + math.pi / 2) * 5,
                   6.5, 2.6, tip + math.pi / 2))

    def look(x, y):
        # 2 for a face, 1 for an outline, 0 for nothing: the last shape that reaches the point decides.
        found = 0
        off = abs(math.hypot(x - cx, y - cy) - radius)
        if start <= math.atan2(y - cy, x - cx) % (2 * math.pi) <= end and off <= 2.9:
            found = 2 if off <= 1.3 else 1
        for sx, sy, hl, hw, ang in shapes:
            dx, dy = x - sx, y - sy
            if abs(dx) > hl + 2 or abs(dy) > hl + 2:
                continue
            c, s = math.cos(ang), math.sin(ang)
            lx, ly = dx * c + dy * s, -dx * s + dy * c
            if (lx / hl) ** 2 + (ly / hw) ** 2 <= 1.0:
                found = 2
            elif (lx / (hl + 1.6)) ** 2 + (ly / (hw + 1.6)) ** 2 <= 1.0:
                found = 1
        return found

    rows = []
    steps = [(k + 0.5) / 3 for k in range(3)]
    for y in range(LH):
        row = []
        for x in range(LW):
            seen = [look(x + ox, y + oy) for oy in steps for ox in steps]
            face, edge = seen.count(2), seen.count(1)
            if face + edge == 0:
                row += [0, 0, 0, 0]
                continue
            w = face / (face + edge)
            row += [int(14 + (255 - 14) * w), int(18 + (255 - 18) * w), int(30 + (255 - 30) * w), int(255 * (face + edge) / 9)]
        rows.append(row)
    return rows


left = laurel_rows()
right = [sum((tuple(r[4 * x:4 * x + 4]) for x in reversed(range(LW))), ()) for r in left]
for side, rows in (("Left", left), ("Right", right)):
    png(f"content/textures/Hub/Laurel{side}.png", LW, LH, rows)
    material(f"content/materials/Hub/Laurel{side}.json", {"shader": "Unlit/Transparent", "color": "#FFFFFFFF", "texture": f"Hub/Laurel{side}", "textureWrap": "Clamp"})
