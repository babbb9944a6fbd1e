#!/usr/bin/env bash
# Runs a built test project's tests in batches (a class, or one test method of a long class) on
# several displays at once, each on an Xvfb server of its own, so window tests that take the
# focus and read the screen never share one.
# Each batch's log is printed whole as it ends; the exit code is 0 only when every batch passed
# and ran at least one test, and as many tests ran as the project lists.
#
#   tests/window-tests.sh PROJECT      (built with -c Release)
#
# WINDOW_TEST_WORKERS sets how many batches run at once (default: half the cores, 2 to 4).
# Without Xvfb it runs them one after another on $DISPLAY.
set -uo pipefail
project="$1"
cores=$(nproc 2>/dev/null || echo 4)
default_workers=$(( cores / 2 ))
(( default_workers < 2 )) && default_workers=2
(( default_workers > 4 )) && default_workers=4
workers="${WINDOW_TEST_WORKERS:-$default_workers}"
own_displays=1
command -v Xvfb >/dev/null 2>&1 || { own_displays=0 workers=1; }

# About how long each class took in an earlier run, in seconds. A class that took under half a
# minute runs as one batch; a longer one, or one not named here, runs a batch per test method,
# so that no long class is left to run alone at the end. The batches of the longest classes
# start first.
declare -A took=(
  [VillageLevelTests]=700 [DecisionPlayTests]=290 [PracticeLevelTests]=140 [AutoplayTests]=120
  [MenuTests]=110 [ContentFuzzTests]=50 [SubtitleTests]=40 [StreetTests]=30 [CameraRigTests]=30
  [PlayersTests]=25 [MergedDrawingTests]=25 [SandboxTests]=15 [ReliabilityTests]=15
  [BenchmarkTests]=10 [EndSignTests]=5 [StartupTests]=5 [SaveCrashTests]=2 [PathViewTests]=2
  [PowerCutTests]=2 [PropsGalleryTests]=1 [Village02Tests]=220 [SuburbLevelTests]=210
  [TwoTracksLevelTests]=400 [LevelsFromMenuTests]=360 [SettingsTests]=120 [HeadsetPlayersTests]=60 [CodeWarmerTests]=10 [WindowIconTests]=1 [LinuxInstallTests]=1
  [DurationHistogramTests]=1 [BenchRunTests]=1 [CommandLineTests]=1 [DataFolderTests]=1
)
# Classes whose tests share one game (a class fixture) or their order: always one batch.
together=()
# Batches that fail when other games share the machine: they run one at a time after the rest.
# (The village's headset lines: at its seventh line the train is not yet in view when other
# games draw beside it.)
# (Its minute of looking about rests on Back for seconds of the clock while the ring fills in
# the game's time.)
alone=(
  VillageLevelTests.In_the_headset_presentation_each_line_starts_with_what_it_names_filling_a_fair_part_of_the_view
  VillageLevelTests.In_the_headset_a_minute_of_looking_around_the_ground_too_stays_in_the_level_and_Back_leaves_once_asked_and_answered
)
# The release tests build the releases once per test process, so they run as one batch.
release_estimate=100

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The test methods, from the tests the project lists ("Namespace.Class.Method(arguments)").
if ! dotnet test "$project" -c Release --no-build -nologo --list-tests > "$work/list" 2>&1; then
  cat "$work/list"
  echo "window-tests: the tests of $project could not be listed"
  exit 1
fi
sed -n '/The following Tests are available:/,$p' "$work/list" | tail -n +2 | grep '^ ' | sed -E 's/^ +//; s/\(.*$//' \
  | grep -E '^[A-Za-z_][A-Za-z0-9_.]*\.[A-Za-z_][A-Za-z0-9_]*\.[A-Za-z_][A-Za-z0-9_]*$' | sort -u > "$work/methods"
[ -s "$work/methods" ] || { cat "$work/list"; echo "window-tests: $project lists no test"; exit 1; }

# A batch per line: its name, then its filter; the longest first.
{
  release_namespace=""
  declare -A seen=()
  while read -r method; do
    class="${method%.*}"
    name="${class##*.}" namespace="${class%.*}"
    if [ "${namespace##*.}" = Release ]; then release_namespace="$namespace"; continue; fi
    estimate="${took[$name]:-1000}"
    if [ "$estimate" -lt 30 ] || [[ " ${together[*]} " == *" $name "* ]]; then
      [ -n "${seen[$class]:-}" ] || echo "$estimate $name FullyQualifiedName~$class."
      seen[$class]=1
    else
      echo "$estimate $name.${method##*.} FullyQualifiedName=$method"
    fi
  done < "$work/methods"
  [ -z "$release_namespace" ] || echo "$release_estimate Release FullyQualifiedName~$release_namespace."
} | sort -k1,1nr -k2,2 | cut -d' ' -f2- > "$work/batches"
: > "$work/alone"
for name in "${alone[@]}"; do grep "^$name " "$work/batches" >> "$work/alone"; done
grep -v -F -f <(sed 's/ .*$/ /' "$work/alone") "$work/batches" > "$work/shared"
cat "$work/shared" "$work/alone" > "$work/batches"
batches=$(wc -l < "$work/batches")
limit=$(wc -l < "$work/shared")
echo "   ($batches batches of tests, $workers at a time, each on a display of its own)"

echo 0 > "$work/next"
# Takes the next batch's number, or fails when none is left.
take() {
  local n
  exec {lock}>"$work/next.lock"
  flock "$lock"
  n=$(cat "$work/next")
  [ "$n" -lt "$limit" ] && echo $((n + 1)) > "$work/next"
  flock -u "$lock"
  exec {lock}>&-
  [ "$n" -lt "$limit" ] && echo "$n"
}

worker() {
  local display="" xvfb="" n
  if [ "$own_displays" -eq 1 ]; then
    # Xvfb picks a free display itself and writes its number once it accepts clients.
    exec {fd}< <(exec Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>"$work/xvfb-$1.log")
    xvfb=$!
    read -r -t 30 display <&"$fd"
    exec {fd}<&-
    if [ -z "$display" ]; then
      echo "window-tests: Xvfb did not start:"; cat "$work/xvfb-$1.log"
      kill "$xvfb" 2>/dev/null
      echo 1 > "$work/worker-$1.failed"
      return
    fi
    display=":$display"
  fi
  while n=$(take); do
    local line name filter log
    line=$(sed -n "$((n + 1))p" "$work/batches")
    name="${line%% *}" filter="${line#* }"
    log="$work/batch-$n.log"
    echo "== $name ==" > "$log"
    if [ -n "$display" ]; then
      DISPLAY="$display" dotnet test "$project" -c Release --no-build -nologo --filter "$filter" \
        --logger "console;verbosity=normal" >> "$log" 2>&1
    else
      dotnet test "$project" -c Release --no-build -nologo --filter "$filter" --logger "console;verbosity=normal" >> "$log" 2>&1
    fi
    local code=$?
    # A filter that matched nothing would pass quietly: a batch that ran no test fails.
    if [ "$code" -eq 0 ] && ! grep -Eq "Total tests: *[1-9]" "$log"; then
      echo "window-tests: batch $name ran no test" >> "$log"
      code=1
    fi
    echo "$code" > "$work/batch-$n.code"
    exec {out}>"$work/print.lock"
    flock "$out"
    cat "$log"
    flock -u "$out"
    exec {out}>&-
  done
  [ -z "$xvfb" ] || { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; }
}

for ((w = 0; w < workers; w++)); do worker "$w" & done
wait
limit=$batches
worker alone

status=0
failed=()
for ((n = 0; n < batches; n++)); do
  code=$(cat "$work/batch-$n.code" 2>/dev/null || echo 1)
  [ "$code" -eq 0 ] || { status=1; failed+=("$(sed -n "$((n + 1))p" "$work/batches" | cut -d' ' -f1)"); }
done
ls "$work"/worker-*.failed >/dev/null 2>&1 && status=1
# Every listed test must have run in some batch: a class the split missed would pass unseen.
listed=$(sed -n '/The following Tests are available:/,$p' "$work/list" | tail -n +2 | grep -c '^ ')
ran=$(cat "$work"/batch-*.log 2>/dev/null | grep -Eo "Total tests: *[0-9]+" | grep -Eo '[0-9]+$' | awk '{s+=$1} END {print s+0}')
if [ "$ran" -lt "$listed" ]; then
  echo "window-tests: $listed tests listed but only $ran ran"
  status=1
fi
[ ${#failed[@]} -eq 0 ] || echo "window-tests: batches that failed: ${failed[*]}"
exit "$status"
