#!/usr/bin/env python3
"""Pictures of the levels, drawn from their Tiled maps.

    python3 tools/levels/preview.py --content    # the level-selection pictures the game ships (run after editing a map)
    python3 tools/levels/preview.py --check      # exit 1 naming every picture that is missing or older than its map
    python3 tools/levels/preview.py [scale]      # a large look at every layout in /tmp/slingjet-levels/ (not shipped)

--content writes, for each content/levels/NAME.tmj, the sprite sheet content/sprites/previews/NAME.png + NAME.json
(one frame, "preview"). Each tile becomes a small block of its own average colour, snapped to the palette, and the
pick-ups, checkpoints, start and finish are marked on top, so the picture reads as the level at a glance. The JSON
carries the SHA-256 of the map it was drawn from ("mapSha256"); the game's tests compare it with the map, so a
picture left stale by a map edit fails the build with the command to run. Standard library only and deterministic.
"""
import hashlib
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "art"))
import pixel  # noqa: E402

CONTENT = os.path.join(ROOT, "content")
LEVELS = os.path.join(CONTENT, "levels")
PREVIEWS = os.path.join(CONTENT, "sprites", "previews")
SCRATCH = "/tmp/slingjet-levels"
TILE = 16
# The largest picture, in pixels; each tile gets 4, 2 or 1 pixels a side, the most that fits.
MAX_W, MAX_H = 240, 120
SKY = pixel.C("abyss")
FRAME = pixel.C("slate")

# Tile layers drawn flat (fill, lit top edge): the picture must tell solid ground from the wall behind it.
LAYER_COLOURS = {"Background": ("night", None), "Ground": ("clay", "sand"), "Metal": ("steel", "silver"),
                 "Hazards": ("red", None)}
# Object classes marked on the shipped pictures: colour and the size of the mark in picture pixels.
CONTENT_MARKS = {"Coin": ("amber", 1), "MainCollectable": ("pink", 2), "Fuel": ("cyan", 2),
                 "Checkpoint": ("green", 2), "Finish": ("white", 2), "FinishRocket": ("red", 2),
                 "PlayerStart": ("orange", 2)}
SCRATCH_MARKS = {"Coin": (252, 184, 54), "MainCollectable": (244, 138, 182), "Fuel": (120, 224, 246),
                 "Checkpoint": (60, 150, 80), "Finish": (248, 248, 242), "FinishRocket": (206, 52, 60),
                 "PlayerStart": (242, 124, 42), "Room": (206, 214, 222), "RoomEntrance": (192, 76, 170),
                 "DeadZone": (206, 52, 60)}


def maps():
    return sorted(n for n in os.listdir(LEVELS) if n.endswith(".tmj"))


def sha256(path):
    with open(path, "rb") as f:
        return hashlib.sha256(f.read()).hexdigest()


def tilesets(m, map_path):
    """(firstgid, columns, image canvas) of each tileset the map uses, highest firstgid first."""
    result = []
    for ts in m.get("tilesets", []):
        src = os.path.normpath(os.path.join(os.path.dirname(map_path), ts["source"]))
        t = json.load(open(src))
        image = pixel.read_png(os.path.normpath(os.path.join(os.path.dirname(src), t["image"])))
        result.append((ts["firstgid"], t["columns"], image))
    return sorted(result, key=lambda e: -e[0])


def tile_art(sets, gid):
    gid &= 0x0FFFFFFF
    for first, columns, image in sets:
        if gid >= first:
            t = gid - first
            return image.crop((t % columns) * TILE, (t // columns) * TILE, TILE, TILE)
    return None


def full_size(m, sets):
    W, H = m["width"], m["height"]
    cv = pixel.Canvas(W * TILE, H * TILE)
    cv.rect(0, 0, W * TILE, H * TILE, SKY)
    for layer in m["layers"]:
        if layer["type"] != "tilelayer" or not layer.get("visible", True):
            continue
        for i, gid in enumerate(layer["data"]):
            art = tile_art(sets, gid) if gid else None
            if art is not None:
                cv.composite(art, (i % W) * TILE, (i // W) * TILE)
    return cv


def nearest(rgb):
    best, dist = None, None
    for name, value in pixel.PALETTE.items():
        if name == "black":
            continue
        d = sum((a - b) ** 2 for a, b in zip(rgb, value))
        if dist is None or d < dist:
            best, dist = value, d
    return best


def shrink(cv, k):
    """Each k x k block becomes one pixel of its average colour, snapped to the palette."""
    out = pixel.Canvas(cv.w // k, cv.h // k)
    cache = {}
    for y in range(out.h):
        for x in range(out.w):
            r = g = b = 0
            for j in range(k):
                row = (y * k + j) * cv.w + x * k
                for i in range(k):
                    p = cv.px[row + i]
                    r += p[0]; g += p[1]; b += p[2]
            n = k * k
            avg = (r // n, g // n, b // n)
            if avg not in cache:
                cache[avg] = nearest(avg)
            out.px[y * out.w + x] = cache[avg] + (255,)
    return out


def objects(m):
    for layer in m["layers"]:
        if layer["type"] == "objectgroup":
            for o in layer["objects"]:
                yield o.get("type") or o.get("class") or "", o


def flat(m, map_path, per_tile):
    """Tiles of the known layers as flat colours (ground with a lit top edge); other layers as their shrunk art."""
    W, H = m["width"], m["height"]
    small = shrink(full_size(m, tilesets(m, map_path)), TILE // per_tile)
    for layer in m["layers"]:
        if layer["type"] != "tilelayer" or layer["name"] not in LAYER_COLOURS:
            continue
        fill, top = LAYER_COLOURS[layer["name"]]
        data = layer["data"]
        for i, gid in enumerate(data):
            if not gid:
                continue
            x, y = (i % W) * per_tile, (i // W) * per_tile
            small.rect(x, y, per_tile, per_tile, fill)
            if top and (i < W or not data[i - W]):
                small.hline(x, x + per_tile - 1, y, top)
    return small


def content_picture(map_path):
    m = json.load(open(map_path))
    W, H = m["width"], m["height"]
    per_tile = next((p for p in (4, 2, 1) if W * p <= MAX_W - 2 and H * p <= MAX_H - 2), 1)
    small = flat(m, map_path, per_tile)
    for kind, o in objects(m):
        mark = CONTENT_MARKS.get(kind)
        if mark is None:
            continue
        col, size = mark
        cx = (o["x"] + o.get("width", 0) / 2) * per_tile / TILE
        cy = (o["y"] + o.get("height", 0) / 2) * per_tile / TILE
        if o.get("point"):
            cx, cy = o["x"] * per_tile / TILE, o["y"] * per_tile / TILE
        small.rect(int(cx - size / 2 + 0.5), int(cy - size / 2 + 0.5), size, size, col)
    framed = pixel.Canvas(small.w + 2, small.h + 2)
    framed.rect(0, 0, framed.w, framed.h, FRAME)
    framed.composite(small, 1, 1)
    return framed


def descriptor(name, picture, map_hash):
    return {
        "image": name + ".png",
        "pixelsPerUnit": TILE,
        "map": "levels/" + name + ".tmj",
        "mapSha256": map_hash,
        "frames": [{"name": "preview", "x": 0, "y": 0, "w": picture.w, "h": picture.h, "pivot": [0.5, 0.5]}],
    }


def write_content():
    os.makedirs(PREVIEWS, exist_ok=True)
    for file in maps():
        name = file[:-4]
        path = os.path.join(LEVELS, file)
        picture = content_picture(path)
        pixel.write_png(os.path.join(PREVIEWS, name + ".png"), picture)
        with open(os.path.join(PREVIEWS, name + ".json"), "w") as f:
            json.dump(descriptor(name, picture, sha256(path)), f, indent=2)
            f.write("\n")
        print("%s  %dx%d" % (os.path.relpath(os.path.join(PREVIEWS, name + ".png"), ROOT), picture.w, picture.h))


def check():
    stale = []
    for file in maps():
        name = file[:-4]
        meta = os.path.join(PREVIEWS, name + ".json")
        if not os.path.exists(meta) or not os.path.exists(os.path.join(PREVIEWS, name + ".png")):
            stale.append(name + " (no picture)")
        elif json.load(open(meta)).get("mapSha256") != sha256(os.path.join(LEVELS, file)):
            stale.append(name + " (the map changed)")
    for s in stale:
        print("stale preview: " + s)
    if stale:
        print("run: python3 tools/levels/preview.py --content")
    return 1 if stale else 0


def write_scratch(scale):
    """The large look at every layout: tiles as drawn, objects as outlines."""
    os.makedirs(SCRATCH, exist_ok=True)
    for file in maps():
        path = os.path.join(LEVELS, file)
        m = json.load(open(path))
        cv = full_size(m, tilesets(m, path))
        for kind, o in objects(m):
            col = SCRATCH_MARKS.get(kind, (255, 255, 255)) + (255,)
            x, y, w, h = int(o["x"]), int(o["y"]), int(o["width"]), int(o["height"])
            if o.get("point"):
                cv.disc(x, y, 3, col)
            elif kind == "Room":
                for k in range(0, w, 3):
                    cv.set(x + k, y, col); cv.set(x + k, y + h - 1, col)
                for k in range(0, h, 3):
                    cv.set(x, y + k, col); cv.set(x + w - 1, y + k, col)
            else:
                cv.hline(x, x + w - 1, y, col); cv.hline(x, x + w - 1, y + h - 1, col)
                cv.vline(x, y, y + h - 1, col); cv.vline(x + w - 1, y, y + h - 1, col)
        out = os.path.join(SCRATCH, file.replace(".tmj", ".png"))
        pixel.write_png(out, cv.scaled(scale))
        print(out)


def main():
    args = sys.argv[1:]
    if args == ["--content"]:
        write_content()
    elif args == ["--check"]:
        sys.exit(check())
    elif len(args) <= 1 and all(a.isdigit() for a in args):
        write_scratch(int(args[0]) if args else 2)
    else:
        print(__doc__.strip())
        sys.exit(2)


if __name__ == "__main__":
    main()
