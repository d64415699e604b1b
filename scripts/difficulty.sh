#!/usr/bin/env bash
# How hard each level is for the autoplay pilot: every level flown headless on a few seeds, one table row per level
# with the wins, the mean game time used (and its share of the level's clock, and the most any won run used), the mean
# health left and the mean hits taken. Enemy fire costs no health by the game's rules (only a crash does, and that
# loses the level), so the hits are what tells how hard the enemies press.
# At Veteran and Ace enemy fire costs health, and the table also says how the missiles and guns did.
# Usage: scripts/difficulty.sh [--difficulty classic|veteran|ace] [first last [seeds...]]
#        (default: Classic, levels 2 to 20, seeds 1 2 3)
# The runs use the Release build, which the script makes first; DIFFICULTY_JOBS sets the runs side by side (all cores).
set -euo pipefail
cd "$(dirname "$0")/.."
difficulty=classic
if [ "${1:-}" = "--difficulty" ]; then
    difficulty=$2
    shift 2
fi
case "$difficulty" in classic|veteran|ace) ;; *) echo "--difficulty needs classic, veteran or ace, not '$difficulty'" >&2; exit 1 ;; esac
first=${1:-2}
last=${2:-20}
shift $(( $# >= 2 ? 2 : $# ))
seeds=${*:-1 2 3}
dotnet build -c Release -v q -nologo src/Zembrak.Desktop >/dev/null
levels=src/Zembrak.Game/Data/Shipped/levels.json
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# a copy, so a build in the working tree meanwhile cannot change the game under the runs
cp -r src/Zembrak.Desktop/bin/Release/net10.0 "$work/bin"
game=$work/bin/Zembrak.dll

# every run is its own process with its own data folder, so they run side by side
jobs=${DIFFICULTY_JOBS:-$(nproc)}
for level in $(seq "$first" "$last"); do
    for seed in $seeds; do
        echo "$level $seed"
    done
done | xargs -P "$jobs" -n 2 sh -c 'dotnet "$0" --headless --autoplay --level "$1" --dt 0.0166 --seed "$2" \
    --difficulty '"$difficulty"' --data-dir "'"$work"'/d-$1-$2" 2>&1 | grep "^autoplay:" | tail -2 > "'"$work"'/r-$1-$2"' "$game"

# DIFFICULTY_RAW=FILE keeps every run's lines (level, seed, the lines on one) for a closer look
if [ -n "${DIFFICULTY_RAW:-}" ]; then
    for f in "$work"/r-*; do n=${f##*/r-}; echo "${n%-*} ${n##*-} $(tr '\n' ' ' <"$f")"; done | sort -n -k1 -k2 >"$DIFFICULTY_RAW"
fi

python3 - "$work" "$levels" "$difficulty" "$first" "$last" $seeds <<'PY'
import json, math, re, sys
work, levels_path, difficulty = sys.argv[1], sys.argv[2], sys.argv[3]
first, last, seeds = int(sys.argv[4]), int(sys.argv[5]), sys.argv[6:]
levels = {l["level"]: l for l in json.load(open(levels_path))["levels"]}
# the harder difficulties scale every clock and kill target
fights = json.load(open(levels_path.replace("levels.json", "tuning.json")))["difficulties"]
clock_scale = fights[difficulty]["clockScale"] if difficulty in fights else 1.0
kill_scale = fights[difficulty]["killScale"] if difficulty in fights else 1.0
line = re.compile(r"autoplay: level (\d+) (completed|failed \((.*)\)) after ([\d.]+) s of game time, (\d+) kills"
                  r"(?:, (\d+)% health left, (\d+) hits taken)?(?:, (\d+) missiles fired, (\d+) hit)?")
guns_line = re.compile(r"autoplay: (\d+) of the kills by the guns")
print("| level | kills | aircraft | spawn s | attack | turrets | missiles | clock | won | time used | of clock "
      "| most | health left | hits taken | missiles fired | hit | kills by guns | losses |")
print("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|")
total = {"won": {}, "runs": {}, "fired": 0, "hit": 0, "kills": 0, "guns": 0}
for n in range(first, last + 1):
    runs, guns = [], 0
    for s in seeds:
        lines = open(f"{work}/r-{n}-{s}").read().strip().splitlines() or [""]
        m = line.match(lines[-1])
        runs.append(m if m else None)
        g = guns_line.match(lines[0]) if len(lines) > 1 else None
        guns += int(g.group(1)) if g and m else 0
    done = [m for m in runs if m and m.group(2) == "completed"]
    lost = [m.group(3) if m else "no line" for m in runs if not (m and m.group(2) == "completed")]
    l, f = levels[n], levels[n]["forces"]
    clock = l["timeLimit"] * clock_scale
    if done:
        used = sum(float(m.group(4)) for m in done) / len(done)
        most = max(float(m.group(4)) for m in done)
        health = sum(int(m.group(6) or 0) for m in done) / len(done)
        hits = sum(int(m.group(7) or 0) for m in done) / len(done)
        cols = f"{used:.0f} s | {100 * used / clock:.0f}% | {100 * most / clock:.0f}% | {health:.0f}% | {hits:.0f}"
    else:
        cols = "- | - | - | - | -"
    every = [m for m in runs if m]
    fired = sum(int(m.group(8) or 0) for m in every)
    hit = sum(int(m.group(9) or 0) for m in every)
    kills = sum(int(m.group(5)) for m in every)
    cols += f" | {fired / max(len(every), 1):.1f} | {100 * hit / fired:.0f}%" if fired else " | 0 | -"
    cols += f" | {100 * guns / kills:.0f}%" if kills else " | -"
    total["won"][n], total["runs"][n] = len(done), len(runs)
    total["fired"] += fired
    total["hit"] += hit
    total["kills"] += kills
    total["guns"] += guns
    target = max(1, math.ceil(l["killTarget"] * kill_scale - 1e-4))
    print(f"| {n} | {target} | {f['aircraft']} | {f['spawnSeconds']} | {f['attackRate']} | {f['turrets']} "
          f"| {'yes' if f['missiles'] else 'no'} | {clock:.0f} s | {len(done)}/{len(runs)} | {cols} "
          f"| {'; '.join(lost) or '-'} |")

# the figures the targets are stated in
def won(a, b):
    ns = [n for n in range(a, b + 1) if n in total["runs"]]
    w, r = sum(total["won"][n] for n in ns), sum(total["runs"][n] for n in ns)
    return f"{w}/{r} ({100 * w / r:.0f}%)" if r else "-"
print()
print(f"Won: levels 2 to 7 {won(2, 7)}, 8 to 16 {won(8, 16)}, 17 to 20 {won(17, 20)}, all {won(first, last)}. "
      f"Missiles: {total['fired']} fired, {total['hit']} kills ({100 * total['hit'] / max(total['fired'], 1):.0f}%). "
      f"Kills by the guns: {total['guns']} of {total['kills']} ({100 * total['guns'] / max(total['kills'], 1):.0f}%).")
PY
