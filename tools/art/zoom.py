"""Close-up of chosen frames: python3 tools/art/zoom.py SHEET [SCALE] [frame ...]
Writes tools/art/out/zoom.png (frames side by side on dark and light grounds)."""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from pixel import Canvas, read_png, write_png  # noqa: E402
from preview import SPRITES, OUT, DARK, LIGHT, backdrop  # noqa: E402


def main(argv):
    name = argv[0]
    scale = int(argv[1]) if len(argv) > 1 and argv[1].isdigit() else 12
    wanted = [a for a in argv[1:] if not a.isdigit()]
    with open(os.path.join(SPRITES, name + '.json')) as f:
        desc = json.load(f)
    img = read_png(os.path.join(SPRITES, desc['image']))
    frames = [fr for fr in desc['frames'] if not wanted or any(fr['name'].startswith(w) for w in wanted)]
    gap = 1
    w = sum(fr['w'] + gap for fr in frames)
    h = max(fr['h'] for fr in frames) * 2 + gap
    cv = Canvas(w, h)
    x = 0
    for fr in frames:
        crop = img.crop(fr['x'], fr['y'], fr['w'], fr['h'])
        cv.blit(backdrop(fr['w'], fr['h'], DARK, 1 << 30), x, 0)
        cv.composite(crop, x, 0)
        cv.blit(backdrop(fr['w'], fr['h'], LIGHT, 1 << 30), x, fr['h'] + gap)
        cv.composite(crop, x, fr['h'] + gap)
        x += fr['w'] + gap
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, 'zoom.png'), cv.scaled(scale))


if __name__ == '__main__':
    main(sys.argv[1:])
