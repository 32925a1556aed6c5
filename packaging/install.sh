#!/usr/bin/env bash
# Installs Quillora from this unpacked package.
#   ./install.sh            for you alone, under ~/.local (no administrator rights needed)
#   sudo ./install.sh [--system] for everyone on this computer, under /usr/local
#   ./install.sh --prefix DIR    under DIR (DIR/lib/quillora, DIR/bin, DIR/share)
# Run it again to update; ./uninstall.sh (also copied to DIR/lib/quillora/) removes everything it put in place.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
id=org.quillora.quillora
# The id the first release installed under; its files are replaced by this install's.
old_id=org.quillora.Quillora
prefix="${HOME:?}/.local"
# "sudo ./install.sh" means for everyone: an administrator's own ~/.local is not where a family looks.
[ "$(id -u)" = 0 ] && prefix=/usr/local
while [ $# -gt 0 ]; do
  case "$1" in
    --user) prefix="${HOME:?}/.local" ;;
    --system) prefix=/usr/local ;;
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift ;;
    -h|--help) sed -n '2,6p' "$0"; exit 0 ;;
    *) echo "install.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
  shift
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
[ -x "$here/game/quillora" ] || { echo "install.sh: run me from the unpacked package (game/quillora is missing)" >&2; exit 1; }

lib="$prefix/lib/quillora"
# An old copy is replaced only when it is ours (it carries the marker), never a folder someone else made.
if [ -e "$lib" ] && [ ! -f "$lib/.quillora-install" ]; then
  echo "install.sh: $lib exists and was not installed by this script; leaving it alone" >&2
  exit 1
fi
# Every folder this script makes is noted in the marker, so uninstall.sh can take away the ones left empty.
created=()
[ -f "$lib/.quillora-install" ] && mapfile -t created < "$lib/.quillora-install"
make_dir() {
  local d=$1 missing=()
  while [ ! -e "$d" ]; do missing=("$d" "${missing[@]}"); d=$(dirname "$d"); done
  mkdir -p "$1"
  created+=("${missing[@]}")
}
for d in "$prefix/lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share/doc"; do make_dir "$d"; done
staging=$(mktemp -d "$prefix/lib/.quillora-new.XXXXXX")
cp -R "$here/game/." "$staging/"
cp "$here/uninstall.sh" "$staging/uninstall.sh"
# An install of the first release: its menu entry, metainfo and icons went by the old id.
if [ -f "$lib/.quillora-install" ]; then
  rm -f -- "$prefix/share/applications/$old_id.desktop" "$prefix/share/metainfo/$old_id.metainfo.xml"
  for dir in "$prefix"/share/icons/hicolor/*/apps; do rm -f -- "$dir/$old_id.png" "$dir/$old_id.svg"; done
fi
rm -rf -- "$lib"
mv -- "$staging" "$lib"
ln -sfn "$lib/quillora" "$prefix/bin/quillora"

# The menu entry starts the installed launcher by its full path, so it works even when the bin folder is not on PATH.
exec_line="Exec=\"$lib/quillora\""
sed "s|^Exec=.*|$exec_line|" "$here/$id.desktop" > "$prefix/share/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$prefix/share/metainfo/$id.metainfo.xml"
for png in "$here"/icons/quillora-*.png; do
  size=$(basename "$png" .png); size=${size#quillora-}
  make_dir "$prefix/share/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$prefix/share/icons/hicolor/${size}x${size}/apps/$id.png"
done
make_dir "$prefix/share/icons/hicolor/scalable/apps"
cp "$here/icons/quillora.svg" "$prefix/share/icons/hicolor/scalable/apps/$id.svg"
rm -rf -- "$prefix/share/doc/quillora"
cp -R "$here/licenses" "$prefix/share/doc/quillora"
[ -f "$here/LICENSE" ] && cp "$here/LICENSE" "$prefix/share/doc/quillora/LICENSE"
# The marker, with the folders made here (each once, outermost first); only folders inside the prefix are kept.
printf '%s\n' "${created[@]}" | awk -v p="$prefix" 'NF && (index($0, p "/") == 1 || $0 == p) && !seen[$0]++' > "$lib/.quillora-install"

# Menus and icons refresh themselves on most desktops; caches that already exist are brought up to date (a
# new cache would hide icons that later installs add without updating it).
[ -f "$prefix/share/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
[ -f "$prefix/share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true

echo "Quillora is installed in $lib"
echo "Start it from the applications menu (Education), or run: $prefix/bin/quillora"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH; the menu entry works without it)" ;; esac
