#!/bin/sh
# Adds Tiny Shop Street to the desktop's application menu for this user: the entry points at the
# program in the folder above this script, the icon goes to the user's icon theme. Run it again
# after moving the folder. "--remove" takes both away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
program="$(cd "$here/.." && pwd)/TinyShopStreet"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/tiny-shop-street.desktop"
icon="$data/icons/hicolor/256x256/apps/tiny-shop-street.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Removed $entry and $icon"
  exit 0
fi
if [ ! -x "$program" ]; then
  echo "No program at $program: run this script from the linux folder of a published build." >&2
  exit 1
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/tiny-shop-street.png" "$icon"
# Exec takes the path in double quotes, with the characters the desktop entry format reserves
# escaped (a backslash written as two) and a percent sign doubled.
quoted="$(printf '%s' "$program" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/tiny-shop-street.desktop" > "$entry"
chmod 644 "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$(dirname "$entry")" || true; fi
echo "Installed $entry (runs $program) and $icon"
