#!/usr/bin/env bash
# Compares this tree's window with another tree's (e.g. a checkout of main) on a shared, noisy machine: runs them one
# after the other ROUNDS times, each round also running the bare program both ways (constant and replaying this
# tree's draw log of that round), then prints each run and the median over the rounds of each run's median and p99.
# Each tree first starts once, so its runs start as a player's second start does (with the start-up profile the
# first start recorded in its data folder, where the tree writes one).
# Usage: bench/window-ab.sh OTHER_TREE [ROUNDS=5] [SECONDS=20] [WIDTHxHEIGHT=1080x1920] [MSAA=4]
set -euo pipefail
cd "$(dirname "$0")/.."
other=$(cd "$1" && pwd)
rounds=${2:-5}
seconds=${3:-20}
size=${4:-1080x1920}
msaa=${5:-4}
w=${size%x*}
h=${size#*x}
out=$(mktemp -d /tmp/dd-ab.XXXXXX)
screen="-screen 0 ${w}x${h}x24"
for tree in . "$other"; do
    (cd "$tree" && dotnet build -c Release src/DailyDoodle.Desktop -v q -nologo >/dev/null && dotnet build -c Release bench/DailyDoodle.Benchmarks -v q -nologo >/dev/null)
done
bench=bench/DailyDoodle.Benchmarks/bin/Release/net10.0/DailyDoodle.Benchmarks.dll

game() { # tree name round [draw log option]
    local tree=$1 name=$2 r=$3; shift 3
    (cd "$tree" && xvfb-run -a -s "$screen" dotnet src/DailyDoodle.Desktop/bin/Release/net10.0/DailyDoodle.Desktop.dll --window "$size" --uncapped \
        --msaa "$msaa" --autoplay 10000 --quit-after "$seconds" --perf-log "$out/$name-$r.csv" "$@" --data-dir "$out/data-$name-$r" > "$out/$name-$r.log" 2>&1 || true)
}

profile() { # tree name: a short first start records the tree's start-up profile
    local tree=$1 name=$2
    (cd "$tree" && xvfb-run -a -s "$screen" dotnet src/DailyDoodle.Desktop/bin/Release/net10.0/DailyDoodle.Desktop.dll --window "$size" --uncapped \
        --msaa "$msaa" --autoplay 10000 --quit-after 10 --data-dir "$out/first-$name" > /dev/null 2>&1 || true)
    for r in $(seq 1 "$rounds"); do
        mkdir -p "$out/data-$name-$r"
        if [[ -f "$out/first-$name/code.jitprofile" ]]; then cp "$out/first-$name/code.jitprofile" "$out/data-$name-$r/"; fi
    done
}
profile . this
profile "$other" other

for r in $(seq 1 "$rounds"); do
    echo "round $r $(date -u +%T), load $(cut -d' ' -f1-3 /proc/loadavg)"
    game . this "$r" --draw-log "$out/draw-$r.csv"
    game "$other" other "$r"
    xvfb-run -a -s "$screen" dotnet "$bench" --bare-replay "$w" "$h" "$out/draw-$r.csv" "$msaa" "$out/replay-$r.csv" > /dev/null
    drawn=$(grep -o 'Drawn per frame (median): .*' "$out/this-$r.log")
    screens=$(sed -E 's/.*: ([0-9.]+) screens, ([0-9]+) triangles.*/\1/' <<<"$drawn")
    triangles=$(sed -E 's/.*: ([0-9.]+) screens, ([0-9]+) triangles.*/\2/' <<<"$drawn")
    xvfb-run -a -s "$screen" dotnet "$bench" --bare-window "$w" "$h" "$screens" $(( (triangles + 1) / 2 )) "$seconds" "$msaa" "$out/constant-$r.csv" > /dev/null
done
dotnet "$bench" --ab-summary "$out" "$rounds" 120
echo "logs in $out"
