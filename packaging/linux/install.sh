#!/usr/bin/env bash
# Installs Meridian for you alone, from the folder this script is in, under ~/.local:
#   ~/.local/lib/meridian/                   the game (program, libraries, assets, licences, uninstall.sh)
#   ~/.local/bin/meridian                    a link to the program, to start it from a terminal
#   ~/.local/share/applications/meridian.desktop, ~/.local/share/icons/hicolor/*/apps/meridian.*
#                                            the entry in your desktop's menu, with its icon
# (share/ is $XDG_DATA_HOME when that is set). Every file and folder it makes is listed in
# ~/.local/lib/meridian/installed-files.txt, which uninstall.sh removes exactly. Running it again replaces an
# earlier install. Your progress (~/.local/share/meridian, or $XDG_DATA_HOME/meridian) is never touched.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=places.sh
source "$here/places.sh"

for part in Meridian assets licences uninstall.sh places.sh meridian.desktop icons; do
  if [ ! -e "$here/$part" ]; then
    echo "install.sh: '$here/$part' is missing; unpack the whole archive again and run install.sh from it." >&2
    exit 1
  fi
done

# An earlier install is removed first, by its own list; anything in the way that this script did not make is
# left alone, and nothing is installed.
if [ -e "$manifest" ]; then
  "$here/uninstall.sh" --quiet
fi
for path in "$lib" "$bin_link" "$desktop_file"; do
  if [ -e "$path" ] || [ -L "$path" ]; then
    echo "install.sh: '$path' is already there and was not installed by this script; move it away and try again." >&2
    exit 1
  fi
done

made=()
# Makes a folder and its missing parents, noting each one it made.
make_dir() {
  local dir="$1" missing=()
  while [ ! -d "$dir" ]; do
    missing=("$dir" "${missing[@]}")
    dir="$(dirname "$dir")"
  done
  for dir in "${missing[@]}"; do
    mkdir "$dir"
    made+=("$dir/")
  done
}
# Copies one file, noting it.
put() {
  make_dir "$(dirname "$2")"
  cp "$1" "$2"
  made+=("$2")
}

make_dir "$lib"
# The manifest goes first, so that a failure halfway still leaves a list for uninstall.sh.
: >"$manifest"
write_manifest() { printf '%s\n' "${made[@]}" "$manifest" >"$manifest"; }
trap write_manifest EXIT

while IFS= read -r -d '' file; do
  rel="${file#"$here"/}"
  case "$rel" in
    install.sh | meridian.desktop | icons/*) continue ;;
  esac
  put "$file" "$lib/$rel"
done < <(find "$here" -type f -print0 | sort -z)
chmod +x "$lib/Meridian" "$lib/uninstall.sh"

make_dir "$(dirname "$bin_link")"
ln -s "$lib/Meridian" "$bin_link"
made+=("$bin_link")

while IFS= read -r -d '' icon; do
  put "$icon" "$icons/${icon#"$here"/icons/}"
done < <(find "$here/icons" -type f -print0 | sort -z)

# The menu entry starts the program by its full path, quoted as desktop entries quote an argument (a backslash
# before " ` $ and \, then every backslash doubled, and % doubled), so that it works whether or not ~/.local/bin
# is on the desktop's PATH and whatever the home folder is called.
quoted="$(printf '%s' "$lib/Meridian" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
plain="$(printf '%s' "$lib/Meridian" | sed -e 's/\\/\\\\/g')"
make_dir "$(dirname "$desktop_file")"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$plain" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/meridian.desktop" >"$desktop_file"
made+=("$desktop_file")

write_manifest
trap - EXIT
echo "Meridian is installed: start it from your desktop's menu, or with 'meridian' in a terminal if ~/.local/bin is on your PATH."
echo "To remove it: $lib/uninstall.sh"
