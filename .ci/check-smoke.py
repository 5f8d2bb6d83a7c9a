#!/usr/bin/env python3
"""Checks the window smoke test: the screenshot is a PNG that is not blank, the report shows no errors and a match."""
import json, sys

from pngread import pixels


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
