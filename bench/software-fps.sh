#!/usr/bin/env bash
# The frame rate under Mesa's software renderer with no rasterizer thread (LIBGL_ALWAYS_SOFTWARE=1, LP_NUM_THREADS=0,
# as a player without a graphics card plays): the title at rest, the title's crossfade (the loading screen fading into
# the title), a stretch of the staff roll (its fades, the credits over the pictures) and the stress screen (200 sprites
# and 20 typing text areas over the title), each played with --fixed-dt and measured by the window's frame statistics
# (--frame-stats), the game pinned to one processor (taskset) and the X server (Xvfb, 1280x720) to another, this
# tree's Release build side by side with another build (BASE, the folder of its Loopship.Desktop.dll), the two taking
# turns scene by scene so that both see the same load.
#
#   bench/software-fps.sh [-b BASE] [-c CPU] [-x XCPU] [-r REPEATS] [SCENE...]
#     -b  the other build's folder (default: none, this tree's build alone)
#     -c  the processor the game runs on (default 2); -x the one Xvfb runs on (default 3)
#     -r  runs of each scene and build (default 3)
#     SCENE  title crossfade roll stress (default all four)
#
# For each run: the mean and the 95th percentile of the whole frame (its work, the drawing, the copy into the window
# and the swap, without the wait for the frame-rate cap) and the frame rate the mean gives (1000 / mean, above 60 when
# there is time to spare; the game caps itself at 60); at the end the median run of each scene and build. The
# machine's load (one-minute average) is printed at the start and end.
set -u
cd "$(dirname "$0")/.."
root=$(pwd)
base="" cpu=2 xcpu=3 repeats=3
while getopts "b:c:x:r:" opt; do
  case $opt in
    b) base=$OPTARG ;; c) cpu=$OPTARG ;; x) xcpu=$OPTARG ;; r) repeats=$OPTARG ;;
    *) sed -n '2,20p' "$0"; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(title crossfade roll stress)
command -v Xvfb >/dev/null || { echo "software-fps: Xvfb is missing"; exit 1; }
dotnet build src/Loopship.Desktop -c Release -nologo -v q >/dev/null 2>&1 || { echo "software-fps: build failed"; exit 1; }
this=$root/src/Loopship.Desktop/bin/Release/net10.0
[ -z "$base" ] || [ -f "$base/Loopship.Desktop.dll" ] || { echo "software-fps: no $base/Loopship.Desktop.dll"; exit 1; }

# The scenes: frames played, the frame statistics from, and the game's arguments.
args_of() {
  case $1 in
    title) echo "--frames 900 --frame-stats 300 --seed 1" ;;         # the title with its light balls, at rest
    crossfade) echo "--frames 233 --frame-stats 111 --seed 1" ;;     # FadeScreen: the loading screen into the title
    roll) echo "--frames 2400 --frame-stats 900 --seed 1 --language en --demo scene MainWithoutKlastScenario:roll" ;;
    stress) echo "--frames 1000 --frame-stats 400 --seed 1 --stress 300" ;;
    *) echo "software-fps: no scene $1" >&2; return 1 ;;
  esac
}
for s in "${scenes[@]}"; do args_of "$s" >/dev/null || exit 2; done

display=$((3000 + RANDOM % 1000))
taskset -c "$xcpu" Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
data=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
kill -0 $xvfb 2>/dev/null || { echo "software-fps: Xvfb did not start"; exit 1; }

load() { cut -d' ' -f1 /proc/loadavg; }
echo "software-fps: game on processor $cpu, Xvfb on $xcpu, $repeats runs a scene and build, load $(load) at the start"
results=$(mktemp)
run() { # label dir scene
  local dir=$2 out
  rm -rf "$data/$1-$3"; mkdir -p "$data/$1-$3"
  # shellcheck disable=SC2046
  out=$(cd "$dir" && DISPLAY=":$display" LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=0 LOOPSHIP_ASSETS="${LOOPSHIP_ASSETS:-}" \
    taskset -c "$cpu" dotnet Loopship.Desktop.dll --data-dir "$data/$1-$3" --fixed-dt $(args_of "$3") 2>&1 \
    | grep '^frame-stats: frames .* whole frame')
  [ -n "$out" ] || { echo "software-fps: $1 $3 printed no statistics"; return; }
  awk -v label="$1" -v scene="$3" -v line="$out" 'BEGIN {
    match(line, /frames [0-9]+/); n = substr(line, RSTART + 7, RLENGTH - 7)
    match(line, /mean [0-9.]+/); mean = substr(line, RSTART + 5, RLENGTH - 5)
    match(line, /p95 [0-9.]+/); p95 = substr(line, RSTART + 4, RLENGTH - 4)
    printf "%s %s %s %s %.1f\n", scene, label, mean, p95, 1000 / mean }' >>"$results"
  tail -1 "$results" | awk '{ printf "  %-9s %-5s whole frame mean %6.2f ms, p95 %6.2f ms: %5.1f fps\n", $1, $2, $3, $4, $5 }'
}
for ((r = 1; r <= repeats; r++)); do
  for s in "${scenes[@]}"; do
    [ -z "$base" ] || run base "$base" "$s"
    run this "$this" "$s"
  done
done
echo "software-fps: load $(load) at the end; the median run of each (whole frame mean, p95, fps):"
for s in "${scenes[@]}"; do
  for label in base this; do
    grep "^$s $label " "$results" | sort -k3 -n | awk -v s="$s" -v l="$label" '{ m[NR] = $3; p[NR] = $4; f[NR] = $5 }
      END { if (NR) { k = int((NR + 1) / 2); printf "  %-9s %-5s %6.2f ms, p95 %6.2f ms: %5.1f fps (%d runs)\n", s, l, m[k], p[k], f[k], NR } }'
  done
done
rm -f "$results"
