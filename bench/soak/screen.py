"""What the game's window shows, from a screenshot of the X display at 1280x720: region colours of the
screens the soak drives (main menu, modes, level selection, a level, the end panels)."""
import subprocess, sys

W, H = 1280, 720


def grab(display=None, path=None):
    cmd = ["convert", path, "-depth", "8", "ppm:-"] if path else ["import", "-display", display, "-window", "root", "-depth", "8", "ppm:-"]
    data = subprocess.run(cmd, capture_output=True, check=True).stdout
    # P6 header: magic, width, height, maxval, each followed by whitespace
    parts, i = [], 0
    while len(parts) < 4:
        while data[i:i + 1].isspace(): i += 1
        j = i
        while not data[j:j + 1].isspace(): j += 1
        parts.append(data[i:j]); i = j
    i += 1
    w, h = int(parts[1]), int(parts[2])
    return w, h, data[i:]


def mean(img, x0, y0, x1, y1):
    w, h, px = img
    r = g = b = n = 0
    for y in range(y0, y1, 2):
        row = y * w * 3
        for x in range(x0, x1, 2):
            k = row + x * 3
            r += px[k]; g += px[k + 1]; b += px[k + 2]; n += 1
    return (r // n, g // n, b // n)


def near(c, ref, tol=28):
    return all(abs(a - b) <= tol for a, b in zip(c, ref))


REGIONS = {
    "menu_play": (560, 345, 600, 360),
    "modes_passenger": (520, 205, 760, 240),
    "modes_practice": (190, 205, 420, 240),
    "sel_play": (1180, 595, 1215, 610),
    "sel_slot2": (390, 425, 515, 440),
    "sel_slot5": (950, 425, 1075, 440),
    "end_next": (405, 380, 430, 395),
    "end_again": (745, 380, 770, 395),
    "end_panel": (380, 205, 400, 215),
    "hud_pause": (1190, 30, 1245, 45),
    "hud_horn": (45, 420, 65, 435),
    "panel_left": (378, 250, 392, 270),
    "panel_right": (888, 250, 902, 270),
    "ad_close_left": (1150, 25, 1170, 50),
    "ad_close_right": (1235, 25, 1255, 50),
}


def sample(img):
    return {k: mean(img, *v) for k, v in REGIONS.items()}


def classify(s):
    if all(near(s[k], (42, 42, 42), 12) for k in ("ad_close_left", "ad_close_right")):
        return "ad"
    if near(s["end_next"], (41, 166, 83), 30) and near(s["end_again"], (61, 71, 88), 30) and near(s["end_panel"], (24, 34, 42), 20):
        return "complete"
    if near(s["sel_play"], (50, 183, 98), 30) and all(near(s[k], (20, 46, 76), 30) or near(s[k], (46, 125, 215), 35) for k in ("sel_slot2", "sel_slot5")):
        return "levelselection"
    if near(s["modes_passenger"], (51, 138, 237), 30) and near(s["modes_practice"], (46, 160, 90), 35):
        return "modes"
    if near(s["menu_play"], (46, 166, 88), 30):
        return "mainmenu"
    if near(s["hud_horn"], (50, 130, 200), 45) and near(s["hud_pause"], (40, 55, 75), 30):
        return "driving"
    if near(s["panel_left"], (24, 34, 42), 20) and near(s["panel_right"], (24, 34, 42), 20):
        return "panel"
    return "unknown"


if __name__ == "__main__":
    for p in sys.argv[1:]:
        s = sample(grab(path=p))
        print(p, classify(s), " ".join(f"{k}={v}" for k, v in s.items()))
