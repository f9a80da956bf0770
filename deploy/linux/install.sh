#!/usr/bin/env bash
# Installs this unpacked Glimmerdale for the current user: the game under ~/.local/share/glimmerdale, a
# "glimmerdale" command in ~/.local/bin and an entry in the desktop's menu. Run it again to update;
# "install.sh --remove" takes it all away again (the player's own data stays).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
target="$data/glimmerdale"
bin="$HOME/.local/bin"
entry="$data/applications/glimmerdale.desktop"

if [ "${1:-}" = --remove ]; then
  rm -rf "$target" "$bin/glimmerdale" "$entry"
  echo "Glimmerdale removed (your puzzles and settings are kept)."
  exit 0
fi

mkdir -p "$target" "$bin" "$data/applications"
if [ "$here" != "$target" ]; then
  rm -rf "$target.new"
  cp -a "$here" "$target.new"
  rm -rf "$target"
  mv "$target.new" "$target"
fi
ln -sf "$target/Glimmerdale" "$bin/glimmerdale"
sed -e "s|@BIN@|$target/Glimmerdale|" -e "s|@ICON@|$target/glimmerdale.png|" "$target/glimmerdale.desktop" > "$entry"
chmod +x "$entry"
command -v update-desktop-database >/dev/null && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Glimmerdale $(cat "$target/VERSION" 2>/dev/null) is installed: start it from the menu, or type glimmerdale."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it, or start $target/Glimmerdale.)" ;; esac
