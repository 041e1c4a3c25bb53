#!/usr/bin/env bash
# Installs the Debian packages the game and its tests need, only those that are missing.
#   scripts/install-deps.sh play   # window, OpenGL, CJK font
#   scripts/install-deps.sh test   # the above plus Xvfb for the window tests
#   scripts/install-deps.sh bench  # the above plus GNU time for scripts/bench.sh
set -uo pipefail

want=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-wqy-microhei)
case "${1:-play}" in
  test) want+=(xvfb xauth) ;;
  bench) want+=(xvfb xauth time) ;;
esac

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "install-deps: not a Debian system; make sure these are installed: ${want[*]}" >&2
  exit 0
fi

missing=()
for p in "${want[@]}"; do installed "$p" || missing+=("$p"); done
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -eq 0 ]; then
  sudo_cmd=()
elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
  sudo_cmd=(sudo -n)
else
  echo "install-deps: missing packages (install them as root): ${missing[*]}" >&2
  exit 0
fi

echo "install-deps: installing ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
"${sudo_cmd[@]}" apt-get update -qq >/dev/null \
  && "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
  || echo "install-deps: could not install ${missing[*]}; tests that need them will skip or fail" >&2
exit 0
