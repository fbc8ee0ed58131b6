#!/usr/bin/env bash
# Frame rate of the desktop host against a bare raylib loop drawing the same geometry, scene by scene,
# both under Xvfb at 1280x720 with MSAA off, in alternating rounds so machine load hits both alike.
# Prints each run's statistics line and, per scene, the ratio of the mean frame rates (quarry / baseline).
# Both take the same C library memory settings; QUARRY_MALLOC_TUNING=0 in the environment turns them off for both.
# Usage: bench/Desktop/compare.sh [rounds] [frames] [scene ...]   (scenes default to: demo hunt_test)
# A scene "screens:VIEW" shows one game screen (QUARRY_SCREEN=VIEW: meta, map, core, core_zoom ...); SIZE=1920x1080 sets the size.
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-3}
frames=${2:-600}
shift $(( $# > 2 ? 2 : $# ))
scenes=("$@")
[ ${#scenes[@]} -eq 0 ] && scenes=(demo hunt_test)
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/RaylibBaseline -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
size=${SIZE:-1280x720}
run() { xvfb-run -a -s "-screen 0 ${size}x24" "$@" 2>/dev/null | grep -E '^frames:' || echo "frames: 0 (failed)  fps: 0"; }
fps() { sed -E 's/.*fps: ([0-9.]+).*/\1/'; }
for scene in "${scenes[@]}"; do
  echo "scene $scene at $size"
  view=""; name=$scene
  if [[ $scene == screens:* ]]; then view=${scene#screens:}; name=screens; fi
  q_sum=0; b_sum=0
  for i in $(seq "$rounds"); do
    q=$(QUARRY_SCREEN=$view run dotnet src/Desktop/bin/Release/net10.0/quarry.dll --frames "$frames" --stats --data-dir "$data" --scene "$name" --size "$size")
    b=$(QUARRY_SCREEN=$view run dotnet bench/RaylibBaseline/bin/Release/net10.0/RaylibBaseline.dll "$frames" --scene "$name" --size "$size")
    echo "  round $i quarry:   $q"
    echo "  round $i baseline: $b"
    q_sum=$(awk -v a="$q_sum" -v b="$(echo "$q" | fps)" 'BEGIN { print a + b }')
    b_sum=$(awk -v a="$b_sum" -v b="$(echo "$b" | fps)" 'BEGIN { print a + b }')
  done
  awk -v s="$scene" -v q="$q_sum" -v b="$b_sum" -v n="$rounds" \
    'BEGIN { if (b > 0) printf "  ratio %s: %.2f (quarry %.1f fps, baseline %.1f fps)\n", s, q / b, q / n, b / n }'
done
