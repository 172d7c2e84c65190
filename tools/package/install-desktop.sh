#!/usr/bin/env sh
# Adds the game to the desktop's application menu for this user: the .desktop file, pointed at this folder's
# executable, and the icon. Run it from the unpacked folder; running it again after moving the folder updates it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps"
sed "s|^Exec=.*|Exec=\"$here/huarong\"|" "$here/huarong.desktop" > "$apps/huarong.desktop"
if [ -f "$here/huarong.png" ]; then
  mkdir -p "$icons"
  cp "$here/huarong.png" "$icons/huarong.png"
fi
echo "Added 华容道 to the application menu ($apps/huarong.desktop)."
