#!/usr/bin/env bash
# Plays every level headless with the autoplay bot; prints one line per level, the pass count and the median attempts.
# On a terminal it shows a progress bar while the levels play and a table at the end (scripts/autoplay-all.cs).
# Usage: scripts/autoplay-all.sh [first] [last]
# Environment: SECONDS_LIMIT (default 900 simulated seconds per level), JOBS (levels played at once, default 4).
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-40}
limit=${SECONDS_LIMIT:-900}
jobs=${JOBS:-4}
dotnet build src/App/Spindle.App.csproj -v q -nologo >/dev/null
exec dotnet run --file scripts/autoplay-all.cs -- src/App/bin/Debug/net10.0/spindle.dll "$first" "$last" "$limit" "$jobs"
