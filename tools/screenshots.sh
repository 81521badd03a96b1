#!/usr/bin/env bash
# Makes the README's screenshots under a virtual X screen: bash tools/screenshots.sh [OUTDIR]
# Needs xvfb (apt-get install xvfb). Each shot is a fresh run with its own data folder, so a
# first start (age question, empty records) looks the same every time.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
dotnet build src/Bounce.Desktop -c Release -v q
bin="dotnet src/Bounce.Desktop/bin/Release/net10.0/Bounce.dll"

shot() { # name, frame, extra options...
  local name="$1" frame="$2"; shift 2
  local data; data="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x1400x24" $bin --data-dir "$data" --seed 7 --lang English \
    --screenshot "$out/$name.png" --at-frame "$frame" --frames "$((frame + 5))" "$@"
  rm -rf "$data"
  echo "$out/$name.png"
}

shot home 400
shot game 1500 --bot
shot home_tall 400 --screen 1125x2436 --device iPhone10,3
shot game_tall 1500 --bot --screen 1125x2436 --device iPhone10,3
# Pause, revive, game over and the rate prompt come from a long bot run that loses;
# the frame numbers depend on the bot and the seed, so check the pictures after a change.
shot over 20000 --bot
