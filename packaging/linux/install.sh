#!/bin/sh
# Installs TAMI for the current user, following the XDG base directories:
#   the program in $XDG_DATA_HOME/../lib/tami (normally ~/.local/lib/tami), a link in ~/.local/bin,
#   the menu entry and icons under $XDG_DATA_HOME (normally ~/.local/share).
# Saved progress lives apart, in $XDG_DATA_HOME/tami, and is never touched by this script.
# ./install.sh --uninstall removes what it installed (but not the saves).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/tami
bin=$HOME/.local/bin
apps=$data/applications
icons=$data/icons/hicolor

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin/tami" "$apps/tami.desktop"
  find "$icons" -path '*/apps/tami.*' -type f -exec rm -f {} + 2>/dev/null || true
  echo "TAMI removed. Your saves are still in $data/tami (delete that folder to remove them too)."
  exit 0
fi

mkdir -p "$(dirname "$lib")" "$bin" "$apps" "$icons"
# A fresh copy each time, so files of an older version do not linger beside the new ones.
rm -rf "$lib"
cp -R "$here/lib" "$lib"
ln -sf "$lib/tami" "$bin/tami"
sed "s|^Exec=tami|Exec=$lib/tami|" "$here/share/applications/tami.desktop" > "$apps/tami.desktop"
cp -R "$here/share/icons/hicolor/." "$icons/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" || true
echo "TAMI installed: run 'tami' or find it in your applications menu."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works regardless.)" ;; esac
# The Japanese, Chinese and Korean texts need the Noto Sans CJK faces; without them the game shows English.
if command -v fc-list >/dev/null 2>&1 && ! fc-list 2>/dev/null | grep -q "Noto Sans CJK"; then
  echo "(For the Japanese, Chinese and Korean texts install the Noto CJK fonts, e.g. the Debian package fonts-noto-cjk.)"
fi
