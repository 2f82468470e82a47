#!/usr/bin/env bash
# The sound-card path as a player hears it, on a machine without a sound card: `tami` plays a
# level's recorded solution (and on, once solved) in a real window under Xvfb while the machine
# is loaded, and OpenAL Soft's `wave` backend writes what the card would play. The device's file
# is compared with the mixer's own capture of the same run (bench `device`): gaps, restarts,
# loudness. Runs twice by default: a first start (an empty data folder, so the scores render during
# play) with the user's settings named by ALSOFT_CONF, and a later start (the cache the first left)
# with the same settings found in the user's config folder and ALSOFT_CONF unset. SOAK_MODES picks
# other runs, each START:SETTINGS with START first or later and SETTINGS ALSOFT_CONF or
# config-folder, e.g. SOAK_MODES="first:config-folder later:ALSOFT_CONF"; a later start takes the
# music cache of this folder's last first start, or SOAK_CACHE. Also prints the log's underruns and
# latency, the first frame and the peak RSS.
# Needs xvfb-run, stress-ng (apt-get install stress-ng), /usr/bin/time and about 500 MB of memory
# a run for its two WAVs, which are removed after the comparison unless KEEP_WAVS is set.
# The WAVs are written in memory (/dev/shm), or in SOAK_WAV_DIR: a card writes nothing to a disk,
# and the library's file backend writes from its mixing thread, where a wait for the disk that the
# load's synchronous writes keep busy would count against the game.
# Usage: bench/Audio/device-soak.sh [SECONDS (600)] [LEVEL (3)] [OUT_DIR] [LOAD (stress-ng|heavy|none)]
# LOAD heavy keeps five processes busy per core (a load average near six times the cores) instead of half the cores.
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-600}"
level="${2:-3}"
out="$(realpath -m "${3:-/tmp/tami-device-soak}")"
load="${4:-stress-ng}"
mkdir -p "$out"
wavs="${SOAK_WAV_DIR:-}"
if [[ -z "$wavs" ]]; then
    if [[ -d /dev/shm && -w /dev/shm ]]; then wavs="$(mktemp -d /dev/shm/tami-soak.XXXXXX)"; else wavs="$out"; fi
fi
mkdir -p "$wavs"
[[ -n "${SOAK_NO_BUILD:-}" ]] || dotnet build -c Release "$repo/src/Desktop" -v q -nologo >/dev/null
dotnet build -c Release "$repo/bench" -v q -nologo >/dev/null
tami="$repo/src/Desktop/bin/Release/net10.0/tami"

stress_pid=
stop_load() { if [[ -n "$stress_pid" ]]; then kill "$stress_pid" 2>/dev/null || true; wait "$stress_pid" 2>/dev/null || true; stress_pid=; fi; }
cleanup() { stop_load; [[ "$wavs" == /dev/shm/tami-soak.* && -z "${KEEP_WAVS:-}" ]] && rm -rf "$wavs"; true; }
trap cleanup EXIT
if [[ "$load" == stress-ng || "$load" == heavy ]]; then
    cpus=$(( $(nproc) / 2 ))
    [[ "$load" == heavy ]] && cpus=$(( $(nproc) * 5 ))
    # Half the cores busy (heavy: five processes a core), memory churn and synchronous disk writes, on top of whatever else runs:
    # the mixer thread competes with ordinary processes of the same priority.
    stress-ng --cpu "$cpus" --vm 1 --vm-bytes 256M --io 1 --timeout "$((seconds * 2 + 300))" --quiet &
    stress_pid=$!
    sleep 2
fi
echo "load: $load; WAVs in $wavs; $(uptime | sed 's/.*load average/load average/')"

status=0
cache="${SOAK_CACHE:-}"
for mode in ${SOAK_MODES:-first:ALSOFT_CONF later:config-folder}; do
    start="${mode%%:*}"
    settings_in="${mode#*:}"
    run="$out/$start-$settings_in"
    rm -rf "$run"
    mkdir -p "$run/data" "$run/xdg"
    settings=$'[general]\ndrivers = wave\nchannels = stereo\nsample-type = float32\n\n[wave]\nfile = '"$wavs/$start-$settings_in-device.wav"$'\n'
    env=(ALSOFT_DRIVERS=wave)
    if [[ "$settings_in" == ALSOFT_CONF ]]; then
        printf '%s' "$settings" > "$run/alsoft.conf"
        env+=(ALSOFT_CONF="$run/alsoft.conf")
    else
        printf '%s' "$settings" > "$run/xdg/alsoft.conf"
        env+=(XDG_CONFIG_HOME="$run/xdg")
    fi
    # A first start begins on a fresh data folder (the scores render during play); a later one on
    # the music a first start rendered (read from the cache).
    if [[ "$start" == later ]]; then
        [[ -n "$cache" ]] || { echo "a later start needs a first start before it, or SOAK_CACHE" >&2; exit 2; }
        mkdir -p "$run/data/cache" && cp -r "$cache" "$run/data/cache/music"
    fi
    env -u ALSOFT_CONF "${env[@]}" /usr/bin/time -v -o "$run/time.txt" xvfb-run -a "$tami" --data-dir "$run/data" \
        --level "$level" --solve --seconds "$seconds" --audio-capture "$wavs/$start-$settings_in-capture.wav" --log-file \
        > "$run/stdout.txt" 2> >(grep -v '^ALSA lib' > "$run/stderr.txt") || status=1
    log="$run/data/Player.log"
    [[ "$start" == first ]] && cache="$run/data/cache/music"
    echo "== $start start, $settings_in: level $level, $seconds s of game time"
    echo "  $(grep -a -m1 'First frame drawn' "$log" || echo 'no first frame logged')"
    echo "  $(grep -a -m1 'underruns over the run' "$log" || echo 'no underrun count logged')"
    echo "  underrun warnings: $(grep -a 'ran dry' "$log" | sort -u | wc -l)"
    echo "  peak RSS $(awk '/Maximum resident/ {printf "%.0f MB", $6 / 1024}' "$run/time.txt"), wall $(awk -F': ' '/Elapsed/ {print $2}' "$run/time.txt")"
    echo "  load average at the end of the run: $(cut -d" " -f1-3 /proc/loadavg)"
    dotnet run --no-build -c Release --project "$repo/bench" -- device "$wavs/$start-$settings_in-device.wav" "$wavs/$start-$settings_in-capture.wav" | sed 1d || status=1
    # Ten minutes are 230 MB a file; keep them only when asked to.
    [[ -n "${KEEP_WAVS:-}" ]] || rm -f "$wavs/$start-$settings_in-device.wav" "$wavs/$start-$settings_in-capture.wav"
done
echo "load at the end: $(uptime | sed 's/.*load average/load average/')"
exit "$status"
