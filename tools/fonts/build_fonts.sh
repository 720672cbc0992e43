#!/usr/bin/env bash
# Rebuilds content/Fonts from the Debian font packages:
#   Quicksand (regular, bold) as shipped, and Noto Sans CJK SC (regular, bold) cut to the characters
#   of tools/fonts/cjk_chars.txt, of every text under content/ and a fixed Latin, Cyrillic and
#   punctuation range. Each family gets its licence beside it as OFL.txt.
# Needs: apt-get install fonts-quicksand fonts-noto-cjk python3-fonttools
set -euo pipefail
cd "$(dirname "$0")/../.."

PY=/usr/bin/python3
QUICKSAND=/usr/share/fonts/truetype/quicksand
NOTO=/usr/share/fonts/opentype/noto
OUT=content/Fonts

for f in "$QUICKSAND/Quicksand-Regular.ttf" "$QUICKSAND/Quicksand-Bold.ttf" \
         "$NOTO/NotoSansCJK-Regular.ttc" "$NOTO/NotoSansCJK-Bold.ttc"; do
  [ -f "$f" ] || { echo "missing $f: apt-get install fonts-quicksand fonts-noto-cjk" >&2; exit 1; }
done
"$PY" -c 'import fontTools' 2>/dev/null || { echo "missing fontTools: apt-get install python3-fonttools" >&2; exit 1; }

mkdir -p "$OUT/Quicksand" "$OUT/NotoSansSC"
cp "$QUICKSAND/Quicksand-Regular.ttf" "$QUICKSAND/Quicksand-Bold.ttf" "$OUT/Quicksand/"

"$PY" tools/fonts/subset_cjk.py \
  --chars tools/fonts/cjk_chars.txt --content content \
  --collection-regular "$NOTO/NotoSansCJK-Regular.ttc" --collection-bold "$NOTO/NotoSansCJK-Bold.ttc" \
  --family "Noto Sans CJK SC" --out "$OUT/NotoSansSC"

"$PY" tools/fonts/write_licence.py /usr/share/doc/fonts-quicksand/copyright \
  "$OUT/Quicksand/Quicksand-Regular.ttf" > "$OUT/Quicksand/OFL.txt"
"$PY" tools/fonts/write_licence.py /usr/share/doc/fonts-noto-cjk/copyright \
  "$OUT/NotoSansSC/NotoSansSC-Regular.otf" > "$OUT/NotoSansSC/OFL.txt"

ls -l "$OUT"/*/
