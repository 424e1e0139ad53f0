#!/usr/bin/env sh
# Puts Tumbrel in the desktop's menu for this user: the desktop entry, pointing at the program in this
# folder, and the icon in every size. With --remove, takes both away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/tumbrel.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for icon in "$data"/icons/hicolor/*/apps/tumbrel.png; do
    [ -e "$icon" ] && rm -f "$icon"
  done
  echo "removed $entry and the icons"
  exit 0
fi

mkdir -p "$data/applications"
for icon in "$here"/share/icons/hicolor/*/apps/tumbrel.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/tumbrel.png"
done
# The entry names the program by its full path (this folder is not on the PATH), quoted by the entry's own
# rules, so a folder with spaces or quotes in its name works.
exec_line=$(printf '%s' "$here/Tumbrel" | sed 's/\\/\\\\\\\\/g; s/["`$]/\\\\&/g')
EXEC_LINE="\"$exec_line\"" awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC_LINE"]; next } { print }' \
  "$here/share/applications/tumbrel.desktop" >"$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
# An icon cache only where one is kept already: a cache that exists is trusted over the folder, so making one
# would hide the icons other programs install later.
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
fi
echo "installed $entry"
