#!/bin/sh
# Rebuilds assets/Fonts/NotoSansSC-Subset.otf: Noto Sans CJK SC cut down to the CJK characters the text tables
# (assets/Text/*.json) use, and its 0. Run it after adding or changing Chinese texts; the label font test fails until then.
# Needs Debian's fonts-noto-cjk and fonttools (apt-get install -y fonts-noto-cjk fonttools).
set -eu
cd "$(dirname "$0")/../.."
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
chars=$(mktemp)
trap 'rm -f "$chars"' EXIT
python3 - "$chars" <<'PY'
import json, re, sys, glob
s = set()
for f in glob.glob("assets/Text/*.json"):
    t = re.sub(r"^\s*//.*$", "", open(f, encoding="utf-8").read(), flags=re.M)
    for v in json.loads(t).values(): s.update(v)
# The digit 0 too: the game sets the CJK glyphs on DejaVu's baseline by where each face's 0 sits.
open(sys.argv[1], "w", encoding="utf-8").write("0" + "".join(sorted(c for c in s if ord(c) >= 0x2E80)))
PY
# Face 2 of the collection is Simplified Chinese.
pyftsubset "$src" --font-number=2 --text-file="$chars" --layout-features='' --no-hinting \
  --name-IDs='*' --output-file=assets/Fonts/NotoSansSC-Subset.otf
echo "wrote assets/Fonts/NotoSansSC-Subset.otf ($(wc -c < assets/Fonts/NotoSansSC-Subset.otf) bytes, $(wc -m < "$chars") characters)"
