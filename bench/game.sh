#!/usr/bin/env bash
# The game's own benchmark: `kerbside --bench` drives a fixed tour through levels 1, 11 and 13 and free drive, at
# each graphics quality, in a 1280x720 window, with the bare raylib floor measured in the same run, first and last.
#   bench/game.sh                        one round, 60 s a run (mostly driving)
#   SIZE=1920x1080 bench/game.sh         another window size
#   ROUNDS=3 SECONDS_PER_RUN=30 bench/game.sh
#   QUALITIES="2" RUNS="level:1 free" bench/game.sh
#   RUNS="menu" bench/game.sh            from the menu, through its buttons, into level 1 (the level's load as seen)
#   RUNS="career" SECONDS_PER_RUN=400 bench/game.sh   the autopilot's career, level after level in one window
#   COMPARE=path/to/other/kerbside bench/game.sh   runs another build beside this one, run for run
#   KEEP_LOGS=dir bench/game.sh          keeps each run's full summary (stages, slow frames, load, memory)
#   VIEW=cockpit bench/game.sh           drives the tour in another view (chase, cockpit or top)
#   PREFS="Display.RenderScale=100 Display.DynamicResolutionOff=1" bench/game.sh   whole-number preferences each run starts with
# Needs a display: start Xvfb as scripts/test.sh does and export DISPLAY.
# Columns: median and p99 while the bus is driven (the headline); median, p99 and worst of all frames; the worst
# after the scene's first second; bytes allocated a frame after the first second; the level's first frame in ms from process start;
# the level's first frame in ms after its button (menu and career runs; the slowest level of a career); peak RSS;
# the 3D picture's median render scale while driving, in percent.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${ROUNDS:-1}"
seconds="${SECONDS_PER_RUN:-60}"
size="${SIZE:-1280x720}"
qualities="${QUALITIES:-2 1 0}"
runs="${RUNS:-menu level:1 level:11 level:13 free}"
if [[ -z "${DISPLAY:-}" ]]; then echo "bench/game.sh: no display; start Xvfb and export DISPLAY." >&2; exit 1; fi

dotnet build "$root/src/Kerbside.Desktop" -c Release -v q -nologo >/dev/null
dotnet build "$root/bench/Kerbside.Bench.Floor" -c Release -v q -nologo >/dev/null
builds=("this:$root/src/Kerbside.Desktop/bin/Release/net10.0/kerbside")
if [[ -n "${COMPARE:-}" ]]; then builds=("other:$COMPARE" "${builds[@]}"); fi
floor="$root/bench/Kerbside.Bench.Floor/bin/Release/net10.0/Kerbside.Bench.Floor"
logs="${KEEP_LOGS:-$(mktemp -d)}"
mkdir -p "$logs"

echo "load: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores, window $size"
"$floor" 600 msaa
printf '%-6s %-9s %2s %2s | %7s %7s | %7s %7s %7s %7s | %6s %6s %6s %5s %5s\n' build run q r drive drv-p99 median p99 worst '>1s' B/frm 1st-ms btn-ms RSS scale
for round in $(seq 1 "$rounds"); do
  for run in $runs; do
    for q in $qualities; do
      for build in "${builds[@]}"; do
        name="${build%%:*}"
        game="${build#*:}"
        data="$(mktemp -d)"
        if [[ -n "${PREFS:-}" ]]; then
          ints=""
          for pref in $PREFS; do ints="$ints${ints:+, }\"${pref%%=*}\": ${pref#*=}"; done
          printf '{ "version": 1, "ints": { %s } }\n' "$ints" >"$data/prefs.json"
        fi
        case "$run" in
          level:*) args=(--level "${run#level:}") ;;
          free) args=(--free-drive) ;;
          menu) args=() ;;
          career) args=(--autoplay --career) ;;
        esac
        if [[ -n "${VIEW:-}" ]]; then args+=(--view "$VIEW"); fi
        log="$logs/$name-${run/:/}-q$q-r$round.txt"
        "$game" "${args[@]}" --bench --quality "$q" --size "$size" --seconds "$seconds" --data-dir "$data" >"$log" 2>&1 || true
        rm -rf "$data"
        awk -v b="$name" -v run="$run" -v q="$q" -v r="$round" '
          /^  all frames: median/ { med=$4; p99=$7; worst=$10; settled=$18 }
          /^  frame: median/ { med=$3; p99=$6; worst=$9; settled=$17 }
          /^  while driving:/ { dmed=$6; dp99=$9 }
          /^  allocated: [0-9]/ { bytes=$(NF-5) }
          /first frame of .(GamePlay|FreeDrive). .* after the process/ { if (first == "") first=$5 }
          /after the level.s button/ { if ($5 + 0 > button + 0) button=$5 }
          /peak resident/ { rss=$4 }
          /render scale while driving/ { scale=$6 }
          END { printf "%-6s %-9s %2s %2s | %7s %7s | %7s %7s %7s %7s | %6s %6s %6s %5s %5s\n", b, run, q, r, dmed, dp99, med, p99, worst, settled, bytes, first, button, rss, scale }
        ' "$log"
      done
    done
  done
done
"$floor" 600 msaa
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "full summaries: $logs"
