"""Export camera...: the take's camera (and its markers) to FBX, Nuke .chan, CSV, an After Effects script, and to
Alembic and USD where this Blender is built with them."""

import os

import bpy

from . import export_text
from .camera_track import CameraTrack, fitted_sensor


class ExportError(Exception):
    """An export that could not be done; the message says why in plain words."""


class Format:
    def __init__(self, key, label, extension, description, build_option=None):
        self.key = key
        self.label = label
        self.extension = extension
        self.description = description
        self.build_option = build_option

    def unavailable(self):
        """Why this Blender cannot write the format, or None when it can."""
        if self.build_option is not None and not getattr(bpy.app.build_options, self.build_option, False):
            return f"this Blender is built without {self.label.split(' ')[0]}"
        return None


FORMATS = (
    Format("FBX", "FBX (.fbx)", ".fbx", "Camera with its lens animation, and the markers as empties, through Blender's FBX exporter"),
    Format("CHAN", "Nuke (.chan)", ".chan", "Camera position, rotation and the render's vertical field of view per frame"),
    Format("CSV", "CSV (.csv)", ".csv", "Every number of the camera per frame, one row a frame"),
    Format("JSX", "After Effects script (.jsx)", ".jsx", "A script that builds the comp, the camera and a null per marker"),
    Format("ABC", "Alembic (.abc)", ".abc", "Camera and markers through Blender's Alembic exporter", "alembic"),
    Format("USD", "USD (.usd)", ".usd", "Camera and markers through Blender's USD exporter", "usd"),
)
BY_KEY = {f.key: f for f in FORMATS}


def export(context, camera, key, path, scene=None, chan_rotation_order="ZXY", pixels_per_metre=100.0):
    """Writes `camera` of `scene` (default: the current scene) to `path` in the format `key`; the warnings the user
    should read."""
    fmt = BY_KEY.get(key.upper())
    if fmt is None:
        raise ExportError(f"Unknown export format {key} (one of {', '.join(f.key.lower() for f in FORMATS)})")
    reason = fmt.unavailable()
    if reason:
        raise ExportError(f"{fmt.label} cannot be written: {reason}")
    if camera is None or camera.type != "CAMERA":
        raise ExportError("There is no camera to export: import a camera recording first, or make a camera active")
    folder = os.path.dirname(os.path.abspath(path))
    if not os.path.isdir(folder):
        raise ExportError(f"The folder {folder} does not exist")
    scene = scene or context.scene
    track = CameraTrack(scene, camera)
    if not track.samples:
        raise ExportError("The scene has no frames to export")
    warnings = []
    try:
        if fmt.key == "CHAN":
            export_text.write_chan(track, path, chan_rotation_order)
            if track.varies("shift_x") or track.varies("shift_y") or abs(track.samples[0].shift_x) > 1e-9 or abs(track.samples[0].shift_y) > 1e-9:
                warnings.append(".chan has no lens shift: the off-centre principal point of the take is lost")
        elif fmt.key == "CSV":
            export_text.write_csv(track, path)
        elif fmt.key == "JSX":
            export_text.write_jsx(track, path, pixels_per_metre)
            if track.varies("shift_x") or track.varies("shift_y") or abs(track.samples[0].shift_x) > 1e-9 or abs(track.samples[0].shift_y) > 1e-9:
                warnings.append("After Effects cameras have no lens shift: the off-centre principal point of the take is lost")
        else:
            warnings.extend(_export_with_blender(context, scene, camera, track, fmt, path))
    except OSError as e:
        raise ExportError(f"{path} could not be written: {e}") from e
    return warnings


def _export_with_blender(context, scene, camera, track, fmt, path):
    """FBX, Alembic or USD through Blender's own exporter, run on `scene` with the camera and its markers selected."""
    warnings = []
    view_layer = context.view_layer if scene == context.scene else scene.view_layers[0]
    chosen = [camera] + [bpy.data.objects[name] for name, _ in track.markers if name in bpy.data.objects]
    selected = [o for o in view_layer.objects if o.select_get(view_layer=view_layer)]
    active = view_layer.objects.active
    current = scene.frame_current, scene.frame_subframe
    data = camera.data
    saved_sensor = (data.sensor_fit, data.sensor_width, data.sensor_height, data.shift_x, data.shift_y)
    try:
        for obj in selected:
            obj.select_set(False, view_layer=view_layer)
        for obj in chosen:
            obj.select_set(True, view_layer=view_layer)
        view_layer.objects.active = camera
        scene.frame_set(scene.frame_start)
        if fmt.key == "FBX":
            _fit_longer_side(data, track)
            if track.varies("shift_x") or track.varies("shift_y"):
                warnings.append(f"FBX cannot carry an animated lens shift: the file keeps the shift of frame {scene.frame_start} "
                                f"({data.shift_x:.4f}, {data.shift_y:.4f})")
        with context.temp_override(scene=scene, view_layer=view_layer):
            result = _run_exporter(fmt.key, path, scene)
    except RuntimeError as e:
        raise ExportError(f"Blender's {fmt.label} exporter failed: {_cause(str(e))}") from e
    finally:
        data.sensor_fit, data.sensor_width, data.sensor_height, data.shift_x, data.shift_y = saved_sensor
        for obj in chosen:
            obj.select_set(False, view_layer=view_layer)
        for obj in selected:
            obj.select_set(True, view_layer=view_layer)
        view_layer.objects.active = active
        scene.frame_set(current[0], subframe=current[1])
    if "FINISHED" not in result:
        raise ExportError(f"Blender's {fmt.label} exporter did not finish")
    return warnings


def _run_exporter(key, path, scene):
    if key == "FBX":
        return bpy.ops.export_scene.fbx(
            filepath=path, use_selection=True, object_types={"CAMERA", "EMPTY"}, use_custom_props=True,
            bake_anim=True, bake_anim_use_all_actions=False, bake_anim_use_nla_strips=False,
            bake_anim_force_startend_keying=True, bake_anim_step=1.0, bake_anim_simplify_factor=0.0,
            add_leaf_bones=False, axis_forward="-Z", axis_up="Y")
    if key == "ABC":
        return bpy.ops.wm.alembic_export(filepath=path, selected=True, start=scene.frame_start, end=scene.frame_end)
    return bpy.ops.wm.usd_export(filepath=path, selected_objects_only=True, export_animation=True)


def _cause(message):
    """The line of an exporter's error that says what went wrong (Blender adds a traceback and its location)."""
    lines = [line.strip() for line in message.splitlines() if line.strip() and not line.strip().startswith("Location:")]
    cause = lines[-1] if lines else message
    if "No module named 'numpy'" in cause:
        return "it needs Python's numpy, which this Blender lacks (on Debian: apt install python3-numpy)"
    return cause


def _fit_longer_side(data, track):
    """Sets the camera to fit its sensor to the render's longer side (AUTO, with both sensor sides in the render's
    aspect), keeping its field of view: readers that ignore the sensor fit take AUTO. Restored by the caller."""
    horizontal, size = fitted_sensor(data, track.width, track.height)
    longer, shorter = max(track.width, track.height), min(track.width, track.height)
    fitted = track.width if horizontal else track.height
    if fitted != longer:
        # The shift is measured in units of the fitted side: it changes with it.
        data.shift_x *= fitted / longer
        data.shift_y *= fitted / longer
    sensor = size * longer / fitted
    data.sensor_fit = "AUTO"
    data.sensor_width = sensor
    data.sensor_height = sensor * shorter / longer
