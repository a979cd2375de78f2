"""PNG and BMFont text-format helpers shared by the font generator, validator and proof renderer.

Standard library only: PNG is written and read with zlib + struct.
"""
import struct
import zlib

PNG_SIGNATURE = b"\x89PNG\r\n\x1a\n"


class FontFileError(Exception):
    """A .fnt or .png file that cannot be read; the message names the file and the fault."""


# ---------------------------------------------------------------- PNG

def _chunk(kind, data):
    return (struct.pack(">I", len(data)) + kind + data
            + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF))


def write_png(path, width, height, rgba_rows):
    """Writes an 8-bit RGBA PNG. rgba_rows: `height` bytes-likes of width*4 bytes each."""
    raw = bytearray()
    for row in rgba_rows:
        if len(row) != width * 4:
            raise ValueError("row has %d bytes, expected %d" % (len(row), width * 4))
        raw.append(0)  # filter: none; the page is tiny and mostly empty, zlib does the rest
        raw += row
    ihdr = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    data = (PNG_SIGNATURE + _chunk(b"IHDR", ihdr)
            + _chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + _chunk(b"IEND", b""))
    with open(path, "wb") as f:
        f.write(data)


def _paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc:
        return a
    return b if pb <= pc else c


def read_png(path):
    """Reads an 8-bit RGBA or RGB PNG. Returns (width, height, rows) with rows as RGBA bytearrays."""
    try:
        with open(path, "rb") as f:
            data = f.read()
    except OSError as e:
        raise FontFileError("%s: cannot open (%s)" % (path, e.strerror))
    if not data.startswith(PNG_SIGNATURE):
        raise FontFileError("%s: not a PNG file" % path)
    pos = len(PNG_SIGNATURE)
    ihdr = None
    idat = bytearray()
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if len(body) != length:
            raise FontFileError("%s: truncated %s chunk" % (path, kind.decode("latin-1")))
        if kind == b"IHDR":
            ihdr = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
        pos += 12 + length
    if ihdr is None:
        raise FontFileError("%s: no IHDR chunk" % path)
    width, height, depth, color, _, _, interlace = ihdr
    if depth != 8 or color not in (2, 6) or interlace != 0:
        raise FontFileError("%s: only 8-bit non-interlaced RGB/RGBA is supported "
                            "(depth %d, colour type %d, interlace %d)" % (path, depth, color, interlace))
    bpp = 4 if color == 6 else 3
    try:
        raw = zlib.decompress(bytes(idat))
    except zlib.error as e:
        raise FontFileError("%s: damaged image data (%s)" % (path, e))
    stride = width * bpp
    if len(raw) != height * (stride + 1):
        raise FontFileError("%s: image data has %d bytes, expected %d"
                            % (path, len(raw), height * (stride + 1)))
    rows = []
    prev = bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        ftype = raw[start]
        line = bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if ftype == 1:
                line[i] = (line[i] + a) & 255
            elif ftype == 2:
                line[i] = (line[i] + b) & 255
            elif ftype == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif ftype == 4:
                line[i] = (line[i] + _paeth(a, b, c)) & 255
            elif ftype != 0:
                raise FontFileError("%s: unknown filter type %d in row %d" % (path, ftype, y))
        prev = line
        if bpp == 3:
            rgba = bytearray()
            for i in range(0, stride, 3):
                rgba += line[i:i + 3] + b"\xff"
            line = rgba
        rows.append(line)
    return width, height, rows


# ---------------------------------------------------------------- BMFont text format

def _split_fields(line):
    """Splits `key=value key="quoted value"` pairs, keeping spaces inside quotes."""
    fields = {}
    i, n = 0, len(line)
    while i < n:
        while i < n and line[i] == " ":
            i += 1
        start = i
        while i < n and line[i] not in "= ":
            i += 1
        key = line[start:i]
        if i < n and line[i] == "=":
            i += 1
            if i < n and line[i] == '"':
                end = line.find('"', i + 1)
                if end < 0:
                    raise ValueError("unclosed quote after %s=" % key)
                fields[key] = line[i + 1:end]
                i = end + 1
            else:
                start = i
                while i < n and line[i] != " ":
                    i += 1
                fields[key] = line[start:i]
        elif key:
            fields[key] = ""
    return fields


def _ints(fields, keys):
    values = {}
    for key in keys:
        text = fields[key]
        try:
            values[key] = int(text)
        except ValueError:
            raise ValueError("%s=%r is not a whole number" % (key, text))
    return values


CHAR_KEYS = ("id", "x", "y", "width", "height", "xoffset", "yoffset", "xadvance", "page", "chnl")


def parse_fnt(path):
    """Parses a BMFont text file into a dict: info, common, pages {id: file}, chars (list of dicts),
    chars_count (declared), kernings (list). Raises FontFileError naming the line at fault."""
    try:
        with open(path, "r", encoding="utf-8") as f:
            lines = f.read().splitlines()
    except (OSError, UnicodeDecodeError) as e:
        raise FontFileError("%s: cannot read (%s)" % (path, e))
    font = {"info": None, "common": None, "pages": {}, "chars": [], "chars_count": None, "kernings": []}
    for number, line in enumerate(lines, 1):
        if not line.strip():
            continue
        tag, _, rest = line.strip().partition(" ")
        try:
            fields = _split_fields(rest)
            if tag == "info":
                font["info"] = fields
            elif tag == "common":
                font["common"] = _ints(fields, ("lineHeight", "base", "scaleW", "scaleH", "pages"))
            elif tag == "page":
                font["pages"][_ints(fields, ("id",))["id"]] = fields["file"]
            elif tag == "chars":
                font["chars_count"] = _ints(fields, ("count",))["count"]
            elif tag == "char":
                font["chars"].append(_ints(fields, CHAR_KEYS))
            elif tag == "kernings":
                pass
            elif tag == "kerning":
                font["kernings"].append(_ints(fields, ("first", "second", "amount")))
            else:
                raise ValueError("unknown tag '%s'" % tag)
        except KeyError as e:
            raise FontFileError("%s:%d: '%s' line lacks %s" % (path, number, tag, e))
        except ValueError as e:
            raise FontFileError("%s:%d: %s" % (path, number, e))
    for tag in ("info", "common"):
        if font[tag] is None:
            raise FontFileError("%s: no '%s' line" % (path, tag))
    return font
