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
  d=120
  while [ -e "/tmp/.X11-unix/X$d" ] || [ -e "/tmp/.X$d-lock" ]; do d=$((d + 1)); done
  Xvfb ":$d" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xpid=$!
  trap '[ -n "$xpid" ] && kill "$xpid" 2>/dev/null || true' EXIT
  export DISPLAY=":$d"
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$d" ] && break; sleep 0.1; done
fi

for n in "${counts[@]}"; do
  dotnet "$host" --bench-boxes "$n" --bench-frames 600
done
