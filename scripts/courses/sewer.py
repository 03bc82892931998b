"""Sewer levels laid out room by room: a tunnel walked on its right-hand walkway, a cistern of columns round a
pool, a pump room and the outfall (Level_Sewer_03, turning right and then left); a storm drain walked down its
middle, a junction under a manhole, an overflow tunnel and the settling tanks (Level_Sewer_04, turning left and
then right)."""
from courses.course import Frame, Plan, Stop, box, cyl, doorway, group, node, opening, sphere, wall, LAYER_GROUND, LAYER_WALL
import generate_levels as gl

COVER = "#5E6A58"
WALKWAY, BRICK, VAULT, SLIME, BED = "#6E7368", "#5C6B55", "#3F4A3A", "#4F6B2F", "#2C3328"
RUST, LAMP = "#8A5A3A", "#D0FF90"


def channel(name, f, x0, x1, z0, z1, surface=-0.55, bed=-0.9):
    """A channel across f from x0 to x1, along z0..z1: its bed, its water (a trigger on the water layer) and the
    water zone that floats what falls in (returned for the props)."""
    w, zc, d = x1 - x0, (z0 + z1) / 2, z1 - z0
    return [f.put(box(f"{name}Bed", ((x0 + x1) / 2, bed, zc), (w, 0.2, d), BED)),
            f.put(gl.water(f"{name}Water", (x0 + x1) / 2, z0, z1, w, SLIME, y=surface))]


def walkway(name, f, x0, x1, z0, z1, y=0.0, color=WALKWAY):
    return f.put(box(name, ((x0 + x1) / 2, y - 0.1, (z0 + z1) / 2), (x1 - x0, 0.2, z1 - z0), color, layer=LAYER_GROUND))


def curb(name, f, x, z0, z1):
    return f.put(box(name, (x, 0.05, (z0 + z1) / 2), (0.1, 0.1, z1 - z0), "#8A8A7A", collider=False))


def pipe(name, f, x, y, z0, z1, radius, color):
    return f.put(gl.pipe_run(name, x, y, z0, z1, radius, color))


def caged_lamps(name, f, x, z0, z1, y=2.9, every=5.0, turn=0):
    return [f.put(gl.lamp(f"{name}{k}", x, y, z0 + 2.5 + every * k, LAMP, (0.1, 0.3, 0.3))) for k in range(int((z1 - z0) / every))]


def ribs(name, f, w, h, z0, z1, every=5.0):
    return [f.put(box(f"{name}{k}", (0, h - 0.1, z0 + 2.5 + every * k), (w, 0.3, 0.5), "#36402F", collider=False))
            for k in range(int((z1 - z0) / every))]


def rail(name, f, x, z0, z1):
    return f.put(gl.railing(name, x, z0, z1, color="#8A8A60"))


def water_props(p, name, f, x, z0, z1, width, surface=-0.55, kinds=("FloatingBarrel", "FloatingCrate", "FloatingBuoy")):
    p.water_zone(f"WaterZone{name}", f, x, z0, z1, width, surface - 0.05, depth=0.5)
    n = len(kinds)
    for k, kind in enumerate(kinds):
        p.prop(f"Floating{name}_{k}", kind, f, x + (k % 2 - 0.5) * width * 0.4, surface + 0.35, z0 + (z1 - z0) * (k + 0.5) / n, turn=25 * k)


# ---------------------------------------------------------------- Level_Sewer_03

def sewer_03():
    p = Plan("Level_Sewer_03", "Sewer")

    # The tunnel in: a landing, then a walkway on the right with the channel on the left and a ledge beyond it.
    f0 = Frame()
    tunnel = p.room("Tunnel", f0, 7.0, 16.0, 4.0)
    p.add(tunnel.shell(None, BRICK, VAULT, sides={"near": [opening(0, 4.4, 3.4)], "far": None}, t=0.4),
          walkway("Landing", f0, -3.5, 3.5, 0.0, 3.0), walkway("WalkwayR", f0, -0.5, 3.5, 3.0, 16.0),
          walkway("LedgeL", f0, -3.5, -2.0, 3.0, 16.0), channel("Channel", f0, -2.0, -0.5, 3.0, 16.0),
          curb("CurbR", f0, -0.45, 3.0, 16.0), rail("RailR", f0, -0.6, 3.5, 15.5),
          pipe("PipeA", f0, 3.2, 2.6, 0.0, 16.0, 0.22, RUST), pipe("PipeB", f0, -3.2, 3.0, 0.0, 16.0, 0.3, "#5A6E7A"),
          caged_lamps("Lamp", f0, 3.35, 0.0, 16.0), ribs("Rib", f0, 7.0, 4.0, 0.0, 16.0))
    s1 = p.stop(Stop(f0.at(1.0, 5.0), "Up", 3, 2, [(0.4, 7.0), (1.6, 9.0), (-3.7, 9.5), (-0.8, 9.0)], COVER, low_width=1.2,
                     decor=[box("Sandbag", (0, 0.55, 0), (1.2, 0.12, 0.55), "#7A6A50", collider=False)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, 1.9, 0, 8.2)
    p.prop("Barrel1B", "ExplodingBarrel", s1.f, -3.9, 0, 8.4)
    water_props(p, "1", f0, -1.25, 3.0, 16.0, 1.5)

    # The cistern: a hall of columns round a pool, walkways on every side and a footbridge across the middle.
    f1 = f0.at(0, 16.0)
    hall = p.room("Cistern", f1, 16.0, 20.0, 7.0)
    p.add(hall.shell(None, "#566650", VAULT, sides={"near": [opening(0, 7.0, 4.0)], "right": [opening(15.0, 2.6, 2.8)]}, t=0.4),
          walkway("NearStrip", f1, -8.0, 8.0, 0.0, 6.0), walkway("FarStrip", f1, -8.0, 8.0, 17.0, 20.0),
          walkway("LeftStrip", f1, -8.0, -5.0, 6.0, 17.0), walkway("RightStrip", f1, 5.0, 8.0, 6.0, 17.0),
          walkway("Footbridge", f1, -5.0, 5.0, 9.6, 11.0, color="#5A5A50"),
          channel("Pool", f1, -5.0, 5.0, 6.0, 17.0, surface=-0.6, bed=-1.4),
          rail("RailNear", f1.at(0, 6.0, 90), 0, -5.0, 5.0), rail("RailBridgeA", f1.at(0, 9.6, 90), 0, -5.0, 5.0),
          rail("RailBridgeB", f1.at(0, 11.0, 90), 0, -5.0, 5.0),
          [f1.put(cyl(f"Column{k}", (x, 2.6, z), 0.45, 8.0, "#6A7A62", collider=True)) for k, (x, z) in
           enumerate(((-2.8, 7.6), (2.8, 7.6), (-2.8, 14.4), (2.8, 14.4)))],
          [f1.put(box(f"Arch{k}", (0, 6.4, z), (16.0, 0.6, 0.6), "#36402F", collider=False)) for k, z in enumerate((7.6, 14.4))],
          [f1.put(gl.lamp(f"HallLamp{k}", x, 3.4, z, LAMP, (0.3, 0.3, 0.1))) for k, (x, z) in enumerate(((-7.8, 8.0), (7.8, 8.0), (0, 19.8)))])
    s2 = p.stop(Stop(f1.at(0, 2.0), "Up", 4, 2, [(-1.6, 8.3), (1.2, 8.3), (-1.6, 16.4), (0.4, 16.6), (1.6, 16.3), (-0.4, 8.3)], COVER,
                     low_width=1.6, decor=[cyl("Valve", (0.3, 0.55, -0.3), 0.25, 0.06, "#C03020")]), [])
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, -2.6, 0, 8.2)
    p.prop("Barrel2B", "ExplodingBarrel", s2.f, 2.4, 0, 16.4)
    water_props(p, "2", f1, 0, 6.0, 17.0, 10.0, surface=-0.6, kinds=("FloatingCrate", "FloatingBarrel", "FloatingPallet", "FloatingBuoy"))

    # The pump room, right out of the cistern: pumps, a manifold and a raised control platform at the back.
    # Along the near walkway, then up the right one, to a door in the right wall.
    along = [f1.at(3.5, 3.6, 90.0), f1.at(6.5, 8.0)]
    g2 = hall.gate("right", 15.0)
    pumps = p.room("PumpRoom", g2, 9.0, 15.0, 4.5)
    p.add(pumps.shell("#5A6058", BRICK, VAULT, sides={"near": None, "far": [opening(-2.5, 2.0, 2.4)]}, t=0.4),
          [g2.put(group(f"Pump{k}", [box("Base", (0, 0.3, 0), (1.4, 0.6, 1.8), "#3A4A5A"),
                                    cyl("Motor", (0, 1.1, 0), 0.5, 1.0, "#4A6A8A", collider=True),
                                    pipe(f"Outlet{k}", Frame(), 0, 1.1, 0.9, 3.0, 0.18, RUST)], pos=(x, 0, 7.0)))
           for k, x in enumerate((-3.0, 3.0))],
          g2.put(box("Platform", (2.25, 1.45, 13.2), (4.5, 0.2, 3.6), "#4A4A44", layer=LAYER_GROUND)),
          g2.put(box("PlatformFront", (2.25, 0.7, 11.42), (4.5, 1.4, 0.1), "#3A3A34")),
          g2.put(box("PlatformSide", (0.02, 0.7, 13.2), (0.1, 1.4, 3.6), "#3A3A34")),
          g2.put(box("ControlDesk", (2.4, 2.0, 14.2), (2.4, 1.0, 0.8), "#5A6E7A")),
          g2.put(box("Gauges", (2.4, 2.7, 14.5), (2.0, 0.5, 0.1), "#D0D8C0", collider=False)),
          rail("PlatformRail", g2.at(0, 11.45, 90), 0, 0.0, 4.5),
          pipe("PumpPipe", g2, -4.2, 3.6, 0.0, 15.0, 0.3, "#5A6E7A"), caged_lamps("PumpLamp", g2, 4.35, 0.0, 15.0))
    s3 = p.stop(Stop(g2.at(0, 4.0), "Up", 3, 2, [(-1.2, 6.0), (1.4, 5.8), (0.8, 1.5, 9.6), (3.2, 1.5, 9.8)], "#3A4A5A", low_width=1.8,
                     decor=[cyl(f"Flange{k}", (x, 0.52, 0), 0.22, 0.08, RUST) for k, x in enumerate((-0.5, 0.5))]), along + [g2])
    p.prop("Barrel3A", "ExplodingBarrel", s3.f, 1.8, 1.5, 9.7)
    p.prop("Barrel3B", "ExplodingBarrel", s3.f, 0.2, 0, 6.4)
    p.prop("Shootable3", "Bucket", s3.f, 1.6, 0, 4.6)

    # The outfall, through a hatch at the back: the channel runs down the middle to a grated bridge, walkways
    # either side; out by a door on the left.
    g3 = pumps.gate("far", -2.5)
    fall = p.room("Outfall", g3.at(2.0, 0), 9.0, 18.0, 5.0)
    ff = fall.f
    p.triggers.append(doorway("PumpHatch", g3, "#6A6A55", opening_width=2.0))
    p.add(fall.shell(None, "#60705A", VAULT, sides={"near": [opening(-2.0, 2.0, 2.4)], "left": [opening(16.0, 2.4, 2.6)]}, t=0.4),
          walkway("OutfallWalkL", ff, -4.5, -1.0, 0.0, 18.0), walkway("OutfallWalkR", ff, 1.5, 4.5, 0.0, 18.0),
          channel("OutfallChannel", ff, -1.0, 1.5, 0.0, 18.0, surface=-0.6),
          walkway("Grate", ff, -1.0, 1.5, 11.0, 12.4, color="#3A3A3A"),
          ff.put(box("Outlet", (0.25, 2.0, 17.9), (3.0, 3.0, 0.1), "#1A2418", collider=False)),
          ff.put(box("Spill", (0.25, 0.6, 17.6), (2.2, 2.4, 0.05), "#8FB8A0", collider=False)),
          rail("RailOutL", ff, -1.1, 0.5, 10.8), rail("RailOutR", ff, 1.6, 0.5, 17.5),
          caged_lamps("OutfallLamp", ff, -4.35, 0.0, 18.0), ribs("OutfallRib", ff, 9.0, 5.0, 0.0, 18.0))
    s4 = p.stop(Stop(ff.at(-2.0, 4.0), "Left", 4, 2, [(-0.6, 6.5), (1.2, 7.4), (4.0, 12.5), (-0.8, 9.0), (2.6, 7.6)], COVER,
                     step=1.0, decor=[cyl("Stack", (0, 0, 0), 0.3, 2.2, RUST)]), [g3])
    p.prop("Barrel4A", "ExplodingBarrel", s4.f, -0.2, 0, 9.8)
    p.prop("Barrel4B", "ExplodingBarrel", s4.f, 4.8, 0, 9.2)
    water_props(p, "4", ff, 0.25, 0.0, 18.0, 2.5, surface=-0.6)
    out = fall.gate("left", 16.0)
    p.exit([out], out.at(0, 1.0))
    return p, "barrels on the walkways and the platform, things floating in the channels and the pool"


# ---------------------------------------------------------------- Level_Sewer_04

def sewer_04():
    p = Plan("Level_Sewer_04", "Sewer")

    # The storm drain: a wide tunnel walked down its raised middle, shallow water either side, ledges by the walls.
    f0 = Frame()
    drain = p.room("StormDrain", f0, 11.0, 18.0, 5.0)
    p.add(drain.shell(None, "#566650", VAULT, sides={"near": [opening(0, 4.4, 3.4)], "far": [opening(0, 6.0, 4.0)]}, t=0.4),
          walkway("Spine", f0, -1.6, 1.6, 0.0, 18.0), walkway("LedgeL", f0, -5.5, -4.3, 0.0, 18.0),
          walkway("LedgeR", f0, 4.3, 5.5, 0.0, 18.0),
          channel("ChannelL", f0, -4.3, -1.6, 0.0, 18.0, surface=-0.45, bed=-0.7),
          channel("ChannelR", f0, 1.6, 4.3, 0.0, 18.0, surface=-0.45, bed=-0.7),
          curb("SpineEdgeL", f0, -1.55, 0.0, 18.0), curb("SpineEdgeR", f0, 1.55, 0.0, 18.0),
          [f0.put(box(f"Culvert{k}", (x, 2.0, 9.0), (0.06, 2.2, 2.2), "#1A2418", collider=False)) for k, x in enumerate((-5.48, 5.48))],
          caged_lamps("DrainLamp", f0, -5.35, 0.0, 18.0, y=3.2), caged_lamps("DrainLampR", f0, 5.35, 0.0, 18.0, y=3.2),
          ribs("DrainRib", f0, 11.0, 5.0, 0.0, 18.0))
    s1 = p.stop(Stop(f0.at(0, 4.5), "Up", 3, 2, [(-0.6, 6.5), (0.8, 9.0), (-4.9, 12.6), (4.9, 12.0), (0.2, 11.5)], COVER, low_width=1.6,
                     decor=[box(f"Sandbag{k}", (-0.45 + 0.45 * k, 0.56, 0), (0.42, 0.14, 0.45), "#7A6A50", collider=False) for k in range(3)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -0.9, 0, 9.6)
    p.prop("Barrel1B", "ExplodingBarrel", s1.f, 4.9, 0, 8.2)
    water_props(p, "1L", f0, -2.95, 0.0, 18.0, 2.7, surface=-0.45, kinds=("FloatingCrate", "FloatingBarrel"))
    water_props(p, "1R", f0, 2.95, 0.0, 18.0, 2.7, surface=-0.45, kinds=("FloatingBuoy", "FloatingPallet"))

    # The junction: a square chamber where side drains come in, a railed pit in the middle and light falling from
    # a manhole; the way on is left.
    f1 = f0.at(0, 18.0)
    junction = p.room("Junction", f1, 14.0, 14.0, 6.0)
    p.add(junction.shell(None, BRICK, VAULT, sides={"near": [opening(0, 6.0, 4.0)], "left": [opening(9.0, 2.8, 3.0)],
                                                    "right": [opening(7.0, 3.0, 3.0)], "far": [opening(0, 3.0, 3.0)]}, t=0.4),
          walkway("JunctionFloor", f1, -7.0, 7.0, 0.0, 14.0, color="#656A60"),
          f1.put(cyl("Pit", (0, 0.02, 9.0), 1.4, 0.04, "#1A2418")),
          [f1.put(cyl(f"PitPost{k}", (1.5 * c, 0.5, 9.0 + 1.5 * s), 0.04, 1.0, "#8A8A60")) for k, (c, s) in
           enumerate(((1, 0), (0, 1), (-1, 0), (0, -1), (0.7, 0.7), (-0.7, 0.7), (0.7, -0.7), (-0.7, -0.7)))],
          f1.put(cyl("PitRing", (0, 1.0, 9.0), 1.5, 0.05, "#8A8A60")),
          f1.put(cyl("LightShaft", (-2.5, 3.0, 4.5), 0.6, 6.0, "#C8D890")),
          f1.put(box("Ladder", (-2.5, 3.0, 3.92), (0.5, 6.0, 0.05), "#404040", collider=False)),
          [f1.put(box(f"Grille{k}", (x, 1.5, 13.8), (3.0, 3.0, 0.06), "#2A2A2A", collider=False)) for k, x in enumerate((0.0,))])
    s2 = p.stop(Stop(f1.at(0.8, 3.0), "Right", 4, 2, [(-0.4, 5.6), (1.0, 6.4), (-1.8, 9.6), (2.2, 4.6), (-0.4, 8.8)], COVER, step=1.0,
                     decor=[box("Cap", (0, 1.12, 0), (1.2, 0.08, 0.6), "#4A5A44", collider=False)]), [])
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, -1.6, 0, 6.6)
    p.prop("Barrel2B", "ExplodingBarrel", s2.f, 1.8, 0, 8.4)
    p.prop("Shootable2", "Bucket", s2.f, 0.4, 0, 3.4)

    # The overflow, left out of the junction: a pipe spills into a low channel the way crosses on a grating.
    g2 = junction.gate("left", 9.0)
    over = p.room("Overflow", g2, 8.0, 16.0, 4.5)
    p.add(over.shell(None, "#60705A", VAULT, sides={"near": None, "far": [opening(0, 2.4, 2.6)]}, t=0.4),
          walkway("OverNear", g2, -4.0, 4.0, 0.0, 7.0), walkway("OverGrate", g2, -1.2, 1.2, 7.0, 9.5, color="#3A3A3A"),
          walkway("OverFar", g2, -4.0, 4.0, 9.5, 16.0), channel("OverChannel", g2, -4.0, 4.0, 7.0, 9.5, surface=-0.8, bed=-1.3),
          rail("OverRailA", g2, -1.3, 7.0, 9.5), rail("OverRailB", g2, 1.3, 7.0, 9.5),
          g2.put(box("Spout", (3.5, 2.4, 8.25), (1.0, 0.8, 0.8), RUST)),
          g2.put(box("Spill", (3.5, 0.8, 8.25), (0.8, 2.4, 0.06), "#8FB8A0", collider=False)),
          caged_lamps("OverLamp", g2, -3.85, 0.0, 16.0), ribs("OverRib", g2, 8.0, 4.5, 0.0, 16.0))
    s3 = p.stop(Stop(g2.at(0, 3.5), "Up", 3, 2, [(-1.4, 7.6), (1.2, 8.4), (0.0, 10.5), (-2.2, 9.8)], COVER, low_width=1.8,
                     decor=[box("Grate", (0, 0.0, -0.26), (1.8, 0.9, 0.02), "#2A2A2A", collider=False)]), [g2])
    p.prop("Barrel3A", "ExplodingBarrel", s3.f, 1.6, 0, 10.2)
    p.prop("Barrel3B", "ExplodingBarrel", s3.f, -2.8, 0, 7.4)
    water_props(p, "3", g2, 0, 7.0, 9.5, 8.0, surface=-0.8, kinds=("FloatingBarrel", "FloatingCrate"))

    # The settling tanks behind a hatch: square tanks with walkways between them; out by a door on the right.
    g3 = over.gate("far", 0.0)
    tanks = p.room("SettlingTanks", g3, 13.0, 16.0, 5.0)
    p.triggers.append(doorway("OverflowHatch", g3, "#6A6A55"))
    p.add(tanks.shell(None, BRICK, VAULT, sides={"near": [opening(0, 2.4, 2.6)], "right": [opening(13.5, 2.6, 2.6)]}, t=0.4),
          walkway("TankNear", g3, -6.5, 6.5, 0.0, 5.0), walkway("TankMiddle", g3, -1.0, 1.0, 5.0, 16.0),
          walkway("TankCross", g3, -6.5, 6.5, 9.8, 11.2), walkway("TankFar", g3, -6.5, 6.5, 14.6, 16.0),
          [channel(f"Tank{k}", g3, x0, x1, z0, z1, surface=-0.35, bed=-1.2) for k, (x0, x1, z0, z1) in
           enumerate(((-6.5, -1.0, 5.0, 9.8), (1.0, 6.5, 5.0, 9.8), (-6.5, -1.0, 11.2, 14.6), (1.0, 6.5, 11.2, 14.6)))],
          [g3.put(box(f"TankLip{k}", (x, 0.1, 5.0), (5.5, 0.2, 0.15), "#7A7A6A")) for k, x in enumerate((-3.75, 3.75))],
          caged_lamps("TankLamp", g3, -6.35, 0.0, 16.0, y=3.2), caged_lamps("TankLampR", g3, 6.35, 0.0, 12.0, y=3.2))
    s4 = p.stop(Stop(g3.at(0, 3.0), "Left", 4, 2, [(-1.4, 7.0), (0.6, 9.0), (-3.6, 7.4), (0.0, 5.2), (2.4, 11.6)], COVER, step=1.0,
                     decor=[box("Hoop", (0, 0.4, -0.26), (0.82, 0.1, 0.02), RUST, collider=False)]), [g3])
    p.prop("Barrel4A", "ExplodingBarrel", s4.f, -2.4, 0, 7.2)
    p.prop("Barrel4B", "ExplodingBarrel", s4.f, 1.4, 0, 11.6)
    water_props(p, "4", g3, -3.75, 5.0, 9.8, 5.5, surface=-0.35, kinds=("FloatingCrate",))
    out = tanks.gate("right", 13.5)
    p.exit([out], out.at(0, 1.0))
    return p, "barrels on the walkways, things floating in the drains, the overflow and the tanks"


PLANS = [sewer_03, sewer_04]
