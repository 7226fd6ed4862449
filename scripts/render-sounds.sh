#!/usr/bin/env bash
# Writes every sound clip and a minute of level 1's mix to WAV files (default: sound-out/), to listen to, and
# prints their peak and loudness.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project bench/Kerbside.Bench.Sound -c Release -- "${1:-sound-out}"
