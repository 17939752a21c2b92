#!/usr/bin/env bash
# Records the news server's promotional clips from this game's own scenes: each one plays a replay (or the demo
# scene) in the window under a virtual X display, and ffmpeg records three seconds of the display as a small
# muted H.264 MP4 (the sibling titles during the run, after the main screen). Needs xvfb-run and ffmpeg (apt-get install xvfb ffmpeg).
#   bash src/Server/NewsSeed/make-videos.sh
set -euo pipefail
root="$(cd "$(dirname "$0")/../../.." && pwd)"
media="$root/src/Server/NewsSeed/media"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Desktop" -c Release -o "$work/bin" >/dev/null

clip() { # name delay-seconds game-args...
  local name=$1 delay=$2; shift 2
  xvfb-run -a -s "-screen 0 960x540x24" bash -c '
    out=$1; delay=$2; bin=$3; save=$4; shift 4
    dotnet "$bin/Desktop.dll" --save-dir "$save" --width 960 --height 540 "$@" >/dev/null 2>&1 &
    pid=$!
    sleep "$delay"
    ffmpeg -hide_banner -loglevel error -y -f x11grab -video_size 960x540 -framerate 15 -i "$DISPLAY+0,0" -t 3 \
      -vf fps=15,scale=320:180 -c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -an -movflags +faststart "$out"
    kill $pid' _ "$media/$name.mp4" "$delay" "$work/bin" "$work/save-$name" "$@"
}

replays="$root/tests/Tests/Fixtures/Replays"
clip tumbleflip 5 --replay "$replays/Level01.replay"
clip sunset-drop 13 --replay "$replays/Level04.replay"
clip dusk-run 13 --replay "$replays/Level06.replay"
clip ramp-lab 3 --scene Demo
ls -l "$media"
