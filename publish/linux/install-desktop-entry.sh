#!/bin/sh
# Puts Tessera in the desktop's application menu for this user, pointing at this folder (run it again after
# moving the folder). Nothing outside ~/.local/share is touched; remove-desktop-entry: delete the two files
# it names.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/tessera.png" "$icons/tessera.png"
# Exec and Path must name the folder itself; quoted so that a folder with spaces works.
sed -e "s|^Exec=.*|Exec=\"$here/Tessera\"|" -e "/^Exec=/a Path=$here" "$here/tessera.desktop" >"$apps/tessera.desktop"
chmod +x "$apps/tessera.desktop"
echo "Tessera added to the application menu: $apps/tessera.desktop, $icons/tessera.png"
