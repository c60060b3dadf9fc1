#!/usr/bin/env bash
# The whole campaign flown headless by the scripted pilot from a fresh data folder, with the scripted
# player shopping before every flight (--shop auto): it buys each airplane the campaign unlocks when
# the hangar offers it, then the upgrades that raise the rating most per coin. Prints one table row per
# flight (the balance before shopping and after the flight, what was bought, the airplane flown) and
# after how many flights every campaign airplane was owned. A lost flight is flown again, as a player would.
#   bench/career.sh [MAX_FLIGHTS]        (build first: dotnet build -c Release src/Quillorn)
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
bin="${QUILLORN_BIN:-$here/src/Quillorn/bin/Release/net10.0/Quillorn}"
[ -x "$bin" ] || { echo "build first: dotnet build -c Release src/Quillorn" >&2; exit 2; }
max="${1:-60}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
echo "| flight | checkpoint | airplane | landed | before | earned | after | bought |"
echo "|---|---|---|---|---|---|---|---|"
owned_all=""
for n in $(seq 1 "$max"); do
  r="$data/flight$n.json"
  "$bin" --headless --mode company --autopilot --shop auto --data-dir "$data" --report "$r" >/dev/null 2>&1 || true
  [ -f "$r" ] || { echo "flight $n wrote no report"; exit 1; }
  row=$(python3 - "$r" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
bought = ", ".join(f"{p['item']} {p['level']} ({p['price']}$)" for p in r.get("purchases", [])) or "—"
cp = "tutorial" if r["checkpoint"] <= 0 else str(r["checkpoint"])
print(f"| {sys.argv[1].split('flight')[-1][:-5]} | {cp} | {r['type']} | {'yes' if r['success'] else 'no: ' + str(r['reason'])} | {r['moneyBefore']}$ | {r['moneyEarned']}$ | {r['moneyAfter']}$ | {bought} |")
print(r["checkpoint"], r["success"], r["checkpointAfter"])
PY
)
  echo "$row" | head -1
  read -r cp ok after <<<"$(echo "$row" | tail -1)"
  owned=$("$bin" --print-save --data-dir "$data" | python3 -c "
import json,sys,re
t=sys.stdin.read()
print(len(re.findall(r'\"_isPurchased\":\s*true', t)))")
  # Seven propeller airplanes and the jet, which is always owned.
  if [ -z "$owned_all" ] && [ "$owned" -ge 8 ]; then owned_all=$n; fi
  if [ "$cp" = "21" ] && [ "$ok" = "True" ]; then break; fi
done
echo
echo "campaign flown in $n flights; every campaign airplane owned after flight ${owned_all:-never}"
"$bin" --print-save --data-dir "$data" | python3 -c "
import sys,re
t=sys.stdin.read()
m=re.search(r'\"_money\":\s*(\d+)', t)
print('balance at the end:', m.group(1) if m else '?')"
