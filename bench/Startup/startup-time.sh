#!/usr/bin/env bash
# Start-up to the first interactive board, measured on the real app under Xvfb.
# Starts the Release build RUNS times as a first-time player (empty data folder) and RUNS times as a
# returning player (the same folder after a first run), reads the times the game logs for the preloader's
# first frame on screen and for its first interactive frame, ends that run (SIGTERM: the quit handlers save)
# and prints the medians of both.
#   bench/Startup/startup-time.sh [RUNS]      (default 5; builds app in Release first)
# The game keeps a start-up compile profile in the user cache ($XDG_CACHE_HOME/Brewnix), made by the runs
# before; COLD=1 gives every run an empty cache folder instead (the first start of a freshly built copy).
set -euo pipefail
RUNS=${1:-5}
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build "$ROOT/app" -c Release -v q -nologo >/dev/null
APP="$ROOT/app/bin/Release/net10.0/Brewnix.dll"
LINE="First interactive frame: "
SHOWN="Preloader on screen: "

# One run in DATA_DIR; prints the milliseconds from process start to the preloader's first frame and to the
# first interactive frame.
one_run() {
  local data=$1 log
  log=$(mktemp)
  local cache=${XDG_CACHE_HOME:-}
  if [ "${COLD:-0}" = 1 ]; then cache=$(mktemp -d); fi
  XDG_CACHE_HOME=$cache xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    dotnet "$0" --data-dir "$1" --accept-terms 2>"$2" >/dev/null &
    app=$!
    for _ in $(seq 1 600); do
      grep -q "$3" "$2" && break
      kill -0 $app 2>/dev/null || break
      sleep 0.05
    done
    kill -TERM $app 2>/dev/null || true
    wait $app 2>/dev/null || true' "$APP" "$data" "$log" "$LINE"
  local ms shown
  ms=$(grep -o "${LINE}[0-9]*" "$log" | grep -o '[0-9]*$' || true)
  shown=$(grep -o "${SHOWN}[0-9]*" "$log" | grep -o '[0-9]*$' || true)
  rm -f "$log"
  if [ "${COLD:-0}" = 1 ]; then rm -rf "$cache"; fi
  if [ -z "$ms" ] || [ -z "$shown" ]; then echo "startup-time: the game logged no preloader or first interactive frame" >&2; exit 1; fi
  echo "$shown $ms"
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

first=() returning=() first_shown=() returning_shown=()
for _ in $(seq 1 "$RUNS"); do
  dir=$(mktemp -d)
  run=$(one_run "$dir")
  read -r shown ms <<<"$run"
  first_shown+=("$shown") first+=("$ms")
  run=$(one_run "$dir")
  read -r shown ms <<<"$run"
  returning_shown+=("$shown") returning+=("$ms")
  rm -rf "$dir"
done
report() {
  local label=$1; shift
  echo "$label ${*} ms  (median $(printf '%s\n' "$@" | median) ms)"
}
report "first run, preloader on screen: " "${first_shown[@]}"
report "first run, first interactive:   " "${first[@]}"
report "returning, preloader on screen: " "${returning_shown[@]}"
report "returning, first interactive:   " "${returning[@]}"
