"""Shared sox / oggenc helpers for the scripts that make and check the game's voice clips and sound effects.

Imported by tools/voices/*.py and tools/sounds/*.py; not run on its own.
Needs the Debian packages sox, libsox-fmt-all (to read Ogg Vorbis) and vorbis-tools (oggenc).
"""
import array
import re
import subprocess
from pathlib import Path

REPO = Path(__file__).resolve().parents[2]
ASSETS = REPO / "assets"
SAMPLE_RATE = 44100
OGG_QUALITY = 3
# A fixed Ogg stream serial number keeps the encoded files byte-identical from one run to the next,
# so re-running a script only changes the clips whose sound really changed.
OGG_SERIAL = 20240601
# Vorbis moves a peak by a few tenths of a dB; an encoded peak at most this much over its ceiling is kept.
PEAK_TOLERANCE_DB = 0.2


def run(command):
    """Runs a command, failing loudly with its error output."""
    result = subprocess.run([str(part) for part in command], capture_output=True, text=True)
    if result.returncode != 0:
        raise RuntimeError(f"{command[0]} failed: {result.stderr.strip()}")
    return result


def sox(*arguments):
    """Runs sox in its repeatable mode: its dither noise is then the same every run, and so are the files."""
    return run(["sox", "-R", *arguments])


def levels(path):
    """Returns (peak dBFS, RMS dBFS, seconds) of a sound file, as sox measures them."""
    stats = sox(path, "-n", "stats").stderr
    peak = float(re.search(r"Pk lev dB\s+(\S+)", stats).group(1))
    rms = float(re.search(r"RMS lev dB\s+(\S+)", stats).group(1))
    seconds = float(run(["soxi", "-D", path]).stdout)
    return peak, rms, seconds


def stream_format(path):
    """Returns (file type, channels, sample rate) of a sound file, as soxi reads them."""
    return tuple(run(["soxi", flag, path]).stdout.strip() for flag in ("-t", "-c", "-r"))


def samples(path):
    """Returns every sample of a mono sound file as floats in -1..1 (decoded by sox)."""
    data = subprocess.run(["sox", str(path), "-t", "f32", "-c", "1", "-"], capture_output=True, check=True).stdout
    return array.array("f", data)


def encode_ogg(wav, ogg, ceiling_db):
    """Encodes a WAV file as mono Ogg Vorbis whose decoded peak stays under ceiling_db (within PEAK_TOLERANCE_DB).

    Vorbis lifts a sharp peak by a few tenths of a dB, so an encoding that overshoots is redone a little quieter."""
    ogg.parent.mkdir(parents=True, exist_ok=True)
    quieter_db, source = 0.0, wav
    for _ in range(6):
        run(["oggenc", "--quiet", "-q", OGG_QUALITY, "-s", OGG_SERIAL, "-o", ogg, source])
        overshoot = levels(ogg)[0] - ceiling_db
        if overshoot <= PEAK_TOLERANCE_DB:
            return
        quieter_db += overshoot
        source = wav.with_suffix(".quieter.wav")
        sox(wav, source, "gain", f"{-quieter_db:.2f}")
    raise RuntimeError(f"{ogg}: encoded peak stays {overshoot:+.2f} dB over {ceiling_db} dBFS")


def quiet_edges(values, threshold):
    """Returns the seconds of sound below threshold (linear) at the start and at the end of a clip."""
    loud = [index for index, value in enumerate(values) if abs(value) > threshold]
    if not loud:
        return len(values) / SAMPLE_RATE, len(values) / SAMPLE_RATE
    return loud[0] / SAMPLE_RATE, (len(values) - 1 - loud[-1]) / SAMPLE_RATE


def format_problems(path):
    """Names what is wrong with a clip's format: the game's clips are mono 44.1 kHz Ogg Vorbis."""
    kind, channels, rate = stream_format(path)
    wanted = ("vorbis", "1", str(SAMPLE_RATE))
    return [] if (kind, channels, rate) == wanted else [f"{kind}, {channels} channel(s), {rate} Hz"]


def range_problems(name, value, low, high, unit):
    """Names a measured value that falls outside low..high."""
    return [] if low <= value <= high else [f"{name} {value:.2f} {unit} outside {low}..{high}"]
