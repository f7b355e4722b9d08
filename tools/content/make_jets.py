#!/usr/bin/env python3
"""Builds the fighters' jet flames: a four-frame sprite sheet (content/textures/JetFlameSheet.png) of a flame
that flickers in length and width, its additive material, and the flame object behind the hull of every
fighter template. The flames are drawn by the run-time sprite batching (one draw for all of them), each
playing the sheet from a cell of its own. Run from the repository root."""
import json
import math

from scenekit import emit, png

W, H, FRAMES = 16, 32, 4
FIGHTERS = ["Fighter", "FighterBlast", "FighterCurvedShower", "FighterMissile", "FighterMissilePair", "FighterSquirter"]
# Each frame's flame length (share of the cell) and half-width at the nozzle (pixels).
SHAPES = [(0.78, 5.0), (0.95, 5.6), (0.7, 4.6), (0.88, 5.3)]


def flame(frame, x, y):
    """One pixel of a frame: the nozzle is the cell's bottom row (the batch lays a sprite's cell with its bottom
    toward the sprite's local +y, here the hull), the flame narrows and cools toward its tip, white-hot at the
    core, orange at its edge."""
    length, half = SHAPES[frame]
    along = (H - 1 - y) / (H * length)
    if along >= 1.0:
        return [0, 0, 0, 0]
    width = half * (1.0 - along) ** 0.8 + 0.6
    across = abs(x - W / 2 + 0.5) / width
    if across >= 1.0:
        return [0, 0, 0, 0]
    heat = (1.0 - across ** 2) * (1.0 - along) ** 0.6
    core = max(0.0, 1.0 - across * 2.2) * (1.0 - along) ** 1.5
    r = 255
    g = int(min(255, 110 + 120 * heat + 90 * core))
    b = int(min(255, 30 + 60 * heat + 200 * core))
    a = int(255 * min(1.0, heat * 1.3) * (1.0 - 0.25 * math.sin(math.pi * along * 3 + frame) ** 2))
    return [r, g, b, a]


rows = []
for y in range(H):
    row = []
    for fx in range(FRAMES * W):
        frame, x = divmod(fx, W)
        row += flame(frame, x, y)
    rows.append(row)
png("content/textures/JetFlameSheet.png", W * FRAMES, H, rows)

emit("content/materials/Fx/JetFlame.json",
     json.dumps({"shader": "Particles/Additive", "texture": "JetFlameSheet", "color": "#FFD8B0E0"}) + "\n")


def jet(start):
    # The flame trails the hull (the nose is +z); the quad lies flat under the top-down camera.
    return {"name": "JetFlame", "position": [0, 0.02, -0.92], "rotation": [90, 0, 0], "scale": [0.4, 0.74, 1], "components": [
        {"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Fx/JetFlame"}]}},
        # Each fighter kind starts on a cell of its own, so a sky of mixed kinds does not flicker in step.
        {"type": "KVT_QuadSpriteAnimations", "fields": {"_FramesX": FRAMES, "_FramesY": 1, "_Clips": [
            {"_Name": "Burn", "_Frames": [(start + k) % FRAMES for k in range(FRAMES)], "_FrameTime": 0.05}]}},
        {"type": "DynamicBatchNode", "fields": {"_SortingOrder": -950}}]}


for i, name in enumerate(FIGHTERS):
    path = f"content/templates/Enemies/{name}.json"
    data = json.load(open(path))
    model = next(c for c in data["object"]["children"] if c["name"] == "Model")
    model["children"] = [c for c in model["children"] if c["name"] != "JetFlame"] + [jet(i % FRAMES)]
    emit(path, json.dumps(data, indent=1) + "\n")
