"""Tiny chiptune-style synthesiser: oscillators, envelopes, filters, echo, WAV output.

Everything works on plain Python lists of floats in [-1, 1] at SR samples per
second. Randomness always comes from a caller-supplied random.Random so every
render is reproducible bit for bit.
"""

import math
import struct
import wave

SR = 44100
TAU = 2.0 * math.pi


def n_samples(seconds):
    return int(round(seconds * SR))


def midi_hz(note):
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


_NOTE_INDEX = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def note_midi(name):
    """'C4' -> 60, 'F#5' -> 78, 'Bb3' -> 58."""
    letter = name[0].upper()
    rest = name[1:]
    semitone = _NOTE_INDEX[letter]
    while rest and rest[0] in "#b":
        semitone += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + semitone


def note_hz(name):
    return midi_hz(note_midi(name))


# --- envelopes and curves (callables of time in seconds) --------------------

def const(value):
    return lambda t: value


def exp_sweep(f0, f1, dur):
    """Exponential glide from f0 to f1 over dur seconds, then hold f1."""
    ratio = f1 / f0

    def f(t):
        x = t / dur
        if x >= 1.0:
            return f1
        return f0 * ratio ** max(x, 0.0)
    return f


def lin_sweep(v0, v1, dur):
    def f(t):
        x = t / dur
        if x >= 1.0:
            return v1
        return v0 + (v1 - v0) * max(x, 0.0)
    return f


def perc(attack, tau):
    """Fast linear attack, exponential decay with time constant tau."""
    def f(t):
        if t < attack:
            return t / attack
        return math.exp(-(t - attack) / tau)
    return f


def adsr(attack, decay, sustain, release, gate):
    """Classic ADSR; the note is released at time gate."""
    def level(t):
        if t < attack:
            return t / attack
        t2 = t - attack
        if t2 < decay:
            return 1.0 - (1.0 - sustain) * (t2 / decay)
        return sustain

    held = level(gate)

    def f(t):
        if t < gate:
            return level(t)
        r = t - gate
        if r >= release:
            return 0.0
        return held * (1.0 - r / release)
    return f


def swell(attack, hold, release):
    """Smooth (raised-cosine) rise, flat hold, smooth fall."""
    def f(t):
        if t < attack:
            return 0.5 - 0.5 * math.cos(math.pi * t / attack)
        t -= attack
        if t < hold:
            return 1.0
        t -= hold
        if t < release:
            return 0.5 + 0.5 * math.cos(math.pi * t / release)
        return 0.0
    return f


# --- oscillators --------------------------------------------------------------

def _blep(t, dt):
    # PolyBLEP residual: rounds off the hard edges of square/saw to tame aliasing.
    if t < dt:
        t /= dt
        return t + t - t * t - 1.0
    if t > 1.0 - dt:
        t = (t - 1.0) / dt
        return t * t + t + t + 1.0
    return 0.0


DECLICK = 0.003  # every voice ends with this short fade so truncated tails never click


def _declick(out):
    m = min(len(out), n_samples(DECLICK))
    n = len(out)
    for i in range(m):
        out[n - 1 - i] *= i / m
    return out


def tone(dur, freq, wave="square", env=None, duty=0.5, vib_rate=0.0,
         vib_depth=0.0, vib_delay=0.0, phase=0.0):
    """One oscillator voice.

    freq: Hz or callable t -> Hz.  env: callable t -> gain (default flat).
    vib_depth in semitones.  Pulse waves are DC-corrected so narrow duties do
    not push the mix off centre.
    """
    n = n_samples(dur)
    out = [0.0] * n
    fcall = freq if callable(freq) else None
    fconst = 0.0 if fcall else float(freq)
    dc = 2.0 * duty - 1.0
    ph = phase
    inv = 1.0 / SR
    for i in range(n):
        t = i * inv
        f = fcall(t) if fcall else fconst
        if vib_depth and t > vib_delay:
            f *= 2.0 ** (vib_depth * math.sin(TAU * vib_rate * (t - vib_delay)) / 12.0)
        dt = f * inv
        if wave == "square":
            v = 1.0 if ph < duty else -1.0
            v += _blep(ph, dt)
            v -= _blep((ph - duty) % 1.0, dt)
            v -= dc
        elif wave == "triangle":
            v = 4.0 * ph - 1.0 if ph < 0.5 else 3.0 - 4.0 * ph
        elif wave == "saw":
            v = 2.0 * ph - 1.0 - _blep(ph, dt)
        else:  # sine
            v = math.sin(TAU * ph)
        if env is not None:
            v *= env(t)
        out[i] = v
        ph += dt
        if ph >= 1.0:
            ph -= 1.0
    return _declick(out)


def noise(dur, rng, rate=None, env=None):
    """Sample-and-hold noise. rate (Hz or callable) sets how often a new random
    value is drawn: low rates give the gritty, pitched crunch of old sound chips;
    None gives plain white noise."""
    n = n_samples(dur)
    out = [0.0] * n
    rcall = rate if callable(rate) else None
    ph = 1.0
    v = 0.0
    inv = 1.0 / SR
    for i in range(n):
        t = i * inv
        if rate is None:
            v = rng.uniform(-1.0, 1.0)
        else:
            r = rcall(t) if rcall else rate
            ph += r * inv
            if ph >= 1.0:
                ph -= math.floor(ph)
                v = rng.uniform(-1.0, 1.0)
        out[i] = v * env(t) if env is not None else v
    return _declick(out)


# --- filters -----------------------------------------------------------------

def _coef(fc):
    fc = min(max(fc, 5.0), SR * 0.45)
    return 1.0 - math.exp(-TAU * fc / SR)


def lowpass(x, cutoff, poles=1, circular=False):
    """One-pole low-pass (cascaded `poles` times). cutoff: Hz or callable t->Hz.
    circular=True runs a warm-up pass so a loop's filter state matches across
    the wrap point."""
    for _ in range(poles):
        x = _lowpass1(x, cutoff, circular)
    return x


def _lowpass1(x, cutoff, circular):
    n = len(x)
    y = [0.0] * n
    s = 0.0
    if callable(cutoff):
        inv = 1.0 / SR
        passes = 2 if circular else 1
        for _ in range(passes):
            for i in range(n):
                s += _coef(cutoff(i * inv)) * (x[i] - s)
                y[i] = s
    else:
        a = _coef(cutoff)
        passes = 2 if circular else 1
        for _ in range(passes):
            for i in range(n):
                s += a * (x[i] - s)
                y[i] = s
    return y


def highpass(x, cutoff, circular=False):
    low = lowpass(x, cutoff, 1, circular)
    return [a - b for a, b in zip(x, low)]


def bandpass(x, cutoff, q=2.0):
    """State-variable band-pass with a moving centre (Hz or callable)."""
    n = len(x)
    y = [0.0] * n
    low = band = 0.0
    damp = 1.0 / q
    inv = 1.0 / SR
    for i in range(n):
        fc = cutoff(i * inv) if callable(cutoff) else cutoff
        f = 2.0 * math.sin(math.pi * min(fc, SR / 6.0) / SR)
        high = x[i] - low - damp * band
        band += f * high
        low += f * band
        y[i] = band
    return y


# --- mixing helpers ----------------------------------------------------------

def silence(dur):
    return [0.0] * n_samples(dur)


def place(buf, x, at, gain=1.0, wrap=False):
    """Add x into buf starting at time `at` seconds (or an int sample index).
    wrap=True folds anything past the end back to the start (loops)."""
    start = at if isinstance(at, int) else n_samples(at)
    n = len(buf)
    for i, v in enumerate(x):
        j = start + i
        if j >= n:
            if not wrap:
                break
            j %= n
        buf[j] += v * gain
    return buf


def mul(x, env):
    inv = 1.0 / SR
    return [v * env(i * inv) for i, v in enumerate(x)]


def add(*tracks):
    n = max(len(t) for t in tracks)
    out = [0.0] * n
    for t in tracks:
        for i, v in enumerate(t):
            out[i] += v
    return out


def echo(x, delay, feedback, repeats=4, wrap=False, damping=None):
    """Feedback-style echo built from discrete repeats. Each repeat is optionally
    duller than the last (damping = low-pass cutoff in Hz)."""
    d = n_samples(delay)
    out = list(x)
    tap = x
    gain = 1.0
    for k in range(1, repeats + 1):
        gain *= feedback
        if damping:
            tap = lowpass(tap, damping, 1, circular=wrap)
        place(out, tap, k * d, gain, wrap=wrap)
    return out


def fade(x, fade_in=0.002, fade_out=0.01):
    """Short raised-cosine fades so an effect starts and ends exactly at zero."""
    n = len(x)
    y = list(x)
    fi = min(n_samples(fade_in), n)
    fo = min(n_samples(fade_out), n)
    for i in range(fi):
        y[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
    for i in range(fo):
        y[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fo)
    return y


def remove_dc(x):
    mean = sum(x) / len(x)
    return [v - mean for v in x]


def normalize(x, peak_db):
    peak = max(abs(v) for v in x)
    if peak == 0.0:
        return list(x)
    g = 10.0 ** (peak_db / 20.0) / peak
    return [v * g for v in x]


def fit(x, dur):
    """Trim or pad to exactly dur seconds."""
    n = n_samples(dur)
    return (x + [0.0] * n)[:n]


def write_wav(path, x):
    frames = bytearray()
    for v in x:
        s = int(round(v * 32767.0))
        s = 32767 if s > 32767 else (-32768 if s < -32768 else s)
        frames += struct.pack("<h", s)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(bytes(frames))
