#!/usr/bin/env bash
# Puts SafeCrossing in this user's application menu: the icon at every size in the icon theme
# and a menu entry that starts the game from this folder. Needs no root and changes nothing
# outside the user's own data folder. Run it again after moving this folder; uninstall.sh
# takes it all out again.
if [ -z "${BASH_VERSION:-}" ]; then exec bash "$0" "$@"; fi
set -euo pipefail

die() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }

[ -n "${HOME:-}" ] || die "HOME is not set, so there is no user folder to install into."
# The release folder is this script's own, wherever it is started from.
release=$(CDPATH='' cd -- "$(dirname -- "$(readlink -f -- "${BASH_SOURCE[0]}")")" && pwd -P)
# A relative XDG_DATA_HOME is to be ignored, as the base directory rules say.
case "${XDG_DATA_HOME:-}" in /*) data=$XDG_DATA_HOME ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
hicolor=$data/icons/hicolor
game=$release/SafeCrossing
sizes=(16 24 32 48 64 128 256)

[ -f "$game" ] || die "the game's program was not found at $game (run this script from the unpacked release folder)."
[ -x "$game" ] || die "$game may not be run (the unpacking lost its permission); chmod +x it, or unpack the archive again with tar."
[ -f "$release/safecrossing.desktop" ] || die "the menu entry template safecrossing.desktop is missing from $release."
case "$game" in *[[:cntrl:]]*) die "the folder's path holds a control character (a line break?); a menu entry cannot start a program there. Move the folder and run this again." ;; esac
if command -v iconv >/dev/null 2>&1 && ! printf '%s' "$game" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
  die "the folder's path is not UTF-8 text, which a menu entry must be. Move the folder and run this again."
fi

# Exec is a quoted argument: inside the quotes \ " ` $ get a backslash; then the value's own
# escaping doubles every backslash, and a literal % is written %%.
exec_value='"'
for ((i = 0; i < ${#game}; i++)); do
  c=${game:i:1}
  case $c in
    '\') exec_value+='\\\\' ;;
    '"' | '`' | '$') exec_value+='\\'"$c" ;;
    '%') exec_value+='%%' ;;
    *) exec_value+=$c ;;
  esac
done
exec_value+='"'
# Some menus check the program named first without reading %% as %; env stands first then.
case $game in *%*) exec_value="env $exec_value" ;; esac
# TryExec is a plain string (only a backslash is escaped): the entry hides itself if the folder goes.
try_exec=${game//'\'/'\\'}

# Written beside the target and renamed over it, so a link at the target is replaced, never followed.
put() { # put TARGET COMMAND...: the command's output becomes the file
  local target=$1 tmp
  shift
  tmp=$(mktemp -- "$(dirname -- "$target")/.safecrossing.XXXXXX")
  if ! "$@" >"$tmp"; then rm -f -- "$tmp"; die "could not write $target."; fi
  chmod 644 -- "$tmp"
  mv -f -- "$tmp" "$target"
}

installed=0
for n in "${sizes[@]}"; do
  icon=$release/content/icons/safecrossing-$n.png
  if [ ! -f "$icon" ]; then
    printf 'install.sh: the %s px icon is missing from the release; skipped.\n' "$n" >&2
    continue
  fi
  mkdir -p -- "$hicolor/${n}x${n}/apps"
  put "$hicolor/${n}x${n}/apps/safecrossing.png" cat -- "$icon"
  installed=$((installed + 1))
done
[ "$installed" -gt 0 ] || die "no icon was found in $release/content/icons."

entry() {
  local line
  while IFS= read -r line || [ -n "$line" ]; do
    case $line in
      Exec=*) printf 'Exec=%s\n' "$exec_value" ;;
      TryExec=*) ;;
      *) printf '%s\n' "$line" ;;
    esac
    case $line in Exec=*) printf 'TryExec=%s\n' "$try_exec" ;; esac
  done <"$release/safecrossing.desktop"
}
mkdir -p -- "$apps"
put "$apps/safecrossing.desktop" entry

# The menus' caches are kept current where this system has the tools and the user's folders
# have caches; none is made where there was none (the entry needs none, and a cache made now
# could go stale and hide other programs' entries and icons later).
if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q -- "$apps" 2>/dev/null || true
fi
if [ -f "$hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f -- "$hicolor" 2>/dev/null || true
else
  touch -- "$hicolor"
fi

printf 'SafeCrossing is in the application menu (Games, Education); it starts %s.\n' "$game"
printf 'To take it out of the menu: %s/uninstall.sh\n' "$release"
