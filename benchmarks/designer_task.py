#!/usr/bin/env python3
"""The designer's first task, timed: "world 3 is too hard for careful players; make it about 10 points easier
without touching world 1", answered by one sim of the smart bot on the shipped content against two variants,
stopped by --precision once world 3's survival is known within +-6 points for each (or at 20,000 waves),
and every run ended after world 3 (--last-wave 18).

The workbench is published (Release, framework-dependent) and run RUNS times on 4 cores (taskset -c 0-3,
--jobs 4), each a fresh process; it prints each run's wall time, CPU time and peak memory, their medians,
and the world block of the last run (the answer). Goal: at most 20 s of wall time.

    python3 benchmarks/designer_task.py [RUNS] [--build]
"""
import os
import shutil
import statistics
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ARGS = [a for a in sys.argv[1:] if not a.startswith("--")]
PLAIN_BUILD = "--build" in sys.argv[1:]
RUNS = int(ARGS[0]) if ARGS else 5
CORES = "0-3"

TASK = ["sim", "--policy", "smart", "--jobs", "4", "--waves", "20000", "--seed", "1",
        "--precision", "6", "--precision-worlds", "3", "--last-wave", "18",
        "--vary", "waves.json:waves.17.enemies.0.count=2",
        "--vary", "waves.json:waves.11.enemies.0.count=1"]


def build():
    project = "src/Deckmarch.Workbench/Deckmarch.Workbench.csproj"
    if PLAIN_BUILD or not sys.platform.startswith("linux"):
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", project], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
        return os.path.join(ROOT, "src/Deckmarch.Workbench/bin/Release/net10.0/deckmarch-workbench")
    out = os.path.join(ROOT, "benchmarks/bin/designer")
    subprocess.run(["dotnet", "publish", "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-v", "q", "--nologo",
                    "-o", out, project], cwd=ROOT, check=True, stdout=subprocess.DEVNULL)
    return os.path.join(out, "deckmarch-workbench")


def main():
    exe = build()
    # The shipped content of this tree, as a designer's sim plays it from the source tree.
    cmd = [exe] + TASK + ["--content", os.path.join(ROOT, "content")]
    if shutil.which("taskset"):
        cmd = ["taskset", "-c", CORES] + cmd
    else:
        print("taskset not found: the runs use every core", file=sys.stderr)
    walls, cpus, rss = [], [], []
    out = ""
    for i in range(RUNS):
        start = time.perf_counter()
        proc = subprocess.Popen(cmd, cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
        out = proc.stdout.read()
        _, status, usage = os.wait4(proc.pid, 0)
        wall = time.perf_counter() - start
        if os.waitstatus_to_exitcode(status) != 0:
            sys.exit(f"run {i + 1} failed with exit code {os.waitstatus_to_exitcode(status)}")
        walls.append(wall)
        cpus.append(usage.ru_utime + usage.ru_stime)
        rss.append(usage.ru_maxrss / 1024.0)
        print(f"run {i + 1}: {wall:.1f} s wall, {cpus[-1]:.1f} s CPU, {rss[-1]:.0f} MB peak")
    print(f"median of {RUNS}: {statistics.median(walls):.1f} s wall, {statistics.median(cpus):.1f} s CPU, {statistics.median(rss):.0f} MB peak")
    with open("/proc/loadavg") if os.path.exists("/proc/loadavg") else open(os.devnull) as f:
        load = f.read().split()[:3]
    if load:
        print("load average after the runs: " + " ".join(load))
    lines = out.splitlines()
    for i, line in enumerate(lines):
        if line.startswith("worlds:") or "precision:" in line:
            print(line)
            if line.startswith("worlds:"):
                for more in lines[i + 1:]:
                    if not more.strip():
                        break
                    print(more)


if __name__ == "__main__":
    main()
