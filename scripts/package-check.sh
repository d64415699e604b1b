#!/usr/bin/env bash
# The packages as a player gets them: builds the linux-x64 package (trimmed single file) and its NativeAOT build
# (scripts/package.sh), unpacks each into an empty folder and plays --headless --autoplay --seed 1 --dt 0.0166 on
# levels 1, 5 and 20 and the arena from there, with an emptied environment and every .NET folder hidden by a mount
# namespace; each run must end on the state hash of the plain build (dotnet on Zembrak.dll). The trimmed package also
# opens its window under Xvfb for a few frames. Needs root (the mount namespace), unshare, and xvfb-run.
# Usage: scripts/package-check.sh   (CI runs it; about three minutes, five on a loaded machine)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
version=$(tr -d '[:space:]' <VERSION)
started=$(date +%s)
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
work=$(mktemp -d "${TMPDIR:-/tmp}/zembrak-package-check.XXXXXX")
trap 'rm -rf "$work"' EXIT

# every place a .NET may be found: the usual folders, the one the dotnet on PATH lives in, the install-location
# files' folder, the user's own
hide=(/usr/share/dotnet /usr/lib/dotnet /usr/lib64/dotnet /usr/local/share/dotnet /opt/dotnet /etc/dotnet
      "$HOME/.dotnet")
if command -v dotnet >/dev/null; then
    hide+=("$(dirname "$(readlink -f "$(command -v dotnet)")")")
fi

# the hiding needs a mount namespace of its own: say so plainly rather than fail every run below
if ! unshare --mount --propagation private -- true 2>/dev/null; then
    echo "package check: cannot make a mount namespace here (it needs root and unshare from util-linux)"
    exit 1
fi

dotnet build src/Zembrak.Desktop -c Release -v q -nologo >"$work/build.log" 2>&1 \
    || { tail -20 "$work/build.log"; echo "package check: the plain build failed"; exit 1; }
plain=$root/src/Zembrak.Desktop/bin/Release/net10.0/Zembrak.dll
scripts/package.sh linux-x64
scripts/package.sh linux-x64 --aot
packed=$(( $(date +%s) - started ))

for name in zembrak-$version-linux-x64 zembrak-$version-linux-x64-aot; do
    mkdir -p "$work/$name"
    tar -C "$work/$name" --strip-components=1 -xzf "dist/$name.tar.gz"
done

# NAME DIR ARGS...: the unpacked program in DIR, alone: no environment, no .NET to be found
bare() {
    local dir=$1
    shift
    mkdir -p "$work/home"
    unshare --mount --propagation private -- env -i PATH=/usr/bin:/bin HOME="$work/home" \
        bash -c 'for d in "${@:2:$1}"; do [ -d "$d" ] && mount -t tmpfs none "$d"; done
                 shift $(($1 + 1))
                 if command -v dotnet >/dev/null && dotnet --info >/dev/null 2>&1; then
                     echo "package check: a .NET is still visible"; exit 3
                 fi
                 cd "$1" && shift && exec "$@"' \
        hide "${#hide[@]}" "${hide[@]}" "$dir" "$@"
}

runs=("--level 1" "--level 5" "--level 20" "--arena")
# one job per run and build: "build name options"
{
    for i in "${!runs[@]}"; do
        echo "plain $i ${runs[$i]}"
        echo "trimmed $i ${runs[$i]}"
        echo "aot $i ${runs[$i]}"
    done
} >"$work/jobs.txt"

one() { # build index options...
    local build=$1 i=$2
    shift 2
    local out=$work/$build-$i data=$work/data-$build-$i
    case $build in
        plain) timeout 900 dotnet "$plain" --headless --autoplay "$@" --seed 1 --dt 0.0166 --data-dir "$data" ;;
        trimmed) bare "$work/zembrak-$version-linux-x64" timeout 900 ./Zembrak --headless --autoplay "$@" --seed 1 \
                     --dt 0.0166 --data-dir "$data" ;;
        aot) bare "$work/zembrak-$version-linux-x64-aot" timeout 900 ./Zembrak --headless --autoplay "$@" --seed 1 \
                 --dt 0.0166 --data-dir "$data" ;;
    esac >"$out.log" 2>&1 || true
    grep -o 'state hash: .*' "$out.log" >"$out.hash" || echo "no state hash ($(tail -1 "$out.log"))" >"$out.hash"
}
export -f one bare
export work version plain
hide_list=$(printf '%s\n' "${hide[@]}")
export hide_list
# arrays do not cross into the jobs' shells: they read the folders to hide back from one line each
xargs -P "${PACKAGE_CHECK_JOBS:-6}" -L 1 bash -c 'mapfile -t hide <<<"$hide_list"; one "$@"' one <"$work/jobs.txt"

bad=0
for i in "${!runs[@]}"; do
    p=$(cat "$work/plain-$i.hash")
    for build in trimmed aot; do
        b=$(cat "$work/$build-$i.hash")
        if [ "$b" = "$p" ] && [[ $p == "state hash: "* ]]; then
            echo "package check: ${runs[$i]}: $build equal ($p)"
        else
            echo "package check: ${runs[$i]}: $build '$b', plain '$p'"
            tail -5 "$work/$build-$i.log"
            bad=1
        fi
    done
done

# the window, from the trimmed package
if command -v xvfb-run >/dev/null; then
    mapfile -t hide <<<"$hide_list"
    bare "$work/zembrak-$version-linux-x64" /usr/bin/xvfb-run -a -s "-screen 0 1280x720x24" ./Zembrak --level 7 \
        --frames 120 --data-dir "$work/data-window" --screenshot "$work/window.png" >"$work/window.log" 2>&1 || true
    if [ -s "$work/window.png" ]; then
        echo "package check: the trimmed package's window drew 120 frames"
    else
        tail -5 "$work/window.log"
        echo "package check: the trimmed package's window wrote no screenshot"
        bad=1
    fi
fi
echo "package check: packages built in ${packed} s, all in $(( $(date +%s) - started )) s"
exit "$bad"
