#!/usr/bin/env bash
# Records the start-up profile that a first start of the game in GAME_FOLDER replays: starts that very build once
# in a real window (a display of its own, software GL is enough), in an empty data folder, on the menu, and puts
# the profile it kept beside the executable. The profile is named for the build, so run this again after every
# build or publish of that folder (tools/package.sh does).
# Usage: tools/startup-profile.sh GAME_FOLDER
set -euo pipefail
[ $# -eq 1 ] && [ -d "$1" ] || { sed -n '2,6p' "$0" >&2; exit 2; }
game=$(cd "$1" && pwd)
if [ -x "$game/quillora" ]; then run=("$game/quillora"); else run=(dotnet "$game/quillora.dll"); fi
command -v Xvfb >/dev/null || { echo "startup-profile: needs Xvfb" >&2; exit 1; }
data=$(mktemp -d)
xpid="" gpid=""
cleanup() {
  [ -z "$gpid" ] || kill "$gpid" 2>/dev/null || true
  [ -z "$xpid" ] || kill "$xpid" 2>/dev/null || true
  rm -rf -- "$data"
}
trap cleanup EXIT
# A display nobody holds, so another session's server is never borrowed.
n=$((100 + $$ % 100))
while [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp 2>/dev/null &
xpid=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
rm -f -- "$game"/startup-*.jit
DISPLAY=":$n" "${run[@]}" --mute --edition farsi --data-dir "$data" >/dev/null 2>&1 &
gpid=$!
profile=""
for _ in $(seq 600); do
  profile=$(find "$data/cache" -maxdepth 1 -name 'startup-*.jit' -size +0 2>/dev/null | head -1 || true)
  # Written once the menu has been up for a moment; a start that had to render pictures drops it.
  [ -n "$profile" ] && sleep 0.5 && break
  kill -0 "$gpid" 2>/dev/null || break
  sleep 0.1
done
kill -TERM "$gpid" 2>/dev/null || true
wait "$gpid" 2>/dev/null || true
gpid=""
[ -n "$profile" ] && [ -s "$profile" ] || { echo "startup-profile: the game kept no start-up profile (did it render pictures? bake content/rendered first)" >&2; exit 1; }
cp -- "$profile" "$game/"
echo "startup-profile: $game/$(basename "$profile") ($(stat -c %s "$profile") bytes)"
