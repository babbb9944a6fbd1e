#!/usr/bin/env bash
# Runs every test: engine, desktop backend, game, and end-to-end tests in a real window.
# Without a display it runs them under Xvfb, installing it (and Mesa's software OpenGL) when missing.
set -uo pipefail
cd "$(dirname "$0")"

need_packages=()
command -v xvfb-run >/dev/null 2>&1 || need_packages+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_packages+=(xauth)
command -v xdotool >/dev/null 2>&1 || need_packages+=(xdotool)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need_packages+=(libgl1-mesa-dri)
if [ -z "${DISPLAY:-}" ] && [ ${#need_packages[@]} -gt 0 ]; then
  echo "Installing ${need_packages[*]} for the window tests..."
  if [ "$(id -u)" -eq 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_packages[@]}" >/dev/null
fi

dotnet build SafeCrossing.slnx -c Release -nologo -v quiet || exit 1

log=$(mktemp)
run_tests() { dotnet test SafeCrossing.slnx -c Release --no-build -nologo "$@"; }
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f run_tests); run_tests" 2>&1 | tee "$log"
else
  run_tests 2>&1 | tee "$log"
fi
status=${PIPESTATUS[0]}

passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -Eo 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit "$status"
