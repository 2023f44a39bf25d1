#!/bin/sh
# Adds Wisp to this user's applications menu, pointing at the game in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/wisp.png" "$icons/wisp.png"
# Exec and Icon name this folder's files; a quoted Exec keeps folders with spaces working.
sed -e "s|^Exec=.*|Exec=\"$here/wisp\"|" -e "s|^Icon=.*|Icon=$here/wisp.png|" "$here/wisp.desktop" > "$apps/wisp.desktop"
echo "Added $apps/wisp.desktop"
