#!/usr/bin/env bash
# Runs every test project of the solution and prints one summary line: "N passed, N failed".
# Installs what the tests need first (a virtual display and the libraries for the window smoke test),
# using apt-get on Debian/Ubuntu when something is missing.
set -uo pipefail
cd "$(dirname "$0")"

need=()
if command -v dpkg >/dev/null 2>&1; then
  # The window smoke tests run the real game under a virtual display; Raylib loads these at run time, and
  # xdotool types into the game's window.
  for pkg in xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 \
             libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1 xdotool; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
  done
fi
if [ ${#need[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "Installing ${need[*]} ..."
  $sudo apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need[@]}" >/dev/null ||
    for pkg in "${need[@]}"; do DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "$pkg" >/dev/null || echo "could not install $pkg"; done
fi

runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
"${runner[@]}" dotnet test Tumbrel.sln --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=0
failed=0
while read -r f p; do
  passed=$((passed + p))
  failed=$((failed + f))
done < <(sed -n -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+),.*/\1 \2/p' "$log")
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # A build error or a crashed test host fails the run even though no test reported a failure.
  failed=1
fi
echo "$passed passed, $failed failed"
exit "$status"
