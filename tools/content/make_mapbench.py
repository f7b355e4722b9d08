#!/usr/bin/env python3
"""Writes content/scenes/MapBench.json: "Stage_1" with its map lengthened to 40 tiles (its twelve tiles
repeated along z, 30 units apart) for the map benchmark (`--bench map`), which measures how long a long
stage takes to load. A developer scene, not in the build list. Run it again after changing Stage_1.

Usage: python3 tools/content/make_mapbench.py
"""
import copy
import json
import os

from scenekit import CHECK, emit

TILES = 40
SPACING = 30

root = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes")
stage = json.load(open(os.path.join(root, "Stage_1.json")))
terrain = next(o for o in stage["objects"] if o.get("name") == "Terrain")
source = terrain["children"]


def rename_ids(node, suffix, ids):
    """Gives every id inside a copied tile (and the references to it) a suffix, so copies stay apart."""
    if isinstance(node, dict):
        if "id" in node and isinstance(node["id"], str):
            node["id"] += suffix
        if "ref" in node and node["ref"] in ids:
            node["ref"] += suffix
        for v in node.values():
            rename_ids(v, suffix, ids)
    elif isinstance(node, list):
        for v in node:
            rename_ids(v, suffix, ids)


def ids_in(node, out):
    if isinstance(node, dict):
        if isinstance(node.get("id"), str):
            out.add(node["id"])
        for v in node.values():
            ids_in(v, out)
    elif isinstance(node, list):
        for v in node:
            ids_in(v, out)
    return out


tiles = []
for k in range(TILES):
    tile = copy.deepcopy(source[k % len(source)])
    inner = ids_in(tile, set())
    rename_ids(tile, f"_{k}", inner)
    tile["id"] = f"tile{k}"
    tile["name"] = f"Tile_{k}"
    tile["position"] = [0, 0, k * SPACING]
    tiles.append(tile)
terrain["children"] = tiles
looper = next(c for c in terrain["components"] if c["type"] == "MapLooper")
looper["fields"]["_LevelTiles"] = [{"ref": f"tile{k}"} for k in range(TILES)]

out = os.path.join(root, "MapBench.json")
emit(out, '{ "objects": [\n' + ",\n".join("  " + json.dumps(o) for o in stage["objects"]) + "\n]}\n")
if not CHECK:
    print(out, TILES, "tiles")
