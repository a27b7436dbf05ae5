#!/usr/bin/env bash
# Drives level 1 in the real window the way a person at the keyboard does: it watches one pixel of the braking
# guide's chip on the screen (red BRAKE, amber countdown or EASE OFF, green ON THE MARK) and presses W and S
# with xdotool 0.3-0.4 s after it sees a change. It saves screenshots along the way into OUTDIR and prints the
# log's stop lines and results. Needs Xvfb, xdotool and ImageMagick; builds nothing (run a build first).
#
#   tools/drive-by-eye.sh OUTDIR          follow the guide
#   tools/drive-by-eye.sh OUTDIR flatout  hold W through everything (into the buffers)
#   DISP=90 tools/drive-by-eye.sh ...     another X display number (default 81)
set -uo pipefail
out=$1; mode=${2:-guide}
root="$(cd "$(dirname "$0")/.." && pwd)"
mkdir -p "$out"
export DISPLAY=:${DISP:-81}
Xvfb "$DISPLAY" -screen 0 1280x720x24 >/dev/null 2>&1 &
xpid=$!
sleep 1
prefs=$(mktemp -d)
dotnet run --project "$root/src/Railhorn" --no-build -- --scene level1 --prefs-dir "$prefs" >"$out/game.log" 2>&1 &
gpid=$!
trap 'xdotool keyup w s 2>/dev/null; kill $gpid $xpid 2>/dev/null; rm -rf "$prefs"' EXIT
sleep 12
shot() { import -window root "$out/$1.png"; }
# the chip's left edge at 1280x720, clear of its text
pix() { convert x:root -crop 1x1+584+158 -format '%[fx:int(255*r)] %[fx:int(255*g)] %[fx:int(255*b)]' info: 2>/dev/null; }
react() { sleep "0.$((300 + RANDOM % 101))"; }
shot briefing
xdotool mousemove 640 600
xdotool key Return
sleep 0.5
xdotool keydown w
state=power; SECONDS=0; n=0
while [ "$SECONDS" -lt 200 ] && kill -0 $gpid 2>/dev/null; do
  read -r r g b <<<"$(pix)"
  [ -n "${b:-}" ] || continue
  kind=none
  if [ "$r" -gt 180 ] && [ "$g" -lt 90 ]; then kind=red
  elif [ "$r" -gt 200 ] && [ "$g" -gt 140 ] && [ "$b" -lt 110 ]; then kind=amber
  elif [ "$g" -gt 110 ] && [ "$r" -lt 90 ] && [ "$b" -lt 120 ]; then kind=green; fi
  if [ "$mode" = guide ]; then
    if [ "$kind" = red ] && [ "$state" != brake ]; then
      echo "$SECONDS s: BRAKE seen"; react; xdotool keyup w; xdotool keydown s; state=brake; shot "brake-$n"; n=$((n+1))
    elif [ "$kind" = amber ] && [ "$state" = brake ]; then
      echo "$SECONDS s: EASE OFF seen"; react; xdotool keyup s; state=coast; shot "ease-$n"; n=$((n+1))
    elif [ "$kind" = none ] && [ "$state" = brake ]; then
      # standing: the grade shows, then the fade; wait the stop out and power on again
      echo "$SECONDS s: stopped"; shot "grade-a-$n"; sleep 1.6; shot "grade-b-$n"; sleep 1.4; shot "grade-fade-$n"
      sleep 1.2; shot "grade-fade2-$n"; sleep 3; xdotool keyup s; xdotool keydown w; state=power; n=$((n+1))
    fi
  fi
  if grep -qi "results:\|fail" "$prefs/railhorn.log" 2>/dev/null; then sleep 1.5; shot end; break; fi
done
grep -h "stop:\|results:" "$prefs/railhorn.log"
