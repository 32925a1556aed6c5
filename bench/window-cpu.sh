#!/usr/bin/env bash
# CPU share of the real game window under Xvfb (software GL), scene by scene: focused and untouched, focused with
# the pointer moving over it, unfocused, and minimised (unmapped, as a window manager does when it iconifies).
# 100% is one core. The window fills a screen of SIZE (default 1920x1080), e.g. SIZE=1280x720 or SIZE=2560x1440.
# Usage: [SIZE=WxH] bench/window-cpu.sh [GAME_DIR, default the Release build] [SECONDS per sample, default 10] [SCENE ...]
# Needs xvfb, xdotool, xwininfo.
set -u
cd "$(dirname "$0")/.."
dir=${1:-src/Quillora.Desktop/bin/Release/net10.0}
secs=${2:-10}
shift $(( $# > 2 ? 2 : $# ))
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(LetterSelectionScene MainScene LetterTracingScene)
# A display nobody holds (its lock file is absent), so another session's server is never borrowed.
n=$(( 40 + RANDOM % 50 )); while [ -e /tmp/.X$n-lock ]; do n=$(( 40 + RANDOM % 50 )); done
display=:$n
size=${SIZE:-1920x1080}
case "$size" in *[!0-9x]*|x*|*x) echo "window-cpu: SIZE must be WIDTHxHEIGHT" >&2; exit 2 ;; esac
Xvfb "$display" -screen 0 "${size}x24" -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
export DISPLAY=$display
export QUILLORA_CONTENT=${QUILLORA_CONTENT:-$PWD/content}
hz=$(getconf CLK_TCK)
root=$(xwininfo -root | awk '/Window id:/ {print $4}')

ticks() { awk '{print $14 + $15}' "/proc/$1/stat" 2>/dev/null || echo 0; }
sample() { # pid -> percent of one core over $secs
  local a b
  a=$(ticks "$1"); sleep "$secs"; b=$(ticks "$1")
  awk -v a="$a" -v b="$b" -v hz="$hz" -v s="$secs" 'BEGIN { printf "%.1f", (b - a) * 100 / hz / s }'
}

# The pointer sweeps across the window, a step every 20 ms, until killed.
sweep() {
  local w=${size%x*} h=${size#*x} i=0
  while :; do
    xdotool mousemove --window "$1" $(( w / 4 + (i * 37) % (w / 2) )) $(( h / 4 + (i * 23) % (h / 2) )) 2>/dev/null
    i=$(( i + 1 )); sleep 0.02
  done
}

echo "window $size"
printf '%-22s %10s %10s %10s %10s\n' scene focused moving unfocused minimised
for scene in "${scenes[@]}"; do
  data=$(mktemp -d)
  dotnet "$dir/quillora.dll" --scene "$scene" --edition farsi --mute --seed 1 --windowed "$size" --data-dir "$data" >"$data/out.txt" 2>&1 &
  pid=$!
  win=$(xdotool search --sync --onlyvisible --pid $pid 2>/dev/null | head -1)
  sleep 6
  xdotool windowfocus --sync "$win" 2>/dev/null; sleep 1
  f=$(sample $pid)
  sweep "$win" & sweeper=$!
  mv=$(sample $pid)
  kill $sweeper 2>/dev/null; wait $sweeper 2>/dev/null
  xdotool windowfocus "$root" 2>/dev/null; sleep 2
  u=$(sample $pid)
  xdotool windowunmap --sync "$win" 2>/dev/null; sleep 2
  m=$(sample $pid)
  printf '%-22s %9s%% %9s%% %9s%% %9s%%\n' "$scene" "$f" "$mv" "$u" "$m"
  kill $pid 2>/dev/null; wait $pid 2>/dev/null
  rm -rf "$data"
done
