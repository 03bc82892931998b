"""Shipyard levels laid out room by room: a lane between container stacks, a crane yard and a quay with a barge
moored along it (Level_Shipping_03, turning right and then left); a loading bay, a warehouse of pallet racks and,
from there, either the packing hall or the jetty (Level_Shipping_04, which branches)."""
from courses.course import Frame, Plan, Stop, box, cyl, doorway, group, node, opening, sphere, wall, LAYER_GROUND, LAYER_WALL
import generate_levels as gl

COVER = "#9A7A4A"
DOCK, ASPHALT, FENCE, WATER = "#8C8A84", "#6E6C66", "#7A8A8A", "#2F6F8F"
BOXES = ["#C0392B", "#2E86C1", "#27AE60", "#D68910", "#7D3C98", "#17A589"]
STEEL, YELLOW = "#5E6A70", "#E5A823"


def container(name, f, x, z, color, turn=0, y=0.0, length=6.0):
    """A shipping container standing on (x, y, z) of f, its length along f's z turned by `turn`."""
    return f.put(gl.container(name, x, z, color, rot=turn, y=y, length=length))


def barrier(name, f, x, z, turn=0, length=2.0):
    """A concrete road barrier, knee high."""
    return f.put(group(name, [box("Base", (0, 0.3, 0), (0.6, 0.6, length), "#B8B4AA"),
                              box("Top", (0, 0.72, 0), (0.3, 0.24, length), "#C8C4BA")], pos=(x, 0, z), rot=(0, turn, 0)))


def pallets(name, f, x, z, n=3, turn=0):
    return f.put(group(name, [box(f"Pallet{k}", (0, 0.07 + 0.15 * k, 0), (1.2, 0.12, 1.0), "#A07848") for k in range(n)] +
                       [box("Load", (0, 0.15 * n + 0.35, 0), (1.1, 0.6, 0.9), "#D6C8A0")], pos=(x, 0, z), rot=(0, turn, 0)))


def forklift(name, f, x, z, turn=0):
    return f.put(group(name, [box("Body", (0, 0.7, 0), (1.2, 1.0, 2.0), YELLOW),
                              box("Cage", (0, 1.8, 0.2), (1.1, 0.08, 1.2), "#303030", collider=False),
                              box("PostL", (-0.5, 1.5, 0.75), (0.06, 1.0, 0.06), "#303030", collider=False),
                              box("PostR", (0.5, 1.5, 0.75), (0.06, 1.0, 0.06), "#303030", collider=False),
                              box("Mast", (0, 1.3, -1.1), (0.9, 2.4, 0.12), "#404040"),
                              box("Forks", (0, 0.1, -1.6), (0.8, 0.06, 1.0), "#404040", collider=False)], pos=(x, 0, z), rot=(0, turn, 0)))


def bollard(name, f, x, z):
    return f.put(cyl(name, (x, 0.3, z), 0.2, 0.6, "#3A3A3A", collider=True))


def rack(name, f, x, z, length, turn=0, levels=3, seed=0):
    """Pallet racking along f's z: uprights, beams and loaded shelves, 4 m high."""
    parts = [box("Back", (0, 2.0, 0), (1.1, 4.0, length), "#3A4A5A")]
    for k in range(int(length / 2.7) + 1):
        zz = -length / 2 + k * length / max(1, int(length / 2.7))
        parts.append(box(f"Upright{k}", (-0.58, 2.0, zz), (0.08, 4.0, 0.08), "#E06A1A", collider=False))
    for lv in range(levels):
        y = 0.15 + lv * 1.35
        parts.append(box(f"Beam{lv}", (-0.58, y + 0.05, 0), (0.06, 0.1, length), "#E06A1A", collider=False))
        for k in range(int(length / 1.3)):
            c = BOXES[(seed + lv * 3 + k) % len(BOXES)]
            parts.append(box(f"Load{lv}_{k}", (-0.6, y + 0.5, -length / 2 + 0.65 + k * 1.3), (0.05, 0.8, 1.0), c, collider=False))
    return f.put(group(name, parts, pos=(x, 0, z), rot=(0, turn, 0)))


def fence(name, f, x0, x1, z, gaps=(), h=2.4):
    return wall(name, f, x0, x1, h, FENCE, gaps, t=0.1, z=z)


# ---------------------------------------------------------------- Level_Shipping_03

def shipping_03():
    p = Plan("Level_Shipping_03", "Shipyard")

    # A lane between container stacks, two high on the left, one on the right with a gap where the way turns
    # right; one lies across the lane's end, and someone may stand on it.
    f0 = Frame()
    lane = p.room("Lane", f0, 10.4, 22.0, 2.6)
    p.add(lane.shell(ASPHALT, FENCE, sides={"near": [opening(0, 4.4, 2.6)], "far": None, "left": None, "right": None}, t=0.1))
    p.add(container("StackL1", f0, -3.98, 7.0, BOXES[0], length=12.0), container("StackL2", f0, -3.98, 17.0, BOXES[1], length=8.0),
          container("StackL1Top", f0, -3.98, 6.0, BOXES[3], y=2.6, length=12.0), container("StackL2Top", f0, -3.98, 16.5, BOXES[5], y=2.6),
          container("StackR1", f0, 3.98, 6.8, BOXES[2], length=12.0), container("StackR2", f0, 3.98, 19.8, BOXES[4], length=4.4),
          container("EndCross", f0, 0.0, 20.6, BOXES[5], turn=90, length=6.0),
          f0.put(box("LaneLine", (0, 0.005, 10.0), (0.15, 0.01, 18.0), "#E0C020", collider=False)))
    s1 = p.stop(Stop(f0.at(0, 4.5), "Up", 3, 2, [(-1.2, 7.0), (1.4, 9.0), (-0.2, 11.5), (-1.2, 2.6, 16.1), (1.4, 2.6, 16.1)], COVER,
                     way_out=-0.8,
                     decor=[box(f"Slat{k}", (0, -0.25 + 0.25 * k, -0.26), (1.8, 0.06, 0.02), "#6B4A2A", collider=False) for k in range(3)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -1.8, 0, 9.2)
    p.prop("Barrel1B", "ExplodingBarrel", s1.f, 0.6, 2.6, 16.4)
    p.prop("Shootable1", "TrafficCone", s1.f, 1.6, 0, 6.0)

    # The crane yard, right out of the lane: a gantry crane across it with a load on its hook, barriers and a
    # forklift; the way on is left, onto the quay.
    g1 = lane.gate("right", 15.0)
    yard = p.room("Yard", g1, 16.0, 20.0, 2.4)
    p.add(yard.shell(DOCK, FENCE, sides={"near": None, "left": [opening(16.0, 4.0, 2.4)]}, t=0.1))
    p.add(g1.put(group("Gantry", [box("LegA", (-6.5, 6.0, 13.0), (0.6, 12.0, 0.6), YELLOW), box("LegB", (6.5, 6.0, 13.0), (0.6, 12.0, 0.6), YELLOW),
                                  box("Beam", (0, 12.3, 13.0), (14.0, 0.8, 0.8), YELLOW, collider=False),
                                  box("Trolley", (0, 11.6, 13.0), (1.6, 0.6, 1.2), "#C0C0C0", collider=False),
                                  cyl("Cable", (0, 8.6, 13.0), 0.03, 5.4, "#202020")])),
          barrier("BarrierA", g1, -3.5, 9.0, turn=20), barrier("BarrierB", g1, 3.8, 10.5, turn=-15),
          forklift("Forklift", g1, 5.5, 15.5, turn=200), container("YardBox", g1, -5.0, 2.6, BOXES[3], turn=90, length=6.0),
          pallets("YardPallets", g1, 6.2, 5.0))
    # Down the middle of the lane past the stacks before turning.
    s2 = p.stop(Stop(g1.at(0, 4.5), "Right", 3, 2, [(-1.0, 7.5), (1.2, 9.0), (-2.2, 10.0), (0.0, 11.5)], COVER,
                     decor=[box("Band", (0, 0.4, -0.26), (1.12, 0.1, 0.02), "#6B4A2A", collider=False)]), [f0.at(0.3, 11.0), g1])
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, -0.8, 0, 10.0)
    p.prop("Barrel2B", "ExplodingBarrel", s2.f, 1.9, 0, 11.2)
    p.prop("Hanging2", "HangingContainer", s2.f, 0.0, 5.0, 8.5)

    # The quay, left out of the yard: water on the right with a barge moored along it, bollards on the edge.
    g2 = yard.gate("left", 16.0)
    quay = p.room("Quay", g2, 12.0, 24.0, 2.4)
    qf = quay.f
    p.add(quay.shell(None, FENCE, sides={"near": None, "right": None, "far": [opening(-2.0, 3.0, 2.4)]}, t=0.1),
          qf.put(box("QuayFloor", (-2.25, -0.1, 12.0), (7.5, 0.2, 24.0), DOCK, layer=LAYER_GROUND)),
          qf.put(box("QuayEdge", (1.4, 0.05, 12.0), (0.2, 0.1, 24.0), "#E0C020", collider=False)),
          qf.put(box("QuayWall", (1.6, -1.0, 12.0), (0.2, 2.0, 24.0), "#5E5C58")),
          qf.put(gl.water("Harbour", 4.0, 0.0, 24.0, 4.6, WATER, y=-0.65)),
          qf.put(group("Barge", [box("Hull", (0, -0.4, 0), (2.6, 1.6, 11.0), "#4A3A30"),
                                 box("Deck", (0, 0.35, 0), (2.6, 0.1, 11.0), "#8A6A48", layer=LAYER_GROUND),
                                 box("Cabin", (0, 1.3, 4.2), (2.0, 1.8, 2.2), "#E8E2D4"),
                                 box("CabinWindow", (0, 1.6, 3.09), (1.6, 0.5, 0.02), "#9CC8E8", collider=False),
                                 box("Gunwale", (1.28, 0.6, 0), (0.06, 0.4, 11.0), "#3A2A20", collider=False)], pos=(3.9, 0, 15.0))),
          [bollard(f"Bollard{k}", qf, 1.1, 4.0 + 5.0 * k) for k in range(5)],
          container("QuayBox", qf, -4.7, 3.4, BOXES[1], length=6.0), pallets("QuayPallets", qf, -5.0, 9.5))
    s3 = p.stop(Stop(qf.at(0, 4.0), "Up", 4, 2, [(-1.6, 7.0), (0.6, 6.0), (3.6, 0.4, 11.0), (3.6, 0.4, 12.6), (0.8, 7.2)], "#B8B4AA",
                     decor=[box("Top", (0, 0.56, 0), (0.9, 0.12, 0.3), "#C8C4BA", collider=False)]), [g2])
    p.prop("Barrel3A", "ExplodingBarrel", s3.f, 3.4, 0.4, 12.6)
    p.prop("Barrel3B", "ExplodingBarrel", s3.f, -2.8, 0, 6.0)
    p.water_zone("WaterZone3", qf, 4.0, 2.0, 24.0, 4.4, -0.6, depth=2.0)
    for k, (kind, z) in enumerate((("FloatingBarrel", 4.0), ("FloatingCrate", 8.0), ("FloatingPallet", 21.5))):
        p.prop(f"Floating3_{k}", kind, qf, 4.6 - 0.5 * (k % 2), -0.6, z, turn=30 * k)
    s4 = p.stop(Stop(qf.at(-2.0, 14.5), "Left", 3, 2, [(-1.0, 5.0), (1.0, 6.5), (0.2, 8.0), (-2.4, 7.0)], COVER,
                     decor=[box("Lid", (0, 1.12, 0), (0.82, 0.05, 0.52), "#6B4A2A", collider=False)]))
    p.prop("Barrel4A", "ExplodingBarrel", s4.f, -0.8, 0, 7.2)
    p.prop("Shootable4", "Crate", s4.f, 1.6, 0, 6.0, turn=15)
    out = quay.gate("far", -2.0)
    p.exit([out], out.at(0, 1.0))
    return p, "barrels among the spawn spots and on the barge, a load on the crane's hook, things floating in the harbour"


# ---------------------------------------------------------------- Level_Shipping_04

def shipping_04():
    p = Plan("Level_Shipping_04", "Shipyard")

    # The loading bay: a trailer parked on the left, a raised dock along the warehouse wall where men wait; the
    # way in is the small door right of the dock.
    f0 = Frame()
    bay = p.room("LoadingBay", f0, 14.0, 16.0, 2.4)
    p.add(bay.shell(ASPHALT, FENCE, sides={"near": [opening(0, 4.4, 2.4)], "far": None}, t=0.1),
          wall("WarehouseFront", f0, -7.0, 9.0, 7.0, "#7A8A8A", [opening(5.0, 2.4, 2.4)], z=16.0),
          f0.put(box("Dock", (-2.0, 0.6, 14.5), (10.0, 1.2, 3.0), "#8C8A84", layer=LAYER_GROUND)),
          f0.put(box("DockEdge", (-2.0, 1.15, 13.02), (10.0, 0.1, 0.06), "#E0C020", collider=False)),
          [f0.put(box(f"Shutter{k}", (x, 3.0, 15.9), (3.0, 3.4, 0.06), "#A8B0B4", collider=False)) for k, x in enumerate((-5.0, -0.5))],
          f0.put(group("Trailer", [box("Box", (0, 2.0, 0), (2.5, 3.0, 9.0), "#E8E8E8"),
                                   box("Stripe", (1.26, 1.2, 0), (0.02, 0.3, 9.0), "#C0392B", collider=False),
                                   cyl("WheelA", (0, 0.45, -3.2), 0.45, 2.6, "#202020"), cyl("WheelB", (0, 0.45, 3.2), 0.45, 2.6, "#202020")],
                             pos=(-5.6, 0, 6.5))),
          pallets("BayPallets", f0, 5.6, 9.0, turn=15))
    s1 = p.stop(Stop(f0.at(1.0, 4.5), "Up", 3, 2, [(-1.0, 6.5), (1.6, 7.5), (-2.4, 1.2, 9.8), (0.2, 1.2, 9.6), (2.6, 5.0)], COVER,
                     decor=[box(f"Sack{k}", (-0.55 + 0.55 * k, 0.59, 0), (0.5, 0.18, 0.4), "#D6C8A0", collider=False) for k in range(3)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -0.6, 1.2, 9.8)
    p.prop("Barrel1B", "ExplodingBarrel", s1.f, 2.8, 0, 7.2)
    p.prop("Shootable1", "Bucket", s1.f, -2.0, 0, 5.0)

    # The warehouse: rows of pallet racks, a gallery office up at the back; from here the way goes either left
    # into the packing hall or right out onto the jetty.
    g1 = bay.gate("far", 5.0)
    shed_f = g1.at(-4.0, 0)
    shed = p.room("Warehouse", shed_f, 16.0, 22.0, 7.0)
    # Racks in rows from the door to a cross aisle, where both ways out open; the gallery looks down on it.
    p.add(shed.shell("#7C7A74", "#7A8A8A", "#4A5258", sides={"near": None, "left": [opening(16.0, 2.6, 2.6)], "right": [opening(16.0, 2.6, 2.6)]}),
          rack("RackA", shed_f, -5.8, 8.0, 10.0, seed=1), rack("RackB", shed_f, -1.2, 8.0, 10.0, turn=180, seed=2),
          rack("RackC", shed_f, 7.2, 6.5, 7.0, turn=180, seed=3),
          shed_f.put(box("GalleryFloor", (0, 3.0, 20.0), (16.0, 0.2, 4.0), "#5E6A70", layer=LAYER_GROUND)),
          shed_f.put(box("GalleryOffice", (-3.0, 4.5, 21.4), (8.0, 2.8, 1.2), "#C8C2B8")),
          shed_f.put(box("GalleryWindow", (-3.0, 4.6, 20.78), (6.0, 1.0, 0.04), "#9CC8E8", collider=False)),
          shed_f.put(box("GalleryRail", (0, 4.05, 18.05), (16.0, 0.06, 0.06), YELLOW, collider=False)),
          [shed_f.put(box(f"GalleryPost{k}", (-7.5 + 1.875 * k, 3.55, 18.05), (0.05, 1.0, 0.05), YELLOW, collider=False)) for k in range(9)],
          [shed_f.put(box(f"Column{k}", (x, 1.45, 18.2), (0.3, 2.9, 0.3), STEEL)) for k, x in enumerate((-4.0, 4.0))],
          [shed_f.put(gl.lamp(f"ShedLamp{k}", x, 6.95, z, "#FFF4D0", (0.4, 0.05, 2.0))) for k, (x, z) in enumerate(((-3.0, 6.0), (3.0, 6.0), (-3.0, 14.0), (3.0, 14.0)))],
          forklift("ShedForklift", shed_f, -5.0, 20.0, turn=90))
    s2 = p.stop(Stop(shed_f.at(4.0, 4.5), "Right", 4, 2, [(-0.4, 6.0), (1.4, 8.0), (-1.0, 3.0, 14.2), (1.2, 3.0, 14.6), (0.2, 10.0)],
                     "#A07848", step=1.0, decor=[box("Strap", (0, 0.4, -0.26), (1.12, 0.08, 0.02), "#2E86C1", collider=False)]), [g1])
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, 0.8, 0, 9.0)
    p.prop("Barrel2B", "ExplodingBarrel", s2.f, -1.6, 3.0, 14.0)
    p.prop("Shootable2", "PaintCans", s2.f, 2.4, 0, 5.5)
    # Whichever way the run takes, the other is blocked.
    p.loose.append(group("Barricades", [
        shed_f.put(box("ToPacking", (-8.0, 0.6, 16.0), (0.4, 1.2, 2.6), "#C0392B", active=False)),
        shed_f.put(box("ToJetty", (8.0, 0.6, 16.0), (0.4, 1.2, 2.6), "#C0392B", active=False))]))

    # Left: the packing hall, conveyor belts and stacked cartons.
    up_aisle = shed_f.at(4.9, 12.0)
    gp = shed.gate("left", 16.0)
    pack = p.room("PackingHall", gp, 12.0, 14.0, 4.5)
    p.add(pack.shell("#7C7A74", "#8A9A9A", "#4A5258", sides={"near": None, "far": [opening(0, 4.4, 3.4)]}),
          [gp.put(group(f"Conveyor{k}", [box("Belt", (0, 0.8, 0), (1.0, 0.1, 8.0), "#303030"),
                                         box("Frame", (0, 0.4, 0), (0.9, 0.7, 7.8), "#5E6A70", collider=False)], pos=(x, 0, 7.0)))
           for k, x in enumerate((-3.5, 3.5))],
          [gp.put(box(f"Carton{k}", (x, 0.3 + 0.6 * n, z), (0.7, 0.6, 0.7), "#C9A66B")) for k, (x, z, n) in
           enumerate(((-5.2, 12.0, 0), (-5.2, 12.0, 1), (5.0, 3.0, 0), (5.0, 3.0, 1), (5.4, 12.2, 0)))],
          [gp.put(gl.lamp(f"PackLamp{k}", 0, 4.48, 3.0 + 4.0 * k, "#FFF4D0", (0.4, 0.05, 2.0))) for k in range(3)])
    s3a = p.stop(Stop(gp.at(0, 4.0), "Up", 3, 2, [(-1.6, 6.5), (1.2, 8.0), (0.0, 5.0), (-0.6, 9.0)], COVER,
                      decor=[box("Carton", (-0.6, 0.75, 0), (0.6, 0.5, 0.45), "#C9A66B", collider=False)],
                      extra={"objectsToActivate": [{"$node": "Barricades/ToJetty"}]}), [up_aisle, shed_f.at(1.0, 16.2, -90.0), gp], after=s2)
    p.prop("Barrel3A", "ExplodingBarrel", s3a.f, -1.0, 0, 7.8)
    p.prop("Shootable3A", "Crate", s3a.f, 2.0, 0, 6.4)
    out_a = pack.gate("far", 0.0)
    p.exit([out_a], out_a.at(0, 1.0), after=s3a)

    # Right: the jetty, water on both sides, a launch tied up at its end.
    gj = shed.gate("right", 16.0)
    jetty = p.room("Jetty", gj, 12.0, 16.0, 4.0)
    jf = jetty.f
    p.add(jetty.shell(None, FENCE, sides={"near": None, "left": None, "right": None, "far": None}, t=0.1),
          jf.put(box("Boards", (0, -0.1, 8.0), (4.0, 0.2, 16.0), "#8A6A48", layer=LAYER_GROUND)),
          jf.put(gl.water("Sound", 0, 0.0, 16.0, 12.0, WATER, y=-0.75)),
          [jf.put(cyl(f"Pile{k}", (x, -0.5, 2.0 + 3.5 * (k // 2)), 0.15, 1.2, "#4A3A30")) for k, x in enumerate((-2.1, 2.1) * 4)],
          jf.put(group("Launch", [box("Hull", (0, -0.35, 0), (2.4, 1.2, 5.5), "#E8E8E8"),
                                  box("Deck", (0, 0.3, 0), (2.4, 0.1, 5.5), "#B08A58", layer=LAYER_GROUND),
                                  box("Wheelhouse", (0, 1.1, 1.4), (1.8, 1.5, 1.6), "#2E86C1")], pos=(3.6, 0, 11.5))),
          [bollard(f"JettyBollard{k}", jf, 1.7, 5.0 + 4.0 * k) for k in range(3)])
    s3b = p.stop(Stop(jf.at(0, 4.5), "Up", 3, 2, [(0.8, 7.0), (-1.0, 9.0), (3.6, 0.3, 7.2), (0.2, 10.5)], "#B8B4AA",
                      decor=[box("Top", (0, 0.56, 0), (0.9, 0.12, 0.3), "#C8C4BA", collider=False)],
                      extra={"objectsToActivate": [{"$node": "Barricades/ToPacking"}]}), [up_aisle, shed_f.at(5.6, 16.0, 90.0), gj],
                 after=s2)
    p.prop("Barrel3B", "ExplodingBarrel", s3b.f, 3.4, 0.3, 8.6)
    p.water_zone("WaterZone3B", jf, 0.0, 0.0, 16.0, 12.0, -0.7, depth=2.0)
    for k, (kind, x, z) in enumerate((("FloatingBuoy", -3.5, 5.0), ("FloatingBarrel", -4.0, 11.0), ("FloatingCrate", 3.8, 4.0))):
        p.prop(f"Floating3B_{k}", kind, jf, x, -0.7, z, turn=40 * k)
    out_b = jetty.gate("far", 0.0)
    p.exit([out_b], out_b.at(0, 1.0), after=s3b)
    return p, "barrels among the spawn spots and on the gallery, things floating by the jetty"


PLANS = [shipping_03, shipping_04]
