#!/usr/bin/env bash
# Makes the releases a school installs: a self-contained folder and archive per system, which run
# on a machine without .NET.
#
#   ./publish.sh [--out DIR] [RID ...]     RIDs: linux-x64, win-x64 (default: both); DIR: dist/
#
# Each RID gives DIR/SafeCrossing-<version>-<rid>/ and beside it the same folder packed as
# .tar.gz (Linux) or .zip (Windows), with its SHA-256 in <archive>.sha256. <version> is the project's version number and the git
# revision ("0.1.0-468448c"), with "-dirty" when tracked files have uncommitted changes.
# Two clones of one revision give the same archives, byte for byte.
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
# Every file of a release carries the revision's time, so the archives do not depend on when or
# where they were made.
epoch="$(git log -1 --format=%ct 2>/dev/null || echo 0)"

# Scenes only content authors open; the repository keeps them for --scene and the tests.
author_scenes=(Sandbox Props PracticeMap Street SampleTrigger SampleButton SampleAnimation SampleHeadset)

# What a school never uses: symbols, the debugger's and crash dumps' helpers (the runtime does not
# load them), the author-only scenes, the voice maker's bookkeeping, and sounds nothing names.
leave_out() {
  local folder="$1"
  find "$folder" -maxdepth 1 -type f \( -name '*.pdb' -o -name 'createdump' -o -name 'createdump.exe' \
    -o -name 'libmscordaccore.so' -o -name 'libmscordbi.so' -o -name 'mscordaccore*.dll' -o -name 'mscordbi.dll' \
    -o -name 'Microsoft.DiaSymReader.Native.*.dll' \) -delete
  local scene
  for scene in "${author_scenes[@]}"; do rm -f "$folder/content/scenes/$scene.scene.json"; done
  find "$folder/content" -name 'voices.lock.json' -delete
  # The narrator's voices are named by their lines; any other sound is named by its path.
  local sound path
  while IFS= read -r -d '' sound; do
    path="${sound#"$folder/content/"}"
    grep -rqF --include='*.json' -e "$path" "$folder/content" || grep -rqF --include='*.cs' -e "$path" "$root/src" || rm -f "$sound"
  done < <(find "$folder/content/audio" -path "$folder/content/audio/lector" -prune -o -type f -name '*.ogg' -print0)
}

# The same modes and times everywhere, whatever the umask and the checkout's clock were.
settle() {
  local folder="$1"
  find "$folder" -type d -exec chmod 755 {} +
  find "$folder" -type f -exec chmod 644 {} +
  chmod 755 "$folder"/SafeCrossing "$folder"/*.sh "$folder"/*.so 2>/dev/null || true
  find "$folder" -exec touch -h -d "@$epoch" {} +
}

for rid in "${rids[@]}"; do
  name="SafeCrossing-$version-$rid"
  folder="$out/$name"
  echo "== $name =="
  rm -rf "$folder"
  # Every project compiled afresh, apart from the developer's builds (which an incremental build
  # would reuse as they are), without symbols and with paths recorded the same way in any clone
  # (the build folder is inside the repository, which such a build names "/_/").
  build="$root/artifacts/publish-$rid"
  rm -rf "$build"
  dotnet publish "$project" -c Release -r "$rid" -nologo -v quiet -o "$folder" --artifacts-path "$build" \
    -p:ContinuousIntegrationBuild=true -p:DebugType=none
  rm -rf "$build"
  rmdir "$root/artifacts" 2>/dev/null || true
  leave_out "$folder"
  case "$rid" in
    linux-*)
      # The read-me, the menu entry and its install scripts; the icons come with the content.
      cp "$root"/packaging/linux/* "$folder/"
      settle "$folder"
      archive="$out/$name.tar.gz"
      rm -f "$archive"
      tar -C "$out" --owner=0 --group=0 --numeric-owner --sort=name --mtime="@$epoch" \
        --pax-option=exthdr.name=%d/PaxHeaders/%f,delete=atime,delete=ctime -cf - "$name" | gzip -9n > "$archive"
      ;;
    win-*)
      # Notepad and other Windows editors expect CRLF line ends.
      sed 's/\r\{0,1\}$/\r/' "$root/packaging/windows/READ-ME.txt" > "$folder/READ-ME.txt"
      settle "$folder"
      archive="$out/$name.zip"
      rm -f "$archive"
      command -v zip >/dev/null 2>&1 || { echo "publish.sh: 'zip' is needed for the Windows archive (apt-get install zip)" >&2; exit 1; }
      # Files in name order, without the extra fields that carry times and owners.
      (cd "$out" && find "$name" | LC_ALL=C sort | TZ=UTC zip -qX -@ "$archive")
      ;;
  esac
  # A checksum beside each archive, for whoever copies it onto the school's computers.
  (cd "$out" && sha256sum "$(basename "$archive")" > "$(basename "$archive").sha256")
  echo "$archive ($(du -h "$archive" | cut -f1); unpacked $(du -sh "$folder" | cut -f1))"
done
