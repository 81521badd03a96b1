#!/usr/bin/env bash
# Builds the physics bench's bridge to Box2D 2.4.1 (Debian's libbox2d-dev) into bench/box2d/out/.
# The bench finds it there and otherwise leaves Box2D out of its comparison.
set -euo pipefail
cd "$(dirname "$0")"
if [ ! -f /usr/include/box2d/box2d.h ]; then
  echo "box2d: /usr/include/box2d/box2d.h is missing; install Debian's libbox2d-dev (apt-get install libbox2d-dev)" >&2
  exit 1
fi
mkdir -p out
g++ -O2 -std=c++17 -shared -fPIC -o out/libbounce_box2d.so box2d_shim.cpp -lbox2d
echo "box2d: built $(pwd)/out/libbounce_box2d.so"
