#!/usr/bin/env bash
# Close stress: starts the game again and again on an X display of its own and, a second after its window shows,
# asks it once to close; counts the runs that ended within 5 s with exit code 0.
#
#   scripts/stress-close.sh [RUNS] [HOW]
#
# HOW is "message" (default: a WM_DELETE_WINDOW client message sent to the window, as a window manager sends it)
# or "openbox" (Debian's openbox manages the window and its title-bar close button is clicked with xdotool).
#
# Not part of CI: it takes a few minutes.
set -euo pipefail
cd "$(dirname "$0")/.."
. .ci/xvfb.sh

runs=${1:-100}
how=${2:-message}
dll=src/Clearway.Desktop/bin/Release/net10.0/clearway.dll
case $how in
    message | openbox) ;;
    *) echo "stress: HOW is message or openbox" >&2; exit 2 ;;
esac
for tool in Xvfb xdotool /usr/bin/python3; do
    command -v "$tool" >/dev/null || { echo "stress: $tool is missing" >&2; exit 1; }
done
[ "$how" = message ] || command -v openbox >/dev/null || { echo "stress: openbox is missing" >&2; exit 1; }
dotnet build src/Clearway.Desktop -c Release -v quiet -nologo >/dev/null

work=$(mktemp -d)
xvfb=
wm=
trap 'kill $wm $xvfb 2>/dev/null; rm -rf "$work"' EXIT
start_xvfb stress "$work"
if [ "$how" = openbox ]; then
    openbox >"$work/openbox.log" 2>&1 &
    wm=$!
    sleep 1
fi

# Sends the close request, or clicks the close button of the frame the window manager put around the window.
cat >"$work/close.py" <<'PY'
import subprocess, sys, time
from Xlib import X, display, protocol
d = display.Display()
window = d.create_resource_object("window", int(sys.argv[1]))
if sys.argv[2] == "message":
    protocols = d.intern_atom("WM_PROTOCOLS")
    delete = d.intern_atom("WM_DELETE_WINDOW")
    window.send_event(protocol.event.ClientMessage(window=window, client_type=protocols, data=(32, [delete, X.CurrentTime, 0, 0, 0])), event_mask=X.NoEventMask)
    # A round trip first: a request still unread when its client hangs up can be dropped.
    d.sync()
else:
    frame = window.query_tree().parent
    origin = frame.translate_coords(d.screen().root, 0, 0)
    width = frame.get_geometry().width
    # openbox's default theme puts the close button at the right end of the title bar.
    subprocess.run(["xdotool", "mousemove", str(-origin.x + width - 11), str(-origin.y + 9)], check=True)
    time.sleep(0.2)
    subprocess.run(["xdotool", "click", "1"], check=True)
d.close()
PY

closed=0
ignored=0
failed=0
for run in $(seq "$runs"); do
    dir="$work/run-$run"
    mkdir -p "$dir/data" "$dir/state"
    XDG_DATA_HOME="$dir/data" XDG_STATE_HOME="$dir/state" dotnet "$dll" >"$dir/out" 2>&1 &
    game=$!
    window=
    for _ in $(seq 300); do
        window=$(xdotool search --onlyvisible --name '^Clearway$' 2>/dev/null | head -n 1) || true
        [ -n "$window" ] && break
        sleep 0.1
    done
    sleep 1
    [ -n "$window" ] && /usr/bin/python3 "$work/close.py" "$window" "$how"
    for _ in $(seq 50); do
        kill -0 "$game" 2>/dev/null || break
        sleep 0.1
    done
    if kill -0 "$game" 2>/dev/null; then
        ignored=$((ignored + 1))
        echo "run $run: still running 5 s after the request"
        kill "$game"
        wait "$game" 2>/dev/null || true
        continue
    fi
    rc=0
    wait "$game" || rc=$?
    if [ "$rc" -eq 0 ] && grep -q "Closed after" "$dir/out"; then
        closed=$((closed + 1))
    else
        failed=$((failed + 1))
        echo "run $run: exit code $rc"
        tail -n 5 "$dir/out"
    fi
done
echo "stress: $runs runs ($how): $closed closed, $ignored ignored the request, $failed ended badly"
[ "$closed" -eq "$runs" ]
