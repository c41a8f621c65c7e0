#!/usr/bin/env bash
# Compares the windowed frame with and without some drawing inside one run, so that the machine's drift from
# minute to minute falls on both halves alike: the built-in player plays a level under Xvfb at 1280x720 and the
# render profile leaves the named passes out in every other block of 30 frames.
#   tools/frame-ab.sh LEVEL PASSES [FRAMES]    e.g. tools/frame-ab.sh 4 Overlay+Particles 1500
# Passes: Clear, Opaque, Blended, Overlay, Particles, Trails, Ui. Uses the Release build as it stands.
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:?level number, from 0}
passes=${2:?passes to leave out, joined by +}
frames=${3:-1500}
exe=src/Lumberlight.Desktop/bin/Release/net10.0/Lumberlight.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
LUMBERLIGHT_RENDER_PROFILE="alternate,skip=$passes" xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$exe" --data-dir "$work" --level "$level" --autoplay --frames "$frames" \
    --frame-times "$work/frames.csv" --size 1280x720 > "$work/log.txt" 2>&1 || true
python3 - "$work/frames.csv" "$passes" <<'PY'
import statistics, sys
drawn, left_out = [], []
for line in open(sys.argv[1]):
    frame, update, draw, part = line.strip().split(',')
    if part != 'level' or int(frame) <= 60:
        continue  # the first frames load meshes and textures
    (left_out if (int(frame) // 30) % 2 == 1 else drawn).append(float(update) + float(draw))
def p95(values):
    values = sorted(values)
    return values[int(0.95 * (len(values) - 1))]
for name, values in (('all drawn', drawn), (sys.argv[2] + ' left out', left_out)):
    print(f'{name}: median {statistics.median(values):.2f} ms, 95th percentile {p95(values):.2f} ms over {len(values)} frames')
PY
