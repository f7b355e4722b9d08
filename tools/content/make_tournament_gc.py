#!/usr/bin/env python3
"""Builds the tournament standings dialog (Dialogs/DialogMobileTournamentGC), made on demand in the hub: the
page title, the rows' parent (rows come from Dialogs/FriendToBeatRow), the status caption, one dot per page
(world, country, friends) and the back button. Run from the repository root."""
from scenekit import button, quad, ref, text, write

W = 5.6
dots = []
for k in range(3):
    dots.append(button("Dot_%d" % (k + 1), ((k - 1) * 0.9, -3.1, -0.1), (0.5, 0.5),
                       children=[quad("On", (0, 0, -0.05), (0.26, 0.26, 1), "Dialogs/Medal", oid="dotOn%d" % k, active=(k == 0))]))

dialog = {"object": {
    "name": "DialogMobileTournamentGC", "layer": "Dialog", "position": [0, 0, 6],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True,
                                                                        "_HideOnAction": "ON_AWAKE"}},
                   {"type": "DialogMobileTournamentGC", "fields": {
                       "_DialogInOut": ref("fade"), "_IsModal": True,
                       "_Components": [ref("Dot_1C"), ref("Dot_2C"), ref("Dot_3C"), ref("BtnBackC")],
                       "_Rows": ref("tgcRows"), "_PageTitle": ref("tgcTitle"), "_Status": ref("tgcStatus"),
                       "_DotsOn": [ref("dotOn0"), ref("dotOn1"), ref("dotOn2")]}}],
    "children": [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/PanelSolid"),
                 text("Title", (0, 3.9, 0), 0.1, cid="tgcTitle", colour="#F2C14E"),
                 {"id": "tgcRows", "name": "Rows", "layer": "GUI", "position": [0, 3.0, 0]},
                 text("Status", (0, 0, -0.1), 0.08, cid="tgcStatus")]
                + dots + [button("BtnBack", (0, -4.0, -0.1), (2.2, 0.7), label_id="ID_BACK")]}}

write("content/templates/Dialogs/DialogMobileTournamentGC.json", dialog)
