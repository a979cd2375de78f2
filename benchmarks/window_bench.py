#!/usr/bin/env python3
"""Measures the game's window against the floor of MonoGame itself, in one run, and prints the table of
docs/performance.md.

    xvfb-run -a -s "-screen 0 1280x720x24" python3 benchmarks/window_bench.py [--runs 7] [--seconds 20] [--paced-runs 3]

Builds the game and benchmarks/Slingjet.Floor as players get them (dotnet publish, Release, ReadyToRun), then:
- start-up: each program started --runs times with the window showing its first frame (median);
- --paced-runs paced runs of --seconds at 60 frames per second in W1-1 and in both floors, interleaved, each
  figure the median of its runs: peak resident memory, CPU per presented frame (main thread and whole process),
  frame intervals, allocations. One run's main-thread CPU moves by a few tenths of a millisecond with what else
  the machine does; the median of interleaved runs does not.
Every figure comes from the programs' own --stats line (the floor uses the game's stats and pacing code), and
the targets are offsets from the floor measured in this same run, so they stay meaningful on a noisy machine.
Needs a display (Xvfb is enough); sound goes to SDL's dummy driver.
"""

import argparse
import json
import os
import shutil
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
LEVEL = "W1-1"


def publish(project, out):
    subprocess.run(["dotnet", "publish", os.path.join(ROOT, project), "-c", "Release", "-r", "linux-x64",
                    "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", out, "--nologo", "-v", "q"],
                   check=True, stdout=subprocess.DEVNULL)


def stats_of(command, scratch):
    # Sound goes to SDL's silent driver: mixed and handed over in time, like a real device, but not heard.
    env = dict(os.environ, SDL_AUDIODRIVER="dummy")
    run = subprocess.run(command, capture_output=True, text=True, env=env, cwd=scratch, timeout=300)
    if run.returncode != 0:
        raise SystemExit("%s failed (%d):\n%s" % (" ".join(command), run.returncode, run.stderr))
    lines = [l for l in run.stdout.splitlines() if l.startswith("{")]
    return json.loads(lines[-1])


def game(exe, scratch, frames, fps=None):
    command = [exe, "--scene", LEVEL, "--frames", str(frames), "--stats",
               "--data-dir", os.path.join(scratch, "data"), "--config-dir", os.path.join(scratch, "config")]
    if fps:
        command += ["--fps", str(fps)]
    return stats_of(command, scratch)


def floor(exe, mode, scratch, frames, fps=None):
    command = [exe, mode, str(frames)] + (["--fps", str(fps)] if fps else [])
    return stats_of(command, scratch)


def median(runs, pick):
    return statistics.median(pick(r) for r in runs)


def main(argv):
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    parser.add_argument("--runs", type=int, default=7, help="start-ups per program (median)")
    parser.add_argument("--seconds", type=int, default=20, help="length of the paced runs")
    parser.add_argument("--paced-runs", type=int, default=3, help="paced runs per program (median)")
    parser.add_argument("--json", help="also write every figure to this file")
    args = parser.parse_args(argv)
    if not os.environ.get("DISPLAY") and not os.environ.get("WAYLAND_DISPLAY"):
        raise SystemExit("no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"")

    scratch = tempfile.mkdtemp(prefix="slingjet-bench-")
    try:
        return measure(args, scratch)
    finally:
        shutil.rmtree(scratch, ignore_errors=True)


def measure(args, scratch):
    game_dir, floor_dir = os.path.join(scratch, "game"), os.path.join(scratch, "floor")
    print("publishing the game and the floor (Release, ReadyToRun) ...", file=sys.stderr)
    publish("src/Slingjet.Desktop", game_dir)
    publish("benchmarks/Slingjet.Floor", floor_dir)
    game_exe, floor_exe = os.path.join(game_dir, "Slingjet"), os.path.join(floor_dir, "Slingjet.Floor")

    # One warm-up start of each, so every measured start finds the files in the page cache alike.
    game(game_exe, scratch, 2)
    floor(floor_exe, "empty", scratch, 2)

    print("start-ups ...", file=sys.stderr)
    starts = {"empty": [], "scaled": [], "game": []}
    for _ in range(args.runs):
        # Interleaved, so a busy moment of the machine falls on all three alike.
        starts["empty"].append(floor(floor_exe, "empty", scratch, 2))
        starts["scaled"].append(floor(floor_exe, "scaled", scratch, 2))
        starts["game"].append(game(game_exe, scratch, 2))

    print("%d paced runs of %d s each ..." % (args.paced_runs, args.seconds), file=sys.stderr)
    frames = args.seconds * 60
    paced_runs = {"empty": [], "scaled": [], "game": []}
    for _ in range(args.paced_runs):
        paced_runs["empty"].append(floor(floor_exe, "empty", scratch, frames, 60))
        paced_runs["scaled"].append(floor(floor_exe, "scaled", scratch, frames, 60))
        paced_runs["game"].append(game(game_exe, scratch, frames, 60))
    # Each figure the median of its runs (numbers only; the last run's line for the rest).
    paced = {}
    for k, runs in paced_runs.items():
        figures = dict(runs[-1])
        for key, value in runs[-1].items():
            if isinstance(value, (int, float)) and not isinstance(value, bool):
                figures[key] = median(runs, lambda r, key=key: r[key])
        paced[k] = figures

    start = {k: median(v, lambda r: r["startup"]["total_ms"]) for k, v in starts.items()}
    phases = {}
    for key in starts["game"][0]["startup"]:
        if key.endswith("_ms") and key not in ("total_ms", "content_ms"):
            phases[key[:-3]] = median(starts["game"], lambda r, k=key: r["startup"][k])
    for kind in starts["game"][0]["startup"]["content_ms"]:
        phases["content: " + kind] = median(starts["game"], lambda r, k=kind: r["startup"]["content_ms"][k])

    def row(name, unit, key, target_offset, fmt="%.1f"):
        e, s, g = paced["empty"][key], paced["scaled"][key], paced["game"][key]
        ok = g <= s + target_offset
        return "| %s | %s / %s | %s | %+.2f %s | ≤ scaled floor + %g %s | %s |" % (
            name, fmt % e, fmt % s, fmt % g, g - s, unit, target_offset, unit, "yes" if ok else "**no**")

    lines = []
    lines.append("| Measure | Floor (empty / scaled) | Slingjet (%s) | Slingjet − scaled floor | Target | Holds |" % LEVEL)
    lines.append("|---|---|---|---|---|---|")
    ok = start["game"] <= start["scaled"] + 90
    lines.append("| process start → first frame presented, ms (median of %d) | %.0f / %.0f | %.0f | %+.0f ms (%+.0f vs empty) | ≤ floor + 90 ms | %s |" % (
        args.runs, start["empty"], start["scaled"], start["game"], start["game"] - start["scaled"],
        start["game"] - start["empty"], "yes" if ok else "**no**"))
    lines.append(row("peak resident memory after %d s, MB (median of %d)" % (args.seconds, args.paced_runs), "MB", "peak_mb", 12))
    lines.append(row("main-thread CPU per presented frame at 60 fps, ms (median of %d)" % args.paced_runs, "ms", "cpu_main_ms_per_frame", 0.5, "%.3f"))
    lines.append("")
    lines.append("| Also measured (paced runs, median of %d) | Floor (empty / scaled) | Slingjet |" % args.paced_runs)
    lines.append("|---|---|---|")
    for name, key, fmt in (("presented frames per second", "fps", "%.1f"),
                           ("frame interval p50 / p99, ms", None, None),
                           ("whole-process CPU per frame, ms (Mesa's render threads included)", "cpu_process_ms_per_frame", "%.2f"),
                           ("allocated bytes per frame after the first 60", "alloc_bytes_per_frame", "%.2f"),
                           ("draw calls per frame", "draw_calls", "%d")):
        if key is None:
            cells = ["%.2f / %.2f" % (paced[k]["interval_ms_p50"], paced[k]["interval_ms_p99"]) for k in ("empty", "scaled", "game")]
            lines.append("| %s | %s ; %s | %s |" % (name, cells[0], cells[1], cells[2]))
        else:
            lines.append("| %s | %s / %s | %s |" % (name, fmt % paced["empty"][key], fmt % paced["scaled"][key], fmt % paced["game"][key]))
    lines.append("")
    lines.append("| Slingjet start-up, median ms | |")
    lines.append("|---|---|")
    for name, ms in phases.items():
        lines.append("| %s | %.1f |" % (name, ms))
    print("\n".join(lines))

    if args.json:
        with open(args.json, "w") as f:
            json.dump({"starts": starts, "paced": paced_runs}, f, indent=1)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
