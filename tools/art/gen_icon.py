"""The game's icon: the pilot's helmet flying up out of a sling arc, on a tile of night sky.

    python3 tools/art/gen_icon.py        # writes packaging/icons/

Drawn twice by hand-tuned rules, at 16 and at 32 art pixels; every larger size is one of them scaled up by
whole pixels, so the icon stays crisp pixel art at every size. From the PNGs it packs the Windows .ico, the
macOS .icns and the window's icon.bmp (SDL reads BMP only). Deterministic: re-running gives identical files.
"""
import os
import struct
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from pixel import Canvas, PALETTE_RGB, write_png  # noqa: E402

OUT = os.path.normpath(os.path.join(HERE, '..', '..', 'packaging', 'icons'))

# size in pixels -> (art size it is drawn from, whole-pixel scale)
SIZES = {16: (16, 1), 32: (32, 1), 48: (16, 3), 64: (32, 2), 128: (32, 4), 256: (32, 8), 512: (32, 16)}
# The window's icon: large enough for a high-density taskbar, small enough to hand to the window system at once.
WINDOW_SIZE = 64
# .ico holds up to 256; .icns wants each size under its own type code (the @2x codes reuse the double size).
ICO_SIZES = (16, 32, 48, 64, 128, 256)
ICNS_TYPES = (('icp4', 16), ('ic11', 32), ('icp5', 32), ('ic12', 64), ('icp6', 64), ('ic07', 128),
              ('ic13', 256), ('ic08', 256), ('ic14', 512), ('ic09', 512), ('ic10', 1024))


def tile(cv, n):
    """The rounded night-sky tile: lighter toward the top, an ink rim, a few stars."""
    r = 2 if n == 16 else 4
    for y in range(n):
        for x in range(n):
            # corners cut as a quarter circle of radius r
            cx = min(max(x, r), n - 1 - r)
            cy = min(max(y, r), n - 1 - r)
            if (x - cx) ** 2 + (y - cy) ** 2 > r * r + 0.5:
                continue
            t = y / (n - 1)
            # one dithered row between the bands keeps it to palette colours
            band = t * 3 + (0.12 if (x + y) % 2 else -0.12)
            cv.set(x, y, 'grape' if band < 0.7 else ('night' if band < 1.9 else 'abyss'))
    cv.outline()
    stars = ((3, 3), (6, 8), (13, 12)) if n == 16 else ((5, 5), (12, 3), (27, 21), (4, 14), (22, 27))
    for x, y in stars:
        cv.set(x, y, 'ice')


def pilot(n):
    """
    The pilot flying up and to the right out of a launch: the helmet ahead, the orange suit and the jetpack
    trailing down and to the left, the flame behind. Shapes are laid along the flight's axis, so one rule draws
    both sizes.
    """
    k = n / 32.0
    cv = Canvas(n, n)
    hx, hy, hr = 22.0 * k, 10.0 * k, 5.8 * k
    root = 0.70710678

    def axes(x, y):
        # u runs from the helmet's centre back along the flight (down-left), v across it (+: up-left, the back)
        dx, dy = x + 0.5 - hx, y + 0.5 - hy
        return (-dx + dy) * root, (-dx - dy) * root

    flame, body, head = Canvas(n, n), Canvas(n, n), Canvas(n, n)
    for y in range(n):
        for x in range(n):
            u, v = axes(x, y)
            # the flame, narrowing as it streams out of the jetpack's nozzle
            f = u - 12.0 * k
            if 0 <= f < 8.0 * k and abs(v - 3.6 * k) < (2.3 - 0.22 * f / k) * k:
                flame.set(x, y, 'white' if f < 1.5 * k else ('lemon' if f < 3.5 * k else ('amber' if f < 6.0 * k else 'orange')))
            if 3.0 * k < u < 13.0 * k and -3.2 * k < v < 2.0 * k:
                body.set(x, y, 'amber' if v > 0.6 * k else ('orange' if v > -1.8 * k else 'clay'))
            if 4.0 * k < u < 12.5 * k and 2.0 * k <= v < 5.6 * k:
                body.set(x, y, 'silver' if v > 4.6 * k else ('steel' if v > 3.0 * k else 'slate'))
    head.disc(hx, hy, hr, 'silver')
    head.disc(hx - 0.7 * k, hy - 0.7 * k, hr - 1.1 * k, 'mist')
    head.disc(hx - 2.2 * k, hy - 2.4 * k, 1.3 * k, 'white')
    # the visor looks where the pilot flies
    for y in range(n):
        for x in range(n):
            u, v = axes(x, y)
            if u < -0.8 * k and -3.6 * k < v < 2.4 * k and (u * u + v * v) ** 0.5 < hr - 0.9 * k:
                head.set(x, y, 'blue' if v > -0.2 * k else 'navy')
    if n == 32:
        head.set(24, 7, 'ice')
        head.set(25, 7, 'sky')
    # each part outlined on its own, so the suit, the pack and the helmet read apart at every size
    body.outline()
    head.outline()
    cv.blit(flame, 0, 0)
    cv.blit(body, 0, 0)
    cv.blit(head, 0, 0)
    return cv


def trail(cv, n):
    """The dotted arc of the launch, behind the flame."""
    dots = ((2, 14), (4, 13)) if n == 16 else ((3, 29), (5, 28), (7, 27))
    for x, y in dots:
        cv.set(x, y, 'cyan')
        if n == 32:
            cv.set(x + 1, y, 'cyan')


def draw(n):
    cv = Canvas(n, n)
    tile(cv, n)
    trail(cv, n)
    cv.blit(pilot(n), 0, 0)
    return cv


def check_palette(cv, name):
    for p in cv.px:
        assert not p[3] or p[:3] in PALETTE_RGB, '%s: %r is not a palette colour' % (name, p)


def bmp(cv):
    """32-bit BMP with an alpha channel (BITMAPV4HEADER, bit fields), rows bottom-up, as SDL_LoadBMP reads it."""
    rows = bytearray()
    for y in range(cv.h - 1, -1, -1):
        for x in range(cv.w):
            r, g, b, a = cv.get(x, y)
            rows.extend((b, g, r, a) if a else (0, 0, 0, 0))
    header = 108
    info = struct.pack('<IiiHHIIiiII', header, cv.w, cv.h, 1, 32, 3, len(rows), 2835, 2835, 0, 0)
    info += struct.pack('<IIII', 0x00FF0000, 0x0000FF00, 0x000000FF, 0xFF000000)
    info += b'sRGB'[::-1] + bytes(36) + bytes(12)
    offset = 14 + header
    return b'BM' + struct.pack('<IHHI', offset + len(rows), 0, 0, offset) + info + bytes(rows)


def ico(pngs):
    """A Windows icon of PNG images (read by Windows Vista and later, and by every icon tool)."""
    out = struct.pack('<HHH', 0, 1, len(ICO_SIZES))
    offset = 6 + 16 * len(ICO_SIZES)
    body = b''
    for s in ICO_SIZES:
        data = pngs[s]
        out += struct.pack('<BBBBHHII', s % 256, s % 256, 0, 0, 1, 32, len(data), offset + len(body))
        body += data
    return out + body


def icns(pngs):
    body = b''
    for code, s in ICNS_TYPES:
        body += code.encode('ascii') + struct.pack('>I', 8 + len(pngs[s])) + pngs[s]
    return b'icns' + struct.pack('>I', 8 + len(body)) + body


def png_bytes(cv, path):
    write_png(path, cv)
    with open(path, 'rb') as f:
        return f.read()


def main():
    os.makedirs(OUT, exist_ok=True)
    art = {n: draw(n) for n in (16, 32)}
    for n, cv in art.items():
        check_palette(cv, 'icon %d' % n)
    pngs = {}
    for size, (n, k) in sorted(SIZES.items()):
        pngs[size] = png_bytes(art[n].scaled(k), os.path.join(OUT, 'slingjet-%d.png' % size))
    # 1024 only lives inside the .icns (512@2x); no loose file of it.
    big = os.path.join(OUT, 'slingjet-1024.tmp.png')
    pngs[1024] = png_bytes(art[32].scaled(32), big)
    os.remove(big)
    with open(os.path.join(OUT, 'slingjet.ico'), 'wb') as f:
        f.write(ico(pngs))
    with open(os.path.join(OUT, 'slingjet.icns'), 'wb') as f:
        f.write(icns(pngs))
    n, k = SIZES[WINDOW_SIZE]
    with open(os.path.join(OUT, 'icon.bmp'), 'wb') as f:
        f.write(bmp(art[n].scaled(k)))
    print('wrote', OUT)


if __name__ == '__main__':
    main()
