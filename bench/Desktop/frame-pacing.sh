#!/usr/bin/env bash
# Frame pacing of the real game: a minute of autoplay (boot, start screen, hunts, results, map) in the window
# under Xvfb with software GL, from a fresh data folder, at the game's own 60 fps cap and wall-clock time steps.
# Every frame's time goes to a frame log (--frame-log); per run it reports the frames over 50 ms after the
# first second of play (target: none), the maximum, p99 and p50, and each slow frame with the log lines and
# garbage collections around it. Play starts when the game logs "Start screen ready"; the loading before it
# (boot and the first hunt placed under the start screen) is reported apart, by its slowest frame.
# The frame logs are kept in OUT (default: a new temporary folder). It runs the game as it ships (dotnet publish
# -c Release, precompiled); BUILD=plain runs the plain Release build instead, whose code the JIT compiles as it plays.
# Usage: bench/Desktop/frame-pacing.sh [runs] [seconds] [WxH] [OUT]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
seconds=${2:-60}
size=${3:-1280x720}
out=${4:-$(mktemp -d)}
mkdir -p "$out"
if [ "${BUILD:-published}" = plain ]; then
  dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
  exe=src/Desktop/bin/Release/net10.0/quarry
else
  dotnet publish src/Desktop -c Release -v quiet -nologo >/dev/null
  exe=$(ls src/Desktop/bin/Release/net10.0/*/publish/quarry | head -1)
fi
echo "$exe; machine load: $(uptime | sed 's/.*load average/load average/')"
for i in $(seq "$runs"); do
  data=$(mktemp -d)
  log=$out/frames-$i.tsv
  # SIGINT ends the game as closing its window does, which writes the frame log.
  xvfb-run -a -s "-screen 0 ${size}x24" timeout -s INT "$seconds" "$exe" --autoplay --data-dir "$data" --size "$size" \
    --frame-log "$log" >"$out/console-$i.txt" 2>&1 || true
  rm -rf "$data"
  if [ ! -s "$log" ]; then echo "run $i: no frame log (see $out/console-$i.txt)"; continue; fi
  # The moment play starts: the start screen's line, else the first frame.
  origin=$(awk -F'\t' '/Start screen ready/ { sub(/.* at /, ""); sub(/ ms:.*/, ""); print; exit }' "$log")
  [ -z "$origin" ] && origin=$(awk -F'\t' '!/^#/ && $1 != "frame" { print $2; exit }' "$log")
  awk -F'\t' -v o="$origin" '!/^#/ && $1 != "frame" && $2 < o && $3 > m { m = $3; k = $1 }
    END { printf "run loading: %.0f ms to the start screen, slowest frame %d: %.1f ms\n", o, k, m }' "$log" | sed "s/^run /run $i /"
  # Figures over the frames that end after the first second of play.
  awk -F'\t' -v o="$origin" '!/^#/ && $1 != "frame" && $2 - o >= 1000 { print $3 }' "$log" | sort -g |
    awk -v run="$i" '{ v[NR] = $1; if ($1 > 50) slow++ }
      END { if (NR == 0) { print "run " run ": no frames after the first second"; exit }
            printf "run %s play: %d frames after its first second, over 50 ms: %d, max %.1f ms, p99 %.1f ms, p50 %.1f ms\n",
              run, NR, slow, v[NR], v[int(0.99 * NR + 0.999999)], v[int(0.50 * NR + 0.999999)] }'
  # Each slow frame with the collections during it and the last log lines written in it.
  awk -F'\t' -v o="$origin" '
    /^#/ { ev[++ne] = $0; next }
    $1 == "frame" { next }
    {
      if ($2 - o >= 1000 && $3 > 50 && shown < 20) {
        shown++
        printf "  slow frame %d at %.0f ms: %.1f ms (update %.1f ms, draw %.1f ms), collections gen0/1/2 +%d/+%d/+%d\n", $1, $2 - o, $3, $4, $5, $6 - p0, $7 - p1, $8 - p2
        for (e = (seen + 1 > ne - 2 ? seen + 1 : ne - 2); e <= ne; e++) printf "      %s\n", substr(ev[e], 1, 160)
      }
      seen = ne; p0 = $6; p1 = $7; p2 = $8
    }' "$log"
done
echo "frame logs in $out"
