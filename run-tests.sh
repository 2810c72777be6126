#!/usr/bin/env bash
# Runs every test of the game and ends with one line "N passed, N failed".
# The window tests need Xvfb, xdotool and Mesa GL (the game ships its own font): installed here when we are root,
# otherwise the missing ones are named and the run fails.
set -u
cd "$(dirname "$0")"

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] \
  || ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need_pkgs+=(libgl1-mesa-dri)
# the window's libraries, which Raylib opens at run time
for p in libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1; do
  dpkg -s "$p" >/dev/null 2>&1 || need_pkgs+=("$p")
done
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need_pkgs[*]}"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}") >/tmp/passbreaker-apt.log 2>&1 \
      || { echo "could not install: ${need_pkgs[*]} (see /tmp/passbreaker-apt.log)"; }
  else
    echo "missing for the window tests: ${need_pkgs[*]} (install them with apt-get as root)"
    echo "0 passed, 1 failed"
    exit 1
  fi
fi

results=$(mktemp -d)
dotnet build PassBreaker.slnx -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
# the layout gate, before the tests: a file that `dotnet format` would change counts as one failure (the build
# above has restored everything, so this needs no network)
format_failed=0
dotnet format PassBreaker.slnx --verify-no-changes --no-restore -v q \
  || { echo "dotnet format would change the files above: run dotnet format PassBreaker.slnx"; format_failed=1; }
# one project after another, so a failing window test's log is not lost among the others; each has a limit
# (in minutes) far past its usual minute or two, and together they end well inside CI's 90, so a run that
# hangs still reaches the summary line
rc=0
for entry in Engine.Tests:10 Game.Tests:15 Desktop.Tests:30; do
  project=tests/${entry%%:*}
  dotnet test "$project" -c Release --no-build -nologo \
    --logger "trx" --results-directory "$results" -- RunConfiguration.TestSessionTimeout=$(( ${entry##*:} * 60000 )) || rc=1
done

passed=0; failed=0
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  p=$(grep -o 'passed="[0-9]*"' "$f" | head -1 | tr -dc 0-9)
  x=$(grep -o 'failed="[0-9]*"' "$f" | head -1 | tr -dc 0-9)
  passed=$((passed + ${p:-0})); failed=$((failed + ${x:-0}))
done
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
failed=$((failed + format_failed))
echo "$passed passed, $failed failed"
[ "$rc" -eq 0 ] && [ "$failed" -eq 0 ]
