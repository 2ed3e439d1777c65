# Sourced by the CI scripts: start_xvfb NAME WORK starts an X server of its own, which picks a free display
# number itself and writes it out once it accepts connections; sets xvfb (its PID, for the caller's cleanup)
# and exports DISPLAY. NAME prefixes the error line.
start_xvfb() {
    local name=$1 work=$2
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
    xvfb=$!
    for _ in $(seq 100); do
        [ -s "$work/display" ] && break
        sleep 0.1
    done
    [ -s "$work/display" ] || { echo "$name: Xvfb did not start" >&2; cat "$work/xvfb.log" >&2; exit 1; }
    export DISPLAY=":$(head -n 1 "$work/display")"
}
