#!/usr/bin/env bash
# Start time of the game as players get it (the published single-file builds, each way of publishing it) and as
# developers start it (the README's `dotnet run`, and the built program under `dotnet`), on a virtual screen.
# Each start plays one frame and exits; the runs of the ways are interleaved, each with its own warm mesh cache.
# Prints, for each way: the median, lowest and highest wall time from launch to exit, the game's own "process
# start to first drawn frame", the ratio of the median to that of `dotnet Meridian.dll` (the floor), and its size.
# Usage: bench/start.sh [RUNS]   (default 10)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-10}"

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "bench/start.sh needs xvfb-run (apt-get install xvfb)." >&2
  exit 1
fi

work=out/start-bench
mkdir -p "$work"
rid=linux-x64

# way name, then the properties that differ from the players' publish profile (trimmed and ReadyToRun)
ways=(
  "players|"
  "plain|-p:PublishTrimmed=false -p:PublishReadyToRun=false"
  "trimmed|-p:PublishReadyToRun=false"
  "ready-to-run|-p:PublishTrimmed=false"
  "compressed|-p:PublishTrimmed=false -p:PublishReadyToRun=false -p:EnableCompressionInSingleFile=true"
)

echo "Building..." >&2
dotnet build src/Meridian.Desktop -nologo -v quiet >/dev/null
dotnet build src/Meridian.Desktop -c Release -nologo -v quiet >/dev/null
for way in "${ways[@]}"; do
  name="${way%%|*}"; props="${way#*|}"
  # shellcheck disable=SC2086
  dotnet publish src/Meridian.Desktop -r "$rid" -p:PublishProfile=player $props -nologo -v quiet \
    --artifacts-path "$work/build-$name" -o "$work/$name" --disable-build-servers >/dev/null
done

# How each way is started.
command_of() {
  case "$1" in
    "dotnet run") echo "dotnet run --project src/Meridian.Desktop --no-launch-profile --" ;;
    "dotnet Meridian.dll") echo "dotnet src/Meridian.Desktop/bin/Release/net10.0/Meridian.dll" ;;
    *) echo "$work/$1/Meridian" ;;
  esac
}
names=("dotnet run" "dotnet Meridian.dll")
for way in "${ways[@]}"; do names+=("${way%%|*}"); done

data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
start_once() { # name -> "wall_ms first_frame_ms"
  local name="$1" cache="$work/cache-${1// /-}" t0 t1 out
  rm -rf "$data/d"
  t0=$(date +%s%N)
  # shellcheck disable=SC2046
  out=$(XDG_CACHE_HOME="$PWD/$cache" xvfb-run -a -s "-screen 0 1280x720x24" $(command_of "$name") \
        --bench-frames 1 --no-analytics --data-dir "$data/d" 2>&1)
  t1=$(date +%s%N)
  local first
  first=$(sed -n 's/^process start to first drawn frame \([0-9]*\) ms$/\1/p' <<<"$out")
  echo "$(( (t1 - t0) / 1000000 )) ${first:-?}"
}

echo "Warming each way's mesh cache..." >&2
for name in "${names[@]}"; do start_once "$name" >/dev/null; done

declare -A walls firsts
for ((i = 1; i <= runs; i++)); do
  echo "Run $i of $runs" >&2
  for name in "${names[@]}"; do
    read -r wall first < <(start_once "$name")
    walls[$name]+="$wall "
    firsts[$name]+="$first "
  done
done

median() { tr ' ' '\n' | grep -v '^$' | sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : int((a[NR/2]+a[NR/2+1])/2))}'; }
lowest() { tr ' ' '\n' | grep -v '^$' | sort -n | head -1; }
highest() { tr ' ' '\n' | grep -v '^$' | sort -n | tail -1; }
floor=$(median <<<"${walls["dotnet Meridian.dll"]}")
printf '%-22s %10s %10s %10s %12s %8s %10s\n' way median_ms lowest highest first_frame ratio size_MB
for name in "${names[@]}"; do
  m=$(median <<<"${walls[$name]}")
  size="-"
  [ -d "$work/$name" ] && size=$(du -sm "$work/$name" | cut -f1)
  printf '%-22s %10s %10s %10s %12s %8s %10s\n' "$name" "$m" "$(lowest <<<"${walls[$name]}")" "$(highest <<<"${walls[$name]}")" \
    "$(median <<<"${firsts[$name]}")" "$(awk -v a="$m" -v b="$floor" 'BEGIN {printf "%.2f", a / b}')" "$size"
done
