#!/usr/bin/env bash
# Builds the game as players download it: one self-contained folder per platform (the .NET runtime inside,
# nothing to install first), with the game's icon, and an archive of each.
#
#   publish/build.sh [RID ...]        RIDs: linux-x64 win-x64 osx-arm64 (all three when none are given)
#
# Environment: OUT (default publish/out) where the folders and archives go; VERSION (default 1.0.0).
# Output:
#   OUT/tessera-linux-x64/      Tessera, tessera.png, tessera.desktop, install-desktop-entry.sh, README.txt
#   OUT/tessera-win-x64/        Tessera.exe (with the icon, no console window), README.txt
#   OUT/tessera-osx-arm64/Tessera.app   an application bundle with the icon
#   OUT/tessera-RID.tar.gz (Linux) or .zip (Windows, macOS)
# Build outputs go to a folder of their own, so the working tree's bin/ and obj/ are left as they are.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${OUT:-$root/publish/out}
version=${VERSION:-1.0.0}
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)
artifacts="$out/.build"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

icons="$out/.icons"
dotnet run --project "$root/publish/Tessera.Icon" --artifacts-path "$artifacts/icon" -- "$icons" >/dev/null

publish() { # RID DIR
  dotnet publish "$root/src/Tessera.Desktop/Tessera.Desktop.csproj" -c Release -r "$1" --self-contained \
    --artifacts-path "$artifacts" -o "$2" \
    -p:TesseraPlayerBuild=true -p:TesseraIcon="$icons/tessera.ico" -p:DebugType=none -p:Version="$version" \
    -nologo -v quiet
}

for rid in "${rids[@]}"; do
  dir="$out/tessera-$rid"
  rm -rf "$dir" "$out/tessera-$rid.tar.gz" "$out/tessera-$rid.zip"
  case "$rid" in
    linux-*)
      publish "$rid" "$dir"
      cp "$icons/tessera.png" "$dir/"
      cp "$root/publish/linux/tessera.desktop" "$root/publish/linux/install-desktop-entry.sh" "$dir/"
      chmod +x "$dir/Tessera" "$dir/install-desktop-entry.sh"
      cp "$root/publish/README-player.txt" "$dir/README.txt"
      tar -czf "$out/tessera-$rid.tar.gz" -C "$out" "tessera-$rid"
      ;;
    win-*)
      publish "$rid" "$dir"
      cp "$root/publish/README-player.txt" "$dir/README.txt"
      (cd "$out" && zip -qr "tessera-$rid.zip" "tessera-$rid")
      ;;
    osx-*)
      app="$dir/Tessera.app"
      publish "$rid" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      cp "$icons/tessera.icns" "$app/Contents/Resources/"
      sed "s/@VERSION@/$version/g" "$root/publish/macos/Info.plist" >"$app/Contents/Info.plist"
      chmod +x "$app/Contents/MacOS/Tessera"
      cp "$root/publish/README-player.txt" "$dir/README.txt"
      (cd "$out" && zip -qry "tessera-$rid.zip" "tessera-$rid")
      ;;
    *) echo "unknown runtime $rid (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  echo "$rid: $dir"
done
