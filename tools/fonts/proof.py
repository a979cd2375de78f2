#!/usr/bin/env python3
"""Renders proof sheets of the game fonts, laid out purely from the .fnt metrics, so the sheet
also tests the font files.

Usage (from the repository root):  python3 tools/fonts/proof.py [scale]
Writes tools/fonts/out/proof_regular.png and proof_dyslexic.png (default scale 3). Line boxes
are shaded alternately and each baseline is marked, so line height, baseline and clipping show.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import bmfont  # noqa: E402
from make_fonts import REQUIRED_CHARS  # noqa: E402

FONT_DIR = os.path.normpath(os.path.join(HERE, "..", "..", "content", "fonts"))
OUT_DIR = os.path.join(HERE, "out")
FONTS = ("regular", "dyslexic")
DEFAULT_SCALE = 3
MARGIN = 4                      # font pixels around the sheet
BACKGROUND = (24, 28, 44)
BACKGROUND_ALT = (34, 39, 60)   # every other line box
BASELINE = (70, 80, 120)
INK = (255, 255, 255)
TINTED = (255, 200, 90)         # the renderer tints white glyphs; show that it works

ASCII = "".join(REQUIRED_CHARS[:95])
SAMPLE_LINES = [
    ASCII[0:32],
    ASCII[32:64],
    ASCII[64:95],
    "".join(REQUIRED_CHARS[95:]),
    "",
    "The quick brown fox jumps over the lazy dog.",
    "b d p q  I l 1  0 O  rn m",
    "Captain: Fuel\u2019s low\u2026 hold on! \u201cSlingjet\u201d \u2013 ready?",
    "",
    "H\u00e9l\u00e8ne \u00b7 Fran\u00e7oise \u00b7 J\u00fcrgen \u00b7 Bj\u00f6rn \u00b7 M\u00e4rz \u00b7 Stra\u00dfe \u00b7 voil\u00e0",
    "Coins 0123456789  Deaths 1100  Time 10:01",
    "\u2018Pull back, aim \u2014 let go!\u2019 (x2) [y] {z} <a> @#$%&*",
    "minimum jiggly quip: yggdrasil, hijinks",
]
TINTED_LINES = {len(SAMPLE_LINES) - 1}


def load(name):
    fnt_path = os.path.join(FONT_DIR, name + ".fnt")
    font = bmfont.parse_fnt(fnt_path)
    page = bmfont.read_png(os.path.join(FONT_DIR, font["pages"][0]))
    chars = {c["id"]: c for c in font["chars"]}
    return font, page, chars


def layout_width(text, chars):
    return sum(chars.get(ord(ch), chars[ord("?")])["xadvance"] for ch in text)


def render(name, scale):
    font, (_, _, page_rows), chars = load(name)
    line_height = font["common"]["lineHeight"]
    base = font["common"]["base"]
    header = "%s  lineHeight %d  base %d" % (font["info"].get("face", name), line_height, base)
    lines = [header, ""] + SAMPLE_LINES
    missing = sorted({ch for line in lines for ch in line if ord(ch) not in chars})
    if missing:
        print("%s: no glyph for %s, drawn as '?'" % (name, ", ".join(repr(c) for c in missing)))

    width = 2 * MARGIN + max(layout_width(line, chars) for line in lines)
    height = 2 * MARGIN + line_height * len(lines)
    canvas = [[BACKGROUND] * width for _ in range(height)]
    for i in range(len(lines)):
        top = MARGIN + i * line_height
        if i % 2:
            for y in range(top, top + line_height):
                canvas[y][MARGIN:width - MARGIN] = [BACKGROUND_ALT] * (width - 2 * MARGIN)
        canvas[top + base][MARGIN:width - MARGIN] = [BASELINE] * (width - 2 * MARGIN)

    for i, line in enumerate(lines):
        colour = TINTED if i - 2 in TINTED_LINES else INK
        pen = MARGIN
        top = MARGIN + i * line_height
        for ch in line:
            c = chars.get(ord(ch), chars[ord("?")])
            for dy in range(c["height"]):
                src = page_rows[c["y"] + dy]
                for dx in range(c["width"]):
                    y, x = top + c["yoffset"] + dy, pen + c["xoffset"] + dx
                    # a glyph poking out of its line box shows on the neighbours; only the sheet edge clips
                    if src[(c["x"] + dx) * 4 + 3] >= 128 and 0 <= y < height and 0 <= x < width:
                        canvas[y][x] = colour
            pen += c["xadvance"]

    out_rows = []
    for row in canvas:
        scaled = bytearray()
        for r, g, b in row:
            scaled += bytes((r, g, b, 255)) * scale
        out_rows.extend([scaled] * scale)
    os.makedirs(OUT_DIR, exist_ok=True)
    path = os.path.join(OUT_DIR, "proof_%s.png" % name)
    bmfont.write_png(path, width * scale, height * scale, out_rows)
    print("wrote %s (%dx%d)" % (os.path.relpath(path), width * scale, height * scale))


def main(argv):
    try:
        scale = int(argv[1]) if len(argv) > 1 else DEFAULT_SCALE
        if scale < 1:
            raise ValueError
    except ValueError:
        print("proof: scale must be a positive whole number, got %r" % argv[1], file=sys.stderr)
        return 2
    try:
        for name in FONTS:
            render(name, scale)
    except bmfont.FontFileError as e:
        print("proof: %s" % e, file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
