#!/usr/bin/env bash
# Makes the downloads, each named with the game's version, into dist/:
#   quiver-VERSION-linux-x64.tar.gz    the game's folder (share/install.sh installs it for one user)
#   quiver-VERSION-win-x64.zip         the game's folder with Quiver.exe
#   quiver-VERSION-macos-arm64.zip     Quiver.app (Apple silicon)
#   quiver-VERSION-macos-x64.zip       Quiver.app (Intel)
# Usage: bash packaging/make-archives.sh [linux-x64|win-x64|osx-arm64|osx-x64 ...]   (all four when none is named)
# The native libraries' debug files (.pdb) are left out; the game's own small ones stay, for crash reports' line numbers.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
version=$(dotnet msbuild src/Quiver -getProperty:Version -nologo)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p dist
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

for rid in "${rids[@]}"; do
  system=${rid/osx/macos}
  name=quiver-$version-$system
  out=$work/$rid
  dotnet publish src/Quiver -c Release -r "$rid" -o "$out" --nologo -v q
  find "$out" -name '*.pdb' ! -name 'Quiver*.pdb' -delete
  rm -f "dist/$name.tar.gz" "dist/$name.zip"
  case $rid in
    linux-*)
      mv "$out" "$work/$name"
      tar -C "$work" -czf "dist/$name.tar.gz" "$name"
      echo "dist/$name.tar.gz" ;;
    win-*)
      (cd "$out" && zip -qr9 "$root/dist/$name.zip" .)
      echo "dist/$name.zip" ;;
    osx-*)
      app=$work/$name/Quiver.app
      mkdir -p "$app/Contents/Resources"
      mv "$out" "$app/Contents/MacOS"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
      cp packaging/macos/Quiver.icns "$app/Contents/Resources/Quiver.icns"
      # zip keeps the executable bits the bundle needs.
      (cd "$work/$name" && zip -qry9 "$root/dist/$name.zip" Quiver.app)
      echo "dist/$name.zip" ;;
    *) echo "unknown system: $rid" >&2; exit 2 ;;
  esac
done
ls -l dist/
