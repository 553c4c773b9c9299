#!/usr/bin/env bash
# Removes what install.sh installed, exactly: the files and folders listed in
# ~/.local/lib/meridian/installed-files.txt, and nothing else. A folder is removed only when it is empty, so
# whatever else you keep there stays. Your progress (~/.local/share/meridian, or $XDG_DATA_HOME/meridian) is not
# touched. With --quiet it prints nothing when all goes well (install.sh uses it to replace an earlier install).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=places.sh
source "$here/places.sh"
quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true

if [ ! -f "$manifest" ]; then
  echo "uninstall.sh: Meridian is not installed here: there is no list of installed files at '$manifest'." >&2
  exit 1
fi

# Only paths that install.sh could have made are removed, whatever the list says.
ours() {
  case "$1" in
    */../* | */./* | */.. | */.) return 1 ;;
    "$lib"/* | "$lib/" | "$bin_link" | "$desktop_file") return 0 ;;
    "$icons"/hicolor/*/apps/meridian.* | "$icons"/hicolor/*/apps/ | "$icons"/hicolor/*/ | "$icons"/hicolor/ | "$icons"/) return 0 ;;
    "$HOME"/.local/ | "$HOME"/.local/lib/ | "$HOME"/.local/bin/ | "$data_home"/ | "$data_home"/applications/) return 0 ;;
  esac
  return 1
}

mapfile -t listed <"$manifest"
folders=()
for path in "${listed[@]}"; do
  [ -n "$path" ] || continue
  if ! ours "$path"; then
    echo "uninstall.sh: leaving '$path' alone: install.sh does not put anything there." >&2
    continue
  fi
  case "$path" in
    */) folders=("${path%/}" "${folders[@]}") ;; # deepest last in the list, so first to go
    *) if [ -L "$path" ] || [ -f "$path" ]; then rm -f -- "$path"; fi ;;
  esac
done
for folder in "${folders[@]}"; do
  rmdir -- "$folder" 2>/dev/null || true
done

if [ "$quiet" = false ]; then
  echo "Meridian is uninstalled."
  if [ -d "$progress" ]; then
    echo "Your progress is still in '$progress'; delete that folder yourself if you want it gone."
  fi
fi
