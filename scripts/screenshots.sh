#!/usr/bin/env bash
# Makes the pictures under docs/screenshots/ from the real game in a virtual screen, played as a user would:
#   ads-banner.png          the main menu with its top banner (the local ad layer's placeholder)
#   ads-rewarded-video.png  "FREE COINS" pressed: the rewarded video counting down, with its skip button
#   play-900x700.png        level 7 on a 900 x 700 screen, in the air after a take-off at the keyboard
#   turn-back.png           level 2 flown straight out of the battle area: the turn-back warning
#   chase-radar.png         level 6 in play: the chase view, the radar with the enemies, their markers and arrows
#   cockpit.png             the same after C: the cockpit view with its HUD (gun cross, horizon, ladder, speed)
#   missile-view.png        a missile fired from the road, followed by the missile camera toward its enemy
#   pip-missile.png         the same missile with "missileView": "pip": the view stays with the car, the missile
#                           camera in a corner window
#   tutorial-fight.png      the tutorial flown by the keys to its FIRE step: the raiders ahead, the card at the
#                           lower left clear of them
#   level5-enemies.png      level 5 flown by the autoplay pilot (repeatable run): a missile past a gunship, a fighter
#   arena-play.png          the dogfight arena a few seconds in, circling with the guns going: its HUD over play
#   arena-pause.png         Esc in the arena: its pause screen
#   arena-game-over.png     the dogfight arena, circled firing until shot down a few waves in: the game-over screen
#   two-players-join.png    the arena for two (--arena --players 2): the join screen, player 1 in on the keys and
#                           mouse, player 2 still to press fire
#   two-players.png         the same after Right Ctrl: both in, each flying by their own keys in their half
#   lock-on.png             level 8 at Veteran flown by the autoplay pilot (repeatable run): the ring closing on an
#                           enemy half a lock time after it came into the cone, the beeps rising
#   missile-warning.png     the same run a moment after an enemy locked on the car: MISSILE LOCK and the mark toward it
#   shot-down.png           a Veteran run the pilot loses to enemy fire: the failure panel with "Shot Down!" (a long
#                           run: "shotdown" alone makes it, "fight" the two above)
#   enemy-models.png        the developer scene "enemies": the fighter, the gunship and a turret close up, a burning
#                           wreck of each behind them, throwing debris
#   cars.png                the developer scene "cars": the five cars' bodies in a row on the ground
#   arena-aircraft.png      the developer scene "aircraft": the arena's aircraft close up, banked
#   effects-close.png       the developer scene "effects": guns firing tracers with flashes and cases, a missile and
#                           its trail, a blast with its flash, fireball, sparks and scraps, the car's crash burning
#   entrance-00.png to entrance-09.png   the completion panel's entrance, 0.25 s of game time apart from its
#                           showing: the rows fly in from the left, each label half a second after its button
#   world-N-NAME.png        eight levels in flight, one in each world (valley, coast, autumn, desert, snow, dusk,
#                           city, night), just after a take-off at the keyboard
#   world-NAME-300m.png     each world seen from 300 m over the road (the developer scene "vista:NAME:300")
#   road-hills.png          the road running between the autumn world's hills to the tunnel under the mountains,
#                           from 45 m (the developer scene "vista:autumn:45:20:-900")
#   play-keys-only.png      level 6 flown by the keys alone: the on-screen pads stay out of the picture
#   settings-audio.png      SETTINGS > AUDIO: the music dragged to 60 %, the effects a step down
#   settings-display.png    SETTINGS > DISPLAY as it opens
#   settings-controls.png   SETTINGS > CONTROLS with the guns rebound to G (the page says so), the mouse's rows below
#   button-hover.png        the main menu with the pointer resting on PLAY: the button lifts and its rim lights
#   button-pressed.png      the same with the mouse button held down on PLAY: the face sinks and darkens
#   button-focus.png        the main menu worked by the keys: the focus ring on DOGFIGHT
#   garage-focus.png        Enter on PLAY by the keys: the garage, its focus ring on SELECT
#   startup.png             the start-up screen loading the game
#   menu.png                the main menu, its entrances settled, no banner
#   quit.png                the menu's power button: the quit dialog (KEEP PLAYING closes it)
#   garage.png              PLAY pressed on the menu: the garage choosing the car
#   garage-locked.png       the right arrow in the garage: a car still to buy, its padlock and price
#   level-select.png        SELECT pressed: the level selection, the tutorial open and the rest locked
#   loading.png             the tutorial chosen: its loading screen with a tip
#   briefing.png            the level's briefing with START
#   tutorial-step.png       START and the training card's LET'S GO pressed: the first tutorial step, driving
#   pause.png               Esc in play: the pause panel with the controls table
#   failure.png             level 2 left standing on the road until its time is up: the failure panel
#   menu-900x700.png        the main menu on a 900 x 700 screen, its bars at the window's edges, PLAY rung by a key
#   night-enemies.png       level 10 at night flown by the autoplay pilot (repeatable run): a fighter locked, its
#                           label readable on the night sky, the others' arrows round the edge
#   replays-panel.png       F9 in the menu after level 2 was flown: the REPLAYS panel with the kept run
#   replay-orbit.png        that run in the theatre from the orbit camera at 2x
#   replay-timeline.png     the same with the HUD off, paused, a click on the timeline seeking near its end
#   privacy-ads.png, garage-ads.png, level-select-ads.png   the privacy card, the garage and the level selection
#                           with their banners loaded: the ads stand clear of the panels' text
#   The other screens are the pictures above: the menu with its banner is ads-banner.png, play in chase and
#   cockpit view chase-radar.png and cockpit.png, the missile view missile-view.png, the completion entrance-09.png
#   and the arena arena-play.png (its pause and end: arena-pause.png, arena-game-over.png).
#   scripts/screenshots.sh [ads|adslots|flight|keys|views|pip|tutorial|enemies|fight|shotdown|models|entrance|worlds|settings|buttons|replays|screens|hud|twoplayer]   only those pictures (all when nothing is named)
#   SHOTS_OUT=DIR scripts/screenshots.sh ...   writes the pictures into DIR instead (to compare before and after)
# Needs Xvfb and xdotool. Each step waits for the game's own log or event file, not for a guessed time.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="${SHOTS_OUT:-$root/docs/screenshots}"
work=$(mktemp -d /tmp/zembrak-shots.XXXXXX)
mkdir -p "$out" "$work/data"

dotnet build "$root/src/Zembrak.Desktop" -v q -nologo >/dev/null
game="$root/src/Zembrak.Desktop/bin/Debug/net10.0/Zembrak.dll"

# quick loads that never fail, and a video long enough to be caught counting down
cat >"$work/settings.json" <<'JSON'
{ "adLayer": { "loadSeconds": 0.3, "failureRate": 0, "videoSeconds": 30 } }
JSON
# no ad ever loads, so nothing covers the screen being pictured
cat >"$work/no-ads.json" <<'JSON'
{ "adLayer": { "loadSeconds": 0.3, "failureRate": 1 } }
JSON

only=${1:-all}
xvfb=
game_pid=
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# a fresh virtual screen of SIZE (WIDTHxHEIGHT), the game and screen before it closed
screen() {
  if [ -n "$game_pid" ]; then kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; fi
  if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; fi
  game_pid=
  rm -f "$work/display"
  Xvfb -displayfd 3 -screen 0 "$1x24" 3>"$work/display" 2>/dev/null &
  xvfb=$!
  for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/display")"
}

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

if [ "$only" = all ] || [ "$only" = ads ]; then
screen 1280x720
dotnet "$game" --data-dir "$work/data" --settings "$work/settings.json" --screenshot "$shot" >"$work/stdout" 2>&1 &
game_pid=$!

# the start-up screen's interstitial: close it with its button (in the card's top right corner; Esc would do too)
wait_for "$log" "HandleInterstitialOpened event received"
sleep 1
click 929 213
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
fi

# ---- two players on one screen -------------------------------------------------------------------------------------

if [ "$only" = all ] || [ "$only" = twoplayer ]; then
screen 1280x720
dotnet "$game" --arena --players 2 --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" \
  >"$work/stdout" 2>&1 &
game_pid=$!
wait_for "$log" "arena: two players' join screen"
sleep 1
xdotool keydown space; sleep 0.2; xdotool keyup space
wait_for "$log" "arena: player 1 joined"
sleep 0.5
picture two-players-join.png
xdotool keydown Control_R; sleep 0.2; xdotool keyup Control_R
wait_for "$log" "arena: both players in, flying"
# the first player on the left-hand keys with the guns going, the second on the arrows with theirs
xdotool keydown w keydown Up keydown j keydown Shift_R
sleep 2
xdotool keydown a keydown Right
sleep 3
xdotool keyup a keyup Right
sleep 2
picture two-players.png
xdotool keyup w keyup Up keyup j keyup Shift_R
fi

# ---- in the air, at the keyboard alone ------------------------------------------------------------------------------

# a key held for SECONDS (a press as a hand makes it), or held down until let go with `release`
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
release() { xdotool keyup "$1"; }

# level LEVEL on a screen of SIZE: the window fits the screen; START and the tap screen by keys, full throttle down
# the road, a pull-up, then straight on
fly_level() {
  local level=$1 size=$2 climb=${3:-2.5}
  screen "$size"
  rm -rf "$work/data"
  mkdir -p "$work/data"
  dotnet "$game" --level "$level" --data-dir "$work/data" --screenshot "$shot" >"$work/stdout" 2>&1 &
  game_pid=$!
  wait_for "$events" "E_021_GamePlaySceneloaded"
  # no window manager: put the pointer on the window, which gives it the keys
  local w h
  w=${size%x*}; h=${size#*x}
  xdotool mousemove $((w / 2)) $((h - 20))
  # the briefing types its objective before START shows
  sleep 6
  hold space 0.15
  sleep 1
  hold Return 0.15
  sleep 0.5
  xdotool keydown w
  sleep 6
  hold f "$climb"
}

if [ "$only" = all ] || [ "$only" = flight ]; then
  fly_level 7 900x700
  hold d 1.5
  sleep 1.5
  picture play-900x700.png
  release w

  fly_level 2 1280x720
  wait_for "$log" "turn-back warning shown"
  sleep 1
  picture turn-back.png
  release w
fi

# ---- level 6: the views and the HUD ----------------------------------------------------------------------------

# a key held for a few frames, as a hand does
press() {
  xdotool keydown "$1"
  sleep 0.15
  xdotool keyup "$1"
}

if [ "$only" = all ] || [ "$only" = views ]; then
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --level 6 --begin --data-dir "$work/data" --settings "$work/settings.json" --screenshot "$shot" \
  >"$work/stdout-level" 2>&1 &
game_pid=$!
wait_for "$events" "E_021_GamePlaySceneloaded"
# the briefing types its objective, then --begin presses START and begins; the enemies take to the air
sleep 9
picture chase-radar.png

press c
sleep 1
picture cockpit.png
press c

# a missile from the road: the enemy nearest the car is within reach, so the missile camera takes the view at once
# and follows the missile for the second or two it takes to get there
sleep 0.5
press space
sleep 0.6
picture missile-view.png
fi

# ---- the tutorial's fight ----------------------------------------------------------------------------------------

if [ "$only" = all ] || [ "$only" = tutorial ]; then
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --level 1 --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" \
  >"$work/stdout-level" 2>&1 &
game_pid=$!
wait_for "$events" "E_021_GamePlaySceneloaded"
xdotool mousemove 640 700
sleep 5
# START, LET'S GO, then the drive and the climb the first two cards ask for, then GOT IT on the map's card
press space
sleep 2
press Return
sleep 1
xdotool keydown w
sleep 7
hold f 2.2
sleep 4
press Return
sleep 2.5
picture tutorial-fight.png
release w
fi

# ---- the missile view in a corner window -----------------------------------------------------------------------

if [ "$only" = all ] || [ "$only" = pip ]; then
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
cat >"$work/pip.json" <<'JSON'
{ "adLayer": { "loadSeconds": 0.3, "failureRate": 1 }, "display": { "missileView": "pip" } }
JSON
dotnet "$game" --level 6 --begin --data-dir "$work/data" --settings "$work/pip.json" --screenshot "$shot" \
  >"$work/stdout-level" 2>&1 &
game_pid=$!
wait_for "$events" "E_021_GamePlaySceneloaded"
sleep 9.5
press space
sleep 0.6
picture pip-missile.png
fi

# ---- the enemies in a level, and the arena's end --------------------------------------------------------------

if [ "$only" = all ] || [ "$only" = enemies ]; then
# level 5 with the autoplay pilot, on a fixed frame time and seed so the run repeats frame for frame: frame 1800
# (30 s of play) is the missile camera following a missile past a gunship, a fighter low on the left, an enemy
# tracer above, the rest on the radar (the frame moves whenever the enemies' or the effects' random draws change)
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --level 5 --begin --autoplay --seed 8 --dt 0.0166 --frames 1800 --data-dir "$work/data" \
  --settings "$work/settings.json" --screenshot "$shot" >"$work/stdout-level5" 2>&1 &
game_pid=$!
wait "$game_pid" || true
game_pid=
wait_for "$log" "screenshot written to"
cp "$shot" "$out/level5-enemies.png"
echo "wrote docs/screenshots/level5-enemies.png"

# the arena on a fresh screen and data folder at seed 5, circling (rudder held) with the guns going
arena_run() {
  screen 1280x720
  rm -rf "$work/data"
  mkdir -p "$work/data"
  dotnet "$game" --arena --seed 5 --data-dir "$work/data" --settings "$work/settings.json" --screenshot "$shot" \
    >"$work/stdout-arena" 2>&1 &
  game_pid=$!
  sleep 4
  # no window manager: put the pointer on the window, which gives it the keys
  xdotool mousemove 640 700
  xdotool keydown a keydown j
}

# a few seconds in, then Esc: its HUD over play and its pause screen
arena_run
sleep 3
picture arena-play.png
press Escape
sleep 1
picture arena-pause.png
xdotool keyup a keyup j

# the arena as a newcomer plays it: hold the rudder so the aircraft circles in the battle area, hold the guns, lift
# the nose now and then (the levelling holds it a degree down) and send a missile, until the waves shoot it down
# (at seed 5 that is in wave 7; with the triggers left alone, in wave 1)
arena_run
for _ in $(seq 120); do
  grep -qF "arena: shot down" "$log" 2>/dev/null && break
  xdotool keydown f
  sleep 0.3
  xdotool keyup f keydown space
  sleep 0.2
  xdotool keyup space
  sleep 1.5
done
xdotool keyup a keyup j
wait_for "$log" "arena: shot down"
sleep 3
picture arena-game-over.png
fi

# ---- the fight at Veteran: the lock, the warning, shot down ------------------------------------------------------

if [ "$only" = all ] || [ "$only" = fight ] || [ "$only" = shotdown ]; then
# The autoplay pilot at Veteran on fixed frames and a seed, so a run repeats frame for frame: a first run finds the
# frame a thing first shows in (the game logs it), a second stops a little after it and writes its last frame.
fight_run() {  # LEVEL SEED FRAMES
  screen 1280x720
  rm -rf "$work/data"
  mkdir -p "$work/data"
  dotnet "$game" --level "$1" --autoplay --difficulty veteran --seed "$2" --dt 0.0166 --fps 0 --frames "$3" \
    --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" >"$work/stdout-fight" 2>&1 &
  game_pid=$!
}
# the frame the log names on the first line with TEXT, once there is one (a long run: up to ten minutes)
frame_of() {
  for _ in $(seq 6000); do
    if grep -qF -- "$1" "$log" 2>/dev/null; then
      grep -F -- "$1" "$log" | head -1 | grep -oE 'at frame [0-9]+' | grep -oE '[0-9]+'
      return 0
    fi
    sleep 0.1
  done
  echo "screenshots.sh: gave up waiting for '$1' in $log" >&2
  exit 1
}
fight_picture() {  # LEVEL SEED FRAMES NAME
  fight_run "$1" "$2" "$3"
  wait "$game_pid" || true
  game_pid=
  wait_for "$log" "screenshot written to"
  cp "$shot" "$out/$4"
  echo "wrote docs/screenshots/$4"
}
fi

if [ "$only" = all ] || [ "$only" = fight ]; then
fight_run 8 3 100000
lock=$(frame_of "lock: the ring closes on")
warned=$(frame_of "missile warning: MISSILE LOCK")
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=
fight_picture 8 3 $(( lock + 30 )) lock-on.png
# the warning flashes four times a second: a frame in the middle of its first lit quarter after the lock
lit=$(awk -v w="$warned" 'BEGIN { for (f = w + 3; ; f++) { p = f * 0.0166 * 4; p -= 2 * int(p / 2); if (p > 0.3 && p < 0.7) { print f; exit } } }')
fight_picture 8 3 "$lit" missile-warning.png
fi

if [ "$only" = all ] || [ "$only" = shotdown ]; then
# level 14 at seed 5 is lost to enemy fire; the pilot lets go two frames after the failure panel shows, and the
# panel's rows have flown in two seconds later
fight_run 14 5 1000000
done_at=$(frame_of "the driver is done at")
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=
grep -qF "Shot Down!" "$work/stdout-fight" || { echo "screenshots.sh: level 14 at seed 5 was not shot down" >&2; exit 1; }
fight_picture 14 5 $(( done_at + 120 )) shot-down.png
fi

# ---- the enemy side close up -----------------------------------------------------------------------------------

if [ "$only" = all ] || [ "$only" = models ]; then
# the line-up stands still but for the propellers, the fires and the debris; 100 frames in, the pieces are in the air
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --test-scene enemies --frames 100 --data-dir "$work/data" --screenshot "$shot" \
  >"$work/stdout-models" 2>&1 &
game_pid=$!
wait "$game_pid" || true
game_pid=
wait_for "$log" "screenshot written to"
cp "$shot" "$out/enemy-models.png"
echo "wrote docs/screenshots/enemy-models.png"

screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --test-scene cars --frames 30 --data-dir "$work/data" --screenshot "$shot" >"$work/stdout-cars" 2>&1 &
game_pid=$!
wait "$game_pid" || true
game_pid=
wait_for "$log" "screenshot written to"
cp "$shot" "$out/cars.png"
echo "wrote docs/screenshots/cars.png"

screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --test-scene aircraft --frames 5 --data-dir "$work/data" --screenshot "$shot" >"$work/stdout-aircraft" 2>&1 &
game_pid=$!
wait "$game_pid" || true
game_pid=
wait_for "$log" "screenshot written to"
cp "$shot" "$out/arena-aircraft.png"
echo "wrote docs/screenshots/arena-aircraft.png"

# the effects repeat on their own; 8 frames in, the first blast is at its fullest and the crash has just gone up
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --test-scene effects --frames 8 --data-dir "$work/data" --screenshot "$shot" \
  >"$work/stdout-effects" 2>&1 &
game_pid=$!
wait "$game_pid" || true
game_pid=
wait_for "$log" "screenshot written to"
cp "$shot" "$out/effects-close.png"
echo "wrote docs/screenshots/effects-close.png"
fi

# ---- the completion panel's entrance -------------------------------------------------------------------------

if [ "$only" = all ] || [ "$only" = entrance ]; then
# The tutorial flown by the autoplay pilot to its completion panel, in frames of 1/60 s: the same run every time.
# Given --frames, the window goes on past the pilot's end, so one run finds the frame the panel shows in and each
# later run stops 15 frames (0.25 s) further into the entrance and writes its last frame.
entrance_run() {
  screen 1280x720
  rm -rf "$work/data"
  mkdir -p "$work/data"
  dotnet "$game" --level 1 --autoplay --seed 5 --dt 0.0166667 --fps 0 --frames "$1" --data-dir "$work/data" \
    --settings "$work/settings.json" --screenshot "$shot" >"$work/stdout-entrance" 2>&1 &
  game_pid=$!
}
entrance_run 100000
wait_for "$log" "the driver is done at frame"
# the pilot lets go two frames after the panel shows
shown=$(( $(grep -oE 'the driver is done at frame [0-9]+' "$log" | grep -oE '[0-9]+$') - 2 ))
for k in $(seq 0 9); do
  entrance_run $(( shown + 1 + 15 * k ))
  wait "$game_pid" || true
  game_pid=
  cp "$shot" "$out/entrance-0$k.png"
  echo "wrote docs/screenshots/entrance-0$k.png ($(( 250 * k )) ms into the entrance)"
done
fi

# ---- five levels in flight, each in its own world ------------------------------------------------------------

# a developer scene's first frames, written as NAME
still() {
  local scene=$1 name=$2
  screen 1280x720
  rm -rf "$work/data"
  mkdir -p "$work/data"
  dotnet "$game" --test-scene "$scene" --frames 5 --data-dir "$work/data" --screenshot "$shot" >"$work/stdout-still" 2>&1 &
  game_pid=$!
  wait "$game_pid" || true
  game_pid=
  wait_for "$log" "screenshot written to"
  cp "$shot" "$out/$name"
  echo "wrote docs/screenshots/$name"
}

if [ "$only" = all ] || [ "$only" = worlds ]; then
for pair in 2:valley 3:coast 4:autumn 5:desert 6:snow 7:dusk 8:city 10:night; do
  level=${pair%%:*}
  # taken off at the keyboard with a gentle pull-up, the level's ground spread out ahead
  fly_level "$level" 1280x720 0.8
  sleep 2.5
  picture "world-$level-${pair#*:}.png"
  release w
  still "vista:${pair#*:}:300" "world-${pair#*:}-300m.png"
done
still "vista:autumn:45:20:-900" road-hills.png
fi

# ---- a button under the pointer, and held down ---------------------------------------------------------------

if [ "$only" = all ] || [ "$only" = replays ]; then
# level 2 flown by the pilot in the window: the game keeps the run in replays/
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --autoplay --level 2 --seed 4 --data-dir "$work/data" --settings "$work/no-ads.json" \
  >"$work/stdout-run" 2>&1 || true
run=$(ls "$work"/data/replays/2*-level02-*.replay | head -1)

# the menu: the REPLAYS tab, then the panel with the run just flown
dotnet "$game" --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" >"$work/stdout-panel" 2>&1 &
game_pid=$!
wait_for "$events" "A_007_MainMenuSceneLoaded"
sleep 3
press F9
sleep 1
picture replays-panel.png
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=

# the theatre: the orbit camera at 2x, then the timeline with its kills, seeking
screen 1280x720
before=$(grep -cF "theatre: first frame shown" "$log" || true)
dotnet "$game" --replay "$run" --theatre --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" \
  >"$work/stdout-theatre" 2>&1 &
game_pid=$!
wait_for "$log" "theatre: first frame shown" $((before + 1))
press c
press equal
sleep 9
picture replay-orbit.png
press h
press space
click 1000 668
sleep 0.3
picture replay-timeline.png
fi

if [ "$only" = all ] || [ "$only" = buttons ]; then
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" \
  >"$work/stdout-buttons" 2>&1 &
game_pid=$!
wait_for "$events" "A_007_MainMenuSceneLoaded"
# the entrances settle; then the pointer comes to rest on PLAY
sleep 3
xdotool mousemove 1110 660
sleep 0.5
picture button-hover.png
xdotool mousedown 1
sleep 0.5
picture button-pressed.png
# let go off the button, so nothing is clicked
xdotool mousemove 640 360
sleep 0.3
xdotool mouseup 1
# the keys alone: the first arrow rings PLAY, Up moves the ring to DOGFIGHT; Left, Left, Right, Right back to PLAY
# and Enter opens the garage, whose ring waits for SELECT to come in where PLAY was
sleep 0.3
hold Down 0.15
sleep 0.3
hold Up 0.15
sleep 0.5
picture button-focus.png
for k in Left Left Right Right; do hold "$k" 0.15; sleep 0.3; done
hold Return 0.15
sleep 3
picture garage-focus.png
fi

# ---- the menu panels with their banners loaded: no ad covers a panel's text --------------------------------------

if [ "$only" = all ] || [ "$only" = adslots ]; then
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --data-dir "$work/data" --settings "$work/settings.json" --screenshot "$shot" >"$work/stdout-adslots" 2>&1 &
game_pid=$!
wait_for "$log" "HandleInterstitialOpened event received"
sleep 1
click 929 213
wait_for "$events" "A_007_MainMenuSceneLoaded"
sleep 3
# PRIVACY: the policy card with the rectangle at the bottom left and the banner at the top
click 835 676
wait_for "$log" "HandleAdLoaded event received" 3
sleep 2
picture privacy-ads.png
click 605 565
sleep 2
# PLAY: the garage with its bottom banner; SELECT: the level selection with it
click 1110 660
sleep 3
picture garage-ads.png
click 1110 660
sleep 3
picture level-select-ads.png
fi

# ---- the screens a player goes through, from start-up to the end of a level ----------------------------------

if [ "$only" = all ] || [ "$only" = screens ]; then
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" >"$work/stdout-screens" 2>&1 &
game_pid=$!
# the start-up bar a quarter of the way on
wait_for "$log" "first frame shown"
sleep 3
picture startup.png

wait_for "$events" "A_007_MainMenuSceneLoaded"
sleep 3
picture menu.png

# the power button: the quit dialog; KEEP PLAYING closes it
click 50 45
sleep 2
picture quit.png
click 640 479
sleep 1.5
click 1110 660
sleep 3
picture garage.png

# the right arrow: the next car, still to buy; the left arrow back to the free one
click 1160 360
sleep 1.5
picture garage-locked.png
click 120 360
sleep 1.5

# SELECT, then the tutorial's tile
click 1110 660
sleep 3
picture level-select.png
click 260 290
sleep 4
picture loading.png

# the briefing, its objective typed out
wait_for "$events" "E_021_GamePlaySceneloaded"
xdotool mousemove 640 700
sleep 4
picture briefing.png

# START, the training card's LET'S GO: the first step
press space
sleep 2
press Return
sleep 2
picture tutorial-step.png

press Escape
sleep 1.5
picture pause.png

# level 2 with no hand on the controls, on long fixed frames so its time runs out soon: the failure panel
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --level 2 --begin --dt 0.1 --fps 0 --frames 3600 --data-dir "$work/data" \
  --settings "$work/no-ads.json" --screenshot "$shot" >"$work/stdout-failure" 2>&1 &
game_pid=$!
wait "$game_pid" || true
game_pid=
wait_for "$events" "Level2Failed"
wait_for "$log" "screenshot written to"
cp "$shot" "$out/failure.png"
echo "wrote docs/screenshots/failure.png"
fi

# ---- the HUD and menu at other window shapes and at night ----------------------------------------------------------

if [ "$only" = all ] || [ "$only" = hud ]; then
# the main menu on a 900 x 700 screen, settled: its bars keep to the window's top and bottom edges; the first arrow
# key rings PLAY
screen 900x700
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --data-dir "$work/data" --settings "$work/no-ads.json" --screenshot "$shot" >"$work/stdout-menu900" 2>&1 &
game_pid=$!
wait_for "$events" "A_007_MainMenuSceneLoaded"
# the pointer on the window (which gives it the keys), over no button
xdotool mousemove 450 690
sleep 4
hold Down 0.15
sleep 0.5
picture menu-900x700.png

# level 10 at night flown by the autoplay pilot on a fixed frame time and seed (the run repeats frame for frame), the
# missile view off so the view stays with the car: frame 1200 has a fighter locked ahead, its label on the night sky,
# the others' arrows round the edge and on the radar
cat >"$work/night.json" <<'JSON'
{ "adLayer": { "loadSeconds": 0.3, "failureRate": 1 }, "display": { "missileView": "off" } }
JSON
screen 1280x720
rm -rf "$work/data"
mkdir -p "$work/data"
dotnet "$game" --level 10 --begin --autoplay --seed 8 --dt 0.0166 --frames 1200 --data-dir "$work/data" \
  --settings "$work/night.json" --screenshot "$shot" >"$work/stdout-night" 2>&1 &
game_pid=$!
wait "$game_pid" || true
game_pid=
wait_for "$log" "screenshot written to"
cp "$shot" "$out/night-enemies.png"
echo "wrote docs/screenshots/night-enemies.png"
fi
