"""The jetpack: a fuel tank with a glass gauge and a nozzle, worn on the back.

Every frame is centred on the player's centre (pivot 0.5, 0.5 at local offset
0, 0), so a horizontal flip of both sprites keeps the pack on the back.
"""
from pixel import Canvas
from sheet import Sheet

KEY = {
    'o': 'ink', 'W': 'white', 'w': 'mist', 's': 'silver', 'S': 'steel', 'N': 'slate', 'n': 'night',
    'i': 'ice', 'C': 'cyan', 'c': 'sky', 'b': 'blue', 'v': 'navy', 'V': 'abyss',
    'R': 'red', 'r': 'wine', 'A': 'amber', 'O': 'orange', 'L': 'lemon',
}

# Tank, 5 x 10: cap, body with gauge window (g = glass), nozzle.
TANK = [
    ".sss.",
    "swwsS",
    "sg1sS",
    "sg2SS",
    "sg2SS",
    "sg3SS",
    "sSSSN",
    "NSSNN",
    ".NSN.",
    ".nNn.",
]

GLASS = {
    'full_0': {'g': 'ice', '1': 'cyan', '2': 'cyan', '3': 'sky'},
    'full_1': {'g': 'cyan', '1': 'ice', '2': 'cyan', '3': 'cyan'},
    'empty': {'g': 'navy', '1': 'abyss', '2': 'abyss', '3': 'abyss'},
}

TANK_X, TANK_Y = 1, 5       # in the 16 x 16 player-aligned frame


def tank(glass, size=16, flash=False):
    cv = Canvas(size, size)
    off = (size - 16) // 2
    key = dict(KEY)
    key.update({k: v for k, v in GLASS[glass].items()})
    cv.art(TANK_X + off, TANK_Y + off, TANK, key)
    if glass == 'empty':
        cv.set(TANK_X + off + 3, TANK_Y + off + 2, 'red')     # low-fuel lamp
    else:
        cv.set(TANK_X + off + 3, TANK_Y + off + 2, 'lime')
    if flash:
        cv.silhouette('white')
    cv.outline()
    return cv


def explosion(k):
    """Six frames at 24 x 24, centred on the player's centre."""
    s = 24
    cv = Canvas(s, s)
    cx, cy = 12, 12.5
    if k == 0:
        return tank('full_0', s, flash=True)
    if k == 1:
        cv.disc(cx - 2, cy, 5, 'lemon')
        cv.disc(cx - 2, cy, 3, 'white')
        cv.outline()
        return cv
    if k == 2:
        cv.disc(cx, cy, 8, 'orange')
        cv.disc(cx - 1, cy - 1, 6, 'amber')
        cv.disc(cx - 1, cy - 1, 3.5, 'lemon')
        cv.disc(cx - 1, cy - 1, 1.5, 'white')
        cv.outline()
        return cv
    if k == 3:
        for (dx, dy, r) in [(-4, -3, 4.5), (4, -2, 4), (0, 4, 4.5), (-5, 3, 3), (5, 4, 3)]:
            cv.disc(cx + dx, cy + dy, r, 'red')
        for (dx, dy, r) in [(-4, -4, 3), (3, -3, 2.5), (0, 3, 3)]:
            cv.disc(cx + dx, cy + dy, r, 'orange')
        for (dx, dy, r) in [(-4, -5, 1.5), (2, -4, 1.2), (-1, 2, 1.5)]:
            cv.disc(cx + dx, cy + dy, r, 'amber')
        cv.outline()
        return cv
    if k == 4:
        for (dx, dy, r) in [(-5, -5, 3.5), (5, -4, 3), (0, 5, 3), (-7, 3, 2.5), (7, 4, 2)]:
            cv.disc(cx + dx, cy + dy, r, 'slate')
        for (dx, dy, r) in [(-6, -6, 2), (4, -5, 1.8), (-1, 4, 1.6)]:
            cv.disc(cx + dx, cy + dy, r, 'steel')
        for (dx, dy) in [(-9, -1), (9, 0), (-2, -10), (3, 10)]:
            cv.rect(int(cx + dx), int(cy + dy), 2, 2, 'steel')
        cv.set(int(cx - 5), int(cy - 4), 'orange')
        cv.set(int(cx + 5), int(cy - 3), 'amber')
        cv.outline()
        return cv
    # k == 5: gone. A non-looping clip rests on its last frame, so it is empty.
    return cv


def build():
    sh = Sheet('jetpack')
    sh.anim('full', [tank('full_0'), tank('full_1')], 4, True)
    sh.anim('empty', [tank('empty')], 1, True)
    sh.anim('explode', [explosion(k) for k in range(6)], 14, False)
    return sh
