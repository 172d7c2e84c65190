# The window under a real window manager, as on a desktop: openbox frames it with a title bar and borders (so that a
# frame's offset, which a bare X server never adds, is in every place and size the game asks for and reads back), and
# it is the window manager's own view that is checked — its _NET_WM_STATE on the window and where it put the window.
# F11 and Alt+Enter go fullscreen and back; maximising by the window manager (wmctrl, and a double click on the title
# bar) and restoring; closing while maximised or fullscreen and starting again. The game's UI dump follows each change
# and its layout passes layout-check.py. Openbox is stopped at the end, so the scenarios after this one run without a
# window manager, as 50-window does.

wm_file="$data/window.json"
wm_pid=""

# Openbox quiet: one desktop, no key bindings (every key reaches the game), no menus; a click focuses and raises, a
# double click on the title bar maximises and restores, as on most desktops.
wm_config="$work/openbox-rc.xml"
cat >"$wm_config" <<'EOF'
<?xml version="1.0" encoding="UTF-8"?>
<openbox_config xmlns="http://openbox.org/3.4/rc">
  <focus><focusNew>yes</focusNew><followMouse>no</followMouse></focus>
  <placement><policy>Smart</policy></placement>
  <theme><name>Clearlooks</name><titleLayout>NLIMC</titleLayout></theme>
  <desktops><number>1</number></desktops>
  <keyboard></keyboard>
  <mouse>
    <doubleClickTime>500</doubleClickTime>
    <context name="Titlebar">
      <mousebind button="Left" action="Press"><action name="Focus"/><action name="Raise"/></mousebind>
      <mousebind button="Left" action="DoubleClick"><action name="ToggleMaximize"/></mousebind>
    </context>
    <context name="Client">
      <mousebind button="Left" action="Press"><action name="Focus"/><action name="Raise"/></mousebind>
    </context>
  </mouse>
  <menu></menu>
</openbox_config>
EOF

# Starts openbox on the display and waits until it owns the screen: the root names its check window, and that window
# names openbox.
start_window_manager() {
  local tool
  for tool in openbox wmctrl xprop xwininfo; do
    command -v "$tool" >/dev/null 2>&1 || { echo "     $tool is missing (apt-get install openbox wmctrl x11-utils)"; return 1; }
  done
  openbox --config-file "$wm_config" >"$OUT/openbox.log" 2>&1 &
  wm_pid=$!
  local deadline=$((SECONDS + WAIT)) check
  while [ $SECONDS -lt $deadline ]; do
    check=$(wm_check_window)
    if [ -n "$check" ] && xprop -id "$check" _NET_WM_NAME 2>/dev/null | grep -q '"Openbox"'; then
      echo "     openbox owns the screen (check window $check)"
      return 0
    fi
    kill -0 "$wm_pid" 2>/dev/null || { sed 's/^/     openbox: /' "$OUT/openbox.log"; return 1; }
    sleep 0.2
  done
  return 1
}

# The window that the root's _NET_SUPPORTING_WM_CHECK names, when it still exists.
wm_check_window() {
  local id
  id=$(xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -o '0x[0-9a-f]*')
  [ -n "$id" ] && xwininfo -id "$id" >/dev/null 2>&1 && echo "$id"
}

stop_window_manager() {
  [ -n "$wm_pid" ] || return 1
  kill "$wm_pid" 2>/dev/null
  wait "$wm_pid" 2>/dev/null
  wm_pid=""
  [ -z "$(wm_check_window)" ]
}

# Starts the game without --size, so that the remembered window is used.
wm_start_game() {
  rm -f "$dump"
  "${game[@]}" --data-dir "$data" --dump-ui "$dump" "$@" >"$log" 2>&1 &
  game_pid=$!
}

# A key tap in the game window, with the pointer over it and the keyboard's focus on it.
wm_key() {
  window_geometry || return 1
  xdotool mousemove $((WX + WW / 2)) $((WY + WH / 2)) sleep 0.1 windowfocus "$window" sleep 0.1 key "$1"
}

# The window's _NET_WM_STATE, as the window manager keeps it: the state names without their prefix, sorted, one
# line ("" when the window is in none).
wm_state() {
  xprop -id "$window" _NET_WM_STATE 2>/dev/null | sed -n 's/^_NET_WM_STATE(ATOM) = //p' | tr -d ' ' | tr ',' '\n' \
    | sed 's/^_NET_WM_STATE_//' | grep -v '^$' | sort | tr '\n' ' ' | sed 's/ $//'
}

# Waits until the window manager has the window in exactly these states (names without _NET_WM_STATE_, sorted).
state_is() {
  local want=$* now deadline=$((SECONDS + WAIT))
  while [ $SECONDS -lt $deadline ]; do
    now=$(wm_state)
    [ "$now" = "$want" ] && { echo "     _NET_WM_STATE: ${now:-none}"; return 0; }
    sleep 0.2
  done
  echo "     _NET_WM_STATE is '${now}', not '${want}'"
  return 1
}

# The window is W x H at X, Y on the screen (where its pixels are) and the game's dump says the same size.
wm_window_is() {
  local deadline=$((SECONDS + WAIT))
  while [ $SECONDS -lt $deadline ]; do
    window_geometry || return 1
    if [ "$WW" -eq "$1" ] && [ "$WH" -eq "$2" ] && [ "$WX" -eq "$3" ] && [ "$WY" -eq "$4" ] \
      && jq -e ".window.width == $1 and .window.height == $2" "$dump" >/dev/null 2>&1; then
      echo "     ${WW}x${WH} at $WX,$WY"
      return 0
    fi
    sleep 0.2
  done
  echo "     the window is ${WW}x${WH} at $WX,$WY (the game says $(jq -c .window "$dump" 2>/dev/null)), not $1x$2 at $3,$4"
  return 1
}

# The window manager moved the frame's top left to X, Y: the window's pixels are W x H, below and right of it by the
# frame's left and top edges, and the game's dump says the same size.
wm_moved_by_frame() {
  local extents left top
  extents=$(xprop -id "$window" _NET_FRAME_EXTENTS | grep -oE '[0-9]+, [0-9]+, [0-9]+, [0-9]+')
  left=$(echo "$extents" | cut -d, -f1 | tr -d ' ')
  top=$(echo "$extents" | cut -d, -f3 | tr -d ' ')
  [ "${top:-0}" -gt 0 ] || { echo "     the window has no frame ($extents)"; return 1; }
  wm_window_is "$1" "$2" $(($3 + left)) $(($4 + top))
}

wm_covers_screen() {
  local size
  size=$(xdotool getdisplaygeometry)
  wm_window_is "${size% *}" "${size#* }" 0 0
}

# Fullscreen as the window manager says and as the window is: the state, and the whole screen.
wm_fullscreen() { state_is FULLSCREEN && wm_covers_screen; }

# Maximised as the window manager says: both states, the window as wide as the screen under its title bar, and the
# game's dump of the same size. Sets MW, MH, MX, MY to the maximised window.
wm_maximized() {
  local size deadline=$((SECONDS + WAIT))
  state_is MAXIMIZED_HORZ MAXIMIZED_VERT || return 1
  size=$(xdotool getdisplaygeometry)
  while [ $SECONDS -lt $deadline ]; do
    window_geometry || return 1
    if [ "$WW" -eq "${size% *}" ] && [ "$WH" -gt $((${size#* } - 60)) ] && [ "$WX" -eq 0 ] \
      && jq -e ".window.width == $WW and .window.height == $WH" "$dump" >/dev/null 2>&1; then
      MW=$WW MH=$WH MX=$WX MY=$WY
      echo "     ${WW}x${WH} at $WX,$WY"
      return 0
    fi
    sleep 0.2
  done
  echo "     the window is ${WW}x${WH} at $WX,$WY (the game says $(jq -c .window "$dump" 2>/dev/null))"
  return 1
}

# The window where the maximised one was noted.
wm_maximized_again() { state_is MAXIMIZED_HORZ MAXIMIZED_VERT && wm_window_is "$MW" "$MH" "$MX" "$MY"; }

wmctrl_state() { wmctrl -i -r "$window" -b "$1,maximized_vert,maximized_horz"; }

# A double click on the middle of the title bar, which lies above the window's pixels by the frame's top.
title_double_click() {
  local top
  window_geometry || return 1
  top=$(xprop -id "$window" _NET_FRAME_EXTENTS | grep -oE '[0-9]+, [0-9]+, [0-9]+' | cut -d, -f3 | tr -d ' ')
  [ "${top:-0}" -gt 0 ] || { echo "     the window has no title bar ($(xprop -id "$window" _NET_FRAME_EXTENTS))"; return 1; }
  xdotool mousemove $((WX + WW / 2)) $((WY - top / 2)) sleep 0.2 click --repeat 2 --delay 80 1
}

# The layout check on a dump written after the screen settled.
wm_layout_ok() {
  sleep 0.3
  fresh_dump || return 1
  python3 "$here/layout-check.py" "$dump"
}

wm_close() { close_window && exits_with 0; }

# A window manager answers in its own time and may size the window before it names the new state. Each round: a
# double click on the title bar maximises the window and the game is closed, window.json must hold the window to
# restore (not the maximised one), and the game started again comes back maximised and is restored by another
# double click to that window.
maximized_rounds() {
  local i
  for i in $(seq 1 "$1"); do
    maximize_close_and_restore || { echo "     round $i"; return 1; }
  done
}

maximize_close_and_restore() {
  sleep 0.5
  title_double_click && wm_maximized_again >/dev/null || return 1
  wm_close >/dev/null || return 1
  wm_remembered ".maximized == true and .width == 640 and .height == 720 and .x == $NX and .y == $NY" || return 1
  wm_start_game
  find_window && wait_scene 0 && wm_maximized_again >/dev/null || return 1
  sleep 0.5
  title_double_click && state_is "" >/dev/null && wm_window_is 640 720 "$NX" "$NY" >/dev/null
}

wm_remembered() {
  jq -e "$1" "$wm_file" >/dev/null || { echo "     window.json: $(tr -d '\n ' <"$wm_file")"; return 1; }
}

step "openbox starts and owns the screen" start_window_manager
wm_start_game
step "wm: the game starts on the main menu" wait_scene 0
step "wm: the window is found" find_window
step "wm: the window manager shows it in no special state" state_is ""
step "wm: the window opens" window_geometry
step "wm: at 450x800, and the game says so too" wm_window_is 450 800 "$WX" "$WY"
step "wm: the window manager moves the window's frame to 200,100 and sizes the window 640x720 (wmctrl)" \
  wmctrl -i -r "$window" -e 0,200,100,640,720
step "wm: the window is 640x720 below its frame's top left, and the game follows" wm_moved_by_frame 640 720 200 100
NX=$WX NY=$WY
step "wm: the layout holds in the framed window" wm_layout_ok
shot wm-normal
import -window root "$OUT/wm-desktop.png"

step "wm: F11" wm_key F11
step "wm: the window manager has the window fullscreen, covering the screen" wm_fullscreen
step "wm: the fullscreen layout holds" wm_layout_ok
shot wm-fullscreen
step "wm: the fullscreen menu is not blank" not_blank wm-fullscreen
step "wm: F11 again" wm_key F11
step "wm: fullscreen is over" state_is ""
step "wm: the window is back at its size and place" wm_window_is 640 720 "$NX" "$NY"
step "wm: the layout holds after fullscreen" wm_layout_ok
shot wm-restored

step "wm: Alt+Enter" wm_key alt+Return
step "wm: Alt+Enter makes it fullscreen too" wm_fullscreen
step "wm: Alt+Enter again" wm_key alt+Return
step "wm: back from Alt+Enter" state_is ""
step "wm: at its size and place again" wm_window_is 640 720 "$NX" "$NY"

step "wm: the window manager makes the window fullscreen by itself (wmctrl)" wmctrl -i -r "$window" -b add,fullscreen
step "wm: fullscreen, and the game follows" wm_fullscreen
step "wm: F11 leaves the window manager's fullscreen" wm_key F11
step "wm: the window manager has ended it" state_is ""
step "wm: the window is back at its size and place once more" wm_window_is 640 720 "$NX" "$NY"

step "wm: the window manager maximises the window (wmctrl)" wmctrl_state add
step "wm: maximised, and the game follows" wm_maximized
step "wm: the maximised layout holds" wm_layout_ok
shot wm-maximized
step "wm: the maximised menu is not blank" not_blank wm-maximized
step "wm: F11 in the maximised window" wm_key F11
step "wm: fullscreen from maximised" wm_fullscreen
step "wm: F11 again" wm_key F11
step "wm: maximised again as it was" wm_maximized_again
step "wm: the window manager restores the window (wmctrl)" wmctrl_state remove
step "wm: no longer maximised" state_is ""
step "wm: back at its size and place after maximising" wm_window_is 640 720 "$NX" "$NY"
step "wm: the layout holds after maximising" wm_layout_ok

step "wm: a double click on the title bar" title_double_click
step "wm: maximises the window" wm_maximized_again
step "wm: closing while maximised ends the game with exit code 0" wm_close
step "wm: window.json keeps the maximised state and the window to restore" \
  wm_remembered ".maximized == true and .fullscreen == false and .width == 640 and .height == 720 and .x == $NX and .y == $NY"

wm_start_game
step "wm: after a restart" find_window
step "wm: the window comes back maximised" wm_maximized_again
step "wm: the layout holds in the maximised window at start" wm_layout_ok
step "wm: a double click on the title bar again" title_double_click
step "wm: restores the remembered size and place" state_is ""
step "wm: the size and place it had before it was maximised" wm_window_is 640 720 "$NX" "$NY"
shot wm-restored-after-restart
step "wm: five rounds of maximising, closing, starting again and restoring keep the window to restore" maximized_rounds 5
step "wm: F11 before closing" wm_key F11
step "wm: fullscreen" wm_fullscreen
step "wm: closing while fullscreen ends the game with exit code 0" wm_close
step "wm: window.json keeps fullscreen with the window to go back to" \
  wm_remembered ".fullscreen == true and .maximized == false and .width == 640 and .height == 720 and .x == $NX and .y == $NY"

wm_start_game
step "wm: after a restart in fullscreen" find_window
step "wm: the window opens fullscreen" wm_fullscreen
step "wm: F11 leaves fullscreen" wm_key F11
step "wm: to the remembered size and place" state_is ""
step "wm: at the size and place it had" wm_window_is 640 720 "$NX" "$NY"
step "wm: the layout holds" wm_layout_ok
wm_close >/dev/null

step "openbox stops and no window manager is left on the screen" stop_window_manager

# The root may still name the check window of the window manager that has gone; F11 then sizes the window itself.
wm_start_game
step "wm: after the window manager has gone" find_window
step "wm: F11 without a window manager" wm_key F11
step "wm: the window fills the screen by itself" wm_covers_screen
step "wm: F11 again" wm_key F11
step "wm: the window is back" wm_window_is 640 720 "$NX" "$NY"
wm_close >/dev/null
