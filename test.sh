#!/usr/bin/env bash
# Restores, builds and runs every test. Installs what the tests need on a fresh Debian machine:
# a virtual X server and the GL/X libraries the window tests open a window with.
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6)
. scripts/install-packages.sh
install_missing_packages "${packages[@]}"
require_dotnet test.sh

# Window tests need a display; without one they run on a virtual one.
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Wisp.slnx -c Release --nologo -v quiet "$@"
fi
exec dotnet test Wisp.slnx -c Release --nologo -v quiet "$@"
