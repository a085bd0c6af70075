"""The background music: a gentle 16-bar loop in C major at 100 beats a minute (38.4 s), made seamless by
construction: whole bars, and every note's tail that runs past the end wraps around into the first bar.

Imported by make_sounds.py; not run on its own.
"""
from synth import envelope, mix, note_hz, struck, tone

BEAT_SECONDS = 0.6
BEATS_PER_BAR = 4
BAR_SECONDS = BEAT_SECONDS * BEATS_PER_BAR

# I - vi - IV - V four times; the last G leads back into the first C at the loop point.
CHORDS = {"C": ["C4", "E4", "G4"], "Am": ["A3", "C4", "E4"], "F": ["F3", "A3", "C4"], "G": ["G3", "B3", "D4"]}
BASS = {"C": ["C3", "G2"], "Am": ["A2", "E2"], "F": ["F2", "C3"], "G": ["G2", "D3"]}
PROGRESSION = ["C", "Am", "F", "G"] * 4

# The tune, bar by bar, as (note, beats); "-" is a rest. Phrases A, A', B (a little higher) and A again.
MELODY = [
    [("E5", 1), ("G5", 1), ("E5", 1), ("C5", 1)],
    [("A4", 1), ("C5", 1), ("E5", 2)],
    [("F5", 1), ("E5", 1), ("D5", 1), ("C5", 1)],
    [("D5", 2), ("G4", 2)],
    [("E5", 1), ("G5", 1), ("C6", 1.5), ("B5", 0.5)],
    [("A5", 1), ("G5", 1), ("E5", 2)],
    [("F5", 1), ("A5", 1), ("G5", 1), ("F5", 1)],
    [("D5", 1), ("B4", 1), ("D5", 2)],
    [("G5", 0.5), ("A5", 0.5), ("G5", 1), ("E5", 1), ("G5", 1)],
    [("A5", 0.5), ("B5", 0.5), ("C6", 1), ("A5", 2)],
    [("A5", 1), ("F5", 1), ("C6", 1), ("A5", 1)],
    [("G5", 2), ("F5", 1), ("D5", 1)],
    [("E5", 1), ("G5", 1), ("E5", 1), ("C5", 1)],
    [("A4", 1), ("C5", 1), ("E5", 1), ("A5", 1)],
    [("G5", 1), ("F5", 1), ("E5", 1), ("D5", 1)],
    [("B4", 1), ("D5", 1), ("G5", 1), ("-", 1)],
]

MUSIC_BOX = [(1.0, 1.0, 0.5), (2.0, 0.25, 0.2), (3.0, 0.08, 0.08)]
MARIMBA = [(1.0, 1.0, 0.3), (3.93, 0.12, 0.03), (9.9, 0.03, 0.01)]
PLUCKED_BASS = [(1.0, 1.0, 0.5), (2.0, 0.3, 0.2), (3.0, 0.08, 0.1)]
# Broken-chord pattern in eighth notes over (root, third, fifth, root an octave up).
ARPEGGIO = [0, 2, 1, 2, 3, 2, 1, 2]


def loop_seconds():
    return BAR_SECONDS * len(PROGRESSION)


def pad(chord, bar_start):
    """A soft sustained chord that swells in and overlaps the next bar as it fades, so chords blend."""
    seconds = BAR_SECONDS + 0.6
    shape = envelope(seconds, 0.5, 0.8)
    return [(bar_start, 0.1, tone([note_hz(note)] * len(shape), [(1, 1.0), (2, 0.12)], shape)) for note in chord]


def bass(chord, bar_start):
    """The chord's root on beat one and its fifth on beat three."""
    return [(bar_start + 2 * BEAT_SECONDS * half, 0.24, struck(note_hz(note), 1.4, PLUCKED_BASS))
            for half, note in enumerate(BASS[chord])]


def arpeggio(chord, bar_start):
    """Soft marimba eighth notes an octave above the pad, the off-beats quieter."""
    chord_hz = [note_hz(note) * 2 for note in CHORDS[chord]]
    notes_hz = chord_hz + [chord_hz[0] * 2]
    eighth = BEAT_SECONDS / 2
    return [(bar_start + eighth * step, 0.09 if step % 2 == 0 else 0.06, struck(notes_hz[index], 0.7, MARIMBA))
            for step, index in enumerate(ARPEGGIO)]


def melody(bar, bar_start):
    """One bar of the tune on a music-box timbre; each note rings a little past its length."""
    parts, beat = [], 0.0
    for note, beats in MELODY[bar]:
        if note != "-":
            ring = beats * BEAT_SECONDS + 0.6
            parts.append((bar_start + beat * BEAT_SECONDS, 0.22, struck(note_hz(note), ring, MUSIC_BOX)))
        beat += beats
    if beat != BEATS_PER_BAR:
        raise ValueError(f"melody bar {bar + 1} holds {beat} beats")
    return parts


def background_music():
    parts = []
    for bar, chord in enumerate(PROGRESSION):
        start = bar * BAR_SECONDS
        parts += pad(CHORDS[chord], start) + bass(chord, start) + arpeggio(chord, start) + melody(bar, start)
    return mix(loop_seconds(), parts, wrap=True)
