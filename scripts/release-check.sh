#!/usr/bin/env bash
# Builds the linux-x64 release, unpacks its archive into an empty folder outside the checkout and,
# from there, with a bare environment and no .NET SDK to be found, plays level 1's recorded
# solution headless to a win. Also checks --version and that a release without its content
# stops with a clear message instead of running empty frames.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
./release.sh --out "$work/out" linux-x64
mkdir -p "$work/player" "$work/home" "$work/elsewhere"
tar -C "$work/player" -xzf "$work"/out/wisp-*-linux-x64.tar.gz
game=$(echo "$work"/player/wisp-*-linux-x64)
version=$(cat "$game/VERSION")

# Only HOME and a system PATH, started from another folder. Where the machine allows it, the SDK's
# folder is also hidden, so that a game which still needed it could not find it.
sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
play() {
  local cmd
  printf -v cmd '%q ' env -i HOME="$work/home" PATH=/usr/bin:/bin "$@"
  if [ "$(id -u)" -eq 0 ] && unshare -m true 2>/dev/null; then
    (cd "$work/elsewhere" && unshare -m bash -c "mount -t tmpfs none '$sdk' && exec $cmd")
  else
    (cd "$work/elsewhere" && eval "$cmd")
  fi
}
fail() { echo "release check: $*" >&2; exit 1; }

[ "$(play "$game/wisp" --version)" = "wisp $version" ] || fail "--version does not print 'wisp $version'"

play "$game/wisp" --headless --level 1 --replay "$game/content/Levels/Level_001.solution.jsonl" > "$work/run.log" 2>&1 \
  || { cat "$work/run.log" >&2; fail "the released game stopped with an error"; }
events="$work/home/.local/share/wisp/analytics.jsonl"
grep -q '"status":"complete","name":"Level_001_' "$events" 2>/dev/null \
  || { cat "$work/run.log" >&2; fail "level 1's solution did not win in the released game"; }

mv "$game/content" "$game/content.away"
if play "$game/wisp" --headless --frames 5 > "$work/missing.log" 2>&1; then fail "without its content the game exited 0"; fi
grep -q "content folder is missing" "$work/missing.log" || { cat "$work/missing.log" >&2; fail "without its content the game did not say so"; }

echo "release check: the linux-x64 release ($version) plays level 1 to a win outside the checkout"
