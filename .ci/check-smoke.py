#!/usr/bin/env python3
"""Checks the window smoke test: the screenshot is a PNG that is not blank, the report shows no errors and a match."""
import json, struct, sys, zlib

def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG")
    at, idat, width = 8, b"", 0
    while at < len(data):
        length, kind = struct.unpack(">I4s", data[at:at + 8])
        body = data[at + 8:at + 8 + length]
        if kind == b"IHDR":
            width, height, depth, color = struct.unpack(">IIBB", body[:10])
            if depth != 8 or color not in (2, 6):
                sys.exit(f"{path}: unexpected PNG format (depth {depth}, colour type {color})")
            channels = 3 if color == 2 else 4
        elif kind == b"IDAT":
            idat += body
        at += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b, c = prev[x], prev[x - channels] if x >= channels else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows

def main(png, report):
    width, height, channels, rows = pixels(png)
    values = [sum(row[x:x + 3]) / 3 for row in rows[::8] for x in range(0, width * channels, channels * 8)]
    mean = sum(values) / len(values)
    variance = sum((v - mean) ** 2 for v in values) / len(values)
    colours = len({tuple(row[x:x + 3]) for row in rows[::8] for x in range(0, width * channels, channels * 8)})
    print(f"screenshot {width}x{height}: mean {mean:.1f}, variance {variance:.1f}, {colours} colours sampled")
    if variance < 25 or colours < 16:
        sys.exit("the screenshot is blank")
    r = json.load(open(report))
    print(f"report: {r['frames']} frames, {len(r['matches'])} matches, {r['errors']} errors")
    if r["errors"] != 0:
        sys.exit("the report shows errors")
    if len(r["matches"]) < 1:
        sys.exit("the report shows no match")

if __name__ == "__main__":
    main(sys.argv[1], sys.argv[2])
