#!/usr/bin/env bash
# kill -9 aimed at the replay writes: a process saves a recorded run into a replays folder again and again
# (each save a run file and a new best), and is killed with SIGKILL at the Nth event inotify reports in that
# folder (a create, a write, a rename), N drawn at random; then the folder is looked at as the next start
# finds it. Every kill must leave a whole best, no worse than the last one saved, and no temporary file
# after the next start.
#   bench/killnine-replays.sh [KILLS] [SEED]      default 200 kills, seed 1
set -euo pipefail
cd "$(dirname "$0")/.."
kills="${1:-200}"
seed="${2:-1}"
dotnet build bench/Railhorn.Bench -c Release -v q -nologo >/dev/null
bin="$PWD/bench/Railhorn.Bench/bin/Release/net10.0/Railhorn.Bench"
python3 bench/soak/killnine_replays.py "$bin" tests/data/replays/level1.rhreplay "$kills" "$seed"
