#!/usr/bin/env bash
# Every mode headless, side by side: steady speed and allocation after the take-off (bench --steady), the
# allocation of a whole flight (--whole), the whole run of the executable, and the cold start to the first
# frame (headless, and in a window under Xvfb). Each figure is the median of RUNS runs (default 3); the
# machine's load average is printed before and after. Build first:
#   dotnet build -c Release src/Quillorn && dotnet build -c Release bench/Quillorn.Bench
#   bench/modes.sh            (QUILLORN_BIN / QUILLORN_BENCH point at other builds, for a before/after)
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
cd "$here"
bin="${QUILLORN_BIN:-$here/src/Quillorn/bin/Release/net10.0/Quillorn}"
bench="${QUILLORN_BENCH:-$here/bench/Quillorn.Bench/bin/Release/net10.0/Quillorn.Bench}"
runs="${RUNS:-3}"
[ -x "$bin" ] && [ -x "$bench" ] || { echo "build first: dotnet build -c Release src/Quillorn && dotnet build -c Release bench/Quillorn.Bench" >&2; exit 2; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
echo
echo "| mode | steady × real time | steady bytes / frames allocating | whole flight: bytes (game s) |"
echo "|---|---|---|---|"
for m in range tutorial company1 company19 free airfight; do
  speeds=(); line=""
  for _ in $(seq "$runs"); do
    line=$("$bench" --steady "$m" 2>/dev/null | grep '^steady')
    speeds+=("$(echo "$line" | sed -E 's/.*= ([0-9]+)x.*/\1/')")
  done
  alloc=$(echo "$line" | sed -E 's/.*real time; ([0-9]+) bytes in ([0-9]+) of ([0-9]+) frames.*/\1 B in \2 of \3/')
  w=$("$bench" --steady "$m" "" 900 --whole 2>/dev/null | grep '^whole' || true)
  wb=$(echo "$w" | sed -E 's/.*real time; ([0-9]+) bytes.*/\1/'); ws=$(echo "$w" | sed -E 's/^whole [a-z0-9]+ [A-Za-z0-9_]+: ([0-9]+) s of game.*/\1/')
  echo "| $m | $(printf '%s\n' "${speeds[@]}" | median)× | $alloc | $wb ($ws s) |"
done
echo
echo "| whole run of the executable, headless | game s | wall s (median) | × real time |"
echo "|---|---|---|---|"
tmp=$(mktemp -d)
run_whole() { # name, args...
  local name=$1; shift
  local walls=() secs=""
  for i in $(seq "$runs"); do
    local d="$tmp/$name-$i"; rm -rf "$d"; mkdir -p "$d"
    [ "$name" = company1 ] && "$bin" --headless --mode tutorial --autopilot --data-dir "$d" >/dev/null 2>&1
    local t0 t1; t0=$(date +%s.%N)
    "$bin" --headless "$@" --data-dir "$d" --report "$d/r.json" >/dev/null 2>&1 || true
    t1=$(date +%s.%N)
    walls+=("$(echo "$t1 - $t0" | bc)")
    secs=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1])).get('seconds'))" "$d/r.json" 2>/dev/null || echo "?")
  done
  local wall; wall=$(printf '%s\n' "${walls[@]}" | median)
  echo "| $name | $secs | $wall | $(python3 -c "print(round(float('$secs')/float('$wall')))" 2>/dev/null || echo "?")× |"
}
run_whole range --fly SPAD_S7 --seconds 120
run_whole tutorial --mode tutorial --autopilot
run_whole company1 --mode company --checkpoint 1 --autopilot
run_whole free --mode free --autopilot
run_whole airfight --mode airfight --autopilot --airplane BF109
echo
starts=(); for _ in $(seq 10); do d="$tmp/cold"; mkdir -p "$d"; t0=$(date +%s.%N); "$bin" --headless --frames 1 --data-dir "$d" >/dev/null 2>&1; t1=$(date +%s.%N); starts+=("$(echo "$t1 - $t0" | bc)"); done
echo "cold start to the first frame, headless (median of 10): $(printf '%s\n' "${starts[@]}" | median) s"
if command -v xvfb-run >/dev/null; then
  starts=(); for _ in $(seq 5); do d="$tmp/coldw"; mkdir -p "$d"; t0=$(date +%s.%N); xvfb-run -a -s "-screen 0 1280x720x24" "$bin" --frames 1 --data-dir "$d" >/dev/null 2>&1; t1=$(date +%s.%N); starts+=("$(echo "$t1 - $t0" | bc)"); done
  echo "cold start to the first frame, window under Xvfb, Xvfb's own start included (median of 5): $(printf '%s\n' "${starts[@]}" | median) s"
fi
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
rm -rf "$tmp"
