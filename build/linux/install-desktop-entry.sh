#!/usr/bin/env bash
# Adds Fruit Volley to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove with: rm ~/.local/share/applications/fruitvolley.desktop
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/fruitvolley.png" "$data/icons/hicolor/256x256/apps/fruitvolley.png"
sed -e "s|^Exec=.*|Exec=\"$here/FruitVolley.App\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/fruitvolley.png|" \
    "$here/fruitvolley.desktop" > "$data/applications/fruitvolley.desktop"
echo "Fruit Volley is in the application menu ($data/applications/fruitvolley.desktop)."
