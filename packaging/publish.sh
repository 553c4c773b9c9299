#!/usr/bin/env bash
# Builds Meridian as players get it: for each runtime, one self-contained program (the .NET runtime inside, so
# that players need no .NET), the native window and SQLite libraries and the assets beside it, the licences and
# a README for players; on Linux also the desktop entry, its icons and install.sh / uninstall.sh, and on macOS
# the application Meridian.app. Each is packed as meridian-VERSION-RUNTIME.tar.gz (.zip for Windows), VERSION
# being the one in Directory.Build.props; Linux also gets meridian_VERSION_amd64.deb (where dpkg-deb is), and
# SHA256SUMS lists every archive of the version in the folder, for sha256sum -c.
#
# Usage: packaging/publish.sh [--out DIR] [RUNTIME...]
#   RUNTIME   linux-x64, win-x64, osx-x64 or osx-arm64; all four when none is named
#   --out     where the archives go (default out/packages)
# The build itself goes to out/build, apart from the developers' bin and obj folders. The same commit gives the
# same archives, byte for byte, wherever it is checked out: paths are mapped, and every file carries the time of
# the last commit (or of SOURCE_DATE_EPOCH, when set).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
all=(linux-x64 win-x64 osx-x64 osx-arm64)
out="$root/out/packages"
build="$root/out/build"
rids=()

usage() { sed -n '2,16s/^# \{0,1\}//p' "${BASH_SOURCE[0]}"; }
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
number="${version%%[-+]*}"
copyright="$(dotnet msbuild "$root/src/Meridian.Desktop/Meridian.Desktop.csproj" -getProperty:Copyright -nologo)"
# Debian orders a pre-release before its release when it is written with a tilde (1.1.0~beta1 < 1.1.0).
deb_version="${version//-/\~}"
deb_version="${deb_version%%+*}"
# Every file carries the time of the last commit, so that two builds of one commit pack the same way.
if [ -n "${SOURCE_DATE_EPOCH:-}" ]; then
  [[ "$SOURCE_DATE_EPOCH" =~ ^[0-9]+$ ]] || { echo "publish.sh: SOURCE_DATE_EPOCH must be a number of seconds ('$SOURCE_DATE_EPOCH')." >&2; exit 2; }
  stamp="$SOURCE_DATE_EPOCH"
else
  stamp="$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)"
fi
export SOURCE_DATE_EPOCH="$stamp"
release_date="$(date -u -d "@$stamp" +%Y-%m-%d)"
make_deb=false
if [[ " ${rids[*]} " == *" linux-x64 "* ]]; then
  if command -v dpkg-deb >/dev/null 2>&1; then
    make_deb=true
  else
    echo "publish.sh: no dpkg-deb here (apt-get install dpkg), so the Debian package is not made." >&2
  fi
fi

# Puts a line naming what a licence covers above its text.
headed() {
  printf '%s\n\n' "$1"
  cat "$2"
}

# Builds the Debian package from the published Linux folder: the game in /usr/lib/meridian, /usr/bin/meridian, the
# menu entry, the icons, the AppStream metainfo, and the README and licences in /usr/share/doc/meridian.
build_deb() {
  local from="$1" tree="$build/deb/meridian" deb="$out/meridian_${deb_version}_amd64.deb" part
  rm -rf "$tree"
  mkdir -p "$tree/DEBIAN" "$tree/usr/lib/meridian" "$tree/usr/bin" "$tree/usr/share/applications" \
    "$tree/usr/share/metainfo" "$tree/usr/share/icons" "$tree/usr/share/doc/meridian"
  for part in "$from"/*; do
    case "${part##*/}" in
      install.sh | uninstall.sh | places.sh | meridian.desktop | icons | README.txt | licences) ;;
      *) cp -R "$part" "$tree/usr/lib/meridian/" ;;
    esac
  done
  ln -s ../lib/meridian/Meridian "$tree/usr/bin/meridian"
  cp "$from/meridian.desktop" "$tree/usr/share/applications/meridian.desktop"
  cp -R "$from/icons/hicolor" "$tree/usr/share/icons/"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" "$root/packaging/linux/meridian.metainfo.xml" \
    >"$tree/usr/share/metainfo/io.github.meridian_quiz.meridian.metainfo.xml"
  cp "$from/README.txt" "$tree/usr/share/doc/meridian/README.txt"
  cp -R "$from/licences" "$tree/usr/share/doc/meridian/licences"
  {
    echo "Meridian $version, $copyright."
    echo
    echo "Meridian comes with the libraries, font and map data named below, each under its own licence; the full"
    echo "texts are in /usr/share/doc/meridian/licences."
    echo
    sed -n '/^  [A-Za-z]/p' "$from/licences/README.txt"
  } >"$tree/usr/share/doc/meridian/copyright"
  local size
  size="$(du -s -k --apparent-size "$tree/usr" | cut -f1)"
  # libc6 from the bundled window library (GLIBC_2.35), libgl1 and libx11-6 for the window, libssl3 for .NET's
  # cryptography, libgcc-s1 and libstdc++6 for the program's host; the rest are opened when there: the X11
  # extensions by the window library, ALSA for sound, and zenity, kdialog or xmessage for the start's dialog.
  cat >"$tree/DEBIAN/control" <<CONTROL
Package: meridian
Version: $deb_version
Architecture: amd64
Maintainer: The Meridian developers
Section: games
Priority: optional
Installed-Size: $size
Depends: libc6 (>= 2.35), libgcc-s1, libstdc++6, libgl1, libx11-6, libssl3 | libssl3t64
Recommends: libglx-mesa0, libgl1-mesa-dri, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6, libxrender1, libasound2 | libasound2t64, zenity | kdialog | x11-utils
Description: geography quiz on a 3D globe
 Each question names a country; turn the globe and click it before the
 43-second countdown runs out. The country itself is a full hit, one of its
 neighbours a near hit. Seven regions and the whole world, a review of the
 countries missed, a map of what is known, a colour-blind safe theme and ten
 languages. Progress stays on the computer.
CONTROL
  find "$tree" -type d -exec chmod 755 {} +
  find "$tree" -type f -exec chmod 644 {} +
  chmod 755 "$tree/usr/lib/meridian/Meridian"
  find "$tree" -exec touch -h -d "@$stamp" {} +
  rm -f "$deb"
  dpkg-deb --root-owner-group -Zxz --build "$tree" "$deb" >/dev/null
  rm -rf "$tree"
  echo "  $deb ($(du -k "$deb" | cut -f1) KiB)"
}

stage="$build/stage"
for rid in "${rids[@]}"; do
  name="meridian-$version-$rid"
  dir="$stage/$name"
  rm -rf "$dir"
  # On macOS the program lives in the application's Contents/MacOS, with the assets beside it as everywhere.
  program_dir="$dir"
  [[ "$rid" != osx-* ]] || program_dir="$dir/Meridian.app/Contents/MacOS"
  echo "Publishing $name..."
  # ContinuousIntegrationBuild maps the source folder to /_/ in everything the compilers write. No project makes
  # debugging symbols: none would travel with the program, and the id of a symbol file, written into each assembly,
  # differs from one checkout of a commit to another.
  dotnet publish "$root/src/Meridian.Desktop/Meridian.Desktop.csproj" -r "$rid" -p:PublishProfile=player \
    -p:ContinuousIntegrationBuild=true -p:DebugType=none --artifacts-path "$build" -o "$program_dir" --disable-build-servers -nologo -v quiet
  if [[ "$rid" == osx-* ]]; then
    mv "$program_dir/licences" "$dir/licences"
    mkdir -p "$dir/Meridian.app/Contents/Resources"
    sed -e "s/@VERSION@/$version/" -e "s/@NUMBER@/$number/" -e "s/@COPYRIGHT@/$copyright/" "$root/packaging/macos/Info.plist" \
      >"$dir/Meridian.app/Contents/Info.plist"
    cp "$root/assets/icon/meridian.icns" "$dir/Meridian.app/Contents/Resources/meridian.icns"
  fi

  if [ "$rid" = win-x64 ]; then
    sed -e "s/@VERSION@/$version/" -e 's/$/\r/' "$root/packaging/README-players.txt" >"$dir/README.txt"
  else
    sed -e "s/@VERSION@/$version/" "$root/packaging/README-players.txt" >"$dir/README.txt"
  fi
  cp "$root"/packaging/licences/* "$dir/licences/"
  # Each licence names what it covers (a library by its file name, the assets by their folder).
  headed "The .NET runtime inside the program (Microsoft.NETCore.App: its System.*.dll and Microsoft.*.dll assemblies and native libraries)" \
    "$dir/licences/dotnet-runtime.txt" >"$dir/licences/dotnet-runtime.tmp"
  mv "$dir/licences/dotnet-runtime.tmp" "$dir/licences/dotnet-runtime.txt"
  headed "The DejaVu Sans font of the interface (assets/fonts)" "$root/assets/fonts/DejaVuSans-LICENSE.txt" >"$dir/licences/DejaVu-fonts.txt"
  headed "The countries' names in the game's languages (assets/i18n, inside the program), from the Unicode CLDR" \
    "$root/assets/i18n/LICENSE-CLDR.txt" >"$dir/licences/Unicode-CLDR.txt"
  headed "The flags of the flag questions (assets/flags), from flag-icons 7.5.0" "$root/assets/flags/LICENSE-flag-icons.txt" \
    >"$dir/licences/flag-icons.txt"
  headed "The capitals of the capital questions (assets/capitals, inside the program), from world-countries 5.1.0" \
    "$root/assets/capitals/LICENSE-world-countries.txt" >"$dir/licences/world-countries-capitals.txt"
  headed "The capitals' places (assets/capitals, inside the program)" "$root/assets/capitals/LICENSE-GeoNames.txt" \
    >"$dir/licences/GeoNames-capitals.txt"
  {
    echo "The country outlines (assets/geography): Natural Earth's 1:50m admin-0 countries, which"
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
  chmod 755 "$program_dir"/Meridian*
  [[ "$rid" != linux-* ]] || chmod 755 "$dir/install.sh" "$dir/uninstall.sh"
  find "$dir" -exec touch -h -d "@$stamp" {} +

  if [ "$rid" = win-x64 ]; then
    archive="$out/$name.zip"
    rm -f "$archive"
    # zip keeps local times: in UTC they are the same wherever the archive is made.
    (cd "$stage" && find "$name" -print | LC_ALL=C sort | TZ=UTC zip -q -X -9 "$archive" -@)
  else
    archive="$out/$name.tar.gz"
    tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$name" | gzip -9n >"$archive"
  fi
  echo "  $archive ($(du -k "$archive" | cut -f1) KiB)"
  if [[ "$rid" == linux-* ]] && [ "$make_deb" = true ]; then
    build_deb "$dir"
  fi
  rm -rf "$dir"
done

# The checksums of every archive of this version in the folder, those of earlier runs included.
shopt -s nullglob
(
  cd "$out"
  sums=(meridian-"$version"-*.tar.gz meridian-"$version"-*.zip meridian_"$deb_version"_*.deb)
  if [ ${#sums[@]} -gt 0 ]; then
    printf '%s\n' "${sums[@]}" | LC_ALL=C sort | xargs -d '\n' sha256sum >SHA256SUMS.tmp
    mv SHA256SUMS.tmp SHA256SUMS
  fi
)
echo "  $out/SHA256SUMS"
