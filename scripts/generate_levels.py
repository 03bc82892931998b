#!/usr/bin/env python3
"""Writes the level content of Zentry Strike: themes, level databases, levels, bonus levels and
intermissions, as JSON under content/. Levels are built from primitive shapes with vertex colours.

The JSON it writes is committed; edit this script and run scripts/generate_content.sh rather than editing the
files. Run alone, it writes the levels without their enemies: the spawn placer (run by that script next) puts
them back.

World basis: metres, +Y up, +Z forward, +X right. Every level runs along +Z from its StartNode at the
origin. Each stop is a room: the player stops near its start, behind cover, and the enemies' ground is
the far part of the room (left open: spawn points come with the characters). The spline of a stop leads
from the previous stop through the doorway into this one.
"""
import json
import math
import os
import sys

# ZENTRY_STRIKE_CONTENT moves the content folder, as it does for the game (scripts/generate_content.sh uses it).
ROOT = os.environ.get("ZENTRY_STRIKE_CONTENT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")

LAYER_GROUND, LAYER_WALL, LAYER_TRIGGER, LAYER_PLAYER_TRIGGER, LAYER_WATER = 9, 10, 11, 18, 4


def write(rel, obj, header=None):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = json.dumps(obj, indent=1)
    with open(path, "w", newline="\n") as f:
        if header:
            f.write("// " + header + "\n")
        f.write(text + "\n")


def r(v):
    return round(v, 3)


def vec(*v):
    return [r(x) for x in v]


# ---------------------------------------------------------------- shapes

def node(name, pos=(0, 0, 0), rot=None, children=None, components=None, mesh=None, layer=None, active=None):
    n = {"name": name}
    t = {}
    if any(pos):
        t["position"] = vec(*pos)
    if rot and any(rot):
        t["rotation"] = vec(*rot)
    if t:
        n["transform"] = t
    if layer is not None:
        n["layer"] = layer
    if active is False:
        n["active"] = False
    if mesh:
        n["mesh"] = mesh
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def box(name, pos, size, color, rot=None, collider=True, layer=LAYER_WALL, active=None):
    comps = [{"$type": "BoxCollider", "m_Size": vec(*size)}] if collider else None
    return node(name, pos, rot, mesh={"$primitive": "box", "size": vec(*size), "color": color},
                components=comps, layer=layer if collider else None, active=active)


def cyl(name, pos, radius, height, color, rot=None, segments=12, collider=False):
    comps = [{"$type": "CapsuleCollider", "m_Radius": r(radius), "m_Height": r(max(height, 2 * radius))}] if collider else None
    return node(name, pos, rot, mesh={"$primitive": "cylinder", "radius": r(radius), "height": r(height),
                                        "segments": segments, "color": color}, components=comps,
                layer=LAYER_WALL if collider else None)


def sphere(name, pos, radius, color):
    return node(name, pos, mesh={"$primitive": "sphere", "radius": r(radius), "color": color})


def wedge(name, pos, size, color, rot=None):
    return node(name, pos, rot, mesh={"$primitive": "wedge", "size": vec(*size), "color": color},
                components=[{"$type": "BoxCollider", "m_Size": vec(*size)}], layer=LAYER_WALL)


def group(name, children, pos=(0, 0, 0), rot=None, active=None):
    return node(name, pos, rot, children=children, active=active)


def geometry_node(children):
    """The level's static build: merged into one mesh per material (themed by its filters) when it loads."""
    return node("Geometry", children=children, components=[{"$type": "SimpleMeshCombine"}])


# ---------------------------------------------------------------- props

def desk(name, x, z, top="#C9B08A", legs="#5A5148", rot=0):
    return group(name, [
        box("Top", (0, 0.74, 0), (1.6, 0.06, 0.8), top),
        box("LegL", (-0.72, 0.36, 0), (0.06, 0.72, 0.7), legs, collider=False),
        box("LegR", (0.72, 0.36, 0), (0.06, 0.72, 0.7), legs, collider=False),
        box("Monitor", (0.2, 1.0, 0.15), (0.55, 0.35, 0.05), "#20242A", collider=False),
        box("Stand", (0.2, 0.8, 0.15), (0.08, 0.1, 0.08), "#30343A", collider=False),
    ], pos=(x, 0, z), rot=(0, rot, 0))


def chair(name, x, z, color="#2E3D57", rot=0):
    return group(name, [
        box("Seat", (0, 0.45, 0), (0.5, 0.08, 0.5), color, collider=False),
        box("Back", (0, 0.8, 0.22), (0.5, 0.6, 0.06), color, collider=False),
        cyl("Post", (0, 0.2, 0), 0.04, 0.4, "#202020"),
    ], pos=(x, 0, z), rot=(0, rot, 0))


def cabinet(name, x, z, color="#8E949C", h=1.3):
    return group(name, [
        box("Body", (0, h / 2, 0), (0.5, h, 0.6), color),
        box("Drawer1", (0, h * 0.75, -0.31), (0.4, 0.02, 0.02), "#50555C", collider=False),
        box("Drawer2", (0, h * 0.45, -0.31), (0.4, 0.02, 0.02), "#50555C", collider=False),
    ], pos=(x, 0, z))


def crate(name, x, z, s=1.0, color="#A07040", y=0.0, rot=0):
    return group(name, [
        box("Body", (0, s / 2, 0), (s, s, s), color),
        box("BandA", (0, s / 2, -s / 2 - 0.01), (s * 1.01, s * 0.12, 0.02), "#6B4A2A", collider=False),
        box("BandB", (0, s / 2, s / 2 + 0.01), (s * 1.01, s * 0.12, 0.02), "#6B4A2A", collider=False),
    ], pos=(x, y, z), rot=(0, rot, 0))


def container(name, x, z, color, rot=0, y=0.0, length=6.0):
    ribs = [box(f"Rib{i}", (-1.23, 1.3, -length / 2 + 0.5 + i * (length - 1) / 5), (0.04, 2.5, 0.12), "#30302E", collider=False)
            for i in range(6)]
    ribs += [box(f"RibR{i}", (1.23, 1.3, -length / 2 + 0.5 + i * (length - 1) / 5), (0.04, 2.5, 0.12), "#30302E", collider=False)
             for i in range(6)]
    return group(name, [box("Body", (0, 1.3, 0), (2.44, 2.6, length), color)] + ribs, pos=(x, y, z), rot=(0, rot, 0))


def railing(name, x, z0, z1, y=0.0, color="#D8C040"):
    n = max(2, int(abs(z1 - z0) / 1.5) + 1)
    parts = [box("Rail", (0, 1.0, (z0 + z1) / 2), (0.06, 0.06, abs(z1 - z0)), color, collider=False),
             box("Mid", (0, 0.55, (z0 + z1) / 2), (0.04, 0.04, abs(z1 - z0)), color, collider=False)]
    for i in range(n):
        z = z0 + (z1 - z0) * i / (n - 1)
        parts.append(cyl(f"Post{i}", (0, 0.5, z), 0.03, 1.0, color, segments=6))
    return group(name, parts, pos=(x, y, 0))


def pipe_run(name, x, y, z0, z1, radius, color):
    return node(name, (x, y, (z0 + z1) / 2), (90, 0, 0),
                mesh={"$primitive": "cylinder", "radius": r(radius), "height": r(abs(z1 - z0)), "segments": 12, "color": color})


def water(name, x, z0, z1, width, color, y=-0.35):
    return node(name, (x, y, (z0 + z1) / 2), layer=LAYER_WATER,
                mesh={"$primitive": "box", "size": vec(width, 0.1, abs(z1 - z0)), "color": color},
                components=[{"$type": "BoxCollider", "m_IsTrigger": True, "m_Size": vec(width, 0.1, abs(z1 - z0))}])


def lamp(name, x, y, z, color="#FFF8E0", size=(1.2, 0.05, 0.3)):
    return box(name, (x, y, z), size, color, collider=False)


# ---------------------------------------------------------------- triggers

def door(name, z, width, height, frame, panel, opening=2.2):
    """A doorway in a wall across the room at z: the wall pieces, and the player trigger before it with the
    closed panel and its open twin that it swaps. The panels ride the trigger, outside the level's geometry,
    which is merged into one mesh when it loads: a merged panel would stay drawn once switched off.
    Returns (nodes, trigger node)."""
    side = (width - opening) / 2
    wall = [
        box("WallL", (-(opening / 2 + side / 2), height / 2, z), (side, height, 0.3), frame),
        box("WallR", ((opening / 2 + side / 2), height / 2, z), (side, height, 0.3), frame),
        box("Lintel", (0, 2.3 + (height - 2.3) / 2, z), (opening, height - 2.3, 0.3), frame),
    ]
    at = (0, 1.0, z - 2.2)
    closed = box("Closed", (0, 1.15 - at[1], z - at[2]), (opening - 0.1, 2.3, 0.08), panel)
    opened = box("Open", (-(opening / 2) + 0.06, 1.15 - at[1], z - (opening - 0.1) / 2 - at[2]), (0.08, 2.3, opening - 0.1), panel,
                 active=False)
    g = group(name, wall)
    here = f"Triggers/{name}Trigger"
    trigger = node(name + "Trigger", at, layer=LAYER_PLAYER_TRIGGER, children=[closed, opened],
                   components=[{"$type": "BoxCollider", "m_IsTrigger": True, "m_Size": [3, 2.4, 1.0]},
                               {"$type": "PlayerTrigger", "doorTrigger": True, "doorTriggerDelay": 0.1,
                                "objectsToActivate": [{"$node": f"{here}/Open"}],
                                "objectsToDeActivate": [{"$node": f"{here}/Closed"}]}])
    return g, trigger


def light_trigger(name, z, theme=None, width=6.0):
    comp = {"$type": "PlayerTrigger", "doorTrigger": False, "lightningTrigger": True}
    if theme:
        comp["themeSettings"] = f"Data/Themes/{theme}"
    return node(name, (0, 1.0, z), layer=LAYER_PLAYER_TRIGGER,
                components=[{"$type": "BoxCollider", "m_IsTrigger": True, "m_Size": [width, 2.4, 1.0]}, comp])


# ---------------------------------------------------------------- levels

class Stop:
    """One action segment: its room's depth, enemies, cover and what its room holds."""

    def __init__(self, depth, enemies, wave, cover="None", x=0.0, spawn_time="SpawnWhenStartMoving", extra=None):
        self.depth, self.enemies, self.wave, self.cover, self.x = depth, enemies, wave, cover, x
        self.spawn_time, self.extra = spawn_time, extra or {}


def spline_node(points):
    return node("Spline", components=[{"$type": "SplineComputer", "points": [{"position": vec(*p)} for p in points]}])


def cover_node(kind, x, z, color, height_low=1.0, height_tall=2.2, low_width=1.8):
    if kind == "Up":
        return box("Cover", (x, height_low / 2, z + 1.0), (low_width, height_low, 0.5), color, layer=LAYER_WALL)
    if kind == "Left":   # stepping out to the left: cover in front, reaching right
        return box("Cover", (x + 0.45, height_tall / 2, z + 1.0), (1.1, height_tall, 0.5), color)
    if kind == "Right":
        return box("Cover", (x - 0.45, height_tall / 2, z + 1.0), (1.1, height_tall, 0.5), color)
    return None


def spawn_spots(x, z0, z1, n=4, half=3.0):
    return [node(f"SpawnSpot{i + 1}", (r(x + (-half + 2 * half * ((i * 0.618) % 1))), 0, r(z0 + (z1 - z0) * (i + 0.5) / n)))
            for i in range(n)]


# How far the player steps out beside a tall cover. A shorter step leaves the far side of the room in the
# cover's shadow: the camera behind the shoulder and the gun's muzzle both look past its edge. The sewer's
# walkway is too narrow for the long step (the wall is right beside the stop).
SIDE_STEP, NARROW_SIDE_STEP = 1.5, 1.0


def side_step(theme):
    return NARROW_SIDE_STEP if theme == "Sewer" else SIDE_STEP


def segment_json(name, stop, points, zstop, zroom_end, cover_color, kids=None, end_path=None, step=SIDE_STEP):
    comp = {"$type": "ActionSegment", "totalNumberOfSpawns": stop.enemies, "simultaneousSpawns": stop.wave,
            "spawnType": "Random", "spawnTime": stop.spawn_time, "spawnDelay": 1.0, "nextActionSegmentDelay": 2.0,
            "coverPosition": stop.cover, "coverCrouchHeight": 0.7, "coverStandHeight": 1.3,
            "coverStepSize": step if stop.cover in ("Left", "Right") else 1.0}
    comp.update(stop.extra)
    if end_path:
        comp["endNode"] = {"$node": end_path}
    children = [spline_node(points)]
    c = cover_node(stop.cover, stop.x, zstop, cover_color, low_width=1.0 if cover_color == cover_colors["Sewer"] else 1.8)
    if c:
        children.append(c)
    if stop.enemies > 0:
        children.append(group("SpawnArea", spawn_spots(0.0, zstop + 5.0, zroom_end - 1.0)))
    children += kids or []
    return node(name, components=[comp], children=children)


DOOR_X = {"Office": 0.0, "Shipyard": 0.0, "Sewer": -2.3, "Alley": 0.0}
# How far before and after a doorway the track runs straight through it.
DOOR_RUN = 1.2


def around_cover(stop, dx, theme=None):
    """Where the track passes beside a stop's cover on its way out (None when it has none). In the sewer the
    walkway hugs the left wall, so the track always leaves on the left: the camera behind the player then
    swings out over the channel, not into the wall."""
    if stop.cover == "Up":
        if theme == "Sewer":
            return (stop.x - 0.85, 0, None)
        return (stop.x + (1.45 if stop.x <= dx else -1.45), 0, None)
    if stop.cover == "Left":
        # Well past the cover's left edge: the camera, back over the right shoulder once the walk starts, then
        # passes clear of the cover on the way out.
        return (stop.x - 1.3, 0, None)
    if stop.cover == "Right":
        return (stop.x + 0.9, 0, None)
    return None


def leave_points(stop, zs, dx, door_z, theme=None):
    """From a stop (beside its cover) towards the doorway at door_z."""
    pts = [(stop.x, 0, zs)]
    a = around_cover(stop, dx, theme)
    if a:
        pts.append((a[0], 0, zs + 1.4))
        pts.append(((a[0] + dx) / 2, 0, (zs + 1.4 + door_z - DOOR_RUN) / 2))
    else:
        pts.append(((stop.x + dx) / 2, 0, (zs + door_z - DOOR_RUN) / 2))
    # Straight through the doorway: the camera behind the player then looks through it, not across it at a wall.
    pts.append((dx, 0, door_z - DOOR_RUN))
    pts.append((dx, 0, door_z))
    return pts


def build_level(name, theme, stops, room, has_intermission=True, extra_geometry=None,
                extra_root=None, branch=None, look=None):
    """room(i, z0, z1, last) gives the geometry nodes of room i between z0 and z1 (and its door at z1
    when it is not the last). Each stop is a segment; after the last an enemy-free piece leads out of the
    last room to the level's end, where its intermission attaches. Returns the level template."""
    geometry, triggers = [], []
    z = 0.0
    rooms = []
    for i, s in enumerate(stops):
        z0, z1 = z, z + s.depth
        rooms.append((z0, z1))
        g, t = room(i, z0, z1, i == len(stops) - 1)
        geometry += g
        triggers += t
        z = z1
    dx = DOOR_X[theme]
    end = (dx, 0, rooms[-1][1] + 1.0)
    geometry += extra_geometry or []

    stop_z = [z0 + 4.0 for (z0, _) in rooms]

    def points_for(i):
        zs, x1 = stop_z[i], stops[i].x
        if i == 0:
            # From the start node, where the last level's intermission leaves the player.
            # The last leg runs straight down the room, so the player arrives facing it: the view's turn limit
            # is measured from the track's direction at the stop, and this leg is too short to turn on its own.
            return [(0, 0, 0), (dx, 0, 1.6), (x1, 0, (1.6 + zs) * 0.5), (x1, 0, zs)]
        door_z = rooms[i][0]
        # The track comes straight down the room at its end, so the player arrives facing the room.
        return leave_points(stops[i - 1], stop_z[i - 1], dx, door_z, theme) + [((x1 + dx) * 0.5, 0, (door_z + zs) / 2), (x1, 0, zs - 0.8), (x1, 0, zs)]

    names = [f"Segment{i + 1}" for i in range(len(stops))]
    path = "/".join(names)
    exit_piece = node("SegmentExit", components=[{"$type": "ActionSegment", "totalNumberOfSpawns": 0, "simultaneousSpawns": 0,
                                                   "nextActionSegmentDelay": 0, "endNode": {"$node": path + "/SegmentExit/End"}}],
                      children=[spline_node(leave_points(stops[-1], stop_z[-1], dx, rooms[-1][1], theme) + [end]), node("End", end)])
    # Nest segments: each later stop is a child of the one before; the exit piece is the leaf.
    inner = exit_piece
    for i in reversed(range(len(stops))):
        inner = segment_json(names[i], stops[i], points_for(i), stop_z[i], rooms[i][1], cover_colors[theme], [inner],
                             step=side_step(theme))
    segments = inner
    if branch:
        segments = branch(segments, stops, rooms, stop_z, names)

    level_comp = {"$type": "Level", "hasIntermission": has_intermission, "levelThemeSettings": f"Data/Themes/{look or theme}"}
    level_comp.update(extra_root or {})
    children = [node("StartNode"), node("EndNode", end), geometry_node(geometry)]
    if triggers:
        children.append(group("Triggers", triggers))
    children.append(segments)
    comps = [level_comp, {"$type": "LevelScripts"}]
    return node(name, components=comps, children=children)


cover_colors = {"Office": "#7F8C99", "Shipyard": "#9A7A4A", "Sewer": "#5E6A58", "Alley": "#6A6470"}


# ---------------------------------------------------------------- themed rooms

def office_room(seed, width=10.0, height=3.2):
    carpet = ["#56708C", "#6A7F96", "#5D6B7E"][seed % 3]
    wall = ["#E4E1D8", "#D9DEE4", "#E8E2D4"][seed % 3]

    def room(i, z0, z1, last):
        g = [
            box(f"Floor{i}", (0, -0.1, (z0 + z1) / 2), (width, 0.2, z1 - z0), carpet, layer=LAYER_GROUND),
            box(f"Ceiling{i}", (0, height + 0.1, (z0 + z1) / 2), (width, 0.2, z1 - z0), "#F2F2EE", collider=False),
            box(f"WallLeft{i}", (-width / 2 - 0.15, height / 2, (z0 + z1) / 2), (0.3, height, z1 - z0), wall),
            box(f"WallRight{i}", (width / 2 + 0.15, height / 2, (z0 + z1) / 2), (0.3, height, z1 - z0), wall),
            box(f"Skirting{i}", (-width / 2 + 0.02, 0.06, (z0 + z1) / 2), (0.04, 0.12, z1 - z0), "#3A3F46", collider=False),
            box(f"Window{i}", (width / 2 - 0.01, 1.7, (z0 + z1) / 2), (0.04, 1.2, (z1 - z0) * 0.6), "#9CC8E8", collider=False),
        ]
        for k in range(int((z1 - z0) / 4)):
            g.append(lamp(f"Lamp{i}_{k}", -1.5, height - 0.02, z0 + 2 + k * 4))
            g.append(lamp(f"LampB{i}_{k}", 1.5, height - 0.02, z0 + 2 + k * 4))
        # Desks on both sides of the aisle, cabinets against the walls, the enemies' ground left open.
        g.append(desk(f"DeskA{i}", -3.2, z0 + 2.0))
        g.append(chair(f"ChairA{i}", -3.2, z0 + 1.3))
        g.append(desk(f"DeskB{i}", 3.2, z0 + 2.5, rot=180))
        g.append(cabinet(f"CabinetA{i}", -width / 2 + 0.35, z1 - 2.0))
        g.append(cabinet(f"CabinetB{i}", width / 2 - 0.35, z1 - 3.0, color="#6E7C8A"))
        g.append(desk(f"DeskFar{i}", 2.8, z1 - 4.0))
        g.append(box(f"Partition{i}", (-3.4, 0.7, z0 + 10.0), (1.8, 1.4, 0.08), "#8AA0B8"))
        g.append(node(f"Plant{i}", (width / 2 - 0.6, 0, z0 + 0.8), children=[
            cyl("Pot", (0, 0.25, 0), 0.25, 0.5, "#B06A3A"), sphere("Leaves", (0, 0.85, 0), 0.45, "#3E8A4A")]))
        t = []
        if not last:
            d, trig = door(f"Door{i}", z1, width, height, "#CFCAC0", "#8A6440")
            g.append(d)
            t.append(trig)
        else:
            side = width / 2 - 1.2
            g.append(box(f"ExitFrameL{i}", (-(1.2 + side / 2), height / 2, z1), (side, height, 0.3), wall))
            g.append(box(f"ExitFrameR{i}", ((1.2 + side / 2), height / 2, z1), (side, height, 0.3), wall))
        return g, t
    return room


def shipyard_room(seed, width=16.0):
    colors = ["#C0392B", "#2E86C1", "#27AE60", "#D68910", "#7D3C98", "#17A589"]

    def room(i, z0, z1, last):
        g = [
            box(f"Dock{i}", (0, -0.1, (z0 + z1) / 2), (width, 0.2, z1 - z0), "#8C8A84", layer=LAYER_GROUND),
            box(f"Edge{i}", (width / 2 - 0.1, 0.05, (z0 + z1) / 2), (0.2, 0.1, z1 - z0), "#E0C020", collider=False),
            water(f"Channel{i}", width / 2 + 3.0, z0, z1, 6.0, "#2F6F8F"),
            railing(f"Railing{i}", width / 2 - 0.25, z0 + 0.5, z1 - 0.5),
            box(f"QuayWall{i}", (width / 2 + 0.1, -1.0, (z0 + z1) / 2), (0.2, 2.0, z1 - z0), "#5E5C58"),
        ]
        c1, c2 = colors[(seed + i) % len(colors)], colors[(seed + i + 2) % len(colors)]
        g.append(container(f"ContainerL{i}", -width / 2 + 1.4, (z0 + z1) / 2, c1, length=min(12.0, z1 - z0 - 1)))
        g.append(container(f"ContainerL2{i}", -width / 2 + 1.4, (z0 + z1) / 2, c2, y=2.6, length=min(12.0, z1 - z0 - 1) * 0.5))
        g.append(container(f"ContainerMid{i}", 5.4, z0 + 10.0, c2, rot=90, length=4.5))
        g.append(crate(f"CrateA{i}", 2.5, z0 + 2.0, 1.0))
        g.append(crate(f"CrateB{i}", 3.4, z0 + 2.2, 0.8, rot=20))
        g.append(crate(f"CrateC{i}", 3.0, z0 + 2.1, 0.7, y=1.0, rot=-10))
        g.append(cyl(f"Bollard{i}", (width / 2 - 0.8, 0.3, z0 + 6.0), 0.2, 0.6, "#3A3A3A", collider=True))
        if i % 2 == 0:
            g.append(group(f"Crane{i}", [
                box("LegA", (0, 7, -2), (0.6, 14, 0.6), "#E5A823"), box("LegB", (0, 7, 2), (0.6, 14, 0.6), "#E5A823"),
                box("Jib", (4, 14.2, 0), (12, 0.6, 0.6), "#E5A823", collider=False),
                box("Cab", (-1, 12.5, 0), (1.8, 1.6, 1.8), "#C0C0C0", collider=False),
                cyl("Cable", (5.5, 10.8, 0), 0.03, 6.5, "#202020")], pos=(width / 2 + 1.5, 0, (z0 + z1) / 2)))
        t = []
        if not last:
            g.append(box(f"FenceL{i}", (-width / 4 - 0.75, 1.2, z1), (width / 2 - 1.5, 2.4, 0.1), "#7A8A8A"))
            d, trig = door(f"Gate{i}", z1, 3.0, 2.6, "#7A8A8A", "#9AA8A8")
            g.append(d)
            t.append(trig)
            g.append(box(f"FenceR{i}", (width / 4 + 0.75, 1.2, z1), (width / 2 - 1.5, 2.4, 0.1), "#7A8A8A"))
        return g, t
    return room


def sewer_room(seed, width=7.0, height=4.0):
    brick = ["#5C6B55", "#566650", "#60705A"][seed % 3]

    def room(i, z0, z1, last):
        zc, d = (z0 + z1) / 2, z1 - z0
        g = [
            box(f"WalkwayL{i}", (-2.3, -0.1, zc), (2.4, 0.2, d), "#6E7368", layer=LAYER_GROUND),
            box(f"WalkwayR{i}", (2.6, -0.1, zc), (1.8, 0.2, d), "#6E7368", layer=LAYER_GROUND),
            box(f"ChannelBed{i}", (0.4, -0.9, zc), (2.4, 0.2, d), "#2C3328"),
            water(f"Water{i}", 0.4, z0, z1, 2.4, "#4F6B2F", y=-0.55),
            box(f"WallL{i}", (-width / 2 - 0.2, height / 2, zc), (0.4, height, d), brick),
            box(f"WallR{i}", (width / 2 + 0.2, height / 2, zc), (0.4, height, d), brick),
            box(f"Vault{i}", (0, height + 0.2, zc), (width + 0.8, 0.4, d), "#3F4A3A", collider=False),
            box(f"CurbL{i}", (-1.05, 0.05, zc), (0.1, 0.1, d), "#8A8A7A", collider=False),
        ]
        g.append(pipe_run(f"PipeA{i}", -width / 2 + 0.3, 2.6, z0, z1, 0.22, "#8A5A3A"))
        g.append(pipe_run(f"PipeB{i}", -width / 2 + 0.3, 3.2, z0, z1, 0.12, "#A0A0A0"))
        g.append(pipe_run(f"PipeC{i}", width / 2 - 0.35, 2.2, z0, z1, 0.3, "#5A6E7A"))
        for k in range(int(d / 5)):
            g.append(box(f"Rib{i}_{k}", (0, height - 0.1, z0 + 2.5 + 5 * k), (width, 0.3, 0.5), "#36402F", collider=False))
            g.append(lamp(f"Caged{i}_{k}", -width / 2 + 0.15, 2.9, z0 + 2.5 + 5 * k, "#D0FF90", (0.1, 0.3, 0.3)))
        g.append(railing(f"RailL{i}", -1.1, z0 + 3.0 if i == 0 else z0 + 0.5, z1 - 0.5, color="#8A8A60"))
        if i == 0:
            g.append(box("EntryPlank", (-0.3, -0.05, 1.4), (3.0, 0.1, 2.4), "#6A5238", layer=LAYER_GROUND))
        g.append(crate(f"Barrel{i}", -3.0, z0 + 1.5, 0.8, color="#3F5F9F"))
        g.append(box(f"Grate{i}", (2.6, 0.01, z0 + 7.0), (1.2, 0.02, 1.2), "#2A2A2A", collider=False))
        t = []
        if not last:
            # The hatch is in a wall across the left walkway, where the player walks; the channel runs on under an arch.
            d_, trig = door(f"Hatch{i}", z1, 2.4, height, "#46523F", "#6A6A55", opening=2.0)
            d_["transform"] = {"position": vec(-2.3, 0, 0)}
            trig["transform"]["position"][0] = -2.3
            g.append(d_)
            g.append(box(f"ArchWall{i}", (2.3, height / 2 + 0.3, z1), (width - 2.4 + 0.4, height - 0.6, 0.5), "#46523F"))
            t.append(trig)
        return g, t
    return room


def alley_room(seed, width=9.0):
    fronts = ["#6B4E3D", "#4D5A6E", "#7A6A55", "#5A4660"]
    neon = ["#FF3DA5", "#3DE8FF", "#FFE03D", "#9D5CFF"]

    def room(i, z0, z1, last):
        zc, d = (z0 + z1) / 2, z1 - z0
        g = [
            box(f"Street{i}", (0, -0.1, zc), (width, 0.2, d), "#3A3A40", layer=LAYER_GROUND),
            box(f"Gutter{i}", (width / 2 - 0.5, -0.02, zc), (0.4, 0.06, d), "#26262A", collider=False),
            box(f"BuildingL{i}", (-width / 2 - 3, 6, zc), (6, 12, d), fronts[(seed + i) % 4]),
            box(f"BuildingR{i}", (width / 2 + 3, 7, zc), (6, 14, d), fronts[(seed + i + 1) % 4]),
            box(f"Sign{i}", (-width / 2 + 0.05, 3.2, zc - 2), (0.1, 0.8, 2.6), neon[(seed + i) % 4], collider=False),
            box(f"SignB{i}", (width / 2 - 0.05, 4.0, zc + 3), (0.1, 1.6, 0.6), neon[(seed + i + 2) % 4], collider=False),
            node(f"Puddle{i}", (1.0, 0.005, z0 + 6), mesh={"$primitive": "cylinder", "radius": 0.9, "height": 0.01, "segments": 16, "color": "#30304A"}),
        ]
        g.append(group(f"Dumpster{i}", [
            box("Bin", (0, 0.65, 0), (1.8, 1.3, 1.0), "#2F5F3A"),
            wedge("Lid", (0, 1.35, 0), (1.8, 0.15, 1.0), "#244A2D")], pos=(-width / 2 + 1.2, 0, z0 + 2.0)))
        g.append(crate(f"Crate{i}", width / 2 - 1.0, z0 + 2.4, 0.9, color="#8A6A40"))
        g.append(group(f"FireEscape{i}", [
            box("Landing", (0, 3.0, 0), (1.2, 0.08, 3.0), "#303030", collider=False),
            box("LandingB", (0, 6.0, 0), (1.2, 0.08, 3.0), "#303030", collider=False),
            railing("Rail", 0.55, -1.5, 1.5, y=3.0, color="#404040"),
            box("Ladder", (0.3, 1.5, 1.2), (0.5, 3.0, 0.05), "#404040", collider=False)],
            pos=(width / 2 - 0.6, 0, zc + 1)))
        for k in range(int(d / 6)):
            g.append(cyl(f"LampPost{i}_{k}", (-width / 2 + 0.4, 1.8, z0 + 3 + 6 * k), 0.06, 3.6, "#202020"))
            g.append(sphere(f"LampGlow{i}_{k}", (-width / 2 + 0.6, 3.7, z0 + 3 + 6 * k), 0.2, "#FFE7A0"))
        t = []
        if not last:
            g.append(box(f"FenceL{i}", (-width / 4 - 0.7, 1.3, z1), (width / 2 - 1.4, 2.6, 0.08), "#5A5A60"))
            d_, trig = door(f"Gate{i}", z1, 2.8, 2.6, "#5A5A60", "#707078", opening=2.6)
            g.append(d_)
            t.append(trig)
            g.append(box(f"FenceR{i}", (width / 4 + 0.7, 1.3, z1), (width / 2 - 1.4, 2.6, 0.08), "#5A5A60"))
        return g, t
    return room


ROOMS = {"Office": office_room, "Shipyard": shipyard_room, "Sewer": sewer_room, "Alley": alley_room}


# ---------------------------------------------------------------- the branching alley

def alley_branch(segments, stops, rooms, stop_z, names):
    """Turns the last stop of the alley level into a fork: the street splits around a block, the run
    takes the left or the right way (each a stop of its own with its own way out), and a barricade closes
    the other way."""
    seg = segments
    parents = [seg]
    while True:
        kids = [c for c in seg.get("children", []) if c["name"].startswith("Segment")]
        if not kids:
            break
        seg = kids[0]
        parents.append(seg)
    # parents: Segment1 .. SegmentN, SegmentExit. The fork replaces SegmentN and its exit.
    fork_parent = parents[-3]
    fork_parent["children"] = [c for c in fork_parent["children"] if not c["name"].startswith("Segment")]
    z0, z1 = rooms[-1]
    zp, prev = stop_z[-2], stops[-2]
    base = "/".join(names[:-1])
    end = (0, 0, z1 + 1.0)
    for side, x, cover, others, enemies in (("Left", -3.4, "Left", "BarricadeRight", 3), ("Right", 3.4, "Right", "BarricadeLeft", 2)):
        zs = z0 + 10.0
        stop = Stop(0, enemies, 2, cover, x=x)
        here = f"{base}/Segment{side}"
        comp = {"$type": "ActionSegment", "totalNumberOfSpawns": enemies, "simultaneousSpawns": 2,
                "spawnTime": "SpawnWhenStartMoving", "coverPosition": cover, "coverStandHeight": 1.3, "coverStepSize": SIDE_STEP,
                "objectsToActivate": [{"$node": f"Geometry/Fork/{others}"}]}
        way_out = node("SegmentExit", components=[{"$type": "ActionSegment", "totalNumberOfSpawns": 0, "simultaneousSpawns": 0,
                                                    "nextActionSegmentDelay": 0, "endNode": {"$node": here + "/SegmentExit/End"}}],
                                      children=[spline_node([(x, 0, zs), (around_cover(stop, 0.0)[0], 0, zs + 2.5), (x, 0, z0 + 19.0), (x * 0.5, 0, z0 + 21.5), (0, 0, z1 - 0.5), end]),
                                 node("End", end)])
        fork_parent["children"].append(node(f"Segment{side}", components=[comp], children=[
            spline_node(leave_points(prev, zp, 0.0, z0) + [(0, 0, z0 + 3.0), (x * 0.5, 0, z0 + 6.5), (x, 0, zs - 1.5), (x, 0, zs)]),
            cover_node(cover, x, zs, "#6A6470"),
            group("SpawnArea", spawn_spots(x, zs + 4.0, z1 - 3.0, n=3, half=0.8)),
            way_out]))
    return segments


def alley_fork_geometry(z0, z1):
    zc = (z0 + z1) / 2
    return [group("Fork", [
        box("Block", (0, 3.0, z0 + 13.0), (2.4, 6.0, 10.0), "#4A3F50"),
        box("BlockSign", (0, 3.2, z0 + 7.95), (1.6, 0.7, 0.08), "#3DE8FF", collider=False),
        box("BarricadeLeft", (-3.4, 0.6, z0 + 6.5), (3.0, 1.2, 0.4), "#C0392B", active=False),
        box("BarricadeRight", (3.4, 0.6, z0 + 6.5), (3.0, 1.2, 0.4), "#C0392B", active=False),
    ])]


# ---------------------------------------------------------------- themes

def curve_ease():
    return {"keys": [{"time": 0, "value": 0}, {"time": 1, "value": 1}]}


THEMES = {
    "Office": dict(levelType="OFFICE", levelIndexBGColor=[1, 0.922, 0.016, 1], cameraColor="#BCD2E8",
                   ambientColor="#B4C0CC", ambientIntensity=0.6, sunAngle=[50, -30, 0], sunColor="#FFF4E2",
                   lightIntensity=0.75, fillLightColor="#9FB6D0", fillLightIntensity=0.35, useFog=True,
                   fogColor="#C6D4E2", fogStartDistance=18, fogEndDistance=70, lightTransitionDuration=1.2,
                   ambientVolume=0.4, ambientClipName="OfficeHum", filterStates=["office"]),
    "Shipyard": dict(levelType="SHIPYARD", levelIndexBGColor="#FF8A1E", cameraColor="#F0A870",
                     ambientColor="#DDB090", ambientIntensity=0.9, sunAngle=[22, 65, 0], sunColor="#FFBE78",
                     lightIntensity=1.25, fillLightColor="#6E8FBA", fillLightIntensity=0.5, useFog=True,
                     fogColor="#E6B088", fogStartDistance=25, fogEndDistance=110, useLensFlare=True,
                     lightTransitionDuration=1.5, ambientVolume=0.6, ambientClipName="Harbour", filterStates=["shipyard"]),
    "Sewer": dict(levelType="SEWER", levelIndexBGColor="#3DDC84", cameraColor="#0D1A13",
                  ambientColor="#4A6A52", ambientIntensity=0.8, sunAngle=[75, 10, 0], sunColor="#A4E8B8",
                  lightIntensity=0.6, fillLightColor="#2E5C4A", fillLightIntensity=0.45, useFog=True,
                  fogColor="#1B3226", fogStartDistance=5, fogEndDistance=36, lightTransitionDuration=1.5,
                  ambientVolume=0.7, ambientClipName="Drips", filterStates=["sewer"]),
    "Alley": dict(levelType="ALLEY", levelIndexBGColor="#E040FB", cameraColor="#110B22",
                  ambientColor="#4C4080", ambientIntensity=0.75, sunAngle=[58, -120, 0], sunColor="#90A8FF",
                  lightIntensity=0.55, fillLightColor="#FF4FA3", fillLightIntensity=0.5, useFog=True,
                  fogColor="#291D42", fogStartDistance=10, fogEndDistance=55, lightTransitionDuration=1.5,
                  ambientVolume=0.5, ambientClipName="CityNight", filterStates=["alley"]),
    # A lighting override inside an office level: the server room.
    "OfficeServerRoom": dict(levelType="OFFICE", levelIndexBGColor=[1, 0.922, 0.016, 1], cameraColor="#08121E",
                             ambientColor="#284670", ambientIntensity=0.6, sunAngle=[80, 0, 0], sunColor="#70A8FF",
                             lightIntensity=0.4, fillLightColor="#00E0FF", fillLightIntensity=0.55, useFog=True,
                             fogColor="#0B1B2E", fogStartDistance=5, fogEndDistance=30, lightTransitionDuration=0.6,
                             ambientVolume=0.4, ambientClipName="ServerFans", filterStates=["office"]),
    # Snowy variants: the same places under snow, in a colder light.
    "ShipyardSnow": dict(levelType="SHIPYARD", levelIndexBGColor="#FF8A1E", cameraColor="#C8D4E0",
                         ambientColor="#A8B4C4", ambientIntensity=0.7, sunAngle=[30, 65, 0], sunColor="#E8EEF8",
                         lightIntensity=0.75, fillLightColor="#8FA8C8", fillLightIntensity=0.5, useFog=True,
                         fogColor="#D8E2EC", fogStartDistance=20, fogEndDistance=90, lightTransitionDuration=1.5,
                         ambientVolume=0.6, ambientClipName="Harbour", filterStates=["shipyard", "snow"]),
    "AlleySnow": dict(levelType="ALLEY", levelIndexBGColor="#E040FB", cameraColor="#1A2030",
                      ambientColor="#5A6A90", ambientIntensity=0.85, sunAngle=[58, -120, 0], sunColor="#B0C4FF",
                      lightIntensity=0.65, fillLightColor="#FF4FA3", fillLightIntensity=0.4, useFog=True,
                      fogColor="#3A4660", fogStartDistance=10, fogEndDistance=55, lightTransitionDuration=1.5,
                      ambientVolume=0.5, ambientClipName="CityNight", filterStates=["alley", "snow"]),
}


def write_themes():
    for name, t in THEMES.items():
        doc = {"$class": "LevelThemeSettings"}
        doc.update(t)
        doc["lightTransitionCurve"] = curve_ease()
        write(f"Data/Themes/{name}.json", doc, f"Theme {name}: lighting, fog, sky and badge colour of its levels.")


# ---------------------------------------------------------------- the levels

def server_room(z0, z1):
    racks = []
    for k in range(3):
        z = z0 + 7.5 + k * 2.2
        racks.append(box(f"RackL{k}", (-4.3, 1.0, z), (0.7, 2.0, 1.6), "#1E2630"))
        racks.append(box(f"LedL{k}", (-3.94, 1.5, z), (0.02, 0.8, 1.2), "#00E5FF", collider=False))
        racks.append(box(f"RackR{k}", (4.3, 1.0, z + 0.6), (0.7, 2.0, 1.6), "#1E2630"))
        racks.append(box(f"LedR{k}", (3.94, 1.3, z + 0.6), (0.02, 0.6, 1.2), "#3DFF8A", collider=False))
    return [group("ServerRoom", racks)]


LEVELS = [
    # name, theme, stops, options
    ("Level_Office_01", "Office", [Stop(16, 2, 2, "Up"), Stop(18, 3, 2, "Left", x=-0.8), Stop(16, 3, 3, "Up", x=0.6),
                                   Stop(20, 4, 2, "Right", x=0.4)], {}),
    ("Level_Office_02", "Office", [Stop(16, 2, 2, "Up"), Stop(18, 3, 2, "Right", x=0.8), Stop(14, 2, 2, "Up"),
                                   Stop(16, 3, 2, "Left", x=-0.6), Stop(18, 4, 3, "Up")], {"server_room": 2}),
    ("Level_Shipping_01", "Shipyard", [Stop(20, 3, 2, "Up"), Stop(22, 3, 3, "Left", x=-1.5), Stop(20, 4, 2, "Right", x=1.0),
                                       Stop(24, 5, 3, "Up")], {}),
    ("Level_Shipping_02", "Shipyard", [Stop(18, 2, 2, "Right", x=1.0), Stop(20, 3, 2, "Up"), Stop(16, 0, 0, "None"),
                                       Stop(22, 4, 3, "Left", x=-1.0), Stop(20, 4, 2, "Up", x=0.5)], {}),
    # The sewer's walkway hugs its left wall: its tall covers have the player step out to the right, over the
    # channel, where the camera behind the right shoulder looks past them.
    ("Level_Sewer_01", "Sewer", [Stop(18, 2, 2, "Up", x=-2.3), Stop(16, 3, 2, "Right", x=-2.3), Stop(20, 3, 3, "Up", x=-2.3,
                                 extra={"triggerCountRequired": 1}), Stop(18, 4, 2, "Right", x=-2.5)], {"valve": 2}),
    ("Level_Sewer_02", "Sewer", [Stop(16, 3, 2, "Up", x=-2.3), Stop(20, 4, 3, "Right", x=-2.4), Stop(22, 5, 3, "Up", x=-2.3)], {}),
    ("Level_Alley_01", "Alley", [Stop(18, 2, 2, "Up"), Stop(16, 3, 2, "Left", x=-1.0), Stop(18, 3, 3, "Right", x=1.0),
                                 Stop(20, 4, 2, "Up")], {}),
    ("Level_Alley_02", "Alley", [Stop(16, 2, 2, "Up"), Stop(18, 3, 2, "Right", x=1.0), Stop(16, 3, 3, "Up"),
                                 Stop(16, 2, 2, "Left", x=-1.0), Stop(24, 3, 2, "None")], {"fork": True}),
]

BONUS = [
    ("Bonus_Shipping_01", "Shipyard", [Stop(22, 5, 3, "Up"), Stop(24, 6, 4, "Left", x=-1.0), Stop(22, 6, 4, "Up")], {}),
    ("Bonus_Alley_01", "Alley", [Stop(18, 4, 3, "Up"), Stop(20, 5, 3, "Right", x=1.0), Stop(20, 6, 4, "Up")], {}),
]


# Snowy variants of levels: the same build and props in a snowy theme (name, level it copies, theme).
SNOWY = [
    ("Level_Shipping_01_Snow", "Level_Shipping_01", "ShipyardSnow"),
    ("Level_Alley_01_Snow", "Level_Alley_01", "AlleySnow"),
]


def base_theme(theme):
    """The place a theme shows: a snowy theme is its place under snow."""
    return theme[:-len("Snow")] if theme.endswith("Snow") else theme


def with_props(name, lvl, props=None):
    """Nests the level's hand-placed props (content/Props/Levels/<name>.json) when it has them."""
    props = props or name
    if os.path.exists(os.path.join(ROOT, "Props", "Levels", props + ".json")):
        lvl["children"].append({"name": "Props", "template": f"Props/Levels/{props}"})
    return lvl


def make_level(name, theme, stops, opts, has_intermission=True, seed=0, look=None):
    # The forked street is wider: two lanes beside the block in the middle.
    room = alley_room(seed, width=12.0) if opts.get("fork") else ROOMS[theme](seed)
    extra_geometry, extra_triggers = [], []
    branch = None
    if "server_room" in opts:
        k = opts["server_room"]
        z0 = sum(s.depth for s in stops[:k])
        z1 = z0 + stops[k].depth
        extra_geometry += server_room(z0, z1)
        extra_triggers += [light_trigger("ServerRoomIn", z0 + 0.8, "OfficeServerRoom", width=10),
                           light_trigger("ServerRoomOut", z1 + 0.8, "Office", width=10)]
    if "valve" in opts:
        k = opts["valve"]
        z0 = sum(s.depth for s in stops[:k])
        extra_geometry.append(node("Valve", (1.8, 1.6, z0 + 12.0), layer=LAYER_TRIGGER,
                                   mesh={"$primitive": "cylinder", "radius": 0.35, "height": 0.12, "segments": 12, "color": "#C03020"},
                                   rot=(90, 0, 0),
                                   components=[{"$type": "BoxCollider", "m_IsTrigger": True, "m_Size": [0.8, 0.3, 0.8]},
                                               {"$type": "GenericTrigger", "events": [
                                                   {"target": ".", "component": "LevelScripts", "method": "AddTriggerCount"}]}]))
    if opts.get("fork"):
        z0 = sum(s.depth for s in stops[:-1])
        extra_geometry += alley_fork_geometry(z0, z0 + stops[-1].depth)
        branch = alley_branch
    lvl = build_level(name, theme, stops, room, has_intermission=has_intermission,
                      extra_geometry=extra_geometry, branch=branch, look=look)
    if extra_triggers:
        trig = next((c for c in lvl["children"] if c["name"] == "Triggers"), None)
        if trig is None:
            trig = group("Triggers", [])
            lvl["children"].insert(3, trig)
        trig["children"] += extra_triggers
    return lvl


# ---------------------------------------------------------------- intermissions

TYPE_OF = {"Office": "OFFICE", "Shipyard": "SHIPYARD", "Sewer": "SEWER", "Alley": "ALLEY"}
SHORT = {"Office": "Office", "Shipyard": "Shipping", "Sewer": "Sewer", "Alley": "Alley"}

FLOORS = {"Office": "#5D6B7E", "Shipyard": "#8C8A84", "Sewer": "#6E7368", "Alley": "#3A3A40"}
WALLS = {"Office": "#DCD8CE", "Shipyard": "#7A8A8A", "Sewer": "#5C6B55", "Alley": "#5A4660"}


def make_intermission(a, b):
    """A corridor from a level of theme a to one of theme b: the stop (where a hostage may wait, and where
    the level is won), then the exit piece that leads into the next level. Between different themes a
    lighting trigger by the stop blends the light on to the next level's theme."""
    length, stop_z, start_z = 24.0, 10.0, -1.0
    half = 2.2
    geo = []
    # First half in a's colours, second in b's.
    for part, theme, z0, z1 in (("A", a, start_z, 12.0), ("B", b, 12.0, length)):
        zc, d = (z0 + z1) / 2, z1 - z0
        geo += [box(f"Floor{part}", (0, -0.1, zc), (2 * half, 0.2, d), FLOORS[theme], layer=LAYER_GROUND),
                box(f"WallL{part}", (-half - 0.15, 1.6, zc), (0.3, 3.2, d), WALLS[theme]),
                box(f"WallR{part}", (half + 0.15, 1.6, zc), (0.3, 3.2, d), WALLS[theme]),
                box(f"Ceiling{part}", (0, 3.3, zc), (2 * half + 0.6, 0.2, d), "#2A2A2A", collider=False),
                lamp(f"Lamp{part}", 0, 3.18, zc, "#FFF0D0", (0.3, 0.04, 1.6))]
    geo += [crate("Crates", 1.4, 5.0, 0.8), box("Bench", (-1.6, 0.25, 7.5), (0.6, 0.5, 1.8), "#6A5040"),
            box("Sign", (half - 0.02, 2.2, 11.5), (0.04, 0.5, 1.6), "#2E86C1", collider=False),
            group("HostageSpot", [], pos=(0, 0, stop_z + 3.0))]
    triggers = []
    if a != b:
        triggers.append(light_trigger("LightToNext", 5.0, None, width=2 * half))
    stop = node("Stop", components=[{"$type": "ActionSegment", "isIntermission": True, "totalNumberOfSpawns": 0,
                                     "simultaneousSpawns": 0, "spawnTime": "SpawnWhenFinishMoving"}],
                children=[spline_node([(0, 0, 0), (0, 0, stop_z / 2), (0, 0, stop_z)])])
    exit_ = node("Exit", components=[{"$type": "ActionSegment", "isIntermission": True, "totalNumberOfSpawns": 0,
                                      "simultaneousSpawns": 0}],
                 children=[spline_node([(0, 0, stop_z), (0, 0, (stop_z + length) / 2), (0, 0, length)])])
    name = f"Intermission_{SHORT[a]}_{SHORT[b]}"
    children = [node("EndNode", (0, 0, length)), geometry_node(geo)]
    if triggers:
        children.append(group("Triggers", triggers))
    children += [stop, exit_]
    return name, node(name, components=[{"$type": "Level", "hasIntermission": False,
                                        "levelThemeSettings": f"Data/Themes/{b}",
                                        "lastIntermissionSegment": {"$node": "Exit"}}], children=children)


# ---------------------------------------------------------------- databases

def entry(i, name, theme, ident):
    return {"name": f"LEVEL {i + 1}", "prefabName": name, "id": ident, "baseEnemyAccuracy": 0.5,
            "themeSettings": f"Data/Themes/{theme}"}


def database(levels, bonus, pairs, comment):
    return {"$class": "LevelDatabase",
            "officeSettings": "Data/Themes/Office", "shipyardSettings": "Data/Themes/Shipyard",
            "sewerSettings": "Data/Themes/Sewer", "alleySettings": "Data/Themes/Alley",
            "data": [entry(i, n, t, n.lower()) for i, (n, t) in enumerate(levels)],
            "bonusLevels": [entry(i, n, t, n.lower()) for i, (n, t) in enumerate(bonus)],
            "intermissions": [{"name": f"{SHORT[a]} to {SHORT[b]}", "prefabName": f"Intermission_{SHORT[a]}_{SHORT[b]}",
                               "startLevelType": TYPE_OF[a], "endLevelType": TYPE_OF[b]} for a, b in pairs]}


def pairs_of(levels):
    themes = [base_theme(t) for _, t in levels]
    return sorted({(themes[i], themes[min(i + 1, len(themes) - 1)]) for i in range(len(themes))})


def main():
    write_themes()
    for seed, (name, theme, stops, opts) in enumerate(LEVELS):
        write(f"Levels/{name}.json", with_props(name, make_level(name, theme, stops, opts, seed=seed)),
              f"{name}: generated by scripts/generate_levels.py")
    for seed, (name, theme, stops, opts) in enumerate(BONUS):
        write(f"Levels/{name}.json", with_props(name, make_level(name, theme, stops, opts, has_intermission=False, seed=seed + 3)),
              f"{name}: generated by scripts/generate_levels.py")

    seeds = {name: seed for seed, (name, _, _, _) in enumerate(LEVELS)}
    for name, base, look in SNOWY:
        _, theme, stops, opts = next(lv for lv in LEVELS if lv[0] == base)
        write(f"Levels/{name}.json", with_props(name, make_level(name, theme, stops, opts, seed=seeds[base], look=look), props=base),
              f"{name}: generated by scripts/generate_levels.py")

    # The levels laid out room by room (scripts/courses/), which use this module's shapes.
    sys.modules.setdefault("generate_levels", sys.modules[__name__])
    from courses import plans
    laid_out, laid_out_bonus = plans.main_levels(), plans.bonus_levels()
    for plan, what in laid_out + laid_out_bonus:
        write(f"Levels/{plan.name}.json", plan.build(), f"{plan.name}: generated by scripts/generate_levels.py")
        doc, header = plan.props_file(what)
        write(f"Props/Levels/{plan.name}.json", doc, header)

    levels = [(n, t) for n, t, _, _ in LEVELS]
    short_set = [levels[0], levels[2], levels[4], levels[6]]
    imported = [levels[0], levels[2], levels[1], levels[3], levels[4], levels[6], levels[5], levels[7]]
    # The snowy variants come after the levels saves already know, so a saved level number keeps its level.
    main_set = levels + [(name, look) for name, _, look in SNOWY] + [(plan.name, plan.theme) for plan, _ in laid_out]
    bonus = [(n, t) for n, t, _, _ in BONUS] + [(plan.name, plan.theme) for plan, _ in laid_out_bonus]
    pairs = sorted(set(pairs_of(main_set)) | set(pairs_of(short_set)) | set(pairs_of(imported)))
    for a, b in pairs:
        name, tmpl = make_intermission(a, b)
        write(f"Levels/Intermissions/{name}.json", tmpl, f"{name}: generated by scripts/generate_levels.py")
    write("Data/LevelDatabase_Short.json", database(short_set, bonus, pairs_of(short_set), ""),
          "Level set 0: one level of each theme.")
    write("Data/LevelDatabase.json", database(main_set, bonus, pairs_of(main_set), ""),
          "Level set 1 (the default), in play order: two straight levels of each theme, two snowy variants, then the "
          "levels laid out room by room.")
    write("Data/ImportedLevelDatabase.json", database(imported, bonus, pairs_of(imported), ""),
          "The imported level set: the same levels in another order.")
    print(f"wrote {len(THEMES)} themes, {len(main_set)} levels, {len(bonus)} bonus levels, {len(pairs)} intermissions")


if __name__ == "__main__":
    main()
