#!/usr/bin/env python3
"""Writes the character content: the humanoid template, clips, costumes, faces, attachments, voices, bullets.

    python3 scripts/characters/generate.py

The JSON it writes is committed; edit the tables here and run it again rather than editing the output.
"""

import clips
import costumes
import humanoid
import wardrobe
from jsonout import write

PROJECTILE, PLAYER = 8, 17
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
            # Everything solid and the player's hit volume; not characters' camera targets or scene triggers.
            "collisionMask": [DEFAULT, GROUND, WALL, RAGDOLL, MOVER, PLAYER],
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
    """Off-screen markers: a disc with the family's head icon, grown from nothing by its "Icon" child."""
    files = {}
    for name, icon, colour in (("Humanoid", "head", "#E0402C"), ("Zombie", "skull", "#5DBB3A")):
        sprite = "Characters/Alerts/Marker" + name
        files[sprite] = {"$kind": "sprite", "size": [96, 96], "spread": 8,
                         "shapes": [{"type": "circle"},
                                    {"type": "icon", "name": icon, "op": "subtract", "rect": [26, 26, 44, 44]}]}
        files["Characters/Alerts/Alert" + name] = {
            "name": "Alert" + name,
            "transform": {"$type": "RectTransform", "m_SizeDelta": [56, 56], "m_AnchorMin": [0, 0], "m_AnchorMax": [0, 0]},
            "components": [{"$type": "EnemyAlertObject", "tweenScaler": {"$node": "Icon"}}],
            "children": [{"name": "Icon",
                          "transform": {"$type": "RectTransform", "m_SizeDelta": [56, 56], "scale": 0},
                          "components": [{"$type": "Image", "sprite": sprite, "color": colour}]}],
        }
    return files


def main():
    files = {}
    files.update(materials())
    files["Characters/Humanoid"] = humanoid.template()
    all_clips = clips.all_clips()
    for c in all_clips:
        files["Animations/Characters/" + c["name"]] = c
    files["Animations/Characters/Humanoid"] = clips.controller(all_clips)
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
    for path, value in sorted(files.items()):
        write(path, value)
    print(f"wrote {len(files)} files")


if __name__ == "__main__":
    main()
