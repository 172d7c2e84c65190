# Quick presses and keyboard play: every click here is a plain `xdotool click` (press and release with no time
# between them) and every key a plain `xdotool key` tap; each one must count. Then stage 2 is played from the main
# menu to its result screen with key taps only (the taps are in tests/desktop/stage2-keys.txt).

# A press and release of the left button with nothing between them, on the element's centre.
quick_click() {
  locate "$1" || return 1
  xdotool mousemove "$EX" "$EY" sleep 0.2 click 1
}

# One plain key tap in the game window, which is focused first.
tap() {
  window_geometry || return 1
  xdotool windowfocus --sync "$window" 2>/dev/null
  xdotool key "$1"
  sleep 0.15
}

# The best steps the save file holds for a stage.
best_steps_are() {
  local found
  found=$(python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("SELECT best_steps FROM stage_progress WHERE id=?", (int(sys.argv[2]),)).fetchone()[0])' "$data/save.db" "$1" 2>/dev/null)
  [ "$found" = "$2" ] || { echo "     best steps of stage $1: '$found', expected $2"; return 1; }
}

quits_on() {
  tap "$1"
  for _ in $(seq 50); do
    kill -0 "$game_pid" 2>/dev/null || { game_pid=""; return 0; }
    sleep 0.1
  done
  return 1
}

# The background colour at the window's left edge, half-way down.
background_of() { convert "$OUT/$1.png" -format '%[pixel:p{3,400}]' info:; }

backgrounds_differ() { [ "$(background_of "$1")" != "$(background_of "$2")" ]; }

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found" find_window
# The banner arrives a moment after the menu and the menu's column moves up for it: click by a dump written after that.
wait_element Banner
fresh_dump
sleep 0.5
shot kb-theme-0
for i in 1 2 3; do
  quick_click Theme
  sleep 0.4
  shot "kb-theme-$i"
  step "quick click $i of 3 on the theme button changes the background" backgrounds_differ "kb-theme-$((i - 1))" "kb-theme-$i"
done
step "a quick click on the information button opens the information screen" eval 'quick_click Info && wait_scene 4'
step "a quick click on its back button leads to the main menu" eval 'quick_click Back && wait_scene 0'
for i in 1 2 3 4 5; do
  step "quick click $i of 5 on start opens the stage selection" eval 'quick_click Start && wait_scene 1'
  sleep 0.6
  step "Esc tap $i of 5 on the stage selection leads back to the main menu" eval 'tap Escape && wait_scene 0'
  sleep 0.6
done

step "Tab puts the focus ring on the help button, a second Tab on the start button" eval 'tap Tab && tap Tab'
sleep 0.3
shot kb-focus-menu
step "the focus ring shows on the menu" differ kb-theme-3 kb-focus-menu
step "Enter on the focused start button opens the stage selection" eval 'tap Return && wait_scene 1'
sleep 0.6
# Back, the help button and the group button come first in the ring, then the list's entries.
for i in 1 2 3 4 5; do tap Tab; done
sleep 0.3
shot kb-focus-list
step "Enter on the focused second entry starts stage 2" eval 'tap Return && wait_scene 2'
sleep 1
shot kb-stage-selection
moves=0
while read -r digit arrow; do
  [ -n "$digit" ] || continue
  tap "$digit"
  tap "$arrow"
  sleep 0.2
  moves=$((moves + 1))
  if [ "$moves" -eq 1 ]; then
    shot kb-stage-moved
    step "Esc after a move asks before leaving" eval 'tap Escape && wait_element Confirm'
    sleep 0.3
    shot kb-confirm
    step "Esc again cancels the question and the stage stays" eval 'tap Escape && wait_gone Confirm && wait_scene 2'
  fi
done <"$here/stage2-keys.txt"
step "stage 2 played with key taps only ends on the result screen" wait_scene 3
step "the save data holds stage 2 finished in as many steps as moves were tapped" best_steps_are 2 "$(grep -c . "$here/stage2-keys.txt")"
sleep 0.6
step "Esc tap on the result screen leads home" eval 'tap Escape && wait_scene 0'
sleep 0.6
quick_click Theme
sleep 0.4
for i in 1 2 3 4; do tap Tab; done
sleep 0.3
shot kb-focus-menu-other-theme
step "the focus ring shows on the theme button in another theme" differ kb-focus-menu kb-focus-menu-other-theme
step "Ctrl+Q quits the game" quits_on ctrl+q
