#!/usr/bin/env python3
"""Generates the hunt content of Quarry: animals, guns (models, sounds, scope overlay), fly-bys, turret, hunts, campaign scenes and the window's hunt test scene."""
import json, math, os, random, sys

# Usage: python3 tools/HuntContent/huntgen.py [content-folder] [flags]
# Writes content/Resources/{Animals,Guns,Turrets,Hunts,FlyBy} and the campaign scenes. Flags (comma-separated,
# all on by default) leave parts out: shapes, anim, env, particles, audio.
ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
FLAGS = set(sys.argv[2].split(",")) if len(sys.argv) > 2 else {"shapes", "anim", "env", "particles", "audio"}
SHAPES = "shapes" in FLAGS
ANIM = "anim" in FLAGS
PARTICLES = "particles" in FLAGS
AUDIO = "audio" in FLAGS
ENV = "env" in FLAGS

def write(rel, obj, header):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write("// " + header + "\n")
        f.write(compact(obj))
        f.write("\n")

def compact(obj, ind=0):
    """JSON with one line per small object or numeric array, indented otherwise."""
    flat = json.dumps(obj)
    if len(flat) + ind <= 110 or not isinstance(obj, (dict, list)): return flat
    pad = "  " * (ind + 1)
    if isinstance(obj, list):
        return "[\n" + ",\n".join(pad + compact(x, ind + 1) for x in obj) + "\n" + "  " * ind + "]"
    return "{\n" + ",\n".join(pad + json.dumps(k) + ": " + compact(v, ind + 1) for k, v in obj.items()) + "\n" + "  " * ind + "}"

def r3(v): return [round(x, 3) for x in v]

_shape_n = [0]
def shape(kind, size, color, center=None, rot=None):
    """A child object that draws one shape (shapes have no offset of their own)."""
    if not SHAPES: return []
    _shape_n[0] += 1
    c = {"$type": "ShapeRenderer", "shape": kind, "color": color}
    if kind in ("Box", "Plane"): c["size"] = r3(size)
    elif kind == "Sphere": c["radius"] = 0.5
    else:
        c["radius"] = round(size[0] / 2, 3)
        c["height"] = round(size[1], 3)
    t = {}
    if center is not None: t["position"] = r3(center)
    if rot is not None: t["rotation"] = rot
    if kind == "Sphere": t["scale"] = r3(size)
    o = {"name": "Shape", "components": [c]}
    if t: o["transform"] = t
    return [o]

# ---- animals ----------------------------------------------------------------------------------
# Sizes follow the real animals (shoulder height about hip + 0.85 torso height, body length about the torso's).
# hip: leg length; torso w,h,l; neck length, thickness; head radius; colours body/dark
ANIMALS = {
 "gazelle": dict(kind="Gazelle", hip=0.55, torso=(0.3, 0.38, 1.05), neck=0.42, nt=0.12, head=0.12, health=55,
                 walk=1.6, run=12, hit=8, aware=1, runShots=1, reach=3, body="#B8733CFF", dark="#F2E6D0FF"),
 "zebra":   dict(kind="Zebra", hip=0.82, torso=(0.6, 0.66, 2.0), neck=0.72, nt=0.24, head=0.23, health=160,
                 walk=1.3, run=10, hit=7, aware=2, runShots=1, reach=3, body="#EDEDEDFF", dark="#1E1E1EFF"),
 "deer":    dict(kind="Deer", hip=0.76, torso=(0.45, 0.55, 1.6), neck=0.6, nt=0.17, head=0.17, health=90,
                 walk=1.4, run=9, hit=6, aware=1, runShots=1, reach=3, body="#8B5A2BFF", dark="#5A3A1CFF"),
 "goat":    dict(kind="Goat", hip=0.55, torso=(0.42, 0.52, 1.2), neck=0.38, nt=0.15, head=0.15, health=70,
                 walk=1.1, run=8, hit=6, aware=1, runShots=2, reach=3, body="#DCD6C8FF", dark="#6B6256FF"),
 "caribou": dict(kind="Caribou", hip=0.76, torso=(0.55, 0.62, 1.75), neck=0.6, nt=0.22, head=0.2, health=140,
                 walk=1.3, run=9, hit=6.5, aware=2, runShots=1, reach=3, body="#7A6A58FF", dark="#EFE9DFFF"),
 "boar":    dict(kind="Boar", hip=0.4, torso=(0.5, 0.56, 1.35), neck=0.24, nt=0.32, head=0.22, health=130,
                 walk=1.2, run=6, hit=8, aware=1, runShots=1, reach=5, body="#4A3B30FF", dark="#2A211BFF", aggressive=True),
 "wolf":    dict(kind="Wolf", hip=0.5, torso=(0.32, 0.38, 1.15), neck=0.34, nt=0.15, head=0.16, health=75,
                 walk=1.6, run=9, hit=11, aware=1, runShots=1, reach=5, body="#7D7F83FF", dark="#3F4044FF", aggressive=True),
 "bear":    dict(kind="Bear", hip=0.62, torso=(0.9, 0.92, 2.0), neck=0.38, nt=0.48, head=0.32, health=280,
                 walk=1.0, run=5, hit=7.5, aware=2, runShots=1, reach=5.5, body="#4B3221FF", dark="#2B1C12FF", aggressive=True),
}

def animal(key, a):
    w, h, l = a["torso"]
    hip = a["hip"]
    L = "Animal"
    neck_len, nt, hr = a["neck"], a["nt"], a["head"]
    legs = []
    for name, sx, sz in (("LegFL", -1, 1), ("LegFR", 1, 1), ("LegBL", -1, -1), ("LegBR", 1, -1)):
        lw = max(0.08, w * 0.22)
        legs.append({"name": name, "layer": L,
                     "transform": {"position": r3([sx * (w / 2 - lw / 2), hip + 0.02, sz * (l / 2 - lw)])},
                     "components": [{"$type": "BoxCollider", "center": r3([0, -hip / 2, 0]), "size": r3([lw, hip, lw])},
                                    {"$type": "HitInfo", "type": "Any", "damageMult": 0.5}],
                     "children": shape("Cylinder", [lw, hip, lw], a["dark"], [0, -hip / 2, 0])})
    head = {"name": "Head", "layer": L, "transform": {"position": r3([0, 0, neck_len])},
            "components": [{"$type": "SphereCollider", "center": r3([0, 0, hr * 0.6]), "radius": round(hr, 3)},
                           {"$type": "HitInfo", "type": "Head", "damageMult": 3}],
            "children": [{"name": "AimPoint", "transform": {"position": r3([0, 0, hr * 0.6])}}]
                        + shape("Sphere", [hr * 2, hr * 2, hr * 2.4], a["body"], [0, 0, hr * 0.6])
                        + shape("Box", [hr * 0.9, hr * 0.8, hr * 1.4], a["dark"], [0, -hr * 0.2, hr * 1.4])}
    if key in ("deer", "caribou", "goat", "gazelle"):
        horn = 0.35 if key == "caribou" else 0.22
        head["children"] += shape("Cone", [hr * 0.5, horn, hr * 0.5], "#E8DCC0FF", [-hr * 0.45, hr + horn / 2, 0])
        head["children"] += shape("Cone", [hr * 0.5, horn, hr * 0.5], "#E8DCC0FF", [hr * 0.45, hr + horn / 2, 0])
    if key in ("boar",):
        head["children"] += shape("Cone", [0.05, 0.16, 0.05], "#F0EAD6FF", [-hr * 0.5, -hr * 0.1, hr * 1.7], [-70, 0, 0])
        head["children"] += shape("Cone", [0.05, 0.16, 0.05], "#F0EAD6FF", [hr * 0.5, -hr * 0.1, hr * 1.7], [-70, 0, 0])
    if key in ("wolf", "bear", "gazelle", "zebra", "deer", "goat", "caribou"):
        ear = hr * (0.5 if key != "bear" else 0.35)
        head["children"] += shape("Cone", [ear * 0.6, ear, ear * 0.6], a["dark"], [-hr * 0.55, hr * 0.8, 0])
        head["children"] += shape("Cone", [ear * 0.6, ear, ear * 0.6], a["dark"], [hr * 0.55, hr * 0.8, 0])
    neck = {"name": "Neck", "layer": L, "transform": {"position": r3([0, hip + h * 0.85, l / 2 - nt / 2])},
            "components": [{"$type": "BoxCollider", "center": r3([0, 0, neck_len / 2]), "size": r3([nt, nt, neck_len])},
                           {"$type": "HitInfo", "type": "Neck", "damageMult": 1.5}],
            "children": [head] + shape("Box", [nt, nt, neck_len], a["body"], [0, 0, neck_len / 2])}
    key_obj = {"name": "Key", "active": False, "transform": {"position": r3([0, hip + h + 0.35, 0])},
               "children": shape("Box", [0.12, 0.3, 0.05], "#FFD23FFF") + shape("Sphere", [0.16, 0.16, 0.05], "#FFD23FFF", [0, 0.2, 0])}
    body = {"name": "Body", "layer": L,
            "components": [{"$type": "BoxCollider", "center": r3([0, hip + h / 2, 0]), "size": r3([w, h, l])},
                           {"$type": "HitInfo", "type": "Body", "damageMult": 1}],
            "children": [neck] + legs + [key_obj]
                        + shape("Box", [w, h, l * 0.8], a["body"], [0, hip + h / 2, 0])
                        + shape("Sphere", [w, h, l * 0.35], a["body"], [0, hip + h / 2, l * 0.4])
                        + shape("Sphere", [w, h, l * 0.35], a["body"], [0, hip + h / 2, -l * 0.4])
                        + ([x for z in (0.3, 0.1, -0.1, -0.3) for x in shape("Box", [w * 1.04, h * 1.02, l * 0.06], a["dark"], [0, hip + h / 2, z * l])]
                           if key == "zebra" else [])
                        + (shape("Box", [w * 0.96, h * 0.3, l * 0.72], a["dark"], [0, hip + h * 0.14, 0])              # white belly
                           + shape("Box", [w * 1.03, h * 0.12, l * 0.62], "#2A1E16FF", [0, hip + h * 0.34, 0.02 * l])  # dark flank band
                           if key == "gazelle" else [])
                        + shape("Cylinder", [0.05, h * 0.6, 0.05], a["dark"], [0, hip + h * 0.7, -l / 2 - 0.05], [-40 if key != "bear" else -80, 0, 0])}
    comps = [{"$type": "HuntTarget", "health": a["health"], "huntTargetType": a["kind"],
              "aggressive": a.get("aggressive", False), "positionTraceLayer": ["Terrain"],
              "shotsForAware": a["aware"], "shotsForRun": a["runShots"],
              "walk": {"reachDist": 1.5},
              "move": {"walkSpeed": a["walk"], "runSpeed": a["run"], "hittenSpeed": a["hit"], "reachDist": a["reach"]},
              "navMeshAgent": "#", "aimPoint": "#Body/Neck/Head/AimPoint", "keyTransform": "#Body/Key"},
             {"$type": "NavMeshAgent", "speed": a["walk"], "angularSpeed": 360, "acceleration": 20,
              "radius": round(max(w, 0.4) * 0.8, 2), "height": round(hip + h, 2)}]
    if ANIM:
        comps.append({"$type": "Animator", "runtimeAnimatorController": "@Animators/quadruped"})
        comps[0]["animator"] = "#"
    kind = "charges the hunter" if a.get("aggressive") else "flees to its escape point"
    write(f"Resources/Animals/{key}.json",
          {"name": a["kind"], "layer": L, "components": comps, "children": [body]},
          f"{a['kind']}: {a['health']} hp, walks {a['walk']} m/s, runs {a['run']} m/s ({a['hit']} when hit), {kind}; quadruped rig.")

for k, a in ANIMALS.items(): animal(k, a)

# ---- shot sounds: made by the content tool (dotnet run --project tools/ContentTool -- huntsounds)

# ---- scope overlay ----------------------------------------------------------------------------
import zlib
def write_png(path, w, h, pixel):
    """An RGBA PNG from pixel(x, y) -> (r, g, b, a), rows from the top."""
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w): raw += bytes(pixel(x, y))
    def chunk(tag, data): return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xffffffff)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "wb") as f: f.write(png)

# The scope overlay is drawn by the content tool: dotnet run --project tools/ContentTool -- scope


# ---- guns and fly-bys -------------------------------------------------------------------------
MUZZLE = {"$type": "ParticleSystem",
          "main": {"duration": 0.1, "loop": False, "playOnAwake": False, "startLifetime": [0.04, 0.1], "startSpeed": [3, 8],
                   "startColor": "#FFD27AFF", "startSize": [0.04, 0.12], "simulationSpace": "World"},
          "emission": {"rateOverTime": 0, "bursts": [{"time": 0, "count": 16}]},
          "shape": {"shapeType": "Cone", "angle": 10, "radius": 0.02}}
IMPACT = {"name": "Impact", "components": [{"$type": "ParticleSystem",
          "main": {"duration": 0.5, "loop": False, "startLifetime": [0.4, 0.9], "startSpeed": [1, 4], "startColor": "#A8906EC8",
                   "startSize": [0.12, 0.4], "gravityModifier": 0.4, "simulationSpace": "World"},
          "emission": {"rateOverTime": 0, "bursts": [{"time": 0, "count": 28}]},
          "shape": {"shapeType": "Sphere", "radius": 0.15}}]}
if PARTICLES:
    write("Resources/FlyBy/impact.json", IMPACT, "Dust thrown up where the bullet camera's shot lands.")

GUNS = {
 "shotgun": dict(cfg=dict(zoomFov=24, zoomTime=0.12, zoomSpeedMult=0.45, damage=100, stabilityAng=4, stabilitySpeed=3),
                 aim=18, len=0.9, color="#5B4636FF", fovs=[45, 24], ts=0.08),
 "sniper_rifle": dict(cfg=dict(zoomFov=11, zoomTime=0.18, zoomSpeedMult=0.3, damage=150, stabilityAng=2.5, stabilitySpeed=2),
                      aim=14, len=1.2, color="#3B3F44FF", fovs=[40, 16], ts=0.06),
 "sniper_rifle_2": dict(cfg=dict(zoomFov=7, zoomTime=0.22, zoomSpeedMult=0.2, damage=220, stabilityAng=1.5, stabilitySpeed=2.5),
                        aim=10, len=1.4, color="#22262BFF", fovs=[35, 10], ts=0.04),
}
# The gun is held low on the right of the view: the model's origin sits 0.19 m right of, 0.16 m below and 0.26 m ahead of the
# camera point, and the barrel runs parallel to the view so it points at the middle of the screen.
CAM_ATTACH = [0, 0.12, -0.1]
MODEL_POS = [0.19, -0.04, 0.16]
STEEL, BLUED, WOOD, WOOD_DARK = "#34373CFF", "#1C1F23FF", "#7A4A26FF", "#4E2F18FF"
GUN_LOOK = {
 "shotgun": dict(barrel=0.62, stock=WOOD, action="#4C4C48FF"),
 "sniper_rifle": dict(barrel=0.55, stock=WOOD, action=STEEL, scope=(0.026, 0.28, 0.042)),
 "sniper_rifle_2": dict(barrel=0.68, stock="#3A4030FF", action=BLUED, scope=(0.03, 0.32, 0.048), brake=True),
}
def gun_model(gid, g):
    """Shapes of a gun in the model's space (z along the barrel); returns them and the muzzle point."""
    look = GUN_LOOK[gid]
    L = look["barrel"]
    m = []
    m += shape("Box", [0.045, 0.08, 0.36], look["stock"], [0, -0.05, -0.06])                  # butt stock
    m += shape("Box", [0.04, 0.09, 0.07], look["stock"], [0, -0.085, 0.11], [-18, 0, 0])      # grip
    m += shape("Box", [0.012, 0.03, 0.06], BLUED, [0, -0.045, 0.19])                          # trigger guard
    if gid == "shotgun":
        start = 0.26
        m += shape("Box", [0.046, 0.05, 0.11], look["action"], [0, -0.004, 0.205])             # box lock action
        for x in (-0.0125, 0.0125):
            m += shape("Cylinder", [0.024, L, 0.024], BLUED, [x, 0.01, start + L / 2], [90, 0, 0])
        m += shape("Box", [0.008, 0.006, L], STEEL, [0, 0.024, start + L / 2])                # rib
        m += shape("Box", [0.046, 0.03, 0.22], look["stock"], [0, -0.016, start + 0.14])       # forend
        m += shape("Sphere", [0.009, 0.009, 0.009], "#D8B35AFF", [0, 0.03, start + L - 0.01])  # bead
        return m, [0, 0.01, start + L]
    start = 0.38
    m += shape("Box", [0.05, 0.055, 0.26], look["action"], [0, 0.0, 0.25])                     # receiver
    m += shape("Box", [0.05, 0.05, 0.30], look["stock"], [0, -0.022, 0.5])                     # forend
    m += shape("Cylinder", [0.022, L, 0.022], BLUED, [0, 0.008, start + L / 2], [90, 0, 0])    # barrel
    m += shape("Cylinder", [0.012, 0.05, 0.012], STEEL, [0.04, 0.01, 0.17], [0, 0, 90])         # bolt handle
    m += shape("Sphere", [0.022, 0.022, 0.022], STEEL, [0.066, 0.01, 0.17])                    # bolt knob
    d, sl, bell = look["scope"]
    sy, sz = 0.066, 0.3
    m += shape("Cylinder", [d, sl, d], BLUED, [0, sy, sz], [90, 0, 0])                       # scope tube
    m += shape("Cylinder", [bell, 0.08, bell], BLUED, [0, sy + 0.004, sz + sl / 2 + 0.03], [90, 0, 0])  # objective bell
    m += shape("Cylinder", [d * 1.3, 0.05, d * 1.3], BLUED, [0, sy, sz - sl / 2 - 0.015], [90, 0, 0])   # eyepiece
    m += shape("Cylinder", [0.02, 0.03, 0.02], STEEL, [0, sy + d / 2 + 0.01, sz])             # elevation turret
    for z in (sz - 0.08, sz + 0.08):
        m += shape("Box", [0.03, 0.04, 0.02], STEEL, [0, 0.04, z])                            # rings
    m += shape("Cylinder", [bell * 0.8, 0.004, bell * 0.8], "#3E6A8CFF", [0, sy + 0.004, sz + sl / 2 + 0.071], [90, 0, 0])  # lens
    if look.get("brake"):
        m += shape("Cylinder", [0.034, 0.06, 0.034], STEEL, [0, 0.008, start + L + 0.03], [90, 0, 0])
        return m, [0, 0.008, start + L + 0.06]
    return m, [0, 0.008, start + L]

def curve(pairs): return {"keys": [{"time": t, "value": v} for t, v in pairs]}
for gid, g in GUNS.items():
    fly = {"name": "FlyBy_" + gid,
           "components": [{"$type": "FlyByToTarget", "flyTime": 0.5, "camPoint": "#CamPoint", "visual": "#Bullet",
                           "fovs": g["fovs"],
                           "flyProgress": curve([(0, 0), (0.35, 0.6), (0.8, 0.93), (1, 1)]),
                           "fovProgress": curve([(0, 0), (0.7, 0.85), (1, 1)]),
                           "timeScale": curve([(0, g["ts"]), (0.85, g["ts"]), (1, 0.5)]),
                           "endFlyFxDelay": 0.02}],
           "children": [{"name": "CamPoint", "transform": {"position": [0.05, 0.04, -0.35]}},
                        {"name": "Bullet", "children": shape("Capsule", [0.03, 0.09, 0.03], "#D9B25FFF", [0, 0, 0], [90, 0, 0])}]}
    if PARTICLES: fly["components"][0]["endFlyFx"] = "@FlyBy/impact"
    write(f"Resources/FlyBy/{gid}.json", fly, f"Bullet camera of the {gid}: half a second of real time in slow motion.")
    gun_comps = [{"$type": "WeaponGun", "camAttach": "#CamAttach", "cfg": g["cfg"], "muzzleTransform": "#Muzzle",
                  "traceLayers": ["Animal", "Terrain", "Obstacle", "Vegetation"], "flyByPrefab": f"@FlyBy/{gid}", "missFx": "@FlyBy/impact",
                  "maxAimAngle": g["aim"]}]
    if AUDIO: gun_comps[0]["shotSound"] = f"@Guns/{gid}_shot"
    model, tip = gun_model(gid, g)
    muzzle = {"name": "Muzzle", "transform": {"position": r3([MODEL_POS[0], MODEL_POS[1] + tip[1], MODEL_POS[2] + tip[2]])}}
    if PARTICLES: muzzle["components"] = [MUZZLE]
    write(f"Resources/Guns/{gid}.json",
          {"name": gid, "layer": "Gun", "components": gun_comps,
           "children": [{"name": "CamAttach", "transform": {"position": CAM_ATTACH}}, muzzle]
                       + ([{"name": "Model", "layer": "Gun", "transform": {"position": MODEL_POS}, "children": model}] if SHAPES else [])},
          f"Gun {gid}: damage {g['cfg']['damage']}, zoom to {g['cfg']['zoomFov']} degrees.")

write("Resources/Turrets/stand.json",
      {"name": "Turret", "layer": "Player",
       "components": [{"$type": "WeaponTurret", "vertRotTransform": "#Hor/Vert", "horRotTransform": "#Hor",
                       "weaponAttach": "#Hor/Vert/Attach", "rotationSpeed": [90, 60],
                       "vertLimits": [-20, 25], "horLimits": [-50, 50]}],
       "children": shape("Box", [2.0, 0.15, 2.0], "#6E5238FF", [0, -0.9, 0])
                   + shape("Box", [0.15, 1.8, 0.15], "#5A4330FF", [-0.9, -1.8, -0.9]) + shape("Box", [0.15, 1.8, 0.15], "#5A4330FF", [0.9, -1.8, -0.9])
                   + shape("Box", [0.15, 1.8, 0.15], "#5A4330FF", [-0.9, -1.8, 0.9]) + shape("Box", [0.15, 1.8, 0.15], "#5A4330FF", [0.9, -1.8, 0.9])
                   + [{"name": "Hor", "children": [{"name": "Vert", "children": [{"name": "Attach", "transform": {"position": [0, 0, 0]}}]}]}]},
      "The hunter's raised stand: yaw and pitch within limits set by each hunt.")

# ---- hunts ------------------------------------------------------------------------------------
CAMPAIGNS = {
 "savanna_1": dict(n=6, prey=["gazelle", "zebra"], danger=["boar"]),
 "forest_1": dict(n=6, prey=["deer"], danger=["boar", "wolf"]),
 "mountains_1": dict(n=7, prey=["goat", "deer"], danger=["bear"]),
 "tundra_1": dict(n=8, prey=["caribou"], danger=["wolf", "bear"]),
}
HIT_PLAN = ["Any", "Any", "Head", "Any", "Body", "Neck", "Head", "Head"]

def hunt(path, header, prey, extra, count, hit, dist, spread, esc_dist, limits, seed, aware_boost=0, danger_hit_only=False, danger=()):
    rnd = random.Random(seed)
    objs, points = [], []
    animals = []
    # escape points left and right, far beyond the group
    points.append({"name": "EscapeL", "components": [{"$type": "ExitPoint"}], "transform": {"position": r3([-esc_dist * 0.7, 0, dist + esc_dist * 0.7])}})
    points.append({"name": "EscapeR", "components": [{"$type": "ExitPoint"}], "transform": {"position": r3([esc_dist * 0.7, 0, dist + esc_dist * 0.7])}})
    total = count + extra
    for i in range(total):
        kind = prey[0] if i < count else prey[(i - count) % len(prey)] if len(prey) > 1 else prey[0]
        if i >= count and len(prey) > 1: kind = prey[1 + (i - count) % (len(prey) - 1)] if i % 2 else prey[0]
        ang = math.radians(rnd.uniform(-spread, spread))
        d = dist * rnd.uniform(0.85, 1.2)
        pos = [math.sin(ang) * d, 0, math.cos(ang) * d]
        name = f"{ANIMALS[kind]['kind']}{i + 1}"
        s = {"move": {"target": "#Points/" + ("EscapeL" if pos[0] < 0 else "EscapeR")}}
        if i % 2 == 1:
            wp = [pos[0] + rnd.uniform(-6, 6), 0, pos[2] + rnd.uniform(3, 8)]
            pname = f"Walk{i + 1}"
            points.append({"name": pname, "components": [{"$type": "SpawnPoint"}], "transform": {"position": r3(wp)}})
            s["walk"] = {"target": "#Points/" + pname}
        if aware_boost: s["shotsForAware"] = 1
        animals.append({"template": f"@Animals/{kind}", "name": name,
                        "transform": {"position": r3(pos), "rotation": [0, round(rnd.uniform(0, 360)), 0]},
                        "set": {"HuntTarget": s}})
    for j, dk in enumerate(danger):
        ang = math.radians(rnd.uniform(-spread * 0.6, spread * 0.6))
        d = dist * 0.8
        animals.append({"template": f"@Animals/{dk}", "name": f"{ANIMALS[dk]['kind']}{total + j + 1}",
                        "transform": {"position": r3([math.sin(ang) * d, 0, math.cos(ang) * d]), "rotation": [0, 180, 0]}})
    objs.append({"name": "Points", "children": points})
    objs.extend(animals)
    objs.append({"template": "@Turrets/stand", "name": "Turret", "transform": {"position": [0, 2.6, 0]},
                 "set": {"WeaponTurret": {"horLimits": limits[0], "vertLimits": limits[1]}}})
    setup = {"$type": "HuntSetup", "gunId": "shotgun", "hitType": hit, "targetsType": ANIMALS[prey[0]]["kind"], "targetsCount": count}
    write(path, {"name": "Hunt", "components": [setup], "children": objs}, header)

for scene, c in CAMPAIGNS.items():
    ci = list(CAMPAIGNS).index(scene)
    for i in range(c["n"]):
        f = i / max(1, c["n"] - 1)                       # 0 at the first hunt, 1 at the last
        count = 1 + (i + ci) // 3
        hit = HIT_PLAN[i]
        dist = round(26 + 8 * ci + 20 * f)
        esc = round(150 - 40 * f - 8 * ci)
        spread = round(22 + 10 * f)
        hl = round(spread + 18)
        extra = 1 + i // 2
        danger = c["danger"][: (1 if i >= 2 else 0) + (1 if i >= 5 else 0)]
        hunt(f"Resources/Hunts/{scene}/hunt_{i + 1}.json",
             f"{scene} mission {i + 1}: {count} {ANIMALS[c['prey'][0]]['kind']} ({hit}) at about {dist} m; escape {esc} m away.",
             c["prey"], extra, count, hit, dist, spread, esc, ([-hl, hl], [-12, 18]), seed=ci * 100 + i,
             danger=danger)

hunt("Resources/Hunts/Bonus/hunt_1.json", "Bonus hunt on the savanna: a big herd, five zebras, any shot.",
     ["zebra", "gazelle"], 6, 5, "Any", 40, 35, 140, ([-60, 60], [-12, 18]), seed=999)

# ---- scenes -----------------------------------------------------------------------------------
def part(shape_, size, off, color): return {"shape": shape_, "size": size, "offset": off, "color": color}
def PATCH(c, n, w=1): return {"name": n, "weight": w, "minScale": 0.6, "maxScale": 2.4, "colorVariation": 0.2, "parts": [part("Sphere", [4, 0.12, 4], [0, 0, 0], c)]}
def ROCK(c): return {"name": "Rock", "minScale": 0.5, "maxScale": 2.4, "colorVariation": 0.2, "parts": [part("Sphere", [1.6, 0.9, 1.2], [0, 0.2, 0], c)]}
def TUFT(c, n="Tuft", w=1): return {"name": n, "weight": w, "minScale": 0.6, "maxScale": 1.3, "colorVariation": 0.3, "parts": [part("Cone", [0.5, 0.7, 0.5], [0, 0.3, 0], c)]}
ACACIA = {"name": "Acacia", "minScale": 0.8, "maxScale": 1.4, "colorVariation": 0.25, "parts": [
    part("Cylinder", [0.35, 3.2, 0.35], [0, 1.6, 0], "#5C4630FF"), part("Sphere", [6, 1.2, 6], [0, 3.6, 0], "#6E8B3DFF")]}
BAOBAB = {"name": "Baobab", "weight": 0.3, "minScale": 0.9, "maxScale": 1.3, "colorVariation": 0.2, "parts": [
    part("Cylinder", [1.4, 4, 1.4], [0, 2, 0], "#7A6450FF"), part("Sphere", [4, 1.5, 4], [0, 4.5, 0], "#7D9446FF")]}
PINE = {"name": "Pine", "weight": 3, "minScale": 0.8, "maxScale": 1.5, "colorVariation": 0.3, "parts": [
    part("Cylinder", [0.45, 3, 0.45], [0, 1.5, 0], "#5C4029FF"), part("Cone", [3.4, 5, 3.4], [0, 4.5, 0], "#295C2EFF"), part("Cone", [2.4, 3.6, 2.4], [0, 7, 0], "#2E6634FF")]}
OAK = {"name": "Oak", "weight": 1, "minScale": 0.8, "maxScale": 1.3, "colorVariation": 0.25, "parts": [
    part("Cylinder", [0.5, 3.5, 0.5], [0, 1.75, 0], "#5A4330FF"), part("Sphere", [4.5, 4, 4.5], [0, 5, 0], "#4F7A2EFF")]}
FIR = {"name": "Fir", "weight": 2, "minScale": 0.7, "maxScale": 1.4, "colorVariation": 0.25, "parts": [
    part("Cylinder", [0.35, 2, 0.35], [0, 1, 0], "#4A3626FF"), part("Cone", [2.6, 6, 2.6], [0, 4.5, 0], "#24472CFF")]}
SNOWFIR = {"name": "SnowFir", "weight": 1, "minScale": 0.7, "maxScale": 1.2, "colorVariation": 0.15, "parts": [
    part("Cylinder", [0.3, 1.6, 0.3], [0, 0.8, 0], "#4A3626FF"), part("Cone", [2.2, 4.5, 2.2], [0, 3.4, 0], "#3C5A46FF"), part("Cone", [1.2, 1.6, 1.2], [0, 5.4, 0], "#F1F4F6FF")]}
SHRUB = {"name": "Shrub", "weight": 2, "minScale": 0.5, "maxScale": 1.1, "colorVariation": 0.3, "parts": [part("Sphere", [1.6, 0.8, 1.6], [0, 0.3, 0], "#6B6F52FF")]}

# Light model of the renderer: colour = albedo * (ambient + sun * cos). Ambient and sun are balanced so sunlit
# flat ground shows about its albedo and faces turned from the sun about a third of it; fog is light enough
# that animals at 60-120 m stand out, and its colour is the sky's horizon so the far terrain melts into it.
REGIONS = {
 "savanna_1": dict(seed=11, height=10, freq=0.012, ambient_ground="#4A4232FF", fog="#D8D6C8FF", sky="#5A8CCBFF", sun="#FFE6BFFF", sun_i=0.9,
                   ambient="#6C7482FF", patches=["#B5A56EFF", "#686C3CFF"], trees=70, rocks=40, grass=900, tufts=["#B3A06AFF", "#77803FFF"], rock="#8C7E6AFF",
                   kinds=[ACACIA, BAOBAB], light=[38, 35, 0], fogDensity=0.0032,
                   terrain={"grassColor": "#A2935CFF", "dryGrassColor": "#7E8249FF", "rockColor": "#8A7458FF", "snowHeight": 1000}),
 "forest_1": dict(seed=23, height=16, freq=0.015, ambient_ground="#3A3A2CFF", fog="#B4C2BCFF", sky="#6496C4FF", sun="#FFF2D6FF", sun_i=0.85,
                  ambient="#66746CFF", patches=["#3C5A2CFF", "#6A5838FF"], trees=340, clear=64, rocks=60, grass=900, tufts=["#54783AFF", "#7D7A45FF"], rock="#6E6E66FF",
                  kinds=[PINE, OAK], light=[50, -40, 0], fogDensity=0.0042,
                  terrain={"grassColor": "#50703AFF", "dryGrassColor": "#70693FFF", "rockColor": "#625E54FF", "snowHeight": 1000}),
 "mountains_1": dict(seed=37, height=45, freq=0.01, ambient_ground="#403C36FF", fog="#C4D0DCFF", sky="#4A82C4FF", sun="#FFF7EAFF", sun_i=0.95,
                     ambient="#667082FF", patches=["#8A8478FF", "#52703AFF"], trees=120, rocks=160, grass=600, tufts=["#6E8048FF", "#8E8656FF"], rock="#7C7567FF",
                     kinds=[FIR, SNOWFIR], light=[38, 60, 0], fogDensity=0.003,
                     terrain={"grassColor": "#667A46FF", "dryGrassColor": "#8A8458FF", "rockColor": "#7A7468FF", "snowHeight": 20, "rockSlope": 26, "blend": 5}),
 "tundra_1": dict(seed=41, height=24, freq=0.009, ambient_ground="#44484CFF", fog="#D2DAE0FF", sky="#7FA4C8FF", sun="#FFEBD2FF", sun_i=0.95,
                  ambient="#737E8CFF", patches=["#F4F7FAFF", "#72704EFF"], patch_weight=3, trees=50, rocks=80, grass=700, tufts=["#8E8A62FF", "#A8A48AFF"], rock="#7E848AFF",
                  kinds=[SHRUB, SNOWFIR], light=[26, -50, 0], fogDensity=0.0038,
                  terrain={"grassColor": "#7F8670FF", "dryGrassColor": "#9A9176FF", "rockColor": "#80868CFF", "snowColor": "#E4EAEFFF",
                           "snowHeight": 12.4, "blend": 3}),
}
# The terrains' flattened hunting ground lies at the noise height of its centre; these offsets (measured with
# Terrain.SampleHeight, checked by HuntContentTests) bring it to y = 0, where the hunts place their animals.
TERRAIN_Y = {"savanna_1": -5.299, "forest_1": -8.36, "mountains_1": -15.196, "tundra_1": -11.06}
for scene, r in REGIONS.items():
    objs = [
        {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 2.8, -0.2]},
         "components": [{"$type": "Camera", "fieldOfView": 50, "nearClipPlane": 0.1, "farClipPlane": 600, "backgroundColor": r["sky"]}]},
        {"name": "Terrain", "layer": "Terrain", "transform": {"position": [-200, TERRAIN_Y.get(scene, 0), -100]},
         "components": [{"$type": "Terrain", "size": [400, r["height"], 400], "resolution": 129, "seed": r["seed"],
                         "frequency": r["freq"], "flatCenter": [200, 150], "flatRadius": 120, "flatFalloff": 60, "flatStrength": 1},
                        {"$type": "TerrainCollider"}]},
        {"name": "MissionController", "components": [{"$type": "MissionController"}]},
    ]
    if ENV:
        objs[1]["components"].append({"$type": "TerrainRenderer", **r["terrain"]})
        objs.append({"name": "Sun", "transform": {"rotation": r["light"]},
                     "components": [{"$type": "Light", "type": "Directional", "color": r["sun"], "intensity": r["sun_i"]}]})
        objs.append({"name": "Atmosphere", "components": [{"$type": "RenderSettings", "fogColor": r["fog"], "fogDensity": r["fogDensity"],
                     "skyTopColor": r["sky"], "skyHorizonColor": r["fog"], "ambientSkyColor": r["ambient"], "ambientGroundColor": r["ambient_ground"]}]})
        objs.append({"name": "Trees", "transform": {"position": [0, 0, 80]},
                     "components": [{"$type": "Scatter", "seed": r["seed"], "count": r["trees"], "area": [380, 360], "clearRadius": r.get("clear", 75), "kinds": r["kinds"]}]})
        # Rocks keep clear of the stand and of the ground in front of it, where they'd hide the animals.
        objs.append({"name": "Rocks", "transform": {"position": [0, 0, 60]},
                     "components": [{"$type": "Scatter", "seed": r["seed"] + 1, "count": r["rocks"], "area": [380, 380], "clearRadius": 95, "kinds": [ROCK(r["rock"])]}]})
        objs.append({"name": "Grass", "transform": {"position": [0, 0, 60]},
                     "components": [{"$type": "Scatter", "seed": r["seed"] + 2, "count": r["grass"], "area": [220, 200], "clearRadius": 4, "kinds": [TUFT(r["tufts"][0]), TUFT(r["tufts"][1], "Tuft2", 0.7)]}]})
        # Flat patches of another ground colour, kept to the level hunting ground (on slopes they'd cut into the hill).
        objs.append({"name": "Patches", "transform": {"position": [0, 0, 55]},
                     "components": [{"$type": "Scatter", "seed": r["seed"] + 3, "count": 200, "area": [190, 165], "clearRadius": 3,
                                     "kinds": [PATCH(r["patches"][0], "Patch", r.get("patch_weight", 1)), PATCH(r["patches"][1], "Patch2")]}]})
    write(f"Scenes/{scene}.json", {"name": scene, "objects": objs}, f"Hunt scene of the {scene} campaign: terrain, light and fog of its region, and the mission controller.")

    if scene == "savanna_1":
        test = [o for o in objs] + [{"name": "HuntTestDriver", "components": [
            {"$type": "HuntTestDriver", "missionName": "Hunts/savanna_1/hunt_1", "catalogue": "Missions/Missions", "playsAs": "savanna_1",
             "defaultScene": "savanna_1", "scopeSprite": "@Guns/scope",
             "hintText": "Drag to aim \u00b7 Right button: zoom \u00b7 Left button: shoot", "countsFormat": "Kills {0}   Hits {1}",
             "huntLabelFormat": "{0} \u00b7 hunt {1} of {2}", "otherHuntLabel": "Bonus hunt",
             "winTitle": "Mission complete", "loseTitle": "Mission failed",
             "escapeText": "The animals got away.", "deathText": "You were attacked.",
             "nextPrompt": "Press R or click to play the next hunt", "retryPrompt": "Press R or click to play the same hunt"}]}]
        write("Scenes/hunt_test.json", {"name": "hunt_test", "objects": test},
              "Hunts to play in the window: drag to turn, right button to zoom, left click to shoot; R plays on.")
