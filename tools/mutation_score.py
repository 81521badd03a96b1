#!/usr/bin/env python3
"""Adds up Stryker's json reports of one module: killed + timed-out mutants over all mutants.

Mutants that did not compile or that Stryker was told to ignore are not counted; a mutant that no test
covers counts as a survivor.
"""
import json
import sys
from collections import Counter

module, paths = sys.argv[1], sys.argv[2:]
status = Counter()
per_file = {}
for path in paths:
    with open(path, encoding="utf-8") as f:
        report = json.load(f)
    for name, entry in report["files"].items():
        counts = per_file.setdefault(name, Counter())
        for mutant in entry["mutants"]:
            status[mutant["status"]] += 1
            counts[mutant["status"]] += 1

def score(c):
    detected = c["Killed"] + c["Timeout"]
    total = detected + c["Survived"] + c["NoCoverage"]
    return detected, total

for name in sorted(per_file):
    detected, total = score(per_file[name])
    if total:
        print(f"{detected:5d}/{total:<5d} {100.0 * detected / total:5.1f} %  {name}")
detected, total = score(status)
pct = 100.0 * detected / total if total else 0.0
print(f"{module}: {pct:.1f} % ({detected} of {total} mutants killed or timed out; "
      + ", ".join(f"{k} {v}" for k, v in sorted(status.items())) + ")")
