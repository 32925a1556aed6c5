#!/usr/bin/env bash
# Builds the Windows package and plays it under Wine: the native libraries are 64-bit Windows files, the
# executable is a windowed program, and the version, the content check, an autoplay and a screenshot (against the
# Linux build's) all work. A missing native library shows in only some commands, so all of them run.
# Run from .ci/run after the build; needs Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
start=$(date +%s)

need=()
command -v wine >/dev/null 2>&1 || need+=(wine)
dpkg -s wine64 >/dev/null 2>&1 || need+=(wine64)
# The X libraries Wine's display driver loads at run time (only recommended by its packages).
for p in libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1 libxcomposite1 libxxf86vm1 libxfixes3; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
if [ "${#need[@]}" -gt 0 ]; then
  echo "windows: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends -o DPkg::Lock::Timeout=300 "${need[@]}" >/dev/null
fi

work=$(mktemp -d)
cleanup() {
  WINEPREFIX="$work/prefix" wineserver -k >/dev/null 2>&1 || true
  rm -rf -- "$work"
}
trap cleanup EXIT

echo "windows: packaging win-x64"
tools/package.sh win-x64 --out "$work/packages" >/dev/null
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "$work"/packages/*-win-x64.zip "$work/unpacked"
ln -s "$work"/unpacked/*/game "$work/exe"
game="$work/exe"

python3 - "$game" <<'PY'
# A 64-bit Windows file has the PE signature and the x86-64 machine type; a windowed program has subsystem 2
# (a console program, 3, opens a console window beside the game).
import os, struct, sys
game = sys.argv[1]
def pe(path):
    with open(path, "rb") as f:
        d = f.read(4096)
    if d[:2] != b"MZ":
        sys.exit(f"windows: {os.path.basename(path)} is not a Windows program file")
    at = struct.unpack_from("<I", d, 0x3C)[0]
    if d[at:at + 4] != b"PE\0\0":
        sys.exit(f"windows: {os.path.basename(path)} has no PE header")
    machine = struct.unpack_from("<H", d, at + 4)[0]
    magic, = struct.unpack_from("<H", d, at + 24)
    subsystem, = struct.unpack_from("<H", d, at + 24 + 68)
    return machine, magic, subsystem
for name in ("SDL2.dll", "openal.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "quillora.exe"):
    path = os.path.join(game, name)
    if not os.path.exists(path):
        sys.exit(f"windows: the package has no {name}")
    machine, magic, subsystem = pe(path)
    if machine != 0x8664 or magic != 0x20B:
        sys.exit(f"windows: {name} is not a 64-bit x86 file (machine {machine:#x}, optional header {magic:#x})")
    print(f"windows: {name}: 64-bit x86-64" + (", windowed program" if subsystem == 2 and name.endswith(".exe") else ""))
if pe(os.path.join(game, "quillora.exe"))[2] != 2:
    sys.exit("windows: quillora.exe is not a windowed program; a console would open beside the game")
left = [f for f in os.listdir(game) if f.endswith(".pdb") or f in ("createdump.exe", "msquic.dll")]
if left:
    sys.exit(f"windows: the package carries files an install does not use: {', '.join(sorted(left))}")
PY

# .NET's write-xor-execute memory mapping crashes under Wine (not on Windows).
export WINEPREFIX="$work/prefix" WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0 WINEARCH=win64
# A new prefix would offer to download Wine's Mono and Gecko; the game needs neither. Only while the prefix is made:
# with mscoree off at run time Wine cannot load the .NET runtime's own assemblies.
WINEDLLOVERRIDES="mscoree,mshtml=" timeout 180 wineboot -i >/dev/null 2>&1
timeout 60 wineserver -w
echo "windows: wine prefix ready ($(( $(date +%s) - start )) s in)"

cd "$work"
step() {
  local what=$1 limit=$2; shift 2
  local t=$(date +%s) rc=0
  timeout "$limit" "$@" >"$work/out.raw" 2>"$work/err.txt" || rc=$?
  tr -d '\r' <"$work/out.raw" >"$work/out.txt"
  if [ "$rc" -ne 0 ]; then
    cat "$work/out.txt" "$work/err.txt" >&2
    echo "windows: $what failed (exit $rc$([ "$rc" -eq 124 ] && echo ", timed out after $limit s"))" >&2
    exit 1
  fi
  echo "windows: $what ok ($(( $(date +%s) - t )) s)"
}

step "--version" 60 wine exe/quillora.exe --version
grep -qx "quillora $(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$repo/Directory.Build.props" | head -1)" out.txt \
  || { cat out.txt; echo "windows: --version printed no version" >&2; exit 1; }

step "--validate-content" 180 wine exe/quillora.exe --validate-content
cat out.txt

step "autoplay" 300 wine exe/quillora.exe --headless --autoplay Journey --cycles 1 --data-dir data-autoplay
tail -1 out.txt
grep -q "completed 1/1 errors 0" out.txt || { echo "windows: the autoplay did not complete cleanly" >&2; exit 1; }

shot=(--edition farsi --frames 30 --screenshot)
# Wine's desktop process keeps the display it was started with: let the one started without a display end first.
timeout 60 wineserver -w
step "screenshot" 180 xvfb-run -a -s "-screen 0 1920x1080x24" wine exe/quillora.exe --data-dir data-shot "${shot[@]}" windows.png
timeout 120 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$repo/src/Quillora.Desktop/bin/Release/net10.0/quillora.dll" \
  --data-dir data-linux "${shot[@]}" linux.png >/dev/null 2>&1
psnr=$(python3 "$repo/.ci/psnr.py" windows.png linux.png)
echo "windows: screenshot against Linux: PSNR $psnr dB"
# Text is rasterised by each system's own font engine, so letter edges differ a little; anything else is a fault.
python3 -c "import sys; sys.exit(0 if sys.argv[1] == 'inf' or float(sys.argv[1]) > 40 else 1)" "$psnr" \
  || { cp windows.png linux.png "$repo/out/" 2>/dev/null || true; echo "windows: the Windows screenshot differs from the Linux one (pictures in out/)" >&2; exit 1; }
echo "windows: done in $(( $(date +%s) - start )) s"
