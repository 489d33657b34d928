"""Undoing a failed import: the file is left as it was before, with nothing added and no scene setting changed."""

import os

import bpy

from . import compat

# The kinds of data-blocks an import makes.
_DATA = ("objects", "cameras", "meshes", "actions", "collections", "movieclips", "scenes", "images", "sounds", "materials")

# The scene settings an import into an existing scene changes.
_SCENE_SETTINGS = (
    ("render", ("fps", "fps_base", "resolution_x", "resolution_y", "resolution_percentage", "use_stamp_note", "stamp_note_text")),
    (None, ("frame_start", "frame_end", "frame_current", "camera")),
)


class Rollback:
    """What the file held before an import; `restore()` takes away everything made since and puts the scene
    settings back. Files the import writes are registered with `wrote()` and removed too."""

    def __init__(self, context):
        self._window = window_of(context)
        self._window_scene = self._window.scene if self._window is not None else None
        self._existing = {kind: {block.as_pointer() for block in getattr(bpy.data, kind)} for kind in _DATA}
        self._scenes = [(scene, _settings(scene), _strip_names(scene)) for scene in bpy.data.scenes]
        self._files = []

    def wrote(self, path):
        self._files.append(path)

    def restore(self):
        if self._window is not None and self._window_scene is not None:
            self._window.scene = self._window_scene
        for scene, settings, strips in self._scenes:
            _restore_settings(scene, settings)
            _remove_new_strips(scene, strips)
        made = [block for kind in _DATA for block in getattr(bpy.data, kind) if block.as_pointer() not in self._existing[kind]]
        if made:
            bpy.data.batch_remove(made)
        for path in self._files:
            try:
                os.remove(path)
            except OSError:
                pass


def window_of(context):
    """The window whose scene is shown (and saved as the file's scene); headless, the first window of the file."""
    if context.window is not None:
        return context.window
    windows = context.window_manager.windows if context.window_manager is not None else []
    return windows[0] if len(windows) else None


def _settings(scene):
    values = {}
    for owner, names in _SCENE_SETTINGS:
        source = getattr(scene, owner) if owner else scene
        for name in names:
            values[(owner, name)] = getattr(source, name)
    return values


def _restore_settings(scene, values):
    for (owner, name), value in values.items():
        target = getattr(scene, owner) if owner else scene
        if getattr(target, name) != value:
            setattr(target, name, value)


def _strip_names(scene):
    editor = compat.sequence_editor(scene)
    return None if editor is None else {strip.name for strip in compat.all_strips(editor)}


def _remove_new_strips(scene, before):
    editor = compat.sequence_editor(scene)
    if editor is None:
        return
    if before is None:
        scene.sequence_editor_clear()
        return
    strips = compat.strips(editor)
    for strip in [s for s in strips if s.name not in before]:
        strips.remove(strip)
