#!/usr/bin/env bash
# Start-up time, side by side in one run: the game to its first presented frame (--frames 1, fresh data folder
# each run) against the two bare programs beside this script, raylib alone and SDL3 with an OpenGL context, each
# opening the same window and drawing one text. The game's start-up JIT profile (in the user's cache folder) is
# recorded by the warm-up runs, as by a player's first start; a second game command starts without it. All are
# Release builds run with `dotnet X.dll`, so all pay for starting the runtime (measure-native.sh compares the
# natively compiled ones). Needs hyperfine (apt-get install hyperfine) and a display; without one it runs itself
# under xvfb-run.
# Usage: benchmarks/StartupBare/measure.sh [RUNS]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
runs=${1:-20}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"; fi
command -v hyperfine >/dev/null 2>&1 || { echo "measure: hyperfine is missing (apt-get install hyperfine)" >&2; exit 1; }

dotnet build -c Release -v quiet -nologo "$repo/src/GamePlay" >/dev/null
dotnet build -c Release -v quiet -nologo "$here/Raylib" >/dev/null
dotnet build -c Release -v quiet -nologo "$here/Sdl3" >/dev/null
game="$repo/src/GamePlay/bin/Release/net10.0/GamePlay.dll"
bare_raylib="$here/Raylib/bin/Release/net10.0/BareRaylib.dll"
bare_sdl3="$here/Sdl3/bin/Release/net10.0/BareSdl3.dll"
font="$repo/src/GamePlay/Content/Fonts/NotoSansSC-Subset.otf"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

hyperfine --warmup 3 --runs "$runs" -N \
  --prepare "rm -rf $data/run" \
  -n "game, first frame" "dotnet $game --data-dir $data/run --frames 1" \
  -n "game, first frame, no JIT profile" "env HUARONG_JIT_PROFILE=0 dotnet $game --data-dir $data/run --frames 1" \
  -n "bare raylib, one text" "dotnet $bare_raylib $font" \
  -n "bare SDL3, one text" "dotnet $bare_sdl3 $font"
