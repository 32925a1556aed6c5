#!/usr/bin/env bash
# The monkey through the real window: random clicks, long presses, drags, double clicks, Escape and F11 sent with
# xdotool to the game under Xvfb, scene by scene; reports each scene's error lines and whether the game survived.
# Usage: bench/monkey-window.sh [EVENTS per scene, default 2000] [EDITION, default farsi] [SCENE ...]
# Needs xvfb, xdotool and a Release build (dotnet build -c Release).
set -u
cd "$(dirname "$0")/.."
events=${1:-2000}
edition=${2:-farsi}
shift $(( $# > 2 ? 2 : $# ))
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(MainScene LetterSelectionScene LetterTracingScene BalloonScene LineupScene DrawingScene DuckBallScene)
game=src/Quillora.Desktop/bin/Release/net10.0/quillora.dll
display=:$(( 60 + RANDOM % 30 ))
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
export DISPLAY=$display
failed=0
for scene in "${scenes[@]}"; do
  data=$(mktemp -d)
  dotnet "$game" --scene "$scene" --edition "$edition" --windowed 1280x720 --mute --data-dir "$data" >"$data/out.txt" 2>&1 &
  pid=$!
  sleep 4
  for ((i = 0; i < events && $(kill -0 $pid 2>/dev/null; echo $?) == 0; i++)); do
    x=$(( RANDOM % 1280 )); y=$(( RANDOM % 720 ))
    case $(( RANDOM % 10 )) in
      0|1|2) xdotool mousemove $x $y click 1 ;;
      3) xdotool mousemove $x $y mousedown 1 sleep 0.4 mouseup 1 ;;
      4|5) xdotool mousemove $x $y mousedown 1 mousemove $(( RANDOM % 1280 )) $(( RANDOM % 720 )) mouseup 1 ;;
      6) xdotool mousemove $x $y click --repeat 2 --delay 40 1 ;;
      7) xdotool key Escape ;;
      8) [ $(( RANDOM % 20 )) -eq 0 ] && xdotool key F11 || xdotool mousemove $x $y ;;
      *) sleep 0.05 ;;
    esac
  done
  if kill -0 $pid 2>/dev/null; then alive=alive; kill $pid; wait $pid 2>/dev/null
  else wait $pid; code=$?; alive="ended with exit $code (0: a quit the monkey asked for)"; [ $code -eq 0 ] || failed=1; fi
  errors=$(grep -c "error:" "$data/quillora.log" 2>/dev/null); errors=${errors:-0}
  echo "monkey-window $edition $scene: $i events, game $alive, errors $errors"
  [ "$errors" -eq 0 ] || { failed=1; grep "error:" "$data/quillora.log" | sort | uniq -c | head -5; }
  rm -rf "$data"
done
exit $failed
