"""Costume templates ("Costumes/<name>") and their skinned meshes ("Characters/CostumeMeshes/<name>_*").

A costume template holds the bones by name (a copy of "Characters/CostumeSkeleton") and two skinned
renderers, skin and outfit; the costume baker merges them onto the character's body and binds the bones by
name. Parts sit in their bone's space; every mesh lists all 26 bones so bind poses cover the skeleton.
"""

import skeleton as sk

MESHES = "Characters/CostumeMeshes/"


def bones_list():
    return [{"name": n, "position": list(sk.world(n))} for n in sk.NAMES]


def part(bone, shape, color, **kw):
    d = {"bone": bone, "shape": shape, "color": color}
    for k, v in kw.items():
        d[k] = list(v) if isinstance(v, tuple) else v
    return d


def skin_parts(skin, w=1.0, ears=True):
    parts = [
        part("Head", "sphere", skin, radius=0.115 * w, center=(0, 0.12, 0), segments=14, rings=9),
        part("Head", "box", skin, size=(0.035, 0.05, 0.04), center=(0, 0.1, 0.118)),  # nose
        part("Neck", "cylinder", skin, radius=0.05 * w, height=0.12, center=(0, 0.03, 0), segments=10),
        part("Hand_L", "box", skin, size=(0.07 * w, 0.1, 0.05 * w), center=(0, -0.06, 0)),
        part("Hand_R", "box", skin, size=(0.07 * w, 0.1, 0.05 * w), center=(0, -0.06, 0)),
    ]
    if ears:
        parts += [part("Head", "box", skin, size=(0.03, 0.05, 0.04), center=(-0.115 * w, 0.12, 0)),
                  part("Head", "box", skin, size=(0.03, 0.05, 0.04), center=(0.115 * w, 0.12, 0))]
    return parts


def limb_parts(top, sleeve, lower_sleeve, legs, shoes, w=1.0, bare_left_forearm=None):
    parts = [
        # Torso: hips, waist, chest and shoulders
        part("Pelvis", "box", legs, size=(0.30 * w, 0.22, 0.22 * w), center=(0, 0.02, 0)),
        part("Spine_M", "box", top, size=(0.30 * w, 0.2, 0.21 * w), center=(0, 0.08, 0)),
        part("Spine_T", "box", top, size=(0.34 * w, 0.34, 0.22 * w), center=(0, 0.08, 0)),
        part("Spine_T", "box", top, size=(0.44 * w, 0.1, 0.2 * w), center=(0, 0.2, 0)),
        # Arms
        part("UpperArmTwistT_L", "capsule", sleeve, radius=0.06 * w, height=0.2, center=(0, -0.07, 0), segments=10),
        part("UpperArmTwistB_L", "capsule", sleeve, radius=0.058 * w, height=0.2, center=(0, -0.07, 0), segments=10),
        part("UpperArmTwistT_R", "capsule", sleeve, radius=0.06 * w, height=0.2, center=(0, -0.07, 0), segments=10),
        part("UpperArmTwistB_R", "capsule", sleeve, radius=0.058 * w, height=0.2, center=(0, -0.07, 0), segments=10),
        part("LowerArm_L", "capsule", bare_left_forearm or lower_sleeve, radius=0.052 * w, height=0.28, center=(0, -0.13, 0), segments=10),
        part("LowerArm_R", "capsule", lower_sleeve, radius=0.052 * w, height=0.28, center=(0, -0.13, 0), segments=10),
        # Legs and shoes
        part("UpperLeg_L", "capsule", legs, radius=0.085 * w, height=0.46, center=(0, -0.21, 0), segments=10),
        part("UpperLeg_R", "capsule", legs, radius=0.085 * w, height=0.46, center=(0, -0.21, 0), segments=10),
        part("LowerLeg_L", "capsule", legs, radius=0.07 * w, height=0.44, center=(0, -0.2, 0), segments=10),
        part("LowerLeg_R", "capsule", legs, radius=0.07 * w, height=0.44, center=(0, -0.2, 0), segments=10),
        part("Foot_L", "box", shoes, size=(0.11 * w, 0.08, 0.25), center=(0, -0.04, 0.05)),
        part("Foot_R", "box", shoes, size=(0.11 * w, 0.08, 0.25), center=(0, -0.04, 0.05)),
    ]
    return parts


def front(bone, color, size, center):
    return part(bone, "box", color, size=size, center=center)


def suit(name, jacket, shirt, tie, trousers, shoes, skin):
    """Agents: a dark suit, white shirt front and a tie."""
    outfit = limb_parts(jacket, jacket, jacket, trousers, shoes) + [
        front("Spine_T", shirt, (0.12, 0.2, 0.012), (0, 0.14, 0.112)),
        front("Spine_T", tie, (0.045, 0.24, 0.014), (0, 0.1, 0.118)),
        front("Spine_T", shirt, (0.2, 0.04, 0.16), (0, 0.26, 0)),  # collar
    ]
    return name, skin_parts(skin), outfit


def coat(name, coat_c, shirt, trousers, shoes, skin):
    """Alternate agents: a long belted trench coat over a shirt."""
    outfit = limb_parts(coat_c, coat_c, coat_c, trousers, shoes) + [
        part("UpperLeg_L", "box", coat_c, size=(0.16, 0.3, 0.2), center=(0, -0.12, 0)),
        part("UpperLeg_R", "box", coat_c, size=(0.16, 0.3, 0.2), center=(0, -0.12, 0)),
        front("Spine_M", "#3A2A1A", (0.31, 0.05, 0.22), (0, 0.02, 0)),  # belt
        front("Spine_T", shirt, (0.1, 0.14, 0.012), (0, 0.17, 0.112)),
        front("Spine_T", coat_c, (0.24, 0.06, 0.18), (0, 0.27, 0)),  # turned-up collar
    ]
    return name, skin_parts(skin), outfit


def zombie(name, shirt, trousers, skin, wound):
    """Zombies: green-grey skin, a torn shirt with one sleeve gone, wounds."""
    outfit = limb_parts(shirt, shirt, shirt, trousers, "#3C3C36", bare_left_forearm=skin) + [
        front("Spine_T", wound, (0.08, 0.08, 0.012), (0.06, 0.05, 0.112)),
        front("Spine_M", skin, (0.1, 0.07, 0.012), (-0.06, 0.06, 0.107)),  # torn shirt shows skin
        front("Pelvis", wound, (0.06, 0.05, 0.012), (0.07, 0.0, 0.112)),
    ]
    return name, skin_parts(skin), outfit


def thug(name, top, hood, trousers, shoes, skin, stripe):
    """Bad guys: hoodie or jacket, jeans, trainers."""
    outfit = limb_parts(top, top, top, trousers, shoes) + [
        front("Spine_T", stripe, (0.35, 0.03, 0.225), (0, 0.0, 0)),
        front("Spine_T", hood, (0.26, 0.1, 0.14), (0, 0.27, -0.06)),  # hood at the neck
        front("Spine_M", stripe, (0.16, 0.1, 0.012), (0, 0.06, 0.107)),  # front pocket
    ]
    return name, skin_parts(skin), outfit


def boss(name, coat_c, vest, trousers, skin, trim):
    """Bosses: bigger and darker, a heavy long coat with gold trim over a bulky frame."""
    w = 1.45
    outfit = limb_parts(coat_c, coat_c, coat_c, trousers, "#111111", w=w) + [
        part("UpperLeg_L", "box", coat_c, size=(0.24, 0.4, 0.3), center=(0, -0.15, 0)),
        part("UpperLeg_R", "box", coat_c, size=(0.24, 0.4, 0.3), center=(0, -0.15, 0)),
        part("Spine_M", "box", coat_c, size=(0.46, 0.24, 0.32), center=(0, 0.06, 0)),  # belly
        front("Spine_T", vest, (0.18, 0.28, 0.012), (0, 0.12, 0.162)),
        front("Spine_T", trim, (0.024, 0.34, 0.014), (-0.1, 0.1, 0.164)),
        front("Spine_T", trim, (0.024, 0.34, 0.014), (0.1, 0.1, 0.164)),
        front("Spine_T", coat_c, (0.66, 0.14, 0.3), (0, 0.21, 0)),  # broad shoulders
        front("Spine_M", trim, (0.08, 0.05, 0.014), (0, 0.0, 0.163)),  # buckle
        part("Hand_L", "box", "#2A2A2A", size=(0.1, 0.07, 0.08), center=(0, -0.03, 0)),  # gloves
        part("Hand_R", "box", "#2A2A2A", size=(0.1, 0.07, 0.08), center=(0, -0.03, 0)),
    ]
    return name, skin_parts(skin, w=1.15), outfit


def worker(name, shirt, vest, stripe, trousers, shoes, skin):
    """Shipping hostages: dock workers in hi-vis vests."""
    outfit = limb_parts(shirt, shirt, shirt, trousers, shoes) + [
        front("Spine_T", vest, (0.35, 0.3, 0.232), (0, 0.08, 0)),
        front("Spine_T", stripe, (0.355, 0.03, 0.236), (0, 0.02, 0)),
        front("Spine_T", stripe, (0.355, 0.03, 0.236), (0, 0.12, 0)),
    ]
    return name, skin_parts(skin), outfit


def office(name, shirt, tie, trousers, shoes, skin):
    """Office hostages: shirt sleeves, loosened tie, no jacket."""
    outfit = limb_parts(shirt, shirt, skin, trousers, shoes) + [
        front("Spine_T", tie, (0.04, 0.2, 0.014), (0.01, 0.1, 0.116)),
        front("Pelvis", "#2A2A2A", (0.31, 0.04, 0.225), (0, 0.1, 0)),  # belt
    ]
    return name, skin_parts(skin), outfit


def sewer(name, overalls, shirt, boots, skin):
    """Sewer hostages: rubber overalls and boots over a work shirt."""
    outfit = limb_parts(shirt, shirt, shirt, overalls, boots) + [
        front("Spine_T", overalls, (0.3, 0.22, 0.232), (0, 0.03, 0)),
        front("Spine_T", overalls, (0.04, 0.18, 0.236), (-0.09, 0.2, 0)),  # straps
        front("Spine_T", overalls, (0.04, 0.18, 0.236), (0.09, 0.2, 0)),
        part("LowerLeg_L", "capsule", boots, radius=0.078, height=0.3, center=(0, -0.26, 0), segments=10),
        part("LowerLeg_R", "capsule", boots, radius=0.078, height=0.3, center=(0, -0.26, 0), segments=10),
    ]
    return name, skin_parts(skin), outfit


def operative(name, jacket, carrier, trousers, boots, skin, hair):
    """The player: a fitted jacket under a plate carrier with pouches, cargo trousers, boots, short hair."""
    outfit = limb_parts(jacket, jacket, jacket, trousers, boots) + [
        front("Spine_T", carrier, (0.37, 0.3, 0.25), (0, 0.07, 0)),  # the carrier around the chest
        front("Spine_T", carrier, (0.05, 0.12, 0.2), (-0.12, 0.25, 0)),  # shoulder straps
        front("Spine_T", carrier, (0.05, 0.12, 0.2), (0.12, 0.25, 0)),
        front("Spine_T", "#3B4232", (0.08, 0.09, 0.03), (-0.1, 0.02, 0.135)),  # pouches
        front("Spine_T", "#3B4232", (0.08, 0.09, 0.03), (0.1, 0.02, 0.135)),
        front("Spine_T", "#3B4232", (0.22, 0.16, 0.04), (0, 0.08, -0.14)),  # the pack on the back
        front("Spine_M", "#22221E", (0.31, 0.05, 0.23), (0, 0.02, 0)),  # belt
        part("UpperLeg_R", "box", carrier, size=(0.06, 0.14, 0.14), center=(0.085, -0.16, 0)),  # thigh holster
    ]
    skin_ = skin_parts(skin) + [
        # Short hair: a cap over the back and top of the head, the face left bare.
        part("Head", "sphere", hair, radius=0.122, center=(0, 0.14, -0.018), segments=14, rings=9),
    ]
    return name, skin_, outfit


SKIN = ["#E8B990", "#C68E62", "#8D5A3B", "#F1CDAE", "#5E3A24"]

# The player's own costume. Its sleeve and skin are also what the gun hand on screen wears (the weapons
# generator reads them from here).
PLAYER_COSTUME = "Player_Operative"
PLAYER_SLEEVE = "#2E3A4A"
PLAYER_SKIN = "#C99A74"
PLAYER = operative(PLAYER_COSTUME, PLAYER_SLEEVE, "#1E2630", "#3A3F46", "#17181A", PLAYER_SKIN, "#2A1E16")

COSTUMES = [
    suit("Agent_Suit_Black", "#1B1B1E", "#F2F2F2", "#101010", "#1B1B1E", "#0B0B0B", SKIN[0]),
    suit("Agent_Suit_Charcoal", "#3A3C42", "#EDEDED", "#8A1010", "#2F3136", "#0B0B0B", SKIN[2]),
    coat("AltAgent_Coat_Tan", "#A8875A", "#DCD3C0", "#3B3530", "#24170F", SKIN[3]),
    coat("AltAgent_Coat_Olive", "#5E6240", "#C9CCB8", "#2D2D2A", "#1E1A14", SKIN[1]),
    zombie("Zombie_Ragged", "#6E6152", "#3F3A33", "#8FA57A", "#7A1E1E"),
    zombie("Zombie_Patient", "#9DB6C4", "#8AA3B0", "#A3B58C", "#6B1414"),
    thug("BadGuy_Hoodie_Red", "#B3262A", "#8E1D21", "#2E4A78", "#E6E6E6", SKIN[1], "#1A1A1A"),
    thug("BadGuy_Leather", "#2B211C", "#201812", "#34558C", "#C4C4C4", SKIN[0], "#6B5440"),
    boss("Boss_Coat_Black", "#121214", "#4A0E12", "#0E0E10", SKIN[4], "#C9A227"),
    boss("Boss_Coat_Crimson", "#3A0A0E", "#141414", "#0E0E10", SKIN[0], "#B8B8B8"),
    worker("Hostage_Docker_Orange", "#4B5C6E", "#FF7A10", "#E8E8E8", "#2F3640", "#3A2A1A", SKIN[1]),
    worker("Hostage_Docker_Yellow", "#6E4B3A", "#E5E515", "#C8C8C8", "#303030", "#2A2A2A", SKIN[3]),
    office("Hostage_Office_White", "#F4F4F0", "#2E5EAA", "#5A5E66", "#1C1C1C", SKIN[0]),
    office("Hostage_Office_Blue", "#A9C6E8", "#7A2E2E", "#3C3F46", "#241A12", SKIN[2]),
    sewer("Hostage_Sewer_Yellow", "#E0B81C", "#6B7B5A", "#1F2A1F", SKIN[3]),
    sewer("Hostage_Sewer_Green", "#3F6B35", "#A07850", "#151515", SKIN[1]),
    PLAYER,
]


def skeleton_template():
    return {"$comment": "The bones a costume binds to, by name; their placement does not matter.",
            "name": "CostumeSkeleton", "children": [{"name": n} for n in sk.NAMES]}


def costume_files(name, skin, outfit):
    files = {
        MESHES + name + "_Skin": {"$kind": "partsmesh", "bones": bones_list(), "parts": skin},
        MESHES + name + "_Outfit": {"$kind": "partsmesh", "bones": bones_list(), "parts": outfit},
    }
    bones = [{"$node": "Skeleton/" + n} for n in sk.NAMES]
    files["Costumes/" + name] = {
        "$comment": "Written by scripts/characters/generate.py.",
        "name": name,
        "children": [
            {"name": "Skeleton", "template": "Characters/CostumeSkeleton"},
            {"name": "MESH_Skin", "components": [{"$type": "SkinnedMeshRenderer", "sharedMesh": MESHES + name + "_Skin",
                                                  "sharedMaterials": ["Characters/Materials/Character"], "bones": bones}]},
            {"name": "MESH_Outfit", "components": [{"$type": "SkinnedMeshRenderer", "sharedMesh": MESHES + name + "_Outfit",
                                                    "sharedMaterials": ["Characters/Materials/Character"], "bones": bones}]},
        ],
    }
    return files
