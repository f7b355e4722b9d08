#!/usr/bin/env python3
"""Builds the card showroom: the scene "Bestiary" (its tile camera, the front camera with the back, story and
radar buttons, the story panel, the card radar with its description, the faders), its landscape layout
"Bestiary_16_9", the two tile templates, permanent and timed, and the materials of the cards' backs and the empty
slot. A tile shows the card's face (its model on a framed card, baked by tools/MeshBaker) with its number, name and
copies over it. Run from the repository root; it rewrites the files it names at the end."""
import json
from functools import partial

import scenekit
from scenekit import emit, ref, write

TILE_W, TILE_H = 1.2, 1.7     # a card tile, world units
GUI = "GUI"
CARD_BACK = "back"


# The card tiles sit on the default layer; the buttons and the story panel pass the GUI layer.
quad = partial(scenekit.quad, layer="Default")
text = partial(scenekit.text, layer="Default")


# A tile's face is the card's picture (content/textures/Cards/CardArt, rendered by tools/MeshBaker from the card's
# model): 200 x 283 pixels over the tile's 1.2 x 1.7, 0.006 units a pixel. The texts sit on its places: the number
# in the badge at the top left, the copies at the top right, the name on the plate under the picture.
def px(x, y):
    return round(-TILE_W / 2 + x * 0.006, 3), round(TILE_H / 2 - y * 0.006, 3)


def tile(name, timed):
    back = "Bestiary/CardBackTimed" if timed else "Bestiary/CardBack"
    badge, copies, plate, corner, bar = px(27, 27), px(172, 27), px(100, 237.5), px(166, 168), px(100, 186)
    kids = [
        # An empty slot shows the unknown-card face: a card picture over its number. The picture is a child of
        # the slot, so it goes when a card fills the slot or the close-up takes over.
        dict(quad("Size0", (0, 0, 0.08), (TILE_W, TILE_H, 1), "Bestiary/Slot", cid="size0"), children=[
            quad("Unknown", (0, 0.2 / TILE_H, -0.03), (0.62 / TILE_W, 0.62 / TILE_H, 1), "Bestiary/Unknown", cid="unknown")]),
        quad("Size2", (0, 0, 0.08), (TILE_W, TILE_H, 1), "Bestiary/SlotClose", cid="size2"),
        # Further copies stack their backs behind the card.
        quad("BackgroundMulti2", (0.1, -0.1, 0.07), (TILE_W, TILE_H, 1), back, cid="multi2"),
        quad("BackgroundMulti1", (0.05, -0.05, 0.06), (TILE_W, TILE_H, 1), back, cid="multi1"),
        quad("Background", (0, 0, 0.05), (TILE_W * 0.98, TILE_H * 0.98, 1), back, cid="bkg"),
        quad("BackgroundQuad", (bar[0], bar[1], 0.025), (TILE_W * 0.8, 0.07, 1), "Bestiary/TimeBar", cid="bkgQuad", active=timed),
        quad("Card", (0, 0, 0.03), (TILE_W, TILE_H, 1), "Cards/FaceTimed" if timed else "Cards/Face", cid="card"),
        quad("Icon", (corner[0], corner[1], 0.02), (0.3, 0.3, 1), "Cards/Icon", cid="icon"),
        text("Number", (0, -0.5, 0.01), 0.07, cid="number"),
        text("CardID", (badge[0], badge[1], 0.01), 0.032, cid="cardId"),
        # The name fits its plate, on two lines when one would be too small.
        dict(text("Label", (plate[0], plate[1], 0.01), 0.05, cid="label"), components=[
            {"type": "TextMesh", "id": "label", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center",
                                                          "_characterSize": 0.05, "_color": "#FFFFFF"}},
            {"type": "LocalizationTextMesh", "fields": {"_TextID": "", "UpdateTextOnLanguageChange": False, "_MaxCharacterSize": 0.044, "_MaxSize": [1.0, 0.36, 0]}}]),
        quad("CardsNoIcon", (copies[0] - 0.1, copies[1], 0.015), (0.13, 0.13, 1), "Bestiary/CopiesIcon", cid="noIcon"),
        text("CardsNo", (copies[0] + 0.04, copies[1], 0.01), 0.032, cid="cardsNo"),
        text("TimeLeft", (0.05, badge[1], 0.01), 0.034, cid="timeLeft", active=timed, colour="#DFF4FF"),
        {"id": "bar", "name": "ProgressBarPivot", "layer": "Default", "position": [-TILE_W * 0.38, bar[1], 0.02], "active": timed,
         "children": [quad("ProgressBar", (TILE_W * 0.38, 0, 0), (TILE_W * 0.76, 0.04, 1), "Cards/Icon")]},
        {"id": "rewers", "name": "Rewers", "layer": "Default", "position": [0, 0, 0],
         "children": [quad("CardRewers", (0, 0, -0.005), (TILE_W, TILE_H, 1), back, cid="rewersR")]},
        {"id": "fx", "name": "FxJustUnlocked", "layer": "Default", "position": [0, 0, 0.09], "active": False,
         "children": [quad("Glow", (0, 0, 0), (TILE_W * 1.18, TILE_H * 1.12, 1), "Hub/NodeFocus")]},
    ]
    fields = {"Root": ref("root"), "Number": ref("number"), "Label": ref("label"), "CardID": ref("cardId"),
              "CardsNo": ref("cardsNo"), "FxJustUnlocked": ref("fx"), "Rewers": ref("rewers"),
              "Background": ref("bkg"), "BackgroundMulti1": ref("multi1"), "BackgroundMulti2": ref("multi2"),
              "Card": ref("card"), "Size0": ref("size0"), "UnknownFace": ref("unknown"), "Size2": ref("size2"), "CardRewers": ref("rewersR"),
              "Icon": ref("icon"), "CardsNoIcon": ref("noIcon"),
              "GoldBkgMaterial": {"asset": "Bestiary/CardBackGold"}, "GoldRewersMaterial": {"asset": "Bestiary/CardBackGold"},
              "TimeBkgMaterial": {"asset": "Bestiary/CardBackTimed"}, "TimeRewersMaterial": {"asset": "Bestiary/CardBackTimed"},
              "ColorTimedNotActive": "#6A6A7AFF",
              "BackgroundQuad": ref("bkgQuad"), "TimeLeft": ref("timeLeft"), "ProgressBar": ref("bar")}
    return {"object": {"name": name, "layer": "Default",
                       "components": [{"type": "BestiaryCard", "fields": fields}],
                       "children": [{"id": "root", "name": "Root", "layer": "Default", "children": kids}]}}


# The cards' backs and the empty slot are pictures of the cards' atlas; the card in play shows the same backs.
CARD_LOOKS = {
    "Bestiary/CardBack": CARD_BACK, "Bestiary/CardBackGold": "backGold", "Bestiary/CardBackTimed": "backTimed",
    "Cards/Back": CARD_BACK, "Cards/BackTimed": "backTimed", "Bestiary/Slot": "slot", "Bestiary/SlotClose": "slot",
}
for path, cell in CARD_LOOKS.items():
    emit(f"content/materials/{path}.json", json.dumps({"shader": "Unlit/Transparent", "color": "#FFFFFFFF", "sprite": f"Cards/CardArt/{cell}"}) + "\n")
# The card icon beside the copies held, and the close-up column's arrows (tinted in by the landscape showroom).
emit("content/materials/Bestiary/CopiesIcon.json", json.dumps({"shader": "Unlit/Transparent", "color": "#FFFFFFFF", "sprite": "Icons/Icons/card"}) + "\n")
emit("content/materials/Bestiary/Arrow.json", json.dumps({"shader": "Particles/Additive", "colors": {"_TintColor": "#8FD3FF80"}, "sprite": "Icons/Icons/play"}) + "\n")


def gui_button(name, pos, size, label_id, oid):
    return {"id": oid, "name": name, "layer": GUI, "position": list(pos),
            "components": [{"type": "BoxCollider", "id": oid + "Hit", "fields": {"_Size": [size[0], size[1], 0.2]}}],
            "children": [quad("Off", (0, 0, 0), (size[0], size[1], 1), "Dialogs/ButtonFace", oid=oid + "Off", layer=GUI),
                         quad("On", (0, 0, 0), (size[0], size[1], 1), "Dialogs/ButtonPressed", oid=oid + "On", active=False, layer=GUI),
                         text("Label", (0, 0, -0.05), 0.075, text_id=label_id, layer=GUI)]}


story = {"id": "story", "name": "DialogMobileCardsStory", "layer": GUI, "position": [0, 0, -1],
         "components": [
             {"type": "DialogFadeInOut", "id": "storyFade", "fields": {"_FadeInOutTime": 0.25, "_FindRenderersOnAwake": True,
                                                                     "_HideOnAction": "ON_AWAKE"}},
             {"type": "DialogMobileCardsStory", "id": "storyC", "fields": {
                 "StoryRoot": ref("storyRoot"), "MaxTextHeight": 5.2, "CardName": ref("storyName"),
                 "CardStory": ref("storyText"), "Fader": ref("storyFade"), "BtnBack": ref("storyBackHit"), "_LineLength": 34}}],
         "children": [
             quad("Panel", (0, 0.2, 0.2), (5.3, 8.4, 1), "Bestiary/StoryPanel", layer=GUI),
             {"id": "storyRoot", "name": "StoryRoot", "layer": GUI, "position": [0, 3.6, 0], "children": [
                 text("CardName", (0, 0, 0), 0.085, cid="storyName", colour="#F5C542", layer=GUI),
                 text("CardStory", (0, -0.45, 0), 0.06, cid="storyText", anchor="UpperCenter", layer=GUI)]},
             gui_button("BtnBack", (0, -3.55, -0.1), (2.0, 0.62), "ID_BACK", "storyBack")]}


# ---- The card radar: a dialog over the showroom, its description, and the fade around both ----

def label(name, pos, size, text_id=None, value="", cid=None, lid=None, oid=None, colour="#FFFFFF", active=True, anchor="MiddleCenter"):
    o = text(name, pos, size, text_id=text_id, value=value, cid=cid, oid=oid, colour=colour, active=active, anchor=anchor)
    o["layer"] = GUI
    if lid:
        o["components"][1]["id"] = lid
    return o


def gui_quad(name, pos, scale, material, **kw):
    return scenekit.quad(name, pos, scale, material, layer=GUI, **kw)


def fade(oid, children, pos=(0, 0, 0), time=0.2):
    """A panel shown and hidden by fading its renderers; hidden when the scene starts."""
    return {"id": oid, "name": oid, "layer": GUI, "position": list(pos),
            "components": [{"type": "DialogFadeInOut", "id": oid + "Fade", "fields": {
                "_FadeInOutTime": time, "_FindRenderersOnAwake": True, "_HideOnAction": "ON_AWAKE"}}],
            "children": children}


def radar_button(name, pos, size, label_id=None, value=None, pad=None, label_size=0.065, label_cid=None):
    b = scenekit.button(name, pos, size, label=value, label_id=label_id, reaction="OnTouchUp", pad=pad, label_size=label_size)
    if label_cid:
        b["children"][-1]["components"][1]["id"] = label_cid
    return b


def pad(**dirs):
    """Focus moves for the pad; of several candidates the first one that can take the focus gets it."""
    ids = {"SliderScanCost": "sliderC"}
    return {"_OnPressed" + k.capitalize(): [ref(ids.get(i, i + "C")) for i in v] for k, v in dirs.items()}


R = 2.1          # the radar's radius on the front camera
RADAR_Y = 0.95


def radar_disc():
    """The radar lies in its pivot's horizontal plane, tilted to face the camera: it turns about its vertical axis."""
    def flat(name, pos, scale, material, **kw):
        return dict(scenekit.quad(name, pos, scale, material, layer=GUI, **kw), rotation=[90, 0, 0])

    def disc(name, y, r, material):
        return {"name": name, "layer": GUI, "position": [0, y, 0], "scale": [2 * r, 0.002, 2 * r],
                "components": [{"type": "MeshFilter", "fields": {"_primitive": "Cylinder"}},
                               {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}

    def edge(oid):
        return {"id": oid, "name": "RangeEdge", "layer": GUI, "position": [0, 0.012, 0],
                "children": [flat("Line", (R / 2, 0, 0), (R, 0.035, 1), "Radar/Edge")]}

    blip = {"id": "blip", "name": "CardBlip", "layer": GUI, "position": [0, 0.02, R * 0.7],
            "components": [{"type": "RadarCard", "id": "blipC", "fields": {"_Renderers": [ref("blipFace"), ref("blipMark")]}}],
            "children": [flat("Face", (0, 0, 0), (0.34, 0.46, 1), "Radar/Blip", cid="blipFace"),
                         dict(flat("Mark", (0, 0.001, 0), (0.16, 0.16, 1), "Cards/Icon", cid="blipMark"))]}
    rotator = {"id": "rotator", "name": "RadarRotator", "layer": GUI, "position": [0, 0.006, 0], "children": [
        {"name": "RangeFill", "layer": GUI, "position": [0, 0.008, 0], "scale": [R, 1, R],
         "components": [{"type": "MeshFilter", "id": "fill"},
                        {"type": "MeshRenderer", "id": "fillR", "fields": {"_sharedMaterials": [{"asset": "Radar/Beam"}]}}]},
        edge("edgeR"),
        {"name": "Mirror", "layer": GUI, "position": [0, 0, 0], "scale": [-1, 1, 1], "children": [edge("edgeL")]}]}
    return {"name": "Radar", "layer": GUI, "position": [0, RADAR_Y, 0.2], "rotation": [-90, 0, 0], "children": [
        disc("Disc", 0, R, "Radar/Disc"),
        disc("Ring", 0.002, R * 0.66, "Radar/Ring"),
        disc("Ring2", 0.004, R * 0.62, "Radar/Disc"),
        disc("Core", 0.005, R * 0.3, "Radar/Ring"),
        rotator, blip]}


def radar_dialog():
    slider = {"id": "slider", "name": "SliderScanCost", "layer": GUI, "position": [-1.6, 0, -0.02],
              "components": [{"type": "BoxCollider", "id": "sliderHit", "fields": {"_Size": [0.7, 0.7, 0.2]}},
                             {"type": "AudioSource", "fields": {"_volume": 1.0}},
                             {"type": "SliderHorizontal", "id": "sliderC", "fields": {
                                 "_SfxTouchDown": {"asset": "UiTouchDown"}, "_SfxTouchUp": {"asset": "UiTouchUp"},
                                 "_Collider": ref("sliderHit"), "_MaxDeltaX": 3.2, "_ValueStep": 0.1, "_GamePadDeltaValue": 0.1,
                                 "_PadData": pad(up=["BtnClose", "BtnRadarInfo"], down=["BtnGO", "BtnNext"])}}],
              "children": [gui_quad("Knob", (0, 0, -0.01), (0.42, 0.42, 1), "Dialogs/Knob")]}
    selector = fade("RangeSelector", [
        label("ChanceTitle", (-1.0, 0.55, 0), 0.05, text_id="ID_RADAR_CHANCE", colour="#BFD9FF"),
        label("Chance", (-1.0, 0.2, 0), 0.075, cid="chance", colour="#7CFFB0"),
        label("PriceTitle", (1.0, 0.55, 0), 0.05, text_id="ID_RADAR_PRICE", colour="#BFD9FF"),
        gui_quad("PriceStar", (0.55, 0.2, 0), (0.26, 0.26, 1), "Shop/StarOn"),
        label("Price", (1.05, 0.2, 0), 0.075, cid="price"),
        gui_quad("Track", (0, -0.45, 0), (3.4, 0.1, 1), "Dialogs/Track"),
        dict(slider, position=[-1.6, -0.45, -0.02]),
    ], pos=(0, -2.35, 0))
    scanning = fade("Scanning", [label("Text", (0, 0, 0), 0.07, text_id="ID_RADAR_SCANNING", colour="#7CFFB0")], pos=(0, -2.35, 0))
    finishing = fade("Finishing", [label("Text", (0, 0, 0), 0.07, text_id="ID_RADAR_STOPPING", colour="#FFD84A")], pos=(0, -2.35, 0))
    outcome = fade("Outcome", [
        {"id": "success", "name": "Success", "layer": GUI, "children": [
            label("Found", (0, 0.35, 0), 0.075, text_id="ID_RADAR_FOUND", colour="#FFD84A"),
            label("Location", (0, -0.2, 0), 0.07, cid="location")]}], pos=(0, -2.35, 0))
    failed = fade("OutcomeFailed", [label("Text", (0, 1.05, 0), 0.06, text_id="ID_RADAR_FAILED", colour="#FF8A8A")],
                  pos=(0, -2.35, 0))
    go = radar_button("BtnGO", (0, -4.15, -0.05), (2.6, 0.75), label_id="ID_RADAR_SEARCH", label_cid="goText",
                      pad=pad(up=["SliderScanCost", "BtnClose"]), label_size=0.07)
    nxt = radar_button("BtnNext", (0, -4.15, -0.05), (2.6, 0.75), label_id="ID_NEXT", pad=pad(up=["BtnClose"]), label_size=0.07)
    nxt["active"] = False
    close = radar_button("BtnClose", (-2.05, 4.45, -0.05), (1.3, 0.6), label_id="ID_BACK",
                         pad=pad(right=["BtnRadarInfo"], down=["SliderScanCost", "BtnGO", "BtnNext"]))
    info = radar_button("BtnRadarInfo", (2.2, 4.45, -0.05), (0.7, 0.6), value="?",
                        pad=pad(left=["BtnClose"], down=["SliderScanCost", "BtnGO"]), label_size=0.09)

    def source(name, cid, clip=None, loop=False):
        f = {"_volume": 1.0}
        if clip:
            f["_clip"] = {"asset": clip}
        if loop:
            f["_loop"] = True
        return {"name": name, "layer": GUI, "components": [{"type": "AudioSource", "id": cid, "fields": f}]}

    fields = {
        "_Components": [ref("BtnCloseC"), ref("BtnRadarInfoC"), ref("sliderC"), ref("BtnGOC"), ref("BtnNextC")],
        "_IsModal": True,
        "RadarRotator": ref("rotator"),
        "RadarLevels": [{"startingAngle": -76, "textureOffset": 0}, {"startingAngle": 10, "textureOffset": 0.5}],
        "BasePriceRange": [100, 1000],
        "MinProbabilityRange": [0.05, 0.03], "MaxProbabilityRange": [0.6, 0.45],
        "RangeMaterials": [ref("fillR")], "RangeTransforms": [ref("edgeR"), ref("edgeL")], "RangeFill": ref("fill"),
        "DisablableRenderers": [],
        "RangeColorEnabled": "#1A5A3250", "RangeColorDisabled": "#6A1E1E50",
        "CardAnimator": ref("blipC"), "CardTransform": ref("blip"), "CardMinMaxPos": [R * 0.4, R * 0.85], "CardAngleSpan": 5,
        "CurrentStars": ref("stars"), "ScanCost": ref("price"), "SuccessChance": ref("chance"), "SliderScanCost": ref("sliderC"),
        "RotationStartTime": 1.0, "RotationMaxSpeed": [1080, 1440], "RotationIdleSpeed": 40, "RotationStopTime": 2.5,
        "RangeSelectorInOut": ref("RangeSelectorFade"), "OutcomeInOut": ref("OutcomeFade"), "OutcomeSuccess": ref("success"),
        "OutcomeSuccessLocationTxt": ref("location"), "OutcomeFailed": ref("OutcomeFailedFade"),
        "ButtonBack": ref("BtnCloseC"), "ButtonInfo": ref("BtnRadarInfoC"), "ButtonNext": ref("BtnNextC"),
        "ScanningFader": ref("ScanningFade"), "FinishingFader": ref("FinishingFade"),
        "ButtonGo": ref("BtnGOC"), "ButtonGoTexts": [ref("goText")], "SearchTextId": "ID_RADAR_SEARCH", "StopTextId": "ID_RADAR_STOP",
        "AudioSource": ref("sfxMain"), "AudioSourceLoop": ref("sfxLoop"), "AudioSourceSlider": ref("sfxSlider"), "AudioSourceCard": ref("sfxCard"),
        "SfxRadarStart": {"asset": "Upgrade"}, "SfxRadarStop": {"asset": "UiTouchUp"}, "SfxRadarLoop": {"asset": "Beep"},
        "SfxCostChange": {"asset": "UiClick"}, "SfxScanFailed": {"asset": "UiDisabled"},
        "SfxRangeCanAfford": {"asset": "Pickup"}, "SfxRangeCantAfford": {"asset": "UiDisabled"},
        "GUICamera": ref("front", "Camera"), "Bestiary": ref("bestiaryC")}
    return {"id": "radar", "name": "DialogMobileRadar", "layer": GUI, "position": [0, 0, -2],
            "components": [{"type": "BoxCollider", "fields": {"_Size": [6, 10.4, 0.2]}},
                           {"type": "DialogMobileRadar", "id": "radarC", "fields": fields}],
            "children": [
                gui_quad("Background", (0, 0, 0.4), (6.2, 10.6, 1), "Dialogs/PanelSolid"),
                label("Title", (0, 3.75, 0), 0.085, text_id="ID_RADAR_TITLE", colour="#FFD84A"),
                gui_quad("Star", (-0.3, 3.15, 0), (0.3, 0.3, 1), "Shop/StarOn"),
                label("Stars", (0.05, 3.15, 0), 0.07, cid="stars", colour="#FFE27A", anchor="MiddleLeft"),
                radar_disc(), selector, scanning, finishing, outcome, failed, go, nxt, close, info,
                source("SfxMain", "sfxMain"), source("SfxLoop", "sfxLoop", loop=True), source("SfxSlider", "sfxSlider"),
                source("SfxCard", "sfxCard", "Beep")]}


def radar_story():
    ok = radar_button("Btn_RadarStoryOK", (0, -3.9, -0.05), (2.2, 0.7), label_id="ID_OK")
    return {"id": "radarStory", "name": "DialogMobileRadarStory", "layer": GUI, "position": [0, 0, -2.4],
            "components": [{"type": "BoxCollider", "fields": {"_Size": [6, 10.4, 0.2]}},
                           {"type": "DialogMobileRadarStory", "id": "radarStoryC", "fields": {
                               "_Components": [ref("Btn_RadarStoryOKC")], "_IsModal": True,
                               "GUICamera": ref("front", "Camera"), "Bestiary": ref("bestiaryC"),
                               "StoryText": ref("radarStoryText"), "StoryTextId": "ID_RADAR_STORY", "_LineLength": 38}}],
            "children": [gui_quad("Background", (0, 0, 0.3), (6.2, 10.6, 1), "Dialogs/PanelSolid"),
                         label("Title", (0, 3.4, 0), 0.08, text_id="ID_RADAR_STORY_TITLE", colour="#FFD84A"),
                         label("Story", (0, 2.6, 0), 0.06, cid="radarStoryText", anchor="UpperCenter"),
                         ok]}


dialog_fader = {"id": "dialogFader", "name": "DialogFader", "layer": GUI, "position": [0, 0, -2.8],
                "components": [{"type": "DialogFadeInOut", "id": "dialogFaderC", "fields": {
                    "_FadeInOutTime": 0.25, "_FindRenderersOnAwake": True, "_HideOnAction": "ON_AWAKE"}}],
                "children": [gui_quad("Black", (0, 0, 0), (8, 12, 1), "Radar/Fader")]}

# The grid's view: six rows 1.75 apart, centred, with the top buttons' strip above the first.
GRID_FOV = 6.2
TOP_Y, TOP_H = 4.55, 0.52

btn_radar = scenekit.button("BtnRadar", (1.85, TOP_Y, 0), (1.5, TOP_H), label_id="ID_BESTIARY_RADAR", reaction="OnTouchUp", label_size=0.065)

scene = {"objects": [
    {"id": "cam", "name": "Cam", "tag": "MainCamera", "position": [0, 0, -10],
     "components": [{"type": "Camera", "fields": {"_backgroundColor": "#070B16", "_orthographic": True, "_orthographicSize": GRID_FOV,
                                                  "_cullingMask": 0x7FFFFFFF & ~(1 << 5) & ~(1 << 6)}},
                    {"type": "AudioListener"}]},
    {"id": "front", "name": "FrontCam", "position": [0, 0, -10],
     "components": [{"type": "Camera", "fields": {"_orthographic": True, "_orthographicSize": 5, "_depth": 5,
                                                  "_clearFlags": "DepthOnly", "_cullingMask": 1 << 5}}]},
    {"name": "CardFlipSound", "id": "flip", "components": [{"type": "AudioSource", "id": "flipC", "fields": {"_clip": {"asset": "CardFlip"}, "_volume": 0.8}}]},
    {"name": "BackButtonSfx", "id": "backSfx", "components": [{"type": "AudioSource", "id": "backSfxC", "fields": {"_clip": {"asset": "Equip"}, "_volume": 0.6}}]},
    gui_button("BackButton", (-2.05, TOP_Y, 0), (1.3, TOP_H), "ID_BACK", "back"),
    gui_button("BtnStory", (0, -4.35, 0), (2.2, 0.62), "ID_BESTIARY_STORY", "btnStory"),
    story,
    btn_radar, radar_dialog(), radar_story(), dialog_fader,
    quad("Fader", (0, 0, -3), (8, 12, 1), "Bestiary/Fader", cid="fader", layer=GUI),
    # The texts of the buttons and dialogs come from the scene's own text table.
    {"template": "Singletons/LocalizationManager"},
    # A portrait screen holds the 24 slots as four columns of six rows under the top buttons, filling its height.
    {"id": "bestiary", "name": "Bestiary", "components": [{"type": "Bestiary", "id": "bestiaryC", "fields": {
        "Cam": ref("cam", "Camera"), "FrontCam": ref("front", "Camera"), "WidthZoom0": 4, "HeightZoom0": 6, "_Zoom0Fov": GRID_FOV,
        "DistanceXZoom0": 1.375, "DistanceYZoom0": 1.75,
        "EmptyCardZoom0": {"template": "Cards/BestiaryTile"}, "EmptyTimedCardZoom0": {"template": "Cards/BestiaryTimedTile"},
        "SelectorPrefab": {"template": "Cards/BestiarySelector"},
        "CardFlipSound": ref("flipC"), "BackButton": ref("backHit"), "BackButtonOn": ref("backOn"), "BackButtonOff": ref("backOff"),
        "BackButtonSfx": ref("backSfxC"), "Fader": ref("fader"), "DialogStory": ref("storyC"), "BtnStory": ref("btnStoryHit"),
        "DialogRadar": ref("radarC"), "BtnRadar": ref("BtnRadarC"), "RadarStory": ref("radarStoryC"), "DialogFader": ref("dialogFaderC")}}]},
]}


# ---- The landscape layout: "Bestiary_16_9", the close-up a column with its counter and arrows ----

def landscape_scene():
    # They sit in the gaps above and below the focused card, which stands right of the middle.
    def arrow(name, y, turn, oid):
        return dict(scenekit.quad(name, (2.04, y, 0), (0.34, 0.34, 1), "Bestiary/Arrow", layer=GUI, cid=oid), rotation=[0, 0, turn])
    # Laid out for a wide surface (16:9): the grid fills most of the width, the close-up shows one card a page.
    return {"objects": [
        {"id": "cam", "name": "Cam", "tag": "MainCamera", "position": [0, 0, -10],
         "components": [{"type": "Camera", "fields": {"_backgroundColor": "#070B16", "_orthographic": True, "_orthographicSize": 4.4,
                                                      "_cullingMask": 0x7FFFFFFF & ~(1 << 5) & ~(1 << 6)}},
                        {"type": "AudioListener"}]},
        {"id": "front", "name": "FrontCam", "position": [0, 0, -10],
         "components": [{"type": "Camera", "fields": {"_orthographic": True, "_orthographicSize": 5, "_depth": 5,
                                                      "_clearFlags": "DepthOnly", "_cullingMask": 1 << 5}}]},
        gui_button("BackButton", (-7.9, 4.4, 0), (1.3, 0.6), "ID_BACK", "back"),
        {"id": "label", "name": "CardsLabel", "layer": GUI, "position": [-2.0, 1.6, 0],
         "components": [{"type": "IconAlign", "id": "labelC", "fields": {"_GUICamera": ref("front", "Camera"), "_AlignX": True,
                                                                       "_AlignY": False, "_ParentDelta": [0.11, 0.5]}}],
         "children": [label("Text", (0, 0.3, 0), 0.075, text_id="ID_HUB_CARDS", colour="#FFD84A"),
                      label("Counter", (0, -0.25, 0), 0.09, cid="counter", oid="counterObj")]},
        arrow("UpArrow", 2.26, 90, "up"), arrow("DownArrow", -2.26, -90, "down"),
        quad("Fader", (0, 0, -3), (20, 12, 1), "Bestiary/Fader", cid="fader", layer=GUI),
        {"template": "Singletons/LocalizationManager"},
        {"name": "BestiaryLandscape", "components": [{"type": "BestiaryLandscape", "fields": {
            "Cam": ref("cam", "Camera"), "FrontCam": ref("front", "Camera"), "WidthZoom0": 8, "HeightZoom0": 3,
            "CenterOffsetZoom0": [0, 0.3, 0], "DistanceXZoom0": 1.35, "DistanceYZoom0": 2.0, "OrthoSize0": 4.4,
            "DistanceYZoom2": 2.0, "OrthoSize2": 2.2, "CenterOffsetZoom2": [0.9, 0, 0],
            "EmptyCardZoom0": {"template": "Cards/BestiaryTile"}, "SelectorPrefab": {"template": "Cards/BestiarySelector"},
            "BackButton": ref("backHit"), "BackButtonOn": ref("backOn"), "BackButtonOff": ref("backOff"),
            "BackButtonSfx": {"asset": "Equip"}, "CardFlipSound": {"asset": "CardFlip"}, "Fader": ref("fader"),
            "CardsLabel": ref("labelC"), "CardsNoText": ref("counter"), "UpArrow": ref("up"), "DownArrow": ref("down")}}]},
    ]}


# The grid's selection highlight: a gold frame behind the selected tile, faded by its own component.
selector = {"object": {"name": "BestiarySelector", "layer": "Default",
                       "components": [{"type": "BestiarySelector", "fields": {"Sprites": [ref("selFrame"), ref("selGlow")], "FadeTime": 0.35}}],
                       "children": [quad("Glow", (0, 0, 0.12), (TILE_W * 1.3, TILE_H * 1.2, 1), "Hub/NodeFocus", cid="selGlow"),
                                    quad("Frame", (0, 0, 0.1), (TILE_W * 1.1, TILE_H * 1.07, 1), "Dialogs/ButtonSelected", cid="selFrame")]}}
write("content/templates/Cards/BestiarySelector.json", selector)
write("content/templates/Cards/BestiaryTile.json", tile("EmptyCardZoom0", False))
write("content/templates/Cards/BestiaryTimedTile.json", tile("EmptyTimedCardZoom0", True))
write("content/scenes/Bestiary.json", scene)
write("content/scenes/Bestiary_16_9.json", landscape_scene())
