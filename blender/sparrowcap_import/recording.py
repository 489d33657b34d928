"""Reading a sparrowcap recording folder: the manifest and the JSON streams. No Blender here."""

import json
import os
import re

MANIFEST_SUFFIX = "_meta.json"
MOVIE_SUFFIX = "_REC.mov"
FIRST_FRAME = 2
_STREAM_NAME = re.compile(r"^(\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2})_(.+)\.json$")
SUPPORTED_FORMAT = 1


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
        self.time_stamp = None
        for name in sorted(os.listdir(folder)):
            match = _STREAM_NAME.match(name)
            if match and not name.endswith(MANIFEST_SUFFIX):
                self.time_stamp = self.time_stamp or match.group(1)
                self._files[match.group(2)] = os.path.join(folder, name)
        manifests = [n for n in os.listdir(folder) if n.endswith(MANIFEST_SUFFIX)]
        if not self._files:
            raise RecordingError(f"{folder} holds no sparrowcap streams (files named TIMESTAMP_SUFFIX.json)")
        self.manifest = self._read_manifest(os.path.join(folder, manifests[0])) if manifests else None
        if self.manifest is None:
            self.warnings.append("The recording has no manifest (TIMESTAMP_meta.json): frames are taken as even, at the camera's frame rate")
        elif not self.manifest.get("complete", False):
            self.warnings.append("The manifest says the recording is not complete: it was interrupted, some streams may end early")
        self.name = os.path.basename(folder.rstrip("/"))

    def _read_manifest(self, path):
        try:
            with open(path, "rb") as f:
                manifest = json.load(f)
        except (OSError, ValueError) as e:
            self.warnings.append(f"The manifest could not be read ({e}); frames are taken as even")
            return None
        version = manifest.get("formatVersion")
        if not isinstance(version, int) or version > SUPPORTED_FORMAT:
            raise RecordingError(f"The manifest's format version {version} is newer than this add-on reads ({SUPPORTED_FORMAT}); update the add-on")
        return manifest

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

    def document(self, suffix):
        if suffix not in self._files:
            return None
        if suffix not in self._cache:
            path = self._files[suffix]
            try:
                with open(path, "rb") as f:
                    self._cache[suffix] = json.load(f)
            except ValueError as e:
                raise RecordingError(f"The stream {os.path.basename(path)} is not a complete JSON document ({e}); "
                                     "open the app once so it can recover the recording") from e
            except OSError as e:
                raise RecordingError(f"The stream {os.path.basename(path)} could not be read: {e}") from e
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
