"""sparrowcap recording importer: File > Import > sparrowcap recording (folder)."""

bl_info = {
    "name": "sparrowcap recording importer",
    "author": "sparrowcap",
    "version": (0, 1, 0),
    "blender": (3, 4, 0),
    "location": "File > Import > sparrowcap recording (folder)",
    "description": "Imports a sparrowcap recording folder: camera path and lens, markers, point cloud, reference point, face mesh, blend shapes and movie",
    "category": "Import-Export",
}

if "bpy" in locals():
    import importlib

    for _module in (compat, recording, timing, conventions, animation, pointcache, objects, face, movie, scene_builder, verify):  # noqa: F821
        importlib.reload(_module)
    for _module in (filters, camera_track, export_text, export_camera, export_operator):  # noqa: F821
        importlib.reload(_module)
    for _module in (live_packets, live_receiver, live_take, live_panel):  # noqa: F821
        importlib.reload(_module)

import bpy
from bpy.props import BoolProperty, EnumProperty, StringProperty

from . import animation, compat, conventions, face, movie, objects, pointcache, recording, scene_builder, timing, verify  # noqa: F401
from . import camera_track, export_camera, export_operator, export_text, filters  # noqa: F401
from . import live_packets, live_panel, live_receiver, live_take  # noqa: F401


# Blender reads the texts of dynamic enum items after the callback returns: the list must outlive the call.
_shape_key_items = []


def _shape_key_meshes(self, context):
    _shape_key_items[:] = [("", "None", "Keep the blend shapes on the imported properties only")]
    for obj in bpy.data.objects:
        if obj.type == "MESH" and obj.data.shape_keys is not None:
            _shape_key_items.append((obj.name, obj.name, f"Animate {obj.name}'s shape keys of the same names"))
    return _shape_key_items


class SPARROWCAP_OT_import_recording(bpy.types.Operator):
    """Import a sparrowcap recording folder"""

    bl_idname = "import_scene.sparrowcap_recording"
    bl_label = "Import sparrowcap recording"
    bl_options = {"REGISTER", "UNDO"}

    directory: StringProperty(name="Recording folder", subtype="DIR_PATH")
    filter_folder: BoolProperty(default=True, options={"HIDDEN"})
    retarget: EnumProperty(name="Blend shapes onto", description="A mesh whose shape keys follow the recorded blend shapes", items=_shape_key_meshes)
    run_verify: BoolProperty(name="Verify the camera", description="Reproject the screen stream through the imported camera and report the error", default=True)

    def invoke(self, context, event):
        context.window_manager.fileselect_add(self)
        return {"RUNNING_MODAL"}

    def execute(self, context):
        try:
            report = scene_builder.import_recording(context, self.directory, retarget=self.retarget or None)
        except recording.RecordingError as e:
            self.report({"ERROR"}, str(e))
            return {"CANCELLED"}
        except OSError as e:
            self.report({"ERROR"}, f"The recording could not be imported: {e}")
            return {"CANCELLED"}
        for message in report.messages:
            self.report({"WARNING"}, message)
        if self.run_verify and report.camera is not None and report.recording.has("screen"):
            self.report({"INFO"}, verify.verify(context.scene, report.camera, report.recording, report.timeline).summary())
        self.report({"INFO"}, f"Imported {report.recording.name}: {len(report.objects)} objects")
        return {"FINISHED"}


class SPARROWCAP_OT_verify(bpy.types.Operator):
    """Reproject the recorded screen positions through the active imported camera and report the error in pixels"""

    bl_idname = "sparrowcap.verify"
    bl_label = "Verify sparrowcap camera"

    @classmethod
    def poll(cls, context):
        obj = context.active_object or context.scene.camera
        return obj is not None and obj.type == "CAMERA" and objects.RECORDING_PROPERTY in obj

    def execute(self, context):
        camera = context.active_object if context.active_object and context.active_object.type == "CAMERA" else context.scene.camera
        try:
            rec = recording.Recording(camera[objects.RECORDING_PROPERTY])
        except recording.RecordingError as e:
            self.report({"ERROR"}, str(e))
            return {"CANCELLED"}
        result = verify.verify(context.scene, camera, rec, timing.Timeline(rec))
        self.report({"INFO"}, result.summary())
        return {"FINISHED"}


def _menu_import(self, context):
    self.layout.operator(SPARROWCAP_OT_import_recording.bl_idname, text="sparrowcap recording (folder)")


_classes = (SPARROWCAP_OT_import_recording, SPARROWCAP_OT_verify)


def register():
    for cls in _classes:
        bpy.utils.register_class(cls)
    bpy.types.TOPBAR_MT_file_import.append(_menu_import)
    export_operator.register()
    live_panel.register()


def unregister():
    live_panel.unregister()
    export_operator.unregister()
    bpy.types.TOPBAR_MT_file_import.remove(_menu_import)
    for cls in reversed(_classes):
        bpy.utils.unregister_class(cls)
