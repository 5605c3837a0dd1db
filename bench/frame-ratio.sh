#!/usr/bin/env bash
# The stress frame against the floor of drawing it: the game's window with the stress screen over the title
# (--stress), then the bare Raylib probe drawing the same frame's draw list with nothing else, both measured by the
# window's frame statistics from the same frame on, in one run; prints both and the ratio of their CPU work per frame.
# Needs a display; without one it runs itself under Xvfb (software GL, as CI's window steps do).
#   bench/frame-ratio.sh [frames] [pairs]   (default 1000 frames, statistics from frame 400, the stress screen from
#                                            frame 300; default 1 pair)
# With more than one pair the game and the probe take turns, each pair's ratios are printed, and then their range and
# the median pair's: on a shared machine the load shifts between runs, and turns taken close together see much the same.
set -u
cd "$(dirname "$0")/.."
frames="${1:-1000}"
pairs="${2:-1}"
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "frame-ratio: no display and no xvfb-run"; exit 1; }
  export LIBGL_ALWAYS_SOFTWARE=1
  # xvfb-run's folder for its X authority file goes in one of this run's own, removed as it ends (a signal ends
  # xvfb-run's shell without its own clean-up); the script under it has the caller's TMPDIR.
  own_tmp=$(mktemp -d)
  trap 'rm -rf "$own_tmp"' EXIT
  rc=0
  TMPDIR="$own_tmp" xvfb-run -a -s "-screen 0 1280x720x24" env TMPDIR="${TMPDIR:-/tmp}" "$0" "$@" || rc=$?
  exit "$rc"
fi
dotnet build -c Release src/Loopship.Desktop >/dev/null && dotnet build -c Release bench/Loopship.RaylibProbe >/dev/null \
  || { echo "frame-ratio: build failed"; exit 1; }
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
figure() { sed -E "s/.* work .*$1 ([0-9.]+) ms.*/\1/" <<<"$2"; }
means=()
medians=()
for ((pair = 1; pair <= pairs; pair++)); do
  game=$(dotnet run --no-build -c Release --project src/Loopship.Desktop -- --data-dir "$data" --fixed-dt --frames "$frames" \
    --seed 1 --stress 300 --frame-stats 400 2>/dev/null | grep '^frame-stats: frames .* work ')
  probe=$(dotnet run --no-build -c Release --project bench/Loopship.RaylibProbe -- --frames "$frames" --frame-stats 400 \
    2>/dev/null | grep '^frame-stats: frames .* work ')
  [ -n "$game" ] && [ -n "$probe" ] || { echo "frame-ratio: a run printed no statistics"; exit 1; }
  [ "$pairs" -gt 1 ] && echo "pair $pair:"
  echo "game:  $game"
  echo "probe: $probe"
  for f in mean median; do
    awk -v g="$(figure "$f" "$game")" -v p="$(figure "$f" "$probe")" -v f="$f" \
      'BEGIN { printf "frame-ratio: %s work %.3f ms against %.3f ms: %.2f times the probe\n", f, g, p, g / p }'
  done
  means+=("$(awk -v g="$(figure mean "$game")" -v p="$(figure mean "$probe")" 'BEGIN { printf "%.4f", g / p }')")
  medians+=("$(awk -v g="$(figure median "$game")" -v p="$(figure median "$probe")" 'BEGIN { printf "%.4f", g / p }')")
done
summary() {
  printf '%s\n' "${@:2}" | sort -n | awk -v f="$1" '{ r[NR] = $1 } END {
    m = NR % 2 ? r[(NR + 1) / 2] : (r[NR / 2] + r[NR / 2 + 1]) / 2
    printf "frame-ratio: over %d pairs, %s work %.2f to %.2f times the probe, the median pair %.2f\n", NR, f, r[1], r[NR], m }'
}
if [ "$pairs" -gt 1 ]; then
  summary mean "${means[@]}"
  summary median "${medians[@]}"
fi
