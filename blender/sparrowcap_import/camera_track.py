"""The take's camera sampled at every scene frame, as the exporters write it: pose, lens, field of view, shift and
principal point of the render, and the markers beside it.

The numbers are those of the render, whatever the camera's sensor fit: the fitted side is the one Blender fits the
sensor to (the longer side of the render for AUTO), the focal length in pixels follows from it, and the other
side's field of view from the render's aspect. Pixels are square (the importer sets no other aspect).
"""

import math

from . import objects

MARKER_PREFIX = "Marker "


class CameraSample:
    """The camera at one scene frame."""

    def __init__(self, frame, time, matrix, data, width, height):
        self.frame = frame
        self.time = time
        self.matrix = matrix.copy()
        self.location = tuple(matrix.to_translation())
        self.quaternion = tuple(matrix.to_quaternion())
        self.lens = data.lens
        self.shift_x = data.shift_x
        self.shift_y = data.shift_y
        self.clip_start = data.clip_start
        self.clip_end = data.clip_end
        self.horizontal, self.sensor = fitted_sensor(data, width, height)
        fitted = width if self.horizontal else height
        # Focal length in pixels, and the shift in pixels: Blender measures the shift in units of the fitted side.
        self.focal_px = self.lens / self.sensor * fitted
        self.fov_x = 2.0 * math.atan(width / 2.0 / self.focal_px)
        self.fov_y = 2.0 * math.atan(height / 2.0 / self.focal_px)
        # Where the optical axis meets the image, in pixels from the top-left corner.
        self.principal_x = width / 2.0 - self.shift_x * fitted
        self.principal_y = height / 2.0 + self.shift_y * fitted


class CameraTrack:
    """Every scene frame of `camera` in `scene` (frame_start to frame_end) and the take's markers."""

    def __init__(self, scene, camera):
        render = scene.render
        self.width = int(round(render.resolution_x * render.resolution_percentage / 100.0))
        self.height = int(round(render.resolution_y * render.resolution_percentage / 100.0))
        self.fps = render.fps / render.fps_base
        self.frame_start = scene.frame_start
        self.frame_end = scene.frame_end
        self.camera = camera
        self.name = camera.name
        self.take = scene.name
        self.samples = []
        # Read from the scene's evaluated depsgraph: the objects themselves follow their animation only in the
        # window's active depsgraph, which a scene just made the window's may not be yet.
        depsgraph = scene.view_layers[0].depsgraph
        current = scene.frame_current, scene.frame_subframe
        try:
            for frame in range(scene.frame_start, scene.frame_end + 1):
                scene.frame_set(frame)
                evaluated = camera.evaluated_get(depsgraph)
                time = (frame - scene.frame_start) / self.fps
                self.samples.append(CameraSample(frame, time, evaluated.matrix_world, evaluated.data, self.width, self.height))
            scene.frame_set(scene.frame_start)
            self.markers = markers_of(camera, depsgraph)
        finally:
            scene.frame_set(current[0], subframe=current[1])

    @property
    def duration(self):
        """Seconds from the first frame to the end of the last."""
        return len(self.samples) / self.fps

    def varies(self, name, tolerance=1e-9):
        values = [getattr(s, name) for s in self.samples]
        return bool(values) and max(values) - min(values) > tolerance


def fitted_sensor(data, width, height):
    """(horizontal, size): whether the sensor is fitted to the render's width, and its size along that side (mm)."""
    fit = data.sensor_fit
    if fit == "AUTO":
        return width >= height, data.sensor_width
    if fit == "HORIZONTAL":
        return True, data.sensor_width
    return False, data.sensor_height


def markers_of(camera, depsgraph):
    """The take's markers: the empties named "Marker N" in the collections of `camera` (or, for a camera the importer
    made, of its recording), by name; each as (name, world location at the first frame, as `depsgraph` has it)."""
    recording = camera.get(objects.RECORDING_PROPERTY)
    found = {}
    for collection in camera.users_collection:
        for obj in collection.all_objects:
            if obj.type == "EMPTY" and obj.name.startswith(MARKER_PREFIX) and (recording is None or obj.get(objects.RECORDING_PROPERTY) == recording):
                found[obj.name] = obj
    return [(name, tuple(found[name].evaluated_get(depsgraph).matrix_world.to_translation())) for name in sorted(found, key=_marker_order)]


def _marker_order(name):
    number = name[len(MARKER_PREFIX):]
    return (0, int(number), name) if number.isdigit() else (1, 0, name)
