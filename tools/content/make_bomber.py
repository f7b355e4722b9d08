#!/usr/bin/env python3
"""Builds the bomber mini-game scene "BomberMiniGame", its unit templates and paths. Run from the
repository root; it rewrites the files it makes."""
import json
import math

from scenekit import emit

def mesh(name, pos, scale, material, primitive="Cube", rot=(0, 0, 0), oid=None, active=True):
    o = {"name": name, "position": list(pos), "rotation": list(rot), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"_primitive": primitive}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    if oid:
        o["id"] = oid
    if not active:
        o["active"] = False
    return o

def text(name, pos, value, size, colour, anchor="MiddleCenter", oid=None, text_id=None, box=None):
    """A text mesh. With `text_id` it shows that text of the table in the player's language, shrunk to stay inside
    `box` (width, height) and never above `size`; without one the code writes it, in the language's font."""
    loc = ({"type": "LocalizationTextMesh", "fields": {"_TextID": text_id, "_MaxCharacterSize": size, "_MaxSize": [box[0], box[1], 0]}}
           if text_id else {"type": "LocalizationTextMeshNoResize", "fields": {"_TextID": "", "UpdateTextOnLanguageChange": False}})
    o = {"name": name, "position": list(pos),
         "components": [{"type": "TextMesh", "fields": {"_text": value, "_anchor": anchor, "_alignment": "Center",
                                                         "_characterSize": size, "_color": colour}}, loc]}
    if oid:
        o["id"] = oid
    return o

def save(path, data):
    emit(path, json.dumps(data, indent=1) + "\n")

# Paths: columns drive toward the bomber; the convoy weaves across the road.
save("content/trajectories/Bomber/Column.json", [0, 0, 0, 0, 0, -40])
save("content/trajectories/Bomber/Weave.json", [0, 0, 0, -3, 0, -10, 3, 0, -20, -3, 0, -30, 0, 0, -40])

def unit(name, cannons, life, body_material, scale):
    children = [{"id": "u_model", "name": "Model", "children": [
        mesh("Hull", (0, 0.4, 0), scale, body_material),
        mesh("Turret", (0, 0.4 + scale[1] / 2 + 0.15, 0), (scale[0] * 0.5, 0.3, scale[2] * 0.4), "EnemyDark")]},
        {"id": "u_wreck", "name": "Wreck", "active": False, "children": [
            mesh("Burnt", (0, 0.25, 0), (scale[0], 0.5, scale[2]), "EnemyDark")]}]
    for i in range(cannons):
        x = (i - (cannons - 1) / 2) * 0.6
        children.append({"name": f"Cannon{i}", "position": [x, 1.0, 0.3],
                         "components": [{"type": "BomberEnemyCannon", "fields": {
                             "_BulletPrefab": {"template": "Bomber/Bullet"}, "_AttackRangeMin": 5.0,
                             "_AttackRangeMax": 11.0, "_ShootSpeed": 2.0}}],
                         "children": [mesh("Barrel", (0, 0, 0.3), (0.12, 0.12, 0.6), "TurretBarrel")]})
    return {"object": {"name": name, "layer": "Enemy_IgnorePlayer", "components": [
        {"type": "BomberFollowWave"},
        {"type": "BomberEnemy", "fields": {"_onDestroyFx": {"template": "Effects/Explosion"},
                                           "_Model": {"ref": "u_model"}, "_Wreck": {"ref": "u_wreck"}, "_Life": life}},
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "SphereCollider", "fields": {"_Radius": 0.9, "_IsTrigger": True}}],
        "children": children}}

save("content/templates/Bomber/Truck.json", unit("Truck", 1, 10.0, "EnemyHull", (0.9, 0.6, 1.6)))
save("content/templates/Bomber/ArmouredCar.json", unit("ArmouredCar", 2, 16.0, "GunshipArmor", (1.1, 0.7, 1.8)))
save("content/templates/Bomber/GoldWagon.json", unit("GoldWagon", 0, 12.0, "GoldWagon", (0.8, 0.5, 1.3)))
save("content/templates/Bomber/Bullet.json", {"object": {"name": "BomberBullet", "components": [
    {"type": "BomberEnemyBullet", "fields": {"_Acceleration": 18.0, "_MaxSpeed": 9.0}}],
    "children": [mesh("Tracer", (0, 0, 0), (0.15, 0.15, 0.15), "EnemyBullet", primitive="Icosphere")]}})
save("content/templates/Bomber/PointsPopup.json", {"object": {"name": "BomberPointsPopup", "components": [
    {"type": "Popup", "fields": {"LifeTime": 1.2}}], "children": [
    {"name": "Label", "rotation": [30, 0, 0], "components": [
        {"type": "TextMesh", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center",
                                         "_characterSize": 0.16, "_color": "#F5C542"}}]}]}})

def ground_material(key, size):
    """Stage 1's ground material for a piece `size` (x, z) world units large. The stages merge their ground and map
    the atlas square from where it lies; these pieces are drawn as they are, over their own 0..1 coordinates, so the
    material's repeat per unit is multiplied by the piece's size (else one square stretches along the whole road)."""
    with open(f"content/materials/Stage1{key}.json", encoding="utf-8") as f:
        m = json.load(f)
    per_unit = m["textureScale"]
    m["textureScale"] = [round(per_unit[0] * size[0], 6), round(per_unit[1] * size[1], 6)]
    name = f"Bomber/{key}"
    emit(f"content/materials/{name}.json", json.dumps(m) + "\n")
    return name


FIELD_MATS = [ground_material("GrassA", (40, 30)), ground_material("GrassB", (40, 30))]  # a Plane is 10 x 10 units
ROAD_MAT = ground_material("Road", (3, 30))

ground = []
for i in range(14):
    z = i * 30
    ground.append(mesh(f"Field_{i}", (0, 0, z + 15), (4.0, 1, 3.0), FIELD_MATS[i % 2], primitive="Plane"))
    ground.append(mesh(f"Road_{i}", (0, 0.01, z + 15), (3.0, 0.02, 30), ROAD_MAT))
    for k, x in enumerate((-5.5, 5, -7, 6.5)):
        ground.append({"template": "Scenery/Tree" if k % 2 == 0 else "Scenery/Rock",
                       "overrides": {"name": f"Side_{i}_{k}", "position": [x, 0, z + 5 + k * 6]}})
ground.append({"name": "GroundCollider", "position": [0, -0.1, 200],
               "components": [{"type": "BoxCollider", "fields": {"_Size": [60, 0.2, 460]}}]})

def wave(name, pos, template, count, spacing, speed, path, main=False):
    return {"id": "mainwave" if main else None, "name": name, "position": list(pos), "components": [{"type": "BomberWave", "fields": {
        "EnemyPrefab": {"template": template}, "Trajectory": {"asset": path}, "EnemiesNo": count,
        "SpawnTime": spacing, "_EnemySpeed": speed, "_SpawnDisance": 34.0}}]}

def gold_train():
    """A train of gold wagons on its own track: it crosses the road on a bend, not along a trajectory file."""
    track = [[-9, 0, 0], [-4, 0, -3], [0, 0, -4], [4, 0, -6], [9, 0, -10]]
    rails = [mesh(f"Rail_{i}", ((a[0] + b[0]) / 2, 0.03, (a[2] + b[2]) / 2), (0.5, 0.05, ((b[0] - a[0]) ** 2 + (b[2] - a[2]) ** 2) ** 0.5),
                  "EnemyDark", rot=(0, math.degrees(math.atan2(b[0] - a[0], b[2] - a[2])), 0))
             for i, (a, b) in enumerate(zip(track, track[1:]))]
    return {"name": "GoldTrain", "position": [0, 0, 58], "components": [
        {"type": "BomberWave", "fields": {"EnemyPrefab": {"template": "Bomber/GoldWagon"}, "EnemiesNo": 4, "SpawnTime": 1.1,
                                          "_EnemySpeed": 1.6, "_SpawnDisance": 34.0}},
        {"type": "BomberGoldTrain", "fields": {"_TrainTrackPoints": track}}], "children": rails}


waves = [
    wave("MainConvoy", (0, 0, 40), "Bomber/Truck", 6, 1.6, 1.2, "Bomber/Column", main=True),
    wave("Escort_A", (-2.5, 0, 80), "Bomber/ArmouredCar", 3, 2.0, 1.0, "Bomber/Weave"),
    wave("Column_B", (1.5, 0, 130), "Bomber/Truck", 4, 1.5, 1.3, "Bomber/Column"),
    wave("Escort_C", (2.5, 0, 190), "Bomber/ArmouredCar", 4, 1.8, 1.0, "Bomber/Weave"),
    wave("Column_D", (-1.5, 0, 250), "Bomber/Truck", 5, 1.4, 1.4, "Bomber/Column"),
]
waves.append(gold_train())
for w in waves:
    if w.get("id", "") is None:
        del w["id"]

cam_fov_dist = 3.0


def skin_button(name, pos, face_id, pressed_id, size=(0.6, 0.25)):
    """The menus' button face and its pressed face (shown while the button is held), nine-sliced so the corners stay round."""
    def face(suffix, material, oid, active):
        o = mesh(name + suffix, pos, (size[0], size[1], 1), material, primitive="Quad", oid=oid, active=active)
        o["components"].append({"type": "SlicedQuad", "fields": {"_border": 0.06, "_textureBorder": 0.31}})
        return o
    return [face("", "Dialogs/ButtonFace", face_id, True), face("Pressed", "Dialogs/ButtonPressed", pressed_id, False)]


def heat_gauge(pos, size):
    """The cannon's heat: the skin's bar as its frame and, inside it, a fill of the same bar that the player script
    stretches from the left by the cannon's temperature (its root "guntemp" is scaled along x)."""
    w, h = size
    inner = (w - 0.04, h - 0.035)
    frame = mesh("Frame", (0, 0, 0.01), (w, h, 1), "Dialogs/Track", primitive="Quad")
    frame["components"].append({"type": "SlicedQuad", "fields": {"_border": round(h * 0.5, 3), "_textureBorder": 0.5}})
    fill = mesh("Heat", (inner[0] / 2, 0, 0), (inner[0], inner[1], 1), "Bomber/HeatFill", primitive="Quad")
    fill["components"].append({"type": "SlicedQuad", "fields": {"_border": round(inner[1] * 0.5, 3), "_textureBorder": 0.5}})
    return {"name": "HeatGauge", "position": list(pos), "children": [
        frame, {"id": "guntemp", "name": "GunTemperature", "position": [-inner[0] / 2, 0, 0], "children": [fill]}]}


emit("content/materials/Bomber/HeatFill.json",
     json.dumps({"shader": "Unlit/Transparent", "color": "#FF8A2AFF", "texture": "Ui/Bar", "textureWrap": "Clamp"}) + "\n")

BUTTON_LABEL_BOX = (0.48, 0.17)
# The counters along the top read in the language's direction: in Arabic the score stands on the right and the wave's
# count on the left, and the convoy's life bar drains towards the right.
def panel(name, pos, size, material):
    """The skin's panel frame behind a group of texts, nine-sliced so its corners stay round."""
    o = mesh(name, pos, (size[0], size[1], 1), material, primitive="Quad")
    o["components"].append({"type": "SlicedQuad", "fields": {"_border": 0.08, "_textureBorder": 0.3}})
    return o


top_row = {"name": "TopRow", "components": [{"type": "ReadingDirectionMirror"}], "children": [
    # The HUD's counter backing: the counters read over any ground, as the stages' counters do.
    panel("Backing", (0, 1.45, cam_fov_dist + 0.1), (1.84, 0.36), "Hud/CounterPanel"),
    text("Score", (-0.8, 1.55, cam_fov_dist), "00000000", 0.035, "#F5C542", "UpperLeft", oid="points"),
    text("WaveLife", (0.8, 1.55, cam_fov_dist), "0/0", 0.035, "#FFFFFF", "UpperRight", oid="wavelife"),
    mesh("LifeBack", (0, 1.35, cam_fov_dist + 0.08), (1.64, 0.07, 0.01), "EnemyDark"),
    {"id": "lifebar", "name": "LifeBar", "position": [-0.8, 1.35, cam_fov_dist], "children": [
        mesh("Fill", (0.8, 0, 0), (1.6, 0.05, 0.01), "HealthBar")]}]}
hud = {"id": "hud", "name": "HUDPage", "children": [
    top_row,
    heat_gauge((0.55, -1.255, cam_fov_dist + 0.02), (0.6, 0.1)),
    *skin_button("BombButton", (-0.55, -1.45, cam_fov_dist + 0.02), "bombface", "bombpressed"),
    text("BombLabel", (-0.55, -1.45, cam_fov_dist), "BOMB", 0.03, "#FFFFFF", text_id="ID_BOMBER_BOMB", box=BUTTON_LABEL_BOX),
    *skin_button("FireButton", (0.55, -1.45, cam_fov_dist + 0.02), "fireface", "firepressed"),
    text("FireLabel", (0.55, -1.45, cam_fov_dist), "FIRE", 0.03, "#FFFFFF", text_id="ID_BOMBER_FIRE", box=BUTTON_LABEL_BOX),
    text("Hint", (0, -1.12, cam_fov_dist), "drag to steer", 0.022, "#DDDDDD", text_id="ID_BOMBER_HINT", box=(1.5, 0.12))]}
won = {"id": "won", "name": "GameWonPage", "active": False, "children": [
    panel("Panel", (0, 0.3, cam_fov_dist + 0.05), (1.9, 0.5), "Dialogs/PanelSolid"),
    text("Title", (0, 0.3, cam_fov_dist), "CONVOY DESTROYED", 0.05, "#F5C542", text_id="ID_BOMBER_WON", box=(1.7, 0.3))]}
over = {"id": "over", "name": "GameOverPage", "active": False, "children": [
    panel("Panel", (0, 0.3, cam_fov_dist + 0.05), (1.9, 0.5), "Dialogs/PanelSolid"),
    text("Title", (0, 0.3, cam_fov_dist), "BOMBER DOWN", 0.05, "#FF5040", text_id="ID_BOMBER_LOST", box=(1.7, 0.3))]}

bomb_template = {"id": "bombtpl", "name": "Bomb", "position": [0, -0.45, 0], "components": [
    {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
    {"type": "SphereCollider", "fields": {"_Radius": 0.25, "_IsTrigger": True}},
    {"type": "BomberBomb", "fields": {"_ExplosionFX": {"template": "Effects/ExplosionBig"}, "_HitPower": 10.0}},
    {"type": "BomberBombFall"}], "children": [
    mesh("Casing", (0, 0, 0), (0.22, 0.22, 0.6), "EnemyDark", primitive="Cylinder", rot=(90, 0, 0))]}
shell_template = {"id": "shelltpl", "name": "Shell", "position": [0, -0.2, 0.6], "components": [
    {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
    {"type": "SphereCollider", "fields": {"_Radius": 0.2, "_IsTrigger": True}},
    {"type": "BomberShell", "fields": {"_ExplosionFX": {"template": "Effects/HitSpark"}, "_Speed": 1.6,
                                       "_TargetPosition": [0, -5, 9], "_HitPower": 3.0}}], "children": [
    mesh("Tracer", (0, 0, 0), (0.14, 0.14, 0.14), "PlayerBullet", primitive="Icosphere")]}

bomber = {"id": "bomber", "name": "Bomber", "scale": [0.6, 0.6, 0.6], "components": [
    {"type": "BomberPlayer", "fields": {"_BombPrefab": {"ref": "bombtpl"}, "_ShellPrefab": {"ref": "shelltpl"},
                                        "_CameraMoveRoot": {"ref": "shift"}, "_BombReloadTime": 1.0, "_ShellReloadTime": 0.15,
                                        "_ShellHeatingTime": 3.0, "_ShellCoolingTime": 1.0, "_GunTemperature": {"ref": "guntemp"}}}],
    "children": [
        mesh("Fuselage", (0, 0, 0), (0.5, 0.45, 2.4), "PlayerShipBody"),
        mesh("Wing", (0, 0.05, 0.1), (4.2, 0.08, 0.7), "PlayerShipWing"),
        mesh("Tail", (0, 0.1, -1.1), (1.4, 0.06, 0.4), "PlayerShipWing"),
        mesh("Cockpit", (0, 0.25, 0.7), (0.35, 0.2, 0.5), "PlayerShipCockpit"),
        mesh("EngineL", (-1.1, -0.05, 0.3), (0.3, 0.3, 0.8), "PlayerShipEngine"),
        mesh("EngineR", (1.1, -0.05, 0.3), (0.3, 0.3, 0.8), "PlayerShipEngine"),
        bomb_template, shell_template]}

scene = {"objects": [
    # The texts' language and fonts (the mini-game may be the first scene of a run).
    {"template": "Singletons/LocalizationManager"},
    {"name": "BomberGame", "components": [
        {"type": "BomberGUI", "fields": {"_HUDPage": {"ref": "hud"}, "_GameWonPage": {"ref": "won"}, "_GameOverPage": {"ref": "over"}}},
        {"type": "BomberGame", "fields": {"_Camera": {"ref": "cam"}, "_CameraMoveRoot": {"ref": "rig"}, "_CameraRoot": {"ref": "camroot"},
                                          "_CameraSpeed": 2.5, "_PointsPopupPrefab": {"template": "Bomber/PointsPopup"},
                                          "_LifeBar": {"ref": "lifebar"}, "_Points": {"ref": "points", "component": "TextMesh"},
                                          "_WaveLife": {"ref": "wavelife", "component": "TextMesh"},
                                          "_MainWave": {"ref": "mainwave", "component": "BomberWave"}, "_GUI": {"ref": "gui_holder", "component": "BomberGUI"}}},
        {"type": "BomberControls", "fields": {"_Player": {"ref": "bomber", "component": "BomberPlayer"},
                                              "_BombFace": {"ref": "bombface"}, "_BombPressedFace": {"ref": "bombpressed"},
                                              "_FireFace": {"ref": "fireface"}, "_FirePressedFace": {"ref": "firepressed"}}}], "id": "gui_holder"},
    {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "fields": {"_intensity": 1.0}}]},
    {"id": "rig", "name": "Rig", "children": [
        {"id": "shift", "name": "Shift", "position": [0, 5, 0], "children": [
            {"id": "camroot", "name": "CameraRoot", "position": [0, 5, -9], "children": [
                {"id": "cam", "name": "Main Camera", "tag": "MainCamera", "rotation": [42, 0, 0], "components": [
                    {"type": "Camera", "fields": {"_backgroundColor": "#7FA9D9", "_fieldOfView": 60, "_nearClip": 0.3, "_farClip": 140}},
                    {"type": "AudioListener"}], "children": [hud, won, over]}]},
            bomber]}]},
    {"name": "Ground", "children": ground},
    {"name": "Waves", "children": waves}]}
save("content/scenes/BomberMiniGame.json", scene)
