"""Prints a font's OFL licence text: its copyright notice and the licence stanza of a Debian copyright file."""
import re
import sys

from fontTools.ttLib import TTFont


def licence_stanza(copyright_path: str) -> str:
    with open(copyright_path, encoding="utf-8") as f:
        text = f.read()
    # The stand-alone "License: <name>" paragraph whose name starts with OFL or SIL carries the full text.
    for para in re.split(r"\n(?=License: )", text):
        head, _, body = para.partition("\n")
        name = head.removeprefix("License:").strip()
        if head.startswith("License:") and re.match(r"(OFL|SIL)", name) and "PREAMBLE" in body:
            lines = []
            for line in body.split("\n"):
                if line and not line.startswith(" "):
                    break
                line = line[1:] if line.startswith(" ") else line
                lines.append("" if line == "." else line)
            return "\n".join(lines).strip("\n") + "\n"
    sys.exit(f"{copyright_path}: no OFL licence text found")


def main() -> None:
    copyright_path, font_path = sys.argv[1], sys.argv[2]
    notice = TTFont(font_path, lazy=True)["name"].getDebugName(0)
    print(notice)
    print()
    stanza = licence_stanza(copyright_path)
    if "SIL OPEN FONT LICENSE" not in stanza:
        print("SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007")
        print()
    print(stanza, end="")


if __name__ == "__main__":
    main()
