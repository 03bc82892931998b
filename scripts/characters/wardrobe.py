"""Faces, attachments, voices and the costume sets that tie a family's wardrobe together."""

import skeleton as sk

FACE_MESHES = "Characters/FaceMeshes/"
FACES = "Characters/Faces/"
ATT = "Characters/Attachments/"
ATT_MESHES = "Characters/AttachmentMeshes/"
EXPRESSIONS = ["Happy", "Shock", "Wince", "Relief"]  # enum order

Z = 0.112  # the face's plane, just in front of the head sphere (head space)


def box(color, size, center, rotation=None):
    d = {"shape": "box", "color": color, "size": list(size), "center": list(center)}
    if rotation:
        d["rotation"] = list(rotation)
    return d


def sph(color, radius, center):
    return {"shape": "sphere", "color": color, "radius": radius, "center": list(center), "segments": 8, "rings": 5}


def eyes(style, expr):
    iris, white = style["iris"], "#F8F8F8"
    parts = []
    for sx in (-1, 1):
        x = 0.04 * sx
        if expr == "Happy":
            parts += [box(white, (0.032, 0.024, 0.006), (x, 0.15, Z)), box(iris, (0.016, 0.018, 0.006), (x, 0.15, Z + 0.003))]
        elif expr == "Shock":
            parts += [box(white, (0.04, 0.04, 0.006), (x, 0.152, Z)), box(iris, (0.012, 0.012, 0.006), (x, 0.152, Z + 0.003))]
        elif expr == "Wince":
            parts += [box(iris, (0.034, 0.007, 0.006), (x, 0.148, Z), (0, 0, -12 * sx))]
        else:  # Relief: closed, curved down
            parts += [box(iris, (0.03, 0.006, 0.006), (x, 0.146, Z))]
    return parts


def brows(style, expr):
    c = style["brow"]
    if c is None:
        return []
    t = style.get("browThickness", 0.01)
    parts = []
    for sx in (-1, 1):
        x = 0.04 * sx
        tilt = {"Happy": 0, "Shock": -8, "Wince": 20, "Relief": -4}[expr] * sx + style.get("browTilt", 0) * sx
        y = {"Happy": 0.178, "Shock": 0.19, "Wince": 0.172, "Relief": 0.176}[expr]
        parts.append(box(c, (0.038, t, 0.006), (x, y, Z - 0.002), (0, 0, tilt)))
    return parts


def mouth(style, expr):
    lip, dark, teeth = style["lip"], "#3A1212", "#F0EEE6"
    if expr == "Happy":
        return [box(lip, (0.04, 0.01, 0.006), (0, 0.072, Z)),
                box(lip, (0.02, 0.009, 0.006), (-0.027, 0.078, Z), (0, 0, -30)),
                box(lip, (0.02, 0.009, 0.006), (0.027, 0.078, Z), (0, 0, 30))]
    if expr == "Shock":
        return [box(dark, (0.032, 0.036, 0.006), (0, 0.07, Z)), box(lip, (0.04, 0.008, 0.006), (0, 0.09, Z + 0.001))]
    if expr == "Wince":
        return [box(teeth, (0.056, 0.016, 0.006), (0, 0.074, Z)), box(dark, (0.06, 0.004, 0.007), (0, 0.074, Z + 0.001))]
    return [box(dark, (0.022, 0.012, 0.006), (0, 0.074, Z))]


def extras(style):
    parts = []
    if style.get("beard"):
        c = style["beard"]
        parts += [box(c, (0.13, 0.05, 0.03), (0, 0.045, 0.1)), box(c, (0.05, 0.012, 0.006), (0, 0.088, Z + 0.002))]
    if style.get("scar"):
        parts += [box(style["scar"], (0.008, 0.05, 0.006), (0.055, 0.13, Z + 0.001), (0, 0, 15))]
    return parts


FACE_STYLES = {
    "Plain": {"iris": "#2B1D12", "brow": "#4A3220", "lip": "#A0524A"},
    "Stern": {"iris": "#111111", "brow": "#111111", "browThickness": 0.016, "browTilt": 14, "lip": "#7A3F38", "scar": "#B05A50"},
    "Bald": {"iris": "#304A6A", "brow": "#9A9A9A", "lip": "#A0524A"},
    "Bespectacled": {"iris": "#2A3A20", "brow": "#6B4A2A", "lip": "#B0645A"},
    "Bearded": {"iris": "#1E1410", "brow": "#3A2414", "lip": "#8A4A40", "beard": "#3A2414"},
    "Zombie": {"iris": "#C81E1E", "brow": None, "lip": "#3E2A2A", "scar": "#5A1010"},
}

FACE_SETS = {
    "Plain": {},
    "Stern": {"customEyewearSet": "Sunglasses"},
    "Bald": {"noHair": True},
    "Bespectacled": {"customEyewearSet": "Glasses"},
    "Bearded": {"noEyewear": True},
    "Zombie": {"noEyewear": True, "customHairSet": "ZombieHair"},
}


def face_files():
    files = {}
    for set_name, style in FACE_STYLES.items():
        refs = []
        for expr in EXPRESSIONS:
            mesh = FACE_MESHES + f"{set_name}_{expr}"
            files[mesh] = {"$kind": "partsmesh", "parts": eyes(style, expr) + brows(style, expr) + mouth(style, expr) + extras(style)}
            face = FACES + f"{set_name}_{expr}"
            files[face] = {"name": f"Face_{expr}", "mesh": mesh}
            refs.append(face)
        files["Data/Costumes/Faces/" + set_name] = dict({"$class": "FaceSet", "faceMeshes": refs}, **FACE_SETS[set_name])
    return files


# ---- attachments --------------------------------------------------------------------------------------

def head_item(name, parts, collider_size, collider_center, mass=0.3):
    return {
        ATT_MESHES + name: {"$kind": "partsmesh", "parts": parts},
        ATT + name: {"name": name,
                     "components": [{"$type": "Rigidbody", "m_Mass": mass, "m_IsKinematic": True},
                                    {"$type": "BoxCollider", "m_Size": list(collider_size), "m_Center": list(collider_center)}],
                     "children": [{"name": "Mesh", "mesh": ATT_MESHES + name}]},
    }


def hand_item(name, parts, collider_size, collider_center, mass=0.4):
    return head_item(name, parts, collider_size, collider_center, mass)


def gun(name, parts, length, speed, pool):
    """Origin at the muzzle, barrel along +Z, grip at the palm (the root sits forward of it)."""
    return {
        ATT_MESHES + name: {"$kind": "partsmesh", "parts": parts},
        ATT + name: {
            "name": name,
            "transform": {"position": [0, 0.05, length]},
            "components": [
                {"$type": "AIGunController", "projectilePrefab": "Characters/EnemyBullet", "velocityMagnitude": speed,
                 "projectilePoolSize": pool, "casingEjctionPoint": {"$node": "Model/Ejection"},
                 "fx": [{"$node": "MuzzleFlash", "component": "ParticleSystem"}]},
                {"$type": "Animator", "controller": "Animations/Characters/EnemyGun"},
                {"$type": "Rigidbody", "m_Mass": 1.2, "m_IsKinematic": True},
                {"$type": "BoxCollider", "m_Enabled": False, "m_Size": [0.05, 0.14, length + 0.02], "m_Center": [0, -0.02, -length / 2]},
            ],
            "children": [
                {"name": "Model", "children": [
                    {"name": "Mesh", "mesh": ATT_MESHES + name},
                    {"name": "Ejection", "transform": {"position": [0.03, 0.03, -length * 0.6]}}]},
                {"name": "MuzzleFlash", "template": "Characters/MuzzleFlash"},
            ],
        },
    }


def attachment_files():
    files = {}
    black, grey = "#151515", "#5A5A5A"
    # Eyewear, at the head's centre
    files.update(head_item("Sunglasses", [box(black, (0.2, 0.012, 0.012), (0, 0.035, 0.117)),
                                           box(black, (0.06, 0.035, 0.01), (-0.04, 0.028, 0.12)),
                                           box(black, (0.06, 0.035, 0.01), (0.04, 0.028, 0.12))], (0.2, 0.05, 0.04), (0, 0.03, 0.11)))
    files.update(head_item("Glasses", [box("#8A6A2A", (0.2, 0.008, 0.01), (0, 0.04, 0.118)),
                                        box("#8A6A2A", (0.05, 0.03, 0.006), (-0.04, 0.03, 0.121)),
                                        box("#8A6A2A", (0.05, 0.03, 0.006), (0.04, 0.03, 0.121))], (0.2, 0.04, 0.03), (0, 0.03, 0.115)))
    # Hair
    files.update(head_item("ShortHair", [box("#3A2414", (0.24, 0.07, 0.25), (0, 0.085, -0.005)),
                                          box("#3A2414", (0.24, 0.14, 0.07), (0, 0.03, -0.095))], (0.24, 0.12, 0.25), (0, 0.07, -0.02), 0.1))
    files.update(head_item("BlondeHair", [box("#D8B860", (0.245, 0.08, 0.26), (0, 0.085, -0.005)),
                                           box("#D8B860", (0.245, 0.2, 0.07), (0, 0.0, -0.1))], (0.24, 0.14, 0.26), (0, 0.06, -0.02), 0.1))
    files.update(head_item("Mohawk", [box("#1A1A1A", (0.04, 0.09, 0.24), (0, 0.13, -0.01))], (0.05, 0.09, 0.24), (0, 0.13, -0.01), 0.1))
    files.update(head_item("ZombieHair", [box("#8A8A80", (0.1, 0.05, 0.12), (-0.05, 0.1, -0.02)),
                                           box("#8A8A80", (0.08, 0.04, 0.1), (0.06, 0.095, -0.06))], (0.2, 0.06, 0.16), (0, 0.1, -0.04), 0.1))
    # Hats
    files.update(head_item("Cap", [box("#1F3A6A", (0.25, 0.07, 0.25), (0, 0.11, 0)), box("#1F3A6A", (0.2, 0.015, 0.12), (0, 0.08, 0.16))],
                           (0.25, 0.08, 0.3), (0, 0.1, 0.03)))
    files.update(head_item("HardHat", [sph("#FFD21A", 0.135, (0, 0.09, 0)), box("#FFD21A", (0.3, 0.02, 0.32), (0, 0.07, 0.01))],
                           (0.3, 0.14, 0.32), (0, 0.11, 0)))
    files.update(head_item("WhiteHardHat", [sph("#F4F4F4", 0.135, (0, 0.09, 0)), box("#F4F4F4", (0.3, 0.02, 0.32), (0, 0.07, 0.01))],
                           (0.3, 0.14, 0.32), (0, 0.11, 0)))
    files.update(head_item("Fedora", [box("#2A2622", (0.2, 0.1, 0.21), (0, 0.15, 0)), box("#2A2622", (0.34, 0.015, 0.34), (0, 0.1, 0)),
                                       box("#6A1A1A", (0.205, 0.02, 0.215), (0, 0.115, 0))], (0.34, 0.12, 0.34), (0, 0.13, 0)))
    files.update(head_item("BlackFedora", [box("#0C0C0C", (0.22, 0.11, 0.23), (0, 0.16, 0)), box("#0C0C0C", (0.38, 0.015, 0.38), (0, 0.1, 0)),
                                            box("#C9A227", (0.225, 0.02, 0.235), (0, 0.115, 0))], (0.38, 0.13, 0.38), (0, 0.14, 0)))
    files.update(head_item("Beanie", [box("#2E6B3A", (0.25, 0.1, 0.25), (0, 0.1, -0.005)), box("#255A30", (0.255, 0.03, 0.255), (0, 0.06, -0.005))],
                           (0.25, 0.12, 0.25), (0, 0.09, 0)))
    files.update(head_item("Helmet", [sph("#4A5A3A", 0.135, (0, 0.09, 0)), box("#FFF6B0", (0.05, 0.04, 0.03), (0, 0.14, 0.13))],
                           (0.28, 0.14, 0.28), (0, 0.11, 0)))
    # Knives, blade down the forearm
    files.update(hand_item("Knife", [box("#2A1A10", (0.03, 0.03, 0.1), (0, 0, 0)), box("#C8CCD0", (0.008, 0.03, 0.16), (0, 0, 0.13))],
                           (0.03, 0.04, 0.26), (0, 0, 0.08)))
    files.update(hand_item("Machete", [box("#1A1A1A", (0.03, 0.03, 0.11), (0, 0, 0)), box("#A8ACB0", (0.008, 0.05, 0.34), (0, 0.005, 0.22))],
                           (0.03, 0.06, 0.45), (0, 0, 0.17)))
    files.update(hand_item("Cleaver", [box("#4A2A14", (0.03, 0.03, 0.1), (0, 0, 0)), box("#9A9EA2", (0.008, 0.09, 0.14), (0, 0.02, 0.12))],
                           (0.03, 0.1, 0.24), (0, 0.02, 0.07)))
    # Guns
    files.update(gun("Pistol", [box(black, (0.035, 0.05, 0.18), (0, 0.0, -0.09)), box(grey, (0.012, 0.012, 0.02), (0, 0.0, -0.005)),
                                box(black, (0.032, 0.1, 0.045), (0, -0.06, -0.16), (-12, 0, 0))], 0.16, 12, 2))
    files.update(gun("SMG", [box(black, (0.045, 0.06, 0.28), (0, 0.0, -0.14)), box(grey, (0.015, 0.015, 0.05), (0, 0.0, -0.01)),
                             box(black, (0.03, 0.12, 0.04), (0, -0.08, -0.12)), box(black, (0.032, 0.09, 0.045), (0, -0.05, -0.24), (-12, 0, 0))],
                     0.22, 14, 3))
    files.update(gun("Revolver", [box("#5A5A60", (0.03, 0.045, 0.2), (0, 0.0, -0.1)), box("#3A3A40", (0.045, 0.05, 0.05), (0, -0.005, -0.14)),
                                  box("#4A2A14", (0.032, 0.1, 0.045), (0, -0.06, -0.2), (-15, 0, 0))], 0.18, 11, 2))
    files.update(gun("GoldPistol", [box("#C9A227", (0.04, 0.055, 0.2), (0, 0.0, -0.1)), box("#1A1A1A", (0.034, 0.1, 0.048), (0, -0.06, -0.17), (-12, 0, 0))],
                     0.18, 13, 2))
    return files


def att_set(chance, names):
    return {"$class": "AttachmentSet", "noEquipChance": chance, "attachments": [{"prefab": ATT + n} for n in names]}


ATTACHMENT_SETS = {
    "AgentGuns": att_set(0, ["Pistol", "SMG"]),
    "BadGuyGuns": att_set(0, ["Pistol", "Revolver", "SMG"]),
    "BossGuns": att_set(0, ["GoldPistol", "SMG"]),
    "ZombieGuns": att_set(0, ["Revolver"]),
    "Knives": att_set(0.4, ["Knife", "Machete"]),
    "ZombieKnives": att_set(0.3, ["Cleaver", "Machete"]),
    "AgentEyewear": att_set(0.25, ["Sunglasses"]),
    "BadGuyEyewear": att_set(0.7, ["Sunglasses", "Glasses"]),
    "HostageEyewear": att_set(0.7, ["Glasses"]),
    "Sunglasses": att_set(0, ["Sunglasses"]),
    "Glasses": att_set(0, ["Glasses"]),
    "Hair": att_set(0.15, ["ShortHair", "BlondeHair", "Mohawk"]),
    "AgentHair": att_set(0.1, ["ShortHair"]),
    "ZombieHair": att_set(0.3, ["ZombieHair"]),
    "AgentHats": att_set(0.85, ["Fedora"]),
    "Fedoras": att_set(0.3, ["Fedora"]),
    "BadGuyHats": att_set(0.5, ["Beanie", "Cap"]),
    "BossHats": att_set(0.2, ["BlackFedora"]),
    "ZombieHats": att_set(0.85, ["Cap"]),
    "HardHats": att_set(0.1, ["HardHat", "WhiteHardHat"]),
    "SewerHats": att_set(0.2, ["Helmet"]),
}


def costume_set(ctype, prefabs, blood, faces, voice, gun="", knife="", eyewear="", hair="", hat=""):
    return {"$class": "CostumeSet", "costumeType": ctype, "costumePrefabNames": prefabs, "bloodParticleID": blood,
            "faceSets": faces, "voiceSet": voice, "gunAttachmentSet": gun, "knifeAttachmentSet": knife,
            "eyewearAttachmentSet": eyewear, "hairAttachmentSet": hair, "hatAttachmentSet": hat}


COSTUME_SETS = {
    "Agents": costume_set("Agent", ["Agent_Suit_Black", "Agent_Suit_Charcoal"], 100, ["Plain", "Stern", "Bald", "Bespectacled"],
                          "Male", "AgentGuns", "Knives", "AgentEyewear", "AgentHair", "AgentHats"),
    "AlternateAgents": costume_set("AlternateHumanoid", ["AltAgent_Coat_Tan", "AltAgent_Coat_Olive"], 120, ["Plain", "Stern", "Bearded"],
                                   "Male", "AgentGuns", "Knives", "AgentEyewear", "Hair", "Fedoras"),
    "NormalZombies": costume_set("NormalZombie", ["Zombie_Ragged", "Zombie_Patient"], 110, ["Zombie"],
                                 "Zombie", "ZombieGuns", "ZombieKnives", "", "ZombieHair", "ZombieHats"),
    "BadGuys": costume_set("BadGuy", ["BadGuy_Hoodie_Red", "BadGuy_Leather"], 130, ["Plain", "Stern", "Bearded", "Bald"],
                           "Male", "BadGuyGuns", "Knives", "BadGuyEyewear", "Hair", "BadGuyHats"),
    "BossGuys": costume_set("BadGuyBoss", ["Boss_Coat_Black", "Boss_Coat_Crimson"], 131, ["Stern", "Bearded", "Bald"],
                            "Boss", "BossGuns", "Knives", "Sunglasses", "", "BossHats"),
    "ShippingHostages": costume_set("ShippingHostages", ["Hostage_Docker_Orange", "Hostage_Docker_Yellow"], 140,
                                    ["Plain", "Bespectacled", "Bearded"], "Hostage", "", "", "HostageEyewear", "Hair", "HardHats"),
    "OfficeHostages": costume_set("OfficeHostages", ["Hostage_Office_White", "Hostage_Office_Blue"], 141,
                                  ["Plain", "Bespectacled", "Bald"], "Hostage", "", "", "HostageEyewear", "Hair", ""),
    "SewerHostages": costume_set("SewerHostages", ["Hostage_Sewer_Yellow", "Hostage_Sewer_Green"], 142,
                                 ["Plain", "Bearded", "Bald"], "Hostage", "", "", "", "Hair", "SewerHats"),
}


# ---- voices: synthesised hurt sounds ------------------------------------------------------------------

def grunt(seed, f0, f1, length, formant, breath=0.35, growl=False):
    layers = [
        {"wave": "saw", "frequency": f0, "sweep": {"to": f1, "time": length},
         "envelope": {"attack": 0.012, "decay": length * 0.5, "sustain": 0.4, "release": length * 0.35}, "duration": length * 0.6,
         "filter": {"type": "bandpass", "cutoff": formant, "to": formant * 0.7, "q": 2.5}},
        {"wave": "square", "frequency": f0 * 0.5, "duty": 0.3, "volume": 0.35, "sweep": {"to": f1 * 0.5, "time": length},
         "envelope": {"attack": 0.01, "decay": length * 0.4, "sustain": 0.3, "release": length * 0.3}, "duration": length * 0.5,
         "filter": {"type": "lowpass", "cutoff": 900}},
        {"wave": "noise", "volume": breath,
         "envelope": {"attack": 0.005, "decay": length * 0.6, "sustain": 0},
         "filter": {"type": "bandpass", "cutoff": formant * 1.6, "q": 1.2}},
    ]
    if growl:
        layers.append({"wave": "noise", "frequency": 60, "volume": 0.5,
                       "envelope": {"attack": 0.02, "decay": length, "sustain": 0.2, "release": 0.2}, "duration": length,
                       "filter": {"type": "lowpass", "cutoff": 400}})
    return {"$kind": "sound", "$comment": "A hurt cry, synthesised: a falling voiced grunt through a mouth formant, with breath.",
            "seed": seed, "normalize": 0.8, "layers": layers}


VOICES = {
    "HurtMale_01": grunt(11, 190, 120, 0.32, 700),
    "HurtMale_02": grunt(12, 160, 95, 0.42, 620),
    "HurtMale_03": grunt(13, 220, 140, 0.26, 820, breath=0.5),
    "HurtZombie_01": grunt(21, 95, 60, 0.7, 420, breath=0.6, growl=True),
    "HurtZombie_02": grunt(22, 110, 70, 0.55, 380, breath=0.5, growl=True),
    "HurtBoss_01": grunt(31, 120, 70, 0.5, 520, breath=0.25),
    "HurtBoss_02": grunt(32, 105, 62, 0.6, 480, breath=0.3),
    "HurtHostage_01": grunt(41, 260, 200, 0.3, 950, breath=0.45),
    "HurtHostage_02": grunt(42, 240, 170, 0.35, 880, breath=0.45),
}

VOICE_SETS = {
    "Male": {"clips": ["HurtMale_01", "HurtMale_02", "HurtMale_03"], "minPitch": 0.9, "maxPitch": 1.1},
    "Zombie": {"clips": ["HurtZombie_01", "HurtZombie_02"], "minPitch": 0.8, "maxPitch": 1.0},
    "Boss": {"clips": ["HurtBoss_01", "HurtBoss_02"], "minPitch": 0.75, "maxPitch": 0.9},
    "Hostage": {"clips": ["HurtHostage_01", "HurtHostage_02"], "minPitch": 1.0, "maxPitch": 1.15},
}


def voice_files():
    files = {}
    for name, recipe in VOICES.items():
        files["Sounds/Voices/" + name] = recipe
    for name, v in VOICE_SETS.items():
        files["Data/Voices/" + name] = {"$class": "VoiceSet", "hurtClips": ["Sounds/Voices/" + c for c in v["clips"]],
                                        "minPitch": v["minPitch"], "maxPitch": v["maxPitch"]}
    return files
