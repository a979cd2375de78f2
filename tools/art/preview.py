"""Compose every sheet into tools/art/out/preview.png (not game art).

    python3 tools/art/preview.py [scale] [sheet ...]

Each sheet is drawn on a dark backdrop and a light backdrop, enlarged by
`scale` (default 4), and every clip is laid out frame by frame below it.
Also writes out/<sheet>.png per sheet for close-up checks.
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from pixel import Canvas, read_png, write_png  # noqa: E402

SPRITES = os.path.normpath(os.path.join(HERE, '..', '..', 'content', 'sprites'))
OUT = os.path.join(HERE, 'out')

DARK = [(28, 26, 44, 255), (34, 32, 52, 255)]
LIGHT = [(150, 150, 160, 255), (170, 170, 180, 255)]


def backdrop(w, h, colours, cell=4):
    cv = Canvas(w, h)
    for y in range(h):
        for x in range(w):
            cv.px[y * w + x] = colours[((x // cell) + (y // cell)) & 1]
    return cv


def sheet_panel(name):
    with open(os.path.join(SPRITES, name + '.json')) as f:
        desc = json.load(f)
    img = read_png(os.path.join(SPRITES, desc['image']))
    frames = {fr['name']: fr for fr in desc['frames']}
    clips = desc.get('clips', [])
    rows = []
    for c in clips:
        fs = [frames[n] for n in c['frames']]
        rows.append(fs)
    gap = 2
    clip_w = max([sum(f['w'] + gap for f in r) for r in rows] or [0])
    clip_h = sum(max(f['h'] for f in r) + gap for r in rows)
    w = max(img.w * 2 + gap, clip_w)
    h = img.h + gap + clip_h
    panel = Canvas(w, h)
    panel.blit(backdrop(img.w, img.h, DARK), 0, 0)
    panel.composite(img, 0, 0)
    panel.blit(backdrop(img.w, img.h, LIGHT), img.w + gap, 0)
    panel.composite(img, img.w + gap, 0)
    y = img.h + gap
    for r in rows:
        x = 0
        rh = max(f['h'] for f in r)
        for f in r:
            panel.blit(backdrop(f['w'], rh, DARK, 2), x, y)
            panel.composite(img.crop(f['x'], f['y'], f['w'], f['h']), x, y + rh - f['h'])
            x += f['w'] + gap
        y += rh + gap
    return panel


def main(argv):
    scale = 4
    names = []
    for a in argv:
        if a.isdigit():
            scale = int(a)
        else:
            names.append(a)
    if not names:
        names = sorted(n[:-5] for n in os.listdir(SPRITES) if n.endswith('.json'))
    os.makedirs(OUT, exist_ok=True)
    panels = []
    for n in names:
        p = sheet_panel(n)
        write_png(os.path.join(OUT, n + '.png'), p.scaled(scale))
        panels.append(p)
    pad = 6
    w = max(p.w for p in panels) + pad * 2
    h = sum(p.h + pad for p in panels) + pad
    all_ = Canvas(w, h)
    all_.px = [(12, 10, 20, 255)] * (w * h)
    y = pad
    for p in panels:
        all_.blit(p, pad, y)
        y += p.h + pad
    write_png(os.path.join(OUT, 'preview.png'), all_.scaled(max(1, scale // 2)))
    print('wrote', os.path.join(OUT, 'preview.png'))


if __name__ == '__main__':
    main(sys.argv[1:])
