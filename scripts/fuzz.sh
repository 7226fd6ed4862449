#!/usr/bin/env bash
# Long fuzz run: every target of tests/Kerbside.Fuzz.Tests runs its fixed inputs (those of the test command), then
# its share of the minutes given (default 10) from a fresh random seed, which is printed with its figures. A finding
# fails its target and prints the input and the seeds that reproduce it: KERBSIDE_FUZZ_SEED=N scripts/fuzz.sh runs
# that fresh seed again, and CsCheck_Seed names the
# one input. The figures of every target are printed at the end.
set -euo pipefail
cd "$(dirname "$0")/.."

minutes="${1:-10}"
case "$minutes" in
  '' | *[!0-9]*) echo "usage: scripts/fuzz.sh [minutes]  (a whole number, default 10)" >&2; exit 2 ;;
esac
targets=9
seconds=$(( minutes * 60 / targets ))
[ "$seconds" -lt 1 ] && seconds=1

report=$(mktemp)
trap 'rm -f "$report"' EXIT
echo "Fuzzing $targets targets for $seconds s each."
status=0
KERBSIDE_FUZZ_SECONDS="$seconds" KERBSIDE_FUZZ_REPORT="$report" \
  dotnet test tests/Kerbside.Fuzz.Tests -c Release --nologo --logger "console;verbosity=normal" || status=$?
echo
echo "Fuzz figures, each target's fixed seed and fresh seed (limits per input: load under 2 s, under 500 MB allocated):"
cat "$report"
[ "$status" = 0 ] && echo "fuzz: nothing found" || echo "fuzz: findings above"
exit "$status"
