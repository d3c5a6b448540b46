#!/usr/bin/env bash
# The player's downloads, one command: dist/deckmarch-<version>-<rid>.tar.gz (Linux) or .zip (Windows, macOS).
# Each holds one folder: the game (on macOS a Deckmarch.app), a short README.txt and licenses/, the notices of
# what it bundles. The systems' builds are made side by side.
#
#   scripts/release.sh [--out DIR] [RID...]     RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (the default: all)
#
# Needs the .NET SDK, python3, and for Linux's native build a C compiler and linker (gcc or clang) with zlib.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "error: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "error: unknown argument \"$1\" (RIDs: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
mkdir -p "$out"
out=$(cd "$out" && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

project="$root/src/Deckmarch.Desktop/Deckmarch.Desktop.csproj"
version=$(dotnet msbuild "$project" -getProperty:Version)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
work=$(mktemp -d "${TMPDIR:-/tmp}/deckmarch-release.XXXXXX")
trap 'rm -rf "$work"' EXIT

# Each system its own build folders (--artifacts-path), so that the builds run at once and leave the
# source tree's bin/ and obj/ alone.
release() {
  local rid=$1
  dotnet publish "$project" -c Release -r "$rid" --nologo -v q \
    --artifacts-path "$work/build-$rid" -o "$work/publish-$rid"
  python3 "$root/scripts/package_release.py" --rid "$rid" --version "$version" --publish "$work/publish-$rid" \
    --assets "$work/build-$rid/obj/Deckmarch.Desktop/project.assets.json" --packages "$packages" --out "$out"
}

declare -A jobs
for rid in "${rids[@]}"; do
  release "$rid" >"$work/$rid.log" 2>&1 &
  jobs[$rid]=$!
done
failed=0
for rid in "${rids[@]}"; do
  if wait "${jobs[$rid]}"; then
    tail -n 1 "$work/$rid.log"
  else
    echo "error: the $rid build failed:" >&2; cat "$work/$rid.log" >&2; failed=1
  fi
done
exit $failed
