#!/usr/bin/env bash
# Installs redis-server, the membership store the cluster tests start a throwaway copy of, when it is missing.
# Debian and Ubuntu; uses sudo when not run as root. Elsewhere it says what the tests expect on the PATH.
set -euo pipefail

command -v redis-server >/dev/null 2>&1 && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "No apt-get here, so redis-server is not installed; the cluster tests need it on the PATH." >&2
  exit 0
fi

sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq --no-install-recommends redis-server >/dev/null
