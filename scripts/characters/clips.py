"""Character clips under "Animations/Characters" and the controller that plays them.

Rotations are Euler degrees (x pitch, y yaw, z roll). On a hanging arm or leg, negative x swings it
forward; on the knee, positive x bends it back. Feet are placed through the IK foot targets
("IKTargets/IK_LeftFoot", "IKTargets/IK_RightFoot"), so the legs follow them: a crouch only lowers the pelvis.
Armed clips fire ("FireGun") twice a loop, 1.2 s apart, across the loop too: a steady enemy cadence.
"""

import skeleton as sk

FIRE_PERIOD = 1.2
LF = "IKTargets/IK_LeftFoot"
RF = "IKTargets/IK_RightFoot"


def p(bone):
    return sk.path(bone) if bone in sk.LOCAL else bone


def rest(bone):
    return sk.LOCAL[bone] if bone in sk.LOCAL else None


FOOT_L = sk.world("Foot_L")
FOOT_R = sk.world("Foot_R")


def clip(name, length, bones, events=(), loop=True):
    out = {"$kind": "clip", "name": name, "length": length, "loop": loop, "bones": []}
    for bone, channels in bones.items():
        entry = {"path": p(bone)}
        for ch in ("rotation", "position", "scale"):
            if ch in channels:
                entry[ch] = [[float(t)] + [float(x) for x in v] for t, v in channels[ch]]
        out["bones"].append(entry)
    if events:
        out["events"] = [{"time": t, "function": f} for t, f in events]
    return out


def steady(bone, value, length):
    return {"rotation": [(0, value), (length, value)]}


def aim_arms(t_out, t_in, length, lean=None):
    """Gun arm (right) raised to aim between t_out and t_in; left arm crosses to support it."""
    ra = [(0, (-30, 0, 0)), (t_out, (-88, 0, 4)), (t_in, (-88, 0, 4)), (length, (-30, 0, 0))]
    rl = [(0, (-30, 0, 0)), (t_out, (-4, 0, 0)), (t_in, (-4, 0, 0)), (length, (-30, 0, 0))]
    la = [(0, (-25, 0, 10)), (t_out, (-72, 0, 38)), (t_in, (-72, 0, 38)), (length, (-25, 0, 10))]
    ll = [(0, (-40, 0, 0)), (t_out, (-35, 0, 0)), (t_in, (-35, 0, 0)), (length, (-40, 0, 0))]
    return {
        "UpperArmTwistT_R": {"rotation": ra}, "LowerArm_R": {"rotation": rl},
        "UpperArmTwistT_L": {"rotation": la}, "LowerArm_L": {"rotation": ll},
    }


def recoil(shots, lean=0.0):
    keys = [(0, (lean, 0, 0))]
    for s in shots:
        keys += [(s - 0.05, (lean, 0, 0)), (s, (lean - 6, 0, 0)), (s + 0.15, (lean, 0, 0))]
    return keys


def step_shoot(name, side):
    """Steps out of cover to one side, fires twice, steps back in."""
    L = 2 * FIRE_PERIOD
    out, back = 0.3, L - 0.3
    shots = (0.6, 0.6 + FIRE_PERIOD)
    dx = -0.45 if side == "left" else 0.45
    root = [(0, (0, 0, 0)), (out, (dx, 0, 0)), (back, (dx, 0, 0)), (L, (0, 0, 0))]
    lf = [(0, FOOT_L), (out, (FOOT_L[0] + dx, FOOT_L[1], FOOT_L[2])), (back, (FOOT_L[0] + dx, FOOT_L[1], FOOT_L[2])), (L, FOOT_L)]
    rf = [(0, FOOT_R), (out, (FOOT_R[0] + dx, FOOT_R[1], FOOT_R[2])), (back, (FOOT_R[0] + dx, FOOT_R[1], FOOT_R[2])), (L, FOOT_R)]
    bones = {"ROOT": {"position": root}, LF: {"position": lf}, RF: {"position": rf},
             "Spine_T": {"rotation": recoil(shots)}}
    bones.update(aim_arms(out, back, L))
    return clip(name, L, bones, [(s, "FireGun") for s in shots])


def crouched_shoot():
    """Rises from a crouch behind cover, fires twice, ducks again; the feet stay planted."""
    L = 2 * FIRE_PERIOD
    up, down = 0.3, L - 0.3
    shots = (0.6, 0.6 + FIRE_PERIOD)
    py = sk.LOCAL["Pelvis"][1]
    pelvis = [(0, (0, 0.6, 0)), (up, (0, py, 0)), (down, (0, py, 0)), (L, (0, 0.6, 0))]
    lean = [(0, (22, 0, 0)), (up, (0, 0, 0))]
    for s in shots:
        lean += [(s - 0.05, (0, 0, 0)), (s, (-6, 0, 0)), (s + 0.15, (0, 0, 0))]
    lean += [(down, (0, 0, 0)), (L, (22, 0, 0))]
    bones = {"Pelvis": {"position": pelvis}, "Spine_T": {"rotation": lean}}
    bones.update(aim_arms(up, down, L))
    return clip("CrouchedShoot", L, bones, [(s, "FireGun") for s in shots])


def idle():
    return clip("Idle", 2.0, {
        "Spine_T": {"rotation": [(0, (0, 0, 0)), (1.0, (2.5, 0, 0)), (2.0, (0, 0, 0))]},
        "Head": {"rotation": [(0, (0, 0, 0)), (1.0, (0, 8, 0)), (2.0, (0, 0, 0))]},
        "UpperArmTwistT_L": {"rotation": [(0, (0, 0, -6)), (1.0, (0, 0, -9)), (2.0, (0, 0, -6))]},
        "UpperArmTwistT_R": {"rotation": [(0, (0, 0, 6)), (1.0, (0, 0, 9)), (2.0, (0, 0, 6))]},
        "LowerArm_L": {"rotation": [(0, (-10, 0, 0)), (2.0, (-10, 0, 0))]},
        "LowerArm_R": {"rotation": [(0, (-10, 0, 0)), (2.0, (-10, 0, 0))]},
    })


def walk():
    L = 1.0
    py = sk.LOCAL["Pelvis"][1]
    x, y = FOOT_L[0], FOOT_L[1]
    lf = [(0, (x, y, 0.22)), (0.5, (x, y, -0.22)), (0.75, (x, y + 0.12, 0.0)), (1.0, (x, y, 0.22))]
    x, y = FOOT_R[0], FOOT_R[1]
    rf = [(0, (x, y, -0.22)), (0.25, (x, y + 0.12, 0.0)), (0.5, (x, y, 0.22)), (1.0, (x, y, -0.22))]
    return clip("Walk", L, {
        "Pelvis": {"position": [(0, (0, py - 0.04, 0)), (0.25, (0, py - 0.01, 0)), (0.5, (0, py - 0.04, 0)),
                                (0.75, (0, py - 0.01, 0)), (1.0, (0, py - 0.04, 0))]},
        LF: {"position": lf}, RF: {"position": rf},
        "Spine_T": {"rotation": [(0, (4, -5, 0)), (0.5, (4, 5, 0)), (1.0, (4, -5, 0))]},
        "UpperArmTwistT_L": {"rotation": [(0, (22, 0, -4)), (0.5, (-22, 0, -4)), (1.0, (22, 0, -4))]},
        "UpperArmTwistT_R": {"rotation": [(0, (-22, 0, 4)), (0.5, (22, 0, 4)), (1.0, (-22, 0, 4))]},
        "LowerArm_L": {"rotation": [(0, (-12, 0, 0)), (0.5, (-30, 0, 0)), (1.0, (-12, 0, 0))]},
        "LowerArm_R": {"rotation": [(0, (-30, 0, 0)), (0.5, (-12, 0, 0)), (1.0, (-30, 0, 0))]},
    })


def hostage_idle():
    """Hands up, trembling, glancing about."""
    return clip("HostageIdle", 2.0, {
        "UpperArmTwistT_L": {"rotation": [(0, (0, 0, -155)), (1.0, (0, 0, -150)), (2.0, (0, 0, -155))]},
        "UpperArmTwistT_R": {"rotation": [(0, (0, 0, 155)), (1.0, (0, 0, 150)), (2.0, (0, 0, 155))]},
        "LowerArm_L": {"rotation": [(0, (-25, 0, 0)), (2.0, (-25, 0, 0))]},
        "LowerArm_R": {"rotation": [(0, (-25, 0, 0)), (2.0, (-25, 0, 0))]},
        "Spine_T": {"rotation": [(0, (3, 0, -1.5)), (0.25, (3, 0, 1.5)), (0.5, (3, 0, -1.5)), (0.75, (3, 0, 1.5)),
                                 (1.0, (3, 0, -1.5)), (1.25, (3, 0, 1.5)), (1.5, (3, 0, -1.5)), (1.75, (3, 0, 1.5)), (2.0, (3, 0, -1.5))]},
        "Head": {"rotation": [(0, (5, -20, 0)), (1.0, (5, 20, 0)), (2.0, (5, -20, 0))]},
    })


def hostage_happy():
    """Jumps for joy waving both arms."""
    up = 0.15
    root = [(0, (0, 0, 0)), (0.25, (0, up, 0)), (0.5, (0, 0, 0)), (0.75, (0, up, 0)), (1.0, (0, 0, 0))]
    lf = [(t, (FOOT_L[0], FOOT_L[1] + dy, FOOT_L[2])) for t, (_, dy, _) in root]
    rf = [(t, (FOOT_R[0], FOOT_R[1] + dy, FOOT_R[2])) for t, (_, dy, _) in root]
    return clip("HostageHappy", 1.0, {
        "ROOT": {"position": root}, LF: {"position": lf}, RF: {"position": rf},
        "UpperArmTwistT_L": {"rotation": [(0, (0, 0, -165)), (0.25, (0, 0, -135)), (0.5, (0, 0, -165)), (0.75, (0, 0, -135)), (1.0, (0, 0, -165))]},
        "UpperArmTwistT_R": {"rotation": [(0, (0, 0, 165)), (0.25, (0, 0, 135)), (0.5, (0, 0, 165)), (0.75, (0, 0, 135)), (1.0, (0, 0, 165))]},
        "Head": {"rotation": [(0, (-10, 0, 0)), (1.0, (-10, 0, 0))]},
    }, [(0.0, "SetHappyExpression")])


def right_arm_hang():
    """Hangs from the right hand, swaying, the other arm and the legs dangling."""
    return clip("RightArmHang", 2.0, {
        "ROOT": {"rotation": [(0, (0, 0, -4)), (1.0, (0, 0, 4)), (2.0, (0, 0, -4))]},
        "UpperArmTwistT_R": {"rotation": [(0, (0, 0, 172)), (2.0, (0, 0, 172))]},
        "UpperArmTwistT_L": {"rotation": [(0, (-8, 0, -12)), (1.0, (8, 0, -16)), (2.0, (-8, 0, -12))]},
        "Head": {"rotation": [(0, (-12, 10, 0)), (1.0, (-12, -10, 0)), (2.0, (-12, 10, 0))]},
    }, [(0.0, "SetShockExpression")])


def drive():
    """Seated at a wheel, steering a little."""
    py = 0.55
    seat = [(0, (0, py, 0)), (1.0, (0, py, 0))]
    lf = [(0, (FOOT_L[0], FOOT_L[1], 0.42)), (1.0, (FOOT_L[0], FOOT_L[1], 0.42))]
    rf = [(0, (FOOT_R[0], FOOT_R[1], 0.42)), (1.0, (FOOT_R[0], FOOT_R[1], 0.42))]
    return clip("Drive", 1.0, {
        "Pelvis": {"position": seat}, LF: {"position": lf}, RF: {"position": rf},
        "Spine_T": {"rotation": [(0, (-6, -4, 0)), (0.5, (-6, 4, 0)), (1.0, (-6, -4, 0))]},
        "UpperArmTwistT_L": {"rotation": [(0, (-58, 0, 12)), (0.5, (-62, 0, 10)), (1.0, (-58, 0, 12))]},
        "UpperArmTwistT_R": {"rotation": [(0, (-62, 0, -10)), (0.5, (-58, 0, -12)), (1.0, (-62, 0, -10))]},
        "LowerArm_L": {"rotation": [(0, (-45, 0, 0)), (1.0, (-45, 0, 0))]},
        "LowerArm_R": {"rotation": [(0, (-45, 0, 0)), (1.0, (-45, 0, 0))]},
    })


# The player's gun arm: the character's own upper arm holds the elbow where the gun hand (a separate arm
# under the gun, which turns it to the aim) takes over; its forearm and hand are shrunk away. Held steady in
# every pose but the aim, so the gun does not swing with the walk.
# The elbow is held out to the side, so the gun shows past the shoulder from the camera behind it.
GUN_ARM_READY = {"UpperArmTwistT_R": (-72, 0, 24), "LowerArm_R": (0, 0, 0)}
GUN_ARM_AIM = {"UpperArmTwistT_R": (-86, 0, 16), "LowerArm_R": (0, 0, 0)}


def held(poses, length):
    return {bone: steady(bone, pose, length) for bone, pose in poses.items()}


def player_idle():
    """The player at a stop, gun ready: standing easy, breathing."""
    bones = held(GUN_ARM_READY, 3.0)
    bones.update({
        "Spine_T": {"rotation": [(0, (2, 0, 0)), (1.5, (3.5, 0, 0)), (3.0, (2, 0, 0))]},
        "UpperArmTwistT_L": {"rotation": [(0, (-20, 0, -6)), (3.0, (-20, 0, -6))]},
        "LowerArm_L": {"rotation": [(0, (-40, 0, 0)), (3.0, (-40, 0, 0))]},
    })
    return clip("PlayerIdle", 3.0, bones)


def player_walk():
    """The walk with the gun arm held at the ready."""
    w = walk()
    w["name"] = "PlayerWalk"
    arm = {p(b) for b in GUN_ARM_READY}
    w["bones"] = [b for b in w["bones"] if b["path"] not in arm] + clip("", 1.0, held(GUN_ARM_READY, 1.0))["bones"]
    return w


def player_crouch():
    """Ducked behind low cover: the pelvis down, the back bent over, the head up to look over the top."""
    py = 0.58
    bones = held(GUN_ARM_READY, 2.0)
    bones.update({
        "Pelvis": {"position": [(0, (0, py, -0.05)), (2.0, (0, py, -0.05))]},
        "Spine_T": {"rotation": [(0, (24, 0, 0)), (1.0, (25.5, 0, 0)), (2.0, (24, 0, 0))]},
        "Head": {"rotation": [(0, (-20, 0, 0)), (2.0, (-20, 0, 0))]},
        "UpperArmTwistT_L": {"rotation": [(0, (-40, 0, -8)), (2.0, (-40, 0, -8))]},
        "LowerArm_L": {"rotation": [(0, (-50, 0, 0)), (2.0, (-50, 0, 0))]},
    })
    return clip("PlayerCrouch", 2.0, bones)


def player_aim():
    """Aiming: the gun arm straight out along the aim, the other hand across to support it."""
    bones = held(dict(GUN_ARM_AIM, UpperArmTwistT_L=(-72, 0, 38), LowerArm_L=(-35, 0, 0)), 2.0)
    bones["Spine_T"] = {"rotation": [(0, (0, 0, 0)), (1.0, (1, 0, 0)), (2.0, (0, 0, 0))]}
    return clip("PlayerAim", 2.0, bones)


def player_clips():
    return [player_idle(), player_walk(), player_crouch(), player_aim()]


def player_controller():
    """The player's poses; the character's script sets the trigger of the pose it wants."""
    names = ["PlayerIdle", "PlayerWalk", "PlayerCrouch", "PlayerAim"]
    return {"$kind": "controller", "name": "Player",
            "layers": [{"default": "PlayerIdle",
                        "states": [{"name": n, "clip": "Animations/Characters/" + n} for n in names],
                        "transitions": [{"to": n, "trigger": n, "duration": 0.2, "canTransitionToSelf": False} for n in names]}]}


def all_clips():
    return [idle(), walk(), step_shoot("StepLeftShoot", "left"), step_shoot("StepRightShoot", "right"),
            crouched_shoot(), hostage_idle(), hostage_happy(), right_arm_hang(), drive()]


# State names are the animator triggers of the game manager's table.
def controller(clips):
    states = [{"name": c["name"], "clip": "Animations/Characters/" + c["name"]} for c in clips]
    transitions = [{"to": c["name"], "trigger": c["name"], "duration": 0.15 if c["name"].endswith("Shoot") else 0.25}
                   for c in clips]
    return {"$kind": "controller", "name": "Humanoid",
            "parameters": [{"name": "Horizontal", "type": "float", "default": 0},
                           {"name": "Vertical", "type": "float", "default": 0}],
            "layers": [{"default": "Idle", "states": states, "transitions": transitions}]}


def gun_clips():
    idle_ = {"$kind": "clip", "name": "GunIdle", "length": 1.0, "loop": True,
             "bones": [{"path": "Model", "position": [[0, 0, 0, 0], [1, 0, 0, 0]]}]}
    fire = {"$kind": "clip", "name": "GunFire", "length": 0.15, "loop": False,
            "bones": [{"path": "Model", "position": [[0, 0, 0, -0.04], [0.15, 0, 0, 0]],
                       "rotation": [[0, -8, 0, 0], [0.15, 0, 0, 0]]}]}
    ctrl = {"$kind": "controller", "name": "EnemyGun",
            "layers": [{"default": "GunIdle",
                        "states": [{"name": "GunIdle", "clip": "Animations/Characters/GunIdle"},
                                   {"name": "GunFire", "clip": "Animations/Characters/GunFire", "exitToDefault": True, "exitDuration": 0.05}],
                        "transitions": [{"to": "GunFire", "trigger": "Fire", "duration": 0}]}]}
    return idle_, fire, ctrl
