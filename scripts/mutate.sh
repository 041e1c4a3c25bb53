#!/usr/bin/env bash
# Mutation testing of one source folder, to find the faults the tests let through (a tool for developers, not a gate:
# there is no score to reach and CI does not run it).
#
# Usage: scripts/mutate.sh FOLDER [--tests NAME[,NAME...]] [STRYKER OPTION...]
#   FOLDER   a folder under src/ or tools/ that a change touched, e.g. src/Game/advertisement/topon
#   --tests  the test projects to run against each mutant, by area (Services for tests/Services.Tests, ...);
#            without it, the one that owns the folder's code (the table below)
#   options  passed on to dotnet-stryker, e.g. --since:main (only what changed since main) or --mutation-level Basic
#
# The folder is mapped to its project (the nearest .csproj above it) and to its test projects, and dotnet-stryker (a
# local tool of .config/dotnet-tools.json, installed by "dotnet tool restore") mutates the folder's files and runs
# those test projects against each mutant. The HTML report goes to StrykerOutput/<folder>/; the survivors, listed
# there with their line and change, are the weak spots.
# MUTATE_CONCURRENCY sets how many test runs go side by side (default 4: the machine is shared).
#
#   scripts/mutate.sh src/Platform --tests Services,Engine   # the platform, against the services and the engine tests
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

usage() { sed -n '5,9p' "$0" >&2; exit 2; }
[[ $# -ge 1 ]] || usage
case "$1" in -h|--help) sed -n '2,17p' "$0"; exit 0 ;; esac

folder=${1%/}
shift
named=""
case "${1:-}" in
  --tests) [[ $# -ge 2 ]] || usage; named=$2; shift 2 ;;
  --tests=*) named=${1#--tests=}; shift ;;
esac
if [[ ! -d "$folder" ]]; then
  echo "mutate.sh: no folder $folder (give it relative to the repository root)" >&2
  exit 2
fi
folder=$(realpath --relative-to="$root" "$folder")
case "$folder" in
  src/*|tools/*) ;;
  *) echo "mutate.sh: $folder is not under src/ or tools/" >&2; exit 2 ;;
esac

# the test project that owns the code of a folder (the longest matching prefix wins)
owners=(
  "src/Game/advertisement|tests/Ads.Tests"
  "src/Game/sdk|tests/Sdk.Tests"
  "src/Game/game|tests/Game.Tests"
  "src/Game|tests/Game.Tests"
  "src/Platform/AdNetworks|tests/Ads.Tests"
  "src/Platform/Services|tests/Services.Tests"
  "src/Platform/Physics|tests/Physics.Tests"
  "src/Platform/Rendering|tests/Rendering.Tests"
  "src/Platform/UI|tests/Rendering.Tests"
  "src/Platform/Audio|tests/Rendering.Tests"
  "src/Platform|tests/Engine.Tests"
  "src/Tools|tests/Tools.Tests"
  "src/App|tests/App.Tests"
  "tools/ConfigServer|tests/Sdk.Tests"
)
tests=()
if [[ -n "$named" ]]; then
  IFS=, read -ra names <<<"$named"
  for name in "${names[@]}"; do
    name=${name%.Tests}
    [[ -n "$name" ]] || continue
    if [[ ! -f "tests/$name.Tests/$name.Tests.csproj" ]]; then
      known=$(find tests -maxdepth 2 -name '*.Tests.csproj' -printf '%f\n' | sed 's/\.Tests\.csproj$//' | sort | paste -sd, -)
      echo "mutate.sh: --tests: no test project tests/$name.Tests (known: $known)" >&2
      exit 2
    fi
    tests+=("tests/$name.Tests")
  done
  if (( ${#tests[@]} == 0 )); then
    echo "mutate.sh: --tests: no test project named" >&2
    exit 2
  fi
else
  best=0
  for entry in "${owners[@]}"; do
    prefix=${entry%%|*}
    if [[ "$folder" == "$prefix" || "$folder" == "$prefix"/* ]] && (( ${#prefix} > best )); then
      tests=("${entry##*|}")
      best=${#prefix}
    fi
  done
  if (( ${#tests[@]} == 0 )); then
    echo "mutate.sh: no test project is known for $folder (add it to the table in $0, or name them with --tests)" >&2
    exit 2
  fi
fi

# the project: the nearest folder at or above FOLDER that holds a .csproj
dir=$folder
project=""
while [[ "$dir" != "." && -z "$project" ]]; do
  project=$(find "$dir" -maxdepth 1 -name '*.csproj' | head -1)
  [[ -n "$project" ]] || dir=$(dirname "$dir")
done
if [[ -z "$project" ]]; then
  echo "mutate.sh: no project above $folder" >&2
  exit 2
fi
project_dir=$(dirname "$project")
inside=$(realpath --relative-to="$project_dir" "$folder")
if [[ "$inside" == "." ]]; then pattern="**/*.cs"; else pattern="$inside/**/*.cs"; fi
files=$(find "$folder" -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | wc -l)
if (( files == 0 )); then
  echo "mutate.sh: no C# files in $folder" >&2
  exit 2
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "mutate.sh: dotnet is not installed" >&2
  exit 1
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet tool restore >/dev/null || { echo "mutate.sh: dotnet tool restore failed" >&2; exit 1; }

out="$root/StrykerOutput/${folder//\//_}"
echo "mutate.sh: $files files of $folder ($(basename "$project"), files $pattern) against $(IFS=,; echo "${tests[*]}"); report in $out"
# run from the project's folder, naming every test project: the form dotnet-stryker takes for more than one
test_args=()
for t in "${tests[@]}"; do
  test_args+=(--test-project "$(realpath --relative-to="$project_dir" "$t/$(basename "$t").csproj")")
done
start=$(date +%s)
(
  cd "$project_dir" &&
  dotnet tool run dotnet-stryker \
    "${test_args[@]}" \
    --mutate "$pattern" \
    --concurrency "${MUTATE_CONCURRENCY:-4}" \
    --reporter progress --reporter html --reporter json \
    --output "$out" \
    --skip-version-check \
    "$@"
)
status=$?
echo "mutate.sh: done in $(( $(date +%s) - start )) s; open $out/reports/mutation-report.html and look at the survivors"
exit $status
