"""The live link's Blender side: the "Live link" panel in the 3D view's sidebar, its operators, and the timer that
drains the receiver's queue on the main thread and applies the newest sample to the live preview. bpy is touched
only here, on the main thread; the socket thread only fills the queue."""

import shutil
import tempfile
import time

import bpy
from bpy.app.handlers import persistent
from bpy.props import BoolProperty, IntProperty, StringProperty

from . import conventions, takes
from . import live_packets as packets
from . import live_receiver as link
from . import live_take as take
from .recording import RecordingError

PREVIEW_COLLECTION = "sparrowcap live"
CAMERA_NAME = "sparrowcap live camera"
FACE_NAME = "sparrowcap live face"
EXPRESSIONS_NAME = "sparrowcap live expressions"
# The timer comes back this soon (seconds); Blender calls it between redraws, so it runs as often as it can.
TICK = 0.002
STATUS_EVERY = 0.25


class _Link:
    """The one connection of this Blender: its receiver thread and its state."""

    receiver = None
    state = None
    last_status = 0.0
    request = 0


def connected():
    return _Link.receiver is not None


def connect(port, address="127.0.0.1"):
    """Opens the receiver and starts the timer; raises OSError when the port cannot be bound."""
    disconnect()
    _Link.receiver = link.Receiver(port, address)
    _Link.state = link.LinkState()
    if not bpy.app.timers.is_registered(tick):
        bpy.app.timers.register(tick, first_interval=0.0, persistent=True)


def disconnect():
    """Stops the socket thread (waiting for it) and the timer; a take being recorded is given up."""
    if _Link.receiver is not None:
        _Link.receiver.stop()
    _Link.receiver = None
    if bpy.app.timers.is_registered(tick):
        bpy.app.timers.unregister(tick)


def state():
    return _Link.state


def tick():
    """Drains the queue and applies the newest frame; never raises into Blender."""
    receiver, current = _Link.receiver, _Link.state
    if receiver is None or current is None:
        return None
    try:
        newest = current.drain(receiver.queue)
        if newest is not None:
            apply(newest)
            current.mark_applied(newest, time.monotonic())
    except Exception as e:  # noqa: BLE001 - a fault of the preview must not reach Blender's UI or stop the link
        current.dropped += 1
        current.last_problem = f"could not apply a sample: {e}"
    now = time.monotonic()
    if now - _Link.last_status >= STATUS_EVERY:
        _Link.last_status = now
        _redraw_panels()
    return TICK


def _redraw_panels():
    for window in getattr(bpy.context.window_manager, "windows", []):
        for area in window.screen.areas:
            if area.type == "VIEW_3D":
                for region in area.regions:
                    if region.type == "UI":
                        region.tag_redraw()


def _preview_collection(scene):
    collection = bpy.data.collections.get(PREVIEW_COLLECTION)
    if collection is None:
        collection = bpy.data.collections.new(PREVIEW_COLLECTION)
    if collection.name not in scene.collection.children:
        scene.collection.children.link(collection)
    return collection


def _object(scene, name, data=None):
    obj = bpy.data.objects.get(name)
    if obj is None:
        obj = bpy.data.objects.new(name, data)
        if data is None:
            obj.empty_display_type = "ARROWS"
            obj.empty_display_size = 0.1
    collection = _preview_collection(scene)
    if obj.name not in collection.objects:
        collection.objects.link(obj)
    return obj


def apply(sample):
    """Puts the sample on the live preview, with the file import's conventions."""
    scene = bpy.context.scene
    packet = sample.packet
    if packet.header.kind == packets.CAMERA_FRAME:
        camera = bpy.data.objects.get(CAMERA_NAME)
        if camera is None:
            camera = _object(scene, CAMERA_NAME, bpy.data.cameras.new(CAMERA_NAME))
        camera.matrix_world = conventions.camera_matrix(packet.pose())
        if packet.width > 0 and packet.height > 0:
            lens = conventions.Lens(packet.matrix(), packet.width, packet.height)
            data = camera.data
            data.sensor_fit = lens.sensor_fit
            if lens.sensor_fit == "HORIZONTAL":
                data.sensor_width = conventions.Lens.SENSOR
            else:
                data.sensor_height = conventions.Lens.SENSOR
            data.lens, data.shift_x, data.shift_y, data.clip_start, data.clip_end = lens.values()
    else:
        face = _object(scene, FACE_NAME)
        if packet.tracked:
            face.matrix_world = conventions.pose_matrix(packet.pose())
        face.hide_viewport = not packet.tracked
        hello = _Link.state.hello if _Link.state else None
        if packet.coefficients and hello is not None and len(hello.blend_shapes) == len(packet.coefficients):
            holder = _object(scene, EXPRESSIONS_NAME)
            for name, value in zip(hello.blend_shapes, packet.coefficients):
                holder[name] = value


def bake(context, name, samples):
    """Bakes a take's samples into the scene through the file import (same layout, same keys); gives the import's
    report. The folder written for it is removed afterwards; a face's mesh cache goes where the import puts it."""
    hello = _Link.state.hello if _Link.state else None
    parent = tempfile.mkdtemp(prefix="sparrowcap-live-")
    try:
        folder = take.write(parent, name, samples, hello)
        # Into the scene the live link shows, as the file import would with "Scene per take" off.
        return takes.import_takes(context, [folder], takes.ImportOptions(scene_per_take=False))[0]
    finally:
        shutil.rmtree(parent, ignore_errors=True)


def send_command(command):
    """Sends a command to the app's control port (the port its hello names, on this machine); False when it cannot."""
    current = _Link.state
    if _Link.receiver is None or current is None or current.hello is None or not current.hello.control_port:
        return False
    _Link.request += 1
    return _Link.receiver.send(packets.command(command, _Link.request, time=time.monotonic()), ("127.0.0.1", current.hello.control_port))


class SPARROWCAP_OT_live_connect(bpy.types.Operator):
    """Listen for the sparrowcap app's live link on the port"""

    bl_idname = "sparrowcap.live_connect"
    bl_label = "Connect"

    def execute(self, context):
        settings = context.window_manager.sparrowcap_live
        try:
            connect(settings.port, settings.address)
        except OSError as e:
            self.report({"ERROR"}, f"Cannot listen on {settings.address}:{settings.port}: {e.strerror or e}")
            return {"CANCELLED"}
        return {"FINISHED"}


class SPARROWCAP_OT_live_disconnect(bpy.types.Operator):
    """Stop listening for the live link"""

    bl_idname = "sparrowcap.live_disconnect"
    bl_label = "Disconnect"

    def execute(self, context):
        disconnect()
        context.window_manager.sparrowcap_live.recording = False
        return {"FINISHED"}


def _stop_and_bake(operator, context):
    settings = context.window_manager.sparrowcap_live
    settings.recording = False
    samples = _Link.state.stop_take() if _Link.state else []
    try:
        report = bake(context, settings.take_name, samples)
    except (take.TakeError, RecordingError, OSError) as e:
        operator.report({"ERROR"}, f"The take could not be baked: {e}")
        return {"CANCELLED"}
    for level, message in report.notes:
        operator.report({level}, message)
    operator.report({"INFO"}, f"Baked {report.recording.name}: {report.timeline.count} frames")
    return {"FINISHED"}


class SPARROWCAP_OT_live_record(bpy.types.Operator):
    """Record every sample that arrives; pressed again, bake them into a take as the file import keys them"""

    bl_idname = "sparrowcap.live_record"
    bl_label = "Record in Blender"
    bl_options = {"REGISTER", "UNDO"}

    def execute(self, context):
        settings = context.window_manager.sparrowcap_live
        if _Link.state is None:
            self.report({"ERROR"}, "Connect first")
            return {"CANCELLED"}
        if not settings.recording:
            _Link.state.start_take()
            settings.recording = True
            return {"FINISHED"}
        return _stop_and_bake(self, context)


class SPARROWCAP_OT_live_phone(bpy.types.Operator):
    """Start or stop the recording on the phone (its control channel) and the take in Blender with it"""

    bl_idname = "sparrowcap.live_phone"
    bl_label = "Recording on the phone"
    bl_options = {"REGISTER", "UNDO"}

    start: BoolProperty(default=True)

    def execute(self, context):
        settings = context.window_manager.sparrowcap_live
        if not send_command(packets.START_RECORDING if self.start else packets.STOP_RECORDING):
            self.report({"ERROR"}, "The app's control channel is not known yet (no hello has arrived) or cannot be reached")
            return {"CANCELLED"}
        if self.start and not settings.recording:
            _Link.state.start_take()
            settings.recording = True
        elif not self.start and settings.recording:
            return _stop_and_bake(self, context)
        return {"FINISHED"}


class SparrowcapLiveSettings(bpy.types.PropertyGroup):
    port: IntProperty(name="Port", default=41234, min=1, max=65534)
    address: StringProperty(name="Address", default="127.0.0.1", description="The address to listen on (0.0.0.0 for every network)")
    take_name: StringProperty(name="Take", default="live take")
    recording: BoolProperty(default=False, options={"SKIP_SAVE"})


class SPARROWCAP_PT_live_link(bpy.types.Panel):
    bl_label = "Live link"
    bl_idname = "SPARROWCAP_PT_live_link"
    bl_space_type = "VIEW_3D"
    bl_region_type = "UI"
    bl_category = "sparrowcap"

    def draw(self, context):
        layout = self.layout
        settings = context.window_manager.sparrowcap_live
        row = layout.row(align=True)
        row.enabled = not connected()
        row.prop(settings, "address", text="")
        row.prop(settings, "port")
        if connected():
            layout.operator(SPARROWCAP_OT_live_disconnect.bl_idname)
        else:
            layout.operator(SPARROWCAP_OT_live_connect.bl_idname)
            return
        current = _Link.state
        received, applied = current.rates(time.monotonic())
        box = layout.box()
        box.label(text=f"{received:.0f} packets/s received, {applied:.0f} applied")
        box.label(text=f"{current.dropped} dropped, {current.out_of_order} out of order, {current.lost} lost")
        latencies = current.latencies[-60:]
        if latencies:
            box.label(text=f"Latency about {sorted(latencies)[len(latencies) // 2] * 1000:.0f} ms")
        if current.hello is not None:
            box.label(text=f"sparrowcap {current.hello.app_version}, {'camera' if current.hello.scene == 1 else 'face'} scene")
        else:
            box.label(text="Waiting for the app…")
        if current.last_problem:
            box.label(text=f"Last dropped: {current.last_problem}")
        layout.prop(settings, "take_name")
        layout.operator(SPARROWCAP_OT_live_record.bl_idname, text="Stop and bake" if settings.recording else "Record in Blender", depress=settings.recording)
        row = layout.row(align=True)
        row.operator(SPARROWCAP_OT_live_phone.bl_idname, text="Start on the phone").start = True
        row.operator(SPARROWCAP_OT_live_phone.bl_idname, text="Stop on the phone").start = False


@persistent
def _on_load(_):
    disconnect()


_classes = (SparrowcapLiveSettings, SPARROWCAP_OT_live_connect, SPARROWCAP_OT_live_disconnect, SPARROWCAP_OT_live_record, SPARROWCAP_OT_live_phone, SPARROWCAP_PT_live_link)


def register():
    for cls in _classes:
        bpy.utils.register_class(cls)
    bpy.types.WindowManager.sparrowcap_live = bpy.props.PointerProperty(type=SparrowcapLiveSettings)
    bpy.app.handlers.load_pre.append(_on_load)


def unregister():
    disconnect()
    if _on_load in bpy.app.handlers.load_pre:
        bpy.app.handlers.load_pre.remove(_on_load)
    del bpy.types.WindowManager.sparrowcap_live
    for cls in reversed(_classes):
        bpy.utils.unregister_class(cls)
