#!/usr/bin/env python3
"""Puts enemy spawn points and AI paths into the levels, and a hostage point into every intermission.

scripts/generate_content.sh runs it right after the level generator: it reads each level under content/Levels, finds every action segment's
"SpawnArea" (the level's placement spots), and adds one node "Enemies" to that segment holding a spawn
point per spot (facing the player's stop) and the paths some of them walk. Intermissions get a node
"Hostages" in their stop segment with one hostage point at the "HostageSpot", and that stop spawns one
character (the hostage; it spawns only on hostage levels and counts as no enemy). Nothing else in the level
files changes; running it again replaces the nodes it added before.
"""

import glob
import json
import math
import os

ROOT = os.path.normpath(os.environ.get("ZENTRY_STRIKE_CONTENT") or os.path.join(os.path.dirname(__file__), "..", "..", "content"))

# The costume family each theme's enemies wear, and the hostages of each theme's intermission.
ENEMIES = {"Office": ["Agent", "AlternateHumanoid"], "Shipping": ["BadGuy", "BadGuy"], "Sewer": ["NormalZombie", "NormalZombie"],
           "Alley": ["AlternateHumanoid", "BadGuy"]}
BONUS = {"Alley": ["BadGuy", "BadGuyBoss"], "Shipping": ["AlternateHumanoid", "BadGuy"]}
HOSTAGES = {"Office": "OfficeHostages", "Shipping": "ShippingHostages", "Sewer": "SewerHostages", "Alley": "OfficeHostages"}
ARMED = ["CROUCHEDSHOOT", "STEPLEFTSHOOT", "STEPRIGHTSHOOT"]


def load(path):
    with open(path, encoding="utf-8") as f:
        lines = f.read().split("\n")
    header = [l for l in lines if l.lstrip().startswith("//")]
    body = "\n".join(l for l in lines if not l.lstrip().startswith("//"))
    return header, json.loads(body)


def save(path, header, data):
    with open(path, "w", newline="\n", encoding="utf-8") as f:
        for h in header:
            f.write(h + "\n")
        f.write(json.dumps(data, indent=1) + "\n")


def pos(n):
    return n.get("transform", {}).get("position", [0, 0, 0])


def r(v):
    return round(v, 3)


def segment_of(n):
    for c in n.get("components", []):
        if c.get("$type") == "ActionSegment":
            return c
    return None


def stop_point(seg_node):
    """The end of the segment's own track: where the player stands."""
    for c in seg_node.get("children", []):
        if c.get("name") == "Spline":
            for comp in c.get("components", []):
                if comp.get("$type") == "SplineComputer":
                    return comp["points"][-1]["position"]
    return None


def facing(frm, to):
    dx, dz = to[0] - frm[0], to[2] - frm[2]
    return r(math.degrees(math.atan2(dx, dz)))


def spline(points):
    return {"name": "Spline", "components": [{"$type": "SplineComputer", "points": [{"position": [r(x) for x in p]} for p in points]}]}


# The player's aiming place from the stop, stepped out of cover: the camera's aiming place sits this far right,
# up and back from where the player stands (Scenes/Main.json: CameraRefIn on a player root 1.3 m up); at a stop
# that steps the player out to the left it goes over the left shoulder instead (the scene's ShoulderSide).
AIM_EYE = (0.7, 2.1, -1.5)
HEAD, CHEST = 1.6, 1.2
# Sight lines keep this far off the cover: bodies are wide and the view sways.
SIGHT_MARGIN = 0.15


def cover_box(seg_node):
    """(min, max) corners of the segment's own cover, or None."""
    for c in seg_node.get("children", []):
        if c.get("name") == "Cover":
            p, size = pos(c), c["mesh"]["size"]
            return ([p[k] - size[k] / 2 - SIGHT_MARGIN for k in range(3)],
                    [p[k] + size[k] / 2 + SIGHT_MARGIN for k in range(3)])
    return None


def aiming_eye(seg, stop):
    side = {"Left": -1.0, "Right": 1.0}.get(seg.get("coverPosition"), 0.0)
    shoulder = -1.0 if side < 0 else 1.0
    return [stop[0] + side * seg.get("coverStepSize", 1.0) + shoulder * AIM_EYE[0], AIM_EYE[1], stop[2] + AIM_EYE[2]]


def step_side(seg):
    return {"Left": -1.0, "Right": 1.0}.get(seg.get("coverPosition"), 0.0)


def sighted_x(eye, box, x, z, side):
    """x, or the nearest place toward the side the player steps out to from which the stepped-out player sees
    past the cover: a spot hidden behind the cover's far side moves out from behind it."""
    for k in range(9):
        c = x + side * 0.5 * k
        if in_sight(eye, box, c, z):
            return c
    return x


def blocked(a, b, box):
    """Whether the segment a-b passes through the box (slab test)."""
    lo, hi = box
    t0, t1 = 0.0, 1.0
    for k in range(3):
        d = b[k] - a[k]
        if abs(d) < 1e-9:
            if a[k] < lo[k] or a[k] > hi[k]:
                return False
            continue
        u, v = (lo[k] - a[k]) / d, (hi[k] - a[k]) / d
        t0, t1 = max(t0, min(u, v)), min(t1, max(u, v))
        if t0 > t1:
            return False
    return True


def in_sight(eye, box, x, z):
    return box is None or not any(blocked(eye, (x, h, z), box) for h in (HEAD, CHEST))


def enemies_group(seg_path, seg_node, spots, families, seg_index):
    stop = stop_point(seg_node) or [0, 0, 0]
    seg = segment_of(seg_node) or {}
    box = cover_box(seg_node) if seg.get("coverPosition") in ("Left", "Right") else None
    eye = aiming_eye(seg, stop)
    children, paths = [], 0
    for i, spot in enumerate(spots):
        x, y, z = spot
        x = sighted_x(eye, box, x, z, step_side(seg))
        spot = [x, y, z]
        point = {"$type": "EnemySpawnPoint", "costumeType": families[(seg_index + i) % len(families)]}
        kind = (seg_index + i) % 4
        name = f"EnemySpawn{i + 1}"
        if kind == 1:
            # Walks across towards the middle and back, shooting at each end.
            to_x = x * 0.3 if abs(x) > 1.0 else x + 1.6
            path = f"Path{i + 1}"
            # The walk bows away from the player, so at either end the walker (who keeps facing the way it
            # walked) half faces the player while it shoots.
            ax, az = x - stop[0], z - stop[2]
            n = math.hypot(ax, az) or 1.0
            mid = ((x + to_x) / 2 + ax / n, y, z + az / n)
            children.append({"name": path, "components": [{"$type": "AIPath", "pathType": "PingPong", "moveState": "WALK",
                                                           "idleState": ARMED[(seg_index + i) % 3], "moveDuration": 2.5,
                                                           "idleStartDelay": 3.0, "idleEndDelay": 3.0}],
                             "children": [spline([(x, y, z), mid, (to_x, y, z)])]})
            point["aiPaths"] = [{"$node": f"{seg_path}/Enemies/{path}", "component": "AIPath"}]
            paths += 1
        elif kind == 3:
            # Walks forward once into position, then takes a pose: armed in odd stops, a knife in even ones.
            path = f"Path{i + 1}"
            # Toward the middle, unless that ends behind a tall cover as seen from the stepped-out player: then
            # less far, or straight ahead.
            to_x = next((c for c in (x * 0.4, x * 0.7, x) if in_sight(eye, box, c, z - 1.5)), x)
            to = (r(to_x), y, r(z - 1.5))
            idle = "CROUCHEDSHOOT" if seg_index % 2 else "IDLE"
            children.append({"name": path, "components": [{"$type": "AIPath", "pathType": "Once", "moveState": "WALK",
                                                           "idleState": idle, "moveDuration": 2.0}],
                             "children": [spline([(x, y, z), ((x + to[0]) / 2, y, z - 0.75), to])]})
            point["aiPaths"] = [{"$node": f"{seg_path}/Enemies/{path}", "component": "AIPath"}]
            paths += 1
        else:
            point["animationState"] = ARMED[(seg_index + i) % 3]
        children.append({"name": name, "transform": {"position": [r(x), r(y), r(z)], "rotation": [0, facing(spot, stop), 0]},
                         "components": [point]})
    return {"name": "Enemies", "children": children}


def theme_of(data):
    for c in data.get("components", []):
        if c.get("$type") == "Level":
            theme = c.get("levelThemeSettings", "").split("/")[-1]
            # A snowy variant has the enemies of its place.
            return theme[:-len("Snow")] if theme.endswith("Snow") else theme
    return ""


def place_level(data, bonus):
    theme = theme_of(data)
    families = (BONUS if bonus else ENEMIES).get(theme, ["Agent"])
    count = [0]

    def walk(n, path):
        seg = segment_of(n)
        kids = n.get("children", [])
        if seg is not None:
            n["children"] = kids = [c for c in kids if c.get("name") != "Enemies"]
            areas = [c for c in kids if c.get("name") == "SpawnArea"]
            spots = []
            for a in areas:
                ax, ay, az = pos(a)
                spots += [[ax + p[0], ay + p[1], az + p[2]] for p in (pos(s) for s in a.get("children", []))]
            if spots and seg.get("totalNumberOfSpawns", 0) > 0:
                kids.append(enemies_group(path, n, spots, families, count[0]))
                count[0] += 1
        for c in list(kids):
            if c.get("name") in ("Enemies", "Hostages"):
                continue
            walk(c, (path + "/" if path else "") + c["name"])

    for c in data.get("children", []):
        walk(c, c["name"])
    return count[0]


def place_intermission(data, name):
    # Intermission_<from>_<to>: the hostage comes from the level just won.
    origin = name.split("_")[1]
    spot = None
    for c in data.get("children", []):
        if c.get("name") == "Geometry":
            for g in c.get("children", []):
                if g.get("name") == "HostageSpot":
                    spot = pos(g)
    for c in data.get("children", []):
        seg = segment_of(c)
        if seg is None or c.get("name") != "Stop":
            continue
        c["children"] = [k for k in c.get("children", []) if k.get("name") != "Hostages"]
        # The stop spawns its one hostage (only on hostage levels); it counts as no enemy.
        seg["totalNumberOfSpawns"] = max(seg.get("totalNumberOfSpawns", 0), 1)
        seg["simultaneousSpawns"] = max(seg.get("simultaneousSpawns", 0), 1)
        at = spot or [0, 0, (stop_point(c) or [0, 0, 10])[2] + 3.0]
        stop = stop_point(c) or [0, 0, 0]
        c["children"].append({"name": "Hostages", "children": [{
            "name": "HostageSpawn",
            "transform": {"position": [r(v) for v in at], "rotation": [0, facing(at, stop), 0]},
            "components": [{"$type": "EnemySpawnPoint", "spawnPointType": "Hostage", "costumeType": HOSTAGES.get(origin, "OfficeHostages"),
                            "animationState": "HOSTAGEIDLE", "freezeRagdollOnDeath": True}]}]})
        return True
    return False


def main():
    placed = 0
    for path in sorted(glob.glob(os.path.join(ROOT, "Levels", "**", "*.json"), recursive=True)):
        header, data = load(path)
        name = os.path.splitext(os.path.basename(path))[0]
        if name.startswith("Intermission_"):
            ok = place_intermission(data, name)
            print(f"{name}: {'hostage point' if ok else 'no stop segment'}")
        else:
            n = place_level(data, name.startswith("Bonus_"))
            print(f"{name}: enemies at {n} stops")
        save(path, header, data)
        placed += 1
    print(f"placed in {placed} files")


if __name__ == "__main__":
    main()
