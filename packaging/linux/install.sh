#!/bin/sh
# Installs Quiver for this user from the folder this script is in, or updates an earlier install in place:
#   ./install.sh              the game in ~/.local/lib/quiver, `quiver` in ~/.local/bin, the menu entry and icons
#   ./install.sh --uninstall  removes all of those again (the saved games in the data folder stay)
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/quiver
bin=$HOME/.local/bin/quiver
entry=$data/applications/org.quiver.archery.desktop
metainfo=$data/metainfo/org.quiver.archery.metainfo.xml

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin" "$entry" "$metainfo"
  find "$data/icons/hicolor" -name org.quiver.archery.png -delete 2>/dev/null || true
  echo "Quiver is uninstalled. Its saved games are still in $data/quiver (remove that folder to forget them)."
  exit 0
fi

[ -x "$here/Quiver" ] || { echo "install.sh belongs in the share/ folder of an unpacked Quiver download" >&2; exit 1; }
[ "$here" = "$lib" ] && { echo "This is the installed copy already; run the install.sh of a new download to update." >&2; exit 1; }
mkdir -p "$HOME/.local/lib" "$HOME/.local/bin" "$data/applications" "$data/metainfo" "$data/icons"
# The new copy is put beside the old one and swapped in, so a failed copy leaves the old install working.
rm -rf "$lib.new"
cp -R "$here" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sfn "$lib/Quiver" "$bin"
cp "$lib/share/org.quiver.archery.desktop" "$entry"
cp "$lib/share/org.quiver.archery.metainfo.xml" "$metainfo"
cp -R "$lib/share/icons/." "$data/icons/"
echo "Quiver is installed in $lib; start it from the menu or with: quiver"
