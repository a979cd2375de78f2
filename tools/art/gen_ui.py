"""Screen UI at 1x (drawn scaled by an integer). 9-slice frames carry a border."""
import math

from pixel import Canvas
from sheet import Sheet
from gen_pickups import coin_frame, KEY


def rounded(cv, x, y, w, h, fill, outline='ink', r=1):
    """Filled rectangle with an outline and cut corners (r = 1 or 2)."""
    cv.rect(x + 1, y + 1, w - 2, h - 2, fill)
    cv.hline(x + r, x + w - 1 - r, y, outline)
    cv.hline(x + r, x + w - 1 - r, y + h - 1, outline)
    cv.vline(x, y + r, y + h - 1 - r, outline)
    cv.vline(x + w - 1, y + r, y + h - 1 - r, outline)
    if r == 2:
        for (cx, cy) in ((x + 1, y + 1), (x + w - 2, y + 1), (x + 1, y + h - 2), (x + w - 2, y + h - 2)):
            cv.set(cx, cy, outline)


def button(pressed):
    """Orange key with a lip; pressed, the face sinks onto the lip."""
    w, h = 48, 16
    cv = Canvas(w, h)
    top = 2 if pressed else 0
    lip = 1 if pressed else 3
    body_h = h - top
    rounded(cv, 0, top, w, body_h, 'orange', r=2)
    # lip (the key's side) along the bottom
    for j in range(lip):
        cv.hline(2 if j == lip - 1 else 1, w - 3 if j == lip - 1 else w - 2, h - 2 - j, 'wine' if j == 0 else 'clay')
    # highlight along the top and the left
    cv.hline(2, w - 3, top + 1, 'lemon' if not pressed else 'amber')
    cv.hline(2, w - 3, top + 2, 'amber')
    cv.vline(1, top + 2, h - 2 - lip, 'amber')
    cv.vline(w - 2, top + 2, h - 2 - lip, 'clay')
    cv.set(2, top + 2, 'lemon')
    return cv


def panel():
    s = 32
    cv = Canvas(s, s)
    rounded(cv, 0, 0, s, s, 'night', r=2)
    # bevelled steel frame, 3 px
    cv.hline(2, s - 3, 1, 'silver')
    cv.vline(1, 2, s - 3, 'silver')
    cv.hline(2, s - 3, s - 2, 'slate')
    cv.vline(s - 2, 2, s - 3, 'slate')
    cv.rect(2, 2, s - 4, 2, 'steel')
    cv.rect(2, s - 4, s - 4, 2, 'steel')
    cv.rect(2, 2, 2, s - 4, 'steel')
    cv.rect(s - 4, 2, 2, s - 4, 'steel')
    cv.hline(4, s - 5, 4, 'ink')
    cv.vline(4, 4, s - 5, 'ink')
    cv.hline(4, s - 5, s - 5, 'slate')
    cv.vline(s - 5, 4, s - 5, 'slate')
    cv.rect(5, 5, s - 10, s - 10, 'night')
    for (x, y) in ((2, 2), (s - 4, 2), (2, s - 4), (s - 4, s - 4)):
        cv.set(x, y, 'mist')
        cv.set(x + 1, y + 1, 'slate')
    return cv


def pause_button():
    cv = Canvas(16, 16)
    rounded(cv, 0, 0, 16, 16, 'slate', r=2)
    cv.hline(2, 13, 1, 'steel')
    cv.hline(2, 13, 14, 'night')
    for x0 in (4, 9):
        cv.rect(x0, 4, 3, 8, 'white')
        cv.vline(x0 + 2, 5, 11, 'mist')
        cv.hline(x0, x0 + 2, 12, 'ink')
    return cv


def icon_star():
    cv = Canvas(8, 8)
    cv.art(0, 0, [
        "...oo...",
        "..oPMo..",
        "ooPPMMoo",
        "oPPWMMmo",
        ".oPPMmo.",
        ".oPMoMo.",
        "oPoo.omo",
        "oo....oo",
    ], KEY)
    return cv


def icon_death():
    cv = Canvas(8, 8)
    cv.art(1, 1, [
        ".WWWW.",
        "WWWWWw",
        "WoWWow",
        "WoWWow",
        ".WWWw.",
        ".wsws.",
    ], KEY)
    cv.outline()
    return cv


def slider_track():
    cv = Canvas(32, 4)
    cv.hline(1, 30, 0, 'ink')
    cv.hline(1, 30, 3, 'ink')
    cv.vline(0, 1, 2, 'ink')
    cv.vline(31, 1, 2, 'ink')
    cv.hline(1, 30, 1, 'night')
    cv.hline(1, 30, 2, 'slate')
    return cv


def slider_knob():
    cv = Canvas(6, 8)
    cv.art(0, 0, [
        ".oooo.",
        "oWWWwo",
        "oWwwso",
        "oWwwso",
        "oWwwso",
        "oWwwso",
        "owsssо".replace('о', 'o'),
        ".oooo.",
    ], KEY)
    return cv


def toggle(on):
    """Pill switch; the track is drawn one pixel in so the outline fits."""
    track = 'green' if on else 'slate'
    small = Canvas(14, 6)
    small.disc(3, 3, 2.6, track)
    small.disc(11, 3, 2.6, track)
    small.rect(3, 0, 8, 6, track)
    small.hline(3, 10, 0, 'lime' if on else 'steel')
    small.hline(3, 10, 5, 'pine' if on else 'night')
    kx = 10.5 if on else 3.5
    small.disc(kx, 3, 2.4, 'white')
    small.hline(int(kx) - 1, int(kx) + 1, 5, 'mist')
    cv = Canvas(16, 8)
    cv.blit(small, 1, 1)
    cv.outline()
    return cv


def loading(k):
    cv = Canvas(16, 16)
    ramp = ['white', 'ice', 'cyan', 'sky', 'blue', 'navy']
    for i in range(8):
        a = math.radians(90 - i * 45)
        x = 8 + math.cos(a) * 5 - 1
        y = 8 - math.sin(a) * 5 - 1
        age = (k - i) % 8
        col = ramp[age] if age < len(ramp) else 'slate'
        cv.rect(int(round(x)), int(round(y)), 2, 2, col)
    cv.outline()
    return cv


def hand_hint():
    cv = Canvas(16, 16)
    cv.art(0, 0, [
        "................",
        "......Ww........",
        "......Ww........",
        "......Ww........",
        "......Ww........",
        "......WwoWw.....",
        "......WwoWwoWw..",
        "...Ww.WwoWwoWw..",
        "...WwoWWWWWWWw..",
        "....WWWWWWWWWw..",
        "....WWWWWWWWWw..",
        ".....WWWWWWWws..",
        ".....wWWWWWws...",
        ".....cccccccc...",
        ".....bbbbbbbb...",
        "................",
    ], KEY)
    cv.outline()
    return cv


def lock():
    cv = Canvas(8, 10)
    cv.art(0, 0, [
        "..oooo..",
        ".osWWso.",
        ".osoosо.".replace('о', 'o'),
        ".osoosо.".replace('о', 'o'),
        "oooooooo",
        "oLAAAAOo",
        "oAAooAOo",
        "oAAAoAOo",
        "oOAAOOko",
        "oooooooo",
    ], KEY)
    return cv


def fader():
    cv = Canvas(4, 4)
    cv.rect(0, 0, 4, 4, 'black')
    return cv


def focus_frame():
    """Keyboard and gamepad focus: a bright double outline drawn around the chosen control (9-sliced)."""
    s = 12
    cv = Canvas(s, s)
    for i, col in ((0, 'ink'), (1, 'lemon'), (2, 'amber')):
        cv.hline(i + 1, s - 2 - i, i, col)
        cv.hline(i + 1, s - 2 - i, s - 1 - i, col)
        cv.vline(i, i + 1, s - 2 - i, col)
        cv.vline(s - 1 - i, i + 1, s - 2 - i, col)
    return cv


def arrow(left):
    """Direction key of the selections: a white chevron on a round key, tinted grey where the way is closed."""
    cv = Canvas(16, 16)
    cv.disc(7.5, 7.5, 7.4, 'slate')
    cv.disc(7.5, 7.0, 6.4, 'steel')
    rows = ["....W", "...WW", "..WWW", ".WWWW", "WWWWW", ".WWWW", "..WWW", "...WW", "....W"]
    for j, row in enumerate(rows):
        for i, ch in enumerate(row):
            if ch == 'W':
                x = 5 + i if left else 10 - i
                cv.set(x, 3 + j, 'white')
    cv.outline()
    return cv


def check():
    """Finish marker of a completed level: a green badge with a tick."""
    cv = Canvas(12, 12)
    cv.disc(5.5, 5.5, 5.4, 'green')
    cv.disc(5.5, 5.0, 4.4, 'lime')
    for (x, y) in ((3, 5), (4, 6), (5, 7), (6, 6), (7, 5), (8, 4), (4, 5), (5, 6), (6, 5), (7, 4), (8, 3)):
        cv.set(x, y, 'white')
    cv.outline()
    return cv


def head():
    """The pilot's helmeted head for the main menu's turning decoration; the visor faces right."""
    cv = Canvas(24, 24)
    cv.disc(11.5, 11.5, 10.5, 'silver')
    cv.disc(11.0, 10.5, 9.0, 'mist')
    cv.rect(10, 7, 11, 8, 'navy')
    cv.rect(11, 8, 9, 6, 'blue')
    cv.hline(12, 18, 8, 'sky')
    cv.set(13, 9, 'ice')
    cv.rect(4, 19, 15, 3, 'orange')
    cv.hline(5, 17, 19, 'amber')
    cv.outline()
    return cv


def build():
    sh = Sheet('ui')
    sh.add('button', button(False), border=[4, 4, 4, 5])
    sh.add('button_pressed', button(True), border=[4, 5, 4, 3])
    sh.add('panel', panel(), border=[6, 6, 6, 6], new_row=True)
    sh.add('pause_button', pause_button(), new_row=True)
    sh.add('hand_hint', hand_hint())
    sh.anim('loading', [loading(k) for k in range(8)], 12, True)
    sh.add('icon_coin', coin_frame(6), new_row=True)
    sh.add('icon_star', icon_star())
    sh.add('icon_death', icon_death())
    sh.add('toggle_on', toggle(True), new_row=True)
    sh.add('toggle_off', toggle(False))
    sh.add('slider_track', slider_track(), border=[2, 1, 2, 1], new_row=True)
    sh.add('slider_knob', slider_knob(), new_row=True)
    sh.add('lock', lock(), new_row=True)
    sh.add('fader', fader(), new_row=True)
    sh.add('focus_frame', focus_frame(), border=[4, 4, 4, 4], new_row=True)
    sh.add('arrow_left', arrow(True), new_row=True)
    sh.add('arrow_right', arrow(False))
    sh.add('check', check(), new_row=True)
    sh.add('head', head(), new_row=True)
    return sh
