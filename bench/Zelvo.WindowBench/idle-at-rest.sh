#!/bin/sh
# Cores kept busy by the app's window at rest behind a menu or popup: run from the repository root under xvfb-run,
# after `dotnet build -c Release src/App`:
#   xvfb-run -a -s "-screen 0 1280x720x24" sh bench/Zelvo.WindowBench/idle-at-rest.sh RECORDING SETTLE [APP.dll]
# Replays RECORDING (a level played to the state to measure, then a long tail of frames without input) at the default
# frame cap, waits SETTLE seconds for the menu or popup to be up and settled, then reads the CPU time (user + system,
# all threads) of the app and of this run's Xvfb over 10 s. The environment says how the heap is trimmed, as for
# every window comparison: MALLOC_TRIM_THRESHOLD_=67108864. XVFB_PID names the Xvfb to read when it is not this
# script's sibling under xvfb-run (bench/measure-all.sh starts its own); MEASURE_SECONDS changes the 10 s.
recording=$1
settle=${2:-10}
app=${3:-src/App/bin/Release/net10.0/zelvo.dll}
span=${MEASURE_SECONDS:-10}
data=$(mktemp -d)
MALLOC_TRIM_THRESHOLD_=67108864 dotnet "$app" --replay "$recording" --data-dir "$data" >/dev/null 2>&1 &
pid=$!
sleep "$settle"
xvfb=${XVFB_PID:-$(pgrep -P "$PPID" Xvfb)}
hz=$(getconf CLK_TCK)
if ! kill -0 "$pid" 2>/dev/null; then
  echo "the app ended before the measurement began (see its log in ZELVO_LOG_DIR)" >&2
  rm -rf "$data"
  exit 1
fi
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
a0=$(ticks "$pid"); x0=$(ticks "$xvfb"); t0=$(date +%s.%N); l0=$(cut -d' ' -f1 /proc/loadavg)
sleep "$span"
a1=$(ticks "$pid"); x1=$(ticks "$xvfb"); t1=$(date +%s.%N); l1=$(cut -d' ' -f1 /proc/loadavg)
if ! kill "$pid" 2>/dev/null; then
  echo "the app ended during the measurement" >&2
  rm -rf "$data"
  exit 1
fi
wait "$pid" 2>/dev/null
rm -rf "$data"
awk -v r="$(basename "$recording")" -v a="$((a1 - a0))" -v x="$((x1 - x0))" -v s0="$t0" -v s1="$t1" -v hz="$hz" -v l0="$l0" -v l1="$l1" \
  'BEGIN { s = s1 - s0; printf "%s: app %.2f cores, Xvfb %.2f cores (load average %s to %s)\n", r, a / hz / s, x / hz / s, l0, l1 }'
