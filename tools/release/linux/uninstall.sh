#!/bin/sh
# Takes Vantorel out of your applications menu again. The game's folder and your progress (preferences,
# rankings, screenshots in ~/.local/share/Vantorel) stay where they are.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}

rm -f "$data/applications/vantorel.desktop"
for dir in "$data"/icons/hicolor/*/apps; do
  rm -f "$dir/vantorel.png"
done

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Vantorel is out of your applications menu."
