#!/usr/bin/env bash
# Makes a self-contained linux-x64 build of the game and packs it:
#   dist/kerbside-VERSION-linux-x64.tar.gz
# holding the program (one file, plus raylib's native library), its fonts and data files, a freedesktop
# menu entry, icons painted by the game, the licence files and a README.
# Usage: scripts/publish.sh [OUTPUT_DIR]   (default: dist)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "publish: no <Version> in Directory.Build.props" >&2; exit 1; }
name=kerbside-$version-linux-x64
dist=${1:-dist}
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
stage=$work/$name

if [ "${CI:-}" = true ]; then locked=--locked-mode; else locked=; fi
dotnet restore src/Kerbside.Desktop -r linux-x64 $locked
dotnet publish src/Kerbside.Desktop -c Release -r linux-x64 --self-contained --no-restore --nologo \
  -p:PublishSingleFile=true -p:DebugType=none -o "$stage"

# Icons at the freedesktop sizes, painted by the game itself.
"$stage/kerbside" --write-icons "$work/icons"
for png in "$work"/icons/kerbside-*.png; do
  size=${png##*/kerbside-}
  size=${size%.png}
  mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$stage/share/icons/hicolor/${size}x${size}/apps/kerbside.png"
done
mkdir -p "$stage/share/applications"
cp packaging/kerbside.desktop "$stage/share/applications/"
cp packaging/install-desktop-entry.sh "$stage/"

# Licences: the game's own, the font's, and those of the libraries inside the program.
mkdir -p "$stage/licenses"
cp LICENSE "$stage/LICENSE"
cp packaging/THIRD-PARTY-NOTICES.txt "$stage/licenses/"
cp src/Kerbside.Desktop/Assets/Fonts/LICENSE-DejaVu.txt "$stage/licenses/"
packages=$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')
jitter=$(find "$packages/jitter2" -maxdepth 1 -mindepth 1 -type d | sort | tail -n 1)
cp "$jitter/LICENSE" "$stage/licenses/LICENSE-Jitter2.txt"
[ -f "$jitter/THIRD-PARTY-NOTICES.txt" ] && cp "$jitter/THIRD-PARTY-NOTICES.txt" "$stage/licenses/THIRD-PARTY-NOTICES-Jitter2.txt"

cat > "$stage/README.txt" <<TXT
Kerbside $version, a city bus driving game (linux-x64)

Play:     ./kerbside            (./kerbside --help lists the options)
Install:  unpack this folder where it should stay, then run ./install-desktop-entry.sh to add Kerbside to the menu
          (./install-desktop-entry.sh --remove takes it out again).
Saved games and the log live in \${XDG_DATA_HOME:-~/.local/share}/kerbside; gamepad mappings (gamecontrollerdb.txt)
go in \${XDG_CONFIG_HOME:-~/.config}/kerbside.

The program carries its own .NET runtime and needs neither the .NET SDK nor ICU. It needs an X11 display with
OpenGL 3.3 (Mesa's software renderer will do) and these system libraries (Debian's package names):
  libc6, libgcc-s1, libstdc++6       the C and C++ runtime
  libgl1 and an OpenGL driver        libGL.so.1 (with libgl1-mesa-dri for Mesa's drivers)
  libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6, libxrender1
                                     the X11 libraries the window, the mouse and the gamepad hot-plug use
  libasound2 (libasound2t64)         ALSA, for sound; without it, or without a sound card, the game runs silent
  libpulse0 (optional)               PulseAudio, tried before ALSA when it is installed
TXT

tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
echo "$dist/$name.tar.gz"
