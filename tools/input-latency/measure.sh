#!/bin/sh
# Measures, through a real window under Xvfb driven by xdotool, how long a key takes to make the hero
# jump and how many quick clicks the game keeps. Run inside xvfb-run:
#   xvfb-run -a -s "-screen 0 1280x720x24" tools/input-latency/measure.sh
# Prints one line per press: keys as "key HOLDms -> takeoff +Nms (F frames)", clicks as kept/sent.
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
dll="$root/src/Zibor.Desktop/bin/Debug/net10.0/zibor-adventures.dll"
[ -f "$dll" ] || dotnet build "$root/src/Zibor.Desktop" >/dev/null
now() { date +%s%3N; }

session() { # $1 name; the rest of the session reads stdin commands
    data=$(mktemp -d)
    dotnet "$dll" --day 1 --data-dir "$data" --trace-input --width 1280 --height 720 --quit-after 30 >/dev/null 2>&1 &
    pid=$!
    i=0
    until win=$(xdotool search --pid "$pid" 2>/dev/null | head -1) && [ -n "$win" ]; do
        sleep 0.2; i=$((i + 1)); [ $i -lt 100 ] || { echo "no window"; kill $pid; return 1; }
    done
    sleep 3
    xdotool mousemove --window "$win" 640 300
    # Start the run with an ordinary click.
    xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
    sleep 1.2
    echo "$data $pid $win"
}

finish() { # $1 data $2 pid
    wait "$2" 2>/dev/null || true
    grep -h "trace:" "$1"/logs/*.log
}

echo "== keys: the time from the key going down to the hero leaving the ground"
set -- $(session keys)
data=$1; pid=$2
sent=""
for hold in 0 20 50 120 300 20 50 120; do
    t=$(now); xdotool keydown space; [ "$hold" = 0 ] || sleep "0.$(printf %03d "$hold")"; xdotool keyup space
    sent="$sent $t:$hold"
    sleep 1.3
done
log=$(finish "$data" "$pid")
for s in $sent; do
    t=${s%%:*}; hold=${s##*:}
    off=$(echo "$log" | awk -v t="$t" '/takeoff/ { for (i = 1; i <= NF; i++) if ($i == "at") ms = $(i + 1); if (ms >= t) { print ms - t; exit } }')
    echo "key held ${hold}ms -> takeoff +${off}ms ($(awk -v m="$off" 'BEGIN { printf "%.1f", m / (1000 / 60) }') frames of 60 Hz)"
done
extra=$(echo "$log" | grep -c takeoff || true)
echo "takeoffs: $extra for 8 presses"

for hold in 0 6; do
    echo "== clicks held ${hold} ms"
    set -- $(session clicks)
    data=$1; pid=$2
    for n in 1 2 3 4 5 6 7 8 9 10; do
        if [ "$hold" = 0 ]; then xdotool click 1; else xdotool mousedown 1; sleep 0.006; xdotool mouseup 1; fi
        sleep 1.2
    done
    log=$(finish "$data" "$pid")
    echo "jumps: $(echo "$log" | grep -c takeoff || true)/10, pointer presses seen: $(($(echo "$log" | grep -c 'pointer press' || true) - 1))/10, recovered from lost: $(echo "$log" | awk '/recovered/ { s += $NF } END { print s + 0 }')"
done
