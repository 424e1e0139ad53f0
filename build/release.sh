#!/usr/bin/env bash
# Builds the game as players install it: for each runtime (default: linux-x64 win-x64 osx-arm64) a
# self-contained, ReadyToRun-compiled program with its Data/ folder and a README of its own, packed as
# artifacts/release/Tumbrel-VERSION-RUNTIME.tar.gz (Linux, macOS) or .zip (Windows). The Linux archive also
# holds a desktop entry and the icon in the hicolor sizes, and a script that installs both for the user.
#
#   build/release.sh [RUNTIME...]        e.g. build/release.sh linux-x64
#
# TUMBREL_RELEASE_DIR names another folder for the archives. Needs the .NET SDK, tar and zip (or python3).
# The programs are built under artifacts/ (bin/, obj/), apart from the bin/ and obj/ folders of an ordinary build,
# so a release can be made while the solution builds or its tests run (./test.sh does), and a second release
# builds only what changed.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

runtimes=("$@")
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-arm64)
out=$(mkdir -p "${TUMBREL_RELEASE_DIR:-artifacts/release}" && cd "${TUMBREL_RELEASE_DIR:-artifacts/release}" && pwd)
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
[ -n "$version" ] || { echo "release: no <Version> in Directory.Build.props" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

for rid in "${runtimes[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "release: unknown runtime '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done

# Trimming leaves out what no code of the program reaches. The game's own assemblies build objects from
# scene and save data by reflection, so only the assemblies that declare themselves safe to trim (the .NET
# libraries and the packages that say so) are trimmed: TrimMode=partial. The trimmer's warnings are about that
# reflection in the assemblies it keeps whole: they stay in the log, not errors, and the trimmed program is
# tested by running it (tests/Tumbrel.Desktop.Tests, ReleaseArchiveTests).
publish_flags=(
  -c Release --self-contained true
  -p:PublishReadyToRun=true
  -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:ILLinkTreatWarningsAsErrors=false
  -p:DebugType=none -p:GenerateDocumentationFile=false
  --artifacts-path "$repo/artifacts" --nologo -v:quiet -nodeReuse:false
)

# The archives' README lists the options as the program's --help prints them: from the first program
# this machine can run, else from a build for it.
options() {
  if [ ! -s "$work/options.txt" ]; then
    if ! "$1/Tumbrel" --help >"$work/options.txt" 2>/dev/null; then
      dotnet build src/Tumbrel.Desktop -c Release --artifacts-path "$repo/artifacts" --nologo -v:quiet -nodeReuse:false >"$work/options-build.log" 2>&1 ||
        { cat "$work/options-build.log" >&2; exit 1; }
      dotnet artifacts/bin/Tumbrel.Desktop/release/Tumbrel.dll --help >"$work/options.txt"
    fi
  fi
  cat "$work/options.txt"
}

name="Tumbrel-$version"
for rid in "${runtimes[@]}"; do
  stage="$work/$rid/$name"
  echo "release: $rid"
  # The trimmer and MSBuild run once and meet most of their code once: profiling it for a second compilation costs
  # them more than it gains (about 3 s of a publish's 23). What they make is the same, byte for byte.
  DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0 \
    dotnet publish src/Tumbrel.Desktop -r "$rid" "${publish_flags[@]}" -o "$stage" >"$work/$rid.log" 2>&1 || { cat "$work/$rid.log" >&2; exit 1; }
  options "$stage" | build/release/readme.sh "$rid" "$version" >"$stage/README.txt"
  # Windows' own editors want CRLF line ends.
  [[ "$rid" != win-* ]] || sed -i 's/$/\r/' "$stage/README.txt"
  case "$rid" in
    linux-*)
      install -D -m 644 build/release/tumbrel.desktop "$stage/share/applications/tumbrel.desktop"
      for icon in content/icon/tumbrel-*.png; do
        size=$(basename "$icon" .png); size=${size#tumbrel-}
        install -D -m 644 "$icon" "$stage/share/icons/hicolor/${size}x${size}/apps/tumbrel.png"
      done
      install -m 755 build/release/install-desktop-entry.sh "$stage/install-desktop-entry.sh"
      install -m 644 build/release/tumbrel-completion.bash "$stage/tumbrel-completion.bash"
      ;;
    osx-*)
      install -m 644 build/release/tumbrel-completion.bash "$stage/tumbrel-completion.bash"
      ;;
  esac
  case "$rid" in
    win-*)
      archive="$out/$name-$rid.zip"
      rm -f "$archive"
      if command -v zip >/dev/null 2>&1; then
        (cd "$work/$rid" && zip -qr -X "$archive" "$name")
      else
        python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1][:-4], "zip", sys.argv[2], sys.argv[3])' "$archive" "$work/$rid" "$name"
      fi
      ;;
    *)
      archive="$out/$name-$rid.tar.gz"
      tar -C "$work/$rid" --owner=0 --group=0 -czf "$archive" "$name"
      ;;
  esac
  echo "release: $archive ($(du -k "$archive" | cut -f1) KiB)"
done
