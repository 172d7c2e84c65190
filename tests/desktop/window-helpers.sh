# Helpers that the window suite (run.sh) and the Windows scenario (windows.sh) share: they read the game's UI dump
# ($dump, written again once a second and after every scene load) and find its elements on the screen ($window).
# Sourced after the caller has set dump, work, game_pid, window, OUT and WAIT.

# The dump is replaced whole once a second and after every scene load.
wait_for() {
  local filter=$1 deadline=$((SECONDS + WAIT))
  while [ $SECONDS -lt $deadline ]; do
    [ -f "$dump" ] && jq -e "$filter" "$dump" >/dev/null 2>&1 && return 0
    kill -0 "$game_pid" 2>/dev/null || return 1
    sleep 0.2
  done
  return 1
}

element_filter() {
  printf '[.elements | to_entries[] | select(.key == "%s" or .value.name == "%s")][0].value' "$1" "$1"
}

wait_scene() { wait_for ".scene == $1"; }

wait_element() { wait_for "$(element_filter "$1") != null"; }

# Waits until the dump has been written again, so that it shows what is on the screen now (it is rewritten
# once a second, and a dump taken during a slide shows a block half-way).
fresh_dump() {
  local deadline=$((SECONDS + 5))
  sleep 0.2
  touch "$work/mark"
  while [ $SECONDS -lt $deadline ]; do
    [ "$dump" -nt "$work/mark" ] && return 0
    sleep 0.1
  done
  return 1
}

# Window position and size on the screen: sets WX, WY, WW, WH. xwininfo gives where the window's pixels are; under a
# window manager that frames windows, xdotool's getwindowgeometry adds the frame's offset a second time.
window_geometry() {
  local X=0 Y=0 WIDTH=0 HEIGHT=0 WINDOW SCREEN geometry
  if command -v xwininfo >/dev/null 2>&1; then
    geometry=$(xwininfo -id "$window" 2>/dev/null | awk -F: '
      /Absolute upper-left X/ { print "X=" $2 } /Absolute upper-left Y/ { print "Y=" $2 }
      /^ *Width/ { print "WIDTH=" $2 } /^ *Height/ { print "HEIGHT=" $2 }' | tr -d ' ')
    [ -n "$geometry" ] || return 1
  else
    geometry=$(xdotool getwindowgeometry --shell "$window" 2>/dev/null) || return 1
  fi
  eval "$geometry"
  WX=$X WY=$Y WW=$WIDTH WH=$HEIGHT
}

# Screen position of an element's centre: sets EX, EY.
locate() {
  wait_element "$1" || { echo "     no element '$1' in the dump"; return 1; }
  local centre
  centre=$(jq -r "$(element_filter "$1") | \"\(.centerX) \(.centerY)\"" "$dump")
  window_geometry || return 1
  EX=$((WX + ${centre% *}))
  EY=$((WY + ${centre#* }))
}

shot() {
  window_geometry || return 1
  import -window root -crop "${WW}x${WH}+${WX}+${WY}" +repage "$OUT/$1.png"
}
