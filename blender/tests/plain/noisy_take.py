"""A take with a known true path, 1 mm of tracking noise and a fast turn, in plain Python (no Blender).

The camera walks slowly to the right, sidesteps 10 cm and turns 90 degrees about the vertical within 0.3 s in the
middle of the take, then walks on. Positions are (x, y, z) in metres, rotations quaternions (w, x, y, z) about the
vertical Z axis. Used by the filters' tests and by the smoothing benchmark.
"""

import math
import random

TURN_START = 2.0
TURN_LENGTH = 0.3
SIDESTEP = 0.1
TURN_ANGLE = math.radians(90.0)


def ease(t):
    """0 before the turn, 1 after it, a cosine ease between."""
    u = min(1.0, max(0.0, (t - TURN_START) / TURN_LENGTH))
    return 0.5 - 0.5 * math.cos(math.pi * u)


def true_position(t):
    return (0.3 * t + SIDESTEP * ease(t), 0.05 * math.sin(t), 1.4 + 0.02 * math.sin(2.0 * t))


def true_yaw(t):
    return 0.2 * math.sin(0.7 * t) + TURN_ANGLE * ease(t)


def yaw_quaternion(yaw):
    return (math.cos(yaw / 2.0), 0.0, 0.0, math.sin(yaw / 2.0))


def quaternion_yaw(q):
    return 2.0 * math.atan2(q[3], q[0])


class NoisyTake:
    """`times`, `truth` and `noisy` positions, `true_rotations` and `noisy_rotations` of one seeded take."""

    def __init__(self, seed, fps=60.0, seconds=4.0, noise=0.001, angle_noise=math.radians(0.1)):
        rng = random.Random(seed)
        self.fps = fps
        self.times = [i / fps for i in range(int(round(seconds * fps)) + 1)]
        self.truth = [true_position(t) for t in self.times]
        self.noisy = [tuple(c + rng.gauss(0.0, noise) for c in p) for p in self.truth]
        self.true_rotations = [yaw_quaternion(true_yaw(t)) for t in self.times]
        self.noisy_rotations = []
        for t in self.times:
            # A small random rotation about a random axis on top of the true one; every other quaternion is
            # negated, as a tracker may hand out either sign.
            w, x, y, z = yaw_quaternion(true_yaw(t))
            ax, ay, az = (rng.gauss(0.0, angle_noise) / 2.0 for _ in range(3))
            n = (w - ax * x - ay * y - az * z, w * ax + x - ay * z + az * y, w * ay + y + ax * z - az * x, w * az + z - ax * y + ay * x)
            length = math.sqrt(sum(c * c for c in n))
            sign = -1.0 if len(self.noisy_rotations) % 2 else 1.0
            self.noisy_rotations.append(tuple(sign * c / length for c in n))


def rms(a, b):
    return math.sqrt(sum(sum((p - q) ** 2 for p, q in zip(u, v)) for u, v in zip(a, b)) / len(a))


def angle_rms(a, b):
    """RMS of the angles between two series of rotations, in radians."""
    total = 0.0
    for p, q in zip(a, b):
        dot = min(1.0, abs(sum(x * y for x, y in zip(p, q))))
        total += (2.0 * math.acos(dot)) ** 2
    return math.sqrt(total / len(a))


def crossing(times, values, level, after):
    """The first time after `after` at which `values` rise through `level`, interpolated between samples."""
    for i in range(1, len(times)):
        if times[i] > after and values[i - 1] < level <= values[i]:
            return times[i - 1] + (level - values[i - 1]) / (values[i] - values[i - 1]) * (times[i] - times[i - 1])
    return None


def turn_lag(times, values, truth):
    """How late (seconds; negative: early) a series crosses the middle of the turn, against the true series."""
    level = (truth[_index(times, TURN_START)] + truth[_index(times, TURN_START + TURN_LENGTH)]) / 2.0
    after = TURN_START - 0.1
    return crossing(times, values, level, after) - crossing(times, truth, level, after)


def overshoot(times, values, truth, margin=0.3):
    """How far a series leaves the span of the true series around the turn (its highest and lowest values)."""
    window = [i for i, t in enumerate(times) if TURN_START - margin <= t <= TURN_START + TURN_LENGTH + margin]
    high = max(truth[i] for i in window)
    low = min(truth[i] for i in window)
    return max(0.0, max(max(values[i] - high, low - values[i]) for i in window))


def _index(times, t):
    return min(range(len(times)), key=lambda i: abs(times[i] - t))
