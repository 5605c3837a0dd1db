#!/usr/bin/env bash
# Resident memory over a long session: 600,000 headless frames of the loop demo (seed 1, Enter every 20 frames, about
# eighty loops back to back), sampled every tenth of a second. Prints the resident memory once the first loop is over
# (the sample after the second loop's set-up opened), at the end, and their ratio.
#   bench/rss-growth.sh [frames]        (default 600000; runs in well under a minute on an idle machine)
set -u
cd "$(dirname "$0")/.."
frames="${1:-600000}"
dotnet build -c Release src/Loopship.Desktop -nologo -v q >/dev/null || { echo "rss-growth: build failed"; exit 1; }
dll=src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
python3 -c "import sys; print('\n'.join(f'{f} tap Enter' for f in range(300, int(sys.argv[1]), 20)))" "$frames" >"$work/enter.input"
env ${RSS_ENV:-} dotnet "$dll" --headless --fixed-dt --frames "$frames" --seed 1 --language en --demo loop --input "$work/enter.input" \
  --data-dir "$work/data" --trace >"$work/trace" 2>&1 &
pid=$!
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null)
  frame=$(tail -c 4000 "$work/trace" | grep -oE '^frame [0-9]+' | tail -1 | grep -oE '[0-9]+')
  [ -n "$rss" ] && [ -n "$frame" ] && echo "$frame $rss" >>"$work/samples"
  sleep 0.1
done
wait "$pid" || { echo "rss-growth: the run failed"; tail -5 "$work/trace"; exit 1; }
second=$(grep -E '^frame [0-9]+: screen added [0-9]+ MakeLoopScreen' "$work/trace" | sed -n 2p | grep -oE '^frame [0-9]+' | grep -oE '[0-9]+')
[ -n "$second" ] || { echo "rss-growth: the second loop never began"; exit 1; }
loops=$(grep -cE '^frame [0-9]+: screen added [0-9]+ MakeLoopScreen' "$work/trace")
awk -v s="$second" -v loops="$loops" '$1 > s && !first { first = $2 } { last = $2 }
  END { if (!first) { print "rss-growth: no sample after the first loop"; exit 1 }
        printf "rss-growth: %d loop set-ups; after the first loop %.0f MiB, at the end %.0f MiB: %.2f times\n", loops, first / 1024, last / 1024, last / first }' "$work/samples"
