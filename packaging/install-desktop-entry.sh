#!/bin/sh
# Puts Twinreach in the desktop's application menu, for this user: the icons go to
# ~/.local/share/icons/hicolor and a launcher that starts the game from this folder to
# ~/.local/share/applications, both named after the game's application id (share/ in this folder
# holds them, with the AppStream metainfo). Run it again after moving the folder. To take it out:
#   rm ~/.local/share/applications/ID.desktop ~/.local/share/icons/hicolor/*/apps/ID.png
# with ID the name of the .desktop file in share/applications.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$(ls "$here"/share/applications/*.desktop)
id=$(basename "$entry" .desktop)
for size in 16 32 48 64 128 256 512; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/share/icons/hicolor/${size}x${size}/apps/$id.png" "$data/icons/hicolor/${size}x${size}/apps/$id.png"
done
# Builds before the id took their launcher and icons by the name "twinreach": those go.
rm -f "$data/applications/twinreach.desktop"
for size in 16 32 48 64 128 256 512; do
    rm -f "$data/icons/hicolor/${size}x${size}/apps/twinreach.png"
done
mkdir -p "$data/applications"
# The launcher names the game by its full path, quoted as desktop entries quote.
exec_path=$(printf '%s' "$here/twinreach" | sed 's/[\\"`$]/\\\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$entry" > "$data/applications/$id.desktop"
echo "Twinreach added to the application menu ($data/applications/$id.desktop)"
