#!/usr/bin/env bash
# Restores, builds and starts the game. Extra arguments are passed to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Wisp.Desktop -c Release -- "$@"
