# Every screen at four window shapes — tall 450 × 800, landscape 1280 × 720, square 800 × 800 and the whole
# 1920 × 1080 screen — with the layout check of layout-check.py on a fresh dump and a screenshot of each
# (layout-SCREEN-WxH.png); a resize in the middle of a stage that leaves the game playable; and the result
# screen at every shape.
layout_sizes="450x800 1280x720 800x800 1920x1080"

# Resizes the window (at the screen's corner, so the largest size fits the screen) and waits for the dump to show it.
layout_resize() {
  local w=${1%x*} h=${1#*x}
  xdotool windowmove "$window" 0 0 windowsize "$window" "$w" "$h"
  wait_for ".window.width == $w and .window.height == $h" || return 1
  fresh_dump
}

# The layout check on a dump written after the screen settled; optionally only the elements under a path.
layout_ok() {
  sleep 0.3
  fresh_dump || return 1
  python3 "$here/layout-check.py" "$dump" "$@"
}

layout_screen() {
  local name=$1 size=$2
  shift 2
  step "$name at $size: every button inside the window, none overlapping, the board inside" layout_ok "$@"
  shot "layout-$name-$size"
}

start_game
step "layout: the game starts on the main menu" wait_scene 0
step "layout: the window is found" find_window
# The screens give the banner's room back while it is not shown, so the first dump to click by is one with the banner.
step "layout: the banner is shown" banner_at_bottom

for size in $layout_sizes; do
  step "layout: the window takes the size $size" layout_resize "$size"
  layout_screen menu "$size"
  step "layout: information at $size" click_scene Info 4
  layout_screen info "$size"
  step "layout: back to the menu at $size" click_scene Back 0
  step "layout: the stage list at $size" click_scene Start 1
  layout_screen stages "$size"
  step "layout: a stage selected at $size" click "$(first_stage_name)"
  step "layout: the stage at $size" click_scene Play 2
  layout_screen stage "$size"
  step "layout: the settings panel opens at $size" click Settings
  step "layout: the panel's close button shows" wait_element Close
  layout_screen settings "$size" "Canvas/Setting Panel"
  step "layout: the settings panel closes at $size" click Close
  step "layout: the panel is gone" wait_gone Close
  step "layout: back to the stage list at $size" click_scene Back 1
  step "layout: the back key leads home at $size" key_scene Escape 0
done

step "layout: the window is tall again" layout_resize 450x800
step "layout: start opens the stage list" click_scene Start 1
step "layout: the first stage is selected" click "$(first_stage_name)"
step "layout: play opens the stage" click_scene Play 2
sleep 0.5
step "layout: the tutorial's first move moves its block right" move_block "Block 2,1" Right
step "layout: the window turns landscape during the stage" layout_resize 1280x720
layout_screen stage-resized 1280x720
step "layout: after the resize the tutorial's second move moves its block down" move_block "Block 1,2" Down
step "layout: the rest of the solution reaches the result screen" play_solution
for size in $layout_sizes; do
  step "layout: the result screen takes the size $size" layout_resize "$size"
  layout_screen result "$size"
done

close_window
step "layout: closing the window ends the game with exit code 0" exits_with 0
