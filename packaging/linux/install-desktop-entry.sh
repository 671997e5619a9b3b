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
  printf 'Removed %s and %s\n' "$entry" "$icon"
  exit 0
fi
if [ ! -x "$program" ]; then
  printf 'No program at %s: run this script from the linux folder of a published build.\n' "$program" >&2
  exit 1
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/tiny-shop-street.png" "$icon"
# Exec takes the path as one double-quoted argument: inside the quotes a backslash goes before
# " ` $ and \, and a percent sign is doubled. The value is then a desktop entry string, whose own
# escapes double every backslash (so a backslash in the path is written as four) and write a tab,
# carriage return and newline as \t, \r and \n.
tab="$(printf '\t')"
cr="$(printf '\r')"
quoted="$(printf '%s\n' "$program" |
  sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g' -e "s/$tab/\\\\t/g" -e "s/$cr/\\\\r/g" |
  awk 'NR > 1 { printf "\\n" } { printf "%s", $0 }')"
# GLib looks for the program named first before it turns %% back into %, so it would not find a
# path holding a percent sign: such a path is started through env.
launcher=""
case "$program" in *%*) launcher="env " ;; esac
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec=%s"%s"\n' "$launcher" "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/tiny-shop-street.desktop" > "$entry"
chmod 644 "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$(dirname "$entry")" || true; fi
printf 'Installed %s (runs %s) and %s\n' "$entry" "$program" "$icon"
