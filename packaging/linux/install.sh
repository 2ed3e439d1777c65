#!/usr/bin/env bash
# Installs the published game for the current user: the program, its desktop entry and its icon in every theme
# size, all under $XDG_DATA_HOME (else ~/.local/share). Saved progress lives in its own folder and is not touched.
#
#   packaging/linux/install.sh [PUBLISHED_FOLDER]
#
# PUBLISHED_FOLDER defaults to artifacts/clearway-linux-x64, where the README's publish command puts the build.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
source "$here/paths.sh"

from=${1:-"$here/../../artifacts/clearway-linux-x64"}
if [ ! -x "$from/clearway" ] || [ ! -f "$from/clearway.dll" ]; then
    echo "install: no published game in $from" >&2
    echo "install: publish it first: dotnet publish src/Clearway.Desktop -c Release -r linux-x64 --self-contained -o artifacts/clearway-linux-x64" >&2
    exit 1
fi
from=$(cd "$from" && pwd)
case "$program" in
    *$'\n'*) echo "install: the install folder's name holds a line break: $program" >&2; exit 1 ;;
esac

# The new copy is put beside the old one and swapped in, so a failed copy leaves the installed game as it was.
mkdir -p "$data_home"
rm -rf "$program.new" "$program.old"
cp -a "$from/." "$program.new/"
if [ -d "$program" ]; then
    mv "$program" "$program.old"
fi
mv "$program.new" "$program"
rm -rf "$program.old"

# The icons come from the installed program itself, which draws them.
icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
"$program/clearway" --write-icons "$icons" >/dev/null
for file in "$icons"/clearway-*.png; do
    size=$(basename "$file" .png)
    size=${size#clearway-}
    mkdir -p "$icon_theme/${size}x${size}/apps"
    cp "$file" "$icon_theme/${size}x${size}/apps/$app_id.png"
done

# Exec takes a quoted path: inside the quotes " ` $ and \ are escaped with a backslash, then every backslash is
# doubled for the file's own string escapes, and % is doubled for the field codes.
exec_path=$(printf '%s' "$program/clearway" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$applications"
cat > "$desktop_entry.new" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.4
Name=Clearway
GenericName=Arcade game
Comment=Throw balls to clear the runner's path over the water
Exec="$exec_path"
Icon=$app_id
Terminal=false
Categories=Game;ArcadeGame;
Keywords=runner;ball;throw;arcade;
StartupNotify=true
ENTRY
mv "$desktop_entry.new" "$desktop_entry"

# Menus pick the new entry up sooner when their caches are refreshed; without the tools they still do, later.
if command -v update-desktop-database >/dev/null; then
    update-desktop-database -q "$applications" || true
fi
if command -v gtk-update-icon-cache >/dev/null && [ -f "$icon_theme/index.theme" ]; then
    gtk-update-icon-cache -q -t "$icon_theme" || true
fi

echo "install: Clearway is in $program"
echo "install: menu entry $desktop_entry"
