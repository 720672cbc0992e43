"""Cuts one face of a CJK font collection to the characters the game can show."""
import argparse
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

# Always kept: printable ASCII, Latin-1, general punctuation, Cyrillic (the Russian toast),
# CJK punctuation and full-width forms. Other scripts come in through the texts.
BASE_RANGES = [
    (0x0020, 0x007E),
    (0x00A0, 0x00FF),
    (0x0401, 0x0401), (0x0410, 0x044F), (0x0451, 0x0451),
    (0x2010, 0x2027), (0x2030, 0x203A),
    (0x3000, 0x301F),
    (0xFF01, 0xFF5E),
]

CONTENT_SUFFIXES = (".json", ".txt")


def is_cjk(code: int) -> bool:
    return 0x2E80 <= code <= 0x9FFF or 0xF900 <= code <= 0xFAFF or 0xFF00 <= code <= 0xFFEF


def gather_texts(chars_file: str, content_dir: str) -> set[int]:
    codes: set[int] = set()
    with open(chars_file, encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                codes.update(ord(c) for c in line.rstrip("\n"))
    if os.path.isdir(content_dir):
        for root, _, files in os.walk(content_dir):
            for name in files:
                if name.endswith(CONTENT_SUFFIXES):
                    with open(os.path.join(root, name), encoding="utf-8", errors="ignore") as f:
                        codes.update(ord(c) for c in f.read() if is_cjk(ord(c)))
    return codes


def face_index(collection: str, family: str) -> int:
    for i, font in enumerate(TTCollection(collection, lazy=True).fonts):
        if font["name"].getDebugName(1) == family:
            return i
    sys.exit(f"{collection} has no face of the family {family!r}")


def cut(collection: str, family: str, codes: set[int], wanted: set[int], out_path: str) -> None:
    options = subset.Options()
    options.font_number = face_index(collection, family)
    options.layout_features = ["kern", "liga", "vert", "vrt2", "palt"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_bounds = True
    options.hinting = False
    options.desubroutinize = True
    font = subset.load_font(collection, options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(codes))
    subsetter.subset(font)
    subset.save_font(font, out_path, options)
    missing = sorted(c for c in wanted if c > 0x20 and c not in font.getBestCmap())
    if missing:
        print(f"{out_path}: not in the font: {''.join(chr(c) for c in missing)}", file=sys.stderr)


def main() -> None:
    p = argparse.ArgumentParser()
    p.add_argument("--chars", required=True)
    p.add_argument("--content", required=True)
    p.add_argument("--collection-regular", required=True)
    p.add_argument("--collection-bold", required=True)
    p.add_argument("--family", required=True)
    p.add_argument("--out", required=True)
    a = p.parse_args()
    wanted = gather_texts(a.chars, a.content)
    codes = wanted | {c for lo, hi in BASE_RANGES for c in range(lo, hi + 1)}
    print(f"{sum(1 for c in codes if 0x3400 <= c <= 0x9FFF)} ideographs, {len(codes)} characters in all")
    cut(a.collection_regular, a.family, codes, wanted, os.path.join(a.out, "NotoSansSC-Regular.otf"))
    cut(a.collection_bold, a.family, codes, wanted, os.path.join(a.out, "NotoSansSC-Bold.otf"))


if __name__ == "__main__":
    main()
