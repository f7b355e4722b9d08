"""Each stage's own wave script, written as that stage's choices and laid out by `lay_out` (no random draws: the same
choices always give the same waves). A stage chooses:

- `debut`: the enemy kind it brings that the player has not met yet, and where it first comes, alone, with room round it;
- `air`, `guns`, `ground`: the kinds of its fighter formations, gunships and ground units, each list met in turn;
- `paths`: the flight paths its fighter formations fly, met in turn;
- `beat`: the order of its waves, repeated ("a" a fighter formation, "p" two formations crossing from both sides,
  "g" a gunship, "t" a ground unit);
- `sections`: where its stretches end and what each is: "open" (few, far apart), "calm", "build", "peak" (many,
  close) or "quiet" (none: the room its set pieces and its mini-boss stand in);
- `swell`: how many fighters its formations carry above each stretch's usual number; `pace`: its gaps' scale;
- `gifts`: the pick-ups its formations carry, each on the first formation from a distance on.
"""

# Each stretch: the gap between waves (before a stage's pace) and the fighters a formation carries (before its swell).
MOODS = {"open": (14.0, 3), "calm": (11.5, 4), "build": (9.0, 5), "peak": (6.5, 6)}
# The fighters that fill the screen with rounds fly in smaller formations: a formation of eight curved-shower fighters
# is a wall no ship flies through.
HEAVY = {"FighterCurvedShower": 0.5, "FighterMissilePair": 0.6, "FighterMissile": 0.6, "FighterSquirter": 0.85}

D, S = "Stage1/", "Formations/"

PLANS = {
    # Home ground: the blast fighter comes alone over the fields, then the walkers' and the raptors' stretches.
    2: dict(start=30, debut=("FighterBlast", 40), air=["Fighter", "FighterBlast"], guns=["Gunship"], ground=["Turret", "Tank"],
            paths=[D + "DiveLeft", S + "Vee", D + "DiveRight", S + "ArcLeft", S + "ArcRight"], beat="aatag",
            sections=[(58, "open"), (72, "quiet"), (92, "calm"), (106, "quiet"), (146, "build"), (158, "quiet"), (182, "peak"), (194, "calm")],
            swell=0, pace=1.05, gifts=[(60, "Shield"), (120, "WeaponDoubleShoot")]),
    # The first autumn stage: columns down both sides and the EMP gunship's field after the mini-boss raider, then the
    # dock crane's stretch left to the crane.
    3: dict(start=27, debut=("GunshipEmp", 122), air=["Fighter", "FighterBlast"], guns=["Gunship"], ground=["Tank", "Turret"],
            paths=[S + "ColumnLeft", S + "ColumnRight", D + "SweepLeft", D + "SweepRight", S + "Vee"], beat="aagta",
            sections=[(50, "open"), (88, "calm"), (118, "quiet"), (130, "build"), (148, "quiet"), (170, "peak"), (190, "calm")],
            swell=1, pace=1.0, gifts=[(40, "Shield"), (130, "MegaBomb"), (160, "EnergyShield")]),
    # The desert: ground guns dug in along the roads, the flamer turret first on its own, crossing formations above.
    4: dict(start=31, debut=("TurretFlamer", 48), air=["FighterBlast", "Fighter"], guns=["Gunship"], ground=["TurretFlamer", "Tank", "Turret"],
            paths=[S + "CrossLeft", S + "CrossRight", S + "Wave", S + "VeeMirror"], beat="atatg",
            sections=[(42, "open"), (58, "calm"), (100, "build"), (130, "quiet"), (160, "calm"), (186, "peak"), (200, "build")],
            swell=0, pace=1.05, gifts=[(70, "WeaponLaser"), (140, "Shield")]),
    # Snow: the squirter fighters' zigzags and loops, a long climb to a peak before the boss.
    5: dict(start=29, debut=("FighterSquirter", 38), air=["FighterSquirter", "Fighter", "FighterBlast"], guns=["Gunship", "GunshipEmp"],
            ground=["Turret", "TurretFlamer"], paths=[D + "Zigzag", S + "Loop", S + "HookLeft", S + "HookRight"], beat="agaat",
            sections=[(50, "open"), (86, "calm"), (114, "quiet"), (140, "calm"), (168, "build"), (195, "peak")],
            swell=1, pace=0.96, gifts=[(56, "EnergyShield"), (150, "WeaponMissile")]),
    # Swamp in a storm: shower gunships one after another over arcs from both sides, two peaks with the raider between.
    6: dict(start=33, debut=("GunshipShower", 54), air=["FighterSquirter", "FighterBlast"], guns=["GunshipShower", "Gunship"], ground=["TurretFlamer", "Tank", "TurretFlamer"],
            paths=[S + "ArcLeft", S + "ArcRight", S + "ColumnCentre", S + "Wave"], beat="agpgtat",
            sections=[(46, "calm"), (62, "open"), (96, "peak"), (110, "calm"), (120, "quiet"), (168, "build"), (204, "peak")],
            swell=4, pace=0.78, gifts=[(70, "Shield"), (170, "MegaBomb")]),
    # The canyon: the laser turret on the ledges, hooks and crossings through the narrows.
    7: dict(start=28, debut=("TurretLaser", 44), air=["Fighter", "FighterSquirter"], guns=["GunshipShower", "GunshipEmp"], ground=["TurretLaser", "Turret", "Tank"],
            paths=[S + "HookLeft", S + "HookRight", S + "CrossLeft", S + "CrossRight", D + "DiveLeft"], beat="aatgta",
            sections=[(52, "open"), (94, "build"), (122, "quiet"), (150, "calm"), (176, "peak"), (192, "build")],
            swell=2, pace=0.88, gifts=[(60, "WeaponDoubleShoot"), (120, "Shield"), (160, "EnergyShield")]),
    # Night in a storm: the missile fighter in vees out of the dark, sweeps, a long quiet before the raider.
    8: dict(start=32, debut=("FighterMissile", 50), air=["FighterMissile", "FighterBlast", "Fighter"], guns=["Gunship", "GunshipShower"],
            ground=["TurretLaser", "Tank"], paths=[S + "Vee", S + "VeeMirror", D + "SweepLeft", D + "SweepRight", S + "Loop"], beat="agapt",
            sections=[(42, "calm"), (60, "open"), (100, "build"), (142, "quiet"), (160, "peak"), (176, "calm"), (208, "peak")],
            swell=2, pace=0.84, gifts=[(64, "Shield"), (140, "WeaponLaser")]),
    # The volcano: the squirter gunship among flamers and lasers on the lava banks, columns through the ash.
    9: dict(start=27, debut=("GunshipSquirter", 46), air=["FighterMissile", "FighterSquirter"], guns=["GunshipSquirter", "GunshipShower"],
            ground=["TurretFlamer", "TurretLaser"], paths=[S + "ColumnLeft", S + "ColumnRight", D + "Zigzag", S + "ArcLeft"], beat="atgaat",
            sections=[(60, "build"), (76, "calm"), (100, "peak"), (126, "quiet"), (150, "build"), (176, "calm"), (196, "peak")],
            swell=2, pace=0.86, gifts=[(56, "EnergyShield"), (120, "MegaBomb"), (170, "Shield")]),
    # The desert against the clock: the curved-shower fighter among blast fighters, few pauses, the EMP field late.
    10: dict(start=30, debut=("FighterCurvedShower", 42), air=["FighterBlast", "Fighter", "FighterCurvedShower", "FighterBlast"],
             guns=["GunshipSquirter", "Gunship", "GunshipEmp"], ground=["Tank", "TurretFlamer"],
             paths=[S + "Wave", D + "DiveLeft", D + "DiveRight", S + "HookRight"], beat="aagat",
             sections=[(56, "calm"), (88, "build"), (116, "quiet"), (136, "peak"), (150, "calm"), (188, "build")],
             swell=2, pace=1.0, gifts=[(60, "WeaponDoubleShoot"), (110, "Shield"), (150, "EnergyShield")]),
    # Autumn in a storm: the whip gunship, loops and crossings, ground guns in threes.
    11: dict(start=34, debut=("GunshipWhip", 58), air=["FighterSquirter", "FighterCurvedShower", "FighterBlast"], guns=["GunshipWhip", "GunshipShower"],
             ground=["TurretLaser", "Turret", "Tank"], paths=[S + "Loop", S + "CrossLeft", S + "CrossRight", S + "ColumnCentre"], beat="atttgap",
             sections=[(50, "open"), (70, "calm"), (104, "build"), (132, "quiet"), (142, "peak"), (160, "open"), (202, "peak")],
             swell=2, pace=0.8, gifts=[(76, "Shield"), (150, "WeaponMissile")]),
    # Snow in a storm: the missile pairs in arcs, whips and squirters over the ice, the longest climb.
    12: dict(start=28, debut=("FighterMissilePair", 48), air=["FighterMissilePair", "Fighter", "FighterMissile", "FighterBlast"], guns=["GunshipWhip", "GunshipSquirter"],
             ground=["TurretFlamer", "Tank"], paths=[S + "ArcLeft", S + "ArcRight", S + "Vee", D + "SweepRight"], beat="apgta",
             sections=[(40, "open"), (80, "calm"), (92, "open"), (120, "quiet"), (150, "build"), (180, "peak"), (206, "build")],
             swell=2, pace=0.84, gifts=[(50, "EnergyShield"), (130, "Shield"), (170, "MegaBomb")]),
    # The volcano's second flight: the salvo gunship, hooks and zigzags, three peaks.
    13: dict(start=31, debut=("GunshipSalvo", 52), air=["FighterBlast", "FighterMissilePair", "FighterSquirter", "FighterCurvedShower"],
             guns=["GunshipSalvo", "GunshipWhip", "GunshipEmp"], ground=["Turret", "TurretLaser", "Tank", "TurretFlamer"],
             paths=[S + "HookLeft", S + "HookRight", D + "Zigzag", S + "VeeMirror"], beat="agpat",
             sections=[(64, "build"), (80, "calm"), (110, "peak"), (138, "quiet"), (150, "calm"), (198, "peak")],
             swell=1, pace=0.9, gifts=[(70, "Shield"), (150, "WeaponLaser")]),
    # Swamp: the centipede's stage; fighters down the columns round it, salvo and shower gunships.
    14: dict(start=29, air=["FighterMissile", "FighterSquirter", "Fighter", "FighterCurvedShower"], guns=["GunshipSalvo", "GunshipShower"],
             ground=["Tank", "TurretLaser", "Turret"], paths=[S + "ColumnLeft", S + "ColumnRight", S + "Wave", S + "Loop"], beat="aatgat",
             sections=[(56, "build"), (72, "quiet"), (100, "calm"), (128, "quiet"), (160, "build"), (180, "peak"), (210, "build")],
             swell=2, pace=0.8, gifts=[(60, "EnergyShield"), (130, "Shield"), (180, "WeaponDoubleShoot")]),
    # Night again: the laser-fan gunship; crossings and arcs from both sides in the dark.
    15: dict(start=33, debut=("GunshipLaserFan", 62), air=["FighterMissilePair", "FighterBlast", "FighterCurvedShower", "Fighter"],
             guns=["GunshipLaserFan", "GunshipSalvo", "GunshipWhip"], ground=["TurretLaser", "TurretFlamer"],
             paths=[S + "CrossLeft", S + "CrossRight", S + "ArcLeft", S + "ArcRight", S + "Vee"], beat="apgaat",
             sections=[(52, "calm"), (72, "open"), (106, "peak"), (134, "quiet"), (146, "build"), (166, "calm"), (212, "peak")],
             swell=5, pace=0.72, gifts=[(80, "Shield"), (140, "MegaBomb"), (190, "EnergyShield")]),
    # The canyon's last flight: every kind met so far, in the stage's own order; the omega core at its end.
    16: dict(start=30, air=["FighterMissilePair", "FighterSquirter", "FighterCurvedShower", "FighterBlast", "FighterMissile"],
             guns=["GunshipLaserFan", "GunshipSalvo", "GunshipWhip", "GunshipEmp"], ground=["TurretLaser", "TurretFlamer", "Tank"],
             paths=[D + "SweepLeft", D + "SweepRight", S + "Loop", S + "HookLeft", S + "HookRight", S + "ColumnCentre"], beat="apgtaag",
             sections=[(48, "calm"), (92, "build"), (124, "quiet"), (140, "peak"), (152, "calm"), (188, "peak"), (214, "build")],
             swell=2, pace=0.84, gifts=[(60, "Shield"), (120, "WeaponLaser"), (170, "EnergyShield")]),
    # The bonus stage: star carriers in vees and waves, nothing that fires much.
    "bonus": dict(start=26, air=["Fighter", "FighterBlast", "FighterSquirter"], guns=["Gunship"], ground=["Turret"],
                  paths=[S + "Vee", S + "VeeMirror", S + "Wave", S + "ArcLeft", S + "ArcRight"], beat="aapag",
                  sections=[(60, "calm"), (120, "build"), (194, "peak")], swell=2, pace=0.95, gifts=[(40, "WeaponDoubleShoot"), (110, "Shield")]),
    # The tournament's four maps, each lap of them harder.
    "T1": dict(start=28, air=["FighterMissile", "Fighter", "FighterBlast"], guns=["GunshipShower", "Gunship"], ground=["TurretLaser", "Tank"],
               paths=[S + "Loop", D + "DiveLeft", D + "DiveRight", S + "Vee"], beat="agat", sections=[(80, "calm"), (140, "build"), (194, "peak")],
               swell=2, pace=0.9, gifts=[(60, "Shield"), (140, "WeaponLaser")]),
    "T2": dict(start=32, air=["FighterSquirter", "FighterMissilePair"], guns=["GunshipWhip", "GunshipSquirter"], ground=["TurretFlamer", "Turret"],
               paths=[S + "HookLeft", S + "HookRight", S + "ColumnCentre", D + "Zigzag"], beat="aapgt", sections=[(70, "build"), (100, "calm"), (194, "peak")],
               swell=2, pace=0.88, gifts=[(50, "EnergyShield"), (150, "Shield")]),
    "T3": dict(start=27, air=["FighterCurvedShower", "FighterBlast"], guns=["GunshipSalvo", "GunshipShower"], ground=["TurretLaser", "TurretFlamer", "Tank"],
               paths=[S + "ColumnLeft", S + "ColumnRight", S + "CrossLeft", S + "CrossRight"], beat="atgat", sections=[(60, "peak"), (110, "calm"), (194, "build")],
               swell=3, pace=0.86, gifts=[(70, "MegaBomb"), (130, "Shield")]),
    "T4": dict(start=30, air=["FighterMissilePair", "FighterCurvedShower", "FighterMissile"], guns=["GunshipLaserFan", "GunshipWhip"],
               ground=["TurretLaser", "Tank"], paths=[D + "SweepLeft", D + "SweepRight", S + "Wave", S + "ArcLeft", S + "ArcRight"], beat="apagt",
               sections=[(90, "build"), (120, "calm"), (194, "peak")], swell=3, pace=0.84, gifts=[(60, "Shield"), (160, "EnergyShield")]),
}

# The first stage each kind comes on (stage 1's own script brings the fighter, the gunship, the turret and the tank).
FIRST_MET = {"Fighter": 1, "Gunship": 1, "Turret": 1, "Tank": 1}
for _n in range(2, 17):
    if "debut" in PLANS[_n]:
        FIRST_MET.setdefault(PLANS[_n]["debut"][0], _n)

GROUND_X = (-3.6, 3.2, -2.4, 4.1, -4.3, 2.6)


def _wave(name, pos, fields, parent="Wave"):
    return (parent, {"name": name, "position": pos, "components": [{"type": "Wave", "fields": fields}]})


def _air(kind, path, count):
    return {"_EnemyPrefabPath": f"Enemies/{kind}", "EnemiesNo": count, "SpawnTime": 0.45 if count < 6 else 0.36, "SpawnDistance": 22.0, "_TrajectoryPath": path}


def _gun(kind, count):
    return {"_EnemyPrefabPath": f"Enemies/{kind}", "EnemiesNo": count, "SpawnTime": 1.2 if count > 1 else 0.0, "SpawnDistance": 22.0,
            "_TrajectoryPath": "Stage1/GunshipPass", "points": 500}


def _ground(kind):
    f = {"_EnemyPrefabPath": f"Enemies/{kind}", "EnemiesNo": 1, "SpawnTime": 0.0, "SpawnDistance": 26.0, "_TrajectoryPath": "Stage1/GroundCrawl",
         "PrzyklejonaDoEkranu": False, "trajectoryWrapMode": "DestroyUnit"}
    if kind == "Tank":
        f["points"] = 600
    return f


def _mirror_path(path):
    if path.endswith("Left"):
        return path[:-4] + "Right"
    if path.endswith("Right"):
        return path[:-5] + "Left"
    return path


def lay_out(key, n, end):
    """The waves of the plan `key` (a stage's number, "bonus" or "T1".."T4") up to `end` along the way, for a stage of
    number n (its mini-boss raider from the third stage, its boss's escorts): a list of (parent, wave object)."""
    plan = PLANS[key]
    waves = []
    counters = {"a": 0, "g": 0, "t": 0, "beat": 0}
    gifts = list(plan.get("gifts", []))
    emp_used = False
    debut = plan.get("debut")
    debut_kind, debut_z = debut if debut else (None, None)
    idx = 0

    def next_air():
        k = counters["a"]
        counters["a"] += 1
        air, paths = plan["air"], plan["paths"]
        # The kinds and the paths turn at different rates, so a kind meets each path in turn.
        return air[k % len(air)], paths[(k + k // len(paths)) % len(paths)]

    def next_gun():
        nonlocal emp_used
        guns = [g for g in plan["guns"] if g != "GunshipEmp" or not emp_used] or ["Gunship"]
        k = counters["g"]
        counters["g"] += 1
        kind = guns[k % len(guns)]
        if kind == "GunshipEmp":
            emp_used = True
        return kind

    def next_ground():
        k = counters["t"]
        counters["t"] += 1
        return plan["ground"][k % len(plan["ground"])], GROUND_X[(k + n) % len(GROUND_X)]

    z = float(plan["start"])
    lo = z
    for hi, mood in plan["sections"]:
        if mood == "quiet":
            z = max(z, float(hi))
            lo = hi
            continue
        gap, base = MOODS[mood]
        gap *= plan["pace"]
        while z < hi and z < end:
            # The stage's new kind comes alone, with the waves round it held back.
            if debut_kind and z >= debut_z - gap * 0.5:
                idx += 1
                dz = float(debut_z)
                if debut_kind.startswith("Gunship"):
                    if debut_kind == "GunshipEmp":
                        emp_used = True
                    waves.append(_wave(f"W{idx:02d}_{debut_kind}", [0, 0, dz], _gun(debut_kind, 1)))
                elif debut_kind.startswith("Turret"):
                    waves.append(_wave(f"W{idx:02d}_{debut_kind}", [GROUND_X[n % len(GROUND_X)], 0, dz], _ground(debut_kind), "GroundUnits"))
                else:
                    waves.append(_wave(f"W{idx:02d}_{debut_kind}Vee", [0, 0, dz], _air(debut_kind, S + "Vee", 3)))
                debut_kind = None
                z = max(z, dz + gap * 1.4)
                continue
            ch = plan["beat"][counters["beat"] % len(plan["beat"])]
            counters["beat"] += 1
            idx += 1
            rz = round(z, 1)
            count = max(2, base + plan["swell"])
            if ch in "ap":
                kind, path = next_air()
                count = max(2, round(count * HEAVY.get(kind, 1.0)))
                f = _air(kind, path, count)
                if gifts and z >= gifts[0][0]:
                    f["ZostawiaBonus"] = True
                    f["BonusType"] = gifts.pop(0)[1]
                waves.append(_wave(f"W{idx:02d}_{kind}{path.split('/')[-1]}", [0, 0, rz], f))
                if ch == "p":
                    # Two formations crossing from both sides: the second mirrors the first, a step behind it.
                    other = _mirror_path(path)
                    if other == path:
                        other = plan["paths"][(counters["a"]) % len(plan["paths"])]
                    waves.append(_wave(f"W{idx:02d}b_{kind}{other.split('/')[-1]}", [0, 0, round(z + 2.0, 1)], _air(kind, other, max(2, count - 2))))
            elif ch == "g":
                kind = next_gun()
                two = mood == "peak" and n >= 4 and kind != "GunshipEmp"
                waves.append(_wave(f"W{idx:02d}_{kind}", [round(((idx % 3) - 1) * 1.2, 1), 0, rz], _gun(kind, 2 if two else 1)))
            else:
                kind, x = next_ground()
                waves.append(_wave(f"W{idx:02d}_{kind}", [x, 0, rz], _ground(kind), "GroundUnits"))
            z += gap
        lo = hi
    # From the third stage a mini-boss raider comes half-way (the stage's script puts it at the start of its quiet stretch,
    # which runs on while the raider fights).
    if isinstance(key, int) and n >= 3:
        waves.append(_wave("W39_MiniBossRaider", [0.0, 0, 110.0], {
            "_EnemyPrefabPath": "Enemies/MiniBossRaider", "EnemiesNo": 1, "SpawnTime": 0.0, "SpawnDistance": 22.0,
            "_TrajectoryPath": "Stage1/GunshipPass", "points": 2500}))
    # The boss's escorts fly in behind it: the stage's lighter fighter kinds first (the boss fills the screen enough), on
    # its last paths.
    escorts = [k for k in plan["air"] if k not in HEAVY] + [k for k in plan["air"] if k in HEAVY]
    for e in range(2):
        kind = escorts[e % len(escorts)]
        path = plan["paths"][-1 - e]
        count = max(2, round((4 + n // 4) * HEAVY.get(kind, 1.0)))
        waves.append(_wave(f"W{40 + e}_BossEscort{kind}", [0, 0, round(end + 16 + 14 * e, 1)], _air(kind, path, count)))
    return waves
