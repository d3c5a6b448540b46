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

# Live windows, as a player sees them: the game in a real window on a virtual screen of a given size,
# driven with xdotool, the whole screen taken with ImageMagick's import. Needs xdotool, xwininfo and imagemagick;
# with openbox installed the windows get a window manager's frame and full screen as on a desktop.
game_dll=src/Deckmarch.Desktop/bin/Debug/net10.0/deckmarch.dll

# live SIZE NAME STEPS: runs the game on a SIZE screen while STEPS (shell, with $win the window) run, then quits it.
live() {
  local size=$1 name=$2 steps=$3
  xvfb-run -a -s "-screen 0 ${size}x24" bash -c "
    if command -v openbox >/dev/null; then openbox >/dev/null 2>&1 & sleep 1; fi
    SDL_AUDIODRIVER=dummy dotnet $game_dll --seed 1 --prefs '$tmp/$name-prefs.json' --log '$tmp/log.txt' 2>/dev/null &
    pid=\$!
    for i in \$(seq 100); do win=\$(xdotool search --name '^Deckmarch\$' 2>/dev/null | head -1); [ -n \"\$win\" ] && break; sleep 0.1; done
    $(declare -f drag at rooms)
    $steps
    kill \$pid; wait \$pid || true
  "
}

# at W H X Y: the window pixel of world point (X, Y) in a W×H window: the field is 9:16, centred, 12 units tall.
at() {
  awk -v W="$1" -v H="$2" -v x="$3" -v y="$4" 'BEGIN {
    h = H; w = int(H * 540 / 960 + 0.5); if (W * 960 < H * 540) { w = W; h = int(W * 960 / 540 + 0.5) }
    ppu = h / 12; printf "%d %d", int((W - w) / 2 + (x + 3.375) * ppu), int((H - h) / 2 + (6 - y) * ppu) }'
}

# rooms: the window's size and the screen rectangles of its turn log and rules card, as the game lays them out.
rooms() {
  # xwininfo gives the client area's own corner on the screen; xdotool's is off by a frame's title bar.
  local X Y WIDTH HEIGHT
  X=$(xwininfo -id "$win" | awk '/Absolute upper-left X/ {print $NF}')
  Y=$(xwininfo -id "$win" | awk '/Absolute upper-left Y/ {print $NF}')
  WIDTH=$(xwininfo -id "$win" | awk '/Width:/ {print $NF}')
  HEIGHT=$(xwininfo -id "$win" | awk '/Height:/ {print $NF}')
  awk -v X="$X" -v Y="$Y" -v W="$WIDTH" -v H="$HEIGHT" 'BEGIN {
    w = int(H * 540 / 960 + 0.5); fx = int((W - w) / 2); room = fx; if (W - fx - w < room) room = W - fx - w
    gap = int(room / 32); if (gap < 6) gap = 6; pw = room - 2 * gap; if (int(w * 6 / 5) < pw) pw = int(w * 6 / 5)
    inset = int((room - pw) / 2)
    printf "%d %d %dx%d+%d+%d %dx%d+%d+%d", W, H, pw, H, X + fx - inset - pw, Y, pw, H, X + fx + w + inset, Y }'
}

# drag W H: each card of the hand onto the hero above it, slowly, with the mouse.
drag() {
  for x in -2.1 0 2.1; do
    read -r fx fy <<<"$(at "$1" "$2" "$x" -4.75)"
    read -r tx ty <<<"$(at "$1" "$2" "$x" -1.5)"
    xdotool mousemove --window "$win" "$fx" "$fy" mousedown 1
    for i in 1 2 3 4 5 6; do xdotool mousemove --window "$win" "$fx" $(( fy - i * (fy - ty) / 6 )); sleep 0.05; done
    sleep 0.1; xdotool mouseup 1; sleep 0.4
  done
}

# A 1366×768 laptop: the first window (the field with the turn log and the rules card beside it) at the
# first hand, then after the first turn's blows (the log and the card cut out too), then full screen.
live 1366x768 laptop "
  sleep 9; import -window root '$out/laptop-window.png'
  read -r w h log card <<<\"\$(rooms)\"
  drag \$w \$h; sleep 7
  import -window root '$tmp/after.png'
  convert '$tmp/after.png' -crop \$log +repage '$out/turn-log.png'
  convert '$tmp/after.png' -crop \$card +repage '$out/rules.png'
  xdotool key --window \$win F11; sleep 3; import -window root '$out/laptop-fullscreen.png'
"
echo "wrote $out/laptop-window.png, turn-log.png, rules.png, laptop-fullscreen.png"

# Full HD, full screen: the window's own resolution, whole pixels for the text.
live 1920x1080 fullhd "
  sleep 2; xdotool key --window \$win F11; sleep 8
  import -window root '$out/fullhd-fullscreen.png'
"
echo "wrote $out/fullhd-fullscreen.png"
