#!/usr/bin/env bash
# Builds and starts the game in its window. Without a display it starts a virtual one (Xvfb), installing it if needed.
set -euo pipefail
cd "$(dirname "$0")"
run=(dotnet run -c Release --project src/KickPath.Desktop -- "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1 && [ "$(id -u)" -eq 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1 libgl1-mesa-dri >/dev/null
  fi
  if command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
  fi
fi
exec "${run[@]}"
