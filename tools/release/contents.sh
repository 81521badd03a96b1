# What a download must hold, shared by tools/release.sh (which checks each archive it packs) and CI.
# Source it from the repository root; the functions read content/Fonts.

# release_game_dir RID VERSION: the folder inside the archive that holds the executable.
release_game_dir() {
  case $1 in
    osx-*) echo "bounce-$2-$1/Bounce.app/Contents/MacOS" ;;
    *) echo "bounce-$2-$1" ;;
  esac
}

# release_executable RID / release_native_library RID: file names inside the game folder.
release_executable() { case $1 in win-*) echo Bounce.exe ;; *) echo Bounce ;; esac; }
release_native_library() {
  case $1 in win-*) echo raylib.dll ;; osx-*) echo libraylib.dylib ;; *) echo libraylib.so ;; esac
}

# release_font_licences: the licence files among the fonts in content/Fonts, one a line.
release_font_licences() {
  find content/Fonts -maxdepth 1 -type f \( -iname '*licen[cs]e*' -o -iname 'copying*' -o -iname 'ofl*' \) | sort
}

# release_manifest RID VERSION: every path the archive must hold, one a line.
release_manifest() {
  local rid=$1 top=bounce-$2-$1 game licences f
  game=$(release_game_dir "$rid" "$2")
  case $rid in
    osx-*)
      licences=$top/Bounce.app/Contents/Resources/licenses
      printf '%s\n' "$top/Bounce.app/Contents/Info.plist" "$top/Bounce.app/Contents/Resources/bounce.icns" ;;
    *) licences=$top/licenses ;;
  esac
  case $rid in
    linux-*) printf '%s\n' "$top/bounce.desktop" "$top/bounce.png" "$top/install-menu-entry.sh" ;;
  esac
  printf '%s\n' "$top/README.txt" "$game/$(release_executable "$rid")" "$game/$(release_native_library "$rid")" \
    "$game/package/config.ini" "$game/builtin/index.json" "$game/Icon/bounce-256.png" \
    "$licences/Bounce-LICENSE.txt" "$licences/raylib.txt" "$licences/raylib-cs.txt" \
    "$licences/dotnet-LICENSE.txt" "$licences/NVorbis-LICENSE.txt"
  for f in content/Fonts/*; do [ -f "$f" ] && printf '%s\n' "$game/Fonts/${f##*/}"; done
  release_font_licences | while IFS= read -r f; do printf '%s\n' "$licences/${f##*/}"; done
}

# release_listing ARCHIVE: the files in a .tar.gz or .zip, one a line, folders left out.
release_listing() {
  case $1 in
    *.zip) unzip -Z1 "$1" | grep -v '/$' ;;
    *) tar -tzf "$1" | grep -v '/$' ;;
  esac
}

# release_missing RID VERSION LISTING-FILE: prints what the listing lacks; fails when it lacks anything.
release_missing() {
  local missing
  missing=$(release_manifest "$1" "$2" | sort -u | comm -23 - <(sort -u "$3"))
  [ -z "$missing" ] && return 0
  printf '%s\n' "$missing"
  return 1
}
