#!/usr/bin/env bash
# Runs the fault suite (tests/Faults.Tests) and prints its table of cases held.
# Usage: scripts/faults.sh [--full]   --full plays all 40 levels with 3 seeds (CI plays 8 levels x 2 seeds).
# Exit status: that of the test run (0 when every case held).
set -uo pipefail
cd "$(dirname "$0")/.."
table=$(mktemp)
trap 'rm -f "$table"' EXIT
full=0
for arg in "$@"; do
  case "$arg" in
    --full) full=1 ;;
    -h|--help) sed -n '2,4p' "$0"; exit 0 ;;
    *) echo "faults.sh: unknown argument $arg" >&2; exit 2 ;;
  esac
done
FAULTS_TABLE="$table" FAULTS_FULL="$full" dotnet test tests/Faults.Tests -nologo -v q 2>&1 | grep -E '^(Passed!|Failed!)|\[FAIL\]|Error Message' -A1
status=${PIPESTATUS[0]}
echo
if [[ -s "$table" ]]; then cat "$table"; else echo "faults.sh: no table was written (the suite did not run)"; fi
exit "$status"
