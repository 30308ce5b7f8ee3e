#!/usr/bin/env bash
# Puts CardTranslator into the desktop's application menu for the current user (no root needed):
# the desktop entry into $XDG_DATA_HOME/applications (~/.local/share/applications) and the icon
# into the hicolor icon theme under $XDG_DATA_HOME/icons. The entry starts the app built in this
# clone (the script builds it first if it is not built). Run it again after moving the clone.
#   scripts/install-desktop-entry.sh              install, or update the installed entry
#   scripts/install-desktop-entry.sh --uninstall  remove the entry and the icons again
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor"
entry="$apps/cardtranslator.desktop"
source_dir="$root/src/CardTranslator.App/desktop"
sizes=(48 128 256)

refresh_caches() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$icons/index.theme" ]; then
    gtk-update-icon-cache -q -t -f "$icons" || true
  fi
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry"
  for s in "${sizes[@]}"; do rm -f "$icons/${s}x${s}/apps/cardtranslator.png"; done
  refresh_caches
  echo "Removed the CardTranslator desktop entry and its icons."
  exit 0
fi
if [ "$#" -gt 0 ]; then
  echo "Usage: $0 [--uninstall]" >&2
  exit 2
fi

app="$root/src/CardTranslator.App/bin/Release/net10.0/CardTranslator.App"
if [ ! -x "$app" ]; then
  echo "Building the app first."
  source "$root/scripts/setup.sh"
  dotnet build "$root/src/CardTranslator.App" -c Release -nologo -clp:ErrorsOnly -v q
fi

# The Exec key takes a quoted argument in which ", `, $ and \ are escaped with a backslash and a
# literal % is written %%; then, as in every string of an entry, each backslash is doubled. The path
# is written that way so that no character of it is read as anything but the path. Line breaks
# cannot be written in an entry at all.
case "$app" in
  *$'\n'* | *$'\r'*) echo "The clone's path contains a line break; a desktop entry cannot name it." >&2; exit 1 ;;
esac
quoted="$(printf '%s' "$app" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
# Other keys hold a plain string, in which a backslash is written \\.
plain="$(printf '%s' "$app" | sed -e 's/\\/\\\\/g')"

mkdir -p "$apps"
tmp="$(mktemp --suffix=.desktop "$apps/.cardtranslator.XXXXXX")"
trap 'rm -f "$tmp"' EXIT
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$plain" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$source_dir/cardtranslator.desktop" >"$tmp"
chmod 644 "$tmp"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$tmp"; fi
mv "$tmp" "$entry"
trap - EXIT

for s in "${sizes[@]}"; do
  install -D -m 644 "$source_dir/cardtranslator-$s.png" "$icons/${s}x${s}/apps/cardtranslator.png"
done
refresh_caches
echo "Installed $entry"
echo "and the icon under $icons; CardTranslator is in the desktop's application menu (Utility)."
