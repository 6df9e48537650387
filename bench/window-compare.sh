#!/usr/bin/env bash
# Runs the game uncapped in a virtual screen, then a bare Raylib-cs program drawing the same covered area
# (full-screen and small textured quads) in the same screen, and prints both frame-time medians and p99s and their ratios.
# The bare program runs twice: "constant" draws the game's median frame every frame; "replay" draws the game's own
# frames one by one from its draw log (a page turn covers more than a median frame). Then what the game's slowest
# frames did. On software GL, pixel filling sets the floor; this shows how far above it the game runs.
# Usage: bench/window-compare.sh [SECONDS=20] [WIDTHxHEIGHT=1080x1920] [MSAA=4]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
size=${2:-1080x1920}
msaa=${3:-4}
w=${size%x*}
h=${size#*x}
out=$(mktemp -d /tmp/dd-compare.XXXXXX)

dotnet build -c Release src/DailyDoodle.Desktop -v q -nologo >/dev/null
dotnet build -c Release bench/DailyDoodle.Benchmarks -v q -nologo >/dev/null
game=src/DailyDoodle.Desktop/bin/Release/net10.0/DailyDoodle.Desktop.dll
bench=bench/DailyDoodle.Benchmarks/bin/Release/net10.0/DailyDoodle.Benchmarks.dll
screen="-screen 0 ${w}x${h}x24"

# a short first start records the start-up profile, so the measured run starts as a player's second start does
xvfb-run -a -s "$screen" dotnet "$game" --window "$size" --uncapped --msaa "$msaa" --autoplay 10000 \
    --quit-after 10 --data-dir "$out/first" > /dev/null 2>&1 || true
mkdir -p "$out/data"
if [[ -f "$out/first/code.jitprofile" ]]; then cp "$out/first/code.jitprofile" "$out/data/"; fi
echo "game: ${size}, msaa ${msaa}, ${seconds} s of autoplay"
xvfb-run -a -s "$screen" dotnet "$game" --window "$size" --uncapped --msaa "$msaa" --autoplay 10000 \
    --quit-after "$seconds" --perf-log "$out/game.csv" --draw-log "$out/draw.csv" --data-dir "$out/data" > "$out/game.log" 2>&1 || true
drawn=$(grep -o 'Drawn per frame (median): .*' "$out/game.log" || true)
if [[ -z "$drawn" ]]; then echo "the game did not report what it drew; see $out/game.log"; exit 1; fi
echo "$drawn"
screens=$(sed -E 's/.*: ([0-9.]+) screens, ([0-9]+) triangles.*/\1/' <<<"$drawn")
triangles=$(sed -E 's/.*: ([0-9.]+) screens, ([0-9]+) triangles.*/\2/' <<<"$drawn")
quads=$(( (triangles + 1) / 2 ))

echo "-- constant"
xvfb-run -a -s "$screen" dotnet "$bench" --bare-window "$w" "$h" "$screens" "$quads" "$seconds" "$msaa" "$out/bare.csv"
dotnet "$bench" --compare "$out/game.csv" "$out/bare.csv" 120
echo "-- replay"
xvfb-run -a -s "$screen" dotnet "$bench" --bare-replay "$w" "$h" "$out/draw.csv" "$msaa" "$out/replay.csv"
dotnet "$bench" --compare "$out/game.csv" "$out/replay.csv" 120
echo "-- the game's slowest frames"
dotnet "$bench" --slow-frames "$out/game.csv" "$out/draw.csv" 120
echo "logs in $out"
