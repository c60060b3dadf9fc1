#!/usr/bin/env bash
# Air fights flown by the scripted pilot, headless, from a fresh data folder, two per airplane given
# (default SPAD_S7 FW190), then one by the novice pilot (--pilot novice: it sees the enemy late and
# fires late) in a data folder of its own. Each scripted fight must end as lost when the clock runs
# out (or when the airplane, shot up, goes into the ground), score at least MIN_KILLS kills (default 1), and leave the saved record (--print-save) equal to
# the report's record and to the best kill count so far. Prints one table row per fight with the kills
# of the clock's first minute (it starts at the take-off), the run's wall time and speed.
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
echo "| airplane | fight | kills | first minute | record saved | end | game s | wall s | × real time |"
echo "|---|---|---|---|---|---|---|---|---|"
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
    echo "| $type | $n | $kills | $(field "$r" killsFirstMinute) | $saved | $end | $secs | $wall | $speed |"
    # Shot down (the airplane hit, then into the ground) ends a fight too; a crash with no hit taken is the pilot's.
    [ "$end" = "AirFight/False/timeUp" ] || { [ "$end" = "AirFight/False/crashed" ] && [ "$(field "$r" damageTaken)" -gt 0 ]; } \
      || { echo "fight $n of $type ended neither by the clock nor shot down: $end, damage $(field "$r" damageTaken)"; fail=1; }
    [ "$kills" -ge "$min" ] || { echo "fight $n of $type scored $kills kills (at least $min wanted)"; fail=1; }
    [ "$saved" = "$rec" ] && [ "$saved" = "$best" ] || { echo "saved record $saved, report $rec, best so far $best"; fail=1; }
  done
  novice="$out/$type-novice"; mkdir -p "$novice"; r="$novice/fight.json"
  t0=$(date +%s.%N)
  "$bin" --headless --mode airfight --autopilot --pilot novice --airplane "$type" --data-dir "$novice" --report "$r" 2>/dev/null
  t1=$(date +%s.%N)
  secs=$(field "$r" seconds)
  wall=$(python3 -c "print(f'{$t1-$t0:.2f}')"); speed=$(python3 -c "print(f'{$secs/($t1-$t0):.0f}')")
  echo "| $type | novice | $(field "$r" kills) | $(field "$r" killsFirstMinute) | $(saved_record "$novice") | $(field "$r" endType)/$(field "$r" success)/$(field "$r" reason) | $secs | $wall | $speed |"
done
rm -rf "$out"
exit $fail
