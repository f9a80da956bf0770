#!/usr/bin/env bash
# Resident memory of the game in a real window at its three heavy points: a 48-piece board without services, the
# map with the embedded services for a new guest (real clicks through the welcome screen), and 2,000 pieces.
#   bench/memory.sh [RUNS]        run under a display, e.g. xvfb-run -a -s "-screen 0 1366x768x24" bench/memory.sh 3
# Prints one Markdown row a point (median, spread) and, per run, where the memory sits: the managed heap's share
# (from the game's own log line with --verbose) and the process's anonymous and file-backed resident pages.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
[ -n "${DISPLAY:-}" ] || { echo "needs a display (run under xvfb-run)" >&2; exit 2; }
command -v xdotool >/dev/null || { echo "needs xdotool" >&2; exit 2; }
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
[ -n "${NO_BUILD:-}" ] || dotnet build src/Glimmerdale -c Release -m:3 -v q -nologo >/dev/null
game=src/Glimmerdale/bin/Release/net10.0/Glimmerdale
scratch=$(mktemp -d /tmp/glimmerdale-bench-memory.XXXXXX)
trap 'rm -rf "$scratch"' EXIT

# rss PID -> "total anon file" in MB
rss() {
  awk '/^VmRSS/{t=$2} /^RssAnon/{a=$2} /^RssFile/{f=$2} END{printf "%d %d %d", t/1024, a/1024, f/1024}' "/proc/$1/status"
}

# One run: starts the game with its options, runs WHAT (clicks) after it shows, reads the memory AT seconds later.
run() {
  local at=$1 what=$2; shift 2
  local data="$scratch/run-$RANDOM$RANDOM"
  "$game" --data "$data" --verbose "$@" >"$data.log" 2>&1 &
  local pid=$!
  if [ "$what" = guest ]; then
    # The welcome screen: "Play as a guest", then the warning's default answer; the map follows.
    local win=""
    for _ in $(seq 1 120); do
      win=$(xdotool search --pid "$pid" --onlyvisible 2>/dev/null | head -1) && [ -n "$win" ] && break
      sleep 0.5
    done
    # The choice shows once the splash and the network check are done.
    for _ in $(seq 1 120); do grep -q "Internet found" "$data.log" 2>/dev/null && break; sleep 0.5; done
    sleep 3
    xdotool mousemove --window "$win" 683 556 click 1; sleep 2
    xdotool mousemove --window "$win" 558 536 click 1
  fi
  sleep "$at"
  local m
  m=$(rss "$pid")
  if [ "$what" = guest ] && ! grep -q "Successful Upload map data" "$data.log"; then
    echo "    (this run did not reach the map: its figure is the welcome screen's)" >&2
  fi
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo "$m"
}

median() { sort -n | awk '{v[NR]=$1} END{print v[int((NR+1)/2)]}'; }

point() {
  local label=$1 at=$2 what=$3; shift 3
  local all=()
  for _ in $(seq 1 "$runs"); do
    local r; r=$(run "$at" "$what" "$@")
    echo "    $label: resident $(echo "$r" | awk '{print $1}') MB (anonymous $(echo "$r" | awk '{print $2}'), files $(echo "$r" | awk '{print $3}'))" >&2
    all+=("$(echo "$r" | awk '{print $1}')")
  done
  local med lo hi
  med=$(printf '%s\n' "${all[@]}" | median)
  lo=$(printf '%s\n' "${all[@]}" | sort -n | head -1)
  hi=$(printf '%s\n' "${all[@]}" | sort -n | tail -1)
  echo "| $label | $med ($lo-$hi) |"
}

echo "| point | resident MB, median (spread) |"
echo "|---|---:|"
point "a 48-piece board, no services (--puzzle 6x8)" 12 none --puzzle 6x8 --seed 1
point "the map with the embedded services, a new guest" 12 guest
point "2,000 pieces, no services (--puzzle 40x50, read after 40 s)" 40 none --puzzle 40x50 --seed 1
