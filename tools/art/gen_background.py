"""Parallax backdrop: a starfield with a ringed planet, and a nebula layer.
Both are 320 x 180 and wrap horizontally so they can scroll without seams."""
import math

from pixel import Canvas, C, Rng, dither
from sheet import Sheet

W, H = 320, 180


class Noise:
    """Smooth value noise on a lattice that wraps every `period` cells in x."""

    def __init__(self, seed, period_x, cells_y):
        r = Rng(seed)
        self.px = period_x
        self.vals = [[r.random() for _ in range(period_x)] for _ in range(cells_y + 2)]

    def at(self, x, y):
        x0 = int(math.floor(x))
        y0 = int(math.floor(y))
        fx, fy = x - x0, y - y0
        sx = fx * fx * (3 - 2 * fx)
        sy = fy * fy * (3 - 2 * fy)
        row0 = self.vals[min(y0, len(self.vals) - 1)]
        row1 = self.vals[min(y0 + 1, len(self.vals) - 1)]
        a = row0[x0 % self.px]
        b = row0[(x0 + 1) % self.px]
        c = row1[x0 % self.px]
        d = row1[(x0 + 1) % self.px]
        top = a + (b - a) * sx
        bot = c + (d - c) * sx
        return top + (bot - top) * sy


def fbm(noises, x, y):
    total = 0.0
    amp = 1.0
    norm = 0.0
    for k, n in enumerate(noises):
        cell = W / float(n.px)
        total += amp * n.at(x / cell, y / cell)
        norm += amp
        amp *= 0.5
    return total / norm


def sky():
    cv = Canvas(W, H)
    bands = [('ink', 0), ('abyss', 70), ('night', 120), ('grape', 160)]
    for y in range(H):
        for x in range(W):
            col = bands[0][0]
            for i in range(1, len(bands)):
                name, start = bands[i]
                t = (y - start + 14) / 28.0     # 28-pixel dithered blend into each band
                if dither(x, y, t):
                    col = name
            cv.set(x, y, col)
    return cv


def stars(cv, seed):
    r = Rng(seed)
    for _ in range(260):
        x, y = r.randint(0, W - 1), r.randint(0, H - 1)
        cv.set(x, y, r.choice(['slate', 'slate', 'steel', 'grape', 'violet']))
    for _ in range(70):
        x, y = r.randint(0, W - 1), r.randint(0, H - 1)
        cv.set(x, y, r.choice(['silver', 'mist', 'ice', 'pink']))
    for _ in range(12):
        x, y = r.randint(2, W - 3), r.randint(2, H - 3)
        cv.set(x, y, 'white')
        arm = r.choice(['ice', 'sky', 'pink', 'lemon'])
        for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            cv.set(x + dx, y + dy, arm)
    for _ in range(4):
        x, y = r.randint(3, W - 4), r.randint(3, H - 4)
        cv.set(x, y, 'white')
        for d in (1, 2):
            c = 'ice' if d == 1 else 'sky'
            for dx, dy in ((d, 0), (-d, 0), (0, d), (0, -d)):
                cv.set(x + dx, y + dy, c)


def planet(cv, cx, cy, r):
    """Banded gas giant lit from the upper left, with a tilted ring."""
    lx, ly, lz = -0.62, -0.42, 0.66
    tilt = math.radians(-14)
    ring_in, ring_out = r * 1.35, r * 1.75

    def ring_at(x, y):
        # ring lies in a plane seen almost edge-on: squash y by 0.28 after tilting
        dx, dy = x - cx, y - cy
        rx = dx * math.cos(tilt) - dy * math.sin(tilt)
        ry = (dx * math.sin(tilt) + dy * math.cos(tilt)) / 0.28
        d = math.hypot(rx, ry)
        return ring_in <= d <= ring_out, ry, d

    def draw_ring(front):
        for y in range(int(cy - r * 1.2), int(cy + r * 1.2)):
            for x in range(int(cx - ring_out - 2), int(cx + ring_out + 2)):
                on, ry, d = ring_at(x + 0.5, y + 0.5)
                if not on or (ry > 0) != front:
                    continue
                t = (d - ring_in) / (ring_out - ring_in)
                col = 'tan' if t < 0.3 else ('clay' if t < 0.55 else ('umber' if t < 0.62 else 'clay'))
                if t > 0.9:
                    col = 'umber'
                if x + 0.5 > cx + r * 0.4 and not dither(x, y, 0.5):
                    col = {'tan': 'clay', 'clay': 'umber', 'umber': 'plum'}[col]
                cv.set(x, y, col)

    draw_ring(False)
    tones = ['magenta', 'violet', 'grape', 'plum', 'night', 'ink']
    for y in range(int(cy - r - 1), int(cy + r + 2)):
        for x in range(int(cx - r - 1), int(cx + r + 2)):
            nx = (x + 0.5 - cx) / r
            ny = (y + 0.5 - cy) / r
            d = nx * nx + ny * ny
            if d > 1.0:
                continue
            nz = math.sqrt(1 - d)
            l = nx * lx + ny * ly + nz * lz
            # latitude bands shift the light a little
            band = math.sin(ny * 9.0 + 0.8 * math.sin(nx * 3.0))
            l += 0.12 * band
            level = (1.0 - l) * 2.6
            k = int(level)
            frac = (level - k - 0.3) / 0.4       # dither only near each band edge
            if dither(x, y, frac):
                k += 1
            cv.set(x, y, tones[max(0, min(len(tones) - 1, k))])
    # rim light on the lit edge
    for y in range(int(cy - r - 1), int(cy + r + 2)):
        for x in range(int(cx - r - 1), int(cx + r + 2)):
            nx = (x + 0.5 - cx) / r
            ny = (y + 0.5 - cy) / r
            d = nx * nx + ny * ny
            if 0.86 < d <= 1.0 and nx * lx + ny * ly > 0.55:
                cv.set(x, y, 'pink' if nx * lx + ny * ly > 0.75 else 'magenta')
    draw_ring(True)


def moon(cv, cx, cy, r):
    for y in range(int(cy - r - 1), int(cy + r + 2)):
        for x in range(int(cx - r - 1), int(cx + r + 2)):
            nx = (x + 0.5 - cx) / r
            ny = (y + 0.5 - cy) / r
            d = nx * nx + ny * ny
            if d > 1.0:
                continue
            l = -0.6 * nx - 0.4 * ny + 0.7 * math.sqrt(1 - d)
            cv.set(x, y, 'mist' if l > 0.65 else ('silver' if l > 0.35 else ('steel' if l > 0.05 else 'slate')))
    cv.set(int(cx - 1), int(cy), 'steel')
    cv.set(int(cx + 1), int(cy + 2), 'slate')


def space():
    cv = sky()
    stars(cv, 7)
    planet(cv, 232, 74, 30)
    moon(cv, 68, 40, 6)
    return cv


def nebula():
    cv = Canvas(W, H)
    noises = [Noise(101, 5, 4), Noise(202, 10, 7), Noise(303, 20, 13)]
    levels = [  # (threshold, colour, alpha)
        (0.50, 'navy', 70),
        (0.60, 'violet', 90),
        (0.70, 'magenta', 110),
        (0.80, 'pink', 120),
    ]
    for y in range(H):
        for x in range(W):
            # a loose diagonal stream, wrapping in x
            s = math.sin((x / float(W)) * 2 * math.pi) * 26
            band = 1.0 - min(1.0, abs(y - 92 - s) / 70.0)
            v = fbm(noises, x, y) * 0.75 + band * 0.45 - 0.08
            chosen = None
            for thr, col, a in levels:
                # dither the edge of each level over a small range of values
                if v > thr + 0.03 or (v > thr - 0.03 and dither(x, y, (v - thr + 0.03) / 0.06)):
                    chosen = (col, a)
            if chosen:
                cv.put(x, y, C(chosen[0], chosen[1]))
    return cv


def build():
    sh = Sheet('background')
    sh.add('space', space())
    sh.add('nebula', nebula(), new_row=True)
    return sh
