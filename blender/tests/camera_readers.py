"""Readers of our own for the exports no Blender importer reads: a camera keyed at every row of the CSV export, and
one built from the numbers of the After Effects script under the conventions the script is written in."""

import csv
import json
import math

import bpy
from mathutils import Euler, Matrix, Quaternion, Vector

# After Effects' axes and its camera's, as the exporter writes them (both are their own inverse, up to transposition).
AE_AXES = Matrix(((1, 0, 0), (0, 0, -1), (0, 1, 0)))
AE_CAMERA = Matrix(((1, 0, 0), (0, -1, 0), (0, 0, -1)))


def _new_camera(scene, name):
    data = bpy.data.cameras.new(name)
    camera = bpy.data.objects.new(name, data)
    scene.collection.objects.link(camera)
    scene.camera = camera
    return camera


def _key(camera, frame, matrix, lens, fit, sensor, shift):
    data = camera.data
    camera.matrix_world = matrix
    camera.rotation_mode = "QUATERNION"
    camera.rotation_quaternion = matrix.to_quaternion()
    camera.keyframe_insert("location", frame=frame)
    camera.keyframe_insert("rotation_quaternion", frame=frame)
    data.sensor_fit = fit
    data.sensor_width = data.sensor_height = sensor
    data.lens = lens
    data.shift_x, data.shift_y = shift
    for name in ("lens", "shift_x", "shift_y"):
        data.keyframe_insert(name, frame=frame)


def read_csv(path, scene):
    """A camera keyed at every row of a CSV export: position, quaternion, focal length and sensor, and the shift
    from the principal point."""
    camera = _new_camera(scene, "csv camera")
    with open(path, encoding="utf-8", newline="") as f:
        for row in csv.DictReader(f):
            width, height = int(row["width"]), int(row["height"])
            fitted = width if row["sensor_fit"] == "HORIZONTAL" else height
            matrix = Matrix.Translation(Vector((float(row["x"]), float(row["y"]), float(row["z"])))) @ Quaternion(
                (float(row["qw"]), float(row["qx"]), float(row["qy"]), float(row["qz"]))).to_matrix().to_4x4()
            shift = ((width / 2 - float(row["principal_x"])) / fitted, (float(row["principal_y"]) - height / 2) / fitted)
            _key(camera, int(row["frame"]), matrix, float(row["focal_mm"]), row["sensor_fit"], float(row["sensor_mm"]), shift)
    return camera


def jsx_data(path):
    """The numbers an After Effects script export holds."""
    with open(path, encoding="utf-8") as f:
        text = f.read()
    start = text.index("var data = ") + len("var data = ")
    return json.loads(text[start:text.index(";\n", start)])


def read_jsx(path, scene, first_frame, pixels_per_metre=100.0):
    """A camera that does what the script's camera does: the comp's pixels back to metres, the orientation (about X,
    then Y, then Z) back to Blender's axes, the zoom as the focal length in pixels of the comp's width."""
    data = jsx_data(path)
    camera = _new_camera(scene, "jsx camera")
    width, height = data["width"], data["height"]
    for time, position, orientation, zoom in zip(data["times"], data["positions"], data["orientations"], data["zooms"]):
        frame = first_frame + int(round(time * data["fps"]))
        p = Vector(((position[0] - width / 2) / pixels_per_metre, (position[1] - height / 2) / pixels_per_metre, position[2] / pixels_per_metre))
        rotation = AE_AXES.transposed() @ Euler([math.radians(a) for a in orientation], "XYZ").to_matrix() @ AE_CAMERA
        matrix = Matrix.Translation(AE_AXES.transposed() @ p) @ rotation.to_4x4()
        _key(camera, frame, matrix, zoom * 36.0 / width, "HORIZONTAL", 36.0, (0.0, 0.0))
    return camera
