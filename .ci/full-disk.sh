#!/usr/bin/env bash
# A screenshot asked for onto a full disk: the window run reports it once on standard error, leaves no
# broken picture, plays on to its last frame with its summary, and exits 6 (the picture asked for was not made). The full disk is a filled 256 KB tmpfs in a
# mount namespace of the run's own (no root needed where user namespaces are allowed).
set -euo pipefail
cd "$(dirname "$0")/.."
exe="src/Bounce.Desktop/bin/Release/net10.0/Bounce.dll"
if ! unshare -rm true 2>/dev/null; then
  echo "full-disk check skipped: mount namespaces are not allowed here"
  exit 0
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/shots"
set +e
xvfb-run -a -s "-screen 0 720x1280x24" unshare -rm sh -c '
  mount -t tmpfs -o size=256k tmpfs "$1/shots" || exit 90
  cat /dev/zero > "$1/shots/filler" 2>/dev/null
  dotnet "$2" --frames 60 --screenshot "$1/shots/window.png" --at-frame 30 --data-dir "$1/data"
  code=$?
  [ -e "$1/shots/window.png" ] && echo "a broken picture was left behind" >&2 && exit 91
  exit $code' sh "$work" "$exe" >"$work/out.txt" 2>"$work/err.txt"
code=$?
set -e
tail -n 1 "$work/out.txt"
grep 'could not be written' "$work/err.txt" || true
# The run plays on to its last frame; its exit code says the picture asked for was not made.
[ "$code" = 6 ] || { echo "full-disk window run exited $code (6 expected: the screenshot was not written)"; cat "$work/err.txt"; exit 1; }
grep -q " frames=60 " "$work/out.txt"
[ "$(grep -c 'could not be written' "$work/err.txt")" = 1 ]
echo "full-disk check passed"
