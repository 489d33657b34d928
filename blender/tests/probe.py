"""Reads facts out of an imported recording's .blend file for the app's tests.

    blender -b FILE.blend -P blender/tests/probe.py -- OUT.json [--mesh-frame F]

Writes the scene's timing and size, every object's type and location, the keyframes of every animated channel,
and for the face mesh its counts, the share of its triangles facing out of the face, and (with --mesh-frame) its
vertices as evaluated at scene frame F.
"""

import argparse
import json
import os
import sys

import bpy

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))

from sparrowcap_import import compat  # noqa: E402


def curves(id_data):
    found = {}
    for curve in compat.fcurves(id_data):
        frames = [0.0] * (2 * len(curve.keyframe_points))
        curve.keyframe_points.foreach_get("co", frames)
        found[f"{curve.data_path}[{curve.array_index}]"] = {"frames": frames[0::2], "values": frames[1::2]}
    return found


def main(argv):
    parser = argparse.ArgumentParser()
    parser.add_argument("out")
    parser.add_argument("--mesh-frame", type=int)
    parser.add_argument("--scene", help="the scene to read (default: the file's current scene)")
    args = parser.parse_args(argv)
    scene = bpy.data.scenes[args.scene] if args.scene else bpy.context.scene
    facts = {
        "scene": scene.name,
        "scenes": sorted(s.name for s in bpy.data.scenes),
        "sceneObjects": sorted(o.name for o in scene.objects),
        "sceneProperties": {k: scene[k] for k in scene.keys() if isinstance(scene[k], (str, int, float))},
        "fps": scene.render.fps,
        "fpsBase": scene.render.fps_base,
        "frameStart": scene.frame_start,
        "frameEnd": scene.frame_end,
        "resolution": [scene.render.resolution_x, scene.render.resolution_y],
        "camera": scene.camera.name if scene.camera else None,
        "objects": {},
    }
    for obj in bpy.data.objects:
        entry = {"type": obj.type, "location": list(obj.location), "parent": obj.parent.name if obj.parent else None, "curves": curves(obj)}
        if obj.type == "MESH":
            mesh = obj.data
            entry["vertices"] = len(mesh.vertices)
            entry["triangles"] = sum(1 for p in mesh.polygons if p.loop_total == 3)
            entry["uvLayers"] = len(mesh.uv_layers)
            if mesh.polygons:
                # The face's origin is inside the head: a triangle faces out when its normal points away from it.
                entry["facingOut"] = sum(1 for p in mesh.polygons if p.normal.dot(p.center) > 0) / len(mesh.polygons)
            if mesh.shape_keys is not None:
                entry["shapeKeyCurves"] = curves(mesh.shape_keys)
        if obj.type == "CAMERA":
            data = obj.data
            entry["lens"] = {"lens": data.lens, "shiftX": data.shift_x, "shiftY": data.shift_y, "sensorFit": data.sensor_fit,
                             "clipStart": data.clip_start, "clipEnd": data.clip_end, "backgrounds": len(data.background_images)}
        entry["properties"] = sorted(k for k in obj.keys() if not k.startswith("sparrowcap_"))
        entry["propertyRanges"] = {k: [obj.id_properties_ui(k).as_dict().get(m) for m in ("min", "max")] for k in entry["properties"]
                                   if isinstance(obj[k], float)}
        entry["meshCaches"] = [m.filepath for m in obj.modifiers if m.type == "MESH_CACHE"]
        facts["objects"][obj.name] = entry
    if args.mesh_frame is not None and "Face mesh" in bpy.data.objects:
        scene.frame_set(args.mesh_frame)
        face = bpy.data.objects["Face mesh"]
        evaluated = face.evaluated_get(bpy.context.evaluated_depsgraph_get()).to_mesh()
        co = [0.0] * (3 * len(evaluated.vertices))
        evaluated.vertices.foreach_get("co", co)
        facts["meshAtFrame"] = {"frame": args.mesh_frame, "co": co}
    editor = compat.sequence_editor(scene)
    facts["strips"] = [{"name": s.name, "frameStart": s.frame_start, "frames": s.frame_final_duration} for s in compat.all_strips(editor)] if editor else []
    with open(args.out, "w", encoding="utf-8") as f:
        json.dump(facts, f)


main(sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else [])
