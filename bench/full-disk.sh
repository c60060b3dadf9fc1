#!/usr/bin/env bash
# The game on a full disk: a data folder on a small tmpfs, saved once with room, then filled up.
# The next run must fail to save with one line and exit code 1, leave no temporary file, not grow
# its log per failed save, and keep every entry and backup written before. Needs root or user
# namespaces (it mounts a tmpfs).
#   bench/full-disk.sh
set -euo pipefail
if [[ $EUID -ne 0 ]]; then exec unshare -rm "$0" "$@"; fi
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Quillorn" -v q -nologo >/dev/null
game="$root/src/Quillorn/bin/Release/net10.0/Quillorn"
mnt=$(mktemp -d /tmp/quillorn-full-XXXXXX)
err=$(mktemp /tmp/quillorn-full-err-XXXXXX)
mount -t tmpfs -o size=1m tmpfs "$mnt"
trap 'umount "$mnt"; rmdir "$mnt"; rm -f "$err"' EXIT
data="$mnt/data"
size() { if [[ -f $1 ]]; then stat -c %s "$1"; else echo 0; fi; }

"$game" --headless --frames 2 --data-dir "$data" >/dev/null
# An older format version makes the next start rewrite the version entry at once.
version=$(ls "$data"/prefs/k_*76657273696F6E*.pref)
sed -i 's/"Id":109/"Id":108/' "$version"
before=$(cd "$data/prefs" && sha1sum k_* | sha1sum)
dd if=/dev/zero of="$mnt/filler" bs=4k status=none 2>/dev/null || true
log_before=$(size "$data/MainDebugger.txt")

set +e
"$game" --headless --seconds 30 --data-dir "$data" >/dev/null 2>"$err"
rc=$?
set -e
after=$(cd "$data/prefs" && sha1sum k_* | sha1sum)
temps=$(find "$data" -name '*.tmp' | wc -l)
log_after=$(size "$data/MainDebugger.txt")
echo "exit code $rc; $(grep -c "" "$err") line(s) on stderr:"
sed "s/^/  /" "$err"
echo "entries and backups unchanged: $([[ "$before" == "$after" ]] && echo yes || echo NO); temporary files left: $temps; log grew by $((log_after - log_before)) bytes"
# A new data folder on the full disk: its lock file cannot be written, and the line says so (not "in use").
set +e
"$game" --headless --frames 2 --data-dir "$mnt/fresh" >/dev/null 2>"$err"
rc2=$?
set -e
echo "a new data folder on the full disk: exit code $rc2: $(head -n 1 "$err")"
[[ $rc -eq 1 && "$before" == "$after" && $temps -eq 0 && $rc2 -eq 2 ]] && ! grep -q "in use" "$err"
