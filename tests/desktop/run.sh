#!/usr/bin/env bash
# Window tests: the real game in a real window on the current DISPLAY (run it as `xvfb-run -a tests/desktop/run.sh`
# where there is no desktop), driven the way a person would: xdotool moves the mouse and clicks, ImageMagick's
# `import` takes screenshots. The game runs with a fresh data folder and --dump-ui, so a step finds what to click
# by the object's name in the dump (window pixels, origin at the top left) rather than by fixed coordinates.
#
# To add a step, add it to a file of scenarios/ (or a new file there) with the helpers:
#   step "what it shows" COMMAND...      runs COMMAND, counts a pass when it succeeds
#   wait_scene N | wait_element NAME | wait_gone NAME   wait (up to $WAIT seconds) for the dump to show it
#   click NAME                           press and release the left button on the element's centre
#   move NAME DIRECTION                  click the block NAME to select it, then slide it by an arrow key (Up, Left...)
#   press KEY                            a key press in the game window (xdotool key names: Escape, ctrl+z)
#   tap_keys KEY...                      plain key taps in the game window, the pointer left where it is
#   drag NAME1 NAME2                     press on one element, move across to the other and release there
#   shot NAME                            screenshot of the game window as $OUT/NAME.png
#   not_blank NAME                       the screenshot NAME has more than a few distinct colours
#   differ NAME1 NAME2                   the two screenshots are not the same picture
# NAME is an object's name, or its path in the dump ("Canvas/StartButton"); the first match wins.
#
# Prints "desktop: N passed, N failed" and exits non-zero when a step failed.
# Environment: GAME_DLL (a built GamePlay.dll; by default the Debug build, brought up to date first) or GAME_EXE (a
# game executable, such as the natively compiled one of the published package, run instead of the DLL), OUT (where
# screenshots and the game's log go; a temporary folder by default), WAIT (seconds, default 15), SCENARIO (a file name
# pattern without .sh, such as 40-layout, to run only those scenarios).
set -uo pipefail
# The game speaks the system's language; the scenarios read its Chinese screens unless they ask for English (--lang en).
export LANGUAGE=zh_CN

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
WAIT=${WAIT:-15}
work=$(mktemp -d)
OUT=${OUT:-$work/out}
mkdir -p "$OUT"
data="$work/data"
dump="$work/ui.json"
log="$OUT/game.log"
# The game keeps one log file per run; tests keep theirs out of the home folder.
export HUARONG_LOG_DIR="$work/logs"
passed=0
failed=0
game_pid=""
window=""

finish() {
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  if [ "$failed" -eq 0 ] && [ "$OUT" = "$work/out" ]; then rm -rf "$work"; else echo "desktop: screenshots and the game's log are in $OUT"; fi
  echo "desktop: $passed passed, $failed failed"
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
    [ -f "$log" ] && sed 's/^/     game: /' "$log" | tail -n 20
  fi
}

# Stops before the scenario, counted as one failure.
abort() {
  echo "desktop: $1"
  failed=1
  finish
  exit 1
}

for tool in xdotool import convert compare jq python3; do
  command -v "$tool" >/dev/null 2>&1 || abort "$tool is missing"
done
[ -n "${DISPLAY:-}" ] || abort "no DISPLAY; run as xvfb-run -a tests/desktop/run.sh"

if [ -n "${GAME_EXE:-}" ]; then
  [ -x "$GAME_EXE" ] || abort "GAME_EXE $GAME_EXE is not an executable file"
  game=(env "$GAME_EXE")
  game_file=$GAME_EXE
else
  if [ -z "${GAME_DLL:-}" ]; then
    GAME_DLL=$repo/src/GamePlay/bin/Debug/net10.0/GamePlay.dll
    dotnet build "$repo/src/GamePlay" -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; abort "build failed"; }
  fi
  game=(dotnet "$GAME_DLL")
  game_file=$GAME_DLL
fi

# The command that runs the same build from a copy of its folder (a scenario that changes the game's content).
game_in() {
  if [ -n "${GAME_EXE:-}" ]; then echo env "$1/$(basename "$game_file")"; else echo dotnet "$1/$(basename "$game_file")"; fi
}

# --- helpers -------------------------------------------------------------------------------------------

start_game() {
  rm -f "$dump"
  "${game[@]}" --data-dir "$data" --dump-ui "$dump" --size 450x800 "$@" >"$log" 2>&1 &
  game_pid=$!
}

# shellcheck source=window-helpers.sh
. "$here/window-helpers.sh"

wait_gone() { wait_for "$(element_filter "$1") == null"; }

find_window() {
  local deadline=$((SECONDS + WAIT))
  while [ $SECONDS -lt $deadline ]; do
    window=$(xdotool search --name '^华容道$' 2>/dev/null | head -n 1)
    [ -z "$window" ] && window=$(xdotool search --pid "$game_pid" 2>/dev/null | head -n 1)
    [ -n "$window" ] && return 0
    sleep 0.2
  done
  return 1
}

# A plain click: the press and release come together, and each must reach the game.
click() {
  locate "$1" || return 1
  xdotool mousemove "$EX" "$EY" sleep 0.1 click 1
}

# A drag as a person makes one: the button goes down on the first element, the pointer crosses to the second in a few
# steps and the button comes up there.
drag() {
  locate "$1" || return 1
  local x0=$EX y0=$EY i
  locate "$2" || return 1
  xdotool mousemove "$x0" "$y0" sleep 0.1 mousedown 1 sleep 0.1
  for i in 1 2 3 4 5; do xdotool mousemove $((x0 + (EX - x0) * i / 5)) $((y0 + (EY - y0) * i / 5)) sleep 0.05; done
  xdotool sleep 0.1 mouseup 1
}

# Plain key taps (xdotool key names, one or more) in the game window, which is focused first; the pointer stays
# where it is, so that a key player's screen is not touched by the mouse.
tap_keys() {
  local key
  xdotool windowfocus --sync "$window" 2>/dev/null
  for key in "$@"; do
    xdotool key "$key"
    sleep 0.2
  done
}

# A block moved the way a keyboard player moves it: a click selects it, an arrow key slides it one way.
move() {
  click "$1" || return 1
  sleep 0.2
  press "$2"
}

# Keys go to the window under the pointer (Xvfb has no window manager to give focus), so the pointer is put there first.
press() {
  window_geometry || return 1
  xdotool mousemove $((WX + WW / 2)) $((WY + 5)) sleep 0.1 windowfocus "$window" sleep 0.1 key --delay 120 "$1"
}

colours() { convert "$OUT/$1.png" -format %k info:; }

not_blank() {
  local n
  n=$(colours "$1")
  echo "     $1.png: $n colours"
  [ "$n" -gt 8 ]
}

differ() {
  local changed
  changed=$(compare -metric AE "$OUT/$1.png" "$OUT/$2.png" null: 2>&1 | cut -d' ' -f1)
  echo "     $1 → $2: $changed pixels changed"
  [ "${changed%.*}" -gt 0 ] 2>/dev/null
}

# The two screenshots are the same picture but for at most MAX pixels (default 100): after a panel was open and
# closed, a few edge pixels of a glyph can come out differently (8 in the ad mark at 450x800), which no player sees.
nearly_same() {
  local changed max=${3:-100}
  changed=$(compare -metric AE "$OUT/$1.png" "$OUT/$2.png" null: 2>&1 | cut -d' ' -f1)
  echo "     $1 → $2: $changed pixels changed (at most $max)"
  [ "${changed%.*}" -le "$max" ] 2>/dev/null
}

close_window() { python3 "$here/close-window.py" "$window"; }

exits_with() {
  local expected=$1 rc deadline=$((SECONDS + WAIT))
  while kill -0 "$game_pid" 2>/dev/null && [ $SECONDS -lt $deadline ]; do sleep 0.2; done
  kill -0 "$game_pid" 2>/dev/null && return 1
  wait "$game_pid"
  rc=$?
  game_pid=""
  echo "     exit code $rc"
  [ "$rc" -eq "$expected" ]
}

# The dump reports the new size and a centred element stays centred horizontally.
resize_to() {
  xdotool windowsize "$window" "$1" "$2"
  wait_for ".window.width == $1 and .window.height == $2" || return 1
  jq -e "$(element_filter "$3") | (.centerX - $1 / 2 | fabs) <= 1" "$dump" >/dev/null
}

click_scene() { click "$1" && wait_scene "$2"; }

key_scene() { press "$1" && wait_scene "$2"; }

# The first entry of the stage list (its objects are named after the stages).
first_stage_name() {
  wait_for '[.elements | keys[] | select(test("/Content/[^/]+$"))] | length > 0' >/dev/null
  jq -r '[.elements | to_entries[] | select(.key | test("/Content/[^/]+$")) | .value.name][0]' "$dump"
}

# The ad banner: its element spans the bottom edge of the window.
banner_at_bottom() {
  wait_element Banner || return 1
  window_geometry || return 1
  jq -e "$(element_filter Banner) | (.y + .height - $WH | fabs) <= 2" "$dump" >/dev/null
}

# Moves a block (by its object name) one cell in a direction: selected by a click, slid by an arrow key.
move_block() {
  local before after
  fresh_dump || return 1
  before=$(jq -c "$(element_filter "$1") | [.x, .y]" "$dump")
  move "$1" "$2" || return 1
  local deadline=$((SECONDS + 3))
  while [ $SECONDS -lt $deadline ]; do
    sleep 0.3
    after=$(jq -c "$(element_filter "$1") | [.x, .y]" "$dump")
    [ "$after" != "$before" ] && return 0
  done
  echo "     $1 did not move ($before)"
  return 1
}

# Stage 1 after its two tutorial moves: the remaining moves of its shortest solution, one "NAME DIRECTION" a line.
play_solution() {
  local name dir
  while read -r a b dir; do
    [ -z "$a" ] && continue
    name="$a $b"
    move_block "$name" "$dir" || return 1
  done <"$here/stage1-solution.txt"
  wait_scene 3
}

# The Chinese string table's text of a key, with {0} and {1} filled by the second and third arguments.
zh_text() {
  jq -r --arg key "$1" --arg a0 "${2:-}" --arg a1 "${3:-}" '.[$key] | sub("\\{0\\}"; $a0) | sub("\\{1\\}"; $a1)' \
    "$repo/src/GamePlay/Content/Text/zh.json"
}

# Plays the stage on the screen to its result by the solver's moves, quickly: each hint is asked with H and played
# with a second H. Two taps that reach the game within one frame count as one, which shows the hint and leaves it to
# the next pair; a hint is always a step of a shortest way on, so the stage ends in the fewest moves from here.
hints_to_result() {
  local i began=$SECONDS
  xdotool windowfocus --sync "$window" 2>/dev/null
  for i in $(seq 1 400); do
    xdotool key --delay 30 h h sleep 0.03
    if [ $((i % 5)) -eq 0 ] && jq -e '.scene == 3' "$dump" >/dev/null 2>&1; then break; fi
  done
  wait_scene 3 || return 1
  echo "     the result screen after $i hint pairs, $((SECONDS - began)) s"
}

shows_title() { [ "$(xdotool getwindowname "$window")" = "华容道" ]; }

window_matches_dump() {
  window_geometry || return 1
  jq -e ".window.width == $WW and .window.height == $WH" "$dump" >/dev/null
}

# --- checks of the command line, without the interactive window ----------------------------------------

no_display_exits_2() {
  local out rc
  out=$(env -u DISPLAY -u WAYLAND_DISPLAY "${game[@]}" --data-dir "$data" 2>&1)
  rc=$?
  echo "     $out"
  [ "$rc" -eq 2 ] && [ "$(printf '%s\n' "$out" | wc -l)" -eq 1 ] && [[ "$out" == "No display found"* ]]
}

# Mesa's version override makes the driver offer at most OpenGL 2.1 and OpenGL ES 2.0, as an old card's would.
no_gl3_exits_2() {
  local out rc
  out=$(MESA_GL_VERSION_OVERRIDE=2.1 MESA_GLES_VERSION_OVERRIDE=2.0 "${game[@]}" --data-dir "$data" 2>&1)
  rc=$?
  echo "     $out"
  [ "$rc" -eq 2 ] && [ "$(printf '%s\n' "$out" | wc -l)" -eq 1 ] && [[ "$out" == "No OpenGL 3.3 or OpenGL ES 3.0 found"* ]]
}

screenshot_option() {
  "${game[@]}" --data-dir "$data" --screenshot "$OUT/option-screenshot.png" --frames 5 >"$work/shot.log" 2>&1 \
    && [ -f "$OUT/option-screenshot.png" ] && not_blank option-screenshot
}

# An X server started without -noreset (xvfb-run's default) refuses connections for a moment each time its last
# client leaves, and the game's own display check is such a client. A window library that connected during that
# moment crashed the game in about one start of ten, so the check starts the game twenty times on such a server.
opens_on_resetting_display() {
  xvfb-run -a -s "-screen 0 800x900x24" bash -c '
    fails=0
    for i in $(seq 1 20); do
      if ! "$1" "$2" --data-dir "$0/reset-$i" --screenshot "$0/reset-$i.png" --frames 2 >"$0/reset-$i.log" 2>&1; then
        fails=$((fails + 1))
        echo "     start $i failed: $(tail -n 1 "$0/reset-$i.log")"
      fi
    done
    echo "     $fails of 20 starts failed"
    [ "$fails" -eq 0 ]' "$work" "${game[@]}"
}

# --- the scenarios ----------------------------------------------------------------------------------------

# Each file in scenarios/ is one scenario, run in the order of its name; it starts the game it needs and leaves
# no game running when it ends. Steps and helpers above are shared by all of them.
for scenario_file in "$here"/scenarios/${SCENARIO:-*}.sh; do
  echo "desktop: $(basename "$scenario_file" .sh)"
  data="$work/data-$(basename "$scenario_file" .sh)"
  # shellcheck source=/dev/null
  source "$scenario_file"
  if [ -n "$game_pid" ] && kill -0 "$game_pid" 2>/dev/null; then kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  game_pid=""
done
finish
