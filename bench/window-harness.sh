#!/usr/bin/env bash
# The real game against a bare Raylib-cs loop drawing as much, each in its own Xvfb, one run:
# start to first drawn frame, median and 99th-percentile frame time with no frame cap, CPU seconds
# per wall second at 60 fps over a fixed span, peak memory; then the game's figures as ratios.
# Usage: bench/window-harness.sh [scene] [frames]   (defaults: Game 600; 600 frames is 10 s at 60 fps)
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
scene=${1:-Game}
frames=${2:-600}
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install xvfb xauth)"; exit 1; }
[ -x /usr/bin/time ] || { echo "needs /usr/bin/time (apt-get install time)"; exit 1; }
dotnet build bench/BareLoop -c Release -nologo -v q >/dev/null
dotnet build src/Desktop -c Release -nologo -v q >/dev/null
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
# no audio device, as under plain Xvfb (the bare loop opens none either)
printf '' >"$tmp/none.conf"
game=(dotnet src/Desktop/bin/Release/net10.0/PassBreaker.dll --scene "$scene" --windowed 1280x720 --mute --frames "$frames")
bare=(dotnet bench/BareLoop/bin/Release/net10.0/BareLoop.dll --windowed 1280x720 --frames "$frames")

run() { # name, command... ; leaves $tmp/name.err and $tmp/name.time
  local name=$1; shift
  rm -rf "$tmp/data"
  ALSA_CONFIG_PATH="$tmp/none.conf" xvfb-run -a -s "-screen 0 1280x720x24" \
    /usr/bin/time -v -o "$tmp/$name.time" "$@" 2>"$tmp/$name.err" >/dev/null
}
field() { grep -o "$2" "$tmp/$1.err" | head -1 | sed 's/.* \([0-9.]*\) ms$/\1/'; }
cpu() { # CPU seconds per wall second of the whole process
  local u s w
  u=$(awk -F': ' '/User time/ {print $2}' "$tmp/$1.time")
  s=$(awk -F': ' '/System time/ {print $2}' "$tmp/$1.time")
  w=$(awk -F': ' '/Elapsed \(wall clock\)/ {print $2}' "$tmp/$1.time" | awk -F: '{ if (NF==3) print $1*3600+$2*60+$3; else print $1*60+$2 }')
  echo "($u + $s) / $w" | bc -l
}
rss() { echo $(( $(awk -F': ' '/Maximum resident set size/ {print $2}' "$tmp/$1.time") / 1024 )); }

# 1. the game with no cap, drawing every frame: frame times and what one frame draws
run game-free "${game[@]}" --data-dir "$tmp/data" --no-frame-limit
read -r rects strings chars < <(grep -o 'Drawn in the last drawn frame: [0-9]* rectangles, [0-9]* strings, [0-9]* characters' "$tmp/game-free.err" | grep -o '[0-9]*' | tr '\n' ' '; echo)
[ -n "${chars:-}" ] || { echo "the game did not report what it drew:"; tail -5 "$tmp/game-free.err"; exit 1; }
# 2. the bare loop drawing the same counts, no cap
run bare-free "${bare[@]}" --rects "$rects" --strings "$strings" --chars "$chars" --no-frame-limit
# 3. both at 60 fps over the same number of frames: CPU, memory, start to first frame
run game-60 "${game[@]}" --data-dir "$tmp/data"
run bare-60 "${bare[@]}" --rects "$rects" --strings "$strings" --chars "$chars"

med='median [0-9.]* ms'; p99='99th percentile [0-9.]* ms'; first='First frame drawn [0-9]* ms'
g=("$(field game-60 "$first")" "$(field game-free "$med")" "$(field game-free "$p99")" "$(cpu game-60)" "$(rss game-60)")
b=("$(field bare-60 "$first")" "$(field bare-free "$med")" "$(field bare-free "$p99")" "$(cpu bare-60)" "$(rss bare-60)")
names=("start to first frame (ms)" "frame time, no cap, median (ms)" "frame time, no cap, p99 (ms)" "CPU s per wall s at 60 fps" "peak RSS (MiB)")
goals=("1.50" "1.25" "1.25" "1.00" "-")

echo "scene '$scene', $frames frames; one frame draws $rects rectangles, $strings strings ($chars characters)"
gl=$(glxinfo -B 2>/dev/null | grep -m1 'OpenGL renderer' | cut -d: -f2 | sed 's/^ //' || true)
echo "machine: $(nproc) CPUs, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'), Xvfb 1280x720x24, ${gl:-Mesa software GL}"
printf '| %-32s | %10s | %10s | %7s | %6s |\n' figure game bare ratio goal
printf '|%s|%s|%s|%s|%s|\n' "----------------------------------" "------------" "------------" "---------" "--------"
for i in "${!names[@]}"; do
  ratio=$(echo "${g[$i]} / ${b[$i]}" | bc -l)
  printf '| %-32s | %10.3f | %10.3f | %6.2fx | %6s |\n' "${names[$i]}" "${g[$i]}" "${b[$i]}" "$ratio" "${goals[$i]}"
done
