#!/usr/bin/env bash
# Takes SafeCrossing out of this user's application menu: removes exactly what install.sh put
# there (the menu entry and the icons). The player's progress is never touched.
if [ -z "${BASH_VERSION:-}" ]; then exec bash "$0" "$@"; fi
set -euo pipefail

die() { printf 'uninstall.sh: %s\n' "$*" >&2; exit 1; }

[ -n "${HOME:-}" ] || die "HOME is not set, so there is no user folder to uninstall from."
case "${XDG_DATA_HOME:-}" in /*) data=$XDG_DATA_HOME ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
hicolor=$data/icons/hicolor
sizes=(16 24 32 48 64 128 256)

rm -f -- "$apps/safecrossing.desktop"
for n in "${sizes[@]}"; do
  rm -f -- "$hicolor/${n}x${n}/apps/safecrossing.png"
  # Folders are taken away only when nothing else is left in them.
  rmdir -- "$hicolor/${n}x${n}/apps" 2>/dev/null || true
  rmdir -- "$hicolor/${n}x${n}" 2>/dev/null || true
done

if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q -- "$apps" 2>/dev/null || true
fi
if [ -f "$hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f -- "$hicolor" 2>/dev/null || true
elif [ -d "$hicolor" ]; then
  touch -- "$hicolor"
fi
rmdir -- "$hicolor" 2>/dev/null && rmdir -- "$data/icons" 2>/dev/null || true
rmdir -- "$apps" 2>/dev/null || true

printf 'SafeCrossing is out of the application menu. Progress is kept in %s.\n' "$data/SafeCrossing"
