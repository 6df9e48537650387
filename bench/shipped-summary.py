#!/usr/bin/env python3
"""Sums up a bench/shipped-compare.sh folder: per kind and round the frame p50/p99 and its ratio to that round's floor,
tick and allocation p99 per phase, peak RSS of the perf log by tenths of the run; then the medians over the rounds.

    bench/shipped-summary.py FOLDER [WARMUP_FRAMES=120]
"""
import csv
import glob
import os
import re
import statistics
import sys

folder = sys.argv[1]
warmup = int(sys.argv[2]) if len(sys.argv) > 2 else 120
kinds = ["run", "linux-x64", "linux-x64-aot"]
phases = ["idle", "coinfly", "pageturn", "stroke"]


def p(values, q):
    # the same rank as the benchmark program's --perf-summary
    s = sorted(values)
    return s[min(len(s) - 1, int(q * len(s)))] if s else float("nan")


def rows(path):
    with open(path, newline="") as f:
        return [r for r in csv.DictReader(f) if len(r) == 6 and r["phase"]]


def rounds():
    found = set()
    for f in glob.glob(os.path.join(folder, "run-*.csv")):
        m = re.search(r"run-(\d+)\.csv$", f)
        if m:
            found.add(int(m.group(1)))
    return sorted(found)


summary = {}
for r in rounds():
    floor_path = os.path.join(folder, f"floor-{r}.csv")
    floor = rows(floor_path)[warmup:] if os.path.exists(floor_path) else []
    floor_p99 = p([float(x["frame_ms"]) for x in floor], 0.99)
    print(f"round {r}: floor frame p50/p99 {p([float(x['frame_ms']) for x in floor], 0.5):.2f} / {floor_p99:.2f} ms")
    for kind in kinds:
        path = os.path.join(folder, f"{kind}-{r}.csv")
        if not os.path.exists(path):
            continue
        all_rows = rows(path)
        m = all_rows[warmup:]
        if len(m) < 10:
            continue  # a run still going, or one that ended at its start
        frames = [float(x["frame_ms"]) for x in m]
        line = {"frame p50": p(frames, 0.5), "frame p99": p(frames, 0.99), "floor ratio": p(frames, 0.99) / floor_p99}
        for ph in phases:
            sel = [x for x in m if x["phase"] == ph]
            line[f"tick p99 {ph}"] = p([float(x["tick_ms"]) for x in sel], 0.99)
            line[f"alloc p99 {ph}"] = p([int(x["alloc_bytes"]) for x in sel], 0.99)
        rss = [float(x["rss_mb"]) for x in all_rows]
        tenth = max(1, len(rss) // 10)
        tenths = [max(rss[i:i + tenth]) for i in range(0, tenth * 10, tenth)]
        line["rss tenths"] = tenths
        summary.setdefault(kind, []).append(line)
        print(f"  {kind:14} frame p50/p99 {line['frame p50']:6.2f} / {line['frame p99']:6.2f} ms ({line['floor ratio']:.2f} x floor)"
              + "  tick p99 " + ", ".join(f"{ph} {line[f'tick p99 {ph}']:.2f}" for ph in phases)
              + "  alloc p99 " + ", ".join(f"{ph} {line[f'alloc p99 {ph}']:.0f}" for ph in phases))
        print(f"  {'':14} rss by tenths " + " ".join(f"{t:.0f}" for t in tenths) + " MB")

print("medians over the rounds")
for kind, lines in summary.items():
    med = {k: statistics.median(l[k] for l in lines) for k in lines[0] if k != "rss tenths"}
    print(f"  {kind:14} frame p50/p99 {med['frame p50']:6.2f} / {med['frame p99']:6.2f} ms ({med['floor ratio']:.2f} x floor)"
          + "  tick p99 " + ", ".join(f"{ph} {med[f'tick p99 {ph}']:.2f}" for ph in phases)
          + "  alloc p99 " + ", ".join(f"{ph} {med[f'alloc p99 {ph}']:.0f}" for ph in phases))
