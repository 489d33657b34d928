"""Verify: the recorded screen positions reprojected through the imported camera, with the error in pixels; for a
face take, the imported face pose and blend shapes against the recorded ones."""

import math

import bpy
from bpy_extras.object_utils import world_to_camera_view

from . import conventions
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
    """Sets each recorded frame with a screen record, projects its world point through `camera` and compares the
    result with the recorded screen position, in pixels of the render resolution."""
    records = recording.stream("screen", "screenPosData") or []
    width = scene.render.resolution_x * scene.render.resolution_percentage / 100.0
    height = scene.render.resolution_y * scene.render.resolution_percentage / 100.0
    errors = []
    skipped = 0
    current = scene.frame_current, scene.frame_subframe
    _evaluate(scene)
    try:
        for record in records:
            screen = record["screenPos"]
            if screen["z"] <= 0:
                skipped += 1
                continue
            frame = timeline.scene_frame(record["frame"])
            whole = math.floor(frame)
            scene.frame_set(whole, subframe=frame - whole)
            projected = world_to_camera_view(scene, camera, conventions.position(record["objPos"]))
            errors.append(math.hypot((projected.x - screen["x"]) * width, (projected.y - screen["y"]) * height))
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
    """Sets the frame of every recorded face pose and blend-shape record and compares the imported face's position
    and properties with the recorded values."""
    face = bpy.data.objects.get(objects.get("face", ""))
    holder = bpy.data.objects.get(objects.get("face expressions", ""))
    poses = (recording.stream("f-pose", "facePoseList") or []) if face is not None else []
    records = (recording.stream("face", "blendShapeData") or []) if holder is not None else []
    position_errors, value_errors = [], []
    current = scene.frame_current, scene.frame_subframe
    _evaluate(scene)
    try:
        for pose in poses:
            _set_frame(scene, timeline.scene_frame(pose["frame"]))
            position_errors.append((face.matrix_world.translation - conventions.position(pose["pos"])).length)
        for record, frame in zip(records, update_frames(recording, "face", len(records))):
            _set_frame(scene, timeline.scene_frame(frame))
            for shape in record["blendShapes"]:
                value_errors.append(abs(holder[shape["shapeKey"]] - shape["value"]))
    finally:
        scene.frame_set(current[0], subframe=current[1])
    return FaceVerifyResult(len(poses), position_errors, len(value_errors), value_errors)
