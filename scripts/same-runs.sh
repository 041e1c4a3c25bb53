#!/usr/bin/env bash
# Plays ten seeded headless runs and writes each run's summary line, a digest of its analytics file
# and of its SDK log lines, so two builds can be compared: scripts/same-runs.sh OUT.txt, then `diff` two such files.
# Seeds 1-4 play three tower levels through the menu with the autoplay bot, seeds 5-8 two levels from levels 12, 25,
# 33 and 38 (placed pick-ups and obstacles), seeds 9-10 the ring mode for 120 s.
set -uo pipefail
cd "$(dirname "$0")/.."
out="${1:?usage: scripts/same-runs.sh OUT.txt}"
dotnet build src/App -c Release -nologo -v quiet >/dev/null || exit 1
app=src/App/bin/Release/net10.0/spindle.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
: > "$out"
for seed in 1 2 3 4 5 6 7 8 9 10; do
  dir="$work/$seed"
  if [ "$seed" -le 4 ]; then
    args=(--headless --autoplay --max-levels 3 --seconds 900 --seed "$seed")
  elif [ "$seed" -le 8 ]; then
    scenes=(12 25 33 38)
    args=(--headless --autoplay --scene "${scenes[$((seed - 5))]}" --max-levels 2 --seconds 900 --seed "$seed")
  else
    args=(--headless --autoplay --scene Rings --seconds 120 --seed "$seed")
  fi
  summary=$(dotnet "$app" "${args[@]}" --data-dir "$dir" 2>/dev/null | grep '^summary:')
  events="$dir/analytics/events.jsonl"
  digest=$( [ -f "$events" ] && sha256sum "$events" | cut -c1-16 || echo none)
  lines=$( [ -f "$events" ] && wc -l < "$events" || echo 0)
  # the SDK's and the mediation's log lines, without their wall-clock stamps
  sdk=$(sed -n 's/^[^ ]* \(.*QORVMSG .*\)$/\1/p' "$dir/logs/spindle.log" 2>/dev/null | sha256sum | cut -c1-16)
  echo "seed $seed: $summary analytics=$lines lines $digest sdk-log=$sdk" | tee -a "$out"
done
