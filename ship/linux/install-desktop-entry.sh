#!/bin/sh
# Puts Daily Doodle in the desktop's menu for this user: the entry points at the game in this folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/daily-doodle.png" "$icons/daily-doodle.png"
sed "s|^Exec=.*|Exec=\"$here/DailyDoodle.Desktop\"|" "$here/daily-doodle.desktop" > "$apps/daily-doodle.desktop"
echo "Daily Doodle is in the menu ($apps/daily-doodle.desktop)."
