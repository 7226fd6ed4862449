#!/usr/bin/env bash
# Runs every test. On a fresh Debian machine, as root, it first installs what the window tests need
# (a virtual X server and Mesa's software OpenGL) and starts the X server when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
# libxtst6: the tap tests send key and button events through the X test extension.
for pkg in libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 libxtst6; do
  installed "$pkg" || missing+=("$pkg")
done
# ALSA's library is libasound2 up to Debian 12 and libasound2t64 from Debian 13 on.
installed libasound2 || installed libasound2t64 || missing+=(alsa)
# The packaging tests check the menu entry, the store metadata and the .deb with the distribution's own validators.
command -v desktop-file-validate >/dev/null 2>&1 || missing+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || missing+=(appstream)
command -v lintian >/dev/null 2>&1 || missing+=(lintian)
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    apt-get update -qq
    if [[ " ${missing[*]} " == *" alsa "* ]]; then
      alsa=libasound2t64
      apt-cache show libasound2t64 >/dev/null 2>&1 || alsa=libasound2
      missing=("${missing[@]/#alsa/$alsa}")
    fi
    echo "Installing for the window and packaging tests: ${missing[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "Window tests may be skipped: missing ${missing[*]/#alsa/libasound2 (libasound2t64 on Debian 13)} (run as root to install them)."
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
# CI restores exactly what the lock files name; elsewhere a changed package updates them.
if [ "${CI:-}" = true ]; then
  dotnet restore Kerbside.sln --locked-mode
else
  dotnet restore Kerbside.sln
fi
# The code is kept as dotnet format writes it; a difference fails the run (after the tests have run).
if ! dotnet format Kerbside.sln --verify-no-changes --no-restore; then
  echo "dotnet format found differences: run 'dotnet format Kerbside.sln' and commit."
  status=1
fi
dotnet test Kerbside.sln -c Release --nologo --no-restore "$@" 2>&1 | tee "$log" || status=$?

# One closing line over all test projects.
awk '/(Passed|Failed)!  - Failed:/ {
       for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i + 1); if ($i == "Passed:") p += $(i + 1) }
     }
     END { printf "tests: %d passed, %d failed\n", p, f }' "$log"

exit "$status"
