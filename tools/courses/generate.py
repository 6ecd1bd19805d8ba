#!/usr/bin/env python3
"""Writes the course sections of the ten days and days.json into assets/courses.

Each day has three sections built from the day's recipe: how far apart the obstacles are, how
long the rows of dishes get, how many of them hang, and from which day springs and ledges come in.
The shipped files are the source of truth and may be edited by hand; this script is how they were
first laid out, so a change of the ramp stays consistent across the days. Run it from anywhere:

    python3 tools/courses/generate.py
"""
import json
import os
import random

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "courses"))

# The sections of each day, named for the quarter of the town the day runs through.
NAMES = {
    1: ["sunset-stroll", "old-gate", "fountain-lane"],
    2: ["lantern-lane", "bakers-row", "well-square"],
    3: ["awning-alley", "spice-corner", "tailors-lane"],
    4: ["spring-garden", "date-grove", "copper-street"],
    5: ["rooftops", "terrace-walk", "water-jars"],
    6: ["minaret-steps", "washing-lines", "high-parapets"],
    7: ["market-road", "fruit-stalls", "night-bazaar"],
    8: ["mosque-square", "arcade-walk", "crescent-run"],
    9: ["great-dome", "palm-court", "prayer-hall-steps"],
    10: ["feast-rush", "bunting-street", "last-light"],
}

# Chances of a row of 1, 2, 3 and 4 dishes on each day.
ROWS = {
    1: [1.0], 2: [0.9, 0.1], 3: [0.75, 0.25], 4: [0.6, 0.3, 0.1], 5: [0.48, 0.34, 0.14, 0.04],
    6: [0.38, 0.34, 0.2, 0.08], 7: [0.28, 0.32, 0.26, 0.14], 8: [0.2, 0.28, 0.3, 0.22],
    9: [0.12, 0.24, 0.32, 0.32], 10: [0.05, 0.15, 0.35, 0.45],
}

SPACING = 0.9  # between the dishes of a row
MIN_GAP = 10.0  # the format's rule between obstacles that each need their own jump or slide


def even_choices(weights, n, phase):
    """n picks among 1..len(weights) whose running counts keep closest to the weights."""
    acc = [w * (1 + phase * 0.37) % 1.0 for w in weights]
    picks = []
    for _ in range(n):
        acc = [a + w for a, w in zip(acc, weights)]
        k = max(range(len(acc)), key=lambda i: acc[i])
        acc[k] -= 1.0
        picks.append(k + 1)
    return picks


def even_flags(p, n, phase):
    """n yes-or-no flags, yes at the rate p, evenly spaced."""
    acc = (phase * 0.61) % 1.0
    flags = []
    for _ in range(n):
        acc += p
        flags.append(acc >= 1.0)
        if acc >= 1.0:
            acc -= 1.0
    return flags


def section(day, index):
    rnd = random.Random(day * 100 + index)
    length = 140 + 10 * day
    # From one obstacle's end to the next one's start: roomy gaps that narrow a little each day, and
    # more and more tight pairs (just over the format's minimum) as the month goes on.
    roomy = (17.0 - 0.5 * (day - 1), 27.0 - 1.0 * (day - 1))
    tight_chance = 0.08 * (day - 1)
    hanging_chance = 0.1 + 0.035 * (day - 1)
    pieces = []
    x = 18.0
    # A section has a spring (from day four) or a ledge (from day five), not both: a hero thrown
    # high by a spring would come down against the ledge's side.
    spring_done = day < 4 or index != 0
    ledge_done = day < 5 or index != 1
    # The rows, the hanging groups and the tight gaps of the section in the day's proportions, spread
    # evenly along it (not left to chance, so that every section of a day is alike and the days ramp
    # evenly).
    rows = even_choices(ROWS[day], 60, index)
    hangs = even_flags(hanging_chance, 60, index)
    tights = even_flags(tight_chance, 60, index + 7)
    slots = 60
    # Roomy gaps spread evenly over their range, in a shuffled order.
    spread = [roomy[0] + (roomy[1] - roomy[0]) * (i + 0.5) / slots for i in range(slots)]
    rnd.shuffle(spread)
    n = 0
    star_done = day < 3
    while True:
        # A spring (from day four) or a ledge (from day five) once a section, with bags up high.
        if not spring_done and x > length * 0.4:
            spring_done = True
            pieces.append({"kind": "spring", "x": round(x, 1), "force": 1100})
            pieces.append({"kind": "bag", "x": round(x + 6, 1), "y": 4.5, "count": 4})
            x += 40.0
            continue
        if not ledge_done and x > length * 0.6:
            ledge_done = True
            width = 12
            pieces.append({"kind": "platform", "x": round(x, 1), "y": 2.2, "width": width})
            pieces.append({"kind": "bag", "x": round(x + 3, 1), "y": 2.4, "count": 5})
            x += width + 12.0
            continue

        hanging = (hangs[n % slots] and day > 1) or (day == 1 and index == 2 and len(pieces) == 4)
        count = rows[n % slots]
        tight = tights[n % slots]
        n += 1
        if hanging:
            count = min(count, 3)
        end = x + (count - 1) * SPACING
        if end > length - 12:
            break
        piece = {"kind": "food", "x": round(x, 1)}
        if count > 1:
            piece["count"] = count
        if hanging:
            piece["hanging"] = True
        pieces.append(piece)

        # Something to pick up in the gap: bags on the street or up high, now and then a basket or a star.
        next_gap = rnd.uniform(MIN_GAP + 0.5, 12.0) if tight else spread[n % slots]
        mid = end + next_gap / 2
        roll = rnd.random()
        if not star_done and x > length * 0.5 and next_gap >= 18:
            # Up high, early in a roomy gap: the jump for it lands well before the next dish.
            star_done = True
            pieces.append({"kind": "star", "x": round(end + 5, 1), "y": 1.5})
        elif roll < 0.15:
            pieces.append({"kind": "basket", "x": round(mid, 1)})
        elif roll < 0.6:
            pieces.append({"kind": "bag", "x": round(mid - 1, 1), "count": 3})
        x = end + next_gap
    return {"length": length, "pieces": pieces}


def main():
    days = {}
    for day, names in NAMES.items():
        for i, name in enumerate(names):
            with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
                data = section(day, i)
                f.write('{\n  "length": %d,\n  "pieces": [\n' % data["length"])
                f.write(",\n".join("    " + json.dumps(p) for p in data["pieces"]))
                f.write("\n  ]\n}\n")
        # One section per level until the day is finished (day n after n + 5 levels, day ten after 11).
        levels = 11 if day == 10 else day + 5
        days[str(day)] = [names[k % 3] for k in range(levels)]
    with open(os.path.join(OUT, "days.json"), "w", encoding="utf-8") as f:
        f.write('{\n  "days": {\n')
        f.write(",\n".join('    "%s": %s' % (d, json.dumps(v)) for d, v in days.items()))
        f.write("\n  }\n}\n")


if __name__ == "__main__":
    main()
