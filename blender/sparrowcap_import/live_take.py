"""A take recorded in Blender from the live link, written as a recording folder in the app's own formats (README:
the streams and the manifest), so that the file import builds and keys it exactly as it would the same frames
recorded by the app. No Blender here."""

import json
import os
import re
import time

from . import live_packets as packets

FIRST_FRAME = 2
# Frames whose times follow a run's step to within this (seconds) belong to the run.
_RUN_TOLERANCE = 1e-6
_STAMP = re.compile(r"^\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}")


class TakeError(Exception):
    """A take that cannot be written; the message says why in plain words."""


def _frames(samples):
    """The take's frame samples in the device's frame order, one per device frame (a repeat is dropped)."""
    by_frame = {}
    for sample in samples:
        by_frame.setdefault(sample.packet.header.frame, sample)
    return [by_frame[f] for f in sorted(by_frame)]


def _numbering(frames):
    """The take's frame number of each device frame. While the phone recorded the same take, its own numbers (the
    frame before its first recorded frame is 1, as the app places a face update that arrived then); otherwise the
    device's frames counted from 2."""
    recorded = next((s.packet for s in frames if s.packet.recorded_frame > 0), None)
    if recorded is not None:
        base = recorded.header.frame - recorded.recorded_frame
        last = max(s.packet.recorded_frame for s in frames)
        return (lambda s: s.packet.header.frame - base), last
    first = frames[0].packet.header.frame
    return (lambda s: FIRST_FRAME + s.packet.header.frame - first), FIRST_FRAME + frames[-1].packet.header.frame - first


def _times(frames, number):
    """Each take frame's time since the take's first frame (number 2), by the device's clock; the times of frames
    whose packets were lost are put between their neighbours' (or go on at the nearest step before the first)."""
    known = {number(s) - FIRST_FRAME: s.packet.header.time for s in frames}
    indices = sorted(known)
    times = [0.0] * (indices[-1] + 1)
    for a, b in zip(indices, indices[1:]):
        for i in range(a, b + 1):
            times[i] = known[a] + (known[b] - known[a]) * (i - a) / (b - a)
    times[indices[-1]] = known[indices[-1]]
    if indices[0] > 0:
        rate = frames[0].packet.rate
        step = (known[indices[1]] - known[indices[0]]) / (indices[1] - indices[0]) if len(indices) > 1 else (rate[1] / rate[0] if rate[0] else 1 / 30)
        for i in range(indices[0]):
            times[i] = known[indices[0]] - (indices[0] - i) * step
    return [t - times[0] for t in times]


def _runs(times):
    """frameTimes runs: frame `frame`+i began at `time` + i·`step`."""
    runs = []
    i = 0
    while i < len(times):
        start = i
        step = times[i + 1] - times[i] if i + 1 < len(times) else 0.0
        i += 1
        while i < len(times) and abs((times[i] - times[start]) - (i - start) * step) <= _RUN_TOLERANCE:
            i += 1
        runs.append({"frame": FIRST_FRAME + start, "count": i - start, "time": times[start], "step": step})
    return runs


def _update_runs(frames):
    runs = []
    for record, frame in enumerate(frames):
        if runs and runs[-1]["frame"] + runs[-1]["count"] == frame:
            runs[-1]["count"] += 1
        else:
            runs.append({"record": record, "frame": frame, "count": 1})
    return runs


def folder_name(name, scene):
    """The take's folder: `name` when it is a recording's name already, else the time now before it."""
    suffix = "cam" if scene == "camera" else "face"
    name = re.sub(r"[^A-Za-z0-9._ -]+", "_", name.strip())[:80]
    if _STAMP.match(name):
        return name
    stamp = time.strftime("%Y-%m-%d_%H-%M-%S")
    return f"{stamp}_{name}" if name else f"{stamp}_{suffix}"


def write(parent, name, samples, hello=None):
    """Writes the take of `samples` (link.Sample, camera or face frames) into a new folder under `parent`; gives its path."""
    frames = _frames(samples)
    if not frames:
        raise TakeError("No frames arrived while recording: nothing to bake")
    kinds = {s.packet.header.kind for s in frames}
    if len(kinds) > 1:
        raise TakeError("The take holds camera and face frames: the phone switched scenes while recording")
    camera = kinds == {packets.CAMERA_FRAME}
    folder = os.path.join(parent, folder_name(name, "camera" if camera else "face"))
    stamp = os.path.basename(folder)[:19]
    numbered, last_frame = _numbering(frames)
    number = {id(s): numbered(s) for s in frames}
    # Before the phone's first recorded frame, only the frame just before it counts (for a face update arriving then).
    updates = [s for s in frames if 1 <= number[id(s)] <= last_frame]
    frames = [s for s in updates if number[id(s)] >= FIRST_FRAME]
    if not frames:
        raise TakeError("No frames arrived while recording: nothing to bake")
    os.makedirs(folder, exist_ok=False)
    times = _times(frames, numbered)
    first = frames[0].packet
    fps = first.rate[0] // first.rate[1] if first.rate[1] else 0
    streams = []
    manifest = {
        "formatVersion": 1,
        "appVersion": hello.app_version if hello else "",
        "startTime": "",
        "targetFrameRate": fps,
        "firstFrame": FIRST_FRAME,
        "lastFrame": FIRST_FRAME + len(times) - 1,
        "frameCount": len(times),
        "frameTimes": _runs(times),
        "streams": streams,
        "complete": True,
        "liveLink": True,
    }

    def stream(suffix, key, document, records, numbering, **extra):
        file = f"{stamp}_{suffix}.json"
        with open(os.path.join(folder, file), "w", encoding="utf-8", newline="\n") as f:
            json.dump(document, f, separators=(",", ":"))
        entry = {"suffix": suffix, "file": file, "containerKey": key, "numbering": numbering, "records": len(records), "closed": True}
        entry.update(extra)
        streams.append(entry)

    if camera:
        poses = [dict(s.packet.pose(), frame=number[id(s)]) for s in frames]
        projections = [{"cameraProjectionMatrix": s.packet.matrix(), "frame": number[id(s)]} for s in frames]
        last = frames[-1].packet
        manifest["cameraConfig"] = {"width": last.width, "height": last.height, "fps": fps}
        manifest["screenSizes"] = [{"frame": FIRST_FRAME, "width": first.width, "height": first.height}]
        for s in frames:
            p = s.packet
            if (p.width, p.height) != (manifest["screenSizes"][-1]["width"], manifest["screenSizes"][-1]["height"]):
                manifest["screenSizes"].append({"frame": number[id(s)], "width": p.width, "height": p.height})
        stream("cam", "cameraPoseList", {"cameraPoseList": poses}, poses, "frame")
        stream("intrinsics", "cameraProjection", {
            "cameraProjection": projections,
            "cameraConfig": {"fps": fps, "width": float(last.width), "height": float(last.height)},
            "resolution": {"screenWidth": float(last.width), "screenHeight": float(last.height)},
        }, projections, "frame")
    else:
        poses = [dict(s.packet.pose(), frame=number[id(s)]) for s in frames if s.packet.tracked]
        stream("f-pose", "facePoseList", {"facePoseList": poses}, poses, "frame")
        names = hello.blend_shapes if hello else []
        records, arrived = [], []
        # A face update arrived in a frame whose update number differs from the frame's before it.
        previous = {numbered(s): s.packet.face_update for s in samples if s.packet.header.kind == packets.FACE_FRAME}
        for s in updates:
            p = s.packet
            before = previous.get(number[id(s)] - 1)
            if p.tracked and p.coefficients and len(p.coefficients) == len(names) and p.face_update != before:
                records.append({"blendShapes": [{"value": v, "shapeKey": n} for n, v in zip(names, p.coefficients)], "frame": len(records) + 1})
                arrived.append(number[id(s)])
        if records:
            stream("face", "blendShapeData", {"blendShapeData": records}, records, "faceUpdate", updateFrames=_update_runs(arrived))
    with open(os.path.join(folder, f"{stamp}_meta.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(manifest, f, separators=(",", ":"))
    return folder
