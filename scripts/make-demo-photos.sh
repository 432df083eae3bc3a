#!/usr/bin/env bash
# Cuts the demo photos out of Debian's wallpaper packages (their licences allow redistribution
# and changes; content/demo/README.md names each picture's author and licence). The packages are
# downloaded, not installed. Shapes are mixed on purpose: portrait, landscape, square, panorama.
set -euo pipefail
out="$(cd "$(dirname "$0")/../content/demo" && pwd)/photos"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"
apt-get download -q mate-backgrounds plasma-workspace-wallpapers >/dev/null
for deb in *.deb; do dpkg-deb -x "$deb" x; done
plasma=x/usr/share/wallpapers
mate=x/usr/share/backgrounds/mate/nature
mkdir -p "$out"

# cut SOURCE TARGET WIDTH HEIGHT [CENTRE_X CENTRE_Y]: the largest crop of the target's shape
# around the centre (fractions of the source, default the middle), scaled to WIDTHxHEIGHT.
cut() {
  local src=$1 dst=$2 w=$3 h=$4 cx=${5:-0.5} cy=${6:-0.5}
  ffmpeg -v error -y -i "$src" -vf "crop='min(iw,ih*$w/$h)':'min(ih,iw*$h/$w)':'max(0,min(iw-ow,iw*$cx-ow/2))':'max(0,min(ih-oh,ih*$cy-oh/2))',scale=$w:$h:flags=lanczos,format=yuvj420p" -q:v 5 "$out/$dst"
  echo "photos/$dst ${w}x${h} $(stat -c %s "$out/$dst") bytes"
}

cut "$plasma/Path/contents/images/2560x1600.jpg"          photo1.jpg          960 1280
cut "$mate/LadyBird.jpg"                                   photo2.jpg          960 1280 0.80 0.45
cut "$plasma/EveningGlow/contents/images/2560x1600.jpg"   photo3.jpg         1280  960
cut "$mate/YellowFlower.jpg"                               photo4.jpg          960 1280 0.62 0.55
cut "$plasma/summer_1am/contents/images/2560x1600.jpg"    lake-dusk.jpg      1280  800
cut "$plasma/Volna/contents/images/5120x2880.jpg"         beach-waves.jpg    1800  640
cut "$plasma/Grey/contents/images/2560x1600.jpg"          city-lattice.jpg    960 1440 0.45 0.5
cut "$plasma/FallenLeaf/contents/images/2560x1600.jpg"    autumn-leaf.jpg    1080 1080 0.62 0.55
cut "$plasma/ColdRipple/contents/images/2560x1600.jpg"    misty-pier.jpg     1080 1080
cut "$mate/Garden.jpg"                                     marigold.jpg       1280  800
cut "$mate/Dune.jpg"                                       dune-grass.jpg     1680  720 0.5 0.45
cut "$mate/Storm.jpg"                                      storm-plain.jpg    1280  852
cut "$mate/FreshFlower.jpg"                                orange-blossom.jpg  900 1200 0.45 0.5
cut "$mate/TwoWings.jpg"                                   dandelion.jpg      1280  800
cut "$plasma/OneStandsOut/contents/images/2560x1600.jpg"  treetops.jpg       1080 1080
cut "$plasma/BytheWater/contents/images/2560x1600.jpg"    jetty.jpg          1280  800
