#!/usr/bin/env bash
# Window frame times under Xvfb at 1280×720 for the menu, a flight, the tutorial level and an air fight:
# each twice, once with Mesa's rasteriser free to take as many threads as it likes and once with its
# thread count fixed (LP_NUM_THREADS, default 2), which keeps the figure from swinging with the machine's
# load. Prints the bench's own lines (median, p90, p99, worst, allocation) and the load average.
#   bench/window.sh [FRAMES]       (build first: dotnet build -c Release bench/Quillorn.Bench)
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
cd "$here"
bench="${QUILLORN_BENCH:-$here/bench/Quillorn.Bench/bin/Release/net10.0/Quillorn.Bench}"
frames="${1:-1500}"
threads="${LP_THREADS:-2}"
[ -x "$bench" ] || { echo "build first: dotnet build -c Release bench/Quillorn.Bench" >&2; exit 2; }
for what in menu flight campaign airfight; do
  for fixed in no yes; do
    if [ $fixed = yes ]; then label="LP_NUM_THREADS=$threads"; env=(env LP_NUM_THREADS="$threads"); else label="rasteriser threads free"; env=(env); fi
    echo "== $what, $label"
    "${env[@]}" xvfb-run -a -s "-screen 0 1280x720x24" "$bench" --frames "$what" --count "$frames" 2>&1 | grep -E 'frames:|allocated|load average' | sed 's/^/  /'
  done
done
