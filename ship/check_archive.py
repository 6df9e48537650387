#!/usr/bin/env python3
"""Checks a player's archive made by publish.sh: one folder holding the executable, its native libraries and
assets/, no debug symbols, and on Windows an executable that opens no console window.

    check_archive.py ARCHIVE RID      (exit 0 when sound, else 1 with one line per problem)
"""
import os
import struct
import sys
import tarfile
import zipfile

NATIVE = {
    "linux": ["libSkiaSharp.so", "libraylib.so", "libe_sqlite3.so"],
    "win": ["libSkiaSharp.dll", "raylib.dll", "e_sqlite3.dll"],
    "osx": ["libSkiaSharp.dylib", "libraylib.dylib", "libe_sqlite3.dylib"],
}
SYMBOLS = (".pdb", ".dbg", ".dSYM")
GUI_SUBSYSTEM = 2  # IMAGE_SUBSYSTEM_WINDOWS_GUI; a console program has 3
LC_CODE_SIGNATURE = 0x1D
WINDOWS_ICON = os.path.join(os.path.dirname(os.path.abspath(__file__)), "windows", "daily-doodle.ico")


def icon_pictures(ico):
    """The PNG pictures inside an .ico file."""
    count = struct.unpack_from("<H", ico, 4)[0]
    return [ico[offset:offset + size] for size, offset in
            (struct.unpack_from("<II", ico, 6 + 16 * i + 8) for i in range(count))]


def members(path):
    """(name, is_executable, read) for every file in the archive."""
    if path.endswith(".zip"):
        z = zipfile.ZipFile(path)
        return [(i.filename, bool((i.external_attr >> 16) & 0o111), lambda i=i: z.read(i))
                for i in z.infolist() if not i.is_dir()]
    t = tarfile.open(path)
    return [(m.name, bool(m.mode & 0o111), lambda m=m: t.extractfile(m).read()) for m in t.getmembers() if m.isfile()]


def subsystem(exe):
    if exe[:2] != b"MZ":
        return None
    pe = struct.unpack_from("<I", exe, 0x3C)[0]
    if exe[pe:pe + 4] != b"PE\0\0":
        return None
    return struct.unpack_from("<H", exe, pe + 24 + 68)[0]


def macho_signed(data):
    """Whether every 64-bit slice of a Mach-O file carries a code signature (Apple silicon runs nothing unsigned);
    None when the data is no Mach-O file."""
    magic = struct.unpack_from("<I", data, 0)[0]
    if magic == 0xBEBAFECA:  # universal: the slices' offsets, big-endian
        count = struct.unpack_from(">I", data, 4)[0]
        slices = [struct.unpack_from(">iiIII", data, 8 + 20 * i)[2] for i in range(count)]
    elif magic == 0xFEEDFACF:
        slices = [0]
    else:
        return None
    for start in slices:
        if struct.unpack_from("<I", data, start)[0] != 0xFEEDFACF:
            continue
        commands, offset = struct.unpack_from("<I", data, start + 16)[0], start + 32
        kinds = []
        for _ in range(commands):
            kind, size = struct.unpack_from("<II", data, offset)
            kinds.append(kind)
            offset += size
        if LC_CODE_SIGNATURE not in kinds:
            return False
    return True


def problems(path, rid):
    system = rid.split("-")[0]
    files = members(path)
    tops = {name.split("/")[0] for name, _, _ in files}
    if len(tops) != 1:
        return [f"the archive should hold one folder, not {sorted(tops)}"]
    top = tops.pop()
    inside = {name[len(top) + 1:]: (exe, read) for name, exe, read in files}
    found = []
    for name in inside:
        if any(part.endswith(SYMBOLS) for part in name.split("/")):
            found.append(f"debug symbols in a player's build: {name}")
    needed = ["assets/content/stages.json", "assets/Resources/icon/daily-doodle.png",
              "assets/Resources/fonts/Comfortaa-Bold.ttf", "assets/StreamingAssets/pelmora.gif"]
    needed += NATIVE[system]
    if system == "linux":
        needed += ["daily-doodle.desktop", "daily-doodle.png", "install-desktop-entry.sh"]
    for name in needed:
        if name not in inside:
            found.append(f"missing: {name}")
    program = "DailyDoodle.Desktop.exe" if system == "win" else "DailyDoodle.Desktop"
    if program not in inside:
        found.append(f"missing: the executable {program}")
    elif system == "win":
        exe = inside[program][1]()
        kind = subsystem(exe)
        if kind != GUI_SUBSYSTEM:
            found.append(f"{program} is not a windowed program (subsystem {kind}): it would open a console")
        with open(WINDOWS_ICON, "rb") as f:
            if not all(picture in exe for picture in icon_pictures(f.read())):
                found.append(f"{program} does not carry the game's icon")
    elif not inside[program][0]:
        found.append(f"{program} is not executable")
    if system == "osx":
        for name, (_, read) in inside.items():
            if (name == program or name.endswith(".dylib")) and macho_signed(read()) is False:
                found.append(f"{name} carries no code signature: macOS on Apple silicon will not run it")
    return found


if __name__ == "__main__":
    if len(sys.argv) != 3:
        print("usage: check_archive.py ARCHIVE RID", file=sys.stderr)
        sys.exit(2)
    found = problems(sys.argv[1], sys.argv[2])
    for line in found:
        print(f"check_archive: {sys.argv[1]}: {line}", file=sys.stderr)
    sys.exit(1 if found else 0)
