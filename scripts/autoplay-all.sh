#!/usr/bin/env bash
# Plays every level headless with the autoplay bot; prints one line per level, the pass count and the median attempts.
# Usage: scripts/autoplay-all.sh [first] [last]   (environment: SECONDS_LIMIT, default 900 simulated seconds per level)
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-40}
limit=${SECONDS_LIMIT:-900}
dotnet build src/App/Spindle.App.csproj -v q -nologo >/dev/null
app=src/App/bin/Debug/net10.0/spindle.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
passed=0
attempts=()
for n in $(seq "$first" "$last"); do
  line=$(dotnet "$app" --headless --autoplay --scene "$n" --max-levels 1 --seed "$n" --seconds "$limit" \
         --data-dir "$data/$n" 2>/dev/null | grep '^summary:' || true)
  done_count=$(sed -n 's/.*levels_completed=\([0-9]*\).*/\1/p' <<<"$line")
  deaths=$(sed -n 's/.*deaths=\([0-9]*\).*/\1/p' <<<"$line")
  sim=$(sed -n 's/.*sim_seconds=\([0-9.]*\).*/\1/p' <<<"$line")
  if [[ "${done_count:-0}" -ge 1 ]]; then
    passed=$((passed + 1))
    attempts+=($(( ${deaths:-0} + 1 )))
    echo "level $n: passed, attempts $(( ${deaths:-0} + 1 )), ${sim}s"
  else
    echo "level $n: NOT passed (deaths ${deaths:-?}, ${sim:-?}s)"
  fi
done
total=$((last - first + 1))
median="-"
if [[ ${#attempts[@]} -gt 0 ]]; then
  sorted=($(printf '%s\n' "${attempts[@]}" | sort -n))
  median=${sorted[$(( ${#sorted[@]} / 2 ))]}
fi
echo "passed $passed of $total levels; median attempts per passed level: $median"
