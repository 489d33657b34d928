"""From the recording's left-handed, Y-up world to Blender's right-handed, Z-up one.

A position (x, y, z) becomes (x, z, y). A rotation recorded as Euler angles (degrees: z about Z, then x about X,
then y about Y, fixed axes) is the matrix R = Ry * Rx * Rz; in Blender it is S * R * S with S the swap of Y and Z.
A camera also turns a quarter about its X axis, so that Blender's camera view axis (-Z) lies along the recorded +Z.
"""

import math

from mathutils import Matrix, Vector

from .face_records import Points, swap_yz
from .screen_turns import LensNumbers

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


def camera_matrix(pose, turns=0):
    """The world matrix of a Blender camera at a recorded camera pose; `turns` counter-clockwise quarter turns of
    the screen's picture in the render roll the camera the other way about its view axis."""
    matrix = pose_matrix(pose) @ _CAMERA_TURN
    return matrix @ Matrix.Rotation(math.radians(-90.0 * turns), 4, "Z") if turns % 4 else matrix


def face_vertices(points):
    """Face-space vertices in Blender's axes, as one flat list of floats."""
    if isinstance(points, Points):
        return swap_yz(points.flat)
    flat = []
    for p in points:
        flat.extend((p["x"], p["z"], p["y"]))
    return flat


def triangles(indices):
    """Triangles with their winding turned: the axis swap mirrors the mesh, and Blender's front faces are
    counter-clockwise, so the recorded clockwise-from-outside triangles are given as (a, c, b)."""
    return [(indices[i], indices[i + 2], indices[i + 1]) for i in range(0, len(indices) - 2, 3)]


class Lens(LensNumbers):
    """A Blender camera's lens from an OpenGL projection matrix and the screen size in pixels (see LensNumbers)."""
