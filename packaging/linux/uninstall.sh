#!/usr/bin/env bash
# Removes what install.sh put under $XDG_DATA_HOME (else ~/.local/share): the program, its desktop entry and its
# icons. Saved progress, the analytics files and the log are the player's and stay where they are.
#
#   packaging/linux/uninstall.sh
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
source "$here/paths.sh"

if [ -d "$program" ]; then
    # Only a folder that holds the game is removed, whatever else may be named like it.
    if [ ! -f "$program/clearway.dll" ]; then
        echo "uninstall: $program does not hold the game; left as it is" >&2
        exit 1
    fi
    rm -rf "$program"
fi
rm -f "$desktop_entry"
for icon in "$icon_theme"/*/apps/"$app_id".png; do
    if [ -e "$icon" ]; then
        rm -f "$icon"
        # Size folders the install made and nothing else uses go too.
        rmdir --ignore-fail-on-non-empty "$(dirname "$icon")" "$(dirname "$(dirname "$icon")")"
    fi
done
if [ -d "$icon_theme" ]; then
    rmdir --ignore-fail-on-non-empty "$icon_theme" "$(dirname "$icon_theme")"
fi

if command -v update-desktop-database >/dev/null && [ -d "$applications" ]; then
    update-desktop-database -q "$applications" || true
fi

echo "uninstall: Clearway is removed; saved progress stays in $data_home/clearway"
