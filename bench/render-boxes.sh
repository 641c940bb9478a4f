#!/usr/bin/env bash
# Rendering benchmark: frames per second with N lit boxes at 1280x720 on a virtual screen, beside a bare
# raylib loop drawing the same boxes in the same window. Figures go to docs/performance.md ("Rendering").
#
#   bench/render-boxes.sh [N ...]        (default: 1000 5000)
set -euo pipefail
cd "$(dirname "$0")/.."
counts=("$@")
[ ${#counts[@]} -gt 0 ] || counts=(1000 5000)
dotnet build -c Release src/Strikepoint.Desktop -v q -nologo >/dev/null
host=src/Strikepoint.Desktop/bin/Release/net10.0/Strikepoint.dll

xpid=""
if [ -z "${DISPLAY:-}" ]; then
  . bench/virtual-screen.sh
  start_virtual_screen 120
  trap '[ -n "$xpid" ] && kill "$xpid" 2>/dev/null || true' EXIT
fi

for n in "${counts[@]}"; do
  dotnet "$host" --bench-boxes "$n" --bench-frames 600
done
