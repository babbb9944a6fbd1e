#!/usr/bin/env python3
"""Writes content/scenes/Street.scene.json: the living street around a category B crossing.

The road loop, the walkers' rings and the decorator's ring are cubic Bezier paths of nearly
equal-length curves (a road user's pace is path parameter per second, so equal curves give an
even pace); the vehicles start on the loop where their first frame puts them. Change the layout
here and run `python3 tools/StreetLayout/street_layout.py` from the repository's root.

With STREET_STRESS=N it writes content/scenes/StreetStress.scene.json instead: the same street
with N times its cars, walkers, trees, bushes and birds, kept for benchmarks
(`python3 tools/StreetLayout/street_layout.py` with STREET_STRESS=3).
"""
import json
import math
import os
import random

random.seed(7)
# How many times over the street holds what moves and grows; 1 is the street itself.
STRESS = int(os.environ.get("STREET_STRESS", "1"))

LANE = 1.75         # lane centre from the road's middle (3.5 m lanes: a bus turning off keeps clear of the other lane)
NECK = 100.0        # the two-lane road runs from x = -NECK to +NECK across the track at x = 0
SMALL = 25.0        # radius of the turns into and out of each loop at the road's ends
BIG = 30.0          # radius of each end loop
CURVE = 6.0         # length of one curve of the road loop
ALPHA = math.acos((LANE + SMALL) / (SMALL + BIG))


def r(v, n=3):
    return round(v + 0.0, n)


def vec(*xs):
    return [r(x) for x in xs]


# ---- paths as pieces (lines and arcs in the ground plane), then cubic curves --------------------

class Pen:
    """Walks the ground plane (x, z) with a heading; heading 0 is +Z, 90 is +X (a right turn is positive)."""

    def __init__(self, x, z, heading):
        self.x, self.z, self.h = x, z, heading
        self.pieces = []

    def line(self, length):
        self.pieces.append(("line", self.x, self.z, self.h, length))
        self.x += length * math.sin(math.radians(self.h))
        self.z += length * math.cos(math.radians(self.h))

    def arc(self, radius, degrees):
        """Turns by degrees (positive to the right) on a circle of the radius."""
        self.pieces.append(("arc", self.x, self.z, self.h, radius, degrees))
        side = 1 if degrees > 0 else -1
        h = math.radians(self.h)
        cx = self.x + side * radius * math.cos(h)
        cz = self.z - side * radius * math.sin(h)
        self.h += degrees
        h2 = math.radians(self.h)
        self.x = cx - side * radius * math.cos(h2)
        self.z = cz + side * radius * math.sin(h2)


def piece_length(p):
    return p[4] if p[0] == "line" else abs(math.radians(p[5])) * p[4]


def piece_curves(p, count):
    """Cubic Bezier curves (4 points each) for one piece split into count equal parts."""
    curves = []
    if p[0] == "line":
        _, x, z, h, length = p
        dx, dz = math.sin(math.radians(h)), math.cos(math.radians(h))
        for i in range(count):
            a, b = length * i / count, length * (i + 1) / count
            pts = [a + (b - a) * k / 3 for k in range(4)]
            curves.append([(x + dx * s, z + dz * s) for s in pts])
    else:
        _, x, z, h, radius, degrees = p
        side = 1 if degrees > 0 else -1
        hr = math.radians(h)
        cx, cz = x + side * radius * math.cos(hr), z - side * radius * math.sin(hr)
        step = degrees / count
        k = 4 / 3 * math.tan(math.radians(abs(step)) / 4) * radius
        for i in range(count):
            h0, h1 = math.radians(h + step * i), math.radians(h + step * (i + 1))
            p0 = (cx - side * radius * math.cos(h0), cz + side * radius * math.sin(h0))
            p3 = (cx - side * radius * math.cos(h1), cz + side * radius * math.sin(h1))
            p1 = (p0[0] + k * math.sin(h0), p0[1] + k * math.cos(h0))
            p2 = (p3[0] - k * math.sin(h1), p3[1] - k * math.cos(h1))
            curves.append([p0, p1, p2, p3])
    return curves


def spline_points(pieces, curve_length, y=0.0):
    curves = []
    for p in pieces:
        curves += piece_curves(p, max(1, round(piece_length(p) / curve_length)))
    points = [curves[0][0]]
    for c in curves:
        points += c[1:]
    return [[r(px), r(y), r(pz)] for px, pz in points], curves


def bezier(c, u):
    a = 1 - u
    return tuple(a ** 3 * c[0][i] + 3 * a * a * u * c[1][i] + 3 * a * u * u * c[2][i] + u ** 3 * c[3][i] for i in range(2))


def bezier_d(c, u):
    a = 1 - u
    return tuple(3 * a * a * (c[1][i] - c[0][i]) + 6 * a * u * (c[2][i] - c[1][i]) + 3 * u * u * (c[3][i] - c[2][i]) for i in range(2))


def at(curves, t):
    s = min(max(t, 0.0), 1.0) * len(curves)
    i = min(int(s), len(curves) - 1)
    u = s - i
    return bezier(curves[i], u), bezier_d(curves[i], u)


def yaw_of(d):
    return math.degrees(math.atan2(d[0], d[1]))


def spline(name, points, loop, position=None, rotation=None, scale=None):
    o = {"name": name, "components": [{"type": "BezierSpline", "points": points, "modes": ["Free"] * ((len(points) - 1) // 3 + 1), "loop": loop}]}
    t = {}
    if position: t["position"] = position
    if rotation: t["rotation"] = rotation
    if scale: t["scale"] = scale
    if t: o["transform"] = t
    return o


def circle_pieces(cx, cz, radius, clockwise=True):
    # Starts north of the centre heading east (clockwise seen from above) or west.
    pen = Pen(cx, cz + radius, 90 if clockwise else -90)
    pen.arc(radius, 360 if clockwise else -360)
    return pen.pieces


# ---- the road loop: east along the south lane, round the east loop, west along the north lane ----

road = Pen(-NECK, -LANE, 90)
road.line(2 * NECK)
road.arc(SMALL, math.degrees(ALPHA))
road.arc(BIG, -(180 + 2 * math.degrees(ALPHA)))
road.arc(SMALL, math.degrees(ALPHA))
road.line(2 * NECK)
road.arc(SMALL, math.degrees(ALPHA))
road.arc(BIG, -(180 + 2 * math.degrees(ALPHA)))
road.arc(SMALL, math.degrees(ALPHA))
assert abs(road.x + NECK) < 1e-6 and abs(road.z + LANE) < 1e-6, (road.x, road.z)
ROAD_POINTS, ROAD_CURVES = spline_points(road.pieces, CURVE)
ROAD_POINTS[-1] = ROAD_POINTS[0]
ROAD_LENGTH = sum(piece_length(p) for p in road.pieces)
LOOP_CENTRE = NECK + (SMALL + BIG) * math.sin(ALPHA)   # x of each end loop's centre (z = 0)

objects = []


def add(o):
    objects.append(o)
    return o


def prefab(path, name=None, position=None, rotation=None, overrides=None, **extra):
    o = {"prefab": path}
    if name: o["name"] = name
    t = {}
    if position is not None: t["position"] = vec(*position)
    if rotation is not None: t["rotation"] = vec(*rotation) if isinstance(rotation, (list, tuple)) else vec(0, rotation, 0)
    if t: o["transform"] = t
    if overrides: o["overrides"] = overrides
    o.update(extra)
    return o


def box(name, size, position, material, yaw=0.0, static=True):
    return {"name": name, "transform": {"position": vec(*position), "rotation": vec(0, yaw, 0)},
            "components": [{"type": "MeshRenderer", "Shape": "Box", "Size": vec(*size), "SharedMaterials": [f"materials/{material}.material.json"], "Static": static}]}


# ---- the view ------------------------------------------------------------------------------------

CAMERA = (-24.0, -14.0)
CAMERA_YAW = 64.0
if os.environ.get("STREET_VIEW"):  # "x,z,yaw": another viewpoint, for looking the place over
    *CAMERA, CAMERA_YAW = (float(v) for v in os.environ["STREET_VIEW"].split(","))

add(prefab("prefabs/world-lighting.prefab.json"))
add(prefab("prefabs/camera-rig.prefab.json", position=(CAMERA[0], 0, CAMERA[1]), rotation=CAMERA_YAW))
add({"name": "Outfits", "components": [{"type": "MaterialChooser", "outfitColors": [f"materials/{m}.material.json" for m in
    ["shirt-blue", "shirt-green", "shirt-red", "shirt-white", "shirt-yellow", "vest-orange", "car-navy", "wall-pink"]]}]})
add({"name": "Ambience", "components": [{"type": "AudioSource", "Clip": "audio/ambience/countryside.ogg", "Loop": True, "OutputGroup": "audio/main.mixer.json#Ambient"}]})

# ---- the ground: grass, fields, the track with its overhead line, the roads ----------------------

ground = add({"name": "Ground", "children": []})
g = ground["children"]
g.append(box("Grass", (900, 0.02, 900), (0, -0.01, 0), "grass"))
for i, (x, z, sx, sz) in enumerate([(-45, -40, 60, 50), (50, -45, 70, 60), (-40, 40, 50, 40), (60, 60, 40, 60), (-150, -60, 80, 100), (170, 40, 90, 120)]):
    g.append(box(f"Field{i}", (sx, 0.02, sz), (x, 0.005, z), "field" if i % 2 == 0 else "grass-dark"))
# Rows of equal pieces are one entry each, repeated by the scene format (Track0..Track15).
def row(count, step):
    return {"count": count, "step": vec(*step)}


g.append({"name": "Track", "repeat": row(16, (0, 0, 40)), "transform": {"position": vec(0, 0, -300)},
          "components": [{"type": "MeshRenderer", "Mesh": "meshes/track.mesh.json", "Static": True}]})
g.append(prefab("prefabs/crossing/overhead-line.prefab.json", "Overhead", position=(0, 0, -300), repeat=row(12, (0, 0, 50))))
# The two-lane road: its mesh runs along X; the track's ballast hides it under the deck.
g.append({"name": "Road", "repeat": row(5, (40, 0, 0)), "transform": {"position": vec(-80, 0, 0), "scale": vec(1, 1, 2 * LANE / 3)},
          "components": [{"type": "MeshRenderer", "Mesh": "meshes/road.mesh.json", "Static": True}]})
g.append(box("Deck", (3.4, 0.2, 4 * LANE), (0, 0.3, 0), "road"))
# The end loops: one-way lanes laid as short boxes along the cars' path.
loop_boxes = 0
for c in ROAD_CURVES:
    (x0, z0), (x1, z1) = c[0], c[3]
    if abs(x0) <= NECK + 0.01 and abs(x1) <= NECK + 0.01:
        continue
    length = math.hypot(x1 - x0, z1 - z0)
    g.append(box(f"Lane{loop_boxes}", (4.2, 0.1, length + 0.5), ((x0 + x1) / 2, 0.05, (z0 + z1) / 2), "road", yaw=math.degrees(math.atan2(x1 - x0, z1 - z0))))
    loop_boxes += 1
# A gravel farm track over the staffed crossing to the south.
g.append(box("FarmTrack", (80, 0.08, 4), (0, 0.04, -60), "gravel"))
g.append(box("FarmDeck", (3.4, 0.2, 4), (0, 0.3, -60), "gravel"))

# ---- paths ---------------------------------------------------------------------------------------

paths = add({"name": "Paths", "children": []})
p = paths["children"]
p.append(spline("Road", ROAD_POINTS, True))
p.append(spline("Rails", [vec(0, 0.5, -300 + 600 * k / 18) for k in range(19)], False))

# ---- the automatic crossing (category B): half barriers, lights, stop lines ----------------------

crossing = add({"name": "Crossing", "children": []})
c = crossing["children"]
c.append({"name": "CrossingZone", "layer": 2, "transform": {"position": vec(0, 1.25, 0)},
          "components": [{"type": "BoxCollider", "Size": vec(9, 2.5, 6.4), "IsTrigger": True}]})
# Eastbound traffic (south lane) meets its barrier and lights on its right, before the track.
c.append(prefab("prefabs/crossing/half-barrier.prefab.json", "BarrierEast", position=(-5.5, 0, -3.4), rotation=90))
c.append(prefab("prefabs/crossing/half-barrier.prefab.json", "BarrierWest", position=(5.5, 0, 3.4), rotation=-90))
c.append(prefab("prefabs/crossing/crossing-lights.prefab.json", "LightsEast", position=(-7.2, 0, -4.1), rotation=90))
c.append(prefab("prefabs/crossing/crossing-lights.prefab.json", "LightsWest", position=(7.2, 0, 4.1), rotation=-90))
# Drivers who see the red lights stop here: "Barrier" to the cars' zones, there only while warned.
for name, x, z in [("StopLineEast", -6.6, -LANE), ("StopLineWest", 6.6, LANE)]:
    c.append({"name": name, "tag": "Barrier", "layer": 2, "active": False, "transform": {"position": vec(x, 0.75, z)},
              "components": [{"type": "BoxCollider", "Size": vec(0.3, 1.5, 3.0)}]})
# The player selects the signal by gazing at it: it switches both signals on or off, bell and all.
c.append({"name": "Signal", "transform": {"position": vec(-7.2, 0, -4.1), "rotation": vec(0, 90, 0)},
          "components": [
              {"type": "BoxCollider", "Center": vec(0, 1.6, -0.1), "Size": vec(1.2, 2.6, 0.6)},
              {"type": "VRInteractiveItem"},
              {"type": "InteractableObject", "CustomActionOnActivation": True},
              {"type": "SceneEventActivator", "onActivate": [
                  {"target": "Crossing/LightsEast#RailwayLightController", "method": "OnActivation"},
                  {"target": "Crossing/LightsWest#RailwayLightController", "method": "OnActivation"}]}]})

# Signs before the crossing on each approach: A-9 with the three-stripe post, then two and one.
signs = add({"name": "Signs", "children": []})
for name, side, sign in [("East", -1, 1), ("West", 1, -1)]:
    yaw = 90 if sign > 0 else -90
    z = side * 4.6
    for d, post in [(60, "g1a"), (40, "g1b"), (20, "g1c")]:
        x = -sign * d
        signs["children"].append(prefab(f"prefabs/signs/{post}.prefab.json", f"{post.upper()}{name}", position=(x, 0, z), rotation=yaw))
    signs["children"].append(prefab("prefabs/signs/a9.prefab.json", f"A9{name}", position=(-sign * 60.0, 0, z), rotation=yaw))

# ---- the staffed crossing on the farm track: full barriers, the booth, the lineman ---------------

staffed = add({"name": "StaffedCrossing", "children": []})
s = staffed["children"]
s.append(prefab("prefabs/crossing/full-barrier.prefab.json", "FullBarrierWest", position=(-5.0, 0, -62.4), rotation=90))
s.append(prefab("prefabs/crossing/full-barrier.prefab.json", "FullBarrierEast", position=(5.0, 0, -57.6), rotation=-90))
s.append(prefab("prefabs/crossing/lineman-booth.prefab.json", "Booth", position=(9.5, 0, -66), rotation=180))
s.append(prefab("prefabs/crossing/flashing-lamps.prefab.json", "WarningLamps", position=(7.5, 0, -63.2), rotation=-90))
s.append(prefab("prefabs/people/lineman.prefab.json", "Lineman", position=(7.0, 0, -62.0), rotation=90))

# ---- the train -----------------------------------------------------------------------------------

# 600 m in 20 s: 30 m/s, so it runs to the faster loop; its sound starts and stops with its motion.
add(prefab("prefabs/vehicles/train.prefab.json", "Train", position=(0, 0.5, -300),
           overrides={"#SplineWalker": {"spline": "Paths/Rails", "duration": 20},
                      "Running#AudioSource": {"Clip": "audio/effects/train-running-fast.ogg"},
                      # The street has its overhead line.
                      "PantographFolded": {"active": False}, "PantographRaised": {"active": True}}))

# ---- the crossing's keeper: a train every 75 s -------------------------------------------------

add({"name": "CrossingKeeper", "components": [{
    "type": "CrossingCycle", "firstClosingAt": 12, "period": 75, "warningTime": 5, "closedTime": 14,
    "lights": ["Crossing/LightsEast", "Crossing/LightsWest"],
    "barriers": ["Crossing/BarrierEast/Hinge/Arm", "Crossing/BarrierWest/Hinge/Arm",
                 "StaffedCrossing/FullBarrierWest/Hinge/Arm", "StaffedCrossing/FullBarrierEast/Hinge/Arm"],
    "stopLines": ["Crossing/StopLineEast", "Crossing/StopLineWest"],
    "onWarning": [
        {"target": "StaffedCrossing/Lineman#LinemanController", "method": "PlayStopCarAnimation"},
        {"target": "StaffedCrossing/WarningLamps#FlashingLightController", "method": "SetLightsFlashing", "argument": True}],
    "onClosed": [
        {"target": "Train#SplineWalker", "method": "ResetWalker"},
        {"target": "Train#SplineWalker", "method": "SetRunning", "argument": True}],
    "onOpened": [
        {"target": "StaffedCrossing/Lineman#LinemanController", "method": "PlayLeaveStreatAnimation"},
        {"target": "StaffedCrossing/WarningLamps#FlashingLightController", "method": "SetLightsFlashing", "argument": False}],
}]})

# ---- traffic -------------------------------------------------------------------------------------

PAINTS = ["car-red", "car-blue", "car-green", "car-navy", "car-orange", "car-silver", "car-white", "car-yellow"]
KINDS = (["car-hatchback"] * 9 + ["car-sedan"] * 8 + ["car-estate"] * 6 + ["van"] * 4 + ["bus"] * 2 + ["tractor"] * 1)
# Only short cars are added: a bus or a tractor more would start on top of the car in front.
KINDS += (["car-hatchback"] * 9 + ["car-sedan"] * 8) * (STRESS - 1)
LENGTHS = {"car-hatchback": 3.9, "car-sedan": 4.5, "car-estate": 4.7, "van": 5.4, "bus": 11.0, "tractor": 8.5}
SPEEDS = {"car-hatchback": (9.5, 11), "car-sedan": (10, 11.5), "car-estate": (9.5, 11), "van": (9, 10), "bus": (8.5, 9), "tractor": (8, 8)}
random.shuffle(KINDS)
traffic = add({"name": "Traffic", "children": []})
spacing = ROAD_LENGTH / len(KINDS)
for i, kind in enumerate(KINDS):
    t = (i * spacing + random.uniform(-0.2, 0.2) * spacing) / ROAD_LENGTH % 1.0
    (x, z), d = at(ROAD_CURVES, t)
    speed = random.uniform(*SPEEDS[kind])
    overrides = {"#NpcController": {"roadToFollowe": "Paths/Road", "progress": r(t, 5), "maxSpeed": r(speed / ROAD_LENGTH, 6)}}
    if kind.startswith("car") or kind == "van":
        overrides["Body#MeshRenderer"] = {"SharedMaterials": [f"materials/{PAINTS[i % len(PAINTS)]}.material.json"]}
    if kind == "tractor":
        overrides["Trailer"] = {"active": True}
    traffic["children"].append(prefab(f"prefabs/vehicles/{kind}.prefab.json", f"{kind.title().replace('-', '')}{i}",
                                      position=(x, 0, z), rotation=yaw_of(d), overrides=overrides))

# ---- people --------------------------------------------------------------------------------------

people = add({"name": "People", "children": []})
pp = people["children"]
# The pedestrian who crosses on request (gaze at them): along the footpath to the south, through
# the zig-zag fences on both sides of the track, past the marker on the far side, and home.
WALK = [(-14, -21), (-5.3, -21), (-4.4, -19), (4.0, -21), (4.4, -21), (5.3, -19), (12, -19), (17, -24), (17, -31)]
walk = Pen(*WALK[0], 90)
for (x0, z0), (x1, z1) in zip(WALK, WALK[1:]):
    walk.h = math.degrees(math.atan2(x1 - x0, z1 - z0))
    walk.line(math.hypot(x1 - x0, z1 - z0))
walk_points, _ = spline_points(walk.pieces, 3.0)
p.append(spline("CrossingWalk", walk_points, False))
g.append(box("Footpath", (60, 0.06, 2.2), (-14, 0.03, -20), "gravel"))
g.append(box("FootpathEast", (10, 0.06, 2.2), (10, 0.03, -20), "gravel"))
g.append(box("FootpathHome", (2, 0.06, 12), (17, 0.03, -25), "gravel"))
pp.append(prefab("prefabs/crossing/footpath-labyrinth.prefab.json", "LabyrinthWest", position=(-5.5, 0, -20), rotation=90))
pp.append(prefab("prefabs/crossing/footpath-labyrinth.prefab.json", "LabyrinthEast", position=(5.5, 0, -20), rotation=-90))
pp.append(prefab("prefabs/people/pedestrian.prefab.json", "Pedestrian", position=(WALK[0][0], 0, WALK[0][1]), rotation=90,
                 overrides={"#BoxCollider": {"Size": vec(0.6, 1.76, 0.6)}},
                 components=[
                     {"type": "SplineWalker", "spline": "Paths/CrossingWalk", "mode": "Once", "duration": 32, "lookForward": True},
                     {"type": "VRInteractiveItem"},
                     {"type": "InteractableObject", "CustomActionOnActivation": True},
                     {"type": "SceneEventActivator", "onActivate": [
                         {"target": "People/Pedestrian#PedestrianController", "method": "StartMoving"},
                         {"target": "People/Pedestrian#SplineWalker", "method": "SetRunning", "argument": True}]}]))
pp.append(prefab("prefabs/crossing/passing-collider.prefab.json", "PassingCollider", position=(8, 0, -19), rotation=90))
pp.append(prefab("prefabs/scenery/house-cottage.prefab.json", "WalkHome", position=(17, 0, -31.5), rotation=180,
                 overrides={"#BoxCollider": {"enabled": False}}))

# Walkers on the pavements round both end loops, three to a ring, each ring turned so they start apart.
walkers = 0
for side in (-1, 1):
    for ring, (radius, clockwise) in enumerate([(25.0, True), (24.0, False)]):
        pts, _ = spline_points(circle_pieces(0, 0, radius, clockwise), 2 * math.pi * radius / 8)
        pts[-1] = pts[0]
        for k in range(3 * STRESS):
            name = f"WalkRing{walkers}"
            p.append(spline(name, pts, True, position=vec(side * LOOP_CENTRE, 0, 0), rotation=vec(0, 120 / STRESS * k + 40 * ring + random.uniform(-15, 15), 0)))
            pp.append(prefab("prefabs/people/pedestrian.prefab.json", f"Walker{walkers}", position=(side * LOOP_CENTRE, 0, radius),
                             # Walkers on the pavement touch nothing: no box, so no contacts to report.
                             overrides={"#Animator": {"Controller": "animations/pedestrian-walking.controller.json"}, "#BoxCollider": {"enabled": False}},
                             components=[{"type": "SplineWalker", "spline": f"Paths/{name}", "mode": "Loop", "lookForward": True, "turnRunning": True,
                                          "duration": r(2 * math.pi * radius / random.uniform(1.1, 1.4), 1)}]))
            walkers += 1
pp.append(prefab("prefabs/people/cyclist.prefab.json", "Cyclist", position=(-40, 0, 6.0), rotation=100))

# ---- scenery -------------------------------------------------------------------------------------

scenery = add({"name": "Scenery", "children": []})
sc = scenery["children"]
add_houses = [
    ("house-two-storey", (-30, 14), 180), ("house-cottage", (-45, 13), 180), ("barn", (-62, 16), 180),
    ("house-cottage", (-30, -27), 0), ("house-two-storey", (-40, -17), 0), ("house-cottage", (22, -15), 0),
    ("house-two-storey", (40, -16), 0), ("town-block", (60, -18), 0), ("house-two-storey", (45, 15), 180),
    ("house-cottage", (62, 14), 180), ("barn", (-80, -16), 0), ("house-cottage", (80, 15), 180),
]
for i, (kind, (x, z), yaw) in enumerate(add_houses):
    sc.append(prefab(f"prefabs/scenery/{kind}.prefab.json", f"House{i}", position=(x, 0, z), rotation=yaw, overrides={"#BoxCollider": {"enabled": False}}))
trees = ["tree-round", "tree-birch", "tree-pine", "tree-poplar"]
for i in range(40 * STRESS):
    side = random.choice((-1, 1))
    x = random.uniform(-95, 95)
    z = side * random.uniform(9, 30 + 30 * (STRESS - 1))
    if side < 0 and 10 < x < 24 and z < -20:
        continue
    if abs(x) < 14 and abs(z) < 12 or abs(z + 20) < 4 and x < 22 or min(abs(x - hx) + abs(z - hz) for _, (hx, hz), _ in add_houses) < 9:
        continue
    sc.append(prefab(f"prefabs/scenery/{random.choice(trees)}.prefab.json", f"Tree{i}", position=(x, 0, z), rotation=random.uniform(0, 360)))
for i in range(14):
    z = random.uniform(-250, 250)
    if abs(z) < 30 or abs(z + 60) < 20:
        continue
    sc.append(prefab("prefabs/scenery/tree-poplar.prefab.json", f"Poplar{i}", position=(random.choice((-9, 9)) + random.uniform(-2, 2), 0, z)))
for i in range(10 * STRESS):
    sc.append(prefab("prefabs/scenery/bush.prefab.json", f"Bush{i}", position=(random.uniform(-90, 90), 0, random.choice((-1, 1)) * random.uniform(7, 12))))
sc.append(prefab("prefabs/scenery/fence-picket.prefab.json", "Fence", position=(-46, 0, 8.5), repeat=row(8, (2, 0, 0))))
sc.append(prefab("prefabs/scenery/hedge.prefab.json", "Hedge", position=(24, 0, -9), repeat=row(6, (4, 0, 0))))
for i, x in enumerate((-70, -35, 15, 35, 70)):
    sc.append(prefab("prefabs/crossing/street-lamp.prefab.json", f"StreetLamp{i}", position=(x, 0, -3.9), rotation=-90))
sc.append(prefab("prefabs/windmill.prefab.json", "Windmill", position=(-70, 0, 48), rotation=-20))

# Houses, fences, trees and bushes round the west loop, strewn along a ring by the decorator.
templates = {"name": "Templates", "transform": {"position": vec(0, -60, 0)}, "children": []}
slots = [("HouseSlot", "prefabs/scenery/house-cottage.prefab.json", -90), ("TreeSlot", "prefabs/scenery/tree-round.prefab.json", 0),
         ("FenceSlot", "prefabs/scenery/fence-picket.prefab.json", 90), ("BushSlot", "prefabs/scenery/bush.prefab.json", 0),
         ("TallHouseSlot", "prefabs/scenery/house-two-storey.prefab.json", -90), ("BirchSlot", "prefabs/scenery/tree-birch.prefab.json", 0)]
for name, path, yaw in slots:
    overrides = {"#MeshRenderer": {"Static": False}}
    if "House" in name:
        overrides["#BoxCollider"] = {"enabled": False}
    templates["children"].append({"name": name, "children": [prefab(path, "Piece", rotation=yaw, overrides=overrides)]})
sc.append(templates)
ring_pts, _ = spline_points(circle_pieces(0, 0, 44, True), 2 * math.pi * 44 / 8)
ring_pts[-1] = ring_pts[0]
p.append(spline("VillageRing", ring_pts, True, position=vec(-LOOP_CENTRE, 0, 0)))
# Strewn once as the scene wakes: switched off, it does not rebuild them every second (a rebuild
# only shows edits to the ring while authoring, and costs a hitch each time).
sc.append({"name": "Village", "components": [{"type": "SplineDecorator", "enabled": False, "spline": "Paths/VillageRing", "frequency": 3, "lookForward": True, "decorSize": 1,
                                             "items": [f"Scenery/Templates/{n}" for n, _, _ in slots]}]})

# ---- sky: clouds and birds circling the viewer ---------------------------------------------------

sky = add({"name": "Sky", "children": []})
for i in range(8):
    a = math.radians(45 * i + random.uniform(-15, 15))
    d = random.uniform(140, 230)
    sky["children"].append(prefab("prefabs/scenery/cloud.prefab.json", f"Cloud{i}", position=(CAMERA[0] + d * math.sin(a), random.uniform(55, 80), CAMERA[1] + d * math.cos(a)),
                                  rotation=random.uniform(0, 360)))
for i in range(3 * STRESS):
    a = math.radians(120 / STRESS * i + 30)
    d = random.uniform(30, 55)
    sky["children"].append(prefab("prefabs/scenery/birds.prefab.json", f"Birds{i}", position=(CAMERA[0] + d * math.sin(a), random.uniform(14, 24), CAMERA[1] + d * math.cos(a)),
                                  rotation=math.degrees(a) + 90))

HEADER = f"""// The street: a living village around a railway crossing, where everything of the worlds moves
// together (open it with --scene Street; no menu leads here, Back or Escape leads to the menu).
//   - A two-lane road crosses a single track at the origin (road along X, track along Z) and
//     turns round at both ends in a loop, {len(KINDS)} vehicles of six kinds in eight paints drive it
//     ({ROAD_LENGTH:.0f} m a lap): they keep their distance, slow behind a car, stop before the
//     stop line while the signal warns and before a closed barrier, and drive on.
//   - The crossing is category B: half barriers and light signals, the sign A-9 with the countdown
//     posts G-1a, G-1b, G-1c before it on each approach, no St Andrew's cross.
//   - CrossingKeeper closes it every 75 s (lights and bell, barriers down, a train on the
//     rails, barriers up, lights off); the staffed crossing on the farm track to the south closes
//     with it: full barriers, the warning lamps of the booth and the lineman's gestures.
//   - Gaze at the signal (4.5 degrees left of the first view) to switch both signals on or off
//     (while the crossing is closed they stay lit); gaze at the pedestrian by the footpath
//     crossing (61 degrees right) and they cross the track and walk home.
//   - {walkers} walkers in random outfits circle the end loops, the windmill turns, the houses,
//     fences and trees round the west loop are strewn along a ring, clouds and birds circle overhead.
// The viewer stands on the verge south-west of the crossing, looking at it along the road.
// Written by tools/StreetLayout/street_layout.py: change the layout there and run it again.
"""

def dump(o, depth):
    """One object a line; an object's children (and a group's) each on lines of their own."""
    pad = "  " * depth
    children = o.get("children")
    if not children:
        return pad + json.dumps(o, separators=(", ", ": "))
    head = json.dumps({k: v for k, v in o.items() if k != "children"}, separators=(", ", ": "))[:-1]
    inner = ",\n".join(dump(c, depth + 1) for c in children)
    return f"{pad}{head}, \"children\": [\n{inner}\n{pad}]}}"


# The way back to the menu: a Back button in the corner and Escape.
add(prefab("prefabs/back-to-menu.prefab.json"))

if STRESS > 1:
    HEADER = f"""// The street {STRESS} times over, for benchmarks: {len(KINDS)} vehicles, {walkers} walkers, {STRESS} times the
// trees, bushes and birds of the street (--bench StreetStress; see the README's performance part).
// Written by tools/StreetLayout/street_layout.py with STREET_STRESS={STRESS}: change it there.
"""
default_out = "content/scenes/Street.scene.json" if STRESS == 1 else "content/scenes/StreetStress.scene.json"
with open(os.environ.get("STREET_OUT", default_out), "w") as f:
    f.write(HEADER)
    f.write('{\n "objects": [\n')
    f.write(",\n".join(dump(o, 1) for o in objects))
    f.write("\n ]\n}\n")
print(f"road {ROAD_LENGTH:.1f} m, {(len(ROAD_POINTS) - 1) // 3} curves, {len(KINDS)} vehicles, {walkers} walkers, {loop_boxes} lane boxes")
