#!/usr/bin/env python3
"""Builds the friends-to-beat screen shown after a stage's results (Dialogs/DialogMobileStageFriendsToBeat)
its tournament variant (Dialogs/DialogMobileTournamentFriendsToBeat) and their row template
(Social/GUIFriendToBeat): the title, the game-service switch, the rows' parent, the sign-in panel, the updating
and error captions and the next button. The rows are made from the template by the dialog. Run from the repository
root; it rewrites the files it names at the end."""
from make_social import friend_row, service_switch, sign_in_panel
from scenekit import button, quad, ref, text, title_bar, write

W = 5.6
# Ten rows (the window kept around the player) fill the room between the switch and the next button.
ROW_H = 0.72
TOP_Y = 3.3

updating = text("TextUpdating", (0, 0, -0.1), 0.09, text_id="ID_LOADING", oid="ftbUpdating")
error = {"id": "ftbError", "name": "TextError", "layer": "GUI", "position": [0, 0, -0.1], "active": False,
         "children": [text("Description", (0, 0, 0), 0.07, cid="ftbErrorText", colour="#FF9A8A")]}
items = {"id": "ftbItems", "name": "AllItems", "layer": "GUI", "position": [0, TOP_Y, 0]}
next_btn = button("BtnNext", (0, -4.2, -0.1), (2.2, 0.62), label_id="ID_NEXT")

def dialog(name, title_id):
    return {"object": {
    "name": name, "layer": "Dialog", "position": [0, 0, 6],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True,
                                                                        "_HideOnAction": "ON_AWAKE"}},
                   {"type": name, "fields": {
                       "_DialogInOut": ref("fade"), "_IsModal": True,
                       "_Components": [ref("BtnNextC"), ref("BtnLogInG+C"), ref("BtnLogOutG+C"), ref("SwitcherGSC")],
                       "_PanelSocialsAndroid": ref("panelSocial", "PanelMobileSocialsAndroid"), "_AndroidSwitcherGPlus": ref("SwitcherGSC"),
                       "_FriendPrefab": "Social/GUIFriendToBeat", "_RowHeight": ROW_H,
                       "_AllItems": ref("ftbItems"), "_TextUpdating": ref("ftbUpdating"), "_TextError": ref("ftbError"),
                       "_TextErrorDescription": ref("ftbErrorText"), "TopY": TOP_Y}}],
    "children": [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/PanelSolid"),
                 title_bar(4.55, 0.1, width=4.2),
                 text("Title", (0, 4.55, 0), 0.1, text_id=title_id, colour="#F2C14E"),
                 items, sign_in_panel(), updating, error, next_btn] + service_switch(4.0)}}

write("content/templates/Social/GUIFriendToBeat.json", friend_row(harvest=True, row_h=ROW_H))
write("content/templates/Dialogs/DialogMobileStageFriendsToBeat.json", dialog("DialogMobileStageFriendsToBeat", "ID_FRIENDS_TO_BEAT"))
# The tournament run's screen: the same look, the tournament's scores.
write("content/templates/Dialogs/DialogMobileTournamentFriendsToBeat.json", dialog("DialogMobileTournamentFriendsToBeat", "ID_TOURNAMENT"))
