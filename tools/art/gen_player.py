"""The pilot: a round-helmeted kid in an orange flight suit, facing right."""
from pixel import Canvas
from sheet import Sheet

KEY = {
    'o': 'ink',
    'W': 'white', 'w': 'mist', 's': 'silver', 'S': 'steel', 'N': 'slate',
    'V': 'abyss', 'v': 'navy', 'b': 'blue', 'c': 'sky', 'i': 'ice', 'C': 'cyan',
    'A': 'amber', 'O': 'orange', 'r': 'clay', 'R': 'umber', 'L': 'lemon',
}

HX, HY = 7.5, 5.5      # helmet centre in frame pixels (before offsets)
HRX, HRY = 5.0, 4.6
HELMET_MASK = [
    "..XXXXXX..",
    ".XXXXXXXX.",
    "XXXXXXXXXX",
    "XXXXXXXXXX",
    "XXXXXXXXXX",
    "XXXXXXXXXX",
    "XXXXXXXXXX",
    ".XXXXXXXX.",
    "..XXXXXX..",
]
LIGHT = (-0.4, -0.55, 0.75)


def draw_helmet(cv, ox, oy, blink=False):
    """Shaded bubble helmet with the visor on the front (right) side."""
    lx, ly, lz = LIGHT
    ln = (lx * lx + ly * ly + lz * lz) ** 0.5
    lx, ly, lz = lx / ln, ly / ln, lz / ln
    cx, cy = HX + ox, HY + oy
    vx, vy, vrx, vry = cx + 2.3, cy + 0.1, 2.7, 2.5
    inside = {}
    top = int(cy - 4.5)
    left = int(cx - 4.5)
    for j, row in enumerate(HELMET_MASK):
        for i, ch in enumerate(row):
            if ch != 'X':
                continue
            x, y = left + i, top + j
            nx = (x + 0.5 - cx) / HRX
            ny = (y + 0.5 - cy) / HRY
            d = min(nx * nx + ny * ny, 1.0)
            nz = (1 - d) ** 0.5
            l = nx * lx + ny * ly + nz * lz
            if l > 0.6:
                col = 'white'
            elif l > 0.2:
                col = 'mist'
            elif l > -0.15:
                col = 'silver'
            else:
                col = 'steel'
            inside[(x, y)] = col
    for (x, y), col in inside.items():
        cv.set(x, y, col)
    # visor glass
    glass = []
    for (x, y) in inside:
        if ((x + 0.5 - vx) / vrx) ** 2 + ((y + 0.5 - vy) / vry) ** 2 <= 1.0:
            glass.append((x, y))
    gy0 = min(y for x, y in glass)
    for x, y in glass:
        t = y - gy0
        col = 'blue' if t <= 1 else ('navy' if t <= 3 else 'abyss')
        cv.set(x, y, col)
    # rim around the glass on the shell side
    gs = set(glass)
    for (x, y) in inside:
        if (x, y) in gs:
            continue
        if any((x + dx, y + dy) in gs for dx, dy in ((1, 0), (0, 1), (0, -1), (1, 1), (1, -1))):
            cv.set(x, y, 'slate' if y > vy + 1 else 'steel')
    # reflections on the glass
    gx0 = min(x for x, y in glass)
    cv.set(gx0 + 2, gy0 + 1, 'ice')
    cv.set(gx0 + 3, gy0 + 1, 'cyan')
    cv.set(gx0 + 1, gy0 + 2, 'cyan')
    cv.set(gx0 + 4, gy0 + 4, 'sky' if not blink else 'navy')   # the eye glint behind the glass
    cv.set(gx0 + 4, gy0 + 3, 'sky' if not blink else 'navy')
    # shell specular
    cv.set(int(cx - 2.5), int(cy - 2.6), 'white')


TORSO = [
    "AAOOOr",
    "AOOOrr",
    "NSSSSN",
]
TORSO_WIDE = [
    "AAAOOOr",
    "OOOOOrr",
    "NSSSSSN",
]

# arm pieces: (x, y offset from the torso top, rows)
ARMS = {
    'down': (9, 1, ["Or", "ww"]),
    'up': (9, -2, ["ww", "Or", "r."]),
    'forward': (9, 1, ["Orw"]),
    'back': (3, 1, ["rO", "ww"]),
    'none': (0, 0, []),
}

LEGS = {
    'stand': ["rr.rr", "SS.SS"],
    'tuck': [".rrr.", ".SSS."],
    'spread': ["r...r", "S...S"],
    'crouch': ["SS.SS"],
    'trail': ["rr.r.", "SS..S"],
}


def pilot(dy=0, legs='stand', arm='down', squash=0, helmet_dy=0, blink=False):
    """Assemble the pilot. dy moves everything; helmet_dy sinks only the head
    (breathing); squash flattens the whole body (crouch)."""
    cv = Canvas(16, 16)
    body_y = 10 + dy + squash
    cv.art(5, body_y + 3, LEGS[legs], KEY)
    if squash:
        cv.art(4, body_y, TORSO_WIDE, KEY)
    else:
        cv.art(5, body_y, TORSO, KEY)
    draw_helmet(cv, 0, dy + helmet_dy + squash, blink)
    ax, ady, rows = ARMS[arm]
    cv.art(ax, body_y + ady, rows, KEY)
    cv.outline()
    return cv


def death_frames():
    frames = []
    # 0: shock (whole body jolts up a pixel)
    frames.append(pilot(dy=-1, legs='spread', arm='up'))
    # 1: white flash
    frames.append(pilot(dy=-1, legs='spread', arm='up').silhouette('white'))
    # 2: squash down
    frames.append(pilot(legs='crouch', squash=2, arm='none'))
    # 3: flash squashed
    frames.append(pilot(legs='crouch', squash=2, arm='none').silhouette('white'))
    # 4: swelling white ball about to pop
    cv = Canvas(16, 16)
    cv.disc(8, 9, 5.5, 'white')
    cv.disc(8, 9, 3.5, 'lemon')
    cv.outline()
    frames.append(cv)
    # 5..7: pop - a ring and helmet/suit chunks flying out
    pieces = [  # (angle step direction x, y, colour pair)
        (-1.0, -1.0, 'white', 'mist'), (1.0, -1.2, 'sky', 'navy'),
        (-1.3, 0.4, 'orange', 'clay'), (1.3, 0.5, 'white', 'silver'),
        (0.0, -1.4, 'white', 'mist'), (-0.6, 1.2, 'steel', 'slate'),
        (0.7, 1.2, 'orange', 'clay'),
    ]
    for k, (dist, size, ring) in enumerate([(3.5, 2, 6.5), (5.5, 2, 0)]):
        cv = Canvas(16, 16)
        if ring:
            cv.ring(8, 9, ring - 1.2, ring, 'white')
        for px, py, c1, c2 in pieces:
            x = int(round(8 + px * dist - 1))
            y = int(round(9 + py * dist - 1 + (k * k) * 0.5))
            cv.rect(x, y, 2, 2, c1)
            cv.set(x + 1, y + 1, c2)
        cv.outline()
        frames.append(cv)
    # 7: gone. The last frame stays up until the respawn, so it is empty.
    frames.append(Canvas(16, 16))
    return frames


def build():
    sh = Sheet('player')
    sh.anim('idle', [pilot(), pilot(helmet_dy=1), pilot(helmet_dy=1, dy=0, blink=True), pilot()], 6, True)
    sh.anim('rise', [pilot(legs='stand', arm='down'), pilot(legs='tuck', arm='down')], 10, True)
    sh.anim('fall', [pilot(legs='spread', arm='up'), pilot(legs='spread', arm='up', helmet_dy=1)], 10, True)
    sh.anim('hop', [pilot(legs='crouch', squash=1, arm='down'),
                    pilot(dy=-1, legs='tuck', arm='up'),
                    pilot(legs='stand', arm='down')], 12, False)
    sh.anim('death', death_frames(), 12, False, events=[{'atEnd': True, 'call': 'DoneWithDying'}])
    return sh
