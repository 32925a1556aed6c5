#!/usr/bin/env bash
# Builds the packages a family installs, into out/packages/:
#   quillora-<version>-linux-x64.tar.gz   the self-contained game with its content and start-up profile, the
#                                         desktop entry, icons, software-centre metadata, licences, install.sh and
#                                         uninstall.sh
#   quillora-<version>-<rid>.zip          with --all: the same game for win-x64, osx-arm64 and osx-x64 (a start-up
#                                         profile only for the system this runs on)
# Usage: tools/package.sh [--all | RID...] [--out DIR]
# The first run downloads the .NET runtime packs of each target from NuGet (about 40 MB a target).
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
out="$repo/out/packages"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --all) rids=(linux-x64 win-x64 osx-arm64 osx-x64) ;;
    --out) [ $# -ge 2 ] || { echo "package: --out needs a folder" >&2; exit 2; }; out="$2"; shift ;;
    -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1") ;;
    *) echo "package: unknown argument $1 (targets: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
  shift
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
case "$out" in /*) ;; *) out="$repo/$out" ;; esac
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
id=org.quillora.quillora
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) host_rid=linux-x64 ;;
  Darwin-arm64) host_rid=osx-arm64 ;;
  Darwin-x86_64) host_rid=osx-x64 ;;
  *) host_rid=none ;;
esac
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The packaging files must pass the desktop's own checkers when they are installed.
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "packaging/$id.desktop"; fi
if command -v appstreamcli >/dev/null 2>&1; then appstreamcli validate --no-net "packaging/$id.metainfo.xml" >/dev/null; fi

# The pictures at the sizes the game draws them, so a start of the package never renders one (the publish carries
# content/rendered/ with the rest of the content).
echo "package: rendering the pictures ahead"
dotnet run --project tools/Quillora.ContentBaker -c Release -v quiet -- rendered --content content

mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf -- "$work"' EXIT
for rid in "${rids[@]}"; do
  name="quillora-$version-$rid"
  root="$work/$name"
  echo "package: publishing $rid"
  dotnet publish src/Quillora.Desktop -c Release -r "$rid" -o "$root/game" -nologo -v quiet
  # The start-up profile of this very build, so a family's first start replays one too (see StartupJit). It is
  # recorded by starting the build, so only for the system this script runs on.
  if [ "$rid" = "$host_rid" ]; then
    if command -v Xvfb >/dev/null 2>&1; then tools/startup-profile.sh "$root/game"
    else echo "package: no Xvfb, so $name ships without a start-up profile (its first start is slower)" >&2; fi
  fi
  mkdir -p "$root/licenses" "$root/icons"
  python3 - "$root/game/quillora.deps.json" "$root/licenses" "$rid" "${NUGET_PACKAGES:-$HOME/.nuget/packages}" <<'PY'
# Every third-party part of the game with its licence: the NuGet packages the publish carries (their own licence
# files, or the standard text of the licence their metadata names with their copyright line), the .NET runtime,
# and the fonts and pictures of the content.
import json, os, re, shutil, sys
deps, dest, rid, packages = sys.argv[1:5]
here = os.path.join(os.getcwd(), "packaging", "licenses")
libs = json.load(open(deps))["libraries"]
rows = []
def nuspec_field(text, tag):
    m = re.search(r"<%s[^>]*>(.*?)</%s>" % (tag, tag), text, re.S)
    return m.group(1).strip() if m else ""
for key, lib in sorted(libs.items()):
    if lib["type"] not in ("package", "runtimepack"):
        continue
    name, version = key.split("/")
    if lib["type"] == "runtimepack":
        name = name.split("runtimepack.", 1)[1]
    folder = os.path.join(packages, name.lower(), version)
    spec_path = os.path.join(folder, name.lower() + ".nuspec")
    spec = open(spec_path, encoding="utf-8").read() if os.path.exists(spec_path) else ""
    target = os.path.join(dest, name)
    os.makedirs(target, exist_ok=True)
    found = [f for f in sorted(os.listdir(folder)) if re.match(r"(?i)(licen[cs]e|third-party-notices|thirdpartynotices|copying|notice)", f)] if os.path.isdir(folder) else []
    for f in found:
        shutil.copy(os.path.join(folder, f), os.path.join(target, f))
    expression = ""
    m = re.search(r'<license type="expression">(.*?)</license>', spec)
    if m:
        expression = m.group(1).strip()
    if not found:
        text_file = {"MIT": "MIT.txt", "MS-PL": "MS-PL.txt"}.get(expression.upper())
        if text_file is None:
            sys.exit("package: no licence text for %s %s (%s)" % (name, version, expression or "no expression"))
        notice = nuspec_field(spec, "copyright") or "Copyright (c) " + nuspec_field(spec, "authors")
        with open(os.path.join(target, "LICENSE.txt"), "w", encoding="utf-8") as out:
            out.write("%s %s\n%s\nLicence: %s, as the package's metadata states; its text follows.\n\n" % (name, version, notice, expression))
            out.write(open(os.path.join(here, text_file), encoding="utf-8").read())
        found = ["LICENSE.txt"]
    url = nuspec_field(spec, "projectUrl")
    rows.append("| %s | %s | %s | %s |" % (name, version, expression or "see files", ", ".join(name + "/" + f for f in found) + ((" (" + url + ")") if url else "")))
content = os.path.join(os.path.dirname(deps), "content")
for sub, files, what in (("fonts", ["Vazirmatn-OFL.txt", "NotoNaskhArabic-OFL.txt", "Andika-OFL.txt", "README.md"], "Vazirmatn, Noto Naskh Arabic and Andika fonts | SIL Open Font License 1.1"),
                         ("pictures", ["LICENSE-fluent-emoji.txt", "ATTRIBUTION.md"], "Fluent Emoji pictures (Microsoft) | MIT")):
    target = os.path.join(dest, sub)
    os.makedirs(target, exist_ok=True)
    for f in files:
        shutil.copy(os.path.join(content, sub, f), os.path.join(target, f))
    rows.append("| %s | %s |" % (what, ", ".join(sub + "/" + f for f in files)))
with open(os.path.join(dest, "THIRD-PARTY-NOTICES.md"), "w", encoding="utf-8") as out:
    out.write("# Third-party parts of Quillora (%s)\n\n" % rid)
    out.write("The game's own code, art, voices, sounds and music are made for Quillora. These parts come from others,\n")
    out.write("each under its licence, whose text is in the folder named beside it.\n\n")
    out.write("| part | version | licence | files |\n|---|---|---|---|\n")
    out.write("\n".join(r for r in rows if r.count("|") == 5) + "\n\n")
    out.write("| content | licence | files |\n|---|---|---|\n")
    out.write("\n".join(r for r in rows if r.count("|") != 5) + "\n")
PY
  cp packaging/quillora.svg packaging/icons/quillora-*.png "$root/icons/"
  case "$rid" in
    linux-*)
      cp "packaging/$id.desktop" "packaging/$id.metainfo.xml" packaging/install.sh packaging/uninstall.sh LICENSE "$root/"
      chmod +x "$root/install.sh" "$root/uninstall.sh" "$root/game/quillora"
      printf 'Quillora %s for Linux (x86-64)\n\nInstall for yourself:      ./install.sh\nInstall for everyone:      sudo ./install.sh --system\nOr run it from here:       ./game/quillora\nRemove it again:           ./uninstall.sh (or sudo ./uninstall.sh --system)\n\nThe licences of the parts that come from others are in licenses/.\n' "$version" > "$root/README.txt"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "package: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
      ;;
    osx-*)
      # A macOS application is a folder: Quillora.app/Contents/MacOS holds the game (content beside the launcher),
      # Resources the icon, Info.plist what Finder needs to know.
      app="$root/Quillora.app/Contents"
      mkdir -p "$app/Resources"
      mv "$root/game" "$app/MacOS"
      chmod +x "$app/MacOS/quillora"
      sed "s|@VERSION@|$version|g" packaging/Info.plist > "$app/Info.plist"
      python3 - "$app/Resources/quillora.icns" packaging/icons <<'PY'
# An icns file is a list of (type, length, PNG) entries after an 'icns' header.
import struct, sys
target, icons = sys.argv[1:3]
entries = b""
for kind, size in ((b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
    png = open("%s/quillora-%d.png" % (icons, size), "rb").read()
    entries += kind + struct.pack(">I", len(png) + 8) + png
open(target, "wb").write(b"icns" + struct.pack(">I", len(entries) + 8) + entries)
PY
      ;;&
    *)
      case "$rid" in
        win-*) start='Unzip the whole folder first, then start quillora.exe in the game folder. It is not signed, so the first time Windows may show "Windows protected your PC" (SmartScreen): choose "More info", then "Run anyway". After that it starts as any program.' ;;
        *) start='Open Quillora.app (drag it to Applications first if you like). It is not signed by Apple, so the first time macOS refuses: open System Settings, Privacy & Security, and choose "Open Anyway" for Quillora (or run: xattr -dr com.apple.quarantine Quillora.app).' ;;
      esac
      printf 'Quillora %s (%s)\n\n%s\n\nThe licences of the parts that come from others are in licenses/.\n' "$version" "$rid" "$start" > "$root/README.txt"
      python3 - "$work" "$name" "$out/$name.zip" <<'PY'
# A zip keeps the launcher's execute permission for macOS's unzip.
import os, stat, sys, zipfile
base, name, target = sys.argv[1:4]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(os.path.join(base, name)):
        for f in sorted(files):
            path = os.path.join(folder, f)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
            info.compress_type = zipfile.ZIP_DEFLATED
            info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
            with open(path, "rb") as src:
                z.writestr(info, src.read())
PY
      echo "package: $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
      ;;
  esac
done
