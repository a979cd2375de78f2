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


SCENE = [
    "bbbbbbbbbbbbbbbbbbbb",
    "bbbbbbbbbbwbbbbbbbbb",
    "bbbbbbbbbbbbbbbbbbbb",
    "bbbbbbbbbbbbbbbPpQbb",
    "bbbbbbbbbbbbbbbbbbbb",
    "bbbbbbbb0123bbbbbbbb",
    "bbbbbbbbCCCCbbbbbbbb",
    "bbbTtUbbbbbbbbbbbbbb",
    "bbbLfRbbbbbbbbbbbbbb",
    "7ttIfJttttttUbbbbbbb",
    "fffffffffFfffRvvvvLt",
    "fffFfffffffffRssssLf",
]
SCENE_KEY = {
    'T': 'ground_top_left', 't': 'ground_top', 'U': 'ground_top_right', 'L': 'ground_left',
    'f': 'ground_fill', 'F': 'ground_fill_1', 'R': 'ground_right', 'J': 'ground_inner_top_right',
    'I': 'ground_inner_top_left', '7': 'ground_top', 'P': 'metal_platform_left', 'p': 'metal_platform',
    'Q': 'metal_platform_right', '0': 'metal_0', '1': 'metal_1', '2': 'metal_2', '3': 'metal_3',
    'C': 'crumble_0', 'v': 'spikes_up', 's': 'metal_0', 'w': 'background_window',
}


def scene_panel():
    """A little mock level to judge how the tiles join."""
    with open(os.path.join(SPRITES, 'tiles.json')) as f:
        desc = json.load(f)
    img = read_png(os.path.join(SPRITES, desc['image']))
    tiles = {fr['name']: img.crop(fr['x'], fr['y'], fr['w'], fr['h']) for fr in desc['frames']}
    w, h = len(SCENE[0]) * 16, len(SCENE) * 16
    cv = Canvas(w, h)
    bg_path = os.path.join(SPRITES, 'background.json')
    if os.path.exists(bg_path):
        with open(bg_path) as f:
            bdesc = json.load(f)
        bimg = read_png(os.path.join(SPRITES, bdesc['image']))
        for fr in bdesc['frames']:
            cv.composite(bimg.crop(fr['x'], fr['y'], fr['w'], fr['h']), 0, 0)
    else:
        cv.px = [(16, 14, 30, 255)] * (w * h)
    for j, row in enumerate(SCENE):
        for i, ch in enumerate(row):
            name = SCENE_KEY.get(ch)
            if ch == 'b' or (ch == 'w'):
                back = 'background_%d' % ((i * 7 + j * 3) % 4) if ch == 'b' else 'background_window'
                if 2 <= j <= 8 and 5 <= i <= 15:
                    cv.composite(tiles[back], i * 16, j * 16)
                continue
            if name:
                cv.composite(tiles[name], i * 16, j * 16)
    extras = []
    for sheet, frame, x, y in (('player', 'idle_0', 120, 56), ('jetpack', 'full_0', 120, 56),
                               ('fuel', 'fuel_idle_1', 200, 100), ('collectables', 'coin_idle_0', 40, 132),
                               ('collectables', 'coin_idle_2', 56, 132), ('collectables', 'main_idle_0', 260, 30),
                               ('checkpoint', 'lit_1', 16, 120), ('finish', 'flag_wave_0', 288, 128),
                               ('fuel', 'exploding_idle_1', 230, 60)):
        p = os.path.join(SPRITES, sheet + '.json')
        if not os.path.exists(p):
            continue
        with open(p) as f:
            d = json.load(f)
        im = read_png(os.path.join(SPRITES, d['image']))
        fr = [q for q in d['frames'] if q['name'] == frame][0]
        extras.append((im.crop(fr['x'], fr['y'], fr['w'], fr['h']), x, y))
    # draw the jetpack before the player so it sits behind
    extras[0], extras[1] = extras[1], extras[0]
    for im, x, y in extras:
        cv.composite(im, x, y)
    return cv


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
    if os.path.exists(os.path.join(SPRITES, 'tiles.json')):
        sc = scene_panel()
        write_png(os.path.join(OUT, 'scene.png'), sc.scaled(scale))
        panels.insert(0, sc)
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
