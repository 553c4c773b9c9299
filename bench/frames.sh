#!/usr/bin/env bash
# Frame times of the desktop game at 1280x720 on a virtual screen: plays N frames (default 600) as fast as
# they go and prints the mean, p95, p99 and max frame time and the bytes allocated.
# Usage: bench/frames.sh [FRAMES] [extra game options...]
set -euo pipefail
cd "$(dirname "$0")/.."

frames="${1:-600}"
shift || true

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "bench/frames.sh needs xvfb-run (apt-get install xvfb)." >&2
  exit 1
fi

dotnet build src/Meridian.Desktop -c Release -nologo -v quiet >/dev/null
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Meridian.Desktop/bin/Release/net10.0/Meridian.dll \
  --bench-frames "$frames" --size 1280x720 --data-dir "$data" --no-analytics "$@"
