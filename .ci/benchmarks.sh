#!/usr/bin/env bash
# The quick forms of the benchmarks: each must run and print its line; the window forms run under a virtual X screen.
# Figures are printed, not judged: a loaded CI machine times differently (the README's table has the real runs).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
bench() { dotnet run -c Release --project bench/Bounce.Bench -- "$@"; }
xbench() { xvfb-run -a -s "-screen 0 720x1280x24" dotnet run -c Release --project bench/Bounce.Bench -- "$@"; }

echo "== benchmark smoke runs"
bash bench/box2d/build.sh
bench physics --quick | tee "$out/physics.log"
grep -qE '^physics n=1000 .*escapes_ours=0 .*box2d_us=[0-9.]+ ' "$out/physics.log"
bench physics --quick --threads 1 --ours-only | tee "$out/physics-1.log"
grep -qE '^physics n=1000 threads=1 .*escapes_ours=0 ' "$out/physics-1.log"
xbench render --quick | tee "$out/render.log"
grep -qE '^render fps=.* sprites=1000' "$out/render.log"
bench volley --quick | tee "$out/volley.log"
xbench volley --quick --window | tee "$out/volley-window.log"
for log in "$out/volley.log" "$out/volley-window.log"; do
  for release in burst stream; do
    # Each release flew, reached the double speed, and not one of its frames allocated.
    grep -qE "^volley balls=1000 release=$release .*alloc_bytes_per_frame=0 .* alloc_frames=0 double_speed_frames=[1-9]" "$log" \
      || { echo "volley $release: no line with double-speed frames and no allocating frame in $log"; exit 1; }
  done
done
grep -qE '^volley .*frame_p99_ms=' "$out/volley-window.log"
