#!/usr/bin/env bash
# Records the recorded scripts of scripts/play again, on the content as it stands:
#   scripts/rerecord-play.sh
# A recorded script (one with "#!" header lines) carries a fingerprint of the content it was made on and
# is refused on any other ("recorded on other content"); PlayScriptTests replays every script in
# scripts/play, so CI says when one needs this. The hand-written scripts have no header and are kept.
set -euo pipefail
cd "$(dirname "$0")/.."
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

dotnet build src/Deckmarch.Workbench -nologo -v quiet >/dev/null
sim() { dotnet run --no-build --project src/Deckmarch.Workbench -- sim "$@"; }

# loss.txt: a careless game from the first boss wave (index 2) to its loss, then "Try again".
sim --policy careless --seed 2 --start-wave 2 --waves 1 --record "$tmp/loss.txt" >"$tmp/loss.out" 2>"$tmp/loss.err" \
  || { cat "$tmp/loss.err" >&2; exit 1; }
lost=$(sed -n 's/^game time: \([0-9.]*\) s$/\1/p' "$tmp/loss.out")
grep -q '^waves lost: 1$' "$tmp/loss.out" || { echo "the careless game did not lose its wave" >&2; exit 1; }
{
  echo '# A lost fight at the first boss wave (careless play), then "Try again". Recorded by scripts/rerecord-play.sh.'
  # Without the recording's title line, and without its last line: the sim starting its next run, which
  # the press on "Try again" does here instead.
  sed -e '1{/^# /d}' -e '${/ sim /d}' "$tmp/loss.txt"
  echo '# The party has fallen: press "Try again" on the restart popup, and wave 1 approaches again.'
  awk -v t="$lost" 'BEGIN { printf "%.1f press 0 -1.45\n%.1f release 0 -1.45\n", t + 2, t + 2.1 }'
} >scripts/play/loss.txt
echo "recorded scripts/play/loss.txt (lost at ${lost} s)"
