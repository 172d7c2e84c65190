# The window as a desktop program: its class and icon, borderless fullscreen by F11 and Alt+Enter and back, and
# its size, place and state remembered across restarts in window.json (a corrupt file gives one warning and is
# replaced). Xvfb has no window manager, so what is checked is what the game itself does with its window.

window_file="$data/window.json"

# Starts the game without --size (unlike start_game), so that the remembered window is used.
start_remembering() {
  rm -f "$dump"
  "${game[@]}" --data-dir "$data" --dump-ui "$dump" "$@" >"$log" 2>&1 &
  game_pid=$!
}

# One plain key tap in the game window, with the pointer over it (Xvfb has no window manager to give focus).
tap_key() {
  window_geometry || return 1
  xdotool mousemove $((WX + WW / 2)) $((WY + 5)) sleep 0.1 windowfocus "$window" sleep 0.1 key "$1"
}

has_xprop() { command -v xprop >/dev/null 2>&1 || { echo "     xprop is missing (apt-get install x11-utils)"; return 1; }; }

class_is_huarong() {
  has_xprop || return 1
  local class
  class=$(xprop -id "$window" WM_CLASS)
  echo "     $class"
  [ "$class" = 'WM_CLASS(STRING) = "huarong", "huarong"' ]
}

icon_has_every_size() {
  has_xprop || return 1
  local sizes px
  sizes=$(xprop -len 100000000 -id "$window" _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)' | tr '\n' ' ')
  echo "     $sizes"
  for px in 16 32 48 64 128 256; do
    [[ "$sizes" == *"Icon ($px x $px)"* ]] || return 1
  done
}

minimum_size_is_set() {
  has_xprop || return 1
  xprop -id "$window" WM_NORMAL_HINTS | grep -q 'program specified minimum size: 360 by 480'
}

# The window and the game's own idea of its size (the dump) both are W x H at X, Y.
window_is() {
  local deadline=$((SECONDS + WAIT))
  while [ $SECONDS -lt $deadline ]; do
    window_geometry || return 1
    if [ "$WW" -eq "$1" ] && [ "$WH" -eq "$2" ] && [ "$WX" -eq "$3" ] && [ "$WY" -eq "$4" ] \
      && jq -e ".window.width == $1 and .window.height == $2" "$dump" >/dev/null 2>&1; then
      return 0
    fi
    sleep 0.2
  done
  echo "     the window is ${WW}x${WH} at $WX,$WY, not $1x$2 at $3,$4"
  return 1
}

fills_screen() {
  local size
  size=$(xdotool getdisplaygeometry)
  window_is "${size% *}" "${size#* }" 0 0
}

moved_and_resized() {
  xdotool windowmove "$window" 120 60 windowsize "$window" 640 720
  window_is 640 720 120 60
}

remembered() {
  jq -e "$1" "$window_file" >/dev/null || { echo "     window.json: $(tr -d '\n ' <"$window_file")"; return 1; }
}

close_and_exit() { close_window && exits_with 0; }

one_warning_about_window_json() {
  local n
  n=$(grep -c "Window settings file '$window_file'" "$log")
  echo "     $n warnings: $(grep "Window settings file" "$log" | head -n 1)"
  [ "$n" -eq 1 ]
}

# Notes where the window is now, to compare with later: sets NX, NY.
note_place() { window_geometry && NX=$WX && NY=$WY; }

start_remembering
step "the game starts on the main menu" wait_scene 0
step "the window is found by its title" find_window
step "the window is still titled 华容道" shows_title
step "the window class is huarong" class_is_huarong
step "the window has the emblem icon at 16 to 256 px" icon_has_every_size
step "the window asks for a 360x480 minimum" minimum_size_is_set
step "a first start opens the default 450x800 window" note_place
window_is 450 800 "$NX" "$NY" >/dev/null
step "F11 makes the window fill the screen" tap_key F11
step "the fullscreen window covers the screen and the game follows" fills_screen
shot window-fullscreen
step "the fullscreen menu is not blank" not_blank window-fullscreen
step "F11 again" tap_key F11
step "the window is back at its size and place" window_is 450 800 "$NX" "$NY"
step "Alt+Enter" tap_key alt+Return
step "Alt+Enter makes the window fill the screen too" fills_screen
step "Alt+Enter again" tap_key alt+Return
step "the window is back again" window_is 450 800 "$NX" "$NY"
step "the window is moved to 120,60 and sized 640x720" moved_and_resized
step "closing the window ends the game with exit code 0" close_and_exit
step "window.json keeps the size and place" remembered '.width == 640 and .height == 720 and .x == 120 and .y == 60 and .maximized == false and .fullscreen == false'

start_remembering
step "after a restart" find_window
step "the window comes back at 640x720 at 120,60" window_is 640 720 120 60
shot window-restored
step "the restored menu is not blank" not_blank window-restored
step "F11 in the restored window" tap_key F11
step "the window fills the screen" fills_screen
step "closing while fullscreen ends the game with exit code 0" close_and_exit
step "window.json keeps the fullscreen state and the window to go back to" remembered '.width == 640 and .height == 720 and .x == 120 and .y == 60 and .fullscreen == true'

start_remembering
step "after a restart in fullscreen" find_window
step "the window opens filling the screen" fills_screen
step "the banner is drawn at the bottom of the fullscreen window" banner_at_bottom
shot window-fullscreen-banner
step "the fullscreen menu with its banner is not blank" not_blank window-fullscreen-banner
step "F11 leaves fullscreen" tap_key F11
step "to the remembered window" window_is 640 720 120 60
close_and_exit >/dev/null

start_remembering --size 500x600
step "with --size" find_window
step "--size wins over the remembered size, at the remembered place" window_is 500 600 120 60
close_and_exit >/dev/null

jq '.maximized = true' "$window_file" >"$window_file.new" && mv "$window_file.new" "$window_file"
start_remembering
step "with a maximised window remembered" find_window
wait_scene 0 >/dev/null
step "closing ends the game with exit code 0" close_and_exit
step "the maximised state comes back and is kept with the window to restore" remembered '.maximized == true and .width == 500 and .height == 600'

printf '{ "width": 0, "height": "tall", ' >"$window_file"
start_remembering
step "with a corrupt window.json" find_window
step "the default window opens" window_is 450 800 "$NX" "$NY"
step "the game warns about the file once" one_warning_about_window_json
step "and writes it again at once" remembered '.width == 450 and .height == 800'
close_and_exit >/dev/null

ads_are_off() {
  wait_scene 0 || return 1
  # The console shows warnings only; the run's log file holds every line.
  local run_log
  run_log=$(ls -t "$HUARONG_LOG_DIR"/* 2>/dev/null | head -n 1)
  grep -q "the ads are off; no banner or full-window ad is shown." "$run_log" || { echo "     the run's log does not say that the ads are off"; return 1; }
  sleep 3
  fresh_dump && wait_gone Banner
}

HUARONG_ADS_ENABLED=0 start_remembering
step "with HUARONG_ADS_ENABLED=0" find_window
step "the ads are off and no banner is drawn" ads_are_off
close_and_exit >/dev/null
