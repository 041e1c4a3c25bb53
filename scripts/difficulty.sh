#!/usr/bin/env bash
# Plays every level headless with the human-like bot (--bot human) for several seeds and prints, per level, how many
# seeds passed it and the mean deaths before a pass, then whether the ramp meets its goals (level 1 passed by 9 seeds
# in 10, levels 2 and 3 by 6, every level by at least 1, no wall), and draws docs/difficulty.png (scripts/difficulty.cs).
# Usage: scripts/difficulty.sh [first] [last]
# Environment: SEEDS (default 10), SECONDS_LIMIT (simulated seconds a seed may try a level, default 600),
# JOBS (runs at once, default 8), CHART (default docs/difficulty.png).
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-40}
dotnet build src/App/Spindle.App.csproj -c Release -v q -nologo >/dev/null
exec dotnet run --file scripts/difficulty.cs -- src/App/bin/Release/net10.0/spindle.dll "$first" "$last" \
  "${SEEDS:-10}" "${SECONDS_LIMIT:-600}" "${JOBS:-8}" "${CHART:-docs/difficulty.png}"
