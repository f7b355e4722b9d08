#!/usr/bin/env python3
"""Builds the tournament standings dialog (Dialogs/DialogMobileTournamentGC), made on demand in the hub: the
sideways pager with its three pages (world, country, friends), each a vertical list of Social/GUIFriend rows,
one dot per page, the status captions, the game-service sign-in panel that ends the friends page, the
game-service sign-in switch in the header, the back button and the push-notification prompt. Run from the
repository root."""
from make_social import push_prompt
from scenekit import button, quad, ref, text, write

W = 5.6
ROW_W, ROW_H = 5.0, 0.85
PAGE_STEP = W + 0.6
LIST_H = 6.6
TITLES = [("ID_TOURNAMENT", "ID_TOURNAMENT_WORLD"), ("ID_TOURNAMENT", None), ("ID_TOURNAMENT", "ID_SOCIAL_FRIENDS")]


def fitted_caption(name, text_id, oid, pos=(0, 0.6, -0.45), colour="#B8C2D6"):
    # A sentence that shrinks (or takes two lines) to stay inside the page's width.
    t = text(name, pos, 0.06, text_id=text_id, oid=oid, colour=colour, active=False)
    t["components"][1] = {"type": "LocalizationTextMesh", "fields": {"_TextID": text_id, "_MaxCharacterSize": 0.06,
                                                                     "_MaxSize": [ROW_W - 0.4, 0.9, 0]}}
    return t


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
    if k == 1:
        # The country page says why it has no rows: nobody of the country scored yet, or no country is known.
        kids += [fitted_caption("CountryEmpty", "ID_TOURNAMENT_COUNTRY_EMPTY", "countryEmpty"),
                 fitted_caption("NoCountry", "ID_TOURNAMENT_NO_COUNTRY", "noCountry")]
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


def social_button(name, pos, label_id):
    # The sign buttons are social buttons, as on the friends hub's panel.
    b = button(name, pos, (2.1, 0.55), label_id=label_id, kind="ButtonMobileSocial", label_size=0.065)
    return b


def group(name, oid, children):
    return {"id": oid, "name": name, "layer": "GUI", "position": [0, 0, 0], "children": children}


# The game-service sign-in panel, laid out as the friends hub's: the captions (never signed in, or signed in
# before) and the score only while signed out, then the sign-in and sign-out buttons side by side.
sign_in = {"id": "panelSocial", "name": "PanelMobileSocialsAndroid", "layer": "GUI", "position": [0, -1.2, -0.2], "active": False,
           "components": [{"type": "KVScrollableItem", "fields": {"_Size": [ROW_W, 2.4]}},
                          {"type": "PanelMobileSocialsAndroid", "fields": {
                              "_TxtYourScore": ref("panelScore"), "_RootScore": ref("panelRootScore"), "_RootText": ref("panelRootText"),
                              "_RootButtons": ref("panelRootButtons"), "_BtnLogInGooglePlus": ref("BtnLogInG+C"),
                              "_BtnLogOutGooglePlus": ref("BtnLogOutG+C"), "_TextLogInGPlusForStars": ref("panelCaptionFirst"),
                              "_TextGooglePGS": ref("panelCaptionBefore"), "_Back": ref("panelBack")}}],
           "children": [quad("Back", (0, 0, 0.05), (4.8, 2.3, 1), "Dialogs/Panel", oid="panelBack"),
                        group("Captions", "panelRootText", [
                            text("Caption", (0, 0.78, -0.02), 0.058, text_id="ID_SOCIAL_SIGN_IN_CAPTION", oid="panelCaptionFirst"),
                            text("CaptionBefore", (0, 0.78, -0.02), 0.058, text_id="ID_SOCIAL_SIGN_IN_AGAIN", oid="panelCaptionBefore",
                                 active=False)]),
                        group("ScoreBlock", "panelRootScore", [
                            text("YourScore", (0, 0.38, -0.02), 0.05, text_id="ID_SOCIAL_YOUR_SCORE", colour="#B8C2D6"),
                            text("Score", (0, -0.02, -0.02), 0.085, value="000 000 000", cid="panelScore", colour="#FFD21F")]),
                        group("Buttons", "panelRootButtons", [
                            social_button("BtnLogInG+", (-1.15, -0.72, -0.05), "ID_SOCIAL_SIGN_IN"),
                            social_button("BtnLogOutG+", (1.15, -0.72, -0.05), "ID_SOCIAL_SIGN_OUT")])]}

# The game-service sign-in switch in the header: off on the left, on on the right, as in the options.
SWITCH_Y = 4.55
switch = [text("GameService", (0.55, SWITCH_Y, -0.5), 0.055, text_id="ID_OPTIONS_GAME_SERVICE", anchor="MiddleRight", colour="#B8C2D6"),
          quad("SwitcherGPlusTrack", (1.55, SWITCH_Y, -0.5), (1.1, 0.3, 1), "Dialogs/ButtonDisabled"),
          {"id": "SwitcherGPlus", "name": "SwitcherGPlus", "layer": "GUI", "position": [1.25, SWITCH_Y, -0.55],
           "components": [{"type": "BoxCollider", "id": "SwitcherGPlusHit", "fields": {"_Size": [0.52, 0.52, 0.2]}},
                          {"type": "AudioSource", "fields": {"_volume": 1.0}},
                          {"type": "SliderHorizontal", "id": "SwitcherGPlusC", "fields": {
                              "_SfxTouchDown": {"asset": "UiTouchDown"}, "_SfxTouchUp": {"asset": "UiTouchUp"},
                              "_SfxClick": {"asset": "UiClick"}, "_Collider": ref("SwitcherGPlusHit"),
                              # No steps: the knob follows the finger and the release snaps it by the way it moved.
                              "_MaxDeltaX": 0.6, "_GamePadDeltaValue": 1.0}}],
           "children": [quad("KnobFace", (0, 0, 0), (0.42, 0.42, 1), "Dialogs/ButtonSelected")]}]

status = [text("Updating", (0, 0.3, -0.6), 0.07, text_id="ID_SOCIAL_UPDATING", oid="stUpdating"),
          fitted_caption("Error", "ID_SOCIAL_ERROR", "stError", (0, 0.3, -0.6), "#FFFFFF"),
          text("NoInternet", (0, 0.3, -0.6), 0.06, text_id="ID_SOCIAL_NO_INTERNET", oid="stOffline", active=False),
          text("NoPlayers", (0, 0.3, -0.6), 0.06, text_id="ID_M_077", oid="stNoPlayers", active=False),
          fitted_caption("NoServer", "ID_SOCIAL_NO_SERVER", "stNoServer", (0, 0.3, -0.6), "#FFFFFF"),
          # The retry under the captions that say nothing could be had from the game server.
          button("BtnRetry", (0, -0.5, -0.6), (2.2, 0.6), label_id="ID_RETRY", active=False)]

# Rows scroll under these covers, which hide what lies outside the list.
covers = [quad("CoverTop", (0, 4.1, -0.3), (W + 0.4, 2.2, 1), "Hub/Backdrop"),
          quad("CoverBottom", (0, -4.43, -0.3), (W + 0.4, 1.56, 1), "Hub/Backdrop")]

# The prompt's buttons come first: while it shows, they are what a press reaches.
controls = [ref("BtnNotificationYesC"), ref("BtnNotificationNoC"), ref("Dot_1C"), ref("Dot_2C"), ref("Dot_3C"), ref("BtnBackC"), ref("BtnGameCenterC"), ref("BtnLogInG+C"),
            ref("BtnLogOutG+C"), ref("SwitcherGPlusC"), ref("BtnRetryC"), ref("list0C"), ref("list1C"), ref("list2C"), ref("moverC")]
dialog = {"object": {
    "name": "DialogMobileTournamentGC", "layer": "Dialog", "position": [0, 0, 6],
    "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                   {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True,
                                                                        "_HideOnAction": "ON_AWAKE"}},
                   {"type": "DialogMobileTournamentGC", "fields": {
                       "_DialogInOut": ref("fade"), "_IsModal": True, "_Components": controls, "_RankingMover": ref("moverC"),
                       "_StateUpdating": ref("stUpdating"), "_StateError": ref("stError"), "_StateNoInternet": ref("stOffline"),
                       "_StateNoPlayers": ref("stNoPlayers"), "_PanelSocialAndroid": ref("panelSocial", "PanelMobileSocialsAndroid"),
                       "_AndroidSwitcherGPlus": ref("SwitcherGPlusC"), "_StateNoServer": ref("stNoServer"), "_BtnRetry": ref("BtnRetry"),
                       "_CountryEmpty": ref("countryEmpty"), "_NoCountry": ref("noCountry"),
                       "_PushInfoPopup": ref("push"), "_DelayRegisterToPush": 0.5}}],
    "children": [quad("Backdrop", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Hub/Backdrop"), mover, sign_in] + covers + switch
                + [dots_root, button("BtnBack", (-1.25, -4.6, -0.5), (2.2, 0.6), label_id="ID_BACK"),
                   # The game service's own boards.
                   button("BtnGameCenter", (1.25, -4.6, -0.5), (2.2, 0.6), label_id="ID_GSS_BOARDS", label_size=0.06,
                          label_pos=(0.2, 0, -0.05), label_box=(1.5, 0.45),
                          children=[quad("Icon", (-0.75, 0, -0.05), (0.36, 0.36, 1), "GameService/Podium")])] + status + [push_prompt()]}}

write("content/templates/Dialogs/DialogMobileTournamentGC.json", dialog)
