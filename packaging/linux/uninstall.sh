#!/usr/bin/env bash
# Removes what install.sh installed, exactly: the files and folders listed in
# ~/.local/lib/meridian/installed-files.txt, and nothing else. A folder is removed only when it is empty, so
# whatever else you keep there stays. Paths are compared resolved, and the menu entry and icons are looked for
# where the install put them, whatever HOME and XDG_DATA_HOME say now. Anything listed that could not be removed
# is named, and the script then exits with 1. Your progress (~/.local/share/meridian, or $XDG_DATA_HOME/meridian)
# is not touched. With --quiet it prints nothing when all goes well (install.sh uses it to replace an earlier
# install).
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

mapfile -t listed <"$manifest"
# The data home of the install, which its list names in its first line.
for line in "${listed[@]}"; do
  if [[ "$line" == "#data-home /"* ]]; then
    set_data_home "${line#"#data-home "}"
  fi
done

# Only paths that install.sh could have made are removed, whatever the list says.
ours() {
  case "$1" in
    "$lib" | "$lib"/* | "$bin_link" | "$desktop_file") return 0 ;;
    "$icons"/hicolor/*/apps/meridian.* | "$icons"/hicolor/*/apps | "$icons"/hicolor/* | "$icons"/hicolor | "$icons") return 0 ;;
    "$data_home" | "$data_home"/applications) return 0 ;;
  esac
  local above
  for above in "${made_above[@]}"; do
    [ "$1" != "$above" ] || return 0
  done
  return 1
}

left=()
folders=()
for path in "${listed[@]}"; do
  [[ "$path" == /* ]] || continue
  case "$path" in
    */../* | */./* | */.. | */. | */../ | */./)
      left+=("$path (not a plain path)")
      continue
      ;;
  esac
  real="$(resolved "$path")"
  if ! ours "$real"; then
    left+=("$path (install.sh does not put anything there)")
    continue
  fi
  case "$path" in
    */) folders=("$real" "${folders[@]}") ;; # deepest last in the list, so first to go
    *)
      if [ -L "$real" ] || [ -f "$real" ]; then
        rm -f -- "$real" || true
        if [ -e "$real" ] || [ -L "$real" ]; then left+=("$real (could not be removed)"); fi
      fi
      ;;
  esac
done
for folder in "${folders[@]}"; do
  rmdir -- "$folder" 2>/dev/null || true
done

if [ ${#left[@]} -gt 0 ]; then
  echo "uninstall.sh: Meridian is not wholly uninstalled; these were left:" >&2
  printf '  %s\n' "${left[@]}" >&2
  echo "(Was XDG_DATA_HOME or HOME set otherwise when Meridian was installed? Run uninstall.sh again as then.)" >&2
  exit 1
fi
if [ "$quiet" = false ]; then
  echo "Meridian is uninstalled."
  if [ -d "$lib" ]; then
    echo "'$lib' is still there, as it holds files install.sh did not put there."
  fi
  if [ -d "$progress" ]; then
    echo "Your progress is still in '$progress'; delete that folder yourself if you want it gone."
  fi
fi
