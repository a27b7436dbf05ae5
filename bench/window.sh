#!/usr/bin/env bash
# The game in its real window at 1280x720 (under Xvfb when there is no display), a level driven by the
# scripted driver: frames per second, frame times and what the drawing thread allocates.
#   bench/window.sh [LEVEL] [FRAMES]      e.g. bench/window.sh level10 1800
set -euo pipefail
cd "$(dirname "$0")/.."
level="${1:-level10}"
frames="${2:-1800}"
dotnet build src/Railhorn -c Release -v q -nologo >/dev/null
bin=src/Railhorn/bin/Release/net10.0/railhorn
run() {
    # --bench steps the game by 1/60 s a frame with the window unpaced, so the figure is what the machine can do;
    # a second run paced as players see it shows whether 60 a second holds
    "$bin" --scene "$level" --autoplay --bench --frames "$frames"
    "$bin" --scene "$level" --autoplay --frames "$frames" --prefs-dir "$(mktemp -d)" --verbose
}
if [ -n "${DISPLAY:-}" ]; then
    run 2>&1 | grep -E '^(bench|window):'
else
    export -f run; export bin level frames
    xvfb-run -a -s "-screen 0 1280x720x24" bash -c run 2>&1 | grep -E '^(bench|window):'
fi
