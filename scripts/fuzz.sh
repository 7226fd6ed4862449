#!/usr/bin/env bash
# Long fuzz run: every target of tests/Kerbside.Fuzz.Tests gets its share of the minutes given (default 10), from
# fresh random seeds. A finding fails its target and prints the input and the seed that reproduces it
# (CsCheck_Seed=...). The figures of every target are printed at the end.
set -euo pipefail
cd "$(dirname "$0")/.."

minutes="${1:-10}"
case "$minutes" in
  '' | *[!0-9]*) echo "usage: scripts/fuzz.sh [minutes]  (a whole number, default 10)" >&2; exit 2 ;;
esac
targets=5
seconds=$(( minutes * 60 / targets ))
[ "$seconds" -lt 1 ] && seconds=1

report=$(mktemp)
trap 'rm -f "$report"' EXIT
echo "Fuzzing $targets targets for $seconds s each."
status=0
KERBSIDE_FUZZ_SECONDS="$seconds" KERBSIDE_FUZZ_REPORT="$report" \
  dotnet test tests/Kerbside.Fuzz.Tests -c Release --nologo --logger "console;verbosity=normal" || status=$?
echo
echo "Fuzz figures (limits per input: load under 2 s, under 500 MB allocated):"
cat "$report"
[ "$status" = 0 ] && echo "fuzz: nothing found" || echo "fuzz: findings above"
exit "$status"
