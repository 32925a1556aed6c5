#!/usr/bin/env bash
# Main-thread time per frame (input, step, draw list and submission to the GPU; not the wait for the swap) and bytes
# allocated per frame, scene by scene, in the real window at 1920x1080 under Xvfb with software GL. Each scene runs
# FRAMES fixed-step frames (as --screenshot does; the first ten are not measured) and the game's own report is printed.
# Usage: bench/frame-cost.sh [GAME_DIR, default the Release build] [FRAMES, default 600] [SCENE ...]
# Needs xvfb.
set -u
cd "$(dirname "$0")/.."
dir=${1:-src/Quillora.Desktop/bin/Release/net10.0}
frames=${2:-600}
shift $(( $# > 2 ? 2 : $# ))
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(MainScene LetterSelectionScene LetterTracingScene BalloonScene LineupScene MatchingScene
  MemoryScene DrawingScene SpellingScene WordToPicScene OrderingScene NinjaScene PoppingScene WhackScene DuckBallScene)
# A display nobody holds (its lock file is absent), so another session's server is never borrowed.
n=$(( 40 + RANDOM % 50 )); while [ -e /tmp/.X$n-lock ]; do n=$(( 40 + RANDOM % 50 )); done
Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
export DISPLAY=:$n
export QUILLORA_CONTENT=${QUILLORA_CONTENT:-$PWD/content}
printf '%-22s %14s %14s %14s\n' scene "main ms/frame" "slowest ms" "bytes/frame"
for scene in "${scenes[@]}"; do
  data=$(mktemp -d)
  line=$(dotnet "$dir/quillora.dll" --scene "$scene" --edition farsi --mute --seed 1 --windowed 1920x1080 --verbose \
    --screenshot "$data/shot.png" --frames "$frames" --data-dir "$data" 2>&1 | grep -m1 'Screenshot saved')
  ms=$(sed -n 's/.*main thread \([0-9.]*\) ms a frame.*/\1/p' <<<"$line")
  slow=$(sed -n 's/.*(slowest \([0-9.]*\) ms).*/\1/p' <<<"$line")
  bytes=$(sed -n 's/.* \([0-9]*\) bytes allocated per frame.*/\1/p' <<<"$line")
  printf '%-22s %14s %14s %14s\n' "$scene" "${ms:-?}" "${slow:-?}" "${bytes:-?}"
  rm -rf "$data"
done
