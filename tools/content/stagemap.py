"""The maps and wave scripts of the stages: each stage's own ground (laid out for its biome from a seed of its own)
and its own waves (formations, timings and enemy kinds), written into a copy of Stage_1's scene. Used by
make_stage2.py and make_stages.py; nothing here reads the clock or the system's random source, so the same stage
number always gives the same map."""
import copy
import math
import os
import random
import wave

import stagewaves

TILE = 30.0
TILES = 12
HALF_WIDTH = 16.0


def _mesh(name, pos, scale, material, prim="Cube", rot=(0, 0, 0)):
    return {"name": name, "position": [round(v, 2) for v in pos], "rotation": [round(v, 2) for v in rot], "scale": [round(v, 3) for v in scale],
            "components": [{"type": "MeshFilter", "fields": {"_primitive": prim}},
                           {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}


# The scenery models of each biome (tools/MeshBaker bakes them to content/meshes/Scenery/BIOME/MODEL1..3): how
# large they stand (a range of scales) and whether they sway in the wind; the landmark of each biome stands at
# the map's edge now and then.
PROP_SIZES = {"tree": (0.85, 1.35), "rock": (0.9, 1.9), "house": (1.5, 2.1), "vehicle": (1.0, 1.2), "small": (0.8, 1.3),
              "landmark": (1.5, 1.9)}
PROP_KINDS = {
    "tree": ("Oak", "Pine", "Maple", "Birch", "Palm", "Cactus", "SnowPine", "BareTree", "Willow", "DeadTree", "Joshua", "ParkTree",
             "Charred"),
    "rock": ("Boulder", "Mesa", "IceRock", "MossRock", "Spire", "Basalt", "Obsidian", "LavaSpire"),
    "house": ("Farmhouse", "Barn", "Cottage", "Adobe", "Cabin", "StiltHut", "Shack", "Apartments", "Bunker", "Tent", "Kiosk"),
    "vehicle": ("Tractor", "HayCart", "Jeep", "Snowcat", "Airboat", "Pickup", "Car", "Bus", "Crawler"),
    "small": ("HayBales", "Pumpkins", "Dunegrass", "Snowman", "Reeds", "Toadstools", "Sagebrush", "Vent"),
}
# What stands in each slot of a biome's scatter (its trees, rocks and houses): the biome's models, by weight. A
# tree's slot takes a tree, which sways as the one before it did.
PROPS = {
    "Home": {"Tree": {"Oak": 5, "Pine": 4}, "Rock": {"Boulder": 3, "HayBales": 2, "Tractor": 1, "Barn": 1, "Farmhouse": 1}},
    "Autumn": {"Tree": {"Maple": 5, "Birch": 3}, "Rock": {"Boulder": 2, "Pumpkins": 2, "HayCart": 1}, "House": {"Cottage": 1}},
    "Desert": {"Tree": {"Palm": 2, "Cactus": 3}, "Rock": {"Mesa": 3, "Cactus": 3, "Dunegrass": 3, "Tent": 1, "Jeep": 1, "Adobe": 1}},
    "Snow": {"Tree": {"SnowPine": 6, "BareTree": 2}, "Rock": {"IceRock": 4, "Snowman": 1, "Snowcat": 1, "Cabin": 1}},
    "Swamp": {"Tree": {"Willow": 4, "DeadTree": 3}, "Rock": {"MossRock": 2, "Reeds": 3, "Toadstools": 2, "Airboat": 1}},
    "Canyon": {"Tree": {"Joshua": 1}, "Rock": {"Boulder": 4, "Spire": 3, "Sagebrush": 3, "Pickup": 1, "Shack": 1}},
    "Night": {"Tree": {"ParkTree": 1}, "House": {"Apartments": 3, "Tower": 1, "Car": 3, "Bus": 1, "Kiosk": 1}},
    "Volcanic": {"Tree": {"Charred": 1}, "Rock": {"Basalt": 4, "Obsidian": 3, "LavaSpire": 2, "Vent": 2, "Crawler": 1, "Bunker": 1}},
}
LANDMARKS = {"Home": "WaterTower", "Autumn": "Silo", "Desert": "Mesa", "Snow": "RadarDome", "Swamp": "StiltHut", "Canyon": "Arch",
             "Night": "Mast", "Volcanic": "Vent"}
VARIANTS = 3


def prop_kind(model):
    return next((k for k, names in PROP_KINDS.items() if model in names), "small")


def prop(biome, model, name, x, z, rnd, look, size=None):
    """One scenery model of the biome, in one of its colour variants, turned and sized at random (trees a little
    taller or squatter than wide); trees sway in the wind. All of a biome's scenery shares one material. The size
    (0..1 within the model's range) and the turn come from the map's generator as the shapes before them did, so the
    map is laid out as before; the model's variant and build from `look`, a generator of their own."""
    kind = "landmark" if size == "landmark" else prop_kind(model)
    lo, hi = PROP_SIZES[kind]
    s = lo + (hi - lo) * (rnd.uniform(0.7, 1.35) - 0.7) / 0.65
    tall = s * look.uniform(0.9, 1.15) if kind in ("tree", "rock") else s
    mesh = {"name": "Model" if kind == "tree" else name, "scale": [round(s, 3), round(tall, 3), round(s, 3)],
            "components": [{"type": "MeshFilter", "fields": {"_sharedMesh": {"asset": f"Scenery/{biome}/{model}{look.randint(1, VARIANTS)}"}}},
                           {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Stage1Props"}]}}]}
    at = {"position": [round(x, 2), 0, round(z, 2)], "rotation": [0, round(rnd.uniform(0, 360), 2), 0]}
    if kind != "tree":
        return {**mesh, **at, "scale": mesh["scale"]} | {"name": name}
    return {"name": name, **at, "components": [{"type": "WindNode", "fields": {"_IdleAnimation": True}}], "children": [mesh]}


def _scenery(kind, name, x, z, rnd, scale=None):
    s = scale if scale is not None else round(rnd.uniform(0.7, 1.35), 2)
    return {"template": f"Scenery/{kind}", "overrides": {"name": name, "position": [round(x, 2), 0, round(z, 2)],
                                                        "rotation": [0, round(rnd.uniform(0, 360), 2), 0], "scale": s}}


# How each biome lays out its ground: the way through it (a road, a track, a boardwalk, none), the water across it
# (rivers, lava, ponds, a frozen lake, a coast), the fields, the settlements and the scenery it scatters.
STYLES = {
    "Home": dict(way="road", way_width=2.2, rivers=2, river_width=(4.0, 5.5), ponds=0, coast=False, fields=(1, 3),
                 towns=("Village", "Watchtower", "Outpost"), town_rate=0.6, scatter={"Tree": 22, "Rock": 5}, ridges=0.15, lake=False),
    "Autumn": dict(way="road", way_width=2.4, rivers=1, river_width=(3.0, 4.0), ponds=1, coast=False, fields=(2, 4),
                   towns=("Village", "Village", "Watchtower"), town_rate=0.5, scatter={"Tree": 18, "Rock": 4, "House": 1}, ridges=0.1, lake=False,
                   orchards=True),
    "Desert": dict(way="track", way_width=1.6, rivers=0, river_width=(3.0, 4.0), ponds=2, coast=True, fields=(0, 1),
                   towns=("Outpost", "Outpost", "Watchtower"), town_rate=0.4, scatter={"Rock": 16, "Tree": 3}, ridges=0.5, lake=False),
    "Snow": dict(way="road", way_width=2.0, rivers=0, river_width=(3.0, 4.0), ponds=0, coast=False, fields=(0, 2),
                 towns=("Watchtower", "Village"), town_rate=0.35, scatter={"Tree": 26, "Rock": 6}, ridges=0.3, lake=True),
    "Swamp": dict(way="boardwalk", way_width=1.2, rivers=1, river_width=(2.5, 3.5), ponds=4, coast=False, fields=(0, 1),
                  towns=("Watchtower",), town_rate=0.25, scatter={"Tree": 30, "Rock": 2}, ridges=0.0, lake=False),
    "Canyon": dict(way="none", way_width=0.0, rivers=0, river_width=(3.0, 4.0), ponds=0, coast=False, fields=(0, 0),
                   towns=("Outpost",), town_rate=0.2, scatter={"Rock": 12, "Tree": 2}, ridges=1.0, lake=False, gorge=True),
    "Night": dict(way="streets", way_width=2.0, rivers=1, river_width=(3.0, 4.0), ponds=0, coast=False, fields=(0, 1),
                  towns=("Village", "Village", "Outpost", "Watchtower"), town_rate=0.9, scatter={"Tree": 8, "Lantern": 6, "House": 3}, ridges=0.0,
                  lake=False),
    "Volcanic": dict(way="none", way_width=0.0, rivers=3, river_width=(2.5, 4.5), ponds=2, coast=False, fields=(0, 0),
                     towns=("Outpost",), town_rate=0.25, scatter={"Rock": 20, "Tree": 2}, ridges=0.6, lake=False),
}


def _blueprints(base):
    """The settlements of Stage_1's map, by name, to be placed anew on each map."""
    terrain = next(o for o in base["objects"] if o.get("name") == "Terrain")
    found = {}
    for tile in terrain["children"]:
        for c in tile.get("children", []):
            if c.get("name") in ("Village", "Watchtower", "Outpost", "Ridge") and c["name"] not in found:
                found[c["name"]] = c
    return found


class _Way:
    """The line of the way through the map: x as a function of z, wandering from tile to tile."""

    def __init__(self, rnd, style):
        self.kind = style["way"]
        span = 3.0 if self.kind == "boardwalk" else 6.5
        self.points = [rnd.uniform(-span, span)]
        for _ in range(TILES):
            step = rnd.uniform(-4.0, 4.0)
            self.points.append(max(-span, min(span, self.points[-1] + step)))

    def x(self, z):
        k = max(0, min(TILES - 1, int((z + TILE / 2) // TILE)))
        t = (z - (k * TILE - TILE / 2)) / TILE
        return self.points[k] + (self.points[k + 1] - self.points[k]) * t


def terrain_tiles(n, biome, base, seed_offset=0):
    """The tiles of stage n's map (Tile_0 .. Tile_11, 30 units long each), with Stage_1's materials (the stage
    tool points them at the biome's own)."""
    style = STYLES[biome]
    rnd = random.Random(7000 + 97 * n + seed_offset)
    look = random.Random(8300 + 97 * n + seed_offset)
    prints = _blueprints(base)
    way = _Way(rnd, style)
    # Water across the way: rivers (or lava) at chosen tiles, never on the first (the landing) nor the boss's.
    river_tiles = sorted(rnd.sample(range(1, 10), style["rivers"])) if style["rivers"] else []
    lake_tile = rnd.randrange(3, 9) if style["lake"] else None
    coast_side = rnd.choice((-1, 1)) if style["coast"] else 0
    crossings = []
    tiles = []
    counters = {}

    def name(kind):
        counters[kind] = counters.get(kind, 0) + 1
        return f"{kind}{counters[kind]}"

    for k in range(TILES):
        z0 = k * TILE
        kids = [{"name": "GroundContact", "position": [0, -0.75, 0], "layer": "Terrain", "components": [
            {"type": "BoxCollider", "fields": {"_Size": [32, 0.5, 30], "_IsTrigger": True}}]},
            _mesh("Ground", (0, 0, 0), (3.2, 1, 3.0), "Stage1GrassA" if (k + n) % 2 else "Stage1GrassB", prim="Plane")]
        blocked = []  # (x0, x1, z0, z1) in tile space that scenery keeps off

        # The way: one straight piece per tile from its start to its end, turned to follow the line.
        if style["way"] != "none":
            xa, xb = way.points[k], way.points[k + 1]
            length = math.hypot(TILE, xb - xa)
            yaw = math.degrees(math.atan2(xb - xa, TILE))
            mat = "Stage1Bridge" if style["way"] == "boardwalk" else "Stage1Road"
            kids.append(_mesh("Way", ((xa + xb) / 2, 0.01, 0), (style["way_width"], 0.02, length + 0.4), mat, rot=(0, yaw, 0)))
            blocked.append((min(xa, xb) - 2.0, max(xa, xb) + 2.0, -TILE / 2, TILE / 2))
            if style["way"] == "streets" and k % 2 == 0:
                # A cross street through the town.
                cz = round(rnd.uniform(-8, 8), 2)
                kids.append(_mesh("CrossStreet", (0, 0.012, cz), (32, 0.02, 1.8), "Stage1Road"))
                blocked.append((-HALF_WIDTH, HALF_WIDTH, cz - 1.5, cz + 1.5))
        if style.get("gorge"):
            # The canyon's walls close in and open out along the way.
            for side in (-1, 1):
                for j in range(4):
                    zz = -TILE / 2 + 3.75 + 7.5 * j + rnd.uniform(-1.5, 1.5)
                    xx = side * rnd.uniform(7.0, 10.5)
                    kids.append(_scenery("Rock", name("Wall"), xx, zz, rnd, scale=round(rnd.uniform(2.2, 3.4), 2)))
                blocked.append((-HALF_WIDTH, -6.0, -TILE / 2, TILE / 2) if side < 0 else (6.0, HALF_WIDTH, -TILE / 2, TILE / 2))
            kids.append(_mesh("GorgeFloor", (rnd.uniform(-1, 1), 0.008, 0), (8.5, 0.02, 30.2), "Stage1FieldB"))
        # The coast: the sea along one side of the map, its shore beside it.
        if coast_side:
            width = rnd.uniform(5.0, 7.0)
            cx = coast_side * (HALF_WIDTH - width / 2)
            kids.append(_mesh("Sea", (cx, 0.02, 0), (width, 0.03, 30), "Stage1Water"))
            kids.append(_mesh("Beach", (coast_side * (HALF_WIDTH - width - 0.6), 0.012, 0), (1.4, 0.02, 30), "Stage1Shore"))
            blocked.append((min(cx - width / 2 - 1.4, cx + width / 2), max(cx - width / 2, cx + width / 2 + 1.4), -TILE / 2, TILE / 2))
        if k in river_tiles:
            rz = round(rnd.uniform(-7.0, 7.0), 2)
            w = round(rnd.uniform(*style["river_width"]), 2)
            kids += [_mesh("River", (0, 0.02, rz), (32, 0.03, w), "Stage1Water"),
                     {"name": "WaterContact", "position": [0, -0.45, rz], "layer": "Water", "components": [
                         {"type": "BoxCollider", "fields": {"_Size": [32, 0.5, w], "_IsTrigger": True}}]},
                     _mesh("ShoreA", (0, 0.01, rz - w / 2 - 0.3), (32, 0.02, 0.8), "Stage1Shore"),
                     _mesh("ShoreB", (0, 0.01, rz + w / 2 + 0.3), (32, 0.02, 0.8), "Stage1Shore")]
            if style["way"] != "none":
                bx = way.x(z0 + rz)
                kids.append(_mesh("Bridge", (bx, 0.12, rz), (style["way_width"] + 0.8, 0.2, w + 1.4), "Stage1Bridge"))
            crossings.append((z0 + rz, w))
            blocked.append((-HALF_WIDTH, HALF_WIDTH, rz - w / 2 - 1.0, rz + w / 2 + 1.0))
        if k == lake_tile:
            lx, lz = rnd.uniform(-6, 6), rnd.uniform(-4, 4)
            kids.append(_mesh("FrozenLake", (lx, 0.015, lz), (rnd.uniform(8, 12), 0.03, rnd.uniform(8, 11)), "Stage1Water", prim="Cylinder"))
            kids.append(_mesh("LakeRim", (lx, 0.01, lz), (13, 0.02, 12), "Stage1Shore", prim="Cylinder"))
            blocked.append((lx - 7, lx + 7, lz - 6.5, lz + 6.5))
        for p in range(style["ponds"] if k % 2 == (n % 2) and k > 0 else 0):
            px, pz = _free_spot(rnd, blocked, 2.5)
            if px is None:
                continue
            size = rnd.uniform(2.0, 4.0)
            kids.append(_mesh(name("Pond"), (px, 0.018, pz), (size, 0.03, size * rnd.uniform(0.7, 1.3)), "Stage1Water", prim="Cylinder"))
            blocked.append((px - size / 2 - 0.5, px + size / 2 + 0.5, pz - size / 2 - 0.5, pz + size / 2 + 0.5))
        lo, hi = style["fields"]
        for f in range(rnd.randint(lo, hi)):
            fx, fz = _free_spot(rnd, blocked, 3.5)
            if fx is None:
                continue
            sx, sz = rnd.uniform(4.0, 6.5), rnd.uniform(4.5, 7.5)
            kids.append(_mesh(name("Field"), (fx, 0.01, fz), (sx, 0.02, sz), rnd.choice(("Stage1FieldA", "Stage1FieldB")), rot=(0, rnd.uniform(-12, 12), 0)))
            blocked.append((fx - sx / 2, fx + sx / 2, fz - sz / 2, fz + sz / 2))
            if style.get("orchards") and rnd.random() < 0.5:
                for r in range(3):
                    kids.append(_scenery("Tree", name("Orchard"), fx - sx / 3 + r * sx / 3, fz, rnd, scale=0.8))
        if k > 0 and rnd.random() < style["town_rate"]:
            kind = rnd.choice(style["towns"])
            tx, tz = _free_spot(rnd, blocked, 4.0)
            if tx is not None:
                town = copy.deepcopy(prints[kind])
                town["name"] = name(kind)
                town["position"] = [round(tx, 2), 0, round(tz, 2)]
                town["rotation"] = [0, round(rnd.uniform(-30, 30), 1), 0]
                kids.append(town)
                blocked.append((tx - 4, tx + 6, tz - 3, tz + 6))
        if rnd.random() < style["ridges"]:
            rx, rz2 = _free_spot(rnd, blocked, 3.0, edge=True)
            if rx is not None:
                ridge = copy.deepcopy(prints["Ridge"])
                ridge["name"] = name("Ridge")
                ridge["position"] = [round(rx, 2), 0, round(rz2, 2)]
                ridge["rotation"] = [0, round(rnd.uniform(0, 360), 1), 0]
                kids.append(ridge)
                blocked.append((rx - 3, rx + 3, rz2 - 3, rz2 + 4))
        # The landing tile keeps its pad, wherever the way runs.
        if k == 0:
            px = 2.5 if way.points[0] < 0 else -2.5
            kids += [_mesh("LandingPad", (px, 0.04, -6), (6, 0.08, 6), "Stage1Pad"),
                     _mesh("PadMarkA", (px, 0.09, -6), (4, 0.02, 0.4), "Stage1PadMark"),
                     _mesh("PadMarkB", (px, 0.09, -6), (0.4, 0.02, 4), "Stage1PadMark")]
            blocked.append((px - 3.5, px + 3.5, -9.5, -2.5))
        for kind, count in style["scatter"].items():
            for _ in range(max(0, count + rnd.randint(-3, 3))):
                sx, sz = _free_spot(rnd, blocked, 0.6)
                if sx is None:
                    continue
                if kind not in PROPS[biome]:
                    kids.append(_scenery(kind, name(kind), sx, sz, rnd))
                else:
                    table = PROPS[biome][kind]
                    model = look.choices(list(table), list(table.values()))[0]
                    kids.append(prop(biome, model, name(model), sx, sz, rnd, look))
        # Now and then the biome's landmark at the map's edge (placed by its own generator, the map's layout aside).
        if k > 0 and look.random() < 0.4:
            lx, lz = _free_spot(look, blocked, 2.0, edge=True)
            if lx is not None:
                kids.append(prop(biome, LANDMARKS[biome], name("Landmark"), lx, lz, look, look, size="landmark"))
        tiles.append({"id": f"tile{k}", "name": f"Tile_{k}", "position": [0, 0, z0], "children": kids})
    return tiles, crossings


# Stage 2's look of the home biome: a late-summer afternoon, the grass gone gold and the light low, so it is not
# taken for Stage 1's spring green (make_stages.py writes its materials and scenery templates with the others).
HOME_HARVEST = dict(GrassA="#8A8A3E", GrassB="#949242", FieldA="#C89A48", FieldB="#A8823C", Road="#9A8460", Shore="#C0AE80",
                    Water="#3A6A78", Pad="#6E6A66", PadMark="#E8D8B8", Bridge="#6A4A2A", Tower="#B0A490", Roof="#8A4A2E",
                    Wall="#D8CCB0", Tree="#6A7A30", Trunk="#4E3A24", Rock="#948C7C", LanternBroken="#3A3028", LanternLamp="#FFD080",
                    Foam="#F8F0E0E0", Props="#F4ECD8", fog="#D8CCA0", ambient="#4E4632", sun="#FFE0A8", sun_i=1.05, bkg="#4A4024")
SCENERY_TEMPLATES = ("Tree", "Rock", "House", "Lantern", "LaserFence")


def wear_look(stage, look, palette):
    """Dresses a stage laid on the first stages' materials in a look of its own: the ground, the scenery and the
    hazards take the look's copies (Biomes/LOOK/...), and the fog, the ambient light, the sun and the sky its colours."""
    def retint(node):
        if isinstance(node, dict):
            for k, v in node.items():
                if k == "asset" and isinstance(v, str) and v.startswith("Stage1") and v[6:] in palette:
                    node[k] = f"Biomes/{look}/{v[6:]}"
                elif k == "template" and isinstance(v, str) and v.startswith("Scenery/") and v[8:] in SCENERY_TEMPLATES:
                    node[k] = f"Scenery/Biomes/{look}/{v[8:]}"
                else:
                    retint(v)
        elif isinstance(node, list):
            for v in node:
                retint(v)
    objs = stage["objects"]
    for name in ("Terrain", "Bkg", "Hazards"):
        o = next((x for x in objs if x.get("name") == name), None)
        if o is not None:
            retint(o)
    env = next(o for o in objs if o.get("name") == "Environment")["components"][0]["fields"]
    env["_fogColor"] = palette["fog"]
    env["_ambientLight"] = palette["ambient"]
    sun = next(o for o in objs if o.get("name") == "Lights")["children"][0]["components"][0]["fields"]
    sun["_color"] = palette["sun"]
    sun["_intensity"] = palette["sun_i"]
    cam = next(o for o in objs if o.get("name") == "CameraRig")["children"][0]["components"][0]["fields"]
    cam["_backgroundColor"] = palette["bkg"]


def _free_spot(rnd, blocked, margin, edge=False, tries=24):
    for _ in range(tries):
        x = rnd.uniform(-HALF_WIDTH + 1.0, HALF_WIDTH - 1.0)
        if edge:
            x = rnd.choice((-1, 1)) * rnd.uniform(6.0, HALF_WIDTH - 2.0)
        z = rnd.uniform(-TILE / 2 + 1.0, TILE / 2 - 1.0)
        if all(not (x0 - margin < x < x1 + margin and z0 - margin < z < z1 + margin) for x0, x1, z0, z1 in blocked):
            return x, z
    return None, None


def lay_terrain(stage, n, biome, base, seed_offset=0):
    """Replaces the stage's ground with its own map and moves the shore foam to its own rivers; returns the rivers
    (distance along the way, width)."""
    objs = stage["objects"]
    terrain = next(o for o in objs if o.get("name") == "Terrain")
    tiles, crossings = terrain_tiles(n, biome, base, seed_offset)
    terrain["children"] = tiles
    terrain["components"][0]["fields"]["_LevelTiles"] = [{"ref": t["id"]} for t in tiles]
    # Each river takes a pair of the stored foam bands, moved along the way to its banks.
    bkg = next(o for o in objs if o.get("name") == "Bkg")
    shore = next(c for c in bkg["children"] if c.get("name") == "Shoreline")
    stored = {c["name"]: c for c in shore["children"] if c["name"].startswith("Foam")}
    keep = [c for c in shore["children"] if not c["name"].startswith("Foam")]
    foam = []
    for i, (z, w) in enumerate(crossings[:2]):
        src = (64, 154)[i]
        for side, sign, edge in (("Near", -1, 61.55), ("Far", 1, 66.45)):
            band = copy.deepcopy(stored[f"Foam{side}{src}"])
            shift = z + sign * (w / 2 + 0.05) - (edge + (src - 64))
            band["position"] = [0, 0, round(shift, 2)]
            foam.append(band)
    shore["children"] = foam + keep
    return crossings


# ---- Waves ------------------------------------------------------------------------------------------------------

# The flight paths of the formations (points relative to the wave, each triple x, y, z; the path runs down the
# screen from the top). Written by make_stages.py as content/trajectories/Formations/*.json.
def _arc(side):
    return [v for a in range(7) for v in (round(side * (5.5 - 6.5 * math.sin(a * math.pi / 12)), 2), 0, round(-6.0 * a, 2))]


FORMATIONS = {
    "ArcLeft": _arc(-1),
    "ArcRight": _arc(1),
    "Vee": [0, 0, 0, 0, 0, -10, -3.5, 0, -20, -6, 0, -32],
    "VeeMirror": [0, 0, 0, 0, 0, -10, 3.5, 0, -20, 6, 0, -32],
    "CrossLeft": [-6, 0, 0, -2, 0, -8, 2, 0, -16, 6, 0, -26, 8, 0, -34],
    "CrossRight": [6, 0, 0, 2, 0, -8, -2, 0, -16, -6, 0, -26, -8, 0, -34],
    "Loop": [3, 0, 0, 3, 0, -9, 0.5, 0, -13, -2, 0, -9, -0.5, 0, -5, 2, 0, -9, 1, 0, -20, -1, 0, -34],
    "ColumnLeft": [-3, 0, 0, -3, 0, -16, -3.2, 0, -36],
    "ColumnRight": [3, 0, 0, 3, 0, -16, 3.2, 0, -36],
    "ColumnCentre": [0, 0, 0, 0.3, 0, -16, 0, 0, -36],
    "HookLeft": [-5, 0, 0, -4, 0, -10, 0, 0, -14, 4, 0, -12, 5, 0, -20, 2, 0, -36],
    "HookRight": [5, 0, 0, 4, 0, -10, 0, 0, -14, -4, 0, -12, -5, 0, -20, -2, 0, -36],
    "Wave": [-5, 0, 0, -2.5, 0, -6, 0, 0, -10, 2.5, 0, -14, 5, 0, -20, 2.5, 0, -26, 0, 0, -36],
}


def wave_script(n, plan=None, end=194.0):
    """The waves of stage n up to end (distances along the way), from its own script in stagewaves.py (or the plan
    named, for the bonus and tournament stages): a list of (parent, Wave object)."""
    return stagewaves.lay_out(plan if plan is not None else n, n, end)


def _is_plain_wave(o):
    """A wave of Stage_1's script (W01.. with a Wave component), not the rescue, the boss, pick-up boxes or mines."""
    return o.get("id") != "boss" and "template" not in o and any(c["type"] == "Wave" for c in o.get("components", []))


def _river_spans(stage):
    """The stretches along the way (from, to) that the map's rivers and their shores cover, with a box's reach."""
    spans = []
    for tile in next(o for o in stage["objects"] if o.get("name") == "Terrain")["children"]:
        for k in tile.get("children", []):
            if k.get("name") == "River":
                z, half = tile["position"][2] + k["position"][2], k["scale"][2] / 2 + 0.8 + 0.7
                spans.append((z - half, z + half))
    return spans


def write_waves(stage, n, seed_offset=0, end=194.0, plan=None):
    """Puts stage n's own wave script in place of Stage_1's (the boss wave, the rescue, the boxes and the mines stay)."""
    objs = stage["objects"]
    wave = next(o for o in objs if o.get("name") == "Wave")
    ground = next(o for o in objs if o.get("name") == "GroundUnits")
    wave["children"] = [o for o in wave["children"] if not _is_plain_wave(o)]
    ground["children"] = [o for o in ground["children"] if not _is_plain_wave(o)]
    rnd = random.Random(4400 + n + seed_offset)
    rivers = _river_spans(stage)
    # The mines and the pick-up boxes move along the way too; a box stands on the ground, never in a river.
    for o in wave["children"] + ground["children"]:
        if o.get("template") in ("Enemies/AerialMine", "Enemies/BonusBox"):
            ov = o.setdefault("overrides", {})
            p = ov.get("position", [0, 0, 100])
            x, z = round(rnd.uniform(-3.0, 3.0), 2), round(rnd.uniform(40, 185), 1)
            for lo, hi in rivers:
                if o["template"] == "Enemies/BonusBox" and lo < z < hi:
                    z = round(hi + 0.1, 1)
            ov["position"] = [x, p[1], z]
    for parent, o in wave_script(n, plan, end=end):
        (wave if parent == "Wave" else ground)["children"].append(o)


def _speech_seconds(clip):
    """The length of a spoken line (tools/music/speak.py renders them), or 0 when it was never rendered."""
    try:
        with wave.open(os.path.join("content", "audio", "Speech", clip + ".wav")) as w:
            return w.getnframes() / w.getframerate()
    except FileNotFoundError:
        return 0.0


def commander_radio(stage, n, mid_z, boss_z=None, own=None):
    """The commander's three messages of stage n, copied from Stage_1's (its portrait, panel and voice): the way in,
    halfway (at mid_z, where the stage's own turn comes) and the boss warning (at boss_z when given). Each says
    the stage's own ID_RADIO_STAGE<n>_<1|MID|2> text with its spoken clip, shown as long as the clip plays. A stage
    without a number of play (the bonus stage, a tournament's) names its own lines: own "BONUS1" says
    ID_RADIO_BONUS1_<key> with the clips Bonus1_Radio<key>, its last line where the others warn of the boss."""
    radio = next(o for o in stage["objects"] if o.get("name") == "RadioAvatars")
    trigger = next(c for c in radio["components"] if c["type"] == "RadioAvatarTrigger")["fields"]
    for oid, key, clip in (("radio1", "1", "Radio1"), ("radio_mid", "MID", "RadioMid"), ("radio2", "2", "Radio2")):
        message = next(c for c in radio["children"] if c.get("id") == oid)
        data = message["components"][0]["fields"]
        tag = own or f"STAGE{n}"
        name = f"{tag.capitalize()}_{clip}"
        seconds = _speech_seconds(name)
        data["_SpeechData"] = [{"_TextID": f"ID_RADIO_{tag}_{key}", "_ClipName": name,
                                "_ShowingTime": round(max(4.5, seconds + 0.15), 1)}] * 4
        data["_SaveID"] = f"{tag.capitalize()}{clip}"
    for t in trigger["_CommonAvatars"]:
        if t["_Name"] == "Halfway":
            t["_TriggerDistance"] = mid_z
        elif t["_Name"] == "Fortress" and boss_z is not None:
            t["_TriggerDistance"] = boss_z
    trigger["_CommonAvatars"].sort(key=lambda t: t["_TriggerDistance"])


def stage_music(stage, song, boss_song):
    """The stage's own song, and the boss theme that takes over from it for the boss's flight-in and fight."""
    music = next(o for o in stage["objects"] if o.get("name") == "StageMusic")
    manager = next(c for c in music["components"] if c["type"] == "StageMusicManager")["fields"]
    manager["_Songs"] = [{"asset": song}, {"asset": boss_song}]
