#!/usr/bin/env python3
"""Writes what co-operative play shows beyond the second ship itself: the bitmap font its "P2" mark is drawn in
(content/templates/TextAudio/CoopMark.json: the mark with its font, a glyph table read from the baked DejaVu Sans
atlas, whose picture is copied to content/textures/Fonts/DejaVuSansBitmap.png, with its material), and the pop-up a stage shows when the
second pilot joins (content/templates/Hud/CoopJoinedPopUp.json).

Run from the repository root; `--check` writes nothing and exits 1 when a file differs from what it would write."""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import scenekit  # noqa: E402
from scenekit import emit, quad, ref, text, write  # noqa: E402

FONT = "content/fonts/DejaVuSans"
ATLAS = "content/textures/Fonts/DejaVuSansBitmap.png"
SPACE = 0.008  # the space's width, a fraction of the atlas


def bitmap_font():
    """The baked atlas's rows as the bitmap font's glyphs: every measure a fraction of the atlas, the top edge in
    texture coordinates (the atlas counts its rows from the top)."""
    with open(FONT + ".json", encoding="utf-8") as f:
        font = json.load(f)
    aw, ah = font["atlasWidth"], font["atlasHeight"]
    chars = []
    for code, x, y, w, h, ox, oy, adv in font["glyphs"]:
        if code > 126:
            continue
        chars.append({"id": code, "ch": chr(code), "x": round(x / aw, 6), "y": round(1 - y / ah, 6),
                      "w": round(w / aw, 6), "h": round(h / ah, 6), "u": round(w / aw, 6), "v": round(h / ah, 6),
                      "offset_x": SPACE if code == 32 else round(ox / aw, 6), "offset_y": round(oy / ah, 6),
                      "xadvance": round(adv / aw, 6)})
    unknown = next(c for c in chars if c["ch"] == "?")
    with open(FONT + ".png", "rb") as f:
        emit(ATLAS, f.read())
    write("content/materials/Fonts/DejaVuSansBitmap.json", {"shader": "Unlit/Transparent", "texture": "Fonts/DejaVuSansBitmap", "queue": 3100})
    font = {"type": "CustomFont", "id": "font", "fields": {"chars": chars, "unknownCharacter": unknown, "spaceSize": SPACE,
                                                        "material": {"asset": "Fonts/DejaVuSansBitmap"},
                                                        "texture_width": float(aw), "texture_height": float(ah)}}
    # The second ship's mark, lying flat behind it so the stage camera above reads it.
    write("content/templates/TextAudio/CoopMark.json", {"object": {"name": "Mark", "position": [0, 0.4, -0.95], "rotation": [90, 0, 0],
        "components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"}, font,
                       {"type": "CustomTextMesh", "fields": {"defaultText": "P2", "customFont": ref("font"), "size": 9.0,
                                                             "anchor": "MiddleCenter", "align": "Center"}}]}})


def joined_pop_up():
    """A plate under the top of the screen that fades in, says the second pilot is in and how they steer, and goes."""
    label = text("Text", (0, 0, -0.05), 0.06, text_id="ID_COOP_JOINED", cid="popText", colour="#FFE27A")
    label["components"][1] = {"type": "LocalizationTextMesh", "fields": {
        "_TextID": "ID_COOP_JOINED", "_MaxCharacterSize": 0.06, "_MaxSize": [4.6, 0.62, 0]}}
    # The card starts hidden and is shown by the pop-up, which lives on the root so it runs while the card is hidden.
    card = {"name": "Card", "layer": "GUI", "components": [
        {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.25, "_FindRenderersOnAwake": True, "_HideOnAction": "ON_AWAKE"}}],
        "children": [quad("Plate", (0, 0, 0), (5.0, 0.9, 1), "Dialogs/PanelSolid"), label]}
    return {"object": {"name": "CoopJoinedPopUp", "layer": "GUI", "components": [
        {"type": "TextPopUp", "fields": {"_DialogInOut": ref("fade"), "_Text": ref("popText"), "_TimeActive": 2.5}}],
        "children": [card]}}


bitmap_font()
write("content/templates/Hud/CoopJoinedPopUp.json", joined_pop_up())
