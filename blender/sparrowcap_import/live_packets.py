"""Reading the app's live-link datagrams (README, "Live link to Blender"). No Blender here.

Every datagram starts with a 24-byte little-endian header; `decode` returns one of the packet classes below or
raises `BadPacket` saying why the datagram is no packet this add-on reads."""

import math
import struct

MAGIC = b"SPLL"
VERSION = 1
MAX_DATAGRAM = 1200
HEADER = struct.Struct("<4sBBHIdI")

HELLO, CAMERA_FRAME, FACE_FRAME, FACE_MESH_PART, MARKERS, COMMAND, REPLY = 1, 2, 3, 4, 5, 16, 17
FLAG_RECORDING, FLAG_TAKE_NAME = 1, 2
START_RECORDING, STOP_RECORDING, PING = 1, 2, 3

_CAMERA = struct.Struct("<iII3f3f16fII")
_FACE = struct.Struct("<iIIIBBH3f3f")
_MESH = struct.Struct("<IHHIIHH")
_REPLY = struct.Struct("<BBBBI")


class BadPacket(ValueError):
    """A datagram that is no packet: wrong magic or version, the wrong size for its kind, cut off, or numbers that are not finite."""


class Header:
    __slots__ = ("kind", "flags", "sequence", "time", "frame")

    def __init__(self, kind, flags, sequence, time, frame):
        self.kind, self.flags, self.sequence, self.time, self.frame = kind, flags, sequence, time, frame

    @property
    def recording(self):
        return bool(self.flags & FLAG_RECORDING)


class CameraFrame:
    __slots__ = ("header", "recorded_frame", "rate", "position", "rotation", "projection", "width", "height", "take")

    def pose(self):
        """The pose as the recordings write it ({"pos","rot"} with x, y, z members)."""
        return {"pos": _xyz(self.position), "rot": _xyz(self.rotation)}

    def matrix(self):
        """The projection as the recordings write it (members e00 … e33)."""
        return {f"e{r}{c}": self.projection[r * 4 + c] for r in range(4) for c in range(4)}


class FaceFrame:
    __slots__ = ("header", "recorded_frame", "rate", "face_update", "tracked", "position", "rotation", "coefficients", "take")

    def pose(self):
        return {"pos": _xyz(self.position), "rot": _xyz(self.rotation)}


class FaceMeshPart:
    __slots__ = ("header", "face_update", "part", "parts", "vertex_count", "first", "vertices")


class Markers:
    __slots__ = ("header", "positions")


class Hello:
    __slots__ = ("header", "scene", "control_port", "rate", "app_version", "conventions", "take", "blend_shapes")


class Reply:
    __slots__ = ("header", "command", "result", "recording", "request")


def _xyz(v):
    return {"x": v[0], "y": v[1], "z": v[2]}


def _finite(values, what):
    for v in values:
        if not math.isfinite(v):
            raise BadPacket(f"{what} is not a finite number")


def _text(data, at, length_size):
    if at + length_size > len(data):
        raise BadPacket("cut off inside a text")
    length = data[at] if length_size == 1 else struct.unpack_from("<H", data, at)[0]
    start = at + length_size
    if start + length > len(data):
        raise BadPacket("cut off inside a text")
    try:
        return data[start:start + length].decode("utf-8"), start + length
    except UnicodeDecodeError as e:
        raise BadPacket("a text that is not UTF-8") from e


def _take(data, at, header):
    """The take name after a frame's fixed fields when the flags say it follows; the datagram must end with it."""
    if header.flags & FLAG_TAKE_NAME:
        take, at = _text(data, at, 1)
    else:
        take = None
    if at != len(data):
        raise BadPacket(f"{len(data)} bytes where {at} were expected")
    return take


def header_of(data):
    if len(data) < HEADER.size:
        raise BadPacket(f"{len(data)} bytes: shorter than a header")
    if len(data) > MAX_DATAGRAM:
        raise BadPacket(f"{len(data)} bytes: longer than any packet")
    magic, version, kind, flags, sequence, time, frame = HEADER.unpack_from(data, 0)
    if magic != MAGIC:
        raise BadPacket("not a sparrowcap live-link packet (wrong magic)")
    if version != VERSION:
        raise BadPacket(f"format version {version}; this add-on reads version {VERSION}")
    _finite((time,), "the device time")
    return Header(kind, flags, sequence, time, frame)


def decode(data):
    """The packet in the datagram `data` (bytes); raises BadPacket for anything else."""
    data = bytes(data)
    header = header_of(data)
    reader = _READERS.get(header.kind)
    if reader is None:
        raise BadPacket(f"unknown packet kind {header.kind}")
    try:
        return reader(data, header)
    except struct.error as e:
        raise BadPacket(f"cut off ({e})") from e


def _camera(data, header):
    values = _CAMERA.unpack_from(data, HEADER.size)
    p = CameraFrame()
    p.header = header
    p.recorded_frame, num, den = values[0], values[1], values[2]
    p.rate = (num, den)
    p.position, p.rotation, p.projection = values[3:6], values[6:9], values[9:25]
    p.width, p.height = values[25], values[26]
    _finite(values[3:25], "a camera number")
    p.take = _take(data, HEADER.size + _CAMERA.size, header)
    return p


def _face(data, header):
    values = _FACE.unpack_from(data, HEADER.size)
    p = FaceFrame()
    p.header = header
    p.recorded_frame, num, den, p.face_update, state, count, _ = values[:7]
    p.rate = (num, den)
    p.tracked = bool(state & 1)
    p.position, p.rotation = values[7:10], values[10:13]
    at = HEADER.size + _FACE.size
    if bool(state & 2) != (count > 0):
        raise BadPacket("the face state and the coefficient count disagree")
    p.coefficients = struct.unpack_from(f"<{count}f", data, at)
    _finite(values[7:13] + p.coefficients, "a face number")
    p.take = _take(data, at + 4 * count, header)
    return p


def _mesh(data, header):
    p = FaceMeshPart()
    p.header = header
    p.face_update, p.part, p.parts, p.vertex_count, p.first, count, _ = _MESH.unpack_from(data, HEADER.size)
    at = HEADER.size + _MESH.size
    if at + 12 * count != len(data) or p.part >= p.parts or p.first + count > p.vertex_count:
        raise BadPacket("a face mesh part whose counts do not fit")
    flat = struct.unpack_from(f"<{3 * count}f", data, at)
    _finite(flat, "a vertex")
    p.vertices = [flat[i:i + 3] for i in range(0, len(flat), 3)]
    return p


def _markers(data, header):
    count = data[HEADER.size]
    at = HEADER.size + 4
    if at + 12 * count != len(data):
        raise BadPacket("a markers packet whose count does not fit")
    flat = struct.unpack_from(f"<{3 * count}f", data, at)
    _finite(flat, "a marker position")
    p = Markers()
    p.header = header
    p.positions = [flat[i:i + 3] for i in range(0, len(flat), 3)]
    return p


def _hello(data, header):
    p = Hello()
    p.header = header
    p.scene, _, p.control_port, num, den = struct.unpack_from("<BBHII", data, HEADER.size)
    p.rate = (num, den)
    at = HEADER.size + 12
    p.app_version, at = _text(data, at, 1)
    p.conventions, at = _text(data, at, 2)
    p.take, at = _text(data, at, 1)
    if at >= len(data):
        raise BadPacket("cut off before the blend shape names")
    count = data[at]
    at += 1
    p.blend_shapes = []
    for _ in range(count):
        name, at = _text(data, at, 1)
        p.blend_shapes.append(name)
    if at != len(data):
        raise BadPacket(f"{len(data)} bytes where {at} were expected")
    return p


def _reply(data, header):
    if len(data) != HEADER.size + _REPLY.size:
        raise BadPacket("a reply of the wrong size")
    p = Reply()
    p.header = header
    p.command, p.result, recording, _, p.request = _REPLY.unpack_from(data, HEADER.size)
    p.recording = recording == 1
    return p


_READERS = {CAMERA_FRAME: _camera, FACE_FRAME: _face, FACE_MESH_PART: _mesh, MARKERS: _markers, HELLO: _hello, REPLY: _reply}


def command(kind, request, sequence=0, time=0.0):
    """A command datagram for the app's control port."""
    return HEADER.pack(MAGIC, VERSION, COMMAND, 0, sequence, time, 0) + _REPLY.pack(kind, 0, 0, 0, request)
