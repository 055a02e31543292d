#!/bin/sh
# Adds Vantorel to your applications menu, with its icon, for you alone (no administrator rights needed).
# The game stays in this folder: move the folder first if you want it elsewhere, then run this again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}

if [ ! -x "$here/Vantorel" ]; then
  echo "install.sh: no Vantorel program beside this script in $here" >&2
  exit 1
fi

# The desktop entry names the program by its full path, quoted as the desktop entry format asks: a backslash
# is written four times, a quote, backquote or dollar sign after two backslashes, a percent sign twice.
exec_path=$(printf '%s' "$here/Vantorel" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
mkdir -p "$data/applications"
{
  grep -v '^Exec=' "$here/vantorel.desktop"
  printf 'Exec="%s"\n' "$exec_path"
} > "$data/applications/vantorel.desktop"
chmod 644 "$data/applications/vantorel.desktop"

for png in "$here"/icons/vantorel-*.png; do
  size=$(basename "$png" .png | sed 's/^vantorel-//')
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$data/icons/hicolor/${size}x${size}/apps/vantorel.png"
done

# Menus and icon caches pick the new files up sooner when told; without these tools they do so at the next login.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

printf 'Vantorel is in your applications menu (%s).\n' "$data/applications/vantorel.desktop"
printf 'To take it out again: sh "%s/uninstall.sh"\n' "$here"
