# Typing as a person types: a code typed into the code panel key after key, quickly enough that several letters
# arrive while the game sleeps between two frames, reads back letter for letter and opens its layout's answer.

text_of() { jq -r "$(element_filter "$1") | .text // empty" "$dump"; }

# Types the text into the window under the pointer at a brisk typist's pace (a tap every 40 ms).
type_text() {
  window_geometry || return 1
  xdotool mousemove $((WX + WW / 2)) $((WY + 5)) sleep 0.1 windowfocus "$window" sleep 0.1 type --delay 40 "$1"
}

field_reads() {
  fresh_dump || return 1
  [ "$(text_of "Canvas/Code Panel/Code Card/Code Field/Text")" = "$1" ] || { echo "     the field reads '$(text_of "Canvas/Code Panel/Code Card/Code Field/Text")', expected '$1'"; return 1; }
}

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found" find_window
# Twice, since how many letters come between two frames depends on the machine's pace.
for round in 1 2; do
  step "输入代码 opens the code panel ($round)" eval 'click "Enter Code" && wait_element "Code Panel"'
  sleep 0.5
  step "a code typed quickly, capitals and all ($round)" type_text 1A9BF0C00
  sleep 0.5
  step "the field holds every letter as typed ($round)" field_reads 1A9BF0C00
  step "the panel answers with the layout's minimum ($round)" eval 'fresh_dump && [[ "$(text_of "Code Status")" =~ [0-9]+ ]]'
  shot "typing-code-$round"
  step "Esc closes the panel ($round)" eval 'press Escape && wait_gone "Code Panel"'
done
step "closing the window ends the game with exit code 0" eval 'close_window && exits_with 0'
