#!/usr/bin/env python3
"""Builds the friends-to-beat screen shown after a stage's results (Dialogs/DialogMobileStageFriendsToBeat)
its tournament variant (Dialogs/DialogMobileTournamentFriendsToBeat) and their row template
(Dialogs/FriendToBeatRow): the title, the rows' parent, the updating and error
captions and the next button. The rows are made from the template by the dialog. Run from the repository
root; it rewrites the files it names at the end."""
from scenekit import button, quad, ref, text, write

W = 5.6
ROW_W = 5.0

row = {"object": {
    "name": "FriendToBeatRow", "layer": "GUI",
    "children": [quad("Background", (0, 0, 0.05), (ROW_W, 0.56, 1), "Dialogs/Panel"),
                 text("Rank", (-2.2, 0, 0), 0.07, anchor="MiddleLeft"),
                 # A name wider than the room left of the score (the dialog's _NameMaxWidth, 1.4) is drawn smaller.
                 text("Name", (-1.75, 0, 0), 0.07, anchor="MiddleLeft"),
                 text("Score", (1.35, 0, 0), 0.06, anchor="MiddleRight"),
                 button("BtnHarvest", (2.0, 0, -0.05), (0.8, 0.46), label="+0", label_size=0.06, active=False)]}}

updating = text("TextUpdating", (0, 0, -0.1), 0.09, text_id="ID_LOADING", oid="ftbUpdating")
error = {"id": "ftbError", "name": "TextError", "layer": "GUI", "position": [0, 0, -0.1], "active": False,
         "children": [text("Description", (0, 0, 0), 0.07, cid="ftbErrorText", colour="#FF9A8A")]}
items = {"id": "ftbItems", "name": "AllItems", "layer": "GUI", "position": [0, 2.6, 0]}
next_btn = button("BtnNext", (0, -4.0, -0.1), (2.2, 0.7), label_id="ID_NEXT")

def dialog(name, title_id):
    return {"object": {
    "name": name, "layer": "Dialog", "position": [0, 0, 6],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True,
                                                                        "_HideOnAction": "ON_AWAKE"}},
                   {"type": name, "fields": {
                       "_DialogInOut": ref("fade"), "_Components": [ref("BtnNextC")], "_IsModal": True,
                       "_AllItems": ref("ftbItems"), "_TextUpdating": ref("ftbUpdating"), "_TextError": ref("ftbError"),
                       "_TextErrorDescription": ref("ftbErrorText"), "TopY": 2.6}}],
    "children": [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/PanelSolid"),
                 text("Title", (0, 3.9, 0), 0.1, text_id=title_id, colour="#F2C14E"),
                 items, updating, error, next_btn]}}

write("content/templates/Dialogs/FriendToBeatRow.json", row)
write("content/templates/Dialogs/DialogMobileStageFriendsToBeat.json", dialog("DialogMobileStageFriendsToBeat", "ID_FRIENDS_TO_BEAT"))
# The tournament run's screen: the same look, the tournament's scores.
write("content/templates/Dialogs/DialogMobileTournamentFriendsToBeat.json", dialog("DialogMobileTournamentFriendsToBeat", "ID_TOURNAMENT"))
