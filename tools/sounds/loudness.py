"""Brings a clip to the game's loudness: RMS near the target, peaks held at the ceiling by a look-ahead limiter.

Imported by tools/voices/make_voices.py and make_sounds.py; not run on its own. Standard library only; reads and
writes 16-bit mono WAV files.
sox's compand cannot do this job: its level detector is too slow to see a plosive burst a few milliseconds long,
so the burst of a spoken "b" kept the peak while the vowels after it were turned down.
"""
import array
import math
import wave

BLOCK = 32  # samples per gain step (0.7 ms at 44.1 kHz)
ATTACK_SECONDS = 0.002  # the gain starts falling this long before a peak, so no step is heard
RELEASE_SECONDS = 0.04  # and recovers over this long after it
ROUNDS = 4  # limiting lowers the RMS a little; a few rounds of "set the RMS, then limit" settle within 0.1 dB


def read(path):
    with wave.open(str(path)) as source:
        if source.getnchannels() != 1 or source.getsampwidth() != 2:
            raise ValueError(f"{path}: expected 16-bit mono")
        values = array.array("h", source.readframes(source.getnframes()))
        return [value / 32768 for value in values], source.getframerate()


def write(path, values, rate):
    with wave.open(str(path), "wb") as target:
        target.setnchannels(1)
        target.setsampwidth(2)
        target.setframerate(rate)
        target.writeframes(array.array("h", (max(-32768, min(32767, round(v * 32768))) for v in values)).tobytes())


def rms_db(values):
    return 10 * math.log10(sum(v * v for v in values) / len(values))


def limit(values, ceiling, rate):
    """Returns values with every peak at or under ceiling, the gain lowered smoothly around each peak."""
    blocks = range(0, len(values), BLOCK)
    need = [min(1.0, ceiling / max(max(abs(v) for v in values[start:start + BLOCK]), 1e-9)) for start in blocks]
    # Each block's gain also covers its neighbours, so the interpolation below never lifts a peak over the ceiling.
    gain = [min(need[max(0, b - 1):b + 2]) for b in range(len(need))]
    for seconds, order in ((ATTACK_SECONDS, range(len(gain) - 2, -1, -1)), (RELEASE_SECONDS, range(1, len(gain)))):
        keep = math.exp(-BLOCK / (rate * seconds))
        step = -1 if order.step > 0 else 1
        for b in order:
            gain[b] = min(gain[b], 1 - (1 - gain[b + step]) * keep)
    limited = []
    for b, start in enumerate(blocks):
        here, after = gain[b], gain[min(b + 1, len(gain) - 1)]
        for offset, value in enumerate(values[start:start + BLOCK]):
            limited.append(value * (here + (after - here) * offset / BLOCK))
    return limited


def fit(values, rate, target_rms_db, ceiling_db):
    """Scales values to the target RMS, limiting whatever would then peak over the ceiling."""
    ceiling = 10 ** (ceiling_db / 20)
    for _ in range(ROUNDS):
        scale = 10 ** ((target_rms_db - rms_db(values)) / 20)
        values = limit([v * scale for v in values], ceiling, rate)
    return values
