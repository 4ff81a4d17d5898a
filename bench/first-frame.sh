#!/usr/bin/env bash
# Time to the window's first frame: runs the built app N times with `--frames 1` on a private Xvfb screen
# (1280 x 720 x 24) and prints, per run, the milliseconds from just before the process was started to its first frame
# on screen (read from the "start:" line the app writes to its log file) and to its exit, then the line's own
# breakdown (each stage's milliseconds, and the share the JIT took on the main thread). Whether a sound server answers is whatever this machine has: run it once with PulseAudio running and
# once without to see both.
#
#   dotnet build src/App && bash bench/first-frame.sh [runs] [app.dll or published executable] [more app options]
#
# Default: 10 runs of src/App/bin/Debug/net10.0/zelvo.dll (what `dotnet run --project src/App` starts).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}
app=${2:-src/App/bin/Debug/net10.0/zelvo.dll}
shift $(( $# > 2 ? 2 : $# ))
case "$app" in
  *.dll) launch=(dotnet "$app") ;;
  *) launch=("$app") ;;
esac
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
# A screen of our own: Xvfb picks a free display number and writes it once it accepts connections.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null & xvfb=$!
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.05; done
export DISPLAY=":$(cat "$work/display")"
export ZELVO_DATA_DIR="$work/data" ZELVO_LOG_DIR="$work/log"
if pactl info >/dev/null 2>&1; then echo "sound server: answers"; else echo "sound server: none"; fi
echo "load: $(uptime | sed 's/.*load average: //')"
for i in $(seq 1 "$runs"); do
  # The log goes, the runtime's record of the start's methods beside it stays: run 1 starts without one, as the
  # first start after a build does, and every later run with the one the run before left.
  rm -f "$work/log/zelvo.log"
  t0=$(date +%s%N)
  "${launch[@]}" --frames 1 "$@" >/dev/null 2>"$work/stderr" || { echo "run $i failed:"; cat "$work/stderr"; exit 1; }
  t1=$(date +%s%N)
  line=$(grep -h 'start: first frame shown at' "$work/log/zelvo.log" | tail -n 1)
  # "at HH:MM:SS.mmm UTC": today's date in UTC gives the whole instant.
  shown=$(sed -E 's/.*shown at ([0-9:.]+) UTC.*/\1/' <<<"$line")
  shown_ns=$(date -u -d "$(date -u +%F) $shown" +%s%N)
  printf 'run %2d: first frame %4d ms, exit %4d ms |%s\n' "$i" $(( (shown_ns - t0) / 1000000 )) $(( (t1 - t0) / 1000000 )) \
    "$(sed -E 's/.*UTC, //' <<<"$line")"
done
