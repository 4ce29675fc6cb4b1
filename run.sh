#!/usr/bin/env bash
# Runs the game in a window: installs what a fresh machine lacks, then builds and starts it.
# Options go to the game: bash run.sh --help
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed to build the game: install it first (https://dot.net), then run this again." >&2
  exit 1
fi
bash scripts/install-desktop-packages.sh
exec dotnet run --project src/CityDrive -c Release -- "$@"
