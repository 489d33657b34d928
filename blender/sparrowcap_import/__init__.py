"""sparrowcap recording importer: File > Import > sparrowcap recording (folder)."""

bl_info = {
    "name": "sparrowcap recording importer",
    "author": "sparrowcap",
    "version": (0, 1, 0),
    "blender": (3, 4, 0),
    "location": "File > Import > sparrowcap recording (folder)",
    "description": "Imports sparrowcap recording folders, a scene per take: camera path and lens, markers, point cloud, reference point, face mesh, blend shapes and movie",
    "category": "Import-Export",
}

if "bpy" in locals():
    import importlib

    for _module in (stream_reader, face_records, compat, shapes, recording, timing, conventions, animation, pointcache,  # noqa: F821
                    objects, face_cache, face_samples, face, movie, scene_builder, rollback, take_info, takes, verify):  # noqa: F821
        importlib.reload(_module)
    for _module in (filters, smoothing, smoothing_ui, camera_track, export_text, export_camera, export_operator):  # noqa: F821
        importlib.reload(_module)
    for _module in (live_packets, live_receiver, live_take, live_panel):  # noqa: F821
        importlib.reload(_module)

import os

import bpy
from bpy.props import BoolProperty, CollectionProperty, EnumProperty, IntProperty, StringProperty

from . import (animation, compat, conventions, face, face_cache, face_records, face_samples, movie, objects, pointcache,  # noqa: F401
               recording, rollback, scene_builder, shapes, stream_reader, take_info, takes, timing, verify)
from . import camera_track, export_camera, export_operator, export_text, filters, smoothing, smoothing_ui  # noqa: F401
from . import live_packets, live_panel, live_receiver, live_take  # noqa: F401

NO_RETARGET = "NONE"

# Blender reads the texts of dynamic enum items after the callback returns: the list must outlive the call.
_shape_key_items = []


def _shape_key_meshes(self, context):
    _shape_key_items[:] = [(NO_RETARGET, "None", "Keep the blend shapes on the imported properties only")]
    for obj in bpy.data.objects:
        if obj.type == "MESH" and obj.data.shape_keys is not None and obj.name != NO_RETARGET:
            _shape_key_items.append((obj.name, obj.name, f"Animate {obj.name}'s shape keys of the same names"))
    return _shape_key_items


def _chosen_folders(directory, files):
    """The folders picked in the file browser: the selected ones inside `directory`, else `directory` itself."""
    picked = [os.path.join(directory, f.name) for f in files if f.name]
    picked = [path for path in picked if os.path.isdir(path)]
    return picked or ([directory] if directory else [])


class SPARROWCAP_OT_import_recording(bpy.types.Operator, smoothing_ui.SmoothingProperties):
    """Import sparrowcap recording folders, each as a take in a scene of its own"""

    bl_idname = "import_scene.sparrowcap_recording"
    bl_label = "Import sparrowcap recording"
    bl_options = {"REGISTER", "UNDO"}

    directory: StringProperty(name="Recording folder", subtype="DIR_PATH")
    files: CollectionProperty(type=bpy.types.OperatorFileListElement, options={"HIDDEN", "SKIP_SAVE"})
    filter_folder: BoolProperty(default=True, options={"HIDDEN"})
    retarget: EnumProperty(name="Blend shapes onto", description="A mesh whose shape keys follow the recorded blend shapes", items=_shape_key_meshes)
    run_verify: BoolProperty(name="Verify", description="Check each take: a camera's reprojection error in pixels, a face's pose and blend shapes", default=True)
    scene_per_take: BoolProperty(name="Scene per take", description="Import each take into a scene of its own, named after it, with its own frame rate, range, resolution, camera and movie", default=True)
    replace: BoolProperty(name="Replace", description="Replace a take imported before (its scene) instead of refusing it", default=False)
    set_start: BoolProperty(name="Set start frame", description="Put the take's first recorded frame on the start frame below (else where it was recorded, frame 2)", default=False)
    start_frame: IntProperty(name="Start frame", description="The scene frame of the take's first recorded frame", default=1001, min=0)
    timecode: BoolProperty(name="Start time", description="Write the take's start time (and its timecode) into the scene's metadata and render stamp note", default=False)

    def invoke(self, context, event):
        context.window_manager.fileselect_add(self)
        return {"RUNNING_MODAL"}

    def execute(self, context):
        options = takes.ImportOptions(start_frame=self.start_frame if self.set_start else None, scene_per_take=self.scene_per_take,
                                      replace=self.replace, timecode=self.timecode,
                                      retarget=None if self.retarget == NO_RETARGET else self.retarget, smoothing=self.chosen_smoothing())
        try:
            reports = takes.import_takes(context, _chosen_folders(self.directory, self.files), options)
        except recording.RecordingError as e:
            self.report({"ERROR"}, str(e))
            return {"CANCELLED"}
        for report in reports:
            for level, message in report.notes:
                self.report({level}, message)
            result = _verify_take(report) if self.run_verify else None
            if result is not None:
                self.report({"INFO"} if result.holds(0.01, 0.1) else {"WARNING"}, f"{report.recording.name}: {result.summary()}")
                if report.camera is not None and report.smoothing.smooths_camera:
                    self.report({"INFO"}, f"{report.recording.name}: the camera is smoothed, so Verify measures how far it lies from the recorded one")
            self.report({"INFO"}, f"Imported {report.recording.name}: {len(report.objects)} objects")
        return {"FINISHED"}


class SPARROWCAP_OT_import_starred(bpy.types.Operator):
    """Import every starred take of a sparrowcap data folder, each into a scene of its own named after its slate and take"""

    bl_idname = "import_scene.sparrowcap_starred"
    bl_label = "Import starred takes"
    bl_options = {"REGISTER", "UNDO"}

    directory: StringProperty(name="Data folder", subtype="DIR_PATH")
    filter_folder: BoolProperty(default=True, options={"HIDDEN"})

    def invoke(self, context, event):
        context.window_manager.fileselect_add(self)
        return {"RUNNING_MODAL"}

    def execute(self, context):
        folders = take_info.starred_folders(self.directory) if self.directory and os.path.isdir(self.directory) else []
        if not folders:
            self.report({"ERROR"}, f"{self.directory} holds no starred takes")
            return {"CANCELLED"}
        try:
            reports = takes.import_takes(context, folders, takes.ImportOptions())
        except recording.RecordingError as e:
            self.report({"ERROR"}, str(e))
            return {"CANCELLED"}
        for report in reports:
            for level, message in report.notes:
                self.report({level}, message)
        self.report({"INFO"}, "Imported the starred takes as the scenes " + ", ".join(report.scene.name for report in reports))
        return {"FINISHED"}


def _verify_take(report):
    if report.camera is not None:
        return verify.verify(report.scene, report.camera, report.recording, report.timeline) if report.recording.has("screen") else None
    return verify.verify_face(report.scene, report.objects, report.recording, report.timeline)


def _take_camera(context):
    """The imported camera Verify checks: the active object if it is one, else the scene's camera if it is one,
    else the first in the scene."""
    def imported(obj):
        return obj is not None and obj.type == "CAMERA" and objects.RECORDING_PROPERTY in obj

    for obj in (context.active_object, context.scene.camera):
        if imported(obj):
            return obj
    return next((obj for obj in context.scene.objects if imported(obj)), None)


class SPARROWCAP_OT_verify(bpy.types.Operator):
    """Reproject the recorded screen positions through the take's imported camera and report the error in pixels"""

    bl_idname = "sparrowcap.verify"
    bl_label = "Verify sparrowcap camera"

    @classmethod
    def poll(cls, context):
        return context.scene is not None and _take_camera(context) is not None

    def execute(self, context):
        camera = _take_camera(context)
        try:
            rec = recording.Recording(camera[objects.RECORDING_PROPERTY])
            rec.check_all()
        except recording.RecordingError as e:
            self.report({"ERROR"}, str(e))
            return {"CANCELLED"}
        timeline = takes.take_timeline(rec)
        timeline.offset = int(camera.get(takes.FRAME_OFFSET_PROPERTY, 0))
        result = verify.verify(context.scene, camera, rec, timeline)
        self.report({"INFO"}, result.summary())
        return {"FINISHED"}


def _menu_import(self, context):
    self.layout.operator(SPARROWCAP_OT_import_recording.bl_idname, text="sparrowcap recording (folder)")
    self.layout.operator(SPARROWCAP_OT_import_starred.bl_idname, text="sparrowcap starred takes (data folder)")


_classes = (SPARROWCAP_OT_import_recording, SPARROWCAP_OT_import_starred, SPARROWCAP_OT_verify)


def register():
    for cls in _classes:
        bpy.utils.register_class(cls)
    bpy.types.TOPBAR_MT_file_import.append(_menu_import)
    export_operator.register()
    live_panel.register()
    face_cache.register()


def unregister():
    face_cache.unregister()
    live_panel.unregister()
    export_operator.unregister()
    bpy.types.TOPBAR_MT_file_import.remove(_menu_import)
    for cls in reversed(_classes):
        bpy.utils.unregister_class(cls)
