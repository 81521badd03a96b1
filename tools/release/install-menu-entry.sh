#!/bin/sh
# Adds Bounce to this user's applications menu, pointing at the Bounce beside this script;
# with --remove, takes the entry and its icon away again. Nothing outside your home folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/bounce.desktop" "$icons/bounce.png"
  echo "Bounce's menu entry is removed."
  exit 0
fi
if [ -n "${1:-}" ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

mkdir -p "$apps" "$icons"
cp "$here/bounce.png" "$icons/bounce.png"
# Desktop entries quote a path with double quotes, escape " ` $ \ inside them, and double %.
exe=$(printf '%s' "$here/Bounce" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
{ sed -e '/^Exec=/d' "$here/bounce.desktop"; printf 'Exec="%s"\n' "$exe"; } > "$apps/bounce.desktop"
chmod +x "$apps/bounce.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Bounce is in your applications menu ($apps/bounce.desktop)."
echo "Run this script again after moving the folder; '$0 --remove' takes the entry away."
