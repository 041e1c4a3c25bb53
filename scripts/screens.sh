#!/usr/bin/env bash
# Screenshots of every screen, played in a real window on a virtual display with real clicks, drags and keys.
#   scripts/screens.sh [OUT_DIR]     (default docs/screens)
#   SHOTS="about pause" scripts/screens.sh   only the scenes that take these pictures
# Needs Xvfb, xdotool and ImageMagick's import (Debian: xvfb xdotool imagemagick). Builds Release first.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/docs/screens}
mkdir -p "$out"
for tool in Xvfb xdotool import; do command -v "$tool" >/dev/null || { echo "screens: $tool is missing (apt-get install xvfb xdotool imagemagick)"; exit 1; }; done
dotnet build "$root/src/App" -c Release -v q -nologo >/dev/null
dll=$root/src/App/bin/Release/net10.0/spindle.dll
work=$(mktemp -d)
trap 'stop; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT

display=""; app=""; xvfb=""; win=""
for n in $(seq 150 199); do [ -e "/tmp/.X11-unix/X$n" ] || { display=":$n"; break; }; done
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 & xvfb=$!
export DISPLAY=$display
sleep 1

# Every picture starts from a fresh data folder, as a new player has it. What a picture needs of progress (passed
# levels, diamonds) is played for first, headless on the same folder: the autoplay bot passes levels or wins the ring
# mode (a diamond a win). Nothing is written into the data folder by hand.
fresh() { rm -rf "$work/data"; mkdir -p "$work/data"; }
play() {
  dotnet "$dll" --headless --autoplay --data-dir "$work/data" --seed 7 "$@" > "$work/play.log" 2>&1 \
    || { echo "screens: playing $* failed"; tail -n 3 "$work/play.log"; exit 1; }
}
start_fresh() { fresh; launch "$@"; }
# two levels passed by the bot, so the menu and the level grid show their marks
start() { fresh; play --max-levels 2 --seconds 600; launch "$@"; }
# five ring-mode wins, so the menu has the diamonds for a ball
start_rich() { fresh; play --scene Rings --max-levels 5 --seconds 300; launch "$@"; }
launch() {
  dotnet "$dll" --data-dir "$work/data" --seed 7 "$@" > "$work/app.log" 2>&1 & app=$!
  win=""
  for _ in $(seq 1 80); do win=$(xdotool search --onlyvisible --name Spindle 2>/dev/null | head -n 1 || true); [ -n "$win" ] && break; sleep 0.25; done
  [ -n "$win" ] || { echo "screens: no window appeared"; tail -n 5 "$work/app.log"; exit 1; }
  sleep 2
}
stop() { if [ -n "$app" ]; then kill "$app" 2>/dev/null || true; wait "$app" 2>/dev/null || true; fi; app=""; }
click() { xdotool mousemove --window "$win" "$1" "$2" click 1; }   # instant: press and release at once
drag() {
  local x=$1 y=$2 dx=$3 steps=${4:-12}
  xdotool mousemove --window "$win" "$x" "$y" mousedown 1
  for i in $(seq 1 "$steps"); do xdotool mousemove --window "$win" $(( x + dx * i / steps )) "$y"; sleep 0.016; done
  xdotool mouseup 1
}
shot() { import -window "$win" "$out/$1.png"; echo "screens: $1.png"; }
want() { [ -z "${SHOTS:-}" ] && return 0; for s in "$@"; do [[ " $SHOTS " == *" $s "* ]] && return 0; done; return 1; }
# the run's information lines are in its log file (standard error gets only warnings and errors)
wait_log() { for _ in $(seq 1 "${2:-600}"); do grep -q "$1" "$work/data/logs/spindle.log" 2>/dev/null && return 0; sleep 0.05; done; echo "screens: no \"$1\" in the log"; return 1; }

if want menu; then
  start
  shot menu
  stop
fi

if want shop unlock; then
  start_rich
  click 216 420; sleep 0.4; shot shop           # a locked ball the won diamonds pay for: the question
  click 174 620; sleep 0.35; shot unlock        # Unlock: the ball pops, stars burst
  stop
fi

if want about pause; then
  start_fresh
  click 50 44; sleep 0.6; shot about; stop
  start_fresh --scene 1
  click 270 520; sleep 1.2
  click 270 40; sleep 0.5; shot pause             # the pause button at the top, between the level and the diamonds
  stop
fi

if want levels level bounce; then
  start
  click 270 720; sleep 0.8; shot levels
  click 73 192; sleep 1.5; shot level              # level 1 waiting for the first tap
  click 270 520; sleep 1.45; shot bounce           # bouncing on the safe sector, splats under the ball
  stop
fi

if want break; then
  start_fresh --scene 3 --autoplay                      # the bot lands on pieces: shards of the last break are in the air
  sleep 3.2; shot break; stop
fi

if want death death-choice; then
  fresh; play --max-levels 29 --seconds 20000; launch   # level 30 open: obstacles on every block, a rewarded video loaded
  # the bot's own deaths are in the log already: wait for one more
  broke() { grep -c "the ball broke" "$work/data/logs/spindle.log" 2>/dev/null || true; }
  before=$(broke)
  click 270 720; sleep 0.8; click 466 612; sleep 1.5
  click 270 520; sleep 0.4
  for _ in $(seq 1 60); do
    drag 270 600 50 6; sleep 0.2
    [ "$(broke)" -gt "$before" ] && break
  done
  if [ "$(broke)" -gt "$before" ]; then sleep 0.08; shot death; sleep 0.8; shot death-choice; else echo "screens: the ball did not break"; fi
  stop
fi

if want win; then
  start_fresh --scene 1 --autoplay
  wait_log "completed: score" 1200 && { sleep 0.2; shot win; }   # the bot leaves the panel after 0.4 s
  stop
fi

if want rings-start rings; then
  start_fresh --scene Rings
  shot rings-start
  click 270 400; sleep 1.2; drag 270 500 80; sleep 1.0; shot rings
  stop
fi

if want rings-win; then
  start_fresh --scene Rings --autoplay            # the bot drops through every gap; the win stands with its card
  wait_log "rings won" 1200 && { sleep 0.5; shot rings-win; }
  stop
fi

if want rings-lost; then
  start_fresh --scene Rings
  click 270 400; sleep 0.5
  for _ in $(seq 1 60); do
    drag 270 600 90 4; sleep 0.35
    if grep -q "rings lost" "$work/data/logs/spindle.log"; then break; fi
  done
  wait_log "rings lost" 40 && { sleep 0.1; shot rings-lost; }
  stop
fi

if want ad; then
  start_fresh --scene AdsOverLevel
  sleep 3; shot ad; stop
fi

if want debugger; then
  start_fresh --debugger
  sleep 4; shot debugger; stop
fi

if want zh-menu zh-level; then
  start --language zh
  shot zh-menu
  click 270 720; sleep 0.8; click 73 192; sleep 1.5; shot zh-level
  stop
fi
echo "screens: done, in $out"
