#!/usr/bin/env bash
# Two real game windows on one redis-server play each other on a virtual display, and each saves a picture of
# itself in the middle of the game: docs/online-ann.png and docs/online-bo.png (or in the folder given).
# Ann creates a room, Bo types its number, both press Ready, and after the spin both drag tiles about.
# Needs Xvfb, xdotool and redis-server (./test.sh installs them). The clicks go through xdotool as a press
# and a release a moment apart: the window reads the button once a frame and would miss a quicker click.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs}
frames=${FRAMES:-3900}
mkdir -p "$out"
work=$(mktemp -d)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Tumbrel.Desktop -nologo -v q >/dev/null
exe=src/Tumbrel.Desktop/bin/Debug/net10.0/Tumbrel

# A display and a server of this run's own.
number=$(( 1000 + RANDOM % 50000 ))
Xvfb ":$number" -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
pids+=($!)
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$number"
port=$(( 20000 + RANDOM % 10000 ))
redis-server --port "$port" --bind 127.0.0.1 --save "" --dir "$work" --loglevel warning >/dev/null &
pids+=($!)
until redis-cli -p "$port" ping >/dev/null 2>&1; do sleep 0.1; done

# Each window its own data folder: its place on the display and a player with a name and a head picture.
profile() { # name head x
  mkdir -p "$work/$1"
  cat >"$work/$1/settings.json" <<EOF
{"desktop.window.x": {"t": "i", "v": $3}, "desktop.window.y": {"t": "i", "v": 0},
 "desktop.window.width": {"t": "i", "v": 375}, "desktop.window.height": {"t": "i", "v": 667},
 "desktop.window.fullscreen": {"t": "i", "v": 0},
 "ConnectData": {"t": "s", "v": "{\"Name\":\"$1\",\"HeadIcon\":$2,\"chooseIcon\":true}"}}
EOF
}
profile Ann 4 0
profile Bo 12 420

# Waits up to a minute for a line of a window's log.
wait_for() { # text name
  for _ in $(seq 1 300); do grep -qs "$1" "$work/$2.log" && return 0; sleep 0.2; done
  echo "no \"$1\" from $2's window:" >&2; tail -20 "$work/$2.log" >&2; exit 1
}

start() { # name
  "$exe" --data-dir "$work/$1" --online "redis://127.0.0.1:$port" --no-ads --mute --verbose \
    --frames "$frames" --screenshot "$out/online-$(echo "$1" | tr 'A-Z' 'a-z').png" >"$work/$1.log" 2>&1 &
  pids+=($!)
  wait_for isConnectedTrue "$1"
}
start Ann
start Bo
ann=$(xdotool search --sync --pid "${pids[2]}" | tail -1)
bo=$(xdotool search --sync --pid "${pids[3]}" | tail -1)
sleep 1.5

# Where the buttons are in a 375 x 667 window (TwoWindowsTests finds the same places on a headless game).
click() { # window x y
  xdotool mousemove --window "$1" "$2" "$3"; sleep 0.15
  xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 1
}
click "$ann" 187 463   # Online
click "$ann" 187 378   # Create a room
wait_for "CreateRoom  call back" Ann
id=$(sed -n 's/.*CreateRoom  call back \([0-9]\{6\}\).*/\1/p' "$work/Ann.log" | head -1)
click "$bo" 187 463    # Online
click "$bo" 187 453    # Enter a room
xdotool type --window "$bo" --delay 120 "$id"; sleep 0.5
click "$bo" 187 413    # Enter
wait_for "roomData.ListPlayer : 2" Bo
click "$ann" 252 482   # Ready
click "$bo" 252 482    # Ready

# The spin, the count-down and the room's special tiles; then both drag tiles sideways across the field.
sleep 24
for _ in $(seq 1 14); do
  for w in "$ann" "$bo"; do
    x=$(( 60 + RANDOM % 260 )); y=$(( 330 + RANDOM % 200 )); dx=$(( (RANDOM % 2) * 120 - 60 ))
    xdotool mousemove --window "$w" "$x" "$y" mousedown 1; sleep 0.1
    xdotool mousemove --window "$w" $(( x + dx )) "$y"; sleep 0.1
    xdotool mouseup 1; sleep 0.4
  done
done
wait "${pids[2]}" "${pids[3]}"
grep -h "screenshot saved" "$work/Ann.log" "$work/Bo.log"
