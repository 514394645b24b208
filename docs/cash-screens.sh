#!/usr/bin/env bash
# The cash-out screens in the real window under a virtual X server, reached by clicks and typing as a player
# would, against a game server run on its own so that two players and the terminal's review share it: a player
# who has played 60 balls (headless) opens cash-out, binds an account through the consent step, requests a
# payout and opens the history; the payout is rejected from the terminal and the next start shows the failure
# dialog; a second player binding the same account gets the switch dialog. Leaves its screenshots in OUT
# (default docs/) and the programs' output in OUT/cash-screens.log. Needs xvfb, xdotool, x11-apps and
# imagemagick, and a built game (dotnet build Balldrop.sln -c Debug). About three minutes.
#
#   docs/cash-screens.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs}")
mkdir -p "$out"
tmp=$(mktemp -d)
game=src/Balldrop/bin/Debug/net10.0/Balldrop.dll
server=src/Balldrop.Server/bin/Debug/net10.0/Balldrop.Server.dll
log="$out/cash-screens.log"
: >"$log"
export BALLDROP_AUTH_KEY=$(head -c 32 /dev/urandom | od -An -tx1 | tr -d ' \n' | head -c 32)
port=$((20000 + RANDOM % 20000))
url=http://127.0.0.1:$port/api/

source docs/virtual-display.sh 1920x1080

serve() {
  dotnet "$server" --urls "http://127.0.0.1:$port" --data "$tmp/server" >>"$log" 2>&1 &
  spid=$!
  for _ in $(seq 1 100); do
    curl -s -o /dev/null "http://127.0.0.1:$port/" && return
    sleep 0.2
  done
  echo "the server did not start" >&2
  exit 1
}

unserve() {
  kill "$spid" 2>/dev/null || true
  wait "$spid" 2>/dev/null || true
  spid=""
}

# Starts the game as the player of data folder $1 (ads completing at once); waits for its window and the home screen.
start() {
  local data=$1
  shift
  dotnet "$game" --server "$url" --data "$tmp/$data" --ads instant "$@" >>"$log" 2>&1 &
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

shot() { sleep 0.8; xwd -id "$wid" -silent | convert xwd:- "$out/$1.png"; echo "screenshot $1"; }

# A click at canvas position (X, Y) of the 1080 x 1920 reference canvas, which the window shows scaled by its height.
click() {
  xdotool mousemove --window "$wid" $((WIDTH / 2 + $1 * HEIGHT / 1920)) $((HEIGHT / 2 - $2 * HEIGHT / 1920))
  xdotool mousedown 1
  sleep 0.08
  xdotool mouseup 1
  sleep 0.6
}
type() { xdotool type --window "$wid" --delay 60 "$1"; sleep 0.4; }

# Binds account $1 from the open cash-out screen: the payout button brings the bind prompt, then the consent step.
bind() {
  click 0 -420          # the payout button: not bound yet
  [ "${2:-}" = prompt ] && shot cash_bind_prompt
  click 0 -110          # bind
  click 0 220           # the account field
  type "$1"
  click 0 50            # the password field
  type "correct horse"
  [ "${2:-}" = prompt ] && shot cash_consent
  click 190 -330        # allow
  sleep 2
}

serve
dotnet "$game" --headless --server "$url" --data "$tmp/first" --autoplay 60 >>"$log" 2>&1

start first --window 540x960
click 135 880         # the token counter
shot cash_redeem
click 360 200         # the rules
shot cash_rules
click 410 350
bind alice prompt
shot cash_redeem_bound
click -325 -220       # the 0.3 yuan token option
click 0 -420          # pay out
sleep 2
shot cash_payout_submitted
click 0 -110          # to the history
sleep 1
shot cash_history
stop

# The operator rejects the payout from the terminal; the next start brings the failure dialog.
unserve
id=$(dotnet "$server" payouts list --data "$tmp/server" | awk -F'\t' 'NR > 1 || $1 ~ /^[0-9]+$/ { if ($1 ~ /^[0-9]+$/) { print $1; exit } }')
dotnet "$server" payouts reject "$id" --reason "微信账号未实名认证" --data "$tmp/server" >>"$log" 2>&1
serve
start first --window 540x960
shot cash_fail_tip
click 0 -180          # 我知道了
click 135 880
click 0 -580          # the history: the payout failed, its tokens are back
sleep 1
shot cash_history_failed
stop

# A second player binding the same account is offered the switch to its player.
start second --window 540x960
click 135 880
bind alice
shot cash_switch_account
stop

# The cash-out screen at the other documented window shapes.
for size in 720x1280 1600x900; do
  start first --window "$size"
  click 135 880
  shot "cash_redeem_$size"
  stop
done
