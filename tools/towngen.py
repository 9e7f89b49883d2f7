#!/usr/bin/env python3
"""Writes the open-world town file (src/Kerbside.Game/Content/Town/town.json).

The town is a 4 x 3 grid of streets 100 m apart: junctions with traffic lights in the middle,
zebra crossings at every junction, pavements with lamps, a car park with the five roster cars,
a park, blocks of buildings, and the walk graph of pavement corners and crossings that the
pedestrians route over. Run it again after changing the layout: python3 tools/towngen.py
"""
import json, math, os, random

rnd = random.Random(6)
XS = [-150, -50, 50, 150]
ZS = [-100, 0, 100]
ROAD_W, SIDE = 10, 3
HALF = ROAD_W / 2
CORNER = HALF + SIDE / 2          # pavement corner node offset from a junction centre
LANE = 2.5
pieces, obstacles = [], []

def r1(v): return [round(c, 2) for c in v]
def heading(yaw):
    a = math.radians(yaw); return (math.sin(a), 0, math.cos(a))
def add(p, q, k=1): return (p[0] + q[0] * k, p[1] + q[1] * k, p[2] + q[2] * k)

# ---------------------------------------------------------------- streets
for z in ZS:
    for i in range(len(XS) - 1):
        pieces.append({"kind": "road", "from": r1((XS[i] + HALF, 0, z)), "to": r1((XS[i + 1] - HALF, 0, z)), "width": ROAD_W, "lanes": 2, "sidewalk": SIDE})
for x in XS:
    for j in range(len(ZS) - 1):
        pieces.append({"kind": "road", "from": r1((x, 0, ZS[j] + HALF)), "to": r1((x, 0, ZS[j + 1] - HALF)), "width": ROAD_W, "lanes": 2, "sidewalk": SIDE})
for x in XS:
    for z in ZS:
        pieces.append({"kind": "junction", "position": r1((x, 0, z)), "size": [ROAD_W, 0, ROAD_W], "sidewalk": SIDE})

def has_road(x, z, dx, dz):
    nx, nz = x + dx * 100, z + dz * 100
    return nx in XS and nz in ZS

# Zebra crossings on every road end; kerbs close the junction sides that lead nowhere.
for x in XS:
    for z in ZS:
        for dx, dz in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            c = (x + dx * (HALF + 1.5), 0, z + dz * (HALF + 1.5))
            if has_road(x, z, dx, dz):
                pieces.append({"kind": "zebra", "position": r1(c), "yaw": 90 if dx else 0, "width": ROAD_W})
            else:
                a = (x + dx * (HALF + SIDE / 2) - dz * HALF, 0, z + dz * (HALF + SIDE / 2) - dx * HALF)
                b = (x + dx * (HALF + SIDE / 2) + dz * HALF, 0, z + dz * (HALF + SIDE / 2) + dx * HALF)
                pieces.append({"kind": "sidewalk", "from": r1(a), "to": r1(b), "width": SIDE})

# Traffic lights on every approach of the four-way junctions.
for x in XS[1:-1]:
    for z in ZS[1:-1]:
        for yaw in (0, 90, 180, 270):
            f = heading(yaw); r = heading(yaw + 90); j = (x, 0, z)
            stop = add(add(j, f, -(HALF + 3.4)), r, LANE)
            light = add(add(j, f, -(HALF + 3.6)), r, HALF + 0.5)
            state = "GreenLight" if yaw in (90, 270) else "RedLight"
            pieces.append({"kind": "stopLine", "position": r1(stop), "yaw": yaw, "width": 4.6})
            pieces.append({"kind": "trafficLight", "position": r1(light), "yaw": yaw, "zone": {"tag": "", "position": r1(stop), "size": [4.6, 3, 1], "yaw": yaw}, "state": state})

# Lamps along the pavements.
for z in ZS:
    for i in range(len(XS) - 1):
        for k in (0.3, 0.7):
            x = XS[i] + 100 * k
            pieces.append({"kind": "lamp", "position": r1((x, 0, z + HALF + 0.6)), "yaw": 180})
            pieces.append({"kind": "lamp", "position": r1((x + 10, 0, z - HALF - 0.6)), "yaw": 0})
for x in XS:
    for j in range(len(ZS) - 1):
        for k in (0.3, 0.7):
            z = ZS[j] + 100 * k
            pieces.append({"kind": "lamp", "position": r1((x + HALF + 0.6, 0, z)), "yaw": 270})
            pieces.append({"kind": "lamp", "position": r1((x - HALF - 0.6, 0, z + 10)), "yaw": 90})

# ---------------------------------------------------------------- blocks
EDGE = HALF + SIDE + 1.5          # building fronts stand back this far from the road centre
COLORS = ["beige", "cream", "brick", "grey", "sky", "white", "teal", "orange"]
blocks = {(bx, bz): (XS[bx] + 50, ZS[bz] + 50) for bx in range(3) for bz in range(2)}
CARPARK, PARK = (0, 1), (1, 1)

def building_row(center, side_yaw, start, end, skip=None):
    """Buildings along one side of a block; side_yaw faces out to the road."""
    f = heading(side_yaw); r = heading(side_yaw + 90)
    front = 50 - EDGE
    t = start
    while t < end - 8:
        w = rnd.choice([12, 14, 16, 18, 20])
        if t + w > end:
            w = end - t
        if skip and skip[0] < t + w and t < skip[1]:
            t = skip[1]; continue
        depth = rnd.choice([12, 14, 16])
        h = rnd.choice([8, 10, 12, 15, 18, 22, 26])
        mid = add(add(center, f, front - depth / 2), r, t + w / 2)
        pieces.append({"kind": "building", "position": r1(mid), "size": [w - 1, h, depth], "yaw": side_yaw, "color": rnd.choice(COLORS), "style": "office" if h > 12 else None})
        t += w

for key, c in blocks.items():
    center = (c[0], 0, c[1])
    if key == CARPARK:
        continue
    pieces.append({"kind": "grass", "position": r1(center), "size": [100 - 2 * EDGE + 2, 0, 100 - 2 * EDGE + 2]})
    if key == PARK:
        for _ in range(26):
            p = add(center, (rnd.uniform(-36, 36), 0, rnd.uniform(-36, 36)))
            if (abs(p[0] - center[0]) < 9 and abs(p[2] - center[2]) < 9) or math.dist((p[0], p[2]), (center[0] - 25, center[2])) < 8:
                continue
            pieces.append({"kind": "tree", "position": r1(p), "height": round(rnd.uniform(5, 9), 1)})
        pieces.append({"kind": "lot", "position": r1(center), "size": [14, 0, 14], "surface": "concrete"})
        pieces.append({"kind": "water", "position": r1(add(center, (0, 0.02, 0))), "size": [6, 0, 6]})
        continue
    span = 100 - 2 * EDGE
    for yaw in (0, 90, 180, 270):
        # A plaza in the middle of the north side, where the markers stand.
        building_row(center, yaw, -span / 2, span / 2, skip=(-12, 12) if yaw == 0 else None)

# The car park: a lot, a row of painted bays facing the road, a kerb round it.
cp = blocks[CARPARK]
lot_center = (cp[0], 0, cp[1])
pieces.append({"kind": "lot", "position": r1(lot_center), "size": [100 - 2 * (HALF + SIDE), 0, 100 - 2 * (HALF + SIDE)]})
pieces.append({"kind": "bayRow", "position": r1((cp[0] - 18, 0, cp[1] + 10)), "yaw": 0, "size": [4, 0, 6], "count": 10, "style": "box"})
pieces.append({"kind": "bayRow", "position": r1((cp[0] - 18, 0, cp[1] - 10)), "yaw": 180, "size": [4, 0, 6], "count": 10, "style": "box"})
pieces.append({"kind": "building", "position": r1((cp[0], 0, cp[1] + 34)), "size": [30, 6, 10], "yaw": 180, "color": "sky", "style": "office"})
for k in range(10):
    if k % 3 == 1:
        obstacles.append({"kind": "parkedCar", "position": r1((cp[0] - 18 + 4 * k, 0, cp[1] - 10)), "yaw": 180, "style": rnd.choice(["sedan", "van", "hatch"]), "color": rnd.choice(["red", "white", "silver", "blue"])})

# The five roster cars in the north row, roster order left to right; stations stand at each car's side.
vehicles = []
for i in range(5):
    at = (cp[0] - 18 + 8 * i, 0, cp[1] + 10)
    vehicles.append({"position": r1(at), "yaw": 0})
spawn = {"position": r1((vehicles[0]["position"][0] + 3, 0, cp[1] + 2)), "yaw": 0}

# Level triggers, each on a plaza in front of a block (the gap in the south row of buildings).
kinds = [("Driving", PARK), ("Stunt", (2, 1)), ("Easy", (0, 0)), ("Hard", (1, 0))]
triggers = []
for name, key in kinds:
    c = blocks[key]
    at = (c[0], 0, c[1] + 50 - EDGE - 6) if key != PARK else (c[0] - 25, 0, c[1])
    triggers.append({"name": "LevelTrigger_" + name, "kind": name, "position": r1(at), "size": [8, 3, 8]})

save_points = [{"tag": "", "name": "SavePoint_1", "position": r1((cp[0] + 26, 0, cp[1] - 26)), "size": [6, 3, 8]},
               {"tag": "", "name": "SavePoint_2", "position": r1((blocks[(2, 0)][0], 0, blocks[(2, 0)][1] + 50 - EDGE - 6)), "size": [6, 3, 8]}]
respawn = [{"tag": "Zone", "name": "Zone1", "position": r1((cp[0] + 8, 0, cp[1] - 2)), "size": [6, 3, 6]},
           {"tag": "Zone", "name": "Zone2", "position": r1((blocks[PARK][0] + 12, 0, blocks[PARK][1] + 12)), "size": [6, 3, 6]}]
phone = {"tag": "", "name": "PhoneZone", "position": r1((cp[0] + 4, 0, cp[1] + 20)), "size": [4, 3, 4]}

# ---------------------------------------------------------------- traffic loops (right-hand lanes)
def block_loop(bx, bz, clockwise=True):
    x0, x1, z0, z1 = XS[bx], XS[bx + 1], ZS[bz], ZS[bz + 1]
    # Clockwise seen from above keeps the block on the right: the inner lane.
    pts = [(x0 + LANE, z0 + LANE + 6), (x0 + LANE, z1 - LANE - 6), (x0 + LANE + 6, z1 - LANE),
           (x1 - LANE - 6, z1 - LANE), (x1 - LANE, z1 - LANE - 6), (x1 - LANE, z0 + LANE + 6),
           (x1 - LANE - 6, z0 + LANE), (x0 + LANE + 6, z0 + LANE)]
    return [r1((p[0], 0, p[1])) for p in pts]

def outer_loop():
    x0, x1, z0, z1 = XS[0], XS[-1], ZS[0], ZS[-1]
    o = LANE
    pts = [(x0 - o, z0 + 6), (x0 - o, z1 - 6), (x0 + 6, z1 + o), (x1 - 6, z1 + o), (x1 + o, z1 - 6), (x1 + o, z0 + 6), (x1 - 6, z0 - o), (x0 + 6, z0 - o)]
    # Anticlockwise, so the outer lane keeps to the right.
    return [r1((p[0], 0, p[1])) for p in reversed(pts)]

car_colors = ["red", "white", "blue", "yellow", "silver", "green", "orange", "black"]
traffic = []
for (bx, bz) in [(0, 0), (1, 0), (2, 0), (1, 1), (2, 1)]:
    traffic.append({"points": block_loop(bx, bz), "speed": 9, "cars": 2})
traffic.append({"points": outer_loop(), "speed": 11, "cars": 3})
for t in traffic:
    t["styles"] = [rnd.choice(["sedan", "hatch", "van"]) for _ in range(t["cars"])]
    t["colors"] = [rnd.choice(car_colors) for _ in range(t["cars"])]

# ---------------------------------------------------------------- walk graph
nodes, index, edges = [], {}, []
def node(p, kind):
    key = (round(p[0], 2), round(p[2], 2))
    if key not in index:
        index[key] = len(nodes); nodes.append({"position": r1(p), "kind": kind})
    return index[key]
def chain(a, b, kind="Pavement", parts=4):
    pa, pb = nodes[a]["position"], nodes[b]["position"]
    prev = a
    for k in range(1, parts):
        t = k / parts
        n = node((pa[0] + (pb[0] - pa[0]) * t, 0, pa[2] + (pb[2] - pa[2]) * t), kind)
        edges.append([prev, n]); prev = n
    edges.append([prev, b])

for x in XS:
    for z in ZS:
        for sx in (-1, 1):
            for sz in (-1, 1):
                node((x + sx * CORNER, 0, z + sz * CORNER), "Pavement")
for x in XS:
    for z in ZS:
        for sx in (-1, 1):
            for sz in (-1, 1):
                a = index[(x + sx * CORNER, z + sz * CORNER)]
                # Round the junction corner block to the next corner along each street.
                if has_road(x, z, sx, 0):
                    b = index[(x + sx * 100 - sx * CORNER, z + sz * CORNER)]
                    if a < b: chain(a, b)
                if has_road(x, z, 0, sz):
                    b = index[(x + sx * CORNER, z + sz * 100 - sz * CORNER)]
                    if a < b: chain(a, b)
        # Crossings over each road end, with the crossing node in the middle of the zebra.
        for dx, dz in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            if not has_road(x, z, dx, dz):
                # No road that way: the pavement runs round the closed side.
                if dx:
                    a, b = index[(x + dx * CORNER, z - CORNER)], index[(x + dx * CORNER, z + CORNER)]
                else:
                    a, b = index[(x - CORNER, z + dz * CORNER)], index[(x + CORNER, z + dz * CORNER)]
                edges.append([a, b]); continue
            c = node((x + dx * CORNER, 0, z + dz * CORNER), "Crossing")
            if dx:
                a, b = index[(x + dx * CORNER, z - CORNER)], index[(x + dx * CORNER, z + CORNER)]
            else:
                a, b = index[(x - CORNER, z + dz * CORNER)], index[(x + CORNER, z + dz * CORNER)]
            edges.append([a, c]); edges.append([c, b])
# Road nodes at the junction centres, joined along the streets (for anything that drives).
for x in XS:
    for z in ZS:
        n = node((x, 0, z), "Road")
        if x + 100 in XS: edges.append([n, node((x + 100, 0, z), "Road")])
        if z + 100 in ZS: edges.append([n, node((x, 0, z + 100), "Road")])
edges = sorted({tuple(sorted(e)) for e in edges})

# Wandering bots in the park, and the guide path from the car park to the Driving trigger.
pk = blocks[PARK]
bots = [r1((pk[0] + dx, 0, pk[1] + dz)) for dx, dz in ((-6, -6), (6, -6), (6, 6), (-6, 6), (0, -9))]
guide = [r1((x, 0, cp[1])) for x in (cp[0] + 2, cp[0] + 20, cp[0] + 40, XS[1] - LANE, XS[1] + LANE, XS[1] + 12, blocks[PARK][0] - 25)]

town = {
    "name": "Kerbside Town",
    "area": {"min": [XS[0] - 40, -5, ZS[0] - 40], "max": [XS[-1] + 40, 40, ZS[-1] + 40]},
    "spawn": spawn,
    "vehicles": vehicles,
    "triggers": triggers,
    "savePoints": save_points,
    "respawnZones": respawn,
    "phoneZone": phone,
    "traffic": traffic,
    "pedestrians": 24,
    "bots": bots,
    "guide": guide,
    "pieces": [{k: v for k, v in p.items() if v is not None} for p in pieces],
    "obstacles": obstacles,
    "walkGraph": {"nodes": nodes, "edges": [list(e) for e in edges]},
}
out = os.path.join(os.path.dirname(__file__), "..", "src", "Kerbside.Game", "Content", "Town", "town.json")
with open(out, "w") as fh:
    json.dump(town, fh, separators=(",", ":"))
    fh.write("\n")
print(len(pieces), "pieces,", len(nodes), "nodes,", len(edges), "edges")
