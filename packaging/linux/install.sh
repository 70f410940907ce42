#!/usr/bin/env bash
# Installs the unpacked game for this user: a link in ~/.local/bin, the desktop entry and the icon, so the game is in
# the desktop's menu. Run from the unpacked folder; run it again after moving the folder.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
ln -sf "$here/dovra-birds" "$HOME/.local/bin/dovra-birds"
cp "$here/dovra-birds.png" "$data/icons/hicolor/256x256/apps/dovra-birds.png"
sed "s|^Exec=.*|Exec=\"$here/dovra-birds\"|" "$here/dovra-birds.desktop" > "$data/applications/dovra-birds.desktop"
echo "Dovra Birds is installed: dovra-birds on the command line, or from the desktop's menu."
