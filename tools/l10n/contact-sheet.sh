#!/usr/bin/env bash
# Screenshots of the title, the open pause menu, the language list and the intermission's caption
# in each of the game's languages, taken from the real game in a virtual window, tiled into one
# contact sheet per view.
#   tools/l10n/contact-sheet.sh [OUT_DIR]     (default artifacts/l10n)
# Needs xvfb-run and ffmpeg. Each run keeps its saves in a throwaway data folder.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-artifacts/l10n}
mkdir -p "$out/shots"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
languages=(en_GB en_US fr_CA fr_FR es_LA es_ES de_DE it_IT nl_NL pt_PT ru_RU ja_JA zh_HS zh_HT ko_KO tr_TR)
label_font=content/fonts/DejaVuSans.ttf

dotnet build src/Desktop -v q -nologo >/dev/null
tami=(dotnet run --no-build --project src/Desktop --)

shot() { # language view file frame arguments...
  local language=$1 view=$2 file=$3 frame=$4
  shift 4
  xvfb-run -a "${tami[@]}" --mute --data-dir "$data/$language-$view" --language "$language" --screenshot "$file" "$@" \
    >"$out/shots/$language-$view.log" 2>&1
  # Each run caches its rendered music; dropped at once, so the runs never fill the disk.
  rm -rf "${data:?}/$language-$view"
  # Name the language in the corner of the tile.
  ffmpeg -loglevel error -y -i "$file" -vf "$frame,drawtext=fontfile=$label_font:text='$language':x=10:y=10:fontsize=22:fontcolor=white:box=1:boxcolor=black@0.6:boxborderw=6" "$file.tile.png"
}

i=0
for language in "${languages[@]}"; do
  n=$(printf '%02d' "$i")
  # The title whole; the menus cropped to their panel, so that each caption can be read.
  shot "$language" title "$out/shots/title-$n.png" "scale=640:360" --at 2
  # Escape opens the pause menu; Tab, Down and Enter then reach and open the language list.
  shot "$language" menu "$out/shots/menu-$n.png" "crop=800:460:240:130" --level 1 --press Escape@1.5 --at 2.5
  shot "$language" languages "$out/shots/languages-$n.png" "crop=800:460:240:130" --level 1 --press Escape@1.5 --press Tab@1.7 \
    --press DownArrow@1.9 --press Return@2.1 --at 2.6
  shot "$language" intermission "$out/shots/intermission-$n.png" "scale=640:360" --scene Intermission1 --at 4
  i=$((i + 1))
done

for view in title menu languages intermission; do
  ffmpeg -loglevel error -y -start_number 0 -i "$out/shots/$view-%02d.png.tile.png" -vf "tile=4x4" -frames:v 1 "$out/$view.png"
done
grep -h -i "warning\|error" "$out"/shots/*.log | sort -u || true
echo "Contact sheets: $out/title.png, $out/menu.png, $out/languages.png, $out/intermission.png"
