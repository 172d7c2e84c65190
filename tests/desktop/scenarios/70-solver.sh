# The solver's help in a real window: stage 20 with the distance line switched on, three hints each followed by
# a real move (the block, selected by a click, slides the way its hint points by an arrow key), the rest of the
# stage played by hints alone, and the replay of a shortest solution on the result screen.

# The hint names its block and direction in the dump: "Hint Move/<block name> <Up|Down|Left|Right>".
hint_move() {
  jq -r '[.elements | to_entries[] | select(.key | test("/Hint Move/")) | .value.name][0] // empty' "$dump"
}

# Asks for a hint with the H key, then moves the hinted block the hinted way and checks that it went that way.
follow_hint() {
  local shot_name=$1 move block dir before after
  press h || return 1
  wait_for '[.elements | keys[] | select(test("/Hint Move/"))] | length > 0' || { echo "     no hint appeared"; return 1; }
  fresh_dump || return 1
  move=$(hint_move)
  block=${move% *}
  dir=${move##* }
  echo "     hint: $block $dir"
  [ -n "$shot_name" ] && shot "$shot_name"
  before=$(jq -c "$(element_filter "$block") | [.x, .y]" "$dump")
  move_block "$block" "$dir" || return 1
  fresh_dump || return 1
  after=$(jq -c "$(element_filter "$block") | [.x, .y]" "$dump")
  echo "     $block: $before -> $after"
  jq -en --argjson b "$before" --argjson a "$after" --arg d "$dir" '
    if $d == "Up" then $a[1] < $b[1] elif $d == "Down" then $a[1] > $b[1]
    elif $d == "Left" then $a[0] < $b[0] else $a[0] > $b[0] end' >/dev/null || return 1
  [ -z "$(hint_move)" ] || { echo "     the hint stayed after the move"; return 1; }
}

# Every further hint is played by pressing H a second time, until the result screen opens.
play_by_hints() {
  local i
  for i in $(seq 1 60); do
    press h && sleep 0.2 && press h && sleep 0.2
    jq -e '.scene == 3' "$dump" >/dev/null 2>&1 && return 0
  done
  wait_scene 3
}

still_picture() { ! differ "$1" "$2"; }

pick_hard_group() {
  click Difficulty && sleep 0.3 && click Difficulty && sleep 0.3 && fresh_dump
}

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found by its title" find_window
step "start opens the stage selection" click_scene Start 1
step "the difficulty button shows the hard group, stage 20 first" pick_hard_group
step "stage 20 is selected in the list" click "$(first_stage_name)"
step "play opens stage 20" click_scene Play 2
step "the stage screen has a hint button" wait_element Hint
step "the settings panel opens" click "Settings"
step "the settings panel has the distance switch" wait_element "Distance Switch"
step "the switch shows the distance line" click "Distance Switch"
sleep 0.4
shot solver-settings
step "the settings panel closes" click Close
sleep 0.5
shot solver-distance
step "the distance line shows on the stage screen" wait_element Distance
step "the first hint is followed by a move" follow_hint solver-hint
step "the second hint is followed by a move" follow_hint ""
step "the third hint is followed by a move" follow_hint solver-hint-3
step "hints alone play the rest of the stage to the result screen" play_by_hints
sleep 0.8
shot solver-result
step "the result screen has the replay button" wait_element Demo
step "the replay starts" click Demo
step "the replay shows its controls" wait_element "Demo Pause"
sleep 3
shot solver-replay
step "space pauses the replay" press space
sleep 0.3
shot solver-replay-paused
sleep 1
shot solver-replay-paused-later
step "a paused replay stands still" still_picture solver-replay-paused solver-replay-paused-later
step "the back button of the replay returns to the result screen" click "Demo Back"
step "the result screen is back" wait_element Demo
step "the replay left the result screen in place" wait_scene 3

close_window
step "closing the window ends the game with exit code 0" exits_with 0
