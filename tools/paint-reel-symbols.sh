#!/usr/bin/env bash
# Paints the slot-reel symbols and the win shine into content/Textures/MiniGame with ImageMagick:
# drawn at 1024 px and shrunk to 256 px, so the edges come out smooth. Run from the repo root.
set -euo pipefail
out=content/Textures/MiniGame
mkdir -p "$out"
big="-size 1024x1024 xc:none"
shrink="-filter Lanczos -resize 256x256"

# A gold coin: dark rim, raised face, a star struck in the middle and a shine across the top left.
convert $big \
  -fill '#8A5200' -draw 'circle 512,540 512,80' \
  -fill '#F2A400' -draw 'circle 512,512 512,70' \
  -fill '#FFD54A' -draw 'circle 512,512 512,140' \
  -fill none -stroke '#E39A00' -strokewidth 22 -draw 'circle 512,512 512,200' -stroke none \
  -fill '#E08E00' -draw 'polygon 512,262 573,430 750,436 610,545 660,716 512,616 364,716 414,545 274,436 451,430' \
  -fill '#FFF3B0' -draw 'polygon 512,240 573,410 750,416 610,525 660,696 512,596 364,696 414,525 274,416 451,410' \
  -fill '#FFC21E' -draw 'polygon 512,300 555,425 512,560 469,425' \
  -fill '#FFFFFF99' -draw 'ellipse 370,300 150,70 200,300' \
  -fill '#FFFFFFCC' -draw 'circle 300,250 300,222' \
  $shrink "$out/Coin.png"

# A cut gem: a flat table, crown facets and a pavilion coming to a point, with a sparkle.
convert $big \
  -fill '#0B3E8C' -draw 'polygon 250,200 774,200 960,420 512,960 64,420' \
  -fill '#3FA9F5' -draw 'polygon 270,230 754,230 920,420 104,420' \
  -fill '#9BE3FF' -draw 'polygon 380,230 644,230 700,420 324,420' \
  -fill '#D8F6FF' -draw 'polygon 430,250 594,250 620,400 404,400' \
  -fill '#1E78D8' -draw 'polygon 104,440 324,440 512,920' \
  -fill '#52B8FF' -draw 'polygon 324,440 700,440 512,920' \
  -fill '#155FB8' -draw 'polygon 700,440 920,440 512,920' \
  -fill '#FFFFFF' -draw 'polygon 300,560 318,610 368,628 318,646 300,696 282,646 232,628 282,610' \
  -fill '#FFFFFFCC' -draw 'polygon 760,140 774,180 814,194 774,208 760,248 746,208 706,194 746,180' \
  $shrink "$out/Gem.png"

# A heart: dark outline, red body, a pink shine on the upper left lobe.
convert $big \
  -fill '#7A0F1E' -draw 'path "M 512,960 C 150,700 20,520 60,320 C 100,110 390,60 512,270 C 634,60 924,110 964,320 C 1004,520 874,700 512,960 Z"' \
  -fill '#F23B55' -draw 'path "M 512,900 C 190,670 80,510 112,330 C 146,160 380,120 512,330 C 644,120 878,160 912,330 C 944,510 834,670 512,900 Z"' \
  -fill '#C81E3A' -draw 'path "M 512,900 C 700,760 860,620 900,440 C 820,640 680,760 512,840 Z"' \
  -fill '#FFB3C0' -draw 'ellipse 290,320 90,55 0,360' \
  -fill '#FFFFFFDD' -draw 'circle 240,300 240,275' \
  $shrink "$out/Heart.png"

# A costume piece: a runner's jersey with a collar, a white band and the number 1.
convert $big \
  -fill '#3A1680' -draw 'polygon 330,110 420,110 512,190 604,110 694,110 980,300 880,500 780,450 780,940 244,940 244,450 144,500 44,300' \
  -fill '#8A4DF0' -draw 'polygon 340,150 425,150 512,228 599,150 684,150 930,310 862,444 740,388 740,900 284,900 284,388 162,444 94,310' \
  -fill '#B58CFF' -draw 'polygon 340,150 425,150 512,228 470,260 380,200 300,200 130,330 94,310' \
  -fill '#FFFFFF' -draw 'rectangle 284,560 740,650' \
  -fill '#FFD042' -draw 'polygon 425,150 512,228 599,150 640,150 512,290 384,150' \
  -fill '#FFFFFF' -stroke '#3A1680' -strokewidth 18 -draw 'polygon 470,380 560,330 560,800 470,800 470,460 420,490 400,420' -stroke none \
  $shrink "$out/Costume.png"

# A treasure chest: rounded lid, wooden body, gold bands and a lock.
convert $big \
  -fill '#4A2408' -draw 'roundrectangle 110,330 914,930 60,60' \
  -fill '#9C5A24' -draw 'roundrectangle 150,520 874,890 40,40' \
  -fill '#7A3F12' -draw 'rectangle 150,700 874,720' -draw 'rectangle 150,800 874,820' \
  -fill '#4A2408' -draw 'path "M 110,540 L 110,360 C 110,150 914,150 914,360 L 914,540 Z"' \
  -fill '#B86E34' -draw 'path "M 150,500 L 150,370 C 150,200 874,200 874,370 L 874,500 Z"' \
  -fill '#D98A4A' -draw 'path "M 190,330 C 240,230 500,210 640,225 C 420,240 280,270 220,360 Z"' \
  -fill '#F2A400' -draw 'rectangle 230,200 300,890' -draw 'rectangle 724,200 794,890' -draw 'rectangle 110,500 914,560' \
  -fill '#FFD54A' -draw 'roundrectangle 432,470 592,680 24,24' \
  -fill '#4A2408' -draw 'circle 512,550 512,578' -draw 'polygon 496,560 528,560 540,640 484,640' \
  $shrink "$out/Treasure.png"

# The shine behind a prize: sixteen soft rays round a glow, white, so the image's colour tints it.
rays=""
for i in $(seq 0 15); do
  a=$(echo "$i * 22.5 * 3.14159265 / 180" | bc -l)
  b=$(echo "$a + 0.11" | bc -l)
  c=$(echo "$a - 0.11" | bc -l)
  x1=$(echo "512 + 520 * c($b)" | bc -l); y1=$(echo "512 + 520 * s($b)" | bc -l)
  x2=$(echo "512 + 520 * c($c)" | bc -l); y2=$(echo "512 + 520 * s($c)" | bc -l)
  rays="$rays polygon 512,512 ${x1%.*},${y1%.*} ${x2%.*},${y2%.*}"
done
# A sunburst: white rays over darker gaps (the image's colour tints both), fading out towards the rim.
convert -size 1024x1024 xc:'#B4B4B4' -fill white -draw "$rays" \
  \( -size 1024x1024 xc:black -fill white -draw "$rays" -evaluate multiply 0.35 -evaluate add 65% \
     \( -size 1024x1024 radial-gradient:white-black -level 0,80% \) -compose Multiply -composite \) \
  -alpha off -compose CopyOpacity -composite \
  $shrink "$out/Shine.png"
rm -f mask.tmp.png
