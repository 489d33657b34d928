"""Importing takes: each into a scene of its own (named after the take), all of them or none.

`import_takes` is what the File > Import operator and the command line call. For each folder it reads and checks
the whole recording, makes the take's scene (`take_scene`), places the take's frames on it (`TakeTimeline`) and
builds it (`scene_builder.build_take`). On any error the file is put back as it was (`rollback.Rollback`) and one
`RecordingError` says which file and what is wrong.
"""

import datetime
import os
import traceback

import bpy

from . import face, face_cache, scene_builder, smoothing, take_info
from .objects import RECORDING_PROPERTY
from .recording import Recording, RecordingError
from .rollback import Rollback, window_of
from .timing import Timeline

# A take's scene and the objects it holds carry these properties.
TAKE_PROPERTY = "sparrowcap_take"
START_TIME_PROPERTY = "sparrowcap_start_time"
TIMECODE_PROPERTY = "sparrowcap_timecode"
# The camera remembers where its take's first frame was placed, for Verify.
FRAME_OFFSET_PROPERTY = "sparrowcap_frame_offset"


class ImportOptions:
    """How takes are imported.

    start_frame    the scene frame of the take's first recorded frame; None: as recorded (recorded frame n is
                   scene frame n in an even take, the first being frame 2)
    scene_per_take each take into a scene of its own, named after it (else into the current scene)
    replace        a take imported before is replaced (its scene removed) instead of refused
    timecode       the take's start time goes into the scene's metadata (properties and render stamp note)
    retarget       a mesh whose shape keys follow the recorded blend shapes
    blend_path     where the file will be saved, when it is not saved yet (the face caches go beside it)
    smoothing      the filter of each channel group before keying (`smoothing.Smoothing`; None: all off)
    """

    def __init__(self, start_frame=None, scene_per_take=True, replace=False, timecode=False, retarget=None, blend_path=None, smoothing=None):
        self.start_frame = start_frame
        self.scene_per_take = scene_per_take
        self.replace = replace
        self.timecode = timecode
        self.retarget = retarget
        self.blend_path = blend_path
        self.smoothing = smoothing


class TakeTimeline:
    """A take's timeline on its scene: the recorded timeline moved by a whole number of frames."""

    def __init__(self, timeline, offset=0):
        self._timeline = timeline
        self.offset = offset

    def scene_frame(self, frame):
        return self._timeline.scene_frame(frame) + self.offset

    def scene_range(self):
        start, end = self._timeline.scene_range()
        return start + self.offset, end + self.offset

    def __getattr__(self, name):
        return getattr(self._timeline, name)


def take_timeline(recording, start_frame=None):
    """The recording's timeline with its first recorded frame on `start_frame` (None: where it was recorded)."""
    timeline = Timeline(recording)
    if start_frame is None:
        return TakeTimeline(timeline)
    return TakeTimeline(timeline, int(start_frame) - timeline.scene_range()[0])


def take_name(recording):
    """The name of a take's scene: "SLATE-TAKE" when the take was filmed on a slate, else the recording folder's name."""
    return take_info.scene_name(take_info.of(recording)) or recording.name


def import_takes(context, folders, options):
    """Imports every folder as a take (see the module's description); the reports, in the order of `folders`."""
    if not folders:
        raise RecordingError("No recording folder was chosen")
    rollback = Rollback(context)
    reports = []
    replaced = []
    try:
        recordings = [_read(folder) for folder in folders]
        _refuse_twins(recordings)
        for recording in recordings:
            old = _import_take(context, recording, options, reports)
            if old is not None:
                replaced.append((reports[-1], old))
        # The one change to data the takes do not own comes once every take is built (a failure before it has
        # nothing of the user's to put back).
        for report in reports:
            face.retarget(report, options.retarget)
    except BaseException as e:
        for report in reports:
            for path in report.files:
                rollback.wrote(path)
        rollback.restore()
        if isinstance(e, RecordingError):
            raise
        if isinstance(e, OSError):
            raise RecordingError(f"The import failed: {e.strerror or e}") from e
        if isinstance(e, Exception):
            if os.environ.get("SPARROWCAP_DEBUG"):
                traceback.print_exc()
            raise RecordingError(f"The import failed on an unexpected problem ({type(e).__name__}: {e}); nothing was imported") from e
        raise
    for report, old in replaced:
        name = old.name
        _remove_take_scene(old)
        report.scene.name = name
    return reports


def _read(folder):
    recording = Recording(folder)
    recording.check_all()
    return recording


def _refuse_twins(recordings):
    seen = set()
    for recording in recordings:
        if recording.folder in seen:
            raise RecordingError(f"{recording.folder} was chosen twice")
        seen.add(recording.folder)


def _import_take(context, recording, options, reports):
    """Builds one take, its report appended to `reports` first (so that a failure finds the files it wrote); the
    scene it replaces, if any."""
    timeline = take_timeline(recording, options.start_frame)
    report = scene_builder.ImportReport(recording, timeline)
    if options.smoothing is not None:
        report.smoothing = options.smoothing
    reports.append(report)
    scene, old = take_scene(context, recording, options)
    cache = face_cache.location(recording, options.blend_path)
    scene_builder.build_take(scene, recording, timeline, report, cache_path=cache)
    _set_metadata(scene, recording, timeline, report, options)
    take_info.apply(scene, recording, timeline, report)
    smoothing.record(report.smoothing, report, scene, report.camera)
    if report.camera is not None:
        report.camera[FRAME_OFFSET_PROPERTY] = timeline.offset
    return old


def take_scene(context, recording, options):
    """The scene the take is built into, and the scene of an earlier import of the same recording folder that it
    replaces once the import has worked (or None). A new scene is named after the take (Blender numbers it when
    another take of that name is in the file; `import_takes` gives a replacing scene the old one's name at the
    end) and becomes the window's scene."""
    if not options.scene_per_take:
        return context.scene, None
    name = take_name(recording)
    old = next((s for s in bpy.data.scenes if s.get(RECORDING_PROPERTY) == recording.folder), None)
    if old is not None and not options.replace:
        raise RecordingError(f'{recording.folder}: this take is in the file already (scene "{old.name}"); '
                             "choose Replace (--replace) to import it again")
    scene = bpy.data.scenes.new(name if old is None else f"{name} (new)")
    scene[TAKE_PROPERTY] = name
    scene[RECORDING_PROPERTY] = recording.folder
    window = window_of(context)
    if window is not None:
        window.scene = scene
    return scene, old


def _remove_take_scene(scene):
    """Removes a take's scene with what the import made for it and nothing else uses."""
    blocks = []
    for obj in scene.objects:
        if RECORDING_PROPERTY not in obj or len(obj.users_scene) > 1:
            continue
        blocks.append(obj)
        for owner in (obj, obj.data):
            animation = getattr(owner, "animation_data", None) if owner is not None else None
            if animation is not None and animation.action is not None:
                blocks.append(animation.action)
        if obj.data is not None:
            blocks.append(obj.data)
            blocks.extend(background.clip for background in getattr(obj.data, "background_images", []) if background.clip is not None)
    blocks.extend(c for c in scene.collection.children if c.name.startswith("sparrowcap "))
    blocks.append(scene)
    bpy.data.batch_remove(list({b.as_pointer(): b for b in blocks}.values()))


def _set_metadata(scene, recording, timeline, report, options):
    start = (recording.manifest or {}).get("startTime")
    if not options.timecode:
        return
    if not start:
        report.note("The recording does not say when it started: the scene has no start time")
        return
    try:
        when = datetime.datetime.fromisoformat(start.replace("Z", "+00:00"))
    except ValueError:
        report.note(f"The recording's start time {start!r} is not a date and time: the scene has no start time")
        return
    fps, base = timeline.scene_fps()
    scene[START_TIME_PROPERTY] = start
    # The app writes the take's timecode; older recordings have only the start time.
    scene[TIMECODE_PROPERTY] = ((recording.manifest or {}).get("take") or {}).get("timecode") or timecode(when, fps / base)
    scene.render.use_stamp_note = True
    scene.render.stamp_note_text = f"{take_name(recording)} started {start} (timecode {scene[TIMECODE_PROPERTY]} UTC at frame {timeline.scene_range()[0]})"


def timecode(when, rate):
    """The time of day of `when` (UTC) as HH:MM:SS:FF at `rate` frames per second."""
    when = when.astimezone(datetime.timezone.utc)
    seconds = when.hour * 3600 + when.minute * 60 + when.second + when.microsecond / 1e6
    whole = int(seconds)
    frame = int((seconds - whole) * rate + 1e-6)
    return f"{whole // 3600:02d}:{whole // 60 % 60:02d}:{whole % 60:02d}:{frame:02d}"
