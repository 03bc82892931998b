#!/usr/bin/env python3
"""Writes the player's weapon content: the weapon database, each weapon's model, handling data and
synthesised sounds, the arm templates, the arm clips and controllers, the casing and the player bullet.

The JSON it writes is the content; edit this script and run scripts/generate_content.sh rather than editing
the files by hand, so the weapons stay consistent.
"""

import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "characters"))
from jsonout import _fmt  # noqa: E402  one JSON layout for all generated content
import costumes  # noqa: E402  the player's costume, whose sleeve and skin the gun hand wears

ROOT = os.path.normpath(os.environ.get("ZENTRY_STRIKE_CONTENT") or os.path.join(os.path.dirname(__file__), "..", "..", "content"))

# Layers (src/Game/flow/GameLayers.cs). Casings fly on the layer no ray cast sees, so the laser never stops at one.
IGNORE_RAYCAST = 2
DEFAULT, TRANSPARENT_FX, PROJECTILE, GROUND, WALL, TRIGGER, RAGDOLL, MOVER, CAMERA_TARGET = 0, 1, 8, 9, 10, 11, 12, 14, 15

# What the laser and the crosshair ray can touch: level geometry, characters, props, triggers.
LASER_MASK = [DEFAULT, GROUND, WALL, TRIGGER, RAGDOLL, MOVER]


# ---------------------------------------------------------------------------------------------- output

WEAPON_WIDTH = 112


written = []


def write(resource_path, value, comment=None):
    path = os.path.join(ROOT, resource_path + ".json")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = ("// " + comment + "\n" if comment else "") + _fmt(value, 0, WEAPON_WIDTH) + "\n"
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)
    written.append(resource_path)


# ---------------------------------------------------------------------------------------------- weapons

# name, kind, display, premium, handling, colours (body, accent)
WEAPONS = [
    ("Zento",  "pistol",   "Zento P9",     False, dict(rps=3.0,  clip=8,  reload=1.2, vel=80,  impact=10, burst=0),
     ("#3A3F47", "#B8BEC6")),
    ("Pellin", "pistol",   "Pellin Duo",   False, dict(rps=4.0,  clip=12, reload=1.4, vel=80,  impact=9,  burst=0),
     ("#5B4A3A", "#2A2A2E")),
    ("Brask",  "revolver", "Brask Six",    False, dict(rps=1.6,  clip=6,  reload=1.8, vel=90,  impact=16, burst=0),
     ("#6F7378", "#3B2618")),
    ("Quill",  "smg",      "Quill Burst",  False, dict(rps=10.0, clip=24, reload=1.6, vel=80,  impact=8,  burst=3),
     ("#2B3036", "#4E7A5A")),
    ("Tarrow", "smg",      "Tarrow Four",  False, dict(rps=12.0, clip=32, reload=1.8, vel=80,  impact=8,  burst=4),
     ("#4A4F2E", "#1F2226")),
    ("Moroq",  "scatter",  "Moroq Breach", False, dict(rps=1.2,  clip=5,  reload=2.0, vel=60,  impact=22, burst=0),
     ("#3C2A20", "#55595E")),
    ("Ostrel", "rifle",    "Ostrel Line",  False, dict(rps=1.0,  clip=5,  reload=2.0, vel=120, impact=18, burst=0),
     ("#40382C", "#2B2F33")),
    ("Lumen",  "pistol",   "Lumen Gold",   True,  dict(rps=4.0,  clip=14, reload=1.0, vel=90,  impact=14, burst=0),
     ("#D4A935", "#F3E2A0")),
    ("Vexa",   "smg",      "Vexa Storm",   True,  dict(rps=14.0, clip=40, reload=1.4, vel=90,  impact=10, burst=5),
     ("#6A2BB0", "#1A1A22")),
]

UNLOCK_ORDER = ["Zento", "Pellin", "Quill", "Brask", "Moroq", "Tarrow", "Ostrel"]
TRIAL_ORDER = ["Lumen", "Vexa"]

# Which arm and which clip family each kind of weapon uses.
ARM_FOR = {"pistol": "Arms/PlayerArm", "revolver": "Arms/PlayerArm", "smg": "Arms/PlayerArm",
           "scatter": "Arms/PlayerArmLong", "rifle": "Arms/PlayerArmLong"}
CLIPS_FOR = {"pistol": "Pistol", "revolver": "Pistol", "smg": "Smg", "scatter": "Long", "rifle": "Long"}


def box(size, center=(0, 0, 0), color="#FFFFFF"):
    return {"$primitive": "box", "size": list(size), "center": list(center), "color": color}


def cyl(radius, height, color, segments=10):
    return {"$primitive": "cylinder", "radius": radius, "height": height, "segments": segments, "color": color}


def part(name, mesh, position=(0, 0, 0), rotation=None, children=None):
    node = {"name": name, "transform": {"position": list(position)}, "mesh": mesh}
    if rotation:
        node["transform"]["rotation"] = list(rotation)
    if children:
        node["children"] = children
    return node


def barrel(length, radius, z0, y, color):
    # Cylinders stand along +Y; a quarter turn about X lays them along +Z.
    return part("Barrel", cyl(radius, length, color), (0, y, z0 + length / 2), (90, 0, 0))


def model_parts(kind, body, accent):
    """The weapon's visible parts, its muzzle (laser origin) and its ejection port, in GunRoot space (+Z forward)."""
    if kind == "pistol":
        parts = [
            part("Frame", box((0.032, 0.03, 0.17), (0, 0.005, 0.075), body)),
            part("Slide", box((0.034, 0.026, 0.175), (0, 0.032, 0.078), accent)),
            part("Grip", box((0.03, 0.1, 0.045), (0, -0.045, 0), body), (0, 0, 0), (-12, 0, 0)),
            barrel(0.02, 0.007, 0.165, 0.03, "#1C1C1C"),
        ]
        return parts, (0, 0.03, 0.19), (0.02, 0.045, 0.06)
    if kind == "revolver":
        parts = [
            part("Frame", box((0.032, 0.045, 0.09), (0, 0.015, 0.02), body)),
            part("Drum", cyl(0.024, 0.05, body, 8), (0, 0.018, 0.035), (90, 0, 0)),
            barrel(0.16, 0.009, 0.06, 0.03, body),
            part("Slide", box((0.012, 0.012, 0.03), (0, 0.045, -0.01), accent)),
            part("Grip", box((0.03, 0.1, 0.045), (0, -0.045, -0.015), accent), (0, 0, 0), (-18, 0, 0)),
        ]
        return parts, (0, 0.03, 0.225), (0.025, 0.02, 0.035)
    if kind == "smg":
        parts = [
            part("Receiver", box((0.04, 0.05, 0.26), (0, 0.01, 0.09), body)),
            part("Slide", box((0.02, 0.015, 0.06), (0.022, 0.03, 0.05), accent)),
            part("Magazine", box((0.026, 0.13, 0.035), (0, -0.07, 0.09), accent), (0, 0, 0), (8, 0, 0)),
            part("Grip", box((0.03, 0.09, 0.04), (0, -0.04, -0.01), body), (0, 0, 0), (-12, 0, 0)),
            part("Stock", box((0.03, 0.04, 0.14), (0, 0.0, -0.09), body)),
            barrel(0.08, 0.01, 0.22, 0.02, "#1C1C1C"),
        ]
        return parts, (0, 0.02, 0.305), (0.024, 0.04, 0.06)
    if kind == "scatter":
        parts = [
            part("Receiver", box((0.05, 0.06, 0.22), (0, 0.01, 0.05), accent)),
            barrel(0.42, 0.018, 0.16, 0.025, accent),
            part("Slide", box((0.045, 0.04, 0.14), (0, -0.02, 0.3), body)),
            part("Grip", box((0.032, 0.09, 0.045), (0, -0.045, -0.03), body), (0, 0, 0), (-15, 0, 0)),
            part("Stock", box((0.04, 0.07, 0.22), (0, -0.01, -0.17), body)),
        ]
        return parts, (0, 0.025, 0.585), (0.03, 0.045, 0.04)
    # rifle
    parts = [
        part("Receiver", box((0.045, 0.055, 0.3), (0, 0.01, 0.06), accent)),
        barrel(0.5, 0.011, 0.21, 0.02, "#1C1C1C"),
        part("Scope", cyl(0.02, 0.2, "#1C1C1C", 10), (0, 0.065, 0.07), (90, 0, 0)),
        part("Slide", box((0.012, 0.012, 0.05), (0.03, 0.03, 0.0), "#C8C8C8")),
        part("Magazine", box((0.03, 0.07, 0.05), (0, -0.05, 0.08), "#1C1C1C")),
        part("Grip", box((0.032, 0.09, 0.045), (0, -0.045, -0.04), body), (0, 0, 0), (-15, 0, 0)),
        part("Stock", box((0.045, 0.09, 0.26), (0, -0.015, -0.2), body)),
    ]
    return parts, (0, 0.02, 0.715), (0.028, 0.04, 0.05)


def laser_node(muzzle, with_render):
    components = [{"$type": "LaserPointer", "castLayer": LASER_MASK, "maxRelfections": 2, "showReflections": False}]
    if with_render:
        components.append({"$type": "LineRenderer", "startWidth": 0.012, "endWidth": 0.006,
                           "startColor": [1, 0.1, 0.08, 0.9], "endColor": [1, 0.1, 0.08, 0.35],
                           "useWorldSpace": True, "sharedMaterials": ["Weapons/Materials/Laser"]})
    return {"name": "Laser", "transform": {"position": list(muzzle)}, "components": components}


def muzzle_flash_node(muzzle, kind):
    big = kind in ("scatter", "rifle")
    return {
        "name": "MuzzleFlash", "layer": TRANSPARENT_FX, "transform": {"position": list(muzzle)},
        "components": [
            {"$type": "ParticleSystem",
             "main": {"duration": 0.08, "loop": False, "playOnAwake": False, "maxParticles": 16,
                      "startLifetime": {"mode": "TwoConstants", "constantMin": 0.03, "constantMax": 0.06},
                      "startSpeed": {"mode": "TwoConstants", "constantMin": 0.4, "constantMax": 1.6},
                      # Sized for a muzzle a metre from the lens: a flash, not a wall of fire.
                      "startSize": {"mode": "TwoConstants", "constantMin": 0.03 if not big else 0.05,
                                    "constantMax": 0.07 if not big else 0.11},
                      "startColor": {"mode": "TwoColors", "colorMin": [1, 0.9, 0.45, 1], "colorMax": [1, 0.55, 0.12, 1]},
                      "simulationSpace": "World"},
             "emission": {"rateOverTime": {"mode": "Constant", "constantMin": 0, "constantMax": 0},
                          "bursts": [{"time": 0, "count": {"mode": "Constant", "constantMin": 10, "constantMax": 10},
                                      "cycleCount": 1}]},
             "shape": {"shapeType": "Cone", "angle": 20 if not big else 28, "radius": 0.01}},
            {"$type": "ParticleSystemRenderer", "sharedMaterials": ["Weapons/Materials/Flash"]}]}


def weapon_model(name, kind, colours, with_render):
    parts, muzzle, port = model_parts(kind, *colours)
    children = list(parts)
    children.append(laser_node(muzzle, with_render))
    # The casing is thrown along this node's up: to the right and a little up.
    children.append({"name": "ShellEjectionPoint", "transform": {"position": list(port), "rotation": [0, 0, -65]}})
    if with_render:
        children.append(muzzle_flash_node(muzzle, kind))
    return {
        "name": name,
        "components": [{"$type": "GunInfo", "gunData": "Weapons/Data/" + name},
                       {"$type": "Animator", "controller": "Weapons/GunController"}],
        "children": children,
    }


def gun_data(name, kind, h):
    family = CLIPS_FOR[kind]
    data = {
        "$class": "GunData",
        "gunShotSound": "Sounds/Weapons/" + name + "Shot",
        "gunShotMaxVolume": {"scatter": 1.0, "rifle": 1.0, "revolver": 0.95}.get(kind, 0.85),
        "reloadSound": "Sounds/Weapons/" + name + "Reload",
        "roundsPerSecond": h["rps"],
        "burstMode": h["burst"] > 0,
        "burstCount": max(h["burst"], 1),
        "velocityMagnitude": h["vel"],
        "impactVelocity": h["impact"],
        "ejectCasings": kind != "revolver",
        "emitForce": 1.4 if kind in ("pistol", "smg") else 1.8,
        "casingEjectDelay": 0.35 if kind in ("scatter", "rifle") else 0.0,
        "clipSize": h["clip"],
        "reloadTime": h["reload"],
        "aimAnimation": "Arms/Clips/" + family + "/" + family + "Aim",
        "fireAnimation": "Arms/Clips/" + family + "/" + family + "Fire",
        "reloadAnimation": "Arms/Clips/" + family + "/" + family + "Reload",
        "idleAnimation": "Arms/Clips/" + family + "/" + family + "Idle",
    }
    return data


# ---------------------------------------------------------------------------------------------- sounds

def env(attack, decay, sustain=0, release=None):
    e = {"attack": attack, "decay": decay, "sustain": sustain}
    if release is not None:
        e["release"] = release
    return e


def shot_sound(kind, seed):
    """A report built from a noise crack, a low body thump and a bright click; each kind weighs them differently."""
    crack_decay, crack_cut, thump_hz, thump_to, thump_decay, tail = {
        "pistol":   (0.22, 7000, 170, 45, 0.14, 0.0),
        "revolver": (0.36, 6000, 120, 36, 0.22, 0.25),
        "smg":      (0.12, 8000, 210, 60, 0.08, 0.0),
        "scatter":  (0.45, 4200, 90, 30, 0.3, 0.35),
        "rifle":    (0.3, 9000, 140, 40, 0.16, 0.5),
    }[kind]
    layers = [
        {"wave": "noise", "envelope": env(0.001, crack_decay),
         "filter": {"type": "lowpass", "cutoff": crack_cut, "to": 220, "q": 0.8}},
        {"wave": "sine", "frequency": thump_hz, "sweep": {"to": thump_to, "time": thump_decay * 0.8},
         "volume": 0.9, "envelope": env(0.001, thump_decay)},
        {"wave": "noise", "volume": 0.5, "envelope": env(0, 0.012), "filter": {"type": "highpass", "cutoff": 3500}},
    ]
    if tail > 0:
        # The room answering: a quiet, dark rumble after the report.
        layers.append({"wave": "noise", "start": 0.03, "volume": 0.25, "envelope": env(0.02, tail),
                       "filter": {"type": "lowpass", "cutoff": 900, "to": 200}})
    return {"$kind": "sound", "$comment": kind + " shot", "seed": seed, "normalize": 0.9, "layers": layers}


def click(start, cutoff, volume=1.0, decay=0.018):
    return {"wave": "noise", "start": start, "volume": volume, "envelope": env(0, decay),
            "filter": {"type": "bandpass", "cutoff": cutoff, "q": 2.5}}


def slide(start, length, cutoff, to, volume=0.5):
    return {"wave": "noise", "start": start, "duration": length, "volume": volume,
            "envelope": env(0.01, 0.02, 0.6, 0.03), "filter": {"type": "bandpass", "cutoff": cutoff, "to": to, "q": 1.5}}


def thunk(start, hz, volume=0.6):
    return {"wave": "triangle", "frequency": hz, "start": start, "volume": volume,
            "sweep": {"to": hz * 0.6, "time": 0.05}, "envelope": env(0.001, 0.07)}


def reload_sound(kind, seed):
    """Reload foley: release, out, in, rack; spaced to sit inside a one-second arm clip."""
    if kind == "revolver":
        layers = [click(0.0, 2600), slide(0.08, 0.12, 1800, 3200, 0.35)]
        layers += [click(0.3 + 0.07 * i, 3800, 0.6, 0.012) for i in range(6)]
        layers += [click(0.82, 2200, 1.0), thunk(0.84, 240, 0.4)]
    elif kind == "scatter":
        layers = [thunk(0.05 + 0.16 * i, 160, 0.5) for i in range(3)]
        layers += [click(0.05 + 0.16 * i, 1900, 0.7) for i in range(3)]
        layers += [slide(0.7, 0.08, 900, 1800, 0.7), slide(0.82, 0.08, 1800, 900, 0.7), thunk(0.9, 120, 0.7)]
    elif kind == "rifle":
        layers = [click(0.05, 2400), slide(0.1, 0.1, 1400, 2600, 0.45), click(0.45, 1800), thunk(0.47, 200),
                  click(0.72, 3000), slide(0.74, 0.1, 2600, 1400, 0.6), click(0.88, 2000, 1.0)]
    else:
        mag_in = 0.5 if kind == "pistol" else 0.55
        layers = [click(0.02, 3000), slide(0.06, 0.1, 1500, 700, 0.35), click(mag_in, 1700), thunk(mag_in + 0.01, 210),
                  slide(0.78, 0.06, 2200, 3400, 0.55), click(0.86, 2800, 1.0)]
    return {"$kind": "sound", "$comment": kind + " reload", "seed": seed, "normalize": 0.7, "layers": layers}


def casing_sound():
    return {"$kind": "sound", "$comment": "A spent casing landing: two bright rings and a tick.", "normalize": 0.5,
            "layers": [{"wave": "sine", "frequency": 3900, "envelope": env(0.001, 0.09)},
                       {"wave": "sine", "frequency": 6100, "volume": 0.5, "envelope": env(0.001, 0.05)},
                       {"wave": "noise", "volume": 0.4, "envelope": env(0, 0.006), "filter": {"type": "highpass", "cutoff": 5000}}]}


# ---------------------------------------------------------------------------------------------- arms

# The gun hand is the player's own: it wears the player costume's sleeve and skin.
SKIN = costumes.PLAYER_SKIN
SLEEVE = costumes.PLAYER_SLEEVE
GLOVE = "#25282C"


def arm_template(name, reach, gloved):
    hand = GLOVE if gloved else SKIN
    return {
        "name": name,
        "children": [
            {"name": "Forearm",
             "components": [{"$type": "Animator", "controller": "Arms/ArmController"}],
             "children": [
                 part("Sleeve", {"$primitive": "capsule", "radius": 0.045, "height": reach + 0.09, "segments": 10,
                                 "rings": 2, "color": SLEEVE}, (0, 0, reach / 2 - 0.02), (90, 0, 0)),
                 {"name": "Wrist", "transform": {"position": [0, 0, reach]},
                  "children": [
                      part("Hand", box((0.07, 0.085, 0.09), (0, -0.025, 0.015), hand)),
                      part("Thumb", box((0.02, 0.02, 0.05), (0.035, 0.0, 0.04), hand)),
                      {"name": "GunRoot", "transform": {"position": [0, 0.005, 0.02]}},
                  ]},
             ]},
        ],
    }


def key(t, x=0, y=0, z=0):
    return [t, x, y, z]


# Poses of the arm's three animated nodes: "" (the forearm), "Wrist", "Wrist/GunRoot". The arm's root sits
# low on the right of the view with the forearm along the aim; each pose raises the forearm in from there
# and turns it toward the middle, and the wrist bends back so the gun points where the arm's root looks.
# Seen from the camera the forearm then comes in from the lower right corner and the hand and the top of
# the gun face the lens, rather than the sleeve hiding them end-on.
ONE_HAND = dict(
    aim=dict(fore=(-20, -15, 0), wrist=(20, 15, 0)),
    # Lowered, the gun pointing at the floor a few metres ahead: still in the hand, still in view.
    idle=dict(fore=(-10, -14, 0), wrist=(26, 12, 0)),
    # The reload: the gun turned inward on its side, so the hand's work shows; the gun sliding down in the
    # rolled hand carries it toward the middle, so the arm turns in no further than for the aim.
    reload=dict(fore=(-14, -16, 0), wrist=(22, 16, 0)),
)
# A long gun reaches twice as far ahead of the hand: turned in as far, its muzzle would cross the crosshair;
# for the same reason its kick is mostly a push back.
LONG = dict(
    aim=dict(fore=(-10, -6, 0), wrist=(10, 6, 0)),
    idle=dict(fore=(-2, -6, 0), wrist=(16, 6, 0)),
    reload=dict(fore=(-6, -10, 0), wrist=(14, 10, 0)),
)


def offset(pose, dx=0, dy=0, dz=0):
    return (pose[0] + dx, pose[1] + dy, pose[2] + dz)


def clip(length, loop, bones, events=None):
    c = {"$kind": "clip", "length": length, "loop": loop, "bones": bones}
    if events:
        c["events"] = events
    return c


def bone(path, rotation=None, position=None):
    b = {"path": path}
    if rotation:
        b["rotation"] = rotation
    if position:
        b["position"] = position
    return b


def idle_clip(sway, poses=ONE_HAND):
    f, w = poses["idle"]["fore"], poses["idle"]["wrist"]
    return clip(2.0, True, [
        bone("", [key(0, *f), key(1.0, *offset(f, sway, sway * 0.5)), key(2.0, *f)]),
        bone("Wrist", [key(0, *w), key(1.0, *offset(w, -sway * 0.5)), key(2.0, *w)]),
    ])


def aim_clip(breath, poses=ONE_HAND):
    f, w = poses["aim"]["fore"], poses["aim"]["wrist"]
    return clip(1.5, True, [
        bone("", [key(0, *f), key(0.75, *offset(f, breath, -breath * 0.5)), key(1.5, *f)]),
        bone("Wrist", [key(0, *w), key(1.5, *w)]),
    ])


def fire_clip(kick, push, recover, poses=ONE_HAND):
    # Ends on the aimed pose and holds it until the next trigger.
    f, w = poses["aim"]["fore"], poses["aim"]["wrist"]
    return clip(recover, False, [
        bone("", [key(0, *f), key(0.03, *offset(f, -kick * 0.35)), key(recover, *f)],
             [key(0, 0, 0, 0), key(0.03, 0, 0, -push), key(recover, 0, 0, 0)]),
        bone("Wrist", [key(0, *w), key(0.03, *offset(w, -kick)), key(recover, *w)]),
    ])


def reload_clip(tilt, drop, poses=ONE_HAND):
    # One second; the gun scales the animator's speed so it lasts the reload.
    f, w = poses["aim"]["fore"], poses["aim"]["wrist"]
    rf, rw = poses["reload"]["fore"], poses["reload"]["wrist"]
    return clip(1.0, False, [
        bone("", [key(0, *f), key(0.18, *rf), key(0.8, *rf), key(1.0, *f)]),
        bone("Wrist", [key(0, *w), key(0.18, *offset(rw, 0, 0, -tilt)), key(0.5, *offset(rw, 10, 0, -tilt)),
                       key(0.8, *offset(rw, 0, 0, -tilt)), key(1.0, *w)]),
        bone("Wrist/GunRoot", None, [key(0, 0, 0.005, 0.02), key(0.35, 0, 0.005 - drop, 0.02),
                                     key(0.55, 0, 0.005 - drop, 0.02), key(0.7, 0, 0.005, 0.02)]),
    ])


def base_clips():
    idle = ONE_HAND["idle"]
    return {
        "ArmIdle": idle_clip(3),
        "ArmAim": aim_clip(0.6),
        "ArmFire": fire_clip(10, 0.03, 0.22),
        "ArmReload": reload_clip(55, 0.05),
        # A new gun is shown off: raised and spun once in the hand, low enough that a long one stays
        # clear of the crosshair.
        "ArmUnlock": clip(0.9, False, [
            bone("", [key(0, *idle["fore"]), key(0.25, -16, -10, 0), key(0.7, -16, -10, 0), key(0.9, *idle["fore"])]),
            bone("Wrist", [key(0, *idle["wrist"]), key(0.2, 16, 10, 120), key(0.4, 16, 10, 240), key(0.6, 16, 10, 360),
                           key(0.9, *idle["wrist"])]),
        ]),
        "ArmTitle": clip(4.0, True, [
            bone("", [key(0, 8, -38, 0), key(2.0, 4, -44, 3), key(4.0, 8, -38, 0)]),
            bone("Wrist", [key(0, 0, -20, -6), key(2.0, 3, -14, -2), key(4.0, 0, -20, -6)]),
        ]),
    }


FAMILY_CLIPS = {
    "Pistol": dict(idle=idle_clip(3), aim=aim_clip(0.6), fire=fire_clip(12, 0.03, 0.22), reload=reload_clip(55, 0.05)),
    "Smg": dict(idle=idle_clip(2), aim=aim_clip(0.4), fire=fire_clip(5, 0.015, 0.09), reload=reload_clip(70, 0.07)),
    "Long": dict(idle=idle_clip(2, LONG), aim=aim_clip(0.3, LONG), fire=fire_clip(3, 0.09, 0.4, LONG),
                 reload=reload_clip(30, 0.04, LONG)),
}


def arm_controller():
    names = ["ArmIdle", "ArmAim", "ArmFire", "ArmReload", "ArmUnlock", "ArmTitle"]
    states = [{"name": n, "clip": "Arms/Clips/" + n} for n in names]
    for s in states:
        if s["name"] == "ArmUnlock":
            s["exitToDefault"] = True
            s["exitDuration"] = 0.15
    return {
        "$kind": "controller",
        "layers": [{
            "default": "ArmIdle",
            "states": states,
            "transitions": [
                {"to": "ArmFire", "trigger": "Fire", "duration": 0.02},
                {"to": "ArmReload", "trigger": "Reload", "duration": 0.1},
                {"to": "ArmAim", "trigger": "Aim", "duration": 0.12},
                {"to": "ArmIdle", "trigger": "Idle", "duration": 0.25, "canTransitionToSelf": False},
                # The weapon select screen settles the arm into its title pose.
                {"to": "ArmTitle", "trigger": "Title", "duration": 0.25, "canTransitionToSelf": False},
            ],
        }],
    }


def gun_controller():
    return {
        "$kind": "controller",
        "layers": [{
            "default": "GunIdle",
            "states": [{"name": "GunIdle"},
                       {"name": "GunFire", "clip": "Weapons/Clips/GunFire", "exitToDefault": True, "exitDuration": 0.02}],
            "transitions": [{"to": "GunFire", "trigger": "Fire"}],
        }],
    }


def gun_fire_clip():
    # The moving part of every model is named "Slide": it snaps back and returns.
    return clip(0.12, False, [bone("Slide", None, [key(0, 0, 0, 0), key(0.025, 0, 0, -0.025), key(0.12, 0, 0, 0)])])


# ---------------------------------------------------------------------------------------------- pooled objects

def casing_template():
    return {
        "name": "Casing", "layer": IGNORE_RAYCAST,
        "components": [
            {"$type": "Casing", "lifetime": 5},
            {"$type": "Rigidbody", "m_Mass": 0.01, "m_IsKinematic": True, "m_MaxAngularVelocity": 70},
            {"$type": "BoxCollider", "m_Size": [0.012, 0.012, 0.026]},
            {"$type": "AudioSource", "m_clip": "Sounds/Weapons/CasingDrop", "m_playOnAwake": False,
             "m_spatialBlend": 1, "m_volume": 0.5, "m_minDistance": 1, "m_maxDistance": 12, "m_rolloffMode": "Linear"},
        ],
        "children": [part("Mesh", cyl(0.006, 0.024, "#D2A437", 6), (0, 0, 0), (90, 0, 0))],
    }


def player_bullet(with_render):
    children = [part("Mesh", {"$primitive": "capsule", "radius": 0.02, "height": 0.12, "segments": 8, "rings": 2,
                              "color": "#FFE08A"}, (0, 0, 0), (90, 0, 0))]
    if with_render:
        children[0]["material"] = "Weapons/Materials/Flash"
        children.append({"name": "Trail", "components": [{
            "$type": "TrailRenderer", "time": 0.1, "startWidth": 0.03, "endWidth": 0,
            "startColor": [1, 0.9, 0.5, 0.9], "endColor": [1, 0.6, 0.2, 0], "minVertexDistance": 0.05,
            "sharedMaterials": ["Weapons/Materials/Flash"]}]})
    return {
        "name": "PlayerBullet", "layer": PROJECTILE,
        "components": [
            {"$type": "Projectile", "settings": "Weapons/PlayerBulletSettings", "AIProjectile": False,
             "maxReflections": 2, "reflectionsOn": True},
            {"$type": "Rigidbody", "m_IsKinematic": True, "m_UseGravity": False},
            {"$type": "SphereCollider", "m_IsTrigger": True, "m_Radius": 0.03},
        ],
        "children": children,
    }


# ---------------------------------------------------------------------------------------------- rig

def camera_settings():
    # The zoom ray sees level geometry and the enemies' camera targets (the framing zoom's subjects).
    # A window pixel of drag turns the widest view by 0.12 degrees (less as it zooms): about two pixels of
    # scene movement per pixel of mouse in the default window, and from the middle of it a drag reaches a
    # good way toward the turn limit. The turn rates let the view settle within a fifth of a second of the
    # mouse stopping.
    return {"$class": "CameraSettings", "targetMask": [DEFAULT, GROUND, WALL, CAMERA_TARGET],
            "inputRotationScale": 0.0021, "angleLockDot": 0.55, "fovRate": 5, "movefovRate": 3, "movefovSize": 75,
            "lookRateMin": 16, "lookRateMax": 20, "movementLookRate": 5, "posRate": 5, "minFOV": 35, "maxFOV": 60,
            "fovDelay": 0.75, "lookatTargetDuration": 1, "focusDuration": 1, "minHitDistance": 2,
            "dFovheight": 8, "dFovRateIn": 1, "dFovRateOut": 1,
            "movelookBlend": {"keys": [{"time": 0, "value": 0}, {"time": 0.7, "value": 0.85}, {"time": 1, "value": 1}]}}


def crosshair_sprite():
    return {"$kind": "sprite", "$comment": "The fixed crosshair: a thin ring around the crosshair icon.", "size": [128, 128],
            "shapes": [{"type": "ring", "thickness": 6, "rect": [14, 14, 100, 100]},
                       {"type": "icon", "name": "crosshair", "rect": [34, 34, 60, 60]}]}


# ---------------------------------------------------------------------------------------------- main

def main(with_render):
    entries = []
    for i, (name, kind, display, premium, h, colours) in enumerate(WEAPONS):
        entries.append({"displayName": display, "posedHandPrefab": ARM_FOR[kind], "prefabName": "Models/" + name,
                        "premium": premium, "index": i, "translationKey": "weapon." + name.lower(),
                        "basePrefabName": name})
        write("Weapons/Models/" + name, weapon_model(name, kind, colours, with_render),
              f"{display}: a {kind} model built from primitives; its laser sits at the muzzle.")
        write("Weapons/Data/" + name, gun_data(name, kind, h), f"How the {display} handles.")
        write("Sounds/Weapons/" + name + "Shot", shot_sound(kind, 11 + i))
        write("Sounds/Weapons/" + name + "Reload", reload_sound(kind, 41 + i))

    write("Data/WeaponDatabase", {"$class": "WeaponDatabase", "data": entries,
                                  "unlockOrderPrefabs": UNLOCK_ORDER, "trialWeaponOrderPrefabs": TRIAL_ORDER},
          "Every weapon the player can hold; a weapon's number is its place in this list.")

    write("Weapons/Arms/PlayerArm", arm_template("PlayerArm", 0.3, False), "The player's arm for one-handed guns.")
    write("Weapons/Arms/PlayerArmLong", arm_template("PlayerArmLong", 0.36, True),
          "The player's gloved arm for long guns, reaching a little further.")
    write("Arms/ArmController", arm_controller(), "The arm's states; each weapon replaces the clips of the first four.")
    for n, c in base_clips().items():
        write("Arms/Clips/" + n, c)
    for family, clips in FAMILY_CLIPS.items():
        for role, c in clips.items():
            write("Arms/Clips/" + family + "/" + family + role.capitalize(), c)
    write("Weapons/GunController", gun_controller(), "The weapon model's own states: the slide kicks on \"Fire\".")
    write("Weapons/Clips/GunFire", gun_fire_clip())

    write("Weapons/Casing", casing_template(), "A spent casing, pooled by the casing ejector.")
    write("Sounds/Weapons/CasingDrop", casing_sound())
    write("Weapons/PlayerBulletSettings", {"$class": "ProjectileSettings", "collisionMask": LASER_MASK,
                                           "energyLoss": 0.9, "lifeDuration": 3})
    write("Weapons/PlayerBullet", player_bullet(with_render), "The player's pooled bullet for shots that are not instant hits.")
    write("Weapons/CameraSettings", camera_settings(), "The camera rig's tuning.")
    write("Weapons/UI/Crosshair", crosshair_sprite(), None)
    if with_render:
        write("Weapons/Materials/Decal", {"$kind": "material", "color": "#FFFFFF", "shaderName": "Unlit/Transparent"})
        write("Weapons/Materials/Laser", {"$kind": "material", "color": "#FFFFFF", "shaderName": "Unlit/Transparent"})
        write("Weapons/Materials/Flash", {"$kind": "material", "color": "#FFFFFF", "shaderName": "Additive"})


if __name__ == "__main__":
    import sys
    main(with_render="--no-render" not in sys.argv)
    print(f"wrote {len(written)} files under {ROOT}")
