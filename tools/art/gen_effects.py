"""Particles, the launch ring, the aim indicator and the radial timer."""
import math

from pixel import Canvas, C
from sheet import Sheet

LEFT_CENTRE = (0.0, 0.5)


def soft_blob(size):
    """Round white blob with three alpha steps; tinted by the particle system."""
    cv = Canvas(size, size)
    c = size / 2.0
    r = size / 2.0
    for y in range(size):
        for x in range(size):
            d = math.hypot(x + 0.5 - c, y + 0.5 - c) / r
            if d <= 0.5:
                cv.set(x, y, C('white'))
            elif d <= 0.8:
                cv.set(x, y, C('white', 200))
            elif d <= 1.05:
                cv.set(x, y, C('mist', 110))
    return cv


def particles():
    sh = Sheet('particles')
    for i, s in enumerate((4, 6, 8)):
        sh.add('jet_flame_%d' % i, soft_blob(s))
    t2 = Canvas(2, 2)
    t2.set(0, 0, 'white')
    t2.set(1, 0, C('mist', 220))
    t2.set(0, 1, C('mist', 220))
    t2.set(1, 1, C('silver', 160))
    sh.add('trail_0', t2, new_row=True)
    t3 = Canvas(3, 3)
    t3.art(0, 0, [".w.", "wWw", ".ws"], {'w': 'mist', 'W': 'white', 's': 'silver'})
    for (x, y) in ((0, 0), (2, 0), (0, 2)):
        t3.set(x, y, C('mist', 90))
    sh.add('trail_1', t3)
    sp = Canvas(3, 3)
    sp.art(0, 0, [".i.", "iWi", ".i."], {'i': 'ice', 'W': 'white'})
    sh.add('sparkle', sp)
    sp5 = Canvas(5, 5)
    sp5.art(0, 0, ["..i..", "..i..", "iiWii", "..i..", "..i.."], {'i': 'ice', 'W': 'white'})
    sp5.set(1, 1, C('ice', 120))
    sp5.set(3, 3, C('ice', 120))
    sp5.set(3, 1, C('ice', 120))
    sp5.set(1, 3, C('ice', 120))
    sh.add('sparkle_big', sp5)
    du = Canvas(3, 3)
    du.art(0, 0, [".s.", "sSt", ".t."], {'s': 'sand', 'S': 'sand', 't': 'tan'})
    du.set(0, 0, C('sand', 90))
    du.set(2, 0, C('sand', 90))
    sh.add('dust', du)
    de = Canvas(2, 2)
    de.art(0, 0, ["sS", "SN"], {'s': 'silver', 'S': 'steel', 'N': 'slate'})
    sh.add('debris', de)
    de2 = Canvas(2, 2)
    de2.art(0, 0, ["AO", "Or"], {'A': 'amber', 'O': 'orange', 'r': 'clay'})
    sh.add('debris_hot', de2)
    return sh


def launch_frame(k):
    cv = Canvas(16, 16)
    cx = cy = 8
    if k == 0:
        cv.disc(cx, cy, 4, 'ice')
        cv.disc(cx, cy, 2.6, 'white')
        cv.outline('sky')
    elif k == 1:
        cv.ring(cx, cy, 3.4, 5.6, 'white')
        cv.ring(cx, cy, 4.6, 5.6, 'ice')
        cv.disc(cx, cy, 2, C('ice', 140))
        cv.outline('sky')
    elif k == 2:
        cv.ring(cx, cy, 5.4, 6.8, 'ice')
        cv.ring(cx, cy, 6.1, 6.8, 'cyan')
        for a in range(45, 360, 90):
            x = cx + math.cos(math.radians(a)) * 3.2
            y = cy - math.sin(math.radians(a)) * 3.2
            cv.set(int(x), int(y), C('mist', 200))
    elif k == 3:
        for a in range(0, 360, 10):
            if (a // 30) % 2:
                continue
            x = cx + math.cos(math.radians(a)) * 7.0
            y = cy - math.sin(math.radians(a)) * 7.0
            cv.set(int(math.floor(x)), int(math.floor(y)), 'cyan')
    else:
        for a in range(15, 360, 60):
            x = cx + math.cos(math.radians(a)) * 7.4
            y = cy - math.sin(math.radians(a)) * 7.4
            cv.set(int(math.floor(x)), int(math.floor(y)), C('sky', 150))
    return cv


def launch_effect():
    sh = Sheet('launch_effect')
    sh.anim('launch', [launch_frame(k) for k in range(5)], 20, False)
    sh.anim('idle', [Canvas(16, 16)], 1, True)
    return sh


def indicator():
    sh = Sheet('indicator')
    # arrow head with a notched back, one pixel of margin for the outline
    a2 = Canvas(8, 8)
    for y in range(1, 7):
        d = abs(y - 3.5) - 0.5
        length = int(6 - d * 2)
        for x in range(1, 1 + length):
            a2.set(x, y, 'white' if y < 4 else 'mist')
    a2.set(1, 3, None)
    a2.set(1, 4, None)
    a2.set(6, 3, 'white')
    a2.outline()
    sh.add('arrow', a2, LEFT_CENTRE)
    fill = Canvas(16, 4)
    fill.hline(0, 15, 0, 'ink')
    fill.hline(0, 15, 1, 'white')
    fill.hline(0, 15, 2, 'mist')
    fill.hline(0, 15, 3, 'ink')
    sh.add('fill', fill, LEFT_CENTRE)
    mask = Canvas(16, 6)
    mask.rect(0, 0, 16, 6, 'white')
    sh.add('mask', mask, LEFT_CENTRE)
    # white ring around a dim disc with a white X; outlined so it reads on any ground
    cm2 = Canvas(16, 16)
    cm2.disc(8, 8, 6.5, 'white')
    cm2.disc(8, 8, 4.6, C('slate', 170))
    cm2.ring(8, 8, 5.5, 6.5, 'mist')
    for i in range(8):
        cm2.set(4 + i, 4 + i, 'white')
        cm2.set(11 - i, 4 + i, 'white')
    cm2.outline()
    sh.add('cancel_marker', cm2)
    # Where the flight-path preview meets something. The two differ in shape, not only colour: a landing is a
    # chevron pointing down onto a flat bar (feet on a floor); a warning is a triangle with a bar and dot (a side,
    # a corner or a hazard). Both sit on their contact point: the landing's bar is its bottom row.
    land = Canvas(11, 9)
    for i in range(5):
        land.hline(1 + i, 9 - i, 1 + i, 'lime' if i < 4 else 'white')
    for x in range(3, 8):
        land.set(x, 1, 'white')
    land.hline(0, 10, 7, 'white')
    land.hline(1, 9, 8, 'lime')
    land.outline()
    sh.add('landing_mark', land, (0.5, 0.0))
    warn = Canvas(13, 12)
    for y in range(1, 11):
        half = (y - 1) * 0.55
        for x in range(13):
            if abs(x - 6) <= half:
                warn.set(x, y, 'amber' if y < 10 else 'orange')
    warn.vline(6, 4, 7, 'ink')
    warn.set(6, 9, 'ink')
    warn.outline()
    sh.add('warning_mark', warn)
    return sh


def radial_timer():
    sh = Sheet('radial_timer')
    bg = Canvas(16, 16)
    bg.disc(8, 8, 6.5, 'steel')
    bg.ring(8, 8, 5.5, 6.5, 'slate')
    bg.disc(8, 8, 5.0, C('night', 220))
    bg.outline()
    sh.add('background', bg)
    fill = Canvas(16, 16)
    fill.disc(8, 8, 5.0, 'white')
    sh.add('fill', fill)
    return sh
