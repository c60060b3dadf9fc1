#!/usr/bin/env bash
# Resident memory of the game over a window flight under Xvfb.
# Usage: bench/memory-flight.sh [MINUTES=10] [AIRPLANE=JU88] [OUTDIR=/tmp/quillorn-memory] (QUILLORN_BIN: another build)
# Build first: dotnet build -c Release src/Quillorn. Flies the scripted flight (half throttle, the
# stick 4 degrees up: the Ju 88's fuel lasts eleven minutes that way, low over the streamed ground),
# samples VmRSS every 10 s and prints the growth after the first minute. Keeps /proc smaps every
# minute and a picture of the end in OUTDIR, so a growing mapping can be found.
set -eu
minutes=${1:-10}; plane=${2:-JU88}; out=${3:-/tmp/quillorn-memory}
root=$(cd "$(dirname "$0")/.." && pwd)
bin=${QUILLORN_BIN:-$root/src/Quillorn/bin/Release/net10.0/Quillorn}
[ -x "$bin" ] || { echo "build first: dotnet build -c Release src/Quillorn"; exit 1; }
mkdir -p "$out"; rm -rf "$out/data"
if [ -z "${QUILLORN_MEMORY_INNER:-}" ]; then
  export QUILLORN_MEMORY_INNER=1
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$minutes" "$plane" "$out"
fi
seconds=$(( minutes * 60 + 40 ))
"$bin" --data-dir "$out/data" --fly "$plane" --throttle 0.5 --stick 4 --stick-after 4 --seconds "$seconds" >"$out/game.log" 2>&1 & gpid=$!
rss() { awk '/VmRSS/{print $2}' /proc/$gpid/status 2>/dev/null || echo 0; }
echo "time_s rss_kb" > "$out/rss.txt"
t=0; first=""; last=""
while kill -0 $gpid 2>/dev/null && [ $t -le $(( minutes * 60 )) ]; do
  r=$(rss); echo "$t $r" >> "$out/rss.txt"
  [ $t -eq 60 ] && first=$r
  [ $(( t % 60 )) -eq 0 ] && { cp /proc/$gpid/smaps "$out/smaps-$t.txt" 2>/dev/null || true; }
  last=$r
  sleep 10; t=$(( t + 10 ))
done
import -window root "$out/end.png" 2>/dev/null || true
kill $gpid 2>/dev/null || true
wait $gpid || true
cat "$out/rss.txt" | awk 'NR==1 || (NR-2)%6==0'
if [ -n "$first" ] && [ -n "$last" ]; then
  span=$(( t - 10 - 60 ))
  awk -v a="$first" -v b="$last" -v s="$span" 'BEGIN { printf "after the first minute: %+d kB over %d s = %+.2f MB a minute\n", b-a, s, (b-a)/1024/(s/60) }'
fi
echo "load average: $(cat /proc/loadavg)"
