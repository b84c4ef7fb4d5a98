#!/usr/bin/env python3
"""Lays out the starter content: materials, the idle and run clips, the player and HUD templates, the boot scene and
the first levels. Run from the repository root: python3 tools/levelgen/levelgen.py content (it overwrites those files;
hand edits to them belong in this script, or stop using it for the files you edit by hand)."""
import json, math, os, sys

ROOT = sys.argv[1] if len(sys.argv) > 1 else "content"

def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")

def asset(path): return {"asset": path}
def ref(path, component=None):
    r = {"path": path}
    if component: r["component"] = component
    return r

def r3(v): return [round(x, 4) for x in v]

# ---------------------------------------------------------------- materials
MATERIALS = {
    "Ground": [0.36, 0.38, 0.45], "GroundStripe": [0.95, 0.95, 0.95], "Wall": [0.93, 0.42, 0.22],
    "Grass": [0.42, 0.72, 0.35], "GrassDark": [0.32, 0.6, 0.3], "Trunk": [0.45, 0.3, 0.18],
    "Leaves": [0.22, 0.58, 0.3], "LeavesLight": [0.4, 0.72, 0.32], "Rock": [0.6, 0.6, 0.64],
    "Skin": [0.96, 0.76, 0.6], "Shirt": [0.18, 0.45, 0.95], "Pants": [0.15, 0.18, 0.3],
    "Shoes": [0.95, 0.95, 0.95], "Hair": [0.25, 0.16, 0.1], "StartPad": [0.35, 0.55, 0.75],
    "FinishLight": [0.98, 0.98, 0.98], "FinishDark": [0.1, 0.1, 0.12], "Flag": [0.98, 0.8, 0.15],
    "Shield": [0.45, 0.85, 1.0, 0.35], "Water": [0.25, 0.55, 0.9], "Sand": [0.93, 0.84, 0.62],
}
for name, c in MATERIALS.items():
    colour = c if len(c) == 4 else c + [1.0]
    write(f"materials/{name}.asset.json", {"$type": "MaterialAsset", "Name": name, "Colour": colour})
def mat(name): return asset(f"materials/{name}.asset.json")

# ---------------------------------------------------------------- clips
def track(bone, times, eulers, positions=None):
    t = {"Bone": bone, "Times": times, "Rotations": [r3(e) for e in eulers]}
    if positions is not None: t["Positions"] = [r3(p) for p in positions]
    return t

def run_clip():
    length, n = 0.5, 8
    times = [round(length * i / n, 4) for i in range(n + 1)]
    ph = [2 * math.pi * i / n for i in range(n + 1)]
    s = [math.sin(p) for p in ph]
    c = [math.cos(p) for p in ph]
    def leg(sign):
        upper = [(-42 * sign * si, 0, 0) for si in s]
        # The knee folds most while the leg swings back and comes through.
        lower = [(18 + 55 * max(0.0, sign * ci) + 15 * max(0.0, -sign * si), 0, 0) for si, ci in zip(s, c)]
        foot = [(-10 + 20 * sign * si, 0, 0) for si in s]
        return upper, lower, foot
    lu, ll, lf = leg(1)
    ru, rl, rf = leg(-1)
    tracks = [
        track("Hips", times, [(8, 8 * si, 0) for si in s], [(0, 1.0 + 0.06 * abs(ci), 0) for ci in c]),
        track("Spine", times, [(6, -5 * si, 0) for si in s]),
        track("Chest", times, [(4, -6 * si, 0) for si in s]),
        track("Head", times, [(-10, 3 * si, 0) for si in s]),
        track("LeftUpperLeg", times, lu), track("LeftLowerLeg", times, ll), track("LeftFoot", times, lf),
        track("RightUpperLeg", times, ru), track("RightLowerLeg", times, rl), track("RightFoot", times, rf),
        track("LeftUpperArm", times, [(45 * si, 0, -10) for si in s]),
        track("RightUpperArm", times, [(-45 * si, 0, 10) for si in s]),
        track("LeftLowerArm", times, [(-75 - 15 * si, 0, 0) for si in s]),
        track("RightLowerArm", times, [(-75 + 15 * si, 0, 0) for si in s]),
    ]
    return {"$type": "MotionClip", "Name": "Run", "Length": length, "FrameRate": 30, "Loop": True, "Tracks": tracks}

def idle_clip():
    length, n = 2.4, 6
    times = [round(length * i / n, 4) for i in range(n + 1)]
    b = [math.sin(2 * math.pi * i / n) for i in range(n + 1)]
    tracks = [
        track("Hips", times, [(0, 0, 0)] * (n + 1), [(0, 1.0 - 0.01 * (1 + bi), 0) for bi in b]),
        track("Spine", times, [(1 + 1.5 * bi, 0, 0) for bi in b]),
        track("Chest", times, [(1 + 1.5 * bi, 0, 0) for bi in b]),
        track("Head", times, [(2, 6 * bi, 0) for bi in b]),
        track("LeftUpperArm", times, [(0, 0, -6 - 2 * bi) for bi in b]),
        track("RightUpperArm", times, [(0, 0, 6 + 2 * bi) for bi in b]),
        track("LeftLowerArm", times, [(-12, 0, 0)] * (n + 1)),
        track("RightLowerArm", times, [(-12, 0, 0)] * (n + 1)),
        track("LeftUpperLeg", times, [(0, 0, 0)] * (n + 1)),
        track("RightUpperLeg", times, [(0, 0, 0)] * (n + 1)),
    ]
    return {"$type": "MotionClip", "Name": "Idle", "Length": length, "FrameRate": 30, "Loop": True, "Tracks": tracks}

write("clips/Run.asset.json", run_clip())
write("clips/Idle.asset.json", idle_clip())

# ---------------------------------------------------------------- scene object helpers
def obj(name, pos=(0, 0, 0), rot=None, scale=None, components=(), children=(), tag=None, layer=None, active=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if layer is not None: o["layer"] = layer
    if active is not None: o["active"] = active
    t = {"position": r3(pos)}
    if rot is not None: t["rotation"] = r3(rot)
    if scale is not None: t["scale"] = r3(scale)
    o["transform"] = t
    if components: o["components"] = list(components)
    if children: o["children"] = list(children)
    return o

def comp(type_, **settings):
    c = {"type": type_}
    if settings: c["settings"] = settings
    return c

def shape(name, kind, material, pos=(0, 0, 0), scale=(1, 1, 1), rot=None, shadows=True, **extra):
    return obj(name, pos, rot, scale, components=[comp("ModelRenderer", Shape=kind, SharedMaterial=mat(material), CastsShadows=shadows)], **extra)

# ---------------------------------------------------------------- the player
def limb(name, length, radius, material, children=(), pos=(0, 0, 0)):
    """A bone with a capsule hanging down from it, `length` long."""
    mesh = shape(name + "Mesh", "Capsule", material, pos=(0, -length / 2, 0), scale=(radius * 2, length / 2, radius * 2))
    return obj(name, pos, children=[mesh] + list(children))

def humanoid():
    head = obj("Head", (0, 0.1, 0), children=[
        shape("HeadMesh", "Sphere", "Skin", pos=(0, 0.14, 0), scale=(0.3, 0.32, 0.3)),
        shape("HairMesh", "Sphere", "Hair", pos=(0, 0.2, -0.02), scale=(0.31, 0.24, 0.31)),
        shape("NoseMesh", "Sphere", "Skin", pos=(0, 0.12, 0.15), scale=(0.06, 0.07, 0.06)),
    ])
    neck = obj("Neck", (0, 0.28, 0), children=[shape("NeckMesh", "Cylinder", "Skin", pos=(0, 0.04, 0), scale=(0.11, 0.06, 0.11)), head])
    def arm(side):
        x = -1 if side == "Left" else 1
        hand = obj(f"{side}Hand", (0, -0.27, 0), children=[shape(f"{side}HandMesh", "Sphere", "Skin", pos=(0, -0.05, 0), scale=(0.1, 0.12, 0.1))])
        lower = limb(f"{side}LowerArm", 0.27, 0.05, "Skin", children=[hand], pos=(0, -0.28, 0))
        upper = limb(f"{side}UpperArm", 0.28, 0.065, "Shirt", children=[lower], pos=(x * 0.06, 0, 0))
        return obj(f"{side}Shoulder", (x * 0.17, 0.22, 0), children=[upper])
    chest = obj("Chest", (0, 0.2, 0), children=[
        shape("ChestMesh", "Capsule", "Shirt", pos=(0, 0.12, 0), scale=(0.38, 0.2, 0.24)), neck, arm("Left"), arm("Right")])
    spine = obj("Spine", (0, 0.1, 0), children=[shape("BellyMesh", "Capsule", "Shirt", pos=(0, 0.06, 0), scale=(0.32, 0.14, 0.22)), chest])
    def leg(side):
        x = -1 if side == "Left" else 1
        foot = obj(f"{side}Foot", (0, -0.44, 0), children=[shape(f"{side}FootMesh", "Cube", "Shoes", pos=(0, -0.04, 0.06), scale=(0.12, 0.08, 0.26))])
        lower = limb(f"{side}LowerLeg", 0.44, 0.065, "Pants", children=[foot], pos=(0, -0.44, 0))
        return limb(f"{side}UpperLeg", 0.44, 0.085, "Pants", children=[lower], pos=(x * 0.11, -0.02, 0))
    hips = obj("Hips", (0, 1.0, 0), children=[shape("HipsMesh", "Capsule", "Pants", pos=(0, 0, 0), scale=(0.32, 0.1, 0.22)), spine, leg("Left"), leg("Right")])
    return hips

BONES = ["Hips", "Spine", "Chest", "Neck", "Head", "LeftShoulder", "RightShoulder", "LeftUpperArm", "RightUpperArm",
         "LeftLowerArm", "RightLowerArm", "LeftHand", "RightHand", "LeftUpperLeg", "RightUpperLeg", "LeftLowerLeg",
         "RightLowerLeg", "LeftFoot", "RightFoot"]

def player_template():
    gauge = obj("StrengthCanvas", (0, 2.55, 0), scale=(0.01, 0.01, 0.01), components=[
        comp("UiCanvas", Mode="World", WorldSize=[160, 60]),
        comp("UIFacingCamera"),
    ], children=[
        obj("GaugeBox", components=[comp("UiRect", Size=[160, 60])], children=[
            obj("GaugeBack", (0, -12, 0), components=[comp("UiRect", Size=[150, 18]), comp("UiImage", Colour=[0.1, 0.1, 0.15, 0.8])]),
            obj("GaugeFill", (0, -12, 0), components=[comp("UiRect", Size=[146, 14]), comp("UiImage", Colour=[0.35, 0.95, 0.4, 1], Fill="Horizontal", _fillAmount=0)]),
            obj("GaugeWord", (0, 14, 0), components=[comp("UiRect", Size=[160, 30]), comp("UiLabel", _text="WEAK", FontSize=26, Bold=True)]),
        ]),
    ])
    shield = obj("ShieldBubble", (0, 1.0, 0), active=False, children=[
        obj("ShieldBody", children=[
            shape("ShieldShell", "Sphere", "Shield", scale=(2.2, 2.4, 2.2), shadows=False),
            shape("ShieldRing", "Cylinder", "Flag", pos=(0, 0, 0), scale=(2.4, 0.03, 2.4), shadows=False),
        ]),
    ])
    visual = obj("Visual", children=[humanoid()], components=[
        comp("BoneAnimator", _boneMap=[{"Bone": b, "ObjectName": b} for b in BONES]),
        comp("FAnimator"),
    ])
    root = obj("Player", (0, 0, 0), layer=7, tag="Player", components=[
        comp("RigidBody", _mass=1, _constraints="FreezeRotation"),
        comp("CapsuleCollider", _radius=0.4, _height=2.0, _center=[0, 1, 0]),
        comp("RunnerCharacterControl", rotationGroup=ref("Player/Visual"), sideObstacleMask=1),
        comp("StrengthUI", _WorldCanvas=ref("Player/StrengthCanvas", "UiCanvas"), _StrengthUiBox=ref("Player/StrengthCanvas/GaugeBox"),
             _StrengthFillImg=ref("Player/StrengthCanvas/GaugeBox/GaugeFill", "UiImage"), _StrenghtStateTMP=ref("Player/StrengthCanvas/GaugeBox/GaugeWord", "UiLabel")),
        comp("Shield", _ShieldBox=ref("Player/ShieldBubble"), _ShieldBodyTr=ref("Player/ShieldBubble/ShieldBody"), _ShouldRotate=True, _RotationSpeed=120, _ShieldActivationTime=5),
        comp("CharacterAnimationControl", idleClip=asset("clips/Idle.asset.json"), runClip=asset("clips/Run.asset.json"),
             _LowPowerClip=asset("clips/Run.asset.json"), _MidPowerClip=asset("clips/Run.asset.json"), _HighPowerClip=asset("clips/Run.asset.json")),
    ], children=[visual, gauge, shield])
    return root

write("templates/Player.template.json", {"root": player_template()})

# ---------------------------------------------------------------- the HUD
def ui(name, pos=(0, 0), size=(100, 100), components=(), children=(), anchor=None, active=None, scale=None, rot=None):
    rect = {"Size": list(size)}
    if anchor is not None:
        rect["AnchorLow"] = list(anchor)
        rect["AnchorHigh"] = list(anchor)
        # Files hold local positions; at the 1080×1920 reference the anchor sits this far from the centre.
        pos = (pos[0] + (anchor[0] - 0.5) * 1080, pos[1] + (anchor[1] - 0.5) * 1920)
    return obj(name, (pos[0], pos[1], 0), rot=rot, scale=scale, active=active, components=[comp("UiRect", **rect)] + list(components), children=children)

def image(colour, fill=None, amount=None):
    s = {"Colour": colour}
    if fill: s["Fill"] = fill
    if amount is not None: s["_fillAmount"] = amount
    return comp("UiImage", **s)

def label(text, size=48, colour=(1, 1, 1, 1), bold=True):
    return comp("UiLabel", _text=text, FontSize=size, Colour=list(colour), Bold=bold)

def particles(name, colour_a, colour_b, burst=30, speed=(3, 7), size=(0.2, 0.5), life=(0.4, 0.9), gravity=4.0, shape_="Sphere", radius=0.4, looping=False, rate=0.0, pos=(0, -100, 0), play=False, active=None):
    return obj(name, pos, active=active, components=[comp("ParticleEffect", PlayOnEnable=play, Looping=looping, Duration=1.0,
        StartLifetime={"Min": life[0], "Max": life[1]}, StartSpeed={"Min": speed[0], "Max": speed[1]}, StartSize={"Min": size[0], "Max": size[1]},
        StartColour=list(colour_a), StartColourOther=list(colour_b), Gravity=gravity, EmissionRate=rate,
        Bursts=[{"Time": 0, "Count": burst}] if burst else [], Shape=shape_, ShapeRadius=radius, SizeAtDeath=0.2,
        ColourAtDeath=[1, 1, 1, 0.2], MaxParticles=200)])

def hud_template():
    gold = (1.0, 0.82, 0.2, 1)
    panel = (0.05, 0.07, 0.12, 0.55)
    children = [
        ui("LevelBox", (0, -120), (420, 110), [image(list(panel))], [ui("LevelText", (0, 0), (420, 110), [label("LEVEL 1", 60)])], anchor=(0.5, 1)),
        ui("CoinBox", (-180, -120), (280, 100), [image(list(panel))], [
            ui("CoinIcon", (-90, 0), (70, 70), [image(list(gold))]),
            ui("CoinText", (40, 0), (160, 90), [label("10", 56, gold)]),
        ], anchor=(1, 1)),
        ui("EnemyName", (180, -120), (300, 80), [label("", 40, (1, 0.6, 0.55, 1))], anchor=(0, 1), active=True),
        ui("StatusBox", (0, 250), (900, 160), [image([0.05, 0.07, 0.12, 0.7])], [ui("StatusText", (0, 0), (900, 160), [label("", 80, gold)])], active=False),
        ui("RestartButton", (0, -620), (520, 150), [image([0.9, 0.3, 0.25, 1]), comp("UiButton")], [ui("RestartText", (0, 0), (520, 150), [label("RESTART", 64)])], active=False),
        ui("ContinueButton", (0, -620), (520, 150), [image([0.25, 0.75, 0.35, 1]), comp("UiButton")], [ui("ContinueText", (0, 0), (520, 150), [label("CONTINUE", 64)])], active=False),
        ui("FightBars", (0, -280), (900, 120), [], [
            ui("PlayerBarBack", (-230, 0), (400, 40), [image([0.1, 0.1, 0.15, 0.8])]),
            ui("PlayerBar", (-230, 0), (392, 32), [image([0.3, 0.9, 0.4, 1], "Horizontal", 0)]),
            ui("EnemyBarBack", (230, 0), (400, 40), [image([0.1, 0.1, 0.15, 0.8])]),
            ui("EnemyBar", (230, 0), (392, 32), [image([0.95, 0.3, 0.3, 1], "Horizontal", 1)]),
        ], anchor=(0.5, 1)),
        ui("ShieldBox", (110, -300), (150, 150), [image([0.05, 0.07, 0.12, 0.55])], [
            ui("ShieldFill", (0, 0), (130, 130), [image([0.45, 0.85, 1.0, 0.9], "Radial", 0)]),
            ui("BadgeNormal", (0, 0), (80, 80), [image([0.9, 0.9, 0.95, 1])]),
            ui("ShieldWord", (0, -100), (200, 40), [label("SHIELD", 30, (0.8, 0.9, 1, 1))]),
            ui("BadgeRush", (0, 0), (90, 90), [image(list(gold))], active=False),
        ], anchor=(0, 1)),
        ui("TapTapBox", (0, 380), (600, 300), [], [
            ui("TapText", (0, 90), (600, 100), [label("TAP TAP!", 90, gold)]),
            ui("Finger", (0, -60), (120, 120), [image([1, 1, 1, 0.95])]),
        ], anchor=(0.5, 0)),
        ui("SlideHint", (0, 420), (800, 300), [], [
            ui("SlideText", (0, 100), (800, 90), [label("HOLD AND DRAG TO STEER", 50)]),
            ui("Hand", (-200, -40), (110, 110), [image([1, 1, 1, 0.95])]),
        ], anchor=(0.5, 0)),
        ui("DebugHint", (0, 60), (1000, 50), [label("W: declare a win   L: declare a loss", 30, (1, 1, 1, 0.6), False)], anchor=(0.5, 0)),
    ]
    for i in range(5):
        children.append(ui(f"Response{i}", (0, 100), (500, 110), [label("", 72, gold)]))
    for i in range(6):
        children.append(ui(f"FlyingCoin{i}", (0, 0), (70, 70), [image(list(gold))], active=False))
    fx = [
        particles("CollectFx", (1, 0.9, 0.3, 1), (0.4, 1, 0.5, 1), burst=40),
        particles("ObstacleHitFx", (1, 0.4, 0.2, 1), (1, 0.9, 0.3, 1), burst=50, speed=(4, 9)),
        particles("FightHitFx", (1, 1, 1, 1), (1, 0.5, 0.2, 1), burst=40),
        particles("JumpLandingFx", (0.85, 0.8, 0.7, 1), (0.7, 0.7, 0.7, 1), burst=30, speed=(2, 4), gravity=1),
        particles("WallPunchFx", (0.93, 0.42, 0.22, 1), (0.9, 0.9, 0.9, 1), burst=60, speed=(4, 10)),
        particles("RunStateUpFx", (0.4, 0.8, 1, 1), (1, 1, 1, 1), burst=50, speed=(2, 5), gravity=-2),
        particles("TapTapFx", (1, 0.9, 0.3, 1), (1, 1, 1, 1), burst=0, rate=20, looping=True),
        particles("WinFx", (1, 0.85, 0.2, 1), (0.3, 0.8, 1, 1), burst=120, speed=(5, 12), play=True, active=False),
        particles("CoinBurst", (1, 0.85, 0.2, 1), (1, 1, 0.6, 1), burst=16, speed=(1, 3), play=True),
    ]
    hud = obj("HUD", components=[
        comp("UiCanvas", Mode="Screen"),
        comp("FXUIController",
             _StrBarObj=ref("HUD/FightBars"), _PlrHBarImg=ref("HUD/FightBars/PlayerBar", "UiImage"), _EnmHBarImg=ref("HUD/FightBars/EnemyBar", "UiImage"),
             _LevelBox=ref("HUD/LevelBox"), _LevelNoTMP=ref("HUD/LevelBox/LevelText", "UiLabel"), _EnemyNameTMP=ref("HUD/EnemyName", "UiLabel"),
             _LevelEndStatusGO=ref("HUD/StatusBox"), _LevelEndStatusTMP=ref("HUD/StatusBox/StatusText", "UiLabel"),
             _RestartButton=ref("HUD/RestartButton", "UiButton"), _ContinueButton=ref("HUD/ContinueButton", "UiButton"),
             _CoinCollectBox=ref("HUD/CoinBox"), _CoinCollectTMP=ref("HUD/CoinBox/CoinText", "UiLabel"), _CoinCollectImg=ref("HUD/CoinBox/CoinIcon", "UiImage"),
             _CoinCollectImgs=[ref(f"HUD/FlyingCoin{i}", "UiImage") for i in range(6)],
             _ResposeTMP=[ref(f"HUD/Response{i}", "UiLabel") for i in range(5)],
             _TapTapBoxObj=ref("HUD/TapTapBox"), _TapTapFingerImage=ref("HUD/TapTapBox/Finger", "UiImage"),
             _ShieldBox=ref("HUD/ShieldBox"), _ShieldFillImg=ref("HUD/ShieldBox/ShieldFill", "UiImage"),
             _RushBoxNormal=ref("HUD/ShieldBox/BadgeNormal"), _RushBoxRush=ref("HUD/ShieldBox/BadgeRush"),
             _SlideInstructionBox=ref("HUD/SlideHint"), _SlideHandRect=ref("HUD/SlideHint/Hand", "UiRect"),
             _CollectFx=ref("HUD/Effects/CollectFx", "ParticleEffect"), _ObstacleHitFx=ref("HUD/Effects/ObstacleHitFx", "ParticleEffect"),
             _FightHitFx=ref("HUD/Effects/FightHitFx", "ParticleEffect"), _JumpLandingFx=ref("HUD/Effects/JumpLandingFx", "ParticleEffect"),
             _WallPunchFx=ref("HUD/Effects/WallPunchFx", "ParticleEffect"), _RunStateUpFx=ref("HUD/Effects/RunStateUpFx", "ParticleEffect"),
             _TapTapFx=ref("HUD/Effects/TapTapFx", "ParticleEffect"), _WinFxObj=ref("HUD/Effects/WinFx"), _CoinCollectFxGO=ref("HUD/Effects/CoinBurst")),
        comp("FPSDisplay", display_Text=ref("HUD/FpsText", "UiLabel")),
        comp("DebugLevelEnd"),
    ], children=children + [ui("FpsText", (-120, 40), (220, 50), [label("", 28, (1, 1, 1, 0.5), False)], anchor=(1, 0)), obj("Effects", children=fx)])
    return hud

write("templates/Hud.template.json", {"root": hud_template()})

# ---------------------------------------------------------------- levels
import random

def solid(name, material, pos, scale, tag=None, renderer=True, shadows=False, layer=None):
    comps = [comp("BoxCollider")]
    if renderer: comps.insert(0, comp("ModelRenderer", Shape="Cube", SharedMaterial=mat(material), CastsShadows=shadows))
    return obj(name, pos, scale=scale, components=comps, tag=tag, layer=layer)

def tree(name, x, z, rng):
    h = rng.uniform(2.5, 4.5)
    crown = rng.choice(["Leaves", "LeavesLight"])
    kind = rng.random()
    leaves = (shape("Crown", "Cone", crown, pos=(0, h + 1.2, 0), scale=(2.4, 3.2, 2.4)) if kind < 0.5
              else shape("Crown", "Sphere", crown, pos=(0, h + 0.8, 0), scale=(2.6, 2.4, 2.6)))
    return obj(name, (x, 0, z), rot=(0, rng.uniform(0, 360), 0), children=[
        shape("Trunk", "Cylinder", "Trunk", pos=(0, h / 2, 0), scale=(0.4, h / 2, 0.4)), leaves])

def rock(name, x, z, rng):
    s = rng.uniform(0.6, 1.6)
    return shape(name, "Sphere", "Rock", pos=(x, s * 0.25, z), scale=(s * 1.3, s * 0.7, s), rot=(0, rng.uniform(0, 360), 0))

def level_scene(index, length, half_width, palette, seed, lean=0.0):
    rng = random.Random(seed)
    objs = []
    # Lets the level be opened on its own (--level N); with the boot scene's manager alive it removes itself.
    objs.append(obj("LevelManager", components=[comp("LevelManagerV2")]))
    objs.append(obj("Sun", rot=(50, -35 + lean, 0), components=[comp("SceneLighting", SunColour=[1, 0.97, 0.9, 1], SunIntensity=1.0,
        Ambient=palette["ambient"], Sky=palette["sky"], FogEnabled=True, FogColour=palette["sky"], FogStart=70, FogEnd=260)]))
    objs.append(obj("MainCamera", (0, 8.5, -11), rot=(24, 0, 0), components=[comp("SceneCamera", FieldOfView=60, Near=0.3, Far=320), comp("GameCamFollow")]))

    track = [
        # The ground has a layer of its own: the runner's wall rays start at its feet and must not graze it.
        solid("Ground", palette["ground"], (0, -0.5, length / 2 - 15), (half_width * 2, 1, length + 30), layer=8),
        solid("LeftWall", "Wall", (-half_width - 0.4, 0.45, length / 2 - 15), (0.8, 0.9, length + 30), tag="side", shadows=True),
        solid("RightWall", "Wall", (half_width + 0.4, 0.45, length / 2 - 15), (0.8, 0.9, length + 30), tag="side", shadows=True),
        solid("EndWall", "Wall", (0, 1, length + 15.4), (half_width * 2 + 1.6, 2, 0.8), tag="side", shadows=True),
    ]
    for i, z in enumerate(range(10, int(length), 12)):
        track.append(shape(f"Stripe{i}", "Cube", "GroundStripe", pos=(0, 0.005, z), scale=(0.25, 0.01, 4), shadows=False))
    objs.append(obj("Track", children=track))

    start = [shape("StartPad", "Cube", "StartPad", pos=(0, 0.01, -1), scale=(half_width * 2 - 0.4, 0.02, 3), shadows=False),
             shape("StartLine", "Cube", "GroundStripe", pos=(0, 0.012, 0.6), scale=(half_width * 2 - 0.4, 0.02, 0.25), shadows=False)]
    objs.append(obj("StartArea", children=start))

    finish_z = length - 30
    finish = []
    cols = int(half_width * 2 / 1.0)
    for r in range(2):
        for c in range(cols):
            m = "FinishLight" if (r + c) % 2 == 0 else "FinishDark"
            finish.append(shape(f"Check{r}_{c}", "Cube", m, pos=(-half_width + 0.5 + c, 0.012, finish_z + r), scale=(1, 0.02, 1), shadows=False))
    for side, x in (("L", -half_width - 0.4), ("R", half_width + 0.4)):
        finish.append(shape(f"Post{side}", "Cylinder", "FinishLight", pos=(x, 3, finish_z), scale=(0.35, 3, 0.35)))
    finish.append(shape("Banner", "Cube", "Flag", pos=(0, 6.2, finish_z), scale=(half_width * 2 + 1.2, 1.0, 0.2)))
    finish.append(shape("Podium", "Cylinder", "StartPad", pos=(0, 0.15, length - 8), scale=(5, 0.15, 5)))
    objs.append(obj("FinishArea", children=finish))

    scenery = []
    for side in (-1, 1):
        scenery.append(shape(f"Grass{side}", "Cube", palette["grass"], pos=(side * (half_width + 40), -0.52, length / 2), scale=(80, 1, length + 200), shadows=False))
    n = 0
    for z in range(-10, int(length) + 60, 9):
        for side in (-1, 1):
            x = side * (half_width + rng.uniform(3, 18))
            zz = z + rng.uniform(-3, 3)
            if rng.random() < 0.7: scenery.append(tree(f"Tree{n}", x, zz, rng))
            else: scenery.append(rock(f"Rock{n}", x, zz, rng))
            n += 1
    objs.append(obj("Scenery", children=scenery))

    objs.append({"template": "templates/Player.template.json", "name": "Player", "transform": {"position": [0, 0, 0]}})
    objs.append({"template": "templates/Hud.template.json", "name": "HUD",
                 "overrides": [{"path": "", "components": [{"type": "DebugLevelEnd", "settings": {"finishZ": finish_z}}]}]})
    return {"objects": objs}

PALETTES = [
    {"ground": "Ground", "grass": "Grass", "sky": [0.55, 0.78, 0.98, 1], "ambient": [0.45, 0.5, 0.6, 1]},
    {"ground": "Ground", "grass": "GrassDark", "sky": [0.98, 0.75, 0.55, 1], "ambient": [0.55, 0.45, 0.45, 1]},
    {"ground": "Ground", "grass": "Sand", "sky": [0.7, 0.85, 0.95, 1], "ambient": [0.5, 0.55, 0.65, 1]},
]
LEVELS = [(260, 5.0), (340, 4.5), (420, 4.0)]
for i, ((length, hw), pal) in enumerate(zip(LEVELS, PALETTES), start=1):
    write(f"scenes/Level{i}.scene.json", level_scene(i, length, hw, pal, seed=100 + i, lean=i * 10))

# ---------------------------------------------------------------- boot scene
write("scenes/InitialScene.scene.json", {"objects": [
    obj("LevelManager", components=[comp("LevelManagerV2")]),
    obj("BootCamera", (0, 2, -6), components=[comp("SceneCamera")]),
    obj("BootCanvas", components=[comp("UiCanvas")], children=[
        ui("Title", (0, 100), (900, 200), [label("GearRun", 140, (1.0, 0.82, 0.2, 1))]),
        ui("Loading", (0, -80), (900, 100), [label("loading…", 50)]),
    ]),
]})
write("build.json", {"scenes": ["scenes/InitialScene.scene.json"] + [f"scenes/Level{i}.scene.json" for i in range(1, len(LEVELS) + 1)]})

write("settings.json", {
    "Layers": ["Default", "", "", "", "", "", "", "PlayerBody", "Ground"],
    "Tags": ["side", "Player"],
    "Gravity": [0, -9.81, 0],
    "FixedStep": 0.02,
    "IgnoredCollisions": [],
})
