#!/usr/bin/env python3
"""Draws the radio portraits (content/textures/Avatars) as small pixel-art PNGs: the pilot, and the bosses' mask ("Bad_1"). It is a 32 x 32 grid of palette letters, written with the standard library only.

Usage: python3 tools/portraits/draw.py
"""
import os
import struct
import zlib

PALETTE = {
    ".": (0, 0, 0, 0),
    "k": (16, 20, 32, 255),      # outline
    "b": (28, 44, 84, 255),      # backdrop
    "B": (40, 64, 120, 255),
    "s": (236, 188, 150, 255),   # skin
    "S": (200, 148, 116, 255),
    "h": (230, 120, 40, 255),    # hair
    "H": (170, 70, 24, 255),
    "w": (250, 250, 250, 255),
    "e": (40, 150, 220, 255),    # eyes
    "m": (190, 60, 70, 255),     # mouth
    "g": (90, 100, 110, 255),    # helmet / metal
    "G": (140, 150, 160, 255),
    "r": (230, 40, 40, 255),     # boss eye
    "R": (140, 10, 20, 255),
    "y": (250, 210, 60, 255),
}

GIRL = """
bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb
bBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBb
bBBBBBBBBBBkkkkkkkkkBBBBBBBBBBBb
bBBBBBBBBkkhhhhhhhhhkkBBBBBBBBBb
bBBBBBBBkhhhhhhhhhhhhhkBBBBBBBBb
bBBBBBBkhhhhhhhhhhhhhhhkBBBBBBBb
bBBBBBkhhhHhhhhhhhhhHhhhkBBBBBBb
bBBBBBkhhHsssssssssssHhhkBBBBBBb
bBBBBkhhHsssssssssssssHhhkBBBBBb
bBBBBkhhssssssssssssssshhkBBBBBb
bBBBBkhHsskkksssssskkksHhkBBBBBb
bBBBBkhHswweesssssweewsHhkBBBBBb
bBBBBkhHswkeesssssekkwsHhkBBBBBb
bBBBBkhhsssssssssssssssshkBBBBBb
bBBBBkhhssssssSSSsssssssHkBBBBBb
bBBBBkhhsssssssSsssssssshkBBBBBb
bBBBBkhhHssssssssssssssHhkBBBBBb
bBBBBkhhHsssssmmmmssssHhhkBBBBBb
bBBBBBkhhHsssssssssssHhhkBBBBBBb
bBBBBBkhhhHSsssssssSHhhhkBBBBBBb
bBBBBBkhhhhkSSSSSSSkhhhhkBBBBBBb
bBBBBBBkhhhkssssssskhhhkBBBBBBBb
bBBBBBBBkkkggGsssGggkkkBBBBBBBBb
bBBBBBBBkgggGGgggGGgggkBBBBBBBBb
bBBBBBBkggGGgggyggggGGggkBBBBBBb
bBBBBBkgggGgggyyyggggGgggkBBBBBb
bBBBBkggggGggggyggggGgggggkBBBBb
bBBBkgggggGgggggggggGggggggkBBBb
bBBkggggggGgggggggggGgggggggkBBb
bBkgggggggGgggggggggGggggggggkBb
bBkgggggggGgggggggggGggggggggkBb
bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb
"""

BOSS = """
RRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRR
RkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkR
RkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkR
RkkkkkkkkkkkGGGGGGGGkkkkkkkkkkkR
RkkkkkkkkkGGgggggggGGGkkkkkkkkkR
RkkkkkkkkGgggggggggggGGkkkkkkkkR
RkkkkkkkGggggggggggggggGkkkkkkkR
RkkkkkkGgggggggggggggggggGkkkkkR
RkkkkkGggggkkkkkkkkkkggggGkkkkkR
RkkkkkGgggkkRRRRRRRRkkgggGkkkkkR
RkkkkGggggkRRrrrrrrRRkggggGkkkkR
RkkkkGgggkRRrryyyyrrRRkgggGkkkkR
RkkkkGgggkRrrryyyyrrrRkgggGkkkkR
RkkkkGgggkRRrrrrrrrrRRkgggGkkkkR
RkkkkGggggkRRRRRRRRRRkggggGkkkkR
RkkkkGgggggkkkkkkkkkkgggggGkkkkR
RkkkkGggggggggggggggggggggGkkkkR
RkkkkGgggGGgggggggggggGGggGkkkkR
RkkkkGggGkkGgggggggggGkkGgGkkkkR
RkkkkkGgggGGgggggggggGGgggkkkkkR
RkkkkkGgggggkkkkkkkkgggggGkkkkkR
RkkkkkkGgggkrkrkrkrkkgggGkkkkkkR
RkkkkkkGggggkkkkkkkkggggGkkkkkkR
RkkkkkkkGGgggggggggggGGkkkkkkkkR
RkkkkkkkkkGGGgggggGGGkkkkkkkkkkR
RkkkkkkkkkkkkGGGGGGkkkkkkkkkkkkR
RkkkkkkkGGGGkkkggkkkGGGGkkkkkkkR
RkkkkkGGggggGGGggGGGggggGGkkkkkR
RkkkkGgggggggggggggggggggggGkkkR
RkkkGgggggggggggggggggggggggGkkR
RkkGgggggggggggggggggggggggggGkR
RRRRRRRRRRRRRRRRRRRRRRRRRRRRRRRR
"""


def png(path, art):
    rows = [r for r in art.strip().split("\n")]
    h, w = len(rows), max(len(r) for r in rows)
    raw = b""
    for r in rows:
        raw += b"\x00" + b"".join(bytes(PALETTE[c]) for c in r.ljust(w, "."))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))
    print(path, w, "x", h)


def main():
    out = os.path.join(os.path.dirname(__file__), "..", "..", "content", "textures", "Avatars")
    os.makedirs(out, exist_ok=True)
    png(os.path.join(out, "Girl.png"), GIRL)
    png(os.path.join(out, "Bad_1.png"), BOSS)


if __name__ == "__main__":
    main()
