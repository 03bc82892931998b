"""Alley levels laid out room by room: a night market of stalls, a parking lot round the corner and a back street
under fire escapes (Level_Alley_03, turning right and then left); a street under a railway viaduct that branches,
through an arch into a courtyard round a fountain or on into a tiled underpass (Level_Alley_04)."""
from courses.course import Frame, Plan, Stop, box, cyl, group, node, opening, sphere, wedge, wall, LAYER_GROUND
import generate_levels as gl

COVER = "#6A6470"
STREET, KERB, FENCE = "#3A3A40", "#5A5A60", "#5A5A60"
FRONTS = ["#6B4E3D", "#4D5A6E", "#7A6A55", "#5A4660"]
NEON = ["#FF3DA5", "#3DE8FF", "#FFE03D", "#9D5CFF"]
CARS = ["#C0392B", "#2E86C1", "#D0D0D0", "#27AE60", "#1E1E24"]


def fronts(name, f, side, z0, z1, height, seed=0, depth=2.0):
    """House fronts along one side (-1 left, +1 right) of a street of the frame, outside its edge (the room's half
    width is where the caller puts them), with lit windows and a neon sign."""
    out = []
    zs = [z0 + k * 6.0 for k in range(int((z1 - z0) / 6.0) + 1)] + [z1]
    for k, (a, b) in enumerate(zip(zs, zs[1:])):
        if b - a < 0.5:
            continue
        h = height + (k % 3) * 1.5
        out.append(f.put(box(f"{name}{k}", (side * depth / 2, h / 2, (a + b) / 2), (depth, h, b - a), FRONTS[(seed + k) % 4])))
        for j in range(2):
            out.append(f.put(box(f"{name}Window{k}_{j}", (side * -0.02, 3.5 + 2.6 * j, (a + b) / 2), (0.04, 1.0, (b - a) * 0.5),
                                 "#F0D890" if (k + j + seed) % 3 else "#2A2A3A", collider=False)))
        if k % 2 == seed % 2:
            out.append(f.put(box(f"{name}Neon{k}", (side * -0.06, 2.6, a + 1.6), (0.08, 0.6, 1.6), NEON[(seed + k) % 4], collider=False)))
    return out


def shift(f, x):
    """The frame moved sideways (along its x) by x."""
    return f.at(x, 0)


def stall(name, f, x, z, color, turn=0):
    """A market stall: a counter with crates on it under a striped awning on four poles."""
    parts = [box("Counter", (0, 0.45, 0), (2.0, 0.9, 0.9), "#6B4A2A"),
             box("CratesA", (-0.5, 1.05, 0), (0.8, 0.3, 0.6), "#8A6A40", collider=False),
             box("CratesB", (0.5, 1.05, 0), (0.8, 0.3, 0.6), "#A07848", collider=False),
             sphere("Fruit", (-0.5, 1.25, 0), 0.18, "#E67E22"), sphere("FruitB", (0.5, 1.25, 0), 0.18, "#C0392B"),
             box("Awning", (0, 2.35, 0), (2.3, 0.08, 1.5), color, collider=False),
             box("AwningStripe", (0, 2.36, 0), (0.4, 0.08, 1.5), "#F0F0F0", collider=False)]
    parts += [cyl(f"Pole{k}", (px, 1.2, pz), 0.04, 2.4, "#303030") for k, (px, pz) in enumerate(((-1.1, -0.7), (1.1, -0.7), (-1.1, 0.7), (1.1, 0.7)))]
    return f.put(group(name, parts, pos=(x, 0, z), rot=(0, turn, 0)))


def car(name, f, x, z, color, turn=0):
    """A parked car, its length along f's z turned by `turn`."""
    return f.put(group(name, [box("Body", (0, 0.55, 0), (1.8, 0.7, 4.2), color),
                              box("Cabin", (0, 1.15, -0.2), (1.6, 0.55, 2.2), color, collider=False),
                              box("Glass", (0, 1.15, -0.2), (1.62, 0.4, 2.0), "#203040", collider=False),
                              cyl("WheelFL", (-0.8, 0.32, 1.3), 0.32, 0.25, "#151515"), cyl("WheelFR", (0.8, 0.32, 1.3), 0.32, 0.25, "#151515"),
                              cyl("WheelBL", (-0.8, 0.32, -1.3), 0.32, 0.25, "#151515"), cyl("WheelBR", (0.8, 0.32, -1.3), 0.32, 0.25, "#151515"),
                              box("Lights", (0, 0.6, 2.11), (1.4, 0.12, 0.02), "#FFF4C0", collider=False)], pos=(x, 0, z), rot=(0, turn, 0)))


def lamp_post(name, f, x, z):
    return [f.put(cyl(name, (x, 2.0, z), 0.07, 4.0, "#202020", collider=True)),
            f.put(sphere(name + "Glow", (x, 4.1, z), 0.22, "#FFE7A0"))]


def string_lights(name, f, w, z, y=4.2, n=9):
    return [f.put(sphere(f"{name}{k}", (-w / 2 + w * k / (n - 1), y - 0.25 * (1 - ((2 * k / (n - 1)) - 1) ** 2), z), 0.08,
                         NEON[k % 4])) for k in range(n)]


def fire_escape(name, f, x, z, side, y=3.0, length=3.0):
    """A fire escape landing against a side wall (side -1 left, +1 right): a floor someone can stand on, its rail
    and the ladder down."""
    return f.put(group(name, [box("Landing", (0, y - 0.04, 0), (1.3, 0.08, length), "#303030", layer=LAYER_GROUND),
                              box("RailOuter", (-side * 0.62, y + 0.5, 0), (0.04, 1.0, length), "#404040", collider=False),
                              box("RailEndA", (0, y + 0.5, -length / 2), (1.3, 1.0, 0.04), "#404040", collider=False),
                              box("RailEndB", (0, y + 0.5, length / 2), (1.3, 1.0, 0.04), "#404040", collider=False),
                              box("Ladder", (-side * 0.3, y / 2, length / 2 + 0.1), (0.5, y, 0.05), "#404040", collider=False),
                              box("LandingB", (0, y + 3.0, 0), (1.3, 0.08, length), "#303030", collider=False)], pos=(x, 0, z)))


# ---------------------------------------------------------------- Level_Alley_03

def alley_03():
    p = Plan("Level_Alley_03", "Alley")

    # The night market: stalls along both kerbs, lights strung across, the way on right at the far corner.
    f0 = Frame()
    market = p.room("Market", f0, 10.0, 22.0, 2.6)
    p.add(market.shell(STREET, FENCE, sides={"near": [opening(0, 4.4, 2.6)], "left": None, "right": [opening(18.5, 3.6, 2.6)], "far": None}, t=0.1),
          fronts("MarketLeft", shift(f0, -5.0), -1, 0.0, 22.0, 9.0, seed=0), fronts("MarketFar", f0.at(-5.0, 22.0, 90.0), -1, 0.0, 10.0, 11.0, seed=2),
          [stall(f"StallL{k}", f0, -3.6, 4.0 + 5.0 * k, NEON[k % 4], turn=90) for k in range(4)],
          [stall(f"StallR{k}", f0, 3.6, 3.5 + 5.0 * k, NEON[(k + 2) % 4], turn=-90) for k in range(3)],
          string_lights("LightsA", f0, 10.0, 7.0), string_lights("LightsB", f0, 10.0, 14.0),
          f0.put(box("Gutter", (0, -0.02, 11.0), (0.3, 0.06, 22.0), "#26262A", collider=False)))
    s1 = p.stop(Stop(f0.at(0, 4.5), "Up", 3, 2, [(-1.2, 7.0), (1.4, 8.5), (-0.4, 11.0), (1.8, 12.5)], COVER,
                     decor=[box(f"Crate{k}", (-0.6 + 0.6 * k, 0.62, 0), (0.5, 0.25, 0.45), "#8A6A40", collider=False) for k in range(3)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -1.8, 0, 9.6)
    p.prop("Shootable1", "TrafficCone", s1.f, 0.6, 0, 6.0)
    p.prop("Bottle1", "Bottle", s1.f, 3.4, 0.9, 4.0)

    # The parking lot round the corner: rows of cars, lamp posts, a club's loading dock at the far end.
    g1 = market.gate("right", 18.5)
    lot = p.room("ParkingLot", g1, 14.0, 20.0, 2.6)
    lf = lot.f
    p.add(lot.shell("#34343A", FENCE, sides={"near": None, "left": [opening(15.0, 3.0, 2.6)], "far": None}, t=0.1),
          fronts("LotFar", lf.at(-7.0, 20.0, 90.0), -1, 0.0, 14.0, 8.0, seed=1),
          [lf.put(box(f"Bay{k}", (x, 0.005, 9.5), (0.1, 0.01, 5.0), "#E0E0E0", collider=False)) for k, x in enumerate((-4.5, -2.2, 2.2, 4.5))],
          car("CarA", lf, -3.4, 9.5, CARS[0]), car("CarB", lf, 3.4, 10.0, CARS[1], turn=180), car("CarC", lf, 5.6, 15.5, CARS[3], turn=90),
          lamp_post("LotLamp", lf, -6.4, 6.0), lamp_post("LotLampB", lf, 6.4, 4.0),
          lf.put(box("Dock", (0, 0.6, 18.6), (8.0, 1.2, 2.8), "#4A4A50", layer=LAYER_GROUND)),
          lf.put(box("DockShutter", (0, 2.6, 19.95), (4.0, 2.6, 0.06), "#707078", collider=False)),
          lf.put(box("ClubSign", (0, 4.6, 19.95), (3.0, 0.8, 0.08), NEON[0], collider=False)),
          [lf.put(box(f"DockStep{k}", (-4.6, 0.2 + 0.4 * k, 17.6 + 0.5 * k), (1.2, 0.4, 0.5), "#3A3A40", layer=LAYER_GROUND)) for k in range(3)])
    # Crouched behind a car parked across the way.
    s2 = p.stop(Stop(lf.at(0, 4.0), "Up", 3, 2, [(-1.0, 6.5), (1.4, 8.5), (-2.0, 1.2, 14.6), (1.6, 1.2, 14.4), (0.2, 10.5)], CARS[4],
                     low_width=3.4, decor=[box("Cabin", (-0.2, 0.72, 0.05), (1.9, 0.45, 0.45), CARS[4], collider=False),
                                           box("Glass", (-0.2, 0.72, 0.05), (1.7, 0.3, 0.47), "#203040", collider=False)] +
                                          [cyl(f"Wheel{k}", (x, -0.18, z), 0.32, 0.2, "#151515", rot=(90, 90, 0)) for k, (x, z) in
                                           enumerate(((-1.2, -0.26), (1.2, -0.26), (-1.2, 0.26), (1.2, 0.26)))]), [g1])
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, -0.8, 1.2, 14.8)
    p.prop("Barrel2B", "ExplodingBarrel", s2.f, 2.0, 0, 9.8)
    p.prop("Shootable2", "TrafficCone", s2.f, -1.8, 0, 4.8)

    # The back street, left out of the lot: narrow, fire escapes up both walls, bins.
    g2 = lot.gate("left", 15.0)
    back = p.room("BackStreet", g2, 6.0, 20.0, 2.6)
    bf = back.f
    p.add(back.shell("#38363C", FENCE, sides={"near": None, "left": None, "right": None, "far": None}, t=0.1),
          fronts("BackLeft", shift(bf, -3.0), -1, 0.0, 20.0, 10.0, seed=3), fronts("BackRight", shift(bf, 3.0), 1, 0.0, 20.0, 9.0, seed=0),
          fire_escape("EscapeL", bf, -2.35, 14.0, -1), fire_escape("EscapeR", bf, 2.35, 16.5, 1),
          bf.put(group("Bins", [box("Bin", (0, 0.65, 0), (1.6, 1.3, 1.0), "#2F5F3A"), wedge("Lid", (0, 1.35, 0), (1.6, 0.15, 1.0), "#244A2D")],
                       pos=(-2.1, 0, 4.0), rot=(0, 90, 0))),
          bf.put(gl.crate("BackCrate", 2.3, 7.5, 0.9, color="#8A6A40")),
          lamp_post("BackLamp", bf, -2.6, 18.8))
    s3 = p.stop(Stop(bf.at(0, 4.5), "Right", 4, 2, [(-1.0, 7.0), (0.6, 9.5), (-2.35, 3.0, 9.5), (2.35, 3.0, 12.0), (0.0, 11.5)], COVER,
                     step=1.0, decor=[box("Lid", (0, 1.12, 0), (1.15, 0.06, 0.55), "#244A2D", collider=False)]), [g2])
    p.prop("Barrel3A", "ExplodingBarrel", s3.f, 1.2, 0, 10.5)
    p.prop("Barrel3B", "ExplodingBarrel", s3.f, -2.3, 3.0, 10.2)
    p.prop("Shootable3", "PaintCans", s3.f, -1.6, 0, 8.0)

    # The yard behind, through a gate at the back street's end: a van backed up to a roller door, pallets.
    g3 = back.gate("far", 0.0)
    yard = p.room("BackYard", g3, 12.0, 14.0, 2.6)
    yf = yard.f
    p.add(yard.shell("#3C3A40", FENCE, sides={"near": [opening(0, 3.0, 2.6)], "far": [opening(-3.0, 3.0, 2.6)]}, t=0.1),
          fronts("YardBack", yf.at(-6.0, 14.0, 90.0), -1, 0.0, 12.0, 9.0, seed=1),
          yf.put(group("Van", [box("Body", (0, 1.2, 0), (2.0, 2.0, 4.6), "#D0D0D0"),
                               box("Cab", (0, 0.9, 2.9), (2.0, 1.4, 1.2), "#D0D0D0"),
                               box("Stripe", (1.01, 1.2, 0), (0.02, 0.25, 4.6), NEON[1], collider=False),
                               cyl("WheelA", (0, 0.4, -1.6), 0.4, 2.1, "#151515"), cyl("WheelB", (0, 0.4, 2.6), 0.4, 2.1, "#151515")],
                         pos=(3.6, 0, 9.0), rot=(0, 180, 0))),
          yf.put(box("RollerDoor", (3.6, 1.6, 13.95), (3.2, 3.2, 0.06), "#707078", collider=False)),
          [yf.put(box(f"Pallet{k}", (x, 0.07 + 0.15 * n, z), (1.2, 0.12, 1.0), "#A07848")) for k, (x, z, n) in
           enumerate(((-4.6, 6.0, 0), (-4.6, 6.0, 1), (-4.6, 6.0, 2), (-4.4, 11.5, 0), (0.8, 12.6, 0)))],
          lamp_post("YardLamp", yf, -5.4, 2.0))
    s4 = p.stop(Stop(yf.at(0, 4.0), "Left", 3, 2, [(-1.2, 6.5), (0.6, 8.0), (-2.6, 8.4), (1.2, 5.4)], "#A07848",
                     decor=[box(f"Slat{k}", (0, -0.9 + 0.4 * k, -0.26), (0.82, 0.05, 0.02), "#6B4A2A", collider=False) for k in range(5)]), [g3])
    p.prop("Barrel4A", "ExplodingBarrel", s4.f, -1.8, 0, 7.6)
    p.prop("Shootable4", "Crate", s4.f, 0.2, 0, 9.6, turn=25)
    out = yard.gate("far", -3.0)
    p.exit([out], out.at(0, 1.0))
    return p, "barrels among the stalls, on the dock, on a fire escape and in the yard, cones, cans and a crate to knock over"


# ---------------------------------------------------------------- Level_Alley_04

def alley_04():
    p = Plan("Level_Alley_04", "Alley")

    # Under the viaduct: its arches along the left, the deck overhead, posters on the wall to the right; the run
    # goes either through the last arch into a courtyard or on into the underpass.
    f0 = Frame()
    street = p.room("Viaduct", f0, 12.0, 24.0, 6.0)
    p.add(street.shell(STREET, "#4A3F50", sides={"near": [opening(0, 4.4, 3.2)], "left": None, "far": [opening(1.0, 3.0, 3.0)]}, t=0.3),
          f0.put(box("Deck", (-3.0, 6.3, 12.0), (7.0, 0.6, 24.0), "#3A3440", collider=False)),
          [f0.put(box(f"Pier{k}", (-5.6, 3.0, 2.5 + 5.0 * k), (1.2, 6.0, 1.2), "#5A4E5E")) for k in range(5)],
          [f0.put(box(f"ArchTop{k}", (-5.6, 5.4, 5.0 + 5.0 * k), (1.2, 1.2, 3.8), "#5A4E5E", collider=False)) for k in range(4)],
          f0.put(box("ArchBack", (-7.0, 3.0, 7.0), (0.3, 6.0, 14.0), "#4A3F50")),
          [f0.put(box(f"Shop{k}", (-6.8, 1.6, 5.0 + 5.0 * k), (0.1, 3.2, 3.6), NEON[k % 4] if k % 2 else "#2A2A3A", collider=False)) for k in range(2)],
          [f0.put(box(f"Poster{k}", (5.97, 1.7, 3.0 + 4.0 * k), (0.04, 1.4, 1.0), NEON[(k + 1) % 4], collider=False)) for k in range(5)],
          f0.put(group("Shelter", [box("Roof", (0, 2.4, 0), (1.4, 0.08, 3.0), "#707078", collider=False),
                                   box("Back", (0.65, 1.2, 0), (0.05, 2.4, 3.0), "#9CC8E8"),
                                   box("Bench", (0.3, 0.45, 0), (0.4, 0.08, 2.4), "#404040", collider=False)], pos=(4.9, 0, 11.0))),
          lamp_post("StreetLamp", f0, 5.4, 4.0), lamp_post("StreetLampB", f0, -4.4, 16.0))
    s1 = p.stop(Stop(f0.at(1.0, 4.5), "Up", 3, 2, [(-0.6, 6.0), (0.8, 8.0), (2.6, 9.5), (1.6, 11.0)], COVER,
                     decor=[box("Bars", (0, 0.1, -0.26), (1.8, 0.06, 0.02), "#C0392B", collider=False)]))
    p.prop("Barrel1A", "ExplodingBarrel", s1.f, -2.4, 0, 9.0)
    p.prop("Shootable1", "TrafficCone", s1.f, 1.8, 0, 6.2)
    s2 = p.stop(Stop(f0.at(-1.5, 14.0), "Right", 3, 2, [(-0.4, 6.2), (1.2, 6.5), (0.2, 8.0), (-1.2, 8.6)], "#5A4E5E", step=1.0,
                     decor=[box("Poster", (0, 0.2, -0.26), (0.6, 0.9, 0.02), NEON[2], collider=False)]))
    p.prop("Barrel2A", "ExplodingBarrel", s2.f, 1.6, 0, 7.0)
    p.prop("Shootable2", "PaintCans", s2.f, -1.4, 0, 5.8)
    p.loose.append(group("Barricades", [
        f0.put(box("ToCourtyard", (-6.0, 0.6, 20.0), (0.5, 1.2, 3.0), "#C0392B", active=False)),
        f0.put(box("ToUnderpass", (1.0, 0.6, 24.0), (3.0, 1.2, 0.5), "#C0392B", active=False))]))

    # Left, through the last arch: a courtyard round a fountain, windows all round.
    gc = f0.at(-6.0, 20.0, -90.0)
    yard = p.room("Courtyard", gc, 12.0, 14.0, 2.6)
    cf = yard.f
    p.add(yard.shell("#4A4650", "#5A4660", sides={"near": [opening(0, 3.8, 2.6)], "far": [opening(2.5, 3.0, 2.6)]}, t=0.3),
          fronts("YardLeft", shift(cf, -6.0), -1, 0.0, 14.0, 10.0, seed=2), fronts("YardRight", shift(cf, 6.0), 1, 0.0, 14.0, 11.0, seed=1),
          # The basin's low rim stops shots as a box would (a capsule round it would stand far taller).
          cf.put(node("Basin", (0, 0.3, 8.0), layer=gl.LAYER_WALL,
                      mesh={"$primitive": "cylinder", "radius": 2.0, "height": 0.6, "segments": 16, "color": "#8A8A90"},
                      components=[{"$type": "BoxCollider", "m_Size": [2.9, 0.6, 2.9]}])),
          cf.put(cyl("Water", (0, 0.55, 8.0), 1.8, 0.05, "#3D6A8A")),
          cf.put(cyl("Spout", (0, 1.2, 8.0), 0.25, 1.4, "#9A9AA0", collider=True)),
          [cf.put(gl.chair(f"YardChair{k}", x, z, rot=r_, color="#2E3D57")) for k, (x, z, r_) in enumerate(((-4.2, 5.0, 90), (4.4, 11.0, -90)))],
          lamp_post("YardLamp", cf, -5.2, 12.5))
    s3a = p.stop(Stop(cf.at(0, 3.0), "Up", 3, 2, [(-2.2, 7.0), (2.4, 7.4), (-2.0, 9.8), (1.6, 9.4)], "#6A5040", low_width=2.0,
                      decor=[sphere(f"Flower{k}", (x, 0.6, 0), 0.14, NEON[k]) for k, x in enumerate((-0.6, 0.0, 0.6))],
                      extra={"objectsToActivate": [{"$node": "Barricades/ToUnderpass"}]}), [gc], after=s2)
    p.prop("Barrel3A", "ExplodingBarrel", s3a.f, -2.8, 0, 7.0)
    p.prop("Shootable3A", "Bucket", s3a.f, 2.6, 0, 4.6)
    # Round the fountain's right side to the far gate.
    out_a = yard.gate("far", 2.5)
    p.exit([cf.at(3.2, 8.0), out_a], out_a.at(0, 1.0), after=s3a)

    # On: the underpass, tiled, lit by strips, a stair up at its end.
    gu = street.gate("far", 1.0)
    under = p.room("Underpass", gu, 6.0, 18.0, 3.2)
    p.add(under.shell("#6A6A70", "#C8C8C0", "#9A9A98", sides={"near": [opening(0, 3.0, 3.0)], "far": [opening(0, 3.0, 3.0)]}, t=0.3),
          [gu.put(gl.lamp(f"Strip{k}", 0, 3.18, 2.0 + 4.0 * k, "#E8F0FF", (0.3, 0.04, 2.0))) for k in range(4)],
          [gu.put(box(f"TileBand{k}", (side * 2.98, 1.2, 9.0), (0.04, 0.3, 18.0), NEON[1] if side < 0 else NEON[0], collider=False))
           for k, side in enumerate((-1, 1))],
          gu.put(box("Graffiti", (2.97, 1.6, 6.0), (0.04, 1.2, 3.0), "#9D5CFF", collider=False)))
    s3b = p.stop(Stop(gu.at(0, 4.0), "Right", 3, 2, [(-0.8, 6.0), (0.8, 8.5), (0.0, 10.5), (1.4, 7.0)], COVER, step=1.0,
                      decor=[box("Sign", (0, 0.5, -0.26), (1.0, 0.4, 0.02), NEON[3], collider=False)],
                      extra={"objectsToActivate": [{"$node": "Barricades/ToCourtyard"}]}), [gu], after=s2)
    p.prop("Barrel3B", "ExplodingBarrel", s3b.f, -1.6, 0, 8.0)
    p.prop("Shootable3B", "TrafficCone", s3b.f, 1.2, 0, 5.0)
    out_b = under.gate("far", 0.0)
    p.exit([out_b], out_b.at(0, 1.0), after=s3b)
    return p, "barrels among the arches, in the courtyard and the underpass, cones and cans to knock over"


PLANS = [alley_03, alley_04]
