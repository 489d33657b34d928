"""The live link's latency in a windowed Blender whose viewport keeps drawing (the animation plays):

    xvfb-run -a -s "-screen 0 1280x800x24" blender --factory-startup -P bench/blender/live_link_latency.py -- [SECONDS] [RATE] [OUT.json]

A separate python3 process sends camera frames as the app does (RATE a second, default 60, for SECONDS, default
60), stamped with this machine's monotonic clock, to the add-on's receiver. The add-on's timer applies the newest
to the live preview. Printed (and written to OUT.json): the median and 95th percentile of the time from send to
applied, the rate applied, the frames received, skipped (a newer one had come) and dropped, the viewport's redraws
a second, and the receive queue's length at the start and the end of the run (a backlog would grow)."""

import json
import os
import subprocess
import sys
import time

import bpy

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "blender"))

import sparrowcap_import  # noqa: E402
from sparrowcap_import import live_panel as panel  # noqa: E402

args = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
SECONDS = float(args[0]) if len(args) > 0 else 60.0
RATE = float(args[1]) if len(args) > 1 else 60.0
OUT = args[2] if len(args) > 2 else None

SENDER = r"""
import math, socket, struct, sys, time
port, seconds, rate = int(sys.argv[1]), float(sys.argv[2]), float(sys.argv[3])
s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
projection = [1.8, 0, 0, 0, 0, 3.2, 0, 0, 0, 0, -1.002, -0.2002, 0, 0, -1, 0]
start = time.monotonic()
frame = 0
while True:
    now = time.monotonic()
    if now - start >= seconds:
        break
    angle = frame * 0.5
    header = struct.pack("<4sBBHIdI", b"SPLL", 1, 2, 0, frame, now, frame)
    body = struct.pack("<iII3f3f16fII", 0, int(rate), 1, math.sin(frame / 60), 1.5, math.cos(frame / 60), 10.0, angle % 360, 0.0, *projection, 1080, 1920)
    s.sendto(header + body, ("127.0.0.1", port))
    frame += 1
    time.sleep(max(0.0, start + frame / rate - time.monotonic()))
print(frame)
"""

sparrowcap_import.register()
panel.connect(0)
port = panel._Link.receiver.port
ages = []
queue_lengths = []
redraws = [0]
_apply = panel.apply


def timed_apply(sample):
    _apply(sample)
    ages.append(time.monotonic() - sample.packet.header.time)


panel.apply = timed_apply


def count_redraw():
    redraws[0] += 1


handle = bpy.types.SpaceView3D.draw_handler_add(count_redraw, (), "WINDOW", "POST_PIXEL")
sender = None
started = None


def start():
    global sender, started
    for window in bpy.context.window_manager.windows:
        for area in window.screen.areas:
            if area.type == "VIEW_3D":
                with bpy.context.temp_override(window=window, area=area):
                    bpy.ops.screen.animation_play()
                break
    sender = subprocess.Popen([sys.executable if not sys.executable.endswith("blender") else "python3", "-c", SENDER, str(port), str(SECONDS), str(RATE)], stdout=subprocess.PIPE, text=True)
    started = time.monotonic()
    bpy.app.timers.register(watch, first_interval=1.0)
    return None


def watch():
    queue_lengths.append(panel._Link.receiver.queue.qsize())
    if sender.poll() is None:
        return 1.0
    finish()
    return None


def finish():
    sent = int(sender.stdout.read().strip() or 0)
    elapsed = time.monotonic() - started
    state = panel.state()
    ordered = sorted(ages)

    def percentile(p):
        return ordered[min(len(ordered) - 1, int(p * len(ordered)))] * 1000 if ordered else float("nan")

    result = {
        "seconds": SECONDS, "rate": RATE, "sent": sent, "received": state.received, "applied": state.applied,
        "skipped": state.received - state.applied - state.dropped, "dropped": state.dropped, "lost": state.lost,
        "appliedPerSecond": state.applied / elapsed, "redrawsPerSecond": redraws[0] / elapsed,
        "medianMs": percentile(0.5), "p95Ms": percentile(0.95), "worstMs": ordered[-1] * 1000 if ordered else float("nan"),
        "queueFirst": queue_lengths[:3], "queueLast": queue_lengths[-3:], "queueMax": max(queue_lengths or [0]),
        "blender": bpy.app.version_string,
    }
    print("sparrowcap live link latency: " + json.dumps(result))
    if OUT:
        with open(OUT, "w", encoding="utf-8") as f:
            json.dump(result, f)
    bpy.types.SpaceView3D.draw_handler_remove(handle, "WINDOW")
    panel.disconnect()
    bpy.ops.wm.quit_blender()


bpy.app.timers.register(start, first_interval=1.0)
