#!/usr/bin/env python3
"""Checks one UI dump of the game for a readable layout and prints what is wrong.

Every interactive element (a pressable UI element or a block) lies inside the window, no two of them overlap, none
overlaps the ad banner, and the board with its exit lies fully inside the window, clear of every button. Entries of
a scroll list count only for the part their viewport shows. With SCOPE (a path prefix, such as an open panel's
path) only the elements under it are checked, as the ones under a modal panel are covered by it. The ad layer's own
overlays are left out (the banner counts as room no element may take). Every text element (a label, empty ones
included, outside scroll lists) lies inside the window too, and every drawn text stays inside its own box.

usage: layout-check.py DUMP [SCOPE]
"""
import json
import sys

SLACK = 1.0


def box(e):
    return (e["x"], e["y"], e["x"] + e["width"], e["y"] + e["height"])


def overlap(a, b):
    return min(a[2], b[2]) - max(a[0], b[0]) > SLACK and min(a[3], b[3]) - max(a[1], b[1]) > SLACK


def clip(a, c):
    r = (max(a[0], c[0]), max(a[1], c[1]), min(a[2], c[2]), min(a[3], c[3]))
    return r if r[2] - r[0] > SLACK and r[3] - r[1] > SLACK else None


def main():
    dump = json.load(open(sys.argv[1], encoding="utf-8"))
    scope = sys.argv[2] if len(sys.argv) > 2 else None
    width, height = dump["window"]["width"], dump["window"]["height"]
    window = (0, 0, width, height)
    elements = dump["elements"]
    problems = []

    viewports = {k: box(v) for k, v in elements.items() if k.endswith("/Viewport")}
    shown = {}
    for key, e in elements.items():
        if not e.get("interactive") or key.startswith("MedioraSdk"):
            continue
        if scope and not key.startswith(scope):
            continue
        r = box(e)
        for vp_key, vp in viewports.items():
            if key.startswith(vp_key + "/"):
                r = clip(r, vp)
                break
        if r is not None:
            shown[key] = r

    banner = elements.get("MedioraSdk/Banner")
    reserved = [("the banner", box(banner))] if banner else []

    for key, r in shown.items():
        if r[0] < -SLACK or r[1] < -SLACK or r[2] > width + SLACK or r[3] > height + SLACK:
            problems.append(f"{key} {r} is not inside the {width}x{height} window")
        for name, area in reserved:
            if overlap(r, area):
                problems.append(f"{key} {r} overlaps {name} {area}")
    keys = sorted(shown)
    for i, a in enumerate(keys):
        for b in keys[i + 1:]:
            if overlap(shown[a], shown[b]):
                problems.append(f"{a} {shown[a]} overlaps {b} {shown[b]}")

    texts = 0
    for key, e in elements.items():
        if "text" not in e or key.startswith("MedioraSdk/Debugger") or (scope and not key.startswith(scope)):
            continue
        if any(key.startswith(vp + "/") for vp in viewports):
            continue
        texts += 1
        r = box(e)
        if e["width"] > SLACK and e["height"] > SLACK and (r[0] < -SLACK or r[1] < -SLACK or r[2] > width + SLACK or r[3] > height + SLACK):
            problems.append(f"the text box {key} {r} (\"{e['text']}\") is not inside the {width}x{height} window")
        if e.get("textFits") is False:
            problems.append(f"the text of {key} (\"{e['text']}\", {e.get('textWidth')}x{e.get('textHeight')}) leaves its {e['width']}x{e['height']} box")

    board = elements.get("Board")
    if board is not None and scope is None:
        r = box(board)
        if r[0] < 0 or r[1] < 0 or r[2] > width or r[3] > height:
            problems.append(f"the board {r} is not inside the {width}x{height} window")
        for key, e in shown.items():
            if elements[key]["kind"] == "ui" and overlap(r, e):
                problems.append(f"the board {r} overlaps {key} {e}")
        for name, area in reserved:
            if overlap(r, area):
                problems.append(f"the board {r} overlaps {name} {area}")

    for p in problems:
        print("     " + p)
    print(f"     {len(shown)} interactive elements and {texts} texts checked at {width}x{height}" + (", and the board" if board is not None and scope is None else ""))
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
