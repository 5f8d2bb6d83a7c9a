#!/usr/bin/env python3
"""Window screenshots of a match at levels 1, 5, 9 and 13 (one per colour theme), each from a
saved game at that level, and a check that the water in each is drawn in its theme's colour.

usage: theme-shots.py GAME_DLL OUT_DIR   (under a display, e.g. xvfb-run)
"""
import json, os, struct, subprocess, sys, tempfile, time

from pngread import pixels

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
    w, h, bpp, rows = pixels(path)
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
