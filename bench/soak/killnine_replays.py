"""kill -9 at the Nth inotify event of a replays folder while runs are saved into it (bench/killnine-replays.sh)."""
import ctypes, os, random, select, shutil, signal, struct, subprocess, sys, tempfile

bench, run_file, kills, seed = sys.argv[1], sys.argv[2], int(sys.argv[3]), int(sys.argv[4])
rng = random.Random(seed)
libc = ctypes.CDLL("libc.so.6", use_errno=True)
IN_CREATE, IN_MODIFY, IN_MOVED_TO, IN_CLOSE_WRITE, IN_DELETE = 0x100, 0x2, 0x80, 0x8, 0x200
folder = tempfile.mkdtemp(prefix="railhorn-kill-")
replays = os.path.join(folder, "replays")
os.makedirs(replays)
torn = lost = worse = leftover = 0
last_best = None
tally = {}
for k in range(kills):
    fd = libc.inotify_init()
    libc.inotify_add_watch(fd, replays.encode(), IN_CREATE | IN_MODIFY | IN_MOVED_TO | IN_CLOSE_WRITE | IN_DELETE)
    proc = subprocess.Popen([bench, "--replay-writes", replays, run_file], stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
    # some saves go by first, then the kill lands on one event of the next ones
    target = rng.randint(1, 40)
    seen, kind = 0, "?"
    while seen < target:
        r, _, _ = select.select([fd], [], [], 10)
        if not r:
            break
        buf = os.read(fd, 65536)
        at = 0
        while at < len(buf) and seen < target:
            _, mask, _, length = struct.unpack_from("iIII", buf, at)
            at += 16 + length
            seen += 1
            kind = {IN_CREATE: "create", IN_MODIFY: "write", IN_MOVED_TO: "rename", IN_CLOSE_WRITE: "close", IN_DELETE: "delete"}.get(mask & 0xFFF, hex(mask))
    proc.send_signal(signal.SIGKILL)
    proc.wait()
    out = proc.stdout.read().decode().split()
    saved = sum(1 for w in out if w == "saved")
    os.close(fd)
    tally[kind] = tally.get(kind, 0) + 1
    check = subprocess.run([bench, "--replay-check", replays, "level1"], capture_output=True, text=True).stdout.split()
    state, temps, left = check[1], int(check[3]), int(check[5])
    if state == "torn":
        torn += 1
    elif state == "none":
        if last_best is not None:
            lost += 1
    else:
        best = float(state)
        if last_best is not None and best < last_best:
            worse += 1
        last_best = best
    if left:
        leftover += 1
    print(f"kill {k + 1}: at event {seen} ({kind}) after {saved} saves; best {state}; {temps} temporary file(s) found, {left} left", flush=True)
shutil.rmtree(folder)
print(f"{kills} kills ({', '.join(f'{n} at a {k}' for k, n in sorted(tally.items()))}): {torn} torn bests, {lost} lost bests, {worse} bests older than one kept before, {leftover} starts that left a temporary file")
