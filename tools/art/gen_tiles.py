"""Level tiles: asteroid ground, metal plates, platforms, spikes, crumbling
blocks and dark background panels. One uniform 16 x 16 grid, 8 tiles a row,
no spacing, so Tiled can use tiles.png directly; frame i is tile id i."""
from pixel import Canvas, C, dither
from sheet import Sheet

T = 16

# Tileset order (tile id = index). Rows of eight.
ORDER = [
    'ground_top_left', 'ground_top', 'ground_top_right', 'ground_inner_top_left',
    'ground_inner_top_right', 'metal_platform_left', 'metal_platform', 'metal_platform_right',

    'ground_left', 'ground_fill', 'ground_right', 'ground_fill_1',
    'metal_0', 'metal_1', 'metal_2', 'metal_3',

    'ground_bottom_left', 'ground_bottom', 'ground_bottom_right', 'crumble_0',
    'crumble_1', 'crumble_2', 'crumble_3', 'spikes_up',

    'background_0', 'background_1', 'background_2', 'background_3',
    'background_window', 'spikes_down', 'spikes_left', 'spikes_right',

    'pit_top', 'pit_fill', 'sign_danger', 'sign_way_down',
]

# -- ground ---------------------------------------------------------------

PEBBLES = {
    0: [(2, 8, 5, 3), (10, 11, 4, 2), (11, 5, 3, 2), (5, 13, 2, 1)],
    1: [(3, 4, 4, 2), (8, 8, 5, 3), (2, 12, 3, 2), (13, 13, 2, 1)],
}
CRUST = ['ink', 'sand', 'tan', 'tan', 'clay']
# Ragged lower edge of the crust, per column: how many extra clay pixels hang down.
DRIPS = [0, 1, 1, 0, 0, 2, 1, 0, 1, 0, 0, 1, 2, 1, 0, 0]


def pebble(cv, x, y, w, h, skip):
    """A buried stone: lit top edge, dark underside, cut corners."""
    for j in range(h):
        for i in range(w):
            if w > 2 and h > 1 and i in (0, w - 1) and j in (0, h - 1):
                continue
            if skip(x + i, y + j):
                continue
            lit = j == 0 and h > 1 and w >= 4 and i == 1
            cv.set(x + i, y + j, 'clay' if lit else 'umber')
    for i in range(1 if w > 2 else 0, w - (1 if w > 2 else 0)):
        if not skip(x + i, y + h):
            cv.set(x + i, y + h, 'night')


def ground(top=False, bottom=False, left=False, right=False, inner=None, variant=0):
    cv = Canvas(T, T)
    crust_rows = len(CRUST) if top else 0

    def reserved(x, y):
        # pixels owned by the edges; pebbles keep clear of them
        if top and y < crust_rows + 3:
            return True
        if bottom and y > T - 3:
            return True
        if left and x < 2:
            return True
        if right and x > T - 3:
            return True
        return False

    cv.rect(0, 0, T, T, 'plum')
    for p in PEBBLES[variant]:
        pebble(cv, p[0], p[1], p[2], p[3], reserved)
    if top:
        for x in range(T):
            for d, col in enumerate(CRUST):
                cv.set(x, d, col)
            for d in range(DRIPS[x]):
                cv.set(x, len(CRUST) + d, 'clay')
            if DRIPS[x] == 0 and x % 5 == 2:
                cv.set(x, len(CRUST), 'umber')
        # grit on the top face
        for x in (3, 9, 13):
            cv.set(x, 2, 'sand')
        for x in (6, 11):
            cv.set(x, 3, 'clay')
    if left:
        for y in range(T):
            cv.set(0, y, 'ink')
            if y >= crust_rows:
                cv.set(1, y, 'umber' if (y // 3) % 2 == 0 else 'plum')
    if right:
        for y in range(T):
            cv.set(T - 1, y, 'ink')
            if y >= crust_rows:
                cv.set(T - 2, y, 'night')
    if bottom:
        for x in range(T):
            cv.set(x, T - 1, 'ink')
            cv.set(x, T - 2, 'night')
        for x in (4, 10):
            cv.set(x, T - 3, 'night')
    # rounded outer corners
    if top and left:
        for (x, y) in ((0, 0), (1, 0), (0, 1)):
            cv.put(x, y, (0, 0, 0, 0))
        cv.set(1, 1, 'ink')
        cv.set(2, 1, 'sand')
        cv.set(1, 2, 'tan')
    if top and right:
        for (x, y) in ((T - 1, 0), (T - 2, 0), (T - 1, 1)):
            cv.put(x, y, (0, 0, 0, 0))
        cv.set(T - 2, 1, 'ink')
        cv.set(T - 2, 2, 'tan')
    if bottom and left:
        for (x, y) in ((0, T - 1), (1, T - 1), (0, T - 2)):
            cv.put(x, y, (0, 0, 0, 0))
        cv.set(1, T - 2, 'ink')
    if bottom and right:
        for (x, y) in ((T - 1, T - 1), (T - 2, T - 1), (T - 1, T - 2)):
            cv.put(x, y, (0, 0, 0, 0))
        cv.set(T - 2, T - 2, 'ink')
    # inner (concave) corners: the cell whose diagonal neighbour above is open
    # air. The floor's crust runs into it for one column, the wall's outline ends in it.
    if inner == 'left':
        cv.set(0, 0, 'ink')
        cv.set(1, 0, 'umber')
        for d in range(1, len(CRUST)):
            cv.set(0, d, CRUST[d])
    if inner == 'right':
        cv.set(T - 1, 0, 'ink')
        cv.set(T - 2, 0, 'night')
        for d in range(1, len(CRUST)):
            cv.set(T - 1, d, CRUST[d])
    return cv


# -- metal ------------------------------------------------------------------

def plate():
    """Bevelled steel plate: light top-left edge, dark bottom-right edge."""
    cv = Canvas(T, T)
    cv.rect(0, 0, T, T, 'steel')
    cv.hline(0, T - 1, 0, 'silver')
    cv.vline(0, 0, T - 1, 'silver')
    cv.hline(1, T - 1, T - 1, 'slate')
    cv.vline(T - 1, 1, T - 1, 'slate')
    cv.set(0, 0, 'mist')
    cv.set(T - 1, 0, 'steel')
    cv.set(0, T - 1, 'steel')
    cv.set(T - 1, T - 1, 'night')
    return cv


def rivet(cv, x, y):
    cv.set(x, y, 'mist')
    cv.set(x + 1, y, 'silver')
    cv.set(x, y + 1, 'silver')
    cv.set(x + 1, y + 1, 'slate')


def metal(k):
    cv = plate()
    if k == 0:
        for (x, y) in ((2, 2), (12, 2), (2, 12), (12, 12)):
            rivet(cv, x, y)
    elif k == 1:
        # worn plate: long scratch and a dent
        cv.line(3, 11, 9, 5, 'silver')
        cv.line(4, 11, 10, 5, 'slate')
        cv.set(11, 10, 'slate')
        cv.set(12, 10, 'slate')
        cv.set(11, 11, 'silver')
        rivet(cv, 2, 2)
        rivet(cv, 12, 12)
    elif k == 2:
        # vent grille
        for y in (4, 7, 10):
            cv.hline(3, 12, y, 'night')
            cv.hline(3, 12, y + 1, 'silver')
            cv.set(3, y, 'slate')
    else:
        # bolted hatch with a seam
        cv.rect(3, 3, 10, 10, 'slate')
        cv.rect(4, 4, 8, 8, 'steel')
        cv.hline(4, 11, 4, 'silver')
        cv.vline(4, 4, 11, 'silver')
        cv.hline(3, 12, 12, 'silver')
        cv.vline(12, 3, 12, 'silver')
        cv.hline(3, 12, 3, 'slate')
        cv.vline(3, 3, 12, 'slate')
        for (x, y) in ((5, 5), (9, 5), (5, 9), (9, 9)):
            cv.set(x + 1, y + 1, 'slate')
        cv.set(7, 7, 'silver')
        cv.set(8, 8, 'slate')
    return cv


def platform(part):
    """A thin girder along the top of the tile (one-way platforms)."""
    cv = Canvas(T, T)
    x0 = 1 if part == 'left' else 0
    x1 = T - 2 if part == 'right' else T - 1
    cv.hline(x0, x1, 0, 'ink')
    cv.hline(x0, x1, 1, 'silver')
    cv.hline(x0, x1, 2, 'steel')
    cv.hline(x0, x1, 3, 'steel')
    cv.hline(x0, x1, 4, 'slate')
    cv.hline(x0, x1, 5, 'ink')
    for x in range(x0, x1 + 1):
        if x % 4 == 1:
            cv.set(x, 2, 'mist')
    # truss under the beam
    for x in range(0, T, 8):
        cv.line(x, 6, x + 3, 9, 'slate')
        cv.line(x + 7, 6, x + 4, 9, 'slate')
    cv.hline(0, T - 1, 10, 'slate')
    cv.hline(0, T - 1, 11, 'ink')
    if part == 'left':
        cv.vline(0, 1, 4, 'ink')
        cv.vline(0, 10, 10, 'ink')
        for y in range(6, 11):
            cv.set(0, y, 'ink')
        cv.set(2, 2, 'mist')
    if part == 'right':
        cv.vline(T - 1, 1, 4, 'ink')
        for y in range(6, 11):
            cv.set(T - 1, y, 'ink')
        cv.set(T - 3, 2, 'mist')
    # outline the truss bars
    out = cv.copy()
    for y in range(6, 10):
        for x in range(T):
            if cv.get(x, y)[3] == 0:
                if any(cv.get(x + dx, y + dy)[:3] == C('slate')[:3] and cv.get(x + dx, y + dy)[3]
                       for dx, dy in ((1, 0), (-1, 0))):
                    out.set(x, y, 'ink')
    return out


# -- spikes -----------------------------------------------------------------

def spikes_up():
    """Two steel teeth on a rail, each self-contained so a lone tile reads."""
    cv = Canvas(T, T)
    cv.hline(0, T - 1, 12, 'ink')
    cv.hline(0, T - 1, 13, 'silver')
    cv.hline(0, T - 1, 14, 'steel')
    cv.hline(0, T - 1, 15, 'ink')
    widths = [2, 2, 2, 4, 4, 4, 6, 6]
    for x0 in (1, 9):
        for j, w in enumerate(widths):
            y = 4 + j
            left = x0 + (6 - w) // 2
            for i in range(w):
                lit = i < w // 2
                col = 'silver' if lit else 'steel'
                if lit and i == w // 2 - 1:
                    col = 'mist' if j > 1 else 'white'
                if not lit and i == w - 1 and w > 2:
                    col = 'slate'
                cv.set(left + i, y, col)
    out = cv.copy()
    for y in range(0, 12):
        for x in range(T):
            if cv.get(x, y)[3]:
                continue
            if any(cv.get(x + dx, y + dy)[3] for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1))):
                out.set(x, y, 'ink')
    return out


# -- crumbling blocks -----------------------------------------------------

CRACKS = [
    [],
    [(8, 1, 7, 4), (7, 4, 9, 7)],
    [(8, 1, 7, 4), (7, 4, 9, 7), (9, 7, 8, 10), (2, 9, 5, 10), (5, 10, 7, 13), (12, 3, 14, 6)],
    [(8, 1, 7, 4), (7, 4, 9, 7), (9, 7, 8, 10), (8, 10, 9, 14), (2, 9, 5, 10), (5, 10, 7, 13),
     (12, 3, 14, 6), (1, 4, 4, 5), (11, 9, 14, 11), (10, 12, 12, 14)],
]


def crumble(k):
    cv = Canvas(T, T)
    cv.rect(1, 1, T - 2, T - 2, 'tan')
    # two courses of bricks
    cv.hline(1, T - 2, 7, 'clay')
    cv.vline(8, 1, 6, 'clay')
    cv.vline(4, 8, 14, 'clay')
    cv.vline(12, 8, 14, 'clay')
    for (x0, x1, y) in ((1, 7, 1), (9, 14, 1), (1, 3, 8), (5, 11, 8), (13, 14, 8)):
        cv.hline(x0, x1, y, 'sand')
    for (x0, x1, y) in ((1, 7, 6), (9, 14, 6), (1, 3, 14), (5, 11, 14), (13, 14, 14)):
        cv.hline(x0, x1, y, 'clay')
    for (x0, y0, x1, y1) in CRACKS[k]:
        cv.line(x0, y0, x1, y1, 'umber')
    # chipped corners as it falls apart
    chips = {2: [(14, 14), (13, 14), (14, 13)], 3: [(14, 14), (13, 14), (14, 13), (1, 1), (2, 1), (1, 2), (14, 1)]}
    for (x, y) in chips.get(k, []):
        cv.put(x, y, (0, 0, 0, 0))
    cv.outline()
    return cv


# -- background panels ----------------------------------------------------

def back_panel(k):
    cv = Canvas(T, T)
    cv.rect(0, 0, T, T, 'night')
    cv.hline(0, T - 1, T - 1, 'ink')
    cv.vline(T - 1, 0, T - 1, 'ink')
    cv.hline(0, T - 2, 0, 'abyss')
    if k == 0:
        pass
    elif k == 1:
        for (x, y) in ((2, 2), (12, 2), (2, 12), (12, 12)):
            cv.set(x, y, 'slate')
            cv.set(x + 1, y + 1, 'ink')
    elif k == 2:
        # vertical pipe
        cv.vline(6, 0, T - 2, 'ink')
        cv.vline(7, 0, T - 2, 'slate')
        cv.vline(8, 0, T - 2, 'abyss')
        cv.vline(9, 0, T - 2, 'ink')
        cv.hline(5, 10, 5, 'ink')
        cv.hline(6, 9, 6, 'abyss')
    else:
        for y in (4, 7, 10):
            cv.hline(4, 11, y, 'ink')
            cv.hline(4, 11, y + 1, 'abyss')
    return cv


def back_window():
    cv = back_panel(0)
    cv.disc(7.5, 7.5, 5.2, 'slate')
    cv.disc(7.5, 7.5, 4.2, 'ink')
    for (x, y, col) in ((5, 5, 'mist'), (9, 4, 'steel'), (10, 9, 'silver'), (6, 10, 'steel')):
        cv.set(x, y, col)
    cv.set(5, 4, 'abyss')
    return cv


# -- bottomless pit ---------------------------------------------------------
# A pit must read as deadly at a glance: the back wall gives way to a dark void lit red from below, and a
# warning sign hangs over it.

def pit_top():
    """The first row of the void: the panel's lower edge crumbles away into darkness."""
    cv = Canvas(T, T)
    for y in range(T):
        for x in range(T):
            t = y / (T - 1)
            if t < 0.25 and not dither(x, y, t * 4):
                cv.set(x, y, 'night')
            elif dither(x, y, max(0.0, t - 0.55) * 1.6):
                cv.set(x, y, 'plum')
            else:
                cv.set(x, y, 'ink')
    for (x, y) in ((3, 11), (11, 13), (7, 14)):
        cv.set(x, y, 'wine')
    return cv


def pit_fill():
    """Deeper in the void: a red glow rises from below, with embers."""
    cv = Canvas(T, T)
    for y in range(T):
        for x in range(T):
            t = y / (T - 1)
            if dither(x, y, t * 0.9):
                cv.set(x, y, 'wine' if t > 0.7 and dither(x + 3, y, t - 0.5) else 'plum')
            else:
                cv.set(x, y, 'ink')
    for (x, y, col) in ((2, 5, 'red'), (9, 9, 'orange'), (13, 3, 'red'), (6, 13, 'amber')):
        cv.set(x, y, col)
    return cv


def sign_danger():
    """A back panel with an amber warning triangle and an exclamation mark."""
    cv = back_panel(0)
    cv.art(1, 2, [
        "......kk......",
        ".....kaak.....",
        ".....kaak.....",
        "....kaaaak....",
        "....kakkak....",
        "...kaakkaak...",
        "...kaakkaak...",
        "..kaaakkaaak..",
        "..kaaaaaaaak..",
        ".kaaaakkaaaak.",
        ".kaaaaaaaaaak.",
        "kkkkkkkkkkkkkk",
    ], {'k': 'ink', 'a': 'amber'})
    return cv


def sign_way_down():
    """A back panel with a green arrow pointing down: the way on is a drop (a hole in the floor under it)."""
    cv = back_panel(0)
    cv.art(1, 1, [
        ".....kkkk.....",
        ".....kggk.....",
        ".....kggk.....",
        ".....kggk.....",
        ".....kggk.....",
        "..kkkkggkkkk..",
        "..kGggggggGk..",
        "...kGggggGk...",
        "....kGggGk....",
        ".....kGGk.....",
        "......kk......",
    ], {'k': 'ink', 'g': 'green', 'G': 'lime'})
    return cv


def build():
    tiles = {
        'ground_top_left': ground(top=True, left=True),
        'ground_top': ground(top=True),
        'ground_top_right': ground(top=True, right=True),
        'ground_inner_top_left': ground(inner='left'),
        'ground_inner_top_right': ground(inner='right'),
        'ground_left': ground(left=True),
        'ground_fill': ground(),
        'ground_right': ground(right=True),
        'ground_fill_1': ground(variant=1),
        'ground_bottom_left': ground(bottom=True, left=True),
        'ground_bottom': ground(bottom=True),
        'ground_bottom_right': ground(bottom=True, right=True),
        'metal_platform_left': platform('left'),
        'metal_platform': platform('mid'),
        'metal_platform_right': platform('right'),
        'spikes_up': spikes_up(),
        'spikes_down': spikes_up().flipped_v(),
        'spikes_right': spikes_up().rotated90(),
        'spikes_left': spikes_up().rotated90().flipped_h(),
        'background_window': back_window(),
        'pit_top': pit_top(),
        'pit_fill': pit_fill(),
        'sign_danger': sign_danger(),
        'sign_way_down': sign_way_down(),
    }
    for k in range(4):
        tiles['metal_%d' % k] = metal(k)
        tiles['crumble_%d' % k] = crumble(k)
        tiles['background_%d' % k] = back_panel(k)
    assert sorted(tiles) == sorted(ORDER)
    sh = Sheet('tiles', width=8 * T)
    for name in ORDER:
        sh.add(name, tiles[name])
    sh.extra['tileset'] = {'columns': 8, 'tileWidth': T, 'tileHeight': T,
                           'spacing': 0, 'margin': 0, 'tileCount': len(ORDER)}
    return sh
