# Where install.sh puts Meridian and where uninstall.sh looks for it; read by both (not run on its own).
# Every place is a resolved path (no trailing slash, no '..', no link in the folders above it), so that the two
# scripts agree however HOME and XDG_DATA_HOME are written.
if [ -z "${HOME:-}" ] || [[ "$HOME" != /* ]]; then
  echo "Meridian installs under your home folder, but HOME is not set to a full path." >&2
  exit 1
fi
# The resolved form of a path: its folder resolved, its own name kept (a link stays the link, not its target).
resolved() {
  local path="${1%/}" dir
  [ -n "$path" ] || path=/
  dir="$(dirname -- "$path")"
  dir="$(realpath -m -- "$dir")"
  if [ "$path" = / ]; then
    printf '/'
  elif [ "$dir" = / ]; then
    printf '/%s' "$(basename -- "$path")"
  else
    printf '%s/%s' "$dir" "$(basename -- "$path")"
  fi
}
home="$(realpath -m -- "$HOME")"
lib="$(realpath -m -- "$home/.local/lib/meridian")"
manifest="$lib/installed-files.txt"
bin_link="$(resolved "$home/.local/bin/meridian")"
# The folders above them that install.sh may have made.
made_above=("$(realpath -m -- "$home/.local")" "$(realpath -m -- "$home/.local/lib")" "$(realpath -m -- "$home/.local/bin")")
# The menu entry and icons go under the data home; set_data_home moves them (uninstall.sh uses the one of the install).
set_data_home() {
  data_home="$(realpath -m -- "$1")"
  desktop_file="$(resolved "$data_home/applications/meridian.desktop")"
  icons="$(realpath -m -- "$data_home/icons")"
}
if [[ "${XDG_DATA_HOME:-}" == /* ]]; then
  set_data_home "$XDG_DATA_HOME"
else
  set_data_home "$home/.local/share"
fi
# The player's progress, which neither script touches: the game's own default data folder.
progress="$data_home/meridian"
