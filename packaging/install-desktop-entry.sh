#!/bin/sh
# Puts Twinreach in the desktop's application menu, for this user: the icons go to
# ~/.local/share/icons/hicolor and a launcher that starts the game from this folder to
# ~/.local/share/applications. Run it again after moving the folder. To take it out again:
#   rm ~/.local/share/applications/twinreach.desktop ~/.local/share/icons/hicolor/*/apps/twinreach.png
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for size in 16 32 48 64 128 256 512; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/twinreach.png" "$data/icons/hicolor/${size}x${size}/apps/twinreach.png"
done
mkdir -p "$data/applications"
# The launcher names the game by its full path, quoted as desktop entries quote.
exec_path=$(printf '%s' "$here/twinreach" | sed 's/[\\"`$]/\\\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/twinreach.desktop" > "$data/applications/twinreach.desktop"
echo "Twinreach added to the application menu ($data/applications/twinreach.desktop)"
