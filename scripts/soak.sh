#!/usr/bin/env bash
# Soak: the autopilot plays careers headless, one after another in one process, for the minutes given (60 by
# default), while memory is sampled. Ends with one line: careers completed, errors logged, memory at start and end.
# Exits 0 only when no error was logged, no level was lost and the live heap grew by less than 10 %.
set -euo pipefail
cd "$(dirname "$0")/.."

minutes="${1:-60}"
if ! [[ "$minutes" =~ ^[0-9]+$ ]] || [ "$minutes" -lt 1 ]; then
  echo "usage: scripts/soak.sh [minutes]   (a whole number of minutes, 1 or more; 60 by default)" >&2
  exit 2
fi

work=$(mktemp -d)
pid=""
cleanup() {
  if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Kerbside.Desktop -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
# A copy of its own, so a rebuild during the soak cannot pull files from under the running game.
cp -r src/Kerbside.Desktop/bin/Release/net10.0 "$work/app"

log="$work/run.log"
dotnet "$work/app/kerbside.dll" --headless --autoplay --career --careers 0 --data-dir "$work/data" >"$log" 2>&1 &
pid=$!

rss_kb() { awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || echo 0; }

end=$((SECONDS + minutes * 60))
start_kb=""
first_kb=""
last_kb=0
peak_kb=0
while [ "$SECONDS" -lt "$end" ] && kill -0 "$pid" 2>/dev/null; do
  sleep 5
  kb=$(rss_kb)
  [ "$kb" -gt 0 ] || continue
  last_kb=$kb
  [ "$kb" -gt "$peak_kb" ] && peak_kb=$kb
  [ -n "$first_kb" ] || first_kb=$kb
  # Memory at start is taken once the first career is done: every scene, mesh and sound has been made by then.
  if [ -z "$start_kb" ] && grep -q '^Autoplay career 1:' "$log"; then start_kb=$kb; fi
done
alive=1
kill -0 "$pid" 2>/dev/null || alive=0
if [ "$alive" = 1 ]; then kill "$pid" 2>/dev/null || true; fi
wait "$pid" 2>/dev/null || true
pid=""

careers=$(grep -c '^Autoplay career [0-9]*: all' "$log" || true)
errors=$(grep -c '^Error in' "$log" || true)
lost=$(grep -Ec '^Autoplay level [0-9]+: (failed|timed out)' "$log" || true)
# The game notes its live heap (after a full collection) at the end of each career: leaks show there, not in the
# collector's slack that the process size also holds.
heaps=$(sed -n 's/^Autoplay career [0-9]*: .*live heap \([0-9.]*\) MB.*/\1/p' "$log")
heap_start=$(echo "$heaps" | head -1)
heap_end=$(echo "$heaps" | tail -1)
growth=$(awk -v a="${heap_start:-0}" -v b="${heap_end:-0}" 'BEGIN { if (a > 0) printf "%+.1f", (b - a) * 100 / a; else print "n/a" }')
start_kb=${start_kb:-${first_kb:-0}}
mb() { awk -v k="$1" 'BEGIN { printf "%.0f", k / 1024 }'; }

status=0
note=""
if [ "$alive" = 0 ]; then note=", the game stopped by itself"; status=1; fi
[ "$careers" -gt 0 ] && [ "$errors" -eq 0 ] && [ "$lost" -eq 0 ] || status=1
awk -v g="$growth" 'BEGIN { exit !(g != "n/a" && g + 0 < 10) }' || status=1
if [ "$status" != 0 ]; then
  grep -E '^Error in|^Autoplay level [0-9]+: (failed|timed out)' "$log" | head -5 >&2 || true
fi
echo "Soak of ${minutes} min: ${careers} careers completed, ${errors} errors logged, ${lost} levels lost, memory ${heap_start:-?} MB at start and ${heap_end:-?} MB at end (${growth} %, live heap after each career); process $(mb "$start_kb") MB at start, $(mb "$last_kb") MB at end, peak $(mb "$peak_kb") MB${note}"
exit "$status"
