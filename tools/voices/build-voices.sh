#!/usr/bin/env bash
# Speaks every fighter's opening, win and lose line (tools/voices/lines.tsv) with espeak-ng, each fighter in a voice
# of their own, and writes them as small OGG Vorbis files under src/Filibuster/assets/voices/.
# Needs: espeak-ng, sox, vorbis-tools (oggenc). Re-runnable: the same table gives the same files.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/src/Filibuster/assets/voices"
table="$here/lines.tsv"

for tool in espeak-ng sox oggenc; do
  command -v "$tool" >/dev/null 2>&1 || { echo "build-voices: $tool is missing (apt-get install espeak-ng sox vorbis-tools)" >&2; exit 1; }
done

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

speak() { # identifier kind voice pitch speed amplitude text
  local id="$1" kind="$2" voice="$3" pitch="$4" speed="$5" amp="$6" text="$7"
  local raw="$work/$id-$kind-raw.wav" clean="$work/$id-$kind.wav" ogg="$out/${id}_${kind}.ogg"
  # espeak-ng's own file writer: its stdout stream leaves placeholder sizes in the header.
  espeak-ng -v "$voice" -p "$pitch" -s "$speed" -a "$amp" -w "$raw" "$text"
  # Trim the silence around the line, take out rumble, add a short room so it sits in the arena, leave headroom.
  sox -R "$raw" -r 22050 -c 1 "$clean" \
    silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse \
    gain -8 highpass 90 reverb 18 50 40 gain -n -1.5 pad 0.05 0.15
  local secs
  secs="$(sox --i -D "$clean")"
  if awk -v s="$secs" 'BEGIN { exit !(s < 1.0 || s > 5.5) }'; then
    echo "build-voices: warning: ${id}_${kind} lasts ${secs}s" >&2
  fi
  # A fixed stream serial keeps the output the same from run to run.
  oggenc --quiet -q 1 --serial "$(printf '%s' "$id$kind" | cksum | cut -d' ' -f1)" -o "$ogg" "$clean"
}

count=0
while IFS=$'\t' read -r index id voice pitch speed amp start win lose; do
  [ "$index" = "index" ] && continue
  speak "$id" start "$voice" "$pitch" "$speed" "$amp" "$start"
  speak "$id" win "$voice" "$pitch" "$speed" "$amp" "$win"
  speak "$id" lose "$voice" "$pitch" "$speed" "$amp" "$lose"
  count=$((count + 1))
done < "$table"

echo "build-voices: $count fighters, $(du -sh "$out" | cut -f1) in $out"
