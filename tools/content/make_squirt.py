#!/usr/bin/env python3
"""Builds the squirter gun's nozzle glow: a four-frame sprite sheet (content/textures/SquirtSheet.png), its
material, and the nozzle object of the gun template, whose animation speed each gun draws at random.
Run from the repository root."""
import json
import math

from scenekit import emit, png

W, H, FRAMES = 32, 32, 4


rows = []
for y in range(H):
    row = []
    for fx in range(FRAMES * W):
        frame, x = divmod(fx, W)
        # A glowing drop that swells and shrinks over the four frames.
        r = 6 + 4 * math.sin(math.pi * frame / FRAMES)
        d = math.hypot(x - W / 2 + 0.5, y - H / 2 + 0.5)
        a = max(0.0, 1.0 - d / r)
        row += [255, int(180 + 75 * a), int(90 + 120 * a), int(255 * a ** 1.5)]
    rows.append(row)
png("content/textures/SquirtSheet.png", W * FRAMES, H, rows)

emit("content/materials/SquirtSheet.json",
     json.dumps({"shader": "Unlit/Transparent", "texture": "SquirtSheet", "textureScale": [1.0 / FRAMES, 1.0]}) + "\n")

path = "content/templates/Enemies/Guns/Squirter.json"
gun = json.load(open(path))
gun["object"]["children"] = [{"name": "Nozzle", "layer": "FX", "rotation": [90, 0, 0], "scale": [0.45, 0.45, 0.45], "components": [
    {"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
    {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "SquirtSheet"}]}},
    {"type": "KVT_SpriteAnimations", "fields": {"_FramesX": FRAMES, "_FramesY": 1, "_Clips": [
        {"_Name": "Squirt", "_Frames": list(range(FRAMES)) + list(range(FRAMES - 2, 0, -1)), "_FrameTime": 0.08}]}},
    {"type": "SikaczRandom", "fields": {"_MinTime": 0.05, "_MaxTime": 0.12}}]}]
emit(path, json.dumps(gun, indent=1) + "\n")
