"""Where the face's mesh caches live: in a folder beside the .blend file, named by a relative path, so that the file
and its caches move together; never in the recording folder (which may be read-only or shared).

A file that is not saved yet keeps its caches in a folder of this Blender session; saving the file moves them
beside it and makes their paths relative (the save handlers below).
"""

import hashlib
import os
import shutil

import bpy
from bpy.app.handlers import persistent

FOLDER = "sparrowcap_cache"
# The Mesh Cache modifiers the importer makes carry this name.
MODIFIER = "Face updates"


def file_name(recording):
    """A cache name of its own for each take: the take's folder name and a digest of its full path, so that two
    takes with the same folder name (from two phones or two days) do not share one."""
    digest = hashlib.sha1(recording.folder.encode("utf-8")).hexdigest()[:8]
    return f"{recording.name}-{digest}.pc2"


def location(recording, blend_path=None):
    """The full path of the take's cache: beside `blend_path` (default: the open file), or in the session's folder
    when the file is not saved yet."""
    blend_path = blend_path if blend_path is not None else bpy.data.filepath
    folder = os.path.join(os.path.dirname(blend_path), FOLDER) if blend_path else _session_folder()
    return os.path.join(folder, file_name(recording))


def reference(path):
    """How a modifier names the cache at `path`: relative to a saved file, absolute before the first save."""
    return bpy.path.relpath(path) if bpy.data.filepath else path


def _session_folder():
    return os.path.join(bpy.app.tempdir or os.path.join(os.path.expanduser("~"), ".cache"), FOLDER)


def _caches():
    """The importer's Mesh Cache modifiers."""
    for obj in bpy.data.objects:
        for modifier in obj.modifiers:
            if modifier.type == "MESH_CACHE" and modifier.name == MODIFIER:
                yield modifier


def _move_beside(blend_path):
    """Moves the caches of the session's folder beside `blend_path` and names them relative to it."""
    session = os.path.abspath(_session_folder())
    folder = os.path.join(os.path.dirname(os.path.abspath(blend_path)), FOLDER)
    moved = False
    for modifier in _caches():
        current = os.path.abspath(bpy.path.abspath(modifier.filepath))
        if os.path.dirname(current) != session or not os.path.isfile(current):
            continue
        os.makedirs(folder, exist_ok=True)
        target = os.path.join(folder, os.path.basename(current))
        shutil.move(current, target)
        modifier.filepath = bpy.path.relpath(target, start=os.path.dirname(os.path.abspath(blend_path)))
        moved = True
    return moved


_resaving = []


@persistent
def save_pre(filepath=None, *_):
    # Newer Blenders name the file being written: the caches move before it is written.
    if isinstance(filepath, str) and filepath:
        _move_beside(filepath)


@persistent
def save_post(filepath=None, *_):
    # Older ones do not: the caches move once the file is written, and the file is written again with their paths.
    if _resaving or not bpy.data.filepath:
        return
    if _move_beside(bpy.data.filepath):
        _resaving.append(True)
        try:
            bpy.ops.wm.save_mainfile()
        finally:
            _resaving.clear()


def register():
    bpy.app.handlers.save_pre.append(save_pre)
    bpy.app.handlers.save_post.append(save_post)


def unregister():
    for handlers, handler in ((bpy.app.handlers.save_pre, save_pre), (bpy.app.handlers.save_post, save_post)):
        if handler in handlers:
            handlers.remove(handler)
