"""The take's naming and timecode, and finding a data folder's starred takes, without Blender."""

import json
import os
import tempfile
import unittest

import blender_paths  # noqa: F401 (puts the add-on on the path)
from sparrowcap_import import take_info


class TakeTests(unittest.TestCase):
    def test_scene_names_and_labels(self):
        cases = [
            # take, scene name, label
            ({"slate": "Scene 12", "number": 3}, "Scene 12-3", "Scene 12 · Take 3"),
            ({"slate": "  A  ", "number": 1}, "A-1", "A · Take 1"),
            ({"slate": "", "number": 4}, None, "Take 4"),
            ({"number": 0}, None, "Take 1"),
        ]
        for given, name, label in cases:
            with self.subTest(given=given):
                self.assertEqual(name, take_info.scene_name(given))
                self.assertEqual(label, take_info.label(given))

    def test_timecodes_count_frames_from_midnight_and_refuse_what_is_out_of_range(self):
        cases = [
            ("00:00:00:00", 30, 0),
            ("09:04:07:03", 30, ((9 * 60 + 4) * 60 + 7) * 30 + 3),
            ("23:59:59:59", 60, 24 * 3600 * 60 - 1),
            ("09:04:07:30", 30, None),
            ("24:00:00:00", 30, None),
            ("9:04:07", 30, None),
            ("09:04:07:03", 0, None),
            (None, 30, None),
        ]
        for timecode, rate, frames in cases:
            with self.subTest(timecode=timecode, rate=rate):
                self.assertEqual(frames, take_info.timecode_frames(timecode, rate))

    def test_only_the_starred_takes_of_a_data_folder_are_found(self):
        with tempfile.TemporaryDirectory() as data:
            manifests = {
                "2025-03-04_10-00-00_cam": {"take": {"star": False}},
                "2025-03-04_10-00-01_cam": {"take": {"star": True}},
                "2025-03-04_10-00-02_face": {"take": {"star": True}},
                "2025-03-04_10-00-03_cam": {},
                "2025-03-04_10-00-04_cam": "not a manifest",
            }
            for name, manifest in manifests.items():
                os.makedirs(os.path.join(data, name))
                with open(os.path.join(data, name, name[:19] + "_meta.json"), "w", encoding="utf-8") as f:
                    f.write(manifest if isinstance(manifest, str) else json.dumps(manifest))
            os.makedirs(os.path.join(data, "screenshots"))
            found = [os.path.basename(f) for f in take_info.starred_folders(data)]
        self.assertEqual(["2025-03-04_10-00-01_cam", "2025-03-04_10-00-02_face"], found)


if __name__ == "__main__":
    unittest.main()
