#!/usr/bin/env bash
# Frame times of the idle menu and of a question (reached by a drag on the globe and a click on "World"), with the
# bytes allocated over N frames of each, in a real 1280x720 window on a virtual screen. With "views DIR" it saves
# pictures of chosen places at the default and the closest zoom instead.
# Usage: bench/question.sh [FRAMES] | bench/question.sh views DIR
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "bench/question.sh needs xvfb-run (apt-get install xvfb)." >&2
  exit 1
fi

dotnet build bench/Meridian.Benchmarks -c Release -nologo -v quiet >/dev/null
bin=bench/Meridian.Benchmarks/bin/Release/net10.0/Meridian.Benchmarks.dll
if [ "${1:-}" = "views" ]; then
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin" window views "${2:?views needs a folder}"
else
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bin" window frames "${1:-600}"
fi
