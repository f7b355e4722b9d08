#!/usr/bin/env python3
"""Builds the scene "Options": the options screen as a scene of its own, opened from the hub's extras and
left by loading the hub again. Run from the repository root; it rewrites the files it names at the end."""
from scenekit import ref, write

# The options screen of this scene leaves it by loading the hub.
screen = {"object": {"template": "Dialogs/DialogMobileOptions",
                     "overrides": {"fields": {"DialogMobileOptions": {"_LeavesScene": True}}}}}
options = {"template": "Dialogs/OptionsScreen"}

scene = {"objects": [
    {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
     "components": [{"type": "Camera", "fields": {"_backgroundColor": "#0B1020", "_orthographic": True, "_orthographicSize": 5}},
                    {"type": "AudioListener"}]},
    {"name": "GameInput", "components": [{"type": "GameInput", "fields": {"_DialogManager": ref("layer", "DialogManager")}}]},
    {"name": "MenuMusic", "components": [{"type": "MainMenuMusicManager", "fields": {"_Songs": [{"asset": "MusicMenu"}]}}],
     "children": [{"name": "MusicSlotA", "components": [{"type": "AudioSource", "fields": {"_loop": True}}]},
                  {"name": "MusicSlotB", "components": [{"type": "AudioSource", "fields": {"_loop": True}}]}]},
    {"id": "layer", "template": "Dialogs/DialogLayer",
     "overrides": {"fields": {"DialogManager": {
         "_DialogPrefab": [options, {"template": "Dialogs/DialogMobileHelp"}, {"template": "Dialogs/DialogMobileCredits"}]}}}},
    {"template": "Dialogs/FadeScreen"}
]}

write("content/templates/Dialogs/OptionsScreen.json", screen)
write("content/scenes/Options.json", scene)
