#!/usr/bin/env bash
# Fault runs: the process killed during a burst of writes to the progress store and restarted; a truncated and a
# garbage progress.db; a damaged write-ahead log; a settings file, a level data file and an enemy kinds file with
# bad values; output paths that would replace the game's files or a device; the data folder deleted while the game
# runs; odd files (a FIFO progress.db, a linked lock, --settings /dev/zero); a full disk at start and under --record.
# Each must end in its clear error or its recovery, never in a crash, a hang or lost writes.
# Usage: scripts/fault-runs.sh [KILLS]   (default 5 kills of the write burst; the purchase kills of
#        scripts/kill-purchases.sh run too, KILLS x 4 of them). Exit status 0 when every run behaved.
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-5}
dotnet build -v q -nologo src/Zembrak.Desktop >/dev/null
dotnet build -v q -nologo tests/Zembrak.StoreCrashProbe >/dev/null
game=src/Zembrak.Desktop/bin/Debug/net10.0/Zembrak.dll
probe=tests/Zembrak.StoreCrashProbe/bin/Debug/net10.0/Zembrak.StoreCrashProbe.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failures=0
fail() { echo "FAIL: $*"; failures=$((failures + 1)); }
pass() { echo "ok:   $*"; }

# 1. killed during a burst of writes: every write that had returned is there, and the file opens
for i in $(seq 1 "$kills"); do
    data="$work/burst$i"
    mkdir -p "$data"
    out="$work/burst$i.out"
    dotnet "$probe" "$data" writes >"$out" 2>/dev/null &
    pid=$!
    # let it write a while, a different while each time
    target=$((200 + i * 137))
    for _ in $(seq 1 300); do
        [ "$(grep -c '^ok' "$out" 2>/dev/null || true)" -ge "$target" ] && break
        sleep 0.05
    done
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    last=$(grep '^ok' "$out" | tail -1 | cut -d' ' -f2)
    if [ -z "$last" ]; then fail "burst $i: the probe acknowledged no write"; continue; fi
    if python3 - "$data/progress.db" "$last" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
have = dict(db.execute("SELECT key, value FROM progress"))
missing = [i for i in range(int(sys.argv[2]) + 1) if have.get(f"n{i}") != i]
if missing:
    print(f"  {len(missing)} acknowledged writes lost, first n{missing[0]}")
    sys.exit(1)
PY
    then
        # and the game starts on the file
        if dotnet "$game" --headless --frames 5 --data-dir "$data" >"$work/burst$i.game" 2>&1; then
            pass "burst $i: killed after write $last; every acknowledged write is there; the game starts on it"
        else
            fail "burst $i: the game did not start on the file: $(tail -1 "$work/burst$i.game")"
        fi
    else
        fail "burst $i: killed after write $last, writes lost"
    fi
done

# 2. purchases killed half way: no purchase torn (the store's own script)
if scripts/kill-purchases.sh $((kills * 4)) >"$work/purchases.out" 2>&1; then
    pass "purchases killed $((kills * 4)) times: $(tail -1 "$work/purchases.out")"
else
    fail "purchases: $(tail -3 "$work/purchases.out")"
fi

# 3. a damaged progress.db is moved aside and the game starts afresh, saying so in one line
for kind in truncated garbage; do
    data="$work/$kind"
    dotnet "$game" --headless --level 3 --frames 30 --data-dir "$data" >/dev/null 2>&1
    db="$data/progress.db"
    if [ "$kind" = truncated ]; then
        size=$(stat -c %s "$db")
        truncate -s $((size / 2)) "$db"
    else
        head -c 8192 /dev/urandom >"$db"
    fi
    if dotnet "$game" --headless --frames 30 --data-dir "$data" >"$work/$kind.out" 2>&1 \
        && grep -q "is damaged" "$work/$kind.out" && ls "$data" | grep -q "progress.db.*damaged\|damaged.*progress\|progress\.db\." ; then
        pass "$kind progress.db: $(grep -m1 'is damaged' "$work/$kind.out" | cut -c1-160)"
    else
        fail "$kind progress.db: $(tail -2 "$work/$kind.out")"
    fi
done

# 4. a settings file with bad values: one line per fault and exit code 5
printf '{ "display": { "frameCap": "fast" }, "ads": 12 }' >"$work/bad-settings.json"
set +e
dotnet "$game" --headless --frames 5 --settings "$work/bad-settings.json" --data-dir "$work/settings" \
    >"$work/settings.out" 2>&1
code=$?
set -e
if [ "$code" -eq 5 ] && grep -q "bad-settings.json" "$work/settings.out"; then
    pass "bad settings file: exit 5, $(grep -m1 'bad-settings.json' "$work/settings.out" | cut -c1-160)"
else
    fail "bad settings file: exit $code, $(tail -2 "$work/settings.out")"
fi

# 5. level data with bad values: the game refuses to run on it, one line per fault, exit code 3
copy="$work/game"
cp -r src/Zembrak.Desktop/bin/Debug/net10.0 "$copy"
python3 - "$copy/data/levels.json" <<'PY'
import json, sys
path = sys.argv[1]
data = json.load(open(path))
data["levels"][4]["timeLimit"] = -10
data["levels"][7]["killTarget"] = "many"
json.dump(data, open(path, "w"))
PY
set +e
dotnet "$copy/Zembrak.dll" --headless --frames 5 --data-dir "$work/levels" >"$work/levels.out" 2>&1
code=$?
set -e
if [ "$code" -eq 3 ] && grep -q "levels.json" "$work/levels.out"; then
    pass "bad level data: exit 3, $(grep -c 'levels.json' "$work/levels.out") lines, first: $(grep -m1 'levels.json' "$work/levels.out" | cut -c1-140)"
else
    fail "bad level data: exit $code, $(tail -2 "$work/levels.out")"
fi

# 5b. an enemy kind short of a field, and a level naming a kind there is no record of: one line each, exit code 3
kinds="$work/kinds"
cp -r src/Zembrak.Desktop/bin/Debug/net10.0 "$kinds"
python3 - "$kinds/data/enemies.json" "$kinds/data/levels.json" <<'PY'
import json, sys
enemies = json.load(open(sys.argv[1]))
del enemies["kinds"][1]["flight"]["speed"]
json.dump(enemies, open(sys.argv[1], "w"))
levels = json.load(open(sys.argv[2]))
levels["levels"][4]["forces"]["kinds"].append("zeppelin")
json.dump(levels, open(sys.argv[2], "w"))
PY
set +e
dotnet "$kinds/Zembrak.dll" --headless --frames 5 --data-dir "$work/kinds-data" >"$work/kinds.out" 2>&1
code=$?
set -e
if [ "$code" -eq 3 ] && grep -q "enemies.json: kind gunship: 'flight.speed' is missing" "$work/kinds.out"; then
    pass "bad enemy kind: exit 3, $(grep -m1 'enemies.json' "$work/kinds.out" | cut -c1-140)"
else
    fail "bad enemy kind: exit $code, $(tail -2 "$work/kinds.out")"
fi
python3 - "$kinds/data/enemies.json" <<'PY'
import json, sys
enemies = json.load(open(sys.argv[1]))
enemies["kinds"][1]["flight"]["speed"] = 32
json.dump(enemies, open(sys.argv[1], "w"))
PY
set +e
dotnet "$kinds/Zembrak.dll" --headless --frames 5 --data-dir "$work/kinds-data" >"$work/kinds.out" 2>&1
code=$?
set -e
if [ "$code" -eq 3 ] && [ "$(grep -c 'zeppelin' "$work/kinds.out")" -eq 1 ]; then
    pass "unknown enemy kind in a level: exit 3, $(grep -m1 'zeppelin' "$work/kinds.out" | cut -c1-140)"
else
    fail "unknown enemy kind in a level: exit $code, $(tail -2 "$work/kinds.out")"
fi

# 6. a damaged write-ahead log: said in one line, a copy kept beside, the progress before the damage kept
data="$work/wal"
mkdir -p "$data"
python3 - "$data/progress.db" <<'PY'
import os, random, sqlite3, sys
db = sqlite3.connect(sys.argv[1], isolation_level=None)
db.execute("PRAGMA journal_mode = WAL")
db.execute("PRAGMA wal_autocheckpoint = 0")
db.execute("CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)")
db.execute("PRAGMA wal_checkpoint(TRUNCATE)")
for i in range(40):
    db.execute("INSERT OR REPLACE INTO progress VALUES (?, ?)", ("coins", 1000 + i))
    db.execute("INSERT OR REPLACE INTO progress VALUES (?, ?)", (f"k{i}" + "x" * 1500, i))
# the log as a killed run leaves it, then sixteen random bytes in its middle
wal = sys.argv[1] + "-wal"
with open(wal, "r+b") as f:
    size = os.path.getsize(wal)
    f.seek(size // 2)
    f.write(random.Random(1).randbytes(16))
os._exit(0)
PY
if dotnet "$game" --headless --frames 5 --data-dir "$data" >"$work/wal.out" 2>&1 && grep -q "log .* is damaged" "$work/wal.out" \
    && ls "$data" | grep -q "progress.db-wal.corrupt-"; then
    pass "damaged log: $(grep -m1 'is damaged' "$work/wal.out" | cut -c1-160)"
else
    fail "damaged log: $(tail -2 "$work/wal.out")"
fi

# 7. the data folder deleted while the game runs: made again with its lock, so a second copy is still refused
data="$work/deleted"
dotnet "$game" --test-scene store-writes --headless --frames 100000000 --data-dir "$data" >/dev/null 2>&1 &
pid=$!
for _ in $(seq 1 600); do
    [ -s "$data/progress.db" ] && grep -q "devwrites" "$data/progress.db" 2>/dev/null && break
    sleep 0.05
done
rm -rf "$data"
for _ in $(seq 1 200); do [ "$(cat "$data/zembrak.lock" 2>/dev/null)" = "$pid" ] && break; sleep 0.05; done
set +e
dotnet "$game" --headless --frames 5 --data-dir "$data" >"$work/deleted.out" 2>&1
code=$?
set -e
kill -TERM "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
if [ "$code" -eq 6 ] && [ -s "$data/progress.db" ]; then
    pass "data folder deleted while running: made again; a second copy: $(head -1 "$work/deleted.out" | cut -c1-120)"
else
    fail "data folder deleted while running: the second copy exited $code: $(tail -1 "$work/deleted.out")"
fi

# 8. output paths onto the game's own files or a device: refused in one line, exit 1, nothing touched
out6="$work/outputs"
dotnet "$game" --headless --level 3 --frames 30 --data-dir "$out6" >/dev/null 2>&1
before=$(sha256sum "$out6/progress.db")
for args in "--headless --record $out6/progress.db" "--record /dev/full" "--screenshot $out6/zembrak.log"; do
    set +e
    # shellcheck disable=SC2086
    dotnet "$game" --frames 3 --data-dir "$out6" $args >"$work/outputs.out" 2>&1
    code=$?
    set -e
    if [ "$code" -eq 1 ] && [ "$(wc -l <"$work/outputs.out")" -eq 1 ] && [ "$(sha256sum "$out6/progress.db")" = "$before" ] \
        && [ -c /dev/full ]; then
        pass "output $args: $(cat "$work/outputs.out")"
    else
        fail "output $args: exit $code, $(tail -2 "$work/outputs.out")"
    fi
done

# 9. odd files: each refused in one line with its exit code, none hangs or runs out of memory
mkdir -p "$work/fifo" "$work/linked"
mkfifo "$work/fifo/progress.db"
echo "keep me" >"$work/precious"
ln -s "$work/precious" "$work/linked/zembrak.lock"
for case in "2 --data-dir $work/fifo" "2 --data-dir $work/linked" "5 --data-dir $work/zero --settings /dev/zero"; do
    want=${case%% *}
    set +e
    # shellcheck disable=SC2086
    timeout 60 dotnet "$game" --headless --frames 5 ${case#* } >"$work/odd.out" 2>&1
    code=$?
    set -e
    if [ "$code" -eq "$want" ] && [ "$(wc -l <"$work/odd.out")" -eq 1 ] && [ "$(cat "$work/precious")" = "keep me" ]; then
        pass "odd file (${case#* }): exit $code, $(cut -c1-110 "$work/odd.out")"
    else
        fail "odd file (${case#* }): exit $code, $(tr '\n' '|' <"$work/odd.out")"
    fi
done

# 10. a full disk (a small tmpfs; needs root, as CI has): at start one line and exit 2; under --record the run goes
#    to its end and says in one line that the replay is cut short (exit 1)
if [ "$(id -u)" -eq 0 ] && mkdir -p "$work/full" && mount -t tmpfs -o size=256k tmpfs "$work/full" 2>/dev/null; then
    dd if=/dev/zero of="$work/full/fill" bs=4k >/dev/null 2>&1 || true
    set +e
    dotnet "$game" --headless --frames 5 --data-dir "$work/full/data" >"$work/full.out" 2>&1
    code=$?
    set -e
    if [ "$code" -eq 2 ] && [ "$(wc -l <"$work/full.out")" -eq 1 ]; then
        pass "full disk at start: exit 2, $(cat "$work/full.out")"
    else
        fail "full disk at start: exit $code, $(cat "$work/full.out" | tr '\n' '|')"
    fi
    rm -f "$work/full/fill"
    dd if=/dev/zero of="$work/full/fill" bs=1k count=200 >/dev/null 2>&1 || true
    set +e
    dotnet "$game" --headless --level 3 --frames 3000 --seed 2 --record "$work/full/run.replay" \
        --data-dir "$work/record-data" >"$work/record.out" 2>"$work/record.err"
    code=$?
    set -e
    if [ "$code" -eq 1 ] && [ "$(wc -l <"$work/record.err")" -eq 1 ] && grep -q "cut short" "$work/record.err" \
        && grep -q "headless run: 3000 frames" "$work/record.out"; then
        pass "--record onto a full disk: the run went on; $(cut -c1-120 "$work/record.err")"
    else
        fail "--record onto a full disk: exit $code, $(cat "$work/record.err" | tr '\n' '|')"
    fi
    umount "$work/full"
else
    echo "skip: full disk cases (need root to mount a small tmpfs)"
fi

if [ "$failures" -gt 0 ]; then
    echo "fault runs: $failures failed"
    exit 1
fi
echo "fault runs: all passed"
