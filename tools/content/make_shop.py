#!/usr/bin/env python3
"""Builds the upgrade shop: the dialog template with its eight track slots (name, picture, level quads,
buy button with price, info button, countdown and finish-now button) and the weapon details pop-up. Run
from the repository root; it rewrites the two templates it names at the end."""
from functools import partial

import scenekit
from scenekit import prop, quad, ref, text, title_bar, write

W = 5.6


# The shop's button labels are smaller than the hub's.
button = partial(scenekit.button, label_size=0.06)


def fitting(obj, size):
    """A text of the table that shrinks to fit `size` in a long language."""
    fields = obj["components"][1]["fields"]
    obj["components"][1] = {"type": "LocalizationTextMesh", "fields": {"_TextID": fields["_TextID"], "_MaxSize": [size[0], size[1], 0],
                                                                       "_MaxCharacterSize": obj["components"][0]["fields"]["_characterSize"]}}
    return obj


# track enumerator, name id, plus, now, info, picture material
TRACKS = [
    ("Shield", "ID_SHOP_SHIELD", "plus_shield", "plus_shield_now", None, "EquipShield"),
    ("SingleShot", "ID_SHOP_SINGLE_SHOT", "plus_single_shot", "plus_single_shot_now", None, "EquipSingleShot"),
    ("DoubleShot", "ID_SHOP_DOUBLE_SHOT", "plus_double_shot", "plus_double_shot_now", "BtnInfoDShot", "EquipDoubleShot"),
    ("Magnet", "ID_SHOP_MAGNET", "plus_magnet", "plus_magnet_now", "BtnInfoMagnet", "EquipMagnet"),
    ("Missile", "ID_SHOP_MISSILE", "plus_missile", "plus_missile_now", "BtnInfoMissile", "EquipMissile"),
    ("Laser", "ID_SHOP_LASER", "plus_laser", "plus_laser_now", "BtnInfoLaser", "EquipLaser"),
    ("EnergyShield", "ID_SHOP_ENERGY_SHIELD", "plus_energy_shield", "plus_energy_shield_now", "BtnInfoEnergyShield", "EquipEnergyShield"),
    ("MegaBomb", "ID_SHOP_MEGA_BOMB", "plus_mega_bomb", "plus_mega_bomb_now", "BtnInfoMegaBomb", "EquipMegaBomb"),
]
SLOT_W, SLOT_H = 2.7, 1.78
EQUIP_COLOURS = {"EquipShield": "#43D14BFF", "EquipSingleShot": "#FFE27AFF", "EquipDoubleShot": "#FFB347FF", "EquipMagnet": "#B36BFFFF",
                 "EquipMissile": "#FF6B6BFF", "EquipLaser": "#5CE1FFFF", "EquipEnergyShield": "#4DA3FFFF", "EquipMegaBomb": "#FF4FD8FF"}
QUADS = 10


def particles(name, pos, burst=0, rate=0.0, colour=("#FFFFFF", "#FFFFFF"), speed=(0.2, 0.6), size=(0.05, 0.12),
              lifetime=(0.4, 0.8), looping=False, cid=None):
    """A small particle effect on the GUI layer that waits to be played."""
    comp = {"type": "ParticleSystem", "fields": {
        "_Duration": 1.0, "_Looping": looping, "_StartLifetime": {"Min": lifetime[0], "Max": lifetime[1]},
        "_StartSpeed": {"Min": speed[0], "Max": speed[1]}, "_StartSize": {"Min": size[0], "Max": size[1]},
        "_StartColor": {"Min": colour[0], "Max": colour[1]}, "_SimulationSpace": "Local", "_MaxParticles": 80, "_PlayOnEnable": False,
        "_Emission": {"Enabled": True, "RateOverTime": rate, "Bursts": [{"Time": 0.0, "Count": burst}] if burst else []},
        "_Shape": {"Enabled": True, "Kind": "Sphere", "Radius": 0.08},
        "_SizeOverLifetime": {"keys": [[0, 0.6], [0.3, 1.0], [1, 0.1]]},
        "_ColorOverLifetime": {"colors": [[colour[0], 0.0], [colour[1], 1.0]], "alphas": [[1.0, 0.0], [0.0, 1.0]]}}}
    if cid:
        comp["id"] = cid
    return {"name": name, "layer": "GUI", "position": list(pos), "components": [comp]}


def slot(i, track, name_id, plus, now, info, equip_mat):
    col, row = i % 2, i // 2
    x, y = (-1.38 if col == 0 else 1.38), 2.95 - row * 1.9
    p = "s" + track
    quads = [quad(f"Quad{q}", (-0.62 + q * 0.155, 0, 0), (0.12, 0.2, 1), "Shop/QuadNotActive", cid=f"{p}q{q}") for q in range(QUADS)]
    # The price always shows; the star beside it takes the look's material and hides while an affordable
    # activation is offered, when the plain star behind it shows.
    # Laid out for a four-digit price: the plus, the star and the number all inside the button's face.
    price = [text("PriceOn", (-0.03, 0, -0.05), 0.06, value="0", cid=p + "PriceOn", anchor="MiddleLeft"),
             quad("Star", (-0.17, 0, -0.06), (0.16, 0.16, 1), "Shop/StarOn", cid=p + "Star"),
             quad("StarBehind", (-0.17, 0, -0.05), (0.16, 0.16, 1), "Shop/StarOn")]
    kids = [quad("Background", (0, 0, 0.1), (SLOT_W - 0.06, SLOT_H - 0.06, 1), "Shop/SlotCanUpgrade", cid=p + "Bkg"),
            text("Name", (0.2, 0.66, 0), 0.048, text_id=name_id, cid=p + "Name"),
            quad("Equip", (-1.05, 0.33, -0.02), (0.44, 0.44, 1), "Shop/Icon" + track, cid=p + "Equip"),
            {"id": p + "Quads", "name": "Quads", "layer": "GUI", "position": [0.3, 0.25, -0.02], "children": quads},
            text("LevelNo", (-1.05, 0.0, -0.02), 0.05, value="", cid=p + "Lvl", colour="#F2C14E"),
            # The sale's badge: the skin's burst in red with a white "%" the size of the slot's name.
            dict(quad("Discount", (1.12, 0.6, -0.03), (0.4, 0.4, 1), "Shop/SaleBadge", active=False), id=p + "Disc",
                 children=[text("Mark", (0, 0, -0.02), 0.07, value="%")]),
            # The old price stands left of the buy button, its strike line kept to the number.
            {"id": p + "Sale", "name": "PriceBeforeSale", "layer": "GUI", "position": [-0.6, -0.45, -0.05], "active": False, "children": [
                text("Price", (0, 0, 0), 0.045, value="0", cid=p + "SaleText", colour="#AEB7C8"),
                quad("Line", (0, 0, -0.01), (0.45, 0.03, 1), "Shop/SaleLine", oid=p + "SaleLine")]},
            {"id": p + "LvlPivot", "name": "LevelUpPivot", "layer": "GUI", "position": [-1.05, 0.0, -0.1]},
            particles("FxUpgradeCompleted", (-1.05, 0.3, -0.1), burst=18, colour=("#FFFFFF", "#B8FFC2"), speed=(0.6, 1.6), cid=p + "FxDone"),
            button(plus, (0.55, -0.45, -0.05), (1.25, 0.5), kind="ButtonMobileBuyUpgrade", label="+", label_pos=(-0.47, 0, -0.05), children=price),
            # The countdown belongs to the finish-now button, so it goes when the production ends.
            # "Now", then the star and the price after it, each in its own place on the face.
            button(now, (0.55, -0.45, -0.05), (1.25, 0.5), kind="ButtonMobileBuyUpgrade", label_id="ID_SHOP_NOW", label_pos=(-0.3, 0.0, -0.05), label_size=0.045, active=False,
                   label_box=(0.56, 0.42),
                   children=[text("Cost", (0.2, 0, -0.05), 0.048, value="0", cid=p + "Cost", anchor="MiddleLeft"),
                             # The production's ring round the equipment picture; it goes with the button.
                             {"name": "ProgressRing", "layer": "GUI", "position": [-1.6, 0.75, -0.02], "scale": [0.5, 0.5, 1],
                              "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}}, {"type": "RingMesh", "fields": {"_inner": 0.8}},
                                             {"type": "MeshRenderer", "id": p + "Ring",
                                              "fields": {"_sharedMaterials": [{"asset": "Dialogs/ProductionBar"}]}}]},
                             quad("Star", (0.1, 0, -0.05), (0.13, 0.13, 1), "Shop/StarOn"),
                             text("Timer", (-1.25, 0, 0), 0.06, value="", cid=p + "Timer", colour="#FFE27A")])]
    fields = {"_ShipEquipmentType": track, "_LvlUpgradeQuad": [ref(f"{p}q{q}") for q in range(QUADS)],
              "_SlotsRoot": ref(p + "Quads"), "_DiscountAvailable": ref(p + "Disc"), "_SlotBkg": ref(p + "Bkg"),
              "_StarOff": ref(p + "Star"), "_Equip": ref(p + "Equip"), "_BtnPlus": ref(plus + "C"), "_BtnPlusNow": ref(now + "C"),
              "_Timer": ref(p + "Timer"), "_UpgradingProgressRing": ref(p + "Ring"), "_Name": ref(p + "Name"), "_CostUpgradeNow": ref(p + "Cost"), "_UpgradeLevelNo": ref(p + "Lvl"),
              "_TextPriceOn": ref(p + "PriceOn"), "_PriceBeforeSaleRoot": ref(p + "Sale"), "_PriceBeforeSale": ref(p + "SaleText"),
              "_WeaponDetails": {"template": "Shop/WeaponModel" + track},
              "_ColorItemActive": EQUIP_COLOURS[equip_mat], "_ColorItemMax": "#F2C14EFF", "_ColorItemJustUpgraded": "#B8FFC2FF",
              "_LevelUpPivot": ref(p + "LvlPivot"), "_SaleLine": ref(p + "SaleLine"), "_SaleLineExtraLength": 0.1,
              "_FxUpgradeCompleted": [ref(p + "FxDone")]}
    controls = [plus + "C", now + "C"]
    if info:
        kids.append(button(info, (-0.85, -0.45, -0.05), (0.75, 0.42), label_id="ID_SHOP_INFO", label_size=0.05, active=False))
        fields["_BtnInfo"] = ref(info + "C")
        controls.append(info + "C")
    obj = {"id": p, "name": "Slot" + track, "layer": "GUI", "position": [x, y, 0],
           "components": [{"type": "ShopSlot", "id": p + "C", "fields": fields}], "children": kids}
    return obj, controls


slots, slot_refs, slot_controls = [], [], []
for i, t in enumerate(TRACKS):
    obj, controls = slot(i, *t)
    slots.append(obj)
    slot_refs.append(ref("s" + t[0] + "C"))
    slot_controls.append(controls)

# Keyboard and pad focus: the arrows move between the slots' buttons on the grid, down from the last row
# to the back button. Each list names the neighbour's buy, finish-now and info button, the first that can
# be selected wins.
close_c = "BtnCloseC"


def neighbour(i):
    return [ref(c) for c in slot_controls[i]] if 0 <= i < len(slot_controls) else []


def patch_pads():
    for i, obj in enumerate(slots):
        pad = {"_OnPressedUp": neighbour(i - 2), "_OnPressedDown": neighbour(i + 2) or [ref(close_c)],
               "_OnPressedLeft": neighbour(i - 1) if i % 2 == 1 else [], "_OnPressedRight": neighbour(i + 1) if i % 2 == 0 else []}
        for kid in obj["children"]:
            if kid.get("id") in [c[:-1] for c in slot_controls[i]]:
                kid["components"][1]["fields"]["_PadData"] = pad


patch_pads()
btn_close = button("BtnClose", (0, -4.55, -0.05), (2.2, 0.7), label_id="ID_SHOP_BACK")
btn_close["components"][1]["fields"]["_PadData"] = {"_OnPressedUp": neighbour(6), "_OnPressedRight": [ref("BtnIAPC")]}
# The way to the gift shop, beside the back button; its marker lights while the free gift is ready.
btn_iap = button("BtnIAP", (2.05, -4.55, -0.05), (1.3, 0.7), label_id="ID_HUB_GIFT", kind="ButtonMobileToDialogIAP",
                 extra={"_NewItemIndication": ref("iapMark"), "_PadData": {"_OnPressedLeft": [ref(close_c)], "_OnPressedUp": neighbour(7)}},
                 children=[quad("NewMark", (0.55, 0.28, -0.06), (0.18, 0.18, 1), "Hub/NewMark", oid="iapMark", active=False)],
                 active=False)

def tutorial_component():
    """The guided visits' driver beside the shop, with its two panels and pointers (templates below)."""
    return {"type": "DialogMobileUpgradeShopTutorial", "fields": {
        "_DialogUpgradeShop": ref("shopC"), "_BtnInApp": ref("BtnIAPC"), "_TutorialWelcomeToHangar": {"template": "Shop/TutorialWelcome"},
        "_TutorialExplainTimer": {"template": "Shop/TutorialExplainTimer"},
        "_TutorialFxPressBtnSmall": {"template": "Shop/TutorialPointerSmall"}, "_TutorialFxPressBtn": {"template": "Shop/TutorialPointer"}}}


def pointer(name, size, beside=False):
    """A pulsing ring with an arrow above it, drawn over the button it points at; `beside` puts the arrow at the
    ring's left, pointing right, for a button with something of its own above it (a slot's level squares)."""
    if beside:
        arrow = {"name": "Arrow", "layer": "GUI", "position": [-(size[0] / 2 + 0.3), 0, -0.02], "rotation": [0, 0, 90], "children": [
            quad("Head", (0, 0, 0), (0.4, 0.4, 1), "Shop/TutorialArrow")]}
    else:
        arrow = {"name": "Arrow", "layer": "GUI", "position": [0, size[1] / 2 + 0.3, -0.02], "children": [
            quad("Head", (0, 0, 0), (0.4, 0.4, 1), "Shop/TutorialArrow")]}
    return {"object": {"name": name, "layer": "GUI", "position": [0, 0, 0], "children": [
        {"id": "ring", "name": "Ring", "layer": "GUI", "children": [quad("Glow", (0, 0, 0), (size[0], size[1], 1), "Shop/TutorialRing")]},
        {"name": "Pulse", "layer": "GUI", "components": [{"type": "BlinkGameObject", "fields": {
            "_Loop": True, "_TimeBtwBlink": 0.35, "_GameObject": ref("ring")}}]},
        arrow]}}


def tutorial_welcome():
    # Laid out like an equipment's page of the same panel: the title at the top, the single shot the visit
    # starts with turning over its glow, the words under it; together they fill the panel down to its button.
    return {"object": {"name": "TutorialWelcome", "layer": "GUI", "position": [0, 0, 0], "children": [
        text("Title", (0, 1.05, 0), 0.075, text_id="ID_SHOP_TUT_WELCOME_TITLE", colour="#FFE27A"),
        quad("Glow", (0, -0.3, 0.6), (2.1, 2.1, 1), "Props/Glow"),
        {"name": "Tilt", "layer": "GUI", "position": [0, -0.3, -0.7], "rotation": [12, 0, 0], "children": [
            prop("Model", "EquipSingleShot", scale=1.05, spin=(0, 45, 0))]},
        text("Body", (0, -1.95, 0), 0.052, text_id="ID_SHOP_TUT_WELCOME")]}}


def tutorial_timer():
    info = lambda name, oid, text_id, y, kids=(): {"id": oid, "name": name, "layer": "GUI", "children": [
        text("Text", (0, y, 0), 0.055, text_id=text_id)] + list(kids)}
    speed = button("BtnSpeedUp", (0, -2.4, -0.05), (1.8, 0.62), label_id="ID_SHOP_TUT_SPEED_UP",
                   children=[{"id": "blink", "name": "Blink", "layer": "GUI", "active": False, "components": [
                       {"type": "BlinkGameObject", "fields": {"_Loop": True, "_TimeBtwBlink": 0.3, "_GameObject": ref("blinkGlow")}}],
                       "children": [quad("Glow", (0, 0, 0.01), (2.0, 0.8, 1), "Shop/TutorialRing", oid="blinkGlow")]}])
    return {"object": {"name": "TutorialExplainTimer", "layer": "GUI", "position": [0, 0, 0],
                       "components": [{"type": "TutorialDialogTimer", "fields": {
                           "_Seconds": 15, "_DelayEnableSpeedUpBlinkig": 2, "_TextMesh": ref("count"),
                           "_Info1": ref("info1"), "_Info2": ref("info2"), "_Info3": ref("info3"),
                           "_SpeedUpBtn": ref("BtnSpeedUpC"), "_BlinkBtnSpeedUp": ref("blink")}}],
                       "children": [
                           text("Title", (0, 0.62, 0), 0.075, text_id="ID_SHOP_TUT_TIMER_TITLE", colour="#FFE27A"),
                           info("Info1", "info1", "ID_SHOP_TUT_TIMER_INFO1", 0.1),
                           info("Info2", "info2", "ID_SHOP_TUT_TIMER_INFO2", -1.55, [speed]),
                           info("Info3", "info3", "ID_SHOP_TUT_TIMER_INFO3", 0.1),
                           quad("Dial", (0, -0.75, 0.01), (1.0, 0.5, 1), "Dialogs/PanelSolid"),
                           text("Count", (0, -0.75, 0), 0.09, value="00:15", cid="count", colour="#FFE27A")]}}


components = [ref(close_c), ref("BtnIAPC")] + [ref(c) for cs in slot_controls for c in cs]

shop = {"object": {
    "name": "DialogMobileUpgradeShop", "layer": "Dialog", "position": [0, 0, 18],
    "components": [
        {"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
        {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True, "_HideOnAction": "ON_AWAKE"}},
        {"type": "DialogMobileUpgradeShop", "id": "shopC", "fields": {
            "_DialogInOut": ref("fade"), "_Components": components, "_ShopSlots": slot_refs,
            "_TextPointsLeft": ref("points"), "_BtnNext": ref(close_c), "_BtnInApp": ref("BtnIAPC"), "_BtnPlusSingleShot": ref("plus_single_shot"),
            "_SOColorBtnPlusTextEquip": {"_Color": "#FFE27AFF"}, "_SOColorBtnPlusTextCanUpgrade": {"_Color": "#FFFFFFFF"},
            "_SOColorBtnPlusTextCanNotUpgrade": {"_Color": "#FFB4AAFF"}, "_SOColorBtnPlusSale": {"_Color": "#FFFFFFFF"},
            "_SOColorNameEquip": {"_Color": "#AEB7C8FF"}, "_SOColorNameCanUpgrade": {"_Color": "#FFFFFFFF"},
            "_SOColorNameCanNotUpgrade": {"_Color": "#AEB7C8FF"}, "_SOColorNameFull": {"_Color": "#F2C14EFF"},
            "_ColorQuadActive": ["#3A86FFFF", "#3A86FFFF", "#4A9BFFFF", "#4A9BFFFF", "#5CB0FFFF", "#5CB0FFFF", "#6FC6FFFF", "#6FC6FFFF", "#7CFFD4FF", "#7CFFD4FF"],
            "_MaterialBtnPlusSale": {"asset": "Shop/StarSale"}, "_MaterialBtnPlusStarEquip": {"asset": "Shop/StarOn"},
            "_MaterialBtnPlusStarCanUpgrade": {"asset": "Shop/StarOn"}, "_MaterialBtnPlusStarCanNotUpgrade": {"asset": "Shop/StarOff"},
            "_MaterialSlotBkgCanUpgrade": {"asset": "Shop/SlotCanUpgrade"}, "_MaterialSlotBkgCanNotUpgrade": {"asset": "Shop/SlotCanNotUpgrade"},
            "_MaterialSlotBkgFull": {"asset": "Shop/SlotFull"},
            "_MaterialQuadEquip": {"asset": "Shop/QuadEquip"}, "_MaterialQuadActive": {"asset": "Shop/QuadActive"},
            "_MaterialQuadAdded": {"asset": "Shop/QuadAdded"}, "_MaterialQuadUpgrading": {"asset": "Shop/QuadUpgrading"},
            "_MaterialQuadNotActive": {"asset": "Shop/QuadNotActive"}, "_MaterialQuadMax": {"asset": "Shop/QuadMax"},
            "_TutorialFxJustCompleted": {"template": "Shop/FxJustCompleted"}, "_LevelUpFx": {"template": "Shop/FxLevelUp"}}},
        tutorial_component()],
    "children": [quad("Backdrop", (0, 0, 2), (W + 0.4, 10.4, 1), "Hub/Backdrop"),
                 title_bar(4.55, -0.02, width=4.2),
                 text("Title", (0, 4.55, -0.05), 0.09, text_id="ID_SHOP_TITLE"),
                 text("StarsLabel", (-0.55, 4.0, -0.05), 0.06, text_id="ID_SHOP_STARS", colour="#D0D7E2"),
                 quad("Star", (0.35, 4.0, -0.05), (0.26, 0.26, 1), "Shop/StarOn"),
                 text("Points", (0.55, 4.0, -0.05), 0.08, value="0", cid="points", colour="#FFE27A", anchor="MiddleLeft"),
                 btn_close, btn_iap] + slots}}

details = {"object": {
    "name": "DialogMobileWeaponDetails", "layer": "Dialog", "position": [0, 0, 8],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True, "_HideOnAction": "ON_AWAKE"}},
                   {"type": "DialogMobileWeaponDetails", "fields": {
                       "_DialogInOut": ref("fade"),
                       "_Components": [ref("BtnYesC"), ref("BtnNoC"), ref("BtnResumeC")], "_IsModal": True,
                       "_BtnYes": ref("BtnYesC"), "_BtnNo": ref("BtnNoC"), "_BtnResume": ref("BtnResumeC"),
                       "_Root": ref("modelRoot"), "_TextConfirm": ref("confirm"), "_TextCantBuy": ref("cantBuy"),
                       "_TextPrice": ref("detPrice"), "_PriceRow": ref("priceRow")}}],
    "children": [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
                 quad("Panel", (0, 0.75, 0.2), (4.8, 5.4, 1), "Dialogs/PanelSolid"),
                 {"id": "modelRoot", "name": "Model", "layer": "GUI", "position": [0, 2.05, -0.05]},
                 {"id": "confirm", "name": "Confirm", "layer": "GUI", "children": [
                     text("Question", (0, 0.36, -0.05), 0.065, text_id="ID_SHOP_CONFIRM"),
                     fitting(text("WhatYesDoes", (0, -0.08, -0.05), 0.042, text_id="ID_SHOP_CONFIRM_YES", colour="#AEB7C8"), (4.4, 0.5))]},
                 text("CantBuy", (0, 0.3, -0.05), 0.065, text_id="ID_SHOP_CANT_BUY", oid="cantBuy", colour="#FF8A8A", active=False),
                 {"id": "priceRow", "name": "PriceRow", "layer": "GUI", "position": [0, -0.62, -0.05], "children": [
                     quad("Star", (-0.25, 0, 0), (0.24, 0.24, 1), "Shop/StarOn"),
                     text("Price", (0.2, 0, 0), 0.075, value="0", cid="detPrice", colour="#FFE27A")]},
                 button("BtnYes", (-1.1, -1.2, -0.1), (1.8, 0.62), label_id="ID_YES"),
                 button("BtnNo", (1.1, -1.2, -0.1), (1.8, 0.62), label_id="ID_NO"),
                 button("BtnResume", (0, -1.2, -0.1), (1.8, 0.62), label_id="ID_SHOP_CONTINUE", active=False)]}}


def offer_lights(prefix, width, height, spacing=0.3):
    """A closed chain of lamps round a board of width x height: dark sockets, and lit bulbs that three
    waves run round the chain."""
    per_w, per_h = round(width / spacing), round(height / spacing)
    points = ([(-width / 2 + width * i / per_w, height / 2) for i in range(per_w)]
              + [(width / 2, height / 2 - height * i / per_h) for i in range(per_h)]
              + [(width / 2 - width * i / per_w, -height / 2) for i in range(per_w)]
              + [(-width / 2, -height / 2 + height * i / per_h) for i in range(per_h)])
    lamps, lit = [], []
    for i, (x, y) in enumerate(points):
        lid = f"{prefix}Lamp{i}"
        lamps.append({"name": f"Lamp{i}", "layer": "GUI", "position": [round(x, 3), round(y, 3), -0.06], "children": [
            quad("Socket", (0, 0, 0), (0.16, 0.16, 1), "Hub/LampOff"),
            quad("Lit", (0, 0, -0.01), (0.26, 0.26, 1), "Hub/LampOn", oid=lid)]})
        lit.append(ref(lid))
    n = len(points)
    waves = [{"_StartIndex": k * n // 3, "_NumLights": 4} for k in range(3)]
    return {"name": "OfferLights", "layer": "GUI", "position": [0, 0, 0],
            "components": [{"type": "SpecialOfferBilboardLights", "fields": {"_Lights": lit, "_Waves": waves, "_SwitchTime": 0.12}}],
            "children": lamps}


def gift_shop():
    """The gift shop: a column of slots (today the free gift's) under a title, the chest the gifts come from with
    how they come round, and the way back."""
    def state(name, oid, text_id=None, value="", colour="#FFFFFF", cid=None, active=False):
        return {"id": oid, "name": name, "layer": "GUI", "position": [0, 0, -0.02], "active": active,
                "children": [text("Label", (0, 0.12, 0), 0.065, text_id=text_id, colour=colour)]
                + ([text("Time", (0, -0.18, 0), 0.08, value=value, cid=cid, colour="#FFE27A")] if cid else [])}
    # The server did not answer: the slot says so and a press asks again, like the other online screens' retry.
    reason = text("Label", (0, 0.2, 0), 0.055, text_id="ID_SOCIAL_NO_SERVER")
    reason["components"][1] = {"type": "LocalizationTextMesh", "fields": {
        "_TextID": "ID_SOCIAL_NO_SERVER", "_MaxCharacterSize": 0.055, "_MaxSize": [3.8, 0.5, 0]}}
    no_server = {"id": "giftNoServer", "name": "StateNoServer", "layer": "GUI", "position": [0, 0, -0.02], "active": False,
                 "children": [reason, text("Retry", (0, -0.28, 0), 0.08, text_id="ID_RETRY")]}
    looks = [state("StateCollect", "giftCollect", "ID_IAP_COLLECT", colour="#7CFFD4"),
             state("StateCounting", "giftCounting", "ID_IAP_NEXT_GIFT", value="00:00", cid="giftTime"),
             state("StateNoInternet", "giftNoNet", "ID_SOCIAL_NO_INTERNET", colour="#FF8A8A"),
             state("StateDownloading", "giftLoading", "ID_LOADING", colour="#D0D7E2"),
             no_server]
    gift_btn = button("BtnCollectGift", (0, 0, -0.05), (4.2, 1.3), kind="ButtonMobileIAPCollectGift", extra={
        "_StateCollectOnNoAds": ref("giftCollect"), "_StateCountingOn": ref("giftCounting"), "_TextTimeOn": ref("giftTime"),
        "_StateNoInternetOn": ref("giftNoNet"), "_StateDownloadingTimeOn": ref("giftLoading"),
        "_StateNoServerOn": ref("giftNoServer"),
        "_PadData": {"_OnPressedDown": [ref("BtnBackC")]}}, children=looks)
    gift_slot = {"id": "giftSlot", "name": "SlotGift", "layer": "GUI", "position": [0, -0.8, 0],
                 "components": [{"type": "IAPSlot", "id": "giftSlotC", "fields": {"_Height": 1.6}}],
                 "children": [gift_btn, offer_lights("gift", 4.5, 1.55)]}
    back = button("BtnBack", (0, -4.55, -0.05), (2.2, 0.7), label_id="ID_BACK",
                  extra={"_PadData": {"_OnPressedUp": [ref("BtnCollectGiftC")]}})
    # Below the slots, what the shop keeps for the player: a chest turning over a glow, lid ajar, and how the
    # gift comes round.
    showcase = {"name": "Showcase", "layer": "GUI", "position": [0, -0.6, 0], "children": [
        quad("Glow", (0, 0.35, 0.6), (3.4, 3.4, 1), "Props/Glow"),
        {"name": "Chest", "layer": "GUI", "position": [0, -0.25, -0.9], "rotation": [16, 0, 0], "children": [
            {"name": "Turn", "layer": "GUI", "components": [{"type": "RotateLocalEuler", "fields": {"_RotationSpeed": [0, 30, 0]}}],
             "children": [prop("Base", "ChestBase", scale=1.7),
                          {"name": "Lid", "layer": "GUI", "position": [0, 0.52 * 1.7, 0.33 * 1.7], "rotation": [-28, 0, 0],
                           "children": [prop("Lid", "ChestLid", scale=1.7)]}]}]},
        fitting(text("About", (0, -1.75, -0.05), 0.055, text_id="ID_IAP_ABOUT", colour="#D0D7E2"), (4.4, 0.8))]}
    return {"object": {
        "name": "DialogMobileIAP", "layer": "Dialog", "position": [0, 0, 17],
        "components": [
            {"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
            {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True, "_HideOnAction": "ON_AWAKE"}},
            {"type": "DialogMobileIAP", "fields": {
                "_DialogInOut": ref("fade"), "_Components": [ref("BtnCollectGiftC"), ref("BtnBackC")],
                "_CollectGift": ref("giftSlotC"), "_BtnCollectGift": ref("BtnCollectGiftC"), "_AllSlots": [ref("giftSlotC")],
                "_DragRoot": ref("column"), "_DragHeight": 7.0, "_DragExtraDist": 0.5}}],
        "children": [quad("Backdrop", (0, 0, 2), (W + 0.4, 10.4, 1), "Hub/Backdrop"),
                     title_bar(4.55, -0.02, width=4.2),
                     text("Title", (0, 4.55, -0.05), 0.09, text_id="ID_IAP_TITLE"),
                     {"id": "column", "name": "Column", "layer": "GUI", "position": [0, 3.6, 0], "children": [gift_slot]},
                     showcase, back]}}


def model(track, name_id):
    """The equipment turning over a glow, with its name above and what it does below."""
    return {"object": {"name": "WeaponModel" + track, "layer": "GUI", "position": [0, 0, 0], "children": [
        text("Name", (0, 1.05, 0), 0.085, text_id=name_id, colour="#FFE27A"),
        quad("Glow", (0, 0, 0.6), (2.2, 2.2, 1), "Props/Glow"),
        {"name": "Tilt", "layer": "GUI", "position": [0, 0, -0.7], "rotation": [12, 0, 0], "children": [
            prop("Model", "Equip" + track, scale=1.25, spin=(0, 45, 0))]},
        fitting(text("What", (0, -1.1, 0), 0.05, text_id=name_id + "_DESC", colour="#D0D7E2"), (4.4, 0.62))]}}


write("content/templates/Dialogs/DialogMobileUpgradeShop.json", shop)
write("content/templates/Dialogs/DialogMobileWeaponDetails.json", details)
write("content/templates/Dialogs/DialogMobileIAP.json", gift_shop())
write("content/templates/Shop/FxJustCompleted.json", {"object": particles(
    "FxJustCompleted", (0, 0, 0), rate=14.0, looping=True, colour=("#B8FFC2", "#7CFFD4"), speed=(0.05, 0.25), size=(0.04, 0.09))})
write("content/templates/Shop/FxLevelUp.json", {"object": particles(
    "FxLevelUp", (0, 0, 0), burst=26, colour=("#FFE27A", "#FF8A3D"), speed=(0.8, 2.0), size=(0.05, 0.12))})
write("content/templates/Shop/TutorialWelcome.json", tutorial_welcome())
write("content/templates/Shop/TutorialExplainTimer.json", tutorial_timer())
write("content/templates/Shop/TutorialPointer.json", pointer("TutorialPointer", (2.4, 0.9)))
write("content/templates/Shop/TutorialPointerSmall.json", pointer("TutorialPointerSmall", (1.45, 0.7), beside=True))
for t in TRACKS:
    write(f"content/templates/Shop/WeaponModel{t[0]}.json", model(t[0], t[1]))
