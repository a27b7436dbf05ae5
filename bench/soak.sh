#!/usr/bin/env bash
# Window soak: one game process in its window (under Xvfb at 1280x720) driven through level after level by
# held clicks (bench/soak/drive.py: menu, Passenger, the next unlocked level, the end panel's Next or Again;
# the scripted driver plays each level), its resident memory sampled into a CSV. Prints first, last and
# peak RSS and the level starts.
#   bench/soak.sh [MINUTES] [OUTDIR]      default 30 minutes, OUTDIR a new temporary folder
set -euo pipefail
cd "$(dirname "$0")/.."
minutes="${1:-30}"
out="${2:-$(mktemp -d)}"
mkdir -p "$out/prefs"
dotnet build src/Railhorn -c Release -v q -nologo >/dev/null
export bin="$PWD/src/Railhorn/bin/Release/net10.0/railhorn" here="$PWD/bench/soak" out minutes
soak() {
    # a fresh preferences folder, started at the splash screen as a player starts it
    "$bin" --autoplay --prefs-dir "$out/prefs" >"$out/game.out" 2>&1 &
    game=$!
    "$here/rss.sh" "$game" "$out/rss.csv" 30 &
    python3 "$here/drive.py" "$DISPLAY" "$out/prefs" "$(( minutes * 60 ))" "$out/drive.log"
    kill "$game"; wait "$game" || true
}
# a function does not pass through xvfb-run (a sh script drops exported functions), its text does
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f soak); soak"
python3 - "$out" <<'PY'
import csv, sys
out = sys.argv[1]
rows = list(csv.DictReader(open(f"{out}/rss.csv")))
rss = [int(r["rss_mb"]) for r in rows]
starts = open(f"{out}/prefs/railhorn.log", errors="replace").read().count("autoplay: driving")
print(f"soak: {len(rss)} samples over {rows[-1]['seconds']} s, RSS first {rss[0]} MB, last {rss[-1]} MB, "
      f"peak {max(rss)} MB; {starts} level starts; files in {out}")
PY
