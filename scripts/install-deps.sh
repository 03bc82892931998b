#!/usr/bin/env bash
# Installs what the game and its tests need on a Debian-family machine: an X server for headless window
# tests, Mesa's software OpenGL, X11 client libraries, fonts, image tools for screenshot checks, and xdotool (the
# desktop tests drive the real window with the mouse and keys).
# Safe to run again: it only installs what is missing.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libgl1)
dpkg -s libx11-6 >/dev/null 2>&1 || need+=(libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6)
dpkg -s libxcursor1 >/dev/null 2>&1 || need+=(libxcursor1 libxrandr2 libxinerama1 libxi6)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core fontconfig)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
if [ ${#need[@]} -eq 0 ]; then exit 0; fi
SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
echo "Installing: ${need[*]}"
$SUDO apt-get update -qq
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
