# The frame loop skips frames that would show what is on screen: a screenshot asked for on an idle screen is still
# the screen. With PACKAGE_ARCHIVE (the Linux archive of tools/package/package.sh), the archive unpacked in a fresh
# folder starts with no .NET on the PATH and takes its screenshot.
idle_screenshot() {
  "${game[@]}" --data-dir "$data/idle" --screenshot "$OUT/idle-menu.png" --frames 150 >"$work/idle.log" 2>&1 \
    && [ -f "$OUT/idle-menu.png" ] && not_blank idle-menu
}
step "--screenshot after many idle frames still writes the screen" idle_screenshot

package_screenshot() {
  local fresh
  fresh=$(mktemp -d)
  tar -C "$fresh" -xzf "$PACKAGE_ARCHIVE" || return 1
  [ -x "$fresh/huarong/huarong" ] && [ -f "$fresh/huarong/huarong.desktop" ] || { echo "     the archive lacks huarong/huarong or its .desktop file"; return 1; }
  # Nothing of this machine but the display (and its authority file, which xvfb-run makes) reaches the game.
  (cd "$fresh" && env -i HOME="$fresh" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" PATH=/usr/bin:/bin ./huarong/huarong --data-dir "$fresh/data" \
      --screenshot "$OUT/package.png" --frames 5 >"$work/package.log" 2>&1) \
    && [ -f "$OUT/package.png" ] && not_blank package
}
if [ -n "${PACKAGE_ARCHIVE:-}" ]; then
  step "the published archive, unpacked in a fresh folder, runs --screenshot and exits 0" package_screenshot
fi

# The archive unpacked without its SDL3 library: the game names the missing library in one line and exits 2.
package_without_sdl() {
  local fresh out rc
  fresh=$(mktemp -d)
  tar -C "$fresh" -xzf "$PACKAGE_ARCHIVE" || return 1
  rm -f "$fresh/huarong/libSDL3.so"
  out=$(cd "$fresh" && env -i HOME="$fresh" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" PATH=/usr/bin:/bin ./huarong/huarong --data-dir "$fresh/data" --frames 5 2>&1 >/dev/null)
  rc=$?
  echo "     exit code $rc: $out"
  [ "$rc" -eq 2 ] && [ "$(printf '%s\n' "$out" | wc -l)" -eq 1 ] && [[ "$out" == *SDL3* ]]
}
if [ -n "${PACKAGE_ARCHIVE:-}" ]; then
  step "the archive without libSDL3.so says in one line that SDL3 is missing and exits 2" package_without_sdl
fi

# The archive holds the licences of what it ships beside the game, the fonts' own licences included.
package_notices() {
  local name
  tar -xzOf "$PACKAGE_ARCHIVE" huarong/THIRD-PARTY-NOTICES.txt >"$work/notices.txt" 2>/dev/null \
    || { echo "     the archive lacks huarong/THIRD-PARTY-NOTICES.txt"; return 1; }
  for name in "SIL OPEN FONT LICENSE" "Noto Sans CJK SC" "Font Awesome Free" SDL3 SQLite SQLitePCLRaw "Apache License" NVorbis StbImageSharp StbTrueTypeSharp ".NET"; do
    grep -qF "$name" "$work/notices.txt" || { echo "     THIRD-PARTY-NOTICES.txt does not name $name"; return 1; }
  done
}
if [ -n "${PACKAGE_ARCHIVE:-}" ]; then
  step "the archive holds THIRD-PARTY-NOTICES.txt with the licences of the fonts and libraries it ships" package_notices
fi
