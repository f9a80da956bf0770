#!/usr/bin/env bash
# Builds the game for players: a self-contained folder per platform (no .NET needed on the player's machine), with
# the icon, and an archive of it in dist/. Linux gets a .desktop entry and an install script.
#
#   deploy/package.sh                 linux-x64, win-x64 and osx-arm64
#   deploy/package.sh linux-x64       just one
#
# Not trimmed: the embedded services (ASP.NET Core minimal APIs, System.Text.Json over the records) reach types by
# reflection, which trimming would cut away without a build error.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
version=$(git describe --tags --always 2>/dev/null || echo dev)
mkdir -p dist

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "unknown platform '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
  out="dist/glimmerdale-$rid/glimmerdale"
  rm -rf "dist/glimmerdale-$rid"
  echo "== $rid: publishing to $out"
  dotnet publish src/Glimmerdale -c Release -r "$rid" --self-contained true -m:3 \
    -p:PublishTrimmed=false -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" >"dist/publish-$rid.log" 2>&1 \
    || { tail -30 "dist/publish-$rid.log" >&2; exit 1; }
  # The icon is painted by the game itself; a build for another platform than this one cannot run here, so the
  # icon comes from this machine's build when it has to.
  if [ "$rid" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
    "$out/Glimmerdale" --write-icon "$out/glimmerdale.png" >/dev/null
  else
    dotnet run -c Release --project src/Glimmerdale -- --write-icon "$out/glimmerdale.png" >/dev/null
  fi
  echo "$version" > "$out/VERSION"

  case "$rid" in
    linux-x64)
      cp deploy/linux/glimmerdale.desktop deploy/linux/install.sh "$out/"
      chmod +x "$out/install.sh" "$out/Glimmerdale"
      tar -C "dist/glimmerdale-$rid" -czf "dist/glimmerdale-$version-$rid.tar.gz" glimmerdale
      echo "   dist/glimmerdale-$version-$rid.tar.gz" ;;
    osx-arm64)
      chmod +x "$out/Glimmerdale"
      tar -C "dist/glimmerdale-$rid" -czf "dist/glimmerdale-$version-$rid.tar.gz" glimmerdale
      echo "   dist/glimmerdale-$version-$rid.tar.gz" ;;
    win-x64)
      (cd "dist/glimmerdale-$rid" && python3 -m zipfile -c "../glimmerdale-$version-$rid.zip" glimmerdale)
      echo "   dist/glimmerdale-$version-$rid.zip" ;;
  esac
done
