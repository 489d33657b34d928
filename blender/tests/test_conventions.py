"""Unit tests of the add-on's conventions inside Blender:

    blender -b --factory-startup --python-exit-code 1 -P blender/tests/test_conventions.py

An off-centre OpenGL projection (as a phone's camera has) and a recorded pose are turned into a Blender camera;
points projected by the recorded camera's own arithmetic must land where Blender's camera shows them.
"""

import math
import os
import sys
import unittest

import bpy
from bpy_extras.object_utils import world_to_camera_view
from mathutils import Matrix, Vector

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))

from sparrowcap_import import conventions  # noqa: E402


def projection(fov_y, aspect, near, far, cx, cy):
    """An OpenGL projection whose principal point sits at (cx, cy) in normalised device coordinates."""
    f = 1 / math.tan(fov_y / 2)
    m = {f"e{r}{c}": 0.0 for r in range(4) for c in range(4)}
    m.update(e00=f / aspect, e11=f, e02=-cx, e12=-cy, e22=-(far + near) / (far - near), e23=-2 * far * near / (far - near), e32=-1.0)
    return m


def recorded_screen(pose, matrix, point, width, height):
    """Where the recorded camera shows a world point: into camera space (left-handed, looking along +Z), negate Z
    for view space, project, divide, and take fractions of the screen from the bottom-left."""
    r = (Matrix.Rotation(math.radians(pose["rot"]["y"]), 3, "Y") @ Matrix.Rotation(math.radians(pose["rot"]["x"]), 3, "X")
         @ Matrix.Rotation(math.radians(pose["rot"]["z"]), 3, "Z"))
    local = r.transposed() @ (Vector(point) - Vector((pose["pos"]["x"], pose["pos"]["y"], pose["pos"]["z"])))
    view = Vector((local.x, local.y, -local.z, 1.0))
    p = Matrix([[matrix[f"e{r}{c}"] for c in range(4)] for r in range(4)]) @ view
    return (p.x / p.w + 1) / 2, (p.y / p.w + 1) / 2, local.z


class LensTests(unittest.TestCase):
    CASES = [
        # width, height, principal point offset, pose
        (1080, 1920, (0.03, -0.05), {"pos": {"x": 0.2, "y": 1.4, "z": -0.3}, "rot": {"x": 12.0, "y": 350.0, "z": 4.0}}),
        (1920, 1080, (-0.04, 0.02), {"pos": {"x": -1.0, "y": 1.2, "z": 0.5}, "rot": {"x": 355.0, "y": 20.0, "z": 358.0}}),
    ]

    def test_points_reproject_through_the_converted_camera(self):
        scene = bpy.context.scene
        for width, height, (cx, cy), pose in self.CASES:
            with self.subTest(size=(width, height)):
                matrix = projection(math.radians(60), width / height, 0.1, 30.0, cx, cy)
                data = bpy.data.cameras.new("test")
                camera = bpy.data.objects.new("test", data)
                scene.collection.objects.link(camera)
                lens = conventions.Lens(matrix, width, height)
                data.sensor_fit = lens.sensor_fit
                data.sensor_width = data.sensor_height = conventions.Lens.SENSOR
                data.lens, data.shift_x, data.shift_y, data.clip_start, data.clip_end = lens.values()
                camera.matrix_world = conventions.camera_matrix(pose)
                scene.render.resolution_x, scene.render.resolution_y = width, height
                bpy.context.view_layer.update()
                self.assertAlmostEqual(lens.clip_start, 0.1, places=5)
                self.assertAlmostEqual(lens.clip_end, 30.0, places=3)
                for point in [(0.5, 1.0, 2.0), (-0.4, 1.8, 1.5), (1.0, 0.2, 3.0), (-1.2, 1.1, -1.0)]:
                    u, v, depth = recorded_screen(pose, matrix, point, width, height)
                    if depth <= 0:
                        continue
                    seen = world_to_camera_view(scene, camera, conventions.position({"x": point[0], "y": point[1], "z": point[2]}))
                    self.assertLess(math.hypot((seen.x - u) * width, (seen.y - v) * height), 1e-3)
                    self.assertAlmostEqual(seen.z, depth, places=5)


class WindingTests(unittest.TestCase):
    def test_a_triangle_clockwise_from_outside_faces_out_in_blender(self):
        # In face space +Z points out of the face; seen from there, (0,0,0) (0,-1,0) (1,0,0) run clockwise.
        a, b, c = Vector((0, 0, 0)), Vector((0, -1, 0)), Vector((1, 0, 0))
        points = [conventions.position({"x": p.x, "y": p.y, "z": p.z}) for p in (a, b, c)]
        i, j, k = conventions.triangles([0, 1, 2])[0]
        normal = (points[j] - points[i]).cross(points[k] - points[i])
        self.assertGreater(normal.dot(conventions.position({"x": 0, "y": 0, "z": 1})), 0)


if __name__ == "__main__":
    result = unittest.main(argv=["test_conventions"], exit=False).result
    sys.exit(0 if result.wasSuccessful() else 1)
