# The help panel in the window: F1 opens it over the main menu and over a stage, where the board takes no keys while
# it is open, and Esc closes it; the "?" button opens it too. Keys are plain `xdotool key` taps, clicks plain clicks.

# The text the dump shows for an element.
text_of() { jq -r "$(element_filter "$1") | .text // empty" "$dump"; }

# Taps each arrow key once; with the help open the board must not move.
arrows() {
  local key
  for key in Right Down Left Up; do press "$key" || return 1; sleep 0.3; done
}

same_steps() {
  fresh_dump || return 1
  [ "$(text_of Steps)" = "$1" ] || { echo "     the step counter reads '$(text_of Steps)', expected '$1'"; return 1; }
}

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found" find_window
wait_element Banner
fresh_dump
# The pointer rests where the key taps put it, so that no button under it is lit in one shot and not the other.
window_geometry && xdotool mousemove $((WX + WW / 2)) $((WY + 5))
sleep 0.5
shot help-menu-before
step "F1 on the main menu opens the help panel" eval 'press F1 && wait_element "Help Panel"'
sleep 0.5
shot help-menu
step "the help panel is drawn over the menu" differ help-menu-before help-menu
step "Esc closes the help panel and the menu stays" eval 'press Escape && wait_gone "Help Panel" && wait_scene 0'
sleep 0.5
shot help-menu-after
step "the menu looks as it did before the help" nearly_same help-menu-before help-menu-after
step "a click on the ? button opens the help panel" eval 'click "Help Button" && wait_element "Help Panel"'
step "F1 again closes it" eval 'press F1 && wait_gone "Help Panel"'

step "start opens the stage selection" click_scene Start 1
step "the first stage is selected in the list" click "$(first_stage_name)"
step "play opens the stage" click_scene Play 2
sleep 1
fresh_dump
steps=$(text_of Steps)
shot help-stage-before
step "F1 on the stage opens the help panel" eval 'press F1 && wait_element "Help Panel"'
sleep 0.5
shot help-stage
step "the help panel is drawn over the stage" differ help-stage-before help-stage
arrows
step "the arrow keys did not reach the board under the help" same_steps "$steps"
step "Esc closes the help panel and the stage stays" eval 'press Escape && wait_gone "Help Panel" && wait_scene 2'
arrows
step "with the help closed the arrow keys move a block again" eval '! same_steps "$steps"'
