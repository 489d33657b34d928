"""The import dialog's smoothing options: a filter per channel group (Off by default) and the filters' settings."""

from bpy.props import EnumProperty, FloatProperty, IntProperty

from . import filters, smoothing

_DEFAULTS = filters.FilterSettings()
_KINDS = [(kind, smoothing.FILTER_LABELS[kind], description) for kind, description in (
    (filters.OFF, "Keep the recorded samples"),
    (filters.SAVITZKY_GOLAY, "A polynomial fitted over a window around each sample"),
    (filters.ONE_EURO, "An adaptive low-pass run forward and backward: smooths slow motion hard, follows fast moves"),
)]


def _group_property(group):
    return EnumProperty(name=smoothing.LABELS[group], description=f"Smooth the {smoothing.LABELS[group].lower()} before keying",
                        items=_KINDS, default=filters.OFF)


class SmoothingProperties:
    """Mixed into the import operator: its smoothing options (shown with its other options) and the Smoothing they
    make."""

    # No member may be named like a module the annotations use: from Python 3.14 they are evaluated in the class's
    # scope, where such a member would hide the module.

    smooth_camera_position: _group_property(smoothing.CAMERA_POSITION)
    smooth_camera_rotation: _group_property(smoothing.CAMERA_ROTATION)
    smooth_face_pose: _group_property(smoothing.FACE_POSE)
    smooth_blend_shapes: _group_property(smoothing.BLEND_SHAPES)
    smooth_markers: _group_property(smoothing.MARKERS)
    sg_window: FloatProperty(name="Window", description="Savitzky-Golay: the window the polynomial is fitted over",
                             default=_DEFAULTS.window, min=0.01, soft_max=2.0, unit="TIME_ABSOLUTE")
    sg_order: IntProperty(name="Order", description="Savitzky-Golay: the polynomial's order", default=_DEFAULTS.order, min=0, max=8)
    oe_min_cutoff: FloatProperty(name="Min cutoff", description="One Euro: the cutoff (Hz) when nothing moves", default=_DEFAULTS.min_cutoff, min=0.001)
    oe_beta: FloatProperty(name="Beta", description="One Euro: how much the cutoff rises with speed (per m/s, per degree/s)", default=_DEFAULTS.beta, min=0.0)
    oe_d_cutoff: FloatProperty(name="Speed cutoff", description="One Euro: the cutoff (Hz) of the speed estimate", default=_DEFAULTS.d_cutoff, min=0.001)

    def chosen_smoothing(self):
        kinds = {group: getattr(self, "smooth_" + group) for group in smoothing.GROUPS}
        # Blender keeps these in single precision: rounded, 0.3 stays 0.3 in what is recorded.
        return smoothing.Smoothing.of_kinds(kinds, window=round(self.sg_window, 6), order=self.sg_order, min_cutoff=round(self.oe_min_cutoff, 6),
                                            beta=round(self.oe_beta, 6), d_cutoff=round(self.oe_d_cutoff, 6))
