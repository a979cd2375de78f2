#!/usr/bin/env python3
"""Checks the rendered audio in content/audio/ against what the game expects.

Music ships as Ogg Vorbis; its checks run on the WAV masters in tools/synth/build/
that make_audio.py encoded from, and the .ogg files are checked for format and
exact length (the last page's granule position) against the catalogue.

    python3 tools/synth/check_audio.py          # quick checks of the files
    python3 tools/synth/check_audio.py --deep   # also proves the loop seams (~1 min)

For every file: it opens with the wave module as 16-bit mono PCM at 44100 Hz,
nothing clips, and the peak sits at the intended level. Effects must have their
catalogue length and start and end at silence (no clicks). Music loops must be
a whole number of bars long to the sample and join end to start without a jump.
With --deep each loop is rendered again as three plain cycles back to back,
with nothing folded over the end, and the file must match the middle cycle to
within a few LSB: then playing the file on repeat sounds exactly like the music
simply going on. Exits 1 and lists every problem when something is wrong.
"""

import array
import math
import os
import sys
import wave

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from make_audio import MUSIC_PEAK_DB, OUT_DIR, SFX_PEAK_DB, master_path  # noqa: E402
from music import MUSIC  # noqa: E402
from sfx import EFFECTS  # noqa: E402

RATE = 44100
PEAK_TOLERANCE_DB = 0.5
DEEP_TOLERANCE_LSB = 4
EDGE_LIMIT = 0.002      # an effect's first/last sample, as a fraction of full scale
CLIP_LEVEL = 32767


def read_pcm(path):
    """Returns (samples as ints, problems). Never raises on a bad file."""
    problems = []
    try:
        with wave.open(path, "rb") as w:
            if w.getcomptype() != "NONE":
                problems.append("compressed (%s), expected plain PCM" % w.getcomptype())
            if w.getnchannels() != 1:
                problems.append("%d channels, expected mono" % w.getnchannels())
            if w.getsampwidth() != 2:
                problems.append("%d-byte samples, expected 16-bit" % w.getsampwidth())
            if w.getframerate() != RATE:
                problems.append("%d Hz, expected %d Hz" % (w.getframerate(), RATE))
            raw = w.readframes(w.getnframes())
    except FileNotFoundError:
        return None, ["missing (run tools/synth/make_audio.py)"]
    except (wave.Error, EOFError, OSError) as e:
        return None, ["cannot be read as WAV: %s" % (e or "file is truncated")]
    if problems:
        return None, problems
    data = array.array("h")
    data.frombytes(raw[: len(raw) // 2 * 2])
    if sys.byteorder == "big":
        data.byteswap()
    return data, []


def peak_db(data):
    peak = max(abs(v) for v in data)
    return -math.inf if peak == 0 else 20.0 * math.log10(peak / 32767.0)


def check_level(data, target_db):
    problems = []
    clipped = sum(1 for v in data if v >= CLIP_LEVEL or v <= -CLIP_LEVEL)
    if clipped:
        problems.append("%d clipped samples" % clipped)
    p = peak_db(data)
    if abs(p - target_db) > PEAK_TOLERANCE_DB:
        problems.append("peak %.2f dBFS, expected about %.1f dBFS" % (p, target_db))
    return problems


def check_effect(name, seconds):
    data, problems = read_pcm(os.path.join(OUT_DIR, name))
    if data is None:
        return problems, ""
    expected = int(round(seconds * RATE))
    if len(data) != expected:
        problems.append("%d samples, expected %d (%.3f s)" % (len(data), expected, seconds))
    if not data:
        return problems + ["empty"], ""
    problems += check_level(data, SFX_PEAK_DB)
    limit = EDGE_LIMIT * 32767
    if abs(data[0]) > limit or abs(data[-1]) > limit:
        problems.append("starts/ends away from zero (%d, %d): would click" % (data[0], data[-1]))
    return problems, "%.3f s, peak %.2f dBFS" % (len(data) / RATE, peak_db(data))


def ogg_info(path):
    """(channels, rate, samples) of an Ogg Vorbis file, or raises ValueError."""
    with open(path, "rb") as f:
        head = f.read(64)
        f.seek(0, os.SEEK_END)
        size = f.tell()
        f.seek(max(0, size - 65536))
        tail = f.read()
    if head[:4] != b"OggS" or head[28:35] != b"\x01vorbis":
        raise ValueError("not an Ogg Vorbis stream")
    channels = head[39]
    rate = int.from_bytes(head[40:44], "little")
    last = tail.rfind(b"OggS")
    if last < 0:
        raise ValueError("no final page")
    samples = int.from_bytes(tail[last + 6:last + 14], "little")
    return channels, rate, samples


def check_ogg(name, bpm, bars):
    path = os.path.join(OUT_DIR, name)
    try:
        channels, rate, samples = ogg_info(path)
    except FileNotFoundError:
        return ["missing (run tools/synth/make_audio.py)"], ""
    except (OSError, ValueError) as e:
        return ["cannot be read as Ogg Vorbis: %s" % e], ""
    problems = []
    if channels != 1 or rate != RATE:
        problems.append("%d channels at %d Hz, expected mono at %d Hz" % (channels, rate, RATE))
    expected = int(round(bars * 4 * 60.0 * RATE / bpm))
    if samples != expected:
        problems.append("%d samples, expected %d: the loop would not close" % (samples, expected))
    return problems, "%.3f s, %.0f KB" % (samples / RATE, os.path.getsize(path) / 1024.0)


def check_loop(name, bpm, bars):
    data, problems = read_pcm(master_path(name))
    if data is None:
        return problems, ""
    bar_len = 4 * 60.0 * RATE / bpm
    expected = int(round(bars * bar_len))
    if bar_len != int(bar_len):
        problems.append("%g bpm gives a fractional bar of %.3f samples" % (bpm, bar_len))
    if len(data) != expected:
        problems.append("%d samples, expected %d (%d bars at %g bpm)" % (len(data), expected, bars, bpm))
    if len(data) < 4:
        return problems + ["too short"], ""
    problems += check_level(data, MUSIC_PEAK_DB)
    # Coarse seam test: the jump from the last sample to the first must look
    # like an ordinary step of this waveform. It catches gross faults such as a
    # fade-out or a cut mid-note; --deep proves the seam exactly.
    steps = sorted(abs(data[i + 1] - data[i]) for i in range(len(data) - 1))
    typical = steps[int(len(steps) * 0.999)]
    seam = abs(data[0] - data[-1])
    # Extrapolating the slope across the seam catches a kink, not just a jump.
    kink = abs((2 * data[-1] - data[-2]) - data[0])
    if seam > typical or kink > typical:
        problems.append("loop seam jumps by %d (kink %d); 99.9%% of steps are <= %d"
                        % (seam, kink, typical))
    info = "%.3f s, %d bars at %g bpm, peak %.2f dBFS, seam step %d" % (
        len(data) / RATE, bars, bpm, peak_db(data), seam)
    return problems, info


def check_unfolded(name, renderer):
    """The loop master must equal the middle of three unfolded cycles (up to the
    file's gain and DC offset, which normalisation sets)."""
    data, problems = read_pcm(master_path(name))
    if data is None:
        return problems, ""
    loop, line = renderer(cycles=3)
    n = loop.n
    if len(data) != n:
        return ["length %d differs from the arrangement's %d" % (len(data), n)], ""
    mid = line[n:2 * n]
    mean_m = sum(mid) / n
    mean_f = sum(data) / n
    smm = sum((m - mean_m) ** 2 for m in mid)
    sfm = sum((f - mean_f) * (m - mean_m) for f, m in zip(data, mid))
    if smm == 0.0:
        return ["unfolded render is silent"], ""
    g = sfm / smm
    worst = max(abs(f - (mean_f + g * (m - mean_m))) for f, m in zip(data, mid))
    if worst > DEEP_TOLERANCE_LSB:
        problems.append("differs from the unfolded render by up to %.1f LSB" % worst)
    return problems, "matches the unfolded render within %.2f LSB" % worst


def main(argv):
    unknown = [a for a in argv if a != "--deep"]
    if unknown:
        print("unknown argument(s): %s (only --deep is understood)" % " ".join(unknown),
              file=sys.stderr)
        return 2
    failures = 0
    results = [(n,) + check_effect(n, EFFECTS[n][0]) for n in EFFECTS]
    results += [(n,) + check_ogg(n, MUSIC[n][0], MUSIC[n][1]) for n in MUSIC]
    results += [(n + " master",) + check_loop(n, MUSIC[n][0], MUSIC[n][1]) for n in MUSIC]
    if "--deep" in argv:
        results += [(n + " seam",) + check_unfolded(n, MUSIC[n][3]) for n in MUSIC]
    for name, problems, info in results:
        if problems:
            failures += 1
            print("FAIL %-27s %s" % (name, "; ".join(problems)))
        else:
            print("ok   %-27s %s" % (name, info))
    known = set(EFFECTS) | set(MUSIC)
    if os.path.isdir(OUT_DIR):
        extra = sorted(f for f in os.listdir(OUT_DIR) if f.endswith((".wav", ".ogg")) and f not in known)
        for f in extra:
            print("note %-22s not produced by make_audio.py" % f)
    total = sum(os.path.getsize(os.path.join(OUT_DIR, n)) for n in known
                if os.path.exists(os.path.join(OUT_DIR, n)))
    print("%d files, %.1f MB, %d failing" % (len(known), total / 1e6, failures))
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
