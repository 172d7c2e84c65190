# Stage 1's tutorial as a new player meets it: the line beside the hand, the hint after a refused move, then the
# line naming each further move of the solution up to the result screen; then the progress summary on the stage
# list and the main menu.
start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found" find_window
step "start opens the stage selection" click_scene Start 1
# The banner arrives a moment after the screen and the footer moves up for it: click by a dump written after that.
wait_element Banner
fresh_dump
step "the first stage is selected in the list" click "$(first_stage_name)"
step "play opens stage 1" click_scene Play 2
step "the tutorial's line is on the screen" wait_element "Tutorial Text"
sleep 0.8
shot tutorial-step1
step "the tutorial's first step is not blank" not_blank tutorial-step1
move "Block 2,1" Up
sleep 0.3
shot tutorial-refused
step "a refused move changes the tutorial's line" differ tutorial-step1 tutorial-refused
step "the tutorial's first move moves its block right" move_block "Block 2,1" Right
sleep 0.8
shot tutorial-step2
step "the tutorial's second move moves its block down" move_block "Block 1,2" Down
step "after its second move the tutorial's line names the solution's next move" wait_for '[.elements | to_entries[] | select(.key | endswith("Tutorial Text/Line")) | .value.text][0] == "按住这个方块向左拖动，或按 ← 键"'
sleep 1.5
shot tutorial-guide
step "the guided moves reach the result screen" play_solution
close_window
step "closing the window on the result screen ends the game with exit code 0" exits_with 0

start_game
step "the game starts again on the main menu" wait_scene 0
step "the window is found again" find_window
shot menu-progress
step "start opens the stage selection with its progress line" click_scene Start 1
shot stages-progress
step "the stage list is not blank" not_blank stages-progress
close_window
step "closing the window ends the game with exit code 0" exits_with 0
