#!/usr/bin/env bash
# Renders an intermission film with the game itself and encodes it into content/films/.
#
#   tools/film/make-film.sh [SCENE [SECONDS [OUT]]]
#
# The film is a scene under content/scenes/Films. `tami --record-frames` draws it in a real window
# on a virtual display at 1280x720, stepping game time at 30 frames per second, and writes every
# frame as raw RGBA into a pipe the encoder reads; --audio-capture writes what the mixer produced
# (the scene's synthesised music) frame for frame with those steps. The encoder settings are fixed
# and single-threaded and the container carries no version stamp, so a run on the same machine
# writes the same file again. Needs xvfb-run and ffmpeg with libvpx and libopus (Debian 12's 5.1).
set -euo pipefail
cd "$(dirname "$0")/../.."

scene=${1:-FilmIntermission1}
seconds=${2:-24}
out=${3:-content/films/Intermission1.webm}
rate=30

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkfifo "$work/frames.rgba"

dotnet build src/Desktop -c Release -v q -nologo >/dev/null

# The encoder reads the pipe while the game writes it.
ffmpeg -v error -nostdin -y -f rawvideo -pix_fmt rgba -s 1280x720 -r "$rate" -i "$work/frames.rgba" \
  -c:v libvpx-vp9 -pix_fmt yuv420p -b:v 900k -minrate 300k -maxrate 1500k -deadline good -cpu-used 2 \
  -row-mt 0 -threads 1 -g 150 -flags:v +bitexact -fflags +bitexact "$work/video.webm" &
encoder=$!

# A little longer than the film, since the first frames drawn come a few steps into game time.
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Desktop/bin/Release/net10.0/tami.dll --scene "$scene" --seconds "$(awk "BEGIN { print $seconds + 0.5 }")" \
  --record-frames "$work/frames.rgba" --frame-rate "$rate" --audio-capture "$work/sound.wav" \
  --data-dir "$work/data" | tee "$work/run.log"
wait "$encoder"
# The sound starts at game time 0; the pictures at the first recorded frame: cut the sound to match.
first=$(sed -nE 's/^Recorded [0-9]+ frames from ([0-9.]+) s of game time$/\1/p' "$work/run.log")

mkdir -p "$(dirname "$out")"
ffmpeg -v error -nostdin -y -i "$work/video.webm" -ss "${first:-0}" -i "$work/sound.wav" -map 0:v -map 1:a -c:v copy \
  -c:a libopus -b:a 96k -ar 48000 -t "$seconds" -flags:a +bitexact -fflags +bitexact "$out"
echo "Wrote $out ($(stat -c %s "$out") bytes), pictures from game time ${first:-0} s with the sound of that time"
