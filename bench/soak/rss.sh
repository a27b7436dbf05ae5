#!/usr/bin/env bash
# rss.sh PID OUT.csv [SECONDS]: samples a process's resident memory (VmRSS, VmHWM) every SECONDS (default 30)
# until it exits; one line per sample: UTC time, seconds since start, RSS in MB, peak RSS in MB.
pid="$1"; out="$2"; every="${3:-30}"
echo "utc,seconds,rss_mb,hwm_mb" > "$out"
t0=$(date +%s)
while [ -r "/proc/$pid/status" ]; do
    rss=$(awk '/^VmRSS:/{print $2}' "/proc/$pid/status"); hwm=$(awk '/^VmHWM:/{print $2}' "/proc/$pid/status")
    [ -n "$rss" ] || break
    echo "$(date -u +%H:%M:%S),$(( $(date +%s) - t0 )),$(( rss / 1024 )),$(( hwm / 1024 ))" >> "$out"
    sleep "$every"
done
