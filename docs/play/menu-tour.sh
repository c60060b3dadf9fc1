#!/usr/bin/env bash
# Plays docs/play/menu-tour.steps (or the steps file given second) in the real window under Xvfb, after
# flying the tutorial and the first leg headless so the save has the money for one upgrade, then starts
# the game once more and prints the save: the purchase and the balance must be there.
#   docs/play/menu-tour.sh OUT [STEPS]     (from the checkout, after dotnet build -c Release src/Quillorn)
set -eu
out=$1; steps=${2:-docs/play/menu-tour.steps}
bin=$PWD/src/Quillorn/bin/Release/net10.0/Quillorn
rm -rf "$out"; mkdir -p "$out/data"
"$bin" --headless --data-dir "$out/data" --mode tutorial --autopilot >/dev/null
"$bin" --headless --data-dir "$out/data" --mode company --autopilot >/dev/null
play=../shared/tools/play.sh; [ -x "$play" ] || play=../../shared/tools/play.sh
"$play" "$steps" "$out"
"$bin" --headless --data-dir "$out/data" --frames 5 >/dev/null
"$bin" --print-save --data-dir "$out/data" > "$out/save.json"
python3 - "$out/save.json" <<'PY'
import json, sys
roots = json.load(open(sys.argv[1]))
game = next(v for v in (roots.values() if isinstance(roots, dict) else roots) if isinstance(v, dict) and "playerInfo" in v)
print("balance:", game["playerInfo"]["_money"])
for a in game.get("airplaneInfos", []):
    if a and a.get("_type", a.get("type")) in (0, "SPAD_S7"):
        print("SPAD S.VII items:", json.dumps(a)[:400])
PY
