#!/usr/bin/env bash
# The kill campaign through the real game: N SIGKILLs (default 100) at random moments of scripted play, each
# followed by SQLite's integrity check, a count of the confirmed writes the file still holds, and a restart that
# must read the progress as the kill left it; then RESET_KILLS kills (default 20) in turns during a reset of the
# progress and during an export of the history. Prints the figures; exits non-zero when the campaign failed. Needs
# Xvfb (apt-get install xvfb) when there is no display. `dotnet test` runs the same campaigns with 20 and 4 kills.
# Usage: bench/kills.sh [KILLS] [SEED] [RESET_KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."

export MERIDIAN_KILLS="${1:-100}"
[ -z "${2:-}" ] || export MERIDIAN_KILL_SEED="$2"
export MERIDIAN_RESET_KILLS="${3:-20}"
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
dotnet build tests/Meridian.Desktop.Tests -nologo -v quiet >/dev/null
status=0
dotnet test tests/Meridian.Desktop.Tests --no-build --filter "FullyQualifiedName~KillCampaignTests" \
  --logger "console;verbosity=detailed" >"$log" 2>&1 || status=$?
sed -n 's/^ *\(seed [0-9-]*, [0-9]* s\|kills [0-9].*\|kills during .*\|confirmed writes .*\|integrity_check .*\|restarts .*\|progress files .*\|problems.*\)$/\1/p' "$log"
if [ "$status" -ne 0 ]; then
  echo "The campaign failed:" >&2
  grep -E "^\s+(round|Assert|Error Message)" "$log" | head -20 >&2 || true
fi
exit "$status"
