"""Verify: the recorded screen positions reprojected through the imported camera, with the error in pixels; for a
face take, the imported face pose and blend shapes against the recorded ones."""

import math

import bpy
from bpy_extras.object_utils import world_to_camera_view

from . import conventions, screen_turns
from .timing import update_frames

# What a face take's check accepts: metres of the face's position, and blend-shape values (0..1).
FACE_POSITION_LIMIT = 1e-5
FACE_VALUE_LIMIT = 1e-5


class VerifyResult:
    def __init__(self, errors, skipped):
        self.errors = sorted(errors)
        self.skipped = skipped

    @property
    def count(self):
        return len(self.errors)

    @property
    def median(self):
        if not self.errors:
            return None
        n = len(self.errors)
        return self.errors[n // 2] if n % 2 else (self.errors[n // 2 - 1] + self.errors[n // 2]) / 2

    @property
    def worst(self):
        return self.errors[-1] if self.errors else None

    def summary(self):
        if not self.errors:
            return "Verify: the recording has no screen positions in front of the camera to check"
        return f"Verify: {self.count} screen positions, median error {self.median:.4f} px, worst {self.worst:.4f} px"

    def holds(self, median_limit, worst_limit):
        return self.count > 0 and self.median <= median_limit and self.worst <= worst_limit

    def facts(self):
        return {"count": self.count, "median": self.median, "worst": self.worst, "skipped": self.skipped}


class FaceVerifyResult:
    """How far the imported face pose (metres) and blend shapes are from the recorded ones."""

    def __init__(self, poses, position_errors, shapes, value_errors):
        self.poses = poses
        self.worst_position = max(position_errors, default=0.0)
        self.shapes = shapes
        self.worst_value = max(value_errors, default=0.0)

    @property
    def count(self):
        return self.poses + self.shapes

    def summary(self):
        if not self.count:
            return "Verify: the face take has no face pose or blend shapes to check"
        return (f"Verify: {self.poses} face poses, worst position error {self.worst_position * 1000:.4f} mm; "
                f"{self.shapes} blend-shape values, worst error {self.worst_value:.6f}")

    def holds(self, *_):
        return self.count > 0 and self.worst_position <= FACE_POSITION_LIMIT and self.worst_value <= FACE_VALUE_LIMIT

    def facts(self):
        return {"poses": self.poses, "worstPosition": self.worst_position, "shapes": self.shapes, "worstValue": self.worst_value}


def verify(scene, camera, recording, timeline):
    """Sets each scene frame that holds a screen record (placed by the movie: every scene frame, with the record of
    the frame its image shows), projects the record's world point through `camera` and compares the result with the
    recorded screen position as it lies in the render (turned with the screen), in pixels of the render."""
    records = recording.stream("screen", "screenPosData") or []
    width = scene.render.resolution_x * scene.render.resolution_percentage / 100.0
    height = scene.render.resolution_y * scene.render.resolution_percentage / 100.0
    screens = screen_turns.Screens((recording.manifest or {}).get("screenSizes"), (scene.render.resolution_x, scene.render.resolution_y))
    errors = []
    skipped = 0
    current = scene.frame_current, scene.frame_subframe
    _evaluate(scene)
    numbers, picked = timeline.place([r["frame"] for r in records])
    try:
        for number, index in zip(numbers, picked):
            record = records[index]
            screen = record["screenPos"]
            if screen["z"] <= 0:
                skipped += 1
                continue
            frame = timeline.scene_frame(number)
            whole = math.floor(frame)
            scene.frame_set(whole, subframe=frame - whole)
            projected = world_to_camera_view(scene, camera, conventions.position(record["objPos"]))
            frame_number = record["frame"]
            x, y = screen_turns.screen_to_render(screen["x"], screen["y"], screens.size(frame_number), screens.render, screens.turns(frame_number))
            errors.append(math.hypot((projected.x - x) * width, (projected.y - y) * height))
    finally:
        scene.frame_set(current[0], subframe=current[1])
    return VerifyResult(errors, skipped)


def _evaluate(scene):
    """Builds the evaluation of a scene made in this session (frame changes do not update it before)."""
    for layer in scene.view_layers:
        layer.update()


def _set_frame(scene, frame):
    whole = math.floor(frame)
    scene.frame_set(whole, subframe=frame - whole)


def verify_face(scene, objects, recording, timeline):
    """Sets the scene frames of the recorded face poses and blend-shape records (placed by the movie: every scene
    frame, with the records of the frame its image shows) and compares the imported face's position and properties
    with the recorded values."""
    face = bpy.data.objects.get(objects.get("face", ""))
    holder = bpy.data.objects.get(objects.get("face expressions", ""))
    poses = (recording.stream("f-pose", "facePoseList") or []) if face is not None else []
    records = (recording.stream("face", "blendShapeData") or []) if holder is not None else []
    position_errors, value_errors = [], []
    current = scene.frame_current, scene.frame_subframe
    _evaluate(scene)
    pose_numbers, pose_picked = timeline.place([p["frame"] for p in poses])
    record_numbers, record_picked = timeline.place_updates(update_frames(recording, "face", len(records)))
    try:
        for number, index in zip(pose_numbers, pose_picked):
            _set_frame(scene, timeline.scene_frame(number))
            position_errors.append((face.matrix_world.translation - conventions.position(poses[index]["pos"])).length)
        for number, index in zip(record_numbers, record_picked):
            _set_frame(scene, timeline.scene_frame(number))
            for shape in records[index]["blendShapes"]:
                value_errors.append(abs(holder[shape["shapeKey"]] - shape["value"]))
    finally:
        scene.frame_set(current[0], subframe=current[1])
    return FaceVerifyResult(len(position_errors), position_errors, len(value_errors), value_errors)
