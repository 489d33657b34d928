"""Every call whose form depends on the Blender version goes through here (supported: Blender 3.4 to 5.x).

- Animation: from 4.4 an action holds its F-curves per slot, in the channel bag of a keyframe strip on a layer;
  before, in the action's own `fcurves` list (gone in 5.0).
- The video sequencer's strips: `strips` / `strips_all` from 4.4, `sequences` / `sequences_all` before (gone in 5.0).
- Meshes: a polygon's loop count follows from the loop starts from 4.0 on and can no longer be written.
"""

import bpy

VERSION = bpy.app.version
SLOTTED_ACTIONS = VERSION >= (4, 4, 0)
NAMED_STRIPS = VERSION >= (4, 4, 0)
DERIVED_LOOP_TOTALS = VERSION >= (4, 0, 0)


def fcurves(id_data):
    """The F-curves animating `id_data` (through its action slot where actions have slots); empty when it is not
    animated."""
    bag = _channels(id_data, ensure=False)
    return list(bag.fcurves if SLOTTED_ACTIONS else bag) if bag is not None else []


def new_fcurve(id_data, data_path, index=0, group=None):
    """A new, empty F-curve for `data_path`[index] of `id_data`, replacing the one there was; the action (named
    after `id_data`) and its slot, layer and strip are made when missing."""
    bag = _channels(id_data, ensure=True)
    if not SLOTTED_ACTIONS:
        curve = bag.find(data_path, index=index)
        if curve is not None:
            bag.remove(curve)
        return bag.new(data_path, index=index, action_group=group or "")
    curve = bag.fcurves.find(data_path, index=index)
    if curve is not None:
        bag.fcurves.remove(curve)
    curve = bag.fcurves.new(data_path, index=index)
    if group:
        curve.group = bag.groups.get(group) or bag.groups.new(group)
    return curve


def _channels(id_data, ensure):
    """The legacy action's F-curve list, or the channel bag of the action slot animating `id_data`."""
    animation = id_data.animation_data
    if animation is None or animation.action is None:
        if not ensure:
            return None
        animation = animation or id_data.animation_data_create()
        animation.action = bpy.data.actions.new(f"{id_data.name} motion")
    action = animation.action
    if not SLOTTED_ACTIONS:
        return action.fcurves
    slot = animation.action_slot
    if slot is None:
        if not ensure:
            return None
        slot = action.slots.new(id_type=id_data.id_type, name=id_data.name)
        animation.action_slot = slot
    for layer in action.layers:
        for strip in layer.strips:
            bag = strip.channelbag(slot)
            if bag is not None:
                return bag
    if not ensure:
        return None
    layer = action.layers[0] if action.layers else action.layers.new("Layer")
    strip = layer.strips[0] if layer.strips else layer.strips.new(type="KEYFRAME")
    return strip.channelbag(slot, ensure=True)


def sequence_editor(scene, ensure=False):
    """The scene's video sequencer data, made when `ensure` and missing."""
    if scene.sequence_editor is None and ensure:
        scene.sequence_editor_create()
    return scene.sequence_editor


def strips(editor):
    """The strips at the top level of a sequence editor (the collection `new_movie` and friends live on)."""
    return editor.strips if NAMED_STRIPS else editor.sequences


def all_strips(editor):
    """Every strip of a sequence editor, inside meta strips too."""
    return editor.strips_all if NAMED_STRIPS else editor.sequences_all


def set_polygons(mesh, loop_starts, loop_totals):
    """Sets the polygons' loop ranges of a mesh whose loops and polygons have been added."""
    mesh.polygons.foreach_set("loop_start", loop_starts)
    if not DERIVED_LOOP_TOTALS:
        mesh.polygons.foreach_set("loop_total", loop_totals)
