#!/bin/sh
# Adds Cube Tug to the desktop's application menu for this user, pointing at this folder's executable.
# Run it from the release folder after unpacking it where it is to stay; run it again after moving it.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/cubetug.png" "$icons/cubetug.png"
sed "s|^Exec=.*|Exec=\"$here/CubeTug\"|" "$here/cubetug.desktop" > "$apps/cubetug.desktop"
echo "Cube Tug added to the application menu ($apps/cubetug.desktop)."
