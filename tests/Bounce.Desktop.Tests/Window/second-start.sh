#!/usr/bin/env bash
# Runs inside a virtual X screen: a second start of the game while a first one holds the data folder.
# GAME is the built Bounce.dll (run with dotnet) or a Windows Bounce.exe (run with wine).
#   second-start.sh GAME.dll DATA-DIR window     the first is a window with the focus taken away from it
#   second-start.sh GAME.dll DATA-DIR headless   the first runs without a window
#   second-start.sh GAME.dll DATA-DIR held       the folder is held by a process that answers nothing (an earlier build)
# Prints key=value lines for the test to read.
set -uo pipefail
dll=$1 dir=$2 mode=$3
run=dotnet
[[ $dll == *.exe ]] && run="${WINE:-wine}"
# Without a display, a virtual screen of its own: Xvfb picks a free display number itself, so runs side by side never
# share one (xvfb-run -a can hand two of them the same number). -noreset: the game checks the display by connecting
# and hanging up before its window opens, and a server whose last client leaves resets, failing a window opened then.
if [ -z "${DISPLAY:-}" ]; then
  mkdir -p "$dir"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3> "$dir.display" 2> "$dir.xvfb.log" &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null' EXIT
  for _ in $(seq 100); do [ -s "$dir.display" ] && break; sleep 0.1; done
  export DISPLAY=:$(tr -d '\n' < "$dir.display")
fi
find_window() { # name: the first window of that title, waiting up to 15 s
  local wid=""
  for _ in $(seq 150); do wid=$(xdotool search --name "$1" 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.1; done
  echo "$wid"
}
case $mode in
  window) $run "$dll" --data-dir "$dir" --frames 100000 > "$dir.first.log" 2>&1 & ;;
  headless) $run "$dll" --headless --data-dir "$dir" > "$dir.first.log" 2>&1 & ;;
  held) mkdir -p "$dir/data"
        python3 -c 'import fcntl, sys, time; f = open(sys.argv[1], "a"); fcntl.flock(f, fcntl.LOCK_EX); open(sys.argv[2], "w").close(); time.sleep(120)' \
          "$dir/data/bounce.lock" "$dir.held" & ;;
esac
first=$!
# Until the first holds the folder: the game writes its process id beside the lock, the stand-in says so once locked.
for _ in $(seq 300); do [ -f "$dir/data/bounce.lock.pid" ] || [ -f "$dir.held" ] && break; sleep 0.1; done
if [ "$mode" = window ]; then
  game=$(find_window '^Bounce$')
  echo "game=$game"
  sleep 1
  xdotool windowfocus "$(xwininfo -root | awk '/Window id/ { print $4 }')"
  echo "focus_before=$(xdotool getwindowfocus)"
  $run "$dll" --data-dir "$dir" --frames 10 > "$dir.second.log" 2>&1
  echo "second_exit=$?"
  sleep 0.5
  echo "focus_after=$(xdotool getwindowfocus)"
else
  sleep 0.5
  $run "$dll" --data-dir "$dir" > "$dir.second.log" 2>&1 &
  second=$!
  notice=$(find_window '^Bounce$')
  echo "notice=$notice"
  if [ -n "$notice" ]; then
    eval "$(xdotool getwindowgeometry --shell "$notice")"
    echo "notice_size=${WIDTH}x$HEIGHT"
    # Quick clicks on OK (24 pixels in from the bottom right corner), a second apart, until it closes: Wine without
    # a window manager lets the first click on a new window only activate it.
    clicks=0
    while kill -0 $second 2>/dev/null && [ $clicks -lt 5 ]; do
      sleep 1
      # Read each time: the window is moved to the middle of the screen after it first appears.
      eval "$(xdotool getwindowgeometry --shell "$notice")"
      xdotool mousemove $((X + WIDTH - 60)) $((Y + HEIGHT - 40)) click 1
      clicks=$((clicks + 1))
    done
    echo "clicks=$clicks"
  fi
  for _ in $(seq 50); do kill -0 $second 2>/dev/null || break; sleep 0.1; done
  kill $second 2>/dev/null && echo "notice_stayed=1"
  wait $second
  echo "second_exit=$?"
fi
kill $first 2>/dev/null
wait $first 2>/dev/null
sed 's/^/second: /' "$dir.second.log" | grep -v ALSA
