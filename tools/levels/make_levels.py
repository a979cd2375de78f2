#!/usr/bin/env python3
"""Writes the world-1 levels (content/levels/W1-*.tmj) and their tileset (content/tilesets/tiles.tsj).

Standard library only and deterministic, so re-running gives the same files. Each level is drawn on a grid of
cells with the legend below, then split into Tiled layers and objects:

    #  ground (safe)          =  metal (solid, not safe)     -  metal platform (solid, not safe)
    ^ v < >  spikes (pointing up, down, left, right)     %  crumbling ground (safe until it crumbles)
    c  coin       *  main collectable     f  fuel     x  exploding fuel
    C  checkpoint (bottom cell of a 1 x 2 area)       P  player start
    F  finish (bottom-left cell of a 2 x 3 area)      R  finish rocket (stands on the cell's floor)
    J  jetpack pickup (lies on the cell's floor)      h  hop hint (touch hand)      H  launch hint (hand)

Other objects (boosters, cannons, teleporters, hazards, dialog) are placed with the Level's methods, and a
bottomless pit with Level.pit (a dead zone under it, the void and warning signs drawn in the background).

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
CRUMBLE = 19                     # intact crumbling ground; 20-22 are its later stages
PIT_TOP, PIT_FILL, SIGN_DANGER, SIGN_WAY_DOWN = 32, 33, 34, 35
TILE_COUNT = 36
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


GRAVITY = 29.4                    # tiles/s² on the player (world gravity times its gravity scale)
DASH_TIME = 0.2                   # a launch flies straight, without gravity, for this long

# The worlds as the story names them (content/worlds.json and content/music.json use the same names).
WORLD_1 = "The Lantern Line"
WORLD_2 = "Marlo's Stations"


def arc_row(x, y, angle, force, to_x, dash=False):
    """The row (y down, cell units, centres at +0.5) where a body fired from the centre of cell (x, y) towards
    `angle` degrees at `force` tiles/s crosses column centre `to_x`; None if it never gets there. `dash`: a
    player's own launch, which flies straight for the dash time first."""
    import math
    vx, vy = force * math.cos(math.radians(angle)), force * math.sin(math.radians(angle))
    dx = to_x - x
    if abs(vx) < 1e-9 or dx * vx <= 0:
        return None
    t = dx / vx
    if dash and t <= DASH_TIME:
        return y - vy * t
    if dash:
        up = vy * DASH_TIME
        t -= DASH_TIME
    else:
        up = 0.0
    return y - (up + vy * t - GRAVITY * t * t / 2)


def on_arc(x, y, angle, force, target, tolerance=0.45):
    """Asserts that what fires from (x, y) passes within `tolerance` rows of the target cell's centre."""
    row = arc_row(x, y, angle, force, target[0])
    assert row is not None and abs(row - target[1]) <= tolerance, (x, y, angle, force, target, row)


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
        self.pits = []        # (x, top row, w) in cells: drawn as a void from the top row to the map's bottom
        self.signs = []       # (x, y) cells of warning signs on the back wall
        self.way_signs = []   # (x, y) cells of signs on the back wall pointing down to the way on
        self.extra = []       # (class, name, x, y, w, h, point, props) in pixels
        self.wide_checkpoints = {}  # (x, y) of a 'C' cell -> width in cells
        self.world = WORLD_1
        self.end_of_world = False
        self.opening = None   # id of the conversation that opens the level (content/dialog/)
        self.dialogs = []     # (conversation id, x, y, w, h) in cells: areas that play it once

    def shell(self):
        """The room's box: a ceiling row, a floor of the two bottom rows and the side walls."""
        g = self.g
        g.fill("#", 0, 0, g.w, 1)
        g.fill("#", 0, g.h - 2, g.w, 2)
        g.fill("#", 0, 1, 1, g.h - 3)
        g.fill("#", g.w - 1, 1, 1, g.h - 3)

    def rocket(self, x, y):
        """The finish rocket standing on cell (x, y)'s floor, and a hatch in the ceiling over it to leave by."""
        self.g.put("R", x, y)
        self.g.fill(".", x - 1, 0, 3, 1)

    def pit(self, name, x, top, w):
        """A bottomless pit over columns x .. x + w - 1 from row `top` down: no ground there, a dead zone along
        the map's bottom row, the void drawn behind it and a warning sign on the back wall over each edge."""
        g = self.g
        g.fill(".", x, top, w, g.h - top)
        self.dead_zones.append((name, x, g.h - 1, w, 1))
        self.pits.append((x, top, w))
        self.signs.append((x, top - 3))
        if w > 3:
            self.signs.append((x + w - 1, top - 3))

    def add(self, cls, name, x, y, props=None, w=0, h=0, point=True):
        """An object at cell (x, y) (its centre for a spot), with Tiled properties as (name, type, value)."""
        px = x * TILE + (TILE / 2 if point else 0)
        py = y * TILE + (TILE / 2 if point else 0)
        self.extra.append((cls, name, px, py, w * TILE, h * TILE, point,
                           [prop(n, k, v) for n, k, v in (props or [])]))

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

    # ---- level objects placed by method (cells; y down) ----

    def booster(self, x, y, angle, force, respawn=None):
        """An instant booster centred on cell (x, y): fires at once, `force` tiles/s towards `angle` degrees
        (counter-clockwise from right)."""
        props = [("angle", "float", float(angle)), ("force", "float", float(force))]
        if respawn is not None:
            props.append(("respawnTime", "float", float(respawn)))
        self.add("Booster", f"Booster {sum(1 for e in self.extra if e[0] == 'Booster') + 1}", x, y, props)

    def cannon(self, x, y, angle, force):
        """A cannon centred on cell (x, y): catches the player and fires towards `angle` at the next touch."""
        self.add("Cannon", f"Cannon {sum(1 for e in self.extra if e[0] == 'Cannon') + 1}", x, y,
                 [("angle", "float", float(angle)), ("force", "float", float(force))])

    def teleporters(self, a, b, reverse_x=False, reverse_y=False):
        """A teleporter pair with ends centred on cells a and b, each naming the other."""
        n = sum(1 for e in self.extra if e[0] == "Teleporter") // 2 + 1
        first, second = f"Teleporter {n}a", f"Teleporter {n}b"
        props = [("pair", "object", second)]
        if reverse_x:
            props.append(("reverseX", "bool", True))
        if reverse_y:
            props.append(("reverseY", "bool", True))
        self.add("Teleporter", first, a[0], a[1], props)
        self.add("Teleporter", second, b[0], b[1], [("pair", "object", first)])

    def swinging(self, x, y, reach_x=0.0, reach_y=0.0):
        """A spiked ball swinging around cell (x, y): `reach_x`, `reach_y` tiles either way."""
        props = []
        if reach_x:
            props.append(("horizontalSpeed", "float", float(reach_x)))
        if reach_y:
            props.append(("verticalSpeed", "float", float(reach_y)))
        self.add("Swinging", f"Swinging {sum(1 for e in self.extra if e[0] == 'Swinging') + 1}", x, y, props)

    def rotator(self, x, y, speed):
        """A spiked bar turning about cell (x, y) at `speed` degrees per second."""
        self.add("Rotator", f"Rotator {sum(1 for e in self.extra if e[0] == 'Rotator') + 1}", x, y,
                 [("speed", "float", float(speed))])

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
    g.put("h", 5, 11)                        # hop hint on the jetpack side of the pilot (who starts on C): a tap there hops toward it
    g.put("J", 6, 13)                        # the jetpack lies at the foot of the step block
    g.put("H", 8, 7)                         # launch hint over the block, shown once the jetpack is on
    g.fill("#", 7, 10, 5, 4)                 # step block, top row 10
    g.row("c", 7, 9, (1, 3))
    g.fill("#", 13, 7, 4, 1)                 # ledge, top row 7
    g.row("c", 13, 6, (0, 3))
    g.fill("#", 18, 5, 4, 1)                 # high ledge, top row 5
    g.put("*", 18, 4)                        # on the high ledge's near end: further right, the pause button hides it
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
    g.put("F", 73, 5)
    lv.rocket(70, 5)                         # the rocket, under a hatch in the ceiling, clear of the pause button
    g.fill("=", 70, 7, 1, 4)                 # metal lintel under the ledge, a low way in below it
    g.put("*", 73, 12)                       # under the ledge: hop in along the floor
    g.row("c", 71, 12, (0, 3, 4))
    lv.room("Launch Pad", 52, 0, 26, 16)

    lv.doorway("Hangar", "Spike Pit", 9, 5)
    lv.doorway("Spike Pit", "Launch Pad", 9, 5)
    lv.opening = "w1-1-opening"
    lv.dialogs.append(("w1-1-jetpack", 6, 12, 1, 2))     # on the jetpack: taking it starts the talk
    return lv


def w1_2():
    """Up the Shaft: climb a shaft on ledges and a fuel jump, cross a gantry over spikes, drop through a hatch
    into the reactor room below and finish there."""
    lv = Level("W1-2", "Up the Shaft", 82, 30)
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
    g.put("C", 53, 16)                       # where the doorway's push sets the player down
    g.row("^", 66, 17, range(5))
    g.row("c", 66, 13, (0, 2, 4))            # the arc over the spikes to the shelf
    g.fill("#", 73, 14, 4, 1)                # shelf at the far end, top row 14
    g.row("c", 73, 13, (1, 3))
    g.row("c", 59, 15, (1, 2))
    g.put("x", 57, 13)                       # exploding fuel over the floor by the hole: its throw lands on safe floor
    lv.way_signs += [(60, 13), (61, 13)]     # the way on is down the hole: arrows over it on the back wall
    lv.room("Hatch", 52, 0, 26, 18)

    # Room D, the reactor: x 52-80, rows 19-29 below the hatch; at its right end a hatch in the ceiling (x 78-80,
    # row 18) that the finish rocket leaves through. Rock above it: an open chimney up to the sky would be a
    # place the pilot could fly into that no room's camera shows.
    g.fill("#", 52, 28, 30, 2)               # floor, top row 28
    g.fill("#", 52, 19, 1, 9)                # left wall
    g.fill("#", 77, 0, 1, 19)                # the hatch room's right wall runs down to the reactor's ceiling
    g.fill("#", 78, 0, 3, 18)                # rock over the rocket's hatch
    g.fill("#", 81, 0, 1, 28)                # the reactor's right wall
    g.put("C", 58, 27)                       # under the hatch, the whole width of the hole: every landing takes it
    lv.wide_checkpoints[(58, 27)] = 6
    g.fill("#", 64, 24, 4, 1)                # ledge over spikes, top row 24
    g.put("*", 65, 22)
    g.row("^", 63, 28, range(6))
    g.fill("#", 63, 29, 6, 1)
    g.put("F", 74, 27)
    g.put("R", 79, 27)
    g.row("c", 70, 26, (0, 1))
    lv.room("Reactor", 52, 18, 30, 12)

    lv.doorway("Shaft", "Gantry", 13, 4)
    lv.doorway("Gantry", "Hatch", 13, 4)
    lv.hatch("Hatch", "Reactor", 58, 6)
    lv.opening = "w1-2-opening"
    lv.dialogs.append(("w1-2-red-fuel", 54, 13, 2, 4))   # just past the hatch room's checkpoint, before the red fuel
    return lv


def w1_3():
    """Spike Works: four rooms of metal and spikes; a bottomless pit and both kinds of fuel."""
    lv = Level("W1-3", "Spike Works", 104, 18)
    g = lv.g
    lv.shell()                               # ceiling, floor (top row 16), side walls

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
    g.put("*", 21, 6)                        # a jump over the ledge: one row lower the pause button covers it from the floor
    g.row("^", 17, 16, range(4))
    g.fill("=", 25, 1, 1, 10)                # metal partition, doorway rows 11-15
    lv.room("Foundry", 0, 0, 26, 18)

    # Room B, the press: x 26-51, a bottomless pit at x 32-41.
    g.put("C", 27, 15)                       # where the doorway's push sets the player down
    lv.pit("Pit", 32, 16, 10)                # no floor: falling out of the map is death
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
    g.put("c", 61, 9)                        # on the way from the fuel up to the perch
    g.put("c", 62, 8)
    g.put("c", 66, 7)                        # on the way from the perch to the high fuel
    g.put("c", 67, 6)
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
    lv.rocket(101, 11)                       # the rocket, under a hatch in the ceiling
    g.row("c", 92, 11, (1, 2))
    lv.room("Exit", 78, 0, 26, 18)

    lv.doorway("Foundry", "Press", 11, 5)
    lv.doorway("Press", "Chimney", 11, 5)
    lv.doorway("Chimney", "Exit", 1, 5)
    lv.opening = "w1-3-opening"
    return lv


def w1_4():
    """Cold Storage: under a hanging wall, islands over a bottomless pit, fuel over a spike pit with exploding
    fuel below as a safety net, and a finish under an open hatch."""
    lv = Level("W1-4", "Cold Storage", 104, 18)
    g = lv.g
    lv.shell()                               # ceiling, floor (top row 16), side walls

    # Room A, the loading bay: x 0-25.
    g.put("P", 2, 15)
    g.put("C", 3, 15)
    g.fill("#", 7, 13, 4, 3)                 # crate of rock, top row 13
    g.row("c", 8, 12, (0, 1))
    g.fill("=", 14, 1, 1, 10)                # a metal wall hanging from the ceiling: pass under it (rows 11-15)
    g.put("c", 14, 13)
    g.fill("#", 17, 12, 5, 4)                # ledge, top row 12
    g.fill("#", 22, 7, 3, 1)                 # shelf, top row 7
    g.put("*", 23, 6)
    g.row("c", 18, 11, (0, 2))
    g.fill("=", 25, 1, 1, 10)                # metal partition, doorway rows 11-15
    lv.room("Loading Bay", 0, 0, 26, 18)

    # Room B, the freezer: x 26-51, a bottomless pit x 31-46 with two islands.
    g.put("C", 27, 15)                       # where the doorway's push sets the player down
    lv.pit("Freezer Pit", 31, 16, 16)
    g.fill("#", 35, 13, 2, 2)                # first island, top row 13
    g.fill("#", 41, 11, 2, 2)                # second island, top row 11
    g.row("c", 32, 12, (0, 1))
    g.row("c", 38, 10, (0, 1))
    g.put("f", 38, 7)                        # over the islands: a fuel jump takes the star
    g.put("*", 40, 5)                        # low enough to be seen from the second island
    g.row("c", 44, 12, (0, 2))
    g.fill("=", 51, 1, 1, 10)                # metal partition, doorway rows 11-15
    lv.room("Freezer", 26, 0, 26, 18)

    # Room C, the vent: x 52-77, a spike pit x 58-70 with fuel over it and a high exit block.
    g.put("C", 53, 15)                       # where the doorway's push sets the player down
    g.row("^", 58, 16, range(13))            # spiked floor x 58-70
    g.put("f", 63, 10)                       # fuel halfway: its jump reaches the exit block
    g.put("x", 65, 14)                       # exploding fuel low over the spikes: a fall onto it throws back up
    g.row("c", 60, 11, (0, 1))
    g.row("c", 66, 8, (0, 2))
    g.put("*", 59, 5)                        # high over the pit's near edge: a fuel jump back takes it
    g.fill("#", 71, 8, 14, 8)                # exit block, top row 8, through the doorway into the last room
    g.fill("=", 77, 1, 1, 2)                 # metal over the doorway (rows 3-7)
    lv.room("Vent", 52, 0, 26, 18)

    # Room D, the dock: x 78-103, spikes, then the finish under a hatch in the ceiling.
    g.put("C", 79, 7)                        # where the doorway's push sets the player down
    g.row("^", 85, 16, range(8))             # spiked floor x 85-92
    g.fill("#", 93, 12, 10, 4)               # finish ground, top row 12
    g.row("c", 86, 9, (0, 2, 4))
    g.row("c", 88, 5, (0, 1))                # high over the spikes, for a bold launch from the block's edge
    g.put("F", 95, 11)
    lv.rocket(100, 11)                       # the rocket, under a hatch in the ceiling
    lv.room("Dock", 78, 0, 26, 18)

    lv.doorway("Loading Bay", "Freezer", 11, 5)
    lv.doorway("Freezer", "Vent", 11, 5)
    lv.doorway("Vent", "Dock", 3, 5)
    lv.opening = "w1-4-opening"
    return lv


def w1_5():
    """Station Gate: the end of world 1. A climb for the star, a bottomless pit crossed on two fuels, a spike
    pit with fuel and exploding fuel, and a last pit before the gate."""
    lv = Level("W1-5", "Station Gate", 104, 20)
    g = lv.g
    lv.end_of_world = True
    lv.shell()                               # ceiling, floor (top row 18), side walls

    # Room A, the gatehouse: x 0-25, ledges up to the star, spikes before the doorway.
    g.put("P", 2, 17)
    g.put("C", 3, 17)
    g.fill("#", 6, 15, 4, 3)                 # step, top row 15
    g.fill("#", 12, 12, 4, 1)                # ledge, top row 12
    g.fill("#", 4, 9, 5, 1)                  # ledge back over the start, top row 9
    g.put("*", 6, 6)
    g.row("c", 7, 14, (0, 2))
    g.row("c", 12, 11, (0, 3))
    g.row("^", 18, 18, range(6))             # spikes x 18-23
    g.row("c", 18, 14, (1, 3, 5))
    g.fill("=", 25, 1, 1, 12)                # metal partition, doorway rows 13-17
    lv.room("Gatehouse", 0, 0, 26, 20)

    # Room B, the drop: x 26-51, a bottomless pit x 30-46 crossed on two fuels.
    g.put("C", 27, 17)                       # where the doorway's push sets the player down
    lv.pit("Drop", 30, 18, 17)
    g.put("f", 34, 13)
    g.put("f", 41, 12)
    g.fill("#", 37, 10, 3, 1)                # a rock between the fuels, top row 10: a safe stop
    g.put("*", 38, 4)                        # high over the rock: a strong jump straight up from it
    g.row("c", 31, 14, (0, 1))
    g.row("c", 37, 9, (0, 2))                # on the rock
    g.row("c", 44, 13, (0, 1))
    g.fill("=", 51, 1, 1, 12)                # metal partition, doorway rows 13-17
    lv.room("Drop", 26, 0, 26, 20)

    # Room C, the bounce: x 52-77, a spike pit x 57-69, fuel over it and exploding fuel under it.
    g.put("C", 53, 17)                       # where the doorway's push sets the player down
    g.row("^", 57, 18, range(13))            # spiked floor x 57-69
    g.put("f", 61, 12)
    g.put("x", 64, 16)                       # a fall onto it throws the player back up
    g.put("*", 66, 6)                        # over the pit: the fuel's jump takes it on the way to the ledge
    g.row("c", 58, 14, (0, 1))
    g.row("c", 64, 9, (0, 1))
    g.fill("#", 70, 12, 8, 6)                # exit ledge, top row 12
    g.fill("=", 77, 1, 1, 6)                 # metal over the doorway (rows 7-11)
    lv.room("Bounce", 52, 0, 26, 20)

    # Room D, the gate: x 78-103, a last bottomless pit with one fuel, then the finish under an open hatch.
    g.fill("#", 78, 12, 5, 6)                # the exit ledge goes on, top row 12
    g.put("C", 79, 11)                       # where the doorway's push sets the player down
    lv.pit("Gate Pit", 83, 12, 12)
    g.put("f", 88, 9)
    g.row("c", 85, 9, (0, 1))
    g.row("c", 91, 8, (0, 1))
    g.fill("#", 95, 12, 8, 6)                # finish ground, top row 12
    g.put("F", 96, 11)
    lv.rocket(100, 11)                       # the rocket, under a hatch in the ceiling
    lv.room("Gate", 78, 0, 26, 20)

    lv.doorway("Gatehouse", "Drop", 13, 5)
    lv.doorway("Drop", "Bounce", 13, 5)
    lv.doorway("Bounce", "Gate", 7, 5)
    lv.opening = "w1-5-opening"
    lv.dialogs.append(("w1-5-end", 95, 9, 1, 3))         # on the finish ground, before the finish
    return lv


# ---- world 2 ------------------------------------------------------------------------------------------------

def arc_coins(lv, start, angle, force, xs, dash=False):
    """Coins on the path of a body fired from `start`: one in each column of `xs`, in the row the path crosses."""
    for x in xs:
        row = arc_row(start[0], start[1], angle, force, x, dash)
        lv.g.put("c", x, int(round(row)))


def w2_1():
    """Booster Bay: an instant booster up a wall, a chain of two over spikes, then cannons: one over a short
    pit, one across the last."""
    lv = Level("W2-1", "Booster Bay", 104, 18)
    lv.world = WORLD_2
    g = lv.g
    lv.shell()                               # ceiling, floor (top row 16), side walls

    # Room A, the pad: x 0-25, a booster beside a wall too high to jump.
    g.put("P", 2, 15)
    g.put("C", 3, 15)
    g.row("c", 5, 15, (0, 1))
    lv.booster(8, 15, 80, 24)
    arc_coins(lv, (8, 15), 80, 24, (9, 10))
    g.fill("#", 11, 8, 15, 8)                # the wall, top row 8, on into the next room
    g.put("*", 18, 2)                        # straight up from the wall's top, clear of the pause button
    g.row("c", 14, 7, (0, 2, 4))
    g.fill("=", 25, 1, 1, 2)                 # metal over the doorway (rows 3-7)
    lv.room("Pad", 0, 0, 26, 18)

    # Room B, the relay: x 26-51, spikes under a chain of two boosters.
    g.fill("#", 26, 8, 3, 8)                 # the wall's end, top row 8
    g.put("C", 27, 7)                        # where the doorway's push sets the player down
    g.row("^", 29, 16, range(19))            # spiked floor x 29-47
    lv.booster(33, 9, 35, 16)
    arc_coins(lv, (33, 9), 35, 16, (36, 38))
    lv.booster(41, 9, 50, 15)
    arc_coins(lv, (41, 9), 50, 15, (44, 46))
    on_arc(33, 9, 35, 16, (41, 9))
    g.fill("#", 48, 10, 8, 6)                # landing block, top row 10
    g.fill("=", 51, 1, 1, 4)                 # metal over the doorway (rows 5-9)
    lv.room("Relay", 26, 0, 26, 18)

    # Room C, the cannon: x 52-77, a cannon over a bottomless pit to a high ledge.
    g.put("C", 53, 9)                        # where the doorway's push sets the player down
    lv.cannon(60, 13, 55, 20)
    arc_coins(lv, (60, 13), 55, 20, (63, 65, 67))
    lv.pit("Gap", 63, 16, 6)
    g.put("*", 58, 5)                        # high over the landing block, within the view from it
    g.fill("#", 69, 11, 13, 5)               # high ledge, top row 11, on into the last room
    g.fill("=", 77, 1, 1, 5)                 # metal over the doorway (rows 6-10)
    lv.room("Cannon", 52, 0, 26, 18)

    # Room D, the gun deck: x 78-103, a cannon across a wide bottomless pit to the finish.
    g.put("C", 79, 10)                       # where the doorway's push sets the player down
    lv.pit("Deep", 82, 16, 13)
    lv.cannon(84, 11, 35, 18)
    arc_coins(lv, (84, 11), 35, 18, (88, 91))
    g.put("f", 87, 7)                        # the other way across: fuel, and its jump past the star
    g.put("*", 90, 6)                        # within the view from the ledge
    g.fill("#", 95, 13, 8, 3)                # finish ground, top row 13
    g.put("F", 97, 12)
    lv.rocket(101, 12)                       # the rocket, under a hatch in the ceiling
    lv.room("Gun Deck", 78, 0, 26, 18)

    lv.doorway("Pad", "Relay", 3, 5)
    lv.doorway("Relay", "Cannon", 5, 5)
    lv.doorway("Cannon", "Gun Deck", 6, 5)
    lv.opening = "w2-1-opening"
    return lv


def w2_2():
    """Relay Station: teleporters. One up to a shelf out of reach, one that turns a fall into a rise, one that
    turns the player round in front of a wall, then a booster and a teleporter across the last pit."""
    lv = Level("W2-2", "Relay Station", 104, 18)
    lv.world = WORLD_2
    g = lv.g
    lv.shell()                               # ceiling, floor (top row 16), side walls

    # Room A, the switchyard: x 0-25, a teleporter on the floor to a shelf too high to reach.
    g.put("P", 2, 15)
    g.put("C", 3, 15)
    g.row("c", 6, 15, (0, 1))
    lv.teleporters((10, 15), (17, 4))        # it lets out over the shelf, not where the shelf's own jumps go
    g.fill("#", 16, 7, 15, 1)                # shelf, top row 7, on into the next room
    g.put("*", 22, 14)                       # under the shelf
    g.row("c", 20, 6, (0, 2, 4))
    lv.room("Switchyard", 0, 0, 26, 18)

    # Room B, the drop: x 26-51, fall into a teleporter on the floor and come out rising onto a high shelf.
    g.put("C", 27, 6)                        # where the doorway's push sets the player down
    # A fall into the low end comes out rising beside the high shelf; the ends are out of a hop along the floor
    # and of the shelf's own jumps, so the way back is not a loop.
    lv.teleporters((37, 13), (43, 4), reverse_y=True)
    g.row("c", 33, 12, (0, 2))
    g.fill("#", 45, 6, 7, 1)                 # high shelf, top row 6, too far to jump to from the first
    g.put("*", 49, 14)                       # under the high shelf
    lv.room("Drop", 26, 0, 26, 18)

    # Room C, the mirror: x 52-77, over spikes into a teleporter before a wall; out beyond it, turned round.
    g.fill("#", 52, 6, 5, 1)                 # the shelf's end, top row 6
    g.put("C", 53, 5)                        # where the doorway's push sets the player down
    g.row("^", 52, 16, range(25))            # spiked floor x 52-76
    # Out high behind the wall, turned round onto the ledge: the jumps from the ledge to the doorway pass below it.
    lv.teleporters((58, 5), (72, 4), reverse_x=True)
    g.put("c", 57, 4)
    g.fill("=", 67, 1, 1, 14)                # metal wall, rows 1-14: only the teleporter passes it
    g.fill("#", 68, 10, 14, 1)               # ledge behind the wall, top row 10, on into the last room
    g.row("c", 70, 9, (0, 2))
    g.fill("=", 77, 1, 1, 4)                 # metal over the doorway (rows 5-9)
    lv.room("Mirror", 52, 0, 26, 18)

    # Room D, the terminal: x 78-103, a booster across a bottomless pit; fuel and a star above it.
    g.put("C", 79, 9)                        # where the doorway's push sets the player down
    lv.pit("Terminal Pit", 82, 16, 13)
    lv.booster(85, 11, 45, 16)
    arc_coins(lv, (85, 11), 45, 16, (88, 91))
    g.put("f", 84, 6)
    g.put("*", 89, 5)                        # within the view from the doorway's ledge
    g.fill("#", 95, 14, 8, 2)                # finish ground, top row 14
    g.put("F", 97, 13)
    lv.rocket(101, 13)                       # the rocket, under a hatch in the ceiling
    lv.room("Terminal", 78, 0, 26, 18)

    lv.doorway("Switchyard", "Drop", 2, 5)
    lv.doorway("Drop", "Mirror", 1, 5)
    lv.doorway("Mirror", "Terminal", 5, 5)
    lv.opening = "w2-2-opening"
    return lv


def w2_3():
    """Rubble Yard: crumbling ground. A platform over safe floor, stepping stones over a bottomless pit, stairs
    over spikes, and a bridge to the finish that holds as long as you leave it only once more."""
    lv = Level("W2-3", "Rubble Yard", 104, 18)
    lv.world = WORLD_2
    g = lv.g
    lv.shell()                               # ceiling, floor (top row 16), side walls

    # Room A, the quarry: x 0-25, a crumbling platform over safe floor up to a ledge.
    g.put("P", 2, 15)
    g.put("C", 3, 15)
    g.fill("%", 8, 12, 5, 1)                 # crumbling platform, row 12
    g.row("c", 9, 11, (0, 2))
    g.fill("#", 16, 8, 13, 8)                # ledge, top row 8, on into the next room
    g.row("c", 16, 7, (0, 2))                # further right, the pause button hides them from the floor
    g.put("*", 22, 2)                        # straight up from the ledge
    lv.room("Quarry", 0, 0, 26, 18)

    # Room B, the stones: x 26-51, crumbling stepping stones over a bottomless pit.
    g.put("C", 27, 7)                        # where the doorway's push sets the player down
    lv.pit("Rubble Pit", 30, 16, 19)
    g.fill("%", 32, 9, 2, 1)
    g.fill("%", 38, 8, 2, 1)
    g.fill("%", 44, 9, 2, 1)
    g.row("c", 35, 6, (0, 1))
    g.row("c", 41, 6, (0, 1))
    g.put("*", 41, 3)                        # over the middle stone
    g.fill("#", 49, 8, 7, 8)                 # landing block, top row 8, on into the next room
    lv.room("Stones", 26, 0, 26, 18)

    # Room C, the stairs: x 52-77, crumbling steps up over spikes.
    g.put("C", 53, 7)                        # where the doorway's push sets the player down
    g.row("^", 56, 16, range(15))            # spiked floor x 56-70
    g.fill("%", 58, 12, 3, 1)
    g.fill("%", 62, 9, 3, 1)
    g.fill("%", 66, 6, 3, 1)
    g.row("c", 59, 11, (0, 1))
    g.row("c", 63, 8, (0, 1))
    g.fill("#", 71, 5, 11, 11)               # top block, top row 5, on into the last room
    g.fill("=", 77, 1, 1, 0)
    lv.room("Stairs", 52, 0, 26, 18)

    # Room D, the yard: x 78-103, a crumbling bridge over a bottomless pit to the finish.
    g.put("C", 79, 4)                        # where the doorway's push sets the player down
    lv.pit("Yard Pit", 82, 16, 13)
    g.fill("%", 82, 12, 13, 1)               # the bridge, row 12
    g.row("c", 84, 11, (0, 3, 6, 9))
    g.put("*", 88, 7)                        # over the bridge: one hop up and back down is still safe
    g.fill("#", 95, 12, 8, 4)                # finish ground, top row 12
    g.put("F", 97, 11)
    lv.rocket(101, 11)                       # the rocket, under a hatch in the ceiling
    lv.room("Yard", 78, 0, 26, 18)

    lv.doorway("Quarry", "Stones", 3, 5)
    lv.doorway("Stones", "Stairs", 3, 5)
    lv.doorway("Stairs", "Yard", 1, 4)
    lv.opening = "w2-3-opening"
    return lv


def w2_4():
    """Clockwork: swinging and turning hazards. A ball swinging up and down over the floor, one swinging side
    to side over a pit, turning bars beside the path, and the finish behind a ball on an ellipse."""
    lv = Level("W2-4", "Clockwork", 104, 18)
    lv.world = WORLD_2
    g = lv.g
    lv.shell()                               # ceiling, floor (top row 16), side walls

    # Room A, the pendulum: x 0-25, a ball swinging up and down across the floor path; time the pass.
    g.put("P", 2, 15)
    g.put("C", 3, 15)
    lv.swinging(12, 11, reach_y=4)           # from row 7 down to row 15 and back
    g.row("c", 8, 15, (0, 1, 6, 7))
    g.fill("#", 17, 12, 3, 4)                # step, top row 12
    g.put("*", 12, 5)                        # over the ball's highest point, within the view
    g.fill("#", 22, 9, 4, 7)                 # block, top row 9, on into the next room
    lv.room("Pendulum", 0, 0, 26, 18)

    # Room B, the sweep: x 26-51, a ball swinging side to side over a bottomless pit.
    g.fill("#", 26, 9, 3, 7)
    g.put("C", 27, 8)                        # where the doorway's push sets the player down
    lv.pit("Sweep Pit", 30, 16, 16)
    g.fill("#", 36, 11, 3, 1)                # middle island, top row 11
    lv.swinging(37, 5, reach_x=4)            # sweeps x 33-41 along row 5, between the island and the star
    g.row("c", 32, 9, (0, 1))
    g.row("c", 41, 9, (0, 1))
    g.put("*", 37, 3)                        # above the sweep, within the view from the doorway
    g.fill("#", 46, 10, 10, 6)               # landing block, top row 10, on into the next room
    lv.room("Sweep", 26, 0, 26, 18)

    # Room C, the gears: x 52-77, turning bars beside a path of ledges over spikes.
    g.put("C", 53, 9)                        # where the doorway's push sets the player down
    g.row("^", 56, 16, range(16))            # spiked floor x 56-71
    g.fill("#", 59, 12, 3, 1)                # ledges, top rows 12, 10
    g.fill("#", 66, 10, 3, 1)
    lv.rotator(63, 6, 60)                    # between the ledges, above the path
    lv.rotator(70, 14, -60)                  # below the last jump
    g.row("c", 60, 11, (0, 1))
    g.row("c", 67, 9, (0, 1))
    g.put("*", 63, 9)                        # on the way between the ledges, under the upper bar's reach
    g.fill("#", 72, 9, 10, 7)                # block, top row 9, on into the last room
    lv.room("Gears", 52, 0, 26, 18)

    # Room D, the escapement: x 78-103, a ball on an ellipse before the finish.
    g.put("C", 79, 8)                        # where the doorway's push sets the player down
    g.row("^", 82, 16, range(12))            # spiked floor x 82-93
    lv.swinging(88, 9, reach_x=3, reach_y=3)
    g.row("c", 84, 7, (0, 2))
    g.row("c", 91, 7, (0, 2))
    g.fill("#", 94, 12, 9, 4)                # finish ground, top row 12
    g.put("F", 97, 11)
    lv.rocket(101, 11)                       # the rocket, under a hatch in the ceiling
    lv.room("Escapement", 78, 0, 26, 18)

    lv.doorway("Pendulum", "Sweep", 4, 5)
    lv.doorway("Sweep", "Gears", 5, 5)
    lv.doorway("Gears", "Escapement", 4, 5)
    lv.opening = "w2-4-opening"
    return lv


def w2_5():
    """The Core: the end of the playable game. Cannon, teleporters, crumbling ground and swinging hazards
    together, among metal walls."""
    lv = Level("W2-5", "The Core", 104, 20)
    lv.world = WORLD_2
    lv.end_of_world = True
    g = lv.g
    lv.shell()                               # ceiling, floor (top row 18), side walls

    # Room A, the intake: x 0-25, a booster up past a metal wall to a crumbling ledge.
    g.put("P", 2, 17)
    g.put("C", 3, 17)
    lv.booster(8, 17, 80, 24)
    g.fill("=", 11, 10, 1, 8)                # metal wall, rows 10-17
    g.fill("#", 12, 10, 14, 8)               # block, top row 10, on into the next room
    g.fill("=", 16, 1, 2, 5)                 # metal hanging over the block
    g.row("c", 13, 9, (0, 2, 4))
    g.put("*", 18, 5)                        # beside the hanging metal: the jump for it comes back down on the block,
                                             # not on through the doorway over the next room's unseen pit
    lv.room("Intake", 0, 0, 26, 20)

    # Room B, the coils: x 26-51, teleporters over a bottomless pit with a swinging ball.
    g.put("C", 27, 9)                        # where the doorway's push sets the player down
    g.fill("#", 26, 10, 3, 8)
    lv.pit("Coil Pit", 30, 18, 17)
    lv.teleporters((33, 12), (43, 5), reverse_y=True)
    lv.swinging(38, 9, reach_x=3)
    g.fill("#", 42, 8, 3, 1)                 # shelf under the far end, top row 8
    g.row("c", 31, 11, (0,))
    g.row("c", 43, 7, (0, 1))
    g.put("*", 42, 3)                        # high over the shelf, so the fall after it lands there, not on the ball
    g.put("f", 32, 6)                        # fuel on the way up to it, out of the ball's sweep
    g.fill("#", 47, 10, 9, 8)                # landing block, top row 10, on into the next room
    lv.room("Coils", 26, 0, 26, 20)

    # Room C, the press: x 52-77, crumbling steps up beside a turning bar, over spikes.
    g.put("C", 53, 9)                        # where the doorway's push sets the player down
    g.row("^", 56, 18, range(16))            # spiked floor x 56-71
    g.fill("%", 58, 13, 3, 1)
    g.fill("%", 63, 11, 3, 1)
    lv.rotator(67, 14, 45)
    g.fill("%", 68, 9, 3, 1)
    g.row("c", 59, 12, (0, 1))
    g.row("c", 64, 10, (0, 1))
    g.put("*", 66, 4)                        # high over the steps
    g.fill("#", 72, 8, 10, 10)               # block, top row 8, on into the last room
    g.fill("=", 77, 1, 1, 2)                 # metal over the doorway (rows 3-7)
    lv.room("Press", 52, 0, 26, 20)

    # Room D, the core: x 78-103, a cannon across a bottomless pit past a ball on an ellipse.
    g.put("C", 79, 7)                        # where the doorway's push sets the player down
    lv.pit("Core Pit", 82, 18, 13)
    lv.cannon(84, 9, 35, 18)
    arc_coins(lv, (84, 9), 35, 18, (87, 90))
    lv.swinging(90, 13, reach_x=2, reach_y=2)
    g.fill("#", 95, 11, 8, 7)                # finish ground, top row 11
    g.put("F", 97, 10)
    lv.rocket(101, 10)                       # the rocket, under a hatch in the ceiling
    lv.room("Core", 78, 0, 26, 20)

    lv.doorway("Intake", "Coils", 5, 5)
    lv.doorway("Coils", "Press", 5, 5)
    lv.doorway("Press", "Core", 3, 5)
    lv.opening = "w2-5-opening"
    lv.dialogs.append(("w2-5-end", 95, 8, 1, 3))         # on the finish ground, before the finish
    return lv


LEVELS = [w1_1, w1_2, w1_3, w1_4, w1_5, w2_1, w2_2, w2_3, w2_4, w2_5]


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
    for layer, chars in (("ground", "#"), ("metal", "=-"), ("crumbling", "%")):
        cells = [(x, H - 1 - r) for r in range(H) for x in range(g.w) if g.cells[r][x] in chars]
        for n, (x0, x1, y0, y1) in enumerate(merged_boxes(cells)):
            for x in range(x0, x1 + 1):
                for y in range(y0, y1 + 1):
                    owner[(x, y)] = (layer, n)

    def open_cell(x, row):
        if g.get(x, row) not in ".cfx*CPFRJhH":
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
        "columns": 8, "image": "../sprites/tiles.png", "imageheight": TILE * ((TILE_COUNT + 7) // 8),
        "imagewidth": 128, "margin": 0, "name": "tiles", "spacing": 0, "tilecount": TILE_COUNT, "tiledversion": TILED_VERSION, "tileheight": TILE,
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
    for px, top, pw in lv.pits:
        for y in range(top, H):
            for x in range(px, px + pw):
                background[y * W + x] = (PIT_TOP if y == top else PIT_FILL) + 1
    for sx, sy in lv.signs:
        background[sy * W + sx] = SIGN_DANGER + 1
    for sx, sy in lv.way_signs:
        background[sy * W + sx] = SIGN_WAY_DOWN + 1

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
                cw = lv.wide_checkpoints.get((x, y), 1)
                checkpoints.append(obj("Checkpoint", f"Checkpoint {n}", x * TILE, (y - 1) * TILE, cw * TILE,
                                       2 * TILE, props=[prop("id", "int", n)]))
            elif ch == "P":
                obj("PlayerStart", "Player Start", cx, cy, point=True)
            elif ch == "J":
                obj("JetpackPickup", "Jetpack", cx, cy, point=True)
            elif ch == "h":
                obj("TouchTutorialHand", "Hop Hint", cx, cy, point=True)
            elif ch == "H":
                obj("TutorialHand", "Launch Hint", cx, cy, point=True)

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
    for cls, name, x, y, w, h, point, props in lv.extra:
        obj(cls, name, x, y, w, h, point=point, props=props or None)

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
    # Object references given by name (Level.add) become ids.
    by_name = {}
    for o in objects:
        by_name.setdefault(o["name"], o["id"])
    for o in objects:
        for p in o.get("properties", []):
            if p["type"] == "object" and isinstance(p["value"], str):
                p["value"] = by_name[p["value"]]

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

    # Crumbling ground: one layer; the game crumbles each patch of touching cells on its own.
    crumbling = [CRUMBLE + 1 if g.cells[y][x] == "%" else 0 for y in range(H) for x in range(W)]

    layers = [
        tile_layer(1, "Background", background),
        tile_layer(2, "Ground", ground),
        tile_layer(3, "Metal", metal),
        tile_layer(4, "Hazards", hazards),
    ]
    if any(crumbling):
        # Named after its kind as well as classed: Tiled 1.8 has no layer classes and drops the class on saving.
        layer = tile_layer(len(layers) + 1, "CrumblingGround", crumbling)
        layer["class"] = "CrumblingGround"
        layers.append(layer)
    layers.append(object_layer(len(layers) + 1, "Rooms", room_objects))
    layers.append(object_layer(len(layers) + 1, "Objects", level_objects))
    summary = {
        "rooms": [r[0] for r in lv.rooms],
        "checkpoints": len(checkpoints),
        "coins": len(coins),
        "mainCollectables": len(mains),
    }
    return {
        "compressionlevel": -1, "height": H, "infinite": False, "layers": layers, "nextlayerid": len(layers) + 1,
        "nextobjectid": next_id[0], "orientation": "orthogonal",
        "properties": [
            prop("initialCheckpoint", "object", checkpoints[0]["id"]),
            prop("levelName", "string", lv.level_name),
            prop("worldName", "string", lv.world),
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
    """Keeps the totals and build indices of content/levels.json in step with the maps just written and the scene
    list (a test compares them)."""
    path = os.path.join(CONTENT, "levels.json")
    with open(path, encoding="utf-8") as f:
        catalogue = json.load(f)
    with open(os.path.join(CONTENT, "scenes.json"), encoding="utf-8") as f:
        scenes = json.load(f)
    for record in catalogue:
        summary = summaries.get(record.get("sceneName"))
        if record.get("sceneName") in scenes:
            record["buildIndex"] = scenes.index(record["sceneName"])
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
