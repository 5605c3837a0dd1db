#!/usr/bin/env bash
# The native crash brought back on demand: the long window rows of tools/Loopship.Ci/runs.txt (the staff roll, the
# true ending, the loop demo, the first story's walk through the ship's places) played many at once, squeezed onto
# a few processors, by the Release desktop build under Xvfb with the arguments and shots runs.txt gives them, with
# glibc's heap checks on (MALLOC_CHECK_=3 through libc_malloc_debug.so.0, freed blocks filled by MALLOC_PERTURB_).
# LP_NUM_THREADS is left to the game, as a player starts it (the game rasterizes on its drawing thread unless it is
# set to a count), unless the caller's environment, -t or STRESS_ENV sets it. Counts the runs, the crashes (a run
# whose log holds glibc's or the runtime's crash words, whatever its exit, or one ended by a signal) and the hangs,
# found by CI's watch itself (tools/Loopship.Ci watch), every limit in the time the game could run: a run that makes
# no frame for a minute of it (the game counts its frames into LOOPSHIP_FRAME_FILE), or no first frame within two,
# whatever its threads do (a wait in D that never ends among them); in a build that counts no frames, one whose main
# thread uses no processor time for a minute; one still there 10 s after its log printed crash words (a heap abort
# whose handler deadlocks); one stopped for good (10 minutes by the clock); one past 3000 s it could run. A crashed
# run keeps its log, the kernel's core and its native backtrace (gdb, the crashing thread first; the managed frames
# too where dotnet-dump is at hand); a hung run keeps its live backtrace (gdb -p, the frame thread first; the
# kernel's stacks where a thread waits in D) in its log and its core, both taken before it is killed. Each run plays in its own folder, its
# working directory, where the kernel writes its core; the runtime's own crash dump is off, as its fork deadlocks on
# a heap abort (glibc aborts holding the heap's lock). A row with a fault (runs.txt's "fault KIND") plays with
# tools/Loopship.Ci/fault.c preloaded, as in CI, to try the watch: e.g. crash-heap-abort hang-spin hang-poll.
#
#   bench/crash-stress.sh [-n RUNS] [-j AT_ONCE] [-c CPUS] [-f FRAMES] [-o DIR] [-s SECONDS] [-t THREADS] [-M] [ROW...]
#     -n  runs in all, dealt over the rows in turn (default 24)
#     -j  runs at once (default 12)
#     -c  the processors they share, as taskset takes them (default 0-3)
#     -f  stop each run after at most this many frames (default: the row's own count); shots past it are not taken
#     -o  the output folder (default artifacts/stress/TIME)
#     -s  the seconds without a frame, of the time it could run, that make a hang (default 60; twice that before the
#         first frame)
#     -t  LP_NUM_THREADS for every run (default: the caller's, else the game's own choice)
#     -M  glibc's heap checks off (MALLOC_PERTURB_ alone)
#     ROW the rows (default: story-roll trueend loop-demo story-first)
#   STRESS_ENV="A=1 B=2" adds variables to every run (e.g. a switch to compare one suspect with and without).
#   STRESS_BIN=DIR plays a build copied there (the folder of Loopship.Desktop.dll) instead of building this tree's:
#   a tree rebuilt while the runs go on would hand the later runs the new build.
set -u
cd "$(dirname "$0")/.."
root=$(pwd)
runs=24 parallel=12 cpus=0-3 frames_cap="" out="" stall=60 threads=""
no_check=0
while getopts "n:j:c:f:o:s:t:M" opt; do
  case $opt in
    n) runs=$OPTARG ;; j) parallel=$OPTARG ;; c) cpus=$OPTARG ;; f) frames_cap=$OPTARG ;; o) out=$OPTARG ;; s) stall=$OPTARG ;;
    t) threads=$OPTARG ;; M) no_check=1 ;;
    *) sed -n '2,34p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
rows=("$@")
[ ${#rows[@]} -gt 0 ] || rows=(story-roll trueend loop-demo story-first)
out=${out:-$root/artifacts/stress/$(date -u +%Y%m%d-%H%M%S)}
mkdir -p "$out/logs" "$out/data" "$out/shots" "$out/runs"
command -v xvfb-run >/dev/null || { echo "crash-stress: xvfb-run is missing"; exit 1; }
if [ -n "${STRESS_BIN:-}" ]; then dll=$(cd "$STRESS_BIN" 2>/dev/null && pwd)/Loopship.Desktop.dll
  # A build copied elsewhere finds no asset pack above it: it plays this tree's.
  export LOOPSHIP_ASSETS=${LOOPSHIP_ASSETS:-$root/assets}
else
  dotnet build src/Loopship.Desktop -c Release -nologo -v q >"$out/build.log" 2>&1 || { echo "crash-stress: build failed"; tail "$out/build.log"; exit 1; }
  dll=$root/src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll
fi
[ -f "$dll" ] || { echo "crash-stress: no $dll"; exit 1; }
dotnet build tools/Loopship.Ci -c Release -nologo -v q >"$out/build-ci.log" 2>&1 || { echo "crash-stress: the CI tool's build failed"; tail "$out/build-ci.log"; exit 1; }
ci=$root/tools/Loopship.Ci/bin/Release/net10.0/Loopship.Ci.dll
debug=$(ls /usr/lib/*-linux-gnu/libc_malloc_debug.so.0 /lib/*-linux-gnu/libc_malloc_debug.so.0 2>/dev/null | head -1)
[ "$no_check" = 1 ] && debug=""
[ -n "$debug" ] || [ "$no_check" = 1 ] || echo "crash-stress: libc_malloc_debug.so.0 not found: MALLOC_CHECK_ is left off, MALLOC_PERTURB_ alone"
dotnet_dump=$(command -v dotnet-dump || ls "$root/artifacts/tools/dotnet-dump" "$HOME/.dotnet/tools/dotnet-dump" 2>/dev/null | head -1)
crash_words='double free|free\(\): |malloc\(\): |realloc\(\): |corrupted (size|double-linked|top|unsorted|fast)|malloc_consolidate|munmap_chunk|Fatal error\.|Segmentation fault|SIGSEGV|SIGABRT|stack smashing detected|Unhandled exception'
# The game in its folder: cores without a size limit (with the runtime's memory in them), its id and then its own exit
# code written there (xvfb-run's clean-up cannot replace it).
# The same as CI's (tools/Loopship.Ci CrashDump.Wrapper): the watch finds the game under the shell whose id it writes.
wrapper='dir=$1; shift; cd "$dir" || exit 125; ulimit -c unlimited 2>/dev/null; echo 0x3f >/proc/self/coredump_filter 2>/dev/null; echo $$ >"$dir/pid"; "$@"; rc=$?; echo $rc >"$dir/exit"; exit $rc'

fault_lib=""
# fault.c built once, for the rows that put a fault in.
fault_library() {
  if [ -z "$fault_lib" ]; then
    fault_lib=$out/fault/libfault.so
    mkdir -p "$out/fault"
    gcc -shared -fPIC -O0 -o "$fault_lib" tools/Loopship.Ci/fault.c -ldl -lpthread 2>"$out/fault/build.log" || { echo "crash-stress: fault.c did not build"; cat "$out/fault/build.log"; exit 1; }
  fi
}


# A core's threads, the crashing one first, and its managed frames.
read_core() { # core
  timeout 300 gdb -batch -nx -ex "set pagination off" -ex "info threads" -ex "echo \\ncrash-stress: the crashing thread:\\n" -ex "bt 60" \
    -ex "echo \\ncrash-stress: every thread:\\n" -ex "thread apply all bt 30" "$(command -v dotnet)" "$1" 2>&1 | grep -v -e '^\[New LWP' -e 'core file too small'
  if [ -n "$dotnet_dump" ]; then
    echo "crash-stress: managed frames (dotnet-dump clrstack -all):"
    timeout 300 "$dotnet_dump" analyze "$1" -c "clrstack -all" -c exit 2>&1
  fi
}

# A row's arguments on one line, then one "EVENT PICTURE" line a shot (runs.txt's layout: "NAME [flags]: ARGS", the
# shots indented below it up to the next blank or unindented line).
row_spec() {
  awk -v row="$1" '
    /^[^ #][^:]*:/ { name = $1; sub(/:$/, "", name); if (taking) exit; if (name == row) { taking = 1; head = $0; sub(/:.*/, "", head)
        fault = ""; n = split(head, w, / +/); for (k = 1; k < n; k++) if (w[k] == "fault") fault = w[k + 1]
        sub(/^[^:]*: */, ""); print fault "\t" $0; next } }
    taking && /^    / { line = $0; sub(/^ +/, "", line); if (line ~ /^check /) next; n = split(line, p, / -> /); if (n == 2) print p[1] "\t" p[2]; next }
    taking { exit }' tools/Loopship.Ci/runs.txt
}

play() { # index row
  local i=$1 row=$2 spec args name=$2-$1
  spec=$(row_spec "$row")
  [ -n "$spec" ] || { echo "crash-stress: no row $row in runs.txt" >"$out/logs/$name.log"; echo "$name 2 0" >>"$out/results"; return; }
  local fault
  fault=$(head -1 <<<"$spec" | cut -f1)
  args=$(head -1 <<<"$spec" | cut -f2- | sed "s#{out}#$out#g")
  [ -n "$frames_cap" ] && args=$(awk -v cap="$frames_cap" '{ for (k = 1; k < NF; k++) if ($k == "--frames" && $(k+1) + 0 > cap) $(k+1) = cap; print }' <<<"$args")
  local dir=$out/runs/$name
  mkdir -p "$dir/xvfb-tmp"
  # xvfb-run makes a folder for its X authority file in TMPDIR and removes it only when it ends on its own (a run
  # killed as hung ends its shell without that): it makes it in the run's folder; the game has the caller's TMPDIR.
  local -a cmd=(taskset -c "$cpus" env TMPDIR="$dir/xvfb-tmp" xvfb-run -a -n $((2000 + i)) -s "-screen 0 1280x720x24"
    env TMPDIR="${TMPDIR:-/tmp}" LIBGL_ALWAYS_SOFTWARE=1 MALLOC_PERTURB_=165 DOTNET_DbgEnableMiniDump=0 LOOPSHIP_FRAME_FILE="$dir/frames")
  [ -n "$threads" ] && cmd+=(LP_NUM_THREADS="$threads")
  local preload=$debug
  [ -n "$fault" ] && preload=${preload:+$preload:}$fault_lib && cmd+=(LOOPSHIP_FAULT="$fault")
  [ -n "$debug" ] && cmd+=(MALLOC_CHECK_=3)
  [ -n "$preload" ] && cmd+=(LD_PRELOAD="$preload")
  # shellcheck disable=SC2206
  cmd+=(${STRESS_ENV:-} /bin/sh -c "$wrapper" sh "$dir")
  # shellcheck disable=SC2206
  cmd+=(dotnet "$dll" --data-dir "$out/data/$name")
  local a
  # The game's working directory is its folder: a file of the tree is named by its full path.
  for a in $args; do
    [[ $a == \'*\' ]] && a=${a:1:${#a}-2} # a quoted word of the table (no spaces inside)
    if [[ $a != -* && $a == */* && $a != /* && -e $root/$a ]]; then cmd+=("$root/$a"); else cmd+=("$a"); fi
  done
  while IFS=$'\t' read -r event picture; do
    [ -n "$picture" ] && cmd+=(--screenshot-on "$event:$out/shots/$name/$picture") && mkdir -p "$(dirname "$out/shots/$name/$picture")"
  done < <(tail -n +2 <<<"$spec")
  local start=$SECONDS log=$out/logs/$name.log
  : >"$log"
  # CI's watch over the run (tools/Loopship.Ci watch: the runner's own Watch, every limit in the time the game could
  # run): no frame for $stall s (no first frame within twice that; in a build that counts no frames, no processor time
  # on its main thread for $stall s), still there 10 s after crash words, stopped for good, or past 3000 s: it takes
  # the live backtrace and core into the log and the run's folder, ends the run's whole process group and removes
  # what its runtime leaves, and exits with the game's own code (137 when it ended it, 124 at the limit).
  dotnet "$ci" watch --folder "$dir" --log "$log" --name "$name" --frame-limit "$stall" --limit 3000 -- "${cmd[@]}" >/dev/null
  local rc=$? crashed=0 hung=0 cpu
  grep -qE '^ci: [^ ]+ (is stuck|is ended \(stopped for) ' "$log" && hung=1
  cpu=$(sed -n 's/^ci-watch: the game used \([0-9.]*\) processor seconds$/\1/p' "$log" | tail -1)
  # Crash words count whatever the exit (a hang after them too); an exit by a signal counts unless the watch killed it.
  if grep -qE "$crash_words" "$log" || { [ $hung = 0 ] && [ "$rc" -ge 128 ] && [ "$rc" -ne 143 ]; }; then crashed=1; fi
  echo "$name $rc $crashed $((SECONDS - start)) $(grep -c '^shot ok' "$log") $(grep -c '^shot failed' "$log") $hung ${cpu:-0}" >>"$out/results"
  local core
  core=$(ls "$dir"/core* 2>/dev/null | head -1)
  if [ $hung = 1 ]; then
    [ -n "$core" ] && [ -n "$dotnet_dump" ] && { echo "crash-stress: managed frames (dotnet-dump clrstack -all):"; timeout 300 "$dotnet_dump" analyze "$core" -c "clrstack -all" -c exit 2>&1; } >>"$out/logs/$name.bt"
    echo "crash-stress: $name hung$([ $crashed = 1 ] && echo " after its log printed a crash's words"): $(grep -m1 -oE '^ci: [^ ]+ (is stuck|is ended) .*' "$log" | cut -c1-200); live backtrace in $log, core ${core:-none}"
  elif [ $crashed = 1 ]; then
    echo "crash-stress: $name crashed (exit $rc): $log"
    if [ -n "$core" ] && command -v gdb >/dev/null; then
      read_core "$core" >"$out/logs/$name.bt"
      echo "crash-stress: its core $core, its backtrace $out/logs/$name.bt"
    else echo "crash-stress: $name left no core in $dir"
    fi
  else
    rm -rf "$dir" "$out/data/$name" "$out/shots/$name"
  fi
}

for row in "${rows[@]}"; do [ -n "$(row_spec "$row" | head -1 | cut -f1)" ] && fault_library; done
echo "crash-stress: $runs runs of ${rows[*]}, $parallel at once on processors $cpus${frames_cap:+, at most $frames_cap frames}, LP_NUM_THREADS ${threads:-${LP_NUM_THREADS-left to the game}}; out $out"
: >"$out/results"
for ((i = 0; i < runs; i++)); do
  while [ "$(jobs -rp | wc -l)" -ge "$parallel" ]; do wait -n; done
  play "$i" "${rows[i % ${#rows[@]}]}" &
done
wait
awk '{ r = $1; sub(/-[0-9]+$/, "", r); runs[r]++; if ($3 == 1) crash[r]++; if ($7 == 1) hang[r]++
        if ($2 == 124 && $3 == 0 && $7 == 0) stopped[r]++; if ($2 != 0 && $3 == 0 && $7 == 0 && $2 != 124) other[r]++
        secs[r] += $4; cpu[r] += $8; total++; crashes += $3; hangs += $7 }
  END { for (r in runs) printf "crash-stress: %-12s %4d runs, %d crashed, %d hung, %d ended at their limit, %d other non-zero exits, %.0f s a run, %.0f processor s a run\n",
          r, runs[r], crash[r], hang[r], stopped[r], other[r], secs[r] / runs[r], cpu[r] / runs[r]
        printf "crash-stress: %d runs, %d crashed, %d hung\n", total, crashes, hangs }' "$out/results"
