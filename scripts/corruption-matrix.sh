#!/usr/bin/env bash
# Starts the game once on each damaged save state and prints a table: did the start succeed (or stop with one clear
# line), how many save error lines it logged, whether the damaged file was kept aside, and whether the progress it
# loaded is the newest readable one. Not part of CI: it needs a running X server (set DISPLAY), python3, and root for
# the full-disk and read-only cases (skipped otherwise).
#
#   DISPLAY=:99 scripts/corruption-matrix.sh
set -uo pipefail
cd "$(dirname "$0")/.."

: "${DISPLAY:?set DISPLAY to a running X server, for example Xvfb :99}"
export LP_NUM_THREADS="${LP_NUM_THREADS:-2}" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Clearway.Desktop -c Release -v quiet -nologo >/dev/null || exit 1

work=$(mktemp -d)
mounts=()
cleanup() {
    for m in "${mounts[@]}"; do umount "$m" 2>/dev/null; done
    rm -rf "$work"
}
trap cleanup EXIT

# A copy of the build, so that building the repository meanwhile cannot change the program under test.
cp -r src/Clearway.Desktop/bin/Release/net10.0 "$work/bin"
game="$work/bin/clearway.dll"

save() { printf '{"formatVersion":1,"ints":{"tut":7,"currentLevel":%s,"diamonds":%s},"strings":{"current_skin":"1"}}' "$1" "$2"; }
good_backup() { save 2 100 >"$1/save.json.bak"; }

# Reads a save file as the game wrote it: "level diamonds" when it is clean, "unreadable" otherwise.
read_save() {
    python3 - "$1" <<'PY'
import json, sys
try:
    d = json.load(open(sys.argv[1], encoding="utf-8"))
    ints = d["ints"]
    strings = d.get("strings", {})
    assert d["formatVersion"] == 1 and isinstance(ints, dict) and isinstance(strings, dict)
    assert all(type(v) is int for v in ints.values()) and all(type(v) is str for v in strings.values())
    print(ints.get("currentLevel", 0), ints.get("diamonds", 0))
except Exception:
    print("unreadable")
PY
}

# case name | expected "level diamonds" after the start (newest readable) | whether a kept copy is expected | setup
cases=(
  "no save at all (fresh install)|0 0|no|:"
  "clean save|3 250|no|save 3 250 >\$d/save.json"
  "empty file|0 0|yes|: >\$d/save.json"
  "empty file, good backup|2 100|yes|: >\$d/save.json; good_backup \$d"
  "only whitespace|0 0|yes|printf '  \\n\\t ' >\$d/save.json"
  "byte order mark only|0 0|yes|printf '\\xef\\xbb\\xbf' >\$d/save.json"
  "truncated after 10 bytes, good backup|2 100|yes|save 3 250 | head -c 10 >\$d/save.json; good_backup \$d"
  "truncated after 40 bytes, good backup|2 100|yes|save 3 250 | head -c 40 >\$d/save.json; good_backup \$d"
  "truncated before the last brace, good backup|2 100|yes|save 3 250 | head -c -1 >\$d/save.json; good_backup \$d"
  "truncated, no backup|0 0|yes|save 3 250 | head -c 40 >\$d/save.json"
  "random garbage, good backup|2 100|yes|head -c 300 /dev/urandom >\$d/save.json; good_backup \$d"
  "NUL bytes, good backup|2 100|yes|head -c 64 /dev/zero >\$d/save.json; good_backup \$d"
  "text that is not JSON|0 0|yes|echo 'level=3 diamonds=250' >\$d/save.json"
  "root is an array|0 0|yes|echo '[3,250]' >\$d/save.json"
  "root is a string|0 0|yes|echo '\"save\"' >\$d/save.json"
  "root is null, good backup|2 100|yes|echo null >\$d/save.json; good_backup \$d"
  "no format version, good backup|2 100|yes|echo '{\"ints\":{\"currentLevel\":3}}' >\$d/save.json; good_backup \$d"
  "format version 0|0 0|yes|echo '{\"formatVersion\":0,\"ints\":{\"currentLevel\":3}}' >\$d/save.json"
  "format version as text|0 0|yes|echo '{\"formatVersion\":\"1\",\"ints\":{\"currentLevel\":3}}' >\$d/save.json"
  "newer format version, good backup|2 100|yes|echo '{\"formatVersion\":99,\"ints\":{\"currentLevel\":3}}' >\$d/save.json; good_backup \$d"
  "ints is an array, good backup|2 100|yes|echo '{\"formatVersion\":1,\"ints\":[3,250]}' >\$d/save.json; good_backup \$d"
  "ints is a string|0 0|yes|echo '{\"formatVersion\":1,\"ints\":\"3\"}' >\$d/save.json"
  "strings is an array, level readable|3 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":250},\"strings\":[1]}' >\$d/save.json"
  "diamonds \"lots\", good backup|3 100|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":\"lots\"}}' >\$d/save.json; good_backup \$d"
  "diamonds \"lots\", no backup|3 0|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":\"lots\"}}' >\$d/save.json"
  "level 3.7, no backup|3 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3.7,\"diamonds\":250}}' >\$d/save.json"
  "level \"5\", no backup|5 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":\"5\",\"diamonds\":250}}' >\$d/save.json"
  "level \"5\", good backup|5 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":\"5\",\"diamonds\":250}}' >\$d/save.json; good_backup \$d"
  "level 4.0|4 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":4.0,\"diamonds\":250}}' >\$d/save.json"
  "level true, good backup|2 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":true,\"diamonds\":250}}' >\$d/save.json; good_backup \$d"
  "level null, no backup|0 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":null,\"diamonds\":250}}' >\$d/save.json"
  "level an object, good backup|2 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":{\"n\":3},\"diamonds\":250}}' >\$d/save.json; good_backup \$d"
  "level an array, no backup|0 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":[3],\"diamonds\":250}}' >\$d/save.json"
  "level \"NaN\", good backup|2 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":\"NaN\",\"diamonds\":250}}' >\$d/save.json; good_backup \$d"
  "diamonds 1e12, good backup|3 100|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":1e12}}' >\$d/save.json; good_backup \$d"
  "diamonds 2147483648, no backup|3 0|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":2147483648}}' >\$d/save.json"
  "diamonds -1e300, good backup|3 100|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":-1e300}}' >\$d/save.json; good_backup \$d"
  "huge level 2147483647|2147483647 250|no|save 2147483647 250 >\$d/save.json"
  "negative level -5|-5 250|no|save -5 250 >\$d/save.json"
  "skin stored as a number|3 250|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":250},\"strings\":{\"current_skin\":4}}' >\$d/save.json"
  "duplicate key, last wins|4 250|no|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"currentLevel\":4,\"diamonds\":250}}' >\$d/save.json"
  "unknown extra keys|3 250|no|echo '{\"formatVersion\":1,\"extra\":[1],\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":250,\"zzz\":1}}' >\$d/save.json"
  "nested 200 deep, good backup|2 100|yes|python3 -c 'print(\"{\\\"formatVersion\\\":1,\\\"ints\\\":\" + \"[\" * 200 + \"]\" * 200 + \"}\")' >\$d/save.json; good_backup \$d"
  "2 MiB file, good backup|2 100|yes|{ printf '{\"formatVersion\":1,\"ints\":{\"currentLevel\":3},\"pad\":\"'; head -c 2097152 /dev/zero | tr '\\\\0' a; printf '\"}'; } >\$d/save.json; good_backup \$d"
  "main missing, good backup|2 100|no|good_backup \$d"
  "main missing, bad backup|0 0|no|echo '{broken' >\$d/save.json.bak"
  "both damaged|0 0|yes|echo '{broken' >\$d/save.json; echo '[]' >\$d/save.json.bak"
  "main bad entry, backup bad too|3 0|yes|echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":3,\"diamonds\":\"x\"}}' >\$d/save.json; echo 'x' >\$d/save.json.bak"
  "stale temp file from a crash|3 250|no|save 3 250 >\$d/save.json; echo '{\"formatVersion\":1,\"ints\":{\"curr' >\$d/save.json.tmp"
  "folder in place of save.json, good backup|2 100|yes|mkdir -p \$d/save.json/x; good_backup \$d"
  "FIFO in place of save.json, good backup|2 100|yes|mkfifo \$d/save.json; good_backup \$d"
  "FIFO in place of the temp file|3 250|no|save 3 250 >\$d/save.json; mkfifo \$d/save.json.tmp"
  "symlink to /dev/zero, good backup|2 100|yes|ln -s /dev/zero \$d/save.json; good_backup \$d"
  "dangling symlink|0 0|no|ln -s \$d/nowhere \$d/save.json"
  "FIFO in place of the lock file|3 250|no|save 3 250 >\$d/save.json; mkfifo \$d/clearway.lock"
  "file in place of the data folder|memory|no|rm -rf \$d; mkdir -p \$(dirname \$d); echo x >\$d"
  "read-only data folder, level \"5\"|memory|no|root; echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":\"5\"}}' >\$d/save.json; mount --bind \$d \$d && mounts+=(\$d) && mount -o remount,bind,ro \$d"
  "full disk, level \"5\" to repair|memory|no|root; mount -t tmpfs -o size=64k tmpfs \$d && mounts+=(\$d); echo '{\"formatVersion\":1,\"ints\":{\"tut\":7,\"currentLevel\":\"5\"}}' >\$d/save.json; head -c 1M /dev/zero >\$d/fill 2>/dev/null"
)


printf '%-46s | %-4s | %-5s | %-4s | %-9s | %-17s | %-17s | %s\n' case exit start errs kept expected loaded ok
printf '%s\n' "$(printf -- '-%.0s' {1..128})"
total=0; good=0; n=0; exit_crashes=0; window_crashes=0
for entry in "${cases[@]}"; do
    IFS='|' read -r name expected kept_expected setup <<<"$entry"
    n=$((n + 1))
    base="$work/case$n"
    d="$base/data/clearway"
    mkdir -p "$d" "$base/state"
    if [[ $setup == root\;* ]]; then
        if [ "$(id -u)" -ne 0 ]; then
            printf '%-46s | %s\n' "$name" "skipped (needs root)"
            continue
        fi
        setup=${setup#root;}
    fi
    eval "$setup" >"$base/setup.log" 2>&1

    # A start that hangs is a failure too; the timeout turns it into exit 124.
    run() { XDG_DATA_HOME="$base/data" XDG_STATE_HOME="$base/state" timeout 60 dotnet "$game" --frames 150 >"$base/out" 2>"$base/err"; }
    run
    code=$?
    retried=""
    if [ "$code" -ge 128 ] && [ "$code" -ne 124 ] && ! grep -q '^INFO Window' "$base/err"; then
        # The program died opening its window, before it read any file: a window fault, not a save fault. Once more.
        window_crashes=$((window_crashes + 1))
        retried=" (window crash, retried)"
        run
        code=$?
    fi
    errs=$(grep -ac '^ERROR' "$base/err")
    save_errs=$(grep -a '^ERROR' "$base/err" | grep -c 'save\|Data folder')
    # "yes": the game ran all its frames; "line": it stopped early with one error line; "NO": anything else.
    if grep -q '^INFO Closed after' "$base/err"; then
        start=yes
        [ "$code" -eq 0 ] || exit_crashes=$((exit_crashes + 1))
    elif [ "$code" -ne 0 ] && [ "$code" -ne 124 ] && [ "$errs" -eq 1 ]; then
        start=line
    else
        start=NO
    fi
    kept=$(ls -d "$d"/save.json.corrupt-* >/dev/null 2>&1 && echo yes || echo no)
    if [ "$expected" = memory ]; then
        loaded=$(grep -q 'kept in memory' "$base/err" && echo memory || echo "not memory")
        kept_ok=yes
        [ "$kept_expected" = yes ] && [ "$kept" = no ] && kept_ok=no
    else
        loaded=$(read_save "$d/save.json" 2>/dev/null)
        [ -e "$d/save.json" ] || loaded=$([ "$expected" = "0 0" ] && echo "0 0" || echo missing)
        kept_ok=$([ "$kept" = "$kept_expected" ] && echo yes || echo no)
    fi

    ok=yes
    [ "$start" = NO ] && ok=NO
    [ "$save_errs" -le 1 ] || ok=NO
    [ "$kept_ok" = yes ] || ok=NO
    [ "$loaded" = "$expected" ] || ok=NO
    if [ "$kept_expected" = yes ] && [ "$expected" != memory ] && [ "$save_errs" -ne 1 ]; then ok=NO; fi
    total=$((total + 1)); [ "$ok" = yes ] && good=$((good + 1))
    printf '%-46s | %-4s | %-5s | %-4s | %-9s | %-17s | %-17s | %s\n' "$name" "$code" "$start" "$errs" "$kept" "$expected" "$loaded" "$ok$retried"
    [ "$ok" = yes ] && [ "${VERBOSE:-0}" = 0 ] || grep -a '^ERROR' "$base/err" | sed 's/^/        /' | head -5
done
printf '%s\n' "$(printf -- '-%.0s' {1..128})"
echo "$good of $total cases as expected"
echo "$window_crashes runs died opening the window before reading any file and were run again"
echo "$exit_crashes runs ran all their frames, saved, then crashed while closing (exit code shown above)"
[ "$good" -eq "$total" ]
