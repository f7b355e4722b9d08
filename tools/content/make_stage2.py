#!/usr/bin/env python3
"""Builds the spider walker template and the Stage_2 scene (Stage_1's map and waves with the stage's set
pieces along it). Run from the repository root; it rewrites the two files. `--check` writes nothing and exits 1
when either differs from what it would write (CI runs it so)."""
import copy
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import stagemap  # noqa: E402

CHECK = "--check" in sys.argv
_stale = []


def emit(path, data, indent=1):
    text = json.dumps(data, indent=indent) + "\n"
    if CHECK:
        try:
            with open(path) as f:
                if f.read() == text:
                    return
        except FileNotFoundError:
            pass
        _stale.append(path)
        return
    with open(path, "w") as f:
        f.write(text)


def cube(name, pos, scale, material, rot=(0, 0, 0), oid=None):
    o = {"name": name, "position": list(pos), "rotation": list(rot), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"_primitive": "Cube"}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    if oid:
        o["id"] = oid
    return o

SEG = 1.5
legs = []
feet = []
rests = []
renderers = ["w_body", "w_head"]
for i, (sx, sz) in enumerate([(-1, 1), (1, 1), (1, -1), (-1, -1)]):
    hip = (0.9 * sx, 1.6, 0.9 * sz)
    rest = (2.4 * sx, 0.0, 1.9 * sz)
    rests.append({"id": f"w_rest{i}", "name": f"Rest{i}", "position": list(rest)})
    feet.append({"id": f"w_foot{i}", "name": f"Foot{i}", "position": list(rest),
                 "components": [{"type": "IKTargetJump", "fields": {
                     "_Target": {"ref": f"w_rest{i}"}, "_MinDistance": 0.6,
                     "_UpCurve": {"keys": [[0, 0, 0, 0], [0.5, 0.8, 0, 0], [1, 0, 0, 0]]}}}],
                 "children": [cube("Pad", (0, 0.1, 0), (0.45, 0.2, 0.45), "EnemyDark")]})
    legs.append({"name": f"Hip{i}", "position": list(hip),
                 "components": [{"type": "HingeIKXZ", "fields": {
                     "_Segment1": {"ref": f"w_seg1_{i}"}, "_Segment2": {"ref": f"w_seg2_{i}"},
                     "_Target": {"ref": f"w_foot{i}"}, "_SegmentLength": SEG, "_Mirror": sx * sz < 0}}],
                 "children": [{"id": f"w_seg1_{i}", "name": "Upper", "children": [
                     cube("UpperMesh", (0, 0, SEG / 2), (0.28, 0.28, SEG), "GunshipArmor", oid=f"w_up{i}"),
                     {"id": f"w_seg2_{i}", "name": "Lower", "position": [0, 0, SEG], "children": [
                         cube("LowerMesh", (0, 0, SEG / 2), (0.2, 0.2, SEG), "EnemyDark", oid=f"w_lo{i}")]}]}]})
    renderers += [f"w_up{i}", f"w_lo{i}"]

walker = {"object": {
    "name": "SpiderWalker", "layer": "Enemy",
    "components": [
        {"type": "Enemy", "fields": {
            "Model": {"ref": "w_model"}, "health": 900.0, "damage": 0.5, "points": 1500,
            "bonusStarsNo": 10, "bonusStarsSpread": 2.0, "Speed": 0.5,
            "onDestroyFx": {"template": "Effects/ExplosionBig"}, "cameraShakeType": "Big",
            "_ShowHealthBar": True, "_HealthBarOffset": [0, -0.8, 0]}},
        {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
        {"type": "SphereCollider", "fields": {"_Radius": 1.6, "_IsTrigger": True}},
        {"type": "ArachnotronControl", "fields": {
            "_Targets": {"ref": "w_targets"}, "_ShiftFactor": 40.0,
            "_LimbEffectors": [{"ref": f"w_foot{i}", "component": "IKTargetJump"} for i in (0, 2, 1, 3)],
            "_EffectorJumpInterval": 0.3, "_EffectorJumpSpeed": 3.5}},
        {"type": "FlashHit", "fields": {
            "target_renderers": [{"ref": r, "component": "MeshRenderer"} for r in renderers],
            "_OverrideColor": True, "_TargetColor": [1.0, 0.9, 0.8, 0.0], "_FadeColor": [1.0, 0.55, 0.15, 0.0]}}],
    "children": [
        {"id": "w_model", "name": "Model", "children": [
            cube("Body", (0, 1.7, 0), (1.9, 0.7, 2.2), "GunshipHull", oid="w_body"),
            # An armoured head with a glowing visor slit across its front.
            cube("Head", (0, 2.15, 0.7), (1.0, 0.45, 0.9), "GunshipArmor", oid="w_head"),
            cube("Visor", (0, 2.2, 1.16), (0.8, 0.12, 0.04), "GunshipGlow")]},
        {"id": "w_targets", "name": "Targets", "children": rests},
    ] + legs + feet}}

emit("content/templates/Enemies/SpiderWalker.json", walker)

base = json.load(open("content/scenes/Stage_1.json"))
stage = copy.deepcopy(base)
# Stage 2's own ground and waves, on the home biome's grass and roads in a late-summer look of its own.
stagemap.lay_terrain(stage, 2, "Home", base)
stagemap.wear_look(stage, "HomeHarvest", stagemap.HOME_HARVEST)
stagemap.write_waves(stage, 2)
objs = stage["objects"]
# Stage 2's own boss, a machine the stage tool builds: it steps from side to side between hovers.
boss = next(o for o in next(o for o in objs if o.get("name") == "Wave")["children"] if o.get("id") == "boss")
boss["components"][0]["fields"].update({"_EnemyPrefabPath": "Enemies/Bosses/Boss2", "trajectoryWrapMode": "RandomBossTrajectory"})
boss["components"].append({"type": "SpawnModyfikatorBoss", "fields": {"Speed": 1.6, "MocSkrecania": 1.0, "Skrecaj": False,
                                                                      "DodatkoweTrajektorieRuchu": [{"asset": "Stage1/BossHover"}, {"asset": "Formations/BossCrabStep"}]}})
ground = next(o for o in objs if o.get("name") == "GroundUnits")
# The walkers come from the top of the screen well after the landing, each announced a few seconds ahead: the
# screen flashes the alarm three times with a beep, and hazard stripes are painted across the way it walks.
WALKERS = [(1.5, 62.0), (-2.5, 150.0)]
# Hazard stripes are road paint: warning amber, lit like the ground they are painted on.
emit("content/materials/Fx/HazardPaint.json", {"shader": "Lit/Flat", "color": "#F2B21E"}, indent=None)
for i, (x, z) in enumerate(WALKERS):
    ground["children"].append({"name": f"W{60 + i}_SpiderWalker", "position": [x, 0, z], "components": [{"type": "Wave", "fields": {
        "_EnemyPrefabPath": "Enemies/SpiderWalker", "EnemiesNo": 1, "SpawnTime": 0.0, "SpawnDistance": 26.0,
        "_TrajectoryPath": "Stage1/GroundCrawl", "PrzyklejonaDoEkranu": False, "trajectoryWrapMode": "DestroyUnit", "points": 1500}}]})
    stripes = [cube(f"Stripe{j}", (x - 2.4 + 1.2 * j, 0.03, z - 3.0), (0.5, 0.02, 2.2), "Fx/HazardPaint", rot=(0, 35, 0), oid=f"walker_stripe{i}_{j}")
               for j in range(5)]
    ground["children"].append({"name": f"WalkerWarning{i + 1}", "position": [0, 0, z - 34.0], "components": [
        {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": f"walker_alarm{i}"}]}},
        {"type": "KVT_Note", "fields": {"_Type": "WARNING", "_Text": (
            "The walker's alarm: it goes off 34 units before the walker's wave, which spawns its walker 26 units ahead; "
            "move the two together.")}}], "children": [
        {"id": f"walker_alarm{i}", "name": "Alarm", "active": False, "components": [
            {"type": "AudioSource", "id": f"walker_beep{i}", "fields": {"_clip": {"asset": "Beep"}, "_playOnEnable": True}},
            # The stripes across the walker's way blink with the alarm, then stay.
            {"type": "BlinkGameObjects", "fields": {"_NumBlinks": 6, "_TimeBtwBlink": 0.25,
                                                    "_GameObjects": [{"ref": f"walker_stripe{i}_{j}"} for j in range(5)]}},
            {"type": "KVT_FxSequencer", "fields": {"_Actions": [
                {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "maincam"}, "_Message": "AlarmFlash"},
                {"_ActionType": "SendMessage", "_Time": 0.8, "_TargetObject": {"ref": "maincam"}, "_Message": "AlarmFlash", "_Loops": 2}]}}]}]})
    ground["children"].append({"name": f"WalkerPath{i + 1}", "position": [0, 0, 0], "layer": "FX", "children": stripes})
# The time bomb: in its last ten seconds it beeps and the screen flashes once a second; at zero the bomb goes
# off over the whole screen with the biggest shake. The stage's music plays on over the beeps and the blast (the lost
# stage's own ending takes it): a silent last stretch would fall just where the fight is tensest.
objs.append({"name": "SetPieces", "children": [
    {"name": "TimeBomb", "components": [
        {"type": "AudioSource", "fields": {"_clip": {"asset": "Beep"}}},
        {"type": "TimeBomb", "fields": {
            "_DetonationTime": 205.0, "_AlarmTime": 10.0, "_MusicFadeOutTime": -1.0, "_MusicFadeOutLength": 4.0,
            "_AlarmSequence": {"ref": "bomb_alarm"}, "_DetonationSequence": {"ref": "bomb_detonation"}}}],
     "children": [
        {"id": "bomb_alarm", "name": "AlarmSequence", "active": False, "components": [{"type": "KVT_FxSequencer", "fields": {"_Actions": [
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "maincam"}, "_Message": "AlarmFlash"},
            {"_ActionType": "SendMessage", "_Time": 1.0, "_TargetObject": {"ref": "maincam"}, "_Message": "AlarmFlash", "_Loops": 8}]}}]},
        {"id": "bomb_detonation", "name": "DetonationSequence", "active": False, "components": [{"type": "KVT_FxSequencer", "fields": {"_Actions": [
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "maincam"}, "_Message": "EnemyNukeBlast"},
            {"_ActionType": "SendMessage", "_Time": 0.0, "_TargetObject": {"ref": "maincam"}, "_Message": "CallHugeShake"},
            {"_ActionType": "ObjectActivation", "_Time": 0.1, "_TargetObject": {"ref": "bomb_blast"}, "_ActivationType": 0}]}}]}]}]})
# What the detonation does: a blast riding with the camera that burns every ship on the screen for a second and a
# half, far past what any shield holds: a bomb that runs out loses the stage.
rig = next(o for o in objs if o.get("name") == "CameraRig")
pivot = next(c for c in rig["children"] if c.get("id") == "pivot")
pivot.setdefault("children", []).append({"id": "bomb_blast", "name": "BombBlast", "active": False, "components": [
    {"type": "Rigidbody", "fields": {"_IsKinematic": True, "_UseGravity": False}},
    {"type": "BoxCollider", "fields": {"_Size": [40.0, 12.0, 40.0], "_IsTrigger": True}},
    {"type": "ConstantLaserDamage", "fields": {"_Damage": 60.0, "_EnergyShieldPenetration": 1.0, "_EatShield": True}},
    {"type": "MrSelfdestruct2", "fields": {"destroyOnStart": True, "disableOnly": True, "KillDelay": 1.5}}]})

# The laser raptors: three raptors circle over the map, break away to perches above a group of turrets, burn
# them with lasers and fly off ahead. A scroll trigger lets them out once the camera has come near their
# turrets: it switches on a cue whose sequence sends the director its message.
def path(pid, name, nodes):
    return {"id": pid, "name": name, "components": [{"type": "KVT_RNS", "fields": {"_DrawPath": False, "_DrawNodes": False}}],
            "children": [{"name": f"Node{i}", "position": list(n)} for i, n in enumerate(nodes)]}

RAPTOR_Z = 64.0
paths = []
raptor_objs = []
raptor_data = []
turrets = []
laser_ends = []
for i, (cx, perch, turret, leave) in enumerate([
        (-2.5, (-2.8, 2.6, 79.0), (-2.6, 0.0, 84.0), (-6.0, 6.0, 112.0)),
        (0.0, (0.3, 3.2, 77.0), (0.4, 0.0, 87.0), (0.0, 7.0, 118.0)),
        (2.5, (3.0, 2.6, 79.0), (3.1, 0.0, 83.0), (6.0, 6.0, 112.0))]):
    loop = [(cx + 1.2 * math.sin(a * math.pi / 4), 1.8, RAPTOR_Z + 1.2 * math.cos(a * math.pi / 4)) for a in range(9)]
    paths.append(path(f"r_play{i}", f"Play{i}", loop))
    start = loop[0]
    paths.append(path(f"r_escape{i}", f"Escape{i}", [start, ((start[0] + perch[0]) / 2, 2.4, (start[2] + perch[2]) / 2), perch]))
    paths.append(path(f"r_final{i}", f"Final{i}", [perch, (perch[0], perch[1] + 1.5, perch[2] + 10.0), leave]))
    raptor_objs.append({"id": f"r_raptor{i}", "name": f"Raptor{i}", "position": list(start),
                        "components": [{"type": "KVT_RNSRider", "fields": {
                            "_Spline": {"ref": f"r_play{i}", "component": "KVT_RNS"}, "_Speed": 0.45 + 0.05 * i,
                            "_PlayOnStart": True, "_LookAlongPath": True,
                            "_PositionCurve": {"keys": [[0, 0, 1, 1], [1, 1, 1, 1]], "post": "Loop"}}}],
                        "children": [
                            cube("Body", (0, 0, 0), (0.35, 0.3, 1.0), "GunshipArmor"),
                            cube("Wings", (0, 0, -0.1), (1.3, 0.08, 0.4), "EnemyDark"),
                            cube("Eye", (0, 0.05, 0.5), (0.2, 0.15, 0.2), "GunshipGlow")]})
    raptor_data.append({"_Name": f"Raptor{i}", "_Engine": {"ref": f"r_raptor{i}", "component": "KVT_RNSRider"},
                        "_EscapePaths": [{"_Path": {"ref": f"r_escape{i}", "component": "KVT_RNS"},
                                          "_Range": [0.05, 0.95], "_Speed": 0.5}],
                        "_FinalPath": {"ref": f"r_final{i}", "component": "KVT_RNS"}, "_FinalSpeed": 0.35,
                        "_LaserStickers": [{"ref": f"r_end{i}", "component": "StickToTarget"}]})
    laser_ends.append({"id": f"r_end{i}", "name": f"LaserEnd{i}", "position": list(turret),
                       "components": [{"type": "StickToTarget", "fields": {"_Smooth": True, "_SmoothTime": 0.12}}]})
    turrets.append({"id": f"r_turret{i}", "template": "Enemies/Turret", "overrides": {"position": list(turret)}})

# While they burn, each raptor's beam sweeps from the raptor to its laser end, which follows the turret it burns.
beams = [{"id": f"r_beam{i}", "name": f"Beam{i}", "layer": "FX", "components": [
    {"type": "MeshFilter"},
    {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "ThinLaserCore"}]}},
    {"type": "LaserTracker", "fields": {"_Origin": {"ref": f"r_raptor{i}"}, "_Target": {"ref": f"r_end{i}"},
                                        "_MeshFilter": {"ref": f"r_beam{i}", "component": "MeshFilter"}, "_Steps": 8}}]}
         for i in range(len(turrets))]


def flat(name, pos, size, material):
    """A quad lying on the ground, facing up."""
    return {"name": name, "position": list(pos), "rotation": [90, 0, 0], "scale": [size, size, 1],
            "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                           {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}


# Where a beam holds on a turret the ground scorches black around a soft spot of metal glowing white-hot orange.
emit("content/materials/Fx/LaserScorch.json", {"shader": "FX/BlobShadow", "color": "#120604C8"}, indent=None)
emit("content/materials/Fx/LaserBurn.json", {"shader": "FX/BlobShadow", "color": "#FF7A1AB0"}, indent=None)
hell = {"id": "r_hell", "name": "LaserHell", "active": False, "children": [
    {"name": f"Burn{i}", "position": [t["overrides"]["position"][0], 0.05, t["overrides"]["position"][2]], "children": [
        flat("Scorch", (0, 0, 0), 2.4, "Fx/LaserScorch"), flat("Glow", (0, 0.02, 0), 1.3, "Fx/LaserBurn")]}
    for i, t in enumerate(turrets)] + beams}


def laser_hums(n):
    """Each raptor's laser hums while it burns (it starts with the lasers); the director fades the hums down as
    the raptors leave, and a game over or a quit fades them out."""
    return [{"id": f"r_hum{i}", "name": f"LaserHum{i}", "components": [
        {"type": "AudioSource", "fields": {"_clip": {"asset": "Laser"}, "_volume": 0.3, "_loop": True, "_playOnEnable": True}},
        {"type": "SfxFade", "fields": {"_GenerateFadeoutCurve": True}}]} for i in range(n)]


hell["children"] += laser_hums(len(turrets))
RAPTORS_CUE_Z = 44.0
objs.append({"id": "r_director", "name": "LaserRaptors", "components": [{"type": "LaserRaptorsDirector", "fields": {
    "_Enemies": [{"ref": f"r_turret{i}", "component": "EnemyCannon"} for i in range(3)],
    "_Raptors": raptor_data, "_LaserDamage": 15.0, "_LaserHellObject": {"ref": "r_hell"},
    "_LaserSoundFades": [{"ref": f"r_hum{i}", "component": "SfxFade"} for i in range(len(turrets))]}}],
    "children": paths + raptor_objs + turrets + laser_ends + [hell]})
objs.append({"name": "RaptorsTrigger", "position": [0, 0, RAPTORS_CUE_Z], "components": [
    {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "r_cue"}]}}], "children": [
    {"id": "r_cue", "name": "RaptorsCue", "active": False, "components": [{"type": "KVT_FxSequencer", "fields": {"_Actions": [
        {"_ActionType": "SendMessage", "_TargetObject": {"ref": "r_director"}, "_Message": "LetTheRaptorsOut"}]}}]}]})

# The vault: it stands on the map past the raptors' turrets until a scroll trigger tears it loose and flings
# it, spinning, at the camera, which takes a big shake as it goes by.
VAULT_CUE_Z = 96.0
objs.append({"id": "v_vault_root", "name": "AtomicVault", "components": [{"type": "AtomicVaultIsComingAtYou", "fields": {
    "_VaultPivot": {"ref": "v_vault"}, "_Target": {"ref": "v_target"}, "_LinearSpeed": 0.8, "_MinScreenY": 0.3,
    "_ShakeDelay": 0.9, "_SoundDelay": 0.2, "_AngularSpeed": [120, 260, 45], "_TargetOffset": [0, -4.5, 4.5],
    "_PositionCurve": {"keys": [[0, 0, 0, 0], [1, 1, 2, 2]]}}}],
    "children": [
        {"id": "v_vault", "name": "Vault", "position": [1.0, 0.9, 110.0], "children": [
            cube("Shell", (0, 0, 0), (1.8, 1.8, 1.8), "GunshipArmor"),
            cube("Door", (0, 0, -0.92), (1.1, 1.1, 0.08), "EnemyDark"),
            cube("Band", (0, 0, 0), (1.9, 0.25, 1.9), "GunshipGlow")]},
        {"id": "v_target", "name": "VaultTarget"}]})
objs.append({"name": "VaultTrigger", "position": [0, 0, VAULT_CUE_Z], "components": [
    {"type": "ScrollTrigger", "fields": {"activateOnEnter": [{"ref": "v_cue"}]}}], "children": [
    {"id": "v_cue", "name": "VaultCue", "active": False, "components": [{"type": "KVT_FxSequencer", "fields": {"_Actions": [
        {"_ActionType": "SendMessage", "_TargetObject": {"ref": "v_vault_root"}, "_Message": "DetachVault"}]}}]}]})

# Stage 2's own rescues: its pilots are down at other places along the way than stage 1's.
for o in next(o for o in stage["objects"] if o.get("name") == "Wave")["children"]:
    name = o.get("overrides", {}).get("name", o.get("name"))
    if name in ("HumanA", "HumanB", "HumanC"):
        p = o["overrides"]["position"] if "position" in o.get("overrides", {}) else o["position"]
        p[2] = {"HumanA": 47, "HumanB": 94, "HumanC": 207}[name]

# The boss's cut-scene shows stage 2's own machine (make_stages.py builds it with the machine).
next(o for o in stage["objects"] if o.get("template", "").startswith("Stage/FinalBossIntro"))["template"] = "Stage/FinalBossIntro2"

stagemap.stage_music(stage, "MusicBorder", "MusicBoss")

# The commander warns of the raptors just before their cue.
stagemap.commander_radio(stage, 2, RAPTORS_CUE_Z - 6.0)

emit("content/scenes/Stage_2.json", stage)
if CHECK and _stale:
    print("make_stage2.py: these files are not what the tool writes; run it and commit them: " + ", ".join(_stale))
    sys.exit(1)
