#!/usr/bin/env bash
# Draws the menu's pictures with ImageMagick into content/sprites/menu. Icons are white, so the
# scenes tint them; flags, stars and the tutorial button carry their own colours.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../../content/sprites/menu"
font="$here/../../content/fonts/DejaVuSans-Bold.ttf"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
cd "$tmp"
star="polygon 64,8 79,46 120,48 88,74 99,114 64,91 29,114 40,74 8,48 49,46"
convert -size 128x128 xc:none -fill "#FFC928" -stroke "#B07800" -strokewidth 6 -draw "$star" "$out/star-full.png"
convert -size 128x128 xc:none -fill "#FFFFFF40" -stroke white -strokewidth 8 -draw "$star" "$out/star-empty.png"
convert -size 128x128 xc:none -fill white -draw "polygon 34,18 34,110 112,64" "$out/play.png"
convert -size 128x128 xc:none -fill white -draw "polygon 12,64 60,20 60,46 116,46 116,82 60,82 60,108" "$out/back.png"
convert -size 128x128 xc:none -fill white -draw "polygon $(cat "$here/gear-points.txt")" \
  \( -size 128x128 xc:none -fill white -draw "circle 64,64 64,44" \) -compose DstOut -composite "$out/gear.png"
convert -size 160x112 xc:none -fill white -draw "roundrectangle 6,18 154,94 30,30" \
  \( -size 160x112 xc:none -fill white -draw "circle 48,56 48,32" -draw "circle 112,56 112,32" -draw "polygon 62,95 98,95 80,66" \) \
  -compose DstOut -composite "$out/headset.png"
convert -size 128x128 xc:none -fill white -draw "circle 64,64 64,4" \
  \( -size 128x128 xc:none -fill white -draw "circle 64,34 64,23" -draw "roundrectangle 54,50 74,106 6,6" \) -compose DstOut -composite "$out/info.png"
ring() { convert -size 128x128 xc:none -fill white -draw "circle 62,64 62,$1" \( -size 128x128 xc:none -fill white -draw "circle 62,64 62,$2" \) -compose DstOut -composite "$3"; }
ring 6 15 big.png
ring 36 45 small.png
convert big.png small.png -compose Over -composite \( -size 128x128 xc:none -fill white -draw "polygon 70,64 128,0 128,128" \) -compose DstIn -composite waves.png
convert -size 128x128 xc:none -fill white -draw "polygon 8,46 34,46 62,20 62,108 34,82 8,82" waves.png -compose Over -composite "$out/sound-on.png"
convert -size 128x128 xc:none -fill white -draw "polygon 14,46 40,46 70,18 70,110 40,82 14,82" -fill none -stroke white -strokewidth 10 \
  -draw "line 86,44 118,84" -draw "line 118,44 86,84" "$out/sound-off.png"
convert -size 96x96 xc:none -fill none -stroke white -strokewidth 10 -draw "roundrectangle 5,5 90,90 26,26" "$out/focus.png"
convert -size 160x112 xc:white -fill "#DC143C" -draw "rectangle 0,56 160,112" pl.png
convert -size 160x112 xc:"#012169" -stroke white -strokewidth 24 -draw "line 0,0 160,112" -draw "line 160,0 0,112" \
  -stroke "#C8102E" -strokewidth 8 -draw "line 0,0 160,112" -draw "line 160,0 0,112" \
  -stroke white -strokewidth 36 -draw "line 80,0 80,112" -draw "line 0,56 160,56" \
  -stroke "#C8102E" -strokewidth 20 -draw "line 80,0 80,112" -draw "line 0,56 160,56" en.png
for f in pl en; do
  convert $f.png -alpha set \( -size 160x112 xc:none -fill white -draw "roundrectangle 0,0 159,111 18,18" \) -compose DstIn -composite r$f.png
  convert -size 184x136 xc:none -fill "#FFD447" -draw "roundrectangle 0,0 183,135 28,28" r$f.png -geometry +12+12 -compose Over -composite "$out/lang-$f-on.png"
  convert r$f.png -modulate 100,15 -channel A -evaluate multiply 0.7 +channel off$f.png
  convert -size 184x136 xc:none off$f.png -geometry +12+12 -compose Over -composite "$out/lang-$f-off.png"
done
for l in pl en; do
  if [ $l = pl ]; then words="Jak grać?"; else words="How to play?"; fi
  convert -size 360x112 xc:none -fill "#F08A24" -draw "roundrectangle 0,0 359,111 30,30" -fill white -draw "circle 60,56 60,22" \
    -fill "#F08A24" -font "$font" -pointsize 50 -gravity West -annotate +45+2 "?" \
    -fill white -pointsize 34 -annotate +108+0 "$words" "$out/tutorial-$l.png"
done
