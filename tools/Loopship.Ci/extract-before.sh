#!/usr/bin/env bash
# Lists what the bash .ci/run (before the table) runs: it plays the old file with stand-ins for dotnet, xvfb-run,
# timeout, sleep and /usr/bin/time that only log their arguments, then prints one line per shot
# ("shot RUN EVENT FILE", RUN the log file's name) and one line per other command ("cmd LOG ARGS").
# Usage: extract-before.sh OLD_CI_RUN > shots-before.txt (CI_DRY_RUNS=1: each window run's arguments instead)
set -u
old=$(realpath "$1"); work=$(mktemp -d); shims="$work/shims"; mkdir -p "$shims" "$work/repo/.ci"
cp "$old" "$work/repo/.ci/run"
cat >"$shims/log" <<'SH'
#!/usr/bin/env bash
line="${CI_STEP:+$CI_STEP/}$(basename "$(readlink /proc/$PPID/fd/1 2>/dev/null || echo -)")"$'\t'"$(printf '%q ' "$@")"
echo "$line" >>"$CI_DRY_LOG" # one write a line: the old file's steps run side by side
SH
for c in dotnet xvfb-run; do printf '#!/usr/bin/env bash\n"%s/log" %s "$@"\n' "$shims" "$c" >"$shims/$c"; done
printf '#!/usr/bin/env bash\nshift\nexec "$@"\n' >"$shims/timeout"
printf '#!/usr/bin/env bash\nexit 0\n' >"$shims/sleep"
chmod +x "$shims"/*
# /usr/bin/time is called by path: the old file measures memory only when it is there, so point it at the shims.
sed -i 's#/usr/bin/time -v#"$CI_SHIMS"/timeout -v#; s#\[ -x /usr/bin/time \]#true#; s#\[ -f "$desktop_dll" \]#true#' "$work/repo/.ci/run"
# With CI_DRY_RUNS, one step at a time in the file's order, each step's name logged before its runs.
if [ -n "${CI_DRY_RUNS:-}" ]; then
  sed -i 's#^queued_steps=()$#ci_long_steps=""; &#; s#^  ( __ci_counts=#  echo "STEP	$name" >>"$CI_DRY_LOG"; ( export CI_STEP=$name; #' "$work/repo/.ci/run"
  export CI_PARALLEL=1
fi
export CI_DRY_LOG="$work/calls.log" CI_SHIMS="$shims"
( cd "$work/repo" && PATH="$shims:$PATH" bash .ci/run >/dev/null 2>&1 )
sed -i "s#$shims/timeout#/usr/bin/time#g; s#$work/repo/##g" "$work/calls.log"
python3 - "$work/calls.log" "artifacts/ci/" <<'PY'
import shlex, sys, os
for raw in open(sys.argv[1], encoding='utf-8'):
    logname, _, cmd = raw.rstrip('\n').partition('\t')
    if logname == 'STEP':
        if os.environ.get('CI_DRY_RUNS'): print(f"step {cmd}")
        continue
    args = shlex.split(cmd)
    step, _, logname = logname.rpartition('/')
    run = os.path.splitext(logname)[0]
    if '--' in args: game = args[args.index('--') + 1:]
    else: game = args
    shots = [game[i + 1] for i, a in enumerate(game) if a == '--screenshot-on']
    if os.environ.get('CI_DRY_RUNS') and 'src/Loopship.Desktop' in cmd:
        print(f"run {step or '-'} {run}\t" + ' '.join(shlex.quote(a.replace(sys.argv[2], '')) for a in game))
        continue
    if shots:
        for s in shots:
            event, _, path = s.rpartition(':')
            print(f"shot {run} {event.replace(' ', '_')} {path.replace(sys.argv[2], '')}")
    else:
        print(f"cmd {logname} {' '.join(shlex.quote(a.replace(sys.argv[2], '')) for a in args[1:])}")
PY
rm -rf "$work"
