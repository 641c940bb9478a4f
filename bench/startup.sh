#!/usr/bin/env bash
# Start-up time to the first frame in the window, for the packaged Linux build (with and without ReadyToRun)
# against `dotnet run` from the source tree, all on one virtual screen in one run.
#
#   bench/startup.sh [RUNS]      (default 5 runs each; needs Xvfb)
#
# Each run starts the game with --frames 1 (one frame shown, then exit) and times the whole command, so
# `dotnet run`'s own build check counts, as it does for a developer. "cold" is the first run after the
# build or unpack; with root rights the page cache is dropped before it.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
work=$(mktemp -d "${TMPDIR:-/tmp}/strikepoint-startup.XXXXXX")
. bench/virtual-screen.sh
start_virtual_screen 97
trap 'kill $xpid 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1

packaging/package.sh --out "$work/r2r" linux-x64 >/dev/null
packaging/package.sh --out "$work/jit" --no-r2r linux-x64 >/dev/null
for v in r2r jit; do mkdir -p "$work/$v/x" && tar -C "$work/$v/x" -xzf "$work/$v"/*.tar.gz; done
dotnet build src/Strikepoint.Desktop -c Release -v q >/dev/null

drop() { sync; echo 3 >/proc/sys/vm/drop_caches 2>/dev/null || true; }
ms() { local s e; s=$(date +%s%N); "$@" >/dev/null 2>&1 || true; e=$(date +%s%N); echo $(( (e - s) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

measure() {
  local label=$1; shift
  drop
  local cold; cold=$(ms "$@" --frames 1 --data-dir "$work/data-$label")
  local warm; warm=$(for _ in $(seq "$runs"); do ms "$@" --frames 1 --data-dir "$work/data-$label"; done | median)
  echo "startup $label cold_ms=$cold warm_median_ms=$warm"
}
measure packaged-r2r "$work"/r2r/x/*/Strikepoint
measure packaged-jit "$work"/jit/x/*/Strikepoint
measure dotnet-run dotnet run --project src/Strikepoint.Desktop -c Release --
