#!/usr/bin/env python3
"""Draws each shipped level as a PNG (tiles, objects as sprites or outlines) into /tmp/slingjet-levels/,
to look over a layout without opening Tiled.  Usage: python3 tools/levels/preview.py [scale]"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "art"))
import pixel  # noqa: E402

OUT = "/tmp/slingjet-levels"
MARKS = {"Coin": (252, 184, 54), "MainCollectable": (244, 138, 182), "Fuel": (120, 224, 246),
         "Checkpoint": (60, 150, 80), "Finish": (248, 248, 242), "FinishRocket": (206, 52, 60),
         "PlayerStart": (242, 124, 42), "Room": (206, 214, 222), "RoomEntrance": (192, 76, 170),
         "DeadZone": (206, 52, 60)}


def main():
    scale = int(sys.argv[1]) if len(sys.argv) > 1 else 2
    os.makedirs(OUT, exist_ok=True)
    tiles = pixel.read_png(os.path.join(ROOT, "content", "sprites", "tiles.png"))
    for name in sorted(os.listdir(os.path.join(ROOT, "content", "levels"))):
        if not name.endswith(".tmj"):
            continue
        m = json.load(open(os.path.join(ROOT, "content", "levels", name)))
        W, H = m["width"], m["height"]
        cv = pixel.Canvas(W * 16, H * 16)
        cv.rect(0, 0, W * 16, H * 16, (16, 30, 70, 255))
        for layer in m["layers"]:
            if layer["type"] == "tilelayer":
                for i, gid in enumerate(layer["data"]):
                    if gid:
                        t = (gid & 0x0FFFFFFF) - 1
                        cv.composite(tiles.crop((t % 8) * 16, (t // 8) * 16, 16, 16), (i % W) * 16, (i // W) * 16)
            else:
                for o in layer["objects"]:
                    col = MARKS.get(o.get("type", ""), (255, 255, 255)) + (255,)
                    x, y, w, h = int(o["x"]), int(o["y"]), int(o["width"]), int(o["height"])
                    if o.get("point"):
                        cv.disc(x, y, 3, col)
                    elif o.get("type") == "Room":
                        for k in range(0, w, 3):
                            cv.set(x + k, y, col); cv.set(x + k, y + h - 1, col)
                        for k in range(0, h, 3):
                            cv.set(x, y + k, col); cv.set(x + w - 1, y + k, col)
                    else:
                        cv.hline(x, x + w - 1, y, col); cv.hline(x, x + w - 1, y + h - 1, col)
                        cv.vline(x, y, y + h - 1, col); cv.vline(x + w - 1, y, y + h - 1, col)
        path = os.path.join(OUT, name.replace(".tmj", ".png"))
        pixel.write_png(path, cv.scaled(scale))
        print(path)


if __name__ == "__main__":
    main()
