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
