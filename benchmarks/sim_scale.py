#!/usr/bin/env python3
"""The simulator at the scale designers run it: peak memory over long runs, and throughput over jobs.

  python3 benchmarks/sim_scale.py memory [WAVES] [SMALL]   peak RSS of `sim --waves WAVES --jobs 4` for each policy,
                                                           against SMALL waves (default 50000 against 5000);
                                                           goal: flat (at most 1.3x) and under 300 MB
  python3 benchmarks/sim_scale.py speed [WAVES] [ROUNDS]   `sim --waves WAVES --policy smart` in a fresh process with
                                                           1, 2, 4 and 8 jobs, ROUNDS rounds alternating (default 2000, 3);
                                                           prints each throughput, the medians and 8 jobs over 1
                                                           (goal 6.5x) and one job's speed (goal 9,000x)

Each run is a fresh process of the Release build of the workbench (built first), timed by /usr/bin/time -v. The
machine's load average is printed with every run: other programs on a shared machine take cores from the jobs, so
read the figures with it, over several rounds. The warmed-up speed of the same code is the benchmarks project's
`warm` mode: dotnet run -c Release --project benchmarks/Deckmarch.Benchmarks -- warm 2000 4
"""
import os
import re
import statistics
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
WORKBENCH = os.path.join(ROOT, "src/Deckmarch.Workbench/bin/Release/net10.0/deckmarch-workbench")
POLICIES = ["smart", "careless", "random"]
JOBS = [1, 2, 4, 8]


def build():
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", "src/Deckmarch.Workbench"], cwd=ROOT,
                   check=True, stdout=subprocess.DEVNULL)


def load():
    with open("/proc/loadavg") as f:
        return float(f.read().split()[0])


def sim(waves, policy, jobs):
    """Peak RSS in MB and the summary lines of one fresh run."""
    cmd = ["/usr/bin/time", "-v", WORKBENCH, "sim", "--waves", str(waves), "--policy", policy, "--jobs", str(jobs)]
    proc = subprocess.run(cmd, cwd=ROOT, capture_output=True, text=True)
    if proc.returncode not in (0, 1):
        sys.exit(f"{' '.join(cmd[2:])} failed ({proc.returncode}):\n{proc.stderr[-2000:]}")
    rss = int(re.search(r"Maximum resident set size \(kbytes\): (\d+)", proc.stderr).group(1)) / 1024.0
    lines = dict(re.findall(r"^([a-z ]+): (.*)$", proc.stdout, re.MULTILINE))
    return rss, lines


def speed_of(line):
    return float(line.split()[0])


def memory(waves, small):
    print(f"peak RSS of sim --jobs 4, {small} against {waves} waves (goal: at most 1.3x, under 300 MB)")
    ok = True
    for policy in POLICIES:
        before = load()
        low, _ = sim(small, policy, 4)
        high, lines = sim(waves, policy, 4)
        ratio = high / low
        ok &= ratio <= 1.3 and high < 300
        print(f"  {policy:9} {low:6.1f} MB / {high:6.1f} MB ({ratio:.2f}x), gc {lines['gc collections']}, "
              f"throughput {lines['throughput']}, load {before:.1f} to {load():.1f}")
    return ok


def speed(waves, rounds):
    print(f"throughput of sim --waves {waves} --policy smart, fresh processes, {rounds} rounds")
    runs = {j: [] for j in JOBS}
    for r in range(rounds):
        for j in JOBS:
            before = load()
            rss, lines = sim(waves, "smart", j)
            runs[j].append((speed_of(lines["throughput"]), speed_of(lines["sim speed"])))
            print(f"  round {r + 1}, {j} jobs: throughput {lines['throughput']}, sim speed {lines['sim speed']}, "
                  f"{rss:.0f} MB, load {before:.1f} to {load():.1f}")
    med = {j: statistics.median(t for t, _ in runs[j]) for j in JOBS}
    one = statistics.median(s for _, s in runs[1])
    for j in JOBS:
        print(f"  {j} jobs: median throughput {med[j]:,.0f}x ({med[j] / med[1]:.2f}x one job's)")
    print(f"  one job's speed, fresh: {one:,.0f}x (goal 9,000x); 8 jobs over 1: {med[8] / med[1]:.2f}x (goal 6.5x)")
    return med[8] / med[1] >= 6.5 and one >= 9000


def main():
    args = sys.argv[1:]
    if not args or args[0] not in ("memory", "speed"):
        sys.exit(__doc__)
    numbers = [int(a) for a in args[1:]]
    build()
    if args[0] == "memory":
        ok = memory(numbers[0] if numbers else 50000, numbers[1] if len(numbers) > 1 else 5000)
    else:
        ok = speed(numbers[0] if numbers else 2000, numbers[1] if len(numbers) > 1 else 3)
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
