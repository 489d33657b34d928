"""The shapes of a recording's JSON documents, checked before anything is built from them. No Blender here.

A shape checks a parsed JSON value and raises ShapeError with the path to the first value that does not fit
("cameraPoseList[3]", "streams[2].updateFrames[0]") and what belongs there. Objects may hold members a shape does
not name (newer apps add some); the members it names must be there (or, if optional, absent) with the right shape.
"""

import operator

from .face_records import Points


class ShapeError(Exception):
    def __init__(self, path, problem):
        super().__init__(f"{path} {problem}" if path else problem)
        self.path = path
        self.problem = problem


def _describe(value):
    if value is None:
        return "null"
    if isinstance(value, bool):
        return "true" if value else "false"
    if isinstance(value, (int, float)):
        return "a number"
    if isinstance(value, str):
        return "a text"
    if isinstance(value, list):
        return "a list"
    return "an object"


class Shape:
    def __init__(self, what, test):
        self.what = what
        self._test = test

    def check(self, value, path=""):
        if not self._test(value):
            raise ShapeError(path or "the document", f"is {_describe(value)} where {self.what} belongs")


def _number(value):
    return isinstance(value, (int, float)) and not isinstance(value, bool)


def _integer(value):
    return isinstance(value, int) and not isinstance(value, bool)


NUMBER = Shape("a number", _number)
INTEGER = Shape("a whole number", _integer)
TEXT = Shape("a text", lambda v: isinstance(v, str))
BOOLEAN = Shape("true or false", lambda v: isinstance(v, bool))


class Object(Shape):
    """An object with `required` members and `optional` ones (name -> shape)."""

    def __init__(self, what, required=None, optional=None):
        super().__init__(what, lambda v: isinstance(v, dict))
        self.required = required or {}
        self.optional = optional or {}

    def check(self, value, path=""):
        super().check(value, path)
        prefix = f"{path}." if path else ""
        for name, shape in self.required.items():
            if name not in value:
                raise ShapeError(path or "the document", f'has no "{name}"')
            shape.check(value[name], prefix + name)
        for name, shape in self.optional.items():
            if name in value:
                shape.check(value[name], prefix + name)


class ListOf(Shape):
    def __init__(self, item):
        super().__init__(f"a list of {item.what}", lambda v: isinstance(v, list))
        self.item = item

    def check(self, value, path=""):
        super().check(value, path)
        item = self.item
        for i, element in enumerate(value):
            item.check(element, f"{path}[{i}]")


class Sweep(ListOf):
    """A long list of objects whose members are all required plain values (numbers, texts), checked in one sweep of
    each member's types; where something does not fit, item by item, to name it."""

    def __init__(self, item, what=None):
        super().__init__(item)
        self.what = what or self.what
        self._members = [(operator.itemgetter(name), _TYPES[shape]) for name, shape in item.required.items()]

    def check(self, value, path=""):
        try:
            if isinstance(value, list) and all(set(map(type, map(get, value))) <= types for get, types in self._members):
                return
        except (KeyError, TypeError):
            pass
        super().check(value, path)


class Vectors(Sweep):
    """A long list of {"x","y","z"} points (a face mesh's vertices)."""

    def __init__(self):
        super().__init__(VECTOR3, "a list of points")

    def check(self, value, path=""):
        if isinstance(value, Points):
            # Read from text checked to be points of numbers.
            return
        super().check(value, path)


# The types a plain value's shape lets through (bool is not a number here).
_TYPES = {NUMBER: {int, float}, INTEGER: {int}, TEXT: {str}}
VECTOR3 = Object("a point", {"x": NUMBER, "y": NUMBER, "z": NUMBER})
VECTOR2 = Object("a point", {"x": NUMBER, "y": NUMBER})
MATRIX = Object("a matrix", {f"e{r}{c}": NUMBER for r in range(4) for c in range(4)})
_POSE = Object("a pose", {"pos": VECTOR3, "rot": VECTOR3, "frame": INTEGER})

# The records of each stream's list, by the stream's container key.
RECORDS = {
    "cameraPoseList": _POSE,
    "facePoseList": _POSE,
    "cameraProjection": Object("a projection record", {"cameraProjectionMatrix": MATRIX, "frame": INTEGER}),
    "meshDataList": Object("a face update", {"pos": Vectors()}),
    "meshGeometry": Object("a face geometry", {"pos": Vectors(), "indices": ListOf(INTEGER)}, {"uvs": ListOf(VECTOR2)}),
    "blendShapeData": Object("a blend shape record", {"blendShapes": Sweep(Object("a blend shape", {"shapeKey": TEXT, "value": NUMBER}))}),
    "points": VECTOR3,
    "anchorData": VECTOR3,
    "screenPosData": Object("a screen record", {"screenPos": VECTOR3, "objPos": VECTOR3, "frame": INTEGER}),
}

# Members beside the list that the importer reads (the intrinsics stream's camera configuration and screen size).
STREAM_MEMBERS = {
    "cameraConfig": Object("a camera configuration", optional={"fps": NUMBER, "width": NUMBER, "height": NUMBER}),
    "resolution": Object("a screen size", {"screenWidth": NUMBER, "screenHeight": NUMBER}),
}


def check_stream(document):
    """Checks a stream document: an object whose known lists hold records of their shape."""
    Object("an object").check(document)
    for key, shape in RECORDS.items():
        if key in document:
            ListOf(shape).check(document[key], key)
    for key, shape in STREAM_MEMBERS.items():
        if key in document:
            shape.check(document[key], key)


_RUN = Object("a frame-time run", {"count": INTEGER, "time": NUMBER, "step": NUMBER}, {"frame": INTEGER})
_UPDATE_RUN = Object("an update-frame run", {"record": INTEGER, "frame": INTEGER, "count": INTEGER})

MANIFEST = Object("an object (the manifest)", {"formatVersion": INTEGER}, {
    "appVersion": TEXT,
    "conventions": Object("an object (the conventions)"),
    "startTime": TEXT,
    "cameraConfig": Object("a camera configuration", optional={"width": NUMBER, "height": NUMBER, "fps": NUMBER}),
    "targetFrameRate": NUMBER,
    "firstFrame": INTEGER,
    "lastFrame": INTEGER,
    "frameCount": INTEGER,
    "frameTimes": ListOf(_RUN),
    "screenSizes": ListOf(Object("a screen size", {"frame": INTEGER, "width": INTEGER, "height": INTEGER})),
    "streams": ListOf(Object("a stream entry (an object)", {"suffix": TEXT}, {
        "file": TEXT, "containerKey": TEXT, "numbering": TEXT, "records": INTEGER, "updateFrames": ListOf(_UPDATE_RUN), "closed": BOOLEAN,
    })),
    "movie": Object("a movie entry (an object)", {"file": TEXT}, {"fps": NUMBER, "images": INTEGER, "firstImageFrame": NUMBER}),
    "take": Object("a take entry (an object)", optional={"slate": TEXT, "number": INTEGER, "star": BOOLEAN, "note": TEXT,
                                                        "timecode": TEXT, "timecodeRate": NUMBER, "replayOf": TEXT}),
    "complete": BOOLEAN,
    "recovered": BOOLEAN,
})
