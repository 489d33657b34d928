"""A take's slate, number, star, note and timecode (the manifest's "take") on the scene it is imported into, and
finding the starred takes of a data folder. Nothing here needs Blender but `apply`'s scene."""

import json
import os

from .recording import FIRST_FRAME, MANIFEST_SUFFIX

# The scene's custom properties that carry the take ("sparrowcap_take" names the take's folder, see takes.py).
PROPERTIES = {
    "slate": "sparrowcap_slate",
    "number": "sparrowcap_take_number",
    "star": "sparrowcap_star",
    "note": "sparrowcap_note",
    "timecode": "sparrowcap_timecode",
    "timecodeRate": "sparrowcap_timecode_rate",
    "replayOf": "sparrowcap_replay_of",
}


def of(recording):
    """The manifest's take as a dict, or None for a recording made before takes were named."""
    take = (recording.manifest or {}).get("take")
    return take if isinstance(take, dict) else None


def scene_name(take):
    """"SLATE-TAKE" (e.g. "Scene 12-3") when the take has a slate; None otherwise."""
    slate = take.get("slate") if take else None
    if not isinstance(slate, str) or not slate.strip():
        return None
    return f"{slate.strip()}-{_number(take)}"


def label(take):
    """"Scene 12 · Take 3", or "Take 3" without a slate."""
    slate = (take.get("slate") or "").strip() if isinstance(take.get("slate"), str) else ""
    return (f"{slate} · " if slate else "") + f"Take {_number(take)}"


def timecode_frames(timecode, rate):
    """Frames since midnight of an HH:MM:SS:FF timecode at `rate` frames a second; None when it is not one."""
    parts = timecode.split(":") if isinstance(timecode, str) else []
    if len(parts) != 4 or not all(p.isdigit() for p in parts) or not isinstance(rate, int) or rate < 1:
        return None
    hours, minutes, seconds, frames = (int(p) for p in parts)
    if hours >= 24 or minutes >= 60 or seconds >= 60 or frames >= rate:
        return None
    return ((hours * 60 + minutes) * 60 + seconds) * rate + frames


def apply(scene, recording, timeline, report):
    """Puts the take on `scene`: custom properties, and a timeline marker "TC HH:MM:SS:FF" at the take's first
    recorded frame (Blender's own timecode counts from frame 0, so the take's timecode is kept beside it)."""
    take = of(recording)
    if take is None:
        return
    for member, prop in PROPERTIES.items():
        value = take.get(member)
        if isinstance(value, (str, int, bool)) and not (member == "replayOf" and not value):
            scene[prop] = value
    timecode = take.get("timecode")
    if timecode_frames(timecode, take.get("timecodeRate")) is not None:
        marker = scene.timeline_markers.new(f"TC {timecode}", frame=int(round(timeline.scene_frame(FIRST_FRAME))))
        marker.select = False
    report.info(f"{recording.name} is {label(take)}" + (", starred" if take.get("star") is True else "") + (f" (timecode {timecode})" if timecode else ""))


def starred_folders(data_folder):
    """The recording folders of `data_folder` whose manifest stars the take, oldest first."""
    found = []
    for name in sorted(os.listdir(data_folder)):
        folder = os.path.join(data_folder, name)
        if not os.path.isdir(folder) or os.path.islink(folder):
            continue
        for file in os.listdir(folder):
            if file.endswith(MANIFEST_SUFFIX):
                try:
                    with open(os.path.join(folder, file), encoding="utf-8") as f:
                        take = json.load(f).get("take")
                except (OSError, ValueError, AttributeError):
                    take = None
                if isinstance(take, dict) and take.get("star") is True:
                    found.append(folder)
                break
    return found


def _number(take):
    number = take.get("number")
    return number if isinstance(number, int) and number >= 1 else 1
