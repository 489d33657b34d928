"""Keyframes written in bulk: one F-curve per channel, every key at once, linear between keys."""

import bpy

from . import compat

_INTERPOLATIONS = {item.identifier: item.value for item in bpy.types.Keyframe.bl_rna.properties["interpolation"].enum_items}


def keys(id_data, data_path, frames, values, index=0, group=None, constant=False):
    """Keys `data_path`[index] of `id_data` at `frames` with `values`."""
    curve = compat.new_fcurve(id_data, data_path, index=index, group=group)
    count = len(frames)
    curve.keyframe_points.add(count)
    co = [0.0] * (2 * count)
    co[0::2] = frames
    co[1::2] = values
    curve.keyframe_points.foreach_set("co", co)
    # Set in bulk by the enum's stored value.
    interpolation = _INTERPOLATIONS["CONSTANT" if constant else "LINEAR"]
    curve.keyframe_points.foreach_set("interpolation", [interpolation] * count)
    curve.update()
    return curve


def key_poses(obj, frames, matrices, group):
    """Keys the location and rotation of `obj` at `frames` from world `matrices`; each rotation is taken as the
    Euler angles nearest the previous one, so that the angles stay continuous where a recorded angle wraps."""
    locations = [[], [], []]
    angles = [[], [], []]
    previous = None
    for m in matrices:
        euler = m.to_euler("XYZ", previous) if previous is not None else m.to_euler("XYZ")
        previous = euler
        for i in range(3):
            locations[i].append(m.translation[i])
            angles[i].append(euler[i])
    for i in range(3):
        keys(obj, "location", frames, locations[i], index=i, group=group)
        keys(obj, "rotation_euler", frames, angles[i], index=i, group=group)
