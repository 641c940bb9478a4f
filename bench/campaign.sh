#!/usr/bin/env bash
# The whole campaign in one sitting, in the real window on a virtual screen: the game starts as a player's does
# (build index 0, a fresh data folder), and every click between the levels is a real mouse click (xdotool) on
# the first-run notice, the menu, the level select, each results screen's NEXT LEVEL button and Lawbreak's side
# and intro; the host's --bot-levels plays each level as it comes into play. The boss's outro ends in the level
# select, where every tile should read completed.
#
#   bench/campaign.sh [OUT] [--side cop|robber]
#
# Prints one line per level and a last line with the level select's tiles; screenshots of every level 10 s into
# play, of every results screen and of the final level select go to OUT (default /tmp/strikepoint-campaign). Exit 0 when every level was won
# and every tile reads completed. Needs Xvfb, xdotool and imagemagick (import).
set -euo pipefail

out=/tmp/strikepoint-campaign side=cop
while [ $# -gt 0 ]; do
  case "$1" in
    --side) side=$2; shift 2 ;;
    -*) echo "campaign: unknown option $1" >&2; exit 2 ;;
    *) out=$1; shift ;;
  esac
done
for t in Xvfb xdotool import; do
  command -v "$t" >/dev/null || { echo "campaign: $t is missing (apt-get install xvfb xdotool imagemagick)" >&2; exit 2; }
done
cd "$(dirname "$0")/.."
if ! built=$(dotnet build src/Strikepoint.Desktop -c Release -v q -nologo 2>&1); then
  echo "$built" >&2; echo "campaign: the build failed" >&2; exit 1
fi
dll=src/Strikepoint.Desktop/bin/Release/net10.0/Strikepoint.dll

rm -rf "$out"; mkdir -p "$out"
data=$out/data log=$out/data/logs/strikepoint.log
. bench/virtual-screen.sh
start_virtual_screen 120
gpid=""
finish() {
  [ -n "$gpid" ] && kill "$gpid" 2>/dev/null || true
  sleep 0.5
  [ -n "$gpid" ] && kill -9 "$gpid" 2>/dev/null || true
  kill "$xpid" 2>/dev/null || true
}
trap finish EXIT
sleep 1
dotnet "$dll" --data-dir "$data" --bot-levels --bot-side "$side" >"$out/program.log" 2>&1 &
gpid=$!

count() { if [ -f "$log" ]; then grep -cF -- "$1" "$log" || true; else echo 0; fi; }
# until TEXT N [SECONDS]: wait for the log to hold N lines with TEXT
until_log() {
  local t=$(( $(date +%s) + ${3:-90} ))
  while [ "$(count "$1")" -lt "$2" ]; do
    [ "$(date +%s)" -lt "$t" ] || { echo "campaign: the log never showed '$1' $2 time(s)" >&2; exit 1; }
    kill -0 "$gpid" 2>/dev/null || { echo "campaign: the game ended early (see $out/program.log)" >&2; exit 1; }
    sleep 0.3
  done
}
click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool click 1; }
# click_until X Y TEXT N: click, and again every 8 s while it led nowhere (a click while a screen loads is no press)
click_until() {
  local t=$(( $(date +%s) + 90 ))
  while [ "$(count "$3")" -lt "$4" ]; do
    [ "$(date +%s)" -lt "$t" ] || { echo "campaign: clicking at $1,$2 never led to '$3'" >&2; exit 1; }
    click "$1" "$2"
    local n=0
    while [ $n -lt 40 ] && [ "$(count "$3")" -lt "$4" ]; do sleep 0.2; n=$((n + 1)); done
  done
}
# wait_run: waits for the bot's next summary line, declining the out-of-ammo offer (an advert) as a player does.
offers=0
wait_run() {
  local t=$(( $(date +%s) + 900 ))
  while [ "$(count "INFO bot: ")" -le "$runs" ]; do
    [ "$(date +%s)" -lt "$t" ] || { echo "campaign: no end of the bot's run in 15 minutes" >&2; exit 1; }
    kill -0 "$gpid" 2>/dev/null || { echo "campaign: the game ended early (see $out/program.log)" >&2; exit 1; }
    local o; o=$(count "Ammo offer shown")
    if [ "$o" -gt "$offers" ]; then offers=$o; sleep 0.5; click $NO_THANKS; fi
    sleep 0.5
  done
  runs=$((runs + 1))
}
shot() { import -window root "$out/$1.png"; }
# primary_y X Y0 Y1 DEFAULT: the middle of the first primary (amber) button on screen in column X between Y0 and Y1,
# so a button added above or below the results row does not leave the click on the card's background
primary_y() {
  import -window root "$out/.probe.png"
  local y
  y=$(convert "$out/.probe.png" -crop "1x$(( $3 - $2 ))+$1+$2" txt:- \
    | sed -n 's/^0,\([0-9]*\): (\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3 \4/p' \
    | awk -v y0="$2" '$2 > 180 && $3 > 110 && $4 < 100 { if (first == "") first = $1; last = $1 } END { if (first != "") print y0 + int((first + last) / 2) }')
  rm -f "$out/.probe.png"
  echo "${y:-$4}"
}
elapsed() { local s=$(( $(date +%s) - $1 )); printf '%d:%02d' $((s / 60)) $((s % 60)); }

# Window positions at 1280x720 (they follow the screens' layouts: move them with the buttons).
ACCEPT="760 531" PLAY="225 293" TUTORIAL_TILE="276 240" NEXT_X=450 NEXT_Y=474
RESTART_AFTER_DEATH="640 434" PAUSE_RESTART="640 298" NO_THANKS="752 434" COP="455 400" ROBBER="825 400" SKIP="1130 652"

# choose_side N: Lawbreak's side and the intro's skip button, the Nth time the level starts.
choose_side() {
  sleep 3
  if [ "$side" = robber ]; then click_until $ROBBER "Came Started as Robber" "$1"; else click_until $COP "Came Started as Cop" "$1"; fi
  sleep 1.5
  click_until $SKIP "Game Started" "$1"
}

started=$(date +%s)
until_log "First frame shown" 1
click_until $ACCEPT "Scene 'garage' in play" 1
sleep 1.5
click_until $PLAY "Scene 'LevelSelect' in play" 1
sleep 1.5
click_until $TUTORIAL_TILE "Scene 'LevelTut' in play" 1

levels=(LevelTut Level01 Level02 Level03 Level04 Level05)
all_won=1 runs=0
for i in "${!levels[@]}"; do
  level=${levels[$i]}
  from=$(date +%s)
  tries=1
  [ "$level" != Level04 ] || choose_side 1
  until_log "Bot playing $level" 1 60
  sleep 10
  shot "$level-play"
  while :; do
    wait_run
    summary=$(grep -F "INFO bot: " "$log" | tail -1 | sed -e 's/.*INFO bot: //' -e 's/; last doing:.*//')
    case "$summary" in Won*) break ;; esac
    # Lost: the player starts the level again, as a person would: from the death screen, or after the bot's time
    # ran out, from the pause menu.
    sleep 3
    shot "$level-lost-$tries"
    echo "$level: $summary; try $tries lost"
    [ "$tries" -lt 3 ] || { all_won=0; break; }
    tries=$((tries + 1))
    case "$summary" in
      Died*) click_until $RESTART_AFTER_DEATH "Scene '$level' in play" "$tries" ;;
      *) xdotool key Escape; sleep 1.5; click_until $PAUSE_RESTART "Scene '$level' in play" "$tries" ;;
    esac
    [ "$level" != Level04 ] || choose_side "$tries"
  done
  [ "$all_won" = 1 ] || break
  # The results card fades in with its figures (after the boss: its outro).
  sleep 4
  shot "$level-results"
  echo "$level: $summary; tries $tries; wall $(elapsed "$from")"
  next=${levels[$((i + 1))]:-}
  if [ -n "$next" ]; then
    click_until "$NEXT_X" "$(primary_y "$NEXT_X" 380 640 "$NEXT_Y")" "Scene '$next' in play" 1
  fi
done

# The boss's outro returns to the level select by itself, 15 s after the kill.
if [ "$all_won" = 1 ]; then
  until_log "Scene 'LevelSelect' in play" 2 60
  sleep 3
  shot level-select
fi
tiles=$(grep -F "Level select: " "$log" | tail -1 | sed 's/.*Level select: //')
echo "tiles: $tiles (whole run $(elapsed "$started"))"
errors=$(grep -c " ERROR " "$log" || true)
[ "$errors" = 0 ] || echo "campaign: $errors error line(s) in $log" >&2
case ",$tiles," in
  *ready*|*gated*|*"not built"*) exit 1 ;;
esac
[ "$all_won" = 1 ] && [ "$errors" = 0 ]
