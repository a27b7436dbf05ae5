#!/usr/bin/env bash
# Release archives: one self-contained build per platform, trimmed and compiled ahead of time, with its
# content, the licence and the third-party notices, and (Linux) a desktop entry, AppStream metadata, the icon
# at every size and an installer.
#   tools/package.sh [RID...]        default linux-x64; e.g. tools/package.sh linux-x64 win-x64 osx-arm64
# Archives land in out/package/: railhorn-VERSION-RID.tar.gz (a .zip for Windows when zip is installed).
set -euo pipefail
cd "$(dirname "$0")/.."
[ "$#" -gt 0 ] || set -- linux-x64
out=out/package
mkdir -p "$out"

# the icon files and the version come from the program itself, built for this machine
dotnet build src/Railhorn -c Release -v q -nologo >/dev/null
host=src/Railhorn/bin/Release/net10.0/railhorn
version=$("$host" --version | awk '{ print $2 }')
version=${version%%+*}
# the metainfo's newest release is the one being packaged
newest=$(grep -o '<release version="[^"]*"' packaging/linux/io.github.railhorn.Railhorn.metainfo.xml | head -1 | cut -d'"' -f2)
if [ "$newest" != "$version" ]; then
    echo "package: the metainfo's newest release is '$newest', the program's version $version: add a <release> for it" >&2
    exit 1
fi
icons="$out/icons"
rm -rf "$icons"
"$host" --write-icons "$icons" >/dev/null

# LICENSE and the third-party notices, written from packaging/notices/notices.json; a file or package that
# no notice covers stops the packaging
notices() {
    python3 tools/notices.py write "$1"
    python3 tools/notices.py check "$1" >/dev/null
}

for rid in "$@"; do
    name="railhorn-$version-$rid"
    dir="$out/$name"
    rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
    echo "package: $name"
    dotnet publish src/Railhorn -c Release -r "$rid" --self-contained -o "$dir" -v q -nologo >/dev/null
    # debugging symbols stay out of the player's download
    rm -f "$dir"/*.pdb

    mkdir -p "$dir/licenses"
    cp content/clips/LICENSE.txt "$dir/licenses/sounds.txt"
    cp "$icons/railhorn-256.png" "$dir/railhorn.png"

    case "$rid" in
    linux-*)
        mkdir -p "$dir/share/applications" "$dir/share/metainfo"
        cp packaging/linux/io.github.railhorn.Railhorn.desktop "$dir/share/applications/"
        cp packaging/linux/io.github.railhorn.Railhorn.metainfo.xml "$dir/share/metainfo/"
        for f in "$icons"/railhorn-*.png; do
            size=$(basename "$f" .png); size=${size#railhorn-}
            mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
            cp "$f" "$dir/share/icons/hicolor/${size}x${size}/apps/railhorn.png"
        done
        cp packaging/linux/install.sh "$dir/install.sh"
        chmod +x "$dir/install.sh" "$dir/railhorn"
        notices "$dir"
        tar -C "$out" -czf "$out/$name.tar.gz" "$name"
        echo "package: $out/$name.tar.gz"
        ;;
    win-*)
        notices "$dir"
        if command -v zip >/dev/null 2>&1; then
            (cd "$out" && zip -qr "$name.zip" "$name")
            echo "package: $out/$name.zip"
        else
            tar -C "$out" -czf "$out/$name.tar.gz" "$name"
            echo "package: $out/$name.tar.gz (zip is not installed)"
        fi
        ;;
    *)
        chmod +x "$dir/railhorn"
        notices "$dir"
        tar -C "$out" -czf "$out/$name.tar.gz" "$name"
        echo "package: $out/$name.tar.gz"
        ;;
    esac
done
