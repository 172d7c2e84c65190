# The daily puzzle in the window: 每日一题 opened from the main menu, today's puzzle played to its result screen by
# the solver's moves (each hint, asked with H, played by a second H), then the daily screen shows the current streak
# 1 and today's calendar day marked as solved in the minimum, and both are still there after a restart. The puzzle is
# today's by the system clock, as a player's is; the game has no clock of its own for window tests, so the run takes
# longer on Sundays (up to about 150 moves) than on Mondays (10 to 19).

daily_text() { jq -r "$(element_filter "$1") | .text // empty" "$dump"; }

current_streak='[.elements | to_entries[] | select(.key | endswith("/Current Streak/Value"))][0].value.text'

streak_is() {
  wait_for "$current_streak == \"$1\"" || { echo "     the current streak reads '$(jq -r "$current_streak" "$dump")', expected $1"; return 1; }
}

# The fill of today's calendar day (the last of the 30) in a screenshot, read beside its label, as "r,g,b".
today_fill() {
  local x y
  fresh_dump || return 1
  x=$(jq -r "$(element_filter "Day 30") | .x + 6" "$dump")
  y=$(jq -r "$(element_filter "Day 30") | .centerY" "$dump")
  convert "$OUT/$1.png" -format "%[fx:int(255*p{$x,$y}.r)],%[fx:int(255*p{$x,$y}.g)],%[fx:int(255*p{$x,$y}.b)]" info:
}

# Today's day is drawn in the fill of a day solved in its minimum (DailyScene.MinimumFill, 255 214 102).
today_marked_in_minimum() {
  local fill
  fill=$(today_fill "$1")
  echo "     today's day in $1.png: $fill"
  [ "$fill" = "255,214,102" ]
}

today_not_marked() {
  local fill
  fill=$(today_fill "$1")
  echo "     today's day in $1.png: $fill"
  [ "$fill" != "255,214,102" ] && [ "$fill" != "77,182,172" ]
}

open_daily() {
  wait_element Banner
  fresh_dump
  click_scene Daily 6 && sleep 0.8 && fresh_dump
}

start_game
step "the game starts on the main menu" wait_scene 0
step "the window is found" find_window
step "每日一题 on the main menu opens the daily screen" open_daily
step "the current streak is 0 before the first solve" streak_is 0
daily_minimum=$(daily_text "Daily Band" | sed 's/.*最少 \([0-9]*\) 步.*/\1/')
echo "     today's puzzle: $(daily_text "Daily Date"), $(daily_text "Daily Band")"
shot daily-before
step "today is not marked solved on the calendar" today_not_marked daily-before
step "▶ plays today's puzzle on the stage screen" click_scene "Daily Play" 2
sleep 1
step "the solver's hints play today's puzzle to the result screen" hints_to_result
sleep 1
shot daily-result
step "the result screen leads home" eval 'click Home && wait_scene 0'
step "每日一题 opens the daily screen again" open_daily
step "the current streak is 1" streak_is 1
step "today's result is in the minimum of $daily_minimum steps" wait_for "$(element_filter "Daily Mark") | .text == \"$(zh_text daily.inMinimum)\""
shot daily-after
step "today is marked solved in the minimum on the calendar" today_marked_in_minimum daily-after
step "Ctrl+Q quits the game" eval 'tap_keys ctrl+q && exits_with 0'

start_game
step "the game starts again" wait_scene 0
step "its window is found" find_window
step "每日一题 opens the daily screen after the restart" open_daily
step "the current streak is still 1" streak_is 1
shot daily-restarted
step "today is still marked solved in the minimum" today_marked_in_minimum daily-restarted
