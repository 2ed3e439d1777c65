#!/usr/bin/env bash
# Start-up stress: starts the game many times, several at once on one X display of its own, and counts how the
# runs ended. Every run must end with exit code 0; anything else is printed with the run's last lines.
#
#   scripts/stress-start.sh [STARTS] [AT_ONCE] [DISPLAY] [DROP FLAKY_DISPLAY]
#
# Defaults: 300 starts, 4 at once, Xvfb on display :97. With DROP (a share such as 5%) the runs connect through
# scripts/flaky-display.py on FLAKY_DISPLAY, which drops that share of new connections, so the retry path is
# taken many times.
#
# Not part of CI: it takes a few minutes and loads the machine.
set -euo pipefail
cd "$(dirname "$0")/.."

starts=${1:-300}
at_once=${2:-4}
display=${3:-:97}
drop=${4:-}
flaky_display=${5:-:98}
dll=src/Clearway.Desktop/bin/Release/net10.0/clearway.dll

command -v Xvfb >/dev/null || { echo "stress: Xvfb is missing (install xvfb)" >&2; exit 1; }
dotnet build src/Clearway.Desktop -c Release -v quiet -nologo >/dev/null

socket="/tmp/.X11-unix/X${display#:}"
[ -e "$socket" ] && { echo "stress: display $display is in use; pick another" >&2; exit 1; }

work=$(mktemp -d)
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
flaky=
trap 'kill $flaky "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT

for _ in $(seq 100); do
    [ -S "$socket" ] && break
    kill -0 "$xvfb" 2>/dev/null || { echo "stress: Xvfb did not start on $display" >&2; cat "$work/xvfb.log" >&2; exit 1; }
    sleep 0.05
done

if [ -n "$drop" ]; then
    python3 scripts/flaky-display.py "$flaky_display" "$drop" "$display" >"$work/flaky.log" 2>&1 &
    flaky=$!
    for _ in $(seq 100); do
        grep -q ready "$work/flaky.log" 2>/dev/null && break
        kill -0 "$flaky" 2>/dev/null || { cat "$work/flaky.log" >&2; exit 1; }
        sleep 0.05
    done
    display=$flaky_display
    echo "stress: through a display that drops $drop of new connections"
fi

run_one() {
    local dir="$work/run-$1"
    mkdir -p "$dir/data" "$dir/state"
    local rc=0
    DISPLAY=$display LP_NUM_THREADS=2 XDG_DATA_HOME="$dir/data" XDG_STATE_HOME="$dir/state" \
        timeout 120 dotnet "$dll" --frames 30 >"$dir/out" 2>&1 || rc=$?
    echo "$rc" >"$dir/rc"
}
export -f run_one
export work display dll

echo "stress: $starts starts, $at_once at once, on $display"
began=$(date +%s)
seq "$starts" | xargs -P "$at_once" -I{} bash -c 'run_one {}'

echo
printf '%-10s %s\n' "exit code" "runs"
cat "$work"/run-*/rc | sort -n | uniq -c | awk '{printf "%-10s %s\n", $2, $1}'
echo "($(($(date +%s) - began)) s; $(grep -l "The window opened at try" "$work"/run-*/out 2>/dev/null | wc -l) runs opened the window only at a later try)"

bad=0
for dir in "$work"/run-*; do
    rc=$(cat "$dir/rc")
    if [ "$rc" != 0 ]; then
        bad=$((bad + 1))
        if [ "$bad" -le 5 ]; then
            echo
            echo "--- ${dir##*/}: exit $rc"
            tail -n 5 "$dir/out"
        fi
    fi
done
[ "$bad" -eq 0 ]
