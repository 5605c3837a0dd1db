#!/usr/bin/env bash
# Real clicks in a real window under Xvfb: xdotool moves the pointer and clicks once with `xdotool click 1` (press and
# release at once, as a quick click or a touchpad tap), and the game's trace (--trace) says what the click did.
#   tools/demo/click-check.sh [notebook]  the notebook demo opens the notebook (A at frame 400); a click on its Close
#                                         must close it long before the run ends
#   tools/demo/click-check.sh decide      the settled day's discussion (Enter every 30 frames moves its lines on, W at
#                                         frame 655 opens the two-row reaction list with the cursor on the first
#                                         command); once the speaker's line has typed (the Decide button then shows),
#                                         a click on Decide's face 8 px inside its left edge at the second row's
#                                         height (the row's hit area ends short of the button) must decide the
#                                         command under the cursor ("command decided 0 ...") and not move the cursor
#                                         to the second row ("command cursor 1 ...")
#   tools/demo/click-check.sh back        the same day's list (W at frame 655); a click on its Back (drawn where Wait
#                                         stands, x 1120-1263, y 247-350) must close it ("command back 0 ...") and
#                                         leave the offer waiting: no "command passed" (the offer let go) after it,
#                                         and W, a real key in the window, opens the list on the same offer again;
#                                         then the same with a click held for 0.3 s
# Exit 0 when the click did what it shows, 1 when it was lost or did something else; the last line says which.
# Needs xvfb-run and xdotool; builds nothing: run `dotnet build src/Loopship.Desktop -c Release` first.
set -euo pipefail
cd "$(dirname "$0")/../.."
mode=${1:-notebook}
case "$mode" in notebook|decide|back) ;; *) echo "click-check: unknown check '$mode' (notebook, decide or back)" >&2; exit 2 ;; esac
if [ -z "${CLICK_CHECK_INSIDE:-}" ]; then
  # xvfb-run makes a folder for its X authority file in TMPDIR and removes it only when it ends on its own (a signal,
  # as a time limit's, ends its shell without that clean-up): it makes it in a folder of the check's own, which goes
  # as the check ends, with the check's own folder inside it.
  own_tmp=$(mktemp -d)
  trap 'rm -rf "$own_tmp"' EXIT
  rc=0
  CLICK_CHECK_INSIDE=1 TMPDIR="$own_tmp" xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@" || rc=$?
  exit "$rc"
fi
work=$(mktemp -d)
game=
trap '[ -n "$game" ] && kill "$game" 2>/dev/null; rm -rf "$work"' EXIT

# The game in the window on a fixed clock, tracing into $work/log: play FRAMES INPUT-LINES DEMO-ARGUMENTS... Its
# temporary folder is $work too: the game ended by a signal leaves its runtime's pipes and socket there, not in /tmp.
play() {
  local frames=$1 input=$2; shift 2
  printf '%s' "$input" >"$work/a.input"
  TMPDIR="$work" LIBGL_ALWAYS_SOFTWARE=1 dotnet src/Loopship.Desktop/bin/Release/net10.0/Loopship.Desktop.dll --fixed-dt \
    --frames "$frames" --seed 1 --language en --input "$work/a.input" --data-dir "$work/data" --trace "$@" \
    >"$work/log" 2>&1 &
  game=$!
}

# Waits until a log line after line AFTER matches the pattern, the game ends or SECONDS pass; prints the first such
# line as "LINE-NUMBER:TEXT": wait_line AFTER SECONDS PATTERN
wait_line() {
  local after=$1 seconds=$2 pattern=$3 found
  for _ in $(seq 1 $((seconds * 10))); do
    found=$(awk -v a="$after" -v p="$pattern" 'NR > a && $0 ~ p { print NR ":" $0; exit }' "$work/log")
    [ -n "$found" ] && { echo "$found"; return 0; }
    kill -0 "$game" 2>/dev/null || break
    sleep 0.1
  done
  found=$(awk -v a="$after" -v p="$pattern" 'NR > a && $0 ~ p { print NR ":" $0; exit }' "$work/log")
  [ -n "$found" ] && echo "$found"
}

window() { xdotool search --name '^Loopship$' | head -1; }

if [ "$mode" = notebook ]; then
  play 1300 $'400 tap A\n' --demo notebook
  for _ in $(seq 1 900); do grep -q "screen added .* DataScreen" "$work/log" && break; sleep 0.1; done
  sleep 4 # the notebook's opening animation, on a slow frame too
  xdotool mousemove --window "$(window)" 1194 72 # the notebook's Close
  sleep 0.3
  xdotool click 1
  wait "$game" || true
  game=
  added=$(grep -o '^frame [0-9]*: screen added [0-9]* DataScreen' "$work/log" | head -1 | grep -o '^frame [0-9]*' | cut -d' ' -f2)
  removed=$(grep -o '^frame [0-9]*: screen removed [0-9]* DataScreen' "$work/log" | head -1 | grep -o '^frame [0-9]*' | cut -d' ' -f2)
  echo "click-check: the notebook opened at frame ${added:-never} and closed at frame ${removed:-never}"
  [ -n "$removed" ] && [ "$removed" -lt 1300 ]
  exit
fi

# decide and back: the list waits for the player, so the run's frames only bound it; the game is ended once the click
# is read. The waits together stay under the 300 s CI gives the check.
input=""
for f in 300 330 360 390 420 450 480 510 540; do input+="$f tap Enter"$'\n'; done
input+=$'655 tap W\n'
play 60000 "$input" --demo scene RavudNormalScenario:settled
opened=$(wait_line 0 170 '^frame [0-9]+: command cursor 0 ') ||
  { echo "click-check: the discussion's command list never opened"; tail -5 "$work/log"; exit 1; }
at=${opened%%:*}
end_game() { kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; game=; }

if [ "$mode" = back ]; then
  # One click on Back, then W: the list must have closed with the offer waiting, and open on it again. "quick" is
  # xdotool's press and release at once, "held" a press held for 0.3 s (several frames) before its release. What it
  # saw goes to $said, the log line the list opened again at to $again.
  back_click() {
    local how=$1 after=$2 back gone
    if [ "$how" = quick ]; then xdotool click 1; else xdotool mousedown 1; sleep 0.3; xdotool mouseup 1; fi
    back=$(wait_line "$after" 30 '^frame [0-9]+: command (back|passed|decided|closed|cursor)( |$)') || true
    case "${back#*:}" in
      *": command back 0 "*) ;;
      "") said="click-check: a $how click on the command list's Back did nothing (lost)"; return 1 ;;
      *) said="click-check: a $how click on the command list's Back did not close the list: ${back#*:}"; return 1 ;;
    esac
    # The offer, let go, would be gone within a frame or two of the click; 3 s cover a frame rate down to 1 a second.
    sleep 3
    gone=$(awk -v a="${back%%:*}" 'NR > a && /^frame [0-9]+: command (passed|decided|closed)( |$)/ { print; exit }' "$work/log")
    if [ -n "$gone" ]; then said="click-check: the same $how click on Back let the offer go: $gone"; return 1; fi
    xdotool key w
    again=$(wait_line "${back%%:*}" 30 '^frame [0-9]+: command (cursor|passed|decided|closed)( |$)') || true
    if [ "${again#*: }" != "${opened#*: }" ]; then
      local shown=${again#*:}
      [ -n "$again" ] || shown=nothing
      said="click-check: W after a $how click on Back did not open the list on the same offer ($shown; first ${opened#*:})"
      return 1
    fi
    said="a $how click closed it (${back#*:}) and W opened it again (${again#*:})"
  }
  sleep 2 # the list stands with its Back, on a slow frame too
  xdotool mousemove --window "$(window)" 1192 298 # Back's middle (frame pixels)
  sleep 0.5 # a few frames for the pointer to be seen over the button
  again= said=
  back_click quick "$at" || { end_game; echo "$said"; exit 1; }
  quick=$said
  sleep 0.5
  back_click held "${again%%:*}" || { end_game; echo "$said"; exit 1; }
  end_game
  echo "click-check: the command list's Back left the offer waiting: $quick; $said"
  exit
fi
typed=$(wait_line "$at" 50 '^frame [0-9]+: line typed ') ||
  { echo "click-check: the speaker's line never typed to its end after the list opened (${opened#*:})"; exit 1; }
# Decide shows once the text box counts the line finished, about 8 frames after it typed (before that a click there is
# the row's); the list waits for the player, so 3 s cover a frame rate down to 3 a second at no cost.
sleep 3
# The Decide button's left edge (x 1044 in frame pixels) + 8, at the second row's height (the second row's hit area
# from y 117, 39 high on the rows' 48 pixel pitch; 220 pixels wide from x 773, it ends at 993, short of the button).
xdotool mousemove --window "$(window)" 1052 143
sleep 0.5 # a few frames for the pointer to be seen over the button
xdotool click 1
outcome=$(wait_line "$at" 30 '^frame [0-9]+: command (cursor|decided) ') || true
end_game
outcome=${outcome#*:}
echo "click-check: the list opened at ${opened#*:}; ${typed#*:}"
case "$outcome" in
  *": command decided 0 "*) echo "click-check: a click on Decide's left edge over the second row decided the command under the cursor (${outcome})" ;;
  "") echo "click-check: a click on Decide's left edge over the second row did nothing (lost)"; exit 1 ;;
  *) echo "click-check: a click on Decide's left edge over the second row did not decide the command under the cursor: ${outcome}"; exit 1 ;;
esac
