#!/usr/bin/env bash
# The long checks of the game, headless: the pilot through the tutorial and a level, a recorded run replayed to the
# same state hash, the fault runs, the soak and the monkey.
# Usage: scripts/quality-runs.sh [short|full]
#   short (CI, a few minutes): tutorial and level 5 autoplayed, a replay, 2 fault kills, a 10-minute soak, 3000
#         monkey presses.
#   full: every level 1 to 20 autoplayed, 10 fault kills, a 120-minute soak (every level and the arena), 30000
#         monkey presses on two seeds.
# A failing monkey run prints its seed and the replay file that reproduces it (--replay FILE).
set -euo pipefail
cd "$(dirname "$0")/.."
form=${1:-short}
case "$form" in
    short) levels="1 5"; kills=2; soak=10; presses=3000; seeds="7" ;;
    full) levels=$(seq 1 20); kills=10; soak=120; presses=30000; seeds="7 8" ;;
    *) echo "usage: scripts/quality-runs.sh [short|full]"; exit 2 ;;
esac
dotnet build -v q -nologo src/Zembrak.Desktop >/dev/null
game=src/Zembrak.Desktop/bin/Debug/net10.0/Zembrak.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run() { dotnet "$game" --headless --dt 0.0166 "$@"; }

for level in $levels; do
    run --autoplay --level "$level" --seed 1 --data-dir "$work/level$level" >"$work/level$level.out" 2>&1 || true
    line=$(grep '^autoplay:' "$work/level$level.out" | tail -1)
    echo "$line"
    case "$line" in "autoplay: level $level completed"*) ;; *) echo "the pilot did not complete level $level"; exit 1 ;; esac
done

run --autoplay --level 2 --seed 3 --record "$work/level2.replay" --data-dir "$work/rec" >"$work/rec.out" 2>&1
run --replay "$work/level2.replay" --data-dir "$work/play" >"$work/play.out" 2>&1 \
    || { tail -3 "$work/play.out"; echo "the replay did not end on the recorded state"; exit 1; }
grep -h 'replay: ' "$work/play.out"

scripts/fault-runs.sh "$kills"

run --soak "$soak" --seed 1 --data-dir "$work/tour" >"$work/soak.out" 2>&1 \
    || { grep -E 'soak:|ERROR' "$work/soak.out" | tail -5; exit 1; }
grep -h '^soak:' "$work/soak.out"
# the monkey starts where the soak left the progress, so the later levels are open to it
for seed in $seeds; do
    cp -r "$work/tour" "$work/monkey$seed"
    rm -f "$work/monkey$seed"/*.lock
    run --monkey "$presses" --seed "$seed" --data-dir "$work/monkey$seed" >"$work/monkey$seed.out" 2>&1 || {
        grep -E 'monkey:|ERROR|replay' "$work/monkey$seed.out" | tail -5
        kept="${TMPDIR:-/tmp}/zembrak-monkey-$seed.replay"
        cp "$work/monkey$seed/replays/monkey-$seed.replay" "$kept"
        echo "monkey failed with seed $seed; replay: $kept"
        exit 1
    }
    grep -h '^monkey:' "$work/monkey$seed.out"
done
echo "quality runs ($form) passed"
