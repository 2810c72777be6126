#!/usr/bin/env bash
# The real game against bench/BareLoop replaying a frame the game recorded of the same scene (the
# same drawing calls, fonts and glyphs: the same pixels), run in alternation, pair after pair, each
# program on an Xvfb of its own that this script starts. Per scene it prints, for each figure, the
# medians of both and the median and min–max of the per-pair ratios (game / replay):
#   start to first drawn frame; frame time with no frame cap, median and 99th percentile;
#   CPU seconds per wall second at 60 fps once started (idle CPU); peak memory (RSS); and the main
#   thread's CPU time a frame with no cap, which the machine's load stretches far less than wall time.
# Frame times leave out each run's first frames (-w, 120: the JIT's first compiles, the first layouts).
# The 60 fps window opens -i seconds after the first frame (4: "Main" types the selected target's
# file for about 3 s after every start, a changed picture each frame; from 4 s it is at rest, which is
# what the idle figure is about; -i 2 shows the end of the typing too).
# Usage: bench/window-harness.sh [-p pairs] [-f frames] [-w warm-up] [-i seconds] [scene ...]
#        (defaults: 5 pairs, 1200 frames, 120 warm-up frames, 2 s, scenes Main Game DigiRain01)
set -euo pipefail
export LC_ALL=C
cd "$(dirname "$0")/.."

pairs=5
frames=1200
warm=120
idle_from=4
while getopts p:f:w:i: opt; do
  case $opt in
    p) pairs=$OPTARG ;;
    f) frames=$OPTARG ;;
    w) warm=$OPTARG ;;
    i) idle_from=$OPTARG ;;
    *) echo "usage: $0 [-p pairs] [-f frames] [-w warm-up frames] [-i seconds] [scene ...]" >&2; exit 64 ;;
  esac
done
shift $((OPTIND - 1))
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(Main Game DigiRain01)

fail() { echo "window-harness: FAILED: $*" >&2; exit 1; }

# as root, bring what the measurement needs
need=()
command -v Xvfb >/dev/null || need+=(xvfb)
[ -x /usr/bin/time ] || need+=(time)
command -v bc >/dev/null || need+=(bc)
if [ ${#need[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}") >/dev/null 2>&1 || true
fi
command -v Xvfb >/dev/null || fail "no Xvfb (apt-get install xvfb)"
[ -x /usr/bin/time ] || fail "no /usr/bin/time (apt-get install time)"
command -v bc >/dev/null || fail "no bc (apt-get install bc)"

dotnet build bench/BareLoop -c Release -nologo -v q >/dev/null || fail "bench/BareLoop does not build"
dotnet build src/Desktop -c Release -nologo -v q >/dev/null || fail "the game does not build"
game_dll=src/Desktop/bin/Release/net10.0/PassBreaker.dll
bare_dll=bench/BareLoop/bin/Release/net10.0/BareLoop.dll

tmp=$(mktemp -d /tmp/window-harness.XXXXXX)
xpids=()
cleanup() {
  for p in "${xpids[@]}"; do kill "$p" 2>/dev/null || true; done
  rm -rf "$tmp"
}
trap cleanup EXIT
# no audio device, as under plain Xvfb (the replay opens none either)
printf '' >"$tmp/none.conf"
export ALSA_CONFIG_PATH="$tmp/none.conf"
# Mesa's software GL renames a vertex buffer still being drawn from, a fresh few MiB at each flush;
# whether glibc hands those pages back (and faults them in again, frame after frame) depends only on
# what else sits on the heap, which made the bare replay twice as slow as the game in one run and not
# in another. Both programs keep their freed heap.
export GLIBC_TUNABLES=glibc.malloc.trim_threshold=268435456

# An Xvfb of our own on a display nobody holds; the display is ours only when its lock names our server.
start_x() { # name -> sets display_<name>
  local name=$1 n pid
  for _ in $(seq 1 40); do
    n=$(( 500 + (RANDOM % 4000) ))
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >"$tmp/xvfb-$name.log" 2>&1 &
    pid=$!
    for _ in $(seq 1 100); do
      if [ -S "/tmp/.X11-unix/X$n" ] && [ "$(tr -dc 0-9 <"/tmp/.X$n-lock" 2>/dev/null)" = "$pid" ]; then
        xpids+=("$pid")
        printf -v "display_$name" ':%s' "$n"
        return 0
      fi
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.1
    done
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  done
  fail "could not start Xvfb for the $name (last try on :$n): $(tail -3 "$tmp/xvfb-$name.log" | tr '\n' ' ')"
}
start_x game
start_x replay

field() { # file regex -> the number in the first match
  grep -o "$2" "$1" | head -1 | grep -o '[0-9][0-9.]*' | tail -1
}

# one run with no frame cap: start, frame times, peak memory
run_free() { # who scene out
  local who=$1 scene=$2 out=$3 display
  if [ "$who" = game ]; then
    display=$display_game
    rm -rf "$tmp/data"
    DISPLAY=$display /usr/bin/time -v -o "$out.time" dotnet "$game_dll" --data-dir "$tmp/data" --scene "$scene" \
      --windowed 1280x720 --mute --frames "$frames" --no-frame-limit --frame-log "$out.frames" >/dev/null 2>"$out.err" || true
  else
    display=$display_replay
    DISPLAY=$display /usr/bin/time -v -o "$out.time" dotnet "$bare_dll" --replay "$tmp/$scene.jsonl" \
      --frames "$frames" --no-frame-limit --frame-log "$out.frames" >/dev/null 2>"$out.err" || true
  fi
  local first med p99 rss
  first=$(field "$out.err" 'First frame drawn [0-9]* ms')
  # steady frames only: the first $warm carry the JIT's first compiles and the first layouts
  med=$(steady "$out.frames" 50)
  p99=$(steady "$out.frames" 99)
  rss=$(awk -F': ' '/Maximum resident set size/ {print $2}' "$out.time")
  [ -n "$first" ] && [ -n "$med" ] && [ -n "$p99" ] && [ -n "$rss" ] \
    || fail "the $who did not finish a run of '$scene' on $display; it wrote: $(tail -5 "$out.err" | tr '\n' ' ')"
  # what the game's main thread allocated a frame over frames 600 on (the replay allocates nothing)
  alloc=$(grep -o '[0-9.]* B a frame' "$out.err" | grep -o '^[0-9.]*' | head -1 || true)
  # the main thread's own CPU a frame (frames 120 on): the same picture leaves the GL threads the same work
  cpuf=$(field "$out.err" 'Main thread CPU over frames [0-9]*-[0-9]*: [0-9.]* ms')
  [ -n "$cpuf" ] || fail "the $who did not report its main thread's CPU for '$scene'"
  echo "$first $med $p99 $(echo "$rss / 1024" | bc -l) ${alloc:--} $cpuf"
}

# one run at 60 fps: CPU seconds per wall second over 5 s, from $idle_from s after the first frame
run_60() { # who scene out
  local who=$1 scene=$2 out=$3 pid n=$(((idle_from + 8) * 60))
  [ "$n" -ge 600 ] || n=600
  if [ "$who" = game ]; then
    rm -rf "$tmp/data"
    DISPLAY=$display_game dotnet "$game_dll" --data-dir "$tmp/data" --scene "$scene" --windowed 1280x720 --mute \
      --frames "$n" >/dev/null 2>"$out.err" &
  else
    DISPLAY=$display_replay dotnet "$bare_dll" --replay "$tmp/$scene.jsonl" --frames "$n" >/dev/null 2>"$out.err" &
  fi
  pid=$!
  for _ in $(seq 1 300); do
    grep -q 'First frame drawn' "$out.err" 2>/dev/null && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.05
  done
  grep -q 'First frame drawn' "$out.err" || { wait "$pid" || true; fail "the $who drew no frame of '$scene' at 60 fps; it wrote: $(tail -5 "$out.err" | tr '\n' ' ')"; }
  sleep "$idle_from"
  local c0 c1 t0 t1
  c0=$(awk '{print $14 + $15}' "/proc/$pid/stat" 2>/dev/null) || c0=""
  t0=$(date +%s.%N)
  sleep 5
  c1=$(awk '{print $14 + $15}' "/proc/$pid/stat" 2>/dev/null) || c1=""
  t1=$(date +%s.%N)
  wait "$pid" || true
  [ -n "$c0" ] && [ -n "$c1" ] || fail "the $who of '$scene' ended before its 60 fps measurement did"
  echo "($c1 - $c0) / $(getconf CLK_TCK) / ($t1 - $t0)" | bc -l
}

steady() { # frame log, percentile -> the nearest-rank percentile of the frames after the warm-up
  [ -s "$1" ] || return 0
  tail -n +$((warm + 1)) "$1" | sort -g | awk -v p="$2" '{ a[NR] = $1 } END { if (NR == 0) exit; r = int(p / 100 * NR); if (r < p / 100 * NR) r++; if (r < 1) r = 1; print a[r] }'
}
median() { sort -g | awk '{ a[NR] = $1 } END { if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
minmax() { sort -g | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%.2f–%.2f", lo, hi }'; }

gl=$(DISPLAY=$display_game glxinfo -B 2>/dev/null | grep -m1 'OpenGL renderer' | cut -d: -f2 | sed 's/^ //' || true)
echo "machine: $(nproc) CPUs, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'), Xvfb 1280x720x24, ${gl:-Mesa software GL}"
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg); $pairs pairs per scene, $frames frames per run with no cap, frame times from frame $((warm + 1)) on, 60 fps CPU from ${idle_from} s after the first frame"
names=("start to first frame (ms)" "frame time, no cap, median (ms)" "frame time, no cap, p99 (ms)" "CPU s per wall s at 60 fps" "peak RSS (MiB)" "-" "main thread CPU a frame (ms)")
goals=("1.25" "1.10" "1.10" "-" "1.20" "-" "1.10")
for scene in "${scenes[@]}"; do
  # the frame both programs draw: the game's last frame of a short run
  rm -rf "$tmp/data"
  DISPLAY=$display_game dotnet "$game_dll" --data-dir "$tmp/data" --scene "$scene" --windowed 1280x720 --mute --frames 300 \
    --record-frame "$tmp/$scene.jsonl" >/dev/null 2>"$tmp/$scene.record.err" || true
  grep -q 'Frame recorded' "$tmp/$scene.record.err" || fail "the game recorded no frame of '$scene': $(tail -5 "$tmp/$scene.record.err" | tr '\n' ' ')"
  calls=$(field "$tmp/$scene.record.err" '([0-9]* drawing calls)')
  for i in $(seq 1 "$pairs"); do
    # who goes first alternates, so a change in the machine's load falls on both sides
    if [ $((i % 2)) = 1 ]; then order=(game replay); else order=(replay game); fi
    for who in "${order[@]}"; do
      read -r first med p99 rss alloc cpuf < <(run_free "$who" "$scene" "$tmp/$who-free-$i")
      cpu=$(run_60 "$who" "$scene" "$tmp/$who-60-$i")
      echo "$first $med $p99 $cpu $rss $alloc $cpuf" >"$tmp/$scene-$who-$i"
    done
    echo "  $scene pair $i: game $(cat "$tmp/$scene-game-$i") | replay $(cat "$tmp/$scene-replay-$i")" >&2
  done
  echo
  echo "scene '$scene' ($calls drawing calls in its frame), $pairs pairs"
  printf '| %-32s | %9s | %9s | %12s | %11s | %5s |\n' figure game replay "ratio median" "ratio range" goal
  printf '|%s|%s|%s|%s|%s|%s|\n' "----------------------------------" "-----------" "-----------" "--------------" "-------------" "-------"
  for k in "${!names[@]}"; do
    [ "${names[$k]}" != - ] || continue
    col=$((k + 1))
    g=$(for i in $(seq 1 "$pairs"); do cut -d' ' -f$col "$tmp/$scene-game-$i"; done | median)
    r=$(for i in $(seq 1 "$pairs"); do cut -d' ' -f$col "$tmp/$scene-replay-$i"; done | median)
    ratios=$(for i in $(seq 1 "$pairs"); do
      a=$(cut -d' ' -f$col "$tmp/$scene-game-$i"); b=$(cut -d' ' -f$col "$tmp/$scene-replay-$i")
      echo "$a / $b" | bc -l
    done)
    printf '| %-32s | %9.3f | %9.3f | %11.2fx | %11s | %5s |\n' "${names[$k]}" "$g" "$r" "$(echo "$ratios" | median)" "$(echo "$ratios" | minmax)" "${goals[$k]}"
  done
  allocs=$(for i in $(seq 1 "$pairs"); do cut -d' ' -f6 "$tmp/$scene-game-$i"; done | tr '\n' ' ')
  echo "the game's main thread, frames 600 on, with no cap: bytes allocated a frame, run by run: $allocs(goal 0)"
done
