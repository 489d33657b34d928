"""Reading a sparrowcap recording folder: the manifest and the JSON streams. No Blender here."""

import json
import os
import re

from . import face_records, stream_reader
from .shapes import MANIFEST, RECORDS, STREAM_MEMBERS, ShapeError, check_stream

MANIFEST_SUFFIX = "_meta.json"
MOVIE_SUFFIX = "_REC.mov"
FIRST_FRAME = 2
_STREAM_NAME = re.compile(r"^(\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2})_(.+)\.json$")
SUPPORTED_FORMAT = 1
# Streams read record by record, never whole: a long face take's text and records alone outgrow the memory of many
# machines. They are checked as the take is built from them (a damaged one fails the import, which puts the file
# back as it was), so that a long take is read once.
STREAMED = ("face",)
# The records read straight from their text where they are written the app's way (the JSON parser reads the rest).
_READERS = {"meshDataList": face_records.read}


class RecordingError(Exception):
    """A folder that is not a recording this importer can read; the message says why in plain words."""


class Recording:
    """One recording folder: its manifest (or what stands in for one) and its streams, parsed on demand."""

    def __init__(self, folder):
        folder = os.path.abspath(folder)
        if not os.path.isdir(folder):
            raise RecordingError(f"{folder} is not a folder")
        self.folder = folder
        self.warnings = []
        self._files = {}
        self._cache = {}
        self._counts = {}
        self.time_stamp = None
        try:
            names = sorted(os.listdir(folder))
        except OSError as e:
            raise RecordingError(f"{folder}: the folder could not be read: {e.strerror or e}") from e
        for name in names:
            match = _STREAM_NAME.match(name)
            if match and not name.endswith(MANIFEST_SUFFIX):
                self.time_stamp = self.time_stamp or match.group(1)
                self._files[match.group(2)] = os.path.join(folder, name)
        manifests = [n for n in names if n.endswith(MANIFEST_SUFFIX)]
        if not self._files:
            raise RecordingError(f"{folder} holds no sparrowcap streams (files named TIMESTAMP_SUFFIX.json)")
        self.manifest = self._read_manifest(os.path.join(folder, manifests[0])) if manifests else None
        self._check_listed_streams()
        if self.manifest is None:
            self.warnings.append("The recording has no manifest (TIMESTAMP_meta.json): frames are taken as even, at the camera's frame rate")
        elif not self.manifest.get("complete", False):
            self.warnings.append("The manifest says the recording is not complete: it was interrupted, some streams may end early")
        self.name = os.path.basename(folder.rstrip("/"))

    def _read_manifest(self, path):
        try:
            with open(path, "rb") as f:
                manifest = json.load(f)
        except ValueError as e:
            raise RecordingError(f"{path}: the manifest is not a complete JSON document ({e}); the manifest is damaged") from e
        except OSError as e:
            raise RecordingError(f"{path}: the manifest could not be read: {e.strerror or e}") from e
        version = manifest.get("formatVersion") if isinstance(manifest, dict) else None
        if isinstance(version, int) and not isinstance(version, bool) and version > SUPPORTED_FORMAT:
            raise RecordingError(f"{path}: the manifest's format version {version} is newer than this add-on reads ({SUPPORTED_FORMAT}); update the add-on")
        try:
            MANIFEST.check(manifest)
        except ShapeError as e:
            raise RecordingError(f"{path}: {e}; the manifest is damaged") from e
        return manifest

    def _check_listed_streams(self):
        for entry in (self.manifest or {}).get("streams", []):
            name = entry.get("file")
            if name and not os.path.isfile(os.path.join(self.folder, os.path.basename(name))):
                raise RecordingError(f"{os.path.join(self.folder, os.path.basename(name))}: the manifest lists this stream but the file is missing; "
                                     "copy the whole recording folder")

    def check_all(self):
        """Reads and checks every stream of the recording held whole, so that nothing is built from a damaged one; a
        streamed one is checked as it is read (`counts` reads one through)."""
        for suffix in self._files:
            if suffix not in STREAMED:
                self.document(suffix)

    def has(self, suffix):
        return suffix in self._files

    def path(self, suffix):
        return self._files.get(suffix)

    def stream(self, suffix, key):
        """The list under `key` of the stream with `suffix`, or None when the recording has no such stream."""
        document = self.document(suffix)
        if document is None or key not in document:
            return None
        return document[key]

    def counts(self, suffix):
        """The record count of each list member of the stream with `suffix`, once all of it is read and checked (by
        this call, or an earlier whole pass); None when the recording has no such stream."""
        if suffix not in self._files:
            return None
        if suffix not in self._counts:
            for _ in self._members(suffix):
                pass
        return self._counts[suffix]

    def read_elsewhere(self, suffix, counts):
        """Takes the stream with `suffix` as read through and checked by a reader of its own (the face stream's
        worker processes), with these record counts."""
        self._counts[suffix] = counts

    def first_list(self, suffix):
        """The key of the first list member of the stream with `suffix`, read from the file's head; None when there
        is none (or no such stream)."""
        if suffix not in self._files:
            return None
        if suffix in self._counts:
            return next(iter(self._counts[suffix]), None)
        members = self._members(suffix)
        try:
            return next((key for key, i, value in members if value is stream_reader.LIST), None)
        finally:
            members.close()

    def records(self, suffix, key):
        """The records under `key` of the stream with `suffix`, one at a time, each checked; a streamed stream is read
        from its file as they are taken, so that they are never all held."""
        if suffix not in STREAMED:
            yield from self.stream(suffix, key) or []
            return
        for member, i, record in self._members(suffix):
            if member == key and i is not None:
                yield record

    def _members(self, suffix):
        """The stream's members and records as `stream_reader.members` reads them, checked as `check_stream` checks
        the whole document. Text that is not a whole document is read whole, for its error (or, should the reader
        have stopped short of a sound one, for the rest of its records)."""
        path = self._files[suffix]
        done = 0
        counts = {}
        try:
            for key, i, value in stream_reader.members(path, readers=_READERS):
                if i is not None:
                    if key in RECORDS:
                        RECORDS[key].check(value, f"{key}[{i}]")
                elif value is stream_reader.LIST:
                    if key in STREAM_MEMBERS:
                        raise stream_reader.Irregular()
                elif key in RECORDS:
                    # Not a list where records belong: the whole document's check words it.
                    raise stream_reader.Irregular()
                elif key in STREAM_MEMBERS:
                    STREAM_MEMBERS[key].check(value, key)
                if i is not None:
                    counts[key] = i + 1
                elif value is stream_reader.LIST:
                    counts[key] = 0
                yield key, i, value
                done += 1
            self._counts[suffix] = counts
        except stream_reader.Irregular:
            document = self.document(suffix)
            items = []
            for key, value in document.items():
                if isinstance(value, list):
                    items.append((key, None, stream_reader.LIST))
                    items.extend((key, i, record) for i, record in enumerate(value))
                else:
                    items.append((key, None, value))
            yield from items[done:]
            self._counts[suffix] = {key: len(value) for key, value in document.items() if isinstance(value, list)}
        except OSError as e:
            raise RecordingError(f"{path}: the stream could not be read: {e.strerror or e}") from e
        except ShapeError as e:
            raise RecordingError(f"{path}: {e}; the stream is damaged") from e

    def document(self, suffix):
        if suffix not in self._files:
            return None
        if suffix not in self._cache:
            path = self._files[suffix]
            try:
                with open(path, "rb") as f:
                    document = json.load(f)
            except ValueError as e:
                raise RecordingError(f"{path}: the stream is not a complete JSON document ({e}); "
                                     "open the app once so it can recover the recording") from e
            except OSError as e:
                raise RecordingError(f"{path}: the stream could not be read: {e.strerror or e}") from e
            try:
                check_stream(document)
            except ShapeError as e:
                raise RecordingError(f"{path}: {e}; the stream is damaged") from e
            self._cache[suffix] = document
        return self._cache[suffix]

    def movie_path(self):
        movie = (self.manifest or {}).get("movie")
        name = movie["file"] if movie else (self.time_stamp + MOVIE_SUFFIX if self.time_stamp else None)
        if not name:
            return None
        path = os.path.join(self.folder, os.path.basename(name))
        return path if os.path.isfile(path) else None

    def stream_entry(self, suffix):
        for entry in (self.manifest or {}).get("streams", []):
            if entry.get("suffix") == suffix:
                return entry
        return None

    def camera_fps(self):
        """The frame rate of the camera configuration, from the manifest or the intrinsics stream; 0 when unknown."""
        config = (self.manifest or {}).get("cameraConfig")
        if config and config.get("fps"):
            return config["fps"]
        intrinsics = self.document("intrinsics")
        if intrinsics and intrinsics.get("cameraConfig", {}).get("fps"):
            return intrinsics["cameraConfig"]["fps"]
        return 0
