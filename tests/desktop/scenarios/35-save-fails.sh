# A save that cannot be written, in the real window: stage 2 is won with the data folder made read-only during the
# stage; the result screen says so in one line and still shows the whole result. The folder is made writable again,
# stage 3 is won by played hints alone, and after the exit the save file holds both records. Every click is a plain
# `xdotool click` and every key a plain `xdotool key` tap. Root may write anywhere, so as root the game runs without
# the capabilities that let it, and a read-only folder really is one for it.

save_click() {
  locate "$1" || return 1
  xdotool mousemove "$EX" "$EY" sleep 0.2 click 1
}

save_tap() {
  xdotool windowfocus --sync "$window" 2>/dev/null
  xdotool key "$1"
  sleep 0.15
}

# The name of the stage list's entry at a position (0 is the first).
stage_entry() {
  wait_for '[.elements | keys[] | select(test("/Content/[^/]+$"))] | length > 1' >/dev/null
  jq -r "[.elements | to_entries[] | select(.key | test(\"/Content/[^/]+\$\")) | .value.name][$1]" "$dump"
}

play_stage_2_by_keys() {
  local digit arrow
  while read -r digit arrow; do
    [ -n "$digit" ] || continue
    save_tap "$digit"
    save_tap "$arrow"
    sleep 0.2
  done <"$here/stage2-keys.txt"
  wait_scene 3
}

# H shows the hint's move, H again plays it; until the result screen opens.
play_by_hints() {
  local i
  for i in $(seq 1 120); do
    save_tap h
    sleep 0.25
    save_tap h
    sleep 0.35
    jq -e '.scene == 3' "$dump" >/dev/null 2>&1 && return 0
  done
  wait_scene 3
}

folder_read_only() { chmod a-w "$data" && ! setpriv_writes "$data"; }

# Whether the game's user could write into the folder.
setpriv_writes() { "${as_player[@]}" sh -c 'touch "$1/probe" && rm "$1/probe"' sh "$1" 2>/dev/null; }

# The result screen's pieces, all on the screen: the notice, the stage name, this run, the records and the rating.
whole_result_in_dump() {
  fresh_dump || return 1
  local name
  for name in "Save Notice" "Stage Name" Steps Time Hints "Best Steps" "Best Time" "Min Steps" Rating Next; do
    jq -e "$(element_filter "$name") | .width > 0 and .height > 0" "$dump" >/dev/null || { echo "     no '$name' on the result screen"; return 1; }
  done
}

# The part of a screenshot where the save notice is drawn.
notice_crop() {
  local geometry
  geometry=$(jq -r "$(element_filter "Save Notice") | \"\(.width | floor)x\(.height | floor)+\(.x | floor)+\(.y | floor)\"" "$dump")
  convert "$OUT/$1.png" -crop "$geometry" +repage "$OUT/$2.png"
}

notice_drawn() {
  notice_crop "$1" "$1-notice" || return 1
  local n
  n=$(colours "$1-notice")
  echo "     the notice's area has $n colours"
  [ "$n" -gt 2 ]
}

notice_empty() {
  notice_crop "$1" "$1-notice" || return 1
  local n
  n=$(colours "$1-notice")
  echo "     the notice's area has $n colours"
  [ "$n" -le 2 ]
}

logged_unwritable() { grep -q "may not be written by this user" "$log"; }

records_after_exit() {
  python3 - "$data/save.db" "$(grep -c . "$here/stage2-keys.txt")" <<'PY'
import sqlite3, sys
rows = dict((r[0], (r[1], r[2])) for r in sqlite3.connect(sys.argv[1]).execute("SELECT id, best_steps, best_time FROM stage_progress"))
print("     records", rows)
sys.exit(0 if set(rows) == {2, 3} and rows[2][0] == int(sys.argv[2]) and rows[3][1] > 0 else 1)
PY
}

as_player=()
[ "$(id -u)" -eq 0 ] && as_player=(setpriv --bounding-set=-dac_override,-dac_read_search --)
game_before_save_fails=("${game[@]}")
game=("${as_player[@]}" "${game[@]}")

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found" find_window
wait_element Banner
fresh_dump
step "the stage list opens" eval 'save_click Start && wait_scene 1'
sleep 0.6
step "the second stage is selected" eval 'save_click "$(stage_entry 1)" && wait_element Unfinished'
step "play opens stage 2" eval 'save_click Play && wait_scene 2'
sleep 1
step "the data folder is made read-only during the stage" folder_read_only
step "stage 2 played with key taps ends on the result screen" play_stage_2_by_keys
sleep 1.2
step "the result screen shows its notice and every piece of the result" whole_result_in_dump
shot save-failed
step "the result screen is not blank" not_blank save-failed
step "the notice is drawn" notice_drawn save-failed
step "the log says the save could not be written" logged_unwritable
chmod u+w "$data"
step "Next opens the stage list on stage 3" eval 'save_click Next && wait_scene 1'
sleep 0.6
step "play opens stage 3" eval 'save_click Play && wait_scene 2'
sleep 1
step "stage 3 played by hints alone ends on the result screen" play_by_hints
sleep 1.2
step "the second result screen shows every piece of the result" whole_result_in_dump
shot save-written
step "the second result screen has no notice" notice_empty save-written
close_window
step "the game exits 0" exits_with 0
step "the save file holds both records" records_after_exit
game=("${game_before_save_fails[@]}")
