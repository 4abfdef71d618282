#!/usr/bin/env python3
"""Fails unless the text in a box of a screenshot is drawn smooth, as a real font is: glyph edges blend into the
background (anti-aliasing), where a scaled pixel font has hard two-colour edges.
Usage: text-check.py PNG X0 Y0 X1 Y1 (the box, in pixels, holding light text on a flat dark panel)."""
import os
import runpy
import sys

# The PNG reader is the window check's own; its file name has a dash, so it is run by path rather than imported.
pixels = runpy.run_path(os.path.join(os.path.dirname(__file__), "png-check.py"), run_name="png_check")["pixels"]

path, (x0, y0, x1, y1) = sys.argv[1], map(int, sys.argv[2:6])
width, height, bpp, rows = pixels(path)
lum = [(row[x] * 299 + row[x + 1] * 587 + row[x + 2] * 114) // 1000 for row in rows[y0:y1] for x in range(x0 * bpp, x1 * bpp, bpp)]
counts = {}
for v in lum:
    counts[v] = counts.get(v, 0) + 1
background = max(counts, key=counts.get)
ink = sorted(v for v in lum if v > background + 40)
if len(ink) < 200:
    sys.exit(f"{path}: no text in the box ({x0},{y0})-({x1},{y1})")
peak = ink[int(len(ink) * 0.9)]
span = peak - background
edges = sum(1 for v in ink if v < background + span * 0.75) + sum(1 for v in lum if background + span * 0.15 < v <= background + 40)
share = edges / (len(ink) + edges)
print(f"{path}: text in ({x0},{y0})-({x1},{y1}): {len(ink)} ink pixels, {share:.0%} of them blended edges")
if share < 0.2:
    sys.exit(f"{path}: the text has hard edges ({share:.0%} blended): a pixel font, not the game's font")
