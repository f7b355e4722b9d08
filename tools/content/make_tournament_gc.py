#!/usr/bin/env python3
"""Builds the tournament standings dialog (Dialogs/DialogMobileTournamentGC), made on demand in the hub: the
sideways pager with its three pages (world, country, friends), each a vertical list of Social/GUIFriend rows,
one dot per page, the status captions, the game-service sign-in panel that ends the friends page, and the
back button. Run from the repository root."""
from scenekit import button, quad, ref, text, write

W = 5.6
ROW_W, ROW_H = 5.0, 0.85
PAGE_STEP = W + 0.6
LIST_H = 6.6
TITLES = [("ID_TOURNAMENT", "ID_TOURNAMENT_WORLD"), ("ID_TOURNAMENT", None), ("ID_TOURNAMENT", "ID_SOCIAL_FRIENDS")]


def page(k):
    lid = "list%d" % k
    fields = {"_Collider": ref(lid + "Hit"), "_LockInput": False, "_Width": ROW_W, "_Height": LIST_H, "_DragHeight": 1.0,
              "_MinTotalScrollToDrag": 0.08, "_MaxSpeed": 12, "_MaxTorque": 14, "_TimeToMaxTorque": 0.5, "_WheelStep": 0.65}
    title, name = TITLES[k]
    kids = [text("Title", (0, 3.75, -0.45), 0.07, text_id=title, colour="#B8C2D6"),
            text("Name", (0, 3.3, -0.45), 0.1, text_id=name, cid="pageName%d" % k, colour="#F2C14E"),
            {"id": lid, "name": "ScrollList", "layer": "GUI", "position": [0, -0.35, -0.05],
             "components": [{"type": "BoxCollider", "id": lid + "Hit", "fields": {"_Size": [ROW_W, LIST_H, 0.2]}},
                            {"type": "KVScrollableListVertical", "id": lid + "C", "fields": fields}]}]
    obj = {"id": "page%d" % k, "name": "Page%d" % (k + 1), "layer": "GUI", "position": [k * PAGE_STEP, 0, 0], "children": kids}
    data = {"_Root": ref("page%d" % k), "_PlayerNameColor": "#FFEB04FF", "_FriendPrefab": {"template": "Social/GUIFriend"},
            "_BtnDotSelectPage": ref("Dot_%dC" % (k + 1)), "_DotPitch": 1.0 + 0.12 * k, "_DotRoot": ref("Dot_%d" % (k + 1)),
            "_DotOnOff": [ref("dotOn%d" % k), ref("dotOff%d" % k)], "_Scroll": ref(lid + "C")}
    if name is None:
        data["_TextPageTitle"] = ref("pageName%d" % k)
    return obj, data


pages = [page(k) for k in range(3)]
mover = {"id": "mover", "name": "RankingMover", "layer": "GUI", "position": [0, 0, 0],
         "components": [{"type": "BoxCollider", "id": "moverHit", "fields": {"_Size": [W, 8.0, 0.2]}},
                        {"type": "AudioSource"},
                        {"type": "RankingMover", "id": "moverC", "fields": {
                            "_Collider": ref("moverHit"), "_LockInput": False, "_Root": ref("pagesRoot"), "_Pages": [d for _, d in pages],
                            "_MinMaxDrag": [1.2, 0], "_DotDist_for_3": 0.7, "_BackSpeed": 8}}],
         "children": [{"id": "pagesRoot", "name": "Pages", "layer": "GUI", "children": [o for o, _ in pages]}]}

dots = []
for k in range(3):
    dots.append(button("Dot_%d" % (k + 1), ((k - 1) * 0.7, 0, 0), (0.5, 0.5),
                       children=[quad("On", (0, 0, -0.06), (0.26, 0.26, 1), "Dialogs/DotOn", oid="dotOn%d" % k, active=(k == 0)),
                                 quad("Off", (0, 0, -0.06), (0.16, 0.16, 1), "Dialogs/DotOff", oid="dotOff%d" % k, active=(k != 0))]))
dots_root = {"name": "Dots", "layer": "GUI", "position": [0, -3.95, -0.5], "children": dots}

# The sign-in panel: the caption and the score show only while the player is signed out of the game service;
# of the two buttons, the one that would do nothing now wears its disabled look.
sign_in = {"id": "panelSocial", "name": "PanelMobileSocialsAndroid", "layer": "GUI", "position": [0, -1.2, -0.2], "active": False,
           "components": [{"type": "KVScrollableItem", "fields": {"_Size": [ROW_W, 2.4]}},
                          {"type": "PanelMobileSocialsAndroid", "fields": {
                              "_TxtYourScore": ref("panelScore"), "_RootText": ref("panelRootText"), "_RootScore": ref("panelRootScore"),
                              "_RootButtons": ref("panelRootButtons"), "_BtnLogInGooglePlus": ref("BtnLogInG+C"),
                              "_BtnLogOutGooglePlus": ref("BtnLogOutG+C"), "_TextLogInGPlusForStars": ref("panelCaptionFirst"),
                              "_TextGooglePGS": ref("panelCaptionBefore")}}],
           "children": [quad("Back", (0, 0, 0.05), (4.8, 2.3, 1), "Dialogs/Panel"),
                        {"id": "panelRootText", "name": "Captions", "layer": "GUI", "children": [
                            text("Caption", (0, 0.75, -0.02), 0.06, text_id="ID_SOCIAL_SIGN_IN_CAPTION", oid="panelCaptionFirst"),
                            text("CaptionBefore", (0, 0.75, -0.02), 0.06, text_id="ID_SOCIAL_SIGN_IN_AGAIN", oid="panelCaptionBefore",
                                 active=False)]},
                        {"id": "panelRootScore", "name": "ScoreBlock", "layer": "GUI", "children": [
                            text("YourScore", (0, 0.35, -0.02), 0.055, text_id="ID_SOCIAL_YOUR_SCORE", colour="#B8C2D6"),
                            text("Score", (0, -0.05, -0.02), 0.09, value="000 000 000", cid="panelScore", colour="#FFD21F")]},
                        {"id": "panelRootButtons", "name": "Buttons", "layer": "GUI", "children": [
                            button("BtnLogInG+", (-1.15, -0.7, -0.05), (2.1, 0.55), label_id="ID_SOCIAL_SIGN_IN"),
                            button("BtnLogOutG+", (1.15, -0.7, -0.05), (2.1, 0.55), label_id="ID_SOCIAL_SIGN_OUT")]}]}

status = [text("Updating", (0, 0.3, -0.6), 0.07, text_id="ID_SOCIAL_UPDATING", oid="stUpdating"),
          text("Error", (0, 0.3, -0.6), 0.06, text_id="ID_SOCIAL_ERROR", oid="stError", active=False),
          text("NoInternet", (0, 0.3, -0.6), 0.06, text_id="ID_SOCIAL_NO_INTERNET", oid="stOffline", active=False),
          text("NoPlayers", (0, 0.3, -0.6), 0.06, text_id="ID_M_077", oid="stNoPlayers", active=False)]

# Rows scroll under these covers, which hide what lies outside the list.
covers = [quad("CoverTop", (0, 4.1, -0.3), (W + 0.4, 2.2, 1), "Hub/Backdrop"),
          quad("CoverBottom", (0, -4.43, -0.3), (W + 0.4, 1.56, 1), "Hub/Backdrop")]

controls = [ref("Dot_1C"), ref("Dot_2C"), ref("Dot_3C"), ref("BtnBackC"), ref("BtnGameCenterC"), ref("BtnLogInG+C"), ref("BtnLogOutG+C"),
            ref("list0C"), ref("list1C"), ref("list2C"), ref("moverC")]
dialog = {"object": {
    "name": "DialogMobileTournamentGC", "layer": "Dialog", "position": [0, 0, 6],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True,
                                                                        "_HideOnAction": "ON_AWAKE"}},
                   {"type": "DialogMobileTournamentGC", "fields": {
                       "_DialogInOut": ref("fade"), "_IsModal": True, "_Components": controls, "_RankingMover": ref("moverC"),
                       "_StateUpdating": ref("stUpdating"), "_StateError": ref("stError"), "_StateNoInternet": ref("stOffline"),
                       "_StateNoPlayers": ref("stNoPlayers"), "_PanelSocialAndroid": ref("panelSocial", "PanelMobileSocialsAndroid")}}],
    "children": [quad("Backdrop", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Hub/Backdrop"), mover, sign_in] + covers
                + [dots_root, button("BtnBack", (-1.25, -4.6, -0.5), (2.2, 0.6), label_id="ID_BACK"),
                   # The game service's own boards.
                   button("BtnGameCenter", (1.25, -4.6, -0.5), (2.2, 0.6), label_id="ID_GSS_BOARDS", label_size=0.06,
                          label_pos=(0.2, 0, -0.05), label_box=(1.5, 0.45),
                          children=[quad("Icon", (-0.75, 0, -0.05), (0.36, 0.36, 1), "GameService/Podium")])] + status}}

write("content/templates/Dialogs/DialogMobileTournamentGC.json", dialog)
