#!/usr/bin/env bash
# Builds the game for players: one archive per desktop under publish/, each a folder with the executable,
# the native libraries and assets/ beside it, without debug symbols.
#
#   ship/publish.sh [TARGET...]
#
# TARGET is linux-x64, win-x64, osx-arm64 (trimmed, self-contained, precompiled) or linux-x64-aot (compiled ahead of time;
# only on a Linux x64 machine, as the compiler does not cross operating systems). Without targets: all three
# trimmed ones, and linux-x64-aot where it can be built. Each archive is checked by ship/check_archive.py.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/publish"
project="$root/src/DailyDoodle.Desktop"
version="$(dotnet msbuild "$project" -getProperty:Version)"

targets=("$@")
if [ ${#targets[@]} -eq 0 ]; then
    targets=(linux-x64 win-x64 osx-arm64)
    if [ "$(uname -s)-$(uname -m)" = "Linux-x86_64" ]; then targets+=(linux-x64-aot); fi
fi

for target in "${targets[@]}"; do
    case "$target" in
        # trimming drops the framework's precompiled code; ReadyToRun puts it back for the code that is kept
        linux-x64|win-x64|osx-arm64) rid="$target"; mode=(--self-contained -p:PublishTrimmed=true -p:PublishReadyToRun=true) ;;
        linux-x64-aot) rid=linux-x64; mode=(-p:PublishAot=true) ;;
        *) echo "publish.sh: unknown target '$target' (linux-x64, win-x64, osx-arm64, linux-x64-aot)" >&2; exit 2 ;;
    esac
    name="daily-doodle-$version-$target"
    folder="$out/$name"
    rm -rf "$folder"
    echo "== $name"
    dotnet publish "$project" -c Release -r "$rid" "${mode[@]}" -o "$folder" -nologo -v quiet
    if [ "$rid" = linux-x64 ]; then
        cp "$root/assets/Resources/icon/daily-doodle.png" "$folder/daily-doodle.png"
        cp "$root/ship/linux/daily-doodle.desktop" "$root/ship/linux/install-desktop-entry.sh" "$folder/"
        chmod +x "$folder/install-desktop-entry.sh"
    fi
    rm -f "$out/$name.tar.gz" "$out/$name.zip"
    case "$rid" in
        win-*) archive="$out/$name.zip"; (cd "$out" && zip -qr -9 "$archive" "$name") ;;
        *) archive="$out/$name.tar.gz"; tar -C "$out" -czf "$archive" "$name" ;;
    esac
    python3 "$root/ship/check_archive.py" "$archive" "$rid"
    echo "   $(du -h "$archive" | cut -f1)  $archive"
done
