#!/usr/bin/env python3
"""Mutation run: start the built game on damaged copies of every file it reads, and count exits.

Surfaces: maps and the save (mutated text and bytes), every other player file (the save's backup, preferences,
window settings, best times), every content file (scene list, catalogue, worlds, music, par times, conversations,
speakers, a sprite descriptor, the tileset), replays and bad arguments; and, in place of each file, a folder, a
named pipe, a link to /dev/zero, a sparse 1 GB file and a dangling link. Expected exits: player files 0 (defaults
and one warning), maps, replays and arguments 0 or 2, required content 0 or 3 (3 with the file named), optional
content (music, par times, worlds) 0. A fault is any other exit, an unhandled exception or stack trace on the
console, a run longer than 30 s (a hang) or one whose peak memory passes 400 MB; faulty inputs are kept for a look.
A save that was not read must be kept byte for byte beside it.

    dotnet build src/Slingjet.Desktop
    python3 tools/fuzz/mutation_run.py --maps 2000 --saves 2000 --cases 300 --seed 1 [--jobs 8] [--keep /tmp/faults]

It prints one JSON line: for each surface the runs, their exit codes, the faults, the longest run (s) and the
highest peak memory (MB).
"""
import argparse, concurrent.futures as cf, json, os, random, shutil, subprocess, sys, tempfile, time, zlib

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src", "Slingjet.Desktop", "bin", "Debug", "net10.0", "Slingjet.dll")
CONTENT = os.path.join(ROOT, "content")
SURROGATE = "@@lone-surrogate@@"

ODD_VALUES = [None, 0, -1, 1, 2**31, 2**32, -2**31 - 1, 2**63, 1e300, 3.5e38, -1e39, 0.5, 1e-320, True, False, "",
              "x", "../../../../etc/passwd", "/etc/passwd", "a\u0000b", SURROGATE, "w" * 5000, [], {}, [None],
              [1, "s"], {"id": 1, "name": SURROGATE}]


def places(node, out, parent=None, key=None):
    if parent is not None:
        out.append((parent, key))
    if isinstance(node, dict):
        for k, v in list(node.items()):
            places(v, out, node, k)
    elif isinstance(node, list):
        for i, v in enumerate(node):
            # Of long lists of tile cells only the first few: the rest of the file is edited as often.
            if i < 4 or isinstance(v, (dict, list)):
                places(v, out, node, i)


def mutate_json(text, rnd):
    doc = json.loads(text)
    for _ in range(rnd.randint(1, 3)):
        spots = []
        places(doc, spots)
        if not spots:
            break
        parent, key = rnd.choice(spots)
        action = rnd.random()
        if action < 0.15:
            if isinstance(parent, dict):
                del parent[key]
            else:
                parent.pop(key)
        elif action < 0.22 and isinstance(parent, list):
            parent.append(json.loads(json.dumps(parent[key])))
        else:
            parent[key] = json.loads(json.dumps(rnd.choice(ODD_VALUES)))
    out = json.dumps(doc, ensure_ascii=False).replace(SURROGATE, "\\ud800")
    if rnd.random() < 0.15:
        out = out[: rnd.randrange(len(out))]
    return out.encode("utf-8", "surrogatepass")


CHARACTERS = ["é".encode(), "€".encode(), "🚀".encode()]
NOT_UTF8 = [b"\x80", b"\xff", b"\xc0\xaf", b"\xed\xa0\x80", b"\xf4\x90\x80\x80"]


def mutate_bytes(data, rnd):
    b = bytearray(data)
    for _ in range(rnd.randint(1, 4)):
        if not b:
            break
        at = rnd.randrange(len(b))
        op = rnd.randrange(7)
        if op == 0:
            b[at] = rnd.randrange(256)
        elif op == 1:
            del b[at: at + rnd.randint(1, 20)]
        elif op == 2:
            b.insert(at, rnd.choice(b'{}[],:"\\-+.eE0123456789tfnul \x00'))
        elif op == 3:
            del b[at:]
        elif op == 4:
            b[at:at] = rnd.choice(NOT_UTF8)
        elif op == 5:
            # A character cut short in the middle of the text.
            c = rnd.choice(CHARACTERS)
            b[at:at] = c[: rnd.randrange(1, len(c))]
        else:
            # The file stops inside a character.
            c = rnd.choice(CHARACTERS)
            del b[at:]
            b += c[: rnd.randrange(1, len(c))]
    return bytes(b)


def mutate(data, rnd):
    return mutate_json(data.decode("utf-8"), rnd) if rnd.random() < 0.6 else mutate_bytes(data, rnd)


SPECIALS = ["folder", "fifo", "zero", "sparse", "dangling"]


def plant(kind, path):
    """Puts something that is no file (or no file of any use) where a file belongs; never writes through a link."""
    if os.path.lexists(path):
        shutil.rmtree(path) if os.path.isdir(path) and not os.path.islink(path) else os.remove(path)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if kind == "folder":
        os.makedirs(path)
    elif kind == "fifo":
        os.mkfifo(path)
    elif kind == "zero":
        os.symlink("/dev/zero", path)
    elif kind == "sparse":
        with open(path, "wb") as f:
            f.truncate(1 << 30)
    else:
        os.symlink(path + ".nowhere", path)


def replace(path, data):
    if os.path.lexists(path):
        os.remove(path)
    with open(path, "wb") as f:
        f.write(data)


GOOD_PREFS = b'{"musicPref": 1, "soundEffectPref": 1, "dyslecticFont": 0, "speedrunTimer": 1, "controls.Aim.key1": 44}'
GOOD_WINDOW = b'{"width": 800, "height": 450, "fullscreen": false, "vsync": true, "frameCap": 60}'
GOOD_TIMES = b'{"version": 1, "levels": {"W1-1": 21.5}, "levelsAssisted": {}, "worlds": {}, "worldsAssisted": {}}'

# surface: (folder, file, run arguments, exits of a damaged file, exits of a special file, good bytes or None
# (the shipped content file), text mutations (else bytes only), extra environment)
SURFACES = {
    "save backup": ("data", "data.json.bak", ["--scene", "W1-1"], (0,), (0,), "save", True, None),
    "preferences": ("config", "preferences.json", ["--scene", "W1-1"], (0,), (0,), GOOD_PREFS, True, None),
    "window settings": ("config", "window.json", ["window"], (0,), (0,), GOOD_WINDOW, True, {"SDL_VIDEODRIVER": "offscreen"}),
    "best times": ("data", "times.json", ["--scene", "W1 Levels"], (0,), (0,), GOOD_TIMES, True, None),
    "scene list": ("content", "scenes.json", [], (0, 3), (3,), None, True, None),
    "level catalogue": ("content", "levels.json", [], (0, 3), (0, 3), None, True, None),
    "world list": ("content", "worlds.json", ["--scene", "WorldSelect"], (0,), (0,), None, True, None),
    "music table": ("content", "music.json", ["--scene", "W1-1"], (0,), (0,), None, True, None),
    "par times": ("content", "par-times.json", ["finish"], (0,), (0,), None, True, None),
    "conversations": ("content", "dialog/world1.json", [], (0, 3), (3,), None, True, None),
    "speakers": ("content", "dialog/speakers.json", [], (0, 3), (3,), None, True, None),
    "sprite descriptor": ("content", "sprites/player.json", ["--scene", "W1-1"], (0, 3), (3,), None, True, None),
    "sprite sheet": ("content", "sprites/player.png", ["--scene", "W1-1"], (0, 3), (3,), None, False, None),
    # A level whose map cannot be built opens the main menu with the reason on screen (exit 0).
    "tileset": ("content", "tilesets/tiles.tsj", ["--scene", "W1-1"], (0, 2, 3), (0, 2, 3), None, True, None),
    "replay": ("data", "replay.txt", ["replay"], (0, 2), (2,), None, False, None),
}


def finish_script(work):
    """W1-1's shipped solution as a plain script (it finishes the level with every star) and its arguments."""
    lines = open(os.path.join(CONTENT, "replays", "W1-1.txt")).read().splitlines()
    steps = os.path.join(work, "W1-1-steps.txt")
    if not os.path.exists(steps):
        open(steps + ".part", "w").write("\n".join(l for l in lines if l[:1].isdigit()) + "\n")
        os.replace(steps + ".part", steps)
    header = {l.split(" ", 1)[0]: l.split(" ", 1)[1] for l in lines if l and l[0].isalpha()}
    return ["--scene", "W1-1", "--seed", header["seed"], "--frames", header["frames"], "--input", steps]


def file_case(work, surface, i, seed, valid_save):
    where, name, args, damaged_exits, special_exits, good, text, env = SURFACES[surface]
    rnd = random.Random(zlib.crc32(f"{seed} {surface} {i}".encode()))
    case = os.path.join(work, "cases", f"{surface.replace(' ', '-')}-{i}")
    data, config = os.path.join(case, "data"), os.path.join(case, "config")
    os.makedirs(data)
    os.makedirs(config)
    game = GAME
    if where == "content":
        # A copy of the built game made of hard links: the file damaged is replaced, never written through.
        copy = os.path.join(case, "game")
        subprocess.run(["cp", "-al", os.path.dirname(GAME), copy], check=True)
        game = os.path.join(copy, os.path.basename(GAME))
        path = os.path.join(copy, "content", name)
    else:
        path = os.path.join(data if where == "data" else config, name)
    source = valid_save if good == "save" else good
    if source is None:
        source = open(os.path.join(CONTENT, "replays", "W1-2.txt") if surface == "replay" else os.path.join(CONTENT, name), "rb").read()
    special = rnd.random() < 0.3
    if special:
        kind = SPECIALS[i % len(SPECIALS)]
        plant(kind, path)
    else:
        kind = "damaged"
        os.makedirs(os.path.dirname(path), exist_ok=True)
        replace(path, mutate(source, rnd) if text else mutate_bytes(source, rnd))
    run_args = [a for a in args if a not in ("window", "replay", "finish")]
    if "finish" in args:
        replace(os.path.join(config, "preferences.json"), GOOD_PREFS)
        run_args += finish_script(work)
    elif "replay" in args:
        run_args += ["--input", path, "--frames", "300"]
    else:
        run_args += ["--frames", "60"]
    if "window" not in args:
        run_args = ["--headless"] + run_args
    code, err, seconds, rss = run(run_args + ["--data-dir", data, "--config-dir", config], game=game, env=env)
    fault = crashed(code, err, seconds, rss, special_exits if special else damaged_exits)
    if code == 3 and not fault and "content is damaged" not in err:
        fault, err = True, err + "\nexit 3 without the content message"
    kept = os.path.join(work, "kept-" + os.path.basename(case) + "-" + os.path.basename(name))
    if fault and not special and os.path.isfile(path):
        shutil.copy(path, kept)
    if where == "content":
        shutil.rmtree(os.path.join(case, "game"), ignore_errors=True)
    return (surface, i, code, fault, f"{kind} {kept}", err[-2000:], seconds, rss)


def argument_case(work, i, seed):
    """
    A command line with one or two options given odd values: a usage message (exit 2), never a crash. Run in a
    folder of its own, and files to write are only ever named relative to it (never a device or a system folder).
    """
    rnd = random.Random(seed * 3_000_017 + i)
    values = ["--frames", "--dt", "--size", "--scene", "--seed", "--fps"]
    reads = ["--map", "--input"]
    writes = ["--data-dir", "--config-dir", "--record", "--trace"]
    odd = ["", " ", "0", "-1", "1e309", "NaN", "99999999999999999999", "0x10", "1280x", "x720", "a\x01b", "W9-9", "ü",
           "--headless", "-", "%s%n"]
    odd_reads = ["/dev/zero", "/tmp", "/proc/self/status", "missing.txt"]
    case = os.path.join(work, "args", str(i))
    os.makedirs(case)
    args = ["--headless", "--data-dir", "data", "--config-dir", "config", "--frames", "20"]
    for _ in range(rnd.randint(1, 2)):
        option = rnd.choice(values + reads + writes)
        args += [option, rnd.choice(odd + (odd_reads if option in reads else []))]
    code, err, seconds, rss = run(args, cwd=case)
    # A replay that cannot be written where --record says (a folder of that name) is said after the run: exit 1.
    allowed = (0, 1, 2) if "slingjet: --record: cannot write the replay" in err else (0, 2)
    return ("arguments", i, code, crashed(code, err, seconds, rss, allowed), " ".join(map(repr, args)), err[-2000:], seconds, rss)


HANG_SECONDS = 30
MAX_MB = 400


def run(args, timeout=HANG_SECONDS, game=None, env=None, cwd=None):
    """Exit code (None for a hang), console output, wall seconds and peak resident memory (MB) of one game."""
    environment = {**os.environ, "SDL_AUDIODRIVER": "dummy", **(env or {})}
    out = tempfile.TemporaryFile()
    start = time.monotonic()
    p = subprocess.Popen(["dotnet", game or GAME] + args, stdout=out, stderr=subprocess.STDOUT, env=environment,
                         stdin=subprocess.DEVNULL, cwd=cwd)
    code, rss = None, 0
    while True:
        pid, status, usage = os.wait4(p.pid, os.WNOHANG)
        if pid:
            code = os.waitstatus_to_exitcode(status)
            rss = usage.ru_maxrss / 1024
            break
        if time.monotonic() - start > timeout:
            p.kill()
            _, _, usage = os.wait4(p.pid, 0)
            rss = usage.ru_maxrss / 1024
            break
        time.sleep(0.02)
    p.returncode = code if code is not None else -9
    seconds = time.monotonic() - start
    out.seek(0)
    text = out.read().decode("utf-8", "replace")
    out.close()
    return code, text, seconds, rss


def crashed(code, err, seconds, rss, allowed):
    return (code not in allowed or "Unhandled exception" in err or "   at " in err
            or seconds > HANG_SECONDS or rss > MAX_MB)


def map_case(work, i, seed):
    rnd = random.Random(seed * 1_000_003 + i)
    levels = sorted(f for f in os.listdir(os.path.join(CONTENT, "levels")) if f.endswith(".tmj"))
    source = open(os.path.join(CONTENT, "levels", rnd.choice(levels)), "rb").read()
    tileset = open(os.path.join(CONTENT, "tilesets", "tiles.tsj"), "rb").read()
    name = f"m{i}"
    if rnd.random() < 0.2:
        # The tileset is the damaged file; the map points at its own copy.
        open(os.path.join(work, "content", "tilesets", name + ".tsj"), "wb").write(mutate(tileset, rnd))
        source = source.replace(b"../tilesets/tiles.tsj", f"../tilesets/{name}.tsj".encode())
    else:
        source = mutate(source, rnd)
    path = os.path.join(work, "content", "levels", name + ".tmj")
    open(path, "wb").write(source)
    data = os.path.join(work, "data", name)
    code, err, seconds, rss = run(["--headless", "--map", path, "--frames", "60", "--data-dir", data, "--config-dir", data])
    return ("map", i, code, crashed(code, err, seconds, rss, (0, 2)), path, err[-2000:], seconds, rss)


def save_case(work, i, seed, valid):
    rnd = random.Random(seed * 2_000_003 + i)
    data = os.path.join(work, "saves", f"s{i}")
    os.makedirs(data)
    mutant = mutate(valid, rnd)
    open(os.path.join(data, "data.json"), "wb").write(mutant)
    if rnd.random() < 0.3:
        open(os.path.join(data, "data.json.bak"), "wb").write(valid)
    code, err, seconds, rss = run(["--headless", "--scene", "W1-1", "--frames", "60", "--data-dir", data, "--config-dir", data])
    fault = crashed(code, err, seconds, rss, (0,))
    kept = [f for f in os.listdir(data) if f.startswith("data.json.damaged-")]
    if kept and not fault:
        # A save that was not read is kept whole.
        fault = mutant not in [open(os.path.join(data, f), "rb").read() for f in kept]
        if fault:
            err += "\nthe damaged save was not kept byte for byte"
    return ("save", i, code, fault, os.path.join(data, "data.json"), err[-2000:], seconds, rss)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--maps", type=int, default=2000)
    ap.add_argument("--saves", type=int, default=2000)
    ap.add_argument("--cases", type=int, default=200, help="cases of every other surface")
    ap.add_argument("--surfaces", default=",".join(list(SURFACES) + ["arguments"]), help="which (comma separated)")
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) - 2))
    ap.add_argument("--keep", default=None, help="folder to keep the faulty inputs in")
    ap.add_argument("--game", default=None, help="another build's Slingjet.dll (to compare)")
    a = ap.parse_args()
    global GAME
    GAME = a.game or GAME
    if not os.path.exists(GAME):
        sys.exit(f"build the game first: dotnet build src/Slingjet.Desktop ({GAME} is missing)")
    work = tempfile.mkdtemp(prefix="slingjet-mutants-")
    for folder in ("levels", "tilesets", "sprites"):
        os.makedirs(os.path.join(work, "content", folder), exist_ok=True)
    shutil.copy(os.path.join(CONTENT, "tilesets", "tiles.tsj"), os.path.join(work, "content", "tilesets"))
    shutil.copytree(os.path.join(CONTENT, "sprites"), os.path.join(work, "content", "sprites"), dirs_exist_ok=True)
    # A real save: play a level once.
    seed_data = os.path.join(work, "seed-save")
    run(["--headless", "--scene", "W1-3", "--frames", "120", "--data-dir", seed_data, "--config-dir", seed_data])
    valid = open(os.path.join(seed_data, "data.json"), "rb").read()

    results = []
    with cf.ThreadPoolExecutor(a.jobs) as pool:
        jobs = [pool.submit(map_case, work, i, a.seed) for i in range(a.maps)]
        jobs += [pool.submit(save_case, work, i, a.seed, valid) for i in range(a.saves)]
        for surface in a.surfaces.split(","):
            if surface == "arguments":
                jobs += [pool.submit(argument_case, work, i, a.seed) for i in range(a.cases)]
            elif surface:
                jobs += [pool.submit(file_case, work, surface, i, a.seed, valid) for i in range(a.cases)]
        for n, job in enumerate(cf.as_completed(jobs), 1):
            results.append(job.result())
            if n % 500 == 0:
                print(f"{n} / {len(jobs)}", file=sys.stderr, flush=True)

    summary = {}
    for kind, _, code, fault, _, _, seconds, rss in results:
        s = summary.setdefault(kind, {"runs": 0, "exits": {}, "faults": 0, "longest_s": 0, "peak_mb": 0})
        s["runs"] += 1
        s["exits"][str(code)] = s["exits"].get(str(code), 0) + 1
        s["faults"] += fault
        s["longest_s"] = round(max(s["longest_s"], seconds), 1)
        s["peak_mb"] = round(max(s["peak_mb"], rss), 1)
    print(json.dumps({"seed": a.seed, **summary}))
    faults = [r for r in results if r[3]]
    for kind, i, code, _, path, err, seconds, rss in faults[:10]:
        print(f"FAULT {kind} {i} exit {code} ({seconds:.1f} s, {rss:.0f} MB) {path}\n{err}", file=sys.stderr)
    if a.keep and faults:
        os.makedirs(a.keep, exist_ok=True)
        for kind, i, _, _, path, _, _, _ in faults:
            source = path.split(" ", 1)[-1]
            if os.path.isfile(source):
                shutil.copy(source, os.path.join(a.keep, f"{kind.replace(' ', '-')}-{i}-" + os.path.basename(source)))
    shutil.rmtree(work, ignore_errors=True)
    sys.exit(1 if faults else 0)


if __name__ == "__main__":
    main()
