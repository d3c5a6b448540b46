#!/usr/bin/env python3
"""Lays out one system's published game as the player's download and writes its archive (scripts/release.sh).

The archive holds one folder, deckmarch-<version>-<rid>: the game (on macOS inside Deckmarch.app), README.txt
for the player and licenses/, the notices of the runtime and libraries the build bundles, taken from the NuGet
packages its restore used (and from packaging/licenses/ where a package carries none). Linux gets a .tar.gz,
the others a .zip; both keep the executable bits. The archive is written under a temporary name and renamed,
so a reader never sees half of one.
"""
import argparse
import json
import os
import re
import shutil
import stat
import sys
import tarfile
import tempfile
import zipfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PACKAGING = os.path.join(ROOT, "packaging")

# Where each system keeps the game's files (the paths the game itself uses).
PLACES = {
    "linux": {
        "start": "  Unpack the archive and run ./deckmarch in its folder (or double-click deckmarch).\n"
                 "  It needs a desktop with OpenGL; sound plays through PulseAudio, PipeWire or ALSA if present.",
        "prefs": "~/.config/deckmarch/prefs.json (or $XDG_CONFIG_HOME/deckmarch/prefs.json)",
        "log": "~/.local/state/deckmarch/deckmarch.log (or $XDG_STATE_HOME/deckmarch/deckmarch.log)",
    },
    "win": {
        "start": "  Unzip the archive and double-click deckmarch.exe in its folder. Windows 10 or 11, 64-bit.\n"
                 "  The game is not signed: if SmartScreen says \"Windows protected your PC\", choose\n"
                 "  \"More info\", then \"Run anyway\".",
        "prefs": "%APPDATA%\\Deckmarch\\prefs.json",
        "log": "%LOCALAPPDATA%\\Deckmarch\\deckmarch.log",
    },
    "osx": {
        "start": "  Unzip the archive and move Deckmarch.app to Applications (or anywhere). macOS 14 or later.\n"
                 "  The app is not signed by Apple: the first time, Control-click it and choose Open (or allow it\n"
                 "  under System Settings, Privacy & Security), and it opens normally from then on.",
        "prefs": "~/Library/Application Support/Deckmarch/prefs.json",
        "log": "~/Library/Logs/Deckmarch/deckmarch.log",
    },
}


def main(argv):
    ap = argparse.ArgumentParser()
    ap.add_argument("--rid", required=True)
    ap.add_argument("--version", required=True)
    ap.add_argument("--publish", required=True, help="the dotnet publish output")
    ap.add_argument("--assets", required=True, help="the build's project.assets.json")
    ap.add_argument("--packages", required=True, help="the NuGet packages folder")
    ap.add_argument("--out", required=True)
    a = ap.parse_args(argv[1:])
    system = a.rid.split("-")[0]
    name = f"deckmarch-{a.version}-{a.rid}"
    with tempfile.TemporaryDirectory() as stage:
        top = os.path.join(stage, name)
        os.makedirs(top)
        game = top
        if system == "osx":
            game = lay_out_app(top, a.version)
        copy_game(a.publish, game)
        write_readme(top, system, a.version)
        write_licences(os.path.join(top, "licenses"), a.assets, a.packages)
        archive = os.path.join(a.out, name + (".tar.gz" if system == "linux" else ".zip"))
        write_archive(stage, name, archive)
    print(f"{archive}: {os.path.getsize(archive) / 1e6:.1f} MB")


def lay_out_app(top, version):
    """Deckmarch.app: Info.plist, the icon in Resources, the executable and what it loads in MacOS."""
    contents = os.path.join(top, "Deckmarch.app", "Contents")
    os.makedirs(os.path.join(contents, "Resources"))
    with open(os.path.join(PACKAGING, "macos", "Info.plist"), encoding="utf-8") as f:
        plist = f.read().replace("@VERSION@", version)
    with open(os.path.join(contents, "Info.plist"), "w", encoding="utf-8") as f:
        f.write(plist)
    shutil.copy(os.path.join(PACKAGING, "macos", "Deckmarch.icns"), os.path.join(contents, "Resources"))
    return os.path.join(contents, "MacOS")


def copy_game(publish, dest):
    # Debug symbols stay behind: the log and a crash name the methods without them.
    skip = shutil.ignore_patterns("*.pdb", "*.dbg")
    shutil.copytree(publish, dest, ignore=skip, dirs_exist_ok=True)
    # The packages' own modes vary (rwxr--r--): the executable and native libraries rwxr-xr-x, the rest rw-r--r--.
    for folder, _, files in os.walk(dest):
        for f in files:
            runs = f in ("deckmarch", "deckmarch.exe") or f.endswith((".so", ".dylib", ".dll", ".exe")) or ".so." in f
            os.chmod(os.path.join(folder, f), 0o755 if runs else 0o644)


def write_readme(top, system, version):
    with open(os.path.join(PACKAGING, "README.txt"), encoding="utf-8") as f:
        text = f.read()
    places = PLACES[system]
    text = (text.replace("@VERSION@", version).replace("@START@", places["start"])
            .replace("@PREFS@", places["prefs"]).replace("@LOG@", places["log"]))
    newline = "\r\n" if system == "win" else "\n"
    with open(os.path.join(top, "README.txt"), "w", encoding="utf-8", newline=newline) as f:
        f.write(text)


def package_dir(packages, package_id, version):
    path = os.path.join(packages, package_id.lower(), version)
    if not os.path.isdir(path):
        sys.exit(f"error: the package {package_id} {version} is not in {packages}")
    return path


def read(path):
    with open(path, encoding="utf-8-sig") as f:
        return f.read()


def write_licences(dest, assets_path, packages):
    with open(assets_path, encoding="utf-8") as f:
        assets = json.load(f)
    versions = {k.split("/")[0].lower(): k.split("/")[1] for k, v in assets["libraries"].items() if v["type"] == "package"}
    for framework in assets["project"]["frameworks"].values():
        for dep in framework.get("downloadDependencies", []):
            versions[dep["name"].lower()] = re.sub(r"[\[\] ]", "", dep["version"]).split(",")[0]
    runtime = next((p for p in versions if p.startswith("microsoft.netcore.app.runtime.nativeaot.")), None) \
        or next(p for p in versions if p.startswith("microsoft.netcore.app.runtime."))
    runtime_dir = package_dir(packages, runtime, versions[runtime])
    os.makedirs(dest)
    entries = []

    def notice(file_name, component, licence, *texts):
        with open(os.path.join(dest, file_name), "w", encoding="utf-8") as f:
            f.write("\n\n".join(t.strip() + "\n" for t in texts))
        entries.append(f"  {file_name:<36} {component}: {licence}")

    notice("dotnet-runtime.txt", f".NET runtime {versions[runtime]}", "MIT", read(os.path.join(runtime_dir, "LICENSE.TXT")))
    notice("dotnet-runtime-third-party-notices.txt", ".NET runtime", "the notices of the code it includes",
           read(os.path.join(runtime_dir, "THIRD-PARTY-NOTICES.TXT")))
    notice("System.CommandLine.txt", f"System.CommandLine {versions['system.commandline']}", "MIT",
           read(os.path.join(runtime_dir, "LICENSE.TXT")))
    notice("MonoGame.txt", f"MonoGame {versions['monogame.framework.desktopgl']}", "Ms-PL",
           read(os.path.join(PACKAGING, "licenses", "MonoGame.txt")))
    sdl = package_dir(packages, "monogame.library.sdl", versions["monogame.library.sdl"])
    notice("SDL.txt", f"SDL {versions['monogame.library.sdl']}", "zlib", read(os.path.join(sdl, "LICENSE.txt")))
    openal = package_dir(packages, "monogame.library.openal", versions["monogame.library.openal"])
    lgpl = "/usr/share/common-licenses/LGPL-2"
    if not os.path.exists(lgpl):
        sys.exit(f"error: {lgpl} (the LGPL's text, which OpenAL Soft's notice needs) is missing")
    upstream = ".".join(versions["monogame.library.openal"].split(".")[:3])
    notice("OpenAL-Soft.txt", f"OpenAL Soft {upstream}", "LGPL 2 or later",
           "OpenAL Soft is free software: you can redistribute it and/or modify it under the terms of the GNU "
           "Library General Public License as published by the Free Software Foundation, either version 2 of the "
           "License or (at your option) any later version. It is the separate library file of this folder "
           "(libopenal, openal.dll), which may be replaced by another build of it. Its source code: "
           f"https://github.com/kcat/openal-soft (version {upstream}).",
           read(os.path.join(openal, "LICENSE")), read(lgpl))
    nvorbis = package_dir(packages, "nvorbis", versions["nvorbis"])
    notice("NVorbis.txt", f"NVorbis {versions['nvorbis']}", "MIT", read(os.path.join(nvorbis, "LICENSE")))
    with open(os.path.join(dest, "README.txt"), "w", encoding="utf-8") as f:
        f.write("What this download bundles, and the file of each one's licence notice:\n\n" + "\n".join(entries) + "\n")


def write_archive(stage, name, archive):
    os.makedirs(os.path.dirname(archive), exist_ok=True)
    # A name of this process's own: two releases into one folder at once never write the same file.
    partial = f"{archive}.{os.getpid()}.partial"
    if archive.endswith(".tar.gz"):
        with tarfile.open(partial, "w:gz", compresslevel=9) as tar:
            tar.add(os.path.join(stage, name), arcname=name, filter=owned_by_nobody)
    else:
        with zipfile.ZipFile(partial, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
            for folder, dirs, files in os.walk(os.path.join(stage, name)):
                dirs.sort()
                for entry in sorted(files) + dirs:
                    path = os.path.join(folder, entry)
                    # ZipFile.write keeps the Unix mode bits (the executable's), which unzip and Finder restore.
                    z.write(path, os.path.relpath(path, stage))
    os.replace(partial, archive)


def owned_by_nobody(info):
    info.uid = info.gid = 0
    info.uname = info.gname = ""
    return info


if __name__ == "__main__":
    main(sys.argv)
