#!/usr/bin/env bash
# Builds the two macOS packages and checks what can be checked without a Mac: the bundle's layout, its
# Info.plist, the launcher's execute bit as the zip stores it, the icon, and that every native file is Mach-O for
# the right processors, signed where Apple silicon needs it, and for no newer macOS than the bundle promises. Whether macOS opens and plays it is not
# checked here (see docs/packaging.md).
set -euo pipefail
cd "$(dirname "$0")/.."
start=$(date +%s)
work=$(mktemp -d)
trap 'rm -rf -- "$work"' EXIT

echo "macos: packaging osx-arm64 and osx-x64"
tools/package.sh osx-arm64 osx-x64 --out "$work" >/dev/null
python3 - "$work" "$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -1)" <<'PY'
import io, plistlib, stat, struct, sys, zipfile

folder, version = sys.argv[1:3]
problems = []
ARM64, X86_64 = 0x0100000C, 0x01000007
NAMES = {ARM64: "arm64", X86_64: "x86_64"}


def macho(data, path):
    """The processors of a Mach-O file (thin or universal) and the newest macOS any slice asks for. Apple silicon
    runs no code without a signature, so an arm64 slice without one is a problem."""
    def thin(base):
        magic, cpu, _, _, ncmds, _, _ = struct.unpack_from("<IiiIIII", data, base)
        if magic != 0xFEEDFACF:
            problems.append(f"{path}: not a 64-bit Mach-O slice")
            return cpu, (0, 0)
        at, minimum, signed = base + 32, (0, 0), False
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<II", data, at)
            if cmd == 0x1D:      # LC_CODE_SIGNATURE
                signed = True
            elif cmd == 0x32:      # LC_BUILD_VERSION: platform, then the minimum OS as xxxx.yy.zz
                packed = struct.unpack_from("<I", data, at + 12)[0]
                minimum = (packed >> 16, (packed >> 8) & 255)
            elif cmd == 0x24:    # LC_VERSION_MIN_MACOSX
                packed = struct.unpack_from("<I", data, at + 8)[0]
                minimum = (packed >> 16, (packed >> 8) & 255)
            at += size
        if cpu == ARM64 and not signed:
            problems.append(f"{path}: its arm64 code is not signed; Apple silicon refuses to load it")
        return cpu, minimum
    if data[:4] == b"\xca\xfe\xba\xbe":
        count = struct.unpack_from(">I", data, 4)[0]
        slices = [thin(struct.unpack_from(">iiIII", data, 8 + 20 * i)[2]) for i in range(count)]
    elif data[:4] == b"\xcf\xfa\xed\xfe":
        slices = [thin(0)]
    else:
        return None
    return {cpu for cpu, _ in slices}, max(m for _, m in slices)


for rid, cpu in (("osx-arm64", ARM64), ("osx-x64", X86_64)):
    name = f"quillora-{version}-{rid}"
    with zipfile.ZipFile(f"{folder}/{name}.zip") as z:
        entries = {i.filename: i for i in z.infolist()}
        app = f"{name}/Quillora.app/Contents/"
        missing = False
        for required in ("Info.plist", "MacOS/quillora", "Resources/quillora.icns", "MacOS/content/"):
            if not any(e.startswith(app + required) for e in entries):
                problems.append(f"{rid}: the bundle has no Contents/{required}")
                missing = True
        if missing:
            continue
        plist = plistlib.loads(z.read(app + "Info.plist"))
        expected = {"CFBundleExecutable": "quillora", "CFBundleIdentifier": "org.quillora.Quillora",
                    "CFBundlePackageType": "APPL", "CFBundleIconFile": "quillora.icns", "CFBundleName": "Quillora",
                    "CFBundleShortVersionString": version, "CFBundleVersion": version, "NSHighResolutionCapable": True}
        for key, value in expected.items():
            if plist.get(key) != value:
                problems.append(f"{rid}: Info.plist {key} is {plist.get(key)!r}, not {value!r}")
        promised = tuple(int(p) for p in str(plist.get("LSMinimumSystemVersion", "0")).split(".")[:2])
        launcher = entries[app + "MacOS/" + plist.get("CFBundleExecutable", "quillora")]
        mode = launcher.external_attr >> 16
        if not (stat.S_ISREG(mode) and mode & 0o111):
            problems.append(f"{rid}: the launcher is stored without its execute bit (mode {mode:o})")

        icns = z.read(app + "Resources/quillora.icns")
        if icns[:4] != b"icns" or struct.unpack(">I", icns[4:8])[0] != len(icns):
            problems.append(f"{rid}: quillora.icns has a broken header")
        at, kinds = 8, []
        while at + 8 <= len(icns):
            kind, size = icns[at:at + 4], struct.unpack(">I", icns[at + 4:at + 8])[0]
            if size < 8 or icns[at + 8:at + 16] != b"\x89PNG\r\n\x1a\n":
                problems.append(f"{rid}: quillora.icns entry {kind!r} is not a PNG")
                break
            kinds.append(kind.decode("ascii"))
            at += size
        if at != len(icns) or "ic09" not in kinds or "ic07" not in kinds:
            problems.append(f"{rid}: quillora.icns lacks the 128 and 512 pixel pictures or has trailing bytes ({kinds})")

        natives = 0
        for path, info in entries.items():
            if not path.startswith(app + "MacOS/") or "/content/" in path or info.is_dir():
                continue
            data = z.read(info)
            found = macho(data, path)
            if found is None:
                continue
            natives += 1
            cpus, minimum = found
            short = path[len(app):]
            base = short.rsplit("/", 1)[-1]
            # The framework's own files and the launcher are built for one processor; the libraries from NuGet
            # (SDL, OpenAL, Skia, HarfBuzz) are universal and must carry both.
            wanted = {ARM64, X86_64} if base.startswith(("libSDL2", "libopenal", "libSkiaSharp", "libHarfBuzzSharp")) else {cpu}
            if not wanted <= cpus:
                problems.append(f"{rid}: {short} is for {sorted(NAMES.get(c, hex(c)) for c in cpus)}, needs {sorted(NAMES[c] for c in wanted)}")
            if minimum > promised:
                problems.append(f"{rid}: {short} needs macOS {minimum[0]}.{minimum[1]}, Info.plist promises {promised[0]}.{promised[1]}")
        for lib in ("libSDL2", "libopenal", "libSkiaSharp", "libHarfBuzzSharp"):
            if not any(e.startswith(app + "MacOS/" + lib) and e.endswith(".dylib") for e in entries):
                problems.append(f"{rid}: the bundle has no {lib}*.dylib")
        print(f"macos: {rid}: Info.plist ok, launcher executable, icon {len(kinds)} sizes, {natives} Mach-O files checked")

if problems:
    sys.exit("\n".join("macos: " + p for p in problems))
PY
echo "macos: done in $(( $(date +%s) - start )) s"
