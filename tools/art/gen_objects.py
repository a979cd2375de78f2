"""Level objects: cannon and its arrow, instant booster and its circling energy, teleporter, swinging saw,
rotating spike bar, the jetpack lying in a level, and the two tutorial hands.

Everything is drawn facing up: boosters, the cannon's arrow and the spike bar are turned at run time.
"""
import math

from pixel import Canvas, C, polar
from sheet import Sheet

KEY = {
    'o': 'ink', 'W': 'white', 'w': 'mist', 's': 'silver', 'S': 'steel', 'N': 'slate', 'n': 'night',
    'i': 'ice', 'C': 'cyan', 'c': 'sky', 'b': 'blue', 'v': 'navy', 'V': 'abyss',
    'L': 'lemon', 'A': 'amber', 'O': 'orange', 'R': 'red', 'r': 'wine',
    'G': 'lime', 'g': 'green', 'P': 'pink', 'M': 'magenta', 'm': 'violet', 'u': 'grape',
    'k': 'skin', 'K': 'skin_dk',
}


def halo(cv, col, alpha):
    """A translucent ring hugging the opaque shape, behind it."""
    src = cv.copy()
    for y in range(cv.h):
        for x in range(cv.w):
            if src.opaque(x, y):
                continue
            if any(src.opaque(x + dx, y + dy) for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1))):
                cv.put(x, y, C(col, alpha))
    cv.blit(src, 0, 0)
    return cv


# -- cannon ---------------------------------------------------------------

def cannon(core, glow=None, flash=False, sparks=0):
    """A round steel drum with an orange band and a glowing core (24 x 24, pivot centre)."""
    cv = Canvas(24, 24)
    cx = cy = 12
    cv.disc(cx, cy, 9.5, 'slate')
    cv.disc(cx - 1, cy - 1, 8.5, 'steel')
    cv.ring(cx, cy, 6.5, 8, 'orange')
    cv.ring(cx, cy, 7.2, 8, 'amber')
    for a in range(0, 360, 45):
        x, y = polar(cx, cy, 8.8, a + 22.5)
        cv.set(int(x), int(y), 'silver')
    cv.disc(cx, cy, 5.5, 'night')
    cv.disc(cx, cy, 4, core[0])
    cv.disc(cx - 0.5, cy - 0.5, 2.5, core[1])
    cv.disc(cx - 1, cy - 1, 1, core[2])
    cv.set(cx - 5, cy - 6, 'mist')
    cv.set(cx - 6, cy - 5, 'mist')
    if flash:
        cv.silhouette('white', keep_outline=False)
    cv.outline()
    if glow:
        halo(cv, glow[0], glow[1])
    for k in range(sparks):
        a = k * 360.0 / sparks + 15 * sparks
        x, y = polar(cx, cy, 10.5 + (k % 2), a)
        cv.set(int(x), int(y), 'lemon' if k % 2 else 'amber')
    return cv


IDLE_CORES = [('navy', 'blue', 'sky'), ('navy', 'sky', 'cyan')]
CHARGE_CORES = [('wine', 'red', 'orange'), ('red', 'orange', 'amber'), ('orange', 'amber', 'lemon'), ('red', 'amber', 'lemon')]


def cannon_launch(k):
    if k == 0:
        return cannon(CHARGE_CORES[2], flash=True)
    cv = cannon(IDLE_CORES[0])
    r = [0, 10, 11, 11.5][k]
    col = ['white', 'lemon', 'amber', 'orange'][k]
    over = Canvas(24, 24)
    over.ring(12, 12, r - 1.2, r, col)
    cv.blit(over, 0, 0, alpha=[1, 1, 0.8, 0.5][k])
    return cv


def cannon_arrow():
    """An arrow pointing up, head and shaft (10 x 10, pivot bottom-middle): the child sits a step out along the
    aim. Solid, so it reads as an arrow at any angle (a bare chevron turned read as a hook)."""
    cv = Canvas(10, 10)
    cv.art(0, 0, [
        "....LL....",
        "...LAAL...",
        "..LAAAAL..",
        ".LAAAAAAL.",
        "LAAAAAAAAL",
        "OOOLAALOOO",
        "...LAAL...",
        "...LAAL...",
        "...LAOL...",
        "...OOOO...",
    ], KEY)
    cv.outline()
    return cv


# -- instant booster and its energy ---------------------------------------

def booster(k, flash=False):
    """A round cyan pad with a pulsing core (16 x 16, pivot centre); drawn unturned, its arrow shows the way."""
    cv = Canvas(16, 16)
    cv.disc(8, 8, 6.5, 'navy')
    cv.ring(8, 8, 5, 6.5, 'blue')
    cv.ring(8, 8, 5.8, 6.5, 'sky')
    core = [2.0, 2.5, 3.0, 2.5][k]
    cv.disc(8, 8, core + 1, 'blue')
    cv.disc(8, 8, core, 'cyan')
    cv.disc(7.5, 7.5, max(0.8, core - 1.5), 'ice')
    cv.set(5, 4, 'ice')
    cv.set(4, 5, 'sky')
    if flash:
        cv.silhouette('white', keep_outline=False)
    cv.outline()
    halo(cv, 'cyan', 70 + 30 * (k % 2))
    return cv


def booster_arrow():
    """The launch direction: a chevron pointing up (8 x 6, pivot bottom-middle); a child just past the pad's rim."""
    cv = Canvas(8, 6)
    cv.art(0, 0, [
        "...ii...",
        "..iCCi..",
        ".iCccCi.",
        "iCc..cCi",
        "Cc....cC",
        "........",
    ], KEY)
    cv.outline()
    return cv


def booster_launch(k):
    if k == 0:
        return booster(0, flash=True)
    cv = Canvas(16, 16)
    r = [0, 4, 6, 7, 7.5][k]
    cv.ring(8, 8, r - 1.3, r, ['white', 'ice', 'cyan', 'sky', 'blue'][k])
    if k < 3:
        cv.disc(8, 8, 2.5 - k, 'ice')
    return cv


def energy(angle, trail=True):
    """A spark at an angle just outside the booster's ring (22 x 22, pivot centre), with a short trail behind it."""
    cv = Canvas(22, 22)
    if trail:
        for step, col in ((30, C('cyan', 110)), (15, C('cyan', 180))):
            x, y = polar(10.5, 10.5, 9, angle + step)
            cv.set(int(round(x)), int(round(y)), col)
    x, y = polar(10.5, 10.5, 9, angle)
    x, y = int(round(x)), int(round(y))
    cv.set(x, y, 'white')
    for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
        cv.set(x + dx, y + dy, 'ice')
    return cv


# -- teleporter ------------------------------------------------------------

def teleporter(k):
    """A violet ring with magenta sparks swirling inward (16 x 16, pivot centre)."""
    cv = Canvas(16, 16)
    cv.disc(7.5, 7.5, 6.5, C('grape', 150))
    cv.ring(7.5, 7.5, 5.2, 7, 'violet')
    cv.ring(7.5, 7.5, 6.2, 7, 'magenta')
    for i in range(3):
        a = k * 20 + i * 120
        r = 4.2 - ((k + i) % 3) * 1.2
        x, y = polar(7.5, 7.5, r, a)
        cv.set(int(round(x)), int(round(y)), ['pink', 'white', 'pink'][i])
    cv.disc(7.5, 7.5, 1.2, 'pink' if k % 2 else 'white')
    over = cv.copy()
    halo(over, 'magenta', 60 + 20 * (k % 3))
    return over


def teleporter_turn():
    """The mark of a reversing teleporter pair (12 x 12, pivot centre): an arrow that goes right and comes back
    left, so a player reads the turn from its shape. Turned a quarter for a pair that reverses up and down."""
    cv = Canvas(12, 12)
    cv.hline(2, 7, 2, 'white')
    cv.hline(2, 7, 3, 'white')
    cv.set(8, 3, 'white')
    cv.vline(8, 4, 7, 'white')
    cv.vline(9, 4, 7, 'white')
    cv.set(8, 8, 'white')
    cv.hline(4, 7, 8, 'white')
    cv.hline(4, 7, 9, 'white')
    # the head, pointing back left
    cv.vline(3, 6, 11, 'lemon')
    cv.vline(2, 7, 10, 'lemon')
    cv.vline(1, 8, 9, 'lemon')
    cv.outline()
    return cv


def path_dot():
    """One dot of a hazard's path, drawn faintly along where it moves (3 x 3, pivot centre)."""
    cv = Canvas(3, 3)
    cv.art(0, 0, [".s.", "sWs", ".s."], {'s': 'silver', 'W': 'mist'})
    return cv


# -- hazards ---------------------------------------------------------------

def saw(k):
    """A spinning saw (16 x 16, pivot centre): steel disc with red teeth."""
    cv = Canvas(16, 16)
    for i in range(8):
        a = i * 45 + k * 11.25
        x, y = polar(7.5, 7.5, 7, a)
        cv.disc(x, y, 1.2, 'red')
    cv.disc(7.5, 7.5, 5.5, 'steel')
    cv.disc(7, 7, 4.5, 'silver')
    cv.disc(7.5, 7.5, 2, 'slate')
    cv.disc(7.5, 7.5, 0.8, 'wine')
    x, y = polar(7.5, 7.5, 3.5, k * 11.25 + 200)
    cv.set(int(round(x)), int(round(y)), 'mist')
    cv.outline()
    return cv


def spike_bar():
    """A bar of spikes turning about its middle (48 x 10, pivot centre): teeth above and below a steel rail."""
    cv = Canvas(48, 10)
    cv.rect(1, 4, 46, 2, 'steel')
    cv.hline(1, 46, 4, 'silver')
    for x in range(2, 46, 4):
        for y0, dy in ((3, -1), (6, 1)):
            cv.set(x + 1, y0, 'mist')
            cv.set(x + 2, y0, 'silver')
            cv.set(x + 1, y0 + dy, 'red')
            cv.set(x + 2, y0 + dy, 'red')
            cv.set(x + 1 + (1 if dy > 0 else 0), y0 + 2 * dy, 'red')
    cv.disc(24, 5, 3, 'slate')
    cv.disc(23.5, 4.5, 2, 'steel')
    cv.set(23, 4, 'mist')
    cv.outline()
    return cv


# -- jetpack pickup --------------------------------------------------------

def jetpack_pickup(k):
    """The jetpack standing on the ground with its straps hanging, gauge glowing (16 x 16, pivot centre); it bobs."""
    from gen_jetpack import TANK
    cv = Canvas(16, 16)
    glass = [{'g': 'ice', '1': 'cyan', '2': 'cyan', '3': 'sky'}, {'g': 'cyan', '1': 'ice', '2': 'cyan', '3': 'cyan'}][k % 2]
    key = dict(KEY)
    key.update(glass)
    dy = [0, 0, 1, 1][k]
    cv.art(4, 3 + dy, TANK, key)
    cv.art(9, 3 + dy, TANK, key)
    cv.set(7, 5 + dy, 'lime')
    cv.set(12, 5 + dy, 'lime')
    cv.vline(3, 5 + dy, 10 + dy, 'orange')
    cv.vline(14, 5 + dy, 10 + dy, 'orange')
    cv.outline()
    halo(cv, 'cyan', [70, 110, 70, 40][k])
    x, y = ((2, 2), (13, 1), (14, 13), (1, 12))[k]
    cv.set(x, y, 'white')
    return cv


# -- tutorial hands --------------------------------------------------------

HAND = [
    "....Ww.......",
    "....Ww.......",
    "....Ww.......",
    "....Ww.......",
    "....WwoWw....",
    "....WwoWwoWw.",
    ".Ww.WwoWwoWw.",
    ".WwoWWWWWWWw.",
    "..WWWWWWWWWw.",
    "..WWWWWWWWWw.",
    "...WWWWWWWws.",
    "...wWWWWWws..",
    "...cccccccc..",
]


def hand(dx=0, dy=0, ripple=None, trail=None, arrow=None, size=16):
    cv = Canvas(size, size)
    if ripple is not None:
        r, col = ripple
        cv.ring(5.5, 1.5, r - 1, r, col)
    if trail:
        for (x, y) in trail:
            cv.set(x, y, C('mist', 180))
    if arrow:
        for (x, y) in arrow:
            cv.set(x, y, 'lime')
    body = Canvas(size, size)
    body.art(1 + dx, 2 + dy, HAND, KEY)
    body.outline()
    cv.blit(body, 0, 0)
    return cv


def hand_tap(k):
    """A finger tapping: down, pressed with a ripple, up (16 x 16, pivot at the fingertip's cell)."""
    return [hand(0, 0), hand(0, 1), hand(0, 1, ripple=(3, 'white')), hand(0, 0, ripple=(5, C('ice', 150)))][k]


def hand_drag(k):
    """A finger pressing, pulling down and to the left, and letting go; a dotted line shows the pull and a green
    arrow the launch the other way (24 x 24, pivot at the press point)."""
    press = (12, 5)
    tips = [(12, 4), (12, 5), (11, 7), (10, 9), (9, 11), (9, 10)]
    tx, ty = tips[k]
    cv = Canvas(24, 24)
    if k == 1:
        cv.ring(press[0] + 0.5, press[1] + 0.5, 1.6, 2.8, 'white')
    if 2 <= k <= 4:
        # The pull: dots from the press point to the fingertip.
        steps = max(abs(tx - press[0]), abs(ty - press[1]))
        for i in range(0, steps + 1, 2):
            x = press[0] + (tx - press[0]) * i / max(1, steps)
            y = press[1] + (ty - press[1]) * i / max(1, steps)
            cv.set(int(round(x)), int(round(y)), C('mist', 200))
    if k >= 4:
        # The launch: a green arrow from the press point away from the pull.
        cv.line(press[0] + 1, press[1] - 1, press[0] + 6, press[1] - 4, 'lime')
        cv.line(press[0] + 2, press[1] - 1, press[0] + 7, press[1] - 4, 'green')
        for x, y in ((press[0] + 7, press[1] - 5), (press[0] + 8, press[1] - 4), (press[0] + 5, press[1] - 5),
                     (press[0] + 6, press[1] - 5), (press[0] + 8, press[1] - 3), (press[0] + 8, press[1] - 2)):
            cv.set(x, y, 'lime')
    body = Canvas(24, 24)
    body.art(tx - 4, ty, HAND, KEY)
    body.outline()
    cv.blit(body, 0, 0)
    return cv


def build():
    sh = Sheet('objects')
    sh.anim('cannon_idle', [cannon(c, glow=('sky', 60)) for c in IDLE_CORES], 3, True)
    sh.anim('cannon_charging', [cannon(c, glow=('amber', 70 + 20 * (i % 2)), sparks=4 + i % 2 * 2)
                                for i, c in enumerate(CHARGE_CORES)], 10, True)
    sh.anim('cannon_launch', [cannon_launch(k) for k in range(4)], 16, False)
    sh.add('cannon_arrow', cannon_arrow(), pivot=(0.5, 0.2), new_row=True)
    sh.anim('booster_idle', [booster(k) for k in range(4)], 8, True)
    sh.anim('booster_launch', [booster_launch(k) for k in range(5)], 20, False)
    sh.add('booster_arrow', booster_arrow(), pivot=(0.5, 0.0), new_row=True)
    sh.anim('energy_idle', [energy(90, trail=False)], 1, True)
    sh.anim('energy_circle', [energy(90 - k * 45) for k in range(9)], 18, False)
    sh.anim('teleporter_glow', [teleporter(k) for k in range(6)], 10, True)
    sh.anim('saw_spin', [saw(k) for k in range(4)], 16, True)
    sh.add('spike_bar', spike_bar(), new_row=True)
    sh.anim('jetpack_pickup_idle', [jetpack_pickup(k) for k in range(4)], 5, True)
    sh.anim('hand_tap', [hand_tap(k) for k in range(4)], 4, True, pivot=(5.5 / 16, 14 / 16))
    sh.anim('hand_drag', [hand_drag(k) for k in range(6)], 4, True, pivot=(12.5 / 24, 18.5 / 24))
    sh.add('teleporter_turn', teleporter_turn(), new_row=True)
    sh.add('path_dot', path_dot())
    return sh
