#!/usr/bin/env bash
# Two builds side by side, run in turn (A B A B …) so that the machine's load falls on both alike: steady
# headless speed and allocation per mode (bench --steady), and the cold start to the first frame.
#   bench/versus.sh BEFORE_CHECKOUT [AFTER_CHECKOUT]     (each built: Release src/Quillorn and bench/Quillorn.Bench)
# RUNS (default 5) runs of each; medians printed, with the load average before and after.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
a="$(cd "$1" && pwd)"; b="$(cd "${2:-$here}" && pwd)"
runs="${RUNS:-5}"
median() { sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
bench() { echo "$1/bench/Quillorn.Bench/bin/Release/net10.0/Quillorn.Bench"; }
game() { echo "$1/src/Quillorn/bin/Release/net10.0/Quillorn"; }
for d in "$a" "$b"; do [ -x "$(bench "$d")" ] && [ -x "$(game "$d")" ] || { echo "build $d first" >&2; exit 2; }; done
echo "before: $a ($(git -C "$a" log --format=%h -1)), after: $b ($(git -C "$b" log --format=%h -1))"
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
echo
echo "| mode | before × real time | after × real time | before bytes in steady frames | after |"
echo "|---|---|---|---|---|"
for m in range tutorial company1 company19 free airfight; do
  sa=(); sb=(); la=""; lb=""
  for _ in $(seq "$runs"); do
    la=$(cd "$a" && "$(bench "$a")" --steady "$m" 2>/dev/null | grep '^steady' || true)
    lb=$(cd "$b" && "$(bench "$b")" --steady "$m" 2>/dev/null | grep '^steady' || true)
    sa+=("$(echo "$la" | sed -E 's/.*= ([0-9]+)x.*/\1/')"); sb+=("$(echo "$lb" | sed -E 's/.*= ([0-9]+)x.*/\1/')")
  done
  ba=$(echo "$la" | sed -E 's/.*real time; ([0-9]+ bytes in [0-9]+ of [0-9]+) frames.*/\1/')
  bb=$(echo "$lb" | sed -E 's/.*real time; ([0-9]+ bytes in [0-9]+ of [0-9]+) frames.*/\1/')
  echo "| $m | $(printf '%s\n' "${sa[@]}" | median)× | $(printf '%s\n' "${sb[@]}" | median)× | $ba | $bb |"
done
echo
ca=(); cb=(); tmp=$(mktemp -d)
for _ in $(seq $((runs * 2))); do
  for side in a b; do
    d=$a; [ $side = b ] && d=$b
    t0=$(date +%s.%N); "$(game "$d")" --headless --frames 1 --data-dir "$tmp/$side" >/dev/null 2>&1; t1=$(date +%s.%N)
    if [ $side = a ]; then ca+=("$(echo "$t1 - $t0" | bc)"); else cb+=("$(echo "$t1 - $t0" | bc)"); fi
  done
done
echo "cold start to the first frame, headless (median of $((runs * 2))): before $(printf '%s\n' "${ca[@]}" | median) s, after $(printf '%s\n' "${cb[@]}" | median) s"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
rm -rf "$tmp"
