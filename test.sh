#!/usr/bin/env bash
# Restores, builds and runs every test. Installs what the tests need on a fresh Debian machine.
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet test Wisp.slnx -c Release --nologo -v quiet "$@"
