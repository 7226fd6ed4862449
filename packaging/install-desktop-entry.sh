#!/usr/bin/env bash
# Adds Kerbside to the desktop's menu for this user, run from where the package was unpacked.
# Undo with: ./install-desktop-entry.sh --remove
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor

if [ "${1:-}" = --remove ]; then
  rm -f "$apps/kerbside.desktop"
  find "$icons" -path '*/apps/kerbside.png' -delete 2>/dev/null || true
  echo "Kerbside removed from the menu."
  exit 0
fi

mkdir -p "$apps"
for png in "$here"/share/icons/hicolor/*/apps/kerbside.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p "$icons/$size/apps"
  cp "$png" "$icons/$size/apps/kerbside.png"
done
# The program stays where it was unpacked; the menu entry points there. A desktop entry quotes an argument in
# double quotes with \ before " ` $ and \, writes % as %%, and then escapes every \ once more as a string value.
case $here in
  *[[:cntrl:]]*) echo "install-desktop-entry: cannot add a menu entry for a folder whose name holds a control character: $here" >&2; exit 1 ;;
esac
quoted=$here
quoted=${quoted//\\/\\\\}
quoted=${quoted//\"/\\\"}
quoted=${quoted//\`/\\\`}
quoted=${quoted//\$/\\\$}
quoted=${quoted//%/%%}
quoted=${quoted//\\/\\\\}
exec_line="Exec=\"$quoted/kerbside\""
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf '%s\n' "$exec_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/kerbside.desktop" > "$apps/kerbside.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Kerbside added to the menu ($apps/kerbside.desktop)."
