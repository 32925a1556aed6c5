#!/usr/bin/env bash
# Starts the game three times in a row, with and without a window manager (openbox), and checks that the window
# opens exactly where it was closed: the same stored place and the same place on screen after every start.
#   tools/check-window-placement.sh [path/to/quillora.dll]
# Needs xdotool and openbox; runs itself under xvfb-run when there is no display.
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
dll=${1:-$here/src/Quillora.Desktop/bin/Release/net10.0/quillora.dll}
[ -f "$dll" ] || { echo "no game at $dll (build it first)" >&2; exit 2; }
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$dll"; fi
for tool in xdotool openbox; do command -v $tool >/dev/null || { echo "$tool is missing" >&2; exit 2; }; done

work=$(mktemp -d /tmp/quillora-window-check.XXXXXX)
wm=""
cleanup() { [ -n "$wm" ] && kill "$wm" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

# One start: waits for the menu, notes where the window is on screen, closes it as a log-out would.
start_once() {
    local data=$1 before pid seen="" i
    before=$(grep -c "Scene transition done" "$data/quillora.log" 2>/dev/null || true)
    dotnet "$dll" --data-dir "$data" --mute --edition english >/dev/null 2>&1 &
    pid=$!
    for i in $(seq 1 150); do
        local count
        count=$(grep -c "Scene transition done" "$data/quillora.log" 2>/dev/null || true)
        [ "${count:-0}" -gt "${before:-0}" ] && break
        sleep 0.2
    done
    # The window manager has had its say once the window stops moving.
    for i in $(seq 1 20); do
        local now
        now=$(xdotool search --pid "$pid" 2>/dev/null | tail -1 | xargs -r xdotool getwindowgeometry 2>/dev/null | sed -n 's/.*Position: \([0-9-]*,[0-9-]*\).*/\1/p')
        [ -n "$now" ] && [ "$now" = "$seen" ] && break
        seen=$now
        sleep 0.3
    done
    kill -TERM "$pid"
    wait "$pid" || true
    echo "$seen $(tr -d ' \n' < "$data/window.json")"
}

failed=0
for mode in none openbox; do
    data=$work/$mode
    mkdir -p "$data"
    # A place of its own, away from the centre the game would pick by itself.
    echo '{"width": 1000, "height": 600, "x": 140, "y": 90, "fullscreen": false}' > "$data/window.json"
    if [ "$mode" = openbox ]; then
        openbox >/dev/null 2>&1 &
        wm=$!
        sleep 1
    fi
    first=""
    for n in 1 2 3; do
        got=$(start_once "$data")
        echo "$mode, start $n: on screen ${got%% *}, kept ${got#* }"
        if [ -z "$first" ]; then first=$got; elif [ "$got" != "$first" ]; then failed=1; fi
    done
    stored=$(tr -d ' \n' < "$data/window.json")
    [ "$stored" = '{"width":1000,"height":600,"x":140,"y":90,"fullscreen":false}' ] || { echo "$mode: the kept place moved: $stored"; failed=1; }
    if [ -n "$wm" ]; then kill "$wm"; wait "$wm" 2>/dev/null || true; wm=""; fi
done
[ $failed = 0 ] && echo "window placement: the same place after every start, with and without a window manager" || echo "window placement: the window moved"
exit $failed
