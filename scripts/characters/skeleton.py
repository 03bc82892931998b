"""The humanoid skeleton every character shares: 26 bones, rest pose without rotations, metres, +Y up, +Z forward."""

# (name, parent, local position). Arms hang down, legs straight; the character faces +Z, feet on y = 0.
BONES = [
    ("ROOT", None, (0.0, 0.0, 0.0)),
    ("Pelvis", "ROOT", (0.0, 0.95, 0.0)),
    ("Spine_M", "Pelvis", (0.0, 0.12, 0.0)),
    ("Spine_T", "Spine_M", (0.0, 0.18, 0.0)),
    ("Neck", "Spine_T", (0.0, 0.22, 0.0)),
    ("Head", "Neck", (0.0, 0.08, 0.0)),
    ("Clavicle_L", "Spine_T", (-0.07, 0.17, 0.0)),
    ("UpperArmTwistT_L", "Clavicle_L", (-0.16, 0.0, 0.0)),
    ("UpperArmTwistB_L", "UpperArmTwistT_L", (0.0, -0.14, 0.0)),
    ("LowerArm_L", "UpperArmTwistB_L", (0.0, -0.14, 0.0)),
    ("Hand_L", "LowerArm_L", (0.0, -0.26, 0.0)),
    ("Clavicle_R", "Spine_T", (0.07, 0.17, 0.0)),
    ("UpperArmTwistT_R", "Clavicle_R", (0.16, 0.0, 0.0)),
    ("UpperArmTwistB_R", "UpperArmTwistT_R", (0.0, -0.14, 0.0)),
    ("LowerArm_R", "UpperArmTwistB_R", (0.0, -0.14, 0.0)),
    ("Hand_R", "LowerArm_R", (0.0, -0.26, 0.0)),
    ("UpperLeg_L", "Pelvis", (-0.1, -0.04, 0.0)),
    ("LowerLeg_L", "UpperLeg_L", (0.0, -0.42, 0.0)),
    ("Foot_L", "LowerLeg_L", (0.0, -0.41, 0.0)),
    ("UpperLeg_R", "Pelvis", (0.1, -0.04, 0.0)),
    ("LowerLeg_R", "UpperLeg_R", (0.0, -0.42, 0.0)),
    ("Foot_R", "LowerLeg_R", (0.0, -0.41, 0.0)),
    ("Face_Shock", "Head", (0.0, 0.12, 0.11)),
    ("Face_Relief", "Head", (0.0, 0.12, 0.11)),
    ("Face_Wince", "Head", (0.0, 0.12, 0.11)),
    ("Face_Happy", "Head", (0.0, 0.12, 0.11)),
]

NAMES = [b[0] for b in BONES]
PARENT = {b[0]: b[1] for b in BONES}
LOCAL = {b[0]: b[2] for b in BONES}


def world(name):
    """Rest position in the character's space."""
    x = y = z = 0.0
    while name is not None:
        lx, ly, lz = LOCAL[name]
        x, y, z = x + lx, y + ly, z + lz
        name = PARENT[name]
    return (round(x, 4), round(y, 4), round(z, 4))


def path(name):
    """Path below the animator's node ("ROOT/Pelvis/...")."""
    parts = []
    while name is not None:
        parts.append(name)
        name = PARENT[name]
    return "/".join(reversed(parts))


def children(name):
    return [b[0] for b in BONES if b[1] == name]
