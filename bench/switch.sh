#!/usr/bin/env bash
# Scene switches in the real window at 1280x720 (under Xvfb when there is no display): the release build
# walks from the splash through the menus into every level and back (see --walk), stepped by 1/60 s a frame
# and unpaced, and prints the longest frame of each scene passed through and the longest of all, with where.
#   bench/switch.sh [--vs REV] [--pairs N] [-- extra game arguments]
# With --vs, REV (from git) is published too and the two walk by turns, old then new, N pairs (default 3),
# so a shared machine's load touches both alike; each walk prints its longest frame, then the medians.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"; fi
rev=""; pairs=3
while [ $# -gt 0 ]; do
    case "$1" in
        --vs) rev="$2"; shift 2 ;;
        --pairs) pairs="$2"; shift 2 ;;
        --) shift; break ;;
        *) break ;;
    esac
done
out=out/bench-switch
dotnet publish src/Railhorn -c Release -r linux-x64 --self-contained -o "$out" -v q -nologo >/dev/null
# a walk keeps its preferences in memory and its screenshots folder in a temporary one of its own
walk() {
    local lines
    lines=$("$1/railhorn" --walk --bench --frames 100000 "${@:2}" 2>&1 | grep -E '^walk:' || true)
    [ -n "$lines" ] || { echo "switch: $1/railhorn printed no walk (did it start?)" >&2; exit 1; }
    printf '%s\n' "$lines"
}
if [ -z "$rev" ]; then walk "$out" "$@"; exit 0; fi

git rev-parse --verify -q "$rev^{commit}" >/dev/null || { echo "switch: '$rev' is not a revision" >&2; exit 2; }
work="$(mktemp -d /tmp/railhorn-switch.XXXXXX)"
trap 'rm -rf "$work"' EXIT
git archive "$rev" | tar -x -C "$work"
dotnet publish "$work/src/Railhorn" -c Release -r linux-x64 --self-contained -o "$work/out" -v q -nologo >/dev/null
# a build from before the walk cannot be compared: say so rather than end without a word
if ! "$work/out/railhorn" --help 2>&1 | grep -q -- '--walk'; then
    echo "switch: $(git rev-parse --short "$rev") has no --walk, so it cannot walk the scenes; pick a later revision" >&2
    exit 2
fi
old=(); new=()
longest() { sed -nE 's/.*longest frame ([0-9.]+) ms, (.*); goal.*/\1 \2/p'; }
for i in $(seq "$pairs"); do
    o=$(walk "$work/out" "$@" | longest); echo "switch: old $(git rev-parse --short "$rev") walk $i: $o"; old+=("${o%% *}")
    n=$(walk "$out" "$@" | longest); echo "switch: new walk $i: $n"; new+=("${n%% *}")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
echo "switch: longest frame, median of $pairs walks: old $(median "${old[@]}") ms, new $(median "${new[@]}") ms; goal 50 ms"
