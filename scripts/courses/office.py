"""Office levels laid out room by room: a lobby with a gallery, a corridor along glass offices, a boardroom and an
executive suite (Level_Office_03, turning right and then left); a cubicle floor, a staff kitchen and a lift lobby
(Level_Office_04, turning left and then right); and a roof with its plant, a water tank and a helipad (the bonus
level Bonus_Office_01)."""
from courses.course import Frame, Plan, Room, Stop, box, cyl, doorway, group, node, opening, sphere, LAYER_GROUND
import generate_levels as gl

COVER = "#7F8C99"
CARPET, STONE, WALL, CEILING = "#56708C", "#B9B2A6", "#E4E1D8", "#F2F2EE"
GLASS, WOOD, DARK, STEEL = "#9CC8E8", "#8A6440", "#30343A", "#9AA3AD"


def lamps(name, f, d, h, every=4.0, rows=(-1.5, 1.5), z0=2.0):
    return f.put_all([gl.lamp(f"{name}{k}_{j}", x, h - 0.02, z0 + k * every) for k in range(int(d / every)) for j, x in enumerate(rows)])


def strip(name, f, x, z0, z1, h, y, color=GLASS):
    """A strip along a side wall, just inside it: a window (the sky beyond is the theme's), a pin board."""
    return f.put(box(name, (x, y, (z0 + z1) / 2), (0.04, h, z1 - z0), color, collider=False))


def glass_railing(name, f, x0, x1, z, y):
    n = int((x1 - x0) / 1.5) + 1
    parts = [box("Pane", ((x0 + x1) / 2, y + 0.5, z), (x1 - x0, 0.9, 0.04), "#BFE3F2", collider=False),
             box("Rail", ((x0 + x1) / 2, y + 1.0, z), (x1 - x0, 0.06, 0.08), STEEL, collider=False)]
    parts += [box(f"Post{i}", (x0 + (x1 - x0) * i / n, y + 0.5, z), (0.05, 1.0, 0.05), STEEL, collider=False) for i in range(n + 1)]
    return f.put(group(name, parts))


def plant(name, f, x, z, big=False):
    s = 1.4 if big else 1.0
    return f.put(node(name, (x, 0, z), children=[cyl("Pot", (0, 0.25 * s, 0), 0.25 * s, 0.5 * s, "#B06A3A"),
                                                  sphere("Leaves", (0, 0.85 * s, 0), 0.45 * s, "#3E8A4A")]))


def sofa(name, f, x, z, rot=0, color="#6A4A5A"):
    return f.put(group(name, [box("Seat", (0, 0.22, 0), (1.8, 0.44, 0.8), color),
                              box("Back", (0, 0.6, 0.32), (1.8, 0.5, 0.16), color, collider=False),
                              box("ArmL", (-0.85, 0.4, 0), (0.12, 0.36, 0.8), color, collider=False),
                              box("ArmR", (0.85, 0.4, 0), (0.12, 0.36, 0.8), color, collider=False)], pos=(x, 0, z), rot=(0, rot, 0)))


def side_table(name, f, x, z, w=1.2, d=0.6, color="#5A3A28"):
    return f.put(group(name, [box("Top", (0, 0.74, 0), (w, 0.06, d), color),
                              box("Leg", (0, 0.36, 0), (0.1, 0.72, 0.1), "#30302E", collider=False)], pos=(x, 0, z)))


def picture(name, f, x, z, color):
    return f.put(box(name, (x, 1.6, z), (0.03, 0.6, 0.9), color, collider=False))


def cubicle(name, f, x, z, facing):
    """A desk bay of low partitions, open towards the aisle on the facing side (-1: its left, +1: its right)."""
    back = -facing * 1.25
    parts = [box("Back", (back, 0.62, 0), (0.06, 1.25, 2.4), "#8AA0B8"),
             box("SideA", (0, 0.62, -1.2), (2.5, 1.25, 0.06), "#8AA0B8"),
             box("SideB", (0, 0.62, 1.2), (2.5, 1.25, 0.06), "#7F95AD"),
             box("Desk", (back + facing * 0.4, 0.74, 0), (0.7, 0.05, 2.2), "#C9B08A"),
             box("Screen", (back + facing * 0.25, 1.0, 0.3), (0.05, 0.35, 0.55), DARK, collider=False),
             box("Chair", (back + facing * 1.0, 0.45, -0.2), (0.5, 0.08, 0.5), "#2E3D57", collider=False)]
    return f.put(group(name, parts, pos=(x, 0, z)))


# ---------------------------------------------------------------- Level_Office_03

def office_03():
    p = Plan("Level_Office_03", "Office")

    # The lobby: two storeys high, a reception counter facing the doors, a gallery across its far end reached by
    # stairs up the left wall; the way on is a door in its right wall.
    f0 = Frame()
    lobby = p.room("Lobby", f0, 14.0, 20.0, 6.0)
    p.add(lobby.shell(STONE, WALL, CEILING, sides={"near": [opening(0, 4.4, 3.4)], "right": [opening(9.0, 2.6, 2.6)]}))
    p.add(f0.put(box("GalleryFloor", (0, 2.85, 17.0), (14.0, 0.3, 6.0), STONE, layer=LAYER_GROUND)),
          f0.put(box("GalleryEdge", (0, 2.78, 14.05), (14.0, 0.14, 0.1), "#8E8676", collider=False)),
          glass_railing("GalleryRailing", f0, -5.6, 7.0, 14.1, 3.0))
    p.add([f0.put(box(f"Step{k}", (-6.2, 0.15 + 0.3 * k, 8.2 + 0.6 * k), (1.6, 0.3, 0.6), "#A39C90", layer=LAYER_GROUND)) for k in range(10)])
    p.add(f0.put(box("StairStringer", (-5.38, 1.5, 11.0), (0.06, 3.0, 6.2), "#8E8676", collider=False)))
    p.add([f0.put(cyl(f"Column{k}", (x, 1.4, 14.2), 0.25, 2.8, "#D6D0C4", collider=True)) for k, x in enumerate((-3.5, 3.5))])
    p.add(f0.put(box("LogoWall", (0, 4.6, 19.8), (5.0, 1.4, 0.1), "#2E86C1", collider=False)),
          f0.put(box("LiftDoors", (0, 1.2, 19.83), (2.4, 2.4, 0.06), STEEL, collider=False)),
          f0.put(box("Rug", (0, 0.005, 9.5), (5.0, 0.01, 6.0), "#7A3E48", collider=False)),
          sofa("SofaA", f0, 5.0, 3.0, rot=-90), sofa("SofaB", f0, -4.8, 3.5, rot=90), side_table("SideTable", f0, 3.6, 12.5),
          plant("PlantA", f0, -6.2, 1.0, big=True), plant("PlantB", f0, 6.2, 1.0, big=True), plant("PlantC", f0, 6.2, 13.2),
          lamps("LobbyLamp", f0, 14.0, 2.7, rows=(-4.5, 4.5)), lamps("GalleryLamp", Frame(0, 14.0), 6.0, 6.0, rows=(-3, 3)))
    s1 = p.stop(Stop(f0.at(0, 5.0), "Up", 3, 2, [(-2.6, 7.0), (2.2, 9.5), (0.6, 6.0), (-1.8, 3.0, 11.5), (2.6, 3.0, 12.0)], COVER,
                     low_width=3.0, decor=[box("Counter", (0, 0.53, 0), (3.1, 0.06, 0.6), "#E8E2D4", collider=False),
                                           box("Screen", (0.8, 0.72, 0.05), (0.5, 0.32, 0.04), DARK, collider=False)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -3.4, 0, 8.2)
    p.prop("Barrel1B", "ExplodingBarrel", s1.f, 3.4, 3.0, 12.8)
    p.prop("Monitor1", "Monitor", s1.f, 3.6, 0.77, 7.5, turn=180)
    p.prop("Shootable1", "PaintCans", s1.f, 1.6, 0, 8.6, turn=30)

    # A corridor along glass-fronted offices, right out of the lobby, with a pillar halfway.
    g1 = lobby.gate("right", 9.0)
    corridor = p.room("Corridor", g1, 4.0, 16.0, 3.2)
    p.add(corridor.shell(CARPET, WALL, CEILING, sides={"near": None, "far": None}),
          strip("CorridorGlass", g1, -1.98, 1.0, 15.0, 2.2, 1.2),
          [picture(f"Picture{k}", g1, 1.96, 3.0 + 4.0 * k, ["#C0392B", "#27AE60", "#D68910"][k % 3]) for k in range(3)],
          g1.put(gl.cabinet("CorridorCabinet", 1.65, 12.5, h=1.1)), lamps("CorridorLamp", g1, 16.0, 3.2, rows=(0.0,)))
    s2 = p.stop(Stop(g1.at(-0.5, 4.5), "Right", 3, 2, [(-0.6, 7.0), (1.0, 9.0), (0.2, 11.0), (1.4, 6.5)], COVER, step=1.0,
                     decor=[box("Cap", (0, 1.12, 0), (1.2, 0.06, 0.6), "#D6D0C4", collider=False)]), [g1])
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, 1.9, 0, 9.8)
    p.prop("Glass2", "GlassPane", s2.f, -1.2, 0.63, 8.5, turn=90)

    # The boardroom behind a wooden door at the corridor's end: a long table, windows down its right side.
    g2 = corridor.gate("far", -1.0)
    board_f = corridor.f.at(0, 16.0)
    board = p.room("Boardroom", board_f, 9.0, 15.0, 3.2)
    p.add(board.shell(CARPET, "#D9DEE4", CEILING, sides={"near": [opening(-1.0, 2.4, 2.4)], "left": [opening(13.0, 2.6, 2.6)]}),
          strip("BoardroomWindows", board_f, 4.48, 1.0, 14.0, 1.8, 1.7),
          board_f.put(box("Table", (0.8, 0.72, 7.5), (1.5, 0.06, 7.0), "#5A3A28")),
          board_f.put(box("TableBase", (0.8, 0.36, 7.5), (0.5, 0.7, 6.0), "#3A2A20", collider=False)),
          [board_f.put(gl.chair(f"ChairL{k}", -0.2, 4.8 + 1.3 * k, rot=90)) for k in range(5)],
          [board_f.put(gl.chair(f"ChairR{k}", 1.8, 4.8 + 1.3 * k, rot=-90)) for k in range(5)],
          board_f.put(box("Screen", (0.8, 1.7, 14.9), (2.6, 1.4, 0.06), DARK, collider=False)),
          lamps("BoardroomLamp", board_f, 15.0, 3.2, rows=(0.8,)))
    p.triggers.append(doorway("BoardroomDoor", g2, WOOD))
    s3 = p.stop(Stop(board_f.at(-1.0, 6.0), "Up", 3, 3, [(0.6, 7.0), (2.6, 7.8), (-1.6, 6.0), (1.8, 5.6)], COVER,
                     decor=[box("Top", (0, 0.52, 0), (1.9, 0.04, 0.56), "#5A3A28", collider=False)]), [g2])
    p.prop("Barrel3A", "ExplodingBarrel", s3.f, 3.0, 0, 8.4)
    p.prop("Monitor3", "Monitor", s3.f, 1.6, 0.75, 3.5, turn=-90)
    p.prop("Shootable3", "Bucket", s3.f, -2.6, 0, 7.6, turn=45)

    # The executive suite, left out of the boardroom: a big desk before a window wall, shelves at the sides.
    g3 = board.gate("left", 13.0)
    f3 = g3.at(-2.0, 0)
    suite = p.room("Suite", f3, 9.0, 16.0, 3.4)
    p.add(suite.shell("#6A5A4A", "#E8E2D4", CEILING, sides={"near": None, "far": [opening(1.0, 4.4, 3.4)]}),
          [f3.put(box(f"SuiteWindow{k}", (x, 1.8, 15.83), (1.8, 1.6, 0.04), GLASS, collider=False)) for k, x in enumerate((-2.4, 4.2))],
          f3.put(box("Desk", (-0.8, 0.74, 12.0), (2.6, 0.08, 1.1), "#4A3022")),
          f3.put(box("DeskFront", (-0.8, 0.37, 11.5), (2.6, 0.7, 0.06), "#4A3022", collider=False)),
          f3.put(box("ShelvesL", (-3.7, 1.2, 8.0), (0.5, 2.4, 5.0), "#6B4A2A")),
          f3.put(box("ShelvesR", (3.7, 1.2, 10.5), (0.5, 2.4, 3.0), "#6B4A2A")),
          sofa("SuiteSofa", f3, -3.0, 3.6, rot=90, color="#3A3A46"), plant("SuitePlant", f3, -3.4, 14.8, big=True),
          f3.put(box("SuiteRug", (-0.6, 0.005, 8.0), (4.0, 0.01, 6.0), "#2E3D57", collider=False)),
          lamps("SuiteLamp", f3, 16.0, 3.4, rows=(-1.5, 1.5)))
    s4 = p.stop(Stop(f3.at(2.0, 5.0), "Left", 4, 2, [(-1.6, 7.0), (0.4, 9.5), (-3.2, 8.5), (1.0, 6.0)], "#6B4A2A",
                     decor=[box(f"Shelf{k}", (0, -0.6 + 0.5 * k, -0.26), (0.74, 0.04, 0.02), "#3A2A1A", collider=False) for k in range(4)]),
                [g3])
    p.prop("Barrel4A", "ExplodingBarrel", s4.f, -2.4, 0, 9.6)
    p.prop("Barrel4B", "ExplodingBarrel", s4.f, 0.8, 0, 11.0)
    p.prop("Glass4", "GlassPane", s4.f, -0.6, 0.63, 8.3)
    out = suite.gate("far", 1.0)
    p.exit([out], out.at(0, 1.0))
    return p, "barrels among the spawn spots, monitors, glass and cans to shoot"


# ---------------------------------------------------------------- Level_Office_04

def office_04():
    p = Plan("Level_Office_04", "Office")

    # An open-plan floor of desk bays either side of an aisle, a cross aisle halfway; the way on is left, at the
    # far end, past the printers.
    f0 = Frame()
    floor = p.room("Floor", f0, 16.0, 24.0, 3.2)
    p.add(floor.shell("#5D6B7E", "#D9DEE4", CEILING, sides={"near": [opening(0, 4.4, 3.4)], "left": [opening(21.0, 2.6, 2.6)]}))
    for k, z in enumerate((6.5, 9.0, 15.5, 18.0)):
        for j, x in enumerate((-3.1, -5.7)):
            p.add(cubicle(f"BayL{k}_{j}", f0, x, z, facing=1))
        for j, x in enumerate((3.1, 5.7)):
            p.add(cubicle(f"BayR{k}_{j}", f0, x, z, facing=-1))
    p.add(strip("FloorWindows", f0, 7.98, 2.0, 22.0, 1.3, 1.7),
          [f0.put(box(f"Printer{k}", (x, 0.55, 22.6), (1.0, 1.1, 0.7), "#C8CCD0")) for k, x in enumerate((-2.0, 2.5))],
          plant("FloorPlantA", f0, 7.3, 12.0), plant("FloorPlantB", f0, -7.3, 12.0), plant("FloorPlantC", f0, 6.8, 23.2, big=True),
          lamps("FloorLamp", f0, 24.0, 3.2, rows=(-4.4, 0.0, 4.4)))
    s1 = p.stop(Stop(f0.at(0, 4.0), "Up", 3, 2, [(-0.7, 6.5), (1.6, 7.2), (-2.8, 7.6), (0.5, 4.0)], "#C8CCD0", low_width=1.4,
                     decor=[box("Lid", (0, 0.52, 0.05), (1.3, 0.05, 0.4), "#9AA0A6", collider=False),
                            box("Tray", (0.55, 0.35, -0.2), (0.3, 0.05, 0.3), "#E8E8E8", collider=False)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -4.5, 0, 8.6)
    p.prop("Monitor1", "Monitor", s1.f, 3.9, 0.77, 2.0, turn=-90)
    p.prop("Shootable1", "Crate", s1.f, 2.6, 0, 6.6, turn=20)
    s2 = p.stop(Stop(f0.at(-0.6, 14.0), "Right", 3, 2, [(0.9, 5.5), (-1.2, 7.5), (1.8, 8.8), (0.6, 3.8)], "#6E7C8A",
                     decor=[box(f"Drawer{k}", (0, -0.8 + 0.5 * k, -0.26), (0.6, 0.02, 0.02), "#50555C", collider=False) for k in range(4)]))
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, 2.2, 0, 9.4)
    p.prop("Barrel2B", "ExplodingBarrel", s2.f, -2.4, 0, 9.0)
    p.prop("Glass2", "GlassPane", s2.f, 2.6, 0.63, 5.6, turn=90)

    # The staff kitchen, left out of the floor: a counter and a fridge on the right, tables on the left, a
    # vending machine to hide behind.
    gk = floor.gate("left", 21.0)
    fk = gk.at(-1.0, 0)
    kitchen = p.room("Kitchen", fk, 8.0, 12.0, 3.0)
    p.add(kitchen.shell("#B8B0A0", "#E8E2D4", CEILING, sides={"near": None, "far": None}),
          fk.put(box("Counter", (3.4, 0.5, 6.5), (0.7, 1.0, 7.0), "#E8E2D4")),
          fk.put(box("CounterTop", (3.4, 1.02, 6.5), (0.75, 0.04, 7.05), "#4A4A4E", collider=False)),
          fk.put(box("Fridge", (3.35, 1.0, 10.9), (0.8, 2.0, 0.9), "#D8D8D8")),
          fk.put(box("Cupboards", (3.6, 2.2, 6.5), (0.4, 0.7, 7.0), "#C9B08A", collider=False)),
          [fk.put(box(f"KitchenTable{k}", (-1.8, 0.72, 4.5 + 3.2 * k), (1.2, 0.06, 1.2), "#E0E0E0")) for k in range(3)],
          [fk.put(gl.chair(f"KitchenChair{k}", -2.8, 4.5 + 3.2 * k, rot=90, color="#C0392B")) for k in range(3)],
          lamps("KitchenLamp", fk, 12.0, 3.0, rows=(0.0,)))
    s3 = p.stop(Stop(fk.at(1.0, 4.0), "Right", 3, 2, [(-1.0, 5.5), (0.6, 7.0), (0.0, 3.8), (1.5, 6.0)], "#2E86C1", step=1.0,
                     decor=[box("Front", (0, 0.2, -0.26), (0.9, 1.5, 0.02), "#9CC8E8", collider=False)]), [gk])
    p.prop("Barrel3A", "ExplodingBarrel", s3.f, 1.9, 0, 7.5)
    p.prop("Shootable3", "Bottle", s3.f, 2.3, 1.04, 4.5)
    p.prop("Shootable3B", "Bottle", s3.f, 2.3, 1.04, 4.8)
    p.prop("Shootable3C", "PaintCans", s3.f, -2.2, 0, 6.6)

    # The lift lobby behind a door at the kitchen's end: three lifts, a planter bench in the middle; out by a
    # door on the right.
    gf = kitchen.gate("far", 1.0)
    lifts = p.room("Lifts", gf, 10.0, 12.0, 3.4)
    p.add(lifts.shell(STONE, "#CFCAC0", CEILING, sides={"near": [opening(0, 2.4, 2.4)], "right": [opening(9.0, 2.6, 2.6)]}))
    for k, x in enumerate((-3.0, 0.0, 3.0)):
        p.add(gf.put(box(f"Lift{k}", (x, 1.2, 11.84), (1.6, 2.4, 0.06), STEEL, collider=False)),
              gf.put(box(f"LiftFrame{k}", (x, 2.5, 11.83), (1.9, 0.2, 0.06), "#6E7C8A", collider=False)),
              gf.put(box(f"LiftLight{k}", (x + 1.1, 1.3, 11.83), (0.12, 0.2, 0.04), "#FFE03D", collider=False)))
    p.add(plant("LiftPlantA", gf, -4.3, 10.8, big=True), plant("LiftPlantB", gf, 4.3, 10.8, big=True),
          lamps("LiftLamp", gf, 12.0, 3.4, rows=(-2.0, 2.0)))
    p.triggers.append(doorway("LiftsDoor", gf, WOOD))
    s4 = p.stop(Stop(gf.at(0, 4.5), "Up", 4, 3, [(-2.4, 6.0), (0.0, 6.2), (2.4, 6.0), (1.2, 3.8), (-1.0, 4.5)], "#6A5040",
                     low_width=2.2, decor=[sphere(f"Shrub{k}", (x, 0.62, 0), 0.24, "#3E8A4A") for k, x in enumerate((-0.7, 0.0, 0.7))]),
                [gf])
    p.prop("Barrel4A", "ExplodingBarrel", s4.f, -3.4, 0, 5.4)
    p.prop("Barrel4B", "ExplodingBarrel", s4.f, 3.4, 0, 5.0)
    p.prop("Glass4", "GlassPane", s4.f, 1.2, 0.63, 2.4)
    out = lifts.gate("right", 9.0)
    p.exit([out], out.at(0, 1.0))
    return p, "barrels among the spawn spots, monitors, glass, bottles and cans to shoot"


# ---------------------------------------------------------------- Bonus_Office_01

def ac_unit(name, f, x, z, rot=0):
    return f.put(group(name, [box("Body", (0, 0.6, 0), (1.6, 1.2, 1.2), "#B8BCC0"),
                              cyl("Fan", (0, 1.22, 0), 0.45, 0.04, "#50555C"),
                              box("Grille", (0, 0.6, -0.61), (1.4, 0.9, 0.02), "#70757A", collider=False)], pos=(x, 0, z), rot=(0, rot, 0)))


def bonus_office():
    p = Plan("Bonus_Office_01", "Office", has_intermission=False)
    roof_floor, parapet = "#8A8A86", "#A8A49C"

    # The roof: out of the stair hut, among the air handlers to a water tank on legs; the helipad lies right of
    # the far end.
    f0 = Frame()
    hut = p.room("StairHut", f0.at(0, -4.5), 4.0, 4.5, 3.0)
    p.add(hut.shell(roof_floor, "#C8C2B8", "#6A6A66", sides={"far": [opening(0, 1.6, 2.3)]}))
    roof = p.room("Roof", f0, 18.0, 22.0, 1.1)
    # The parapet leaves room for the hut's wall across the start.
    p.add(roof.shell(roof_floor, parapet, sides={"near": [opening(0, 4.6, 1.1)], "right": [opening(17.5, 7.0, 1.1)]}))
    p.add([ac_unit(f"AirHandler{k}", f0, x, z) for k, (x, z) in enumerate(((-5.5, 9.5), (5.8, 10.5), (-6.0, 18.5), (6.5, 4.0)))],
          [f0.put(cyl(f"Vent{k}", (x, 0.6, z), 0.18, 1.2, "#70757A", collider=True)) for k, (x, z) in enumerate(((3.5, 7.0), (-2.8, 20.5), (7.5, 14.0)))],
          [f0.put(box(f"Skylight{k}", (x, 0.25, 14.0), (1.6, 0.5, 2.4), "#9CC8E8")) for k, x in enumerate((-7.4, 7.4))])
    # The water tank stands on a platform with a ladder; someone may wait up there.
    p.add(f0.put(group("WaterTank", [
        box("Platform", (0, 2.35, 0), (3.2, 0.1, 3.2), "#5A5A5E", layer=LAYER_GROUND),
        cyl("Tank", (0.5, 3.6, 0.9), 0.9, 2.3, "#8A6440"),
        box("LegA", (-1.5, 1.15, -1.5), (0.15, 2.3, 0.15), "#404040"), box("LegB", (1.5, 1.15, -1.5), (0.15, 2.3, 0.15), "#404040"),
        box("LegC", (-1.5, 1.15, 1.5), (0.15, 2.3, 0.15), "#404040"), box("LegD", (1.5, 1.15, 1.5), (0.15, 2.3, 0.15), "#404040"),
        box("Ladder", (1.65, 1.2, 0), (0.05, 2.4, 0.5), "#404040", collider=False),
        box("Rail", (0, 3.4, -1.58), (3.2, 0.05, 0.05), "#404040", collider=False)], pos=(-3.0, 0, 16.0))))
    p.add(f0.put(cyl("Mast", (-7.8, 4.0, 2.0), 0.08, 8.0, "#C0C0C0")), f0.put(sphere("MastLight", (-7.8, 8.1, 2.0), 0.15, "#FF3D3D")))
    s1 = p.stop(Stop(f0.at(0, 4.5), "Up", 5, 3, [(-2.4, 6.2), (-0.6, 7.2), (-3.0, 2.4, 11.6), (-1.4, 10.0), (0.4, 4.6), (-0.8, 4.2)],
                     "#B8BCC0", decor=[box("Grille", (0, 0.0, -0.26), (1.6, 0.7, 0.02), "#70757A", collider=False)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -1.4, 0, 8.4)
    p.prop("Barrel1B", "ExplodingBarrel", s1.f, -0.6, 0, 10.8)
    p.prop("Shootable1", "TrafficCone", s1.f, 1.2, 0, 6.6)
    s2 = p.stop(Stop(f0.at(2.5, 13.0), "Left", 6, 3, [(-1.6, 5.5), (0.6, 7.2), (1.2, 6.0), (-0.4, 3.6), (1.6, 7.6), (-2.6, 7.4)],
                     "#70757A", decor=[cyl("Cowl", (0, 1.15, 0), 0.42, 0.1, "#50555C")]))
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, 0.2, 0, 6.2)
    p.prop("Barrel2B", "ExplodingBarrel", s2.f, 2.8, 0, 6.6)

    # The helipad deck, right of the far end, a step up from the roof.
    gh = roof.gate("right", 17.5)
    pad = p.room("Helipad", gh, 14.0, 16.0, 1.1)
    p.add(pad.shell(roof_floor, parapet, sides={"near": None}),
          gh.put(box("Deck", (-0.5, 0.15, 8.5), (9.0, 0.3, 9.0), "#4A4A50", layer=LAYER_GROUND)),
          gh.put(box("MarkH1", (-1.7, 0.31, 8.5), (0.5, 0.01, 4.0), "#F0F0F0", collider=False)),
          gh.put(box("MarkH2", (0.7, 0.31, 8.5), (0.5, 0.01, 4.0), "#F0F0F0", collider=False)),
          gh.put(box("MarkH3", (-0.5, 0.31, 8.5), (1.9, 0.01, 0.5), "#F0F0F0", collider=False)),
          [gh.put(sphere(f"PadLight{k}", (x, 0.35, z), 0.12, "#FFE03D")) for k, (x, z) in enumerate(((-4.8, 4.2), (3.8, 4.2), (-4.8, 12.8), (3.8, 12.8)))],
          gh.put(group("Windsock", [cyl("Pole", (0, 1.5, 0), 0.04, 3.0, "#C0C0C0"),
                                    box("Sock", (0.5, 2.9, 0), (1.0, 0.3, 0.3), "#FF8A1E", collider=False)], pos=(6.2, 0, 1.0))))
    # The way down: a stair hut at the deck's far corner.
    stairs = gh.at(5.75, 12.0)
    p.add(Room("ExitHut", stairs, 2.5, 3.0, 3.0).shell(None, "#C8C2B8", "#6A6A66", sides={"near": [opening(0, 1.4, 2.3)]}))
    s3 = p.stop(Stop(gh.at(0, 3.5), "Up", 6, 4, [(-2.2, 0.3, 6.5), (0.6, 0.3, 8.0), (2.6, 0.3, 7.0), (-0.6, 0.3, 9.0), (1.4, 0.3, 5.0),
                                                 (-3.2, 0.3, 9.0)], "#5A5A5E", low_width=2.0,
                     decor=[box("Lid", (0, 0.52, 0), (2.0, 0.04, 0.55), "#3A3A3E", collider=False)]), [gh])
    p.prop("Barrel3A", "ExplodingBarrel", s3.f, -1.0, 0.3, 7.0)
    p.prop("Barrel3B", "ExplodingBarrel", s3.f, 1.6, 0.3, 9.0)
    p.prop("Barrel3C", "ExplodingBarrel", s3.f, -3.4, 0.3, 10.6)
    p.exit([stairs], stairs.at(0, 1.5))
    return p, "barrels among the air handlers and on the helipad, a cone to knock over"


PLANS = [office_03, office_04]
BONUS = [bonus_office]
