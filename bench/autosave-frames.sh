#!/usr/bin/env bash
# The autosave's frames in a whole loop in the window: the loop demo (seed 1, Enter every 20 frames from frame 300)
# played for one loop and into the next one's set-up, measured by the window's frame statistics from frame 300 on,
# twice: with --fixed-dt, where the autosave's poll waits for the save worker (as the tests and the headless host do),
# and in real time, where the worker writes while the frames go on (as a player's window does). Prints, for each, the
# work of every frame and of the frames that handed a save over, and how many of those had more than a 60th of a
# second of work. With a second checkout given, its build runs beside this one's at the same time (same load), so
# the two can be compared by their ratio.
# Needs a display; without one it runs itself under Xvfb (software GL, as CI's window steps do).
#   bench/autosave-frames.sh [frames] [other-checkout]      (default 10800 frames: about three minutes per run)
set -u
cd "$(dirname "$0")/.."
frames="${1:-10800}"
other="${2:-}"
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || { echo "autosave-frames: no display and no xvfb-run"; exit 1; }
  export LIBGL_ALWAYS_SOFTWARE=1
  # xvfb-run's folder for its X authority file goes in one of this run's own, removed as it ends (a signal ends
  # xvfb-run's shell without its own clean-up); the script under it has the caller's TMPDIR.
  own_tmp=$(mktemp -d)
  trap 'rm -rf "$own_tmp"' EXIT
  rc=0
  TMPDIR="$own_tmp" xvfb-run -a -s "-screen 0 1280x720x24" env TMPDIR="${TMPDIR:-/tmp}" "$0" "$@" || rc=$?
  exit "$rc"
fi
checkouts=("$PWD")
[ -n "$other" ] && checkouts+=("$(cd "$other" && pwd)")
for c in "${checkouts[@]}"; do
  dotnet build -c Release "$c/src/Loopship.Desktop" -nologo -v q >/dev/null || { echo "autosave-frames: build failed in $c"; exit 1; }
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
python3 -c "import sys; print('\n'.join(f'{f} tap Enter' for f in range(300, int(sys.argv[1]), 20)))" "$frames" >"$work/enter.input"
run() { # checkout, mode, output
  local timing=()
  [ "$2" = fixed ] && timing=(--fixed-dt)
  dotnet "$1/src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll" --data-dir "$(mktemp -d -p "$work")" \
    "${timing[@]}" --frames "$frames" --seed 1 --language en --demo loop --input "$work/enter.input" --frame-stats 300 \
    2>/dev/null | grep '^frame-stats:' >"$3"
}
for mode in fixed real; do
  i=0
  for c in "${checkouts[@]}"; do
    run "$c" "$mode" "$work/$mode.$i" &
    i=$((i + 1))
  done
  wait
  i=0
  for c in "${checkouts[@]}"; do
    [ -s "$work/$mode.$i" ] || { echo "autosave-frames: the $mode run of $c printed no statistics"; exit 1; }
    [ "$mode" = fixed ] && label="--fixed-dt" || label="real time"
    echo "$c, $label:"
    sed 's/^/  /' "$work/$mode.$i"
    i=$((i + 1))
  done
done
