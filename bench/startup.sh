#!/usr/bin/env bash
# Time from launch to the first presented frame: the game's splash against a bare Raylib window that draws
# nothing, both published as the release is (self-contained linux-x64), started alternately in one run so
# drift on the machine hits both alike. Prints each pair, the medians and their ratio.
#   bench/startup.sh [PAIRS] [-- extra publish arguments]      e.g. bench/startup.sh 12
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"; fi
pairs="${1:-10}"
shift || true
[ "${1:-}" = "--" ] && shift
out=out/bench-startup
rm -rf "$out"
dotnet publish src/Railhorn -c Release -r linux-x64 --self-contained -o "$out/game" -v q -nologo "$@" >/dev/null
dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained -o "$out/bare" -v q -nologo "$@" >/dev/null
prefs="$(mktemp -d)"
trap 'rm -rf "$prefs"' EXIT

measure() {
    # the launch time goes in as RAILHORN_STARTUP; the program prints when its first frame was presented
    local line
    line=$(RAILHORN_STARTUP="$(date +%s%3N)" "$@" 2>/dev/null | grep 'first frame presented' | tail -1)
    [ -n "$line" ] || { echo "startup: no first frame from $*" >&2; exit 1; }
    awk '{ print $2 }' <<<"$line"
}
pair() {
    local game bare
    game=$(measure "$out/game/railhorn" --frames 1 --prefs-dir "$prefs")
    bare=$(measure "$out/bare/bare-window")
    echo "$game $bare"
}
# the middle of the numbers on standard input
median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
run() {
    pair >/dev/null # the first start of each reads its files from disk; leave it out
    for i in $(seq "$pairs"); do
        read -r g b < <(pair)
        echo "startup: pair $i: game $g ms, bare window $b ms"
        echo "$g $b" >>"$prefs/pairs"
    done
    local gm bm spread
    gm=$(awk '{ print $1 }' "$prefs/pairs" | median)
    bm=$(awk '{ print $2 }' "$prefs/pairs" | median)
    # the spread: each pair's own ratio, lowest, middle and highest
    awk '{ print $1 / $2 }' "$prefs/pairs" | sort -g >"$prefs/ratios"
    spread=$(printf '%.2f / %.2f / %.2f' "$(head -1 "$prefs/ratios")" "$(median <"$prefs/ratios")" "$(tail -1 "$prefs/ratios")")
    awk -v g="$gm" -v b="$bm" -v n="$pairs" -v s="$spread" 'BEGIN { printf "startup: %d pairs, median game %.0f ms, bare window %.0f ms: ratio %.2f (goal 1.5 or less); pair ratios lowest / median / highest %s\n", n, g, b, g / b, s }'
}
run
