#!/usr/bin/env bash
# Kills a garage that buys cars as fast as it can with SIGKILL at a random moment, RUNS times over, and checks after
# each kill that no purchase was torn (coins taken without the car, or the car without the coins).
# Usage: scripts/kill-purchases.sh [RUNS]   (default 200; prints one line per torn purchase and a summary)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-200}
dotnet build -v q -nologo tests/Zembrak.StoreCrashProbe >/dev/null
probe=tests/Zembrak.StoreCrashProbe/bin/Debug/net10.0/Zembrak.StoreCrashProbe.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
db="$work/data/progress.db"
mkdir -p "$work/data"

sums() {
    python3 - "$db" "$1" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
if sys.argv[2] == "seed":
    db.execute("CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)")
    db.executemany("INSERT INTO progress VALUES (?, ?)", [("coins", 2000000000), ("start", 2000000000)])
    db.commit()
    sys.exit()
prices = [int(p) for p in sys.argv[2].split(",")]
v = dict(db.execute("SELECT key, value FROM progress"))
owned = sum(p for i, p in enumerate(prices) if v.get(f"carpurchased{i + 1}", 0) >= 1)
expected = v["start"] - v.get("rounds", 0) * sum(prices) - owned
if v["coins"] != expected:
    print(f"torn: coins {v['coins']}, owned cars and rounds say {expected}")
    # judge the next runs on their own
    db.execute("UPDATE progress SET value = value + ? WHERE key = 'start'", (v["coins"] - expected,))
    db.commit()
PY
}

sums seed
torn=0 bought=0
for ((i = 1; i <= runs; i++)); do
    # emptied here, not by the child's redirection, or the wait below could read the last run's output
    : >"$work/out"
    dotnet "$probe" "$work/data" garage >>"$work/out" 2>&1 &
    pid=$!
    until grep -q '^bought' "$work/out" || ! kill -0 "$pid" 2>/dev/null; do sleep 0.02; done
    sleep "0.$(printf '%03d' $((RANDOM % 300)))"
    kill -9 "$pid" 2>/dev/null || true
    status=0
    wait "$pid" 2>/dev/null || status=$?
    grep -q '^prices' "$work/out" || { echo "the probe did not start (status $status):"; cat "$work/out"; exit 1; }
    bought=$((bought + $(grep -c '^bought' "$work/out")))
    verdict=$(sums "$(sed -n 's/^prices //p' "$work/out")")
    if [ -n "$verdict" ]; then
        torn=$((torn + 1))
        echo "kill $i: $verdict"
    fi
done
echo "$runs kills during purchases, $bought purchases acknowledged, $torn torn"
[ "$torn" -eq 0 ]
