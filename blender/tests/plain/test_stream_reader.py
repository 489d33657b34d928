"""Reading a stream document record by record: the same members and records as reading it whole, however the text
is laid out and wherever a chunk ends (python3, no Blender)."""

import json
import os
import tempfile
import unittest

import blender_paths  # noqa: F401  (puts the add-on on the module path)
from sparrowcap_import import face_records, stream_reader


def whole(document):
    """What the reader must yield, from the parsed document."""
    items = []
    for key, value in document.items():
        if isinstance(value, list):
            items.append((key, None, stream_reader.LIST))
            items.extend((key, i, record) for i, record in enumerate(value))
        else:
            items.append((key, None, value))
    return items


UPDATE = {"pos": [{"x": -0.05, "y": 0.0757, "z": 4.7e-2}, {"x": 1, "y": -2, "z": 1e-9}]}
# As the app writes it: the opening line, batch lines ending in ",", one closing line.
APP = '{"meshDataList":[\n' + json.dumps(UPDATE) + "," + json.dumps(UPDATE) + ",\n" + json.dumps(UPDATE) + "\n]}"



def compact(value):
    return json.dumps(value, separators=(",", ":"))


def face_stream(*records):
    """A face stream as the app writes it (no spaces), from records given as objects or as their text."""
    texts = [r if isinstance(r, str) else compact(r) for r in records]
    return '{"meshDataList":[\n' + ",".join(texts[:-1]) + (",\n" if len(texts) > 1 else "") + texts[-1] + "\n]}"


POINTS = [{"x": -0.050756127, "y": 0.075710684, "z": 0.047032267}, {"x": 1, "y": -2, "z": 0}, {"x": 1.5e-05, "y": -3E+2, "z": -0.0}]


class StreamReaderTests(unittest.TestCase):
    LAYOUTS = [
        ("as the app writes it", APP),
        ("on one line", json.dumps({"meshDataList": [UPDATE] * 3})),
        ("indented", json.dumps({"meshDataList": [UPDATE] * 3}, indent=2)),
        ("with a byte-order mark", "\ufeff" + APP),
        ("an empty list", '{ "blendShapeData" : [ ] }'),
        ("an empty object", " {} "),
        ("members beside the list", json.dumps({"cameraProjection": [{"frame": 2}], "cameraConfig": {"fps": 30}, "resolution": 7})),
        ("text beyond ASCII", json.dumps({"blendShapeData": [{"blendShapes": [{"shapeKey": "mâchoire", "value": 0.5}]}]}, ensure_ascii=False)),
    ]
    IRREGULAR = [
        ("cut in a record", APP[:60]),
        ("cut after a record", APP[:-3]),
        ("a trailing comma", '{"meshDataList":[' + json.dumps(UPDATE) + ",]}"),
        ("text after the document", APP + "x"),
        ("a list, not an object", "[" + json.dumps(UPDATE) + "]"),
        ("empty", ""),
    ]

    # Face updates as the face record reader meets them: in the app's form (read from the text) or not (left to the
    # JSON parser); either way the records must be the parser's.
    FACE_LAYOUTS = [
        ("as the app writes it", face_stream({"pos": POINTS, "frame": 2}, {"pos": POINTS[::-1], "frame": 3}, {"pos": POINTS, "frame": 4})),
        ("no points", face_stream({"pos": [], "frame": 2}, {"pos": POINTS, "frame": 3})),
        ("only the points", face_stream({"pos": POINTS})),
        ("more members after the points", face_stream({"pos": POINTS, "frame": 2, "tracked": True, "note": "a"})),
        ("a member holding an object after the points", face_stream({"pos": POINTS, "extra": {"a": [1]}, "frame": 2})),
        ("the points after another member", face_stream({"frame": 2, "pos": POINTS})),
        ("the coordinates in another order", face_stream('{"pos":[{"x":1,"z":2,"y":3}],"frame":2}', {"pos": POINTS})),
        ("a point with a fourth coordinate", face_stream('{"pos":[{"x":1,"y":2,"z":3,"w":4}],"frame":2}')),
        ("points given twice", face_stream('{"pos":[{"x":1,"y":2,"z":3}],"frame":2,"pos":[]}')),
        ("spaces among the points", face_stream('{"pos":[{"x": 1,"y":2,"z":3} ,{"x":4,"y":5,"z":6}],"frame":2}')),
        ("a coordinate that is a text", face_stream('{"pos":[{"x":"1","y":2,"z":3}],"frame":2}')),
        ("numbers the JSON parser reads whole", face_stream('{"pos":[{"x":1E400,"y":-0,"z":123456789012345678901234567890}],"frame":2}')),
        ("text beyond ASCII beside the points", face_stream('{"pos":[{"x":1,"y":2,"z":3}],"name":"mâchoire"}')),
    ]
    FACE_IRREGULAR = [
        ("a number the JSON parser refuses", face_stream('{"pos":[{"x":1-2,"y":2,"z":3}],"frame":2}')),
        ("a number without its digits", face_stream('{"pos":[{"x":,"y":2,"z":3}],"frame":2}')),
        ("a number with a leading point", face_stream('{"pos":[{"x":.5,"y":2,"z":3}],"frame":2}')),
        ("cut in the points", face_stream({"pos": POINTS, "frame": 2})[:50]),
        ("cut after the points", face_stream({"pos": POINTS, "frame": 2})[:-6]),
    ]

    def setUp(self):
        self._temp = tempfile.TemporaryDirectory()
        self.addCleanup(self._temp.cleanup)
        self.path = os.path.join(self._temp.name, "stream.json")

    def write(self, text):
        with open(self.path, "w", encoding="utf-8") as f:
            f.write(text)

    def test_every_layout_reads_as_the_whole_document_at_any_chunk_size(self):
        for what, text in self.LAYOUTS:
            self.write(text)
            expected = whole(json.loads(text.lstrip("\ufeff")))
            for chunk in (1, 3, 17, 1 << 22):
                with self.subTest(what, chunk=chunk):
                    self.assertEqual(list(stream_reader.members(self.path, chunk)), expected)

    def test_text_that_is_not_a_whole_document_is_irregular(self):
        for what, text in self.IRREGULAR:
            self.write(text)
            for chunk in (5, 1 << 22):
                with self.subTest(what, chunk=chunk), self.assertRaises(stream_reader.Irregular):
                    list(stream_reader.members(self.path, chunk))

    def test_face_updates_read_from_their_text_are_the_json_parsers_records_at_any_chunk_size(self):
        readers = {"meshDataList": face_records.read}
        for what, text in self.FACE_LAYOUTS:
            self.write(text)
            expected = whole(json.loads(text))
            for chunk in (1, 7, 64, 1 << 22):
                with self.subTest(what, chunk=chunk):
                    self.assertEqual(list(stream_reader.members(self.path, chunk, readers)), expected)

    def test_face_updates_that_are_not_whole_json_are_irregular_with_the_face_record_reader_too(self):
        readers = {"meshDataList": face_records.read}
        for what, text in self.FACE_IRREGULAR:
            self.write(text)
            for chunk in (5, 1 << 22):
                with self.subTest(what, chunk=chunk), self.assertRaises(stream_reader.Irregular):
                    list(stream_reader.members(self.path, chunk, readers))

    def test_the_app_form_is_read_from_the_text_and_the_rest_by_the_json_parser(self):
        # The reader must take the app's own form (or it saves nothing) and leave every other form alone.
        text = face_stream({"pos": POINTS, "frame": 2})
        start = text.index("{", 1)
        record, end = face_records.read(text, start)
        self.assertIsInstance(record["pos"], face_records.Points)
        self.assertEqual(text.index("\n]"), end)
        self.assertIs(stream_reader.MORE, face_records.read(text[:start + 40], start))
        for other in ('{"pos":[{"x":1,"z":2,"y":3}]}', '{"frame":2,"pos":[]}', '{"pos":[{"x":1,"y":2,"z":3}],"pos":[]}'):
            with self.subTest(other):
                self.assertIsNone(face_records.read(other, 0))
