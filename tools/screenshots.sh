#!/usr/bin/env bash
# Makes the README's screenshots under a virtual X screen: bash tools/screenshots.sh [OUTDIR]
# Needs xvfb and ImageMagick (apt-get install xvfb imagemagick). Each shot is a fresh run with its own
# data folder and a fixed seed on the fixed 1/60 s clock of screenshot runs, so it repeats.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
dotnet build src/Bounce.Desktop -c Release -v q >/dev/null
exe="dotnet src/Bounce.Desktop/bin/Release/net10.0/Bounce.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

shot() { # name, frame limit, options... (a --data-dir among them is copied first, so every shot starts from the same state)
  local name="$1" limit="$2"; shift 2
  local data="$work/run-$name" args=()
  while [ $# -gt 0 ]; do
    if [ "$1" = "--data-dir" ]; then cp -r "$2" "$data"; shift 2; else args+=("$1"); shift; fi
  done
  mkdir -p "$data"
  xvfb-run -a -s "-screen 0 1280x2600x24" $exe --data-dir "$data" --seed 7 --lang "${LANG_OF_SHOT:-English}" \
    --screenshot "$out/$name.png" --frames "$limit" "${args[@]}" 2>/dev/null | tail -n 1
  # Half size keeps the repository small and is what a README shows anyway.
  convert "$out/$name.png" -resize 50% "$out/$name.png"
  echo "$out/$name.png"
}

# A returning player: the first run answers the age question, plays a few turns and loses once.
returning="$work/returning"
$exe --headless --bot --seed 7 --turns 12 --frames 20000 --data-dir "$returning" >/dev/null 2>&1
# Late in a long game: the saved game is continued at line 240 with 240 balls; "warned" has a block one row above the bottom line.
late="$work/late"; warned="$work/warned"
cp -r "$returning" "$late"; python3 tools/late_game.py "$late" 240
cp -r "$returning" "$warned"; python3 tools/late_game.py "$warned" 240 --warn

shot loading 200 --at-frame 60
shot home 2000 --when-open MHomePanel --data-dir "$returning"
shot game 1100 --bot --at-frame 1000 --data-dir "$late"
shot warning 900 --bot --at-frame 800 --data-dir "$warned"
shot pause 40000 --bot --pause-at-turn 3 --when-open MPausePanel
shot revive 60000 --bot --when-open MRevivePanel --data-dir "$warned"
shot over 40000 --bot --when-open MOverPanel
shot rate 40000 --bot --when-open MRatePanel
LANG_OF_SHOT=Chinese shot chinese_age 400 --at-frame 300
LANG_OF_SHOT=Chinese shot chinese_over 40000 --bot --when-open MOverPanel
shot home_tall 2000 --when-open MHomePanel --screen 1125x2436 --device iPhone10,3 --data-dir "$returning"
shot game_tall 1100 --bot --at-frame 1000 --screen 1125x2436 --device iPhone10,3 --data-dir "$late"
