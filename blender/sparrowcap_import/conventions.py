"""From the recording's left-handed, Y-up world to Blender's right-handed, Z-up one.

A position (x, y, z) becomes (x, z, y). A rotation recorded as Euler angles (degrees: z about Z, then x about X,
then y about Y, fixed axes) is the matrix R = Ry * Rx * Rz; in Blender it is S * R * S with S the swap of Y and Z.
A camera also turns a quarter about its X axis, so that Blender's camera view axis (-Z) lies along the recorded +Z.
"""

import math

from mathutils import Matrix, Vector

# Blender's camera looks down its own -Z with +Y up; the recorded camera looks along +Z with +Y up.
_CAMERA_TURN = Matrix.Rotation(math.radians(90.0), 4, "X")
_SWAP = Matrix(((1, 0, 0), (0, 0, 1), (0, 1, 0)))


def position(v):
    """A recorded 3-vector ({"x","y","z"}) as a Blender location."""
    return Vector((v["x"], v["z"], v["y"]))


def rotation(rot):
    """The 3x3 rotation of recorded Euler angles (degrees), in Blender's axes."""
    r = (Matrix.Rotation(math.radians(rot["y"]), 3, "Y")
         @ Matrix.Rotation(math.radians(rot["x"]), 3, "X")
         @ Matrix.Rotation(math.radians(rot["z"]), 3, "Z"))
    return _SWAP @ r @ _SWAP


def pose_matrix(pose):
    """The world matrix of an object with a recorded pose ({"pos","rot"})."""
    m = rotation(pose["rot"]).to_4x4()
    m.translation = position(pose["pos"])
    return m


def camera_matrix(pose):
    """The world matrix of a Blender camera at a recorded camera pose."""
    return pose_matrix(pose) @ _CAMERA_TURN


def face_vertices(points):
    """Face-space vertices in Blender's axes, as one flat list of floats."""
    flat = []
    for p in points:
        flat.extend((p["x"], p["z"], p["y"]))
    return flat


def triangles(indices):
    """Triangles with their winding turned: the axis swap mirrors the mesh, and Blender's front faces are
    counter-clockwise, so the recorded clockwise-from-outside triangles are given as (a, c, b)."""
    return [(indices[i], indices[i + 2], indices[i + 1]) for i in range(0, len(indices) - 2, 3)]


class Lens:
    """A Blender camera's lens from an OpenGL projection matrix and the screen size in pixels."""

    SENSOR = 36.0

    def __init__(self, matrix, width, height):
        e = matrix
        self.sensor_fit = "HORIZONTAL" if width >= height else "VERTICAL"
        if self.sensor_fit == "HORIZONTAL":
            self.lens = e["e00"] * self.SENSOR / 2.0
            self.shift_x = e["e02"] / 2.0
            self.shift_y = e["e12"] / 2.0 * height / width
        else:
            self.lens = e["e11"] * self.SENSOR / 2.0
            self.shift_x = e["e02"] / 2.0 * width / height
            self.shift_y = e["e12"] / 2.0
        self.clip_start = e["e23"] / (e["e22"] - 1.0)
        self.clip_end = e["e23"] / (e["e22"] + 1.0)
        # Square pixels need e00 / e11 = height / width; anything else is reported.
        self.pixel_aspect_error = abs(e["e00"] * width - e["e11"] * height) / max(e["e11"] * height, 1e-9)

    def values(self):
        return (self.lens, self.shift_x, self.shift_y, self.clip_start, self.clip_end)
