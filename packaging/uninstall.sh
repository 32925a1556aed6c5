#!/usr/bin/env bash
# Removes what install.sh put in place. The same choices as install.sh:
#   ./uninstall.sh                 from ~/.local
#   sudo ./uninstall.sh [--system] from /usr/local
#   ./uninstall.sh --prefix DIR
# A child's progress and the settings stay (see the README's "Where data lives") unless --purge is given, which
# also removes ~/.config/quillora, ~/.local/state/quillora, ~/.local/share/quillora and ~/.cache/quillora of the
# user running it.
set -euo pipefail
id=org.quillora.quillora
old_id=org.quillora.Quillora
prefix="${HOME:?}/.local"
[ "$(id -u)" = 0 ] && prefix=/usr/local
purge=0
while [ $# -gt 0 ]; do
  case "$1" in
    --user) prefix="${HOME:?}/.local" ;;
    --system) prefix=/usr/local ;;
    --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift ;;
    --purge) purge=1 ;;
    -h|--help) sed -n '2,8p' "$0"; exit 0 ;;
    *) echo "uninstall.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
  shift
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
lib="$prefix/lib/quillora"
if [ ! -f "$lib/.quillora-install" ]; then
  echo "uninstall.sh: no Quillora installed by install.sh in $prefix" >&2
  exit 1
fi
# The link is removed only when it points at this install.
if [ -L "$prefix/bin/quillora" ] && [ "$(readlink "$prefix/bin/quillora")" = "$lib/quillora" ]; then rm -f -- "$prefix/bin/quillora"; fi
for i in "$id" "$old_id"; do
  rm -f -- "$prefix/share/applications/$i.desktop" "$prefix/share/metainfo/$i.metainfo.xml"
  for dir in "$prefix"/share/icons/hicolor/*/apps; do
    [ -d "$dir" ] && rm -f -- "$dir/$i.png" "$dir/$i.svg"
  done
done
rm -rf -- "$prefix/share/doc/quillora"
# The folders install.sh made, as noted in its marker; read before the marker goes.
created=()
mapfile -t created < "$lib/.quillora-install"
rm -rf -- "$lib"
# Caches that exist are brought up to date; none is made.
[ -f "$prefix/share/applications/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
[ -f "$prefix/share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
# Then the folders install.sh made that are now empty, innermost first; a folder with anything in it stays.
for (( i=${#created[@]}-1; i>=0; i-- )); do
  d=${created[i]}
  case "$d" in "$prefix"|"$prefix"/*) ;; *) continue ;; esac
  [ -d "$d" ] && [ ! -L "$d" ] && rmdir -- "$d" 2>/dev/null || true
done
if [ "$purge" = 1 ]; then
  rm -rf -- "${XDG_CONFIG_HOME:-$HOME/.config}/quillora" "${XDG_STATE_HOME:-$HOME/.local/state}/quillora" "${XDG_DATA_HOME:-$HOME/.local/share}/quillora" "${XDG_CACHE_HOME:-$HOME/.cache}/quillora"
  echo "Quillora and its saved progress are removed"
else
  echo "Quillora is removed (saved progress and settings are kept; --purge removes them too)"
fi
