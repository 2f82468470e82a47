#!/usr/bin/env bash
# The start a player waits for and the memory the game holds, in a real window on a virtual display:
#
#   bench/first-start.sh [RUNS] [FIRST_SECONDS] [WxH]        first and later starts (default 5 runs, 40 s, 1280x720)
#   bench/first-start.sh --playthrough [LEVELS] [WxH]        the game played from the title by its recordings
#   KEEP=DATA_DIR bench/first-start.sh --playthrough           the same with DATA_DIR's rendered music kept
#   TAMI=artifacts/tami-linux-x64/tami bench/first-start.sh      the player's package (tools/package.sh) instead
#
# A first start has an empty data folder (no rendered music kept); a later start reuses the folder the
# first one filled. Each start reports the first pixel (the title's background shown), the first frame
# with the art, and tami's peak resident memory (VmHWM), then the median and range over the runs.
# --playthrough samples resident memory once a second and prints it at the start of each level, then the
# peak and the memory after level 5 against the last level played (LEVELS, default every level).
# Builds Release first, unless TAMI names a packaged executable. Quote the load average (printed) with the numbers.
set -uo pipefail
cd "$(dirname "$0")/.."
# The package's ahead-of-time compiled code starts faster than the build's, which compiles as it goes.
if [ -n "${TAMI:-}" ]; then
  [ -x "$TAMI" ] || { echo "TAMI=$TAMI is not an executable" >&2; exit 2; }
  tami=(env "$TAMI")
else
  dotnet build src/Desktop -c Release -v q -nologo >/dev/null || exit 2
  tami=(dotnet src/Desktop/bin/Release/net10.0/tami.dll)
fi
command -v xvfb-run >/dev/null || { echo "xvfb-run is not installed" >&2; exit 2; }

# Runs tami in its own virtual display, sampling its memory; leaves NAME.mem (seconds, VmRSS MB, VmHWM MB).
sampled() {
  local name=$1 size=$2; shift 2
  xvfb-run -a -s "-screen 0 ${size}x24" bash -c '
    name=$1; shift
    "$@" >"$name.out" 2>&1 &
    pid=$!
    echo "$pid" >"$name.pid"
    start=$(date +%s.%N)
    while kill -0 "$pid" 2>/dev/null; do
      rss=$(awk "/^VmRSS/ {r=\$2} /^VmHWM/ {h=\$2} END {printf \"%d %d\", r/1024, h/1024}" /proc/$pid/status 2>/dev/null)
      [ -n "$rss" ] && echo "$(echo "$(date +%s.%N) - $start" | bc) $rss"
      sleep 0.2
    done >"$name.mem"
    wait "$pid"
  ' sh "$name" "${tami[@]}" "$@"
}

peak() { awk '{ if ($3 > p) p = $3 } END { print p + 0 }' "$1"; }
shown() { grep -m1 -oE "$2 [0-9]+ ms" "$1" | grep -oE "[0-9]+" || echo "-"; }
summary() {
  sort -n | awk -v what="$1" '{ v[NR] = $1 } END { if (NR == 0) exit; printf "%-28s median %6d   range %d-%d   (%d runs)\n", what, v[int((NR + 1) / 2)], v[1], v[NR], NR }'
}

work=$(mktemp -d /tmp/tami-first-start.XXXXXX)
echo "load average at the start: $(cut -d' ' -f1-3 /proc/loadavg); logs in $work"

if [ "${1:-}" = "--playthrough" ]; then
  levels=${2:-0}
  size=${3:-1280x720}
  data="$work/data"
  # KEEP=FOLDER starts from a data folder holding only FOLDER's rendered music: a later start's playthrough.
  if [ -n "${KEEP:-}" ]; then
    mkdir -p "$data/cache" && cp -r "$KEEP/cache/music" "$data/cache/"
  fi
  sampled "$work/play" "$size" --playthrough --window "$size" --data-dir "$data" --log-file &
  runner=$!
  if [ "$levels" -gt 0 ]; then
    # Stops the run once the level after the last one wanted begins.
    while kill -0 "$runner" 2>/dev/null; do
      if grep -q "Playthrough: scene [0-9]* 'Level$((levels + 1))'" "$data/Player.log" 2>/dev/null; then
        kill "$(cat "$work/play.pid")" 2>/dev/null
        break
      fi
      sleep 1
    done
  fi
  wait "$runner"
  status=$?
  # Each level's start against the memory sampled then (the log's clock is game time from the start).
  grep -oE "Playthrough: scene [0-9]+ 'Level[0-9]+' at [0-9.]+ s" "$data/Player.log" | sort -u -t"'" -k2,2 | sort -t' ' -k3,3n |
    while read -r _ _ _ scene _ at _; do
      awk -v t="$at" -v s="$scene" '$1 >= t { printf "%-10s at %6.1f s  resident %4d MB\n", s, $1, $2; exit }' "$work/play.mem"
    done | tee "$work/levels.txt"
  after5=$(grep "'Level5'" "$work/levels.txt" | awk '{ print $6 }')
  last=$(tail -n1 "$work/levels.txt")
  echo "peak resident $(peak "$work/play.mem") MB; at Level5's start ${after5:-?} MB; at the last level's start: $last"
  echo "exit $status (0: credits rolled; a stop after LEVELS levels ends it early); load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
  exit 0
fi

runs=${1:-5}
seconds=${2:-40}
size=${3:-1280x720}
for run in $(seq 1 "$runs"); do
  data="$work/data$run"
  sampled "$work/first$run" "$size" --window "$size" --data-dir "$data" --seconds "$seconds" --log-file
  cp "$data/Player.log" "$work/first$run.log"
  kept=$(ls "$data/cache/music" 2>/dev/null | grep -c '\.f32$')
  sampled "$work/later$run" "$size" --window "$size" --data-dir "$data" --seconds 10 --log-file
  cp "$data/Player.log" "$work/later$run.log"
  rm -rf "$data"
  for kind in first later; do
    log="$work/$kind$run.log"
    echo "$kind $run: first pixel $(shown "$log" "Background shown") ms, art $(shown "$log" "First frame drawn") ms, peak $(peak "$work/$kind$run.mem") MB$([ $kind = first ] && echo ", $kept scores kept")"
    echo "$(shown "$log" "Background shown")" >>"$work/$kind.pixel"
    echo "$(peak "$work/$kind$run.mem")" >>"$work/$kind.peak"
  done
done
for kind in first later; do
  summary "$kind start: first pixel ms" <"$work/$kind.pixel"
  summary "$kind start: peak MB" <"$work/$kind.peak"
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg); window $size, ${TAMI:-Release build}"
