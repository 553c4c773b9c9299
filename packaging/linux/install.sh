#!/usr/bin/env bash
# Installs Meridian for you alone, from the folder this script is in, under ~/.local:
#   ~/.local/lib/meridian/                   the game (program, libraries, assets, licences, uninstall.sh)
#   ~/.local/bin/meridian                    a link to the program, to start it from a terminal
#   ~/.local/share/applications/meridian.desktop, ~/.local/share/icons/hicolor/*/apps/meridian.*
#                                            the entry in your desktop's menu, with its icon
# (share/ is $XDG_DATA_HOME when that is set). Every file and folder it makes is listed in
# ~/.local/lib/meridian/installed-files.txt, which uninstall.sh removes exactly. Every place is checked before
# anything is written: a file in the way that an earlier install did not make is left alone, and nothing is
# installed. Running it again replaces an earlier install. Your progress (~/.local/share/meridian, or
# $XDG_DATA_HOME/meridian) is never touched.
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
if [ "$(resolved "$here")" = "$lib" ]; then
  echo "install.sh: this is the installed copy; run install.sh from the unpacked archive instead." >&2
  exit 1
fi

# Every file this install writes: "source<TAB>target" ("-" for the link), in the order they are written.
plan=()
while IFS= read -r -d '' file; do
  rel="${file#"$here"/}"
  case "$rel" in
    install.sh | meridian.desktop | icons/*) continue ;;
  esac
  plan+=("$file"$'\t'"$lib/$rel")
done < <(find "$here" -type f -print0 | LC_ALL=C sort -z)
plan+=("-"$'\t'"$bin_link")
while IFS= read -r -d '' icon; do
  plan+=("$icon"$'\t'"$icons/${icon#"$here"/icons/}")
done < <(find "$here/icons" -type f -print0 | LC_ALL=C sort -z)
plan+=("$here/meridian.desktop"$'\t'"$desktop_file")

# What an earlier install made (its list, resolved), which this one may replace.
declare -A earlier=()
if [ -f "$manifest" ]; then
  while IFS= read -r line; do
    [[ "$line" == /* ]] && earlier["$(resolved "$line")"]=1
  done <"$manifest"
fi
in_the_way=()
for entry in "${plan[@]}"; do
  target="${entry#*$'\t'}"
  if [ -e "$target" ] || [ -L "$target" ]; then
    [ -n "${earlier["$(resolved "$target")"]:-}" ] || in_the_way+=("$target")
    continue
  fi
  # A file where a folder has to be made is in the way too.
  dir="$(dirname "$target")"
  while [ ! -e "$dir" ] && [ ! -L "$dir" ]; do dir="$(dirname "$dir")"; done
  [ -d "$dir" ] || in_the_way+=("$dir")
done
if [ ${#in_the_way[@]} -gt 0 ]; then
  echo "install.sh: nothing was installed: these are in the way, and this script did not put them there:" >&2
  printf '  %s\n' "${in_the_way[@]}" | sort -u >&2
  echo "Move them away (or remove them) and run install.sh again." >&2
  exit 1
fi

# An earlier install is removed first, by its own list.
if [ -f "$manifest" ]; then
  "$here/uninstall.sh" --quiet || {
    echo "install.sh: the earlier install could not be removed completely (see above); nothing new was installed." >&2
    exit 1
  }
fi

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

make_dir "$lib"
# The list goes first, so that a failure halfway still leaves one for uninstall.sh. Its first line says where the
# menu entry and icons went, for an uninstall run with another XDG_DATA_HOME.
: >"$manifest"
write_manifest() { printf '%s\n' "#data-home $data_home" "${made[@]}" "$manifest" >"$manifest"; }
trap write_manifest EXIT

# The menu entry starts the program by its full path, quoted as desktop entries quote an argument (a backslash
# before " ` $ and \, then every backslash doubled, and % doubled), so that it works whether or not ~/.local/bin
# is on the desktop's PATH and whatever the home folder is called.
quoted="$(printf '%s' "$lib/Meridian" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
plain="$(printf '%s' "$lib/Meridian" | sed -e 's/\\/\\\\/g')"
for entry in "${plan[@]}"; do
  source_file="${entry%%$'\t'*}"
  target="${entry#*$'\t'}"
  make_dir "$(dirname "$target")"
  if [ "$target" = "$bin_link" ]; then
    ln -s "$lib/Meridian" "$bin_link"
  elif [ "$target" = "$desktop_file" ]; then
    while IFS= read -r line || [ -n "$line" ]; do
      case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
        TryExec=*) printf 'TryExec=%s\n' "$plain" ;;
        *) printf '%s\n' "$line" ;;
      esac
    done <"$source_file" >"$desktop_file"
  else
    cp "$source_file" "$target"
  fi
  made+=("$target")
done
chmod +x "$lib/Meridian" "$lib/uninstall.sh"

write_manifest
trap - EXIT
echo "Meridian is installed: start it from your desktop's menu, or with 'meridian' in a terminal if ~/.local/bin is on your PATH."
echo "To remove it: $lib/uninstall.sh"
