#!/usr/bin/env bash
# Starts a throw-away PostgreSQL for the server tests: installs Debian's package when it is missing,
# makes a new cluster in a temporary folder owned by an unprivileged user (the server refuses to run
# as root), starts it on the loopback address and prints its connection string on the last line.
# "postgres.sh stop DIR" stops it again. Any failure prints why on stderr and exits non-zero.
set -euo pipefail

if [ "${1:-}" = "stop" ]; then
  dir=$2
  bin=$(cat "$dir/bin")
  if [ "$(id -u)" -eq 0 ]; then
    runuser -u "$(stat -c %U "$dir/data")" -- "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
  else
    "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
  fi
  rm -rf "$dir"
  exit 0
fi

find_bin() {
  for d in /usr/lib/postgresql/*/bin; do
    if [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ]; then echo "$d"; fi
  done | sort -V | tail -1
}

bin=$(find_bin)
if [ -z "$bin" ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq postgresql >/dev/null
  bin=$(find_bin)
fi
[ -n "$bin" ] || { echo "postgres.sh: no PostgreSQL binaries after installing the package" >&2; exit 1; }

# An unprivileged owner: the package's own user when there is one, else one made for the run.
user=postgres
if ! id "$user" >/dev/null 2>&1; then
  user=quillorn-pg
  id "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user"
fi
if [ "$(id -u)" -ne 0 ]; then user=$(id -un); fi
run() { if [ "$(id -u)" -eq 0 ]; then runuser -u "$user" -- "$@"; else "$@"; fi; }

dir=$(mktemp -d /tmp/quillorn-pg.XXXXXX)
chmod 755 "$dir"
echo "$bin" > "$dir/bin"
mkdir "$dir/data" "$dir/sock" "$dir/log"
chown "$user" "$dir/data" "$dir/sock" "$dir/log"

run "$bin/initdb" -D "$dir/data" -U postgres --auth=trust -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 \
  || run "$bin/initdb" -D "$dir/data" -U postgres --auth=trust -E UTF8 --no-locale >"$dir/initdb.log" 2>&1 \
  || { cat "$dir/initdb.log" >&2; exit 1; }

# A free port on the loopback address, tried in turn.
for port in $(seq 55432 55480); do
  if ! (exec 3<>/dev/tcp/127.0.0.1/$port) 2>/dev/null; then break; fi
done
opts="-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir/sock -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300 -c shared_buffers=128MB"
if ! run "$bin/pg_ctl" -D "$dir/data" -l "$dir/log/server.log" -w -t 60 -o "$opts" start >/dev/null; then
  cat "$dir/log/server.log" >&2
  exit 1
fi
for _ in $(seq 1 60); do
  if "$bin/pg_isready" -h 127.0.0.1 -p "$port" -q; then break; fi
  sleep 0.5
done
"$bin/pg_isready" -h 127.0.0.1 -p "$port" -q || { cat "$dir/log/server.log" >&2; exit 1; }
echo "$dir"
echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=250"
