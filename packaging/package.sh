#!/usr/bin/env bash
# Makes the packages a player downloads: self-contained builds (no .NET needed on the player's machine) with
# the natives Raylib-cs carries, the game's icon, and a README for players.
#
#   packaging/package.sh [--out DIR] [--no-r2r] [RID ...]
#
# RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (default: all four). Output in DIR (default: dist/):
#   Strikepoint-VERSION-linux-x64.tar.gz, Strikepoint-VERSION-win-x64.zip, Strikepoint-VERSION-osx-*.zip
# The build works in a folder of its own (--artifacts-path), so it never disturbs the tree's bin/ and obj/.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

out=$root/dist
r2r=true
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    --no-r2r) r2r=false; shift ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "package.sh: unknown argument $1" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p "$out"

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
work=$(mktemp -d "${TMPDIR:-/tmp}/strikepoint-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
echo "package.sh: Strikepoint $version -> $out (ReadyToRun: $r2r)"

# The icon files, painted by the game's own code.
dotnet run --project src/Strikepoint.Desktop -c Release --artifacts-path "$work/tools" -- --write-icons "$work/icons" >/dev/null

readme() {
  sed "s/{VERSION}/$version/" packaging/player-readme.txt
  # The controls card the game's docs keep, without its developer notes.
  sed -n '/^| Action/,/^$/p' docs/controls.md
}

for rid in "${rids[@]}"; do
  name="Strikepoint-$version-$rid"
  pub="$work/publish-$rid"
  icon_prop=()
  # On Windows a double click must not open a console window beside the game.
  [ "$rid" = win-x64 ] && icon_prop=("-p:ApplicationIcon=$work/icons/strikepoint.ico" "-p:OutputType=WinExe")
  dotnet publish src/Strikepoint.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=$r2r "${icon_prop[@]}" \
    --artifacts-path "$work/artifacts-$rid" -o "$pub" >"$work/publish-$rid.log" 2>&1 \
    || { cat "$work/publish-$rid.log" >&2; exit 1; }
  stage="$work/stage-$rid"
  mkdir -p "$stage"
  case "$rid" in
    linux-x64)
      mkdir -p "$stage/$name"
      cp -a "$pub"/. "$stage/$name/"
      cp "$work/icons/strikepoint-256.png" "$stage/$name/strikepoint.png"
      cat >"$stage/$name/strikepoint.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Strikepoint
Comment=A single-player first-person shooter
Exec=./Strikepoint
Icon=strikepoint.png
Terminal=false
Categories=Game;ActionGame;
DESKTOP
      readme >"$stage/$name/README.txt"
      chmod +x "$stage/$name/Strikepoint"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      echo "$out/$name.tar.gz"
      ;;
    win-x64)
      mkdir -p "$stage/$name"
      cp -a "$pub"/. "$stage/$name/"
      readme | sed 's/$/\r/' >"$stage/$name/README.txt"
      (cd "$stage" && rm -f "$out/$name.zip" && zip -qr "$out/$name.zip" "$name")
      echo "$out/$name.zip"
      ;;
    osx-*)
      app="$stage/$name/Strikepoint.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$pub"/. "$app/MacOS/"
      cp "$work/icons/strikepoint.icns" "$app/Resources/strikepoint.icns"
      cat >"$app/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Strikepoint</string>
  <key>CFBundleDisplayName</key><string>Strikepoint</string>
  <key>CFBundleIdentifier</key><string>games.strikepoint.desktop</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleExecutable</key><string>Strikepoint</string>
  <key>CFBundleIconFile</key><string>strikepoint</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
  <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
</dict>
</plist>
PLIST
      chmod +x "$app/MacOS/Strikepoint"
      readme >"$stage/$name/README.txt"
      (cd "$stage" && rm -f "$out/$name.zip" && zip -qry "$out/$name.zip" "$name")
      echo "$out/$name.zip"
      ;;
  esac
done
