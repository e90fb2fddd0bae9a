#!/bin/sh
# Installs Plateful for this user, under ~/.local: the game in ~/.local/lib/plateful, the command
# ~/.local/bin/plateful, a menu entry and the icons. Nothing outside your home folder is touched.
#
#   ./install.sh              install, or replace an installed version
#   ./install.sh --uninstall  remove what install.sh installed (your saves stay; see README.txt)
set -eu

here=$(cd "$(dirname "$0")" && pwd)
home=${HOME:?HOME is not set}
lib="$home/.local/lib/plateful"
bin="$home/.local/bin"
# Menus and icon themes are looked up under the XDG data folder, ~/.local/share unless it is set elsewhere.
case "${XDG_DATA_HOME:-}" in
    /*) share=$XDG_DATA_HOME ;;
    *) share="$home/.local/share" ;;
esac
menu="$share/applications/plateful.desktop"
sizes="16 24 32 48 64 128 256 512"

refresh() {
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$share/applications" 2>/dev/null || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true; fi
}

if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$lib"
    if [ -L "$bin/plateful" ]; then rm -f "$bin/plateful"; fi
    rm -f "$menu"
    for s in $sizes; do rm -f "$share/icons/hicolor/${s}x${s}/apps/plateful.png"; done
    refresh
    echo "Plateful is uninstalled. Your saves are still in ${XDG_DATA_HOME:-~/.local/share}/Plateful; remove that folder to forget them."
    exit 0
elif [ $# -gt 0 ]; then
    echo "usage: ./install.sh [--uninstall]" >&2
    exit 2
fi

case "$lib" in
    *'"'* | *'\'* | *'`'* | *'$'* | *'
'*) echo "install.sh: cannot write a menu entry for the folder \"$lib\" (it holds a quote, backslash, \$ or line break)" >&2; exit 1 ;;
esac

# A new copy beside the old one, then swapped in, so a failed copy leaves the installed game as it was.
mkdir -p "$home/.local/lib"
rm -rf "$lib.new"
cp -R "$here" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"

mkdir -p "$bin"
ln -sfn "$lib/plateful" "$bin/plateful"

for s in $sizes; do
    mkdir -p "$share/icons/hicolor/${s}x${s}/apps"
    cp "$here/icons/hicolor/${s}x${s}/apps/plateful.png" "$share/icons/hicolor/${s}x${s}/apps/plateful.png"
done

mkdir -p "$share/applications"
{
    grep -v '^Exec=' "$here/plateful.desktop"
    printf 'Exec="%s"\n' "$lib/plateful"
    printf 'TryExec=%s\n' "$lib/plateful"
} > "$menu.new"
mv "$menu.new" "$menu"
refresh

echo "Plateful is installed: find it in your menu, or run $bin/plateful"
case ":${PATH:-}:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH: start it from the menu or by its full name)" ;;
esac
