"""A long face stream's updates as mesh-cache samples, read by worker processes side by side, each a stretch of the
file's bytes, where the stream is written the app's way. No Blender here.

Parsing the numbers is most of an import's time and Python parses them on one core; plain Python processes
(`face_worker.py`) parse stretches of the file at once. Each worker reads the records that begin in its stretch
(and on past its end to finish the last) and gives back their samples packed as the cache holds them, and where its
first record began and its last ended; the stretches' records must join up exactly, from the list's opening
bracket to its closing one and the document's end. Anything else (a record not in the app's form, another member
in the document, a worker that failed or could not be started) gives None, and the caller reads the stream in its
own process, which says what is wrong where something is.
"""

import contextlib
import json
import os
import struct
import subprocess
import sys
import tempfile

from . import face_records
from .pointcache import pack
from .stream_reader import MORE

# Below this the workers' start costs more than they save.
MIN_BYTES = 32 << 20
MAX_WORKERS = 8
_HEAD = b'{"meshDataList":['
_RECORD = '{"pos":['
_CHUNK = 1 << 22
_SPACE = " \t\n\r"


class Samples:
    """The samples of the stream's updates, read by the workers: `records` updates in all, `skipped` of them without
    a face of the mesh's vertex count (each repeats the sample before it)."""

    def __init__(self, parts, records, skipped):
        # In order, (lead, path): `lead` updates that repeat the sample before the part, then the part's samples.
        self._parts = parts
        self.records = records
        self.skipped = skipped

    def packed(self, before):
        """The samples in order as blocks of bytes, `before` (a packed sample) standing before the first update."""
        previous = before
        for lead, part in self._parts:
            if lead:
                yield previous * lead
            with open(part, "rb") as f:
                while True:
                    block = f.read(_CHUNK)
                    if not block:
                        break
                    yield block
                if f.tell():
                    f.seek(-len(before), os.SEEK_END)
                    previous = f.read(len(before))


@contextlib.contextmanager
def read(path, count, beside, workers=None, min_bytes=None):
    """The samples of the face stream at `path` for a mesh of `count` vertices, read by `workers` processes (by
    default one per processor, at most MAX_WORKERS) into parts in a temporary folder beside the file `beside`
    (removed when the block ends); None when the stream is shorter than `min_bytes` (default MIN_BYTES), is not
    written the app's way or the workers cannot read it (the caller then reads it itself)."""
    workers = workers or min(MAX_WORKERS, _processors())
    min_bytes = MIN_BYTES if min_bytes is None else min_bytes
    python = _python()
    try:
        size = os.path.getsize(path)
        with open(path, "rb") as f:
            head = f.read(len(_HEAD))
    except OSError:
        size, head = 0, b""
    if workers < 2 or python is None or size < min_bytes or head != _HEAD:
        yield None
        return
    with tempfile.TemporaryDirectory(prefix=".face-parts-", dir=os.path.dirname(os.path.abspath(beside))) as folder:
        yield _run(python, path, size, count, workers, folder)


def _run(python, path, size, count, workers, folder):
    starts = [len(_HEAD) + (size - len(_HEAD)) * i // workers for i in range(workers)] + [size]
    script = os.path.join(os.path.dirname(os.path.abspath(__file__)), "face_worker.py")
    parts = [os.path.join(folder, f"{i}.part") for i in range(workers)]
    processes = []
    summaries = []
    try:
        for i in range(workers):
            # Isolated: no environment variables, user packages or working folder change what the worker runs.
            command = [python, "-I", script, path, str(starts[i]), str(starts[i + 1]), str(count), "first" if i == 0 else "later", parts[i]]
            processes.append(subprocess.Popen(command, stdin=subprocess.DEVNULL, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL))
        for process in processes:
            out, _ = process.communicate()
            try:
                summaries.append(json.loads(out) if process.returncode == 0 else None)
            except ValueError:
                summaries.append(None)
    except OSError:
        return None
    finally:
        # No worker outlives the call (one that could not be started, or an interrupted import).
        for process in processes:
            if process.poll() is None:
                process.kill()
                process.wait()
    if any(s is None for s in summaries):
        return None
    return _joined(path, size, summaries, parts)


def _joined(path, size, summaries, parts):
    """The workers' samples when their stretches join into the whole list and the document ends after it."""
    expected = len(_HEAD)
    joined = []
    records = skipped = 0
    end = None
    for summary, part in zip(summaries, parts):
        if summary["first"] is None:
            continue
        if end is not None or summary["first"] != expected:
            return None
        joined.append((summary["lead"], part))
        records += summary["records"]
        skipped += summary["skipped"]
        expected, end = summary["next"], summary["end"]
    if end is None:
        return None
    try:
        with open(path, "rb") as f:
            f.seek(end)
            rest = f.read(4096)
    except OSError:
        return None
    if end + len(rest) != size or rest.strip(_SPACE.encode()) != b"}":
        return None
    return Samples(joined, records, skipped)


def _processors():
    try:
        return len(os.sched_getaffinity(0))
    except (AttributeError, OSError):
        return os.cpu_count() or 1


def _python():
    """The Python program to run the workers with: the one this Python runs from, where it is one (inside Blender
    it may be Blender itself, or missing)."""
    executable = sys.executable or ""
    return executable if os.path.basename(executable).startswith("python") and os.access(executable, os.X_OK) else None


class _Text:
    """The file's text (ASCII: a record in the app's form holds nothing else) from a byte offset on, read in chunks."""

    def __init__(self, f, start):
        self._f = f
        self.base = start
        self.text = ""
        self.pos = 0
        f.seek(start)

    def more(self):
        data = self._f.read(_CHUNK)
        if not data:
            return False
        self.base += self.pos
        self.text = self.text[self.pos:] + data.decode("ascii")
        self.pos = 0
        return True

    def peek(self):
        while True:
            while self.pos < len(self.text) and self.text[self.pos] in _SPACE:
                self.pos += 1
            if self.pos < len(self.text):
                return self.text[self.pos]
            if not self.more():
                return ""

    def find(self, what):
        """Moves to the next occurrence of `what`; False when there is none."""
        while True:
            found = self.text.find(what, self.pos)
            if found >= 0:
                self.pos = found
                return True
            # Keep what could be the start of `what`, cut by the chunk's end.
            self.pos = max(self.pos, len(self.text) - len(what) + 1)
            if not self.more():
                return False


def work(arguments):
    """A worker: reads the records that begin in the byte range START..STOP of the stream at PATH (first: START is
    just after the list's opening bracket; later: the range starts anywhere), writes their samples for a mesh of
    COUNT vertices to the file PART and a summary (JSON) to its standard output. Exits with 1 where the records are
    not all in the app's form."""
    path, start, stop, count, first, part = arguments[0], int(arguments[1]), int(arguments[2]), int(arguments[3]), arguments[4] == "first", arguments[5]
    summary = {"first": None, "next": None, "end": None, "records": 0, "skipped": 0, "lead": 0}
    try:
        with open(path, "rb") as f, open(part, "wb") as out:
            text = _Text(f, start)
            if first:
                # The range starts just after the list's opening bracket, where the stretches' chain starts.
                summary["first"] = start
                if text.peek() == "]":
                    summary["end"] = text.base + text.pos + 1
                    return _finish(summary)
            else:
                if not text.find(_RECORD) or text.base + text.pos >= stop:
                    return _finish(summary)
                summary["first"] = text.base + text.pos
            last = None
            while True:
                got = face_records.read(text.text, text.pos)
                while got is MORE:
                    got = face_records.read(text.text, text.pos) if text.more() else None
                if got is None:
                    return 1
                record, text.pos = got
                summary["records"] += 1
                points = record["pos"]
                if len(points) == count:
                    last = pack(face_records.swap_yz(points.flat))
                    out.write(last)
                else:
                    summary["skipped"] += 1
                    if last is None:
                        summary["lead"] += 1
                    else:
                        out.write(last)
                separator = text.peek()
                text.pos += 1
                if separator == "]":
                    summary["end"] = text.base + text.pos
                    break
                if separator != ",":
                    return 1
                text.peek()
                if text.base + text.pos >= stop:
                    summary["next"] = text.base + text.pos
                    break
    except (OSError, ValueError, OverflowError, struct.error):
        return 1
    return _finish(summary)


def _finish(summary):
    sys.stdout.write(json.dumps(summary))
    return 0
