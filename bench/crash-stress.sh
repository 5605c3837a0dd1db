#!/usr/bin/env bash
# The native crash brought back on demand: the long window rows of tools/Loopship.Ci/runs.txt (the staff roll, the
# true ending, the loop demo, the first story's walk through the ship's places) played many at once, squeezed onto
# a few processors, by the Release desktop build under Xvfb with the arguments and shots runs.txt gives them, and
# with glibc's heap checks on (MALLOC_CHECK_=3 through libc_malloc_debug.so.0, MALLOC_PERTURB_). Counts the runs
# and the crashes (an exit by a signal, or glibc's or the runtime's words for a corrupted heap in the log); a
# crashed run keeps its log, its runtime dump and its native backtrace (gdb) under the output folder.
#
#   bench/crash-stress.sh [-n RUNS] [-j AT_ONCE] [-c CPUS] [-f FRAMES] [-o DIR] [ROW...]
#     -n  runs in all, dealt over the rows in turn (default 24)
#     -j  runs at once (default 12)
#     -c  the processors they share, as taskset takes them (default 0-3)
#     -f  stop each run after at most this many frames (default: the row's own count); shots past it are not taken
#     -o  the output folder (default artifacts/stress/TIME)
#     ROW the rows (default: story-roll trueend loop-demo story-first)
#   STRESS_ENV="A=1 B=2" adds variables to every run (e.g. a switch to compare one suspect with and without).
#   STRESS_BIN=DIR plays a build copied there (the folder of Loopship.Desktop.dll) instead of building this tree's:
#   a tree rebuilt while the runs go on would hand the later runs the new build.
set -u
cd "$(dirname "$0")/.."
root=$(pwd)
runs=24 parallel=12 cpus=0-3 frames_cap="" out=""
while getopts "n:j:c:f:o:" opt; do
  case $opt in
    n) runs=$OPTARG ;; j) parallel=$OPTARG ;; c) cpus=$OPTARG ;; f) frames_cap=$OPTARG ;; o) out=$OPTARG ;;
    *) sed -n '2,17p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
rows=("$@")
[ ${#rows[@]} -gt 0 ] || rows=(story-roll trueend loop-demo story-first)
out=${out:-$root/artifacts/stress/$(date -u +%Y%m%d-%H%M%S)}
mkdir -p "$out/logs" "$out/data" "$out/shots"
command -v xvfb-run >/dev/null || { echo "crash-stress: xvfb-run is missing"; exit 1; }
if [ -n "${STRESS_BIN:-}" ]; then dll=$STRESS_BIN/Loopship.Desktop.dll
else
  dotnet build src/Loopship.Desktop -c Release -nologo -v q >"$out/build.log" 2>&1 || { echo "crash-stress: build failed"; tail "$out/build.log"; exit 1; }
  dll=$root/src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll
fi
[ -f "$dll" ] || { echo "crash-stress: no $dll"; exit 1; }
debug=$(ls /usr/lib/*-linux-gnu/libc_malloc_debug.so.0 /lib/*-linux-gnu/libc_malloc_debug.so.0 2>/dev/null | head -1)
[ -n "$debug" ] || echo "crash-stress: libc_malloc_debug.so.0 not found: MALLOC_CHECK_ is left off, MALLOC_PERTURB_ alone"

# A row's arguments on one line, then one "EVENT PICTURE" line a shot (runs.txt's layout: "NAME [flags]: ARGS", the
# shots indented below it up to the next blank or unindented line).
row_spec() {
  awk -v row="$1" '
    /^[^ #][^:]*:/ { name = $1; sub(/:$/, "", name); if (taking) exit; if (name == row) { taking = 1; sub(/^[^:]*: */, ""); print; next } }
    taking && /^    / { line = $0; sub(/^ +/, "", line); if (line ~ /^check /) next; n = split(line, p, / -> /); if (n == 2) print p[1] "\t" p[2]; next }
    taking { exit }' tools/Loopship.Ci/runs.txt
}

play() { # index row
  local i=$1 row=$2 spec args name=$2-$1
  spec=$(row_spec "$row")
  [ -n "$spec" ] || { echo "crash-stress: no row $row in runs.txt" >"$out/logs/$name.log"; echo "$name 2 0" >>"$out/results"; return; }
  args=$(head -1 <<<"$spec" | sed "s#{out}#$out#g")
  [ -n "$frames_cap" ] && args=$(awk -v cap="$frames_cap" '{ for (k = 1; k < NF; k++) if ($k == "--frames" && $(k+1) + 0 > cap) $(k+1) = cap; print }' <<<"$args")
  local -a cmd=(taskset -c "$cpus" xvfb-run -a -n $((2000 + i)) -s "-screen 0 1280x720x24"
    env LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=1 MALLOC_PERTURB_=165
    DOTNET_DbgEnableMiniDump=1 DOTNET_DbgMiniDumpType=4 DOTNET_DbgMiniDumpName="$out/logs/$name.dmp" ${STRESS_ENV:-})
  [ -n "$debug" ] && cmd+=(MALLOC_CHECK_=3 LD_PRELOAD="$debug")
  # shellcheck disable=SC2206
  cmd+=(dotnet "$dll" --data-dir "$out/data/$name" $args)
  while IFS=$'\t' read -r event picture; do
    [ -n "$picture" ] && cmd+=(--screenshot-on "$event:$out/shots/$name/$picture") && mkdir -p "$(dirname "$out/shots/$name/$picture")"
  done < <(tail -n +2 <<<"$spec")
  local start=$SECONDS
  timeout 3000 "${cmd[@]}" >"$out/logs/$name.log" 2>&1 </dev/null
  local rc=$? crashed=0
  if [ $rc -ge 128 ] && [ $rc -ne 143 ] || [ $rc = 124 ] || grep -qE 'free\(\)|malloc\(\)|corrupted|double free|Aborted|Segmentation|SIGSEGV|SIGABRT|Fatal error|Unhandled exception' "$out/logs/$name.log"; then
    crashed=1
  fi
  [ $rc = 124 ] && crashed=0 # a stopped run is counted apart
  echo "$name $rc $crashed $((SECONDS - start)) $(grep -c '^shot ok' "$out/logs/$name.log") $(grep -c '^shot failed' "$out/logs/$name.log")" >>"$out/results"
  if [ $crashed = 1 ]; then
    echo "crash-stress: $name crashed (exit $rc): $out/logs/$name.log"
    if [ -s "$out/logs/$name.dmp" ] && command -v gdb >/dev/null; then
      gdb -batch -nx -ex "set pagination off" -ex "thread apply all bt 30" "$(command -v dotnet)" "$out/logs/$name.dmp" \
        >"$out/logs/$name.bt" 2>&1
      echo "crash-stress: backtrace in $out/logs/$name.bt"
    fi
  else
    rm -f "$out/logs/$name.dmp"
    rm -rf "$out/data/$name" "$out/shots/$name"
  fi
}

echo "crash-stress: $runs runs of ${rows[*]}, $parallel at once on processors $cpus${frames_cap:+, at most $frames_cap frames}; out $out"
: >"$out/results"
for ((i = 0; i < runs; i++)); do
  while [ "$(jobs -rp | wc -l)" -ge "$parallel" ]; do wait -n; done
  play "$i" "${rows[i % ${#rows[@]}]}" &
done
wait
awk '{ r = $1; sub(/-[0-9]+$/, "", r); runs[r]++; if ($3 == 1) crash[r]++; if ($2 == 124) stopped[r]++; if ($2 != 0 && $3 == 0 && $2 != 124) other[r]++; secs[r] += $4; total++; crashes += $3 }
  END { for (r in runs) printf "crash-stress: %-12s %4d runs, %d crashed, %d stopped by the timeout, %d other non-zero exits, %.0f s a run\n",
          r, runs[r], crash[r], stopped[r], other[r], secs[r] / runs[r]
        printf "crash-stress: %d runs, %d crashed\n", total, crashes }' "$out/results"
