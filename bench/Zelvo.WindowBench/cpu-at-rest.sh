#!/bin/sh
# Cores kept busy by the app's window at rest: run from the repository root under xvfb-run, with the frame cap as
# the argument (60, or 0 for uncapped), after `dotnet build -c Release src/App`. Starts the built-in level, waits
# 5 s, then reads the CPU time (user + system, all threads) of the app and of this run's Xvfb over 10 s.
# XVFB_PID names the Xvfb to read when it is not this script's sibling under xvfb-run (bench/measure-all.sh starts
# its own); SETTLE_SECONDS and MEASURE_SECONDS change the 5 s and 10 s (for a quick check that the script runs).
fps=${1:-60}
settle=${SETTLE_SECONDS:-5}
span=${MEASURE_SECONDS:-10}
app=src/App/bin/Release/net10.0/zelvo.dll
data=$(mktemp -d)
ZELVO_LOG_DIR="$data/log" dotnet "$app" --fps "$fps" --data-dir "$data" >/dev/null 2>&1 &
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
a0=$(ticks "$pid"); x0=$(ticks "$xvfb"); t0=$(date +%s.%N)
sleep "$span"
a1=$(ticks "$pid"); x1=$(ticks "$xvfb"); t1=$(date +%s.%N)
if ! kill "$pid" 2>/dev/null; then
  echo "the app ended during the measurement" >&2
  rm -rf "$data"
  exit 1
fi
wait "$pid" 2>/dev/null
rm -rf "$data"
awk -v f="$fps" -v a="$((a1 - a0))" -v x="$((x1 - x0))" -v s0="$t0" -v s1="$t1" -v hz="$hz" -v load="$(cut -d' ' -f1 /proc/loadavg)" \
  'BEGIN { s = s1 - s0; printf "cap %s fps: app %.2f cores, Xvfb %.2f cores (load average %s)\n", f, a / hz / s, x / hz / s, load }'
