"""Smoothing on import: the recorded samples of a channel group filtered before they are keyed.

Off by default for every group; the recording itself is never changed, only the keys made from it. A group that
is off is keyed from the very samples it would be keyed from without this step. What was smoothed, and how, goes
into the import report and onto the take (the custom property "sparrowcap_smoothing" of its scene and camera).

Groups: the camera's position, the camera's rotation, the face pose (position and rotation), the blend shapes
(each shape on its own, kept within 0..1), and the markers (the reference point's path).
"""

import json

from mathutils import Quaternion, Vector

from . import filters

CAMERA_POSITION = "camera_position"
CAMERA_ROTATION = "camera_rotation"
FACE_POSE = "face_pose"
BLEND_SHAPES = "blend_shapes"
MARKERS = "markers"
GROUPS = (CAMERA_POSITION, CAMERA_ROTATION, FACE_POSE, BLEND_SHAPES, MARKERS)
LABELS = {
    CAMERA_POSITION: "Camera position",
    CAMERA_ROTATION: "Camera rotation",
    FACE_POSE: "Face pose",
    BLEND_SHAPES: "Blend shapes",
    MARKERS: "Markers",
}
FILTER_LABELS = {filters.OFF: "Off", filters.SAVITZKY_GOLAY: "Savitzky-Golay", filters.ONE_EURO: "One Euro (two passes)"}
PROPERTY = "sparrowcap_smoothing"
_OFF = filters.FilterSettings()


class Smoothing:
    """The filter of each channel group (groups not named are off)."""

    def __init__(self, groups=None):
        groups = dict(groups or {})
        unknown = sorted(set(groups) - set(GROUPS))
        if unknown:
            raise ValueError(f"unknown channel group {', '.join(unknown)} (one of {', '.join(GROUPS)})")
        self._groups = groups

    @classmethod
    def of_kinds(cls, kinds, **settings):
        """Each group of `kinds` (group -> filter kind) with the filter `settings` (window, order, min_cutoff,
        beta, d_cutoff) its kind uses."""
        return cls({group: filters.FilterSettings(kind, **settings) for group, kind in kinds.items() if kind != filters.OFF})

    def of(self, group):
        return self._groups.get(group, _OFF)

    @property
    def smooths_camera(self):
        return not (self.of(CAMERA_POSITION).off and self.of(CAMERA_ROTATION).off)

    @property
    def off(self):
        return all(self.of(g).off for g in GROUPS)

    def as_dict(self):
        return {group: self.of(group).as_dict() for group in GROUPS}

    def summary(self):
        on = [f"{LABELS[g].lower()} ({FILTER_LABELS[self.of(g).kind]}: {_settings_text(self.of(g))})" for g in GROUPS if not self.of(g).off]
        return "Smoothed on import: " + "; ".join(on) + " (the recording itself is unchanged)" if on else None


def _settings_text(settings):
    return ", ".join(f"{k} {v}" for k, v in settings.as_dict().items() if k != "filter")


def poses(smoothing, position_group, rotation_group, times, matrices):
    """World `matrices` at `times` with their translations filtered as `position_group` says and their rotations as
    `rotation_group` says; a group that is off keeps its part of each matrix as it was."""
    position, rotation = smoothing.of(position_group), smoothing.of(rotation_group)
    if position.off and rotation.off:
        return matrices
    locations = filters.smooth(times, [tuple(m.translation) for m in matrices], position)
    quaternions = filters.smooth_rotations(times, [tuple(m.to_quaternion()) for m in matrices], rotation)
    result = []
    for m, location, quaternion in zip(matrices, locations, quaternions):
        smoothed = Quaternion(quaternion).to_matrix().to_4x4() if not rotation.off else m.copy()
        smoothed.translation = Vector(location)
        result.append(smoothed)
    return result


def locations(smoothing, group, times, points):
    """Positions (3-vectors) at `times`, filtered as `group` says."""
    settings = smoothing.of(group)
    if settings.off:
        return points
    return [Vector(p) for p in filters.smooth(times, [tuple(p) for p in points], settings)]


def values(smoothing, group, times, series, low=None, high=None):
    """One channel's values at `times`, filtered as `group` says and kept within `low`..`high`."""
    settings = smoothing.of(group)
    if settings.off:
        return series
    smoothed = [v[0] for v in filters.smooth(times, [(float(v),) for v in series], settings)]
    if low is not None:
        smoothed = [max(low, v) for v in smoothed]
    if high is not None:
        smoothed = [min(high, v) for v in smoothed]
    return smoothed


def record(smoothing, report, *holders):
    """Puts the settings on `holders` (the take's scene, its camera) and a note into `report`, when anything is
    smoothed (the report holds the Smoothing itself)."""
    if smoothing.off:
        return
    text = json.dumps(smoothing.as_dict(), sort_keys=True)
    for holder in holders:
        if holder is not None:
            holder[PROPERTY] = text
    report.info(smoothing.summary())



# --- the command line ------------------------------------------------------------------------------------------

_KIND_NAMES = {"off": filters.OFF, "savitzky-golay": filters.SAVITZKY_GOLAY, "sg": filters.SAVITZKY_GOLAY,
               "one-euro": filters.ONE_EURO, "oe": filters.ONE_EURO}
_DEFAULTS = filters.FilterSettings()


def add_arguments(parser):
    """The command line's smoothing options."""
    group = parser.add_argument_group("smoothing on import (every group is off by default; the recording is never changed)")
    group.add_argument("--smooth", action="append", default=[], metavar="GROUP=FILTER",
                       help=f"smooth a channel group ({', '.join(g.replace('_', '-') for g in GROUPS)}, or all) with a filter "
                            "(savitzky-golay, one-euro or off); may be given several times")
    group.add_argument("--sg-window", type=float, default=_DEFAULTS.window, metavar="SECONDS", help=f"Savitzky-Golay window (default {_DEFAULTS.window} s)")
    group.add_argument("--sg-order", type=int, default=_DEFAULTS.order, metavar="N", help=f"Savitzky-Golay polynomial order (default {_DEFAULTS.order})")
    group.add_argument("--min-cutoff", type=float, default=_DEFAULTS.min_cutoff, metavar="HZ", help=f"One Euro minimum cutoff (default {_DEFAULTS.min_cutoff} Hz)")
    group.add_argument("--beta", type=float, default=_DEFAULTS.beta, metavar="B",
                       help=f"One Euro speed coefficient, per m/s or per degree/s (default {_DEFAULTS.beta})")
    group.add_argument("--d-cutoff", type=float, default=_DEFAULTS.d_cutoff, metavar="HZ", help=f"One Euro cutoff of the speed (default {_DEFAULTS.d_cutoff} Hz)")


def from_arguments(args):
    """The Smoothing the command line's options ask for; ValueError says what is wrong with them."""
    kinds = {}
    for choice in args.smooth:
        group, sep, kind = choice.partition("=")
        group = group.strip().lower().replace("-", "_")
        kind_name = kind.strip().lower().replace("_", "-")
        if not sep or kind_name not in _KIND_NAMES:
            raise ValueError(f"--smooth {choice}: write GROUP=FILTER with FILTER one of savitzky-golay, one-euro, off")
        if group != "all" and group not in GROUPS:
            raise ValueError(f"--smooth {choice}: unknown channel group {group} (one of {', '.join(g.replace('_', '-') for g in GROUPS)}, all)")
        for chosen in GROUPS if group == "all" else (group,):
            kinds[chosen] = _KIND_NAMES[kind_name]
    return Smoothing.of_kinds(kinds, window=args.sg_window, order=args.sg_order, min_cutoff=args.min_cutoff, beta=args.beta, d_cutoff=args.d_cutoff)
