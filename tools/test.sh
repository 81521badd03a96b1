#!/usr/bin/env bash
# Runs every test: first installs the outside programs some tests need when they are missing (Debian or Ubuntu
# packages, with sudo when not root), then runs the suite with BOUNCE_SYSTEM_TESTS=require, so that a program
# still missing fails its tests instead of skipping them. Extra arguments go to `dotnet test`.
set -euo pipefail
cd "$(dirname "$0")/.."
export DEBIAN_FRONTEND=noninteractive DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

command -v dotnet >/dev/null || { echo "tools/test.sh: the .NET 10 SDK is needed (https://dot.net)." >&2; exit 1; }

# A program is there when the search path holds it as something runnable.
have() {
  local found
  found=$(command -v "$1") && [ -x "$found" ]
}

has_gl_driver() {
  local d
  for d in /usr/lib/x86_64-linux-gnu /usr/lib/aarch64-linux-gnu /usr/lib64 /usr/lib; do
    [ -e "$d/dri/swrast_dri.so" ] && return 0
  done
  return 1
}

# Debian package names of what is missing: the content server tests run nginx (Debian keeps it in /usr/sbin),
# the window tests start the game on a virtual X screen (xvfb-run, xauth) drawn by Mesa's software driver,
# the full-disk test mounts a small filesystem with unshare, the second-start tests drive two windows with
# xdotool and xwininfo (and a little python3), the menu entry tests read the MIME cache update-desktop-database writes.
need=()
have nginx || [ -x /usr/sbin/nginx ] || need+=(nginx)
have xvfb-run || need+=(xvfb)
have xauth || need+=(xauth)
has_gl_driver || need+=(libgl1-mesa-dri)
have unshare || need+=(util-linux)
have xdotool || need+=(xdotool)
have xwininfo || need+=(x11-utils)
have python3 || need+=(python3)
have update-desktop-database || need+=(desktop-file-utils)

if [ ${#need[@]} -gt 0 ]; then
  if command -v apt-get >/dev/null; then
    sudo=()
    if [ "$(id -u)" != 0 ]; then
      command -v sudo >/dev/null || { echo "tools/test.sh: installing ${need[*]} needs root or sudo." >&2; exit 1; }
      sudo=(sudo)
    fi
    echo "tools/test.sh: installing ${need[*]}"
    "${sudo[@]}" apt-get update -qq
    # The tests start nginx themselves, in the foreground, with a configuration of their own.
    "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    cat >&2 <<TEXT
tools/test.sh: this system has no apt-get, so install these yourself and run it again (Debian names: ${need[*]}):
  nginx          the web server the content server tests run
  Xvfb, xvfb-run a virtual X screen and the script that starts a program on it
  xauth          the X authority tool xvfb-run uses
  Mesa's DRI     the software OpenGL driver (swrast_dri.so) the game draws with under Xvfb
  unshare        from util-linux, for the full-disk test
  xdotool, xwininfo (x11-utils), python3   the second-start tests, which drive two windows
  update-desktop-database (desktop-file-utils)   the menu entry tests
Or run \`dotnet test -c Release\`, which skips the tests whose programs are missing and names what each needs.
TEXT
    exit 1
  fi
fi

export BOUNCE_SYSTEM_TESTS=require
exec dotnet test -c Release "$@"
