"""Round trips of the camera exports inside Blender:

    blender -b --factory-startup --python-exit-code 1 -P blender/tests/test_export_roundtrip.py [-- RESULTS.json]

A 60 fps take made from a known camera (zooming from 60 to 45 degrees of vertical field of view) is imported,
exported in each format, read back (FBX with Blender's importer, .chan with Blender's bundled .chan importer where
this Blender has it, CSV and the After Effects script with the readers of camera_readers.py), and its screen
stream reprojected through the camera read back. A second take, portrait with an off-centre principal point and a
fixed lens, shows what the formats without lens shift lose. RESULTS.json gets the worst error per format and take.
"""

import addon_utils
import json
import math
import os
import sys
import tempfile
import unittest

import bpy

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(HERE, ".."))

import camera_readers  # noqa: E402
import synthetic_take  # noqa: E402
from sparrowcap_import import export_camera, takes, timing, verify  # noqa: E402
from sparrowcap_import.camera_track import CameraTrack  # noqa: E402
from sparrowcap_import.recording import Recording  # noqa: E402

TAKES = {
    # name: (width, height, zoom, principal point)
    "landscape zoom": (1920, 1080, True, (0.0, 0.0)),
    "portrait off-centre": (1080, 1920, False, (0.04, -0.03)),
}
RESULTS = {}


def _fresh():
    bpy.ops.wm.read_factory_settings(use_empty=True)


def _vertical_fovs(scene, camera):
    return [math.degrees(s.fov_y) for s in CameraTrack(scene, camera).samples]


class RoundTrip:
    """One take imported and exported in one format, then read back into an empty file."""

    def __init__(self, folder, take, key, prepare=None):
        self.key = key
        _fresh()
        report = takes.import_takes(bpy.context, [take], takes.ImportOptions(scene_per_take=False))[0]
        scene = bpy.context.scene
        if prepare is not None:
            prepare(scene, report.camera)
        self.settings = (scene.render.fps, scene.render.fps_base, scene.frame_start, scene.frame_end, scene.render.resolution_x, scene.render.resolution_y)
        self.original_error = verify.verify(scene, report.camera, report.recording, report.timeline).worst
        self.original_fovs = _vertical_fovs(scene, report.camera)
        self.path = os.path.join(folder, f"camera{export_camera.BY_KEY[key].extension}")
        self.warnings = export_camera.export(bpy.context, report.camera, key, self.path)
        _fresh()
        scene = bpy.context.scene
        scene.render.fps, scene.render.fps_base, scene.frame_start, scene.frame_end, scene.render.resolution_x, scene.render.resolution_y = self.settings
        self.camera = self._read_back(scene)
        recording = Recording(take)
        self.error = verify.verify(scene, self.camera, recording, timing.Timeline(recording)).worst
        self.fovs = _vertical_fovs(scene, self.camera)

    def _read_back(self, scene):
        if self.key == "FBX":
            # Blender's FBX importer moves every key a frame later unless told otherwise (its Animation Offset).
            bpy.ops.import_scene.fbx(filepath=self.path, anim_offset=0.0)
            return next(o for o in scene.objects if o.type == "CAMERA")
        if self.key == "CHAN":
            addon_utils.enable("io_anim_nuke_chan")
            data = bpy.data.cameras.new("chan camera")
            camera = bpy.data.objects.new("chan camera", data)
            scene.collection.objects.link(camera)
            bpy.context.view_layer.objects.active = camera
            width, height = scene.render.resolution_x, scene.render.resolution_y
            # The importer fits the sensor horizontally: give it the render's aspect, as a Nuke user gives the format.
            bpy.ops.import_scene.import_chan(filepath=self.path, rotation_order="ZXY", z_up=True, sensor_width=36.0, sensor_height=36.0 * height / width)
            return camera
        if self.key == "CSV":
            return camera_readers.read_csv(self.path, scene)
        return camera_readers.read_jsx(self.path, scene, scene.frame_start)


def _fit_the_shorter_side(scene, camera):
    """The same picture from a camera whose 20 mm sensor is fitted to the render's width (the shorter side of a
    portrait take): a reader that takes the sensor fit for AUTO would see another field of view."""
    data = camera.data
    width, height = scene.render.resolution_x, scene.render.resolution_y
    assert data.sensor_fit == "VERTICAL" and data.animation_data is None
    lens_px = data.lens / data.sensor_height * height
    data.shift_x, data.shift_y = data.shift_x * height / width, data.shift_y * height / width
    data.sensor_fit, data.sensor_width, data.sensor_height = "HORIZONTAL", 20.0, 24.0
    data.lens = lens_px * 20.0 / width


def _chan_importer():
    return any(m.__name__ == "io_anim_nuke_chan" for m in addon_utils.modules())


class ExportRoundTripTests(unittest.TestCase):
    @classmethod
    def setUpClass(cls):
        cls.temp = tempfile.TemporaryDirectory()
        cls.takes = {name: synthetic_take.write(os.path.join(cls.temp.name, name.replace(" ", "-")), w, h, zoom, principal)
                     for name, (w, h, zoom, principal) in TAKES.items()}

    @classmethod
    def tearDownClass(cls):
        cls.temp.cleanup()

    def run_format(self, key):
        trips = {}
        for name, take in self.takes.items():
            trip = RoundTrip(os.path.join(self.temp.name, name.replace(" ", "-")), take, key)
            self.assertLess(trip.original_error, 1e-3, "the take itself should line up before any export")
            RESULTS.setdefault(key, {})[name] = {"worstPx": trip.error, "warnings": trip.warnings,
                                                 "fovYChange": max(abs(a - b) for a, b in zip(trip.fovs, trip.original_fovs))}
            trips[name] = trip
        return trips

    def test_fbx_keeps_the_zooming_camera_and_its_vertical_field_of_view(self):
        trips = self.run_format("FBX")
        zoom = trips["landscape zoom"]
        self.assertLessEqual(zoom.error, 0.01)
        self.assertEqual(len(zoom.fovs), len(zoom.original_fovs))
        for got, want in zip(zoom.fovs, zoom.original_fovs):
            self.assertAlmostEqual(got, want, places=4)
        # The portrait take's fixed shift and vertical fit come back too, and so does a camera fitted to its shorter side.
        folder = os.path.join(self.temp.name, "refitted")
        os.makedirs(folder)
        refitted = RoundTrip(folder, self.takes["portrait off-centre"], "FBX", prepare=_fit_the_shorter_side)
        RESULTS["FBX"]["portrait, sensor fitted to the width"] = {"worstPx": refitted.error, "warnings": refitted.warnings,
                                                               "fovYChange": max(abs(a - b) for a, b in zip(refitted.fovs, refitted.original_fovs))}
        for trip in (trips["portrait off-centre"], refitted):
            self.assertLessEqual(trip.error, 0.01)
            self.assertAlmostEqual(trip.fovs[0], trip.original_fovs[0], places=4)

    @unittest.skipUnless(_chan_importer(), "this Blender has no bundled .chan importer")
    def test_chan_keeps_the_zooming_camera_and_names_the_shift_it_cannot_carry(self):
        trips = self.run_format("CHAN")
        self.assertLessEqual(trips["landscape zoom"].error, 0.01)
        self.assertEqual(trips["landscape zoom"].warnings, [])
        self.assertTrue(any("shift" in w for w in trips["portrait off-centre"].warnings))

    def test_csv_read_back_by_our_reader_keeps_everything(self):
        trips = self.run_format("CSV")
        for trip in trips.values():
            self.assertLessEqual(trip.error, 0.01)

    def test_after_effects_numbers_reproduce_the_camera_under_the_script_conventions(self):
        trips = self.run_format("JSX")
        self.assertLessEqual(trips["landscape zoom"].error, 0.01)
        self.assertTrue(any("shift" in w for w in trips["portrait off-centre"].warnings))


if __name__ == "__main__":
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    result = unittest.main(argv=["test_export_roundtrip"], exit=False).result
    if argv:
        with open(argv[0], "w", encoding="utf-8") as f:
            json.dump(RESULTS, f, indent=1)
    sys.exit(0 if result.wasSuccessful() else 1)
