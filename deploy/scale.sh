#!/usr/bin/env bash
# Several server instances on one PostgreSQL behind nginx, all on loopback, from Debian's packages (no containers).
#   deploy/scale.sh start [INSTANCES]   PostgreSQL, INSTANCES servers (default 2) and the balancer on :PORT
#   deploy/scale.sh stop                stops all of them again (the records stay in DIR)
#   deploy/scale.sh status
# Environment: DIR (default /tmp/glimmerdale-scale), PORT (balancer, default 5080), FIRST_PORT (instances,
# default 5181 up), SERVER_ARGS (more settings for every instance, e.g. "--Glimmerdale:Throttle:AddressBurst=5000"),
# and for measurements PIN_POSTGRES / PIN_BALANCER / PIN_INSTANCES ("4-5 6-7 8-9": taskset lists, one per instance).
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

cmd=${1:-status}
instances=${2:-2}
dir=$(realpath -m "${DIR:-/tmp/glimmerdale-scale}")
port=${PORT:-5080}
first=${FIRST_PORT:-5181}
read -r -a pins <<<"${PIN_INSTANCES:-}"

pinned() { # pinned CPULIST command...: runs under taskset when a list is given
  local cpus=$1; shift
  if [ -n "$cpus" ]; then taskset -c "$cpus" "$@"; else "$@"; fi
}

need() {
  local missing=()
  command -v nginx >/dev/null || [ -x /usr/sbin/nginx ] || missing+=(nginx)
  ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || missing+=(postgresql)
  if [ ${#missing[@]} -gt 0 ]; then
    echo "installing: ${missing[*]}"
    if [ "$(id -u)" = 0 ]; then apt-get update -q >/dev/null && apt-get install -y -q "${missing[@]}" >/dev/null
    else sudo apt-get update -q >/dev/null && sudo apt-get install -y -q "${missing[@]}" >/dev/null; fi
  fi
}

wait_for() { # wait_for URL SECONDS
  local i
  for i in $(seq 1 $(( $2 * 10 ))); do
    curl -fsS -o /dev/null "$1" 2>/dev/null && return 0
    sleep 0.1
  done
  return 1
}

start() {
  need
  mkdir -p "$dir"
  if [ "${BUILD:-1}" = 1 ]; then
    dotnet build src/Glimmerdale.Server -c Release -m:3 -v q -nologo >"$dir/build.log" 2>&1 || { tail -30 "$dir/build.log"; exit 1; }
  fi
  local server="${SERVER_DLL:-$repo/src/Glimmerdale.Server/bin/Release/net10.0/Glimmerdale.Server.dll}"

  local pg
  pg=$(PIN="${PIN_POSTGRES:-}" pinned "${PIN_POSTGRES:-}" deploy/postgres.sh start "$dir/postgres" "${PG_PORT:-}" | tail -1)
  echo "$pg" >"$dir/postgres.connection"
  echo "postgres: $pg"

  local upstreams="" i
  for i in $(seq 0 $(( instances - 1 ))); do
    local p=$(( first + i )) data="$dir/instance-$i"
    mkdir -p "$data"
    # shellcheck disable=SC2086
    nohup setsid bash -c 'exec "$@"' _ $( [ -n "${pins[$i]:-}" ] && echo taskset -c "${pins[$i]}" ) \
      dotnet "$server" --urls "http://127.0.0.1:$p" --data "$data" --postgres "$pg" \
      --Glimmerdale:TrustedProxies=127.0.0.1 ${SERVER_ARGS:-} >"$dir/instance-$i.log" 2>&1 &
    echo $! >"$dir/instance-$i.pid"
    upstreams+="        server 127.0.0.1:$p max_fails=2 fail_timeout=5s;"$'\n'
  done
  for i in $(seq 0 $(( instances - 1 ))); do
    wait_for "http://127.0.0.1:$(( first + i ))/health" 120 || { echo "instance $i did not start; see $dir/instance-$i.log"; tail -20 "$dir/instance-$i.log"; exit 1; }
    echo "instance $i: http://127.0.0.1:$(( first + i )) (pid $(cat "$dir/instance-$i.pid"))"
  done

  mkdir -p "$dir/nginx"
  cat >"$dir/nginx/nginx.conf" <<CONF
daemon on;
worker_processes ${BALANCER_WORKERS:-2};
pid $dir/nginx/nginx.pid;
error_log $dir/nginx/error.log warn;
events { worker_connections 4096; }
http {
    access_log off;
    client_body_temp_path $dir/nginx/body;
    proxy_temp_path $dir/nginx/proxy;
    fastcgi_temp_path $dir/nginx/fastcgi;
    uwsgi_temp_path $dir/nginx/uwsgi;
    scgi_temp_path $dir/nginx/scgi;
    # As large as the server's own request cap; the server still checks every body itself.
    client_max_body_size 16m;
    upstream glimmerdale {
        least_conn;
$upstreams        keepalive 256;
    }
    server {
        listen 127.0.0.1:$port;
        location / {
            proxy_pass http://glimmerdale;
            proxy_http_version 1.1;
            proxy_set_header Connection "";
            proxy_set_header Host \$http_host;
            # The chain as it came, with the client's address at its end; the instances read it from the right
            # and stop at the first hop that is not this balancer, so a client can not name another address.
            proxy_set_header X-Forwarded-For \$proxy_add_x_forwarded_for;
            # A request that never reached an instance goes to the next; one that did is not sent twice.
            proxy_next_upstream error timeout;
            proxy_read_timeout 120s;
        }
    }
}
CONF
  pinned "${PIN_BALANCER:-}" nginx -c "$dir/nginx/nginx.conf" -p "$dir/nginx" -e "$dir/nginx/error.log"
  wait_for "http://127.0.0.1:$port/health" 30 || { echo "the balancer did not start"; cat "$dir/nginx/error.log"; exit 1; }
  echo "$port" >"$dir/balancer.port"
  echo "balancer: http://127.0.0.1:$port"
}

stop() {
  if [ -f "$dir/nginx/nginx.pid" ]; then
    local lb
    lb=$(cat "$dir/nginx/nginx.pid")
    kill "$lb" 2>/dev/null || true
    # Gone, port and all, before a start right after binds it again.
    for _ in $(seq 1 100); do kill -0 "$lb" 2>/dev/null || break; sleep 0.1; done
    rm -f "$dir/nginx/nginx.pid"
  fi
  local f
  for f in "$dir"/instance-*.pid; do
    [ -f "$f" ] || continue
    kill "$(cat "$f")" 2>/dev/null || true
    for _ in $(seq 1 100); do kill -0 "$(cat "$f")" 2>/dev/null || break; sleep 0.1; done
    rm -f "$f"
  done
  deploy/postgres.sh stop "$dir/postgres"
  echo "stopped"
}

status() {
  local f
  for f in "$dir"/instance-*.pid; do
    [ -f "$f" ] || continue
    if kill -0 "$(cat "$f")" 2>/dev/null; then echo "$(basename "$f" .pid): running (pid $(cat "$f"))"; else echo "$(basename "$f" .pid): gone"; fi
  done
  if [ -f "$dir/nginx/nginx.pid" ] && kill -0 "$(cat "$dir/nginx/nginx.pid")" 2>/dev/null; then echo "balancer: running on :$(cat "$dir/balancer.port")"; else echo "balancer: not running"; fi
}

case "$cmd" in
start) start ;;
stop) stop ;;
status) status ;;
*) echo "usage: deploy/scale.sh start [INSTANCES] | stop | status" >&2; exit 2 ;;
esac
