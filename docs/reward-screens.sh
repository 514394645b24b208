#!/usr/bin/env bash
# Screenshots of the reward screens in the real window under a virtual X server, played as a new player would
# by xdotool clicks: the lucky wheel (open, spinning, its reward), a paid spin and the first-bonus dialog it brings,
# the piggy bank, the key lottery (a draw and its winnings) and the slot machine's reward list, at 540 x 960; then
# the wheel at the other documented window sizes. Needs xvfb, xdotool, x11-apps and imagemagick, and a built game
# (dotnet build Balldrop.sln -c Debug). About three minutes.
#
#   docs/reward-screens.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs}")
mkdir -p "$out"
tmp=$(mktemp -d)
game=src/Balldrop/bin/Debug/net10.0/Balldrop.dll
log="$out/reward-screens.log"
: >"$log"

source docs/virtual-display.sh 1920x1280

W=540 H=960
# Starts the game in a W x H window with a fresh player; waits for its window and the home screen.
start() {
  W=$1 H=$2
  rm -rf "$tmp/data"
  dotnet "$game" --data "$tmp/data" --ads instant --window "${W}x${H}" >>"$log" 2>&1 &
  gpid=$!
  for _ in $(seq 1 100); do
    wid=$(xdotool search --name '^Balldrop$' 2>/dev/null | head -1 || true)
    [ -n "$wid" ] && break
    sleep 0.2
  done
  [ -n "$wid" ] || { echo "the game's window did not open" >&2; exit 1; }
  sleep 12
}

stop() {
  kill "$gpid" 2>/dev/null || true
  wait "$gpid" 2>/dev/null || true
  gpid=""
}

shot() { xwd -id "$wid" -silent | convert xwd:- "$out/$1.png"; echo "screenshot $1"; }

# A click at canvas position (X, Y) of the 1080 x 1920 reference, the canvas fitted into the window and centred;
# with a third argument "hud" the point is on the HUD, which keeps to the window's top edge.
click() {
  python3 - "$W" "$H" "$1" "$2" "${3:-}" >"$tmp/xy" <<'PY'
import sys
w, h, x, y, hud = int(sys.argv[1]), int(sys.argv[2]), float(sys.argv[3]), float(sys.argv[4]), sys.argv[5]
s = min(w / 1080, h / 1920)
if hud == "hud":
    y += max(0.0, h / s - 1920) / 2
print(round(w / 2 + x * s), round(h / 2 - y * s))
PY
  read -r px py <"$tmp/xy"
  xdotool mousemove --window "$wid" "$px" "$py"
  xdotool mousedown 1
  sleep 0.08
  xdotool mouseup 1
  sleep 0.6
}

start 540 960
click 440 405 hud; sleep 1; shot reward_wheel
click 0 -350; sleep 1.5; shot reward_wheel_spinning
sleep 5; shot reward_dialog_wheel
click 0 -250; sleep 2
click 0 -350; sleep 8; shot reward_dialog_paid_spin
click 0 -250; sleep 3; shot reward_first_bonus
click 0 -260; sleep 2
click 450 810; sleep 3
click 440 560 hud; sleep 1; shot reward_piggy_bank
click 0 -370; sleep 1; shot reward_key_lottery
click -180 -330; sleep 2.5; shot reward_key_lottery_draw
sleep 6; shot reward_dialog_key_lottery
click 0 -250; sleep 1
click 410 600; sleep 0.5
click 390 500; sleep 1
click 318 821; sleep 1; shot reward_list
stop

for size in "720 1280" "1600 900" "540 1200"; do
  read -r w h <<<"$size"
  start "$w" "$h"
  click 440 405 hud; sleep 1; shot "reward_wheel_${w}x${h}"
  stop
done
