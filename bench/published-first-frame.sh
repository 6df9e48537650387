#!/usr/bin/env bash
# First frame of the published builds against `dotnet run`, in the window under Xvfb, one after the other for ROUNDS
# rounds; prints each kind's runs and their median. A data folder of each kind is reused, so every start after the
# first finds the start-up profile that its earlier start wrote (a player's second start); FRESH=1 starts each
# run from an empty folder instead (a first start).
#
#   bench/published-first-frame.sh ROUNDS     (after ship/publish.sh linux-x64 linux-x64-aot)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rounds="${1:-5}"
version="$(dotnet msbuild "$root/src/DailyDoodle.Desktop" -getProperty:Version)"
dotnet build "$root/src/DailyDoodle.Desktop" -nologo -v quiet > /dev/null
# the archives unpacked far from the checkout, started from yet another folder
away="$(mktemp -d /tmp/dd-first-frame.XXXXXX)"
mkdir -p "$away/cwd"
declare -A cmd=([run]="dotnet run --no-build --project $root/src/DailyDoodle.Desktop --")
for kind in linux-x64 linux-x64-aot; do
    archive="$root/publish/daily-doodle-$version-$kind.tar.gz"
    [ -f "$archive" ] || { echo "no $archive: run ship/publish.sh $kind first" >&2; exit 2; }
    tar -C "$away" -xzf "$archive"
    cmd[$kind]="$away/daily-doodle-$version-$kind/DailyDoodle.Desktop"
done
declare -A times
cd "$away/cwd"
for ((r = 1; r <= rounds; r++)); do
    for kind in run linux-x64 linux-x64-aot; do
        data="$away/data-$kind"
        [ "${FRESH:-0}" = 1 ] && rm -rf "$data"
        ms=$(xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" ${cmd[$kind]} --data-dir "$data" --verbose --quit-after 1 2>&1 \
            | sed -n 's/.*first frame after \([0-9]*\) ms.*/\1/p')
        times[$kind]+="$ms "
    done
done
for kind in run linux-x64 linux-x64-aot; do
    median=$(echo ${times[$kind]} | tr ' ' '\n' | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
    printf '%-14s median %4s ms   runs: %s\n' "$kind" "$median" "${times[$kind]}"
done
rm -rf "$away"
