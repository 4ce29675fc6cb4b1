#!/usr/bin/env bash
# Runs the game in a window: installs what a fresh machine lacks, then builds and starts it.
# Options go to the game: bash run.sh --help
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-desktop-packages.sh
exec dotnet run --project src/CityDrive -c Release -- "$@"
