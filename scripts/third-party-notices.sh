#!/usr/bin/env bash
# Writes the one third-party notices file of a published build, from the packages that build actually carries
# (its deps.json) and the table of licence sources in packaging/notices/sources.txt. Fails, naming it, when a
# published package has no entry there, or an entry's file is missing.
# Usage: scripts/third-party-notices.sh DEPS_JSON OUTPUT_FILE
set -euo pipefail
[ $# -eq 2 ] || { echo "usage: $0 DEPS_JSON OUTPUT_FILE" >&2; exit 2; }
deps=$1
out=$2
root=$(cd "$(dirname "$0")/.." && pwd)
table=$root/packaging/notices/sources.txt
packages=${NUGET_PACKAGES:-$(dotnet nuget locals global-packages --list | sed 's/^[^:]*: *//')}
packages=${packages%/}

# "Name/Version": { "type": "package" (or "runtimepack") in the libraries section.
published=$(awk '
  /^  "libraries": \{/ { inside = 1; next }
  inside && /^    "[^"]+\/[^"]+": \{/ { split($0, q, "\""); entry = q[2]; next }
  inside && entry != "" && /"type": "(package|runtimepack)"/ { print entry; entry = "" }
  inside && /"type": "project"/ { entry = "" }
' "$deps" | sed 's/^runtimepack\.//' | sort -f)
[ -n "$published" ] || { echo "third-party-notices: no packages found in $deps" >&2; exit 1; }

entry_of() { awk -v name="$1" 'tolower($1) == tolower(name) { $1 = ""; print; exit }' "$table"; }

missing=()
while IFS= read -r p; do
  [ -n "$(entry_of "${p%%/*}")" ] || missing+=("$p")
done <<<"$published"
if [ ${#missing[@]} -gt 0 ]; then
  echo "third-party-notices: no licence source for the published package(s): ${missing[*]}" >&2
  echo "  add a line for each to packaging/notices/sources.txt" >&2
  exit 1
fi

section() { # NAME VERSION FILES...
  local name=$1 version=$2 file path
  shift 2
  printf '%s\n%s%s\n%s\n' "===============================================================================" \
    "$name" "${version:+ $version}" "==============================================================================="
  for file in "$@"; do
    if [[ $file == package:* ]]; then
      path=$packages/${name,,}/$version/${file#package:}
      [ -f "$path" ] || { echo "third-party-notices: $name $version has no ${file#package:} in the NuGet cache ($path)" >&2; return 1; }
      printf '\n(%s, from the %s %s package)\n\n' "${file#package:}" "$name" "$version"
    else
      path=$root/$file
      [ -f "$path" ] || { echo "third-party-notices: $file is missing" >&2; return 1; }
      printf '\n'
    fi
    tr -d '\r' <"$path"
    printf '\n'
  done
  printf '\n'
}

{
  echo "Kerbside's published program carries the following third-party components. Their licences and notices"
  echo "follow, each under its name and version."
  echo
  while IFS= read -r p; do echo "  - ${p%%/*} ${p#*/}"; done <<<"$published"
  awk '/^\[/ { sub(/\].*/, ""); sub(/^\[/, ""); print "  - " $0 }' "$table"
  echo
  while IFS= read -r p; do
    read -ra files <<<"$(entry_of "${p%%/*}")"
    section "${p%%/*}" "${p#*/}" "${files[@]}"
  done <<<"$published"
  while IFS= read -r line; do
    name=${line%%]*}
    read -ra files <<<"${line#*]}"
    section "${name#[}" "" "${files[@]}"
  done < <(grep '^\[' "$table")
} >"$out.tmp"
mv "$out.tmp" "$out"
