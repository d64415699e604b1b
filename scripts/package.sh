#!/usr/bin/env bash
# Packs the game for players: a self-contained program (no .NET needed on their machine) with its data files, the
# font and its licence, the icon, a licence file and a short README, as dist/zembrak-VERSION-RID.tar.gz (.zip for
# Windows; -aot before the ending for a natively compiled build).
#   linux-*   the program, zembrak.desktop and the icon at the desktop's sizes (icons/hicolor/NxN/apps/zembrak.png)
#   win-x64   Zembrak.exe, a window program with the icon and a high-DPI manifest (it borrows its caller's console)
#   osx-*     Zembrak.app, unsigned
# The program is a trimmed single file (ReadyToRun), or with --aot a NativeAOT build, which only this machine's
# own RID can be (a native compiler for another system is not here). The window and SQLite libraries sit beside it.
# Usage: scripts/package.sh RID [--aot]     RID: linux-x64, linux-arm64, win-x64, osx-x64, osx-arm64
set -euo pipefail

usage() { echo "usage: scripts/package.sh linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64 [--aot]"; }
rid=${1:-}
aot=no
case ${2:-} in
    "") ;;
    --aot) aot=yes ;;
    *) usage; exit 2 ;;
esac
case $rid in
    linux-x64 | linux-arm64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) usage; exit 2 ;;
esac

cd "$(dirname "$0")/.."
root=$(pwd)
version=$(tr -d '[:space:]' <VERSION)
case $(uname -s)-$(uname -m) in
    Linux-x86_64) here=linux-x64 ;;
    Linux-aarch64) here=linux-arm64 ;;
    Darwin-x86_64) here=osx-x64 ;;
    Darwin-arm64) here=osx-arm64 ;;
    *) here=unknown ;;
esac
if [ "$aot" = yes ] && [ "$rid" != "$here" ]; then
    echo "package: a NativeAOT build is made on its own kind of machine; this one is $here, not $rid (leave out --aot for a trimmed build)"
    exit 2
fi
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

name=zembrak-$version-$rid
[ "$aot" = no ] || name=$name-aot
work=$(mktemp -d "${TMPDIR:-/tmp}/zembrak-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
started=$(date +%s)

# the icon, painted by the game's own code
dotnet run --project tools/Zembrak.Icons -c Release -v q -- "$work/icons" >/dev/null

# the program
options=(-c Release -r "$rid" --self-contained -nologo -v q -p:ZembrakIcon="$work/icons/zembrak.ico" -o "$work/publish")
if [ "$aot" = yes ]; then
    options+=(-p:PublishAot=true -p:PublishReadyToRun=false)
else
    options+=(-p:PublishTrimmed=true -p:PublishSingleFile=true)
fi
dotnet publish src/Zembrak.Desktop "${options[@]}" >"$work/publish.log" 2>&1 \
    || { grep -E "error|warning" "$work/publish.log" | sort -u | head -40; echo "package: the build for $rid failed"; exit 1; }
# what a player has no use for: symbols and the API docs
find "$work/publish" -maxdepth 1 \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' -o -name '*.dSYM' \) \
    -exec rm -rf {} +
case $rid in
    win-*) window_lib=raylib.dll ;;
    osx-*) window_lib=libraylib.dylib ;;
    *) window_lib=libraylib.so ;;
esac
if [ ! -e "$work/publish/$window_lib" ]; then
    echo "package: warning: Raylib-cs brings no window library for $rid; this package runs --headless only until" \
        "$window_lib (raylib 5.5) is put beside the program"
fi

# the licences of what it is built with, from the packages the build used
packages=$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')
mkdir -p "$work/licenses"
runtime=$(ls -d "$packages"/microsoft.netcore.app.runtime."$rid"/10.* 2>/dev/null | sort -V | tail -1)
cp "$runtime/LICENSE.TXT" "$work/licenses/dotnet-LICENSE.TXT"
cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$work/licenses/dotnet-THIRD-PARTY-NOTICES.TXT"
cp "$packages/jitter2/$(sed -n 's/.*"Jitter2" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)/LICENSE" \
    "$work/licenses/Jitter2-LICENSE"
cp packaging/licenses/Apache-2.0.txt "$work/licenses/SQLitePCLRaw-Apache-2.0.txt"
chmod 644 "$work/licenses/"*
sed "s/@VERSION@/$version/" packaging/LICENSE.txt >"$work/LICENSE.txt"

readme() { # os
    echo "Zembrak $version ($rid)"
    echo
    echo "A 3D arcade game: pick a flying car and one of twenty levels, drive down the road, take off and shoot the"
    echo "enemy aircraft out of the sky before the clock runs out. It carries its own runtime: no .NET needs installing."
    echo
    case $1 in
        linux)
            echo "Run: ./Zembrak   (in this folder; it needs an X11 or XWayland desktop with OpenGL 3.3)"
            echo
            echo "On a bare Debian or Ubuntu the window needs:"
            echo "  sudo apt-get install -y libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 libxext6 libxrender1 \\"
            echo "      libxxf86vm1 libgl1 libglx-mesa0 libgl1-mesa-dri libasound2"
            echo
            if [ ! -e "$work/publish/$window_lib" ]; then
                echo "This build has no window library ($window_lib): it plays ./Zembrak --headless only until"
                echo "raylib 5.5's $window_lib for this system is put beside the program."
                echo
            fi
            echo "To have it in the desktop's menu, from this folder:"
            echo "  mkdir -p ~/.local/share/applications ~/.local/share/icons"
            echo "  sed \"s|^Exec=.*|Exec=\\\"\$PWD/Zembrak\\\"|\" zembrak.desktop > ~/.local/share/applications/zembrak.desktop"
            echo "  cp -r icons/hicolor ~/.local/share/icons/"
            ;;
        windows)
            echo "Run: double-click Zembrak.exe. Windows may say it protected your PC from an unknown program: choose"
            echo "\"More info\", then \"Run anyway\" (the program is not signed)."
            echo "From a console (cmd or PowerShell) Zembrak.exe --help lists the options and prints there. A console"
            echo "does not wait for a window program: in cmd, start /wait Zembrak.exe --help keeps the prompt until it ends."
            ;;
        mac)
            echo "Run: move Zembrak.app to Applications, then open it with a right-click (or Control-click) and"
            echo "\"Open\", and \"Open\" again in the question that follows: the app is not signed, so a plain"
            echo "double-click is refused the first time. If macOS says the app is damaged, run once in Terminal:"
            echo "  xattr -dr com.apple.quarantine /Applications/Zembrak.app"
            echo "From Terminal: /Applications/Zembrak.app/Contents/MacOS/Zembrak --help lists the options."
            ;;
    esac
    echo
    echo "Progress, settings (zembrak.json) and the log are kept in your user data folder; --data-dir DIR keeps them"
    echo "elsewhere. LICENSE.txt says whose work the parts are and under which licences."
}

stage=$work/stage/$name
mkdir -p "$stage" dist
case $rid in
    linux-*)
        cp -r "$work/publish/." "$stage/"
        cp packaging/zembrak.desktop "$stage/"
        cp "$work/icons/zembrak.png" "$stage/zembrak.png"
        for size in 16 24 32 48 64 128 256 512; do
            mkdir -p "$stage/icons/hicolor/${size}x$size/apps"
            cp "$work/icons/zembrak-$size.png" "$stage/icons/hicolor/${size}x$size/apps/zembrak.png"
        done
        readme linux >"$stage/README.txt"
        ;;
    win-*)
        cp -r "$work/publish/." "$stage/"
        readme windows | sed 's/$/\r/' >"$stage/README.txt"
        ;;
    osx-*)
        app=$stage/Zembrak.app/Contents
        mkdir -p "$app/MacOS" "$app/Resources"
        cp -r "$work/publish/." "$app/MacOS/"
        cp "$work/icons/zembrak.icns" "$app/Resources/zembrak.icns"
        sed "s/@VERSION@/$version/" packaging/Info.plist >"$app/Info.plist"
        printf 'APPL????' >"$app/PkgInfo"
        readme mac >"$stage/README.txt"
        ;;
esac
cp "$work/LICENSE.txt" "$stage/"
cp -r "$work/licenses" "$stage/"

case $rid in
    win-*)
        out=dist/$name.zip
        rm -f "$out"
        if command -v zip >/dev/null; then
            (cd "$work/stage" && zip -qr -X "$root/$out" "$name")
        else
            (cd "$work/stage" && python3 -m zipfile -c "$root/$out" "$name")
        fi
        ;;
    *)
        out=dist/$name.tar.gz
        tar -C "$work/stage" --owner=0 --group=0 -czf "$out" "$name"
        ;;
esac
echo "package: $out ($(du -h "$out" | cut -f1), $(( $(date +%s) - started )) s)"
