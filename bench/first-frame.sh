#!/usr/bin/env bash
# Time to the first frame: how long "--frames 1" takes, from starting the program to its exit after the first
# frame is shown, for the unpacked release archive and for the ways of running from the source, taken in turn
# so that the machine's load falls on all alike. Prints the minimum and the median of each, in seconds.
#
#   bench/first-frame.sh [RUNS]        (default 10; builds the linux-x64 archive first; needs a display or Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}
work=$(mktemp -d)
xvfb=""
trap '[ -z "$xvfb" ] || kill "$xvfb"; rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :4711 -screen 0 1280x1024x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:4711
  sleep 1
fi

version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
TUMBREL_RELEASE_DIR="$work" build/release.sh linux-x64 >/dev/null
tar -C "$work" -xzf "$work/Tumbrel-$version-linux-x64.tar.gz"
dotnet build src/Tumbrel.Desktop -c Release --nologo -v:quiet >/dev/null
dotnet build src/Tumbrel.Desktop --nologo -v:quiet >/dev/null

args=(--frames 1 --window 450x800 --mute)
declare -A commands=(
  [archive]="$work/Tumbrel-$version/Tumbrel"
  [release-build]="src/Tumbrel.Desktop/bin/Release/net10.0/Tumbrel"
  [dotnet-run]="dotnet run --project src/Tumbrel.Desktop --"
)
names=(archive release-build dotnet-run)
for i in $(seq 1 "$runs"); do
  for name in "${names[@]}"; do
    rm -rf "$work/data"
    start=$(date +%s.%N)
    ${commands[$name]} "${args[@]}" --data-dir "$work/data" >/dev/null 2>&1
    end=$(date +%s.%N)
    awk -v s="$start" -v e="$end" 'BEGIN { print e - s }' >>"$work/$name.times"
  done
done
printf '%-14s %8s %8s\n' "" min median
for name in "${names[@]}"; do
  sort -n "$work/$name.times" | awk -v name="$name" '{ t[NR] = $1 } END { printf "%-14s %8.3f %8.3f\n", name, t[1], (NR % 2 ? t[(NR + 1) / 2] : (t[NR / 2] + t[NR / 2 + 1]) / 2) }'
done
