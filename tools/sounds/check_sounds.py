#!/usr/bin/env python3
"""Checks the sixteen sound slots in assets/Sounds and prints their figures.

Run: python3 tools/sounds/check_sounds.py        (exit status 1 when anything is wrong)
Checks: every slot has its file and nothing else is there; every file is mono 44.1 kHz Ogg Vorbis; each effect lasts
0.1 to 1.5 s, has an RMS near -20 dBFS, peaks no higher than -3 dBFS and starts and ends at silence (no click); the
music lasts at least 30 s in whole bars, has an RMS near -14 dBFS, peaks under -1 dBFS and joins its last sample to
its first no more sharply than its samples usually follow each other.
Needs the Debian packages sox and libsox-fmt-all.
"""
import sys

import audio
from effects import EFFECTS
from make_sounds import MUSIC, SOUNDS
from music import BAR_SECONDS

EFFECT_SECONDS = (0.1, 1.5)
EFFECT_RMS_DB = (-21.0, -19.0)
EFFECT_PEAK_DB = (-30.0, -2.8)
# Vorbis leaves a few thousandths where the file had exact silence.
EDGE_LEVEL = 0.01
MUSIC_RMS_DB = (-15.0, -13.0)
MUSIC_PEAK_DB = (-6.0, -0.8)
SHORTEST_MUSIC_SECONDS = 30.0
# The step from the music's last sample to its first may be as large as the 90th percentile of its steps.
SEAM_PERCENTILE = 0.9


def effect_problems(path):
    peak, rms, seconds = audio.levels(path)
    problems = audio.range_problems("length", seconds, *EFFECT_SECONDS, "s")
    problems += audio.range_problems("RMS", rms, *EFFECT_RMS_DB, "dBFS")
    problems += audio.range_problems("peak", peak, *EFFECT_PEAK_DB, "dBFS")
    values = audio.samples(path)
    if max(abs(values[0]), abs(values[-1])) > EDGE_LEVEL:
        problems.append(f"starts at {values[0]:.3f} and ends at {values[-1]:.3f}: it would click")
    return problems, f"{seconds:.2f} s, peak {peak} dBFS, RMS {rms} dBFS"


def music_problems(path):
    peak, rms, seconds = audio.levels(path)
    problems = audio.range_problems("RMS", rms, *MUSIC_RMS_DB, "dBFS")
    problems += audio.range_problems("peak", peak, *MUSIC_PEAK_DB, "dBFS")
    if seconds < SHORTEST_MUSIC_SECONDS:
        problems.append(f"lasts {seconds:.1f} s, under {SHORTEST_MUSIC_SECONDS} s")
    bars = seconds / BAR_SECONDS
    if abs(bars - round(bars)) * BAR_SECONDS * audio.SAMPLE_RATE > 0.5:
        problems.append(f"holds {bars:.3f} bars of {BAR_SECONDS} s, not whole bars")
    values = audio.samples(path)
    steps = sorted(abs(values[n + 1] - values[n]) for n in range(len(values) - 1))
    usual, seam = steps[int(SEAM_PERCENTILE * len(steps))], abs(values[0] - values[-1])
    if seam > usual:
        problems.append(f"the loop joins with a step of {seam:.4f}, over its usual {usual:.4f}")
    return problems, f"{seconds:.1f} s ({round(bars)} bars), peak {peak} dBFS, RMS {rms} dBFS, seam step {seam:.4f}"


def main():
    slots = list(EFFECTS) + [MUSIC]
    expected = {SOUNDS / f"{slot}.ogg" for slot in slots}
    present = set(SOUNDS.glob("*"))
    problems = [f"missing {path.relative_to(audio.REPO)}" for path in sorted(expected - present)]
    problems += [f"not a slot: {path.relative_to(audio.REPO)}" for path in sorted(present - expected)]
    for slot in slots:
        path = SOUNDS / f"{slot}.ogg"
        if path not in present:
            continue
        faults, figures = music_problems(path) if slot == MUSIC else effect_problems(path)
        faults = audio.format_problems(path) + faults
        print(f"{slot}: {figures}")
        problems += [f"{slot}: {fault}" for fault in faults]
    size = sum(path.stat().st_size for path in present & expected)
    print(f"{len(present & expected)} of {len(slots)} slots, {size / 1e3:.0f} kB")
    for problem in problems:
        print(problem)
    print(f"{len(problems)} problem(s)" if problems else "every sound slot is in place and in range")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
