#!/usr/bin/env bash
# Installs the system libraries the window needs (OpenGL, X11), Xvfb for running it without a screen and xdotool
# for the window tests' key presses and clicks, when they are missing. Debian and Ubuntu; uses sudo when not run
# as root. Elsewhere it says what it expects and leaves the installing to the system's own package manager.
set -euo pipefail

if ! command -v dpkg >/dev/null 2>&1 || ! command -v apt-get >/dev/null 2>&1; then
  echo "No apt-get here, so nothing is installed. The window needs OpenGL (libGL, libEGL, Mesa's drivers) and X11" \
    "(libX11, libXext, libXrender, libXrandr, libXinerama, libXcursor, libXi, libXxf86vm); Xvfb runs it without" \
    "a screen. Install them with this system's package manager if the game does not open its window." >&2
  exit 0
fi

packages=(xvfb xauth xdotool libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxext6 libxrender1
  libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1)
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
