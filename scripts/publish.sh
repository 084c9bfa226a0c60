#!/usr/bin/env bash
# Makes the downloads: for each platform, a self-contained, trimmed folder that needs no .NET on
# the player's machine, and its zip, in dist/:
#   dist/twinreach-VERSION-linux-x64/    twinreach, the libraries, content/, install-desktop-entry.sh
#                                        and share/ (the desktop entry, the icons and the AppStream
#                                        metainfo, named after the application id)
#   dist/twinreach-VERSION-win-x64/      twinreach.exe (a windowed program with the icon) ...
#   dist/twinreach-VERSION-osx-arm64/Twinreach.app   the bundle: Info.plist, the code in
#                                        Contents/MacOS, the icon and content/ in Contents/Resources
# Each holds THIRD-PARTY-NOTICES.md and licenses/ (in the bundle, in Contents/Resources).
# dist/twinreach-VERSION-RID.zip is each folder zipped, byte for byte the same for the same commit
# (every entry dated the commit's time, or SOURCE_DATE_EPOCH when set, in a fixed order, with fixed
# permissions), and dist/SHA256SUMS the zips' SHA-256 sums, for `sha256sum -c SHA256SUMS`.
#
# Usage: scripts/publish.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ $# -gt 0 ]]; then rids=("$@"); else rids=(linux-x64 win-x64 osx-arm64); fi
for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64) ;;
        *) echo "publish.sh: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
done
fail() { echo "publish.sh: $*" >&2; exit 1; }

property() { dotnet msbuild src/Twinreach.App/Twinreach.App.csproj -getProperty:"$1"; }
version=$(property Version)
app_id=$(property TwinreachAppId)
# The oldest macOS the bundle's binaries run on: the .NET runtime's libraries and the app host
# declare 12.0 (SDL and OpenAL Soft declare 11.0).
macos_minimum=12.0
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 315532800)}

# The metainfo's releases are CHANGELOG.md's, one per "## [VERSION] - DATE" heading.
releases=$(sed -nE 's|^## \[([0-9][^]]*)\] - ([0-9]{4}-[0-9]{2}-[0-9]{2}).*|    <release version="\1" date="\2" />|p' CHANGELOG.md)
grep -qF "version=\"$version\"" <<< "$releases" || fail "CHANGELOG.md has no \"## [$version] - DATE\" heading"

# The notices, and every licence file they name, beside where they are put; every package the
# build bundles (its deps.json) named at its version in the notices' table.
check_notices() {
    local notices=$1 deps=$2
    [[ -f "$notices/THIRD-PARTY-NOTICES.md" ]] || fail "no THIRD-PARTY-NOTICES.md in $notices"
    local file
    for file in $(grep -oE '`(licenses|content)/[^`]+\.txt`' "$notices/THIRD-PARTY-NOTICES.md" | tr -d '`' | sort -u); do
        [[ -f "$notices/$file" ]] || fail "$file, named in the notices, is not in $notices"
    done
    local entry name package_version
    for entry in $(grep -A1 -E '^    "[^"]+/[^"]+": \{' "$deps" | grep -B1 -E '"type": "(package|runtimepack)"' | grep -oE '^    "[^"]+"' | tr -d ' "'); do
        name=${entry%/*}
        package_version=${entry#*/}
        name=${name#runtimepack.}
        name=${name%.linux-x64}; name=${name%.win-x64}; name=${name%.osx-arm64}
        grep -qF "| $name | $package_version |" "$notices/THIRD-PARTY-NOTICES.md" \
            || fail "the build bundles $name $package_version, which THIRD-PARTY-NOTICES.md does not name at that version"
    done
}

mkdir -p dist
zips=()
for rid in "${rids[@]}"; do
    name="twinreach-$version-$rid"
    folder="dist/$name"
    rm -rf "$folder" "dist/$name.zip"
    game="$folder"
    notices="$folder"
    if [[ "$rid" == osx-* ]]; then
        game="$folder/Twinreach.app/Contents/MacOS"
        notices="$folder/Twinreach.app/Contents/Resources"
    fi

    echo "publishing $rid..."
    # The project makes a RID build self-contained, trimmed and ready to run (see its csproj).
    dotnet publish src/Twinreach.App/Twinreach.App.csproj -c Release -r "$rid" -o "$game" -p:DebugType=none -nologo -v quiet

    mkdir -p "$notices"
    cp THIRD-PARTY-NOTICES.md "$notices/"
    cp -r licenses "$notices/"
    case "$rid" in
        linux-x64)
            share="$folder/share"
            mkdir -p "$share/applications" "$share/metainfo"
            sed "s/@APP_ID@/$app_id/g" packaging/twinreach.desktop > "$share/applications/$app_id.desktop"
            for size in 16 32 48 64 128 256 512; do
                mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
                cp "packaging/icons/twinreach-$size.png" "$share/icons/hicolor/${size}x${size}/apps/$app_id.png"
            done
            while IFS= read -r line; do
                if [[ "$line" == "@RELEASES@" ]]; then printf '%s\n' "$releases"; else printf '%s\n' "$line"; fi
            done < <(sed -e "s/@APP_ID@/$app_id/g" -e "s/@VERSION@/$version/g" packaging/twinreach.metainfo.xml) \
                > "$share/metainfo/$app_id.metainfo.xml"
            cp packaging/install-desktop-entry.sh "$folder/"
            ;;
        osx-arm64)
            # Code signing expects only code in Contents/MacOS: the data goes to Resources, where
            # the game looks for it first.
            mv "$game/content" "$notices/content"
            cp packaging/twinreach.icns "$notices/"
            sed -e "s/@VERSION@/$version/g" -e "s/@APP_ID@/$app_id/g" -e "s/@MACOS_MINIMUM@/$macos_minimum/g" \
                packaging/Info.plist > "$folder/Twinreach.app/Contents/Info.plist"
            printf 'APPL????' > "$folder/Twinreach.app/Contents/PkgInfo"
            ;;
    esac
    check_notices "$notices" "$game/twinreach.deps.json"

    # The same bytes for the same commit: fixed permissions and times, the entries in name order,
    # no extra attributes (owner, other times).
    find "$folder" -type d -exec chmod 755 {} +
    find "$folder" -type f -exec chmod 644 {} +
    for executable in "$game/twinreach" "$folder/install-desktop-entry.sh"; do
        if [[ -f "$executable" ]]; then chmod 755 "$executable"; fi
    done
    find "$folder" -exec touch -h -d "@$epoch" {} +
    (cd dist && find "$name" -print | LC_ALL=C sort | TZ=UTC zip -qX9 -@ "$name.zip")
    # The listing is read whole before it is searched: grep -q stops at the first match, and under
    # pipefail the listing cut short by that (SIGPIPE) would fail the check.
    entries=$(unzip -Z1 "dist/$name.zip")
    grep -qE "^$name/(Twinreach\.app/Contents/Resources/)?THIRD-PARTY-NOTICES\.md\$" <<< "$entries" \
        || fail "dist/$name.zip holds no THIRD-PARTY-NOTICES.md"
    zips+=("$name.zip")
    echo "  $folder ($(du -sh "$folder" | cut -f1)), dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
done

# The sums of the zips this run made.
(cd dist && sha256sum "${zips[@]}" > SHA256SUMS)
echo "dist/SHA256SUMS"
