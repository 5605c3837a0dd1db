#!/usr/bin/env bash
# A real click in a real window: the notebook demo under Xvfb opens the notebook (A at frame 400), then xdotool clicks
# its Close button with one `xdotool click 1` (press and release at once, as a quick click or a touchpad tap) and the
# notebook must close long before the run ends. Exit 0 when it closed, 1 when the click was lost.
#   tools/demo/click-check.sh            (needs xvfb-run and xdotool; builds nothing: run `dotnet build
#                                         src/Loopship.Desktop -c Release` first)
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ -z "${CLICK_CHECK_INSIDE:-}" ]; then
  CLICK_CHECK_INSIDE=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '400 tap A\n' >"$work/a.input"
LIBGL_ALWAYS_SOFTWARE=1 dotnet src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll --fixed-dt --frames 1300 \
  --seed 1 --language en --demo notebook --input "$work/a.input" --data-dir "$work/data" --trace >"$work/log" 2>&1 &
game=$!
for _ in $(seq 1 900); do grep -q "screen added .* DataScreen" "$work/log" && break; sleep 0.1; done
sleep 4 # the notebook's opening animation, on a slow frame too
window=$(xdotool search --name '^Loopship$' | head -1)
xdotool mousemove --window "$window" 1194 72 # the notebook's Close
sleep 0.3
xdotool click 1
wait "$game" || true
added=$(grep -o '^frame [0-9]*: screen added [0-9]* DataScreen' "$work/log" | head -1 | grep -o '^frame [0-9]*' | cut -d' ' -f2)
removed=$(grep -o '^frame [0-9]*: screen removed [0-9]* DataScreen' "$work/log" | head -1 | grep -o '^frame [0-9]*' | cut -d' ' -f2)
echo "click-check: the notebook opened at frame ${added:-never} and closed at frame ${removed:-never}"
[ -n "$removed" ] && [ "$removed" -lt 1300 ]
