"""The command-line form:

    blender -b [FILE.blend] -P blender/sparrowcap_cli.py -- FOLDER [--out FILE.blend] [--verify] [--retarget OBJECT] [--report FILE.json]

Imports the recording FOLDER into the scene (of FILE.blend when given, else a new empty one), optionally verifies
the camera, and saves the result. Exit code 0 on success, 1 when verification fails its limits, 2 when the folder
cannot be imported or the result not saved.
"""

import argparse
import json
import os
import sys

import bpy

from .recording import RecordingError
from .scene_builder import import_recording
from .verify import verify

# What Verify accepts, in pixels: the camera reprojects the screen stream to well under a pixel.
MEDIAN_LIMIT = 0.01
WORST_LIMIT = 0.1


def _arguments(argv):
    parser = argparse.ArgumentParser(prog="blender -b -P sparrowcap_cli.py --", description="Import a sparrowcap recording folder into Blender.")
    parser.add_argument("folder", help="the recording folder (TIMESTAMP_cam or TIMESTAMP_face)")
    parser.add_argument("--out", help="save the scene as this .blend file")
    parser.add_argument("--verify", action="store_true", help="reproject the screen stream through the camera and report the error in pixels")
    parser.add_argument("--retarget", metavar="OBJECT", help="a mesh in the opened .blend whose shape keys follow the recorded blend shapes")
    parser.add_argument("--report", metavar="FILE", help="write what was imported (and the verification) as JSON")
    parser.add_argument("--empty", action="store_true", help="start from an empty scene even when a .blend file was opened")
    return parser.parse_args(argv)


def _clear_startup_scene():
    for obj in list(bpy.data.objects):
        bpy.data.objects.remove(obj)


def main(argv):
    args = _arguments(argv)
    if args.out:
        args.out = os.path.abspath(args.out)
        os.makedirs(os.path.dirname(args.out), exist_ok=True)
    # Saving twice (once to place the file, once with paths made relative) leaves no .blend1 backup behind.
    bpy.context.preferences.filepaths.save_version = 0
    if not bpy.data.filepath or args.empty:
        _clear_startup_scene()
    try:
        # The face's mesh cache goes beside the .blend file, which then finds it by a relative path.
        cache = os.path.dirname(args.out) if args.out else None
        report = import_recording(bpy.context, args.folder, retarget=args.retarget, cache_folder=cache)
    except RecordingError as e:
        print(f"sparrowcap: {e}", file=sys.stderr)
        return 2
    except (OSError, RuntimeError) as e:
        print(f"sparrowcap: the import failed: {e}", file=sys.stderr)
        return 2
    for message in report.messages:
        print(f"sparrowcap: {message}")
    result = None
    status = 0
    if args.verify:
        if report.camera is None:
            print("sparrowcap: Verify needs a camera recording", file=sys.stderr)
            status = 1
        else:
            result = verify(bpy.context.scene, report.camera, report.recording, report.timeline)
            print(f"sparrowcap: {result.summary()}")
            if result.count == 0 or result.median > MEDIAN_LIMIT or result.worst > WORST_LIMIT:
                status = 1
    if args.out:
        try:
            bpy.ops.wm.save_as_mainfile(filepath=args.out)
            bpy.ops.file.make_paths_relative()
            bpy.ops.wm.save_mainfile()
        except RuntimeError as e:
            print(f"sparrowcap: could not save {args.out}: {e}", file=sys.stderr)
            return 2
        print(f"sparrowcap: saved {args.out}")
    if args.report:
        _write_report(args.report, report, result)
    return status


def _write_report(path, report, result):
    scene = bpy.context.scene
    data = {
        "objects": report.objects,
        "messages": report.messages,
        "fps": scene.render.fps,
        "fpsBase": scene.render.fps_base,
        "frameStart": scene.frame_start,
        "frameEnd": scene.frame_end,
        "resolution": [scene.render.resolution_x, scene.render.resolution_y],
        "even": report.timeline.even,
    }
    if result is not None:
        data["verify"] = {"count": result.count, "median": result.median, "worst": result.worst, "skipped": result.skipped}
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1)


def run():
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    sys.exit(main(argv))
