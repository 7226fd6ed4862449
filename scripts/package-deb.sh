#!/usr/bin/env bash
# Makes a Debian package from a published build (the folder scripts/publish.sh packs), with dpkg-deb:
#   OUT/kerbside_VERSION_amd64.deb
# The program and its data go in /usr/lib/games/kerbside, started as /usr/games/kerbside; the menu entry,
# icons, store metadata and manual page go where the desktop looks for them.
# Usage: scripts/package-deb.sh PUBLISHED_DIR OUT_DIR
set -euo pipefail
[ $# -eq 2 ] || { echo "usage: $0 PUBLISHED_DIR OUT_DIR" >&2; exit 2; }
src=$(cd "$1" && pwd)
mkdir -p "$2"
out=$(cd "$2" && pwd)
cd "$(dirname "$0")/.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
if [ -z "${SOURCE_DATE_EPOCH:-}" ]; then
  SOURCE_DATE_EPOCH=$(git log -1 --format=%ct 2>/dev/null || echo 0)
fi
export SOURCE_DATE_EPOCH

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
root=$work/root
lib=$root/usr/lib/games/kerbside
doc=$root/usr/share/doc/kerbside
mkdir -p "$lib" "$root/usr/games" "$doc" "$root/usr/share/man/man6" "$root/usr/share/lintian/overrides"
cp -r "$src/kerbside" "$src/libraylib.so" "$src/Assets" "$src/Data" "$lib/"
ln -s ../lib/games/kerbside/kerbside "$root/usr/games/kerbside"
cp -r "$src/share/applications" "$src/share/icons" "$src/share/metainfo" "$root/usr/share/"
gzip -9n < "$src/share/man/man6/kerbside.6" > "$root/usr/share/man/man6/kerbside.6.gz"
gzip -9n < "$src/CHANGELOG.md" > "$doc/changelog.gz"

# The copyright file: the game's licence, then every notice of what the program carries.
{
  echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
  echo "Upstream-Name: Kerbside"
  echo "Comment: The program carries the .NET runtime and the libraries listed after the game's licence;"
  echo " their notices follow it in full."
  echo
  echo "Files: *"
  echo "Copyright: $(sed -n 's/^Copyright (c) //p' LICENSE | head -n 1)"
  echo "License: MIT"
  sed -e '1,/^$/d' -e 's/^$/./' -e 's/^/ /' LICENSE
  echo
  echo "Files: usr/lib/games/kerbside/kerbside usr/lib/games/kerbside/libraylib.so usr/lib/games/kerbside/Assets/Fonts/*"
  echo "Copyright: see below"
  echo "License: various"
  sed -e 's/^$/./' -e 's/^/ /' "$src/licenses/THIRD-PARTY-NOTICES.txt"
} > "$doc/copyright"

# A Debian changelog for the package itself; the game's own history is changelog.gz beside it.
{
  echo "kerbside ($version) unstable; urgency=medium"
  echo
  echo "  * Kerbside $version, packaged from the published linux-x64 build."
  echo
  echo " -- The Kerbside developers <kerbside@users.noreply.github.com>  $(date -u -R -d "@$SOURCE_DATE_EPOCH")"
} | gzip -9n > "$doc/changelog.Debian.gz"

cat > "$root/usr/share/lintian/overrides/kerbside" <<'TXT'
# The game draws with the fonts it was made with, from its own folder, whichever fonts the system has.
kerbside: duplicate-font-file *
# The .NET runtime inside the program is built with its own copy of zlib.
kerbside: embedded-library zlib [usr/lib/games/kerbside/kerbside]
TXT
chmod -R u+rwX,go+rX,go-w "$root"
chmod 0644 "$lib/libraylib.so"
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib/libraylib.so"
size=$(du -sk --apparent-size "$root" | cut -f1)
mkdir -p "$root/DEBIAN"
cat > "$root/DEBIAN/control" <<TXT
Package: kerbside
Version: $version
Architecture: amd64
Maintainer: The Kerbside developers <kerbside@users.noreply.github.com>
Installed-Size: $size
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6
Recommends: libasound2t64 | libasound2, libgl1-mesa-dri
Section: games
Priority: optional
Homepage: https://github.com/kerbside/kerbside
Description: city bus driving game
 Kerbside is a single-player 3D city bus driving game. Pick a bus, pick one
 of fifteen career levels and drive through the city to fulfil the level's
 mission: pick passengers up at stops, refuel, pass speed cameras, escort a
 convoy or survive a brake failure. Levels pay coins, and coins open further
 buses.
TXT
(cd "$root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
deb=$out/kerbside_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb"
