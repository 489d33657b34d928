"""File > Export > Export camera...: the operator and its menu entry."""

import os

import bpy
from bpy.props import EnumProperty, FloatProperty, StringProperty
from bpy_extras.io_utils import ExportHelper

from . import export_camera, export_text


def _camera(context):
    """The camera to export: the active object when it is a camera, else the scene's camera."""
    obj = context.active_object
    if obj is not None and obj.type == "CAMERA":
        return obj
    return context.scene.camera


class SPARROWCAP_OT_export_camera(bpy.types.Operator, ExportHelper):
    """Export the take's camera (and its markers) for other tools"""

    bl_idname = "export_scene.sparrowcap_camera"
    bl_label = "Export camera"
    bl_options = {"REGISTER"}

    filename_ext = ".fbx"
    filter_glob: StringProperty(default="*.fbx;*.chan;*.csv;*.jsx;*.abc;*.usd", options={"HIDDEN"})
    format: EnumProperty(
        name="Format",
        items=[(f.key, f.label, f.description) for f in export_camera.FORMATS],
        default="FBX")
    chan_rotation_order: EnumProperty(
        name="Rotation order",
        description="The rotation order of the .chan file (Nuke's cameras default to ZXY)",
        items=[(o, o, f"Rotations in {o} order") for o in export_text.CHAN_ROTATION_ORDERS],
        default="ZXY")
    pixels_per_metre: FloatProperty(
        name="Pixels per metre", description="After Effects works in pixels: how many make a metre of the scene",
        default=100.0, min=0.001, soft_max=10000.0)

    @classmethod
    def poll(cls, context):
        return _camera(context) is not None

    def check(self, context):
        # The file name follows the chosen format's extension.
        extension = export_camera.BY_KEY[self.format].extension
        stem, old = os.path.splitext(self.filepath)
        if old == extension:
            return False
        known = {f.extension for f in export_camera.FORMATS}
        self.filepath = (stem if old.lower() in known else self.filepath) + extension
        return True

    def invoke(self, context, event):
        self.filename_ext = export_camera.BY_KEY[self.format].extension
        return ExportHelper.invoke(self, context, event)

    def draw(self, context):
        layout = self.layout
        column = layout.column(align=True)
        column.label(text="Format")
        for fmt in export_camera.FORMATS:
            reason = fmt.unavailable()
            row = column.row()
            row.enabled = reason is None
            row.prop_enum(self, "format", fmt.key)
            if reason:
                row.label(text=f"Not available: {reason}")
        if self.format == "CHAN":
            layout.prop(self, "chan_rotation_order")
        elif self.format == "JSX":
            layout.prop(self, "pixels_per_metre")

    def execute(self, context):
        try:
            warnings = export_camera.export(context, _camera(context), self.format, self.filepath,
                                            chan_rotation_order=self.chan_rotation_order, pixels_per_metre=self.pixels_per_metre)
        except export_camera.ExportError as e:
            self.report({"ERROR"}, str(e))
            return {"CANCELLED"}
        for warning in warnings:
            self.report({"WARNING"}, warning)
        self.report({"INFO"}, f"Exported the camera to {self.filepath}")
        return {"FINISHED"}


def _menu_export(self, context):
    self.layout.operator(SPARROWCAP_OT_export_camera.bl_idname, text="Export camera\u2026")


def register():
    bpy.utils.register_class(SPARROWCAP_OT_export_camera)
    bpy.types.TOPBAR_MT_file_export.append(_menu_export)


def unregister():
    bpy.types.TOPBAR_MT_file_export.remove(_menu_export)
    bpy.utils.unregister_class(SPARROWCAP_OT_export_camera)
