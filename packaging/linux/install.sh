#!/bin/sh
# Puts Slingjet in your menu: copies this folder's game into ~/.local/lib/slingjet, links the command
# ~/.local/bin/slingjet, and adds the menu entry, the icons, the software-centre description and the licence
# notices (doc/slingjet/) under ~/.local/share. Nothing needs root. "./install.sh --uninstall" takes all of that
# away again; your saves, settings and replays (in ~/.local/share/slingjet and ~/.config/slingjet) are never
# touched by either.
set -eu

APP_ID=org.slingjet.Slingjet
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac
game_dir=$HOME/.local/lib/slingjet
bin_link=$HOME/.local/bin/slingjet
desktop_file=$data_home/applications/$APP_ID.desktop
metainfo_file=$data_home/metainfo/$APP_ID.metainfo.xml
doc_dir=$data_home/doc/slingjet

refresh() {
  # Menus and icon themes pick the change up on their own too; these only make it immediate where they exist.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$game_dir"
  [ -L "$bin_link" ] && rm -f "$bin_link"
  rm -f "$desktop_file" "$metainfo_file"
  rm -rf "$doc_dir"
  for icon in "$data_home"/icons/hicolor/*/apps/$APP_ID.png; do
    [ -e "$icon" ] && rm -f "$icon"
  done
  refresh
  echo "Slingjet is uninstalled. Your saves and settings are kept in $data_home/slingjet and ${XDG_CONFIG_HOME:-$HOME/.config}/slingjet."
  exit 0
fi
if [ -n "${1:-}" ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi
if [ ! -x "$here/Slingjet" ]; then
  echo "install.sh: run it from the unpacked Slingjet folder (no Slingjet program beside it in $here)" >&2
  exit 1
fi

# A fresh copy each time, so an update leaves none of the old version's files behind.
rm -rf "$game_dir.new"
mkdir -p "$game_dir.new"
for entry in "$here"/*; do
  case "$(basename "$entry")" in share|install.sh) ;; *) cp -R "$entry" "$game_dir.new/" ;; esac
done
rm -rf "$game_dir"
mv "$game_dir.new" "$game_dir"

mkdir -p "$(dirname "$bin_link")" "$(dirname "$desktop_file")" "$(dirname "$metainfo_file")"
ln -sfn "$game_dir/Slingjet" "$bin_link"
# The menu starts the game by its full path: ~/.local/bin is not on every session's PATH.
sed "s|^Exec=.*|Exec=\"$game_dir/Slingjet\"|" "$here/share/applications/$APP_ID.desktop" > "$desktop_file"
cp "$here/share/metainfo/$APP_ID.metainfo.xml" "$metainfo_file"
# The third-party licence notices, where a packaged program's documentation goes.
rm -rf "$doc_dir"
mkdir -p "$doc_dir"
cp "$here/THIRD-PARTY-NOTICES.txt" "$here/DOTNET-THIRD-PARTY-NOTICES.txt" "$doc_dir/"
for icon in "$here"/share/icons/hicolor/*/apps/$APP_ID.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data_home/icons/hicolor/$size/apps"
  cp "$icon" "$data_home/icons/hicolor/$size/apps/"
done
refresh
echo "Slingjet is installed: find it in your menu, or run $bin_link."
