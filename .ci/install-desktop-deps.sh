#!/usr/bin/env bash
# Installs what the desktop window tests need on a Debian machine: a virtual X screen, Mesa's software
# OpenGL, the X libraries raylib's GLFW loads and ALSA (the game ships its own fonts). Safe to run again: it only
# touches apt when something is missing.
set -euo pipefail

packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg -s "$p" >/dev/null 2>&1; then missing+=("$p"); fi
done
if ! command -v Xvfb >/dev/null 2>&1 && [[ ! " ${missing[*]-} " == *" xvfb "* ]]; then missing+=(xvfb); fi

if [[ ${#missing[@]} -eq 0 ]]; then
  echo "desktop deps: all present"
  exit 0
fi

SUDO=""
if [[ $(id -u) -ne 0 ]]; then SUDO="sudo"; fi
echo "desktop deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update
$SUDO apt-get install -y --no-install-recommends "${missing[@]}"
