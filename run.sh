#!/usr/bin/env bash
# Builds and starts the game in its window. Without a display it starts a virtual one (Xvfb), installing it if needed.
# On Linux the game is published as a release folder is, compiled ahead of time together with the .NET runtime it
# carries (one ReadyToRun image), into src/KickPath.Desktop/bin/ready and started from there, which puts the first frame
# on screen sooner; elsewhere it runs from its Release build. After a change to the game's code that publish takes
# about half a minute.
set -euo pipefail
cd "$(dirname "$0")"
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64) rid=linux-arm64 ;;
  *) rid= ;;
esac
if [ -n "$rid" ]; then
  dotnet publish src/KickPath.Desktop -c Release -r "$rid" -o src/KickPath.Desktop/bin/ready -v quiet -nologo >/dev/null
  run=(src/KickPath.Desktop/bin/ready/KickPath.Desktop "$@")
else
  run=(dotnet run -c Release --project src/KickPath.Desktop -- "$@")
fi
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1 && [ "$(id -u)" -eq 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1 libgl1-mesa-dri >/dev/null
  fi
  if command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
  fi
fi
exec "${run[@]}"
