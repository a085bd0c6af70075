"""Reads the word tables beside this file (words.tsv, where.tsv, pinyin.tsv, respell.tsv).

Imported by make_voices.py and check_voices.py; not run on its own.
"""
from pathlib import Path

HERE = Path(__file__).resolve().parent
LANGUAGES = ["English", "Chinese", "French", "Spanish"]


def read_table(name):
    """Returns the rows of a tab-separated table as dicts keyed by its header; lines starting with # are notes."""
    lines = [line for line in (HERE / name).read_text(encoding="utf-8").splitlines()
             if line.strip() and not line.startswith("#")]
    header = lines[0].split("\t")
    rows = []
    for number, line in enumerate(lines[1:], start=2):
        cells = line.split("\t")
        if len(cells) != len(header) or not all(cell.strip() for cell in cells):
            raise ValueError(f"{name}: row {number} needs {len(header)} filled cells: {line!r}")
        rows.append(dict(zip(header, cells)))
    return rows


def words():
    """Returns {Word: {Language: text as shown in words.tsv}}."""
    return {row["Word"]: {language: row[language] for language in LANGUAGES} for row in read_table("words.tsv")}


def places():
    """Returns [(folder under assets, Word)] for every clip the game loads, in where.tsv order."""
    return [(row["Folder"], row["Word"]) for row in read_table("where.tsv")]


def clip_path(assets, folder, language, word):
    """Where the game looks for a word's clip in one language."""
    return assets / folder / "Voices" / language / f"{word}.ogg"
