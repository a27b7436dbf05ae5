#!/usr/bin/env bash
# Installs the Linux package into a throwaway HOME, plays level 1 there (its run and the unlock it earns),
# installs again over it, upgrades from the older layout (the program in the data folder), removes it, and
# checks after each step that the replays and the preferences are still there, unchanged.
#   tools/install-check.sh PACKAGE_DIR      the unpacked package (tools/package.sh makes one)
set -euo pipefail
pkg="$(cd "$1" && pwd)"
home="$(mktemp -d)"
trap 'rm -rf "$home"' EXIT
run() { env -u XDG_DATA_HOME -u XDG_CONFIG_HOME -u XDG_STATE_HOME HOME="$home" "$@"; }
data="$home/.local/share/railhorn"
config="$home/.config/railhorn"
fail() { echo "install-check: $*" >&2; exit 1; }

run "$pkg/install.sh" >/dev/null
[ -x "$home/.local/bin/railhorn" ] || fail "no command after installing"
[ ! -e "$data/railhorn" ] || fail "the program went into the data folder"
# drawn as fast as the machine goes, each frame a fixed 1/60 s (--shots), so the level takes seconds, not a minute
mkdir -p "$config"
printf '{ "version": 1, "ints": { "rh.display.vsync": 0 }, "strings": { "rh.display.frameCap": "unlimited" } }\n' >"$config/prefs.json"
run xvfb-run -a -s "-screen 0 1280x720x24" "$home/.local/bin/railhorn" --scene level1 --autoplay --frames 4200 \
    --screenshot "$home/end.png" --shots 4200 </dev/null >/dev/null 2>&1 \
    || fail "the installed game did not play"
[ -s "$data/replays/best-level1.rhreplay" ] || fail "playing left no best run in $data/replays"
grep -q '"level2": 1' "$config/prefs.json" || fail "playing did not open level 2"
sums() { (cd "$home" && find .config/railhorn/prefs.json .local/share/railhorn/replays -type f | sort | xargs sha256sum); }
before="$(sums)"
check() { [ "$(sums)" = "$before" ] || fail "$1 changed the player's things"; }

run "$pkg/install.sh" >/dev/null
check "installing again"
# the older layout: the program beside the replays, as earlier installers left it
cp -r "$pkg"/. "$data"/
rm -rf "$data/share" "$data/install.sh"
run "$pkg/install.sh" >/dev/null
check "upgrading from the older layout"
[ ! -e "$data/railhorn" ] && [ ! -e "$data/content" ] || fail "the upgrade left the older program in the data folder"
said="$(run "$pkg/install.sh" --remove)"
check "removing"
[ ! -e "$home/.local/lib/railhorn" ] && [ ! -e "$home/.local/bin/railhorn" ] || fail "removing left the program"
case "$said" in *"$data/replays"*) ;; *) fail "removing did not say where the replays are: $said" ;; esac
echo "install-check: installed, played, installed again, upgraded, removed; $(echo "$before" | wc -l) files of the player's kept"
