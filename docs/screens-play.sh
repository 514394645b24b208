#!/usr/bin/env bash
# The home screen's further screens in the real window under a virtual X server, opened by clicks as a player
# would: fruit redeem (before and after its free-fruit video), the menu, settings (sound on and off) and the test
# screen. Leaves its screenshots in OUT (default docs/) and the game's output in OUT/screens-play.log. Needs xvfb,
# xdotool, x11-apps and imagemagick, and a built game (dotnet build Balldrop.sln -c Debug). About two minutes.
#
#   docs/screens-play.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs}")
mkdir -p "$out"
tmp=$(mktemp -d)
game=src/Balldrop/bin/Debug/net10.0/Balldrop.dll
log="$out/screens-play.log"
: >"$log"

source docs/virtual-display.sh 1920x1080

# Starts the game with the test button shown and ads completing at once; waits for its window and the home screen.
start() {
  BALLDROP_DEBUG_TIPS=1 dotnet "$game" --data "$tmp/data" --ads instant "$@" >>"$log" 2>&1 &
  gpid=$!
  for _ in $(seq 1 100); do
    wid=$(xdotool search --name '^Balldrop$' 2>/dev/null | head -1 || true)
    [ -n "$wid" ] && break
    sleep 0.2
  done
  [ -n "$wid" ] || { echo "the game's window did not open" >&2; exit 1; }
  sleep 12
  eval "$(xdotool getwindowgeometry --shell "$wid")"
}

stop() {
  kill "$gpid" 2>/dev/null || true
  wait "$gpid" 2>/dev/null || true
  gpid=""
}

shot() { sleep 0.6; xwd -id "$wid" -silent | convert xwd:- "$out/$1.png"; echo "screenshot $1"; }

# A click at canvas position (X, Y) of the 1080 x 1920 reference canvas, which the window shows scaled by its height.
click() {
  xdotool mousemove --window "$wid" $((WIDTH / 2 + $1 * HEIGHT / 1920)) $((HEIGHT / 2 - $2 * HEIGHT / 1920))
  xdotool mousedown 1
  sleep 0.08
  xdotool mouseup 1
  sleep 0.5
}
key() { xdotool key --window "$wid" "$1"; sleep 0.5; }

start --window 540x960
click 400 880         # the fruit counter
shot screen_fruits
click 250 480         # the free fruit: its video completes at once and fills today's fruit
sleep 3
click 0 -260          # a new player's first video brings the piggy bank's first bonus: 好的
sleep 1
shot screen_fruits_filled
key Escape
click 450 740         # the menu button
shot screen_menu
click 0 -220          # settings
shot screen_settings
click 55 270          # the sound switch
shot screen_settings_muted
key Escape
key Escape
click 320 740         # the test button
shot screen_test
key Escape
stop

# The same screens at the other documented window shapes.
for size in 720x1280 1600x900; do
  start --window "$size"
  click 400 880
  shot "screen_fruits_$size"
  key Escape
  click 450 740
  shot "screen_menu_$size"
  stop
done
