#!/usr/bin/env python3
"""Builds the boss trophy dialog (Dialogs/DialogMobileBossTrophy), made on demand in every stage: the boss's
name, the beaten boss's own model on a turning stand (one template per stage, Trophy/BossN, from the model of
the boss its stage fights) with the gold sparkle over it, and the share and back buttons. Run from the
repository root; it rewrites the files it names at the end."""
import copy
import itertools
import math

from scenekit import button, prop, quad, ref, text, write
from make_showrooms import model_of, stage_boss_template

W = 5.6
STAGES = range(1, 17)
STAND_SCALE = 1.6
MODEL_WIDTH = 3.9      # the widest a boss may be on the stand, in dialog units
MODEL_HEIGHT = 1.9


def _qmul(a, b):
    aw, ax, ay, az = a
    bw, bx, by, bz = b
    return (aw * bw - ax * bx - ay * by - az * bz, aw * bx + ax * bw + ay * bz - az * by,
            aw * by - ax * bz + ay * bw + az * bx, aw * bz + ax * by - ay * bx + az * bw)


def _euler(r):
    """The engine's turn of Euler angles in degrees: roll about z, then pitch about x, then yaw about y."""
    def axis(deg, i):
        h = math.radians(deg) / 2
        q = [math.cos(h), 0.0, 0.0, 0.0]
        q[1 + i] = math.sin(h)
        return tuple(q)
    return _qmul(_qmul(axis(r[1], 1), axis(r[0], 0)), axis(r[2], 2))


def _turn(q, v):
    w, x, y, z = q
    vq = _qmul(_qmul(q, (0.0, v[0], v[1], v[2])), (w, -x, -y, -z))
    return vq[1:]


# Half sizes of the primitives along x, y, z (the cylinder is 2 tall); a baked mesh counts as a unit box.
HALF = {"Cylinder": (0.5, 1.0, 0.5)}


def extent(o, parent=None, box=None):
    """The box around a model's meshes as the dialog places them: each mesh's corners through its transforms,
    turns included (a part turned on its side counts as turned)."""
    if box is None:
        box = [[1e9] * 3, [-1e9] * 3]
    if parent is None:
        parent = ((0.0, 0.0, 0.0), (1.0, 0.0, 0.0, 0.0), (1.0, 1.0, 1.0))
    ppos, prot, pscale = parent
    s = o.get("scale", [1, 1, 1])
    p = o.get("position", [0, 0, 0])
    offset = _turn(prot, [p[i] * pscale[i] for i in range(3)])
    pos = [ppos[i] + offset[i] for i in range(3)]
    rot = _qmul(prot, _euler(o.get("rotation", [0, 0, 0])))
    # Non-uniform scale under a turn is taken axis by axis, close enough for a box.
    scale = [pscale[i] * s[i] for i in range(3)]
    for c in o.get("components", []):
        if c["type"] != "MeshFilter":
            continue
        half = HALF.get(c.get("fields", {}).get("_primitive"), (0.5, 0.5, 0.5))
        for corner in itertools.product(*[(-h, h) for h in half]):
            w = _turn(rot, [corner[i] * scale[i] for i in range(3)])
            for i in range(3):
                box[0][i] = min(box[0][i], pos[i] + w[i])
                box[1][i] = max(box[1][i], pos[i] + w[i])
    for ch in o.get("children", []):
        extent(ch, (pos, rot, scale), box)
    return box


def on_layer(o, layer):
    o["layer"] = layer
    for ch in o.get("children", []):
        on_layer(ch, layer)
    return o


def trophy_model(stage):
    """The boss, scaled to fit and standing on the stand's top, over the stand."""
    # The model sits on the dialog layer, which the dialog camera draws and the sparkle's camera alone sees.
    boss = on_layer(model_of(stage_boss_template(stage)), "Dialog")
    lo, hi = extent(boss)
    size = [hi[i] - lo[i] for i in range(3)]
    k = min(MODEL_WIDTH / max(size[0], size[2], 1e-3), MODEL_HEIGHT / max(size[1], 1e-3))
    top = 0.52 * STAND_SCALE
    boss["scale"] = [round(k * f, 4) for f in boss.get("scale", [1, 1, 1])]
    boss["position"] = [round(-(lo[0] + hi[0]) / 2 * k, 4), round(top + 0.12 - lo[1] * k, 4), round(-(lo[2] + hi[2]) / 2 * k, 4)]
    boss["name"] = "Boss"
    stand = prop("Stand", "TrophyStand", scale=STAND_SCALE, layer="Dialog")
    return {"object": {"name": f"TrophyBoss{stage}", "layer": "Dialog", "children": [stand, boss]}}


# Sparkle candidates inside one 100-pixel cell: a loose, even scatter.
DELAUNAY = [[round((37 * i) % 97 + 1.5, 1), round((61 * i) % 89 + 5.5, 1)] for i in range(64)]

blinks = {"name": "GoldBlinks", "layer": "GUI", "position": [0, 0, -3], "components": [
    {"type": "ParticleSystem", "fields": {
        "_Duration": 1.0, "_Looping": False, "_PlayOnEnable": False, "_UseUnscaledTime": True,
        "_StartLifetime": {"Min": 0.8, "Max": 1.4}, "_StartSpeed": {"Min": 0.0, "Max": 0.05},
        "_StartSize": {"Min": 0.16, "Max": 0.34}, "_StartColor": {"Min": "#FFFFFF", "Max": "#FFE27A"},
        "_SimulationSpace": "World", "_MaxParticles": 200,
        "_Emission": {"Enabled": True, "RateOverTime": 0.0, "Bursts": []},
        "_SizeOverLifetime": {"keys": [[0, 0.1], [0.3, 1.0], [1, 0.0]]},
        "_ColorOverLifetime": {"colors": [["#FFFFFF", 0.0], ["#FFD21F", 1.0]], "alphas": [[1.0, 0.0], [1.0, 0.6], [0.0, 1.0]]}}},
    {"type": "FakeGoldBlinks2", "id": "blinksC", "fields": {"_Camera": ref("blinkCam", "Camera"), "_Delaunay": DELAUNAY, "_Depth": 3}}]}
# The sparkle looks through a camera like the dialog layer's (which sits 7 units behind this dialog), at the model alone.
blink_camera = {"id": "blinkCam", "name": "BlinkCamera", "layer": "GUI", "position": [0, 0, -7], "components": [
    {"type": "Camera", "fields": {"_orthographic": True, "_orthographicSize": 5, "_nearClip": 1, "_farClip": 101,
                                  "_clearFlags": "SolidColor", "_backgroundColor": "#00000000", "_cullingMask": 64}}]}

share = button("BtnShare_Android", (-1.2, -3.6, -0.1), (2.0, 0.7), label_id="ID_SHARE")
back = button("BtnBack", (1.2, -3.6, -0.1), (2.0, 0.7), label_id="ID_BACK")
buttons = {"id": "trophyButtons", "name": "Buttons", "layer": "GUI", "children": [share, back]}

records = [{"_Stage": s, "BossNormal": f"Trophy/TrophyBoss{s}", "BossHard": f"Trophy/TrophyBoss{s}",
            "BossInsane": f"Trophy/TrophyBoss{s}", "BossNightmare": f"Trophy/TrophyBoss{s}"} for s in STAGES]

trophy = {"object": {
    "name": "DialogMobileBossTrophy", "layer": "Dialog", "position": [0, 0, 7],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True,
                                                                        "_HideOnAction": "ON_AWAKE"}},
                   {"type": "DialogMobileBossTrophy", "fields": {
                       "_DialogInOut": ref("fade"), "_Components": [ref("BtnShare_AndroidC"), ref("BtnBackC")], "_IsModal": True,
                       "bossParent": ref("bossParent"), "BossNameText": ref("trophyName"),
                       "_SharedPathText": ref("trophyPath"), "_ScreenshotRemoval": [ref("trophyButtons")],
                       "_GoldBlinks": ref("blinksC"), "_Bosses": records}}],
    "children": [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
                 {"name": "Sun", "rotation": [40, 25, 0], "components": [{"type": "Light", "fields": {"_intensity": 1.25, "_color": "#FFF0D8"}}]},
                 quad("Glow", (0, -0.3, 0.25), (4.6, 4.4, 1), "Props/Glow"),
                 text("Congratulations", (0, 3.6, 0), 0.1, text_id="ID_TROPHY_TITLE", colour="#F2C14E"),
                 # Above the glow behind the cup, so the name reads on the plain shade.
                 text("BossName", (0, 3.0, 0), 0.09, cid="trophyName"),
                 {"name": "Tilt", "layer": "GUI", "position": [0, -1.1, -2.2], "rotation": [8, 0, 0], "scale": [1.25, 1.25, 1.25], "children": [
                     {"id": "bossParent", "name": "BossParent", "layer": "GUI"}]},
                 text("SharedPath", (0, -2.6, 0), 0.035, cid="trophyPath", colour="#D0D7E2"),
                 blink_camera, blinks, buttons]}}

for s in STAGES:
    write(f"content/templates/Trophy/TrophyBoss{s}.json", trophy_model(s))
write("content/templates/Dialogs/DialogMobileBossTrophy.json", trophy)
