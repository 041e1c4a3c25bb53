#!/usr/bin/env bash
# Measures spindle against a floor in one run and prints the figures as a table: spindle, floor, ratio, goal.
# The floor is bench/Floor, a bare raylib window of the game's size and title; for the window frame it draws level 40's
# 3D view with plain raylib calls (`floor --tower`). Where a figure has no floor (allocations, simulated speed) the goal
# stands in for it.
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
#   answered: the SDK's and the mediation's log lines and analytics records. "Every frame" counts all frames from the
#   first scene load on, with the packaged advert configuration and with bench/adcfg-large.json (80 placements of
#   1,760 units); only the scene loads' own work between two frames is left out.
# - ring mode speed: simulated seconds per wall second of `--headless --bench --scene Rings --seconds 300`.
# - long-run memory: peak RSS of `--headless --bench --max-levels 1000 --seconds 4800` against `--seconds 300`.
# - window frame work: main-thread CPU time (the thread's own clock, so a busy machine does not count) per frame of
#   update and draw submission, as spindle --scene 40 --frames 420 logs it ("window: main thread CPU time per frame T
#   ms, of it update and draw submission W ms"), after its 30 warm-up frames; the floor's is its draw submission of
#   the same 3D view (the draw list Spindle.Bench tower-draws writes of that scene), the same way.
# - present and pacer: the rest of each frame's main-thread CPU time (T - W), spindle against the floor, which
#   sleeps until each frame is due. A pacer that spins shows about a millisecond per frame more ("yes" above 0.5 ms).
#   Only frames that end before their deadline can spin: a run below 59.5 fps is tried once more, then reported as
#   telling nothing.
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
benchtool=bench/Spindle.Bench/bin/Release/net10.0/Spindle.Bench
large_adcfg=bench/adcfg-large.json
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
  for project in src/App bench/Floor bench/Spindle.Bench; do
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

# "T W" from a "... main thread CPU time per frame T ms, of it ... W ms" line
cpu_pair() { sed -n 's/.*main thread CPU time per frame \([0-9.]*\) ms, of it [a-z ]* \([0-9.]*\) ms.*/\1 \2/p' | head -n 1; }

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
say "headless: 3 runs of 'spindle --headless --bench --max-levels 10 --seed 1', one more with $large_adcfg"
field() { sed -n "s/^bench: $1 *\(mean [0-9.]*, median [0-9]*\).*/\1/p"; }
speeds=(); bytes=""; event_bytes=""; every_bytes=""
for i in 1 2 3; do
  out="$("$spindle" --headless --bench --max-levels 10 --seed 1 --data-dir "$(fresh)" 2>/dev/null)"
  v="$(echo "$out" | sed -n 's/^bench: simulated seconds per wall second *\([0-9.]*\).*/\1/p')"
  [ -n "$v" ] && speeds+=("$v")
  b="$(echo "$out" | field "bytes allocated per steady-state frame")"; [ -n "$b" ] && bytes="$b"
  e="$(echo "$out" | field "bytes allocated per event frame")"; [ -n "$e" ] && event_bytes="$e"
  a="$(echo "$out" | field "bytes allocated per frame, every frame after the first load")"; [ -n "$a" ] && every_bytes="$a"
  [ -n "$v" ] || say "headless bench run $i printed no figures"
done
speed="$(median "${speeds[@]}")"
large_bytes="$("$spindle" --headless --bench --max-levels 10 --seed 1 --adcfg "$large_adcfg" --data-dir "$(fresh)" 2>/dev/null \
  | field "bytes allocated per frame, every frame after the first load")"
mean_of() { echo "$1" | sed -n 's/^mean \([0-9.]*\),.*/\1/p'; }

say "ring mode: 3 runs of 'spindle --headless --bench --scene Rings --seconds 300 --seed 1'"
rings=()
for i in 1 2 3; do
  v="$("$spindle" --headless --bench --scene Rings --seconds 300 --max-levels 100000 --seed 1 --data-dir "$(fresh)" 2>/dev/null \
    | sed -n 's/^bench: simulated seconds per wall second *\([0-9.]*\).*/\1/p')"
  [ -n "$v" ] && rings+=("$v")
done
ring_speed="$(median "${rings[@]}")"

say "long run: peak memory of 4800 against 300 simulated seconds (headless --bench), twice"
long_mem=(); short_mem=()
for i in 1 2; do
  "$gnutime" -f %M -o "$work/long.mem" "$spindle" --headless --bench --max-levels 1000 --seconds 4800 --seed 1 --data-dir "$(fresh)" > /dev/null 2>&1 \
    && long_mem+=("$(mib "$work/long.mem")")
  "$gnutime" -f %M -o "$work/short.mem" "$spindle" --headless --bench --max-levels 1000 --seconds 300 --seed 1 --data-dir "$(fresh)" > /dev/null 2>&1 \
    && short_mem+=("$(mib "$work/short.mem")")
done
lm="$(fmt "$(median "${long_mem[@]}")" "%.1f")"; shm="$(fmt "$(median "${short_mem[@]}")" "%.1f")"

# ---------- window: frame work of level 40 against the floor drawing its 3D view, pacer, memory over a session ----------
say "window: 'spindle --scene 40 --frames 420' and 'floor --tower (level 40) --frames 420'"
tower_draws="$work/tower.draws"
"$benchtool" tower-draws "$tower_draws" 40 > "$work/tower-draws.out" 2>&1 || say "tower-draws failed: $(tail -n 2 "$work/tower-draws.out" | tr '\n' ' ')"
# A pacer can only spin when a frame ends before its deadline: a run whose frames came late (the machine busy)
# tells nothing about it, so such a run is tried once more.
s_cpu=""; f_cpu=""
for attempt in 1 2; do
  d="$(fresh)"
  "$spindle" --scene 40 --frames 420 --seed 1 --data-dir "$d" > "$work/tower.out" 2>&1
  window_line="$(grep -m1 '\[info\] window: [0-9]* frames' "$d/logs/spindle.log" 2>/dev/null)"
  fps="$(echo "$window_line" | sed -n 's/.* s, \([0-9.]*\) fps,.*/\1/p')"
  s_cpu="$(cpu_pair < "$d/logs/spindle.log")"
  f_cpu="$("$floor" --tower "$tower_draws" --frames 420 2>&1 | cpu_pair)"
  on_time="$(awk -v f="${fps:-0}" 'BEGIN { print (f >= 59.5) ? 1 : 0 }')"
  [ "$on_time" -eq 1 ] && break
  say "the level 40 run held $fps fps (frames came late)"
done
[ -n "$s_cpu" ] || say "the level 40 run logged no frame figures: $(tail -n 3 "$work/tower.out" | tr '\n' ' ')"
[ -n "$f_cpu" ] || say "the floor drew no tower"
work_ms="$(echo "$s_cpu" | awk '{ print $2 }')"; floor_work="$(echo "$f_cpu" | awk '{ print $2 }')"
s_rest="$(echo "$s_cpu" | awk 'NF == 2 { printf "%.2f", $1 - $2 }')"; f_rest="$(echo "$f_cpu" | awk 'NF == 2 { printf "%.2f", $1 - $2 }')"

"$gnutime" -f %M -o "$work/floor600.mem" "$floor" --frames 600 > "$work/floor600.out" 2>&1
floor_session_mem="$(mib "$work/floor600.mem")"

say "window: 'spindle --bench --seed 1' (10 s)"
"$gnutime" -f %M -o "$work/session.mem" "$spindle" --bench --seed 1 --data-dir "$(fresh)" > "$work/session.out" 2>&1
session_mem="$(mib "$work/session.mem")"

spins="unknown"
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
  echo "| bytes allocated per frame, every frame after the first load, headless autoplay, packaged advert configuration | $(na "$every_bytes" "$every_bytes") | 8 (goal) | $(ratio "$(mean_of "$every_bytes")" 8) | ≤ 1.0× |"
  echo "| the same with 80 placements of 1,760 units (\`--adcfg bench/adcfg-large.json\`) | $(na "$large_bytes" "$large_bytes") | 8 (goal) | $(ratio "$(mean_of "$large_bytes")" 8) | ≤ 1.0× |"
  echo "| bytes allocated per steady-state frame (play, from 60 frames after a load), same runs | $(na "$bytes" "$bytes") | 0 (goal) | — | 0 |"
  echo "| bytes allocated per event frame (a level's end to the next load, an ad network's answer), same runs | $(na "$event_bytes" "$event_bytes") | — | — | no collection in play |"
  echo "| simulated seconds per wall second, \`--headless --bench --max-levels 10 --seed 1\` (median of ${#speeds[@]}) | $(na "$speed" "$(fmt "$speed" "%.0f")") | 1000 (goal) | $(ratio "$speed" 1000) | ≥ 1.0× |"
  echo "| ring mode, simulated seconds per wall second, \`--headless --bench --scene Rings --seconds 300\` (median of ${#rings[@]}) | $(na "$ring_speed" "$(fmt "$ring_speed" "%.0f")") | 1000 (goal) | $(ratio "$ring_speed" 1000) | ≥ 1.0× |"
  echo "| headless peak memory, 4800 simulated s against 300 s (median of ${#long_mem[@]}) | $(na "$lm" "$lm MiB") | $(na "$shm" "$shm MiB (300 s)") | $(ratio "$lm" "$shm") | ≤ 1.10× |"
  echo "| window frame work, main-thread CPU of update + draw submission, level 40 at 540 × 960 vs the floor drawing its 3D view | $(na "$work_ms" "$work_ms ms at $fps fps") | $(na "$floor_work" "$floor_work ms") | $(ratio "$work_ms" "$floor_work") | ≤ 1.2× |"
  echo "| main-thread CPU per frame besides that (present and frame pacer), same runs | $(na "$s_rest" "$s_rest ms") | $(na "$f_rest" "$f_rest ms (sleeps until due)") | $(ratio "$s_rest" "$f_rest") | no busy-waiting |"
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
