#!/usr/bin/env bash
# Measures spindle against a floor in one run and prints the figures as a table: spindle, floor, ratio, goal.
# The floor is bench/Floor, a bare raylib window of the game's size and title; where a figure has no floor
# (allocations, simulated speed, frame CPU) the goal stands in for it.
#
#   scripts/bench.sh            build both in Release, measure, print the table (about a minute)
#   scripts/bench.sh --readme   the same, and write the table into README.md between its bench markers
#   scripts/bench.sh --runs N   start-up runs per program (default 7; the medians are printed)
#
# Definitions:
# - start to first frame: from the moment the process is executed (bash's $EPOCHREALTIME just before exec)
#   to the moment the first frame's present (EndDrawing) has returned. spindle --frames 1 logs its "window: ..."
#   line right then (the log stamps it to the millisecond); the floor prints "floor: first frame presented at
#   S". Window runs use a virtual display (Xvfb), one for the whole script, with a fresh data folder per run.
# - peak memory: the maximum resident set size of the run (GNU time).
# - bytes per frame and simulated speed: spindle's own --headless --bench figures. Steady-state frames are the
#   frames of play (from 60 frames after a scene load); event frames are those from a level's end (its last block
#   broken, or the ball's death) to the next load, those that ask for a load, and those in which an ad network
#   answered: the SDK's and the mediation's log lines and analytics records.
# - frame CPU: the "ms CPU per frame (update and draw submission)" spindle logs for the 40-block tower
#   (--scene Showcase40), after its 30 warm-up frames.
# - busy-waiting: in that tower run, the main thread's CPU time per frame (from /proc/PID/task/PID/schedstat
#   between 2 s and 5 s after the start) less its update and draw submission time; what is left is the present
#   and the frame pacer. The floor sleeps until each frame is due; a pacer that spins shows about a millisecond per
#   frame more ("yes" above 0.5 ms). Only frames that end before their deadline can spin: a run below 59.5 fps is
#   tried once more, then reported as telling nothing.
set -uo pipefail
cd "$(dirname "$0")/.."
export LC_ALL=C DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

readme=0
runs=7
inside=0
while [ $# -gt 0 ]; do
  case "$1" in
    --readme) readme=1 ;;
    --runs) shift; runs="${1:-}" ;;
    --runs=*) runs="${1#--runs=}" ;;
    --inside-display) inside=1 ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "bench.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
  shift
done
if ! [[ "$runs" =~ ^[1-9][0-9]*$ ]]; then
  echo "bench.sh: --runs needs a positive whole number" >&2
  exit 2
fi

spindle=src/App/bin/Release/net10.0/spindle
floor=bench/Floor/bin/Release/net10.0/floor
gnutime=/usr/bin/time
xvfb_screen="-screen 0 1280x1024x24"

if [ "$inside" -eq 0 ]; then
  scripts/install-deps.sh bench
  missing=()
  command -v dotnet >/dev/null 2>&1 || missing+=("the .NET 10 SDK (dotnet)")
  command -v xvfb-run >/dev/null 2>&1 || missing+=("xvfb-run (Debian package xvfb, with xauth)")
  [ -x "$gnutime" ] || missing+=("GNU time at $gnutime (Debian package time)")
  if [ ${#missing[@]} -gt 0 ]; then
    printf 'bench.sh: missing: %s\n' "${missing[@]}" >&2
    exit 1
  fi
  echo "bench.sh: building spindle and the floor (Release)" >&2
  for project in src/App bench/Floor; do
    if ! log="$(dotnet build "$project" -c Release -nologo -v quiet 2>&1)"; then
      echo "$log" | grep -E "error" | sort -u | head -20 >&2
      echo "bench.sh: building $project failed" >&2
      exit 1
    fi
  done
  args=(--inside-display --runs "$runs")
  [ "$readme" -eq 1 ] && args+=(--readme)
  exec xvfb-run -a -s "$xvfb_screen" "$0" "${args[@]}"
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
say() { echo "bench.sh: $*" >&2; }

# median of the numbers given (empty when none)
median() {
  [ $# -eq 0 ] && return
  printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}
fmt() { awk -v v="$1" -v f="$2" 'BEGIN { printf f, v }'; }
ratio() {
  if [ -n "$1" ] && [ -n "$2" ]; then awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f×", a / b; else print "—" }'; else echo "—"; fi
}
fresh() { mktemp -d "$work/data.XXXXXX"; }

# Runs a program under GNU time with the launch instant recorded just before exec.
# timed LAUNCHFILE MEMFILE PROGRAM ARGS... (its output goes to LAUNCHFILE.out)
timed() {
  local launch="$1" mem="$2"
  shift 2
  "$gnutime" -f %M -o "$mem" bash -c 'printf %s "$EPOCHREALTIME" > "$0"; exec "$@"' "$launch" "$@" > "$launch.out" 2>&1
}

# Seconds from the launch to spindle's "window:" log line (its stamp is local time with the offset).
spindle_first_frame() {
  local launch="$1" data="$2" stamp
  stamp="$(grep -m1 '\[info\] window: ' "$data/logs/spindle.log" 2>/dev/null | cut -d' ' -f1)"
  [ -n "$stamp" ] || return
  awk -v a="$(cat "$launch")" -v b="$(date -d "$stamp" +%s.%N)" 'BEGIN { printf "%.4f", b - a }'
}

floor_first_frame() {
  local launch="$1" at
  at="$(sed -n 's/^floor: first frame presented at //p' "$launch.out")"
  [ -n "$at" ] || return
  awk -v a="$(cat "$launch")" -v b="$at" 'BEGIN { printf "%.4f", b - a }'
}

mib() { awk -v k="$(tail -n 1 "$1")" 'BEGIN { printf "%.1f", k / 1024 }'; }

# Main-thread CPU per 1/60 s between 2 s and 5 s after the start of a background run under GNU time.
# main_thread_cpu TIMEPID -> milliseconds
main_thread_cpu() {
  local tpid="$1" pid a b t0 t1
  sleep 2
  pid="$(cat "/proc/$tpid/task/$tpid/children" 2>/dev/null | awk '{ print $1 }')"
  [ -n "$pid" ] && read -r a _ < "/proc/$pid/task/$pid/schedstat" 2>/dev/null || return
  t0=$EPOCHREALTIME
  sleep 3
  read -r b _ < "/proc/$pid/task/$pid/schedstat" 2>/dev/null || return
  t1=$EPOCHREALTIME
  awk -v a="$a" -v b="$b" -v t0="$t0" -v t1="$t1" 'BEGIN { printf "%.3f", (b - a) / 1e6 / ((t1 - t0) * 60) }'
}

cpu_model="$(grep -m1 '^model name' /proc/cpuinfo 2>/dev/null | cut -d: -f2- | sed 's/^ *//')"
machine="${cpu_model:-$(uname -m)}, $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg) at the start"
say "measuring on $machine"

# ---------- start to first frame, peak memory of that run ----------
say "start-up: $runs runs each of 'spindle --frames 1' and the floor, alternating"
s_first=(); f_first=(); s_mem=(); f_mem=()
for i in $(seq 0 "$runs"); do
  d="$(fresh)"
  timed "$work/s$i" "$work/s$i.mem" "$spindle" --frames 1 --seed 1 --data-dir "$d"
  s="$(spindle_first_frame "$work/s$i" "$d")"
  timed "$work/f$i" "$work/f$i.mem" "$floor"
  f="$(floor_first_frame "$work/f$i")"
  [ "$i" -eq 0 ] && continue # warm-up: disk cache, first start of the display
  [ -n "$s" ] && s_first+=("$s") && s_mem+=("$(mib "$work/s$i.mem")")
  [ -n "$f" ] && f_first+=("$f") && f_mem+=("$(mib "$work/f$i.mem")")
done
[ ${#s_first[@]} -gt 0 ] || say "spindle drew no frame: $(tail -n 3 "$work/s1.out" 2>/dev/null | tr '\n' ' ')"
[ ${#f_first[@]} -gt 0 ] || say "the floor drew no frame: $(tail -n 3 "$work/f1.out" 2>/dev/null | tr '\n' ' ')"
sf="$(median "${s_first[@]}")"; ff="$(median "${f_first[@]}")"
sm="$(median "${s_mem[@]}")"; fm="$(median "${f_mem[@]}")"

# ---------- headless: bytes per frame, simulated speed ----------
say "headless: 3 runs of 'spindle --headless --bench --max-levels 10 --seed 1'"
speeds=(); bytes=""; event_bytes=""
for i in 1 2 3; do
  out="$("$spindle" --headless --bench --max-levels 10 --seed 1 --data-dir "$(fresh)" 2>/dev/null)"
  v="$(echo "$out" | sed -n 's/^bench: simulated seconds per wall second *\([0-9.]*\).*/\1/p')"
  [ -n "$v" ] && speeds+=("$v")
  b="$(echo "$out" | sed -n 's/^bench: bytes allocated per steady-state frame *\(mean [0-9.]*, median [0-9]*\).*/\1/p')"
  [ -n "$b" ] && bytes="$b"
  e="$(echo "$out" | sed -n 's/^bench: bytes allocated per event frame *\(mean [0-9.]*, median [0-9]*\).*/\1/p')"
  [ -n "$e" ] && event_bytes="$e"
  [ -n "$v" ] || say "headless bench run $i printed no figures"
done
speed="$(median "${speeds[@]}")"

# ---------- window: frame CPU of the 40-block tower, pacer, memory over a session ----------
say "window: 'spindle --scene Showcase40 --frames 420' and 'floor --frames 600'"
# A pacer can only spin when a frame ends before its deadline: a run whose frames came late (the machine busy)
# tells nothing about it, so such a run is tried once more.
for attempt in 1 2; do
  d="$(fresh)"
  "$gnutime" -f %M -o "$work/tower.mem" "$spindle" --scene Showcase40 --frames 420 --seed 1 --data-dir "$d" > "$work/tower.out" 2>&1 &
  tower_cpu="$(main_thread_cpu $!)"
  wait
  window_line="$(grep -m1 '\[info\] window: ' "$d/logs/spindle.log" 2>/dev/null)"
  work_ms="$(echo "$window_line" | sed -n 's/.*fps, \([0-9.]*\) ms CPU per frame.*/\1/p')"
  fps="$(echo "$window_line" | sed -n 's/.* s, \([0-9.]*\) fps,.*/\1/p')"
  on_time="$(awk -v f="${fps:-0}" 'BEGIN { print (f >= 59.5) ? 1 : 0 }')"
  [ "$on_time" -eq 1 ] && break
  say "the tower run held $fps fps (frames came late)"
done
[ -n "$work_ms" ] || say "the tower run logged no frame figures: $(tail -n 3 "$work/tower.out" | tr '\n' ' ')"

"$gnutime" -f %M -o "$work/floor600.mem" "$floor" --frames 600 > "$work/floor600.out" 2>&1 &
floor_cpu="$(main_thread_cpu $!)"
wait
floor_work="$(sed -n 's/^floor: 600 frames, \([0-9.]*\) ms CPU per frame.*/\1/p' "$work/floor600.out")"
floor_session_mem="$(mib "$work/floor600.mem")"

say "window: 'spindle --bench --seed 1' (10 s)"
"$gnutime" -f %M -o "$work/session.mem" "$spindle" --bench --seed 1 --data-dir "$(fresh)" > "$work/session.out" 2>&1
session_mem="$(mib "$work/session.mem")"

s_rest=""; f_rest=""; spins="unknown"
if [ -n "$tower_cpu" ] && [ -n "$work_ms" ]; then s_rest="$(awk -v a="$tower_cpu" -v b="$work_ms" 'BEGIN { printf "%.2f", a - b }')"; fi
if [ -n "$floor_cpu" ] && [ -n "$floor_work" ]; then f_rest="$(awk -v a="$floor_cpu" -v b="$floor_work" 'BEGIN { printf "%.2f", a - b }')"; fi
if [ -n "$s_rest" ] && [ -n "$f_rest" ]; then
  if [ "$on_time" -eq 1 ]; then
    spins="$(awk -v s="$s_rest" -v f="$f_rest" 'BEGIN { print (s - f > 0.5) ? "yes" : "no" }')"
  else
    spins="cannot tell: the frames came late ($fps fps)"
  fi
fi

# ---------- table ----------
na() { [ -n "$1" ] && echo "$2" || echo "n/a"; }
table="$(
  echo "| figure | Spindle | floor | ratio | goal |"
  echo "|---|---|---|---|---|"
  echo "| process start to first frame presented, \`spindle --frames 1\` vs the bare window (median of ${#s_first[@]}) | $(na "$sf" "$(fmt "$sf" "%.3f s")") | $(na "$ff" "$(fmt "$ff" "%.3f s")") | $(ratio "$sf" "$ff") | ≤ 1.2× |"
  echo "| peak memory of that run (max RSS, median) | $(na "$sm" "$sm MiB") | $(na "$fm" "$fm MiB") | $(ratio "$sm" "$fm") | ≤ 1.2× |"
  echo "| peak memory after 10 s in the window (\`--bench\` vs the floor's 600 frames) | $(na "$session_mem" "$session_mem MiB") | $(na "$floor_session_mem" "$floor_session_mem MiB") | $(ratio "$session_mem" "$floor_session_mem") | ≤ 1.2×, flat over a session |"
  echo "| bytes allocated per steady-state frame, headless autoplay (main thread) | $(na "$bytes" "$bytes") | 0 (goal) | — | 0 |"
  echo "| bytes allocated per event frame (a level's end to the next load, an ad network's answer), same runs | $(na "$event_bytes" "$event_bytes") | — | — | no collection in play |"
  echo "| simulated seconds per wall second, \`--headless --bench --max-levels 10 --seed 1\` (median of ${#speeds[@]}) | $(na "$speed" "$(fmt "$speed" "%.0f")") | 1000 (goal) | $(ratio "$speed" 1000) | ≥ 1.0× |"
  echo "| window frame CPU, update + draw submission, 40-block tower at 540 × 960 | $(na "$work_ms" "$work_ms ms at $fps fps") | 1.0 ms (goal) | $(ratio "$work_ms" 1.0) | ≤ 1.0× |"
  echo "| main-thread CPU per frame besides update and draw submission (present and frame pacer) | $(na "$s_rest" "$s_rest ms") | $(na "$f_rest" "$f_rest ms (sleeps until due)") | $(ratio "$s_rest" "$f_rest") | no busy-waiting |"
  echo "| frame pacer busy-waits | $spins | no | | no |"
)"
header="Measured by \`scripts/bench.sh\` on $(date +%Y-%m-%d) ($machine); Release builds, window runs under Xvfb."

echo
echo "$header"
echo
echo "$table"

if [ "$readme" -eq 1 ]; then
  begin='<!-- bench.sh figures: begin -->'
  end='<!-- bench.sh figures: end -->'
  if ! grep -qF "$begin" README.md || ! grep -qF "$end" README.md; then
    say "README.md has no bench markers ($begin ... $end); not rewritten"
    exit 1
  fi
  block="$work/block.md"
  { echo "$header"; echo; echo "$table"; } > "$block"
  awk -v b="$begin" -v e="$end" -v f="$block" '
    $0 == b { print; while ((getline line < f) > 0) print line; skip = 1; next }
    $0 == e { skip = 0 }
    !skip { print }' README.md > "$work/README.md" && cp "$work/README.md" README.md
  say "README.md figures rewritten"
fi
