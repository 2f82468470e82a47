#!/usr/bin/env bash
# Draws the opening of every level, and the screens that add controls (the title, the pause menu,
# a solved level with its next button, a hint's note), in a real window on a virtual display at each window shape,
# and lays each shape's pictures out as contact sheets, to look at the boards side by side.
#
#   tools/contact-sheet/make-sheet.sh [--shapes "WxH ..."] [--jobs N] [OUT_DIR [FIRST [LAST [SECONDS]]]]
#
# For each shape it writes OUT_DIR/levels-WxH.png (the levels' openings, five to a row, or eight
# for a portrait shape) and OUT_DIR/screens-WxH.png, and keeps every full-size picture under
# OUT_DIR/shots/WxH/ for a closer look. Each level is opened straight from the command line (no
# title, no progression needed) and shot SECONDS of game time in, once the pan-in has settled and
# before anything is switched on. Shapes default to 4:3, 16:9, 21:9 and portrait; up to N games
# (default 3) run at once. Needs xvfb-run and ffmpeg. LAST defaults to the last level of the build
# list.
set -euo pipefail
cd "$(dirname "$0")/../.."

shapes="800x600 1024x768 1280x720 2560x1080 720x1280"
jobs=3
while [[ $# -gt 0 && $1 == --* ]]; do
  case $1 in
    --shapes) shapes=$2; shift 2 ;;
    --jobs) jobs=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
out=${1:-${TMPDIR:-/tmp}/tami-contact-sheets}
first=${2:-1}
last=${3:-$(grep -oE '^\s*- Level[0-9]+' content/project.yaml | grep -oE '[0-9]+' | sort -n | tail -n1)}
at=${4:-2}
for shape in $shapes; do
  [[ $shape =~ ^[0-9]+x[0-9]+$ ]] || { echo "a shape is WIDTHxHEIGHT, not '$shape'" >&2; exit 2; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# TAMI_DLL names a build to use instead of building this tree (to compare a fix against a copy).
if [[ -z ${TAMI_DLL:-} ]]; then
  dotnet build src/Desktop -c Release -v q -nologo >/dev/null
  TAMI_DLL=$PWD/src/Desktop/bin/Release/net10.0/tami.dll
fi
export TAMI_DLL WORK=$work

# One picture: SHAPE NAME then tami's own arguments. Simultaneous xvfb-run -a can pick the same
# display, so a run that fails is tried again after a pause.
shoot() {
  local shape=$1 name=$2; shift 2
  local dir="$WORK/$shape" try
  for try in 1 2 3; do
    if xvfb-run -a -s "-screen 0 ${shape}x24" dotnet "$TAMI_DLL" --window "$shape" --mute \
      --data-dir "$dir/data-$name" --screenshot "$dir/$name.png" "$@" >"$dir/$name.log" 2>&1; then
      echo "$shape $name"
      return 0
    fi
    sleep $((try * 2))
  done
  echo "$shape $name: no screenshot" >&2
  tail -n 5 "$dir/$name.log" >&2
  return 1
}
export -f shoot

# The solved level is shot once its next button has come in (Level 1's recording ends early), the
# hint while its note is up under the board.
for shape in $shapes; do
  mkdir -p "$work/$shape"
  printf '%s\n' "$shape title --at 3" "$shape pause --level 1 --press Escape@2 --at 3" "$shape solved --level 1 --solve --at 20" "$shape hint --level 4 --press H@2 --at 6"
  for n in $(seq "$first" "$last"); do
    printf '%s\n' "$shape $(printf 'level-%03d' "$n") --level $n --at $at"
  done
done | xargs -P "$jobs" -L 1 bash -c 'shoot "$@"' _

# Each picture scaled into a 640-pixel square and labelled, then tiled.
font=content/fonts/DejaVuSans.ttf
sheet() {
  local shape=$1 name=$2; shift 2
  local w=${shape%x*} h=${shape#*x} tw th cols i=0 shot
  if ((w >= h)); then tw=640; th=$((h * 640 / w / 2 * 2)); cols=5; else th=640; tw=$((w * 640 / h / 2 * 2)); cols=8; fi
  local thumbs="$work/$shape/thumbs-$name"
  mkdir -p "$thumbs"
  for shot in "$@"; do
    local label
    label=$(basename "$shot" .png); label=${label#level-}; label=${label#0}; label=${label#0}
    ffmpeg -v error -nostdin -y -i "$shot" -vf \
      "scale=$tw:$th,drawtext=fontfile=$font:text='$label':x=12:y=8:fontsize=30:fontcolor=0x4E423B:box=1:boxcolor=0xFFFAF3CC:boxborderw=6,pad=$((tw + 8)):$((th + 8)):4:4:0x201C1A" \
      "$thumbs/$(printf '%03d' $i).png"
    i=$((i + 1))
  done
  local rows=$(((i + cols - 1) / cols))
  ffmpeg -v error -nostdin -y -i "$thumbs/%03d.png" -frames:v 1 -vf "tile=${cols}x$rows:color=0x201C1A" "$out/$name-$shape.png"
  echo "Wrote $out/$name-$shape.png"
}

for shape in $shapes; do
  sheet "$shape" screens "$work/$shape"/{title,pause,solved,hint}.png
  sheet "$shape" levels "$work/$shape"/level-*.png
  mkdir -p "$out/shots/$shape"
  cp "$work/$shape"/*.png "$out/shots/$shape/"
done
