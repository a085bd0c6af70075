#!/usr/bin/env python3
"""Makes the game's sixteen sound slots, assets/Sounds/{Slot}.ogg: fifteen short effects and the background music,
all synthesised here from sine waves and noise (synth.py, effects.py, music.py).

Run: python3 tools/sounds/make_sounds.py [Slot ...]   (no slots: all sixteen)
Needs the Debian packages sox, libsox-fmt-all and vorbis-tools.
"""
import sys
import tempfile
from concurrent.futures import ProcessPoolExecutor
from pathlib import Path

import audio
import loudness
from effects import EFFECTS
from music import background_music
from synth import RATE

SOUNDS = audio.ASSETS / "Sounds"
MUSIC = "BackgroundMusic"
EFFECT_RMS_DB = -20.0
EFFECT_PEAK_DB = -3.0
EFFECT_FADE_SECONDS = 0.005
MUSIC_RMS_DB = -14.0
MUSIC_PEAK_DB = -1.0
# The limiter holds peaks a little under their ceiling, because Vorbis lifts sharp peaks by a few tenths of a dB.
LIMITER_MARGIN_DB = 0.2


def make_effect(slot, work):
    """Renders one effect, fades its ends, brings it to the effects' loudness and encodes it."""
    raw, faded, shaped = (work / f"{slot}.{stage}.wav" for stage in ("raw", "faded", "shaped"))
    loudness.write(raw, EFFECTS[slot](), RATE)
    audio.sox(raw, faded, "fade", "h", EFFECT_FADE_SECONDS, "-0", EFFECT_FADE_SECONDS)
    values, _ = loudness.read(faded)
    loudness.write(shaped, loudness.fit(values, RATE, EFFECT_RMS_DB, EFFECT_PEAK_DB - LIMITER_MARGIN_DB), RATE)
    audio.encode_ogg(shaped, SOUNDS / f"{slot}.ogg", EFFECT_PEAK_DB)
    return slot


def make_music(work):
    """Renders the loop and brings it to the music's loudness. The limiter works on three copies end to end and the
    middle one is kept, so its gain at the loop's end runs on into its start exactly as the playing loop will."""
    values = background_music()
    length = len(values)
    fitted = loudness.fit(values * 3, RATE, MUSIC_RMS_DB, MUSIC_PEAK_DB - LIMITER_MARGIN_DB)[length:2 * length]
    shaped = work / f"{MUSIC}.wav"
    loudness.write(shaped, fitted, RATE)
    audio.encode_ogg(shaped, SOUNDS / f"{MUSIC}.ogg", MUSIC_PEAK_DB)
    return MUSIC


def main(slots):
    every = list(EFFECTS) + [MUSIC]
    unknown = [slot for slot in slots if slot not in every]
    if unknown:
        raise SystemExit(f"no such slot: {' '.join(unknown)}; the slots are {' '.join(every)}")
    with tempfile.TemporaryDirectory() as work, ProcessPoolExecutor() as pool:
        jobs = [pool.submit(make_music, Path(work)) if slot == MUSIC else pool.submit(make_effect, slot, Path(work))
                for slot in (slots or every)]
        for job in jobs:
            print(f"made {job.result()}")


if __name__ == "__main__":
    main(sys.argv[1:])
