#!/usr/bin/env bash
# Window frame times: runs a scene for a number of game seconds in a 1280x720 window on a virtual screen
# (software GL when no GPU), recording every frame, then replays the same camera path with a bare raylib loop
# over the same meshes in the same window. Its last line:
#   scene=NAME fps=F p50_ms=A p99_ms=B max_ms=C bare_ratio=R alloc_b_per_frame=N
#
#   bench/frames.sh SCENE [--bot] [SECONDS]     (default 30 s; e.g. bench/frames.sh Level01 --bot 30)
# The per-frame CSV files are left in $FRAMES_OUT (default /tmp/strikepoint-frames).
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -ge 1 ] || { echo "usage: bench/frames.sh SCENE [--bot] [SECONDS]" >&2; exit 2; }
scene=$1; shift
bot=()
seconds=30
for a in "$@"; do
  case "$a" in
    --bot) bot=(--bot) ;;
    ''|*[!0-9]*) echo "frames.sh: unknown argument '$a'" >&2; exit 2 ;;
    *) seconds=$a ;;
  esac
done
out=${FRAMES_OUT:-/tmp/strikepoint-frames}
mkdir -p "$out"
dotnet build -c Release src/Strikepoint.Desktop -v q -nologo >/dev/null
host=src/Strikepoint.Desktop/bin/Release/net10.0/Strikepoint.dll

xpid=""
if [ -z "${DISPLAY:-}" ]; then
  . bench/virtual-screen.sh
  start_virtual_screen 140
  trap '[ -n "$xpid" ] && kill "$xpid" 2>/dev/null || true' EXIT
fi

data=$(mktemp -d /tmp/strikepoint-frames-data.XXXXXX)
log="$out/$scene${bot:+-bot}.csv"
dotnet "$host" --scene "$scene" "${bot[@]}" --frames $((seconds * 60)) --data-dir "$data" \
  --frame-log "$log" --bare-replay 2>"$out/$scene${bot:+-bot}.log" | grep -E '^(bare:|phases:|scene=)'
rm -rf "$data"
