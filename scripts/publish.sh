#!/usr/bin/env bash
# Makes the downloads: for each platform, a self-contained, trimmed folder that needs no .NET on
# the player's machine, and its zip, in dist/:
#   dist/twinreach-VERSION-linux-x64/    twinreach, the libraries, content/, twinreach.desktop,
#                                        icons/ and install-desktop-entry.sh
#   dist/twinreach-VERSION-win-x64/      twinreach.exe (a windowed program with the icon) ...
#   dist/twinreach-VERSION-osx-arm64/Twinreach.app   the bundle: Info.plist, the icon, the game
# and dist/twinreach-VERSION-RID.zip of each folder.
#
# Usage: scripts/publish.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ $# -gt 0 ]]; then rids=("$@"); else rids=(linux-x64 win-x64 osx-arm64); fi
version=$(dotnet msbuild src/Twinreach.App/Twinreach.App.csproj -getProperty:Version)
mkdir -p dist

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64) ;;
        *) echo "publish.sh: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    name="twinreach-$version-$rid"
    folder="dist/$name"
    rm -rf "$folder" "dist/$name.zip"
    game="$folder"
    [[ "$rid" == osx-* ]] && game="$folder/Twinreach.app/Contents/MacOS"

    echo "publishing $rid..."
    # The project makes a RID build self-contained, trimmed and ready to run (see its csproj).
    dotnet publish src/Twinreach.App/Twinreach.App.csproj -c Release -r "$rid" -o "$game" -p:DebugType=none -nologo -v quiet

    case "$rid" in
        linux-x64)
            cp packaging/twinreach.desktop packaging/install-desktop-entry.sh "$folder/"
            for size in 16 32 48 64 128 256 512; do
                mkdir -p "$folder/icons/hicolor/${size}x${size}/apps"
                cp "packaging/icons/twinreach-$size.png" "$folder/icons/hicolor/${size}x${size}/apps/twinreach.png"
            done
            ;;
        osx-arm64)
            mkdir -p "$folder/Twinreach.app/Contents/Resources"
            cp packaging/twinreach.icns "$folder/Twinreach.app/Contents/Resources/"
            sed "s/@VERSION@/$version/g" packaging/Info.plist > "$folder/Twinreach.app/Contents/Info.plist"
            printf 'APPL????' > "$folder/Twinreach.app/Contents/PkgInfo"
            ;;
    esac

    (cd dist && zip -qr9 "$name.zip" "$name")
    echo "  $folder ($(du -sh "$folder" | cut -f1)), dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
done
