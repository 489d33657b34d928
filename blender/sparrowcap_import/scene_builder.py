"""Building the Blender scene of one take: camera, markers, point cloud, reference point, face, movie, keyed on the
scene's frames. `takes.py` decides which scene that is and undoes a failed import."""

import bpy

from . import animation, conventions, face, movie, screen_turns, smoothing
from .objects import link as _link

INFO = "INFO"
WARNING = "WARNING"


class ImportReport:
    """What an import made and what the user should know about it (notes at the level Blender reports them)."""

    def __init__(self, recording, timeline):
        self.recording = recording
        self.timeline = timeline
        self.notes = [(WARNING, text) for text in recording.warnings]
        self.objects = {}
        self.camera = None
        self.scene = None
        self.files = []
        # The recorded blend shapes' frames and values by name, for retargeting.
        self.blend_shapes = None
        # The filters the samples go through before keying (the import's options set them; all off by default).
        self.smoothing = smoothing.Smoothing()

    @property
    def messages(self):
        return [text for _, text in self.notes]

    def note(self, text):
        """Something the user should check: the import could not do it exactly."""
        self.notes.append((WARNING, text))

    def info(self, text):
        """Something worth knowing that needs no action."""
        self.notes.append((INFO, text))


def build_take(scene, recording, timeline, report, cache_path=None):
    """Builds the take's objects into a new collection of `scene` and sets the scene's frame rate, range and
    resolution; `cache_path` is where the face's mesh cache is written. Retargeting the blend shapes onto a mesh
    of the file (`face.retarget`) is left to the caller: it changes data the take does not own."""
    report.scene = scene
    collection = bpy.data.collections.new(f"sparrowcap {recording.name}")
    scene.collection.children.link(collection)
    _set_timing(scene, timeline, report)
    if recording.has("cam"):
        report.camera = _build_camera(scene, collection, recording, timeline, report)
    _build_markers(collection, recording, report)
    _build_point_cloud(collection, recording, report)
    _build_reference_point(collection, recording, timeline, report)
    face.build(collection, recording, timeline, report, cache_path)
    if report.camera is not None:
        movie.attach(scene, report.camera, recording, timeline, report)
    elif recording.movie_path():
        movie.attach(scene, None, recording, timeline, report)
    return report


def _set_timing(scene, timeline, report):
    fps, base = timeline.scene_fps()
    scene.render.fps = fps
    scene.render.fps_base = base
    start, end = timeline.scene_range()
    scene.frame_start = start
    scene.frame_end = max(start, end)
    size = _screen_size(report.recording)
    if size:
        scene.render.resolution_x, scene.render.resolution_y = size
        scene.render.resolution_percentage = 100
    if not timeline.even and not timeline.by_movie:
        report.info(f"The recorded frames were uneven: keyframes are placed at the recorded times on a {timeline.rate:.3f} fps scene")


def _screen_size(recording, frame=None):
    sizes = (recording.manifest or {}).get("screenSizes") or []
    chosen = None
    for change in sizes:
        if frame is None or change["frame"] <= frame:
            chosen = change
            if frame is None:
                break
    chosen = chosen or (sizes[0] if sizes else None)
    if chosen:
        return chosen["width"], chosen["height"]
    resolution = (recording.document("intrinsics") or {}).get("resolution")
    # A recovered recording whose screen size was never known is closed with zeros: no size at all.
    if resolution and int(resolution["screenWidth"]) > 0 and int(resolution["screenHeight"]) > 0:
        return int(resolution["screenWidth"]), int(resolution["screenHeight"])
    return None


def _build_camera(scene, collection, recording, timeline, report):
    data = bpy.data.cameras.new("sparrowcap camera")
    camera = _link(collection, bpy.data.objects.new("sparrowcap camera", data), report, "camera")
    scene.camera = camera
    poses = recording.stream("cam", "cameraPoseList") or []
    if not poses:
        report.note("The camera stream holds no poses: the camera stays at the origin")
    screens = _screens(recording)
    if poses:
        numbers, picked = timeline.place([p["frame"] for p in poses])
        frames = [timeline.scene_frame(n) for n in numbers]
        matrices = smoothing.poses(report.smoothing, smoothing.CAMERA_POSITION, smoothing.CAMERA_ROTATION, [timeline.time_of(p["frame"]) for p in poses],
                                   [conventions.camera_matrix(p, screens.turns(p["frame"])) for p in poses])
        animation.key_poses(camera, frames, [matrices[i] for i in picked], "Camera")
    if screens.turned:
        size = screens.render
        turns = ", ".join(f"{s['width']}x{s['height']} from frame {s['frame']}" for s in screens.sizes[1:])
        report.note(f"The screen turned during the recording ({turns}); the render keeps {size[0]}x{size[1]} and the camera turns with the phone, as the movie does")
    _set_lens(data, recording, timeline, report)
    return camera


def _set_lens(data, recording, timeline, report):
    projections = recording.stream("intrinsics", "cameraProjection") or []
    if not projections:
        report.note("The recording has no intrinsics stream: the camera keeps Blender's default lens")
        return
    screens = _screens(recording)
    if screens.render is None:
        report.note("No screen size is recorded: the camera keeps Blender's default lens")
        return
    lenses = [(r["frame"], conventions.Lens(r["cameraProjectionMatrix"], *screens.size(r["frame"]), screens.render, screens.turns(r["frame"]))) for r in projections]
    first = lenses[0][1]
    data.sensor_fit = first.sensor_fit
    if first.sensor_fit == "HORIZONTAL":
        data.sensor_width = conventions.Lens.SENSOR
    else:
        data.sensor_height = conventions.Lens.SENSOR
    data.lens, data.shift_x, data.shift_y, data.clip_start, data.clip_end = first.values()
    if first.pixel_aspect_error > 1e-4:
        report.note("The projection's pixels are not square: the render may be stretched")
    varies = any(max(abs(a - b) for a, b in zip(lens.values(), first.values())) > 1e-6 for _, lens in lenses)
    if varies:
        numbers, picked = timeline.place([frame for frame, _ in lenses])
        frames = [timeline.scene_frame(n) for n in numbers]
        for name, index in (("lens", 0), ("shift_x", 1), ("shift_y", 2)):
            animation.keys(data, name, frames, [lenses[i][1].values()[index] for i in picked], group="Lens")


def _screens(recording):
    """The screen's size and orientation frame by frame (the intrinsics' screen size when the manifest has none)."""
    return screen_turns.Screens((recording.manifest or {}).get("screenSizes"), _screen_size(recording))


def _build_markers(collection, recording, report):
    anchors = recording.stream("anchor", "anchorData")
    if anchors is None:
        return
    for i, anchor in enumerate(anchors, start=1):
        marker = bpy.data.objects.new(f"Marker {i}", None)
        marker.empty_display_type = "SPHERE"
        marker.empty_display_size = 0.05
        marker.location = conventions.position(anchor)
        _link(collection, marker, report, f"marker {i}")


def _build_point_cloud(collection, recording, report):
    points = recording.stream("cloud", "points")
    if not points:
        return
    mesh = bpy.data.meshes.new("Point cloud")
    mesh.vertices.add(len(points))
    mesh.vertices.foreach_set("co", conventions.face_vertices(points))
    mesh.update()
    _link(collection, bpy.data.objects.new("Point cloud", mesh), report, "point cloud")


def _build_reference_point(collection, recording, timeline, report):
    records = recording.stream("screen", "screenPosData")
    if not records:
        return
    point = bpy.data.objects.new("Reference point", None)
    point.empty_display_type = "PLAIN_AXES"
    point.empty_display_size = 0.05
    _link(collection, point, report, "reference point")
    numbers, picked = timeline.place([r["frame"] for r in records])
    frames = [timeline.scene_frame(n) for n in numbers]
    points = smoothing.locations(report.smoothing, smoothing.MARKERS, [timeline.time_of(r["frame"]) for r in records],
                                 [conventions.position(r["objPos"]) for r in records])
    for i in range(3):
        animation.keys(point, "location", frames, [points[j][i] for j in picked], index=i, group="Reference point")
