#!/usr/bin/env bash
# Runs every test project of the solution and prints one summary line: "N passed, N failed".
# Installs what the tests need first (a virtual display and the libraries for the window smoke test, and
# the Redis server the room database tests start on their own ports), using apt-get on Debian/Ubuntu when
# something is missing.
set -uo pipefail
cd "$(dirname "$0")"

need=()
if command -v dpkg >/dev/null 2>&1; then
  # The window smoke tests run the real game under a virtual display; Raylib loads these at run time, and
  # xdotool types into the game's window and xprop (x11-utils) reads its title and icon. The room database tests
  # start their own redis-server.
  for pkg in xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 \
             libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1 xdotool x11-utils redis-server redis-tools; do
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

log=$(mktemp)
# A test host that dies (a native crash in the window library, say) leaves a crash report with every thread's
# stack here, printed below, so a crash seen once on a loaded machine can be read afterwards.
dumps=$(mktemp -d)
xvfb_pid=""
release_pid=""
release=$(mktemp -d)
trap 'rm -f "$log"; rm -rf "$dumps"; [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null
      [ -z "$release_pid" ] || [ -e "$release/exit" ] || kill -- "-$release_pid" 2>/dev/null; rm -rf "$release"' EXIT

# The release archive test (tests/Tumbrel.Desktop.Tests) plays the Linux archive build/release.sh makes, the
# longest step of the run. The archive is made from the start, beside the solution's build (release.sh builds under
# artifacts/, apart from bin/ and obj/), and the test waits for it here instead of making it again when its turn
# comes. Only where that test runs: Linux on x64 with Xvfb. setsid gives the build a process group of its own, so
# a run that ends early stops all of it.
if [ "$(uname -s)" = Linux ] && [ "$(uname -m)" = x86_64 ] && command -v Xvfb >/dev/null 2>&1 && command -v setsid >/dev/null 2>&1; then
  TUMBREL_RELEASE_DIR="$release/archives" setsid bash -c \
    'build/release.sh linux-x64 >"$0/log" 2>&1; echo $? >"$0/exit.part"; mv "$0/exit.part" "$0/exit"' "$release" </dev/null &
  release_pid=$!
  export TUMBREL_RELEASE_MADE_IN="$release"
fi

# Without a display the tests get a virtual one, on a number of its own far above the ones other servers take:
# a server started with "-displayfd" tries the numbers from 0 up, and "xvfb-run -a" from 99 up, and a window
# opening on a display such a starting server is trying at that moment can fail. "-displayfd" with a number
# given says when the server is ready; a number another server holds makes it exit, and another is tried.
# "-noreset": by default the server starts afresh whenever its last client leaves, refusing a window that opens then.
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  display_file="$dumps/display"
  for _ in $(seq 1 10); do
    number=$(( 1000 + RANDOM % 50000 ))
    : > "$display_file"
    Xvfb ":$number" -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$display_file" 2>/dev/null &
    xvfb_pid=$!
    for _ in $(seq 1 100); do
      { [ -s "$display_file" ] || ! kill -0 "$xvfb_pid" 2>/dev/null; } && break
      sleep 0.1
    done
    [ -s "$display_file" ] && break
    kill "$xvfb_pid" 2>/dev/null
    xvfb_pid=""
  done
  if [ -n "$xvfb_pid" ]; then
    export DISPLAY=":$number"
  else
    echo "the virtual display did not start; the window tests are skipped"
  fi
fi

export DOTNET_DbgEnableMiniDump=1 DOTNET_DbgMiniDumpType=1 DOTNET_DbgMiniDumpName="$dumps/%e.%p" DOTNET_EnableCrashReport=1
# The tests run on the build a player runs: its optimised code is inlined and recompiled as it runs, so a
# fault of that build alone would never show in a Debug run. The whole solution is built before any test runs:
# "dotnet test" building it would run each test project's tests on a worker of the build as soon as that project
# is built, and a worker busy with tests holds up every project whose build waits on it (the Game and Desktop
# test projects were often built 16 to 24 s in instead of 8).
{ dotnet build Tumbrel.sln -c Release --nologo && dotnet test Tumbrel.sln -c Release --no-build --nologo; } 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
for report in "$dumps"/*.crashreport.json; do
  [ -e "$report" ] || continue
  echo "crash report of a process that died during the tests ($(basename "$report")):"
  # The thread that crashed first, frame by frame; the whole report when there is no python3 to read it.
  python3 - "$report" <<'PY' 2>/dev/null || head -c 20000 "$report"
import json, sys
threads = json.load(open(sys.argv[1]))["payload"]["threads"]
for t in sorted(threads, key=lambda t: t.get("crashed") != "true"):
    print("thread", t.get("native_thread_id"), "crashed" if t.get("crashed") == "true" else "")
    for f in t.get("stack_frames", []):
        print("   ", f.get("method_name") or f.get("unmanaged_name") or "?", "in", f.get("native_module") or f.get("filename") or "")
PY
  echo
done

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
