#!/usr/bin/env python3
"""Builds the social screens: the friends hub with its friend row, the add-friend dialog with its suggestion
row, the registration gate, the compare dialog with its sixteen stage slots and the avatar picker. Run from the repository root;
it rewrites the files it names at the end."""
from scenekit import button, prop, quad, ref, text, title_bar, write

W = 5.6
ROW_W, ROW_H = 5.0, 0.85
NUM_STAGES = 16


def avatar(prefix, pos, size):
    """An avatar: a tinted face with its number; the code colours the face and writes the number."""
    return {"name": "Avatar", "layer": "GUI", "position": list(pos), "children": [
        quad("Face", (0, 0, 0), (size, size, 1), "Social/AvatarFace", cid=prefix + "Face"),
        text("Number", (0, 0, -0.01), size * 0.12, value="01", cid=prefix + "Number", colour="#10182A")]}


def dialog_shell(name, kind, fields, controls, children, title_id, title_width=4.6):
    """A social dialog: its backdrop, its title on the skin's title bar (narrower where buttons stand beside it), its parts."""
    return {"object": {
        "name": name, "layer": "Dialog", "position": [0, 0, 9],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True,
                                                                            "_HideOnAction": "ON_AWAKE"}},
                       {"type": kind, "fields": dict({"_DialogInOut": ref("fade"), "_Components": controls, "_IsModal": True}, **fields)}],
        "children": [quad("Backdrop", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Hub/Backdrop"),
                     title_bar(4.6, -0.35, width=title_width),
                     text("Title", (0, 4.6, -0.4), 0.09, text_id=title_id)] + children}}


def covers():
    # Rows scroll under these covers, which hide what lies outside the list.
    return [quad("CoverTop", (0, 4.45, -0.3), (W + 0.4, 1.5, 1), "Hub/Backdrop"),
            quad("CoverBottom", (0, -4.55, -0.3), (W + 0.4, 1.3, 1), "Hub/Backdrop")]


def scroll_list(oid, y, height, items=None):
    fields = {"_Collider": ref(oid + "Hit"), "_LockInput": False, "_Width": ROW_W, "_Height": height, "_DragHeight": 1.0,
              "_MinTotalScrollToDrag": 0.08, "_MaxSpeed": 12, "_MaxTorque": 14, "_TimeToMaxTorque": 0.5, "_WheelStep": 0.65}
    if items:
        fields["_Items"] = items
    return {"id": oid, "name": "ScrollList", "layer": "GUI", "position": [0, y, -0.05],
            "components": [{"type": "BoxCollider", "id": oid + "Hit", "fields": {"_Size": [ROW_W, height, 0.2]}},
                           {"type": "KVScrollableListVertical", "id": oid + "C", "fields": fields}]}


# ---- Friend row ----

def harvest_button():
    """The stars a friend's play sent, to collect: a small star badge over the row's score, shown while any wait."""
    btn = button("BtnHarvest", (1.92, 0.25, -0.04), (0.76, 0.3), label="", label_size=0.048, label_pos=(0.1, 0, -0.05), active=False,
                 children=[quad("Star", (-0.22, 0, -0.06), (0.22, 0.22, 1), "Prestige/StarOn")])
    btn["children"][4]["components"][0]["id"] = "harvestCount"
    return btn


def friend_row(swipe=False, harvest=False, row_h=ROW_H):
    """A player row; the social hub's (swipe) slides its content aside over a delete button that fades in. The
    hub's rows and the friends to beat's (harvest) collect what a friend's play sent."""
    content = {"id": "slide", "name": "Content", "layer": "GUI", "children": [
        quad("Background", (0, 0, 0.0), (ROW_W - 0.05, row_h - 0.08, 1), "Social/RowBack", cid="bgr"),
        text("Rank", (-2.25, 0, -0.02), 0.07, value="01", cid="rank", anchor="MiddleLeft"),
        quad("AvatarFrame", (-1.5, 0, -0.015), (0.7, 0.7, 1), "Social/Crown", oid="avatarFrame", active=False),
        avatar("av", (-1.5, 0, -0.02), 0.6),
        text("Name", (-1.05, 0.0, -0.02), 0.065, cid="name", anchor="MiddleLeft"),
        quad("RealFriend", (-1.12, 0.27, -0.02), (0.14, 0.14, 1), "Prestige/StarOn", oid="real", active=False),
        text("Score", (2.35, 0, -0.02), 0.065, cid="score", anchor="MiddleRight", colour="#FFD21F")]}
    fields = {"_Collider": ref("rowHit"), "_BgrColors": ["#1B2742FF", "#22314FFF"], "_BgrRenderer": ref("bgr"),
              "_AvatarFace": ref("avFace"), "_AvatarNumber": ref("avNumber"), "_AvatarBgr": ref("avatarFrame"),
              "_IsRealFriend": ref("real"), "_FriendName": ref("name"), "_FriendScore": ref("score"),
              "_FriendIndex": ref("rank"), "_FriendMaxLength": 20}
    children = [content]
    if swipe or harvest:
        content["children"].append(harvest_button())
        fields.update({"_HarvestButton": ref("BtnHarvestC"), "_HarvestStars": ref("harvestCount")})
    if swipe:
        delete = button("BtnDelete", (1.75, 0, 0.05), (1.3, ROW_H - 0.16), label_id="ID_SOCIAL_DELETE", label_size=0.06, active=False)
        faces = []
        for k, kid in enumerate(delete["children"][:4]):
            kid["components"][1]["fields"]["_sharedMaterials"] = [{"asset": "Social/Delete"}]
            kid["components"][1]["id"] = f"delFace{k}"
            faces.append(ref(f"delFace{k}"))
        delete["children"][4]["components"][0]["id"] = "delLabel"
        delete["components"].append({"type": "ObjectFadeInOut", "id": "delFade", "fields": {
            "_FadeInOutTime": 0.18, "_Renderers": faces, "_TextRenderers": [ref("delLabel")]}})
        content["components"] = [{"type": "ObjectMoveFromTo", "id": "slideMove", "fields": {
            "_MoveTime": 0.18, "_PositionFrom": [0, 0, 0], "_PositionTo": [-1.4, 0, 0], "_DeactivateObjectOnHide": False}}]
        fields.update({"_AnimMoveScore": ref("slideMove"), "_AnimFadeBtn": ref("delFade"), "_BtnDelete": ref("BtnDeleteC")})
        children = [delete, content]
    kind = "GUILeaderboardEntryGC" if swipe else "GUIFriend"
    return {"object": {
        "name": kind, "layer": "GUI",
        "components": [{"type": "KVScrollableItem", "fields": {"_Size": [ROW_W, row_h]}},
                       {"type": "BoxCollider", "id": "rowHit", "fields": {"_Size": [ROW_W, row_h, 0.2]}},
                       {"type": kind, "fields": fields}],
        "children": children}}


def sign_in_panel():
    # The captions, the score and the two sign buttons in groups of their own: the panel shows the score and
    # the captions only while the player is signed out, and a screen may borrow the button group.
    def group(name, oid, children):
        return {"id": oid, "name": name, "layer": "GUI", "position": [0, 0, 0], "children": children}
    fields = {"_TxtYourScore": ref("panelScore"), "_RootScore": ref("panelRootScore"), "_RootText": ref("panelRootText"),
              "_RootButtons": ref("panelRootButtons"), "_BtnLogInGooglePlus": ref("BtnLogInG+C"),
              "_BtnLogOutGooglePlus": ref("BtnLogOutG+C"), "_TextLogInGPlusForStars": ref("panelCaptionFirst"),
              "_TextGooglePGS": ref("panelCaptionBefore")}
    return {"id": "panelSocial", "name": "PanelMobileSocialsAndroid", "layer": "GUI", "position": [0, 0.6, -0.5], "active": False,
            "components": [{"type": "PanelMobileSocialsAndroid", "fields": fields}],
            "children": [quad("Back", (0, 0, 0.05), (4.8, 3.0, 1), "Dialogs/Panel"),
                         group("Captions", "panelRootText", [
                             text("Caption", (0, 1.0, -0.02), 0.06, text_id="ID_SOCIAL_SIGN_IN_CAPTION", oid="panelCaptionFirst"),
                             text("CaptionBefore", (0, 1.0, -0.02), 0.06, text_id="ID_SOCIAL_SIGN_IN_AGAIN", oid="panelCaptionBefore",
                                  active=False)]),
                         group("ScoreBlock", "panelRootScore", [
                             text("YourScore", (0, 0.45, -0.02), 0.055, text_id="ID_SOCIAL_YOUR_SCORE", colour="#B8C2D6"),
                             text("Score", (0, 0.0, -0.02), 0.09, value="000 000 000", cid="panelScore", colour="#FFD21F")]),
                         group("Buttons", "panelRootButtons", [
                             social_button("BtnLogInG+", (-1.15, -0.8, -0.05), "ID_SOCIAL_SIGN_IN"),
                             social_button("BtnLogOutG+", (1.15, -0.8, -0.05), "ID_SOCIAL_SIGN_OUT")])]}


def social_button(name, pos, label_id):
    # The sign buttons are social buttons: their selected look can follow a sign-in switch where a layout has one.
    b = button(name, pos, (2.1, 0.62), label_id=label_id)
    for c in b["components"]:
        if c["type"] == "TButton":
            c["type"] = "ButtonMobileSocial"
    return b


def ios_sign_in_panel():
    # The panel's other layout, for a game service without sign-in captions; this game's service has them, so it stays hidden.
    return {"id": "panelSocialOther", "name": "PanelMobileSocialsiOS", "layer": "GUI", "position": [0, 0.6, -0.5], "active": False,
            "components": [{"type": "PanelMobileSocialsiOS"}]}


# The game service's screens (boards, achievements, quests), in a row under the header.
SERVICE_BUTTONS = {"BtnGameCenter": ("ID_GSS_BOARDS", "GameService/Podium"), "BtnAchievements": ("ID_GSS_ACHIEVEMENTS", "GameService/Trophy"),
                   "BtnQuests": ("ID_GSS_QUESTS", "GameService/Flag")}


def service_buttons():
    row = []
    for k, (name, (label, icon)) in enumerate(SERVICE_BUTTONS.items()):
        row.append(button(name, (-1.8 + 1.8 * k, 3.42, -0.4), (1.72, 0.5), label_id=label, label_size=0.05,
                          label_pos=(0.17, 0, -0.05), label_box=(1.12, 0.4),
                          children=[quad("Icon", (-0.58, 0, -0.05), (0.34, 0.34, 1), icon)]))
    return row


def fitted_text(t, box):
    """A translated text that shrinks (or takes two lines) to stay inside `box`: a question on a pop-up panel."""
    fields = t["components"][1]["fields"]
    t["components"][1] = {"type": "LocalizationTextMesh", "fields": {
        "_TextID": fields["_TextID"], "_MaxCharacterSize": t["components"][0]["fields"]["_characterSize"], "_MaxSize": [box[0], box[1], 0]}}
    return t


def service_switch(y):
    """The game-service sign-in switch under the header, as the standings have it: off on the left, on on the right."""
    return [fitted_text(text("GameService", (1.55, y, -0.5), 0.048, text_id="ID_OPTIONS_GAME_SERVICE", anchor="MiddleRight", colour="#B8C2D6"),
                        (1.25, 0.3)),
            quad("SwitcherGSTrack", (2.15, y, -0.5), (1.0, 0.3, 1), "Dialogs/ButtonDisabled"),
            {"id": "SwitcherGS", "name": "SwitcherGS", "layer": "GUI", "position": [1.85, y, -0.55],
             "components": [{"type": "BoxCollider", "id": "SwitcherGSHit", "fields": {"_Size": [0.52, 0.52, 0.2]}},
                            {"type": "AudioSource", "fields": {"_volume": 1.0}},
                            {"type": "SliderHorizontal", "id": "SwitcherGSC", "fields": {
                                "_SfxTouchDown": {"asset": "UiTouchDown"}, "_SfxTouchUp": {"asset": "UiTouchUp"},
                                "_SfxClick": {"asset": "UiClick"}, "_Collider": ref("SwitcherGSHit"),
                                "_MaxDeltaX": 0.6, "_GamePadDeltaValue": 1.0}}],
             "children": [quad("KnobFace", (0, 0, 0), (0.42, 0.42, 1), "Dialogs/ButtonSelected")]}]


def push_prompt():
    """The prompt that offers push notifications, over a shade that covers the screen (the friends list's and the standings')."""
    return {"id": "push", "name": "PushInfoPopup", "layer": "GUI", "position": [0, 0, -1.2], "active": False, "children": [
        quad("Shade", (0, 0, 0.1), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
        quad("Back", (0, 0, 0.05), (4.8, 2.6, 1), "Dialogs/PanelSolid"),
        fitted_text(text("Question", (0, 0.55, -0.02), 0.055, text_id="ID_SOCIAL_PUSH_QUESTION"), (4.3, 0.8)),
        button("BtnNotificationYes", (1.1, -0.55, -0.05), (1.6, 0.6), label_id="ID_SOCIAL_YES"),
        button("BtnNotificationNo", (-1.1, -0.55, -0.05), (1.6, 0.6), label_id="ID_SOCIAL_NO")]}


def game_center():
    status = [text("Updating", (0, 0.3, -0.4), 0.07, text_id="ID_SOCIAL_UPDATING", oid="stUpdating"),
              text("Error", (0, -2.4, -0.4), 0.06, text_id="ID_SOCIAL_ERROR", oid="stError", active=False),
              text("NoInternet", (0, -2.4, -0.4), 0.06, text_id="ID_SOCIAL_NO_INTERNET", oid="stOffline", active=False)]
    push = push_prompt()
    controls = [ref("BtnNotificationYesC"), ref("BtnNotificationNoC"), ref("BtnBackC"), ref("BtnNextC"), ref("BtnActivatePushC"),
                ref("BtnLogInG+C"), ref("BtnLogOutG+C"), ref("BtnSelectAvatarC"), ref("SwitcherGSC")] + [ref(b + "C") for b in SERVICE_BUTTONS] + [ref("friendsC")]
    fields = {"_SwitcherGameService": ref("SwitcherGSC"), "_FriendPrefab": {"template": "Social/GUILeaderboardEntryGC"}, "_Scroll": ref("friendsC"), "_PlayerNameColor": "#FFEB04FF",
              "_StateUpdating": ref("stUpdating"), "_StateError": ref("stError"), "_StateNoInternet": ref("stOffline"),
              "_PanelSocial": ref("panelSocial", "PanelMobileSocialsAndroid"), "_TxtPlayerId": ref("playerId"),
              "_PushInfoPopup": ref("push"), "_ActivatePushButton": ref("BtnActivatePush"), "_MaxDragToCompareFriends": 0.15,
              "_DelayRegisterToPush": 0.5}
    children = [scroll_list("friends", -0.35, 6.7)] + covers() + service_buttons() + [
        # The id takes the line's left half, the game-service caption and switch its right half.
        fitted_text(text("YourId", (-2.7, 4.05, -0.4), 0.055, text_id="ID_KVSERVICE_YOUR_ID", anchor="MiddleLeft", colour="#B8C2D6"), (1.3, 0.3)),
        text("PlayerId", (0.15, 4.05, -0.4), 0.055, cid="playerId", anchor="MiddleRight", colour="#FFD21F"),
        button("BtnBack", (-1.45, -4.45, -0.4), (1.9, 0.62), label_id="ID_BACK"),
        button("BtnNext", (1.25, -4.45, -0.4), (2.5, 0.62), label_id="ID_SOCIAL_ADD_FRIEND", label_size=0.062),
        button("BtnActivatePush", (2.05, 4.62, -0.4), (1.3, 0.45), label_id="ID_SOCIAL_NOTIFICATIONS", label_size=0.045),
        button("BtnSelectAvatar", (-2.05, 4.62, -0.4), (1.3, 0.45), label_id="ID_SOCIAL_AVATAR", label_size=0.045),
        sign_in_panel(), ios_sign_in_panel(), push] + status + service_switch(4.05)
    return dialog_shell("DialogMobileGameCenter", "DialogMobileGameCenter", fields, controls, children, "ID_SOCIAL_FRIENDS", title_width=2.6)


# ---- Add a friend ----

def suggestion_row():
    return {"object": {
        "name": "SuggestedFriend", "layer": "GUI",
        "components": [{"type": "SuggestedFriendScrollSlot", "fields": {
            "_NotAddedRoot": ref("notAdded"), "_AddedRoot": ref("added"), "_Alias": ref("alias"), "_AvatarFace": ref("sgFace"),
            "_AvatarNumber": ref("sgNumber"), "_IconPlatform": ref("iconFound"), "_IconPlatformInvite": ref("iconInvite"),
            "_BtnAdd": ref("Btn_AddC")}}],
        "children": [quad("Background", (0, 0, 0.02), (ROW_W - 0.05, ROW_H - 0.08, 1), "Social/RowBack"),
                     avatar("sg", (-2.0, 0, -0.02), 0.6),
                     text("Alias", (-1.55, 0, -0.02), 0.06, cid="alias", anchor="MiddleLeft"),
                     quad("IconFound", (-2.35, 0.28, -0.03), (0.14, 0.14, 1), "Hub/NodeOpen", oid="iconFound"),
                     quad("IconInvite", (-2.35, 0.28, -0.03), (0.14, 0.14, 1), "Prestige/StarOn", oid="iconInvite", active=False),
                     {"id": "notAdded", "name": "NotAdded", "layer": "GUI", "children": []},
                     {"id": "added", "name": "Added", "layer": "GUI", "active": False, "children": [
                         text("AddedMark", (1.75, 0, -0.02), 0.06, text_id="ID_SOCIAL_ADDED", colour="#7CFC9A")]},
                     button("Btn_Add", (1.75, 0, -0.05), (1.3, 0.6), label_id="ID_SOCIAL_ADD")]}}


def add_friend():
    entry = {"id": "stAdd", "name": "StateAddFriend", "layer": "GUI", "children": [
        avatar("sel", (-2.05, 3.2, -0.4), 0.8),
        button("BtnAlias", (0.5, 3.2, -0.4), (3.6, 0.72), children=[
            text("Field", (0, 0, -0.06), 0.06, cid="field", colour="#8C99B3"),
            quad("Cursor", (0, 0, -0.07), (0.04, 0.42, 1), "Social/Cursor", oid="cursor", active=False)]),
        text("Description", (0, 2.45, -0.4), 0.043, text_id="ID_SOCIAL_ID_HINT", oid="desc", colour="#B8C2D6"),
        text("AlreadyAdded", (0, 2.45, -0.4), 0.055, text_id="ID_SOCIAL_ALREADY_ADDED", oid="msgAlready", colour="#FFD21F", active=False),
        text("NotFound", (0, 2.45, -0.4), 0.055, text_id="ID_SOCIAL_NOT_FOUND", oid="msgNotFound", colour="#FF6A5A", active=False),
        text("Error", (0, 2.45, -0.4), 0.055, text_id="ID_SOCIAL_LOOKUP_FAILED", oid="msgError", colour="#FF6A5A", active=False),
        text("Added", (0, 2.45, -0.4), 0.06, text_id="ID_SOCIAL_ADDED", oid="msgAdded", colour="#7CFC9A", active=False),
        text("Searching", (0, 1.8, -0.4), 0.055, text_id="ID_SOCIAL_PLEASE_WAIT", oid="animLookup", active=False),
        {"id": "found", "name": "Found", "layer": "GUI", "position": [0, 1.8, -0.4], "active": False, "children": [
            text("Caption", (-0.1, 0, 0), 0.06, text_id="ID_SOCIAL_FOUND", anchor="MiddleRight", colour="#B8C2D6"),
            text("Alias", (0.0, 0, 0), 0.07, cid="foundAlias", anchor="MiddleLeft", colour="#FFFFFF")]},
        {"id": "confirm", "name": "ConfirmAddFriend", "layer": "GUI", "position": [0, 1.0, -0.4], "active": False, "children": [
            button("BtnAdd", (1.1, 0, 0), (1.8, 0.62), label_id="ID_SOCIAL_ADD"),
            button("BtnCancel", (-1.1, 0, 0), (1.8, 0.62), label_id="ID_SOCIAL_CANCEL")]},
        text("Suggested", (0, 0.15, -0.4), 0.06, text_id="ID_SOCIAL_SUGGESTED", colour="#B8C2D6"),
        text("Finding", (0, -0.4, -0.4), 0.05, text_id="ID_SOCIAL_PLEASE_WAIT", oid="animFinding", active=False),
        {"id": "suggestions", "name": "Suggestions", "layer": "GUI", "position": [0, -0.55, -0.4]}]}
    controls = [ref("BtnAliasC"), ref("BtnAddC"), ref("BtnCancelC"), ref("BtnBackC")]
    fields = {"_FadeStateAddFriend": ref("stAdd"), "_FadeStatePleaseWait": ref("stWait"), "_FadeStateNoInternet": ref("stOffline"),
              "_TxtDescription": ref("desc"), "_TxtFriendAlreadyAdded": ref("msgAlready"), "_TxtFriendNotFound": ref("msgNotFound"),
              "_TxtFriendError": ref("msgError"), "_TxtFriendSuccess": ref("found"), "_TxtFriendNameSuccess": ref("foundAlias"),
              "_TxtFriendSuccessAdd": ref("msgAdded"), "_TxtFriendName": ref("field"), "_Cursor": ref("cursor"),
              "_AnimSigningIn": ref("animLookup"), "_SelectedAvatarFace": ref("selFace"), "_SelectedAvatarNumber": ref("selNumber"),
              "_BtnEnterPlayerID": ref("BtnAliasC"), "_BtnAdd": ref("BtnAddC"), "_BtnBack": ref("BtnBackC"),
              "_PanelCongfirmAddFriend": ref("confirm"), "_ColorEnterName": "#8C99B3FF", "_ColorPlayerIDCorrect": "#FFFFFFFF",
              "_ColorPlayerIDNotCorrect": "#FF6A5AFF", "_ScrollSuggestedFriend": {"template": "Social/SuggestedFriend"},
              "_SuggestionsRoot": ref("suggestions"), "_SuggestionStep": 0.9, "_FindingFriendsAnim": ref("animFinding")}
    children = [entry,
                text("PleaseWait", (0, 0.5, -0.4), 0.07, text_id="ID_SOCIAL_PLEASE_WAIT", oid="stWait", active=False),
                text("NoInternet", (0, 0.5, -0.4), 0.065, text_id="ID_SOCIAL_NO_INTERNET", oid="stOffline", active=False),
                button("BtnBack", (0, -4.45, -0.4), (1.9, 0.62), label_id="ID_BACK")]
    return dialog_shell("DialogMobileAddFriend", "DialogMobileAddFriend", fields, controls, children, "ID_SOCIAL_ADD_FRIEND")


# ---- Registration ----

def retrieve_id():
    def panel(oid, kids):
        return {"id": oid, "name": oid, "layer": "GUI", "position": [0, 0.5, -0.4], "active": False, "children": kids}
    children = [
        panel("pWait", [text("Text", (0, 0, 0), 0.07, text_id="ID_SOCIAL_PLEASE_WAIT")]),
        panel("pSignIn", [text("Caption", (0, 1.0, 0), 0.06, text_id="ID_SOCIAL_SIGN_IN_CAPTION"),
                          text("YourScore", (0, 0.45, 0), 0.055, text_id="ID_SOCIAL_YOUR_SCORE", colour="#B8C2D6"),
                          text("Score", (0, 0, 0), 0.09, value="000 000 000", cid="regScore", colour="#FFD21F"),
                          button("BtnLogInToGC", (0, -0.8, -0.05), (2.2, 0.62), label_id="ID_SOCIAL_SIGN_IN")]),
        panel("pRegister", [text("Caption", (0, 1.6, 0), 0.055, text_id="ID_SOCIAL_REGISTER_CAPTION"),
                            text("NameCaption", (0, 0.95, 0), 0.048, text_id="ID_SOCIAL_YOUR_NAME", colour="#B8C2D6"),
                            button("BtnAlias", (0, 0.35, -0.05), (3.6, 0.72), children=[
                                text("Field", (0, 0, -0.06), 0.075, cid="regName", colour="#FFFFFF")]),
                            text("Refused", (0, -0.3, 0), 0.048, text_id="ID_SOCIAL_NAME_REFUSED", oid="regRefused",
                                 colour="#FF6A5A", active=False),
                            button("BtnRegister", (0, -1.0, -0.05), (2.2, 0.62), label_id="ID_SOCIAL_REGISTER")]),
        panel("pOffline", [text("Text", (0, 0.4, 0), 0.065, text_id="ID_SOCIAL_NO_INTERNET"),
                           button("BtnRetryOffline", (0, -0.5, -0.05), (2.2, 0.62), label_id="ID_RETRY")]),
        panel("pNoServer", [text("Text", (0, 0.4, 0), 0.058, text_id="ID_SOCIAL_NO_SERVER"),
                            button("BtnRetry", (0, -0.5, -0.05), (2.2, 0.62), label_id="ID_RETRY")]),
        button("BtnCancel", (0, -4.45, -0.4), (1.9, 0.62), label_id="ID_BACK")]
    fields = {"_FadeStatePleaseWait": ref("pWait"), "_FadeStateNotLoggedInToGC": ref("pSignIn"), "_TxtYourScore": ref("regScore"),
              "_FadeStateRegister": ref("pRegister"), "_FadeStateNoInternetConnection": ref("pOffline"),
              "_FadeStateNoServer": ref("pNoServer"), "_TxtRegisterName": ref("regName"), "_TxtNameRefused": ref("regRefused")}
    controls = [ref("BtnLogInToGCC"), ref("BtnAliasC"), ref("BtnRegisterC"), ref("BtnRetryC"), ref("BtnRetryOfflineC"), ref("BtnCancelC")]
    return dialog_shell("DialogMobileRetrieveKVId", "DialogMobileRetrieveKVId", fields, controls, children, "ID_SOCIAL_FRIENDS")


# ---- Compare ----

SLOT_H = 0.7


def stage_slot(i):
    n = i + 1
    p = f"s{n}"
    root = {"id": p + "Root", "name": "Root", "layer": "GUI", "active": False, "children": [
        quad("Background", (0, 0, 0.02), (ROW_W - 0.05, SLOT_H - 0.08, 1), "Social/RowBack"),
        {"id": p + "Unlocked", "name": "Unlocked", "layer": "GUI", "children": [
            text("Stage", (0, 0.12, -0.02), 0.045, text_id="ID_SOCIAL_STAGE", colour="#B8C2D6"),
            text("Number", (0, -0.13, -0.02), 0.06, value=f"{n:02d}")]},
        quad("Locked", (0, 0, -0.02), (0.3, 0.3, 1), "Hub/Lock", oid=p + "Locked", active=False),
        text("LeftScore", (-1.2, 0, -0.02), 0.06, cid=p + "L", colour="#FFFFFF"),
        text("RightScore", (1.2, 0, -0.02), 0.06, cid=p + "R", colour="#FFFFFF"),
        quad("LeftLocked", (-1.2, 0, -0.02), (0.24, 0.24, 1), "Hub/Lock", oid=p + "LLock", active=False),
        quad("RightLocked", (1.2, 0, -0.02), (0.24, 0.24, 1), "Hub/Lock", oid=p + "RLock", active=False),
        # The crown of the better score, kept behind the list's covers when scrolled under them.
        prop("LeftCrown", "Crown", (-2.2, -0.1, -0.12), rot=(18, 0, 0), scale=0.3, oid=p + "LCrown", active=False),
        prop("RightCrown", "Crown", (2.2, -0.1, -0.12), rot=(18, 0, 0), scale=0.3, oid=p + "RCrown", active=False)]}
    # In Arabic the player's column (read first) stands on the right, as in the header.
    slot = {"id": p, "name": f"Stage{n:02d}", "layer": "GUI",
            "components": [{"type": "KVScrollableItem", "id": p + "Item", "fields": {"_Size": [ROW_W, SLOT_H]}},
                           {"type": "ReadingDirectionMirror"}],
            "children": [root]}
    data = {"_Root": ref(p + "Root"), "_LeftCrown": ref(p + "LCrown"), "_RightCrown": ref(p + "RCrown"), "_LeftScore": ref(p + "L"),
            "_RightScore": ref(p + "R"), "_StageUnlocked": ref(p + "Unlocked"), "_StageLocked": ref(p + "Locked"),
            "_LeftLocked": ref(p + "LLock"), "_RightLocked": ref(p + "RLock")}
    return slot, data


def compare():
    slots = [stage_slot(i) for i in range(NUM_STAGES)]
    lst = scroll_list("stages", -1.05, 5.5, items=[ref(f"s{i + 1}Item") for i in range(NUM_STAGES)])
    lst["children"] = [s for s, _ in slots]
    header = [avatar("left", (-1.6, 3.75, -0.4), 0.8), avatar("right", (1.6, 3.75, -0.4), 0.8),
              text("LeftName", (-1.4, 3.1, -0.4), 0.06, cid="leftName"),
              text("RightName", (1.4, 3.1, -0.4), 0.06, cid="rightName"),
              text("LeftId", (-1.4, 2.8, -0.4), 0.042, cid="leftId", colour="#B8C2D6"),
              text("RightId", (1.4, 2.8, -0.4), 0.042, cid="rightId", colour="#B8C2D6"),
              text("TotalCaption", (0, 2.35, -0.4), 0.05, text_id="ID_SOCIAL_TOTAL", colour="#B8C2D6"),
              text("LeftTotal", (-1.4, 2.35, -0.4), 0.065, cid="leftTotal", colour="#FFD21F"),
              text("RightTotal", (1.4, 2.35, -0.4), 0.065, cid="rightTotal", colour="#FFD21F")]
    updating = {"id": "cmpUpdating", "name": "StateUpdating", "layer": "GUI", "position": [0, 0, -0.4], "children": [
        text("Text", (0, 0.3, 0), 0.065, text_id="ID_SOCIAL_UPDATING"),
        quad("BarBack", (0, -0.2, 0.01), (3.0, 0.1, 1), "Prestige/BarBack"),
        {"id": "barPivot", "name": "BarPivot", "layer": "GUI", "position": [-1.5, -0.2, 0], "scale": [0, 1, 1], "children": [
            quad("Fill", (1.5, 0, 0), (3.0, 0.1, 1), "Social/Progress")]}]}
    error = text("StateError", (0, 0, -0.4), 0.06, text_id="ID_SOCIAL_ERROR", oid="cmpError", active=False)
    stages_root = {"id": "cmpStages", "name": "StateStages", "layer": "GUI", "active": False, "children": [lst]}
    cover = [quad("CoverTop", (0, 3.4, -0.3), (W + 0.4, 3.6, 1), "Hub/Backdrop"),
             quad("CoverBottom", (0, -4.55, -0.3), (W + 0.4, 1.3, 1), "Hub/Backdrop")]
    fields = {"_LeftAvatarFace": ref("leftFace"), "_LeftAvatarNumber": ref("leftNumber"), "_RightAvatarFace": ref("rightFace"),
              "_RightAvatarNumber": ref("rightNumber"), "_LeftName": ref("leftName"), "_RightName": ref("rightName"),
              "_NameMaxWidth": 2.4, "LeftNCT_ID": ref("leftId"), "RightNCT_ID": ref("rightId"), "LeftScore": ref("leftTotal"),
              "RightScore": ref("rightTotal"), "_Stages": [d for _, d in slots], "_StateUpdating": ref("cmpUpdating"),
              "_StateStages": ref("cmpStages"), "_StateError": ref("cmpError"), "_ProgressBar": ref("barPivot"),
              "_Scroll": ref("stagesC"), "_StartAutoScrollAtStage": 9, "_AutoScrollSpeed": 1.5, "_RevealTime": 0.12}
    controls = [ref("BtnBackC"), ref("BtnDeleteC"), ref("stagesC")]
    # The player and the friend, and Back and Delete, read in the language's direction: from the right in Arabic.
    header = [{"id": "cmpHeader", "name": "Header", "layer": "GUI",
               "components": [{"type": "ReadingDirectionMirror"}], "children": header}]
    children = [stages_root] + cover + header + [updating, error,
                                                 button("BtnBack", (-1.45, -4.45, -0.4), (1.9, 0.62), label_id="ID_BACK"),
                                                 button("BtnDelete", (1.45, -4.45, -0.4), (1.9, 0.62), label_id="ID_SOCIAL_DELETE")]
    shell = dialog_shell("DialogMobileGCCompareFriends", "DialogMobileGameCenterCompare", fields, controls, children, "ID_SOCIAL_COMPARE")
    shell["object"]["components"].append({"type": "ReadingDirectionMirror", "fields": {"_Parts": [ref("BtnBack"), ref("BtnDelete")]}})
    return shell


# ---- Avatar picker ----

# How each avatar is had, by id: free, a prestige count, or a price in stars.
FREE_AVATARS = 16
PRESTIGE_AVATARS = [1, 2, 3, 5, 8, 12, 16, 20]
AVATAR_PRICES = [150, 150, 200, 200, 250, 300, 350, 400, 500, 600, 800, 1000]
AV_COLS, AV_DX, AV_DY, AV_TOP = 6, 0.88, 0.98, 2.55
AV_W, AV_H = 0.84, 0.92


def avatar_button(i):
    name = f"Avatar{i:02d}"
    p = f"a{i}"
    x = -AV_DX * (AV_COLS - 1) / 2 + (i % AV_COLS) * AV_DX
    y = AV_TOP - (i // AV_COLS) * AV_DY
    foot = -0.33
    kids = [avatar(p, (0, 0.1, -0.02), 0.56),
            quad("Selected", (0, 0, 0.02), (AV_W + 0.08, AV_H + 0.08, 1), "Prestige/BarFill", oid=p + "Sel", active=False),
            {"id": p + "NotSel", "name": "NotSelected", "layer": "GUI"}]
    fields = {"AvatarID": i, "_Selected": ref(p + "Sel"), "_NotSelected": ref(p + "NotSel"), "_AvatarFace": ref(p + "Face"),
              "_AvatarNumber": ref(p + "Number")}
    kind = "ButtonMobileSelectAvatar"
    if FREE_AVATARS <= i < FREE_AVATARS + len(PRESTIGE_AVATARS):
        kind = "ButtonMobilePrestigeAvatar"
        # The count reached so far is coloured by the code; the text reads its colour tag.
        count = text("Count", (-0.12, foot, -0.03), 0.038, cid=p + "Count", anchor="MiddleLeft")
        count["components"][0]["fields"]["_richText"] = True
        kids += [{"id": p + "Locked", "name": "Locked", "layer": "GUI", "children": [
                     quad("Shade", (0, 0.1, -0.03), (0.58, 0.58, 1), "Dialogs/Shade"),
                     quad("Lock", (0, 0.1, -0.04), (0.26, 0.26, 1), "Hub/Lock")]},
                 {"id": p + "Need", "name": "Need", "layer": "GUI", "children": [
                     quad("Icon", (-0.22, foot, -0.03), (0.14, 0.14, 1), "Prestige/Icon"),
                     count]}]
        fields.update({"_Prestige": PRESTIGE_AVATARS[i - FREE_AVATARS], "_AvailableRoot": ref(p + "Locked"),
                       "_NotAvailableRoot": ref(p + "Need"), "_TextMeshPrestigeNotAvailable": ref(p + "Count"),
                       "_ColorCurrentPrestige": "#FFD21FFF"})
    elif i >= FREE_AVATARS + len(PRESTIGE_AVATARS):
        kind = "ButtonMobilePurchaseAvatar"
        kids += [{"id": p + "Owned", "name": "Owned", "layer": "GUI", "active": False},
                 {"id": p + "Afford", "name": "Affordable", "layer": "GUI", "active": False, "children": [
                     quad("Star", (-0.24, foot, -0.03), (0.13, 0.13, 1), "Prestige/StarOn"),
                     text("Price", (-0.14, foot, -0.03), 0.038, cid=p + "Price", anchor="MiddleLeft", colour="#FFF4CC")]},
                 {"id": p + "TooDear", "name": "TooDear", "layer": "GUI", "children": [
                     quad("Lock", (-0.24, foot, -0.03), (0.13, 0.13, 1), "Hub/Lock"),
                     text("Price", (-0.14, foot, -0.03), 0.038, cid=p + "PriceNo", anchor="MiddleLeft", colour="#FFFFFF")]}]
        fields.update({"_Price": AVATAR_PRICES[i - FREE_AVATARS - len(PRESTIGE_AVATARS)], "_UnlockedRoot": ref(p + "Owned"),
                       "_AvailableRoot": ref(p + "Afford"), "_TextMeshPriceAvailable": ref(p + "Price"),
                       "_NotAvailableRoot": ref(p + "TooDear"), "_TextMeshPriceNotAvailable": ref(p + "PriceNo")})
    b = button(name, (x, y, -0.4), (AV_W, AV_H), kind=kind, extra=fields, children=kids, reaction="OnClick")
    b["components"][1]["id"] = p + "C"
    return b


def purchase_panel():
    can = {"id": "canPay", "name": "CanPay", "layer": "GUI", "children": [
        quad("Star", (-0.35, -0.75, -0.02), (0.22, 0.22, 1), "Prestige/StarOn"),
        text("Price", (-0.18, -0.75, -0.02), 0.075, cid="priceYes", anchor="MiddleLeft", colour="#FFD21F")]}
    cannot = {"id": "cannotPay", "name": "CannotPay", "layer": "GUI", "active": False, "children": [
        text("NotEnough", (0, -0.55, -0.02), 0.05, text_id="ID_SOCIAL_AVATAR_NOT_ENOUGH", colour="#FF6A5A"),
        quad("Star", (-0.35, -0.95, -0.02), (0.18, 0.18, 1), "Prestige/StarOff"),
        text("Price", (-0.2, -0.95, -0.02), 0.065, cid="priceNo", anchor="MiddleLeft", colour="#FF6A5A")]}
    return {"id": "confirm", "name": "PanelPurchaseAvatarConfirm", "layer": "GUI", "position": [0, 0, -1.2], "active": False,
            "components": [{"type": "PanelPurchaseAvatarConfirm", "fields": {
                "_BtnYes": ref("BtnYesC"), "_BtnNo": ref("BtnNoC"), "_SelectedAvatarFace": ref("buyFace"),
                "_SelectedAvatarNumber": ref("buyNumber"), "_CurrentNumStars": ref("buyStars"),
                "_CurrentNumStarsFormatID": "ID_SOCIAL_AVATAR_YOUR_STARS", "_RootAvailable": ref("canPay"),
                "_PriceAvailable": ref("priceYes"), "_RootNotAvailable": ref("cannotPay"), "_PriceNotAvailable": ref("priceNo")}}],
            "children": [quad("Shade", (0, 0, 0.1), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
                         quad("Back", (0, -0.1, 0.05), (4.8, 4.3, 1), "Dialogs/PanelSolid"),
                         text("Question", (0, 1.65, -0.02), 0.06, text_id="ID_SOCIAL_AVATAR_BUY_QUESTION"),
                         avatar("buy", (0, 0.75, -0.02), 0.9),
                         text("Stars", (0, -0.15, -0.02), 0.055, cid="buyStars", colour="#B8C2D6"),
                         can, cannot,
                         button("BtnYes", (1.1, -1.65, -0.05), (1.8, 0.62), label_id="ID_SOCIAL_AVATAR_BUY"),
                         button("BtnNo", (-1.1, -1.65, -0.05), (1.8, 0.62), label_id="ID_SOCIAL_CANCEL")]}


def select_avatar():
    n = FREE_AVATARS + len(PRESTIGE_AVATARS) + len(AVATAR_PRICES)
    buttons = [avatar_button(i) for i in range(n)]
    header = [avatar("chosen", (-1.75, 3.6, -0.4), 1.0),
              text("Alias", (-1.05, 3.85, -0.4), 0.07, cid="alias", anchor="MiddleLeft"),
              text("YourId", (-1.05, 3.35, -0.4), 0.05, text_id="ID_KVSERVICE_YOUR_ID", anchor="MiddleLeft", colour="#B8C2D6"),
              text("PlayerId", (2.55, 3.35, -0.4), 0.05, cid="playerId", anchor="MiddleRight", colour="#FFD21F")]
    fields = {"_TxtStateRegisterName": ref("alias"), "_TxtPlayerID": ref("playerId"), "_SelectedAvatarFace": ref("chosenFace"),
              "_SelectedAvatarNumber": ref("chosenNumber"), "_Avatars": [ref(f"a{i}C") for i in range(n)],
              "_PanelConfirm": ref("confirm", "PanelPurchaseAvatarConfirm"), "_TxtShareNotice": ref("shareNotice")}
    controls = [ref("BtnYesC"), ref("BtnNoC"), ref("BtnCancelC"), ref("BtnShare_AndroidC")] + [ref(f"a{i}C") for i in range(n)]
    # In Arabic the chosen avatar and its lines, the grid (the first avatar at the top right) and Back and Share read
    # from the right.
    header = [{"id": "avHeader", "name": "Header", "layer": "GUI", "components": [{"type": "ReadingDirectionMirror"}], "children": header}]
    children = header + buttons + [
        # What became of the shared id (on the desktop: put on the clipboard), over the buttons.
        text("ShareNotice", (0, -3.85, -0.4), 0.045, value="", cid="shareNotice", colour="#B8C2D6"),
        button("BtnCancel", (-1.45, -4.45, -0.4), (1.9, 0.62), label_id="ID_BACK"),
        button("BtnShare_Android", (1.3, -4.45, -0.4), (2.4, 0.62), label_id="ID_SOCIAL_SHARE_ID", label_size=0.062),
        purchase_panel()]
    shell = dialog_shell("DialogMobileSelectAvatar", "DialogMobileSelectAvatar", fields, controls, children, "ID_SOCIAL_AVATAR_TITLE")
    parts = [ref(f"Avatar{i:02d}") for i in range(n)] + [ref("BtnCancel"), ref("BtnShare_Android")]
    shell["object"]["components"].append({"type": "ReadingDirectionMirror", "fields": {"_Parts": parts}})
    return shell


# The friends to beat import the row and the sign-in parts; their writes are this script's own.
if __name__ == "__main__":
    write("content/templates/Social/GUIFriend.json", friend_row())
    write("content/templates/Social/GUILeaderboardEntryGC.json", friend_row(swipe=True))
    write("content/templates/Social/SuggestedFriend.json", suggestion_row())
    write("content/templates/Dialogs/DialogMobileGameCenter.json", game_center())
    write("content/templates/Dialogs/DialogMobileAddFriend.json", add_friend())
    write("content/templates/Dialogs/DialogMobileRetrieveKVId.json", retrieve_id())
    write("content/templates/Dialogs/DialogMobileGCCompareFriends.json", compare())
    write("content/templates/Dialogs/DialogMobileSelectAvatar.json", select_avatar())
