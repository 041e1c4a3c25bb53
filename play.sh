#!/usr/bin/env bash
# Builds the game and runs it in a window. Flags are passed on (see ./play.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

scripts/install-deps.sh play
dotnet build src/App -c Release -nologo -v quiet >/dev/null || dotnet build src/App -c Release -nologo -v minimal

headless=0
for a in "$@"; do
  case "$a" in --headless|--help|-h|check) headless=1 ;; esac
done
if [ "$headless" -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "play.sh: no display. Run it on a desktop, or without one:" >&2
  echo "  xvfb-run -a ./play.sh --frames 600 --screenshot shot.png   (window on a virtual display)" >&2
  echo "  ./play.sh --headless --frames 600                          (no window)" >&2
  exit 1
fi
exec dotnet src/App/bin/Release/net10.0/spindle.dll "$@"
