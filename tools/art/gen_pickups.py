"""Fuel canisters, coins, the main star crystal, checkpoints and the finish."""
import math

from pixel import Canvas, C, polar
from sheet import Sheet

BOTTOM_MIDDLE = (0.5, 0.0)

KEY = {
    'o': 'ink', 'W': 'white', 'w': 'mist', 's': 'silver', 'S': 'steel', 'N': 'slate', 'n': 'night',
    'i': 'ice', 'C': 'cyan', 'c': 'sky', 'b': 'blue', 'v': 'navy', 'V': 'abyss',
    'L': 'lemon', 'A': 'amber', 'O': 'orange', 'R': 'red', 'r': 'wine', 'k': 'clay',
    'G': 'lime', 'g': 'green', 'p': 'pine', 'P': 'pink', 'M': 'magenta', 'm': 'violet', 'u': 'grape',
    'T': 'tan', 'D': 'sand', 'U': 'umber',
}


def glow(cv, col, alpha, grow=1, max_y=None):
    """Soft halo: a translucent ring hugging the opaque shape (above max_y)."""
    src = cv.copy()
    for _ in range(grow):
        ring = []
        for y in range(cv.h):
            for x in range(cv.w):
                if cv.opaque(x, y):
                    continue
                if any(cv.opaque(x + dx, y + dy) for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1))):
                    ring.append((x, y))
        for x, y in ring:
            if max_y is None or y <= max_y:
                cv.put(x, y, C(col, alpha))
    # halo sits behind: restore the original pixels on top
    cv.blit(src, 0, 0)
    return cv


def sparkles(size, points, cols):
    cv = Canvas(size, size)
    for (x, y, kind), col in zip(points, cols):
        x, y = int(round(x)), int(round(y))
        if kind == 2:
            cv.set(x, y, 'white')
            for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                cv.set(x + dx, y + dy, col)
        elif kind == 1:
            cv.set(x, y, col)
            cv.set(x + 1, y, C(col, 150) if isinstance(col, str) else col)
        else:
            cv.set(x, y, col)
    return cv


def burst(size, k, cols, n=6, start=0.0):
    """k-th frame of a sparkle burst leaving the centre."""
    c = size / 2.0 - 0.5
    pts = []
    dist = [1.5, 3.0, 4.2, 5.0][min(k, 3)] * size / 12.0
    kind = [2, 2, 1, 0][min(k, 3)]
    for i in range(n):
        a = start + i * 360.0 / n
        x, y = polar(c, c, dist, a)
        pts.append((x, y, kind))
    return sparkles(size, pts, [cols[i % len(cols)] for i in range(n)])


# -- fuel ---------------------------------------------------------------

CANISTER = [
    "..wsS..",
    ".SssSN.",
    "NNNNNNN",
    "N12234N",
    "N12334N",
    "N12344N",
    "N23444N",
    "NNNNNNN",
    ".SsSSN.",
]
HOT_CANISTER = [
    "..LoA..",
    ".oALoA.",
    "rrrrrrr",
    "r12234r",
    "r12334r",
    "r12344r",
    "r23444r",
    "rrrrrrr",
    ".LoALo.",
]

FUEL_GLASS = [
    {'1': 'ice', '2': 'cyan', '3': 'sky', '4': 'blue'},
    {'1': 'ice', '2': 'ice', '3': 'cyan', '4': 'sky'},
]
HOT_GLASS = [
    {'1': 'lemon', '2': 'amber', '3': 'orange', '4': 'red'},
    {'1': 'white', '2': 'lemon', '3': 'amber', '4': 'orange'},
]


def canister(glass, dy, hot=False, halo=None, flash=False, dx=0, sparks=()):
    cv = Canvas(12, 12)
    key = dict(KEY)
    key.update(glass)
    key['r'] = 'wine'
    cv.art(2 + dx, 1 + dy, HOT_CANISTER if hot else CANISTER, key)
    if flash:
        cv.silhouette('white', keep_outline=False)
    cv.outline()
    if halo:
        glow(cv, halo[0], halo[1])
    for (x, y, col) in sparks:
        cv.set(x, y, col)
    return cv


def fuel_pickup(hot):
    cols = ['amber', 'orange', 'lemon'] if hot else ['ice', 'cyan', 'sky']
    glass = HOT_GLASS[1] if hot else FUEL_GLASS[1]
    frames = [canister(glass, 0, hot, flash=True)]
    ring = Canvas(12, 12)
    ring.ring(6, 6, 3.2, 4.6, 'white')
    ring.ring(6, 6, 4.0, 4.6, cols[0])
    frames.append(ring)
    for k in range(1, 4):
        frames.append(burst(12, k, cols, n=6, start=30 if hot else 0))
    return frames


def fuel():
    sh = Sheet('fuel')
    bob = [0, -1, -1, 0]
    idle = []
    for i in range(4):
        g = FUEL_GLASS[1 if i in (1, 2) else 0]
        idle.append(canister(g, 1 + bob[i], halo=('cyan', 150 if i in (1, 2) else 90)))
    sh.anim('fuel_idle', idle, 6, True)
    sh.anim('fuel_pickup', fuel_pickup(False), 15, False)
    shake = [0, 1, 0, -1]
    hot = []
    for i in range(4):
        g = HOT_GLASS[i % 2]
        sparks = [((1, 3, 'lemon'), (10, 8, 'amber')), ((10, 2, 'lemon'),),
                  ((0, 7, 'amber'), (11, 4, 'lemon')), ((2, 10, 'lemon'),)][i]
        hot.append(canister(g, 1, hot=True, dx=shake[i],
                            halo=('red', 170 if i % 2 else 110), sparks=sparks))
    sh.anim('exploding_idle', hot, 8, True)
    sh.anim('exploding_pickup', fuel_pickup(True), 15, False)
    return sh


# -- coins and the main collectable --------------------------------------

def coin_frame(w):
    """Spinning coin, w = visible face width (6 full .. 1 edge-on)."""
    cv = Canvas(8, 8)
    x0 = 4 - (w + 1) // 2
    if w >= 5:
        rows = [
            ".LLAA.",
            "LAAAAO",
            "LAOLAO",
            "LAOLAO",
            "AAAAOk",
            ".AOOk.",
        ]
        if w == 5:
            rows = [r[:5] for r in [".LAA.", "LAAAO", "LAOAO", "LAOAO", "AAAOk", ".AOk."]]
        cv.art(x0 + (6 - w) // 2 + (1 if w == 5 else 0), 1, rows, KEY)
    elif w >= 3:
        rows = [".LA", "LAO", "LAO", "LAO", "AAk", ".Ak"] if w == 3 else [".LA.", "LAAO", "LAOO", "LAOO", "AAOk", ".Ak."]
        cv.art(4 - (w + 1) // 2 + (0 if w == 4 else 1), 1, rows, KEY)
    else:
        cv.art(3 if w == 2 else 4, 1, ["AO", "AO", "AO", "AO", "Ok", "Ok"][:6] if w == 2 else ["A", "O", "O", "O", "O", "k"], KEY)
    cv.outline()
    return cv


STAR_MASK = [
    ".....#.....",
    "....###....",
    "....###....",
    "###########",
    ".#########.",
    "..#######..",
    "..#######..",
    ".####.####.",
    ".###...###.",
    ".#.......#.",
]
STAR_TONES = ['white', 'pink', 'magenta', 'violet', 'grape']


def crystal(glint=None, flash=False, dy=0):
    """Faceted star crystal: each arm is split along its ridge, the half that
    faces the upper-left light one tone brighter."""
    cv = Canvas(12, 12)
    cx, cy = 5.5, 5.0
    arms = [(90, 1), (162, 1), (18, 2), (234, 2), (306, 3)]     # tip angle, base tone
    for j, row in enumerate(STAR_MASK):
        for i, ch in enumerate(row):
            if ch != '#':
                continue
            x, y = i + 0.5 - cx, -(j + 0.5 - cy)          # y up
            if x * x + y * y < 1.0:
                tone = 0
            else:
                ang = math.degrees(math.atan2(y, x)) % 360
                tip, base = min(arms, key=lambda a: min(abs(ang - a[0]), 360 - abs(ang - a[0])))
                dx, dy2 = math.cos(math.radians(tip)), math.sin(math.radians(tip))
                side = x * -dy2 + y * dx                    # left of the ridge when > 0
                # the left side of a ridge faces the light (upper-left) for arms pointing up/right
                lit = (side > 0) == (math.cos(math.radians(tip + 90)) * -1 + math.sin(math.radians(tip + 90)) > 0)
                tone = base if lit else base + 1
                if abs(side) < 0.5 and tip == 90 and y < 3.5:
                    tone = 0
            col = 'white' if flash else STAR_TONES[min(tone, 4)]
            cv.set(i, j + 1 + dy, col)
    if glint is not None:
        gx, gy = glint
        cv.set(gx, gy + dy, 'white')
    cv.outline()
    return cv


def collectables():
    sh = Sheet('collectables')
    widths = [6, 5, 3, 1, 3, 5]
    sh.anim('coin_idle', [coin_frame(w) for w in widths], 10, True)
    flash = coin_frame(6).silhouette('lemon', keep_outline=True)
    c1 = Canvas(8, 8)
    c1.art(0, 0, ["...W....", "...L....", "..LWL...", "WLWWWLW.", "..LWL...", "...L....", "...W....", "........"],
           {'W': 'white', 'L': 'lemon'})
    c2 = burst(8, 2, ['lemon', 'amber'], n=4, start=45)
    c3 = burst(8, 3, ['amber', 'lemon'], n=4, start=45)
    sh.anim('coin_collect', [flash, c1, c2, c3], 14, False)

    # no room to bob inside 12 x 12: a glint runs over the facets instead
    glints = [None, (3, 4), (5, 2), (8, 4)]
    sh.anim('main_idle', [crystal(glint=glints[i]) for i in range(4)], 6, True)
    col = [crystal(flash=True), crystal().silhouette('pink')]
    ring = Canvas(12, 12)
    ring.ring(5.5, 5.5, 2.8, 3.8, 'pink')
    ring.ring(5.5, 5.5, 3.8, 4.8, 'white')
    col.append(ring)
    col.append(burst(12, 2, ['pink', 'white', 'magenta'], n=5, start=90))
    col.append(burst(12, 3, ['pink', 'magenta'], n=5, start=90))
    sh.anim('main_collect', col, 14, False)
    sh.add('main_outline', star_outline())
    return sh


def star_outline():
    """A light ring around the crystal's shape, drawn over a star collected on an earlier visit: the star itself
    is only faintly there, and on dark panels its shape would be lost without it."""
    star = crystal()
    # A pixel wider on each side than the star, so the ring closes where the star reaches its frame's edge;
    # both are centred on the pivot.
    cv = Canvas(star.w + 2, star.h + 2)
    for y in range(cv.h):
        for x in range(cv.w):
            if star.opaque(x - 1, y - 1):
                continue
            if any(star.opaque(x - 1 + dx, y - 1 + dy) for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1))):
                cv.set(x, y, 'mist')
    return cv


# -- checkpoint -----------------------------------------------------------

def beacon(state, k=0):
    """state: dark, lit, flash; k animates the lit glow."""
    # Two tiles tall, as the checkpoint's area: the lamp stands clear above the pilot's helmet (one tile), so
    # a pilot standing at the beacon is never seen wearing its dome.
    cv = Canvas(16, 32)
    # base plate and post
    cv.art(3, 28, [
        "..SsssssS.",
        ".SwsssssSN",
        "NSSSSSSSNN",
    ], KEY)
    cv.art(6, 11, ["sSSN", "wsSN", "sSSN", "sSNN"] * 4 + ["sSSN"], KEY)
    # lamp housing and glass dome
    cv.art(4, 9, ["SssssSSN", "NSSSSSNN"], KEY)
    if state == 'dark':
        glass = ["..NSSN..", ".NssSNN.", "NsSSNNnN", "NSSNNnnN", "NSNNnnnN"]
        key = dict(KEY)
        key['s'] = 'steel'
        key['S'] = 'slate'
        key['N'] = 'night'
        key['n'] = 'ink'
    else:
        glass = ["..GGgg..", ".GWGGgp.", "GWGGggpp", "GGGggppp", "gggpppp."]
        glass[4] = "ggggpppp"
        key = dict(KEY)
        if state == 'flash':
            key.update({'G': 'white', 'g': 'lime', 'p': 'green', 'W': 'white'})
    cv.art(4, 4, glass, key)
    cv.outline()
    if state != 'dark':
        strength = [90, 130, 160, 130][k % 4] if state == 'lit' else 170
        glow(cv, 'lime', strength, max_y=10)
        # light rays
        ray = 'lime' if state == 'lit' else 'white'
        if state == 'flash' or k % 2 == 1:
            for (x, y) in ((1, 6), (14, 6), (7, 0), (8, 0), (2, 2), (13, 2)):
                cv.set(x, y, C(ray, 200 if state == 'flash' else 140))
    return cv


def checkpoint():
    sh = Sheet('checkpoint')
    sh.anim('dark', [beacon('dark')], 1, True, pivot=BOTTOM_MIDDLE)
    sh.anim('lit', [beacon('lit', k) for k in range(4)], 6, True, pivot=BOTTOM_MIDDLE)
    act = [beacon('flash'), beacon('flash'), beacon('lit', 2), beacon('lit', 1)]
    # the first flash frame throws a ring of sparks
    for (x, y) in ((0, 4), (15, 4), (3, 0), (12, 0), (0, 9), (15, 9)):
        act[0].set(x, y, 'white')
    sh.anim('activate', act, 10, False, pivot=BOTTOM_MIDDLE)
    return sh


# -- finish: flag and rocket ----------------------------------------------

def flag_frame(k):
    cv = Canvas(16, 32)
    pole_x = 3
    # base
    cv.art(1, 29, [".SssS.", "NSSSSN", ], KEY)
    cv.art(1, 31, ["NNNNNN"], KEY)
    cv.vline(pole_x, 2, 28, 'silver')
    cv.vline(pole_x + 1, 2, 28, 'steel')
    cv.set(pole_x, 1, 'amber')
    cv.set(pole_x + 1, 1, 'orange')
    cv.set(pole_x, 0, 'lemon')
    # chequered cloth, 10 x 8, each column displaced by a travelling wave
    w, h = 10, 8
    for i in range(w):
        phase = k * math.pi / 2 - i * 0.7
        off = int(round(math.sin(phase) * 1.0 * (i / (w - 1)) ** 0.7))
        slope = math.cos(phase)
        for j in range(h):
            light = ((i // 2) + (j // 2)) % 2 == 0
            if light:
                col = 'white' if slope > 0.3 else ('mist' if slope > -0.5 else 'silver')
            else:
                col = 'slate' if slope > 0.3 else ('night' if slope > -0.5 else 'ink')
            cv.set(pole_x + 2 + i, 3 + j + off, col)
    cv.outline()
    return cv


ROCKET = [
    "......LL......",
    ".....WWwS.....",
    "....WWWwsS....",
    "....RRRRrr....",
    "...WRRRRRrS...",
    "...WWWWwwsS...",
    "...WWNNNNsS...",
    "...WNbcCNsS...",
    "...WNbCiNsS...",
    "...WNvbbNsS...",
    "...WWNNNNsS...",
    "...WWWWwwsS...",
    "...WWWWwwsS...",
    "...RRRRRrrr...",
    "...WWWWwwsS...",
    "..RWWWWwwsSr..",
    ".RRWWWWwwsSrr.",
    "RRRWWWWwwsSrrr",
    "RRrSSSSSSNNrrr",
    "Rr..NSSSNN..rr",
    "....NnnnnN....",
]


def rocket_frame(flame):
    cv = Canvas(16, 32)
    top = 2
    cv.art(1, top, ROCKET, KEY)
    if flame is not None:
        lengths = [6, 8, 7, 9][flame]
        fy = top + len(ROCKET)
        for j in range(lengths):
            t = j / float(lengths)
            half = max(0.6, 2.6 * (1 - t) + (0.5 if (j + flame) % 3 == 0 else 0))
            for x in range(16):
                d = abs(x + 0.5 - 8)
                if d <= half:
                    col = 'white' if (d < half * 0.4 and t < 0.45) else ('lemon' if d < half * 0.75 and t < 0.7 else ('amber' if t < 0.8 else 'orange'))
                    cv.set(x, fy + j, col)
    cv.outline()
    return cv


def finish():
    sh = Sheet('finish')
    sh.anim('flag_wave', [flag_frame(k) for k in range(4)], 6, True, pivot=BOTTOM_MIDDLE)
    rocket_pivot = (0.5, 10.0 / 32.0)     # the tips of the fins, above the flame area
    sh.anim('rocket_idle', [rocket_frame(None)], 1, True, pivot=rocket_pivot)
    sh.anim('rocket_fly', [rocket_frame(k) for k in range(4)], 12, True, pivot=rocket_pivot)
    return sh
