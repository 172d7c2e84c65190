# The save file and the output paths in the real window: a save file the game cannot use, and a screenshot it
# cannot write, end the start at once with one line (no window); a save file left half made by a killed first
# start is repaired, and the game plays on it: the music switch slides both ways and the stage list is complete.

# Runs the game with the arguments and checks: exit 2, one line on its output that contains the text, no window.
refused_in_one_line() {
  local text=$1 out rc
  shift
  out=$(timeout 20 "${game[@]}" --data-dir "$data" "$@" 2>&1)
  rc=$?
  echo "     $out"
  [ "$rc" -eq 2 ] && [ "$(printf '%s\n' "$out" | wc -l)" -eq 1 ] && [[ "$out" == *"$text"* ]]
}

save_is_folder() {
  mkdir -p "$data/save.db" && echo "keep me" >"$data/save.db/notes.txt"
  refused_in_one_line "The save file '$data/save.db' cannot be opened: it is a folder" || return 1
  [ "$(cat "$data/save.db/notes.txt")" = "keep me" ] && rm -r "$data/save.db"
}

screenshot_to_missing_folder() {
  refused_in_one_line "cannot be written: the folder '$work/missing' does not exist" --screenshot "$work/missing/shot.png" \
    && [ ! -e "$work/missing" ]
}

half_made_save() {
  mkdir -p "$data" && python3 - "$data/save.db" <<'PY'
import sqlite3, sys
con = sqlite3.connect(sys.argv[1])
con.executescript("create table stage_progress (id integer primary key, best_steps integer, best_time integer);"
                  "create table configs (id integer primary key, value integer); INSERT INTO configs VALUES (1, 0);")
con.close()
PY
}

knob_x() { fresh_dump && jq -r "$(element_filter Knob) | .x" "$dump"; }

# Each press moves the knob to the other end: it differs from where it was and returns there on the next press.
knob_slides_both_ways() {
  local first second third
  first=$(knob_x) || return 1
  click "Music Switch" && sleep 0.6
  second=$(knob_x) || return 1
  click "Music Switch" && sleep 0.6
  third=$(knob_x) || return 1
  echo "     knob x: $first → $second → $third"
  [ "$first" != "$second" ] && [ "$first" = "$third" ]
}

stage_list_entries() {
  wait_for '[.elements | keys[] | select(test("/Content/[^/]+$"))] | length > 0' >/dev/null
  jq '[.elements | keys[] | select(test("/Content/[^/]+$"))] | length' "$dump"
}

list_has_the_whole_first_group() {
  local n
  n=$(stage_list_entries)
  echo "     $n entries"
  [ "$n" -gt 0 ] && ! jq -e "$(element_filter "Left Out") != null" "$dump" >/dev/null
}

saved_settings_rows() {
  python3 - "$data/save.db" <<'PY'
import sqlite3, sys
rows = sqlite3.connect(sys.argv[1]).execute("SELECT id FROM configs ORDER BY id").fetchall()
print("     settings rows", [r[0] for r in rows])
sys.exit(0 if [r[0] for r in rows] == [1, 2, 3, 4] else 1)
PY
}

step "a save file that is a folder ends the start with one line and exit 2, the folder kept" save_is_folder
step "a screenshot into a missing folder ends the start with one line and exit 2" screenshot_to_missing_folder

step "a half-made save file is prepared" half_made_save
start_game
step "the game starts on the half-made save file" wait_scene 0
step "the window is found" find_window
step "the start restored every settings row" saved_settings_rows
step "the information screen opens" click_scene Info 4
step "the music switch's knob slides to the other end and back" knob_slides_both_ways
step "back leads to the main menu" click_scene Back 0
step "the stage list opens" click_scene Start 1
step "the stage list shows its stages and no note of stages left out" list_has_the_whole_first_group
close_window
step "the game exits 0" exits_with 0

# A copy of the game whose stage 2 is broken: the list leaves it out and says so in one line above the list.
broken_copy() {
  rm -rf "$work/broken-game" && cp -r "$(dirname "$game_file")" "$work/broken-game" \
    && echo '{ "difficulty": 0, "stageId": 2, "stageName": "", "minSteps": 0, "blocks": [] }' >"$work/broken-game/Content/2.json"
}

left_out_note_shown() {
  wait_element "Left Out" || return 1
  ! jq -e '[.elements | to_entries[] | select(.key | test("/Content/[^/]+$")) | .value.name] | index("")' "$dump" >/dev/null
}

step "a copy of the game with a broken stage file is made" broken_copy
rm -rf "$data"
game_saved=("${game[@]}")
read -r -a game <<<"$(game_in "$work/broken-game")"
start_game
step "the broken copy starts on the main menu" wait_scene 0
step "its window is found" find_window
step "its stage list opens" click_scene Start 1
step "the list notes the stage left out" left_out_note_shown
sleep 0.5
shot stages-left-out
step "the list with the note is not blank" not_blank stages-left-out
close_window
step "the broken copy exits 0" exits_with 0
game=("${game_saved[@]}")
