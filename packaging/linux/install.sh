#!/usr/bin/env bash
# Installs this build for the current user: the game into a folder of its own, ~/.local/lib/railhorn, the
# command into ~/.local/bin, and the desktop entry, icons and AppStream metadata where desktops look for them.
# The player's things are never touched: progress and settings in ~/.config/railhorn, replays in
# ~/.local/share/railhorn/replays (or wherever XDG_CONFIG_HOME and XDG_DATA_HOME say).
#   ./install.sh            install (again, over an older copy)
#   ./install.sh --remove   take the game away again; the player's things stay, and it says where
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
config="${XDG_CONFIG_HOME:-$HOME/.config}"
app="$HOME/.local/lib/railhorn"
bin="$HOME/.local/bin"
# what marks a folder as the program's own, so that it alone is ever removed whole
mark=".railhorn-program"
# earlier versions installed the program into the data folder, beside the replays
old="$data/railhorn"

# the program's folder goes only when it is one this script made
remove_program() {
    if [ -e "$app" ] && [ ! -e "$app/$mark" ]; then
        echo "railhorn: $app is not a folder this installer made; leaving it alone" >&2
        exit 1
    fi
    rm -rf "$app"
    # an older copy in the data folder: only the files a package carries, never what the game wrote there
    if [ -f "$old/railhorn" ] && [ ! -L "$old" ]; then
        for f in "$here"/* "$here"/.[!.]*; do
            [ -e "$f" ] || continue
            name="$(basename "$f")"
            case "$name" in replays|share|install.sh|prefs.json|prefs.lock|railhorn.log*|screenshots) continue ;; esac
            rm -rf "${old:?}/$name"
        done
    fi
    if [ -L "$bin/railhorn" ]; then rm -f "$bin/railhorn"; fi
    rm -f "$data/applications/io.github.railhorn.Railhorn.desktop" "$data/applications/railhorn.desktop" "$data/metainfo/io.github.railhorn.Railhorn.metainfo.xml"
    find "$data/icons/hicolor" -path '*/apps/railhorn.png' -delete 2>/dev/null || true
}

where_things_are() {
    echo "railhorn: your progress and settings stay in $config/railhorn, your replays in $data/railhorn/replays"
}

if [ "${1:-}" = "--remove" ]; then
    remove_program
    echo "railhorn: removed"
    where_things_are
    exit 0
fi
[ "$here" != "$app" ] || { echo "railhorn: already installed here" >&2; exit 1; }
remove_program
mkdir -p "$app" "$bin" "$data/applications" "$data/metainfo"
cp -r "$here"/. "$app"/
rm -rf "$app/share" "$app/install.sh"
touch "$app/$mark"
if [ -e "$bin/railhorn" ] && [ ! -L "$bin/railhorn" ]; then
    echo "railhorn: $bin/railhorn is not ours; start the game as $app/railhorn" >&2
else
    ln -s "$app/railhorn" "$bin/railhorn"
fi
sed "s|^Exec=railhorn|Exec=$app/railhorn|" "$here/share/applications/io.github.railhorn.Railhorn.desktop" >"$data/applications/io.github.railhorn.Railhorn.desktop"
cp "$here"/share/metainfo/*.xml "$data/metainfo/"
cp -r "$here/share/icons" "$data/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "railhorn: installed in $app; start it from the desktop's menu or with 'railhorn'"
where_things_are
