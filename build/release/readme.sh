#!/usr/bin/env bash
# Prints the README of one release archive: build/release/readme.sh RUNTIME VERSION < OPTIONS
# (OPTIONS: what the program's --help prints).
set -euo pipefail
rid=$1
version=$2
options=$(cat)

case "$rid" in
  linux-*)
    run='  ./Tumbrel

It needs a desktop session (X11, or Wayland with XWayland) and OpenGL 3.3. On Debian or Ubuntu the
libraries the window needs are:

  sudo apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 \
      libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1

To find the game in your desktop'"'"'s menu with its icon, run ./install-desktop-entry.sh once (it writes
~/.local/share/applications/tumbrel.desktop and the icons under ~/.local/share/icons; run it again after
moving this folder, or with --remove to take them away).'
    data='$XDG_DATA_HOME/Tumbrel (usually ~/.local/share/Tumbrel)'
    complete='Tab completion of the options in bash: source tumbrel-completion.bash from ~/.bashrc.'
    ;;
  osx-*)
    run='  ./Tumbrel

macOS does not know this unsigned program: the first time, open it with a right-click (Control-click) on
Tumbrel in the Finder and "Open", or clear the download mark once with
  xattr -dr com.apple.quarantine .'
    data='~/Library/Application Support/Tumbrel'
    complete='Tab completion of the options in bash: source tumbrel-completion.bash from ~/.bash_profile.'
    ;;
  win-*)
    run='  Tumbrel.exe

(a double-click starts it; from a terminal, options go after it).'
    data='%APPDATA%\Tumbrel'
    complete='Tab completion of the options: with the dotnet-suggest tool (dotnet tool install -g dotnet-suggest),
register the program once with  dotnet-suggest register --command-path "FULL\PATH\Tumbrel.exe"  and add
the shim dotnet-suggest prints for your shell to its profile.'
    ;;
  *)
    echo "readme: unknown runtime $rid" >&2
    exit 2
    ;;
esac

title="Tumbrel $version ($rid)"
cat <<TEXT
$title
$(printf '%*s' ${#title} '' | tr ' ' '=')

A merge puzzle: drag the groups of numbered tiles, let them fall, and equal tiles merge into the next
value. Rows rise from below; reach 15, then 20.

Run
---
Everything the game needs is in this folder (no .NET to install). Start it with

$run

The mouse is the finger: press a group, drag it, release. F11 switches fullscreen, M mutes, Esc pauses.

Where your data lives
---------------------
Settings and progress are one file, settings.json, in
  $data
or in the folder given with --data-dir. Each clean start keeps the last three versions beside it as
settings.backup-1.json to -3. Analytics events stay in that folder's analytics/ (none with --no-analytics).
The program's own content is the Data/ folder next to it: keep the two together.

Options
-------
$options

$complete

Exit codes: 0 after a normal close; 1 when the game cannot run (no display, or Data/ missing or damaged:
one line says which file and why); 2 for a wrong option (one line names it).
TEXT
