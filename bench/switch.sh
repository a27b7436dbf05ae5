#!/usr/bin/env bash
# Scene switches in the real window at 1280x720 (under Xvfb when there is no display): the release build
# walks from the splash through the menus into every level and back (see --walk), stepped by 1/60 s a frame
# and unpaced, and prints the longest frame of each scene passed through and the longest of all, with where.
#   bench/switch.sh [-- extra game arguments]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"; fi
[ "${1:-}" = "--" ] && shift
out=out/bench-switch
dotnet publish src/Railhorn -c Release -r linux-x64 --self-contained -o "$out" -v q -nologo >/dev/null
"$out/railhorn" --walk --bench --frames 100000 "$@" 2>&1 | grep -E '^walk:'
