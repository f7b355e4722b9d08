#!/usr/bin/env python3
"""Builds the stage scenes the hub can start beyond the first two: "Stage_3" .. "Stage_16", the bonus stage
"Stage_Bonus1" and the tournament stages "Stage_Tournament1" .. "Stage_Tournament4". Each is Stage_1's map
and flow dressed in a ground and palette of its own (materials and scenery templates per biome), with its own
enemy line-up, set pieces taken from Stage_2, weather, and a boss of its own built from the boss template.
Later stages carry more enemies, and their rows of the stage parameter table raise durability and bullet speed;
from the tenth a stage runs on the clock (stage 2's time bomb), so a ship that never bought its second gun
does not finish them.

Run from the repository root: it rewrites the files it owns (the scenes above, content/materials/Biomes,
content/materials/Bosses, content/templates/Scenery/Biomes, content/templates/Enemies/Bosses, the stage rows
of content/tables/StageParams.json and the build list). `--check` writes nothing and exits 1 when any of them
differs from what it would write (CI runs it so)."""
import copy
import json
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import stagemap  # noqa: E402
import freezer  # noqa: E402

CHECK = "--check" in sys.argv
_stale = []


def emit(path, data, indent=1):
    text = json.dumps(data, indent=indent, ensure_ascii=False) + "\n"
    if CHECK:
        try:
            with open(path, encoding="utf-8") as f:
                if f.read() == text:
                    return
        except FileNotFoundError:
            pass
        _stale.append(path)
        return
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


# ---- Palettes -------------------------------------------------------------------------------------------------
# One colour per ground material of Stage_1 ("Stage1" + key). Scenery templates take the biome's own copies.
BIOMES = {
    "Autumn": dict(GrassA="#7A6A2E", GrassB="#86722F", FieldA="#C0782E", FieldB="#9A5A22", Road="#8C7A5A",
                   Shore="#BFA878", Water="#2F5F6E", Pad="#6E6A66", PadMark="#E8D8B8", Bridge="#6A4A2A",
                   Tower="#A89E8E", Roof="#5C3A2A", Wall="#C9B89A", Tree="#B0522A", Trunk="#4E3520",
                   Rock="#8A8278", LanternBroken="#3A3028", LanternLamp="#FFC060", Foam="#F8F0E0E0",
                   fog="#D8C3A0", ambient="#4A3E33", sun="#FFD9A8", sun_i=1.1, bkg="#3A2E1C", Props="#FFFFFF"),
    "Desert": dict(GrassA="#C8B48C", GrassB="#CFBC96", FieldA="#B39A6E", FieldB="#A48A62", Road="#7E6A4C",
                   Shore="#E3D1A0", Water="#2E8C8A", Pad="#8A7E6E", PadMark="#F4E8C8", Bridge="#8A6A44",
                   Tower="#D4B68A", Roof="#C8A070", Wall="#E0C9A0", Tree="#6E7A3A", Trunk="#6B4A2B",
                   Rock="#B0764E", LanternBroken="#4A3A2A", LanternLamp="#FFE08A", Foam="#FFFFF0E0",
                   fog="#D4C4A0", ambient="#54483A", sun="#FFF1CC", sun_i=1.05, bkg="#6A5434", Props="#F4F0E8"),
    "Snow": dict(GrassA="#C8D4DE", GrassB="#BCCAD6", FieldA="#B8C6D2", FieldB="#E8EEF2", Road="#7C8794",
                 Shore="#A8B8C4", Water="#1E3E5C", Pad="#5E6672", PadMark="#FFD060", Bridge="#4A4038",
                 Tower="#8A96A4", Roof="#3E4E66", Wall="#9AA6B2", Tree="#1F3A30", Trunk="#3A2E26",
                 Rock="#6E7884", LanternBroken="#2A2E34", LanternLamp="#BFE4FF", Foam="#FFFFFFF0",
                 fog="#B6C6D6", ambient="#46525E", sun="#E8F0FF", sun_i=0.88, bkg="#5A6878", Props="#F0F4FF"),
    "Swamp": dict(GrassA="#3E5A34", GrassB="#4A5E2E", FieldA="#5C6A3A", FieldB="#34482E", Road="#4E4636",
                  Shore="#6A6A48", Water="#3A5A3A", Pad="#505448", PadMark="#C8D890", Bridge="#4A3A26",
                  Tower="#6E6A5E", Roof="#4A3A50", Wall="#8A8A78", Tree="#2A4028", Trunk="#3A3020",
                  Rock="#5A6058", LanternBroken="#2A2A22", LanternLamp="#B8FF80", Foam="#D8E8C8C0",
                  fog="#8A9A7A", ambient="#334030", sun="#D8F0C0", sun_i=0.95, bkg="#1E2A1A", Props="#E8F0E0"),
    "Canyon": dict(GrassA="#8A6050", GrassB="#926858", FieldA="#9C7260", FieldB="#7A5042", Road="#6A4030",
                   Shore="#D09A70", Water="#3A6A8A", Pad="#7A5E50", PadMark="#F0D0A0", Bridge="#5A3A22",
                   Tower="#B88A6A", Roof="#6E3A2A", Wall="#D8A880", Tree="#5A6A2A", Trunk="#4A2E1E",
                   Rock="#A0523A", LanternBroken="#3A2620", LanternLamp="#FFB870", Foam="#FFF0E0E0",
                   fog="#E0A888", ambient="#503028", sun="#FFD0A0", sun_i=1.2, bkg="#4A2418", Props="#FFFFFF"),
    "Night": dict(GrassA="#3A4656", GrassB="#404C5C", FieldA="#4A5464", FieldB="#343E4C", Road="#4A4E58",
                  Shore="#505866", Water="#14263C", Pad="#3A3E48", PadMark="#60E0FF", Bridge="#3A3430",
                  Tower="#5A6276", Roof="#2E3E5A", Wall="#6A7286", Tree="#1E3A3A", Trunk="#2A2420",
                  Rock="#4C5058", LanternBroken="#202428", LanternLamp="#80F0FF", Foam="#C0D8FFC0",
                  fog="#2C3A56", ambient="#3A4660", sun="#A8BCFF", sun_i=0.85, bkg="#0C1220", Props="#C8D2F0"),
    "Volcanic": dict(GrassA="#2E2624", GrassB="#3A2C28", FieldA="#4A2A22", FieldB="#5E3020", Road="#1E1A18",
                     Shore="#3A3230", Water="#FF5A1E", Pad="#3A3434", PadMark="#FF9040", Bridge="#2A2220",
                     Tower="#3E3430", Roof="#6A2418", Wall="#4A3E3A", Tree="#3A2A22", Trunk="#1A1412",
                     Rock="#2A2626", LanternBroken="#1A1616", LanternLamp="#FF7030", Foam="#FFC080E0",
                     fog="#5A2E24", ambient="#3A2420", sun="#FFB080", sun_i=1.0, bkg="#1A0A06", Props="#E8DCD4"),
}

# Each stage's own look of its biome, so two stages of one biome are not confused in a picture: another time of
# day, season or weather, told by the ground, the trees, the light and the sky. A look names the biome it varies
# and the palette entries it changes. The biomes' own palettes above keep their grounds clear of the enemy rounds'
# orange (the desert pale, the canyon a dusty mauve rather than orange) and the night light enough to read.
LOOKS = {
    "AutumnRain": ("Autumn", dict(GrassA="#5E5C3E", GrassB="#66623F", FieldA="#7A5A34", FieldB="#5E4A2E", Road="#5A5244", Tree="#8A5A30",
                                  Shore="#8A8470", fog="#9A9C98", ambient="#3E4044", sun="#D8DEE8", sun_i=0.95, bkg="#2E3034", Props="#D4D4CC")),
    "DesertDusk": ("Desert", dict(GrassA="#A88478", GrassB="#B08C80", FieldA="#8E6A66", FieldB="#7E5E5E", Road="#5E4A4E", Shore="#C8A8A0",
                                  Tree="#5A6A4A", Rock="#7A5660", fog="#C8908C", ambient="#4A3850", sun="#FFB890", sun_i=1.05, bkg="#3A2434",
                                  Props="#E8D4D8")),
    "DesertOasis": ("Desert", dict(GrassA="#BEB27E", GrassB="#C6B888", FieldA="#6E8A4A", FieldB="#5E7A40", Tree="#3E8A3A",
                                   Water="#2E9C9A", fog="#E0E6C8", sun="#FFF6D8", Props="#F4F4E8")),
    "SnowDusk": ("Snow", dict(GrassA="#8C9CBA", GrassB="#8496B4", FieldA="#7888A8", FieldB="#98A8C4", Road="#505A70", Shore="#7080A0",
                              Tree="#1E3440", Rock="#5A6480", fog="#6A7A9C", ambient="#3A4662", sun="#C8D0FF", sun_i=0.95, bkg="#222C44",
                              Props="#D0D8F0")),
    "SnowSunset": ("Snow", dict(GrassA="#DCC4C6", GrassB="#D4BCC2", FieldA="#C8AAB4", FieldB="#E4D0D0", Road="#7A6E78", Tree="#2A3A34",
                                fog="#F0C4B4", ambient="#5A4652", sun="#FFC8A0", sun_i=1.05, bkg="#6A4A5A", Props="#F8E4DC")),
    "SwampHeath": ("Swamp", dict(GrassA="#5C4C3A", GrassB="#62503E", FieldA="#6A4A5E", FieldB="#4E3A48", Road="#4A3E32", Tree="#6A5A2A",
                                 Water="#4A4A3A", fog="#A8987C", ambient="#40362E", sun="#FFE0B0", sun_i=1.0, bkg="#2A2018", Props="#F0E0D0")),
    "CanyonMoon": ("Canyon", dict(GrassA="#4E4E64", GrassB="#54546E", FieldA="#5E5874", FieldB="#444258", Road="#36364A", Shore="#6A6A84",
                                  Tree="#3A4A3A", Rock="#5A5470", Water="#2A4A6A", fog="#3E3E60", ambient="#3C3C5C", sun="#B8C4FF",
                                  sun_i=0.95, bkg="#16162A", Props="#C8CCE8")),
    "CanyonSpring": ("Canyon", dict(GrassA="#8A7C5C", GrassB="#928462", FieldA="#6A8A4A", FieldB="#5A7A42", Tree="#5A8A3A",
                                    fog="#D8CCA8", sun="#FFF0C8", Props="#F4F0E0")),
    "NightSnow": ("Night", dict(GrassA="#6A7488", GrassB="#707A8E", FieldA="#7A8498", FieldB="#626C80", Road="#464A58", Shore="#7A8294",
                                Tree="#2A4A4A", fog="#4A5670", ambient="#3E4A64", sun="#C0D0FF", sun_i=0.95, bkg="#1A2236", Props="#DCE2F2")),
    "NightAurora": ("Night", dict(GrassA="#2E4A4A", GrassB="#345050", FieldA="#3A5654", FieldB="#284240", Road="#3A4A50", Tree="#1E4A3A",
                                  fog="#1E4A50", ambient="#2E5058", sun="#A0FFE0", sun_i=0.95, bkg="#0A2024", Props="#C8F0E8")),
    "VolcanicAsh": ("Volcanic", dict(GrassA="#5E5A56", GrassB="#66605C", FieldA="#6E5E54", FieldB="#54504C", Road="#3A3634", Shore="#6A6460",
                                     Rock="#4E4A48", fog="#8A8078", ambient="#4A4440", sun="#FFD8B0", sun_i=1.05, bkg="#2A2422", Props="#E4E0DC")),
    "VolcanicNight": ("Volcanic", dict(GrassA="#3A2232", GrassB="#42263A", FieldA="#4A2630", fog="#3A1A20", ambient="#4A2C32",
                                       sun="#FF9A80", sun_i=0.95, bkg="#120608", Props="#F0D0D0")),
}
# The stages that wear a look of their own; the others wear their biome's (bonus 17, tournaments 21-24).
STAGE_LOOK = {10: "DesertDusk", 11: "AutumnRain", 12: "SnowDusk", 13: "VolcanicAsh", 14: "SwampHeath", 15: "NightSnow",
              16: "CanyonMoon", 17: "DesertOasis", 21: "NightAurora", 22: "SnowSunset", 23: "VolcanicNight", 24: "CanyonSpring"}


def look_of(n, biome=None):
    """The palette stage n draws with: its own look, else its biome's."""
    return STAGE_LOOK.get(n, biome or STAGES[n][0])


SCENERY = ["Tree", "Rock", "House", "Lantern", "LaserFence"]
# A stage's own look of a biome (named BIOME + variant) takes its layout, scenery models and ground squares from
# the biome it varies.
LOOK_BASE = {}
for _look, (_base, _changes) in LOOKS.items():
    BIOMES[_look] = {**BIOMES[_base], **_changes}
    LOOK_BASE[_look] = _base
# Stage 2's look of the home biome (stagemap.wear_look dresses its scene in it).
BIOMES["HomeHarvest"] = dict(stagemap.HOME_HARVEST)
LOOK_BASE["HomeHarvest"] = "Home"

# The ground materials that show a square of the ground atlas (tools/GroundBaker), and how many world units one
# repeat of it covers: a whole number of repeats to a 30-unit tile, so tiles that leapfrog or loop meet seamlessly.
GROUND_SQUARES = {"GrassA": ("Grass", 3.75), "GrassB": ("Grass", 3.75), "FieldA": ("Field", 3.0), "FieldB": ("Field", 3.0),
                  "Road": ("Road", 2.5), "Shore": ("Shore", 2.5)}
GROUND_ATLAS = load("content/textures/Stages/GroundAtlas.json") if os.path.exists("content/textures/Stages/GroundAtlas.json") else None


def ground_square(material, atlas_biome, key):
    """Points a ground material at its biome's square of the ground atlas, tinted by the material's colour."""
    if key not in GROUND_SQUARES or GROUND_ATLAS is None:
        return material
    kind, repeat = GROUND_SQUARES[key]
    material["texture"] = GROUND_ATLAS["texture"]
    material["textureFilter"] = "Trilinear"
    material["textureScale"] = [round(1.0 / repeat, 6)] * 2
    material["keywords"] = ["GROUND_ATLAS"]
    material["vectors"] = {"_AtlasCell": GROUND_ATLAS["cells"][f"{atlas_biome}/{kind}"]}
    return material


def write_home_ground():
    """The first stages' own ground (the Stage1 materials, also the base of every biome's copy) on the home squares,
    and the material all scenery models draw with (their colours are painted on; the material's colour tints them)."""
    for key in GROUND_SQUARES:
        path = f"content/materials/Stage1{key}.json"
        base = load(path)
        emit(path, ground_square({"shader": base["shader"], "color": base["color"]}, "Home", key), indent=None)
    emit("content/materials/Stage1Props.json", {"shader": "BRDF/Ground", "color": "#FFFFFF"}, indent=None)
    for name, model in TEMPLATE_MODELS["Home"].items():
        emit(f"content/templates/Scenery/{name}.json", scenery_template(name, "Home", model, "Stage1Props"))


# The scenery templates (the trees, rocks and houses that maps, villages and set pieces name) as each biome's own
# models, and how large each stands to match the shapes they stand in for.
TEMPLATE_MODELS = {
    "Home": {"Tree": "Oak", "Rock": "Boulder", "House": "Farmhouse"}, "Autumn": {"Tree": "Maple", "Rock": "Boulder", "House": "Cottage"},
    "Desert": {"Tree": "Palm", "Rock": "Mesa", "House": "Adobe"}, "Snow": {"Tree": "SnowPine", "Rock": "IceRock", "House": "Cabin"},
    "Swamp": {"Tree": "Willow", "Rock": "MossRock", "House": "StiltHut"}, "Canyon": {"Tree": "Joshua", "Rock": "Spire", "House": "Shack"},
    "Night": {"Tree": "ParkTree", "Rock": "Kiosk", "House": "Apartments"}, "Volcanic": {"Tree": "Charred", "Rock": "Basalt", "House": "Bunker"},
}
TEMPLATE_SCALE = {"Tree": 1.05, "Rock": 1.1, "House": 1.15}


def scenery_template(name, models, model, material):
    """A scenery template of one model: a tree sways in the wind as the old ones did."""
    s = TEMPLATE_SCALE[name]
    child = {"name": "Model", "scale": [s, s, s], "components": [
        {"type": "MeshFilter", "fields": {"_sharedMesh": {"asset": f"Scenery/{models}/{model}1"}}},
        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    obj = {"name": name, "children": [child]}
    if name == "Tree":
        obj["components"] = [{"type": "WindNode", "fields": {"_IdleAnimation": True}}]
    return {"object": obj}


def biome_material(biome, key):
    return f"Biomes/{biome}/{key}"


def write_biomes():
    for biome, pal in BIOMES.items():
        for key in [k for k in pal if k[0].isupper()]:
            base = load(f"content/materials/Stage1{key}.json")
            base["color"] = pal[key]
            emit(f"content/materials/Biomes/{biome}/{key}.json", ground_square(base, LOOK_BASE.get(biome, biome), key), indent=None)
        for name in SCENERY:
            if name in TEMPLATE_MODELS[LOOK_BASE.get(biome, biome)]:
                models = LOOK_BASE.get(biome, biome)
                emit(f"content/templates/Scenery/Biomes/{biome}/{name}.json",
                     scenery_template(name, models, TEMPLATE_MODELS[models][name], biome_material(biome, "Props")))
                continue
            t = load(f"content/templates/Scenery/{name}.json")
            retint(t, biome)
            lantern_glow(t, biome, name)
            emit(f"content/templates/Scenery/Biomes/{biome}/{name}.json", t)


def lantern_glow(t, biome, name):
    """A lit lantern wears a soft halo that always sits on the camera's side of its lamp; it goes out with the lamp."""
    if name != "Lantern":
        return
    mat = biome_material(biome, "LanternGlow")
    emit(f"content/materials/{mat}.json", {"shader": "Unlit/Transparent", "color": BIOMES[biome]["LanternLamp"] + "38", "queue": 3100}, indent=None)
    lamp = next(o for o in walk_objects(t["object"]) if o.get("id") == "lt_lamp")
    glow = cube("Glow", (0, 0, 0), (1.8, 1.8, 1.8), mat, prim="Sphere")
    glow["layer"] = "FX"
    glow["components"].append({"type": "FixedGlow", "fields": {"_Pivot": {"ref": "lt_lamp"}, "_Offset": 0.35}})
    lamp.setdefault("children", []).append(glow)


def retint(node, biome):
    """Points every Stage1 material and scenery template below node at the biome's own copy."""
    if isinstance(node, dict):
        for k, v in node.items():
            if k == "asset" and isinstance(v, str) and v.startswith("Stage1") and v[6:] in BIOMES[biome]:
                node[k] = biome_material(biome, v[6:])
            elif k == "template" and isinstance(v, str) and v.startswith("Scenery/") and v[8:] in SCENERY:
                node[k] = f"Scenery/Biomes/{biome}/{v[8:]}"
            else:
                retint(v, biome)
    elif isinstance(node, list):
        for v in node:
            retint(v, biome)


# ---- Stages ---------------------------------------------------------------------------------------------------
#          biome,      storm, mirror, boss scale, set piece
STAGES = {
    3: ("Autumn", False, False, 1.05, "walker"),
    4: ("Desert", False, True, 1.08, "vault"),
    5: ("Snow", False, False, 1.10, "raptors"),
    6: ("Swamp", True, True, 1.12, "walker"),
    7: ("Canyon", False, False, 1.14, "vault"),
    8: ("Night", True, True, 1.16, "raptors"),
    9: ("Volcanic", False, False, 1.18, "walker"),
    10: ("Desert", True, False, 1.20, "raptors"),
    11: ("Autumn", True, True, 1.22, "vault"),
    12: ("Snow", True, False, 1.24, "walker"),
    13: ("Volcanic", True, True, 1.26, "raptors"),
    14: ("Swamp", True, False, 1.28, "vault"),
    15: ("Night", True, True, 1.30, "walker"),
    16: ("Canyon", True, False, 1.35, "raptors"),
}


# Boss colours per stage: hull, deck, wings, glow.
BOSS_COLOURS = ["#5A6A7A", "#C8322A", "#4A1A16", "#FF3DA8"]


def boss_palette(n):
    rnd = random.Random(1000 + n)
    hues = ["#2E5A8A", "#8A2E5A", "#3A7A3A", "#8A6A2E", "#5A2E8A", "#2E8A8A", "#8A3A2E", "#4A4A5A",
            "#6A8A2E", "#2E3A8A", "#8A2E8A", "#7A5A3A", "#3A5A6A", "#9A1E1E"]
    glows = ["#FF3DA8", "#3DFFE0", "#FFD23D", "#7DFF3D", "#3D8CFF", "#FF6A3D", "#E03DFF"]
    hull = hues[(n - 3) % len(hues)]
    deck = hues[(n + 4) % len(hues)]
    return {"TurretBarrel": hull, "EnemyHull": deck, "EnemyDark": "#%02X%02X%02X" % tuple(rnd.randint(20, 70) for _ in range(3)),
            "GunshipGlow": glows[n % len(glows)], "DemoGold": glows[(n + 3) % len(glows)]}


# ---- The boss machines ----------------------------------------------------------------------------------------
# Seven machines of their own: stage 1 fights the winged gunship of the boss template; stages 2-7 each a new one,
# with its own hull (silhouette), guns, turret towers and the order they come in (phases), and movement. The later
# stages meet these machines again with other guns, harder towers and other phase timings (see BOSS_OF_STAGE).
# A part: (name, position, scale, palette key, primitive[, rotation]).
# A gun mount: (name, position, gun, fire points (offsets), first delay range, fire at once).
# A tower: (name, position, gun, phase, health, model size).
BOSS_DESIGNS = {
    2: dict(name="Crab", roll=False, speed=1.6, health=1500.0, radius=2.8, paths=["Stage1/BossHover", "Formations/BossCrabStep"],
            parts=[("Shell", (0, 0, 0), (4.6, 0.7, 2.6), "TurretBarrel", "Cylinder"),
                   ("Back", (0, 0.45, 0.2), (3.2, 0.5, 1.8), "EnemyHull", "Sphere"),
                   ("ClawL", (-3.2, 0, -1.6), (1.0, 0.5, 2.2), "EnemyDark", "Cube", (0, -25, 0)),
                   ("ClawR", (3.2, 0, -1.6), (1.0, 0.5, 2.2), "EnemyDark", "Cube", (0, 25, 0)),
                   ("PincerL", (-3.8, 0, -2.9), (0.5, 0.4, 1.0), "GunshipGlow", "Cube", (0, 30, 0)),
                   ("PincerR", (3.8, 0, -2.9), (0.5, 0.4, 1.0), "GunshipGlow", "Cube", (0, -30, 0)),
                   ("LegL1", (-2.6, -0.3, 0.6), (1.8, 0.2, 0.3), "EnemyDark", "Cube", (0, 20, -15)),
                   ("LegR1", (2.6, -0.3, 0.6), (1.8, 0.2, 0.3), "EnemyDark", "Cube", (0, -20, 15)),
                   ("Eyes", (0, 0.6, -1.2), (1.2, 0.3, 0.4), "DemoGold", "Cube")],
            guns=[("ClawGuns", (0, 0, -2.8), "Enemies/Guns/Whip", [(-3.8, 0, -0.4), (3.8, 0, -0.4)], (-1.0, -0.4), True),
                  ("Spray", (0, 0.4, -1.6), "Enemies/Guns/Squirter", [(0, 0, 0)], (-2.0, -1.0), False)],
            towers=[("bt_l", (-3.4, 0.2, -1.2), "Enemies/Guns/EnemyCannon", 0, 240.0, 0.9),
                    ("bt_r", (3.4, 0.2, -1.2), "Enemies/Guns/EnemyCannon", 0, 240.0, 0.9),
                    ("bt_core", (0, 0.7, 0.4), "Enemies/Guns/Shower", 1, 320.0, 1.2)]),
    3: dict(name="Carrier", roll=False, speed=1.2, health=1900.0, radius=3.0, paths=["Stage1/BossHover", "Stage1/BossWeave"],
            parts=[("Deck", (0, 0, 0), (2.8, 0.5, 6.4), "TurretBarrel", "Cube"),
                   ("Keel", (0, -0.4, 0.2), (2.0, 0.4, 5.6), "EnemyDark", "Cube"),
                   ("Island", (1.0, 0.8, 0.8), (0.7, 1.2, 1.6), "EnemyHull", "Cube"),
                   ("Mast", (1.0, 1.7, 0.8), (0.12, 0.8, 0.12), "EnemyDark", "Cylinder"),
                   ("Runway", (-0.4, 0.27, -0.4), (0.5, 0.02, 5.0), "DemoGold", "Cube"),
                   ("Bow", (0, 0, -3.6), (1.8, 0.45, 1.2), "EnemyHull", "Cube", (0, 45, 0)),
                   ("Thrusters", (0, 0, 3.4), (2.2, 0.5, 0.5), "GunshipGlow", "Cube")],
            guns=[("Silos", (0, 0.3, -2.0), "Enemies/Guns/MissileSalvo", [(-0.8, 0, 0), (0.8, 0, 0)], (-2.0, -1.2), False),
                  ("BowGun", (0, 0.3, -3.8), "Enemies/Guns/EnemyCannon", [(0, 0, 0)], (-0.8, -0.2), False)],
            towers=[("bt_l", (-0.9, 0.3, -1.0), "Enemies/Guns/EnemyCannon", 0, 220.0, 0.8),
                    ("bt_r", (-0.9, 0.3, 1.6), "Enemies/Guns/EnemyCannon", 0, 220.0, 0.8),
                    ("bt_x0", (0.9, 0.3, -2.4), "Enemies/Guns/Squirter", 1, 240.0, 0.8),
                    ("bt_core", (1.0, 1.3, 0.8), "Enemies/Guns/MissileLauncher", 2, 300.0, 1.0)]),
    4: dict(name="Saucer", roll=True, speed=2.2, health=1700.0, radius=2.9, paths=["Formations/BossOrbit", "Stage1/BossHover"],
            parts=[("Disc", (0, 0, 0), (5.2, 0.35, 5.2), "TurretBarrel", "Cylinder"),
                   ("Rim", (0, 0, 0), (5.6, 0.14, 5.6), "GunshipGlow", "Cylinder"),
                   ("Dome", (0, 0.45, 0), (2.2, 1.0, 2.2), "EnemyHull", "Sphere"),
                   ("Belly", (0, -0.35, 0), (2.8, 0.5, 2.8), "EnemyDark", "Sphere"),
                   ("LightA", (2.3, 0.1, 0), (0.4, 0.3, 0.4), "DemoGold", "Sphere"),
                   ("LightB", (-2.3, 0.1, 0), (0.4, 0.3, 0.4), "DemoGold", "Sphere"),
                   ("LightC", (0, 0.1, 2.3), (0.4, 0.3, 0.4), "DemoGold", "Sphere")],
            guns=[("RingGuns", (0, 0, 0), "Enemies/Guns/CurvedShower", [(-2.4, 0, -1.0), (2.4, 0, -1.0), (0, 0, -2.6)], (-1.4, -0.6), True),
                  ("Core", (0, 0.2, -1.0), "Enemies/Guns/LaserFan", [(0, 0, 0)], (-3.0, -2.0), False)],
            towers=[("bt_l", (-1.8, 0.2, 1.2), "Enemies/Guns/EnemyCannon", 0, 200.0, 0.8),
                    ("bt_r", (1.8, 0.2, 1.2), "Enemies/Guns/EnemyCannon", 0, 200.0, 0.8),
                    ("bt_x0", (0, 0.2, -1.9), "Enemies/Guns/EnemyCannon", 0, 200.0, 0.8),
                    ("bt_core", (0, 1.0, 0), "Enemies/Guns/Shower", 1, 340.0, 1.1)]),
    5: dict(name="Fortress", roll=False, speed=1.0, health=2200.0, radius=3.1, paths=["Stage1/BossHover", "Formations/BossSideStep"],
            parts=[("Base", (0, 0, 0), (4.0, 0.8, 4.0), "TurretBarrel", "Cube"),
                   ("Keep", (0, 0.9, 0.4), (2.4, 1.2, 2.4), "EnemyHull", "Cube"),
                   ("TurretTower", (0, 1.9, 0.4), (1.2, 0.9, 1.2), "EnemyDark", "Cylinder"),
                   ("Battlement", (0, 1.55, 0.4), (2.6, 0.2, 2.6), "DemoGold", "Cube"),
                   ("TrackL", (-2.3, -0.3, 0), (0.8, 0.6, 4.4), "EnemyDark", "Cube"),
                   ("TrackR", (2.3, -0.3, 0), (0.8, 0.6, 4.4), "EnemyDark", "Cube"),
                   ("Ram", (0, 0, -2.4), (2.6, 0.4, 0.8), "GunshipGlow", "Cube")],
            guns=[("Flamers", (0, 0, -2.6), "Enemies/Guns/Flamer", [(-1.0, 0, 0), (1.0, 0, 0)], (-1.0, -0.5), True),
                  ("Mortar", (0, 2.0, 0), "Enemies/Guns/FragCannon", [(0, 0, -0.6)], (-1.8, -1.0), False),
                  ("Emp", (0, 1.0, -1.0), "Enemies/Guns/EmpLauncher", [(0, 0, 0)], (-4.0, -3.0), False)],
            towers=[("bt_l", (-1.6, 0.5, -1.6), "Enemies/Guns/EnemyCannon", 0, 260.0, 0.9),
                    ("bt_r", (1.6, 0.5, -1.6), "Enemies/Guns/EnemyCannon", 0, 260.0, 0.9),
                    ("bt_x0", (-1.6, 0.5, 1.8), "Enemies/Guns/Squirter", 1, 260.0, 0.9),
                    ("bt_x1", (1.6, 0.5, 1.8), "Enemies/Guns/Squirter", 1, 260.0, 0.9),
                    ("bt_core", (0, 2.4, 0.4), "Enemies/Guns/AcceleratedCannon", 2, 360.0, 1.2)]),
    6: dict(name="Dart", roll=True, speed=2.6, health=1600.0, radius=2.5, paths=["Stage1/BossWeave", "Stage1/BossLunge", "Stage1/BossHover"],
            parts=[("Spine", (0, 0, 0), (1.0, 0.5, 6.0), "TurretBarrel", "Cube"),
                   # A pointed nose that carries the spine's line on past the lance.
                   ("Nose", (0, 0, -3.9), (0.95, 1.8, 0.45), "EnemyHull", "Pyramid", (-90, 0, 0)),
                   ("FinL", (-1.5, 0, 1.6), (2.6, 0.12, 1.4), "EnemyDark", "Cube", (0, 35, 0)),
                   ("FinR", (1.5, 0, 1.6), (2.6, 0.12, 1.4), "EnemyDark", "Cube", (0, -35, 0)),
                   ("Canards", (0, 0.1, -1.6), (2.4, 0.1, 0.6), "EnemyDark", "Cube"),
                   ("Lens", (0, 0.3, -2.8), (0.5, 0.3, 0.5), "GunshipGlow", "Sphere"),
                   ("Burner", (0, 0, 3.3), (0.8, 0.8, 0.6), "DemoGold", "Cylinder", (90, 0, 0))],
            guns=[("Lance", (0, 0, -4.2), "Enemies/Guns/LaserBeam", [(0, 0, 0)], (-2.5, -1.5), False),
                  ("Pods", (0, 0, 1.0), "Enemies/Guns/MissilePair", [(-2.2, 0, 0), (2.2, 0, 0)], (-2.0, -1.0), True),
                  ("Needle", (0, 0, -3.0), "Enemies/Guns/AcceleratedCannon", [(-0.4, 0, 0), (0.4, 0, 0)], (-0.8, -0.3), True)],
            towers=[("bt_l", (-2.0, 0.15, 1.4), "Enemies/Guns/EnemyCannon", 0, 200.0, 0.7),
                    ("bt_r", (2.0, 0.15, 1.4), "Enemies/Guns/EnemyCannon", 0, 200.0, 0.7),
                    ("bt_core", (0, 0.45, 0.4), "Enemies/Guns/Whip", 1, 320.0, 0.9)]),
    7: dict(name="Orb", roll=False, speed=1.4, health=2000.0, radius=3.0, paths=["Formations/BossOrbit", "Formations/BossSideStep"],
            parts=[("Sphere", (0, 0.4, 0), (3.2, 3.0, 3.2), "TurretBarrel", "Sphere"),
                   ("Band", (0, 0.4, 0), (3.5, 0.4, 3.5), "DemoGold", "Cylinder"),
                   ("Iris", (0, 0.6, -1.4), (1.4, 1.4, 0.5), "GunshipGlow", "Sphere"),
                   ("Pupil", (0, 0.6, -1.65), (0.6, 0.6, 0.2), "EnemyDark", "Sphere"),
                   ("ArmL", (-2.4, 0.2, 0), (1.8, 0.3, 0.3), "EnemyDark", "Cube"),
                   ("ArmR", (2.4, 0.2, 0), (1.8, 0.3, 0.3), "EnemyDark", "Cube"),
                   ("ArmB", (0, 0.2, 2.4), (0.3, 0.3, 1.8), "EnemyDark", "Cube")],
            guns=[("Gaze", (0, 0.6, -1.8), "Enemies/Guns/DeathBlast", [(0, 0, 0)], (-4.0, -3.0), False),
                  ("Rain", (0, 0.4, -1.2), "Enemies/Guns/Shower", [(-1.0, 0, 0), (1.0, 0, 0)], (-1.6, -0.8), True)],
            towers=[("bt_l", (-3.4, 0.2, 0), "Enemies/Guns/EnemyCannon", 0, 220.0, 0.9),
                    ("bt_r", (3.4, 0.2, 0), "Enemies/Guns/EnemyCannon", 0, 220.0, 0.9),
                    ("bt_x0", (0, 0.2, 3.4), "Enemies/Guns/CurvedShower", 0, 220.0, 0.9),
                    ("bt_core", (0, 2.1, 0), "Enemies/Guns/Squirter", 1, 360.0, 1.1)]),
}

# Which machine each stage fights; 1 is the boss template's winged gunship.
BOSS_OF_STAGE = {n: n for n in range(1, 8)} | {8: 2, 9: 3, 10: 4, 11: 5, 12: 6, 13: 7, 14: 2, 15: 3, 16: 1}

# The harder guns a machine takes when it comes back on a later stage.
GUN_UPGRADES = {"Enemies/Guns/EnemyCannon": "Enemies/Guns/AcceleratedCannon", "Enemies/Guns/Shower": "Enemies/Guns/CurvedShower",
                "Enemies/Guns/Squirter": "Enemies/Guns/SquirterWarmup", "Enemies/Guns/MissileLauncher": "Enemies/Guns/MissilePair",
                "Enemies/Guns/Whip": "Enemies/Guns/FragCannon", "Enemies/Guns/AcceleratedCannon": "Enemies/Guns/FragCannon"}

# A machine's third coming (stages 14 and 15) trades its guns again, for others than its second coming's.
THIRD_GUNS = {"Enemies/Guns/EnemyCannon": "Enemies/Guns/FragCannon", "Enemies/Guns/Shower": "Enemies/Guns/LaserFan",
              "Enemies/Guns/Squirter": "Enemies/Guns/Flamer", "Enemies/Guns/MissileLauncher": "Enemies/Guns/MissileSalvo",
              "Enemies/Guns/Whip": "Enemies/Guns/CurvedShower", "Enemies/Guns/AcceleratedCannon": "Enemies/Guns/MissilePair",
              "Enemies/Guns/MissileSalvo": "Enemies/Guns/EmpLauncher"}

# How each return of a machine differs from its first fight: its guns, how soon it fires again after a volley, the
# order its tower phases come in ("merge": the last phase's towers join the last but one; "reverse": the towers
# of the last phase come first) and whether its guns fire together.
RETURNS = {
    8: dict(guns=GUN_UPGRADES, delay=0.75, phases="merge", together=None),
    9: dict(guns=GUN_UPGRADES, delay=0.8, phases="reverse", together=True),
    10: dict(guns=GUN_UPGRADES, delay=0.7, phases="merge", together=None),
    11: dict(guns=GUN_UPGRADES, delay=0.75, phases="reverse", together=False),
    12: dict(guns=GUN_UPGRADES, delay=0.65, phases="merge", together=True),
    13: dict(guns=GUN_UPGRADES, delay=0.7, phases="reverse", together=None),
    14: dict(guns=THIRD_GUNS, delay=0.6, phases="reverse", together=True),
    15: dict(guns=THIRD_GUNS, delay=0.6, phases="merge", together=False),
}

BOSS_FORMATIONS = {
    "BossCrabStep": [0, 0, 1, -4, 0, 0, -4.5, 0, -2, -1, 0, -1, 3, 0, -2, 4.5, 0, 0, 3, 0, 1.5, 0, 0, 1],
    "BossOrbit": [0, 0, 1, -3, 0, 0, -4, 0, -3, -2.5, 0, -6, 0, 0, -7, 2.5, 0, -6, 4, 0, -3, 3, 0, 0, 0, 0, 1],
    "BossSideStep": [0, 0, 1, -3.5, 0, 1, -3.5, 0, -1.5, 0, 0, -1.5, 3.5, 0, -1.5, 3.5, 0, 1, 0, 0, 1],
}


def tower(tid, pos, gun, size, health):
    """A turret tower on a boss, from the template's: a base, a head that turns to the ship and a barrel."""
    t = load("content/templates/Enemies/Boss.json")["object"]
    src = copy.deepcopy(next(c for c in t["children"] if c.get("id") == "bt_l"))

    def rename(node):
        if isinstance(node, dict):
            for k, v in list(node.items()):
                if k in ("id", "ref") and isinstance(v, str) and v.startswith("bt_l"):
                    node[k] = tid + v[4:]
                else:
                    rename(v)
        elif isinstance(node, list):
            for v in node:
                rename(v)
    rename(src)
    src["name"] = "Tower" + tid[3:].capitalize()
    # The tower itself (its collider) stays on the plane the ship's shots fly in; a raised tower lifts only its model.
    src["position"] = [pos[0], 0, pos[2]]
    src["scale"] = [size, size, size]
    for child in src["children"]:
        child["position"][1] = round(child["position"][1] + pos[1] / size, 2)
    f = src["components"][0]["fields"]
    f["health"] = health
    f["weaponSlots"][0]["weaponPrefab"] = {"template": gun}
    return src


def build_machine(root, design, n):
    """Rebuilds the boss template's root as machine `design`: its hull, guns and towers; n picks the later stages'
    harder guns and their phase timing."""
    d = BOSS_DESIGNS[design]
    boss = next(c for c in root["components"] if c["type"] == "Boss")["fields"]
    model = next(c for c in root["children"] if c.get("id") == "b_model")
    parts = []
    for i, p in enumerate(d["parts"]):
        name, pos, scale, key, prim = p[:5]
        rot = p[5] if len(p) > 5 else (0, 0, 0)
        parts.append(cube(name, pos, scale, key, prim=prim, rot=rot, oid=f"b_part{i}"))
    model["children"] = parts
    model["components"] = [{"type": "BossRoll", "fields": {"_RotationFactor": 45.0, "_SmoothSpeed": 0.1}}] if d["roll"] else []
    renderers = [{"ref": f"b_part{i}", "component": "MeshRenderer"} for i in range(len(parts))]
    for c in root["components"]:
        if c["type"] == "DamageMaterialTransition":
            c["fields"]["_Renderers"] = renderers
        elif c["type"] == "FlashHit":
            c["fields"]["target_renderers"] = renderers
        elif c["type"] == "SphereCollider":
            c["fields"]["_Radius"] = d["radius"]
    keep = [c for c in root["children"] if c.get("id") not in ("b_fan", "b_wings", "bt_l", "bt_r", "bt_core")]
    back = RETURNS.get(n)
    mounts, slots = [], []
    for gi, (gname, pos, gun, points, delay, together) in enumerate(d["guns"]):
        mid = f"b_gun{gi}"
        lo, hi = delay
        if back:
            gun = back["guns"].get(gun, gun)
            # A returning machine fires sooner after each volley.
            lo, hi = round(lo * back["delay"], 2), round(hi * back["delay"], 2)
            if back["together"] is not None and len(points) > 1:
                together = back["together"]
        mounts.append({"id": mid, "name": gname, "position": list(pos), "children": [
            {"id": f"{mid}_{k}", "name": f"{gname}{k}", "position": list(pt)} for k, pt in enumerate(points)]})
        slots.append({"pivot": {"ref": mid}, "weaponPrefab": {"template": gun}, "_MinMaxFireDelay": [lo, hi],
                      "firePivots": [{"ref": f"{mid}_{k}"} for k in range(len(points))], "_FireSimultaneously": together})
    towers, tslots = [], []
    phases = max(t[3] for t in d["towers"]) + 1
    for tid, pos, gun, phase, health, size in d["towers"]:
        if back:
            gun = back["guns"].get(gun, gun)
            if back["phases"] == "merge" and phases > 2 and phase == phases - 1:
                phase = phases - 2
            elif back["phases"] == "reverse" and phases > 1:
                # The core keeps its last place (the hull opens once it falls); the outer towers swap their order.
                if phase < phases - 1:
                    phase = phases - 2 - phase
        towers.append(tower(tid, pos, gun, size, health))
        tslots.append({"pivot": {"ref": tid}, "stageIdx": phase})
    boss["weaponSlots"] = slots
    boss["towerSlots"] = tslots
    boss["health"] = d["health"]
    boss["Speed"] = d["speed"]
    root["children"] = keep[:1] + mounts + towers + keep[1:]
    for c in keep:
        for comp in c.get("components", []):
            if comp["type"] == "TotalBossHealthBar":
                comp["fields"]["_Enemies"] = [{"ref": "b_boss"}] + [{"ref": t[0], "component": "EnemyCannon"} for t in d["towers"]]
    return d


def make_boss(n, scale):
    t = load("content/templates/Enemies/Boss.json")
    pal = boss_palette(n)
    for key, colour in pal.items():
        base = load(f"content/materials/{key}.json")
        base["color"] = colour
        emit(f"content/materials/Bosses/Boss{n}/{key}.json", base, indent=None)

    def repaint(node):
        if isinstance(node, dict):
            for k, v in node.items():
                if k == "asset" and v in pal:
                    node[k] = f"Bosses/Boss{n}/{v}"
                else:
                    repaint(v)
        elif isinstance(node, list):
            for v in node:
                repaint(v)
    root = t["object"]
    design = BOSS_OF_STAGE[n]
    machine = build_machine(root, design, n) if design in BOSS_DESIGNS else None
    repaint(root.get("children", []))
    # The stage's durability multiplier already rises from stage to stage; the boss adds only a little (a ship
    # without the second gun stays the longer under its fire, which is what it cannot beat).
    toughness = 1.0 + 0.03 * (n - 1)
    for comp in walk_components(root):
        f = comp.get("fields", {})
        if comp["type"] in ("Boss", "EnemyCannon") and "health" in f:
            f["health"] = round(f["health"] * toughness, 1)
            if "points" in f:
                f["points"] = int(f["points"] * (1 + 0.1 * (n - 1)))
        if comp["type"] == "Boss" and machine is None:
            # The winged gunship: from stage 5 the fan's rounds gather speed and bend towards the ship; from stage 9
            # the wing guns fire shells that burst into an aimed round.
            slots = comp["fields"]["weaponSlots"]
            if n >= 5:
                slots[0]["weaponPrefab"] = {"template": "Enemies/Guns/AcceleratedCannon"}
            if n >= 9:
                slots[1]["weaponPrefab"] = {"template": "Enemies/Guns/FragCannon"}
        if comp["type"] == "ExtraBossPoints":
            # A tougher boss takes longer: the bonus runs out more slowly (the last boss, with its shield and core,
            # takes a hunter well over three minutes).
            # The finale's enemies are much tougher (its stage row) and its boss half as tough again, so its bonus lasts
            # longer still.
            comp["fields"]["_ScoreTime"] = round((60.0 + 12.0 * (n - 1)) * (1.8 * 1.5 if n == 16 else 1.0), 1)
    model = next(c for c in root["children"] if c.get("id") == "b_model")
    model["scale"] = [scale, scale, scale]
    root["name"] = f"Boss{n}" if machine is None else f"Boss{n}{machine['name']}"
    boss_armour(root, n, pal)
    omega_core(root, n)
    emit(f"content/templates/Enemies/Bosses/Boss{n}.json", t)
    boss_cutscene(root, n, scale)
    return f"Enemies/Bosses/Boss{n}"


SHOWN = ("MeshFilter", "MeshRenderer")


def showcase(node):
    """A copy of a boss's look alone: its meshes in their places, without ids, guns, colliders or effects, so the
    cut-scene shows the machine the stage fights without a live enemy in it."""
    out = {k: copy.deepcopy(v) for k, v in node.items() if k in ("name", "position", "rotation", "scale", "layer", "active")}
    comps = [copy.deepcopy(c) for c in node.get("components", []) if c["type"] in SHOWN]
    if comps:
        out["components"] = comps
    kids = [showcase(c) for c in node.get("children", []) if "template" not in c]
    kids = [k for k in kids if k.get("components") or k.get("children")]
    if kids:
        out["children"] = kids
    return out


def boss_cutscene(root, n, scale):
    """The boss's flight-in cut-scene of stage n: the camera flies in on that stage's own machine (its hull, towers
    and colours) where stage 1's shows the winged gunship."""
    t = load("content/templates/Stage/FinalBossIntro.json")
    cut = next(c for c in t["object"]["children"] if c.get("id") == "cutscene")
    at = next(i for i, c in enumerate(cut["children"]) if c.get("name") == "BossSilhouette")
    # The machine's model rides above the boss's root; lowered by as much, it sits where the silhouette stood.
    x, y, z = cut["children"][at]["position"]
    lift = next(c for c in root["children"] if c.get("id") == "b_model").get("position", [0, 0, 0])[1]
    look = {"name": "BossSilhouette", "position": [x, round(y - lift, 2), z], "children": []}
    for c in root["children"]:
        if c.get("id") == "b_model" or c.get("id", "").startswith("bt_") or c.get("id") in ("b_fan", "b_wings"):
            shown = showcase(c)
            if shown.get("components") or shown.get("children"):
                look["children"].append(shown)
    look["scale"] = [1.0, 1.0, 1.0]
    cut["children"][at] = look
    t["object"]["name"] = f"FinalBossIntro{n}"
    emit(f"content/templates/Stage/FinalBossIntro{n}.json", t)


def own_cutscene(stage, n):
    """Points the stage's boss cut-scene at the one that shows its own machine (see boss_cutscene)."""
    intro = next(o for o in stage["objects"] if o.get("template", "").startswith("Stage/FinalBossIntro"))
    intro["template"] = f"Stage/FinalBossIntro{n}"


def walk_components(node):
    for c in node.get("components", []):
        yield c
    for ch in node.get("children", []):
        yield from walk_components(ch)


def walk_objects(node):
    yield node
    for ch in node.get("children", []):
        yield from walk_objects(ch)


def mirror(node):
    """Reflects an object tree across the map's centre line (x = 0)."""
    for o in walk_objects(node):
        if "position" in o:
            o["position"][0] = -o["position"][0]
        if "rotation" in o:
            r = o["rotation"]
            o["rotation"] = [r[0], -r[1], -r[2]]
        ov = o.get("overrides")
        if ov:
            if "position" in ov:
                ov["position"][0] = -ov["position"][0]
            if "rotation" in ov:
                r = ov["rotation"]
                ov["rotation"] = [r[0], -r[1], -r[2]]
        for c in o.get("components", []):
            f = c.get("fields", {})
            if "_MinPosition" in f and "_MaxPosition" in f:
                lo, hi = f["_MinPosition"], f["_MaxPosition"]
                lo[0], hi[0] = -hi[0], -lo[0]
            path = f.get("_TrajectoryPath")
            if isinstance(path, str):
                if path.endswith("Left"):
                    f["_TrajectoryPath"] = path[:-4] + "Right"
                elif path.endswith("Right"):
                    f["_TrajectoryPath"] = path[:-5] + "Left"


def by_name(objs, name):
    return next(o for o in objs if o.get("name") == name)


def storm(stage, n):
    """Rain over the camera, and thunders at random intervals from the camera's effects: flash, rumble, shake."""
    rig = by_name(stage["objects"], "CameraRig")
    cam = rig["children"][0]
    cam["children"].append({"id": "rain", "name": "Rain", "layer": "FX", "position": [0, 2, 8], "rotation": [90, 0, 0], "components": [
        {"type": "ParticleSystem", "fields": {
            "_Duration": 1.0, "_Looping": True, "_PlayOnEnable": True, "_StartLifetime": {"Min": 0.5, "Max": 0.7},
            "_StartSpeed": {"Min": 22.0, "Max": 26.0}, "_StartSize": {"Min": 0.05, "Max": 0.08},
            "_StartColor": {"Min": "#C8D8FF80", "Max": "#FFFFFFB0"}, "_SimulationSpace": "World", "_MaxParticles": 400,
            "_Emission": {"Enabled": True, "RateOverTime": 0.0},
            "_Shape": {"Enabled": True, "Kind": "Box", "BoxSize": [16.0, 20.0, 0.5]}}},
        {"type": "AudioSource", "id": "rain_sound", "fields": {"_loop": True, "_playOnEnable": False}},
        {"type": "RainFX", "fields": {"_MaxEmissionRate": 300.0}},
        {"type": "StopShurikenOnGameOver"},
        {"type": "SfxPauseOnPauseMenu", "fields": {"_AudioSource": {"ref": "rain_sound"}}},
        {"type": "SfxDisableOnGameOver", "fields": {"_AudioSource": {"ref": "rain_sound"}, "_TimeFadeOut": 1.0}}]})
    rate = 160.0 + 10.0 * n
    objs = stage["objects"]
    objs.append({"name": "Storm", "components": [
        # Far-off rumbles between the strikes, all through the stage.
        {"type": "PlayRandomSounds", "fields": {"_SfxPrefabs": [{"template": "Sfx/Rumble"}], "_TotalTime": 900.0,
                                                "_MinInterval": 5.0, "_MaxInterval": 12.0, "_MinVolume": 0.25, "_MaxVolume": 0.5,
                                                "_MinPitch": 0.35, "_MaxPitch": 0.55}},
        # The storm breaks sooner on the harder difficulties.
        {"type": "DelaySequenceByDifficulty", "fields": {"_Sequence": {"ref": "storm_seq"}, "_NormalDelay": 6.0, "_HardDelay": 4.0,
                                                         "_InsaneDelay": 2.5, "_NightmareDelay": 1.0}},
        {"type": "KVT_FxSequencer", "id": "storm_seq", "fields": {"_PlayOnAwake": False, "_Actions": [
        {"_ActionType": "SendMessage", "_Time": 2.0, "_TargetObject": {"ref": "rain"}, "_Message": "SetRate", "_MessageParameters": [rate, 6.0]},
        {"_ActionType": "SendMessage", "_Time": 1.0, "_TargetObject": {"ref": "maincam"}, "_Message": "EnableThunders",
         "_MessageParameters": [max(4.0, 10.0 - 0.4 * (n - 6)), max(8.0, 18.0 - 0.6 * (n - 6))]}]}}]})


def storm_overlay(stage):
    """A stormy stage's boss arrives under three strikes of lightning: each flash lays a brightened, blurred
    quarter-size copy of the picture over the screen, with its thunder. The effect has a camera of its own at the stage
    camera's place with the stage camera's view (fitted to a narrow screen alike), which never draws by itself (only its grab camera draws, by hand, and
    unobserved), so the strikes' messages reach the overlay alone and not the stage camera's own storm flash, whose
    thunder draws from the game's random numbers. The trigger stands at the boss's release distance, which the camera
    passes when the boss's flight-in cut-scene puts it back before the boss; the first strike waits for the two fades
    around that (to black, then back in on play)."""
    cam = by_name(stage["objects"], "CameraRig")["children"][0]
    view = copy.deepcopy(cam["components"][0])
    view["enabled"] = False
    cam.setdefault("children", []).append({"id": "storm_cam", "name": "StormCamera", "components": [view, {"type": "ResizeViewport", "fields": {"_PerspCameraFovScale": True}}, {"type": "ThundersFX", "fields": {
        "_StormShader": {"asset": "FX/Storm"}, "_OverlayShader": {"asset": "FX/ThunderOverlay"}, "_BlurShader": {"asset": "FX/GlassBlur"},
        "_FilterColor": "#DDE6FF", "_Brightness": 0.45, "_AnimationTime": 0.8,
        "_Animation": {"keys": [[0, 1, 0, 0], [0.1, 0.3, 0, 0], [0.2, 0.9, 0, 0], [1, 0, -1, -1]]},
        "_ThunderSfx": [{"template": "Sfx/Rumble"}], "_ThunderSfxPitchMinMax": [0.7, 0.9], "_ThunderSfxVolumeMinMax": [0.7, 0.9]}}]})
    boss = next(o for o in by_name(stage["objects"], "Wave")["children"] if o.get("id") == "boss")
    arrival = boss["position"][2] - boss["components"][0]["fields"]["SpawnDistance"]
    objs = stage["objects"]
    objs.append({"id": "boss_thunder", "name": "BossThunder", "active": False, "components": [
        {"type": "KVT_FxSequencer", "fields": {"_PlayOnAwake": True, "_Actions": [
            {"_ActionType": "SendMessage", "_Time": t, "_TargetObject": {"ref": "storm_cam"}, "_Message": "Thunder"}
            for t in (3.0, 1.6, 1.0)]}}]})
    objs.append({"name": "BossThunderTrigger", "position": [0, 0, arrival], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "boss_thunder"}]}}]})


# The last stages run on the clock: stage 2's time bomb (its alarm, its blast over the whole screen) counts down from
# the landing, so the boss must be down before it goes off. The times leave a ship that fights the stage through,
# with the second gun or without it, time in hand: the clock presses, but a ship that falls falls to fire.
COUNTDOWN = {10: 330.0, 11: 350.0, 12: 380.0, 13: 390.0, 14: 360.0, 15: 380.0, 16: 420.0}


def countdown(stage, n, stage2):
    seconds = COUNTDOWN.get(n)
    if seconds is None:
        return
    pieces = copy.deepcopy(by_name(stage2["objects"], "SetPieces"))
    bomb = next(c for c in pieces["children"] if c.get("name") == "TimeBomb")
    next(c for c in bomb["components"] if c["type"] == "TimeBomb")["fields"]["_DetonationTime"] = seconds
    stage["objects"].append(pieces)
    pivot2 = next(c for c in by_name(stage2["objects"], "CameraRig")["children"] if c.get("id") == "pivot")
    blast = copy.deepcopy(next(c for c in pivot2["children"] if c.get("id") == "bomb_blast"))
    pivot = next(c for c in by_name(stage["objects"], "CameraRig")["children"] if c.get("id") == "pivot")
    pivot.setdefault("children", []).append(blast)


def set_piece(stage, n, kind, stage2):
    objs = stage["objects"]
    s2 = stage2["objects"]
    if kind == "walker":
        ground = by_name(objs, "GroundUnits")
        for w in by_name(s2, "GroundUnits")["children"]:
            if w.get("name", "").endswith("SpiderWalker"):
                ground["children"].append(copy.deepcopy(w))
    elif kind == "raptors":
        objs.append(copy.deepcopy(by_name(s2, "LaserRaptors")))
        objs.append(copy.deepcopy(by_name(s2, "RaptorsTrigger")))
    elif kind == "vault":
        objs.append(copy.deepcopy(by_name(s2, "AtomicVault")))
        objs.append(copy.deepcopy(by_name(s2, "VaultTrigger")))


def dress(stage, biome, n, sun_scale=1.0):
    pal = BIOMES[biome]
    objs = stage["objects"]
    for name in ("Terrain", "Bkg", "Hazards"):
        retint(by_name(objs, name), biome)
    env = by_name(objs, "Environment")["components"][0]["fields"]
    env["_fogColor"] = pal["fog"]
    env["_ambientLight"] = pal["ambient"]
    sun = by_name(objs, "Lights")["children"][0]["components"][0]["fields"]
    sun["_color"] = pal["sun"]
    sun["_intensity"] = round(pal["sun_i"] * sun_scale, 2)
    cam = by_name(objs, "CameraRig")["children"][0]["components"][0]["fields"]
    cam["_backgroundColor"] = pal["bkg"]


# The boss's own laps: after each lap of its hover it picks one of these at random. Each starts and ends where
# the hover does, so a swap never jumps.
BOSS_PATHS = {
    "Stage1/BossWeave": [0, 0, 1, -5, 0, -3, -5.5, 0, -8, 0, 0, -6, 5.5, 0, -8, 5, 0, -3, 0, 0, 1],
    "Stage1/BossLunge": [0, 0, 1, -3, 0, -2, 0, 0, -11, 3, 0, -2, 0, 0, 1],
}


def write_boss_paths():
    for name, points in BOSS_PATHS.items():
        emit(f"content/trajectories/{name}.json", points, indent=None)
    # The flight paths of the wave scripts' formations.
    for name, points in list(stagemap.FORMATIONS.items()) + list(BOSS_FORMATIONS.items()):
        emit(f"content/trajectories/Formations/{name}.json", points, indent=None)


def set_boss(stage, template, n):
    boss = next(o for o in by_name(stage["objects"], "Wave")["children"] if o.get("id") == "boss")
    machine = BOSS_DESIGNS.get(BOSS_OF_STAGE[n], {"name": "Gunship"})
    boss["components"].append({"type": "KVT_Note", "fields": {"_Type": "INFO", "_Text": (
        f"Stage {n} fights the {machine['name']} machine (make_stages.py, BOSS_OF_STAGE): its hull cannot be hit until every "
        "tower of its last phase is down, so keep a tower of each phase within reach of shots from below.")}})
    f = boss["components"][0]["fields"]
    f["_EnemyPrefabPath"] = template
    # Later bosses move faster and vary their laps: the hover, then random picks among the boss paths; the
    # last stages add the lunge at the ship.
    f["trajectoryWrapMode"] = "RandomBossTrajectory"
    machine = BOSS_DESIGNS.get(BOSS_OF_STAGE[n])
    if machine is None:
        paths = ["Stage1/BossHover", "Stage1/BossWeave"] + (["Stage1/BossLunge"] if n >= 9 else [])
        speed = 2.0
    else:
        # Each machine moves its own way; coming back later it adds the lunge at the ship.
        paths = list(machine["paths"]) + (["Stage1/BossLunge"] if n >= 9 and "Stage1/BossLunge" not in machine["paths"] else [])
        speed = machine["speed"]
    boss["components"].append({"type": "SpawnModyfikatorBoss", "fields": {
        "Speed": round(speed * (1.0 + 0.03 * (n - 2)), 2), "MocSkrecania": 1.0, "Skrecaj": False,
        "DodatkoweTrajektorieRuchu": [{"asset": p} for p in paths]}})


# Cards come once stage 2 is completed (the card collection's rule); stage 3 is a new player's first stage
# that can drop one, and its boxes make it likely: the chance of each box's card (the template's is 0.1).
FIRST_CARD_STAGE, FIRST_CARD_CHANCE = 3, 0.8


def card_boxes(stage, n):
    if n != FIRST_CARD_STAGE:
        return
    def walk(o):
        if isinstance(o, dict):
            if o.get("template") == "Enemies/BonusBox":
                o.setdefault("overrides", {}).setdefault("fields", {}).setdefault("EnemyBox", {})["_CardProbability"] = FIRST_CARD_CHANCE
            for v in o.values():
                walk(v)
        elif isinstance(o, list):
            for v in o:
                walk(v)
    walk(stage["objects"])


# ---- Each stage's own script: where along the way its boss and its beats come ------------------------------------
# length: the boss's distance (its trigger 30 before, the rescue, the escorts and the level's end after it move with
# it); the other figures are where each beat stands: the first two rescues, the poster, the lookout, the barrage
# balloon, the two radio masts, the secret ring and the mini-boss raider. No two stages put a beat at one distance.
SCRIPTS = {
    3: dict(length=196, human1=40, human2=108, poster=30, lookout=58, balloon=84, mast1=60, mast2=140, ring=118, miniboss=100),
    4: dict(length=206, human1=52, human2=118, poster=42, lookout=50, balloon=92, mast1=70, mast2=150, ring=130, miniboss=112),
    5: dict(length=201, human1=36, human2=100, poster=34, lookout=62, balloon=78, mast1=56, mast2=136, ring=112, miniboss=96),
    6: dict(length=210, human1=48, human2=122, poster=46, lookout=54, balloon=100, mast1=74, mast2=156, ring=134, miniboss=118),
    7: dict(length=198, human1=45, human2=114, poster=28, lookout=66, balloon=86, mast1=62, mast2=144, ring=120, miniboss=104),
    8: dict(length=214, human1=56, human2=104, poster=40, lookout=48, balloon=94, mast1=68, mast2=152, ring=128, miniboss=124),
    9: dict(length=202, human1=38, human2=126, poster=36, lookout=56, balloon=80, mast1=58, mast2=138, ring=116, miniboss=108),
    10: dict(length=194, human1=46, human2=110, poster=48, lookout=70, balloon=104, mast1=84, mast2=160, ring=136, miniboss=98),
    11: dict(length=208, human1=54, human2=98, poster=32, lookout=60, balloon=90, mast1=72, mast2=148, ring=124, miniboss=114),
    12: dict(length=212, human1=42, human2=120, poster=44, lookout=46, balloon=82, mast1=54, mast2=134, ring=110, miniboss=102),
    13: dict(length=204, human1=50, human2=106, poster=38, lookout=64, balloon=98, mast1=76, mast2=158, ring=132, miniboss=120),
    14: dict(length=216, human1=34, human2=116, poster=50, lookout=52, balloon=76, mast1=86, mast2=142, ring=122, miniboss=110),
    15: dict(length=218, human1=58, human2=124, poster=26, lookout=68, balloon=106, mast1=78, mast2=162, ring=138, miniboss=116),
    16: dict(length=220, human1=60, human2=102, poster=52, lookout=72, balloon=96, mast1=80, mast2=154, ring=126, miniboss=106),
}

# The objects of each beat (in the scene's roots and the waves' and ground units' lists), moved together.
BEAT_OBJECTS = {"human1": ["HumanA"], "human2": ["HumanB"], "poster": ["Poster"], "lookout": ["LookoutPost", "LookoutAlarmTrigger"],
                "balloon": ["BarrageBalloon"], "mast1": ["RadioMast1"], "mast2": ["RadioMast2"], "ring": ["SecretRing", "SecretStars"],
                "miniboss": ["W39_MiniBossRaider"]}
# What stands on the ground keeps off the rivers (its reach round its foot).
BEAT_REACH = {"lookout": 1.2, "balloon": 0.8, "mast1": 1.3, "mast2": 1.3, "poster": 0.8}
# The boss's end of the way: moved by the stage's length.
BOSS_END = ["FinalBossTrigger", "FinalBossIntro", "LevelEnder", "FogTurnTrigger", "WaterCalmTrigger", "HumanC", "CargoDropOff"]


def _zpos(o):
    return o["overrides"]["position"] if "position" in o.get("overrides", {}) else o.get("position")


def _named(stage):
    """Every object of the scene's roots and of its waves' and ground units' lists, by name (several may share one)."""
    found = []
    for o in stage["objects"]:
        found.append(o)
        if o.get("name") in ("Wave", "GroundUnits"):
            found += o.get("children", [])
    out = {}
    for o in found:
        out.setdefault(o.get("overrides", {}).get("name", o.get("name")), []).append(o)
    return out


def place_beats(stage, n):
    """Moves stage n's beats to the distances of its script, and its boss's end of the way to its length."""
    script = SCRIPTS[n]
    named = _named(stage)
    craters = [o["position"][2] for o in named.get("FloodedCrater", [])]
    for beat, names in BEAT_OBJECTS.items():
        anchor = next((o for o in named.get(names[0], [])), None)
        if anchor is None or _zpos(anchor) is None:
            continue
        target = float(script[beat])
        if beat in BEAT_REACH:
            target = dry_z(n, target, BEAT_REACH[beat])
            # Nor in the flooded crater's pool (1.5 along the way either side of its middle).
            for cz in craters:
                if abs(target - cz) < 1.5 + BEAT_REACH[beat] + 0.5:
                    target = round(cz + 1.5 + BEAT_REACH[beat] + 0.7, 2)
        delta = target - _zpos(anchor)[2]
        for name in names:
            for o in named.get(name, []):
                p = _zpos(o)
                if p is not None:
                    p[2] = round(p[2] + delta, 2)
    delta = script["length"] - 200
    boss = next(o for o in by_name(stage["objects"], "Wave")["children"] if o.get("id") == "boss")
    movers = [boss] + [o for name in BOSS_END for o in named.get(name, [])]
    for o in movers:
        p = _zpos(o)
        if p is not None:
            p[2] = round(p[2] + delta, 2)
    radio = next(c for c in by_name(stage["objects"], "RadioAvatars")["components"] if c["type"] == "RadioAvatarTrigger")["fields"]
    for t in radio["_CommonAvatars"]:
        if t["_TriggerDistance"] >= 170:
            t["_TriggerDistance"] = round(t["_TriggerDistance"] + delta, 1)


def normal_stage(n, base, stage2):
    biome, stormy, mirrored, boss_scale, piece = STAGES[n]
    stage = copy.deepcopy(base)
    RIVERS[n] = stagemap.lay_terrain(stage, n, biome, base)
    stagemap.write_waves(stage, n, end=SCRIPTS[n]["length"] - 6.0)
    look = look_of(n)
    dress(stage, look, n, 0.85 if stormy else 1.0)
    clouds(stage, look)
    set_piece(stage, n, piece, stage2)
    countdown(stage, n, stage2)
    set_boss(stage, make_boss(n, boss_scale), n)
    own_cutscene(stage, n)
    star_bursts(stage, n)
    fuel_depots(stage, n)
    freezer.frozen_block(stage, n, by_name, dry_z)
    secret_ring(stage, n)
    shock_towers(stage, n)
    breakable_masts(stage, n)
    gun_nests(stage, n)
    emp_field(stage)
    fog_turn(stage, look)
    gusts(stage, n)
    dock_crane(stage, n)
    siege_nests(stage, n)
    camera_fx(stage, n)
    water_calm(stage, n)
    wreck_site(stage, n)
    pad_beacon(stage, n)
    barrage_balloon(stage, n)
    lightning_generator(stage, n)
    roadside_poster(stage, n)
    outro_bars(stage, n)
    blasting_charge(stage, n)
    ship_lamp(stage, biome)
    practice_target(stage, n)
    ash_junk(stage, n)
    lookout_post(stage, n)
    supply_drop(stage, n)
    patrol_drone(stage, n)
    camera_helpers(stage)
    soft_clouds(stage, look)
    stage_title(stage, n)
    omega_eye(stage, n)
    walker_laser(stage, n)
    centipede(stage, n)
    stagemap.commander_radio(stage, n, RADIO_MID[n])
    stagemap.stage_music(stage, BIOME_SONG[biome], boss_song(n))
    boss_talk(stage, n)
    card_boxes(stage, n)
    place_beats(stage, n)
    if mirrored:
        for name in ("Terrain", "Wave", "GroundUnits", "Hazards", "Bkg", "SetPieces", "LaserRaptors", "AtomicVault"):
            o = next((x for x in stage["objects"] if x.get("name") == name), None)
            if o:
                mirror(o)
    if stormy:
        storm(stage, n)
        storm_overlay(stage)
    return stage


def bonus_stage(base):
    """The bonus stage: no boss and no rescue, only waves of enemies carrying stars; it ends once every unit
    is down (or the map's end is reached)."""
    stage = copy.deepcopy(base)
    stagemap.lay_terrain(stage, 17, "Desert", base)
    stagemap.write_waves(stage, 17, plan="bonus")
    dress(stage, look_of(17, "Desert"), 17)
    stagemap.stage_music(stage, BIOME_SONG["Desert"], "MusicBoss")
    # Its own commander: the couriers on the way in, halfway, and the last of them where the others warn of a boss.
    stagemap.commander_radio(stage, 17, 96.0, own="BONUS1")
    objs = stage["objects"]
    st = by_name(objs, "Stage")["components"][0]["fields"]
    st["_BonusStage"] = True
    st["FinalBossLevelEnder"] = []
    wave = by_name(objs, "Wave")
    wave["children"] = [o for o in wave["children"]
                        if "template" not in o and o.get("name") != "VipServer" and o.get("id") != "boss"
                        and "Escort" not in o.get("name", "")]
    for o in wave["children"]:
        f = o["components"][0]["fields"]
        f["ZostawiaBonus"] = True
        f["BonusType"] = "Star2x"
    ground = by_name(objs, "GroundUnits")
    ground["children"] = [o for o in ground["children"] if "template" not in o]
    stage["objects"] = [o for o in objs if o.get("name") not in ("Outro", "FinalBossTrigger") and not o.get("template", "").startswith("Stage/FinalBossIntro")]
    star_bursts(stage, 17)
    secret_ring(stage, 17)
    final_stretch_music(stage)
    coin_arcs(stage)
    return stage


def tournament_stage(k, base):
    """A tournament stage is endless: the map loops and every lap is harder, until the ship is lost."""
    biome = ["Night", "Snow", "Volcanic", "Canyon"][k - 1]
    stage = copy.deepcopy(base)
    stagemap.lay_terrain(stage, 20 + k, biome, base)
    stagemap.write_waves(stage, 8 + k, seed_offset=50 * k, plan=f"T{k}")
    dress(stage, look_of(20 + k, biome), 20 + k)
    stagemap.stage_music(stage, BIOME_SONG[biome], "MusicBossReturn")
    # The circuit's own commander: its ground on the way in, halfway round, the next lap where a stage's boss would come.
    stagemap.commander_radio(stage, 20 + k, 96.0, own=f"TOURNAMENT{k}")
    objs = stage["objects"]
    st = by_name(objs, "Stage")["components"][0]["fields"]
    st["_Endless"] = True
    st["FinalBossLevelEnder"] = []
    del st["LevelEnder"]
    wave = by_name(objs, "Wave")
    wave["children"] = [o for o in wave["children"] if o.get("id") != "boss" and "Escort" not in o.get("name", "")]
    # The looper sits on the waves' root, so the ground units go there too: all looped content lies below it.
    ground = by_name(objs, "GroundUnits")
    wave["children"] += ground["children"]
    star_bursts(stage, 8 + k, scatter=False)
    wave.setdefault("components", []).append({"type": "WaveLooper", "fields": {
        "_Map": {"ref": "terrain", "component": "MapLooper"}, "_CameraPivot": {"ref": "pivot"}}})
    # The landing tile is passed once; the other tiles leapfrog ahead of the camera for ever, one lap a cycle.
    terrain = by_name(objs, "Terrain")
    terrain["id"] = "terrain"
    looper = terrain["components"][0]["fields"]
    tiles = looper["_LevelTiles"]
    looper["_LevelTiles"] = tiles[:1]
    looper["_BossTiles"] = tiles[1:]
    looper["_BossTileTranslation"] = [0, 0, 30]
    stage["objects"] = [o for o in objs if o is not ground
                        and o.get("name") not in ("Outro", "FinalBossTrigger", "LevelEnder")
                        and not o.get("template", "").startswith("Stage/FinalBossIntro")]
    if k % 2 == 0:
        storm(stage, 10 + k)
    return stage


# ---- Set pieces of the generated stages ----------------------------------------------------------------------

def cube(name, pos, scale, material, prim="Cube", rot=(0, 0, 0), oid=None):
    o = {"name": name, "position": list(pos), "rotation": list(rot), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"_primitive": prim}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    if oid:
        o["id"] = oid
    return o


def write_fuel_tank():
    """A fuel tank on the ground: a plain enemy that scores when shot; the depots below rig it to blow by itself."""
    tank = {"object": {"name": "FuelTank", "layer": "Enemy", "components": [
        {"type": "Enemy", "fields": {"Model": {"ref": "f_model"}, "health": 45.0, "damage": 0.2, "points": 300, "bonusStarsNo": 3,
                                     "bonusStarsSpread": 1.0, "SpawnInvincibleTimer": 0.0, "onDestroyFx": {"template": "Effects/ExplosionBig"},
                                     "cameraShakeType": "Medium"}},
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "SphereCollider", "fields": {"_Radius": 0.9, "_IsTrigger": True}},
        {"type": "FlashHit", "fields": {"target_renderers": [{"ref": "f_body", "component": "MeshRenderer"}, {"ref": "f_cap", "component": "MeshRenderer"}],
                                        "_OverrideColor": True, "_TargetColor": [1.0, 0.9, 0.8, 0.0], "_FadeColor": [1.0, 0.55, 0.15, 0.0]}}],
        "children": [{"id": "f_model", "name": "Model", "children": [
            cube("Body", (0, 0.6, 0), (1.1, 0.6, 1.1), "TurretBarrel", prim="Cylinder", oid="f_body"),
            cube("Cap", (0, 1.22, 0), (0.9, 0.05, 0.9), "DemoGold", prim="Cylinder", oid="f_cap"),
            cube("Band", (0, 0.6, 0), (1.16, 0.12, 1.16), "EnemyDark", prim="Cylinder")]}]}}
    tank_swell(tank["object"])
    tank_scorch(tank["object"])
    emit("content/templates/Enemies/FuelTank.json", tank)


def tank_swell(tank):
    """A tank under fire swells as its health falls, with a pulse and a small jolt at each hit."""
    tank["components"].append({"type": "AnimateOnHit", "fields": {
        "_Pivot": {"ref": "f_model"}, "_ScaleMultiplierMin": [1, 1, 1], "_ScaleMultiplierMax": [1.25, 1.4, 1.25], "_ScaleChangeSpeed": 4.0,
        "_PulseScale": [1.12, 1.12, 1.12], "_PulseAnimSpeed": 6.0, "_PulseAnim": {"keys": [[0, 0, 0, 0], [0.3, 1, 0, 0], [1, 0, 0, 0]]},
        "_Distance": 0.12, "_PositionAnimSpeed": 4.0, "_PositionAnim": {"keys": [[0, 0, 0, 0], [0.25, 1, 0, 0], [1, 0, 0, 0]]}}})


# Where each depot stands (x, z): tanks rigged to blow up by themselves shortly after the camera comes near. A tank
# shot first pays its points and its fuse light goes out with it; a tank that blows by itself pays nothing.
DEPOTS = [(-2.6, 86), (2.4, 172)]


def fuel_depots(stage, n):
    ground = by_name(stage["objects"], "GroundUnits")
    for d, (x, z) in enumerate(DEPOTS):
        z = dry_z(n, z, 1.2)
        kids = []
        for i, dx in enumerate((-0.9, 0.9)):
            tid = f"depot{d}_{i}"
            kids.append({"id": tid, "template": "Enemies/FuelTank", "overrides": {"name": f"Tank{i}", "position": [x + dx, 0, z + 0.6 * i]}})
            kids.append({"id": tid + "_fuse", "name": f"Fuse{i}", "position": [x + dx, 1.4, z + 0.6 * i], "components": [
                {"type": "Detonator", "fields": {"_DetonateEnemy": {"ref": tid, "component": "Enemy"}, "_DelayMinMax": [0.8 + 0.4 * i, 1.6 + 0.4 * i],
                                                 "_DestroyObjects": [{"ref": tid + "_fuse"}]}},
                {"type": "RotateLocalEuler", "fields": {"_RotationSpeed": [0, 420, 0]}}],
                "children": [cube("Beacon", (0.18, 0, 0), (0.28, 0.12, 0.12), "GunshipGlow"),
                             cube("Beacon2", (-0.18, 0, 0), (0.28, 0.12, 0.12), "GunshipGlow")]})
        ground["children"].append({"name": f"FuelDepot{d + 1}", "children": kids})


def emp_field(stage):
    """The first EMP gunship of the line-up is the stage's EMP field: with the card that disables EMP fields, a plain
    gunship flies there instead."""
    for parent in ("GroundUnits", "Wave"):
        holder = by_name(stage["objects"], parent)
        for w in holder["children"]:
            f = next((c["fields"] for c in w.get("components", []) if c["type"] == "Wave"), None)
            if f is None or not f["_EnemyPrefabPath"].endswith("/GunshipEmp"):
                continue
            w["id"] = "emp_field"
            alt = copy.deepcopy(w)
            alt["id"] = "emp_field_alt"
            alt["name"] = w["name"] + "_NoEmp"
            alt["active"] = False
            alt["components"][0]["fields"]["_EnemyPrefabPath"] = "Enemies/Gunship"
            holder["children"].append(alt)
            holder["children"].append({"name": "EmpField", "components": [{"type": "StageEmpField", "fields": {
                "_WaveEMP": {"ref": "emp_field_alt"}, "_EMPField": {"ref": "emp_field"}}}]})
            return


# Cloud banks drifting high over the edges of the view: (x, height, z, size). Each turns a little about its vertical
# as the camera passes; the low quality levels leave them out.
CLOUDS = [(-2.0, 7.0, 30, 1.0), (2.4, 7.5, 64, 1.2), (-2.6, 7.2, 102, 1.1), (1.8, 6.8, 138, 0.9),
          (-2.2, 7.8, 170, 1.3), (2.6, 7.0, 204, 1.0)]
CLOUD_TINTS = {"Autumn": "#FFF2E060", "Desert": "#FFFFF850", "Snow": "#FFFFFF80", "Swamp": "#C8D8C070",
               "Canyon": "#FFE8D860", "Night": "#6A7A9860", "Volcanic": "#4A403C90"}
CLOUD_TINTS.update({"DesertDusk": "#E8C0C060", "SnowDusk": "#8A9AC070", "CanyonMoon": "#6A6A9860", "NightAurora": "#5AA89860",
                    "VolcanicNight": "#4A303490", "AutumnRain": "#C8CCD080", "SnowSunset": "#FFE0D870"})
for _look, (_base, _) in LOOKS.items():
    CLOUD_TINTS.setdefault(_look, CLOUD_TINTS[_base])
CLOUD_TINTS["HomeHarvest"] = "#FFF4D860"


def write_cloud_materials():
    for biome, tint in CLOUD_TINTS.items():
        emit(f"content/materials/Biomes/{biome}/Cloud.json", {"shader": "Unlit/Transparent", "color": tint, "queue": 3100}, indent=None)


def clouds(stage, biome):
    holder = by_name(by_name(stage["objects"], "Bkg")["children"], "Clouds")
    mat = biome_material(biome, "Cloud")
    holder.setdefault("children", [])
    for i, (x, y, z, size) in enumerate(CLOUDS):
        bank = cube(f"Cloud{i + 1}", (x, y, z), (3.2 * size, 0.7 * size, 2.2 * size), mat, prim="Sphere")
        bank["layer"] = "FX"
        bank["components"].append({"type": "CloudAnimator", "fields": {"_MinMaxAngle": [-8.0, 8.0], "_MinMaxDistance": [-16.0, 16.0], "_Animate": True}})
        bank["children"] = [cube("Puff", (0.35, 0.25, 0.2), (0.6, 0.9, 0.7), mat, prim="Sphere"),
                            cube("Puff2", (-0.3, 0.15, -0.25), (0.5, 0.8, 0.6), mat, prim="Sphere")]
        for c in bank["children"]:
            c["layer"] = "FX"
            # The puffs of a bank wander slowly about it, so the bank keeps changing shape.
            c["components"].append({"type": "DriftAroundOrigin", "fields": {"_Radius": 0.35, "_MinInterval": 2.0, "_MaxInterval": 4.0, "_Speed": 0.02}})
        holder["children"].append(bank)


def write_shock_bolt():
    """One bolt of the shock towers: a three-point line between a tower's node and the ship, its middle wandering."""
    emit("content/templates/Effects/ShockBolt.json", {"object": {"name": "ShockBolt", "layer": "FX", "components": [
        {"type": "LineRenderer", "id": "bolt_line", "enabled": False, "fields": {
            "_startWidth": 0.14, "_endWidth": 0.06, "_startColor": "#E8E0FFFF", "_endColor": "#9FC8FFC0",
            "_sharedMaterials": [{"asset": "PlayerLightning"}]}},
        {"type": "ShockLightning", "fields": {"_Line": {"ref": "bolt_line"}, "_FrameTime": 0.06, "_FrameTimeDrift": 0.3,
                                              "_MidPointDrift": 6.0, "_MaxMidPointDrift": 0.8}}]}})


def shock_towers(stage, n):
    """From stage 6 a pair of war towers guards the middle of the way: a ship that flies between them is shocked by
    a fan of bolts for as long as it stays there."""
    if n < 6:
        return
    z = dry_z(n, 96.0, 1.0)
    ground = by_name(stage["objects"], "GroundUnits")
    towers = []
    for side, x in (("L", -1.5), ("R", 1.5)):
        towers.append(cube(f"Tower{side}", (x, 0.9, 0), (0.45, 1.8, 0.45), "TurretBarrel", prim="Cylinder"))
        coil = cube(f"Coil{side}", (x, 1.9, 0), (0.6, 0.2, 0.6), "GunshipGlow", prim="Cylinder")
        # The coils flicker, and the bolts' ends jitter about the tower tops.
        coil["components"].append({"type": "RandomSwitcher", "fields": {"_MinTime": 0.05, "_MaxTime": 0.5}})
        towers.append(coil)
        towers.append({"name": f"Top{side}", "position": [x, 1.95, 0], "children": [
            {"id": f"shock_node_{side.lower()}", "name": "Node", "components": [
                {"type": "ShakeYaTransform", "fields": {"_ShakeAmplitude": {"keys": [[0, 0.12, 0, 0], [1, 0.12, 0, 0]]}, "_Duration": 0.0,
                                                        "_MinPeriod": 0.04, "_MaxPeriod": 0.12, "_SmoothTime": 0.03}}]}]})
    ground["children"].append({"name": "ShockTowers", "position": [0, 0, z], "components": [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "BoxCollider", "fields": {"_Size": [2.6, 4.0, 1.4], "_IsTrigger": True}},
        {"type": "ShockingWarTowers", "fields": {"_LightningNodes": [{"ref": "shock_node_l"}, {"ref": "shock_node_r"}],
                                                 "_LightningPrefab": {"template": "Effects/ShockBolt"}, "_MaxPioruns": 4,
                                                 "_PlayerDamage": round(3.0 + 0.25 * n, 2)}}], "children": towers})


def write_crane_barrel():
    """The barrel a dock crane drags: a free body hanging on the crane's spring by its own link, set spinning as it
    is picked up."""
    emit("content/templates/Scenery/CraneBarrel.json", {"object": {"id": "cb_body", "name": "CraneBarrel", "layer": "FX", "components": [
        {"type": "Rigidbody", "fields": {"_UseGravity": False, "_Mass": 1.0}},
        {"type": "SphereCollider", "fields": {"_Radius": 0.45}},
        {"type": "DraggedBarrelWithChain", "fields": {"_ConnectingRigidbody": {"ref": "cb_body", "component": "Rigidbody"}}},
        {"type": "AddTorque", "fields": {"Value": 75.0, "Timeout": 2.0}}],
        "children": [cube("Drum", (0, 0, 0), (0.7, 0.45, 0.7), "TurretBarrel", prim="Cylinder"),
                     cube("Hoop", (0, 0.2, 0), (0.76, 0.06, 0.76), "GunshipGlow", prim="Cylinder"),
                     cube("Hoop2", (0, -0.2, 0), (0.76, 0.06, 0.76), "GunshipGlow", prim="Cylinder"),
                     cube("Eye", (0, 0.5, 0), (0.12, 0.12, 0.12), "EnemyDark")]}})


# The stages with a dock crane by the way, and where its post stands (x, z).
CRANE_STAGES = (3, 7, 11, 15)
CRANE_AT = (-3.2, 140.0)


def dock_crane(stage, n):
    """A hydraulic dock crane: its head swings between a few stops and drags a barrel along on a spring, while the
    two halves of its arm keep facing each other between the post and the head."""
    if n not in CRANE_STAGES:
        return
    stops = [(1.6, 2.6, -0.8), (3.4, 2.3, 0.6), (2.4, 3.0, 1.6)]
    head = {"id": "crane_head", "name": "Head", "position": list(stops[0]), "components": [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "SpringJoint", "id": "crane_spring", "fields": {"_Spring": 40.0, "_Damper": 15.0, "_MaxDistance": 1.0}},
        {"type": "DraggedBarrel", "fields": {"_BarrellPrefab": {"template": "Scenery/CraneBarrel"}, "_StartOffset": [0, -1.0, 0],
                                             "spring": {"ref": "crane_spring"}}},
        {"type": "MoveToRandomPoints", "fields": {"_Speed": 0.25, "_WaitTime": [0.4, 1.2],
                                                  "_Points": [{"ref": f"crane_stop{i}"} for i in range(len(stops))]}}],
        "children": [cube("Block", (0, 0, 0), (0.45, 0.35, 0.45), "EnemyDark"),
                     {"id": "crane_arm_top", "name": "ArmTop", "children": [cube("Sleeve", (0, 0, 0.75), (0.3, 0.3, 1.5), "TurretBarrel")]}]}
    kids = [cube("Post", (0, 0.6, 0), (0.55, 1.2, 0.55), "TurretBarrel", prim="Cylinder"),
            {"id": "crane_arm_bottom", "name": "ArmBottom", "position": [0, 1.25, 0],
             "children": [cube("Rod", (0, 0, 0.9), (0.2, 0.2, 1.8), "EnemyDark")]},
            head]
    kids += [{"id": f"crane_stop{i}", "name": f"Stop{i + 1}", "position": list(p)} for i, p in enumerate(stops)]
    # A demolition charge by the quay goes off as the camera comes level with the crane and knocks the barrel about.
    kids.append({"id": "crane_blast", "name": "DemolitionCharge", "layer": "FX", "active": False, "position": [2.4, 1.8, 1.8], "components": [
        {"type": "SphereCollider", "fields": {"_Radius": 3.0, "_IsTrigger": True}},
        {"type": "AddExplosionForce", "fields": {"_Force": 400.0, "_AttenuationExponent": 1.0, "_Timeout": 0.2,
                                                 "_AddRandomTorque": True, "_MaxTorque": 40.0}}],
        "children": [{"template": "Effects/Explosion"}]})
    x, z = CRANE_AT
    ground = by_name(stage["objects"], "GroundUnits")
    ground["children"].append({"name": "DockCrane", "position": [x, 0, z], "components": [
        {"type": "Piston", "fields": {"_Bottom": {"ref": "crane_arm_bottom"}, "_Top": {"ref": "crane_arm_top"}}}], "children": kids})
    ground["children"].append({"name": "DemolitionTrigger", "position": [0, 0, z - 2.0], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "crane_blast"}]}}]})


# The stages with siege nests, and where each nest stands (x, z): a catapult that lobs a volley of stones at the ship
# as the camera comes (a stone falling right under the ship takes a sixth of a new ship's energy or so, less further off),
# and beside it a flak gun that keeps firing while the ship flies over its patch of ground.
SIEGE_STAGES = (5, 9, 13)
SIEGE_NESTS = [(2.8, 66.0), (-2.8, 114.0)]


def siege_nests(stage, n):
    if n not in SIEGE_STAGES:
        return
    ground = by_name(stage["objects"], "GroundUnits")
    for k, (x, z) in enumerate(SIEGE_NESTS):
        nest = f"siege{k}"
        stones = []
        for i in range(3):
            stones.append({"id": f"{nest}_stone{i}", "name": f"Stone{i + 1}", "active": False, "position": [x, 0.9, z], "components": [
                {"type": "Catapult", "fields": {"_Direction": [0, 1, 0], "_AimPlayer": True, "_Force": 80.0, "_Mass": 10.0, "_Damp": 1.0,
                                                "_ExplosionRadius": 2.5, "_ExplosionDamage": round(1.6 + 0.05 * n, 2), "_TorqueMin": [-6, -6, -6], "_TorqueMax": [6, 6, 6],
                                                "_DetonationFX": {"template": "Effects/Explosion"}}}],
                "children": [cube("Rock", (0, 0, 0), (0.45, 0.4, 0.45), biome_material(look_of(n), "Rock"), prim="Sphere")]})
        volley = {"id": f"{nest}_volley", "name": "Volley", "active": False, "components": [
            {"type": "KVT_FxSequencer", "fields": {"_PlayOnAwake": True, "_Actions": [
                {"_ActionType": "ObjectActivation", "_Time": 0.0 if i == 0 else 0.9, "_TargetObject": {"ref": f"{nest}_stone{i}"}, "_ActivationType": 0}
                for i in range(3)]}}]}
        # The flak gun stands at the far end of its patch and fires down the screen at a ship flying over it. Its rounds
        # are quick enough to leave the screen: slower ones hung in the air behind it and met the ship all at once.
        gun = {"id": f"{nest}_gun", "name": "FlakGun", "position": [0, 0.5, 1.6], "components": [
            {"type": "Weapon_HostileSingleShot", "fields": {"_BulletPrefab": {"template": "Bullets/EnemyBullet"}, "_BulletSpeed": 6.0,
                                                            "_BulletDamage": round(1.0 + 0.05 * n, 2), "_SfxFire": {"template": "Sfx/EnemyShot"}}},
            {"type": "WeaponProxy", "fields": {"m_coWeapon": {"ref": f"{nest}_gun", "component": "Weapon_HostileSingleShot"}}}],
            "children": [cube("Barrel", (0, 0, -0.3), (0.16, 0.16, 0.6), "EnemyDark", prim="Cylinder", rot=(90, 0, 0))]}
        ground["children"].append({"name": f"SiegeNest{k + 1}", "position": [x, 0, z], "children": [
            cube("Frame", (0, 0.3, 0), (0.9, 0.6, 1.3), "TurretBarrel"),
            cube("Arm", (0, 0.8, 0.2), (0.18, 0.18, 1.2), "EnemyDark", rot=(-35, 0, 0)),
            {"name": "FlakPatch", "position": [-1.2 if x > 0 else 1.2, 0, 0], "components": [
                {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
                {"type": "BoxCollider", "fields": {"_Size": [2.4, 4.0, 4.0], "_IsTrigger": True}},
                {"type": "DoSomethingWhenPlayerEnters", "fields": {"_WhatToDo": "FIRE_WEAPON", "_TimeInterval": max(0.8, 1.6 - 0.05 * n),
                                                                   "_Proxy": {"ref": f"{nest}_gun", "component": "WeaponProxy"}}}],
             "children": [cube("Pad", (0, 0.02, 0), (2.2, 0.04, 3.6), "EnemyDark"), gun]}]})
        ground["children"].extend(stones)
        ground["children"].append(volley)
        ground["children"].append({"name": f"SiegeNest{k + 1}Trigger", "position": [0, 0, z - 7.0], "components": [
            {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": f"{nest}_volley"}]}}]})


def secret_ring(stage, n):
    """A glowing gate off the usual line: the ship that flies through it sets off a hidden burst of stars ahead."""
    wave = by_name(stage["objects"], "Wave")
    x, z = (2.6 if n % 2 else -2.6), 124.0
    # A gold frame, the colour of the stars it promises, turning inside a soft halo of light.
    frame = [cube("Top", (0, 0, 0.9), (1.9, 0.12, 0.12), "BonusStar"), cube("Bottom", (0, 0, -0.9), (1.9, 0.12, 0.12), "BonusStar"),
             cube("Left", (-0.9, 0, 0), (0.12, 0.12, 1.9), "BonusStar"), cube("Right", (0.9, 0, 0), (0.12, 0.12, 1.9), "BonusStar"),
             cube("Halo", (0, 0, 0), (3.0, 3.0, 1.0), "Fx/SecretGateHalo", prim="Quad", rot=(90, 0, 0))]
    wave["children"].append({"name": "SecretStars", "id": "secret_stars", "active": False, "position": [x, 0, z + 3.0], "components": [
        {"type": "StarsGenerator", "fields": {"StarsToSpawn": 10 + n // 2, "SpawnDistance": 40.0, "StarsSpread": 1.2}}]})
    wave["children"].append({"name": "SecretRing", "position": [x, 0, z], "layer": "FX", "components": [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "BoxCollider", "fields": {"_Size": [1.8, 2.0, 1.8], "_IsTrigger": True}},
        {"type": "PlayerTrigger", "fields": {"_ActivateOnEnter": [{"ref": "secret_stars"}]}},
        {"type": "RotateLocalEuler", "fields": {"_RotationSpeed": [0, 45, 0]}}], "children": frame})


def final_stretch_music(stage):
    """The bonus stage's last stretch plays to the boss theme."""
    objs = stage["objects"]
    objs.append({"id": "final_stretch_music", "name": "FinalStretchMusic", "active": False, "components": [
        {"type": "MusicChanger", "fields": {"_Clip": {"asset": "MusicBoss"}, "_OldFadeOutTime": 1.5, "_PauseTime": 0.3}}]})
    objs.append({"name": "FinalStretchTrigger", "position": [0, 0, 150], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "final_stretch_music"}]}}]})


# Star bursts along the way: (x, z) of each generator. They sit under the waves' root, so an endless stage's
# looper carries them into every lap.
STAR_BURSTS = [(-1.5, 48), (1.8, 104), (0.0, 158)]


def star_bursts(stage, n, scatter=True):
    wave = by_name(stage["objects"], "Wave")
    for i, (x, z) in enumerate(STAR_BURSTS):
        comps = [{"type": "StarsGenerator", "fields": {"StarsToSpawn": 6 + n // 2, "SpawnDistance": 5.0, "StarsSpread": 1.6}}]
        if scatter:
            # Each burst lands somewhere in a small patch around its spot, a different one each play. (Not on an
            # endless stage: its looper moves the copies of every lap, and a scatter would put them back.)
            comps.insert(0, {"type": "RandomLocalPosition", "fields": {"_MinPosition": [x - 1.0, 0, z - 4.0], "_MaxPosition": [x + 1.0, 0, z + 4.0]}})
        wave["children"].append({"name": f"StarBurst{i + 1}", "position": [x, 0, z], "components": comps})


def mix(a, b, t):
    """Blends two "#RRGGBB" colours: t = 0 gives a, 1 gives b."""
    ca = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    cb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#%02X%02X%02X" % tuple(round(x + (y - x) * t) for x, y in zip(ca, cb))


def fog_turn(stage, biome):
    """Nearing the boss the air thickens: the fog and the sky blend over a few seconds towards a darker shade of
    the biome's own fog. The boss's flight-in keeps that fog where it is while the camera pulls back."""
    pal = BIOMES[biome]
    objs = stage["objects"]
    objs.append({"id": "fog_turn", "name": "FogTurn", "active": False, "components": [
        {"type": "AnimateLinearFog", "fields": {"_Fog": True, "_FogColor": mix(pal["fog"], pal["bkg"], 0.55), "transitionDuration": 6.0}}]})
    objs.append({"name": "FogTurnTrigger", "position": [0, 0, 150], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "fog_turn"}]}}]})
    intro = next(o for o in objs if o.get("template", "").startswith("Stage/FinalBossIntro"))
    intro["overrides"]["fields"]["FinalBossSequence"]["_FogAnimator"] = {"ref": "fog_turn", "component": "AnimateLinearFog"}


# Gusts over the woods at the map's edges: (x, z, radius, strength). Each blows once as the camera reaches it and
# bends the trees it reaches.
GUSTS = [(-3.5, 44, 8.0, 0.5), (3.5, 92, 8.0, 0.6), (-3.0, 136, 9.0, 0.7)]


def gusts(stage, n):
    objs = stage["objects"]
    for i, (x, z, radius, strength) in enumerate(GUSTS):
        gid = f"gust{i + 1}"
        if n % 2:
            x = -x
        objs.append({"id": gid, "name": f"Gust{i + 1}", "active": False, "position": [x, 0, z], "components": [
            {"type": "WindAnimZone", "fields": {"_Type": "Custom", "_Radius": radius, "_Strength": strength, "_Speed": 6.0}}]})
        objs.append({"name": f"Gust{i + 1}Trigger", "position": [0, 0, z - 6], "components": [
            {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": gid}]}}]})


def dry_z(n, z, reach, near_bank=False):
    """Where along the way a thing reaching reach round its foot stands on dry ground: where it was meant to, or
    just past the far bank (and its shore) of a river of the stage's map that would run under it, or short of the
    near bank with near_bank."""
    for rz, w in RIVERS.get(n, []):
        clear = w / 2 + 0.8 + reach
        if abs(z - rz) < clear:
            z = round(rz - clear - 0.2 if near_bank else rz + clear + 0.2, 2)
    return z


# Radio masts standing in the way (x, z): each mast's sections break off when shots or the ship run into them,
# leaving a stump, a puff of dust that goes once its particles are spent and a fallen section that lies a while.
MASTS = [(-1.2, 64), (1.4, 146)]
# How far a mast's footing and the sections that fall from it reach round its foot.
MAST_REACH = 1.3


def breakable_masts(stage, n):
    ground = by_name(stage["objects"], "GroundUnits")
    for m, (x, z) in enumerate(MASTS):
        z = dry_z(n, z, MAST_REACH)
        kids, elements = [], []
        for sec in range(3):
            sid = f"mast{m}_{sec}"
            y = 0.55 + 1.0 * sec
            kids.append({"id": sid, "name": f"Section{sec + 1}", "position": [0, y, 0], "components": [
                {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
                # Tall enough to reach down to the plane the ship and its shots fly in.
                {"type": "BoxCollider", "fields": {"_Size": [0.7, round(2 * y + 1.0, 2), 0.7], "_IsTrigger": True}},
                {"type": "ColliderEvent"}], "children": [
                cube("Lattice", (0, 0, 0), (0.35, 0.95, 0.35), "TurretBarrel"),
                cube("Brace", (0, 0.3, 0), (0.6, 0.08, 0.08), "EnemyDark", rot=(0, 0, 30))]})
            kids.append({"id": sid + "_dust", "name": f"Dust{sec + 1}", "active": False, "layer": "FX", "position": [0, y, 0], "components": [
                {"type": "ParticleSystem", "fields": {
                    "_Duration": 0.6, "_Looping": False, "_PlayOnEnable": True, "_StartLifetime": {"Min": 0.6, "Max": 1.2},
                    "_StartSpeed": {"Min": 0.4, "Max": 1.8}, "_StartSize": {"Min": 0.3, "Max": 0.8},
                    "_StartColor": {"Min": "#8A7E70", "Max": "#4A4440"}, "_SimulationSpace": "World", "_MaxParticles": 40,
                    "_Emission": {"Enabled": True, "RateOverTime": 0.0, "Bursts": [{"Time": 0.0, "Count": 18}]},
                    "_Shape": {"Enabled": True, "Kind": "Sphere", "Radius": 0.4}}},
                {"type": "MrSelfdestruct1", "fields": {"destroyOnStart": True}}]})
            wreck = cube(f"Fallen{sec + 1}", (0.9 if sec % 2 else -0.9, 0.12, 0.3 * sec), (0.35, 0.2, 0.9), "EnemyDark", rot=(0, 25 * (sec - 1), 0))
            wreck["id"] = sid + "_fallen"
            wreck["active"] = False
            wreck["components"].append({"type": "MrSelfdestruct2", "fields": {"destroyOnStart": True, "disableOnly": True, "KillDelay": 6.0}})
            kids.append(wreck)
            elements.append({"_Collider": {"ref": sid, "component": "ColliderEvent"}, "_ThingsToDestroy": [{"ref": sid}],
                             "_ThingsToEnable": [{"ref": sid + "_dust"}, {"ref": sid + "_fallen"}]})
        # The footing is poured of the ground's own concrete: it stays when every section is down.
        kids.append(cube("Footing", (0, 0.05, 0), (0.9, 0.1, 0.9), biome_material(look_of(n), "Pad")))
        ground["children"].append({"name": f"RadioMast{m + 1}", "position": [x, 0, z], "components": [
            {"type": "BigRedDestruction", "fields": {"_Elements": elements}},
            # The mast's collapse settings, kept with it for the level designers.
            {"type": "CascadeExplosion", "fields": {"_Cascades": 3, "_Radius": [0.4, 0.9], "_Bursts": [2, 4],
                                                    "_Translation": [0, 1.0, 0], "_Delay": 0.15}}], "children": kids})


# Where the gun nest stands on the stages that move it: on the last stage the mini-boss, the war towers and the
# charge plate already fill the middle of the way, so its nest waits until the ship is through them.
NEST_AT = {16: 140.0}


def gun_nests(stage, n):
    """From stage 4 a gun nest dug in beside the way: while the ship flies over the lane in front of it, its two
    guns fire down the screen at once and then at a steady beat, quicker on the later stages."""
    if n < 4:
        return
    x, z = (-0.8 if n % 2 else 0.8), NEST_AT.get(n, 116.0)
    ground = by_name(stage["objects"], "GroundUnits")
    kids = [cube("Bank", (0, 0.15, 0), (1.8, 0.3, 0.5), "EnemyDark"), cube("Bunker", (0, 0.3, 0), (0.9, 0.4, 0.4), "TurretBarrel")]
    for side, dx in (("L", -0.5), ("R", 0.5)):
        gid = f"nest_gun_{side.lower()}"
        kids.append({"id": gid, "name": f"Gun{side}", "position": [dx, 0.5, -0.2], "components": [
            # The nest's beat fires the guns; their own cycle stays off.
            {"type": "Weapon_HostileSingleShot", "enabled": False, "fields": {
                "_BulletPrefab": {"template": "Bullets/EnemyBullet"}, "_BulletSpeed": 5.0, "_BulletDamage": 2.0,
                "_SfxFire": {"template": "Sfx/EnemyShot"}}},
            {"type": "WeaponProxy", "fields": {"m_coWeapon": {"ref": gid, "component": "Weapon_HostileSingleShot"}}}],
            "children": [cube("Barrel", (0, 0, -0.2), (0.1, 0.1, 0.4), "TurretBarrel", prim="Cylinder", rot=(90, 0, 0))]})
    ground["children"].append({"name": "GunNest", "position": [x, 0, z], "children": kids})
    interval = round(max(0.35, 0.8 - 0.03 * n), 2)
    for side in ("l", "r"):
        ground["children"].append({"name": f"GunNestLane{side.upper()}", "position": [x, 0, z - 3.0], "components": [
            {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
            {"type": "BoxCollider", "fields": {"_Size": [2.4, 2.0, 5.0], "_IsTrigger": True}},
            {"type": "DoSomethingWhenPlayerEnters", "fields": {"_WhatToDo": "FIRE_WEAPON", "_TimeInterval": interval,
                                                               "_Proxy": {"ref": f"nest_gun_{side}", "component": "WeaponProxy"}}}]})


# ---- Render effects of the generated stages -------------------------------------------------------------------
# Small textures the effects below draw with, written as PNG files (the check compares their pixels).

def emit_png(path, w, h, pixel):
    import struct
    import zlib
    raw = b"".join(b"\x00" + bytes(v for x in range(w) for v in pixel(x, y)) for y in range(h))
    if CHECK:
        try:
            with open(path, "rb") as f:
                data = f.read()
            pos, idat, head = 8, b"", None
            while pos < len(data):
                size, kind = struct.unpack(">I4s", data[pos:pos + 8])
                body = data[pos + 8:pos + 8 + size]
                if kind == b"IHDR":
                    head = body
                elif kind == b"IDAT":
                    idat += body
                pos += 12 + size
            if head == struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0) and zlib.decompress(idat) == raw:
                return
        except (FileNotFoundError, zlib.error, struct.error):
            pass
        _stale.append(path)
        return

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def clamp01(v):
    return max(0.0, min(1.0, v))


def vignette_frame():
    """The vignette's quad without the middle, where its texture is clear: a square frame around an octagon that
    keeps one texel off the clear circle (so the bilinear samples it leaves out are all clear), as the 1 x 1 quad
    places it. The full-screen overlay then blends only the rim."""
    import math
    # The texture is clear up to this distance from the middle, in the quad's -1..1 units (see the vignette texture in write_fx_assets),
    # less one texel's diagonal.
    radius = 0.45 * math.sqrt(2) - math.sqrt(2) * 2 / 64
    a, b = radius * math.cos(math.pi / 8), radius * math.sin(math.pi / 8)
    inner = [(a, -b), (a, b), (b, a), (-b, a), (-a, b), (-a, -b), (-b, -a), (b, -a)]
    s = b / a
    outer = [(1, -s), (1, s), (s, 1), (-s, 1), (-1, s), (-1, -s), (-s, -1), (s, -1)]
    corners = [(1, 1), (-1, 1), (-1, -1), (1, -1)]
    points = inner + outer + corners
    triangles = []
    for i in range(8):
        j = (i + 1) % 8
        triangles += [i, j, 8 + j, i, 8 + j, 8 + i]
    for k, (o1, o2) in enumerate([(1, 2), (3, 4), (5, 6), (7, 0)]):
        triangles += [8 + o1, 16 + k, 8 + o2]
    r = lambda v: round(v, 5)
    return {"name": "VignetteFrame",
            "vertices": [c for u, v in points for c in (r(u * 0.5), r(v * 0.5), 0)],
            "uv": [c for u, v in points for c in (r((u + 1) / 2), r((v + 1) / 2))],
            "triangles": triangles}


def write_fx_assets():
    import math

    def vignette(x, y):
        # Darker towards the rim, clear over the middle of the screen.
        u, v = (x + 0.5) / 64 * 2 - 1, (y + 0.5) / 64 * 2 - 1
        r = math.sqrt(u * u + v * v) / math.sqrt(2)
        return (0, 0, 0, round(255 * 0.6 * clamp01((r - 0.45) / 0.55) ** 1.6))
    emit_png("content/textures/Fx/Vignette.png", 64, 64, vignette)
    emit("content/materials/Fx/Vignette.json", {"shader": "Unlit/Transparent", "texture": "Fx/Vignette", "queue": 3000}, indent=None)
    emit("content/meshes/Fx/VignetteFrame.json", vignette_frame(), indent=None)
    # The secret gate's halo: the soft glowing ring, lit in the stars' gold.
    emit("content/materials/Fx/SecretGateHalo.json", {"shader": "Particles/Additive", "texture": "Ui/Glow", "textureWrap": "Clamp",
                                                      "color": "#FFD21FB0"}, indent=None)
    # The training target's reticle: the notched ring, in the colour of the damage it counts.
    emit("content/materials/Fx/TargetRing.json", {"shader": "Particles/Additive", "texture": "Ui/Ring", "textureWrap": "Clamp",
                                                  "color": "#FFE27AD0"}, indent=None)

    def sweep(x, y):
        # A radar wedge: bright along its leading edge, fading behind it, inside the unit circle.
        u, v = (x + 0.5) / 64 * 2 - 1, (y + 0.5) / 64 * 2 - 1
        r, a = math.sqrt(u * u + v * v), math.degrees(math.atan2(v, u)) % 360
        k = clamp01(1 - a / 70) * clamp01((1 - r) * 8) * clamp01(r * 6)
        return (150, 255, 220, round(255 * k))
    emit_png("content/textures/Fx/BeaconSweep.png", 64, 64, sweep)
    emit("content/materials/Fx/BeaconSweep.json", {"shader": "Particles/Additive", "texture": "Fx/BeaconSweep"}, indent=None)

    def spiral(x, y):
        # Diagonal bands that read as a twisting spiral when the texture scrolls along the trail.
        band = ((x + 2 * y) % 16) / 16
        edge = clamp01(1 - abs(y - 7.5) / 8) ** 0.7
        return (170, 220, 255, round(255 * edge * clamp01(1 - abs(band - 0.5) * 3)))
    emit_png("content/textures/Fx/Spiral.png", 64, 16, spiral)
    # The enemy missiles' spiral: a glowing strip laid along the launch, scrolling, thinned by alpha test once the
    # missile is gone.
    emit("content/materials/Fx/MissileSpiral.json", {"shader": "Standard", "color": "#B8E4FFC0", "texture": "Fx/Spiral", "textureScale": [3.0, 1.0],
                                                      "keywords": ["_ALPHATEST_ON", "_ALPHABLEND_ON", "_EMISSION"], "colors": {"_EmissionColor": "#4A7898"},
                                                      "floats": {"_Cutoff": 0.02, "_SrcBlend": 5, "_DstBlend": 10, "_ZWrite": 0}, "queue": 3000}, indent=None)
    emit("content/templates/Effects/MissileSpiralTrail.json", {"object": {"name": "MissileSpiralTrail", "layer": "FX", "components": [
        {"type": "RailgunTrail", "fields": {"_SpiralRenderer": {"ref": "spiral", "component": "MeshRenderer"}, "_SpiralShiftSpeed": 1.6,
                                            "_CutoffFactor": 0.3, "_SpeedFactorAfterHit": 0.4}}],
        "children": [{"id": "spiral", "name": "Spiral", "layer": "FX", "position": [0, 0, 1.6], "rotation": [90, -90, 0], "scale": [3.2, 0.3, 1],
                      "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                                     {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Fx/MissileSpiral"}]}}]}]}})

    def plates(burnt):
        def px(x, y):
            seam = x % 16 in (0, 15) or y % 16 in (0, 15)
            rivet = x % 16 in (3, 12) and y % 16 in (3, 12)
            if not burnt:
                g = 120 if seam else 200 if rivet else 176
                return (g, g, g + 6, 255)
            crack = (x * 7 + y * 3) % 23 < 2 or (x * 5 - y * 9) % 29 < 2
            if crack:
                return (255, 140, 40, 255)
            g = 30 if seam else 70 if rivet else 52
            return (g, g - 6, g - 10, 255)
        return px
    emit_png("content/textures/Fx/HullPlates.png", 32, 32, plates(False))
    emit_png("content/textures/Fx/HullPlatesBurnt.png", 32, 32, plates(True))

    def poster(x, y):
        # A faded propaganda board: a red field, a white band and a dark star-like mark.
        u, v = (x + 0.5) / 32 * 2 - 1, (y + 0.5) / 48 * 2 - 1
        if abs(v) > 0.92 or abs(u) > 0.9:
            return (40, 34, 30, 255)
        if abs(v - 0.5) < 0.08:
            return (226, 218, 200, 255)
        a = math.atan2(v + 0.2, u)
        r = math.sqrt(u * u + (v + 0.2) ** 2)
        if r < 0.35 + 0.15 * math.cos(5 * a):
            return (36, 30, 28, 255)
        return (168, 46, 38, 255)
    emit_png("content/textures/Fx/Poster.png", 32, 48, poster)
    emit("content/materials/Fx/Poster.json", {"shader": "Unlit/Texture", "color": "#C8C0B0"}, indent=None)
    emit("content/materials/Fx/PosterFrame.json", {"shader": "Standard", "color": "#3A2E26"}, indent=None)

    # The burnt-out wreck's hull is half eaten away; its canopy is glass that the wreck's own set-up makes see-through.
    # The wreck and the pieces it sheds are the same riveted plates as the tanks', scorched.
    emit("content/materials/Fx/WreckHull.json", {"shader": "BRDF/Dissolve", "color": "#6A625C", "texture": "Fx/HullPlatesBurnt", "floats": {"_DissolveAmount": 0.0},
                                                 "colors": {"_DissolveColor": "#FF7A1A"}}, indent=None)
    emit("content/materials/Fx/WreckCanopy.json", {"shader": "Standard", "color": "#8FC8E880"}, indent=None)
    emit("content/materials/Fx/Letterbox.json", {"shader": "Unlit/Color", "color": "#000000"}, indent=None)
    emit("content/materials/Fx/BalloonSkin.json", {"shader": "Standard", "color": "#6E7466"}, indent=None)
    emit("content/materials/Fx/Rope.json", {"shader": "Standard", "color": "#2A241E"}, indent=None)
    emit("content/materials/Fx/TankPlates.json", {"shader": "BRDF/Lit", "color": "#D8D0C0", "texture": "Fx/HullPlates",
                                                  "textures": {"_MainTexDest": "Fx/HullPlatesBurnt"}}, indent=None)


def boss_armour(root, n, pal):
    """Armour plates over the boss's hull that burn away as its health falls, glowing at the edges; each boss has its
    own plate material, so only that boss's plates go."""
    mat = f"Bosses/Boss{n}/Armour"
    emit(f"content/materials/{mat}.json", {"shader": "BRDF/Dissolve", "color": pal["EnemyHull"], "colors": {"_DissolveColor": pal["GunshipGlow"]}}, indent=None)
    model = next(c for c in root["children"] if c.get("id") == "b_model")
    plates = []
    for side, x in (("L", -0.75), ("R", 0.75)):
        plate = cube(f"Armour{side}", (x, 0.42, 0.1), (0.7, 0.12, 1.5), mat, oid=f"b_armour_{side.lower()}")
        plates.append(plate)
    model["children"].extend(plates)
    root["components"].append({"type": "DissolveMaterialByHealth", "fields": {"_Enemy": {"ref": "b_root", "component": "Boss"},
                                                                           "_Renderer": {"ref": "b_armour_l", "component": "MeshRenderer"}, "_Scale": 0.95}})


def tank_scorch(tank):
    """A fuel tank's plating blackens and cracks as its health falls, and shows burnt through once it is nearly gone."""
    tank["id"] = "f_tank"
    body = next(o for o in walk_objects(tank) if o.get("id") == "f_body")
    body["components"][1]["fields"]["_sharedMaterials"] = [{"asset": "Fx/TankPlates"}]
    body["components"].append({"type": "TransitionEnemyTextures", "fields": {"_ParentEnemy": {"ref": "f_tank", "component": "Enemy"}}})



def sh_sun(colour, direction, intensity=1.0):
    """The 27 spherical-harmonics coefficients (bands 0-2, three channels) of one directional light, as the stage's
    light probe keeps them with its lights."""
    rgb = [int(colour[i:i + 2], 16) / 255 for i in (1, 3, 5)]
    x, y, z = direction
    basis = [0.2820948, -0.48860252 * y, 0.48860252 * z, -0.48860252 * x, 1.0925485 * x * y, -1.0925485 * y * z,
             0.9461747 * (z * z - 1 / 3), -1.0925485 * x * z, 0.54627424 * (x * x - y * y)]
    return [round(2 * intensity * rgb[c] * 2.956793 * b, 4) for b in basis for c in range(3)]


def camera_fx(stage, n):
    """The camera's own settings and the screen's rim: the depth vector for the shaders, the fog gradient kept with
    the fog, the sun's light probe, and a soft dark vignette drawn by the GUI camera behind every other see-through
    GUI element (gone on the low quality levels; the boss intro and the outro hide it while they play)."""
    biome = look_of(n)
    pal = BIOMES[biome]
    objs = stage["objects"]
    cam = by_name(objs, "CameraRig")["children"][0]
    cam["components"].append({"type": "ZBuffParams", "fields": {"_CameraID": 0}})
    env = by_name(objs, "Environment")
    env["components"].append({"type": "FogGradientControl", "fields": {
        "_ColorGradient": {"colors": [[pal["fog"], 0.0], [mix(pal["fog"], pal["bkg"], 0.55), 1.0]], "alphas": [[1.0, 0.0], [1.0, 1.0]]},
        "_UseGradient": True, "_StaticGradient": True}})
    lights = by_name(objs, "Lights")
    lights["components"].append({"type": "BRDF2Probe", "fields": {
        "_Intensity": pal["sun_i"], "positions": [[0, 2, 0]], "coefficients": sh_sun(pal["sun"], (0.0, 0.9063, 0.4226), pal["sun_i"])}})
    gui = by_name(objs, "GUICamera")
    gui.setdefault("children", []).append({"id": "vignette", "name": "Vignette", "layer": "GUI", "position": [0, 0, 20], "scale": [6.2, 10.4, 1],
                                           "components": [
        {"type": "MeshFilter", "fields": {"_sharedMesh": {"asset": "Fx/VignetteFrame"}}},
        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Fx/Vignette"}]}},
        {"type": "RenderQueue", "fields": {"_Type": "Transparent", "_Offset": -10}},
        {"type": "OverlayFX"}]})
    gc = next(c for c in gui["components"] if c["type"] == "GUICamera")
    gc["fields"]["_Vignette"] = {"ref": "vignette"}


def water_calm(stage, n):
    """The water's flow starts from rest each time the stage loads and calms down over a few seconds as the boss
    comes near."""
    shore = by_name(by_name(stage["objects"], "Bkg")["children"], "Shoreline")
    flow = by_name(shore["children"], "WaterFlow")
    flow["id"] = "waterflow"
    flow["components"].append({"type": "SharedMaterialReset", "fields": {"_TextureChannel": "_MainTex"}})
    objs = stage["objects"]
    objs.append({"id": "water_calm", "name": "WaterCalm", "active": False, "components": [
        {"type": "ShiftChangeOverTime", "fields": {"_Shifter": {"ref": "waterflow", "component": "KVT_UniversalShifter"}, "_ShiftDataIndex": 0,
                                                   "_TargetShift": [0.012, 0.003], "_BlendTime": 5.0,
                                                   "_BlendCurve": {"keys": [[0, 0, 0, 0], [1, 1, 0, 0]]}}}]})
    objs.append({"name": "WaterCalmTrigger", "position": [0, 0, 146], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "water_calm"}]}}]})


def particle(duration, looping, lifetime, speed, size, colours, rate=0.0, bursts=None, shape=None, space="Local", most=100, **extra):
    f = {"_Duration": duration, "_Looping": looping, "_PlayOnEnable": True, "_StartLifetime": {"Min": lifetime[0], "Max": lifetime[1]},
         "_StartSpeed": {"Min": speed[0], "Max": speed[1]}, "_StartSize": {"Min": size[0], "Max": size[1]},
         "_StartColor": {"Min": colours[0], "Max": colours[1]}, "_SimulationSpace": space, "_MaxParticles": most,
         "_Emission": {"Enabled": True, "RateOverTime": rate, **({"Bursts": bursts} if bursts else {})}}
    if shape:
        f["_Shape"] = {"Enabled": True, **shape}
    f.update(extra)
    return {"type": "ParticleSystem", "fields": f}


# Where the burnt-out wreck lies (x, z), and the wreckage that rains down near it as the camera comes.
WRECK_AT = (3.3, 56.0)

# Where each stage's rivers cross the way (distance along it, width), as its map laid them.
RIVERS = {}


def town_spots(stage):
    """Where the buildings of the map's towns stand: (x, z, radius) of each, as seen from above."""
    for tile in by_name(stage["objects"], "Terrain")["children"]:
        tz = tile["position"][2]
        for town in tile.get("children", []):
            if not town.get("name", "").startswith(("Village", "Watchtower", "Outpost")):
                continue
            tx, _, oz = town["position"]
            turn = math.radians((town.get("rotation") or [0, 0, 0])[1])
            for b in town.get("children", []):
                o = b.get("overrides", b)
                bx, _, bz = o.get("position", [0, 0, 0])
                sc = o.get("scale", 1.0)
                sc = sc if isinstance(sc, list) else [sc, sc, sc]
                wx = tx + bx * math.cos(turn) + bz * math.sin(turn)
                wz = tz + oz - bx * math.sin(turn) + bz * math.cos(turn)
                yield wx, wz, max(sc[0], sc[2]) * 0.75


def crater_z(stage, px, width, depth):
    """How far along the way the flooded crater lies: where it was first dug, or the nearest place a little
    nearer or further on where no building of a town stands in its water."""
    spots = list(town_spots(stage))
    for z in (64.0, 61.0, 67.0, 59.0, 69.0):
        if all(((x - px) / (width / 2 + r)) ** 2 + ((bz - z) / (depth / 2 + r)) ** 2 >= 1.0 for x, bz, r in spots):
            return z
    raise ValueError("no place for the flooded crater clear of the towns")


def keep_masts_out_of_pool(ground, px, pz, width, depth):
    """A radio mast where the crater's pool would lie moves across the way, so that neither its footing nor the
    sections that fall from it lie in the water."""
    for mast in ground["children"]:
        if not mast.get("name", "").startswith("RadioMast"):
            continue
        mx, _, mz = mast["position"]
        if abs(mx - px) < width / 2 + MAST_REACH and abs(mz - pz) < depth / 2 + MAST_REACH:
            mast["position"][0] = -mx
            if abs(-mx - px) < width / 2 + MAST_REACH:
                raise ValueError(f"{mast['name']} stands in the flooded crater on either side of the way")


def wreck_site(stage, n):
    """A burnt-out transport beside the way: its hull half eaten away, a glass canopy, and a column of smoke that is
    already standing when the stage opens. As the camera comes, a flare goes up from it and burning pieces of it fall
    from the sky: those that hit the ground burst and go, those that land in water float and stop smoking."""
    rnd = random.Random(500 + n)
    ground = by_name(stage["objects"], "GroundUnits")
    # The wreck lies short of the stage's first river; a stage with none gets a flooded crater for the pieces.
    rivers = [r for r in RIVERS.get(n, []) if 40.0 < r[0] < 200.0]
    if rivers:
        river_z = rivers[0][0]
        wreck_z = round(river_z - 8.0, 2)
    else:
        wreck_z = WRECK_AT[1]
        px = 3.3 - 1.3 if n % 2 else -3.3 + 1.3
        river_z = crater_z(stage, px, 3.6, 3.0)
        keep_masts_out_of_pool(ground, px, river_z, 3.6, 3.0)
        ground["children"].append({"name": "FloodedCrater", "position": [0, 0, river_z], "children": [
            cube("Pool", (px, 0.02, 0), (3.6, 0.03, 3.0), biome_material(look_of(n), "Water"), prim="Cylinder"),
            {"name": "WaterContact", "position": [px, -0.45, 0], "layer": "Water", "components": [
                {"type": "BoxCollider", "fields": {"_Size": [3.0, 0.5, 2.4], "_IsTrigger": True}}]}]})
    x, z = (WRECK_AT[0] if n % 2 else -WRECK_AT[0]), wreck_z
    hull = [cube("Hull", (0, 0.35, 0), (0.9, 0.6, 2.4), "Fx/WreckHull", oid="wreck_hull"),
            cube("Wing", (0, 0.3, -0.2), (2.6, 0.1, 0.7), "Fx/WreckHull", oid="wreck_wing", rot=(0, 0, 8)),
            cube("Tail", (0, 0.75, -1.1), (0.1, 0.6, 0.5), "Fx/WreckHull", oid="wreck_tail")]
    canopy = cube("Canopy", (0, 0.7, 0.75), (0.6, 0.35, 0.7), "Fx/WreckCanopy", prim="Sphere")
    canopy["components"].append({"type": "RenderingMode", "fields": {"_BlendMode": "Fade"}})
    # A snapshot of the smoke column, so that it stands at full height from the first frame.
    snap = []
    for i in range(36):
        age = rnd.uniform(0.0, 3.2)
        snap.append({"angularVelocity": 0.0, "color": "#5A5450A0", "lifetime": round(3.6 - age, 3),
                     "position": [round(rnd.uniform(-0.15, 0.15) + 0.1 * age, 3), round(0.6 + 0.9 * age, 3), round(rnd.uniform(-0.15, 0.15), 3)],
                     "randomSeed": rnd.randrange(1 << 31), "rotation": round(rnd.uniform(0, 360), 1), "size": round(0.5 + 0.25 * age, 3),
                     "startLifetime": 3.6, "velocity": [0.1, 0.9, 0.0]})
    smoke = {"name": "Smoke", "layer": "FX", "components": [
        particle(600.0, True, (3.4, 3.8), (0.8, 1.0), (0.5, 0.8), ("#6A625C90", "#4A444090"), rate=10.0,
                 shape={"Kind": "Sphere", "Radius": 0.2}, most=60, _Rendering={"Billboard": True},
                 _SizeOverLifetime={"keys": [[0, 0.6], [1, 1.6]]},
                 _ColorOverLifetime={"colors": [["#FFFFFF", 0.0], ["#FFFFFF", 1.0]], "alphas": [[0.0, 0.0], [1.0, 0.15], [0.0, 1.0]]}),
        {"type": "StoreParticles", "fields": {"particles": snap}}], "position": [0, 0.6, 0], "rotation": [-90, 0, 0]}
    site = {"name": "WreckSite", "position": [x, 0, z], "rotation": [0, 35 if x > 0 else -35, 0], "components": [
        {"type": "ShaderFloatChange", "fields": {"_Value": 0.42, "_PropertyName": "_DissolveAmount", "_Material": {"asset": "Fx/WreckHull"},
                                                 "_Renderers": [{"ref": r, "component": "MeshRenderer"} for r in ("wreck_hull", "wreck_wing", "wreck_tail")]}}],
            "children": hull + [canopy, smoke]}
    ground["children"].append(site)
    # The flare: a burst of sparks that rises and goes once its sparks are spent; a faint first spark warms it up.
    flare = {"id": "wreck_flare", "name": "Flare", "active": False, "layer": "FX", "position": [x, 0.8, z], "rotation": [-90, 0, 0], "components": [
        particle(0.5, False, (1.0, 1.6), (4.0, 7.0), (0.15, 0.3), ("#FFF0A0", "#FF7030"), bursts=[{"Time": 0.15, "Count": 40}],
                 shape={"Kind": "Cone", "Angle": 12.0, "Radius": 0.1}, space="World", _GravityModifier=0.3, _Rendering={"Billboard": True}),
        {"type": "EmitParticle", "id": "flare_warm", "fields": {"_ParticleSystems": [{"ref": "wreck_flare", "component": "ParticleSystem"}], "_Delay": 0.05}},
        {"type": "FxNoEmitDestroy", "fields": {"_Fx": [{"ref": "wreck_flare", "component": "ParticleSystem"}]}}]}
    ground["children"].append(flare)
    # The pieces hang high over the river ahead until a blast above them sends them down: the one off the river
    # bursts on the ground and goes, the others float where they land and their smoke dies away.
    bx, bz = x - (1.3 if x > 0 else -1.3), round(river_z, 2)
    pieces = []
    for i, (dx, dz) in enumerate([(0.3, -3.0), (-0.4, -0.6), (0.2, 0.0), (-0.2, 0.6)]):
        pid = f"wreck_piece{i}"
        pieces.append({"id": pid, "name": f"Piece{i + 1}", "active": False, "layer": "Wreck", "position": [round(bx + dx, 2), 8.0, bz + dz],
                       "rotation": [rnd.randrange(360), rnd.randrange(360), 0], "components": [
            {"type": "Rigidbody", "fields": {"_UseGravity": False, "_Mass": 1.0}},
            {"type": "BoxCollider", "fields": {"_Size": [0.5, 0.3, 0.4], "_IsTrigger": True}},
            {"type": "Debris", "fields": {"_GroundHitFx": {"template": "Effects/Explosion"}, "_GroundLayerMask": 1 << 17,
                                          "_WaterHitFx": {"template": "Effects/WaterSplash"}, "_WaterLayerMask": 1 << 4}},
            # The smoke catches once the blast has the piece moving, so that it burns for as long as the piece falls.
            {"type": "KVT_FxSequencer", "fields": {"_PlayOnAwake": True, "_Actions": [
                {"_ActionType": "ObjectActivation", "_Time": 0.2, "_TargetObject": {"ref": pid + "_trail"}, "_ActivationType": 0}]}}],
            "children": [cube("Plate", (0, 0, 0), (0.5, 0.12, 0.4), "Fx/WreckHull"),
                         {"id": pid + "_trail", "name": "Trail", "layer": "FX", "active": False, "components": [
                             particle(1.0, True, (0.5, 0.8), (0.1, 0.3), (0.2, 0.35), ("#FFB060C0", "#50484080"), rate=24.0, space="World", most=40,
                                      _Rendering={"Billboard": True}),
                             {"type": "ParticleEmissionStop", "fields": {"_FixUpOrientation": True}}]}]})
    pieces.append({"id": "wreck_blast", "name": "WreckBlast", "active": False, "position": [bx, 12.0, bz], "components": [
        {"type": "SphereCollider", "fields": {"_Radius": 5.0, "_IsTrigger": True}},
        {"type": "AddExplosionForce", "fields": {"_Force": 900.0, "_AttenuationExponent": 1.0, "_Timeout": 0.3, "_AddRandomTorque": True, "_MaxTorque": 30.0}}]})
    ground["children"].extend(pieces)
    ground["children"].append({"name": "WreckSiteTrigger", "position": [0, 0, z - 9.0], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "wreck_flare"}] + [{"ref": f"wreck_piece{i}"} for i in range(4)]
                                             + [{"ref": "wreck_blast"}]}}]})


def pad_beacon(stage, n):
    """A radar beacon by the landing pad sweeps the ground around it: one wedge of light at a time, each turned a
    little further round."""
    ground = by_name(stage["objects"], "GroundUnits")
    x = 2.2 if n % 2 else -2.2
    ground["children"].append({"name": "PadBeacon", "position": [x, 0, 10.0], "children": [
        cube("Mast", (0, 0.4, 0), (0.12, 0.8, 0.12), "TurretBarrel", prim="Cylinder"),
        cube("Lamp", (0, 0.85, 0), (0.2, 0.12, 0.2), "GunshipGlow", prim="Cylinder"),
        {"name": "Sweep", "layer": "FX", "position": [0, 0.05, 0], "rotation": [90, 0, 0], "components": [
            particle(1.0, True, (0.9, 0.9), (0.0, 0.0), (2.6, 2.6), ("#FFFFFF70", "#FFFFFF70"), rate=0.0, most=12,
                     _Rendering={"Material": {"asset": "Fx/BeaconSweep"}, "Billboard": False},
                     _ColorOverLifetime={"colors": [["#FFFFFF", 0.0], ["#FFFFFF", 1.0]], "alphas": [[1.0, 0.0], [0.0, 1.0]]}),
            {"type": "ParticleSystemStartRotation", "fields": {"_Angles": [0, 45, 90, 135, 180, 225, 270, 315], "_TimeInterval": 0.25}}]}]})


def barrage_balloon(stage, n):
    """A barrage balloon drifts over a winch beside the way, held by a cable that sags and swings as it moves."""
    x, z = (-3.4 if n % 2 else 3.4), dry_z(n, 88.0, 0.8, near_bank=True)
    stops = [(0.0, 4.2, 0.0), (0.5, 4.6, 0.4), (-0.4, 4.0, -0.3)]
    balloon = {"id": "balloon", "name": "Balloon", "position": list(stops[0]), "components": [
        {"type": "MoveToRandomPoints", "fields": {"_Speed": 0.2, "_WaitTime": [0.5, 1.5], "_Points": [{"ref": f"balloon_stop{i}"} for i in range(len(stops))]}}],
        "children": [cube("Envelope", (0, 0, 0), (0.9, 0.8, 1.8), "Fx/BalloonSkin", prim="Sphere"),
                     cube("Fin", (0, 0.3, -0.8), (0.06, 0.5, 0.4), "Fx/BalloonSkin"),
                     {"id": "balloon_mid", "name": "CableBend", "position": [0.5, -2.2, -0.4]},
                     {"id": "balloon_eye", "name": "CableEye", "position": [0, -0.45, 0]}]}
    kids = [cube("Winch", (0, 0.2, 0), (0.6, 0.4, 0.6), "EnemyDark"), {"id": "balloon_anchor", "name": "Anchor", "position": [0, 0.4, 0]}, balloon]
    kids += [{"id": f"balloon_stop{i}", "name": f"Stop{i + 1}", "position": list(p)} for i, p in enumerate(stops)]
    kids.append({"name": "Cable", "components": [
        {"type": "MeshFilter"},
        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Fx/Rope"}]}},
        {"type": "KVT_Rope", "fields": {"SectionsNumber": 14, "Resolution": 5, "Grubosc": 0.04, "Spline": {"ref": "balloon_spline", "component": "KVT_RNS"},
                                        "Radius": {"keys": [[0, 1.2, 0, 0], [1, 0.8, 0, 0]]},
                                        "ExternalCtrls": [{"ref": "balloon_anchor"}, {"ref": "balloon_mid"}, {"ref": "balloon_eye"}]}}],
        "children": [{"id": "balloon_spline", "name": "Spline", "components": [
            {"type": "KVT_RNS", "fields": {"_DrawPath": False, "_DrawNodes": False}}, {"type": "MeshFilter"}],
            "children": [{"name": "Node0", "position": [0, 0.4, 0]}, {"name": "Node1", "position": [0.5, 2.0, -0.4]}, {"name": "Node2", "position": [0, 3.75, 0]}]}]})
    by_name(stage["objects"], "GroundUnits")["children"].append({"name": "BarrageBalloon", "position": [x, 0, z], "children": kids})


def lightning_generator(stage, n):
    """From stage 8 a lightning generator stands by the way: a ship that flies over its plate is struck by a bundle
    of bolts from its top for as long as it stays there."""
    if n < 8:
        return
    x, z = (1.8 if n % 2 else -1.8), 132.0
    ground = by_name(stage["objects"], "GroundUnits")
    bolt = {"id": "gen_bolt", "name": "Bolt", "active": False, "layer": "FX", "position": [0, 2.2, 0], "components": [
        {"type": "PiorunProcedural", "fields": {"ObjectLayer": 13, "PointsDensity": 2.5, "FrameSkip": 1, "PiorunCount": 3, "BranchCount": 4,
                                                "DistortionCurve": {"keys": [[0, 0], [0.5, 1], [1, 0]]}, "DistortionMultiplier": 1.0, "DistortionScale": 0.7,
                                                "AnimationSpeed": 5.0, "BranchDistortionCurve": {"keys": [[0, 0], [1, 1]]}, "BranchDistortionMultiplier": 0.5,
                                                "BranchUpdateDelay": 0.06, "BranchSpread": 0.6, "BranchLength": 0.3, "BranchWidth": 0.6,
                                                "ColorStart": "#FFFFFF", "ColorEnd": "#8CE0FF", "WidthStart": 0.14, "WidthEnd": 0.05,
                                                "Material": {"asset": "PlayerLightning"}}}]}
    flash = {"id": "gen_flash", "name": "Flash", "layer": "FX", "position": [0, 2.2, 0], "components": [
        particle(0.3, True, (0.15, 0.25), (0.5, 1.5), (0.4, 0.8), ("#E0F4FF", "#80C8FF"), rate=30.0, space="World", most=30,
                 _PlayOnEnable=False, _Rendering={"Billboard": True})]}
    ground["children"].append({"name": "LightningGenerator", "position": [x, 0, z], "components": [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "BoxCollider", "fields": {"_Size": [2.2, 4.0, 2.2], "_IsTrigger": True}},
        {"type": "AudioSource", "id": "gen_sound", "fields": {"_clip": {"asset": "Laser"}, "_loop": True, "_playOnEnable": False, "_volume": 0.4, "_pitch": 0.6}},
        {"type": "ShockingPiorunsV2", "fields": {"_Piorun": {"ref": "gen_bolt"}, "_FlashFX": {"ref": "gen_flash", "component": "ParticleSystem"},
                                                 "_Sound": {"ref": "gen_sound"}, "_PlayerDamage": round(4.0 + 0.25 * n, 2), "_HitFxIndex": 6}}],
        "children": [cube("Plate", (0, 0.03, 0), (2.0, 0.06, 2.0), "EnemyDark"),
                     cube("Column", (0, 1.0, 0), (0.4, 2.0, 0.4), "TurretBarrel", prim="Cylinder"),
                     cube("Sphere", (0, 2.2, 0), (0.55, 0.55, 0.55), "GunshipGlow", prim="Sphere"), bolt, flash]})


def roadside_poster(stage, n):
    """A propaganda board by the road, its picture held in memory only while the camera sees it."""
    x, z = (-2.9 if n % 2 else 2.9), 38.0
    by_name(stage["objects"], "GroundUnits")["children"].append({"name": "Poster", "position": [x, 0, z], "children": [
        cube("PostL", (-0.55, 0.5, 0), (0.08, 1.0, 0.08), "Fx/PosterFrame"), cube("PostR", (0.55, 0.5, 0), (0.08, 1.0, 0.08), "Fx/PosterFrame"),
        {"name": "Board", "position": [0, 1.1, 0], "rotation": [60, 0, 0], "scale": [1.2, 1.6, 1], "components": [
            {"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
            {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Fx/Poster"}]}},
            {"type": "TextureLoaderOnBecameVisible", "fields": {"_Texture": {"m_strTexturePath": "Fx/Poster"}, "_TexturePropertyName": "_MainTex"}}]}]})


def outro_bars(stage, n):
    """The outro's flight away is shown between cinematic bars drawn by the GUI camera: they slide in as it starts
    and back out just before the results."""
    outro = by_name(stage["objects"], "Outro")
    cut = next(c for c in outro["children"] if c.get("id") == "outro_cutscene")
    time = next(c for c in outro["components"] if c["type"] == "OutroSequence")["fields"]["_OutroTime"]
    cut["children"].append({"id": "outro_bars", "name": "OutroBars", "position": [0, -500, 0], "components": [
        {"type": "LetterboxGuiFX", "fields": {"_GuiCamera": {"ref": "guicam", "component": "Camera"}, "_MarginSize": 0.12,
                                              "_MarginMaterial": {"asset": "Fx/Letterbox"}, "_MarginFadeSpeed": 1.5, "_FadeInDelay": 0.2,
                                              "_MarginFadeAnim": {"keys": [[0, 0, 0, 0], [1, 1, 0, 0]]}}},
        {"type": "KVT_FxSequencer", "fields": {"_PlayOnAwake": True, "_Actions": [
            {"_ActionType": "SendMessage", "_Time": round(time - 0.9, 2), "_TargetObject": {"ref": "outro_bars"}, "_Message": "FadeOut"}]}}]})
def blasting_charge(stage, n):
    """A blasting charge wired beside a pair of fuel tanks: the ship that flies over its plate sets it off, the
    tanks take its blast at once, the screen flashes white, and the charge's timer runs on to its own end."""
    x, z = (1.6 if n % 2 else -1.6), dry_z(n, 96.0, 1.0)
    ground = by_name(stage["objects"], "GroundUnits")
    tanks = []
    for i, dx in enumerate((-0.7, 0.7)):
        tid = f"charge_tank{i}"
        tanks.append(tid)
        ground["children"].append({"id": tid, "template": "Enemies/FuelTank", "overrides": {"name": f"ChargeTank{i}", "position": [x + dx, 0, z + 1.2]}})
    ground["children"].append({"id": "charge_blast", "name": "ChargeBlast", "active": False, "position": [x, 0, z + 1.2], "components": [
        {"type": "DealDamageToEnemies", "fields": {"_Enemies": [{"ref": t, "component": "Enemy"} for t in tanks], "_AmountOfDamage": 400.0}},
        {"type": "MegaBombDetonator", "fields": {"_Delay": 4.0}},
        {"type": "KVT_FxSequencer", "fields": {"_Actions": [
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "maincam"}, "_Message": "MegaBombBlast"},
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "maincam"}, "_Message": "CallBigShake"}]}}]})
    ground["children"].append({"name": "ChargePlate", "position": [x, 0, z], "components": [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "BoxCollider", "fields": {"_Size": [1.6, 2.0, 1.2], "_IsTrigger": True}},
        {"type": "PlayerTrigger", "fields": {"_ActivateOnEnter": [{"ref": "charge_blast"}]}}],
        "children": [cube("Plate", (0, 0.04, 0), (1.2, 0.08, 0.8), "EnemyDark"), cube("Lamp", (0, 0.15, 0), (0.2, 0.2, 0.2), "GunshipGlow")]})


def ship_lamp(stage, biome):
    """On the night stages the ship carries a lamp that lights the ground around it wherever it flies."""
    if biome != "Night":
        return
    stage["objects"].append({"name": "ShipLamp", "position": [0, 1, 0], "components": [
        {"type": "StickToPlayer"},
        {"type": "Light", "fields": {"_type": "Point", "_color": "#BFE4FF", "_intensity": 2.4, "_range": 5.0}},
        {"type": "StageLight"}]})


def coin_arcs(stage):
    """Arcs of gold coins laid across the bonus stage's way, for the ship to sweep up."""
    wave = by_name(stage["objects"], "Wave")
    for a, (z, side) in enumerate(((36, 1), (92, -1), (140, 1))):
        for i in range(7):
            x = side * (2.2 - 0.7 * i)
            wave["children"].append({"template": "Bonuses/Coin", "overrides": {"name": f"Coin{a + 1}_{i + 1}", "position": [round(x, 2), 0, z + round(0.06 * (i - 3) ** 2 * 4, 2)]}})


def ash_junk(stage, n):
    """Stage 9's volcanic air: specks of ash appear around the start of the map, drift to the ship when it comes
    near and are gone when they touch it."""
    if n != 9:
        return
    speck = cube("Speck", (0, 0, 0), (0.2, 0.2, 0.2), biome_material("Volcanic", "LanternLamp"), prim="Sphere")
    speck["layer"] = "FX"
    stage["objects"].append({"name": "AshJunk", "components": [
        {"type": "SmallJunkManager", "id": "ash_junk", "fields": {"_MagnetRange": 5.0, "_MagnetPower": 12.0, "_CollectRange": 0.4,
                                                                 "_RandomSpawnInterval": 0.5}},
        {"type": "SmallJunkDisplay", "fields": {"_Junk": {"ref": "ash_junk"}, "_JunkPrefab": {"ref": "ash_speck"}, "_MaxShown": 64}}],
        "children": [dict(speck, id="ash_speck", active=False)]})


def practice_target(stage, n):
    """At the start of stage 3 a training target rides ahead of the ship for a while: it never breaks, and shows
    the damage it took over the last second, so the player can see what the guns deal."""
    if n != 3:
        return
    objs = stage["objects"]
    z = 6.0
    label = {"id": "dummy_text", "name": "Damage", "position": [0, 1.1, 0], "rotation": [65, 0, 0], "components": [
        {"type": "TextMesh", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center", "_characterSize": 0.14, "_color": "#FFE27A"}}]}
    objs.append({"id": "dummy", "name": "TrainingTarget", "active": False, "layer": "Enemy", "position": [-1.7, 0.4, z + 5.5], "components": [
        {"type": "EnemyDummy", "fields": {"_DamageDisplay": {"ref": "dummy_text", "component": "TextMesh"}, "_TimeToCount": 1.0, "ignoreStats": True, "damage": 0.0}},
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "SphereCollider", "fields": {"_Radius": 0.6, "_IsTrigger": True}}],
        "children": [{"name": "Spinner", "components": [{"type": "RotateLocalEuler", "fields": {"_RotationSpeed": [0, 60, 0]}}], "children": [
                         cube("Ring", (0, 0, 0), (1.4, 1.4, 1.0), "Fx/TargetRing", prim="Quad", rot=(90, 0, 0)),
                         cube("Core", (0, 0.25, 0), (0.5, 0.5, 0.5), "TurretBarrel", prim="Sphere")]}, label]})
    objs.append({"id": "dummy_show", "name": "TrainingTargetTime", "active": False, "components": [
        {"type": "KVT_FxSequencer", "fields": {"_Actions": [
            {"_ActionType": "ObjectActivation", "_Time": 12.0, "_TargetObject": {"ref": "dummy"}, "_ActivationType": 3}]}}]})
    objs.append({"name": "TrainingTargetTrigger", "position": [0, 0, z], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "dummy"}, {"ref": "dummy_show"}]}}]})


# ---- Lookout posts, supply drops and patrol drones -----------------------------------------------------------
# Their animation is data: clips in content/clips/Scenery and the state machines in content/animators/Scenery.

def ease(v0, v1, t1=1.0):
    return {"keys": [[0, v0, 0, 0], [t1, v1, 0, 0]]}


def clip_curve(path, member, keys, tangents="smooth", post=None):
    c = {"member": member, "keys": keys, "tangents": tangents}
    if path:
        c = {"path": path, **c}
    if post:
        c["post"] = post
    return c


def write_scenery_animation():
    clips = {
        # The radar arm of a lookout turns round and round.
        "RadarSpin": {"wrap": "Loop", "curves": [clip_curve("", "localEulerAngles.y", [[0, 0], [3, 360]], "linear")]},
        # A beacon's glow breathes.
        "BeaconPulse": {"wrap": "Loop", "curves": [clip_curve("", "AnimatorObjectFadeInOut._CurrentAlpha", [[0, 0.2], [0.7, 1], [1.4, 0.2]])]},
        # The antenna rattles when the ground shakes.
        "AntennaRattle": {"curves": [clip_curve("Mast", "localEulerAngles.z", [[0, 0], [0.1, 14], [0.25, -10], [0.4, 6], [0.55, -3], [0.7, 0]])]},
        # The sentry on the deck: idles, looks round, waves; each idle pass asks for the next pose.
        "SentryIdle": {"wrap": "Loop", "length": 2.4, "curves": [clip_curve("Head", "localEulerAngles.y", [[0, 0], [1.2, 12], [2.4, 0]])],
                       "events": [{"time": 2.2, "function": "RandomAnimation"}]},
        "SentryLook": {"curves": [clip_curve("Head", "localEulerAngles.y", [[0, 0], [0.5, -70], [1.3, 70], [1.8, 0]])]},
        "SentryWave": {"curves": [clip_curve("Arm", "localEulerAngles.z", [[0, 0], [0.3, -130], [0.6, -90], [0.9, -130], [1.2, 0]])]},
        # Rotors and sails.
        "RotorSpin": {"wrap": "Loop", "curves": [clip_curve("Body/Rotor", "localEulerAngles.y", [[0, 0], [0.4, 360]], "linear")]},
        "WindmillSpin": {"wrap": "Loop", "curves": [clip_curve("Hub", "localEulerAngles.z", [[0, 0], [4, 360]], "linear")]},
    }
    for name, clip in clips.items():
        emit(f"content/clips/Scenery/{name}.json", clip)
    emit("content/animators/Scenery/Sentry.json", {
        "parameters": [{"name": "Look", "type": "trigger"}, {"name": "Wave", "type": "trigger"}],
        "defaultState": "Idle",
        "states": [{"name": "Idle", "clip": "Scenery/SentryIdle", "loop": True}, {"name": "Look", "clip": "Scenery/SentryLook"},
                   {"name": "Wave", "clip": "Scenery/SentryWave"}],
        "transitions": [{"from": "Idle", "to": "Look", "conditions": [{"parameter": "Look", "mode": "triggered"}], "duration": 0.2},
                        {"from": "Idle", "to": "Wave", "conditions": [{"parameter": "Wave", "mode": "triggered"}], "duration": 0.2},
                        {"from": "Look", "to": "Idle", "exitTime": 1, "duration": 0.2},
                        {"from": "Wave", "to": "Idle", "exitTime": 1, "duration": 0.2}]})
    emit("content/animators/Scenery/Drone.json", {
        "parameters": [{"name": "Speed", "type": "float"}],
        "defaultState": "Hover",
        "states": [{"name": "Hover", "clip": "Scenery/RotorSpin", "loop": True},
                   {"name": "Dash", "clip": "Scenery/RotorSpin", "loop": True, "speed": 2.5}],
        "transitions": [{"from": "Hover", "to": "Dash", "conditions": [{"parameter": "Speed", "mode": "greater", "value": 0.5}], "duration": 0.3},
                        {"from": "Dash", "to": "Hover", "conditions": [{"parameter": "Speed", "mode": "less", "value": 0.3}], "duration": 0.3}]})
    emit("content/animators/Scenery/Windmill.json", {
        "defaultState": "Spin", "states": [{"name": "Spin", "clip": "Scenery/WindmillSpin", "loop": True}]})
    emit("content/materials/Scenery/BeaconGlow.json", {"shader": "Unlit/Transparent", "color": "#FF4A30C8", "queue": 3100}, indent=None)
    emit("content/materials/Scenery/CloudsPlane.json", {"shader": "Unlit/Transparent", "color": "#FFFFFFFF", "queue": 3200}, indent=None)
    emit("content/materials/Scenery/SearchBeam.json", {"shader": "Unlit/Transparent", "color": "#FFF6C840", "queue": 3100}, indent=None)


def clip_player(clips, auto=True):
    return {"type": "ClipPlayer", "fields": {"_Clips": [{"asset": c} for c in clips], "_DefaultClip": {"asset": clips[0]}, "_PlayAutomatically": auto}}


def lookout_post(stage, n):
    """A lookout post by the way: a searchlight that follows the ship, a second one that follows a drifting balloon,
    a radar arm with its lamp hanging straight, a beacon, a rattling antenna, a sentry on the deck and a windmill.
    As the camera nears it the alarm goes: beams on, warning sign up. Flying over its deck sets off its stars."""
    biome = look_of(n)
    x, z = (3.4 if n % 2 else -3.4), 52.0
    kids = [
        cube("Legs", (0, 1.0, 0), (0.5, 2.0, 0.5), "TurretBarrel"),
        cube("Deck", (0, 2.05, 0), (1.1, 0.12, 1.1), "EnemyDark"),
        {"id": "lk_light", "name": "Searchlight", "position": [0, 2.35, 0.35], "components": [
            {"type": "LookAtPlayer", "fields": {"_TargettingOffset": [0, 0, 0], "_LerpFactor": 0.06}}], "children": [
            cube("Lamp", (0, 0, 0.15), (0.22, 0.22, 0.35), "GunshipGlow"),
            {"id": "lk_beam", "name": "Beam", "active": False, "layer": "FX", "children": [
                cube("Cone", (0, 0, 2.4), (0.35, 0.06, 4.4), "Scenery/SearchBeam")]}]},
        {"id": "lk_light2", "name": "BalloonLight", "position": [-0.35, 2.3, 0.35], "children": [
            cube("Lamp", (0, 0, 0.12), (0.16, 0.16, 0.28), "GunshipGlow")]},
        {"name": "Balloon", "position": [0.2, 3.6, 2.6], "components": [
            {"type": "DriftAroundOrigin", "fields": {"_Radius": 0.9, "_MinInterval": 1.5, "_MaxInterval": 3.0, "_Speed": 0.015}},
            {"type": "LookAtMe", "fields": {"Beholder": {"ref": "lk_light2"}}}], "children": [
            cube("Envelope", (0, 0, 0), (0.4, 0.5, 0.4), "GunshipGlow", prim="Sphere")]},
        {"name": "Radar", "position": [0, 2.2, 0], "components": [
            clip_player(["Scenery/RadarSpin"]),
            # Each post's radar turns at its own pace.
            {"type": "AnimationSpeedPerClip", "fields": {"_ClipSpeeds": [{"_ClipName": "RadarSpin", "_MinSpeed": 0.6, "_MaxSpeed": 1.5}]}}], "children": [
            cube("Arm", (0, 0.1, 0), (1.9, 0.06, 0.1), "TurretBarrel"),
            # The lamp at one end hangs straight down however the arm turns; the pennant at the other keeps its
            # heading in the world.
            {"name": "HangingLamp", "position": [0.95, 0.05, 0], "components": [{"type": "FreezeGlobalRotation"}], "children": [
                cube("Cord", (0, -0.15, 0), (0.03, 0.3, 0.03), "EnemyDark"), cube("Bulb", (0, -0.32, 0), (0.12, 0.12, 0.12), "GunshipGlow", prim="Sphere")]},
            {"name": "Pennant", "position": [-0.95, 0.2, 0], "components": [{"type": "FreezeRotation"}], "children": [
                cube("Flag", (0, 0, 0.2), (0.03, 0.18, 0.4), "Scenery/BeaconGlow")]}]},
        # The antenna rattles when a shake hits it, and once as the post first comes into view.
        {"id": "lk_antenna", "name": "Antenna", "position": [0.4, 2.1, -0.4], "components": [
            clip_player(["Scenery/AntennaRattle"], auto=False), {"type": "AnimOnShake"},
            {"type": "TeaserObjectController", "fields": {"_Animation": {"ref": "lk_antenna", "component": "ClipPlayer"},
                                                          "_BoundsCenter": [0, 0.6, 0], "_BoundsSize": [1.0, 1.4, 1.0]}}],
         "children": [{"name": "Mast", "children": [cube("Rod", (0, 0.6, 0), (0.05, 1.2, 0.05), "EnemyDark")]}]},
        {"id": "lk_beacon", "name": "Beacon", "position": [-0.4, 2.45, -0.4], "components": [
            clip_player(["Scenery/BeaconPulse"]),
            {"type": "AnimatorObjectFadeInOut", "fields": {"_Renderers": [{"ref": "lk_beacon_glow", "component": "MeshRenderer"}]}}], "children": [
            {**cube("Glow", (0, 0, 0), (0.3, 0.3, 0.3), "Scenery/BeaconGlow", prim="Sphere"), "id": "lk_beacon_glow", "layer": "FX"}]},
        # A flat flare sits between the beacon and the camera, tilted to face it.
        {"name": "Flare", "layer": "FX", "position": [-0.4, 2.45, -0.4], "components": [
            {"type": "FixedBillboard", "fields": {"_Pivot": {"ref": "lk_beacon"}, "_Offset": 0.3}}], "children": [
            cube("Quad", (0, 0, 0), (0.5, 0.5, 0.5), "Scenery/BeaconGlow", prim="Quad")]},
        # Smoke from the stove while the camera is near, and the lamps of the deck lit each time it comes back.
        {"name": "Chimney", "position": [-0.35, 2.15, 0.3], "components": [
            {"type": "ParticleSystem", "fields": {
                "_Duration": 1.0, "_Looping": True, "_PlayOnEnable": True, "_StartLifetime": {"Min": 1.2, "Max": 1.8},
                "_StartSpeed": {"Min": 0.3, "Max": 0.6}, "_StartSize": {"Min": 0.15, "Max": 0.3},
                "_StartColor": {"Min": "#9A928880", "Max": "#5A545080"}, "_SimulationSpace": "World", "_MaxParticles": 30,
                "_Emission": {"Enabled": True, "RateOverTime": 8.0}, "_Shape": {"Enabled": True, "Kind": "Sphere", "Radius": 0.05}}},
            {"type": "EnableIfVisible", "fields": {"UseOnParticles": True, "_Objects": [{"ref": "lk_deck_lamps"}]}}]},
        {"id": "lk_deck_lamps", "name": "DeckLamps", "active": False, "children": [
            cube("LampL", (-0.5, 2.2, -0.5), (0.08, 0.08, 0.08), "GunshipGlow", prim="Sphere"),
            cube("LampR", (0.5, 2.2, 0.5), (0.08, 0.08, 0.08), "GunshipGlow", prim="Sphere")]},
        # A tree of the biome grows by the post.
        {"name": "TreeSpot", "position": [0.9, 0, 0.9], "components": [
            {"type": "InstantiateOnStart", "fields": {"_Prefab": {"template": f"Scenery/Biomes/{biome}/Tree"}}}]},
        # The telephone wire from the deck to its pole.
        {"name": "Pole", "position": [1.7, 0, -0.6], "children": [cube("Post", (0, 0.9, 0), (0.08, 1.8, 0.08), "EnemyDark"),
                                                                   {"id": "lk_pole_end", "name": "Top", "position": [0, 1.8, 0]}]},
        {"id": "lk_root_ref", "name": "WireAnchor", "position": [0.5, 1.8, -0.2]},
        {"name": "Wire", "position": [0.5, 1.8, -0.2], "components": [
            {"type": "LookAt", "fields": {"_Target": {"ref": "lk_pole_end"}, "_Immovable": {"ref": "lk_root_ref"}}}], "children": [
            cube("Cable", (0, 0, 0.65), (0.02, 0.02, 1.3), "EnemyDark")]},
        {"name": "Sentry", "position": [0.25, 2.11, -0.05], "components": [
            {"type": "Animator", "fields": {"_Controller": {"asset": "Scenery/Sentry"}}},
            {"type": "RandomAnim", "fields": {"_Triggers": ["Look", "Wave"]}}], "children": [
            cube("Body", (0, 0.18, 0), (0.12, 0.3, 0.1), "TurretBarrel"),
            {"name": "Head", "position": [0, 0.4, 0], "children": [cube("Face", (0, 0, 0), (0.1, 0.1, 0.1), "EnemyDark"),
                                                                    cube("Visor", (0, 0, 0.05), (0.08, 0.03, 0.02), "GunshipGlow")]},
            {"name": "Arm", "position": [0.08, 0.3, 0], "children": [cube("Sleeve", (0.0, -0.1, 0), (0.04, 0.2, 0.04), "TurretBarrel")]}]},
        {"name": "Windmill", "position": [-1.5, 0, 0.9], "components": [
            {"type": "Animator", "fields": {"_Controller": {"asset": "Scenery/Windmill"}}},
            # Its sails keep time with the scroll: faster on the harder difficulties.
            {"type": "AdjustAnimatorSpeedToCameraScroll"}], "children": [
            cube("Post", (0, 0.8, 0), (0.12, 1.6, 0.12), "TurretBarrel", prim="Cylinder"),
            {"name": "Hub", "position": [0, 1.6, -0.12], "children": [
                cube("SailA", (0, 0.35, 0), (0.1, 0.7, 0.02), "EnemyDark"), cube("SailB", (0, -0.35, 0), (0.1, 0.7, 0.02), "EnemyDark"),
                cube("SailC", (0.35, 0, 0), (0.7, 0.1, 0.02), "EnemyDark"), cube("SailD", (-0.35, 0, 0), (0.7, 0.1, 0.02), "EnemyDark")]}]},
        {"id": "lk_alarm", "name": "Alarm", "active": False, "components": [
            {"type": "ActivateOthers", "fields": {"_Objects": [{"ref": "lk_beam"}, {"ref": "lk_sign"}]}}]},
        {"id": "lk_sign", "name": "WarningSign", "active": False, "position": [0, 3.0, 0], "components": [
            {"type": "AnimCurve", "fields": {"_Curve": {"keys": [[0, 0, 0, 0], [0.6, 1.25, 0, 0], [1, 1, 0, 0]]}, "_Speed": 2.0, "_PlayOnAwake": True}}],
         "children": [cube("Plate", (0, 0, 0), (0.6, 0.3, 0.05), "Scenery/BeaconGlow")]},
        # The deck seen from above lies on the plane the ship flies in: fly over it to set off the stash.
        {"name": "DeckStash", "components": [
            {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
            {"type": "BoxCollider", "fields": {"_Size": [1.2, 2.0, 1.2], "_IsTrigger": True}},
            {"type": "PlayerTrigger", "fields": {"_ActivateOnEnter": [{"ref": "lk_stars"}]}},
            {"type": "ColliderAdjust", "fields": {"_Anchor": {"ref": "lk_deck_anchor"}}}]},
        {"id": "lk_deck_anchor", "name": "DeckAnchor", "position": [0, 2.1, 0]},
        {"id": "lk_stars", "name": "Stash", "active": False, "components": [
            {"type": "StarsGenerator", "fields": {"StarsToSpawn": 5 + n // 3, "SpawnDistance": 40.0, "StarsSpread": 0.8}}]},
    ]
    ground = by_name(stage["objects"], "GroundUnits")
    ground["children"].append({"name": "LookoutPost", "position": [x, 0, z], "scale": [1.3, 1.3, 1.3], "children": kids})
    ground["children"].append({"name": "LookoutAlarmTrigger", "position": [0, 0, z - 12.0], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "lk_alarm"}]}}]})



def supply_drop(stage, n):
    """Early in the stage supplies come down beside the way as the camera nears: one crate drops straight to the
    ground, one tumbles in and rights itself, its parachute swinging still, and a sled slides onto the drop mark.
    A flashing marker pulses on the mark, buoys bob at the shore and a boat noses about the water."""
    x, z = (-2.4 if n % 2 else 2.4), 36.0
    drop = [
        {"name": "Crate", "position": [0.6, 8.0, 0.4], "rotation": [0, 35, 0], "components": [
            {"type": "MoveToZeroY", "fields": {"_Time": 2.2, "_Curve": {"keys": [[0, 0, 0, 0], [1, 1, 2, 0]]}}}], "children": [
            cube("Box", (0, 0.25, 0), (0.5, 0.5, 0.5), "BoxWood"),
            {"name": "Parachute", "position": [0, 1.3, 0], "rotation": [28, 0, -22], "components": [
                {"type": "AlignLocalEuler", "fields": {"_Target": [0, 0, 0], "_Time": 2.0, "_Curve": ease(0, 1)}}], "children": [
                cube("Canopy", (0, 0.5, 0), (1.1, 0.25, 1.1), "Scenery/BeaconGlow", prim="Sphere"),
                cube("Lines", (0, 0.05, 0), (0.03, 0.9, 0.03), "EnemyDark")]}]},
        {"name": "TumblingCrate", "position": [-0.5, 6.0, -0.6], "rotation": [40, 70, 25], "components": [
            {"type": "AlignOverTime", "fields": {"_AlignmentTime": 2.6, "_AlignmentCurve": ease(0, 1)}}], "children": [
            cube("Box", (0, 0.25, 0), (0.45, 0.45, 0.45), "BoxWood")]},
        {"name": "Sled", "position": [1.8, 0, -1.4], "components": [
            {"type": "MoveToLocalZeroXZ", "fields": {"_Time": 1.8, "_Curve": ease(0, 1)}}], "children": [
            cube("Runner", (0, 0.08, 0), (0.6, 0.16, 0.9), "TurretBarrel"), cube("Load", (0, 0.3, 0), (0.4, 0.3, 0.5), "BoxWood")]},
        {"name": "Marker", "position": [0, 0.03, 0], "layer": "FX", "components": [
            {"type": "QuickAnimation", "fields": {"Affect": "ScaleUniform", "Speed": 1.0,
                                                  "Curve": {"keys": [[0, 0.6, 0, 0], [0.5, 1.1, 0, 0], [1, 0.6, 0, 0]], "post": "Loop"}}}],
         "children": [cube("Ring", (0, 0, 0), (1.2, 0.02, 1.2), "Scenery/BeaconGlow", prim="Cylinder")]},
    ]
    ground = by_name(stage["objects"], "GroundUnits")
    ground["children"].append({"id": "supply_drop", "name": "SupplyDrop", "active": False, "position": [x, 0, z], "children": drop})
    ground["children"].append({"name": "SupplyDropTrigger", "position": [0, 0, z - 14.0], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "supply_drop"}]}}]})
    water = []
    for i, (bx, bz) in enumerate([(-4.4, 60.5), (4.2, 62.0)]):
        water.append({"name": f"Buoy{i + 1}", "position": [bx, 0, bz], "components": [
            {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
            {"type": "SphereCollider", "fields": {"_Radius": 1.0, "_IsTrigger": True}},
            {"type": "SimpleAnim"}], "children": [
            cube("Float", (0, 0.1, 0), (0.35, 0.3, 0.35), "Scenery/BeaconGlow", prim="Sphere"),
            cube("Pole", (0, 0.4, 0), (0.04, 0.5, 0.04), "EnemyDark")]})
    stops = [(-3.8, 0.02, 58.0), (-2.4, 0.02, 59.5), (-4.6, 0.02, 61.0)]
    water.append({"name": "Boat", "position": list(stops[0]), "components": [
        {"type": "MoveToRandomPoints", "fields": {"_Speed": 0.3, "_WaitTime": [0.5, 1.5], "_Curve": ease(0, 1),
                                                  "_Points": [{"ref": f"boat_stop{i}"} for i in range(len(stops))]}},
        # The boat turns its bow the way it goes.
        {"type": "LookAlongPath"}], "children": [
        cube("Hull", (0, 0.08, 0), (0.35, 0.16, 0.8), "BoxWood"), cube("Cabin", (0, 0.22, -0.1), (0.22, 0.15, 0.25), "TurretBarrel")]})
    water += [{"id": f"boat_stop{i}", "name": f"BoatStop{i + 1}", "position": list(p)} for i, p in enumerate(stops)]
    ground["children"].append({"name": "Harbour", "children": water})


def patrol_drone(stage, n):
    """A patrol drone sweeps the air ahead on one of two beats, picked at random each play. It banks into its turns,
    its rotor speeds up with it, and as the boss nears it is urged on twice."""
    z = 84.0
    paths = []
    for k, pts in enumerate([[(-3.5, 2.6, 0), (0, 3.0, 5), (3.5, 2.6, 0), (0, 2.2, -5), (-3.5, 2.6, 0)],
                             [(-3.0, 2.4, -4), (3.0, 2.8, -1), (-3.0, 2.4, 2), (3.0, 2.8, 5)]]):
        paths.append({"id": f"drone_path{k}", "name": f"DronePath{k + 1}", "position": [0, 0, z], "components": [
            {"type": "KVT_RNS", "fields": {"_DrawPath": False, "_DrawNodes": False}}],
            "children": [{"name": f"Node{i}", "position": list(p)} for i, p in enumerate(pts)]})
    drone = {"id": "drone", "name": "PatrolDrone", "position": [-3.5, 2.6, z], "components": [
        # The beat is chosen before the rider's first move.
        {"type": "RandomPathRider", "fields": {"_Rider": {"ref": "drone", "component": "KVT_RNSRider"},
                                               "_Paths": [{"ref": f"drone_path{k}", "component": "KVT_RNS"} for k in range(2)]}},
        {"type": "KVT_RNSRider", "fields": {"_Speed": 0.09 + 0.004 * n, "_PlayOnStart": True, "_LookAlongPath": True,
                                            "_PositionCurve": {"keys": [[0, 0, 1, 1], [1, 1, 1, 1]], "post": "PingPong"}}},
        {"type": "Animator", "fields": {"_Controller": {"asset": "Scenery/Drone"}}},
        {"type": "AnimatorFloatBySpeed", "fields": {"_FloatName": "Speed", "_SpeedFactor": 12.0, "_ClampValues": [0, 1], "_SmoothTime": 0.2}},
        {"type": "AnimatorSpeedSteps", "fields": {"Anim": {"ref": "drone", "component": "Animator"}, "SpeedSteps": [1.0, 1.5, 2.2], "SmoothTime": 0.8}}],
        "children": [{"name": "Body", "components": [{"type": "GlobalPositionPrzechyl", "fields": {"Przechyl": 40.0, "MaxPrzechyl": 25.0}}], "children": [
            cube("Frame", (0, 0, 0), (0.5, 0.12, 0.5), "EnemyDark"),
            cube("Eye", (0, -0.05, 0.25), (0.12, 0.12, 0.12), "GunshipGlow", prim="Sphere"),
            {"name": "Rotor", "position": [0, 0.12, 0], "children": [cube("Blade", (0, 0, 0), (0.9, 0.02, 0.08), "TurretBarrel"),
                                                                     cube("Blade2", (0, 0, 0), (0.08, 0.02, 0.9), "TurretBarrel")]}]}]}
    urge = {"id": "drone_urge", "name": "DroneUrge", "active": False, "components": [
        {"type": "KVT_FxSequencer", "fields": {"_PlayOnAwake": True, "_Actions": [
            {"_ActionType": "SendMessage", "_Time": t, "_TargetObject": {"ref": "drone"}, "_Message": "NextStep"} for t in (0.0, 2.0)]}}]}
    objs = stage["objects"]
    objs.append({"name": "DronePatrol", "children": paths + [drone, urge]})
    objs.append({"name": "DroneUrgeTrigger", "position": [0, 0, z - 4.0], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "drone_urge"}]}}]})


def camera_helpers(stage):
    """The stage camera's own pieces: its tuning and zoom holders on the rig, the narrow-screen fitting of the main
    camera, fog kept off the GUI camera's draw, the outro camera following the departing ship, and the point the
    distance bonus is measured from."""
    objs = stage["objects"]
    rig = by_name(objs, "CameraRig")
    rig["components"] += [{"type": "CameraController", "fields": {"_CameraTargetAngle": 65.0, "_AnimationSpeed": 1.0}}, {"type": "CameraZoom"}]
    rig["children"][0]["components"].append({"type": "ResizeViewport", "fields": {"_PerspCameraFovScale": True}})
    gui = by_name(objs, "GUICamera")
    gui["components"].append({"type": "CameraSettings", "fields": {"_FogEnabled": False}})
    # The GUI camera is orthographic, but its panels stand at different heights over the play plane: they are ordered
    # by their depth along its view.
    gui["components"].append({"type": "CameraSorting", "fields": {"SortMode": "Orthographic"}})
    outro = next(o for o in walk_objects(by_name(objs, "Outro")) if o.get("name") == "OutroCamera")
    outro["components"].append({"type": "CameraFollow", "fields": {"Target": {"ref": "outro_ship"}, "Offset": [2.2, 1.6, -4.5], "Smoothing": 0.6}})
    objs.append({"name": "StartingPosition", "components": [{"type": "StartingPosition", "fields": {"_Position": [0, 0, 0]}}]})
    # The textured props' sheets follow the quality level's sharpening, and the pixel look's while it is on.
    objs.append({"name": "MipMapBias", "components": [{"type": "MipMapBiasControl", "fields": {
        "_SceneTextures": [{"asset": t} for t in ("Fx/HullPlates", "Fx/HullPlatesBurnt", "Fx/Poster", "TankTrack")],
        "_Textures": [{"asset": "HealthBar"}]}}]})



def stage_title(stage, n):
    """The stage's number over the play as it begins: it fades in, stays a moment, fades out and is gone."""
    gui = by_name(stage["objects"], "GUICamera")
    words = [{"name": "Label", "layer": "GUI", "position": [0, 0.42, 0], "components": [
                 {"type": "TextMesh", "id": "title_label", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center",
                                                                      "_characterSize": 0.07, "_color": "#FFFFFF"}},
                 {"type": "LocalizationTextMeshNoResize", "fields": {"_TextID": "ID_SOCIAL_STAGE"}}]},
             {"name": "Number", "layer": "GUI", "position": [0, -0.3, 0], "components": [
                 {"type": "TextMesh", "id": "title_number", "fields": {"_text": f"{n:02d}", "_anchor": "MiddleCenter", "_alignment": "Center",
                                                                       "_characterSize": 0.15, "_color": "#FFD21F"}}]}]
    gui["children"].append({"name": "StageTitle", "layer": "GUI", "position": [0, 2.3, 10], "components": [
        {"type": "TextPopUp", "fields": {"_DialogInOut": {"ref": "title_fade"}, "_TimeActive": 2.2}}],
        "children": [{"name": "Words", "layer": "GUI", "components": [
            {"type": "DialogFadeInOut", "id": "title_fade", "fields": {
                "_FadeInOutTime": 0.6, "_TextRenderers": [{"ref": "title_label"}, {"ref": "title_number"}], "_HideOnAction": "ON_AWAKE"}}],
            "children": words}]})


def soft_clouds(stage, biome):
    """The cloud banks are drawn by a camera of their own into a small texture that a plane just in front of the
    main camera shows: soft, low-resolution clouds over the map. The main camera no longer draws their layer."""
    objs = stage["objects"]
    holder = by_name(by_name(objs, "Bkg")["children"], "Clouds")
    holder["id"] = "cloud_banks"
    for o in walk_objects(holder):
        if o.get("layer") == "FX":
            o["layer"] = "Clouds"
    rig = by_name(objs, "CameraRig")
    cam = rig["children"][0]
    main = cam["components"][0]["fields"]
    cam["children"].append({"name": "CloudsCamera", "components": [
        {"type": "Camera", "enabled": False, "fields": {"_depth": -1, "_clearFlags": "SolidColor",
                                                        # Cleared to the clouds' own colour, see-through, so their soft edges do not darken.
                                                        "_backgroundColor": CLOUD_TINTS[biome][:7] + "00",
                                                        "_fieldOfView": main["_fieldOfView"], "_nearClip": main["_nearClip"], "_farClip": main["_farClip"]}},
        {"type": "CloudsCamera", "fields": {"resolution": 128, "renderClouds": True, "enableParticleClouds": False,
                                            "cloudsPlane": {"ref": "clouds_plane", "component": "MeshFilter"},
                                            "cloudsLayerMask": 1 << 14, "clouds": {"ref": "cloud_banks"}}}]})
    rig["children"].append({"id": "clouds_plane", "name": "CloudsPlane", "layer": "FX", "components": [
        {"type": "MeshFilter"}, {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Scenery/CloudsPlane"}]}}]})
# ---- Bosses of the later stages -------------------------------------------------------------------------------

def burst(name, colour, count, oid=None, size=(0.15, 0.35)):
    """A one-off burst of sparks, fired by whoever holds it (it does not play by itself)."""
    o = {"name": name, "layer": "FX", "components": [{"type": "ParticleSystem", "fields": {
        "_Duration": 0.4, "_Looping": False, "_PlayOnEnable": False, "_StartLifetime": {"Min": 0.3, "Max": 0.7},
        "_StartSpeed": {"Min": 1.5, "Max": 4.0}, "_StartSize": {"Min": size[0], "Max": size[1]},
        "_StartColor": {"Min": "#FFFFFF", "Max": colour}, "_SimulationSpace": "World", "_MaxParticles": 80,
        "_Emission": {"Enabled": True, "RateOverTime": 0.0, "Bursts": [{"Time": 0.0, "Count": count}]},
        "_Shape": {"Enabled": True, "Kind": "Sphere", "Radius": 0.3}}}]}
    if oid:
        o["id"] = oid
    return o


OMEGA_STAGE = 16


def omega_core(root, n):
    """The last stage's boss speaks through its personality core: each lost gun, cannon or the shield's engine draws
    a voice line from the core, the last of a kind a final one. A shield around the hull glows where shots strike it
    and dissolves when its engine at the stern is shot away; the hand-over from the boss's entry switches it on."""
    if n != OMEGA_STAGE:
        return
    emit("content/materials/Bosses/OmegaShield.json", {"shader": "FX/ForceField", "color": "#7FD8FF", "queue": 3050}, indent=None)
    boss = next(c for c in root["components"] if c["type"] == "Boss")
    # The shield's engine, aft and off the centre line where shots from below pass the shield: a part of the first
    # tower stage, so the core tower is armed only once the shield is down.
    engine = {"id": "bt_engine", "name": "ShieldEngine", "layer": "Enemy", "position": [2.4, 0.4, 2.8], "components": [
        {"type": "EnemyCannon", "fields": {"Model": {"ref": "bt_engine_model"}, "health": 260.0, "damage": 0.3, "points": 2500, "bonusStarsNo": 6,
                                           "ignoreStats": True, "SpawnInvincibleTimer": 0.0, "_ShowHealthBar": True, "_HealthBarOffset": [0, 0.9, 0],
                                           "onDestroyFx": {"template": "Effects/ExplosionBig"}, "cameraShakeType": "Medium"}},
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "SphereCollider", "fields": {"_Radius": 0.8, "_IsTrigger": True}},
        {"type": "FlashHit", "fields": {"target_renderers": [{"ref": "bt_engine_drum", "component": "MeshRenderer"}],
                                        "_OverrideColor": True, "_TargetColor": [1.0, 0.9, 0.8, 0.0], "_FadeColor": [0.4, 0.8, 1.0, 0.0]}},
        # Its loss takes the shield down: the dissolve, then the shield is gone.
        {"type": "StepByStepDestruction", "fields": {"_Enemy": {"ref": "bt_engine", "component": "EnemyCannon"},
                                                     "_Steps": [{"_HealthThreshold": 0.0, "_Activate": {"ref": "b_shield_down"}}]}}],
        "children": [{"id": "bt_engine_model", "name": "Model", "children": [
            cube("Drum", (0, 0, 0), (1.0, 0.5, 1.0), "Bosses/OmegaShield", prim="Cylinder", oid="bt_engine_drum"),
            cube("Coil", (0, 0.35, 0), (0.6, 0.3, 0.6), f"Bosses/Boss{n}/GunshipGlow", prim="Sphere")]}]}
    root["children"].append(engine)
    boss["fields"]["towerSlots"].insert(2, {"pivot": {"ref": "bt_engine"}, "stageIdx": 0})
    shield = cube("Shield", (0, 1.2, 0.1), (4.4, 2.4, 4.4), "Bosses/OmegaShield", prim="Sphere", oid="b_shield")
    shield["layer"] = "Enemy_IgnorePlayer"
    shield["components"] += [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "SphereCollider", "id": "b_shield_col", "enabled": False, "fields": {"_Radius": 0.5, "_IsTrigger": True}},
        {"type": "ForceField", "fields": {"_Mesh": {"ref": "b_shield", "component": "MeshFilter"}, "_Renderer": {"ref": "b_shield", "component": "MeshRenderer"},
                                          "_Collider": {"ref": "b_shield_col"}, "_ParticleHitFX": {"ref": "b_shield_sparks"},
                                          "_IdleAlpha": 0.12, "_HitPower": 0.8, "_HitRadius": 2.2, "_FadingSpeed": 1.2, "_FadeoutTime": 1.2}}]
    root["children"].append(shield)
    root["children"].append(burst("ShieldSparks", "#7FD8FF", 1, oid="b_shield_sparks"))
    root["children"].append({"id": "b_shield_down", "name": "ShieldDown", "active": False, "components": [
        {"type": "KVT_FxSequencer", "fields": {"_Actions": [
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "b_shield"}, "_Message": "Fadeout"},
            {"_ActionType": "ObjectActivation", "_Time": 1.3, "_TargetObject": {"ref": "b_shield"}, "_ActivationType": 1}]}}]})
    # The entry: the boss flies in unshielded while it cannot be hurt, then takes over with the shield raised.
    root["components"].append({"type": "KVT_FxSequencer", "id": "b_entry", "fields": {"_Actions": [
        {"_ActionType": "SendMessage", "_Time": 2.0, "_TargetObject": {"ref": "b_root"}, "_Message": "SwitchToBossControl"}]}})
    root["components"].append({"type": "BossActivation", "fields": {"_Sequence": {"ref": "b_entry"}, "_CollidersToEnable": [{"ref": "b_shield_col"}]}})
    # The core's voice: a line at each loss, louder through the core's own source.
    voices, common, final = [], [], []
    for i, (clip, pitch, kind) in enumerate([("Stage1_Radio1", 0.7, common), ("Stage1_Radio2", 0.65, common), ("Stage1_Radio1", 0.5, final),
                                             ("Stage1_Radio2", 0.45, final)]):
        vid = f"b_voice{i}"
        voices.append({"name": f"Voice{i + 1}", "components": [{"type": "AudioSource", "id": vid, "fields": {
            "_clip": {"asset": f"Speech/{clip}"}, "_pitch": pitch, "_volume": 0.8, "_playOnEnable": False}}]})
        kind.append({"ref": vid})
    groups = {"_Cannons": ["bt_l", "bt_r"], "_Gatlings": ["bt_core"], "_Engines": ["bt_engine"], "_Launchers": [], "_Fenders": []}
    core = {"name": "PersonalityCore", "position": [0, 2.6, 0.1], "components": [
        {"type": "AudioSource", "fields": {"_volume": 0.6, "_playOnEnable": False}},
        {"type": "PersonalityCoreOmega", "fields": dict({"_SoundBoost": True, "_ParticleFX": {"ref": "b_core_fx"}}, **{
            g: {"_Enemies": [{"ref": r, "component": "EnemyCannon"} for r in refs], "_CommonResponses": common, "_FinalResponses": final}
            for g, refs in groups.items()})}],
        "children": voices + [burst("CoreFlare", "#FF6AD0", 14, oid="b_core_fx")]}
    root["children"].append(core)


def omega_eye(stage, n):
    """On the last stage a watching eye stands by the way before the boss: while the ship stays over it, it turns red
    and follows the ship, and after a few seconds there (on the harder difficulties) it opens the ground and lets
    out a turret; it stays shut until that turret is gone."""
    if n != OMEGA_STAGE:
        return
    emit("content/materials/Bosses/OmegaEyeRed.json", {"shader": "Unlit/Transparent", "color": "#FF3030E0"}, indent=None)
    emit("content/materials/Bosses/OmegaEyeBlue.json", {"shader": "Unlit/Transparent", "color": "#40A0FFE0"}, indent=None)
    ground = by_name(stage["objects"], "GroundUnits")
    x, z = 1.6, 122.0
    red_glow = burst("RedGlow", "#FF3030", 10, oid="eye_red_glow")
    blue_glow = burst("BlueGlow", "#40A0FF", 10, oid="eye_blue_glow")
    steam = burst("Steam", "#C8C8C8", 24, oid="eye_steam", size=(0.4, 0.9))
    eye = {"id": "eye_root", "name": "Eye", "position": [0, 0.9, 0], "children": [
        {"id": "eye_ball", "name": "Ball", "components": [
            {"type": "RotateLocalEuler", "id": "eye_idle", "fields": {"_RotationSpeed": [0, 40, 0]}},
            {"type": "LookAtPlayer", "id": "eye_look", "enabled": False, "fields": {"_LerpFactor": 0.15}}],
         "children": [cube("Lid", (0, 0, 0), (1.1, 1.1, 1.1), "EnemyDark", prim="Sphere"),
                      dict(cube("Blue", (0, 0, -0.45), (0.5, 0.5, 0.3), "Bosses/OmegaEyeBlue", prim="Sphere"), id="eye_blue"),
                      dict(cube("Red", (0, 0, -0.45), (0.55, 0.55, 0.3), "Bosses/OmegaEyeRed", prim="Sphere"), id="eye_red", active=False)]}]}
    ground["children"].append({"name": "OmegaEye", "position": [x, 0, z], "layer": "Hazard", "components": [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "BoxCollider", "id": "eye_zone", "fields": {"_Size": [4.0, 4.0, 6.0], "_IsTrigger": True}},
        {"type": "OmegaEyeController", "fields": {
            "_BagOfEnemies": [{"template": "Enemies/Turret"}, {"template": "Enemies/TurretFlamer"}], "_SpawnPivot": {"ref": "eye_pivot"},
            "_EnemyRoot": {"ref": "eye_enemies"}, "_SpawnDelay": 2.5, "_EyeRoot": {"ref": "eye_root"}, "_RedEye": {"ref": "eye_red"},
            "_BlueEye": {"ref": "eye_blue"}, "_RedGlow": {"ref": "eye_red_glow"}, "_BlueGlow": {"ref": "eye_blue_glow"},
            "_StaticRotator": {"ref": "eye_idle"}, "_PlayerLooker": {"ref": "eye_look"}, "_Collider": {"ref": "eye_zone"},
            "_SteamFX": {"ref": "eye_steam"}}}],
        "children": [cube("Socket", (0, 0.2, 0), (1.8, 0.4, 1.8), "TurretBarrel", prim="Cylinder"), eye, red_glow, blue_glow, steam,
                     {"id": "eye_pivot", "name": "SpawnPivot", "position": [0, 0, -1.6]},
                     {"id": "eye_enemies", "name": "Released"}]})


def walker_laser(stage, n):
    """The spider walkers of the walker stages carry a laser under the head: it burns a line down the screen, goes
    out, and starts again, over and over until the game is over."""
    if STAGES[n][4] != "walker":
        return
    t = load("content/templates/Enemies/SpiderWalker.json")
    root = t["object"]
    root["name"] = "SpiderWalkerLaser"
    beam = {"id": "wl_beam", "name": "Beam", "layer": "Hazard", "active": False, "position": [0, -0.9, -7.5], "components": [
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "BoxCollider", "fields": {"_Size": [0.6, 4.0, 14.0], "_IsTrigger": True}},
        {"type": "ConstantLaserDamage", "fields": {"_Damage": 1.6, "_EnergyShieldPenetration": 0.5, "_HitFxIndex": 0}}],
        "children": [dict(cube("Core", (0, 0, 0), (0.1, 0.1, 14.0), "ThinLaserCore"), layer="FX"),
                     dict(cube("Glow", (0, 0, 0), (0.35, 0.35, 14.0), "ThinLaserGlow"), layer="FX")]}
    root["children"].append({"id": "wl_laser", "name": "Laser", "position": [0, 2.1, -0.9], "components": [
        {"type": "KVT_FxSequencer", "id": "wl_seq", "fields": {"_Actions": [
            {"_ActionType": "ObjectActivation", "_Time": 2.0, "_TargetObject": {"ref": "wl_beam"}, "_ActivationType": 0},
            {"_ActionType": "ObjectActivation", "_Time": 1.2, "_TargetObject": {"ref": "wl_beam"}, "_ActivationType": 1},
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "wl_laser"}, "_Message": "Loop"}]}},
        {"type": "ArachnotronLaserStopper", "fields": {"_LaserSequence": {"ref": "wl_seq"}}}],
        "children": [cube("Lens", (0, 0, 0), (0.3, 0.3, 0.3), "GunshipGlow", prim="Sphere"), beam]})
    walker_sweep(root)
    emit("content/templates/Enemies/SpiderWalkerLaser.json", t)
    for w in by_name(stage["objects"], "GroundUnits")["children"]:
        if w.get("name", "").endswith("SpiderWalker"):
            w["components"][0]["fields"]["_EnemyPrefabPath"] = "Enemies/SpiderWalkerLaser"


CENTIPEDE_STAGE = 14


def centipede(stage, n):
    """A centipede of walker segments crosses the swamp stage before its boss: when the camera reaches it the segments
    appear one by one in a row at the top of the screen, then set off one after another down the same winding path,
    head first, so the body follows the head across the screen; what is left walks off the side."""
    if n != CENTIPEDE_STAGE:
        return
    t = load("content/templates/Enemies/SpiderWalker.json")
    root = t["object"]
    root["name"] = "CentipedeSegment"
    enemy = root["components"][0]["fields"]
    enemy["health"], enemy["points"], enemy["bonusStarsNo"], enemy["cameraShakeType"] = 420.0, 800, 4, "Medium"
    # The path moves the segment; the rider waits switched off until the centipede releases it.
    root["components"].append({"type": "KVT_RNSRider", "enabled": False, "fields": {
        "_PlayOnStart": True, "_LookAlongPath": True, "_LoopsToPlay": 1}})
    emit("content/templates/Enemies/CentipedeSegment.json", t)

    z0, count, speed, activation, release = 56.0, 6, 4.5, 0.35, 0.5
    head = (3.0, z0 + 17.0)
    # The winding way: it drifts forward a little slower than the camera scrolls, so the body slides down the
    # screen as it swings from side to side, then leaves to the right.
    way = [head] + [(-4.0 if i % 2 else 4.0, head[1] + 3.2 * i) for i in range(1, 9)] + [(11.0, head[1] + 3.2 * 9)]
    paths, segments = [], []
    for k in range(count):
        start = (head[0] - 1.5 * k, head[1])
        nodes = ([start] if k else []) + way
        length = sum(((a[0] - b[0]) ** 2 + (a[1] - b[1]) ** 2) ** 0.5 for a, b in zip(nodes, nodes[1:]))
        paths.append({"id": f"cp_path{k}", "name": f"Path{k}", "components": [{"type": "KVT_RNS", "fields": {"_DrawPath": False, "_DrawNodes": False}}],
                      "children": [{"name": f"Node{i}", "position": [round(x, 3), 0, round(z, 3)]} for i, (x, z) in enumerate(nodes)]})
        size = 0.9 if k == 0 else 0.7
        fields = {"KVT_RNSRider": {"_Spline": {"ref": f"cp_path{k}", "component": "KVT_RNS"}, "_Speed": round(speed / length, 5)}}
        if k == 0:
            fields["Enemy"] = {"health": 900.0, "points": 2500, "bonusStarsNo": 8}
        segments.append({"id": f"cp_seg{k}", "template": "Enemies/CentipedeSegment", "overrides": {
            "name": f"Segment{k}", "active": False, "position": [start[0], 0, start[1]], "rotation": [0, -90, 0],
            "scale": [size, size, size], "fields": fields}})
    stage["objects"].append({"id": "cp_root", "name": "Centipede", "components": [
        {"type": "MechaCentipede", "fields": {"_Segments": [{"ref": f"cp_seg{k}", "component": "ArachnotronControl"} for k in range(count)],
                                              "_ActivationDelay": activation, "_ReleaseDelay": release}}],
        "children": paths + segments})
    stage["objects"].append({"name": "CentipedeTrigger", "position": [0, 0, z0], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "cp_cue"}]}}], "children": [
        {"id": "cp_cue", "name": "CentipedeCue", "active": False, "components": [{"type": "KVT_FxSequencer", "fields": {"_Actions": [
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "cp_root"}, "_Message": "ActivateSegment"},
            {"_ActionType": "SendMessage", "_Time": round(activation * count + 0.6, 2), "_TargetObject": {"ref": "cp_root"}, "_Message": "ReleaseSegment"},
            # Long after the tail has walked off, whatever is left of the centipede goes.
            {"_ActionType": "ObjectActivation", "_Time": 30.0, "_TargetObject": {"ref": "cp_root"}, "_ActivationType": 1}]}}]}]})


# Each ground's own song (tools/music/compose.py); the bonus and tournament stages play their ground's too.
BIOME_SONG = {"Autumn": "MusicAutumn", "Desert": "MusicDesert", "Snow": "MusicSnow", "Swamp": "MusicSwamp",
              "Canyon": "MusicCanyon", "Night": "MusicNight", "Volcanic": "MusicVolcanic"}


def boss_song(n):
    """The first fights of the machines play the boss theme, their returns a faster one, the finale its own."""
    return "MusicBossFinal" if n == 16 else "MusicBossReturn" if n >= 8 else "MusicBoss"


# Where each stage's commander speaks halfway: a few seconds before the stage's own turn (its walker, raptors,
# vault, war towers, crane, centipede or watching eye), which the line announces.
RADIO_MID = {3: 52.0, 4: 88.0, 5: 38.0, 6: 86.0, 7: 88.0, 8: 38.0, 9: 52.0, 10: 38.0, 11: 128.0, 12: 52.0,
             13: 38.0, 14: 48.0, 15: 140.0, 16: 112.0}


def boss_talk(stage, n):
    """The boss speaks over the radio as its fight begins, after the commander's warning: a line of its own before the
    player has ever beaten the stage, another of its own after the first win, and later a line drawn for how the last
    attempt ended."""
    scenario = {"PierwszyRaz": f"ID_BOSSTALK_FIRST_{n}", "DrugiRaz": f"ID_BOSSTALK_SECOND_{n}",
                "KolejneRazyPoWygranej": ["ID_BOSSTALK_WON_1", "ID_BOSSTALK_WON_2"],
                "KolejneRazyPoPrzegranej": ["ID_BOSSTALK_LOST_1", "ID_BOSSTALK_LOST_2"]}
    stages = [None] * (n + 1)
    stages[n] = {d: scenario for d in ("Normal", "Hard", "Insane", "Nightmare")}
    radio = by_name(stage["objects"], "RadioAvatars")
    manager = next(c for c in radio["components"] if c["type"] == "RadioAvatarManager")["fields"]
    index = len(manager["_Avatars"])
    # The text id is filled in when the stage starts, from the boss's record; the showing time fits the longest line.
    radio["children"].append({"id": "radio_boss", "name": "Radio_Boss", "components": [
        {"type": "RadioAvatarData", "fields": {"_SpeechData": [{"_TextID": "", "_ClipName": "", "_ShowingTime": 4.5}] * 4,
                                               "_Person": "BOSS", "_SpriteIndex": 1, "_HideDelay": 0.8}},
        {"type": "BossTalk", "fields": {"Stages": stages}},
        {"type": "BossTalkRadio", "fields": {"_Talk": {"ref": "radio_boss", "component": "BossTalk"},
                                             "_Message": {"ref": "radio_boss", "component": "RadioAvatarData"}}}]})
    manager["_Avatars"].append({"ref": "radio_boss", "component": "RadioAvatarData"})
    trigger = next(c for c in radio["components"] if c["type"] == "RadioAvatarTrigger")["fields"]
    trigger["_CommonAvatars"].append({"_Name": "Boss", "_AvatarIndex": index, "_TriggerDistance": 182})


def walker_sweep(root):
    """The walker's laser sits on an upper body that turns: the first of every three shots burns straight down, the
    second swings the beam a little towards the ship's side and the third sweeps it further, and back each time."""
    turns = {1: -30, 2: 30, 3: -55, 4: 55}
    for k, angle in turns.items():
        emit(f"content/clips/Walker/AX_UpBodyRot_{k}.json", {"wrap": "Once", "curves": [
            {"member": "localEulerAngles.y", "keys": [[0, 0], [0.35, angle], [1.15, angle], [1.6, 0]], "tangents": "smooth"}]})
    laser = next(c for c in root["children"] if c.get("id") == "wl_laser")
    root["children"].remove(laser)
    upper = {"id": "wl_upper", "name": "UpperBody", "position": laser["position"], "components": [
        {"type": "ClipPlayer", "fields": {"_Clips": [{"asset": f"Walker/AX_UpBodyRot_{k}"} for k in turns], "_PlayAutomatically": False}},
        {"type": "ArachnotronSillyAI"}], "children": [laser]}
    laser["position"] = [0, 0, 0]
    seq = next(c for c in laser["components"] if c.get("id") == "wl_seq")["fields"]["_Actions"]
    seq.insert(1, {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "wl_upper"}, "_Message": "FireLaser"})
    root["children"].append(upper)


def durability(n):
    """How much tougher than on the first stage the enemies and the boss of stage n are (the lowest difficulty's
    figure; the harder ones scale it). Up to the tenth stage a ship flies with the main gun and the shield it
    started with (the stars of those stages buy the guided levels and then the second gun), so the climb is gentle
    there; from the eleventh it is steeper, as a ship with the second gun fires more than twice the rounds, and one
    without it stays ever longer under each enemy's and the boss's fire. The centipede's stage (14) and the last
    one (16), whose set pieces and boss already hold a ship longest, climb only a little over the stage before them."""
    return {3: 1.1, 4: 1.18, 5: 1.26, 6: 1.46, 7: 1.48, 8: 1.55, 9: 1.61, 10: 1.66,
            11: 1.95, 12: 2.1, 13: 2.15, 14: 2.2, 15: 2.5, 16: 2.55}[n]


def param_row(name, no, dur, bullets, medals, distance):
    return {"_Name": name, "_StageNo": no,
            "_DurabilityMultiplierNormal": round(dur, 2), "_DurabilityMultiplierHard": round(dur * 1.6, 2),
            "_DurabilityMultiplierInsane": round(dur * 2.4, 2), "_DurabilityMultiplierNightmare": round(dur * 3.2, 2),
            "_BulletsSpeedMultipier": round(bullets, 2), "_MedalsToUnlock": medals, "_DistanceBonusScore": distance,
            "_ShaderWarmerName": "Stage"}


def main():
    base = load("content/scenes/Stage_1.json")
    stage2 = load("content/scenes/Stage_2.json")
    write_home_ground()
    write_biomes()
    write_boss_paths()
    write_fuel_tank()
    freezer.write_ice_block(emit)
    write_cloud_materials()
    write_shock_bolt()
    write_crane_barrel()
    write_fx_assets()
    write_scenery_animation()
    names = []
    rows = []
    # Stage 1's cut-scene shows the boss template's own winged gunship; stage 2's machine (its scene comes from
    # make_stage2.py and names both).
    boss_cutscene(load("content/templates/Enemies/Boss.json")["object"], 1, 1.0)
    make_boss(2, 1.0)
    for n in sorted(STAGES):
        emit(f"content/scenes/Stage_{n}.json", normal_stage(n, base, stage2))
        names.append(f"Stage_{n}")
        # Rounds come faster stage by stage; the last stage's are as fast as the one before (its waves climb instead).
        rows.append(param_row(f"Stage_{n}", n, durability(n), 1.0 + 0.04 * (min(n, 15) - 2),
                              2 * (n - 2), 5000 + 1000 * (n - 1)))
    emit("content/scenes/Stage_Bonus1.json", bonus_stage(base))
    names.append("Stage_Bonus1")
    rows.append(param_row("Stage_Bonus1", 1, 1.0, 1.0, 0, 0))
    for k in range(1, 5):
        emit(f"content/scenes/Stage_Tournament{k}.json", tournament_stage(k, base))
        names.append(f"Stage_Tournament{k}")
        rows.append(param_row(f"Stage_Tournament{k}", k, 1.0 + 0.2 * k, 1.0 + 0.05 * k, 0, 0))

    table = load("content/tables/StageParams.json")
    kept = [r for r in table["stages"] if r["_Name"] not in {r2["_Name"] for r2 in rows}]
    for r in kept:
        # The hand-made stages (the intro, 1 and 2) warm their shaders with the same warmer.
        r["_ShaderWarmerName"] = "Stage"
    at = next(i for i, r in enumerate(kept) if r["_Name"] == "Stage_2") + 1
    table["stages"] = kept[:at] + rows + kept[at:]
    emit("content/tables/StageParams.json", table, indent=2)

    # The build list: the boot scenes, then every stage in the order of play, the hub, the bomber mini-game.
    listed = load("content/scenes/list.json")
    fixed = [s for s in listed if s not in names and s not in ("Stage_2", "BomberMiniGame")]
    at = fixed.index("Stage_1") + 1
    ordered = fixed[:at] + ["Stage_2"] + names + fixed[at:] + ["BomberMiniGame"]
    emit("content/scenes/list.json", ordered, indent=2)

    if CHECK:
        if _stale:
            print("make_stages.py: these files are not what the tool writes; run it and commit them:")
            for p in _stale:
                print("  " + p)
            sys.exit(1)
        print("make_stages.py: the stage content is current.")


main()
