#!/usr/bin/env bash
# The bot over the campaign: every level (Lawbreak as cop and as robber) on the difficulties, seeds and frame rates
# given, each run headless in its own process and recorded; each recording then played back headless in a new
# process and its fingerprint (time, kills, shots, hits, hit points, position) set beside the recorded one.
# Prints a markdown table (docs/bot.md keeps the last one).
#
#   bench/bot-sweep.sh [--difficulties "normal hard"] [--seeds "1 2 3"] [--fps "30 60"] [--jobs 4] [--levels "LevelTut Level01"]
#
# Builds the host once (Debug, as `dotnet run` does); the work folders go under a temporary directory.
set -euo pipefail
cd "$(dirname "$0")/.."

difficulties="normal hard"
seeds="1 2 3"
rates="30 60"
jobs=4
levels="LevelTut Level01 Level02 Level03 Level04:cop Level04:robber Level05"
while [ $# -gt 0 ]; do
    case "$1" in
        --difficulties) difficulties="$2"; shift 2 ;;
        --seeds) seeds="$2"; shift 2 ;;
        --fps) rates="$2"; shift 2 ;;
        --jobs) jobs="$2"; shift 2 ;;
        --levels) levels="$2"; shift 2 ;;
        *) echo "unknown option $1" >&2; exit 2 ;;
    esac
done

dotnet build src/Strikepoint.Desktop -v q -nologo >/dev/null
host="src/Strikepoint.Desktop/bin/Debug/net10.0/Strikepoint.dll"
work=$(mktemp -d "${TMPDIR:-/tmp}/sp-bot-sweep.XXXXXX")
trap 'rm -rf "$work"' EXIT

one() {
    local difficulty=$1 entry=$2 seed=$3 fps=$4
    local scene=${entry%%:*} side=""
    [ "$entry" != "$scene" ] && side=${entry#*:}
    local name="$scene${side:+-$side}-$difficulty-$seed-$fps"
    local dir="$work/$name"
    local args=(--headless --bot --scene "$scene" --difficulty "$difficulty" --seed "$seed" --fps "$fps" --data-dir "$dir/play")
    [ -n "$side" ] && args+=(--bot-side "$side")
    local out
    out=$(dotnet "$host" "${args[@]}" 2>&1 || true)
    local summary recorded file
    summary=$(grep -m1 '^bot: ' <<<"$out" || echo "bot: no summary")
    recorded=$(grep -m1 'Replay saved: ' <<<"$out" || true)
    file=$(sed -n 's/.*Replay saved: \(.*\.replay\) (.*/\1/p' <<<"$recorded")
    local outcome time kills hp shots played match="no replay"
    outcome=$(sed -n 's/^bot: \([A-Za-z]*\) after.*/\1/p' <<<"$summary")
    time=$(sed -n 's/.* after \([0-9.]*\) s of game time.*/\1/p' <<<"$summary")
    kills=$(sed -n 's/.*enemies killed \([0-9]* of [0-9]*\).*/\1/p' <<<"$summary")
    hp=$(sed -n 's/.*hit points left \([0-9]*\).*/\1/p' <<<"$summary")
    shots=$(sed -n 's/.*shots fired \([0-9]*\), hits \([0-9]*\).*/\1 \/ \2/p' <<<"$summary")
    if [ -n "$file" ]; then
        played=$(dotnet "$host" --replay "$file" --headless --data-dir "$dir/watch" 2>/dev/null | grep -m1 '^replay: ' || true)
        local want=${recorded#*replay: recorded after } got=${played#*after }
        if [ -n "$played" ] && [ "$want" = "$got" ]; then match="same"; else match="DIFFERENT: recorded '$want', played '$got'"; fi
    fi
    printf '| %s | %s | %s | %s | %s | %s | %s | %s | %s | %s |\n' "$scene${side:+ ($side)}" "$difficulty" "$seed" "$fps" \
        "${outcome:-?}" "${time:-?}" "${kills:-?}" "${shots:-?}" "${hp:-?}" "$match"
}
export -f one
export host work

echo "| Level | Difficulty | Seed | fps | Outcome | Time (s) | Kills | Shots / hits | Hit points | Played back in a new process |"
echo "|---|---|---:|---:|---|---:|---|---|---:|---|"
for d in $difficulties; do for l in $levels; do for s in $seeds; do for f in $rates; do echo "$d $l $s $f"; done; done; done; done \
    | xargs -P "$jobs" -L 1 bash -c 'one "$@"' _ | sort -t'|' -k3,3 -k2,2 -k4,4n -k5,5n
