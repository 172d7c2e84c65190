#!/usr/bin/env bash
# Rebuilds the game's icon in src/GamePlay/Content/Icons: icon-16.png, icon-32.png, icon-48.png, icon-64.png,
# icon-128.png and icon-256.png. The picture is the main menu's emblem, a small board with the classic opening,
# drawn with the same geometry (cell 0.42, frame margin 0.06, block gap 0.1 cell, rounded corners) and the same
# colours as the game's scenes (Look: board frame, board cells, the four block colours) on a rounded square
# of the stage background. It is drawn once at 1024 px and scaled down, so every size shows the same picture.
# The window sets these as its icon, and the house ads of the stand-in ad network show the 256 px one.
# Needs: ImageMagick 6 or later (convert).
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out="$repo/src/GamePlay/Content/Icons"
command -v convert >/dev/null 2>&1 || { echo "make-icon: ImageMagick's convert is missing (apt-get install imagemagick)" >&2; exit 1; }
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

python3 - "$work/draw.mvg" <<'PY'
import sys

size = 1024
background = "rgb(30,33,43)"
frame_colour = "rgb(47,51,66)"
cell_colour = "rgb(56,61,78)"
block_colours = ["rgb(255,183,77)", "rgb(77,182,172)", "rgb(100,149,237)", "rgb(239,83,80)"]
cells = {0: (1, 1), 1: (1, 2), 2: (2, 1), 3: (2, 2)}
# The menu's opening, as (type, column, row) with row 0 at the bottom.
layout = [(1, 0, 3), (3, 1, 3), (1, 3, 3), (1, 0, 1), (2, 1, 2), (1, 3, 1), (0, 1, 1), (0, 2, 1), (0, 0, 0), (0, 3, 0)]

cell, margin = 0.42, 0.06
frame_w, frame_h = 4 * cell + 2 * margin, 5 * cell + 2 * margin
scale = size * 0.84 / frame_h
left = (size - frame_w * scale) / 2
top = (size - frame_h * scale) / 2

def box(x0, y0, w, h, radius, colour):
    """A rounded rectangle in board units, y upward from the frame's lower edge."""
    px0 = left + x0 * scale
    py0 = top + (frame_h - y0 - h) * scale
    r = radius * scale
    return f"fill {colour} roundrectangle {px0:.2f},{py0:.2f} {px0 + w * scale:.2f},{py0 + h * scale:.2f} {r:.2f},{r:.2f}"

corner = size * 0.18
lines = [f"fill {background} roundrectangle 0,0 {size - 1},{size - 1} {corner},{corner}"]
lines.append(box(0, 0, frame_w, frame_h, margin * 1.6, frame_colour))
inner = cell * 0.9
for x in range(4):
    for y in range(5):
        lines.append(box(margin + x * cell + (cell - inner) / 2, margin + y * cell + (cell - inner) / 2, inner, inner, cell * 0.12, cell_colour))
gap = cell * 0.1
for kind, x, y in layout:
    w, h = cells[kind]
    lines.append(box(margin + x * cell + gap / 2, margin + y * cell + gap / 2, w * cell - gap, h * cell - gap, cell * 0.16, block_colours[kind]))
open(sys.argv[1], "w").write("\n".join(lines) + "\n")
PY

convert -size 1024x1024 xc:none -draw "$(cat "$work/draw.mvg")" "$work/icon-1024.png"
for px in 16 32 48 64 128 256; do
  convert "$work/icon-1024.png" -filter Lanczos -resize "${px}x${px}" -strip -define png:exclude-chunks=date,time \
    -define png:color-type=6 "$out/icon-$px.png"
  echo "make-icon: $out/icon-$px.png"
done
