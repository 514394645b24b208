#!/usr/bin/env bash
# A scripted play of the real window under a virtual X server, as a new player would: clicks and keys by
# xdotool, screenshots by xwd. About ten minutes. Leaves its screenshots in OUT (default docs/), the frames of
# its autoplay part in OUT/window-play-frames and the game's output in OUT/window-play.log. Needs xvfb, xdotool, x11-apps and imagemagick, and a built game
# (dotnet build Balldrop.sln -c Debug).
#
#   docs/window-play.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs}")
mkdir -p "$out"
tmp=$(mktemp -d)
game=src/Balldrop/bin/Debug/net10.0/Balldrop.dll
log="$out/window-play.log"
: >"$log"

source docs/virtual-display.sh 1280x1024

# Starts the game in the background with the given options; waits for its window.
start() {
  dotnet "$game" --data "$tmp/data" "$@" >>"$log" 2>&1 &
  gpid=$!
  for _ in $(seq 1 100); do
    wid=$(xdotool search --name '^Balldrop$' 2>/dev/null | head -1 || true)
    [ -n "$wid" ] && break
    sleep 0.2
  done
  [ -n "$wid" ] || { echo "the game's window did not open" >&2; exit 1; }
}

# Waits for the game to end by itself (or ends it after $1 seconds).
finish() {
  for _ in $(seq 1 "$1"); do kill -0 "$gpid" 2>/dev/null || break; sleep 1; done
  kill "$gpid" 2>/dev/null || true
  wait "$gpid" 2>/dev/null || true
  gpid=""
}

shot() { xwd -id "$wid" -silent | convert xwd:- "$out/$1.png"; echo "screenshot $1"; }

# A click at canvas position (X, Y) of the 1080 x 1920 board, in a 540 x 960 window.
click() {
  xdotool mousemove --window "$wid" $((270 + $1 / 2)) $((480 - $2 / 2))
  xdotool mousedown 1
  sleep 0.08
  xdotool mouseup 1
  sleep 0.4
}
key() { xdotool key --window "$wid" "$1"; sleep 0.5; }

# 1. A first launch: untouched, no interstitial in the first minute; the multiplier dialog, closed with Esc,
# and Esc on the bare board, which asks before quitting.
start --window 540x960 --ads normal
sleep 20
shot window_play_first_minute
sleep 10
click -440 715        # the multiplier button: its dialog
sleep 1
shot window_play_dialog
key Escape
shot window_play_esc_closed_dialog
key Escape
shot window_play_esc_quit
key Escape            # closes the confirmation again

# 2. A rewarded video (the multiplier's second use), watched to its end, then 40 s of bare board: no interstitial.
click -440 715
sleep 0.5
click 0 -250          # the free use
sleep 0.5
click 0 -250          # the next use plays a video
sleep 17
click 470 740         # the ad player's close button, once its count-down is over
sleep 2
key Escape            # the dialog
sleep 40
shot window_play_idle_after_video
key Escape
click -170 -90        # 退出: the quit path
finish 20

# 3. Play by the autoplay in the window, ads completing at once so that play is quick enough to reach party
# time: a screenshot every 2 s, from which the reels, party time at its busiest and the HUD after a win are picked.
rm -rf "$tmp/data"
start --window 540x960 --ads instant --autoplay 150 --seed 7
for i in $(seq -w 1 240); do
  sleep 2
  kill -0 "$gpid" 2>/dev/null || break
  xwd -id "$wid" -silent | convert xwd:- "$tmp/play_$i.png" 2>/dev/null || true
done
finish 120
mkdir -p "$out/window-play-frames"
cp "$tmp"/play_*.png "$out/window-play-frames/" 2>/dev/null || true
echo "frames of the autoplay in $out/window-play-frames"
