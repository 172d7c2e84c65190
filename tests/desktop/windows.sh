#!/usr/bin/env bash
# The Windows download archive under Wine, played as a Windows user would: the archive is unpacked in a fresh
# folder and started with a Wine prefix of its own; it writes a screenshot of its first frames and exits, then it
# starts in its window on the menu, the menu's Start is pressed by one plain quick click, stage 2 is played to its
# result screen by key taps (tests/desktop/stage2-keys.txt), the save file must hold the result, and Ctrl+Q quits.
# Every click is a plain `xdotool click` and every key a plain `xdotool key`: nothing is held down.
#
# Usage: WIN_ARCHIVE=huarong-win-x64.zip tests/desktop/windows.sh on a DISPLAY (xvfb-run -a -s "-screen 0
# 1920x1080x24 -noreset" where there is none). Without WIN_ARCHIVE the archive is built by tools/package/package.sh.
# Environment: OUT (screenshots and logs; a temporary folder by default), WAIT (seconds a step waits for the game,
# default 20), WINE (the Wine loader, default wine).
# Prints "windows: N passed, N failed" and exits non-zero when a step failed.
set -uo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
WAIT=${WAIT:-20}
WINE=${WINE:-wine}
work=$(mktemp -d)
OUT=${OUT:-$work/out}
mkdir -p "$OUT"
log="$OUT/game.log"
passed=0
failed=0
game_pid=""
window=""
started=$SECONDS

# Wine's own files and its server stay in this folder and its debug channels stay quiet. The prefix is made without
# Wine's .NET and browser installers (mscoree, mshtml): the game brings its own runtime.
export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml=" HUARONG_LOG_DIR="$work/logs"

finish() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  [ -d "$WINEPREFIX" ] && timeout 20 wineserver -k 2>/dev/null
  if [ "$failed" -eq 0 ] && [ "$OUT" = "$work/out" ]; then rm -rf "$work"; else echo "windows: screenshots and the game's log are in $OUT"; fi
  echo "windows: $((SECONDS - started)) s"
  echo "windows: $passed passed, $failed failed"
  [ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
}

step() {
  local what=$1
  shift
  if "$@"; then
    echo "ok   $what"
    passed=$((passed + 1))
  else
    echo "FAIL $what"
    failed=$((failed + 1))
    [ -f "$log" ] && grep -v '^ALSA lib' "$log" | sed 's/^/     game: /' | tail -n 20
  fi
}

abort() {
  echo "windows: $1"
  failed=$((failed + 1))
  finish
  exit 1
}

for tool in "$WINE" wineboot wineserver winepath xdotool import convert jq python3 timeout; do
  command -v "$tool" >/dev/null 2>&1 || abort "$tool is missing (apt-get install wine64 wine xdotool imagemagick jq python3)"
done
[ -n "${DISPLAY:-}" ] || abort "no DISPLAY; run as xvfb-run -a tests/desktop/windows.sh"

if [ -z "${WIN_ARCHIVE:-}" ]; then
  "$repo/tools/package/package.sh" "$work/package" win-x64 >"$work/package.log" 2>&1 || { cat "$work/package.log"; abort "the Windows archive could not be built"; }
  WIN_ARCHIVE=$work/package/huarong-win-x64.zip
fi
[ -f "$WIN_ARCHIVE" ] || abort "WIN_ARCHIVE $WIN_ARCHIVE is not a file"
echo "windows: $WIN_ARCHIVE, $(stat -c %s "$WIN_ARCHIVE") bytes"

fresh=$work/fresh
mkdir -p "$fresh"
python3 -m zipfile -e "$WIN_ARCHIVE" "$fresh" || abort "the archive does not unpack"
[ -f "$fresh/huarong/huarong.exe" ] || abort "the archive lacks huarong/huarong.exe"

# Making the prefix is the slow part of Wine's first start; done here, with a limit, so a hang fails. Wine 8 has
# been seen to fail a first prefix at once ("could not load kernel32.dll") and make the next one: one more try, on a
# fresh prefix, before the scenario fails.
make_prefix() {
  rm -rf "$WINEPREFIX"
  timeout 180 wineboot -i >"$work/wineboot.log" 2>&1 && timeout 60 wineserver -w
}
prefix_started=$SECONDS
if ! make_prefix; then
  cat "$work/wineboot.log"
  timeout 30 wineserver -k 2>/dev/null
  sleep 2
  make_prefix || { cat "$work/wineboot.log"; abort "Wine could not make its prefix"; }
fi
echo "windows: $($WINE --version), prefix made in $((SECONDS - prefix_started)) s"

data=$work/data
dump=$work/ui.json
# The game is a Windows program: it is given its paths as Windows sees them.
win_data=$(winepath -w "$data")
win_dump=$(winepath -w "$dump")

# --- helpers -------------------------------------------------------------------------------------------

# The scenario reads the Chinese screens; Wine's user interface culture follows the host's locale, which may be any.
run_game() { (cd "$fresh" && exec timeout 300 "$WINE" huarong/huarong.exe --lang zh "$@"); }

start_game() {
  rm -f "$dump"
  run_game --data-dir "$win_data" --dump-ui "$win_dump" --size 450x800 >"$log" 2>&1 &
  game_pid=$!
}

# shellcheck source=window-helpers.sh
. "$here/window-helpers.sh"

# Wine names its top-level X window after the window's title.
find_window() {
  local deadline=$((SECONDS + WAIT))
  while [ $SECONDS -lt $deadline ]; do
    window=$(xdotool search --onlyvisible --name '^华容道$' 2>/dev/null | head -n 1)
    [ -n "$window" ] && return 0
    sleep 0.2
  done
  return 1
}

# A press and release of the left button with nothing between them, on the element's centre.
quick_click() {
  locate "$1" || return 1
  xdotool mousemove "$EX" "$EY" sleep 0.2 click 1
}

# One plain key tap in the game window, which is focused first (Xvfb has no window manager to give focus).
tap() {
  xdotool windowfocus --sync "$window" 2>/dev/null
  xdotool key "$1"
  sleep 0.15
}

not_blank() {
  local n
  n=$(convert "$OUT/$1.png" -format %k info:)
  echo "     $1.png: $n colours"
  [ "$n" -gt 8 ]
}

# --- the scenario ---------------------------------------------------------------------------------------

screenshot_run() {
  run_game --data-dir "$win_data" --screenshot "$(winepath -w "$OUT/first-frames.png")" --frames 30 >"$log" 2>&1 \
    && [ -f "$OUT/first-frames.png" ] && not_blank first-frames
}
step "the unpacked archive draws its first frames, writes a screenshot and exits 0" screenshot_run

# The menu: its scene in the dump, its Start button, and a picture of many colours in a window of the asked size.
shows_the_menu() {
  wait_scene 0 && wait_element Start || return 1
  window_geometry || return 1
  echo "     window ${WW}x${WH}"
  [ "$WW" -eq 450 ] && [ "$WH" -eq 800 ] && shot menu && not_blank menu
}

# The best steps the save file holds for a stage.
best_steps_are() {
  local found
  found=$(python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("SELECT best_steps FROM stage_progress WHERE id=?", (int(sys.argv[2]),)).fetchone()[0])' "$data/save.db" "$1" 2>/dev/null)
  echo "     best steps of stage $1: '$found'"
  [ "$found" = "$2" ]
}

quits_on() {
  tap "$1"
  local deadline=$((SECONDS + WAIT)) rc
  while kill -0 "$game_pid" 2>/dev/null && [ $SECONDS -lt $deadline ]; do sleep 0.2; done
  kill -0 "$game_pid" 2>/dev/null && return 1
  wait "$game_pid"
  rc=$?
  game_pid=""
  echo "     exit code $rc"
  [ "$rc" -eq 0 ]
}

start_game
step "the game opens its window" find_window
step "the window shows the main menu" shows_the_menu
# The banner arrives a moment after the menu and the menu's column moves up for it: click by a dump written after that.
wait_element Banner
fresh_dump
sleep 0.5
step "a plain quick click on Start opens the stage selection" eval 'quick_click Start && wait_scene 1'
sleep 0.6
# Back, the help button and the group button come first in the ring, then the list's entries.
for _ in 1 2 3 4 5; do tap Tab; done
step "Enter on the focused second entry starts stage 2" eval 'tap Return && wait_scene 2'
sleep 1
while read -r digit arrow; do
  [ -n "$digit" ] || continue
  tap "$digit"
  tap "$arrow"
  sleep 0.2
done <"$here/stage2-keys.txt"
step "stage 2 played with key taps ends on the result screen" wait_scene 3
shot result
step "the save file holds stage 2 finished in as many steps as moves were tapped" best_steps_are 2 "$(grep -c . "$here/stage2-keys.txt")"
step "Ctrl+Q quits the game with exit code 0" quits_on ctrl+q
finish
