#!/bin/sh
# Adds Bounce to this user's applications menu, pointing at the Bounce beside this script;
# with --remove, takes away what the install added: the entry, its icon, the folders and the
# menu's MIME cache that it had to make, and nothing else. Nothing outside your home folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$share/applications"
icons="$share/icons/hicolor/256x256/apps"
entry="$apps/bounce.desktop"
# What an install made that was not there before, relative to $share, kept in the entry itself so that
# the removal knows it even after the game's folder moved: "X-Bounce-Made=applications;icons;...".
made_key=X-Bounce-Made

made_before() {
  [ -f "$entry" ] && sed -n "s/^$made_key=//p" "$entry" | tr ';' '\n' | sed '/^$/d' || true
}

# The folders of PATH (below $share) that do not exist yet, outermost first.
missing_folders() {
  rel=${1#"$share"/} path=$share
  for part in $(printf '%s' "$rel" | tr '/' ' '); do
    path=$path/$part
    [ -d "$path" ] || printf '%s\n' "${path#"$share"/}"
  done
}

if [ "${1:-}" = "--remove" ]; then
  made=$(made_before)
  rm -f "$entry" "$icons/bounce.png"
  if printf '%s\n' "$made" | grep -qx 'applications/mimeinfo.cache'; then
    # The cache was made for our entry alone; another program's entries may have come into it since.
    if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$apps" ]; then
      update-desktop-database "$apps" >/dev/null 2>&1 || true
    fi
    if [ -f "$apps/mimeinfo.cache" ] && ! grep -qvE '^(\[MIME Cache\])?$' "$apps/mimeinfo.cache"; then
      rm -f "$apps/mimeinfo.cache"
    fi
  fi
  # Innermost first; a folder that holds anything now is someone else's too and stays.
  printf '%s\n' "$made" | grep -v 'mimeinfo.cache$' | sort -r | while IFS= read -r folder; do
    [ -n "$folder" ] && rmdir "$share/$folder" 2>/dev/null || true
  done
  echo "Bounce's menu entry is removed."
  exit 0
fi
if [ -n "${1:-}" ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

# A second install (after moving the folder) keeps what the first one made.
made=$( { made_before; missing_folders "$apps"; missing_folders "$icons"; } | sort -u)
mkdir -p "$apps" "$icons"
cp "$here/bounce.png" "$icons/bounce.png"
if command -v update-desktop-database >/dev/null 2>&1 && [ ! -e "$apps/mimeinfo.cache" ]; then
  made=$(printf '%s\napplications/mimeinfo.cache\n' "$made" | sed '/^$/d' | sort -u)
fi
# Desktop entries quote a path with double quotes, escape " ` $ \ inside them, and double %.
exe=$(printf '%s' "$here/Bounce" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
{
  sed -e '/^Exec=/d' -e "/^$made_key=/d" "$here/bounce.desktop"
  printf 'Exec="%s"\n' "$exe"
  [ -z "$made" ] || printf '%s=%s;\n' "$made_key" "$(printf '%s\n' "$made" | paste -sd ';' -)"
} > "$entry"
chmod +x "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Bounce is in your applications menu ($entry)."
echo "Run this script again after moving the folder; '$0 --remove' takes the entry away."
