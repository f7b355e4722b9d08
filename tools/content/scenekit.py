"""Small builders for scene and template JSON, shared by the content scripts in this folder (make_hub.py,
make_shop.py, make_bestiary.py). Each returns a plain dict in the loader's format; write() stores one
compactly and emit() stores any other bytes. The scripts run from the repository root and import this module
from their own folder.

Every script that writes through this module takes `--check`: it then writes nothing, and when any file it
would write differs from what is committed it names them and exits 1 (CI runs every script so, through
build_content.py)."""
import atexit
import json
import os
import struct
import sys
import zlib

CHECK = "--check" in sys.argv
_stale = []


def emit(path, content):
    """Stores one generated file (text as UTF-8, or bytes), or in check mode compares it with the file there."""
    data = content.encode("utf-8") if isinstance(content, str) else bytes(content)
    if CHECK:
        try:
            with open(path, "rb") as f:
                if f.read() == data:
                    return
        except FileNotFoundError:
            pass
        _stale.append(path)
        return
    folder = os.path.dirname(path)
    if folder:
        os.makedirs(folder, exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def _report():
    if not CHECK:
        return
    script = os.path.basename(sys.argv[0])
    if _stale:
        print(f"{script}: these files are not what the script writes; run it and commit them:")
        for p in _stale:
            print("  " + p)
        sys.stdout.flush()
        os._exit(1)
    print(f"{script}: current.")


atexit.register(_report)


# Materials drawn as nine-slice frames (tools/IconBaker's Ui pictures): their quads keep round corners and an even
# border at any size. The value is the part of the texture each border takes.
SLICED = {"Dialogs/ButtonFace": 0.31, "Dialogs/ButtonPressed": 0.31, "Dialogs/ButtonSelected": 0.31,
          "Dialogs/ButtonDisabled": 0.31, "Dialogs/Panel": 0.3, "Dialogs/PanelSolid": 0.3, "Dialogs/Track": 0.5,
          "Shop/SlotCanUpgrade": 0.3, "Shop/SlotCanNotUpgrade": 0.3, "Shop/SlotFull": 0.3,
          "Dialogs/TitleBar": 0.45}


def title_bar(y, z, width=5.0, height=0.74):
    """A dialog's title bar behind its title at height `y`: the skin's pill, its round ends kept on any width."""
    bar = quad("TitleBar", (0, y, z), (width, height, 1), "Dialogs/TitleBar")
    bar["components"][-1] = {"type": "SlicedQuad", "fields": {"_border": round(height * 0.45, 3), "_textureBorder": 0.45}}
    return bar


def separator(y, z, width=4.4):
    """The skin's separator between a dialog's sections: a fading line with a diamond in its middle."""
    return quad("Separator", (0, y, z), (width, width * 24 / 256, 1), "Dialogs/Separator")


def sliced(material, scale):
    """The nine-slice component of a frame material's quad of `scale`, or None for other materials."""
    if material not in SLICED:
        return None
    border = round(min(0.16, 0.45 * min(abs(scale[0]), abs(scale[1]))), 3)
    return {"type": "SlicedQuad", "fields": {"_border": border, "_textureBorder": SLICED[material]}}


def quad(name, pos, scale, material, oid=None, cid=None, active=True, layer="GUI"):
    o = {"name": name, "layer": layer, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"_primitive": "Quad"}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    frame = sliced(material, scale)
    if frame:
        o["components"].append(frame)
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


def prop(name, mesh, pos=(0, 0, 0), rot=(0, 0, 0), scale=1.0, material="Props/Studio", oid=None, cid=None, active=True,
         layer="GUI", spin=None, children=None):
    """A baked prop (content/meshes/Props/`mesh`) drawn with a studio-lit material; `spin` turns it in degrees a
    second about its own axes."""
    s = scale if isinstance(scale, (list, tuple)) else (scale, scale, scale)
    o = {"name": name, "layer": layer, "position": list(pos), "rotation": list(rot), "scale": list(s),
         "components": [{"type": "MeshFilter", "fields": {"_sharedMesh": {"asset": "Props/" + mesh}}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    if spin:
        o["components"].append({"type": "RotateLocalEuler", "fields": {"_RotationSpeed": list(spin)}})
    if oid:
        o["id"] = oid
    if cid:
        o["components"][1]["id"] = cid
    if not active:
        o["active"] = False
    if children:
        o["children"] = children
    return o


SHIP_PARTS = ["Body", "LeftShield", "RightShield", "LeftWing", "RightWing"]


def ship_model(prefix, ship=1, missing="Ships/PartMissing", full="Ships/Skin1_Hull0", layer="GUI", scale=1.0, rot=(0, 0, 0)):
    """A ship model of ship `ship`'s shape (the code gives it the shape of the ship it shows): its five parts
    under "ShipParts" (renderers prefix+Part, in the order of the ship's part list) and the whole ship under
    "FullShip" (renderer prefix+"Full"). Returns the model and the ids: parts root, full object."""
    parts = [prop(p, f"Ship{ship}{p}", material=missing, layer=layer, cid=prefix + p) for p in SHIP_PARTS]
    whole = prop("FullShip", f"Ship{ship}Full", material=full, layer=layer, oid=prefix + "FullGo", cid=prefix + "Full", active=False)
    model = {"name": "ShipModel", "layer": layer, "rotation": list(rot), "scale": [scale] * 3, "children": [
        {"id": prefix + "Parts", "name": "ShipParts", "layer": layer, "children": parts}, whole]}
    return model


def ref(i, comp=None):
    r = {"ref": i}
    if comp:
        r["component"] = comp
    return r


def button(name, pos, size, label=None, label_id=None, kind="TButton", extra=None, children=None, pad=None,
           reaction="OnClick", active=True, label_pos=(0, 0, -0.05), label_size=0.075, label_box=None):
    """A GUI button: its collider, its behaviour (`kind`) wired to the four face quads, an optional label (a
    translated one fits the face, or `label_box` where the face has other things beside it) and any further
    children. Ids derive from `name`: name+"Hit" is the collider, name+"C" the behaviour."""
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
        t = text("Label", label_pos, label_size, text_id=label_id, value=label or "")
        if label_id:
            # A translated label shrinks (or takes two lines) to stay inside the face, never above its size.
            t["components"][1] = {"type": "LocalizationTextMesh", "fields": {
                "_TextID": label_id, "_MaxCharacterSize": label_size,
                "_MaxSize": list(label_box) + [0] if label_box else
                [round(max(size[0] - 0.16, size[0] * 0.8), 4), round(max(size[1] - 0.08, size[1] * 0.8), 4), 0]}}
        kids.append(t)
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
    emit(path, json.dumps(data, ensure_ascii=False, separators=(",", ":")) + "\n")


def png(path, width, height, rows):
    """Stores an 8-bit RGBA picture as PNG: rows top to bottom, each a flat list of width x 4 channel values."""
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    emit(path, b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
         + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
