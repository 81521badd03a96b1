#!/usr/bin/env python3
"""Checks recordings of the game's sound: hit sounds as short bursts, and the music loop (or, with music off, none of it).

Usage: sound_check.py --music MUSIC.wav --hit HIT.wav --hit-volume V RECORDING EXPECTATION [RECORDING EXPECTATION ...]
EXPECTATION is `with-music` or `effects-only`. sox does the filtering; the measures are computed here:

- hits: the hit clip's main frequency is found, the recording is band-passed around it, and every run of 10 ms windows
  that lasts at most 0.3 s and comes within 10 dB of the level a hit plays at (the clip's own level in that band at
  its sheet volume V) is a hit burst; the music's own notes in that band stay well below it;
- music: the high band (6-16 kHz: the loop's hi-hats and its saw chords' overtones, where the effects, all sines, have
  almost nothing) of the recording, as a 20 ms envelope in dB, is compared with the same envelope of the shipped music
  loop at every offset of the loop; the best normalised correlation says whether the loop is there;
- floor: the level most of the recording stays above (its 20th percentile); music fills the gaps between hits.
"""
import array
import math
import os
import subprocess
import sys
import tempfile
import wave

HIT_BURST_MAX_S = 0.3
HIT_LEVEL_MARGIN_DB = 10.0
MUSIC_BAND = "6000-16000"
MIN_HITS = 3
MUSIC_FOUND = 0.6
MUSIC_ABSENT = 0.35
FLOOR_WITH_MUSIC_DB = -50.0
FLOOR_SILENT_DB = -70.0


def sox(src, dst, *effects):
    subprocess.run(["sox", src, "-c", "1", "-r", "44100", "-b", "16", dst, *effects], check=True)


def samples(path):
    with wave.open(path) as w:
        if w.getsampwidth() != 2 or w.getnchannels() != 1:
            raise SystemExit(f"{path}: expected 16-bit mono after conversion")
        data = array.array("h", w.readframes(w.getnframes()))
        return data, w.getframerate()


def envelope(data, rate, window_s):
    """RMS of each window, 0..1 of full scale."""
    k = max(1, int(rate * window_s))
    out = []
    for i in range(0, len(data) - k + 1, k):
        s = 0
        for x in data[i:i + k]:
            s += x * x
        out.append(math.sqrt(s / k) / 32768.0)
    return out


def db(x):
    return 20 * math.log10(max(x, 1e-5))


def main_frequency(data, rate):
    """The frequency (20 Hz steps, 200..5000 Hz) where the clip holds the most energy (Goertzel)."""
    best, best_power = 0, -1.0
    n = min(len(data), rate // 10)
    for f in range(200, 5001, 20):
        c = 2 * math.cos(2 * math.pi * f / rate)
        s1 = s2 = 0.0
        for x in data[:n]:
            s1, s2 = x + c * s1 - s2, s1
        power = s1 * s1 + s2 * s2 - c * s1 * s2
        if power > best_power:
            best, best_power = f, power
    return best


def percentile(values, p):
    v = sorted(values)
    return v[min(len(v) - 1, int(len(v) * p))] if v else 0.0


def bursts(env_db, window_s, threshold_db):
    """(start s, length s) of each run of windows at or above the threshold."""
    runs, start = [], None
    for i, v in enumerate(env_db + [-200.0]):
        if v >= threshold_db and start is None:
            start = i
        elif v < threshold_db and start is not None:
            runs.append((start * window_s, (i - start) * window_s))
            start = None
    return runs


def best_loop_correlation(rec_env, loop_env):
    """Best normalised correlation of the recording's envelope with the loop's, over every offset of the loop."""
    n, m = len(rec_env), len(loop_env)
    if n < 50 or m == 0:
        return 0.0
    n = min(n, m)  # a stretch no longer than one loop
    rec = rec_env[:n]
    mr = sum(rec) / n
    rec = [x - mr for x in rec]
    rn = math.sqrt(sum(x * x for x in rec)) or 1e-9
    doubled = loop_env + loop_env
    best = -1.0
    for lag in range(m):
        seg = doubled[lag:lag + n]
        ms = sum(seg) / n
        num = 0.0
        den = 0.0
        for a, b in zip(rec, seg):
            d = b - ms
            num += a * d
            den += d * d
        c = num / (rn * (math.sqrt(den) or 1e-9))
        if c > best:
            best = c
    return best


def active_span(env_db, threshold_db=-60.0):
    first = next((i for i, v in enumerate(env_db) if v > threshold_db), None)
    last = next((i for i in range(len(env_db) - 1, -1, -1) if env_db[i] > threshold_db), None)
    return (first, last + 1) if first is not None else (0, 0)


def measure(recording, music, hit, hit_volume, tmp):
    base = os.path.join(tmp, os.path.basename(recording))
    hit_mono = base + ".hit.wav"
    sox(hit, hit_mono)
    hit_data, rate = samples(hit_mono)
    f0 = main_frequency(hit_data, rate)
    band_pass = ("sinc", f"{int(f0 * 0.9)}-{int(f0 * 1.1)}")
    hit_band = base + ".hitband.wav"
    sox(hit, hit_band, *band_pass)
    hit_level = max(db(x) for x in envelope(*samples(hit_band), 0.01)) + db(hit_volume)

    full, band, high, loop_high = (base + s for s in (".full.wav", ".band.wav", ".high.wav", ".loop.wav"))
    sox(recording, full)
    sox(recording, band, *band_pass)
    sox(recording, high, "sinc", MUSIC_BAND)
    sox(music, loop_high, "sinc", MUSIC_BAND)

    full_db = [db(x) for x in envelope(*samples(full), 0.01)]
    a, b = active_span(full_db)
    if b - a < 100:
        return {"active_s": (b - a) * 0.01, "hits": 0, "music": 0.0, "floor_db": -100.0, "f0": f0}
    band_db = [db(x) for x in envelope(*samples(band), 0.01)][a:b]
    threshold = hit_level - HIT_LEVEL_MARGIN_DB
    hits = [r for r in bursts(band_db, 0.01, threshold) if r[1] <= HIT_BURST_MAX_S]

    rec_env = [max(db(x), -70.0) for x in envelope(*samples(high), 0.02)[a // 2:b // 2]]
    loop_env = [max(db(x), -70.0) for x in envelope(*samples(loop_high), 0.02)]
    # The loop fades in over its first second: the comparison starts after it.
    music_corr = best_loop_correlation(rec_env[50:], loop_env)
    return {
        "active_s": round((b - a) * 0.01, 2),
        "f0": f0,
        "hits": len(hits),
        "hit_threshold_db": round(threshold, 1),
        "music": round(music_corr, 3),
        "floor_db": round(percentile(full_db[a:b], 0.2), 1),
    }


def judge(expect, m):
    problems = []
    if m["hits"] < MIN_HITS:
        problems.append(f"only {m['hits']} hit bursts (at least {MIN_HITS} expected)")
    if expect == "with-music":
        if m["music"] < MUSIC_FOUND:
            problems.append(f"the music loop was not found (correlation {m['music']} < {MUSIC_FOUND})")
        if m["floor_db"] < FLOOR_WITH_MUSIC_DB:
            problems.append(f"the sound falls silent between effects ({m['floor_db']} dBFS): no music under them")
    elif expect == "effects-only":
        if m["music"] >= MUSIC_ABSENT:
            problems.append(f"the music loop is still there (correlation {m['music']} >= {MUSIC_ABSENT})")
        if m["floor_db"] > FLOOR_SILENT_DB:
            problems.append(f"the sound does not fall silent between effects ({m['floor_db']} dBFS)")
    else:
        problems.append(f"unknown expectation {expect}")
    return problems


def main(argv):
    args = argv[1:]
    music = hit = None
    hit_volume = 1.0
    pairs = []
    while args:
        a = args.pop(0)
        if a == "--music":
            music = args.pop(0)
        elif a == "--hit":
            hit = args.pop(0)
        elif a == "--hit-volume":
            hit_volume = float(args.pop(0))
        else:
            pairs.append((a, args.pop(0)))
    if not music or not hit or not pairs:
        print(__doc__)
        return 2
    failed = False
    with tempfile.TemporaryDirectory() as tmp:
        for recording, expect in pairs:
            m = measure(recording, music, hit, hit_volume, tmp)
            problems = judge(expect, m)
            print(f"sound {os.path.basename(recording)} ({expect}): " + " ".join(f"{k}={v}" for k, v in m.items()))
            for p in problems:
                print(f"  FAIL: {p}")
            failed |= bool(problems)
    print("sound check " + ("failed" if failed else "passed"))
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
