#!/usr/bin/env python3
"""Builds the game's pixel fonts (BMFont text format + one PNG page each) from the hand-drawn
glyph bitmaps in glyphs_regular.py and glyphs_dyslexic.py.

Usage (from the repository root):  python3 tools/fonts/make_fonts.py
Writes content/fonts/<name>.fnt and content/fonts/<name>_0.png. The output is deterministic.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import bmfont  # noqa: E402
import glyphs_dyslexic  # noqa: E402
import glyphs_regular  # noqa: E402

OUT_DIR = os.path.normpath(os.path.join(HERE, "..", "..", "content", "fonts"))

# Everything the dialogs and menus may print: ASCII plus typographic punctuation and the
# accented letters used in names.
EXTRA_CHARS = "\u2026\u2018\u2019\u201c\u201d\u2013\u2014\u00e9\u00e8\u00e0\u00e7\u00fc\u00f6\u00e4\u00df\u00b7"
REQUIRED_CHARS = [chr(c) for c in range(32, 127)] + list(EXTRA_CHARS)

GLYPH_PAD = 1          # transparent pixels between packed glyphs, so filtering never bleeds
PAGE_SIZES = [(64, 64), (128, 64), (128, 128), (256, 128), (256, 256), (512, 256), (512, 512)]
INK = b"\xff\xff\xff\xff"
CLEAR = b"\x00\x00\x00\x00"  # black, not white: stays invisible whether or not the loader premultiplies


class GlyphError(Exception):
    pass


def parse_glyphs(module):
    """Reads a module's GLYPHS block into {char: (rows_above_cap, [row strings])}.

    A glyph starts with a header line ': X' (X is the character, 'space', or 'U+XXXX'),
    optionally followed by '^N' when its first N rows sit above the cap line (accents).
    The rows that follow use '#' for ink and '.' for empty; the first row after any '^N' rows
    is the cap line, and rows past the cap height hang below the baseline.
    """
    glyphs = {}
    current = None
    for number, line in enumerate(module.GLYPHS.splitlines(), 1):
        line = line.strip()
        if not line:
            continue
        where = "%s line %d" % (module.__name__, number)
        if line.startswith(": "):
            parts = line[2:].split(" ")
            name = parts[0] if parts[0] else " "
            if name == "space":
                char = " "
            elif name.startswith("U+") and len(name) > 2:
                char = chr(int(name[2:], 16))
            elif len(name) == 1:
                char = name
            else:
                raise GlyphError("%s: bad glyph name '%s'" % (where, name))
            above = 0
            for option in parts[1:]:
                if option.startswith("^"):
                    above = int(option[1:])
                else:
                    raise GlyphError("%s: unknown option '%s'" % (where, option))
            if char in glyphs:
                raise GlyphError("%s: glyph %r drawn twice" % (where, char))
            current = (above, [])
            glyphs[char] = current
        else:
            if current is None:
                raise GlyphError("%s: pixel row before the first glyph header" % where)
            if set(line) - set("#."):
                raise GlyphError("%s: row '%s' has characters other than '#' and '.'" % (where, line))
            current[1].append(line)
    return glyphs


def rasterise(module):
    """Turns each drawn glyph into a trimmed bitmap with its BMFont offsets and advance."""
    glyphs = parse_glyphs(module)
    missing = [c for c in REQUIRED_CHARS if c not in glyphs]
    if missing:
        raise GlyphError("%s: no glyph for %s" % (module.__name__, ", ".join(repr(c) for c in missing)))
    result = []
    for char, (above, rows) in glyphs.items():
        label = "%s glyph %r" % (module.__name__, char)
        if not rows:
            raise GlyphError("%s: no rows" % label)
        width = len(rows[0])
        if any(len(r) != width for r in rows):
            raise GlyphError("%s: rows have different lengths" % label)
        below = len(rows) - above
        if not module.CAP_HEIGHT <= below <= module.CAP_HEIGHT + module.DESCENT:
            raise GlyphError("%s: %d rows from the cap line, expected %d to %d"
                             % (label, below, module.CAP_HEIGHT, module.CAP_HEIGHT + module.DESCENT))
        if above > module.TOP_MARGIN:
            raise GlyphError("%s: %d rows above the cap line, the line box has room for %d"
                             % (label, above, module.TOP_MARGIN))
        ink_rows = [y for y, r in enumerate(rows) if "#" in r]
        ink_cols = [x for x in range(width) if any(r[x] == "#" for r in rows)]
        advance = width + module.LETTER_SPACING
        if not ink_rows:  # the space: an advance and nothing to draw
            result.append({"char": char, "bitmap": [], "w": 0, "h": 0,
                           "xoffset": 0, "yoffset": 0, "xadvance": advance})
            continue
        top, bottom = ink_rows[0], ink_rows[-1]
        left, right = ink_cols[0], ink_cols[-1]
        bitmap = [r[left:right + 1] for r in rows[top:bottom + 1]]
        result.append({"char": char, "bitmap": bitmap, "w": right - left + 1, "h": bottom - top + 1,
                       "xoffset": left, "yoffset": module.TOP_MARGIN - above + top, "xadvance": advance})
    return result


def pack(glyphs):
    """Shelf-packs tallest first into the smallest page that fits. Sets x, y; returns (w, h)."""
    order = sorted((g for g in glyphs if g["w"]), key=lambda g: (-g["h"], -g["w"], ord(g["char"])))
    for page_w, page_h in PAGE_SIZES:
        x = y = shelf = 0
        fits = True
        for g in order:
            if x + g["w"] > page_w:
                x, y, shelf = 0, y + shelf + GLYPH_PAD, 0
            if y + g["h"] > page_h or g["w"] > page_w:
                fits = False
                break
            g["x"], g["y"] = x, y
            x += g["w"] + GLYPH_PAD
            shelf = max(shelf, g["h"])
        if fits:
            for g in glyphs:
                if not g["w"]:
                    g["x"] = g["y"] = 0
            return page_w, page_h
    raise GlyphError("glyphs do not fit on a %dx%d page" % PAGE_SIZES[-1])


def write_font(module):
    glyphs = rasterise(module)
    page_w, page_h = pack(glyphs)
    pixels = [bytearray(CLEAR * page_w) for _ in range(page_h)]
    for g in glyphs:
        for dy, row in enumerate(g["bitmap"]):
            for dx, cell in enumerate(row):
                if cell == "#":
                    i = (g["x"] + dx) * 4
                    pixels[g["y"] + dy][i:i + 4] = INK
    page_file = module.NAME + "_0.png"
    bmfont.write_png(os.path.join(OUT_DIR, page_file), page_w, page_h, pixels)

    line_height = module.TOP_MARGIN + module.CAP_HEIGHT + module.DESCENT + module.BOTTOM_MARGIN
    base = module.TOP_MARGIN + module.CAP_HEIGHT
    lines = [
        'info face="%s" size=%d bold=0 italic=0 charset="" unicode=1 stretchH=100 smooth=0 aa=1 '
        'padding=0,0,0,0 spacing=%d,%d' % (module.FACE, module.SIZE, GLYPH_PAD, GLYPH_PAD),
        "common lineHeight=%d base=%d scaleW=%d scaleH=%d pages=1 packed=0"
        % (line_height, base, page_w, page_h),
        'page id=0 file="%s"' % page_file,
        "chars count=%d" % len(glyphs),
    ]
    for g in sorted(glyphs, key=lambda g: ord(g["char"])):
        lines.append("char id=%d x=%d y=%d width=%d height=%d xoffset=%d yoffset=%d xadvance=%d "
                     "page=0 chnl=15" % (ord(g["char"]), g["x"], g["y"], g["w"], g["h"],
                                          g["xoffset"], g["yoffset"], g["xadvance"]))
    lines.append("kernings count=0")
    with open(os.path.join(OUT_DIR, module.NAME + ".fnt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")
    print("%s: %d glyphs, page %dx%d, lineHeight=%d base=%d"
          % (module.NAME, len(glyphs), page_w, page_h, line_height, base))


def main():
    os.makedirs(OUT_DIR, exist_ok=True)
    try:
        for module in (glyphs_regular, glyphs_dyslexic):
            write_font(module)
    except GlyphError as e:
        print("make_fonts: %s" % e, file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
