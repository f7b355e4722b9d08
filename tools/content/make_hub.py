#!/usr/bin/env python3
"""Builds the stage selection hub: the dialog template with its map of sixteen stage nodes, the bonus node
and two tournament nodes, the details pop-up with the difficulty carousel, the quit question and the
Nightmare panel, and the scene "SelectStage" that holds them. Run from the repository root; it rewrites
the files it names at the end."""
import math

from scenekit import SHIP_PARTS, button, prop, quad, ref, ship_model, text, title_bar, write
from newspanel import news_fields, news_panel

W = 5.6          # width of the portrait screen in dialog units
MAP_Y = 1.0      # where the selected node sits on the screen
STEP = 1.3       # distance between two stages along the path
NODES = 16


def node_xy(i):
    return round(1.25 * math.sin(i * 1.05), 3), round(i * STEP, 3)


def medal_rows(prefix, y0):
    rows, renderers = [], []
    for d, label in enumerate(["Default", "Hard", "Insine", "Nightmare"]):
        medals = []
        cells = []
        for m in range(4):
            cid = f"{prefix}m{d}{m}"
            medals.append(quad(f"Medal{m}", (-0.24 + 0.16 * m, 0, 0), (0.12, 0.12, 1), "Dialogs/MedalEmpty", cid=cid))
            cells.append(ref(cid))
        rows.append({"id": f"{prefix}row{d}", "name": f"Medals{label}", "layer": "GUI",
                     "position": [0, y0 - 0.15 * d, -0.1], "children": medals})
        renderers.append(cells)
    return rows, renderers


def stage_node(i, x, y, name, kind):
    """One node: its root, button, faces and medal rows; returns (object, data fields)."""
    p = f"n{name}"
    lock_ico = lambda: quad("Lock_ico", (0, 0.02, -0.06), (0.3, 0.36, 1), "Hub/Lock")
    locked = {"id": p + "L", "name": "Locked", "layer": "GUI", "children": [
        dict(quad("NotSelected", (0, 0, 0), (0.72, 0.72, 1), "Hub/NodeLocked", oid=p + "Ln"), children=[lock_ico()]),
        dict(quad("Selected", (0, 0, 0), (0.9, 0.9, 1), "Hub/NodeLockedSelected", oid=p + "Ls", active=False), children=[lock_ico()]),
        quad("SelectedDown", (0, 0, 0), (0.8, 0.8, 1), "Hub/NodePressed", oid=p + "Ld", active=False)]}
    # Each kind of node has its own colour of badge: stages blue, the bonus stage gold, tournaments purple.
    face = {"bonus": ("Hub/BonusOpen", "Hub/BonusSelected"), "tournament": ("Hub/TournamentOpen", "Hub/TournamentSelected")}.get(
        kind, ("Hub/NodeOpen", "Hub/NodeSelected"))
    unlocked = {"id": p + "U", "name": "Unlocked", "layer": "GUI", "active": False, "children": [
        quad("NotSelected", (0, 0, 0), (0.72, 0.72, 1), face[0], oid=p + "Un"),
        quad("Selected", (0, 0, 0), (0.9, 0.9, 1), face[1], oid=p + "Us", active=False),
        quad("SelectedDown", (0, 0, 0), (0.8, 0.8, 1), "Hub/NodePressed", oid=p + "Ud", active=False),
        text("Number", (0, 0, -0.08), 0.07, value="")]}
    rows, cells = medal_rows(p, -0.58)
    children = [locked, unlocked] + (rows if kind != "tournament" else [])
    focus = quad("Focus", (0, 0, 0.02), (1.05, 1.05, 1), "Hub/NodeFocus", oid=p + "F", active=False)
    btn_name = {"normal": f"btnstage_{i + 1}", "bonus": "btnstage_b1"}.get(kind, name)
    btn = {"id": p + "B", "name": btn_name, "layer": "GUI", "position": [0, 0, -0.2],
           "components": [{"type": "BoxCollider", "id": p + "Hit", "fields": {"_Size": [0.95, 0.95, 0.2]}},
                          {"type": "TButton", "id": p + "Btn", "fields": {"_Collider": ref(p + "Hit"), "_ReactionType": "OnClick",
                                                                          # A drag that starts on a node still drags the map.
                                                                          "_LockInput": False,
                                                                          "_ActiveSelectedOnTouchUp": ref(p + "F"),
                                                                          "_ActiveSelectedOnTouchDown": ref(p + "F")}}],
           "children": [focus]}
    children.append(btn)
    data = {"_Root": ref(p), "_Button": ref(p + "Btn"),
            "_LockedRoot": ref(p + "L"), "_LockedNotSelected": ref(p + "Ln"), "_LockedSelected": ref(p + "Ls"),
            "_LockedSelectedDown": ref(p + "Ld"),
            "_UnlockedRoot": ref(p + "U"), "_UnlockedNotSelected": ref(p + "Un"), "_UnlockedSelected": ref(p + "Us"),
            "_UnlockedSelectedDown": ref(p + "Ud")}
    if kind in ("normal", "bonus"):
        for d, label in enumerate(["Default", "Hard", "Insine", "Nightmare"]):
            data[f"_Medals{label}Root"] = ref(f"{p}row{d}")
            data[f"_Medals{label}"] = cells[d]
    if kind == "normal":
        children.append(quad("BossIcon", (0.36, 0.36, -0.12), (0.22, 0.22, 1), "Hub/NodeCompleted", oid=p + "Boss", active=False))
        data["_BossIcon"] = ref(p + "Boss")
        # The special events put a face of their own in place of the plain one: the node with the event's
        # picture over its corner (a crown for a VIP offer, a crate for a cargo offer, the radar's card).
        for key, mark in (("Vip", "Hub/MarkVip"), ("Cargo", "Hub/MarkCargo"), ("Card", "Hub/MarkCard")):
            f = p + key
            children.append({"id": f, "name": key, "layer": "GUI", "active": False, "children": [
                quad("NotSelected", (0, 0, 0), (0.72, 0.72, 1), "Hub/NodeOpen", oid=f + "n"),
                quad("Selected", (0, 0, 0), (0.9, 0.9, 1), "Hub/NodeSelected", oid=f + "s", active=False),
                quad("SelectedDown", (0, 0, 0), (0.8, 0.8, 1), "Hub/NodePressed", oid=f + "d", active=False),
                quad("Mark", (-0.3, 0.3, -0.15), (0.46, 0.46, 1), mark),
                text("Number", (0, -0.04, -0.08), 0.07, value="")]})
            data.update({f"_{key}Root": ref(f), f"_{key}NotSelected": ref(f + "n"), f"_{key}Selected": ref(f + "s"),
                         f"_{key}SelectedDown": ref(f + "d")})
        # The radar's card waits on another difficulty of this stage: a small card beside the node.
        children.append(quad("CardMiniature", (-0.52, -0.02, -0.12), (0.28, 0.28, 1), "Hub/MarkCard", oid=p + "Mini", active=False))
        data["_CardMiniature"] = ref(p + "Mini")
    if kind == "bonus":
        children.append(text("Name", (0, 0.58, -0.1), 0.05, text_id="ID_BONUS_STAGE", oid=p + "Name", cid=p + "NameT"))
        unlocked["children"].insert(3, quad("Sparkle", (0, 0, -0.07), (0.5, 0.5, 1), "Hub/BonusStar"))
        data["_StageName"] = ref(p + "NameT")
        data["_MedalsToUnlock"] = 24
        data["_BonusStageNumber"] = "B1"
    if kind == "tournament":
        unlocked["children"][3] = quad("Cup", (0, 0.01, -0.08), (0.44, 0.44, 1), "Hub/TournamentCup")
        # The caption stands on a plate of its own above the ring, readable over any ground.
        children.append(title_bar(0.86, -0.09, width=1.5, height=0.34))
        caption = text("Name", (0, 0.86, -0.1), 0.045, text_id="ID_TOURNAMENT")
        caption["components"][1] = {"type": "LocalizationTextMesh", "fields": {"_TextID": "ID_TOURNAMENT", "_MaxCharacterSize": 0.045, "_MaxSize": [1.3, 0.28, 0]}}
        children.append(caption)
        # The laurels either side of the tile take the colour of its state: locked, waiting, running.
        for side, lx in (("Left", -0.44), ("Right", 0.44)):
            children.append(quad("Laurel" + side, (lx, 0.02, -0.06), (0.34, 0.68, 1), "Hub/Laurel" + side, cid=p + "Laur" + side))
        data["_Laury"] = [ref(p + "LaurLeft"), ref(p + "LaurRight")]
        data.update({"_SOColorLaurLocked": {"_Color": "#7D88A6FF"}, "_SOColorLaurNotActive": {"_Color": "#C9A45CFF"},
                     "_SOColorLaurActive": {"_Color": "#FFD86BFF"}})
        # The ring round the tile turns with the tournament's time left; it shows in every state of the tile.
        children.append({"id": p + "Timer", "name": "TimerRing", "layer": "GUI", "position": [0, 0, 0.01], "scale": [1.12, 1.12, 1],
                         "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}}, {"type": "RingMesh", "fields": {"_inner": 0.8}},
                                        {"type": "MeshRenderer", "id": p + "TimerR", "fields": {"_sharedMaterials": [{"asset": "Hub/TimerRing"}]}},
                                        {"type": "TournamentTimer", "fields": {"_ProgressRoot": ref(p + "Timer"), "_ProgressRing": ref(p + "TimerR"),
                                                                               "_TournamentType": ["NORMAL", "CHRISTMAS"][i]}}]})
    return {"id": p, "name": "Node" + name, "layer": "GUI", "position": [x, y, 0], "children": children}, data


# ---- The map ----
# The ground under the path: each stage's stretch shows its biome (the stages' own table in make_stages.py: 1 and
# 2 are green country), one picture a stage whose soft top and bottom blend into the next.
BIOMES = ["Green", "Green", "Autumn", "Desert", "Snow", "Swamp", "Canyon", "Night", "Volcanic", "Desert", "Autumn", "Snow",
          "Volcanic", "Swamp", "Night", "Canyon"]
map_children = []
for i, biome in enumerate(["Green"] + BIOMES + [BIOMES[-1]]):
    gy = (i - 1) * STEP
    map_children.append(quad(f"Ground{i}", (0, gy, round(0.3 + 0.001 * i, 3)), (W + 0.8, 2.6, 1), f"Map/{biome}"))
stages, lines = [], []
prev = None
for i in range(NODES):
    x, y = node_xy(i)
    obj, data = stage_node(i, x, y, str(i + 1), "normal")
    if prev is not None:
        dx, dy = x - prev[0], y - prev[1]
        length = math.hypot(dx, dy)
        angle = math.degrees(math.atan2(dy, dx))
        map_children.append({"name": f"Line{i + 1}", "layer": "GUI", "position": [(x + prev[0]) / 2, (y + prev[1]) / 2, 0.1],
                             "rotation": [0, 0, round(angle, 2)], "scale": [round(length, 3), 0.14, 1],
                             "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                                            {"type": "MeshRenderer", "id": f"line{i + 1}", "fields": {"_sharedMaterials": [{"asset": "Hub/Line"}]}}]})
        data["_Line"] = ref(f"line{i + 1}")
    prev = (x, y)
    map_children.append(obj)
    stages.append(data)

bonus_obj, bonus = stage_node(0, 2.05, 7 * STEP + 0.75, "B1", "bonus")
map_children.append(bonus_obj)
tour = []
for k, (name, pos) in enumerate([("btnstage_tournament", (-2.05, 3 * STEP + 0.7)), ("btnstage_tournament_Christmas", (-2.05, 10 * STEP + 0.7))]):
    obj, data = stage_node(k, pos[0], pos[1], name, "tournament")
    obj["name"] = "NodeTournament" + str(k + 1)
    map_children.append(obj)
    tour.append(data)

top = NODES - 1
map_obj = {"id": "map", "name": "Map", "layer": "GUI", "position": [0, MAP_Y, 0.5], "children": map_children}

# Keyboard and pad focus along the path: up to the next stage, down to the previous one, right to the start.
button_ids = [f"n{i + 1}Btn" for i in range(NODES)]


def node_pad(i):
    p = {"_OnPressedRight": [ref("BtnGOC")]}
    if i + 1 < NODES:
        p["_OnPressedUp"] = [ref(button_ids[i + 1])]
    if i > 0:
        p["_OnPressedDown"] = [ref(button_ids[i - 1])]
    return p


# ---- The details pop-up ----
DIFF_IDS = ["ID_M_071", "ID_M_072", "ID_M_073", "ID_NIGHTMARE"]
pages, page_objs = [], []
dots, dot_objs = [], []
next_buttons = []
for d in range(4):
    px = W * d
    rows, row_objs = [], []
    for m in range(4):
        rid = f"pg{d}r{m}"
        # One mission a line: its medal, then its description to the right.
        row_objs.append({"id": rid, "name": f"Mission{m + 1}", "layer": "GUI", "position": [-1.55, 0.12 - 0.26 * m, 0], "children": [
            quad("Status", (0, 0, 0), (0.22, 0.22, 1), "Dialogs/MedalEmpty", cid=rid + "i"),
            text("Description", (0.22, 0, 0), 0.04, value="", cid=rid + "t", active=False, anchor="MiddleLeft")]})
        rows.append({"_Description": ref(rid + "t", None), "_StatusIcon": ref(rid + "i"),
                     "_MaterialMissionCompleted": {"asset": "Dialogs/Medal"}})
    kids = [text("Name", (-0.5, 0.42, 0), 0.07, text_id=DIFF_IDS[d], cid=f"pg{d}name"),
            quad("StarIcon", (0.75, 0.42, 0), (0.22, 0.22, 1), "Dialogs/Medal", oid=f"pg{d}star"),
            text("Multiplier", (1.2, 0.42, 0), 0.07, value="x{0}", cid=f"pg{d}mul")] + row_objs
    page = {"_Root": ref(f"pg{d}"), "_Icon": [], "_IconStarsMultipier": ref(f"pg{d}star"),
            "_TextDifficultyName": ref(f"pg{d}name"), "_TextMultipier": ref(f"pg{d}mul"),
            "_SOColorMissionCompleted": {"_Color": "#F2C14EFF"}, "_SOColorMissionNotCompleted": {"_Color": "#AEB7C8FF"},
            "_BtnDotSelectPage": ref(f"Dot_{d + 1}C"), "_DotRoot": ref(f"Dot_{d + 1}"),
            "_DotOnOff": [ref(f"dot{d}on"), ref(f"dot{d}off")], "_DotPitch": 1.0 + 0.12 * d,
            "_MissionsDetails": rows}
    if d < 3:
        bname = f"BtnNextDifficulty{d + 1}"
        arrow = quad("Arrow", (0, 0, -0.05), (0.26, 0.26, 1), "Dialogs/PageArrow")
        nb = button(bname, (1.75, -0.2, -0.05), (0.55, 0.42), kind="ButtonMobileNextDifficulty",
                    extra={"_MarkerNextDifficultyUnlocked": ref(f"nbm{d}")},
                    children=[arrow, quad("NewMark", (0.22, 0.18, -0.06), (0.14, 0.14, 1), "Hub/NewMark", oid=f"nbm{d}", active=False)])
        kids.append(nb)
        page["_BtnNextDifficulty"] = ref(bname + "C")
        next_buttons.append(bname + "C")
    # In Arabic the mission lines read from the right: the medal at the right, the description leftwards of it.
    page_objs.append({"id": f"pg{d}", "name": f"Page{d}", "layer": "GUI", "position": [px, 0, 0], "children": kids,
                      "components": [{"type": "ReadingDirectionMirror", "fields": {"_Parts": [ref(f"pg{d}r{m}") for m in range(4)]}}]})
    pages.append(page)
    dot = {"id": f"Dot_{d + 1}", "name": f"Dot_{d + 1}", "layer": "GUI", "position": [0, 0, 0],
           "components": [{"type": "BoxCollider", "id": f"Dot_{d + 1}Hit", "fields": {"_Size": [0.5, 0.4, 0.2]}},
                          {"type": "TButton", "id": f"Dot_{d + 1}C", "fields": {"_Collider": ref(f"Dot_{d + 1}Hit"), "_ReactionType": "OnClick"}}],
           "children": [quad("On", (0, 0, 0), (0.2, 0.2, 1), "Dialogs/Medal", oid=f"dot{d}on", active=d == 0),
                        quad("Off", (0, 0, 0), (0.16, 0.16, 1), "Dialogs/ButtonDisabled", oid=f"dot{d}off", active=d != 0)]}
    dot_objs.append(dot)
    dots.append(f"Dot_{d + 1}C")

carousel = {"id": "carousel", "name": "DifficultyMover", "layer": "GUI", "position": [0, 0.1, -0.1],
            "components": [{"type": "BoxCollider", "id": "carouselHit", "fields": {"_Size": [4.1, 1.4, 0.2]}},
                           {"type": "AudioSource"},
                           {"type": "DifficultyMoverHorizontal", "id": "carouselC", "fields": {
                               "_Collider": ref("carouselHit"), "_Root": ref("strip"), "_Pages": pages,
                               "_DotsFadeInOut": ref("dotsFade"), "_MinMaxDrag": [1.0, 0], "_DotDist_for_3": 0.45,
                               "_DotDist_for_2": 0.3}}],
            "children": [{"id": "strip", "name": "Strip", "layer": "GUI", "children": page_objs}]}

details_face = {"id": "detailsFace", "name": "Details", "layer": "GUI", "position": [0, 0, -0.1], "children": [
    text("StageName", (0, 1.62, 0), 0.085, cid="detName"),
    text("HighScore", (0, 1.2, 0), 0.06, cid="detScore", colour="#F2C14E"),
    carousel,
    {"id": "dots", "name": "Dots", "layer": "GUI", "position": [0, -0.75, -0.1],
     "components": [{"type": "DialogFadeInOut", "id": "dotsFade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True}}],
     "children": dot_objs},
]}

locked_face = {"id": "lockedFace", "name": "Locked", "layer": "GUI", "position": [0, 0.4, -0.1],
               "components": [{"type": "DialogFadeInOut", "id": "lockedFade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True,
                                                                                         "_HideOnAction": "ON_AWAKE"}}],
               "children": [
                   quad("LockIcon", (0, 0.55, 0), (0.42, 0.5, 1), "Hub/Lock"),
                   text("StageName", (0, 1.2, 0), 0.085, cid="lockName"),
                   {"id": "missing", "name": "MissingRequirements", "layer": "GUI", "children": [
                       text("Requirements", (0, -0.2, 0), 0.06, cid="lockReq")]},
                   {"id": "soon", "name": "CommingSoon", "layer": "GUI", "active": False, "children": [
                       text("Progress", (0, -0.2, 0), 0.07, cid="soonText", colour="#F2C14E")]}]}

tour_face = {"id": "tourFace", "name": "Tournament", "layer": "GUI", "position": [0, 0.4, -0.1],
             "components": [{"type": "DialogFadeInOut", "id": "tourFade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True,
                                                                                     "_HideOnAction": "ON_AWAKE"}}],
             "children": [text("Title", (0, 1.2, 0), 0.085, text_id="ID_TOURNAMENT"),
                          text("Soon", (0, 0.2, 0), 0.07, text_id="ID_GM_057", colour="#F2C14E")]}

popup = {"id": "popup", "name": "PopUpStageDetails", "layer": "GUI", "position": [0, -2.95, -1],
         "components": [{"type": "PopUpStageDetails", "id": "popupC", "fields": {
             "_FadeFinishPrevStage": ref("lockedFade"), "_MissingRequirements": ref("missing"), "_CommingSoon": ref("soon"),
             "_CommingProgress": ref("soonText"), "_DifficultyMover": ref("carouselC"), "_RequirementsToUnlock": ref("lockReq"),
             "_LockedStageName": ref("lockName"), "_DetailsStageName": [ref("detName")], "_DetailsStageScore": [ref("detScore")],
             "_PopUpTournament": ref("tourFade")}}],
         "children": [quad("Background", (0, 0, 0.2), (W, 4.1, 1), "Dialogs/PanelSolid"),
                      quad("Edge", (0, 2.04, 0.1), (W, 0.04, 1), "Hub/Line"),
                      details_face, locked_face, tour_face]}

# Buttons of the hub (routed by name): the difficulty arrows and the start.
def arrow_face(turn, size=0.34):
    """The atlas's arrow on a button's face, turned round for the one pointing back."""
    a = quad("Arrow", (0, 0, -0.05), (size, size, 1), "Dialogs/PageArrow")
    a["rotation"] = [0, 0, turn]
    return a


btn_left = button("BtnDificulty_L", (-2.35, -2.85, -1.3), (0.5, 0.9), children=[arrow_face(180)],
                  pad={"_OnPressedRight": [ref("BtnGOC")], "_OnPressedUp": [ref(button_ids[0])]})
btn_right = button("BtnDificulty_R", (2.35, -2.85, -1.3), (0.5, 0.9), children=[arrow_face(0)],
                   pad={"_OnPressedLeft": [ref("BtnGOC")], "_OnPressedUp": [ref(button_ids[0])]})
btn_go = button("BtnGO", (0, 0, 0), (2.2, 0.8), label_id="ID_HUB_START", kind="ButtonMobileStartGame",
                extra={"_NumShips": ref("BtnGOCount"), "_ColorActive": "#FFFFFFFF", "_ColorDisabled": "#8A93A3FF"},
                children=[text("NumShips", (0, -0.2, -0.05), 0.06, value="00/00", cid="BtnGOCount")],
                pad={"_OnPressedUp": [ref(button_ids[0])], "_OnPressedLeft": [ref("BtnDificulty_LC")],
                     "_OnPressedRight": [ref("BtnDificulty_RC")]})
btn_go["components"][1]["fields"]["_PadData"]["_OnPressedLeft"] = [ref("BtnDificulty_LC"), ref("BtnUpgradeShopC")]
for kid in btn_go["children"]:
    if kid["name"] == "Label":
        kid["position"] = [0, 0.14, -0.05]

def fitted(t, box):
    """A translated text that shrinks (or takes two lines) to stay inside `box`."""
    fields = t["components"][1]["fields"]
    t["components"][1] = {"type": "LocalizationTextMesh", "fields": {
        "_TextID": fields["_TextID"], "_MaxCharacterSize": t["components"][0]["fields"]["_characterSize"], "_MaxSize": [box[0], box[1], 0]}}
    return t


# The hangar's production panel while ships are being produced: the time to the next ship and a button that
# pays to finish it now (its price in the affordable or the unaffordable colour). It stands at the top right,
# right of the path the map's stage nodes take as it scrolls, in the place the gift button takes when a gift
# waits (the panel fades out for it).
speed_up = button("BtnSpeedUpHangar", (0, -0.26, -0.05), (1.0, 0.42), kind="ButtonMobileSUPlaneProduction",
                  # The price reads as stars: the star, then the number beside it.
                  children=[{"id": "prodCost", "name": "Cost", "layer": "GUI", "position": [0, 0, -0.05], "children": [
                      quad("Star", (-0.27, 0, 0), (0.2, 0.2, 1), "Shop/StarOn"),
                      dict(text("Affordable", (-0.13, 0, 0), 0.06, value="0", colour="#FFE27A", anchor="MiddleLeft"), id="prodAffordable"),
                      dict(text("NotAffordable", (-0.13, 0, 0), 0.06, value="0", colour="#FF8A8A", anchor="MiddleLeft", active=False),
                           id="prodNotAffordable")]}])
production = {"id": "prod", "name": "PanelMobileSSPlaneProduction", "layer": "GUI", "position": [2.15, 4.3, -1.3],
              "components": [{"type": "PanelMobileSSPlaneProduction", "fields": {
                  "_FadeInOut": ref("prodBody", "DialogFadeInOut"), "_CostRoot": ref("prodCost"), "_MaxNumPlanesID": "ID_HANGAR_FULL",
                  "_TimeToNextPlane": ref("prodTime"), "_StateAffordable": ref("prodAffordable"),
                  "_StateNotAffordable": ref("prodNotAffordable"), "_SpeedUpButton": ref("BtnSpeedUpHangarC")}}],
              "children": [{"id": "prodBody", "name": "Body", "layer": "GUI",
                            "components": [{"type": "DialogFadeInOut", "fields": {"_FadeInOutTime": 0.25, "_FindRenderersOnAwake": True}}],
                            "children": [quad("Background", (0, 0, 0.05), (1.16, 1.12, 1), "Dialogs/PanelSolid"),
                                         fitted(text("Title", (0, 0.38, -0.02), 0.038, text_id="ID_NEXT_SHIP", colour="#D0D7E2"), (1.04, 0.2)),
                                         text("TimeToNextPlane", (0, 0.13, -0.02), 0.055, value="", cid="prodTime"),
                                         speed_up]}]}
# The way into the upgrade shop, bottom left beside the start; its marker lights when something new is affordable.
btn_shop = button("BtnUpgradeShop", (-2.05, -4.45, -1.3), (1.2, 0.7), label_id="ID_SHOP_BUTTON", kind="ButtonMobileUpgradeShop",
                  label_box=(0.8, 0.5),
                  extra={"_NewItemIndication": ref("shopMark"), "_FxTutorialPressBtn": {"template": "Hub/ExclamationMark"},
                         # The tutorial's "!" on the corner where the new-item mark shows, clear of the label.
                         "_FxTutorialPressBtnOffset": [0.52, 0.3, -0.1]},
                  children=[quad("NewMark", (0.5, 0.28, -0.06), (0.18, 0.18, 1), "Hub/NewMark", oid="shopMark", active=False)],
                  pad={"_OnPressedRight": [ref("BtnGOC")], "_OnPressedUp": [ref(button_ids[0])]})
# The card showroom's button (in the extras), with its marker for a card not looked at yet.
btn_cards = button("BtnBestiary", (0, 0.8, -0.1), (2.6, 0.62), label_id="ID_HUB_CARDS", kind="ButtonMobileCardsShowroom",
                   extra={"_NewItemIndication": ref("cardsMark")},
                   children=[{"id": "cardsMark", "template": "Hub/ExclamationMark",
                              "overrides": {"position": [1.2, 0.25, -0.3], "active": False}}])
slot = {"id": "startSlot", "name": "StartButtonSlot", "layer": "GUI", "position": [0, -4.45, -1.3], "children": [btn_go]}

def extras_buttons():
    """The hub's two button groups: the main buttons' "BtnExtras" (bottom right) and the extras panel that
    slides in over the details with the card showroom, the options and the way back (other engineers add theirs). Returns the extras
    button, the extras group and the ids of their controls."""
    groups = ref("groupsC")
    extras = button("BtnExtras", (2.05, -4.45, -1.3), (1.2, 0.7), label_id="ID_HUB_EXTRAS", kind="ButtonMobileExtras",
                    extra={"_NewItemIndication": ref("extrasMark"), "_ExtraButtonsAnimator": groups},
                    children=[quad("NewMark", (0.5, 0.28, -0.06), (0.18, 0.18, 1), "Hub/NewMark", oid="extrasMark", active=False)],
                    pad={"_OnPressedLeft": [ref("BtnGOC")], "_OnPressedUp": [ref(button_ids[0])]})
    options = button("BtnOptions", (0, -0.7, -0.1), (2.6, 0.62), label_id="ID_OPTIONS", kind="ButtonMobileOptions")
    close = button("BtnCloseExtras", (0, -1.45, -0.1), (2.6, 0.62), label_id="ID_BACK", kind="ButtonMobileCloseExtras",
                   extra={"_ExtraButtonsAnimator": groups})
    btn_cards["components"][1]["fields"]["_PadData"] = {"_OnPressedDown": [ref("BtnPrestigeC")]}
    options["components"][1]["fields"]["_PadData"] = {"_OnPressedUp": [ref("BtnPrestigeC")], "_OnPressedDown": [ref("BtnCloseExtrasC")]}
    close["components"][1]["fields"]["_PadData"] = {"_OnPressedUp": [ref("BtnOptionsC")]}
    group = {"id": "extraButtons", "name": "ExtraButtons", "layer": "GUI", "position": [0, -2.95, -1.6], "children": [
        quad("Background", (0, 0, 0.1), (W, 4.1, 1), "Dialogs/PanelSolid"),
        text("Title", (0, 1.6, 0), 0.08, text_id="ID_HUB_EXTRAS"),
        btn_cards, options, close]}
    return extras, group, ["BtnExtrasC", "BtnBestiaryC", "BtnOptionsC", "BtnCloseExtrasC"]


# Node buttons get their focus data here (the ids of their neighbours are known now).
def patch_pads(objs):
    for o in objs:
        if o.get("id", "").startswith("n") and o.get("id", "").endswith("B") and o["name"].startswith("btnstage_") and o["name"][9:].isdigit():
            i = int(o["name"][9:]) - 1
            o["components"][1]["fields"]["_PadData"] = node_pad(i)
        patch_pads(o.get("children", []))


patch_pads(map_children)

extras_main, extras_group, extras_controls = extras_buttons()

components = ([ref("BtnGOC"), ref("BtnUpgradeShopC"), ref("BtnSpeedUpHangarC"), ref("BtnDificulty_LC"), ref("BtnDificulty_RC")]
              + [ref(c) for c in extras_controls] + [ref(d) for d in dots]
              + [ref(b) for b in next_buttons] + [ref("carouselC")]
              + [ref(b) for b in button_ids] + [ref("nB1Btn"), ref("nbtnstage_tournamentBtn"), ref("nbtnstage_tournament_ChristmasBtn")]
              + [ref("moverC")])

mover = {"id": "mover", "name": "MapMover", "layer": "GUI", "position": [0, 2.1, 0],
         "components": [{"type": "BoxCollider", "id": "moverHit", "fields": {"_Size": [W, 6.0, 0.2]}},
                        {"type": "StagesMoverVertical", "id": "moverC", "fields": {
                            "_Collider": ref("moverHit"), "_Root": ref("map"), "_MinMaxDrag": [1.2, 0],
                            "_MinMaxPosY": [round(MAP_Y - node_xy(top)[1], 3), MAP_Y]}}]}

hub = {"object": {
    "name": "DialogMobileSelectStage", "layer": "Dialog", "position": [0, 0, 20],
    "components": [
        {"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
        {"type": "DialogMobileSelectStage", "fields": {
            "_Components": components, "_StartButtonSlot": ref("startSlot"), "_ExtraButtonsAnimator": ref("groupsC")}},
        {"type": "MenuButtonGroups", "id": "groupsC", "fields": {"_MainGroup": ref("mainButtons"), "_ExtraGroup": ref("extraButtons"),
                                                                  "_SlideDistance": W + 0.6, "_SlideTime": 0.3}},
        # The hub's parts beside the dialog: the map, the selected node's details and the arrival.
        {"type": "HubMap", "id": "hubMapC", "fields": {
            "_Stages": stages, "_BonusStages": [bonus], "_TournamentStages": tour, "_StagesMover": ref("moverC"),
            "_FxStageUnlocked": {"template": "Hub/ExclamationMark"},
            "_FxJustUnlocked": {"template": "Hub/JustUnlockedFx"},
            "_MaterialMedalsOn": [{"asset": "Dialogs/Medal"}] * 4,
            "_MaterialMedalsOff": [{"asset": "Dialogs/MedalEmpty"}] * 4,
            "_SOColorStageLineLocked": {"_Color": "#3A4660FF"}, "_SOColorStageLineUnlocked": {"_Color": "#3A86FFFF"}}},
        {"type": "HubStageDetails", "id": "hubDetailsC", "fields": {"_PopUpStageDetails": ref("popupC")}},
        {"type": "HubArrival", "id": "hubArrivalC", "fields": {}}],
    "children": [quad("Backdrop", (0, 0, 2), (W + 0.4, 10.4, 1), "Hub/Backdrop"), map_obj, mover, popup,
                 production,
                 # Everything the extras panel covers slides away with the main buttons.
                 {"id": "mainButtons", "name": "MainButtons", "layer": "GUI", "children": [btn_left, btn_right, slot, btn_shop, extras_main]},
                 extras_group]}}


def hub_part(dialog, kind):
    """The fields of one of the hub's parts (a component of the hub's object)."""
    return next(c for c in dialog["object"]["components"] if c["type"] == kind)["fields"]


def fitted(obj, size):
    """A text the code writes that shrinks to fit `size` (it keeps the language's font)."""
    obj["components"][1] = {"type": "LocalizationTextMeshFont", "fields": {"_MaxSize": list(size),
                                                                           "_MaxCharacterSize": obj["components"][0]["fields"]["_characterSize"]}}
    return obj


def arrival_parts(dialog):
    """The arrival's "stage unlocked" pop-up above the details and the running timed card's indicator at the
    top, between the friends button and the hangar's production panel (both can show with it), added to the hub
    dialog with the fields that name them."""
    popup = {"id": "justUnlocked", "name": "PopUpStageJustUnlocked", "layer": "GUI", "position": [0, -0.35, -1.2],
             "components": [{"type": "DialogFadeInOut", "id": "justUnlockedFade", "fields": {
                 "_FadeInOutTime": 0.3, "_FindRenderersOnAwake": True, "_HideOnAction": "ON_AWAKE"}}],
             "children": [quad("Panel", (0, 0, 0.02), (3.4, 0.56, 1), "Hub/UnlockedPopUp"),
                          text("Text", (0, 0, 0), 0.07, cid="justUnlockedText", colour="#0B1020")]}
    card = {"id": "activeCard", "name": "ActiveTimedCard", "layer": "GUI", "position": [0.1, 4.5, -1.3],
            "components": [{"type": "DialogSelectStageActiveCard", "fields": {
                "_Root": ref("activeCardRoot"), "_TimeLeft": ref("activeCardTime"), "_Description": ref("activeCardText"),
                "_SfxJustCollected": ref("activeCardSfx"), "_IconNormalCard": ref("activeCardIcon"),
                "_IconChristmasCard": ref("activeCardXmas")}}],
            "children": [{"name": "Sfx", "components": [
                             {"type": "AudioSource", "id": "activeCardSfx", "fields": {"_clip": {"asset": "CardFlip"}, "_volume": 0.8}}]},
                         {"id": "activeCardRoot", "name": "Root", "layer": "GUI", "active": False,
                          "components": [{"type": "ResizeAnim", "fields": {"_MinSize": [0.6, 0.6, 1], "_MaxSize": [1, 1, 1],
                                                                           "_AnimationTime": 0.25, "_PlayOnAwake": False}}],
                          "children": [quad("Panel", (0, 0, 0.02), (2.3, 0.78, 1), "Dialogs/PanelSolid"),
                                       quad("IconNormal", (-0.86, 0, 0), (0.36, 0.5, 1), "Hub/CardIconNormal", oid="activeCardIcon"),
                                       quad("IconChristmas", (-0.86, 0, 0), (0.36, 0.5, 1), "Hub/CardIconChristmas", oid="activeCardXmas",
                                            active=False),
                                       fitted(text("Description", (-0.6, 0.16, 0), 0.045, cid="activeCardText", anchor="MiddleLeft"),
                                              (1.65, 0.22, 0)),
                                       text("TimeLeft", (-0.6, -0.17, 0), 0.06, value="--:--", cid="activeCardTime", colour="#FFE27A",
                                            anchor="MiddleLeft")]}]}
    obj = dialog["object"]
    obj["children"] += [popup, card]
    hub_part(dialog, "HubArrival")["_ActiveTimedCard"] = ref("activeCard", "DialogSelectStageActiveCard")
    hub_part(dialog, "HubMap").update({
        "_AnimPopUpStageJustUnlocked": ref("justUnlockedFade"), "_TextAnimPopUpStageJustUnlocked": ref("justUnlockedText")})


def add_prestige_button(hub_template):
    """The way to the prestige achievements, in the extras under the card showroom's button, with its marker while a star is ready."""
    btn = button("BtnPrestige", (0, 0.05, -0.1), (2.6, 0.62), label_id="ID_PRESTIGE_TITLE", kind="ButtonMobilePrestigeAchievements",
                 extra={"_NewItemIndication": ref("prestigeMark")},
                 children=[{"id": "prestigeMark", "template": "Hub/ExclamationMark",
                            "overrides": {"position": [1.2, 0.25, -0.3], "active": False}}],
                 pad={"_OnPressedUp": [ref("BtnBestiaryC")], "_OnPressedDown": [ref("BtnOptionsC")]})
    obj = hub_template["object"]
    extras = next(c for c in obj["children"] if c.get("id") == "extraButtons")
    extras["children"].append(btn)
    controls = obj["components"][1]["fields"]["_Components"]
    controls.insert(controls.index(ref("BtnBestiaryC")) + 1, ref("BtnPrestigeC"))


add_prestige_button(hub)


def add_ships_for_ads_button(hub_template):
    """The offer of a ship while the hangar is nearly empty, at the map's right edge just above the details (clear of the
    extras button, which keeps its place beside the start); hidden until the hub offers it."""
    btn = button("BtnShipsForAds", (2.15, -0.45, -1.3), (1.1, 0.6), label_id="ID_FREE_SHIP", label_size=0.06, kind="ButtonMobileShipsForAds",
                 extra={"_FxPressBtnAds": ref("shipsForAdsFx")},
                 children=[{"id": "shipsForAdsFx", "template": "Hub/ExclamationMark",
                            "overrides": {"position": [0.55, 0.28, -0.3], "active": False}}],
                 pad={"_OnPressedLeft": [ref("BtnGOC")]})
    obj = hub_template["object"]
    obj["children"].append(btn)
    controls = obj["components"][1]["fields"]["_Components"]
    controls.insert(controls.index(ref("BtnGOC")) + 1, ref("BtnShipsForAdsC"))


add_ships_for_ads_button(hub)


def fitted_text(name, pos, text_id, size, box):
    """A line of a panel that shrinks to its box in every language."""
    return {"name": name, "layer": "GUI", "position": list(pos), "components": [
        {"type": "TextMesh", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center", "_characterSize": size, "_color": "#E6ECF5"}},
        {"type": "LocalizationTextMesh", "fields": {"_TextID": text_id, "_MaxCharacterSize": size, "_MaxSize": list(box) + [0]}}]}


def ads_panel():
    """What the ship for an empty hangar says once pressed: the ship is in the hangar, or none is left for now."""
    dialog = panel("PanelMobileSSAds", "PanelMobileSSAds", "ID_FREE_SHIP", [("BtnCollectShip", "ID_OK", 0)])
    looks = {
        # The ship and its "+1" sit between the title and the line, clear of both.
        "ThanksForWatching": [quad("Ship", (0, 0.56, 0), (0.52, 0.52, 1), "LoadingIcon"),
                              text("Plus", (0.48, 0.48, 0), 0.075, value="+1", colour="#F2C14E"),
                              fitted_text("Text", (0, 0.12, 0), "ID_ADS_SHIP_GIVEN", 0.058, (4.0, 0.42))],
        "NoOffers": [fitted_text("Text", (0, 0.4, 0), "ID_ADS_NO_OFFERS", 0.058, (4.0, 0.7))],
        "NoInternet": [fitted_text("Text", (0, 0.4, 0), "ID_SOCIAL_NO_INTERNET", 0.058, (4.0, 0.7))],
    }
    fields = dialog["object"]["components"][2]["fields"]
    for look, kids in looks.items():
        dialog["object"]["children"].append({"id": "ads" + look, "name": "State" + look, "layer": "GUI", "active": False, "children": kids})
        fields["_State" + look] = ref("ads" + look)
    return dialog



def add_tutorial_hint(hub_template):
    """While the guided shop visit is due the start, the extras and the friends stay hidden: a line in the start's
    place says why (the start button shows and hides it)."""
    hint = {"id": "tutorialHint", "name": "TutorialHint", "layer": "GUI", "position": [0.7, -4.45, -1.3], "active": False,
            "components": [{"type": "TextMesh", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center",
                                                           "_characterSize": 0.06, "_color": "#FFE27A"}},
                           {"type": "LocalizationTextMesh", "fields": {"_TextID": "ID_HUB_TUTORIAL_HINT", "_MaxCharacterSize": 0.06,
                                                                        "_MaxSize": [3.9, 0.6, 0]}}]}
    obj = hub_template["object"]
    main = next(c for c in obj["children"] if c.get("id") == "mainButtons")
    main["children"].append(hint)
    btn_go["components"][1]["fields"]["_TutorialHint"] = ref("tutorialHint")


add_tutorial_hint(hub)


def add_showroom_buttons(hub_template, scene_template):
    """The ways to the ships, copilots and boss showrooms: a row on a band of its own above the extras panel.
    The ships and copilots showrooms are dialogs of the hub, made on demand."""
    row = [("BtnSkins", "ID_HUB_SHIPS", "ButtonMobileShipsShowroom", -1.8, "skinsMark"),
           ("BtnCopilots", "ID_HUB_COPILOTS", "ButtonMobileCopilots", 0, "copilotsMark"),
           ("BtnSHOWroom", "ID_HUB_BOSSES", "ButtonMobileBossShowroom", 1.8, None)]
    kids = [quad("ShowroomsBackground", (0, 2.5, 0.1), (W, 0.9, 1), "Dialogs/PanelSolid")]
    for name, label_id, kind, x, mark in row:
        extra = {"_NewItemIndication": ref(mark)} if mark else None
        children = [{"id": mark, "template": "Hub/ExclamationMark", "overrides": {"position": [0.75, 0.2, -0.3], "active": False}}] if mark else None
        kids.append(button(name, (x, 2.5, -0.1), (1.7, 0.62), label_id=label_id, kind=kind, extra=extra, children=children,
                           label_size=0.06))
    obj = hub_template["object"]
    extras = next(c for c in obj["children"] if c.get("id") == "extraButtons")
    extras["children"] += kids
    controls = obj["components"][1]["fields"]["_Components"]
    controls.insert(controls.index(ref("BtnBestiaryC")), ref("BtnSkinsC"))
    controls.insert(controls.index(ref("BtnBestiaryC")), ref("BtnCopilotsC"))
    controls.insert(controls.index(ref("BtnBestiaryC")), ref("BtnSHOWroomC"))
    layer = next(o for o in scene_template["objects"] if o.get("id") == "layer")
    layer["overrides"]["fields"]["DialogManager"]["_DialogPrefabOnDemand"] += ["Dialogs/DialogMobileShowroomShips",
                                                                               "Dialogs/DialogMobileShowroomCopilots"]


def add_friends_button(hub_template):
    """The way to the friends hub, top left among the main buttons (it slides away with them)."""
    btn = button("BtnGameCenter", (-2.05, 4.45, -1.3), (1.2, 0.6), label_id="ID_SOCIAL_FRIENDS", label_size=0.065, kind="ButtonMobileGameCenter")
    obj = hub_template["object"]
    main = next(c for c in obj["children"] if c.get("id") == "mainButtons")
    main["children"].append(btn)
    controls = obj["components"][1]["fields"]["_Components"]
    controls.insert(controls.index(ref("BtnUpgradeShopC")) + 1, ref("BtnGameCenterC"))


add_friends_button(hub)


def add_guided_options_button(hub_template):
    """The options while the guided shop visit hides the extras: in the friends button's place (hidden then too),
    so a returning player can enter a recovery code on the first hub."""
    btn = button("BtnOptionsGuided", (-2.05, 4.45, -1.3), (1.2, 0.6), label_id="ID_OPTIONS", label_size=0.065,
                 kind="ButtonMobileGuidedOptions")
    obj = hub_template["object"]
    main = next(c for c in obj["children"] if c.get("id") == "mainButtons")
    main["children"].append(btn)
    controls = obj["components"][1]["fields"]["_Components"]
    controls.insert(controls.index(ref("BtnGameCenterC")) + 1, ref("BtnOptionsGuidedC"))


add_guided_options_button(hub)


def panel(name, kind, title_id, buttons):
    kids = [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
            quad("Panel", (0, 0.2, 0.2), (4.6, 3.0, 1), "Dialogs/PanelSolid"),
            title_bar(1.0, 0.1, width=3.8, height=0.6),
            text("Title", (0, 1.0, 0), 0.075, text_id=title_id)]
    refs = []
    for bname, label_id, x in buttons:
        kids.append(button(bname, (x, -0.5, -0.1), (1.8, 0.62), label_id=label_id))
        refs.append(ref(bname + "C"))
    return {"object": {
        "name": name, "layer": "Dialog", "position": [0, 0, 8],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.25, "_FindRenderersOnAwake": True,
                                                                            "_HideOnAction": "ON_AWAKE"}},
                       {"type": kind, "fields": {"_DialogInOut": ref("fade"), "_Components": refs, "_IsModal": True}}],
        "children": kids}}


quit_panel = panel("PanelMobileSSQuitGameConfirm", "PanelMobileSSQuitGameConfirm", "ID_HUB_QUIT_GAME",
                   [("BtnQuitGameOk", "ID_YES", -1.1), ("BtnQuitGameCancel", "ID_NO", 1.1)])
nightmare_panel = panel("PanelMobileSSNightmareUnlocked", "PanelMobileSSNightmareUnlocked", "ID_HUB_NIGHTMARE_OPEN",
                        [("BtnClose", "ID_OK", 0)])


def on_clips(dialog, show, hide):
    """Moves a panel's card (all but its shade) under one object and shows and hides it by playing two clips
    of a clip player instead of fading: the news of a new difficulty pops in with an overshoot, which reads
    as a reward where a fade would read as a notice."""
    root = dialog["object"]
    shade = [c for c in root["children"] if c["name"] == "Shade"]
    card = {"name": "Card", "children": [c for c in root["children"] if c["name"] != "Shade"]}
    root["children"] = shade + [card]
    root["components"] = [c for c in root["components"] if c.get("id") != "fade"]
    root["components"][1:1] = [
        {"type": "ClipPlayer", "id": "clips", "fields": {"_Clips": [{"asset": show}, {"asset": hide}], "_DefaultClip": {"asset": show},
                                                           "_PlayAutomatically": False}},
        {"type": "DialogAnimatedInOut", "id": "fade", "fields": {"_Animation": ref("clips"), "_ClipShow": {"asset": show},
                                                                  "_ClipHide": {"asset": hide}, "_CreateEvents": True,
                                                                  "_HideOnAction": "ON_AWAKE"}}]


def scale_curves(keys):
    return [{"path": "Card", "member": f"localScale.{a}", "keys": keys, "tangents": "smooth"} for a in "xy"]


# Both clips last as long: the panel learns the end of its hide from the show clip's length.
write("content/clips/Dialogs/PanelPopIn.json", {"curves": scale_curves([[0, 0.2], [0.22, 1.08], [0.34, 1.0]])})
write("content/clips/Dialogs/PanelPopOut.json", {"curves": scale_curves([[0, 1.0], [0.1, 1.05], [0.34, 0.05]])})
on_clips(nightmare_panel, "Dialogs/PanelPopIn", "Dialogs/PanelPopOut")


def on_animator(dialog, controller):
    """As on_clips, but through a state machine: the shown and hidden states tell the panel their end through
    their state behaviours, and the immediate triggers jump from any state."""
    root = dialog["object"]
    shade = [c for c in root["children"] if c["name"] == "Shade"]
    card = {"name": "Card", "children": [c for c in root["children"] if c["name"] != "Shade"]}
    root["children"] = shade + [card]
    root["components"] = [c for c in root["components"] if c.get("id") != "fade"]
    root["components"][1:1] = [
        {"type": "Animator", "id": "animator", "fields": {"_Controller": {"asset": controller}}},
        {"type": "ObjectAnimatorInOut", "id": "fade", "fields": {"_Animator": ref("animator"), "_HideOnAction": "ON_AWAKE"}}]


def pose(keys, end=None):
    clip = {"curves": scale_curves(keys)}
    if end:
        clip["events"] = [{"time": keys[-1][0], "function": end}]
    return clip


write("content/clips/Dialogs/PanelAsk.json", pose([[0, 0.2], [0.18, 1.06], [0.28, 1.0]]))
write("content/clips/Dialogs/PanelAskAway.json", pose([[0, 1.0], [0.2, 0.05]]))
write("content/clips/Dialogs/PanelShown.json", pose([[0, 1.0], [0.1, 1.0]]))
write("content/clips/Dialogs/PanelHidden.json", pose([[0, 0.05], [0.1, 0.05]]))
write("content/animators/Dialogs/PanelAsk.json", {
    "parameters": [{"name": n, "type": "trigger"} for n in ("Show", "Hide", "ShowNow", "HideNow")],
    "defaultState": "Hidden",
    "states": [{"name": "Hidden", "clip": "Dialogs/PanelHidden", "loop": True,
                "behaviours": [{"type": "AnimShowHideStateNotVisible"}]},
               {"name": "Showing", "clip": "Dialogs/PanelAsk"},
               {"name": "Shown", "clip": "Dialogs/PanelShown", "loop": True, "behaviours": [{"type": "AnimShowHideStateVisible"}]},
               {"name": "Hiding", "clip": "Dialogs/PanelAskAway"}],
    "transitions": [{"from": "Hidden", "to": "Showing", "conditions": [{"parameter": "Show", "mode": "triggered"}], "duration": 0},
                    {"from": "Showing", "to": "Shown", "exitTime": 1, "duration": 0},
                    {"from": "Shown", "to": "Hiding", "conditions": [{"parameter": "Hide", "mode": "triggered"}], "duration": 0},
                    {"from": "Hiding", "to": "Hidden", "exitTime": 1, "duration": 0},
                    {"from": "*", "to": "Shown", "conditions": [{"parameter": "ShowNow", "mode": "triggered"}], "duration": 0},
                    {"from": "*", "to": "Hidden", "conditions": [{"parameter": "HideNow", "mode": "triggered"}], "duration": 0}]})
# The question before quitting asks through its own state machine, so it comes up quicker than the news.
on_animator(quit_panel, "Dialogs/PanelAsk")

exclamation = {"object": {"name": "ExclamationMark", "layer": "GUI", "position": [0.34, 0.34, -0.3], "children": [
    quad("Badge", (0, 0, 0), (0.26, 0.26, 1), "Hub/NewMark"),
    text("Mark", (0, 0, -0.02), 0.06, value="!")]}}
just_unlocked = {"object": {"name": "JustUnlockedFx", "layer": "GUI", "position": [0, 0, -0.25],
                            "components": [{"type": "ResizeAnim", "fields": {"_MinSize": [0.4, 0.4, 1], "_MaxSize": [1.6, 1.6, 1],
                                                                             "_AnimationTime": 0.6, "_PlayOnAwake": True}}],
                            "children": [quad("Ring", (0, 0, 0), (1, 1, 1), "Hub/NodeFocus")]}}

scene = {"objects": [
    {"name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
     "components": [{"type": "Camera", "fields": {"_backgroundColor": "#0B1020", "_orthographic": True, "_orthographicSize": 5}},
                    {"type": "AudioListener"}]},
    {"name": "GameInput", "components": [{"type": "GameInput", "fields": {"_DialogManager": ref("layer", "DialogManager")}}]},
    {"name": "MenuMusic", "components": [{"type": "MainMenuMusicManager", "fields": {"_Songs": [{"asset": "MusicMenu"}]}}],
     "children": [{"name": "MusicSlotA", "components": [{"type": "AudioSource", "fields": {"_loop": True}}]},
                  {"name": "MusicSlotB", "components": [{"type": "AudioSource", "fields": {"_loop": True}}]}]},
    {"name": "MenuRouter", "components": [{"type": "DialogManagerEventListener"}]},
    {"name": "HubDriver", "components": [{"type": "HubDiagnostics", "fields": {"_DialogManager": ref("layer", "DialogManager")}}]},
    {"id": "layer", "template": "Dialogs/DialogLayer",
     "overrides": {"fields": {"DialogManager": {
         "_DialogPrefab": [{"template": "Dialogs/DialogMobileSelectStage"}, {"template": "Dialogs/PanelMobileSSQuitGameConfirm"},
                           {"template": "Dialogs/PanelMobileSSNightmareUnlocked"}, {"template": "Dialogs/DialogMobileNews"}],
         "_DialogPrefabOnDemand": ["Dialogs/DialogMobileOptions", "Dialogs/DialogMobileUpgradeShop",
                                   "Dialogs/DialogMobileWeaponDetails", "Dialogs/DialogMobileHelp",
                                   "Dialogs/DialogMobileCredits", "Dialogs/DialogMobileNewVersion"]}}}},
    {"template": "Dialogs/FadeScreen"}
]}

# The screen between the stage selection and the stage: the stage's picture (its biome's ground, framed), a hint
# and "Loading". The picture follows the selected stage (LoadingStagePicture); the hints are the dialog's own.
stage_picture = {"id": "newsPicture", "name": "StagePicture", "layer": "GUI", "position": [0, 1.5, 0],
                 "components": [{"type": "LoadingStagePicture", "fields": {
                     "_Picture": ref("newsPictureQuad", "MeshRenderer"),
                     "_StagePictures": [f"Stages/{b}" for b in BIOMES],
                     "_BonusPicture": "Stages/Canyon", "_TournamentPicture": "Stages/Night"}}],
                 "children": [quad("Frame", (0, 0, 0.02), (4.9, 2.75, 1), "Dialogs/PanelSolid"),
                              quad("Picture", (0, 0, 0), (4.6, 2.3, 1), "Stages/Green", oid="newsPictureQuad")]}
hints = {"id": "newsHints", "name": "Hints", "layer": "GUI", "position": [0, -0.7, 0], "active": False, "children": [
    quad("HintIcon", (0, 0.05, 0.01), (0.5, 0.5, 1), "Hub/HintIcon"),
    text("HintTitle", (0, -0.5, 0), 0.075, text_id="ID_HINT_TITLE", colour="#F2C14E"),
    text("Hint", (0, -1.05, 0), 0.055, value="", cid="newsHintText", colour="#E6ECF5")]}
news = {"object": {"name": "DialogMobileNews", "layer": "Dialog", "position": [0, 0, 6], "active": True,
                   "components": [{"type": "DialogMobileNews", "fields": {
                       "_LoadingRoot": ref("newsLoading"), "_HintsRoot": ref("newsHints"), "_HintTexts": ref("newsHintText"),
                       "_HintFuria": "ID_HINT_4", "_HintXMas": "ID_HINT_2",
                       "_TutorialoweHintsy": ["ID_HINT_1", "ID_HINT_2"], "_PozostaleHintsy": ["ID_HINT_3", "ID_HINT_5"], **news_fields()}}],
                   "children": [quad("Backdrop", (0, 0, 0.5), (6.0, 10.4, 1), "Hub/Backdrop"), stage_picture, hints, news_panel(),
                                text("Loading", (0, -4, 0), 0.08, text_id="ID_LOADING", oid="newsLoading")]}}

def tournament_tiles(tiles):
    # The first tile is the regular tournament, the second the Christmas one.
    for data, kind in zip(tiles, ["NORMAL", "CHRISTMAS"]):
        data["_TournamentType"] = kind


def add_tournament_leaderboard(hub_template, scene_data):
    # The way to the selected tournament's standings, at the map's top left under the friends; the dialog is made on demand.
    btn = button("BtnGCTournaments", (-1.75, 3.75, -1.3), (1.6, 0.5), label_id="ID_TOURNAMENT", label_size=0.06, kind="ButtonMobileGCTournament")
    obj = hub_template["object"]
    obj["children"].append(btn)
    # Before the map's mover, whose area it lies in: the mover would take the touch first.
    controls = obj["components"][1]["fields"]["_Components"]
    controls.insert(controls.index(ref("moverC")), ref("BtnGCTournamentsC"))
    layer = next(o for o in scene_data["objects"] if o.get("id") == "layer")
    layer["overrides"]["fields"]["DialogManager"]["_DialogPrefabOnDemand"].append("Dialogs/DialogMobileTournamentGC")


def tournament_details(hub_template):
    """The tournament face of the details: the countdown with its ring, the leader and the player's neighbours
    among the friends, and the state panels (no internet, sign in, friends required, error)."""
    obj = hub_template["object"]
    popup_obj = next(c for c in obj["children"] if c.get("id") == "popup")
    face = next(c for c in popup_obj["children"] if c.get("id") == "tourFace")
    popup_obj["components"][0]["fields"]["_PopUpTournamentsDetails"] = ref("tourDetailsC")

    def row(k, y):
        return [text("Rank", (-1.95, y, 0), 0.055, value="1", cid="tRank%d" % k, anchor="MiddleLeft"),
                text("Alias", (-1.6, y, 0), 0.055, cid="tAlias%d" % k, anchor="MiddleLeft"),
                text("Score", (1.95, y, 0), 0.055, value="0", cid="tScore%d" % k, anchor="MiddleRight")]

    def state(oid, name, kids, active=False):
        return {"id": oid, "name": name, "layer": "GUI", "active": active, "children": kids}

    unlocked = state("tRootUnlocked", "Unlocked", [
        # The countdown ring fills round as the tournament's time runs (its strip is shifted by the details).
        dict(quad("Ring", (-1.7, 0.6, 0), (0.56, 0.56, 1), "Hub/TimerRing", cid="tRing"),
             components=[{"type": "MeshFilter", "fields": {"_primitive": "Quad"}}, {"type": "RingMesh", "fields": {"_inner": 0.62}},
                         {"type": "MeshRenderer", "id": "tRing", "fields": {"_sharedMaterials": [{"asset": "Hub/TimerRing"}]}}]),
        quad("Clock", (-1.7, 0.6, -0.01), (0.3, 0.3, 1), "Hub/TimerClock"),
        text("TimeDescription", (-1.3, 0.78, 0), 0.05, cid="tTimeDesc", anchor="MiddleLeft", colour="#B8C2D6"),
        text("Timer", (-1.3, 0.45, 0), 0.08, value="00:00:00", cid="tTimer", anchor="MiddleLeft"),
        text("Periodic", (1.3, 0.85, 0), 0.04, text_id="ID_TOURNAMENT_PERIODIC", oid="tPeriodic", colour="#B8C2D6"),
        {"id": "tFirst", "name": "FirstPlace", "layer": "GUI", "position": [0, 0.12, 0], "active": False, "children": row(0, 0)},
        quad("Separator", (0, -0.12, 0), (4.0, 0.03, 1), "Hub/Line", oid="tSeparator", active=False),
        {"id": "tFriends", "name": "Friends", "layer": "GUI", "position": [0, -0.2, 0], "active": False,
         "children": row(1, 0) + row(2, -0.33) + row(3, -0.66)}])
    log_in = state("tRootLogIn", "LogIn", [
        text("Caption", (0, 0.45, 0), 0.06, text_id="ID_SOCIAL_SIGN_IN_CAPTION"),
        button("BtnTournamentLogIn", (0, -0.45, -0.05), (2.2, 0.6), label_id="ID_SOCIAL_SIGN_IN")])
    friends_required = state("tRootFriendsReq", "FriendsRequired", [
        {"id": "tBar", "name": "Bar", "layer": "GUI", "position": [-2.2, -1.0, 0],
         "children": [quad("Fill", (0, 0.7, 0), (0.22, 1.4, 1), "Hub/Line")]},
        text("NumFriends", (0, 0.55, 0), 0.09, value="0 / 3", cid="tNumFriends", colour="#F2C14E"),
        text("Description", (0, 0.05, 0), 0.05, cid="tNumFriendsDesc"),
        button("BtnTournamentAddFriend", (0, -0.7, -0.05), (2.6, 0.6), label_id="ID_SOCIAL_ADD_FRIEND", label_size=0.062)])
    no_internet = state("tRootNoInternet", "NoInternet", [text("Caption", (0, 0, 0), 0.06, text_id="ID_SOCIAL_NO_INTERNET")])
    error = state("tRootError", "Error", [text("Caption", (0, 0, 0), 0.055, text_id="ID_SOCIAL_ERROR")])
    face["children"] = [c for c in face["children"] if c["name"] == "Title"] + [unlocked, log_in, friends_required, no_internet, error]
    face["components"].append({"type": "PopUpTournamentsDetails", "id": "tourDetailsC", "fields": {
        "_Fade": ref("tourFade"), "_RootUnlocked": ref("tRootUnlocked"), "_RootLogIn": ref("tRootLogIn"),
        "_RootError": ref("tRootError"), "_RootNoInternet": ref("tRootNoInternet"), "_RootFriendsRequired": ref("tRootFriendsReq"),
        "_RootFriends": ref("tFriends"), "_RootFirstPlace": ref("tFirst"), "_RootFirstPlaceSeparator": ref("tSeparator"),
        "_RootFirstPlaceOffset": [0, -0.4, 0], "_PeriodicText": ref("tPeriodic"), "_TextMeshTimeDescription": ref("tTimeDesc"),
        "_ProgressRing": ref("tRing"), "_TextMeshTimer": ref("tTimer"), "_TextCurrentNumFriends": ref("tNumFriends"),
        "_TextNumFriendsDescription": ref("tNumFriendsDesc"), "_UnlockProgressBar": ref("tBar"),
        "_TextIDTournamentActive": "ID_TOURNAMENT_ENDS_IN", "_TextIDTournamentNotActive": "ID_TOURNAMENT_STARTS_IN",
        "_SOColorTextTimerTournamentActive": {"_Color": "#FFFFFFFF"}, "_SOColorTextTimerTournamentNotActive": {"_Color": "#F2C14EFF"},
        "_SOColorLocalPlayerName": {"_Color": "#FFEB04FF"}, "_SOColorNotLocalPlayerName": {"_Color": "#FFFFFFFF"},
        "_FriendsList": [{"_Rank": ref("tRank%d" % k), "_Alias": ref("tAlias%d" % k), "_Score": ref("tScore%d" % k)} for k in range(4)]}})
    controls = obj["components"][1]["fields"]["_Components"]
    at = controls.index(ref("moverC"))
    controls[at:at] = [ref("BtnTournamentLogInC"), ref("BtnTournamentAddFriendC")]


arrival_parts(hub)
tournament_tiles(tour)
add_tournament_leaderboard(hub, scene)
tournament_details(hub)

add_showroom_buttons(hub, scene)



# ---- The gift button, the gift award dialog and the Christmas calendar ----
def gift_elements(hub, scene):
    """Adds the collect-gift and calendar buttons to the hub, and the award dialog and the calendar as dialogs
    made on demand."""
    fields = hub["object"]["components"][1]["fields"]
    # At the right edge, clear of the third stage's node (and its selection ring) beside it on the map.
    gift = button("BtnCollectGift", (2.2, 3.55, -1.3), (1.0, 0.6), label_id="ID_HUB_GIFT", kind="ButtonMobileCollectGift",
                  label_pos=(-0.08, 0, -0.05), label_box=(0.7, 0.45),
                  children=[{"id": "giftMark", "template": "Hub/ExclamationMark", "overrides": {"position": [0.38, 0.25, -0.3]}}])
    gift["components"].append({"type": "AudioSource"})
    # The calendar sits in the top left corner of the details panel: anywhere over the map some node comes to
    # rest under it with one selection or another.
    calendar = button("BtnChristmasCalendar", (-2.05, -1.3, -1.3), (1.2, 0.42), label_id="ID_HUB_CALENDAR",
                      kind="ButtonMobileChristmasCalendar", label_size=0.055, label_box=(1.08, 0.34))
    hub["object"]["children"] += [gift, calendar]
    # Before the map's nodes and its mover, which take every touch over the map that reaches them.
    at = next(i for i, r in enumerate(fields["_Components"]) if r == ref("moverC") or r == ref(button_ids[0]))
    fields["_Components"][at:at] = [ref("BtnCollectGiftC"), ref("BtnChristmasCalendarC")]
    manager = next(o for o in scene["objects"] if o.get("id") == "layer")["overrides"]["fields"]["DialogManager"]
    manager["_DialogPrefabOnDemand"] += ["Dialogs/DialogMobileVLClassicAward", "Dialogs/DialogMobileChristmasCalendar",
                                         "Dialogs/PanelMobileSSRegisterToPush"]

    def chest_button(i, name, x):
        """A closed chest to pick: its collider is the button, and no face is drawn but the chest (its lid
        turns about the hinge at the back of its top)."""
        b = button(name, (x, 0, 0), (1.4, 1.3), kind="TButton")
        for kid in b["children"]:
            kid["components"] = []
        chest = {"id": f"chest{i}", "name": "Chest", "layer": "GUI", "position": [0, -0.35, -0.9], "rotation": [14, -12 + 12 * i, 0],
                 "children": [prop("Base", "ChestBase", scale=1.2),
                              {"id": f"chestLid{i}", "name": "Lid", "layer": "GUI", "position": [0, 0.52 * 1.2, 0.33 * 1.2],
                               "children": [prop("Lid", "ChestLid", scale=1.2)]}]}
        b["children"].append(chest)
        return b

    def exiter(show=0.6):
        return {"type": "FriendAwardExiter", "fields": {"ShowTime": show, "HideTime": 0.35}}

    def scene_obj(oid, name, kids, extra=()):
        return {"id": oid, "name": name, "layer": "GUI", "position": [0, 0.6, -0.2], "active": False,
                "components": [exiter()] + list(extra), "children": kids}

    piles = [quad(f"Pile{i}", (x, -0.55, 0), (0.3, 0.3, 1), "Shop/StarOn", oid=f"pile{i}", active=False)
             for i, x in enumerate((-0.9, 0.9, -1.3, 1.3))]
    award_kids = [
        quad("Shade", (0, 0, 0.4), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
        quad("Panel", (0, 0.3, 0.3), (4.8, 5.6, 1), "Dialogs/PanelSolid"),
        scene_obj("shipAward", "ShipAward", [
            {"id": "awardShip", "name": "Ship", "layer": "GUI", "position": [0, 0.1, -0.8], "rotation": [22, 0, 0], "components": [
                {"type": "ShipSkinController", "id": "awardShipC", "fields": {
                    "inactiveMaterial": {"asset": "Ships/PartMissing"}, "shipRenderers": [ref("aw" + p) for p in SHIP_PARTS],
                    "fullRenderer": ref("awFull"), "FullShip": ref("awFullGo"), "ShipParts": ref("awParts"),
                    "_SFXNewPart": {"template": "Sfx/Pickup"}, "_SFXWholeShip": {"template": "Sfx/Pickup"}}},
                {"type": "RotateLocalEuler", "fields": {"_RotationSpeed": [0, 30, 0]}}],
             "children": [ship_model("aw", rot=(0, 0, 0), scale=1.15)]},
            {"name": "Sun", "rotation": [40, 25, 0], "components": [{"type": "Light", "fields": {"_intensity": 1.1, "_color": "#FFF0D8"}}]},
            quad("Glow", (0, 0.1, 0.1), (3.2, 3.2, 1), "Props/Glow"),
            text("Part", (0, -0.95, 0), 0.06, cid="shipName")],
                  [{"type": "AwardClassicPlaneRotator"}]),
        # The card's face picture, its icon as a badge in the picture's corner and its number in the face's badge.
        scene_obj("cardAward", "CardAward", [quad("Card", (0, 0, 0), (1.34, 1.9, 1), "Cards/Face", cid="cardFace"),
                                              quad("Picture", (0.44, -0.18, -0.01), (0.34, 0.34, 1), "Cards/Icon", cid="cardPicture"),
                                              text("Number", (-0.49, 0.77, -0.02), 0.036, cid="cardNumber"),
                                              quad("Timed", (0.5, 0.75, -0.02), (0.25, 0.25, 1), "Cards/Icon", oid="cardTimed", active=False),
                                              text("Name", (0, -1.2, 0), 0.05, cid="cardName")],
                  [{"type": "AwardClassicPlaneRotator"}]),
        scene_obj("moneyAward", "MoneyAward", [quad("Star", (0, 0.1, 0), (0.9, 0.9, 1), "Shop/StarOn"),
                                               text("Count", (0, -0.7, 0), 0.12, cid="starsText", colour="#F2C14E")] + piles,
                  [{"type": "StarsCounter", "id": "starsC", "fields": {"Text": ref("starsText"), "AnimTime": 1.5}}]),
        scene_obj("wreckAward", "WreckAward", [quad("Wreck", (0, 0, 0), (1.2, 1.2, 1), "Award/Wreck")]),
        scene_obj("wreckAwardAds", "WreckAwardAds", [quad("Ship", (0, 0, 0), (1.6, 1.0, 1), "DemoShip")]),
        {"id": "chests", "name": "ChestSelection", "layer": "GUI", "position": [0, 0.6, -0.2], "active": False,
         "components": [dict(exiter(-1), fields={"ShowTime": -1, "HideTime": 0.35, "ChestOpenTime": 0.8, "ChestLidAngle": 105,
                                                 "_Chests": [ref(f"chest{i}") for i in range(3)],
                                                 "_ChestLids": [ref(f"chestLid{i}") for i in range(3)]})],
         "children": [chest_button(i, n, x) for i, (n, x) in
                      enumerate((("BtnChestLeft", -1.55), ("BtnChestMiddle", 0), ("BtnChestRight", 1.55)))]},
        {"id": "texts", "name": "Texts", "layer": "GUI", "position": [0, 0, -0.2], "active": False, "children": [
            text("GiftType", (0, 2.4, 0), 0.08, cid="giftTypeAds", colour="#F2C14E"),
            {"id": "mainDesc", "name": "MainDescription", "layer": "GUI", "active": False,
             "children": [text("Sender", (0, 1.95, 0), 0.07, cid="senderName")]},
            # The bonus ship's line: what the gift is, under its kind.
            {"id": "awardDesc", "name": "AwardDescription", "layer": "GUI", "active": False,
             "children": [text("Line", (0, 1.6, 0), 0.05, text_id="ID_BONUS_SHIP_DESC", cid="awardLine")]},
            {"id": "adDesc", "name": "AdAwardDescription", "layer": "GUI", "active": False, "children": []},
            {"id": "adPlaneDesc", "name": "AdPlaneDescription", "layer": "GUI", "active": False, "children": []},
            dict(text("ChooseChest", (0, 1.9, 0), 0.07, text_id="ID_CHOOSE_CHEST", active=False), id="chestDesc")]},
        button("BtnNext", (0, -1.9, -0.3), (1.8, 0.62), label_id="ID_NEXT", active=False),
    ]
    award = {"object": {
        "name": "DialogMobileVLClassicAward", "layer": "Dialog", "position": [0, 0, 4],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogMobileVLAward", "fields": {
                           "_IsModal": True,
                           "_Components": [ref("BtnNextC"), ref("BtnChestLeftC"), ref("BtnChestMiddleC"), ref("BtnChestRightC")],
                           "BtnNext": ref("BtnNextC"), "text1": ref("senderName"), "textGiftTypeAds": ref("giftTypeAds"),
                           "ShipAward": ref("shipAward"), "CardAward": ref("cardAward"), "WreckAward": ref("wreckAward"),
                           "WreckAwardAds": ref("wreckAwardAds"), "MoneyAward": ref("moneyAward"),
                           "MainDescription": ref("mainDesc"), "AwardDescription": ref("awardDesc"),
                           "AdAwardDescription": ref("adDesc"), "AdPlaneDescription": ref("adPlaneDesc"),
                           "CardName": ref("cardName"), "CardNumber": ref("cardNumber"), "CardPicture": ref("cardPicture"), "CardFace": ref("cardFace"), "CardTimedIcon": ref("cardTimed"),
                           "ShipName": ref("shipName"), "starsCounter": ref("starsC"), "TextGroup": ref("texts"),
                           "mediumAmountStars": [ref("pile0"), ref("pile1")], "highAmountStars": [ref("pile2"), ref("pile3")],
                           "ChestSelection": ref("chests"), "ChestSelectionDescription": ref("chestDesc"),
                           "SkinController": ref("awardShipC")}}],
        "children": award_kids}}
    write("content/templates/Dialogs/DialogMobileVLClassicAward.json", award)

    # The calendar: five weeks of seven tiles from Monday 28 November 2016 (tile 0 and tiles past 35 stay hidden).
    tiles = []
    for i in range(42):
        col, row = i % 7, i // 7
        tiles.append({"name": f"Day{i}", "layer": "GUI", "position": [-2.1 + 0.7 * col, 1.6 - 0.7 * row, 0],
                      "components": [{"type": "TextMesh", "fields": {"_text": "", "_anchor": "MiddleCenter", "_alignment": "Center",
                                                                     "_characterSize": 0.07, "_color": "#FFFFFF"}},
                                     {"type": "LocalizationTextMeshNoResize", "fields": {"_TextID": "", "UpdateTextOnLanguageChange": False}},
                                     {"type": "ChristmasCalendarDay", "fields": {"DayIndex": i,
                                                                                 "CollectedMarkerPrefab": {"template": "Hub/CalendarMarker"},
                                                                                 "TodayMarker": ref(f"today{i}")}}],
                      # The tile, the day's gift in its corner, and the glow that marks today.
                      "children": [quad("Tile", (0, 0, 0.05), (0.62, 0.62, 1), "Dialogs/ButtonDisabled"),
                                   quad("Gift", (0.19, -0.19, 0.02), (0.24, 0.24, 1), "Hub/CalendarGift"),
                                   quad("Today", (0, 0, 0.07), (0.95, 0.95, 1), "Hub/NodeFocus", oid=f"today{i}", active=False)]})
    cal = {"object": {
        "name": "DialogMobileChristmasCalendar", "layer": "Dialog", "position": [0, 0, 5],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogMobileChristmasCalendar", "fields": {"_IsModal": True,
                                                                             "_Components": [ref("BtnCloseC")]}}],
        "children": [quad("Shade", (0, 0, 0.4), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
                     quad("Panel", (0, 0.3, 0.3), (5.2, 5.8, 1), "Dialogs/PanelSolid"),
                     title_bar(2.6, 0.1, width=3.6, height=0.66),
                     text("Title", (0, 2.6, 0), 0.085, text_id="ID_HUB_CALENDAR", colour="#F2C14E"),
                     {"name": "Days", "layer": "GUI", "position": [0, 0, -0.1], "components": [{"type": "ChristmasCalendar"}],
                      "children": tiles},
                     button("BtnClose", (0, -2.2, -0.2), (1.8, 0.62), label_id="ID_OK")]}}
    write("content/templates/Dialogs/DialogMobileChristmasCalendar.json", cal)
    # A tick over the day's gift in the tile's corner (collected), so the day's number stays readable.
    marker = {"object": {"name": "CalendarMarker", "layer": "GUI",
                         "children": [quad("Badge", (0.19, -0.19, -0.02), (0.3, 0.3, 1), "Hub/CalendarCheck")]}}
    write("content/templates/Hub/CalendarMarker.json", marker)

    # The question whether to allow push notifications, offered after a free gift has been presented.
    ask = {"object": {
        "name": "PanelMobileSSRegisterToPush", "layer": "Dialog", "position": [0, 0, 3],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "PanelMobileSSRegisterToPush", "fields": {"_IsModal": True,
                                                                          "_Components": [ref("BtnNotificationYesC"), ref("BtnNotificationNoC")]}}],
        "children": [quad("Shade", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Dialogs/Shade"),
                     quad("Panel", (0, 0.2, 0.2), (4.6, 3.0, 1), "Dialogs/PanelSolid"),
                     text("Title", (0, 0.9, 0), 0.065, text_id="ID_PUSH_QUESTION"),
                     button("BtnNotificationYes", (-1.1, -0.5, -0.1), (1.8, 0.62), label_id="ID_YES"),
                     button("BtnNotificationNo", (1.1, -0.5, -0.1), (1.8, 0.62), label_id="ID_NO")]}}
    write("content/templates/Dialogs/PanelMobileSSRegisterToPush.json", ask)


gift_elements(hub, scene)


def add_gift_shop(scene_data):
    # The gift shop is reached from the upgrade shop; made on demand like it.
    layer = next(o for o in scene_data["objects"] if o.get("id") == "layer")
    layer["overrides"]["fields"]["DialogManager"]["_DialogPrefabOnDemand"].append("Dialogs/DialogMobileIAP")


add_gift_shop(scene)


def add_production_ring(go):
    """The start button's production bar under its ship count: it fills while the hangar makes the next ship.
    The bar is turned half round so the time done grows from the left of its two-tone strip."""
    go["children"].append({"id": "BtnGORing", "name": "ProductionRing", "layer": "GUI", "position": [0, -0.36, -0.05],
                           "rotation": [0, 0, 180], "scale": [1.9, 0.05, 1],
                           "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                                          {"type": "MeshRenderer", "id": "BtnGORingRenderer",
                                           "fields": {"_sharedMaterials": [{"asset": "Dialogs/ProductionBar"}]}},
                                          {"type": "ProgressRingOffset", "id": "BtnGORingC",
                                           "fields": {"_Renderers": [ref("BtnGORingRenderer")]}}],
                           # A light sweeps along the bar now and then, so the start button reads as live.
                           "children": [{"name": "Sheen", "layer": "GUI", "position": [0, 0, -0.01], "components": [
                               {"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                               {"type": "MeshRenderer", "id": "BtnGOSheenRenderer",
                                "fields": {"_sharedMaterials": [{"asset": "Dialogs/ProductionBarSheen"}]}},
                               {"type": "ProgressBarGradientShifter",
                                "fields": {"_Speed": 0.6, "_WaitLoop": 1.4, "_Renderer": ref("BtnGOSheenRenderer")}}]}]})
    go["components"][1]["fields"]["_ProductionRing"] = ref("BtnGORingC")


add_production_ring(btn_go)
write("content/templates/Dialogs/DialogMobileSelectStage.json", hub)
write("content/templates/Dialogs/PanelMobileSSQuitGameConfirm.json", quit_panel)
write("content/templates/Dialogs/PanelMobileSSNightmareUnlocked.json", nightmare_panel)
write("content/templates/Dialogs/PanelMobileSSAds.json", ads_panel())
write("content/templates/Dialogs/DialogMobileNews.json", news)
write("content/templates/Hub/ExclamationMark.json", exclamation)
write("content/templates/Hub/JustUnlockedFx.json", just_unlocked)
write("content/scenes/SelectStage.json", scene)
