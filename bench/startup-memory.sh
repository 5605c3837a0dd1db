#!/usr/bin/env bash
# Start-up and memory of the window at the title, as CI's peak-memory step runs it: the peak resident memory of 300
# fixed-step frames (/usr/bin/time -v), and, from a run in real time, when the first frames (the game's, the window's) and the title came after
# the process started and how long after the start-up script's own end (its frames' clock) the title came.
# Needs a display; without one it runs itself under Xvfb (software GL, as CI's window steps do).
#   bench/startup-memory.sh [ja|en|zh] [runs]      (default: the device's language, 3 runs)
set -u
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "startup-memory: no display and no xvfb-run"; exit 1; }
  export LIBGL_ALWAYS_SOFTWARE=1
  # xvfb-run's folder for its X authority file goes in one of this run's own, removed as it ends (a signal ends
  # xvfb-run's shell without its own clean-up); the script under it has the caller's TMPDIR.
  own_tmp=$(mktemp -d)
  trap 'rm -rf "$own_tmp"' EXIT
  rc=0
  TMPDIR="$own_tmp" xvfb-run -a -s "-screen 0 1280x720x24" env TMPDIR="${TMPDIR:-/tmp}" "$0" "$@" || rc=$?
  exit "$rc"
fi
[ -x /usr/bin/time ] || { echo "startup-memory: /usr/bin/time is missing (apt-get install time)"; exit 1; }
lang=()
[ -n "${1:-}" ] && lang=(--language "$1")
runs="${2:-3}"
dotnet build -c Release src/Loopship.Desktop >/dev/null || { echo "startup-memory: build failed"; exit 1; }
dll=src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll
for i in $(seq "$runs"); do
  data="$(mktemp -d)"
  kib=$(/usr/bin/time -v dotnet "$dll" --data-dir "$data" --fixed-dt --frames 300 --seed 1 "${lang[@]}" 2>&1 >/dev/null \
    | grep -E 'Maximum resident set size' | grep -oE '[0-9]+$')
  rm -rf "$data"; data="$(mktemp -d)"
  line=$(dotnet "$dll" --data-dir "$data" --frames 400 --seed 1 --frame-stats 1000 "${lang[@]}" 2>/dev/null | grep '^start-up:')
  rm -rf "$data"
  awk -v k="${kib:-0}" -v i="$i" 'BEGIN { printf "startup-memory: run %d: peak resident memory at the title %.1f MiB\n", i, k / 1024 }'
  echo "startup-memory: run $i: ${line:-start-up: no title}"
done
