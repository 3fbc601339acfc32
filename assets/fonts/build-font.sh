#!/usr/bin/env bash
# Rebuilds the game's font: collects every character the game can show into chars.txt, then cuts
# StarRing-Sans.ttf out of WenQuanYi Micro Hei with exactly those glyphs (the full collection is
# 5 MB; the subset stays small enough to commit and to rasterise at start-up).
#
# Needs Debian's fonts-wqy-microhei and python3-fonttools (installed here when missing and root).
# Run it again whenever the game gains texts with new characters.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
ttc=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
# The system interpreter: Debian's fontTools is installed for it, not for any other python on PATH.
py=/usr/bin/python3

if [[ ! -f "$ttc" ]] || ! "$py" -c 'import fontTools' 2>/dev/null; then
    if [[ $(id -u) -ne 0 ]]; then
        echo "build-font.sh: install fonts-wqy-microhei and python3-fonttools first" >&2
        exit 1
    fi
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonts-wqy-microhei python3-fonttools >/dev/null
fi

"$py" - "$repo/src" "$here/extra-chars.txt" "$here/chars.txt" <<'PY'
import pathlib, sys

src, extra, out = map(pathlib.Path, sys.argv[1:4])

def literal_chars(code):
    """Characters inside C# string and char literals; comments are skipped."""
    found = []
    i, n = 0, len(code)
    while i < n:
        c = code[i]
        if code.startswith('//', i):
            i = code.find('\n', i)
            i = n if i < 0 else i
        elif code.startswith('/*', i):
            j = code.find('*/', i + 2)
            i = n if j < 0 else j + 2
        elif code.startswith('"""', i):
            q = 3
            while i + q < n and code[i + q] == '"':
                q += 1
            end = code.find('"' * q, i + q)
            end = n if end < 0 else end
            found.append(code[i + q:end])
            i = end + q
        elif c == '@' and code.startswith('@"', i) or code.startswith('$@"', i) or code.startswith('@$"', i):
            j = code.index('"', i) + 1
            start = j
            while j < n:
                if code[j] == '"':
                    if j + 1 < n and code[j + 1] == '"':
                        j += 2
                        continue
                    break
                j += 1
            found.append(code[start:j])
            i = j + 1
        elif c in '"\'':
            j = i + 1
            buf = []
            while j < n and code[j] != c and code[j] != '\n':
                if code[j] == '\\' and j + 1 < n:
                    e = code[j + 1]
                    if e == 'u' and j + 6 <= n:
                        try:
                            buf.append(chr(int(code[j + 2:j + 6], 16)))
                            j += 6
                            continue
                        except ValueError:
                            pass
                    j += 2
                    continue
                buf.append(code[j])
                j += 1
            found.append(''.join(buf))
            i = j + 1
        else:
            i += 1
    return ''.join(found)

chars = set(chr(c) for c in range(0x20, 0x7F))
for path in sorted(src.rglob('*.cs')):
    if any(part in ('bin', 'obj') for part in path.parts):
        continue
    chars.update(literal_chars(path.read_text(encoding='utf-8-sig')))
for line in extra.read_text(encoding='utf-8').splitlines():
    if not line.startswith('#'):
        chars.update(line)
chars = {c for c in chars if c >= ' ' and not c.isspace() or c == ' '}
ascii_line = ''.join(sorted(c for c in chars if c < '\x7f'))
wide = sorted(c for c in chars if c > '\x7f')
# Printable ASCII on the first line, then one character a line so a diff shows what a change added.
out.write_text(ascii_line + '\n' + ''.join(c + '\n' for c in wide), encoding='utf-8')
print(f'chars.txt: {len(ascii_line) + len(wide)} characters ({len(wide)} beyond ASCII)')
PY

"$py" - "$ttc" "$here/chars.txt" "$here/StarRing-Sans.ttf" <<'PY'
import sys
from fontTools.ttLib import TTCollection
from fontTools import subset

ttc, chars_path, out = sys.argv[1:4]
text = open(chars_path, encoding='utf-8').read().replace('\n', '')
# Keep the source's timestamps so that the same characters always give the same bytes.
font = TTCollection(ttc, recalcTimestamp=False).fonts[0]
options = subset.Options()
options.name_IDs = ['*']          # copyright and licence records travel with the glyphs
options.name_languages = ['*']
options.hinting = False           # stb_truetype ignores hints
options.recalc_timestamp = False
options.drop_tables += ['FFTM']  # a FontForge build stamp, of no use to us
subsetter = subset.Subsetter(options)
subsetter.populate(text=text)
subsetter.subset(font)
font.save(out)
missing = [c for c in text if ord(c) not in font.getBestCmap()]
print(f'StarRing-Sans.ttf: {len(font.getGlyphOrder())} glyphs' + (f', missing: {"".join(missing)}' if missing else ''))
PY
