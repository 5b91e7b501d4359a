"""Builds assets/Fonts from Debian's font packages (see subset.sh).

- BALOO-REGULAR.ttf      Quicksand Bold, as packaged (fonts-quicksand): the rounded English title face.
- NotoSans-Bold.ttf      Noto Sans Bold, as packaged (fonts-noto-core): Latin, Greek, Cyrillic, Vietnamese.
- NotoSansThai-Bold.ttf  Noto Sans Thai Bold, as packaged (fonts-noto-core).
- NotoSansCJKkr-Black.ttf  Noto Sans CJK KR Black (fonts-noto-cjk-extra), cut down to the characters
  of the texts plus fixed sets for players' names (ASCII, Latin-1, CJK punctuation, kana, full-width
  forms, the 2,350 Hangul syllables of KS X 1001, the level-1 Han characters of GB 2312, JIS X 0208 and
  Big5), and turned from CFF into TrueType outlines so that
  every TrueType rasterizer (stb_truetype included) reads it the same way.
"""
import argparse
import glob
import os
import re
import shutil
import sys
import xml.etree.ElementTree as ET

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

CJK_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Black.ttc"
CJK_FACE = "NotoSansCJKkr-Black"
COPIES = {
    "BALOO-REGULAR.ttf": "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
    "NotoSans-Bold.ttf": "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
    "NotoSansThai-Bold.ttf": "/usr/share/fonts/truetype/noto/NotoSansThai-Bold.ttf",
}
LICENSES = {
    "fonts-quicksand": "/usr/share/doc/fonts-quicksand/copyright",
    "fonts-noto-core": "/usr/share/doc/fonts-noto-core/copyright",
    "fonts-noto-cjk-extra": "/usr/share/doc/fonts-noto-cjk-extra/copyright",
}
# Quadratic approximation error, in font units (1000 per em): well under a pixel at any size we draw.
MAX_ERR = 1.0


def text_chars(repo):
    chars = set()
    for path in sorted(glob.glob(os.path.join(repo, "assets/Logic/StringBag_*.plist"))):
        for el in ET.parse(path).getroot().iter():
            if el.text:
                chars.update(el.text)
    for path in sorted(glob.glob(os.path.join(repo, "assets/Localization/*.csv"))):
        with open(path, encoding="utf-8-sig") as f:
            chars.update(f.read())
    with open(os.path.join(os.path.dirname(__file__), "extra-chars.txt"), encoding="utf-8") as f:
        for line in f:
            if not line.startswith("#"):
                chars.update(line.rstrip("\n"))
    return {ord(c) for c in chars if c >= " "}


def _double_byte(codec, leads, trails):
    """Code points of the one-character double-byte codes of a legacy CJK character set."""
    cps = set()
    for hi in leads:
        for lo in trails:
            try:
                ch = bytes([hi, lo]).decode(codec)
            except UnicodeDecodeError:
                continue
            if len(ch) == 1 and 0x4E00 <= ord(ch) <= 0x9FFF:
                cps.add(ord(ch))
    return cps


def common_ideographs():
    """The everyday Han characters of Chinese and Japanese, so players' names in them show:
    GB 2312 level 1 (3,755), JIS X 0208 level 1 (2,965) and Big5 level 1 (5,401), 7,174 together."""
    euc_trails = range(0xA1, 0xFF)
    cps = _double_byte("gb2312", range(0xB0, 0xD8), euc_trails)
    cps |= _double_byte("euc_jp", range(0xB0, 0xD0), euc_trails)
    cps |= _double_byte("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
    return cps


def fixed_ranges():
    cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
    cps |= set(range(0x2010, 0x2028)) | set(range(0x3000, 0x3040))  # general and CJK punctuation
    cps |= set(range(0x3040, 0x3100))  # hiragana, katakana
    cps |= set(range(0xFF01, 0xFF5F)) | set(range(0xFF61, 0xFFA0))  # full-width and half-width forms
    for cp in range(0xAC00, 0xD7A4):  # the Hangul syllables of KS X 1001
        try:
            if len(chr(cp).encode("euc_kr")) == 2:  # the others are 8-byte make-up sequences
                cps.add(cp)
        except UnicodeEncodeError:
            pass
    return cps | common_ideographs()


def cff_to_glyf(font):
    """Replaces the CFF outlines of a font by TrueType (quadratic) ones."""
    glyph_order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in glyph_order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, MAX_ERR, reverse_direction=True))
        glyphs[name] = pen.glyph()
    for tag in ("CFF ", "VORG"):
        if tag in font:
            del font[tag]
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = glyph_order
    glyf.glyphs = glyphs
    font["loca"] = newTable("loca")
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for attr in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                 "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, attr, 0)
    maxp.maxZones = 1
    maxp.maxComponentDepth = 0
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = glyph_order
    font["head"].glyphDataFormat = 0
    font["head"].indexToLocFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"
    for g in glyphs.values():
        g.recalcBounds(glyf)


def build_cjk(repo, out_dir):
    collection = TTCollection(CJK_SOURCE)
    font = next(f for f in collection.fonts if f["name"].getDebugName(6) == CJK_FACE)
    wanted = text_chars(repo) | fixed_ranges()
    available = set(font.getBestCmap())
    options = subset.Options()
    options.layout_features = []        # drawn glyph by glyph: no shaping tables needed
    options.hinting = False
    options.desubroutinize = True
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.drop_tables += ["BASE", "GDEF", "GPOS", "GSUB", "vhea", "vmtx", "VORG", "DSIG"]
    sub = subset.Subsetter(options)
    sub.populate(unicodes=sorted(wanted & available))
    sub.subset(font)
    cff_to_glyf(font)
    out = os.path.join(out_dir, CJK_FACE + ".ttf")
    font.recalcTimestamp = False  # same input, same bytes: a rerun without text changes changes nothing
    font.save(out)
    missing = sorted(c for c in text_chars(repo) if c not in available)
    return out, len(wanted & available), missing


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--repo", required=True)
    args = ap.parse_args()
    out_dir = os.path.join(args.repo, "assets", "Fonts")
    lic_dir = os.path.join(out_dir, "licenses")
    os.makedirs(lic_dir, exist_ok=True)
    for name, src in COPIES.items():
        shutil.copyfile(src, os.path.join(out_dir, name))
    for pkg, src in LICENSES.items():
        shutil.copyfile(src, os.path.join(lic_dir, pkg + ".copyright"))
    out, count, missing = build_cjk(args.repo, out_dir)
    print(f"{out}: {count} characters, {os.path.getsize(out)} bytes")
    if missing:
        # Not an error: the fallback faces may carry them; the glyph-coverage test decides.
        print("not in the CJK face: " + " ".join(f"U+{c:04X}" for c in missing))
    for name in COPIES:
        p = os.path.join(out_dir, name)
        print(f"{p}: {os.path.getsize(p)} bytes")


if __name__ == "__main__":
    sys.exit(main())
