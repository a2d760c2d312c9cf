#!/usr/bin/env python3
"""Writes content/Levels/Level_16.json to Level_40.json from the recipes below.

The level files are the truth: this script only saves typing the islands, gates, sea volumes and AI
routes that follow from a recipe. Run it from the repository root (python3 tools/levels/make_levels.py),
then prove the levels with `plankway validate` and `plankway simulate --report` (docs/content-format.md).
Levels 1 to 15 are written by hand and left alone.
"""
import json
import math
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Levels")

PLANK_STEP = 0.7  # a plank every 0.1 s at 7 a second over water
MODIFIERS = [(2, "#FFB81A"), (3, "#FF7A1A"), (4, "#FF4D6D"), (5, "#B45CFF")]
DRESSES = ["#FF4FA3", "#FFD21F", "#38D96B", "#2EC7FF", "#A45CFF", "#FF3B3B", "#FF8A2E"]


def num(v):
    v = round(v, 2)
    return int(v) if v == int(v) else v


def vec(*values):
    return "[" + ", ".join(str(num(v)) for v in values) + "]"


def planks_for(water):
    return math.ceil(water / PLANK_STEP)


class Lines:
    def __init__(self):
        self.items = []

    def comment(self, text):
        self.items.append("    // " + text)

    def add(self, text):
        self.items.append("    " + text)

    def text(self):
        out = []
        for i, item in enumerate(self.items):
            last = all(it.lstrip().startswith("//") for it in self.items[i + 1:])
            if item.lstrip().startswith("//") or last:
                out.append(item)
            else:
                out.append(item + ",")
        return "\n".join(out)


def scenery(lines, start, end, seed):
    lines.comment("Scenery.")
    side = -1 if seed % 2 else 1
    z = start + 18
    turn = (seed * 17) % 90
    while z < end - 6:
        s = 1 + ((int(z) + seed) % 3) * 0.1
        lines.add('{ "template": "Course/Islet", "position": %s, "rotation": %s, "scale": %s }'
                  % (vec(side * (12 + (int(z) % 2)), 0, z), vec(0, turn, 0), vec(s, s, s)))
        side = -side
        turn = (turn + 30) % 90
        z += 30


# ---------------------------------------------------------------- race levels

def race(n, shade, note, islands, finish_len=26, ai_speed=7.0, ai_gate_spare=1):
    """islands: list of dicts, in course order, the last being the finish island.
    Each: len (along z), water (after it; 0 on the finish island), rows [(dz, [(x, value, red)])],
    hazards [(kind, dz, x, speed)] where kind is "ball" or "bar"."""
    lines = Lines()
    z = -8.0  # the start island's near end
    placed = []
    for i, isl in enumerate(islands):
        length = isl["len"] if i < len(islands) - 1 else finish_len
        # Gates and hazards on the start island are placed from 4 ahead of where the runners stand, so
        # that a player slow off the mark still has time to steer for the first gate.
        if i == 0:
            length += 4
        placed.append((z, length, isl, 4.0 if i == 0 else z))
        z += length + isl.get("water", 0)
    fin_z0, fin_len, _, _ = placed[-1]
    finish = fin_z0 + 16
    lines.add('{ "template": "Course/Water" }')
    lines.comment("The course: islands from the start to the finish, the sea around them.")
    for i, (z0, length, isl, _) in enumerate(placed):
        name = "Start" if i == 0 else ("FinishIsland" if i == len(placed) - 1 else "Island%d" % i)
        lines.add('{ "template": "Course/Island", "name": "%s", "position": %s, "scale": %s }'
                  % (name, vec(0, 0, z0 + length / 2), vec(1, 1, length / 20)))
    lines.comment("Plank gates: the player's choices in the middle, the AI runners' own gates in the side lanes.")
    gate_no = 1
    for _, length, isl, z0 in placed[:-1]:
        for dz, gates in isl.get("rows", []):
            for x, value, red in gates:
                lines.add('{ "template": "Course/%s", "name": "Gate%d", "position": %s, "set": { "Gate": { "gateValue": %d, "valueSymbol": "+" } } }'
                          % ("GateSmall" if red else "Gate", gate_no, vec(x, 0, z0 + dz), value))
                gate_no += 1
    for _, length, isl, z0 in placed[:-1]:
        rows = isl.get("rows", [])
        first = rows[0][0] if rows else 4
        # No more than the player's own good gates give: a runner who cuts across into a side lane
        # gains nothing by it.
        good = sum(max((v for _, v, red in gates if not red), default=0) for _, gates in rows)
        value = min(planks_for(isl["water"]) + ai_gate_spare, good) if good else planks_for(isl["water"]) + ai_gate_spare
        for x in (-5, 5):
            lines.add('{ "template": "Course/Gate", "name": "Gate%d", "position": %s, "set": { "Gate": { "gateValue": %d, "valueSymbol": "+" } } }'
                      % (gate_no, vec(x, 0, z0 + max(first - 2, 2)), value))
            gate_no += 1
    hazards = [(z0, h) for _, _, isl, z0 in placed for h in isl.get("hazards", [])]
    if hazards:
        lines.comment("Hazards: each sweeps the middle lane only.")
    for z0, (kind, dz, x, speed) in hazards:
        if kind == "ball":
            lines.add('{ "template": "Course/WreckBall", "position": %s%s }'
                      % (vec(x, 0, z0 + dz), ', "rotation": [0, 180, 0]' if speed < 0 else ""))
        else:
            lines.add('{ "template": "Course/Spinner", "position": %s, "set": { "Rotor:Rotate": { "speed": %s } } }'
                      % (vec(x, 0, z0 + dz), num(speed)))
    lines.comment("The finish, and bonus signs over the water beyond it for a runner with planks left.")
    lines.add('{ "id": "finish", "template": "Course/FinishLine", "position": %s }' % vec(0, 0, finish))
    for k, (value, colour) in enumerate(MODIFIERS):
        for x in (-2.4, 2.4):
            lines.add('{ "template": "Course/Modifier", "position": %s, "set": { "Modifier": { "modifierValue": %d, "color": "%s" } } }'
                      % (vec(x, -0.45, finish + 13 + 5 * k), value, colour))
    scenery(lines, -8, finish, n)
    lines.add('{ "template": "Course/Pine", "position": [-5.8, 0, -5.5], "scale": [1.1, 1.2, 1.1] }')
    lines.add('{ "template": "Course/Pine", "position": [5.9, 0, -4.5], "scale": [0.9, 1.0, 0.9] }')
    lines.add('{ "template": "Course/Pine", "position": %s, "scale": [1.0, 1.1, 1.0] }' % vec(-6, 0, finish + 6))
    lines.add('{ "template": "Course/Pine", "position": %s, "scale": [1.2, 1.3, 1.2] }' % vec(6, 0, finish + 7.5))
    lines.comment("The runners: the player in the middle, the AI runners on their routes.")
    lines.add('{ "id": "player", "template": "Racers/PlayerRunner" }')
    end = finish + 7
    for k, x in enumerate((-5, 5), start=1):
        dress = DRESSES[(n + k) % len(DRESSES)]
        lines.add(('{ "id": "ai%d", "template": "Racers/AIRunner", "name": "AIRunner%d", "position": %s,\n'
                   '      "set": { "Runner:EnemyAI": { "dressColor": "%s", "moveSpeed": %s },\n'
                   '               "Path:EnemyPathCreator": { "listOfWayPoints": [ { "points": [ "@ai%d_0", "@ai%d_1", "@ai%d_2" ] } ] } } }')
                  % (k, k, vec(x, 0, 1.5), dress, num(ai_speed), k, k, k))
        lines.add(('{ "name": "Route%d", "children": [\n'
                   '        { "id": "ai%d_0", "name": "Point0", "position": %s },\n'
                   '        { "id": "ai%d_1", "name": "Point1", "position": %s },\n'
                   '        { "id": "ai%d_2", "name": "Point2", "position": %s } ] }')
                  % (k, k, vec(x, 0, 1.5), k, vec(x, 0, (1.5 + end) / 2), k, vec(x, 0, end)))
    crowns = ", ".join('"@%s/Runner/Crown"' % r for r in ("player", "ai1", "ai2"))
    head = "\n".join("// " + t for t in note)
    return ('%s\n{\n  "name": "Level_%d",\n  "components": [ { "type": "Level", "colorShadeIndex": %d, "finishLine": "@finish", "_targetWinObject": "@finish/Target",\n'
            '                    "crowns": [ %s ] } ],\n  "children": [\n%s\n  ]\n}\n') % (head, n, shade, crowns, lines.text())


# ---------------------------------------------------------------- joystick levels

ISLAND_HALF = 5.04   # a 0.72-wide island
SEA_IN = 0.3         # sea volumes start this far out from an edge


def joystick(n, shade, note, islands, walks, ponds=(), spins=(), swings=(), length=20):
    """islands: z centres of 20-long islands (the first is the start at 5, the last holds the goal).
    walks: (gap index, x, width scale) walkways over the gap after island `gap index`.
    ponds: (x, z, size); spins: (x, z, speed); swings: (x, z, flip)."""
    lines = Lines()
    lines.add('{ "template": "Course/Water" }')
    lines.comment("The course: islands joined by wooden walkways, the sea around them; the islands are narrow so")
    lines.comment("that the camera, which only follows the avatar along the course, sees from edge to edge.")
    half = length / 2
    for i, zc in enumerate(islands):
        name = "Start" if i == 0 else ("FinishIsland" if i == len(islands) - 1 else "Island%d" % i)
        lines.add('{ "template": "Course/Island", "name": "%s", "position": %s, "scale": [0.72, 1, 1] }' % (name, vec(0, 0, zc)))
    letters = "ABCD"
    counts = {}
    for gap, x, width in walks:
        a, b = islands[gap] + half, islands[gap + 1] - half
        k = counts.get(gap, 0)
        counts[gap] = k + 1
        lines.add('{ "template": "Levels/Parts/Boardwalk", "name": "Walk%d%s", "position": %s, "scale": %s }'
                  % (gap + 1, letters[k], vec(x, 0, (a + b) / 2), vec(width, 1, (b - a + 2) / 10)))
    if ponds:
        lines.comment("Ponds in the islands: walk round them.")
    for k, (x, z, size) in enumerate(ponds, start=1):
        lines.add('{ "template": "Levels/Parts/Pond", "name": "Pond%d", "position": %s, "scale": %s }' % (k, vec(x, 0, z), vec(size, 1, size)))
    if spins or swings:
        lines.comment("Hazards that knock the avatar into the water.")
    for k, (x, z, speed) in enumerate(spins, start=1):
        lines.add('{ "template": "Levels/Parts/SpinTrap", "name": "Spinner%d", "position": %s, "set": { "Rotor:Rotate": { "speed": %s } } }'
                  % (k, vec(x, 0, z), num(speed)))
    for k, (x, z, flip) in enumerate(swings, start=1):
        lines.add('{ "template": "Levels/Parts/SwingTrap", "name": "Swing%d", "position": %s%s }'
                  % (k, vec(x, 0, z), ', "rotation": [0, 180, 0]' if flip else ""))
    last = islands[-1]
    lines.comment("The finish: the arch and, a few steps past its line, the \"WinTrigger\" volume that ends the level")
    lines.comment("(far enough past the banner that the win turn's camera keeps its distance all round).")
    lines.add('{ "id": "finish", "template": "Course/FinishLine", "position": %s, "scale": [0.72, 1, 1] }' % vec(0, 0, last + 1))
    lines.add(('{ "id": "goal", "name": "Goal", "tag": "WinTrigger", "position": %s,\n'
               '      "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [10, 3, 0.6], "Center": [0, 1.5, 0] } ] }')
              % vec(0, 0, last + 5.6))
    lines.comment("The sea: \"LoseObject\" volumes all round the islands and between them, open only along the walkways.")
    near, far = islands[0] - half, last + half
    sea = []

    def box(name, x, z, sx, sz):
        sea.append('        { "name": "%s", "tag": "LoseObject", "position": %s, "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": %s, "Center": [0, 1, 0] } ] }'
                   % (name, vec(x, 0, z), vec(sx, 4, sz)))

    box("Behind", 0, near - SEA_IN - 17.35, 80, 34.7)
    box("Beyond", 0, far + SEA_IN + 19.85, 80, 39.7)
    side = 34.66
    mid = (near + far) / 2
    span = far - near + 2 * 45
    box("Left", -(ISLAND_HALF + SEA_IN + side / 2), mid, side, span)
    box("Right", ISLAND_HALF + SEA_IN + side / 2, mid, side, span)
    edge = ISLAND_HALF + SEA_IN
    for gap in range(len(islands) - 1):
        a, b = islands[gap] + half + SEA_IN, islands[gap + 1] - half - SEA_IN
        lanes = sorted((x - 1.2 * w - SEA_IN, x + 1.2 * w + SEA_IN) for g, x, w in walks if g == gap)
        left = -edge
        k = 0
        for lo, hi in lanes + [(edge, edge)]:
            if lo - left > 0.05:
                box("Gap%d%s" % (gap + 1, letters[k]), (left + lo) / 2, (a + b) / 2, lo - left, b - a)
                k += 1
            left = hi
    lines.add('{ "name": "Sea", "children": [\n' + ",\n".join(sea) + " ] }")
    lines.comment("Scenery.")
    lines.add('{ "template": "Course/Pine", "position": %s, "scale": [1.1, 1.21, 1.1] }' % vec(-4.2, 0, near + 1.5))
    lines.add('{ "template": "Course/Pine", "position": %s, "scale": [0.9, 0.99, 0.9] }' % vec(4.3, 0, near + 2.5))
    lines.add('{ "template": "Course/Pine", "position": %s, "scale": [1.2, 1.32, 1.2] }' % vec(4.3, 0, far - 1.5))
    lines.add('{ "template": "Course/Pine", "position": %s, "scale": [1.0, 1.1, 1.0] }' % vec(-4.2, 0, far - 1))
    side_x = 11
    for gap in range(len(islands) - 1):
        z = islands[gap] + half + 4
        lines.add('{ "template": "Course/Islet", "position": %s, "rotation": %s, "scale": [1.1, 1.1, 1.1] }'
                  % (vec(side_x, 0, z), vec(0, (gap * 35 + n * 7) % 90, 0)))
        side_x = -side_x
    lines.comment("The avatar, with its stick, its guide and its camera.")
    lines.add('{ "id": "avatar", "template": "Racers/Avatar", "position": [0, 0, 0] }')
    head = "\n".join("// " + t for t in note)
    return ('%s\n{\n  "name": "Level_%d",\n  "components": [ { "type": "Level", "colorShadeIndex": %d, "finishLine": "@finish", "_targetWinObject": "@goal" } ],\n'
            '  "children": [\n%s\n  ]\n}\n') % (head, n, shade, lines.text())


# ---------------------------------------------------------------- the recipes

def need(water, spare):
    return planks_for(water) + spare


def two(left, right, red_left=False, red_right=False):
    return [(-2, left, red_left), (2, right, red_right)]


def three(left, middle, right, red=(False, True, False)):
    return [(-3, left, red[0]), (0, middle, red[1]), (3, right, red[2])]


LEVELS = {}

LEVELS[16] = race(16, 1, ["Level 16: two rows of gates on one island. The long water after the middle island takes",
                          "both of its good gates; the first one alone falls short."], [
    dict(len=30, water=12, rows=[(6, two(need(12, 4), 5, red_right=True))]),
    dict(len=34, water=22, rows=[(5, two(6, 17, red_left=True)), (17, two(need(22, 3) - 17, 4, red_right=True))]),
    dict(len=30, water=12, rows=[(6, two(5, need(12, 4), red_left=True))]),
    dict(len=26, water=14, rows=[(6, two(need(14, 4), 6, red_right=True))]),
    dict(),
])

LEVELS[17] = race(17, 2, ["Level 17: the spinning bar on its own. Every island has one in the middle lane, just past the",
                          "gates: take the good gate and swing wide of the bar."], [
    dict(len=30, water=12, rows=[(5, two(5, need(12, 4), red_left=True))], hazards=[("bar", 17, 0, 1)]),
    dict(len=30, water=13, rows=[(5, two(need(13, 4), 5, red_right=True))], hazards=[("bar", 17, 0, -1)]),
    dict(len=30, water=14, rows=[(5, two(6, need(14, 3), red_left=True))], hazards=[("bar", 17, 0, 1.2)]),
    dict(len=30, water=14, rows=[(5, two(need(14, 3), 6, red_right=True))], hazards=[("bar", 17, 0, -1.2)]),
    dict(),
])

LEVELS[18] = race(18, 3, ["Level 18: the wreck ball on its own. A ball swings over the middle of each island between the",
                          "gates and the water; the good gates lie left and right, so the way round is short."], [
    dict(len=30, water=13, rows=[(5, two(need(13, 4), 5, red_right=True))], hazards=[("ball", 18, 0, 1)]),
    dict(len=30, water=14, rows=[(5, two(5, need(14, 4), red_left=True))], hazards=[("ball", 18, 0, -1)]),
    dict(len=30, water=15, rows=[(5, three(need(15, 3), 8, 6, red=(False, True, True)))], hazards=[("ball", 18, 0, 1)]),
    dict(len=30, water=15, rows=[(5, three(6, 8, need(15, 3), red=(True, True, False)))], hazards=[("ball", 18, 0, -1)]),
    dict(),
], ai_speed=7.0)

LEVELS[20] = race(20, 0, ["Level 20: long water. Three gates to a row and stretches of up to 20 m: the middle gate never",
                          "carries a runner across, and only the best one of a row does."], [
    dict(len=28, water=16, rows=[(5, three(need(16, 3), 12, 9, red=(False, True, True)))]),
    dict(len=28, water=18, rows=[(5, three(12, 10, need(18, 3), red=(True, True, False)))]),
    dict(len=28, water=20, rows=[(5, three(need(20, 3), 14, 12, red=(False, True, True)))], hazards=[("bar", 17, 0, 1)]),
    dict(len=28, water=18, rows=[(5, three(12, 11, need(18, 3), red=(True, True, False)))], hazards=[("ball", 18, 0, 1)]),
    dict(),
], ai_speed=7.0)

LEVELS[21] = race(21, 1, ["Level 21: the ball and the bar on one island, first together: the ball swings where the bar",
                          "leaves off, so the way past both bends twice."], [
    dict(len=36, water=13, rows=[(5, two(need(13, 0), 6, red_right=True))], hazards=[("bar", 14, 0, 1), ("ball", 26, 0, 1)]),
    dict(len=36, water=14, rows=[(5, two(6, need(14, 0), red_left=True))], hazards=[("ball", 14, 0, -1), ("bar", 26, 0, -1)]),
    dict(len=36, water=15, rows=[(5, two(need(15, -1), 7, red_right=True))], hazards=[("bar", 14, 0, 1.2), ("ball", 26, 0, 1)]),
    dict(len=26, water=14, rows=[(5, two(7, need(14, -1), red_left=True))], hazards=[("ball", 16, 0, -1)]),
    dict(),
], ai_speed=7.0)

LEVELS[22] = race(22, 2, ["Level 22: short hops. Seven small islands and seven small gates: none has planks to spare,",
                          "so a single wrong gate is a swim."], [
    dict(len=20, water=9, rows=[(5, two(need(9, -1), 4, red_right=True))]),
    dict(len=20, water=10, rows=[(5, two(4, need(10, -1), red_left=True))]),
    dict(len=20, water=10, rows=[(5, two(need(10, -1), 5, red_right=True))], hazards=[("bar", 14, 0, 1)]),
    dict(len=20, water=11, rows=[(5, two(5, need(11, -1), red_left=True))]),
    dict(len=20, water=11, rows=[(5, two(need(11, -1), 5, red_right=True))], hazards=[("ball", 14, 0, 1)]),
    dict(len=20, water=12, rows=[(5, two(5, need(12, -1), red_left=True))]),
    dict(len=20, water=12, rows=[(5, two(need(12, -1), 6, red_right=True))], hazards=[("bar", 14, 0, -1)]),
    dict(),
], ai_speed=7.0)

LEVELS[23] = race(23, 3, ["Level 23: the zigzag. The good gate is always on the far side from where the last bridge",
                          "landed, and a bar guards the middle of every island."], [
    dict(len=30, water=14, rows=[(5, two(need(14, 1), 6, red_right=True))], hazards=[("bar", 16, 0, 1)]),
    dict(len=30, water=15, rows=[(6, two(6, need(15, 1), red_left=True))], hazards=[("bar", 17, 0, -1.2)]),
    dict(len=30, water=15, rows=[(6, two(need(15, 1), 6, red_right=True))], hazards=[("ball", 17, 0, 1)]),
    dict(len=30, water=16, rows=[(6, two(6, need(16, 1), red_left=True))], hazards=[("bar", 17, 0, 1.2)]),
    dict(len=30, water=16, rows=[(6, two(need(16, 1), 7, red_right=True))], hazards=[("ball", 17, 0, -1)]),
    dict(),
], ai_speed=7.0)

LEVELS[25] = race(25, 0, ["Level 25: two bars to an island, turning opposite ways, and gates in threes with the",
                          "middle one a snare."], [
    dict(len=38, water=14, rows=[(5, three(need(14, 0), 9, 6, red=(False, True, True)))], hazards=[("bar", 15, 0, 1), ("bar", 28, 0, -1)]),
    dict(len=38, water=16, rows=[(5, three(7, 10, need(16, 0), red=(True, True, False)))], hazards=[("bar", 15, 0, -1.2), ("bar", 28, 0, 1.2)]),
    dict(len=38, water=16, rows=[(5, three(need(16, 0), 11, 8, red=(False, True, True)))], hazards=[("bar", 15, 0, 1.2), ("ball", 28, 0, 1)]),
    dict(len=30, water=14, rows=[(5, three(7, 10, need(14, 0), red=(True, True, False)))], hazards=[("ball", 18, 0, -1)]),
    dict(),
], ai_speed=7.0)

LEVELS[26] = race(26, 1, ["Level 26: two rows again, now under the hazards: a bar between the rows and a ball",
                          "before the water, and the long stretch takes both good gates."], [
    dict(len=30, water=13, rows=[(5, two(need(13, 0), 6, red_right=True))], hazards=[("ball", 18, 0, 1)]),
    dict(len=40, water=24, rows=[(5, two(7, 18, red_left=True)), (20, two(need(24, 0) - 18, 5, red_right=True))], hazards=[("bar", 13, 0, 1), ("ball", 30, 0, -1)]),
    dict(len=30, water=15, rows=[(5, two(7, need(15, 0), red_left=True))], hazards=[("bar", 18, 0, -1.2)]),
    dict(len=30, water=16, rows=[(5, two(need(16, 0), 7, red_right=True))], hazards=[("ball", 18, 0, 1)]),
    dict(),
], ai_speed=7.0)

LEVELS[27] = race(27, 2, ["Level 27: counted close. Every good gate gives the water two planks more than it takes,",
                          "so a blow from a ball on the way leaves a runner short."], [
    dict(len=30, water=14, rows=[(5, two(need(14, -1), 8, red_right=True))], hazards=[("ball", 17, 0, 1)]),
    dict(len=30, water=15, rows=[(5, two(8, need(15, -1), red_left=True))], hazards=[("bar", 17, 0, 1.2)]),
    dict(len=30, water=16, rows=[(5, two(need(16, -1), 9, red_right=True))], hazards=[("ball", 17, 0, -1)]),
    dict(len=30, water=16, rows=[(5, two(9, need(16, -1), red_left=True))], hazards=[("bar", 17, 0, -1.2)]),
    dict(len=30, water=17, rows=[(5, two(need(17, -1), 9, red_right=True))], hazards=[("ball", 17, 0, 1)]),
    dict(),
], ai_speed=7.0)

LEVELS[28] = race(28, 3, ["Level 28: the gauntlet. Ball, bar, ball down the middle of each long island; the side",
                          "lanes are narrow between them and the AI runners' gates."], [
    dict(len=44, water=15, rows=[(5, two(need(15, 0), 7, red_right=True))], hazards=[("ball", 14, 0, 1), ("bar", 24, 0, 1.2), ("ball", 35, 0, -1)]),
    dict(len=44, water=16, rows=[(5, two(7, need(16, 0), red_left=True))], hazards=[("bar", 14, 0, -1.2), ("ball", 24, 0, 1), ("bar", 35, 0, 1.2)]),
    dict(len=44, water=17, rows=[(5, two(need(17, 0), 8, red_right=True))], hazards=[("ball", 14, 0, -1), ("bar", 24, 0, 1.3), ("ball", 35, 0, 1)]),
    dict(),
], ai_speed=7.0)

LEVELS[30] = race(30, 0, ["Level 30: the long run. Six islands, long water, gates in threes and both hazards; the",
                          "halfway mark of the second half of the game."], [
    dict(len=30, water=15, rows=[(5, three(need(15, 1), 10, 7, red=(False, True, True)))], hazards=[("bar", 18, 0, 1)]),
    dict(len=30, water=17, rows=[(5, three(8, 11, need(17, 1), red=(True, True, False)))], hazards=[("ball", 18, 0, 1)]),
    dict(len=34, water=18, rows=[(5, three(need(18, 1), 12, 9, red=(False, True, True)))], hazards=[("bar", 15, 0, -1.2), ("ball", 27, 0, -1)]),
    dict(len=30, water=18, rows=[(5, three(9, 12, need(18, 1), red=(True, True, False)))], hazards=[("ball", 18, 0, 1)]),
    dict(len=30, water=19, rows=[(5, three(need(19, 1), 13, 9, red=(False, True, True)))], hazards=[("bar", 18, 0, 1.3)]),
    dict(),
], ai_speed=7.0)

LEVELS[31] = race(31, 1, ["Level 31: fast bars. The bars turn half as fast again as before, two to an island,",
                          "with two planks to spare."], [
    dict(len=38, water=15, rows=[(3, two(need(15, -1), 8, red_right=True))], hazards=[("bar", 15, 0, 1.6), ("bar", 28, 0, -1.6)]),
    dict(len=38, water=16, rows=[(5, two(8, need(16, -1), red_left=True))], hazards=[("bar", 15, 0, -1.6), ("bar", 28, 0, 1.6)]),
    dict(len=38, water=17, rows=[(5, two(need(17, -1), 9, red_right=True))], hazards=[("bar", 15, 0, 1.7), ("ball", 28, 0, 1)]),
    dict(len=30, water=17, rows=[(5, two(9, need(17, -1), red_left=True))], hazards=[("bar", 18, 0, -1.7)]),
    dict(),
], ai_speed=7.0)

LEVELS[32] = race(32, 2, ["Level 32: two rows, counted close: the long water needs both good gates with one plank to",
                          "spare, and a ball swings between the rows."], [
    dict(len=30, water=14, rows=[(3, two(need(14, -1), 8, red_right=True))], hazards=[("bar", 18, 0, 1.2)]),
    dict(len=40, water=24, rows=[(5, two(8, 18, red_left=True)), (22, two(need(24, -2) - 18, 6, red_right=True))], hazards=[("ball", 14, 0, 1), ("bar", 31, 0, -1.3)]),
    dict(len=30, water=16, rows=[(5, two(need(16, -1), 9, red_right=True))], hazards=[("ball", 18, 0, -1)]),
    dict(len=30, water=17, rows=[(5, two(9, need(17, -1), red_left=True))], hazards=[("bar", 18, 0, 1.3)]),
    dict(),
], ai_speed=7.0)

LEVELS[33] = race(33, 3, ["Level 33: short hops under fire. Eight small islands, a hazard on each, two planks to spare",
                          "at every water."], [
    dict(len=22, water=10, rows=[(3, two(need(10, -1), 5, red_right=True))], hazards=[("bar", 14, 0, 1.3)]),
    dict(len=22, water=11, rows=[(4, two(5, need(11, -1), red_left=True))], hazards=[("ball", 14, 0, 1)]),
    dict(len=22, water=11, rows=[(4, two(need(11, -1), 5, red_right=True))], hazards=[("bar", 14, 0, -1.3)]),
    dict(len=22, water=12, rows=[(4, two(6, need(12, -1), red_left=True))], hazards=[("ball", 14, 0, -1)]),
    dict(len=22, water=12, rows=[(4, two(need(12, -1), 6, red_right=True))], hazards=[("bar", 14, 0, 1.4)]),
    dict(len=22, water=13, rows=[(4, two(6, need(13, -1), red_left=True))], hazards=[("ball", 14, 0, 1)]),
    dict(len=22, water=13, rows=[(4, two(need(13, -1), 6, red_right=True))], hazards=[("bar", 14, 0, -1.4)]),
    dict(),
], ai_speed=7.0)

LEVELS[35] = race(35, 0, ["Level 35: gates in threes behind a ball, bars before the water, and the good gate where the",
                          "ball leaves off."], [
    dict(len=40, water=16, rows=[(3, three(need(16, 0), 11, 8, red=(False, True, True)))], hazards=[("ball", 5, 0, 1), ("bar", 28, 0, 1.5)]),
    dict(len=40, water=17, rows=[(12, three(8, 12, need(17, 0), red=(True, True, False)))], hazards=[("ball", 5, 0, -1), ("bar", 28, 0, -1.5)]),
    dict(len=40, water=18, rows=[(12, three(need(18, 0), 12, 9, red=(False, True, True)))], hazards=[("ball", 5, 0, 1), ("bar", 28, 0, 1.6)]),
    dict(len=30, water=18, rows=[(8, three(9, 12, need(18, 0), red=(True, True, False)))], hazards=[("ball", 20, 0, 1)]),
    dict(),
], ai_speed=7.0)

LEVELS[36] = race(36, 1, ["Level 36: the long gauntlet. Ball, bar, ball on every island and long water after each,",
                          "two planks to spare."], [
    dict(len=41, water=16, rows=[(3, two(need(16, -1), 8, red_right=True))], hazards=[("ball", 14, 0, 1), ("bar", 25, 0, 1.5), ("ball", 36, 0, -1)]),
    dict(len=41, water=17, rows=[(5, two(8, need(17, -1), red_left=True))], hazards=[("bar", 14, 0, -1.5), ("ball", 25, 0, 1), ("bar", 36, 0, 1.5)]),
    dict(len=41, water=18, rows=[(5, two(need(18, -1), 9, red_right=True))], hazards=[("ball", 14, 0, -1), ("bar", 25, 0, 1.6), ("ball", 36, 0, 1)]),
    dict(len=34, water=18, rows=[(5, two(9, need(18, -1), red_left=True))], hazards=[("bar", 16, 0, -1.6), ("ball", 27, 0, 1)]),
    dict(),
], ai_speed=7.0)

LEVELS[37] = race(37, 2, ["Level 37: one plank to spare. The water is long and every good gate gives it one plank",
                          "more than it takes: any blow is a swim."], [
    dict(len=29, water=16, rows=[(3, two(need(16, -2), 9, red_right=True))], hazards=[("bar", 19, 0, 1.4)]),
    dict(len=29, water=17, rows=[(5, two(9, need(17, -2), red_left=True))], hazards=[("ball", 19, 0, 1)]),
    dict(len=29, water=18, rows=[(5, two(need(18, -2), 10, red_right=True))], hazards=[("bar", 19, 0, -1.5)]),
    dict(len=29, water=18, rows=[(5, two(10, need(18, -2), red_left=True))], hazards=[("ball", 19, 0, -1)]),
    dict(len=29, water=19, rows=[(5, two(need(19, -2), 10, red_right=True))], hazards=[("bar", 19, 0, 1.5)]),
    dict(),
], ai_speed=7.0)

LEVELS[38] = race(38, 3, ["Level 38: two rows twice over, both under a ball and a fast bar; the long waters need every",
                          "good gate."], [
    dict(len=42, water=24, rows=[(3, two(18, 8, red_right=True)), (22, two(6, need(24, -2) - 18, red_left=True))], hazards=[("bar", 13, 0, 1.5), ("ball", 32, 0, 1)]),
    dict(len=30, water=16, rows=[(5, two(9, need(16, -1), red_left=True))], hazards=[("ball", 18, 0, -1)]),
    dict(len=42, water=25, rows=[(5, two(8, 19, red_left=True)), (22, two(need(25, -2) - 19, 6, red_right=True))], hazards=[("ball", 13, 0, 1), ("bar", 32, 0, -1.6)]),
    dict(len=30, water=17, rows=[(5, two(need(17, -1), 9, red_right=True))], hazards=[("bar", 18, 0, 1.6)]),
    dict(),
], ai_speed=7.0)

LEVELS[40] = race(40, 0, ["Level 40, the last of the catalogue: everything at once. Long water counted to a plank or two,",
                          "gates in threes and in two rows, balls and fast bars on every island."], [
    dict(len=40, water=17, rows=[(3, three(need(17, 0), 12, 8, red=(False, True, True)))], hazards=[("ball", 5, 0, 1), ("bar", 28, 0, 1.6)]),
    dict(len=42, water=25, rows=[(5, two(8, 19, red_left=True)), (22, two(need(25, -1) - 19, 6, red_right=True))], hazards=[("bar", 13, 0, -1.6), ("ball", 32, 0, -1)]),
    dict(len=40, water=18, rows=[(12, three(9, 12, need(18, -1), red=(True, True, False)))], hazards=[("ball", 5, 0, 1), ("bar", 28, 0, -1.7)]),
    dict(len=34, water=19, rows=[(5, two(need(19, -1), 10, red_right=True))], hazards=[("bar", 16, 0, 1.7), ("ball", 27, 0, 1)]),
    dict(),
], ai_speed=7.0)

# Joystick levels: islands every 30 (10 of water between), walkways over the gaps.
LEVELS[19] = joystick(19, 2, ["Level 19, a joystick level, a breather: wide walkways, two side by side over the last water,",
                              "and ponds to walk round. The first walkway lies straight ahead of the start."],
                      islands=[5, 35, 65, 95],
                      walks=[(0, 0, 1.4), (1, 2.6, 1.4), (2, -2.2, 1.4), (2, 2.2, 1.4)],
                      ponds=[(-2.6, 30, 2.2), (-1.2, 62, 2.2), (2.8, 72, 1.8)])

LEVELS[24] = joystick(24, 3, ["Level 24, a joystick level: wreck balls swing over the walkways; wait for a ball to pass",
                              "and cross behind it, or take the walkway it does not reach."],
                      islands=[5, 35, 65, 95],
                      walks=[(0, 0, 1.3), (1, -2.4, 1.3), (2, 2.4, 1.3)],
                      ponds=[(3, 10, 2), (-3, 40, 2), (3, 70, 2)],
                      swings=[(0, 20, False), (-0.6, 50, True), (0.6, 80, False)])

LEVELS[29] = joystick(29, 0, ["Level 29, a joystick level: spinning bars on every island and a narrow walkway at the",
                              "end; keep to the side a bar is leaving."],
                      islands=[5, 35, 65, 95],
                      walks=[(0, 0, 1), (1, 2.6, 1), (2, -2.4, 0.8)],
                      ponds=[(3.2, 8.5, 2.2), (-3.2, 60, 2)],
                      spins=[(-2.2, 30, 1), (2.2, 39, -1), (2.3, 66, 1.2), (-1.8, 93, -1)])

LEVELS[34] = joystick(34, 1, ["Level 34, a joystick level: narrow walkways, a ball over each, and bars among ponds on",
                              "the islands between."],
                      islands=[5, 35, 65, 95],
                      walks=[(0, 0, 0.85), (1, -2.4, 0.8), (2, 2.4, 0.8)],
                      ponds=[(3, 9, 2), (2.8, 28, 2), (-3, 68, 2)],
                      spins=[(-2.3, 36, 1.2), (2.2, 62, -1.2)],
                      swings=[(0, 20, False), (-0.6, 50, True), (0.6, 80, False)])

LEVELS[39] = joystick(39, 2, ["Level 39, the last joystick level: five islands, narrow walkways under balls, fast bars",
                              "and ponds everywhere between."],
                      islands=[5, 35, 65, 95, 125],
                      walks=[(0, 0, 0.85), (1, 2.4, 0.8), (2, -2.4, 0.8), (3, 0, 0.8)],
                      ponds=[(3, 9, 2), (-3, 30, 2), (3, 62, 2), (-3, 98, 2)],
                      spins=[(2.3, 38, 1.4), (-2.3, 68, -1.4), (2.3, 92, 1.4)],
                      swings=[(0, 20, False), (2.4, 50, True), (-2.4, 80, False), (0.6, 110, True)])


if __name__ == "__main__":
    for n in sorted(LEVELS):
        text = LEVELS[n]
        with open(os.path.join(OUT, "Level_%d.json" % n), "w", encoding="utf-8") as f:
            f.write(text)
    print("wrote levels", ", ".join(str(n) for n in sorted(LEVELS)))
