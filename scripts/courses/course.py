"""Levels laid out room by room along a track that turns: the machinery the level plans of this folder share.

A plan places each room by a Frame (where the room's near edge is, and which way it runs), builds the room's
walls with their openings, and names its stops: where the player stands, which way it looks, its cover and the
spots its enemies may take, in the stop's own frame (x across the view, z along it). The track between two stops
passes straight through the openings ("gates") it names. The assembler turns this into a level template of the
same shape as the straight levels of generate_levels.py: StartNode, EndNode, Geometry, Triggers, the segment
tree, and the props file it nests.
"""
import math

import generate_levels as gl

box, node, group, cyl, sphere, wedge, vec, r = gl.box, gl.node, gl.group, gl.cyl, gl.sphere, gl.wedge, gl.vec, gl.r
LAYER_GROUND, LAYER_WALL, LAYER_TRIGGER, LAYER_PLAYER_TRIGGER, LAYER_WATER = (
    gl.LAYER_GROUND, gl.LAYER_WALL, gl.LAYER_TRIGGER, gl.LAYER_PLAYER_TRIGGER, gl.LAYER_WATER)

# How far before and after an opening the track runs straight through it, so the camera behind the player looks
# through the opening rather than across it at the wall beside it.
GATE_RUN = 1.2
# The last stretch into a stop runs straight along the stop's view: the player arrives facing its enemies (the
# view's turn limit is measured from the track's direction at the stop).
ARRIVAL_RUN = 1.6
# How far past a stop the track runs straight on before it turns away, when there is room: the camera behind the
# player is then past the cover too.
CLEAR_RUN = 4.6
# The view may turn this far from the track's direction at a stop (the camera settings' angle lock, 0.91, a
# little inside it); every enemy spot must show its head within it from the aiming place.
TURN_LIMIT_DEG = 22.0
# How far the next stop's player stands at least from the spots of the stop before.
NEXT_STOP_CLEARANCE = 3.0
# The aiming place from the stop, stepped out of cover: right of, above and behind the player's feet.
AIM_EYE = (0.3, 2.55, -1.2)
HEAD = 1.65


class Frame:
    """A place on the ground with a heading: origin (x, y, z) and yaw in degrees (+Z turned towards +X)."""

    def __init__(self, x=0.0, z=0.0, yaw=0.0, y=0.0):
        self.x, self.y, self.z, self.yaw = x, y, z, yaw % 360.0
        self.c, self.s = math.cos(math.radians(yaw)), math.sin(math.radians(yaw))

    def turn(self, x, z):
        return x * self.c + z * self.s, -x * self.s + z * self.c

    def pt(self, x, y, z):
        dx, dz = self.turn(x, z)
        return (self.x + dx, self.y + y, self.z + dz)

    def at(self, x, z, turn=0.0, y=0.0):
        """The frame at (x, z) of this one, turned by turn degrees (positive: to the right)."""
        wx, wy, wz = self.pt(x, y, z)
        return Frame(wx, wz, self.yaw + turn, wy)

    def local(self, p):
        dx, dz = p[0] - self.x, p[2] - self.z
        return (dx * self.c - dz * self.s, p[1] - self.y, dx * self.s + dz * self.c)

    def angle(self):
        a = self.yaw % 360.0
        return a - 360.0 if a > 180.0 else a

    def put(self, n):
        """Moves a node built in this frame's coordinates into the level's."""
        t = n.setdefault("transform", {})
        p = t.get("position", [0, 0, 0])
        rot = list(t.get("rotation", [0, 0, 0]))
        t["position"] = vec(*self.pt(*p))
        rot[1] = (rot[1] + self.yaw) % 360.0
        if rot[1] > 180.0:
            rot[1] -= 360.0
        if any(abs(v) > 1e-6 for v in rot):
            t["rotation"] = vec(*rot)
        else:
            t.pop("rotation", None)
        return n

    def put_all(self, nodes):
        return [self.put(n) for n in nodes]


# ---------------------------------------------------------------- walls and rooms

def wall(name, f, x0, x1, h, color, openings=(), t=0.3, z=0.0, y=0.0, layer=LAYER_WALL):
    """A wall along f's x from x0 to x1 (its middle on z), with openings (centre x, width, height): the pieces
    beside each opening and a lintel above it. Returns the pieces in the level's coordinates."""
    pieces, x = [], x0
    cuts = sorted(openings)
    for k, (cx, w, oh) in enumerate(cuts):
        a, b = cx - w / 2, cx + w / 2
        if a - x > 0.01:
            pieces.append(box(f"{name}_{k}", ((x + a) / 2, y + h / 2, z), (a - x, h, t), color, layer=layer))
        if h - oh > 0.01:
            pieces.append(box(f"{name}_Lintel{k}", (cx, y + oh + (h - oh) / 2, z), (w, h - oh, t), color, layer=layer))
        x = b
    if x1 - x > 0.01:
        pieces.append(box(f"{name}_{len(cuts)}", ((x + x1) / 2, y + h / 2, z), (x1 - x, h, t), color, layer=layer))
    return f.put_all(pieces)


def opening(at, width=2.6, height=2.4):
    return (at, width, height)


class Room:
    """A box of space: its near edge on f's origin, w wide across f's x, d deep along its z, h high."""

    def __init__(self, name, f, w, d, h):
        self.name, self.f, self.w, self.d, self.h = name, f, w, d, h

    def gate(self, side, at, inward=False):
        """The frame in the middle of an opening at `at` along a side ("near", "far", "left", "right"), facing
        out of the room through it (inward: into the room)."""
        w, d = self.w, self.d
        place = {"near": (at, 0.0, 180.0), "far": (at, d, 0.0), "left": (-w / 2, at, -90.0), "right": (w / 2, at, 90.0)}[side]
        turn = place[2] + (180.0 if inward else 0.0)
        return self.f.at(place[0], place[1], turn)

    def shell(self, floor, walls, ceiling=None, sides=None, t=0.3, floor_layer=LAYER_GROUND, floor_y=0.0):
        """Floor, ceiling and walls. sides: per side, None (no wall) or a list of openings; a side left out
        gets a full wall."""
        sides = sides or {}
        n, f, w, d, h = self.name, self.f, self.w, self.d, self.h
        g = []
        if floor:
            g.append(f.put(box(f"{n}Floor", (0, floor_y - 0.1, d / 2), (w, 0.2, d), floor, layer=floor_layer)))
        if ceiling:
            g.append(f.put(box(f"{n}Ceiling", (0, h + 0.1, d / 2), (w + 2 * t, 0.2, d + 2 * t), ceiling, collider=False)))
        wall_frames = {"near": (f, -w / 2, w / 2, 0.0), "far": (f, -w / 2, w / 2, d),
                # Side walls run along the room: a frame turned a quarter left puts its x along the room's z.
                "left": (f.at(-w / 2 - t / 2, 0, -90.0), 0.0, d, 0.0), "right": (f.at(w / 2 + t / 2, 0, -90.0), 0.0, d, 0.0)}
        for side, (wf, a, b, z) in wall_frames.items():
            cuts = sides.get(side, [])
            if cuts is None:
                continue
            # Near and far walls reach over the side walls' ends, so the corners close.
            if side in ("near", "far"):
                a, b = a - t, b + t
            g += wall(f"{n}Wall{side.capitalize()}", wf, a, b, h, walls, cuts, t=t, z=z)
        return g

    def holds(self, p, inset=0.4):
        x, _, z = self.f.local(p)
        return abs(x) <= self.w / 2 - inset and inset <= z <= self.d - inset

    def footprint(self):
        return (self.f, -self.w / 2, self.w / 2, 0.0, self.d)


def doorway(name, gate, panel, opening_width=2.2, height=2.3, trigger_width=3.0):
    """A door in an opening: the player trigger 2.2 m before it (in the gate's frame, facing through) carries
    the closed panel and its open twin, outside the merged level geometry (a merged panel would stay drawn once
    switched off). Returns the trigger node in the level's coordinates."""
    at = (0, 1.0, -2.2)
    closed = box("Closed", (0, height / 2 - at[1], -at[2]), (opening_width - 0.1, height, 0.08), panel)
    opened = box("Open", (-(opening_width / 2) + 0.06, height / 2 - at[1], -(opening_width - 0.1) / 2 - at[2]),
                 (0.08, height, opening_width - 0.1), panel, active=False)
    here = f"Triggers/{name}Trigger"
    trig = node(name + "Trigger", at, layer=LAYER_PLAYER_TRIGGER, children=[closed, opened],
                components=[{"$type": "BoxCollider", "m_IsTrigger": True, "m_Size": [trigger_width, 2.4, 1.0]},
                            {"$type": "PlayerTrigger", "doorTrigger": True, "doorTriggerDelay": 0.1,
                             "objectsToActivate": [{"$node": f"{here}/Open"}],
                             "objectsToDeActivate": [{"$node": f"{here}/Closed"}]}])
    return gate.put(trig)


def light_zone(name, gate, theme=None, width=6.0):
    """A lighting trigger across the track at a gate: into a theme of its own, or (none) back to the level's."""
    comp = {"$type": "PlayerTrigger", "doorTrigger": False, "lightningTrigger": True}
    if theme:
        comp["themeSettings"] = f"Data/Themes/{theme}"
    return gate.put(node(name, (0, 1.0, 0), layer=LAYER_PLAYER_TRIGGER,
                         components=[{"$type": "BoxCollider", "m_IsTrigger": True, "m_Size": [width, 2.4, 1.0]}, comp]))


# ---------------------------------------------------------------- stops

def cover_shape(kind, low_width=None):
    """(centre x, height, width) of a stop's cover in the stop's frame (the player at the origin, looking along +z),
    shaped as the straight levels shape it: low in front for a crouch, tall for a step out to the side."""
    n = gl.cover_node(kind, 0.0, 0.0, "#000000", low_width=low_width or 1.8)
    if n is None:
        return None
    return n["transform"]["position"][0], n["mesh"]["size"][1], n["mesh"]["size"][0]


SIDE_STEP = gl.SIDE_STEP


class Stop:
    """One action segment: where the player stands (f: looking along its z), its cover, how many enemies and
    where they may stand (spots: (x, z) or (x, y, z) in f). decor: pieces that dress the cover, placed from the
    cover's middle (its top is half its height up)."""

    def __init__(self, f, cover, enemies, wave, spots, color, low_width=None, decor=None, spawn_time="SpawnWhenStartMoving",
                 step=SIDE_STEP, extra=None, way_out=None):
        self.f, self.cover, self.enemies, self.wave, self.color = f, cover, enemies, wave, color
        self.spots = [(s[0], 0.0, s[1]) if len(s) == 2 else tuple(s) for s in spots]
        self.low_width, self.decor, self.spawn_time, self.step, self.extra = low_width, decor or [], spawn_time, step, extra or {}
        # Where the track leaves past the cover (x in the stop's frame), when the room needs it on one side.
        self.way_out = way_out

    def cover_node(self):
        shape = cover_shape(self.cover, self.low_width)
        if shape is None:
            return None
        cx, h, w = shape
        n = box("Cover", (cx, h / 2, 1.0), (w, h, 0.5), self.color, layer=LAYER_WALL)
        if self.decor:
            n["children"] = self.decor
        return self.f.put(n)

    def check_decor(self, level):
        """Every piece dressing the cover has its foot against it, on it or on a thin piece on it: heights measured
        from the floor instead of the cover's middle leave pieces hanging in the air."""
        shape = cover_shape(self.cover, self.low_width)
        if shape is None:
            return
        h = shape[1]
        for d in self.decor:
            mesh = d.get("mesh") or {}
            tall = mesh["size"][1] if "size" in mesh else mesh.get("height")
            if tall is not None and not -h / 2 - 0.01 <= d.get("transform", {}).get("position", (0, 0, 0))[1] - tall / 2 <= h / 2 + 0.1:
                raise ValueError(f"{level}: the piece {d['name']} of the cover at {vec(self.f.x, 0, self.f.z)} "
                                 "neither stands on it nor against it")

    def around(self, toward):
        """Where the track passes beside the cover on its way out, in the stop's frame (None: straight on), as
        the straight levels pass it. toward: the way out's x in the stop's frame."""
        if self.way_out is not None:
            return self.way_out
        if self.cover == "Up" and self.low_width:
            return (self.low_width / 2 + 0.55) * (1.0 if toward >= 0 else -1.0)
        a = gl.around_cover(gl.Stop(0, 0, 0, self.cover), toward)
        return None if a is None else a[0]

    def aiming_eye(self):
        side = {"Left": -self.step, "Right": self.step}.get(self.cover, 0.0)
        return self.f.pt(side + AIM_EYE[0], AIM_EYE[1], AIM_EYE[2])

    def check_spots(self, level, rooms):
        """Every spot lies in a room and shows its head within the view's turn limit from the aiming place."""
        for s in self.spots:
            at = self.f.pt(*s)
            if not any(rm.holds(at) for rm in rooms):
                raise ValueError(f"{level}: a spot {s} of the stop at {vec(self.f.x, 0, self.f.z)} lies in no room")
        eye = self.aiming_eye()
        fwd = self.f.pt(0, 0, 1)
        fwd = (fwd[0] - self.f.x, 0.0, fwd[2] - self.f.z)
        for s in self.spots:
            head = self.f.pt(s[0], s[1] + HEAD, s[2])
            d = [head[k] - eye[k] for k in range(3)]
            n = math.sqrt(sum(v * v for v in d))
            cos = (d[0] * fwd[0] + d[2] * fwd[2]) / n
            deg = math.degrees(math.acos(max(-1.0, min(1.0, cos))))
            if deg > TURN_LIMIT_DEG:
                raise ValueError(f"{level}: a spot {s} is {deg:.1f} degrees off the view of its stop at {vec(self.f.x, 0, self.f.z)}")


def leave(stop, toward):
    """From a stop round its cover towards a point (level coordinates): past the cover, then on straight while
    the point lies well ahead, so the camera behind the player clears the cover before the track turns."""
    pts = [stop.f.pt(0, 0, 0)]
    ahead = stop.f.local(toward)
    ax = stop.around(ahead[0])
    if ax is not None:
        pts.append(stop.f.pt(ax, 0, 1.4))
        if ahead[2] > CLEAR_RUN + 2.0:
            pts.append(stop.f.pt(ax, 0, CLEAR_RUN))
    return pts


def through(gate):
    return [gate.pt(0, 0, -GATE_RUN), gate.pt(0, 0, 0), gate.pt(0, 0, GATE_RUN)]


def arrive(stop):
    return [stop.f.pt(0, 0, -ARRIVAL_RUN), stop.f.pt(0, 0, 0)]


def spline_node(points):
    return node("Spline", components=[{"$type": "SplineComputer", "points": [{"position": vec(*p)} for p in points]}])


def segment_node(name, stop, points, kids):
    comp = {"$type": "ActionSegment", "totalNumberOfSpawns": stop.enemies, "simultaneousSpawns": stop.wave,
            "spawnType": "Random", "spawnTime": stop.spawn_time, "spawnDelay": 1.0, "nextActionSegmentDelay": 2.0,
            "coverPosition": stop.cover, "coverCrouchHeight": 0.7, "coverStandHeight": 1.3,
            "coverStepSize": stop.step if stop.cover in ("Left", "Right") else 1.0}
    comp.update(stop.extra)
    children = [spline_node(points)]
    c = stop.cover_node()
    if c:
        children.append(c)
    if stop.enemies > 0:
        area = stop.f.put(group("SpawnArea", [node(f"SpawnSpot{i + 1}", s) for i, s in enumerate(stop.spots)]))
        children.append(area)
    return node(name, components=[comp], children=children + kids)


# ---------------------------------------------------------------- footprints

def _corners(fp, shrink=0.05):
    f, x0, x1, z0, z1 = fp
    x0, x1, z0, z1 = x0 + shrink, x1 - shrink, z0 + shrink, z1 - shrink
    return [f.pt(x, 0, z) for x, z in ((x0, z0), (x1, z0), (x1, z1), (x0, z1))]


def _overlap(a, b):
    """Whether two rectangles (lists of four corners) overlap: no separating axis among their edges."""
    for poly in (a, b):
        for i in range(4):
            p, q = poly[i], poly[(i + 1) % 4]
            nx, nz = q[2] - p[2], p[0] - q[0]
            pa = [c[0] * nx + c[2] * nz for c in a]
            pb = [c[0] * nx + c[2] * nz for c in b]
            if max(pa) <= min(pb) or max(pb) <= min(pa):
                return False
    return True


# Where the intermissions lie: the one walked out of behind the start (along -z), the next one ahead of the end.
INTERMISSION_WIDTH, INTERMISSION_LENGTH = 5.0, 25.0


def check_footprints(name, rooms, end, has_intermission):
    """No two rooms share floor, and neither intermission runs through a room."""
    fps = [(rm.name, _corners(rm.footprint())) for rm in rooms]
    half = INTERMISSION_WIDTH / 2
    # A level with an intermission is one of the set, walked into from the last one's; a bonus level has neither.
    others = []
    if has_intermission:
        others = [("the intermission walked out of", _corners((Frame(), -half, half, -INTERMISSION_LENGTH, 0.0))),
                  ("the next intermission", _corners((end, -half, half, 0.0, INTERMISSION_LENGTH)))]
    for i, (a, ca) in enumerate(fps):
        for b, cb in fps[i + 1:] + others:
            if _overlap(ca, cb):
                raise ValueError(f"{name}: {a} overlaps {b}")


# ---------------------------------------------------------------- the level

class Plan:
    """What a level plan hands the assembler: rooms, geometry, triggers, props, and the stops as a tree (each
    reached from the stop before it, or from another it names: two stops after one make a branch, and the run
    takes one of them), each leaf with its way out to an end."""

    def __init__(self, name, theme, has_intermission=True):
        self.name, self.theme, self.has_intermission = name, theme, has_intermission
        self.rooms, self.geometry, self.triggers, self.props = [], [], [], []
        self.stops, self.gates, self.parents, self.exits = [], [], [], {}
        # Pieces switched on and off while the level is played stay out of the merged geometry.
        self.loose = []

    def room(self, name, f, w, d, h):
        rm = Room(name, f, w, d, h)
        self.rooms.append(rm)
        return rm

    def add(self, *nodes):
        """Adds nodes (or lists of them, nested) to the level's merged geometry."""
        for n in nodes:
            if isinstance(n, list):
                self.add(*n)
            else:
                self.geometry.append(n)

    def stop(self, s, gates=(), after=None):
        """Adds a stop, reached through the given gates from `after` (by default the stop added before it; none
        for the first: from the start)."""
        parent = (len(self.stops) - 1) if after is None else self.stops.index(after)
        self.stops.append(s)
        self.gates.append(list(gates))
        self.parents.append(parent)
        return s

    def exit(self, gates, end, after=None):
        """The way out after a last stop (by default the one added last) through the gates to the end, where
        the intermission attaches."""
        leaf = len(self.stops) - 1 if after is None else self.stops.index(after)
        self.exits[leaf] = (list(gates), end)

    def prop(self, name, template, f, x, y, z, turn=0.0, overrides=None):
        p = {"name": name, "template": f"Props/{template}", "transform": {"position": vec(*f.pt(x, y, z))}}
        yaw = (f.yaw + turn) % 360.0
        yaw = yaw - 360.0 if yaw > 180.0 else yaw
        if abs(yaw) > 1e-6:
            p["transform"]["rotation"] = vec(0, yaw, 0)
        if overrides:
            p["overrides"] = overrides
        self.props.append(p)

    def water_zone(self, name, f, x, z0, z1, width, surface_y, depth=1.0):
        """A water volume whose top is the surface, drifting along f's z."""
        self.prop(name, "WaterZone", f, x, surface_y - depth / 2, (z0 + z1) / 2,
                  overrides=[{"$type": "BoxCollider", "m_Size": vec(width, depth, abs(z1 - z0))}])

    def track(self, i):
        """The spline into stop i."""
        s, gates, parent = self.stops[i], self.gates[i], self.parents[i]
        if parent < 0:
            pts = [(0, 0, 0), (0, 0, 1.6)]
        else:
            first = gates[0].pt(0, 0, 0) if gates else s.f.pt(0, 0, 0)
            pts = leave(self.stops[parent], first)
        for g in gates:
            pts += through(g)
        return pts + arrive(s)

    def way_out(self, i, path):
        gates, end = self.exits[i]
        first = gates[0].pt(0, 0, 0) if gates else end.pt(0, 0, 0)
        out = leave(self.stops[i], first)
        for g in gates:
            out += through(g)
        # The end lies just past the last way out, where the intermission's floor begins.
        if gates:
            out.pop()
        out.append(end.pt(0, 0, 0))
        return node("SegmentExit", components=[{"$type": "ActionSegment", "totalNumberOfSpawns": 0, "simultaneousSpawns": 0,
                                                 "nextActionSegmentDelay": 0, "endNode": {"$node": path + "/SegmentExit/End"}}],
                    children=[spline_node(out), end.put(node("End"))])

    def segment(self, i, path):
        here = f"{path}/Segment{i + 1}" if path else f"Segment{i + 1}"
        kids = [self.segment(k, here) for k, p in enumerate(self.parents) if p == i]
        if not kids:
            kids = [self.way_out(i, here)]
        return segment_node(f"Segment{i + 1}", self.stops[i], self.track(i), kids)

    def check(self):
        leaves = [i for i in range(len(self.stops)) if i not in self.parents]
        if sorted(leaves) != sorted(self.exits):
            raise ValueError(f"{self.name}: the last stops {leaves} and the ways out {sorted(self.exits)} differ")
        if self.parents.count(-1) != 1:
            raise ValueError(f"{self.name}: one stop must come first")
        for s in self.stops:
            s.check_spots(self.name, self.rooms)
            s.check_decor(self.name)
        # The next stop is not where the last one's enemies stood: its player would stand among their bodies.
        for i, parent in enumerate(self.parents):
            if parent < 0:
                continue
            here = self.stops[i].f
            for spot in self.stops[parent].spots:
                at = self.stops[parent].f.pt(*spot)
                if math.hypot(at[0] - here.x, at[2] - here.z) < NEXT_STOP_CLEARANCE:
                    raise ValueError(f"{self.name}: a spot {spot} of the stop before lies by the stop at {vec(here.x, 0, here.z)}")
        for _, end in self.exits.values():
            check_footprints(self.name, self.rooms, end, self.has_intermission)

    def build(self, look=None):
        self.check()
        first_end = self.exits[min(self.exits)][1]
        level = {"$type": "Level", "hasIntermission": self.has_intermission, "levelThemeSettings": f"Data/Themes/{look or self.theme}"}
        children = [node("StartNode"), first_end.put(node("EndNode")), gl.geometry_node(self.geometry)]
        if self.triggers:
            children.append(group("Triggers", self.triggers))
        children += self.loose
        children.append(self.segment(self.parents.index(-1), ""))
        children.append({"name": "Props", "template": f"Props/Levels/{self.name}"})
        return node(self.name, components=[level, {"$type": "LevelScripts"}], children=children)

    def props_file(self, what):
        return {"$kind": "template", "name": "Props", "children": self.props}, (
            f"Props and water of {self.name}: {what}. Nested in the level as \"Props\".")
