#!/usr/bin/env python3
"""Checks the voice clips against the word tables and the rooms, and prints their figures.

Run: python3 tools/voices/check_voices.py        (exit status 1 when anything is wrong)
Checks: the tables agree with each other; every (folder, word, language) of where.tsv has its clip and no Voices
folder holds a clip where.tsv does not name; every clip is mono 44.1 kHz Ogg Vorbis, has an RMS near -16 dBFS, peaks
no higher than -1 dBFS (dense words, whose peaks sit less than 15 dB over their RMS, peak lower), lasts 0.3 to 1.5 s
and keeps about 50 ms of silence at each end; the room.json and character.json files that exist name the same words
as where.tsv.
Needs the Debian packages sox and libsox-fmt-all.
"""
import json
import sys
from pathlib import Path

import word_lists

sys.path.insert(0, str(Path(__file__).resolve().parents[1] / "sounds"))
import audio  # noqa: E402  (found through the path added just above)

# Vorbis may lift a peak 0.2 dB over the -1 dBFS the clips are made with.
PEAK_DB = (-6.0, -0.8)
RMS_DB = (-17.0, -15.0)
SECONDS = (0.3, 1.5)
# The clips keep 50 ms of silence at each end; Vorbis smears a few milliseconds of the speech into it.
EDGE_SILENCE_SECONDS = (0.03, 0.1)
SILENCE_THRESHOLD = 10 ** (-55 / 20)


def table_problems(texts, places):
    """Names the words that one table has and another lacks, and places listed twice."""
    problems = []
    used = {word for _, word in places}
    problems += [f"where.tsv: {word} has no row in words.tsv" for word in sorted(used - texts.keys())]
    problems += [f"words.tsv: {word} is spoken nowhere in where.tsv" for word in sorted(texts.keys() - used)]
    pinyin = {row["Word"] for row in word_lists.read_table("pinyin.tsv")}
    problems += [f"pinyin.tsv: {word} is missing" for word in sorted(texts.keys() - pinyin)]
    problems += [f"pinyin.tsv: {word} is no word of words.tsv" for word in sorted(pinyin - texts.keys())]
    for row in word_lists.read_table("respell.tsv"):
        if row["Word"] not in texts or row["Language"] not in word_lists.LANGUAGES:
            problems.append(f"respell.tsv: {row['Language']} {row['Word']} matches no word")
    duplicates = {place for place in places if places.count(place) > 1}
    problems += [f"where.tsv: {folder} {word} is listed twice" for folder, word in sorted(duplicates)]
    return problems


def layout_problems(places):
    """Compares the layouts that exist with where.tsv: each room.json's items (spoken without their "1" and "2")
    must be its room's words, and character.json's face items and body parts those of Character/Outside and Inside."""
    layouts = []
    for room in sorted((audio.ASSETS / "Rooms").glob("*/room.json")):
        items = json.loads(room.read_text(encoding="utf-8"))["items"]
        layouts.append((room, f"Rooms/{room.parent.name}", items))
    character = audio.ASSETS / "Character" / "character.json"
    if character.exists():
        parts = json.loads(character.read_text(encoding="utf-8"))
        layouts += [(character, "Character/Outside", items) for items in parts["faceItems"].values()]
        layouts.append((character, "Character/Inside", parts["bodyParts"]))
    problems = []
    for layout, folder, items in layouts:
        listed = {word for place, word in places if place == folder}
        spoken = {item["name"].replace("1", "").replace("2", "") for item in items}
        where = layout.relative_to(audio.ASSETS)
        problems += [f"{where}: {word} is no where.tsv word of {folder}" for word in sorted(spoken - listed)]
        problems += [f"{where}: where.tsv word {word} of {folder} is in no item" for word in sorted(listed - spoken)]
    return problems


def clip_problems(clip):
    """Names what is wrong with one clip, and returns its (peak, RMS, seconds)."""
    problems = audio.format_problems(clip)
    peak, rms, seconds = audio.levels(clip)
    problems += audio.range_problems("peak", peak, *PEAK_DB, "dBFS")
    problems += audio.range_problems("RMS", rms, *RMS_DB, "dBFS")
    problems += audio.range_problems("length", seconds, *SECONDS, "s")
    lead, tail = audio.quiet_edges(audio.samples(clip), SILENCE_THRESHOLD)
    problems += audio.range_problems("leading silence", lead, *EDGE_SILENCE_SECONDS, "s")
    problems += audio.range_problems("trailing silence", tail, *EDGE_SILENCE_SECONDS, "s")
    return problems, (peak, rms, seconds)


def main():
    texts, places = word_lists.words(), word_lists.places()
    problems = table_problems(texts, places) + layout_problems(places)
    expected = {word_lists.clip_path(audio.ASSETS, folder, language, word)
                for folder, word in places for language in word_lists.LANGUAGES}
    present = set(audio.ASSETS.glob("**/Voices/*/*.ogg"))
    problems += [f"missing clip {path.relative_to(audio.REPO)}" for path in sorted(expected - present)]
    problems += [f"clip named by no where.tsv row {path.relative_to(audio.REPO)}"
                 for path in sorted(present - expected)]
    figures = []
    for clip in sorted(expected & present):
        clip_faults, measured = clip_problems(clip)
        problems += [f"{clip.relative_to(audio.REPO)}: {fault}" for fault in clip_faults]
        figures.append(measured)
    for problem in problems:
        print(problem)
    if figures:
        peaks, rmses, lengths = zip(*figures)
        size = sum(path.stat().st_size for path in present)
        print(f"{len(figures)} clips of {len(expected)} expected, {size / 1e6:.2f} MB;"
              f" peak {min(peaks)}..{max(peaks)} dBFS,"
              f" RMS {min(rmses)}..{max(rmses)} dBFS, length {min(lengths):.2f}..{max(lengths):.2f} s")
    print(f"{len(problems)} problem(s)" if problems else "every voice clip is in place and in range")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
