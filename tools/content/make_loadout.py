#!/usr/bin/env python3
"""Builds the collectible ships and the pre-stage screens: the ship collection's template (nine ships and
the copilots), the ships' materials, the loadout dialog, the copilot selection, the found part's icon and
the after-stage ship model. Run from the repository root; it rewrites the files it names at the end."""
from functools import partial
import json

import scenekit
from scenekit import SHIP_PARTS, emit, prop, quad, ref, ship_model, text, title_bar, write

button = partial(scenekit.button, label_size=0.06)
W = 5.6

# number, hull colour, effects, main gun swapped in, health, speed, damage, card luck, final
SHIPS = [
    (1, "#3CC8FF", [], None, 1.0, 1.0, 1.0, 0.0, False),
    (2, "#43D14B", ["SwapMainWeapon"], "StreamGun", 1.0, 1.0, 1.0, 0.0, False),
    (3, "#FF5B5B", ["SwapMainWeapon"], "ThinLaser", 0.9, 1.0, 1.0, 0.0, False),
    (4, "#FFB347", ["TripleLaser"], None, 1.0, 0.95, 1.0, 0.0, False),
    (5, "#B36BFF", ["MaxFirerate"], None, 0.8, 1.0, 1.0, 0.0, False),
    (6, "#FF4FD8", ["MiniMissiles"], None, 1.0, 1.0, 0.9, 0.0, False),
    (7, "#7CFFD4", ["NoCollisionDamage", "SwapMainWeapon"], "Flamethrower", 1.2, 0.9, 1.0, 0.0, False),
    (8, "#F2C14E", ["HumanPickupSpeed", "MoreCards"], None, 1.0, 1.05, 1.0, 0.05, False),
    (9, "#E6EEFF", ["DroneFirerate", "MaxFirerateHalved"], None, 1.1, 1.1, 1.2, 0.0, True),
]
NORMAL_STAGES = 16
BONUS_SHIP = 8

# number, kind, modifier, prestige needed
COPILOTS = [
    (1, "Copilot", 1.0, 0),
    (2, "Copilot_Luck", 0.15, 10),
    (3, "Copilot_SlowBullets", 0.8, 25),
    (4, "Copilot_Points", 2.0, 45),
    (5, "Copilot_Dummy", 4.0, 70),
    (6, "Copilot_Panic", 0.1, 100),
    (7, "Copilot_Lightning", 1.0, 135),
    (8, "Copilot_GoldenChest", 1.0, 175),
    (9, "Copilot_Zodurizi", 1.0, 220),
    (10, "Copilot_DirtyShield", 1.0, 270),
]


def shade(colour, f):
    c = colour.lstrip("#")
    r, g, b = (int(c[i:i + 2], 16) for i in (0, 2, 4))
    return "#%02X%02X%02X" % (int(r * f), int(g * f), int(b * f))


def materials():
    out = {}
    for n, colour, *_ in SHIPS:
        for i, f in enumerate((1.0, 0.8, 0.6, 0.4)):
            out[f"Ships/Skin{n}_Hull{i}"] = {"shader": "BRDF/Lit", "color": shade(colour, f), "colors": {"_SpecColor": "#707070"}, "floats": {"_Glossiness": 0.72}}
        # The look of a collected part on a ship model of the menus, lit the same on every screen.
        out[f"Ships/Skin{n}_Part"] = {"shader": "Props/Studio", "color": colour, "colors": {"_SpecColor": "#505050"}, "floats": {"_Glossiness": 0.6}}
    out["Ships/PartMissing"] = {"shader": "Props/Studio", "color": "#343C4C", "colors": {"_SpecColor": "#202020"}, "floats": {"_Glossiness": 0.2}}
    out["Ships/PartIcon"] = {"shader": "Unlit/Transparent", "color": "#FFE27AFF"}
    out["Ships/ChargeEmpty"] = {"shader": "Unlit/Transparent", "color": "#2A3444FF"}
    out["Ships/ChargeLaser"] = {"shader": "Unlit/Transparent", "color": "#5CE1FFFF"}
    out["Ships/ChargeShield"] = {"shader": "Unlit/Transparent", "color": "#4DA3FFFF"}
    out["Ships/ChargeBomb"] = {"shader": "Unlit/Transparent", "color": "#FF4FD8FF"}
    out["Ships/Marker"] = {"shader": "Unlit/Transparent", "color": "#FFE27AFF"}
    return out


def ship(n, colour, effects, gun, health, speed, damage, luck, final):
    fields = {"_SkinID": f"Skin{n}", "_SkinNumber": n, "_PixelSkinNumber": n,
              "damageMaterials": [{"asset": f"Ships/Skin{n}_Hull{i}"} for i in range(4)],
              "lockedMaterial": {"asset": f"Ships/Skin{n}_Part"},
              "HealthModifier": health, "SpeedModifier": speed, "DamageMultiplier": damage, "CardProbabilityModifier": luck,
              "_Effects": effects, "_IsFinalSkin": final,
              # The first ship is always complete; the others drop from the second stage on, rarer on the easy difficulty.
              "_ProbNormal": 0.0 if n == 1 else 0.25, "_ProbHard": 0.0 if n == 1 else 0.3,
              "_ProbInsine": 0.0 if n == 1 else 0.35, "_ProbNightmare": 0.0 if n == 1 else 0.4,
              "_AvailableAtStage": [n > 1 and s >= 2 for s in range(1, NORMAL_STAGES + 1)]}
    if gun:
        fields["MainWeaponOverride"] = {"template": "PlayerShips/Guns/" + gun}
    # The bonus ship a player of the earlier edition is given whole; the others may still find its parts.
    if n == BONUS_SHIP:
        fields["VeteranRewardSkin"] = True
    return {"id": f"skin{n}", "name": f"Skin{n}", "components": [{"type": "Skin", "id": f"skin{n}C", "fields": fields}]}


def copilot(n, kind, modifier, prestige):
    fields = {"_CopilotNumber": n, "_ModifierValue": modifier, "_PrestigeRequired": prestige}
    if n > 1:
        fields.update({"_NameID": f"ID_COPILOT_NAME_{n}", "_BrokenNameID": f"ID_COPILOT_NAME_{n}", "_DescriptionID": f"ID_COPILOT_DESC_{n}"})
    if kind == "Copilot_Panic":
        fields.update({"_ShieldDmgTrigger": [6, 5, 4, 3], "_MegabombCountTrigger": [14, 12, 10, 8],
                       "_NearDistance": [1.5, 1.5, 1.4, 1.3], "_VeryNearDistance": [0.7, 0.7, 0.6, 0.6]})
    return {"id": f"copilot{n}", "name": f"Copilot{n}", "components": [{"type": kind, "id": f"copilot{n}C", "fields": fields}]}


skins_manager = {"object": {
    "name": "SkinsManager",
    "components": [{"type": "SkinsManager", "fields": {
        "_WingmenEnabled": True,
        "_AllSkins": [ref(f"skin{s[0]}C") for s in SHIPS],
        "_AllCopilots": [ref(f"copilot{c[0]}C") for c in COPILOTS],
        "SelectedCopilot": ref("copilot1C"),
        "_PrefabMovingCollectedSkin": {"template": "Shop/CollectedSkinIcon"},
        "_PrefabShowingCollectedSkinPath": "Shop/CollectedShipReveal",
        "_PrefabSfxCollecedSkin": {"template": "Sfx/Pickup"},
        "_IconOffset": [0, 0, 0], "_CompletedOffset": [0, 0.5, 0]}}],
    "children": [{"name": "Skins", "children": [ship(*s) for s in SHIPS]},
                 {"name": "Copilots", "children": [copilot(*c) for c in COPILOTS]}]}}

reveal = {"object": {"name": "CollectedShipReveal", "layer": "GUI", "components": [{"type": "CollectedShipDisplay", "fields": {
    "shipRenderer": [ref("r" + p) for p in SHIP_PARTS], "fullRenderer": ref("rFull"), "FullShip": ref("rFullGo"),
    "ShipParts": ref("rParts"), "defaultMaterial": {"asset": "Ships/PartMissing"}, "_SFXNewPart": {"template": "Sfx/Pickup"}}}],
    "children": [quad("Glow", (0, 0, 0.05), (2.6, 2.6, 1), "Props/Glow"),
                 {"name": "Sun", "rotation": [40, 25, 0], "components": [{"type": "Light", "fields": {"_intensity": 0.9, "_color": "#FFF0D8"}}]},
                 # Seen from above and a little behind, nose up the screen.
                 ship_model("r", rot=(-62, 0, 0), scale=0.9)]}}

# The found part flying to its corner: a gold wing turning over a glow (which ship it belongs to is decided
# when the stage is completed).
icon = {"object": {"name": "CollectedSkinIcon", "layer": "GUI", "children": [
    quad("Glow", (0, 0, 0.3), (0.8, 0.8, 1), "Props/Glow"),
    {"name": "Tilt", "layer": "GUI", "position": [0.12, 0, -0.3], "rotation": [-55, 0, 20], "children": [
        prop("Part", "Ship1LeftWing", scale=0.55, material="Props/Gold", spin=(0, 140, 0))]}]}}

# ---- The loadout ----

# kind, slot field, buy control, quads, material, full colour, lock x
SLOTS = [("Laser", "_LaserSlot", "plus_laser", 5, "Ships/ChargeLaser", "#5CE1FFFF", "ID_SHOP_LASER", -1.8),
         ("Shield", "_EnergyShieldSlot", "plus_energy_shield", 5, "Ships/ChargeShield", "#4DA3FFFF", "ID_SHOP_ENERGY_SHIELD", 0.0),
         ("Bomb", "_MegabombSlot", "plus_mega_bomb", 3, "Ships/ChargeBomb", "#FF4FD8FF", "ID_SHOP_MEGA_BOMB", 1.8)]
SLOT_Y = -3.0
PRICES = {"Laser": [40, 70, 110, 160, 220], "Shield": [50, 90, 140, 200, 270], "Bomb": [80, 150, 240]}


def slot(kind, field, plus, nquads, material, colour, name_id, x):
    p = "slot" + kind
    quads = [quad(f"Quad_{q}", (-0.62 + (q + 0.5) * 1.24 / nquads, 0, 0), (1.24 / nquads - 0.05, 0.14, 1), "Ships/ChargeEmpty", cid=f"{p}q{q}")
             for q in range(nquads)]
    price_on = {"id": p + "On", "name": "PriceActive", "layer": "GUI", "position": [0, 0, -0.05], "children": [
        quad("Star", (-0.28, 0, 0), (0.16, 0.16, 1), "Shop/StarOn"), text("Price", (0.1, 0, 0), 0.05, value="0", cid=p + "OnText")]}
    price_off = {"id": p + "Off", "name": "PriceDisabled", "layer": "GUI", "position": [0, 0, -0.05], "active": False, "children": [
        quad("Star", (-0.28, 0, 0), (0.16, 0.16, 1), "Shop/StarOff"), text("Price", (0.1, 0, 0), 0.05, value="0", cid=p + "OffText", colour="#FF8A8A")]}
    btn = button(plus, (0, -0.55, -0.05), (1.45, 0.5), children=[price_on, price_off], extra={"PressureTouchEnabled": True})
    kids = [quad("Background", (0, 0.04, 0.1), (1.7, 1.83, 1), "Shop/SlotCanUpgrade"),
            quad("Icon", (0, 0.7, -0.02), (0.42, 0.42, 1), "Ships/Icon" + kind),
            text("Name", (0, 0.38, 0), 0.045, text_id=name_id),
            {"id": p + "Bar", "name": "Bar", "layer": "GUI", "position": [0, 0.08, -0.02], "children": quads},
            btn,
            dict(quad("Locked", (0, -0.55, -0.08), (0.34, 0.34, 1), "Hub/Lock", active=False), id=p + "Lock"),
            dict(quad("HardPress", (0.72, 0.45, -0.08), (0.2, 0.2, 1), "Ships/Marker", active=False), id=p + "Marker")]
    obj = {"id": p, "name": "Slot" + kind, "layer": "GUI", "position": [x, SLOT_Y, 0], "children": kids}
    data = {"_SlotRoot": ref(p), "_Price": {"_LvlUpgradePrice": PRICES[kind]}, "_Quads": [ref(f"{p}q{q}") for q in range(nquads)],
            "_BtnPlus": ref(plus + "C"), "_IconLocked": ref(p + "Lock"), "_PriceActiveRoot": ref(p + "On"),
            "_PriceDisabledRoot": ref(p + "Off"), "_PriceActiveText": ref(p + "OnText"), "_PriceDisabledText": ref(p + "OffText"),
            "_ForceTouchMarker": ref(p + "Marker")}
    return obj, field, data, plus + "C"


slot_objs, slot_fields, slot_controls = [], {}, []
for s in SLOTS:
    obj, field, data, control = slot(*s)
    slot_objs.append(obj)
    slot_fields[field] = data
    slot_controls.append(control)

# Keyboard and pad focus: start in the middle of the bottom row; up to the slots, then the copilot button
# and the ship arrows.
start = button("BtnClose", (0, -4.35, -0.05), (2.4, 0.7), label_id="ID_LOADOUT_START", kind="ButtonMobileStageStartStage",
               pad={"_OnPressedUp": [ref("plus_energy_shieldC"), ref("BtnCopilotsC")]})
def page_arrow(turn):
    """The atlas's arrow on a ship arrow's face, as in the showrooms; the left one turned round."""
    a = quad("Arrow", (0, 0, -0.05), (0.4, 0.4, 1), "Dialogs/PageArrow")
    a["rotation"] = [0, 0, turn]
    return a


left = button("left_skin", (-2.1, -1.45, -0.05), (0.7, 0.9), children=[page_arrow(180)],
              pad={"_OnPressedRight": [ref("right_skinC")], "_OnPressedDown": [ref("BtnCopilotsC"), ref("BtnCloseC")]})
right = button("right_skin", (2.1, -1.45, -0.05), (0.7, 0.9), children=[page_arrow(0)],
               pad={"_OnPressedLeft": [ref("left_skinC")], "_OnPressedDown": [ref("BtnCopilotsC"), ref("BtnCloseC")]})
# The copilot button: the chosen copilot's bust (the empty seat when flying without one) beside the label,
# its short name under the label; the button centres bust and texts as one group, the bust first in the
# reading direction. Until a copilot is opened the button is not shown at all.
portrait = prop("Portrait", "Copilot2", (-0.5, -0.04, -0.35), rot=(6, -20, 0), scale=0.3, oid="copilotPortrait")
portrait["components"][0]["id"] = "copilotPortraitMesh"
seat = prop("EmptySeat", "CopilotSeat", (-0.5, -0.04, -0.35), rot=(6, -20, 0), scale=0.3, oid="copilotSeat", active=False)
copilots = button("BtnCopilots", (0, 0.75, -0.05), (2.4, 0.5), label_id="ID_LOADOUT_COPILOT", label_pos=(0.21, 0, -0.05), label_size=0.045,
                  label_box=(1.7, 0.42),
                  kind="ButtonMobileStageSelectCopilot",
                  children=[text("CopilotName", (0.21, -0.12, -0.05), 0.042, value="", cid="copilotName", colour="#FFF4CC"), portrait, seat],
                  extra={"CopilotName": ref("copilotName"), "Label": ref("copilotLabel"),
                         "PilotIconRenderer": [ref("copilotPortraitMesh")], "PilotIconPlus": [ref("copilotSeat")],
                         "PilotsResIcons": [None, None] + [{"asset": f"Props/Copilot{c[0]}"} for c in COPILOTS[1:]],
                         "ChristmasIcon": {"asset": "Props/Crown"}},
                  pad={"_OnPressedUp": [ref("right_skinC"), ref("left_skinC")], "_OnPressedDown": [ref("plus_energy_shieldC"), ref("BtnCloseC")]})
next(k for k in copilots["children"] if k["name"] == "Label")["components"][0]["id"] = "copilotLabel"
for i, s in enumerate(slot_objs):
    b = next(k for k in s["children"] if k.get("id") == SLOTS[i][2])
    pad = {"_OnPressedUp": [ref("BtnCopilotsC"), ref("left_skinC")], "_OnPressedDown": [ref("BtnCloseC")]}
    if i > 0:
        pad["_OnPressedLeft"] = [ref(slot_controls[i - 1])]
    if i < 2:
        pad["_OnPressedRight"] = [ref(slot_controls[i + 1])]
    b["components"][1]["fields"]["_PadData"] = pad

description = {"id": "description", "name": "Description", "layer": "GUI", "position": [0, -0.2, 0], "children": [
    text("Name", (0, 0.22, -0.05), 0.07, value="", cid="skinName", colour="#FFE27A"),
    text("Positives", (0, -0.08, -0.05), 0.042, value="", cid="skinPos", colour="#B8FFC2"),
    text("Negatives", (0, -0.33, -0.05), 0.042, value="", cid="skinNeg", colour="#FF8A8A")]}

stars = {"id": "stars", "name": "StarsLeft", "layer": "GUI", "position": [0, 4.35, -0.05], "children": [
    quad("Star", (-0.35, 0, 0), (0.3, 0.3, 1), "Shop/StarOn"),
    text("Balance", (-0.1, 0, 0), 0.08, value="0", cid="starsText", colour="#FFE27A", anchor="MiddleLeft")]}

components = [ref("BtnCloseC"), ref("left_skinC"), ref("right_skinC"), ref("BtnCopilotsC")] + [ref(c) for c in slot_controls]
fields = {"_DialogInOut": ref("fade"), "_Components": components, "_IsModal": True, "_MaterialQuadLaserActive": {"asset": "Ships/ChargeLaser"},
          "_MaterialQuadEnergyShieldActive": {"asset": "Ships/ChargeShield"}, "_MaterialQuadMegabombActive": {"asset": "Ships/ChargeBomb"},
          "_MaterialQuadEmpty": {"asset": "Ships/ChargeEmpty"}, "_SOColorMaxLaser": "#5CE1FFFF", "_SOColorMaxShield": "#4DA3FFFF",
          "_SOColorMaxBomb": "#FF4FD8FF", "_StarsLeft": ref("stars"), "_CurrentNumStart": ref("starsText"),
          "SkinChangeButtons": ref("arrows"), "SkinChangeLeft": ref("left_skinC"), "SkinChangeRight": ref("right_skinC"),
          "_SkinName": ref("skinName"), "_SkinPositives": ref("skinPos"), "_SkinNegatives": ref("skinNeg"),
          "_DescriptionRoot": ref("description"), "_BtnSelectCopilots": ref("BtnCopilotsC"), "_CopilotName": ref("copilotName"),
          "_BtnStart": ref("BtnCloseC"), "_SlotsBand": ref("slotsBand")}
fields.update(slot_fields)
loadout = {"object": {
    "name": "DialogMobileEquipShip", "layer": "Dialog", "position": [0, 0, 16],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W + 0.4, 10.4, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True, "_HideOnAction": "DONT_HIDE"}},
                   # In Arabic the charge slots read from the right: the laser's slot first, on the right, each
                   # slot's bar filling from its right.
                   {"type": "ReadingDirectionMirror", "fields": {"_Parts": [ref("slot" + s[0]) for s in SLOTS]}},
                   {"type": "DialogMobileEquipShip", "fields": fields}],
    # The shaded band under the start control; its upper part holds the charge slots and goes with them,
    # so a stage that sells no charges shows no empty box.
    "children": [quad("Band", (0, -4.35, 0.3), (W + 0.4, 1.0, 1), "Dialogs/Shade"),
                 quad("SlotsBand", (0, -3.025, 0.3), (W + 0.4, 1.65, 1), "Dialogs/Shade", oid="slotsBand"),
                 stars, description, {"id": "arrows", "name": "SkinChange", "layer": "GUI", "children": [left, right]},
                 copilots, start] + slot_objs}}

# ---- The copilot selection ----

tiles = []
for i, (n, kind, _m, prestige) in enumerate(COPILOTS):
    col, row = i % 3, i // 3
    x, y = (col - 1) * 1.7, 3.0 - row * 1.22
    label = "-" if n == 1 else None
    # The copilot's bust (the empty seat for none) on the left, its name and requirement beside it.
    # Four looks: the bust in its colours when open, darkened under a lock when locked; a glow behind it
    # when selected.
    mesh = "CopilotSeat" if n == 1 else f"Copilot{n}"

    def look(suffix, name, is_open, selected):
        kids = [prop("Portrait", mesh, (-0.45, 0.02, -0.4), rot=(6, -20, 0), scale=0.62,
                     **({} if is_open else {"material": "Props/Locked"}))]
        if selected:
            kids.insert(0, quad("Glow", (-0.45, 0.02, -0.02), (0.9, 0.9, 1), "Prestige/Glow"))
        if not is_open:
            kids.append(quad("Lock", (0.52, 0.3, -0.08), (0.22, 0.22, 1), "Hub/Lock"))
        o = {"id": f"cop{n}{suffix}", "name": name, "layer": "GUI", "children": kids}
        if suffix != "UN":
            o["active"] = False
        return o

    looks = [look("UN", "UnlockedNotSelected", True, False), look("US", "UnlockedSelected", True, True),
             look("LN", "LockedNotSelected", False, False), look("LS", "LockedSelected", False, True)]
    kids = [text("Name", (0.28, 0.12, -0.05), 0.038, text_id=None if n == 1 else f"ID_COPILOT_NAME_{n}", value="" if n > 1 else ""),
            text("Need", (0.28, -0.22, -0.05), 0.035, value=f"{prestige}", colour="#AEB7C8")] + looks
    if n == 1:
        kids[0] = text("Name", (0.28, 0.05, -0.05), 0.038, text_id="ID_LOADOUT_NO_COPILOT")
        kids[1] = text("Need", (0.28, -0.22, -0.05), 0.035, value="", colour="#AEB7C8")
    pad = {}
    if col > 0:
        pad["_OnPressedLeft"] = [ref(f"BtnCopilot{n - 1}C")]
    if col < 2 and n < len(COPILOTS):
        pad["_OnPressedRight"] = [ref(f"BtnCopilot{n + 1}C")]
    if row > 0:
        pad["_OnPressedUp"] = [ref(f"BtnCopilot{n - 3}C")]
    below = n + 3 if n + 3 <= len(COPILOTS) else None
    pad["_OnPressedDown"] = [ref(f"BtnCopilot{below}C")] if below else [ref("BtnBackC")]
    tiles.append(button(f"BtnCopilot{n}", (x, y, -0.05), (1.55, 1.1), children=kids, pad=pad, kind="ButtonMobileSelectCopilot",
                        extra={"Copilot": n, "UnlockedNotSelected": ref(f"cop{n}UN"), "UnlockedSelected": ref(f"cop{n}US"),
                               "LockedNotSelected": ref(f"cop{n}LN"), "LockedSelected": ref(f"cop{n}LS")}))
back = button("BtnBack", (0, -4.35, -0.05), (2.2, 0.7), label_id="ID_SHOP_BACK", pad={"_OnPressedUp": [ref(f"BtnCopilot{len(COPILOTS)}C")]})
copilot_dialog = {"object": {
    "name": "DialogMobileStageCopilots", "layer": "Dialog", "position": [0, 0, 14],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W + 0.4, 10.4, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True, "_HideOnAction": "DONT_HIDE"}},
                   # In Arabic the grid reads from the right: "None" first at the top right, each tile's bust on its right.
                   {"type": "ReadingDirectionMirror", "fields": {"_Parts": [ref(f"BtnCopilot{c[0]}") for c in COPILOTS]}},
                   {"type": "DialogMobileStageCopilots", "fields": {
                       "_DialogInOut": ref("fade"), "_IsModal": True, "_Components": [ref(f"BtnCopilot{c[0]}C") for c in COPILOTS] + [ref("BtnBackC")],
                       "CopilotButtons": [ref(f"BtnCopilot{c[0]}C") for c in COPILOTS],
                       "CopilotNameText": ref("copName"), "Bonus1Text": ref("copDesc")}}],
    "children": [quad("Backdrop", (0, 0, 2), (W + 0.4, 10.4, 1), "Hub/Backdrop"),
                 title_bar(4.35, 0.5),
                 text("Title", (0, 4.35, -0.05), 0.08, text_id="ID_LOADOUT_COPILOT"),
                 text("CopilotName", (0, -2.15, -0.05), 0.07, value="", cid="copName", colour="#FFE27A"),
                 text("Description", (0, -2.65, -0.05), 0.045, value="", cid="copDesc")] + tiles + [back]}}

for path, data in materials().items():
    emit(f"content/materials/{path}.json", json.dumps(data) + "\n")
write("content/templates/Singletons/SkinsManager.json", skins_manager)
write("content/templates/Shop/CollectedShipReveal.json", reveal)
write("content/templates/Shop/CollectedSkinIcon.json", icon)
write("content/templates/Dialogs/DialogMobileEquipShip.json", loadout)
write("content/templates/Dialogs/DialogMobileStageCopilots.json", copilot_dialog)
