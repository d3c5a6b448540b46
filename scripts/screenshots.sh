#!/usr/bin/env bash
# Makes the README's screenshots with the game itself, under a virtual display:
#   scripts/screenshots.sh            writes docs/screenshots/*.png
# Needs xvfb-run and Mesa (the same as the window smoke test in .ci/run).
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1

dotnet build src/Deckmarch.Desktop -nologo -v quiet >/dev/null

# One picture: a fresh game (its own progress file and log), a fixed seed, a counted number of frames.
shot() {
  local name=$1; shift
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/Deckmarch.Desktop -- \
    --seed 1 --prefs "$tmp/$name-prefs.json" --log "$tmp/log.txt" --screenshot "$out/$name.png" "$@" 2>/dev/null
  echo "wrote $out/$name.png"
}

# The first stop: the hand has flown in and the first hint shows.
shot hand --frames 420

# A card dragged onto each hero, then the blows of the first turn.
cat >"$tmp/fight.txt" <<'SCRIPT'
7.0 press -2.1 -4.75
7.1 move -2.1 -3.0
7.2 move -2.1 -1.4
7.3 release
7.6 press 0 -4.75
7.7 move 0 -3.0
7.8 move 0 -1.4
7.9 release
8.2 press 2.1 -4.75
8.3 move 2.1 -3.0
8.4 move 2.1 -1.4
8.5 release
SCRIPT
shot fight --frames 560 --input-script "$tmp/fight.txt"

# Escape's pause panel over the field, for a player with a few runs behind him.
echo "3.0 key Escape" >"$tmp/pause.txt"
cat >"$tmp/pause-prefs.json" <<'PREFS'
{"version":1,"values":{"BestWave":{"type":"int","value":14},"RunsPlayed":{"type":"int","value":6},"WavesWon":{"type":"int","value":41}}}
PREFS
shot pause --frames 240 --input-script "$tmp/pause.txt"

# "Start again" asks first; the keys start on "Cancel".
printf '3.0 key Escape\n3.2 key Down\n3.4 key Down\n3.6 key Down\n3.8 key Enter\n' >"$tmp/confirm.txt"
cp "$tmp/pause-prefs.json" "$tmp/confirm-prefs.json"
shot confirm --frames 300 --input-script "$tmp/confirm.txt"

# The page of how to play, over the panel.
printf '3.0 key Escape\n3.2 key Down\n3.4 key Down\n3.6 key Enter\n' >"$tmp/how-to-play.txt"
shot how-to-play --frames 300 --input-script "$tmp/how-to-play.txt"
