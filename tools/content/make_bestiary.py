#!/usr/bin/env python3
"""Builds the card showroom: the scene "Bestiary" (its tile camera, the front camera with the back and story
buttons, the story panel and the fader) and the two tile templates, permanent and timed. Cards have no
pictures yet: a tile is a stack of coloured quads with its number, name and copies. Run from the repository
root; it rewrites the files it names at the end."""
from functools import partial

import scenekit
from scenekit import ref, write

TILE_W, TILE_H = 1.2, 1.7     # a card tile, world units
GUI = "GUI"


# The card tiles sit on the default layer; the buttons and the story panel pass the GUI layer.
quad = partial(scenekit.quad, layer="Default")
text = partial(scenekit.text, layer="Default")


def tile(name, timed):
    face = "Cards/FaceTimed" if timed else "Cards/Face"
    back = "Cards/BackTimed" if timed else "Cards/Back"
    kids = [
        quad("Size0", (0, 0, 0.08), (TILE_W, TILE_H, 1), "Bestiary/Slot", cid="size0"),
        quad("Size2", (0, 0, 0.08), (TILE_W, TILE_H, 1), "Bestiary/SlotClose", cid="size2"),
        quad("BackgroundMulti2", (0.1, -0.1, 0.07), (TILE_W, TILE_H, 1), "Cards/Frame", cid="multi2"),
        quad("BackgroundMulti1", (0.05, -0.05, 0.06), (TILE_W, TILE_H, 1), "Cards/Frame", cid="multi1"),
        quad("Background", (0, 0, 0.05), (TILE_W, TILE_H, 1), "Cards/Frame", cid="bkg"),
        quad("BackgroundQuad", (0, -0.66, 0.04), (TILE_W * 0.9, 0.16, 1), "Bestiary/TimeBar", cid="bkgQuad", active=timed),
        quad("Card", (0, 0, 0.03), (TILE_W * 0.88, TILE_H * 0.9, 1), face, cid="card"),
        quad("Icon", (0, 0.28, 0.02), (0.42, 0.42, 1), "Cards/Icon", cid="icon"),
        text("Number", (0, 0, 0.01), 0.09, cid="number"),
        text("CardID", (-0.42, 0.68, 0.01), 0.035, cid="cardId"),
        dict(text("Label", (0, -0.32, 0.01), 0.026, cid="label"), components=[
            {"type": "TextMesh", "id": "label", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center",
                                                          "_characterSize": 0.026, "_color": "#FFFFFF"}},
            # The turn refits the description: it keeps the size it was laid out at.
            {"type": "LocalizationTextMeshNoResize", "fields": {"_TextID": "", "UpdateTextOnLanguageChange": False, "_MaxCharacterSize": 0.026, "_MaxSize": [1.05, 0.3, 0]}}]),
        quad("CardsNoIcon", (0.3, 0.68, 0.015), (0.22, 0.16, 1), "Cards/Icon", cid="noIcon"),
        text("CardsNo", (0.3, 0.68, 0.01), 0.03, cid="cardsNo", colour="#0B1020"),
        text("TimeLeft", (0, -0.5, 0.01), 0.035, cid="timeLeft", active=timed, colour="#DFF4FF"),
        {"id": "bar", "name": "ProgressBarPivot", "layer": "Default", "position": [-TILE_W * 0.43, -0.66, 0.035], "active": timed,
         "children": [quad("ProgressBar", (TILE_W * 0.43, 0, 0), (TILE_W * 0.86, 0.1, 1), "Cards/Icon")]},
        {"id": "rewers", "name": "Rewers", "layer": "Default", "position": [0, 0, 0],
         "children": [quad("CardRewers", (0, 0, 0), (TILE_W, TILE_H, 1), back, cid="rewersR"),
                      text("Mark", (0, 0, -0.01), 0.07, value="N", colour="#8FD3FF")]},
        {"id": "fx", "name": "FxJustUnlocked", "layer": "Default", "position": [0, 0, 0.09], "active": False,
         "children": [quad("Glow", (0, 0, 0), (TILE_W * 1.18, TILE_H * 1.12, 1), "Hub/NodeFocus")]},
    ]
    fields = {"Root": ref("root"), "Number": ref("number"), "Label": ref("label"), "CardID": ref("cardId"),
              "CardsNo": ref("cardsNo"), "FxJustUnlocked": ref("fx"), "Rewers": ref("rewers"),
              "Background": ref("bkg"), "BackgroundMulti1": ref("multi1"), "BackgroundMulti2": ref("multi2"),
              "Card": ref("card"), "Size0": ref("size0"), "Size2": ref("size2"), "CardRewers": ref("rewersR"),
              "Icon": ref("icon"), "CardsNoIcon": ref("noIcon"),
              "GoldBkgMaterial": {"asset": "Bestiary/GoldBkg"}, "GoldRewersMaterial": {"asset": "Bestiary/GoldBack"},
              "TimeBkgMaterial": {"asset": "Bestiary/TimeBkg"}, "TimeRewersMaterial": {"asset": "Cards/BackTimed"},
              "ColorTimedNotActive": "#6A6A7AFF",
              "BackgroundQuad": ref("bkgQuad"), "TimeLeft": ref("timeLeft"), "ProgressBar": ref("bar")}
    return {"object": {"name": name, "layer": "Default",
                       "components": [{"type": "BestiaryCard", "fields": fields}],
                       "children": [{"id": "root", "name": "Root", "layer": "Default", "children": kids}]}}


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

scene = {"objects": [
    {"id": "cam", "name": "Cam", "tag": "MainCamera", "position": [0, 0, -10],
     "components": [{"type": "Camera", "fields": {"_backgroundColor": "#070B16", "_orthographic": True, "_orthographicSize": 10,
                                                  "_cullingMask": 0x7FFFFFFF & ~(1 << 5) & ~(1 << 6)}},
                    {"type": "AudioListener"}]},
    {"id": "front", "name": "FrontCam", "position": [0, 0, -10],
     "components": [{"type": "Camera", "fields": {"_orthographic": True, "_orthographicSize": 5, "_depth": 5,
                                                  "_clearFlags": "DepthOnly", "_cullingMask": 1 << 5}}]},
    {"name": "CardFlipSound", "id": "flip", "components": [{"type": "AudioSource", "id": "flipC", "fields": {"_clip": {"asset": "CardFlip"}, "_volume": 0.8}}]},
    {"name": "BackButtonSfx", "id": "backSfx", "components": [{"type": "AudioSource", "id": "backSfxC", "fields": {"_clip": {"asset": "Equip"}, "_volume": 0.6}}]},
    gui_button("BackButton", (-2.05, 4.45, 0), (1.3, 0.6), "ID_BACK", "back"),
    gui_button("BtnStory", (0, -4.35, 0), (2.2, 0.62), "ID_BESTIARY_STORY", "btnStory"),
    story,
    quad("Fader", (0, 0, -3), (8, 12, 1), "Bestiary/Fader", cid="fader", layer=GUI),
    {"name": "Bestiary", "components": [{"type": "Bestiary", "fields": {
        "Cam": ref("cam", "Camera"), "FrontCam": ref("front", "Camera"), "WidthZoom0": 8, "HeightZoom0": 3, "_Zoom0Fov": 10,
        "DistanceXZoom0": 1.35, "DistanceYZoom0": 2.0,
        "EmptyCardZoom0": {"template": "Cards/BestiaryTile"}, "EmptyTimedCardZoom0": {"template": "Cards/BestiaryTimedTile"},
        "CardFlipSound": ref("flipC"), "BackButton": ref("backHit"), "BackButtonOn": ref("backOn"), "BackButtonOff": ref("backOff"),
        "BackButtonSfx": ref("backSfxC"), "Fader": ref("fader"), "DialogStory": ref("storyC"), "BtnStory": ref("btnStoryHit")}}]},
]}


write("content/templates/Cards/BestiaryTile.json", tile("EmptyCardZoom0", False))
write("content/templates/Cards/BestiaryTimedTile.json", tile("EmptyTimedCardZoom0", True))
write("content/scenes/Bestiary.json", scene)
