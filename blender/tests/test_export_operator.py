"""The "Export camera..." operator of the registered add-on inside Blender:

    blender -b --factory-startup --python-exit-code 1 -P blender/tests/test_export_operator.py
"""

import csv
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
from sparrowcap_import import export_camera, export_operator, takes  # noqa: E402


class ExportOperatorTests(unittest.TestCase):
    @classmethod
    def setUpClass(cls):
        cls.temp = tempfile.TemporaryDirectory()
        bpy.ops.wm.read_factory_settings(use_empty=True)
        sparrowcap_import.register()
        take = synthetic_take.write(cls.temp.name, 1280, 720)
        # A scene of the take's own, as the import makes by default.
        cls.report = takes.import_takes(bpy.context, [take], takes.ImportOptions())[0]

    @classmethod
    def tearDownClass(cls):
        sparrowcap_import.unregister()
        cls.temp.cleanup()

    def test_file_export_lists_export_camera(self):
        self.assertIn(export_operator._menu_export, bpy.types.TOPBAR_MT_file_export._dyn_ui_initialize())

    def test_each_format_blender_can_write_is_written_with_the_markers(self):
        for fmt in export_camera.FORMATS:
            if fmt.unavailable():
                continue
            with self.subTest(format=fmt.key):
                path = os.path.join(self.temp.name, "camera" + fmt.extension)
                self.assertEqual(bpy.ops.export_scene.sparrowcap_camera(filepath=path, format=fmt.key), {"FINISHED"})
                self.assertGreater(os.path.getsize(path), 0)
                if fmt.key in ("JSX", "FBX"):
                    with open(path, "rb") as f:
                        self.assertIn(b"Marker 2", f.read())

    def test_the_csv_holds_the_recorded_pose_of_every_frame(self):
        path = os.path.join(self.temp.name, "pose.csv")
        export_camera.export(bpy.context, self.report.camera, "CSV", path, scene=self.report.scene)
        with open(path, encoding="utf-8", newline="") as f:
            rows = list(csv.DictReader(f))
        with open(os.path.join(self.report.recording.folder, f"{synthetic_take.STAMP}_cam.json"), encoding="utf-8") as f:
            poses = json.load(f)["cameraPoseList"]
        self.assertEqual([int(r["frame"]) for r in rows], [p["frame"] for p in poses])
        for row, pose in zip(rows, poses):
            for column, axis in zip("xyz", "xzy"):
                self.assertAlmostEqual(float(row[column]), pose["pos"][axis], places=6)

    def test_a_format_this_blender_lacks_is_refused_with_the_reason(self):
        missing = [f for f in export_camera.FORMATS if f.unavailable()]
        for fmt in missing:
            with self.subTest(format=fmt.key):
                path = os.path.join(self.temp.name, "camera" + fmt.extension)
                with self.assertRaisesRegex(RuntimeError, "built without"):
                    bpy.ops.export_scene.sparrowcap_camera(filepath=path, format=fmt.key)
                self.assertFalse(os.path.exists(path))

    def test_a_missing_folder_is_named_in_the_error(self):
        with self.assertRaisesRegex(RuntimeError, "does not exist"):
            bpy.ops.export_scene.sparrowcap_camera(filepath=os.path.join(self.temp.name, "gone", "camera.csv"), format="CSV")

    def test_fbx_names_the_animated_shift_it_cannot_carry(self):
        data = self.report.camera.data
        data.keyframe_insert("shift_x", frame=self.report.scene.frame_start)
        data.shift_x += 0.05
        data.keyframe_insert("shift_x", frame=self.report.scene.frame_end)
        try:
            warnings = export_camera.export(bpy.context, self.report.camera, "FBX", os.path.join(self.temp.name, "shifting.fbx"))
        finally:
            for frame in (self.report.scene.frame_start, self.report.scene.frame_end):
                data.keyframe_delete("shift_x", frame=frame)
        self.assertTrue(any("animated lens shift" in w for w in warnings), warnings)

    def test_the_camera_and_the_selection_are_as_they_were_after_an_fbx_export(self):
        camera = self.report.camera
        before = (camera.data.sensor_fit, camera.data.sensor_width, camera.data.sensor_height, camera.data.shift_x, camera.data.shift_y)
        selected = sorted(o.name for o in bpy.context.view_layer.objects if o.select_get())
        export_camera.export(bpy.context, camera, "FBX", os.path.join(self.temp.name, "again.fbx"))
        self.assertEqual(before, (camera.data.sensor_fit, camera.data.sensor_width, camera.data.sensor_height, camera.data.shift_x, camera.data.shift_y))
        self.assertEqual(selected, sorted(o.name for o in bpy.context.view_layer.objects if o.select_get()))


if __name__ == "__main__":
    result = unittest.main(argv=["test_export_operator"], exit=False).result
    sys.exit(0 if result.wasSuccessful() else 1)
