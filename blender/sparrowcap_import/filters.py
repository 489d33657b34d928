"""Smoothing filters for sampled channels, in plain Python (no Blender, no numpy: Debian's Blender has none).

Every filter takes the sample times (seconds, increasing) and a list of samples, each a tuple of floats, and
returns a new list of tuples; the input is never changed. A gap in the times (a face lost for a while) splits the
samples into runs that are filtered separately, so nothing is smoothed across it.

- Savitzky-Golay: a least-squares polynomial of `order` fitted over `window` seconds around each sample, evaluated
  at the sample; at the ends the window keeps its size and slides inwards. Zero-phase by construction.
- One Euro, two passes: the adaptive low-pass run forward and then backward over the forward result, so the lag of
  the first pass is taken back by the second (zero-phase). The cutoff rises with the speed of the signal
  (`min_cutoff` + `beta` * speed, the speed itself low-passed at `d_cutoff`), so slow drift is smoothed hard and fast
  moves follow closely. A vector sample (a position, a quaternion) is filtered as one: its speed is the length of
  its derivative, so all its components share one cutoff.
- Rotations are filtered as quaternions: each one is turned into the hemisphere of the one before it (q and -q are
  the same rotation), the components are filtered, and the results are normalised again.
"""

import math

OFF = "OFF"
SAVITZKY_GOLAY = "SAVITZKY_GOLAY"
ONE_EURO = "ONE_EURO"
KINDS = (OFF, SAVITZKY_GOLAY, ONE_EURO)

# The One Euro filter takes a rotation's speed in degrees per second (a unit quaternion turning at w rad/s moves
# at w / 2 per second), so that one beta suits positions in metres and rotations alike.
ROTATION_SPEED_SCALE = 2.0 * 180.0 / math.pi

# The run-in of each One Euro pass, in time constants of its lowest cutoff: what is left of the start after it
# is e^-SETTLE (0.25 %) of the lag.
SETTLE = 6.0

# A step longer than this many times the median step is a gap between runs.
GAP_FACTOR = 1.5


class FilterSettings:
    """One filter and its settings; the defaults suit a phone's tracking at 30-60 fps."""

    def __init__(self, kind=OFF, window=0.25, order=4, min_cutoff=2.0, beta=2.0, d_cutoff=3.0):
        if kind not in KINDS:
            raise ValueError(f"unknown filter {kind!r} (one of {', '.join(KINDS)})")
        if window <= 0:
            raise ValueError("the Savitzky-Golay window must be longer than 0 s")
        if order < 0 or order != int(order):
            raise ValueError("the Savitzky-Golay order must be a whole number from 0")
        if min_cutoff <= 0 or d_cutoff <= 0 or beta < 0:
            raise ValueError("the One Euro cutoffs must be above 0 Hz and beta at least 0")
        self.kind = kind
        self.window = float(window)
        self.order = int(order)
        self.min_cutoff = float(min_cutoff)
        self.beta = float(beta)
        self.d_cutoff = float(d_cutoff)

    @property
    def off(self):
        return self.kind == OFF

    def as_dict(self):
        """The settings that apply to this filter, as stored on the take and in the import report."""
        if self.kind == SAVITZKY_GOLAY:
            return {"filter": self.kind, "window": self.window, "order": self.order}
        if self.kind == ONE_EURO:
            return {"filter": self.kind, "minCutoff": self.min_cutoff, "beta": self.beta, "dCutoff": self.d_cutoff}
        return {"filter": OFF}

    def __repr__(self):
        return f"FilterSettings({self.as_dict()})"


def smooth(times, samples, settings, speed_scale=1.0):
    """`samples` (tuples of floats at `times`) filtered by `settings`; "Off" gives back the very same list.
    The One Euro filter's speed is the samples' speed times `speed_scale`."""
    if settings.off:
        return samples
    if len(times) != len(samples):
        raise ValueError(f"{len(times)} times for {len(samples)} samples")
    result = []
    for start, end in runs(times):
        part_times, part = times[start:end], samples[start:end]
        if settings.kind == SAVITZKY_GOLAY:
            result.extend(_savitzky_golay(part_times, part, settings.window, settings.order))
        else:
            result.extend(_one_euro_two_pass(part_times, part, settings, speed_scale))
    return result


def smooth_rotations(times, quaternions, settings):
    """Quaternions (w, x, y, z) filtered by `settings`: hemisphere-aligned, filtered, normalised again."""
    if settings.off:
        return quaternions
    return [_normalised(q) for q in smooth(times, aligned(quaternions), settings, ROTATION_SPEED_SCALE)]


def aligned(quaternions):
    """The quaternions, each negated where needed to lie in the hemisphere of the one before it."""
    result = []
    previous = None
    for q in quaternions:
        q = tuple(float(c) for c in q)
        if previous is not None and sum(a * b for a, b in zip(q, previous)) < 0:
            q = tuple(-c for c in q)
        result.append(q)
        previous = q
    return result


def runs(times):
    """(start, end) index ranges of the runs of samples without a gap between them."""
    if not times:
        return []
    steps = sorted(b - a for a, b in zip(times, times[1:]))
    if not steps:
        return [(0, len(times))]
    limit = steps[len(steps) // 2] * GAP_FACTOR
    bounds = []
    start = 0
    for i in range(1, len(times)):
        if times[i] - times[i - 1] > limit:
            bounds.append((start, i))
            start = i
    bounds.append((start, len(times)))
    return bounds


def _normalised(q):
    length = math.sqrt(sum(c * c for c in q))
    return tuple(c / length for c in q) if length > 0 else (1.0, 0.0, 0.0, 0.0)


# --- Savitzky-Golay -------------------------------------------------------------------------------------------


def _savitzky_golay(times, samples, window, order):
    n = len(samples)
    if n < 3:
        return [tuple(s) for s in samples]
    steps = sorted(b - a for a, b in zip(times, times[1:]))
    step = steps[len(steps) // 2] or 1.0
    half = max(1, int(round(window / step / 2.0)))
    size = min(n, 2 * half + 1)
    order = min(order, size - 1)
    width = len(samples[0])
    cache = {}
    result = []
    for i in range(n):
        start = min(max(0, i - half), n - size)
        offsets = tuple(times[j] - times[i] for j in range(start, start + size))
        key = tuple(round(o / step, 6) for o in offsets)
        weights = cache.get(key)
        if weights is None:
            weights = cache[key] = _fit_weights([o / step for o in offsets], order)
        result.append(tuple(sum(w * samples[start + k][c] for k, w in enumerate(weights)) for c in range(width)))
    return result


def _fit_weights(offsets, order):
    """Weights w such that sum(w_k * y_k) is the value at offset 0 of the least-squares polynomial of `order`
    through the points (offsets_k, y_k): w = A (A^T A)^-1 e0, with A the Vandermonde matrix of the offsets."""
    terms = order + 1
    normal = [[sum(o ** (r + c) for o in offsets) for c in range(terms)] for r in range(terms)]
    solution = _solve(normal, [1.0] + [0.0] * order)
    return [sum(solution[p] * o ** p for p in range(terms)) for o in offsets]


def _solve(matrix, vector):
    """Gaussian elimination with partial pivoting of a small dense system."""
    n = len(vector)
    a = [row[:] + [vector[i]] for i, row in enumerate(matrix)]
    for col in range(n):
        pivot = max(range(col, n), key=lambda r: abs(a[r][col]))
        a[col], a[pivot] = a[pivot], a[col]
        if abs(a[col][col]) < 1e-300:
            raise ValueError("the Savitzky-Golay fit is singular (too few distinct sample times for its order)")
        for r in range(col + 1, n):
            factor = a[r][col] / a[col][col]
            for c in range(col, n + 1):
                a[r][c] -= factor * a[col][c]
    x = [0.0] * n
    for r in range(n - 1, -1, -1):
        x[r] = (a[r][n] - sum(a[r][c] * x[c] for c in range(r + 1, n))) / a[r][r]
    return x


# --- One Euro, forward and backward ---------------------------------------------------------------------------


def _one_euro_two_pass(times, samples, settings, speed_scale):
    # Each pass starts on a mirrored run-in (the samples reflected through the end sample, so a steady motion goes
    # on steadily), long enough for the filter to settle: without it each pass starts at rest and the ends lag.
    n = len(samples)
    if n < 2:
        return [tuple(s) for s in samples]
    dt = (times[-1] - times[0]) / (n - 1)
    pad = min(n - 1, int(math.ceil(SETTLE / (2.0 * math.pi * settings.min_cutoff) / dt)) if dt > 0 else 0)
    first, last = samples[0], samples[-1]
    head = [tuple(2 * a - b for a, b in zip(first, samples[k])) for k in range(pad, 0, -1)]
    tail = [tuple(2 * a - b for a, b in zip(last, samples[n - 1 - k])) for k in range(1, pad + 1)]
    head_times = [2 * times[0] - times[k] for k in range(pad, 0, -1)]
    tail_times = [2 * times[-1] - times[n - 1 - k] for k in range(1, pad + 1)]
    padded_times = head_times + list(times) + tail_times
    forward = _one_euro(padded_times, head + list(samples) + tail, settings, speed_scale)
    backward = _one_euro(padded_times[::-1], forward[::-1], settings, speed_scale)[::-1]
    return backward[pad:pad + n]


def _one_euro(times, samples, settings, speed_scale):
    if not samples:
        return []
    width = len(samples[0])
    value = tuple(float(c) for c in samples[0])
    speed = [0.0] * width
    result = [value]
    for i in range(1, len(samples)):
        dt = abs(times[i] - times[i - 1])
        if dt <= 0:
            result.append(value)
            continue
        x = samples[i]
        raw_speed = [(x[c] - value[c]) / dt for c in range(width)]
        a_d = _alpha(settings.d_cutoff, dt)
        speed = [speed[c] + a_d * (raw_speed[c] - speed[c]) for c in range(width)]
        cutoff = settings.min_cutoff + settings.beta * speed_scale * math.sqrt(sum(s * s for s in speed))
        a = _alpha(cutoff, dt)
        value = tuple(value[c] + a * (x[c] - value[c]) for c in range(width))
        result.append(value)
    return result


def _alpha(cutoff, dt):
    tau = 1.0 / (2.0 * math.pi * cutoff)
    return 1.0 / (1.0 + tau / dt)
