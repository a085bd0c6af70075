#!/usr/bin/env python3
"""Makes every spoken-name clip of the game: assets/{Folder}/Voices/{Language}/{Word}.ogg for each row of where.tsv
in English, Chinese, French and Spanish, from the texts in words.tsv (pinyin.tsv for Mandarin, respell.tsv where a
synthesiser misreads the real spelling).

Run: python3 tools/voices/make_voices.py [Word ...]   (no words: every word)
Needs the Debian packages espeak-ng, festival, festvox-us-slt-hts, sox and vorbis-tools.
English is festival's HTS voice "slt" (a natural-sounding woman's voice); the other languages are espeak-ng with its
female variant f3, since festival has no voice for them. One voice per language for every clip.
Each clip: mono 44.1 kHz, silence trimmed to 50 ms at each end, 5 ms fades, RMS -16 dBFS with peaks limited to
-1 dBFS (a word whose peaks sit less than 15 dB over its RMS keeps them lower), Ogg Vorbis quality 3.
"""
import shutil
import sys
import tempfile
from concurrent.futures import ProcessPoolExecutor
from pathlib import Path

import word_lists

sys.path.insert(0, str(Path(__file__).resolve().parents[1] / "sounds"))
import audio  # noqa: E402  (found through the path added just above)
import loudness  # noqa: E402

PEAK_DB = -1.0
TARGET_RMS_DB = -16.0
EDGE_SILENCE_SECONDS = 0.05
EDGE_FADE_SECONDS = 0.005
LONGEST_CLIP_SECONDS = 1.5
# A phrase too long for a clip is sped up to fit (tempo keeps the pitch), but by no more than this: faster rushes.
MOST_TEMPO = 1.25
# espeak-ng speaks 175 words a minute by default; 140 is an unhurried voice for a small child, pitch 60 a little
# above its normal 50.
ESPEAK_VOICES = {"Chinese": "cmn-latn-pinyin+f3", "French": "fr+f3", "Spanish": "es+f3"}
ESPEAK_SETTINGS = ["-s", "140", "-p", "60"]
# festival's HTS engine takes a speaking-rate factor but ignores pitch settings, so the English voice is made slower
# than wanted and then played 12% faster by resampling, which lifts it 2 semitones; net rate about 0.8 of normal.
FESTIVAL_RATE = 0.72
ENGLISH_SPEED_UP = 1.12
# The limiter holds peaks a little under PEAK_DB, because Vorbis lifts sharp peaks by a few tenths of a dB.
LIMITER_CEILING_DB = -1.2


def spoken_text(word, language, texts, pinyin, respellings):
    """The text the synthesiser is given for a word."""
    if language == "Chinese":
        return pinyin[word]
    return respellings.get((language, word), texts[word][language])


def synthesise(text, language, raw_wav):
    """Writes the synthesiser's raw speech for one text to raw_wav."""
    if language == "English":
        text_file = raw_wav.with_suffix(".txt")
        text_file.write_text(text, encoding="utf-8")
        rate = f'(set! hts_engine_params (append hts_engine_params (list (list "-r" {FESTIVAL_RATE}))))'
        # Half scale: at full scale the voice clips on some plosive bursts (the "b" of "umbrella").
        audio.run(["text2wave", "-scale", "0.5", "-eval", "(voice_cmu_us_slt_arctic_hts)", "-eval", rate,
                   "-o", raw_wav, text_file])
    else:
        audio.run(["espeak-ng", "-v", ESPEAK_VOICES[language], *ESPEAK_SETTINGS, "-w", raw_wav, text])


def trim(raw_wav, speech_wav, language):
    """Mono 44.1 kHz speech with the silence cut off both ends, sped up gently if it would make too long a clip."""
    speed = ["speed", ENGLISH_SPEED_UP] if language == "English" else []
    # 55 dB under the peak: the release of a final "t" lies about 35 dB under it, the synthesisers' hiss about 60.
    audio.sox(raw_wav, "-b", "16", "-c", "1", speech_wav, *speed, "rate", audio.SAMPLE_RATE,
              "highpass", "70", "gain", "-n", "-1",
              "silence", "1", "0.01", "-55d", "reverse", "silence", "1", "0.01", "-55d", "reverse")
    _, _, seconds = audio.levels(speech_wav)
    longest_speech = LONGEST_CLIP_SECONDS - 2 * EDGE_SILENCE_SECONDS - 0.05
    if seconds > longest_speech:
        tempo = seconds / longest_speech
        if tempo > MOST_TEMPO:
            raise RuntimeError(f"{speech_wav.stem}: {seconds:.2f} s of speech is too long for one clip")
        faster = speech_wav.with_suffix(".tempo.wav")
        audio.sox(speech_wav, faster, "tempo", "-s", f"{tempo:.3f}")
        faster.replace(speech_wav)


def shape_loudness(speech_wav, shaped_wav):
    """Pads the speech with its edge silence and brings it to the target RMS under the peak ceiling."""
    padded = speech_wav.with_suffix(".padded.wav")
    # espeak-ng starts some consonants with a step from silence; the fades keep that from clicking.
    audio.sox(speech_wav, padded, "fade", "h", EDGE_FADE_SECONDS, "-0", EDGE_FADE_SECONDS,
              "pad", EDGE_SILENCE_SECONDS, EDGE_SILENCE_SECONDS)
    values, rate = loudness.read(padded)
    loudness.write(shaped_wav, loudness.fit(values, rate, TARGET_RMS_DB, LIMITER_CEILING_DB), rate)


def make_clip(word, language, text, work, destinations):
    """Synthesises one word in one language and writes its clip to every destination."""
    stem = work / f"{language}_{word}"
    raw, speech, shaped, ogg = (stem.with_suffix(suffix) for suffix in (".raw.wav", ".speech.wav", ".wav", ".ogg"))
    synthesise(text, language, raw)
    trim(raw, speech, language)
    shape_loudness(speech, shaped)
    audio.encode_ogg(shaped, ogg, PEAK_DB)
    for destination in destinations:
        destination.parent.mkdir(parents=True, exist_ok=True)
        shutil.copyfile(ogg, destination)
    return f"{language} {word}: {text}"


def main(chosen_words):
    texts = word_lists.words()
    pinyin = {row["Word"]: row["Pinyin"] for row in word_lists.read_table("pinyin.tsv")}
    respellings = {(row["Language"], row["Word"]): row["Text"] for row in word_lists.read_table("respell.tsv")}
    folders = {}
    for folder, word in word_lists.places():
        if word not in texts:
            raise SystemExit(f"where.tsv names {word}, which words.tsv lacks")
        folders.setdefault(word, []).append(folder)
    unknown = [word for word in chosen_words if word not in folders]
    if unknown:
        raise SystemExit(f"not in where.tsv: {' '.join(unknown)}")
    with tempfile.TemporaryDirectory() as work, ProcessPoolExecutor() as pool:
        jobs = [pool.submit(make_clip, word, language, spoken_text(word, language, texts, pinyin, respellings),
                            Path(work), [word_lists.clip_path(audio.ASSETS, folder, language, word)
                                         for folder in folders[word]])
                for word in (chosen_words or folders) for language in word_lists.LANGUAGES]
        for job in jobs:
            print(job.result())


if __name__ == "__main__":
    main(sys.argv[1:])
