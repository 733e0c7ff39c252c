#!/usr/bin/env python3
"""Counts the distinct colours of a PNG (8-bit greyscale, RGB or RGBA, not interlaced).

Usage: png-colours.py FILE MINIMUM
Prints "<width>x<height>, <n> distinct colours" and exits 1 when n is below MINIMUM,
so a blank or single-colour frame fails the smoke run. Standard library only.
"""
import struct
import sys
import zlib

CHANNELS = {0: 1, 2: 3, 4: 2, 6: 4}


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if header is None:
        raise ValueError("no IHDR chunk")
    width, height, depth, colour_type, _, _, interlace = header
    if depth != 8 or colour_type not in CHANNELS or interlace != 0:
        raise ValueError(f"unsupported PNG: depth {depth}, colour type {colour_type}, interlace {interlace}")
    return width, height, CHANNELS[colour_type], zlib.decompress(b"".join(idat))


def rows(width, height, bpp, raw):
    stride = width * bpp
    previous = bytearray(stride)
    pos = 0
    for _ in range(height):
        kind = raw[pos]
        line = bytearray(raw[pos + 1:pos + 1 + stride])
        pos += 1 + stride
        for i in range(stride):
            left = line[i - bpp] if i >= bpp else 0
            up = previous[i]
            corner = previous[i - bpp] if i >= bpp else 0
            if kind == 1:
                line[i] = (line[i] + left) & 0xFF
            elif kind == 2:
                line[i] = (line[i] + up) & 0xFF
            elif kind == 3:
                line[i] = (line[i] + ((left + up) >> 1)) & 0xFF
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                predictor = left if pa <= pb and pa <= pc else up if pb <= pc else corner
                line[i] = (line[i] + predictor) & 0xFF
            elif kind != 0:
                raise ValueError(f"bad filter type {kind}")
        yield bytes(line)
        previous = line


def main():
    if len(sys.argv) != 3:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    path, minimum = sys.argv[1], int(sys.argv[2])
    try:
        width, height, bpp, raw = read_png(path)
        colours = set()
        for line in rows(width, height, bpp, raw):
            for i in range(0, len(line), bpp):
                colours.add(line[i:i + bpp])
    except (OSError, ValueError, zlib.error) as error:
        print(f"{path}: {error}", file=sys.stderr)
        return 1
    print(f"{width}x{height}, {len(colours)} distinct colours")
    return 0 if len(colours) >= minimum else 1


if __name__ == "__main__":
    sys.exit(main())
