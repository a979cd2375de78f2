"""Music loops: a small step sequencer plus the three tracks of the game.

A loop is exactly `bars` bars long. Every note, release tail and echo that runs
past the end is folded back onto the start, so the file repeats without a seam.
Tempos are chosen so that one beat is a whole number of samples.
"""

import math
import random

from synth import (SR, TAU, _blep, bandpass, echo, exp_sweep, highpass, lowpass, midi_hz,
                   noise, note_midi, perc, place, remove_dc, tone)


# --- instruments: (hz, seconds held, velocity) -> samples incl. release ------

def _pulse_voice(hz, held, vel, duty, attack, decay, sustain, release,
                 vib_rate=0.0, vib_depth=0.0, vib_delay=0.15, cutoff=4000.0):
    total = held + release
    n = int(total * SR)
    out = [0.0] * n
    dc = 2.0 * duty - 1.0
    ph = 0.0
    inv = 1.0 / SR
    a_n = max(1, int(attack * SR))
    d_n = max(1, int(decay * SR))
    g_n = int(held * SR)
    r_n = max(1, n - g_n)
    lp = 1.0 - math.exp(-TAU * cutoff / SR)
    s = 0.0
    held_level = 0.0
    for i in range(n):
        if i < a_n:
            e = i / a_n
        elif i < a_n + d_n:
            e = 1.0 - (1.0 - sustain) * (i - a_n) / d_n
        else:
            e = sustain
        if i == g_n:
            held_level = e
        if i >= g_n:
            # Linear release from wherever the envelope was when the key lifted.
            e = held_level * (1.0 - (i - g_n) / r_n)
        f = hz
        t = i * inv
        if vib_depth and t > vib_delay:
            # Vibrato fades in so short notes stay clean.
            depth = vib_depth * min(1.0, (t - vib_delay) / 0.2)
            f = hz * 2.0 ** (depth * math.sin(TAU * vib_rate * (t - vib_delay)) / 12.0)
        dt = f * inv
        v = 1.0 if ph < duty else -1.0
        v += _blep(ph, dt)
        v -= _blep((ph - duty) % 1.0, dt)
        v -= dc
        s += lp * (v * e - s)
        out[i] = s * vel
        ph += dt
        if ph >= 1.0:
            ph -= 1.0
    return out


def _tri_voice(hz, held, vel, attack, release, detune_cents=0.0, sine_mix=0.0):
    total = held + release
    n = int(total * SR)
    out = [0.0] * n
    ph1 = 0.0
    ph2 = 0.37
    dt1 = hz / SR
    dt2 = hz * 2.0 ** (detune_cents / 1200.0) / SR
    a_n = max(1, int(attack * SR))
    g_n = int(held * SR)
    r_n = max(1, n - g_n)
    for i in range(n):
        e = 1.0 if i >= a_n else 0.5 - 0.5 * math.cos(math.pi * i / a_n)
        if i >= g_n:
            e *= 0.5 + 0.5 * math.cos(math.pi * (i - g_n) / r_n)
        t1 = 4.0 * ph1 - 1.0 if ph1 < 0.5 else 3.0 - 4.0 * ph1
        v = t1
        if detune_cents:
            v = 0.5 * (t1 + (4.0 * ph2 - 1.0 if ph2 < 0.5 else 3.0 - 4.0 * ph2))
        if sine_mix:
            v = (1.0 - sine_mix) * v + sine_mix * math.sin(TAU * ph1)
        out[i] = v * e * vel
        ph1 += dt1
        if ph1 >= 1.0:
            ph1 -= 1.0
        ph2 += dt2
        if ph2 >= 1.0:
            ph2 -= 1.0
    return out


def lead_square(hz, held, vel):
    return _pulse_voice(hz, held, vel, 0.5, 0.006, 0.09, 0.65, 0.06,
                        vib_rate=5.5, vib_depth=0.18, vib_delay=0.18, cutoff=3600.0)


def lead_thin(hz, held, vel):
    return _pulse_voice(hz, held, vel, 0.25, 0.005, 0.08, 0.6, 0.06,
                        vib_rate=5.8, vib_depth=0.2, vib_delay=0.16, cutoff=4200.0)


def arp_pluck(hz, held, vel):
    return _pulse_voice(hz, 0.02, vel, 0.125, 0.002, 0.05, 0.25, 0.09, cutoff=2600.0)


def bass_ingame(hz, held, vel):
    tri = _tri_voice(hz, held, vel, 0.004, 0.03)
    edge = _pulse_voice(hz, held, vel * 0.35, 0.5, 0.004, 0.1, 0.7, 0.03, cutoff=700.0)
    return [a + b for a, b in zip(tri, edge)]


def pad_soft(hz, held, vel):
    return _tri_voice(hz, held, vel, 0.25, 0.35, detune_cents=9.0)


def pad_space(hz, held, vel):
    body = _tri_voice(hz, held, vel, 0.9, 1.3, detune_cents=7.0, sine_mix=0.3)
    air = _pulse_voice(hz * 1.002, held, vel * 0.22, 0.3, 1.0, 0.5, 0.8, 1.3, cutoff=1200.0)
    return [a + b for a, b in zip(body, air)]


def bass_space(hz, held, vel):
    return _tri_voice(hz, held, vel, 0.03, 0.35, sine_mix=0.6)


def lead_glass(hz, held, vel):
    body = _tri_voice(hz, held, vel, 0.05, 0.4, sine_mix=0.6)
    n = len(body)
    # Slow vibrato via a second, slightly wobbling partial for a floating feel.
    over = tone(n / SR, lambda t: hz * 2.0, "sine", vib_rate=4.5, vib_depth=0.1,
                vib_delay=0.3, env=perc(0.05, 0.35))
    return [a + 0.18 * vel * b for a, b in zip(body, over)]


def bell_pluck(hz, held, vel):
    a = tone(0.7, hz, "triangle", env=perc(0.003, 0.22))
    b = tone(0.7, hz * 2.0, "sine", env=perc(0.002, 0.1))
    return [(x + 0.3 * y) * vel for x, y in zip(a, b)]


# --- drums, rendered once per variant and reused ---------------------------

def make_kit(rng, soft=False):
    def kick():
        body = tone(0.32, exp_sweep(150 if soft else 170, 44, 0.09), "sine",
                    env=perc(0.002, 0.11 if soft else 0.13))
        click = lowpass(noise(0.01, rng, env=perc(0.0005, 0.002)), 3000)
        return [a + (0.1 if soft else 0.3) * (click[i] if i < len(click) else 0.0)
                for i, a in enumerate(body)]

    def snare():
        hiss = highpass(lowpass(noise(0.2, rng, env=perc(0.001, 0.06)), 7000), 400)
        ring = tone(0.12, exp_sweep(230, 170, 0.05), "triangle", env=perc(0.001, 0.035))
        return [h + 0.6 * (ring[i] if i < len(ring) else 0.0) for i, h in enumerate(hiss)]

    def hat(tau):
        return highpass(highpass(noise(0.03 + tau * 5, rng, env=perc(0.0005, tau)), 6500), 6500)

    def shaker():
        return highpass(lowpass(noise(0.09, rng, env=perc(0.025, 0.025)), 9000), 4000)

    return {
        "kick": [kick() for _ in range(2)],
        "snare": [snare() for _ in range(3)],
        "hat": [hat(0.018) for _ in range(4)],
        "openhat": [hat(0.07) for _ in range(2)],
        "shaker": [shaker() for _ in range(4)],
    }


# --- sequencer -----------------------------------------------------------

CHORDS = {
    "maj": [0, 4, 7], "min": [0, 3, 7], "7": [0, 4, 7, 10], "maj7": [0, 4, 7, 11],
    "m7": [0, 3, 7, 10], "m9": [0, 3, 7, 10, 14], "sus4": [0, 5, 7],
}


def chord(name):
    """'F#:min' -> (root midi in octave 2, intervals)."""
    root, quality = name.split(":")
    return note_midi(root + "2"), CHORDS[quality]


class Loop:
    # Linear (unfolded) renders keep this much room after the last cycle for tails.
    TAIL_SECONDS = 8

    def __init__(self, bpm, bars, beats_per_bar=4, seed=1, cycles=None):
        """cycles=None renders the folded loop. cycles=k instead plays the
        arrangement k times back to back on a plain timeline with nothing
        folded; the check script compares the middle cycle with the loop file
        to prove the fold is seamless."""
        spb = 60.0 * SR / bpm
        if abs(spb - round(spb)) > 1e-9:
            raise ValueError("tempo %r gives a fractional beat length" % bpm)
        self.bpm = bpm
        self.bars = bars
        self.bpb = beats_per_bar
        self.spb = int(round(spb))
        self.n = bars * beats_per_bar * self.spb
        self.cycles = cycles
        self.wrap = cycles is None
        self.length = self.n if self.wrap else cycles * self.n + self.TAIL_SECONDS * SR
        self.tracks = {}
        self.rng = random.Random(seed)

    def beats(self):
        return self.bars * self.bpb

    def track(self, name):
        if name not in self.tracks:
            self.tracks[name] = [0.0] * self.length
        return self.tracks[name]

    def _put(self, track, samples, beat, gain=1.0):
        start = int(round(beat * self.spb))
        buf = self.track(track)
        if self.wrap:
            place(buf, samples, start, gain, wrap=True)
        else:
            for c in range(self.cycles):
                place(buf, samples, start + c * self.n, gain)

    def note(self, track, beat, length, midi, inst, vel=1.0, gate=0.92):
        held = length * gate * self.spb / SR
        self._put(track, inst(midi_hz(midi), held, vel), beat)

    def hit(self, track, beat, sample, vel=1.0):
        self._put(track, sample, beat, vel)

    def melody(self, track, beat, text, inst, vel=1.0, gate=0.92, transpose=0):
        """Plays 'A4:.5 D5:.5 r:1 ...' (note:beats) from `beat`; returns the end beat."""
        for token in text.split():
            name, length = token.split(":")
            length = float(length)
            if name != "r":
                v = vel
                if name.endswith("!"):  # accent
                    name = name[:-1]
                    v = vel * 1.25
                self.note(track, beat, length, note_midi(name) + transpose, inst, v, gate)
            beat += length
        return beat

    def echo_track(self, name, delay_beats, feedback, repeats, damping):
        self.tracks[name] = echo(self.tracks[name], delay_beats * self.spb / SR,
                                 feedback, repeats, wrap=self.wrap, damping=damping)

    def mixdown(self, gains):
        out = [0.0] * self.length
        for name, g in gains.items():
            buf = self.tracks.get(name)
            if buf is None:
                continue
            for i, v in enumerate(buf):
                out[i] += v * g
        # Gentle DC block applied around the loop so the seam stays continuous.
        out = highpass(out, 18.0, circular=self.wrap)
        return remove_dc(out) if self.wrap else out


def _voicing(root, intervals, low, high):
    """Chord tones folded into [low, high] MIDI notes, sorted."""
    notes = []
    for iv in intervals:
        m = root + iv
        while m < low:
            m += 12
        while m > high:
            m -= 12
        notes.append(m)
    return sorted(set(notes))


# --- "Skyward" : the in-game track, D major, 120 bpm, 24 bars (48 s) -------

INGAME_BPM = 120
INGAME_BARS = 24

_A_CHORDS = ["D:maj", "B:min", "G:maj", "A:maj", "D:maj", "B:min", "G:maj", "A:7"]
_B_CHORDS = ["G:maj", "A:maj", "F#:min", "B:min", "G:maj", "A:maj", "E:min", "A:7"]

_MEL_A = (
    "A4:.5 D5:.5 F#5:1 E5:.5 D5:.5 A4:1 "
    "B4:.5 D5:.5 F#5:1.5 E5:.5 D5:1 "
    "G4:.5 B4:.5 D5:1 E5:.5 F#5:.5 G5:1 "
    "A5!:1.5 G5:.5 F#5:.5 E5:.5 C#5:1 "
    "A4:.5 D5:.5 F#5:1 A5:1 F#5:.5 A5:.5 "
    "B5!:1.5 A5:.5 F#5:1 D5:1 "
    "E5:.5 F#5:.5 G5:1 F#5:.5 E5:.5 D5:1 "
    "E5:2 r:1 A4:.5 C#5:.5"
)
_MEL_B = (
    "D5:1 G5:1.5 F#5:.5 G5:1 "
    "A5!:1.5 G5:.5 E5:2 "
    "F#5:1 A5:1 C#6:1.5 A5:.5 "
    "B5!:2 A5:.5 F#5:.5 D5:1 "
    "D5:.5 E5:.5 G5:1 B5:1 A5:.5 G5:.5 "
    "A5:1.5 E5:.5 C#5:1 E5:1 "
    "G5:1 F#5:1 E5:1 D5:1 "
    "C#5:1 E5:1 A5:1.5 r:.5"
)
_MEL_A2 = (
    "A4:.5 D5:.5 F#5:.5 A5:.5 D6!:1 A5:1 "
    "B5:.5 A5:.5 F#5:1.5 D5:.5 F#5:1 "
    "G5:.5 F#5:.5 G5:.5 B5:.5 D6!:1.5 B5:.5 "
    "A5:1 E5:.5 A5:.5 C#6:1.5 A5:.5 "
    "D6!:1.5 C#6:.5 A5:1 F#5:1 "
    "B5:1 F#5:.5 D5:.5 B4:1 D5:1 "
    "E5:.5 F#5:.5 G5:.5 A5:.5 B5:1 A5:1 "
    "A5:1.5 G5:.5 E5:1 C#5:1"
)


def ingame_track(cycles=None):
    L = Loop(INGAME_BPM, INGAME_BARS, seed=2024, cycles=cycles)
    kit = make_kit(L.rng)
    rng = L.rng
    chords = _A_CHORDS + _B_CHORDS + _A_CHORDS

    for bar, name in enumerate(chords):
        root, iv = chord(name)
        b0 = bar * 4
        section = bar // 8
        bass_root = root if root <= 44 else root - 12
        if section == 1:
            # Bridge: longer, syncopated bass.
            for off, length, step in ((0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7), (3, .5, 12), (3.5, .5, 7)):
                L.note("bass", b0 + off, length, bass_root + step, bass_ingame, 0.9, gate=0.85)
        else:
            for k, step in enumerate((0, 0, 12, 0, 7, 0, 12, 7)):
                L.note("bass", b0 + k * 0.5, 0.5, bass_root + step, bass_ingame,
                       1.0 if k % 2 == 0 else 0.8, gate=0.6)

        # Arpeggio: 16ths in the verses, 8ths under the bridge pad.
        tones = _voicing(root, iv[:3], 62, 75)
        up = tones + [tones[0] + 12]
        cycle = up + up[::-1][1:-1]
        if section == 1:
            for k in range(8):
                L.note("arp", b0 + k * 0.5, 0.5, cycle[k % len(cycle)] + 12, arp_pluck, 0.8)
            for m in _voicing(root, iv, 55, 67):
                L.note("pad", b0, 4, m, pad_soft, 0.55, gate=0.95)
        else:
            for k in range(16):
                acc = 1.0 if k % 4 == 0 else 0.7
                L.note("arp", b0 + k * 0.25, 0.25, cycle[k % len(cycle)], arp_pluck, acc)

        # Drums.
        last_of_phrase = bar % 8 == 7
        kicks = (0, 1.5, 2, 3.5) if section == 1 else (0, 2, 2.5)
        for off in kicks:
            L.hit("kick", b0 + off, rng.choice(kit["kick"]))
        for off in (1, 3):
            if not (last_of_phrase and off == 3):
                L.hit("snare", b0 + off, rng.choice(kit["snare"]))
        for k in range(8):
            off = k * 0.5
            if last_of_phrase and off >= 3:
                continue
            if k == 7 and bar % 2 == 1:
                L.hit("hat", b0 + off, rng.choice(kit["openhat"]), 0.9)
            else:
                L.hit("hat", b0 + off, rng.choice(kit["hat"]), 1.0 if k % 2 else 0.6)
        if last_of_phrase:
            # Turnaround fill into the next phrase (and into the loop start).
            for k, off in enumerate((3, 3.25, 3.5, 3.75)):
                L.hit("snare", b0 + off, rng.choice(kit["snare"]), 0.55 + 0.15 * k)

    end = L.melody("lead", 0, _MEL_A, lead_square, 0.9)
    end = L.melody("lead", end, _MEL_B, lead_square, 0.9, gate=0.96)
    end = L.melody("lead", end, _MEL_A2, lead_thin, 0.9)
    assert end == L.beats(), end
    # Low doubling of the last verse adds weight without another melody.
    L.melody("double", 64, _MEL_A2, pad_soft, 0.5, gate=0.8, transpose=-12)

    L.echo_track("lead", 0.75, 0.28, 4, 2800)
    L.echo_track("arp", 0.75, 0.25, 3, 2200)
    mix = L.mixdown({"bass": 0.5, "lead": 0.36, "double": 0.12, "arp": 0.16,
                     "pad": 0.16, "kick": 0.62, "snare": 0.48, "hat": 0.3})
    return L, mix


# --- "Drift" : the menu track, A minor / F lydian colours, 100 bpm, 16 bars (38.4 s)

MENU_BPM = 100
MENU_BARS = 16

# (chord, beats)
_MENU_CHORDS = [
    ("F:maj7", 4), ("C:maj7", 4), ("D:m7", 4), ("A:m7", 4),
    ("F:maj7", 4), ("C:maj7", 4), ("Bb:maj7", 4), ("E:sus4", 2), ("E:maj", 2),
    ("D:m9", 4), ("A:m7", 4), ("F:maj7", 4), ("C:maj7", 4),
    ("Bb:maj7", 4), ("F:maj7", 4), ("G:sus4", 4), ("E:sus4", 2), ("E:maj", 2),
]

_MENU_MEL = (
    "r:2 A4:.5 C5:.5 E5:1 "
    "G5:3 E5:1 "
    "F5:2 E5:1 D5:1 "
    "E5:4 "
    "r:1 A5:1 G5:1 E5:1 "
    "G5:2 D5:1 E5:1 "
    "F5:2 D5:1 A4:1 "
    "B4:2 G#4:2 "
    "r:1 A5:1 F5:1 E5:1 "
    "C6:2 B5:1 A5:1 "
    "A5:3 G5:1 "
    "E5:4 "
    "D5:1 F5:1 A5:2 "
    "G5:1 F5:1 E5:2 "
    "D5:2 C5:2 "
    "B4:3 r:1"
)


def menu_track(cycles=None):
    L = Loop(MENU_BPM, MENU_BARS, seed=1977, cycles=cycles)
    kit = make_kit(L.rng, soft=True)
    rng = L.rng

    beat = 0
    for name, length in _MENU_CHORDS:
        root, iv = chord(name)
        bar = beat // 4
        L.note("bass", beat, length, root if root <= 43 else root - 12, bass_space, 0.9, gate=0.97)
        for m in _voicing(root, iv, 57, 71):
            L.note("pad", beat, length, m, pad_space, 0.45, gate=1.0)
        # Slow rising arpeggio of 8ths, high and bell-like; it drowns in echo.
        tones = _voicing(root, iv, 69, 83)
        for k in range(int(length * 2)):
            if k % 4 == 3:
                continue  # leave air in the pattern
            m = tones[k % len(tones)]
            L.note("arp", beat + k * 0.5, 0.5, m, bell_pluck, 0.6 if k % 2 else 0.8)
        # Gentle pulse: shaker on the off-beats, soft kick on the downbeat,
        # both held back for the first four bars.
        if bar >= 4:
            for k in range(int(length)):
                if (beat + k) % 4 == 0:
                    L.hit("kick", beat + k, rng.choice(kit["kick"]), 0.9)
                if bar >= 8 and (beat + k) % 4 == 2:
                    L.hit("kick", beat + k, rng.choice(kit["kick"]), 0.45)
                L.hit("shaker", beat + k + 0.5, rng.choice(kit["shaker"]), 1.0)
                L.hit("shaker", beat + k, rng.choice(kit["shaker"]), 0.45)
        beat += length
    assert beat == L.beats(), beat

    end = L.melody("lead", 0, _MENU_MEL, lead_glass, 0.8, gate=0.98)
    assert end == L.beats(), end

    # Distant "stars": very quiet high pings at random places.
    for _ in range(18):
        at = rng.randrange(0, L.beats() * 2) * 0.5
        m = rng.choice([88, 91, 93, 96, 100])
        L.note("stars", at, 0.5, m, bell_pluck, rng.uniform(0.3, 0.6))

    L.echo_track("arp", 0.75, 0.45, 6, 2200)
    L.echo_track("lead", 0.75, 0.35, 5, 2600)
    L.echo_track("stars", 1.5, 0.5, 5, 3000)
    mix = L.mixdown({"bass": 0.45, "pad": 0.2, "arp": 0.13, "lead": 0.34,
                     "stars": 0.08, "kick": 0.45, "shaker": 0.15})
    mix = lowpass(mix, 9000, 1, circular=L.wrap)
    return L, mix


# --- "Gearworks" : World 2, E minor with a Phrygian F, 112 bpm, 16 bars (34.3 s)
# The machine halls of World 2: tense and mechanical where World 1 is bright. A
# 16th-note bass ostinato that never lets go, clanking metal on the off-beats, a
# thin low lead in short phrases and a brighter answer in the second half.

GEAR_BPM = 112
GEAR_BARS = 16

_GEAR_CHORDS = ["E:min", "E:min", "C:maj", "D:maj", "E:min", "E:min", "F:maj", "B:7",
                "A:min", "C:maj", "E:min", "D:maj", "A:min", "F:maj", "B:sus4", "B:7"]

_GEAR_MEL = (
    "r:1 E4:.5 G4:.5 B4:1 A4:.5 G4:.5 "
    "F#4:1.5 G4:.5 E4:2 "
    "r:1 E4:.5 G4:.5 C5:1 B4:.5 A4:.5 "
    "A4:1.5 B4:.5 F#4:2 "
    "r:1 E4:.5 G4:.5 B4:1 D5:1 "
    "E5!:1.5 D5:.5 B4:2 "
    "C5:1 A4:.5 F4:.5 A4:1 C5:1 "
    "B4:1 D#5:1 F#5:1.5 r:.5 "
    "E5:.75 C5:.25 A4:1 B4:.5 C5:.5 E5:1 "
    "G5:1.5 E5:.5 C5:2 "
    "B4:.5 E5:.5 G5:.5 B5:.5 A5!:1 G5:1 "
    "F#5:1 D5:1 A4:2 "
    "C5:.75 E5:.25 A5:1 G5:.5 E5:.5 C5:1 "
    "A4:.5 C5:.5 F5:1.5 E5:.5 C5:1 "
    "B4:1 E5:1 F#5:1 A5:1 "
    "F#5:1 D#5:1 B4:1.5 r:.5"
)


def bass_gear(hz, held, vel):
    # Punchy, filtered pulse with a little triangle body: the ostinato's bite.
    edge = _pulse_voice(hz, held, vel * 0.8, 0.3, 0.002, 0.07, 0.45, 0.02, cutoff=900.0)
    body = _tri_voice(hz, held, vel * 0.6, 0.002, 0.02)
    return [a + b for a, b in zip(edge, body)]


def lead_low(hz, held, vel):
    return _pulse_voice(hz, held, vel, 0.2, 0.004, 0.12, 0.5, 0.05,
                        vib_rate=6.2, vib_depth=0.12, vib_delay=0.22, cutoff=2400.0)


def metal_kit(rng):
    def clank():
        # Band-passed noise plus two detuned rings: a struck girder.
        hit = bandpass(noise(0.25, rng, env=perc(0.0005, 0.03)), 2400, 3.0)
        ring_a = tone(0.25, 1310.0, "triangle", env=perc(0.001, 0.07))
        ring_b = tone(0.25, 1847.0, "sine", env=perc(0.001, 0.05))
        return [h + 0.35 * a + 0.2 * b for h, a, b in zip(hit, ring_a, ring_b)]

    def tick():
        return highpass(noise(0.02, rng, env=perc(0.0003, 0.006)), 5000)

    return {"clank": [clank() for _ in range(3)], "tick": [tick() for _ in range(4)]}


def gear_track(cycles=None):
    L = Loop(GEAR_BPM, GEAR_BARS, seed=3111, cycles=cycles)
    kit = make_kit(L.rng)
    metal = metal_kit(L.rng)
    rng = L.rng

    for bar, name in enumerate(_GEAR_CHORDS):
        root, iv = chord(name)
        b0 = bar * 4
        bass_root = root if root <= 45 else root - 12
        # Ostinato: root on every 16th, the fifth and octave pushed in, a rest that makes it turn.
        for k, step in enumerate((0, 0, 12, 0, 0, 7, 0, 12, 0, 0, 12, 0, 7, 0, 10 if name.endswith("7") else 12, 7)):
            if k == 3 and bar % 2:
                continue
            L.note("bass", b0 + k * 0.25, 0.25, bass_root + step, bass_gear,
                   1.0 if k % 4 == 0 else 0.7, gate=0.55)
        # Stabs on the "and" of 2 and on 4, short and low.
        for off in (1.5, 3):
            for m in _voicing(root, iv, 52, 64):
                L.note("stab", b0 + off, 0.5, m, arp_pluck, 0.7)
        if bar >= 8:
            for m in _voicing(root, iv, 55, 67):
                L.note("pad", b0, 4, m, pad_soft, 0.45, gate=0.95)

        # Drums: half-time feel, kick on 1 and the "and" of 3, snare on 3.
        for off in (0, 2.5) if bar % 4 != 3 else (0, 2.5, 3.25):
            L.hit("kick", b0 + off, rng.choice(kit["kick"]))
        L.hit("snare", b0 + 2, rng.choice(kit["snare"]))
        for k in range(16):
            if k % 2:
                L.hit("tick", b0 + k * 0.25, rng.choice(metal["tick"]), 0.8 if k % 4 == 3 else 0.5)
        for off in (0.75, 3.5) if bar % 2 else (1.75,):
            L.hit("clank", b0 + off, rng.choice(metal["clank"]), 0.9)
        if bar % 8 == 7:
            for k, off in enumerate((3, 3.25, 3.5, 3.75)):
                L.hit("snare", b0 + off, rng.choice(kit["snare"]), 0.5 + 0.15 * k)

    end = L.melody("lead", 0, _GEAR_MEL, lead_low, 0.85)
    assert end == L.beats(), end
    L.echo_track("lead", 0.75, 0.3, 4, 2400)
    L.echo_track("clank", 0.5, 0.3, 3, 3000)
    mix = L.mixdown({"bass": 0.42, "stab": 0.12, "pad": 0.13, "lead": 0.34, "kick": 0.6,
                     "snare": 0.42, "tick": 0.22, "clank": 0.2})
    return L, mix


# name -> (bpm, bars, purpose, renderer). The game plays them as Ogg Vorbis: make_audio.py renders a WAV master
# and encodes it; one track per world and one for the menus (content/music.json says which is which).
MUSIC = {
    "music_world1.ogg": (INGAME_BPM, INGAME_BARS, "World 1: upbeat, adventurous", ingame_track),
    "music_world2.ogg": (GEAR_BPM, GEAR_BARS, "World 2: tense, mechanical", gear_track),
    "music_menu.ogg": (MENU_BPM, MENU_BARS, "Menu loop: calm, spacey", menu_track),
}
