#!/usr/bin/env bash
# Puts PassBreaker in this user's desktop menu, started from this folder (run it again after moving the folder).
# --remove takes the entry out again.
set -eu
here=$(cd "$(dirname "$(readlink -f "$0")")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/passbreaker.desktop" "$icons/passbreaker.png"
  echo "removed the menu entry"
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/passbreaker.png" "$icons/passbreaker.png"
sed -e "s|^Exec=.*|Exec=\"$here/PassBreaker\"|" -e "s|^Icon=.*|Icon=$icons/passbreaker.png|" \
  "$here/passbreaker.desktop" >"$apps/passbreaker.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" || true
echo "menu entry: $apps/passbreaker.desktop"
