#!/bin/sh
# Draws the game's generated sprites with ImageMagick 6 (`convert`).
#
#   src/GamePlay/Content/S.png ... E.png     rating letters: a bold white letter on a rounded badge,
#                                            gold for S through grey for E, 256 x 256, transparent outside
#   src/GamePlay/Content/Custom/on1.png      switch background when on: a green pill, 160 x 80
#   src/GamePlay/Content/Custom/off2.png     switch background when off: a grey pill, 160 x 80
#
# The letters use DejaVu Sans Bold (Debian package fonts-dejavu-core).
set -eu

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
CONTENT="$ROOT/src/GamePlay/Content"
FONT=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf

[ -f "$FONT" ] || { echo "make-sprites: font $FONT is missing (apt-get install fonts-dejavu-core)" >&2; exit 1; }
mkdir -p "$CONTENT/Custom"

# badge LETTER FILL BORDER: the fill's darker shade rims the badge and shadows the letter.
badge() {
    convert -size 256x256 xc:none \
        -fill "$3" -draw "roundrectangle 8,8 247,247 56,56" \
        -fill "$2" -draw "roundrectangle 18,18 237,237 46,46" \
        -fill "rgba(255,255,255,0.18)" -draw "roundrectangle 18,18 237,120 46,46" \
        -font "$FONT" -pointsize 168 -gravity center \
        -fill "$3" -annotate +0+8 "$1" \
        -fill white -annotate +0+2 "$1" \
        -strip "PNG32:$CONTENT/$1.png"
}

badge S "#F2B630" "#B07E10"
badge A "#EE8A3A" "#B0581A"
badge B "#D9627A" "#9C3A50"
badge C "#8E6CC8" "#5E4394"
badge D "#5B8FC7" "#365F90"
badge E "#9A9FA6" "#676C73"

# pill FILE FILL RIM
pill() {
    convert -size 160x80 xc:none \
        -fill "$3" -draw "roundrectangle 0,0 159,79 39,39" \
        -fill "$2" -draw "roundrectangle 3,3 156,76 36,36" \
        -strip "PNG32:$CONTENT/Custom/$1.png"
}

pill on1 "#5CC46B" "#3E9A4C"
pill off2 "#BCC0C6" "#969BA2"
