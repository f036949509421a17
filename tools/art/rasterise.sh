#!/usr/bin/env bash
# Rasterises Brewnix's item, UI and avatar art from flat SVG icons into PNG sprites.
#
# Usage: tools/art/rasterise.sh [--size PX] [--only REGEX] [--emoji DIR] [--out DIR] [TABLE...]
#   --size PX     edge of the square sprites (default 128; 256 for large views)
#   --only REGEX  rasterise only the sprites whose name matches (extended regex)
#   --emoji DIR   folder of the flat emoji SVGs; default: $EMOJI_DIR, else the package is
#                 installed with npm into a temporary folder (never into the repository)
#   --out DIR     root of the sprite folders (default: assets/sprites)
#   TABLE         tables to render (default: items.tsv ui.tsv avatars.tsv in tools/art/);
#                 items.tsv writes to <out>/items, ui.tsv to <out>/ui, avatars.tsv to <out>/avatars
#
# Table rows (tab separated, '#' starts a comment, '-' leaves an optional column empty):
#   sprite   name of the PNG, without extension (an item id for items.tsv)
#   emoji    one or more icons joined by '+'; an icon is an SVG name from tools/art/svg/ or the
#            emoji set, with optional suffixes: @palette (recolour, tools/art/palettes.tsv),
#            %NN (scale in percent), ! (mirror). NAME*2 / NAME*3 repeats an icon.
#   badge    optional tint (#rrggbb) of a rounded badge drawn behind the icons
#            (or "o#rrggbb" for a round badge)
#   pips     optional number of level pips drawn along the bottom
#   layout   optional: single, accent (main icon + small ones in front), pair, trio, tier;
#            default: single for one icon, accent for two or more, pair/trio for NAME*N
#
# Needs rsvg-convert (Debian librsvg2-bin) and ImageMagick (Debian imagemagick).
set -euo pipefail

HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/../.." && pwd)"
SIZE=128
ONLY=""
EMOJI="${EMOJI_DIR:-}"
OUT="$ROOT/assets/sprites"
TABLES=()

while [[ $# -gt 0 ]]; do
  case "$1" in
    --size) SIZE="$2"; shift 2 ;;
    --only) ONLY="$2"; shift 2 ;;
    --emoji) EMOJI="$2"; shift 2 ;;
    --out) OUT="$2"; shift 2 ;;
    -h|--help) sed -n '2,25p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) TABLES+=("$1"); shift ;;
  esac
done
[[ ${#TABLES[@]} -gt 0 ]] || TABLES=("$HERE/items.tsv" "$HERE/ui.tsv" "$HERE/avatars.tsv")

die() { echo "rasterise: $*" >&2; exit 1; }
command -v rsvg-convert >/dev/null || die "rsvg-convert missing (apt-get install librsvg2-bin)"
# Prefer the real ImageMagick binary over any wrapper earlier on PATH.
if [[ -x /usr/bin/convert ]]; then IM=/usr/bin/convert; else IM="$(command -v convert)" || die "ImageMagick missing (apt-get install imagemagick)"; fi

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

if [[ -z "$EMOJI" ]]; then
  NPMDIR="${TMPDIR:-/tmp}/brewnix-emoji"
  EMOJI="$NPMDIR/node_modules/fluentui-emoji/icons/flat"
  if [[ ! -d "$EMOJI" ]]; then
    echo "rasterise: installing fluentui-emoji into $NPMDIR" >&2
    mkdir -p "$NPMDIR"
    npm install --prefix "$NPMDIR" --no-save --no-audit --no-fund fluentui-emoji@1.3.0 >&2
  fi
fi
[[ -d "$EMOJI" ]] || die "emoji folder not found: $EMOJI"

# palette name -> "#from=#to ..." replacements
declare -A PALETTE
while IFS=$'\t' read -r name repl; do
  [[ -z "$name" || "$name" == \#* ]] && continue
  PALETTE["$name"]="$repl"
done < "$HERE/palettes.tsv"

# int(x * SIZE) for a fraction x
px() { awk -v f="$1" -v s="$SIZE" 'BEGIN { printf "%d", f * s + 0.5 }'; }

# mix a #rrggbb colour with white (t > 0) or black (t < 0) by |t|
shade() {
  awk -v c="$1" -v t="$2" 'function h(x) { return index("0123456789abcdef", tolower(x)) - 1 }
    function ch(i,  v) { v = h(substr(c, i, 1)) * 16 + h(substr(c, i + 1, 1));
      if (t >= 0) v = v + (255 - v) * t; else v = v * (1 + t); return int(v + 0.5) }
    BEGIN { printf "#%02x%02x%02x", ch(2), ch(4), ch(6) }'
}

# locate the SVG of an icon name
svg_of() {
  if [[ -f "$HERE/svg/$1.svg" ]]; then echo "$HERE/svg/$1.svg"
  elif [[ -f "$EMOJI/$1.svg" ]]; then echo "$EMOJI/$1.svg"
  else die "unknown icon '$1' in sprite '$SPRITE'"; fi
}

# render one icon token to a PNG of edge $2 px: name[@palette][%scale][!]
render_icon() {
  local token="$1" edge="$2" out="$3" name pal="" scale=100 mirror=0 svg
  [[ "$token" == *'!' ]] && { mirror=1; token="${token%!}"; }
  if [[ "$token" == *%* ]]; then scale="${token##*%}"; token="${token%\%*}"; fi
  if [[ "$token" == *@* ]]; then pal="${token##*@}"; token="${token%@*}"; fi
  name="$token"
  svg="$(svg_of "$name")"
  if [[ -n "$pal" ]]; then
    [[ -n "${PALETTE[$pal]:-}" ]] || die "unknown palette '$pal' in sprite '$SPRITE'"
    local expr="" pair from to
    for pair in ${PALETTE[$pal]}; do
      from="${pair%%=*}"; to="${pair#*=}"
      expr+="s/\"${from}\"/\"${to}\"/Ig;"
    done
    sed -e "$expr" "$svg" > "$WORK/recolour.svg"
    svg="$WORK/recolour.svg"
  fi
  local inner=$(( edge * scale / 100 ))
  rsvg-convert -w "$inner" -h "$inner" -a "$svg" -o "$WORK/raw.png"
  local flip=()
  [[ $mirror -eq 1 ]] && flip=(-flop)
  "$IM" "$WORK/raw.png" "${flip[@]}" -background none -gravity center -extent "${edge}x${edge}" "$out"
}

# draw the badge under the icons: $1 tint, $2 output
draw_badge() {
  local tint="$1" out="$2" round=0
  [[ "$tint" == o* ]] && { round=1; tint="${tint#o}"; }
  local light dark m e r sh bw
  light="$(shade "$tint" 0.35)"; dark="$(shade "$tint" -0.28)"
  m="$(px 0.04)"; e=$(( SIZE - 1 - m )); sh="$(px 0.025)"; bw="$(px 0.022)"
  [[ $bw -lt 1 ]] && bw=1
  if [[ $round -eq 1 ]]; then r=$(( (e - m) / 2 )); else r="$(px 0.2)"; fi
  local shape="roundrectangle $m,$m $e,$((e - sh)) $r,$r"
  "$IM" -size "${SIZE}x${SIZE}" xc:none \
    -fill "$dark" -draw "roundrectangle $m,$((m + sh)) $e,$e $r,$r" \
    \( -size "${SIZE}x${SIZE}" gradient:"$light-$tint" -alpha set \
       \( -size "${SIZE}x${SIZE}" xc:none -fill white -draw "$shape" \) -compose DstIn -composite \) \
    -compose Over -composite \
    -fill none -stroke "$dark" -strokewidth "$bw" -draw "$shape" \
    -stroke "$(shade "$tint" 0.6)" -strokewidth 1 \
    -draw "roundrectangle $((m + bw + 1)),$((m + bw + 1)) $((e - bw - 1)),$((e - sh - bw - 1)) $((r - bw)),$((r - bw))" \
    "$out"
}

# draw N level pips along the bottom onto $2
draw_pips() {
  local n="$1" img="$2" d gap y x0 i x draws=""
  d="$(px 0.105)"; gap="$(px 0.03)"
  y=$(( SIZE - d / 2 - $(px 0.045) ))
  x0=$(( (SIZE - n * d - (n - 1) * gap) / 2 + d / 2 ))
  for (( i = 0; i < n; i++ )); do
    x=$(( x0 + i * (d + gap) ))
    draws+="circle $x,$y $((x + d / 2)),$y "
  done
  "$IM" "$img" -fill "#ffd35c" -stroke "#7a4b2a" -strokewidth "$(px 0.022)" -draw "$draws" \
    -fill "#fff3c4" -stroke none -draw "$(for (( i = 0; i < n; i++ )); do
      x=$(( x0 + i * (d + gap) - d / 6 )); echo -n "circle $x,$((y - d / 6)) $((x + d / 9)),$((y - d / 6)) "; done)" \
    "$img"
}

# cream outline around an icon so that overlapping icons stay apart
outline() {
  local w="$1" img="$2"
  [[ "$w" -le 0 ]] && return 0
  "$IM" "$img" \( +clone -channel A -morphology Dilate "Disk:$w" +channel -fill "#fffaf0" -colorize 100 \) \
    +swap -compose Over -composite "$img"
}

render_sprite() {
  local dest="$1" emoji="$2" badge="$3" pips="$4" layout="$5"
  local tokens=() t
  IFS='+' read -r -a tokens <<< "$emoji"
  # NAME*N repeats one icon
  if [[ ${#tokens[@]} -eq 1 && "${tokens[0]}" == *\** ]]; then
    local n="${tokens[0]##*\*}" base="${tokens[0]%\**}"
    tokens=()
    for (( t = 0; t < n; t++ )); do tokens+=("$base"); done
    [[ -z "$layout" ]] && { [[ $n -eq 2 ]] && layout=pair || layout=trio; }
  fi
  if [[ -z "$layout" ]]; then [[ ${#tokens[@]} -eq 1 ]] && layout=single || layout=accent; fi

  # the box the icons fill, shrunk for a badge and lifted for pips
  local box cy=0.5
  if [[ -n "$badge" ]]; then box=0.70; else box=0.90; fi
  [[ -n "$pips" && -z "$badge" ]] && { box=0.80; cy=0.45; }
  [[ -n "$pips" && -n "$badge" ]] && cy=0.46

  # per layout: "size cx cy" per icon, as fractions of the box, in drawing order
  local geo=()
  case "$layout" in
    single) geo=("1.0 0.5 0.5") ;;
    accent)
      if [[ ${#tokens[@]} -eq 2 ]]; then geo=("0.86 0.44 0.44" "0.52 0.76 0.76")
      else geo=("0.80 0.5 0.40" "0.48 0.22 0.76" "0.48 0.78 0.76"); fi ;;
    pair) geo=("0.70 0.35 0.37" "0.70 0.65 0.63") ;;
    trio) geo=("0.60 0.29 0.34" "0.60 0.71 0.34" "0.60 0.5 0.68") ;;
    tier)
      if [[ ${#tokens[@]} -eq 2 ]]; then geo=("0.76 0.5 0.64" "0.54 0.5 0.27")
      else geo=("0.70 0.5 0.70" "0.52 0.5 0.40" "0.36 0.5 0.16"); fi ;;
    *) die "unknown layout '$layout' in sprite '$SPRITE'" ;;
  esac
  [[ ${#geo[@]} -eq ${#tokens[@]} ]] || die "layout '$layout' takes ${#geo[@]} icons, sprite '$SPRITE' has ${#tokens[@]}"

  local canvas="$WORK/canvas.png"
  if [[ -n "$badge" ]]; then draw_badge "$badge" "$canvas"; else "$IM" -size "${SIZE}x${SIZE}" xc:none "$canvas"; fi

  local boxpx ox oy i size x y edge line=0
  boxpx="$(px "$box")"
  ox=$(( (SIZE - boxpx) / 2 ))
  oy="$(awk -v c="$cy" -v s="$SIZE" -v b="$boxpx" 'BEGIN { printf "%d", c * s - b / 2 }')"
  [[ "$layout" != single ]] && line="$(px 0.025)"
  for (( i = 0; i < ${#tokens[@]}; i++ )); do
    read -r size x y <<< "${geo[$i]}"
    edge="$(awk -v f="$size" -v b="$boxpx" 'BEGIN { printf "%d", f * b + 0.5 }')"
    render_icon "${tokens[$i]}" "$edge" "$WORK/icon.png"
    outline "$line" "$WORK/icon.png"
    x="$(awk -v f="$x" -v b="$boxpx" -v o="$ox" -v e="$edge" 'BEGIN { printf "%+d", o + f * b - e / 2 }')"
    y="$(awk -v f="$y" -v b="$boxpx" -v o="$oy" -v e="$edge" 'BEGIN { printf "%+d", o + f * b - e / 2 }')"
    "$IM" "$canvas" "$WORK/icon.png" -geometry "$x$y" -compose Over -composite "$canvas"
  done
  [[ -n "$pips" ]] && draw_pips "$pips" "$canvas"
  "$IM" "$canvas" +repage -strip -define png:color-type=6 -define png:compression-level=9 \
    -define png:exclude-chunks=date,time "$dest"
}

count=0
for table in "${TABLES[@]}"; do
  [[ -f "$table" ]] || table="$HERE/$table"
  [[ -f "$table" ]] || die "no table $table"
  sub="$(basename "$table" .tsv)"
  mkdir -p "$OUT/$sub"
  while IFS=$'\t' read -r SPRITE emoji badge pips layout _rest || [[ -n "${SPRITE:-}" ]]; do
    [[ -z "${SPRITE// }" || "$SPRITE" == \#* ]] && continue
    [[ -n "$ONLY" && ! "$SPRITE" =~ $ONLY ]] && continue
    [[ "${badge:--}" == - ]] && badge=""
    [[ "${pips:--}" == - ]] && pips=""
    [[ "${layout:--}" == - ]] && layout=""
    render_sprite "$OUT/$sub/$SPRITE.png" "$emoji" "$badge" "$pips" "$layout"
    count=$(( count + 1 ))
  done < "$table"
done
echo "rasterise: wrote $count sprites under $OUT"
