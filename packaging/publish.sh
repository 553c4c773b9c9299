#!/usr/bin/env bash
# Builds Meridian as players get it: for each runtime, one self-contained program (the .NET runtime inside, so
# that players need no .NET), the native window and SQLite libraries and the assets beside it, the licences and
# a README for players; on Linux also the desktop entry, its icons and install.sh / uninstall.sh. Each is packed
# as meridian-VERSION-RUNTIME.tar.gz (.zip for Windows), VERSION being the one in Directory.Build.props.
#
# Usage: packaging/publish.sh [--out DIR] [RUNTIME...]
#   RUNTIME   linux-x64, win-x64, osx-x64 or osx-arm64; all four when none is named
#   --out     where the archives go (default out/packages)
# The build itself goes to out/build, apart from the developers' bin and obj folders.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
all=(linux-x64 win-x64 osx-x64 osx-arm64)
out="$root/out/packages"
build="$root/out/build"
rids=()

usage() { sed -n '2,11s/^# \{0,1\}//p' "${BASH_SOURCE[0]}"; }
while [ $# -gt 0 ]; do
  case "$1" in
    --out)
      [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder." >&2; exit 2; }
      out="$2"
      shift 2
      ;;
    --out=*) out="${1#--out=}"; shift ;;
    -h | --help) usage; exit 0 ;;
    linux-x64 | win-x64 | osx-x64 | osx-arm64) rids+=("$1"); shift ;;
    *) echo "publish.sh: '$1' is not a runtime this game is built for (${all[*]}) nor an option; see --help." >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
mkdir -p "$out"
out="$(cd "$out" && pwd)"

for rid in "${rids[@]}"; do
  if [ "$rid" = win-x64 ] && ! command -v zip >/dev/null 2>&1; then
    echo "publish.sh: the Windows archive is a .zip, and zip is not installed (apt-get install zip)." >&2
    exit 1
  fi
done

version="$(dotnet msbuild "$root/src/Meridian.Desktop/Meridian.Desktop.csproj" -getProperty:Version -nologo)"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+][0-9A-Za-z.-]+)?$ ]]; then
  echo "publish.sh: Directory.Build.props gives no usable version ('$version')." >&2
  exit 1
fi
# Archives carry the time of the last commit, so that two builds of one commit pack the same way.
stamp="$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)"

stage="$build/stage"
for rid in "${rids[@]}"; do
  name="meridian-$version-$rid"
  dir="$stage/$name"
  rm -rf "$dir"
  echo "Publishing $name..."
  dotnet publish "$root/src/Meridian.Desktop/Meridian.Desktop.csproj" -r "$rid" -p:PublishProfile=player \
    --artifacts-path "$build" -o "$dir" --disable-build-servers -nologo -v quiet

  if [ "$rid" = win-x64 ]; then
    sed -e "s/@VERSION@/$version/" -e 's/$/\r/' "$root/packaging/README-players.txt" >"$dir/README.txt"
  else
    sed -e "s/@VERSION@/$version/" "$root/packaging/README-players.txt" >"$dir/README.txt"
  fi
  cp "$root"/packaging/licences/* "$dir/licences/"
  cp "$root/assets/fonts/DejaVuSans-LICENSE.txt" "$dir/licences/DejaVu-fonts.txt"
  cp "$root/assets/i18n/LICENSE-CLDR.txt" "$dir/licences/Unicode-CLDR.txt"
  cp "$root/assets/flags/LICENSE-flag-icons.txt" "$dir/licences/flag-icons.txt"
  cp "$root/assets/capitals/LICENSE-world-countries.txt" "$dir/licences/world-countries-capitals.txt"
  cp "$root/assets/capitals/LICENSE-GeoNames.txt" "$dir/licences/GeoNames-capitals.txt"
  {
    echo "The country outlines (assets/geography/countries-50m.json): Natural Earth's 1:50m admin-0 countries, which"
    echo "are in the public domain (https://www.naturalearthdata.com/about/terms-of-use/), as packed in TopoJSON by"
    echo "world-atlas 2.0.2, under the following ISC licence."
    echo
    cat "$root/assets/geography/LICENSE"
  } >"$dir/licences/Natural-Earth-world-atlas.txt"

  if [[ "$rid" == linux-* ]]; then
    cp "$root"/packaging/linux/{meridian.desktop,install.sh,uninstall.sh,places.sh} "$dir/"
    for png in "$root"/assets/icon/meridian-*.png; do
      size="${png##*-}"
      size="${size%.png}"
      mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
      cp "$png" "$dir/icons/hicolor/${size}x${size}/apps/meridian.png"
    done
    mkdir -p "$dir/icons/hicolor/scalable/apps"
    cp "$root/assets/icon/meridian.svg" "$dir/icons/hicolor/scalable/apps/meridian.svg"
  fi

  # Files readable by all, the program and the scripts runnable.
  find "$dir" -type d -exec chmod 755 {} +
  find "$dir" -type f -exec chmod 644 {} +
  chmod 755 "$dir"/Meridian*
  [[ "$rid" != linux-* ]] || chmod 755 "$dir/install.sh" "$dir/uninstall.sh"

  if [ "$rid" = win-x64 ]; then
    archive="$out/$name.zip"
    rm -f "$archive"
    find "$stage/$name" -exec touch -h -d "@$stamp" {} +
    (cd "$stage" && find "$name" -print | LC_ALL=C sort | zip -q -X -9 "$archive" -@)
  else
    archive="$out/$name.tar.gz"
    tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$name" | gzip -9n >"$archive"
  fi
  rm -rf "$dir"
  echo "  $archive ($(du -k "$archive" | cut -f1) KiB)"
done
