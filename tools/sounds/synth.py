"""A small additive synthesiser, standard library only: tones with gliding pitch, bell and pluck notes, filtered
noise, and a mixer whose buffers can wrap around (for seamless loops).

Imported by effects.py and music.py; not run on its own. Sounds are lists of floats at RATE samples a second.
"""
import math
import random

RATE = 44100
TAU = 2 * math.pi


def samples_in(seconds):
    return int(round(seconds * RATE))


def envelope(seconds, attack, release, decay=None):
    """Amplitude over a sound's life: a raised-sine attack, an optional exponential decay (time constant in seconds)
    and a raised-sine release that ends exactly at zero, so nothing clicks."""
    count, attack_n, release_n = samples_in(seconds), max(1, samples_in(attack)), max(1, samples_in(release))
    shape = []
    for n in range(count):
        level = math.exp(-n / (decay * RATE)) if decay else 1.0
        if n < attack_n:
            level *= 0.5 - 0.5 * math.cos(math.pi * n / attack_n)
        left = count - 1 - n
        if left < release_n:
            level *= 0.5 - 0.5 * math.cos(math.pi * left / release_n)
        shape.append(level)
    return shape


def glide(seconds, start_hz, end_hz, ease=lambda x: x):
    """A pitch curve moving from start_hz to end_hz on a logarithmic (musical) scale; ease bends the timing."""
    count = samples_in(seconds)
    ratio = end_hz / start_hz
    return [start_hz * ratio ** ease(n / max(1, count - 1)) for n in range(count)]


def smoothstep(x):
    return x * x * (3 - 2 * x)


def ease_out(x):
    return 1 - (1 - x) ** 3


def tone(pitch, partials, shape, vibrato=(0.0, 0.0)):
    """Additive tone following a pitch curve (Hz per sample): partials are (multiple, amplitude) pairs, shape the
    amplitude envelope, vibrato (rate Hz, depth as a fraction of the pitch)."""
    rate_hz, depth = vibrato
    phase, values = 0.0, []
    for n, (hz, level) in enumerate(zip(pitch, shape)):
        phase += TAU * hz * (1 + depth * math.sin(TAU * rate_hz * n / RATE)) / RATE
        values.append(level * sum(amplitude * math.sin(multiple * phase) for multiple, amplitude in partials))
    return values


def struck(frequency, seconds, partials, attack=0.002):
    """A struck or plucked note of fixed pitch: partials are (multiple, amplitude, decay time constant) triples,
    so high partials can die away faster than the fundamental, as on a bell or a marimba."""
    count = samples_in(seconds)
    release = min(0.05, seconds / 4)
    shape = envelope(seconds, attack, release)
    values = [0.0] * count
    for multiple, amplitude, decay in partials:
        step, fall = TAU * frequency * multiple / RATE, math.exp(-1 / (decay * RATE))
        level = amplitude
        for n in range(count):
            values[n] += level * math.sin(step * n)
            level *= fall
    return multiplied(values, shape)


def noise(seconds, seed):
    """White noise, the same every run for a given seed."""
    generator = random.Random(seed)
    return [generator.uniform(-1, 1) for _ in range(samples_in(seconds))]


def lowpass(values, cutoff_hz):
    """One-pole low-pass filter."""
    keep = math.exp(-TAU * cutoff_hz / RATE)
    state, filtered = 0.0, []
    for value in values:
        state = value * (1 - keep) + state * keep
        filtered.append(state)
    return filtered


def highpass(values, cutoff_hz):
    low = lowpass(values, cutoff_hz)
    return [value - smooth for value, smooth in zip(values, low)]


def bandpass(values, centre, q):
    """State-variable band-pass filter whose centre (Hz per sample) may move, as in a whoosh."""
    low = band = 0.0
    filtered = []
    for value, hz in zip(values, centre):
        f = 2 * math.sin(math.pi * min(hz, RATE / 6) / RATE)
        high = value - low - band / q
        band += f * high
        low += f * band
        filtered.append(band)
    return filtered


def multiplied(values, shape):
    return [value * level for value, level in zip(values, shape)]


def mix(length_seconds, parts, wrap=False):
    """Adds (start seconds, gain, values) parts into one buffer; with wrap, whatever runs past the end comes back in
    at the start, so a loop's last notes ring on into its first bar without a seam."""
    length = samples_in(length_seconds)
    buffer = [0.0] * length
    for start, gain, values in parts:
        offset = samples_in(start)
        for n, value in enumerate(values):
            index = offset + n
            if index >= length:
                if not wrap:
                    break
                index %= length
            buffer[index] += gain * value
    return buffer


def note_hz(name):
    """Equal-tempered frequency of a note name such as "C5", "F#4" or "Bb3" (A4 = 440 Hz)."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}[name[0]]
    accidental = name[1:-1]
    steps += {"": 0, "#": 1, "b": -1}[accidental]
    octave = int(name[-1])
    return 440.0 * 2 ** ((steps + 12 * (octave - 4)) / 12)
