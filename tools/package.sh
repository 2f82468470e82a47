#!/usr/bin/env bash
# Builds the player's release: a self-contained linux-x64 `tami` (no .NET needed on the player's
# machine) with its content, desktop entry, icons and install script, packed into
# artifacts/tami-linux-x64.tar.gz.
set -euo pipefail
cd "$(dirname "$0")/.."

name=tami-linux-x64
stage=artifacts/$name
rm -rf "$stage" "artifacts/$name.tar.gz"
mkdir -p "$stage/share/applications" "$stage/share/icons/hicolor/scalable/apps"

# ReadyToRun for start-up; the trim is partial: only the framework's own trimmable assemblies
# shrink, because the engine builds components and assets by reflection from content names.
dotnet publish src/Desktop -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:PublishTrimmed=true -o "$stage/lib"

dotnet run -c Release --project tools/IconRender -- packaging/linux/tami.svg \
  "$stage/share/icons/hicolor" tami 16 22 24 32 48 64 128 256 512 >/dev/null
cp packaging/linux/tami.svg "$stage/share/icons/hicolor/scalable/apps/tami.svg"
cp packaging/linux/tami.desktop "$stage/share/applications/"
cp packaging/linux/install.sh "$stage/"
ln -s lib/tami "$stage/tami"

tar -C artifacts -czf "artifacts/$name.tar.gz" "$name"
echo "artifacts/$name.tar.gz ($(du -h "artifacts/$name.tar.gz" | cut -f1))"
