#!/usr/bin/env bash
# CPU cost of sitting idle, side by side in one run: the game on its main menu and on a stage screen (stage 2, whose
# only change is the clock's text once a second), each for SECONDS (default 20), against the bare programs beside
# this script, natively compiled, for as long: raylib drawing one text every frame at the game's frame rate, SDL3
# doing the same while it waits on its event queue between frames, and SDL3 drawing once a second as a stage's
# ticking clock needs (the floor for a game that draws only what changes). CPU seconds are the process's user and
# system time over the measured stretch, read from /proc after the screen has settled. Other work on the machine
# shifts single runs, so the five take turns for ROUNDS rounds (default 3) and the figures are medians.
# Where no sound server runs, the game is silent and so idles without music; SDL_AUDIO_DRIVER=dummy gives it SDL's
# dummy device, which takes the sound at a device's pace, and measures it idle with its music playing.
# Needs xdotool, jq and a display; without one it runs itself under xvfb-run. GAME_EXE (an executable) or GAME_DLL
# (run with dotnet) names the build to measure; by default the Release build run with dotnet.
# Usage: benchmarks/StartupBare/measure-idle.sh [SECONDS] [ROUNDS]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
seconds=${1:-20}
rounds=${2:-3}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"; fi
for tool in xdotool jq; do command -v "$tool" >/dev/null 2>&1 || { echo "measure: $tool is missing" >&2; exit 1; }; done

work=$(mktemp -d)
pid=""
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$work"' EXIT
# shellcheck source=bare.sh
source "$here/bare.sh"
publish_bare "$work"
font="$repo/src/GamePlay/Content/Fonts/NotoSansSC-Subset.otf"
if [ -n "${GAME_EXE:-}" ]; then
  game=("$GAME_EXE")
else
  if [ -z "${GAME_DLL:-}" ]; then
    dotnet build -c Release -v quiet -nologo "$repo/src/GamePlay" >/dev/null
    GAME_DLL="$repo/src/GamePlay/bin/Release/net10.0/GamePlay.dll"
  fi
  game=(dotnet "$GAME_DLL")
fi
ticks=$(getconf CLK_TCK)
dump="$work/ui.json"

cpu_seconds() { awk -v t="$ticks" '{ print ($14 + $15) / t }' "/proc/$1/stat"; }

# CPU seconds the process spends over the next SECONDS.
measure() {
  local before after
  before=$(cpu_seconds "$1")
  sleep "$seconds"
  after=$(cpu_seconds "$1")
  awk -v a="$after" -v b="$before" 'BEGIN { printf "%.2f", a - b }'
}

wait_for() {
  local deadline=$((SECONDS + 20))
  until [ -f "$dump" ] && jq -e "$1" "$dump" >/dev/null 2>&1; do
    [ $SECONDS -lt $deadline ] || { echo "measure: timed out waiting for $1" >&2; return 1; }
    sleep 0.2
  done
}

# A plain click on the element's centre, as a player's quick click; the dump gives window pixels.
click() {
  local filter="[.elements | to_entries[] | select(.key == \"$1\" or .value.name == \"$1\")][0].value" X=0 Y=0 WIDTH=0 HEIGHT=0 SCREEN WINDOW x y window
  wait_for "$filter != null"
  read -r x y < <(jq -r "$filter | \"\(.centerX | floor) \(.centerY | floor)\"" "$dump")
  window=$(xdotool search --pid "$pid" 2>/dev/null | head -n 1)
  eval "$(xdotool getwindowgeometry --shell "$window")"
  xdotool mousemove $((X + x)) $((Y + y)) sleep 0.1 click 1
}

for r in $(seq 1 "$rounds"); do
  rm -rf "$work/data" "$dump"
  "${game[@]}" --data-dir "$work/data" --dump-ui "$dump" --size 450x800 >/dev/null 2>&1 &
  pid=$!
  wait_for ".scene == 0"
  sleep 2
  echo "menu $(measure "$pid")" >>"$work/results"
  click Start
  wait_for ".scene == 1"
  wait_for '[.elements | keys[] | select(test("/Content/[^/]+$"))] | length > 1'
  second=$(jq -r '[.elements | to_entries[] | select(.key | test("/Content/[^/]+$")) | .value.name][1]' "$dump")
  click "$second"
  click Play
  wait_for ".scene == 2"
  sleep 2
  echo "stage $(measure "$pid")" >>"$work/results"
  kill "$pid"; wait "$pid" 2>/dev/null || true; pid=""

  for bare in "raylib $bare_raylib $font $((seconds + 4))" "sdl3 $bare_sdl3 $font $((seconds + 4))" "sdl3-1fps $bare_sdl3 $font $((seconds + 4)) 1"; do
    read -r name command <<<"$bare"
    # shellcheck disable=SC2086
    $command >/dev/null 2>&1 &
    pid=$!
    sleep 2
    echo "$name $(measure "$pid")" >>"$work/results"
    wait "$pid" 2>/dev/null || true; pid=""
  done
  printf '.' >&2
done
echo >&2

python3 - "$work/results" "$seconds" "$rounds" <<'PY'
import statistics, sys
rows = {}
for line in open(sys.argv[1]):
    name, value = line.split()
    rows.setdefault(name, []).append(float(value))
raylib, sdl3 = statistics.median(rows["raylib"]), statistics.median(rows["sdl3"])
print(f"CPU seconds over {sys.argv[2]} s idle, medians of {sys.argv[3]} interleaved rounds, and their ratios to the bare raylib and SDL3 programs at 60 frames a second")
for name, label in (("menu", "game, main menu"), ("stage", "game, stage 2"), ("raylib", "bare raylib, 60/s"),
                    ("sdl3", "bare SDL3, 60/s"), ("sdl3-1fps", "bare SDL3, 1/s")):
    m = statistics.median(rows[name])
    print(f"{label:20} {m:6.2f}  {m / raylib:5.2f} x raylib  {m / sdl3:5.2f} x SDL3   (runs: {', '.join(f'{v:.2f}' for v in rows[name])})")
PY
