#!/usr/bin/env python3
"""Mutation run: start the built game on damaged copies of the shipped maps and of a real save, and count exits.

Every map mutant must end with exit 0 (it still loads) or 2 (refused with a message); every save mutant with
exit 0 (the game starts, from the save, its backup or the catalogue), and a save that was not read must be kept
byte for byte beside it. Any other exit, or an unhandled exception on stderr, is a fault and is kept for a look.

    dotnet build src/Slingjet.Desktop
    python3 tools/fuzz/mutation_run.py --maps 2000 --saves 2000 --seed 1 [--jobs 12]
"""
import argparse, concurrent.futures as cf, json, os, random, shutil, subprocess, sys, tempfile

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


def mutate_bytes(data, rnd):
    b = bytearray(data)
    for _ in range(rnd.randint(1, 4)):
        if not b:
            break
        at = rnd.randrange(len(b))
        op = rnd.randrange(4)
        if op == 0:
            b[at] = rnd.randrange(256)
        elif op == 1:
            del b[at: at + rnd.randint(1, 20)]
        elif op == 2:
            b.insert(at, rnd.choice(b'{}[],:"\\-+.eE0123456789tfnul \x00'))
        else:
            del b[at:]
    return bytes(b)


def mutate(data, rnd):
    return mutate_json(data.decode("utf-8"), rnd) if rnd.random() < 0.7 else mutate_bytes(data, rnd)


def run(args, timeout=120):
    p = subprocess.run(["dotnet", GAME] + args, capture_output=True, timeout=timeout,
                       env={**os.environ, "SDL_AUDIODRIVER": "dummy"})
    return p.returncode, p.stderr.decode("utf-8", "replace")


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
    code, err = run(["--headless", "--map", path, "--frames", "60", "--data-dir", data, "--config-dir", data])
    fault = code not in (0, 2) or "Unhandled exception" in err or "   at " in err
    return ("map", i, code, fault, path, err[-2000:])


def save_case(work, i, seed, valid):
    rnd = random.Random(seed * 2_000_003 + i)
    data = os.path.join(work, "saves", f"s{i}")
    os.makedirs(data)
    mutant = mutate(valid, rnd)
    open(os.path.join(data, "data.json"), "wb").write(mutant)
    if rnd.random() < 0.3:
        open(os.path.join(data, "data.json.bak"), "wb").write(valid)
    code, err = run(["--headless", "--scene", "W1-1", "--frames", "60", "--data-dir", data, "--config-dir", data])
    fault = code != 0 or "Unhandled exception" in err or "   at " in err
    kept = [f for f in os.listdir(data) if f.startswith("data.json.damaged-")]
    if kept and not fault:
        # A save that was not read is kept whole.
        fault = mutant not in [open(os.path.join(data, f), "rb").read() for f in kept]
        if fault:
            err += "\nthe damaged save was not kept byte for byte"
    return ("save", i, code, fault, os.path.join(data, "data.json"), err[-2000:])


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--maps", type=int, default=2000)
    ap.add_argument("--saves", type=int, default=2000)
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
        for n, job in enumerate(cf.as_completed(jobs), 1):
            results.append(job.result())
            if n % 500 == 0:
                print(f"{n} / {len(jobs)}", file=sys.stderr, flush=True)

    summary = {}
    for kind, _, code, fault, _, _ in results:
        s = summary.setdefault(kind, {"runs": 0, "exits": {}, "faults": 0})
        s["runs"] += 1
        s["exits"][str(code)] = s["exits"].get(str(code), 0) + 1
        s["faults"] += fault
    print(json.dumps({"seed": a.seed, **summary}))
    faults = [r for r in results if r[3]]
    for kind, i, code, _, path, err in faults[:10]:
        print(f"FAULT {kind} {i} exit {code} {path}\n{err}", file=sys.stderr)
    if a.keep and faults:
        os.makedirs(a.keep, exist_ok=True)
        for kind, i, _, _, path, _ in faults:
            shutil.copy(path, os.path.join(a.keep, f"{kind}-{i}-" + os.path.basename(path)))
    shutil.rmtree(work, ignore_errors=True)
    sys.exit(1 if faults else 0)


if __name__ == "__main__":
    main()
