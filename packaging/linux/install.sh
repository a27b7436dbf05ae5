#!/usr/bin/env bash
# Installs this build for the current user: the game into ~/.local/share/railhorn, the command into
# ~/.local/bin, and the desktop entry, icons and AppStream metadata where desktops look for them.
#   ./install.sh            install (again, over an older copy)
#   ./install.sh --remove   take it away again (progress and settings in ~/.config/railhorn stay)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$data/railhorn"
bin="$HOME/.local/bin"

remove() {
    rm -rf "$app"
    rm -f "$bin/railhorn" "$data/applications/io.github.railhorn.Railhorn.desktop" "$data/metainfo/io.github.railhorn.Railhorn.metainfo.xml"
    find "$data/icons/hicolor" -path '*/apps/railhorn.png' -delete 2>/dev/null || true
}

if [ "${1:-}" = "--remove" ]; then
    remove
    echo "railhorn: removed"
    exit 0
fi
[ "$here" != "$app" ] || { echo "railhorn: already installed here" >&2; exit 1; }
remove
mkdir -p "$app" "$bin" "$data/applications" "$data/metainfo"
cp -r "$here"/. "$app"/
rm -rf "$app/share" "$app/install.sh"
ln -s "$app/railhorn" "$bin/railhorn"
sed "s|^Exec=railhorn|Exec=$app/railhorn|" "$here/share/applications/io.github.railhorn.Railhorn.desktop" >"$data/applications/io.github.railhorn.Railhorn.desktop"
cp "$here"/share/metainfo/*.xml "$data/metainfo/"
cp -r "$here/share/icons" "$data/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "railhorn: installed in $app; start it from the desktop's menu or with 'railhorn'"
