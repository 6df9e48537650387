#!/usr/bin/env bash
# The shipped builds side by side with the Release build (`dotnet` on the built dll, as `dotnet run -c Release` starts
# it), the empty Raylib-cs window (the memory anchor: one window, two textures) and the bare program drawing the
# game's median covered area every frame (the frame floor), one after the other in the same virtual screen, ROUNDS
# rounds. Each game kind: two short starts for the first frame (empty data folder, then a second start), then DAYS
# autoplayed days at --time-scale 8 with a perf log. Prints one line per run and leaves the logs in the folder named.
#
#   bench/shipped-compare.sh [ROUNDS=3] [DAYS=100] [WIDTHxHEIGHT=540x960] [MSAA=4]   (after ship/publish.sh linux-x64 linux-x64-aot)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rounds=${1:-3}
days=${2:-100}
size=${3:-540x960}
msaa=${4:-4}
w=${size%x*}
h=${size#*x}
version="$(dotnet msbuild "$root/src/DailyDoodle.Desktop" -getProperty:Version)"
dotnet build -c Release "$root/src/DailyDoodle.Desktop" -v q -nologo > /dev/null
dotnet build -c Release "$root/bench/DailyDoodle.Benchmarks" -v q -nologo > /dev/null
out="$(mktemp -d /tmp/dd-shipped.XXXXXX)"
bench="$root/bench/DailyDoodle.Benchmarks/bin/Release/net10.0/DailyDoodle.Benchmarks.dll"
# the archives unpacked far from the checkout and started from another folder, as a player's would be
mkdir -p "$out/cwd"
declare -A cmd=([run]="dotnet $root/src/DailyDoodle.Desktop/bin/Release/net10.0/DailyDoodle.Desktop.dll")
for kind in linux-x64 linux-x64-aot; do
    archive="$root/publish/daily-doodle-$version-$kind.tar.gz"
    [ -f "$archive" ] || { echo "no $archive: run ship/publish.sh $kind first" >&2; exit 2; }
    tar -C "$out" -xzf "$archive"
    cmd[$kind]="$out/daily-doodle-$version-$kind/DailyDoodle.Desktop"
done
cd "$out/cwd"
screen="-screen 0 ${w}x${h}x24"
peak() { # log, command... -> peak RSS in KB of the process tree's largest member
    local log=$1; shift
    /usr/bin/time -f "%M" -o "$out/t" xvfb-run -a -s "$screen" "$@" > "$log" 2>&1 || true
    tail -1 "$out/t"
}
first() { # kind data -> first frame in ms
    xvfb-run -a -s "$screen" ${cmd[$1]} --window "$size" --msaa "$msaa" --data-dir "$2" --verbose --quit-after 1 2>&1 \
        | sed -n 's/.*first frame after \([0-9]*\) ms.*/\1/p'
}
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)   $size, msaa $msaa, $days days, logs in $out"
for r in $(seq 1 "$rounds"); do
    e=$(peak "$out/empty-$r.log" dotnet "$bench" --bare-window "$w" "$h" 0 0 5 "$msaa" "$out/empty-$r.csv")
    ef=$(sed -n 's/.*first frame after \([0-9]*\) ms.*/\1/p' "$out/empty-$r.log")
    printf 'round %s  %-14s peak %7.1f MB  first frame %s ms   load %s\n' "$r" empty "$(awk -v k="$e" 'BEGIN{print k/1024}')" "$ef" "$(cut -d' ' -f1 /proc/loadavg)"
    for kind in run linux-x64 linux-x64-aot; do
        data="$out/data-$kind-$r"
        f1=$(first "$kind" "$data")
        f2=$(first "$kind" "$data")
        rm -f "$data/prefs.db" "$data/prefs.db-wal" "$data/prefs.db-shm"
        k=$(peak "$out/$kind-$r.log" ${cmd[$kind]} --window "$size" --uncapped --msaa "$msaa" --time-scale 8 \
            --autoplay "$days" --perf-log "$out/$kind-$r.csv" --draw-log "$out/$kind-$r-draw.csv" --data-dir "$data")
        solved=$(grep -c . "$out/$kind-$r.csv" || true)
        printf 'round %s  %-14s peak %7.1f MB  %.2f x empty  first frame %s / %s ms (first / second start)  %s frames   load %s\n' \
            "$r" "$kind" "$(awk -v k="$k" 'BEGIN{print k/1024}')" "$(awk -v k="$k" -v e="$e" 'BEGIN{print k/e}')" "$f1" "$f2" \
            "$((solved - 1))" "$(cut -d' ' -f1 /proc/loadavg)"
    done
    drawn=$(grep -o 'Drawn per frame (median): .*' "$out/run-$r.log" || true)
    if [[ -n "$drawn" ]]; then
        screens=$(sed -E 's/.*: ([0-9.]+) screens, ([0-9]+) triangles.*/\1/' <<<"$drawn")
        triangles=$(sed -E 's/.*: ([0-9.]+) screens, ([0-9]+) triangles.*/\2/' <<<"$drawn")
        xvfb-run -a -s "$screen" dotnet "$bench" --bare-window "$w" "$h" "$screens" "$(( (triangles + 1) / 2 ))" 30 "$msaa" \
            "$out/floor-$r.csv" > "$out/floor-$r.log" 2>&1 || true
        printf 'round %s  %-14s %s\n' "$r" floor "$drawn"
    fi
done
for f in "$out"/*-[0-9].csv "$out"/*-[0-9][0-9].csv; do
    [[ -f "$f" && "$f" != *draw* ]] && dotnet "$bench" --perf-summary "$f" 120
done 2>/dev/null
echo "logs in $out"
