#!/usr/bin/env python3
"""Quick start-and-quit runs of the game in a real window, to show that no way out hangs.

Starts an Xvfb of its own (1366x768), then runs the game again and again, several at a time, in each of these
ways, windowed and full screen:
  sigterm  a player's session, sent SIGTERM as soon as its first frame has ticked (the log's location line);
  frames   a counted run, --frames 1, which quits by itself;
  error    content that is refused (an empty heroes.json): one error line, exit 2, and no window.
Each run must end within a deadline (the game's own watchdog ends it within a few seconds whatever the
graphics driver does), with the right exit code and, for sigterm, the window's placement saved. It prints, per
kind and mode, the runs, the hangs, the wrong exits, the runs the watchdog had to end (its log line) and the
time from SIGTERM to the process's end.

    python3 scripts/exit-soak.py [RUNS_PER_CASE] [--jobs J] [--kinds sigterm,frames,error] [--modes window,full]
"""
import argparse
import json
import os
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import threading
import time
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEADLINE = 30.0  # seconds from the quit (or the start) after which a run counts as hung
WATCHDOG_LINE = "did not close within"


def build():
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", "src/Deckmarch.Desktop"], cwd=ROOT,
                   check=True, stdout=subprocess.DEVNULL)
    return os.path.join(ROOT, "src/Deckmarch.Desktop/bin/Release/net10.0/deckmarch.dll")


def start_xvfb():
    server = subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "1366x768x24", "-nolisten", "tcp"],
                              stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
    number = server.stdout.readline().decode().strip()
    if not number.isdigit():
        server.kill()
        sys.exit("Xvfb did not start")
    return server, ":" + number


def read(path):
    try:
        with open(path, encoding="utf-8", errors="replace") as f:
            return f.read()
    except OSError:
        return ""


def one_run(dll, display, work, kind, mode, index, bad_content):
    folder = os.path.join(work, f"{kind}-{mode}-{index}")
    os.makedirs(folder)
    prefs, log = os.path.join(folder, "prefs.json"), os.path.join(folder, "log.txt")
    with open(prefs, "w") as f:
        json.dump({"version": 1, "values": {"WindowFullScreen": {"type": "int", "value": 1 if mode == "full" else 0}}}, f)
    args = ["dotnet", dll, "--prefs", prefs, "--log", log, "--seed", str(index + 1)]
    if kind == "frames":
        args += ["--frames", "1"]
    if kind == "error":
        args += ["--content", bad_content]
    env = dict(os.environ, DISPLAY=display, LIBGL_ALWAYS_SOFTWARE="1", XDG_STATE_HOME=folder)
    proc = subprocess.Popen(args, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
    stderr = []
    reader = threading.Thread(target=lambda: stderr.append(proc.stderr.read().decode(errors="replace")), daemon=True)
    reader.start()
    started = time.monotonic()
    quit_at = started
    if kind == "sigterm":
        while "+++" not in read(log):
            if proc.poll() is not None or time.monotonic() - started > DEADLINE:
                break
            time.sleep(0.02)
        quit_at = time.monotonic()
        if proc.poll() is None:
            proc.send_signal(signal.SIGTERM)
    hung = False
    try:
        proc.wait(DEADLINE)
    except subprocess.TimeoutExpired:
        hung = True
        proc.kill()
        proc.wait()
    ended = time.monotonic()
    reader.join(5)
    text = read(log)
    expected = 2 if kind == "error" else 0
    wrong = None
    if not hung and proc.returncode != expected:
        wrong = f"exit {proc.returncode}: {''.join(stderr).strip()[:200]}"
    elif not hung and kind == "sigterm" and '"WindowWidth"' not in read(prefs):
        wrong = "the window's placement was not saved"
    elif not hung and kind == "error" and len([l for l in "".join(stderr).splitlines() if l.strip()]) != 1:
        wrong = "not one error line: " + "".join(stderr).strip()[:200]
    result = {"hung": hung, "wrong": wrong, "watchdog": WATCHDOG_LINE in text, "quit_seconds": ended - quit_at}
    if not hung and not wrong:
        shutil.rmtree(folder, ignore_errors=True)
    return result


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("runs", nargs="?", type=int, default=100, help="runs per kind and mode")
    parser.add_argument("--jobs", type=int, default=4)
    parser.add_argument("--kinds", default="sigterm,frames,error")
    parser.add_argument("--modes", default="window,full")
    o = parser.parse_args()
    dll = build()
    server, display = start_xvfb()
    work = tempfile.mkdtemp(prefix="deckmarch-exit-soak-")
    bad_content = os.path.join(work, "bad-content")
    shutil.copytree(os.path.join(ROOT, "content"), bad_content)
    with open(os.path.join(bad_content, "heroes.json"), "w") as f:
        f.write("")
    cases = [(k, m) for k in o.kinds.split(",") for m in o.modes.split(",")]
    results = {c: [] for c in cases}
    try:
        with ThreadPoolExecutor(o.jobs) as pool:
            futures = [(c, pool.submit(one_run, dll, display, work, c[0], c[1], i, bad_content))
                       for i in range(o.runs) for c in cases]
            for c, f in futures:
                results[c].append(f.result())
    finally:
        server.terminate()
        server.wait(10)
    failed = False
    print(f"{'kind':8} {'mode':7} {'runs':>5} {'hung':>5} {'wrong':>6} {'watchdog':>9} {'quit median':>12} {'quit max':>9}")
    for (kind, mode), rs in results.items():
        hung = sum(r["hung"] for r in rs)
        wrong = [r["wrong"] for r in rs if r["wrong"]]
        dog = sum(r["watchdog"] for r in rs)
        times = [r["quit_seconds"] for r in rs if not r["hung"]]
        med = f"{statistics.median(times):.2f} s" if times else "-"
        top = f"{max(times):.2f} s" if times else "-"
        print(f"{kind:8} {mode:7} {len(rs):5} {hung:5} {len(wrong):6} {dog:9} {med:>12} {top:>9}")
        for w in wrong[:3]:
            print("    " + w)
        failed |= hung > 0 or bool(wrong)
    print("left for a look: " + work if failed else "")
    if not failed:
        shutil.rmtree(work, ignore_errors=True)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
