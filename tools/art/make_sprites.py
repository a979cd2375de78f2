"""Regenerate every sprite sheet in content/sprites/.

    python3 tools/art/make_sprites.py           # all sheets
    python3 tools/art/make_sprites.py player    # only the named ones
"""
import importlib
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from pixel import PALETTE_RGB, read_png  # noqa: E402

OUT = os.path.normpath(os.path.join(HERE, '..', '..', 'content', 'sprites'))

# sheet name -> generator module
SHEETS = [
    ('player', 'gen_player', 'build'),
    ('jetpack', 'gen_jetpack', 'build'),
    ('particles', 'gen_effects', 'particles'),
    ('launch_effect', 'gen_effects', 'launch_effect'),
    ('indicator', 'gen_effects', 'indicator'),
    ('radial_timer', 'gen_effects', 'radial_timer'),
    ('fuel', 'gen_pickups', 'fuel'),
    ('collectables', 'gen_pickups', 'collectables'),
    ('checkpoint', 'gen_pickups', 'checkpoint'),
    ('finish', 'gen_pickups', 'finish'),
    ('objects', 'gen_objects', 'build'),
    ('tiles', 'gen_tiles', 'build'),
    ('ui', 'gen_ui', 'build'),
    ('speakers', 'gen_speakers', 'build'),
    ('background', 'gen_background', 'build'),
]


def validate(desc):
    """Fail loudly on anything the engine would trip over."""
    name = desc['image']
    img = read_png(os.path.join(OUT, name))
    seen = set()
    for f in desc['frames']:
        assert f['name'] not in seen, '%s: duplicate frame %s' % (name, f['name'])
        seen.add(f['name'])
        assert f['x'] >= 0 and f['y'] >= 0 and f['w'] > 0 and f['h'] > 0, f
        assert f['x'] + f['w'] <= img.w and f['y'] + f['h'] <= img.h, \
            '%s: frame %s lies outside the %dx%d image' % (name, f['name'], img.w, img.h)
        if 'border' in f:
            l, t, r, b = f['border']
            assert l + r < f['w'] and t + b < f['h'], '%s: bad border on %s' % (name, f['name'])
    for c in desc.get('clips', []):
        for fr in c['frames']:
            assert fr in seen, '%s: clip %s names missing frame %s' % (name, c['name'], fr)
        for ev in c.get('events', []):
            if 'frame' in ev:
                assert 0 <= ev['frame'] < len(c['frames']), ev
            if ev.get('atEnd'):
                assert not c['loop'], '%s: atEnd event on looping clip %s' % (name, c['name'])
    for p in img.px:
        if p[3]:
            assert p[:3] in PALETTE_RGB, '%s: colour %r is not in the palette' % (name, p[:3])


def main(argv):
    os.makedirs(OUT, exist_ok=True)
    wanted = set(argv)
    for sheet_name, module, func in SHEETS:
        if wanted and sheet_name not in wanted:
            continue
        mod = importlib.import_module(module)
        sheet = getattr(mod, func)()
        assert sheet.name == sheet_name
        desc = sheet.write(OUT)
        with open(os.path.join(OUT, sheet_name + '.json')) as f:
            assert json.load(f) == desc
        validate(desc)
        print('%-14s %3d frames %2d clips' % (sheet_name, len(desc['frames']), len(desc.get('clips', []))))


if __name__ == '__main__':
    main(sys.argv[1:])
