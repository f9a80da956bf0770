#!/usr/bin/env bash
# The server at scale, measured: (a) one instance on SQLite, (b) one on PostgreSQL, (c) two and (d) three on
# PostgreSQL behind the balancer. Each instance is pinned to two cores, PostgreSQL to two more, the balancer to
# two and the load generator to the rest, with the throttles and the sign-up and sign-in caps raised for it.
#   bench/scale.sh [SECONDS] [PLAYERS]      e.g. bench/scale.sh 10 50,200; SETUPS="a b c d" picks setups
# Prints the Markdown rows for docs/benchmarks.md.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
players=${2:-50,200}
setups=${SETUPS:-a b c d}
dir=$(realpath -m "${DIR:-/tmp/glimmerdale-bench-scale}")
port=${PORT:-5680}
first=$(( port + 1 ))

# Cores: PostgreSQL 0-1, instances 2-3 4-5 6-7, balancer 8-9, load generator 10 up.
cores=$(nproc)
[ "$cores" -ge 12 ] || { echo "needs at least 12 cores, this machine has $cores" >&2; exit 2; }
pin_pg=0-1
pin_lb=8-9
pin_load=10-$(( cores - 1 ))

# Every simulated player comes from an address of its own, as players do: the load generator names it in
# X-Forwarded-For, which the instances believe from loopback (nginx passes the chain on). They still send far
# faster than any player, so every per-address and per-player limit is raised as well.
raised=(
  --Glimmerdale:Storage:Synchronous=FULL --Glimmerdale:Economy:InitialCoins=1000000000 --Glimmerdale:TrustedProxies=127.0.0.1
  --Glimmerdale:Throttle:PlayerPerSecond=1000000 --Glimmerdale:Throttle:PlayerBurst=1000000
  --Glimmerdale:Throttle:AddressPerSecond=1000000 --Glimmerdale:Throttle:AddressBurst=1000000
  --Glimmerdale:Quotas:NewAccountsPerAddressPerHour=100000000
  --Glimmerdale:SignIn:FailuresBeforeDelay=1000000
)
export SERVER_ARGS="${raised[*]} ${EXTRA_ARGS:-}"

dotnet build src/Glimmerdale.Server -c Release -m:3 -v q -nologo >/dev/null
dotnet build bench/Glimmerdale.Bench -c Release -m:3 -v q -nologo >/dev/null
# A copy of the builds, so that a build in the tree meanwhile changes nothing under measurement.
rm -rf "$dir.bin"; mkdir -p "$dir.bin"
cp -r src/Glimmerdale.Server/bin/Release/net10.0 "$dir.bin/server"
cp -r bench/Glimmerdale.Bench/bin/Release/net10.0 "$dir.bin/bench"
server="$dir.bin/server/Glimmerdale.Server.dll"
bench="$dir.bin/bench/Glimmerdale.Bench.dll"
export SERVER_DLL="$server"

load() { # load URL LABEL
  taskset -c "$pin_load" dotnet "$bench" server-remote --url "$1" --label "$2" --seconds "$seconds" --players "$players" --addresses | grep '^| [a-d])'
}

stop_all() {
  DIR="$dir/pg" PORT=$port deploy/scale.sh stop >/dev/null 2>&1 || true
  if [ -f "$dir/sqlite.pid" ]; then kill "$(cat "$dir/sqlite.pid")" 2>/dev/null || true; rm -f "$dir/sqlite.pid"; fi
}
trap stop_all EXIT

echo "machine: $cores cores; load average at the start: $(cut -d' ' -f1-3 /proc/loadavg)"
echo "| setup | scenario | players | requests | requests/s | p50 ms | p99 ms | load before/after |"
echo "|---|---|---:|---:|---:|---:|---:|---|"
for setup in $setups; do
  stop_all
  rm -rf "$dir"; mkdir -p "$dir"
  case "$setup" in
  a)
    # shellcheck disable=SC2086
    taskset -c 2-3 dotnet "$server" --urls "http://127.0.0.1:$first" --data "$dir/sqlite" $SERVER_ARGS >"$dir/sqlite.log" 2>&1 &
    echo $! >"$dir/sqlite.pid"
    for _ in $(seq 1 600); do curl -fsS -o /dev/null "http://127.0.0.1:$first/health" 2>/dev/null && break; sleep 0.1; done
    load "http://127.0.0.1:$first" "a) 1 x SQLite"
    ;;
  b)
    BUILD=0 DIR="$dir/pg" PORT=$port FIRST_PORT=$first PIN_POSTGRES=$pin_pg PIN_BALANCER=$pin_lb PIN_INSTANCES="2-3" deploy/scale.sh start 1 >/dev/null
    load "http://127.0.0.1:$first" "b) 1 x PostgreSQL"
    ;;
  c)
    BUILD=0 DIR="$dir/pg" PORT=$port FIRST_PORT=$first PIN_POSTGRES=$pin_pg PIN_BALANCER=$pin_lb PIN_INSTANCES="2-3 4-5" deploy/scale.sh start 2 >/dev/null
    load "http://127.0.0.1:$port" "c) 2 x PostgreSQL + nginx"
    ;;
  d)
    BUILD=0 DIR="$dir/pg" PORT=$port FIRST_PORT=$first PIN_POSTGRES=$pin_pg PIN_BALANCER=$pin_lb PIN_INSTANCES="2-3 4-5 6-7" deploy/scale.sh start 3 >/dev/null
    load "http://127.0.0.1:$port" "d) 3 x PostgreSQL + nginx"
    ;;
  esac
done
echo "load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
