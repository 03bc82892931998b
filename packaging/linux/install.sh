#!/bin/sh
# Installs the game for this user, or under PREFIX: the folder as PREFIX/lib/zentry-strike, the command
# PREFIX/bin/zentry-strike, the menu entry and the icon. Run it from the unpacked folder:
#   ./install.sh            (PREFIX is ~/.local)
#   ./install.sh /opt/zs    (any other place)
# Removing those four undoes it; saves and settings live elsewhere (see the README) and stay.
set -eu
prefix="${1:-$HOME/.local}"
here="$(dirname "$(readlink -f "$0")")"
lib="$prefix/lib/zentry-strike"
mkdir -p "$prefix/bin" "$prefix/share/applications" "$prefix/share/icons/hicolor/scalable/apps"
if [ "$(readlink -f "$lib" 2>/dev/null || true)" != "$here" ]; then
  rm -rf "$lib"
  mkdir -p "$lib"
  cp -a "$here/." "$lib/"
fi
ln -sf "$lib/zentry-strike" "$prefix/bin/zentry-strike"
cp "$here/zentry-strike.svg" "$prefix/share/icons/hicolor/scalable/apps/zentry-strike.svg"
sed -e "s|^Exec=.*|Exec=$lib/zentry-strike|" -e "s|^Icon=.*|Icon=$prefix/share/icons/hicolor/scalable/apps/zentry-strike.svg|" \
  "$here/zentry-strike.desktop" > "$prefix/share/applications/zentry-strike.desktop"
echo "Installed $prefix/bin/zentry-strike and the menu entry \"Zentry Strike\"."
