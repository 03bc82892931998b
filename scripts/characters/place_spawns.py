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

# The costume family each theme's enemies wear (by the theme's name), and the hostages of each theme's intermission
# (by the short name in the intermission's file name).
ENEMIES = {"Office": ["Agent", "AlternateHumanoid"], "Shipyard": ["BadGuy", "BadGuy"], "Sewer": ["NormalZombie", "NormalZombie"],
           "Alley": ["AlternateHumanoid", "BadGuy"]}
BONUS = {"Alley": ["BadGuy", "BadGuyBoss"], "Shipyard": ["AlternateHumanoid", "BadGuy"]}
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


class Frame:
    """A placement frame: a node's position and its turn about the vertical (degrees, +Z towards +X). A
    SpawnArea's frame is its stop's: its spots are laid out across (x) and along (z) the stop's view."""

    def __init__(self, origin=(0, 0, 0), yaw=0.0):
        self.origin, self.yaw = list(origin), yaw
        self.c, self.s = math.cos(math.radians(yaw)), math.sin(math.radians(yaw))

    @staticmethod
    def of(n):
        return Frame(pos(n), n.get("transform", {}).get("rotation", [0, 0, 0])[1])

    def turn(self, v):
        if not self.yaw:
            return list(v)
        return [v[0] * self.c + v[2] * self.s, v[1], -v[0] * self.s + v[2] * self.c]

    def world(self, p):
        v = self.turn(p)
        return [self.origin[k] + v[k] for k in range(3)]

    def local(self, p):
        d = [p[k] - self.origin[k] for k in range(3)]
        if not self.yaw:
            return d
        return [d[0] * self.c - d[2] * self.s, d[1], d[0] * self.s + d[2] * self.c]


def cover_box(seg_node):
    """The segment's own cover as (its frame, min and max corners in that frame), or None."""
    for c in seg_node.get("children", []):
        if c.get("name") == "Cover":
            size = c["mesh"]["size"]
            return (Frame.of(c), [-size[k] / 2 - SIGHT_MARGIN for k in range(3)], [size[k] / 2 + SIGHT_MARGIN for k in range(3)])
    return None


def aiming_eye(seg, stop, view):
    """Where the camera aims from at the stop, stepped out of cover; view is the stop's frame."""
    side = step_side(seg)
    shoulder = -1.0 if side < 0 else 1.0
    offset = view.turn([side * seg.get("coverStepSize", 1.0) + shoulder * AIM_EYE[0], AIM_EYE[1], AIM_EYE[2]])
    return [stop[0] + offset[0], stop[1] + offset[1], stop[2] + offset[2]]


def step_side(seg):
    """-1 when the stop's cover has the player step out to the left, 1 to the right, 0 neither."""
    return {"Left": -1.0, "Right": 1.0}.get(seg.get("coverPosition"), 0.0)


def blocked(a, b, box):
    """Whether the segment a-b passes through the box (slab test in the box's frame)."""
    frame, lo, hi = box
    a, b = frame.local(a), frame.local(b)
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


def in_sight(eye, box, feet):
    """Whether a character standing at feet (world) shows its head and chest past the cover."""
    return box is None or not any(blocked(eye, (feet[0], feet[1] + h, feet[2]), box) for h in (HEAD, CHEST))


LAYER_GROUND, LAYER_WALL = 9, 10


class Solids:
    """The level's solid boxes (floors, walls, cover), to keep characters on a floor and out of walls. Boxes
    turned only about the vertical are kept; door panels and other trigger-borne pieces are left out."""

    def __init__(self, data):
        self.boxes = []
        for c in data.get("children", []):
            if c.get("name") == "Triggers":
                continue
            self._collect(c, Frame(), c.get("name") == "Geometry" or segment_of(c) is not None)

    def _collect(self, n, parent, solid):
        rot = n.get("transform", {}).get("rotation", [0, 0, 0])
        if abs(rot[0]) > 1e-6 or abs(rot[2]) > 1e-6:
            return
        here = Frame(parent.world(pos(n)), parent.yaw + rot[1])
        mesh = n.get("mesh") or {}
        colliders = {c.get("$type"): c for c in n.get("components", []) if not c.get("m_IsTrigger")}
        kinds = set(colliders)
        if solid and n.get("active", True) and n.get("layer") in (LAYER_GROUND, LAYER_WALL):
            if "BoxCollider" in kinds and ("m_Size" in colliders["BoxCollider"] or mesh.get("$primitive") == "box"):
                size = colliders["BoxCollider"].get("m_Size") or mesh["size"]
                self.boxes.append((here, [v / 2 for v in size], n.get("layer")))
            elif "CapsuleCollider" in kinds and mesh.get("$primitive") == "cylinder":
                # A post or a column, as the box round it.
                rad = mesh["radius"]
                self.boxes.append((here, [rad, mesh["height"] / 2, rad], n.get("layer")))
        for c in n.get("children", []):
            if c.get("name") not in ("Enemies", "Hostages", "SpawnArea") and n.get("active", True):
                self._collect(c, here, solid or c.get("name") == "Cover")

    def _inside(self, p, across, up):
        """The boxes holding p, grown by `across` sideways and `up` vertically (negative: shrunk)."""
        for frame, half, layer in self.boxes:
            q = frame.local(p)
            if abs(q[0]) <= half[0] + across and abs(q[2]) <= half[2] + across and abs(q[1]) <= half[1] + up:
                yield frame, half, layer

    def on_floor(self, p):
        """Whether a floor's top lies at the feet (within 0.12 m) and reaches past them on every side."""
        for frame, half, _ in self.boxes:
            q = frame.local(p)
            if abs(q[0]) <= half[0] - 0.25 and abs(q[2]) <= half[2] - 0.25 and abs(q[1] - half[1]) <= 0.12:
                return True
        return False

    def stands(self, p):
        """Whether a character at p (its feet) has a floor underfoot, its body clear of the floor's edge, and is
        clear of walls at its chest."""
        floor = self.on_floor(p)
        chest = (p[0], p[1] + 1.2, p[2])
        walled = any(layer == LAYER_WALL for _, _, layer in self._inside(chest, 0.3, 0.3))
        return floor and not walled

    def seen(self, eye, p):
        """Whether the head or the chest of a character standing at p shows from the eye past every solid."""
        return any(not any(blocked(eye, (p[0], p[1] + h, p[2]), (frame, [-v for v in half], half)) for frame, half, _ in self.boxes)
                   for h in (HEAD, CHEST))

    def walkable(self, points, eye, steps=8):
        """Whether every place along the straight legs between the points stands and shows from the eye."""
        for a, b in zip(points, points[1:]):
            for i in range(steps + 1):
                t = i / steps
                q = [a[k] + (b[k] - a[k]) * t for k in range(3)]
                if not (self.stands(q) and self.seen(eye, q)):
                    return False
        return True

    def nearest_standing(self, p, frame, eye):
        """p, or the nearest place across the area's frame (up to 2.5 m either way) where a character stands and
        shows from the eye; a spot with none is an error of the level's plan."""
        x, y, z = frame.local(p)
        for k in range(11):
            for dx in ((0.0,) if k == 0 else (-0.25 * k, 0.25 * k)):
                q = frame.world((x + dx, y, z))
                if self.stands(q) and self.seen(eye, q):
                    return q
        raise ValueError(f"no place to stand in sight within 2.5 m of the spawn spot at {[r(v) for v in p]}")


def enemies_group(seg_path, seg_node, spots, families, seg_index, solids):
    """spots: (position in its area's frame, that frame) per spot. Walks are laid out in the area's frame:
    across is its x, towards the player its -z."""
    stop = stop_point(seg_node) or [0, 0, 0]
    seg = segment_of(seg_node) or {}
    box = cover_box(seg_node) if seg.get("coverPosition") in ("Left", "Right") else None
    eye = aiming_eye(seg, stop, spots[0][1])
    children, paths = [], 0
    for i, (spot, area) in enumerate(spots):
        # A spot over no floor (a channel, a gap) or in a wall moves across to the nearest place that has one.
        placed = solids.nearest_standing(area.world(spot), area, eye)
        if placed != area.world(spot):
            spot = area.local(placed)
        # One hidden behind the cover from where the player steps out to moves out toward that side, as far as
        # it takes for the stepped-out player to see it (and it still stands on a floor).
        for k in range(9 if not in_sight(eye, box, area.world(spot)) else 0):
            moved = (spot[0] + step_side(seg) * 0.5 * (k + 1), spot[1], spot[2])
            if in_sight(eye, box, area.world(moved)) and solids.stands(area.world(moved)):
                spot = list(moved)
                break
        x, y, z = spot
        at = area.world(spot)
        home = area.local(stop)
        point = {"$type": "EnemySpawnPoint", "costumeType": families[(seg_index + i) % len(families)]}
        kind = (seg_index + i) % 4
        name = f"EnemySpawn{i + 1}"
        walk = None
        if kind == 1:
            # Walks across towards the middle and back, shooting at each end; less far, or the other way, when
            # that walk leaves the floor or runs into a wall.
            for to_x in ((x * 0.3, x * 0.6) if abs(x) > 1.0 else (x + 1.6, x + 0.8, x - 1.6, x - 0.8)):
                # The walk bows away from the player, so at either end the walker (who keeps facing the way it
                # walked) half faces the player while it shoots.
                ax, az = x - home[0], z - home[2]
                n = math.hypot(ax, az) or 1.0
                mid = ((x + to_x) / 2 + ax / n, y, z + az / n)
                legs = [area.world(p) for p in ((x, y, z), mid, (to_x, y, z))]
                if solids.walkable(legs, eye):
                    walk = legs
                    break
            if walk:
                path = f"Path{i + 1}"
                children.append({"name": path, "components": [{"$type": "AIPath", "pathType": "PingPong", "moveState": "WALK",
                                                               "idleState": ARMED[(seg_index + i) % 3], "moveDuration": 2.5,
                                                               "idleStartDelay": 3.0, "idleEndDelay": 3.0}],
                                 "children": [spline(walk)]})
                point["aiPaths"] = [{"$node": f"{seg_path}/Enemies/{path}", "component": "AIPath"}]
                paths += 1
        elif kind == 3:
            # Walks forward once into position, then takes a pose: armed in odd stops, a knife in even ones.
            # Toward the middle, unless that ends behind a tall cover as seen from the stepped-out player (then
            # less far, or straight ahead) or off the floor.
            for to_x in (x * 0.4, x * 0.7, x):
                to = (r(to_x), y, r(z - 1.5))
                legs = [area.world(p) for p in ((x, y, z), ((x + to[0]) / 2, y, z - 0.75), to)]
                if in_sight(eye, box, legs[-1]) and solids.walkable(legs, eye):
                    walk = legs
                    break
            if walk is None and solids.walkable([area.world(p) for p in ((x, y, z), (x, y, z - 1.5))], eye):
                walk = [area.world(p) for p in ((x, y, z), (x, y, z - 0.75), (x, y, z - 1.5))]
            if walk:
                path = f"Path{i + 1}"
                idle = "CROUCHEDSHOOT" if seg_index % 2 else "IDLE"
                children.append({"name": path, "components": [{"$type": "AIPath", "pathType": "Once", "moveState": "WALK",
                                                               "idleState": idle, "moveDuration": 2.0}],
                                 "children": [spline(walk)]})
                point["aiPaths"] = [{"$node": f"{seg_path}/Enemies/{path}", "component": "AIPath"}]
                paths += 1
        if walk is None:
            point["animationState"] = ARMED[(seg_index + i) % 3]
        children.append({"name": name, "transform": {"position": [r(v) for v in at], "rotation": [0, facing(at, stop), 0]},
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
    solids = Solids(data)
    count = [0]

    def walk(n, path):
        seg = segment_of(n)
        kids = n.get("children", [])
        if seg is not None:
            n["children"] = kids = [c for c in kids if c.get("name") != "Enemies"]
            areas = [c for c in kids if c.get("name") == "SpawnArea"]
            spots = [(pos(s), Frame.of(a)) for a in areas for s in a.get("children", [])]
            if spots and seg.get("totalNumberOfSpawns", 0) > 0:
                kids.append(enemies_group(path, n, spots, families, count[0], solids))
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
            try:
                n = place_level(data, name.startswith("Bonus_"))
            except ValueError as e:
                raise SystemExit(f"{name}: {e}")
            print(f"{name}: enemies at {n} stops")
        save(path, header, data)
        placed += 1
    print(f"placed in {placed} files")


if __name__ == "__main__":
    main()
