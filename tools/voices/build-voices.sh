#!/usr/bin/env bash
# Speaks every fighter's opening, win and lose line (tools/voices/lines.tsv) and writes them as small OGG Vorbis
# files under src/Filibuster/assets/voices/. Each fighter has a voice of its own, from the table: a speaker (flite's
# awb, rms or slt, or Festival's HTS slt), a pitch shift in cents, a tempo, and a colour (room, hall, radio...).
# Every line is then loudness-normalised to one level (EBU R128 integrated loudness, true peak kept under it) so all
# 66 sit together and clearly above the fight's music.
# Needs (apt): flite festival festvox-us-slt-hts sox libsox-fmt-all ffmpeg vorbis-tools.
# Re-runnable: the same table gives the same files.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/src/Filibuster/assets/voices"
table="$here/lines.tsv"
# Integrated loudness of every line (LUFS), and the highest true peak (dBTP) before encoding.
target_lufs=-12
# The limiter's ceiling as a sample value (-2.6 dBFS): Vorbis adds a little on top, and the line stays under -1 dBTP.
ceiling=0.74
true_peak=-1.2

for tool in flite text2wave sox ffmpeg oggenc; do
  command -v "$tool" >/dev/null 2>&1 || { echo "build-voices: $tool is missing (apt-get install flite festival festvox-us-slt-hts sox libsox-fmt-all ffmpeg vorbis-tools)" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The sox effects of each colour: where the fighter seems to be speaking from.
colour() {
  case "$1" in
    dry) echo "reverb 8 70 15 0 0 -10" ;;
    room) echo "reverb 18 60 30 0 4 -6" ;;
    warm) echo "bass 3 treble -2 reverb 15 70 25 0 4 -6" ;;
    bright) echo "treble 3 reverb 12 50 20 0 2 -8" ;;
    hall) echo "reverb 38 45 75 0 18 -5" ;;
    chamber) echo "reverb 28 55 50 0 10 -5" ;;
    radio) echo "highpass 320 lowpass 3600 overdrive 3 10 reverb 6 60 10 0 0 -10" ;;
    megaphone) echo "highpass 600 lowpass 3000 overdrive 12 20 reverb 20 40 40 0 8 -6" ;;
    rally) echo "highpass 150 echo 0.9 0.8 70 0.22 reverb 30 45 60 0 12 -6" ;;
    pub) echo "bass 2 reverb 24 70 40 0 6 -4" ;;
    gravel) echo "overdrive 5 8 bass 2 reverb 12 60 20 0 2 -8" ;;
    dreamy) echo "chorus 0.7 0.9 55 0.4 0.25 2 -t reverb 30 50 50 0 10 -6" ;;
    *) echo "build-voices: unknown colour '$1'" >&2; return 1 ;;
  esac
}

# Integrated loudness (LUFS) and true peak (dBTP) of a file.
loudness() {
  ffmpeg -nostdin -hide_banner -nostats -i "$1" -af ebur128=peak=true -f null - 2>&1 |
    awk '/Summary:/ { s = 1 } s && $1 == "I:" { i = $2 } s && $1 == "Peak:" { p = $2 } END { print i, p }'
}

speak() { # identifier kind engine voice cents tempo colour text
  local id="$1" kind="$2" engine="$3" voice="$4" cents="$5" tempo="$6" tint="$7" text="$8"
  local raw="$work/$id-$kind-raw.wav" shaped="$work/$id-$kind-shaped.wav" level="$work/$id-$kind.wav" ogg="$out/${id}_${kind}.ogg"
  case "$engine" in
    flite) flite -voice "$voice" -t "$text" -o "$raw" ;;
    festival)
      printf '%s\n' "$text" > "$work/$id-$kind.txt"
      # Scaled down: the HTS voice can reach full scale on its own.
      text2wave -eval "(voice_$voice)" -scale 0.5 "$work/$id-$kind.txt" -o "$raw" >/dev/null ;;
    *) echo "build-voices: unknown engine '$engine' for $id" >&2; return 1 ;;
  esac
  local effects
  effects="$(colour "$tint")"
  # Trim the silence around the line, take out rumble, shift the pitch and tempo (the pitch without changing the
  # speed), spread each pitch pulse a little in time (all-pass filters: the same sound, lower peaks), even out the syllables with a gentle compressor, colour the voice, leave headroom for the loudness pass.
  # shellcheck disable=SC2086
  sox -R "$raw" -r 22050 -c 1 -b 16 "$shaped" \
    silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse \
    rate 22050 highpass 80 gain -6 pitch "$cents" tempo -s "$tempo" \
    allpass 200 1q allpass 500 1q allpass 1200 1q allpass 2500 1q \
    compand 0.01,0.25 -60,-60,-30,-18,-10,-9,0,-6 0 -30 0.02 \
    $effects lowpass 7600 gain -n -3 pad 0.05 0.2
  # EBU R128: measure the line and bring it to the target with one gain, a look-ahead limiter taking the few
  # peaks that would pass the ceiling; then once more, to trim what the limiting took off.
  local i tp g pass from="$shaped"
  for pass in 1 2; do
    read -r i tp < <(loudness "$from")
    g="$(awk -v t="$target_lufs" -v i="$i" 'BEGIN { printf "%.2f", t - i }')"
    ffmpeg -nostdin -hide_banner -loglevel error -y -i "$from" -af "volume=${g}dB,alimiter=limit=$ceiling:attack=4:release=60:level=false" \
      -fflags +bitexact -c:a pcm_s16le -ar 22050 -ac 1 "$work/$id-$kind-pass$pass.wav"
    from="$work/$id-$kind-pass$pass.wav"
  done
  # The limiter holds the samples; what lies between them can still pass the ceiling, so any line whose true peak
  # is over it comes down by the difference.
  read -r i tp < <(loudness "$from")
  g="$(awk -v p="$tp" -v c="$true_peak" 'BEGIN { printf "%.2f", (p > c ? c - p : 0) }')"
  sox -R "$from" "$level" gain "$g"
  local secs
  secs="$(sox --i -D "$level")"
  if awk -v s="$secs" 'BEGIN { exit !(s < 1.0 || s > 5.5) }'; then
    echo "build-voices: warning: ${id}_${kind} lasts ${secs}s" >&2
  fi
  # A fixed stream serial keeps the output the same from run to run.
  oggenc --quiet -q 2 --serial "$(printf '%s' "$id$kind" | cksum | cut -d' ' -f1)" -o "$ogg" "$level"
}

count=0
while IFS=$'\t' read -r index id engine voice cents tempo tint start win lose; do
  [ "$index" = "index" ] && continue
  speak "$id" start "$engine" "$voice" "$cents" "$tempo" "$tint" "$start"
  speak "$id" win "$engine" "$voice" "$cents" "$tempo" "$tint" "$win"
  speak "$id" lose "$engine" "$voice" "$cents" "$tempo" "$tint" "$lose"
  count=$((count + 1))
done < "$table"

echo "build-voices: $count fighters, $(du -sh "$out" | cut -f1) in $out"
