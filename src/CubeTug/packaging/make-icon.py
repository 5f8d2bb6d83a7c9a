#!/usr/bin/env python3
"""Draws the game's icon (cubetug.png, 256 x 256): two numbered cubes pushing on the bar over the sea.
Standard library only, so the icon can be remade anywhere: python3 make-icon.py"""
import struct, zlib, math

N = 256
px = [[(0, 0, 0, 0)] * N for _ in range(N)]

def blend(x, y, c, a):
    if not (0 <= x < N and 0 <= y < N) or a <= 0: return
    r, g, b, ca = px[y][x]
    a = min(a, 1.0)
    out_a = a + ca / 255 * (1 - a)
    if out_a <= 0: return
    mix = lambda s, d: (s * a + d * ca / 255 * (1 - a)) / out_a
    px[y][x] = (round(mix(c[0], r)), round(mix(c[1], g)), round(mix(c[2], b)), round(out_a * 255))

def rounded(x0, y0, x1, y1, rad, colour, shade=None):
    for y in range(int(y0), int(math.ceil(y1))):
        for x in range(int(x0), int(math.ceil(x1))):
            cx = min(max(x + 0.5, x0 + rad), x1 - rad)
            cy = min(max(y + 0.5, y0 + rad), y1 - rad)
            d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
            cover = max(0.0, min(1.0, rad - d + 0.5))
            c = colour if shade is None else shade((y - y0) / max(1, y1 - y0))
            blend(x, y, c, cover)

# the sea: a rounded square, light at the horizon, deep at the bottom
lerp = lambda a, b, t: tuple(round(a[i] + (b[i] - a[i]) * t) for i in range(3))
rounded(8, 8, 248, 248, 44, None, lambda t: lerp((120, 200, 236), (22, 104, 168), t))
# a few wave lines
for k, y in enumerate((70, 104, 214)):
    for x in range(28, 228):
        yy = y + 3 * math.sin(x / 9 + k)
        blend(x, int(yy), (255, 255, 255), 0.28)

# the pusher bar, then the two teams' cubes with their shadows
rounded(122, 60, 134, 200, 5, (70, 74, 86))
rounded(44, 104, 120, 180, 14, (10, 40, 80))
rounded(40, 96, 116, 172, 14, (64, 120, 236))
rounded(140, 104, 216, 180, 14, (10, 40, 80))
rounded(136, 96, 212, 172, 14, (232, 70, 70))

# the numbers 2 and 4 in a 5 x 7 pixel font, nine pixels a cell
GLYPHS = {"2": ["01110", "10001", "00001", "00110", "01000", "10000", "11111"],
          "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"]}
def glyph(ch, x0, y0, cell=8):
    for r, row in enumerate(GLYPHS[ch]):
        for c, bit in enumerate(row):
            if bit == "1": rounded(x0 + c * cell, y0 + r * cell, x0 + (c + 1) * cell + 0.6, y0 + (r + 1) * cell + 0.6, 1.5, (255, 255, 255))
glyph("2", 58, 106)
glyph("4", 154, 106)

raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in px)
def chunk(kind, data): return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
open(__file__.rsplit("/", 1)[0] + "/cubetug.png" if "/" in __file__ else "cubetug.png", "wb").write(png)
