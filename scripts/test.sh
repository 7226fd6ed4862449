#!/usr/bin/env bash
# Runs every test. On a fresh Debian machine, as root, it first installs what the window tests need
# (a virtual X server and Mesa's software OpenGL) and starts the X server when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
for pkg in libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 libasound2; do
  dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q 'install ok installed' || missing+=("$pkg")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "Installing for the window tests: ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "Window tests may be skipped: missing ${missing[*]} (run as root to install them)."
  fi
fi

xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  # Xvfb picks a free display itself, so several runs on one machine never share or kill each other's.
  fifo=$(mktemp -u)
  mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
  xvfb_pid=$!
  read -r -t 10 number <"$fifo" || number=""
  rm -f "$fifo"
  [ -n "$number" ] && export DISPLAY=":$number"
fi
log=$(mktemp)
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -f "$log"; }
trap cleanup EXIT

status=0
dotnet test Kerbside.sln -c Release --nologo "$@" 2>&1 | tee "$log" || status=$?

# One closing line over all test projects.
awk '/(Passed|Failed)!  - Failed:/ {
       for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i + 1); if ($i == "Passed:") p += $(i + 1) }
     }
     END { printf "tests: %d passed, %d failed\n", p, f }' "$log"
exit "$status"
