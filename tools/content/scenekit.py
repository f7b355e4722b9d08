"""Small builders for scene and template JSON, shared by the content scripts in this folder (make_hub.py,
make_shop.py, make_bestiary.py). Each returns a plain dict in the loader's format; write() stores one
compactly. The scripts run from the repository root and import this module from their own folder."""
import json


def quad(name, pos, scale, material, oid=None, cid=None, active=True, layer="GUI"):
    o = {"name": name, "layer": layer, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    if oid:
        o["id"] = oid
    if cid:
        o["components"][1]["id"] = cid
    if not active:
        o["active"] = False
    return o


def text(name, pos, size, text_id=None, value="", oid=None, cid=None, colour="#FFFFFF", active=True,
         anchor="MiddleCenter", layer="GUI"):
    comps = [{"type": "TextMesh", "fields": {"_text": value, "_anchor": anchor, "_alignment": "Center",
                                             "_characterSize": size, "_color": colour}}]
    if cid:
        comps[0]["id"] = cid
    if text_id:
        comps.append({"type": "LocalizationTextMeshNoResize", "fields": {"_TextID": text_id}})
    else:
        # A text the code writes still takes the language's font.
        comps.append({"type": "LocalizationTextMeshNoResize", "fields": {"_TextID": "", "UpdateTextOnLanguageChange": False}})
    o = {"name": name, "layer": layer, "position": list(pos), "components": comps}
    if oid:
        o["id"] = oid
    if not active:
        o["active"] = False
    return o


def ref(i, comp=None):
    r = {"ref": i}
    if comp:
        r["component"] = comp
    return r


def button(name, pos, size, label=None, label_id=None, kind="TButton", extra=None, children=None, pad=None,
           reaction="OnClick", active=True, label_pos=(0, 0, -0.05), label_size=0.075):
    """A GUI button: its collider, its behaviour (`kind`) wired to the four face quads, an optional label and
    any further children. Ids derive from `name`: name+"Hit" is the collider, name+"C" the behaviour."""
    oid = name
    fields = {"_Collider": ref(oid + "Hit"), "_ReactionType": reaction, "_LockInput": True,
              "_ActiveOnTouchUp": ref(oid + "Face"), "_ActiveOnTouchDown": ref(oid + "Pressed"),
              "_ActiveSelectedOnTouchUp": ref(oid + "Sel"), "_ActiveSelectedOnTouchDown": ref(oid + "Pressed"),
              "_DisabledOnTouchUp": ref(oid + "Dis"), "_DisabledOnTouchDown": ref(oid + "Dis"),
              "_DisabledSelectedOnTouchUp": ref(oid + "Dis"), "_DisabledSelectedOnTouchDown": ref(oid + "Dis")}
    if pad:
        fields["_PadData"] = pad
    if extra:
        fields.update(extra)
    kids = [quad("Face", (0, 0, 0), (size[0], size[1], 1), "Dialogs/ButtonFace", oid=oid + "Face"),
            quad("FacePressed", (0, 0, 0), (size[0], size[1], 1), "Dialogs/ButtonPressed", oid=oid + "Pressed", active=False),
            quad("FaceSelected", (0, 0, 0), (size[0], size[1], 1), "Dialogs/ButtonSelected", oid=oid + "Sel", active=False),
            quad("FaceDisabled", (0, 0, 0), (size[0], size[1], 1), "Dialogs/ButtonDisabled", oid=oid + "Dis", active=False)]
    if label is not None or label_id:
        kids.append(text("Label", label_pos, label_size, text_id=label_id, value=label or ""))
    kids += children or []
    o = {"id": oid, "name": name, "layer": "GUI", "position": list(pos),
         "components": [{"type": "BoxCollider", "id": oid + "Hit", "fields": {"_Size": [size[0], size[1], 0.2]}},
                        {"type": kind, "id": oid + "C", "fields": fields}],
         "children": kids}
    if not active:
        o["active"] = False
    return o


def write(path, data):
    """Writes one content file: compact UTF-8 JSON with a closing newline."""
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, separators=(",", ":"))
        f.write("\n")
