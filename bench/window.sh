#!/usr/bin/env bash
# The game in its real window at 1280x720 (under Xvfb when there is no display), a level driven by the
# scripted driver: frames per second, frame times and what the drawing thread allocates.
#   bench/window.sh [LEVEL] [FRAMES]      e.g. bench/window.sh level10 1800
set -euo pipefail
cd "$(dirname "$0")/.."
# no display: run this same script again under Xvfb (xvfb-run is a plain sh script, so a bash function
# handed to it with export -f would not reach the command it starts)
if [ -z "${DISPLAY:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "window: no display and no xvfb-run" >&2; exit 1; }
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$(pwd)/bench/window.sh" "$@"
fi
level="${1:-level10}"
frames="${2:-1800}"
dotnet build src/Railhorn -c Release -v q -nologo >/dev/null
bin=src/Railhorn/bin/Release/net10.0/railhorn
prefs="$(mktemp -d)"
trap 'rm -rf "$prefs"' EXIT
# --bench steps the game by 1/60 s a frame with the window unpaced, so the figure is what the machine can do;
# a second run paced as players see it shows whether 60 a second holds
out="$("$bin" --scene "$level" --autoplay --bench --frames "$frames" 2>&1 &&
       "$bin" --scene "$level" --autoplay --frames "$frames" --prefs-dir "$prefs" --verbose 2>&1)" || {
    echo "window: the run failed:" >&2; printf '%s\n' "$out" | tail -20 >&2; exit 1; }
if ! printf '%s\n' "$out" | grep -E '^(bench|window|profile):'; then
    echo "window: the runs printed no figures:" >&2; printf '%s\n' "$out" | tail -20 >&2; exit 1
fi
