"""kill -9 against the preferences store: starts the game in its window again and again on one preferences
folder, alternating level1 and level6 (each start then writes a change: the mode and the selected level),
kills it with SIGKILL at a random moment, and checks the file after every kill:
  - prefs.json parses and has its three parts;
  - the progress written by the seed run is intact (level2 unlocked, the ad counters);
  - mode and selected level agree (both from one write: Passenger/1 or Cargo/6);
  - nothing was set aside as unreadable;
  - the lock left by the killed copy did not block the next one: none says the folder is in use, and a copy
    killed a second or more after its level was up has written its change (on a busy machine a start can
    take longer than the kill's moment; such a kill is counted as a slow start, not as a fault).
  python3 killnine.py GAME DISPLAY WORKDIR ITERATIONS
KILL_WINDOW=A,B kills uniformly between A and B seconds after the start instead (e.g. 0.4,1.0 on this
machine: around the moment the level comes up and the change is written).
A damaged file is kept as WORKDIR/damaged-N.json; one line per iteration goes to WORKDIR/killnine.csv."""
import glob, json, os, random, shutil, signal, subprocess, sys, time

game, display, work, iterations = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
prefs = os.path.join(work, "prefs")
env = dict(os.environ, DISPLAY=display)
PAIRS = {"level1": ("Passenger", 1), "level6": ("Cargo", 6)}
LATE = 1.0   # seconds after the level is up: the change is written at the end of that frame


def read():
    with open(os.path.join(prefs, "prefs.json"), "rb") as f:
        raw = f.read()
    return raw, json.loads(raw)


def seed():
    # a level played through once, so there is progress to lose
    shutil.rmtree(prefs, ignore_errors=True); os.makedirs(prefs)
    subprocess.run([game, "--scene", "level1", "--autoplay", "--frames", "4500", "--prefs-dir", prefs],
                   env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=300)
    _, d = read()
    if d["ints"].get("level2") != 1: sys.exit("seed run did not unlock level2")
    return {k: d["ints"][k] for k in ("level2", "completeAdsShow", "gameAdsValue")}


def check(raw, d, sticky):
    problems = []
    if set(d) != {"version", "ints", "strings"}: problems.append("parts " + ",".join(sorted(d)))
    ints, strings = d.get("ints", {}), d.get("strings", {})
    for k, v in sticky.items():
        if ints.get(k) != v: problems.append(f"{k}={ints.get(k)} (was {v})")
    pair = (strings.get("mode"), ints.get("Level1Select"))
    if pair not in PAIRS.values(): problems.append(f"mode/selected {pair}")
    return problems, pair


sticky = seed()
rng = random.Random(int(os.environ.get("SEED", "9")))
window = tuple(float(x) for x in os.environ["KILL_WINDOW"].split(",")) if os.environ.get("KILL_WINDOW") else None
csv = open(os.path.join(work, "killnine.csv"), "w")
csv.write("iteration,scene,delay_s,up_s,wrote,mid_write,failures\n")
failures = 0
before_aside = set(glob.glob(os.path.join(prefs, "prefs.json.unreadable-*")))
for i in range(1, iterations + 1):
    scene = "level1" if i % 2 else "level6"
    if window: delay = rng.uniform(*window)
    else: delay = rng.uniform(0.05, 2.5) if rng.random() < 0.6 else rng.uniform(2.5, 9.0)
    out = open(os.path.join(work, "last.out"), "w")
    p = subprocess.Popen([game, "--scene", scene, "--autoplay", "--verbose", "--prefs-dir", prefs], env=env, stdout=out, stderr=subprocess.STDOUT)
    start, up = time.monotonic(), None
    while (now := time.monotonic()) - start < delay:
        if up is None and "autoplay: driving" in open(out.name, errors="replace").read(): up = now
        time.sleep(min(0.02, max(0.0, delay - (now - start))))
    os.kill(p.pid, signal.SIGKILL)
    killed = time.monotonic()
    p.wait(); out.close()
    problems = []
    try:
        raw, d = read()
        problems, pair = check(raw, d, sticky)
    except (OSError, ValueError) as e:
        problems, pair, raw = [f"unreadable: {e}"], None, b""
        try:
            raw = open(os.path.join(prefs, "prefs.json"), "rb").read()
        except OSError:
            pass
    wrote = pair == PAIRS[scene]
    # a temporary file left behind: this kill landed inside a write (the next write replaces it)
    midwrite = os.path.exists(os.path.join(prefs, "prefs.json.tmp"))
    with open(os.path.join(work, "last.out")) as f:
        said = f.read()
    if "in use" in said: problems.append("said the folder is in use")
    since_up = killed - up if up is not None else -1.0
    if since_up >= LATE and not wrote: problems.append(f"killed {since_up:.2f} s after the level was up and the change unwritten")
    aside = set(glob.glob(os.path.join(prefs, "prefs.json.unreadable-*"))) - before_aside
    if aside: problems.append("set aside: " + ",".join(os.path.basename(a) for a in aside)); before_aside |= aside
    if problems:
        failures += 1
        with open(os.path.join(work, f"damaged-{i}.json"), "wb") as f:
            f.write(raw)
        shutil.copy(os.path.join(work, "last.out"), os.path.join(work, f"damaged-{i}.out"))
    up_s = f"{up - start:.2f}" if up is not None else ""
    csv.write(f"{i},{scene},{delay:.2f},{up_s},{int(wrote)},{int(midwrite)},{'; '.join(problems)}\n"); csv.flush()
csv.close()
print(f"killnine: {iterations} kills, {failures} with a problem (see {work}/killnine.csv)")
