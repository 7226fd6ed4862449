#!/usr/bin/env bash
# Writes the manual page kerbside(6) from the program's own --help, so the page lists exactly the options the
# program takes, described as the program describes them.
# Usage: scripts/man-page.sh PROGRAM DATE > kerbside.6   (DATE as YYYY-MM-DD)
set -euo pipefail
[ $# -eq 2 ] || { echo "usage: $0 PROGRAM DATE" >&2; exit 2; }
program=$1
date=$2
version=$("$program" --version)
help=$("$program" --help)

# roff: a backslash is \e, a minus is \-, and a line may not start with a dot or an apostrophe.
roff() { sed -e 's/\\/\\e/g' -e 's/-/\\-/g' -e "s/^\\([.']\\)/\\\\\\&\\1/"; }

summary=$(printf '%s\n' "$help" | awk '/^Description:/ { getline; sub(/^ +/, ""); print; exit }')
cat <<ROFF
.TH KERBSIDE 6 "$date" "$version" "Games"
.SH NAME
kerbside \\- a city bus driving game
.SH SYNOPSIS
.B kerbside
.RI [ options ]
.SH DESCRIPTION
$(printf '%s\n' "$summary" | roff)
.PP
Pick a bus and one of the career levels, and drive through the city to fulfil the level's mission.
The game opens in a window; the keyboard, the mouse and a gamepad all drive.
.SH OPTIONS
ROFF
# Each option is a line "  NAMES  DESCRIPTION"; a description too long for the line goes on below, indented.
printf '%s\n' "$help" | awk '
  /^Options:/ { inside = 1; next }
  inside && /^$/ { inside = 0 }
  !inside { next }
  /^  [-<]/ {
    line = substr($0, 3)
    split(line, parts, /  +/)
    names = parts[1]
    rest = substr(line, length(names) + 1)
    sub(/^ +/, "", rest)
    if (n++) print ""
    printf "%s\t%s", names, rest
    next
  }
  { sub(/^ +/, ""); printf " %s", $0 }
  END { if (n) print "" }
' | while IFS=$'\t' read -r names text; do
  printf '.TP\n.B %s\n%s\n' "$(printf '%s' "$names" | roff)" "$(printf '%s' "$text" | roff)"
done
cat <<'ROFF'
.SH FILES
.TP
.I ${XDG_DATA_HOME:\-~/.local/share}/kerbside
Saved game, preferences, the log (kerbside.log) and screenshots; \-\-data\-dir puts them elsewhere.
.TP
.I ${XDG_CONFIG_HOME:\-~/.config}/kerbside/gamecontrollerdb.txt
Further gamepad mappings.
.SH EXIT STATUS
0 when the game ends normally, 2 for a bad command line, another value when it could not start or stopped on an error.
ROFF
