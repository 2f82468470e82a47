#!/usr/bin/env bash
# End-to-end check of the sound-card path on a machine without a sound card: the OpenAL device
# plays scheduled clicks into OpenAL Soft's `wave` backend, and the clicks must sit in the written
# file exactly as far apart as they were scheduled. Prints the measured output latency.
# Usage: bench/Audio/wave-backend-check.sh [OUT.wav] [LIBRARY_PERIOD_FRAMES (0 = library default)]
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
out="$(realpath -m "${1:-/tmp/tami-wave-check.wav}")"
period="${2:-128}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# A throwaway console app around the device sources, so the check needs no game host.
cat > "$work/WaveCheck.csproj" <<XML
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
    <TargetFramework>net10.0</TargetFramework>
    <Nullable>enable</Nullable>
    <AllowUnsafeBlocks>true</AllowUnsafeBlocks>
    <ManagePackageVersionsCentrally>false</ManagePackageVersionsCentrally>
  </PropertyGroup>
  <ItemGroup>
    <Compile Include="$repo/src/Desktop/Audio/*.cs" />
    <ProjectReference Include="$repo/src/Engine/Engine.csproj" />
    <PackageReference Include="MonoGame.Framework.DesktopGL" Version="3.8.6" />
  </ItemGroup>
</Project>
XML
cat > "$work/Main.cs" <<'CS'
public static class WaveCheckMain
{
    public static int Main(string[] args) =>
        Tami.Desktop.Audio.WaveBackendCheck.Run(args[0], int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
}
CS
cp "$repo/global.json" "$work/" 2>/dev/null || true
dotnet run --project "$work/WaveCheck.csproj" -c Release -- "$out" "$period" 2> >(grep -v '^ALSA lib' >&2)
