#!/usr/bin/env bash
# Plays every level of the build list with its recorded solution in a real window on a virtual
# display, RUNS times each, once with the window left alone and once while it is resized every
# 0.5 s through landscape, wide and portrait shapes; prints the solved count per level and mode.
#
#   bench/window-solve.sh [RUNS] [JOBS] [LOG_DIR]      (defaults: 20 runs, 3 at a time)
#
#   CONFIG=Release  plays the Release build (default Debug; build that configuration first)
#   SEED=1          starts every run with the rendered music of one warmed data folder, so a run
#                   costs only its play; the default starts each run on an empty folder, the way a
#                   first start meets it (every score is rendered on the spot)
#
# Needs xvfb-run and xdotool; build first (dotnet build Tami.slnx). A run counts as solved only on
# tami's own exit status 0; a virtual display that did not start is retried, not counted.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-20}
jobs=${2:-3}
logs=${3:-$(mktemp -d /tmp/tami-window-solve.XXXXXX)}
mkdir -p "$logs"
config=${CONFIG:-Debug}
tami=src/Desktop/bin/$config/net10.0/tami.dll
[ -f "$tami" ] || { echo "no $tami: run dotnet build Tami.slnx -c $config first" >&2; exit 2; }
for tool in xvfb-run xdotool; do
  command -v "$tool" >/dev/null || { echo "$tool is not installed" >&2; exit 2; }
done

# The levels in build-list order: the scenes named LevelN under `scenes:` in project.yaml.
# LEVELS="2 4" narrows it while looking into one.
mapfile -t levels < <(sed -n '/^scenes:/,/^[^ #-]/p' content/project.yaml | sed -nE 's/^ *- *Level([0-9]+) *$/\1/p')
[ -n "${LEVELS:-}" ] && read -r -a levels <<<"$LEVELS"
[ ${#levels[@]} -gt 0 ] || { echo "content/project.yaml lists no levels" >&2; exit 2; }

# The warmed folder: the first level played until its runs stop adding renderings (the game renders
# the scores it offers ahead in the background, a few per run). Only cache/music is handed on, so
# settings and progress still start empty. The cache writes each file under a temporary name and
# renames it, and only unlinks old ones, so the runs may share its files through hard links.
seed=
if [ "${SEED:-0}" = 1 ]; then
  seed="$logs/seed.data"
  kept=-1
  for warm in 1 2 3 4 5 6; do
    xvfb-run -a -s "-screen 0 2600x1400x24" dotnet "$tami" --level "${levels[0]}" --solve \
      --data-dir "$seed" >"$logs/seed-$warm.out" 2>&1
    now=$(find "$seed/cache/music" -name '*.f32' 2>/dev/null | wc -l)
    [ "$now" -eq "$kept" ] && break
    kept=$now
  done
  echo "seeded from $kept rendered scores" >&2
fi

# One run inside its own display: tami in the background, the resizer beside it, the status written
# by the shell that ran tami so a display fault is never mistaken for tami's.
one_run() {
  local level=$1 mode=$2 run=$3 logs=$4 tami=$5 seed=$6
  local name="$logs/L$level-$mode-$run"
  local attempt
  for attempt in 1 2 3 4 5; do
    rm -f "$name.status"
    rm -rf "$name.data"
    if [ -n "$seed" ]; then
      mkdir -p "$name.data/cache"
      cp -al "$seed/cache/music" "$name.data/cache/" 2>/dev/null || cp -r "$seed/cache/music" "$name.data/cache/"
    fi
    xvfb-run -a -s "-screen 0 2600x1400x24" sh -c '
      dotnet "$1" --level "$2" --solve --data-dir "$3.data" >"$3.out" 2>&1 &
      pid=$!
      if [ "$4" = resize ]; then
        w=$(timeout 60 xdotool search --sync --name "^TAMI$" 2>/dev/null | head -n1)
        i=0
        while kill -0 "$pid" 2>/dev/null; do
          case $((i % 6)) in
            0) size="800 600" ;; 1) size="1280 720" ;; 2) size="720 1280" ;;
            3) size="2560 1080" ;; 4) size="1024 768" ;; 5) size="560 700" ;;
          esac
          [ -n "$w" ] && xdotool windowsize "$w" $size 2>/dev/null
          i=$((i + 1))
          sleep 0.5
        done
      fi
      wait "$pid"
      echo $? >"$3.status"
    ' sh "$tami" "$level" "$name" "$mode" 2>"$name.xvfb"
    # Each run's data folder holds its own rendered music: tens of megabytes, not kept.
    rm -rf "$name.data"
    [ -f "$name.status" ] && break
    sleep "0.$((RANDOM % 9 + 1))"
  done
  local status
  status=$(cat "$name.status" 2>/dev/null || echo none)
  echo "$level $mode $run $status"
}
export -f one_run

# Round by round over the levels, so a sweep cut short has covered every level alike.
start=$(date +%s)
for run in $(seq 1 "$runs"); do
  for level in "${levels[@]}"; do
    for mode in still resize; do
      echo "$level $mode $run"
    done
  done
done | xargs -P "$jobs" -n 3 bash -c 'one_run "$1" "$2" "$3" "'"$logs"'" "'"$tami"'" "'"$seed"'"' sh >"$logs/results.txt"

failed=0
printf '%-6s %-7s %s\n' level mode solved
for level in "${levels[@]}"; do
  for mode in still resize; do
    ok=$(awk -v l="$level" -v m="$mode" '$1 == l && $2 == m && $4 == "0"' "$logs/results.txt" | wc -l)
    all=$(awk -v l="$level" -v m="$mode" '$1 == l && $2 == m' "$logs/results.txt" | wc -l)
    printf '%-6s %-7s %s of %s\n' "$level" "$mode" "$ok" "$all"
    [ "$ok" -eq "$all" ] && [ "$all" -eq "$runs" ] || failed=1
  done
done
folders="empty data folders"
[ -n "$seed" ] && folders="seeded music"
echo "$(($(date +%s) - start)) s; $config build, $jobs at a time, $folders; logs in $logs"
rm -rf "$logs/seed.data"
awk -v d="$logs" '$4 != "0" { print "not solved: level " $1 " " $2 " run " $3 " (status " $4 "), see " d "/L" $1 "-" $2 "-" $3 ".out" }' "$logs/results.txt"
exit $failed
