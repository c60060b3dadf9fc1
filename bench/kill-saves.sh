#!/usr/bin/env bash
# Kills a game that saves every frame at random moments (SIGKILL: no quitting handlers run) and
# checks every next start: the saved progress must read cleanly (no recovery needed), must never go
# backwards, and the temporary files a kill leaves behind must be gone after the next start.
#   bench/kill-saves.sh [KILLS=1000]
set -euo pipefail
kills=${1:-1000}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/bench/Quillorn.Bench" -v q -nologo >/dev/null
bench="$root/bench/Quillorn.Bench/bin/Release/net10.0/Quillorn.Bench"
dir=$(mktemp -d /tmp/quillorn-kill-XXXXXX)
trap 'rm -rf "$dir"' EXIT
damaged=0 backwards=0 left=0 temps_seen=0 last=-1
for ((i = 1; i <= kills; i++)); do
  out="$dir/out.$i"
  "$bench" --save-loop "$dir/data" >"$out" 2>/dev/null &
  pid=$!
  # 0.25-0.94 s: some kills land in the start-up load, most in the middle of a save.
  sleep "0.$(( RANDOM % 70 + 25 ))"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  line=$(head -n 1 "$out" || true)
  rm -f "$out"
  [[ -z "$line" ]] && continue   # killed before it could say anything
  money=$(sed -E 's/.*money=([0-9-]+).*/\1/' <<<"$line")
  [[ "$line" == *"clean=false"* ]] && { damaged=$((damaged + 1)); echo "kill $i: $line"; }
  (( money < last )) && { backwards=$((backwards + 1)); echo "kill $i: progress went back from $last to $money"; }
  last=$money
  t=$(sed -E 's/.*temps=([0-9]+).*/\1/' <<<"$line"); temps_seen=$((temps_seen + t))
done
final=$("$bench" --save-loop "$dir/data" --check)
left=$(find "$dir/data/prefs" -name '*.tmp' | wc -l)
echo "$kills kills: $damaged starts needed a recovery, $backwards went backwards; $temps_seen temporary files found after kills, $left left after the last start; $final"
(( damaged + backwards + left == 0 ))
