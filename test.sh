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

# One project after another, each announced as it starts. The end-to-end tests run a class at a
# time on several displays at once (tests/window-tests.sh), each class's log printed as it ends.
projects=(
  tests/SafeCrossing.Engine.Tests
  tests/SafeCrossing.Engine.Raylib.Tests
  tests/SafeCrossing.Game.Tests
  tests/SafeCrossing.EndToEnd.Tests
)
# Each project's output and exit code are kept apart, so one whose test host crashed or was
# aborted (its summary missing or short) is named in the last line instead of passing unseen.
results=$(mktemp -d)
run_tests() {
  local status=0
  for project in "${projects[@]}"; do
    local name
    name="$(basename "$project")"
    echo "== $name =="
    if [ "$name" = SafeCrossing.EndToEnd.Tests ]; then
      echo "   (each test starts the game in a window; a batch's tests are listed as the batch ends)"
      tests/window-tests.sh "$project" 2>&1 | tee "$results/$name.log"
    else
      dotnet test "$project" -c Release --no-build -nologo 2>&1 | tee "$results/$name.log"
    fi
    local code=${PIPESTATUS[0]}
    echo "$code" > "$results/$name.code"
    [ "$code" -eq 0 ] || status=1
  done
  return $status
}

if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -p projects results); $(declare -f run_tests); run_tests"
else
  run_tests
fi
status=$?

# Both summary forms: "Passed!  - Failed: 0, Passed: 9, Skipped: 0" and the normal verbosity's "Passed: 9" lines.
count() { grep -Eo "(^|[ ,])$1: +[0-9]+" "$2" | grep -Eo '[0-9]+$' | awk '{s+=$1} END {print s+0}'; }
passed=0 failed=0 skipped=0 unfinished=()
for project in "${projects[@]}"; do
  name="$(basename "$project")"
  log="$results/$name.log"
  [ -f "$log" ] || { unfinished+=("$name"); continue; }
  p=$(count Passed "$log"); f=$(count Failed "$log"); k=$(count Skipped "$log")
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + k))
  code=$(cat "$results/$name.code" 2>/dev/null || echo 1)
  # A test host that crashed, or a run that was aborted, fails its project even when no test failed.
  if [ "$code" -ne 0 ] && { [ "$f" -eq 0 ] || grep -Eq "Test Run Aborted|test host process crashed|active test run was aborted" "$log"; }; then
    unfinished+=("$name")
  fi
done
rm -rf "$results"
failed=$((failed + ${#unfinished[@]}))
if [ ${#unfinished[@]} -gt 0 ]; then
  echo "${passed} passed, ${failed} failed, ${skipped} skipped (did not finish: ${unfinished[*]})"
  status=1
else
  echo "${passed} passed, ${failed} failed, ${skipped} skipped"
fi
exit "$status"
