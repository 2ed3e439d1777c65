#!/usr/bin/env bash
# Kills the autoplayed game with SIGKILL at random moments, then starts it briefly after each kill, and prints a
# table: every brief start must succeed and find a valid save, no level or diamond a finished page reported as saved
# may be missing, and progress must never go backward. Half the kills land at a random moment of play, half at a
# random moment within a second after a finished page opened. Not part of CI: it needs a running X server (set
# DISPLAY) and python3. Each worker plays on its own save folder, so at most WORKERS game processes run at once.
#
#   DISPLAY=:99 scripts/kill-storm.sh [KILLS=200] [WORKERS=4]
set -uo pipefail
cd "$(dirname "$0")/.."

: "${DISPLAY:?set DISPLAY to a running X server, for example Xvfb :99}"
kills=${1:-200}
workers=${2:-4}
export LP_NUM_THREADS="${LP_NUM_THREADS:-2}" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Clearway.Desktop -c Release -v quiet -nologo >/dev/null || exit 1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A copy of the build, so that building the repository while the storm runs cannot change the program under test.
cp -r src/Clearway.Desktop/bin/Release/net10.0 "$work/bin"
game="$work/bin/clearway.dll"

random_between() { awk -v seed="$RANDOM$RANDOM" -v lo="$1" -v hi="$2" 'BEGIN { srand(seed); printf "%.2f", lo + rand() * (hi - lo) }'; }

# The autoplayer also buys skins, so diamonds alone may fall; what never falls is the diamonds earned: the balance
# plus the price of every skin bought. Prints "level earned skins-bought" of a clean save file (currentLevel is
# zero-based), or "unreadable".
price=700
read_save() {
    python3 - "$1" "$price" <<'PY'
import json, sys
try:
    d = json.load(open(sys.argv[1], encoding="utf-8"))
    ints, strings = d["ints"], d.get("strings", {})
    assert d["formatVersion"] == 1 and all(type(v) is int for v in ints.values())
    assert all(type(v) is str for v in strings.values())
    bought = len([s for s in strings.get("skins_unlocked", "1,").split(",") if s]) - 1
    print(ints.get("currentLevel", 0), ints.get("diamonds", 0) + int(sys.argv[2]) * bought, bought)
except FileNotFoundError:
    print("0 0 0")
except Exception:
    print("unreadable")
PY
}

# One brief start on the save as the kill left it; prints its exit code, retrying once when the program died
# opening its window before it read any file (a window fault, counted apart).
brief_start() {
    local err=$1 code
    XDG_DATA_HOME="$2" XDG_STATE_HOME="$3" timeout 60 dotnet "$game" --frames 5 >/dev/null 2>"$err"
    code=$?
    if [ "$code" -ge 128 ] && [ "$code" -ne 124 ] && ! grep -q '^INFO Window' "$err"; then
        echo "window-crash" >>"$err.note"
        XDG_DATA_HOME="$2" XDG_STATE_HOME="$3" timeout 60 dotnet "$game" --frames 5 >/dev/null 2>"$err"
        code=$?
    fi
    echo "$code"
}

worker() {
    local w=$1 base="$work/w$1" count=$2
    local data="$base/data" state="$base/state" save="$base/data/clearway/save.json"
    mkdir -p "$data" "$state"
    local prev_level=0 prev_diamonds=0 prev_bought=0 want_level=0 want_diamonds=0
    for i in $(seq 1 "$count"); do
        local log="$base/run$i.err" mode delay
        XDG_DATA_HOME="$data" XDG_STATE_HOME="$state" dotnet "$game" --autoplay >/dev/null 2>"$log" &
        local pid=$!
        if [ $((i % 2)) -eq 1 ]; then
            mode=random
            delay=$(random_between 0.3 14)
            sleep "$delay"
        else
            mode=after-finish
            local waited=0
            until grep -q ' finished; ' "$log" 2>/dev/null || [ "$waited" -ge 900 ]; do
                sleep 0.05
                waited=$((waited + 1))
            done
            if grep -q ' finished; ' "$log"; then
                delay=$(random_between 0 1.0)
                sleep "$delay"
            else
                mode=after-finish-timeout
                delay=45
            fi
        fi
        kill -KILL "$pid" 2>/dev/null
        wait "$pid" 2>/dev/null

        # What the finished pages of this run reported as saved: "Level N finished; level L and D diamonds saved".
        local shown
        shown=$(grep -oE 'finished; (level [0-9]+ and )?[0-9]+ diamonds saved' "$log" | tail -1)
        local pages
        pages=$(grep -c ' finished; ' "$log")
        if [ -n "$shown" ]; then
            local l d
            l=$(sed -nE 's/.*level ([0-9]+) and.*/\1/p' <<<"$shown")
            d=$(sed -nE 's/.* ([0-9]+) diamonds saved/\1/p' <<<"$shown")
            [ -n "$l" ] && want_level=$((l - 1))
            # Earned by then: the balance shown plus at least the skins bought before this run.
            want_diamonds=$((d + price * prev_bought))
        fi

        local code
        code=$(brief_start "$base/brief$i.err" "$data" "$state")
        local save_errors
        save_errors=$(grep -a '^ERROR' "$base/brief$i.err" | grep -c 'save\|Another copy')
        local saved level diamonds bought valid=yes lost=0 backward=0
        saved=$(read_save "$save")
        if [ "$saved" = unreadable ]; then
            valid=no
            level=-1
            diamonds=-1
            bought=$prev_bought
        else
            read -r level diamonds bought <<<"$saved"
        fi
        [ "$level" -lt "$want_level" ] && lost=$((lost + want_level - level))
        [ "$diamonds" -lt "$want_diamonds" ] && lost=$((lost + 1))
        { [ "$level" -lt "$prev_level" ] || [ "$diamonds" -lt "$prev_diamonds" ]; } && backward=1
        prev_level=$level
        prev_diamonds=$diamonds
        prev_bought=$bought
        echo "$w $i $mode $delay $pages $want_level $want_diamonds $level $diamonds $code $save_errors $valid $lost $backward $([ -e "$base/brief$i.err.note" ] && echo 1 || echo 0) $bought" >>"$work/rows"
    done
}

start=$(date +%s)
per=$((kills / workers))
for w in $(seq 1 "$workers"); do
    n=$per
    [ "$w" -le $((kills % workers)) ] && n=$((per + 1))
    worker "$w" "$n" &
done
wait
elapsed=$(($(date +%s) - start))

echo "Kill storm: $kills SIGKILLs of the autoplayed game, $workers save folders, ${elapsed}s"
echo
printf '%-22s | %5s | %9s | %11s | %11s | %13s | %11s | %13s | %8s\n' \
    "kill moment" kills "starts ok" "valid saves" "save errors" "finished pages" "levels lost" "diamonds lost" backward
printf '%s\n' "$(printf -- '-%.0s' {1..130})"
awk '
    { m = $3; kills[m]++; pages[m] += $5; ok[m] += ($10 == 0); valid[m] += ($12 == "yes"); errs[m] += $11;
      lost_l[m] += ($8 < $6) ? $6 - $8 : 0; lost_d[m] += ($9 < $7); back[m] += $14; win[m] += $15
      K++; P += $5; O += ($10 == 0); V += ($12 == "yes"); E += $11; LL += ($8 < $6) ? $6 - $8 : 0; LD += ($9 < $7); B += $14; W += $15 }
    END {
      for (m in kills) printf "%-22s | %5d | %9d | %11d | %11d | %13d | %11d | %13d | %8d\n", m, kills[m], ok[m], valid[m], errs[m], pages[m], lost_l[m], lost_d[m], back[m]
      printf "%-22s | %5d | %9d | %11d | %11d | %13d | %11d | %13d | %8d\n", "all", K, O, V, E, P, LL, LD, B
      printf "\n%d brief starts died opening the window before reading any file and were run again\n", W
    }' "$work/rows"
echo
echo "Kills within 1.0 s after a finished page opened: $(awk '$3 == "after-finish" && $4 <= 1.0' "$work/rows" | wc -l)"
echo "Progress reached per save folder (zero-based level, diamonds earned, skins bought with them):"
for w in $(seq 1 "$workers"); do
    awk -v w="$w" '$1 == w { last = $8 " level, " $9 " diamonds earned, " $16 " skins bought" } END { print "  folder " w ": " last }' "$work/rows"
done
awk '$10 != 0 || $12 != "yes" || $13 != 0 || $14 != 0 || $11 != 0' "$work/rows" | head -20 | sed 's/^/  problem row: /'
bad=$(awk '$10 != 0 || $12 != "yes" || $13 != 0 || $14 != 0 || $11 != 0' "$work/rows" | wc -l)
echo "$bad rows with a problem"
[ "$bad" -eq 0 ]
