"""Reading a face update ({"pos": [{"x":…,"y":…,"z":…}, …], …}) straight from its text when it is written the
way the app writes it, so that its hundreds of points cost no object each. No Blender here.

The text of the points is checked to be exactly that form (its skeleton, the text without its numbers, must be the
points' keys and punctuation in order, and each number a JSON number); anything else is left to the JSON parser,
which reads it as it reads any record and words what is wrong. Either way the numbers are the JSON parser's own.
"""

import json
from collections.abc import Sequence

from .stream_reader import MORE

_HEAD = '{"pos":['
_POINT = '{"x":,"y":,"z":}'
_NUMBERS = str.maketrans("", "", "0123456789+-.eE")
_SYNTAX = str.maketrans("", "", '{}":xyz')
_DECODER = json.JSONDecoder()
# The skeleton of the point count met last (a take's updates have one count).
_last = (0, "")


class Points(Sequence):
    """A list of {"x","y","z"} points held as one flat list of their coordinates (x, y, z, x, y, z, …), each a
    number by construction; it reads, compares and iterates as the list of point objects it stands for."""

    __slots__ = ("flat",)

    def __init__(self, flat):
        self.flat = flat

    def __len__(self):
        return len(self.flat) // 3

    def __getitem__(self, i):
        if isinstance(i, slice):
            return [self[j] for j in range(len(self))[i]]
        i = range(len(self))[i]
        return {"x": self.flat[3 * i], "y": self.flat[3 * i + 1], "z": self.flat[3 * i + 2]}

    def __eq__(self, other):
        return isinstance(other, Sequence) and len(self) == len(other) and all(a == b for a, b in zip(self, other))

    def __repr__(self):
        return f"Points({list(self)!r})"


def swap_yz(flat):
    """Flat coordinates (x, y, z, …) with each point's y and z swapped, in three slices."""
    swapped = flat[:]
    swapped[1::3] = flat[2::3]
    swapped[2::3] = flat[1::3]
    return swapped


def _skeleton(count):
    global _last
    if _last[0] != count:
        _last = (count, ",".join([_POINT] * count))
    return _last[1]


def read(text, pos):
    """The face update whose text starts at `pos`, and the position after it: (record, end) with its points as
    Points; MORE when the text ends before the record does; None when it is not written in the app's form (the
    JSON parser then reads it)."""
    if not text.startswith(_HEAD, pos):
        return None
    start = pos + len(_HEAD)
    stop = text.find("]", start)
    close = text.find("}", stop) if stop >= 0 else -1
    if close < 0:
        return MORE
    points = text[start:stop]
    if points:
        skeleton = points.translate(_NUMBERS)
        if skeleton != _skeleton((len(skeleton) + 1) // (len(_POINT) + 1)):
            return None
        try:
            # Between the commas only number characters are left: the parser takes each as a number or fails.
            flat = _DECODER.decode("[" + points.translate(_SYNTAX) + "]")
        except ValueError:
            return None
    else:
        flat = []
    record = {"pos": Points(flat)}
    # What follows the points up to the record's first "}": its other members, which hold no object.
    rest = text[stop + 1:close]
    if rest.strip():
        if rest[0] != ",":
            return None
        try:
            members = _DECODER.decode("{" + rest[1:] + "}")
        except ValueError:
            return None
        if "pos" in members:
            return None
        record.update(members)
    return record, close + 1
