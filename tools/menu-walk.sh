#!/bin/bash
# Plays the README's run command under its own Xvfb with real X input (xdotool), as a new player:
# the logo, the terms panel, the main menu, the way into the days, back to the menu, and out.
#   tools/menu-walk.sh mouse|keys
# Exits 0 when the log shows the map reached, the menu again, and the program stopped by itself.
set -u
mode=${1:-keys}
data=$(mktemp -d)
display=:$((90 + RANDOM % 9))
cd "$(dirname "$0")/.."
dotnet build src/Zibor.Desktop -v q >/dev/null || exit 1

Xvfb "$display" -screen 0 1920x1080x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=$display
ZIBOR_DATA_DIR=$data dotnet run --no-build --project src/Zibor.Desktop >/dev/null 2>&1 &
game=$!

window=""
for _ in $(seq 1 60); do
  window=$(xdotool search --name "Zibor" 2>/dev/null | head -1)
  [ -n "$window" ] && break
  sleep 0.5
done
[ -n "$window" ] || { echo "no window"; exit 1; }
sleep 0.5
xdotool windowfocus --sync "$window" 2>/dev/null
eval "$(xdotool getwindowgeometry --shell "$window")"
sleep 5.5 # the logo fades into the menu

# Canvas points (1920x1080 from the top-left) into the 1280x720 window; presses are held a moment,
# since a press and release inside one frame is lost.
click() { xdotool mousemove $((X + $1 * 2 / 3)) $((Y + $2 * 2 / 3)); sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.7; }
key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; sleep 0.5; }

if [ "$mode" = mouse ]; then
  click 520 680   # the accept box of the terms
  click 960 785   # continue
  click 960 710   # Ramadan
  sleep 1
  click 110 110   # back
  sleep 1
  click 1650 950  # quit
else
  key Down; key space; key Down; key Return   # focus, tick, continue
  key Return                                   # Ramadan
  sleep 1
  key Escape                                   # back to the menu
  sleep 1
  key Escape                                   # quit
fi

for _ in $(seq 1 20); do kill -0 $game 2>/dev/null || break; sleep 0.25; done
grep -h "loading\|stopped" "$data/logs/zibor.log"
if kill -0 $game 2>/dev/null; then
  # Ending its X server ends the program too.
  echo "$mode: the program is still running"
  exit 1
fi

grep -q "'LevelSelection' (#2) loading" "$data/logs/zibor.log" && grep -c "'Menu' (#1) loading" "$data/logs/zibor.log" | grep -q 2
