#!/usr/bin/env bash
# Runs the benchmarks behind the README's table RUNS times (default 3) and prints their lines with the machine's load.
# Usage: bash bench/figures.sh [RUNS]. The window runs need xvfb-run (a virtual X screen, software GL).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
dotnet build -c Release bench/Bounce.Bench >/dev/null
bash bench/box2d/build.sh >/dev/null
b="dotnet bench/Bounce.Bench/bin/Release/net10.0/Bounce.Bench.dll"
for run in $(seq 1 "$runs"); do
  echo "## run $run: $(uptime)"
  xvfb-run -a -s "-screen 0 720x1280x24" $b volley --window | grep '^volley balls='
  $b volley | grep '^volley balls='
  $b volley --balls 5000 | grep '^volley balls='
  $b volley --balls 10000 | grep '^volley balls='
  $b volley --balls 20000 --release burst | grep '^volley balls='
  $b physics --scaling | grep '^physics n='
  # Shared against one thread without the peers' second-long steps in between: the fair pair for the first steps.
  $b physics --scaling --ours-only | grep '^physics n='
  $b physics --scaling --threads 1 --ours-only | grep '^physics n='
done
echo "## done: $(uptime)"
