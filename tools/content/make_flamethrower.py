#!/usr/bin/env python3
"""Builds the flamethrower, the main gun of the seventh collectible ship: a soft flame puff
(content/textures/Fx/FlamePuff.png) and its see-through material (blended, so the flame shows over bright
fields and snow as well as over water), the charged fireball that the gun throws
(a hot core in a cloud of flame that grows as it flies, burns what it passes through per second and
leaves no hit sparks) and the gun template with its roar. Run from the repository root."""
import json
import math

from scenekit import emit, png

SIZE = 32


def puff(x, y):
    """One pixel of the puff: a round glow whose rim is torn into five tongues, white at the heart and
    yellow-orange at the edge (the particles tint it further as they cool)."""
    dx, dy = x - SIZE / 2 + 0.5, y - SIZE / 2 + 0.5
    d = math.hypot(dx, dy) / (SIZE / 2)
    a = math.atan2(dy, dx)
    rim = 0.78 + 0.14 * math.sin(5 * a + 0.6) + 0.06 * math.sin(11 * a + 2.1)
    glow = max(0.0, 1.0 - d / rim)
    if glow <= 0.0:
        return [0, 0, 0, 0]
    heat = glow ** 0.7
    return [255, int(150 + 105 * heat), int(40 + 200 * heat ** 2), int(255 * min(1.0, 1.8 * glow) ** 0.9)]


png("content/textures/Fx/FlamePuff.png", SIZE, SIZE, [sum((puff(x, y) for x in range(SIZE)), []) for y in range(SIZE)])
emit("content/materials/Fx/FlamePuff.json",
     json.dumps({"shader": "Unlit/Transparent", "texture": "Fx/FlamePuff", "textureWrap": "Clamp", "color": "#FFFFFFFF"}) + "\n")
emit("content/materials/Fx/FireballCore.json", json.dumps({"shader": "Unlit/Color", "color": "#FFF1B8"}) + "\n")

TTL = 1.6

fireball = {"object": {
    "id": "bullet", "name": "ChargedFireball", "layer": "Bullet_player",
    "components": [
        {"type": "PoolNode", "fields": {"_PoolSize": 36, "_NodeUUID": "bullet-player-fireball"}},
        # No hit effect: the fireball touches an enemy in every physics step it stays inside it.
        {"type": "BulletChargedFireball", "fields": {
            "ttl": TTL, "_ColliderRadius": 0.7, "_PoolNode": {"ref": "bullet", "component": "PoolNode"},
            "onHitFxIdx": 0, "trailParticles": {"ref": "flame", "component": "ParticleSystem"}}},
        {"type": "SphereCollider", "fields": {"_Radius": 0.7, "_IsTrigger": True}},
        # The flame widens as it flies: small at the muzzle, about twice the size at the end of its reach.
        {"type": "BulletScaleAnimation", "fields": {"_Speed": 1.0 / TTL, "_Animation": {"keys": [[0, 0.55], [1, 1.25]]}}},
    ],
    "children": [
        {"name": "Core", "scale": [0.3, 0.3, 0.4], "components": [
            {"type": "MeshFilter", "fields": {"_primitive": "Icosphere"}},
            {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Fx/FireballCore"}]}}]},
        {"id": "flame", "name": "Flame", "layer": "FX", "components": [{"type": "ParticleSystem", "fields": {
            "_Duration": 1.0, "_Looping": True, "_PlayOnEnable": True,
            "_StartLifetime": {"Min": 0.22, "Max": 0.4},
            "_StartSpeed": {"Min": 0.3, "Max": 1.0},
            "_StartSize": {"Min": 0.8, "Max": 1.2},
            "_StartRotation": {"Min": 0.0, "Max": 6.28},
            "_StartColor": {"Min": "#FFF4C0", "Max": "#FFB040"},
            "_SimulationSpace": "World", "_MaxParticles": 40,
            "_Emission": {"Enabled": True, "RateOverTime": 80.0},
            "_Shape": {"Enabled": True, "Kind": "Sphere", "Radius": 0.2},
            "_SizeOverLifetime": {"keys": [[0, 0.45], [0.35, 1.0], [1, 1.6]]},
            "_ColorOverLifetime": {"colors": [["#FFFFFF", 0.0], ["#FF8A2A", 0.45], ["#B0200A", 1.0]],
                                   "alphas": [[1.0, 0.0], [0.9, 0.45], [0.0, 1.0]]},
            "_Rendering": {"Material": {"asset": "Fx/FlamePuff"}}}}]},
    ]}}
emit("content/templates/Bullets/ChargedFireball.json", json.dumps(fireball, indent=1) + "\n")

# Seven level records, one band of ten levels each (the main gun's 60 levels). The damage is per second
# while a fireball stays inside an enemy, and about one and a half fireballs of the stream are inside it at a
# time: an enemy in the stream burns about as fast as under the other ships' main guns at the same level.
# The reach (speed times the time to live) is most of the screen: the stages' waves and bosses are
# fought from the lower half, where the main guns of the other ships are fired from too.
LEVELS = [
    # damage per second, interval, speed, size start and end, sway
    (36, 0.070, 15.0, (0.90, 1.00), 6.0),
    (68, 0.067, 15.5, (1.00, 1.06), 5.6),
    (84, 0.064, 16.0, (1.06, 1.12), 5.2),
    (100, 0.061, 16.5, (1.12, 1.18), 4.8),
    (116, 0.058, 17.0, (1.18, 1.24), 4.4),
    (132, 0.055, 17.5, (1.24, 1.30), 4.0),
    (148, 0.052, 18.0, (1.30, 1.36), 3.6),
]

gun = {"object": {
    "name": "Flamethrower",
    "components": [
        {"type": "Weapon_Flamethrower", "fields": {
            "type": "Flamethrower",
            "m_vSfxPitchMinMax": [0.85, 1.15], "m_vSfxVolumeMinMax": [0.45, 0.7],
            "_WeaponLevels": [{"_Prefab": {"template": "Bullets/ChargedFireball"}, "_Damage": d, "_FireRate": rate,
                               "_Speed": speed, "_MinMaxScale": list(scale), "_Sway": sway}
                              for d, rate, speed, scale, sway in LEVELS]}},
        {"type": "AudioSource", "fields": {"_clip": {"asset": "Flame"}, "_volume": 0.5}},
        {"type": "SfxStage", "fields": {"_PlayOnAwake": False}},
    ]}}
emit("content/templates/PlayerShips/Guns/Flamethrower.json", json.dumps(gun, indent=1) + "\n")
