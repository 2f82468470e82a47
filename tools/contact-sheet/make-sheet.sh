#!/usr/bin/env bash
# Draws the opening of every level in a real window at 1280x720 on a virtual display and lays the
# pictures out as one contact sheet, to look at the boards side by side.
#
#   tools/contact-sheet/make-sheet.sh [OUT [FIRST [LAST [SECONDS]]]]
#
# Each level is opened straight from the command line (no title, no progression needed) and shot
# SECONDS of game time in, once the pan-in has settled and before anything is switched on. Needs
# xvfb-run and ffmpeg. LAST defaults to the last level of the build list.
set -euo pipefail
cd "$(dirname "$0")/../.."

out=${1:-${TMPDIR:-/tmp}/tami-contact-sheet.png}
first=${2:-1}
last=${3:-$(grep -oE '^\s*- Level[0-9]+' content/project.yaml | grep -oE '[0-9]+' | sort -n | tail -n1)}
at=${4:-2}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Desktop -c Release -v q -nologo >/dev/null
tami=src/Desktop/bin/Release/net10.0/tami.dll

for n in $(seq "$first" "$last"); do
  shot="$work/shot-$(printf '%03d' "$n").png"
  xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$tami" --level "$n" --window 1280x720 --mute --screenshot "$shot" --at "$at" \
    --data-dir "$work/data" >"$work/run-$n.log" 2>&1 || { echo "level $n: no screenshot"; tail -n 5 "$work/run-$n.log"; exit 1; }
  echo "level $n"
done

# Half-size pictures, labelled with their level, five to a row.
count=$((last - first + 1))
rows=$(((count + 4) / 5))
font=content/fonts/DejaVuSans.ttf
ffmpeg -v error -nostdin -y -start_number "$first" -i "$work/shot-%03d.png" -frames:v 1 -vf \
  "scale=640:360,drawtext=fontfile=$font:text='%{eif\\:n+$first\\:d}':x=12:y=8:fontsize=30:fontcolor=0x4E423B:box=1:boxcolor=0xFFFAF3CC:boxborderw=6,pad=648:368:4:4:0x201C1A,tile=5x$rows:color=0x201C1A" \
  "$out"
echo "Wrote $out: levels $first to $last"
