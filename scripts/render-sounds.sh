#!/usr/bin/env bash
# Writes every sound clip, a minute of level 1's mix, a minute's drive through level 12 (rain) and level 13 (the
# convoy) in stereo, and the scenes the stereo field is measured by, to WAV files (default: sound-out/), prints
# their figures, and measures them with sox (installed first when missing and run as root).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-sound-out}"
dotnet run --project bench/Kerbside.Bench.Sound -c Release -- "$out"

if ! command -v sox >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing sox to measure the sound"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends sox >/dev/null
  else
    echo "sox is missing (run as root to install it): the files are written but not measured."
    exit 0
  fi
fi

cd "$out"
# The file first, then any effects to run before measuring.
stat_of() { sox "$1" -n "${@:2}" stats 2>&1; }
# One figure of sox's stats: the overall column of the named row.
figure() { local row="$1"; shift; stat_of "$@" | awk -v row="$row" 'index($0, row) == 1 { print $(NF - (NF > 5 ? 2 : 0)) }' | head -1; }
linear_rms() { sox "$1" -n "${@:2}" stat 2>&1 | awk '/^RMS +amplitude/ { print $3 }'; }

echo
echo "Measured with sox:"
for drive in level-12-drive level-13-drive; do
  echo "$drive: $(soxi -c "$drive.wav") channels, $(soxi -D "$drive.wav") s, peak $(figure 'Pk lev dB' "$drive.wav") dBFS, rms $(figure 'RMS lev dB' "$drive.wav") dBFS," \
    "music bus rms $(figure 'RMS lev dB' "$drive-music.wav") dBFS, effects bus rms $(figure 'RMS lev dB' "$drive-effects.wav") dBFS"
done
mid=$(linear_rms passing-car.wav remix -m 1v0.5,2v0.5)
side=$(linear_rms passing-car.wav remix -m 1v0.5,2v-0.5)
echo "passing car: left/right correlation $(awk -v m="$mid" -v s="$side" 'BEGIN { printf "%.2f", (m*m - s*s) / (m*m + s*s) }')"
near=$(figure 'RMS lev dB' horn-5m.wav)
far=$(figure 'RMS lev dB' horn-50m.wav)
echo "horn: $near dBFS at 5 m, $far dBFS at 50 m, a fall of $(awk -v a="$near" -v b="$far" 'BEGIN { printf "%.1f", a - b }') dB"
door=$(figure 'RMS lev dB' Door.wav)
door_high=$(figure 'RMS lev dB' Door.wav sinc 12k)
echo "door hiss: rms $door dBFS, above 12 kHz $door_high dBFS"
tone=$(figure 'RMS lev dB' resampler-tone.wav)
image=$(figure 'RMS lev dB' resampler-tone.wav sinc 16k-18k)
# What sox's own band-pass lets through of a pure tone, the floor of this measurement.
sox -n -r 44100 -b 16 pure-tone.wav synth 2 sine 5000 vol 0.5
floor=$(figure 'RMS lev dB' pure-tone.wav sinc 16k-18k)
echo "resampler: a 5 kHz tone made at 22.05 kHz, $tone dBFS; its image band 16-18 kHz $image dBFS," \
  "$(awk -v a="$tone" -v b="$image" 'BEGIN { printf "%.1f", b - a }') dB under the tone (a pure tone measures $floor dBFS there)"
for track in Music1 Music2 Music3 MenuMusic; do
  echo "$track: $(soxi -D "$track.wav") s, rms $(figure 'RMS lev dB' "$track.wav") dBFS"
done
