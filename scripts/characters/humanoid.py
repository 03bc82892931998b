"""The character template "Characters/Humanoid": skeleton, ragdoll bodies and joints, attachment nodes, IK targets."""

import skeleton as sk

RAGDOLL = 12
CAMERA_TARGET = 15


def node(name, parent=None):
    return "Model/" + sk.path(name)


def ref(path, component=None):
    r = {"$node": path}
    if component:
        r["component"] = component
    return r


def rigidbody(mass):
    return {"$type": "Rigidbody", "m_Mass": mass, "m_IsKinematic": True, "m_AngularDrag": 0.5,
            "m_Interpolation": "Interpolate", "m_CollisionDetection": "ContinuousSpeculative"}


def box(size, center):
    return {"$type": "BoxCollider", "m_Size": list(size), "m_Center": list(center)}


def sphere(radius, center):
    return {"$type": "SphereCollider", "m_Radius": radius, "m_Center": list(center)}


def capsule(radius, height, center):
    return {"$type": "CapsuleCollider", "m_Radius": radius, "m_Height": height, "m_Direction": 1, "m_Center": list(center)}


def character_joint(connected, axis, swing, low, high):
    return {"$type": "CharacterJoint", "connectedBody": ref(node(connected), "Rigidbody"), "axis": list(axis),
            "swingLimit": swing, "lowTwistLimit": low, "highTwistLimit": high}


def hinge(connected, low, high):
    return {"$type": "HingeJoint", "connectedBody": ref(node(connected), "Rigidbody"), "axis": [1, 0, 0],
            "useLimits": True, "limits": {"min": low, "max": high}}


# Body parts: a rigid body on the bone, its collider in the bone's space, and the joint to its parent part.
# The shapes keep clear of the parts they are not joined to, so a fresh ragdoll does not push itself apart.
BODIES = {
    "Pelvis": (12, box((0.26, 0.2, 0.2), (0, 0.02, 0)), None),
    "Spine_T": (14, box((0.26, 0.32, 0.2), (0, 0.08, 0)), character_joint("Pelvis", (0, 1, 0), 20, -15, 15)),
    "Head": (5, sphere(0.12, (0, 0.12, 0)), character_joint("Spine_T", (0, 1, 0), 35, -40, 40)),
    "UpperArmTwistT_L": (2.5, capsule(0.055, 0.28, (0, -0.14, 0)), character_joint("Spine_T", (0, -1, 0), 80, -40, 40)),
    "UpperArmTwistT_R": (2.5, capsule(0.055, 0.28, (0, -0.14, 0)), character_joint("Spine_T", (0, -1, 0), 80, -40, 40)),
    "LowerArm_L": (1.5, capsule(0.05, 0.26, (0, -0.13, 0)), hinge("UpperArmTwistT_L", -130, 0)),
    "LowerArm_R": (1.5, capsule(0.05, 0.26, (0, -0.13, 0)), hinge("UpperArmTwistT_R", -130, 0)),
    "UpperLeg_L": (7, capsule(0.075, 0.42, (0, -0.21, 0)), character_joint("Pelvis", (0, -1, 0), 60, -20, 20)),
    "UpperLeg_R": (7, capsule(0.075, 0.42, (0, -0.21, 0)), character_joint("Pelvis", (0, -1, 0), 60, -20, 20)),
    "LowerLeg_L": (4, capsule(0.06, 0.40, (0, -0.2, 0)), hinge("UpperLeg_L", 0, 130)),
    "LowerLeg_R": (4, capsule(0.06, 0.40, (0, -0.2, 0)), hinge("UpperLeg_R", 0, 130)),
}

# The trunk floats: a body that falls into water splashes and drifts instead of freezing where it lies.
FLOATERS = {"Pelvis": True, "Spine_T": False}  # part -> plays the splash sound

# Colliders without a body of their own ride the body above them.
EXTRA_SHAPES = {
    "Foot_L": box((0.1, 0.08, 0.22), (0, -0.03, 0.05)),
    "Foot_R": box((0.1, 0.08, 0.22), (0, -0.03, 0.05)),
}

# Where carried things go: head items at the head's centre; knife and gun in the hands, pointing along the
# forearm (the hand's -Y), so a raised arm points the gun forward.
ATTACHMENT_NODES = {
    "Head": [{"name": "HeadAttachment", "transform": {"position": [0, 0.12, 0]}}],
    "Hand_L": [{"name": "KnifeAttachment", "transform": {"position": [0, -0.07, 0], "rotation": [90, 0, 0]}}],
    "Hand_R": [{"name": "GunAttachment", "transform": {"position": [0, -0.07, 0], "rotation": [90, 0, 0]}}],
}


def bone_node(name):
    n = {"name": name, "transform": {"position": list(sk.LOCAL[name])}}
    comps = []
    if name in BODIES:
        mass, shape, joint = BODIES[name]
        comps += [rigidbody(mass), shape]
        if joint:
            comps.append(joint)
        if name in FLOATERS:
            comps.append({"$type": "Bouyancy", "emitSound": FLOATERS[name]})
        n["layer"] = RAGDOLL
    if name in EXTRA_SHAPES:
        comps.append(EXTRA_SHAPES[name])
        n["layer"] = RAGDOLL
    if comps:
        n["components"] = comps
    kids = [bone_node(c) for c in sk.children(name)] + ATTACHMENT_NODES.get(name, [])
    if kids:
        n["children"] = kids
    return n


IK_BONES = {
    "head": "Head", "neck": "Neck",
    "leftUpperArm": "UpperArmTwistT_L", "leftLowerArm": "LowerArm_L", "leftHand": "Hand_L",
    "rightUpperArm": "UpperArmTwistT_R", "rightLowerArm": "LowerArm_R", "rightHand": "Hand_R",
    "leftUpperLeg": "UpperLeg_L", "leftLowerLeg": "LowerLeg_L", "leftFoot": "Foot_L",
    "rightUpperLeg": "UpperLeg_R", "rightLowerLeg": "LowerLeg_R", "rightFoot": "Foot_R",
}


def body_components(player=False):
    """What every character's animated body carries: the IK rig with its feet targets, the IK pass, the costume baker."""
    ik = {"$type": "IKControl", "rig": ref("Model", "IKRig")}
    if player:
        ik["isPlayer"] = True
    return [{"$type": "IKRig", "leftFootObj": ref("Model/IKTargets/IK_LeftFoot"), "rightFootObj": ref("Model/IKTargets/IK_RightFoot")},
            ik, {"$type": "CostumeBaker", "nullBone": ref("Model/NullBone")}]


def body_nodes(skeleton):
    """A character body's nodes: the renderer the costume is baked onto, the null bone, the feet targets, the skeleton."""
    lf, rf = sk.world("Foot_L"), sk.world("Foot_R")
    return [
        {"name": "MESH_Body", "components": [
            {"$type": "SkinnedMeshRenderer", "sharedMaterials": ["Characters/Materials/Character"], "rootBone": ref(node("ROOT"))}]},
        {"name": "NullBone"},
        {"name": "IKTargets", "children": [
            {"name": "IK_LeftFoot", "transform": {"position": list(lf)}},
            {"name": "IK_RightFoot", "transform": {"position": list(rf)}},
        ]},
        skeleton,
    ]


def template():
    model = {
        "name": "Model",
        "components": [
            {"$type": "Animator", "controller": "Animations/Characters/Humanoid", "ikBones": IK_BONES},
            {"$type": "Ragdoll",
             "dragForce": 0.02,
             "torsoBones": [ref(node("Spine_T"), "Rigidbody"), ref(node("Pelvis"), "Rigidbody")],
             "headBone": ref(node("Head")),
             "headAttachmentXForm": ref(node("Head") + "/HeadAttachment"),
             "knifeAttachmentXForm": ref(node("Hand_L") + "/KnifeAttachment"),
             "gunAttachmentXForm": ref(node("Hand_R") + "/GunAttachment"),
             "costumeBaker": ref("Model", "CostumeBaker")},
        ] + body_components(),
        "children": body_nodes(bone_node("ROOT")),
    }
    return {
        "$comment": "The one character template: enemies and hostages are dressed from costume sets at spawn. "
                    "Written by scripts/characters/generate.py.",
        "name": "Humanoid",
        "children": [
            model,
            # The camera frames this while the character lives; it follows the walking character.
            {"name": "CameraTarget", "layer": CAMERA_TARGET,
             "components": [{"$type": "Rigidbody", "m_IsKinematic": True, "m_UseGravity": False},
                            {"$type": "SphereCollider", "m_IsTrigger": True, "m_Radius": 0.45, "m_Center": [0, 1.2, 0]}]},
        ],
    }


def plain_bone_node(name):
    """A bone without body, collider or joint: the player's character is never shot by its own gun."""
    n = {"name": name, "transform": {"position": list(sk.LOCAL[name])}}
    kids = [plain_bone_node(c) for c in sk.children(name)]
    if kids:
        n["children"] = kids
    return n


def player_template(costume):
    """"Characters/PlayerCharacter": the player's own body, built like the enemies' (the shared skeleton, the
    costume baker, the feet's IK targets) but with no ragdoll parts, camera target or attachments."""
    model = {
        "name": "Model",
        "components": [{"$type": "Animator", "controller": "Animations/Characters/Player", "ikBones": IK_BONES}]
                      + body_components(player=True),
        "children": body_nodes(plain_bone_node("ROOT")),
    }
    return {
        "$comment": "The player's character, dressed in its own costume when it starts. Written by scripts/characters/generate.py.",
        "name": "PlayerCharacter",
        "components": [{"$type": "PlayerCharacter", "animator": ref("Model", "Animator"),
                        "costumeBaker": ref("Model", "CostumeBaker"), "costume": "Costumes/" + costume,
                        "gunElbow": ref(node("LowerArm_R"))}],
        "children": [model],
    }
