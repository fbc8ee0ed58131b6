#!/usr/bin/env bash
# Frame time of the desktop host against a bare raylib loop drawing the same geometry (the demo scene),
# both under Xvfb at 1280x720 with MSAA off, in alternating rounds so machine load hits both alike.
# Usage: bench/Desktop/compare.sh [rounds] [frames]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-3}
frames=${2:-600}
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
dotnet build bench/RaylibBaseline -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
run() { xvfb-run -a -s "-screen 0 1280x720x24" "$@" 2>/dev/null | grep -E '^frames:'; }
for i in $(seq "$rounds"); do
  echo "round $i"
  echo -n "  quarry:   "; run dotnet src/Desktop/bin/Release/net10.0/quarry.dll --frames "$frames" --stats --data-dir "$data"
  echo -n "  baseline: "; run dotnet bench/RaylibBaseline/bin/Release/net10.0/RaylibBaseline.dll "$frames"
done
