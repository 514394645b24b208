# Sourced by the screenshot scripts after they set $tmp: starts a virtual X server whose screen is $1 (WxH) and
# stops it on exit, with the game ($gpid), the script's own server ($spid, when it starts one) and $tmp.
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 "${1}x24" >/dev/null 2>&1 &
xvfb=$!
export DISPLAY=$display
gpid=""
spid=""
cleanup() {
  [ -n "$gpid" ] && kill "$gpid" 2>/dev/null || true
  [ -n "$spid" ] && kill "$spid" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
  rm -rf "$tmp"
}
trap cleanup EXIT
sleep 1
