#!/usr/bin/env bash
# Air fights flown by the scripted pilot, headless, from a fresh data folder, one per airplane given
# (default SPAD_S7 FW190). Each must end as lost when the clock runs out, score at least MIN_KILLS
# kills (default 1), and leave the saved record (--print-save) equal to the report's record and to
# the best kill count so far. Prints one table row per fight with the run's wall time and speed.
#   bench/airfight.sh [TYPE ...]        (build first: dotnet build -c Release src/Quillorn)
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${QUILLORN_BIN:-$here/src/Quillorn/bin/Release/net10.0/Quillorn}"
[ -x "$bin" ] || { echo "build first: dotnet build -c Release src/Quillorn" >&2; exit 2; }
min="${MIN_KILLS:-1}"
out="$(mktemp -d)"
types=("$@"); [ ${#types[@]} -gt 0 ] || types=(SPAD_S7 FW190)
field() { python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print(r.get(sys.argv[2]))" "$1" "$2"; }
saved_record() { "$bin" --print-save --data-dir "$1" | python3 -c "
import re,sys
m=re.search(r'\"airFightModeInfo\":\s*\{[^}]*?\"_record\":\s*(-?\d+)', sys.stdin.read(), re.S)
print(m.group(1) if m else 'none')"; }
echo "| airplane | fight | kills | record saved | end | game s | wall s | × real time |"
echo "|---|---|---|---|---|---|---|---|"
fail=0
for type in "${types[@]}"; do
  data="$out/$type"; mkdir -p "$data"
  best=0
  for n in 1 2; do
    r="$data/fight$n.json"
    t0=$(date +%s.%N)
    "$bin" --headless --mode airfight --autopilot --airplane "$type" --data-dir "$data" --report "$r" 2>/dev/null
    t1=$(date +%s.%N)
    kills=$(field "$r" kills); rec=$(field "$r" record); secs=$(field "$r" seconds)
    end="$(field "$r" endType)/$(field "$r" success)/$(field "$r" reason)"
    saved=$(saved_record "$data")
    [ "$kills" -gt "$best" ] && best=$kills
    wall=$(python3 -c "print(f'{$t1-$t0:.2f}')"); speed=$(python3 -c "print(f'{$secs/($t1-$t0):.0f}')")
    echo "| $type | $n | $kills | $saved | $end | $secs | $wall | $speed |"
    [ "$end" = "AirFight/False/timeUp" ] || { echo "fight $n of $type did not end by the clock: $end"; fail=1; }
    [ "$kills" -ge "$min" ] || { echo "fight $n of $type scored $kills kills (at least $min wanted)"; fail=1; }
    [ "$saved" = "$rec" ] && [ "$saved" = "$best" ] || { echo "saved record $saved, report $rec, best so far $best"; fail=1; }
  done
done
rm -rf "$out"
exit $fail
