#!/usr/bin/env sh
# Puts Snowyard in the desktop's application menu: the .desktop entry beside this script, pointed at this
# folder, into ~/.local/share/applications, and the icon into the user's icon theme. Run it again after
# moving the folder; remove ~/.local/share/applications/snowyard.desktop to take the entry out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/512x512/apps
mkdir -p "$apps" "$icons"
cp "$here/snowyard.png" "$icons/snowyard.png"
sed "s|^Exec=.*|Exec=\"$here/snowyard\"|; s|^Icon=.*|Icon=$icons/snowyard.png|" "$here/snowyard.desktop" > "$apps/snowyard.desktop"
echo "Snowyard is in the application menu ($apps/snowyard.desktop)."
