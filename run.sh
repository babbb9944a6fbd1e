#!/usr/bin/env bash
# Builds and starts SafeCrossing. Any options are passed to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/SafeCrossing -c Release -- "$@"
