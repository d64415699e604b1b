#!/usr/bin/env bash
# Makes the pictures under docs/screenshots/ from the real game in a virtual screen, played as a user would:
#   ads-banner.png          the main menu with its top banner (the local ad layer's placeholder)
#   ads-rewarded-video.png  "FREE COINS" pressed: the rewarded video counting down, with its skip button
# Needs Xvfb and xdotool. Each step waits for the game's own log or event file, not for a guessed time.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/screenshots"
work=$(mktemp -d /tmp/zembrak-shots.XXXXXX)
mkdir -p "$out" "$work/data"

dotnet build "$root/src/Zembrak.Desktop" -v q -nologo >/dev/null
game="$root/src/Zembrak.Desktop/bin/Debug/net10.0/Zembrak.dll"

# quick loads that never fail, and a video long enough to be caught counting down
cat >"$work/settings.json" <<'JSON'
{ "adLayer": { "loadSeconds": 0.3, "failureRate": 0, "videoSeconds": 30 } }
JSON

Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$work/display" 2>/dev/null &
xvfb=$!
game_pid=
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"

log="$work/data/zembrak.log"
events="$work/data/events.jsonl"
shot="$work/shot.png"

# waits until FILE holds TEXT (at least COUNT times), at most 90 s
wait_for() {
  local file=$1 text=$2 count=${3:-1}
  for _ in $(seq 900); do
    if [ -f "$file" ] && [ "$(grep -cF -- "$text" "$file")" -ge "$count" ]; then return 0; fi
    sleep 0.1
  done
  echo "screenshots.sh: gave up waiting for '$text' in $file" >&2
  exit 1
}

# a click held for a few frames, as a hand does (a press and release inside one frame is not seen)
click() {
  xdotool mousemove "$1" "$2" mousedown 1
  sleep 0.15
  xdotool mouseup 1
}

# F12 writes the frame to the --screenshot path; copy it to NAME once the game says it is written
picture() {
  local name=$1 before
  before=$(grep -cF "screenshot written to" "$log" || true)
  xdotool keydown F12
  sleep 0.15
  xdotool keyup F12
  wait_for "$log" "screenshot written to" $((before + 1))
  cp "$shot" "$out/$name"
  echo "wrote docs/screenshots/$name"
}

dotnet "$game" --data-dir "$work/data" --settings "$work/settings.json" --screenshot "$shot" >"$work/stdout" 2>&1 &
game_pid=$!

# the start-up screen's interstitial: close it with its button
wait_for "$log" "HandleInterstitialOpened event received"
sleep 1
click 1181 51
wait_for "$log" "HandleInterstitialClosed event received"

# the menu, its entrances settled and its top banner loaded
wait_for "$events" "A_007_MainMenuSceneLoaded"
wait_for "$log" "HandleAdLoaded event received" 3
sleep 3
picture ads-banner.png

# "FREE COINS +500": the rewarded video
click 1160 232
wait_for "$log" "HandleRewardBasedVideoStarted event received"
sleep 3
picture ads-rewarded-video.png
