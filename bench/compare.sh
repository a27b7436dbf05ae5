#!/usr/bin/env bash
# The window's figures of a revision against the working tree, run by turns on the same machine:
#   bench/compare.sh REV [--pairs N] [--frames N] [--levels level10,level7] [--sizes 1280x720,1920x1080]
#                        [--new-args "ARGS"]   (ARGS only for the working tree's runs, e.g. "--render-scale 70")
# Both are built in Release in temporary folders (REV from git, the working tree as it is, uncommitted
# edits included) and each level is run old, new, old, new ... unpaced with the scripted driver, so a
# drifting machine touches both alike. Printed: each figure's ratio new/old as the median of the pairs'
# ratios with their smallest and largest. Frame times come from `--bench`; draw calls and triangles from
# one extra run each with RAILHORN_PROFILE=1 (its glFinish slows frames, so it is not timed); peak RSS is
# the operating system's count for each timed run.
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$(pwd)"

usage() { sed -n '2,4p' "$0" | sed 's/^# \{0,1\}//' >&2; exit 2; }
[ $# -ge 1 ] || usage
rev="$1"; shift
pairs=5; frames=1200; levels="level10,level7"; sizes="1280x720"; new_args=""
while [ $# -gt 0 ]; do
    case "$1" in
        --pairs) pairs="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --levels) levels="$2"; shift 2 ;;
        --sizes) sizes="$2"; shift 2 ;;
        --new-args) new_args="$2"; shift 2 ;;
        *) usage ;;
    esac
done
git rev-parse --verify -q "$rev^{commit}" >/dev/null || { echo "compare: '$rev' is not a revision" >&2; exit 2; }

work="$(mktemp -d /tmp/railhorn-compare.XXXXXX)"
trap 'rm -rf "$work"' EXIT

echo "compare: old = $(git rev-parse --short "$rev"), new = the working tree; building in $work"
mkdir -p "$work/old" "$work/new"
git archive "$rev" | tar -x -C "$work/old"
# the working tree as it stands: tracked and new files, not what git ignores (bin, obj)
git ls-files -z --cached --others --exclude-standard | while IFS= read -r -d '' f; do
    [ -e "$f" ] && printf '%s\0' "$f"
done | tar --null -T - -c | tar -x -C "$work/new"
# an older revision may not print the 99th percentile yet: give it today's frame statistics, which
# only measure (the drawing is left as it was)
stats=src/Railhorn/Diagnostics/FrameStats.cs
if ! grep -q 'p99\|99%' "$work/old/$stats" 2>/dev/null; then cp "$stats" "$work/old/$stats"; fi
for side in old new; do
    dotnet build "$work/$side/src/Railhorn" -c Release -v q -nologo >/dev/null
done

python3 - "$work" "$pairs" "$frames" "$levels" "$sizes" "$new_args" <<'PY'
import os, re, shlex, shutil, statistics, subprocess, sys, tempfile, time

work, pairs, frames, levels, sizes = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4].split(','), sys.argv[5].split(',')
extra = {'old': [], 'new': shlex.split(sys.argv[6])}
binary = {side: os.path.join(work, side, 'src/Railhorn/bin/Release/net10.0/railhorn') for side in ('old', 'new')}

def start_display(w, h):
    for n in range(90, 140):
        if os.path.exists(f'/tmp/.X11-unix/X{n}') or os.path.exists(f'/tmp/.X{n}-lock'):
            continue
        p = subprocess.Popen(['Xvfb', f':{n}', '-screen', '0', f'{w}x{h}x24', '-nolisten', 'tcp'],
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(100):
            if os.path.exists(f'/tmp/.X11-unix/X{n}'):
                return p, f':{n}'
            if p.poll() is not None:
                break
            time.sleep(0.05)
        p.kill(); p.wait()
    sys.exit('compare: cannot start Xvfb')

def run(side, level, display, w, h, profile=False):
    """One run at the display's size (tried again when the window missed its resize); its figures."""
    for attempt in range(3):
        fig = run_once(side, level, display, w, h, profile)
        if fig.get('size') == f'{w}x{h}' and ('draw calls' in fig or not profile):
            return fig
        sys.stderr.write(f'compare: {side} {level} was drawn at {fig.get("size")}, not {w}x{h}: again\n')
    return fig

def run_once(side, level, display, w, h, profile):
    env = dict(os.environ, DISPLAY=display)
    env.pop('RAILHORN_PROFILE', None)
    if profile:
        env['RAILHORN_PROFILE'] = '1'
    prefs = tempfile.mkdtemp(prefix='railhorn-compare-prefs-')
    out = tempfile.TemporaryFile()
    p = subprocess.Popen([binary[side], '--scene', level, '--autoplay', '--bench', '--frames', frames, '--prefs-dir', prefs] + extra[side],
                         env=env, stdout=out, stderr=subprocess.STDOUT, stdin=subprocess.DEVNULL)
    if (w, h) != (1280, 720):
        # the window opens at 1280x720 on either side; the display's size is reached by resizing it
        # during the warm-up, as a player would drag it
        for _ in range(200):
            r = subprocess.run(['xdotool', 'search', '--onlyvisible', '--name', '^Railhorn$'], env=env, capture_output=True, text=True)
            ids = r.stdout.split()
            if ids:
                # a resize while the window is still being set up can bring the process down with it
                time.sleep(0.3)
                subprocess.run(['xdotool', 'windowmove', ids[0], '0', '0', 'windowsize', ids[0], str(w), str(h)], env=env, capture_output=True)
                break
            time.sleep(0.02)
    _, status, usage = os.wait4(p.pid, 0)
    p.returncode = os.waitstatus_to_exitcode(status)
    shutil.rmtree(prefs, ignore_errors=True)
    out.seek(0)
    text = out.read().decode('utf-8', 'replace')
    fig = {}
    m = re.search(r'^bench: .* at (\d+)x(\d+),.*?median ([\d.]+) ms, 95% ([\d.]+) ms, (?:99% ([\d.]+) ms, )?worst ([\d.]+) ms.*?processor ([\d.]+) ms per frame \(all threads\), ([\d.]+|NaN) ms \(this thread\)', text, re.M)
    if m:
        fig['size'] = f'{m.group(1)}x{m.group(2)}'
        fig['median ms'] = float(m.group(3)); fig['p95 ms'] = float(m.group(4))
        if m.group(5): fig['p99 ms'] = float(m.group(5))
        fig['worst ms'] = float(m.group(6))
        fig['cpu ms (all threads)'] = float(m.group(7))
        if m.group(8) != 'NaN': fig['cpu ms (drawing thread)'] = float(m.group(8))
    m = re.search(r'^profile: .*; Meshes (\d+);.*; Triangles (\d+)', text, re.M)
    if m:
        fig['draw calls'] = float(m.group(1)); fig['triangles'] = float(m.group(2))
    if not profile:
        fig['peak RSS MB'] = usage.ru_maxrss / 1024.0
    if not m and profile or 'median ms' not in fig and not profile:
        shown = '\n'.join(l for l in text.splitlines() if not l.startswith('ALSA lib'))[-2000:]
        sys.stderr.write(f'compare: {side} {level} gave no figures (exit {p.returncode}):\n{shown}\n')
    return fig

order = ['median ms', 'p95 ms', 'p99 ms', 'worst ms', 'cpu ms (drawing thread)', 'cpu ms (all threads)', 'draw calls', 'triangles', 'peak RSS MB']
for size in sizes:
    w, h = (int(v) for v in size.split('x'))
    xvfb, display = start_display(w, h)
    try:
        for level in levels:
            runs = {'old': [], 'new': []}
            for i in range(pairs):
                for side in ('old', 'new'):
                    runs[side].append(run(side, level, display, w, h))
            counts = {side: run(side, level, display, w, h, profile=True) for side in ('old', 'new')}
            got = runs['new'][0].get('size', '?')
            note = f', new with {" ".join(extra["new"])}' if extra['new'] else ''
            print(f'\ncompare: {level} at {size} (drawn at {got}), {pairs} pairs of {frames} frames, unpaced, --autoplay{note}')
            print(f'  {"figure":<26}{"old":>10}{"new":>10}   new/old median (min - max)')
            for key in order:
                if key in ('draw calls', 'triangles'):
                    o, n = counts['old'].get(key), counts['new'].get(key)
                    if o is None or n is None: continue
                    print(f'  {key:<26}{o:>10.0f}{n:>10.0f}   {n / o:.2f}')
                    continue
                ratios = [b[key] / a[key] for a, b in zip(runs['old'], runs['new']) if key in a and key in b and a[key] > 0]
                if not ratios: continue
                o = statistics.median(r[key] for r in runs['old'] if key in r)
                n = statistics.median(r[key] for r in runs['new'] if key in r)
                print(f'  {key:<26}{o:>10.1f}{n:>10.1f}   {statistics.median(ratios):.2f} ({min(ratios):.2f} - {max(ratios):.2f})')
    finally:
        xvfb.kill(); xvfb.wait()
PY
