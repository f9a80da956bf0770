#!/usr/bin/env bash
# The README's test command three times while stress-ng keeps every core busy: the suite must stay green on a
# loaded machine. Each run's summary line is printed as it ends and all three again at the end. Like .ci/run it
# installs what the tests need and starts a PostgreSQL of its own, so the server's tests on that store run too.
#
#   tests/stress.sh [--runs N] [--workers N] [--pg-port N] [-- extra dotnet test arguments]
#
#   --runs N      runs of the suite (default 3)
#   --workers N   stress-ng CPU workers (default: one per core)
#   --pg-port N   port of the run's PostgreSQL (default: the first free one postgres.sh finds)
#   -- ARGS       passed on to dotnet test, for example: -- --filter "FullyQualifiedName~Bundles"
#
# Logs go to ${STRESS_LOGS:-/tmp/glimmerdale-stress}/run-N.log. Exits non-zero when any run failed.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=3
workers=$(nproc)
pg_port=
extra=()
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --workers) workers="$2"; shift 2 ;;
    --pg-port) pg_port="$2"; shift 2 ;;
    --) shift; extra=("$@"); break ;;
    -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done

export DEBIAN_FRONTEND=noninteractive
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# What .ci/run installs for the tests, and stress-ng.
need=()
for pkg in stress-ng xvfb xauth xdotool libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 fonts-dejavu-core tzdata postgresql; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  if [ "$(id -u)" = 0 ]; then
    apt-get update -q >/dev/null
    apt-get install -y -q "${need[@]}" >/dev/null
  else
    sudo apt-get update -q >/dev/null && sudo apt-get install -y -q "${need[@]}" >/dev/null
  fi
fi

logs="${STRESS_LOGS:-/tmp/glimmerdale-stress}"
mkdir -p "$logs"

# Build once before the load starts; each run's own build then finds everything up to date.
dotnet build Glimmerdale.sln -c Release >"$logs/build.log" 2>&1 || { echo "build failed, see $logs/build.log" >&2; exit 1; }

stress_pid=
pg_dir=
stop_stress() {
  if [ -n "$stress_pid" ] && kill -0 "$stress_pid" 2>/dev/null; then
    kill -TERM "$stress_pid" 2>/dev/null || true
    wait "$stress_pid" 2>/dev/null || true
  fi
  stress_pid=
}
stop_all() {
  stop_stress
  if [ -n "$pg_dir" ]; then
    deploy/postgres.sh stop "$pg_dir" >/dev/null 2>&1 || true
    rm -rf "$pg_dir"
  fi
}
trap stop_all EXIT
trap 'exit 130' INT TERM

# A PostgreSQL of the run's own (its own folder, loopback only), started before the load as .ci/run starts it;
# without one the server's tests on that store report Skipped.
pg_dir=$(mktemp -d /tmp/glimmerdale-stress-postgres.XXXXXX)
if pg=$(deploy/postgres.sh start "$pg_dir" $pg_port | tail -1); then
  export GLIMMERDALE_TEST_POSTGRES="$pg"
  echo "PostgreSQL for the tests: $pg"
else
  echo "warning: PostgreSQL did not start; its tests will be skipped" >&2
fi

# No time limit of its own: it runs until the trap above stops it, whichever way the script ends.
stress-ng --cpu "$workers" --cpu-method all --quiet &
stress_pid=$!
sleep 2
kill -0 "$stress_pid" 2>/dev/null || { echo "stress-ng did not start" >&2; exit 1; }
echo "stress-ng: $workers CPU workers on $(nproc) cores (pid $stress_pid)"

# One summary line in the plain form, as .ci/run prints it.
count() { (grep -aEo "^ +$1: +[0-9]+" "$2" || true) | awk '{s+=$2} END {print s+0}'; }

# Started in the background, the script has SIGINT ignored and everything it starts inherits that, so the quit
# test would skip its Ctrl+C case; the suite gets the default back (perl is part of every Debian system).
default_int=()
command -v perl >/dev/null && default_int=(perl -e '$SIG{INT} = "DEFAULT"; exec @ARGV or die "exec: $!"' --)

summaries=()
failed=0
for i in $(seq 1 "$runs"); do
  log="$logs/run-$i.log"
  start=$SECONDS
  set +e
  xvfb-run -a -s "-screen 0 1366x768x24" "${default_int[@]}" dotnet test Glimmerdale.sln -c Release \
    --logger "console;verbosity=normal" "${extra[@]}" >"$log" 2>&1
  status=$?
  set -e
  [ "$status" = 0 ] || failed=1
  line="run $i: $(count Passed "$log") passed, $(count Failed "$log") failed, $(count Skipped "$log") skipped ($((SECONDS - start)) s, exit $status)"
  summaries+=("$line")
  echo "$line"
done

stop_stress
echo
echo "under stress-ng, $runs runs:"
printf '%s\n' "${summaries[@]}"
exit "$failed"
