#!/usr/bin/env bash
# Regenerates the demo photos and song from FFmpeg's synthetic sources.
set -euo pipefail
cd "$(dirname "$0")/../content/demo"
mkdir -p photos songs
ffmpeg -v error -y -f lavfi -i "mandelbrot=s=960x1280:end_pts=1" -frames:v 1 -q:v 4 photos/photo1.jpg
ffmpeg -v error -y -f lavfi -i "gradients=s=960x1280:c0=0xff6a00:c1=0x8a2be2:x0=0:y0=0:x1=960:y1=1280:seed=3" -frames:v 1 -q:v 4 photos/photo2.jpg
ffmpeg -v error -y -f lavfi -i "testsrc2=s=1280x960" -frames:v 1 -q:v 4 photos/photo3.jpg
ffmpeg -v error -y -f lavfi -i "nullsrc=s=960x1280,geq=r='128+127*sin(X/40)':g='128+127*sin(Y/60)':b='128+127*sin((X+Y)/80)',format=yuv420p" -frames:v 1 -q:v 4 photos/photo4.jpg
K='0.5*sin(2*PI*55*t)*exp(-12*mod(t\,0.5))'
L="$K+0.15*sin(2*PI*(220+110*eq(mod(floor(t/2)\,4)\,1)+165*eq(mod(floor(t/2)\,4)\,3))*t)*(0.6+0.4*sin(2*PI*0.25*t))+0.08*sin(2*PI*880*t)*exp(-30*mod(t+0.25\,0.5))"
R="$K+0.15*sin(2*PI*(277+110*eq(mod(floor(t/2)\,4)\,2))*t)*(0.6+0.4*cos(2*PI*0.25*t))+0.08*sin(2*PI*660*t)*exp(-30*mod(t+0.25\,0.5))"
ffmpeg -v error -y -f lavfi -i "aevalsrc=$L|$R:s=44100:d=24" -c:a libmp3lame -b:a 128k songs/demo-song.mp3
