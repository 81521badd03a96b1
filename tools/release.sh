#!/usr/bin/env bash
# Builds the player downloads: tools/release.sh VERSION [RID ...]
#
# For each platform (linux-x64, win-x64, osx-x64, osx-arm64 unless named) a self-contained, trimmed
# build of the game with its content, icon and licences, packed as dist/bounce-VERSION-RID.tar.gz
# (.zip for Windows; the macOS ones hold Bounce.app). VERSION is MAJOR.MINOR.PATCH: the game compares
# it with the lowest version its content accepts, so it must be plain numbers.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

all_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
die() { echo "release: $*" >&2; exit 1; }

[ $# -ge 1 ] || die "usage: tools/release.sh VERSION [RID ...]   (RIDs: ${all_rids[*]})"
version=$1; shift
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || die "VERSION must be MAJOR.MINOR.PATCH in plain numbers (for example 0.2.0), not '$version'."
# The game refuses content that asks for a newer game than itself: never ship such a pair.
content_min=$(sed -nE 's/.*"supportMinVersionCode": *"([^"]+)".*/\1/p' content/Assets/version.asset)
[ -n "$content_min" ] || die "content/Assets/version.asset names no supportMinVersionCode."
if [ "$(printf '%s\n%s\n' "$content_min" "$version" | sort -V | head -n 1)" != "$content_min" ]; then
  die "version $version is below $content_min, the lowest version the content in content/Assets/version.asset accepts."
fi

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")
for rid in "${rids[@]}"; do
  [[ " ${all_rids[*]} " == *" $rid "* ]] || die "unknown platform '$rid' (known: ${all_rids[*]})."
done
for tool in dotnet tar zip; do command -v $tool >/dev/null || die "$tool is needed and not installed."; done
if [[ " ${rids[*]} " == *" osx-"* ]]; then
  command -v png2icns >/dev/null || die "png2icns is needed for the macOS icon (Debian: apt-get install icnsutils)."
fi
source tools/release/contents.sh
fonts_licences=$(release_font_licences)
[ -n "$fonts_licences" ] || die "content/Fonts holds no licence file for its fonts."

dist=$repo/dist
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p "$dist"
packages=$(dotnet nuget locals global-packages --list | sed -E 's/^global-packages: *//')

# Everything a build ships under licenses/: ours, the fonts', raylib's, and the libraries' and runtime's.
collect_licences() { # publish-dir target-dir
  local pub=$1 out=$2 runtime nvorbis
  mkdir -p "$out"
  cp LICENSE "$out/Bounce-LICENSE.txt"
  while IFS= read -r f; do cp "$f" "$out/"; done <<< "$fonts_licences"
  cp tools/release/licenses/*.txt "$out/"
  runtime=$(sed -nE '/"includedFrameworks"/,/]/ s/.*"version": *"([^"]+)".*/\1/p' "$pub/Bounce.runtimeconfig.json" | head -n 1)
  nvorbis=$(grep -oE '"NVorbis/[^"]+"' "$pub/Bounce.deps.json" | head -n 1 | sed -E 's|"NVorbis/([^"]+)"|\1|')
  local pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  [ -f "$pack/LICENSE.TXT" ] || die "the .NET runtime's licence is not at $pack/LICENSE.TXT."
  cp "$pack/LICENSE.TXT" "$out/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$out/dotnet-THIRD-PARTY-NOTICES.txt"
  [ -f "$packages/nvorbis/$nvorbis/LICENSE" ] || die "NVorbis's licence is not at $packages/nvorbis/$nvorbis/LICENSE."
  cp "$packages/nvorbis/$nvorbis/LICENSE" "$out/NVorbis-LICENSE.txt"
  # Some come out of the package cache marked executable.
  chmod -R a-x,a+rX "$out"
}

readme() { # template target [arch]
  sed -e "s/@VERSION@/$version/g" -e "s/@ARCH@/${3:-}/g" "tools/release/$1" > "$2"
}

tar_up() { # folder-name archive
  tar -C "$stage/$rid" --sort=name --owner=0 --group=0 --numeric-owner --mode='go=u,go-w' -czf "$2" "$1"
}

for rid in "${rids[@]}"; do
  name=bounce-$version-$rid
  pub=$stage/$rid/publish
  echo "== $name"
  # TrimMode=partial trims only .NET's own libraries; the game's assemblies stay whole, because
  # content names component and data types that are found and filled by reflection.
  if ! dotnet publish src/Bounce.Desktop/Bounce.Desktop.csproj -c Release -r "$rid" --self-contained \
      -p:Version="$version" -p:PublishTrimmed=true -p:TrimMode=partial \
      -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true \
      -p:CopyOutputSymbolsToPublishDirectory=false \
      -o "$pub" > "$stage/$rid.log" 2>&1; then
    cat "$stage/$rid.log" >&2
    die "the $rid build failed."
  fi
  find "$pub" -name '*.pdb' -delete
  archive=$dist/$name.tar.gz
  case $rid in
    linux-*)
      dir=$stage/$rid/$name
      mv "$pub" "$dir"
      collect_licences "$dir" "$dir/licenses"
      readme README-linux.txt "$dir/README.txt"
      cp tools/release/bounce.desktop "$dir/bounce.desktop"
      cp content/Icon/bounce-256.png "$dir/bounce.png"
      install -m 755 tools/release/install-menu-entry.sh "$dir/install-menu-entry.sh"
      tar_up "$name" "$archive"
      ;;
    win-*)
      dir=$stage/$rid/$name
      mv "$pub" "$dir"
      collect_licences "$dir" "$dir/licenses"
      readme README-windows.txt "$dir/README.txt"
      sed -i 's/$/\r/' "$dir/README.txt"
      archive=$dist/$name.zip
      rm -f "$archive"
      (cd "$stage/$rid" && zip -qr -X "$archive" "$name")
      ;;
    osx-*)
      app=$stage/$rid/$name/Bounce.app
      mkdir -p "$app/Contents/Resources"
      mv "$pub" "$app/Contents/MacOS"
      sed -e "s/@VERSION@/$version/g" tools/release/Info.plist > "$app/Contents/Info.plist"
      png2icns "$app/Contents/Resources/bounce.icns" content/Icon/bounce-{32,128,256,512}.png > /dev/null
      collect_licences "$app/Contents/MacOS" "$app/Contents/Resources/licenses"
      readme README-macos.txt "$stage/$rid/$name/README.txt" "$([ "$rid" = osx-arm64 ] && echo 'Apple silicon' || echo 'Intel')"
      tar_up "$name" "$archive"
      ;;
  esac
  release_listing "$archive" > "$stage/$rid.list"
  if ! lacking=$(release_missing "$rid" "$version" "$stage/$rid.list"); then
    die "$archive lacks: $lacking"
  fi
  echo "   $(du -h "$archive" | cut -f1)  $archive"
done
