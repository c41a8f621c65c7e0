#!/usr/bin/env bash
# Writes every sound of the game as a WAV file, to listen to them: tools/export-sounds.sh [folder]
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
out="$(realpath -m "${1:-$repo/artifacts/sounds}")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

cat > "$work/ExportSounds.csproj" <<XML
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
    <TargetFramework>net10.0</TargetFramework>
    <ImplicitUsings>enable</ImplicitUsings>
    <Nullable>enable</Nullable>
  </PropertyGroup>
  <ItemGroup>
    <ProjectReference Include="$repo/src/Lumberlight.Content/Lumberlight.Content.csproj" />
  </ItemGroup>
</Project>
XML

cat > "$work/Program.cs" <<'CS'
using Lumberlight.Content.Sounds;

foreach (var file in SoundBankExporter.WriteWavFiles(SoundBankBuilder.Build(), args[0]))
{
    Console.WriteLine(file);
}
CS

dotnet run --project "$work/ExportSounds.csproj" -c Release -- "$out"
