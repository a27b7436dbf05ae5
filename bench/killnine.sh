#!/usr/bin/env bash
# kill -9 against the preferences store: the game started in its window (under Xvfb) on one preferences
# folder again and again and killed with SIGKILL at a random moment; after each kill the file must parse
# and keep what was written before, and the lock left behind must not block the next start
# (bench/soak/killnine.py tells what is checked).
#   bench/killnine.sh [ITERATIONS] [OUTDIR]      default 300, OUTDIR a new temporary folder; SEED=N varies the
#   moments, KILL_WINDOW=A,B kills between A and B seconds after each start
set -euo pipefail
cd "$(dirname "$0")/.."
iterations="${1:-300}"
out="${2:-$(mktemp -d)}"
mkdir -p "$out"
dotnet build src/Railhorn -c Release -v q -nologo >/dev/null
export bin="$PWD/src/Railhorn/bin/Release/net10.0/railhorn" here="$PWD/bench/soak" out iterations
run() { python3 "$here/killnine.py" "$bin" "$DISPLAY" "$out" "$iterations"; }
# a function does not pass through xvfb-run (a sh script drops exported functions), its text does
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f run); run"
