#!/usr/bin/env bash
# Takes the store screenshots in packaging/screenshots with the game itself, under a virtual X server.
# Usage: scripts/screenshots.sh PROGRAM   (the published kerbside, or any build of it)
set -euo pipefail
program=$(realpath "$1")
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot() { # NAME OPTIONS...
  local name=$1
  shift
  xvfb-run -a -s "-screen 0 1920x1080x24" "$program" --data-dir "$work/$name" --windowed --size 1280x720 "$@" \
    --screenshot "packaging/screenshots/$name.png" >/dev/null
}
shot menu --frames 90
shot level --level 3 --frames 240
shot free-drive --free-drive --frames 240
