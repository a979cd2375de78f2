#!/usr/bin/env python3
"""Renders every sound effect and music loop of the game into content/audio/.

    python3 tools/synth/make_audio.py                   # everything
    python3 tools/synth/make_audio.py coin.wav          # only the named files
    python3 tools/synth/make_audio.py music_world2.ogg

Effects are written as WAV. Music is rendered to a WAV master in
tools/synth/build/ (not committed) and encoded to Ogg Vorbis with oggenc
(Debian: apt-get install vorbis-tools); only the .ogg goes into content/audio/.
Output is deterministic: each file has its own fixed seed and the Ogg stream a
fixed serial number, so re-running produces identical bytes.
"""

import os
import random
import shutil
import subprocess
import sys
import time
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from synth import fade, fit, normalize, remove_dc, write_wav  # noqa: E402
from sfx import EFFECTS  # noqa: E402
from music import MUSIC  # noqa: E402

OUT_DIR = os.path.normpath(os.path.join(HERE, "..", "..", "content", "audio"))
MASTER_DIR = os.path.join(HERE, "build")

# Vorbis quality 3 (about 80 kbit/s for mono): clean for these timbres, a few hundred KB per track.
OGG_QUALITY = "3"
OGG_SERIAL = "20261225"


def master_path(name):
    return os.path.join(MASTER_DIR, os.path.splitext(name)[0] + ".wav")


def encode_ogg(master, out):
    encoder = shutil.which("oggenc")
    if encoder is None:
        raise SystemExit("oggenc is needed to encode the music (Debian: apt-get install vorbis-tools)")
    subprocess.run([encoder, "--quiet", "-q", OGG_QUALITY, "--serial", OGG_SERIAL, "-o", out, master], check=True)

SFX_PEAK_DB = -1.0
MUSIC_PEAK_DB = -6.0


def seed_for(name):
    # Stable per-file seed: adding or reordering effects never changes the others.
    return zlib.crc32(name.encode("utf-8"))


def render_effect(name):
    seconds, _purpose, recipe = EFFECTS[name]
    raw = recipe(random.Random(seed_for(name)))
    x = fit(raw, seconds)
    x = remove_dc(x)
    x = fade(x, 0.002, min(0.012, seconds * 0.2))
    return normalize(x, SFX_PEAK_DB)


def render_music(name):
    _bpm, _bars, _purpose, renderer = MUSIC[name]
    _loop, mix = renderer()
    # No fades here: the loop wraps onto itself.
    return normalize(mix, MUSIC_PEAK_DB)


def main(argv):
    wanted = set(argv)
    unknown = wanted - set(EFFECTS) - set(MUSIC)
    if unknown:
        print("unknown file name(s): %s" % ", ".join(sorted(unknown)), file=sys.stderr)
        print("known: %s" % ", ".join(sorted(EFFECTS) + sorted(MUSIC)), file=sys.stderr)
        return 2
    os.makedirs(OUT_DIR, exist_ok=True)
    os.makedirs(MASTER_DIR, exist_ok=True)
    jobs = [(n, render_effect) for n in EFFECTS] + [(n, render_music) for n in MUSIC]
    for name, render in jobs:
        if wanted and name not in wanted:
            continue
        t0 = time.time()
        samples = render(name)
        path = os.path.join(OUT_DIR, name)
        if name in MUSIC:
            write_wav(master_path(name), samples)
            encode_ogg(master_path(name), path)
        else:
            write_wav(path, samples)
        print("%-22s %7.3f s  (%.1f s to render)" % (name, len(samples) / 44100.0, time.time() - t0))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
