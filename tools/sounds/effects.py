"""The game's fifteen sound effects, each a function returning its samples at any level (make_sounds.py sets the
loudness). Imported by make_sounds.py; not run on its own.

All pitches are taken from C major pentatonic notes, the key of the background music, so effects never clash with it.
"""
import math

from synth import (RATE, bandpass, ease_out, envelope, glide, highpass, lowpass, mix, multiplied, noise, note_hz,
                   samples_in, smoothstep, struck, tone)

# A bell: the fundamental rings longest, a bright octave and a faint inharmonic partial fade quickly.
BELL = [(1.0, 1.0, 0.35), (2.0, 0.35, 0.18), (4.07, 0.12, 0.06)]
# A small glass or glockenspiel ping, shorter than the bell.
PING = [(1.0, 1.0, 0.12), (2.0, 0.3, 0.06), (3.01, 0.1, 0.03)]


def select_pop(note):
    """A soft bubble pop: a short sine whose pitch rises quickly to the note, with a woody knock under it."""
    seconds, hz = 0.16, note_hz(note)
    bubble = tone(glide(seconds, hz * 0.7, hz, ease_out), [(1, 1.0), (2, 0.08)], envelope(seconds, 0.002, 0.03, 0.035))
    knock = struck(hz * 2.76, seconds, [(1.0, 0.25, 0.012)], attack=0.001)
    return mix(seconds, [(0, 1.0, bubble), (0, 1.0, knock)])


def switch_gender():
    """A playful slide whistle up: a breathy sine with a little vibrato gliding up an octave and a half."""
    seconds = 0.6
    shape = envelope(seconds, 0.04, 0.1)
    whistle = tone(glide(seconds, 520, 1560, smoothstep), [(1, 1.0), (2, 0.12)], shape, vibrato=(6.0, 0.012))
    breath = multiplied(lowpass(highpass(noise(seconds, 11), 1200), 3000), shape)
    return mix(seconds, [(0, 1.0, whistle), (0, 0.08, breath)])


def change_room():
    """A soft whoosh: noise through a band-pass that sweeps up and back down while the sound swells and fades."""
    seconds = 0.7
    swell = envelope(seconds, 0.3, 0.38)
    centre = [350 + 1700 * level for level in swell]
    whoosh = bandpass(noise(seconds, 23), centre, 1.4)
    return lowpass(multiplied(whoosh, swell), 4000)


def star_peak():
    """A bright twinkle: three quick high pings climbing an octave."""
    notes = ["E6", "A6", "E7"]
    seconds = 0.6
    return mix(seconds, [(0.06 * index, 1.0 - 0.2 * index, struck(note_hz(note), 0.45, PING))
                         for index, note in enumerate(notes)])


def star_go_out():
    """A rising sparkle: pings running up the pentatonic scale over a high shimmer that grows with them."""
    notes = ["C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7"]
    seconds = 0.95
    shimmer = multiplied(highpass(noise(seconds, 37), 6000), envelope(seconds, 0.5, 0.3))
    pings = [(0.075 * index, 0.8, struck(note_hz(note), 0.35, PING)) for index, note in enumerate(notes)]
    return mix(seconds, pings + [(0, 0.12, shimmer)])


def star_added():
    """A cheerful ding-ding: two bell notes a fourth apart."""
    seconds = 0.95
    return mix(seconds, [(0, 1.0, struck(note_hz("G5"), 0.8, BELL)), (0.14, 1.0, struck(note_hz("C6"), 0.8, BELL))])


def xray_sweep(start_hz, end_hz):
    """A soft magical sweep: an airy chord (root, fifth, octave) gliding between two pitches with a gentle tremolo."""
    seconds = 1.1
    shape = envelope(seconds, 0.12, 0.3)
    tremolo = [1 - 0.25 * (0.5 + 0.5 * math.sin(2 * math.pi * 9 * n / RATE)) for n in range(len(shape))]
    chord = tone(glide(seconds, start_hz, end_hz, smoothstep), [(1, 1.0), (1.5, 0.5), (2, 0.35)],
                 multiplied(shape, tremolo))
    air = multiplied(highpass(noise(seconds, 41), 5000), shape)
    return mix(seconds, [(0, 1.0, chord), (0, 0.05, air)])


def xray_in():
    return xray_sweep(note_hz("C6"), note_hz("C4"))


def xray_out():
    return xray_sweep(note_hz("C4"), note_hz("C6"))


def room_complete():
    """A short happy fanfare: a toy-trumpet arpeggio up the C major chord, then the chord held with a bell on top."""
    brass = [(1, 1.0), (2, 0.5), (3, 0.3), (4, 0.15), (5, 0.08)]

    def trumpet(note, seconds):
        return tone([note_hz(note)] * samples_in(seconds), brass, envelope(seconds, 0.015, 0.08, 0.6), (5.0, 0.004))

    arpeggio = [(0.12 * index, 0.5, trumpet(note, 0.22)) for index, note in enumerate(["C5", "E5", "G5"])]
    chord = [(0.4, 0.35, trumpet(note, 1.05)) for note in ["C5", "E5", "G5", "C6"]]
    bell = [(0.4, 0.6, struck(note_hz("C7"), 1.05, BELL))]
    return mix(1.45, arpeggio + chord + bell)


def metal_tick(seed):
    """One click of a key turning: a tiny noise burst through a high band and a short metallic ping."""
    seconds = 0.05
    burst = multiplied(bandpass(noise(seconds, seed), [3200] * samples_in(seconds), 2.0),
                       envelope(seconds, 0.0005, 0.04, 0.006))
    ping = struck(5200, seconds, [(1.0, 0.3, 0.008), (1.47, 0.15, 0.005)], attack=0.0005)
    return mix(seconds, [(0, 1.0, burst), (0, 1.0, ping)])


def room_unlock():
    """A key click (two ticks) and then a bright two-note chime."""
    seconds = 1.25
    ticks = [(0.0, 0.6, metal_tick(53)), (0.09, 0.8, metal_tick(59))]
    chime = [(0.22, 0.7, struck(note_hz("C6"), 1.0, BELL)), (0.22, 0.5, struck(note_hz("G6"), 1.0, BELL))]
    return mix(seconds, ticks + chime)


def lock_room():
    """A soft thud: a low sine falling in pitch with a muffled knock."""
    seconds = 0.38
    body = tone(glide(seconds, 120, 58, ease_out), [(1, 1.0), (2, 0.15)], envelope(seconds, 0.004, 0.1, 0.09))
    knock = multiplied(lowpass(noise(seconds, 67), 350), envelope(seconds, 0.002, 0.1, 0.025))
    return mix(seconds, [(0, 1.0, body), (0, 1.2, knock)])


def zoom_in():
    """A soft rising bloop: a round sine sliding up an octave and a half."""
    seconds = 0.32
    return tone(glide(seconds, 262, 784, ease_out), [(1, 1.0), (2, 0.18)], envelope(seconds, 0.012, 0.12))


EFFECTS = {
    "Select1": lambda: select_pop("C5"),
    "Select2": lambda: select_pop("D5"),
    "Select3": lambda: select_pop("E5"),
    "Select4": lambda: select_pop("G5"),
    "SwitchGender": switch_gender,
    "ChangeRoom": change_room,
    "StarPeak": star_peak,
    "StarGoOut": star_go_out,
    "StarAdded": star_added,
    "XRay": xray_in,
    "XRayOut": xray_out,
    "RoomComplete": room_complete,
    "RoomUnlock": room_unlock,
    "LockRoom": lock_room,
    "ZoomIn": zoom_in,
}
