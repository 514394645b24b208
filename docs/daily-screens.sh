#!/usr/bin/env bash
# The daily screens in the real window under a virtual X server, clicked through as a new player would: the
# sign-in the board offers, the missions with a claim, the seven-day event and a button whose screen is still to
# come. Screenshots by xwd into OUT (default docs/), named daily_*_WxH.png. Needs xvfb, xdotool, x11-apps and
# imagemagick, and a built game (dotnet build Balldrop.sln -c Debug).
#
#   docs/daily-screens.sh [OUT] [WxH ...]      (sizes default to 540x960)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs}")
shift || true
sizes=("${@:-540x960}")
mkdir -p "$out"
game=src/Balldrop/bin/Debug/net10.0/Balldrop.dll
tmp=$(mktemp -d)
source docs/virtual-display.sh 1700x1300

for size in "${sizes[@]}"; do
  w=${size%x*}
  h=${size#*x}
  # The canvas (1080 x 1920) fits the window's height, or its width when the window is narrower than 9:16;
  # the HUD keeps to the window's top edge.
  read -r scale top < <(awk -v w="$w" -v h="$h" 'BEGIN { s = (w / h < 0.5625) ? w / 1080 : h / 1920; printf "%f %f\n", s, (h / s - 1920) / 2 }')
  px() { awk -v s="$scale" -v w="$w" -v x="$1" 'BEGIN { printf "%d", w / 2 + x * s }'; }
  py() { awk -v s="$scale" -v h="$h" -v y="$2" -v t="${3:-0}" 'BEGIN { printf "%d", h / 2 - (y + t) * s }'; }
  # A click at canvas position (X, Y); a third argument 1 means a HUD position, which moves with the top edge.
  click() {
    local shift=0
    [ "${3:-0}" = 1 ] && shift=$top
    xdotool mousemove --window "$wid" "$(px "$1")" "$(py "$1" "$2" "$shift")"
    xdotool mousedown 1
    sleep 0.08
    xdotool mouseup 1
    sleep 0.6
  }
  shot() { xwd -id "$wid" -silent | convert xwd:- "$out/daily_$1_$size.png"; echo "screenshot daily_$1_$size"; }

  rm -rf "$tmp/data"
  dotnet "$game" --data "$tmp/data" --window "$size" --ads instant >"$tmp/game.log" 2>&1 &
  gpid=$!
  wid=""
  for _ in $(seq 1 100); do
    wid=$(xdotool search --name '^Balldrop$' 2>/dev/null | head -1 || true)
    [ -n "$wid" ] && break
    sleep 0.2
  done
  [ -n "$wid" ] || { echo "the game's window did not open" >&2; exit 1; }
  sleep 15
  shot home
  click 0 0                 # the first drop puts the guide away; 4 s later the board offers the sign-in
  sleep 6
  shot signin
  click 0 -300              # 看视频签到
  sleep 3
  shot signin_reward
  click 0 -250              # 收下
  sleep 3
  click 0 -260              # 好的: the first-bonus dialog the bank's first growth brings
  sleep 2
  click -418 392 1          # the missions button
  sleep 1
  shot missions
  click 285 270             # the daily login's 领取奖励
  sleep 3
  click 0 -250
  sleep 3
  shot missions_claimed
  click 430 610             # close
  click 455 668 1           # the seven-day button
  sleep 1
  shot seven
  click 460 750             # close
  kill "$gpid" 2>/dev/null || true
  wait "$gpid" 2>/dev/null || true
  gpid=""
done
