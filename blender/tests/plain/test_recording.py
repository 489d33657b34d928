"""Reading recording folders: what is read, and the one message a damaged folder gets (python3, no Blender)."""

import json
import os
import tempfile
import unittest

import blender_paths  # noqa: F401  (puts the add-on on the module path)
from sparrowcap_import.recording import STREAMED, Recording, RecordingError
from sparrowcap_import.timing import Timeline

STAMP = "2024-06-07_08-09-10"


def pose(frame):
    return {"pos": {"x": 0.1 * frame, "y": 1.0, "z": 0.0}, "rot": {"x": 0.0, "y": 10.0, "z": 0.0}, "frame": frame}


def manifest(**members):
    document = {"formatVersion": 1, "firstFrame": 2, "lastFrame": 4, "frameCount": 3, "complete": True,
                "frameTimes": [{"frame": 2, "count": 3, "time": 0.0, "step": 1 / 30}],
                "streams": [{"suffix": "cam", "file": f"{STAMP}_cam.json", "containerKey": "cameraPoseList"}]}
    document.update(members)
    return document


class Folder:
    """A recording folder in a temporary directory, written from documents (or raw texts)."""

    def __init__(self, files):
        self._temp = tempfile.TemporaryDirectory()
        self.path = os.path.join(self._temp.name, f"{STAMP}_cam")
        os.makedirs(self.path)
        for suffix, content in files.items():
            with open(os.path.join(self.path, f"{STAMP}_{suffix}.json"), "w", encoding="utf-8") as f:
                f.write(content if isinstance(content, str) else json.dumps(content))

    def file(self, suffix):
        return os.path.join(self.path, f"{STAMP}_{suffix}.json")

    def __enter__(self):
        return self

    def __exit__(self, *_):
        self._temp.cleanup()


def good(**changes):
    files = {"meta": manifest(), "cam": {"cameraPoseList": [pose(2), pose(3), pose(4)]}}
    files.update(changes)
    return files


def read(folder):
    recording = Recording(folder.path)
    recording.check_all()
    # The streams read record by record are checked as they are read, as the import reads them through.
    for suffix in STREAMED:
        recording.counts(suffix)
    return recording


class DamagedRecordingTests(unittest.TestCase):
    # What is damaged, the files, the file the message must name and what it must say.
    CASES = [
        ("a record without its frame", good(cam={"cameraPoseList": [pose(2), {"pos": pose(3)["pos"], "rot": pose(3)["rot"]}]}),
         "cam", 'cameraPoseList[1] has no "frame"'),
        ("a frame that is a text", good(cam={"cameraPoseList": [dict(pose(2), frame="2")]}), "cam", "cameraPoseList[0].frame is a text where a whole number belongs"),
        ("a manifest stream entry that is null", good(meta=manifest(streams=[None])), "meta", "streams[0] is null where a stream entry (an object) belongs"),
        ("a manifest that is a list", good(meta="[]"), "meta", "is a list where an object (the manifest) belongs"),
        ("a movie entry that is null", good(meta=manifest(movie=None)), "meta", "movie is null where a movie entry (an object) belongs"),
        ("a frame-time run without its step", good(meta=manifest(frameTimes=[{"frame": 2, "count": 3, "time": 0.0}])), "meta", 'frameTimes[0] has no "step"'),
        ("update frames that are null", good(meta=manifest(streams=[{"suffix": "cam", "updateFrames": None}])), "meta", "streams[0].updateFrames is null"),
        ("a stream that is a list", good(cam="[]"), "cam", "is a list where an object belongs"),
        ("a stream cut short", good(cam='{"cameraPoseList":[\n{"pos":'), "cam", "is not a complete JSON document"),
        ("a manifest cut short", good(meta='{"formatVersion":1,"frameTi'), "meta", "the manifest is not a complete JSON document"),
        ("a face vertex without z", {"meta": manifest(streams=[]), "face": {"meshDataList": [{"pos": [{"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 1}]}]}},
         "face", 'meshDataList[0].pos[1] has no "z"'),
        # Written the app's way (no spaces), the face updates are read from their text; a damaged one must get the same words.
        ("a face vertex without z, written compactly", {"meta": manifest(streams=[]), "face": '{"meshDataList":[\n{"pos":[{"x":0,"y":0,"z":0}]},{"pos":[{"x":0,"y":0,"z":0},{"x":0,"y":1}]}\n]}'},
         "face", 'meshDataList[1].pos[1] has no "z"'),
        ("a face coordinate that is a text, written compactly", {"meta": manifest(streams=[]), "face": '{"meshDataList":[\n{"pos":[{"x":0,"y":"1","z":0}],"frame":1}\n]}'},
         "face", "meshDataList[0].pos[0].y is a text where a number belongs"),
        ("a blend shape value that is null", {"meta": manifest(streams=[]), "face": {"blendShapeData": [{"blendShapes": [{"shapeKey": "jawOpen", "value": None}]}]}},
         "face", "blendShapeData[0].blendShapes[0].value is null where a number belongs"),
        # A long list is checked in one sweep of its members' types: true is no number there either.
        ("a blend shape value that is true", {"meta": manifest(streams=[]), "face": {"blendShapeData": [{"blendShapes": [{"shapeKey": "jawOpen", "value": 0.5}, {"shapeKey": "eyeBlinkLeft", "value": True}]}]}},
         "face", "blendShapeData[0].blendShapes[1].value is true where a number belongs"),
        ("a face stream cut short", {"meta": manifest(streams=[]), "face": '{"meshDataList":[\n{"pos":[]},\n{"pos":'}, "face", "is not a complete JSON document"),
        ("a face stream that is a list", {"meta": manifest(streams=[]), "face": "[]"}, "face", "is a list where an object belongs"),
    ]

    def test_each_damage_gets_one_message_naming_the_file_and_the_problem(self):
        for what, files, suffix, problem in self.CASES:
            with self.subTest(what), Folder(files) as folder:
                with self.assertRaises(RecordingError) as caught:
                    read(folder)
                message = str(caught.exception)
                self.assertTrue(message.startswith(folder.file(suffix) + ": "), message)
                self.assertIn(problem, message)

    def test_a_stream_the_manifest_lists_but_the_folder_lacks_is_named(self):
        files = good()
        files["meta"]["streams"].append({"suffix": "screen", "file": f"{STAMP}_screen.json"})
        with Folder(files) as folder, self.assertRaises(RecordingError) as caught:
            read(folder)
        self.assertIn(folder.file("screen") + ": the manifest lists this stream but the file is missing", str(caught.exception))

    def test_a_newer_format_asks_for_a_newer_add_on(self):
        with Folder(good(meta=manifest(formatVersion=2, streams="not read"))) as folder, self.assertRaises(RecordingError) as caught:
            read(folder)
        self.assertIn("format version 2 is newer than this add-on reads", str(caught.exception))


class SoundRecordingTests(unittest.TestCase):
    def test_members_a_newer_app_adds_are_read_past(self):
        files = good(meta=manifest(slate="A", movie={"file": "x.mov", "imageFrames": [{"image": 0, "frame": 2}]}))
        files["cam"]["cameraPoseList"][0]["confidence"] = 0.9
        with Folder(files) as folder:
            recording = read(folder)
            self.assertEqual(3, len(recording.stream("cam", "cameraPoseList")))
            self.assertEqual([], recording.warnings)

    def test_without_a_manifest_the_frames_are_taken_as_even_and_the_user_told(self):
        with Folder({"cam": {"cameraPoseList": [pose(2), pose(3)]}}) as folder:
            recording = read(folder)
            self.assertIsNone(recording.manifest)
            self.assertIn("no manifest", recording.warnings[0])


class FrameTimeToleranceTests(unittest.TestCase):
    """The manifest keeps frame times to a microsecond: steps that differ by that rounding are one even rate,
    steps that differ by more are uneven frames, keyed where they fell."""

    CASES = [
        # the second run's step minus the first's (seconds), and whether the frames count as even
        (0.0, True),
        (1e-6, True),
        (2e-5, False),
        (1e-3, False),
    ]

    def test_steps_within_the_manifests_rounding_are_even_and_beyond_it_uneven(self):
        for difference, even in self.CASES:
            runs = [{"frame": 2, "count": 50, "time": 0.0, "step": 1 / 30},
                    {"frame": 52, "count": 50, "time": 50 / 30, "step": 1 / 30 + difference}]
            with self.subTest(difference=difference), Folder(good(meta=manifest(frameTimes=runs, lastFrame=101, frameCount=100))) as folder:
                self.assertEqual(even, Timeline(Recording(folder.path)).even)


if __name__ == "__main__":
    unittest.main()
