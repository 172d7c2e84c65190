# The editor in the window: 横刀立马 built on an empty board, partly by mouse (clicks, a drag from the palette and
# a drag that moves a placed block) and partly by keys (1–4 pick a kind, arrows move the cursor, Enter places), the
# solver's minimum shown as the command line's --print-code gives it, the layout saved under a name typed by keys,
# and its row found in the save file after the game was quit and started again.

editor_code=1A9BF0C

# The text the dump shows for an element.
editor_text() { jq -r "$(element_filter "$1") | .text // empty" "$dump"; }

# The editor's cursor is on the cell: their rectangles in the dump are the same.
cursor_on() {
  fresh_dump || return 1
  jq -e --arg cell "Cell $1" '
    [.elements | to_entries[] | .value | select(.name == "Cursor" or .name == $cell)] as $e
    | ($e | length) == 2 and $e[0].centerX == $e[1].centerX and $e[0].centerY == $e[1].centerY' "$dump" >/dev/null \
    || { echo "     the cursor is not on cell $1"; return 1; }
}

# Every cell named is covered by a block's picture: the centre of the cell lies inside the picture of an active block.
blocks_on() {
  local cell
  fresh_dump || return 1
  for cell in "$@"; do
    jq -e --arg cell "Cell $cell" '
      [.elements | to_entries[] | .value] as $e
      | ($e | map(select(.name == $cell))[0]) as $c
      | any($e[] | select(.name | test("^Block [0-9]+$"));
          .x < $c.centerX and $c.centerX < .x + .width and .y < $c.centerY and $c.centerY < .y + .height)' "$dump" >/dev/null       || { echo "     no block covers cell $cell"; return 1; }
  done
}

# Waits until the editor's rule line says the Chinese table's text of the key, with its argument.
rule_says() {
  local want
  want=$(zh_text "$@")
  wait_for "$(element_filter Rule) | .text == \"$want\"" || { echo "     the rule line reads '$(editor_text Rule)', expected '$want'"; return 1; }
}

answer_is_minimum() {
  local minimum
  minimum=$("${game[@]}" --data-dir "$work/print-code" --stage "$editor_code" --print-code | cut -d' ' -f2)
  echo "     the solver's minimum of $editor_code: $minimum"
  [ -n "$minimum" ] || return 1
  wait_for "$(element_filter Answer) | .text == \"$(zh_text editor.minimum "$minimum")\"" || { echo "     the answer line reads '$(editor_text Answer)'"; return 1; }
  editor_minimum=$minimum
}

# The save file's custom stage of the code: "name minimum".
saved_row() {
  python3 -c 'import sqlite3, sys
row = sqlite3.connect(sys.argv[1]).execute("SELECT name, minimum FROM custom_stages WHERE code = ?", (sys.argv[2],)).fetchone()
print("" if row is None else "%s %d" % row)' "$data/save.db" "$editor_code"
}

row_is() {
  local found
  found=$(saved_row)
  echo "     custom_stages: '$found'"
  [ "$found" = "$1" ]
}

quits_by_ctrl_q() {
  tap_keys ctrl+q
  exits_with 0
}

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found" find_window
wait_element Banner
fresh_dump
step "编辑 on the main menu opens the editor" click_scene Editor 7
sleep 0.5
shot editor-empty
step "an empty board says that the 2 × 2 block is missing" rule_says editor.rule.noMain

# By mouse: the 2 × 2 block by clicks, a tall block dragged from the palette, a wide block dragged to the bottom row
# and then carried up to its place, and a tall block by clicks.
step "a click on 4 曹操 and on its top-left cell places the 2 × 2 block" eval 'click "Kind 3" && sleep 0.2 && click "Cell 1,4" && blocks_on 1,4 2,4 1,3 2,3'
step "a tall block dragged from the palette onto the top-left cell is placed there" eval 'drag "Kind 1" "Cell 0,4" && blocks_on 0,4 0,3'
step "a wide block dragged from the palette is placed on the bottom row" eval 'drag "Kind 2" "Cell 1,0" && blocks_on 1,0 2,0'
sleep 0.3
shot editor-wide-low
step "the wide block dragged from the bottom row to the middle moves there" eval 'drag "Cell 1,0" "Cell 1,2" && blocks_on 1,2 2,2'
step "the moved block left the bottom row empty" eval '! blocks_on 1,0 && ! blocks_on 2,0'
sleep 0.3
shot editor-wide-moved
step "a click on 2 竖块 and on the top-right cell places a tall block" eval 'click "Kind 1" && sleep 0.2 && click "Cell 3,4" && blocks_on 3,4 3,3'
step "the cursor is where the last click placed" cursor_on 3,4

# By keys: two tall blocks below the top ones, then the four small ones.
step "2, Down, Down and Enter place a tall block at the right" eval 'tap_keys 2 Down Down Return && blocks_on 3,2 3,1'
step "Left three times and Enter place a tall block at the left" eval 'tap_keys Left Left Left Return && blocks_on 0,2 0,1'
step "1, Down, Down and Enter place a small block in the bottom-left corner" eval 'tap_keys 1 Down Down Return && blocks_on 0,0'
step "Right three times and Enter place one in the bottom-right corner" eval 'tap_keys Right Right Right Return && blocks_on 3,0'
step "Left, Up and Enter place one above the exit" eval 'tap_keys Left Up Return && blocks_on 2,1'
step "Left and Enter place the last one beside it" eval 'tap_keys Left Return && blocks_on 1,1'
step "the two cells over the exit stay empty" eval '! blocks_on 1,0 && ! blocks_on 2,0'
step "the cursor ends on the last small block" cursor_on 1,1
step "the finished layout keeps the rules" rule_says editor.rule.ok
step "the answer line shows the solver's minimum of $editor_code" answer_is_minimum
sleep 0.3
shot editor-built

step "保存 opens the naming panel" eval 'click Save && wait_element "Name Panel"'
step "the name field holds the default name" wait_for "[.elements | to_entries[] | select(.key | endswith(\"Name Field/Text\"))][0].value.text == \"$(zh_text editor.defaultName 1)\""
step "Backspace taps clear the default name" tap_keys BackSpace BackSpace BackSpace BackSpace BackSpace BackSpace
step "the name is typed by keys" tap_keys h e n g space d a o
sleep 0.3
shot editor-name
step "Enter saves the layout under the typed name" eval 'tap_keys Return && wait_gone "Name Panel"'
step "the rule line says it was saved" rule_says editor.saved "heng dao"
sleep 0.3
shot editor-saved
step "Ctrl+Q quits the game" quits_by_ctrl_q

start_game
step "the game starts again" wait_scene 0
step "its window is found" find_window
step "the save file holds the layout under its name with its minimum" row_is "heng dao $editor_minimum"

# The saved layout is a stage of the 自定义 group: played from the list to its result, its best steps are kept in the
# save file and shown in the list after another restart.
best_steps() {
  python3 -c 'import sqlite3, sys
row = sqlite3.connect(sys.argv[1]).execute("SELECT best_steps FROM custom_stages WHERE code = ?", (sys.argv[2],)).fetchone()
print("" if row is None else row[0])' "$data/save.db" "$editor_code"
}

to_custom_group() {
  local i
  for i in 1 2 3 4; do
    fresh_dump || return 1
    [ "$(jq -r "$(element_filter Difficulty) | .text // empty" "$dump")" = "$(zh_text group.custom)" ] && return 0
    jq -e '.elements | to_entries[] | select(.key | endswith("Difficulty/Label")) | select(.value.text == "'"$(zh_text group.custom)"'")' "$dump" >/dev/null && return 0
    click Difficulty || return 1
    sleep 0.5
  done
  return 1
}

step "开始游戏 opens the stage list" click_scene Start 1
step "the group button steps on to 自定义" to_custom_group
step "the saved stage is listed in 自定义" wait_element "Custom 1"
step "a click selects it and ▶ plays it" eval 'click "Custom 1" && sleep 0.3 && click_scene Play 2'
step "hints play it to the result screen" hints_to_result
sleep 0.5
shot editor-custom-result
step "the save file keeps its best steps" eval '[ -n "$(best_steps)" ] && [ "$(best_steps)" -ge "$editor_minimum" ]'
kept=$(best_steps)
step "Ctrl+Q quits the game" quits_by_ctrl_q
start_game
step "the game starts once more" wait_scene 0
step "its window is found once more" find_window
step "开始游戏 opens the stage list again" click_scene Start 1
step "the list opens on 自定义 again or steps on to it" to_custom_group
step "a click selects the saved stage" eval 'click "Custom 1"'
step "its details show the best steps kept" wait_for "[.elements | to_entries[] | select(.key | endswith(\"Details/Steps/Value\"))][0].value.text == \"$kept\""
shot editor-custom-kept
