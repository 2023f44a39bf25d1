#!/usr/bin/env bash
# Builds the game for players: for each platform a self-contained, ReadyToRun-compiled folder
# (the executable with its runtime, the content, the fonts' licences, a README, the version and
# the platform's icon and launcher files) and its archive, under release/ (or --out DIR).
#   ./release.sh [--out DIR] [linux-x64] [win-x64] [osx-x64] [osx-arm64]     (all four by default)
# A platform whose runtime pack cannot be restored here is named and skipped; the others are
# still built, and the script then exits 1.
set -euo pipefail
cd "$(dirname "$0")"

all_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
usage="usage: ./release.sh [--out DIR] [${all_rids[*]}]"
out=release
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] && [ -n "$2" ] || { echo "release.sh: --out needs a folder" >&2; echo "$usage" >&2; exit 2; }
           out=$2; shift 2 ;;
    --out=*) out=${1#--out=}; [ -n "$out" ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }; shift ;;
    -h|--help) echo "$usage"; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "release.sh: unknown platform or flag '$1'" >&2; echo "$usage" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -eq 0 ] && rids=("${all_rids[@]}")

. scripts/install-packages.sh
case " ${rids[*]} " in *" win-"*|*" osx-"*) install_missing_packages zip ;; esac
require_dotnet release.sh

mkdir -p "$out"
out=$(cd "$out" && pwd)
build="$out/.build"
mkdir -p "$build"

version=$(dotnet msbuild src/Wisp.Desktop/Wisp.Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')
# The build stamps the commit into the executable as "+" and its hash; the VERSION file says the same.
full_version=$version
if rev=$(git rev-parse --short=7 HEAD 2>/dev/null); then full_version="$version+$rev"; fi
echo "Wisp $full_version: building ${rids[*]} into $out"

icons="$build/icons"
dotnet run --project tools/Wisp.Icons -c Release -v quiet -- "$icons"

# What every platform's folder holds besides the program.
add_common() {
  local dir=$1
  sed "s/@VERSION@/$full_version/" packaging/README.txt > "$dir/README.txt"
  echo "$full_version" > "$dir/VERSION"
  mkdir -p "$dir/licenses"
  cp content/Fonts/*.LICENSE.txt "$dir/licenses/"
}

built=()
failed=()
for rid in "${rids[@]}"; do
  name="wisp-$version-$rid"
  publish="$build/publish/$rid"
  log="$build/$rid.log"
  rm -rf "$publish" "$out/$name" "$out/$name".tar.gz "$out/$name".zip
  echo "== $rid"
  if ! dotnet publish src/Wisp.Desktop/Wisp.Desktop.csproj -c Release -r "$rid" --self-contained \
      -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:DebugType=none -p:ReleaseIconFolder="$icons" \
      --artifacts-path "$build/artifacts" -o "$publish" --nologo -v quiet >"$log" 2>&1; then
    if grep -q -E "NU1101|NU1102|NU1301|NETSDK1094|NETSDK1083|NETSDK1084|NETSDK1112|NETSDK1185" "$log"; then
      echo "release.sh: $rid skipped: what it needs (its .NET runtime pack, as a rule) cannot be restored on this machine:" >&2
      sed -nE 's/.*(error (NU|NETSDK)[0-9]+: .*)/\1/p' "$log" | sed -E 's/ \[[^]]*\]$//' | sort -u | head -5 | sed 's/^/  /' >&2
    else
      echo "release.sh: $rid did not build (full log: $log):" >&2
      grep -E "error" "$log" | sed 's/^/  /' | sort -u | head -10 >&2
    fi
    failed+=("$rid")
    continue
  fi

  stage="$out/$name"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      cp -a "$publish"/. "$stage/"
      cp "$icons/wisp.png" packaging/wisp.desktop packaging/install-desktop-entry.sh "$stage/"
      chmod +x "$stage/wisp" "$stage/install-desktop-entry.sh"
      add_common "$stage"
      # The folder must start by itself before it is worth an archive.
      "$stage/wisp" --version >/dev/null || { echo "release.sh: the built $rid game does not start" >&2; failed+=("$rid"); continue; }
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      built+=("$out/$name.tar.gz") ;;
    win-*)
      cp -a "$publish"/. "$stage/"
      add_common "$stage"
      sed -i 's/$/\r/' "$stage/README.txt"
      (cd "$out" && zip -qr -X "$name.zip" "$name")
      built+=("$out/$name.zip") ;;
    osx-*)
      app="$stage/Wisp.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$publish"/. "$app/MacOS/"
      chmod +x "$app/MacOS/wisp"
      sed "s/@VERSION@/$version/" packaging/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      cp "$icons/wisp.icns" "$app/Resources/"
      add_common "$stage"
      # zip keeps the executable bit, which the Finder's unpacking honours.
      (cd "$out" && zip -qr -y -X "$name.zip" "$name")
      built+=("$out/$name.zip") ;;
  esac
done

if [ ${#built[@]} -gt 0 ]; then
  (cd "$out" && sha256sum "${built[@]##*/}" > "SHA256SUMS-$version")
  echo
  echo "Built:"
  for a in "${built[@]}"; do printf '  %-60s %s\n' "$a" "$(du -h "$a" | cut -f1)"; done
fi
if [ ${#failed[@]} -gt 0 ]; then
  echo "Not built: ${failed[*]}" >&2
  exit 1
fi
