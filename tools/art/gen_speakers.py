"""32 x 32 dialog portraits: the pilot, the captain, the robot helper and the station keeper."""
import math

from pixel import Canvas, C, dither
from sheet import Sheet

S = 32
LIGHT = (-0.45, -0.6, 0.66)


def backdrop(top, bottom, accent):
    """Rounded card with a dithered two-tone gradient and a few specks."""
    cv = Canvas(S, S)
    for y in range(S):
        for x in range(S):
            t = (y - 13) / 9.0          # short dithered band between two flat tones
            cv.set(x, y, bottom if dither(x, y, t) else top)
    for (x, y) in ((4, 5), (26, 8), (7, 20), (24, 3), (28, 18)):
        cv.set(x, y, accent)
    # cut corners and outline
    for (x, y) in ((0, 0), (1, 0), (0, 1), (S - 1, 0), (S - 2, 0), (S - 1, 1),
                   (0, S - 1), (1, S - 1), (0, S - 2), (S - 1, S - 1), (S - 2, S - 1), (S - 1, S - 2)):
        cv.put(x, y, (0, 0, 0, 0))
    return cv


def frame_outline(cv):
    """Ink border around the card (drawn last so it stays on top)."""
    for x in range(2, S - 2):
        cv.set(x, 0, 'ink')
        cv.set(x, S - 1, 'ink')
    for y in range(2, S - 2):
        cv.set(0, y, 'ink')
        cv.set(S - 1, y, 'ink')
    for (x, y) in ((1, 1), (S - 2, 1), (1, S - 2), (S - 2, S - 2)):
        cv.set(x, y, 'ink')
    return cv


def shade_sphere(cv, cx, cy, r, tones, thresholds=(0.6, 0.2, -0.15), ry=None):
    ry = ry or r
    lx, ly, lz = LIGHT
    n = math.sqrt(lx * lx + ly * ly + lz * lz)
    lx, ly, lz = lx / n, ly / n, lz / n
    for y in range(int(cy - ry - 1), int(cy + ry + 2)):
        for x in range(int(cx - r - 1), int(cx + r + 2)):
            nx = (x + 0.5 - cx) / r
            ny = (y + 0.5 - cy) / ry
            d = nx * nx + ny * ny
            if d > 1.0 + 0.6 / r:
                continue
            nz = math.sqrt(max(0.0, 1 - d))
            l = nx * lx + ny * ly + nz * lz
            k = 0
            while k < len(thresholds) and l <= thresholds[k]:
                k += 1
            cv.set(x, y, tones[k])


def shoulders(cv, main, light, dark, collar=None):
    for y in range(24, S):
        for x in range(S):
            dx = (x + 0.5 - 16) / 13.0
            dy = (y + 0.5 - 33) / 9.0
            if dx * dx + dy * dy <= 1.0:
                col = main
                if dx < -0.45 and dy < -0.3:
                    col = light
                if dx > 0.5:
                    col = dark
                cv.set(x, y, col)
    if collar:
        for x in range(10, 23):
            cv.set(x, 24, collar)


def pilot():
    cv = backdrop('navy', 'abyss', 'sky')
    bust = Canvas(S, S)
    shoulders(bust, 'orange', 'amber', 'clay', collar='silver')
    shade_sphere(bust, 16, 14, 11, ['white', 'mist', 'silver', 'steel'])
    # visor rim and glass
    bust.ellipse(17.5, 15.5, 7.6, 6.8, 'slate')
    bust.ellipse(17.5, 15.5, 6.8, 6.0, 'navy')
    # the kid's face behind the glass
    face = Canvas(S, S)
    face.ellipse(17.5, 17, 5.6, 5.0, 'skin')
    for y in range(S):
        for x in range(S):
            p = face.get(x, y)
            if p[3] and (x > 20 or y > 20):
                face.set(x, y, 'skin_dk')
    # fringe of hair
    for x in range(12, 24):
        h = 2 + (1 if x % 3 == 0 else 0)
        for y in range(12, 12 + h):
            if face.opaque(x, y) or y == 12:
                face.set(x, y, 'clay' if x < 20 else 'umber')
    face.set(15, 16, 'ink')
    face.set(15, 17, 'ink')
    face.set(20, 16, 'ink')
    face.set(20, 17, 'ink')
    face.set(15, 15, 'white')
    face.set(20, 15, 'white')
    face.set(14, 19, 'pink')
    face.set(21, 19, 'pink')
    face.hline(17, 18, 20, 'skin_dk')
    # clip the face to the glass
    for y in range(S):
        for x in range(S):
            if face.opaque(x, y) and bust.get(x, y)[:3] == C('navy')[:3]:
                bust.set(x, y, face.get(x, y))
    # glass reflections
    for (x, y) in ((12, 11), (13, 10), (14, 10), (12, 12)):
        bust.set(x, y, 'ice')
    bust.set(22, 20, 'sky')
    bust.set(23, 19, 'sky')
    bust.set(9, 7, 'white')
    bust.set(10, 6, 'white')
    bust.outline()
    cv.blit(bust, 0, 0)
    return frame_outline(cv)


def captain():
    cv = backdrop('pine', 'abyss', 'lime')
    bust = Canvas(S, S)
    shoulders(bust, 'navy', 'blue', 'abyss', collar=None)
    # shoulder boards and collar
    for x in (7, 8, 9, 22, 23, 24):
        bust.set(x, 26, 'amber')
    bust.set(8, 25, 'lemon')
    bust.set(23, 25, 'lemon')
    bust.hline(13, 18, 24, 'white')
    bust.hline(14, 17, 25, 'mist')
    bust.set(15, 26, 'red')
    bust.set(16, 26, 'red')
    # neck and head
    bust.rect(13, 20, 6, 4, 'skin_dk')
    bust.ellipse(16, 14, 6.6, 7.6, 'skin')
    for y in range(S):
        for x in range(S):
            p = bust.get(x, y)
            if p[:3] == C('skin')[:3] and p[3] and (x >= 20 or y >= 20):
                bust.set(x, y, 'skin_dk')
    # grey hair: sides and a receding top
    for y in range(6, 14):
        for x in range(9, 24):
            if bust.get(x, y)[:3] == C('skin')[:3] or bust.get(x, y)[:3] == C('skin_dk')[:3]:
                if y < 8 or ((x < 11 or x > 21) and y < 14):
                    bust.set(x, y, 'mist' if x < 17 else 'silver')
    bust.hline(12, 20, 6, 'mist')
    bust.set(12, 7, 'white')
    # brows, eyes, wrinkles
    bust.hline(12, 14, 11, 'silver')
    bust.hline(18, 20, 11, 'silver')
    bust.set(13, 13, 'ink')
    bust.set(19, 13, 'ink')
    bust.set(12, 13, 'white')
    bust.set(18, 13, 'white')
    bust.set(11, 14, 'skin_dk')
    bust.set(21, 14, 'skin_dk')
    bust.set(16, 15, 'skin_dk')
    bust.set(16, 16, 'skin_dk')
    # big moustache
    bust.hline(13, 19, 17, 'mist')
    bust.hline(12, 20, 18, 'silver')
    bust.set(12, 17, 'white')
    bust.set(14, 17, 'white')
    bust.hline(15, 17, 19, 'skin_dk')
    # ear and headset: band over the head, cup on the left ear, boom to the mouth
    for x in range(8, 25):
        y = 5 if 11 <= x <= 21 else (6 if 9 <= x <= 23 else 7)
        bust.set(x, y, 'slate')
    bust.vline(8, 7, 12, 'slate')
    bust.vline(24, 7, 12, 'slate')
    bust.rect(6, 11, 4, 6, 'steel')
    bust.vline(6, 12, 15, 'silver')
    bust.rect(23, 12, 2, 4, 'skin_dk')
    bust.line(8, 17, 12, 20, 'slate')
    bust.rect(12, 19, 2, 2, 'night')
    bust.set(7, 12, 'lime')
    bust.outline()
    cv.blit(bust, 0, 0)
    return frame_outline(cv)


def robot():
    cv = backdrop('grape', 'abyss', 'pink')
    bust = Canvas(S, S)
    # hover thruster glow under the body
    for (x, y, col) in ((14, 29, 'cyan'), (15, 29, 'ice'), (16, 29, 'ice'), (17, 29, 'cyan'),
                        (15, 30, 'cyan'), (16, 30, 'cyan')):
        bust.set(x, y, col)
    bust.rect(12, 26, 8, 3, 'slate')
    bust.hline(12, 19, 26, 'steel')
    # round body
    shade_sphere(bust, 16, 16, 10, ['white', 'mist', 'silver', 'steel'], ry=9.5)
    # face screen
    bust.ellipse(16.5, 15.5, 7.0, 4.8, 'slate')
    bust.ellipse(16.5, 15.5, 6.2, 4.0, 'ink')
    # two happy eyes (arches) glowing cyan
    for (ex) in (13, 19):
        bust.set(ex, 15, 'cyan')
        bust.set(ex + 1, 14, 'ice')
        bust.set(ex + 2, 15, 'cyan')
        bust.set(ex, 16, 'sky')
        bust.set(ex + 2, 16, 'sky')
    bust.set(12, 13, 'navy')
    # antenna with a lamp
    bust.vline(16, 3, 6, 'steel')
    bust.set(15, 2, 'amber')
    bust.set(16, 2, 'lemon')
    bust.set(16, 1, 'lemon')
    bust.set(15, 1, 'amber')
    # side ear pods
    bust.rect(4, 13, 3, 6, 'steel')
    bust.vline(4, 14, 17, 'silver')
    bust.rect(26, 13, 3, 6, 'slate')
    bust.vline(28, 14, 17, 'night')
    # panel seam and a bolt
    bust.hline(10, 22, 22, 'silver')
    bust.set(12, 24, 'steel')
    bust.set(20, 24, 'steel')
    bust.outline()
    # a small glint on top of everything
    bust.set(11, 9, 'white')
    cv.blit(bust, 0, 0)
    return frame_outline(cv)


def keeper():
    """Marlo, the old keeper of the outer stations: white bun, brass goggles up on the brow, a red scarf."""
    cv = backdrop('wine', 'abyss', 'amber')
    bust = Canvas(S, S)
    shoulders(bust, 'green', 'lime', 'pine', collar=None)
    # overall straps and a spanner in the bib pocket
    bust.vline(11, 25, 31, 'pine')
    bust.vline(21, 25, 31, 'pine')
    bust.rect(14, 27, 5, 4, 'pine')
    bust.vline(17, 25, 28, 'silver')
    bust.set(16, 25, 'silver')
    bust.set(18, 25, 'silver')
    # red scarf knotted at the neck
    bust.hline(11, 21, 23, 'red')
    bust.hline(12, 20, 24, 'wine')
    bust.rect(18, 24, 2, 3, 'red')
    # neck and face, darker skin shaded to the right
    bust.rect(14, 20, 5, 3, 'clay')
    bust.ellipse(16, 14.5, 6.4, 7.2, 'tan')
    for y in range(S):
        for x in range(S):
            p = bust.get(x, y)
            if p[3] and p[:3] == C('tan')[:3] and (x >= 20 or y >= 20):
                bust.set(x, y, 'clay')
    # white hair: a bun on top and wisps at the temples
    bust.ellipse(16, 4.5, 3.6, 2.6, 'white')
    bust.set(14, 4, 'mist')
    bust.set(18, 5, 'mist')
    for x in range(10, 23):
        bust.set(x, 7, 'white' if x < 17 else 'mist')
    for y in range(8, 14):
        bust.set(10, y, 'white')
        bust.set(22, y, 'mist')
    bust.set(9, 11, 'mist')
    # brass goggles pushed up on the brow: strap and two lenses
    bust.hline(9, 23, 9, 'umber')
    for cx in (13, 19):
        bust.disc(cx, 9, 2.4, 'amber')
        bust.disc(cx, 9, 1.4, 'sky')
        bust.set(cx - 1, 8, 'ice')
    # eyes with crow's feet, a kind mouth
    bust.set(13, 13, 'ink')
    bust.set(19, 13, 'ink')
    bust.set(12, 12, 'umber')
    bust.set(20, 12, 'umber')
    bust.set(11, 14, 'clay')
    bust.set(21, 14, 'clay')
    bust.set(16, 15, 'clay')
    bust.hline(14, 18, 18, 'umber')
    bust.set(14, 17, 'umber')
    bust.set(18, 17, 'umber')
    bust.set(12, 16, 'pink')
    bust.set(20, 16, 'pink')
    bust.outline()
    cv.blit(bust, 0, 0)
    return frame_outline(cv)


def build():
    sh = Sheet('speakers')
    sh.add('pilot', pilot())
    sh.add('captain', captain())
    sh.add('robot', robot())
    sh.add('keeper', keeper())
    return sh
