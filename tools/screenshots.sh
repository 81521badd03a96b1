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

shot() { # name, frame limit, options...
  local name="$1" limit="$2"; shift 2
  local data; data="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x2600x24" $exe --data-dir "$data" --seed 7 --lang English \
    --screenshot "$out/$name.png" --frames "$limit" "$@" | tail -n 1
  rm -rf "$data"
  # Half size keeps the repository small and is what a README shows anyway.
  convert "$out/$name.png" -resize 50% "$out/$name.png"
  echo "$out/$name.png"
}

# The home screen as a returning player sees it: a first run answers the age question and plays a turn.
returning="$(mktemp -d)"
$exe --headless --bot --seed 7 --turns 1 --frames 20000 --data-dir "$returning" >/dev/null
shot home 2000 --when-open MHomePanel --data-dir "$returning"
shot game 901 --bot --at-frame 900
shot pause 40000 --bot --pause-at-turn 3 --when-open MPausePanel
shot revive 40000 --bot --when-open MRevivePanel
shot over 40000 --bot --when-open MOverPanel
shot rate 40000 --bot --when-open MRatePanel
shot home_tall 2000 --when-open MHomePanel --screen 1125x2436 --device iPhone10,3 --data-dir "$returning"
shot game_tall 901 --bot --at-frame 900 --screen 1125x2436 --device iPhone10,3
rm -rf "$returning"
