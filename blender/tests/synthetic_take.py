"""A recording folder written from a known camera, for the export round trips (needs Blender's mathutils):
a 60 fps take whose camera walks and turns while its lens zooms, with a reference point whose screen position
each frame is exactly where the recorded camera shows it.
"""

import json
import math
import os
import random

from test_conventions import projection, recorded_screen

STAMP = "2025-01-02_03-04-05"
FPS = 60
FRAMES = 120
FIRST = 2


def write(folder, width, height, zoom=True, principal=(0.0, 0.0), jitter=0.0, face=False):
    """Writes the take into `folder` (made) and returns its path: `zoom` animates the vertical field of view from
    60 to 45 degrees; `principal` puts the principal point off centre (normalised device coordinates); `jitter`
    adds that much noise (metres, seeded) to the recorded positions, and a hundred times as many degrees to the rotations; `face` adds a face pose and two blend shapes."""
    take = os.path.join(folder, f"{STAMP}_cam")
    os.makedirs(take, exist_ok=True)
    rng = random.Random(5)
    poses, projections, screens, face_poses, shapes = [], [], [], [], []
    for i in range(FRAMES):
        frame = FIRST + i
        t = i / FPS
        pose = {"pos": {"x": 0.4 * t, "y": 1.4 + 0.05 * math.sin(3 * t), "z": -0.2 * t},
                "rot": {"x": (8.0 + 5 * math.sin(2 * t)) % 360, "y": (350.0 + 30 * t) % 360, "z": (2.0 * math.sin(5 * t)) % 360}}
        if jitter:
            # A millimetre of jitter goes with about a tenth of a degree.
            pose["pos"] = {k: v + rng.gauss(0.0, jitter) for k, v in pose["pos"].items()}
            pose["rot"] = {k: (v + rng.gauss(0.0, 100.0 * jitter)) % 360 for k, v in pose["rot"].items()}
        fov = math.radians(60.0 - (15.0 * t / 2.0 if zoom else 0.0))
        matrix = projection(fov, width / height, 0.05, 50.0, *principal)
        # A point ahead of the camera that drifts about, so the whole frame is exercised.
        yaw = math.radians(pose["rot"]["y"])
        ahead = 2.0 + math.sin(t)
        point = (pose["pos"]["x"] + math.sin(yaw) * ahead + 0.3 * math.sin(4 * t), pose["pos"]["y"] - 0.2 + 0.2 * math.cos(3 * t),
                 pose["pos"]["z"] + math.cos(yaw) * ahead)
        u, v, depth = recorded_screen(pose, matrix, point, width, height)
        if face:
            face_poses.append({"pos": {"x": 0.1 + rng.gauss(0.0, jitter), "y": 1.5, "z": 0.6 + 0.1 * t}, "rot": {"x": 5.0, "y": (180.0 + 20 * t) % 360, "z": 0.0}, "frame": frame})
            shapes.append({"blendShapes": [{"shapeKey": "JawOpen", "value": min(1.0, max(0.0, 0.5 + 0.5 * math.sin(4 * t) + rng.gauss(0.0, 0.05)))},
                                           {"shapeKey": "EyeBlinkLeft", "value": 0.0}]})
        poses.append({**pose, "frame": frame})
        projections.append({"cameraProjectionMatrix": matrix, "frame": frame})
        screens.append({"objPos": {"x": point[0], "y": point[1], "z": point[2]}, "screenPos": {"x": u, "y": v, "z": depth}, "frame": frame})
    _dump(take, "cam", {"cameraPoseList": poses})
    _dump(take, "intrinsics", {"cameraProjection": projections, "cameraConfig": {"fps": FPS, "width": width, "height": height},
                               "resolution": {"screenWidth": width, "screenHeight": height}})
    _dump(take, "screen", {"screenPosData": screens})
    _dump(take, "anchor", {"anchorData": [{"x": 0.5, "y": 0.9, "z": 2.0}, {"x": -0.3, "y": 1.1, "z": 1.5}]})
    streams = []
    if face:
        _dump(take, "f-pose", {"facePoseList": face_poses})
        _dump(take, "face", {"blendShapeData": shapes})
        streams.append({"suffix": "face", "updateFrames": [{"record": 0, "frame": FIRST, "count": FRAMES}]})
    _dump(take, "meta", {"formatVersion": 1, "complete": True, "firstFrame": FIRST, "frameCount": FRAMES,
                         "frameTimes": [{"time": 0.0, "step": 1.0 / FPS, "count": FRAMES}], "streams": streams,
                         "screenSizes": [{"frame": FIRST, "width": width, "height": height}], "cameraConfig": {"fps": FPS}})
    return take


def _dump(take, suffix, document):
    with open(os.path.join(take, f"{STAMP}_{suffix}.json"), "w", encoding="utf-8") as f:
        json.dump(document, f)
