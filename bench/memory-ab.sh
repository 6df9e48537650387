#!/usr/bin/env bash
# Peak memory of the window, side by side on a shared machine: each round runs the empty Raylib-cs window, another
# tree's game and this tree's game one after the other (DAYS autoplayed days each, 540×960), and prints each peak RSS
# and both games' ratios to the empty window of that round.
# Usage: bench/memory-ab.sh OTHER_TREE [ROUNDS=3] [DAYS=5] [MSAA=4]
set -euo pipefail
cd "$(dirname "$0")/.."
other=$(cd "$1" && pwd)
rounds=${2:-3}
days=${3:-5}
msaa=${4:-4}
for tree in . "$other"; do
    (cd "$tree" && dotnet build -c Release src/DailyDoodle.Desktop -v q -nologo >/dev/null)
done
dotnet build -c Release bench/DailyDoodle.Benchmarks -v q -nologo >/dev/null
bench=bench/DailyDoodle.Benchmarks/bin/Release/net10.0/DailyDoodle.Benchmarks.dll
out=$(mktemp -d /tmp/dd-mem.XXXXXX)
screen="-screen 0 540x960x24"

peak() { # command... -> peak RSS in KB of the process tree's largest member
    /usr/bin/time -f "%M" -o "$out/t" xvfb-run -a -s "$screen" "$@" > /dev/null 2>&1 || true
    tail -1 "$out/t"
}
game() { peak dotnet "$1/src/DailyDoodle.Desktop/bin/Release/net10.0/DailyDoodle.Desktop.dll" --uncapped --msaa "$msaa" \
    --autoplay "$days" --data-dir "$(mktemp -d "$out/data.XXXXXX")"; }

printf '%-6s %10s %10s %10s %8s %8s\n' round empty other this other/e this/e
for r in $(seq 1 "$rounds"); do
    e=$(peak dotnet "$bench" --bare-window 540 960 0 0 5 "$msaa" "$out/empty.csv")
    o=$(game "$other")
    t=$(game .)
    awk -v r="$r" -v e="$e" -v o="$o" -v t="$t" \
        'BEGIN { printf "%-6s %7.1f MB %7.1f MB %7.1f MB %8.2f %8.2f\n", r, e/1024, o/1024, t/1024, o/e, t/e }'
done
rm -rf "$out"
