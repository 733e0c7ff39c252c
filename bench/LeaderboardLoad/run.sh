#!/usr/bin/env bash
# The load benchmark in one command: a throw-away PostgreSQL cluster in a temporary folder on a
# free port (as "nobody" when run as root), the generator, the servers and the database each on
# CPUs of their own, everything removed afterwards. Arguments go to the benchmark; without any
# it runs PostgreSQL with 1,000,000 players.
#   bench/LeaderboardLoad/run.sh
#   bench/LeaderboardLoad/run.sh --stores sqlite,postgres --players 1000,100000,1000000
# CPU lists (taskset syntax) can be set with PG_CPUS, SERVER_CPUS and CLIENT_CPUS; PIN=0 pins nothing.
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
cpus=$(nproc)
third=$((cpus / 3))
PG_CPUS=${PG_CPUS:-0-$((third - 1))}
SERVER_CPUS=${SERVER_CPUS:-$third-$((2 * third - 1))}
CLIENT_CPUS=${CLIENT_CPUS:-$((2 * third))-$((cpus - 1))}
PIN=${PIN:-1}

bindir=$(dirname "$(command -v initdb 2>/dev/null || ls /usr/lib/postgresql/*/bin/initdb 2>/dev/null | sort -V | tail -n 1)")
if [ ! -x "$bindir/initdb" ]; then
  echo "PostgreSQL's initdb was not found (Debian: apt-get install postgresql)" >&2
  exit 1
fi

# "pinned LIST command..." and "as_owner command..." (the cluster's owner: nobody when root).
pinned() {
  local list=$1
  shift
  if [ "$PIN" = 1 ]; then taskset -c "$list" "$@"; else "$@"; fi
}
owner=()
if [ "$(id -u)" -eq 0 ]; then owner=(runuser -u nobody --); fi
as_owner() { "${owner[@]}" "$@"; }

folder=$(mktemp -d)
if [ "$(id -u)" -eq 0 ]; then chown nobody "$folder"; fi

port=$((20000 + RANDOM % 20000))
while (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done

stop() {
  as_owner "$bindir/pg_ctl" -D "$folder/data" -m fast stop >/dev/null 2>&1 || true
  rm -rf "$folder"
}
trap stop EXIT

as_owner "$bindir/initdb" -D "$folder/data" -U postgres -A trust --no-sync >/dev/null
# Durability as in production (fsync, synchronous_commit and full-page writes on); the table and
# its indexes fit in shared buffers, and no checkpoint falls inside a short run.
pin_pg=()
if [ "$PIN" = 1 ]; then pin_pg=(taskset -c "$PG_CPUS"); fi
as_owner "${pin_pg[@]}" "$bindir/pg_ctl" -D "$folder/data" -l "$folder/log" -w -o \
  "-p $port -k $folder -c listen_addresses=127.0.0.1 -c max_connections=300 -c shared_buffers=512MB -c max_wal_size=8GB -c checkpoint_timeout=30min" \
  start >/dev/null

if ! built=$(dotnet build "$here" -c Release -v q --nologo 2>&1); then
  echo "$built" >&2
  exit 1
fi
if [ "$#" -eq 0 ]; then set -- --stores postgres --players 1000000; fi
server=()
if [ "$PIN" = 1 ]; then
  server=(--server-cpus "$SERVER_CPUS")
  echo "CPUs: PostgreSQL $PG_CPUS, servers $SERVER_CPUS, generator $CLIENT_CPUS"
fi
DOTNET_GCgen0size=${DOTNET_GCgen0size:-0x40000000} pinned "$CLIENT_CPUS" dotnet "$here/bin/Release/net10.0/OstrelVolley.LeaderboardLoad.dll" \
  --postgres "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres" \
  --postgres-pid "$(head -n 1 "$folder/data/postmaster.pid")" "${server[@]}" "$@"
