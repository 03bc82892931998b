#!/usr/bin/env python3
"""Writes the character content: the humanoid template, clips, costumes, faces, attachments, voices, bullets.

The JSON it writes is committed; edit the tables here and run scripts/generate_content.sh rather than editing the
output.
"""

import clips
import costumes
import humanoid
import wardrobe
from jsonout import write

PROJECTILE = 8
# The player's hit volume sits on a layer of its own (7, otherwise unused): the player's body is on the
# player layer for the level's triggers, and enemy rounds must pass it on their way to the camera.
HIT_VOLUME = 7
DEFAULT, GROUND, WALL, RAGDOLL, MOVER = 0, 9, 10, 12, 14


def materials():
    return {
        "Characters/Materials/Character": {"$kind": "material", "color": "#FFFFFF", "shaderName": "VertexLit"},
        "Characters/Materials/Glow": {"$kind": "material", "color": "#FFFFFF", "shaderName": "Unlit"},
        "Characters/Materials/Flash": {"$kind": "material", "color": "#FFFFFF", "shaderName": "Additive"},
    }


def bullet():
    return {
        "Data/Projectiles/EnemyBullet": {
            "$class": "ProjectileSettings",
            # Everything solid and the player's hit volume; not characters' camera targets, scene triggers or
            # the player's body.
            "collisionMask": [DEFAULT, GROUND, WALL, RAGDOLL, MOVER, HIT_VOLUME],
            "energyLoss": 0.9, "lifeDuration": 3},
        "Characters/EnemyBullet": {
            "$comment": "An enemy round: retires at its first bounce off a wall.",
            "name": "EnemyBullet", "layer": PROJECTILE,
            "components": [
                {"$type": "Projectile", "settings": "Data/Projectiles/EnemyBullet", "AIProjectile": True,
                 "maxReflections": 0, "reflectionsOn": True},
                {"$type": "Rigidbody", "m_IsKinematic": True, "m_UseGravity": False},
                {"$type": "SphereCollider", "m_IsTrigger": True, "m_Radius": 0.03},
            ],
            "children": [
                {"name": "Mesh", "transform": {"rotation": [90, 0, 0]},
                 "mesh": {"$primitive": "capsule", "radius": 0.022, "height": 0.14, "segments": 8, "rings": 2, "color": "#FFD34A"},
                 "material": "Characters/Materials/Glow"},
                {"name": "Trail", "components": [
                    {"$type": "TrailRenderer", "time": 0.08, "startWidth": 0.035, "endWidth": 0,
                     "startColor": [1, 0.8, 0.3, 0.9], "endColor": [1, 0.4, 0.1, 0], "minVertexDistance": 0.05,
                     "sharedMaterials": ["Characters/Materials/Flash"]}]},
            ],
        },
    }


def muzzle_flash():
    return {"Characters/MuzzleFlash": {
        "name": "MuzzleFlash",
        "components": [
            {"$type": "ParticleSystem",
             "main": {"duration": 0.1, "loop": False, "playOnAwake": False, "maxParticles": 12,
                      "startLifetime": {"mode": "TwoConstants", "constantMin": 0.04, "constantMax": 0.07},
                      "startSpeed": {"mode": "TwoConstants", "constantMin": 0.3, "constantMax": 1.2},
                      "startSize": {"mode": "TwoConstants", "constantMin": 0.06, "constantMax": 0.14},
                      "startColor": {"mode": "TwoColors", "colorMin": [1, 0.85, 0.3, 1], "colorMax": [1, 0.5, 0.1, 1]},
                      "simulationSpace": "World"},
             "emission": {"rateOverTime": {"mode": "Constant", "constantMin": 0, "constantMax": 0},
                          "bursts": [{"time": 0, "count": {"mode": "Constant", "constantMin": 8, "constantMax": 8}, "cycleCount": 1}]},
             "shape": {"shapeType": "Cone", "angle": 18, "radius": 0.01}},
            {"$type": "ParticleSystemRenderer", "sharedMaterials": ["Characters/Materials/Flash"]},
        ]}}


def alert_markers():
    """Off-screen markers: a disc with the family's head icon, grown from nothing by its "Icon" child. The red and
    green tell the families apart only for most players; the colour-blind-safe pair (orange, sky blue) takes over
    when the player asks for it."""
    files = {}
    for name, icon, colour, safe in (("Humanoid", "head", "#E0402C", "#E69F00"), ("Zombie", "skull", "#5DBB3A", "#56B4E9")):
        sprite = "Characters/Alerts/Marker" + name
        files[sprite] = {"$kind": "sprite", "size": [96, 96], "spread": 8,
                         "shapes": [{"type": "circle"},
                                    {"type": "icon", "name": icon, "op": "subtract", "rect": [26, 26, 44, 44]}]}
        files["Characters/Alerts/Alert" + name] = {
            "name": "Alert" + name,
            "transform": {"$type": "RectTransform", "m_SizeDelta": [56, 56], "m_AnchorMin": [0, 0], "m_AnchorMax": [0, 0]},
            "components": [{"$type": "EnemyAlertObject", "tweenScaler": {"$node": "Icon", "component": "TweenScale"}}],
            "children": [{"name": "Icon",
                          "transform": {"$type": "RectTransform", "m_SizeDelta": [56, 56], "scale": 0},
                          "components": [{"$type": "Image", "sprite": sprite, "color": colour},
                                         {"$type": "TweenScale", "from": [0, 0, 0], "to": [1, 1, 1], "duration": 0.15,
                                          "ignoreTimeScale": True, "playOnAwake": False},
                                         {"$type": "ColorBlindSafe", "safeColor": safe}]}],
        }
    return files


def player_leg():
    """The player's leg for door kicks: hidden until a door trigger asks for the kick, hidden again by its end."""
    bones = [{"name": "Hip", "position": [0, 0, 0]}, {"name": "Knee", "position": [0, -0.45, 0]}, {"name": "Foot", "position": [0, -0.88, 0]}]
    parts = [
        {"bone": "Hip", "shape": "capsule", "radius": 0.09, "height": 0.5, "center": [0, -0.22, 0], "color": "#34384A"},
        {"bone": "Knee", "shape": "capsule", "radius": 0.075, "height": 0.46, "center": [0, -0.21, 0], "color": "#34384A"},
        {"bone": "Foot", "shape": "box", "size": [0.12, 0.1, 0.28], "center": [0, -0.03, 0.07], "color": "#1E1A16"},
    ]
    kick = {"$kind": "clip", "name": "Kick", "length": 0.6, "loop": False,
            "bones": [{"path": "Leg/Hip", "rotation": [[0, 20, 0, 0], [0.18, -85, 0, 0], [0.3, -85, 0, 0], [0.6, 20, 0, 0]]},
                      {"path": "Leg/Hip/Knee", "rotation": [[0, 70, 0, 0], [0.18, 0, 0, 0], [0.3, 0, 0, 0], [0.6, 70, 0, 0]]}],
            "events": [{"time": 0.6, "function": "KickEnded"}]}
    rest = {"$kind": "clip", "name": "LegRest", "length": 1.0, "loop": True,
            "bones": [{"path": "Leg/Hip", "rotation": [[0, 20, 0, 0], [1, 20, 0, 0]]}, {"path": "Leg/Hip/Knee", "rotation": [[0, 70, 0, 0], [1, 70, 0, 0]]}]}
    ctrl = {"$kind": "controller", "name": "PlayerLeg",
            "layers": [{"default": "LegRest",
                        "states": [{"name": "LegRest", "clip": "Animations/Characters/LegRest"},
                                   {"name": "Kick", "clip": "Animations/Characters/Kick", "exitToDefault": True, "exitDuration": 0.05}],
                        "transitions": [{"to": "Kick", "trigger": "Kick", "duration": 0.05}]}]}
    leg = {
        "$comment": "The player's leg: nest it under the camera; a door trigger's kick shows it. Written by scripts/characters/generate.py.",
        "name": "PlayerLeg",
        # The kick clip's end event reaches the behaviours beside the animator, so both sit on this node.
        "components": [{"$type": "Player", "leg": {"$node": "."}, "legMesh": {"$node": "Leg/MESH_Leg", "component": "SkinnedMeshRenderer"}},
                       {"$type": "Animator", "$enabled": False, "controller": "Animations/Characters/PlayerLeg"}],
        "children": [{
            "name": "Leg", "transform": {"position": [0.18, -0.55, 0.05]},
            "children": [
                {"name": "MESH_Leg", "components": [{"$type": "SkinnedMeshRenderer", "$enabled": False,
                                                     "sharedMesh": "Characters/CostumeMeshes/PlayerLeg",
                                                     "sharedMaterials": ["Characters/Materials/Character"],
                                                     "bones": [{"$node": "Leg/Hip"}, {"$node": "Leg/Hip/Knee"}, {"$node": "Leg/Hip/Knee/Foot"}]}]},
                {"name": "Hip", "children": [{"name": "Knee", "transform": {"position": [0, -0.45, 0]},
                                              "children": [{"name": "Foot", "transform": {"position": [0, -0.43, 0]}}]}]},
            ]}],
    }
    return {"Characters/CostumeMeshes/PlayerLeg": {"$kind": "partsmesh", "bones": bones, "parts": parts},
            "Animations/Characters/Kick": kick, "Animations/Characters/LegRest": rest,
            "Animations/Characters/PlayerLeg": ctrl, "Characters/PlayerLeg": leg}


def main():
    files = {}
    files.update(materials())
    files["Characters/Humanoid"] = humanoid.template()
    all_clips = clips.all_clips()
    for c in all_clips:
        files["Animations/Characters/" + c["name"]] = c
    files["Animations/Characters/Humanoid"] = clips.controller(all_clips)
    for c in clips.player_clips():
        files["Animations/Characters/" + c["name"]] = c
    files["Animations/Characters/Player"] = clips.player_controller()
    files["Characters/PlayerCharacter"] = humanoid.player_template(costumes.PLAYER_COSTUME)
    gi, gf, gc = clips.gun_clips()
    files["Animations/Characters/GunIdle"] = gi
    files["Animations/Characters/GunFire"] = gf
    files["Animations/Characters/EnemyGun"] = gc
    files["Characters/CostumeSkeleton"] = costumes.skeleton_template()
    for name, skin, outfit in costumes.COSTUMES:
        files.update(costumes.costume_files(name, skin, outfit))
    files.update(wardrobe.face_files())
    files.update(wardrobe.attachment_files())
    for name, s in wardrobe.ATTACHMENT_SETS.items():
        files["Data/Attachments/" + name] = s
    for name, s in wardrobe.COSTUME_SETS.items():
        files["Data/Costumes/" + name] = s
    files.update(wardrobe.voice_files())
    files.update(bullet())
    files.update(muzzle_flash())
    files.update(alert_markers())
    files.update(player_leg())
    for path, value in sorted(files.items()):
        write(path, value)
    print(f"wrote {len(files)} files")


if __name__ == "__main__":
    main()
