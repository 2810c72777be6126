#!/usr/bin/env bash
# Idle cost of the desktop host against a bare Raylib-cs loop, measured in the same run:
# CPU seconds (user + sys) per wall second, start to first drawn frame, peak memory.
# Usage: bench/measure-idle.sh [frames]   (600 frames is about 10 s at 60 fps)
set -eu
cd "$(dirname "$0")/.."
# as root, bring what the measurement needs
need=()
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
[ -x /usr/bin/time ] || need+=(time)
command -v bc >/dev/null || need+=(bc)
if [ ${#need[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}") >/dev/null 2>&1 || true
fi
frames=${1:-600}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb xauth)"; exit 1; }
[ -x /usr/bin/time ] || { echo "needs /usr/bin/time (apt-get install time)"; exit 1; }
dotnet build bench/BareLoop -c Release -nologo -v q >/dev/null
dotnet build src/Desktop -c Release -nologo -v q >/dev/null
tmp=$(mktemp -d)
null_alsa="$tmp/asound.conf"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$null_alsa"

run() { # name, ALSA config, command...
  local name=$1 alsa=$2; shift 2
  ALSA_CONFIG_PATH="$alsa" xvfb-run -a -s "-screen 0 1280x720x24" \
    /usr/bin/time -v -o "$tmp/$name.time" "$@" 2>"$tmp/$name.err" >/dev/null
  local user sys wall rss first
  user=$(awk -F': ' '/User time/ {print $2}' "$tmp/$name.time")
  sys=$(awk -F': ' '/System time/ {print $2}' "$tmp/$name.time")
  wall=$(awk -F': ' '/Elapsed \(wall clock\)/ {print $2}' "$tmp/$name.time" | awk -F: '{ if (NF==3) print $1*3600+$2*60+$3; else print $1*60+$2 }')
  rss=$(awk -F': ' '/Maximum resident set size/ {print $2}' "$tmp/$name.time")
  first=$(grep -o 'First frame drawn [0-9]* ms' "$tmp/$name.err" | grep -o '[0-9]*' | head -1)
  printf '%-14s cpu/wall %.3f  (user %ss sys %ss wall %ss)  first frame %s ms  peak RSS %d MiB\n' \
    "$name" "$(echo "($user + $sys) / $wall" | bc -l)" "$user" "$sys" "$wall" "${first:-?}" "$((rss / 1024))"
}

# no audio device for the first two, as under plain Xvfb (the bare loop opens none either)
printf '' >"$tmp/none.conf"
run host-idle "$tmp/none.conf" dotnet src/Desktop/bin/Release/net10.0/PassBreaker.dll --data-dir "$tmp/data" --frames "$frames"
run bare-loop "$tmp/none.conf" dotnet bench/BareLoop/bin/Release/net10.0/BareLoop.dll --frames "$frames"
# ALSA's null device never blocks, so the mixer thread behind it runs flat out: shown apart
run host-null-alsa "$null_alsa" dotnet src/Desktop/bin/Release/net10.0/PassBreaker.dll --data-dir "$tmp/data" --frames "$frames"
rm -rf "$tmp"
