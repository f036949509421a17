#!/usr/bin/env bash
# Draws the card pack parts, the card frames and the rarity stars of the "CardPacks" atlas
# (assets/Atlases/Collections/CardPacks) with ImageMagick; the pack emblems and stars come from the flat emoji set.
#
# Usage: tools/art/collections/card_packs.sh [--emoji DIR]
# Packs are authored for a 300 x 420 view: body (300 x 420), intact top (300 x 96), torn top and torn body edge
# (300 x 60), interior (260 x 60); six bodies (one to five stars, then the guaranteed-new pack), normal and gold parts.
set -euo pipefail
HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/../../.." && pwd)"
OUT="$ROOT/assets/Atlases/Collections/CardPacks"
EMOJI="${EMOJI_DIR:-${TMPDIR:-/tmp}/brewnix-emoji/node_modules/fluentui-emoji/icons/flat}"
[[ "${1:-}" == "--emoji" ]] && EMOJI="$2"
[[ -d "$EMOJI" ]] || { echo "card_packs: emoji folder missing: $EMOJI (run tools/art/rasterise.sh once to fetch it)" >&2; exit 1; }
if [[ -x /usr/bin/convert ]]; then IM=/usr/bin/convert; else IM="$(command -v convert)"; fi
WORK="$(mktemp -d)"; trap 'rm -rf "$WORK"' EXIT
mkdir -p "$OUT"
STRIP=(-strip -define png:exclude-chunks=date,time)

emoji() { # NAME SIZE OUT
  rsvg-convert -w "$2" -h "$2" "$EMOJI/$1.svg" -o "$3"
}

# body INDEX LIGHT DARK EMBLEM STARS
body() {
  local i="$1" light="$2" dark="$3" emblem="$4" stars="$5" f="$OUT/card_pack_body_$1.png"
  "$IM" -size 300x420 gradient:"$light"-"$dark" -alpha set \
    \( -size 300x420 xc:none -fill white -draw "roundrectangle 6,0 293,413 34,34" \) -compose DstIn -composite -compose Over \
    -fill none -stroke "#ffffff88" -strokewidth 6 -draw "roundrectangle 20,20 279,399 24,24" \
    -fill "#ffffff40" -stroke none -draw "ellipse 150,200 110,110 0,360" \
    "$WORK/b.png"
  emoji "$emblem" 170 "$WORK/e.png"
  "$IM" "$WORK/b.png" "$WORK/e.png" -gravity center -geometry +0-10 -composite "$WORK/b.png"
  if [[ "$stars" -gt 0 ]]; then
    emoji star 44 "$WORK/s.png"
    local w=$(( stars * 44 + (stars - 1) * 4 )) x=$(( (300 - (stars * 44 + (stars - 1) * 4)) / 2 )) k
    for (( k = 0; k < stars; k++ )); do
      "$IM" "$WORK/b.png" "$WORK/s.png" -gravity northwest -geometry +$(( x + k * 48 ))+330 -composite "$WORK/b.png"
    done
  else
    "$IM" "$WORK/b.png" -gravity south -font DejaVu-Sans-Bold -pointsize 54 -fill white -stroke "$dark" -strokewidth 3 -annotate +0+34 "NEW" "$WORK/b.png"
  fi
  # soft drop shadow under the pack
  "$IM" "$WORK/b.png" \( +clone -background "#4a2c1a" -shadow 40x6+0+6 \) +swap -background none -layers merge +repage -resize 300x420! "${STRIP[@]}" "$f"
}

body 0 "#bff0d9" "#5cbf94" hot-beverage 1
body 1 "#c6e6ff" "#5a9fd8" teacup-without-handle 2
body 2 "#e3d4ff" "#9a7bd6" croissant 3
body 3 "#ffd3e1" "#e07a9c" shortcake 4
body 4 "#ffe3a8" "#e6a03a" birthday-cake 5
body 5 "#ffd0c2" "#e0604a" sparkles 0

# parts SET LIGHT DARK: intact top with a crimped seal, torn top, torn body edge, interior
parts() {
  local set="$1" light="$2" dark="$3" zig="" x
  for (( x = 0; x <= 300; x += 20 )); do zig+=" $x,$(( (x / 20) % 2 == 0 ? 44 : 60 ))"; done
  "$IM" -size 300x96 xc:none -fill "$dark" -stroke none -draw "roundrectangle 6,0 293,70 22,22" \
    -fill "$light" -draw "rectangle 6,60 293,96" \
    -stroke "#ffffff99" -strokewidth 4 -draw "line 20,26 280,26" -draw "line 20,40 280,40" \
    "${STRIP[@]}" "$OUT/card_pack_${set}_top.png"
  "$IM" -size 300x60 xc:none -fill "$dark" -draw "polygon 6,0 293,0 300,44$zig 0,60" \
    -stroke "#ffffff99" -strokewidth 4 -draw "line 20,16 280,16" -draw "line 20,30 280,30" \
    "${STRIP[@]}" "$OUT/card_pack_${set}_top_ripped.png"
  local edge=" 0,0"; for (( x = 0; x <= 300; x += 20 )); do edge+=" $x,$(( (x / 20) % 2 == 0 ? 0 : 16 ))"; done
  # the body's torn rim: a ragged band of foil along the top edge, the rest of the strip clear
  local rim=" 0,0"; for (( x = 0; x <= 300; x += 20 )); do rim+=" $x,$(( (x / 20) % 2 == 0 ? 6 : 20 ))"; done
  "$IM" -size 300x60 xc:none -fill "${light}dd" -draw "polygon 6,0 293,0$(echo "$rim" | sed 's/^ 0,0//') 300,0" \
    -fill none -stroke "$dark" -strokewidth 3 -draw "polyline$rim" \
    "${STRIP[@]}" "$OUT/card_pack_${set}_bottom_ripped.png"
  "$IM" -size 260x60 xc:none -fill "#3b2418" -draw "ellipse 130,34 124,24 0,360" -blur 0x3 \
    -fill "#fff3c4" -draw "rectangle 40,30 220,60" \
    "${STRIP[@]}" "$OUT/card_pack_${set}_interior.png"
}
parts normal "#fff6e6" "#c98a5a"
parts gold "#fff2b0" "#d69a1e"

# rarity stars: owned (gold), unowned (grey), and the gold star of guarantee lines
emoji star 64 "$OUT/star_owned.png"
"$IM" "$OUT/star_owned.png" -colorspace Gray -fill "#c9bcb0" -colorize 40 "${STRIP[@]}" "$OUT/star_unowned.png"
emoji glowing-star 64 "$WORK/g.png"; "$IM" "$WORK/g.png" "${STRIP[@]}" "$OUT/gold_star.png"
"$IM" "$OUT/star_owned.png" "${STRIP[@]}" "$OUT/star_owned.png"

# card frames (nine-slice friendly, 200 x 280): normal cream with a coffee rim, golden with a double gold rim
"$IM" -size 200x280 xc:none -fill none -stroke "#8a5a3c" -strokewidth 10 -draw "roundrectangle 5,5 194,274 22,22" \
  -stroke "#f3e2cc" -strokewidth 3 -draw "roundrectangle 12,12 187,267 16,16" "${STRIP[@]}" "$OUT/card_frame_normal.png"
"$IM" -size 200x280 xc:none -fill none -stroke "#d99a1c" -strokewidth 12 -draw "roundrectangle 6,6 193,273 22,22" \
  -stroke "#fff1a8" -strokewidth 4 -draw "roundrectangle 14,14 185,265 16,16" \
  -stroke "#b8760c" -strokewidth 2 -draw "roundrectangle 1,1 198,278 24,24" "${STRIP[@]}" "$OUT/card_frame_gold.png"
# exchange boxes (260 x 200 body, 280 x 80 lids): "<box>_bottom", "<box>_top_closed", "<box>_top_open"
box() { # NAME LIGHT DARK RIBBON
  local n="$1" light="$2" dark="$3" ribbon="$4"
  "$IM" -size 260x200 gradient:"$light"-"$dark" -alpha set \
    \( -size 260x200 xc:none -fill white -draw "roundrectangle 0,0 259,199 26,26" \) -compose DstIn -composite -compose Over \
    -fill "$ribbon" -draw "rectangle 110,0 150,199" -fill "#ffffff55" -draw "roundrectangle 14,14 245,40 12,12" \
    "${STRIP[@]}" "$OUT/${n}_bottom.png"
  "$IM" -size 280x80 xc:none -fill "$dark" -draw "roundrectangle 0,10 279,79 22,22" -fill "$light" -draw "roundrectangle 6,14 273,60 18,18" \
    -fill "$ribbon" -draw "rectangle 120,10 160,79" -fill "$ribbon" -draw "ellipse 118,8 26,14 0,360" -draw "ellipse 162,8 26,14 0,360" \
    "${STRIP[@]}" "$OUT/${n}_top_closed.png"
  "$IM" -size 280x80 xc:none -fill "$dark" -draw "polygon 10,70 270,40 274,60 14,79" -fill "$light" -draw "polygon 14,64 266,38 268,48 16,72" \
    -fill "$ribbon" -draw "polygon 120,60 160,55 162,70 122,75" \
    "${STRIP[@]}" "$OUT/${n}_top_open.png"
}
box exchange_box_small "#d8f3e6" "#6cc39b" "#ff8fa8"
box exchange_box_medium "#dce9ff" "#6f98db" "#ffd166"
box exchange_box_large "#ffe7b0" "#e39b2d" "#e8505b"
echo "card_packs: done"
