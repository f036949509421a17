#!/usr/bin/env bash
# Synthesises Brewnix's sound effects and its calm cafe music loop with sox; no samples are used.
#
# Usage: tools/sound/make-sounds.sh [--out DIR] [--only REGEX] [--no-music]
#   --out DIR     where the clips go (default: assets/sounds; the loop goes to DIR/music)
#   --only REGEX  make only the clips whose name matches (extended regex)
#   --no-music    skip the music loop (the slowest part)
#
# Effects: WAV, 44.1 kHz, 16-bit, mono, under one second, soft attack and release.
# Music:   music/cafe_loop.ogg (Vorbis, mono), a seamless loop of eight bars.
# Needs sox with Vorbis support (Debian: sox libsox-fmt-all).
set -euo pipefail

HERE="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
ROOT="$(cd "$HERE/../.." && pwd)"
OUT="$ROOT/assets/sounds"
ONLY=""
MUSIC=1
while [[ $# -gt 0 ]]; do
  case "$1" in
    --out) OUT="$2"; shift 2 ;;
    --only) ONLY="$2"; shift 2 ;;
    --no-music) MUSIC=0; shift ;;
    -h|--help) sed -n '2,13p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "make-sounds: unknown argument $1" >&2; exit 2 ;;
  esac
done
# repeatable noise and dither, so that re-running the script reproduces the same files
export SOX_OPTS="-R"
command -v sox >/dev/null || { echo "make-sounds: sox missing (apt-get install sox libsox-fmt-all)" >&2; exit 1; }

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT
mkdir -p "$OUT" "$OUT/music"
FMT=(-r 44100 -b 16 -c 1)                       # the clips we ship
WFMT=(-r 44100 -e floating-point -b 32 -c 1)   # working layers, so quiet layers keep their detail
LAYERS=()

# mixdown OUT VOLUME FILES...: sums the files, each scaled by VOLUME (sox would otherwise divide by their count)
mixdown() {
  local out="$1" vol="$2"; shift 2
  if [[ $# -eq 1 ]]; then cp "$1" "$out"; return; fi
  local args=() f
  for f in "$@"; do args+=(-v "$vol" "$f"); done
  sox -m "${args[@]}" "${WFMT[@]}" "$out"
}

# --- layers -------------------------------------------------------------------------------
# Every helper renders one layer starting at START seconds; `render` mixes the layers into a clip.
# Pitches are semitones from A4 (0 = 440 Hz, 3 = C5, 15 = C6).

layer() { # START GAIN_DB synth-and-effect arguments...
  local start="$1" gain="$2"; shift 2
  local f="$WORK/layer${#LAYERS[@]}.wav"
  sox -n "${WFMT[@]}" "$f" "$@" gain "$gain" pad "$start" 0
  LAYERS+=("$f")
}

# a soft bell: fundamental with a quiet octave and a faint bright partial
bell() { # START PITCH DUR [GAIN_DB]
  local s="$1" p="$2" d="$3" g="${4:-0}"
  layer "$s" "$g" synth "$d" sine "%$p" fade q 0.004 "$d" "$d"
  layer "$s" "$((g - 11))" synth "$d" sine "%$((p + 12))" fade q 0.003 "$d" "$d"
  layer "$s" "$((g - 20))" synth "$(awk -v d="$d" 'BEGIN { print d * 0.5 }')" sine "%$((p + 24))" fade q 0.002 0 0.1
}

# a rounder, mellower note (triangle) for low and error sounds
soft() { # START PITCH DUR [GAIN_DB]
  layer "$1" "${4:-0}" synth "$3" triangle "%$2" lowpass 2500 fade q 0.01 "$3" "$(awk -v d="$3" 'BEGIN { print d * 0.8 }')"
}

# a plucked string
pluck() { # START PITCH DUR [GAIN_DB]
  layer "$1" "${4:-0}" synth "$3" pluck "%$2" fade q 0.002 "$3" "$(awk -v d="$3" 'BEGIN { print d * 0.4 }')"
}

# a mellow pluck for the music: rounded attack, high harmonics taken off
mpluck() { # START PITCH DUR [GAIN_DB]
  layer "$1" "${4:-0}" synth "$3" pluck "%$2" lowpass 2200 lowpass 3000 fade q 0.008 "$3" "$(awk -v d="$3" 'BEGIN { print d * 0.5 }')"
}

# a pitch glide (Hz to Hz), for pops, blips and rising sparkles
glide() { # START F1 F2 DUR [GAIN_DB]
  layer "$1" "${5:-0}" synth "$4" sine "$2:$3" fade h 0.004 "$4" "$(awk -v d="$4" 'BEGIN { print d * 0.7 }')"
}

# band-limited noise, for whooshes and paper rustles
noise() { # START DUR LOW_HZ HIGH_HZ [GAIN_DB]
  layer "$1" "${5:-0}" synth "$2" pinknoise highpass "$3" lowpass "$4" fade h "$(awk -v d="$2" 'BEGIN { print d * 0.45 }')" "$2" "$(awk -v d="$2" 'BEGIN { print d * 0.5 }')"
}

# mixes the layers, adds a little room, normalises and writes NAME.wav (at most MAX seconds)
render() { # NAME MAX [PEAK_DB] [REVERB]
  local name="$1" max="$2" peak="${3:--4}" room="${4:-18}"
  local mixed="$WORK/mix.wav"
  mixdown "$mixed" 0.3 "${LAYERS[@]}"
  # room for the reverb tail, then a short fade at the very end keeps trimmed clips free of clicks
  sox "$mixed" "${WFMT[@]}" "$WORK/wet.wav" highpass 60 pad 0 0.3 reverb "$room" 40 35 100 0 0
  local len
  len="$(awk -v a="$max" -v b="$(soxi -D "$WORK/wet.wav")" 'BEGIN { print (a < b) ? a : b }')"
  sox "$WORK/wet.wav" "${FMT[@]}" "$OUT/$name.wav" trim 0 "$len" fade q 0.002 "$len" 0.06 gain -n "$peak"
  rm -f "${LAYERS[@]}"
  LAYERS=()
  echo "  $name.wav"
}

want() { [[ -z "$ONLY" || "$1" =~ $ONLY ]]; }

echo "make-sounds: effects into $OUT"

# --- the ten named interface sounds -------------------------------------------------------
if want ok; then bell 0 10 0.18; bell 0.07 17 0.3; render ok 0.42; fi
if want cancel; then soft 0 10 0.16 -2; soft 0.08 5 0.26 -2; render cancel 0.4 -6; fi
if want popup_event; then glide 0 420 880 0.12 -3; bell 0.09 19 0.35 -2; render popup_event 0.5; fi
if want reward_flight; then
  noise 0 0.42 900 5000 -8; glide 0.02 500 1500 0.4 -6; bell 0.3 27 0.2 -8; render reward_flight 0.5 -5
fi
if want reward; then
  bell 0 15 0.3; bell 0.08 19 0.3; bell 0.16 22 0.32; bell 0.24 27 0.45; render reward 0.75
fi
if want claim_item; then
  glide 0 300 700 0.07 -4; bell 0.05 22 0.25 -2; bell 0.13 27 0.3 -5; render claim_item 0.48
fi
if want currency; then
  bell 0 14 0.12 -1; bell 0.07 19 0.35; bell 0.15 26 0.2 -10; render currency 0.5
fi
if want purchase_success; then
  pluck 0 3 0.6 -3; pluck 0.07 7 0.6 -3; pluck 0.14 10 0.6 -3
  bell 0.22 15 0.55 -1; bell 0.22 19 0.55 -5; bell 0.22 22 0.55 -7; render purchase_success 0.85
fi
if want gift_open; then
  noise 0 0.22 1500 7000 -6; glide 0.12 400 900 0.1 -6
  bell 0.18 15 0.25 -3; bell 0.25 19 0.25 -3; bell 0.32 22 0.25 -3; bell 0.39 27 0.4 -2; render gift_open 0.85
fi
if want level_up; then
  bell 0 10 0.22 -2; bell 0.1 15 0.22 -2; bell 0.2 19 0.22 -2; bell 0.3 22 0.55
  pluck 0.3 3 0.6 -8; pluck 0.3 10 0.6 -8; bell 0.45 27 0.4 -9; render level_up 0.95
fi

# --- board and game sounds ----------------------------------------------------------------
if want tap; then layer 0 0 synth 0.045 sine 1100:700 fade q 0.002 0.045 0.04; render tap 0.08 -8 5; fi
if want select_item; then glide 0 600 1000 0.06 0; bell 0.03 22 0.1 -12; render select_item 0.16 -7 8; fi
if want spawn; then glide 0 260 820 0.09; bell 0.06 17 0.2 -6; render spawn 0.32 -5 12; fi
if want pop; then noise 0 0.05 800 6000 -4; glide 0 950 240 0.07; render pop 0.16 -5 8; fi
if want pickup; then glide 0 500 1000 0.06 -2; bell 0.05 24 0.2 -3; render pickup 0.3; fi
if want coin; then bell 0 19 0.08 -2; bell 0.05 26 0.3; render coin 0.38; fi
if want currency_spawn; then bell 0 22 0.1 -4; bell 0.05 26 0.1 -4; bell 0.1 31 0.22 -3; render currency_spawn 0.38; fi
if want error; then soft 0 -2 0.14 0; soft 0.13 -6 0.24 0; render error 0.42 -7 10; fi
if want whoosh; then noise 0 0.36 400 3500 0; glide 0 300 650 0.34 -14; render whoosh 0.4 -6 10; fi
if want shimmer; then
  bell 0 27 0.2 -4; bell 0.06 31 0.2 -5; bell 0.12 34 0.2 -6; bell 0.18 39 0.3 -6; noise 0 0.35 5000 12000 -20
  render shimmer 0.55 -7 30
fi
if want event_progressed; then bell 0 15 0.2 -2; bell 0.09 19 0.2 -2; bell 0.18 24 0.4; render event_progressed 0.62; fi
if want renovation_progress; then
  soft 0 -21 0.09 0; soft 0.14 -19 0.09 0; bell 0.26 19 0.35 -4; render renovation_progress 0.65 -5 10
fi
if want renovation_complete; then
  pluck 0 -9 0.8 -4; pluck 0.05 -2 0.8 -4; pluck 0.1 3 0.8 -4; pluck 0.15 7 0.8 -4
  bell 0.22 15 0.5 -2; bell 0.32 19 0.5 -3; bell 0.42 22 0.5 -4; bell 0.52 27 0.4 -5; render renovation_complete 0.95
fi
# card collections: a set's completion opens with a rising sweep, ends with a bright chord; the tick of the
# completed mark; the album's fanfare
if want card_set_complete_begin; then glide 0 300 900 0.3 -6; noise 0 0.3 2000 7000 -18; bell 0.22 15 0.3 -3; render card_set_complete_begin 0.6; fi
if want card_set_complete_end; then bell 0 15 0.5 -3; bell 0.05 19 0.5 -4; bell 0.1 22 0.5 -4; bell 0.15 27 0.45 -3; render card_set_complete_end 0.75; fi
if want checkmark; then pluck 0 22 0.12 -2; bell 0.06 34 0.2 -6; render checkmark 0.3 -6 8; fi
if want album_complete; then
  pluck 0 -9 0.9 -4; pluck 0.08 -2 0.9 -4; pluck 0.16 3 0.9 -4; pluck 0.24 10 0.9 -4
  bell 0.3 15 0.6 -2; bell 0.42 19 0.6 -3; bell 0.54 22 0.6 -3; bell 0.66 27 0.7 -2; noise 0.3 0.6 5000 12000 -22
  render album_complete 0.98
fi
# merges climb the major scale with the level of the merged item
merge_pitches=(3 5 7 8 10 12 14 15)
for (( i = 0; i < ${#merge_pitches[@]}; i++ )); do
  name="merge_$((i + 1))"
  if want "$name"; then
    p="${merge_pitches[$i]}"
    glide 0 220 520 0.07 -4; bell 0.04 "$p" 0.28 0; bell 0.04 "$((p + 7))" 0.2 -9
    render "$name" 0.4
  fi
done
if want merge; then
  glide 0 220 520 0.07 -4; bell 0.04 7 0.28 0; bell 0.04 14 0.2 -9; render merge 0.4
fi

# --- music --------------------------------------------------------------------------------
# Eight bars at 76 bpm in C: Cmaj7 Am7 Dm7 G7, twice; plucked chords, a soft sine bass and a
# slow pentatonic melody. Tails that ring past the end are folded back onto the start so the
# loop joins without a gap or a click.
if [[ $MUSIC -eq 1 ]] && want cafe_loop; then
  echo "make-sounds: music loop"
  beat=$(awk 'BEGIN { print 60 / 76 }')
  bar=$(awk -v b="$beat" 'BEGIN { print 4 * b }')
  bars=8
  loop=$(awk -v b="$bar" -v n="$bars" 'BEGIN { print b * n }')
  at() { awk -v b="$beat" -v x="$1" 'BEGIN { printf "%.4f", b * x }'; }
  chords=("-21 -5 -2 2 7" "-24 -9 -5 -2 3" "-19 -7 -4 0 3" "-14 -4 -2 2 5")   # bass root + four chord tones
  melody=("7 3 0 - 10 7 - 3" "12 - 10 7 3 - 0 -" "5 3 0 - 3 5 7 -" "2 - 5 7 10 - 7 -"
          "7 - 10 12 15 12 10 -" "12 10 7 - 3 - 0 3" "5 - 3 0 - 3 5 -" "7 5 2 - 5 - - -")
  for (( b = 0; b < bars; b++ )); do
    read -r root c1 c2 c3 c4 <<< "${chords[$((b % 4))]}"
    t0=$(( b * 4 ))
    # bass: root on beat one, fifth on beat three
    layer "$(at $t0)" -6 synth "$(at 1.9)" sine "%$root" fade q 0.02 "$(at 1.9)" "$(at 1.2)"
    layer "$(at $((t0 + 2)))" -8 synth "$(at 1.9)" sine "%$((root + 7))" fade q 0.02 "$(at 1.9)" "$(at 1.2)"
    # chords: a gentle upward strum on beat one, a lighter one on the "and" of two
    k=0
    for tone in "$c1" "$c2" "$c3" "$c4"; do
      mpluck "$(at "$(awk -v t="$t0" -v k="$k" 'BEGIN { print t + k * 0.04 }')")" "$tone" 2.4 -12
      mpluck "$(at "$(awk -v t="$t0" -v k="$k" 'BEGIN { print t + 1.5 + k * 0.03 }')")" "$tone" 1.6 -18
      k=$(( k + 1 ))
    done
    # melody: eighth-note slots, '-' rests
    read -r -a mel <<< "${melody[$b]}"
    for (( k = 0; k < 8; k++ )); do
      [[ "${mel[$k]}" == - ]] && continue
      m="${mel[$k]}"
      layer "$(at "$(awk -v t="$t0" -v k="$k" 'BEGIN { print t + k * 0.5 }')")" -9 \
        synth "$(at 1.2)" sine "%$m" fade q 0.01 "$(at 1.2)" "$(at 1.0)"
      layer "$(at "$(awk -v t="$t0" -v k="$k" 'BEGIN { print t + k * 0.5 }')")" -21 \
        synth "$(at 0.6)" sine "%$((m + 12))" fade q 0.005 "$(at 0.6)" "$(at 0.5)"
    done
  done
  # mix in groups (sox opens every input at once), then add a warm room
  groups=()
  for (( g = 0; g * 40 < ${#LAYERS[@]}; g++ )); do
    part=("${LAYERS[@]:$((g * 40)):40}")
    mixdown "$WORK/group$g.wav" 0.5 "${part[@]}"
    groups+=("$WORK/group$g.wav")
  done
  mixdown "$WORK/sum.wav" 0.5 "${groups[@]}"
  sox "$WORK/sum.wav" "${WFMT[@]}" "$WORK/full.wav" lowpass 7000 pad 0 3 reverb 45 50 60 100 0 0
  rm -f "${LAYERS[@]}"; LAYERS=()
  # fold the ringing tail back onto the start
  sox "$WORK/full.wav" "$WORK/head.wav" trim 0 "$loop"
  sox "$WORK/full.wav" "$WORK/tail.wav" trim "$loop"
  mixdown "$WORK/folded.wav" 0.7 "$WORK/head.wav" "$WORK/tail.wav"
  sox "$WORK/folded.wav" "$WORK/loop.wav" trim 0 "$loop" gain -n -4
  sox "$WORK/loop.wav" -r 44100 -c 1 -C 2 "$OUT/music/cafe_loop.ogg"
  echo "  music/cafe_loop.ogg ($(du -k "$OUT/music/cafe_loop.ogg" | cut -f1) KB, ${loop%.*}s)"
fi
echo "make-sounds: done"
