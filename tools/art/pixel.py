"""Tiny pixel-art toolkit: palette, canvas, drawing helpers and a PNG writer.

Standard library only. Every colour drawn must come from PALETTE so the whole
game shares one look; alpha may vary (glows, soft particles, nebula).
"""
import math
import struct
import zlib

# One palette for the whole game. Names are used by the generators.
PALETTE = {
    # neutrals: outline, dark metal, light metal
    'ink': (20, 16, 32),
    'night': (36, 34, 60),
    'slate': (60, 62, 92),
    'steel': (96, 106, 132),
    'silver': (150, 160, 178),
    'mist': (206, 214, 222),
    'white': (248, 248, 242),
    # warm earth
    'plum': (56, 30, 62),
    'umber': (92, 54, 60),
    'clay': (144, 86, 68),
    'tan': (200, 136, 92),
    'sand': (238, 196, 140),
    # fire
    'wine': (116, 30, 52),
    'red': (206, 52, 60),
    'orange': (242, 124, 42),
    'amber': (252, 184, 54),
    'lemon': (255, 236, 128),
    # greens
    'pine': (26, 76, 70),
    'green': (60, 150, 80),
    'lime': (140, 214, 90),
    # blues
    'abyss': (16, 30, 70),
    'navy': (30, 58, 130),
    'blue': (48, 112, 200),
    'sky': (76, 170, 232),
    'cyan': (120, 224, 246),
    'ice': (200, 248, 255),
    # purples
    'grape': (70, 40, 110),
    'violet': (118, 64, 160),
    'magenta': (192, 76, 170),
    'pink': (244, 138, 182),
    # skin
    'skin_dk': (198, 120, 96),
    'skin': (246, 186, 146),
    # pure black, used only by the screen fader
    'black': (0, 0, 0),
}

PALETTE_RGB = set(PALETTE.values())


def C(name, a=255):
    """Palette colour by name as an RGBA tuple."""
    r, g, b = PALETTE[name]
    return (r, g, b, a)


CLEAR = (0, 0, 0, 0)
# Widening the circle test a little gives round pixel circles, not octagons.
ROUND = 0.6
OUTLINE = 'ink'


class Canvas:
    def __init__(self, w, h):
        self.w = w
        self.h = h
        self.px = [CLEAR] * (w * h)

    # -- basic access -------------------------------------------------
    def inside(self, x, y):
        return 0 <= x < self.w and 0 <= y < self.h

    def get(self, x, y):
        if not self.inside(x, y):
            return CLEAR
        return self.px[y * self.w + x]

    def set(self, x, y, c):
        x = int(x)
        y = int(y)
        if not self.inside(x, y):
            return
        if isinstance(c, str):
            c = C(c)
        if c is None:
            return
        if c[3] == 255 or c[3] == 0:
            self.px[y * self.w + x] = c if c[3] else CLEAR
        else:
            self.px[y * self.w + x] = blend(self.px[y * self.w + x], c)

    def put(self, x, y, c):
        """Overwrite without blending (used for alpha-only effects)."""
        if self.inside(x, y):
            self.px[y * self.w + x] = c

    def opaque(self, x, y):
        return self.get(x, y)[3] > 0

    def copy(self):
        c = Canvas(self.w, self.h)
        c.px = list(self.px)
        return c

    # -- shapes -------------------------------------------------------
    def rect(self, x, y, w, h, c):
        for j in range(y, y + h):
            for i in range(x, x + w):
                self.set(i, j, c)

    def hline(self, x0, x1, y, c):
        for i in range(min(x0, x1), max(x0, x1) + 1):
            self.set(i, y, c)

    def vline(self, x, y0, y1, c):
        for j in range(min(y0, y1), max(y0, y1) + 1):
            self.set(x, j, c)

    def line(self, x0, y0, x1, y1, c):
        x0, y0, x1, y1 = int(x0), int(y0), int(x1), int(y1)
        dx = abs(x1 - x0)
        dy = -abs(y1 - y0)
        sx = 1 if x0 < x1 else -1
        sy = 1 if y0 < y1 else -1
        err = dx + dy
        while True:
            self.set(x0, y0, c)
            if x0 == x1 and y0 == y1:
                break
            e2 = 2 * err
            if e2 >= dy:
                err += dy
                x0 += sx
            if e2 <= dx:
                err += dx
                y0 += sy

    def disc(self, cx, cy, r, c):
        """Filled circle; cx, cy may be half-integers for even sizes."""
        for j in range(int(cy - r - 1), int(cy + r + 2)):
            for i in range(int(cx - r - 1), int(cx + r + 2)):
                if (i + 0.5 - cx) ** 2 + (j + 0.5 - cy) ** 2 <= r * r + ROUND * r:
                    self.set(i, j, c)

    def ring(self, cx, cy, r0, r1, c):
        for j in range(int(cy - r1 - 1), int(cy + r1 + 2)):
            for i in range(int(cx - r1 - 1), int(cx + r1 + 2)):
                d2 = (i + 0.5 - cx) ** 2 + (j + 0.5 - cy) ** 2
                if r0 * r0 + ROUND * r0 < d2 <= r1 * r1 + ROUND * r1:
                    self.set(i, j, c)

    def ellipse(self, cx, cy, rx, ry, c):
        for j in range(int(cy - ry - 1), int(cy + ry + 2)):
            for i in range(int(cx - rx - 1), int(cx + rx + 2)):
                if ((i + 0.5 - cx) / rx) ** 2 + ((j + 0.5 - cy) / ry) ** 2 <= 1.0:
                    self.set(i, j, c)

    def art(self, x, y, rows, key):
        """Blit ASCII art. key maps a character to a colour name (or None)."""
        for j, row in enumerate(rows):
            for i, ch in enumerate(row):
                if ch in (' ', '.'):
                    continue
                col = key[ch]
                if col is not None:
                    self.set(x + i, y + j, col)

    def composite(self, other, x, y):
        """True alpha blending, for previews only (results leave the palette)."""
        for j in range(other.h):
            for i in range(other.w):
                s = other.px[j * other.w + i]
                if not s[3] or not self.inside(x + i, y + j):
                    continue
                k = (y + j) * self.w + x + i
                d = self.px[k]
                a = s[3] / 255.0
                da = d[3] / 255.0
                oa = a + da * (1 - a)
                rgb = [int(round((s[n] * a + d[n] * da * (1 - a)) / oa)) for n in range(3)]
                self.px[k] = (rgb[0], rgb[1], rgb[2], int(round(oa * 255)))

    def blit(self, other, x, y, alpha=1.0):
        for j in range(other.h):
            for i in range(other.w):
                c = other.px[j * other.w + i]
                if c[3]:
                    if alpha < 1.0:
                        c = (c[0], c[1], c[2], int(round(c[3] * alpha)))
                    self.set(x + i, y + j, c)

    # -- whole-image transforms ---------------------------------------
    def outline(self, col=OUTLINE, diagonal=False, only_if=None):
        """Add a 1-px outline around every opaque pixel."""
        src = self.copy()
        c = C(col) if isinstance(col, str) else col
        nb = [(1, 0), (-1, 0), (0, 1), (0, -1)]
        if diagonal:
            nb += [(1, 1), (1, -1), (-1, 1), (-1, -1)]
        for y in range(self.h):
            for x in range(self.w):
                if src.get(x, y)[3] >= 128:
                    continue
                for dx, dy in nb:
                    p = src.get(x + dx, y + dy)
                    if p[3] >= 128 and (only_if is None or only_if(p)):
                        self.px[y * self.w + x] = c
                        break
        return self

    def flipped_h(self):
        c = Canvas(self.w, self.h)
        for y in range(self.h):
            for x in range(self.w):
                c.px[y * self.w + x] = self.px[y * self.w + (self.w - 1 - x)]
        return c

    def flipped_v(self):
        c = Canvas(self.w, self.h)
        for y in range(self.h):
            c.px[y * self.w:(y + 1) * self.w] = self.px[(self.h - 1 - y) * self.w:(self.h - y) * self.w]
        return c

    def rotated90(self):
        """Rotate clockwise by 90 degrees (square canvases)."""
        c = Canvas(self.h, self.w)
        for y in range(self.h):
            for x in range(self.w):
                c.px[x * c.w + (self.h - 1 - y)] = self.px[y * self.w + x]
        return c

    def shifted(self, dx, dy):
        c = Canvas(self.w, self.h)
        c.blit(self, dx, dy)
        return c

    def recolor(self, mapping):
        """Replace colours by name: {'white': 'mist', ...}; keeps alpha."""
        m = {PALETTE[k]: PALETTE[v] for k, v in mapping.items()}
        for i, p in enumerate(self.px):
            if p[3] and p[:3] in m:
                r, g, b = m[p[:3]]
                self.px[i] = (r, g, b, p[3])
        return self

    def silhouette(self, col, keep_outline=True):
        """Paint every opaque pixel one colour (hit flash)."""
        c = PALETTE[col]
        ink = PALETTE[OUTLINE]
        for i, p in enumerate(self.px):
            if p[3] and not (keep_outline and p[:3] == ink):
                self.px[i] = (c[0], c[1], c[2], p[3])
        return self

    def faded(self, alpha):
        c = self.copy()
        c.px = [(p[0], p[1], p[2], int(round(p[3] * alpha))) if p[3] else p for p in c.px]
        return c

    def crop(self, x, y, w, h):
        c = Canvas(w, h)
        for j in range(h):
            for i in range(w):
                c.px[j * w + i] = self.get(x + i, y + j)
        return c

    def scaled(self, k):
        c = Canvas(self.w * k, self.h * k)
        for y in range(c.h):
            row = (y // k) * self.w
            for x in range(c.w):
                c.px[y * c.w + x] = self.px[row + x // k]
        return c

    def bbox(self):
        xs = [i % self.w for i, p in enumerate(self.px) if p[3]]
        ys = [i // self.w for i, p in enumerate(self.px) if p[3]]
        if not xs:
            return None
        return min(xs), min(ys), max(xs), max(ys)


def blend(dst, src):
    a = src[3] / 255.0
    da = dst[3] / 255.0
    oa = a + da * (1 - a)
    if oa <= 0:
        return CLEAR
    # Keep palette colours exact: the source colour wins when it is the
    # stronger one, otherwise the destination keeps its colour.
    rgb = src[:3] if a >= da * (1 - a) else dst[:3]
    return (rgb[0], rgb[1], rgb[2], int(round(oa * 255)))


def write_png(path, canvas):
    raw = bytearray()
    w, h = canvas.w, canvas.h
    for y in range(h):
        raw.append(0)
        for p in canvas.px[y * w:(y + 1) * w]:
            raw.extend(p if p[3] else (0, 0, 0, 0))

    def chunk(tag, data):
        c = struct.pack('>I', len(data)) + tag + data
        return c + struct.pack('>I', zlib.crc32(tag + data) & 0xffffffff)

    png = b'\x89PNG\r\n\x1a\n'
    png += chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 6, 0, 0, 0))
    png += chunk(b'IDAT', zlib.compress(bytes(raw), 9))
    png += chunk(b'IEND', b'')
    with open(path, 'wb') as f:
        f.write(png)


def read_png(path):
    """Read back an RGBA 8-bit PNG written by write_png (for preview/validation)."""
    with open(path, 'rb') as f:
        data = f.read()
    assert data[:8] == b'\x89PNG\r\n\x1a\n', path + ': not a PNG'
    pos = 8
    idat = b''
    w = h = 0
    while pos < len(data):
        ln, = struct.unpack('>I', data[pos:pos + 4])
        tag = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + ln]
        pos += 12 + ln
        if tag == b'IHDR':
            w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
            assert depth == 8 and ctype == 6, path + ': expected RGBA 8-bit'
        elif tag == b'IDAT':
            idat += body
    raw = zlib.decompress(idat)
    c = Canvas(w, h)
    stride = w * 4
    prev = bytearray(stride)
    i = 0
    for y in range(h):
        ft = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - 4] if x >= 4 else 0
            b = prev[x]
            cc = prev[x - 4] if x >= 4 else 0
            if ft == 1:
                line[x] = (line[x] + a) & 255
            elif ft == 2:
                line[x] = (line[x] + b) & 255
            elif ft == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif ft == 4:
                p = a + b - cc
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - cc)
                pr = a if pa <= pb and pa <= pc else (b if pb <= pc else cc)
                line[x] = (line[x] + pr) & 255
        for x in range(w):
            c.px[y * w + x] = tuple(line[x * 4:x * 4 + 4])
        prev = line
    return c


class Rng:
    """Small deterministic LCG so output never depends on Python's random module."""

    def __init__(self, seed):
        self.s = (seed * 2654435761 + 12345) & 0xffffffff

    def next(self):
        self.s = (self.s * 1664525 + 1013904223) & 0xffffffff
        return self.s

    def random(self):
        return self.next() / 4294967296.0

    def randint(self, a, b):
        return a + self.next() % (b - a + 1)

    def choice(self, seq):
        return seq[self.next() % len(seq)]

    def uniform(self, a, b):
        return a + (b - a) * self.random()


# Ordered 4x4 Bayer matrix for clean dithering (never random noise).
BAYER4 = [[0, 8, 2, 10], [12, 4, 14, 6], [3, 11, 1, 9], [15, 7, 13, 5]]


def dither(x, y, t):
    """True when pixel (x, y) should take the 'upper' colour at mix t (0..1)."""
    return (BAYER4[y & 3][x & 3] + 0.5) / 16.0 < t


def lerp(a, b, t):
    return a + (b - a) * t


def polar(cx, cy, r, deg):
    a = math.radians(deg)
    return cx + math.cos(a) * r, cy - math.sin(a) * r


def point_in_poly(x, y, pts):
    inside = False
    n = len(pts)
    j = n - 1
    for i in range(n):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def star_points(cx, cy, r_out, r_in, n=5, start=90):
    pts = []
    for k in range(n * 2):
        r = r_out if k % 2 == 0 else r_in
        pts.append(polar(cx, cy, r, start + k * 180.0 / n))
    return pts


def fill_poly(cv, pts, col_fn):
    """Fill a polygon; col_fn(x, y) gives the colour of each covered pixel."""
    xs = [p[0] for p in pts]
    ys = [p[1] for p in pts]
    for y in range(int(min(ys)) - 1, int(max(ys)) + 2):
        for x in range(int(min(xs)) - 1, int(max(xs)) + 2):
            if point_in_poly(x + 0.5, y + 0.5, pts):
                c = col_fn(x, y)
                if c is not None:
                    cv.set(x, y, c)
