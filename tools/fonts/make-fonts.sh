#!/usr/bin/env bash
# Rebuilds the game's bundled fonts in src/GamePlay/Content/Fonts:
#   NotoSansSC-Subset.otf  Noto Sans CJK SC Regular (Debian's fonts-noto-cjk) cut down to ASCII, the characters
#                          of GB 2312 (the common Chinese characters a player may type into a name) and every
#                          other character that the game's code (src/GamePlay/**/*.cs, literal or \uXXXX)
#                          and content (src/GamePlay/Content/**/*.json, *.txt) contain;
#   IconFont.ttf           the four icons U+F026 U+F6A9 U+F074 U+F04B of Font Awesome Free's solid font,
#                          taken from the npm package, renamed because "Font Awesome" is a reserved font name.
# Beside each font go the "<font>.chars.txt" list of the characters it covers (the engine rasterises
# exactly these) and "<font>.OFL.txt", its licence. Rerun after adding texts to the game; the output only
# changes when the set of characters does.
# Needs: fonts-noto-cjk, python3-fonttools, npm (reaching the npm registry).
set -euo pipefail

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
out="$repo/src/GamePlay/Content/Fonts"
noto=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
noto_copyright=/usr/share/doc/fonts-noto-cjk/copyright
noto_sc_index=2
fa_version=6.7.2
icons=U+F026,U+F6A9,U+F074,U+F04B

py=""
for candidate in python3 /usr/bin/python3; do
  if command -v "$candidate" >/dev/null 2>&1 && "$candidate" -c 'import fontTools' 2>/dev/null; then
    py=$candidate
    break
  fi
done
[ -n "$py" ] || { echo "make-fonts: no python3 with fontTools found (apt-get install python3-fonttools)" >&2; exit 1; }
[ -f "$noto" ] || { echo "make-fonts: $noto is missing (apt-get install fonts-noto-cjk)" >&2; exit 1; }
command -v npm >/dev/null 2>&1 || { echo "make-fonts: npm is missing (apt-get install npm)" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

echo "make-fonts: collecting the game's characters"
"$py" - "$repo/src/GamePlay" "$work/text.txt" <<'PY'
import pathlib, re, sys

root = pathlib.Path(sys.argv[1])
content = root / "Content"
fonts = content / "Fonts"
chars = {chr(c) for c in range(0x20, 0x7F)}

def skipped(path):
    parts = path.relative_to(root).parts
    return "bin" in parts or "obj" in parts or fonts in path.parents

sources = [p for p in root.rglob("*.cs") if not skipped(p)]
sources += [p for ext in ("json", "txt") for p in content.rglob("*." + ext) if not skipped(p)]
escape = re.compile(r"\\u([0-9A-Fa-f]{4})")
for path in sources:
    text = path.read_text(encoding="utf-8")
    chars.update(ch for ch in text if ord(ch) > 0x7E)
    if path.suffix == ".cs":
        chars.update(chr(int(m.group(1), 16)) for m in escape.finditer(text) if int(m.group(1), 16) > 0x7E)
# Names the player types (a custom stage's) may hold any common Chinese character, not only the game's own: every
# character of GB 2312 (its 6,763 hanzi with their punctuation and symbols) goes in too.
for high in range(0xA1, 0xF8):
    for low in range(0xA1, 0xFF):
        try:
            chars.add(bytes([high, low]).decode("gb2312"))
        except UnicodeDecodeError:
            pass
chars = {ch for ch in chars if ch.isprintable() or ch == "\u3000"}
pathlib.Path(sys.argv[2]).write_text("".join(sorted(chars)), encoding="utf-8")
print(f"make-fonts: {len(chars)} characters from {len(sources)} files")
PY

echo "make-fonts: subsetting Noto Sans CJK SC"
"$py" -m fontTools.subset "$noto" --font-number=$noto_sc_index \
  --text-file="$work/text.txt" --output-file="$out/NotoSansSC-Subset.otf" \
  --layout-features='' --no-hinting --desubroutinize --notdef-outline --name-IDs='*'

echo "make-fonts: fetching Font Awesome Free $fa_version"
(
  cd "$work"
  npm pack --silent "@fortawesome/fontawesome-free@$fa_version" >/dev/null
  tar xzf "fortawesome-fontawesome-free-$fa_version.tgz" package/webfonts/fa-solid-900.ttf package/LICENSE.txt
)
"$py" -m fontTools.subset "$work/package/webfonts/fa-solid-900.ttf" --unicodes="$icons" \
  --output-file="$work/icons.ttf" --layout-features='' --no-hinting --notdef-outline --name-IDs='*'

echo "make-fonts: writing character lists and licences"
"$py" - "$out" "$work" "$noto_copyright" "$fa_version" <<'PY'
import pathlib, re, sys
from fontTools.ttLib import TTFont

out, work, noto_copyright, fa_version = pathlib.Path(sys.argv[1]), pathlib.Path(sys.argv[2]), sys.argv[3], sys.argv[4]

# A modified Font Awesome may not carry its reserved name, so the subset gets one of its own.
icons = TTFont(work / "icons.ttf", recalcTimestamp=False)
family, full, postscript = "Huarong Icons", "Huarong Icons Solid", "HuarongIcons-Solid"
for record in icons["name"].names:
    if record.nameID in (1, 16):
        record.string = family
    elif record.nameID in (4, 18):
        record.string = full
    elif record.nameID == 3:
        record.string = f"{postscript};subset of Font Awesome Free {fa_version}"
    elif record.nameID == 6:
        record.string = postscript
icons.save(out / "IconFont.ttf")

def write_chars(font_file):
    cmap = TTFont(font_file).getBestCmap()
    chars = [chr(c) for c in sorted(cmap) if c >= 0x20]
    lines = ["".join(chars[i:i + 64]) for i in range(0, len(chars), 64)]
    font_file.with_suffix(".chars.txt").write_text("\n".join(lines) + "\n", encoding="utf-8")
    return len(chars)

def ofl_from_debian(path):
    text = pathlib.Path(path).read_text(encoding="utf-8")
    block = text.split("License: SIL-1.1\n", 2)[-1]
    lines = []
    for line in block.splitlines():
        if not line.startswith(" "):
            break
        lines.append("" if line.strip() == "." else line[1:])
    return "\n".join(lines).strip("\n") + "\n"

noto = out / "NotoSansSC-Subset.otf"
name = TTFont(noto)["name"]
copyright_line = name.getDebugName(0)
(out / "NotoSansSC-Subset.OFL.txt").write_text(
    "NotoSansSC-Subset.otf is a subset of Noto Sans CJK SC Regular (" + name.getDebugName(5) + "),\n"
    "made by tools/fonts/make-fonts.sh from Debian's fonts-noto-cjk package.\n\n"
    + copyright_line + "\n\n" + ofl_from_debian(noto_copyright), encoding="utf-8")

licence = (work / "package" / "LICENSE.txt").read_text(encoding="utf-8")
(out / "IconFont.OFL.txt").write_text(
    "IconFont.ttf holds four icons (U+F026, U+F6A9, U+F074, U+F04B) of Font Awesome Free " + fa_version + "'s\n"
    "solid font, subset and renamed \"Huarong Icons\" by tools/fonts/make-fonts.sh. Its licence follows.\n\n"
    + licence, encoding="utf-8")

print(f"make-fonts: NotoSansSC-Subset.otf covers {write_chars(noto)} characters, IconFont.ttf {write_chars(out / 'IconFont.ttf')}")
PY
