"""Verify: the recorded screen positions reprojected through the imported camera, with the error in pixels."""

import math

from bpy_extras.object_utils import world_to_camera_view

from . import conventions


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


def verify(scene, camera, recording, timeline):
    """Sets each recorded frame with a screen record, projects its world point through `camera` and compares the
    result with the recorded screen position, in pixels of the render resolution."""
    records = recording.stream("screen", "screenPosData") or []
    width = scene.render.resolution_x * scene.render.resolution_percentage / 100.0
    height = scene.render.resolution_y * scene.render.resolution_percentage / 100.0
    errors = []
    skipped = 0
    current = scene.frame_current, scene.frame_subframe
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
