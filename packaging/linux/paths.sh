# Where install.sh and uninstall.sh put things. A relative XDG_DATA_HOME is ignored, as the game ignores it.
if [[ "${XDG_DATA_HOME:-}" == /* ]]; then
    data_home=$XDG_DATA_HOME
else
    data_home="$HOME/.local/share"
fi

app_id=clearway

# The program has its own folder: "clearway" beside it holds the player's save, which no script here touches.
program="$data_home/clearway-game"
applications="$data_home/applications"
desktop_entry="$applications/$app_id.desktop"
icon_theme="$data_home/icons/hicolor"
