#!/usr/bin/env bash
# Restores, builds and starts the game. Extra arguments are passed to the game (see README).
# Installs the GL/X libraries the window needs on a fresh Debian machine; without a display the
# game runs on a virtual one (useful with --frames and --screenshot).
set -euo pipefail
cd "$(dirname "$0")"

packages=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6)
[ -z "${DISPLAY:-}" ] && packages+=(xvfb xauth)
. scripts/install-packages.sh
install_missing_packages "${packages[@]}"
require_dotnet play.sh

dotnet build src/Wisp.Desktop -c Release --nologo -v quiet
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/Wisp.Desktop/bin/Release/net10.0/wisp.dll "$@"
fi
exec dotnet src/Wisp.Desktop/bin/Release/net10.0/wisp.dll "$@"
