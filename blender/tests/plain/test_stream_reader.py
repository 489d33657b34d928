"""Reading a stream document record by record: the same members and records as reading it whole, however the text
is laid out and wherever a chunk ends (python3, no Blender)."""

import json
import os
import tempfile
import unittest

import blender_paths  # noqa: F401  (puts the add-on on the module path)
from sparrowcap_import import stream_reader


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
