#!/usr/bin/env bash
# Start to first drawn frame: the game against a bare Raylib-cs window, in alternation on one Xvfb of
# our own, N pairs; prints each pair, then the medians and the median of the ratios.
# Usage: bench/start-pairs.sh [pairs] [game args...]   e.g. bench/start-pairs.sh 7 --scene Game
# GAME (a built PassBreaker.dll or executable) and BARE (BareLoop.dll) may point elsewhere.
set -eu
cd "$(dirname "$0")/.."
pairs=${1:-7}; shift || true
game=${GAME:-src/Desktop/bin/Release/net10.0/PassBreaker.dll}
bare=${BARE:-bench/BareLoop/bin/Release/net10.0/BareLoop.dll}
[ -e "$game" ] || dotnet build src/Desktop -c Release -nologo -v q >/dev/null
[ -e "$bare" ] || dotnet build bench/BareLoop -c Release -nologo -v q >/dev/null
launch() { case "$1" in *.dll) echo dotnet "$1" ;; *) echo "$1" ;; esac; }
tmp=$(mktemp -d)
# Xvfb picks a free display and writes its number once it takes connections
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$tmp/display" >"$tmp/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$tmp"' EXIT
for _ in $(seq 100); do [ -s "$tmp/display" ] && break; kill -0 $xvfb 2>/dev/null || break; sleep 0.1; done
[ -s "$tmp/display" ] || { echo "Xvfb did not start:"; cat "$tmp/xvfb.log"; exit 1; }
display=:$(head -1 "$tmp/display")
printf '' >"$tmp/none.conf"
first() { grep -o 'First frame drawn [0-9]* ms' "$1" | grep -o '[0-9]*' | head -1; }
g=(); b=()
for i in $(seq "$pairs"); do
  rm -rf "$tmp/data"
  DISPLAY=$display ALSA_CONFIG_PATH="$tmp/none.conf" $(launch "$game") --data-dir "$tmp/data" --windowed 1280x720 --mute --frames 5 "$@" 2>"$tmp/g.err" >/dev/null || true
  DISPLAY=$display $(launch "$bare") --windowed 1280x720 --frames 5 2>"$tmp/b.err" >/dev/null || true
  gi=$(first "$tmp/g.err"); bi=$(first "$tmp/b.err")
  [ -n "$gi" ] && [ -n "$bi" ] || { echo "a run drew no frame:"; tail -n 3 "$tmp/g.err" "$tmp/b.err"; exit 1; }
  g+=("$gi"); b+=("$bi")
  echo "pair $i: game $gi ms, bare $bi ms, ratio $(echo "scale=2; $gi / $bi" | bc)"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
ratios=(); for i in "${!g[@]}"; do ratios+=("$(echo "scale=3; ${g[$i]} / ${b[$i]}" | bc)"); done
echo "median: game $(median "${g[@]}") ms, bare $(median "${b[@]}") ms, ratio $(median "${ratios[@]}") (min $(printf '%s\n' "${ratios[@]}" | sort -n | head -1), max $(printf '%s\n' "${ratios[@]}" | sort -n | tail -1))"
