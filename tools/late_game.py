#!/usr/bin/env python3
"""Turns a data folder's saved game into one late in a game, for the README's screenshots.

    python3 tools/late_game.py DATA_DIR SCORE [--warn]

DATA_DIR is a --data-dir folder that has been played once (so the age question is answered). The
saved game becomes line SCORE with its last lines full of worn-down blocks, as a long game leaves
them; with --warn a block also stands one row above the bottom line, so continuing raises the
field's warning. The blocks are drawn from a fixed seed, so the pictures repeat.
"""
import os, random, sys

GAME = 10001
COLUMNS = 7


def cells(score, warn):
    rnd = random.Random(score)
    out = {}
    # Saved row k holds line score - k; continuing adds a line and moves the field, so row k then
    # stands k + 2 rows below the top: saved row 5 is the row above the lowest one, which the field warns of.
    for k in range(0, 6 if warn else 4):
        line = score - k
        prop = rnd.randrange(COLUMNS) if k < 3 else -1
        for c in range(COLUMNS):
            if c == prop:
                out[(k, c)] = (21, 0)
            elif rnd.random() < (0.75 if k < 5 else 0.3):
                full = line * (2 if rnd.random() < 0.25 else 1)
                # Older lines have taken more hits.
                worn = max(1, int(full * (1 - rnd.random() * (0.2 + 0.18 * k))))
                out[(k, c)] = (1, worn)
    if warn and not any(k == 5 for k, _ in out):
        out[(5, 3)] = (1, score - 5)
    return out


def main():
    args = [a for a in sys.argv[1:] if not a.startswith("--")]
    if len(args) != 2:
        sys.exit(__doc__)
    folder, score = args[0], int(args[1])
    prefs = os.path.join(folder, "data", "prefs.txt")
    with open(prefs, encoding="utf-8") as f:
        lines = f.read().splitlines()
    # The store's file: a header, one entry a line, and an end line that counts the entries.
    head, body = lines[0], [l for l in lines[1:] if l and not l.startswith("end ")]
    drop = ("i Score_%d=" % GAME, "i BallCount_%d=" % GAME, "f PositionX_%d=" % GAME,
            "s ScoreRecord_%d=" % GAME, "s block_%d_" % GAME)
    body = [l for l in body if not l.startswith(drop)]
    body += ["i Score_%d=%d" % (GAME, score), "i BallCount_%d=%d" % (GAME, score), "f PositionX_%d=0.6" % GAME,
             "s ScoreRecord_%d=%s" % (GAME, "|".join([str(score + 57)] + ["0"] * 19))]
    saved = cells(score, "--warn" in sys.argv)
    for k in range(10):
        for c in range(COLUMNS):
            t, n = saved.get((k, c), (0, 0))
            body.append("s block_%d_%d_%d=%d|%d" % (GAME, k, c, t, n))
    with open(prefs, "w", encoding="utf-8") as f:
        f.write("\n".join([head] + sorted(body) + ["end %d" % len(body)]) + "\n")


main()
