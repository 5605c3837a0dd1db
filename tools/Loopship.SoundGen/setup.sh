#!/usr/bin/env bash
# What the sound tool needs to render the sources (not the game: it plays the rendered files).
set -euo pipefail
if [ "$(id -u)" = 0 ]; then SUDO=; else SUDO=sudo; fi
$SUDO apt-get update
$SUDO apt-get install -y fluidsynth fluid-soundfont-gm vorbis-tools
