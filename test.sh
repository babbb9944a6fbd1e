#!/usr/bin/env bash
# Runs every test: engine, desktop backend, game, and end-to-end tests in a real window.
# Without a display it runs them under Xvfb, installing it (and Mesa's software OpenGL) when missing.
set -uo pipefail
cd "$(dirname "$0")"

need_packages=()
command -v xvfb-run >/dev/null 2>&1 || need_packages+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_packages+=(xauth)
command -v xdotool >/dev/null 2>&1 || need_packages+=(xdotool)
command -v xprop >/dev/null 2>&1 || need_packages+=(x11-utils)
command -v desktop-file-validate >/dev/null 2>&1 || need_packages+=(desktop-file-utils)
command -v gio >/dev/null 2>&1 || need_packages+=(libglib2.0-bin)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_packages+=(libgl1-mesa-dri)
# The release tests pack the Windows archive (zip) and run it under Wine, 64-bit only: without
# its recommends Wine needs no 32-bit architecture.
command -v zip >/dev/null 2>&1 || need_packages+=(zip)
wine_packages=()
command -v wine >/dev/null 2>&1 || wine_packages+=(wine wine64)
if [ -z "${DISPLAY:-}" ] && [ $(( ${#need_packages[@]} + ${#wine_packages[@]} )) -gt 0 ]; then
  echo "Installing ${need_packages[*]} ${wine_packages[*]} for the window and release tests..."
  if [ "$(id -u)" -eq 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq
  [ ${#need_packages[@]} -eq 0 ] || DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_packages[@]}" >/dev/null
  [ ${#wine_packages[@]} -eq 0 ] || DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${wine_packages[@]}" >/dev/null
fi

dotnet build SafeCrossing.slnx -c Release -nologo -v quiet || exit 1

# One project after another, each announced as it starts; the end-to-end tests report every
# test as it finishes, since each starts the game in a window and takes a while.
projects=(
  tests/SafeCrossing.Engine.Tests
  tests/SafeCrossing.Engine.Raylib.Tests
  tests/SafeCrossing.Game.Tests
  tests/SafeCrossing.EndToEnd.Tests
)
run_tests() {
  local status=0
  for project in "${projects[@]}"; do
    echo "== $(basename "$project") =="
    if [ "$(basename "$project")" = SafeCrossing.EndToEnd.Tests ]; then
      echo "   (each test starts the game in a window; a line per test as it finishes)"
      dotnet test "$project" -c Release --no-build -nologo --logger "console;verbosity=normal" || status=1
    else
      dotnet test "$project" -c Release --no-build -nologo || status=1
    fi
  done
  return $status
}

log=$(mktemp)
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -p projects); $(declare -f run_tests); run_tests" 2>&1 | tee "$log"
else
  run_tests 2>&1 | tee "$log"
fi
status=${PIPESTATUS[0]}

# Both summary forms: "Passed!  - Failed: 0, Passed: 9, Skipped: 0" and the normal verbosity's "Passed: 9" lines.
count() { grep -Eo "(^|[ ,])$1: +[0-9]+" "$log" | grep -Eo '[0-9]+$' | awk '{s+=$1} END {print s+0}'; }
passed=$(count Passed)
failed=$(count Failed)
skipped=$(count Skipped)
rm -f "$log"
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit "$status"
