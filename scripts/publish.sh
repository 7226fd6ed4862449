#!/usr/bin/env bash
# Makes a self-contained linux-x64 build of the game and packs it:
#   dist/kerbside-VERSION-linux-x64.tar.gz
# holding the program (one file, plus raylib's native library), its fonts and data files, a freedesktop
# menu entry, icons painted by the game, the store metadata, the manual page, the licences and a README;
# and beside it the same as a Debian package, dist/kerbside_VERSION_amd64.deb.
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

# Everything that goes into the archive takes the time of the commit it is built from, so two publishes of one
# commit give the same bytes.
if [ -z "${SOURCE_DATE_EPOCH:-}" ]; then
  SOURCE_DATE_EPOCH=$(git log -1 --format=%ct 2>/dev/null || echo 0)
fi
export SOURCE_DATE_EPOCH
date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)

if [ "${CI:-}" = true ]; then locked=--locked-mode; else locked=; fi
dotnet restore src/Kerbside.Desktop -r linux-x64 $locked
# ContinuousIntegrationBuild: source paths inside the program are the same whichever folder it was built in.
dotnet publish src/Kerbside.Desktop -c Release -r linux-x64 --self-contained --no-restore --nologo \
  -p:PublishSingleFile=true -p:DebugType=none -p:ContinuousIntegrationBuild=true -o "$stage"

# Icons at the freedesktop sizes, painted by the game itself.
"$stage/kerbside" --write-icons "$work/icons"
for png in "$work"/icons/kerbside-*.png; do
  size=${png##*/kerbside-}
  size=${size%.png}
  mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$stage/share/icons/hicolor/${size}x${size}/apps/kerbside.png"
done
mkdir -p "$stage/share/applications" "$stage/share/metainfo" "$stage/share/man/man6"
cp packaging/kerbside.desktop "$stage/share/applications/"
cp packaging/io.github.kerbside.Kerbside.metainfo.xml "$stage/share/metainfo/"
scripts/man-page.sh "$stage/kerbside" "$date" > "$stage/share/man/man6/kerbside.6"
cp packaging/install-desktop-entry.sh "$stage/"
cp CHANGELOG.md "$stage/"

# Licences: the game's own, and one notices file for everything the program carries, made from the packages
# this publish used.
mkdir -p "$stage/licenses"
cp LICENSE "$stage/LICENSE"
scripts/third-party-notices.sh src/Kerbside.Desktop/obj/Release/net10.0/linux-x64/kerbside.deps.json \
  "$stage/licenses/THIRD-PARTY-NOTICES.txt"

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

# Sorted names, the commit's time, one owner, fixed modes and gzip without a name or time: the same bytes each time.
chmod -R u+rwX,go+rX,go-w "$stage"
tar -C "$work" --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner --format=gnu \
  -cf - "$name" | gzip -9n > "$dist/$name.tar.gz"
echo "$dist/$name.tar.gz"

scripts/package-deb.sh "$stage" "$dist"
