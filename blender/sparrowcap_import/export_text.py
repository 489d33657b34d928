"""The camera exporters that write text: Nuke .chan, CSV, and an After Effects script (.jsx).

Numbers are written in the shortest form that reads back to the same double, so that a round trip is exact.
"""

import csv
import json
import math

from mathutils import Matrix, Vector

# Nuke (and Houdini) are Y-up: the world turns a quarter about X, as Blender's own .chan exporter does.
_Y_UP = Matrix.Rotation(math.radians(-90.0), 4, "X")
CHAN_ROTATION_ORDERS = ("XYZ", "XZY", "YXZ", "YZX", "ZXY", "ZYX")
CSV_EULER_ORDER = "XYZ"

CSV_COLUMNS = (
    "frame", "time", "x", "y", "z", "qw", "qx", "qy", "qz", "euler_order", "euler_x", "euler_y", "euler_z",
    "focal_mm", "sensor_mm", "sensor_fit", "focal_px", "fov_x", "fov_y", "shift_x", "shift_y",
    "principal_x", "principal_y", "width", "height", "clip_start", "clip_end",
)


def number(value):
    return repr(float(value))


def _eulers(matrices, order):
    """Euler angles (degrees) of each matrix in `order`, each the one nearest the previous, so angles stay continuous."""
    previous = None
    angles = []
    for m in matrices:
        euler = m.to_euler(order, previous) if previous is not None else m.to_euler(order)
        previous = euler
        angles.append(tuple(math.degrees(a) for a in euler))
    return angles


def write_chan(track, path, rotation_order="ZXY"):
    """frame, position (Y up), rotation (degrees, in `rotation_order`) and the render's vertical field of view
    (degrees), one line a frame."""
    if rotation_order not in CHAN_ROTATION_ORDERS:
        raise ValueError(f"unknown rotation order {rotation_order}")
    matrices = [_Y_UP @ s.matrix for s in track.samples]
    lines = []
    for sample, m, angles in zip(track.samples, matrices, _eulers(matrices, rotation_order)):
        values = [*m.to_translation(), *angles, math.degrees(sample.fov_y)]
        lines.append("\t".join([str(sample.frame)] + [number(v) for v in values]))
    _write(path, "\n".join(lines) + "\n")


def write_csv(track, path):
    """One row a frame under a header of CSV_COLUMNS (see README for their meaning)."""
    angles = _eulers([s.matrix for s in track.samples], CSV_EULER_ORDER)
    with open(path, "w", encoding="utf-8", newline="") as f:
        writer = csv.writer(f, lineterminator="\n")
        writer.writerow(CSV_COLUMNS)
        for s, euler in zip(track.samples, angles):
            writer.writerow([
                s.frame, number(s.time), *map(number, s.location), *map(number, s.quaternion), CSV_EULER_ORDER, *map(number, euler),
                number(s.lens), number(s.sensor), "HORIZONTAL" if s.horizontal else "VERTICAL", number(s.focal_px),
                number(math.degrees(s.fov_x)), number(math.degrees(s.fov_y)), number(s.shift_x), number(s.shift_y),
                number(s.principal_x), number(s.principal_y), track.width, track.height, number(s.clip_start), number(s.clip_end),
            ])


# After Effects: X right, Y down, Z into the screen, in pixels; the world's origin at the comp's centre. A camera
# with no orientation looks along +Z with +Y down; its Orientation (x, y, z) turns it about X, then Y, then Z.
_AE_AXES = Matrix(((1, 0, 0), (0, 0, -1), (0, 1, 0)))
_AE_CAMERA = Matrix(((1, 0, 0), (0, -1, 0), (0, 0, -1)))


def ae_position(track, location, pixels_per_metre):
    """A Blender world location in the comp's pixels."""
    p = _AE_AXES @ Vector(location)
    return (p[0] * pixels_per_metre + track.width / 2.0, p[1] * pixels_per_metre + track.height / 2.0, p[2] * pixels_per_metre)


def ae_orientations(track):
    """The camera's After Effects Orientation (degrees) at each frame."""
    rotations = [(_AE_AXES @ s.matrix.to_3x3() @ _AE_CAMERA) for s in track.samples]
    return _eulers(rotations, "XYZ")


def write_jsx(track, path, pixels_per_metre=100.0):
    """A script for File > Scripts > Run Script File... that makes a comp of the render's size, frame rate and
    length with the camera (zoom, position and orientation per frame) and a 3D null at every marker."""
    times = [s.time for s in track.samples]
    data = {
        "take": track.take,
        "name": track.name,
        "width": track.width,
        "height": track.height,
        "fps": track.fps,
        "duration": track.duration,
        "times": times,
        "positions": [ae_position(track, s.location, pixels_per_metre) for s in track.samples],
        "orientations": ae_orientations(track),
        # The zoom is the focal length in pixels of the comp.
        "zooms": [s.focal_px for s in track.samples],
        "markers": [{"name": name, "position": ae_position(track, location, pixels_per_metre)} for name, location in track.markers],
    }
    text = _JSX.replace("__DATA__", json.dumps(data, separators=(",", ":")))
    _write(path, text)


_JSX = """// Made by the sparrowcap add-on for Blender: File > Scripts > Run Script File... in After Effects builds a
// composition with the tracked camera (and a 3D null at every marker).
(function () {
    var data = __DATA__;
    app.beginUndoGroup("sparrowcap camera");
    var comp = app.project.items.addComp(data.take, data.width, data.height, 1.0, data.duration, data.fps);
    var camera = comp.layers.addCamera(data.name, [data.width / 2, data.height / 2]);
    camera.autoOrient = AutoOrientType.NO_AUTO_ORIENT;
    var transform = camera.property("ADBE Transform Group");
    transform.property("ADBE Position").setValuesAtTimes(data.times, data.positions);
    transform.property("ADBE Orientation").setValuesAtTimes(data.times, data.orientations);
    camera.property("ADBE Camera Options Group").property("ADBE Camera Zoom").setValuesAtTimes(data.times, data.zooms);
    for (var i = 0; i < data.markers.length; i++) {
        var marker = comp.layers.addNull(data.duration);
        marker.name = data.markers[i].name;
        marker.threeDLayer = true;
        marker.property("ADBE Transform Group").property("ADBE Position").setValue(data.markers[i].position);
    }
    comp.openInViewer();
    app.endUndoGroup();
})();
"""


def _write(path, text):
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
