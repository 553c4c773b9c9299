#!/usr/bin/env bash
# Draws the game's icon at every size it is used at, from the two drawings in assets/icon: meridian.svg, and for
# 16 to 32 pixels meridian-small.svg, whose lines are bolder and fewer. Writes meridian-SIZE.png beside them and
# meridian.ico (16 to 256 pixels) for the Windows executable and meridian.icns (16 to 512 pixels) for the Mac application. The pictures are committed; run this after changing
# a drawing. Needs rsvg-convert (apt-get install librsvg2-bin), ImageMagick's convert and png2icns
# (apt-get install icnsutils).
set -euo pipefail
cd "$(dirname "$0")/../assets/icon"

for tool in rsvg-convert convert png2icns; do
  command -v "$tool" >/dev/null 2>&1 || { echo "make-icons.sh needs $tool (apt-get install librsvg2-bin imagemagick icnsutils)." >&2; exit 1; }
done

sizes=(16 24 32 48 64 128 256 512)
for size in "${sizes[@]}"; do
  drawing=meridian.svg
  [ "$size" -le 32 ] && drawing=meridian-small.svg
  rsvg-convert --width "$size" --height "$size" "$drawing" --output "meridian-$size.png"
done
# The strip of metadata keeps the files the same from one run to the next.
for size in "${sizes[@]}"; do
  convert "meridian-$size.png" -strip -define png:exclude-chunks=date,time "meridian-$size.png"
done
convert meridian-16.png meridian-24.png meridian-32.png meridian-48.png meridian-64.png meridian-128.png meridian-256.png meridian.ico
# The sizes an .icns holds; the same pictures give the same file.
png2icns meridian.icns meridian-16.png meridian-32.png meridian-48.png meridian-128.png meridian-256.png meridian-512.png >/dev/null
echo "Icons written to $(pwd)."
