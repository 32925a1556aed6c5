#!/usr/bin/env bash
# A long afternoon in the real executable: `--headless --autoplay Journey` for SHORT and for LONG cycles (default 60
# and 600) per edition, with the default heap and with a 256 MB managed-heap limit. The same seed plays the same
# journeys, so the short run is the long one's start: the long run's peak resident memory should stay within 10% of
# the short one's. Prints one row per edition and heap: peak MB of each run, their ratio, and the long run's result.
# Usage: bench/journey-soak.sh [GAME_DIR, default the Release build] [SHORT] [LONG] [EDITION ...]
set -u
cd "$(dirname "$0")/.."
dir=${1:-src/Quillora.Desktop/bin/Release/net10.0}
short=${2:-60}
long=${3:-600}
shift $(( $# > 3 ? 3 : $# ))
editions=("$@")
[ ${#editions[@]} -gt 0 ] || editions=(farsi arabic english)
export QUILLORA_CONTENT=${QUILLORA_CONTENT:-$PWD/content}

# Peak resident kilobytes and the autoplay line of one run.
run() {
  local edition=$1 cycles=$2 limit=$3 data out
  data=$(mktemp -d)
  out=$(env ${limit:+DOTNET_GCHeapHardLimit=$limit} /usr/bin/time -f 'peak %M' dotnet "$dir/quillora.dll" --headless \
    --autoplay Journey --cycles "$cycles" --edition "$edition" --seed 1 --data-dir "$data" 2>&1)
  rm -rf "$data"
  echo "$(sed -n 's/^peak \([0-9]*\)$/\1/p' <<<"$out" | tail -1) $(grep -m1 '^autoplay:' <<<"$out" | sed 's/^autoplay: Journey [a-z]* //')"
}

printf '%-8s %-11s %12s %12s %7s  %s\n' edition heap "peak@$short" "peak@$long" ratio "long run"
status=0
for edition in "${editions[@]}"; do
  for limit in "" 0x10000000; do
    read -r a _ <<<"$(run "$edition" "$short" "$limit")"
    read -r b result <<<"$(run "$edition" "$long" "$limit")"
    ratio=$(awk -v a="$a" -v b="$b" 'BEGIN { printf "%.2f", (a > 0 ? b / a : 0) }')
    printf '%-8s %-11s %9d MB %9d MB %7s  %s\n' "$edition" "${limit:-default}" $((a / 1024)) $((b / 1024)) "$ratio" "$result"
    awk -v r="$ratio" 'BEGIN { exit !(r <= 1.10) }' || status=1
    grep -q "completed $long/$long errors 0" <<<"$result" || status=1
  done
done
exit $status
