"""How much the import's smoothing filters take off tracking noise, and whether they lag at a fast turn.

    python3 bench/blender/smoothing.py [--seeds 20] [--json FILE]

On a 60 fps take with 1 mm of noise on each axis (and 0.1 degrees on the rotation) and a 10 cm sidestep with a
90 degree turn within 0.3 s, each filter runs with its default settings over 20 seeds. Printed per filter, the
medians over the seeds: the RMS error to the true path before and after (and their ratio), the lag at the turn
(seconds the filtered path crosses the turn's middle after the true one) and the overshoot past the true path's
span around the turn. The baseline is the noisy recording itself, as the import keys it with smoothing off.
Exit code 1 when a filter cuts the position error by less than 2x or lags by half a frame or more.
"""

import argparse
import json
import os
import statistics
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "blender", "tests", "plain"))

import blender_paths  # noqa: E402,F401  (puts the add-on's package on the path)
import noisy_take  # noqa: E402

from sparrowcap_import import filters  # noqa: E402


def measure(settings, seed):
    take = noisy_take.NoisyTake(seed)
    positions = filters.smooth(take.times, take.noisy, settings)
    rotations = filters.smooth_rotations(take.times, take.noisy_rotations, settings)
    x = [p[0] for p in positions]
    truth_x = [p[0] for p in take.truth]
    yaw = [noisy_take.quaternion_yaw(q) for q in rotations]
    truth_yaw = [noisy_take.quaternion_yaw(q) for q in take.true_rotations]
    return {
        "positionRmsBefore": noisy_take.rms(take.noisy, take.truth),
        "positionRmsAfter": noisy_take.rms(positions, take.truth),
        "rotationRmsBefore": noisy_take.angle_rms(take.noisy_rotations, take.true_rotations),
        "rotationRmsAfter": noisy_take.angle_rms(rotations, take.true_rotations),
        "positionLag": noisy_take.turn_lag(take.times, x, truth_x),
        "rotationLag": noisy_take.turn_lag(take.times, yaw, truth_yaw),
        "positionOvershoot": noisy_take.overshoot(take.times, x, truth_x),
        "rotationOvershoot": noisy_take.overshoot(take.times, yaw, truth_yaw),
        "fps": take.fps,
    }


def main(argv):
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--seeds", type=int, default=20)
    parser.add_argument("--json", help="also write the medians as JSON")
    args = parser.parse_args(argv)
    results = {}
    ok = True
    for kind in (filters.SAVITZKY_GOLAY, filters.ONE_EURO):
        settings = filters.FilterSettings(kind)
        rows = [measure(settings, seed) for seed in range(args.seeds)]
        median = {key: statistics.median(row[key] for row in rows) for key in rows[0]}
        median["positionGain"] = statistics.median(row["positionRmsBefore"] / row["positionRmsAfter"] for row in rows)
        median["rotationGain"] = statistics.median(row["rotationRmsBefore"] / row["rotationRmsAfter"] for row in rows)
        median["settings"] = settings.as_dict()
        results[kind] = median
        frame = 1.0 / median["fps"]
        print(f"{kind}: {settings.as_dict()}")
        print(f"  position RMS {median['positionRmsBefore'] * 1000:.3f} mm -> {median['positionRmsAfter'] * 1000:.3f} mm "
              f"({median['positionGain']:.2f}x), lag at the turn {median['positionLag'] / frame:+.3f} frames, "
              f"overshoot {median['positionOvershoot'] * 1000:.3f} mm")
        print(f"  rotation RMS {median['rotationRmsBefore'] * 57.29578:.4f} deg -> {median['rotationRmsAfter'] * 57.29578:.4f} deg "
              f"({median['rotationGain']:.2f}x), lag at the turn {median['rotationLag'] / frame:+.3f} frames, "
              f"overshoot {median['rotationOvershoot'] * 57.29578:.4f} deg")
        if median["positionGain"] < 2.0 or abs(median["positionLag"]) >= frame / 2 or abs(median["rotationLag"]) >= frame / 2:
            ok = False
    if args.json:
        with open(args.json, "w", encoding="utf-8") as f:
            json.dump(results, f, indent=1)
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
