#!/usr/bin/env bash
# Kills a loop that saves preferences.json through the game's own writer with SIGKILL at a random moment, RUNS times
# over, and checks after each kill that the file is whole JSON and no older than the last save acknowledged.
# Usage: scripts/kill-preferences.sh [RUNS]   (default 200; prints one line per broken file and a summary)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-200}
dotnet build -v q -nologo tests/Zembrak.StoreCrashProbe >/dev/null
probe=tests/Zembrak.StoreCrashProbe/bin/Debug/net10.0/Zembrak.StoreCrashProbe.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/data"
broken=0 saves=0
for ((i = 1; i <= runs; i++)); do
    : >"$work/out"
    dotnet "$probe" "$work/data" preferences >>"$work/out" 2>&1 &
    pid=$!
    until grep -q '^ok' "$work/out" || ! kill -0 "$pid" 2>/dev/null; do sleep 0.02; done
    sleep "0.$(printf '%03d' $((RANDOM % 300)))"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    last=$(grep '^ok' "$work/out" | tail -1 | cut -d' ' -f2)
    [ -n "$last" ] || { echo "the probe did not start:"; cat "$work/out"; exit 1; }
    saves=$((saves + $(grep -c '^ok' "$work/out")))
    verdict=$(python3 - "$work/data/preferences.json" "$last" <<'PY'
import json, sys
try:
    p = json.load(open(sys.argv[1]))
    width = int(p["display.windowWidth"])
    if width < int(sys.argv[2]) or int(p["audio.master"]) != width % 101 or p["difficulty"] != "veteran":
        print(f"save {width} on disk, {sys.argv[2]} acknowledged")
except Exception as e:
    print(f"not whole: {e}")
PY
)
    if [ -n "$verdict" ]; then
        broken=$((broken + 1))
        echo "kill $i: $verdict"
    fi
done
echo "$runs kills while saving preferences, $saves saves acknowledged, $broken broken"
[ "$broken" -eq 0 ]
