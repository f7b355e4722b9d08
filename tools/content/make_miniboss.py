#!/usr/bin/env python3
"""Builds the mini-bosses and puts the first stage's in Stage_1: "Enemies/MiniBoss", a heavy gunship whose wreck, shot
down short of the watchtower by the road, glides onto the stage's crash path and spins into the tower (shot down
earlier it sinks into the river; later, it tips over where it is), and "Enemies/MiniBossRaider", the later stages'
mini-boss, whose wreck coasts down on its own. Stage_1 gets the mini-boss's wave and the crash path; the other stage
tools take Stage_1 as their base, so run this one first. Run from the repository root; `--check` writes nothing and
exits 1 when a file differs from what it would write (scenekit; CI runs it so)."""
import copy
import json

import scenekit


def emit(path, data, indent=1):
    scenekit.emit(path, json.dumps(data, indent=indent, ensure_ascii=False) + "\n")


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def find(node, oid):
    if node.get("id") == oid:
        return node
    for c in node.get("children", []):
        r = find(c, oid)
        if r:
            return r
    return None


def heavy_gunship(name, health, wreck_components, fire_delay=0.8):
    t = load("content/templates/Enemies/Gunship.json")
    root = t["object"]
    root["name"] = name
    f = root["components"][0]["fields"]
    f.update({"health": health, "points": 2500, "bonusStarsNo": 16, "bonusStarsSpread": 2.0, "Speed": 1.6, "cameraShakeType": "Big",
              "_ShowHealthBar": True, "_HealthBarOffset": [0, 1.2, 0], "allowLuckyShot": False, "WreckObjectProbability": 1.0})
    # Heavier: a larger hull; the first stage's fires its fan less often than a gunship, the later raider more often.
    model = find(root, "g_model")
    model["scale"] = [1.7, 1.7, 1.7]
    for slot in f["weaponSlots"]:
        lo, hi = slot["_MinMaxFireDelay"]
        slot["_MinMaxFireDelay"] = [round(lo * fire_delay, 2), round(hi * fire_delay, 2)]
    for c in root["components"]:
        if c["type"] == "SphereCollider":
            c["fields"]["_Radius"] = round(c["fields"].get("_Radius", 0.8) * 1.6, 2)
    wreck = find(root, "g_wreck")
    wreck["components"] = wreck_components
    find(wreck, "g_wreck_model")["scale"] = [2.0, 2.0, 2.0]
    return t, wreck


# Where the first stage's wreck crashes: the watchtower beside the road (Stage_1's Tile_4 stands it at x 3.5, z 116).
TOWER = (3.5, 116.0)


def mini_boss():
    seq = {"type": "MiniBossDeathSequence", "fields": {
        "_WreckAnimation": {"ref": "mb_clip", "component": "ClipPlayer"}, "_EngineSound": {"ref": "mb_engine", "component": "AudioSource"},
        "_RightWingTip": {"ref": "mb_tip"}, "_RightWingWaterRings": {"ref": "mb_rings"}, "_WaterSplash": {"ref": "mb_splash"},
        "_WaterPlaneY": -0.3, "_WaterRingsOffset": 0.05, "_WaterSplashDelay": 0.2,
        "_LighthouseFallMinZ": 60.0, "_LighthouseFallMaxZ": TOWER[1] - 2.0, "_AlignmentSpeed": 9.0, "_FallingSpeed": 0.45,
        "_FallingCurve": {"keys": [[0, 0, 0, 2], [1, 1, 0, 0]]}, "_SpinningCurve": {"keys": [[0, 0, 0, 0], [0.7, 1, 0, 0], [1, 1, 0, 0]]}}}
    t, wreck = heavy_gunship("MiniBoss", 360.0, [
        {"type": "AudioSource", "id": "mb_engine", "fields": {"_clip": {"asset": "BossEngine"}, "_loop": True, "_volume": 0.35, "_playOnEnable": True}},
        {"type": "ClipPlayer", "id": "mb_clip"}, seq], fire_delay=1.6)
    wreck["children"] += [
        {"id": "mb_tip", "name": "RightWingTip", "position": [1.6, 0, 0]},
        {"id": "mb_rings", "name": "WaterRings", "active": False, "layer": "FX", "children": [{"template": "Effects/WaterSplash"}]},
        {"id": "mb_splash", "name": "Splash", "active": False, "layer": "FX", "children": [{"template": "Effects/WaterSplash"}]}]
    emit("content/templates/Enemies/MiniBoss.json", t)


def raider():
    t, wreck = heavy_gunship("MiniBossRaider", 460.0, [
        # The wreck keeps going down the screen as it falls, nose over, into the ground.
        {"type": "MiniBossWreckAutoPath", "fields": {"_StartVelocity": 2.5, "_Acceleration": [0, -3.0, -1.5],
                                                     "_TargetRotation": [45, 0, 25], "_RotationTime": 1.6,
                                                     "_RotationBlendCurve": {"keys": [[0, 0, 0, 1.5], [1, 1, 0, 0]]}}},
        {"type": "MrSelfdestruct2", "fields": {"destroyOnStart": True, "KillDelay": 4.0}}])
    wreck["children"].append({"template": "Effects/WreckExplosion", "overrides": {"position": [0, -0.2, 0]}})
    emit("content/templates/Enemies/MiniBossRaider.json", t)


def stage_1():
    """Stage_1 is kept by hand, one object a line: the mini-boss's wave and the crash path are lines of their own in it."""
    path_file = "content/scenes/Stage_1.json"
    with open(path_file, encoding="utf-8") as f:
        lines = f.read().split("\n")
    lines = [l for l in lines if '"name": "W30_MiniBoss"' not in l and '"name": "MiniBossCrashPath"' not in l]
    wave = {"name": "W30_MiniBoss", "position": [1.0, 0, 72], "components": [{"type": "Wave", "fields": {
        "_EnemyPrefabPath": "Enemies/MiniBoss", "EnemiesNo": 1, "SpawnTime": 0.0, "SpawnDistance": 22.0,
        "_TrajectoryPath": "Stage1/GunshipPass", "points": 2500, "ZostawiaBonus": True, "BonusType": "WeaponDoubleShoot"}}]}
    # The crash path: from over the road it dives at the watchtower; its last node is the wreck's final pose.
    x, z = TOWER
    nodes = [(x - 2.5, 3.0, z - 6.0), (x - 1.2, 2.2, z - 3.0), (x - 0.4, 1.2, z - 1.0)]
    ox, oy, oz = nodes[0]
    crash = {"name": "MiniBossCrashPath", "tag": "MiniBossLv1Path", "position": list(nodes[0]), "components": [
        {"type": "KVT_RNS", "fields": {"_DrawPath": False, "_DrawNodes": False}}],
        "children": [{"name": f"Node{i}", "position": [round(px - ox, 2), round(py - oy, 2), round(pz - oz, 2)]} for i, (px, py, pz) in enumerate(nodes)]
        + [{"name": "NodeFinal", "position": [round(x - ox, 2), round(0.4 - oy, 2), round(z + 0.6 - oz, 2)], "rotation": [38, 25, 70]}]}
    at = lines.index('  {"name": "Wave", "children": [')
    lines.insert(at + 1, "    " + json.dumps(wave, ensure_ascii=False) + ",")
    lines.insert(at, "  " + json.dumps(crash, ensure_ascii=False) + ",")
    text = "\n".join(lines)
    json.loads(text)
    scenekit.emit(path_file, text)

mini_boss()
raider()
stage_1()
