#!/usr/bin/env python3
"""Writes the designers' gallery of level objects (content/levels/dev/gallery.tmj) and the object benchmark map
(content/levels/dev/bench.tmj). Neither is in the catalogue or the scene list; play them with
    dotnet run --project src/Slingjet.Desktop -- --map content/levels/dev/gallery.tmj

The gallery has three rooms: the jetpack with both tutorial hands and an instant booster; a cannon over a spike
pit and a teleporter pair; crumbling bridges, a swinging saw, a turning spike bar, a metal wall of random plates
and the finish. The benchmark holds ten of every kind in one room, for --stats.
Usage: python3 tools/levels/make_gallery.py
"""
import os

from make_levels import (BACKGROUND, CONTENT, METAL, SPIKES, TILE, TILED_VERSION, Grid, dump, ground_tile,
                         hash_cell, prop, write)

CRUMBLE = 19          # the tileset's intact crumbling tile
DEV = os.path.join(CONTENT, "levels", "dev")


class Map:
    """A grid of cells (legend of make_levels.py, plus `~` crumbling ground) and the objects placed on it."""

    def __init__(self, width, height):
        self.g = Grid(width, height)
        self.objects = []
        self.next_id = 1
        self.rooms = []

    def obj(self, cls, name, x, y, w=0, h=0, point=False, props=None, rotation=0):
        """An object at (x, y) in cells (fractions allowed); points are placed at the cell's position itself."""
        o = {"height": h * TILE, "id": self.next_id, "name": name, "rotation": rotation, "type": cls, "visible": True,
             "width": w * TILE, "x": x * TILE, "y": y * TILE}
        if point:
            o["point"] = True
        if props:
            o["properties"] = props
        self.next_id += 1
        self.objects.append(o)
        return o

    def spot(self, cls, name, x, y, props=None, rotation=0):
        """A point object in the middle of cell (x, y)."""
        return self.obj(cls, name, x + 0.5, y + 0.5, point=True, props=props, rotation=rotation)

    def checkpoint(self, n, x, y):
        """Standing on the floor whose top is row y + 1."""
        return self.obj("Checkpoint", f"Checkpoint {n}", x, y - 1, 1, 2, props=[prop("id", "int", n)])

    def room(self, name, x, y, w, h, checkpoint):
        o = self.obj("Room", name, x, y, w, h, props=[prop("initialCheckpoint", "object", checkpoint["id"])])
        self.rooms.append((o, x, y, w, h))
        return o

    def doorway(self, left, right, border, y, h):
        """A passage at x = border between two rooms side by side (see make_levels.py)."""
        self.obj("RoomEntrance", f"Into {right['name']}", border - 0.5, y, 0.5, h,
                 props=[prop("push", "string", "right"), prop("room", "object", right["id"])])
        self.obj("RoomEntrance", f"Into {left['name']}", border, y, 0.5, h,
                 props=[prop("push", "string", "left"), prop("room", "object", left["id"])])

    def teleporters(self, name, a, b, reverse_x=False, reverse_y=False):
        one = self.spot("Teleporter", f"{name} A", *a)
        two = self.spot("Teleporter", f"{name} B", *b)
        one["properties"] = [prop("pair", "object", two["id"])]
        two["properties"] = [prop("pair", "object", one["id"])]
        if reverse_x:
            one["properties"].append(prop("reverseX", "bool", True))
        if reverse_y:
            one["properties"].append(prop("reverseY", "bool", True))

    def tmj(self, first_checkpoint, level_name, crumble_props=None):
        g = self.g
        W, H = g.w, g.h
        background, ground, metal, hazards, crumbling = ([0] * (W * H) for _ in range(5))
        for y in range(H):
            for x in range(W):
                ch = g.cells[y][x]
                i = y * W + x
                if ch == "#":
                    ground[i] = ground_tile(g, x, y) + 1
                elif ch == "=":
                    metal[i] = METAL[hash_cell(x, y, 5) % 4] + 1
                elif ch in SPIKES:
                    hazards[i] = SPIKES[ch] + 1
                elif ch == "~":
                    crumbling[i] = CRUMBLE + 1
                if ch not in "#=":
                    background[i] = BACKGROUND[hash_cell(x, y, 3) % 4] + 1

        def tile_layer(lid, name, data, props=None):
            layer = {"data": data, "height": H, "id": lid, "name": name, "opacity": 1, "type": "tilelayer",
                     "visible": True, "width": W, "x": 0, "y": 0}
            if props:
                layer["properties"] = props
            return layer

        rooms = [o for o in self.objects if o["type"] in ("Room", "RoomEntrance")]
        others = [o for o in self.objects if o["type"] not in ("Room", "RoomEntrance")]
        layers = [
            tile_layer(1, "Background", background),
            tile_layer(2, "Ground", ground),
            tile_layer(3, "Metal", metal),
            tile_layer(4, "Hazards", hazards),
            tile_layer(5, "CrumblingGround", crumbling, crumble_props),
            {"draworder": "topdown", "id": 6, "name": "Rooms", "objects": rooms, "opacity": 1,
             "type": "objectgroup", "visible": True, "x": 0, "y": 0},
            {"draworder": "topdown", "id": 7, "name": "Objects", "objects": others, "opacity": 1,
             "type": "objectgroup", "visible": True, "x": 0, "y": 0},
        ]
        return {
            "compressionlevel": -1, "height": H, "infinite": False, "layers": layers, "nextlayerid": 8,
            "nextobjectid": self.next_id, "orientation": "orthogonal",
            "properties": [
                prop("initialCheckpoint", "object", first_checkpoint["id"]),
                prop("levelName", "string", level_name),
                prop("worldName", "string", "Gallery"),
            ],
            "renderorder": "right-down", "tiledversion": TILED_VERSION, "tileheight": TILE,
            "tilesets": [{"firstgid": 1, "source": "../../tilesets/tiles.tsj"}], "tilewidth": TILE, "type": "map",
            "version": "1.10", "width": W,
        }


def shell(m, width):
    """Ceiling, floor (top at row 14) and side walls of a 16-row map."""
    g = m.g
    g.fill("#", 0, 0, width, 1)
    g.fill("#", 0, 14, width, 2)
    g.fill("#", 0, 1, 1, 13)
    g.fill("#", width - 1, 1, 1, 13)


def gallery():
    m = Map(78, 16)
    g = m.g
    shell(m, 78)

    # Room A, the hangar: the jetpack and the hands, an instant booster up to a ledge.
    m.spot("PlayerStart", "Player Start", 2, 13)
    cp1 = m.checkpoint(1, 3, 13)
    m.obj("TouchTutorialHand", "Tap to hop", 5.5, 12.2, point=True)
    m.spot("JetpackPickup", "Jetpack", 7, 13)
    m.obj("TutorialHand", "Pull back to jump", 9.5, 11.5, point=True)
    m.spot("Booster", "Booster up", 17, 13, props=[prop("force", "float", 20.0), prop("angle", "float", 75.0)])
    g.fill("#", 21, 8, 4, 1)                       # ledge the booster reaches, top row 8
    m.spot("Coin", "Coin on the ledge", 22, 7)
    m.spot("Booster", "Booster back", 24, 7, props=[prop("force", "float", 8.0), prop("angle", "float", 150.0)])
    g.fill("=", 25, 1, 1, 8)                       # metal partition of random plates; doorway below (rows 9-13)

    # Room B, the pit: a cannon across the spikes, a teleporter up to a high ledge.
    cp2 = m.checkpoint(2, 27, 13)
    g.row("^", 32, 14, range(11))                  # spikes x 32-42
    g.fill("#", 29, 11, 2, 3)                      # a step, top row 11, to jump from into the cannon
    m.spot("Cannon", "Cannon", 31, 8, props=[prop("force", "float", 18.0), prop("angle", "float", 45.0)])
    m.teleporters("Lift", (47, 13), (29, 3))
    g.fill("#", 27, 4, 6, 1)                       # high ledge, top row 4
    m.spot("MainCollectable", "Star", 31, 3, props=[prop("id", "int", 1)])
    g.fill("=", 51, 1, 1, 8)

    # Room C, the works: two crumbling bridges over spikes, a saw swinging over them, a turning bar, the finish.
    cp3 = m.checkpoint(3, 53, 13)
    g.row("^", 57, 14, range(12))                  # spikes x 57-68
    g.fill("~", 57, 11, 4, 1)                      # crumbling bridge, top row 11
    g.fill("~", 63, 11, 4, 1)
    m.obj("Swinging", "Saw", 62, 7.5, point=True, props=[prop("horizontalSpeed", "float", 3.0)])
    m.obj("Rotator", "Spike bar", 71.5, 7.5, point=True, props=[prop("speed", "float", 60.0)])
    g.fill("=", 69, 1, 2, 4)                       # metal pillar of random plates hanging from the ceiling
    rocket = m.obj("FinishRocket", "Rocket", 75.5, 14 - 10 / TILE, point=True)
    m.obj("Finish", "Finish", 72, 11, 2, 3, props=[prop("rocket", "object", rocket["id"]), prop("endOfWorld", "bool", False)])

    a = m.room("Hangar", 0, 0, 26, 16, cp1)
    b = m.room("Pit", 26, 0, 26, 16, cp2)
    c = m.room("Works", 52, 0, 26, 16, cp3)
    m.doorway(a, b, 26, 9, 5)
    m.doorway(b, c, 52, 9, 5)
    return m.tmj(cp1, "Object Gallery"), "gallery"


def bench():
    """Ten of every kind in one wide room, all running while the player stands at the start."""
    width = 160
    m = Map(width, 16)
    g = m.g
    shell(m, width)
    m.spot("PlayerStart", "Player Start", 2, 13)
    cp = m.checkpoint(1, 3, 13)
    m.spot("JetpackPickup", "Jetpack", 6, 13)
    m.obj("TutorialHand", "Hand", 6, 11, point=True)
    m.obj("TouchTutorialHand", "Touch hand", 4, 11, point=True)
    for i in range(10):
        x = 12 + i * 14
        m.spot("Booster", f"Booster {i}", x, 3, props=[prop("force", "float", 10.0)])
        m.spot("Cannon", f"Cannon {i}", x + 2, 3)
        m.teleporters(f"Pair {i}", (x + 4, 3), (x + 6, 3))
        m.obj("Swinging", f"Saw {i}", x + 8, 4, point=True,
              props=[prop("horizontalSpeed", "float", 1.0), prop("verticalSpeed", "float", 1.0)])
        m.obj("Rotator", f"Bar {i}", x + 11, 4, point=True, props=[prop("speed", "float", 45.0)])
        g.fill("~", x, 9, 3, 1)
        g.fill("=", x + 5, 10, 3, 2)
    room = m.room("Hall", 0, 0, width, 16, cp)
    assert room
    return m.tmj(cp, "Object Benchmark"), "bench"


def main():
    for make in (gallery, bench):
        data, name = make()
        write(os.path.join(DEV, name + ".tmj"), dump(data))
        print(f"content/levels/dev/{name}.tmj: {data['width']} x {data['height']} tiles, {data['nextobjectid'] - 1} objects")


if __name__ == "__main__":
    main()
