"""The friends' news panel of the dialog before a stage (a friend beat the player's score, a friend sent the
player's wreck back): a panel with the news title, the kind's icon and the text the code writes, fitted inside.
Imported by make_hub.py, which builds that dialog."""
from scenekit import quad, text


def news_panel():
    message = text("Message", (0, -0.42, -0.02), 0.06, cid="newsText", colour="#E6ECF5")
    message["components"][1] = {"type": "LocalizationTextMesh", "id": "newsTextL", "fields": {
        "_TextID": "", "UpdateTextOnLanguageChange": False, "_MaxCharacterSize": 0.06, "_MaxSize": [4.3, 0.7, 0]}}
    return {"id": "newsRoot", "name": "FriendNews", "layer": "GUI", "position": [0, -1.3, 0], "active": False, "children": [
        quad("Panel", (0, 0, 0.02), (4.8, 2.0, 1), "Dialogs/Panel"),
        {"id": "newsIconScore", "name": "IconScore", "layer": "GUI", "position": [0, 0.55, 0],
         "children": [quad("Icon", (0, 0, 0), (0.42, 0.42, 1), "GameService/Trophy")]},
        {"id": "newsIconWreck", "name": "IconWreck", "layer": "GUI", "position": [0, 0.55, 0], "active": False,
         "children": [quad("Icon", (0, 0, 0), (0.42, 0.42, 1), "GameService/Wreck")]},
        text("Title", (0, 0.12, -0.02), 0.07, text_id="ID_NEWS_FRIENDS", colour="#F2C14E"),
        message]}


def news_fields():
    return {"_NewsRoot": {"ref": "newsRoot"}, "_NewsText": {"ref": "newsTextL"}, "_NewsIconScore": {"ref": "newsIconScore"},
            "_NewsIconWreck": {"ref": "newsIconWreck"}, "_NewsHoldSeconds": 2.5}
