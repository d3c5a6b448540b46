#!/usr/bin/env python3
"""Start-up of the game's builds against the bare MonoGame window, side by side.

Each run opens its window, draws the first frame and quits; the builds alternate, RUNS times each, and the
medians of wall time, CPU time (user and system, every thread) and peak memory (max RSS) are compared with the
bare window's. The bare window and "game" are published the same way (Release, ReadyToRun, framework-dependent,
JIT), as before; "native" is the Linux player's build (Native AOT, trimmed, self-contained), as the release
ships it. --build measures the plain build output of the first two instead (no native row).
The game keeps a JIT profile of its last start in the per-user cache folder; --cold deletes it before every
game run, as on a player's first start (the rest of the cache folder, the GL driver's shaders, stays; the
native build keeps no profile). The load average is printed before and after: the machine is shared, so read
the figures over several runs. Needs a display: on a machine without one, run it as
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" python3 benchmarks/startup.py
"""
import os
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ARGS = [a for a in sys.argv[1:] if not a.startswith("--")]
PLAIN_BUILD = "--build" in sys.argv[1:]
COLD = "--cold" in sys.argv[1:]
RUNS = int(ARGS[0]) if ARGS else 10
RID = "linux-x64" if sys.platform.startswith("linux") else None
# (goal for wall time, goal for peak memory), as a ratio to the bare window's.
GOALS = {"game": (1.2, 1.3), "native": (0.6, 0.85)}


def build(project, name, *publish_args):
    """The folder holding the executable."""
    if PLAIN_BUILD or RID is None:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", project], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)
        return os.path.join(ROOT, os.path.dirname(project), "bin/Release/net10.0")
    out = os.path.join(ROOT, "benchmarks/bin/startup", name)
    # Each build its own intermediate folders, so that the JIT and the native build of one project do not mix.
    subprocess.run(["dotnet", "publish", "-c", "Release", "-r", RID, "-v", "q", "--nologo", *publish_args,
                    "--artifacts-path", os.path.join(ROOT, "benchmarks/bin/startup-build", name), "-o", out, project],
                   cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    return out


def timed(cmd):
    start = time.perf_counter()
    proc = subprocess.Popen(cmd, cwd=ROOT, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    _, status, usage = os.wait4(proc.pid, 0)
    elapsed = time.perf_counter() - start
    if os.waitstatus_to_exitcode(status) != 0:
        sys.exit(f"{' '.join(cmd)} failed with exit code {os.waitstatus_to_exitcode(status)}")
    return elapsed, usage.ru_maxrss / 1024.0, usage.ru_utime + usage.ru_stime  # kilobytes to megabytes


def main():
    game_project = "src/Deckmarch.Desktop/Deckmarch.Desktop.csproj"
    dirs = {
        "bare": build("benchmarks/BareWindow/BareWindow.csproj", "bare", "--self-contained", "false"),
        "game": build(game_project, "game", "--self-contained", "false", "-p:PublishAot=false"),
    }
    if not PLAIN_BUILD and RID is not None:
        dirs["native"] = build(game_project, "native")
    prefs = os.path.join(tempfile.mkdtemp(prefix="deckmarch-startup-"), "prefs.json")
    game_args = ["--frames", "1", "--prefs", prefs, "--seed", "1"]
    commands = {"bare": [os.path.join(dirs["bare"], "BareWindow")]}
    for k in ("game", "native"):
        if k in dirs:
            commands[k] = [os.path.join(dirs[k], "deckmarch"), *game_args]
    cache = os.environ.get("XDG_CACHE_HOME", "")
    if not os.path.isabs(cache):
        cache = os.path.join(os.path.expanduser("~"), ".cache")
    profile = os.path.join(cache, "deckmarch", "startup.jitprofile")

    def run(k):
        if COLD and k != "bare" and os.path.exists(profile):
            os.remove(profile)
        return timed(commands[k])

    load_before = os.getloadavg()
    for k in commands:
        run(k)  # warm the disk cache for each
    results = {k: [] for k in commands}
    for _ in range(RUNS):
        for k in commands:
            results[k].append(run(k))
    load_after = os.getloadavg()
    med = {k: tuple(statistics.median(r[i] for r in v) for i in range(3)) for k, v in results.items()}
    print(f"{'plain build' if PLAIN_BUILD else 'published'}{', cold' if COLD else ''}; {RUNS} runs each, alternating;"
          f" load average {load_before[0]:.1f} before, {load_after[0]:.1f} after ({os.cpu_count()} cores)")
    for k in commands:
        print(f"{k}: median {med[k][0]:.3f} s, CPU {med[k][2]:.3f} s, peak memory {med[k][1]:.1f} MB")
    ok = True
    for k in commands:
        if k == "bare":
            continue
        t_ratio, m_ratio, c_ratio = (med[k][i] / med["bare"][i] for i in (0, 1, 2))
        t_goal, m_goal = GOALS[k]
        print(f"{k} / bare: time {t_ratio:.2f}x (goal {t_goal}), CPU {c_ratio:.2f}x, memory {m_ratio:.2f}x (goal {m_goal})")
        ok = ok and t_ratio <= t_goal and m_ratio <= m_goal
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
