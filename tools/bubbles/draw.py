#!/usr/bin/env python3
"""Draws the speech bubbles of the humans waiting on the map (content/textures/Bubbles/HumanBubbles.png):
a 4 x 4 sheet of 32 x 32 cells. Each row is one remark (from the top: a call for help, a question, thanks,
anger), each column one frame of its little bounce; the game plays the columns from the right. Pictures,
not words, so the sheet needs no translation. Standard library only.

Usage: python3 tools/bubbles/draw.py
"""
import os
import struct
import zlib

CELL = 32
OUTLINE = (24, 28, 40, 255)
FILL = (250, 250, 246, 255)
CLEAR = (0, 0, 0, 0)

# Icons as 7-wide grids: "#" is the icon's colour.
ICONS = [
    ((220, 40, 40, 255), [
        "..###..",
        "..###..",
        "..###..",
        "..###..",
        "..###..",
        "...#...",
        ".......",
        "..###..",
        "..###..",
    ]),
    ((40, 110, 220, 255), [
        ".#####.",
        "##...##",
        ".....##",
        "....##.",
        "...##..",
        "...##..",
        ".......",
        "...##..",
        "...##..",
    ]),
    ((230, 70, 110, 255), [
        ".......",
        ".##.##.",
        "#######",
        "#######",
        "#######",
        ".#####.",
        "..###..",
        "...#...",
        ".......",
    ]),
    ((120, 60, 30, 255), [
        "#.....#",
        ".#...#.",
        "..#.#..",
        ".......",
        ".#####.",
        "#.....#",
        "#.#.#.#",
        ".#.#.#.",
        ".......",
    ]),
]
BOUNCE = [0, 1, 2, 1]


def inside_bubble(x, y):
    """The bubble: a rounded box with a tail to the lower left."""
    if 3 <= x <= 28 and 3 <= y <= 21:
        corner = [(6, 6), (25, 6), (6, 18), (25, 18)]
        for cx, cy in corner:
            if (x < 6 or x > 25) and (y < 6 or y > 18):
                if (x - cx) ** 2 + (y - cy) ** 2 > 9.5:
                    return False
        return True
    # The tail: a triangle under the box.
    return 22 <= y <= 27 and 7 <= x <= 13 - (y - 22)


def cell(row, frame):
    pixels = [[CLEAR] * CELL for _ in range(CELL)]
    for y in range(CELL):
        for x in range(CELL):
            if inside_bubble(x, y):
                edge = any(not inside_bubble(x + dx, y + dy) for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)))
                pixels[y][x] = OUTLINE if edge else FILL
    colour, art = ICONS[row]
    top = 8 - BOUNCE[frame]
    for iy, line in enumerate(art):
        for ix, c in enumerate(line):
            if c == "#":
                pixels[top + iy][13 + ix] = colour
    return pixels


def png(path, image):
    h, w = len(image), len(image[0])
    raw = b"".join(b"\x00" + b"".join(bytes(p) for p in r) for r in image)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))
    print(path, w, "x", h)


def main():
    sheet = [[CLEAR] * (CELL * 4) for _ in range(CELL * 4)]
    for row in range(4):
        for column in range(4):
            # Columns are played from the right: the first frame sits in the last column.
            c = cell(row, 3 - column)
            for y in range(CELL):
                sheet[row * CELL + y][column * CELL:(column + 1) * CELL] = c[y]
    out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "textures", "Bubbles")
    os.makedirs(out, exist_ok=True)
    png(os.path.join(out, "HumanBubbles.png"), sheet)


if __name__ == "__main__":
    main()
