#!/bin/sh
# Plays the whole game in a real window under a virtual display, from the title to the credits, by
# the recorded solutions, with a fresh data folder; exits with tami's status (0: the credits rolled
# with the progression saved at the last level). Usage: bench/playthrough-window.sh [WxH]
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
size=${1:-1280x720}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet build "$root/src/Desktop" -c Release -v q -nologo >/dev/null
start=$(date +%s)
status=0
xvfb-run -a -s "-screen 0 ${size}x24" \
    dotnet "$root/src/Desktop/bin/Release/net10.0/tami.dll" --playthrough --window "$size" --data-dir "$data" --log-file \
    >"$data/out.txt" 2>&1 || status=$?
grep -E "^Played|^tami:" "$data/out.txt" || true
echo "window $size: exit $status after $(( $(date +%s) - start )) s; errors in the log: $(grep -c -i "error\|exception" "$data/Player.log" 2>/dev/null || true)"
exit $status
