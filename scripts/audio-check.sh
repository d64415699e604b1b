#!/usr/bin/env bash
# Plays the game into a private PulseAudio null sink under Xvfb, records what a player would hear and measures it:
#   menu            the start-up screen and the main menu
#   briefing        level 5's briefing, left standing (its typewriter)
#   level5          level 5 flown by the autoplay pilot (briefing, take-off, the fight)
#   arena           the dogfight arena, left to the enemies
#   menu-off, level5-off   the same with "Sound" and "Music" stored off before the game starts
#   menu-switched   the menu, its SOUND and MUSIC switched off in its settings by clicks: what follows
# Checks: digital silence after the first second with the switches off; each scene between -23 and -16 LUFS
# integrated, within 3 LU of each other, true peak at most -1 dBTP, no clipped samples; left and right differ in
# level 5. Prints a table (and writes it to OUT/table.md) and spectrograms OUT/*.png.
#   scripts/audio-check.sh [short] [OUT]     short: shorter runs for CI (the same checks)
# Needs: pulseaudio pulseaudio-utils sox ffmpeg xvfb xauth xdotool python3 (Debian).
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:-full}
out=${2:-/tmp/zembrak-audio}
mkdir -p "$out"
out=$(cd "$out" && pwd)
if [ "$mode" = short ]; then
    menu_s=12; brief_s=8; level_s=30; arena_s=20; off_s=10
else
    menu_s=25; brief_s=10; level_s=60; arena_s=40; off_s=20
fi

run=$(mktemp -d)
export XDG_RUNTIME_DIR="$run/xdg"
mkdir -m 700 -p "$XDG_RUNTIME_DIR"
export PULSE_SERVER="unix:$XDG_RUNTIME_DIR/pulse/native"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --system=false --disallow-exit --log-target="file:$run/pa.log" \
    --load="module-null-sink sink_name=zsink rate=48000 channels=2 format=float32le" \
    --load=module-native-protocol-unix --load=module-always-sink 2>/dev/null &
pa=$!
cleanup() { kill "$pa" 2>/dev/null || true; wait "$pa" 2>/dev/null || true; rm -rf "$run"; }
trap cleanup EXIT
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink zsink

# ZEMBRAK_AUDIO_GAME: another build's Zembrak.dll to measure (an older commit, for a before and after)
if [ -n "${ZEMBRAK_AUDIO_GAME:-}" ]; then
    game=(dotnet "$ZEMBRAK_AUDIO_GAME")
else
    dotnet build src/Zembrak.Desktop -c Release -v q -nologo >"$run/build.log" 2>&1 \
        || { cat "$run/build.log"; echo "audio-check: the build failed"; exit 1; }
    game=(dotnet "src/Zembrak.Desktop/bin/Release/net10.0/Zembrak.dll")
fi

# switches stored off, as the menu's buttons leave them
store_off() {
    mkdir -p "$1"
    python3 - "$1/progress.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)")
db.executemany("INSERT OR REPLACE INTO progress VALUES (?, ?)", [("Sound", 1), ("Music", 1)])
db.commit()
PY
}

# record NAME SECONDS GAME-OPTIONS...: the game's sound from its first sample for SECONDS
record() {
    local name=$1 seconds=$2
    shift 2
    local frames=$(( seconds * 60 + 240 ))
    parec -d zsink.monitor --format=float32le --rate=48000 --channels=2 --file-format=wav "$out/$name.raw.wav" &
    local rec=$!
    # the pilot's run is cut short by --frames, which it reports as a failed run: only the sound counts here
    xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" --dt 0.0166 --seed 1 --frames "$frames" "$@" \
        >"$run/$name.log" 2>&1 || true
    kill "$rec"; wait "$rec" 2>/dev/null || true
    # the device plays silence from the game's start; the measure starts at the first sound (the whole run for the
    # runs with the switches off)
    sox "$out/$name.raw.wav" "$out/$name.wav" 2>/dev/null \
        || { cat "$run/$name.log"; echo "$name: nothing was recorded"; exit 1; }
    rm -f "$out/$name.raw.wav"
}

# the loading screens wait for their bar; here the next scene starts as soon as it is loaded
settings="$run/zembrak.json"
echo '{ "loading": { "short": true } }' >"$settings"

record menu "$menu_s" --settings "$settings" --data-dir "$run/d-menu"
record briefing "$brief_s" --settings "$settings" --data-dir "$run/d-brief" --level 5
record level5 "$level_s" --settings "$settings" --data-dir "$run/d-level" --level 5 --autoplay
record arena "$arena_s" --settings "$settings" --data-dir "$run/d-arena" --arena
store_off "$run/d-menu-off"
record menu-off "$off_s" --settings "$settings" --data-dir "$run/d-menu-off"
store_off "$run/d-level-off"
record level5-off "$off_s" --settings "$settings" --data-dir "$run/d-level-off" --level 5 --autoplay

# menu-switched: the game on its menu (no adverts over it), the gear, SOUND and MUSIC clicked; then a recording of
# what follows, which must be silent after its first second
echo '{ "loading": { "short": true }, "adLayer": { "loadSeconds": 0.3, "failureRate": 1 } }' >"$run/no-ads.json"
export AUDIO_OUT="$out" AUDIO_RUN="$run" AUDIO_SECONDS="$off_s"
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    set -euo pipefail
    data="$AUDIO_RUN/d-switched"
    "$@" --settings "$AUDIO_RUN/no-ads.json" --data-dir "$data" >"$AUDIO_RUN/switched.log" 2>&1 &
    game=$!
    for _ in $(seq 600); do grep -qF A_007_MainMenuSceneLoaded "$data/events.jsonl" 2>/dev/null && break; sleep 0.1; done
    grep -qF A_007_MainMenuSceneLoaded "$data/events.jsonl" || { echo "menu-switched: the menu never came"; exit 1; }
    sleep 3
    # a click held for a few frames, as a hand does
    click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 1; }
    click 1243 28      # the gear: the settings
    click 798 222      # SOUND
    click 798 327      # MUSIC
    parec -d zsink.monitor --format=float32le --rate=48000 --channels=2 --file-format=wav "$AUDIO_OUT/menu-switched.wav" &
    rec=$!
    sleep $((AUDIO_SECONDS + 1))
    kill "$rec"; wait "$rec" 2>/dev/null || true
    kill "$game"; wait "$game" 2>/dev/null || true
' _ "${game[@]}"

python3 - "$out" "menu:$menu_s" "briefing:$brief_s" "level5:$level_s" "arena:$arena_s" <<'PY'
import re, subprocess, sys, os, array
out = sys.argv[1]
scenes = [a.split(":")[0] for a in sys.argv[2:]]
length = {a.split(":")[0]: float(a.split(":")[1]) for a in sys.argv[2:]}
fails = []

def samples(path):
    # sox writes float WAVs; read them back as 32-bit floats through sox to raw
    raw = subprocess.run(["sox", path, "-t", "f32", "-"], capture_output=True, check=True).stdout
    return array.array("f", raw)

def ebur(path):
    r = subprocess.run(["ffmpeg", "-nostats", "-hide_banner", "-i", path, "-af", "ebur128=peak=true", "-f", "null", "-"],
                       capture_output=True, text=True).stderr
    summary = r[r.rfind("Summary:"):]
    get = lambda key: float(re.search(key + r":\s+(-?[\d.]+|-inf)", summary).group(1).replace("-inf", "-200"))
    return get("I"), get("LRA"), get("Peak")

rows = []
for s in scenes + ["menu-off", "level5-off", "menu-switched"]:
    path = os.path.join(out, s + ".wav")
    x = samples(path)
    if not (s.endswith("-off") or s == "menu-switched"):
        # from the first sound, the scene's length
        first = next((i for i, v in enumerate(x) if v != 0.0), len(x)) // 2 * 2
        x = x[first:first + int(length[s] * 48000) * 2]
        subprocess.run(["sox", "-t", "f32", "-r", "48000", "-c", "2", "-", path], input=x.tobytes(), check=True)
    n = len(x) // 2
    clipped = sum(1 for v in x if abs(v) >= 0.9999)
    peak = max((abs(v) for v in x), default=0.0)
    left, right = x[0::2], x[1::2]
    diff = max((abs(a - b) for a, b in zip(left, right)), default=0.0)
    after = x[2 * 48000:]
    loud = max((abs(v) for v in after), default=0.0)
    if s.endswith("-off") or s == "menu-switched":
        rows.append((s, n / 48000, None, None, None, clipped, diff, loud))
        if loud != 0.0:
            fails.append(f"{s}: not silent after the first second (peak {loud:.6f})")
        continue
    i, lra, tp = ebur(path)
    rows.append((s, n / 48000, i, lra, tp, clipped, diff, loud))
    subprocess.run(["sox", path, "-n", "spectrogram", "-x", "900", "-y", "129", "-t", s, "-o", os.path.join(out, s + ".png")], check=True)
    if not -23.0 <= i <= -16.0:
        fails.append(f"{s}: {i:.1f} LUFS, outside -23 to -16")
    if tp > -1.0:
        fails.append(f"{s}: true peak {tp:+.1f} dBTP, above -1")
    if clipped:
        fails.append(f"{s}: {clipped} clipped samples")
    if s == "level5" and diff == 0.0:
        fails.append("level5: left and right are identical")
# the briefing's typewriter against the flight, in the band its key used to ring in (2.2-2.6 kHz, RMS)
def band(path, *trim):
    r = subprocess.run(["sox", path, "-n", *trim, "sinc", "2200-2600", "stats"], capture_output=True, text=True).stderr
    return float(re.search(r"RMS lev dB\s+(-?[\d.]+|-inf)", r).group(1).replace("-inf", "-200"))
typing = band(os.path.join(out, "briefing.wav")) - band(os.path.join(out, "level5.wav"), "trim", "15")
if typing > 6.0:
    fails.append(f"the briefing is {typing:.1f} dB above the flight at 2.2-2.6 kHz, more than 6")
# the clicks did switch them: the store says so
import sqlite3
kept = dict(sqlite3.connect(os.path.join(os.environ["AUDIO_RUN"], "d-switched", "progress.db")).execute(
    "SELECT key, value FROM progress WHERE key IN ('Sound', 'Music')").fetchall())
if kept != {"Sound": 1, "Music": 1}:
    fails.append(f"menu-switched: the clicks left the switches at {kept}, not both off")
loud = [r[2] for r in rows if r[2] is not None]
if loud and max(loud) - min(loud) > 3.0:
    fails.append(f"scenes differ by {max(loud) - min(loud):.1f} LU, more than 3")

lines = ["| scene | seconds | integrated LUFS | loudness range LU | true peak dBTP | clipped samples | largest left-right difference |",
         "|---|---|---|---|---|---|---|"]
for (s, sec, i, lra, tp, clipped, diff, loud) in rows:
    if i is None:
        lines.append(f"| {s} | {sec:.0f} | silent after 1 s: {'yes' if loud == 0.0 else 'NO'} | | | {clipped} | {diff:.4f} |")
    else:
        lines.append(f"| {s} | {sec:.0f} | {i:.1f} | {lra:.1f} | {tp:+.1f} | {clipped} | {diff:.4f} |")
lines.append("")
lines.append(f"briefing against the flight (level 5 from 15 s on) at 2.2-2.6 kHz: {typing:+.1f} dB")
table = "\n".join(lines)
open(os.path.join(out, "table.md"), "w").write(table + "\n")
print(table)
for f in fails:
    print("FAIL", f)
sys.exit(1 if fails else 0)
PY
echo "sound checked: recordings, table.md and spectrograms in $out"
