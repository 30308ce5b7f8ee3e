#!/usr/bin/env python3
"""Runs a command with standard input and output as given and prints, on standard error, its wall
time until it exits and the processor time (user and system, microseconds) of it and of every
process it started, also those still running when it ended: a batch's second cardtr may give its
memory back after the first has returned, and /usr/bin/time would not count it.
Usage: timed.py COMMAND [ARGS...]  ->  "WALL_US CPU_US" on the last line of standard error."""
import ctypes, os, resource, subprocess, sys, time

PR_SET_CHILD_SUBREAPER = 36
# Processes orphaned below this one are given to it, so that their time is counted when reaped.
ctypes.CDLL(None, use_errno=True).prctl(PR_SET_CHILD_SUBREAPER, 1, 0, 0, 0)
start = time.perf_counter()
child = subprocess.Popen(sys.argv[1:])
child.wait()
wall = time.perf_counter() - start
while True:
    try:
        os.wait()
    except ChildProcessError:
        break
usage = resource.getrusage(resource.RUSAGE_CHILDREN)
print(f"{int(wall * 1e6)} {int((usage.ru_utime + usage.ru_stime) * 1e6)}", file=sys.stderr)
sys.exit(child.returncode if child.returncode >= 0 else 128 - child.returncode)
