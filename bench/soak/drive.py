"""Drives one running game window through level after level as a player would, by held clicks (xdotool):
main menu Play, Passenger, Next; in level selection the next unlocked passenger level, Play; the scripted
driver (--autoplay) plays the level; a full-screen ad gets Close once it has been up a few seconds; on
"Level complete!" Next (every third time Again); any other panel that stays up (level failed, pause) gets
Enter, a screen it does not know for a minute gets the back key.
  python3 drive.py DISPLAY PREFS_DIR SECONDS LOG        (AGAIN_EVERY=1: Again every time)
Every change of screen is a line in LOG; unknown screens are kept as LOG-unknown-N.png."""
import json, os, subprocess, sys, time
sys.path.insert(0, os.path.dirname(__file__))
import screen

display, prefs, seconds, log = sys.argv[1], sys.argv[2], float(sys.argv[3]), sys.argv[4]
env = dict(os.environ, DISPLAY=display)
SLOTS = [266, 453, 640, 826, 1013]
again_every = int(os.environ.get("AGAIN_EVERY", "3"))   # 1: the same level over and over


def xdo(*args):
    subprocess.run(["xdotool", *args], env=env, check=False)


def click(x, y):
    # press and release a few frames apart: a press and release inside one frame is not seen
    xdo("mousemove", str(x), str(y), "mousedown", "1"); time.sleep(0.15); xdo("mouseup", "1")


def note(text):
    with open(log, "a") as f:
        f.write(f"{time.strftime('%H:%M:%S', time.gmtime())} {text}\n")


def unlocked():
    try:
        with open(os.path.join(prefs, "prefs.json")) as f:
            ints = json.load(f).get("ints", {})
    except (OSError, ValueError):
        ints = {}
    return [1] + [n for n in range(2, 6) if ints.get(f"level{n}") == 1]


end = time.time() + seconds
last, same, level, completes, unknowns, shots = None, 0, 0, 0, 0, 0
while time.time() < end:
    try:
        state = screen.classify(screen.sample(screen.grab(display=display)))
    except subprocess.CalledProcessError:
        note("no screen"); break
    same = same + 1 if state == last else 1
    if state != last: note(state)
    last = state
    if state == "mainmenu":
        click(640, 387); time.sleep(3)
    elif state == "modes":
        click(640, 380); time.sleep(1); click(1093, 630); time.sleep(3)
    elif state == "levelselection":
        open_ = unlocked()
        level = level + 1 if level + 1 in open_ else 1
        note(f"picking level {level} (open: {open_})")
        click(SLOTS[level - 1], 493); time.sleep(1); click(1093, 630); time.sleep(6)
    elif state == "complete" and same >= 2:
        completes += 1
        if completes % again_every == 0: note("again"); click(806, 430)
        else: note("next"); click(473, 430)
        time.sleep(4)
    elif state == "ad" and same >= 3:
        note("close"); click(1203, 37); time.sleep(2)
    elif state == "panel" and same >= 4:
        subprocess.run(["import", "-display", display, "-window", "root", f"{log}-panel-{shots % 5}.png"]); shots += 1
        note("enter on a panel"); xdo("key", "Return"); time.sleep(3)
    elif state == "unknown" and same >= 20:
        unknowns += 1
        subprocess.run(["import", "-display", display, "-window", "root", f"{log}-unknown-{unknowns}.png"])
        note("back key on an unknown screen"); xdo("key", "Escape"); same = 0
    time.sleep(3)
note("end")
