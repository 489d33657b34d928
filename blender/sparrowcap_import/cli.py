"""The command-line form:

    blender -b [FILE.blend] -P blender/sparrowcap_cli.py -- FOLDER [FOLDER...] [--out FILE.blend] [--verify]
        [--retarget OBJECT] [--start-frame N] [--into-current-scene] [--replace] [--timecode] [--report FILE.json]
        [--smooth GROUP=FILTER ...] [--export FORMAT FILE ...]
    blender -b -P blender/sparrowcap_cli.py -- --starred DATAFOLDER [--out FILE.blend] [options as above]

Imports each recording FOLDER (or every starred take of the data folder DATAFOLDER) as a take into a scene of its own (of FILE.blend when given, else a new file),
optionally verifies the takes, saves the result, and then exports each camera take's camera. All or nothing: when any folder cannot be imported, nothing is
saved. Exit code 0 on success, 1 when verification fails its limits, 2 when a folder cannot be imported or the
result not saved (or an export not written, after the file is saved); every message goes out on a line of its own starting "sparrowcap: " (errors on stderr).
"""

import argparse
import json
import os
import sys

import bpy

from . import export_camera, smoothing, take_info
from .recording import RecordingError
from .takes import ImportOptions, import_takes
from .verify import verify, verify_face

# What Verify accepts, in pixels: the camera reprojects the screen stream to well under a pixel.
MEDIAN_LIMIT = 0.01
WORST_LIMIT = 0.1


class _Arguments(argparse.ArgumentParser):
    def error(self, message):
        # One line saying what is wrong, and the usage, instead of argparse's exit code 2 without the prefix.
        raise RecordingError(f"{message} (usage: {self.format_usage().strip()})")


def _arguments(argv):
    parser = _Arguments(prog="blender -b -P sparrowcap_cli.py --", description="Import sparrowcap recording folders into Blender.")
    parser.add_argument("folders", nargs="*", metavar="FOLDER", help="a recording folder (TIMESTAMP_cam or TIMESTAMP_face); several make several takes")
    parser.add_argument("--starred", metavar="DATAFOLDER", help="import every starred take of this data folder (the app's recordings folder)")
    parser.add_argument("--out", help="save the file as this .blend file")
    parser.add_argument("--verify", action="store_true", help="check each take: a camera take's screen stream reprojected in pixels, a face take's pose and blend shapes")
    parser.add_argument("--retarget", metavar="OBJECT", help="a mesh in the opened .blend whose shape keys follow the recorded blend shapes")
    parser.add_argument("--start-frame", type=int, metavar="N", help="put each take's first recorded frame on scene frame N (e.g. 1001); default: as recorded")
    parser.add_argument("--into-current-scene", action="store_true", help="import into the file's current scene instead of a scene per take")
    parser.add_argument("--replace", action="store_true", help="replace a take imported into the file before (its scene) instead of refusing")
    parser.add_argument("--timecode", action="store_true", help="write each take's start time into its scene's metadata (properties and render stamp note)")
    parser.add_argument("--report", metavar="FILE", help="write what was imported (and the verification) as JSON")
    parser.add_argument("--empty", action="store_true", help="start from an empty scene even when a .blend file was opened")
    parser.add_argument("--export", nargs=2, action="append", default=[], metavar=("FORMAT", "FILE"),
                        help=f"after the import, export the camera ({', '.join(f.key.lower() for f in export_camera.FORMATS)}) to FILE; "
                             "with several camera takes each file gets the take's name before its extension")
    smoothing.add_arguments(parser)
    return parser.parse_args(argv)


def _clear_startup_scene():
    for obj in list(bpy.data.objects):
        bpy.data.objects.remove(obj)


def _remove_startup_scenes(reports):
    """The new file's own empty scene goes once the takes have theirs."""
    takes = {report.scene.as_pointer() for report in reports}
    for scene in list(bpy.data.scenes):
        if scene.as_pointer() not in takes and len(scene.objects) == 0 and len(bpy.data.scenes) > 1:
            bpy.data.scenes.remove(scene)


def main(argv):
    try:
        return _main(argv)
    except RecordingError as e:
        print(f"sparrowcap: {e}", file=sys.stderr)
        return 2
    except Exception as e:  # noqa: BLE001 - a user never sees a traceback; the message says what failed
        print(f"sparrowcap: the import failed on an unexpected problem ({type(e).__name__}: {e})", file=sys.stderr)
        return 2


def _main(argv):
    args = _arguments(argv)
    if args.starred is not None:
        if not os.path.isdir(args.starred):
            raise RecordingError(f"{args.starred} is not a folder")
        starred = take_info.starred_folders(args.starred)
        if not starred:
            raise RecordingError(f"{args.starred} holds no starred takes")
        args.folders += starred
    if not args.folders:
        raise RecordingError("give a recording FOLDER or --starred DATAFOLDER")
    if args.out:
        args.out = os.path.abspath(args.out)
    # Saving twice (once to place the file, once with paths made relative) leaves no .blend1 backup behind.
    bpy.context.preferences.filepaths.save_version = 0
    new_file = not bpy.data.filepath or args.empty
    if new_file:
        _clear_startup_scene()
    try:
        smoothed = smoothing.from_arguments(args)
    except ValueError as e:
        raise RecordingError(str(e)) from e
    options = ImportOptions(start_frame=args.start_frame, scene_per_take=not args.into_current_scene, replace=args.replace,
                            timecode=args.timecode, retarget=args.retarget, blend_path=args.out, smoothing=smoothed)
    reports = import_takes(bpy.context, args.folders, options)
    if new_file and options.scene_per_take:
        _remove_startup_scenes(reports)
    status = 0
    results = []
    for report in reports:
        for _, message in report.notes:
            print(f"sparrowcap: {message}")
        result = _verify(report) if args.verify else None
        results.append(result)
        if result is not None:
            print(f"sparrowcap: {report.recording.name}: {result.summary()}")
            if report.camera is not None and report.smoothing.smooths_camera:
                print(f"sparrowcap: {report.recording.name}: the camera is smoothed, so Verify measures how far it lies from the recorded one")
            if not result.holds(MEDIAN_LIMIT, WORST_LIMIT):
                status = 1
    if args.out:
        _save(args.out)
        print(f"sparrowcap: saved {args.out}")
    if args.export and not _export(reports, args.export):
        status = 2
    if args.report:
        _write_report(args.report, reports, results)
    return status


def _export(reports, exports):
    """Writes each requested export of each camera take; whether all of them were written."""
    cameras = [r for r in reports if r.camera is not None]
    if not cameras:
        print("sparrowcap: --export needs a camera take", file=sys.stderr)
        return False
    written = True
    for key, path in exports:
        for report in cameras:
            target = os.path.abspath(path)
            if len(cameras) > 1:
                stem, extension = os.path.splitext(target)
                target = f"{stem}_{report.recording.name}{extension}"
            try:
                warnings = export_camera.export(bpy.context, report.camera, key, target, scene=report.scene)
            except export_camera.ExportError as e:
                print(f"sparrowcap: {report.recording.name}: {e}", file=sys.stderr)
                written = False
                continue
            for warning in warnings:
                print(f"sparrowcap: {report.recording.name}: {warning}")
            print(f"sparrowcap: exported {target}")
    return written


def _verify(report):
    if report.camera is not None:
        return verify(report.scene, report.camera, report.recording, report.timeline)
    return verify_face(report.scene, report.objects, report.recording, report.timeline)


def _save(path):
    try:
        os.makedirs(os.path.dirname(path), exist_ok=True)
        bpy.ops.wm.save_as_mainfile(filepath=path)
        bpy.ops.file.make_paths_relative()
        bpy.ops.wm.save_mainfile()
    except (RuntimeError, OSError) as e:
        raise RecordingError(f"could not save {path}: {e}") from e


def _take_facts(report, result):
    scene = report.scene
    data = {
        "take": report.recording.name,
        "scene": scene.name,
        "objects": report.objects,
        "messages": report.messages,
        "levels": [level for level, _ in report.notes],
        "fps": scene.render.fps,
        "fpsBase": scene.render.fps_base,
        "frameStart": scene.frame_start,
        "frameEnd": scene.frame_end,
        "resolution": [scene.render.resolution_x, scene.render.resolution_y],
        "even": report.timeline.even,
        "smoothing": report.smoothing.as_dict(),
    }
    if result is not None:
        data["verify"] = result.facts()
    return data


def _write_report(path, reports, results):
    takes = [_take_facts(report, result) for report, result in zip(reports, results)]
    # The first take's facts at the top, for a single take; every take's under "takes".
    data = dict(takes[0], takes=takes)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1)


def run():
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    sys.exit(main(argv))
