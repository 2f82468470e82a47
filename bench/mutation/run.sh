#!/bin/sh
# Mutates one target (board, flow, game or mixer) with its config here; the report lands in OUT_DIR.
# Usage: bench/mutation/run.sh TARGET [OUT_DIR] [extra stryker options...]
set -eu
target=${1:?board, flow, game or mixer}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out=${2:-$repo/artifacts/mutation/$target}
[ $# -ge 2 ] && shift 2 || shift 1
case $target in
    board|flow|game) tests=$repo/tests/Game.Tests ;;
    mixer) tests=$repo/tests/Engine.Tests ;;
    *) echo "unknown target '$target': expected board, flow, game or mixer" >&2; exit 2 ;;
esac
cd "$repo" && dotnet tool restore >/dev/null
cd "$tests" && exec dotnet stryker -f "$here/$target.json" -O "$out" "$@"
