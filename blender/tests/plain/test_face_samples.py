"""A long face stream read by worker processes side by side: the same samples as reading it record by record, however
the stretches fall, and nothing (the caller reads it itself) where the stream is not the app's (python3, no
Blender)."""

import json
import os
import struct
import tempfile
import unittest

import blender_paths  # noqa: F401  (puts the add-on on the module path)
from sparrowcap_import import face_samples

COUNT = 4


def points(i, count=COUNT):
    return [{"x": i + 0.125 * v, "y": -0.5 * v - i / 7, "z": 1e-3 * i * v} for v in range(count)]


def stream(records, tail=""):
    """A face stream as the app writes it: no spaces, batch lines ending in ","."""
    texts = [json.dumps(r, separators=(",", ":")) for r in records]
    lines = [",".join(texts[i:i + 3]) for i in range(0, len(texts), 3)]
    return '{"meshDataList":[\n' + ",\n".join(lines) + "\n]" + tail + "}"


def reference(records, first):
    """The samples read one record at a time: the stream parsed whole, y and z swapped, packed; an update without a
    face of COUNT vertices repeats the sample before it (`first` before the first)."""
    previous = struct.pack("<%df" % (3 * COUNT), *first)
    out = []
    for record in records:
        if len(record["pos"]) == COUNT:
            previous = struct.pack("<%df" % (3 * COUNT), *[c for p in record["pos"] for c in (p["x"], p["z"], p["y"])])
        out.append(previous)
    return b"".join(out)


FIRST = [9.0] * (3 * COUNT)
SOUND = [{"pos": points(i), "frame": i + 1} for i in range(40)]
# Updates without the face: at the start (before any worker has a sample of its own), in runs, at the end.
GAPS = [{"pos": [] if i < 5 or 17 <= i < 23 or i == 39 else points(i, 3 if i == 30 else COUNT), "frame": i + 1} for i in range(40)]


class FaceSamplesTests(unittest.TestCase):
    def setUp(self):
        self._temp = tempfile.TemporaryDirectory()
        self.addCleanup(self._temp.cleanup)
        self.path = os.path.join(self._temp.name, "face.json")
        self.beside = os.path.join(self._temp.name, "face.pc2")

    def write(self, text):
        with open(self.path, "w", encoding="utf-8") as f:
            f.write(text)

    def read(self, workers):
        with face_samples.read(self.path, COUNT, self.beside, workers=workers, min_bytes=0) as samples:
            if samples is None:
                return None
            return b"".join(samples.packed(struct.pack("<%df" % (3 * COUNT), *FIRST))), samples.records, samples.skipped

    def test_the_workers_samples_are_those_read_record_by_record_however_the_stretches_fall(self):
        for what, records in (("every update with the face", SOUND), ("updates without it", GAPS), ("one update", SOUND[:1]), ("none", [])):
            self.write(stream(records))
            expected = reference(records, FIRST)
            skipped = sum(1 for r in records if len(r["pos"]) != COUNT)
            # More workers than records leaves stretches without a record of their own.
            for workers in (2, 3, 7, 50):
                with self.subTest(what, workers=workers):
                    self.assertEqual((expected, len(records), skipped), self.read(workers))

    def test_a_stream_not_written_the_apps_way_is_left_to_the_caller(self):
        text = stream(SOUND)
        cases = [
            ("coordinates in another order in the middle", text.replace('{"x":20.0,"y":-2.857142857142857,"z":0.0}', '{"x":20.0,"z":0.0,"y":-2.857142857142857}')),
            ("a member after the list", stream(SOUND, ',"blendShapeData":[]')),
            ("spaces", json.dumps({"meshDataList": SOUND})),
            ("cut short", text[:len(text) // 2]),
            ("a number the JSON parser refuses", text.replace(":20.0,", ":20.0.0,", 1)),
            ("text after the document", text + "x"),
        ]
        for what, damaged in cases:
            self.assertNotEqual(text, damaged, what)
            self.write(damaged)
            for workers in (2, 5):
                with self.subTest(what, workers=workers):
                    self.assertIsNone(self.read(workers))

    def test_the_workers_parts_are_gone_once_read(self):
        self.write(stream(SOUND))
        self.assertIsNotNone(self.read(3))
        self.assertEqual(["face.json"], os.listdir(self._temp.name))


if __name__ == "__main__":
    unittest.main()
