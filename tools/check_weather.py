"""Checks that window screenshots of one level by day, by night and in rain read as those weathers.

Usage: python3 tools/check_weather.py DAY.png NIGHT.png RAINY.png

Night: the whole frame at most 60 % as bright as by day, and the road just ahead of the car (the
headlights' pool) brighter than the road beside it. Rain: thin bright streaks over the road, and
the far end of the level washed out towards the fog's grey, which by day it is not.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from check_png import pixels  # noqa: E402


def luma(path):
    width, height, channels, rows = pixels(path)

    def at(x, y):
        r = rows[y]
        i = x * channels
        return 0.299 * r[i] + 0.587 * r[i + 1] + 0.114 * r[i + 2]

    return width, height, at


def mean(w, h, at, x0, x1, y0, y1, step=2):
    xs = range(int(x0 * w), int(x1 * w), step)
    ys = range(int(y0 * h), int(y1 * h), step)
    values = [at(x, y) for y in ys for x in xs]
    return sum(values) / len(values), values


def spread(values):
    m = sum(values) / len(values)
    return (sum((v - m) ** 2 for v in values) / len(values)) ** 0.5


def streak_pixels(w, h, at, x0, x1, y0, y1):
    """Pixels brighter than both neighbours two to the side, in vertical runs of at least 5."""
    count = 0
    for x in range(int(x0 * w) + 2, int(x1 * w) - 2):
        run = 0
        for y in range(int(y0 * h), int(y1 * h)):
            c = at(x, y)
            if c - at(x - 2, y) > 6 and c - at(x + 2, y) > 6:
                run += 1
            else:
                if run >= 5:
                    count += run
                run = 0
        if run >= 5:
            count += run
    return count


def main():
    if len(sys.argv) != 4:
        raise SystemExit(__doc__)
    day, night, rainy = (luma(p) for p in sys.argv[1:])
    failures = []

    day_mean, _ = mean(*day, 0, 1, 0, 1, step=4)
    night_mean, _ = mean(*night, 0, 1, 0, 1, step=4)
    ratio = night_mean / day_mean
    print(f"mean brightness: day {day_mean:.1f}, night {night_mean:.1f} ({ratio:.0%} of day)")
    if ratio > 0.6:
        failures.append(f"night is {ratio:.0%} as bright as day (at most 60 %)")

    # The chase camera looks over the car's roof: the pool lies on the road just above its middle.
    lit, _ = mean(*night, 0.45, 0.55, 0.45, 0.51)
    left, _ = mean(*night, 0.29, 0.37, 0.45, 0.51)
    right, _ = mean(*night, 0.64, 0.70, 0.45, 0.51)
    print(f"night road: ahead of the headlights {lit:.1f}, beside {left:.1f} / {right:.1f}")
    if lit <= 1.5 * max(left, right):
        failures.append("the road ahead of the headlights is not clearly brighter than beside it")

    bands = [(0.27, 0.40, 0.42, 0.95), (0.58, 0.67, 0.42, 0.60)]
    rain_streaks = sum(streak_pixels(*rainy, *b) for b in bands)
    day_streaks = sum(streak_pixels(*day, *b) for b in bands)
    print(f"streak pixels: rain {rain_streaks}, day {day_streaks}")
    if rain_streaks < 150 or rain_streaks < 3 * max(day_streaks, 1):
        failures.append("no rain streaks to be seen")

    # Fog: the far end of the car park fades towards the fog's grey, the road at the car does not.
    def haze(img):
        far, _ = mean(*img, 0.40, 0.60, 0.33, 0.37)
        near, _ = mean(*img, 0.30, 0.38, 0.62, 0.75)
        return far - near

    print(f"far road lighter than near road by: day {haze(day):.1f}, rain {haze(rainy):.1f}")
    if haze(rainy) < haze(day) + 25:
        failures.append("the distance is not washed out by fog in rain")

    if failures:
        raise SystemExit("; ".join(failures))
    print("weather pictures OK")


if __name__ == "__main__":
    main()
