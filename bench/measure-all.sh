#!/usr/bin/env bash
# Takes every figure of docs/performance.md again, one command after the other (never two at once), from one
# Release build. Each command's raw output goes to a file of its own under the output folder, with the command line
# and `uptime` before and after it; summary.tsv lists every command with its exit code, wall time and load.
# bench/MEASURING.md maps the sections of docs/performance.md to the sections named here.
#
#   bench/measure-all.sh [--out DIR] [--quick] [--no-build] [SECTION ...]
#   bench/measure-all.sh --list
#
# --out DIR   where the raw output goes (default: a fresh folder under /tmp); it must not be inside the repository.
# --quick     the cheapest settings (BenchmarkDotNet's dry job, a few frames, one round): checks that every command
#             still runs, not figures.
# --no-build  use the Release build already there.
# SECTION     only these sections (see --list); default all, in the order of the document.
#
# Windows run on a private Xvfb (1280 x 720 x 24, `Xvfb -displayfd`, as the window tests do); "with a sound server"
# starts a PulseAudio null sink as .ci/run does (and stops it by its pid after), "without" points the app at no
# server. Run it on a quiet machine: it reads the load, it does not wait for it.
set -uo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)

SECTIONS=(store tweens ecs ecs-systems physics content level-loads-cold level-loads bezier window-draw cpu-at-rest
  calm-idle navigation cylinder level-frame window-level new-look autoplay autoplay-jobs inspector warm-up replay
  ghost watch window-start)

OUT="" QUICK=0 BUILD=1 PICK=()
while [ $# -gt 0 ]; do
  case $1 in
    --out) [ $# -ge 2 ] || { echo "measure-all: --out needs a folder" >&2; exit 2; }; OUT=$2; shift 2 ;;
    --out=*) OUT=${1#--out=}; shift ;;
    --quick) QUICK=1; shift ;;
    --no-build) BUILD=0; shift ;;
    --list) printf '%s\n' "${SECTIONS[@]}"; exit 0 ;;
    -h|--help) sed -n '2,18p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "measure-all: unknown option '$1' (see --help)" >&2; exit 2 ;;
    *) if [[ " ${SECTIONS[*]} " == *" $1 "* ]]; then PICK+=("$1"); shift
       else echo "measure-all: unknown section '$1' (see --list)" >&2; exit 2; fi ;;
  esac
done
[ ${#PICK[@]} -gt 0 ] || PICK=("${SECTIONS[@]}")
[ -n "$OUT" ] || OUT=$(mktemp -d /tmp/zelvo-measure-XXXXXX)
mkdir -p "$OUT" || { echo "measure-all: cannot make '$OUT'" >&2; exit 2; }
OUT=$(cd "$OUT" && pwd)
case "$OUT/" in "$ROOT"/*) echo "measure-all: the output folder '$OUT' is inside the repository; give one outside it" >&2; exit 2 ;; esac
for tool in dotnet Xvfb; do
  command -v "$tool" >/dev/null 2>&1 || { echo "measure-all: '$tool' is not installed" >&2; exit 2; }
done

# Everything the runs write besides their output: saved progress, logs, recordings, a published build.
WORK="$OUT/work"
mkdir -p "$WORK/data" "$WORK/log"
export ZELVO_DATA_DIR="$WORK/data" ZELVO_LOG_DIR="$WORK/log"
SUMMARY="$OUT/summary.tsv"
[ -f "$SUMMARY" ] || printf 'section\tstep\texit\tseconds\tload before\tload after\tfile\n' > "$SUMMARY"

BENCH=(dotnet bench/Zelvo.Bench/bin/Release/net10.0/Zelvo.Bench.dll)
WBENCH=(dotnet bench/Zelvo.WindowBench/bin/Release/net10.0/Zelvo.WindowBench.dll)
APPDLL=src/App/bin/Release/net10.0/zelvo.dll
APP=(dotnet "$APPDLL")
TRIM=MALLOC_TRIM_THRESHOLD_=67108864
SECTION="" SECDIR="" STEP=0

# q QUICK_VALUE REAL_VALUE: the setting for this run.
q() { if [ "$QUICK" = 1 ]; then echo "$1"; else echo "$2"; fi; }
load1() { cut -d' ' -f1 /proc/loadavg; }

# run NAME COMMAND...: runs one command from the repository root, its output and errors to a file of its own.
run() {
  local name=$1; shift
  STEP=$((STEP + 1))
  local file; file="$SECDIR/$(printf '%02d' "$STEP")-$name.txt"
  local before l0; before=$(uptime); l0=$(load1)
  echo "[$SECTION] $name: $*"
  echo "    before: $before"
  { echo "# command: $*"; echo "# uptime before: $before"; } > "$file"
  local t0 t1 rc; t0=$(date +%s.%N)
  "$@" >> "$file" 2>&1; rc=$?
  t1=$(date +%s.%N)
  local after; after=$(uptime)
  local secs; secs=$(awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.1f", b - a }')
  { echo "# uptime after: $after"; echo "# exit $rc after $secs s"; } >> "$file"
  echo "    after:  $after   (exit $rc, $secs s)"
  [ "$rc" = 0 ] || echo "    FAILED: see $file" >&2
  printf '%s\t%s\t%s\t%s\t%s\t%s\t%s\n' "$SECTION" "$name" "$rc" "$secs" "$l0" "$(load1)" "${file#"$OUT"/}" >> "$SUMMARY"
  return 0
}

# xv COMMAND...: runs the command on a private Xvfb screen of 1280 x 720 x 24 (its pid in XVFB_PID).
xv() {
  local dfile; dfile=$(mktemp "$WORK/display.XXXXXX")
  Xvfb -displayfd 9 -screen 0 1280x720x24 -nolisten tcp 9>"$dfile" 2>/dev/null &
  local xpid=$!
  for _ in $(seq 1 200); do
    [ -s "$dfile" ] && break
    kill -0 "$xpid" 2>/dev/null || break
    sleep 0.05
  done
  if ! [ -s "$dfile" ]; then
    echo "Xvfb did not start" >&2
    kill "$xpid" 2>/dev/null; wait "$xpid" 2>/dev/null; rm -f "$dfile"
    return 97
  fi
  local display rc; display=":$(tr -d '[:space:]' < "$dfile")"
  echo "# Xvfb $display (pid $xpid)"
  ( export DISPLAY="$display" XVFB_PID="$xpid"; "$@" ); rc=$?
  kill "$xpid" 2>/dev/null; wait "$xpid" 2>/dev/null; rm -f "$dfile"
  return "$rc"
}

# walltime COMMAND...: the command's wall time from start to exit, in milliseconds, after its own output.
walltime() {
  local t0 t1 rc; t0=$(date +%s%N)
  "$@"; rc=$?
  t1=$(date +%s%N)
  echo "wall $(( (t1 - t0) / 1000000 )) ms (exit $rc)"
  return "$rc"
}

# nopulse COMMAND...: the command with no sound server to reach, even when one runs on this machine.
nopulse() { ( export PULSE_SERVER=unix:/nonexistent/zelvo-no-sound-server; "$@" ); }

# trim COMMAND...: the heap trimmed as for every window comparison (see the platform notes on llvmpipe's mallocs).
trim() { ( export MALLOC_TRIM_THRESHOLD_=67108864; "$@" ); }

# starts N COMMAND...: N runs of the command, each one's wall time from start to exit.
starts() {
  local n=$1 i t0 rc; shift
  for i in $(seq 1 "$n"); do
    t0=$(date +%s%N); "$@" >/dev/null 2>&1; rc=$?
    echo "start $i: $(( ($(date +%s%N) - t0) / 1000000 )) ms (exit $rc)"
  done
}

# withpulse COMMAND...: the command with a PulseAudio null sink "zv" as CI runs it; one already running is used as
# it is, else one is started for the command and stopped after it.
withpulse() {
  command -v pulseaudio >/dev/null 2>&1 || { echo "pulseaudio is not installed" >&2; return 98; }
  if pactl info >/dev/null 2>&1; then
    echo "# sound server: one was already running"
    "$@"; return $?
  fi
  ( unset XDG_RUNTIME_DIR
    exec pulseaudio -n --exit-idle-time=-1 --disallow-exit \
      --load="module-null-sink sink_name=zv" --load="module-native-protocol-unix" ) >/dev/null 2>&1 &
  local ppid=$!
  for _ in $(seq 1 40); do pactl info >/dev/null 2>&1 && break; sleep 0.25; done
  pactl set-default-sink zv >/dev/null 2>&1 || echo "# warning: no PulseAudio sink 'zv'"
  echo "# sound server: started (pid $ppid)"
  local rc; "$@"; rc=$?
  kill "$ppid" 2>/dev/null; wait "$ppid" 2>/dev/null
  return "$rc"
}

# bdn FILTER ARGS...: one BenchmarkDotNet run; ARGS are the document's job settings, the dry job with --quick.
bdn() {
  local filter=$1; shift
  local job=("$@"); [ "$QUICK" = 1 ] && job=(--job dry)
  echo "# BenchmarkDotNet: --filter $filter ${job[*]}"
  "${BENCH[@]}" --filter "$filter" "${job[@]}" --artifacts "$SECDIR/bdn"
}

# Recordings the window sections replay: a level driven to its goal (record-level, seed 3), made once per output folder.
recording() {
  local level=$1 file="$WORK/$(basename "$1" | tr 'A-Z' 'a-z').txt"
  [ -s "$file" ] || "${BENCH[@]}" record-level "$level" "$file" 3 > "$file.log" 2>&1 || { cat "$file.log" >&2; return 1; }
  echo "$file"
}

# rest_recordings TAIL: Level 1's recording ending at rest, TAIL idle frames of 1/60 s after the state is reached:
# complete.txt (the bot's win, the mouse let go), failed.txt (no input at all from the start: the player rolls off;
# TAIL x 4/3 frames, 80 s for the real run's 3,600), settings.txt (one second of play, then Escape, which opens the
# settings menu as its button does).
rest_recordings() {
  local tail=$1 src; src=$(recording levels/Level1) || return 1
  local header; header=$(awk '/^(f|end) /{ exit } { print }' "$src")
  local idle; idle=$(awk -v n="$tail" 'BEGIN { for (i = 0; i < n; i++) print "f 0.016666668" }')
  { grep -v '^end ' "$src"; echo "f 0.016666668 b0,0,1"; echo "f 0.016666668 b0,0,0"; echo "$idle"; } > "$WORK/complete.body"
  { echo "$header"; awk -v n="$((tail * 4 / 3))" 'BEGIN { for (i = 0; i < n; i++) print "f 0.016666668" }'; } > "$WORK/failed.body"
  { echo "$header"; awk '/^f /{ if (n++ < 60) print }' "$src"; echo "f 0.016666668 b0,0,1"
    echo "f 0.016666668 kEscape:hp"; echo "f 0.016666668 kEscape:r"; echo "$idle"; } > "$WORK/settings.body"
  local r
  for r in complete failed settings; do
    { cat "$WORK/$r.body"; echo "end $(grep -c '^f ' "$WORK/$r.body")"; } > "$WORK/$r.txt"
    rm -f "$WORK/$r.body"
  done
  # The window bench's rest mode measures the last 600 frames: behind the menu and the won level's popup the scene is
  # at rest within frames, so 900 idle frames give the same figure in a quarter of the time (the failed level needs
  # its full length: the player's body comes to rest 40 to 60 s in).
  for r in complete settings; do
    local n; n=$(grep -c '^f ' "$WORK/$r.txt")
    awk -v keep="$((tail > 900 ? n - tail + 900 : n))" '/^f /{ if (++f > keep) next } /^end /{ print "end " keep; next } { print }' "$WORK/$r.txt" > "$WORK/$r-900.txt"
  done
}

# The app's screenshot mode to frame 60 and to frame 300 of Level 1: the 240 frames between them per second.
app_240_frames() {
  local fpsarg=("$@") t0 t1 t2
  t0=$(date +%s%N); "${APP[@]}" --scene levels/Level1 "${fpsarg[@]}" --frames 60 --screenshot "$WORK/f60.png" || return 1
  t1=$(date +%s%N); "${APP[@]}" --scene levels/Level1 "${fpsarg[@]}" --frames 300 --screenshot "$WORK/f300.png" || return 1
  t2=$(date +%s%N)
  awk -v a="$((t1 - t0))" -v b="$((t2 - t1))" 'BEGIN { printf "frames 60: %.0f ms, frames 300: %.0f ms; 240 frames at %.1f fps\n", a / 1e6, b / 1e6, 240 / ((b - a) / 1e9) }'
}

# The reload's delay: the app watches a copy of the content folder in a window; each of five saves of Level 1 is
# timed from the write to the app's "watch:" line.
watch_reloads() {
  local saves=$1 copy="$WORK/watch-content" log="$WORK/watch.out"
  rm -rf "$copy"; cp -r content "$copy"
  "${APP[@]}" --watch --scene levels/Level1 --content "$copy" --data-dir "$WORK/watch-data" > "$log" 2>&1 &
  local pid=$! i
  sleep 8
  kill -0 "$pid" 2>/dev/null || { cat "$log"; return 1; }
  for i in $(seq 1 "$saves"); do
    local seen; seen=$(grep -c '^watch:' "$log")
    local t0 t1; t0=$(date +%s%N)
    cat "content/levels/Level1.json" > "$copy/levels/Level1.json"
    for _ in $(seq 1 500); do [ "$(grep -c '^watch:' "$log")" -gt "$seen" ] && break; sleep 0.005; done
    t1=$(date +%s%N)
    echo "save $i: watch line after $(( (t1 - t0) / 1000000 )) ms: $(grep '^watch:' "$log" | tail -1)"
    sleep 3
  done
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  echo "--- app output:"; cat "$log"
}

# One round of the warm-up grid for a setting: the list on 8 jobs and on 1, Level 24 alone, the window's start.
warmup_round() {
  local label=$1 dll=$2; shift 2
  local envs=("$@")
  run "$label-jobs8" env "${envs[@]}" dotnet "$dll" --autoplay --headless --jobs 8 --seed 1
  run "$label-jobs1" env "${envs[@]}" dotnet "$dll" --autoplay --headless --jobs 1 --seed 1
  run "$label-level24" walltime env "${envs[@]}" dotnet "$dll" --autoplay --headless --level 24
  run "$label-window" xv nopulse walltime env "${envs[@]}" dotnet "$dll" --frames 1
}

section() {
  SECTION=$1 STEP=0
  local n; n=$(printf '%s\n' "${SECTIONS[@]}" | grep -nx "$1" | cut -d: -f1)
  SECDIR="$OUT/$(printf '%02d' "$n")-$1"
  mkdir -p "$SECDIR"
}

do_section() {
  section "$1"
  local i
  case $1 in
    store) run bdn bdn '*DataManagerBench*' --job short ;;
    tweens) run bdn bdn '*TweenSystemBench*' --job short ;;
    ecs)
      run filters bdn '*FilterIteration*' --job short --iterationCount 15
      run churn bdn '*EntityCycle*' --job short --iterationCount 15
      run systems bdn '*SystemUpdate*' --job short --iterationCount 10 ;;
    ecs-systems)
      run levels1-2 "${BENCH[@]}" level-frames "$(q 200 1500)" --systems
      run levels25-20 "${BENCH[@]}" level-frames "$(q 200 1500)" --systems levels/Level25 levels/Level20 ;;
    physics)
      for i in $(seq 1 "$(q 1 3)"); do run "alternate$i" "${BENCH[@]}" physics-alternate --rounds "$(q 3 200)"; done
      run bdn bdn '*PhysicsStepBench*' --job short --iterationCount 15 ;;
    content) run bdn bdn '*ContentBench*' --job short ;;
    level-loads-cold) run cold "${BENCH[@]}" level-loads-cold "$(q 1 15)" ;;
    level-loads)
      for i in $(seq 1 "$(q 1 2)"); do run "warm$i" "${BENCH[@]}" level-loads "$(q 1 5)"; done
      # With the runtime settings the app itself ships with (src/App/App.csproj): back to back, the loads otherwise
      # run code the runtime has not optimised yet, which the app does not.
      for i in $(seq 1 "$(q 1 2)"); do
        run "warm-app-settings$i" env DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0 "${BENCH[@]}" level-loads "$(q 1 5)"
      done
      run settled "${BENCH[@]}" level-loads "$(q 1 5)" --settle ;;
    bezier) run bdn bdn '*BezierClosestPoint*' --job short ;;
    window-draw)
      local f=(--frames "$(q 30 600)" --warmup "$(q 10 120)")
      for i in $(seq 1 "$(q 1 4)"); do
        run "engine$i" xv "${WBENCH[@]}" engine "${f[@]}"
        run "direct$i" xv "${WBENCH[@]}" direct "${f[@]}"
      done
      for i in $(seq 1 "$(q 1 4)"); do
        run "trim-engine$i" xv env "$TRIM" "${WBENCH[@]}" engine "${f[@]}"
        run "trim-direct$i" xv env "$TRIM" "${WBENCH[@]}" direct "${f[@]}"
      done
      for i in $(seq 1 "$(q 1 2)"); do
        run "lp8-engine$i" xv env "$TRIM" LP_NUM_THREADS=8 "${WBENCH[@]}" engine "${f[@]}"
        run "lp8-direct$i" xv env "$TRIM" LP_NUM_THREADS=8 "${WBENCH[@]}" direct "${f[@]}"
        run "msaa-engine$i" xv env "$TRIM" "${WBENCH[@]}" engine "${f[@]}" --msaa
        run "msaa-direct$i" xv env "$TRIM" "${WBENCH[@]}" direct "${f[@]}" --msaa
      done
      run cpu "${WBENCH[@]}" cpu --frames "$(q 100 2000)" ;;
    cpu-at-rest)
      local t=(SETTLE_SECONDS="$(q 2 5)" MEASURE_SECONDS="$(q 1 10)")
      for i in $(seq 1 "$(q 1 5)"); do
        run "cap60-$i" xv env "${t[@]}" sh bench/Zelvo.WindowBench/cpu-at-rest.sh 60
        run "uncapped-$i" xv env "${t[@]}" sh bench/Zelvo.WindowBench/cpu-at-rest.sh 0
      done
      run lp8-cap60 xv env "${t[@]}" LP_NUM_THREADS=8 sh bench/Zelvo.WindowBench/cpu-at-rest.sh 60
      run lp8-uncapped xv env "${t[@]}" LP_NUM_THREADS=8 sh bench/Zelvo.WindowBench/cpu-at-rest.sh 0 ;;
    calm-idle)
      run recordings rest_recordings "$(q 300 3600)"
      local m=(MEASURE_SECONDS="$(q 1 10)")
      for i in $(seq 1 "$(q 1 2)"); do
        run "app-settings$i" xv env "${m[@]}" sh bench/Zelvo.WindowBench/idle-at-rest.sh "$WORK/settings.txt" "$(q 2 8)"
        run "app-complete$i" xv env "${m[@]}" sh bench/Zelvo.WindowBench/idle-at-rest.sh "$WORK/complete.txt" "$(q 24 40)"
        run "app-failed30-$i" xv env "${m[@]}" sh bench/Zelvo.WindowBench/idle-at-rest.sh "$WORK/failed.txt" "$(q 3 30)"
      done
      run app-failed60 xv env "${m[@]}" sh bench/Zelvo.WindowBench/idle-at-rest.sh "$WORK/failed.txt" "$(q 3 60)"
      local r=(--frames "$(q 60 600)")
      run rest-settings xv env "$TRIM" "${WBENCH[@]}" rest "$WORK/settings-900.txt" "${r[@]}"
      run rest-settings-live xv env "$TRIM" "${WBENCH[@]}" rest "$WORK/settings-900.txt" "${r[@]}" --live
      run rest-complete xv env "$TRIM" "${WBENCH[@]}" rest "$WORK/complete-900.txt" "${r[@]}"
      run rest-complete-live xv env "$TRIM" "${WBENCH[@]}" rest "$WORK/complete-900.txt" "${r[@]}" --live
      run rest-failed xv env "$TRIM" "${WBENCH[@]}" rest "$WORK/failed.txt" "${r[@]}" ;;
    navigation)
      run paths bdn '*NavMeshPathBench*' --job short --iterationCount 10
      run agents bdn '*NavAgentBench*' --job short ;;
    cylinder) run bdn bdn '*CylinderBench*' --iterationCount 20 --warmupCount 5 ;;
    level-frame)
      for i in $(seq 1 "$(q 1 3)"); do run "frames$i" "${BENCH[@]}" level-frames "$(q 200 3000)"; done
      if [ "$QUICK" = 1 ]; then
        run allocations "${BENCH[@]}" level-allocations levels/Level1 levels/Level2
        run allocations-fresh "${BENCH[@]}" level-allocations --fresh levels/Level1
      else
        run allocations "${BENCH[@]}" level-allocations
        run allocations-fresh "${BENCH[@]}" level-allocations --fresh
      fi ;;
    window-level)
      local l1 l25; l1=$(recording levels/Level1) && l25=$(recording levels/Level25) || return 1
      local w=(--frames "$(q 60 1000)" --warmup "$(q 10 120)")
      for i in $(seq 1 "$(q 1 3)"); do
        run "app-uncapped$i" xv trim app_240_frames --fps 0
        run "bench-level1-$i" xv env "$TRIM" "${WBENCH[@]}" level "$l1" "${w[@]}"
        run "bench-level25-$i" xv env "$TRIM" "${WBENCH[@]}" level "$l25" "${w[@]}"
      done
      for i in $(seq 1 "$(q 1 2)"); do
        run "app-capped$i" xv trim app_240_frames
      done ;;
    new-look)
      local l1 l25; l1=$(recording levels/Level1) && l25=$(recording levels/Level25) || return 1
      for i in $(seq 1 "$(q 1 2)"); do
        run "frames-level25-$i" env "$TRIM" "${BENCH[@]}" level-frames "$(q 200 3000)" levels/Level25
        run "frames-levels1-2-$i" env "$TRIM" "${BENCH[@]}" level-frames "$(q 200 3000)"
        run "window25-capped$i" xv env "$TRIM" "${WBENCH[@]}" level "$l25" --frames "$(q 60 700)" --warmup "$(q 10 120)" --fps 60
        run "window25-uncapped$i" xv env "$TRIM" "${WBENCH[@]}" level "$l25" --frames "$(q 60 700)" --warmup "$(q 10 120)"
        run "window1-uncapped$i" xv env "$TRIM" "${WBENCH[@]}" level "$l1" --frames "$(q 60 700)" --warmup "$(q 10 120)"
      done ;;
    autoplay) for i in $(seq 1 "$(q 1 3)"); do run "jobs1-$i" "${APP[@]}" --autoplay --headless --jobs 1; done ;;
    autoplay-jobs)
      for i in $(seq 1 "$(q 1 3)"); do
        run "jobs1-$i" "${APP[@]}" --autoplay --headless --jobs 1 --seed 1
        run "jobs8-$i" "${APP[@]}" --autoplay --headless --jobs 8 --seed 1
      done
      run jobs15 "${APP[@]}" --autoplay --headless --seed 1
      run jobs8-tiered-off env DOTNET_TieredCompilation=0 "${APP[@]}" --autoplay --headless --jobs 8 --seed 1 ;;
    inspector)
      for i in $(seq 1 "$(q 1 2)"); do
        run "closed$i" "${BENCH[@]}" level-frames "$(q 200 3000)"
        run "open$i" "${BENCH[@]}" level-frames "$(q 200 3000)" --inspector
      done
      local l1; l1=$(recording levels/Level1) || return 1
      local w=(--frames "$(q 60 1000)" --warmup "$(q 10 120)")
      for i in $(seq 1 "$(q 1 2)"); do
        run "window-closed$i" xv env "$TRIM" "${WBENCH[@]}" level "$l1" "${w[@]}"
        run "window-open$i" xv env "$TRIM" "${WBENCH[@]}" level "$l1" "${w[@]}" --inspector
      done ;;
    warm-up)
      local r2r="$WORK/r2r"
      [ -f "$r2r/zelvo.dll" ] || run publish-r2r dotnet publish src/App -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$r2r"
      # "default" undoes the app's own settings (TieredPGO off, call counting without delay) back to the runtime's.
      local def=(DOTNET_TieredPGO=1 DOTNET_TC_CallCountingDelayMs=100) kept=()
      for i in $(seq 1 "$(q 1 2)"); do
        warmup_round "default$i" "$APPDLL" "${def[@]}"
        warmup_round "pgo-off$i" "$APPDLL" DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=100
        warmup_round "kept$i" "$APPDLL" "${kept[@]}"
        warmup_round "tiered-off$i" "$APPDLL" DOTNET_TieredCompilation=0
        warmup_round "quickjit-loops-off$i" "$APPDLL" "${def[@]}" DOTNET_TC_QuickJitForLoops=0
        warmup_round "r2r$i" "$r2r/zelvo.dll" "${def[@]}"
        warmup_round "r2r-kept$i" "$r2r/zelvo.dll" "${kept[@]}"
        warmup_round "r2r-tiered-off$i" "$r2r/zelvo.dll" DOTNET_TieredCompilation=0
      done
      local s
      for s in default kept tiered-off r2r r2r-kept; do
        local e=() dll="$APPDLL"
        case $s in default) e=("${def[@]}") ;; kept) e=("${kept[@]}") ;; tiered-off) e=(DOTNET_TieredCompilation=0) ;;
          r2r) e=("${def[@]}"); dll="$r2r/zelvo.dll" ;; r2r-kept) e=("${kept[@]}"); dll="$r2r/zelvo.dll" ;; esac
        run "start-$s" xv nopulse starts "$(q 1 6)" env "${e[@]}" dotnet "$dll" --frames 1
      done ;;
    replay)
      local l1 l2; l1=$(recording levels/Level1) && l2=$(recording levels/Level2) || return 1
      run drift-level1 "${BENCH[@]}" replay-drift "$l1" "$(q 1 8)"
      run drift-level2 "${BENCH[@]}" replay-drift "$l2" "$(q 1 8)" ;;
    ghost)
      for i in $(seq 1 "$(q 1 3)"); do
        run "shown$i" "${BENCH[@]}" level-frames "$(q 200 3000)"
        run "off$i" "${BENCH[@]}" level-frames "$(q 200 3000)" --no-ghost
        run "watch$i" "${BENCH[@]}" level-frames "$(q 200 3000)" --watch
      done
      local l1; l1=$(recording levels/Level1) || return 1
      local w=(--frames "$(q 60 1000)" --warmup "$(q 10 120)")
      for i in $(seq 1 "$(q 1 3)"); do
        run "window-without$i" xv env "$TRIM" "${WBENCH[@]}" level "$l1" "${w[@]}"
        run "window-with$i" xv env "$TRIM" "${WBENCH[@]}" level "$l1" "${w[@]}" --ghost
      done ;;
    watch) run reloads xv watch_reloads "$(q 2 5)" ;;
    window-start)
      for i in $(seq 1 "$(q 1 5)"); do
        run "no-sound-server$i" xv nopulse walltime "${APP[@]}" --frames 1
        run "sound-server$i" xv withpulse walltime "${APP[@]}" --frames 1
      done
      # The time to the first frame itself, from the app's own start line (Debug, as `dotnet run` builds it).
      run first-frame-debug bash bench/first-frame.sh "$(q 2 10)" ;;
  esac
}

echo "measure-all: output in $OUT ($([ "$QUICK" = 1 ] && echo "quick check" || echo "real run")); sections: ${PICK[*]}"
echo "# $(date -Is) $(git rev-parse --short HEAD) $(nproc) cores; $(uptime)" >> "$OUT/started.txt"
if [ "$BUILD" = 1 ]; then
  SECTION=build STEP=0 SECDIR="$OUT/00-build"
  mkdir -p "$SECDIR"
  run release dotnet build -c Release Zelvo.slnx
  if [ "$(tail -1 "$SUMMARY" | cut -f3)" != 0 ]; then echo "measure-all: the Release build failed" >&2; exit 1; fi
fi
for s in "${PICK[@]}"; do do_section "$s"; done
echo "measure-all: done; $(awk -F'\t' 'NR > 1 && $3 != 0' "$SUMMARY" | wc -l) failed commands; summary in $SUMMARY"
