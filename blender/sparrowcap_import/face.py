"""The face: a UV-mapped mesh from the geometry stream, played back per face update through a mesh cache, on an
empty that follows the face pose; and the blend shapes as animated properties, optionally onto a mesh's shape keys."""

import os

import bpy

from . import animation, compat, conventions, face_cache, face_samples, smoothing
from .objects import link as _link
from .pointcache import pack, write_pc2
from .timing import update_frames


def build(collection, recording, timeline, report, cache_path):
    # The face stream is read record by record as the parts are built from it (and so checked), never held whole.
    first = recording.first_list("face")
    geometry_list = recording.stream("face_mesh", "meshGeometry") or []
    geometry = geometry_list[0] if geometry_list and geometry_list[0].get("pos") else None
    anchor = None
    if geometry is not None or first == "meshDataList" or recording.has("f-pose"):
        anchor = _build_face_pose(collection, recording, timeline, report)
    if first == "meshDataList" or geometry is not None:
        _build_face_mesh(collection, recording, timeline, report, anchor, geometry, cache_path)
    # A stream of blend shapes is read once, for them; any other is known once read through (by the mesh's cache, or
    # here), and read again for blend shapes it holds after its first list.
    if first == "blendShapeData" or "blendShapeData" in (recording.counts("face") or {}):
        _build_blend_shapes(collection, recording, timeline, report, _blend_shape_values(recording))


def _build_face_pose(collection, recording, timeline, report):
    anchor = bpy.data.objects.new("Face", None)
    anchor.empty_display_type = "ARROWS"
    anchor.empty_display_size = 0.1
    _link(collection, anchor, report, "face")
    poses = recording.stream("f-pose", "facePoseList") or []
    if not poses:
        report.note("No face pose is recorded: the face stays at the world origin")
        return anchor
    numbers, picked = timeline.place([p["frame"] for p in poses])
    frames = [timeline.scene_frame(n) for n in numbers]
    matrices = smoothing.poses(report.smoothing, smoothing.FACE_POSE, smoothing.FACE_POSE, [timeline.time_of(p["frame"]) for p in poses],
                               [conventions.pose_matrix(p) for p in poses])
    animation.key_poses(anchor, frames, [matrices[i] for i in picked], "Face")
    return anchor


def _build_face_mesh(collection, recording, timeline, report, anchor, geometry, cache_path):
    if geometry is None:
        first = next((r["pos"] for r in recording.records("face", "meshDataList") if r["pos"]), None)
        if first is None:
            report.note("The face was never seen: no face mesh is made")
            return
        report.note("The recording has no face geometry (face_mesh stream): the face is made of points without triangles")
        vertices, triangles, uvs = first, [], None
    else:
        vertices, triangles, uvs = geometry["pos"], conventions.triangles(geometry["indices"]), geometry.get("uvs")
    count = len(vertices)
    mesh = bpy.data.meshes.new("Face mesh")
    mesh.vertices.add(count)
    mesh.vertices.foreach_set("co", conventions.face_vertices(vertices))
    if triangles:
        mesh.loops.add(3 * len(triangles))
        mesh.polygons.add(len(triangles))
        mesh.loops.foreach_set("vertex_index", [i for t in triangles for i in t])
        compat.set_polygons(mesh, list(range(0, 3 * len(triangles), 3)), [3] * len(triangles))
        if uvs and len(uvs) == count:
            layer = mesh.uv_layers.new(name="UVMap")
            layer.data.foreach_set("uv", [c for t in triangles for i in t for c in (uvs[i]["x"], uvs[i]["y"])])
    mesh.validate()
    mesh.update()
    obj = _link(collection, bpy.data.objects.new("Face mesh", mesh), report, "face mesh")
    if anchor is not None:
        obj.parent = anchor
    if recording.first_list("face") != "meshDataList":
        return
    cache = cache_path or face_cache.location(recording)
    try:
        os.makedirs(os.path.dirname(cache), exist_ok=True)
        report.files.append(cache)
        # Each update is written as it is read: the stream's text, its records and the cache are never all held.
        updates, skipped = _write_cache(cache, recording, count, conventions.face_vertices(vertices))
    except OSError as e:
        raise OSError(f"the face's mesh cache {cache} could not be written: {e.strerror or e}") from e
    if skipped:
        report.note(f"{skipped} face updates had no face (or another vertex count): the mesh holds its last shape there")
    if not updates:
        os.remove(cache)
        report.files.remove(cache)
        return
    modifier = obj.modifiers.new(face_cache.MODIFIER, "MESH_CACHE")
    modifier.cache_format = "PC2"
    modifier.filepath = face_cache.reference(cache)
    modifier.time_mode = "FRAME"
    modifier.play_mode = "CUSTOM"
    modifier.interpolation = "LINEAR"
    numbers, picked = timeline.place_updates(update_frames(recording, "face", updates))
    frames = [timeline.scene_frame(n) for n in numbers]
    animation.keys(obj, f'modifiers["{face_cache.MODIFIER}"].eval_frame', frames, [float(i) for i in picked], group="Face updates")
    report.objects["face cache"] = cache


def _write_cache(cache, recording, count, first):
    """Writes the face updates' samples (an update without a face of `count` vertices holds the sample before it;
    `first` before the first update) to the mesh cache at `cache`; the number of updates and of those without."""
    # A long stream the app's way is read by worker processes side by side, others here.
    with face_samples.read(recording.path("face"), count, beside=cache) as parallel:
        if parallel is not None:
            recording.read_elsewhere("face", {"meshDataList": parallel.records})
            return write_pc2(cache, parallel.packed(pack(first)), count), parallel.skipped
    skipped = 0

    def samples():
        nonlocal skipped
        previous = pack(first)
        for record in recording.records("face", "meshDataList"):
            if len(record["pos"]) == count:
                previous = pack(conventions.face_vertices(record["pos"]))
            else:
                skipped += 1
            yield previous

    return write_pc2(cache, samples(), count), skipped


def _blend_shape_values(recording):
    """The recorded blend shapes, read update by update: their names (the first update's), each name's value at
    every update (0 where an update lacks it) and the number of updates."""
    names, values, count = [], {}, 0
    for record in recording.records("face", "blendShapeData"):
        if not count:
            names = [shape["shapeKey"] for shape in record["blendShapes"]]
            values = {name: [] for name in names}
        by_name = {shape["shapeKey"]: shape["value"] for shape in record["blendShapes"]}
        for name in names:
            values[name].append(by_name.get(name, 0.0))
        count += 1
    return names, values, count


def _build_blend_shapes(collection, recording, timeline, report, shapes):
    holder = bpy.data.objects.new("Face expressions", None)
    holder.empty_display_type = "SINGLE_ARROW"
    _link(collection, holder, report, "face expressions")
    names, values, count = shapes
    if not count:
        report.note("No blend shapes were recorded")
        return
    updates = update_frames(recording, "face", count)
    numbers, picked = timeline.place_updates(updates)
    frames = [timeline.scene_frame(n) for n in numbers]
    times = [timeline.time_of(f) for f in updates]
    values = {name: smoothing.values(report.smoothing, smoothing.BLEND_SHAPES, times, values[name], 0.0, 1.0) for name in names}
    # Keyed where the timeline places the updates (placed by the movie: the update each scene frame shows).
    values = {name: [values[name][i] for i in picked] for name in names}
    for name in names:
        # A value written as 0 or 1 would make a whole-number property.
        holder[name] = float(values[name][0])
        holder.id_properties_ui(name).update(min=0.0, max=1.0, soft_min=0.0, soft_max=1.0, description=f"The recorded blend shape {name}")
        animation.keys(holder, f'["{name}"]', frames, values[name], group="Blend shapes")
    report.blend_shapes = (frames, values)


def retarget(report, name):
    """Keys the shape keys of the mesh `name` with the recorded blend shapes of the same names."""
    if not name or report.blend_shapes is None:
        return
    frames, values = report.blend_shapes
    target = bpy.data.objects.get(name)
    keys = target.data.shape_keys if target is not None and target.type == "MESH" else None
    if keys is None:
        report.note(f"Cannot retarget onto {name}: it is not a mesh with shape keys")
        return
    # Rigs spell the names in their own case ("jawOpen", "JawOpen"); the letters decide.
    by_letters = {block.name.lower(): block.name for block in keys.key_blocks}
    matched = [n for n in values if n.lower() in by_letters]
    for shape in matched:
        animation.keys(keys, f'key_blocks["{by_letters[shape.lower()]}"].value', frames, values[shape], group="Blend shapes")
    report.info(f"Retargeted {len(matched)} of {len(values)} blend shapes onto {name}'s shape keys")
    report.objects["retarget"] = name
