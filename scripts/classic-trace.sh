#!/usr/bin/env bash
# The Classic trace check: builds BASE (a commit) and the working tree in Release, plays the same runs on both with
# --trace (levels 1 to 20 and the arena on seeds 1 to 3 with the autoplay pilot, and the recorded input files in
# scripts/traces/*.replay.gz with --replay-any-build) and compares the traces. Equal: one summary line, exit 0.
# Different: the first frame and field that differ, exit 1, unless a commit between BASE and HEAD names the change
# with a line in its message
#     Classic-trace: changed <why>
# which makes the difference a warning.
# A BASE older than --trace gets the trace feature laid over it: every commit of HEAD's history with the line
# "Classic-trace-overlay: yes" that BASE lacks is cherry-picked onto a scratch copy of BASE (those commits touch
# src/ only, so they apply to old trees).
# Usage: scripts/classic-trace.sh BASE
#        scripts/classic-trace.sh --compare BASE_TRACE HEAD_TRACE [RUN]   (compare two trace files; exit 1 if they differ)
# CLASSIC_TRACE_JOBS sets the parallel runs (default: half the cores).
set -euo pipefail

# The first line where two traces differ, as "RUN: frame F: field NAME: base X, head Y"; exit 1. Equal: exit 0.
compare() {
    local base=$1 head=$2 run=${3:-trace}
    awk -v A="$base" -v run="$run" '
        function value(f) { return substr(f, index(f, "=") + 1) }
        function name(f) { return index(f, "=") ? substr(f, 1, index(f, "=") - 1) : f }
        BEGIN { FS = "\t"; bad = 0 }
        {
            n++
            if ((getline a < A) <= 0) {
                printf "%s: the base trace ends after line %d; the head trace goes on with %s\n", run, n - 1, $1
                bad = 1; exit
            }
            if (a == $0) next
            na = split(a, fa, "\t")
            frame = (name($1) == "frame") ? "frame " value($1) : "line " n
            last = na > NF ? na : NF
            for (i = 1; i <= last; i++) {
                x = (i <= na) ? fa[i] : "(nothing)"
                y = (i <= NF) ? $i : "(nothing)"
                if (x == y) continue
                if (name(x) == name(y))
                    printf "%s: %s: field %s: base %s, head %s\n", run, frame, name(x), value(x), value(y)
                else
                    printf "%s: %s: field %d: base %s, head %s\n", run, frame, i, x, y
                bad = 1; exit
            }
        }
        END {
            if (!bad && (getline a < A) > 0) {
                printf "%s: the head trace ends after line %d; the base trace goes on with %s\n", run, n, substr(a, 1, index(a, "\t") - 1)
                bad = 1
            }
            exit bad
        }' "$head"
}

if [ "${1:-}" = "--compare" ]; then
    [ $# -ge 3 ] || { echo "usage: scripts/classic-trace.sh --compare BASE_TRACE HEAD_TRACE [RUN]"; exit 2; }
    compare "$2" "$3" "${4:-trace}"
    exit
fi
[ $# -eq 1 ] || { echo "usage: scripts/classic-trace.sh BASE   (a commit: the trace of BASE against the working tree's)"; exit 2; }

cd "$(dirname "$0")/.."
root=$(pwd)
started=$(date +%s)
base=$(git rev-parse --verify --quiet "$1^{commit}") || { echo "classic trace: '$1' is not a commit here"; exit 2; }
short=$(git rev-parse --short "$base")
jobs=${CLASSIC_TRACE_JOBS:-$(( $(nproc) / 2 ))}
[ "$jobs" -ge 1 ] || jobs=1
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

work=$(mktemp -d "${TMPDIR:-/tmp}/classic-trace.XXXXXX")
cleanup() {
    git -C "$root" worktree remove --force "$work/base" >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap cleanup EXIT

# ---- BASE, with the trace feature laid over it if it predates it ----
git worktree add --quiet --detach "$work/base" "$base"
overlay=()
while read -r c; do
    [ -n "$c" ] || continue
    git merge-base --is-ancestor "$c" "$base" || overlay+=("$c")
done < <(git log --reverse --format=%H --grep='^Classic-trace-overlay: yes' HEAD)
if [ ${#overlay[@]} -gt 0 ]; then
    echo "classic trace: $short predates part of the trace feature; laying ${#overlay[@]} commit(s) over it: $(git rev-parse --short "${overlay[@]}" | tr '\n' ' ')"
    # a file the feature adds stays where it is added, also where BASE names the folder otherwise
    git -C "$work/base" -c merge.directoryRenames=false cherry-pick --no-commit "${overlay[@]}" >/dev/null \
        || { echo "classic trace: the trace feature does not apply to $short"; exit 2; }
fi

build() {
    local dir=$1 log=$2
    dotnet build "$dir/src/Zembrak.Desktop" -c Release -v q -nologo >"$log" 2>&1 \
        || { tail -20 "$log"; echo "classic trace: the build in $dir failed"; return 1; }
}
build "$work/base" "$work/base-build.log" & base_build=$!
build "$root" "$work/head-build.log" & head_build=$!
wait "$base_build" || exit 2
wait "$head_build" || exit 2
# a copy, so a build in the working tree meanwhile cannot change the game under the runs
cp -r "$root/src/Zembrak.Desktop/bin/Release/net10.0" "$work/head-bin"
mkdir -p "$work/runs/base" "$work/runs/head"

# ---- the runs: name, then the options ----
dt=0.0166
{
    for level in $(seq 1 20); do
        for seed in 1 2 3; do
            echo "level$level-seed$seed --autoplay --level $level --seed $seed --frames 60000"
        done
    done
    # the pilot flies the arena's aircraft and fights the waves until it is shot down or the frames run out
    for seed in 1 2 3; do
        echo "arena-seed$seed --autoplay --arena --seed $seed --frames 10000"
    done
    mkdir -p "$work/replays"
    for packed in "$root"/scripts/traces/*.replay.gz; do
        [ -e "$packed" ] || continue
        replay=$work/replays/$(basename "$packed" .gz)
        gzip -dc "$packed" >"$replay"
        echo "$(basename "$replay" .replay) --replay-any-build --replay $replay"
    done
} >"$work/runs.txt"

run_one() {
    local side=$1 name=$2
    shift 2
    local bin=$work/head-bin
    [ "$side" = base ] && bin=$work/base/src/Zembrak.Desktop/bin/Release/net10.0
    local out=$work/runs/$side/$name
    local rc=0
    timeout 900 dotnet "$bin/Zembrak.dll" --headless --dt "$dt" "$@" --data-dir "$out.data" --trace "$out.trace" \
        >"$out.log" 2>&1 || rc=$?
    # how the run ended belongs to the trace too
    echo "exit=$rc" >>"$out.trace"
    gzip -n -1 "$out.trace"
    rm -rf "$out.data"
}
export -f run_one
export work dt
awk '{ print "base " $0; print "head " $0 }' "$work/runs.txt" \
    | xargs -P "$jobs" -L 1 bash -c 'run_one "$@"' run_one

# ---- compare ----
runs=0 frames=0 differing=0
first=""
while read -r name _; do
    runs=$((runs + 1))
    b=$work/runs/base/$name.trace.gz h=$work/runs/head/$name.trace.gz
    frames=$((frames + $(gzip -dc "$h" | wc -l) - 1))
    cmp -s "$b" "$h" && continue
    differing=$((differing + 1))
    line=$(compare <(gzip -dc "$b") <(gzip -dc "$h") "$name") || true
    echo "$line"
    [ -n "$first" ] || first=$line
done <"$work/runs.txt"
seconds=$(( $(date +%s) - started ))

if [ "$differing" -eq 0 ]; then
    echo "classic trace: equal to $short: $runs runs, $frames frames, ${seconds} s"
    exit 0
fi
reasons=""
for c in $(git rev-list "$base..HEAD"); do
    why=$(git log -1 --format=%B "$c" | grep -m1 '^Classic-trace: changed' || true)
    [ -z "$why" ] || reasons+="$(git rev-parse --short "$c") ${why#Classic-trace: }"$'\n'
done
if [ -n "$reasons" ]; then
    echo "classic trace: warning: $differing of $runs runs differ from $short, as these commits say:"
    printf '%s' "$reasons" | sed 's/^/  /'
    exit 0
fi
echo "classic trace: $differing of $runs runs differ from $short (${seconds} s); first: $first"
echo "  (a deliberate change is named in a commit message with a line 'Classic-trace: changed <why>')"
exit 1
