#!/usr/bin/env bash
# Start-up time and peak memory, side by side in one run: the download package's natively compiled game and the
# Release build run by the runtime (`dotnet GamePlay.dll`, which carries ReadyToRun code for the game's assemblies;
# GAME_DLL=…/bin/Debug/net10.0/GamePlay.dll or an older build measures plain IL instead), each to its first
# presented frame and screenshot (--frames 1 --screenshot,
# fresh data folder each run), against the two bare programs beside this script, natively compiled: raylib alone,
# and SDL3 with an OpenGL context, each opening the same window and drawing one text.
# Other work on the machine shifts single runs, so the commands take turns: each of ROUNDS rounds (default 15) runs
# every command once under hyperfine for its time and once under /usr/bin/time -v for its peak resident memory, and
# the figures are medians over the rounds, with their ratios to each bare program's medians. Last, each game build
# runs ROUNDS more times with --verbose for the time its main thread spends before the window starts to open.
# Needs hyperfine, GNU time (apt-get install hyperfine time), clang and a display; without one it runs itself under
# xvfb-run. GAME_EXE and GAME_DLL name other builds to measure instead (for a comparison with an older build).
# Usage: benchmarks/StartupBare/measure-native.sh [ROUNDS]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
rounds=${1:-15}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"; fi
for tool in hyperfine /usr/bin/time; do
  command -v "$tool" >/dev/null 2>&1 || { echo "measure: $tool is missing (apt-get install hyperfine time)" >&2; exit 1; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# shellcheck source=bare.sh
source "$here/bare.sh"
publish_bare "$work"
font="$repo/src/GamePlay/Content/Fonts/NotoSansSC-Subset.otf"
if [ -z "${GAME_DLL:-}" ]; then
  dotnet build -c Release -v quiet -nologo "$repo/src/GamePlay" >/dev/null
  GAME_DLL="$repo/src/GamePlay/bin/Release/net10.0/GamePlay.dll"
fi
if [ -z "${GAME_EXE:-}" ]; then
  "$repo/tools/package/package.sh" "$work/package" linux-x64 >/dev/null
  tar -C "$work" -xzf "$work/package/huarong-linux-x64.tar.gz"
  GAME_EXE="$work/huarong/huarong"
fi

run="$work/run"
names=("native package" "Release build, dotnet" "bare raylib, native" "bare SDL3, native")
commands=(
  "$GAME_EXE --data-dir $run --frames 1 --screenshot $work/shot.png"
  "dotnet $GAME_DLL --data-dir $run --frames 1 --screenshot $work/shot.png"
  "$bare_raylib $font"
  "$bare_sdl3 $font"
)

for i in "${!commands[@]}"; do
  for _ in 1 2 3; do rm -rf "$run"; ${commands[$i]} >/dev/null 2>&1; done
done
for r in $(seq 1 "$rounds"); do
  for i in "${!commands[@]}"; do
    hyperfine -N --runs 1 --prepare "rm -rf $run" --export-json "$work/time-$i-$r.json" "${commands[$i]}" >/dev/null 2>&1
    rm -rf "$run"
    /usr/bin/time -v -o "$work/mem-$i-$r.txt" ${commands[$i]} >/dev/null 2>&1
  done
  printf '.' >&2
done
echo >&2
# The main thread's work before the window starts to open, as each build logs it with --verbose.
for i in 0 1; do
  for r in $(seq 1 "$rounds"); do
    rm -rf "$run"
    ${commands[$i]} --verbose 2>&1 | sed -n 's/^.*Start-up: \([0-9.]*\) ms on the main thread.*$/\1/p' >>"$work/before-window-$i.txt"
  done
done

python3 - "$work" "$rounds" "${names[@]}" <<'PY'
import json, os, re, statistics, sys
work, rounds, names = sys.argv[1], int(sys.argv[2]), sys.argv[3:]
rows = []
for i, name in enumerate(names):
    times = [json.load(open(f"{work}/time-{i}-{r}.json"))["results"][0]["times"][0] * 1000 for r in range(1, rounds + 1)]
    mems = [int(re.search(r"Maximum resident set size \(kbytes\): (\d+)", open(f"{work}/mem-{i}-{r}.txt").read()).group(1)) / 1024
            for r in range(1, rounds + 1)]
    rows.append((name, statistics.median(times), min(times), max(times), statistics.median(mems)))
raylib, sdl3 = rows[-2], rows[-1]
print(f"{rounds} interleaved rounds; medians (min-max) of start-up to the first frame and screenshot, and of peak memory,")
print("each with its ratios to the bare raylib and the bare SDL3 program")
print(f"{'':24} {'start-up ms':>24} {'/raylib':>7} {'/SDL3':>6} {'peak MiB':>9} {'/raylib':>7} {'/SDL3':>6}")
for name, median, low, high, mem in rows:
    print(f"{name:24} {median:8.1f} ({low:6.1f}-{high:6.1f}) {median / raylib[1]:7.2f} {median / sdl3[1]:6.2f}"
          f" {mem:9.1f} {mem / raylib[4]:7.2f} {mem / sdl3[4]:6.2f}")
print("main-thread work before the window opens, median (min-max) of the --verbose runs:")
for i, name in enumerate(names[:2]):
    path = f"{work}/before-window-{i}.txt"
    ms = [float(v) for v in open(path).read().split()] if os.path.exists(path) else []
    print(f"{name:24} {statistics.median(ms):8.1f} ({min(ms):6.1f}-{max(ms):6.1f}) ms" if ms else f"{name:24} not logged")
PY
