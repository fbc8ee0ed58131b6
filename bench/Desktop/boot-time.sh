#!/usr/bin/env bash
# Time from process start to the interactive start screen, measured from outside the game: the game runs
# windowed under one Xvfb server and logs "Start screen ready" once the start screen has faded in and takes input.
# The data folder is kept between runs, so only the first run of the day shows the daily roulette first.
# Each run times the game as it ships (dotnet publish -c Release: precompiled, ReadyToRun) and, right after it,
# the plain Release build (compiled by the JIT as it runs), so machine load hits both alike.
# Then one minute of autoplay (boot, start screen, hunts) with its frame statistics and peak resident memory.
# Usage: bench/Desktop/boot-time.sh [runs] [WxH]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
size=${2:-1280x720}
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
dotnet publish src/Desktop -c Release -v quiet -nologo >/dev/null
built=src/Desktop/bin/Release/net10.0/quarry
exe=$(ls src/Desktop/bin/Release/net10.0/*/publish/quarry | head -1)
display=:$(( 90 + RANDOM % 100 ))
Xvfb "$display" -screen 0 "${size}x24" -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
data=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null; rm -rf "$data" "$data.out"' EXIT
sleep 1
# Milliseconds from starting $1 to its "Start screen ready" line, or "?".
boot() {
  local start ready="" pid
  start=$(date +%s%N)
  DISPLAY=$display "$1" --data-dir "$data" --size "$size" >"$data.out" 2>/dev/null &
  pid=$!
  for _ in $(seq 2000); do
    if grep -q 'Start screen ready' "$data.out" 2>/dev/null; then ready=$(( ($(date +%s%N) - start) / 1000000 )); break; fi
    sleep 0.01
  done
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo "${ready:-?}"
}
echo "machine load: $(uptime | sed 's/.*load average/load average/')"
for i in $(seq "$runs"); do
  echo "run $i: start screen after $(boot "$exe") ms (published), $(boot "$built") ms (plain build)"
done
# Peak memory of a whole minute-long session (boot, start screen, hunts) at this size.
DISPLAY=$display /usr/bin/time -f "peak resident memory: %M KiB" "$exe" --autoplay --data-dir "$data" --size "$size" --frames 3600 --stats 2>&1 | grep -E "peak resident|^frames:"
