#!/usr/bin/env python3
"""Window screenshots of a match at levels 1, 5, 9 and 13 (one per colour theme), each from a
saved game at that level, and a check that the water in each is drawn in its theme's colour.

usage: theme-shots.py GAME_DLL OUT_DIR   (under a display, e.g. xvfb-run)
"""
import json, os, struct, subprocess, sys, tempfile, time, zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LEVELS = [1, 5, 9, 13]


def save_bytes(levels_done):
    now = int(time.time())
    record = {
        "lastApplicationLaunchTime": now, "consecutiveDaysLaunches": 1, "lastApplicationQuitTime": now,
        "firstApplicationLaunchTime": now, "sessionCount": 1, "lifetimeCollect": 0, "rateboxShown": 0,
        "softCurrency": 0, "hardCurrency": 0, "xp": 0, "level": 0, "levelProgression": levels_done,
        "postGameLevelDoneCount": 0, "totalLevelDoneCount": levels_done, "haveCompleteTutorial": True,
    }
    text = json.dumps(record, separators=(",", ":")).encode()
    # a binary-format stream holding one string: header, string record, end
    out = bytearray(b"\x00" + struct.pack("<iiii", 1, -1, 1, 0) + b"\x06" + struct.pack("<i", 1))
    n = len(text)
    while True:
        b = n & 0x7F
        n >>= 7
        out.append(b | (0x80 if n else 0))
        if not n:
            break
    return bytes(out + text + b"\x0b")


def read_png(path):
    data = open(path, "rb").read()
    pos, idat, width, height = 8, b"", 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            assert depth == 8 and colour in (2, 6), "8-bit RGB or RGBA expected"
            bpp = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def hue(r, g, b):
    mx, mn = max(r, g, b), min(r, g, b)
    if mx == mn:
        return 0.0
    d = mx - mn
    if mx == r: h = ((g - b) / d) % 6
    elif mx == g: h = (b - r) / d + 2
    else: h = (r - g) / d + 4
    return h * 60.0


def water_sample(path):
    """The mean colour of a patch of open water beside the arena, low on the left of the picture."""
    w, h, bpp, rows = read_png(path)
    xs = range(int(w * 0.02), int(w * 0.08))
    ys = range(int(h * 0.80), int(h * 0.86))
    s = [0, 0, 0]
    for y in ys:
        for x in xs:
            for k in range(3):
                s[k] += rows[y][x * bpp + k]
    n = len(xs) * len(ys)
    return tuple(v / n for v in s)


def main():
    game, out = sys.argv[1], sys.argv[2]
    os.makedirs(out, exist_ok=True)
    themes = json.load(open(os.path.join(ROOT, "content", "game-assets.json")))["arenaColorsThemes"]
    wanted, drawn = [], []
    for i, level in enumerate(LEVELS):
        data = tempfile.mkdtemp(prefix="theme-shot-")
        open(os.path.join(data, "product.sav"), "wb").write(save_bytes(level - 1))
        shot = os.path.join(out, f"theme-{i + 1}.png")
        subprocess.run(["dotnet", game, "--autoplay", "--seed", "1", "--frames", "600", "--data-dir", data,
                        "--screenshot", shot], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        code = themes[i]["waterColor"].lstrip("#")
        wanted.append(tuple(int(code[k:k + 2], 16) for k in (0, 2, 4)))
        drawn.append(water_sample(shot))
        print(f"level {level}: theme {i}, water #{code}, drawn ({drawn[i][0]:.0f}, {drawn[i][1]:.0f}, {drawn[i][2]:.0f}) -> {shot}")
    # the same light falls on the water at every level: each theme's water must be drawn as level 1's,
    # scaled channel by channel by its colour against theme 0's
    failures = []
    for i in range(1, len(LEVELS)):
        predicted = tuple(drawn[0][k] * wanted[i][k] / max(wanted[0][k], 1) for k in range(3))
        error = sum((drawn[i][k] - predicted[k]) ** 2 for k in range(3)) ** 0.5
        apart = sum((drawn[i][k] - drawn[0][k]) ** 2 for k in range(3)) ** 0.5
        from_first = sum((predicted[k] - drawn[0][k]) ** 2 for k in range(3)) ** 0.5
        if error > 0.5 * from_first or apart < 0.5 * from_first:
            failures.append(f"level {LEVELS[i]}: the water is drawn ({drawn[i][0]:.0f}, {drawn[i][1]:.0f}, {drawn[i][2]:.0f}); "
                            f"in theme {i}'s colour it would be about ({predicted[0]:.0f}, {predicted[1]:.0f}, {predicted[2]:.0f})")
    for f in failures:
        print("FAIL " + f)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
