#!/usr/bin/env bash
# The stress frame against the floor of drawing it: the game's window with the stress screen over the title
# (--stress), then the bare Raylib probe drawing the same frame's draw list with nothing else, both measured by the
# window's frame statistics from the same frame on, in one run; prints both and the ratio of their CPU work per frame.
# Needs a display; without one it runs itself under Xvfb (software GL, as CI's window steps do).
#   bench/frame-ratio.sh [frames]      (default 1000; statistics from frame 400, the stress screen from frame 300)
set -u
cd "$(dirname "$0")/.."
frames="${1:-1000}"
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "frame-ratio: no display and no xvfb-run"; exit 1; }
  export LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
dotnet build -c Release src/Loopship.Desktop >/dev/null && dotnet build -c Release bench/Loopship.RaylibProbe >/dev/null \
  || { echo "frame-ratio: build failed"; exit 1; }
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
game=$(dotnet run --no-build -c Release --project src/Loopship.Desktop -- --data-dir "$data" --fixed-dt --frames "$frames" \
  --seed 1 --stress 300 --frame-stats 400 2>/dev/null | grep '^frame-stats: frames .* work ')
probe=$(dotnet run --no-build -c Release --project bench/Loopship.RaylibProbe -- --frames "$frames" --frame-stats 400 \
  2>/dev/null | grep '^frame-stats: frames .* work ')
[ -n "$game" ] && [ -n "$probe" ] || { echo "frame-ratio: a run printed no statistics"; exit 1; }
echo "game:  $game"
echo "probe: $probe"
figure() { sed -E "s/.* work .*$1 ([0-9.]+) ms.*/\1/" <<<"$2"; }
for f in mean median; do
  awk -v g="$(figure "$f" "$game")" -v p="$(figure "$f" "$probe")" -v f="$f" \
    'BEGIN { printf "frame-ratio: %s work %.3f ms against %.3f ms: %.2f times the probe\n", f, g, p, g / p }'
done
