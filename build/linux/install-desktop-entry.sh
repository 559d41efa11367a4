#!/bin/sh
# Adds Longboard Run to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove it with: rm ~/.local/share/applications/LongboardRun.desktop
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/LongboardRun\"|" -e "s|^TryExec=.*|TryExec=$here/LongboardRun|" -e "s|^Icon=.*|Icon=$here/LongboardRun.png|" \
    "$here/LongboardRun.desktop" > "$apps/LongboardRun.desktop"
echo "Longboard Run is now in your application menu ($apps/LongboardRun.desktop)."
