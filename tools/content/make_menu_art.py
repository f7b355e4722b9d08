#!/usr/bin/env python3
"""Builds the small textures of the menus and their materials: the start button's production bar, whose
fill is shown by shifting a clamped two-tone strip. Run from the repository root; it rewrites the files it
names."""
import json
import os
import struct
import zlib


def png(path, width, height, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def material(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(data) + "\n")


# The production bar: the left half is the time still to wait, the right half the time done. The texture
# is clamped, so a shift of half its width shows only one of the two.
W, H = 64, 4
EMPTY, DONE = (43, 58, 92, 255), (242, 193, 78, 255)
png("content/textures/Dialogs/ProductionBar.png", W, H, [sum((EMPTY if x < W // 2 else DONE for x in range(W)), ()) for _ in range(H)])
material("content/materials/Dialogs/ProductionBar.json",
         {"shader": "Unlit/Transparent", "texture": "Dialogs/ProductionBar", "textureWrap": "Clamp"})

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
