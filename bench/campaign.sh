#!/usr/bin/env bash
# The whole campaign flown by the scripted pilot, headless, from a fresh data folder: the tutorial,
# then checkpoints 1 to 21 in order, with each airplane given (default SPAD_S7 IL_2 BF109).
# Every flight must succeed, the saved checkpoint must advance and money must be credited; a dive
# into the ground must end as lost. Prints one table row per flight; exits 1 on the first failure.
#   bench/campaign.sh [TYPE ...]        (build first: dotnet build -c Release src/Quillorn)
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${QUILLORN_BIN:-$here/src/Quillorn/bin/Release/net10.0/Quillorn}"
[ -x "$bin" ] || { echo "build first: dotnet build -c Release src/Quillorn" >&2; exit 2; }
out="${CAMPAIGN_OUT:-$(mktemp -d)}"
types=("$@"); [ ${#types[@]} -gt 0 ] || types=(SPAD_S7 IL_2 BF109)
field() { python3 -c "import json,sys; r=json.load(open(sys.argv[1])); print(r.get(sys.argv[2]))" "$1" "$2"; }
saved() { "$bin" --print-save --data-dir "$1" | python3 -c "
import json,sys
t=sys.stdin.read(); d=json.loads(t[t.index('{'):]) if '{' in t else {}
def find(o,k):
    if isinstance(o,dict):
        for a,b in o.items():
            if a==k: return b
            r=find(b,k)
            if r is not None: return r
    if isinstance(o,list):
        for b in o:
            r=find(b,k)
            if r is not None: return r
print(find(d,sys.argv[1]))" "$2"; }
for type in "${types[@]}"; do
  data="$out/$type"; rm -rf "$data"; mkdir -p "$data"
  echo "== $type (data in $data)"
  echo "| flight | length km | autopilot s | money | saved after |"
  echo "|---|---|---|---|---|"
  "$bin" --headless --mode tutorial --autopilot --airplane "$type" --data-dir "$data" --report "$data/tutorial.json" 2>/dev/null
  [ "$(field "$data/tutorial.json" success)" = True ] || { echo "tutorial failed: $(field "$data/tutorial.json" endType) $(field "$data/tutorial.json" reason)"; exit 1; }
  echo "| tutorial | $(field "$data/tutorial.json" distanceKm) | $(field "$data/tutorial.json" seconds) | $(field "$data/tutorial.json" moneyEarned) | $(field "$data/tutorial.json" checkpointAfter) |"
  for n in $(seq 1 21); do
    r="$data/cp$n.json"
    "$bin" --headless --mode company --checkpoint "$n" --autopilot --airplane "$type" --data-dir "$data" --report "$r" 2>/dev/null
    ok=$(field "$r" success); after=$(field "$r" checkpointAfter); money=$(field "$r" moneyEarned)
    echo "| $n → $((n+1)) | $(field "$r" distanceKm) | $(field "$r" seconds) | $money | $after |"
    [ "$ok" = True ] || { echo "checkpoint $n failed: $(field "$r" endType) $(field "$r" reason) $(field "$r" aliveStatus)"; exit 1; }
    want=$(( n + 1 > 21 ? 21 : n + 1 ))
    [ "$after" = "$want" ] || { echo "checkpoint $n: saved checkpoint is $after, expected $want"; exit 1; }
    [ "$money" -gt 0 ] || { echo "checkpoint $n: no money credited"; exit 1; }
  done
  echo "saved: checkpoint $(saved "$data" checkpointNumber), money $(saved "$data" _money), completed $(saved "$data" companyCompleted)"
done
# A dive into the ground is a crash, and a crash loses the flight.
dive="$out/dive"; rm -rf "$dive"; mkdir -p "$dive"
"$bin" --headless --mode tutorial --autopilot --data-dir "$dive" --report "$dive/t.json" 2>/dev/null
"$bin" --headless --mode company --checkpoint 1 --throttle 1 --stick -60 --stick-after 12 --seconds 120 --data-dir "$dive" --report "$dive/dive.json" 2>/dev/null
[ "$(field "$dive/dive.json" success)" = False ] && [ "$(field "$dive/dive.json" endType)" = Company ] && [ "$(field "$dive/dive.json" aliveStatus)" = Crashed ] \
  || { echo "the dive did not end as a crash: $(field "$dive/dive.json" endType) $(field "$dive/dive.json" aliveStatus)"; exit 1; }
echo "dive into the ground: lost ($(field "$dive/dive.json" endType), $(field "$dive/dive.json" aliveStatus))"
