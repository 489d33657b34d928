"""Checks an imported take against its movie, for the app's tests:

    blender -b FILE.blend -P blender/tests/movie_frames.py -- RECORDING OUT.json

For every image of the movie strip, the scene frame that shows it is set and the world point of the screen record
of the recorded frame the manifest says that image shows is projected through the scene's camera; the distance to
where that frame's screen showed it (turned into the render when the screen had turned) is the error in render
pixels. A face take (no screen stream) is checked by the face's position against the face pose of that frame, in
metres. Reads the manifest itself, so it checks the add-on's placement rather than repeating it. Also writes how
the movie is fitted to the render.
"""

import glob
import json
import math
import sys

import bpy
from bpy_extras.object_utils import world_to_camera_view
from mathutils import Vector

ROLL = {"portrait": 0, "landscapeLeft": 1, "portraitUpsideDown": 2, "landscapeRight": 3}


def load(pattern):
    with open(glob.glob(pattern)[0], "rb") as f:
        return json.load(f)


def image_frames(movie):
    frames = []
    for run in movie["imageFrames"]:
        frames.extend(run["frame"] + i * run["step"] for i in range(run["count"]))
    return frames


def screen_at(sizes, frame):
    chosen = sizes[0]
    for size in sizes:
        if size["frame"] <= frame:
            chosen = size
    return chosen


def in_render(x, y, size, first):
    """A screen position of a screen of `size` as fractions of the render (the first screen), the screen turned
    against the phone and fitted at one scale."""
    turns = (ROLL[first["orientation"]] - ROLL[size["orientation"]]) % 4
    w, h = size["width"], size["height"]
    tw, th = (w, h) if turns % 2 == 0 else (h, w)
    scale = min(first["width"] / tw, first["height"] / th)
    px, py = (x - 0.5) * w * scale, (y - 0.5) * h * scale
    for _ in range(turns):
        px, py = -py, px
    return 0.5 + px / first["width"], 0.5 + py / first["height"]


def main(recording, out):
    manifest = load(recording + "/*_meta.json")
    scene = bpy.context.scene
    editor = scene.sequence_editor
    strip = list(getattr(editor, "strips_all", None) or editor.sequences_all)[0]
    shown = image_frames(manifest["movie"])
    facts = {
        "images": len(shown),
        "stripStart": strip.frame_start,
        "stripFrames": strip.frame_final_duration,
        "stripScale": [strip.transform.scale_x, strip.transform.scale_y],
        "fps": scene.render.fps / scene.render.fps_base,
        "render": [scene.render.resolution_x, scene.render.resolution_y],
    }
    if glob.glob(recording + "/*_screen.json"):
        errors = camera_errors(scene, recording, manifest, strip, shown)
        background = scene.camera.data.background_images[0]
        facts.update(movieSize=[background.clip.size[0], background.clip.size[1]], backgroundFit=background.frame_method)
    else:
        errors = face_errors(scene, recording, strip, shown)
    facts.update(checked=len(errors), worst=max(errors) if errors else None, median=sorted(errors)[len(errors) // 2] if errors else None)
    with open(out, "w", encoding="utf-8") as f:
        json.dump(facts, f)


def camera_errors(scene, recording, manifest, strip, shown):
    screen = {r["frame"]: r for r in load(recording + "/*_screen.json")["screenPosData"]}
    width, height = scene.render.resolution_x, scene.render.resolution_y
    sizes = manifest["screenSizes"]
    errors = []
    for k, frame in enumerate(shown):
        record = screen.get(frame)
        if record is None or record["screenPos"]["z"] <= 0:
            continue
        scene.frame_set(int(strip.frame_start) + k)
        point = record["objPos"]
        seen = world_to_camera_view(scene, scene.camera, Vector((point["x"], point["z"], point["y"])))
        x, y = in_render(record["screenPos"]["x"], record["screenPos"]["y"], screen_at(sizes, frame), sizes[0])
        errors.append(math.hypot((seen.x - x) * width, (seen.y - y) * height))
    return errors


def face_errors(scene, recording, strip, shown):
    poses = {p["frame"]: p for p in load(recording + "/*_f-pose.json")["facePoseList"]}
    face = bpy.data.objects["Face"]
    errors = []
    for k, frame in enumerate(shown):
        pose = poses.get(frame)
        if pose is None:
            continue
        scene.frame_set(int(strip.frame_start) + k)
        p = pose["pos"]
        errors.append((face.matrix_world.translation - Vector((p["x"], p["z"], p["y"]))).length)
    return errors


main(*sys.argv[sys.argv.index("--") + 1:])
