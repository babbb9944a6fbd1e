#!/usr/bin/env bash
# Builds and starts SafeCrossing. Any options are passed to the game (see --help).
# When nothing the game is built from has changed since the last build, it starts the built game
# at once: asking the build whether it is up to date costs seconds, comparing files does not.
set -euo pipefail
cd "$(dirname "$0")"
out=src/SafeCrossing/bin/Release/net10.0
# Every file the game is built from, by name, size and time, and the revision its version names.
fingerprint() {
  {
    git rev-parse HEAD 2>/dev/null || true
    find Directory.Build.props src content \( -name bin -o -name obj \) -prune -o -type f -printf '%p %s %T@\n' | LC_ALL=C sort
  } | sha256sum | cut -d' ' -f1
}
now="$(fingerprint)"
if [ ! -x "$out/SafeCrossing" ] || [ "$(cat "$out/.built-from" 2>/dev/null)" != "$now" ]; then
  # Quiet unless it fails; then all of what the build said.
  if ! log="$(dotnet build src/SafeCrossing -c Release -nologo -v quiet 2>&1)"; then
    echo "$log" >&2
    exit 1
  fi
  echo "$now" > "$out/.built-from"
fi
exec "$out/SafeCrossing" "$@"
