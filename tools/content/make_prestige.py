#!/usr/bin/env python3
"""Builds the prestige achievements dialog, its row template and the prestige points dialog: a header with the points total, a scrolling
list of rows (one per prestige mission, made by the dialog from the row template) and the Back button. A row
has three states drawn over one background: progress (value over goal, the bar, the collected stars and the
next star's points), collect (the stars counting the ready ones and the collect button) and max. The points
dialog counts the collected points up along the copilots' track (copilots 2 to 9 by their requirement). Run from
the repository root."""
from scenekit import button, prop, quad, ref, text, title_bar, write

W = 5.6
ROW_W, ROW_H = 5.0, 1.15
LEFT = -2.3


def stars(prefix, x0, y, look_on=True):
    kids = []
    for k in range(1, 4):
        kids.append(dict(quad(f"Star{k}", (x0 + (k - 1) * 0.3, y, -0.02), (0.22, 0.22, 1),
                              "Prestige/StarOn" if look_on else "Prestige/StarOn", oid=f"{prefix}{k}")))
    return kids


def star_slots(x0, y):
    """Empty star marks behind the lit ones."""
    return [quad(f"StarSlot{k}", (x0 + (k - 1) * 0.3, y, -0.01), (0.22, 0.22, 1), "Prestige/StarOff") for k in range(1, 4)]


def texts(prefix):
    return [text("Name", (LEFT, 0.33, -0.02), 0.065, cid=prefix + "Name", anchor="MiddleLeft"),
            text("Description", (LEFT, 0.06, -0.02), 0.05, cid=prefix + "Desc", anchor="MiddleLeft", colour="#B8C2D6"),
            text("Progress", (LEFT, -0.22, -0.02), 0.055, cid=prefix + "Progress", anchor="MiddleLeft"),
            quad("Icon", (LEFT + 1.2, -0.22, -0.02), (0.2, 0.2, 1), "Prestige/Icon", cid=prefix + "Icon")]


def rich(obj):
    obj["components"][0]["fields"]["_richText"] = True
    return obj


def row():
    progress_kids = texts("p")
    rich(progress_kids[2])
    progress_kids += star_slots(1.45, 0.3)
    progress_kids += stars("pStar", 1.45, 0.3)
    progress_kids += [text("Reward", (1.75, -0.1, -0.02), 0.06, cid="pReward", colour="#FFD21F"),
                      quad("BarBack", (-1.2, -0.45, -0.01), (2.2, 0.06, 1), "Prestige/BarBack"),
                      {"id": "barPivot", "name": "BarPivot", "layer": "GUI", "position": [-2.3, -0.45, -0.02], "children": [
                          quad("Fill", (1.1, 0, 0), (2.2, 0.06, 1), "Prestige/BarFill", cid="pBar")]}]
    collect_kids = texts("c")
    rich(collect_kids[2])
    collect_kids += star_slots(1.45, 0.3)
    collect_kids += stars("cOn", 1.45, 0.3)
    collect_kids += [{"id": "cOffRoot", "name": "StarsOff", "layer": "GUI", "active": False, "children": stars("cOff", 1.45, 0.3)},
                     text("RewardOn", (1.75, 0.02, -0.02), 0.06, cid="cRewardOn", colour="#FFD21F"),
                     text("RewardOff", (1.75, 0.02, -0.02), 0.06, cid="cRewardOff", colour="#8A93A3", active=False),
                     button("BtnCollectStar", (1.75, -0.33, -0.05), (1.1, 0.38), label_id="ID_PRESTIGE_COLLECT", label_size=0.055,
                            kind="ButtonMobileCollectPrestigePoints")]
    max_kids = texts("m")
    rich(max_kids[2])
    max_kids += stars("mStar", 1.45, 0.3)
    fields = {
        "StateProgressRoot": ref("pRoot"), "StateProgressStar1": ref("pStar1"), "StateProgressStar2": ref("pStar2"),
        "StateProgressStar3": ref("pStar3"), "StateProgressMissionName": ref("pName"),
        "StateProgressMissionDescription": ref("pDesc"), "StateProgressMissionProgress": ref("pProgress"),
        "StateProgressReward": ref("pReward"), "StateProgressMissionIcon": ref("pIcon"), "StateProgressProgressBar": ref("pBar"),
        "StateCollectRoot": ref("cRoot"), "StateCollectStar1On": ref("cOn1"), "StateCollectStar2On": ref("cOn2"),
        "StateCollectStar3On": ref("cOn3"), "StateCollectStar1Off": ref("cOff1"), "StateCollectStar2Off": ref("cOff2"),
        "StateCollectStar3Off": ref("cOff3"), "StateCollectRewardOn": ref("cRewardOn"), "StateCollectRewardOff": ref("cRewardOff"),
        "StateCollectMissionIcon": ref("cIcon"), "StateCollectMissionName": ref("cName"),
        "StateCollectMissionDescription": ref("cDesc"), "StateCollectMissionProgress": ref("cProgress"),
        "StateMaxRoot": ref("mRoot"), "StateMaxMissionIcon": ref("mIcon"), "StateMaxMissionName": ref("mName"),
        "StateMaxMissionDescription": ref("mDesc"), "StateMaxMissionProgress": ref("mProgress"),
        "BtnCollect": ref("BtnCollectStarC"), "ColorTextBright": {"_Color": "#FFD21FFF"}}
    return {"object": {
        "name": "PrestigeAchievementSlot", "layer": "GUI",
        "components": [{"type": "KVScrollableItem", "fields": {"_Size": [ROW_W, ROW_H]}},
                       {"type": "PrestigeAchievementSlot", "fields": fields},
                       # In Arabic a row reads from the right: the name, description and progress on the right, the
                       # stars (the first at the right), the reward and the collect button on the left, the bar filling leftwards.
                       {"type": "ReadingDirectionMirror", "fields": {"_Parts": [ref("pRoot"), ref("cRoot"), ref("mRoot")]}}],
        "children": [quad("Background", (0, 0, 0.02), (ROW_W - 0.05, ROW_H - 0.08, 1), "Prestige/RowBack"),
                     {"id": "pRoot", "name": "StateProgress", "layer": "GUI", "children": progress_kids},
                     {"id": "cRoot", "name": "StateCollect", "layer": "GUI", "active": False, "children": collect_kids},
                     {"id": "mRoot", "name": "StateMax", "layer": "GUI", "active": False, "children": max_kids}]}}


def scrollbar():
    def part(pid, name, material, z):
        return {"id": pid, "name": name, "layer": "GUI", "position": [0, 0, z], "children": [
            {"name": "Shape", "layer": "GUI", "position": [0.0, -0.5, 0.0], "scale": [1, 1, 1],
             "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                            {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}]}
    return {"id": "bar", "name": "Scrollbar", "layer": "GUI", "position": [0, 0, -0.02],
            "components": [{"type": "KVScrollableListScrollbarVertical", "fields": {
                "_Root": ref("bar"), "_Background": ref("barTrack"), "_Scroll": ref("barThumb"), "_Width": 0.08, "_MinHeight": 0.3}}],
            "children": [part("barTrack", "Track", "Dialogs/ButtonDisabled", 0), part("barThumb", "Thumb", "Dialogs/ButtonFace", -0.01)]}


def dialog():
    scroll = {"id": "list", "name": "ScrollList", "layer": "GUI", "position": [0, -0.1, -0.05],
              "components": [{"type": "BoxCollider", "id": "listHit", "fields": {"_Size": [ROW_W, 7.6, 0.2]}},
                             {"type": "KVScrollableListVertical", "fields": {
                                 "_Collider": ref("listHit"), "_LockInput": False, "_Width": ROW_W, "_Height": 7.6, "_DragHeight": 1.0,
                                 "_MinTotalScrollToDrag": 0.08, "_MaxSpeed": 12, "_MaxTorque": 14, "_TimeToMaxTorque": 0.5,
                                 "_WheelStep": 0.65, "_Scrollbar": ref("bar", "KVScrollableListScrollbarVertical")}}],
              "children": [scrollbar()]}
    back = button("BtnBack", (0, -4.45, -0.4), (1.8, 0.62), label_id="ID_BACK")
    return {"object": {
        "name": "DialogMobilePrestigeAchievements", "layer": "Dialog", "position": [0, 0, 9],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True,
                                                                            "_HideOnAction": "ON_AWAKE"}},
                       {"type": "DialogMobilePrestigeAchievements", "fields": {
                           "_DialogInOut": ref("fade"), "_Components": [ref("BtnBackC"), ref("list", "KVScrollableListVertical")],
                           "_IsModal": True, "PrestigeAchievementSlot": {"template": "Prestige/PrestigeAchievementSlot"},
                           "CurrentNumPrestigeTitle": ref("hdrTitle"), "CurrentNumPrestigeVal": ref("hdrVal"),
                           "PrestigeIcon": ref("hdrIcon"), "Scroll": ref("list", "KVScrollableListVertical")}}],
        "children": [quad("Backdrop", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Hub/Backdrop"),
                     # The rows scroll under these two covers, which hide what lies outside the list.
                     quad("CoverTop", (0, 4.45, -0.3), (W + 0.4, 1.5, 1), "Hub/Backdrop"),
                     quad("CoverBottom", (0, -4.55, -0.3), (W + 0.4, 1.3, 1), "Hub/Backdrop"),
                     title_bar(4.6, -0.35, width=4.2),
                     text("Title", (0, 4.6, -0.4), 0.09, text_id="ID_PRESTIGE_TITLE"),
                     text("PointsCaption", (0, 4.05, -0.4), 0.065, text_id="ID_PRESTIGE_POINTS", cid="hdrTitle", anchor="MiddleLeft"),
                     text("PointsValue", (0, 4.05, -0.4), 0.065, value=" 0", cid="hdrVal", anchor="MiddleLeft", colour="#FFD21F"),
                     quad("PointsIcon", (0, 4.05, -0.4), (0.24, 0.24, 1), "Prestige/Icon", cid="hdrIcon"),
                     scroll, back]}}


# The copilots on the points dialog's track, in ascending order of requirement (their requirements live with
# the copilots, in the ship collection).
TRACK_COPILOTS = list(range(2, 11))
TRACK_STEP = 1.05
TRACK_Y = 0.7
# The track is seen through a window on a panel: the dialog shows only the nodes that fit inside it whole, and
# the bar's ends slide under the backdrop's covers at its sides.
TRACK_WINDOW = 5.4


def fade(fid, time=0.25):
    return {"type": "DialogFadeInOut", "id": fid, "fields": {"_FadeInOutTime": time, "_FindRenderersOnAwake": True,
                                                             "_HideOnAction": "ON_AWAKE"}}


def portrait(n, material="Props/Studio"):
    """Copilot n's bust, turned a little towards the track's start, standing in front of its tile."""
    return prop("Portrait", f"Copilot{n}", (0, 0.07, -0.45), rot=(6, -18, 0), scale=0.64, material=material)


def track_node(n, k):
    p = f"cp{n}"
    return {"id": p, "name": f"Copilot{n}", "layer": "GUI", "position": [TRACK_STEP * (k + 1), 0, -0.05], "children": [
        text("Required", (0, 0.68, -0.02), 0.055, cid=p + "Req", colour="#FFD21F"),
        {"id": p + "Locked", "name": "Locked", "layer": "GUI", "children": [
            quad("Tile", (0, 0, 0), (0.9, 0.9, 1), "Dialogs/ButtonDisabled"),
            portrait(n, "Props/Locked")]},
        {"id": p + "Unlocked", "name": "Unlocked", "layer": "GUI", "active": False, "children": [
            quad("Tile", (0, 0, 0), (0.9, 0.9, 1), "Dialogs/ButtonFace"),
            portrait(n)]},
        {"id": p + "Just", "name": "JustUnlocked", "layer": "GUI", "active": False, "children": [
            quad("Frame", (0, 0, 0.01), (1.04, 1.04, 1), "Prestige/Glow"),
            quad("Tile", (0, 0, 0), (0.9, 0.9, 1), "Dialogs/ButtonSelected"),
            portrait(n)]},
        text("Name", (0, -0.66, -0.02), 0.042, cid=p + "Name", colour="#B8C2D6")]}


def sparkle(fid, looping, rate, burst_size):
    fields = {"_Duration": 0.6, "_Looping": looping, "_PlayOnEnable": False, "_UseUnscaledTime": True,
              "_StartLifetime": {"Min": 0.3, "Max": 0.6}, "_StartSpeed": {"Min": 0.4, "Max": 1.2},
              "_StartSize": {"Min": 0.05, "Max": 0.12}, "_StartColor": {"Min": "#FFFFFF", "Max": "#FFD21F"},
              "_SimulationSpace": "Local", "_MaxParticles": 80, "_Emission": {"Enabled": True, "RateOverTime": rate},
              "_Shape": {"Enabled": True, "Kind": "Sphere", "Radius": burst_size}}
    return {"type": "ParticleSystem", "id": fid, "fields": fields}


def points_dialog():
    length = TRACK_STEP * len(TRACK_COPILOTS)
    nodes = [track_node(n, k) for k, n in enumerate(TRACK_COPILOTS)]
    bar_y = -1.05
    bars = [{"id": "barTodo", "name": "BarNotCollected", "layer": "GUI", "position": [0, bar_y, 0], "children": [
                quad("Fill", (length / 2, 0, 0), (length, 0.1, 1), "Prestige/BarBack")]},
            {"id": "barDone", "name": "BarCollected", "layer": "GUI", "position": [0, bar_y, -0.01], "children": [
                quad("Fill", (-length / 2, 0, 0), (length, 0.1, 1), "Prestige/BarFill")]}]
    track = {"id": "track", "name": "Track", "layer": "GUI", "position": [0, 0, 0], "children": bars + nodes}
    copilots = [{"CopilotRoot": ref(f"cp{n}"), "CopilotLocked": ref(f"cp{n}Locked"), "CopilotUnlocked": ref(f"cp{n}Unlocked"),
                 "CopilotJustUnlocked": ref(f"cp{n}Just"), "PointsRequired": ref(f"cp{n}Req"), "Name": ref(f"cp{n}Name"),
                 "CopilotNumber": n} for n in TRACK_COPILOTS]
    scroll = {"id": "scroll", "name": "TrackScroll", "layer": "GUI", "position": [0, TRACK_Y, -0.05],
              "components": [{"type": "BoxCollider", "id": "scrollHit", "fields": {"_Size": [W, 2.6, 0.2]}},
                             {"type": "StagesMover", "id": "scrollC", "fields": {
                                 "_Collider": ref("scrollHit"), "_Root": ref("track"), "_MinMaxDrag": [0.6, 0],
                                 "_LockInput": False}}],
              "children": [track,
                           quad("Marker", (0, -1.05, -0.03), (0.06, 0.42, 1), "Prestige/Marker"),
                           {"id": "glow", "name": "BarGlow", "layer": "GUI", "position": [0, -1.05, -0.02],
                            "components": [fade("glowFade", 0.3)],
                            "children": [quad("Glow", (0, 0, 0), (1.4, 0.14, 1), "Prestige/Glow")]}]}
    window_h = 2.9
    window_y = TRACK_Y - 0.2
    side = (W + 0.4 - TRACK_WINDOW) / 2
    window = [quad("TrackPanel", (0, window_y, 0.1), (TRACK_WINDOW, window_h, 1), "Dialogs/Panel"),
              # In front of the portraits, which stand out of their tiles.
              quad("TrackCoverLeft", (-(TRACK_WINDOW + side) / 2, window_y, -0.8), (side, window_h, 1), "Hub/Backdrop"),
              quad("TrackCoverRight", ((TRACK_WINDOW + side) / 2, window_y, -0.8), (side, window_h, 1), "Hub/Backdrop")]
    hint = {"id": "hint", "name": "Hint", "layer": "GUI", "position": [0, -1.6, -0.1], "components": [fade("hintFade")],
            "children": [text("Text", (0, 0, 0), 0.055, text_id="ID_PRESTIGE_UNLOCK_HINT", colour="#B8C2D6")]}
    unlocked = {"id": "unlockedPanel", "name": "PanelUnlocked", "layer": "GUI", "position": [0, -1.75, -0.1],
                "components": [fade("unlockedFade", 0.3)],
                "children": [quad("Panel", (0, 0, 0.02), (3.6, 0.6, 1), "Dialogs/PanelSolid"),
                             text("Text", (0, 0, 0), 0.08, text_id="ID_PRESTIGE_COPILOT_UNLOCKED", colour="#FFD21F")]}
    header = [title_bar(4.3, -0.05, width=4.2), text("Title", (0, 4.3, -0.1), 0.09, text_id="ID_PRESTIGE_TITLE"),
              text("Caption", (0, 3.45, -0.1), 0.065, text_id="ID_PRESTIGE_POINTS"),
              text("Points", (-0.2, 2.75, -0.1), 0.16, value="0", cid="pointsText", colour="#FFD21F"),
              quad("Icon", (0.75, 2.75, -0.1), (0.36, 0.36, 1), "Prestige/Icon"),
              {"name": "FxPoints", "layer": "GUI", "position": [0, 2.75, -0.2], "components": [sparkle("fxPoints", True, 40.0, 0.5)]},
              {"name": "FxCompleted", "layer": "GUI", "position": [0, 2.75, -0.2], "components": [sparkle("fxDone", False, 120.0, 0.8)]},
              {"name": "Sfx", "components": [
                  {"type": "AudioSource", "id": "sfxPoints", "fields": {"_clip": {"asset": "Pickup"}, "_loop": True, "_volume": 0.5}},
                  {"type": "AudioSource", "id": "sfxUnlocked", "fields": {"_clip": {"asset": "CardCollected"}, "_volume": 0.9}}]}]
    copilots_btn = button("BtnCopilots", (-1.25, -4.2, -0.3), (2.1, 0.62), label_id="ID_HUB_COPILOTS",
                          children=[{"id": "copilotsMark", "template": "Hub/ExclamationMark",
                                     "overrides": {"position": [0.95, 0.25, -0.3], "active": False}}],
                          extra={"_NewItemIndication": ref("copilotsMark")}, pad={"_OnPressedRight": [ref("BtnBackC")]})
    back = button("BtnBack", (1.25, -4.2, -0.3), (2.1, 0.62), label_id="ID_BACK", pad={"_OnPressedLeft": [ref("BtnCopilotsC")]})
    fields = {"_DialogInOut": ref("fade"), "_Components": [ref("BtnCopilotsC"), ref("BtnBackC"), ref("scrollC")], "_IsModal": True,
              "CurrentNumPoints": ref("pointsText"), "Copilots": copilots,
              "ProgressBarNotCollected": ref("barTodo"), "ProgressBarCollected": ref("barDone"),
              "AnimTime": 1.5, "WaitTimeToStartAnim": 0.5, "SpeedUpAnimation": 3,
              "ProgressBarGlow": ref("glowFade"), "FadeHint": ref("hintFade"), "FadePanelUnlocked": ref("unlockedFade"),
              "FxPoints": ref("fxPoints"), "FxPointsAnimCompleted": ref("fxDone"),
              "SfxPoints": ref("sfxPoints"), "SfxUnlocked": ref("sfxUnlocked"),
              "BtnCopilots": ref("BtnCopilotsC"), "BtnBack": ref("BtnBackC"), "Scroll": ref("scrollC"),
              "TimeAnimEnter": 0.45, "TimeFadeIn": 1.0, "Offset": 6.0,
              "TrackHalfWidth": TRACK_WINDOW / 2 - 0.05, "NodeHalfWidth": 0.5}
    return {"object": {
        "name": "DialogMobileCollectPrestigePoints", "layer": "Dialog", "position": [0, 0, 9],
        # The dialog comes and goes under the black screen; its own fade leaves the looks to the inner fades.
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": False,
                                                                            "_HideOnAction": "ON_AWAKE"}},
                       {"type": "DialogMobileCollectPrestigePoints", "fields": fields}],
        "children": [quad("Backdrop", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Hub/Backdrop")] + header
                    + [window[0], scroll] + window[1:] + [hint, unlocked, copilots_btn, back]}}


write("content/templates/Prestige/PrestigeAchievementSlot.json", row())
write("content/templates/Dialogs/DialogMobilePrestigeAchievements.json", dialog())
write("content/templates/Dialogs/DialogMobileCollectPrestigePoints.json", points_dialog())
