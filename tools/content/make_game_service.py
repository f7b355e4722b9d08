#!/usr/bin/env python3
"""Builds the game service's own screen: the dialog with its three tabs (achievements, quests, boards), its
scrolling list and Back, the row template (icon, name, description, progress bar with its count, the best
score of a board, a check mark once done) and the icon materials both use (pictures of the icon atlas). Run
from the repository root."""
import json

from scenekit import button, emit, quad, ref, text, title_bar, write

W = 5.6
ROW_W, ROW_H = 5.0, 1.12
LEFT = -1.55

# Icon materials: atlas picture and tint.
ICONS = {
    "Target": ("target", "#E0483EFF"), "Star": ("star", "#FFD21FFF"), "Human": ("human", "#7FD3FFFF"),
    "MegaBomb": ("mega_bomb", "#FF8A3DFF"), "Shield": ("energy_shield", "#6FE3C1FF"), "Ship": ("spaceship", "#9EC1FFFF"),
    "Tournament": ("tournament", "#FFB347FF"), "Gift": ("gift", "#FF6FA8FF"), "Hangar": ("hangar", "#B9C7E6FF"),
    "Cards": ("cards", "#C99BFFFF"), "Skull": ("skull", "#D9D9E6FF"), "Medal": ("medal", "#FFD21FFF"),
    "Trophy": ("trophy", "#FFD21FFF"), "Podium": ("podium", "#7FD3FFFF"), "Flag": ("flag", "#6FE3C1FF"),
    "Check": ("check", "#5BE37AFF"), "News": ("news", "#FFD21FFF"), "Wreck": ("wreck", "#FF8A3DFF"),
}


def materials():
    for name, (picture, colour) in ICONS.items():
        emit(f"content/materials/GameService/{name}.json",
             json.dumps({"shader": "Unlit/Transparent", "color": colour, "sprite": "Icons/Icons/" + picture}) + "\n")


def fitted(name, pos, size, box, cid, colour="#FFFFFF", anchor="MiddleLeft"):
    """A text the code writes, shrunk (or set on two lines) to stay inside `box`."""
    t = text(name, pos, size, cid=cid, colour=colour, anchor=anchor)
    t["components"][1] = {"type": "LocalizationTextMesh", "fields": {
        "_TextID": "", "UpdateTextOnLanguageChange": False, "_MaxCharacterSize": size, "_MaxSize": [box[0], box[1], 0]}}
    t["components"][1]["id"] = cid + "L"
    return t


def row():
    bar = {"id": "bar", "name": "Bar", "layer": "GUI", "position": [LEFT, -0.34, -0.01], "children": [
        quad("Back", (1.25, 0, 0), (2.5, 0.08, 1), "Prestige/BarBack"),
        {"id": "barFill", "name": "FillPivot", "layer": "GUI", "position": [0, 0, -0.01], "children": [
            quad("Fill", (1.25, 0, 0), (2.5, 0.08, 1), "Prestige/BarFill")]}]}
    fields = {"Icon": ref("iconR"), "Title": ref("nameL"), "Description": ref("descL"), "Progress": ref("progressL"),
              "Score": ref("scoreL"), "Bar": ref("bar"), "BarFill": ref("barFill"),
              "Done": ref("done"), "DoneColor": "#FFD21FFF", "OpenColor": "#FFFFFFFF"}
    return {"object": {
        "name": "GameServiceRow", "layer": "GUI",
        "components": [{"type": "KVScrollableItem", "fields": {"_Size": [ROW_W, ROW_H]}},
                       {"type": "GameServiceRow", "fields": fields}],
        "children": [quad("Background", (0, 0, 0.02), (ROW_W - 0.05, ROW_H - 0.08, 1), "Prestige/RowBack"),
                     quad("IconBack", (-2.0, 0, 0.01), (0.78, 0.78, 1), "Dialogs/Panel"),
                     quad("Icon", (-2.0, 0, -0.01), (0.56, 0.56, 1), "GameService/Star", cid="iconR"),
                     fitted("Name", (LEFT, 0.31, -0.02), 0.066, (3.3, 0.45), "name"),
                     fitted("Description", (LEFT, 0.0, -0.02), 0.048, (3.9, 0.33), "desc", colour="#B8C2D6"),
                     bar,
                     fitted("Progress", (2.35, -0.34, -0.02), 0.05, (1.2, 0.33), "progress", colour="#FFD21F", anchor="MiddleRight"),
                     fitted("Score", (2.35, -0.3, -0.02), 0.075, (2.2, 0.5), "score", colour="#FFD21F", anchor="MiddleRight"),
                     {"id": "done", "name": "Done", "layer": "GUI", "position": [2.15, 0.3, -0.02], "active": False,
                      "children": [quad("Check", (0, 0, 0), (0.3, 0.3, 1), "GameService/Check")]}]}}


def scroll(y, height):
    return {"id": "list", "name": "ScrollList", "layer": "GUI", "position": [0, y, -0.05],
            "components": [{"type": "BoxCollider", "id": "listHit", "fields": {"_Size": [ROW_W, height, 0.2]}},
                           {"type": "KVScrollableListVertical", "id": "listC", "fields": {
                               "_Collider": ref("listHit"), "_LockInput": False, "_Width": ROW_W, "_Height": height, "_DragHeight": 1.0,
                               "_MinTotalScrollToDrag": 0.08, "_MaxSpeed": 12, "_MaxTorque": 14, "_TimeToMaxTorque": 0.5,
                               "_WheelStep": 0.65}}]}


TABS = [("BtnTabAchievements", "ID_GSS_ACHIEVEMENTS", "Trophy", "markA"), ("BtnTabQuests", "ID_GSS_QUESTS", "Flag", "markQ"),
        ("BtnTabBoards", "ID_GSS_BOARDS", "Podium", "markB")]


def dialog():
    tabs, marks = [], []
    for k, (name, label, icon, mark) in enumerate(TABS):
        x = -1.8 + 1.8 * k
        tabs.append(button(name, (x, 3.45, -0.4), (1.72, 0.52), label_id=label, label_size=0.05, label_pos=(0.17, 0, -0.05),
                           label_box=(1.12, 0.4), children=[quad("Icon", (-0.58, 0, -0.05), (0.34, 0.34, 1), "GameService/" + icon)]))
        marks.append(quad("Mark", (x, 3.13, -0.4), (1.5, 0.06, 1), "Prestige/BarFill", oid=mark, active=False))
    title = fitted("Title", (0, 4.6, -0.4), 0.09, (5.0, 0.6), "title", anchor="MiddleCenter")
    title["components"][1]["fields"].update({"_TextID": "ID_GSS_ACHIEVEMENTS", "UpdateTextOnLanguageChange": True})
    summary = fitted("Summary", (0, 4.05, -0.4), 0.06, (5.0, 0.4), "summary", colour="#B8C2D6", anchor="MiddleCenter")
    empty = {"id": "empty", "name": "Empty", "layer": "GUI", "position": [0, 0.6, -0.4], "active": False, "children": [
        quad("Panel", (0, 0, 0.05), (4.6, 1.3, 1), "Dialogs/Panel"),
        quad("Icon", (0, 0.25, -0.01), (0.4, 0.4, 1), "GameService/Podium"),
        text("Text", (0, -0.25, -0.02), 0.055, text_id="ID_GSS_BOARDS_EMPTY", colour="#E6ECF5")]}
    back = button("BtnBack", (0, -4.45, -0.4), (1.9, 0.62), label_id="ID_BACK")
    controls = [ref(t[0] + "C") for t in TABS] + [ref("BtnBackC"), ref("listC")]
    fields = {"_DialogInOut": ref("fade"), "_Components": controls, "_IsModal": True,
              "_RowPrefab": {"template": "Social/GameServiceRow"}, "_Scroll": ref("listC"), "_Title": ref("titleL"),
              "_Summary": ref("summaryL"), "_Empty": ref("empty"), "_MarkAchievements": ref("markA"), "_MarkQuests": ref("markQ"),
              "_MarkBoards": ref("markB")}
    return {"object": {
        "name": "DialogMobileGameServiceScreen", "layer": "Dialog", "position": [0, 0, 8],
        "components": [{"type": "BoxCollider", "fields": {"_Size": [W, 10, 0.2]}},
                       {"type": "DialogFadeInOut", "id": "fade", "fields": {"_FadeInOutTime": 0.2, "_FindRenderersOnAwake": True,
                                                                            "_HideOnAction": "ON_AWAKE"}},
                       {"type": "DialogMobileGameServiceScreen", "fields": fields}],
        "children": [quad("Backdrop", (0, 0, 0.3), (W + 0.4, 10.4, 1), "Hub/Backdrop"), scroll(-0.45, 6.9),
                     # The rows scroll under these covers, which hide what lies outside the list.
                     quad("CoverTop", (0, 4.2, -0.3), (W + 0.4, 2.0, 1), "Hub/Backdrop"),
                     quad("CoverBottom", (0, -4.55, -0.3), (W + 0.4, 1.3, 1), "Hub/Backdrop"),
                     title_bar(4.6, -0.35, width=4.2), title, summary] + tabs + marks + [empty, back]}}


materials()
write("content/templates/Social/GameServiceRow.json", row())
write("content/templates/Dialogs/DialogMobileGameServiceScreen.json", dialog())
