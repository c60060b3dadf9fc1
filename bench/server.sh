#!/usr/bin/env bash
# The game-services server under load on PostgreSQL, on the loopback address only:
#   bench/server.sh [SCORES] [CLIENTS] [SECONDS] [FRAMES]     (defaults 1000000 200 10 3000)
# Starts a throw-away PostgreSQL (.ci/postgres.sh), the server in Release on it, seeds SCORES
# scores, runs CLIENTS concurrent clients against the top page, the around-me page and score posts
# for SECONDS each, then times a flight's headless frames with the game's client idle and busy.
# Everything it starts it stops again.
set -euo pipefail
cd "$(dirname "$0")/.."
scores=${1:-1000000}; clients=${2:-200}; seconds=${3:-10}; frames=${4:-3000}

dotnet build -c Release src/Quillorn.Server -nologo -v q >/dev/null
dotnet build -c Release bench/Quillorn.ServerBench -nologo -v q >/dev/null
pg=$(bash .ci/postgres.sh)
pgdir=$(echo "$pg" | tail -2 | head -1)
conn=$(echo "$pg" | tail -1)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
url="http://127.0.0.1:$port/"
log=$(mktemp)
dotnet src/Quillorn.Server/bin/Release/net10.0/Quillorn.Server.dll --urls "$url" \
  --ConnectionStrings:Postgres "$conn" --Quillorn:RequestsPerSecond 1000000 --Quillorn:RequestBurst 1000000 \
  --Logging:LogLevel:Default Warning >"$log" 2>&1 &
server=$!
cleanup() { kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; bash .ci/postgres.sh stop "$pgdir"; }
trap cleanup EXIT
for _ in $(seq 1 100); do curl -fs "${url}v1/health" >/dev/null 2>&1 && break; sleep 0.2; done
bench=bench/Quillorn.ServerBench/bin/Release/net10.0/Quillorn.ServerBench
$bench seed "$conn" "$scores"
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
$bench load "$url" "$clients" "$seconds"
$bench frames "$url" "$frames"
if command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a -s "-screen 0 1280x720x24" $bench window "$url" 1500; fi
echo "machine: load average after $(cut -d' ' -f1-3 /proc/loadavg)"
