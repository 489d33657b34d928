"""Smoothing on import, inside Blender:

    blender -b --factory-startup --python-exit-code 1 -P blender/tests/test_smoothing_import.py

A take with 1 mm of jitter on the camera and the face, and noisy blend shapes, imported with each channel group
smoothed in turn: the group's keys are smoother, every other group's keys are those of an import without
smoothing to the bit, the recording's files are untouched, and the settings are on the take and in the report.
"""

import array
import hashlib
import json
import os
import sys
import tempfile
import unittest

import bpy

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(HERE, ".."))

import synthetic_take  # noqa: E402
import sparrowcap_import  # noqa: E402
from sparrowcap_import import compat, filters, smoothing  # noqa: E402
from sparrowcap_import.takes import ImportOptions, import_takes  # noqa: E402

# The object each group keys, its channels, and the one of them the take jitters.
CHANNELS = {
    smoothing.CAMERA_POSITION: ("sparrowcap camera", ("location",), "location"),
    smoothing.CAMERA_ROTATION: ("sparrowcap camera", ("rotation_euler",), "rotation_euler"),
    smoothing.FACE_POSE: ("Face", ("location", "rotation_euler"), "location"),
    smoothing.BLEND_SHAPES: ("Face expressions", ('["JawOpen"]', '["EyeBlinkLeft"]'), '["JawOpen"]'),
    smoothing.MARKERS: ("Reference point", ("location",), "location"),
}


def _keys(smoothing_settings, take):
    """Every keyed channel of the import of `take`: (object, data path, index) -> list of (frame, value)."""
    bpy.ops.wm.read_factory_settings(use_empty=True)
    report = import_takes(bpy.context, [take], ImportOptions(smoothing=smoothing_settings))[0]
    found = {}
    for obj in report.scene.objects:
        for curve in compat.fcurves(obj):
            co = [0.0] * (2 * len(curve.keyframe_points))
            curve.keyframe_points.foreach_get("co", co)
            found[(obj.name, curve.data_path, curve.array_index)] = co
    return report, found


def _roughness(co):
    """The mean size of the second differences of a channel's values: what jitter adds."""
    values = co[1::2]
    steps = [values[i - 1] - 2 * values[i] + values[i + 1] for i in range(1, len(values) - 1)]
    return sum(abs(s) for s in steps) / len(steps)


def _digest(folder):
    digest = hashlib.sha256()
    for name in sorted(os.listdir(folder)):
        with open(os.path.join(folder, name), "rb") as f:
            digest.update(name.encode() + f.read())
    return digest.hexdigest()


class SmoothingImportTests(unittest.TestCase):
    @classmethod
    def setUpClass(cls):
        cls.temp = tempfile.TemporaryDirectory()
        cls.take = synthetic_take.write(cls.temp.name, 1280, 720, jitter=0.001, face=True)
        cls.digest = _digest(cls.take)
        cls.raw_report, cls.raw = _keys(smoothing.Smoothing(), cls.take)

    @classmethod
    def tearDownClass(cls):
        cls.temp.cleanup()

    def test_off_keys_what_the_recording_holds_and_records_nothing(self):
        report, keys = _keys(None, self.take)
        self.assertEqual(keys, self.raw)
        self.assertNotIn(smoothing.PROPERTY, report.scene)
        self.assertNotIn(smoothing.PROPERTY, report.camera)
        self.assertEqual(report.smoothing.as_dict(), smoothing.Smoothing().as_dict())
        # The keys hold the recorded numbers themselves (as Blender's single-precision keys hold them).
        with open(os.path.join(self.take, f"{synthetic_take.STAMP}_cam.json"), encoding="utf-8") as f:
            poses = json.load(f)["cameraPoseList"]
        for index, axis in enumerate("xzy"):
            recorded = array.array("f", [p["pos"][axis] for p in poses]).tolist()
            self.assertEqual(keys[("sparrowcap camera", "location", index)][1::2], recorded)

    def test_each_group_smooths_only_its_own_channels_and_leaves_the_recording_alone(self):
        for kind in (filters.SAVITZKY_GOLAY, filters.ONE_EURO):
            for group, (name, paths, jittered) in CHANNELS.items():
                with self.subTest(filter=kind, group=group):
                    chosen = smoothing.Smoothing({group: filters.FilterSettings(kind)})
                    report, keys = _keys(chosen, self.take)
                    self.assertEqual(set(keys), set(self.raw))
                    for channel, co in keys.items():
                        mine = channel[0] == name and channel[1] in paths
                        if not mine:
                            self.assertEqual(co, self.raw[channel], f"{channel} changed though only {group} was smoothed")
                        else:
                            self.assertEqual(co[0::2], self.raw[channel][0::2], "the keys stay on their frames")
                    smoothed = [keys[c] for c in keys if c[0] == name and c[1] == jittered]
                    raw = [self.raw[c] for c in self.raw if c[0] == name and c[1] == jittered]
                    self.assertTrue(smoothed)
                    self.assertLess(sum(map(_roughness, smoothed)), 0.8 * sum(map(_roughness, raw)))
                    stored = json.loads(report.scene[smoothing.PROPERTY])
                    self.assertEqual(stored[group]["filter"], kind)
                    self.assertEqual(report.smoothing.as_dict(), stored)
                    self.assertTrue(any("Smoothed on import" in text for _, text in report.notes))
                    self.assertEqual(_digest(self.take), self.digest)

    def test_the_import_dialog_smooths_the_groups_it_is_told_to_with_its_settings(self):
        bpy.ops.wm.read_factory_settings(use_empty=True)
        sparrowcap_import.register()
        try:
            result = bpy.ops.import_scene.sparrowcap_recording(directory=self.take, smooth_camera_rotation="SAVITZKY_GOLAY", sg_window=0.3, run_verify=False)
        finally:
            sparrowcap_import.unregister()
        self.assertEqual(result, {"FINISHED"})
        stored = json.loads(bpy.context.scene[smoothing.PROPERTY])
        self.assertEqual(stored[smoothing.CAMERA_ROTATION], {"filter": filters.SAVITZKY_GOLAY, "window": 0.3, "order": 4})
        self.assertEqual({g for g in smoothing.GROUPS if stored[g]["filter"] != filters.OFF}, {smoothing.CAMERA_ROTATION})

    def test_smoothed_blend_shapes_stay_within_0_and_1(self):
        chosen = smoothing.Smoothing({smoothing.BLEND_SHAPES: filters.FilterSettings(filters.SAVITZKY_GOLAY, window=0.1, order=4)})
        _, keys = _keys(chosen, self.take)
        values = keys[("Face expressions", '["JawOpen"]', 0)][1::2]
        self.assertGreaterEqual(min(values), 0.0)
        self.assertLessEqual(max(values), 1.0)


if __name__ == "__main__":
    result = unittest.main(argv=["test_smoothing_import"], exit=False).result
    sys.exit(0 if result.wasSuccessful() else 1)
