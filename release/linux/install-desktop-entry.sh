#!/bin/sh
# Puts Quiver in the desktop's application menu, started from this folder: the icons go into the
# user's icon theme folder and the menu entry points at the Quiver beside this script. Run it again
# after moving the folder; "./install-desktop-entry.sh --remove" takes the entry and icons away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$data/applications/quiver.desktop
if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for f in "$data"/icons/hicolor/*/apps/quiver.png; do [ -e "$f" ] && rm -f "$f"; done
    echo "Quiver's menu entry and icons are removed."
    exit 0
fi
for dir in "$here"/icons/hicolor/*/apps; do
    size=$(basename "$(dirname "$dir")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$dir/quiver.png" "$data/icons/hicolor/$size/apps/quiver.png"
done
mkdir -p "$data/applications"
# the path is quoted for the desktop entry's Exec rules (a folder name may hold spaces)
exec_path=$(printf '%s' "$here/Quiver" | sed 's/\\/\\\\/g; s/"/\\"/g; s/`/\\`/g; s/\$/\\$/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^Icon=.*|Icon=quiver|" "$here/quiver.desktop" > "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Quiver is in the application menu (entry: $entry)."
