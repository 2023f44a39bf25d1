#!/usr/bin/env bash
# Restores, builds and starts the game. Extra arguments are passed to the game (see README).
# Installs the GL/X libraries the window needs on a fresh Debian machine; without a display the
# game runs on a virtual one (useful with --frames and --screenshot).
set -euo pipefail
cd "$(dirname "$0")"

packages=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6)
[ -z "${DISPLAY:-}" ] && packages+=(xvfb xauth)
if command -v apt-get >/dev/null 2>&1; then
  missing=()
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  if [ ${#missing[@]} -gt 0 ]; then
    sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    echo "Installing ${missing[*]}"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  fi
fi
command -v dotnet >/dev/null 2>&1 || { echo "play.sh: the .NET 10 SDK (dotnet) is needed" >&2; exit 1; }

dotnet build src/Wisp.Desktop -c Release --nologo -v quiet
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/Wisp.Desktop/bin/Release/net10.0/wisp.dll "$@"
fi
exec dotnet src/Wisp.Desktop/bin/Release/net10.0/wisp.dll "$@"
