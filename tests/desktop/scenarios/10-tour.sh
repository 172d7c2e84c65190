# The tour a new player takes: menu, theme, information, the stage list, stage 1 played to the result screen,
# a resize, next, and closing the window.
step "without a display the game says so in one line and exits 2" no_display_exits_2
step "without OpenGL 3.3 or ES 3.0 the game says so in one line and exits 2" no_gl3_exits_2
step "--screenshot writes a PNG of the window and exits 0" screenshot_option
step "the window opens on a display that resets when its last client leaves" opens_on_resetting_display

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found by its title" find_window
step "the window is titled 华容道" shows_title
step "the dump's window size is the window's" window_matches_dump
shot menu
step "the main menu is not blank" not_blank menu
step "the banner is drawn at the bottom of the window" banner_at_bottom

step "the theme button changes the background" click Theme
sleep 0.5
shot menu-theme
step "the screen changed with the theme" differ menu menu-theme

step "the information button opens the information screen" click_scene Info 4
shot info
step "the information screen is not blank" not_blank info
step "back leads to the main menu" click_scene Back 0

step "start opens the stage selection" click_scene Start 1
shot stages
step "the stage selection is not blank" not_blank stages
step "the first stage is selected in the list" click "$(first_stage_name)"
step "the selection shows the stage's details" wait_element Unfinished
step "play opens the stage" click_scene Play 2
sleep 0.5
shot stage
step "the stage screen is not blank" not_blank stage
step "the tutorial's first move moves its block right" move_block "Block 2,1" Right
step "the tutorial's second move moves its block down" move_block "Block 1,2" Down
step "the rest of the solution reaches the result screen" play_solution
sleep 0.6
shot result
step "the result screen is not blank" not_blank result

step "the layout follows a resized window" resize_to 600 900 "Stage Name"
shot resized
step "the resized screen is not blank" not_blank resized
step "next opens the stage list with the following stage" click_scene Next 1
shot stages-next
step "the back key leads home" key_scene Escape 0

close_window
step "closing the window ends the game with exit code 0" exits_with 0
