#!/usr/bin/env bash
# A picture of a best run's ghost in level 2: the autopilot completes the level once headless (which keeps its
# best run on bus 1), then the benchmark's fixed tour drives bus 5, slower, beside the ghost, and the window is saved.
# Usage: scripts/ghost-shot.sh [OUTPUT.png] [SECONDS]   (defaults: ghost-level2.png, 30)
set -euo pipefail
out=$(realpath -m "${1:-ghost-level2.png}")
seconds=${2:-30}
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Kerbside.Desktop -c Release >/dev/null
run() { dotnet run --project src/Kerbside.Desktop -c Release --no-build -- --data-dir "$work" "$@"; }
run --headless --autoplay --level 2 >/dev/null
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/Kerbside.Desktop -c Release --no-build -- \
  --data-dir "$work" --windowed --size 1280x720 --bench --level 2 --bus 5 --seconds "$seconds" --screenshot "$out" >/dev/null
echo "$out"
