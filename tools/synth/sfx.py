"""Sound-effect recipes. Each takes a seeded random.Random and returns raw samples;
make_audio.py trims to length, fades the ends and normalises."""

import math

from synth import (TAU, adsr, add, bandpass, echo, exp_sweep, highpass, lin_sweep,
                   lowpass, mul, noise, note_hz, perc, place, silence, swell, tone)


def jump(rng):
    # Whoosh and blip together; pitch is randomised in game, so stay mid-range.
    dur = 0.25
    air = noise(dur, rng, env=swell(0.04, 0.05, 0.16))
    air = bandpass(air, exp_sweep(500, 3200, 0.2), q=1.6)
    blip = tone(0.16, exp_sweep(280, 880, 0.11), "square", duty=0.25,
                env=perc(0.004, 0.05))
    blip = lowpass(blip, 4200)
    body = tone(0.12, exp_sweep(140, 300, 0.1), "triangle", env=perc(0.003, 0.04))
    out = silence(dur)
    place(out, air, 0.0, 0.6)
    place(out, blip, 0.01, 0.7)
    place(out, body, 0.0, 0.4)
    return echo(out, 0.045, 0.2, 2, damping=2500)


def hop(rng):
    # Soft: triangle only, small up-and-down pitch arc.
    def arc(t):
        return 210.0 * (1.0 + 0.8 * math.sin(math.pi * min(t / 0.09, 1.0)))
    body = tone(0.12, arc, "triangle", env=perc(0.004, 0.035))
    puff = lowpass(noise(0.05, rng, env=perc(0.002, 0.012)), 1800, 2)
    out = silence(0.12)
    place(out, body, 0.0, 0.8)
    place(out, puff, 0.0, 0.25)
    return lowpass(out, 3000)


def fuel_pickup(rng):
    # Rising major arpeggio on a thin pulse, with a sine shimmer on top.
    out = silence(0.35)
    notes = ["A5", "C#6", "E6", "A6", "C#7"]
    for k, name in enumerate(notes):
        f = note_hz(name)
        blip = tone(0.14, f, "square", duty=0.25, env=perc(0.003, 0.045))
        shine = tone(0.14, f * 2.0, "sine", env=perc(0.002, 0.03))
        place(out, lowpass(blip, 6000), k * 0.042, 0.5)
        place(out, shine, k * 0.042, 0.2)
    glitter = highpass(noise(0.3, rng, env=perc(0.01, 0.07)), 6000)
    place(out, glitter, 0.0, 0.12)
    return echo(out, 0.07, 0.3, 3, damping=5000)


def fuel_explode(rng):
    out = silence(0.4)
    pop = tone(0.08, exp_sweep(520, 70, 0.05), "sine", env=perc(0.001, 0.025))
    burst = noise(0.4, rng, rate=exp_sweep(9000, 1500, 0.3), env=perc(0.002, 0.09))
    burst = lowpass(burst, exp_sweep(7000, 400, 0.35), 2)
    thud = tone(0.25, exp_sweep(160, 45, 0.2), "triangle", env=perc(0.002, 0.07))
    place(out, pop, 0.0, 0.9)
    place(out, burst, 0.005, 0.9)
    place(out, thud, 0.0, 0.6)
    return out


def death(rng):
    out = silence(0.6)
    # Zap: falling square with a fast wobble.
    zap = tone(0.42, exp_sweep(1300, 90, 0.4), "square", duty=0.5,
               env=lin_sweep(1.0, 0.3, 0.42), vib_rate=28.0, vib_depth=1.2)
    zap = lowpass(zap, exp_sweep(5000, 900, 0.4))
    place(out, zap, 0.0, 0.9)
    # Crunch: low-rate noise that gets coarser as it fades.
    crunch = noise(0.35, rng, rate=exp_sweep(3000, 600, 0.3), env=perc(0.003, 0.1))
    crunch = lowpass(crunch, 2500)
    place(out, crunch, 0.24, 0.6)
    thump = tone(0.2, exp_sweep(120, 40, 0.15), "sine", env=perc(0.002, 0.06))
    place(out, thump, 0.24, 0.7)
    return out


def jetpack_explode(rng):
    out = silence(0.5)
    blast = noise(0.5, rng, rate=exp_sweep(7000, 700, 0.4), env=perc(0.002, 0.13))
    blast = lowpass(blast, exp_sweep(6000, 350, 0.45), 2)
    boom = tone(0.35, exp_sweep(110, 35, 0.3), "sine", env=perc(0.002, 0.1))
    sizzle = highpass(noise(0.4, rng, env=perc(0.02, 0.09)), 4000)
    place(out, blast, 0.0, 1.0)
    place(out, boom, 0.0, 0.8)
    place(out, sizzle, 0.03, 0.15)
    return out


def _bell(dur, f, tau):
    # Triangle fundamental plus a quiet, slightly sharp sine partial: chime-like.
    a = tone(dur, f, "triangle", env=perc(0.002, tau))
    b = tone(dur, f * 2.01, "sine", env=perc(0.001, tau * 0.5))
    c = tone(dur, f * 3.0, "sine", env=perc(0.001, tau * 0.25))
    return [x + 0.35 * y + 0.12 * z for x, y, z in zip(a, b, c)]


def checkpoint(rng):
    out = silence(0.5)
    place(out, _bell(0.4, note_hz("E5"), 0.12), 0.0, 0.7)
    place(out, _bell(0.38, note_hz("B5"), 0.14), 0.11, 0.8)
    return echo(out, 0.09, 0.25, 3, damping=4000)


def coin(rng):
    # The two-step ping: a short low note, then the long high one.
    out = silence(0.15)
    first = tone(0.045, note_hz("B5"), "square", duty=0.5, env=adsr(0.002, 0.01, 0.8, 0.006, 0.039))
    second = tone(0.11, note_hz("E6"), "square", duty=0.5, env=perc(0.003, 0.04))
    place(out, first, 0.0, 0.5)
    place(out, second, 0.042, 0.6)
    return lowpass(out, 7000)


def main_collectable(rng):
    out = silence(0.6)
    for k, name in enumerate(["C6", "E6", "G6"]):
        f = note_hz(name)
        body = tone(0.5 - k * 0.05, f, "triangle", env=perc(0.003, 0.18))
        edge = tone(0.3, f, "square", duty=0.125, env=perc(0.002, 0.06))
        place(out, body, k * 0.06, 0.45)
        place(out, lowpass(edge, 5000), k * 0.06, 0.2)
    # A few random high glints for sparkle.
    for _ in range(7):
        at = rng.uniform(0.05, 0.4)
        f = note_hz("C7") * rng.choice([1.0, 1.25, 1.5, 2.0])
        glint = tone(0.06, f, "sine", env=perc(0.001, 0.015))
        place(out, glint, at, 0.12)
    return echo(out, 0.08, 0.3, 3, damping=4500)


def rocket(rng):
    dur = 2.0
    level = swell(0.6, 0.9, 0.5)
    rumble = noise(dur, rng, rate=exp_sweep(250, 3500, 1.6))
    rumble = lowpass(rumble, exp_sweep(180, 2600, 1.7), 2)
    hiss = bandpass(noise(dur, rng), exp_sweep(800, 4000, 1.8), q=1.2)
    drone = tone(dur, exp_sweep(45, 190, 1.8), "saw")
    drone = lowpass(drone, exp_sweep(200, 900, 1.8), 2)
    out = [0.9 * a + 0.25 * b + 0.45 * c for a, b, c in zip(rumble, hiss, drone)]
    # Engine flutter.
    out = mul(out, lambda t: level(t) * (0.85 + 0.15 * math.sin(TAU * 13.0 * t)))
    return out



def finish(rng):
    out = silence(1.5)
    step = 0.1
    run = ["C5", "E5", "G5", "C6", "E6"]
    for k, name in enumerate(run):
        n = tone(0.12, note_hz(name), "square", duty=0.5, env=adsr(0.003, 0.03, 0.6, 0.02, 0.09))
        place(out, lowpass(n, 5000), k * step, 0.4)
    # Short breath, then the held landing chord.
    t0 = 0.62
    place(out, lowpass(tone(0.12, note_hz("D6"), "square", env=adsr(0.003, 0.03, 0.6, 0.02, 0.08)), 5000),
          t0 - 0.12, 0.35)
    hold = 0.75
    top = tone(hold + 0.1, note_hz("C6"), "square", duty=0.5,
               env=adsr(0.004, 0.1, 0.7, 0.09, hold), vib_rate=6.0, vib_depth=0.2, vib_delay=0.2)
    place(out, lowpass(top, 4500), t0, 0.4)
    for name, g in (("E5", 0.3), ("G5", 0.3), ("C4", 0.45)):
        v = tone(hold + 0.1, note_hz(name), "triangle", env=adsr(0.004, 0.1, 0.8, 0.09, hold))
        place(out, v, t0, g)
    # Little bass pickups under the run.
    for k, name in enumerate(["C3", "G3"]):
        b = tone(0.2, note_hz(name), "triangle", env=adsr(0.003, 0.05, 0.7, 0.03, 0.17))
        place(out, b, k * 0.2, 0.45)
    return echo(out, 0.12, 0.22, 3, damping=3500)


def ui_click(rng):
    tick = tone(0.05, exp_sweep(1600, 700, 0.02), "square", duty=0.5, env=perc(0.001, 0.009))
    snap = lowpass(noise(0.02, rng, env=perc(0.0005, 0.003)), 5000)
    return add(lowpass([v * 0.6 for v in tick], 6000), [v * 0.35 for v in snap])


def ui_toggle(rng):
    out = silence(0.08)
    a = tone(0.03, 780, "square", duty=0.25, env=perc(0.001, 0.012))
    b = tone(0.045, 1170, "square", duty=0.25, env=perc(0.001, 0.015))
    place(out, a, 0.0, 0.5)
    place(out, b, 0.032, 0.5)
    return lowpass(out, 6000)


def dialog_blip(rng):
    # Played many times a second while text types: keep it soft and short.
    b = tone(0.04, 620, "square", duty=0.25, env=perc(0.002, 0.012))
    return lowpass(b, 3500, 2)


def cannon_load(rng):
    out = silence(0.3)
    for at, cut in ((0.0, 2200), (0.13, 1600)):
        clank = lowpass(noise(0.05, rng, rate=5000, env=perc(0.0008, 0.01)), cut)
        knock = tone(0.05, exp_sweep(420, 180, 0.03), "triangle", env=perc(0.001, 0.012))
        place(out, clank, at, 0.7)
        place(out, knock, at, 0.6)
    hum = tone(0.3, exp_sweep(140, 420, 0.28), "square", duty=0.5, env=swell(0.06, 0.12, 0.1))
    place(out, lowpass(hum, 900, 2), 0.0, 0.35)
    return out


def cannon_fire(rng):
    out = silence(0.4)
    boom = tone(0.35, exp_sweep(140, 32, 0.25), "sine", env=perc(0.001, 0.09))
    blast = noise(0.4, rng, rate=exp_sweep(12000, 2000, 0.3), env=perc(0.001, 0.07))
    blast = lowpass(blast, exp_sweep(5000, 300, 0.3), 2)
    crack = highpass(noise(0.03, rng, env=perc(0.0005, 0.006)), 2500)
    place(out, boom, 0.0, 1.0)
    place(out, blast, 0.0, 0.85)
    place(out, crack, 0.0, 0.4)
    return out


def booster(rng):
    out = silence(0.3)
    sweep = tone(0.26, exp_sweep(220, 1300, 0.2), "square", duty=0.25,
                 env=perc(0.004, 0.09), vib_rate=35.0, vib_depth=0.5)
    place(out, lowpass(sweep, 3800), 0.0, 0.75)
    air = bandpass(noise(0.3, rng, env=swell(0.02, 0.06, 0.2)), exp_sweep(700, 5000, 0.22), q=1.4)
    place(out, air, 0.0, 0.45)
    return echo(out, 0.05, 0.2, 2, damping=3000)


def teleport(rng):
    dur = 0.5
    out = silence(dur)
    warble = tone(dur, exp_sweep(260, 1500, 0.45), "triangle", env=swell(0.04, 0.26, 0.2),
                  vib_rate=22.0, vib_depth=1.5)
    place(out, warble, 0.0, 0.6)
    for k in range(6):
        f = note_hz("E5") * 2.0 ** (k * 4.0 / 12.0)
        s = tone(0.12, f, "square", duty=0.125, env=perc(0.002, 0.03))
        place(out, lowpass(s, 6000), 0.05 + k * 0.05, 0.22)
    shimmer = highpass(noise(dur, rng, env=swell(0.1, 0.2, 0.2)), 5000)
    place(out, shimmer, 0.0, 0.1)
    return echo(out, 0.06, 0.3, 3, damping=4000)


def crumble(rng):
    dur = 0.6
    out = silence(dur)
    # Many little grains of falling grit, dense at first and thinning out.
    for _ in range(38):
        at = 0.5 * rng.random() ** 1.6
        g = 1.0 - at / 0.6
        cut = rng.uniform(500, 2200)
        grain = lowpass(noise(0.03, rng, rate=rng.uniform(2500, 7000), env=perc(0.0008, 0.007)), cut)
        place(out, grain, at, 0.6 * g)
    rumble = lowpass(noise(dur, rng, rate=900, env=perc(0.01, 0.18)), 350, 2)
    place(out, rumble, 0.0, 1.4)
    crack = lowpass(noise(0.05, rng, env=perc(0.0008, 0.012)), 3000)
    place(out, crack, 0.0, 0.6)
    return out


def jetpack_pickup(rng):
    # The pack clicks onto the back and its engine wakes: a latch, then a rising hum that ends on a bright chord.
    out = silence(0.7)
    latch = lowpass(noise(0.04, rng, rate=6000, env=perc(0.0006, 0.008)), 2600)
    place(out, latch, 0.0, 0.8)
    knock = tone(0.06, exp_sweep(500, 200, 0.04), "triangle", env=perc(0.001, 0.015))
    place(out, knock, 0.0, 0.6)
    hum = tone(0.4, exp_sweep(110, 440, 0.35), "square", duty=0.35, env=swell(0.05, 0.25, 0.1))
    place(out, lowpass(hum, exp_sweep(600, 2400, 0.35), 2), 0.06, 0.4)
    for k, name in enumerate(["E5", "A5", "C#6", "E6"]):
        f = note_hz(name)
        bell = tone(0.25, f, "square", duty=0.25, env=perc(0.003, 0.08))
        place(out, lowpass(bell, 5000), 0.34 + k * 0.035, 0.35)
    glitter = highpass(noise(0.3, rng, env=perc(0.01, 0.08)), 6000)
    place(out, glitter, 0.36, 0.12)
    return echo(out, 0.07, 0.3, 3, damping=4500)


# name -> (seconds, purpose, recipe)
EFFECTS = {
    "jump.wav": (0.25, "Launch whoosh and rising blip; pitch varied 0.8-1.3 at run time", jump),
    "hop.wav": (0.12, "Small hop on a quick tap", hop),
    "fuel_pickup.wav": (0.35, "Fuel pickup collected (default fuel)", fuel_pickup),
    "fuel_explode.wav": (0.4, "Exploding fuel pickup: pop and noise burst", fuel_explode),
    "death.wav": (0.6, "Player death: falling zap and crunch", death),
    "jetpack_explode.wav": (0.5, "Jetpack explosion at the end of the death sequence", jetpack_explode),
    "checkpoint.wav": (0.5, "Checkpoint activated: two-note chime", checkpoint),
    "coin.wav": (0.15, "Coin (side collectable); streak raises its pitch", coin),
    "main_collectable.wav": (0.6, "Main collectable: three-note sparkle chord", main_collectable),
    "rocket.wav": (2.0, "Finish rocket launch, rising rumble", rocket),
    "finish.wav": (1.5, "Level finished: victory jingle", finish),
    "ui_click.wav": (0.05, "UI button tick", ui_click),
    "ui_toggle.wav": (0.08, "UI toggle switched", ui_toggle),
    "dialog_blip.wav": (0.04, "Dialog text typing blip", dialog_blip),
    "cannon_load.wav": (0.3, "Cannon booster catches and loads the player", cannon_load),
    "cannon_fire.wav": (0.4, "Cannon booster fires", cannon_fire),
    "booster.wav": (0.3, "Instant booster launch", booster),
    "teleport.wav": (0.5, "Teleporter warp", teleport),
    "crumble.wav": (0.6, "Crumbling ground breaking apart", crumble),
    "jetpack_pickup.wav": (0.7, "The jetpack picked up: latch, engine waking, bright chord", jetpack_pickup),
}
