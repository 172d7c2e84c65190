# The keyboard's short way in a 1920 × 1080 window: from the main menu to stage 20 of the hard group by key taps only,
# at most 6 of them after the stage list opens (its number, then Enter, then Enter on ▶); on the stage the number
# badges come with Tab, stay on their blocks while blocks move by number keys and arrows, and go with a mouse click;
# after the stage's 下一关 on its result screen, one Enter starts the next stage.

wide_stage=20
badges_before=""

stage_title() { zh_text stage.numbered "$1" "$(jq -r .stageName "$repo/src/GamePlay/Content/$1.json")"; }

stage_title_is() {
  local want
  want=$(stage_title "$1")
  wait_for "$(element_filter "Stage Name") | .text == \"$want\"" \
    || { echo "     the stage title reads '$(jq -r "$(element_filter "Stage Name") | .text" "$dump")', expected '$want'"; return 1; }
}

# Key taps counted from the moment the stage list opened.
list_taps=0
list_tap() {
  tap_keys "$@"
  list_taps=$((list_taps + $#))
}

at_most_taps() {
  echo "     $list_taps key taps after the list opened"
  [ "$list_taps" -le "$1" ]
}

# Each badge's number and the block whose rectangle holds the badge's centre, "N block-name" a line, sorted.
badge_blocks() {
  jq -r '
    [.elements | to_entries[] | select(.value.kind == "collider" and (.value.name | test("^Block [0-9],[0-9]$"))) | .value] as $blocks
    | .elements | to_entries[] | select(.key | test("^Block Numbers/Block Number [0-9]+/Number$")) | .value as $b
    | ($blocks | map(select(.x < $b.centerX and $b.centerX < .x + .width and .y < $b.centerY and $b.centerY < .y + .height))) as $on
    | "\($b.text) \(if ($on | length) == 1 then $on[0].name else "none" end)"' "$dump" | sort
}

badges_on_every_block() {
  local blocks badges
  fresh_dump || return 1
  blocks=$(jq '[.elements[] | select(.kind == "collider" and (.name | test("^Block [0-9],[0-9]$")))] | length' "$dump")
  badges=$(badge_blocks)
  echo "     $(printf '%s\n' "$badges" | grep -vc ' none$') badges on blocks, $blocks blocks"
  [ "$blocks" -gt 0 ] && [ "$(printf '%s\n' "$badges" | grep -vc ' none$')" -eq "$blocks" ] || return 1
  badges_before=$badges
}

no_badges() {
  fresh_dump || return 1
  jq -e '[.elements | keys[] | select(test("^Block Numbers/Block Number"))] | length == 0' "$dump" >/dev/null
}

# The hinted move, made by keys: the number key of the hinted block's badge, then the arrow of the hinted way.
key_move_by_hint() {
  local move block dir number before after
  tap_keys h
  wait_for '[.elements | keys[] | select(test("/Hint Move/"))] | length > 0' || { echo "     no hint appeared"; return 1; }
  fresh_dump || return 1
  move=$(jq -r '[.elements | to_entries[] | select(.key | test("/Hint Move/")) | .value.name][0]' "$dump")
  block=${move% *}
  dir=${move##* }
  number=$(badge_blocks | awk -v b="$block" '{ n = $1; $1 = ""; sub(/^ /, ""); if ($0 == b) print n }')
  echo "     hint: $block $dir, badge $number"
  [ -n "$number" ] || return 1
  before=$(jq -c "$(element_filter "$block") | [.x, .y]" "$dump")
  tap_keys "$number" "$dir"
  sleep 0.4
  fresh_dump || return 1
  after=$(jq -c "$(element_filter "$block") | [.x, .y]" "$dump")
  echo "     $block: $before -> $after"
  [ "$before" != "$after" ]
}

badges_stayed() {
  local now
  fresh_dump || return 1
  now=$(badge_blocks)
  [ "$now" = "$badges_before" ] || { echo "     before: $(echo $badges_before)"; echo "     now:    $(echo $now)"; return 1; }
}

start_game --size 1920x1080
step "the game starts on the main menu at 1920 × 1080" wait_scene 0
step "the window is found" find_window
step "the window is 1920 × 1080" eval 'window_geometry && [ "$WW" -eq 1920 ] && [ "$WH" -eq 1080 ]'
wait_element Banner
fresh_dump
step "Tab, Tab and Enter on the menu open the stage list" eval 'tap_keys Tab Tab Return && wait_scene 1'
sleep 0.8
shot wide-list
step "the number $wide_stage and Enter select it, a second Enter on ▶ starts it" eval 'list_tap 2 0 Return && sleep 0.8 && shot wide-list-selected && list_tap Return && wait_scene 2'
step "the stage screen is stage $wide_stage" stage_title_is "$wide_stage"
step "the way from the list to the stage took at most 6 key taps" at_most_taps 6
sleep 0.5
fresh_dump
step "no number badges before a key is used" no_badges
shot wide-stage-before
step "Tab shows a number badge on every block" eval 'tap_keys Tab && sleep 0.3 && badges_on_every_block'
shot wide-stage-badges
for i in 1 2 3; do
  step "hinted move $i made by its block's number key and an arrow" key_move_by_hint
  step "the badges stay on their blocks after move $i" badges_stayed
done
shot wide-stage-moved
step "a mouse click hides the badges" eval 'click "Steps" && sleep 0.3 && no_badges'
shot wide-stage-clicked
step "the solver's hints play stage $wide_stage to the result screen" hints_to_result
sleep 1
shot wide-result
step "下一关 opens the stage list" eval 'click Next && wait_scene 1'
sleep 0.8
shot wide-list-next
step "one Enter starts the next stage" eval 'tap_keys Return && wait_scene 2'
step "the stage screen is stage $((wide_stage + 1))" stage_title_is $((wide_stage + 1))
sleep 0.5
shot wide-stage-next
