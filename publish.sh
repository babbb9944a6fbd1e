#!/usr/bin/env bash
# Makes the releases a school installs: a self-contained folder and archive per system, which run
# on a machine without .NET.
#
#   ./publish.sh [--out DIR] [RID ...]     RIDs: linux-x64, win-x64 (default: both); DIR: dist/
#
# Each RID gives DIR/SafeCrossing-<version>-<rid>/ and beside it the same folder packed as
# .tar.gz (Linux) or .zip (Windows). <version> is the project's version number and the git
# revision ("0.1.0-468448c"), with "-dirty" when tracked files have uncommitted changes.
set -euo pipefail
cd "$(dirname "$0")"
root="$(pwd)"

out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
    --out=*) out="${1#--out=}"; shift ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64) rids+=("$1"); shift ;;
    *) echo "publish.sh: unknown argument '$1' (RIDs: linux-x64, win-x64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
mkdir -p "$out"
out="$(cd "$out" && pwd)"

project="$root/src/SafeCrossing/SafeCrossing.csproj"
# The project file holds the number; its build adds the revision. Both are asked of the build
# itself, so the archive's name and what the game says of itself cannot differ.
stamp="$(dotnet msbuild "$project" -nologo -t:InitializeSourceControlInformation -getProperty:Version -getProperty:SourceRevisionId)"
number="$(sed -n 's/^ *"Version": "\(.*\)",\{0,1\}$/\1/p' <<<"$stamp")"
revision="$(sed -n 's/^ *"SourceRevisionId": "\(.*\)",\{0,1\}$/\1/p' <<<"$stamp")"
[ -n "$number" ] || { echo "publish.sh: the project's version could not be read" >&2; exit 1; }
[ -n "$revision" ] || revision="unknown"
version="$number-$revision"

for rid in "${rids[@]}"; do
  name="SafeCrossing-$version-$rid"
  folder="$out/$name"
  echo "== $name =="
  rm -rf "$folder"
  dotnet publish "$project" -c Release -r "$rid" -nologo -v quiet -o "$folder"
  case "$rid" in
    linux-*)
      # The read-me, the menu entry and its install scripts; the icons come with the content.
      cp "$root"/packaging/linux/* "$folder/"
      chmod +x "$folder/SafeCrossing" "$folder"/*.sh 2>/dev/null || true
      archive="$out/$name.tar.gz"
      rm -f "$archive"
      tar -C "$out" --owner=0 --group=0 --numeric-owner --sort=name -czf "$archive" "$name"
      ;;
    win-*)
      # Notepad and other Windows editors expect CRLF line ends.
      sed 's/\r\{0,1\}$/\r/' "$root/packaging/windows/READ-ME.txt" > "$folder/READ-ME.txt"
      archive="$out/$name.zip"
      rm -f "$archive"
      command -v zip >/dev/null 2>&1 || { echo "publish.sh: 'zip' is needed for the Windows archive (apt-get install zip)" >&2; exit 1; }
      (cd "$out" && zip -qrX "$archive" "$name")
      ;;
  esac
  echo "$archive ($(du -h "$archive" | cut -f1); unpacked $(du -sh "$folder" | cut -f1))"
done
