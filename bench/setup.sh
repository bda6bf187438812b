#!/bin/sh
# Installs the benchmark's second yardstick (resvg through npm) beside it; the benchmark skips it when absent.
set -e
cd "$(dirname "$0")/resvg"
if ! command -v npm >/dev/null 2>&1; then
  echo "npm is not installed: the resvg yardstick is left out (Debian: apt-get install npm)." >&2
  exit 0
fi
npm install --no-audit --no-fund
