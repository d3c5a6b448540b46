#!/usr/bin/env python3
"""Start-up of the game's Release build against the bare MonoGame window, side by side.

Each run opens its window, draws the first frame and quits; the two alternate, RUNS times each, and the
medians of wall time, CPU time (user and system, every thread) and peak memory (max RSS) are compared. Both are published the same way (Release,
ReadyToRun, framework-dependent), as a player would get them; --build measures the plain build output instead.
The game keeps a JIT profile of its last start in the per-user cache folder; --cold deletes it before every
game run, as on a player's first start (the rest of the cache folder, the GL driver's shaders, stays). Needs a display: on a machine without one,
run it as  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" python3 benchmarks/startup.py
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


def build(project, name):
    """The folder holding the executable."""
    if PLAIN_BUILD or RID is None:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", project], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)
        return os.path.join(ROOT, os.path.dirname(project), "bin/Release/net10.0")
    out = os.path.join(ROOT, "benchmarks/bin/startup", name)
    subprocess.run(["dotnet", "publish", "-c", "Release", "-r", RID, "--self-contained", "false", "-v", "q", "--nologo",
                    "-o", out, project], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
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
    bare_dir = build("benchmarks/BareWindow/BareWindow.csproj", "bare")
    game_dir = build("src/Deckmarch.Desktop/Deckmarch.Desktop.csproj", "game")
    bare = [os.path.join(bare_dir, "BareWindow")]
    prefs = os.path.join(tempfile.mkdtemp(prefix="deckmarch-startup-"), "prefs.json")
    game = [os.path.join(game_dir, "deckmarch"), "--frames", "1",
            "--prefs", prefs, "--seed", "1"]
    cache = os.environ.get("XDG_CACHE_HOME", "")
    if not os.path.isabs(cache):
        cache = os.path.join(os.path.expanduser("~"), ".cache")
    profile = os.path.join(cache, "deckmarch", "startup.jitprofile")

    def run_game():
        if COLD and os.path.exists(profile):
            os.remove(profile)
        return timed(game)

    timed(bare), run_game()  # warm the disk cache for both
    results = {"bare": [], "game": []}
    for _ in range(RUNS):
        results["bare"].append(timed(bare))
        results["game"].append(run_game())
    med = {k: tuple(statistics.median(r[i] for r in v) for i in range(3)) for k, v in results.items()}
    print(f"{'plain build' if PLAIN_BUILD else 'published (ReadyToRun)'}{', cold' if COLD else ''}")
    for k in ("bare", "game"):
        print(f"{k}: median {med[k][0]:.3f} s, CPU {med[k][2]:.3f} s, peak memory {med[k][1]:.1f} MB over {RUNS} runs")
    t_ratio = med["game"][0] / med["bare"][0]
    m_ratio = med["game"][1] / med["bare"][1]
    c_ratio = med["game"][2] / med["bare"][2]
    print(f"game / bare: time {t_ratio:.2f}x (goal 1.2), CPU {c_ratio:.2f}x, memory {m_ratio:.2f}x (goal 1.3)")
    return 0 if t_ratio <= 1.2 and m_ratio <= 1.3 else 1


if __name__ == "__main__":
    sys.exit(main())
