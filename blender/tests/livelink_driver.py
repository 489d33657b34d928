"""Drives the add-on's live link in a headless Blender for the app's tests, as a user would in the panel:

    blender -b --factory-startup -P blender/tests/livelink_driver.py -- CAPTURE RECORDING OUT.json

CAPTURE holds the datagrams the app sent (each a 4-byte little-endian length and its bytes). They are sent in order
over UDP to the add-on's receiver; between sends the driver runs the timer function as Blender would. "Record in
Blender" is pressed before the first frame the app sends as recording and again after its last recorded frame,
which bakes the take. The app's recording RECORDING is then imported from its folder, and both are compared frame by frame: the
keyed frames, and for a camera where each projects a set of world points on the render (the worst difference in
pixels), for a face the face's world matrix and the expression properties (the worst difference of a number).
The panel is drawn into a stand-in layout, and the receiver's thread is checked gone after Disconnect, after a file
load and after the add-on is disabled. OUT.json gets the facts."""

import json
import os
import socket
import struct
import sys
import threading
import time

import bpy
from bpy_extras.object_utils import world_to_camera_view
from mathutils import Vector

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))

import sparrowcap_import  # noqa: E402
from sparrowcap_import import compat, takes  # noqa: E402
from sparrowcap_import import live_packets as packets  # noqa: E402
from sparrowcap_import import live_panel as panel  # noqa: E402

capture, recording, out = sys.argv[sys.argv.index("--") + 1:][:3]
sparrowcap_import.register()

datagrams = []
with open(capture, "rb") as f:
    data = f.read()
at = 0
while at < len(data):
    (length,) = struct.unpack_from("<I", data, at)
    datagrams.append(data[at + 4:at + 4 + length])
    at += 4 + length

recorded = [i for i, d in enumerate(datagrams) if d[5] in (packets.CAMERA_FRAME, packets.FACE_FRAME) and packets.decode(d).recorded_frame > 0]
face_take = datagrams[recorded[0]][5] == packets.FACE_FRAME
# The take starts with the first frame the app flags as recording (a press starts it a frame or two before its first
# recorded frame) and stops after the last recorded one, as "Start on the phone" and "Stop on the phone" would.
first = next(i for i, d in enumerate(datagrams) if d[5] in (packets.CAMERA_FRAME, packets.FACE_FRAME) and packets.decode(d).header.recording)
last = recorded[-1]

panel.connect(0)
port = panel._Link.receiver.port
sender = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)


def settle(count):
    """Runs the timer until `count` datagrams have been taken from the queue."""
    deadline = time.monotonic() + 10
    while panel.state().received < count and time.monotonic() < deadline:
        panel.tick()
        time.sleep(0.0005)
    panel.tick()


ticks = 0
for i, datagram in enumerate(datagrams):
    if i == first:
        settle(i)
        assert bpy.ops.sparrowcap.live_record() == {"FINISHED"}
    sender.sendto(datagram, ("127.0.0.1", port))
    if i % 4 == 3:
        panel.tick()
        ticks += 1
    if i == last:
        settle(i + 1)
        assert bpy.ops.sparrowcap.live_record() == {"FINISHED"}
settle(len(datagrams))


class Layout:
    """Stands in for a panel's layout in background mode, keeping the texts the panel's draw puts in it."""

    def __init__(self, texts):
        self.texts = texts
        self.enabled = True

    def row(self, align=False):
        return self

    def box(self):
        return self

    def label(self, text=""):
        self.texts.append(text)

    def prop(self, data, name, text=None):
        getattr(data, name)

    def operator(self, idname, text=None, depress=False):
        self.texts.append(text or idname)
        return type("Properties", (), {})()


panel_texts = []
panel.SPARROWCAP_PT_live_link.draw(type("Panel", (), {"layout": Layout(panel_texts)})(), bpy.context)
state = panel.state()
counts = {"received": state.received, "applied": state.applied, "dropped": state.dropped, "outOfOrder": state.out_of_order, "lost": state.lost}
panel.disconnect()


def thread_running():
    return any(t.name == "sparrowcap live link" and t.is_alive() for t in threading.enumerate())


thread_stopped = not thread_running()

scene = bpy.context.scene
live_camera = scene.camera
live_range = (scene.frame_start, scene.frame_end)
report = takes.import_takes(bpy.context, [recording], takes.ImportOptions(scene_per_take=False))[0]
file_camera = scene.camera
file_range = (scene.frame_start, scene.frame_end)


def keyed_frames(obj):
    frames = set()
    for curve in compat.fcurves(obj):
        co = [0.0] * (2 * len(curve.keyframe_points))
        curve.keyframe_points.foreach_get("co", co)
        frames.update(co[0::2])
    return sorted(frames)


width, height = scene.render.resolution_x, scene.render.resolution_y
worst = 0.0
compared = 0
faces = {}
if face_take:
    # The baked take's objects and the file import's of the same names (Blender numbers the second ".001").
    for name in ("Face", "Face expressions"):
        faces[name] = (bpy.data.objects[name], bpy.data.objects[name + ".001"])
    for frame in range(file_range[0], file_range[1] + 1):
        scene.frame_set(frame)
        live, imported = faces["Face"]
        worst = max(worst, max(abs(a - b) for ra, rb in zip(live.matrix_world, imported.matrix_world) for a, b in zip(ra, rb)))
        live, imported = faces["Face expressions"]
        worst = max(worst, max((abs(live[k] - imported[k]) for k in imported.keys() if isinstance(imported[k], float)), default=0.0))
        compared += 1
for frame in range(file_range[0], file_range[1] + 1) if not face_take else ():
    scene.frame_set(frame)
    origin = file_camera.matrix_world.translation
    forward = file_camera.matrix_world.to_3x3() @ Vector((0, 0, -1))
    right = file_camera.matrix_world.to_3x3() @ Vector((1, 0, 0))
    up = file_camera.matrix_world.to_3x3() @ Vector((0, 1, 0))
    for depth in (0.5, 1.5, 4.0):
        for dx in (-0.3, 0.0, 0.3):
            for dy in (-0.4, 0.0, 0.4):
                point = origin + forward * depth + right * dx * depth + up * dy * depth
                a = world_to_camera_view(scene, file_camera, point)
                b = world_to_camera_view(scene, live_camera, point)
                worst = max(worst, abs(a.x - b.x) * width, abs(a.y - b.y) * height)
                compared += 1

facts = {
    "counts": counts,
    "threadStopped": thread_stopped,
    "face": face_take,
    "liveRange": live_range,
    "fileRange": file_range,
    "liveFrames": keyed_frames(faces["Face"][0] if face_take else live_camera),
    "fileFrames": keyed_frames(faces["Face"][1] if face_take else file_camera),
    "liveShapeFrames": keyed_frames(faces["Face expressions"][0]) if face_take else [],
    "fileShapeFrames": keyed_frames(faces["Face expressions"][1]) if face_take else [],
    "worst": worst,
    "compared": compared,
    "recordedDatagrams": len(recorded),
    "collections": [c.name for c in scene.collection.children],
}
# The thread stops too when a file is loaded and when the add-on is disabled.
panel.connect(0)
bpy.ops.wm.read_homefile(use_empty=True)
facts["stoppedOnLoad"] = not thread_running() and not bpy.app.timers.is_registered(panel.tick)
panel.connect(0)
sparrowcap_import.unregister()
facts["stoppedOnUnregister"] = not thread_running()
facts["panel"] = panel_texts
with open(out, "w", encoding="utf-8") as f:
    json.dump(facts, f)
