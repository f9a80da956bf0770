#!/usr/bin/env bash
# Side by side on the same two cores, with the same load generator: our server on SQLite, and the comparison
# server (npm parse-server 9, from the npm registry) on PostgreSQL from Debian's packages (pinned to two more
# cores, as in bench/scale.sh). The load generator's "parse" target sends that server's own REST calls for the same
# five things: an anonymous sign-up, its sign-in, a field of the user object written and read, a counter incremented.
#   bench/compare.sh [SECONDS] [PLAYERS]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
players=${2:-50,200}
dir=$(realpath -m "${DIR:-/tmp/glimmerdale-bench-compare}")
ours=${PORT:-5790}
theirs=$(( ours + 1 ))
cores=$(nproc)
[ "$cores" -ge 12 ] || { echo "needs at least 12 cores, this machine has $cores" >&2; exit 2; }
pin_server=2-3
pin_pg=0-1
pin_load=10-$(( cores - 1 ))

command -v npm >/dev/null || { apt-get update -q >/dev/null && apt-get install -y -q nodejs npm >/dev/null; }
mkdir -p "$dir/npm"
[ -x "$dir/npm/node_modules/.bin/parse-server" ] || (cd "$dir/npm" && npm install --no-audit --no-fund parse-server@9 >"$dir/npm.log" 2>&1)

dotnet build src/Glimmerdale.Server -c Release -m:3 -v q -nologo >/dev/null
dotnet build bench/Glimmerdale.Bench -c Release -m:3 -v q -nologo >/dev/null
rm -rf "$dir/bin"; mkdir -p "$dir/bin"
cp -r src/Glimmerdale.Server/bin/Release/net10.0 "$dir/bin/server"
cp -r bench/Glimmerdale.Bench/bin/Release/net10.0 "$dir/bin/bench"
server="$dir/bin/server/Glimmerdale.Server.dll"
bench="$dir/bin/bench/Glimmerdale.Bench.dll"

pids=()
cleanup() {
  local p
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  deploy/postgres.sh stop "$dir/pg" || true
}
trap cleanup EXIT
wait_for() { for _ in $(seq 1 600); do curl -fsS -o /dev/null "$1" 2>/dev/null && return 0; sleep 0.1; done; return 1; }

echo "machine: $cores cores; load average at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "| setup | scenario | players | requests | requests/s | p50 ms | p99 ms | load before/after |"
echo "|---|---|---:|---:|---:|---:|---:|---|"

rm -rf "$dir/ours"
taskset -c "$pin_server" dotnet "$server" --urls "http://127.0.0.1:$ours" --data "$dir/ours" \
  --Glimmerdale:Storage:Synchronous=FULL --Glimmerdale:Economy:InitialCoins=1000000000 \
  --Glimmerdale:Throttle:PlayerPerSecond=1000000 --Glimmerdale:Throttle:PlayerBurst=1000000 \
  --Glimmerdale:Throttle:AddressPerSecond=1000000 --Glimmerdale:Throttle:AddressBurst=1000000 \
  --Glimmerdale:Quotas:NewAccountsPerAddressPerHour=100000000 >"$dir/ours.log" 2>&1 &
pids+=($!)
wait_for "http://127.0.0.1:$ours/health"
taskset -c "$pin_load" dotnet "$bench" server-remote --url "http://127.0.0.1:$ours" --label "Glimmerdale.Server, SQLite" --seconds "$seconds" --players "$players" | grep '^| Glimmerdale'
kill "${pids[0]}"; wait "${pids[0]}" 2>/dev/null || true; pids=()

rm -rf "$dir/pg"
taskset -c "$pin_pg" deploy/postgres.sh start "$dir/pg" >/dev/null
pgport=$(cat "$dir/pg/port")
taskset -c "$pin_server" "$dir/npm/node_modules/.bin/parse-server" --appId glimmerdale-bench --masterKey "bench-$RANDOM$RANDOM" \
  --databaseURI "postgres://postgres@127.0.0.1:$pgport/glimmerdale" --port "$theirs" --mountPath /parse --logsFolder "$dir/logs" >"$dir/parse.log" 2>&1 &
pids+=($!)
wait_for "http://127.0.0.1:$theirs/parse/health"
taskset -c "$pin_load" dotnet "$bench" server-remote --target parse --url "http://127.0.0.1:$theirs" --label "parse-server 9, PostgreSQL $(cat "$dir/pg/data/PG_VERSION")" --seconds "$seconds" --players "$players" | grep '^| parse'
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
