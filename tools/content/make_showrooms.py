"""Builds the showrooms: the ships' and the copilots' dialogs of the hub, and the boss showroom: the scene "Showroom_Bosses" (a turntable of the stage bosses under a perspective
camera, with the dialog "DialogMobileShowroomBosses" over it), one model template per boss taken from the
model of the boss its stage fights (the boss's behaviour and guns are left out) and a locked look of each.
Run from the repository root: python3 tools/content/make_showrooms.py"""
import copy
import json
import math
import os

import scenekit
from scenekit import button, prop, quad, ref, text, title_bar, write

BOSS_STAGES = range(1, 8)          # the dialog's dots reach seven bosses
DEFAULT_BOSS = "Enemies/Boss"      # the boss of a stage whose scene names none (yet)
ANGLE_STEP = 45
RADIUS = 13.0
W = 5.6
PANEL_SPACING = 30   # far enough apart that one panel shows at a time


def stage_boss_template(stage):
    """The template path of the boss wave in content/scenes/Stage_N.json, or the default boss."""
    path = f"content/scenes/Stage_{stage}.json"
    if not os.path.exists(path):
        return DEFAULT_BOSS
    with open(path, encoding="utf-8") as f:
        found = []

        def walk(o):
            for c in o.get("components", []):
                p = c.get("fields", {}).get("_EnemyPrefabPath", "")
                if isinstance(p, str) and p.split("/")[-1].startswith("Boss"):
                    found.append(p)
            for ch in o.get("children", []):
                walk(ch)
        for o in json.load(f).get("objects", []):
            walk(o)
    return found[-1] if found else DEFAULT_BOSS


def model_of(template_path):
    """The "Model" child of a boss template: only meshes and their transforms, with fresh ids."""
    with open(f"content/templates/{template_path}.json", encoding="utf-8") as f:
        boss = json.load(f)["object"]
    model = next(c for c in boss.get("children", []) if c.get("name") == "Model")
    model = copy.deepcopy(model)

    def clean(o):
        o.pop("id", None)
        o["components"] = [c for c in o.get("components", []) if c["type"] in ("MeshFilter", "MeshRenderer")]
        for c in o["components"]:
            c.pop("id", None)
        o["layer"] = "Default"
        for ch in o.get("children", []):
            clean(ch)
    clean(model)
    model["position"] = [0, 0, 0]
    return model


def locked_of(model):
    """A dark silhouette of a model (every material turned to the locked look) under a turning padlock."""
    locked = copy.deepcopy(model)

    def darken(o):
        for c in o.get("components", []):
            if c["type"] == "MeshRenderer":
                c["fields"]["_sharedMaterials"] = [{"asset": "Showroom/LockedBoss"}]
        for ch in o.get("children", []):
            darken(ch)
    darken(locked)
    locked["name"] = "Locked"
    locked.setdefault("children", []).append(
        {"name": "Padlock", "position": [0, 2.2, 0], "children": [
            prop("Lock", "Lock", scale=1.6, layer="Default", spin=(0, 60, 0))]})
    return locked


def node(i, stage, model_template, locked_template):
    yaw = math.radians(ANGLE_STEP * i)
    pos = [round(-RADIUS * math.sin(yaw), 3), 0, round(-RADIUS * math.cos(yaw), 3)]
    return {"id": f"node{i}", "name": f"Boss{stage}", "position": pos, "rotation": [0, ANGLE_STEP * i, 0],
            "components": [{"type": "BossesShowroomNode", "id": f"node{i}C", "fields": {
                "_Bosses": [ref(f"model{i}")], "_Locked": {"template": locked_template}, "_StageRequired": stage,
                "_Shadow": ref(f"shadow{i}"), "_UnlockEffect": ref(f"burst{i}", "ParticleSystem")}}],
            "children": [{"id": f"model{i}", "template": model_template},
                         {"id": f"shadow{i}", "name": "Shadow", "position": [0, -0.95, 0], "rotation": [90, 0, 0],
                          "scale": [8, 5, 1], "components": [
                              {"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                              {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "BlobShadow"}]}},
                              {"type": "ShadowMasterShowroom", "fields": {"_Parent": ref(f"model{i}"), "_RotationOffset": [90, 0, 0],
                                                                         "_Light": ref("sun", "Light")}}]},
                         unlock_burst(f"burst{i}")]}


def unlock_burst(oid):
    """Gold sparks thrown up around a boss as it is unlocked."""
    return {"id": oid, "name": "UnlockBurst", "position": [0, 0.5, 0], "components": [{"type": "ParticleSystem", "fields": {
        "_Duration": 1.0, "_Looping": False, "_PlayOnEnable": False, "_StartLifetime": {"Min": 0.6, "Max": 1.3},
        "_StartSpeed": {"Min": 3.0, "Max": 7.0}, "_StartSize": {"Min": 0.2, "Max": 0.5}, "_StartColor": {"Min": "#FFFFFF", "Max": "#FFD21F"},
        "_GravityModifier": 0.6, "_SimulationSpace": "World", "_MaxParticles": 120,
        "_Emission": {"Enabled": True, "RateOverTime": 0.0, "Bursts": [{"Time": 0.0, "Count": 70}]},
        "_Shape": {"Enabled": True, "Kind": "Sphere", "Radius": 2.0},
        "_SizeOverLifetime": {"keys": [[0, 0.4], [0.2, 1.0], [1, 0.0]]},
        "_ColorOverLifetime": {"colors": [["#FFFFFF", 0.0], ["#FFB020", 1.0]], "alphas": [[1.0, 0.0], [1.0, 0.5], [0.0, 1.0]]}}}]}


def gui_button(name, oid, pos, size, label_id=None, label=None, face=None, label_size=0.075, label_pos=(0, 0, -0.05), label_box=None):
    """A dialog button whose object name may repeat (one medal per boss) while its ids stay unique."""
    b = button(oid, pos, size, label_id=label_id, label=label, label_size=label_size, label_pos=label_pos, label_box=label_box)
    b["name"] = name
    if face:
        b["children"][0]["components"][1]["fields"]["_sharedMaterials"] = [{"asset": face}]
    return b


DIFFS = [("Normal", "ID_M_071"), ("Hard", "ID_M_072"), ("Insane", "ID_M_073"), ("Nightmare", "ID_NIGHTMARE")]


def boss_panel(i):
    """The details of boss i on the strip: name, medals, first-kill date and deaths, or the locked overlay."""
    medals, controls = [], []
    fields = {}
    for k, (d, label_id) in enumerate(DIFFS):
        x = -1.95 + k * 1.3
        # A button face with the medal at its left and the difficulty's name beside it: the earned medal on the
        # button's own face, the empty one on the disabled face.
        on = gui_button(f"Btn{d}", f"m{i}{d}On", (0, 0, 0), (1.2, 0.5), label_id=label_id, label_size=0.05,
                        label_pos=(0.15, 0, -0.05), label_box=(0.76, 0.4))
        on["children"].append(quad("Medal", (-0.42, 0, -0.05), (0.28, 0.28, 1), "Dialogs/Medal"))
        # One of the two stands in the slot: the empty medal until the code shows the boss's earned ones.
        on["active"] = False
        off = gui_button(f"Btn{d}Disabled", f"m{i}{d}Off", (0, 0, 0), (1.2, 0.5), label_id=label_id, face="Dialogs/ButtonDisabled",
                         label_size=0.05, label_pos=(0.15, 0, -0.05), label_box=(0.76, 0.4))
        off["children"].append(quad("Medal", (-0.42, 0, -0.05), (0.28, 0.28, 1), "Dialogs/MedalEmpty"))
        medals.append({"id": f"m{i}{d}Slot", "name": f"Medal{d}", "layer": "GUI", "position": [x, 0, 0], "children": [on, off]})
        controls += [ref(f"m{i}{d}OnC"), ref(f"m{i}{d}OffC")]
        fields.setdefault(f"_BtnMedal{d}On", []).append(ref(f"m{i}{d}OnC"))
        fields.setdefault(f"_BtnMedal{d}Off", []).append(ref(f"m{i}{d}OffC"))
    panel = {"name": f"Panel{i + 1}", "layer": "GUI", "position": [PANEL_SPACING * i, 0, 0], "children": [
        text("BossName", (0, 0.75, 0), 0.1, cid=f"name{i}", colour="#F2C14E"),
        {"id": f"desc{i}", "name": "Description", "layer": "GUI", "children": [
            {"name": "Medals", "layer": "GUI", "position": [0, 0, -0.1], "children": medals},
            text("BeatenDate", (0, -0.55, 0), 0.055, cid=f"date{i}"),
            text("Deaths", (0, -0.95, 0), 0.055, cid=f"deaths{i}")]},
        text("Locked", (0, -0.3, 0), 0.07, text_id="ID_BOSS_LOCKED", oid=f"locked{i}", colour="#9AA4B5")]}
    return panel, controls, fields


def dialog():
    panels, controls, arrays = [], [], {}
    for i, _ in enumerate(BOSS_STAGES):
        p, c, f = boss_panel(i)
        panels.append(p)
        controls += c
        for k, v in f.items():
            arrays.setdefault(k, []).extend(v)
    n = len(BOSS_STAGES)
    dots = [dot_button(f"Dot_{i + 1}", (-1.8 + i * 0.6, -3.3, -0.1)) for i in range(n)]
    controls += [ref(f"Dot_{i + 1}C") for i in range(n)]
    back = gui_button("BtnBack", "BtnBack", (-1.75, -4.3, -0.1), (1.6, 0.62), label_id="ID_BACK")
    preview = gui_button("BtnPreview", "BtnPreview", (0, -4.3, -0.1), (1.6, 0.62))
    preview["children"] += [text("LabelCloser", (0, 0, -0.05), 0.06, text_id="ID_BOSS_PREVIEW", oid="previewOff"),
                            text("LabelAll", (0, 0, -0.05), 0.06, text_id="ID_BOSS_PREVIEW_EXIT", oid="previewOn", active=False)]
    share = gui_button("BtnShare_Android", "BtnShare_Android", (0, 0, 0), (1.6, 0.62), label_id="ID_SHARE", label_size=0.06)
    share_ios = gui_button("BtnShare_iOS", "BtnShare_iOS", (0, 0, 0), (1.6, 0.62), label_id="ID_SHARE", label_size=0.06)
    share_ios["active"] = False
    controls += [ref("BtnBackC"), ref("BtnPreviewC"), ref("BtnShare_AndroidC"), ref("BtnShare_iOSC")]
    fields = {"_Components": controls, "_IsModal": False, "_IsTransparent": True,
              "_BossName": [ref(f"name{i}") for i in range(n)], "_BeatenDate": [ref(f"date{i}") for i in range(n)],
              "_Deaths": [ref(f"deaths{i}") for i in range(n)], "_LockedOverlay": [ref(f"locked{i}") for i in range(n)],
              "_Descriptions": [ref(f"desc{i}") for i in range(n)], "SelectionDots": [ref(f"Dot_{i + 1}C") for i in range(n)],
              "_PreviewIconOff": ref("previewOff"), "_PreviewIconOn": ref("previewOn"),
              "BossDetailsPanel": ref("strip"), "ShareButton": ref("share"),
              "_BtnShareAndroid": ref("BtnShare_Android"), "_BtnShareiOS": ref("BtnShare_iOS"),
              "_ScreenshotRemoval": [ref("buttons")], "_SharedPathText": ref("sharedPath"),
              "PanelSpacing": PANEL_SPACING}
    fields.update(arrays)
    return {"object": {
        "name": "DialogMobileShowroomBosses", "layer": "Dialog", "position": [0, 0, 8],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogMobileShowroomBosses", "fields": fields}],
        "children": [{"id": "strip", "name": "BossDetails", "layer": "GUI", "position": [0, 3.6, 0], "children": panels},
                     text("SharedPath", (0, -2.7, 0), 0.03, cid="sharedPath", colour="#D0D7E2"),
                     {"id": "buttons", "name": "Buttons", "layer": "GUI", "children": dots + [
                         back, preview, {"id": "share", "name": "Share", "layer": "GUI", "position": [1.75, -4.3, -0.1],
                                         "children": [share, share_ios]}]}]}}


def scene(nodes):
    return {"objects": [
        {"id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 6.5, -RADIUS - 19], "rotation": [12, 0, 0],
         "components": [{"type": "Camera", "fields": {"_backgroundColor": "#0B1020", "_fieldOfView": 45, "_nearClip": 0.5,
                                                      "_farClip": 120, "_cullingMask": 0x7FFFFFFF & ~(1 << 5) & ~(1 << 6)}},
                        {"type": "AudioListener"}]},
        {"id": "sun", "name": "Sun", "rotation": [40, 150, 0], "components": [{"type": "Light", "fields": {"_intensity": 1.2, "_color": "#FFF0D8"}}]},
        {"name": "Floor", "position": [0, -1.0, 0], "scale": [60, 1, 60],
         "components": [{"type": "MeshFilter", "fields": {"_primitive": "Plane"}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": "Showroom/Floor"}]}}]},
        {"name": "GameInput", "components": [{"type": "GameInput", "fields": {"_DialogManager": ref("layer", "DialogManager")}}]},
        {"id": "pivot", "name": "Turntable", "children": nodes},
        {"name": "Gallery", "components": [{"type": "BossesShowroom", "fields": {
            "_Bosses": [ref(f"node{i}C") for i in range(len(nodes))], "_Camera": ref("cam", "Camera"), "_ScenePivot": ref("pivot")}}]},
        {"id": "layer", "template": "Dialogs/DialogLayer",
         "overrides": {"fields": {"DialogManager": {"_DialogPrefab": [{"template": "Dialogs/DialogMobileShowroomBosses"}]}}}},
        {"template": "Dialogs/FadeScreen"}]}


def title_dialog(name, title_id, kids, controls, fields):
    return {"object": {
        "name": name, "layer": "Dialog", "position": [0, 0, 7],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": name, "fields": dict({"_Components": controls + [ref("BtnBackC")], "_IsModal": True}, **fields)}],
        "children": [quad("Backdrop", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Hub/Backdrop"),
                     title_bar(4.3, 0.1),
                     text("Title", (0, 4.3, 0), 0.1, text_id=title_id, colour="#F2C14E")] + kids
                    + [gui_button("BtnBack", "BtnBack", (0, -4.3, -0.1), (2.0, 0.62), label_id="ID_BACK")]}}


# ---- The turning stage of the ships and copilots showrooms ----
# The stage sits far below the dialog's own view; its camera draws the middle band of the screen.
STAGE_OFFSET = [0, -300, 0]
STAND_SPACING = 7.0
VIEW_RECT = [0, 0.53, 1, 0.27]   # x, y, width, height of the screen, from the bottom
# The copilots have no parts list under their stage: their stage takes the middle of the screen, the track and
# the copilot's texts the band below it.
COPILOT_VIEW_RECT = [0, 0.36, 1, 0.44]


def lit(colour, gloss=0.6):
    return {"shader": "BRDF/Lit", "color": colour, "colors": {"_SpecColor": "#606060"}, "floats": {"_Glossiness": gloss}}


def mesh(name, primitive, pos, scale, material, rot=None, cid=None, oid=None):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"_primitive": primitive}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    if rot:
        o["rotation"] = list(rot)
    if cid:
        o["components"][1]["id"] = cid
    if oid:
        o["id"] = oid
    return o


def stage(prefix, stands, yaw, rect=VIEW_RECT):
    """The stage: a sun, the focus point, the camera rig following it and the stands in a row, drawn in `rect`."""
    for i, st in enumerate(stands):
        st.update({"id": f"{prefix}stand{i}", "position": [STAND_SPACING * i, 0, 0], "rotation": [0, yaw, 0]})
    cam = {"id": f"{prefix}cam", "name": "ShowroomCamera", "position": [0, 2.9, -5.4], "rotation": [27, 0, 0],
           "components": [{"type": "Camera", "fields": {"_fieldOfView": 34, "_nearClip": 0.5, "_farClip": 40, "_depth": 11,
                                                        "_clearFlags": "DepthOnly", "_cullingMask": 1 | 32, "_rect": rect}}]}
    return {"id": f"{prefix}Stage", "name": "Stage", "position": STAGE_OFFSET,
            "components": [{"type": "ShowroomCarousel", "id": f"{prefix}StageC", "fields": {
                "_Stands": [ref(f"{prefix}stand{i}") for i in range(len(stands))], "_Focus": ref(f"{prefix}focus"),
                "_Rig": ref(f"{prefix}rig"), "_Camera": ref(f"{prefix}cam", "Camera"),
                "_MinFieldOfView": 16, "_MaxFieldOfView": 44}}],
            "children": [{"name": "Sun", "rotation": [35, 160, 0], "components": [{"type": "Light", "fields": {"_intensity": 1.25, "_color": "#FFF0D8"}}]},
                         {"id": f"{prefix}focus", "name": "Focus"},
                         {"id": f"{prefix}rig", "name": "Rig", "children": [cam]}] + stands}


def panel_fade():
    """A description panel's fade: out when the entry changes, in with the new entry's texts."""
    return {"type": "DialogFadeInOut", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True}}


def arrows(y=1.6):
    """The previous and next buttons: the atlas's arrow on a button face, the previous one turned round."""
    def arrow(name, x, turn):
        b = gui_button(name, name, (x, y, -0.1), (0.55, 0.9))
        b["children"].append(quad("Arrow", (0, 0, -0.05), (0.36, 0.36, 1), "Dialogs/PageArrow"))
        b["children"][-1]["rotation"] = [0, 0, turn]
        return b
    return [arrow("BtnPrev", -2.45, 180), arrow("BtnNext", 2.45, 0)]


def dot_button(name, pos):
    """A page dot: a small grey dot, the page shown (or the one the keys are on) a larger gold one, or a larger
    grey one when that page cannot be picked."""
    oid = name
    b = button(oid, pos, (0.46, 0.46))
    b["name"] = name
    b["children"] = [quad("Face", (0, 0, 0), (0.16, 0.16, 1), "Dialogs/DotOff", oid=oid + "Face"),
                     quad("FacePressed", (0, 0, 0), (0.22, 0.22, 1), "Dialogs/DotOn", oid=oid + "Pressed", active=False),
                     quad("FaceSelected", (0, 0, 0), (0.28, 0.28, 1), "Dialogs/DotOn", oid=oid + "Sel", active=False),
                     quad("FaceDisabled", (0, 0, 0), (0.14, 0.14, 1), "Dialogs/DotOff", oid=oid + "Dis", active=False),
                     # The page shown is marked even when it cannot be picked (a boss not beaten yet).
                     quad("FaceDisabledSelected", (0, 0, 0), (0.26, 0.26, 1), "Dialogs/DotOff", oid=oid + "DisSel", active=False)]
    fields = b["components"][1]["fields"]
    fields["_DisabledSelectedOnTouchUp"] = ref(oid + "DisSel")
    fields["_DisabledSelectedOnTouchDown"] = ref(oid + "DisSel")
    return b


# The five parts in the order of the ship's part list: body, left and right shield, left and right wing; each
# ship has its own shape of them (content/meshes/Props/ShipN<Part>).
SHIP_PARTS = ["Body", "LeftShield", "RightShield", "LeftWing", "RightWing"]


def ship_pieces(n, material, prefix):
    return [prop(part, f"Ship{n}{part}", material=material(i), layer="Default", cid=f"{prefix}{i}") for i, part in enumerate(SHIP_PARTS)]


def ship_stand(n):
    p = f"s{n}"
    full = ship_pieces(n, lambda i: f"Ships/Skin{n}_Hull0", f"{p}f")
    parts = ship_pieces(n, lambda i: "Showroom/PartMissing", f"{p}p")
    model = {"id": f"{p}model", "name": f"Ship{n}", "scale": [1.55, 1.55, 1.55], "components": [
        {"type": "Animator", "id": f"{p}anim", "fields": {"_Controller": {"asset": "Showroom/Ship"}}},
        {"type": "ShowroomShipController", "fields": {"_animator": ref(f"{p}anim"),
        "_ShipNumber": n, "FocusTransform": ref("sfocus"), "Silhouette": ref(f"{p}sil"), "Shadow": ref(f"{p}shadow"),
        "FullShip": ref(f"{p}full"), "ShipParts": ref(f"{p}parts"), "partRenderers": [ref(f"{p}p{i}") for i in range(5)],
        "fullRenderer": ref(f"{p}f0"), "lockedMaterial": {"asset": "Showroom/PartMissing"},
        "justUnlockedEffect": ref(f"{p}fx", "ParticleSystem")}}],
        "children": [{"id": f"{p}full", "name": "FullShip", "children": full},
                     {"id": f"{p}parts", "name": "ShipParts", "active": False, "children": parts},
                     dict(mesh("Shadow", "Quad", (0, -0.45, 0), (2.6, 2.0, 1), "BlobShadow", rot=(90, 0, 0)), id=f"{p}shadow"),
                     dict(mesh("Silhouette", "Quad", (0, -0.45, 0), (2.6, 2.0, 1), "Showroom/Silhouette", rot=(90, 0, 0)), id=f"{p}sil", active=False),
                     {"id": f"{p}fx", "template": "Shop/FxJustCompleted", "overrides": {"position": [0, 0.3, 0], "scale": [4, 4, 4], "active": False,
                                                                                         "fields": {"ParticleSystem": {"_PlayOnEnable": True}}}}]}
    return {"name": f"Stand{n}", "children": [model]}


def ship_animator():
    """The ships' "Selected" look: the flown ship lifts off its stand and rocks gently; the others rest."""
    idle = {"wrap": "Loop", "curves": [
        {"path": "FullShip", "member": "localPosition.y", "keys": [[0, 0], [1, 0]], "tangents": "linear"},
        {"path": "FullShip", "member": "localEulerAngles.z", "keys": [[0, 0], [1, 0]], "tangents": "linear"}]}
    selected = {"wrap": "Loop", "curves": [
        {"path": "FullShip", "member": "localPosition.y", "keys": [[0, 0.16], [1.2, 0.26], [2.4, 0.16]], "tangents": "smooth"},
        {"path": "FullShip", "member": "localEulerAngles.z", "keys": [[0, 0], [0.6, 7], [1.8, -7], [2.4, 0]], "tangents": "smooth"},
        {"path": "FullShip", "member": "localEulerAngles.x", "keys": [[0, -4], [1.2, 3], [2.4, -4]], "tangents": "smooth"}]}
    controller = {"parameters": [{"name": "Selected", "type": "bool"}], "defaultState": "Idle",
                  "states": [{"name": "Idle", "clip": "Showroom/ShipIdle", "loop": True},
                             {"name": "Selected", "clip": "Showroom/ShipSelected", "loop": True}],
                  "transitions": [{"from": "Idle", "to": "Selected", "conditions": [{"parameter": "Selected", "mode": "true"}], "duration": 0.4},
                                  {"from": "Selected", "to": "Idle", "conditions": [{"parameter": "Selected", "mode": "false"}], "duration": 0.4}]}
    return idle, selected, controller


def ships_dialog():
    """The ships showroom: the nine ships turning on a stage, walked by their page dots, the arrows or a flick;
    the description of a complete ship with its stage markers, or the part count of an incomplete one."""
    kids, controls = [], []
    for n in range(1, 10):
        kids.append(dot_button(f"BtnShip{n}", (-1.6 + (n - 1) * 0.4, -0.05, -0.1)))
        controls.append(ref(f"BtnShip{n}C"))
    kids += arrows()
    controls += [ref("BtnPrevC"), ref("BtnNextC")]
    kids += [text("ShownName", (0, 3.65, 0), 0.1, cid="shipShown", colour="#F2C14E"),
             text("ShownState", (0, 3.2, 0), 0.06, cid="shipState", colour="#D0D7E2")]
    stages, markers = [], []
    for i in range(16):
        x = -2.25 + i * 0.3
        m = {"name": f"Stage{i + 1}", "layer": "GUI", "position": [x, -2.55, 0], "children": [
            quad("Locked", (0, 0, 0), (0.2, 0.2, 1), "Hub/NodeLocked", oid=f"st{i}L"),
            quad("Unlocked", (0, 0, -0.01), (0.2, 0.2, 1), "Hub/NodeCompleted", oid=f"st{i}U", active=False)]}
        entry = {"_Locked": ref(f"st{i}L"), "_Unlocked": ref(f"st{i}U")}
        if i > 0:
            m["children"] += [quad("LineLocked", (-0.15, 0, 0.01), (0.1, 0.04, 1), "Hub/Line", oid=f"st{i}LL"),
                              quad("LineUnlocked", (-0.15, 0, 0), (0.1, 0.06, 1), "Hub/NodeCompleted", oid=f"st{i}LU", active=False)]
            entry.update({"_LineLocked": ref(f"st{i}LL"), "_LineUnlocked": ref(f"st{i}LU")})
        markers.append(m)
        stages.append(entry)
    unlocked = {"id": "shipUnlocked", "name": "Unlocked", "layer": "GUI", "components": [panel_fade()], "children": [
        text("ShipName", (0, -0.75, 0), 0.085, cid="shipName", colour="#F2C14E"),
        text("Bonus1", (0, -1.3, 0), 0.06, cid="shipGood", colour="#8FE388"),
        text("Bonus2", (0, -1.8, 0), 0.06, cid="shipBad", colour="#F28B82")] + markers}
    locked = {"id": "shipLocked", "name": "Locked", "layer": "GUI", "components": [panel_fade()], "children": [
        text("Parts", (0, -1.1, 0), 0.09, cid="shipParts")]}
    kids += [unlocked, locked, stage("s", [ship_stand(n) for n in range(1, 10)], 200)]
    return title_dialog("DialogMobileShowroomShips", "ID_HUB_SHIPS", kids, controls, {
        "shipButtons": controls[:9], "LockedInOut": ref("shipLocked", "DialogFadeInOut"), "UnlockedInOut": ref("shipUnlocked", "DialogFadeInOut"),
        "CollectedPartsText": ref("shipParts"), "ShipNameText": ref("shipName"), "Bonus1Text": ref("shipGood"),
        "Bonus2Text": ref("shipBad"), "_Stages": stages, "_ShownNameText": ref("shipShown"), "_ShownStateText": ref("shipState"),
        "_Carousel": ref("sStageC"), "_Models": [ref(f"s{n}model", "ShowroomShipController") for n in range(1, 10)]})


COPILOT_COLOURS = ["#8A94A6", "#43D14B", "#5CE1FF", "#F2C14E", "#FF8A3D", "#FF5B5B", "#B36BFF", "#FFD86B", "#FF4FD8", "#8C7A5B"]
COPILOTS = len(COPILOT_COLOURS)   # the first is the empty seat, the tenth the sweeper


def copilot_mesh(n):
    """Copilot n's bust (content/meshes/Props/CopilotN), or the empty seat for flying without one."""
    return "CopilotSeat" if n == 1 else f"Copilot{n}"


def copilot_stand(n):
    p = f"c{n}"
    open_look = {"id": f"{p}open", "name": "Open", "children": [prop("Bust", copilot_mesh(n), layer="Default")]}
    dark = {"id": f"{p}dark", "name": "Locked", "active": False,
            "children": [prop("Bust", copilot_mesh(n), material="Props/Locked", layer="Default")]}
    shadow = mesh("Shadow", "Quad", (0, -0.75, 0), (2.0, 1.5, 1), "BlobShadow", rot=(90, 0, 0))
    return {"name": f"Stand{n}", "children": [{"name": f"Copilot{n}", "position": [0, 0.15, 0], "scale": [1.45, 1.45, 1.45],
                                               "children": [open_look, dark, shadow]}]}


TILE = (0.46, 0.62)


def copilot_tile(n):
    """Copilot n's tile on the track: the copilot's colour when open; a lock in a ring that fills with the
    prestige points and "points/needed" under it while locked; a glow while it is the one opened last; an empty
    slot with a question mark while it is beyond the track."""
    p = f"BtnCopilot{n}"
    b = gui_button(p, p, (-2.34 + (n - 1) * 0.52, -1.55, -0.1), TILE, label=str(n), label_size=0.05)
    kids = b["children"]
    label = kids[-1]
    label["position"] = [0, 0.21, -0.05]
    colour = COPILOT_COLOURS[n - 1]

    def badge(oid, size, selected):
        look = [quad("Badge", (0, -0.03, -0.02), (size, size, 1), f"Showroom/Copilot{n}", cid=oid + "R")]
        if selected:
            look.insert(0, quad("Halo", (0, -0.03, -0.01), (size * 1.45, size * 1.45, 1), "Prestige/Glow"))
        return look

    def locked(oid, selected):
        bright = "#FFFFFF" if selected else "#FFE27A"
        # The points read near the size of the tile's number, under the ring, the prestige icon after them (the
        # tile centres the pair).
        ring = {"name": "Ring", "layer": "GUI", "position": [0, 0.0, -0.02], "scale": [0.26, 0.26, 1],
                "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}}, {"type": "RingMesh", "fields": {"_inner": 0.72}},
                               {"type": "MeshRenderer", "id": oid + "Ring", "fields": {"_sharedMaterials": [{"asset": "Hub/TimerRing"}]}}]}
        return [ring, quad("Lock", (0, 0.0, -0.03), (0.12, 0.12, 1), "Hub/Lock"),
                text("Points", (0, -0.21, -0.03), 0.034, cid=oid + "Text", colour=bright, anchor="MiddleRight"),
                quad("Icon", (0.1, -0.21, -0.03), (0.07, 0.07, 1), "Prestige/Icon", cid=oid + "Icon")]

    looks = [{"id": p + "UN", "name": "UnlockedNotSelected", "layer": "GUI", "children": badge(p + "UN", 0.2, False)},
             {"id": p + "US", "name": "UnlockedSelected", "layer": "GUI", "active": False, "children": badge(p + "US", 0.24, True)},
             {"id": p + "LN", "name": "LockedNotSelected", "layer": "GUI", "active": False, "children": locked(p + "LN", False)},
             {"id": p + "LS", "name": "LockedSelected", "layer": "GUI", "active": False, "children": locked(p + "LS", True)},
             {"id": p + "Fx", "name": "JustUnlocked", "layer": "GUI", "position": [0, -0.03, -0.04], "active": False,
              "components": [{"type": "DialogScaleInOut", "id": p + "FxC", "fields": {"_FadeInOutTime": 0.3}}],
              "children": [{"name": "Pulse", "layer": "GUI", "scale": [0.5, 0.5, 1], "components": [{"type": "ResizeAnim", "fields": {
                  "_MinSize": [0.42, 0.42, 1], "_MaxSize": [0.58, 0.58, 1], "_AnimationTime": 0.6, "_PlayOnAwake": True}}],
                  "children": [quad("Glow", (0, 0, 0), (1, 1, 1), "Hub/NodeFocus")]}]}]
    # The button's own faces stay under both looks; the hidden look covers them with an empty slot.
    faces, rest = kids[:4], kids[4:]
    visible = {"id": p + "Shown", "name": "Shown", "layer": "GUI", "children": rest + looks}
    hidden = {"id": p + "Hidden", "name": "Hidden", "layer": "GUI", "active": False, "children": [
        quad("Slot", (0, 0, -0.02), (TILE[0], TILE[1], 1), "Dialogs/ButtonDisabled"),
        text("Unknown", (0, 0, -0.05), 0.07, value="?", colour="#E2E7F0")]}
    b["children"] = faces + [visible, hidden]
    fade = lambda oid: {"Renderer": ref(oid + "R"), "ColorJustUnlocked": "#FFFFFFFF", "ColorNormal": colour + "FF"}
    b["components"][1]["fields"].update({
        "Copilot": n, "PointsRequiredSelected": ref(p + "LSText"), "PointsRequiredNotSelected": ref(p + "LNText"),
        "PointsIconSelected": ref(p + "LSIcon"), "PointsIconNotSelected": ref(p + "LNIcon"),
        "ColorPointsRequiredBright": "#FFE27AFF", "ColorPointsRequiredBrightSelected": "#FFFFFFFF", "ColorPointsRequiredDark": "#D6DDEAFF",
        "UnlockedNotSelected": ref(p + "UN"), "UnlockedSelected": ref(p + "US"), "LockedNotSelected": ref(p + "LN"),
        "LockedSelected": ref(p + "LS"), "ProgressRingNotSelected": ref(p + "LNRing"), "ProgressRingSelected": ref(p + "LSRing"),
        "FxJustUnlocked": ref(p + "FxC"), "JustUnlockedSelected": fade(p + "US"), "JustUnlockedNotSelected": fade(p + "UN"),
        "RootNotVisible": ref(p + "Hidden"), "RootVisible": ref(p + "Shown")})
    b["components"][1]["type"] = "ButtonMobileCheckCopilot"
    return b


def copilots_dialog():
    """The copilots showroom: nine numbered tiles along a track (the opened ones and the next) and their
    copilots turning on a stage; the chosen copilot's name and effect, or what opens the locked one."""
    kids, controls = [], []
    for n in range(1, COPILOTS + 1):
        kids.append(copilot_tile(n))
        controls.append(ref(f"BtnCopilot{n}C"))
    kids += arrows(0.9)
    controls += [ref("BtnPrevC"), ref("BtnNextC")]
    kids += [text("ShownName", (0, 3.65, 0), 0.1, cid="copShown", colour="#F2C14E"),
             text("ShownState", (0, 3.2, 0), 0.06, cid="copState", colour="#D0D7E2"),
             {"id": "copUnlocked", "name": "Unlocked", "layer": "GUI", "components": [panel_fade()], "children": [
                 text("CopilotName", (0, -2.35, 0), 0.085, cid="copName", colour="#F2C14E"),
                 text("Bonus1", (0, -2.9, 0), 0.055, cid="copDesc"),
                 text("Bonus2", (0, -3.4, 0), 0.055, cid="copThird")]},
             {"id": "copLocked", "name": "Locked", "layer": "GUI", "components": [panel_fade()], "children": [
                 text("Locked", (0, -2.5, 0), 0.045, text_id="ID_COPILOT_LOCKED"),
                 text("Progress", (0, -3.1, 0), 0.07, cid="copProgress", colour="#F2C14E")]},
             stage("c", [copilot_stand(n) for n in range(1, COPILOTS + 1)], 0, COPILOT_VIEW_RECT)]
    return title_dialog("DialogMobileShowroomCopilots", "ID_HUB_COPILOTS", kids, controls, {
        "LockedInOut": ref("copLocked", "DialogFadeInOut"), "UnlockedInOut": ref("copUnlocked", "DialogFadeInOut"), "_CopilotNameText": ref("copName"),
        "Bonus1Text": ref("copDesc"), "Bonus2Text": ref("copThird"), "_ShownNameText": ref("copShown"),
        "_ShownStateText": ref("copState"), "_ProgressText": ref("copProgress"), "_Carousel": ref("cStageC"),
        "_OpenModels": [ref(f"c{n}open") for n in range(1, COPILOTS + 1)], "_LockedModels": [ref(f"c{n}dark") for n in range(1, COPILOTS + 1)]})


def main():
    os.makedirs("content/templates/Showroom", exist_ok=True)
    os.makedirs("content/materials/Showroom", exist_ok=True)
    write("content/materials/Showroom/LockedBoss.json", {"shader": "BRDF/Lit", "color": "#151A26",
                                                          "colors": {"_SpecColor": "#202838"}, "floats": {"_Glossiness": 0.3}})
    write("content/materials/Showroom/Floor.json", {"shader": "BRDF/Lit", "color": "#1A2233",
                                                     "colors": {"_SpecColor": "#101010"}, "floats": {"_Glossiness": 0.2}})
    write("content/materials/Showroom/PartMissing.json", {"shader": "Unlit/Transparent", "color": "#3A455699"})
    write("content/materials/Showroom/Silhouette.json", {"shader": "FX/BlobShadow", "color": "#05080F8C"})
    nodes = []
    for i, stage in enumerate(BOSS_STAGES):
        model = model_of(stage_boss_template(stage))
        write(f"content/templates/Showroom/BossModel{stage}.json", {"object": model})
        write(f"content/templates/Showroom/BossLocked{stage}.json", {"object": locked_of(model)})
        nodes.append(node(i, stage, f"Showroom/BossModel{stage}", f"Showroom/BossLocked{stage}"))
    write("content/templates/Dialogs/DialogMobileShowroomBosses.json", dialog())
    write("content/scenes/Showroom_Bosses.json", scene(nodes))
    write("content/templates/Dialogs/DialogMobileShowroomShips.json", ships_dialog())
    idle, selected, controller = ship_animator()
    os.makedirs("content/clips/Showroom", exist_ok=True)
    os.makedirs("content/animators/Showroom", exist_ok=True)
    write("content/clips/Showroom/ShipIdle.json", idle)
    write("content/clips/Showroom/ShipSelected.json", selected)
    write("content/animators/Showroom/Ship.json", controller)
    for n, colour in enumerate(COPILOT_COLOURS, 1):
        write(f"content/materials/Showroom/Copilot{n}.json", {"shader": "Unlit/Transparent", "color": colour + "FF", "texture": "Ui/Badge", "textureWrap": "Clamp"})
    write("content/templates/Dialogs/DialogMobileShowroomCopilots.json", copilots_dialog())


if __name__ == "__main__":
    main()
