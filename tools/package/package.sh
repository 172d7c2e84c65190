#!/usr/bin/env bash
# Publishes the game as archives to download, one per platform, each starting from any folder with no .NET SDK:
#   huarong-linux-x64.tar.gz  natively compiled and trimmed, with a .desktop file, the icon and install-desktop.sh
#   huarong-win-x64.zip       trimmed, self-contained, one executable beside its Content folder
#   huarong-linux-arm64.tar.gz trimmed, self-contained, one executable, with the same desktop files as linux-x64
#                             (cross-built here: native compilation would need an arm64 host or cross toolchain)
# Each holds THIRD-PARTY-NOTICES.txt beside the game: the licences of the fonts and libraries it ships.
# Usage: tools/package/package.sh [OUT_DIR] [PLATFORM...]   (default OUT_DIR artifacts/package, all three platforms)
# The Linux build needs clang and zlib's headers (apt-get install clang zlib1g-dev); the Windows one is cross-built.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=$(mkdir -p "${1:-$repo/artifacts/package}" && cd "${1:-$repo/artifacts/package}" && pwd)
shift || true
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 linux-arm64)

# The window's own icon, made by tools/icon/make-icon.sh, at the size desktops show in their menus.
icon=$repo/src/GamePlay/Content/Icons/icon-256.png
[ -f "$icon" ] || { echo "package: the icon $icon is missing (tools/icon/make-icon.sh makes it)" >&2; exit 1; }

# The licences of the fonts and libraries the game ships, beside it: the committed notices, then the fonts' own
# licence files as tools/fonts/make-fonts.sh wrote them.
notices() {
  {
    cat "$here/THIRD-PARTY-NOTICES.txt"
    for ofl in "$repo"/src/GamePlay/Content/Fonts/*.OFL.txt; do
      printf '\n%s\n\n' "=============================================================================="
      cat "$ofl"
    done
  } >"$1/THIRD-PARTY-NOTICES.txt"
}

publish() {
  local rid=$1 dir=$2
  rm -rf "$dir"
  dotnet publish "$repo/src/GamePlay" -c Release -r "$rid" -o "$dir" -nologo -v quiet -warnaserror >&2
  # The projects publish neither symbols nor XML docs (src/Directory.Build.props, Directory.Build.props); a
  # development file that turns up all the same stops the package rather than shipping in it.
  local extra
  extra=$(find "$dir" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' -o -name '*.deps.json' \) -printf '%P ')
  [ -z "$extra" ] || { echo "package: development files in the $rid publish: $extra" >&2; exit 1; }
}

for rid in "${platforms[@]}"; do
  stage=$(mktemp -d)
  case "$rid" in
    linux-x64 | linux-arm64)
      dir="$stage/huarong"
      publish "$rid" "$dir"
      mv "$dir/GamePlay" "$dir/huarong"
      cp "$here/huarong.desktop" "$here/install-desktop.sh" "$dir/"
      cp "$icon" "$dir/huarong.png"
      notices "$dir"
      tar -C "$stage" -czf "$out/huarong-$rid.tar.gz" huarong
      echo "$out/huarong-$rid.tar.gz"
      ;;
    win-x64)
      dir="$stage/huarong"
      publish "$rid" "$dir"
      mv "$dir/GamePlay.exe" "$dir/huarong.exe"
      notices "$dir"
      rm -f "$out/huarong-win-x64.zip"
      (cd "$stage" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", "huarong")' "$out/huarong-win-x64")
      echo "$out/huarong-win-x64.zip"
      ;;
    *)
      echo "package: unknown platform '$rid' (linux-x64, win-x64 or linux-arm64)" >&2
      exit 2
      ;;
  esac
  rm -rf "$stage"
done
