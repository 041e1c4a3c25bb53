#!/usr/bin/env bash
# Builds the solution and runs every test project (under Xvfb, so window tests can run).
# Ends with one line "N passed, N failed"; exits non-zero when the build or any test failed.
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

scripts/install-deps.sh test

results="$(pwd)/TestResults/run"
rm -rf "$results"
mkdir -p "$results"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: dotnet is not installed" >&2
  echo "0 passed, 0 failed"
  exit 1
fi

echo "== build"
if ! dotnet build Spindle.sln -c Debug -nologo -v minimal > "$results/build.log" 2>&1; then
  grep -E "error|Error" "$results/build.log" | sort -u | head -50
  echo "build failed (full log: $results/build.log)"
  echo "0 passed, 0 failed"
  exit 1
fi

echo "== spindle check (packaged configuration and strings)"
if ! dotnet src/App/bin/Debug/net10.0/spindle.dll check; then
  echo "spindle check found problems in the packaged files"
  check_failed=1
else
  check_failed=0
fi

echo "== dotnet format (layout, style and the naming rules of .editorconfig)"
if ! dotnet format Spindle.sln --verify-no-changes > "$results/format.log" 2>&1; then
  grep -E "error" "$results/format.log" | sed -E 's/^.*\/([^/]+\.cs)/\1/' | head -30
  echo "dotnet format found problems: run 'dotnet format Spindle.sln' for layout and style, and rename what breaks a naming rule (IDE1006) by hand (full log: $results/format.log)"
  format_failed=1
else
  format_failed=0
fi

wrap=()
if command -v xvfb-run >/dev/null 2>&1; then
  wrap=(xvfb-run -a -s "-screen 0 1280x1024x24")
else
  echo "test.sh: xvfb-run not found; window tests will skip" >&2
fi

passed=0
failed=0
status=0
mapfile -t projects < <(find tests -name '*.Tests.csproj' | sort)
for project in "${projects[@]}"; do
  name="$(basename "$project" .csproj)"
  out="$results/$name"
  mkdir -p "$out"
  echo "== $name"
  run_project() {
    timeout --kill-after=30s 20m "${wrap[@]}" dotnet test "$project" --no-build -c Debug --blame \
        --results-directory "$out" --logger "trx;LogFileName=$name.trx" \
        > "$out/console.log" 2>&1 < /dev/null
  }
  run_project
  rc=$?
  # a test host killed by a native crash (the software renderer under Xvfb, rarely) gets one more run;
  # failing tests never do
  if [ "$rc" -ne 0 ] && grep -q "Test host process crashed" "$out/console.log" \
      && ! grep -qE "^\s+Failed [A-Za-z_]" "$out/console.log"; then
    grep -E -A3 "test host process crashed|were running|blame" "$out/console.log" | head -8
    echo "$name: the test host crashed; running the project once more"
    mv "$out/console.log" "$out/console-crashed.log"
    rm -f "$out/$name.trx"
    run_project
    rc=$?
  fi
  # failures with their messages, build errors and the project's count line
  grep -E -A12 "^\s+Failed [A-Za-z_]" "$out/console.log" | grep -vE "(Passed|Failed)! +-" | head -150
  grep -E "error [A-Z]+[0-9]+:|(Passed|Failed)! +-" "$out/console.log"
  p=""; f=""
  trx="$out/$name.trx"
  if [ -f "$trx" ]; then
    counters="$(grep -o '<Counters [^>]*>' "$trx" | head -1)"
    p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    f="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")"
    e="$(sed -n 's/.* error="\([0-9]*\)".*/\1/p' <<<"$counters")"
    t="$(sed -n 's/.* timeout="\([0-9]*\)".*/\1/p' <<<"$counters")"
    a="$(sed -n 's/.* aborted="\([0-9]*\)".*/\1/p' <<<"$counters")"
    f=$(( ${f:-0} + ${e:-0} + ${t:-0} + ${a:-0} ))
  fi
  if [ -z "$p" ]; then
    line="$(grep -E '(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+' "$out/console.log" | tail -1)"
    if [ -n "$line" ]; then
      f="$(sed -E 's/.*Failed: +([0-9]+),.*/\1/' <<<"$line")"
      p="$(sed -E 's/.*Passed: +([0-9]+),.*/\1/' <<<"$line")"
    elif grep -qE '^ +Passed: +[0-9]+' "$out/console.log"; then
      p="$(grep -E '^ +Passed: +[0-9]+' "$out/console.log" | tail -1 | grep -oE '[0-9]+')"
      f="$(grep -E '^ +Failed: +[0-9]+' "$out/console.log" | tail -1 | grep -oE '[0-9]+')"
    fi
  fi
  if [ -z "$p" ]; then
    echo "$name: no test results (exit code $rc); see $out/console.log"
    tail -20 "$out/console.log"
    p=0; f=$(( ${f:-0} + 1 ))
  elif [ "$rc" -ne 0 ] && [ "${f:-0}" -eq 0 ]; then
    echo "$name: dotnet test exited with $rc; see $out/console.log"
    f=1
  fi
  passed=$(( passed + p ))
  failed=$(( failed + f ))
  [ "$rc" -ne 0 ] && status=1
done

[ "$failed" -gt 0 ] && status=1
[ "$check_failed" -ne 0 ] && status=1
[ "$format_failed" -ne 0 ] && status=1
echo "$passed passed, $failed failed"
exit $status
