"""The frozen tank of the snow stages: an old tank caught in a block of ice beside the way. The block's Freezer draws
a small cube map of the ground round it (without the tank) while it is on screen, and the ice material shows that
map through and on its surface. make_stages.py writes the template and material and places the block on the first snow stage."""

ICE_LAYER = "FX"  # the cube map's camera does not see the ice from inside; the stage camera does
# What the cube map sees: the default layer (ground, scenery), the water and the terrain.
SEEN_LAYERS = (1 << 0) | (1 << 4) | (1 << 17)
SNOW_STAGES = (5,)  # the first snow stage; the second has a rescue and a poster at that place
AT = (3.3, 43.0)  # x, z: soon after the start, off the middle of the way and clear of the set pieces there


def _part(name, pos, scale, material, prim="Cube", rot=(0, 0, 0), oid=None):
    o = {"name": name, "position": list(pos), "rotation": list(rot), "scale": list(scale),
         "components": [{"type": "MeshFilter", "fields": {"_primitive": prim}},
                        {"type": "MeshRenderer", "fields": {"_sharedMaterials": [{"asset": material}]}}]}
    if oid:
        o["id"] = oid
    return o


def write_ice_block(emit):
    emit("content/materials/Ice.json", {"shader": "FX/Ice", "color": "#CFE6FFA8", "floats": {"_Refraction": 1.0, "_Fresnel": 2.5}})
    tank = [
        _part("Hull", (0, -0.45, 0), (1.5, 0.5, 2.3), "GunshipArmor"),
        _part("Deck", (0, -0.15, -0.1), (1.1, 0.22, 1.8), "EnemyHull"),
        _part("TrackL", (-0.88, -0.52, 0), (0.38, 0.46, 2.5), "TankTrack"),
        _part("TrackR", (0.88, -0.52, 0), (0.38, 0.46, 2.5), "TankTrack"),
        _part("Head", (0, 0.12, 0.2), (0.66, 0.44, 0.66), "TurretHead", prim="Sphere"),
        _part("Barrel", (0, 0.16, 0.75), (0.14, 0.4, 0.14), "TurretBarrel", prim="Cylinder", rot=(80, 0, 0)),
    ]
    block = {"object": {"name": "FrozenTank", "position": [0, 0.9, 0], "components": [
        {"type": "Freezer", "fields": {
            "_FreezeObjects": [{"ref": "ice", "component": "MeshRenderer"}, {"ref": "ice_top", "component": "MeshRenderer"}],
            "_FreezedObjectPivot": {"ref": "tank"}, "_FreezeMaterial": {"asset": "Ice"},
            "_CullingMask": SEEN_LAYERS, "_Refraction": 1.31, "_FresnelPow": 2.5}}],
        "children": [
            {"id": "tank", "name": "Tank", "rotation": [0, 28, -6], "children": tank},
            dict(_part("Ice", (0, 0, 0), (2.4, 1.8, 3.2), "Ice", rot=(0, 18, 0), oid="ice"), layer=ICE_LAYER),
            dict(_part("IceTop", (0.25, 0.95, -0.3), (1.5, 0.6, 1.9), "Ice", rot=(8, 40, 5), oid="ice_top"), layer=ICE_LAYER),
        ]}}
    emit("content/templates/Scenery/FrozenTank.json", block)


def frozen_block(stage, n, by_name, dry_z):
    """One frozen tank on a snow stage's way, on dry ground."""
    if n not in SNOW_STAGES:
        return
    x, z = AT
    by_name(stage["objects"], "GroundUnits")["children"].append(
        {"template": "Scenery/FrozenTank", "overrides": {"name": "FrozenTank", "position": [x, 0.9, dry_z(n, z, 2.0)]}})
