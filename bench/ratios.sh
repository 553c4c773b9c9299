#!/usr/bin/env bash
# The game's figures as ratios to a cleared-frame floor measured in the same run. For each view, the floor
# (bench/Meridian.Floor, a window of the same size that clears its frames) and the game run one after the other,
# PAIRS times, and each figure is printed as game/floor: the min, median and max over the pairs, with the medians of
# the two sides' own values. Figures: mean frame, p99 frame, CPU time a frame (all threads), process start to the
# first frame shown, peak memory. Both run as fast as they go on one virtual screen.
# Both are measured as players get them: published self-contained, trimmed and compiled ahead (the game through its
# players' profile, the floor with the same settings). RATIOS_BUILD=dev measures the framework-dependent Release
# builds under `dotnet` instead, as developers start them.
# RATIOS_BEFORE=PROGRAM adds an earlier build of the game (e.g. a published Meridian of an older commit) to each
# pair, run between the floor and this one, and prints its table first: before and after against the same floor runs.
# RATIOS_CACHE=cold starts every run of a game with an empty cache folder, as a player's first start is (the world's
# meshes and the globe's faces built and written); by default (warm) each build's cache is written before anything is
# timed, as every later start finds it. The driver's compiled shaders are kept warm either way.
# Usage: bench/ratios.sh [PAIRS (default 5)] [FRAMES (default 600)] [VIEW...]
# Views: menu, question, benelux, caribbean (the question zoomed in as far as it goes over Belgium or Dominica, once
# the zoom has come to rest), hd (the menu at 1920x1080).
set -euo pipefail
cd "$(dirname "$0")/.."

pairs="${1:-5}"
frames="${2:-600}"
shift 2 || shift $# || true
views=("$@")
[ ${#views[@]} -gt 0 ] || views=(menu question benelux caribbean hd)

if [ -z "${DISPLAY:-}" ] || [ -z "${RATIOS_INSIDE:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "bench/ratios.sh needs xvfb-run (apt-get install xvfb)." >&2
    exit 1
  fi
  if [ "${RATIOS_BUILD:-players}" = dev ]; then
    dotnet build src/Meridian.Desktop -c Release -nologo -v quiet >/dev/null
    dotnet build bench/Meridian.Floor -c Release -nologo -v quiet >/dev/null
  else
    echo "Publishing the game and the floor..." >&2
    # Into empty folders: a publish over an earlier one can leave it short of files.
    rm -rf out/ratios/game out/ratios/floor
    dotnet publish src/Meridian.Desktop -r linux-x64 -p:PublishProfile=player -nologo -v quiet \
      --artifacts-path out/ratios/build-game -o out/ratios/game --disable-build-servers >/dev/null
    dotnet publish bench/Meridian.Floor -r linux-x64 -c Release -p:SelfContained=true -p:PublishSingleFile=true \
      -p:PublishTrimmed=true -p:PublishReadyToRun=true -nologo -v quiet \
      --artifacts-path out/ratios/build-floor -o out/ratios/floor --disable-build-servers >/dev/null
  fi
  RATIOS_INSIDE=1 exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$pairs" "$frames" "${views[@]}"
fi

if [ "${RATIOS_BUILD:-players}" = dev ]; then
  game="dotnet src/Meridian.Desktop/bin/Release/net10.0/Meridian.dll"
  floor="dotnet bench/Meridian.Floor/bin/Release/net10.0/Meridian.Floor.dll"
else
  game=out/ratios/game/Meridian
  floor=out/ratios/floor/Meridian.Floor
fi
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
question="drag 60 0; wait 0.5; click World; wait 5"

args_of() {
  case "$1" in
    menu) echo "--size 1280x720" ;;
    question) echo "--size 1280x720 --script" "'$question'" ;;
    benelux) echo "--size 1280x720 --script" "'$question; look Belgium; zoom 30; wait 1'" ;;
    caribbean) echo "--size 1280x720 --script" "'$question; look Dominica; zoom 30; wait 1'" ;;
    hd) echo "--size 1920x1080" ;;
    *) echo "unknown view $1" >&2; exit 2 ;;
  esac
}

size_of() { case "$1" in hd) echo 1920x1080 ;; *) echo 1280x720 ;; esac; }

# One run's figures line, as "mean p99 cpu start peak".
figures() { grep '^figures ' | sed -E 's/figures mean=([^ ]+) p99=([^ ]+) cpu=([^ ]+) start=([^ ]+) peak=([^ ]+)/\1 \2 \3 \4 \5/'; }

# The caches and the runtime's own files are warm before anything is timed (with RATIOS_CACHE=cold, only the
# driver's shaders and the runtime's files). Each build has a cache of its own, since either would take the other's
# for stale and build it again.
cache="${RATIOS_CACHE:-warm}"
case "$cache" in warm | cold) ;; *) echo "RATIOS_CACHE is warm or cold, not $cache" >&2; exit 2 ;; esac
# The environment of a game's run: its cache folder (a new empty one for each run when cold) and the driver's shaders.
env_of() {
  if [ "$cache" = cold ]; then
    echo "env XDG_CACHE_HOME=$(mktemp -d -p "$data" cold-XXXXXX) MESA_SHADER_CACHE_DIR=$data/driver-$1"
  else
    echo "env XDG_CACHE_HOME=$data/cache-$1 MESA_SHADER_CACHE_DIR=$data/driver-$1"
  fi
}
$(env_of game) $game --bench-frames 20 --data-dir "$data/warm" --no-analytics >/dev/null
$floor --bench-frames 20 >/dev/null
before="${RATIOS_BEFORE:-}"
if [ -n "$before" ]; then
  $(env_of before) $before --bench-frames 20 --data-dir "$data/warm-before" --no-analytics >/dev/null
fi

printf '%-10s %-10s %22s %22s %22s\n' view figure "game/floor min" "median" "max (game, floor)"
table() {
  awk -v view="$1" -v who="$2" '
    function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
                                       return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
    { n++; for (k = 1; k <= 5; k++) { g[k, n] = $k; f[k, n] = $(k + 5); r[k, n] = $(k + 5) > 0 ? $k / $(k + 5) : 0 } }
    END {
      split("mean p99 cpu start peak", name, " "); split("ms ms ms ms MB", unit, " ")
      for (k = 1; k <= 5; k++) {
        for (i = 1; i <= n; i++) { rs[i] = r[k, i]; gs[i] = g[k, i]; fs[i] = f[k, i] }
        lo = rs[1]; hi = rs[1]; for (i = 1; i <= n; i++) { if (rs[i] < lo) lo = rs[i]; if (rs[i] > hi) hi = rs[i] }
        printf "%-10s %-10s %22.2f %22.2f %10.2f (%.1f, %.1f %s)\n", who view, name[k], lo, median(rs, n), hi, median(gs, n), median(fs, n), unit[k]
      }
    }' "$3"
}

for view in "${views[@]}"; do
  : >"$data/pairs"
  : >"$data/pairs-before"
  for ((i = 1; i <= pairs; i++)); do
    f=$($floor --size "$(size_of "$view")" --bench-frames "$frames" | figures)
    if [ -n "$before" ]; then
      b=$(eval $(env_of before) $before $(args_of "$view") --bench-frames "$frames" --data-dir "$data/before$i" --no-analytics | figures)
      echo "$b $f" >>"$data/pairs-before"
    fi
    g=$(eval $(env_of game) $game $(args_of "$view") --bench-frames "$frames" --data-dir "$data/run$i" --no-analytics | figures)
    echo "$g $f" >>"$data/pairs"
    rm -rf "$data"/cold-*
  done
  [ -z "$before" ] || table "$view" "before:" "$data/pairs-before"
  table "$view" "" "$data/pairs"
done
echo "build: ${RATIOS_BUILD:-players}; cache: $cache; load average: $(cut -d' ' -f1-3 /proc/loadavg)"
