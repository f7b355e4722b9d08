#!/usr/bin/env python3
"""Builds the boss trophy dialog (Dialogs/DialogMobileBossTrophy), made on demand in every stage: the boss's
name, a gold cup that spins on its own and under a finger, and the share and back buttons. Run from the
repository root; it rewrites the files it names at the end."""
from scenekit import button, quad, ref, text, write

W = 5.6

cup = {"id": "cup", "name": "Cup", "layer": "GUI", "children": [
    quad("Bowl", (0, 0.35, 0), (1.5, 1.1, 1), "Dialogs/Medal"),
    quad("Stem", (0, -0.4, 0), (0.35, 0.7, 1), "Dialogs/Medal"),
    quad("Base", (0, -0.85, 0), (1.1, 0.25, 1), "Dialogs/Medal")]}

share = button("BtnShare_Android", (-1.2, -3.6, -0.1), (2.0, 0.7), label_id="ID_SHARE")
back = button("BtnBack", (1.2, -3.6, -0.1), (2.0, 0.7), label_id="ID_BACK")
buttons = {"id": "trophyButtons", "name": "Buttons", "layer": "GUI", "children": [share, back]}

trophy = {"object": {
    "name": "DialogMobileBossTrophy", "layer": "Dialog", "position": [0, 0, 7],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True,
                                                                        "_HideOnAction": "ON_AWAKE"}},
                   {"type": "DialogMobileBossTrophy", "fields": {
                       "_DialogInOut": ref("fade"), "_Components": [ref("BtnShare_AndroidC"), ref("BtnBackC")], "_IsModal": True,
                       "bossParent": ref("bossParent"), "BossNameText": ref("trophyName"),
                       "_SharedPathText": ref("trophyPath"), "_ScreenshotRemoval": [ref("trophyButtons")],
                       "_Bosses": []}}],
    "children": [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
                 text("Congratulations", (0, 3.6, 0), 0.1, text_id="ID_TROPHY_TITLE", colour="#F2C14E"),
                 text("BossName", (0, 2.7, 0), 0.09, cid="trophyName"),
                 {"id": "bossParent", "name": "BossParent", "layer": "GUI", "position": [0, 0.3, 0], "children": [cup]},
                 text("SharedPath", (0, -2.6, 0), 0.035, cid="trophyPath", colour="#D0D7E2"),
                 buttons]}}

write("content/templates/Dialogs/DialogMobileBossTrophy.json", trophy)
