#!/usr/bin/env bash
# What processes left in a temporary folder since a list of its names was taken: every entry there now that is not
# on the list, one a line, but those of a process still there (a .NET runtime's debugger pipes and diagnostic socket,
# clr-debug-pipe-PID-START-in/out and dotnet-diagnostic-PID-START-socket, of a process of that id and start time; a
# socket a process still listens on, as the build's nodes and compiler server; an X server's lock of a server still
# up), the folders the system's X and .NET share between processes (.X11-unix and its kin, .dotnet), and the SDK's
# own (MSBuild's MSBuildTemp* folder, NuGet's NuGetScratch* and the empty six-letter folders dotnet test leaves).
#   tools/Loopship.Ci/tmp-left.sh BEFORE DIR     BEFORE: the names DIR held then, `ls -A DIR | LC_ALL=C sort`
set -u
before=$1 dir=$2
live_sockets=$(awk 'NR > 1 && $NF ~ /^\// { print $NF }' /proc/net/unix 2>/dev/null | LC_ALL=C sort -u)
while IFS= read -r entry; do
  [ -n "$entry" ] || continue
  path="$dir/$entry"
  [ -e "$path" ] || [ -L "$path" ] || continue # gone meanwhile
  if [[ "$entry" =~ ^(clr-debug-pipe|dotnet-diagnostic)-([0-9]+)-([0-9]+)- ]]; then
    now=$(sed -E 's/.*\) //' "/proc/${BASH_REMATCH[2]}/stat" 2>/dev/null | cut -d' ' -f20)
    [ "$now" = "${BASH_REMATCH[3]}" ] && continue
  elif [ -S "$path" ] && grep -qxF "$path" <<<"$live_sockets"; then continue
  elif [[ "$entry" =~ ^\.X[0-9]+-lock$ ]] && kill -0 "$(tr -dc 0-9 <"$path" 2>/dev/null)" 2>/dev/null; then continue
  elif [[ "$entry" =~ ^(MSBuildTemp|NuGetScratch) ]]; then continue
  elif [[ "$entry" =~ ^\.(X11|ICE|XIM|font|Test)-unix$|^\.dotnet$ ]] && [ -d "$path" ]; then continue
  elif [[ "$entry" =~ ^[A-Za-z0-9]{6}$ ]] && [ -d "$path" ] && [ -z "$(ls -A "$path" 2>/dev/null)" ]; then continue
  fi
  printf '%s\n' "$entry"
done < <(ls -A "$dir" 2>/dev/null | LC_ALL=C sort | LC_ALL=C comm -13 "$before" -)
