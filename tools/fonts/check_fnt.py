#!/usr/bin/env python3
"""Validates BMFont text files and their pages.

Usage (from the repository root):  python3 tools/fonts/check_fnt.py [file.fnt ...]
Without arguments it checks content/fonts/regular.fnt and content/fonts/dyslexic.fnt.
Exits 0 when every file is sound, 1 otherwise, listing each fault found.

Checks: the header lines are present and consistent, the page exists and matches scaleW/scaleH,
no char id appears twice, every required character is present, every char rectangle lies
inside the page and overlaps no other, every glyph sits inside its line box, the page holds
only opaque white ink or fully transparent pixels, and no ink lies outside a char rectangle.
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import bmfont  # noqa: E402
from make_fonts import REQUIRED_CHARS  # noqa: E402

DEFAULT_FILES = [os.path.normpath(os.path.join(HERE, "..", "..", "content", "fonts", n))
                 for n in ("regular.fnt", "dyslexic.fnt")]


def describe(char_id):
    ch = chr(char_id) if 0 <= char_id < 0x110000 else "?"
    return "id %d (%r)" % (char_id, ch)


def check(path):
    """Returns the list of faults found in one font file (empty when sound)."""
    try:
        font = bmfont.parse_fnt(path)
    except bmfont.FontFileError as e:
        return [str(e)]
    faults = []
    common = font["common"]
    if common["pages"] != 1 or sorted(font["pages"]) != [0]:
        faults.append("expected exactly one page with id 0, found pages=%d and ids %s"
                      % (common["pages"], sorted(font["pages"])))
    page_w, page_h = common["scaleW"], common["scaleH"]
    for name, size in (("scaleW", page_w), ("scaleH", page_h)):
        if size <= 0 or size & (size - 1):
            faults.append("%s=%d is not a power of two" % (name, size))
    if not 0 < common["base"] <= common["lineHeight"]:
        faults.append("base=%d lies outside lineHeight=%d" % (common["base"], common["lineHeight"]))

    chars = font["chars"]
    if font["chars_count"] is None:
        faults.append("no 'chars count=' line")
    elif font["chars_count"] != len(chars):
        faults.append("chars count=%d but %d char lines" % (font["chars_count"], len(chars)))

    seen = {}
    for c in chars:
        if c["id"] in seen:
            faults.append("%s listed twice" % describe(c["id"]))
        seen[c["id"]] = c
    missing = [ch for ch in REQUIRED_CHARS if ord(ch) not in seen]
    if missing:
        faults.append("missing characters: %s" % " ".join("U+%04X(%s)" % (ord(m), m) for m in missing))

    rects = []
    for c in chars:
        label = describe(c["id"])
        if c["page"] != 0:
            faults.append("%s on page %d, only page 0 exists" % (label, c["page"]))
        if c["width"] < 0 or c["height"] < 0:
            faults.append("%s has a negative size" % label)
            continue
        if (c["x"] < 0 or c["y"] < 0 or c["x"] + c["width"] > page_w
                or c["y"] + c["height"] > page_h):
            faults.append("%s rectangle %d,%d %dx%d leaves the %dx%d page"
                          % (label, c["x"], c["y"], c["width"], c["height"], page_w, page_h))
        if c["width"] and c["height"]:
            if c["yoffset"] < 0 or c["yoffset"] + c["height"] > common["lineHeight"]:
                faults.append("%s spans rows %d..%d, outside the line box of %d rows (it would clip)"
                              % (label, c["yoffset"], c["yoffset"] + c["height"] - 1,
                                 common["lineHeight"]))
            if c["xoffset"] < 0 or c["xoffset"] + c["width"] > c["xadvance"]:
                faults.append("%s ink %d..%d spills past its advance %d"
                              % (label, c["xoffset"], c["xoffset"] + c["width"] - 1, c["xadvance"]))
            rects.append(c)
        if c["xadvance"] <= 0:
            faults.append("%s has no advance" % label)
    for i, a in enumerate(rects):
        for b in rects[i + 1:]:
            if a["id"] != b["id"] and (a["x"] < b["x"] + b["width"] and b["x"] < a["x"] + a["width"]
                    and a["y"] < b["y"] + b["height"] and b["y"] < a["y"] + a["height"]):
                faults.append("%s and %s overlap on the page" % (describe(a["id"]), describe(b["id"])))

    page_file = font["pages"].get(0)
    if page_file is None:
        return faults
    page_path = os.path.join(os.path.dirname(path), page_file)
    try:
        width, height, rows = bmfont.read_png(page_path)
    except bmfont.FontFileError as e:
        return faults + [str(e)]
    if (width, height) != (page_w, page_h):
        faults.append("%s is %dx%d but the font says %dx%d" % (page_file, width, height, page_w, page_h))
        return faults
    covered = [bytearray(width) for _ in range(height)]
    for c in rects:
        for y in range(max(c["y"], 0), min(c["y"] + c["height"], height)):
            for x in range(max(c["x"], 0), min(c["x"] + c["width"], width)):
                covered[y][x] = 1
    stray = bad_colour = 0
    for y, row in enumerate(rows):
        for x in range(width):
            r, g, b, a = row[x * 4:x * 4 + 4]
            if a not in (0, 255) or (a == 255 and (r, g, b) != (255, 255, 255)):
                bad_colour += 1
            if a and not covered[y][x]:
                stray += 1
    if bad_colour:
        faults.append("%s: %d pixels are neither opaque white nor fully transparent" % (page_file, bad_colour))
    if stray:
        faults.append("%s: %d ink pixels lie outside every char rectangle" % (page_file, stray))
    return faults


def main(argv):
    files = argv[1:] or DEFAULT_FILES
    failed = False
    for path in files:
        faults = check(path)
        if faults:
            failed = True
            print("%s: %d fault(s)" % (path, len(faults)))
            for fault in faults:
                print("  - " + fault)
        else:
            print("%s: ok" % path)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
