#!/usr/bin/env python3
"""Writes the world-1 levels (content/levels/W1-*.tmj) and their tileset (content/tilesets/tiles.tsj).

Standard library only and deterministic, so re-running gives the same files. Each level is drawn on a grid of
cells with the legend below, then split into Tiled layers and objects:

    #  ground (safe)          =  metal (solid, not safe)     -  metal platform (solid, not safe)
    ^ v < >  spikes (pointing up, down, left, right)
    c  coin       *  main collectable     f  fuel     x  exploding fuel
    C  checkpoint (bottom cell of a 1 x 2 area)       P  player start
    F  finish (bottom-left cell of a 2 x 3 area)      R  finish rocket (stands on the cell's floor)

Rooms, entrances and dead zones are listed per level. The catalogue's totals (content/levels.json) are updated
from the maps written, and a level whose walls have a seam the player could hang on is refused. Usage:
    python3 tools/levels/make_levels.py           # write the files
    python3 tools/levels/make_levels.py --show    # also print each level as text
"""
import json
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")
TILE = 16
TILED_VERSION = "1.10.2"

# Tile ids of content/sprites/tiles.png (see tools/art/README.md); a layer cell holds id + 1 (firstgid 1).
GROUND_TOP_LEFT, GROUND_TOP, GROUND_TOP_RIGHT = 0, 1, 2
GROUND_INNER_TOP_LEFT, GROUND_INNER_TOP_RIGHT = 3, 4
PLATFORM_LEFT, PLATFORM, PLATFORM_RIGHT = 5, 6, 7
GROUND_LEFT, GROUND_FILL, GROUND_RIGHT, GROUND_FILL_1 = 8, 9, 10, 11
METAL = (12, 13, 14, 15)
GROUND_BOTTOM_LEFT, GROUND_BOTTOM, GROUND_BOTTOM_RIGHT = 16, 17, 18
SPIKES_UP, SPIKES_DOWN, SPIKES_LEFT, SPIKES_RIGHT = 23, 29, 30, 31
BACKGROUND = (24, 25, 26, 27)
BACKGROUND_WINDOW = 28
SPIKES = {"^": SPIKES_UP, "v": SPIKES_DOWN, "<": SPIKES_LEFT, ">": SPIKES_RIGHT}

# Collision rectangles (pixels in the tile, y down): spikes are deadly a little inside their teeth, the metal
# platform is solid where its beam and truss are.
TILE_COLLISION = {
    SPIKES_UP: (1, 5, 14, 11),
    SPIKES_DOWN: (1, 0, 14, 11),
    SPIKES_LEFT: (5, 1, 11, 14),
    SPIKES_RIGHT: (0, 1, 11, 14),
    PLATFORM_LEFT: (0, 0, 16, 12),
    PLATFORM: (0, 0, 16, 12),
    PLATFORM_RIGHT: (0, 0, 16, 12),
}


def hash_cell(x, y, salt):
    """A fixed pseudo-random number per cell, so variants do not repeat in a visible pattern."""
    h = (x * 73856093) ^ (y * 19349663) ^ (salt * 83492791)
    h = (h ^ (h >> 13)) * 1274126177
    return (h ^ (h >> 16)) & 0x7FFFFFFF


class Grid:
    def __init__(self, width, height):
        self.w = width
        self.h = height
        self.cells = [["." for _ in range(width)] for _ in range(height)]

    def fill(self, ch, x, y, w=1, h=1):
        for yy in range(y, y + h):
            for xx in range(x, x + w):
                assert 0 <= xx < self.w and 0 <= yy < self.h, (ch, xx, yy)
                self.cells[yy][xx] = ch

    def put(self, ch, x, y):
        self.fill(ch, x, y)

    def row(self, ch, x, y, xs):
        """Puts ch at (x + dx, y) for each dx in xs."""
        for dx in xs:
            self.put(ch, x + dx, y)

    def get(self, x, y):
        if 0 <= x < self.w and 0 <= y < self.h:
            return self.cells[y][x]
        return "#"  # beyond the map edge counts as rock, so the border joins up

    def text(self):
        return "\n".join("".join(r) for r in self.cells)


def ground_tile(g, x, y):
    def rock(dx, dy):
        return g.get(x + dx, y + dy) == "#"
    up, down, left, right = rock(0, -1), rock(0, 1), rock(-1, 0), rock(1, 0)
    if not up:
        if not left and right:
            return GROUND_TOP_LEFT
        if not right and left:
            return GROUND_TOP_RIGHT
        return GROUND_TOP
    if not down:
        if not left and right:
            return GROUND_BOTTOM_LEFT
        if not right and left:
            return GROUND_BOTTOM_RIGHT
        return GROUND_BOTTOM
    if not left:
        return GROUND_LEFT
    if not right:
        return GROUND_RIGHT
    if not rock(1, -1):
        return GROUND_INNER_TOP_RIGHT
    if not rock(-1, -1):
        return GROUND_INNER_TOP_LEFT
    return GROUND_FILL_1 if hash_cell(x, y, 1) % 5 == 0 else GROUND_FILL


def platform_tile(g, x, y):
    left, right = g.get(x - 1, y) == "-", g.get(x + 1, y) == "-"
    if not left:
        return PLATFORM_LEFT
    if not right:
        return PLATFORM_RIGHT
    return PLATFORM


class Level:
    def __init__(self, name, level_name, width, height):
        self.name = name
        self.level_name = level_name
        self.g = Grid(width, height)
        self.rooms = []       # (name, x, y, w, h) in cells
        self.entrances = []   # (into room, x, y, w, h, push) in pixels
        self.dead_zones = []  # (name, x, y, w, h) in cells
        self.end_of_world = False
        self.opening = None   # id of the conversation that opens the level (content/dialog/)
        self.dialogs = []     # (conversation id, x, y, w, h) in cells: areas that play it once

    def room(self, name, x, y, w, h):
        self.rooms.append((name, x, y, w, h))

    def doorway(self, left_room, right_room, y, h):
        """A horizontal passage between two rooms side by side: a half-tile entrance on each side of the border.

        The entrance into a room lies just outside it, so it is met before the room's outline; the push (2 tiles)
        carries the player past the other room's entrance, which lies just inside."""
        a = self.room_named(left_room)
        border = (a[1] + a[3]) * TILE
        self.entrances.append((right_room, border - TILE // 2, y * TILE, TILE // 2, h * TILE, "right"))
        self.entrances.append((left_room, border, y * TILE, TILE // 2, h * TILE, "left"))

    def hatch(self, upper_room, lower_room, x, w):
        """A hole in a floor into the room below: falling through pushes the player down into it."""
        a = self.room_named(upper_room)
        border = (a[2] + a[4]) * TILE
        self.entrances.append((lower_room, x * TILE, border - TILE // 2, w * TILE, TILE // 2, "down"))

    def room_named(self, name):
        for r in self.rooms:
            if r[0] == name:
                return r
        raise KeyError(name)


# ---- world 1 ------------------------------------------------------------------------------------------------

def w1_1():
    """First Flight: three rooms in a row. Steps and a ledge, a spike strip, a wide spike pit that needs the fuel
    jump, then a climb to the finish."""
    lv = Level("W1-1", "First Flight", 78, 16)
    g = lv.g
    g.fill("#", 0, 0, 78, 1)                 # ceiling
    g.fill("#", 0, 14, 78, 2)                # floor (top at row 14)
    g.fill("#", 0, 1, 1, 13)                 # left wall
    g.fill("#", 77, 1, 1, 13)                # right wall

    # Room A: x 0-25.
    g.put("P", 2, 13)
    g.put("C", 4, 13)
    g.fill("#", 7, 10, 5, 4)                 # step block, top row 10
    g.row("c", 7, 9, (1, 3))
    g.fill("#", 13, 7, 4, 1)                 # ledge, top row 7
    g.row("c", 13, 6, (0, 3))
    g.fill("#", 18, 5, 4, 1)                 # high ledge, top row 5
    g.put("*", 20, 4)
    g.row("^", 16, 14, range(5))             # spike strip in the floor
    g.row("c", 16, 11, (0, 2, 4))
    g.fill("=", 25, 1, 1, 8)                 # metal partition, doorway below it (rows 9-13)
    lv.room("Hangar", 0, 0, 26, 16)

    # Room B: x 26-51.
    g.put("C", 27, 13)                       # where the doorway's push sets the player down
    g.row("^", 34, 14, range(13))            # the pit: x 34-46, too wide for one jump
    g.put("f", 33, 10)                       # fuel over the last of the floor: a late press lands safely
    g.put("c", 36, 8)                        # on the way from the fuel to the ledge
    g.put("c", 37, 7)
    g.fill("#", 39, 9, 4, 1)                 # ledge in mid-air, top row 9
    g.put("*", 41, 5)
    g.row("c", 45, 9, (0, 2))
    g.fill("v", 35, 1, 8, 1)                 # spikes along the ceiling over the pit
    g.fill("=", 51, 1, 1, 8)                 # metal partition, doorway below it
    lv.room("Spike Pit", 26, 0, 26, 16)

    # Room C: x 52-77.
    g.put("C", 53, 13)                       # where the doorway's push sets the player down
    g.fill("#", 58, 11, 4, 3)                # first step, top row 11
    g.row("^", 62, 14, range(4))
    g.fill("#", 63, 10, 4, 1)                # second step, top row 10
    g.row("c", 63, 9, (1, 3))
    g.fill("#", 66, 13, 11, 1)               # a raised floor from the steps to the wall, low enough to climb back from
    g.fill("#", 69, 6, 8, 1)                 # finish ledge, top row 6, a tile past the lintel (no seam in its face)
    g.put("F", 72, 5)
    g.put("R", 75, 5)
    g.fill("=", 70, 7, 1, 4)                 # metal lintel under the ledge, a low way in below it
    g.put("*", 73, 12)                       # under the ledge: hop in along the floor
    g.row("c", 71, 12, (0, 3, 4))
    lv.room("Launch Pad", 52, 0, 26, 16)

    lv.doorway("Hangar", "Spike Pit", 9, 5)
    lv.doorway("Spike Pit", "Launch Pad", 9, 5)
    lv.opening = "w1-1-opening"
    return lv


def w1_2():
    """Up the Shaft: climb a shaft on ledges and a fuel jump, cross a gantry over spikes, drop through a hatch
    into the reactor room below and finish there."""
    lv = Level("W1-2", "Up the Shaft", 78, 30)
    g = lv.g

    # Room A, the shaft: x 0-25, rows 12-29.
    g.fill("#", 0, 12, 26, 1)                # ceiling
    g.fill("#", 0, 28, 26, 2)                # floor, top row 28
    g.fill("#", 0, 13, 1, 15)                # left wall
    g.put("P", 2, 27)
    g.put("C", 3, 27)
    g.fill("#", 7, 25, 5, 3)                 # ledge a, top row 25
    g.row("c", 8, 24, (0, 2))
    g.fill("#", 14, 22, 5, 1)                # ledge b, top row 22
    g.fill("#", 4, 19, 6, 1)                 # ledge c, top row 19
    g.row("c", 5, 18, (0, 2, 4))
    g.put("*", 6, 15)                        # over ledge c: a jump straight up takes it
    g.put("f", 13, 17)                       # fuel to reach the doorway ledge
    g.fill("#", 18, 17, 8, 1)                # doorway ledge, top row 17
    g.fill("=", 25, 18, 1, 10)               # metal wall under the doorway
    g.fill("^", 20, 27, 5, 1)                # spikes at the foot of the wall
    g.fill("#", 20, 28, 5, 1)
    lv.room("Shaft", 0, 12, 26, 18)

    # Room B, the gantry: x 26-51, rows 0-17.
    g.fill("#", 26, 0, 26, 1)                # ceiling
    g.fill("#", 26, 17, 26, 2)               # floor, top row 17
    g.fill("#", 26, 1, 1, 12)                # wall over the doorway (rows 13-16 open)
    g.put("#", 27, 12)                       # a lip over the doorway, so the wall's face has no seam to catch on
    g.put("C", 27, 16)                       # where the doorway's push sets the player down
    g.row("^", 33, 17, range(12))            # spikes along the floor x 33-44
    g.put("f", 32, 12)                       # fuel over the last of the floor, left of the high ledge
    g.put("c", 33, 14)
    g.put("c", 37, 11)
    g.fill("#", 38, 11, 5, 1)                # high ledge, top row 11
    g.put("*", 40, 8)
    g.row("c", 38, 10, (0, 4))
    g.fill("v", 33, 1, 6, 1)
    g.fill("=", 51, 1, 1, 12)                # metal partition, doorway rows 13-16
    lv.room("Gantry", 26, 0, 26, 18)

    # Room C, the hatch: x 52-77, rows 0-17; the floor has a hole at x 59-62 (58-63 under its lips).
    g.fill("#", 52, 0, 26, 1)
    g.fill("#", 52, 17, 6, 2)                # floor left of the hole
    g.fill("#", 64, 17, 14, 2)               # floor right of the hole
    g.put("#", 58, 17)                       # lips over the hole, so its sides have no seam to catch on
    g.put("#", 63, 17)
    g.fill("#", 77, 1, 1, 16)                # right wall
    g.put("C", 53, 16)                       # where the doorway's push sets the player down
    g.row("^", 66, 17, range(5))
    g.put("x", 68, 15)                       # exploding fuel low over the spikes: touch it and be thrown back
    g.row("c", 67, 12, (0, 1, 2))            # over it, for a higher jump
    g.fill("#", 73, 14, 4, 1)                # shelf at the far end, top row 14
    g.row("c", 73, 13, (1, 3))
    g.row("c", 59, 15, (1, 2))
    lv.room("Hatch", 52, 0, 26, 18)

    # Room D, the reactor: x 52-77, rows 19-29 below the hatch.
    g.fill("#", 52, 28, 26, 2)               # floor, top row 28
    g.fill("#", 52, 19, 1, 9)                # walls
    g.fill("#", 77, 19, 1, 9)
    g.put("C", 60, 27)                       # under the hatch, where the player lands
    g.fill("#", 64, 24, 4, 1)                # ledge over spikes, top row 24
    g.put("*", 65, 22)
    g.row("^", 63, 28, range(6))
    g.fill("#", 63, 29, 6, 1)
    g.put("F", 72, 27)
    g.put("R", 75, 27)
    g.row("c", 69, 26, (0, 1))
    lv.room("Reactor", 52, 18, 26, 12)

    lv.doorway("Shaft", "Gantry", 13, 4)
    lv.doorway("Gantry", "Hatch", 13, 4)
    lv.hatch("Hatch", "Reactor", 58, 6)
    lv.opening = "w1-2-opening"
    lv.dialogs.append(("w1-2-red-fuel", 54, 13, 2, 4))   # just past the hatch room's checkpoint, before the red fuel
    return lv


def w1_3():
    """Spike Works: four rooms of metal and spikes; a bottomless pit, both kinds of fuel, and the end of the world."""
    lv = Level("W1-3", "Spike Works", 104, 18)
    g = lv.g
    lv.end_of_world = True
    g.fill("#", 0, 0, 104, 1)                # ceiling
    g.fill("#", 0, 16, 104, 2)               # floor, top row 16
    g.fill("#", 0, 1, 1, 15)
    g.fill("#", 103, 1, 1, 15)

    # Room A, the foundry: x 0-25.
    g.put("P", 2, 15)
    g.put("C", 3, 15)
    g.fill("=", 7, 15, 2, 1)                 # low metal block with spikes on top: jump over it
    g.fill("^", 7, 14, 2, 1)
    g.fill("#", 13, 13, 4, 3)                # step, top row 13
    g.row("c", 13, 12, (0, 3))
    g.put("c", 10, 11)                       # over the gap between the block and the step
    g.fill("v", 12, 1, 12, 1)                # spiked ceiling
    g.fill("#", 19, 9, 4, 1)                 # ledge, top row 9
    g.put("*", 21, 7)
    g.row("^", 17, 16, range(4))
    g.fill("=", 25, 1, 1, 10)                # metal partition, doorway rows 11-15
    lv.room("Foundry", 0, 0, 26, 18)

    # Room B, the press: x 26-51, a bottomless pit at x 32-41.
    g.put("C", 27, 15)                       # where the doorway's push sets the player down
    g.fill(".", 32, 16, 10, 2)               # no floor: falling out of the map is death
    lv.dead_zones.append(("Pit", 32, 17, 10, 1))
    g.put("f", 36, 12)
    g.row("c", 33, 12, (0,))
    g.row("c", 39, 11, (0, 1))
    g.fill("#", 42, 16, 10, 2)
    g.fill("=", 43, 1, 1, 12)                # a metal pillar hanging from above, one piece so its faces are smooth
    g.put("<", 42, 9)
    g.put(">", 44, 9)
    g.put("*", 43, 14)                       # under the press: thread the gap below the pillar
    g.fill("=", 51, 1, 1, 10)
    lv.room("Press", 26, 0, 26, 18)

    # Room C, the chimney: x 52-77, climb to a high exit on fuel.
    g.put("C", 53, 15)                       # where the doorway's push sets the player down
    g.row("^", 58, 16, range(19))            # spiked floor x 58-76
    g.put("f", 60, 11)
    g.fill("#", 63, 9, 3, 1)                 # perch, top row 9
    g.put("x", 69, 12)                       # exploding fuel low over the spikes: it throws back
    g.put("f", 69, 5)
    g.row("c", 60, 8, (1, 2))
    g.row("c", 67, 7, (0, 1))
    g.fill("#", 72, 6, 6, 1)                 # exit ledge, top row 6
    g.put("*", 75, 5)
    g.fill("=", 77, 7, 1, 9)                 # metal under the exit ledge; the doorway is above it (rows 1-5)
    lv.room("Chimney", 52, 0, 26, 18)

    # Room D, the exit: x 78-103.
    g.fill("#", 78, 6, 6, 10)                # the exit ledge continues as a block, top row 6
    g.put("#", 84, 6)                        # its lip, so the block's right face has no seam to catch on
    g.put("C", 79, 5)                        # where the doorway's push sets the player down
    g.row("^", 84, 16, range(8))
    g.put("f", 88, 9)
    g.fill("#", 92, 12, 11, 4)               # finish ground, top row 12
    g.fill("v", 86, 1, 10, 1)
    g.put("F", 97, 11)
    g.put("R", 101, 11)
    g.row("c", 92, 11, (1, 2))
    lv.room("Exit", 78, 0, 26, 18)

    lv.doorway("Foundry", "Press", 11, 5)
    lv.doorway("Press", "Chimney", 11, 5)
    lv.doorway("Chimney", "Exit", 1, 5)
    lv.opening = "w1-3-opening"
    return lv


LEVELS = [w1_1, w1_2, w1_3]


# ---- checks ---------------------------------------------------------------------------------------------------

def merged_boxes(cells):
    """The boxes the game's tile-map collider makes of a layer's solid cells (y up): each row's runs, a run
    stacked on the same run of the row below joining its box."""
    cells = sorted(set(cells), key=lambda c: (c[1], c[0]))
    rects, below, i = [], {}, 0
    while i < len(cells):
        y, row = cells[i][1], {}
        while i < len(cells) and cells[i][1] == y:
            x0 = x1 = cells[i][0]
            i += 1
            while i < len(cells) and cells[i][1] == y and cells[i][0] == x1 + 1:
                x1 += 1
                i += 1
            r = below.get((x0, x1))
            if r is not None and rects[r][3] == y - 1:
                rects[r] = (x0, x1, rects[r][2], y)
            else:
                r = len(rects)
                rects.append((x0, x1, y, y))
            row[(x0, x1)] = r
        below = row
    return rects


def wall_seams(lv):
    """Places where an open wall face is made of two boxes, one above the other. Sliding down such a face, the
    player's corner can catch on the lower box's top and hang there in mid-air, unable to jump: build walls so
    that a face running past a change of width is hidden under an overhang instead."""
    g, H = lv.g, lv.g.h
    owner = {}
    for layer, chars in (("ground", "#"), ("metal", "=-")):
        cells = [(x, H - 1 - r) for r in range(H) for x in range(g.w) if g.cells[r][x] in chars]
        for n, (x0, x1, y0, y1) in enumerate(merged_boxes(cells)):
            for x in range(x0, x1 + 1):
                for y in range(y0, y1 + 1):
                    owner[(x, y)] = (layer, n)

    def open_cell(x, row):
        if g.get(x, row) not in ".cfx*CPFR":
            return False
        in_room = any(rx <= x < rx + rw and ry <= row < ry + rh for _, rx, ry, rw, rh in lv.rooms)
        in_pit = any(dx <= x < dx + dw and dy <= row < dy + dh for _, dx, dy, dw, dh in lv.dead_zones)
        return in_room and not in_pit

    found = []
    for (x, y), box in owner.items():
        above = owner.get((x, y + 1))
        if above is None or above == box:
            continue
        for side in (-1, 1):
            if open_cell(x + side, H - 1 - y) and open_cell(x + side, H - 2 - y):
                found.append((x + (1 if side > 0 else 0), y + 1))
    return sorted(found)


# ---- output -------------------------------------------------------------------------------------------------

def tileset():
    tiles = []
    for tid in sorted(TILE_COLLISION):
        x, y, w, h = TILE_COLLISION[tid]
        tiles.append({
            "id": tid,
            "objectgroup": {
                "draworder": "index", "id": 2, "name": "", "opacity": 1, "type": "objectgroup", "visible": True,
                "x": 0, "y": 0,
                "objects": [{"height": h, "id": 1, "name": "", "rotation": 0, "type": "", "visible": True,
                             "width": w, "x": x, "y": y}],
            },
        })
    return {
        "columns": 8, "image": "../sprites/tiles.png", "imageheight": 64, "imagewidth": 128, "margin": 0,
        "name": "tiles", "spacing": 0, "tilecount": 32, "tiledversion": TILED_VERSION, "tileheight": TILE,
        "tiles": tiles, "tilewidth": TILE, "type": "tileset", "version": "1.10",
    }


def prop(name, kind, value):
    return {"name": name, "type": kind, "value": value}


def build_map(lv):
    g = lv.g
    W, H = g.w, g.h
    background, ground, metal, hazards = ([0] * (W * H) for _ in range(4))
    objects = []
    next_id = [1]

    def obj(cls, name, x, y, w=0, h=0, point=False, props=None):
        o = {"height": h, "id": next_id[0], "name": name, "rotation": 0, "type": cls, "visible": True,
             "width": w, "x": x, "y": y}
        if point:
            o["point"] = True
        if props:
            o["properties"] = props
        next_id[0] += 1
        objects.append(o)
        return o

    for name, rx, ry, rw, rh in lv.rooms:
        for y in range(ry, ry + rh):
            for x in range(rx, rx + rw):
                ch = g.get(x, y)
                if ch in "#=":
                    continue
                b = BACKGROUND_WINDOW if hash_cell(x, y, 7) % 23 == 0 else BACKGROUND[hash_cell(x, y, 3) % 4]
                background[y * W + x] = b + 1

    # Pickups and markers, scanned column by column so ids run from left to right.
    checkpoints, coins, mains = [], [], []
    for x in range(W):
        for y in range(H):
            ch = g.cells[y][x]
            i = y * W + x
            cx, cy = x * TILE + TILE / 2, y * TILE + TILE / 2
            if ch == "#":
                ground[i] = ground_tile(g, x, y) + 1
            elif ch == "=":
                metal[i] = METAL[hash_cell(x, y, 5) % 4] + 1
            elif ch == "-":
                metal[i] = platform_tile(g, x, y) + 1
            elif ch in SPIKES:
                hazards[i] = SPIKES[ch] + 1
            elif ch == "c":
                coins.append(obj("Coin", f"Coin {len(coins) + 1}", cx, cy, point=True))
            elif ch == "*":
                n = len(mains) + 1
                mains.append(obj("MainCollectable", f"Star {n}", cx, cy, point=True, props=[prop("id", "int", n)]))
            elif ch in "fx":
                props = [prop("kind", "string", "exploding")] if ch == "x" else None
                obj("Fuel", "Exploding Fuel" if ch == "x" else "Fuel", cx, cy, point=True, props=props)
            elif ch == "C":
                n = len(checkpoints) + 1
                checkpoints.append(obj("Checkpoint", f"Checkpoint {n}", x * TILE, (y - 1) * TILE, TILE, 2 * TILE,
                                       props=[prop("id", "int", n)]))
            elif ch == "P":
                obj("PlayerStart", "Player Start", cx, cy, point=True)

    rocket = None
    for x in range(W):
        for y in range(H):
            if g.cells[y][x] == "R":
                # The rocket's pivot is the tips of its fins, 10 pixels above its base.
                rocket = obj("FinishRocket", "Rocket", x * TILE + TILE / 2, (y + 1) * TILE - 10, point=True)
    for x in range(W):
        for y in range(H):
            if g.cells[y][x] == "F":
                props = [prop("endOfWorld", "bool", lv.end_of_world)]
                if rocket:
                    props.insert(0, prop("rocket", "object", rocket["id"]))
                obj("Finish", "Finish", x * TILE, (y - 2) * TILE, 2 * TILE, 3 * TILE, props=props)

    for name, x, y, w, h in lv.dead_zones:
        obj("DeadZone", name, x * TILE, y * TILE, w * TILE, h * TILE)

    room_objects = []
    room_ids = {}
    rooms_start = len(objects)
    for name, rx, ry, rw, rh in lv.rooms:
        first = None
        for cp in checkpoints:
            if rx * TILE <= cp["x"] < (rx + rw) * TILE and ry * TILE <= cp["y"] < (ry + rh) * TILE:
                first = cp
                break
        assert first is not None, f"{lv.name}: room {name} holds no checkpoint"
        o = obj("Room", name, rx * TILE, ry * TILE, rw * TILE, rh * TILE,
                props=[prop("initialCheckpoint", "object", first["id"])])
        room_ids[name] = o["id"]
    for into, x, y, w, h, push in lv.entrances:
        obj("RoomEntrance", f"Into {into} ({push})", x, y, w, h,
            props=[prop("push", "string", push), prop("room", "object", room_ids[into])])
    room_objects = objects[rooms_start:]
    level_objects = objects[:rooms_start]

    # Conversations last, so adding one leaves every other object's id as it was.
    start = next((o for o in level_objects if o["type"] == "PlayerStart"), None)
    if lv.opening:
        x, y = (start["x"], start["y"]) if start else (checkpoints[0]["x"], checkpoints[0]["y"])
        level_objects.append(obj("DialogOnStart", "Opening Conversation", x, y, point=True,
                                 props=[prop("conversation", "string", lv.opening)]))
    for conversation, x, y, w, h in lv.dialogs:
        level_objects.append(obj("DialogTrigger", f"Talk: {conversation}", x * TILE, y * TILE, w * TILE, h * TILE,
                                 props=[prop("conversation", "string", conversation)]))

    def tile_layer(lid, name, data):
        return {"data": data, "height": H, "id": lid, "name": name, "opacity": 1, "type": "tilelayer",
                "visible": True, "width": W, "x": 0, "y": 0}

    def object_layer(lid, name, objs):
        return {"draworder": "topdown", "id": lid, "name": name, "objects": objs, "opacity": 1,
                "type": "objectgroup", "visible": True, "x": 0, "y": 0}

    layers = [
        tile_layer(1, "Background", background),
        tile_layer(2, "Ground", ground),
        tile_layer(3, "Metal", metal),
        tile_layer(4, "Hazards", hazards),
        object_layer(5, "Rooms", room_objects),
        object_layer(6, "Objects", level_objects),
    ]
    summary = {
        "rooms": [r[0] for r in lv.rooms],
        "checkpoints": len(checkpoints),
        "coins": len(coins),
        "mainCollectables": len(mains),
    }
    return {
        "compressionlevel": -1, "height": H, "infinite": False, "layers": layers, "nextlayerid": 7,
        "nextobjectid": next_id[0], "orientation": "orthogonal",
        "properties": [
            prop("initialCheckpoint", "object", checkpoints[0]["id"]),
            prop("levelName", "string", lv.level_name),
            prop("worldName", "string", "World 1"),
        ],
        "renderorder": "right-down", "tiledversion": TILED_VERSION, "tileheight": TILE,
        "tilesets": [{"firstgid": 1, "source": "../tilesets/tiles.tsj"}], "tilewidth": TILE, "type": "map",
        "version": "1.10", "width": W,
    }, summary


def dump(data):
    """Tiled-like JSON: indented, but each layer's cell array on one line per map row."""
    return json.dumps(data, indent=1, ensure_ascii=False) + "\n"


def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def update_catalogue(summaries):
    """Keeps the totals of content/levels.json in step with the maps just written (a test compares them)."""
    path = os.path.join(CONTENT, "levels.json")
    with open(path, encoding="utf-8") as f:
        catalogue = json.load(f)
    for record in catalogue:
        summary = summaries.get(record.get("sceneName"))
        if summary:
            record["totalAmountOfMainCollectables"] = summary["mainCollectables"]
            record["totalAmountOfSideCollectables"] = summary["coins"]
    write(path, json.dumps(catalogue, indent=2, ensure_ascii=False) + "\n")


def main():
    show = "--show" in sys.argv
    write(os.path.join(CONTENT, "tilesets", "tiles.tsj"), dump(tileset()))
    summaries = {}
    for make in LEVELS:
        lv = make()
        seams = wall_seams(lv)
        if seams:
            sys.exit(f"{lv.name}: wall faces with a seam the player can hang on (x, y in tiles, y up): {seams}")
        data, summary = build_map(lv)
        write(os.path.join(CONTENT, "levels", lv.name + ".tmj"), dump(data))
        summaries[lv.name] = summary
        print(f"{lv.name} \"{lv.level_name}\": {lv.g.w} x {lv.g.h} tiles, {summary}")
        if show:
            print(lv.g.text())
    update_catalogue(summaries)


if __name__ == "__main__":
    main()
