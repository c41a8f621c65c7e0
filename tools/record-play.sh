#!/usr/bin/env bash
# Makes the two recordings of real play the tests replay (tests/Lumberlight.Desktop.Tests/Replay/Recordings):
# the game runs in a window under Xvfb and xdotool presses the keys, as a player would. Run it again after
# a change to the first level or to how the game plays, then check the outcome it prints.
#   tools/record-play.sh win     walks the torch chains of the first level to its three bonfires
#   tools/record-play.sh death   plants every torch on the way out, then stands in the fog until the end
set -euo pipefail
cd "$(dirname "$0")/.."
kind=${1:?win or death}
dotnet build src/Lumberlight.Desktop -c Release -v quiet -nologo
exe=src/Lumberlight.Desktop/bin/Release/net10.0/Lumberlight.dll
out=tests/Lumberlight.Desktop.Tests/Replay/Recordings/first-light-$kind.llrec
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

cat > "$work/play.sh" <<'PLAY'
#!/bin/sh
kind=$1; exe=$2; out=$3; work=$4
frames=3600
[ "$kind" = death ] && frames=6000
dotnet "$exe" --level 0 --record "$out" --frames $frames --data-dir "$work/data" &
pid=$!
sleep 4
xdotool search --sync --name Lumberlight windowactivate --sync 2>/dev/null || true
hold() { t=$1; shift; xdotool keydown "$@"; sleep "$t"; xdotool keyup "$@"; }
if [ "$kind" = win ]; then
    hold 1.0 d; hold 2.2 w d; hold 0.8 w; hold 1.4 w a; hold 0.8 w; hold 1.0 w a; hold 1.2 a; hold 2.4 s a; hold 1.2 a; hold 0.8 w
else
    hold 7 d; hold 7 s; hold 7 a; hold 4 w; hold 4 a; hold 3 s
fi
wait $pid
PLAY
chmod +x "$work/play.sh"
xvfb-run -a -s "-screen 0 1280x720x24" "$work/play.sh" "$kind" "$exe" "$out" "$work"
